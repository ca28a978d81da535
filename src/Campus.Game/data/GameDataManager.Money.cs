using System.Text.Json;
using System.Text.Json.Nodes;
using Campus.Engine;

namespace QJ.Data;

// Coins, diamonds, the star rating of each map and the star buffs. Nothing here saves.
public partial class GameDataManager
{
    public double GetMoney() => _data.money;

    /// <summary>Adds to the wallet (no lower limit) and returns the new amount.</summary>
    public double AddMoney(double money, bool isAni)
    {
        _data.money += money;
        if (isAni) EventManager.OnMoneyChanged.BroadCastEvent();
        return _data.money;
    }

    public void SetMoney(double money) => _data.money = money;

    /// <summary>Takes money without an affordability check (callers compare first); never below 0.</summary>
    public void CostMoney(double cost)
    {
        _data.money -= cost;
        if (_data.money < 0)
        {
            _data.money = 0;
            Log.Info("金钱花费成负数了。");
        }
        EventManager.OnMoneyChanged.BroadCastEvent();
    }

    public float GetDiamond() => _data.diamond;

    public float AddDiamond(string loc, float diamond, bool isAni)
    {
        _data.diamond += diamond;
        if (isAni) EventManager.OnDiamondChanged.BroadCastEvent();
        ReportDiamond(new JsonObject { ["loc"] = loc, ["type"] = "add", ["amount"] = diamond });
        return _data.diamond;
    }

    /// <summary>Pays diamonds when the rounded balance covers the cost. True when it paid; callers grant
    /// only then.</summary>
    public bool CostDiamond(string loc, int cost)
    {
        if (MathF.Round(_data.diamond, MidpointRounding.ToEven) < cost)
        {
            Log.Info("钻石不够");
            return false;
        }
        _data.diamond -= cost;
        if (_data.diamond < 0) _data.diamond = 0;
        EventManager.OnDiamondChanged.BroadCastEvent();
        UserBehavior.instance.AppendCostDiamondBehavior(cost);
        ReportDiamond(new JsonObject { ["loc"] = loc, ["type"] = "cost", ["amount"] = cost });
        return true;
    }

    /// <summary>The "star_game_diamond" analytics properties of each diamond change, for the event tracker.</summary>
    public static event Action<JsonObject>? DiamondReported;

    static void ReportDiamond(JsonObject props)
    {
        GameAnalytics.Send("star_game_diamond", props);
        DiamondReported?.Invoke(props);
    }

    // ---- stars ----

    /// <summary>Star rating 0 to 5: four fifths of the levels (in whole levels) share the first four
    /// stars, the rest the fifth.</summary>
    public float GetStarByMap(int mapID)
    {
        if (!_mapTotalLv.TryGetValue(mapID, out int l) || !_mapTotalMaxLv.TryGetValue(mapID, out int m)) return 0;
        return StarRating(l, m);
    }

    internal static float StarRating(int l, int m)
    {
        if (l == m) return 5;
        int q = m / 5 * 4;
        if (l > q) return 4 + (float)(l - q) / (m - q);
        if (q == 0) return 0;
        return (float)l / q * 4;
    }

    /// <summary>Item levels still missing to the next star.</summary>
    public int GetNextStarNeedLv(int mapID)
    {
        if (!_mapTotalLv.TryGetValue(mapID, out int l) || !_mapTotalMaxLv.TryGetValue(mapID, out int m)) return 0;
        int c = m / 5;
        if (l < 4 * c) return c - l % c;
        return m - l;
    }

    /// <summary>Whole stars of the maps whose id is below <paramref name="mapId"/>.</summary>
    public float GetTotalStar(int mapId)
    {
        float sum = 0;
        foreach (var m in _data.maps)
            if (m.id < mapId) sum += MathF.Floor(GetStarByMap(m.id));
        return sum;
    }

    /// <summary>Whole stars of every unlocked map.</summary>
    public float GetTotalStar()
    {
        float sum = 0;
        foreach (var m in _data.maps)
            if (m.isUnLocked == 1) sum += MathF.Floor(GetStarByMap(m.id));
        return sum;
    }

    /// <summary>A building was just built: its built rooms' bought levels join the current map's total.</summary>
    public void ChangeTotalLv(int bId, int bIdx)
    {
        var b = GetBuildingData(bId, bIdx);
        int add = 0;
        foreach (var r in b.rooms)
            if (r.isBuilt == 1)
                foreach (var it in r.items)
                    if (it.Lv > 0) add += it.Lv;
        AddTotalLv(add);
    }

    /// <summary>A room was just built: its bought levels join the current map's total.</summary>
    public void ChangeTotalLv(int bId, int bIdx, int rIdx)
    {
        int add = 0;
        var r = GetRoomData(bId, bIdx, rIdx);
        if (r != null)
            foreach (var it in r.items)
                if (it.Lv > 0) add += it.Lv;
        AddTotalLv(add);
    }

    /// <summary>An item level changed by <paramref name="add"/>.</summary>
    public void ChangeTotalLv(int add) => AddTotalLv(add);

    void AddTotalLv(int add)
    {
        int map = CurMap;
        int max = _mapTotalMaxLv.GetValueOrDefault(map);
        _mapTotalLv[map] = Math.Clamp(_mapTotalLv.GetValueOrDefault(map) + add, 0, max);
        EventManager.OnMapStarChange.BroadCastEvent();
    }

    /// <summary>1 + the value of the first star privilege of the current map for this award type whose
    /// star count is reached (table order); type 10 also carries type 4.</summary>
    public float GetStarBuffFactor(int type)
    {
        int map = CurMap;
        int stars = (int)MathF.Floor(GetStarByMap(map));
        var row = FindStarPrivilege(type, map, stars);
        if (row == null) return 1;
        if (type == (int)StarAwardsType.CustomerFrequencyCurMap)
        {
            var general = FindStarPrivilege((int)StarAwardsType.CustomerFrequency, map, stars);
            float f4 = general == null ? 1 : 1 + general.addValue;
            return f4 * (1 + row.addValue);
        }
        return 1 + row.addValue;
    }

    static StarPrivilegeConfig? FindStarPrivilege(int type, int map, int stars)
    {
        var rows = GameConfigManager.instance.StarPrivilegeConfigs;
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            if (r.addType == type && r.map == map && r.starCount <= stars) return r;
        }
        return null;
    }
}
