namespace Constant;

public static partial class Config
{
    // Where the formulas read the save data and the config tables.
    internal static Func<StarAwardsType, float> StarBuffFactor = static _ => 1f;

    static float BuildingBaseCost(int bId)
    {
        if (GameConfigManager.instance.BuildingConfig.TryGetValue((BuildingID)bId, out var row)) return row.cost;
        Campus.Engine.Log.Error($"GetBuidlingCost: 没有建筑配置 {bId}");
        return 0f;
    }
}
