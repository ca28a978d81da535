/*
 * Builds the offline-income popup and runs it from showing to payout. OfflineProfitLayout.Create
 * makes the controls, fills the fields of OfflineProfit and calls Setup, which hooks Show to the
 * popup's show event. Show turns the absence into a capped number of seconds and an amount;
 * OnClose pays that amount, while WatchSuccess doubles it first and then takes the same path. The
 * _paid flag joins these steps: Show clears it, and once it is set neither collecting nor an ad
 * reward pays until the next showing.
 */
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;
using Core.Data;
using static WorldPopupKit;

/// <summary>
/// The welcome-back popup "OfflineProfit": the money the school earned while the player was away, counted up
/// to a limit, paid when the player collects it (or doubled by a rewarded ad). Each absence pays once: the
/// payout stamps the moment of leaving anew and saves, so showing the popup again pays nothing more.
/// </summary>
public sealed class OfflineProfit : Component, IRewardAdCallBack, NetworkManager.IDataListener
{
    public const string PopupName = UIConst.Popup_OfflineProfit;
    public const int TxtWelcome = 90270, TxtContinue = 90271, TxtDoubleTip = 90272, TxtDoubleBtn = 90273, TxtExcuteTip = 90274;

    public UIText welcomeText = null!, continueText = null!, doubleTipText = null!, doubleBtnDescText = null!, offlineExcuteTipText = null!;
    public UIText offlineTip = null!, offlineTipText = null!, offlineProfitText = null!, doubleEarnText = null!, maxTimeTipText = null!, freeAdTime = null!;
    public UIButton adBtn = null!, continueBtn = null!;
    /// <summary>
    /// Kept unrounded. SetIncome is the one place that writes it, which keeps both amount labels in
    /// step with it.
    /// </summary>
    float _offlineIncome;
    bool _paid;
    IRelease? AdEvent;
    UIPopup _popup = null!;

    /// <summary>The amount the popup pays on collecting.</summary>
    public float Amount => _offlineIncome;
    /// <summary>This showing has paid (or has nothing to pay).</summary>
    public bool Paid => _paid;
    /// <summary>Seconds of absence the amount was counted for.</summary>
    public int CountedSeconds { get; private set; }

    /// <summary>
    /// Formats the id with the invariant culture, so the key does not vary with the player's
    /// locale: 90271 gives the prefix followed by "90271".
    /// </summary>
    static string Key(int id) => TextManager.KeyPrefix + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Must run once, after the text and button fields are assigned. A second call would add
    /// another Show listener and overwrite AdEvent, losing the handle of the first subscription.
    /// </summary>
    public void Setup()
    {
        _popup = GetComponent<UIPopup>()!;
        welcomeText.text = T(Key(TxtWelcome));
        continueText.text = T(Key(TxtContinue));
        doubleTipText.text = T(Key(TxtDoubleTip));
        doubleBtnDescText.text = T(Key(TxtDoubleBtn));
        offlineExcuteTipText.text = T(Key(TxtExcuteTip));
        Config.isFirstLogin = true;
        // An ad can finish loading while the popup is open, so this may re-enable the button even
        // after a showing with nothing to pay; WatchAd tests _paid for that case.
        AdEvent = EventManager.OnAdLoaded.Subscribe(loaded => { if (loaded) adBtn.interactable = true; });
        _popup.onShowStarted.AddListener(Show);
    }

    /// <summary>
    /// The subscription's lambda holds this component, so it is released with it. The handle is
    /// still null if Setup has not run.
    /// </summary>
    protected override void OnDestroy() => AdEvent?.Release();

    /// <summary>Seconds of absence paid at most: an hour, plus what the passes and cards add.</summary>
    public static int Limit()
    {
        var passes = TeQuanManager.instance;
        return Config.MAX_OFFLINETIME + passes.GetSaveData(TeQuanType.week).OutLineTime + passes.GetSaveData(TeQuanType.month).OutLineTime
            + CardSystem.GetAddOffLineTime();
    }

    public void Show()
    {
        adBtn.interactable = true;
        _paid = false;
        if (!TimeManager.HasInstance()) return;
        int s = TimeManager.GetInstance().GetOfflineTimeToInt(TimeManager.TimeType.Second, false);
        int limit = Limit();
        // The limit is in seconds but the texts quote hours with up to two decimals: 5400 gives
        // 1.5, and 5000 gives 1.3889, rounded to 1.39.
        float hours = limit / 3600f;
        string hoursText = NumberText.Float(MathF.Round(hours, 2, MidpointRounding.ToEven));
        // With a limit of 5400, an absence of 7200 counts as 5400 and the tip takes text_26, which
        // gets the full absence and the limit in hours; an absence of 3000 counts whole and takes
        // text_27, which gets the absence alone.
        int counted = Math.Min(s, limit);
        offlineTip.text = s > limit ? NumberText.Format(T("text_26"), TimeUtil.TimeFormat(s), hoursText)
            : NumberText.Format(T("text_27"), TimeUtil.TimeFormat(s));
        CountedSeconds = counted;
        // No time away (a second showing after the payout, or under five minutes) pays nothing.
        if (counted <= 0)
        {
            // Zeroes the labels, which may still hold the last showing's amount. With _paid set as
            // well, OnClose just hides the popup, without effect, payout or new time stamp.
            SetIncome(0f);
            _paid = true;
            adBtn.interactable = false;
        }
        else
        {
            // This popup is the listener: the answer comes back through getData or failure, and
            // either one replaces the amount. The local figure set on the next line lets the
            // player collect without waiting.
            NetworkManager.GetInstance().PostGetGameData(5, GameDataManager.instance.GetOfflineIncome(counted), this);
            SetIncome(GameDataManager.instance.GetOfflineIncome(counted));
        }
        offlineTipText.text = T("text_28");
        maxTimeTipText.text = NumberText.Format(T("text_29"), hoursText);
        RefreshFreeAd();
    }

    void RefreshFreeAd()
    {
        int free = TeQuanManager.instance.mData.freeAdTime;
        freeAdTime.sceneObject.SetActive(free > 0);
        if (free > 0) freeAdTime.text = T("text_3608") + NumberText.Int(free);
    }

    /// <summary>
    /// Success and failure are handled alike, since both deliver a value to use. One that arrives
    /// after collecting changes the labels but not the payout, because OnClose has already copied
    /// its amount.
    /// </summary>
    public void getData(float value) => SetIncome(value);
    public void failure(float value) => SetIncome(value);

    /// <summary>
    /// Rounds for display only, with halves going to the even digit: 0.25 shows as 0.2 and 0.75 as
    /// 0.8.
    /// </summary>
    static string OneDecimal(float v) => NumberText.Float(MathF.Round(v, 1, MidpointRounding.ToEven));

    void SetIncome(float value)
    {
        _offlineIncome = value;
        offlineProfitText.text = "+" + OneDecimal(value);
        // Doubles before rounding, so this label need not be twice the other: 0.25 shows as +0.2
        // here above and +0.5 on the ad button.
        doubleEarnText.text = "+" + OneDecimal(2f * value);
    }

    /// <summary>Collect: the money flies to the counter and lands once; the absence is then used up.</summary>
    public void OnClose()
    {
        if (!_paid)
        {
            // Set before the effect starts, not when the money lands, so a second tap or an ad
            // reward during the flight finds the popup already paid.
            _paid = true;
            float amount = _offlineIncome;
            // The payout hangs on the effect's callback: Land does not run until PlayParticle
            // invokes it. The amount was copied to a local, so a later SetIncome cannot alter what
            // is paid.
            EffectManager.GetInstance().PlayParticle(EffectManager.ParticleName.UIMoney, continueBtn.transform.position, Vector3.UnitZ, Vector3.One,
                () => Land(amount));
            AudioManager.GetInstance().PlaySound(AudioManager.SoundName.LingQuJiangLi, doubleEarnText.sceneObject, false, false);
        }
        _popup.Hide(false);
    }

    /// <summary>
    /// Static, so paying does not depend on the popup still existing when the effect ends. Money
    /// and time stamp are both changed before SaveGame, so one save holds the two together; saving
    /// between them could keep the money with the old absence still open.
    /// </summary>
    static void Land(float amount)
    {
        var data = GameDataManager.instance;
        data.AddMoney(amount, true);
        data.SetOfflineTime(SaveData.OfflineTimeText(Time.UtcNow));
        data.SaveGame();
        ShowSevenDayLogin();
    }

    /// <summary>Once per server day, after a payout: the seven-day login reward.</summary>
    public static void ShowSevenDayLogin() => SevenDayLogin.OpenOnNewDay();

    public void WatchAd()
    {
        if (_paid) return;
        AdManager.GetInstance().ShowRewardAd(AdType.DoubleOffline, this, false);
        AdReport.Send(Config.Event.star_game_button_click, "物品_XXXX", "物品_双倍离线");
    }

    public void WatchSuccess()
    {
        // A reward arriving after the collect pays nothing more.
        if (_paid) return;
        // Must come before OnClose, which reads the amount to pay: 120 becomes 240, and 240 is
        // what lands.
        SetIncome(_offlineIncome * 2f);
        OnClose();
        AdReport.Send(Config.Event.star_game_show_end, "物品_XXXX", "物品_双倍离线", "成功");
        RefreshFreeAd();
    }

    /// <summary>
    /// Nothing to undo: _paid is still false and the amount unchanged, so the player can collect
    /// the single sum or try the ad again.
    /// </summary>
    public void WatchFailed() { }
}

public static class OfflineProfitLayout
{
    static readonly Vector2 PanelSize = new(960, 760);

    /// <summary>
    /// Dynamic texts start empty here; Setup fills the fixed captions and Show the figures. A new
    /// text field on OfflineProfit has to be assigned before the Setup call at the end if Setup
    /// writes to it.
    /// </summary>
    public static SceneObject Create(Transform parent)
    {
        var (popup, panel) = Panel(parent, OfflineProfit.PopupName, PanelSize);
        var o = popup.sceneObject.AddComponent<OfflineProfit>();
        var band = UIBuild.Image(panel, "PageTitleBg", Title, new Vector2(PanelSize.X, 110), 36f);
        band.Rect().Place(new Vector2(0.5f, 1f), new Vector2(PanelSize.X, 110));
        o.welcomeText = UIBuild.Text(band.transform, "Text", "", 50f, Color.White);
        o.welcomeText.Rect().Stretch();
        o.offlineExcuteTipText = Label(panel, "ExcuteTip", "", 30f, new Vector2(860, 50), new Vector2(0.5f, 1), new Vector2(0, -130), UITextAnchor.MiddleCenter, Grey);
        o.offlineTip = Label(panel, "offlineTip", "", 30f, new Vector2(860, 80), new Vector2(0.5f, 1), new Vector2(0, -180), UITextAnchor.MiddleCenter);

        // The amount on a soft card: caption, coin and number.
        var card = UIBuild.Image(panel, "AmountBg", Soft, new Vector2(820, 190), 28f);
        card.Rect().Place(new Vector2(0.5f, 1), new Vector2(820, 190), new Vector2(0, -270));
        card.raycastTarget = false;
        o.offlineTipText = Label(card.transform, "offlineTipText", "", 30f, new Vector2(760, 44), new Vector2(0.5f, 1), new Vector2(0, -14), UITextAnchor.MiddleCenter, Grey);
        UIBuild.Icon(card.transform, "Coin", "Image/Icon/coin", new Vector2(96, 96)).Rect().Place(new Vector2(0.5f, 0), new Vector2(96, 96), new Vector2(-200, 22));
        o.offlineProfitText = Label(card.transform, "offlineProfitText", "", 72f, new Vector2(440, 110), new Vector2(0.5f, 0), new Vector2(90, 16), UITextAnchor.MiddleLeft, Color.FromHex("#E0A100"));
        o.maxTimeTipText = Label(panel, "maxTimeTipText", "", 26f, new Vector2(820, 40), new Vector2(0.5f, 1), new Vector2(0, -470), UITextAnchor.MiddleCenter, Grey);

        // Collect, or double by an ad.
        o.continueBtn = UIBuild.Button(panel, "continueBtn", "", UIBuild.ButtonGreen, new Vector2(340, 120), () => o.OnClose());
        o.continueBtn.Rect().Place(new Vector2(0.5f, 0), new Vector2(340, 120), new Vector2(-200, 60));
        // Reuses the caption child that UIBuild.Button makes, found by its name "Text"; a renamed
        // child would break this lookup.
        o.continueText = o.continueBtn.transform.Find("Text")!.sceneObject.GetComponent<UIText>()!;
        o.adBtn = UIBuild.Button(panel, "adBtn", "", Color.FromHex("#F28C28"), new Vector2(340, 120), () => o.WatchAd());
        o.adBtn.Rect().Place(new Vector2(0.5f, 0), new Vector2(340, 120), new Vector2(200, 60));
        // The ad button shows an icon, a caption and the doubled amount instead of the single
        // built-in caption, which is therefore hidden.
        o.adBtn.transform.Find("Text")!.sceneObject.SetActive(false);
        UIBuild.Icon(o.adBtn.transform, "Video", "Image/Icon/video", new Vector2(56, 56)).Rect().Place(new Vector2(0, 0.5f), new Vector2(56, 56), new Vector2(22, 0));
        o.doubleBtnDescText = Label(o.adBtn.transform, "Desc", "", 30f, new Vector2(240, 44), new Vector2(0, 1), new Vector2(90, -10), UITextAnchor.MiddleLeft, Color.White);
        UIBuild.Icon(o.adBtn.transform, "Coin", "Image/Icon/coin", new Vector2(40, 40)).Rect().Place(new Vector2(0, 0), new Vector2(40, 40), new Vector2(90, 14));
        o.doubleEarnText = Label(o.adBtn.transform, "doubleEarnText", "", 34f, new Vector2(200, 50), new Vector2(0, 0), new Vector2(136, 10), UITextAnchor.MiddleLeft, Color.White);
        // Both texts lie on top of the button, so they are taken out of raycasts and leave the
        // taps to it.
        foreach (var t in new[] { o.doubleBtnDescText, o.doubleEarnText }) { t.raycastTarget = false; t.outlineWidth = 1.5f; }
        o.doubleTipText = Label(panel, "doubleTipText", "", 26f, new Vector2(360, 40), new Vector2(0.5f, 0), new Vector2(200, 190), UITextAnchor.MiddleCenter, Grey);
        o.freeAdTime = Label(panel, "freeAdTime", "", 24f, new Vector2(360, 34), new Vector2(0.5f, 0), new Vector2(200, 24), UITextAnchor.MiddleCenter, Grey);
        o.freeAdTime.sceneObject.SetActive(false);
        o.Setup();
        return popup.sceneObject;
    }
}
