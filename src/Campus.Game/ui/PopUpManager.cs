/*
 * Opens the game's popups in answer to events. Init registers the builders, subscribes the
 * handlers and starts LoadPopup, which makes the listed popups ahead of use. A handler goes
 * through Open, which fetches the instance with GETPopUI, gives its controller the event's data
 * and passes it to showUI. Single popups are cached in _popups, while the two dialog names draw on
 * lists that grow when no hidden instance is left. The class also counts popup closes towards an
 * interstitial ad and sets up price buttons, whose grey form leads back here through the ad-offer
 * event.
 */
using System.Collections;
using Campus.Engine;
using Campus.Engine.UI;

/// <summary>
/// Creates, keeps and shows the popups by name: one instance per name (the two dialogs are pooled), the
/// event's data handed to the popup's controller before it shows, 27 popups made ahead one per frame,
/// and an interstitial after every ninth counted close outside the tutorial.
/// </summary>
public sealed class PopUpManager : MonoSingleton<PopUpManager>
{
    /// <summary>
    /// True once the preload has finished. Being static it outlives the manager, so Init, OnDestroy
    /// and the callback given to SingletonRegistry each reset it.
    /// </summary>
    public static bool IsInit;

    /// <summary>Made ahead after creation, in this order, one per frame.</summary>
    public static readonly string[] PreloadNames =
    [
        "NewBuilding", "ZhaoMuYuanGong", "GuanLi", "Map", "Schedule", "Task", "AD", "Setting", "DoubleIncome",
        "OfflineProfit", "NightToDay", "ChangeScene", "CardBag", "CardBox", "DrawCards", "CardItemMessage", "Dialog",
        "SevenLogin", "CustomerAtlas", "AnBao", "AnBao_PendingEvent", "AnBao_PaiQian", "AnBao_SelectDialog",
        "StarPrivilege", "Shop", "InterReward", "Toast",
    ];

    /// <summary>
    /// May hold popups that have since been destroyed; readers test isDestroyed, and GETPopUI
    /// overwrites such an entry with a new instance.
    /// </summary>
    Dictionary<string, UIPopup> _popups = new(StringComparer.Ordinal);
    List<UIPopup>? _dialogs, _selectDialogs;
    /// <summary>
    /// Handles of the event subscriptions made in Init. A new subscription belongs in this list
    /// too, or OnDestroy will not release it.
    /// </summary>
    readonly List<IRelease> _subscriptions = new();

    static UIViewManager ViewManager => UIViewManager.Current;

    protected override void Init()
    {
        SingletonRegistry.Register("PopUpManager.IsInit", static () => IsInit = false);
        IsInit = false;
        WorldPopups.Register(ViewManager);
        SettingLayout.Register(ViewManager);
        ZhaoMuLayout.Register(ViewManager);
        ViewManager.RegisterPopup(OfflineProfit.PopupName, OfflineProfitLayout.Create);
        ViewManager.RegisterPopup(DoubleIncome.PopupName, DoubleIncomeLayout.Create);
        ChangeSceneLayout.Register(ViewManager);
        EconomyPopups.Register(ViewManager);
        CustomerAtlasLayout.Register(ViewManager);
        ShopLayout.Register(ViewManager);
        TeQuanLayout.Register(ViewManager);
        AdOfferLayout.Register(ViewManager);
        DebugPanelLayout.Register(ViewManager);
        CardLayouts.Register(ViewManager);
        TrialPopups.Register(ViewManager);
        // Has to follow the registrations above: it puts a plain popup under names that are still
        // free, so running it earlier would claim names whose real screens are registered later.
        PopupTemplates.RegisterAll(ViewManager);
        _popups = new Dictionary<string, UIPopup>(StringComparer.Ordinal);
        _subscriptions.Add(EventManager.OnPopUI.Subscribe(OnPopUI));
        _subscriptions.Add(EventManager.OnShowAnBao_PaiQianUI.Subscribe(OnShowAnBao_PaiQianUI));
        _subscriptions.Add(EventManager.OnShowAnBao_SelectUI.Subscribe(OnShowAnBao_SelectUI));
        _subscriptions.Add(EventManager.OnShowGuanLiUI.Subscribe(OnShowGuanLiUI));
        _subscriptions.Add(EventManager.OnShowADUI.Subscribe(OnShowADUI));
        _subscriptions.Add(EventManager.OnShowChangeScene.Subscribe(OnShowChangeScene));
        _subscriptions.Add(EventManager.OnShowCardItemUI.Subscribe(OnShowCardItemUI));
        _subscriptions.Add(EventManager.OnShowDrawCardsUI.Subscribe(OnShowDrawCardsUI));
        _subscriptions.Add(EventManager.OnShowDialog.Subscribe(OnShowDialog));
        _subscriptions.Add(EventManager.OnShowToast.Subscribe(OnShowToastUI));
        _subscriptions.Add(EventManager.OnShowGiftShopUI.Subscribe(OnShowGiftShopUI));
        _subscriptions.Add(EventManager.OnInterReward.Subscribe(OnShowInterRewardUI));
        _subscriptions.Add(EventManager.OnShowBuildEvent.Subscribe(ShowBuildPopup));
        _subscriptions.Add(EventManager.OnShowBuilding.Subscribe(ShowBuildingPopup));
        _subscriptions.Add(EventManager.OnEnterAnBao.Subscribe(ShowAnBaoEnter));
        _subscriptions.Add(EventManager.OnCardConfigShow.Subscribe(ShowCardConfig));
        _subscriptions.Add(EventManager.OnCardProperty.Subscribe(ShowCardProperty));
        // Started last because building a popup needs its registration; Create would otherwise
        // register a plain popup for a name it does not find.
        StartRoutine(LoadPopup());
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Without this the events would go on calling handlers of a destroyed manager.
        foreach (var s in _subscriptions) s.Release();
        _subscriptions.Clear();
        IsInit = false;
    }

    IEnumerator LoadPopup()
    {
        foreach (var name in PreloadNames)
        {
            // The result is dropped on purpose: the call itself stores the popup in the cache or,
            // for the two dialog names, in its pool. Waiting a frame after each one spreads the
            // building cost.
            GETPopUI(name);
            yield return WaitForEndOfFrame.Instance;
        }
        IsInit = true;
        // Attaches to the popups the view manager lists at this moment. One made later, such as a
        // second dialog added to a pool, gets no listener here and its closes are not counted.
        foreach (var p in ViewManager.Popups) p.onHideFinished.AddListener(CloseCount);
    }

    /// <summary>Runs when a counted popup has finished hiding.</summary>
    static void CloseCount()
    {
        if (GuideManager.HasInstance() && GuideManager.GetInstance().IsRunning) return;
        Global.PopViewCloseCount += 1;
        Log.Info("popup hide count = " + Global.PopViewCloseCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The ninth counted close is the first to pass. If no ad is ready or allowed then, the
        // count is kept and the next close tries again: blocked at 9, shown at 10, and back to 0.
        if (Global.PopViewCloseCount > 8 && AdManager.GetInstance().IsInterReady() && Config.CanShowInter())
        {
            Global.PopViewCloseCount = 0;
            AdManager.GetInstance().ShowInter((int)AdManager.InterLoc.ui_close);
        }
    }

    // ---- fetching and showing ----

    /// <summary>The popup of the name, made (hidden) when needed; never shown here.</summary>
    public UIPopup? GETPopUI(string uiName)
    {
        // The dialog names branch off before the cache, so they never enter _popups and several of
        // them can be open at once.
        if (uiName == UIConst.Popup_Dialog) return Pooled(uiName, ref _dialogs);
        if (uiName == UIConst.Popup_AnBao_SelectDialog) return Pooled(uiName, ref _selectDialogs);
        if (_popups.TryGetValue(uiName, out var cached) && cached != null && !cached.isDestroyed) return cached;
        var made = Create(uiName);
        if (made != null)
        {
            // Reached once per created instance, as a cached popup returns earlier. The hide
            // listener below is therefore not added again on each fetch, and a failed creation is
            // not cached, so the next call retries.
            _popups[uiName] = made;
            // On a new day the login reward follows the offline profit.
            if (uiName == UIConst.Popup_OfflineProfit) made.onHideFinished.AddListener(static () => SevenDayLogin.OpenOnNewDay());
        }
        return made;
    }

    /// <summary>
    /// Returns the first hidden instance and makes another if all are showing: with A open and B
    /// hidden it gives B, with both open it adds C. The instance is not reserved, so two fetches
    /// before a show can return the same one. The pool is passed by ref so that the list made on
    /// first use lands in the field.
    /// </summary>
    UIPopup? Pooled(string uiName, ref List<UIPopup>? pool)
    {
        pool ??= new List<UIPopup>();
        pool.RemoveAll(p => p == null || p.isDestroyed);
        foreach (var p in pool) if (p.isHidden) return p;
        var made = Create(uiName);
        if (made != null) pool.Add(made);
        return made;
    }

    static UIPopup? Create(string uiName)
    {
        var vm = ViewManager;
        // A name nobody registered still opens: a plain popup with its title and a close button.
        if (!vm.IsPopupRegistered(uiName)) PopupTemplates.RegisterPlain(vm, uiName);
        var p = vm.CreatePopup(uiName);
        if (p == null) return null;
        p.sceneObject.name = p.sceneObject.name.Replace("(Clone)", "", StringComparison.Ordinal);
        return p;
    }

    /// <summary>Shows the popup with its own queue and instant settings, drawn in front.</summary>
    public void showUI(UIPopup? popup)
    {
        if (popup == null) return;
        ViewManager.Show(popup, popup.useQueue, popup.instantShow);
        // Read after Show, so X and Y stay as Show left them and just the depth is replaced.
        var lp = popup.transform.localPosition;
        popup.transform.localPosition = new System.Numerics.Vector3(lp.X, lp.Y, -100f);
    }

    /// <summary>The single instance of the name once made, else null (always null for the pooled dialogs).</summary>
    public UIPopup? GetUIPopup(string uiName)
        => _popups.TryGetValue(uiName, out var p) && p != null && !p.isDestroyed ? p : null;

    void Open(string name) => showUI(GETPopUI(name));

    /// <summary>
    /// Hands the data over before showing, so the controller already has it when its show listeners
    /// run. The controller may sit on the root or on a child, inactive ones included. If there is
    /// none, as on a plain popup, the data is dropped and the popup still opens.
    /// </summary>
    void Open<T>(string name, Action<T> handOver) where T : Component
    {
        var p = GETPopUI(name);
        if (p == null) return;
        var ctrl = p.GetComponent<T>() ?? p.sceneObject.GetComponentInChildren<T>(true);
        if (ctrl != null) handOver(ctrl);
        showUI(p);
    }

    // ---- handlers ----
    // Until a screen's own controller lands its popup is the plain stand-in, which takes no data.

    void OnPopUI(string name) => Open(name);
    void OnShowAnBao_PaiQianUI(int eventId) => Open(UIConst.Popup_AnBao_PaiQian);
    void OnShowAnBao_SelectUI(int eventId) => Open(UIConst.Popup_AnBao_SelectDialog);
    void OnShowGuanLiUI(int page) => Open<GuanLi>(UIConst.Popup_GuanLi, g => g.setTopPage(page));
    void OnShowADUI(int page, float factor) => Open<AD>(UIConst.Popup_AD, a => a.SetPage(page, factor));
    void OnShowChangeScene(MapID next) => Open<ChangeScene>(UIConst.Popup_ChangeScene, c => c._nextId = next);
    /// <summary>
    /// The popup name comes with the event rather than from UIConst, so the sender must name a
    /// popup that carries a CardItemMessage; otherwise it opens without the cards.
    /// </summary>
    void OnShowCardItemUI(string name, List<CardItemStruct> cards) => Open<CardItemMessage>(name, m => m.ShowCardMessage(cards));
    void OnShowDrawCardsUI(string name, List<CardConfig> cards) => Open<DrawCards>(name, d => d.OnShow(cards));
    void OnShowDialog(Dialog.DialogInfoDomain info) => Open(UIConst.Popup_Dialog);
    void OnShowToastUI(string name, string text) => Open<Toast>(name, t => t.OnShow(text));
    void OnShowGiftShopUI(ShopType type, ShopGiftType gift) => Open<Shop>(UIConst.Popup_Shop, s => s.Init(type, gift));
    void OnShowInterRewardUI(InterReward.RewardObj reward) => Open<InterReward>(UIConst.Inter_Reward, r => r.OnShow(reward));
    void ShowBuildPopup(BuildingID bId, int bIdx, int rIdx, BulidState state)
        => Open<NewBuilding>(UIConst.Popup_NewBuilding, p => p.Init(bId, bIdx, rIdx, state));
    /// <summary>
    /// Uses the same cached NewBuilding popup as ShowBuildPopup, but enters it through BudingInit,
    /// which takes no room index.
    /// </summary>
    void ShowBuildingPopup(BuildingID bId, int bIdx, BulidState state)
        => Open<NewBuilding>(UIConst.Popup_NewBuilding, p => p.BudingInit(bId, bIdx, state));
    void ShowAnBaoEnter(int toggle) => Open(UIConst.Popup_AnBao);
    void ShowCardConfig(BuildingID bId, int unused) => Open<BuildCardConfig>(UIConst.Popup_Card_Config, c => c.OnShow(bId));
    void ShowCardProperty() => Open<CardProperty>(UIConst.Popup_Card_Property, c => c.OnShow());

    // ---- price buttons ----

    static readonly Color Green = Color.FromHex("00C763"), GreenPressed = Color.FromHex("019048");
    static readonly Color Grey = Color.FromHex("86929F"), GreyPressed = Color.FromHex("707A84"), Disabled = Color.FromHex("545454");

    /// <summary>
    /// Normal, highlighted and selected share one colour, so the button changes its look just when
    /// pressed or disabled.
    /// </summary>
    static UIColorBlock Colours(Color normal, Color pressed) => new()
    {
        normalColor = normal, highlightedColor = normal, pressedColor = pressed, selectedColor = normal,
        disabledColor = Disabled, colorMultiplier = 1f, fadeDuration = 0.1f,
    };

    /// <summary>A green price button whose only action is the purchase.</summary>
    public void EnableBtn(UIButton btn, Action callback)
    {
        Tint(btn, Colours(Green, GreenPressed));
        // The same button can be set up repeatedly as the player's money changes. Without
        // clearing, callbacks would pile up and one tap could buy twice. Listeners added elsewhere
        // are removed too, so whatever the tap must do belongs in the callback.
        btn.onClick.RemoveAllListeners();
        btn.onClick.AddListener(callback);
    }

    /// <summary>A grey price button whose tap offers the lack-money ad (closing the asking view first).</summary>
    public void DisableBtn(UIButton btn, Action? hideAction)
    {
        // Disabled in colour only: interactable is left alone, because the tap must still arrive
        // to offer the ad.
        Tint(btn, Colours(Grey, GreyPressed));
        btn.onClick.RemoveAllListeners();
        btn.onClick.AddListener(() => OfferLackMoneyAd(hideAction));
    }

    static void Tint(UIButton btn, UIColorBlock colours)
    {
        // The state colours are the button's colour, so its own graphic is left white.
        if (btn.targetGraphic is { } g) g.color = Color.White;
        btn.colors = colours;
    }

    internal static void OfferLackMoneyAd(Action? hideAction)
    {
        // While the timer is not zero the tap does nothing at all; hideAction is not run either,
        // so the asking view stays open.
        if (TimeManager.HasInstance() && TimeManager.GetInstance().LackMoneyTimer != 0f) return;
        hideAction?.Invoke();
        int loc = AdsManager.GetType(AdsBehaviourTypeEnum.LackMoney);
        float factor = AdsManager.GetLocalAdRewardFactor(loc, NativeBridgeManager.GetAdParam(loc));
        // Comes back to this class through OnShowADUI, which opens the AD popup on the given page
        // with this factor. The page is the button index, a separate value from loc, which serves
        // to look up the factor.
        EventManager.OnShowADUI.BroadCastEvent(AdsManager.GetAdsBtnIndex(AdsBehaviourTypeEnum.LackMoney), factor);
        UserBehavior.instance.AppendOpenAdUIBehavior(3);
    }
}
