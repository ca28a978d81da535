/*
 * Wraps another IDraw2D and reorders text against shapes without changing what covers what. Shapes
 * pass straight through after Before has checked them against a coarse screen grid, while Text
 * only stores its call and marks the cells it covers. Flush draws the stored text when a shape
 * touches a marked cell, when the clip changes, or at End. Each Begin needs its End before the
 * next Begin, which does not empty the held list.
 */
using System.Numerics;

namespace Campus.Engine.UI;

/// <summary>
/// Cuts texture switches while the UI draws: text is held back and drawn later, together, unless a later
/// shape would cover it (then the held text goes first) or the clip changes. Shapes and icons all come
/// from the icon atlas, so a screen of panels and labels takes a couple of draw calls instead of one per widget.
/// </summary>
internal sealed class UIBatcher : IDraw2D
{
    readonly List<(string text, Vector2 pos, float size, Color color, Rect bounds)> _held = new();
    IDraw2D _d = new NullDraw2D();

    public IDraw2D Inner => _d;
    public int HeldFlushes { get; private set; }

    public void Begin(IDraw2D inner, Vector2 screen)
    {
        _d = inner; HeldFlushes = 0;
        _cellW = MathF.Max(1, screen.X / GridW); _cellH = MathF.Max(1, screen.Y / GridH);
        // Moving the generation on makes marks from an earlier frame or cell size stale.
        _generation++;
    }
    public void End() => Flush();

    // Cells of the screen covered by held text, stamped with the current generation (a flush moves it on).
    const int GridW = 64, GridH = 36;
    /// <summary>
    /// A cell counts as covered only if its stamp equals _generation, so one increment clears the
    /// whole grid. Counting starts at 1 because new stamps are 0.
    /// </summary>
    readonly int[] _stamp = new int[GridW * GridH];
    int _generation = 1;
    float _cellW = 20, _cellH = 20;

    void Flush()
    {
        if (_held.Count == 0) return;
        HeldFlushes++;
        // Held text is drawn in the order it was added, so overlapping labels keep their order.
        foreach (var h in _held) _d.Text(h.text, h.pos, h.size, h.color);
        _held.Clear();
        _generation++;
    }

    (int x0, int y0, int x1, int y1) Cells(Rect r)
    {
        // On a 1920 by 1080 screen a cell is 30 by 30, so a rectangle from x 100 to 200 covers
        // columns 3 to 6. Parts off the screen fall into the edge cells.
        int x0 = Math.Clamp((int)(r.x / _cellW), 0, GridW - 1), x1 = Math.Clamp((int)(r.xMax / _cellW), 0, GridW - 1);
        int y0 = Math.Clamp((int)(r.y / _cellH), 0, GridH - 1), y1 = Math.Clamp((int)(r.yMax / _cellH), 0, GridH - 1);
        return (x0, y0, x1, y1);
    }

    void Before(Rect r)
    {
        // Must run before the shape is forwarded, or held text would land on top of it. Sharing a
        // cell is enough to flush, even if the two do not quite touch.
        if (_held.Count == 0 || r.width <= 0 || r.height <= 0) return;
        var (x0, y0, x1, y1) = Cells(r);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (_stamp[y * GridW + x] == _generation) { Flush(); return; }
    }

    void Mark(Rect r)
    {
        var (x0, y0, x1, y1) = Cells(r);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++) _stamp[y * GridW + x] = _generation;
    }

    static Rect Around(Vector2 c, float radius) => new(c.X - radius, c.Y - radius, radius * 2, radius * 2);

    public void Rect(Rect rect, Color color) { Before(rect); _d.Rect(rect, color); }
    public void RectLines(Rect rect, float thickness, Color color) { Before(rect); _d.RectLines(rect, thickness, color); }
    public void RoundedRect(Rect rect, float radius, Color color) { Before(rect); _d.RoundedRect(rect, radius, color); }
    public void Circle(Vector2 center, float radius, Color color) { Before(Around(center, radius)); _d.Circle(center, radius, color); }
    public void Sector(Vector2 center, float radius, float s, float e, Color color) { Before(Around(center, radius)); _d.Sector(center, radius, s, e, color); }
    public void Ring(Vector2 center, float i, float o, float s, float e, Color color) { Before(Around(center, o)); _d.Ring(center, i, o, s, e, color); }
    public void Line(Vector2 from, Vector2 to, float thickness, Color color)
    {
        // The padding also gives a level line some height; with none, Before would ignore it as
        // empty.
        Before(new Rect(MathF.Min(from.X, to.X) - thickness, MathF.Min(from.Y, to.Y) - thickness, MathF.Abs(to.X - from.X) + 2 * thickness, MathF.Abs(to.Y - from.Y) + 2 * thickness));
        _d.Line(from, to, thickness, color);
    }
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var min = Vector2.Min(a, Vector2.Min(b, c)); var max = Vector2.Max(a, Vector2.Max(b, c));
        Before(new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y));
        _d.Triangle(a, b, c, color);
    }
    public void Texture(TextureHandle texture, Rect source, Rect dest, Color tint) { Before(dest); _d.Texture(texture, source, dest, tint); }

    /// <summary>
    /// No Before call is needed, since this text joins the list behind the text already held.
    /// </summary>
    public void Text(string text, Vector2 position, float size, Color color)
    {
        var m = _d.MeasureText(text, size);
        var bounds = new Rect(position.X, position.Y, m.X, m.Y);
        _held.Add((text, position, size, color, bounds));
        Mark(bounds);
    }

    public Vector2 MeasureText(string text, float size) => _d.MeasureText(text, size);
    public float LineHeight(float size) => _d.LineHeight(size);
    public void PreloadGlyphs(string text) => _d.PreloadGlyphs(text);
    /// <summary>
    /// Flushing comes first so that held text is drawn under the clip it was issued with; PopClip
    /// keeps the same order.
    /// </summary>
    public void PushClip(Rect rect) { Flush(); _d.PushClip(rect); }
    public void PopClip() { Flush(); _d.PopClip(); }
    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => _d.CreateTexture(width, height, rgba);
    public void DestroyTexture(TextureHandle texture) => _d.DestroyTexture(texture);
}
