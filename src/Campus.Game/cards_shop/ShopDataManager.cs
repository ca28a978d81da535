namespace QJ.Data;

/// <summary>One offer of the shop catalogue; copies share the award dictionary and the lists.</summary>
public record struct ShopItem(int id, float price_cn, float price_en, ShopCostType costType, ShopType shopType, string title,
    Dictionary<ShopAwardType, float> awardDictionary, float decTime, ShopBuildingType buildingType, ShopTimerType timerType,
    List<int> containsList, List<int> countdown)
{
    /// <summary>The entry of an id the catalogue does not hold: zero and empty, so sums over it add nothing.</summary>
    public static ShopItem Empty() => new(0, 0, 0, ShopCostType.Cash, ShopType.Gift, "", new(), 0, ShopBuildingType.NULL, ShopTimerType.NULL, new(), new());

    public readonly float Award(ShopAwardType type) => awardDictionary.TryGetValue(type, out float v) ? v : 0f;
}

/// <summary>
/// The shop catalogue, built once from the shop table, and every question about what the player owns from
/// the shop. Ownership is the save's list of shop ids; each query reads it again. Catalogue ids are the
/// store's product numbers, so the main screen's offers are picked from the catalogue by kind.
/// </summary>
public sealed class ShopDataManager : SingletonBase<ShopDataManager>
{
    readonly List<ShopItem> _items = new();

    public IReadOnlyList<ShopItem> Items => _items;

    protected override void Init()
    {
        foreach (var row in GameConfigManager.instance.ShopItemConfigs)
        {
            var awards = new Dictionary<ShopAwardType, float>();
            foreach (var a in row.awardInfo)
                if (!awards.TryAdd((ShopAwardType)a.awardType, a.awardNum))
                    throw new InvalidDataException("shop item " + row.id + " repeats award " + a.awardType);
            _items.Add(new ShopItem(row.id, row.price_cn, row.price_en, (ShopCostType)row.costType, (ShopType)row.shopType, row.title,
                awards, row.decTime, (ShopBuildingType)row.buildingType, (ShopTimerType)row.timerType,
                new List<int>(row.contains), new List<int>(row.countdown)));
        }
    }

    static List<int> Owned => GameDataManager.instance.GetOwnedShopItems();

    public List<ShopItem> GetSingleTypeShopItems(ShopType shopType) => _items.Where(i => i.shopType == shopType).ToList();

    public ShopItem GetShopItemById(int id)
    {
        foreach (var i in _items) if (i.id == id) return i;
        return ShopItem.Empty();
    }

    /// <summary>Gold offers pay their hours of the net hourly income.</summary>
    public void UpdateAllGoldItems(float curEarn)
    {
        foreach (var i in _items)
            if (i.shopType == ShopType.Gold && i.awardDictionary.ContainsKey(ShopAwardType.Gold))
                i.awardDictionary[ShopAwardType.Gold] = i.decTime * curEarn;
    }

    public bool GetCanSkipAds()
    {
        foreach (int id in Owned)
            if (GetShopItemById(id).awardDictionary.ContainsKey(ShopAwardType.SkipAds)) return true;
        return false;
    }

    /// <summary>The ids the owned items contain, each once, in first-seen order: the award sums run over these.</summary>
    public List<int> GetNoRepeateAwardList()
    {
        var list = new List<int>();
        foreach (int id in Owned)
            foreach (int c in GetShopItemById(id).containsList)
                if (!list.Contains(c)) list.Add(c);
        return list;
    }

    float Sum(ShopAwardType type)
    {
        float sum = 0;
        foreach (int id in GetNoRepeateAwardList()) sum += GetShopItemById(id).Award(type);
        return sum;
    }

    /// <summary>Offline seconds the owned items add (shown in the shop).</summary>
    public float GetCurMaxOfflineTime() => Sum(ShopAwardType.OfflineTime);

    /// <summary>Percent added to the offline income by owned items.</summary>
    public float GetCurOfflineIncome() => Sum(ShopAwardType.OfflineIncome);

    /// <summary>Percent added to every income by owned items.</summary>
    public float GetCurTotalIncome() => Sum(ShopAwardType.TotalIncome);

    /// <summary>The decoration kinds owned, each once; an item with all of them answers all three.</summary>
    public List<ShopBuildingType> GetUnlockedBuildings()
    {
        var list = new List<ShopBuildingType>();
        foreach (int id in Owned)
        {
            var kind = GetShopItemById(id).buildingType;
            if (kind == ShopBuildingType.NULL) continue;
            if (kind == ShopBuildingType.All) return [ShopBuildingType.Billboard, ShopBuildingType.Observatory, ShopBuildingType.GoldenStatue];
            if (!list.Contains(kind)) list.Add(kind);
        }
        return list;
    }

    /// <summary>The offline-manager tiers owned, each once.</summary>
    public List<ShopTimerType> GetUnlockedTimers()
    {
        var list = new List<ShopTimerType>();
        foreach (int id in Owned)
        {
            var kind = GetShopItemById(id).timerType;
            if (kind == ShopTimerType.NULL) continue;
            if (kind == ShopTimerType.All) return [ShopTimerType.Primary, ShopTimerType.Senior, ShopTimerType.Expert];
            if (!list.Contains(kind)) list.Add(kind);
        }
        return list;
    }

    /// <summary>The shop ids the main screen may offer, first one shown: the gifts not owned, then the decorations
    /// and offline managers whose kind is not owned yet (their ids taken from the catalogue).</summary>
    public List<int> GetMainUIShopIDs()
    {
        var owned = Owned;
        var ids = new List<int>();
        foreach (var g in GetSingleTypeShopItems(ShopType.Gift))
            if (!owned.Contains(g.id)) ids.Add(g.id);
        var buildings = GetUnlockedBuildings();
        foreach (var b in GetSingleTypeShopItems(ShopType.Building))
            if (b.buildingType is >= ShopBuildingType.Billboard and <= ShopBuildingType.GoldenStatue && !buildings.Contains(b.buildingType)) ids.Add(b.id);
        var timers = GetUnlockedTimers();
        foreach (var t in GetSingleTypeShopItems(ShopType.Time))
            if (t.timerType is >= ShopTimerType.Primary and <= ShopTimerType.Expert && !timers.Contains(t.timerType)) ids.Add(t.id);
        return ids;
    }
}
