/*
 * Checks the map objects of the campus: how items queue and seat roles, how buildings, rooms and
 * items show and change their build state, and what runs when a job completes. Small rules are
 * tried on bare components, the rest on map 1 loaded as a new game. The completion tests clear
 * Calls, trigger a job or an event, and compare the recorded hook names in exact order, so
 * reordering a chain breaks them. Time passes only through Host.Step, where 60 frames make one
 * second.
 */
using System.Numerics;
using Campus.Engine;
using Objects;

namespace Campus.Game.Tests;

/// <summary>Queue slots, use-point choice, build states and the fixed completion chains of map 1.</summary>
public class CampusObjectTests : CampusTestBase
{
    /// <summary>
    /// Turns flat (x, z) pairs into control points at height 0 and returns the generated slots. The
    /// name "q" is what the error log is searched for.
    /// </summary>
    static List<QueuePoint> Slots(params (float x, float z)[] ctrl)
    {
        var list = new List<QueuePoint>();
        QueuePoint.Generate(ctrl.Select(p => new Vector3(p.x, 0, p.z)).ToList(), "q", list);
        return list;
    }

    [Fact]
    public void Queue_slots_one_per_full_two_units_plus_the_last_point()
    {
        // A length of 5 holds two full steps of 2, so it is cut into two parts of 2.5: slots at 0
        // and 2.5, plus the last point at 5. Each slot faces back towards the head of the queue.
        var five = Slots((0, 0), (0, 5));
        Assert.Equal(new[] { 0f, 2.5f, 5f }, five.Select(s => s.pos.Z));
        Assert.All(five, s => Assert.Equal(new Vector3(0, 0, -1), s.dir));

        var bent = Slots((0, 0), (1.5f, 0), (1.5f, 4));   // the first segment is too short for a slot
        // The 1.5 long segment gives no slot, so the queue starts at the corner. The 4 long one
        // gives slots at 0 and 2, then its end is added.
        Assert.Equal(new[] { new Vector3(1.5f, 0, 0), new Vector3(1.5f, 0, 2), new Vector3(1.5f, 0, 4) }, bent.Select(s => s.pos));

        // A single control point is logged as an error, and an empty list simply gives no slots.
        Assert.Empty(Slots((3, 3)));
        Assert.True(LoggedContains("排队点不能只有一个点！！！ q"));
        Assert.Empty(Slots());
    }

    [Fact]
    public void A_full_queue_turns_a_role_away_and_forgets_it()
    {
        var item = new SceneObject("item").AddComponent<Item>();
        // A 5 unit line gives three slots, so the fourth role finds the queue full.
        QueuePoint.Generate([Vector3.Zero, new Vector3(0, 0, 5)], "q", item._queuePoints);
        var roles = Enumerable.Range(0, 4).Select(_ => new SceneObject("r").AddComponent<Role>()).ToList();
        for (int i = 0; i < 3; i++) { Assert.True(item.StartQueue(roles[i], out var p)); Assert.Equal(item._queuePoints[i].pos, p.pos); }
        Assert.False(item.StartQueue(roles[3], out var none));
        // A refused role gets a default slot and is not put in the role list, so it holds no place
        // for later.
        Assert.Equal(default, none);
        Assert.Equal(roles.Take(3), item._queueRoles);
        Assert.True(item.IsFirstQueueRole(roles[0]));
        item.RemoveQueue(roles[0]);
        // Asking again while already queued does not add the role twice; it returns the slot for
        // its present place, now index 1.
        Assert.True(item.StartQueue(roles[2], out var moved));   // everyone behind moves up a slot
        Assert.Equal(item._queuePoints[1].pos, moved.pos);
    }

    [Fact]
    public void Map_queue_lines_give_slots_at_load()
    {
        var gm = LoadMap1();
        var desk = gm.GetItem(BuildingID.Register, 0, 0, 0)!;
        Assert.True(desk._queuePoints.Count >= 2);
        Assert.Equal(desk.queuePoints[0].position, desk._queuePoints[0].pos);
        Assert.True(gm.GetRoom(BuildingID.Register, 0, 0)!._queuePoints.Count >= 6);
    }

    /// <summary>
    /// Makes an item with one use point per role given. Uids count from 1 in that order, which
    /// leaves 0 free to mean "no point" in the test data.
    /// </summary>
    static Item PointItem(params RoleID[] roles)
    {
        var item = new SceneObject("item").AddComponent<Item>();
        foreach (var r in roles) item.points.Add(new Item.ItemPoint { roleId = r, uid = (uint)item.points.Count + 1 });
        return item;
    }

    /// <summary>
    /// The expected uid is the first free point open to the asker. EveryOne points admit any of the
    /// roles tried here, a customer may take a XueSheng point, and 0 means that nothing fits.
    /// </summary>
    [Theory]
    [InlineData(new[] { RoleID.LaoShi, RoleID.LaoShi }, RoleID.XueSheng, 0)]
    [InlineData(new[] { RoleID.EveryOne, RoleID.EveryOne }, RoleID.ChuShi, 1)]
    [InlineData(new[] { RoleID.LaoShi, RoleID.EveryOne }, RoleID.ChuShi, 2)]
    [InlineData(new[] { RoleID.LaoShi, RoleID.EveryOne }, RoleID.LaoShi, 1)]
    [InlineData(new[] { RoleID.DengJiYuan, RoleID.XueSheng }, RoleID.Customer, 2)]
    public void Use_point_choice(RoleID[] points, RoleID asker, int expectedUid)
    {
        var item = PointItem(points);
        Assert.Equal((uint)expectedUid, item.GetNoUsingPoint(asker)?.uid ?? 0);
        Assert.Equal(expectedUid != 0, item.IsHaveNoUsingPoint(asker, out _));
    }

    [Fact]
    public void Reserved_points_and_GetPoint()
    {
        var item = PointItem(RoleID.XueSheng, RoleID.XueSheng);
        item.StartUsePoint(1);
        Assert.Equal(2u, item.GetNoUsingPoint(RoleID.XueSheng)!.uid);
        item.StartUsePoint(2);
        // Reserving a uid that the item doesn't have must neither throw nor change the other
        // points.
        item.StartUsePoint(99);
        Assert.Null(item.GetNoUsingPoint(RoleID.XueSheng));
        // The two lookups differ when all points are taken: GetNoUsingPoint returns null, while
        // GetPoint still returns the first point for that role. GetPoint is null only when no
        // point fits the role, as for ChuShi below.
        Assert.Equal(1u, item.GetPoint(RoleID.XueSheng)!.uid);   // all reserved: the first
        item.EndUsePoint(1);
        Assert.Equal(1u, item.GetNoUsingPoint(RoleID.XueSheng)!.uid);
        Assert.Null(item.GetPoint(RoleID.ChuShi));
    }

    [Fact]
    public void Action_choice_falls_back_to_action_1()
    {
        var item = PointItem(RoleID.XueSheng);
        LoadMap1();
        // The strings are read as action ids; one that is no number ends up at action 1.
        Assert.Equal(2, item.GetActionConfig(["2"]).id);
        Assert.Equal(1, item.GetActionConfig(["x"]).id);
        // The choice among several ids is random, so 50 draws are collected to see both ids and
        // nothing else.
        var picks = Enumerable.Range(0, 50).Select(_ => item.GetActionConfig(["3", "5"]).id).ToHashSet();
        Assert.Equal(new HashSet<int> { 3, 5 }, picks);
    }

    [Fact]
    public void Template_start_shows_in_the_build_states()
    {
        var gm = LoadMap1();
        var dorm0 = gm.GetBuilding(BuildingID.Dormitory, 0)!;
        var dorm1 = gm.GetBuilding(BuildingID.Dormitory, 1)!;
        var clinic = gm.GetBuilding(BuildingID.Clinic, 0)!;
        Assert.True(dorm0.IsBuilt);
        // Only the room next in line can be built: the first is built, the second is NewBuild, and
        // the third waits in Default until the second is done.
        Assert.Equal(new[] { BulidState.Builded, BulidState.NewBuild, BulidState.Default }, dorm0.rooms.Take(3).Select(r => r.curBuildState));
        Assert.False(dorm1.IsBuilt);
        Assert.True(dorm1.IsPreBuilt);                 // the first dormitory is built
        Assert.Equal(BulidState.NewBuild, dorm1.curBuildState);
        // The plus sign must be visible with all its parents, whereas a built building has the tap
        // area itself switched off.
        Assert.True(dorm1.transform.Find("交互区域/outRoomGround/+HAO")!.sceneObject.activeInHierarchy);
        Assert.False(dorm0.transform.Find("交互区域")!.sceneObject.activeSelf);
        Assert.True(clinic.transform.Find("交互区域")!.sceneObject.activeInHierarchy);
        Assert.False(dorm1.rooms[0].transform.Find("环境")!.sceneObject.activeInHierarchy);

        var beds = dorm0.rooms[0].items;
        Assert.Equal(new[] { 1, 1, 0, 0 }, beds.Take(4).Select(b => b.Lv));
        Assert.True(beds[0].Model!.sceneObject.activeInHierarchy);
        Assert.Equal("Chuang1", beds[0].Model!.name);
        // The model node exists in the map even at level 0, but stays inactive until the item is
        // bought.
        Assert.False(beds[2].transform.Find("Chuang1")!.sceneObject.activeSelf);   // level 0 is not shown
        Assert.Equal(LocalText("text_20020"), dorm0.rooms[0].transform.Find("交互区域")!.sceneObject.GetComponent<WorldLabel>()!.text);
    }

    static string LocalText(string key) => global::Core.Data.TextManager.instance.GetString(key);

    [Fact]
    public void Room_job_finishes_through_the_building_in_the_fixed_order()
    {
        var gm = LoadMap1();
        Host.Step(20); // the map start's own calls (staff check) are over
        var dorm = gm.GetBuilding(BuildingID.Dormitory, 0)!;
        var rec = GameDataManager.instance.GetRoomData((int)BuildingID.Dormitory, 0, 1)!;
        // buildTime is what is left and allTime the whole length, both in seconds, so this is a 2
        // second job that has just begun.
        rec.buildTime = rec.allTime = 2;
        // Tells which room the running job belongs to: building type, building index, room index.
        rec.buildMassage = new BulidIndex((int)BuildingID.Dormitory, 0, 1);
        dorm.rooms[1].UpdateAllRoom(rec);
        Assert.Equal(BulidState.BuildIng, dorm.rooms[1].curBuildState);
        Assert.True(dorm.rooms[1].loadTime!.activeInHierarchy);
        // Cleared after the job has started, so that only its completion is recorded.
        Calls.Clear();
        // 62 frames are just over one second: the label shows one second left and no hook has run.
        // The next 62 pass the two second mark and complete the job.
        Host.Step(62);
        Assert.Equal("00:00:01", dorm.rooms[1].loadTime!.transform.Find("time")!.sceneObject.GetComponent<WorldLabel>()!.text);
        Assert.Empty(Calls);
        Host.Step(62);

        // "Customers" after the level total: the top bar's star refresh unlocks customers by stars.
        Assert.Equal(new[] { "CheckDoor", "EarnChanged", "LogRoom", "TotalLvRoom", "Customers", "TaskRoom", "TaskItem", "CheckWorker", "Business", "Rubbish", "StudentInfo" }, Calls);
        // Completion is written to the saved record too: built, level 1 and no time left.
        Assert.Equal((1, 1, 0f), (rec.isBuilt, rec.Lv, rec.buildTime));
        Assert.Equal(BulidState.Builded, dorm.rooms[1].curBuildState);
        Assert.False(dorm.rooms[1].loadTime!.activeSelf);
        Assert.Equal(BulidState.NewBuild, dorm.rooms[2].curBuildState);   // the next room became buildable
        Assert.Equal(BulidState.Default, dorm.rooms[3].curBuildState);
    }

    [Fact]
    public void Building_and_item_completion_chains_in_the_fixed_order()
    {
        var gm = LoadMap1();
        var dorm1 = gm.GetBuilding(BuildingID.Dormitory, 1)!;
        Calls.Clear();
        // No frame is run before the checks, so the whole chain has to finish inside the
        // broadcast.
        EventManager.OnBuildingCreate.BroadCastEvent(BuildingID.Dormitory, 1);
        // "Customers" is expected twice, once after the level total and once more at the very end.
        Assert.Equal(new[] { "CheckDoor", "LogBuilding", "EarnChanged", "TotalLvBuilding", "Customers", "TaskBuilding", "TaskRoom", "TaskItem",
                             "CheckWorker", "Business", "Rubbish", "Customers" }, Calls);
        Assert.True(dorm1.IsBuilt);
        Assert.Equal(1, GameDataManager.instance.GetBuildingData((int)BuildingID.Dormitory, 1).isBuilt);
        Assert.Equal(BulidState.NewBuild, dorm1.rooms[0].curBuildState);

        Calls.Clear();
        var bed = gm.GetItem(BuildingID.Dormitory, 0, 0, 2)!;
        EventManager.OnItemLevelUp.BroadCastEvent(BuildingID.Dormitory, 0, 0, 2);
        // An item raises the total through the overload that takes an amount, which the recorder
        // logs as "TotalLv+1".
        Assert.Equal(new[] { "EarnChanged", "LogItem", "TotalLv+1", "Customers", "TaskItem", "CheckWorker", "Smoke", "StudentInfo" }, Calls);
        Assert.Equal(1, bed.Lv);
        Assert.True(bed.Model!.sceneObject.activeInHierarchy);

        Calls.Clear();
        EventManager.OnItemLevelUp.BroadCastEvent(BuildingID.Dormitory, 0, 0, 2);
        Assert.Equal(2, bed.Lv);
        Assert.Equal("Chuang2", bed.Model!.name);   // the level-2 model replaced the old one in place
        // A frame is run before the children are counted; after it only the new model may be left
        // under the bed.
        Host.Step();
        Assert.Single(bed.transform.Children, c => c.name.StartsWith("Chuang", StringComparison.Ordinal));
    }

    [Fact]
    public void Room_sort_by_room_per_incoming_student()
    {
        var gm = LoadMap1();
        var classes = gm.GetRoomsByType(RoomType.JiaoShi);
        var (a, b) = (classes[0], classes[1]);
        // A room's score is its seats divided by one more than the students on their way, in whole
        // numbers. Here a has 8 / 2 = 4 and b has 4 / 1 = 4, so they tie.
        foreach (var d in a.items.Where(i => i.id == ItemID.KeZhuo_CG)) d.ChangeModel(1);           // 4 desks: 8 seats
        foreach (var d in b.items.Where(i => i.id == ItemID.KeZhuo_HX).Take(2)) d.ChangeModel(1);   // 4 seats
        (a.WillEnterRoleNum, b.WillEnterRoleNum) = (1, 0);   // scores 4 and 4
        Assert.Equal(0, a.CompareTo(b));
        // 8 / 3 is cut down to 2. The higher score sorts first, so b now leads. The shop check
        // below relies on the same cut: its 2 equals a's 2 only without the fraction.
        a.WillEnterRoleNum = 2;                             // 2 against 4
        var sorted = new List<Room> { a, b };
        sorted.Sort();
        Assert.Same(b, sorted[0]);
        var shop = gm.GetRoomsByType(RoomType.Shop)[0];
        shop.WillEnterRoleNum = 4;                          // 10 / 5 = 2
        Assert.Equal(0, shop.CompareTo(a));
    }

    [Theory]
    [InlineData(3725, "01:02:05")]
    [InlineData(36000, "10:00:00")]
    [InlineData(59, "00:00:59")]
    public void Job_time_text(float seconds, string text) => Assert.Equal(text, Room.FormatTime(seconds));

    /// <summary>
    /// Only the comma separates parts, and level 1 takes the first. The level is held within the
    /// written parts, so 0 and 3 give the nearest end; "3|5" has no comma and comes back whole.
    /// </summary>
    [Theory]
    [InlineData("7,8", 1, "7")]
    [InlineData("7,8", 2, "8")]
    [InlineData("7,8", 3, "8")]    // past the written parts: the last one
    [InlineData("7,8", 0, "7")]    // not bought: the first one
    [InlineData("3|5", 4, "3|5")]
    public void Action_part_by_level(string actionName, int lv, string part) => Assert.Equal(part, Item.ActionPart(actionName, lv));

    [Fact]
    public void Taps_open_the_popup_of_the_state()
    {
        var gm = LoadMap1();
        var opened = new List<string>();
        using var _ = new Releases(
            EventManager.OnShowBuilding.Subscribe((b, i, st) => opened.Add($"building {b} {i} {st}")),
            EventManager.OnShowBuildEvent.Subscribe((b, i, r, st) => opened.Add($"build {b} {i} {r} {st}")),
            EventManager.OnShowBagUI.Subscribe((b, i, r, _) => opened.Add($"bag {b} {i} {r}")));
        // Invokes the tap handler directly with a null argument, so no pointer position or hit
        // test plays a part.
        static void Tap(Transform t) => t.sceneObject.GetComponent<TapArea>()!.onTap.Invoke(null!);
        var dorm0 = gm.GetBuilding(BuildingID.Dormitory, 0)!;
        Tap(gm.GetBuilding(BuildingID.Dormitory, 1)!.transform.Find("交互区域/outRoomGround")!);
        Tap(dorm0.rooms[0].transform.Find("交互区域")!);
        Tap(dorm0.rooms[1].transform.Find("交互区域")!);
        Tap(dorm0.rooms[2].transform.Find("交互区域")!);
        // Four taps give three popups: the third room is still in Default, so its tap only logs
        // the refusal checked next.
        Assert.Equal(new[] { "building Dormitory 1 NewBuild", "bag Dormitory 0 0", "build Dormitory 0 1 NewBuild" }, opened);
        Assert.True(LoggedContains("不能对其进行建造"));
        Assert.False(dorm0.transform.Find("交互区域/outRoomGround")!.sceneObject.activeInHierarchy);   // a built lot takes no tap
    }

    /// <summary>
    /// Releases the event subscriptions when the test ends, even if an assertion fails.
    /// </summary>
    sealed class Releases(params IRelease[] subs) : IDisposable
    {
        public void Dispose() { foreach (var s in subs) s.Release(); }
    }

    [Fact]
    public void Dorm_manager_tools_shorten_the_sweep()
    {
        LoadMap1();
        var room = GameDataManager.instance.GetRoomData((int)BuildingID.Dormitory, 0, 4)!;
        Assert.Equal(0f, GameManager.GetSuSheItemCdAdd(BuildingID.Dormitory, 0, 4));
        // The levels are set straight in the saved room record, and the next call already sees
        // them. The two tools together take 2.5 off; a building index that doesn't exist gives 0
        // and no error.
        room.items.First(i => i.id == (int)ItemID.TuoBaChe).Lv = 2;
        room.items.First(i => i.id == (int)ItemID.GongJuJia).Lv = 1;
        Assert.Equal(-2.5f, GameManager.GetSuSheItemCdAdd(BuildingID.Dormitory, 0, 4));
        Assert.Equal(0f, GameManager.GetSuSheItemCdAdd(BuildingID.Dormitory, 7, 4));
    }

    [Fact]
    public void A_second_good_buff_extends_the_running_one()
    {
        var gm = LoadMap1();
        var b = gm.GetBuilding(BuildingID.Canteen, 0)!;
        var notices = new List<(UIMainUICtrl.LeftUIName, int)>();
        var sub = EventManager.OnLeftUIShow.Subscribe((n, d) => notices.Add((n, d)));
        // The type is entered by hand so that its removal can be seen when another kind of buff
        // takes over.
        SpecialEventManager.instance.BuffTypes.Add(SpecialAwardType.MoneyBuff);
        var fx1 = b.transform.Find("FXBUFF1")!.sceneObject;
        var fx2 = b.transform.Find("FXBUFF2")!.sceneObject;

        // The first argument picks the length: false gives 600 seconds, true gives 1200.
        b.StartGoodSEBuff(false, SpecialAwardType.MoneyBuff, 2f);
        Assert.True(b.IsBuffed && fx1.activeSelf);
        Host.Step(60 * 100);
        int left = b.BuffTimeLeft;
        Assert.InRange(left, 499, 501);
        b.StartGoodSEBuff(false, SpecialAwardType.MoneyBuff, 2f);
        // The time left is raised to the new buff's length and not added up: 500 left plus a 600
        // second buff gives 600, not 1100.
        Assert.Equal(600, b.BuffTimeLeft);
        b.StartGoodSEBuff(true, SpecialAwardType.MoneyBuff, 2f);
        Assert.Equal(1200, b.BuffTimeLeft);
        Host.Step(60 * 10);
        // Ten seconds after 1200 one countdown stands at 1190; a second one still running would
        // have brought it to 1180.
        Assert.InRange(b.BuffTimeLeft, 1189, 1191);         // one countdown, not two
        left = b.BuffTimeLeft;
        b.StartGoodSEBuff(false, SpecialAwardType.MoneyBuff, 2f);
        Assert.Equal(left, b.BuffTimeLeft);                 // a single buff keeps the longer time left
        Assert.Equal(new[] { 600, 600, 1200, 600 }, notices.Select(n => n.Item2));   // the notice shows the nominal time
        Assert.All(notices, n => Assert.Equal(UIMainUICtrl.LeftUIName.MoneyBuff, n.Item1));

        b.StartGoodSEBuff(false, SpecialAwardType.TimeBuff, 0.5f);   // another kind replaces the old one
        Assert.False(fx1.activeSelf);
        Assert.True(fx2.activeSelf);
        Assert.DoesNotContain(SpecialAwardType.MoneyBuff, SpecialEventManager.instance.BuffTypes);
        // 1200 seconds is longer than any time this buff can have left, so it must be over with
        // its effect switched off.
        Host.Step(60 * 1200);
        Assert.False(b.IsBuffed);
        Assert.False(fx2.activeSelf);
        sub.Release();
    }
}
