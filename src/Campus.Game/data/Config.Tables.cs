namespace Constant;

public static partial class Config
{
    // Where the formulas read the save data and the config tables.
    static float StarBuffFactor(StarAwardsType type) => GameDataManager.instance.GetStarBuffFactor((int)type);

    static float BuildingBaseCost(int bId)
    {
        if (GameConfigManager.instance.BuildingConfig.TryGetValue((BuildingID)bId, out var row)) return row.cost;
        Campus.Engine.Log.Error($"GetBuidlingCost: 没有建筑配置 {bId}");
        return 0f;
    }
}
