/*
 * Fills in the partial hooks through which the clock acts on the loaded map, reaching roles, rooms
 * and camera through GameManager. A new game hour starts the student pass as a routine spread over
 * frames and checks the doors at once, while the debug hour jump runs the whole pass in one call.
 */
using System.Collections;
using Campus.Engine;
using Campus.Engine.Animation;
using Objects;

// The clock's reach into the map scene: the hourly student pass, the doors of the rooms and the camera.
public partial class TimeManager
{
    const string DoorPath = "环境/door";

    partial void StudentPassOf(ref IEnumerator pass) => pass = WalkStudents();

    /// <summary>One registered student per frame; the registry holds back additions and removals meanwhile.</summary>
    static IEnumerator WalkStudents()
    {
        var gm = GameManager.GetInstance();
        if (gm == null || !gm.RoleDic.TryGetValue(RoleID.XueSheng, out var list)) yield break;
        // The count is read again after every yield, because the list is live across frames.
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Student s || s == null || !s.IsRegistered) continue;
            s.PropertyReduceByHour();
            s.CheckEventPriority();
            yield return WaitForEndOfFrame.Instance;
        }
        // Reached only after a full walk; without a manager or student list the pass ends earlier
        // and announces nothing.
        EventManager.OnShowPropertyRedPoint.BroadCastEvent();
    }

    partial void StudentPassAllNow()
    {
        var gm = GameManager.GetInstance();
        if (gm == null || !gm.RoleDic.TryGetValue(RoleID.XueSheng, out var list)) return;
        // Iterates over a copy, so a student leaving the list during its own update cannot break
        // the loop.
        foreach (var role in list.ToArray())
        {
            if (role is not Student s || s == null || !s.IsRegistered) continue;
            s.PropertyReduceByHour();
            s.CheckEventPriority();
        }
    }

    partial void CheckDoorOfRooms()
    {
        var gm = GameManager.GetInstance();
        if (gm == null) return;
        // A room type listed under two kinds is set twice, and the later kind in table order wins.
        foreach (var type in _order)
        {
            var open = OpenTimeDic[type];
            // An opening span of 8~17 gives true from hour 7 through hour 17.
            bool hourOpen = IsDoorHour(open, _hour);
            foreach (int rt in _impact[type])
                foreach (var room in gm.GetRoomsByType((RoomType)rt))
                {
                    if (room == null || !room.IsBuilt) continue;
                    var b = room.Parent;
                    if (b == null || !b.IsBuilt) continue;
                    var door = room.transform.Find(DoorPath);
                    if (door == null) continue;
                    // Occupants hold the door open after hours; it closes at the first later check
                    // that finds the room empty.
                    bool isOpen = hourOpen || room.RoleNum > 0;
                    foreach (var anim in door.sceneObject.GetComponentsInChildren<Animator>(true)) anim.SetBool(Opening, isOpen);
                }
        }
    }

    partial void MapReadyOf(ref bool ready) => ready = GameManager.IsInit;

    partial void SaveCameraOf()
    {
        var gm = GameManager.GetInstance();
        var cam = gm?.MainCamera;
        if (gm == null || cam == null) return;
        // The keys use the current map id, so save before that id changes.
        string map = Global.curMapID.ToString();
        var p = cam.transform.position;
        Settings.SetFloat("CameraX-" + map, p.X);
        Settings.SetFloat("CameraZ-" + map, p.Z);
        Settings.SetFloat("CameraZoom-" + map, cam.orthographicSize);
    }
}
