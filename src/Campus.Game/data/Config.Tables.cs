namespace Constant;

public static partial class Config
{
    // Where the formulas read the save data and the config tables.
    internal static Func<StarAwardsType, float> StarBuffFactor = static _ => 1f;

    static float BuildingBaseCost(int bId) => 0f;
}
