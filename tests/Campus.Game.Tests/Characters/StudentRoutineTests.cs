/*
 * Plays students on map 1 through registration, a paid meal, a night in bed and a restart, and
 * checks money, beds and needs along the way. Each test begins with Start, which edits the save,
 * stores it, resets the data manager and starts the map from the stored data. Changes to the save
 * therefore belong in the prepare callback, while rooms, beds and students can be looked up only
 * once Start has returned. After that the tests step the host until a condition holds, and collect
 * payments through event subscriptions that are released when the test ends.
 */
using Campus.Engine;
using RE;

namespace Campus.Game.Tests.Characters;

/// <summary>Students on map 1 with the real timetable, scripts and staff: registration, paid uses, sleep, restore.</summary>
public class StudentRoutineTests : ShellTestBase
{
    GameManager _gm = null!;

    /// <summary>
    /// Looks the bed up on the running map, so it works only after Start. The uid of the bed's
    /// first point is also what a student stores as registerUid.
    /// </summary>
    static uint BedPoint(GameManager gm, int bIdx, int rIdx, int item)
        => gm.GetItem(BuildingID.Dormitory, bIdx, rIdx, item)!.points[0].uid;

    /// <summary>Map 1 past the tutorial, with the stored save prepared before the start (needs, hour, students).</summary>
    GameManager Start(Action<SaveData>? prepare = null)
    {
        for (int k = 0; k < Global.LoadFlags.Length; k++) Global.LoadFlags[k] = static () => true;
        var data = GameDataManager.instance;
        data.SetGuideStepId(10);
        // Set before prepare runs, so a test can replace the hour, as the meal does with 11 and
        // the night with 21.
        Map1(data.GetData()).offLineHour = 9;
        prepare?.Invoke(data.GetData());
        Assert.True(data.SaveGame());
        GameDataManager.ResetForTests();   // a restart: the next start reads the stored save
        _gm = StartMap();
        Assert.True(Host.RunUntil(() => Spawner.IsInit, 900), "the spawner did not finish its restore");
        return _gm;
    }

    /// <summary>
    /// Built anew from RoleDic on each access, so a wait condition sees students who arrive while
    /// the host is stepping.
    /// </summary>
    List<Student> Students => (_gm.RoleDic.GetValueOrDefault(RoleID.XueSheng) ?? new()).OfType<Student>().ToList();

    static MapData Map1(SaveData s) => s.maps.First(m => m.id == 1);

    [Fact]
    public void New_students_queue_at_the_desk_register_and_pay_the_fee()
    {
        Start();
        double money = GameDataManager.instance.GetMoney();
        var fees = new List<float>();
        var shownAtDesk = new List<float>();
        using var _ = new Releaser(EventManager.OnShowEarnUI.Subscribe((v, k) => { if (k == "text_7") fees.Add(v); }));
        // Keeps only money numbers shown over a student who is heading for or using the
        // registration room; other payments are left out.
        using var __ = new Releaser(EventManager.OnShowObjUI.Subscribe((node, p) =>
        {
            if (p is MoneyNumParameter m && node.GetComponent<Student>() is { TargetRoomId: RoomID.RegisterRoom }) shownAtDesk.Add(m._value);
        }));
        Assert.True(Host.RunUntil(() => Students.Count(s => s.IsRegistered) == 2, 60 * 120), "two students did not register");
        Assert.Equal([Config.STUDENT_RUXUE_MONEY, Config.STUDENT_RUXUE_MONEY], fees);
        Assert.Equal(fees, shownAtDesk);   // the number over the desk is the fee the registration paid
        // the registrar is at the desk and the beds of the template are taken, one each
        Assert.Contains(_gm.RoleDic[RoleID.DengJiYuan], r => r.IsInPosition);
        // Either student may get either bed, so the uids are sorted before they are compared.
        Assert.Equal([BedPoint(_gm, 0, 0, 0), BedPoint(_gm, 0, 0, 1)], Students.Where(s => s.IsRegistered).Select(s => s.RegisterPointUid).Order());
        Assert.Equal(2, GameDataManager.instance.GetMapData().students.Count);
        // A lower bound, which leaves room for other income during the run.
        Assert.True(GameDataManager.instance.GetMoney() >= money + 200);
        // all beds are taken: no further student comes while the registration is open
        Host.Step(60 * 20);
        Assert.Equal(2, Students.Count);
    }

    [Fact]
    public void A_hungry_student_eats_in_the_canteen_and_the_table_pays_the_room_earn()
    {
        Start(s =>
        {
            var m = Map1(s);
            m.offLineHour = 11;   // lunch
            m.students.Add(new StudentData { registerUid = 0, property = [], sex = 0 });   // dropped at the restore
        });
        var bed = BedPoint(_gm, 0, 0, 0);
        // The second need is satiety. At 30 against 150 for the next ones it is the pressing one
        // at lunch, and the check below expects it to have risen.
        var student = Spawner.GetInstance()!.CreateStudent(new StudentData { registerUid = bed, property = [150f, 30f, 150f, 150f, 0f], sex = 1 }, -1)!;
        Assert.DoesNotContain(GameDataManager.instance.GetMapData().students, x => x.registerUid == 0);
        var canteen = _gm.GetRoom(BuildingID.Canteen, 0, 0)!;
        // Worked out by the same calls for room earnings and bonus, then pinned to a number: 3
        // items at 4 give 12, so the bonus factor must be 1 here.
        float expected = GameDataManager.instance.GetRoomEarn(GameDataManager.instance.GetRoomData(canteen.Uid)!)
                         * Global.MoneyAddition(canteen.Uid, BuildingID.Canteen);
        Assert.Equal(12f, expected);   // three bought items of price 4

        var paid = new List<float>();
        // Compares the node with this student's own object, so payments shown over others do not
        // count.
        using var _ = new Releaser(EventManager.OnShowObjUI.Subscribe((node, p) => { if (node == student.sceneObject && p is MoneyNumParameter m) paid.Add(m._value); }));
        double before = GameDataManager.instance.GetMoney();
        Assert.True(Host.RunUntil(() => paid.Count > 0, 60 * 90), "no paid use in the canteen");
        Assert.Equal(RoomID.CanteenRoom, student.TargetRoomId);
        Assert.Equal(expected, paid[0]);
        Assert.True(student.property.Satiety > 30f);
        Assert.True(GameDataManager.instance.GetMoney() >= before + expected);
    }

    [Fact]
    public void A_student_sleeps_in_its_own_bed_until_six_and_the_visit_limits_start_fresh()
    {
        Start(s => Map1(s).offLineHour = 21);
        var bed = BedPoint(_gm, 0, 0, 1);
        var student = Spawner.GetInstance()!.CreateStudent(new StudentData { registerUid = bed, property = [150f, 150f, 150f, 150f, 0f], sex = 0 }, -1)!;
        var tm = TimeManager.GetInstance();
        Assert.True(Host.RunUntil(() => tm.GetCurrentHour() == 23, 60 * 120));
        Assert.Equal(RoomID.BedRoom, student.TargetRoomId);
        Assert.Equal(bed, student.TargetUid);
        Assert.True(student.IsInPosition, "the student lies in its bed");
        Assert.Empty(student.LimitDic);
        // Twenty minutes past six leave time to get up. From 23:00 that is about 7.3 game hours,
        // or some 13,600 steps at the 60 * 31 per hour used in StaffShiftTests, within the limit
        // of 18,000.
        Assert.True(Host.RunUntil(() => tm.GetCurrentHour() == 6 && tm.minute > 20, 60 * 60 * 5));
        Assert.NotEqual(bed, student.TargetUid);
        // The bound is 150 - 18 = 132, so mood may end somewhat below its start and still pass.
        Assert.True(student.property.Mood > 150f - 2 * 9, "the bed raised mood overnight");
    }

    [Fact]
    public void Saved_students_come_back_after_a_restart_with_their_beds_and_needs()
    {
        // Filled inside the prepare callback and read after Start. The uids are computed from
        // indices there because no map is running yet on which BedPoint could look them up.
        uint bed0 = 0, bed1 = 0;
        Start(s =>
        {
            // the first two beds of dormitory 0's first bedroom, as the registry numbers them
            bed0 = Global.GetPointUid(Global.GetItemUid(Global.GetRoomUid(BuildingID.Dormitory, 0, 0), 0), 0);
            bed1 = Global.GetPointUid(Global.GetItemUid(Global.GetRoomUid(BuildingID.Dormitory, 0, 0), 1), 0);
            var m = Map1(s);
            // The five needs all differ, so a swapped or lost value would show in the comparison
            // after the restart.
            m.students.Add(new StudentData { registerUid = bed0, property = [12f, 34f, 56f, 78f, 90f], sex = 1 });
            m.students.Add(new StudentData { registerUid = bed1, property = [150f, 160f, 170f, 180f, 199f], sex = 0 });
        });
        // Sorted by bed, so the checks below do not depend on the order in which students are
        // restored.
        var restored = Students.OrderBy(s => s.RegisterPointUid).ToList();
        Assert.Equal(2, restored.Count);
        Assert.All(restored, s => Assert.True(s.IsRegistered && s.IsInSchool));
        Assert.Equal([bed0, bed1], restored.Select(s => s.RegisterPointUid));
        Assert.Equal([12f, 34f, 56f, 78f, 90f], restored[0].property.ToArray());
        Assert.Equal([150f, 160f, 170f, 180f, 199f], restored[1].property.ToArray());
        Assert.Equal([1, 0], restored.Select(s => s.Sex));
        Assert.StartsWith(Student.FemaleSkin, restored[0].SkinName);
        // The save entries above hold only bed, needs and sex, so buffs and the priority list must
        // be worked out again at the restore: low needs give one buff, high needs the other.
        Assert.Contains(Buff.LaTa, restored[0].Buffs);
        Assert.Contains(Buff.JianKang, restored[1].Buffs);
        Assert.NotEmpty(restored[0].PriorityList);
    }

    /// <summary>
    /// Lets a subscription be held by a using declaration, so it is released even when an assertion
    /// throws and its handler does not outlive the test.
    /// </summary>
    sealed class Releaser(IRelease r) : IDisposable
    {
        public void Dispose() => r.Release();
    }
}
