using Campus.Engine;
using QJ.Data;

namespace Campus.Game.Tests;

/// <summary>
/// A small campus on map 1 with the shipped timetable, a fixed-step engine and a settable device clock:
/// a dormitory (one built bedroom earning 2 + 4 per hour, one unbuilt), a canteen with one hired cook
/// (wage 2) and one cleaner (no wage), four students. Nothing here is starred, so the fund is
/// (5 x 4 + 10) = 30 and the hour settles 30 + 6 - 2 = 34.
/// </summary>
public abstract class ClockTestBase : GameDataManagerTestBase
{
    protected const float HourAmount = 34f;
    protected readonly List<string> Events = new();
    readonly List<IRelease> _subs = new();

    protected ClockTestBase()
    {
        Tables["Config/schedule"] = ConfigText.ReadBesideExecutable("Config/schedule")!;
        Tables["Config/buildingConfig"] = "[{\"id\":2,\"roomIds\":[2]},{\"id\":3,\"roomIds\":[6]}]";
        Tables["Config/roomConfig"] = "[{\"id\":2,\"type\":2,\"itemIDs\":[1001]},{\"id\":6,\"type\":6,\"itemIDs\":[1031]}]";
        GuideManager.IsStart = true;
    }

    /// <summary>The campus as a save: stored hour, time of leaving, double-income seconds.</summary>
    protected static MapData Campus(int hour = 9, int doubleIncome = 0)
    {
        var map = new MapData { id = 1, isUnLocked = 1, offLineHour = hour, doubleIncomeTime = doubleIncome, graduationNum = 0 };
        var dorm = new BuildingData { id = 2, isBuilt = 1, lv = 1 };
        var bed = new RoomData { id = 2, isBuilt = 1, Lv = 1 };
        bed.items.Add(new ItemData { id = 1001, Lv = 1 });
        bed.items.Add(new ItemData { id = 1001, Lv = 2 });
        var spare = new RoomData { id = 2, isBuilt = 0, Lv = 0 };
        for (int i = 0; i < 8; i++) spare.items.Add(new ItemData { id = 1001, Lv = 0 });
        dorm.rooms.Add(bed);
        dorm.rooms.Add(spare);
        var canteen = new BuildingData { id = 3, isBuilt = 1, lv = 1 };
        var kitchen = new RoomData { id = 6, isBuilt = 1, Lv = 1 };
        kitchen.items.Add(new ItemData { id = 1031, Lv = 1 });
        canteen.rooms.Add(kitchen);
        canteen.workers.AddRange(new[] { 3, 4 });
        map.buildings.Add(dorm);
        map.buildings.Add(canteen);
        for (int s = 0; s < 4; s++) map.students.Add(new StudentData { registerUid = (uint)(0x02101000 + s), property = new() { 100, 100, 100, 100, 100 } });
        return map;
    }

    /// <summary>Loads the save with the time of leaving that many seconds ago (null: never left) and makes the clock.</summary>
    protected TimeManager StartClock(MapData map, double? secondsAway = null, double money = 1000, int guideStep = 5)
    {
        var gdm = LoadMaps(map);
        gdm.SetMoney(money);
        gdm.SetGuideStepId(guideStep);
        gdm.SetOfflineTime(secondsAway is double s ? SaveData.OfflineTimeText(Clock.UtcNow.AddSeconds(-s)) : "");
        Global.LoadFlags[1] = static () => true;
        AudioManager.GetInstance();
        EffectManager.GetInstance();
        var tm = TimeManager.GetInstance();
        Listen();
        return tm;
    }

    /// <summary>What the map scene does at its start: the clock's map start and the offline check.</summary>
    protected void MapStart(TimeManager tm)
    {
        tm.StartCheckOffline(false);
        Host.Step();
    }

    void Listen()
    {
        _subs.Add(EventManager.OnCheckBusiness.Subscribe(() => Events.Add("business")));
        _subs.Add(EventManager.OnEarnChanged.Subscribe(() => Events.Add("earn")));
        _subs.Add(EventManager.OnMoneyChanged.Subscribe(() => Events.Add("money")));
        _subs.Add(EventManager.OnShowEarnUI.Subscribe((v, key) => Events.Add(key + "=" + v.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        _subs.Add(EventManager.OnPopUI.Subscribe(name => Events.Add("pop:" + name)));
        _subs.Add(EventManager.AnBaoShow.Subscribe(() => Events.Add("anbao")));
        _subs.Add(EventManager.OnJieGuCostHighest.Subscribe(() => Events.Add("fire")));
    }

    /// <summary>Runs whole real seconds on the fixed 1/60 s step, moving the device clock along.</summary>
    protected void Run(double seconds)
    {
        int frames = (int)Math.Round(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(1.0 / 60));
            Host.Step();
        }
    }

    public override void Dispose()
    {
        foreach (var s in _subs) s.Release();
        base.Dispose();
    }
}
