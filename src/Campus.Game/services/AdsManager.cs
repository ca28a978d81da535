using System.Collections;
using System.Globalization;
using Campus.Engine;

/// <summary>
/// The in-world ad offers: owns the two carriers (the car and the headmaster on the phone) and starts their
/// cycle, and keeps the per-location ad counters of the save: how long an offer stays away after an ad, the
/// reward factor that grows with each refusal, and the daily reset.
/// </summary>
public sealed class AdsManager : MonoSingleton<AdsManager>
{
    public const string ContentName = "adsVehicleContent";

    public SceneObject? adsVehicleContent;
    AdsSchoolMaster? _adsSchoolMaster;
    AdsCar? _adsCar;
    bool _masterBroughtByGuide;
    IRelease? _closeSub;

    public AdsCar adsCar => _adsCar != null && !_adsCar.isDestroyed ? _adsCar : (_adsCar = Make<AdsCar>(AdsCar.ResPath));
    public AdsSchoolMaster adsSchoolMaster => _adsSchoolMaster != null && !_adsSchoolMaster.isDestroyed
        ? _adsSchoolMaster : (_adsSchoolMaster = Make<AdsSchoolMaster>(AdsSchoolMaster.ResPath));

    protected override void Init()
    {
        if (adsVehicleContent == null)
        {
            adsVehicleContent = new SceneObject(ContentName);
            SceneObject.DontDestroyOnLoad(adsVehicleContent);
        }
        AdsCarrierLooks.RegisterTemplates(Resources.Store);
        _ = adsCar;
        _ = adsSchoolMaster;
        _closeSub = EventManager.OnAdsClose.Subscribe(OnAdsClose);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _closeSub?.Release();
    }

    T Make<T>(string path) where T : AdsBehaviourBase
    {
        var root = Resources.Store.Instantiate(path, null) ?? throw new InvalidOperationException("no carrier template " + path);
        var carrier = root.transform.GetChild(0).sceneObject.GetComponent<T>()!;
        carrier.Init(adsVehicleContent!);
        return carrier;
    }

    protected override void Start() => StartRoutine(StartCheck());

    /// <summary>Outside the tutorial both carriers start their first delay; in it the headmaster comes at guide 3.</summary>
    IEnumerator StartCheck()
    {
        var half = new WaitForSeconds(0.5f);
        while (!(Global.IsLoadDone && GameManager.IsInit)) yield return half;
        while (true)
        {
            bool guide = GuideManager.HasInstance() && GuideManager.GetInstance().IsRunning;
            if (!guide || _masterBroughtByGuide)
            {
                adsCar.StartDelay();
                adsSchoolMaster.StartDelay();
                yield break;
            }
            if (GameDataManager.instance.GetGuideStepId() == 3)
            {
                PlayAd(AdsBehaviourTypeEnum.Schoolmaster);
                _masterBroughtByGuide = true;
            }
            yield return half;
        }
    }

    /// <summary>Both carriers go to their places on the current map.</summary>
    public void ResetPosition()
    {
        adsCar.ResetPosition();
        adsSchoolMaster.ResetPosition();
    }

    /// <summary>Brings a carrier in now (the tutorial and the developer panel).</summary>
    public void PlayAd(AdsBehaviourTypeEnum type)
    {
        if (type == AdsBehaviourTypeEnum.Schoolmaster) adsSchoolMaster.PlayIn();
        else if (type == AdsBehaviourTypeEnum.Car) adsCar.PlayIn();
    }

    public void OnAdsClose(AdsBehaviourTypeEnum type)
    {
        if (type == AdsBehaviourTypeEnum.Schoolmaster) SchoolMasterLeave();
        else if (type == AdsBehaviourTypeEnum.Car) CarLeave();
    }

    void SchoolMasterLeave() => adsSchoolMaster.PlayOut();
    void CarLeave() => adsCar.PlayOut();

    // ---- counters ----

    /// <summary>The record of an ad location, added to the save when missing.</summary>
    static AdData Record(int loc, string newDate = "")
    {
        var ads = GameDataManager.instance.GetData().AdDataDic;
        if (!ads.TryGetValue(loc, out var ad))
        {
            ad = new AdData { lastOpenDate = newDate };
            ads[loc] = ad;
        }
        return ad;
    }

    /// <summary>The five numbers of an ad parameter string, or the defaults when it does not hold exactly five.</summary>
    public static (int baseCd, int canShu2, int canShu3, float canShu4, float canShu5) ParseAdParam(string adParam)
    {
        var parts = (adParam ?? "").Split(',');
        if (parts.Length == 5
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int a)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int b)
            && int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int c)
            && float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float d)
            && float.TryParse(parts[4], NumberStyles.Float, CultureInfo.InvariantCulture, out float e))
            return (a, b, c, d, e);
        return (60, 10, 5, 0.1f, 0.5f);
    }

    /// <summary>
    /// The seconds an offer stays away: with isInit the cooldown of today's count; otherwise an ad is counted
    /// first (count + 1, refusals back to 0) and the cooldown of the new count is answered.
    /// </summary>
    public static float GetLocalAdCd(int loc, string adParam, bool isInit)
    {
        var p = ParseAdParam(adParam);
        var ad = Record(loc);
        if (isInit) return Config.GetCurAdCd(ad.playAdCount, p.baseCd, p.canShu2, p.canShu3);
        ad.playAdCount += 1;
        ad.refuseAdCount = 0;
        float cd = Config.GetCurAdCd(ad.playAdCount, p.baseCd, p.canShu2, p.canShu3);
        if (Config.DEBUG)
            Log.Info(string.Format(CultureInfo.InvariantCulture, "----------观看成功时 广告位{0}的观看次数为{1} 下一次的CD是{2}", loc, ad.playAdCount, cd));
        return cd;
    }

    /// <summary>The reward factor of a location: grows with the offers refused since the last counted ad.</summary>
    public static float GetLocalAdRewardFactor(int loc, string adParam)
    {
        var ad = Record(loc, DateText.Write(TimeUtil.ServerTime));
        var p = ParseAdParam(adParam);
        if (Config.DEBUG) Log.Info("refusals at " + loc.ToString(CultureInfo.InvariantCulture) + ": " + ad.refuseAdCount.ToString(CultureInfo.InvariantCulture) + " (" + adParam + ")");
        return Config.GetCurAdReward(ad.refuseAdCount, p.canShu4, p.canShu5);
    }

    public static void SaveRefuseCount(int loc)
    {
        var ad = Record(loc);
        ad.refuseAdCount += 1;
        if (Config.DEBUG) Log.Info("refusals at " + loc.ToString(CultureInfo.InvariantCulture) + " now " + ad.refuseAdCount.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The daily reset of the ad counters against the server date: every record last opened on another
    /// day (or never, or on a date that cannot be read back) starts the day at zero. Nothing happens before
    /// the server clock is known.
    /// </summary>
    public void ClearAdCounts()
    {
        var ads = GameDataManager.instance.GetData().AdDataDic;
        var today = TimeUtil.ServerTime;
        if (ads.Count == 0 || today.Year < 2020) return;
        foreach (var ad in ads.Values)
        {
            if (ad.lastOpenDate.Length > 0 && DateText.IsSameDay(ad.lastOpenDate, today)) continue;
            ad.playAdCount = 0;
            ad.refuseAdCount = 0;
            ad.lastOpenDate = DateText.Write(today);
        }
    }

    /// <summary>The ad location of an in-world offer kind: Car, LackMoney, Schoolmaster give kind + 1, DayToNight 6, others -1.</summary>
    public static int GetType(AdsBehaviourTypeEnum adsType) => adsType switch
    {
        AdsBehaviourTypeEnum.Car or AdsBehaviourTypeEnum.LackMoney or AdsBehaviourTypeEnum.Schoolmaster => (int)adsType + 1,
        AdsBehaviourTypeEnum.DayToNight => 6,
        _ => -1,
    };

    /// <summary>The ad offer popup's page of an offer kind: car 2, lack money 1, any other 0.</summary>
    public static int GetAdsBtnIndex(AdsBehaviourTypeEnum adsType) => adsType switch
    {
        AdsBehaviourTypeEnum.Car => 2,
        AdsBehaviourTypeEnum.LackMoney => 1,
        _ => 0,
    };

    /// <summary>The offer kind of a popup page: 0 headmaster, 1 lack money, 2 car, any other none.</summary>
    public static AdsBehaviourTypeEnum GetAdsBehaviourTypeEnumByIndex(int index) => index switch
    {
        0 => AdsBehaviourTypeEnum.Schoolmaster,
        1 => AdsBehaviourTypeEnum.LackMoney,
        2 => AdsBehaviourTypeEnum.Car,
        _ => AdsBehaviourTypeEnum.None,
    };
}
