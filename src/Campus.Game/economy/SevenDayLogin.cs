/*
 * Offers and pays the daily login rewards, and builds the popup that shows them. OpenOnNewDay
 * stamps the server day and broadcasts the popup's name; Show then reads loginDays, picks the row
 * for this opening and paints the day cells. FreeClaim starts the payment at once, while AdClaim
 * waits for WatchSuccess; both paths end in GetReward, which pays, raises loginDays, saves and
 * hides the popup. The flag _claimed joins the two paths and is reset by Show. The layout class
 * builds the objects and fills the component's fields, and FillCell finds the parts of a cell by
 * the names given there.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Campus.Engine;
using Campus.Engine.UI;
using Core.Data;
using Objects;
using static WorldPopupKit;
using static EconomyKit;

/// <summary>
/// The "SevenLogin" popup: one login reward per claim from the seven-row table, once for free or twice by
/// a rewarded ad. The count of claims picks the row; from the seventh claim on the last row repeats. One
/// claim per opening: a granted claim locks both buttons until the popup closes.
/// </summary>
public sealed class SevenDayLogin : UIFEventAutoRelease, IRewardAdCallBack
{
    public const string PopupName = UIConst.Popup_SevenLogin;

    public UIButton? mGetButton, mAdGetButton;
    public Transform? mParent;
    public UIText? title, getEarn, doubleGetEarn, moreDay, freeAdTime;
    /// <summary>
    /// Kept in day order: Start numbers the labels by index, so entry 0 reads as day 1.
    /// </summary>
    public readonly List<UIText> loginDays = new();
    /// <summary>Cell backgrounds: future, today, claimed.</summary>
    public Color[] _bgColor = [Color.FromHex("#DDDEFD"), Color.FromHex("#FFFFFF"), Color.FromHex("#1E1F47")];
    /// <summary>
    /// Index 0 is for the light backgrounds of future and current days, index 1 for the dark
    /// background of a claimed day.
    /// </summary>
    public Color[] _textColor = [Color.FromHex("#474288"), Color.FromHex("#FFFFFF")];
    /// <summary>
    /// Set by Show and kept for the whole opening, so raising loginDays in GetReward does not
    /// change the row being paid. Null when the table is empty.
    /// </summary>
    SevenLoginConfig? _todayConfig;
    UIPopup? _popup;
    /// <summary>
    /// Set by whichever claim path gets there first, and cleared by the next Show.
    /// </summary>
    bool _claimed;
    /// <summary>
    /// Extra properties for the next analytics event. A caller fills them just before SendEvent,
    /// which empties them again.
    /// </summary>
    readonly Dictionary<string, object> _params = new();

    public SevenLoginConfig? TodayConfig => _todayConfig;

    /// <summary>
    /// Needs the UIPopup on the same object, which is why the layout adds this component to the
    /// popup's own object. Without it Show is not hooked up and the cells stay unfilled.
    /// </summary>
    protected override void Awake()
    {
        _popup = GetComponent<UIPopup>();
        if (_popup != null)
        {
            _popup.onShowStarted.AddListener(Show);
            // A claim may have raised loginDays while the popup was open, so the customers
            // unlocked by login days are checked again once it has closed.
            _popup.onHideFinished.AddListener(static () => CampusHooks.Current.RefreshUnlockCustomer(CustomerUnlockType.LoginDays, true));
        }
    }

    protected override void Start()
    {
        mGetButton?.onClick.AddListener(FreeClaim);
        mAdGetButton?.onClick.AddListener(AdClaim);
        if (title != null) title.text = T("text_2415");
        if (getEarn != null) getEarn.text = T("text_3");
        if (doubleGetEarn != null) doubleGetEarn.text = T("text_152");
        if (moreDay != null) moreDay.text = T("text_2416");
        for (int i = 0; i < loginDays.Count; i++) loginDays[i].text = NumberText.Format(T("text_2414"), i + 1);
    }

    /// <summary>The row offered after this many claims: that row, or the last one from the seventh claim on.</summary>
    public static SevenLoginConfig? RowFor(int claims)
    {
        var rows = GameConfigManager.instance.SevenDayLoginConfigs;
        if (rows.Count == 0) return null;
        // With seven rows, 0 claims give rows[0], 6 claims give rows[6], and 9 claims are clamped
        // to rows[6] as well.
        return rows[Math.Clamp(claims, 0, rows.Count - 1)];
    }

    /// <summary>
    /// Runs at the start of each showing. It unlocks the buttons first, then fixes the row to pay,
    /// then repaints the cells, so a popup object that is shown again carries nothing over from the
    /// last claim.
    /// </summary>
    public void Show()
    {
        _claimed = false;
        SetButtons(true);
        int r = GameDataManager.instance.GetData().loginDays;
        _todayConfig = RowFor(r);
        var rows = GameConfigManager.instance.SevenDayLoginConfigs;
        // Child i of mParent stands for row i, so the container must hold day cells alone, in day
        // order. Cells beyond the end of the table are hidden.
        if (mParent != null)
            for (int i = 0; i < mParent.childCount; i++)
            {
                var cell = mParent.GetChild(i);
                bool has = i < rows.Count;
                cell.sceneObject.SetActive(has);
                // The repeating look goes to the last cell by child count, while RowFor repeats
                // the last row of the table. The two match as long as there are as many cells as
                // rows.
                if (has) FillCell(cell, rows[i], i, r, i == mParent.childCount - 1);
            }
        ReshfreUI();
    }

    /// <summary>
    /// Paints one cell from its row, its index i and the number of claims r. The strings are paths
    /// of child objects made in SevenDayLoginLayout.Cell, so a rename there has to be repeated
    /// here.
    /// </summary>
    void FillCell(Transform cell, SevenLoginConfig row, int i, int r, bool last)
    {
        bool card = row.rewardType == 2;
        SetActive(cell, "Card", card);
        SetActive(cell, "Image_Bg", !card);
        if (card)
        {
            // The first id names the card, and an empty list gives 0. If the dictionary lacks the
            // id, the name, value and description are left blank.
            int id = row.rewardId.Length > 0 ? row.rewardId[0] : 0;
            GameConfigManager.instance.CardConfigDic.TryGetValue(id, out var cc);
            TrySprite(ImageAt(cell, "Card/Image_Icon"), "Image/Card/CardIcon/" + NumberText.Int(id));
            SetText(cell, "Card/Text1", NumberText.Format("{0} X{1}", cc == null ? "" : T(cc.name), row.count));
            SetText(cell, "Card/Text2", cc == null ? "" : CardValueText(cc));
            SetText(cell, "Card/Text3", cc == null ? "" : T(cc.des));
            if (cc != null) TrySprite(ImageAt(cell, "Card/Attribute_Icon"), "Image/Card/AttributeIcon/" + cc.attributeIcon);
            var c = i < r ? _textColor[1] : _textColor[0];
            foreach (var p in (ReadOnlySpan<string>)["Card/Text1", "Card/Text2", "Card/Text3"])
                if (TextAt(cell, p) is { } t) t.color = c;
        }
        else
        {
            SetText(cell, "Image_Bg/Text_Count", NumberText.Int(row.count));
            var icon = ImageAt(cell, "Image_Bg/Image_Icon");
            // Type 1 is diamonds, and what is neither 1 nor 2 is drawn as a coin. GetReward
            // switches on the same numbers, so a new reward type needs a case in both places.
            if (icon != null) icon.spritePath = row.rewardType == 1 ? "Image/Icon/diamond" : "Image/Icon/coin";
        }
        // Picks the look by comparing i with r. With r = 2, cells 0 and 1 are ticked and dark,
        // cell 2 is framed, and cells 3 to 6 are plain. The last cell is tested first because its
        // reward repeats: from r = 6 on it stays framed and gets no tick.
        bool frame, tick; int bg, text;
        if (last) { frame = i <= r; tick = false; bg = i <= r ? 1 : 0; text = 0; }
        else if (i > r) { frame = false; tick = false; bg = 0; text = 0; }
        else if (i < r) { frame = false; tick = true; bg = 2; text = 1; }
        else { frame = true; tick = false; bg = 1; text = 0; }
        SetActive(cell, "Image_Outline", frame);
        SetActive(cell, "G_Tick", tick);
        if (cell.sceneObject.GetComponent<UIImage>() is { } img) img.color = _bgColor[bg];
        if (TextAt(cell, "Text_Day") is { } day) day.color = _textColor[text];
        if (TextAt(cell, "Image_Bg/Text_Count") is { } count) count.color = _textColor[text];
    }

    /// <summary>A card's base value, written as its attribute kind reads; time cards in minutes of the player's language.</summary>
    internal static string CardValueText(CardConfig cc)
    {
        // The first entry of a comma-separated list decides the format, so "3,1" reads as kind 3.
        // That kind is divided by 60: a base of 90 is shown as 1.5 with the unit text behind it.
        // An unknown kind gives an empty text.
        string kind = cc.attributeType.Split(',')[0].Trim();
        float v = cc.attributeBase;
        return kind switch
        {
            "0" => "+" + NumberText.Float(v),
            "1" or "4" => "+" + NumberText.Percent(v),
            "2" => "-" + NumberText.Percent(v),
            "3" => "+" + NumberText.Float(v / 60f) + T("text_2417"),
            _ => "",
        };
    }

    /// <summary>The pass's free ads, shown while there are any.</summary>
    public void ReshfreUI()
    {
        if (freeAdTime == null) return;
        // Read afresh on each call, because WatchSuccess calls this again after an ad to bring the
        // label up to date.
        int n = TeQuanManager.instance.mData.freeAdTime;
        freeAdTime.sceneObject.SetActive(n > 0);
        if (n > 0) freeAdTime.text = T("text_3608") + NumberText.Int(n);
    }

    void SetButtons(bool on)
    {
        if (mGetButton != null) mGetButton.interactable = on;
        if (mAdGetButton != null) mAdGetButton.interactable = on;
    }

    /// <summary>
    /// Sets the flag before the routine starts, so a second tap during the two seconds before
    /// closing pays nothing more.
    /// </summary>
    public void FreeClaim()
    {
        if (_claimed) return;
        _claimed = true;
        SetButtons(false);
        StartRoutine(GetReward(1));
    }

    /// <summary>
    /// Does not lock the popup: the claim counts once WatchSuccess is called. After a failed ad the
    /// player can therefore still take the free reward or try again.
    /// </summary>
    public void AdClaim()
    {
        if (_claimed) return;
        AdManager.GetInstance().ShowRewardAd(AdType.SevenLogin, this, false);
        SendEvent("star_game_button_click");
    }

    /// <summary>Pays today's reward times over, counts the claim, saves, and closes two seconds later.</summary>
    public IEnumerator GetReward(int times)
    {
        // With an empty table there is no row: nothing is paid or counted, and the popup still
        // closes after the wait.
        var row = _todayConfig;
        if (row != null)
        {
            // Doubling applies to the amount alone. A row of 50 pays 100 after an ad, yet
            // loginDays still goes up by one.
            int amount = times * row.count;
            var fx = EffectManager.GetInstance();
            // The effect starts at the free button for both kinds of claim, or at the popup itself
            // if that button is missing.
            var at = mGetButton != null ? mGetButton.transform.position : transform.position;
            switch (row.rewardType)
            {
                case 0:
                    // The money is added by the callback handed to the effect, not by this routine
                    // itself; the diamond and card cases work the same way.
                    fx.PlayParticle(EffectManager.ParticleName.UIMoney, at, Vector3.UnitZ, Vector3.One, () => GameDataManager.instance.AddMoney(amount, true));
                    break;
                case 1:
                    fx.PlayParticle(EffectManager.ParticleName.UIDiamond, at, Vector3.UnitZ, Vector3.One, () => GameDataManager.instance.AddDiamond("seven_login", amount, true));
                    break;
                case 2:
                    int card = row.rewardId.Length > 0 ? row.rewardId[0] : 0;
                    fx.PlayParticle(EffectManager.ParticleName.UICard, at, Vector3.UnitZ, Vector3.One, () => RewardCard(card, amount));
                    break;
            }
            var data = GameDataManager.instance;
            // This count picks the row at the next Show, so raising it is what moves the player on
            // to the next day's reward.
            data.GetData().loginDays += 1;
            data.SaveGame();
        }
        yield return new WaitForSecondsRealtime(2f);
        _popup?.Hide(false);
    }

    /// <summary>Adds chips to a card by the card rules.</summary>
    public static void RewardCard(int id, int count) => CardSystem.GrantChips(id, count);

    public void WatchSuccess()
    {
        // The free reward may have been taken between asking for the ad and this callback. The ad
        // then pays nothing.
        if (_claimed) return;
        _claimed = true;
        SetButtons(false);
        StartRoutine(GetReward(2));
        _params["result"] = "成功";
        SendEvent("star_game_show_end");
        UserBehavior.instance.AppendWatchAdBehavior((int)AdType.SevenLogin);
        ReshfreUI();
    }

    /// <summary>
    /// Reports the result and leaves _claimed and the buttons as they are, so the opening can still
    /// be claimed.
    /// </summary>
    public void WatchFailed()
    {
        _params["result"] = "失败";
        SendEvent("star_game_show_end");
    }

    public void OnAdShow()
    {
        _params["rit_scene"] = "0";
        _params["rit_scene_describe"] = "物品_XXXX";
        SendEvent("star_game_show");
    }

    public void SendEvent(string eventName)
    {
        var props = new JsonObject();
        // The fixed properties are written after this loop, so they win over an entry of the same
        // name in _params.
        foreach (var (k, v) in _params) props[k] = v.ToString();
        props["ad_type"] = "激励视频";
        props["rit_id"] = AdManager.GetInstance().getPosID();
        props["ad_position_type"] = "物品_XXXX";
        props["ad_position"] = "物品_七天登陆";
        GameAnalytics.Send(eventName, props);
        // Without this, the "result" of one ad would be sent along with the next event too.
        _params.Clear();
    }

    /// <summary>
    /// After the offline profit closes: on a server day later than the one the popup last opened on, it opens
    /// again and the day is saved. A clock set back to an earlier day does not open it, so a day is never
    /// claimed twice.
    /// </summary>
    public static bool OpenOnNewDay()
    {
        var now = TimeUtil.ServerTime;
        // A server time before 2020 is not taken as a real day: nothing opens and no date is
        // stored.
        if (now.Year < 2020) return false;
        var data = GameDataManager.instance;
        var save = data.GetData();
        // Compares dates without the time of day, so 23:00 after a 09:00 opening on the same day
        // returns false. An empty or unreadable saved date counts as no earlier opening, and the
        // popup opens.
        if (save.lastLoginDate.Length > 0 && DateText.TryRead(save.lastLoginDate, out var last) && now.Date <= last.Date) return false;
        // The day is used up by opening, not by claiming. If the player closes the popup
        // unclaimed, loginDays has not moved and the same row is offered on the next day.
        save.lastLoginDate = DateText.Write(now);
        EventManager.OnPopUI.BroadCastEvent(PopupName);
        data.SaveGame();
        return true;
    }
}

/// <summary>The layout of the seven-day login popup and its day cells.</summary>
public static class SevenDayLoginLayout
{
    static readonly Vector2 Size = new(1560, 820), CellSize = new(196, 330);

    public static void Register(UIViewManager vm) => vm.RegisterPopup(SevenDayLogin.PopupName, Create);

    internal static SceneObject Create(Transform parent)
    {
        var (popup, panel) = Panel(parent, SevenDayLogin.PopupName, Size);
        TitleBand(panel, Size);
        // Seven cells of 196 with a gap of 14 take 7 * 210 = 1470, which fits the panel's width of
        // 1560.
        var cells = UIBuild.Rect(panel, "Days", new Vector2(7 * (CellSize.X + 14), CellSize.Y));
        cells.Centre(new Vector2(0.5f, 0.5f), new Vector2(7 * (CellSize.X + 14), CellSize.Y), new Vector2(0, 40));
        var days = new List<UIText>();
        for (int i = 0; i < 7; i++) days.Add(Cell(cells.transform, i));
        var more = LabelC(panel, "MoreDay", "", 28f, new Vector2(1400, 44), new Vector2(0.5f, 0f), new Vector2(0, 182), UITextAnchor.MiddleCenter, Grey);
        var free = UIBuild.Button(panel, "GetButton", "", Color.FromHex("#4B8FE2"), new Vector2(320, 100));
        free.Rect().Centre(new Vector2(0.5f, 0f), new Vector2(320, 100), new Vector2(-200, 66));
        var ad = UIBuild.Button(panel, "AdGetButton", "", UIBuild.ButtonGreen, new Vector2(320, 100));
        ad.Rect().Centre(new Vector2(0.5f, 0f), new Vector2(320, 100), new Vector2(200, 66));
        UIBuild.Icon(ad.transform, "Video", "Image/Icon/video", new Vector2(52, 52)).Rect().Centre(new Vector2(0, 0.5f), new Vector2(52, 52), new Vector2(42, 0));
        // The video icon is 52 wide and centred at 42, so it ends at 68; the caption is inset by
        // 70 to stay clear of it.
        ad.transform.Find("Text")!.sceneObject.GetComponent<UIText>()!.rectTransform.Stretch(70, 4, 8, 4);
        var freeAds = LabelC(panel, "FreeAdTime", "", 24f, new Vector2(320, 36), new Vector2(0.5f, 0f), new Vector2(200, 26), UITextAnchor.MiddleCenter, Grey);

        var s = popup.sceneObject.AddComponent<SevenDayLogin>();
        s.mParent = cells.transform;
        s.mGetButton = free;
        s.mAdGetButton = ad;
        // TitleBand has to run before this, since it makes the title text that is looked up here.
        s.title = TextAt(panel, "PageTitleBg/TitleGroup/Text");
        s.getEarn = TextAt(free.transform, "Text");
        s.doubleGetEarn = TextAt(ad.transform, "Text");
        s.moreDay = more;
        s.freeAdTime = freeAds;
        s.loginDays.AddRange(days);
        var close = Close(panel, () => popup.Hide(false));
        close.sceneObject.name = "CloseBtn";
        return popup.sceneObject;
    }

    /// <summary>
    /// Builds one day cell and returns its day label, which Start fills in. The reward texts stay
    /// empty until FillCell sets them.
    /// </summary>
    static UIText Cell(Transform parent, int i)
    {
        var cell = UIBuild.Image(parent, "Day" + NumberText.Int(i + 1), Color.FromHex("#DDDEFD"), CellSize, 24f);
        // Half a cell plus half a gap, then one step of 210 per day: the centres lie at 105, 315
        // and so on up to 1365.
        cell.Rect().Centre(new Vector2(0, 0.5f), CellSize, new Vector2(CellSize.X / 2 + 7 + i * (CellSize.X + 14), 0));
        cell.raycastTarget = false;
        // The fill is almost transparent, so just the border shows. The outline is 6 larger on
        // each side, which still fits in the gap of 14 between cells.
        var outline = UIBuild.Image(cell.transform, "Image_Outline", new Color(1, 0.72f, 0.01f, 0.01f), CellSize + new Vector2(12, 12), 28f);
        outline.borderWidth = 6f; outline.borderColor = Color.FromHex("#FFB703");
        outline.raycastTarget = false;
        var day = LabelC(cell.transform, "Text_Day", "", 30f, new Vector2(180, 50), new Vector2(0.5f, 1f), new Vector2(0, -36), UITextAnchor.MiddleCenter);
        var bg = UIBuild.Rect(cell.transform, "Image_Bg", CellSize);
        bg.Stretch();
        UIBuild.Icon(bg.transform, "Image_Icon", "Image/Icon/coin", new Vector2(110, 110)).Rect().Centre(new Vector2(0.5f, 0.5f), new Vector2(110, 110), new Vector2(0, 10));
        LabelC(bg.transform, "Text_Count", "", 40f, new Vector2(180, 56), new Vector2(0.5f, 0f), new Vector2(0, 48), UITextAnchor.MiddleCenter);
        // Covers the same area as Image_Bg. FillCell turns on one of the two by reward type, and
        // the card starts hidden.
        var card = UIBuild.Rect(cell.transform, "Card", CellSize);
        card.Stretch();
        UIBuild.Icon(card.transform, "Image_Icon", "Image/Icon/gift", new Vector2(96, 96)).Rect().Centre(new Vector2(0.5f, 0.5f), new Vector2(96, 96), new Vector2(0, 40));
        LabelC(card.transform, "Text1", "", 24f, new Vector2(180, 36), new Vector2(0.5f, 0f), new Vector2(0, 96), UITextAnchor.MiddleCenter);
        UIBuild.Icon(card.transform, "Attribute_Icon", "Image/Icon/star", new Vector2(32, 32)).Rect().Centre(new Vector2(0.5f, 0f), new Vector2(32, 32), new Vector2(-50, 60));
        LabelC(card.transform, "Text2", "", 24f, new Vector2(110, 36), new Vector2(0.5f, 0f), new Vector2(20, 60), UITextAnchor.MiddleCenter);
        LabelC(card.transform, "Text3", "", 20f, new Vector2(180, 40), new Vector2(0.5f, 0f), new Vector2(0, 20), UITextAnchor.MiddleCenter);
        card.sceneObject.SetActive(false);
        var tick = UIBuild.Image(cell.transform, "G_Tick", Color.FromHex("#2FA35A"), new Vector2(72, 72), 36f);
        tick.Rect().Centre(new Vector2(1, 1), new Vector2(72, 72), new Vector2(-14, -14));
        tick.raycastTarget = false;
        UIBuild.Icon(tick.transform, "Icon", "Image/Icon/check", new Vector2(50, 50));
        return day;
    }
}
