/// <summary>The data-driven tutorial. No guide runs until the tutorial is built.</summary>
public sealed class GuideManager : MonoSingleton<GuideManager>
{
    public enum GuideId
    {
        BaoDao = 1,
        StarDes = 9,
        UpToMoney = 100,
        UpToStar = 200,
        ChangeMapComplete = 300,
        NewSence = 303,
        FreeCard = 400,
        BaoAn = 500,
        BaoAn_Last = 550,
        Shop = 600,
    }

    /// <summary>The tutorial runner has started.</summary>
    public static bool IsStart;

    /// <summary>With no guides to run yet, the runner counts as started as soon as it exists.</summary>
    protected override void Init()
    {
        SingletonRegistry.Register("GuideManager.IsStart", static () => IsStart = false);
        IsStart = true;
    }

    /// <summary>A tutorial step runs now.</summary>
    public bool IsRunning { get; internal set; }

    public bool IsCompletedGuide(GuideId guideType) => GameDataManager.instance.GetData().completeGuideIds.Contains((int)guideType);

    public void TriggerGuideInGame(GuideId guideType, bool force) { }

    /// <summary>Ends the security-guard tutorial if it runs; none runs yet.</summary>
    public void BaoAnGuideFinshed() { }
}
