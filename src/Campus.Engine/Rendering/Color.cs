/*
 * Holds a colour as four floats and converts it to and from bytes and hex text. Hex parsing goes
 * through FromBytes, and ToHex and ToString go through ToBytes. Arithmetic and the constructor
 * don't limit channels, so a product may exceed 1 until ToByte clamps it.
 */
using System.Globalization;

namespace Campus.Engine;

/// <summary>An RGBA colour with channels in 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    /// <summary>
    /// Alpha defaults to 1 only here; default(Color) skips this constructor and is transparent
    /// black.
    /// </summary>
    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static Color White => new(1, 1, 1);
    public static Color Black => new(0, 0, 0);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0);
    public static Color Green => new(0, 1, 0);
    public static Color Blue => new(0, 0, 1);
    public static Color Yellow => new(1, 0.92f, 0.016f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        // Callers that ignore a false result get white.
        color = White;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim();
        if (s.StartsWith('#')) s = s[1..];
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits lack alpha, so they move up one byte and gain FF: FF8000 becomes FF8000FF,
        // matching the eight-digit layout unpacked below.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static Color FromHex(string text)
        => TryParseHex(text, out var c) ? c : throw new FormatException($"Not a colour: '{text}'");

    public readonly string ToHex()
    {
        var (R, G, B, A) = ToBytes();
        // Alpha is left out when it rounds to 255, so 0.999 is dropped too; TryParseHex then
        // restores it as fully opaque.
        return A == 255 ? $"#{R:X2}{G:X2}{B:X2}" : $"#{R:X2}{G:X2}{B:X2}{A:X2}";
    }

    public readonly (byte r, byte g, byte b, byte a) ToBytes()
        => (ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>
    /// Rounds before clamping: 0.5 gives 127.5, then 128, while 1.2 gives 306, then 255.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>Moves the colour toward white by t (0..1), keeping alpha.</summary>
    public readonly Color Brighten(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(r + (1 - r) * t, g + (1 - g) * t, b + (1 - b) * t, a);
    }

    public static Color Lerp(Color x, Color y, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Scales brightness only; alpha stays, unlike the colour product above.
    /// </summary>
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a);

    /// <summary>
    /// Compares exact floats, so 0.5 and 128/255 differ although both print as 80.
    /// </summary>
    public readonly bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    public override readonly string ToString() => ToHex();
}
