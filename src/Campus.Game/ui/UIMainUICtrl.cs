/// <summary>The main screen.</summary>
public sealed class UIMainUICtrl : UIFEventAutoRelease
{
    /// <summary>The notices at the left of the main screen.</summary>
    public enum LeftUIName
    {
        GoodNews = 0,
        BadNews = 1,
        MoneyBuff = 2,
        SpeedBuff = 3,
        PropertyBuff = 4,
        AnBaoEvent = 5,
        TiYanScene = 6,
    }
}
