using System.Collections;
using Campus.Engine;

/// <summary>
/// Rewarded ads, interstitials and store purchases. The ad network is a stand-in of zero length: a
/// rewarded ad always plays and pays, and no interstitial is ever ready.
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

    AdType _adType;
    IRewardAdCallBack? _callback;

    Routine? _playing;

    /// <summary>
    /// Requests do not queue: one ad plays at a time and, when it closes, pays the latest screen that asked.
    /// The same screen asking again while its ad plays is one tap twice and is ignored, so it is paid once.
    /// </summary>
    public void ShowRewardAd(AdType type, IRewardAdCallBack callback, bool bSkipAds)
    {
        bool playing = _playing is { IsDone: false };
        if (playing && ReferenceEquals(_callback, callback))
        {
            Log.Info("rewarded ad already playing for this screen; request ignored");
            return;
        }
        var pass = TeQuanManager.instance.mData;
        if (Global.IsDebug || bSkipAds || pass.freeAdTime > 0)
        {
            _adType = type;
            if (!bSkipAds && !Global.IsDebug && pass.freeAdTime > 0) pass.freeAdTime--;
            // Paid here and now; an ad that plays still pays the screen that waits for it.
            callback.WatchSuccess();
            return;
        }
        _adType = type;
        _callback = callback;
        if (!playing) _playing = StartRoutine(RewardAfterClose());
    }

    /// <summary>The ad location of the last request.</summary>
    public AdType LastAdType => _adType;

    IEnumerator RewardAfterClose()
    {
        yield return new WaitForSecondsRealtime(RewardDelay);
        var latest = _callback;
        _callback = null;
        if (latest == null) yield break;
        latest.WatchSuccess();
        Objects.CampusHooks.Current.RefreshUnlockCustomer(CustomerUnlockType.PlayAdCounts, true);
    }

    public void LoadRewardAd() => EventManager.OnAdLoaded.BroadCastEvent(true);

    public string getPosID() => "";

    /// <summary>Whether the stand-in network has an interstitial loaded; it never loads one by itself.</summary>
    internal bool InterstitialLoaded { get; set; }

    public bool IsInterReady() => InterstitialLoaded;

    /// <summary>Shows an interstitial when one is ready and the cooldown is over; none is ever ready here.</summary>
    public void ShowInter(int loc)
    {
        if (!IsInterReady() || !Constant.Config.CanShowInter()) return;
        Constant.Config.INTER_SHOW_CD = Constant.Config.DEFAULT_INTER_SHOW_CD;
    }
}
