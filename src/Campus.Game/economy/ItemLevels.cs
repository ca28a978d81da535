/// <summary>Prices and limits of an item's levels, as the level-up drawer offers them.</summary>
public static class ItemLevels
{
    /// <summary>What a tap on the price button does with the selected item.</summary>
    public enum BuyCheck
    {
        Buy = 0,
        /// <summary>The item is at its last level: nothing happens.</summary>
        AtMax = 1,
        /// <summary>The item has reached the room's level and waits for the room's upgrade.</summary>
        WaitForRoom = 2,
        /// <summary>The money does not cover the price: nothing happens (the button is grey).</summary>
        LackMoney = 3,
    }

    /// <summary>Levels the item has; the last one is its maximum.</summary>
    public static int MaxLevel(ItemConfig config) => config.datachangearray.Count;

    public static bool IsMax(ItemConfig config, int lv) => lv >= MaxLevel(config);

    /// <summary>The cost of going from level lv to lv + 1; past the end, the last level's.</summary>
    public static float NextCost(ItemConfig config, int lv) => GameConfigManager.LevelRow(config, lv)?.cost ?? 0f;

    /// <summary>The card cost factor of the room's kind, raised by a fifth per map after the first.</summary>
    public static float PriceFactor(float cardFactor, int mapId)
        => cardFactor * (float)Math.Pow(1.2f, mapId - 1);

    public static float PriceFactor(BuildingID bId, int roomId, int mapId)
        => PriceFactor(CardSystem.GetCost((int)CardSystem.CardCostType.LvUpItem, GameConfigManager.instance.GetRoomType(roomId), (int)bId), mapId);

    /// <summary>The price of the next level (not rounded; the drawer shows it rounded down).</summary>
    public static float Price(ItemConfig config, int lv, float factor) => NextCost(config, lv) * factor;

    public static BuyCheck Check(ItemConfig config, int lv, int roomLv, float price, double money)
    {
        if (IsMax(config, lv)) return BuyCheck.AtMax;
        if (lv >= roomLv) return BuyCheck.WaitForRoom;
        if (money < price) return BuyCheck.LackMoney;
        return BuyCheck.Buy;
    }
}
