/*
 * Draws one card per pass and lets the player buy the pass or take its daily bundle. Register
 * hands Create to the view manager; Create builds the popup, wires both cards to their owner and
 * hooks OnShow to the start of showing. OnShow runs the expiry and then Refresh, which has each
 * card reread its saved data and choose one of three button states. A tap acts on that stored
 * state: it starts a store purchase or claims from TeQuanManager. Both paths end in the owner's
 * Refresh, so the two cards and the free-ad line change together.
 */
using System.Globalization;
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;
using Core.Data;
using QJ.Data;
using static WorldPopupKit;
using static EconomyKit;

/// <summary>The "TeQuan" popup: the week and month pass cards; opening it runs the pass expiry first.</summary>
public sealed class TeQuan : UIFEventAutoRelease
{
    public const string PopupName = UIConst.popup_TeQuan;
    /// <summary>
    /// Filled by TeQuanLayout.Create, week first and then month; Refresh redraws whatever is in it.
    /// </summary>
    public readonly List<TeQuanItem> items = new();
    public UIText? freeAdTxt;
    UIPopup? mPopup;

    protected override void Awake()
    {
        mPopup = GetComponent<UIPopup>();
        // A pass granted or claimed anywhere (the store's confirmation too) redraws the cards.
        AutoRelease(EventManager.OnTeQuanPoint.Subscribe(_ => Refresh()));
    }

    public void OnShow()
    {
        // ViewShow only reads isBuy and does not compare the end date itself, so without this call
        // a pass past its end would still be drawn as owned.
        TeQuanManager.instance.Expire();
        Refresh();
    }

    public void Refresh()
    {
        foreach (var i in items) i.ViewShow();
        // A count of zero or less leaves the line empty, with the label itself still in place.
        int free = TeQuanManager.instance.mData.freeAdTime;
        if (freeAdTxt != null) freeAdTxt.text = free > 0 ? T("text_3608") + NumberText.Int(free) : "";
    }

    public void OnCloseClick() => mPopup?.Hide(false);
}

/// <summary>One pass card: buy, claim today's bundle, or claimed with the days left.</summary>
public sealed class TeQuanItem : Component, AdManager.IPurchaseCallBack
{
    /// <summary>
    /// Follows from two saved flags: not bought gives BtnBuy, bought but not yet claimed gives
    /// BtnGet, bought and claimed gives BtnAlready.
    /// </summary>
    public enum BtnSate { BtnBuy = 0, BtnGet = 1, BtnAlready = 2 }

    /// <summary>
    /// The enum's number matters: it goes to PurchaseSubs as it is, minus 1 it picks the price, and
    /// added to 64500 it names the card's title text.
    /// </summary>
    public TeQuanType mType;
    public TeQuan? owner;
    public UIText? rightTxt, remainTxt, price, downPrice, dailyTxt, benefitTxt;
    public UIButton? button;
    public SceneObject? redPoint;
    /// <summary>
    /// Replaced on each ViewShow; the empty one only keeps the field non-null until then.
    /// </summary>
    public SaveField mSaveData = new();
    public BtnSate state;

    public TeQuanItemConfig? mConfig => TeQuanManager.instance.GetTypeData(mType);

    /// <summary>
    /// Blanks the days text and the red point first, so the branches below only have to switch on
    /// what their own state needs.
    /// </summary>
    public void ViewShow()
    {
        var passes = TeQuanManager.instance;
        mSaveData = passes.GetSaveData(mType);
        var row = mConfig;
        // The amount depends on the pass type alone and not on the config row.
        if (rightTxt != null) rightTxt.text = NumberText.Format(T("text_3604"), mType == TeQuanType.week ? 1000 : 2000);
        if (row != null)
        {
            if (dailyTxt != null) dailyTxt.text = NumberText.Format(T("text_3607"), row.EdDiamond, row.FreeAd);
            // 7200 in OutLineMoney is shown as 2, and 0.25 in AddMonsMoney as 25. Rounding before
            // the cast keeps a product just under a whole number from losing 1.
            if (benefitTxt != null) benefitTxt.text = NumberText.Format(T("text_3609"), NumberText.Float(row.OutLineMoney / 3600f), NumberText.Int((long)MathF.Round(row.AddMonsMoney * 100)));
        }
        if (remainTxt != null) remainTxt.text = "";
        redPoint?.SetActive(false);
        if (mSaveData.isBuy && !mSaveData.isGetEveryData)
        {
            OpenBtn(BtnSate.BtnGet);
            redPoint?.SetActive(true);
        }
        else if (mSaveData.isBuy)
        {
            OpenBtn(BtnSate.BtnAlready);
            // Days holds whole days only, so 2 days and 23 hours left shows 2 and the last day
            // shows 0. Max keeps an end date in the past from showing a negative count.
            int days = Math.Max(0, (mSaveData.timeData - Time.Now).Days);
            if (remainTxt != null) remainTxt.text = NumberText.Format(T("text_3605"), days);
        }
        else OpenBtn(BtnSate.BtnBuy);
    }

    /// <summary>
    /// Stores the state before looking for the button, because OnClick decides by the state and not
    /// by the label.
    /// </summary>
    public void OpenBtn(BtnSate s)
    {
        state = s;
        if (button == null) return;
        button.interactable = s != BtnSate.BtnAlready;
        if (button.GetComponent<UIImage>() is { } img)
            img.color = s switch { BtnSate.BtnGet => Color.FromHex("#F6CB49"), BtnSate.BtnAlready => Color.FromHex("AAAAAA"), _ => Color.FromHex("00C763") };
        // The price is asked from the native bridge only in the buy state, as the switch evaluates
        // just the arm it takes.
        string label = s switch { BtnSate.BtnGet => T("text_3"), BtnSate.BtnAlready => T("text_3606"), _ => PriceText() };
        if (TextAt(button.transform, "Text") is { } t) t.text = label;
        if (downPrice != null) downPrice.text = s == BtnSate.BtnBuy ? StruckPrice() : "";
    }

    /// <summary>
    /// The bridge gives the prices in one string joined by '&amp;'. With "3&amp;9" a type numbered
    /// 2 takes index 1 and shows 9 after the currency symbol; a missing entry gives an empty label
    /// instead of an exception.
    /// </summary>
    string PriceText()
    {
        var parts = NativeBridgeManager.GetSubsPrice().Split('&');
        int i = (int)mType - 1;
        return i >= 0 && i < parts.Length ? NativeBridgeManager.GetSubsSymbol() + parts[i] : "";
    }

    /// <summary>The higher price shown struck through; none when the store's price is not a number.</summary>
    string StruckPrice()
    {
        var parts = NativeBridgeManager.GetSubsPrice().Split('&');
        int i = (int)mType - 1;
        if (i < 0 || i >= parts.Length || !float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out float p)) return "";
        // Works back from the real price to the higher one: a week price of 3.99 gives 3.99 /
        // 0.3993, shown as 9.99, and a month price of 9.99 gives 25.00.
        float high = p / (mType == TeQuanType.week ? 0.3993f : 0.3996f);
        return NativeBridgeManager.GetSubsSymbol() + high.ToString("0.00", CultureInfo.InvariantCulture);
    }

    public void OnClick()
    {
        if (state == BtnSate.BtnBuy) OnBuyClick();
        else if (state == BtnSate.BtnGet) OnGetEveryDayClick();
    }

    /// <summary>
    /// Passes the card itself as the callback, so a confirmed purchase comes back to Success;
    /// nothing is granted here.
    /// </summary>
    public void OnBuyClick() => AdManager.GetInstance().PurchaseSubs((int)mType, this);

    public void OnGetEveryDayClick()
    {
        // A refused claim stops here, with no particles and no redraw.
        if (!TeQuanManager.instance.Claim(mType)) return;
        if (EffectManager.HasInstance() && button != null)
            EffectManager.GetInstance().PlayParticle(EffectManager.ParticleName.UIDiamond, button.transform.position, Vector3.UnitZ, Vector3.One, null);
        owner?.Refresh();
    }

    /// <summary>The store confirmed the pass; the purchase layer has granted it already.</summary>
    public void Success(string index)
    {
        if (EffectManager.HasInstance() && button != null)
            EffectManager.GetInstance().PlayParticle(EffectManager.ParticleName.UIDiamond, button.transform.position, Vector3.UnitZ, Vector3.One, null);
        owner?.Refresh();
    }
}

/// <summary>The layout of the pass popup: two cards side by side.</summary>
public static class TeQuanLayout
{
    static readonly Vector2 Size = new(1300, 820), CardSize = new(600, 600);

    public static void Register(UIViewManager vm) => vm.RegisterPopup(TeQuan.PopupName, Create);

    /// <summary>
    /// Labels are created empty, since OnShow fills them each time the popup starts to show. Type
    /// and owner must be set here because ViewShow and the claim path rely on them.
    /// </summary>
    internal static SceneObject Create(Transform parent)
    {
        var (popup, panel) = Panel(parent, TeQuan.PopupName, Size);
        TitleBand(panel, Size, PopupTemplates.Text(PopupTemplates.TitleId(TeQuan.PopupName)));
        var z = popup.sceneObject.AddComponent<TeQuan>();
        foreach (var type in new[] { TeQuanType.week, TeQuanType.month })
        {
            // Cards 600 wide centred at -320 and 320 leave 40 between them and 30 to each edge of
            // the 1300 panel.
            float x = type == TeQuanType.week ? -320 : 320;
            var card = UIBuild.Image(panel, "Card_" + type, type == TeQuanType.week ? Color.FromHex("#EAF3FF") : Color.FromHex("#FFF4DE"), CardSize, 28f);
            card.Rect().Place(new Vector2(0.5f, 0.5f), CardSize, new Vector2(x, -40));
            card.raycastTarget = false;
            card.borderWidth = 3f; card.borderColor = type == TeQuanType.week ? Color.FromHex("#8DB4F0") : Color.FromHex("#F0C060");
            var item = card.sceneObject.AddComponent<TeQuanItem>();
            item.mType = type;
            item.owner = z;
            LabelC(card.transform, "TxtName", T("text_" + (64500 + (int)type).ToString(CultureInfo.InvariantCulture)), 48f, new Vector2(540, 70), new Vector2(0.5f, 1), new Vector2(0, -60), UITextAnchor.MiddleCenter, Title);
            UIBuild.Icon(card.transform, "Icon", "Image/Icon/crown", new Vector2(96, 96)).Rect().Centre(new Vector2(0.5f, 1), new Vector2(96, 96), new Vector2(0, -150));
            item.rightTxt = LabelC(card.transform, "rightTxt", "", 30f, new Vector2(540, 50), new Vector2(0.5f, 1), new Vector2(0, -235), UITextAnchor.MiddleCenter, Color.FromHex("#D98A00"));
            item.dailyTxt = LabelC(card.transform, "dailyTxt", "", 30f, new Vector2(540, 50), new Vector2(0.5f, 1), new Vector2(0, -290), UITextAnchor.MiddleCenter);
            item.benefitTxt = LabelC(card.transform, "benefitTxt", "", 28f, new Vector2(540, 80), new Vector2(0.5f, 1), new Vector2(0, -355), UITextAnchor.MiddleCenter, Grey);
            item.remainTxt = LabelC(card.transform, "remainTxt", "", 28f, new Vector2(540, 44), new Vector2(0.5f, 0), new Vector2(0, 150), UITextAnchor.MiddleCenter, Grey);
            // Shares its place with remainTxt. The two do not overlap because downPrice is filled
            // only in the buy state and remainTxt only in the claimed one.
            item.downPrice = LabelC(card.transform, "downPrice", "", 28f, new Vector2(540, 44), new Vector2(0.5f, 0), new Vector2(0, 150), UITextAnchor.MiddleCenter, Grey);
            item.button = UIBuild.Button(card.transform, "Btn", "", Color.FromHex("00C763"), new Vector2(300, 96), item.OnClick);
            item.button.Rect().Centre(new Vector2(0.5f, 0), new Vector2(300, 96), new Vector2(0, 70));
            var red = UIBuild.RedPoint(item.button.transform);
            red.Rect().Centre(new Vector2(1, 1), new Vector2(30, 30), new Vector2(-8, -8));
            item.redPoint = red.sceneObject;
            z.items.Add(item);
        }
        z.freeAdTxt = LabelC(panel, "TxtFreeAd", "", 30f, new Vector2(900, 50), new Vector2(0.5f, 0), new Vector2(0, 40), UITextAnchor.MiddleCenter, Grey);
        Close(panel, z.OnCloseClick);
        EconomyKit.MaskCloses(popup, z.OnCloseClick);
        popup.onShowStarted.AddListener(z.OnShow);
        return popup.sceneObject;
    }
}
