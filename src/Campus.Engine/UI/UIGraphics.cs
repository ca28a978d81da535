/*
 * Draws the visible content of widgets: plain or sprite images with partial fills, and text labels
 * with colour tags. Draw receives a context in screen pixels, while sizes set on a graphic are in
 * reference pixels and are multiplied by the context's scale. EffectiveColor turns a colour into
 * the one drawn, applying state tint, grey look and inherited opacity. A label asks TextLayout to
 * break its text into lines, which in turn uses RichText to split it into coloured runs. The
 * layout is cached in reference pixels and rebuilt when one of its inputs changes.
 */
using System.Numerics;
using System.Text;

namespace Campus.Engine.UI;

/// <summary>What a graphic needs to draw itself: the 2D service, its screen rectangle, the inherited opacity.</summary>
public readonly struct UIDrawContext
{
    public UIDrawContext(IDraw2D draw, Rect rect, float alpha, float scale)
    { this.draw = draw; this.rect = rect; this.alpha = alpha; this.scale = scale; }

    public readonly IDraw2D draw;
    /// <summary>
    /// In screen pixels with y growing downward: y is the top edge and yMax the bottom.
    /// </summary>
    public readonly Rect rect;
    public readonly float alpha;
    /// <summary>Screen pixels per reference pixel.</summary>
    public readonly float scale;
}

/// <summary>Something a widget draws in its rectangle; one per widget.</summary>
public abstract class UIGraphic : Component, IFadable
{
    /// <summary>
    /// Filled on the first read of rectTransform, which Awake does.
    /// </summary>
    UIRect? _rect;

    public Color color { get; set; } = Color.White;
    /// <summary>The colour's opacity (what a fade drives).</summary>
    public float alpha { get => color.a; set => color = color.WithAlpha(value); }
    /// <summary>Whether touches hit this graphic.</summary>
    public bool raycastTarget { get; set; } = true;
    /// <summary>A greyed look (disabled controls).</summary>
    public bool grey { get; set; }
    /// <summary>Multiplied into the colour by a button or toggle that owns this graphic.</summary>
    public Color stateTint { get; set; } = Color.White;

    public UIRect rectTransform => _rect ??= sceneObject.GetOrAddComponent<UIRect>();

    /// <summary>
    /// Tint comes first, then grey, then opacity; grey and opacity do not depend on which colour
    /// was passed, so borders and tagged text follow the same state as the main colour.
    /// </summary>
    internal Color EffectiveColor(Color baseColor, float alpha)
    {
        var c = baseColor * stateTint;
        if (grey)
        {
            // Weighted brightness, darkened to 80 percent: pure red (1, 0, 0) gives 0.3 and ends
            // as 0.24 in all three channels, white ends as 0.8. Alpha is kept.
            float l = c.r * 0.3f + c.g * 0.59f + c.b * 0.11f;
            c = new Color(l * 0.8f, l * 0.8f, l * 0.8f, c.a);
        }
        c.a *= alpha;
        return c;
    }

    protected internal override void Awake()
    {
        var r = rectTransform;
        // The first living graphic keeps the widget's slot; a second one on the same object takes
        // it only when the slot is empty or its holder is destroyed.
        if (r.graphic == null || r.graphic.isDestroyed) r.graphic = this;
    }

    protected internal override void OnDestroy()
    {
        // Reads the field rather than the property, so teardown cannot add a UIRect, and clears
        // the slot only if it still points here.
        if (_rect != null && _rect.graphic == this) _rect.graphic = null;
    }

    /// <summary>
    /// Implementations draw in ctx.rect, which is already in screen pixels, but must scale their
    /// own reference-pixel sizes by ctx.scale.
    /// </summary>
    internal abstract void Draw(in UIDrawContext ctx);
}

/// <summary>
/// None ignores fillAmount and draws the whole image.
/// </summary>
public enum UIFillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>A coloured rectangle (optionally rounded), a sprite, or a partly filled bar or circle.</summary>
public sealed class UIImage : UIGraphic
{
    Sprite? _sprite;
    /// <summary>
    /// Looked up on the first draw without a sprite, then kept.
    /// </summary>
    IconAtlas? _atlas;

    /// <summary>Corner radius in reference pixels (no sprite).</summary>
    public float cornerRadius { get; set; }
    public UIFillMethod fillMethod { get; set; }
    /// <summary>0..1 of the image shown by the fill.</summary>
    public float fillAmount { get; set; } = 1f;
    /// <summary>Horizontal: 0 fills from the left, 1 from the right. Vertical: 0 from the bottom, 1 from the top.</summary>
    public int fillOrigin { get; set; }
    public bool fillClockwise { get; set; } = true;
    /// <summary>Radial fill: ring thickness in reference pixels; 0 draws a filled pie.</summary>
    public float ringWidth { get; set; }
    /// <summary>Keeps the sprite's width-to-height ratio inside the rectangle.</summary>
    public bool preserveAspect { get; set; }
    /// <summary>An outline drawn inside the edge, in reference pixels.</summary>
    public float borderWidth { get; set; }
    public Color borderColor { get; set; } = Color.Black;

    public Sprite? sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    /// <summary>Sets the sprite from a resource path ("Image/..."); a missing path shows the placeholder.</summary>
    public string? spritePath
    {
        get => _sprite?.path;
        set => _sprite = value == null ? null : IconAtlas.Of(sceneObject.host).Load(value);
    }

    public void SetNativeSize()
    {
        // Takes the sprite's width and height as reference pixels; without a sprite the size stays
        // as it was.
        if (_sprite != null) rectTransform.sizeDelta = new Vector2(_sprite.width, _sprite.height);
    }

    static void DrawArc(IDraw2D d, System.Numerics.Vector2 center, float inner, float outer, float start, float end, Color c)
    {
        // An inner radius of 0 means no hole, so the arc is drawn as a pie slice.
        if (inner > 0f) d.Ring(center, inner, outer, start, end, c);
        else d.Sector(center, outer, start, end, c);
    }

    internal override void Draw(in UIDrawContext ctx)
    {
        var c = EffectiveColor(color, ctx.alpha);
        if (c.a <= 0.001f) return;
        var r = ctx.rect;
        var d = ctx.draw;
        // Values outside 0..1 are accepted by the property and limited only here, so 1.3 draws as
        // a full image.
        float amount = Math.Clamp(fillAmount, 0f, 1f);
        // The radial fill draws in plain colour and returns, so sprite, corner radius and border
        // play no part in it.
        if (fillMethod == UIFillMethod.Radial360)
        {
            if (amount <= 0f) return;
            var center = r.center;
            // Half the shorter side, so the circle fits a rectangle that is not square.
            float radius = MathF.Min(r.width, r.height) * 0.5f;
            // Screen angles grow clockwise from +x; a fill starts at the top.
            float sweep = 360f * amount;
            // The sweep stays positive, and a counter-clockwise fill moves the start back instead.
            // For an amount of 0.25, clockwise runs from -90 to 0 (top to right) and
            // counter-clockwise from -180 to -90 (left to top).
            float start = fillClockwise ? -90f : -90f - sweep;
            float end = start + sweep;
            // With radius 40, ringWidth 10 and scale 2 the inner radius is 20. A ring thicker than
            // the radius is limited to 0 and becomes a pie.
            float inner = ringWidth > 0f ? MathF.Max(0, radius - ringWidth * ctx.scale) : 0f;
            if (amount >= 0.9999f)
            {
                // A whole turn in two halves: the drawing service may read 360 degrees as none.
                DrawArc(d, center, inner, radius, 0f, 180f, c);
                DrawArc(d, center, inner, radius, 180f, 360f, c);
            }
            else DrawArc(d, center, inner, radius, start, end, c);
            return;
        }
        Rect dest = r;
        float u0 = 0, u1 = 1, v0 = 0, v1 = 1; // fractions of the source, v from the top
        if (fillMethod == UIFillMethod.Horizontal)
        {
            if (amount <= 0f) return;
            // The source range shrinks with the rectangle, so a sprite is cut off rather than
            // squeezed. With x 100, width 200 and amount 0.25, a left fill covers 100..150 with u
            // 0..0.25, and a right fill covers 250..300 with u 0.75..1.
            float w = r.width * amount;
            if (fillOrigin == 1) { dest = new Rect(r.xMax - w, r.y, w, r.height); u0 = 1 - amount; }
            else { dest = new Rect(r.x, r.y, w, r.height); u1 = amount; }
        }
        else if (fillMethod == UIFillMethod.Vertical)
        {
            if (amount <= 0f) return;
            // Both y and v grow downward, so a fill from the bottom moves the top edge. At height
            // 100 and amount 0.3 it covers the lowest 30 pixels and the source from v 0.7 to 1.
            float h = r.height * amount;
            if (fillOrigin == 1) { dest = new Rect(r.x, r.y, r.width, h); v1 = amount; }
            else { dest = new Rect(r.x, r.yMax - h, r.width, h); v0 = 1 - amount; }
        }
        if (_sprite == null)
        {
            _atlas ??= IconAtlas.Of(sceneObject.host);
            _atlas.DrawRoundedRect(d, dest, cornerRadius * ctx.scale, c);
            if (borderWidth > 0f)
            {
                // The outline goes around dest, which is the filled part when a fill is in use.
                var bc = EffectiveColor(borderColor, ctx.alpha);
                d.RectLines(dest, borderWidth * ctx.scale, bc);
            }
            return;
        }
        if (preserveAspect && _sprite.height > 0 && dest.height > 0)
        {
            // Shrinks the side that is too long and centres the result. A 100x50 sprite (ratio 2)
            // in a 300x100 area becomes 200x100, shifted right by 50.
            float ar = (float)_sprite.width / _sprite.height;
            float w = dest.width, h = dest.height;
            if (w / h > ar) { float nw = h * ar; dest = new Rect(dest.x + (w - nw) * 0.5f, dest.y, nw, h); }
            else { float nh = w / ar; dest = new Rect(dest.x, dest.y + (h - nh) * 0.5f, w, nh); }
        }
        _sprite.Draw(d, dest, c, u0, v0, u1, v1, ctx.scale);
    }
}

/// <summary>
/// Declaration order matters: UIText.Draw takes the column as value % 3 and the row as value / 3,
/// so LowerCenter (7) gives column 1 and row 2.
/// </summary>
public enum UITextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A text label: font size in reference pixels, colour, alignment, wrapping inside its width, an optional
/// outline. Colour tags "&lt;color=#RRGGBB&gt;...&lt;/color&gt;" colour their runs; with richText off they show as typed.
/// </summary>
public sealed class UIText : UIGraphic
{
    string _text = "";
    float _fontSize = 32f;
    bool _wrap = true, _rich = true;
    float _lineSpacing = 1f;
    // layout cache
    readonly List<TextLine> _lines = new();
    float _layoutWidth = -1;
    /// <summary>
    /// Starts null while the text is never null, so the first EnsureLayout always builds.
    /// </summary>
    string? _layoutText;
    float _layoutSize;
    bool _layoutWrap, _layoutRich;
    float _layoutSpacing;
    IDraw2D? _layoutMeasurer;
    Vector2 _preferred;

    /// <summary>
    /// Labels start with touches off, unlike other graphics; set raycastTarget to make one
    /// touchable.
    /// </summary>
    public UIText() { raycastTarget = false; }

    public string text
    {
        get => _text;
        // Null becomes an empty string, so drawing and layout need no null check. Setters do no
        // layout work; the next EnsureLayout notices the change.
        set => _text = value ?? "";
    }

    public float fontSize { get => _fontSize; set => _fontSize = MathF.Max(1f, value); }
    public UITextAnchor alignment { get; set; } = UITextAnchor.MiddleCenter;
    public bool wrap { get => _wrap; set => _wrap = value; }
    public bool richText { get => _rich; set => _rich = value; }
    public float lineSpacing { get => _lineSpacing; set => _lineSpacing = value; }
    /// <summary>Outline thickness in reference pixels; 0 for none.</summary>
    public float outlineWidth { get; set; }
    public Color outlineColor { get; set; } = new(0, 0, 0, 0.75f);

    /// <summary>The text without colour tags, as it reads on screen.</summary>
    public string visibleText => _rich ? RichText.Strip(_text) : _text;

    /// <summary>Size the text needs without wrapping, in reference pixels.</summary>
    public Vector2 preferredSize
    {
        // With unlimited width only line feeds break lines. This shares the single cached layout
        // with Draw, so a wrapped label is laid out again at its next draw.
        get { EnsureLayout(float.PositiveInfinity, Measurer); return _preferred; }
    }

    internal int LineCount(float width) { EnsureLayout(width, Measurer); return _lines.Count; }

    IDraw2D Measurer => RenderWorld.Of(sceneObject.host).Draw2D;

    void EnsureLayout(float width, IDraw2D measurer)
    {
        // Infinity equals itself, so an unwrapped label keeps its cached layout when its rectangle
        // changes width.
        if (!_wrap) width = float.PositiveInfinity;
        // Text is compared by reference, which costs the same at any length; an equal string in a
        // new object just causes a rebuild. The measurer is part of the key because glyph widths
        // come from it.
        if (ReferenceEquals(_layoutText, _text) && _layoutWidth == width && _layoutSize == _fontSize && _layoutWrap == _wrap
            && _layoutRich == _rich && _layoutSpacing == _lineSpacing && ReferenceEquals(_layoutMeasurer, measurer)) return;
        _layoutText = _text; _layoutWidth = width; _layoutSize = _fontSize; _layoutWrap = _wrap; _layoutRich = _rich;
        _layoutSpacing = _lineSpacing; _layoutMeasurer = measurer;
        TextLayout.Build(_text, _rich, _fontSize, width, measurer, _lines, out _preferred, _lineSpacing);
    }

    internal override void Draw(in UIDrawContext ctx)
    {
        if (_text.Length == 0) return;
        var baseColor = EffectiveColor(color, ctx.alpha);
        if (baseColor.a <= 0.001f) return;
        float k = ctx.scale;
        var r = ctx.rect;
        var d = ctx.draw;
        // Wrapping works in reference pixels: a 300 pixel rectangle at scale 1.5 wraps at 200. A
        // batcher is replaced by its inner service because the cache and the glyph widths are
        // keyed by the measurer object.
        EnsureLayout(k > 0 ? r.width / k : r.width, d is UIBatcher b ? b.Inner : d);
        float lineH = TextMetrics.LineHeight(_fontSize) * _lineSpacing;
        float blockH = lineH * _lines.Count;
        int col = (int)alignment % 3, row = (int)alignment / 3;
        // Two lines of 20 in a height of 100 at scale 1 start 30 below the top when centred. A
        // block taller than the rectangle is not cut here: it spills past the bottom, both edges
        // or the top, according to the row.
        float top = row switch { 0 => r.y, 1 => r.y + (r.height - blockH * k) * 0.5f, _ => r.yMax - blockH * k };
        float px = _fontSize * k;
        float ow = outlineWidth * k;
        var oc = outlineColor; oc.a *= ctx.alpha * (baseColor.a / MathF.Max(0.001f, color.a * stateTint.a));
        for (int li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            // Each line is placed by its own width, so centred and right-aligned lines have
            // different left edges.
            float left = col switch { 0 => r.x, 1 => r.x + (r.width - line.width * k) * 0.5f, _ => r.xMax - line.width * k };
            float y = top + li * lineH * k;
            foreach (var run in line.runs)
            {
                var pos = new Vector2(left + run.x * k, y);
                // The outline is four copies shifted diagonally, drawn first so that the text
                // covers their middle. Widths of a quarter of a screen pixel or less are skipped.
                if (ow > 0.25f)
                {
                    d.Text(run.text, pos + new Vector2(-ow, -ow), px, oc);
                    d.Text(run.text, pos + new Vector2(ow, -ow), px, oc);
                    d.Text(run.text, pos + new Vector2(-ow, ow), px, oc);
                    d.Text(run.text, pos + new Vector2(ow, ow), px, oc);
                }
                var c = baseColor;
                // A tag's colour replaces the label's own, but tint, grey and inherited opacity
                // still apply.
                if (run.hasColor) { c = EffectiveColor(run.color, ctx.alpha); }
                d.Text(run.text, pos, px, c);
            }
        }
    }
}

internal sealed class TextLine
{
    public readonly List<TextRun> runs = new();
    /// <summary>
    /// Reference pixels, without trailing spaces.
    /// </summary>
    public float width;
}

/// <summary>
/// A piece of one line in a single colour; x is its offset from the line's left edge in reference
/// pixels, and color means something only when hasColor is true.
/// </summary>
internal readonly record struct TextRun(string text, float x, bool hasColor, Color color);

/// <summary>Colour tags: "&lt;color=#RRGGBB&gt;" or "&lt;color=#RRGGBBAA&gt;" ... "&lt;/color&gt;", nestable.</summary>
public static class RichText
{
    public static string Strip(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var sb = new StringBuilder(text.Length);
        // Goes through the same parser as the layout, so both agree on which tags are hidden.
        foreach (var (seg, _, _) in Parse(text)) sb.Append(seg);
        return sb.ToString();
    }

    /// <summary>Splits into runs of text with the colour in force (none outside tags).</summary>
    public static IEnumerable<(string text, bool hasColor, Color color)> Parse(string text)
    {
        // The top is the innermost open colour, which lets closing a nested tag return to the
        // outer one.
        var stack = new Stack<Color>();
        var sb = new StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            // Only recognised tags are swallowed. An unclosed '<', an unknown tag or an unreadable
            // colour falls through to the append below and shows as typed.
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
                    {
                        // Skips the six characters of "color=", then spaces and quotes, so a
                        // quoted colour value also works.
                        var value = tag[6..].Trim().Trim('"').ToString();
                        if (Color.TryParseHex(value, out var c) || TryNamed(value, out c))
                        {
                            // Text gathered so far belongs to the previous colour, so it is
                            // emitted before the push. "a<color=red>b</color>c" yields "a" without
                            // colour, "b" in red and "c" without colour.
                            if (sb.Length > 0) { yield return (sb.ToString(), stack.Count > 0, stack.Count > 0 ? stack.Peek() : default); sb.Clear(); }
                            stack.Push(c);
                            i = close + 1;
                            continue;
                        }
                    }
                    else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
                    {
                        if (sb.Length > 0) { yield return (sb.ToString(), stack.Count > 0, stack.Count > 0 ? stack.Peek() : default); sb.Clear(); }
                        // A closing tag with nothing open is dropped from the text and changes no
                        // colour.
                        if (stack.Count > 0) stack.Pop();
                        i = close + 1;
                        continue;
                    }
                    else if (tag is "b" or "/b" or "i" or "/i")
                    {
                        // Bold and italic tags are hidden but have no effect and do not split the
                        // run. Unlike colour tags they match in lower case only.
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(text[i]);
            i++;
        }
        // A colour tag left open applies to the end of the text.
        if (sb.Length > 0) yield return (sb.ToString(), stack.Count > 0, stack.Count > 0 ? stack.Peek() : default);
    }

    static bool TryNamed(string name, out Color c)
    {
        c = name.ToLowerInvariant() switch
        {
            "red" => Color.Red, "green" => Color.Green, "blue" => Color.Blue, "white" => Color.White,
            "black" => Color.Black, "yellow" => Color.Yellow, "grey" or "gray" => Color.Gray,
            _ => Color.Clear,
        };
        // Clear doubles as the "not found" mark, so an unknown name makes the caller show the tag
        // as text.
        return c != Color.Clear;
    }
}

/// <summary>Breaks text into lines inside a width, in reference pixels (widths scale with the font size).</summary>
internal static class TextLayout
{
    /// <summary>
    /// Widths are measured once at this size and stored per unit of font size: 55 at size 100 is
    /// kept as 0.55 and gives 17.6 at size 32.
    /// </summary>
    const float MeasureSize = 100f;
    /// <summary>
    /// Shared by all labels, with one table per drawing service, told apart by object identity.
    /// </summary>
    static readonly Dictionary<IDraw2D, Dictionary<int, float>> Advances = new(ReferenceEqualityComparer.Instance);

    static float Advance(IDraw2D m, int cp)
    {
        if (!Advances.TryGetValue(m, out var map))
        {
            // Emptying the table before a sixth service is added keeps old services from being
            // held forever; their widths are simply measured again.
            if (Advances.Count > 4) Advances.Clear();
            Advances[m] = map = new Dictionary<int, float>();
        }
        if (!map.TryGetValue(cp, out float w))
        {
            w = m.MeasureText(char.ConvertFromUtf32(cp), MeasureSize).X / MeasureSize;
            map[cp] = w;
        }
        return w;
    }

    /// <summary>
    /// Flattens the text to code points tagged with a run index, then fills one line at a time. The
    /// caller's list is cleared and refilled, and preferred receives the widest line and the total
    /// height.
    /// </summary>
    public static void Build(string text, bool rich, float size, float maxWidth, IDraw2D m, List<TextLine> lines, out Vector2 preferred, float spacing)
    {
        lines.Clear();
        // One glyph page for the whole text rather than one per new character.
        m.PreloadGlyphs(text);
        // Glyphs with their run colours.
        var cps = new List<(int cp, int run)>();
        var colours = new List<(bool has, Color c)>();
        if (rich)
        {
            foreach (var (seg, has, c) in RichText.Parse(text))
            {
                colours.Add((has, c));
                // Runes keep surrogate pairs together, so a line break cannot split a character.
                foreach (var rune in seg.EnumerateRunes()) cps.Add((rune.Value, colours.Count - 1));
            }
        }
        else
        {
            colours.Add((false, default));
            foreach (var rune in text.EnumerateRunes()) cps.Add((rune.Value, 0));
        }

        int start = 0;
        float widest = 0;
        // Allowing start to equal the count gives empty text one empty line, and so the height of
        // one line.
        while (start <= cps.Count)
        {
            // Find the end of this line.
            float w = 0;
            // lastBreak is the index where the next line could begin, or -1 while the line has no
            // break point.
            int i = start, lastBreak = -1;
            bool hardBreak = false;
            for (; i < cps.Count; i++)
            {
                int cp = cps[i].cp;
                if (cp == '\n') { hardBreak = true; break; }
                // In the test below, 0.01 absorbs rounding, and i > start puts at least one glyph
                // on each line, so a width narrower than a glyph still moves forward.
                float a = Advance(m, cp) * size;
                // Closing punctuation stays on the line it closes rather than starting the next one.
                if (w + a > maxWidth + 0.01f && i > start && !NoBreakBefore(cp))
                {
                    // Latin words break at spaces; wide glyphs may break anywhere.
                    if (!TextMetrics.IsWide(cp) && cp != ' ' && lastBreak > start) i = lastBreak;
                    // With every advance 5 and a width of 30, "hello world" overflows at "w" (35),
                    // goes back to index 6 and leaves "hello" on the line. A word with no earlier
                    // break point is cut where it overflows.
                    break;
                }
                w += a;
                if (cp == ' ' || TextMetrics.IsWide(cp)) lastBreak = cp == ' ' ? i + 1 : i + 1;
            }
            int end = i;
            lines.Add(MakeLine(cps, colours, start, end, size, m));
            widest = MathF.Max(widest, lines[^1].width);
            // The line feed belongs to neither line. One at the very end adds an empty line, so
            // "a\n" has two lines.
            if (hardBreak) { start = end + 1; if (start == cps.Count) { lines.Add(new TextLine()); break; } continue; }
            if (end >= cps.Count) break;
            // Spaces at a wrap are skipped so the next line starts with a visible glyph; spaces
            // after a line feed are kept.
            start = end;
            while (start < cps.Count && cps[start].cp == ' ') start++;
            if (start >= cps.Count) break;
        }
        preferred = new Vector2(widest, TextMetrics.LineHeight(size) * spacing * lines.Count);
    }

    /// <summary>
    /// These marks stay on the line even past the limit, so a line can be wider than maxWidth.
    /// </summary>
    static bool NoBreakBefore(int cp) => cp is '，' or '。' or '！' or '？' or '、' or '；' or '：' or '）' or '」' or '』' or '》' or '…'
        or ',' or '.' or '!' or '?' or ';' or ':' or ')';

    /// <summary>
    /// Turns the range from start up to but not including end into runs, joining neighbours that
    /// share a run index.
    /// </summary>
    static TextLine MakeLine(List<(int cp, int run)> cps, List<(bool has, Color c)> colours, int start, int end, float size, IDraw2D m)
    {
        var line = new TextLine();
        // Trailing spaces do not count toward alignment.
        int last = end;
        while (last > start && cps[last - 1].cp == ' ') last--;
        float x = 0;
        int i = start;
        var sb = new StringBuilder();
        while (i < last)
        {
            int run = cps[i].run;
            sb.Clear();
            int j = i;
            while (j < last && cps[j].run == run) { sb.Append(char.ConvertFromUtf32(cps[j].cp)); j++; }
            var s = sb.ToString();
            line.runs.Add(new TextRun(s, x, colours[run].has, colours[run].c));
            // The whole run is measured at its real size to place the next one, instead of adding
            // up the advances used to choose breaks.
            x += m.MeasureText(s, size).X;
            i = j;
        }
        line.width = x;
        return line;
    }
}
