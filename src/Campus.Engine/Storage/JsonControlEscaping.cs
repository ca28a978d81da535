using System.Globalization;
using System.Text;

namespace Campus.Engine;

/// <summary>
/// JSON text with only the quote, the backslash and control characters escaped. The framework's relaxed
/// encoder also writes characters outside the Basic Multilingual Plane (emoji) and a few others as \u
/// escapes; this turns those back into the characters, so the file holds every text as it is.
/// </summary>
public static class JsonControlEscaping
{
    /// <summary>Rewrites the \u escapes of JSON text written by a serializer; other escapes stay.</summary>
    public static string Relax(string json)
    {
        int at = json.IndexOf("\\u", StringComparison.Ordinal);
        if (at < 0) return json;
        var sb = new StringBuilder(json.Length);
        int i = 0;
        while (i < json.Length)
        {
            char c = json[i];
            if (c != '\\' || i + 1 >= json.Length) { sb.Append(c); i++; continue; }
            // Outside strings a serializer writes no backslash, so every backslash starts an escape.
            if (json[i + 1] != 'u' || !Hex(json, i + 2, out int u))
            {
                sb.Append(c).Append(json[i + 1]);
                i += 2;
                continue;
            }
            if (char.IsHighSurrogate((char)u) && i + 12 <= json.Length && json[i + 6] == '\\' && json[i + 7] == 'u'
                && Hex(json, i + 8, out int low) && char.IsLowSurrogate((char)low))
            {
                sb.Append((char)u).Append((char)low);
                i += 12;
                continue;
            }
            if (KeepEscaped(u)) sb.Append(json, i, 6);
            else sb.Append((char)u);
            i += 6;
        }
        return sb.ToString();
    }

    // Controls, the two characters JSON needs escaped, and a surrogate without its partner stay escaped.
    static bool KeepEscaped(int u) => char.IsControl((char)u) || u == '"' || u == '\\' || char.IsSurrogate((char)u);

    static bool Hex(string s, int from, out int value)
    {
        value = 0;
        return from + 4 <= s.Length
               && int.TryParse(s.AsSpan(from, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value);
    }
}
