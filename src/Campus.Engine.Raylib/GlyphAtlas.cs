using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Campus.Engine.Raylib;

/// <summary>
/// The game font's glyphs in GPU atlases, loaded on demand: printable ASCII first, then each batch of
/// new code points as texts show them. New code points add a small page; when pages pile up the newest
/// two are merged at the next frame start (so a merge costs about the size of the small pages, not of
/// every glyph), and nothing is rebuilt while no new text appears.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    internal readonly struct Glyph(int page, Rectangle source, float offsetX, float offsetY, float width, float height, float advance)
    {
        public readonly int Page = page;
        public readonly Rectangle Source = source;
        public readonly float OffsetX = offsetX, OffsetY = offsetY, Width = width, Height = height, Advance = advance;
    }

    public const int BaseSize = 48;
    const int MaxPages = 4;
    readonly byte[]? _fontData;
    readonly List<Font> _pages = new();
    readonly List<int[]> _pageCodepoints = new();
    readonly Dictionary<int, Glyph> _glyphs = new();
    readonly Glyph[] _ascii = new Glyph[128];
    readonly bool[] _hasAscii = new bool[128];
    readonly List<int> _pending = new();
    readonly HashSet<int> _pendingSet = new();
    // Asked for once and not in the font: never asked again (a new page every frame otherwise).
    readonly HashSet<int> _absent = new();
    Font _fallback;
    bool _usingFallback;

    public GlyphAtlas(string fontPath)
    {
        if (File.Exists(fontPath)) _fontData = File.ReadAllBytes(fontPath);
        else Log.Warn($"Font file not found: {fontPath}; using the built-in font (Latin only)");
        var ascii = new List<int>();
        for (int c = 32; c < 127; c++) ascii.Add(c);
        LoadPage(ascii);
    }

    public int PageCount => _pages.Count;
    public int GlyphCount => _glyphs.Count;
    public Texture2D PageTexture(int page) => _pages[page].Texture;

    /// <summary>Makes sure every code point of the text has a glyph, loading a page for new ones.</summary>
    public void Require(string text)
    {
        if (_usingFallback) return;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp < 128 ? _hasAscii[cp] || cp < 32 : _glyphs.ContainsKey(cp) || _absent.Contains(cp)) continue;
            if (_pendingSet.Add(cp)) _pending.Add(cp);
        }
        if (_pending.Count == 0) return;
        var batch = _pending.ToList();
        _pending.Clear();
        _pendingSet.Clear();
        LoadPage(batch);
    }

    public bool TryGet(int codepoint, out Glyph glyph)
    {
        if (codepoint < 128)
        {
            glyph = _ascii[codepoint];
            return _hasAscii[codepoint];
        }
        return _glyphs.TryGetValue(codepoint, out glyph);
    }

    /// <summary>Merges the newest pages while there are too many (call outside drawing).</summary>
    public void Compact()
    {
        if (_usingFallback) return;
        while (_pages.Count > MaxPages)
        {
            int a = _pages.Count - 2, b = _pages.Count - 1;
            var merged = _pageCodepoints[a].Concat(_pageCodepoints[b]).ToList();
            Rlgl.DrawRenderBatchActive();
            RL.UnloadFont(_pages[b]);
            RL.UnloadFont(_pages[a]);
            _pages.RemoveRange(a, 2);
            _pageCodepoints.RemoveRange(a, 2);
            LoadPage(merged);
        }
    }

    void LoadPage(List<int> codepoints)
    {
        if (_fontData == null || _usingFallback)
        {
            if (!_usingFallback) { _fallback = RL.GetFontDefault(); _usingFallback = true; _pages.Add(_fallback); _pageCodepoints.Add([]); }
            AddGlyphs(_fallback, _pages.Count - 1);
            return;
        }
        // Raylib draws what is queued with the current textures before any texture changes.
        Rlgl.DrawRenderBatchActive();
        var arr = codepoints.ToArray();
        var font = RL.LoadFontFromMemory(".ttf", _fontData, BaseSize, arr, arr.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            Log.Warn("Loading glyphs from the font failed; using the built-in font");
            _fallback = RL.GetFontDefault();
            _usingFallback = true;
            _pages.Add(_fallback);
            _pageCodepoints.Add([]);
            AddGlyphs(_fallback, _pages.Count - 1);
            return;
        }
        var tex = font.Texture;
        RL.GenTextureMipmaps(ref tex);
        font.Texture = tex;
        RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        _pages.Add(font);
        _pageCodepoints.Add(arr);
        AddGlyphs(font, _pages.Count - 1);
        foreach (int cp in arr)
            if (cp >= 128 && !_glyphs.ContainsKey(cp)) _absent.Add(cp);
    }

    void AddGlyphs(Font font, int page)
    {
        float scale = font.BaseSize > 0 ? (float)BaseSize / font.BaseSize : 1f;
        int pad = font.GlyphPadding;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var info = font.Glyphs[i];
            var rec = font.Recs[i];
            int cp = info.Value;
            var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
            float adv = info.AdvanceX == 0 ? rec.Width : info.AdvanceX;
            var g = new Glyph(page, src, (info.OffsetX - pad) * scale, (info.OffsetY - pad) * scale,
                (rec.Width + 2 * pad) * scale, (rec.Height + 2 * pad) * scale, adv * scale);
            if (cp >= 0 && cp < 128) { _ascii[cp] = g; _hasAscii[cp] = true; }
            else _glyphs[cp] = g;
        }
    }

    /// <summary>Advance of one code point at the given size (wide fallback for a glyph the font lacks).</summary>
    public float Advance(int codepoint, float size)
        => TryGet(codepoint, out var g) ? g.Advance * size / BaseSize : size * (TextMetrics.IsWide(codepoint) ? 1f : 0.5f);

    public Vector2 Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        Require(text);
        float widest = 0, line = 0;
        int lines = 1;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n') { widest = MathF.Max(widest, line); line = 0; lines++; continue; }
            line += Advance(rune.Value, size);
        }
        return new Vector2(MathF.Max(widest, line), TextMetrics.LineHeight(size) * lines);
    }

    /// <summary>
    /// Queues the text's glyph quads. Text space is pixels at the given size, x right, y down from the
    /// top-left of the first line; origin, axisX and axisY map it to the screen (an affine map, so the
    /// same code draws flat UI text and text lying in the world).
    /// </summary>
    public void Draw(string text, float size, Vector2 origin, Vector2 axisX, Vector2 axisY, Color color, float alignX = 0f)
    {
        if (string.IsNullOrEmpty(text)) return;
        Require(text);
        float scale = size / BaseSize;
        float lineHeight = TextMetrics.LineHeight(size);
        float top = (lineHeight - size) * 0.5f;
        var (r, g, b, a) = color.ToBytes();
        int currentPage = -1;
        int lineStart = 0;
        float y = 0;
        while (lineStart <= text.Length)
        {
            int nl = text.IndexOf('\n', lineStart);
            int lineEnd = nl < 0 ? text.Length : nl;
            var line = text.AsSpan(lineStart, lineEnd - lineStart);
            float x = 0;
            if (alignX != 0f) x = -alignX * MeasureLine(line, size);
            for (int i = 0; i < line.Length; i++)
            {
                int cp = line[i];
                if (char.IsHighSurrogate(line[i]) && i + 1 < line.Length) { cp = char.ConvertToUtf32(line[i], line[i + 1]); i++; }
                if (!TryGet(cp, out var gl)) { x += Advance(cp, size); continue; }
                if (cp != ' ')
                {
                    if (gl.Page != currentPage)
                    {
                        if (currentPage >= 0) Rlgl.End();
                        Rlgl.SetTexture(_pages[gl.Page].Texture.Id);
                        Rlgl.Begin((int)DrawMode.Quads);
                        Rlgl.Color4ub(r, g, b, a);
                        Rlgl.Normal3f(0, 0, 1);
                        currentPage = gl.Page;
                    }
                    float x0 = x + gl.OffsetX * scale, y0 = y + top + gl.OffsetY * scale;
                    float x1 = x0 + gl.Width * scale, y1 = y0 + gl.Height * scale;
                    var tex = _pages[gl.Page].Texture;
                    float u0 = gl.Source.X / tex.Width, v0 = gl.Source.Y / tex.Height;
                    float u1 = (gl.Source.X + gl.Source.Width) / tex.Width, v1 = (gl.Source.Y + gl.Source.Height) / tex.Height;
                    Vert(origin, axisX, axisY, x0, y0, u0, v0);
                    Vert(origin, axisX, axisY, x0, y1, u0, v1);
                    Vert(origin, axisX, axisY, x1, y1, u1, v1);
                    Vert(origin, axisX, axisY, x1, y0, u1, v0);
                }
                x += gl.Advance * scale;
            }
            y += lineHeight;
            if (nl < 0) break;
            lineStart = nl + 1;
        }
        if (currentPage >= 0) { Rlgl.End(); Rlgl.SetTexture(0); }
    }

    float MeasureLine(ReadOnlySpan<char> line, float size)
    {
        float w = 0;
        for (int i = 0; i < line.Length; i++)
        {
            int cp = line[i];
            if (char.IsHighSurrogate(line[i]) && i + 1 < line.Length) { cp = char.ConvertToUtf32(line[i], line[i + 1]); i++; }
            w += Advance(cp, size);
        }
        return w;
    }

    static void Vert(Vector2 o, Vector2 ax, Vector2 ay, float x, float y, float u, float v)
    {
        var p = o + ax * x + ay * y;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public void Dispose()
    {
        // The built-in font belongs to raylib.
        foreach (var p in _pages)
            if (!_usingFallback || p.Texture.Id != _fallback.Texture.Id) RL.UnloadFont(p);
        _pages.Clear();
    }
}
