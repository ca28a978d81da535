using System.Numerics;
using Campus.Engine;
using Objects;
using QJ.Data;
using RE;
using Act = SuGuan.SuGuanAction;
using Step = RE.RE_SuGuan.MetaEventName;

namespace Campus.Game.Tests.Characters;

/// <summary>
/// The dorm manager of the first dormitory of map 1 with the real clock: its office (room 4) built with
/// its items at level 1, bedrooms 0 and 1 built unless a test says otherwise.
/// </summary>
public class DormManagerTests : ShellTestBase
{
    const int Office = 4;
    const int GameHour = 60 * 31;
    GameManager _gm = null!;

    /// <summary>Map 1 at the hour with the office built and the heaps given as "room_spot" in the save.</summary>
    SuGuan Start(int hour, string[] heaps, int[]? builtBedrooms = null, Action<MapData>? prepare = null)
    {
        // The save stays in memory over the restart below; the other start-up flags are the real ones, so the
        // map start restores the heaps on a shown campus.
        Global.LoadFlags[0] = static () => true;
        var data = GameDataManager.instance;
        data.SetGuideStepId(10);
        var map = data.GetData().maps.First(m => m.id == 1);
        map.offLineHour = hour;
        var dorm = map.buildings.First(b => b.id == (int)BuildingID.Dormitory);
        foreach (var r in dorm.rooms.Where(r => r.id == (int)RoomID.BedRoom)) r.isBuilt = 0;
        foreach (int i in builtBedrooms ?? [0, 1]) dorm.rooms[i].isBuilt = 1;
        dorm.rooms[Office].isBuilt = 1;
        foreach (var it in dorm.rooms[Office].items) it.Lv = 1;
        map.rubbishPointsDic["Dormitory0"] = heaps.Select(p => new RubbishData { pointId = p, rubbishType = 0 }).ToList();
        prepare?.Invoke(map);
        Assert.True(data.SaveGame());
        GameDataManager.ResetForTests();
        // the managers the start-up brings; the map start brings the saved heaps back once the tutorial is idle
        _ = AudioManager.GetInstance(); _ = EffectManager.GetInstance(); _ = GuideManager.GetInstance();
        _gm = StartMap();
        Assert.True(Host.RunUntil(() => Global.IsLoadDone, 600), "the map did not finish loading");
        Host.Step();
        return Manager(0);
    }

    SuGuan Manager(int dormIdx)
    {
        var office = _gm.GetRoom(BuildingID.Dormitory, dormIdx, Office)!;
        return office.GetComponentsInChildren<SuGuan>(true).Single();
    }

    Building Dorm => _gm.GetBuilding(BuildingID.Dormitory, 0)!;
    Room OfficeRoom => _gm.GetRoom(BuildingID.Dormitory, 0, Office)!;
    static int Hour => TimeManager.GetInstance().GetCurrentHour();
    static int Minute => TimeManager.GetInstance().GetCurrentMinute();
    static List<string> Saved() => GameDataManager.instance.GetMapData().rubbishPointsDic["Dormitory0"].Select(r => r.pointId).ToList();
    int Heaps() => Dorm.GetComponentsInChildren<RubbishPoint>(false).Count(p => p.IsHad);
    bool InOffice(SuGuan m) => m.IsInRoom && m.TargetUid == OfficeRoom.Uid;

    [Fact]
    public void The_manager_comes_with_its_built_office_only()
    {
        Start(12, [], prepare: m => m.buildings.Where(b => b.id == (int)BuildingID.Dormitory).ElementAt(1).isBuilt = 1);
        var m = Manager(0);
        Assert.True(m.isActiveAndEnabled);
        Assert.Same(OfficeRoom, m.WorkRoom);
        Assert.Same(Dorm, m.mBuilding);
        Assert.Equal([0, 1, 3, 5], m.SuShes.Select(r => r.index));
        Assert.Equal(RoleID.SuGuan, m.RoleId);
        Assert.Same(m.Routine, m.m_CurrentRE);
        // the second dormitory's office is not built: its manager sleeps in the scene, unseen
        Assert.False(Manager(1).sceneObject.activeInHierarchy);
        Assert.False(LoggedContains("没有找到宿管室"));
    }

    [Fact]
    public void At_seven_it_sweeps_every_heap_of_the_built_bedrooms_in_order_and_goes_home()
    {
        // a heap in bedroom 0, two in bedroom 1
        var m = Start(6, ["1_2", "0_1", "1_0"]);
        Assert.True(Host.RunUntil(() => Heaps() == 3, 600), "the saved heaps did not come back");
        Assert.Equal(3, Saved().Count);

        Assert.True(Host.RunUntil(() => Hour == 7, GameHour * 2), "the clock did not reach 7:00");
        Assert.True(Host.RunUntil(() => m.IsPlayingDaSao, GameHour), "the tour did not start");
        Assert.True(Dorm.suGuanIsDaSao);
        Assert.Equal(RoomID.BedRoom, _gm.GetRoom(m.TargetUid)!.id);
        Assert.Equal(0, _gm.GetRoom(m.TargetUid)!.index);
        // the office's two tools at level 1 take a second each off the 15 s of a sweep
        Assert.Equal(13f, m.DaSaoCd, 3);
        Assert.Equal(SuGuan.BroomProp, m.GetObjectShow());
        Assert.Equal(ActionName.DaSao, m.GetWishingAniName());
        var heap = Dorm.GetRubbishPositionById(0, 1)!;
        Assert.True(Vector3.Distance(heap.transform.position, m.transform.position) < 1.5f, "it sweeps away from the heap");

        // the heaps there were when the tour began, bedroom 0 first, spot by spot; no heap appears during the tour
        var atStart = Saved();
        Assert.Contains("0_1", atStart);
        var order = new List<string>();
        var left = atStart;
        Assert.True(Host.RunUntil(() =>
        {
            var now = Saved();
            Assert.Empty(now.Except(left));
            order.AddRange(left.Except(now));
            left = now;
            return m.IsEndDaSao;
        }, GameHour * 4), "the tour did not end");
        Assert.Equal(atStart.OrderBy(p => p[0]).ThenBy(p => p[2]), order);
        Assert.Empty(Saved());
        Assert.Equal(0, Heaps());
        Assert.False(Dorm.suGuanIsDaSao);
        Assert.True(Dorm.IsInvoking(nameof(Building.CreateSuSheRubbish)), "heaps do not come again after the tour");

        // back in the office, strolling there for the rest of the day although new heaps come
        Assert.True(Host.RunUntil(() => InOffice(m) && m.Routine._curMENameEnum == Step.Idle, GameHour), "it did not go home");
        Assert.True(Host.RunUntil(() => Heaps() > 0, GameHour), "no new heap came");
        for (int i = 0; i < 20; i++)
        {
            Host.Step(GameHour / 10);
            Assert.True(InOffice(m), "it left the office again at " + Hour + ":" + Minute);
        }
    }

    [Fact]
    public void With_no_heap_at_seven_the_tour_ends_at_once_and_it_stays_in_the_office()
    {
        var m = Start(7, [], builtBedrooms: []);
        Assert.True(Host.RunUntil(() => m.IsEndDaSao, GameHour / 2), "the empty tour did not end");
        Assert.False(m.IsPlayingDaSao);
        Assert.False(Dorm.suGuanIsDaSao);
        Assert.True(Host.RunUntil(() => InOffice(m), GameHour / 2), "it did not go back in");
        for (int i = 0; i < 10; i++)
        {
            Host.Step(GameHour / 5);
            Assert.True(InOffice(m));
        }
    }

    [Fact]
    public void A_sweep_under_way_at_eight_pm_ends_then_the_manager_goes_home_and_leaves_the_rest()
    {
        var m = Start(19, ["0_0", "0_1", "0_2", "0_3"], builtBedrooms: [0]);
        Assert.True(Host.RunUntil(() => Hour == 20, GameHour * 2), "the clock did not reach 20:00");
        Assert.True(m.IsPlayingDaSao, "no sweep under way at 20:00");
        var before = Saved();
        string sweeping = "0_" + _gm.GetRoom(m.TargetUid)!.RubbishPoints[0];
        Assert.InRange(before.Count, 1, 3);

        // the sweep runs to its end, the heap goes; heaps come again from now on, and the rest stay for tomorrow
        Assert.True(Host.RunUntil(() => !m.IsPlayingDaSao, GameHour), "the sweep did not end");
        Assert.DoesNotContain(sweeping, Saved());
        Assert.Subset(Saved().ToHashSet(), before.Where(p => p != sweeping).ToHashSet());
        Assert.True(m.IsEndDaSao);
        Assert.False(Dorm.suGuanIsDaSao);
        Assert.True(Dorm.IsInvoking(nameof(Building.CreateSuSheRubbish)));
        Assert.True(Host.RunUntil(() => InOffice(m), GameHour), "it did not go home");
        var left = Saved();
        Host.Step(GameHour);
        Assert.False(m.IsPlayingDaSao);
        Assert.True(InOffice(m));
        Assert.Subset(Saved().ToHashSet(), left.ToHashSet());
    }

    [Fact]
    public void Its_day_bed_at_night_washing_the_morning_call_and_the_toilet_then_the_night_call()
    {
        var m = Start(4, []);
        var holder = m.transform.parent!;
        var bed = holder.Find(SuGuan.BedPointName)!;
        var call = holder.Find(SuGuan.CallPointName)!;

        // before 5 it walks to its bed and sleeps there; the day's flags are cleared
        Assert.True(Host.RunUntil(() => m.CurAction == Act.ShuiJiao && m.GetWishingAniName() == ActionName.ShuiJiao, GameHour / 2), "it did not go to bed");
        Assert.True(Vector3.Distance(m.transform.position, bed.position) < 0.01f);
        Assert.False(m.IsEndQihuang || m.IsEndShuiJiao || m.isEndLaShi || m.IsEndDaSao);

        // at 5 it gets up, washes at its basin, leaves the office and rings the bell at the call point
        Assert.True(Host.RunUntil(() => m.CurAction == Act.XiShu, GameHour * 2), "it did not wash");
        Assert.Equal(5, Hour);
        Assert.Equal(ActionName.XiShu, m.GetWishingAniName());
        Assert.True(Host.RunUntil(() => m.CurAction == Act.HanHuaEnd, GameHour / 2), "it did not ring the morning call");
        Assert.Equal(SuGuan.BellProp, m.GetObjectShow());
        Assert.Equal(ActionName.HuHan, m.GetWishingAniName());
        Assert.False(m.IsInRoom);
        Assert.True(Vector3.Distance(m.transform.position, call.position) < 1f);
        Assert.True(Vector3.Dot(m.transform.forward, call.forward) > 0.99f);

        // the call ends, the bell goes, it uses the toilet back in the office and strolls there
        Assert.True(Host.RunUntil(() => m.IsEndQihuang, GameHour / 2), "the morning call did not end");
        Assert.Equal("", m.GetObjectShow());
        Assert.True(Host.RunUntil(() => m.CurAction == Act.LaShi, GameHour), "it did not use the toilet");
        Assert.True(m.IsInRoom);
        Assert.Equal(ActionName.LaShi, m.GetWishingAniName());
        Assert.True(Host.RunUntil(() => m.isEndLaShi && m.Routine._curMENameEnum == Step.Idle, GameHour / 2), "it did not stroll after the toilet");
        Assert.Equal(5, Hour);
        Assert.True(InOffice(m));

        // the night: the call at 23, then it stands in the office until bedtime clears the flags again
        Assert.True(Host.RunUntil(() => Hour == 23, GameHour * 19), "the clock did not reach 23:00");
        Assert.True(Host.RunUntil(() => m.IsEndShuiJiao, GameHour / 2), "no night call");
        Assert.True(Host.RunUntil(() => InOffice(m) && m.Routine._curMENameEnum == Step.DoNothing, GameHour / 2), "it did not go back in after the night call");
        Assert.Equal(23, Hour);
        Assert.True(Host.RunUntil(() => m.CurAction == Act.ShuiJiao, GameHour * 2), "it did not go to bed after midnight");
        Assert.Equal(0, Hour);
        Assert.False(m.IsEndQihuang || m.IsEndShuiJiao || m.isEndLaShi || m.IsEndDaSao);
    }
}
