/*
 * Places a student at a special event and keeps it in DoNothing until the routine is told to end.
 * SpecialBad has to be set before OnEnter, which reads the spot, the building and the action from
 * it. GetEndName then picks the way out from the bed registration and role.IsInRoom, and
 * MoveNextTarget carries the student on from there until it leaves the room or the map.
 */
using System.Numerics;
using Objects;
using RE.MetaEvents;

namespace RE;

/// <summary>
/// Holds a student during a bad special event: it stands around the event's spot and plays the event's
/// action; when the event ends it walks out of the room, or out of school when it has no bed.
/// </summary>
public class RE_StudentSpecial : RoleEvent
{
    public enum MetaEventName
    {
        DoNothing = 0,
        OutRoom = 1,
        OutSchool = 2,
    }

    /// <summary>The event this student takes part in.</summary>
    public SpecialEventManager.SpecialBad? SpecialBad;

    public RE_StudentSpecial(Role role) : base(role)
    {
        _metaEvents[(int)MetaEventName.DoNothing] = new DoNothing(role);
        _metaEvents[(int)MetaEventName.OutRoom] = new OutRoom(role);
        var exit = Spawner.GetInstance()?.GetSpawnerPoint(-1, Spawner.SpawnerPointType.Student);
        _metaEvents[(int)MetaEventName.OutSchool] = new GotoTarget(role, exit);
    }

    public override void OnEnter()
    {
        base.OnEnter();
        // Entered before the event is looked at, so a student without an event still stands still.
        EnterEvent((int)MetaEventName.DoNothing, true);
        var ev = SpecialBad;
        if (ev == null) return;
        int n = ev._targetRoles.Count;
        // A role missing from the list gives -1, which is raised to 0 and so takes the first
        // place.
        int i = Math.Max(0, ev._targetRoles.IndexOf(role));
        if (ev.hannpenPoint != null)
        {
            var spot = ev.hannpenPoint.position;
            if (n <= 1)
            {
                role.transform.position = spot;
                role.transform.forward = ev.hannpenPoint.forward;
            }
            else
            {
                // Spreads the roles evenly on a circle of radius 1.5, facing the centre. With four
                // roles, index 1 is turned by 90 degrees.
                var d = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 360f / n * i * MathF.PI / 180f));
                role.transform.position = spot + 1.5f * d;
                role.transform.forward = -d;
            }
        }
        var rooms = ev.building?.rooms;
        // Only a building with exactly one room tells which room the student is in; otherwise it
        // counts as outdoors.
        if (rooms is { Count: 1 } && rooms[0] != null)
        {
            role.IsInRoom = true;
            role.TargetRoomId = rooms[0].id;
            role.TargetUid = rooms[0].Uid;
        }
        else role.IsInRoom = false;
        if (ev.ActionConfigs.Count == 0) return;
        // Roles beyond the number of actions share the first one.
        var action = i < ev.ActionConfigs.Count ? ev.ActionConfigs[i] : ev.ActionConfigs[0];
        role.SetObjectShow(action.id switch { 130 => "Dj_058_RHAND_paizi", 80 => "Dj_034_RHAND_ZHANKAISHU", _ => "Dj_000" });
        role.PlayAni(action.aniName);
    }

    public override int GetEndName()
    {
        if (role.RegisterPointUid == 0) return (int)MetaEventName.OutSchool;
        if (role.IsInRoom) return (int)MetaEventName.OutRoom;
        // With a bed and already outdoors there is nowhere to walk, so the current step is closed
        // here and DoNothing is named as the end.
        CurrentMetaEvent?.OnExit();
        return (int)MetaEventName.DoNothing;
    }

    public override void RoleActionCondition() { }

    public override void MoveNextTarget()
    {
        switch ((MetaEventName)CurMEName)
        {
            case MetaEventName.OutSchool:
                GameManager.GetInstance()?.RemoveRole(role);
                OnExit();
                break;
            case MetaEventName.OutRoom:
                if (role.RegisterPointUid == 0) EnterEvent((int)MetaEventName.OutSchool, false);
                else OnExit();
                break;
            default:
                // A student without a bed that is still in a room leaves the room first; the
                // OutRoom case then sends it out of school.
                if (role.RegisterPointUid == 0 && !role.IsInRoom) EnterEvent((int)MetaEventName.OutSchool, false);
                else if (role.IsInRoom) EnterEvent((int)MetaEventName.OutRoom, false);
                else OnExit();
                break;
        }
    }
}
