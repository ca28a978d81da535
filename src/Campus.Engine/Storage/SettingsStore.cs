/*
 * Keeps typed settings in one dictionary and turns them to and from a JSON object for the base
 * class to store. The setters go through Set, which marks the store dirty only on a real change,
 * and the deletes do so only when something was removed. Save then writes the whole dictionary
 * through the base class's Persist. Serialize and Deserialize must agree on the shape, where each
 * key maps to an object whose property name ("int", "float" or "string") tells the kind.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Campus.Engine;

/// <summary>
/// Small player settings by key: int, float or string. A key holds one kind; reading it as another
/// kind gives the default. Changes are kept in memory and written by Save, by the engine's periodic
/// flush, and on pause and quit.
/// </summary>
public sealed class SettingsStore : PersistentStore
{
    public const string Kind = "settings";

    enum ValueKind : byte { Int, Float, String }

    /// <summary>
    /// Only the field that matches Kind carries data; the others stay 0 or null. Set relies on this
    /// when it compares all the fields to detect an unchanged value.
    /// </summary>
    readonly struct Value(ValueKind kind, int i, float f, string? s)
    {
        public readonly ValueKind Kind = kind;
        public readonly int Int = i;
        public readonly float Float = f;
        public readonly string? String = s;
    }

    readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);

    public SettingsStore(IStoreMedium medium) : base(medium, Kind) { }

    public static SettingsStore OpenFile(string path) => new(new FileStoreMedium(path));
    public static SettingsStore InMemory() => new(new MemoryStoreMedium("settings"));

    public int Count => _values.Count;
    public IEnumerable<string> Keys => _values.Keys;

    public int GetInt(string key, int defaultValue = 0)
        => _values.TryGetValue(key, out var v) && v.Kind == ValueKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => _values.TryGetValue(key, out var v) && v.Kind == ValueKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => _values.TryGetValue(key, out var v) && v.Kind == ValueKind.String ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Value(ValueKind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new Value(ValueKind.Float, 0, value, null));
    /// <summary>
    /// Null is refused here, and again in Deserialize, because GetString returns the text of a
    /// String value as non-null.
    /// </summary>
    public void SetString(string key, string value)
        => Set(key, new Value(ValueKind.String, 0, 0, value ?? throw new ArgumentNullException(nameof(value))));

    /// <summary>
    /// Setting 5 twice as an int dirties the store once. Setting 5f under the same key then
    /// replaces the entry, since the kind differs, and GetInt gives its default from there on.
    /// </summary>
    void Set(string key, Value v)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Equals treats NaN as equal to NaN, where == would not, so storing NaN again does not
        // cause another write.
        if (_values.TryGetValue(key, out var old) && old.Kind == v.Kind && old.Int == v.Int
            && old.Float.Equals(v.Float) && old.String == v.String) return;
        _values[key] = v;
        IsDirty = true;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        IsDirty = true;
    }

    /// <summary>Writes pending changes now. False (and logged) when the file could not be written.</summary>
    public bool Save() => !IsDirty || Persist();

    protected override void ClearValues() => _values.Clear();

    protected override string Serialize()
    {
        using var ms = new MemoryStream();
        // The inner using ends before ms is read, because disposing the writer flushes its
        // buffered text into the stream.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (key, v) in _values)
            {
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case ValueKind.Int: w.WriteNumber("int", v.Int); break;
                    case ValueKind.Float:
                        // JSON has no number for NaN or the infinities and WriteNumber throws on
                        // them, so they are written as text, such as "NaN", and Deserialize parses
                        // that text back with the same culture.
                        if (float.IsFinite(v.Float)) w.WriteNumber("float", v.Float);
                        else w.WriteString("float", v.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default: w.WriteString("string", v.String); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>
    /// Entries go into _values as they are read, so an exception part way leaves the earlier ones
    /// there. IsDirty is not touched, as loaded values are not changes.
    /// </summary>
    protected override void Deserialize(string payload)
    {
        using var doc = JsonDocument.Parse(payload);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("settings are not an object");
        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            var e = entry.Value;
            if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"setting '{entry.Name}' is not an object");
            // The first property found decides the kind, in the order int, float, string:
            // {"int":3,"float":1.5} loads as the int 3. GetInt32 throws when the number is not a
            // whole one in int range.
            if (e.TryGetProperty("int", out var i)) _values[entry.Name] = new Value(ValueKind.Int, i.GetInt32(), 0, null);
            else if (e.TryGetProperty("float", out var f))
                _values[entry.Name] = new Value(ValueKind.Float, 0, f.ValueKind == JsonValueKind.String
                    ? float.Parse(f.GetString()!, CultureInfo.InvariantCulture) : f.GetSingle(), null);
            else if (e.TryGetProperty("string", out var s))
                _values[entry.Name] = new Value(ValueKind.String, 0, 0, s.GetString() ?? throw new FormatException($"setting '{entry.Name}' is null"));
            else throw new FormatException($"setting '{entry.Name}' has no value");
        }
    }
}
