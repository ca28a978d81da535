using Campus.Engine;
using QJ.Data;
using Core.Data;
using Constant;

/// <summary>
/// The grant of every shop item, used by the shop popup, the store's confirmations after a restart and the
/// restores. Currency is credited at once and saved; a restore gives back ownership only (the item once,
/// its decorations and managers), never currency or cards again.
/// </summary>
public static class ShopGrant
{
    /// <summary>Grants shop item id, in full or ownership only; false for an id the catalogue does not hold.</summary>
    public static bool Grant(int id, bool full)
    {
        var item = ShopDataManager.instance.GetShopItemById(id);
        if (item.id != id || id == 0)
        {
            Log.Warn("shop: no item " + id + " in the catalogue; nothing granted");
            return false;
        }
        var data = GameDataManager.instance;
        if (full)
            foreach (var (kind, value) in item.awardDictionary)
                switch (kind)
                {
                    case ShopAwardType.Diamond: data.AddDiamond("shop_add", value, true); break;
                    case ShopAwardType.Gold: data.AddMoney(value, true); break;
                    case ShopAwardType.Card: CardSystem.GrantChips((int)value, 1); break;
                }
        if (item.shopType is ShopType.Diamond or ShopType.Gold)
        {
            if (full) data.SaveGame();
        }
        else if (full || !data.GetOwnedShopItems().Contains(id))
        {
            data.AddOwnedShopItem(id);
        }
        EventManager.OnUpdateMainGifts.BroadCastEvent();
        EventManager.OnEarnChanged.BroadCastEvent();
        if (item.buildingType != ShopBuildingType.NULL)
        {
            // Without the map's decorations the show is skipped; they appear at the next map start.
            ShopBuildingManager.GetInstance()?.StartShowShopBuilding(item.buildingType);
        }
        if (item.timerType != ShopTimerType.NULL)
            Spawner.GetInstance()?.CreateOfflineMgr(RoleID.OfflineMgr, item.timerType);
        return true;
    }

    /// <summary>Buys an item priced in diamonds; false (and a toast) when the diamonds held fall short.</summary>
    public static bool BuyWithDiamonds(ShopItem item)
    {
        int cost = (int)MathF.Round(item.price_cn, MidpointRounding.ToEven);
        var data = GameDataManager.instance;
        if (data.GetDiamond() < cost)
        {
            EventManager.OnShowToast.BroadCastEvent(UIConst.Popup_Toast, TextManager.instance.GetString("text_3590"));
            return false;
        }
        if (cost > 0 && !data.CostDiamond("shop_cost", cost)) return false;
        return Grant(item.id, true);
    }
}
