/// <summary>The in-world ad offers (the car and the headmaster).</summary>
public sealed class AdsManager : MonoSingleton<AdsManager>
{
    /// <summary>Puts the ad carriers back at their start; there are none yet.</summary>
    public void ResetPosition() { }

    /// <summary>
    /// The daily reset of the ad counters against the server date: every record last opened on another
    /// day (or never) starts the day at zero. Nothing happens before the server clock is known.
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

    /// <summary>The offer kind of an ad button position: 0 headmaster, 1 lack money, 2 car.</summary>
    public static AdsBehaviourTypeEnum GetAdsBehaviourTypeEnumByIndex(int index) => index switch
    {
        1 => AdsBehaviourTypeEnum.LackMoney,
        2 => AdsBehaviourTypeEnum.Car,
        _ => AdsBehaviourTypeEnum.Schoolmaster,
    };

    /// <summary>The reward factor of an ad location; 1 until the ad offers are built.</summary>
    public static float GetLocalAdRewardFactor(int loc, string adParam) => 1f;
}
