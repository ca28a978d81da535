using System.Collections;
using System.Text.Json.Nodes;
using Campus.Engine;
using Core.Data;
using Objects;

/// <summary>
/// Rewarded ads, interstitials and store purchases. The ads come from the local stand-in network, played
/// under the ad player over the game. A rewarded ad pays its screen once, half a second after it closes,
/// and only when the network reported the reward (the countdown ran to its end).
/// </summary>
public sealed partial class AdManager : MonoSingleton<AdManager>
{
    public enum InterLoc
    {
        ui_close = 0,
        change_scene = 1,
        dog_home = 2,
    }

    /// <summary>Seconds between the ad closing and the reward.</summary>
    public const float RewardDelay = 0.5f;
    /// <summary>Seconds after creation before the first rewarded load (unless the network's start loads sooner).</summary>
    public const float FirstLoadDelay = 30f;
    /// <summary>Seconds between an interstitial closing and its reward popup.</summary>
    public const float InterRewardDelay = 1.5f;
    public const string VideoCountKey = "totalVideoCount";
    const string RewardedKind = "激励视频";

    public string PosId = "";
    static string _interUnitId = "";
    bool _isWillAward;
    IRewardAdCallBack? _callback;
    AdType _adType;
    bool _bSkipAds;
    InterLoc _curInterLoc;
    bool _isShowInterFirst = true;
    AdInfo _rewardInfo;

    public bool IsRewardLoaded { get; private set; }

    /// <summary>The stand-in network the ads come from.</summary>
    public AdNetwork Network { get; private set; } = null!;

    protected override void Init()
    {
        SingletonRegistry.Register("AdManager._interUnitId", static () => _interUnitId = "");
        PosId = NativeBridgeManager.GetPositionID();
        _interUnitId = NativeBridgeManager.GetInterId();
        Log.Info("rewarded unit id: " + PosId);
        Log.Info("interstitial unit id: " + _interUnitId);
        Network = new AdNetwork(PosId, _interUnitId);
        var r = Network.Rewarded;
        r.Loaded += OnRewardedLoaded;
        r.LoadFailed += OnRewardedLoadFailed;
        r.Displayed += OnRewardedDisplayed;
        r.DisplayFailed += OnRewardedDisplayFailed;
        r.Clicked += static _ => Log.Info("rewarded ad clicked");
        r.Hidden += OnRewardedHidden;
        r.RewardReceived += _ => _isWillAward = true;
        r.RevenuePaid += static _ => { };
        var i = Network.Interstitial;
        i.Loaded += static _ => Log.Info("interstitial loaded");
        i.LoadFailed += static code => Log.Info("interstitial load failed: " + code);
        i.Displayed += OnInterDisplayed;
        i.DisplayFailed += OnInterDisplayFailed;
        i.Clicked += static _ => Log.Info("interstitial clicked");
        i.Hidden += OnInterHidden;
        AdPlayer.Create(Network);
        Invoke(LoadRewardAd, FirstLoadDelay);
        i.Load();
    }

    public string getPosID() => PosId;

    /// <summary>The ad location of the last request.</summary>
    public AdType LastAdType => _adType;

    public void LoadRewardAd()
    {
        IsRewardLoaded = false;
        EventManager.OnAdLoaded.BroadCastEvent(true);
        Network.Rewarded.Load();
        GameAnalytics.Send("star_game_request", new JsonObject { ["ad_type"] = RewardedKind, ["rit_id"] = PosId });
    }

    /// <summary>
    /// Requests do not queue: each request replaces the screen that the next grant goes to. With the skip-ads
    /// item or a free ad of the pass the screen is paid at once; otherwise a loaded ad plays, or a toast says none
    /// is ready. An ad already playing covers the screen; a request then finds none loaded and pays nothing.
    /// </summary>
    /// <returns>Whether the screen was paid at once or an ad started (false: nothing played).</returns>
    public bool ShowRewardAd(AdType type, IRewardAdCallBack callback, bool bSkipAds)
    {
        _adType = type;
        _callback = callback;
        _bSkipAds = bSkipAds;
        var pass = TeQuanManager.instance.mData;
        if (bSkipAds || NativeBridgeManager.IsDebug() || pass.freeAdTime > 0)
        {
            if (!bSkipAds && pass.freeAdTime > 0) TeQuanManager.instance.CostFreeAdTime(1);
            // Paid here; no ad plays, so nothing later pays this screen again.
            _callback = null;
            callback.WatchSuccess();
            return true;
        }
        if (Network.Rewarded.IsReady && Network.Playing == null)
        {
            Network.Rewarded.Show();
            CountWatch();
            return true;
        }
        EventManager.OnShowToast.BroadCastEvent(UIConst.Popup_Toast, TextManager.instance.GetString("text_2418"));
        return false;
    }

    static readonly (int read, string name)[] VideoMilestones =
    [
        (4, "game_video_count_5"), (9, "game_video_count_10"), (14, "game_video_count_15"),
        (19, "game_video_count_20"), (29, "game_video_count_30"),
    ];

    static void CountWatch()
    {
        int n = Settings.GetInt(VideoCountKey, 0);
        Settings.SetInt(VideoCountKey, n + 1);
        foreach (var (read, name) in VideoMilestones)
            if (n == read) GameAnalytics.Send(name);
    }

    // ---- rewarded callbacks ----

    void OnRewardedLoaded(AdInfo info)
    {
        IsRewardLoaded = true;
        SendLoadResult("2000");
    }

    void OnRewardedLoadFailed(AdErrorCode code)
    {
        IsRewardLoaded = false;
        SendLoadResult(code.ToString());
    }

    void SendLoadResult(string code) => GameAnalytics.Send("star_game_send", new JsonObject
    {
        ["ad_type"] = RewardedKind, ["rit_id"] = PosId, ["ad_code"] = code, ["ad_resource"] = "",
    });

    void OnRewardedDisplayed(AdInfo info)
    {
        _rewardInfo = info;
        AudioManager.SetMasterVolume(0f);
        GameAnalytics.Send("star_game_show", new JsonObject
        {
            ["revenue"] = info.Revenue, ["countryCode"] = Network.CountryCode, ["networkName"] = info.NetworkName,
            ["adUnitIdentifier"] = info.AdUnitIdentifier, ["placement"] = info.Placement, ["networkPlacement"] = info.NetworkPlacement,
        });
    }

    void OnRewardedDisplayFailed(AdErrorCode code, AdInfo info)
    {
        Log.Info("rewarded ad display failed: " + code);
        LoadRewardAd();
    }

    void OnRewardedHidden(AdInfo info)
    {
        if (_isWillAward)
        {
            _isWillAward = false;
            StartRoutine(GrantAfterClose());
        }
        AudioManager.SetMasterVolume(1f);
        LoadRewardAd();
    }

    IEnumerator GrantAfterClose()
    {
        yield return new WaitForSecondsRealtime(RewardDelay);
        // The grant is taken once: a stale callback is never paid a second time.
        var screen = _callback;
        _callback = null;
        if (screen == null) yield break;
        screen.WatchSuccess();
        if (!_bSkipAds)
            NetworkManager.GetInstance().PostAD((int)_adType, 1, 1, 0, 0, "", _rewardInfo.CreativeIdentifier, _rewardInfo.Revenue);
        CampusHooks.Current.RefreshUnlockCustomer(CustomerUnlockType.PlayAdCounts, true);
    }

    // ---- interstitials ----

    public bool IsInterReady() => Network.Interstitial.IsReady;

    /// <summary>Shows an interstitial when one is ready and the cooldown is over.</summary>
    public void ShowInter(InterLoc loc)
    {
        _curInterLoc = loc;
        if (!IsInterReady() || !Constant.Config.CanShowInter()) return;
        Constant.Config.INTER_SHOW_CD = Constant.Config.DEFAULT_INTER_SHOW_CD;
        GameAnalytics.Send("star_game_inter_show", new JsonObject { ["loc"] = (int)loc });
        Network.Interstitial.Show();
    }

    public void ShowInter(int loc) => ShowInter((InterLoc)loc);

    void OnInterDisplayed(AdInfo info)
    {
        AudioManager.SetMasterVolume(0f);
        NetworkManager.GetInstance().PostAD((int)_curInterLoc, 4, 1, 0, 0, "", info.CreativeIdentifier, info.Revenue);
        GameAnalytics.Send("star_game_inter_show", new JsonObject { ["loc"] = _curInterLoc.ToString() });
    }

    void OnInterDisplayFailed(AdErrorCode code, AdInfo info)
    {
        Log.Info("interstitial display failed: " + code);
        Network.Interstitial.Load();
    }

    void OnInterHidden(AdInfo info)
    {
        AudioManager.SetMasterVolume(1f);
        StartRoutine(InterRewardAfterClose(ChooseInterReward()));
        Network.Interstitial.Load();
    }

    /// <summary>The first interstitial of a run pays 20 diamonds; later ones mostly gold, sometimes diamonds.</summary>
    InterReward.RewardObj ChooseInterReward()
    {
        var diamonds = new InterReward.RewardObj { type = InterReward.InterType.Diamond, diamond = 20, gold = 0f };
        if (_isShowInterFirst)
        {
            _isShowInterFirst = false;
            return diamonds;
        }
        if (RandomSource.Range(0f, 100f) < 95f)
            return new InterReward.RewardObj { type = InterReward.InterType.Gold, diamond = 0, gold = GameDataManager.instance.GetAdIncome(true) * 0.6f };
        return diamonds;
    }

    static IEnumerator InterRewardAfterClose(InterReward.RewardObj reward)
    {
        yield return new WaitForSecondsRealtime(InterRewardDelay);
        EventManager.OnInterReward.BroadCastEvent(reward);
    }
}
