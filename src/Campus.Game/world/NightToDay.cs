/*
 * Runs the popup that skips the night in return for an ad, and builds its widgets.
 * NightToDayLayout.Create fills the component's public fields and then calls Setup, which
 * subscribes to events and sets the first texts. Each showing runs OnShow, which adapts the
 * buttons and posts an income request; the answer comes back through getData or failure. WatchAd
 * starts the ad, whose result arrives in WatchSuccess or WatchFailed, and both end in OnClose. The
 * field _income ties these steps together, as it is both the amount shown and the amount paid.
 */
using System.Globalization;
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;
using static WorldPopupKit;

/// <summary>
/// The skip-the-night popup "NightToDay": a rewarded ad (or the skip-ads item) sets the clock to 05:30 and
/// pays an ad income.
/// </summary>
public sealed class NightToDay : Component, IRewardAdCallBack, NetworkManager.IDataListener
{
    public const string PopupName = "NightToDay";

    public string tiaoGuoStr = "text_90910", guanKanStr = "text_90911", buLeStr = "text_90912", maShangStr = "text_90913";
    public UIText tiaoGuoText = null!, guanKanText = null!, buLeText = null!, maShangText = null!, money = null!;
    public UIButton adBtn = null!, closeBtn = null!;
    public UIText freeTxt = null!;
    /// <summary>
    /// Changed together with the money text, in Setup and in SetIncome, so the player is paid the
    /// figure on screen.
    /// </summary>
    public float _income;
    IRelease? AdEvent;
    public bool bSkipAd;
    UIPopup _popup = null!;

    /// <summary>
    /// Call once, after every widget field is assigned and with a UIPopup on the same object, since
    /// the fields are used here without null checks. A second call would add the listeners again
    /// and lose the first subscription.
    /// </summary>
    public void Setup()
    {
        _popup = GetComponent<UIPopup>()!;
        // Only a successful load acts here: it enables the button, and a failed load leaves it as
        // it was.
        AdEvent = EventManager.OnAdLoaded.Subscribe(loaded => { if (loaded) adBtn.interactable = true; });
        _popup.onShowStarted.AddListener(OnShow);
        tiaoGuoText.text = T(tiaoGuoStr);
        guanKanText.text = T(guanKanStr);
        buLeText.text = T(buLeStr);
        maShangText.text = T(maShangStr);
        // A starting amount without the card factor, shown until the first answer to OnShow's
        // request replaces it.
        _income = GameDataManager.instance.GetAdIncome(false);
        money.text = "+" + NumberText.Float(_income);
    }

    /// <summary>
    /// The event source is static and can outlive this popup, so the subscription is released here.
    /// The null check covers an object destroyed before Setup ran.
    /// </summary>
    protected override void OnDestroy() => AdEvent?.Release();


    public void OnShow()
    {
        bool skip = ShopDataManager.instance.GetCanSkipAds();
        // With ads skipped there is nothing to mark or decline, so the ad tag and the close button
        // go away and the main button gets another label.
        At(adBtn.transform, "Image")?.SetActive(!skip);
        closeBtn.sceneObject.SetActive(!skip);
        freeTxt.sceneObject.SetActive(!skip);
        maShangText.text = skip ? T("text_1882") : T(maShangStr);
        int free = TeQuanManager.instance.mData.freeAdTime;
        freeTxt.sceneObject.SetActive(free > 0);
        if (free > 0) freeTxt.text = T("text_3608") + NumberText.Int(free);
        float b = GameDataManager.instance.GetAdIncome(false);
        // The card factor multiplies the base income: with k = 1.5 and b = 200, the request
        // carries 300.
        float k = CardSystem.GetInCome((int)CardSystem.CardInComeType.AD, (int)AdsBehaviourTypeEnum.DayToNight, -1);
        NetworkManager.GetInstance().PostGetGameData(AdsManager.GetType(AdsBehaviourTypeEnum.DayToNight), k * b, this);
        // The stand-in ad network always has a rewarded ad ready.
        adBtn.interactable = true;
    }

    public void getData(float value) => SetIncome(value);
    /// <summary>
    /// A failed request also delivers an amount, so it is handled just like a successful one.
    /// </summary>
    public void failure(float value) => SetIncome(value);

    void SetIncome(float value)
    {
        _income = value;
        money.text = "+" + NumberText.Float(value);
    }

    public void WatchAd()
    {
        // While the guide runs, a tap only closes the popup: no ad, no clock change and no
        // payment.
        if (GuideManager.GetInstance().IsRunning) { OnClose(); return; }
        AdReport.Send(Config.Event.star_game_button_click, "功能_XXXX", "功能_跳过黑夜");
        // Read again at the tap, because the right to skip ads may have changed since OnShow.
        bSkipAd = ShopDataManager.instance.GetCanSkipAds();
        AdManager.GetInstance().ShowRewardAd(AdType.NightToDay, this, bSkipAd);
    }

    public void WatchSuccess()
    {
        TimeManager.GetInstance().SetHourAndMinute(5, 30);
        AudioManager.GetInstance().PlaySound(AudioManager.SoundName.LingQuJiangLi, adBtn.sceneObject, false, false);
        // Copied to a local because the payment happens in the particle effect's callback, and a
        // late network answer could change _income before that runs.
        float income = _income;
        EffectManager.GetInstance().PlayParticle(EffectManager.ParticleName.UIMoney, adBtn.transform.position, Vector3.UnitZ, Vector3.One,
            () => GameDataManager.instance.AddMoney(income, true));
        OnClose();
        AdReport.Send(Config.Event.star_game_show_end, "功能_XXXX", "功能_跳过黑夜", "成功");
        UserBehavior.instance.AppendWatchAdBehavior((int)AdType.NightToDay);
    }

    /// <summary>
    /// Leaves the clock and the money untouched.
    /// </summary>
    public void WatchFailed()
    {
        OnClose();
        AdReport.Send(Config.Event.star_game_show_end, "功能_XXXX", "功能_跳过黑夜", "失败");
    }

    /// <summary>
    /// The close button, a running guide and both ad results leave through here, so the broadcast
    /// and the hiding stay paired.
    /// </summary>
    public void OnClose()
    {
        EventManager.OnNightToDay.BroadCastEvent(false);
        _popup.Hide(false);
    }
}

public static class NightToDayLayout
{
    static readonly Vector2 PanelSize = new(900, 640);

    public static SceneObject Create(Transform parent)
    {
        var (popup, panel) = Panel(parent, NightToDay.PopupName, PanelSize);
        var n = popup.sceneObject.AddComponent<NightToDay>();
        var band = UIBuild.Image(panel, "PageTitleBg", Color.FromHex("#1F2A5C"), new Vector2(PanelSize.X, 110), 36f);
        band.Rect().Place(new Vector2(0.5f, 1f), new Vector2(PanelSize.X, 110));
        n.tiaoGuoText = UIBuild.Text(band.transform, "Text", "", 50f, Color.White);
        n.tiaoGuoText.Rect().Stretch();
        var moon = UIBuild.Image(panel, "Moon", Color.FromHex("#FFE9A8"), new Vector2(150, 150), 75f);
        moon.Rect().Place(new Vector2(0.5f, 1), new Vector2(150, 150), new Vector2(0, -140));
        n.guanKanText = Label(panel, "Des", "", 34f, new Vector2(780, 100), new Vector2(0.5f, 0.5f), new Vector2(0, -20), UITextAnchor.MiddleCenter);
        n.money = Label(panel, "Money", "", 48f, new Vector2(500, 70), new Vector2(0.5f, 0.5f), new Vector2(0, -100), UITextAnchor.MiddleCenter, Color.FromHex("#E0A100"));
        n.closeBtn = UIBuild.Button(panel, "closeBtn", "", Grey, new Vector2(300, 110), () => n.OnClose());
        // The offsets of -180 and 180 mirror the two 300-wide buttons about the centre, with a gap
        // of 60 between them.
        n.closeBtn.Rect().Place(new Vector2(0.5f, 0), new Vector2(300, 110), new Vector2(-180, 50));
        n.buLeText = n.closeBtn.transform.Find("Text")!.sceneObject.GetComponent<UIText>()!;
        n.adBtn = UIBuild.Button(panel, "adBtn", "", Color.FromHex("#F28C28"), new Vector2(300, 110), n.WatchAd);
        n.adBtn.Rect().Place(new Vector2(0.5f, 0), new Vector2(300, 110), new Vector2(180, 50));
        n.maShangText = n.adBtn.transform.Find("Text")!.sceneObject.GetComponent<UIText>()!;
        // The ad mark: a small tag in the button's corner.
        var mark = UIBuild.Image(n.adBtn.transform, "Image", Color.White, new Vector2(56, 34), 10f);
        mark.Rect().Place(new Vector2(0, 1), new Vector2(56, 34), new Vector2(10, -10));
        mark.raycastTarget = false;
        UIBuild.Text(mark.transform, "Text", "AD", 24f, Color.FromHex("#F28C28")).Rect().Stretch();
        n.freeTxt = Label(panel, "freeTxt", "", 26f, new Vector2(300, 36), new Vector2(0.5f, 0), new Vector2(180, 170), UITextAnchor.MiddleCenter, Grey);
        n.freeTxt.sceneObject.SetActive(false);
        // Must stay last: Setup writes to the texts assigned above.
        n.Setup();
        return popup.sceneObject;
    }
}
