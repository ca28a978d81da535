using Campus.Engine;

namespace QJ.Data;

// What the campus earns and costs: room and building earns, wages, offline and ad income, and the
// double-income time of each map. These compute; callers pay with AddMoney or CostMoney.
public partial class GameDataManager
{
    /// <summary>Hourly income of all unlocked maps (dormitories and educational fund), doubled while
    /// asked for and any map has double income. The game clock provides it; without a clock it is 0.</summary>
    public static Func<bool, float>? SumEarnAllMapProvider;

    static float SumEarnAllMap(bool isDouble) => SumEarnAllMapProvider?.Invoke(isDouble) ?? 0;

    /// <summary>Earn of one use of a room: its bought items' prices × the CostIncome star buff × the
    /// shop factor. The room's build state is not tested.</summary>
    public float GetRoomEarn(RoomData roomData)
    {
        float sum = 0;
        var items = GameConfigManager.instance.ItemConfig;
        foreach (var it in roomData.items)
        {
            if (it.Lv < 1 || !items.TryGetValue(it.id, out var cfg) || cfg.datachangearray.Count == 0) continue;
            sum += Global.SaveGetValue(cfg.datachangearray, it.Lv - 1).price;
        }
        return sum * GetStarBuffFactor((int)StarAwardsType.CostIncome) * ShopFactor();
    }

    static float ShopFactor() => 1 + ShopDataManager.instance.GetCurTotalIncome() / 100;

    public float GetBuildEarn(BuildingData buildingData)
    {
        float sum = 0;
        foreach (var r in buildingData.rooms)
            if (r.isBuilt == 1) sum += GetRoomEarn(r);
        return sum;
    }

    public float GetBuildEarnMulCardCoefficient(BuildingData buildingData, int buildingId)
    {
        float sum = 0;
        foreach (var r in buildingData.rooms)
            if (r.isBuilt == 1) sum += GetRoomEarn(r) * Global.MoneyAddition(r.id, (BuildingID)buildingId);
        return sum;
    }

    /// <summary>Hourly wages of the current map: hired staff of built buildings.</summary>
    public float GetSumCost()
    {
        float sum = 0;
        var roles = GameConfigManager.instance.RoleConfig;
        foreach (var b in GetMapData().buildings)
        {
            if (b.isBuilt != 1) continue;
            foreach (int w in b.workers)
                if (roles.TryGetValue((RoleID)w, out var cfg) && cfg.isNeedZhaoMu) sum += cfg.hourCost;
        }
        return sum;
    }

    /// <summary>Welcome-back income for <paramref name="second"/> seconds away.</summary>
    public float GetOfflineIncome(int second)
    {
        float e = SumEarnAllMap(false);
        float c = CardSystem.GetInCome((int)CardSystem.CardInComeType.OffLine, 0, -1);
        float b = GetStarBuffFactor((int)StarAwardsType.OfflineIncome);
        float cap = OfflineCap();
        float h = MathF.Floor(second * 120f / 3600f);
        float r = RandomSource.Range(0.8f, 1.1f);
        float v = e * Config.OFFLINE_EARN_COEFF * c * b * h;
        v = Math.Clamp(v, 1f, cap * r);
        return v * (1 + ShopDataManager.instance.GetCurOfflineIncome() / 100);
    }

    float OfflineCap()
    {
        bool m1 = GetMapData(1).isUnLocked == 1, m2 = GetMapData(2).isUnLocked == 1, m3 = GetMapData(3).isUnLocked == 1;
        if (m1 && m2 && m3) return 300000;
        if (m1 && m2) return 150000;
        return 50000;
    }

    /// <summary>Coins of one ad reward; one draw in five (or the first) is a good one.</summary>
    public int GetAdIncome(bool isFirst)
    {
        int r = RandomSource.Range(1, 100);
        Log.Info("random=" + r);
        bool good = r > 79 || isFirst;
        int a = _GetAdIncome(good);
        Log.Info((good ? "优质=" : "劣质=") + a);
        return (int)MathF.Round(a * GetStarBuffFactor((int)StarAwardsType.AdIncome), MidpointRounding.ToEven);
    }

    int _GetAdIncome(bool isGood)
    {
        float k = GetMapData().doubleIncomeTime < 1 ? 1f : 0.75f;
        float m = isGood
            ? RandomSource.Range(Config.AD_MIN_GOOD, Config.AD_MAX_GOOD)
            : RandomSource.Range(Config.AD_MIN_NORMAL, Config.AD_MAX_NORMAL);
        float e = SumEarnAllMap(true);
        float w = GetSumCost();
        float t = GetTotalStar();
        double p1 = Math.Pow(t * 0.3f + 1.25f, 0.35f);
        double p2 = Math.Pow((int)Global.curMapID + 1, 0.2);
        float f = (isGood ? 1000f : 500f) * RandomSource.Range(0.82f, 1.13f);
        double x = Math.Max((double)k * ((double)e - w) * m * p1 * p2, f);
        double y = Math.Round(x, MidpointRounding.ToEven);
        double p = TeQuanManager.instance.GetSaveData(TeQuanType.week).IncomeNum
                   + TeQuanManager.instance.GetSaveData(TeQuanType.month).IncomeNum;
        return (int)(Math.Truncate(y * p) + Math.Truncate(y));
    }

    // ---- double income ----

    public int GetDoubleIncomeTime() => GetMapData().doubleIncomeTime;

    public int AddDoubleIncomeTime(int time)
    {
        var m = GetMapData();
        m.doubleIncomeTime += time;
        return m.doubleIncomeTime;
    }

    public int SetDoubleIncomeTime(int time)
    {
        GetMapData().doubleIncomeTime = time;
        return time;
    }

    /// <summary>Counts the double-income time of every map down; a reduction of 0 or less changes nothing
    /// (a clock set back must not add time).</summary>
    public int ReduceDoubleIncomeTime(int reduceTime)
    {
        if (reduceTime > 0)
            foreach (var m in _data.maps)
                m.doubleIncomeTime = reduceTime < m.doubleIncomeTime ? m.doubleIncomeTime - reduceTime : 0;
        return GetMapData().doubleIncomeTime;
    }
}
