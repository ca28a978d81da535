using Campus.Engine;
using RE;

namespace Campus.Game.Tests.Characters;

/// <summary>Staff on map 1 with the real timetable: shifts that open and close with it, the teacher's classes.</summary>
public class StaffShiftTests : ShellTestBase
{
    GameManager _gm = null!;

    /// <summary>Map 1 past the tutorial at the hour, with the save prepared before the start.</summary>
    GameManager Start(int hour, Action<MapData>? prepare = null)
    {
        for (int k = 0; k < Global.LoadFlags.Length; k++) Global.LoadFlags[k] = static () => true;
        var data = GameDataManager.instance;
        data.SetGuideStepId(10);
        var map = data.GetData().maps.First(m => m.id == 1);
        map.offLineHour = hour;
        prepare?.Invoke(map);
        Assert.True(data.SaveGame());
        GameDataManager.ResetForTests();
        _gm = StartMap();
        Assert.True(Host.RunUntil(() => Spawner.IsInit, 900), "the spawner did not finish its restore");
        return _gm;
    }

    List<Role> Live(RoleID id) => _gm.RoleDic.GetValueOrDefault(id) ?? new();
    static int Hour => TimeManager.GetInstance().GetCurrentHour();
    const int GameHour = 60 * 31;

    [Fact]
    public void A_cook_hired_late_comes_to_its_stove_and_leaves_when_the_canteen_closes()
    {
        Start(20);
        var data = GameDataManager.instance;
        data.SetMoney(1000);
        EventManager.OnGuYong.BroadCastEvent(RoleID.ChuShi, -1);
        Assert.True(Host.RunUntil(() => Live(RoleID.ChuShi).Count == 1, 60 * 5), "no cook came for the paid post");
        var cook = (Worker)Live(RoleID.ChuShi)[0];
        Assert.True(cook.IsWorking);
        Assert.True(Host.RunUntil(() => cook.IsInPosition, GameHour / 2), "the cook did not reach its stove");
        Assert.Equal(ItemID.RanQi, _gm.GetItem(cook.RegisterPointUid)!.id);

        // the canteen's staff hours end at 21: the shift ends, the cook walks off and is gone; the post stays paid for
        Assert.True(Host.RunUntil(() => Hour >= 21, GameHour), "the clock did not reach 21:00");
        Host.Step();
        Assert.False(cook.IsWorking);
        Assert.True(Host.RunUntil(() => Live(RoleID.ChuShi).Count == 0, GameHour), "the cook did not leave");
        Assert.Contains((int)RoleID.ChuShi, data.GetBuildingData((int)BuildingID.Canteen, 0).workers);
        Host.Step(60 * 10);
        Assert.Empty(Live(RoleID.ChuShi));   // no new cook before the next opening
    }

    [Fact]
    public void A_teacher_goes_to_the_lectern_for_the_class_and_back_to_the_office_after_it()
    {
        Start(7, m =>
        {
            var teaching = m.buildings.First(b => b.id == (int)BuildingID.Teaching);
            teaching.rooms[0].items[0].Lv = 1;   // the lectern
            m.buildings.First(b => b.id == (int)BuildingID.Office).workers.Add((int)RoleID.LaoShi);
        });
        Assert.True(Host.RunUntil(() => Live(RoleID.LaoShi).Count == 1, GameHour / 2), "no teacher came");
        var teacher = (Teacher)Live(RoleID.LaoShi)[0];
        var lectern = _gm.GetItemsByItemId(ItemID.JiangTai_CG)[0];

        // from 7:31 it heads for the lectern and teaches there through the class from 8 to 11
        Assert.True(Host.RunUntil(() => ReferenceEquals(teacher.m_CurrentRE, teacher.GoToShangKe), GameHour), "the teacher did not leave for class");
        Assert.True(TimeManager.GetInstance().GetCurrentMinute() > 30 || Hour >= 8);
        Assert.True(Host.RunUntil(() => teacher.GoToShangKe.CurMEName == (int)RE_GoToShangKe.MetaEventName.ShangKe
            && teacher.GoToShangKe.CurrentMetaEvent!.IsActing, GameHour), "the teacher did not reach the lectern");
        Assert.Equal(lectern, _gm.GetItem(teacher.TargetUid));
        Assert.True(_gm.isHaveTeachInJiangTai(lectern.Parent!.Uid, out _));
        Assert.True(Host.RunUntil(() => Hour == 10 && TimeManager.GetInstance().GetCurrentMinute() == 59, 4 * GameHour));
        Assert.True(teacher.GoToShangKe.CurrentMetaEvent!.IsActing, "the class ended early");

        // at 11 the class is over: back to the desk in the office
        Assert.True(Host.RunUntil(() => ReferenceEquals(teacher.m_CurrentRE, teacher.GoToWork)
            && teacher.GoToWork.CurMEName == (int)RE_GoToWork.MetaEventName.Work, GameHour), "the teacher did not return to its desk");
        Assert.Equal(teacher.RegisterPointUid, teacher.TargetUid);
        Assert.True(teacher.IsWorking);
    }

    [Theory]
    [InlineData(7, 30, false)]
    [InlineData(7, 31, true)]
    [InlineData(10, 59, true)]
    [InlineData(11, 0, false)]
    [InlineData(13, 45, true)]
    [InlineData(17, 0, false)]
    public void Class_time_starts_half_an_hour_early(int hour, int minute, bool on)
        => Assert.Equal(on, Teacher.IsClassTime([new TimeManager.Timeline(8, 11), new TimeManager.Timeline(14, 17)], hour, minute));
}
