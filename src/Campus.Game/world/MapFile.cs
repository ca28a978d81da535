using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Campus.Game.World;

/// <summary>One map scene as written in Maps/map{N}.json (see Maps/README.md).</summary>
public sealed class MapFile
{
    public int format { get; set; }
    public int map { get; set; }
    public string name { get; set; } = "";
    public MapRect? ground { get; set; }
    public MapRect? cameraBounds { get; set; }
    /// <summary>The camera controller's start, zoom limits and how far the bounds widen when zoomed out.</summary>
    public MapCamera? camera { get; set; }
    public List<MapRect> roads { get; set; } = [];
    public MapKits kits { get; set; } = new();
    public List<MapBuilding> buildings { get; set; } = [];
    public List<MapNode> nodes { get; set; } = [];
    /// <summary>The walkable grid of people ("Recast Graph"); room walls and item footprints come from the layout.</summary>
    public MapPeople? people { get; set; }
    /// <summary>The car roads: the way in to the park places ("InPoint Graph") and the way out ("OutPoint Graph").</summary>
    public MapCars? cars { get; set; }

    /// <summary>Where the file was read from, for messages.</summary>
    [JsonIgnore] public string source { get; set; } = "";

    static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    };

    /// <summary>Parses a map file; a malformed file gives a MapFileException naming the file and the fault.</summary>
    public static MapFile Parse(string json, string source)
    {
        MapFile? file;
        try { file = JsonSerializer.Deserialize<MapFile>(json, Options); }
        catch (JsonException ex) { throw new MapFileException($"{source}: not a valid map file ({ex.Message})", ex); }
        if (file == null) throw new MapFileException($"{source}: empty map file");
        file.source = source;
        file.CheckShape();
        return file;
    }

    public static MapFile Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (IOException ex) { throw new MapFileException($"{path}: cannot read the map file ({ex.Message})", ex); }
        catch (UnauthorizedAccessException ex) { throw new MapFileException($"{path}: cannot read the map file ({ex.Message})", ex); }
        return Parse(text, path);
    }

    /// <summary>The structural faults the loader cannot work around: missing or short coordinate arrays.</summary>
    void CheckShape()
    {
        if (format != 1) throw new MapFileException($"{source}: unknown map format {format}");
        if (ground != null) NeedRect(ground, $"{source}: ground");
        if (people != null)
        {
            if (!(people.cell > 0.05f && people.cell <= 2f)) throw new MapFileException($"{source}: people cell {people.cell} outside 0.05..2");
            foreach (var r in people.floors) NeedRect(r, $"{source}: people floors");
            foreach (var r in people.blocks) NeedRect(r, $"{source}: people blocks");
        }
        if (cars != null)
        {
            foreach (var chain in cars.@in) foreach (var p in chain) Need2(p, $"{source}: cars in");
            foreach (var chain in cars.@out) foreach (var p in chain) Need2(p, $"{source}: cars out");
        }
        for (int b = 0; b < buildings.Count; b++)
        {
            var bd = buildings[b];
            string bw = $"{source}: building {b} (id {bd.id})";
            Need2(bd.pos, bw + " pos"); Need2(bd.size, bw + " size");
            for (int r = 0; r < bd.rooms.Count; r++)
            {
                var rm = bd.rooms[r];
                string rw = $"{bw} room {r} (id {rm.id})";
                Need2(rm.pos, rw + " pos"); Need2(rm.size, rw + " size");
                foreach (var p in rm.inPoints) Need2(p, rw + " inPoints");
                foreach (var p in rm.outPoints) Need2(p, rw + " outPoints");
                foreach (var p in rm.queue) Need2(p, rw + " queue");
                for (int i = 0; i < rm.items.Count; i++)
                {
                    var it = rm.items[i];
                    string iw = $"{rw} item {i} (id {it.id})";
                    Need2(it.pos, iw + " pos");
                    foreach (var p in it.queue) Need2(p, iw + " queue");
                    foreach (var pt in it.points) { Need2(pt.walk, iw + " walk"); Need2(pt.act, iw + " act"); }
                }
            }
        }
    }

    static void NeedRect(MapRect? r, string what)
    {
        if (r == null) throw new MapFileException($"{what}: needs min and max");
        Need2(r.min, what + " min"); Need2(r.max, what + " max");
    }

    static void Need2(float[]? v, string what)
    {
        if (v == null || v.Length < 2) throw new MapFileException($"{what}: needs [x, z]");
    }

    /// <summary>The file of a map scene next to the executable.</summary>
    public static string PathOf(int map, string? baseDir = null)
        => System.IO.Path.Combine(baseDir ?? AppContext.BaseDirectory, "Maps", $"map{map}.json");

    /// <summary>Map numbers of every shipped map file, ascending.</summary>
    public static List<int> ShippedMaps(string? baseDir = null)
    {
        var dir = System.IO.Path.Combine(baseDir ?? AppContext.BaseDirectory, "Maps");
        var list = new List<int>();
        if (!Directory.Exists(dir)) return list;
        foreach (var f in Directory.GetFiles(dir, "map*.json"))
        {
            var stem = System.IO.Path.GetFileNameWithoutExtension(f)[3..];
            if (int.TryParse(stem, out int n)) list.Add(n);
        }
        list.Sort();
        return list;
    }
}

public sealed class MapFileException : Exception
{
    public MapFileException(string message, Exception? inner = null) : base(message, inner) { }
}

public sealed class MapRect
{
    public float[] min { get; set; } = [0, 0];
    public float[] max { get; set; } = [0, 0];
}

public sealed class MapCamera
{
    /// <summary>Camera [x, z] when the player has no stored view of the map.</summary>
    public float[]? start { get; set; }
    public float zoom { get; set; }
    public float minZoom { get; set; }
    public float maxZoom { get; set; }
    public float maxExtand { get; set; }
}

/// <summary>
/// The people's walkable grid: its cell size, the areas people may walk (the ground when none are given)
/// and fixed blocks (gate pillars, statues). Rooms add their walls with the door gap, items their footprints.
/// </summary>
public sealed class MapPeople
{
    public float cell { get; set; } = 0.5f;
    public List<MapRect> floors { get; set; } = [];
    public List<MapRect> blocks { get; set; } = [];
}

/// <summary>
/// The car roads as chains of world [x, z] points, each driven in its listed order (one-way); chains that
/// share a point meet there.
/// </summary>
public sealed class MapCars
{
    public List<List<float[]>> @in { get; set; } = [];
    public List<List<float[]>> @out { get; set; } = [];
}

public sealed class MapKits
{
    public List<KitEntry> building { get; set; } = [];
    public List<KitEntry> room { get; set; } = [];
}

/// <summary>A standard child of every building or room: path, what it is, where on the footprint.</summary>
public sealed class KitEntry
{
    public string name { get; set; } = "";
    public string? kind { get; set; }
    public float[]? at { get; set; }
    public float y { get; set; }
}

public sealed class MapBuilding
{
    public int id { get; set; }
    public int index { get; set; }
    public float[] pos { get; set; } = [0, 0];
    public float[] size { get; set; } = [0, 0];
    public bool built { get; set; }
    public List<MapRoom> rooms { get; set; } = [];
    public List<MapNode> nodes { get; set; } = [];
}

public sealed class MapRoom
{
    public int id { get; set; }
    public float[] pos { get; set; } = [0, 0];
    public float[] size { get; set; } = [0, 0];
    public bool built { get; set; }
    public int lv { get; set; }
    public List<float[]> inPoints { get; set; } = [];
    public List<float[]> outPoints { get; set; } = [];
    public List<float[]> queue { get; set; } = [];
    public List<MapItem> items { get; set; } = [];
    public List<MapNode> nodes { get; set; } = [];
}

public sealed class MapItem
{
    public int id { get; set; }
    public float[] pos { get; set; } = [0, 0];
    public float face { get; set; }
    public int lv { get; set; }
    public List<MapPoint> points { get; set; } = [];
    public List<float[]> queue { get; set; } = [];
    public string? look { get; set; }
    public List<MapNode> nodes { get; set; } = [];
}

public sealed class MapPoint
{
    public int role { get; set; }
    public float[] walk { get; set; } = [0, 0];
    public float[] act { get; set; } = [0, 0];
    public float face { get; set; }
}

/// <summary>An extra named object (a spot, or a drawn thing when kind is set).</summary>
public sealed class MapNode
{
    public string name { get; set; } = "";
    public string? kind { get; set; }
    public float[]? pos { get; set; }
    public float y { get; set; }
    public float face { get; set; }
}

internal static class MapMath
{
    public static Vector3 XZ(float[] v, float y = 0f) => new(v[0], y, v[1]);
    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
}
