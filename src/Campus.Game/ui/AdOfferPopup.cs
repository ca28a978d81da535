/*
 * Builds and runs two popups that pay rewards. For the ad offer, SetPage picks the page, then the
 * popup's show event runs OnShow, which fills it and posts an amount to the network manager; the
 * reply lands in SetAmount and is kept on the page as the sum to pay. WatchAd passes the popup to
 * the ad manager as callback, and WatchSuccess pays that sum. InterReward is simpler: OnShow
 * stores the reward and OnClose pays it, then hides. AdOfferLayout creates the controls, wires
 * them to these handlers and calls Setup once the fields are filled.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Campus.Engine;
using Campus.Engine.UI;
using static WorldPopupKit;

/// <summary>
/// The ad offer popup "AD": money for a rewarded ad on one of its pages (the headmaster's offer, the
/// lack-money offer, the car's offer). Pays the amount when the ad manager reports the reward due, counts
/// refusals, and on closing sends the carrier away.
/// </summary>
public sealed class AD : Component, IRewardAdCallBack, NetworkManager.IDataListener
{
    /// <summary>
    /// One wording of an offer, held as text keys that OnShow passes to T. It is a struct, so
    /// curDesc holds a copy and not a link into the list.
    /// </summary>
    public struct AdDesc
    {
        public string tip, desc, watchAdDesc;
    }

    /// <summary>
    /// One page of the popup. It is a class, so what SetAmount writes through Current lands on the
    /// entry in Domains, where WatchAd and WatchSuccess read it later.
    /// </summary>
    public sealed class AdDomain
    {
        public string title = "";
        public List<AdDesc> adDescList = new();
        public string refuseDesc = "";
        public string sp = "";
        /// <summary>
        /// The unrounded sum to pay; 0 until the first reply for this page arrives.
        /// </summary>
        public float awardValue;
        public AdsBehaviourTypeEnum adsType;
    }

    public UIText titleText = null!, desText = null!, awardText = null!, tipText = null!, watchAdText = null!, refuseText = null!, FreeTxt = null!;
    public UIImage IconImg = null!;
    public UIButton adBtn = null!, closeBtn = null!;
    public List<AdDomain> Domains = new();
    public AdDesc curDesc;
    int _page;
    IRelease? AdEvent;
    /// <summary>
    /// Reused for each event: a caller adds its own fields first, then SendEvent adds the common
    /// ones, sends a copy and empties it.
    /// </summary>
    readonly JsonObject _params = new();
    /// <summary>
    /// Multiplies the offer's income in OnShow, except while Config.isFirstLogin is set.
    /// </summary>
    public float factor = 1f;
    public bool bSkipAd;
    UIPopup _popup = null!;

    public int Page => _page;

    /// <summary>
    /// Needs the UIPopup on the same object and the control fields filled, because the listeners
    /// use them. Call it once: a second call would add the listeners again and overwrite AdEvent,
    /// leaving the first subscription with nothing to release it.
    /// </summary>
    public void Setup()
    {
        _popup = GetComponent<UIPopup>()!;
        _popup.onShowStarted.AddListener(OnShow);
        // However it closes (a button, the ad's success, the back key), the carrier is sent away once.
        _popup.onHideStarted.AddListener(OnHidden);
        AdEvent = EventManager.OnAdLoaded.Subscribe(OnAdLoaded);
    }

    /// <summary>
    /// AdEvent is null if Setup never ran. Releasing it keeps the event from calling OnAdLoaded on
    /// a destroyed popup.
    /// </summary>
    protected override void OnDestroy() => AdEvent?.Release();

    /// <summary>
    /// Only stores the choice, so it must come before the popup is shown. The index is not checked
    /// here; OnShow and Current test the range.
    /// </summary>
    public void SetPage(int page, float incomeFactor)
    {
        _page = page;
        factor = incomeFactor;
    }

    /// <summary>
    /// HasInstance is asked first, so GetInstance is reached only when a manager exists; without
    /// one the guide counts as not running.
    /// </summary>
    static bool GuideRuns => GuideManager.HasInstance() && GuideManager.GetInstance().IsRunning;

    /// <summary>
    /// Sets the buttons first, then the page, then asks for the amount. An index outside Domains
    /// ends it after the first part; a page without wordings ends it before the amount is posted
    /// and the lack-money timer is set.
    /// </summary>
    public void OnShow()
    {
        Log.Info("-------OnShow     " + NumberText.Float(factor));
        bool skip = ShopDataManager.instance.GetCanSkipAds();
        var adIcon = At(adBtn.transform, "Image");
        // When ads can be skipped, the video icon, the close button and the free-ad count are
        // hidden. The refuse button is left alone and remains as the way to decline.
        if (skip)
        {
            adIcon?.SetActive(false);
            closeBtn.sceneObject.SetActive(false);
            FreeTxt.sceneObject.SetActive(false);
        }
        else
        {
            closeBtn.sceneObject.SetActive(true);
            // WatchAd plays no ad while the guide runs, so the video icon and the free count are
            // hidden then.
            adIcon?.SetActive(!GuideRuns);
            int free = TeQuanManager.instance.mData.freeAdTime;
            FreeTxt.sceneObject.SetActive(!GuideRuns && free > 0);
            if (free > 0) FreeTxt.text = T("text_3608") + NumberText.Int(free);
        }
        if (_page < 0 || _page >= Domains.Count) return;
        var d = Domains[_page];
        // The guide needs no loaded ad. Otherwise the button may start disabled, and OnAdLoaded
        // enables it when an ad arrives.
        adBtn.interactable = AdManager.GetInstance().IsRewardLoaded || GuideRuns;
        titleText.text = T(d.title);
        TrySprite(IconImg, d.sp);
        refuseText.text = T(d.refuseDesc);
        if (d.adDescList.Count == 0) return;
        curDesc = d.adDescList[RandomSource.Range(0, d.adDescList.Count)];
        tipText.text = T(curDesc.tip);
        desText.text = T(curDesc.desc);
        watchAdText.text = skip ? T("text_1882") : T(curDesc.watchAdDesc);
        var gdm = GameDataManager.instance;
        float card = CardSystem.GetInCome((int)CardSystem.CardInComeType.AD, (int)d.adsType, -1);
        // With an ad income of 100, a card value of 1.5 and a factor of 2, a normal offer is 100 *
        // 1.5 * 2 = 300. On the first login the factor is left out, giving 150 for the same
        // income.
        float amount = Config.isFirstLogin ? gdm.GetAdIncome(true) * card : gdm.GetAdIncome(false) * card * factor;
        // The popup is passed as the listener, and SetAmount uses the value handed back through
        // getData or failure, not this local amount.
        NetworkManager.GetInstance().PostGetGameData(Loc(d), amount, this);
        // Showing the lack-money offer already sets its timer, with true as the last argument. A
        // played ad sets it again in WatchAd, with false.
        if (d.adsType == AdsBehaviourTypeEnum.LackMoney && TimeManager.HasInstance())
            TimeManager.GetInstance().LackMoneyTimer = AdsManager.GetLocalAdCd(3, NativeBridgeManager.GetAdParam(3), true);
    }

    /// <summary>
    /// Turns the page's type into the number this class uses for the data request, the ad, the
    /// cooldown, the refusal count and the behaviour log, so they all refer to the same offer.
    /// </summary>
    static int Loc(AdDomain d) => AdsManager.GetType(d.adsType);

    /// <summary>
    /// Null when the index is out of range, which lets the handlers return early instead of
    /// throwing.
    /// </summary>
    AdDomain? Current => _page >= 0 && _page < Domains.Count ? Domains[_page] : null;

    /// <summary>
    /// Success and failure are handled alike: the value that comes back is shown and becomes the
    /// sum to pay.
    /// </summary>
    public void getData(float value) => SetAmount(value);
    public void failure(float value) => SetAmount(value);

    void SetAmount(float value)
    {
        if (Current is not { } d) return;
        // Only the label is rounded, to one decimal with ties going to the even digit: 12.25 is
        // shown from 12.2, while awardValue keeps 12.25 and that is what gets paid.
        awardText.text = "+" + NumberText.Float(MathF.Round(value, 1, MidpointRounding.ToEven));
        d.awardValue = value;
    }

    public void WatchAd()
    {
        if (Current is not { } d) return;
        // While the guide runs, the sum is paid at once, with no ad, no analytics event and no
        // cooldown.
        if (GuideRuns)
        {
            PayAmount(d.awardValue);
            OnClose();
            return;
        }
        bSkipAd = ShopDataManager.instance.GetCanSkipAds();
        // Nothing is paid here. The popup goes along as the callback, and the money comes from
        // WatchSuccess.
        bool played = AdManager.GetInstance().ShowRewardAd((AdType)Loc(d), this, bSkipAd);
        SendEvent("star_game_button_click");
        // An ad that did not play is not counted: the offer's cooldown and refusal bonus stay as they were.
        if (!played) return;
        float x = AdsManager.GetLocalAdCd(Loc(d), NativeBridgeManager.GetAdParam(Loc(d)), false);
        if (!AdsManager.HasInstance()) return;
        // Each page restarts its own cooldown with the same x. The guard on the lack-money case
        // makes it do nothing when there is no TimeManager.
        switch (d.adsType)
        {
            case AdsBehaviourTypeEnum.Schoolmaster: AdsManager.GetInstance().adsSchoolMaster.ReSetDelayTime(x); break;
            case AdsBehaviourTypeEnum.Car: AdsManager.GetInstance().adsCar.ReSetDelayTime(x); break;
            case AdsBehaviourTypeEnum.LackMoney when TimeManager.HasInstance(): TimeManager.GetInstance().LackMoneyTimer = x; break;
        }
    }

    /// <summary>
    /// The money is added in the particle's callback, not when this method returns. The amount is
    /// captured by value, so a later SetAmount cannot change a payment already under way.
    /// </summary>
    void PayAmount(float amount)
        => EffectManager.GetInstance().PlayParticle(EffectManager.ParticleName.UIMoney, adBtn.transform.position, Vector3.UnitZ, Vector3.One,
            () => GameDataManager.instance.AddMoney(amount, true));

    /// <summary>
    /// Hiding the popup does not change _page, so the event and the behaviour log after OnClose
    /// still refer to this offer.
    /// </summary>
    public void WatchSuccess()
    {
        if (Current is not { } d) return;
        if (AudioManager.HasInstance()) AudioManager.GetInstance().PlaySound(AudioManager.SoundName.LingQuJiangLi, adBtn.sceneObject, false, false);
        PayAmount(d.awardValue);
        OnClose();
        _params["result"] = "成功";
        SendEvent("star_game_show_end");
        UserBehavior.instance.AppendWatchAdBehavior(Loc(d));
    }

    /// <summary>
    /// Reports the result only. The popup stays open and nothing is paid, so the offer can still be
    /// taken or refused.
    /// </summary>
    public void WatchFailed()
    {
        _params["result"] = "失败";
        SendEvent("star_game_show_end");
    }

    /// <summary>
    /// Differs from the close button, which calls OnClose alone and adds nothing to the refusal
    /// count. The count is saved before the hide starts the closing work.
    /// </summary>
    public void RefuseBtn()
    {
        if (Current is not { } d) return;
        AdsManager.SaveRefuseCount(Loc(d));
        OnClose();
        UserBehavior.instance.AppendCloseAdUIBehavior(Loc(d));
    }

    public void OnClose() => _popup.Hide(false);

    /// <summary>
    /// The flag is cleared after the broadcast and whatever the outcome, a refusal included, so the
    /// next OnShow uses GetAdIncome(false) and the factor.
    /// </summary>
    void OnHidden()
    {
        EventManager.OnAdsClose.BroadCastEvent(Current?.adsType ?? AdsBehaviourTypeEnum.None);
        Config.isFirstLogin = false;
    }

    /// <summary>
    /// Only ever enables the button; a false report leaves it as it is until the next OnShow.
    /// </summary>
    public void OnAdLoaded(bool loaded)
    {
        if (loaded) adBtn.interactable = true;
    }

    public void SendEvent(string name)
    {
        _params["ad_type"] = "激励视频";
        _params["rit_id"] = AdManager.GetInstance().getPosID();
        _params["ad_position_type"] = "物品_XXXX";
        // The car page gets its own label; the other pages, and an index out of range, share the
        // second one.
        _params["ad_position"] = "物品_" + (Current?.adsType == AdsBehaviourTypeEnum.Car ? "学霸" : "校长");
        // The analytics send writes the event and its properties to the log.
        GameAnalytics.Send(name, (JsonObject)_params.DeepClone());
        _params.Clear();
    }

    public void OnAdShow()
    {
        _params["rit_scene"] = "0";
        _params["rit_scene_describe"] = "物品_XXXX";
        SendEvent("star_game_show");
    }
}

/// <summary>The interstitial reward popup "InterReward": the small reward after an interstitial, taken once.</summary>
public sealed class InterReward : Component
{
    /// <summary>
    /// Selects which amount in RewardObj counts. The code tests only for Diamond, so any other
    /// value is handled as gold.
    /// </summary>
    public enum InterType
    {
        Gold = 0,
        Diamond = 1,
    }

    /// <summary>What a closed interstitial pays.</summary>
    public struct RewardObj
    {
        public InterType type;
        public int diamond;
        public float gold;
    }

    public UIText title = null!, des = null!, rewardTxt = null!, getTxt = null!;
    public UIImage rewardImg = null!;
    public string sp_gold = "Image/Icon/coin", sp_diamond = "Image/Icon/diamond";
    RewardObj _rewardObj;
    public UIButton btn = null!;

    protected override void Start()
    {
        title.text = T("text_3594");
        des.text = T("text_3595");
        getTxt.text = T("text_3596");
    }

    /// <summary>
    /// The opener has to call this with the reward, as CreateInter adds no show listener. OnClose
    /// pays whatever was stored last.
    /// </summary>
    public void OnShow(RewardObj reward)
    {
        btn.interactable = true;
        _rewardObj = reward;
        Log.Info("reward type = " + reward.type);
        bool diamond = reward.type == InterType.Diamond;
        // The gold is shown as it is paid, not rounded.
        rewardTxt.text = "+" + (diamond ? NumberText.Int(reward.diamond) : NumberText.Float(reward.gold));
        TrySprite(rewardImg, diamond ? sp_diamond : sp_gold);
    }

    public void OnClose()
    {
        // The disabled button marks a payment in progress: a second call during the effect returns
        // here, so the reward is not added twice.
        if (!btn.interactable) return;
        btn.interactable = false;
        // Copies the struct, so a later OnShow that replaces _rewardObj does not change what the
        // callback pays.
        var r = _rewardObj;
        var popup = GetComponent<UIPopup>();
        // Runs after the reward has been added, so the popup stays up during the effect. If there
        // is no UIPopup, only the button is restored.
        void Done()
        {
            popup?.Hide(false);
            btn.interactable = true;
        }
        var from = btn.transform.position;
        if (r.type == InterType.Diamond)
            EffectManager.GetInstance().PlayParticle(EffectManager.ParticleName.UIDiamond, from, Vector3.UnitZ, Vector3.One, () =>
            {
                GameDataManager.instance.AddDiamond("inter_reward", r.diamond, true);
                Done();
            });
        else
            EffectManager.GetInstance().PlayParticle(EffectManager.ParticleName.UIMoney, from, Vector3.UnitZ, Vector3.One, () =>
            {
                GameDataManager.instance.AddMoney(r.gold, true);
                Done();
            });
    }
}

/// <summary>The layouts of the ad offer popup and the interstitial reward popup.</summary>
public static class AdOfferLayout
{
    static readonly Vector2 AdSize = new(980, 760), InterSize = new(820, 640);

    /// <summary>
    /// Registers the builder methods, not finished popups; each receives its parent when it is
    /// called.
    /// </summary>
    public static void Register(UIViewManager vm)
    {
        vm.RegisterPopup(UIConst.Popup_AD, CreateAd);
        vm.RegisterPopup(UIConst.Inter_Reward, CreateInter);
    }

    /// <summary>
    /// Builds the text keys from their numbers: D(92411, 92412, 92413) gives the tip text_92411,
    /// the description text_92412 and the button text text_92413.
    /// </summary>
    static AD.AdDesc D(int tip, int desc, int watch) => new() { tip = "text_" + tip, desc = "text_" + desc, watchAdDesc = "text_" + watch };

    /// <summary>The three pages: headmaster, lack money, car.</summary>
    public static List<AD.AdDomain> Pages() =>
    [
        new() { title = "text_92410", refuseDesc = "text_92417", sp = "Image/Icon/crown", adsType = AdsBehaviourTypeEnum.Schoolmaster,
            adDescList = [D(92411, 92412, 92413), D(92414, 92415, 92416)] },
        new() { title = "text_92420", refuseDesc = "text_92424", sp = "Image/Icon/coin", adsType = AdsBehaviourTypeEnum.LackMoney,
            adDescList = [D(92421, 92422, 92423)] },
        new() { title = "text_92430", refuseDesc = "text_92434", sp = "Image/Icon/gift", adsType = AdsBehaviourTypeEnum.Car,
            adDescList = [D(92431, 92432, 92433)] },
    ];

    static SceneObject CreateAd(Transform parent)
    {
        var (popup, panel) = Panel(parent, UIConst.Popup_AD, AdSize);
        var a = popup.sceneObject.AddComponent<AD>();
        // Pages makes new objects on each call, so every popup built here keeps its own
        // awardValue.
        a.Domains = Pages();
        // Has to come before the TextAt lookup, which finds the title text inside the band made
        // here.
        TitleBand(panel, AdSize);
        a.titleText = TextAt(panel, "PageTitleBg/TitleGroup/Text")!;
        a.closeBtn = Close(panel, a.OnClose);
        var pic = UIBuild.Image(panel, "IconBg", Soft, new Vector2(200, 200), 100f);
        pic.Rect().Place(new Vector2(0.5f, 1f), new Vector2(200, 200), new Vector2(0, -140));
        pic.raycastTarget = false;
        a.IconImg = UIBuild.Icon(pic.transform, "Icon", "Image/Icon/gift", new Vector2(130, 130));
        a.tipText = Label(panel, "Tip", "", 36f, new Vector2(880, 60), new Vector2(0.5f, 1f), new Vector2(0, -370), UITextAnchor.MiddleCenter);
        a.desText = Label(panel, "Des", "", 30f, new Vector2(880, 60), new Vector2(0.5f, 1f), new Vector2(0, -430), UITextAnchor.MiddleCenter, Grey);
        var award = UIBuild.Image(panel, "AwardBg", Color.FromHex("#FFF4D6"), new Vector2(420, 90), 45f);
        award.Rect().Place(new Vector2(0.5f, 1f), new Vector2(420, 90), new Vector2(0, -515));
        award.raycastTarget = false;
        UIBuild.Icon(award.transform, "Coin", "Image/Icon/coin", new Vector2(64, 64)).Rect().Place(new Vector2(0, 0.5f), new Vector2(64, 64), new Vector2(60, 0));
        a.awardText = Label(award.transform, "Award", "", 48f, new Vector2(300, 80), new Vector2(0.5f, 0.5f), new Vector2(30, 0), UITextAnchor.MiddleCenter, Color.FromHex("#C98A12"));
        // The refuse and ad buttons sit at -190 and 190, which is 380 apart; at 320 wide each,
        // that leaves a gap of 60.
        var refuse = UIBuild.Button(panel, "RefuseBtn", "", Grey, new Vector2(320, 110), a.RefuseBtn);
        refuse.Rect().Place(new Vector2(0.5f, 0), new Vector2(320, 110), new Vector2(-190, 50));
        a.refuseText = TextAt(refuse.transform, "Text")!;
        a.adBtn = UIBuild.Button(panel, "adBtn", "", Color.FromHex("#F28C28"), new Vector2(320, 110), a.WatchAd);
        a.adBtn.Rect().Place(new Vector2(0.5f, 0), new Vector2(320, 110), new Vector2(190, 50));
        a.watchAdText = TextAt(a.adBtn.transform, "Text")!;
        a.watchAdText.Rect().Stretch(60, 4, 8, 4);
        // OnShow looks this child up by the name "Image"; under another name it would not be found
        // and the icon would never be hidden. It takes no raycasts, so a tap on it goes to the
        // button.
        var mark = UIBuild.Image(a.adBtn.transform, "Image", Color.White, new Vector2(52, 52), 12f);
        mark.Rect().Place(new Vector2(0, 0.5f), new Vector2(52, 52), new Vector2(40, 0));
        mark.raycastTarget = false;
        UIBuild.Icon(mark.transform, "Icon", "Image/Icon/video", new Vector2(40, 40)).color = Color.FromHex("#F28C28");
        // Shares the ad button's horizontal offset of 190, so it lines up above it. It stays
        // hidden until OnShow decides.
        a.FreeTxt = Label(panel, "FreeTxt", "", 26f, new Vector2(320, 36), new Vector2(0.5f, 0), new Vector2(190, 170), UITextAnchor.MiddleCenter, Grey);
        a.FreeTxt.sceneObject.SetActive(false);
        a.Setup();
        return popup.sceneObject;
    }

    /// <summary>
    /// Needs no Setup call: InterReward sets its fixed texts in Start and the reward in OnShow. The
    /// button made here is wired to OnClose, which pays as well as closes.
    /// </summary>
    static SceneObject CreateInter(Transform parent)
    {
        var (popup, panel) = Panel(parent, UIConst.Inter_Reward, InterSize);
        var r = popup.sceneObject.AddComponent<InterReward>();
        TitleBand(panel, InterSize);
        r.title = TextAt(panel, "PageTitleBg/TitleGroup/Text")!;
        r.des = Label(panel, "Des", "", 32f, new Vector2(740, 80), new Vector2(0.5f, 1f), new Vector2(0, -150), UITextAnchor.MiddleCenter, Grey);
        var bg = UIBuild.Image(panel, "RewardBg", Color.FromHex("#FFF4D6"), new Vector2(460, 150), 40f);
        bg.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(460, 150), new Vector2(0, -10));
        bg.raycastTarget = false;
        r.rewardImg = UIBuild.Icon(bg.transform, "Icon", "Image/Icon/coin", new Vector2(100, 100));
        r.rewardImg.Rect().Place(new Vector2(0, 0.5f), new Vector2(100, 100), new Vector2(90, 0));
        r.rewardTxt = Label(bg.transform, "Reward", "", 56f, new Vector2(300, 110), new Vector2(0.5f, 0.5f), new Vector2(50, 0), UITextAnchor.MiddleCenter, Color.FromHex("#C98A12"));
        r.btn = UIBuild.Button(panel, "GetBtn", "", UIBuild.ButtonGreen, new Vector2(340, 110), r.OnClose);
        r.btn.Rect().Place(new Vector2(0.5f, 0), new Vector2(340, 110), new Vector2(0, 50));
        r.getTxt = TextAt(r.btn.transform, "Text")!;
        return popup.sceneObject;
    }
}
