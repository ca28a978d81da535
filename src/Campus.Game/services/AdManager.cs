using System.Collections;
using Campus.Engine;

/// <summary>
/// Rewarded ads, interstitials and store purchases. The ad network is a stand-in of zero length: a
/// rewarded ad always plays and pays, and no interstitial is ever ready.
/// </summary>
public sealed class AdManager : MonoSingleton<AdManager>
{
    public enum InterLoc
    {
        ui_close = 0,
        change_scene = 1,
        dog_home = 2,
    }

    public interface IPurchaseCallBack
    {
        void Success(string productId);
    }

    /// <summary>Seconds between the ad closing and the reward.</summary>
    public const float RewardDelay = 0.5f;

    AdType _adType;
    IRewardAdCallBack? _callback;

    Routine? _playing;

    public void ShowRewardAd(AdType type, IRewardAdCallBack callback, bool bSkipAds)
    {
        // One ad plays at a time: a second tap while it plays must not pay twice.
        if (_playing is { IsDone: false })
        {
            Log.Info("rewarded ad already playing; request ignored");
            return;
        }
        _adType = type;
        _callback = callback;
        var pass = TeQuanManager.instance.mData;
        if (Global.IsDebug || bSkipAds || pass.freeAdTime > 0)
        {
            if (!bSkipAds && !Global.IsDebug && pass.freeAdTime > 0) pass.freeAdTime--;
            callback.WatchSuccess();
            return;
        }
        _playing = StartRoutine(RewardAfterClose(callback));
    }

    /// <summary>The ad location of the last request.</summary>
    public AdType LastAdType => _adType;

    IEnumerator RewardAfterClose(IRewardAdCallBack callback)
    {
        yield return new WaitForSecondsRealtime(RewardDelay);
        if (ReferenceEquals(_callback, callback)) callback.WatchSuccess();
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

    /// <summary>Starts a purchase. Only a debug build confirms it (at once); there is no store otherwise yet.</summary>
    public void Purchase(int id, IPurchaseCallBack callBack)
    {
        if (Global.IsDebug)
        {
            callBack.Success(id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        Log.Warn($"Purchase {id}: no store available");
    }
}
