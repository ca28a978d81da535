/*
 * Keeps two values per counter: a target, set by the change events, and the shown value, which
 * Update moves towards it frame by frame. ResetUI copies the targets into the shown values and so
 * skips the easing; it runs at Start and on OnResetUI. The stars have no easing: ShowStars redraws
 * them at once, and only a real star change goes on to unlock customers and send the one-time
 * events. OnShowMain and Update share _isShowAll, which decides who controls the star background.
 */
using System.Globalization;
using Campus.Engine;
using Campus.Engine.UI;
using Core.Data;
using Objects;

/// <summary>
/// The top bar: money, net income per game hour and diamonds as counters that ease to their new values within
/// 1 s, the map's star rating with its progress, and the one-time star events of the first two maps.
/// </summary>
public sealed class UITopUICtrl : UIViewCtrlBase
{
    public UIText? MoneyText, EarnText, DiamondText, perHourText;
    public SceneObject? StarBg;
    public UIProgressBar? StarProgress;
    public readonly List<UIImage> StarList = new();
    public readonly List<SceneObject> HideAll = new();
    public UIButton? SettingBtn;

    /// <summary>
    /// What the labels show now; Update moves these towards the _cur values.
    /// </summary>
    float _showMoney, _showEarn, _showDiamond;
    float _curMoney, _curEarn, _curDiamond;
    /// <summary>
    /// The Time.time at which the running ease began; 0 means that no ease is running.
    /// </summary>
    float _changeMoneyTimer, _changeEarnTimer, _changeDiamondTimer;
    bool _isShowAll = true;


    /// <summary>The one-time star events, for the event tracker; the log line is the record until it exists.</summary>
    public static event Action<string>? StarEventSent;

    public float ShownMoney => _showMoney;
    public float ShownEarn => _showEarn;
    public float ShownDiamond => _showDiamond;

    protected override void Awake()
    {
        base.Awake();
        AutoRelease(EventManager.OnEarnChanged.Subscribe(OnEarnChanged));
        AutoRelease(EventManager.OnMoneyChanged.Subscribe(OnMoneyChanged));
        AutoRelease(EventManager.OnDiamondChanged.Subscribe(OnDiamondChanged));
        AutoRelease(EventManager.OnMapStarChange.Subscribe(OnMapStarChange));
        AutoRelease(EventManager.OnResetUI.Subscribe(ResetUI));
        AutoRelease(EventManager.OnShowMainUI.Subscribe(OnShowMain));
        if (perHourText != null) perHourText.text = TextManager.instance.GetString("text_" + MainScreen.TxtPerHour.ToString(CultureInfo.InvariantCulture));
        SettingBtn?.onClick.AddListener(() => EventManager.OnPopUI.BroadCastEvent(UIConst.Popup_Setting));
    }

    /// <summary>
    /// Snaps to the first values, so the counters do not run up from 0 when the bar opens.
    /// </summary>
    protected override void Start() => ResetUI();

    static float RoundEven(float v) => MathF.Round(v, MidpointRounding.ToEven);
    static double Round1(double v) => Math.Round(v, 1, MidpointRounding.ToEven);

    void OnMoneyChanged()
    {
        _curMoney = RoundEven((float)GameDataManager.instance.GetMoney());
        // The building dot depends on the balance, so a change of money asks for it again;
        // UIMainUICtrl answers.
        EventManager.OnShowBuildingRedPoint.BroadCastEvent();
    }

    void OnDiamondChanged() => _curDiamond = GameDataManager.instance.GetDiamond();

    void OnEarnChanged()
    {
        float earn = TimeManager.HasInstance() ? TimeManager.GetInstance().GetSumEarn(out _, out _, out _) : 0f;
        // Without a TimeManager the income counts as 0, so the result is the negative of the
        // costs.
        _curEarn = earn - GameDataManager.instance.GetSumCost();
    }

    void ResetUI()
    {
        OnMoneyChanged();
        OnDiamondChanged();
        OnEarnChanged();
        // Must follow the three calls above, which set the targets. With the shown values equal to
        // them and the timers at 0, Update has nothing to ease.
        _showMoney = _curMoney; _showEarn = _curEarn; _showDiamond = _curDiamond;
        _changeMoneyTimer = _changeEarnTimer = _changeDiamondTimer = 0f;
        SetText(MoneyText, NumberText.Double(Round1(_showMoney)));
        SetText(EarnText, NumberText.Double(Round1(_showEarn)));
        SetText(DiamondText, NumberText.Double(Math.Round((double)_showDiamond, MidpointRounding.ToEven)));
        ShowStars(false);
        // A balance too large to show is reset rather than shown as infinity.
        if (MoneyText != null && MoneyText.text == "Infinity") GameDataManager.instance.SetMoney(1000000f);
    }

    static void SetText(UIText? t, string s)
    {
        if (t != null) t.text = s;
    }

    protected override void Update()
    {
        float now = Time.time;
        Ease(ref _showMoney, _curMoney, ref _changeMoneyTimer, now, MoneyText, 0);
        Ease(ref _showEarn, _curEarn, ref _changeEarnTimer, now, EarnText, 1);
        Ease(ref _showDiamond, _curDiamond, ref _changeDiamondTimer, now, DiamondText, 2);
        // While the main UI is switched off this is skipped, otherwise the background would come
        // back on the next frame.
        if (_isShowAll && StarBg != null)
        {
            bool show = !AnyPopupVisible();
            if (StarBg.activeSelf != show) StarBg.SetActive(show);
        }
    }

    // Walked by index: this runs every frame and must not allocate.
    static bool AnyPopupVisible()
    {
        var popups = UIViewManager.Current.Popups;
        for (int i = 0; i < popups.Count; i++) if (popups[i].isVisible) return true;
        return false;
    }

    /// <summary>One counter's frame: a growing share of the way to the target, there within 1 s of the ease's start.</summary>
    static void Ease(ref float shown, float target, ref float timer, float now, UIText? text, int kind)
    {
        // Money going from 100 to 200 with an ease begun at 10 s shows 100 at 10 s and 150 at 10.5
        // s. At 10.75 s it covers 0.75 of the remaining 50, and 187.5 rounds to 188; from 11 s the
        // share is 1 and it shows 200. A target that moves meanwhile keeps the start time.
        if (MathF.Abs(shown - target) > 0.01f)
        {
            if (timer == 0f) timer = now;
            shown = RoundEven(shown + (target - shown) * Math.Min(1f, Math.Max(0f, now - timer)));
            SetText(text, NumberText.Float(shown));
        }
        else if (timer != 0f)
        {
            shown = kind switch
            {
                0 => RoundEven(target),
                1 => (float)Round1(target),
                _ => MathF.Round(target),
            };
            SetText(text, NumberText.Float(shown));
            timer = 0f;
        }
    }

    void OnMapStarChange() => ShowStars(true);

    void ShowStars(bool fromChange)
    {
        float star = GameDataManager.instance.GetStarByMap((int)Global.curMapID);
        // A rating of 2.35 splits into two gold stars and a progress of about 35.
        float whole = MathF.Floor(star);
        if (fromChange) Log.Info("当前star=" + star.ToString(CultureInfo.InvariantCulture) + "==" + (star - whole).ToString(CultureInfo.InvariantCulture));
        if (StarProgress != null) StarProgress.value = (star - whole) * 100f;
        DisplayStar((int)whole);
        // A plain redraw ends here, so opening the screen neither unlocks customers nor sends
        // events.
        if (!fromChange) return;
        CampusHooks.Current.RefreshUnlockCustomer(CustomerUnlockType.TotalStars, true);
        // The whole part must match exactly: 1.4 on QingBei gives game_map1_star1, while 2.4 there
        // gives no key.
        string? key = Global.curMapID switch
        {
            MapID.QingBei when whole == 3 => "game_map1_star3",
            MapID.QingBei when whole == 1 => "game_map1_star1",
            MapID.ChuShi when whole == 1 => "game_map2_star1",
            _ => null,
        };
        // The key is stored in Settings after sending, which is what keeps the event to one time
        // even after a restart.
        if (key == null || Settings.HasKey(key)) return;
        GameAnalytics.Send(key);
        StarEventSent?.Invoke(key);
        Settings.SetString(key, "1");
    }

    void DisplayStar(int count)
    {
        for (int i = 0; i < StarList.Count; i++)
        {
            // The star picture is gold already; one not earned yet is its slate twin.
            StarList[i].spritePath = i < count ? "Image/Icon/star" : "Image/Icon/star_empty";
        }
    }

    void OnShowMain(bool show)
    {
        // Read by Update, which leaves StarBg alone while this is false.
        _isShowAll = show;
        foreach (var o in HideAll) if (o != null) o.SetActive(show);
    }
}
