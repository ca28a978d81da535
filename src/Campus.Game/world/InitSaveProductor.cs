using System.Text.Json;
using Campus.Game.World;

namespace Objects;

/// <summary>
/// Writes the new-game template (Config/initSaveConfig.json) from the map files: maps 1 to 4 in order,
/// each map's buildings, rooms and items in scene order with their start state. A new player starts
/// as new: the start wallet on the root, every map's money 0, the tutorial at step 1, the offline hour
/// unset (-100), no tasks.
/// </summary>
public sealed class InitSaveProductor
{
    public const float StartMoney = 1500f;
    public const float StartDiamond = 50f;
    public const int StartGuideStep = 1;
    public const int NoOfflineHour = -100;
    public static readonly int[] MapOrder = [1, 2, 3, 4];

    public SaveData data = new();

    /// <summary>Reads a template text (to edit it further).</summary>
    public void LoadInitJson(string text)
    {
        if (!SaveDataJson.TryDeserialize(text, out var parsed, out var error) || parsed == null)
            throw new InvalidDataException("initSaveConfig: " + (error.Length > 0 ? error : "empty"));
        data = parsed;
    }

    /// <summary>A fresh template from the map files; a map without a file gets an empty campus.</summary>
    public void LoadSceneData(IReadOnlyDictionary<int, MapFile> maps)
    {
        data = new SaveData
        {
            money = StartMoney,
            diamond = StartDiamond,
            guideStepId = StartGuideStep,
            offLineHour = NoOfflineHour,
            offLineTime = "",
        };
        foreach (int id in MapOrder)
        {
            var map = new MapData
            {
                id = id,
                money = 0,
                isUnLocked = id == 1 ? 1 : 0,
                graduationNum = 0,
                doubleIncomeTime = 0,
            };
            if (maps.TryGetValue(id, out var file)) map.buildings = Campus(file);
            data.maps.Add(map);
        }
    }

    public static List<BuildingData> Campus(MapFile file)
    {
        var list = new List<BuildingData>();
        foreach (var b in file.buildings)
        {
            var bd = new BuildingData { id = b.id, isBuilt = b.built ? 1 : 0 };
            foreach (var r in b.rooms)
            {
                var rd = new RoomData { id = r.id, isBuilt = r.built ? 1 : 0, Lv = r.built ? r.lv : 0 };
                foreach (var it in r.items) rd.items.Add(new ItemData { id = it.id, Lv = it.lv });
                bd.rooms.Add(rd);
            }
            list.Add(bd);
        }
        return list;
    }

    static readonly JsonSerializerOptions Indented = new(SaveDataJson.Options) { WriteIndented = true };

    /// <summary>The template as indented save JSON.</summary>
    public string SaveInitJson() => JsonSerializer.Serialize(data, Indented) + "\n";

    /// <summary>Loads every map file of a folder by its number (map1.json = map 1).</summary>
    public static Dictionary<int, MapFile> LoadMaps(string mapsDir)
    {
        var maps = new Dictionary<int, MapFile>();
        foreach (int n in MapFile.ShippedMaps(Path.GetDirectoryName(mapsDir.TrimEnd('/', '\\'))))
            maps[n] = MapFile.Load(Path.Combine(mapsDir, $"map{n}.json"));
        return maps;
    }
}
