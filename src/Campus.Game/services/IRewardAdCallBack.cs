/// <summary>A screen that offers a rewarded ad; only WatchSuccess is ever called.</summary>
public interface IRewardAdCallBack
{
    void WatchSuccess();
    void WatchFailed();
}

/// <summary>The kind of an in-world ad offer.</summary>
public enum AdsBehaviourTypeEnum
{
    None = 0,
    Car = 1,
    LackMoney = 2,
    Schoolmaster = 3,
    DayToNight = 4,
}
