/*
 * Hires and dismisses workers through the level-up drawer and checks the outcome in the building
 * record's workers list, in the money and in the tab's texts and buttons. Open brings the drawer
 * up for a building and room; OnClickStaffTag must follow before the staff fields are read. Posts
 * depend on the items bought, so item levels and money are written into GameDataManager before
 * opening. The remaining tests cover which building's staff a classroom shows, when the tab is
 * hidden, and the card slots on the room tab.
 */
using Campus.Engine;

namespace Campus.Game.Tests;

public sealed class LvUpStaffTabTests : ShellTestBase
{
    /// <summary>
    /// Building index and item index are fixed at 0; only the building kind and the room vary. A
    /// map that is already running is kept, along with the records a test has prepared in it.
    /// </summary>
    UILvUpPanelCtrl Open(BuildingID b, int room)
    {
        if (!GameManager.IsInit) StartMap();
        while (Views.TopPopup is { } open) { open.Hide(true); Host.Step(); }
        EventManager.OnShowBagUI.BroadCastEvent(b, 0, room, 0);
        Host.Step(2);
        var d = UILvUpPanelCtrl.Current!;
        Assert.True(d.IsOpen);
        return d;
    }

    static BuildingData Record(BuildingID b) => GameDataManager.instance.GetBuildingData((int)b, 0);
    /// <summary>
    /// The list holds one role id per hired worker, so the same id repeats and counting its entries
    /// gives the number of cooks.
    /// </summary>
    static int Cooks(BuildingID b) => Record(b).workers.Count(w => w == (int)RoleID.ChuShi);

    [Fact]
    public void Hiring_fills_the_posts_of_the_bought_items_and_dismissing_frees_them()
    {
        // Started here and not left to Open, because the item levels must be in place before the
        // drawer works out its posts.
        StartMap();
        var data = GameDataManager.instance;
        var room = data.GetRoomData((int)BuildingID.Canteen, 0, 0)!;
        // Every cooking item bought: each of their use points for a cook is a post.
        var cook = GameConfigManager.instance.RoleConfig[RoleID.ChuShi];
        foreach (var it in room.items) if (cook.targetItemIds.Contains(it.id)) it.Lv = 1;
        // Posts are counted per use point, not per item: two bought items with two cook points
        // each would give four, and a point meant for another role adds nothing.
        int posts = room.items.Where(i => cook.targetItemIds.Contains(i.id))
            .Sum(i => GameConfigManager.instance.ItemConfig[i.id].points.Count(p => p.RoleId == cook.id));
        // With fewer than two posts the loops below would never pass through a partly filled
        // state.
        Assert.True(posts >= 2);
        data.SetMoney(1e6);
        var d = Open(BuildingID.Canteen, 0);
        Assert.True(d.staffTag!.activeSelf);
        d.OnClickStaffTag();
        Assert.True(d.staffContent!.activeSelf);
        Assert.False(d.buildContent!.activeSelf);
        Assert.Equal((RoleID.ChuShi, posts, 0), (d.curStaffDomain.id, d.curStaffDomain.totalStaffNum, d.curStaffDomain.curStaffNum));
        Assert.Equal("0/" + posts, d.curStaffNumText!.text);
        // Nobody is hired yet, so there is nobody to dismiss.
        Assert.False(d.JieGuButton!.interactable);

        // Each round takes the one-off hiring cost from the money, while the total shown is the
        // running hourly cost of all cooks so far, written as a negative number.
        for (int i = 1; i <= posts; i++)
        {
            double before = data.GetMoney();
            Assert.True(d.GuYongButton!.interactable);
            d.GuYong();
            Assert.Equal(i, Cooks(BuildingID.Canteen));
            Assert.Equal(before - cook.guYongCost, data.GetMoney(), 3);
            Assert.Equal(NumberText.Float(-cook.hourCost * i), d.totalMoneyText!.text);
        }
        // The icon list may hold more entries than there are posts, so only active ones are
        // counted.
        Assert.Equal(posts, d.staffIconList.Count(p => p.sceneObject.activeSelf));
        Assert.Equal(posts, d.staffIconList.Count(p => p.color == UILvUpPanelCtrl.StaffFilled));
        // All posts filled: the hire is offered no more, and asking anyway charges and stores nothing.
        Assert.False(d.GuYongButton!.interactable);
        double full = data.GetMoney();
        // The event is raised directly because the button no longer accepts a press, so the
        // refusal has to come from the handler.
        EventManager.OnGuYong.BroadCastEvent(RoleID.ChuShi, 0);
        Assert.Equal((posts, full), (Cooks(BuildingID.Canteen), data.GetMoney()));

        // Dismissing takes a cook, never another kind working there.
        Record(BuildingID.Canteen).workers.Insert(0, (int)RoleID.DaFan);
        // i is the number of cooks left after each dismissal. DaFan stands at index 0, so a
        // dismissal that simply took the first worker would fail in the first round.
        for (int i = posts - 1; i >= 0; i--)
        {
            d.JieGu();
            Assert.Equal(i, Cooks(BuildingID.Canteen));
            Assert.Equal(i, d.curStaffDomain.curStaffNum);
        }
        Assert.Contains((int)RoleID.DaFan, Record(BuildingID.Canteen).workers);
        Assert.False(d.JieGuButton.interactable);
        Assert.True(d.GuYongButton.interactable);
        // With no cooks left the total reads plain 0 even though DaFan is still on the list.
        Assert.Equal("0", d.totalMoneyText!.text);
    }

    [Fact]
    public void Short_money_keeps_the_hire_button_grey()
    {
        StartMap();
        var data = GameDataManager.instance;
        data.SetMoney(0);
        var d = Open(BuildingID.Canteen, 0);
        d.OnClickStaffTag();
        // Posts do exist here, so the grey button can only come from the missing money.
        Assert.True(d.curStaffDomain.totalStaffNum > 0);
        Assert.False(d.GuYongButton!.interactable);
        // Calling the hire despite the grey button must store nobody either.
        d.GuYong();
        Assert.Equal(0, Cooks(BuildingID.Canteen));
    }

    [Fact]
    public void A_classroom_shows_the_teachers_of_the_first_teaching_building()
    {
        StartMap();
        var d = Open(BuildingID.Teaching, 0);
        d.OnClickStaffTag();
        var teacher = GameConfigManager.instance.RoleConfig[RoleID.LaoShi];
        Assert.Equal(RoleID.LaoShi, d.curStaffDomain.id);
        // The expected building is the first record found for the teacher's target buildings, so
        // the tab follows the role's table row and not merely the room that was clicked.
        Assert.Equal(GameDataManager.instance.GetBuildingsData(teacher.targetBuildIds)[0].id, (int)d.StaffBuilding);
        Assert.Equal(0, d.StaffBuildingIndex);
    }

    [Fact]
    public void A_building_without_staff_to_hire_hides_the_staff_tab()
    {
        StartMap();
        var d = Open(BuildingID.Register, 0);
        Assert.False(d.staffTag!.activeSelf);
    }

    [Fact]
    public void The_room_tab_shows_empty_card_slots_where_cards_can_go_and_none_elsewhere()
    {
        StartMap();
        var d = Open(BuildingID.Canteen, 0);
        d.OnClickLvUpBuildTag();
        // activeInHierarchy also demands that the parents are active, which is why the room tab is
        // opened first.
        Assert.True(d.cardRoot!.activeInHierarchy);
        Assert.True(d.cardConfigNo!.activeSelf);
        Assert.False(d.cardConfigYes!.activeSelf);
        // A placed card shows in the first slot; the second stays hidden.
        GameDataManager.instance.GetBuildingData((int)BuildingID.Canteen, 0).cardConfig.Add(new CardConfig { id = 1, des = "text_1" });
        // The card was put straight into the record, so this event is what makes the open panel
        // read it.
        EventManager.OnRefreshProperty.BroadCastEvent();
        Assert.True(d.cardConfigYes.activeSelf);
        Assert.True(d.cardConfigYes.transform.Find("item0")!.sceneObject.activeSelf);
        Assert.False(d.cardConfigYes.transform.Find("item1")!.sceneObject.activeSelf);

        d.Hide(true);
        Host.Step();
        d = Open(BuildingID.Register, 0);
        d.OnClickLvUpBuildTag();
        // The room tab is open here too, so the hidden card area is due to the building and not to
        // the tab.
        Assert.False(d.cardRoot!.activeSelf);
    }
}
