using Campus.Engine;

namespace Campus.Game.Tests.Characters;

/// <summary>Staff posts, hiring, dismissal, wages and the cost cut on map 1 as a new game.</summary>
public class StaffPostTests : CampusTestBase
{
    static BuildingData Canteen => GameDataManager.instance.GetBuildingData((int)BuildingID.Canteen, 0);

    static ItemData CanteenItem(ItemID id) => Canteen.rooms[0].items.First(i => i.id == (int)id && i.Lv == 0);

    int _earnChanged;

    GameManager Ready(float money)
    {
        var gm = LoadMap1();
        WorkManager.Init();
        WorkManager.CheckWorker();
        GameDataManager.instance.SetMoney(money);
        EventManager.OnEarnChanged.Subscribe(() => _earnChanged++);
        return gm;
    }

    [Fact]
    public void A_hire_needs_a_free_post_and_posts_follow_the_bought_items()
    {
        Ready(1000);
        var data = GameDataManager.instance;
        EventManager.OnGuYong.BroadCastEvent(RoleID.ChuShi, -1);      // the one bought stove
        Assert.Equal([(int)RoleID.DaFan, (int)RoleID.ChuShi], Canteen.workers);
        Assert.Equal(850, data.GetMoney());
        Assert.Equal(1, _earnChanged);

        // every post taken: the hire is refused, nothing is charged or stored
        EventManager.OnGuYong.BroadCastEvent(RoleID.ChuShi, -1);
        Assert.Equal([(int)RoleID.DaFan, (int)RoleID.ChuShi], Canteen.workers);
        Assert.Equal(850, data.GetMoney());
        Assert.Equal(1, _earnChanged);

        // a second stove bought: a second post
        CanteenItem(ItemID.YouZhaGuo).Lv = 1;
        EventManager.OnGuYong.BroadCastEvent(RoleID.ChuShi, -1);
        Assert.Equal([(int)RoleID.DaFan, (int)RoleID.ChuShi, (int)RoleID.ChuShi], Canteen.workers);
        Assert.Equal(700, data.GetMoney());

        // a stove of a room that is not built is no post
        CanteenItem(ItemID.KaoXiang).Lv = 1;
        Canteen.rooms[0].isBuilt = 0;
        EventManager.OnGuYong.BroadCastEvent(RoleID.ChuShi, -1);
        Assert.Equal(700, data.GetMoney());
    }

    [Fact]
    public void A_hire_without_the_money_changes_nothing()
    {
        Ready(149);
        EventManager.OnGuYong.BroadCastEvent(RoleID.ChuShi, -1);
        Assert.Equal([(int)RoleID.DaFan], Canteen.workers);
        Assert.Equal(149, GameDataManager.instance.GetMoney());
        Assert.Equal(0, _earnChanged);
    }

    [Fact]
    public void Free_posts_grow_with_their_items_and_are_never_hired_or_dismissed()
    {
        Ready(10000);
        var reg = GameDataManager.instance.GetBuildingData((int)BuildingID.Register, 0);
        Assert.Equal([(int)RoleID.DengJiYuan], reg.workers);
        EventManager.OnGuYong.BroadCastEvent(RoleID.DaFan, -1);       // the server's one post is filled already
        EventManager.OnJieGu.BroadCastEvent([(int)BuildingID.Canteen], -1, RoleID.DaFan);
        Assert.Contains((int)RoleID.DaFan, Canteen.workers);
        WorkManager.CheckWorker();
        Assert.Equal(1, Canteen.workers.Count(w => w == (int)RoleID.DaFan));
    }

    // the staff list, the row dismissed, the list left
    [Theory]
    [InlineData(new[] { 7, 9, 6 }, RoleID.ChuShi, new[] { 9, 6 })]    // the cook's row never dismisses the doctor listed after it
    [InlineData(new[] { 7, 9, 7 }, RoleID.ChuShi, new[] { 9, 7 })]
    [InlineData(new[] { 9, 6 }, RoleID.ChuShi, new[] { 9, 6 })]       // none of the row's kind: nothing
    public void A_dismissal_takes_one_of_the_row_s_own_kind(int[] workers, RoleID role, int[] left)
    {
        Ready(0);
        Canteen.workers.Clear();
        Canteen.workers.AddRange(workers);
        EventManager.OnJieGu.BroadCastEvent([(int)BuildingID.Canteen], -1, role);
        Assert.Equal(left, Canteen.workers);
        Assert.Equal(workers.Length == left.Length ? 0 : 1, _earnChanged);
    }

    [Fact]
    public void A_dismissal_ends_the_shift_of_the_last_one_still_on_it()
    {
        var gm = Ready(0);
        Canteen.workers.Add((int)RoleID.ChuShi);
        var early = new SceneObject("a").AddComponent<Worker>();
        var late = new SceneObject("b").AddComponent<Worker>();
        foreach (var w in new[] { early, late }) { w.RoleId = RoleID.ChuShi; w.IsWorking = true; gm.AddRole(RoleID.ChuShi, w); }
        EventManager.OnJieGu.BroadCastEvent([(int)BuildingID.Canteen], -1, RoleID.ChuShi);
        Assert.True(early.IsWorking);
        Assert.False(late.IsWorking);
    }

    [Fact]
    public void Wages_are_the_hired_staff_and_the_cost_cut_dismisses_the_best_paid_kind_on_the_map()
    {
        var gm = Ready(0);
        var data = GameDataManager.instance;
        var office = data.GetBuildingData((int)BuildingID.Office, 0);
        Canteen.workers.Add((int)RoleID.ChuShi);
        office.workers.Add((int)RoleID.LaoShi);
        Assert.Equal(2 + 2, data.GetSumCost());    // the free server costs nothing

        // only kinds with characters on the map are seen; ties keep the kind first in the table (the teacher)
        gm.RoleDic[RoleID.ChuShi] = new List<Role>();
        EventManager.OnJieGuCostHighest.BroadCastEvent();
        Assert.Equal([(int)RoleID.DaFan], Canteen.workers);
        Assert.Equal([(int)RoleID.LaoShi], office.workers);
        Canteen.workers.Add((int)RoleID.ChuShi);
        gm.RoleDic[RoleID.LaoShi] = new List<Role>();
        EventManager.OnJieGuCostHighest.BroadCastEvent();
        Assert.Empty(office.workers);
        Assert.Equal(2, data.GetSumCost());
    }
}
