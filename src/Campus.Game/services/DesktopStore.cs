using System.Globalization;
using Core.Data;
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;

/// <summary>
/// The store of the desktop build: a payment sheet over the game (product, price, Buy / Cancel) and the
/// ledger of what was paid. It answers the way a phone store's native side does, with native messages to
/// the ad manager: a paid one-off product "UpLoadPayment" and "PurchaseNativeToEngine", a paid pass
/// "SubsSuccess", a cancel "PurchaseNativeToEngineFail"; a restore lists what the ledger holds. Orders
/// paid but not yet granted (a crash in between) are confirmed again once the game has loaded.
/// </summary>
public sealed class DesktopStore : MonoSingleton<DesktopStore>
{
    public const int SortOrder = 3500;
    /// <summary>The error code of a purchase the player cancelled.</summary>
    public const string CancelledCode = "1";
    /// <summary>The error code of a purchase that could not start (unknown product, another sheet open).</summary>
    public const string UnavailableCode = "4";

    public static readonly string[] ProductIds =
    [
        "ad_shredder", "offer_for_subsidy", "offer_for_build", "offer_for_beginner", "offer_for_experts", "offer_for_pros",
        "all_under_control", "80gem", "500gem", "1200gem", "2500gem", "6500gem", "14000gem", "ads_board", "observatory",
        "golden_statue", "vice_principal", "director", "educational_expert", "safety_supervisor",
    ];
    public static readonly string[] SubsIds = ["week_pass", "monthly_pass"];

    StoreLedger _ledger = new();
    public StoreLedger Ledger => _ledger;

    SceneObject? _sheet;
    UIText? _title, _product, _price;
    UIButton? _buy, _cancel;
    (bool subs, int index)? _open;
    bool _pendingResent;

    /// <summary>The sheet's product while it shows.</summary>
    public (bool subs, int index)? OpenSheet => _open;
    public UIButton? BuyButton => _buy;
    public UIButton? CancelButton => _cancel;

    protected override void Init()
    {
        _ledger = StoreLedger.Load();
        BuildSheet();
    }

    protected override void Update()
    {
        // Payments the game never took in (a crash before the grant reached the file) are told again once.
        if (_pendingResent || !AdManager.ReadyForMessages) return;
        _pendingResent = true;
        foreach (var o in _ledger.Orders.Where(o => o.state == StoreLedger.Paid).ToList())
        {
            Log.Info("store: order " + o.orderId + " was paid but not granted; confirming it again");
            Confirm(o);
        }
    }

    public static string ProductName(bool subs, int index)
    {
        var ids = subs ? SubsIds : ProductIds;
        return index >= 0 && index < ids.Length ? ids[index] : "";
    }

    public static float ProductPrice(bool subs, int index)
    {
        var prices = subs ? NativeBridgeManager.SubsPrices : NativeBridgeManager.Prices;
        return index >= 0 && index < prices.Length ? prices[index] : 0f;
    }

    public void Purchase(bool subs, int index)
    {
        if (ProductName(subs, index) == "" || _open != null)
        {
            Log.Warn("store: purchase " + (subs ? "subs " : "") + index.ToString(CultureInfo.InvariantCulture) + " refused: "
                     + (_open != null ? "another payment is open" : "no such product"));
            Answer("PurchaseNativeToEngineFail", UnavailableCode);
            return;
        }
        _open = (subs, index);
        if (_title != null) _title.text = TextManager.instance.GetString("text_94001");
        if (_product != null) _product.text = DisplayName(subs, index);
        if (_price != null) _price.text = NativeBridgeManager.CurrencySymbol + NumberText.Float(ProductPrice(subs, index));
        _sheet?.SetActive(true);
    }

    /// <summary>The player paid: the order is written first, then the game is told.</summary>
    public void Buy()
    {
        if (_open is not var (subs, index)) return;
        CloseSheet();
        var order = _ledger.AddPaid(subs, index);
        Log.Info("store: paid order " + order.orderId + " for " + ProductName(subs, index));
        if (!subs) Answer("UpLoadPayment", order.orderId + "&" + ProductName(subs, index));
        Confirm(order);
    }

    public void Cancel()
    {
        if (_open == null) return;
        CloseSheet();
        Answer("PurchaseNativeToEngineFail", CancelledCode);
    }

    /// <summary>Lists the owned one-off products and the running passes.</summary>
    public void Restore()
    {
        var owned = _ledger.OwnedProducts();
        if (owned.Count > 0) Answer("PurchaseRestore", string.Join(",", owned.Select(i => i.ToString(CultureInfo.InvariantCulture))));
        var subs = _ledger.ActiveSubscriptions();
        if (subs.Count > 0) Answer("SubsPurchaseRestore", string.Join(",", subs.Keys.Select(i => i.ToString(CultureInfo.InvariantCulture))));
        if (owned.Count == 0 && subs.Count == 0) Log.Info("store: nothing to restore");
    }

    void Confirm(StoreLedger.Order order)
        => Answer(order.subs ? "SubsSuccess" : "PurchaseNativeToEngine", order.index.ToString(CultureInfo.InvariantCulture));

    static void Answer(string message, string text) => AdManager.GetInstance().SendNativeMessage(message, text);

    void CloseSheet()
    {
        _open = null;
        _sheet?.SetActive(false);
    }

    static string DisplayName(bool subs, int index)
    {
        if (!subs && index == 19 && BuilderManager.GetConfig(4) is { } builder) return TextManager.instance.GetString(builder.name);
        if (subs && GameConfigManager.instance.TeQuanConfigDic.TryGetValue(index + 1, out var pass) && pass.name.Length > 0)
            return TextManager.instance.GetString(pass.name);
        return ProductName(subs, index);
    }

    void BuildSheet()
    {
        var canvas = UIBuild.Canvas("PaymentSheetCanvas", SortOrder);
        canvas.transform.SetParent(transform, false);
        var root = UIBuild.Stretch(canvas.transform, "PaymentSheet");
        // The dim layer takes every touch: nothing of the game is pressed through the sheet.
        UIBuild.Image(root.transform, "Mask", new Color(0.05f, 0.06f, 0.12f, 0.6f)).rectTransform.Stretch();
        var panel = UIBuild.Image(root.transform, "Panel", UIBuild.PanelColor, new Vector2(720, 460), 32f);
        panel.borderWidth = 3f; panel.borderColor = Color.FromHex("#2E3557");
        var band = UIBuild.Image(panel.transform, "Band", Color.FromHex("#2E3557"), new Vector2(720, 90), 32f);
        band.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(720, 90), Vector2.Zero, new Vector2(0.5f, 1f));
        _title = UIBuild.Text(band.transform, "Title", "", 40f, Color.White, new Vector2(680, 80));
        _product = UIBuild.Text(panel.transform, "Product", "", 44f, UIBuild.InkColor, new Vector2(660, 70));
        _product.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(660, 70), new Vector2(0, -130), new Vector2(0.5f, 1f));
        _price = UIBuild.Text(panel.transform, "Price", "", 64f, Color.FromHex("#1B7F3B"), new Vector2(660, 90));
        _price.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(660, 90), new Vector2(0, -210), new Vector2(0.5f, 1f));
        _cancel = UIBuild.Button(panel.transform, "CancelBtn", TextManager.instance.GetString("text_94003"), Color.FromHex("#8A93A8"), new Vector2(280, 96), Cancel);
        _cancel.Rect().Place(new Vector2(0.5f, 0f), new Vector2(280, 96), new Vector2(-160, 40), new Vector2(0.5f, 0f));
        _buy = UIBuild.Button(panel.transform, "BuyBtn", TextManager.instance.GetString("text_94002"), UIBuild.ButtonGreen, new Vector2(280, 96), Buy);
        _buy.Rect().Place(new Vector2(0.5f, 0f), new Vector2(280, 96), new Vector2(160, 40), new Vector2(0.5f, 0f));
        _sheet = root.sceneObject;
        _sheet.SetActive(false);
    }
}
