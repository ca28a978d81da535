/*
 * Drives purchases from the buy call through the store sheet, the stored ledger and the native
 * messages to the grant. The tests replace the static grant handlers with recorders, then step the
 * host so that queued messages are handled. A ledger order goes from paid to granted, and the
 * tests check that repeats, cancellations, restores and restarts never grant the full product a
 * second time. Product numbers start at 1, while sheets, ledger orders and messages use an index
 * one lower.
 */
using Campus.Engine;

namespace Campus.Game.Tests;

public sealed class PurchaseTests : ShellTestBase
{
    /// <summary>
    /// Records each product number passed to Success, so a test can check both that the callback
    /// ran and how often.
    /// </summary>
    sealed class Screen : AdManager.IPurchaseCallBack
    {
        public readonly List<string> Calls = new();
        public void Success(string index) => Calls.Add(index);
    }

    int _builderUnlocks;
    /// <summary>
    /// One entry per shop grant; full tells a real purchase from ownership that is only given back.
    /// </summary>
    readonly List<(int product, bool full)> _shop = new();

    /// <summary>
    /// The subscription and the handler are in place before StartMap, because a paid order left in
    /// the ledger is granted during the start and would otherwise be missed. The handler returns
    /// true to report that the grant ran.
    /// </summary>
    GameManager Start()
    {
        EventManager.OnBuilderUnlock.Subscribe(() => _builderUnlocks++);
        AdManager.ShopGrantHandler = (p, full) => { _shop.Add((p, full)); return true; };
        return StartMap();
    }

    /// <summary>
    /// The handler is static, so leaving the recorder in place would carry it into later tests.
    /// </summary>
    public override void Dispose()
    {
        AdManager.ShopGrantHandler = ShopGrant.Grant;
        base.Dispose();
    }

    static DesktopStore Store_ => DesktopStore.GetInstance();

    /// <summary>
    /// Returns an empty string when no ledger is stored, so the text checks get a string and not
    /// null.
    /// </summary>
    static string LedgerState() => Saves.Read(StoreLedger.Key) ?? "";

    [Fact]
    public void A_bought_product_is_granted_once_even_when_its_confirmation_repeats()
    {
        Start();
        var screen = new Screen();
        AdManager.GetInstance().Purchase(9, screen);
        // Product 9 opens the sheet for index 8, false meaning it is not a subscription; the
        // callback later gets "9" again.
        Assert.Equal((false, 8), Store_.OpenSheet);
        Assert.Empty(screen.Calls);                       // nothing is granted when the purchase starts
        Assert.True(Store_.BuyButton!.Click());
        Assert.Contains("\"paid\"", LedgerState());       // the payment is on file before the grant runs
        Host.Step(2);
        Assert.Equal(["9"], screen.Calls);
        Assert.Contains("\"granted\"", LedgerState());
        var ads = AdManager.GetInstance();
        // The same index 8 arrives under two message names, so the order must be recognised
        // whatever name the confirmation uses.
        foreach (var (message, text) in new[] { ("PurchaseNativeToEngine", "8"), ("Success", "8"), ("PurchaseNativeToEngine", "8") })
            ads.SendNativeMessage(message, text);
        Host.Step(2);
        Assert.Equal(["9"], screen.Calls);
        Assert.DoesNotContain((9, true), _shop);          // a repeat is at most ownership, never the pack again
    }

    [Fact]
    public void A_cancelled_purchase_grants_nothing_and_a_late_confirmation_finds_no_order()
    {
        Start();
        var screen = new Screen();
        AdManager.GetInstance().Purchase(DesktopStoreProducts.Builder, screen);
        Assert.True(Store_.CancelButton!.Click());
        Host.Step(2);
        // Index 19 is the builder product. The cancelled sheet left no paid order, so this
        // confirmation has nothing to grant.
        AdManager.GetInstance().SendNativeMessage("PurchaseNativeToEngine", "19");
        Host.Step(2);
        Assert.Empty(screen.Calls);
        Assert.Equal(0, _builderUnlocks);
        Assert.False(BuilderManager.GetBuilderById(4)!.isUnlock);
        Assert.Null(Store_.OpenSheet);
    }

    [Fact]
    public void A_payment_whose_grant_never_reached_the_file_is_granted_once_at_the_next_start()
    {
        // The run before paid for builder 4 and ended before the grant was saved.
        Store.Write(StoreLedger.Key, """{"orders":[{"orderId":"o1","subs":false,"index":19,"state":"paid"}]}""");
        // The ledger was written before this start, so the grant comes from the stored order and
        // no buy call is made.
        Start();
        Host.Step(3);
        Assert.True(BuilderManager.GetBuilderById(4)!.isUnlock);
        Assert.Equal(1, _builderUnlocks);
        Assert.Contains("\"granted\"", Store.Read(StoreLedger.Key));
        Assert.Contains("\"isUnlock\":true", Store.Read(GameDataManager.SAVE_KEY)!.Replace(" ", ""));
        // The order is already marked granted, so the unlock count has to stay at 1.
        AdManager.GetInstance().SendNativeMessage("PurchaseNativeToEngine", "19");   // the store tells it again
        Host.Step(3);
        Assert.Equal(1, _builderUnlocks);
    }

    [Fact]
    public void Restore_gives_back_owned_products_only_and_no_currency()
    {
        Start();
        var ads = AdManager.GetInstance();
        // Each purchase is finished with two frames before the next one opens its sheet.
        foreach (int product in new[] { 9, 14, DesktopStoreProducts.Builder })
        {
            ads.Purchase(product, new Screen());
            Store_.Buy();
            Host.Step(2);
        }
        // Clears what the purchases themselves recorded, so the checks below count only what the
        // restore does.
        _shop.Clear();
        _builderUnlocks = 0;
        NativeBridgeManager.PurchaseRestore();
        Host.Step(2);
        Assert.Equal([(14, false)], _shop);               // the decoration as ownership; the diamond pack not at all
        Assert.Equal(1, _builderUnlocks);
        Assert.Equal(1, Settings.GetInt("isRestore"));
    }

    /// <summary>
    /// The texts cover a non-number, an index just past the end (20 prices give indexes 0 to 19), a
    /// negative index, an empty text, an unknown message and a payment without its separator.
    /// </summary>
    [Theory]
    [InlineData("PurchaseNativeToEngine", "x")]
    [InlineData("PurchaseNativeToEngine", "20")]
    [InlineData("SubsSuccess", "-1")]
    [InlineData("ShopRestore", "")]
    [InlineData("NoSuchMessage", "1")]
    [InlineData("UpLoadPayment", "no-ampersand")]
    public void Bad_native_messages_are_ignored(string message, string text)
    {
        Start();
        AdManager.GetInstance().SendNativeMessage(message, text);
        Host.Step(2);
        Assert.Empty(_shop);
        Assert.Equal(0, _builderUnlocks);
        // Zero pending shows that the bad message was consumed and does not stay queued for later
        // frames.
        Assert.Equal(0, AdManager.GetInstance().PendingMessages);
    }

    [Fact]
    public void Messages_wait_until_the_game_has_loaded_and_the_prices_read_in_any_culture()
    {
        var ads = AdManager.GetInstance();
        // Sent before Start on purpose: frames alone must not handle it, and it leaves the queue
        // only once the map has started.
        ads.SendNativeMessage("ShopRestore", "19");
        Host.Step(2);
        Assert.Equal(1, ads.PendingMessages);
        Start();
        Host.Step(2);
        Assert.Equal(0, ads.PendingMessages);
        Assert.Equal("3.99&7.99", NativeBridgeManager.GetSubsPrice());
        Assert.Equal(20, NativeBridgeManager.GetPrice().Split('&').Length);
        Assert.Equal("", NativeBridgeManager.GetSign() + NativeBridgeManager.GetImei() + NativeBridgeManager.GetAndroidID());
    }

    [Fact]
    public void A_pass_is_granted_in_full_once_and_a_restore_gives_it_back_without_its_diamonds()
    {
        var passes = new List<(TeQuanType type, DateTime end, bool full)>();
        // Only this test replaces the static pass handler, so it is put back in the finally block
        // and not in Dispose.
        AdManager.PassGrantHandler = (t, end, full) => { passes.Add((t, end, full)); return true; };
        try
        {
            Start();
            var screen = new Screen();
            AdManager.GetInstance().PurchaseSubs(2, screen);
            Assert.Equal((true, 1), Store_.OpenSheet);
            Store_.Buy();
            Host.Step(2);
            // The pass ends at midnight one calendar month from today: bought at any hour on 4
            // March, it ends on 4 April at 00:00.
            var end = Time.Now.Date.AddMonths(1);
            Assert.Equal([(TeQuanType.month, end, true)], passes);
            AdManager.GetInstance().SendNativeMessage("SubsSuccess", "1");   // a repeat: ownership at most
            NativeBridgeManager.PurchaseRestore();
            Host.Step(2);
            // The purchase grants in full; the repeat and the restore each add one entry with full
            // false and the same end date.
            Assert.Equal([(TeQuanType.month, end, true), (TeQuanType.month, end, false), (TeQuanType.month, end, false)], passes);
        }
        finally { AdManager.PassGrantHandler = static (t, end, full) => TeQuanManager.instance.Grant(t, end, full); }
    }

    [Fact]
    public void A_grant_that_cannot_run_yet_keeps_its_order_waiting()
    {
        Store.Write(StoreLedger.Key, """{"orders":[{"orderId":"o2","subs":false,"index":9,"state":"paid"}]}""");
        AdManager.ShopGrantHandler = (_, _) => false;         // the grant cannot run yet
        // StartMap is called directly because Start would replace the refusing handler with one
        // that returns true.
        StartMap();
        AdManager.GetInstance().SendNativeMessage("PurchaseNativeToEngine", "9");
        Host.Step(3);
        // A handler that returns false must leave the order as paid, so that it can still be
        // granted later.
        Assert.NotNull(StoreLedger.Load().FindPaid(false, 9));
        Assert.DoesNotContain("granted", Store.Read(StoreLedger.Key));
    }
}
