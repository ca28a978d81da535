/*
 * Extension methods that read the game's config tables by typed id: item and room ids are cast to
 * the int keys of their tables, while a building id is itself the key and an action id is already
 * a plain int.
 */
namespace Objects;

/// <summary>Typed lookups of the campus rows (null when the table has no row).</summary>
public static class ConfigLookups
{
    public static ItemConfig? GetItemConfig(this GameConfigManager m, ItemID id) => m.ItemConfig.GetValueOrDefault((int)id);
    public static RoomConfig? GetRoomConfig(this GameConfigManager m, RoomID id) => m.RoomConfig.GetValueOrDefault((int)id);
    public static BuildingConfig? GetBuildingConfig(this GameConfigManager m, BuildingID id) => m.BuildingConfig.GetValueOrDefault(id);
    public static ActionConfig? GetActionConfig(this GameConfigManager m, int id) => m.ActionConfig.GetValueOrDefault(id);
    public static RoomType GetRoomType(this GameConfigManager m, RoomID id) => (RoomType)m.GetRoomType((int)id);
}
