/*
 * Sprites given as lists of simple shapes become pixels here and are drawn from a shared texture.
 * AtlasPage.Add takes a cell, and Raster tests sample points with SpriteOp.Covers inside the box
 * from SpriteOp.Bounds, blending each shape over the earlier ones. Sprite.Draw asks its page for
 * the texture, which is uploaded again only when pixels, drawing target or handle require it, and
 * puts the label on top. A sprite's page and source belong together, since source is measured in
 * that page's pixels.
 */
using System.Numerics;

namespace Campus.Engine.UI;

/// <summary>
/// An image by resource path. Its shapes are rasterised once into an atlas page (one texture for many
/// sprites, so lists of icons draw in one batch); an optional glyph label is drawn over it with the game font.
/// </summary>
public sealed class Sprite
{
    internal Sprite(string path, int width, int height, IReadOnlyList<SpriteOp> ops, SpriteLabel? label, bool placeholder)
    {
        this.path = path;
        int slash = path.LastIndexOf('/');
        name = slash >= 0 ? path[(slash + 1)..] : path;
        this.width = width; this.height = height;
        Ops = ops; Label = label; isPlaceholder = placeholder;
    }

    public string path { get; }
    public string name { get; }
    /// <summary>Native size in reference pixels.</summary>
    public int width { get; }
    public int height { get; }
    /// <summary>Shown because the path was not found.</summary>
    public bool isPlaceholder { get; }
    internal IReadOnlyList<SpriteOp> Ops { get; }
    internal SpriteLabel? Label { get; }
    /// <summary>The text drawn over the picture, or null.</summary>
    public string? LabelText => Label?.text;
    /// <summary>
    /// While this is null, Draw skips the picture but can still draw the label.
    /// </summary>
    internal AtlasPage? page;
    internal Rect source;

    internal void Draw(IDraw2D d, Rect dest, Color tint, float u0, float v0, float u1, float v1, float scale)
    {
        if (page != null)
        {
            var tex = page.Texture(d);
            // The caller must already have cut dest to match: u0 = 0 and u1 = 0.5 take the left
            // half of the cell and stretch it over all of dest.
            var src = new Rect(source.x + source.width * u0, source.y + source.height * v0,
                               source.width * (u1 - u0), source.height * (v1 - v0));
            // The destination is the part of the rectangle the fill keeps.
            d.Texture(tex, src, dest, tint);
        }
        // A partly filled sprite gets no label, because only the picture is cropped here and the
        // text would appear whole.
        if (Label is { } l && u0 == 0 && v0 == 0 && u1 == 1 && v1 == 1)
        {
            float px = MathF.Max(4f, dest.height * l.size);
            var m = d.MeasureText(l.text, px);
            var c = l.color * tint;
            var pos = new Vector2(dest.x + dest.width * l.x - m.X * 0.5f, dest.y + dest.height * l.y - m.Y * 0.5f);
            d.Text(l.text, pos, px, c);
        }
    }

    public override string ToString() => $"Sprite({path})";
}

/// <summary>Text drawn over a sprite: centre (0..1 of the sprite, y down) and height as a share of the sprite's.</summary>
internal sealed record SpriteLabel(string text, Color color, float size = 0.42f, float x = 0.5f, float y = 0.52f);

/// <summary>
/// The kind decides what a to e mean in SpriteOp. Circle: centre a, b and radius c. Ring: centre a,
/// b, inner radius c, outer radius d. RoundRect: left a, top b, width c, height d, corner radius e.
/// Polygon reads points instead, which must then not be null.
/// </summary>
internal enum SpriteOpKind { Circle, Ring, RoundRect, Polygon }

/// <summary>One filled shape in unit coordinates (0..1 across the sprite, y down).</summary>
internal sealed record SpriteOp(SpriteOpKind kind, Color color, float a = 0, float b = 0, float c = 0, float d = 0, float e = 0, Vector2[]? points = null)
{
    public static SpriteOp Circle(float cx, float cy, float r, Color col) => new(SpriteOpKind.Circle, col, cx, cy, r);
    public static SpriteOp Ring(float cx, float cy, float r0, float r1, Color col) => new(SpriteOpKind.Ring, col, cx, cy, r0, r1);
    public static SpriteOp Box(float x, float y, float w, float h, float radius, Color col) => new(SpriteOpKind.RoundRect, col, x, y, w, h, radius);
    public static SpriteOp Poly(Color col, params Vector2[] pts) => new(SpriteOpKind.Polygon, col, points: pts);

    public static SpriteOp Line(float x0, float y0, float x1, float y1, float thick, Color col)
    {
        var dir = new Vector2(x1 - x0, y1 - y0);
        float len = dir.Length();
        // n is half the thickness at right angles to the line, so adding and subtracting it at
        // both ends gives the corners in outline order. A near-zero length gets a fixed direction
        // to avoid dividing by zero.
        var n = len < 1e-6f ? new Vector2(0, thick * 0.5f) : new Vector2(-dir.Y, dir.X) / len * (thick * 0.5f);
        return Poly(col, new Vector2(x0, y0) + n, new Vector2(x1, y1) + n, new Vector2(x1, y1) - n, new Vector2(x0, y0) - n);
    }

    internal bool Covers(float x, float y)
    {
        switch (kind)
        {
            case SpriteOpKind.Circle:
            {
                float dx = x - a, dy = y - b;
                return dx * dx + dy * dy <= c * c;
            }
            case SpriteOpKind.Ring:
            {
                float dx = x - a, dy = y - b, q = dx * dx + dy * dy;
                return q <= d * d && q >= c * c;
            }
            case SpriteOpKind.RoundRect:
            {
                if (x < a || y < b || x > a + c || y > b + d) return false;
                // The radius is held to half the shorter side: a 0.4 by 0.2 box with radius 0.5
                // uses 0.1. Distance is then taken to the box shrunk by that radius, which rounds
                // only the corners.
                float r = MathF.Min(e, MathF.Min(c, d) * 0.5f);
                float cx = Math.Clamp(x, a + r, a + c - r), cy = Math.Clamp(y, b + r, b + d - r);
                float dx = x - cx, dy = y - cy;
                return dx * dx + dy * dy <= r * r + 1e-9f;
            }
            default:
            {
                var p = points!;
                bool inside = false;
                for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
                {
                    // Even-odd rule: each edge crossed to the right of the point flips inside. The
                    // first test skips horizontal edges, so the division never has a zero divisor.
                    if ((p[i].Y > y) != (p[j].Y > y) && x < (p[j].X - p[i].X) * (y - p[i].Y) / (p[j].Y - p[i].Y) + p[i].X)
                        inside = !inside;
                }
                return inside;
            }
        }
    }

    /// <summary>
    /// Must enclose everything Covers accepts, because Raster looks only one pixel or so beyond it;
    /// hence the ring reports its outer radius.
    /// </summary>
    internal (float x0, float y0, float x1, float y1) Bounds()
    {
        switch (kind)
        {
            case SpriteOpKind.Circle: return (a - c, b - c, a + c, b + c);
            case SpriteOpKind.Ring: return (a - d, b - d, a + d, b + d);
            case SpriteOpKind.RoundRect: return (a, b, a + c, b + d);
            default:
            {
                float x0 = 1e9f, y0 = 1e9f, x1 = -1e9f, y1 = -1e9f;
                foreach (var p in points!) { x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y); }
                return (x0, y0, x1, y1);
            }
        }
    }
}

/// <summary>One atlas texture: a grid of square cells filled on the CPU, uploaded when it changed.</summary>
internal sealed class AtlasPage
{
    public const int Size = 1024, Cell = 128, PerRow = Size / Cell;
    public readonly byte[] pixels = new byte[Size * Size * 4];
    public int used;
    bool _dirty = true;
    TextureHandle _texture;
    IDraw2D? _owner;

    /// <summary>
    /// A page holds 8 x 8 = 64 cells. Check this before Add, which does not: a 65th cell would
    /// start at row 1024, past the end of pixels.
    /// </summary>
    public bool Full => used >= PerRow * PerRow;

    public TextureHandle Texture(IDraw2D d)
    {
        if (_dirty || !ReferenceEquals(_owner, d) || !_texture.IsValid)
        {
            // A handle is destroyed only through the target that created it.
            if (_texture.IsValid && ReferenceEquals(_owner, d)) d.DestroyTexture(_texture);
            _texture = d.CreateTexture(Size, Size, pixels);
            _owner = d;
            _dirty = false;
        }
        return _texture;
    }

    /// <summary>Rasterises the shapes into the next free cell (2x2 samples per pixel) and returns its source rectangle.</summary>
    public Rect Add(IReadOnlyList<SpriteOp> ops, int width, int height)
    {
        int cell = used++;
        // Cells fill row by row: cell 10 is column 2, row 1, so it starts at x 256, y 128.
        int ox = cell % PerRow * Cell, oy = cell / PerRow * Cell;
        // Keep the sprite's aspect inside the cell, 2 pixels of margin against bleeding.
        float aspect = (float)width / Math.Max(1, height);
        // The longer side takes 124 pixels, so a 200 by 100 sprite becomes 124 by 62.
        int w = aspect >= 1 ? Cell - 4 : (int)((Cell - 4) * aspect);
        int h = aspect >= 1 ? (int)((Cell - 4) / aspect) : Cell - 4;
        int bx = ox + 2, by = oy + 2;
        foreach (var op in ops) Raster(op, bx, by, w, h);
        _dirty = true;
        return new Rect(bx, by, w, h);
    }

    void Raster(SpriteOp op, int bx, int by, int w, int h)
    {
        var (fx0, fy0, fx1, fy1) = op.Bounds();
        // Clamping cuts off shapes that reach outside 0..1 and keeps them out of neighbouring
        // cells. The upper limits are exclusive.
        int px0 = Math.Clamp((int)MathF.Floor(fx0 * w) - 1, 0, w), px1 = Math.Clamp((int)MathF.Ceiling(fx1 * w) + 1, 0, w);
        int py0 = Math.Clamp((int)MathF.Floor(fy0 * h) - 1, 0, h), py1 = Math.Clamp((int)MathF.Ceiling(fy1 * h) + 1, 0, h);
        var (cr, cg, cb, ca) = op.color.ToBytes();
        for (int y = py0; y < py1; y++)
        {
            for (int x = px0; x < px1; x++)
            {
                int hits = 0;
                for (int s = 0; s < 4; s++)
                {
                    // The two bits of s pick the sample at 0.25 or 0.75 of the pixel on each axis.
                    // Two hits out of four halve the shape's alpha, which smooths edges.
                    float sx = (x + 0.25f + 0.5f * (s & 1)) / w, sy = (y + 0.25f + 0.5f * (s >> 1)) / h;
                    if (op.Covers(sx, sy)) hits++;
                }
                if (hits == 0) continue;
                float alpha = ca / 255f * hits / 4f;
                int i = ((by + y) * Size + bx + x) * 4;
                float da = pixels[i + 3] / 255f;
                float oa = alpha + da * (1 - alpha);
                if (oa <= 0) continue;
                pixels[i] = Blend(cr, pixels[i], alpha, da, oa);
                pixels[i + 1] = Blend(cg, pixels[i + 1], alpha, da, oa);
                pixels[i + 2] = Blend(cb, pixels[i + 2], alpha, da, oa);
                pixels[i + 3] = (byte)Math.Clamp((int)MathF.Round(oa * 255f), 0, 255);
            }
        }
    }

    /// <summary>
    /// Stored colours are not multiplied by alpha, so the weighted sum is divided by the resulting
    /// alpha: 255 over 0, both at alpha 0.5, gives 127.5 / 0.75 = 170. Raster skips pixels where oa
    /// is zero before calling this.
    /// </summary>
    static byte Blend(byte src, byte dst, float sa, float da, float oa)
        => (byte)Math.Clamp((int)MathF.Round((src * sa + dst * da * (1 - sa)) / oa), 0, 255);
}
