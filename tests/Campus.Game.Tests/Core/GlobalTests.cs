/*
 * Pins the numeric rules of Global: how building, room, item and point indices pack into one uint,
 * how security odds and intervals are worked out, and how the list, map, geometry and date helpers
 * treat edge input. The tests call Global's static methods directly and steer them through static
 * hooks such as LoadFlags and ResolveRoom, stored settings or a manual clock. Random results are
 * sampled many times and checked against a range. Where a helper repairs or refuses bad input, its
 * log text is checked too.
 */
using Campus.Engine;
using System.Numerics;

namespace Campus.Game.Tests.Core;

public class GlobalTests : GameTestBase
{
    /// <summary>
    /// Rebuilds the packed layout by hand: 4 bits of point at the bottom, 8 of item, 8 of room, 4
    /// of building index, then the building id from bit 24. Being separate from Global's own
    /// packing, it catches a mistake that encoder and decoder share. Fields(1, 1, 3, 1, 2) is
    /// 0x01103012.
    /// </summary>
    static uint Fields(uint b, uint bi, uint r, uint i, uint p) => (b << 24) | (bi << 20) | (r << 12) | (i << 4) | p;

    [Fact]
    public void Packed_uid_of_a_register_point_encodes_and_decodes_field_by_field()
    {
        uint building = Global.GetBuildingUid(BuildingID.Register, 0);
        uint room = Global.GetRoomUid(BuildingID.Register, 0, 2);
        uint item = Global.GetItemUid(room, 0);
        uint point = Global.GetPointUid(item, 1);

        // Indices are stored plus one, so that a zero field can mean "absent": building index 0 is
        // stored as 1 and room index 2 as 3.
        Assert.Equal(Fields(1, 1, 0, 0, 0), building);
        Assert.Equal(Fields(1, 1, 3, 0, 0), room);
        Assert.Equal(Fields(1, 1, 3, 1, 0), item);
        Assert.Equal(Fields(1, 1, 3, 1, 2), point);
        Assert.Equal(room, Global.GetRoomUid(building, 2));

        Assert.True(Global.GetIDs(point, out var bId, out int bIdx, out int rIdx, out int iIdx, out int pIdx));
        Assert.Equal((BuildingID.Register, 0, 2, 0, 1), (bId, bIdx, rIdx, iIdx, pIdx));
        Assert.Equal((bId, bIdx, rIdx, iIdx, pIdx),
            (Global.GetBuildingID(point), Global.GetBuildingIdx(point), Global.GetRoomIdx(point), Global.GetItemIdx(point), Global.GetPointIdx(point)));
        Assert.True(Global.IsPoint(point) && Global.IsItem(point) && Global.IsRoom(point));

        Assert.Equal(room, Global.GetRoomUid(point));
        Assert.Equal(item, Global.GetItemUid(point));
        Assert.Equal(building, Global.GetBuildingUid(point));
        // Absent parts hold zero, and taking the one off again gives -1, so a building uid reports
        // -1 for its room, item and point.
        Assert.Equal((-1, -1, -1), (Global.GetRoomIdx(building), Global.GetItemIdx(building), Global.GetPointIdx(building)));
        Assert.False(Global.IsRoom(building) || Global.IsItem(room) || Global.IsPoint(item));
    }

    /// <summary>
    /// The stored plus one lowers the largest usable index: 14 fills a 4-bit field as 15 and 254
    /// fills an 8-bit field as 255. One more would need another bit.
    /// </summary>
    [Theory]
    [InlineData(BuildingID.HD_TiYuGuan, 14, 254, 254, 14)]
    [InlineData(BuildingID.Gate, 0, 0, 0, 0)]
    public void Packed_uid_round_trips_at_the_field_limits(BuildingID b, int bi, int r, int i, int p)
    {
        uint uid = Global.GetPointUid(Global.GetItemUid(Global.GetRoomUid(b, bi, r), i), p);
        Global.GetIDs(uid, out var b2, out int bi2, out int r2, out int i2, out int p2);
        Assert.Equal((b, bi, r, i, p), (b2, bi2, r2, i2, p2));
    }

    [Fact]
    public void Load_is_done_only_when_all_six_managers_are_ready()
    {
        var flags = new bool[6];
        // Each callback needs its own copy j; capturing k would make them share one variable that
        // ends at 6, past the array.
        for (int k = 0; k < 6; k++) { int j = k; Global.LoadFlags[j] = () => flags[j]; }
        flags[1] = flags[2] = flags[3] = flags[4] = true;
        Assert.False(Global.IsLoadDone);
        // Four of six flags are set, so full progress reads as 4/6; once the rest are ready, the
        // argument 0.5 comes back unchanged.
        Assert.Equal(4f / 6f, Global.LoadProgress(1f), 5);
        Assert.True(LoggedContains("GameDataManager 没有加载完"));
        flags[0] = flags[5] = true;
        Assert.True(Global.IsLoadDone);
        Assert.Equal(0.5f, Global.LoadProgress(0.5f), 5);
    }

    [Fact]
    public void Money_addition_of_a_uid_without_a_room_or_an_unregistered_room_is_1()
    {
        Assert.Equal(1f, Global.MoneyAddition(Global.GetBuildingUid(BuildingID.Canteen, 0), BuildingID.Canteen));
        Assert.Equal(1f, Global.MoneyAddition(Global.GetRoomUid(BuildingID.Canteen, 0, 0), BuildingID.Canteen));
        Global.ResolveRoom = (uint uid, out int roomId, out float buff) => { roomId = 6; buff = 2f; return true; };
        Assert.Equal(2f, Global.MoneyAddition(Global.GetRoomUid(BuildingID.Canteen, 0, 0), BuildingID.Canteen));
    }

    /// <summary>
    /// More guards shorten the wait. At 100 guards both ends are 180, so the range has shrunk to a
    /// single value.
    /// </summary>
    [Theory]
    [InlineData(4, 180f, 300f)]
    [InlineData(1, 300f, 600f)]
    [InlineData(100, 180f, 180f)]
    public void Security_event_interval_lies_in_its_range(int guards, float min, float max)
    {
        for (int k = 0; k < 200; k++)
        {
            float v = Global.GetAnBaoEventInterval(guards);
            Assert.InRange(v, min, max);
            Assert.Equal(MathF.Floor(v), v);
        }
        Assert.Equal(0f, Global.GetAnBaoEventInterval(0));
    }

    [Theory]
    [InlineData(false, 100f, 1, 1)]
    [InlineData(true, 0f, 1, 1)]
    [InlineData(true, 20f, 1, 1)]
    [InlineData(true, 40f, 1, 2)]
    [InlineData(true, 100f, 1, 7)]
    public void Security_event_level_draws_from_its_range(bool anyGuard, float ability, int min, int max)
    {
        var seen = new HashSet<int>();
        // Both ends of the range must turn up, hence the many draws: if seven levels were equally
        // likely, the chance of missing a given one would be (6/7)^400, practically nil.
        for (int k = 0; k < 400; k++) seen.Add(Global.GetAnBaoEventLv(anyGuard, ability));
        Assert.Equal(min, seen.Min());
        Assert.Equal(max, seen.Max());
    }

    /// <summary>
    /// The rate is (base + add * (level - 1)) / (need * event level), capped at 1. First row: 50 +
    /// 10 * 2 = 70, over 100 * 2, gives 0.35. A need of 0 gives 1, and the AbilityUp row ends at
    /// 0.6 where 40 over 100 alone would be 0.4.
    /// </summary>
    [Theory]
    [InlineData(50f, 10f, 3, AnBaoSkillType.NoSkill, 0f, 100f, 2, 0.35f)]
    [InlineData(500f, 0f, 1, AnBaoSkillType.NoSkill, 0f, 10f, 1, 1f)]
    [InlineData(40f, 0f, 1, AnBaoSkillType.AbilityUp, 100f, 100f, 1, 0.6f)]
    [InlineData(40f, 0f, 1, AnBaoSkillType.NoSkill, 0f, 0f, 3, 1f)]
    public void Security_success_rate_follows_ability_over_need_and_never_exceeds_1(float a1, float add, int lv,
        AnBaoSkillType skill, float skillValue, float need, int eventLv, float expected)
    {
        Assert.Equal(expected, Global.GetAnBaoEventSuccessRate(a1, add, lv, skill, skillValue, need, eventLv), 4);
    }

    [Fact]
    public void Shuffle_keeps_the_elements_and_draws_nothing_for_short_lists()
    {
        var list = Enumerable.Range(0, 20).ToList();
        Global.Shuffle(list);
        Assert.Equal(Enumerable.Range(0, 20), list.Order());
        Assert.NotEqual(Enumerable.Range(0, 20), list);

        // Equal seeds give equal first numbers, so if shuffling an empty or one-element list used
        // up a draw, the two numbers would differ.
        RandomSource.Seed(7);
        Global.Shuffle(new List<int>());
        Global.Shuffle(new List<int> { 5 });
        int next = RandomSource.Range(0, 1_000_000);
        RandomSource.Seed(7);
        Assert.Equal(RandomSource.Range(0, 1_000_000), next);
    }

    [Theory]
    [InlineData(7, "c", "强制获取最后一位")]
    [InlineData(3, "c", "强制获取最后一位")]
    [InlineData(1, "b", null)]
    [InlineData(-1, "a", "below 0")]
    public void SaveGetValue_clamps_into_the_list(int index, string expected, string? warning)
    {
        Assert.Equal(expected, Global.SaveGetValue(new List<string> { "a", "b", "c" }, index));
        if (warning != null) Assert.True(LoggedContains(warning));
        else Assert.Empty(Logged);
    }

    /// <summary>
    /// With no element to clamp to, the result is the type's default, 0 for int, and the log entry
    /// is an error.
    /// </summary>
    [Fact]
    public void SaveGetValue_of_an_empty_list_logs_and_gives_the_default()
    {
        Assert.Equal(0, Global.SaveGetValue(new List<int>(), 0));
        Assert.Contains(Logged, e => e.level == LogLevel.Error);
    }

    [Fact]
    public void Remove_destroys_and_drops_a_range_and_refuses_a_start_past_the_end()
    {
        var objs = Enumerable.Range(0, 4).Select(i => new SceneObject("o" + i)).ToList();
        // A separate list, so objs still holds the removed objects for the existence checks below.
        var list = new List<SceneObject>(objs);
        Global.Remove(list, 5, 1);
        Assert.Equal(4, list.Count);
        Assert.True(LoggedContains("要删除的list出现错误"));

        Global.Remove(list, 1, 2);
        Host.Step();
        Assert.Equal([objs[0], objs[3]], list);
        Assert.False(SceneObject.Exists(objs[1]) || SceneObject.Exists(objs[2]));
        Assert.True(SceneObject.Exists(objs[0]));
    }

    [Theory]
    [InlineData(null, MapID.QingBei)]
    [InlineData(2, MapID.ChuShi)]
    [InlineData(3, MapID.JiXie)]
    [InlineData(4, MapID.QingBei)]
    [InlineData(0, MapID.QingBei)]
    [InlineData(99, MapID.QingBei)]
    public void The_current_map_comes_from_the_settings_and_is_always_a_campus_map(int? stored, MapID expected)
    {
        if (stored is int v) Settings.SetInt("CurMapID", v);
        // The reset comes after the setting is stored, so the map is read afresh from it. An unset
        // value, 0, 4 and 99 fall back to QingBei.
        SingletonRegistry.ResetAllForTests();
        Assert.Equal(expected, Global.curMapID);
        Assert.True(Global.IsFirstSend);
    }

    [Theory]
    [InlineData(RoomType.ShiTang, true)]
    [InlineData(RoomType.TuShuGuan, true)]
    [InlineData(RoomType.JiaoShi, false)]
    [InlineData(RoomType.CeSuo, false)]
    [InlineData(RoomType.TiYuGuan, false)]
    public void Rooms_that_need_a_worker(RoomType type, bool expected) => Assert.Equal(expected, Global.IsNeedWorker(type));

    [Fact]
    public void Geometry_and_text_helpers()
    {
        // Height is ignored: offsets of 3 and 4 give 5 although the heights differ by 14. The next
        // result keeps two decimals of the root of 2.
        Assert.Equal(5f, Global.GetDistanceOnYPlane(new Vector3(0, 10, 0), new Vector3(3, -4, 4)));
        Assert.Equal(1.41f, Global.GetDistanceOnYPlane(Vector3.Zero, new Vector3(1, 0, 1)));
        Assert.True(Global.LineCircleIntersection(Vector3.Zero, new Vector3(-5, 0, 0.5f), new Vector3(5, 0, 0.5f), 1f) >= 0);
        Assert.True(Global.LineCircleIntersection(Vector3.Zero, new Vector3(-5, 0, 2f), new Vector3(5, 0, 2f), 1f) < 0);
        Assert.Equal("Gold +5", Global.GetExcludeRichString("<color=#ff0>Gold</color> <b>+5</b>"));
        Assert.Equal(["3.99", "7.99"], Global.GetPriceFromat());
        Assert.True(Global.isStudentOrCustomer(RoleID.Customer));
    }

    [Fact]
    public void Pass_expiry_is_midnight_a_week_or_a_month_ahead()
    {
        // February has no 31st, so a month ahead lands on the 28th; the 15:30 time of day is
        // dropped from both results.
        Host.Time.Device = new ManualDeviceClock(new DateTime(2026, 1, 31, 15, 30, 0));
        Assert.Equal(new DateTime(2026, 2, 7), Global.Timer(TeQuanType.week));
        Assert.Equal(new DateTime(2026, 2, 28), Global.Timer(TeQuanType.month));
    }
}
