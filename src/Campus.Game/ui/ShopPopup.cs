/*
 * Shows the shop's catalogue by tab and carries out purchases. Refresh repaints the whole popup
 * from the shop data and the save, and FillRow binds each row's button to its item. A cash button
 * goes to AdManager, whose Success callback leads to DoBuyItem; diamond and free offers call
 * DoBuyItem directly, and the goods come from ShopGrant. The free coin offer is a small state
 * machine, set up from the save in Awake, moved on by each OnFreeCoin event and by GetFreeCoin.
 * ShopLayout builds the panel and supplies the row template before the first refresh on show.
 */
using System.Globalization;
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;
using Core.Data;
using QJ.Data;
using static WorldPopupKit;
using static EconomyKit;

/// <summary>
/// The "Shop" popup: five tabs (gifts, offline managers, decorations, diamond packs, coins) over the
/// catalogue. Store items go through the store's sheet and are granted when it confirms; coins are bought
/// with diamonds, the first coin offer is free after its countdown. Owned items show as owned.
/// </summary>
public sealed class Shop : UIFEventAutoRelease, AdManager.IPurchaseCallBack
{
    public const string PopupName = UIConst.Popup_Shop;
    public static Shop? instance;
    /// <summary>
    /// In countdown, OnFreeCoin events move the offer on; able is the only state in which
    /// GetFreeCoin pays; disable means that no step is left or that the current step's coins were
    /// taken.
    /// </summary>
    public enum FreeCoinState { able = 0, countdown = 1, disable = 2 }

    /// <summary>
    /// Fallback prices by item id − 1: id 1 reads the first entry, id 19 the last. The order must
    /// therefore follow the ids.
    /// </summary>
    static readonly string[] DefaultPrices =
    [
        "$9.99", "$0.99", "$1.99", "$3.99", "$9.99", "$19.99", "$29.99", "$0.99", "$3.99", "$9.99", "$19.99", "$49.99",
        "$99.99", "$2.99", "$3.99", "$9.99", "$2.99", "$3.99", "$9.99",
    ];
    static readonly Color BuyColour = Color.FromHex("00C763"), DiamondColour = Color.FromHex("#4A8CF0"), OwnedColour = Color.FromHex("AAAAAA");

    public Transform? content;
    public Func<Transform, SceneObject>? RowTemplate;
    public UIText? maxOfflineTxt, offlineIncomeTxt, totalIncomeTxt;
    /// <summary>
    /// Refresh highlights the tab whose index equals the number of the current ShopType, so the
    /// order of this list must match the enum's values.
    /// </summary>
    public readonly List<UIButton> Tabs = new();
    /// <summary>
    /// Rows are only added, never removed; each refresh fills them again for the current tab and
    /// hides the surplus.
    /// </summary>
    readonly List<SceneObject> _rows = new();
    /// <summary>
    /// Buy buttons of the cash items on the current tab, by item id; rebuilt on each refresh.
    /// </summary>
    readonly Dictionary<int, UIButton> _buttons = new();
    ShopType _tab = ShopType.Gift;
    /// <summary>
    /// The item whose cash purchase was started last. Success receives only a string, so the item
    /// to grant is taken from here.
    /// </summary>
    ShopItem _lastClicked;
    UIPopup? _popup;
    public FreeCoinState freeState = FreeCoinState.disable;
    /// <summary>
    /// Seconds shown on the free offer's button; kept apart from the saved value, which OnFreeCoin
    /// has already lowered by one.
    /// </summary>
    int _freeShown;

    public ShopType Tab => _tab;
    public IReadOnlyDictionary<int, UIButton> Buttons => _buttons;

    protected override void Awake()
    {
        // The registered action drops the static reference, so that it does not keep pointing at
        // an old popup.
        SingletonRegistry.Register("Shop.instance", static () => instance = null);
        instance = this;
        _popup = GetComponent<UIPopup>();
        SetUpFreeCoin();
        AutoRelease(EventManager.OnEarnChanged.Subscribe(Refresh));
        AutoRelease(EventManager.OnFreeCoin.Subscribe(OnFreeCoin));
    }

    /// <summary>Opens at a tab; the gift is where the main screen's offer points.</summary>
    public void Init(ShopType shopType, ShopGiftType giftType)
    {
        _tab = shopType;
        // Gift types up to Legend stay on the gift tab. A higher one is turned into an item id by
        // adding 1, and that item's own type picks the tab; an item with id 0 counts as not found.
        if (shopType == ShopType.Gift && giftType > ShopGiftType.Legend)
        {
            // An offer for a decoration or a manager opens their tab.
            var item = ShopDataManager.instance.GetShopItemById((int)giftType + 1);
            if (item.id != 0) _tab = item.shopType;
        }
        Refresh();
    }

    public void SelectTab(ShopType type) { _tab = type; Refresh(); }

    static List<FreeCoinData> Countdown => GameDataManager.instance.GetData().freeCountdown;

    /// <summary>
    /// Derives the state from the saved step. An index outside the list means no offer; seconds
    /// above 0 mean countdown; otherwise the step is able until its coins are taken, and the
    /// broadcast tells listeners that coins are waiting.
    /// </summary>
    void SetUpFreeCoin()
    {
        var list = Countdown;
        int step = GameDataManager.instance.GetData().curCountdownIndex;
        if (step < 0 || step >= list.Count) { freeState = FreeCoinState.disable; return; }
        _freeShown = list[step].second;
        if (_freeShown > 0) freeState = FreeCoinState.countdown;
        else if (!list[step].isGet) { freeState = FreeCoinState.able; EventManager.OnFreeCoinCanGet.BroadCastEvent(true); }
        else freeState = FreeCoinState.disable;
    }

    /// <summary>
    /// Each event takes one second off the saved step, but the value from before the subtraction is
    /// shown and tested. From 2 the button shows 2, 1, 0, and the offer opens on the third event,
    /// with −1 left in the save.
    /// </summary>
    void OnFreeCoin()
    {
        if (freeState != FreeCoinState.countdown) return;
        var list = Countdown;
        int step = GameDataManager.instance.GetData().curCountdownIndex;
        if (step < 0 || step >= list.Count) return;
        _freeShown = list[step].second;
        list[step].second -= 1;
        if (_freeShown <= 0)
        {
            freeState = FreeCoinState.able;
            EventManager.OnFreeCoinCanGet.BroadCastEvent(true);
            // Of the countdown's events only the one that opens the offer saves the game here; the
            // earlier ones just change the data in memory.
            GameDataManager.instance.SaveGame();
            if (GuideManager.HasInstance()) GuideManager.GetInstance().TriggerGuideInGame(GuideManager.GuideId.Shop, false);
        }
        // The countdown runs on whichever tab is open; the redraw is needed only while the coin
        // tab can be seen.
        if (_tab == ShopType.Gold && sceneObject.activeInHierarchy) Refresh();
    }

    /// <summary>The free coins of the current step; then the next step counts down, or none is left.</summary>
    public void GetFreeCoin(int id)
    {
        // Guards against a claim in any other state, since the grant below does not depend on the
        // timer.
        if (freeState != FreeCoinState.able) return;
        var save = GameDataManager.instance.GetData();
        var list = save.freeCountdown;
        ShopGrant.Grant(id, true);
        int step = save.curCountdownIndex;
        if (step >= 0 && step < list.Count) list[step].isGet = true;
        // With three steps, claiming step 1 moves the index to 2. Claiming step 2 leaves the index
        // there and disables the offer; the isGet mark makes SetUpFreeCoin reach the same result
        // after a restart.
        if (step + 1 >= list.Count) freeState = FreeCoinState.disable;
        else
        {
            save.curCountdownIndex = step + 1;
            _freeShown = list[step + 1].second;
            freeState = _freeShown > 0 ? FreeCoinState.countdown : FreeCoinState.able;
        }
        GameDataManager.instance.SaveGame();
        EventManager.OnFreeCoinCanGet.BroadCastEvent(false);
        Refresh();
    }

    public void OnShow() => Refresh();

    /// <summary>Gold offers follow the net hourly income of the current map.</summary>
    static void UpdateGold()
    {
        // Stays 0 without a time manager. Earnings of 100 against costs of 130 also give 0, so a
        // losing map never passes on a negative income; 120.26 is passed on as 120.3.
        float net = 0;
        if (TimeManager.HasInstance()) net = TimeManager.GetInstance().GetSumEarn(out _, out _, out _) - (float)GameDataManager.instance.GetSumCost();
        ShopDataManager.instance.UpdateAllGoldItems(MathF.Round(MathF.Max(0, net), 1, MidpointRounding.ToEven));
    }

    public void Refresh()
    {
        // Must come before the items are read below, because it updates the gold offers that the
        // rows then show.
        UpdateGold();
        var shop = ShopDataManager.instance;
        for (int i = 0; i < Tabs.Count; i++)
            if (Tabs[i].GetComponent<UIImage>() is { } img) img.color = i == (int)_tab ? Color.FromHex("#F8C44E") : Color.FromHex("#E8ECF5");
        // The data holds seconds and the label shows hours to one decimal: 5400 becomes 1.5.
        if (maxOfflineTxt != null) maxOfflineTxt.text = T("text_3584") + " +" + NumberText.Float(MathF.Round(shop.GetCurMaxOfflineTime() / 3600f, 1)) + T("text_3577");
        if (offlineIncomeTxt != null) offlineIncomeTxt.text = T("text_3582") + " +" + NumberText.Float(shop.GetCurOfflineIncome()) + "%";
        if (totalIncomeTxt != null) totalIncomeTxt.text = T("text_3583") + " +" + NumberText.Float(shop.GetCurTotalIncome()) + "%";
        var items = shop.GetSingleTypeShopItems(_tab);
        while (_rows.Count < items.Count && content != null && RowTemplate != null) _rows.Add(RowTemplate(content));
        // Rows are reused between tabs, so an old entry could lead to a button that now sells
        // another item.
        _buttons.Clear();
        var owned = OwnedIds();
        // Runs over the rows, not the items: with 12 rows and 5 items, rows 5 to 11 are hidden.
        for (int i = 0; i < _rows.Count; i++)
        {
            var row = _rows[i];
            row.SetActive(i < items.Count);
            if (i < items.Count) FillRow(row.transform, items[i], i, owned);
        }
    }

    /// <summary>Owned ids and every id they contain: those buttons show as owned.</summary>
    static HashSet<int> OwnedIds()
    {
        var set = new HashSet<int>();
        foreach (int id in GameDataManager.instance.GetOwnedShopItems())
        {
            set.Add(id);
            // Goes one level deep: ids contained in an owned item are added, but not what those
            // contain in turn.
            foreach (int c in ShopDataManager.instance.GetShopItemById(id).containsList) set.Add(c);
        }
        return set;
    }

    void FillRow(Transform row, ShopItem item, int index, HashSet<int> owned)
    {
        SetText(row, "TxtName", T(item.title));
        SetText(row, "TxtAward", AwardText(item));
        var icon = ImageAt(row, "Icon");
        if (icon != null) icon.spritePath = item.shopType switch
        {
            ShopType.Diamond => "Image/Icon/diamond",
            ShopType.Gold => "Image/Icon/coin",
            ShopType.Time => "Image/Icon/person",
            ShopType.Building => "Image/Icon/house",
            _ => "Image/Icon/gift",
        };
        var btn = ButtonAt(row, "BtnBuy");
        if (btn == null) return;
        var label = TextAt(btn.transform, "Text");
        // The row may have served another item before. Without this, one click would also buy that
        // item, and a button greyed out earlier would need the next line to work again.
        btn.onClick.RemoveAllListeners();
        btn.interactable = true;
        var img = btn.GetComponent<UIImage>();
        string price;
        Color colour = BuyColour;
        // Three cases: cash through the store, a diamond offer at price 0 with a countdown as the
        // free coins, and the rest for diamonds. Each sets price and click action; the owned check
        // further down may override them.
        if (item.costType == ShopCostType.Cash)
        {
            price = CashPrice(item.id);
            // The item is remembered before the purchase starts, because Success reads it when the
            // store answers.
            btn.onClick.AddListener(() => { _lastClicked = item; AdManager.GetInstance().Purchase(item.id, this); });
            _buttons[item.id] = btn;
        }
        else if (item.price_cn <= 0 && item.countdown.Count > 0)
        {
            price = freeState switch
            {
                FreeCoinState.able => T("text_3585"),
                FreeCoinState.countdown => TimeUtil.FormatTime(Math.Max(0, _freeShown)),
                _ => T("text_3606"),
            };
            btn.interactable = freeState == FreeCoinState.able;
            btn.onClick.AddListener(() => DoBuyItem(item));
        }
        else
        {
            price = NumberText.Int((long)MathF.Round(item.price_cn, MidpointRounding.ToEven));
            colour = DiamondColour;
            btn.onClick.AddListener(() => DoBuyItem(item));
        }
        // A free offer has a price of 0 and therefore shows no diamond beside its text.
        SetActive(btn.transform, "Diamond", item.costType == ShopCostType.Diamond && item.price_cn > 0);
        // Comes after the price cases so that it wins over their text, colour and clickability.
        // Diamond packs and coins are left out, so they can be bought again and again.
        if (item.shopType is not (ShopType.Diamond or ShopType.Gold) && owned.Contains(item.id))
        {
            price = T("text_3573");
            colour = OwnedColour;
            btn.interactable = false;
        }
        if (label != null) label.text = price;
        if (img != null) img.color = colour;
    }

    static string AwardText(ShopItem item)
    {
        var parts = new List<string>();
        // Each award becomes one piece of text by its kind. Offline time is held in seconds, so
        // 7200 is shown as 2 hours; unknown kinds show the bare number.
        foreach (var (kind, v) in item.awardDictionary)
            parts.Add(kind switch
            {
                ShopAwardType.SkipAds => T("text_3543"),
                ShopAwardType.OfflineTime => "+" + NumberText.Float(MathF.Round(v / 3600f, 1)) + T("text_3577") + " " + T("text_3584"),
                ShopAwardType.OfflineIncome => "+" + NumberText.Float(v) + "% " + T("text_3582"),
                ShopAwardType.TotalIncome => "+" + NumberText.Float(v) + "% " + T("text_3583"),
                ShopAwardType.Diamond => NumberText.Int((long)v) + " " + T("text_3574"),
                ShopAwardType.Gold => NumberText.Int((long)MathF.Round(v)) + " " + T("text_3575"),
                _ => NumberText.Float(v),
            });
        if (item.shopType == ShopType.Gold)
            parts.Add(item.countdown.Count > 0 ? T("text_3581") : NumberText.Float(item.decTime) + T("text_3576"));
        return string.Join("   ", parts);
    }

    /// <summary>The store's price of a product when it lists all of them, else the default.</summary>
    static string CashPrice(int id)
    {
        // The store's list is joined by "&" in id order, so id 3 reads the third part. Fewer than
        // 19 parts, as with an empty answer, which splits into one, means the default table is
        // used; an id outside that table gives an empty price.
        var parts = NativeBridgeManager.GetPrice().Split('&');
        if (parts.Length > 18 && id >= 1 && id <= parts.Length) return NativeBridgeManager.CurrencySymbol + parts[id - 1];
        return id >= 1 && id <= DefaultPrices.Length ? DefaultPrices[id - 1] : "";
    }

    public void Success(string index)
    {
        Log.Info("购买成功" + index);
        DoBuyItem(_lastClicked);
    }

    /// <summary>
    /// Carries out a purchase. For cash it only grants, so it must run after the store has
    /// confirmed; cash buttons therefore call Purchase instead. The free path returns early because
    /// GetFreeCoin refreshes by itself, and a refused purchase leaves the popup as it is.
    /// </summary>
    public void DoBuyItem(ShopItem shopItem)
    {
        if (shopItem.costType == ShopCostType.Diamond)
        {
            if (shopItem.price_cn <= 0 && GameDataManager.instance.GetDiamond() >= 0) { GetFreeCoin(shopItem.id); return; }
            if (!ShopGrant.BuyWithDiamonds(shopItem)) return;
        }
        else if (shopItem.costType == ShopCostType.Cash)
        {
            if (!BuySuccessCallback(shopItem.id)) return;
        }
        Refresh();
    }

    public bool BuySuccessCallback(int id) => ShopGrant.Grant(id, true);

    public void Close() => _popup?.Hide(false);
}

/// <summary>The layout of the shop popup and its rows.</summary>
public static class ShopLayout
{
    static readonly Vector2 Size = new(1500, 900), RowSize = new(1380, 132);
    static readonly ShopType[] TabOrder = [ShopType.Gift, ShopType.Time, ShopType.Building, ShopType.Diamond, ShopType.Gold];

    public static void Register(UIViewManager vm) => vm.RegisterPopup(Shop.PopupName, Create);

    internal static SceneObject Create(Transform parent)
    {
        var (popup, panel) = Panel(parent, Shop.PopupName, Size);
        TitleBand(panel, Size, PopupTemplates.Text(PopupTemplates.TitleId(Shop.PopupName)));
        var z = popup.sceneObject.AddComponent<Shop>();
        for (int i = 0; i < TabOrder.Length; i++)
        {
            // Declared inside the loop so that each tab's click keeps its own type; a captured i
            // would have reached 5 by the time of a click.
            var type = TabOrder[i];
            var tab = UIBuild.Button(panel, "Tab_" + i, T("text_" + (66030 + i).ToString(CultureInfo.InvariantCulture)), Color.FromHex("#E8ECF5"), new Vector2(260, 72), () => z.SelectTab(type));
            // Centres the five tabs around the middle one: x runs −550, −275, 0, 275, 550.
            tab.Rect().Place(new Vector2(0.5f, 1f), new Vector2(260, 72), new Vector2((i - 2) * 275, -150));
            if (TextAt(tab.transform, "Text") is { } tl) tl.color = Ink;
            z.Tabs.Add(tab);
        }
        z.maxOfflineTxt = LabelC(panel, "TxtMaxOffline", "", 30f, new Vector2(440, 50), new Vector2(0.5f, 1f), new Vector2(-460, -240), UITextAnchor.MiddleCenter, Grey);
        z.offlineIncomeTxt = LabelC(panel, "TxtOfflineIncome", "", 30f, new Vector2(440, 50), new Vector2(0.5f, 1f), new Vector2(0, -240), UITextAnchor.MiddleCenter, Grey);
        z.totalIncomeTxt = LabelC(panel, "TxtTotalIncome", "", 30f, new Vector2(440, 50), new Vector2(0.5f, 1f), new Vector2(460, -240), UITextAnchor.MiddleCenter, Grey);
        var list = UIBuild.ScrollList(panel, "scrollView", new Vector2(RowSize.X + 24, 610));
        list.Rect().Place(new Vector2(0.5f, 0f), new Vector2(RowSize.X + 24, 610), new Vector2(0, 24));
        z.content = list.content!.transform;
        // No rows are made here. Refresh creates as many as the largest tab visited so far needs,
        // from this template.
        z.RowTemplate = CreateRow;
        Close(panel, z.Close);
        EconomyKit.MaskCloses(popup, z.Close);
        popup.onShowStarted.AddListener(z.OnShow);
        return popup.sceneObject;
    }

    /// <summary>
    /// FillRow finds the parts by these object names, so a rename has to be made in both places.
    /// The button gets no listener here; FillRow binds it for each item.
    /// </summary>
    static SceneObject CreateRow(Transform content)
    {
        var bg = UIBuild.Image(content, "ShopItem", Color.FromHex("#F6F8FC"), RowSize, 24f);
        bg.rectTransform.sizeDelta = RowSize;
        bg.raycastTarget = false;
        bg.borderWidth = 2f; bg.borderColor = Color.FromHex("#DDE3F0");
        UIBuild.Icon(bg.transform, "Icon", "Image/Icon/diamond", new Vector2(80, 80)).Rect().Centre(new Vector2(0, 0.5f), new Vector2(80, 80), new Vector2(70, 0));
        LabelC(bg.transform, "TxtName", "", 38f, new Vector2(820, 56), new Vector2(0, 1), new Vector2(540, -38));
        LabelC(bg.transform, "TxtAward", "", 28f, new Vector2(820, 50), new Vector2(0, 0), new Vector2(540, 38), UITextAnchor.MiddleLeft, Grey);
        var button = UIBuild.Button(bg.transform, "BtnBuy", "", Color.FromHex("00C763"), new Vector2(250, 92));
        button.Rect().Centre(new Vector2(1, 0.5f), new Vector2(250, 92), new Vector2(-150, 0));
        var d = UIBuild.Icon(button.transform, "Diamond", "Image/Icon/diamond", new Vector2(44, 44));
        d.Rect().Centre(new Vector2(0, 0.5f), new Vector2(44, 44), new Vector2(36, 0));
        return bg.sceneObject;
    }
}
