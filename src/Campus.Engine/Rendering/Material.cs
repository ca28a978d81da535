namespace Campus.Engine;

/// <summary>
/// A named surface look shared by renderers: colour, a highlight (0..1 toward white, used by blink
/// and level-up looks) and free float properties that game looks read. Changing a shared material
/// changes every renderer that uses it.
/// </summary>
public sealed class Material
{
    readonly Dictionary<string, float> _floats = new();

    public Material(string name, Color color)
    {
        this.name = name;
        this.color = color;
    }

    /// <summary>A copy with its own properties (what a renderer's own instance starts from).</summary>
    public Material(Material source)
    {
        name = source.name;
        color = source.color;
        highlight = source.highlight;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
    }

    public string name { get; set; }
    public Color color { get; set; }
    /// <summary>How far the drawn colour moves toward white, 0..1.</summary>
    public float highlight { get; set; }

    public void SetFloat(string property, float value) => _floats[property] = value;
    public float GetFloat(string property) => _floats.TryGetValue(property, out var v) ? v : 0f;
    public bool HasProperty(string property) => _floats.ContainsKey(property);

    public override string ToString() => $"Material({name})";
}

/// <summary>Materials by name ("Material/Student/..."), one shared instance per name.</summary>
public sealed class MaterialLibrary
{
    readonly Dictionary<string, Material> _byName = new(StringComparer.Ordinal);

    public int Count => _byName.Count;

    /// <summary>Adds or replaces the material under its name.</summary>
    public Material Register(Material material)
    {
        _byName[material.name] = material;
        return material;
    }

    public Material Register(string name, Color color) => Register(new Material(name, color));

    public Material? Find(string name) => _byName.TryGetValue(name, out var m) ? m : null;

    public bool Contains(string name) => _byName.ContainsKey(name);

    /// <summary>The named material, created with the fallback colour when it is not registered yet.</summary>
    public Material GetOrCreate(string name, Color fallback)
        => _byName.TryGetValue(name, out var m) ? m : Register(new Material(name, fallback));
}
