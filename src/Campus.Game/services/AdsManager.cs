/// <summary>The in-world ad offers (the car and the headmaster).</summary>
public sealed class AdsManager : MonoSingleton<AdsManager>
{
    /// <summary>Puts the ad carriers back at their start; there are none yet.</summary>
    public void ResetPosition() { }

    /// <summary>The ad location of an in-world offer kind: Car, LackMoney, Schoolmaster give kind + 1, DayToNight 6, others -1.</summary>
    public static int GetType(AdsBehaviourTypeEnum adsType) => adsType switch
    {
        AdsBehaviourTypeEnum.Car or AdsBehaviourTypeEnum.LackMoney or AdsBehaviourTypeEnum.Schoolmaster => (int)adsType + 1,
        AdsBehaviourTypeEnum.DayToNight => 6,
        _ => -1,
    };
}
