namespace QJ.Data;

/// <summary>What the player owns from the shop. Nothing is owned until the shop sells something.</summary>
public sealed class ShopDataManager : SingletonBase<ShopDataManager>
{
    protected override void Init() { }

    public bool GetCanSkipAds() => false;

    /// <summary>Percent added to every income by owned items.</summary>
    public float GetCurTotalIncome() => 0f;

    /// <summary>Percent added to the offline income by owned items.</summary>
    public float GetCurOfflineIncome() => 0f;

    /// <summary>The offline-manager tiers owned, each once.</summary>
    public List<ShopTimerType> GetUnlockedTimers() => new();

    /// <summary>The shop ids the main screen may offer, first one shown; none until the catalogue exists.</summary>
    public List<int> GetMainUIShopIDs() => new();
}
