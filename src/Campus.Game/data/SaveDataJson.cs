using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Campus.Engine;

namespace QJ.Data;

/// <summary>
/// The save's JSON text: compact, member names as keys, numbers for enumerations, string keys for
/// maps, text written as it is (Chinese and emoji alike; only the quote, the backslash and controls are
/// escaped), floats written so that they read back to the same value.
/// </summary>
public static class SaveDataJson
{
    public static readonly JsonSerializerOptions Options = CreateOptions();

    static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            // Escapes what JSON needs plus a few code points (emoji among them) that Serialize writes back
            // as characters: only the quote, the backslash and controls stay escaped.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            NumberHandling = JsonNumberHandling.Strict,
            PropertyNameCaseInsensitive = false,
            ReadCommentHandling = JsonCommentHandling.Disallow,
            AllowTrailingCommas = false,
            MaxDepth = 64,
        };
        o.Converters.Add(new FiniteFloatConverter());
        o.Converters.Add(new FiniteDoubleConverter());
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }

    public static string Serialize<T>(T value) => JsonControlEscaping.Relax(JsonSerializer.Serialize(value, Options));

    /// <summary>Reads a whole save. False with a reason when the text is not a save; a text that holds
    /// nothing (empty, blank or the literal null) reads as <c>null</c> data with true.</summary>
    public static bool TryDeserialize(string? text, out SaveData? data, out string error)
    {
        data = null;
        error = "";
        if (string.IsNullOrWhiteSpace(text)) return true;
        try
        {
            data = JsonSerializer.Deserialize<SaveData>(text, Options);
            data?.Normalize();
            return true;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException
                                       or OverflowException or NotSupportedException or ArgumentException)
        {
            data = null;
            error = ex.Message;
            return false;
        }
    }

    /// <summary>Reads any save record (tests and tools); throws on a bad text.</summary>
    public static T? Deserialize<T>(string text) => JsonSerializer.Deserialize<T>(text, Options);

    /// <summary>JSON has no NaN or infinity; writing one would fail the whole save, so it is written as 0.</summary>
    sealed class FiniteFloatConverter : JsonConverter<float>
    {
        public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.Number)
                throw new JsonException($"A number was expected, found {reader.TokenType}");
            if (!reader.TryGetSingle(out float v) || !float.IsFinite(v))
                throw new JsonException("A number out of the float range");
            return v;
        }

        public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options)
        {
            if (!float.IsFinite(value))
            {
                Log.Warn("A non-finite number in the save was written as 0");
                value = 0;
            }
            writer.WriteNumberValue(value);
        }
    }
}

/// <summary>The same for the double members (the wallet).</summary>
sealed class FiniteDoubleConverter : JsonConverter<double>
{
    public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.Number)
            throw new JsonException($"A number was expected, found {reader.TokenType}");
        if (!reader.TryGetDouble(out double v) || !double.IsFinite(v))
            throw new JsonException("A number out of the double range");
        return v;
    }

    public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options)
    {
        if (!double.IsFinite(value))
        {
            Log.Warn("A non-finite number in the save was written as 0");
            value = 0;
        }
        writer.WriteNumberValue(value);
    }
}

/// <summary>Keys matched ignoring case to the constructor's bid, bidx, ridx.</summary>
public sealed class BulidIndexJsonConverter : JsonConverter<BulidIndex>
{
    public override BulidIndex? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("buildMassage must be an object");
        int bid = 0, bidx = 0, ridx = 0;
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndObject) return new BulidIndex(bid, bidx, ridx);
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("Bad buildMassage");
            string name = reader.GetString() ?? "";
            reader.Read();
            if (name.Equals("bid", StringComparison.OrdinalIgnoreCase)) bid = ReadInt(ref reader);
            else if (name.Equals("bidx", StringComparison.OrdinalIgnoreCase)) bidx = ReadInt(ref reader);
            else if (name.Equals("ridx", StringComparison.OrdinalIgnoreCase)) ridx = ReadInt(ref reader);
            else reader.Skip();
        }
        throw new JsonException("Unterminated buildMassage");
    }

    static int ReadInt(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int v))
            throw new JsonException("buildMassage needs whole numbers");
        return v;
    }

    public override void Write(Utf8JsonWriter writer, BulidIndex value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("bId", value.bId);
        writer.WriteNumber("bIdx", value.bIdx);
        writer.WriteNumber("rIdx", value.rIdx);
        writer.WriteEndObject();
    }
}
