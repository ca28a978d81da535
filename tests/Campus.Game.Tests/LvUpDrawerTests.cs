/*
 * Checks item levelling in two layers: the price, purchase, diamond and countdown functions on
 * plain values, then the drawer itself on a running map. The drawer tests open it through the
 * OnShowBagUI event, write room level, item level and money straight into the shared
 * GameDataManager, call UpdateUI so the panel takes the edits in, and then press through its
 * callbacks. Each test sets the values its verdict depends on after opening the drawer, because
 * the records come from the map's own data.
 */
using Campus.Engine;
using Campus.Engine.UI;

namespace Campus.Game.Tests;

public sealed class ItemLevelsTests
{
    /// <summary>
    /// Turns a list of costs into levels numbered from 1, so the entry at index lv holds the cost
    /// of going from lv to lv + 1. Item(10, 25, 60) thus has a maximum level of 3.
    /// </summary>
    static ItemConfig Item(params float[] costs) => new()
    {
        id = 1,
        datachangearray = costs.Select((c, i) => new ItemDetailConfig { level = i + 1, cost = c }).ToList(),
    };

    /// <summary>
    /// The level owned is also the index of the entry to pay next: level 1 reads index 1 and gives
    /// 25. From level 3 on the index would run past three entries, so the last one, 60, answers.
    /// </summary>
    [Theory]
    [InlineData(0, 10f)]   // buying: the first entry's cost
    [InlineData(1, 25f)]
    [InlineData(2, 60f)]
    [InlineData(3, 60f)]   // at the maximum the last entry's cost stays
    [InlineData(7, 60f)]
    public void The_price_of_the_next_level_is_its_entry_cost_times_the_factor(int lv, float cost)
    {
        var item = Item(10, 25, 60);
        Assert.Equal(cost, ItemLevels.Price(item, lv, 1f));
        // Each map after the first costs a fifth more again: map 3 is 1.44 times.
        Assert.Equal(cost * 1.44f, ItemLevels.Price(item, lv, ItemLevels.PriceFactor(1f, 3)), 3);
    }

    /// <summary>
    /// The refusals have a rank. Level 3 in a level 1 room with no money answers AtMax, so the
    /// maximum comes first, and money exactly equal to the price is enough to buy.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 100.0, ItemLevels.BuyCheck.Buy)]
    [InlineData(2, 4, 59.0, ItemLevels.BuyCheck.LackMoney)]
    [InlineData(2, 4, 60.0, ItemLevels.BuyCheck.Buy)]
    [InlineData(2, 2, 1e9, ItemLevels.BuyCheck.WaitForRoom)]
    [InlineData(3, 4, 1e9, ItemLevels.BuyCheck.AtMax)]
    [InlineData(3, 1, 0.0, ItemLevels.BuyCheck.AtMax)]
    public void A_purchase_is_refused_at_the_maximum_at_the_room_level_and_when_money_is_short(int lv, int roomLv, double money, ItemLevels.BuyCheck expected)
    {
        var item = Item(10, 25, 60);
        Assert.Equal(expected, ItemLevels.Check(item, lv, roomLv, ItemLevels.Price(item, lv, 1f), money));
        Assert.Equal(lv >= 3, ItemLevels.IsMax(item, lv));
    }

    /// <summary>
    /// Seconds are rounded up to whole minutes before doubling: 61 s is two started minutes, so 4,
    /// while 60 s is one, so 2. Zero and negative times still cost the minimum of 2.
    /// </summary>
    [Theory]
    [InlineData(61f, 4)]
    [InlineData(60f, 2)]
    [InlineData(0.5f, 2)]
    [InlineData(0f, 2)]
    [InlineData(-3f, 2)]
    [InlineData(3600f, 120)]
    public void Finishing_an_upgrade_costs_two_diamonds_a_started_minute_and_at_least_two(float left, int diamonds)
        => Assert.Equal(diamonds, UILvUpPanelCtrl.FinishPrice(left));

    /// <summary>
    /// Fractions of a second are dropped, so 61.5 s reads as 1 minute 1 second. Hours neither wrap
    /// into days nor stop at two digits: 363599 s is 100 hours plus 3599 s.
    /// </summary>
    [Theory]
    [InlineData(3599f, "00:59:59")]
    [InlineData(61.5f, "00:01:01")]
    [InlineData(36000f, "10:00:00")]
    [InlineData(363599f, "100:59:59")]
    public void The_upgrade_countdown_reads_hours_minutes_seconds(float left, string shown)
        => Assert.Equal(shown, UILvUpPanelCtrl.Countdown(left));
}

public sealed class LvUpDrawerTests : ShellTestBase
{
    // The dining hall: built at the start, and its items' uses pay.
    const BuildingID Building = BuildingID.Canteen;

    /// <summary>
    /// Starts the map only when none is running, so a test may call StartMap itself and prepare
    /// records first. The last event argument is the index of the item to select.
    /// </summary>
    UILvUpPanelCtrl Open(int item)
    {
        if (!GameManager.IsInit) StartMap();
        // Popups can lie over one another, so the top one is closed and a frame run until none is
        // left; otherwise an earlier popup could still be open when the drawer is asked for.
        while (Views.TopPopup is { } open) { open.Hide(true); Host.Step(); }
        EventManager.OnShowBagUI.BroadCastEvent(Building, 0, 0, item);
        Host.Step(2);
        var d = UILvUpPanelCtrl.Current!;
        Assert.True(d.IsOpen);
        return d;
    }

    static RoomData Room => GameDataManager.instance.GetRoomData((int)Building, 0, 0)!;
    /// <summary>
    /// Goes from the item's position through the room's table row to the item id and from there to
    /// the item's row, so i means the same index as in Room.items.
    /// </summary>
    static ItemConfig Config(int i) => GameConfigManager.instance.ItemConfig[GameConfigManager.instance.RoomConfig[Room.id].itemIDs[i]];

    [Fact]
    public void The_drawer_makes_its_item_cells_while_the_map_starts()
    {
        StartMap();
        // At one cell a frame, twelve frames leave a little room over the ten cells demanded
        // below.
        Host.Step(12);
        var d = UILvUpPanelCtrl.Current!;
        // Made before anyone opens it, one a frame: a failed routine would leave the panel empty.
        Assert.True(d.ChildPanel!.childCount >= 10, $"{d.ChildPanel.childCount} cells");
    }

    [Fact]
    public void Buying_levels_costs_the_rising_price_raises_the_income_and_ends_at_the_maximum()
    {
        StartMap();
        // An item whose uses pay, so its levels show in the room's income.
        int k = Enumerable.Range(0, Room.items.Count).First(i => Config(i).datachangearray[0].price > 0);
        var d = Open(k);
        var data = GameDataManager.instance;
        // With the room at its highest level and ample money, neither WaitForRoom nor LackMoney
        // can interrupt the purchases below.
        Room.Lv = UILvUpPanelCtrl.MaxRoomLevel;
        var rec = Room.items[k];
        rec.Lv = 0;
        data.SetMoney(1e9);
        d.UpdateUI();
        int n = ItemLevels.MaxLevel(Config(k));
        float earn = data.GetRoomEarn(Room);
        float lastPrice = -1f;
        // Stops at the lower of the two maxima, because an item whose level equals the room's is
        // told to wait for the room instead of being sold.
        for (int lv = 0; lv < Math.Min(n, UILvUpPanelCtrl.MaxRoomLevel); lv++)
        {
            // Read before the press, since a purchase moves the selection's price on to the
            // following level.
            float price = d.SelectedPrice();
            Assert.True(price >= lastPrice, $"level {lv + 1} costs less than the one before");
            // The label shows the price rounded down to a whole number, whereas the charge checked
            // below is the unrounded price: 12.5 would read 12 and cost 12.5.
            Assert.Equal(((long)MathF.Floor(price)).ToString(System.Globalization.CultureInfo.InvariantCulture), d.ChildBtnCost!.text);
            Assert.False(d.CostButtonGrey);
            double before = data.GetMoney();
            Assert.Equal(ItemLevels.BuyCheck.Buy, d.OnCostBtnCallBack());
            Assert.Equal(lv + 1, rec.Lv);
            Assert.Equal(before - price, data.GetMoney(), 3);
            lastPrice = price;
        }
        Assert.True(data.GetRoomEarn(Room) > earn, "the room's income did not rise");

        // The loop may have ended at the room's maximum, below the item's own, so the level is set
        // to the top directly.
        rec.Lv = n;
        d.UpdateUI();
        Assert.True(d.doneImg!.activeSelf);
        Assert.False(d.CostButton!.sceneObject.activeSelf);
        double money = data.GetMoney();
        Assert.Equal(ItemLevels.BuyCheck.AtMax, d.OnCostBtnCallBack());
        // A refused press must leave both the level and the money as they were.
        Assert.Equal((n, money), (rec.Lv, data.GetMoney()));
    }

    [Fact]
    public void Short_money_greys_the_button_and_buys_nothing_and_money_arriving_turns_it_green()
    {
        var d = Open(1);
        var data = GameDataManager.instance;
        // The room is raised so that missing money is the only reason left for a refusal.
        Room.Lv = UILvUpPanelCtrl.MaxRoomLevel;
        Room.items[1].Lv = 0;
        data.SetMoney(0);
        d.UpdateUI();
        Assert.True(d.CostButtonGrey);
        Assert.Equal(ItemLevels.BuyCheck.LackMoney, d.OnCostBtnCallBack());
        Assert.Equal(0, Room.items[1].Lv);
        Assert.Equal(0.0, data.GetMoney());

        // No UpdateUI follows: the button has to react to the money change by itself, and exactly
        // the price, added to zero, must do.
        data.AddMoney(d.SelectedPrice(), true);
        Assert.False(d.CostButtonGrey);
    }

    [Fact]
    public void An_item_at_the_room_level_waits_for_the_room_and_shows_the_hand_hint()
    {
        var d = Open(0);
        Room.Lv = 1;
        Room.items[0].Lv = 1;
        // Plenty of money leaves the equal room and item levels as the only obstacle.
        GameDataManager.instance.SetMoney(1e9);
        d.UpdateUI();
        Assert.Equal(ItemLevels.BuyCheck.WaitForRoom, d.OnCostBtnCallBack());
        Assert.Equal(1, Room.items[0].Lv);
        Assert.True(d.HandUpgrade!.activeSelf);
    }

    [Fact]
    public void Closing_the_drawer_brings_the_hud_back_and_the_room_tab_shows_the_upgrade()
    {
        var d = Open(0);
        d.OnClickLvUpBuildTag();
        Assert.True(d.buildLvUp!.activeSelf);
        Assert.False(d.buildContent!.activeSelf);
        Assert.True(d.upgradeBtn!.sceneObject.activeSelf);
        d.Hide(false);
        // Hide(false) gets thirty frames to finish, while Hide(true) in Open is followed by a
        // single one.
        Host.Step(30);
        Assert.False(d.IsOpen);
        Assert.True(Widget(Hud, "RightTop").sceneObject.activeSelf);
    }

    [Fact]
    public void A_running_upgrade_counts_down_an_ad_cuts_five_minutes_and_the_end_closes_the_drawer()
    {
        var d = Open(0);
        var room = GameManager.GetInstance()!.GetBuilding(Building, 0)!.rooms[0];
        // The remaining time goes into the record first, is handed to the live room by
        // UpdateAllRoom, and the state is switched to BuildIng before the tab opens, so the tab
        // finds a running countdown.
        Room.buildTime = 400f; Room.allTime = 1000f;
        room.UpdateAllRoom(Room);
        room.curBuildState = BulidState.BuildIng;
        d.OnClickLvUpBuildTag();
        Assert.True(d.isCd);
        Host.Step();
        // After one frame slightly under 400 s remain, which is seven started minutes at two
        // diamonds each, so 14.
        Assert.Equal("X14", d.dimondTxt!.text);
        int cuts = NewBuildManager.instance.GetShowAdTime();
        d.WatchSuccess();
        // 400 less the 300 s of one ad is 100, minus the little that has run off in the meantime.
        Assert.InRange(Room.buildTime, 99f, 100f);
        Assert.Equal(cuts + 1, NewBuildManager.instance.GetShowAdTime());
        d.WatchSuccess();
        // Taking 300 s from under 100 stops at zero and does not go negative.
        Assert.Equal(0f, Room.buildTime);
        // The countdown ends in the next frame's update, not inside WatchSuccess, and closing
        // takes further frames after that.
        Host.Step();
        Assert.False(d.isCd);
        Host.Step(30);
        Assert.False(d.IsOpen);
    }
}
