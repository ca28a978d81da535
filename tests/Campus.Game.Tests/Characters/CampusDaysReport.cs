using System.Diagnostics;
using System.Globalization;
using Campus.Engine;
using Xunit.Abstractions;

namespace Campus.Game.Tests.Characters;

/// <summary>
/// Map 1 with a few rooms built (two bedrooms of four beds, the water room, the toilets, a full canteen with
/// a cook, a teacher in the office), run headless. The reports print what they measure; the two-day run
/// checks only that students register, fill the beds and that every coin is one the formulas account for.
/// </summary>
public sealed class CampusDaysReport(ITestOutputHelper output) : ShellTestBase
{
    GameManager _gm = null!;

    static MapData Map1(SaveData s) => s.maps.First(m => m.id == 1);

    static void BuildRoom(RoomData r)
    {
        r.isBuilt = 1;
        r.Lv = Math.Max(1, r.Lv);
        foreach (var i in r.items) i.Lv = Math.Max(1, i.Lv);
    }

    /// <summary>The campus of the reports; bedrooms: how many of the dormitories' bedrooms are built with every bed.</summary>
    void Start(bool allBedrooms)
    {
        for (int k = 0; k < Global.LoadFlags.Length; k++) Global.LoadFlags[k] = static () => true;
        var data = GameDataManager.instance;
        data.SetGuideStepId(10);
        var m = Map1(data.GetData());
        m.offLineHour = 9;
        var dorms = m.buildings.Where(b => b.id == (int)BuildingID.Dormitory).ToList();
        var canteen = m.buildings.First(b => b.id == (int)BuildingID.Canteen);
        var teaching = m.buildings.First(b => b.id == (int)BuildingID.Teaching);
        var office = m.buildings.First(b => b.id == (int)BuildingID.Office);
        BuildRoom(dorms[0].rooms[0]);
        BuildRoom(dorms[0].rooms[1]);
        BuildRoom(dorms[0].rooms[2]);
        BuildRoom(teaching.rooms[1]);
        BuildRoom(canteen.rooms[0]);
        canteen.workers.Add((int)RoleID.ChuShi);
        office.workers.Add((int)RoleID.LaoShi);
        if (allBedrooms)
            foreach (var d in dorms)
            {
                d.isBuilt = 1;
                d.lv = Math.Max(1, d.lv);
                foreach (var r in d.rooms) BuildRoom(r);
            }
        Assert.True(data.SaveGame());
        GameDataManager.ResetForTests();
        _gm = StartMap();
        Assert.True(Host.RunUntil(() => Spawner.IsInit, 900));
    }

    List<Student> Students => (_gm.RoleDic.GetValueOrDefault(RoleID.XueSheng) ?? new()).OfType<Student>().ToList();

    /// <summary>A room's earn per paid use as the formulas give it: the prices of its bought items, times its money addition.</summary>
    static float RoomEarnByFormula(uint roomUid)
    {
        var data = GameDataManager.instance;
        var room = data.GetRoomData(roomUid)!;
        float sum = 0f;
        foreach (var i in room.items)
        {
            if (i.Lv < 1) continue;
            var cfg = GameConfigManager.instance.ItemConfig[i.id];
            sum += Global.SaveGetValue(cfg.datachangearray, i.Lv - 1).price;
        }
        return sum * Global.MoneyAddition(Global.GetRoomUid(roomUid), Global.GetBuildingID(roomUid));
    }

    /// <summary>The hourly settlement as the formulas give it: the fund for N saved students, the dormitories' room earns, less the wages.</summary>
    static double SettlementByFormula()
    {
        var data = GameDataManager.instance;
        var map = data.GetMapData();
        double fund = 5.0 * map.students.Count + 10.0;
        double dorm = 0;
        double wages = 0;
        foreach (var b in map.buildings)
        {
            if (b.isBuilt != 1) continue;
            if (b.id == (int)BuildingID.Dormitory)
                foreach (var r in b.rooms)
                {
                    if (r.isBuilt != 1) continue;
                    foreach (var i in r.items)
                        if (i.Lv >= 1) dorm += Global.SaveGetValue(GameConfigManager.instance.ItemConfig[i.id].datachangearray, i.Lv - 1).price;
                }
            foreach (int w in b.workers)
                if (GameConfigManager.instance.RoleConfig.TryGetValue((RoleID)w, out var rc) && rc.isNeedZhaoMu) wages += rc.hourCost;
        }
        return fund + dorm - wages;
    }

    [Fact]
    public void Two_game_days_students_register_fill_the_beds_and_pay_what_the_formulas_say()
    {
        Start(allBedrooms: false);
        var tm = TimeManager.GetInstance();
        var data = GameDataManager.instance;
        int beds = _gm.GetItemPointAmount(ItemID.Chuang, RoleID.XueSheng);
        Assert.Equal(8, beds);

        double hourUses = 0, hourFees = 0, hourSettle = 0;
        int hourUseCount = 0;
        var uses = new Dictionary<RoomID, int>();
        var subs = new List<IRelease>
        {
            EventManager.OnShowObjUI.Subscribe((node, p) =>
            {
                // Visitors pay the room's earn times their kind's bonus, the amount they show.
                if (p is MoneyNumParameter && node.GetComponent<Customer>() is { } c)
                {
                    hourUses += RoomEarnByFormula(c.TargetUid) * CustomerManager.instance.GetAdditionByType(c.CustomerId, (int)Global.GetBuildingID(c.TargetUid));
                    return;
                }
                if (p is not MoneyNumParameter || node.GetComponent<Student>() is not { } s || s.TargetRoomId == RoomID.RegisterRoom) return;
                hourUses += RoomEarnByFormula(s.TargetUid);
                hourUseCount++;
                uses[s.TargetRoomId] = uses.GetValueOrDefault(s.TargetRoomId) + 1;
            }),
            EventManager.OnShowEarnUI.Subscribe((v, k) => { if (k == "text_7") hourFees += v; }),
        };
        // The settlement of the coming hour, from the formulas, taken just before the hour turns.
        double pending = SettlementByFormula();
        int lastHour = tm.GetCurrentHour();
        double wallet = data.GetMoney();
        double predictedTotal = 0, observedTotal = 0;
        output.WriteLine("day hour | students registered | uses | fees | uses paid | settlement | predicted | observed");
        var watch = Stopwatch.StartNew();
        int day = 1, hours = 0;
        while (hours < 48)
        {
            Host.Step();
            if (tm.minute == 59) pending = SettlementByFormula();
            if (tm.GetCurrentHour() == lastHour) continue;
            hourSettle = pending;
            double predicted = hourFees + hourUses + hourSettle;
            double now = data.GetMoney();
            double observed = now - wallet;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{day} {lastHour,2}:00 | {Students.Count(s => s.IsRegistered),2} | {hourUseCount,3} | {hourFees,5:F0} | {hourUses,6:F0} | {hourSettle,5:F0} | {predicted,7:F1} | {observed,7:F1}"));
            predictedTotal += predicted;
            observedTotal += observed;
            wallet = now;
            hourUses = hourFees = 0;
            hourUseCount = 0;
            lastHour = tm.GetCurrentHour();
            if (lastHour == 0) day++;
            hours++;
        }
        foreach (var s in subs) s.Release();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"48 game hours in {watch.Elapsed.TotalSeconds:F1} s; uses by room: {string.Join(", ", uses.Select(kv => kv.Key + " " + kv.Value))}; predicted {predictedTotal:F1}, observed {observedTotal:F1}"));

        Assert.Equal(beds, data.GetMapData().students.Count);
        Assert.True(uses.Count >= 3, "students used the canteen, the toilets or the water room and the classroom");
        // Every coin is accounted for (a paid use in flight at the hour's turn lands in the next hour).
        Assert.InRange(observedTotal, predictedTotal - 30, predictedTotal + 30);
    }

    [Fact]
    public void Game_logic_per_frame_with_every_bed_of_map_1_taken()
    {
        Start(allBedrooms: true);
        int beds = _gm.GetItemPointAmount(ItemID.Chuang, RoleID.XueSheng);
        Assert.True(Host.RunUntil(() => Students.Count(s => s.IsRegistered) == beds, 60 * 60 * 30), $"only {Students.Count(s => s.IsRegistered)} of {beds} beds taken");
        int staff = _gm.RoleDic.Where(kv => kv.Key != RoleID.XueSheng).Sum(kv => kv.Value.Count);
        var times = new List<double>(60 * 60 * 6);
        var watch = new Stopwatch();
        for (int i = 0; i < 60 * 60 * 6; i++)   // six real minutes: twelve game hours
        {
            watch.Restart();
            Host.Step();
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{beds} beds taken, {Students.Count} students, {staff} staff: game logic per frame median {times[times.Count / 2]:F3} ms, "
            + $"90th {times[times.Count * 9 / 10]:F3} ms, 99th {times[times.Count * 99 / 100]:F3} ms, worst {times[^1]:F3} ms over {times.Count} frames"));
    }
}
