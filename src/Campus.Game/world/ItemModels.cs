using Campus.Engine;
using Campus.Game.World;

namespace Objects;

/// <summary>
/// The level models of items, by template path "Prefabs/Items/{id}/{fileName}{lv}": a model is drawn
/// from the shapes of the item's look at that level.
/// </summary>
public static class ItemModels
{
    public static bool TryParse(string path, out int itemId, out string targetName, out int lv)
    {
        itemId = 0; targetName = ""; lv = 0;
        const string prefix = "Prefabs/Items/";
        if (!path.StartsWith(prefix, StringComparison.Ordinal)) return false;
        var rest = path[prefix.Length..];
        int slash = rest.IndexOf('/');
        if (slash <= 0 || !int.TryParse(rest[..slash], out itemId)) return false;
        targetName = rest[(slash + 1)..];
        var cfg = GameConfigManager.instance.GetItemConfig((ItemID)itemId);
        if (cfg == null || !targetName.StartsWith(cfg.fileName, StringComparison.Ordinal)) return false;
        if (!int.TryParse(targetName[cfg.fileName.Length..], out lv)) return false;
        return lv >= 1 && lv <= Math.Max(1, cfg.datachangearray.Count);
    }

    public static bool Exists(string path) => TryParse(path, out _, out _, out _);

    /// <summary>Registers the level templates of every item kind of the item table.</summary>
    public static void RegisterTemplates(ResourceStore store)
    {
        foreach (var cfg in GameConfigManager.instance.ItemConfig.Values)
            for (int lv = 1; lv <= Math.Max(1, cfg.datachangearray.Count); lv++)
            {
                string path = string.Format("Prefabs/Items/{0}/{1}{2}", cfg.id, cfg.fileName, lv);
                if (store.TemplateExists(path)) continue;
                string p = path;
                store.RegisterTemplate(p, parent => Instantiate(p, parent) ?? new SceneObject("missing", parent));
            }
    }

    /// <summary>Makes the model of a template path under a parent; null when no such template.</summary>
    public static SceneObject? Instantiate(string path, Transform? parent)
    {
        if (!TryParse(path, out int itemId, out string targetName, out int lv)) return null;
        var model = new SceneObject(targetName, parent);
        string look = CampusLooks.LookOf(itemId, parent?.sceneObject.GetComponent<ItemLook>()?.look);
        CampusLooks.BuildItemModel(model, look, lv);
        return model;
    }
}

/// <summary>The look an item is drawn with when the map file names one other than its kind's.</summary>
public sealed class ItemLook : Component
{
    public string? look;
}
