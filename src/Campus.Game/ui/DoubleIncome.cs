/*
 * Grants time of doubled income for rewarded ads and counts that time down.
 * DoubleIncomeLayout.Create builds the widgets, adds the popup component and, if the parent lacks
 * one, a DoubleIncomeClock, then calls Setup last. WatchAd requests an ad with the popup as
 * callback; WatchSuccess extends the saved time, raises the map's ad count and redraws. The clock
 * reduces the saved time by one per tick and passes the result to the popup and the main screen.
 * Both classes work from the time held in GameDataManager, and the clock remembers the last value
 * to notice when doubling starts or ends.
 */
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;
using Core.Data;
using static WorldPopupKit;

/// <summary>
/// The popup "DoubleIncome": rewarded ads buy time of doubled hourly income, 15 minutes each, up to two hours
/// held; 9 ads per map a day, every third also gives diamonds. The time left is counted down by
/// <see cref="DoubleIncomeClock"/>, which runs while the popup is hidden too.
/// </summary>
public sealed class DoubleIncome : Component, IRewardAdCallBack
{
    public const string PopupName = UIConst.Popup_DoubleIncome;
    /// <summary>
    /// Nine ads with a reward at each third make three rewards, or 150 diamonds, per map and day.
    /// </summary>
    public const int OneDayTotalTimes = 9, RewardNeedTimes = 3, RewardDomainCount = 50;
    public const int TxtTitle = 90275, TxtTip = 90276, TxtWatch = 90277, TxtIncome = 90278;

    public UIText titleText = null!, tipText = null!, watchAdDescText = null!, shouRuText = null!, earnRatioText = null!;
    public UIText leftTimeText = null!, durationTimeText = null!, maxAddTimeText = null!, freeTxt = null!, countText = null!, desText = null!, remainingText = null!;
    public UIProgressBar leftTimeProgressor = null!, adTimesProgress = null!;
    public UIButton adBtn = null!;
    IRelease? AdEvent, ResetEvent;
    UIPopup _popup = null!;

    static string Key(int id) => TextManager.KeyPrefix + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Has to run after the layout has assigned the widget fields, because FillFixed writes to
    /// them; the component itself is added before those widgets exist.
    /// </summary>
    public void Setup()
    {
        _popup = GetComponent<UIPopup>()!;
        AdEvent = EventManager.OnAdLoaded.Subscribe(OnAdLoaded);
        ResetEvent = EventManager.OnResetUI.Subscribe(FillFixed);
        _popup.onShowStarted.AddListener(OnShow);
        shouRuText.text = T(Key(TxtIncome));
        FillFixed();
    }

    /// <summary>
    /// Releases the subscriptions so the events no longer call into a destroyed popup. The null
    /// checks cover a popup destroyed before Setup.
    /// </summary>
    protected override void OnDestroy()
    {
        AdEvent?.Release();
        ResetEvent?.Release();
    }

    /// <summary>
    /// Runs from Setup and again on OnResetUI, so these texts are looked up afresh. The closing
    /// Read(true) also has the main screen's time text rebuilt, since its units are looked up texts
    /// too.
    /// </summary>
    void FillFixed()
    {
        titleText.text = T(Key(TxtTitle));
        tipText.text = T(Key(TxtTip));
        watchAdDescText.text = T(Key(TxtWatch));
        earnRatioText.text = "X2";
        maxAddTimeText.text = NumberText.Format(T("text_21"), TimeUtil.TimeFormatToMin(Config.MAX_DOUBLE_INCOME_TIME));
        DoubleIncomeClock.Read(true);
    }

    /// <summary>The time texts and bar for the seconds left.</summary>
    public void ShowTime(int left)
    {
        leftTimeProgressor.maxValue = 1;
        // The cast avoids whole-number division: 1800 seconds out of 7200 give 0.25 instead of 0.
        // Zero or negative time empties the bar.
        leftTimeProgressor.value = left <= 0 ? 0 : (float)left / Config.MAX_DOUBLE_INCOME_TIME;
        leftTimeText.text = left <= 0 ? "0" : TimeUtil.TimeFormatToMinSeconds(left, true);
        durationTimeText.text = NumberText.Format(T("text_22"), "15");
    }

    public void OnShow()
    {
        // Enabled first, because ShowBottomUI then disables the button when no ads remain; in the
        // reverse order a used-up day would show an active button.
        adBtn.interactable = true;
        ShowTime(GameDataManager.instance.GetDoubleIncomeTime());
        ShowBottomUI();
    }

    void ShowBottomUI()
    {
        var map = GameDataManager.instance.GetMapData();
        var now = TimeUtil.ServerTime;
        // Starts a new count when the map has no date yet or its date is another day than the
        // server's. With a server year before 2020 the stored date and count are kept.
        if ((map.doubleIncomeDate.Length == 0 || !DateText.IsSameDay(map.doubleIncomeDate, now)) && now.Year >= 2020)
        {
            map.doubleIncomeDate = DateText.Write(now);
            map.doubleIncomeAdTimes = 0;
        }
        int a = map.doubleIncomeAdTimes;
        desText.text = NumberText.Format(T("text_145"), RewardDomainCount);
        int left = a < OneDayTotalTimes ? OneDayTotalTimes - a : 0;
        remainingText.text = NumberText.Format(T("text_146"), left);
        if (left == 0) adBtn.interactable = false;
        // After 7 ads this shows 2 left, "1/3" and a bar at one third. After 9 it shows 0 left,
        // "0/3" and an empty bar, and the button is off.
        countText.text = NumberText.Format("{0}/{1}", a % RewardNeedTimes, RewardNeedTimes);
        adTimesProgress.maxValue = 1;
        adTimesProgress.value = (float)(a % RewardNeedTimes) / RewardNeedTimes;
        int free = TeQuanManager.instance.mData.freeAdTime;
        freeTxt.sceneObject.SetActive(free > 0);
        if (free > 0) freeTxt.text = T("text_3608") + NumberText.Int(free);
    }

    void OnAdLoaded(bool loaded)
    {
        Log.Info("接收到广告加载消息" + (loaded ? "True" : "False"));
        // A loaded ad enables the button only below the daily limit; a message that loading failed
        // leaves the button as it is.
        if (loaded) adBtn.interactable = GameDataManager.instance.GetMapData().doubleIncomeAdTimes < OneDayTotalTimes;
    }

    public void WatchAd()
    {
        // Checks the limit itself instead of relying on the button's state. The outcome arrives
        // later through WatchSuccess or WatchFailed, so nothing is granted here.
        if (GameDataManager.instance.GetMapData().doubleIncomeAdTimes >= OneDayTotalTimes) return;
        AdManager.GetInstance().ShowRewardAd(AdType.DoubleIncome, this, false);
        AdReport.Send(Config.Event.star_game_button_click, "物品_XXXX", "物品_双倍收益");
    }

    /// <summary>The time after one more ad: 15 minutes more, held up to two hours; a longer time (a bundle's) is kept.</summary>
    public static int AfterAd(int left) => Math.Max(left, Math.Min(left + Config.REWARD_DOUBLE_INCOME_TIME, Config.MAX_DOUBLE_INCOME_TIME));

    public void WatchSuccess()
    {
        var data = GameDataManager.instance;
        int t = data.GetDoubleIncomeTime();
        Log.Info("双倍收益 看广告前" + NumberText.Int(t));
        // A negative stored time counts as 0. With 15 minutes as 900 seconds and two hours as
        // 7200, AfterAd turns 0 into 900 and 6900 into 7200, while 10000 stays 10000.
        data.SetDoubleIncomeTime(AfterAd(Math.Max(0, t)));
        // Updates the popup and announces the changed income at once; the main screen's time text
        // follows with the clock's next tick.
        DoubleIncomeClock.Read(false);
        var map = data.GetMapData();
        map.doubleIncomeAdTimes += 1;
        // Tested after the increment, so counts 3, 6 and 9 pay out. Testing before it would pay on
        // the first ad, since 0 is divisible by 3.
        if (map.doubleIncomeAdTimes % RewardNeedTimes == 0)
        {
            // No landing action is given: the effect is just a look, and the diamonds are added
            // directly on the next line.
            EffectManager.GetInstance().PlayParticle(EffectManager.ParticleName.UIDiamond, adBtn.transform.position, Vector3.UnitZ, Vector3.One, null);
            data.AddDiamond("doubleIncome", RewardDomainCount, true);
        }
        ShowBottomUI();
        AdReport.Send(Config.Event.star_game_show_end, "物品_XXXX", "物品_双倍收益", "成功");
    }

    /// <summary>
    /// Reports the failure and changes neither time nor count, so a failed ad does not use up one
    /// of the day's nine.
    /// </summary>
    public void WatchFailed() => AdReport.Send(Config.Event.star_game_show_end, "物品_XXXX", "物品_双倍收益", "失败");

    public void OnClose() => _popup.Hide(false);

    /// <summary>The time left for the main screen: "" when over, else hours and minutes, or minutes and seconds.</summary>
    public static string TimeFormat(int seconds)
    {
        if (seconds <= 0) return "";
        var span = TimeSpan.FromSeconds(seconds);
        if (seconds < 60) return NumberText.Int(span.Seconds) + T("text_1882");
        // 7500 seconds give 2 hours and 5 minutes, and 125 give 2 minutes and 5 seconds. Hours
        // come from TotalHours because Hours restarts after a day: 90000 seconds must read 25, not
        // 1.
        return seconds >= 3600
            ? NumberText.Pad2((long)span.TotalHours) + T("text_10") + NumberText.Pad2(span.Minutes) + T("text_11")
            : NumberText.Pad2(span.Minutes) + T("text_11") + NumberText.Pad2(span.Seconds) + T("text_12");
    }
}

/// <summary>
/// Counts the double income down one second per real second, on every map at once, and tells the main screen
/// the time left. It re-reads the saved time at each tick, so time granted elsewhere starts counting at once.
/// </summary>
public sealed class DoubleIncomeClock : Component
{
    float _dt;
    /// <summary>
    /// Starts below zero, which counts as no time left, so a first tick that finds time remaining
    /// announces the changed income.
    /// </summary>
    int _last = int.MinValue;

    static DoubleIncomeClock? _current;

    protected override void Awake() => _current = this;

    protected override void OnDestroy()
    {
        // Clears the reference only if it still points here, so a clock that has since taken over
        // stays registered.
        if (_current == this) _current = null;
    }

    /// <summary>Reads the current map's time; with the broadcast the main screen hears it too.</summary>
    public static int Read(bool broadcast)
    {
        int t = GameDataManager.instance.GetDoubleIncomeTime();
        if (broadcast) EventManager.OnShowDoubleIncomeTime.BroadCastEvent(DoubleIncome.TimeFormat(t));
        _current?.Shown(t);
        EventManager.OnEarnChanged.BroadCastEvent();
        // Remembering the value keeps the next tick from announcing the same change twice: after a
        // grant from 0 to 900 it finds 899 against 900, both above zero. Without a clock, Read
        // still broadcasts and returns the time, but the popup is not redrawn.
        if (_current != null) _current._last = t;
        return t;
    }

    void Shown(int t)
    {
        // Does nothing while there is no popup manager or the popup has not been made.
        var popup = PopUpManager.HasInstance() ? PopUpManager.GetInstance().GetUIPopup(DoubleIncome.PopupName) : null;
        popup?.GetComponent<DoubleIncome>()?.ShowTime(t);
    }

    protected override void Update()
    {
        if (!GameManager.IsInit) return;
        // Unscaled time keeps the countdown at real speed when Time.timeScale changes, as
        // DebugPanel.speedUp does. Time before GameManager.IsInit is not gathered, because the
        // method returns above.
        _dt += Time.unscaledDeltaTime;
        if (_dt < 1f) return;
        _dt = 0f;
        int t = GameDataManager.instance.ReduceDoubleIncomeTime(1);
        // Nothing to count and nothing changed: the main screen already shows no time.
        if (t <= 0 && _last <= 0) { _last = t; return; }
        Shown(t);
        EventManager.OnShowDoubleIncomeTime.BroadCastEvent(DoubleIncome.TimeFormat(t));
        // Income doubles only while time is left: its end changes the hourly income.
        if ((t > 0) != (_last > 0)) EventManager.OnEarnChanged.BroadCastEvent();
        // When 1 drops to 0 the tick still runs through: it clears the main screen's text and
        // announces the income change. With 0 stored here, the next tick takes the early return.
        _last = t;
    }
}

public static class DoubleIncomeLayout
{
    /// <summary>
    /// The offsets in Create are fixed numbers chosen for this size, so a new size means rechecking
    /// them.
    /// </summary>
    static readonly Vector2 PanelSize = new(960, 860);

    public static SceneObject Create(Transform parent)
    {
        var (popup, panel) = Panel(parent, DoubleIncome.PopupName, PanelSize);
        var d = popup.sceneObject.AddComponent<DoubleIncome>();
        // The countdown lives beside the popup, on its always-shown layer, so it runs while the popup is hidden.
        if (parent.sceneObject.GetComponent<DoubleIncomeClock>() == null) parent.sceneObject.AddComponent<DoubleIncomeClock>();
        var band = UIBuild.Image(panel, "PageTitleBg", Title, new Vector2(PanelSize.X, 110), 36f);
        band.Rect().Place(new Vector2(0.5f, 1f), new Vector2(PanelSize.X, 110));
        d.titleText = UIBuild.Text(band.transform, "Text", "", 50f, Color.White);
        d.titleText.Rect().Stretch();
        Close(panel, d.OnClose);

        // The factor with its caption, and what an ad gives.
        var ratio = UIBuild.Image(panel, "RatioBg", Color.FromHex("#F28C28"), new Vector2(200, 150), 30f);
        ratio.Rect().Place(new Vector2(0, 1), new Vector2(200, 150), new Vector2(50, -140));
        ratio.raycastTarget = false;
        d.shouRuText = Label(ratio.transform, "shouRuText", "", 28f, new Vector2(190, 40), new Vector2(0.5f, 1), new Vector2(0, -8), UITextAnchor.MiddleCenter, Color.White);
        d.earnRatioText = Label(ratio.transform, "earnRatioText", "", 64f, new Vector2(190, 90), new Vector2(0.5f, 0), new Vector2(0, 8), UITextAnchor.MiddleCenter, Color.White);
        d.earnRatioText.outlineWidth = 2f;
        d.tipText = Label(panel, "tipText", "", 30f, new Vector2(620, 100), new Vector2(0, 1), new Vector2(290, -140), UITextAnchor.MiddleLeft);
        d.durationTimeText = Label(panel, "durationTimeText", "", 26f, new Vector2(620, 40), new Vector2(0, 1), new Vector2(290, -245), UITextAnchor.MiddleLeft, Grey);

        // The time held, over the most that can be held.
        var timeBg = UIBuild.Image(panel, "TimeBg", Soft, new Vector2(860, 150), 26f);
        timeBg.Rect().Place(new Vector2(0.5f, 1), new Vector2(860, 150), new Vector2(0, -310));
        timeBg.raycastTarget = false;
        UIBuild.Icon(timeBg.transform, "Clock", "Image/Icon/clock", new Vector2(64, 64)).Rect().Place(new Vector2(0, 1), new Vector2(64, 64), new Vector2(24, -16));
        d.leftTimeText = Label(timeBg.transform, "leftTimeText", "", 44f, new Vector2(420, 64), new Vector2(0, 1), new Vector2(104, -16), UITextAnchor.MiddleLeft);
        d.maxAddTimeText = Label(timeBg.transform, "maxAddTimeText", "", 26f, new Vector2(300, 64), new Vector2(1, 1), new Vector2(-24, -16), UITextAnchor.MiddleRight, Grey);
        d.leftTimeProgressor = UIBuild.Bar(timeBg.transform, "leftTimeProgressor", new Vector2(810, 28), Color.FromHex("#1B2242"), Color.FromHex("#F28C28"));
        d.leftTimeProgressor.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 0), new Vector2(810, 28), new Vector2(0, 20));

        // Ads today and the diamond bonus of every third.
        var bonus = UIBuild.Image(panel, "BonusBg", Soft, new Vector2(860, 130), 26f);
        bonus.Rect().Place(new Vector2(0.5f, 1), new Vector2(860, 130), new Vector2(0, -480));
        bonus.raycastTarget = false;
        UIBuild.Icon(bonus.transform, "Diamond", "Image/Icon/diamond", new Vector2(60, 60)).Rect().Place(new Vector2(0, 1), new Vector2(60, 60), new Vector2(24, -12));
        d.desText = Label(bonus.transform, "desText", "", 28f, new Vector2(520, 60), new Vector2(0, 1), new Vector2(100, -12), UITextAnchor.MiddleLeft);
        d.countText = Label(bonus.transform, "countText", "", 30f, new Vector2(120, 60), new Vector2(1, 1), new Vector2(-24, -12), UITextAnchor.MiddleRight);
        d.adTimesProgress = UIBuild.Bar(bonus.transform, "adTimesProgress", new Vector2(810, 24), Color.FromHex("#1B2242"), Color.FromHex("#2C8FE0"));
        d.adTimesProgress.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 0), new Vector2(810, 24), new Vector2(0, 18));

        d.adBtn = UIBuild.Button(panel, "adBtn", "", Color.FromHex("#F28C28"), new Vector2(380, 120), () => d.WatchAd());
        d.adBtn.Rect().Place(new Vector2(0.5f, 0), new Vector2(380, 120), new Vector2(0, 70));
        // The button's built-in text is switched off because the video icon and watchAdDescText
        // take its place.
        d.adBtn.transform.Find("Text")!.sceneObject.SetActive(false);
        UIBuild.Icon(d.adBtn.transform, "Video", "Image/Icon/video", new Vector2(60, 60)).Rect().Place(new Vector2(0, 0.5f), new Vector2(60, 60), new Vector2(30, 0));
        d.watchAdDescText = Label(d.adBtn.transform, "watchAdDescText", "", 40f, new Vector2(270, 90), new Vector2(0, 0.5f), new Vector2(100, 0), UITextAnchor.MiddleLeft, Color.White);
        // Lets taps on the caption through to the button underneath.
        d.watchAdDescText.raycastTarget = false;
        d.watchAdDescText.outlineWidth = 1.5f;
        d.remainingText = Label(panel, "remainingText", "", 26f, new Vector2(600, 36), new Vector2(0.5f, 0), new Vector2(0, 200), UITextAnchor.MiddleCenter, Grey);
        d.freeTxt = Label(panel, "freeTxt", "", 24f, new Vector2(400, 34), new Vector2(0.5f, 0), new Vector2(0, 30), UITextAnchor.MiddleCenter, Grey);
        // Hidden until ShowBottomUI finds free ads to show.
        d.freeTxt.sceneObject.SetActive(false);
        // Comes last, once the fields it fills are assigned; moved up, it would write to a null
        // text.
        d.Setup();
        return popup.sceneObject;
    }
}
