/*
 * Covers how characters enter the game and where they may go: template names, spawn points,
 * hiring, limits on repeat visits, and a faulty room script. The name, interval and limit rules
 * are static calls tried with rows of inputs, and the spawn points use small spawners built by
 * hand. The remaining tests load map 1, where posts, money and rooms are shared state in the
 * managers, so their steps build on one another and must keep their order. The script test also
 * swaps the global config reader and puts it back.
 */
using Campus.Engine;

namespace Campus.Game.Tests.Characters;

/// <summary>The spawner's rules, the staff posts and the visit limits, on map 1 as a new game.</summary>
public class SpawnerTests : CampusTestBase
{
    /// <summary>
    /// Student bodies run from 0 to 2, so 7 becomes 2. Some kinds borrow another's template:
    /// GuiTaiYuan takes KuaiDiYuan, DaFan takes ChuShi and TuShuGuan takes DengJiYuan. A customer's
    /// body number goes into the name as it is, and a kind without a template yields an empty name.
    /// </summary>
    [Theory]
    [InlineData(RoleID.XueSheng, 1, "XueSheng_1")]
    [InlineData(RoleID.XueSheng, 7, "XueSheng_2")]      // clamped to the three bodies
    [InlineData(RoleID.LaoShi, 5, "LaoShi_1")]
    [InlineData(RoleID.GuiTaiYuan, 0, "KuaiDiYuan_1")]
    [InlineData(RoleID.ShouYinYuan, 1, "ShouYinYuan_0")]
    [InlineData(RoleID.DaFan, -1, "ChuShi_1")]
    [InlineData(RoleID.TuShuGuan, -1, "DengJiYuan_1")]
    [InlineData(RoleID.Customer, 4, "NPC_SJSJ_4")]
    [InlineData(RoleID.XiaoZhang, 0, "")]
    public void Template_names_follow_the_role_and_body(RoleID id, int body, string name)
    {
        Assert.Equal(name, Spawner.getFileName(id, body));
        // The empty name comes with a logged message, so an unmapped kind can be noticed.
        if (name == "") Assert.True(LoggedContains("没有找到该类型:XiaoZhang"));
    }

    [Fact]
    public void Every_template_the_spawner_asks_for_exists()
    {
        // Registered first, then the listed kinds are tried with bodies 0 to 2. A name that
        // getFileName yields without a matching registration fails with its kind and body in the
        // message.
        RoleTemplates.Register(Resources.Store);
        foreach (var id in new[] { RoleID.XueSheng, RoleID.KuaiDiYuan, RoleID.GuiTaiYuan, RoleID.ShouYinYuan, RoleID.LaoShi, RoleID.YiSheng, RoleID.ChuShi, RoleID.SuGuan, RoleID.DaFan, RoleID.DengJiYuan, RoleID.TuShuGuan })
            for (int body = 0; body < 3; body++)
                Assert.True(Resources.Exists(Spawner.RolePrefabsPath + "/" + Spawner.getFileName(id, body)), id + " " + body);
    }

    /// <summary>
    /// Replaces the current spawner with one that has the given number of points. The host is
    /// stepped so that the old instance is gone before the new one is added. The Points object and
    /// its children must exist before AddComponent, because callers read spawnerPoints right after
    /// it with no step between.
    /// </summary>
    Spawner SpawnerWith(int points)
    {
        Spawner.DestroyInstance();
        Host.Step();
        var o = new SceneObject("Spawner");
        o.transform.position = new System.Numerics.Vector3(5, 0, 5);
        var p = new SceneObject("Points", o.transform);
        for (int i = 0; i < points; i++) new SceneObject(i.ToString(), p.transform);
        return o.AddComponent<Spawner>();
    }

    [Fact]
    public void Spawn_points_stay_within_the_list_even_with_fewer_than_four()
    {
        var sp = SpawnerWith(2);
        Assert.Equal(2, sp.spawnerPoints.Count);
        // Index -1 draws a point at random, so one try proves little. If the draw ran over four
        // with two points present, about half the tries would miss, and passing 40 by luck is next
        // to impossible.
        for (int i = 0; i < 40; i++)
        {
            Assert.Contains(sp.GetSpawnerPoint(-1, Spawner.SpawnerPointType.Student), sp.spawnerPoints);
            Assert.Contains(sp.GetSpawnerPoint(9, Spawner.SpawnerPointType.Student), sp.spawnerPoints);
        }
        Assert.Same(sp.spawnerPoints[1], sp.GetSpawnerPoint(1, Spawner.SpawnerPointType.Worker));
        Assert.Same(sp.transform, sp.GetSpawnerPoint(-2, Spawner.SpawnerPointType.Student));   // the tutorial's student

        // With six points students keep to the first four: index 5 becomes 3 for a student, while
        // LuRen gets point 5 itself.
        var six = SpawnerWith(6);
        var firstFour = six.spawnerPoints.Take(4).ToList();
        for (int i = 0; i < 40; i++) Assert.Contains(six.GetSpawnerPoint(-1, Spawner.SpawnerPointType.Student), firstFour);
        Assert.Same(six.spawnerPoints[3], six.GetSpawnerPoint(5, Spawner.SpawnerPointType.Student));
        Assert.Same(six.spawnerPoints[5], six.GetSpawnerPoint(5, Spawner.SpawnerPointType.LuRen));

        // With no points the spawner's own transform is handed out, so the caller still gets a
        // place.
        var none = SpawnerWith(0);
        Assert.Same(none.transform, none.GetSpawnerPoint(0, Spawner.SpawnerPointType.Car));
    }

    // stars, privilege factor, draw, seconds
    [Theory]
    [InlineData(0f, 1f, 0f, 6f)]
    [InlineData(0f, 1f, 0.5f, 12f)]
    [InlineData(2f, 1f, 0f, 2f)]
    [InlineData(2f, 1.2f, 1f, 5f)]     // the privilege brings customers more often
    [InlineData(0f, 0f, 0f, 6f)]       // no factor reads as none
    public void Customers_come_more_often_with_stars_and_the_privilege(float stars, float factor, float draw, float seconds)
        => Assert.Equal(seconds, Spawner.CustomerInterval(stars, factor, draw), 4);

    [Fact]
    public void Free_posts_are_filled_once_and_recruited_ones_only_by_hiring()
    {
        LoadMap1();
        var data = GameDataManager.instance;
        // Run twice on purpose: the second pass must find the free posts taken and add nobody.
        WorkManager.CheckWorker();
        WorkManager.CheckWorker();
        Assert.Equal([(int)RoleID.DengJiYuan], data.GetBuildingData((int)BuildingID.Register, 0).workers);
        Assert.Equal([(int)RoleID.DaFan], data.GetBuildingData((int)BuildingID.Canteen, 0).workers);
        // The office post has to be hired for, so the automatic filling leaves it empty.
        Assert.Empty(data.GetBuildingData((int)BuildingID.Office, 0).workers);

        // Comes before the broadcasts, since hiring and dismissal below are driven through events
        // and not by direct calls.
        WorkManager.Init();
        // 100 does not cover the cook's price, so the request must leave the worker list as it
        // was.
        data.SetMoney(100);
        EventManager.OnGuYong.BroadCastEvent(RoleID.ChuShi, -1);   // a cook costs 150
        Assert.Equal([(int)RoleID.DaFan], data.GetBuildingData((int)BuildingID.Canteen, 0).workers);
        data.SetMoney(1000);
        EventManager.OnGuYong.BroadCastEvent(RoleID.ChuShi, -1);
        Assert.Equal([(int)RoleID.DaFan, (int)RoleID.ChuShi], data.GetBuildingData((int)BuildingID.Canteen, 0).workers);
        // 1000 less 150: the price is taken once, and the refused request left no charge behind.
        Assert.Equal(850, data.GetMoney());
        EventManager.OnJieGu.BroadCastEvent([(int)BuildingID.Canteen], -1, RoleID.ChuShi);
        // The cook goes, while DaFan in the same building keeps its post.
        Assert.Equal([(int)RoleID.DaFan], data.GetBuildingData((int)BuildingID.Canteen, 0).workers);
        EventManager.OnJieGu.BroadCastEvent([(int)BuildingID.Canteen], -1, RoleID.DaFan);   // a free kind is never dismissed
        Assert.Equal([(int)RoleID.DaFan], data.GetBuildingData((int)BuildingID.Canteen, 0).workers);
    }

    // limit, has a record, the record, the span open now, allowed
    [Theory]
    [InlineData(StudentActivityLimitType.NoLimit, true, 0, 0, true)]
    [InlineData(StudentActivityLimitType.TimeLineLimit, false, 0, 1, true)]
    [InlineData(StudentActivityLimitType.TimeLineLimit, true, 1, 1, false)]   // visited in this span
    [InlineData(StudentActivityLimitType.TimeLineLimit, true, 0, 1, true)]    // visited in the morning span, now lunch
    [InlineData(StudentActivityLimitType.OneDayLimit, false, 0, 0, true)]
    [InlineData(StudentActivityLimitType.OneDayLimit, true, 2, 0, false)]     // once between two nights
    [InlineData(StudentActivityLimitType.HourLimit, true, 3, 0, false)]
    [InlineData(StudentActivityLimitType.HourLimit, true, 0, 0, true)]
    public void Visit_limits(StudentActivityLimitType limit, bool has, int record, int span, bool allowed)
        => Assert.Equal(allowed, Student.LimitAllows(limit, has, record, span));

    [Fact]
    public void An_hour_limited_room_is_allowed_again_after_three_hourly_countdowns()
    {
        var gm = LoadMap1();
        var toilet = gm.GetRoomsByType(RoomType.CeSuo)[0];
        toilet.IsBuilt = true;
        var s = new SceneObject("XueSheng").AddComponent<Student>();
        s.Init();
        // The toilet is built and the student has a registered bed before CheckEventPriority runs,
        // as its list is then expected to offer the toilet under the hour limit.
        s.RegisterPointUid = gm.GetItem(BuildingID.Dormitory, 0, 0, 0)!.points[0].uid;
        s.IsRegistered = true;
        s.CheckEventPriority();
        Assert.Contains(s.PriorityList, e => e.RoomType == RoomType.CeSuo && e.LimitType == StudentActivityLimitType.HourLimit);
        s.RecordVisit(RoomType.CeSuo, Student.VisitRecord(StudentActivityLimitType.HourLimit, 0));   // at 10:00
        // The visit at 10:00 records 3, and the countdowns at 11, 12 and 13 take it to 2, 1 and 0;
        // the limit blocks while it is above 0. The assertion comes before the countdown, so the
        // third pass still sees 1.
        for (int h = 11; h <= 13; h++)
        {
            Assert.False(Student.LimitAllows(StudentActivityLimitType.HourLimit, true, s.LimitDic[RoomType.CeSuo], 0), "blocked before " + h);
            s.PropertyReduceByHour();
        }
        // The entry stays in LimitDic after its count has run out; this lookup would throw if the
        // countdown removed it.
        Assert.True(Student.LimitAllows(StudentActivityLimitType.HourLimit, true, s.LimitDic[RoomType.CeSuo], 0));
        s.ClearLimitDic();
        Assert.Empty(s.LimitDic);
    }
}

/// <summary>A room script with faults that the content check would reject: the visit still ends.</summary>
public class FaultyScriptTests : CampusTestBase
{
    /// <summary>
    /// With the canteen's points taken, start item 1033 falls back to 1031, which points back to
    /// 1033. The visit has to notice that this item was tried already and turn to OutRoom, or it
    /// would go round for ever.
    /// </summary>
    [Fact]
    public void A_fallback_chain_that_comes_back_to_a_tried_item_ends_in_the_way_out_and_a_bad_get_type_finds_no_point()
    {
        // The reader is static, so it is kept here and restored in the finally block even when an
        // assertion fails; otherwise later tests could read the faulty canteen.
        var old = ConfigText.Reader;
        try
        {
            // Canteen: the counter falls back to the table and the table back to the counter; the basin has no valid get type.
            string canteen = "{\"roomId\":6,\"roomGetType\":0,\"isHaveIdle\":false,\"startTargetItemIds\":[1033],\"events\":["
                + "{\"targetItemId\":1033,\"useCount\":1,\"itemGetType\":1,\"successTarget\":5,\"failedTarget\":1031,\"conditionType\":4,\"headUIType\":1,\"addValueType\":2},"
                + "{\"targetItemId\":1031,\"useCount\":1,\"itemGetType\":1,\"successTarget\":1064,\"failedTarget\":1033,\"conditionType\":1,\"headUIType\":2,\"addValueType\":4},"
                + "{\"targetItemId\":1064,\"useCount\":1,\"itemGetType\":0,\"successTarget\":5,\"failedTarget\":5,\"conditionType\":1,\"headUIType\":1,\"addValueType\":2}]}";
            // Replaces the event config alone and passes other paths on. It is set before LoadMap1
            // so that the map is loaded with this script.
            ConfigText.Reader = path => path == "Config/eventConfig" ? "[" + canteen + "]" : old(path);
            var gm = LoadMap1();
            var room = gm.GetRoom(BuildingID.Canteen, 0, 0)!;
            foreach (var item in room.items)
                foreach (var p in item.points) p.isUsing = true;   // nothing free anywhere in the canteen
            var s = new SceneObject("XueSheng").AddComponent<Student>();
            s.RoleId = RoleID.XueSheng;
            s.IsInSchool = s.IsInRoom = true;
            s.SetRoomTarget(RoomID.CanteenRoom);
            var visit = new RE.RE_StudentRoutine(s);
            visit.OnEnter();
            // Checked without a host step: OnEnter itself follows the chain to its end.
            Assert.Equal(RE.RE_StudentRoutine.MetaEventName.OutRoom, visit._curMENameEnum);
            // The basin is reached through a success alone, so its bad get type must not have been
            // looked at yet.
            Assert.False(LoggedContains("无效的 itemGetType"));
            // Freed so that the 0 below, meaning no point, comes from the bad get type and not
            // from a lack of free points.
            foreach (var p in room.items.First(i => i.id == ItemID.XiShouChi_ST).points) p.isUsing = false;
            Assert.Equal(0u, visit.PointFor(ItemID.XiShouChi_ST));
            Assert.True(LoggedContains("无效的 itemGetType:0"));
        }
        finally { ConfigText.Reader = old; }
    }
}
