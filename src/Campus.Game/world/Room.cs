/*
 * Drives one room from creation to daily use. Create runs once, finds the child objects, makes the
 * queue slots and takes the time away off a running job; UpdateAllRoom then shows the saved record
 * and, when a job is pending, keeps that record in _data. From there Update ticks the record's
 * time and FinishJob closes the job, redraws or announces the room and saves. The tap, student
 * choice, queue and tip methods work on the state these steps leave behind, so Create has to come
 * before them.
 */
using System.Numerics;
using Campus.Engine;
using Core.Data;

namespace Objects;

/// <summary>
/// One room of a building. Shows its saved state (built or not, buildable or not, a job under way),
/// counts a job down once a real second and finishes it, answers taps, keeps its queue and its
/// lack-of-worker tip, and orders itself against other rooms for the students' choice.
/// </summary>
public class Room : BuildSite, IComparable<Room>
{
    public Transform? FocusTransform;
    public uint Uid;
    Building? _parent;
    public RoomID id = RoomID.BedRoom;
    public int index;
    public List<Item> items = new();
    public List<Transform> inPoints = new();
    public List<Transform> outPoints = new();
    public List<Transform> queuePoints = new();
    public List<int> RubbishPoints = new();
    public int RoleNum;
    int _willEnterRoleNum;
    /// <summary>The queue slots made from the queue control points at creation.</summary>
    internal readonly List<QueuePoint> _queuePoints = new();
    /// <summary>The roles queuing, in order of joining; position n waits in slot n.</summary>
    internal readonly List<Role> _queueRoles = new();
    /// <summary>
    /// Starts true, so ShowItemsEffect does nothing until HideItemsEffect has run once.
    /// </summary>
    bool _isShowItemsEffect = true;
    SceneObject? _tipsLackWorker;
    /// <summary>
    /// The record of the latest job, set by UpdateAllRoom only when its buildTime is not 0. While
    /// it is null the time getters answer 0 and SetBuildTime is ignored.
    /// </summary>
    RoomData? _data;
    bool _created;

    /// <summary>
    /// Looked up on first use and then kept; a failed lookup is tried again on the next read.
    /// </summary>
    public Building? Parent => _parent ??= GetComponentInParent<Building>(true);

    /// <summary>Roles on their way in; never below 0.</summary>
    public int WillEnterRoleNum
    {
        get => _willEnterRoleNum;
        set => _willEnterRoleNum = Math.Max(0, value);
    }

    public SceneObject? TipsLackWorker => _tipsLackWorker;

    protected override void Awake() => Create();

    /// <summary>The creation steps; the map loader runs them in its own order (items, rooms, buildings).</summary>
    public void Create()
    {
        // Both Awake and the map loader may call this, and a second pass would take the time away
        // off the job twice.
        if (_created) return;
        _created = true;
        FocusTransform ??= transform.Find("交互区域/inRoomGround");
        FindJobBar();
        _tipsLackWorker = transform.Find("Tips_01")?.sceneObject;
        _tipsLackWorker?.SetActive(false);
        var label = transform.Find("交互区域")?.sceneObject.GetComponent<WorldLabel>();
        if (label != null)
        {
            var cfg = GameConfigManager.instance.GetRoomConfig(id);
            label.text = TextManager.instance.GetString(cfg?.name ?? "");
        }
        // Positions are read once here, so moving a control point later does not move its slot.
        // With fewer than two points there are no slots, and StartQueue then turns every role
        // away.
        var ctrl = new List<Vector3>(queuePoints.Count);
        foreach (var q in queuePoints) ctrl.Add(q.position);
        QueuePoint.Generate(ctrl, name, _queuePoints);
        // A job counts down only while the map runs; the time away is caught up here.
        var b = Parent;
        if (b != null)
        {
            float away = GameDataManager.instance.GetLoginOffLineTime();
            var r = GameDataManager.instance.GetRoomData((int)b.id, b.index, index);
            if (r != null && r.buildTime > 0)
            {
                r.buildTime -= away;
                // A job that ran out while away is marked -1, not 0, because UpdateAllRoom takes 0
                // as no job and would never finish it. With 100 s left and 160 s away, -60 becomes
                // -1.
                if (r.buildTime <= 0) { r.buildTime = -1; isCding = true; }
            }
        }
    }

    // ---- saved state ----

    public void UpdateAllRoom(RoomData roomData)
    {
        loadTime?.SetActive(false);
        IsBuilt = roomData.isBuilt == 1;
        // The dorm manager lives in its office once the office is built.
        transform.Find(SuGuan.HolderName)?.sceneObject.SetActive(IsBuilt);
        if (IsBuilt)
        {
            // Items and saved records are paired by list position, so both lists must keep the
            // same order. An item beyond the saved records is left as it is.
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (item == null || i >= roomData.items.Count) continue;
                var rec = roomData.items[i];
                var cfg = GameConfigManager.instance.GetItemConfig(item.id);
                // The highest level is the number of upgrade entries, or 0 without a config. With
                // 3 entries a saved level of 5 is written back to the record as 3.
                int max = cfg?.datachangearray.Count ?? 0;
                if (rec.Lv > max)
                {
                    Log.Warn((Parent?.id.ToString() ?? "") + "里的" + id + "的等级超出最大等级，强制改为" + max);
                    rec.Lv = max;
                }
                // A negative level is shown as 0, but the record keeps its value.
                item.ChangeModel(Math.Max(0, rec.Lv));
            }
            transform.Find("环境")?.sceneObject.SetActive(true);
            transform.Find("交互区域/inRoomGround")?.sceneObject.SetActive(false);
            curBuildState = BulidState.Builded;
        }
        else
        {
            foreach (var item in items) item?.HideChildren("");
            transform.Find("环境")?.sceneObject.SetActive(false);
            transform.Find("交互区域/inRoomGround")?.sceneObject.SetActive(true);
            transform.Find("交互区域/inRoomGround/+HAO")?.sceneObject.SetActive(IsPreBuilt);
            curBuildState = IsPreBuilt ? BulidState.NewBuild : BulidState.Default;
        }
        // A finished job leaves 0 here, so the redraw made by FinishJob stops at this point and
        // does not start the job again.
        if (roomData.buildTime == 0) return;
        _data = roomData;
        ShowJobUnderWay(roomData.workings, roomData.buildTime);
    }

    protected override void Update()
    {
        // Create can set isCding before any record is known; the null check holds the countdown
        // until UpdateAllRoom has supplied one.
        if (!isCding || _data == null) return;
        // Passed by reference, so the remaining time is counted down in the record itself and a
        // save at any moment holds the current value.
        if (TickJob(ref _data.buildTime, _data.allTime)) FinishJob();
    }

    /// <summary>
    /// Ends the job held in _data. A built room gains one level and is redrawn; an unbuilt one is
    /// only announced through OnRoomCreate, as isBuilt is not changed here.
    /// </summary>
    void FinishJob()
    {
        var data = _data!;
        var job = data.buildMassage;
        var b = Parent;
        // The job names its room by building kind, building index and room index; without a job,
        // or when that room is not found, this room stands in.
        var jobRoom = job != null ? GameManager.GetInstance()?.GetRoom((BuildingID)job.bId, job.bIdx, job.rIdx) ?? this : this;
        // The times are cleared before UpdateAllRoom, which would otherwise see a job still
        // running.
        data.buildTime = 0;
        data.allTime = 0;
        EndJobLook(data.workings, jobRoom);
        if (data.isBuilt != 0)
        {
            data.Lv += 1;
            jobRoom.UpdateAllRoom(data);
        }
        else if (b != null) EventManager.OnRoomCreate.BroadCastEvent(b.id, b.index, index);
        // Cleared only after EndJobLook has used the list, and before the save, so that the stored
        // record no longer lists these workers.
        data.workings.Clear();
        GameDataManager.instance.SaveGame();
    }

    /// <summary>
    /// Fractions are cut off, so 59.9 counts as 59 seconds, and the -1 of an expired job counts as
    /// 0.
    /// </summary>
    public static string FormatTime(float seconds) => NumberText.Clock(Math.Max(0, (int)seconds));

    /// <summary>
    /// Takes time off the remaining job rather than setting it; -1 takes off all of it. With 90 s
    /// left, 30 leaves 60 and 200 leaves 0.
    /// </summary>
    public void SetBuildTime(float time)
    {
        if (_data == null) return;
        _data.buildTime = time == -1 ? 0 : Math.Max(0, _data.buildTime - time);
    }

    public float GetBuildTime() => _data?.buildTime ?? 0;
    public float GetAllTime() => _data?.allTime ?? 0;

    // ---- children ----

    public void ShowChildren()
    {
        // Children named "Tip..." are skipped, because CheckLackWorker decides when the tip shows.
        // HideChildren does hide them, so the tip stays off until the next check.
        foreach (var c in transform.Children)
            if (!c.name.StartsWith("Tip", StringComparison.Ordinal)) c.sceneObject.SetActive(true);
    }

    public void HideChildren()
    {
        foreach (var c in transform.Children) c.sceneObject.SetActive(false);
    }

    public void ShowItemsEffect()
    {
        if (_isShowItemsEffect) return;
        foreach (var item in items) item?.FX2?.SetActive(true);
        _isShowItemsEffect = true;
    }

    public void HideItemsEffect()
    {
        if (!_isShowItemsEffect) return;
        foreach (var item in items) item?.Model?.Find("FX2")?.sceneObject.SetActive(false);
        _isShowItemsEffect = false;
    }

    // ---- tap ----

    public void OnTap()
    {
        var b = Parent;
        if (b == null) return;
        switch (curBuildState)
        {
            case BulidState.Builded:
                CampusHooks.Current.ClickSound();
                EventManager.OnShowBagUI.BroadCastEvent(b.id, b.index, index, 0);
                break;
            case BulidState.BuildIng:
                // A job can run on a built room, which still opens its bag, or on an unbuilt one,
                // which opens the build window.
                if (IsBuilt) EventManager.OnShowBagUI.BroadCastEvent(b.id, b.index, index, 0);
                else { CampusHooks.Current.ClickSound(); EventManager.OnShowBuildEvent.BroadCastEvent(b.id, b.index, index, curBuildState); }
                break;
            case BulidState.NewBuild:
                CampusHooks.Current.ClickSound();
                EventManager.OnShowBuildEvent.BroadCastEvent(b.id, b.index, index, curBuildState);
                break;
            default:
                Log.Error("不能对其进行建造");
                break;
        }
    }

    // ---- students' choice ----

    public int GetKeZhuoCount()
    {
        int n = 0;
        foreach (var item in items)
            if (item != null && item.Lv >= 1 && item.id.ToString().StartsWith("KeZhuo", StringComparison.Ordinal)) n += item.points.Count;
        return n;
    }

    /// <summary>
    /// Places used to compare rooms: desk points in a JiaoShi room, a flat 10 in other kinds.
    /// </summary>
    int Capacity() => GameConfigManager.instance.GetRoomType(id) == RoomType.JiaoShi ? GetKeZhuoCount() : 10;

    /// <summary>Rooms with more room per incoming student sort first.</summary>
    public int CompareTo(Room? other)
    {
        if (other is null) return -1;
        if (_willEnterRoleNum < 0) return 1;
        // The added 1 counts the student now choosing and avoids dividing by zero. Whole-number
        // division makes near cases equal: 10 places with 1 incoming give 5, with 2 give 3, and
        // with 5 or 6 both give 1.
        int mine = Capacity() / (_willEnterRoleNum + 1);
        int theirs = other.Capacity() / (other._willEnterRoleNum + 1);
        return mine > theirs ? -1 : mine < theirs ? 1 : 0;
    }

    // ---- lack-of-worker tip ----

    public void CheckBusiness(bool isShow)
    {
        if (!IsBuilt || _tipsLackWorker == null) return;
        if (isShow) _tipsLackWorker.SetActive(false);
        else CheckLackWorker();
    }

    public void CheckLackWorker()
    {
        if (!IsBuilt || _tipsLackWorker == null) return;
        // Trial rooms are tried without staff.
        if (Global.curMapID == MapID.TiYan) { _tipsLackWorker.SetActive(false); return; }
        var gm = GameManager.GetInstance();
        if (gm != null)
            foreach (var (kind, roles) in gm.RoleDic)
            {
                // Only staff can clear the tip; students and customers are passed over.
                if (Global.isStudentOrCustomer(kind)) continue;
                foreach (var r in roles)
                {
                    if (r.TargetUid == 0 || !Global.IsRoom(r.TargetUid)) continue;
                    var room = gm.GetRoom(r.TargetUid);
                    if (room == null) continue;
                    // Staff bound for this room, or for a room of the three office kinds, are
                    // enough to hide the tip, and the search ends at the first match.
                    if (room == this || room.id is RoomID.OfficeRoom or RoomID.Office2Room or RoomID.Office3Room)
                    {
                        _tipsLackWorker.SetActive(false);
                        return;
                    }
                }
            }
        _tipsLackWorker.SetActive(true);
    }

    // ---- queue ----

    public bool IsFirstQueueRole(Role role) => QueueLine.IsFirstQueueRole(_queueRoles, role);
    /// <summary>
    /// Can be called again while waiting: a role already queued is not added twice and gets the
    /// slot of its present position. With 3 slots, a fourth role is refused.
    /// </summary>
    public bool StartQueue(Role role, out QueuePoint point) => QueueLine.StartQueue(_queuePoints, _queueRoles, role, out point);
    /// <summary>
    /// Those behind move up one position, but learn their new slot only by calling StartQueue
    /// again.
    /// </summary>
    public void RemoveQueue(Role role) => _queueRoles.Remove(role);
}
