/*
 * Turns game events into what the main screen shows, and button presses into events that popups
 * and shops answer. Awake binds the layout's objects and subscribes the handlers, so they are
 * listening when Start broadcasts its refresh events. After that the handlers read current values
 * from the game data and switch texts and objects, while two routines started in Awake wait for
 * loading to end before they touch the save or the guide state. OpenViewport stands apart: it
 * measures the HUD's columns and bars so that the camera knows which part of the screen is left
 * open.
 */
using System.Collections;
using System.Globalization;
using Campus.Engine;
using Campus.Engine.UI;
using Core.Data;

/// <summary>
/// The main screen's HUD: the buttons that open every feature popup, the red points that show where something
/// can be done, the student and graduate counts, the gift button, and switching the HUD off on the trial map.
/// </summary>
public sealed partial class UIMainUICtrl : UIViewCtrlBase
{
    /// <summary>The notices at the left of the main screen.</summary>
    public enum LeftUIName
    {
        GoodNews = 0,
        BadNews = 1,
        MoneyBuff = 2,
        SpeedBuff = 3,
        PropertyBuff = 4,
        AnBaoEvent = 5,
        TiYanScene = 6,
    }

    // Caption keys of the buttons (set by the layout).
    public string diTuStr = "text_90008", xiuJianStr = "text_90001", tongJiStr = "text_90002", renWuStr = "text_90003",
        kaiPaiStr = "text_90004", xueShengStr = "text_90005", YuanGongStr = "text_90006", ShopStr = "text_90007";

    /// <summary>
    /// A label the layout leaves out stays null, and Fill skips it.
    /// </summary>
    public UIText? diTuText, xiuJianText, tongJiText, renWuText, kaiPaiText, xueShengText, YuanGongText, ShopText;
    public UIText? BaoAnText, TuJianText, jiaSuText, TiYanChangJing;
    // Captions of the buttons the desktop layout adds beside the fixed ones.
    public UIText? scheduleText, starText, shuXingText, doubleIncomeText, teQuanText, debugText, graduatesText, leaveTrialText;
    public UIText? CurStudentText, BiYeNumText, DoubleIncomeTime;
    /// <summary>What shows and hides with the double-income time (its tag, or the text alone).</summary>
    public SceneObject? DoubleIncomeTimeBg;
    public SceneObject? NightToDayImg, DebugBtn, FreeRedPoint, TeQuanPoint, AnBaoBtn, adsBtnContent;
    public UIButton? TiYanTiaoguo;
    /// <summary>
    /// Switched as one group by OnShowMain, which skips null entries.
    /// </summary>
    public readonly List<SceneObject> HideAll = new();

    /// <summary>The HUD of the run, for the camera's pan bounds; none before it is made.</summary>
    public static UIMainUICtrl? Current { get; private set; }

    /// <summary>
    /// Found by name in Awake, except _topBar: it lies under the parent and is looked up by
    /// OpenViewport. One that is missing stays null and counts as covering nothing.
    /// </summary>
    UIRect? _leftColumn, _rightColumn, _rightBottom, _leftBottom, _topBar;
    /// <summary>
    /// Set before the search for the top bar, so a search that finds nothing is not repeated every
    /// frame; a null _topBar alone could not tell the two cases apart.
    /// </summary>
    bool _topBarSought;

    protected override void Awake()
    {
        base.Awake();
        Current = this;
        _leftColumn = transform.Find("Left")?.sceneObject.GetComponent<UIRect>();
        _rightColumn = transform.Find("RightTop")?.sceneObject.GetComponent<UIRect>();
        _rightBottom = transform.Find("RightBottom")?.sceneObject.GetComponent<UIRect>();
        _leftBottom = transform.Find("LeftBottom")?.sceneObject.GetComponent<UIRect>();
        Fill(diTuText, diTuStr); Fill(xiuJianText, xiuJianStr); Fill(tongJiText, tongJiStr); Fill(renWuText, renWuStr);
        Fill(kaiPaiText, kaiPaiStr); Fill(xueShengText, xueShengStr); Fill(YuanGongText, YuanGongStr); Fill(ShopText, ShopStr);
        Fill(BaoAnText, "text_153"); Fill(TuJianText, "text_159"); Fill(TiYanChangJing, "text_209"); Fill(jiaSuText, "text_212");
        Fill(scheduleText, Key(MainScreen.TxtSchedule)); Fill(starText, Key(MainScreen.TxtStar)); Fill(shuXingText, Key(MainScreen.TxtNeeds));
        Fill(doubleIncomeText, Key(MainScreen.TxtDoubleIncome)); Fill(teQuanText, Key(MainScreen.TxtTeQuan));
        Fill(debugText, Key(MainScreen.TxtDebug)); Fill(graduatesText, Key(MainScreen.TxtGraduates)); Fill(leaveTrialText, Key(MainScreen.TxtLeaveTrial));

        adsBtnContent = transform.Find("Right")?.sceneObject;

        // Subscribed here rather than in Start, because Start broadcasts OnShowBuildingRedPoint
        // and the handler below must already be listening.
        AutoRelease(EventManager.OnStudentInfoChange.Subscribe(OnStudentInfoChange));
        AutoRelease(EventManager.OnShowBagUI.Subscribe(OnShowBagUI));
        AutoRelease(EventManager.OnHideBagUI.Subscribe(OnHideBagUI));
        AutoRelease(EventManager.OnAdsArrive.Subscribe(OnAdsArrive));
        AutoRelease(EventManager.OnAdsClose.Subscribe(OnAdsClose));
        AutoRelease(EventManager.OnNightToDay.Subscribe(OnShowNightToDay));
        AutoRelease(EventManager.OnTaskRedPointShow.Subscribe(OnTaskRedPointShow));
        AutoRelease(EventManager.OnShowBuildingRedPoint.Subscribe(OnShowNewBuildingRedPoint));
        AutoRelease(EventManager.OnShowPropertyRedPoint.Subscribe(OnShowPropertyRedPoint));
        AutoRelease(EventManager.OnCardRedPointShow.Subscribe(OnCardRedPointShow));
        AutoRelease(EventManager.OnShowCustomerRedPoint.Subscribe(OnShowCustomerRedPoint));
        AutoRelease(EventManager.OnResetUI.Subscribe(ResetUI));
        AutoRelease(EventManager.OnShowDoubleIncomeTime.Subscribe(OnUpdateDoubleTime));
        AutoRelease(EventManager.OnShowMainUI.Subscribe(OnShowMain));
        AutoRelease(EventManager.AnBaoShow.Subscribe(AnBaoShow));
        AutoRelease(EventManager.OnUpdateMainGifts.Subscribe(UpdateLeftGiftBtns));
        AutoRelease(EventManager.OnFreeCoinCanGet.Subscribe(OnUpdateShop));
        AutoRelease(EventManager.OnTeQuanPoint.Subscribe(ShowTeQuanRedPoint));

        // The ad buttons start hidden and come on one at a time through OnAdsArrive. Their child
        // order is the index that AdsManager.GetAdsBtnIndex returns, so reordering them in the
        // layout would light the wrong button.
        if (adsBtnContent != null)
            for (int i = 0; i < adsBtnContent.transform.childCount; i++) adsBtnContent.transform.GetChild(i).sceneObject.SetActive(false);
        NightToDayImg?.SetActive(false);
        DebugBtn?.SetActive(Global.IsDebug);
        if (TiYanTiaoguo != null) TiYanTiaoguo.sceneObject.SetActive(false);
        if (AnBaoBtn != null) AnBaoBtn.SetActive(false);
        // The tag is switched where the layout has one, otherwise the text's own object.
        // OnUpdateDoubleTime makes the same choice; if the two differed, the object hidden here
        // would not come back.
        if (DoubleIncomeTime != null) (DoubleIncomeTimeBg ?? DoubleIncomeTime.sceneObject).SetActive(false);
        FitScreen();
        SetupPanels();
        // Both routines may start before the game is loaded, since they poll Ready themselves.
        StartRoutine(ShowFreeRedPoint());
        StartRoutine(UpDateAnBao());
    }

    protected override void OnDestroying()
    {
        // A newer HUD may have set Current in its own Awake already; the test keeps the old one
        // from clearing it.
        if (Current == this) Current = null;
    }

    /// <summary>
    /// The part of the screen the HUD leaves open, in viewport units (0 to 1, y up): its side columns, the top
    /// bar and the bottom rows cover the rest while they show.
    /// </summary>
    public void OpenViewport(float screenWidth, float screenHeight, out System.Numerics.Vector2 min, out System.Numerics.Vector2 max)
    {
        // The whole screen counts as open while the HUD is inactive or the window has no usable
        // size. The size test also keeps the divisions at the end away from zero.
        min = System.Numerics.Vector2.Zero; max = System.Numerics.Vector2.One;
        if (screenWidth < 1 || screenHeight < 1 || !sceneObject.activeInHierarchy) return;
        // Looked up once: this runs every frame.
        if (!_topBarSought)
        {
            _topBarSought = true;
            _topBar = transform.parent?.Find(UIConst.UIMoney + "/Bar")?.sceneObject.GetComponent<UIRect>();
        }
        // ScreenRect counts y downward from the top edge. The top bar therefore covers its yMax,
        // while a bottom group covers the screen height less its y; the right column is measured
        // back from the right edge in the same way.
        float left = Shown(_leftColumn) ? _leftColumn!.ScreenRect.xMax : 0f;
        float right = Shown(_rightColumn) ? screenWidth - _rightColumn!.ScreenRect.x : 0f;
        float top = Shown(_topBar) ? _topBar!.ScreenRect.yMax : 0f;
        float bottom = 0f;
        if (Shown(_rightBottom)) bottom = screenHeight - _rightBottom!.ScreenRect.y;
        // The bottom groups share the same strip of the screen, so the higher one counts and not
        // their sum.
        if (Shown(_leftBottom)) bottom = MathF.Max(bottom, screenHeight - _leftBottom!.ScreenRect.y);
        // A layout that would cover most of a small window leaves at least half of it open.
        float w = Math.Clamp(left + right, 0f, screenWidth * 0.5f) / MathF.Max(1f, left + right);
        // Both covers of an axis shrink by one factor and keep their proportion. At height 1000
        // with top 300 and bottom 500, the sum 800 is cut to 500 and h is 0.625, giving min.y
        // 0.3125 and max.y 0.8125, so exactly half stays open. With nothing covered the divisor is
        // 1, which avoids 0/0.
        float h = Math.Clamp(top + bottom, 0f, screenHeight * 0.5f) / MathF.Max(1f, top + bottom);
        // Viewport y runs upward, so the bottom cover goes into min and the top cover into max.
        min = new System.Numerics.Vector2(left * w / screenWidth, bottom * h / screenHeight);
        max = new System.Numerics.Vector2(1f - right * w / screenWidth, 1f - top * h / screenHeight);
    }

    /// <summary>
    /// Tests activeInHierarchy and not activeSelf, because a column under a switched-off parent
    /// covers nothing either.
    /// </summary>
    static bool Shown(UIRect? r) => r != null && r.sceneObject.activeInHierarchy;

    protected override void Start()
    {
        // The first state is asked for instead of waited for: the broadcasts make their listeners
        // recompute, and the direct calls fill the gift button and the counts before any change
        // event arrives.
        StartPanels();
        EventManager.OnRefreshTaskUI.BroadCastEvent();
        EventManager.OnShowBuildingRedPoint.BroadCastEvent();
        UpdateLeftGiftBtns();
        OnStudentInfoChange();
    }

    /// <summary>
    /// The invariant culture keeps the digits the same on every system, so the key matches the text
    /// table.
    /// </summary>
    static string Key(int id) => TextManager.KeyPrefix + id.ToString(CultureInfo.InvariantCulture);

    static void Fill(UIText? label, string key)
    {
        if (label != null) label.text = TextManager.instance.GetString(key);
    }

    /// <summary>
    /// A window wider than the reference keeps the layout's height. The canvas's fit-inside scaling already
    /// matches the height then, and unlike a fixed height match it still fits a window later made narrower.
    /// </summary>
    void FitScreen()
    {
        var canvas = GetComponentInParent<UICanvas>(true);
        if (canvas != null) canvas.scaleMode = UIScaleMode.Min;
    }

    /// <summary>
    /// Paths start at this HUD's own transform. A path the layout lacks gives null, which is why
    /// the callers use ?. or test the result.
    /// </summary>
    SceneObject? Child(string path) => transform.Find(path)?.sceneObject;

    // ---- counts and red points ----

    void OnStudentInfoChange()
    {
        // The first number is capped by the beds: 12 students with 10 beds show as 10/10, and
        // without a GameManager the text is 0/0. The graduate count is read from the map data and
        // floored at 0.
        var gm = GameManager.GetInstance();
        int beds = gm != null ? gm.GetItemPointAmount(ItemID.Chuang, RoleID.XueSheng) : 0;
        int present = gm != null ? gm.GetRoleAmount(RoleID.XueSheng) : 0;
        if (CurStudentText != null)
            CurStudentText.text = NumberText.Int(Math.Max(0, Math.Min(present, beds))) + "/" + NumberText.Int(beds);
        if (BiYeNumText != null) BiYeNumText.text = NumberText.Int(Math.Max(0, GameDataManager.instance.GetMapData().graduationNum));
    }

    void ResetUI() => OnStudentInfoChange();

    void OnShowBagUI(BuildingID bId, int bIdx, int rIdx, int iIdx)
    {
        // Only the drawer's closing brings the groups back: on a room it does not open on they stay.
        if (!UILvUpPanelCtrl.Opens(bId, bIdx, rIdx)) return;
        Child("RightTop")?.SetActive(false);
        adsBtnContent?.SetActive(false);
    }

    void OnHideBagUI()
    {
        // Brings both groups back for any room, including one for which OnShowBagUI had left them
        // alone; switching on what is already on changes nothing.
        Child("RightTop")?.SetActive(true);
        adsBtnContent?.SetActive(true);
    }

    void OnTaskRedPointShow(bool show, int taskId) => Child("RightTop/Btns/Btn_Task/redPoint")?.SetActive(show);

    /// <summary>On when some building of the map is not built yet and the money covers the cheapest one.</summary>
    internal void OnShowNewBuildingRedPoint()
    {
        var dot = Child("RightTop/Btns/Btn_Achieve/redPoint");
        if (dot == null) return;
        var data = GameDataManager.instance;
        // Stays infinite when no unbuilt building is found, which keeps the dot off on a finished
        // map whatever the balance.
        float lowest = float.PositiveInfinity;
        var seen = new Dictionary<int, int>();
        foreach (var b in data.GetMapData().buildings)
        {
            // The building's position among those with the same id, in list order, because the
            // cost depends on it: ids 3, 3, 5 get 0, 1, 0. Built ones are counted before they are
            // skipped, otherwise the ones after them would be priced with too low an index.
            int idx = seen.TryGetValue(b.id, out var n) ? n : 0;
            seen[b.id] = idx + 1;
            if (b.isBuilt == 1) continue;
            lowest = MathF.Min(lowest, Config.GetBuidlingCost(b.id, idx));
        }
        dot.SetActive(!float.IsPositiveInfinity(lowest) && data.GetMoney() >= lowest);
    }

    /// <summary>On when the registered students' average of satiety, cleanliness, mood or health is at most a fifth of the top.</summary>
    internal void OnShowPropertyRedPoint()
    {
        var gm = GameManager.GetInstance();
        // Without a student list the dot keeps its last state instead of being switched off.
        if (gm == null || !gm.RoleDic.TryGetValue(RoleID.XueSheng, out var roles)) return;
        float satiety = 0, clean = 0, mood = 0, health = 0, max = 0;
        foreach (var r in roles)
        {
            if (r is not Student { IsRegistered: true } s || s.isDestroyed) continue;
            satiety += s.property.Satiety; clean += s.property.Clean; mood += s.property.Mood; health += s.property.Health;
            // Each counted student adds 200 to the top, so satiety of 30 and 50 gives 80 / 400 =
            // 0.2, which is just low enough to light the dot.
            max += 200f;
        }
        // One low average is enough. The max > 0 test comes first, so with no registered student
        // the dot goes off and nothing is divided by zero.
        bool low = max > 0 && (satiety / max <= 0.2f || clean / max <= 0.2f || mood / max <= 0.2f || health / max <= 0.2f);
        Child("RightBottom/PropertyButton/redPoint")?.SetActive(low);
    }

    /// <summary>
    /// The text carries three states: empty means neither dot nor time, "00:00" means a card is
    /// ready and lights the dot, and anything else is a countdown shown with its caption and no
    /// dot.
    /// </summary>
    void OnCardRedPointShow(string text)
    {
        var dot = Child("RightBottom/CardButton/redPoint");
        var time = Child("RightBottom/CardButton/Time")?.GetComponent<UIText>();
        if (string.IsNullOrEmpty(text))
        {
            if (time != null) time.text = "";
            dot?.SetActive(false);
        }
        else if (text == "00:00")
        {
            // Acts only when the dot goes from off to on. Further "00:00" events would otherwise
            // start the guide again while the dot is already showing.
            if (dot != null && !dot.activeSelf)
            {
                dot.SetActive(true);
                var guide = GuideManager.GetInstance();
                // The guide starts only if it has not been completed and no other guide is
                // running.
                if (!guide.IsCompletedGuide(GuideManager.GuideId.FreeCard) && !guide.IsRunning)
                    guide.TriggerGuideInGame(GuideManager.GuideId.FreeCard, false);
            }
            if (time != null) time.text = "";
        }
        else
        {
            if (time != null) time.text = text + " " + TextManager.instance.GetString("text_141");
            dot?.SetActive(false);
        }
    }

    void OnShowCustomerRedPoint(bool show) => Child("RightBottom/TuJian_Button/redPoint")?.SetActive(show);

    void OnUpdateShop(bool canGet) => FreeRedPoint?.SetActive(canGet);

    void ShowTeQuanRedPoint(bool show) => TeQuanPoint?.SetActive(show);

    void OnAdsArrive(AdsBehaviourTypeEnum type)
    {
        int index = AdsManager.GetAdsBtnIndex(type);
        SetAdsBtnStatus(index, true);
        ReportAdButton(index);
    }

    void OnAdsClose(AdsBehaviourTypeEnum type) => SetAdsBtnStatus(AdsManager.GetAdsBtnIndex(type), false);

    void SetAdsBtnStatus(int index, bool show)
    {
        // An index past the last child is ignored, so an ad kind without a button in this layout
        // does no harm.
        if (adsBtnContent != null && index < adsBtnContent.transform.childCount) adsBtnContent.transform.GetChild(index).sceneObject.SetActive(show);
    }

    void OnShowNightToDay(bool isShow)
    {
        if (NightToDayImg == null) return;
        // A repeated show stops here, so the shown event is reported once per appearance and not
        // with every broadcast. A hide passes through and arms the next report.
        if (isShow && NightToDayImg.activeSelf) return;
        if (isShow) AdReport.Send(Config.Event.star_game_button_show, "功能_XXXX", "功能_跳过黑夜");
        NightToDayImg.SetActive(isShow);
    }

    void OnUpdateDoubleTime(string str)
    {
        if (DoubleIncomeTime == null) return;
        (DoubleIncomeTimeBg ?? DoubleIncomeTime.sceneObject).SetActive(!string.IsNullOrEmpty(str));
        DoubleIncomeTime.text = str ?? "";
    }

    // ---- gifts, trial map, security ----

    void UpdateLeftGiftBtns()
    {
        var ids = ShopDataManager.instance.GetMainUIShopIDs();
        var btn = Child("Gift/btnGift_0");
        if (btn == null) return;
        // Hidden before the list is tested, so an empty list leaves the button off. Otherwise it
        // comes back with the picture of the first id; id 3 loads btnMainShop_3.
        btn.SetActive(false);
        if (ids.Count == 0) return;
        var icon = btn.transform.Find("Icon")?.sceneObject.GetComponent<UIImage>();
        if (icon != null) icon.spritePath = "Image/ShopIcon/btnMainShop_" + ids[0].ToString(CultureInfo.InvariantCulture);
        btn.SetActive(true);
    }

    public void ShowGift(int index)
    {
        // The list is read again at the press, so the index refers to the offers of that moment
        // and may no longer exist. At most the first two offers can be opened.
        var ids = ShopDataManager.instance.GetMainUIShopIDs();
        if (index < 0 || index >= Math.Min(2, ids.Count)) return;
        // Shop ids count from 1 and ShopGiftType from 0, so id 3 becomes the gift type with value
        // 2.
        EventManager.OnShowGiftShopUI.BroadCastEvent(ShopType.Gift, (ShopGiftType)(ids[index] - 1));
    }

    void OnShowMain(bool show)
    {
        foreach (var o in HideAll) if (o != null) o.SetActive(show);
        // The skip button is the opposite of the HUD: it shows only while the group is hidden, and
        // is then the way off the trial map.
        if (TiYanTiaoguo != null) TiYanTiaoguo.sceneObject.SetActive(!show);
    }

    void AnBaoShow()
    {
        AnBaoBtn?.SetActive(true);
        var cfg = GameConfigManager.instance.AnBaoRoleConfigDic;
        // The upgrade comes before the guide is triggered, and is skipped when the PTBA entry is
        // missing from the configuration; the guide is triggered either way.
        if (cfg.TryGetValue(AnBaoID.PTBA, out var first)) GameDataManager.instance.GuideUpgradeAnBao(first.id);
        GuideManager.GetInstance().TriggerGuideInGame(GuideManager.GuideId.BaoAn, false);
    }

    /// <summary>
    /// Both flags are needed before the routines may read the save or the guide state.
    /// </summary>
    static bool Ready => GameManager.IsInit && Global.IsLoadDone;

    /// <summary>Once per HUD: a new server day makes the free gold steps takeable again, recorded so a restart does not repeat it.</summary>
    IEnumerator ShowFreeRedPoint()
    {
        // Waits in real time, so a changed Time.timeScale, which OnAccelerate sets, does not
        // stretch or stop the polling.
        var second = new WaitForSecondsRealtime(1f);
        while (!Ready) yield return second;
        ResetFreeCoinOnNewDay();
    }

    internal static void ResetFreeCoinOnNewDay()
    {
        var data = GameDataManager.instance;
        var save = data.GetData();
        var today = TimeUtil.ServerTime;
        // A server time before 2020 leaves the save untouched: no reset, and no date recorded that
        // would later be compared with a real one.
        if (today.Year < 2020) return;
        if (save.freeCoinResetDate.Length > 0)
        {
            // The recorded date decides once it exists. If it is today's, the steps were already
            // handled and a restart ends here; on any other day they are reset and today's date is
            // written below.
            if (DateText.IsSameDay(save.freeCoinResetDate, today)) return;
            data.ResetFreeCoin();
        }
        else if (save.lastLoginDate.Length > 0 && !DateText.IsSameDay(save.lastLoginDate, today))
        {
            // Reached only while no reset date is recorded: the last login then stands in for it.
            // A save with neither date gets no reset, just today's stamp.
            data.ResetFreeCoin();
        }
        save.freeCoinResetDate = DateText.Write(today);
    }

    IEnumerator UpDateAnBao()
    {
        var second = new WaitForSecondsRealtime(1f);
        while (!Ready) yield return second;
        var guide = GuideManager.GetInstance();
        // Awake hid the button; this brings it back for a player who has finished either guide.
        // AnBaoShow covers the first appearance.
        AnBaoBtn?.SetActive(guide.IsCompletedGuide(GuideManager.GuideId.BaoAn) || guide.IsCompletedGuide(GuideManager.GuideId.BaoAn_Last));
    }

    // ---- buttons ----

    public void ShowZhaoMuWorker() => EventManager.OnPopUI.BroadCastEvent(UIConst.Popup_ZhaoMu);
    public void ShowGuanLi(int page) => EventManager.OnShowGuanLiUI.BroadCastEvent(page);
    public void ShowMap() => EventManager.OnPopUI.BroadCastEvent(UIConst.Popup_Map);
    public void ShowSchedule() => EventManager.OnPopUI.BroadCastEvent(UIConst.Popup_Schedule);
    public void ShowTask() => EventManager.OnPopUI.BroadCastEvent(UIConst.Popup_Task);
    public void ShowCard() => EventManager.OnPopUI.BroadCastEvent(UIConst.Popup_CardBag);
    public void ShowStarPrivilege() => EventManager.OnPopUI.BroadCastEvent(UIConst.Popup_StarPrivilege);
    public void ShowCustomerAtlas() => EventManager.OnPopUI.BroadCastEvent(UIConst.Popup_CustomerAtlas);
    public void ShowOfflineProfit() => EventManager.OnPopUI.BroadCastEvent(UIConst.Popup_OfflineProfit);
    public void ShowAnBao_PendingEvent() => EventManager.OnPopUI.BroadCastEvent(UIConst.Popup_AnBao_PendingEvent);
    public void UpAllLevel() => EventManager.OnPopUI.BroadCastEvent(UIConst.Popup_DebugPanel);
    public void ShowTeQuan() => EventManager.OnPopUI.BroadCastEvent(UIConst.popup_TeQuan);
    /// <summary>
    /// Scales game time as a whole, so the counters of the top bar, which ease by Time.time, run
    /// faster or slower with it.
    /// </summary>
    public void OnAccelerate(float speed) => Time.timeScale = speed;

    public void ShowSetting()
    {
        EventManager.OnAdLoaded.BroadCastEvent(true);
        EventManager.OnPopUI.BroadCastEvent(UIConst.Popup_Setting);
    }

    public void ShowShop() => EventManager.OnShowGiftShopUI.BroadCastEvent(ShopType.Gift, ShopGiftType.SkipAds);

    public void ShowDoubleIncome()
    {
        EventManager.OnPopUI.BroadCastEvent(UIConst.Popup_DoubleIncome);
        UserBehavior.instance.AppendOpenAdUIBehavior((int)AdType.DoubleIncome);
    }

    public void ShowNightToDay()
    {
        EventManager.OnPopUI.BroadCastEvent(UIConst.Popup_NightToDay);
        // Stops whatever routines run on the button once it has been pressed; a missing image or
        // button is skipped.
        NightToDayImg?.GetComponent<UIButton>()?.StopAllRoutines();
        UserBehavior.instance.AppendOpenAdUIBehavior((int)AdType.NightToDay);
    }

    public void ShowAnBao(int index)
    {
        // A nonzero enterIndex of the builder wins over the button's own index. Zero, or no
        // builder at all, falls back to the argument.
        int enter = BuilderManager.GetInstance() is { } bm ? bm.enterIndex : 0;
        EventManager.OnEnterAnBao.BroadCastEvent(enter != 0 ? enter : index);
    }

    public void ShowAD(int page)
    {
        // The page leads to the ad kind, the kind to its numeric type, and the type to the reward
        // factor. The factor is worked out before the broadcast, so the ad window receives it
        // along with the page.
        var kind = AdsManager.GetAdsBehaviourTypeEnumByIndex(page);
        int loc = AdsManager.GetType(kind);
        float factor = AdsManager.GetLocalAdRewardFactor(loc, NativeBridgeManager.GetAdParam(loc));
        EventManager.OnShowADUI.BroadCastEvent(page, factor);
        UserBehavior.instance.AppendOpenAdUIBehavior(loc);
    }

    /// <summary>The leave-the-trial button, shown while the HUD is off.</summary>
    public void LeaveTrial() => EventManager.OnPopUI.BroadCastEvent(UIConst.Popup_TiYanTiaoGuo);
}
