using Campus.Engine;
using RE;

/// <summary>
/// A teacher: a worker whose post is a desk in the office, who leaves it for a free lectern from half an
/// hour before each class span until its end, and goes back to the desk between classes.
/// </summary>
public class Teacher : Worker
{
    RE_GoToShangKe _goToShangKe = null!;
    List<TimeManager.Timeline> _tables = new();

    public RE_GoToShangKe GoToShangKe => _goToShangKe;
    public RE_GoToWork GoToWork => _goToWork;

    protected override void Awake()
    {
        base.Awake();
        _goToShangKe = new RE_GoToShangKe(this);
    }

    protected override void Start()
    {
        base.Start();
        LoadTables();
    }

    void LoadTables()
    {
        if (TimeManager.HasInstance() && TimeManager.GetInstance().BusinessTimeDic.TryGetValue(TimeManager.ScheduleType.ShangKe, out var t)) _tables = t;
    }

    /// <summary>A class span is on: from minute 31 of the hour before it starts until it ends.</summary>
    public static bool IsClassTime(IReadOnlyList<TimeManager.Timeline> spans, int hour, int minute)
    {
        foreach (var s in spans)
            if (hour == s.startTime - 1 && minute > 30 || hour >= s.startTime && hour < s.endTime) return true;
        return false;
    }

    public bool IsClassTime()
    {
        if (_tables.Count == 0) LoadTables();
        var tm = TimeManager.GetInstance();
        return IsClassTime(_tables, tm.GetCurrentHour(), tm.GetCurrentMinute());
    }

    protected override void Update()
    {
        if (!Global.IsLoadDone) return;
        if (!TimeManager.HasInstance())
        {
            base.Update();
            return;
        }
        bool inClass = IsClassTime();
        var cur = m_CurrentRE;
        if (inClass && ReferenceEquals(cur, _goToWork) && !cur!.isCompleting)
        {
            var gm = GameManager.GetInstance();
            uint lectern = gm == null ? 0 : gm.GetNoTeacherTargetJiangTaiPoint();
            if (lectern != 0)
            {
                WishTargetUid = lectern;
                TransitionToEvent(_goToShangKe);
                return;
            }
        }
        if (!inClass && ReferenceEquals(cur, _goToShangKe) && !cur!.isCompleting)
        {
            TransitionToEvent(_goToWork);
            return;
        }
        base.Update();
    }
}
