/*
 * Converts engine rectangles, colours and texture handles to raylib's types and draws them in
 * screen space as soon as they are asked for. Shapes, textures and text are skipped unless Drawing
 * is set, while measuring, glyph loading and texture creation work at any time. Clips form a stack
 * whose top is already cut by its parents, so the top alone is what the scissor needs. Textures
 * made here live in a dictionary, and a handle only carries the key to it.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Campus.Engine.Raylib;

/// <summary>Screen-space drawing through raylib, with the game font's glyph atlas for text.</summary>
internal sealed unsafe class RaylibDraw2D : IDraw2D
{
    readonly GlyphAtlas _atlas;
    /// <summary>
    /// Keyed by raylib's texture id, the same number a TextureHandle holds.
    /// </summary>
    readonly Dictionary<int, Texture2D> _textures = new();
    readonly List<Rect> _clips = new();

    public RaylibDraw2D(GlyphAtlas atlas) { _atlas = atlas; }

    /// <summary>True between the start and the end of the screen pass; drawing outside it is ignored.</summary>
    internal bool Drawing { get; set; }

    internal static Raylib_cs.Color C(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    static Rectangle R(Rect r) => new(r.x, r.y, r.width, r.height);

    /// <summary>
    /// Segment count for a full circle grows with the radius: 40 gives 30, anything under 16 stays
    /// at 12, and large radii stop at 64.
    /// </summary>
    static int Segments(float radius) => Math.Clamp((int)(radius * 0.75f), 12, 64);

    public void Rect(Rect rect, Color color) { if (Drawing) RL.DrawRectangleRec(R(rect), C(color)); }

    public void RectLines(Rect rect, float thickness, Color color) { if (Drawing) RL.DrawRectangleLinesEx(R(rect), thickness, C(color)); }

    public void RoundedRect(Rect rect, float radius, Color color)
    {
        if (!Drawing) return;
        float shortSide = MathF.Min(rect.width, rect.height);
        if (radius <= 0 || shortSide <= 0) { RL.DrawRectangleRec(R(rect), C(color)); return; }
        // Roundness is a fraction of half the shorter side: radius 10 on a 100x40 rectangle gives
        // 20 / 40 = 0.5, and radius 30 is held at 1. The return above keeps a zero side out of
        // this division.
        float roundness = Math.Clamp(2f * radius / shortSide, 0f, 1f);
        // raylib counts segments per corner here, hence a quarter of the full circle's.
        RL.DrawRectangleRounded(R(rect), roundness, Segments(radius) / 4, C(color));
    }

    public void Circle(Vector2 center, float radius, Color color) { if (Drawing) RL.DrawCircleSector(center, radius, 0, 360, Segments(radius), C(color)); }

    public void Sector(Vector2 center, float radius, float startDegrees, float endDegrees, Color color)
    {
        if (Drawing) RL.DrawCircleSector(center, radius, startDegrees, endDegrees, Segments(radius), C(color));
    }

    public void Ring(Vector2 center, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Color color)
    {
        if (Drawing) RL.DrawRing(center, innerRadius, outerRadius, startDegrees, endDegrees, Segments(outerRadius), C(color));
    }

    public void Line(Vector2 from, Vector2 to, float thickness, Color color) { if (Drawing) RL.DrawLineEx(from, to, thickness, C(color)); }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) { if (Drawing) RL.DrawTriangle(a, b, c, C(color)); }

    public void Texture(TextureHandle texture, Rect source, Rect dest, Color tint)
    {
        // A default handle from a failed CreateTexture has id 0, which is never stored, so it
        // draws nothing.
        if (!Drawing || !_textures.TryGetValue(texture.id, out var t)) return;
        RL.DrawTexturePro(t, R(source), R(dest), Vector2.Zero, 0f, C(tint));
    }

    public void Text(string text, Vector2 position, float size, Color color)
    {
        if (Drawing) _atlas.Draw(text, size, position, Vector2.UnitX, Vector2.UnitY, color);
    }

    public Vector2 MeasureText(string text, float size) => _atlas.Measure(text, size);

    public float LineHeight(float size) => TextMetrics.LineHeight(size);

    public void PreloadGlyphs(string text) => _atlas.Require(text);

    public void PushClip(Rect rect)
    {
        var r = _clips.Count > 0 ? _clips[^1].Intersect(rect) : rect;
        // Kept even when Drawing is false, so pushes and pops stay paired.
        _clips.Add(r);
        if (Drawing) ApplyClip(r);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.RemoveAt(_clips.Count - 1);
        if (!Drawing) return;
        // raylib holds one scissor rectangle and does not nest them, so the parent's must be set
        // again.
        if (_clips.Count > 0) ApplyClip(_clips[^1]);
        else RL.EndScissorMode();
    }

    static void ApplyClip(Rect r)
        => RL.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(r.y), Math.Max(0, (int)MathF.Ceiling(r.width)), Math.Max(0, (int)MathF.Ceiling(r.height)));

    /// <summary>Drops clips a layer forgot to pop, so they do not leak into the next frame.</summary>
    internal void ResetClips()
    {
        if (_clips.Count > 0) RL.EndScissorMode();
        _clips.Clear();
    }

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) return default;
        // Allocates width * height * 4 bytes on raylib's side, which the copy below fills and
        // UnloadImage frees; surplus input bytes are ignored.
        var img = RL.GenImageColor(width, height, new Raylib_cs.Color(0, 0, 0, 0));
        fixed (byte* src = rgba)
            Buffer.MemoryCopy(src, img.Data, (long)width * height * 4, (long)width * height * 4);
        var tex = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        if (tex.Id == 0) return default;
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        _textures[(int)tex.Id] = tex;
        return new TextureHandle((int)tex.Id, width, height);
    }

    public void DestroyTexture(TextureHandle texture)
    {
        if (!_textures.Remove(texture.id, out var t)) return;
        // Draws already queued may still use this texture, so they must reach the GPU before it is
        // deleted.
        Rlgl.DrawRenderBatchActive();
        RL.UnloadTexture(t);
    }

    internal void Dispose()
    {
        // Needs the graphics context, so it must run before the window closes.
        foreach (var t in _textures.Values) RL.UnloadTexture(t);
        _textures.Clear();
    }
}
