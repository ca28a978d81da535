using System.Numerics;

namespace Campus.Engine;

/// <summary>A screen rectangle in pixels from the top-left corner, y down.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 position => new(x, y);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    public Rect Intersect(Rect o)
    {
        float x0 = MathF.Max(x, o.x), y0 = MathF.Max(y, o.y);
        float x1 = MathF.Min(xMax, o.xMax), y1 = MathF.Min(yMax, o.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}

/// <summary>A texture made by the drawing backend; id 0 is "none".</summary>
public readonly record struct TextureHandle(int id, int width, int height)
{
    public bool IsValid => id > 0;
}

/// <summary>
/// Screen-space drawing for the UI and overlays, in pixels from the top-left corner.
/// Text size is the font size in pixels; angles are degrees from +x, clockwise on screen.
/// Measuring works at any time, drawing only while a screen layer draws.
/// </summary>
public interface IDraw2D
{
    void Rect(Rect rect, Color color);
    void RectLines(Rect rect, float thickness, Color color);
    void RoundedRect(Rect rect, float radius, Color color);
    void Circle(Vector2 center, float radius, Color color);
    void Sector(Vector2 center, float radius, float startDegrees, float endDegrees, Color color);
    void Ring(Vector2 center, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Color color);
    void Line(Vector2 from, Vector2 to, float thickness, Color color);
    void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color);
    void Texture(TextureHandle texture, Rect source, Rect dest, Color tint);

    /// <summary>Draws text with its top-left corner at position; '\n' starts a new line.</summary>
    void Text(string text, Vector2 position, float size, Color color);
    /// <summary>Width of the widest line and height of all lines.</summary>
    Vector2 MeasureText(string text, float size);
    float LineHeight(float size);
    /// <summary>Makes the glyphs of a text ready ahead of use (e.g. all texts of a language).</summary>
    void PreloadGlyphs(string text);

    /// <summary>Clips drawing to the rectangle, intersected with the clip already in force.</summary>
    void PushClip(Rect rect);
    void PopClip();

    /// <summary>A texture from RGBA bytes, row by row from the top.</summary>
    TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba);
    void DestroyTexture(TextureHandle texture);
}

/// <summary>Draws nothing; measures text as the shipped font roughly does (wide glyphs for CJK).</summary>
public sealed class NullDraw2D : IDraw2D
{
    int _nextTexture = 1;
    int _clipDepth;

    public int ClipDepth => _clipDepth;

    public void Rect(Rect rect, Color color) { }
    public void RectLines(Rect rect, float thickness, Color color) { }
    public void RoundedRect(Rect rect, float radius, Color color) { }
    public void Circle(Vector2 center, float radius, Color color) { }
    public void Sector(Vector2 center, float radius, float startDegrees, float endDegrees, Color color) { }
    public void Ring(Vector2 center, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Color color) { }
    public void Line(Vector2 from, Vector2 to, float thickness, Color color) { }
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
    public void Texture(TextureHandle texture, Rect source, Rect dest, Color tint) { }
    public void Text(string text, Vector2 position, float size, Color color) { }
    public void PreloadGlyphs(string text) { }
    public void PushClip(Rect rect) => _clipDepth++;
    public void PopClip() { if (_clipDepth > 0) _clipDepth--; }
    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => new(_nextTexture++, width, height);
    public void DestroyTexture(TextureHandle texture) { }

    public float LineHeight(float size) => TextMetrics.LineHeight(size);

    public Vector2 MeasureText(string text, float size) => TextMetrics.Estimate(text, size);
}

/// <summary>Shared text layout numbers, so the window and the null backend agree on line height.</summary>
public static class TextMetrics
{
    public const float LineSpacing = 1.2f;

    public static float LineHeight(float size) => size * LineSpacing;

    public static bool IsWide(int codepoint)
        => codepoint >= 0x1100 && (codepoint <= 0x115F || (codepoint >= 0x2E80 && codepoint <= 0xA4CF)
           || (codepoint >= 0xAC00 && codepoint <= 0xD7A3) || (codepoint >= 0xF900 && codepoint <= 0xFAFF)
           || (codepoint >= 0xFF00 && codepoint <= 0xFF60) || (codepoint >= 0xFFE0 && codepoint <= 0xFFE6));

    /// <summary>An estimate without a font: half an em for narrow glyphs, a full em for wide ones.</summary>
    public static Vector2 Estimate(string text, float size)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        float widest = 0, line = 0;
        int lines = 1;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n') { widest = MathF.Max(widest, line); line = 0; lines++; continue; }
            line += size * (IsWide(rune.Value) ? 1f : 0.5f);
        }
        return new Vector2(MathF.Max(widest, line), LineHeight(size) * lines);
    }
}
