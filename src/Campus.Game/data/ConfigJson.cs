using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Campus.Engine;

namespace QJ.Data;

/// <summary>A table that could not be loaded: which table, which row (0 when the whole text is bad) and why.</summary>
public sealed class ConfigLoadException : Exception
{
    public string Table { get; }
    public int Row { get; }

    public ConfigLoadException(string table, int row, string message, Exception? inner = null)
        : base(row > 0 ? $"config table \"{table}\", row {row}: {message}" : $"config table \"{table}\": {message}", inner)
    {
        Table = table;
        Row = row;
    }
}

/// <summary>Where the table texts come from: the host's resources (tests may swap the reader).</summary>
public static class ConfigText
{
    /// <summary>Reads the text of a resource path such as "Config/roomConfig"; null when it does not exist.</summary>
    public static Func<string, string?> Reader { get; set; } = ReadResource;

    /// <summary>The host's resources; without a host, the file beside the executable.</summary>
    public static string? ReadResource(string path) =>
        EngineHost.HasCurrent ? Resources.LoadText(path) : ReadBesideExecutable(path);

    public static string? ReadBesideExecutable(string path)
    {
        var file = Path.Combine(AppContext.BaseDirectory, path + ".json");
        return File.Exists(file) ? File.ReadAllText(file) : null;
    }
}

/// <summary>
/// Parses a table: one JSON array of rows. Keys must match member names exactly; unknown keys are
/// ignored (or rejected when asked, to catch typos in shipped content). A JSON null or a missing key
/// leaves a member at its empty default, so no row ever carries a null text, list or record.
/// </summary>
internal static class ConfigJson
{
    static readonly JsonSerializerOptions Lenient = MakeOptions(JsonUnmappedMemberHandling.Skip);
    static readonly JsonSerializerOptions Strict = MakeOptions(JsonUnmappedMemberHandling.Disallow);

    static readonly JsonDocumentOptions DocOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    static JsonSerializerOptions MakeOptions(JsonUnmappedMemberHandling unmapped)
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            UnmappedMemberHandling = unmapped,
            AllowDuplicateProperties = false,
        };
        o.Converters.Add(new WholeNumberIntConverter());
        return o;
    }

    public static List<T> ParseTable<T>(string table, string? text, bool rejectUnknownKeys = false) where T : class, new()
    {
        if (text is null)
            throw new ConfigLoadException(table, 0, "resource not found");

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, DocOptions);
        }
        catch (JsonException e)
        {
            throw new ConfigLoadException(table, 0, e.LineNumber is { } line ? $"not valid JSON at line {line + 1} ({e.Message})" : $"not valid JSON ({e.Message})", e);
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
                throw new ConfigLoadException(table, 0, $"expected a JSON array of rows, found {doc.RootElement.ValueKind}");

            var options = rejectUnknownKeys ? Strict : Lenient;
            var rows = new List<T>(doc.RootElement.GetArrayLength());
            int n = 0;
            foreach (var element in doc.RootElement.EnumerateArray())
            {
                n++;
                if (element.ValueKind != JsonValueKind.Object)
                    throw new ConfigLoadException(table, n, $"expected a JSON object, found {element.ValueKind}");
                T? row;
                try
                {
                    row = element.Deserialize<T>(options);
                }
                catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or OverflowException)
                {
                    var at = e is JsonException { Path: { } path } && !e.Message.Contains("Path:") ? $" (at {path})" : "";
                    throw new ConfigLoadException(table, n, $"{DescribeRow(element)}{e.Message}{at}", e);
                }
                rows.Add(FillEmpty(row ?? new T()));
            }
            return rows;
        }
    }

    /// <summary>A deep copy made through the same reader and writer.</summary>
    public static T Copy<T>(T row) where T : class, new()
    {
        var text = JsonSerializer.Serialize(row, Lenient);
        return FillEmpty(JsonSerializer.Deserialize<T>(text, Lenient) ?? new T());
    }

    static string DescribeRow(JsonElement row)
    {
        foreach (var p in row.EnumerateObject())
            return $"(first field {p.Name} = {Shorten(p.Value.GetRawText())}) ";
        return "";
    }

    static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";

    // Replaces nulls left by JSON null values with empty texts, lists and records, all the way down.
    static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    internal static T FillEmpty<T>(T row) where T : class
    {
        FillObject(row);
        return row;
    }

    static void FillObject(object obj)
    {
        var fields = FieldCache.GetOrAdd(obj.GetType(), t => t.GetFields(BindingFlags.Public | BindingFlags.Instance));
        foreach (var f in fields)
        {
            var value = f.GetValue(obj);
            var type = f.FieldType;
            if (value is null)
            {
                value = EmptyOf(type);
                if (value is null) continue;
                f.SetValue(obj, value);
            }
            FillChildren(value, type);
        }
    }

    static void FillChildren(object value, Type type)
    {
        if (type == typeof(string) || type.IsValueType) return;
        if (type.IsArray)
        {
            var el = type.GetElementType()!;
            if (IsRecord(el))
            {
                var arr = (Array)value;
                for (int i = 0; i < arr.Length; i++)
                {
                    var item = arr.GetValue(i);
                    if (item is null) { item = Activator.CreateInstance(el)!; arr.SetValue(item, i); }
                    FillObject(item);
                }
            }
            return;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var el = type.GetGenericArguments()[0];
            if (IsRecord(el))
            {
                var list = (System.Collections.IList)value;
                for (int i = 0; i < list.Count; i++)
                {
                    var item = list[i];
                    if (item is null) { item = Activator.CreateInstance(el)!; list[i] = item; }
                    FillObject(item);
                }
            }
            return;
        }
        if (IsRecord(type)) FillObject(value);
    }

    static bool IsRecord(Type t) => t.IsClass && t != typeof(string) && t.Namespace == typeof(ConfigJson).Namespace;

    static object? EmptyOf(Type type)
    {
        if (type == typeof(string)) return "";
        if (type.IsArray) return Array.CreateInstance(type.GetElementType()!, 0);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return Activator.CreateInstance(type);
        if (IsRecord(type)) return Activator.CreateInstance(type);
        return null;
    }

    /// <summary>An int member also takes a number written with a fraction of zero (3.0), as table tools often write them.</summary>
    sealed class WholeNumberIntConverter : JsonConverter<int>
    {
        public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.Number)
                throw new JsonException($"expected a number, found {reader.TokenType}");
            if (reader.TryGetInt32(out int i)) return i;
            if (reader.TryGetDouble(out double d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
                return (int)d;
            throw new JsonException($"expected a 32-bit integer, found {System.Text.Encoding.UTF8.GetString(reader.ValueSpan)}");
        }

        public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) =>
            writer.WriteNumberValue(value);
    }
}
