/*
 * Builds a small JSON shop table, marks ids as owned and checks what ShopDataManager derives from
 * the two. The constructor stores the table under its config path before a test body runs. A test
 * then adds ids through Own and queries Shop. The queries work on that owned list, so its order
 * and its repeated ids shape the expected values.
 */
using QJ.Data;

namespace Campus.Game.Tests;

/// <summary>The catalogue and ownership queries over a small shop table.</summary>
public sealed class ShopQueryTests : GameDataManagerTestBase
{
    /// <summary>
    /// With contains left empty the row contains just its own id, so Row(14, ...) ends in
    /// "contains":[14]. Several awards or contained ids are passed as ready comma-joined text.
    /// </summary>
    static string Row(int id, int type, string awards, int building = 0, int timer = 0, string contains = "", float decTime = 0)
        => $"{{\"id\":{id},\"shopType\":{type},\"costType\":0,\"awardInfo\":[{awards}],\"decTime\":{decTime},\"buildingType\":{building},"
         + $"\"timerType\":{timer},\"contains\":[{(contains == "" ? id.ToString() : contains)}]}}";

    static string A(int type, float num) => $"{{\"awardType\":{type},\"awardNum\":{num}}}";

    public ShopQueryTests()
    {
        // Rows 4 and 7 contain other rows. Building and timer kinds run from 1 to 3, 0 means none,
        // and 4 on row 7 stands for all three. Rows 8 and 22 contain id 0, which is no row here.
        var rows = new List<string>
        {
            Row(1, 0, A(0, 1)),
            Row(4, 0, A(3, 10) + "," + A(1, 3600), building: 1, timer: 1, contains: "4,14"),
            Row(7, 0, A(3, 20) + "," + A(2, 5), building: 4, timer: 4, contains: "7,14,15,16"),
            Row(8, 3, A(4, 80), contains: "0"),
            Row(14, 2, A(3, 5), building: 1),
            Row(15, 2, A(3, 7), building: 2),
            Row(16, 2, A(3, 9), building: 3),
            Row(17, 1, A(1, 3600) + "," + A(2, 10), timer: 1),
            Row(18, 1, A(1, 7200) + "," + A(2, 20), timer: 2),
            Row(19, 1, A(1, 9000) + "," + A(2, 30), timer: 3),
            Row(22, 4, A(5, 0), contains: "0", decTime: 2),
        };
        Tables["Config/shopConfig"] = "[" + string.Join(",", rows) + "]";
    }

    static ShopDataManager Shop => ShopDataManager.instance;

    /// <summary>
    /// Appends without checking, so repeats stay in the list and a second call in the same test
    /// adds to the first.
    /// </summary>
    void Own(params int[] ids) { foreach (int id in ids) Gdm.GetOwnedShopItems().Add(id); }

    [Fact]
    public void Nothing_owned_answers_nothing_and_offers_every_gift_decoration_and_manager()
    {
        Assert.False(Shop.GetCanSkipAds());
        Assert.Equal(0, Shop.GetCurTotalIncome() + Shop.GetCurOfflineIncome() + Shop.GetCurMaxOfflineTime());
        Assert.Empty(Shop.GetUnlockedBuildings());
        Assert.Empty(Shop.GetUnlockedTimers());
        // Rows 8 and 22, of shop types 3 and 4, are missing although nobody owns them: the main
        // screen does not offer those types.
        Assert.Equal([1, 4, 7, 14, 15, 16, 17, 18, 19], Shop.GetMainUIShopIDs());
        // An id the catalogue lacks gives an empty entry whose sums are zero, not a throw.
        var none = Shop.GetShopItemById(99);
        Assert.Equal(0, none.id);
        Assert.Empty(none.awardDictionary);
        Assert.Empty(none.containsList);
    }

    [Fact]
    public void Sums_run_over_the_contained_ids_once_each_also_for_a_repeated_id()
    {
        Own(7, 14, 14, 99);
        // 7 contains 7, 14, 15, 16; 14 adds nothing new; the unknown 99 adds nothing.
        Assert.Equal([7, 14, 15, 16], Shop.GetNoRepeateAwardList());
        // Type 3 awards count as income: 20 from row 7, then 5, 7 and 9 from rows 14, 15 and 16,
        // which makes 41. Counting 14 again for each owned copy would give more.
        Assert.Equal(20 + 5 + 7 + 9, Shop.GetCurTotalIncome());
        Assert.Equal(5, Shop.GetCurOfflineIncome());
        Assert.False(Shop.GetCanSkipAds());
        Own(1);
        Assert.True(Shop.GetCanSkipAds());
    }

    /// <summary>
    /// Row 7 unlocks all three kinds in fixed order: in the first case 15 is owned first, yet its
    /// building 2 does not lead. Without row 7 the owned order decides, so 19 then 17 gives timers
    /// 3, 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 15, 7, 14 }, new[] { 1, 2, 3 }, new[] { 1, 2, 3 })]
    [InlineData(new[] { 15, 14, 14 }, new[] { 2, 1 }, new int[0])]
    [InlineData(new[] { 4, 18 }, new[] { 1 }, new[] { 1, 2 })]
    [InlineData(new[] { 19, 17, 7 }, new[] { 1, 2, 3 }, new[] { 1, 2, 3 })]
    [InlineData(new[] { 19, 17 }, new int[0], new[] { 3, 1 })]
    public void Unlocked_kinds_follow_the_owned_order_each_once_and_all_gives_the_three(int[] owned, int[] buildings, int[] timers)
    {
        Own(owned);
        Assert.Equal(buildings, Shop.GetUnlockedBuildings().Select(b => (int)b));
        Assert.Equal(timers, Shop.GetUnlockedTimers().Select(t => (int)t));
    }

    [Fact]
    public void Main_screen_offers_skip_owned_gifts_and_owned_kinds_by_their_catalogue_ids()
    {
        Own(4);      // billboard and primary manager kinds
        // Owning 4 hides 4 itself, 14 because building kind 1 is unlocked, and 17 because timer
        // kind 1 is.
        Assert.Equal([1, 7, 15, 16, 18, 19], Shop.GetMainUIShopIDs());
        Own(7);
        Assert.Equal([1], Shop.GetMainUIShopIDs());
    }

    [Fact]
    public void Gold_offers_pay_their_hours_of_the_net_income()
    {
        Shop.UpdateAllGoldItems(12.5f);
        // Row 22 starts with 0 gold; its decTime of 2 times the income of 12.5 gives 25. Row 8's
        // diamonds stay at 80.
        Assert.Equal(25f, Shop.GetShopItemById(22).awardDictionary[ShopAwardType.Gold]);
        Assert.Equal(80f, Shop.GetShopItemById(8).awardDictionary[ShopAwardType.Diamond]);
    }
}
