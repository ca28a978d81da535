using System.Collections;
using System.Globalization;
using Campus.Engine;
using Campus.Engine.Animation;

/// <summary>
/// The game clock of the run: one game minute every 0.5 s of real time (a game hour is 30 s, a day
/// 12 minutes). Holds the current map's timetable, answers opening and business questions, and runs
/// the chain of hourly effects at each new game hour. The settlement, the offline check and the
/// pause and quit handling live in the other parts of this class.
/// </summary>
public partial class TimeManager : MonoSingleton<TimeManager>
{
    /// <summary>Unit of an offline time.</summary>
    public enum TimeType
    {
        Hour = 0,
        Minute = 1,
        Second = 2,
    }

    /// <summary>A span of game hours, "start~end" in the timetable; it may wrap past midnight.</summary>
    public struct Timeline
    {
        public int startTime;
        public int endTime;

        public Timeline(int start, int end)
        {
            startTime = start;
            endTime = end;
        }

        /// <summary>0~24 is the whole day; equal bounds contain nothing; start above end wraps past midnight.</summary>
        public readonly bool Contains(int hour)
        {
            if (startTime == 0 && endTime == 24) return true;
            if (startTime <= endTime) return startTime <= hour && hour < endTime;
            return hour >= startTime || hour < endTime;
        }

        public override readonly string ToString() =>
            startTime.ToString(CultureInfo.InvariantCulture) + "~" + endTime.ToString(CultureInfo.InvariantCulture);

        /// <summary>Reads "start~end" (two whole numbers).</summary>
        public static bool TryParse(string? text, out Timeline span)
        {
            span = default;
            if (text == null) return false;
            int tilde = text.IndexOf('~');
            if (tilde <= 0 || tilde != text.LastIndexOf('~')) return false;
            if (!int.TryParse(text.AsSpan(0, tilde), NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                    CultureInfo.InvariantCulture, out int s)) return false;
            if (!int.TryParse(text.AsSpan(tilde + 1), NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                    CultureInfo.InvariantCulture, out int e)) return false;
            span = new Timeline(s, e);
            return true;
        }
    }

    public const string OnlineTimeKey = "OnlineTime";

    static bool _isInit;
    static bool _isCheckedOffline;

    /// <summary>The timetable of the current map is built.</summary>
    public static bool IsInit => _isInit;

    /// <summary>The offline check has finished once in this run.</summary>
    public static bool IsCheckedOffline => _isCheckedOffline;

    /// <summary>Why the timetable could not be built ("" when it could): the loading screen shows it.</summary>
    public static string LoadError { get; private set; } = "";

    /// <summary>Id of the door animators' open parameter.</summary>
    public static readonly int Opening = Animator.StringToHash("Opening");

    float timer;
    int _hour;
    public int minute;
    double preEarn;
    bool _isAddHour;
    MapID _curMapID;

    // The timetable in table order: entry kinds, their governed room types, opening and business spans.
    readonly List<ScheduleType> _order = new();
    readonly Dictionary<ScheduleType, int[]> _impact = new();
    public Dictionary<ScheduleType, Timeline> OpenTimeDic { get; private set; } = new();
    public Dictionary<ScheduleType, List<Timeline>> BusinessTimeDic { get; private set; } = new();
    Dictionary<RoomType, int> _businessDicByRoomType = new();
    // The entry that governs a room type: the last one listing it, in table order.
    readonly Dictionary<RoomType, ScheduleType> _entryOfRoomType = new();

    /// <summary>True while the hourly student pass runs; the map registry defers adding and removing students.</summary>
    public bool IsCheckStudentProperty { get; private set; }

    /// <summary>Cooldown of the lack-of-money ad offer; the clock only runs it down.</summary>
    public float LackMoneyTimer { get; set; }

    /// <summary>Real seconds the game has run, across runs. Summed in double: a float sum of frame
    /// times stops growing after six days.</summary>
    public double OnlineTime { get; private set; }

    float shopTime;

    static TimeManager()
    {
        SingletonRegistry.Register("TimeManager statics", static () =>
        {
            _isInit = false;
            _isCheckedOffline = false;
            LoadError = "";
        });
    }

    protected override void Init()
    {
        OpenTimeDic = new Dictionary<ScheduleType, Timeline>();
        BusinessTimeDic = new Dictionary<ScheduleType, List<Timeline>>();
        _businessDicByRoomType = new Dictionary<RoomType, int>();
        GameDataManager.SumEarnAllMapProvider = SumEarnAllMap;
        OnlineTime = Settings.GetFloat(OnlineTimeKey, 0f);
        if (!(OnlineTime >= 0) || double.IsInfinity(OnlineTime)) OnlineTime = 0;
        StartCheckOffline(true);
    }

    // ---- hour and minute ----

    /// <summary>The clock hour; every write is also stored as the current map's saved hour.</summary>
    public int Hour
    {
        get => _hour;
        set
        {
            GameDataManager.instance.SetOfflineHour((int)Global.curMapID, value);
            _hour = value;
        }
    }

    public int GetCurrentHour() => _hour;

    public int GetCurrentMinute() => minute;

    /// <summary>Sets the clock (the skip-the-night offer uses it).</summary>
    public void SetHourAndMinute(int hour, int minute)
    {
        Hour = hour;
        this.minute = minute;
        updateBusinessDic();
    }

    /// <summary>Real seconds of that many game hours.</summary>
    public float GetRealTimeByGameHour(float hour) => hour * 60f * Config.REALSECOND_GAMEMINUTE;

    /// <summary>Minutes since midnight as a fraction of the day (0 at 00:00), for the day light.</summary>
    public float DayFraction => (_hour * 60 + minute + timer / Config.REALSECOND_GAMEMINUTE) / 1440f;

    // ---- timetable ----

    /// <summary>
    /// Builds the current map's timetable when the map changed; at a map start (<paramref name="isInit"/> false)
    /// the offline check runs once, and again only after a pause has re-armed it.
    /// </summary>
    public void StartCheckOffline(bool isInit)
    {
        // Also after a reset on the same map, so the clock never stays off.
        if (_curMapID != Global.curMapID || !_isInit)
        {
            if (!BuildTimetable()) return;
            _curMapID = Global.curMapID;
            _isInit = true;
            // Rooms must not read as closed until the next game hour after a map start.
            updateBusinessDic();
        }
        if (!isInit && !_isAddHour)
        {
            _isAddHour = true;
            StartRoutine(CheckOffline());
        }
    }

    bool BuildTimetable()
    {
        _order.Clear();
        _impact.Clear();
        _entryOfRoomType.Clear();
        OpenTimeDic.Clear();
        BusinessTimeDic.Clear();
        _businessDicByRoomType.Clear();
        var map = Global.curMapID;
        var table = GameConfigManager.instance.ScheduleOf(map);
        if (table.Count == 0)
        {
            Fail($"config table \"Config/schedule\": map {(int)map} has no timetable");
            return false;
        }
        int row = 0;
        foreach (var (type, entry) in table)
        {
            row++;
            if (!Timeline.TryParse(entry.openCLoseTime, out var open))
            {
                Fail($"config table \"Config/schedule\", map {(int)map}, entry {row} ({type}): opening hours \"{entry.openCLoseTime}\" are not start~end");
                return false;
            }
            var spans = new List<Timeline>(entry.businessTime.Length);
            foreach (var text in entry.businessTime)
            {
                if (!Timeline.TryParse(text, out var span))
                {
                    Fail($"config table \"Config/schedule\", map {(int)map}, entry {row} ({type}): business hours \"{text}\" are not start~end");
                    return false;
                }
                spans.Add(span);
            }
            _order.Add(type);
            OpenTimeDic[type] = open;
            BusinessTimeDic[type] = spans;
            var impact = new int[entry.impactRoomTypes.Length];
            Array.Copy(entry.impactRoomTypes, impact, impact.Length);
            _impact[type] = impact;
            foreach (int rt in impact) _entryOfRoomType[(RoomType)rt] = type;
        }
        LoadError = "";
        return true;
    }

    void Fail(string message)
    {
        LoadError = message;
        Log.Error(message);
    }

    /// <summary>For each governed room type: the index of its entry's business span that holds the hour, -1 when none.</summary>
    public void updateBusinessDic()
    {
        foreach (var type in _order)
        {
            var spans = BusinessTimeDic[type];
            if (spans.Count == 0) continue;
            int idx = -1;
            for (int i = 0; i < spans.Count; i++)
                if (spans[i].Contains(_hour)) { idx = i; break; }
            foreach (int rt in _impact[type]) _businessDicByRoomType[(RoomType)rt] = idx;
        }
    }

    /// <summary>Whether the hour lies in the opening span of the kind shifted by <paramref name="delay"/> hours (not wrapped).</summary>
    public bool IsOpenedSchedule(ScheduleType type, int delay)
    {
        if (!OpenTimeDic.TryGetValue(type, out var span))
        {
            Log.Error("时间表里没有类型:" + type);
            return false;
        }
        int s = span.startTime, e = span.endTime, h = _hour;
        if (s == 0 && e == 24) return true;
        if (s <= e) return s + delay <= h && h < e + delay;
        return h >= s + delay || h < e + delay;
    }

    public bool IsBusinessSchedule(ScheduleType type)
    {
        if (type == ScheduleType.Default) return true;
        if (!BusinessTimeDic.TryGetValue(type, out var spans))
        {
            Log.Error("时间表里没有类型:" + type);
            return false;
        }
        foreach (var s in spans)
            if (s.Contains(_hour)) return true;
        return false;
    }

    /// <summary>Whether a building (room 0: its first room kind) or a room kind is in business now. Dormitories always are.</summary>
    public bool IsBusinessSchedule(BuildingID buildingID, int roomId)
    {
        var cfg = GameConfigManager.instance;
        if (roomId == 0)
        {
            if (!cfg.BuildingConfig.TryGetValue(buildingID, out var b) || b.roomIds.Length == 0)
            {
                Log.Error($"IsBusinessSchedule: 没有建筑配置或房间 {buildingID}");
                return false;
            }
            roomId = b.roomIds[0];
        }
        if (!cfg.RoomConfig.TryGetValue(roomId, out var room))
        {
            Log.Error($"IsBusinessSchedule: 没有房间配置 {roomId}");
            return false;
        }
        var rt = (RoomType)room.type;
        if (rt == RoomType.SuShe) return true;
        var entry = _entryOfRoomType.TryGetValue(rt, out var e) ? e : ScheduleType.Default;
        return IsBusinessSchedule(entry);
    }

    public bool IsBusiness(RoomType roomType, out int idx)
    {
        idx = _businessDicByRoomType.TryGetValue(roomType, out var v) ? v : -1;
        return idx != -1;
    }

    public bool IsBusiness(int roomID, out int idx)
    {
        if (!GameConfigManager.instance.RoomConfig.TryGetValue(roomID, out var room))
        {
            idx = -1;
            return false;
        }
        return IsBusiness((RoomType)room.type, out idx);
    }

    public bool IsBusiness(Timeline timeline) => timeline.Contains(_hour);

    /// <summary>The timetable kinds in table order with the room types each governs.</summary>
    public IEnumerable<(ScheduleType type, IReadOnlyList<int> roomTypes)> Entries()
    {
        foreach (var t in _order) yield return (t, _impact[t]);
    }

    // ---- every frame ----

    double _lastSendMark;

    protected override void Update()
    {
        float dt = Time.deltaTime;

        OnlineTime += dt;
        double r = Math.Round(OnlineTime, MidpointRounding.ToEven);
        int every = OnlineTime < 300 ? 30 : 300;
        // The rounded time stays on a mark for a whole second of frames: send once per mark.
        if (r >= 1 && r % every == 0 && r != _lastSendMark)
        {
            _lastSendMark = r;
            UserBehavior.instance.SendData();
        }

        if (!Global.IsLoadDone) return;

        if (LackMoneyTimer > 0f) LackMoneyTimer -= dt;
        else LackMoneyTimer = 0f;

        timer += dt;
        if (timer >= Config.REALSECOND_GAMEMINUTE)
        {
            timer -= Config.REALSECOND_GAMEMINUTE;
            minute++;
        }
        if (minute == 60) NewHour();
        UpdateLight();

        if (_hour < 5 && minute == 30) EventManager.OnNightToDay.BroadCastEvent(true);
        else if (_hour > 5) EventManager.OnNightToDay.BroadCastEvent(false);

        if (minute >= 50)
        {
            if (_hour == 6) AudioManager.GetInstance().PlayMusic(AudioManager.MusicName.BaiTian1, true);
            else if (_hour == 12) AudioManager.GetInstance().PlayMusic(AudioManager.MusicName.BaiTian2, true);
            else if (_hour == 18) AudioManager.GetInstance().PlayMusic(AudioManager.MusicName.HeiYe, true);
        }

        if (GuideManager.HasInstance())
        {
            var guide = GuideManager.GetInstance();
            if (guide.IsCompletedGuide(GuideManager.GuideId.StarDes) && !guide.IsRunning) CardSystem.SaveTimeSinceStart();
        }

        shopTime += dt;
        if (shopTime >= 1f)
        {
            if (Global.IsLoadDone && MapReady()) EventManager.OnFreeCoin.BroadCastEvent();
            shopTime = 0f;
            if (Config.INTER_SHOW_CD >= 0) Config.INTER_SHOW_CD--;
        }
    }

    /// <summary>The chain of a new game hour, in its fixed order.</summary>
    void NewHour()
    {
        minute = 0;
        Hour = Hour + 1;
        if (Hour > 23) Hour = 0;
        updateBusinessDic();
        IsCheckStudentProperty = true;
        StartRoutine(CheckStudentProperty());
        TeQuanManager.instance.Expire();
        EventManager.OnCheckBusiness.BroadCastEvent();
        CheckEarn();
        CheckDoor();
        ExperienceDataMgr.instance.CheckState();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "当前时间 hour:{0}", _hour));
        if (_hour == 22 && Global.curMapID != MapID.TiYan)
        {
            var guide = GuideManager.GetInstance();
            if (!guide.IsCompletedGuide(GuideManager.GuideId.BaoAn) && !guide.IsRunning) EventManager.AnBaoShow.BroadCastEvent();
        }
        // A crash after this point pays offline time from here on, never for the hours just played,
        // and loses at most an hour of online time.
        StampOfflineTime();
        StoreOnlineTime();
        GameDataManager.instance.SaveGame(onWorker: true);
    }

    /// <summary>The debug panel's hour jump: no save and no other step of the chain.</summary>
    public void DebugAddHour(int hour)
    {
        minute = 0;
        Hour = Hour + hour;
        if (Hour > 23) Hour = 0;
        updateBusinessDic();
        StudentPassAll();
        EventManager.OnCheckBusiness.BroadCastEvent();
        CheckEarn();
        CheckDoor();
    }

    IEnumerator CheckStudentProperty()
    {
        try
        {
            var pass = StudentPass();
            while (pass.MoveNext()) yield return pass.Current;
        }
        finally
        {
            IsCheckStudentProperty = false;
        }
    }

    // The map scene's parts of the clock (students, doors, camera) plug in here.
    static IEnumerator NoPass() { yield break; }
    partial void StudentPassOf(ref IEnumerator pass);
    partial void StudentPassAllNow();
    partial void CheckDoorOfRooms();
    partial void MapReadyOf(ref bool ready);

    IEnumerator StudentPass()
    {
        IEnumerator pass = NoPass();
        StudentPassOf(ref pass);
        return pass;
    }

    void StudentPassAll() => StudentPassAllNow();

    /// <summary>Opens or closes the doors of the built rooms by their opening hours (widened by an hour) and their occupants.</summary>
    public void CheckDoor() => CheckDoorOfRooms();

    bool MapReady()
    {
        bool ready = false;
        MapReadyOf(ref ready);
        return ready;
    }

    /// <summary>Whether the hour lies in the opening span widened by one hour on each side.</summary>
    public static bool IsDoorHour(Timeline open, int hour)
    {
        int s = open.startTime, e = open.endTime;
        if (s == 0 && e == 24) return true;
        if (s <= e) return s - 1 <= hour && hour < e + 1;
        return hour >= s - 1 || hour < e + 1;
    }
}
