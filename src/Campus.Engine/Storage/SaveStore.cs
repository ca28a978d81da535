using System.Text;
using System.Text.Json;

namespace Campus.Engine;

/// <summary>
/// Saved game texts by key (a JSON text each). Every write and delete reaches the file at once,
/// atomically, with the previous file kept as the backup.
/// </summary>
public sealed class SaveStore : PersistentStore
{
    public const string Kind = "save";

    readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public SaveStore(IStoreMedium medium) : base(medium, Kind) { }

    public static SaveStore OpenFile(string path) => new(new FileStoreMedium(path));
    public static SaveStore InMemory() => new(new MemoryStoreMedium("save"));

    public IEnumerable<string> Keys => _values.Keys;

    public bool Has(string key) => _values.ContainsKey(key);

    /// <summary>The stored text, or null when the key is absent.</summary>
    public string? Read(string key) => _values.TryGetValue(key, out var v) ? v : null;

    /// <summary>Stores the text under the key and writes the file. False (logged) when it could not be
    /// written; the value is still kept in memory and goes out with the next successful write.</summary>
    public bool Write(string key, string json)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(json);
        _values[key] = json;
        IsDirty = true;
        return Persist();
    }

    /// <summary>Stores the text under the key and writes the file on the worker (the hourly save): the
    /// snapshot is taken now, the disk work does not hold up the frame. False (logged) when writes are held.</summary>
    public bool WriteInBackground(string key, string json)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(json);
        _values[key] = json;
        IsDirty = true;
        return PersistInBackground();
    }

    /// <summary>Stores the text under the key without writing the file: it reaches the file with the next
    /// write, together with that write's own change. Lets two changes land in one atomic write.</summary>
    public void Stage(string key, string json)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(json);
        _values[key] = json;
        IsDirty = true;
    }

    public bool Delete(string key)
    {
        if (!_values.Remove(key)) return true;
        IsDirty = true;
        return Persist();
    }

    /// <summary>The values held by the backup file (the previous version), without touching the current
    /// ones; null when there is no sound backup.</summary>
    public IReadOnlyDictionary<string, string>? ReadBackupValues()
    {
        CompleteBackgroundWrites();
        string? payload = ReadBackupPayload();
        if (payload == null) return null;
        try { return ParseValues(payload); }
        catch (Exception ex) when (ex is FormatException or JsonException) { return null; }
    }

    /// <summary>Retries a write that failed earlier.</summary>
    public bool Flush() => !IsDirty || Persist();

    protected override void ClearValues() => _values.Clear();

    protected override string Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (key, v) in _values) w.WriteString(key, v);
            w.WriteEndObject();
        }
        return JsonControlEscaping.Relax(Encoding.UTF8.GetString(ms.ToArray()));
    }

    protected override void Deserialize(string payload)
    {
        foreach (var (key, v) in ParseValues(payload)) _values[key] = v;
    }

    static Dictionary<string, string> ParseValues(string payload)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        using var doc = JsonDocument.Parse(payload);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("saves are not an object");
        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.String) throw new FormatException($"save '{entry.Name}' is not a text");
            values[entry.Name] = entry.Value.GetString()!;
        }
        return values;
    }
}
