using System.Collections;
using System.Numerics;
using Campus.Engine;

namespace Objects;

/// <summary>
/// A campus object that pays coins when tapped (the dog house is one): 1 coin, or half a coin per second of
/// the pause since the last tap, up to 200. One tap is taken per 0.15 s; after more than 200 taps the object
/// rests for 300 s with its coin pile hidden; every fifth tap may show an interstitial.
/// </summary>
public sealed class TapMoney : Component
{
    public const float MinPause = 2f, CoinsPerSecond = 0.5f, TapLock = 0.15f, LockOut = 300f;
    public const int MinPay = 1, MaxPay = 200, TapsBeforeLockOut = 200, TapsPerInter = 5;

    bool _isCanTap = true;
    int _tapCount, _TapCountForAd;
    double _preTapTime;

    public bool CanTap => _isCanTap;
    public int TapCount => _tapCount;
    public int TapCountForAd => _TapCountForAd;

    protected override void Awake() => _preTapTime = Time.realtimeSinceStartup;

    /// <summary>What a tap pays after a pause of that many seconds.</summary>
    public static int Pay(double pause)
        => pause <= MinPause ? MinPay : (int)Math.Clamp(pause * CoinsPerSecond, MinPay, MaxPay);

    public void OnTap()
    {
        if (!_isCanTap) return;
        _isCanTap = false;
        _tapCount += 1;
        StartRoutine(Lock());
        double now = Time.realtimeSinceStartup;
        int amount = Pay(now - _preTapTime);
        if (EffectManager.HasInstance())
            EffectManager.GetInstance().PlayParticle(EffectManager.ParticleName.ObjectMoney, transform.position + new Vector3(0, 1.2f, 0), Vector3.UnitY, Vector3.One, null);
        GameDataManager.instance.AddMoney(amount, true);
        EventManager.OnShowObjUI.BroadCastEvent(sceneObject, new MoneyNumParameter(amount));
        if (transform.parent?.parent?.name == "Gods")
            CampusHooks.Current.RefreshUnlockCustomer(CustomerUnlockType.ClickDogRoomCounts, true);
        _preTapTime = now;
        _TapCountForAd += 1;
        // With no interstitial to show the count keeps growing and every later tap tries again.
        if (_TapCountForAd >= TapsPerInter && AdManager.GetInstance().IsInterReady() && Config.CanShowInter())
        {
            AdManager.GetInstance().ShowInter((int)AdManager.InterLoc.dog_home);
            _TapCountForAd = 0;
        }
    }

    IEnumerator Lock()
    {
        if (_tapCount > TapsBeforeLockOut)
        {
            var pile = transform.Find("money")?.sceneObject;
            pile?.SetActive(false);
            yield return new WaitForSecondsRealtime(LockOut);
            pile?.SetActive(true);
            _tapCount = 0;
        }
        else yield return new WaitForSecondsRealtime(TapLock);
        _isCanTap = true;
    }
}
