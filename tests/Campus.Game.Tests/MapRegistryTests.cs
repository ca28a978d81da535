/*
 * Loads map 1 and questions its GameManager about buildings, rooms, items, use points and
 * characters. Spawn adds a character, whose TargetUid, WishTargetUid and RegisterPointUid then
 * decide which points count as taken. Uids tie it together, since a point's uid also leads to its
 * item and room. Students join and leave the lists only while IsStudentPassRunning answers false;
 * that hook is static, so the tests that replace it put it back in a finally block for those that
 * follow.
 */
using Campus.Engine;
using Objects;

namespace Campus.Game.Tests;

/// <summary>The registry of map 1 as built from its file: lookups, room choice, points and characters.</summary>
public class MapRegistryTests : CampusTestBase
{
    /// <summary>
    /// The role id is set before AddRole, so the character is complete when it is registered. While
    /// the student pass runs, a returned student is not listed yet.
    /// </summary>
    T Spawn<T>(GameManager gm, RoleID kind) where T : Role, new()
    {
        var r = new SceneObject(kind.ToString()).AddComponent<T>();
        r.RoleId = kind;
        gm.AddRole(kind, r);
        return r;
    }

    [Fact]
    public void Lookups_by_uid_id_and_type_follow_scene_order()
    {
        var gm = LoadMap1();
        var dorms = gm.GetBuildings(BuildingID.Dormitory);
        Assert.Equal(new[] { 0, 1 }, dorms.Select(b => b.index));
        // A kind that exists gives the same list object on each call, so callers share it and must
        // not change it.
        Assert.Same(dorms, gm.GetBuildings(BuildingID.Dormitory));
        Assert.Empty(gm.GetBuildings(BuildingID.PengRen));
        // A kind the map lacks gives a new empty list each time, so nothing added to one can turn
        // up in another.
        Assert.NotSame(gm.GetBuildings(BuildingID.PengRen), gm.GetBuildings(BuildingID.PengRen));

        var dorm1 = gm.GetBuilding(BuildingID.Dormitory, 1)!;
        Assert.Equal(Global.GetBuildingUid(BuildingID.Dormitory, 1), dorm1.Uid);
        Assert.Equal(11, gm.GetBuildings().Count);
        Assert.Equal(8, gm.GetRoomsByRoomId(RoomID.BedRoom).Count);
        Assert.Equal(8, gm.GetRoomsByType(RoomType.SuShe).Count);
        Assert.Equal(5, gm.GetRoomsByType(RoomType.JiaoShi).Count);
        Assert.Equal(32, gm.GetItemsByItemId(ItemID.Chuang).Count);
        Assert.Equal(5, gm.JiangTais.Count);

        // The arguments are the building kind, its index among that kind, the room index and the
        // item index, each counted from 0.
        var bed = gm.GetItem(BuildingID.Dormitory, 1, 3, 2)!;
        Assert.Equal(ItemID.Chuang, bed.id);
        var point = bed.points[0];
        Assert.Same(point, gm.GetPoint(point.uid));
        Assert.Same(bed, gm.GetItem(point.uid));
        Assert.Same(gm.GetRoom(BuildingID.Dormitory, 1, 3), gm.GetRoom(point.uid));
        Assert.Same(dorm1, gm.GetRoom(point.uid)!.Parent);
        // The room and item positions can be read back out of the point's uid alone, matching the
        // 3 and 2 used to find the bed.
        Assert.Equal(3, Global.GetRoomIdx(point.uid));
        Assert.Equal(2, Global.GetItemIdx(point.uid));

        // Unknown positions and uids answer null, and unknown kinds an empty list; none of them
        // throws. There are just two dormitories, so index 2 is the first one missing.
        Assert.Null(gm.GetRoom(BuildingID.Dormitory, 2, 0));
        Assert.Null(gm.GetItem(0xFFFFFFF0u));
        Assert.Null(gm.GetPoint(point.uid + 5));
        Assert.Empty(gm.GetItemsByItemId(ItemID.LanQiuChang));
    }

    [Theory]
    [InlineData(2, 1, 2, 0, 1)]   // equal RoleNum: fewer on the way wins
    [InlineData(2, 0, 2, 0, 0)]   // all equal: the earlier room stays
    [InlineData(3, 0, 2, 5, 1)]   // fewer inside wins whatever is on the way
    public void Least_occupied_room(int role0, int will0, int role1, int will1, int expected)
    {
        var gm = LoadMap1();
        var b = gm.GetBuilding(BuildingID.Dormitory, 1)!;
        var (r0, r1) = (b.rooms[0], b.rooms[1]);
        // Only built rooms are candidates, so both must be built for their numbers to decide.
        r0.IsBuilt = r1.IsBuilt = true;
        (r0.RoleNum, r0.WillEnterRoleNum, r1.RoleNum, r1.WillEnterRoleNum) = (role0, will0, role1, will1);
        // The other dormitory's bedrooms are taken out, so that the search over the whole map has
        // to settle on the same room as the search within this building.
        foreach (var other in gm.GetRoomsByRoomId(RoomID.BedRoom)) if (other.Parent != b) other.IsBuilt = false;
        var want = expected == 0 ? r0 : r1;
        // The uid only serves to name the building: room 3's uid is passed, yet room 0 or 1 is the
        // answer.
        Assert.Same(want, gm.GetMinRoleRoomInBuilding(RoomID.BedRoom, b.rooms[3].Uid));
        Assert.Same(want, gm.GetMinRoleRoom(RoomID.BedRoom));
    }

    [Fact]
    public void Least_occupied_room_needs_a_built_room_and_a_known_building()
    {
        var gm = LoadMap1();
        foreach (var r in gm.GetRoomsByRoomId(RoomID.BedRoom)) r.IsBuilt = false;
        Assert.Null(gm.GetMinRoleRoom(RoomID.BedRoom));
        Assert.Null(gm.GetMinRoleRoomInBuilding(RoomID.BedRoom, Global.GetBuildingUid(BuildingID.Dormitory, 5)));
        // A failed search returns null and also logs a message with the room kind that was wanted.
        Assert.True(LoggedContains("没有在此建筑物找到目标room:BedRoom"));
    }

    [Fact]
    public void Free_points_and_who_uses_them()
    {
        var gm = LoadMap1();
        var bedroom = gm.GetRoom(BuildingID.Dormitory, 0, 0)!;   // beds 0 and 1 bought in the template
        Assert.True(gm.isHaveStudentUsing(bedroom.Uid, ItemID.Chuang));          // nobody live at all
        Assert.False(gm.isHaveStudentUsing(bedroom.Uid, ItemID.DengJiChu));      // no bought item of that kind
        uint bed0 = bedroom.items[0].points[0].uid, bed1 = bedroom.items[1].points[0].uid;
        // The first free point in item order is offered, so bed 0 comes before bed 1.
        Assert.Equal(bed0, gm.GetNoStudentTargetItemPointInRoom(bedroom.Uid, ItemID.Chuang));

        var s = Spawn<Student>(gm, RoleID.XueSheng);
        s.TargetUid = bed0;
        Assert.True(gm.isHaveStudentUsing(bedroom.Uid, ItemID.Chuang));
        Assert.Equal(bed1, gm.GetNoStudentTargetItemPointInRoom(bedroom.Uid, ItemID.Chuang));
        // Dropping the target frees bed 0 at once, while the new wish takes bed 1 out of the
        // choice.
        s.TargetUid = 0;
        s.WishTargetUid = bed1;
        Assert.Equal(bed0, gm.GetNoStudentTargetItemPointInRoom(bedroom.Uid, ItemID.Chuang));   // a wish counts as taken

        // Bed capacity and registration of own points.
        Assert.Equal(2, gm.GetItemPointAmount(ItemID.Chuang, RoleID.XueSheng));
        // The call answers a uid and the caller stores it on the character. Once it is stored, one
        // of the two beds is left idle.
        s.RegisterPointUid = gm.RoleRegisterPoint(ItemID.Chuang, RoleID.XueSheng);
        Assert.Equal(bed0, s.RegisterPointUid);
        Assert.Equal(1, gm.GetIdleItemPointAmount(ItemID.Chuang, RoleID.XueSheng));
        var s2 = Spawn<Student>(gm, RoleID.XueSheng);
        // The first student still wishes for bed 1, yet it can be registered to the second: a wish
        // blocks the choice of a target but not a registration.
        s2.RegisterPointUid = gm.RoleRegisterPoint(ItemID.Chuang, RoleID.XueSheng);
        Assert.Equal(bed1, s2.RegisterPointUid);
        Assert.Same(s2, gm.GetStudentByReg(bed1));
        // Both beds now have an owner, so the answer is 0, meaning no point, and a message is
        // logged.
        Assert.Equal(0u, gm.RoleRegisterPoint(ItemID.Chuang, RoleID.XueSheng));
        Assert.True(LoggedContains("没有找到符合的点:Chuang->XueSheng)"));
    }

    [Fact]
    public void Lecterns_and_the_other_side_of_a_counter()
    {
        var gm = LoadMap1();
        var classroom = gm.GetRoom(BuildingID.Teaching, 0, 0)!;
        Assert.False(gm.isHaveTeachInJiangTai(classroom.Uid, out uint jt));
        Assert.Equal(0u, jt);
        Assert.Equal(0u, gm.GetNoTeacherTargetJiangTaiPoint());   // the template's lectern is not bought
        var lectern = classroom.items[0];
        // Model 1 makes the lectern count as bought, and from here on its point is offered to
        // teachers.
        lectern.ChangeModel(1);
        Assert.Equal(lectern.points[0].uid, gm.GetNoTeacherTargetJiangTaiPoint());
        var teacher = Spawn<Worker>(gm, RoleID.LaoShi);
        // Aiming at the point is enough to occupy the lectern; the teacher need not have arrived.
        // The out value is the lectern's own uid, not that of the point.
        teacher.TargetUid = lectern.points[0].uid;
        Assert.True(gm.isHaveTeachInJiangTai(classroom.Uid, out jt));
        Assert.Equal(lectern.Uid, jt);
        Assert.Equal(0u, gm.GetNoTeacherTargetJiangTaiPoint());

        var desk = gm.GetItem(BuildingID.Register, 0, 0, 0)!;     // registrar point, then student point
        var student = Spawn<Student>(gm, RoleID.XueSheng);
        // The role passed to GetOtherRole is the one asking, and the answer is whoever stands on
        // the opposite side. Here a registrar looks for the student, who must both aim at the desk
        // and be in position.
        student.TargetUid = desk.points[1].uid;
        Assert.Null(gm.GetOtherRole(RoleID.DengJiYuan, desk.Uid));     // not in position yet
        student.IsInPosition = true;
        Assert.Same(student, gm.GetOtherRole(RoleID.DengJiYuan, desk.Uid));
        Assert.Null(gm.GetOtherRole(RoleID.XueSheng, desk.Uid));       // no registrar live: the walk goes on and ends
        var registrar = Spawn<Worker>(gm, RoleID.DengJiYuan);
        registrar.TargetUid = desk.points[0].uid;
        registrar.IsInPosition = true;
        (registrar.WorkBuildingId, registrar.WorkBuildingIdx) = (BuildingID.Register, 0);
        // The student is in position at the same desk, but a Customer asking is given the
        // registrar.
        Assert.Same(registrar, gm.GetOtherRole(RoleID.Customer, desk.Uid));
        // Workers are counted by the building they are assigned to, kind and index together, so
        // the same kind at index 1 counts none.
        Assert.Equal(1, gm.GetWorkerAmountInBuilding(RoleID.DengJiYuan, BuildingID.Register, 0));
        Assert.Equal(0, gm.GetWorkerAmountInBuilding(RoleID.DengJiYuan, BuildingID.Register, 1));
    }

    /// <summary>
    /// Compares two ways of knowing who uses a point: the lists each point keeps up to date, and a
    /// fresh walk over all listed characters. Random changes try to bring them apart through
    /// joining, leaving, retargeting and the student pass.
    /// </summary>
    [Fact]
    public void Each_point_knows_its_users_as_a_walk_over_every_listed_character_would_find_them()
    {
        var gm = LoadMap1();
        var points = gm.GetItems().SelectMany(i => i.points).ToList();
        // Besides the real points the choice includes 0, which means no point, so characters also
        // let go of what they held.
        var uids = points.Select(p => p.uid).Concat([0u, 12345u]).ToArray();
        var kinds = new[] { RoleID.XueSheng, RoleID.Customer, RoleID.LaoShi, RoleID.DengJiYuan };
        // The fixed seed gives the same run of steps again, so a failing step can be repeated.
        var rng = new Random(7);
        var everyone = new List<Role>();
        bool pass = false;
        // The lambda reads the local variable on each call, so flipping pass below is enough to
        // open or close the student pass.
        GameManager.IsStudentPassRunning = () => pass;
        try
        {
            for (int step = 0; step < 3000; step++)
            {
                // Of 100 rolls, 8 add a character, 4 remove one, 3 flip the pass and run a frame,
                // and the other 85 change one field. An empty list forces an addition, as there
                // would be nobody to pick.
                int roll = rng.Next(100);
                if (roll < 8 || everyone.Count == 0)
                {
                    var kind = kinds[rng.Next(kinds.Length)];
                    Role r = kind == RoleID.XueSheng ? Spawn<Student>(gm, kind) : Spawn<Worker>(gm, kind);
                    r.TargetUid = uids[rng.Next(uids.Length)];   // set once listed or, for a student in the pass, before
                    everyone.Add(r);
                }
                else if (roll < 12) gm.RemoveRole(everyone[rng.Next(everyone.Count)]);
                else if (roll < 15) { pass = !pass; Host.Step(); }
                else
                {
                    var r = everyone[rng.Next(everyone.Count)];
                    // Removed characters stay in everyone. Once their object is destroyed they
                    // compare equal to null and are passed over, while those still waiting to
                    // leave go on being changed.
                    if (r == null) continue;
                    uint uid = uids[rng.Next(uids.Length)];
                    switch (rng.Next(4))
                    {
                        case 0: r.TargetUid = uid; break;
                        case 1: r.WishTargetUid = uid; break;
                        case 2: r.RegisterPointUid = uid; break;
                        default: r.IsInPosition = !r.IsInPosition; break;
                    }
                }
                // The comparison visits each point and walks all characters for it, so it runs on
                // every fiftieth step only: 60 times in 3000.
                if (step % 50 != 0) continue;
                // The dictionary of listed characters is the reference, so students still waiting
                // to join must not appear in the points' lists either.
                var listed = gm.RoleDic.SelectMany(kv => kv.Value.Select(r => (kind: kv.Key, r))).ToList();
                foreach (var p in points)
                {
                    Assert.Equal(Walk(listed, r => r.TargetUid == p.uid), Known(p.targeting));
                    Assert.Equal(Walk(listed, r => r.WishTargetUid == p.uid), Known(p.wishing));
                    Assert.Equal(Walk(listed, r => r.RegisterPointUid == p.uid), Known(p.holders));
                }
            }
        }
        finally { GameManager.IsStudentPassRunning = () => false; }

        // Sorting makes the order of users irrelevant, but repeats remain, so a character entered
        // twice at a point is caught.
        static List<string> Walk(List<(RoleID kind, Role r)> listed, Func<Role, bool> aims)
            => listed.Where(x => aims(x.r)).Select(x => $"{x.kind}:{x.r.GetHashCode()}").Order().ToList();
        // Uses the kind the character was listed under, which has to agree with the dictionary key
        // used by the walk.
        static List<string> Known(List<Role> users) => users.Select(r => $"{r.listedAs}:{r.GetHashCode()}").Order().ToList();
    }

    [Fact]
    public void Students_join_and_leave_only_outside_the_hourly_pass()
    {
        var gm = LoadMap1();
        bool pass = true;
        GameManager.IsStudentPassRunning = () => pass;
        try
        {
            var s = Spawn<Student>(gm, RoleID.XueSheng);
            Assert.Equal(0, gm.GetRoleAmount(RoleID.XueSheng));
            // A frame passes with the pass still running, which shows that the student waits for
            // its end and not merely for the next frame.
            Host.Step();
            Assert.Equal(0, gm.GetRoleAmount(RoleID.XueSheng));
            pass = false;
            Host.Step();
            Assert.Equal(1, gm.GetRoleAmount(RoleID.XueSheng));

            s.RegisterPointUid = 77;
            // The removal acts in two stages: the registration is cleared at once, freeing the
            // point, while the student stays listed until the next frame outside the pass.
            gm.RemoveRole(s);
            Assert.Equal(0u, s.RegisterPointUid);
            Assert.Equal(1, gm.GetRoleAmount(RoleID.XueSheng));
            Host.Step();
            Assert.Equal(0, gm.GetRoleAmount(RoleID.XueSheng));
            Assert.True(s == null);   // its object is gone
        }
        finally { GameManager.IsStudentPassRunning = () => false; }
    }

    [Fact]
    public void The_map_scene_loads_by_its_build_index()
    {
        // Registration has to come before the load, since build index 1 is known to the host only
        // through it.
        Campus.Game.World.MapLoader.RegisterScenes(Host);
        Assert.True(Host.Scenes.IsRegistered(1));
        Host.Scenes.LoadScene(1);
        // The load takes effect within a frame, so the manager is asked for after this step.
        Host.Step();
        var gm = GameManager.GetInstance();
        Assert.NotNull(gm);
        Assert.Equal(1, Host.Scenes.ActiveScene.buildIndex);
        Assert.Equal(11, gm!.GetBuildingsInOrder().Count);
        // The order is that of the scene and is not grouped by kind: the second dormitory follows
        // the shop, and this order is what gives the two their indices 0 and 1.
        Assert.Equal(new[] { BuildingID.Register, BuildingID.Dormitory, BuildingID.Canteen, BuildingID.Teaching, BuildingID.Office, BuildingID.Shop,
                             BuildingID.Dormitory, BuildingID.Delivery, BuildingID.Clinic, BuildingID.park1, BuildingID.BaoAnLou },
                     gm.GetBuildingsInOrder().Select(b => b.id));
        // The object path spells out building, room and item, each with its index, so a renamed or
        // moved level in the tree makes the search fail.
        Assert.NotNull(SceneObject.Find("Environment/Register_0/RegisterRoom_0/DengJiChu_0/DengJiChu1"));
    }
}
