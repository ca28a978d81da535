/*
 * Exercises shop grants by purchase, by native message and by spending diamonds, then checks
 * balances, ownership and the decorations on the campus. Buy runs the whole purchase: the store
 * window, its button, the callback in Screen and ShopGrant.Grant. Restores skip the window and
 * arrive as native messages, whose index is one below the product number. Both need a few host
 * steps before results are read, and the map has to be started first.
 */
using Campus.Engine;
using QJ.Data;

namespace Campus.Game.Tests;

/// <summary>Shop grants through the store, once each, and the decorations they place on the campus.</summary>
public sealed class ShopGrantTests : ShellTestBase
{
    /// <summary>
    /// Receives the outcome of a purchase and passes its index on as a paid grant; the flag true is
    /// what separates it from a restore.
    /// </summary>
    sealed class Screen : AdManager.IPurchaseCallBack
    {
        public void Success(string index) => ShopGrant.Grant(int.Parse(index, System.Globalization.CultureInfo.InvariantCulture), true);
    }

    static GameDataManager Data => GameDataManager.instance;

    void Buy(int product)
    {
        AdManager.GetInstance().Purchase(product, new Screen());
        // The click confirms the purchase in the store window; the steps after it give the
        // callback time to arrive.
        Assert.True(DesktopStore.GetInstance().BuyButton!.Click());
        Host.Step(3);
    }

    [Fact]
    public void A_diamond_pack_pays_once_per_purchase_and_a_restore_or_repeat_pays_nothing()
    {
        StartMap();
        float before = Data.GetDiamond();
        Buy(8);
        Assert.Equal(before + 80, Data.GetDiamond());
        Assert.DoesNotContain(8, Data.GetOwnedShopItems());        // a pack is never owned
        // The new balance must already be in the written save. The invariant culture keeps the
        // decimal point the same on machines with other regional settings.
        Assert.Contains("\"diamond\":" + (before + 80).ToString(System.Globalization.CultureInfo.InvariantCulture), Store.Read(GameDataManager.SAVE_KEY));
        var ads = AdManager.GetInstance();
        // Index 7 is product 8, the pack just bought. It comes again as a purchase, as a single
        // restore and in a list that also holds an entry that is no number; none of them may pay.
        ads.SendNativeMessage("PurchaseNativeToEngine", "7");
        ads.SendNativeMessage("ShopRestore", "7");
        ads.SendNativeMessage("PurchaseRestore", "7,abc,99");
        Host.Step(3);
        Assert.Equal(before + 80, Data.GetDiamond());
    }

    [Fact]
    public void A_gift_restore_gives_back_ownership_once_without_its_currency()
    {
        StartMap();
        float diamonds = Data.GetDiamond();
        double money = Data.GetMoney();
        var ads = AdManager.GetInstance();
        ads.SendNativeMessage("ShopRestore", "1");   // product 2: a gift of diamonds and gold, owned again without them
        ads.SendNativeMessage("ShopRestore", "3");   // product 4: ownership of the novice gift
        ads.SendNativeMessage("ShopRestore", "3");
        Host.Step(3);
        Assert.Equal(diamonds, Data.GetDiamond());
        Assert.Equal(money, Data.GetMoney());
        // Product 4 was restored twice but is listed once.
        Assert.Equal([2, 4], Data.GetOwnedShopItems());
        Assert.Contains(ShopTimerType.Primary, ShopDataManager.instance.GetUnlockedTimers());
        // The repeated restore must not leave a second timer object for the same gift.
        Assert.Single(SceneObject.FindObjectsOfType<OfflineMgr>(), m => m.TimerType == ShopTimerType.Primary);
    }

    [Fact]
    public void Gold_for_diamonds_needs_the_diamonds_held_and_spends_nothing_short()
    {
        StartMap();
        var gold = ShopDataManager.instance.GetShopItemById(22);
        // With 17 as the argument, item 22 is worth 34 gold, twice as much.
        ShopDataManager.instance.UpdateAllGoldItems(17);
        float pay = gold.awardDictionary[ShopAwardType.Gold];
        Assert.Equal(34f, pay);
        // Adding the difference sets the balance to 29.6 whatever the new save held. The price is
        // 30, so a check against a rounded balance would wrongly let this purchase through.
        Data.AddDiamond("test", 29.6f - Data.GetDiamond(), false);
        double money = Data.GetMoney();
        Assert.False(ShopGrant.BuyWithDiamonds(gold));
        Assert.Equal(29.6f, Data.GetDiamond(), 3);
        Data.AddDiamond("test", 1, false);
        Assert.True(ShopGrant.BuyWithDiamonds(gold));
        // 29.6 + 1 - 30 = 0.6.
        Assert.Equal(0.6f, Data.GetDiamond(), 3);
        Assert.Equal(money + pay, Data.GetMoney());
    }

    [Fact]
    public void A_bought_decoration_appears_and_is_there_again_after_save_and_load()
    {
        StartMap();
        var m = ShopBuildingManager.GetInstance()!;
        Assert.False(m.Billboard!.activeSelf);
        Buy(14);
        // Gives the appearance sequence time to finish; the decoration is not expected at once.
        Host.Step(400);
        Assert.True(m.Billboard.activeSelf);
        Assert.False(m.Observatory!.activeSelf);
        Assert.Equal([14], Data.GetOwnedShopItems());

        // A fresh load of the save and the map scene shows it from the start.
        ShopBuildingManager.DestroyInstance();
        Host.Step();
        // Reads the save again, so the ownership checked next comes from the store and not from
        // memory.
        Data.Reload();
        Assert.Equal([14], Data.GetOwnedShopItems());
        var fresh = ShopBuildingManager.AddTo(new SceneObject("env"));
        Host.Step();
        Assert.True(fresh.Billboard!.activeSelf);
        Assert.False(fresh.StatusEffect!.activeSelf);
    }

    [Fact]
    public void Buying_all_decorations_when_one_is_owned_shows_the_missing_and_the_statue_golden()
    {
        StartMap();
        var m = ShopBuildingManager.GetInstance()!;
        Buy(14);
        Host.Step(400);
        // Subscribed after the first purchase, so its camera movement is not counted.
        int saves = 0, recovers = 0;
        EventManager.OnCameraSavePre.Subscribe(() => saves++);
        EventManager.OnCameraRecover.Subscribe(() => recovers++);
        Assert.True(ShopGrant.Grant(7, true));
        Host.Step(600);
        Assert.True(m.IsShown(ShopBuildingType.Observatory) && m.IsShown(ShopBuildingType.GoldenStatue));
        Assert.Equal(1f, m.StatueMat!.GetFloat("_Float0"));
        // Several decorations appear in one grant, but the camera is saved once before and
        // recovered once after the whole batch.
        Assert.Equal((1, 1), (saves, recovers));
    }
}
