using Objects;

// Where a student goes next: a priority list of room types rebuilt from the needs each hour, and the
// visit limits of the limited room types.
public partial class Student
{
    /// <summary>One entry of the priority list.</summary>
    public sealed class REDomain
    {
        public RoomType RoomType;
        public List<StudentPropertyName> PropertyNames = new();
        /// <summary>Lower comes first.</summary>
        public int Priority;
        public StudentActivityLimitType LimitType;
    }

    /// <summary>How much a room type serving the lowest need moves up, one serving the highest need down.</summary>
    public const int NeedPriorityShift = 500;
    /// <summary>Game hours an hour-limited room type waits after a visit.</summary>
    public const int HourLimitHours = 3;

    readonly List<REDomain> _rePriorityList = new();
    readonly Dictionary<RoomType, int> _LimitDic = new();

    /// <summary>The priority list, first entry first.</summary>
    public IReadOnlyList<REDomain> PriorityList => _rePriorityList;

    /// <summary>The visit records of the limited room types: the business span visited, or the hours left.</summary>
    public IReadOnlyDictionary<RoomType, int> LimitDic => _LimitDic;

    /// <summary>
    /// Rebuilds the priority list: every room type of the activities table the map has built, the type
    /// serving the lowest need 500 earlier and, otherwise, one serving the highest need 500 later, unless
    /// all needs are at least 100 while classes run. Equal priorities end in random order.
    /// </summary>
    public virtual void CheckEventPriority()
    {
        _rePriorityList.Clear();
        float lowest = property.GetMin(out var minName);
        property.GetMax(out var maxName);
        var gm = GameManager.GetInstance();
        if (gm == null) return;
        bool keepConfigured = lowest >= 100f && ClassTimeOpen();
        foreach (var (type, row) in GameConfigManager.instance.StudentActivity)
        {
            if (type == RoomType.BaoDaoShi && IsRegistered) continue;
            if (!HasBuiltRoom(gm, type)) continue;
            var entry = new REDomain
            {
                RoomType = type,
                LimitType = (StudentActivityLimitType)row.roomLimitType,
                Priority = row.priority,
            };
            foreach (int p in row.targetProperties) entry.PropertyNames.Add((StudentPropertyName)p);
            if (!keepConfigured)
            {
                if (entry.PropertyNames.Contains(minName)) entry.Priority -= NeedPriorityShift;
                else if (entry.PropertyNames.Contains(maxName)) entry.Priority += NeedPriorityShift;
            }
            _rePriorityList.Add(entry);
        }
        Global.Shuffle(_rePriorityList);
        _rePriorityList.Sort(static (a, b) => a.Priority.CompareTo(b.Priority));
    }

    static bool ClassTimeOpen()
        => TimeManager.HasInstance() && TimeManager.GetInstance().IsOpenedSchedule(TimeManager.ScheduleType.ShangKe, 0);

    static bool HasBuiltRoom(GameManager gm, RoomType type)
    {
        foreach (var room in gm.GetRoomsByType(type))
            if (room != null && room.IsBuilt && room.Parent != null && room.Parent.IsBuilt) return true;
        return false;
    }

    /// <summary>Whether a limited room type may be visited now, given its visit record and the business span open now.</summary>
    public static bool LimitAllows(StudentActivityLimitType limit, bool hasRecord, int record, int spanIdx) => limit switch
    {
        StudentActivityLimitType.NoLimit => true,
        StudentActivityLimitType.TimeLineLimit => !hasRecord || record != spanIdx,
        StudentActivityLimitType.OneDayLimit => !hasRecord,
        _ => !hasRecord || record == 0,
    };

    /// <summary>The record a visit leaves: the span visited, or the hours to wait for an hour-limited type.</summary>
    public static int VisitRecord(StudentActivityLimitType limit, int spanIdx)
        => limit == StudentActivityLimitType.HourLimit ? HourLimitHours : spanIdx;

    /// <summary>Notes a visit of a room type, as the routine does once the student is inside.</summary>
    internal void RecordVisit(RoomType type, int value) => _LimitDic[type] = value;

    /// <summary>Empties the visit records; done on every check while the student sleeps.</summary>
    public void ClearLimitDic() => _LimitDic.Clear();

    /// <summary>The hourly countdown of the hour-limited visit records.</summary>
    void CountDownHourLimits()
    {
        foreach (var e in _rePriorityList)
        {
            if (e.LimitType != StudentActivityLimitType.HourLimit) continue;
            if (_LimitDic.TryGetValue(e.RoomType, out int left) && left > 0) _LimitDic[e.RoomType] = left - 1;
        }
    }

    /// <summary>
    /// The rooms of a type this student may go to: a dormitory room only in its own dormitory, any other
    /// room only when room and building are built, and a staffed type only where the building has hired staff.
    /// </summary>
    public List<Room> RoomCandidates(RoomType roomType)
    {
        var result = new List<Room>();
        FillCandidates(roomType, result);
        return result;
    }

    void FillCandidates(RoomType roomType, List<Room> result)
    {
        result.Clear();
        var gm = GameManager.GetInstance();
        if (gm == null) return;
        bool needsStaff = Global.IsNeedWorker(roomType);
        uint ownBuilding = Global.GetBuildingUid(RegisterPointUid);
        foreach (var room in gm.GetRoomsByType(roomType))
        {
            var b = room?.Parent;
            if (room == null || b == null) continue;
            if (b.id == BuildingID.Dormitory)
            {
                if (RegisterPointUid == 0 || Global.GetBuildingUid(b.id, b.index) != ownBuilding) continue;
            }
            if (!room.IsBuilt || !b.IsBuilt) continue;
            if (needsStaff && GameDataManager.instance.GetBuildingData((int)b.id, b.index).workers.Count == 0) continue;
            result.Add(room);
        }
    }

    /// <summary>The room to head for among the candidates: the most free capacity per student already heading there.</summary>
    public static Room? ChooseRoom(List<Room> candidates)
    {
        Room? best = null;
        foreach (var r in candidates)
            if (best == null || r.CompareTo(best) < 0) best = r;
        return best;
    }
}
