using System.Globalization;
using System.Text.Json.Nodes;
using Campus.Engine;

/// <summary>
/// Store purchases and the native messages that answer them. Nothing is granted when a purchase starts;
/// a paid order of the store's ledger is granted once, by the first message that confirms it: through
/// the asking screen when it is the purchase that screen started, else through the game's own grant
/// (a confirmation after a restart). Messages wait in a queue until the game has loaded and run between
/// frames. Restores, and confirmations without a paid order, give back ownership only: no currency.
/// </summary>
public sealed partial class AdManager
{
    public interface IPurchaseCallBack
    {
        void Success(string index);
    }

    bool _isSubs;
    int _curIndex;
    IPurchaseCallBack? _purchaseCallback;
    /// <summary>The 0-based index of the purchase this run started and still waits for; -1 for none.</summary>
    int _openIndex = -1;

    readonly Queue<(string name, string text)> _messages = new();

    /// <summary>Native messages are handled once the map is up: the grants need its managers.</summary>
    public static bool ReadyForMessages => GameDataManager.IsInit && GameManager.IsInit;

    /// <summary>Messages received and not handled yet.</summary>
    public int PendingMessages => _messages.Count;

    public void Purchase(int id, IPurchaseCallBack callBack)
    {
        if (id < 1 || id > NativeBridgeManager.Prices.Length) { Log.Warn("Purchase: no product " + id.ToString(CultureInfo.InvariantCulture)); return; }
        Start(false, id - 1, callBack);
        NativeBridgeManager.Purchase(id - 1);
    }

    public void PurchaseSubs(int id, IPurchaseCallBack callBack)
    {
        if (id < 1 || id > NativeBridgeManager.SubsPrices.Length) { Log.Warn("PurchaseSubs: no subscription " + id.ToString(CultureInfo.InvariantCulture)); return; }
        Start(true, id - 1, callBack);
        NativeBridgeManager.PurchaseSubs(id - 1);
    }

    void Start(bool subs, int index, IPurchaseCallBack callBack)
    {
        _isSubs = subs;
        _curIndex = index;
        _openIndex = index;
        _purchaseCallback = callBack;
        GameAnalytics.Send("star_game_IAP_Click", new JsonObject
        {
            ["loc"] = DesktopStore.ProductName(subs, index),
            ["price"] = (double)(decimal)DesktopStore.ProductPrice(subs, index),
        });
    }

    /// <summary>A call from the native side: queued, handled between frames once the game has loaded.</summary>
    public void SendNativeMessage(string name, string? text) => _messages.Enqueue((name, text ?? ""));

    protected override void Update()
    {
        while (_messages.Count > 0 && ReadyForMessages)
        {
            var (name, text) = _messages.Dequeue();
            Handle(name, text);
        }
    }

    void Handle(string name, string text)
    {
        switch (name)
        {
            case nameof(PurchaseNativeToEngine): PurchaseNativeToEngine(text); break;
            case nameof(PurchaseNativeToEngineFail): PurchaseNativeToEngineFail(text); break;
            case nameof(PurchaseSubsNativeToEngine): PurchaseSubsNativeToEngine(text); break;
            case nameof(Success): Success(text); break;
            case nameof(ShopRestore): ShopRestore(text); break;
            case nameof(PurchaseRestore): PurchaseRestore(text); break;
            case nameof(SubsSuccess): SubsSuccess(text); break;
            case nameof(SubsPurchaseRestore): SubsPurchaseRestore(text); break;
            case nameof(UpLoadPayment): UpLoadPayment(text); break;
            case nameof(NativeToEngine): NativeToEngine(text); break;
            default: Log.Warn("native message " + name + " is not known; ignored"); break;
        }
    }

    static bool TryIndex(string text, int count, out int index)
    {
        if (int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out index) && index >= 0 && index < count) return true;
        Log.Warn("native message with a bad product index \"" + text + "\"; ignored");
        return false;
    }

    static StoreLedger Ledger => DesktopStore.GetInstance().Ledger;

    void PurchaseNativeToEngine(string text)
    {
        if (!TryIndex(text, NativeBridgeManager.Prices.Length, out int index)) return;
        _curIndex = index + 1;
        var order = Ledger.FindPaid(false, index);
        if (order == null)
        {
            Log.Info("PurchaseNativeToEngine " + text + ": no paid order waits for it; nothing granted");
            return;
        }
        bool fromScreen = !_isSubs && _openIndex == index && _purchaseCallback != null;
        Ledger.StageGranted(order);
        if (fromScreen)
        {
            var screen = _purchaseCallback!;
            _purchaseCallback = null;
            _openIndex = -1;
            screen.Success((index + 1).ToString(CultureInfo.InvariantCulture));
        }
        else if (!GrantProduct(index + 1, true))
        {
            Ledger.Unstage(order);
            return;
        }
        GameDataManager.instance.SaveGame();
        TrackPurchase(false, index, "success", null);
    }

    void PurchaseNativeToEngineFail(string text)
    {
        TrackPurchase(_isSubs, _openIndex >= 0 ? _openIndex : _curIndex, "fail", text);
        _purchaseCallback = null;
        _openIndex = -1;
    }

    static void PurchaseSubsNativeToEngine(string text) => Log.Info("PurchaseSubsNativeToEngine, index = " + text);

    /// <summary>A one-off product confirmed directly: its paid order is granted in full, else ownership only.</summary>
    void Success(string text)
    {
        if (!TryIndex(text, NativeBridgeManager.Prices.Length, out int index)) return;
        var order = Ledger.FindPaid(false, index);
        if (order == null) { ShopRestore(text); return; }
        Settings.SetInt("isRestore", 1);
        _curIndex = index + 1;
        Ledger.StageGranted(order);
        if (!GrantProduct(index + 1, true)) { Ledger.Unstage(order); return; }
        if (_openIndex == index && !_isSubs) { _purchaseCallback = null; _openIndex = -1; }
        GameDataManager.instance.SaveGame();
    }

    void ShopRestore(string text)
    {
        if (!TryIndex(text, NativeBridgeManager.Prices.Length, out int index)) return;
        _curIndex = index + 1;
        Settings.SetInt("isRestore", 1);
        if (GrantProduct(index + 1, false)) GameDataManager.instance.SaveGame();
    }

    void PurchaseRestore(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        foreach (var part in text.Split(',')) ShopRestore(part);
    }

    /// <summary>A pass confirmed: its paid order grants the pass in full, else the pass is owned until the ledger's expiry.</summary>
    void SubsSuccess(string text)
    {
        if (!TryIndex(text, NativeBridgeManager.SubsPrices.Length, out int index)) return;
        Settings.SetInt("isRestore", 1);
        var type = (TeQuanType)(index + 1);
        var order = Ledger.FindPaid(true, index);
        if (order != null)
        {
            Ledger.StageGranted(order);
            DateText.TryRead(order.expires, out var end);
            if (!GrantPass(type, end, true)) { Ledger.Unstage(order); return; }
            if (_openIndex == index && _isSubs) { _purchaseCallback = null; _openIndex = -1; }
            GameDataManager.instance.SaveGame();
            TrackPurchase(true, index, "success", null);
            return;
        }
        if (!Ledger.ActiveSubscriptions().TryGetValue(index, out var expiry))
        {
            Log.Info("SubsSuccess " + text + ": the store holds no running pass of it; nothing granted");
            return;
        }
        if (GrantPass(type, expiry, false)) GameDataManager.instance.SaveGame();
    }

    void SubsPurchaseRestore(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        foreach (var part in text.Split(',')) SubsSuccess(part);
    }

    static void UpLoadPayment(string text)
    {
        var parts = text.Split('&');
        if (parts.Length < 2) return;
        Log.Info("orderId = " + parts[0] + "productId = " + parts[1]);
        NetworkManager.GetInstance().PostPayment(parts[0], parts[1], "gp", "buy");
    }

    static void NativeToEngine(string text) => Log.Info("Native to Engine, msg = " + text);

    /// <summary>What a one-off product gives: builder 4 for product 20, else the shop's grant (in full, or
    /// ownership only for a restore). False when the grant cannot run yet; the order then keeps waiting.</summary>
    static bool GrantProduct(int product, bool full)
    {
        if (product == DesktopStoreProducts.Builder)
        {
            BuilderManager.Unlock(4);
            return true;
        }
        return ShopGrantHandler(product, full);
    }

    /// <summary>The shop's grant of a one-off product (product number, in full or ownership only); answers
    /// whether it was granted. A paid order waits in the store until it is. Tests put a stand-in here.</summary>
    internal static Func<int, bool, bool> ShopGrantHandler = ShopGrant.Grant;

    /// <summary>The pass grant of a paid or restored subscription (pass, expiry, in full or ownership only).</summary>
    internal static Func<TeQuanType, DateTime, bool, bool> PassGrantHandler = static (t, end, full) => TeQuanManager.instance.Grant(t, end, full);

    static bool GrantPass(TeQuanType type, DateTime expiry, bool full)
    {
        return PassGrantHandler(type, expiry, full);
    }

    static void TrackPurchase(bool subs, int index, string state, string? errorCode)
    {
        var props = new JsonObject
        {
            ["loc"] = DesktopStore.ProductName(subs, index),
            ["price"] = (double)(decimal)DesktopStore.ProductPrice(subs, index),
            ["state"] = state,
        };
        if (errorCode != null) props["errorCode"] = errorCode;
        GameAnalytics.Send("af_purchase", props);
    }
}

/// <summary>Product numbers with a grant of their own.</summary>
public static class DesktopStoreProducts
{
    /// <summary>The purchasable builder 4.</summary>
    public const int Builder = 20;
}
