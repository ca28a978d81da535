/*
 * Drives the card popups: the bag grid, the effects list and the box shop, all built on shared
 * helpers for tabs, pages and grids. The popups do not hold each other; they pass control through
 * EventManager broadcasts. In the shop, BuyBox, AdBox and FreeBox each settle their own payment or
 * counter first, then go through Open, the shake coroutine and AniEvent, where CardSystem.OpenBox
 * draws the cards. The _opening flag locks that path until AniEvent ends it. Owned cards, tickets
 * and ad counts live in the managers, so each screen reads them again when shown.
 */
using System.Collections;
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;
using Core.Data;
using QJ.Data;
using static WorldPopupKit;

/// <summary>Shared parts of the card screens.</summary>
internal static class CardScreen
{
    public static readonly Color PageColor = Color.FromHex("#2A2F66"), Band = Color.FromHex("#4351A9"), TabOff = Color.FromHex("#524AAE"),
        TabOn = Color.FromHex("#FFFFFF"), Lilac = Color.FromHex("#C4BFFF");

    /// <summary>
    /// Builds the text key from a number, so 93010 looks up "text_93010".
    /// </summary>
    public static string Cap(int id) => T("text_" + NumberText.Int(id));

    /// <summary>A row of tab buttons; the chosen one is drawn on, the others off.</summary>
    public static List<UIButton> Tabs(Transform parent, string[] labels, Vector2 size, Vector2 at, Action<int> choose)
    {
        var list = new List<UIButton>();
        for (int i = 0; i < labels.Length; i++)
        {
            // A for loop shares one variable between all its lambdas, so each button needs its own
            // copy; with i itself, every tap would pass labels.Length.
            int k = i;
            var b = UIBuild.Button(parent, "Tab" + NumberText.Int(i), labels[i], TabOff, size, () => choose(k));
            // Tabs step by their width plus a gap of 16: with a width of 200 the third one starts
            // 432 right of the given position.
            b.Rect().Place(new Vector2(0, 1), size, at + new Vector2(i * (size.X + 16), 0), new Vector2(0, 1));
            list.Add(b);
        }
        return list;
    }

    /// <summary>
    /// Recolours every tab on each call, so no earlier state has to be known. An index outside the
    /// list leaves them all in the off look.
    /// </summary>
    public static void MarkTab(List<UIButton> tabs, int on)
    {
        for (int i = 0; i < tabs.Count; i++)
        {
            bool isOn = i == on;
            if (tabs[i].targetGraphic is UIImage img) img.color = isOn ? TabOn : TabOff;
            var t = TextAt(tabs[i].transform, "Text");
            if (t != null) { t.color = isOn ? Color.FromHex("#403C72") : Lilac; t.fontSize = isOn ? 36f : 30f; }
        }
    }

    /// <summary>A dark popup page with a title band and a close button.</summary>
    public static (UIPopup popup, Transform panel, UIText title) Page(Transform parent, string name, Vector2 size, Action close)
    {
        var (popup, panel) = Panel(parent, name, size);
        if (panel.sceneObject.GetComponent<UIImage>() is { } img) img.color = PageColor;
        TitleBand(panel, size);
        // Looked up by node path, so it has to follow TitleBand. The ! checks nothing at run time:
        // a missing node would only show at the caller's first use of the title.
        var title = TextAt(panel, "PageTitleBg/TitleGroup/Text")!;
        Close(panel, close);
        return (popup, panel, title);
    }

    /// <summary>A grid scroll list of card items.</summary>
    public static UIScrollList Grid(Transform parent, Vector2 size, Vector2 offset, int columns)
    {
        var list = UIBuild.ScrollList(parent, "Scroll", size, null, UILayoutKind.Grid, Color.FromHex("#1E2250"));
        list.Rect().Place(new Vector2(0.5f, 1), size, offset, new Vector2(0.5f, 1));
        var lg = list.content!.sceneObject.GetComponent<UILayoutGroup>()!;
        // A row of 5 columns takes five card widths plus 4 gaps of 22 and 2 paddings of 20, 128 on
        // top of the cards, which size.X has to hold.
        lg.cellSize = CardItemView.Size;
        lg.constraintCount = columns;
        lg.spacing = new Vector2(22, 22);
        lg.padding = new Vector4(20, 20, 20, 20);
        return list;
    }

    /// <summary>
    /// Also puts the content back to its start, so that a short grade chosen after a long one does
    /// not open scrolled past its cards.
    /// </summary>
    public static void ClearGrid(UIScrollList list)
    {
        list.ClearRows();
        if (list.content != null) list.content.anchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// The card is created straight under the content instead of through AddRow, so the list is
    /// told to lay itself out again. The caller fills the card afterwards.
    /// </summary>
    public static CardItemView AddCard(UIScrollList list)
    {
        var v = CardItemView.Create(list.content!.transform);
        list.Relayout();
        return v;
    }

    /// <summary>
    /// The event takes a list, so the one tapped card is wrapped in a list of one. Ownership comes
    /// from the caller and is not looked up here.
    /// </summary>
    public static void OpenInfo(CardItemView item, bool owned)
        => EventManager.OnShowCardItemUI.BroadCastEvent(UIConst.Popup_CardItemMessage,
            new List<CardItemStruct> { new() { card = item.sceneObject, isShowMessage = true, isHad = owned, id = item.cardId } });
}

/// <summary>The card bag: a grid of every card of one grade, owned ones in colour, and the ways to the boxes and the card effects.</summary>
public sealed class CardBag : UIFEventAutoRelease
{
    public UIScrollList? mCardContent;
    public UIButton? mGetCardBtn, mCloseBtn, mPropertyBtn;
    public List<UIButton> tabs = new();
    public int grade;
    UIPopup? _mPopUp;

    protected override void Awake()
    {
        _mPopUp = GetComponent<UIPopup>();
        // Hooked to the start of the show, so the grid is already rebuilt from the current save
        // while the popup appears.
        _mPopUp?.onShowStarted.AddListener(OnShow);
        // Leaving for the boxes or the card effects keeps the bag counted open; any other way out closes it.
        _mPopUp?.onHideStarted.AddListener(() => { if (!_toOther) CardSystem.CardIsOpen = false; _toOther = false; });
        AutoRelease(EventManager.OnCardRedPointShow.Subscribe(OnCardRedPointShow));
    }

    /// <summary>
    /// Lives for one hide only: GetCard and ShowCardProperty raise it just before Hide, and the
    /// hide listener reads it and lowers it again. Raised after Hide, it would come too late for
    /// that listener.
    /// </summary>
    bool _toOther;

    /// <summary>
    /// Starts at grade 0 whichever tab was chosen last. The free box time goes through the same
    /// handler as the event, so the red point is right without waiting for the next broadcast.
    /// </summary>
    public void OnShow()
    {
        CardSystem.CardIsOpen = true;
        ShowCardByType(0);
        OnCardRedPointShow(CardSystem.FreeBoxCanGet(true));
    }

    /// <summary>
    /// Rebuilds the whole grid for one grade. The grade and the tab look are set even when there is
    /// no list to fill.
    /// </summary>
    public void ShowCardByType(int index)
    {
        grade = index;
        CardScreen.MarkTab(tabs, index);
        if (mCardContent == null) return;
        CardScreen.ClearGrid(mCardContent);
        foreach (var row in CardSystem.GetCardConfigs(index))
        {
            var item = CardScreen.AddCard(mCardContent);
            item.ShowSaved(row);
            // Read while the grid is built and captured with its item, both fresh in each pass, so
            // every tap reports its own card. The value stays as it was until the next rebuild.
            bool owned = GameDataManager.instance.GetData().CardSaveDic.ContainsKey(row.id);
            item.button!.onClick.AddListener(() => CardScreen.OpenInfo(item, owned));
        }
    }

    /// <summary>
    /// Only the exact text "00:00" means the free box is ready; a running time or an empty text
    /// hides the point.
    /// </summary>
    void OnCardRedPointShow(string time)
    {
        if (mGetCardBtn != null) SetActive(mGetCardBtn.transform, "redPoint", time == "00:00");
    }

    public void GetCard()
    {
        _toOther = true;
        EventManager.OnPopUI.BroadCastEvent(UIConst.Popup_CardBox);
        _mPopUp?.Hide(false);
    }

    public void ShowCardProperty()
    {
        _toOther = true;
        EventManager.OnCardProperty.BroadCastEvent();
        _mPopUp?.Hide(false);
    }

    public void OnClose()
    {
        // Lowered here as well as in the hide listener, because without a popup component that
        // listener was never added.
        CardSystem.CardIsOpen = false;
        _mPopUp?.Hide(false);
    }
}

/// <summary>The card effects: one row per owned card of a grade, its description and its value.</summary>
public sealed class CardProperty : UIFEventAutoRelease
{
    public UIScrollList? mCardContent;
    public List<UIButton> tabs = new();
    /// <summary>
    /// Doubles as the tab index and the type filter, and stays as chosen between shows; the first
    /// show lists type 1.
    /// </summary>
    public int _type = 1;
    public UIText? emptyText;
    UIPopup? _popup;

    /// <summary>
    /// Only finds the popup and adds no show listener, so OnShow has to be called from outside or
    /// through SetType.
    /// </summary>
    protected override void Awake() => _popup = GetComponent<UIPopup>();

    public void SetType(int type)
    {
        _type = type;
        OnShow();
    }

    /// <summary>
    /// Walks the saved cards rather than the config, so the rows follow the order of the save
    /// dictionary and cards not owned never appear.
    /// </summary>
    public void OnShow()
    {
        CardScreen.MarkTab(tabs, _type);
        if (mCardContent == null) return;
        mCardContent.ClearRows();
        int n = 0;
        var rows = GameConfigManager.instance.CardConfigDic;
        foreach (var (id, _) in GameDataManager.instance.GetData().CardSaveDic)
        {
            // A saved id with no config row is skipped instead of throwing, which keeps the screen
            // usable when the two disagree.
            if (!rows.TryGetValue(id, out var row) || row.type != _type) continue;
            var line = mCardContent.AddRow();
            SetText(line.transform, "Desc", T(row.des));
            SetText(line.transform, "Text", BuildCardConfig.GetAttribute(row));
            if (ImageAt(line.transform, "Icon") is { } icon) icon.spritePath = CardSystem.CARD_ICON_PATH + "/" + NumberText.Int(row.id);
            n++;
        }
        // Counts the rows added, not the cards owned: a player with cards of other types only
        // still sees the empty text.
        emptyText?.sceneObject.SetActive(n == 0);
    }

    public void OnClose()
    {
        _popup?.Hide(false);
        EventManager.OnPopUI.BroadCastEvent(UIConst.Popup_CardBox);
    }
}

/// <summary>
/// The card boxes: three boxes bought with diamonds or tickets, or opened after a few rewarded ads a few times a
/// day, and the free box that comes after its wait. Opening plays a short shake of the box, then the cards are
/// drawn, granted and saved, and the drawn cards screen takes over.
/// </summary>
public sealed class CardBox : UIFEventAutoRelease
{
    /// <summary>
    /// The parts of one box, tied to its config row by id. Parts may be null and the refresh
    /// methods then skip them. The free box uses adBtn as its claim button, with timer and redPoint
    /// showing its wait.
    /// </summary>
    public sealed class BoxView
    {
        public int id;
        public SceneObject? root;
        public UIText? name, total, xiYou, shiShi, timer, costLabel, adLabel;
        public UIButton? costBtn, adBtn;
        public SceneObject? ticket, diamondIcon, adIcon, redPoint, picture;
        public UIText? ticketText;
        public CardBoxMessage? message;
    }

    public readonly List<BoxView> views = new();
    public UIText? mTimerText, mDiamondText, title;
    public UIImage? mAniBg;
    public UIImage? mAniImage;
    /// <summary>
    /// The price multiplier, read in OnShow and kept until the next show, so that the price drawn
    /// and the price charged come from the same number.
    /// </summary>
    public float starFactor = 1f;
    UIPopup? _popup;
    /// <summary>
    /// Raised in Open and lowered in AniEvent. While it is up, BuyBox, AdBox, FreeBox and OnClose
    /// return at once, so a second tap cannot pay again during the shake.
    /// </summary>
    bool _opening;

    public bool IsOpening => _opening;

    protected override void Awake()
    {
        _popup = GetComponent<UIPopup>();
        _popup?.onShowStarted.AddListener(OnShow);
        AutoRelease(EventManager.OnCardRedPointShow.Subscribe(ShowFreeBox));
        AutoRelease(EventManager.OnDiamondChanged.Subscribe(RefreshPrices));
    }

    static CardPrerogative Pass => TeQuanManager.instance.mData;
    static IReadOnlyDictionary<int, CardBoxConfig> Rows => GameConfigManager.instance.CardBoxConfigDic;

    public void OnShow()
    {
        // Has to come before RefreshPrices below, since Price multiplies by it.
        starFactor = GameDataManager.instance.GetStarBuffFactor((int)StarAwardsType.CardBoxPrice);
        foreach (var v in views)
        {
            if (!Rows.TryGetValue(v.id, out var row)) { v.root?.SetActive(false); continue; }
            if (v.name != null) v.name.text = T(row.name);
            if (v.total != null) v.total.text = NumberText.Format("X{0} {1}", row.totalCount, CardScreen.Cap(93010));
            if (v.xiYou != null) v.xiYou.text = NumberText.Format("{0} X{1}", CardScreen.Cap(93002), row.xiYouCount);
            if (v.shiShi != null) v.shiShi.text = NumberText.Format("{0} X{1}", CardScreen.Cap(93003), row.shiShiCount);
            v.xiYou?.sceneObject.SetActive(row.xiYouCount > 0);
            v.shiShi?.sceneObject.SetActive(row.shiShiCount > 0);
            RefreshAd(v);
        }
        RefreshPrices();
        ShowFreeBox(CardSystem.FreeBoxCanGet(true));
    }

    /// <summary>
    /// Halves go to the even number: a factor of 0.5 turns 25 into 12.5 and then 12, but 27 into
    /// 13.5 and then 14. Both the label and BuyBox use this method, so they agree.
    /// </summary>
    public int Price(CardBoxConfig row) => (int)MathF.Round(starFactor * row.costCount, MidpointRounding.ToEven);

    /// <summary>
    /// Boxes other than 1 to 3 have no ticket count and give 0, which sends them down the diamond
    /// path.
    /// </summary>
    static int Tickets(int id) => id switch { 1 => Pass.box_1, 2 => Pass.box_2, 3 => Pass.box_3, _ => 0 };

    void RefreshPrices()
    {
        // The rounded balance serves the label and the look of the buttons only; BuyBox leaves the
        // real decision to CostDiamond.
        float diamonds = MathF.Round(GameDataManager.instance.GetDiamond(), MidpointRounding.ToEven);
        if (mDiamondText != null) mDiamondText.text = NumberText.Format("{0}", diamonds);
        foreach (var v in views)
        {
            if (v.id == CardSystem.FreeBoxId || !Rows.TryGetValue(v.id, out var row) || v.costBtn == null) continue;
            int tickets = Tickets(v.id), price = Price(row);
            bool useTicket = tickets > 0;
            v.ticket?.SetActive(useTicket);
            v.diamondIcon?.SetActive(!useTicket);
            v.costLabel?.sceneObject.SetActive(!useTicket);
            if (v.ticketText != null) v.ticketText.text = NumberText.Format("X{0}", tickets);
            // A ticket is enough by itself: 1 ticket and 0 diamonds leave the button active, while
            // no ticket and 80 diamonds against a price of 100 grey it.
            bool can = useTicket || diamonds >= price;
            if (v.costLabel != null) v.costLabel.text = NumberText.Format("<color={0}>{1}</color>", can ? "#FFFFFF" : "#FFD0C8", price);
            v.costBtn.interactable = can;
            if (v.costBtn.targetGraphic != null) v.costBtn.targetGraphic.grey = !can;
        }
    }

    /// <summary>A price tap: a ticket when there is one, else the diamonds; then the box opens.</summary>
    public void BuyBox(int id)
    {
        if (_opening || !Rows.TryGetValue(id, out var row)) return;
        var pass = Pass;
        int price = Price(row);
        if (Tickets(id) > 0)
        {
            // Reached only with a ticket in hand, and Tickets gives more than 0 just for ids 1 to
            // 3, so the last branch is box 3. The count is saved at once, before the box opens.
            if (id == 1) pass.box_1--; else if (id == 2) pass.box_2--; else pass.box_3--;
            TeQuanManager.instance.SaveData();
        }
        else if (!GameDataManager.instance.CostDiamond("card", price)) return;
        GameAnalytics.Send("star_game_card", new System.Text.Json.Nodes.JsonObject { ["card_index"] = id - 1 });
        // Needed for the ticket path: Awake subscribes this method to diamond changes only, so the
        // new ticket count is drawn from here.
        RefreshPrices();
        Open(id);
    }

    void RefreshAd(BoxView v)
    {
        if (v.id == CardSystem.FreeBoxId || v.adBtn == null || !Rows.TryGetValue(v.id, out var row)) return;
        var rec = CardSystem.BoxData(v.id);
        // The first entry of time is the number of ad openings allowed, and an empty array closes
        // the button. With a cost of 3 ads and a limit of 2, one watched ad shows 1/3, three make
        // it ready, and after the second opening it is closed even if enough ads are counted.
        bool ready = rec.curAdCount >= row.costAdCount, open = row.time.Length > 0 && rec.curTimerIndex < row.time[0];
        v.adIcon?.SetActive(!ready && open);
        if (v.adLabel != null)
            v.adLabel.text = !open ? T("text_143")
                : ready ? CardScreen.Cap(93007)
                : NumberText.Format("{0} {1}/{2}", CardScreen.Cap(93008), rec.curAdCount, row.costAdCount);
        v.adBtn.interactable = open;
        if (v.adBtn.targetGraphic != null) v.adBtn.targetGraphic.grey = !open;
    }

    /// <summary>An ad tap: opens the box once enough ads were watched today, else plays one more.</summary>
    public void AdBox(int id)
    {
        if (_opening || !Rows.TryGetValue(id, out var row)) return;
        var v = views.Find(x => x.id == id);
        var rec = CardSystem.BoxData(id);
        if (row.time.Length == 0 || rec.curTimerIndex >= row.time[0]) return;
        if (rec.curAdCount >= row.costAdCount)
        {
            // Subtracts the cost instead of clearing the count, so surplus ads are kept: 4 watched
            // at a cost of 3 leave 1.
            rec.curAdCount -= row.costAdCount;
            rec.curTimerIndex += 1;
            Open(id);
            GameDataManager.instance.SaveGame();
            if (v != null) RefreshAd(v);
            GameAnalytics.Send("star_game_card", new System.Text.Json.Nodes.JsonObject { ["card_index"] = id + 3 });
            return;
        }
        if (v?.message == null) return;
        Log.Info("2222222222222222222222-----------------");
        var message = v.message;
        message.adType = (AdType)(row.type + 10);
        // A finished ad only raises the count; opening takes another tap once the count is
        // reached. The callbacks are assigned, not added, so those of an earlier request are
        // dropped and one ad counts once. They must be in place before ShowRewardAd gets the
        // message.
        message.action = () =>
        {
            rec.curAdCount += 1;
            RefreshAd(v);
            GameDataManager.instance.SaveGame();
        };
        message.error = () => { if (v.adBtn != null) v.adBtn.interactable = true; };
        AdManager.GetInstance().ShowRewardAd(message.adType, message, false);
        AdReport.Send(Config.Event.star_game_button_click, "物品_XXXX", "物品_卡牌" + NumberText.Int((int)message.adType));
    }

    /// <summary>
    /// Takes the free box state as text. "00:00" enables the button and empties the label, an empty
    /// text disables it and shows text_143, and a running time such as "05:30" disables it and is
    /// shown before text_142.
    /// </summary>
    void ShowFreeBox(string t)
    {
        var v = views.Find(x => x.id == CardSystem.FreeBoxId);
        if (v == null) return;
        v.redPoint?.SetActive(t == "00:00");
        bool ready = t == "00:00";
        if (v.adBtn != null)
        {
            v.adBtn.interactable = ready;
            if (v.adBtn.targetGraphic != null) v.adBtn.targetGraphic.grey = !ready;
        }
        string text = t.Length == 0 ? T("text_143") : ready ? "" : t + " " + T("text_142");
        if (mTimerText != null) mTimerText.text = text;
        if (v.timer != null) v.timer.text = text;
    }

    public void FreeBox()
    {
        if (_opening) return;
        Log.Info("点击领取");
        // TakeFreeBox decides whether the box may be had, whatever the button looks like; a
        // refusal ends the call before anything opens or is reported.
        if (!CardSystem.TakeFreeBox()) return;
        Open(CardSystem.FreeBoxId);
        UserBehavior.instance.AppendGetCardBoxBehavior();
        GameAnalytics.Send("star_game_card", new System.Text.Json.Nodes.JsonObject { ["card_index"] = 4 });
    }

    /// <summary>Plays the box's opening, then draws, grants and saves at once and shows the drawn cards.</summary>
    public void Open(int id)
    {
        // Does not test the flag itself, so callers have to check it and settle the cost first.
        _opening = true;
        var pic = views.Find(x => x.id == id)?.picture;
        // Gives the animated image the look of the tapped box; a box without a picture leaves the
        // previous look in place.
        if (mAniImage != null && pic != null && pic.GetComponent<UIImage>() is { } src) { mAniImage.spritePath = src.spritePath; mAniImage.color = src.color; }
        mAniBg?.sceneObject.SetActive(true);
        StartRoutine(OpenAnimation(id));
    }

    /// <summary>
    /// Twelve steps of 0.05 seconds, about 0.6 in all. The scale grows from 1 to 1.5 while the tilt
    /// changes side each step and fades from 0.12 radians to 0: step 0 is scale 1 with the full
    /// tilt, step 11 is 1.5 with none. Without an image the loop is skipped and the cards are drawn
    /// straight away.
    /// </summary>
    IEnumerator OpenAnimation(int id)
    {
        var t = mAniImage?.transform;
        for (int i = 0; i < 12 && t != null; i++)
        {
            float k = i / 11f;
            t.localScale = new Vector3(1f + 0.5f * k);
            t.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (i % 2 == 0 ? 1 : -1) * 0.12f * (1 - k));
            yield return new WaitForSecondsRealtime(0.05f);
        }
        if (t != null) { t.localScale = Vector3.One; t.localRotation = Quaternion.Identity; }
        AniEvent(id);
    }

    /// <summary>The end of the opening: the cards are drawn, granted and saved before anything is shown.</summary>
    public void AniEvent(int id)
    {
        var (drawn, _) = CardSystem.OpenBox(id);
        mAniBg?.sceneObject.SetActive(false);
        // Lowered before the broadcast, so that a listener which closes this popup or opens
        // another box is not turned away.
        _opening = false;
        EventManager.OnShowDrawCardsUI.BroadCastEvent(UIConst.Popup_DrawCards, drawn);
    }

    public void OnClose()
    {
        if (_opening) return;
        EventManager.OnPopUI.BroadCastEvent(UIConst.Popup_CardBag);
        _popup?.Hide(false);
    }
}

/// <summary>The ad request of one box view.</summary>
public sealed class CardBoxMessage : Component, IRewardAdCallBack
{
    /// <summary>
    /// Set again by AdBox before each request, since one component serves all the ads of its box.
    /// One of the two methods below then runs the matching callback before sending its report.
    /// </summary>
    public Action? action, error;
    public AdType adType;

    public void WatchSuccess()
    {
        action?.Invoke();
        AdReport.Send(Config.Event.star_game_show_end, "物品_XXXX", "物品_卡牌" + NumberText.Int((int)adType), "成功");
    }

    public void WatchFailed()
    {
        error?.Invoke();
        AdReport.Send(Config.Event.star_game_show_end, "物品_XXXX", "物品_卡牌" + NumberText.Int((int)adType), "失败");
    }
}
