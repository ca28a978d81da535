/*
 * Checks Student by putting it on the loaded map 1, setting its needs and reading the results from
 * the student, the money and the saved records. A test calls Map first, since Bed and NewStudent
 * use the manager it stores. SetNeeds then writes exact values and refreshes the buffs, on which
 * hourly losses and gains depend. Some tests, such as those for remarks, bubble draws, sprint
 * distance and skins, call static methods and need no map.
 */
using Campus.Engine;
using Core.Data;
using Objects;

namespace Campus.Game.Tests;

/// <summary>A student's needs, buffs, money events, room priorities and speech on map 1 as a new game.</summary>
public class StudentTests : CampusTestBase
{
    /// <summary>
    /// Null until Map has run; Bed and NewStudent fail before that.
    /// </summary>
    GameManager _gm = null!;

    GameManager Map()
    {
        _gm = LoadMap1();
        // Static and so shared between tests: 1 makes the hourly clean loss neutral. A test
        // wanting another factor has to set it after Map.
        Config.RubbishFactor = 1f;
        return _gm;
    }

    /// <summary>The first bed point of dormitory 0's first bedroom (built in the template).</summary>
    uint Bed(int item = 0) => _gm.GetItem(BuildingID.Dormitory, 0, 0, item)!.points[0].uid;

    /// <summary>
    /// The registered form sets the bed and the flag directly, so no fee is paid and nobody checks
    /// that the bed is free. Two such students share Bed(0) unless the test moves one.
    /// </summary>
    Student NewStudent(bool registered = true, int sex = 1)
    {
        var s = new SceneObject("XueSheng").AddComponent<Student>();
        s.RoleId = RoleID.XueSheng;
        s.Sex = sex;
        s.Init();
        _gm.AddRole(RoleID.XueSheng, s);
        if (registered)
        {
            s.RegisterPointUid = Bed();
            s.IsRegistered = true;
        }
        return s;
    }

    /// <summary>
    /// Replaces all five needs at once, study being 0 unless given. CheckBuff must follow so that
    /// the buffs match the new values before a gain or loss is tested.
    /// </summary>
    static void SetNeeds(Student s, float clean, float satiety, float mood, float health, float study = 0f)
    {
        s.property.SetProperty([clean, satiety, mood, health, study]);
        s.CheckBuff();
    }

    // need, value, the buffs it gives, the value after one game hour
    [Theory]
    [InlineData(StudentPropertyName.Clean, 160f, "GanJing", 158f)]
    [InlineData(StudentPropertyName.Clean, 159.9f, "", 157.9f)]
    [InlineData(StudentPropertyName.Clean, 40.1f, "", 38.1f)]
    [InlineData(StudentPropertyName.Clean, 40f, "LaTa", 36f)]
    [InlineData(StudentPropertyName.Satiety, 160f, "BaoShi", 158f)]
    [InlineData(StudentPropertyName.Satiety, 40f, "JiE", 36f)]
    [InlineData(StudentPropertyName.Mood, 200f, "YuYue", 198f)]
    [InlineData(StudentPropertyName.Mood, 3f, "JuSang", 0f)]
    [InlineData(StudentPropertyName.Mood, 0f, "JuSang,BengKui", 0f)]
    [InlineData(StudentPropertyName.Health, 160f, "JianKang", 158f)]
    [InlineData(StudentPropertyName.Health, 40f, "ShengBing", 36f)]
    [InlineData(StudentPropertyName.Health, 0f, "ShengBing,ZhongBing", 0f)]
    public void Buff_thresholds_and_the_hourly_loss(StudentPropertyName need, float value, string buffs, float afterHour)
    {
        Map();
        var s = NewStudent();
        // A need of 100 lies between the thresholds and gives no buff, so the buffs found come
        // from the one value replaced, with the enum value serving as index.
        var values = new float[] { 100, 100, 100, 100, 0 };
        values[(int)need] = value;
        SetNeeds(s, values[0], values[1], values[2], values[3]);
        Assert.Equal(buffs, string.Join(",", s.Buffs));

        // An hour costs 2, or 4 once the need is at 40 or below, and stops at 0: 40.1 becomes
        // 38.1, 40 becomes 36 and 3 becomes 0.
        s.PropertyReduceByHour();
        Assert.Equal(afterHour, s.property.GetPropertyValue(need), 3);
        // The hourly loss also reaches the student's saved record, which must be the only one.
        Assert.Equal(afterHour, Gdm().GetMapData().students.Single().property[(int)need], 3);
    }

    [Fact]
    public void The_hourly_clean_loss_follows_the_dormitory_rubbish()
    {
        Map();
        var s = NewStudent();
        Config.RubbishFactor = 1.5f;
        SetNeeds(s, 100, 100, 100, 100);
        // The loss of 2 times the factor 1.5 takes 3 off, leaving 97.
        s.PropertyReduceByHour();
        Assert.Equal(97f, s.property.Clean, 3);
    }

    // needs (clean, satiety, mood, health), the need gained and by how much, the value after
    [Theory]
    [InlineData(100f, 100f, 170f, 170f, StudentPropertyName.Study, 10f, 12f)]   // two good buffs: +20 %
    [InlineData(100f, 100f, 30f, 0f, StudentPropertyName.Study, 10f, 8f)]      // two bad buffs: -20 %
    [InlineData(100f, 100f, 170f, 0f, StudentPropertyName.Study, 10f, 10f)]    // one of each
    [InlineData(100f, 100f, 100f, 100f, StudentPropertyName.Study, -30f, -30f)] // Study may go below 0
    [InlineData(100f, 100f, 100f, 30f, StudentPropertyName.Health, 10f, 40f)]  // ill but not seriously: unscaled
    [InlineData(100f, 170f, 100f, 100f, StudentPropertyName.Satiety, 50f, 200f)] // capped at 200
    [InlineData(20f, 100f, 100f, 100f, StudentPropertyName.Clean, -30f, 0f)]   // a loss is floored at 0, no buff scaling
    [InlineData(30f, 100f, 100f, 100f, StudentPropertyName.Clean, 10f, 39f)]   // dirty: a tenth less
    public void Gains_are_scaled_by_the_buffs_held(float clean, float satiety, float mood, float health,
        StudentPropertyName need, float gain, float expected)
    {
        Map();
        var s = NewStudent();
        SetNeeds(s, clean, satiety, mood, health);
        // The buffs' tenths are added, not multiplied: two good ones turn 10 into 12, not 12.1,
        // and one of each leaves 10, not 9.9. At health 0 both ShengBing and ZhongBing are held,
        // yet together they cost one tenth. With ShengBing alone the health gain stays whole.
        s.PropertyAddByItem(need, gain);
        Assert.Equal(expected, s.property.GetPropertyValue(need), 3);
    }

    [Fact]
    public void Lowest_and_highest_need_take_the_earliest_on_ties_and_never_study()
    {
        // All four needs start equal at 140, so clean is both the lowest and the highest.
        var p = Student.Property.Default;
        Assert.Equal(140f, p.GetMin(out var min));
        Assert.Equal(StudentPropertyName.Clean, min);
        p.GetMax(out var max);
        Assert.Equal(StudentPropertyName.Clean, max);
        // Satiety and health tie at 90, clean and mood at 150, and the earlier one wins both
        // times. Study is the largest at 199 but is passed over.
        p.SetProperty([150f, 90f, 150f, 90f, 199f, 7f]);   // the sixth entry is ignored
        Assert.Equal(90f, p.GetMin(out min));
        Assert.Equal(StudentPropertyName.Satiety, min);
        Assert.Equal(150f, p.GetMax(out max));
        Assert.Equal(StudentPropertyName.Clean, max);
        // A short array changes the leading needs and leaves the rest as they were.
        p.SetProperty([10f]);
        Assert.Equal([10f, 90f, 150f, 90f, 199f], p.ToArray());
    }

    [Fact]
    public void Registration_takes_a_free_bed_and_pays_the_fee()
    {
        Map();
        double money = Gdm().GetMoney();
        var shown = new List<(float, string)>();
        // Subscribed before the first registration so that both fee messages are caught; the using
        // releases the handler when the test ends.
        using var _ = new Releaser(EventManager.OnShowEarnUI.Subscribe((v, k) => shown.Add((v, k))));
        var a = NewStudent(registered: false);
        var b = NewStudent(registered: false);
        Assert.True(a.Register());
        Assert.True(b.Register());
        Assert.Equal(Bed(0), a.RegisterPointUid);
        Assert.Equal(Bed(1), b.RegisterPointUid);
        Assert.Equal(money + 2 * Config.STUDENT_RUXUE_MONEY, Gdm().GetMoney());
        Assert.Equal([(100f, "text_7"), (100f, "text_7")], shown);
        // Registration writes the saved records itself, in the order the students took their beds.
        Assert.Equal([Bed(0), Bed(1)], Gdm().GetMapData().students.Select(x => x.registerUid));

        // the template's dormitory has two bought beds: a third student finds none and stays unregistered
        var c = NewStudent(registered: false);
        Assert.False(c.Register());
        Assert.False(c.IsRegistered);
        // Still two fees of 100: the failed third registration neither pays nor charges.
        Assert.Equal(money + 200f, Gdm().GetMoney());
    }

    [Fact]
    public void Graduation_and_drop_out_pay_and_cost_what_they_show()
    {
        Map();
        Gdm().SetMoney(1000f);
        var shown = new List<(float, string)>();
        using var _ = new Releaser(EventManager.OnShowEarnUI.Subscribe((v, k) => shown.Add((v, k))));
        var good = NewStudent();
        // NewStudent skips the real registration, so the record that graduation must remove is
        // written here by hand.
        good.updateSaveData();
        var bad = NewStudent();
        // Both students came from NewStudent with Bed(0); the second gets its own bed before its
        // record is written.
        bad.RegisterPointUid = Bed(1);
        bad.updateSaveData();
        Assert.Equal(2, Gdm().GetMapData().students.Count);

        good.biYe();
        Assert.Equal(1500f, Gdm().GetMoney());
        bad.tuiXue();
        Assert.Equal(1000f, Gdm().GetMoney());
        Assert.Equal([(500f, "text_9"), (-500f, "text_8")], shown);
        Assert.Empty(Gdm().GetMapData().students);
        // Of the two who left, just the graduate is counted.
        Assert.Equal(1, Gdm().GetMapData().graduationNum);
        Assert.False(good.IsRegistered || bad.IsRegistered);

        // a student without a bed never writes a record (it would count in the fund)
        good.PropertyAddByItem(StudentPropertyName.Study, 10f);
        Assert.Empty(Gdm().GetMapData().students);
        bad.tuiXue();   // no longer registered: nothing more
        Assert.Equal(1000f, Gdm().GetMoney());
    }

    [Fact]
    public void A_restored_student_takes_its_bed_and_needs_and_a_lost_room_leaves_it_unregistered()
    {
        Map();
        var s = new SceneObject("XueSheng").AddComponent<Student>();
        // Clean at 30 and satiety at 170 must bring back LaTa and BaoShi: the record holds no
        // buffs, so they are worked out again from the needs.
        s.InitBySaveData(new StudentData { registerUid = Bed(1), property = [30f, 170f, 100f, 100f, 55f], sex = 1 });
        Assert.True(s.IsRegistered && s.IsInRoom && s.IsInSchool);
        Assert.Equal(Bed(1), s.RegisterPointUid);
        Assert.Equal([30f, 170f, 100f, 100f, 55f], s.property.ToArray());
        Assert.Equal("LaTa,BaoShi", string.Join(",", s.Buffs));
        Assert.NotEmpty(s.PriorityList);

        var lost = new SceneObject("XueSheng").AddComponent<Student>();
        // A properly built point uid in a dormitory room that map 1 does not have. The student
        // then keeps the default needs and not the saved ones of 1, and its bed uid is 0.
        lost.InitBySaveData(new StudentData { registerUid = Global.GetPointUid(Global.GetItemUid(Global.GetRoomUid(BuildingID.Dormitory, 5, 0), 0), 0), property = [1f, 1f, 1f, 1f, 1f], sex = 1 });
        Assert.False(lost.IsRegistered);
        Assert.Equal(0u, lost.RegisterPointUid);
        Assert.Equal(Student.Property.Default.ToArray(), lost.property.ToArray());
    }

    // hour, needs, the room types in list order (map 1's template builds dormitory, classroom, canteen and office)
    [Theory]
    [InlineData(9, 120f, 50f, 130f, 120f, "SuShe,ShiTang,JiaoShi,BanGongShi")]   // hungry: canteen up; mood highest: dormitory and office down
    [InlineData(9, 150f, 150f, 150f, 150f, "SuShe,ShiTang,BanGongShi,JiaoShi")]  // all fine in class time: as configured
    [InlineData(20, 150f, 150f, 170f, 150f, "SuShe,ShiTang,JiaoShi,BanGongShi")] // clean lowest: nothing built serves it; mood highest
    [InlineData(20, 150f, 150f, 150f, 90f, "SuShe,ShiTang,BanGongShi,JiaoShi")]  // ill: the dormitory serves health
    public void The_priority_list_follows_the_needs(int hour, float clean, float satiety, float mood, float health, string order)
    {
        Map();
        var tm = TimeManager.GetInstance();
        // The hour is set before the list is built, because the order depends on the time of day
        // as well as on the needs.
        tm.SetHourAndMinute(hour, 0);
        var s = NewStudent();
        SetNeeds(s, clean, satiety, mood, health);
        // Needs changed by SetNeeds reach the list through this call, which rebuilds it before the
        // order is read.
        s.CheckEventPriority();
        Assert.Equal(order, string.Join(",", s.PriorityList.Select(e => e.RoomType)));
        Assert.DoesNotContain(s.PriorityList, e => e.RoomType == RoomType.BaoDaoShi);
    }

    [Fact]
    public void Equal_needs_make_clean_the_lowest_and_lift_only_its_rooms()
    {
        Map();
        TimeManager.GetInstance().SetHourAndMinute(20, 0);
        var s = NewStudent();
        // With all needs equal the tie rule makes clean both lowest and highest, so rooms that
        // serve other needs are neither raised nor lowered.
        SetNeeds(s, 90, 90, 90, 90);
        s.CheckEventPriority();
        var byType = s.PriorityList.ToDictionary(e => e.RoomType, e => e.Priority);
        // Smaller numbers come first in the list: the dormitory at -1000, then the canteen at 20
        // and the classroom at 100.
        Assert.Equal(-1000, byType[RoomType.SuShe]);        // serves mood and health, not clean: no shift either way
        Assert.Equal(100, byType[RoomType.JiaoShi]);
        Assert.Equal(20, byType[RoomType.ShiTang]);
    }

    [Fact]
    public void Room_candidates_keep_the_own_dormitory_and_staffed_rooms_only()
    {
        Map();
        var s = NewStudent();
        var own = s.RoomCandidates(RoomType.SuShe);
        Assert.Equal([_gm.GetRoom(BuildingID.Dormitory, 0, 0)!], own);
        Assert.Empty(NewStudent(registered: false).RoomCandidates(RoomType.SuShe));
        Assert.Empty(s.RoomCandidates(RoomType.ShuiFang));   // the water room is not built yet

        Assert.Empty(s.RoomCandidates(RoomType.ShiTang));    // no hired staff in the canteen yet
        // The worker's role id is put straight into the building's data. That alone turns the same
        // canteen query from empty into one room.
        Gdm().GetBuildingData((int)BuildingID.Canteen, 0).workers.Add((int)RoleID.ChuShi);
        var canteen = _gm.GetRoom(BuildingID.Canteen, 0, 0)!;
        Assert.Equal([canteen], s.RoomCandidates(RoomType.ShiTang));
        // With a single candidate the choice has one possible result.
        Assert.Same(canteen, Student.ChooseRoom(s.RoomCandidates(RoomType.ShiTang)));

        // A type with no room the student may use is passed over, so the next entry is tried.
        Assert.False(s.changeRoomTarget(RoomType.ShuiFang, null));
        Assert.True(s.changeRoomTarget(RoomType.JiaoShi, null));   // the visit winds down, then heads for the classroom
    }

    [Fact]
    public void Bubbles_point_at_the_least_upgraded_item_until_it_is_at_its_top_level()
    {
        Map();
        var canteen = _gm.GetRoom(BuildingID.Canteen, 0, 0)!;
        var pick = Student.PickDialogBubble(DialogBubbleType.OtherState, canteen)!.Value;
        Assert.Equal(6, pick.RoomType);
        Assert.Equal(30f, pick.Probit);
        // The same search the bubble is expected to use, so the item's name and its text can be
        // compared with what was picked.
        var item = GameManager.GetRoomMinLevelItem(canteen, 1)!;
        string name = TextManager.instance.GetString(GameConfigManager.instance.GetItemConfig(item.id)!.name);
        Assert.Contains("<color=#ff0000>" + name + "</color>", pick.Text);
        // An item already above level 0 uses text_5, one still at 0 uses text_6.
        Assert.Contains(TextManager.instance.GetString(item.Lv > 0 ? "text_5" : "text_6"), pick.Text);
        // The colour tag's own # is taken out first, so any other # left in the text fails the
        // test.
        Assert.DoesNotContain("#", pick.Text.Replace("#ff0000", ""));

        foreach (var i in canteen.items)
        {
            var cfg = GameConfigManager.instance.GetItemConfig(i.id);
            // The number of entries in datachangearray is the top level. With every configured
            // item there, nothing is left to point at and the general bubble appears, with room
            // type -1 and chance 15.
            if (cfg != null) i.Lv = cfg.datachangearray.Count;
        }
        var fallback = Student.PickDialogBubble(DialogBubbleType.OtherState, canteen)!.Value;
        Assert.Equal(-1, fallback.RoomType);
        Assert.Equal(15f, fallback.Probit);
        Assert.DoesNotContain("@", fallback.Text);

        Assert.NotNull(Student.PickDialogBubble(DialogBubbleType.FinishSchool, null));
        // A type without a bubble gives null and logs the missing entry instead of throwing.
        Assert.Null(Student.PickDialogBubble(DialogBubbleType.None, null));
        Assert.True(LoggedContains("ID None 在表中没有找到roomType = -1 的值"));
    }

    /// <summary>
    /// Below 40 the remark is the worse one, from 40 up to just under 100 the bad one, and at 100
    /// the general one. Satiety gets the general remark even at 0.
    /// </summary>
    [Theory]
    [InlineData(40f, StudentPropertyName.Clean, DialogBubbleType.CleanBad)]
    [InlineData(39.9f, StudentPropertyName.Clean, DialogBubbleType.CleanWorse)]
    [InlineData(99f, StudentPropertyName.Health, DialogBubbleType.HealthBad)]
    [InlineData(10f, StudentPropertyName.Mood, DialogBubbleType.MoodWorse)]
    [InlineData(100f, StudentPropertyName.Satiety, DialogBubbleType.OtherState)]
    [InlineData(0f, StudentPropertyName.Satiety, DialogBubbleType.OtherState)]
    public void The_hourly_remark_names_the_lowest_need(float lowest, StudentPropertyName name, DialogBubbleType expected)
        => Assert.Equal(expected, Student.HourlyBubble(lowest, name));

    /// <summary>
    /// The comparison includes equality: a draw of 30 shows at chance 30 and 31 does not, and a
    /// draw of 0 shows even at chance 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, true)]
    [InlineData(1, 0f, false)]
    [InlineData(99, 100f, true)]
    [InlineData(30, 30f, true)]
    [InlineData(31, 30f, false)]
    public void A_bubble_shows_when_the_draw_does_not_exceed_its_chance(int draw, float probit, bool shows)
        => Assert.Equal(shows, Student.BubbleDrawShows(draw, probit));

    /// <summary>
    /// The cases lie on a straight line, (60 - minute) * 25 / 6 - 4: minute 0 gives 250 - 4 = 246,
    /// minute 30 gives 125 - 4 = 121 and minute 59 leaves about 0.1667.
    /// </summary>
    [Theory]
    [InlineData(0, 246f)]
    [InlineData(30, 121f)]
    [InlineData(59, 0.1667f)]
    public void Sprint_distance_shrinks_through_the_hour(int minute, float distance)
        => Assert.Equal(distance, Student.SprintDistance(minute), 3);

    [Fact]
    public void Skins_follow_the_sex_and_the_gown_is_the_next_number()
    {
        // Sex 1 has skins 1 to 10 and gown 11; sex 0 has skins 1 to 11 and gown 12. Adding a skin
        // therefore moves the gown's number too.
        Assert.Equal("Material/Student/NPC_XS_NV_11", Student.GownFor(1));
        Assert.Equal("Material/Student/NPC_XS_NAN_12", Student.GownFor(0));
        // RandomSkin differs from call to call, so it is drawn fifty times to make a number
        // outside the range, such as the gown's, likely to show up.
        for (int i = 0; i < 50; i++)
        {
            Assert.Matches(@"^Material/Student/NPC_XS_NV_([1-9]|10)$", Student.RandomSkin(1));
            Assert.Matches(@"^Material/Student/NPC_XS_NAN_([1-9]|1[01])$", Student.RandomSkin(0));
        }
        Assert.NotEqual(Student.SkinColour(Student.GownFor(1)), Student.SkinColour(Student.SkinFor(1, 1)));
    }

    static GameDataManager Gdm() => GameDataManager.instance;

    /// <summary>
    /// Lets a using statement hold an event subscription, so it is released even when an assertion
    /// throws halfway through the test.
    /// </summary>
    sealed class Releaser(IRelease r) : IDisposable
    {
        public void Dispose() => r.Release();
    }
}
