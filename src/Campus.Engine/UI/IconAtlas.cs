/*
 * Makes UI sprites from shapes drawn in code, found by resource path, and bakes them into shared
 * atlas pages the first time they are loaded. Load and TryLoad look in the cache, then Resolve
 * picks a recipe from drawings, fixed icons or path families, and Bake puts its shapes on the last
 * page and caches the sprite. Registering a single path drops its cached sprite, while registering
 * a family leaves the cache as it is, so families belong before the first load of their paths.
 * DrawRoundedRect cuts panels from a disc on the same pages.
 */
using System.Numerics;

namespace Campus.Engine.UI;

/// <summary>The small pictures icons are drawn with.</summary>
public enum IconPictogram
{
    /// <summary>
    /// A new member needs its own case in PictureOps; without one it draws nothing, as None does on
    /// purpose for tiles that carry only a label or a plain colour.
    /// </summary>
    None, Coin, Diamond, Star, Clock, ArrowRight, ArrowLeft, ArrowUp, ArrowDown, Heart, Bed, Book, Bowl, Droplet,
    Cross, Person, House, Lock, Check, Video, Gift, Shield, Crown, Card, Landscape, Bubble, Close, Plus, Gear, Hammer,
    Flask, Note, Monitor, Palette, Toilet, Car, Parcel, Washer, Cart,
    /// <summary>A star not earned yet: the same figure in a light slate, plain on dark and light grounds.</summary>
    StarEmpty,
}

/// <summary>A filled shape of a drawn icon, in unit coordinates (0..1 across the sprite, y down).</summary>
public readonly record struct IconShape(Color color, Vector2[]? points, Vector2 center, float radius)
{
    /// <summary>A filled polygon through the points.</summary>
    public static IconShape Poly(Color color, params Vector2[] points) => new(color, points, default, 0f);
    /// <summary>A filled disc.</summary>
    public static IconShape Disc(Color color, Vector2 center, float radius) => new(color, null, center, radius);

    /// <summary>
    /// The presence of points decides the kind of shape: with them center and radius are ignored,
    /// without them the shape is a disc.
    /// </summary>
    internal SpriteOp ToOp() => points != null ? SpriteOp.Poly(color, points) : SpriteOp.Circle(center.X, center.Y, radius, color);
}

/// <summary>
/// Sprites by resource path ("Image/..."), drawn from shapes and glyphs of our own. Families of paths with an id
/// ("Image/RoomIcon/{id}", "Image/BuildingIcon/{id}", "Image/property/{n}" ...) make an icon for any id: a tile in a
/// colour of the id with the family's picture and the id. Single icons ("Image/Icon/coin" ...) are fixed.
/// A path no family knows logs one warning and shows a neutral placeholder.
/// </summary>
public sealed class IconAtlas
{
    /// <summary>
    /// Baked sprites by path, placeholders included, so a hit here does not yet mean that the path
    /// has a picture.
    /// </summary>
    readonly Dictionary<string, Sprite> _cache = new(StringComparer.Ordinal);
    /// <summary>
    /// Recipes of fixed icons; a null bg means the bare picture without a tile. LoadAll walks these
    /// keys to list a folder.
    /// </summary>
    readonly Dictionary<string, (IconPictogram pict, Color? bg, string? label, int w, int h)> _registered = new(StringComparer.Ordinal);
    /// <summary>
    /// Kept newest first, and Resolve takes the first family that fits, so a narrow prefix must be
    /// registered after the broad one it lies in.
    /// </summary>
    readonly List<(string prefix, Func<string, SpriteDef> make)> _families = new();
    /// <summary>
    /// Drawings win over a fixed icon or a family at the same path.
    /// </summary>
    readonly Dictionary<string, SpriteDef> _drawn = new(StringComparer.Ordinal);
    /// <summary>
    /// Names by folder, stored without a trailing slash. They matter to LoadAll alone and do not
    /// make a path loadable by themselves.
    /// </summary>
    readonly Dictionary<string, List<string>> _declared = new(StringComparer.Ordinal);
    /// <summary>
    /// Paths already reported by Load, so that a screen asking again and again logs one line.
    /// </summary>
    readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    /// <summary>
    /// New sprites go to the last page; the earlier ones stay because baked sprites still point to
    /// them.
    /// </summary>
    readonly List<AtlasPage> _pages = new();

    public static IconAtlas Of(EngineHost host)
    {
        // One atlas is shared per host: the first call creates it and stores it as a service, and
        // later calls get the same cache and pages.
        var a = host.GetService<IconAtlas>();
        if (a == null) { a = new IconAtlas(); host.SetService(a); }
        return a;
    }

    public static IconAtlas Current => Of(EngineHost.Current);

    /// <summary>
    /// Has a page from the constructor on, because its recipe holds one shape and Bake gives a page
    /// to a recipe that has shapes.
    /// </summary>
    readonly Sprite _round;

    public IconAtlas()
    {
        // A white disc filling its cell: rounded rectangles and plain ones are cut from it, so panels and
        // icons share one texture and draw in one batch.
        _round = Bake("<round>", new SpriteDef(new[] { SpriteOp.Circle(0.5f, 0.5f, 0.5f, Color.White) }, null, 128, 128), false);
        // Only the cache entry goes, so the disc is not counted or found as an icon; its cell on
        // the page stays in use through _round.
        _cache.Remove("<round>");
        RegisterDefaults();
    }

    /// <summary>A filled rectangle with round corners (radius in screen pixels), from the atlas disc.</summary>
    internal void DrawRoundedRect(IDraw2D d, Rect r, float radius, Color c)
    {
        // The disc is cut into nine pieces: four quarters for the corners, thin slices through its
        // middle for the edges, and a patch of its centre for the inside.
        var tex = _round.page!.Texture(d);
        var src = _round.source;
        // Half the width serves for both directions, so the disc's cell must be square.
        float half = src.width * 0.5f;
        float sx = src.x, sy = src.y;
        // Start of a patch two pixels wide around the centre: with a cell 128 wide, half is 64 and
        // the patch runs from 63 to 65, where the disc is solid white.
        float cxs = sx + half - 1f, cys = sy + half - 1f;
        // Below half a pixel no curve would show, so one stretched centre patch draws the whole
        // rectangle.
        if (radius < 0.5f)
        {
            d.Texture(tex, new Rect(cxs, cys, 2, 2), r, c);
            return;
        }
        // The radius is held to half the shorter side, or the corners would overlap: 100 by 40
        // with radius 30 gives 20.
        float rad = MathF.Min(radius, MathF.Min(r.width, r.height) * 0.5f);
        float x0 = r.x, y0 = r.y, x1 = r.xMax - rad, y1 = r.yMax - rad;
        // What is left between the corners. For 100 by 40 with radius 20, iw is 60 and ih is 0, so
        // the side strips and the centre fall away; a square with a radius of half its side
        // becomes a plain disc.
        float iw = r.width - 2 * rad, ih = r.height - 2 * rad;
        // Each quarter of the disc is scaled to rad by rad, in the order top left, top right,
        // bottom left, bottom right.
        d.Texture(tex, new Rect(sx, sy, half, half), new Rect(x0, y0, rad, rad), c);
        d.Texture(tex, new Rect(sx + half, sy, half, half), new Rect(x1, y0, rad, rad), c);
        d.Texture(tex, new Rect(sx, sy + half, half, half), new Rect(x0, y1, rad, rad), c);
        d.Texture(tex, new Rect(sx + half, sy + half, half, half), new Rect(x1, y1, rad, rad), c);
        // Top and bottom strips stretch the two middle columns of the disc sideways, so their
        // outer edge meets that of the corners.
        if (iw > 0.01f)
        {
            d.Texture(tex, new Rect(cxs, sy, 2, half), new Rect(x0 + rad, y0, iw, rad), c);
            d.Texture(tex, new Rect(cxs, sy + half, 2, half), new Rect(x0 + rad, y1, iw, rad), c);
        }
        // The side strips do the same with the two middle rows, stretched downwards.
        if (ih > 0.01f)
        {
            d.Texture(tex, new Rect(sx, cys, half, 2), new Rect(x0, y0 + rad, rad, ih), c);
            d.Texture(tex, new Rect(sx + half, cys, half, 2), new Rect(x1, y0 + rad, rad, ih), c);
        }
        // The pieces meet without overlapping, which keeps a translucent colour even over the
        // whole panel.
        if (iw > 0.01f && ih > 0.01f) d.Texture(tex, new Rect(cxs, cys, 2, 2), new Rect(x0 + rad, y0 + rad, iw, ih), c);
    }

    /// <summary>
    /// Counts paths baked so far, placeholders included; an icon that is registered but not yet
    /// loaded does not count.
    /// </summary>
    public int SpriteCount => _cache.Count;
    internal int PageCount => _pages.Count;
    internal IReadOnlyList<AtlasPage> Pages => _pages;

    /// <summary>The sprite at the path, or the placeholder (with one warning per path) when there is none.</summary>
    public Sprite Load(string path)
    {
        // A path without a picture comes back null on each call, even once its placeholder is
        // cached, so the warning set is what keeps the log quiet.
        var s = TryLoad(path);
        if (s != null) return s;
        if (_warned.Add(path)) Log.Warn($"Sprite not found: \"{path}\"");
        return Placeholder(path);
    }

    /// <summary>The sprite at the path, or null.</summary>
    public Sprite? TryLoad(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        // A cached placeholder still reads as missing, so an earlier Load of a bad path does not
        // make TryLoad succeed.
        if (_cache.TryGetValue(path, out var s)) return s.isPlaceholder ? null : s;
        // Resolve only describes the picture; space on a page is taken in Bake, so a path nobody
        // loads costs none.
        var def = Resolve(path);
        if (def == null) return null;
        return Bake(path, def, false);
    }

    /// <summary>The picture a fixed icon was registered with; null for a path that is not registered on its own.</summary>
    public IconPictogram? RegisteredPictogram(string path) => _registered.TryGetValue(path, out var r) ? r.pict : null;

    /// <summary>
    /// Answers without baking: a cached path is judged by its sprite, another by whether Resolve
    /// finds a recipe, which is then dropped.
    /// </summary>
    public bool Exists(string path) => !string.IsNullOrEmpty(path) && (_cache.TryGetValue(path, out var s) ? !s.isPlaceholder : Resolve(path) != null);

    /// <summary>Names the sprites a folder holds, for LoadAll (a family makes any name; this lists which).</summary>
    public void Declare(string folder, IEnumerable<string> names)
    {
        // The slash is trimmed here and in LoadAll, so "Image/property/" and "Image/property" name
        // the same folder.
        folder = folder.TrimEnd('/');
        if (!_declared.TryGetValue(folder, out var list)) _declared[folder] = list = new List<string>();
        // Repeated names are skipped, so declaring a folder again only adds what is new, at the
        // end.
        foreach (var n in names) if (!list.Contains(n)) list.Add(n);
    }

    /// <summary>Every sprite registered or declared directly under the folder, by name order of registration.</summary>
    public List<Sprite> LoadAll(string folder)
    {
        folder = folder.TrimEnd('/');
        var result = new List<Sprite>();
        // Guards against a path that is both registered and declared, such as the three card
        // backgrounds, coming out twice.
        var seen = new HashSet<string>();
        // A further slash after the folder rules a path out: "Image/Card" does not list
        // "Image/Card/CardBg/0". Load changes the cache but not _registered, so the walk over its
        // keys stays valid. A drawing is listed only if its path is also registered or declared.
        foreach (var path in _registered.Keys)
            if (path.StartsWith(folder + "/", StringComparison.Ordinal) && path.IndexOf('/', folder.Length + 1) < 0 && seen.Add(path))
                result.Add(Load(path));
        if (_declared.TryGetValue(folder, out var names))
            foreach (var n in names)
            {
                var p = folder + "/" + n;
                // TryLoad is used so that a declared name without a picture is left out, with no
                // warning and no placeholder in the list.
                if (seen.Add(p) && TryLoad(p) is { } s) result.Add(s);
            }
        return result;
    }

    /// <summary>Registers a fixed icon: a tile in the colour (none: the bare picture) with a picture and a label.</summary>
    public void Register(string path, IconPictogram pictogram, Color? background = null, string? label = null, int width = 128, int height = 128)
    {
        // Registering again replaces the recipe. The cached sprite is dropped so the next load
        // bakes the new picture; sprites already handed out are not touched.
        _registered[path] = (pictogram, background, label, width, height);
        _cache.Remove(path);
    }

    /// <summary>Registers an icon drawn from the game's own shapes, bare (on no tile).</summary>
    public void RegisterDrawing(string path, IReadOnlyList<IconShape> shapes, int width = 128, int height = 128)
    {
        // The shapes are turned into ops at once, so adding to or removing from the caller's list
        // later does not change the icon. Their order is kept, with later shapes over earlier
        // ones.
        var ops = new List<SpriteOp>(shapes.Count);
        foreach (var sh in shapes) ops.Add(sh.ToOp());
        _drawn[path] = new SpriteDef(ops, null, width, height);
        _cache.Remove(path);
    }

    /// <summary>Whether a drawing is registered at the path.</summary>
    public bool HasDrawing(string path) => _drawn.ContainsKey(path);

    /// <summary>A family of paths under a prefix ("Image/RoomIcon/"): the key after it picks the colour and label.</summary>
    public void RegisterFamily(string prefix, IconPictogram pictogram, Func<string, string?>? label = null, int width = 128, int height = 128)
    {
        // Inserting at the front puts this family ahead of those registered before it. The recipe
        // is made per key when a path is resolved, so the same key gives the same tile colour each
        // time.
        _families.Insert(0, (prefix, key => new SpriteDef(TileOps(pictogram, HueOf(key)), LabelFor(label?.Invoke(key) ?? ShortKey(key), pictogram), width, height)));
    }

    /// <summary>
    /// The recipe between Resolve and Bake: shapes in unit coordinates, an optional label, and the
    /// size of the sprite.
    /// </summary>
    internal sealed record SpriteDef(IReadOnlyList<SpriteOp> ops, SpriteLabel? label, int width, int height);

    SpriteDef? Resolve(string path)
    {
        // From the most specific to the most general: a drawing, then a fixed icon, then a family.
        // That is how the game can replace the picture of one id and leave the rest to the family.
        if (_drawn.TryGetValue(path, out var drawn)) return drawn;
        if (_registered.TryGetValue(path, out var r))
        {
            // On a tile the picture is inset by TileOps; without one it fills the whole unit
            // square.
            var ops = r.bg is { } bg ? TileOps(r.pict, bg) : PictureOps(r.pict, 0, 0, 1);
            return new SpriteDef(ops, r.label == null ? null : new SpriteLabel(r.label, Color.White), r.w, r.h);
        }
        foreach (var (prefix, make) in _families)
        {
            if (!path.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var key = path[prefix.Length..];
            // Goes on to the next family instead of giving up: "Image/ShopIcon/imgGold_" leaves an
            // empty key for the coin family, but "Image/ShopIcon/" still takes it with the key
            // "imgGold_". A key with a slash belongs to a deeper folder and is refused.
            if (key.Length == 0 || key.Contains('/')) continue;
            return make(key);
        }
        return null;
    }

    Sprite Bake(string path, SpriteDef def, bool placeholder)
    {
        // The sprite keeps the label itself; only the shapes are passed to the page.
        var s = new Sprite(path, def.width, def.height, def.ops, def.label, placeholder);
        // A recipe without shapes, such as a bare None icon, takes no cell, and its sprite is left
        // without a page from here.
        if (def.ops.Count > 0)
        {
            // Fullness is checked before adding, so a page that filled up with the last sprite is
            // followed by a new one here.
            if (_pages.Count == 0 || _pages[^1].Full) _pages.Add(new AtlasPage());
            var page = _pages[^1];
            s.source = page.Add(def.ops, def.width, def.height);
            s.page = page;
        }
        // Overwrites an entry under the same path, so the cache holds the sprite baked last.
        _cache[path] = s;
        return s;
    }

    Sprite Placeholder(string path)
    {
        // Load comes here only after TryLoad found no picture, so a cached sprite at this point is
        // the placeholder made earlier.
        if (_cache.TryGetValue(path, out var s)) return s;
        var grey = new Color(0.62f, 0.64f, 0.68f);
        var ops = new List<SpriteOp>
        {
            SpriteOp.Box(0.04f, 0.04f, 0.92f, 0.92f, 0.16f, grey),
            SpriteOp.Box(0.12f, 0.12f, 0.76f, 0.76f, 0.1f, new Color(0.74f, 0.76f, 0.8f)),
        };
        // Baked under the missing path itself and flagged, so that TryLoad and Exists can tell it
        // from a real picture. Registering the path later removes it from the cache.
        return Bake(path, new SpriteDef(ops, new SpriteLabel("?", new Color(0.4f, 0.42f, 0.46f), 0.5f), 128, 128), true);
    }

    // ---- the look ----

    static readonly Color[] Hues =
    {
        Color.FromHex("#4E7BE0"), Color.FromHex("#E8774A"), Color.FromHex("#3DB37A"), Color.FromHex("#A65BD6"),
        Color.FromHex("#E0B23C"), Color.FromHex("#D9546C"), Color.FromHex("#35A9C4"), Color.FromHex("#7C8A3A"),
        Color.FromHex("#C46BA8"), Color.FromHex("#5C6BC0"),
    };

    /// <summary>
    /// Picks a colour from the key alone, so an id looks the same in every run, which
    /// string.GetHashCode would not give.
    /// </summary>
    static Color HueOf(string key)
    {
        int n = 0;
        // Number parts are folded with factor 7 and words are passed over: "2_3" gives 2, then 2 *
        // 7 + 3 = 17, and with ten hues that is index 7.
        foreach (var part in key.Split('_', '-'))
            if (int.TryParse(part, out int v)) { n = n * 7 + v; }
        // Keys without numbers, or whose numbers come to zero, use their characters instead: "0"
        // has code 48 and so gets index 8.
        if (n == 0) foreach (char c in key) n = n * 31 + c;
        // The cast to uint keeps the index in range when a long key has overflowed n to a negative
        // value.
        return Hues[(int)((uint)n % Hues.Length)];
    }

    /// <summary>
    /// Cuts a key to at most four characters so that it fits on a tile.
    /// </summary>
    static string ShortKey(string key)
    {
        if (key.Length <= 4) return key;
        int cut = key.LastIndexOfAny(new[] { '_', '-' });
        // The last part is preferred if it has one to four characters: "room_12" gives "12".
        // Otherwise the first four are taken, so "customer" gives "cust", and so does a key that
        // ends in a separator.
        if (cut >= 0 && key.Length - cut - 1 is > 0 and <= 4) return key[(cut + 1)..];
        return key[..4];
    }

    static SpriteLabel? LabelFor(string? text, IconPictogram p)
    {
        if (string.IsNullOrEmpty(text)) return null;
        // With a picture the id sits small in the corner, alone it fills the tile.
        return p == IconPictogram.None ? new SpriteLabel(text, Color.White, 0.42f)
            : new SpriteLabel(text, Color.White, 0.26f, 0.78f, 0.8f);
    }

    static List<SpriteOp> TileOps(IconPictogram p, Color bg)
    {
        // Alpha is set back to 1 after the scaling, so the dark rim is opaque whatever the
        // background's alpha.
        var dark = bg * 0.78f; dark.a = 1;
        // Back to front: the dark box ends at 0.97 and the coloured one at 0.91, which leaves a
        // strip of 0.06 as a lower edge; the brighter box on top makes a highlight.
        var ops = new List<SpriteOp>
        {
            SpriteOp.Box(0.03f, 0.05f, 0.94f, 0.92f, 0.18f, dark),
            SpriteOp.Box(0.03f, 0.03f, 0.94f, 0.88f, 0.18f, bg),
            SpriteOp.Box(0.1f, 0.07f, 0.8f, 0.3f, 0.12f, bg.Brighten(0.15f)),
        };
        // The picture spans 0.14 to 0.86 across and 0.12 to 0.84 down, so it stays within the
        // coloured box and off the dark edge.
        ops.AddRange(PictureOps(p, 0.14f, 0.12f, 0.72f));
        return ops;
    }

    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>The picture inside the square (x, y, size) of the unit sprite.</summary>
    internal static List<SpriteOp> PictureOps(IconPictogram p, float x, float y, float s)
    {
        var ops = new List<SpriteOp>();
        // Positions inside the picture go through X, Y or P, but lengths such as radii and widths
        // are only multiplied by s, with no offset. On a tile X(0.5) is 0.14 + 0.5 * 0.72 = 0.5,
        // while a radius of 0.46 becomes about 0.33.
        float X(float u) => x + u * s;
        float Y(float v) => y + v * s;
        Vector2 P(float u, float v) => new(X(u), Y(v));
        var white = Color.White;
        var ink = Color.FromHex("#2E3557");
        // Within a case the order of the ops matters, as later shapes cover earlier ones. A
        // pictogram without a case gives an empty list.
        switch (p)
        {
            // The face sits 0.03 higher than the rim disc and is smaller, so the rim shows 0.01
            // above and 0.07 below, which gives the coin its thickness.
            case IconPictogram.Coin:
                ops.Add(SpriteOp.Circle(X(0.5f), Y(0.5f), 0.46f * s, Color.FromHex("#C98A12")));
                ops.Add(SpriteOp.Circle(X(0.5f), Y(0.47f), 0.42f * s, Color.FromHex("#F6C333")));
                ops.Add(SpriteOp.Ring(X(0.5f), Y(0.47f), 0.3f * s, 0.35f * s, Color.FromHex("#DDA21E")));
                ops.Add(SpriteOp.Box(X(0.44f), Y(0.25f), 0.12f * s, 0.44f * s, 0.04f * s, Color.FromHex("#B97A0C")));
                ops.Add(SpriteOp.Box(X(0.34f), Y(0.33f), 0.32f * s, 0.09f * s, 0.04f * s, Color.FromHex("#B97A0C")));
                ops.Add(SpriteOp.Box(X(0.34f), Y(0.52f), 0.32f * s, 0.09f * s, 0.04f * s, Color.FromHex("#B97A0C")));
                break;
            // The lighter polygon shares the top and side corners with the dark one but ends at
            // 0.46, so the dark one shows as the lower half.
            case IconPictogram.Diamond:
                ops.Add(SpriteOp.Poly(Color.FromHex("#2C8FE0"), P(0.5f, 0.08f), P(0.94f, 0.38f), P(0.5f, 0.94f), P(0.06f, 0.38f)));
                ops.Add(SpriteOp.Poly(Color.FromHex("#7FD0FF"), P(0.5f, 0.08f), P(0.94f, 0.38f), P(0.5f, 0.46f), P(0.06f, 0.38f)));
                ops.Add(SpriteOp.Poly(Color.FromHex("#CDEFFF"), P(0.5f, 0.14f), P(0.72f, 0.34f), P(0.5f, 0.4f), P(0.28f, 0.34f)));
                break;
            // The centre lies at 0.54 because a five-pointed star reaches less far down than up:
            // with radius 0.5 it spans about 0.04 to 0.94.
            case IconPictogram.Star:
                ops.Add(SpriteOp.Poly(Color.FromHex("#D9860B"), StarPoints(X(0.5f), Y(0.54f), 0.5f * s, 0.22f * s)));
                ops.Add(SpriteOp.Poly(Color.FromHex("#FFD23F"), StarPoints(X(0.5f), Y(0.54f), 0.42f * s, 0.18f * s)));
                break;
            // Same points as Star with other colours; keep the two in step, or a star would shift
            // or change size when it is earned.
            case IconPictogram.StarEmpty:
                ops.Add(SpriteOp.Poly(Color.FromHex("#59627F"), StarPoints(X(0.5f), Y(0.54f), 0.5f * s, 0.22f * s)));
                ops.Add(SpriteOp.Poly(Color.FromHex("#8E97B3"), StarPoints(X(0.5f), Y(0.54f), 0.42f * s, 0.18f * s)));
                break;
            // The small disc comes last to cover the joint of the two hands.
            case IconPictogram.Clock:
                ops.Add(SpriteOp.Circle(X(0.5f), Y(0.5f), 0.46f * s, ink));
                ops.Add(SpriteOp.Circle(X(0.5f), Y(0.5f), 0.38f * s, white));
                ops.Add(SpriteOp.Line(X(0.5f), Y(0.5f), X(0.5f), Y(0.22f), 0.08f * s, ink));
                ops.Add(SpriteOp.Line(X(0.5f), Y(0.5f), X(0.72f), Y(0.6f), 0.08f * s, ink));
                ops.Add(SpriteOp.Circle(X(0.5f), Y(0.5f), 0.06f * s, Color.FromHex("#E8574A")));
                break;
            // Arrow turns clockwise on screen because y points down, so one quarter turn is down,
            // two are left and three are up.
            case IconPictogram.ArrowRight: ops.Add(SpriteOp.Poly(white, Arrow(P, 0))); break;
            case IconPictogram.ArrowLeft: ops.Add(SpriteOp.Poly(white, Arrow(P, 2))); break;
            case IconPictogram.ArrowUp: ops.Add(SpriteOp.Poly(white, Arrow(P, 3))); break;
            case IconPictogram.ArrowDown: ops.Add(SpriteOp.Poly(white, Arrow(P, 1))); break;
            // The triangle's top edge starts at 0.44, inside both discs, so the three shapes of
            // one colour join without a gap.
            case IconPictogram.Heart:
                ops.Add(SpriteOp.Circle(X(0.31f), Y(0.36f), 0.22f * s, Color.FromHex("#F0506E")));
                ops.Add(SpriteOp.Circle(X(0.69f), Y(0.36f), 0.22f * s, Color.FromHex("#F0506E")));
                ops.Add(SpriteOp.Poly(Color.FromHex("#F0506E"), P(0.1f, 0.44f), P(0.9f, 0.44f), P(0.5f, 0.9f)));
                break;
            // The blanket starts at 0.4, just where the pillow ends (0.18 + 0.22).
            case IconPictogram.Bed:
                ops.Add(SpriteOp.Box(X(0.06f), Y(0.3f), 0.1f * s, 0.6f * s, 0.03f * s, Color.FromHex("#8A5A36")));
                ops.Add(SpriteOp.Box(X(0.06f), Y(0.5f), 0.88f * s, 0.26f * s, 0.05f * s, Color.FromHex("#8A5A36")));
                ops.Add(SpriteOp.Box(X(0.16f), Y(0.42f), 0.74f * s, 0.16f * s, 0.06f * s, white));
                ops.Add(SpriteOp.Box(X(0.18f), Y(0.3f), 0.22f * s, 0.14f * s, 0.05f * s, Color.FromHex("#BFD8F5")));
                ops.Add(SpriteOp.Box(X(0.4f), Y(0.36f), 0.5f * s, 0.16f * s, 0.05f * s, Color.FromHex("#6C9BE0")));
                break;
            // The gap between 0.48 and 0.52 is left open as the spine, so whatever lies behind the
            // picture shows through.
            case IconPictogram.Book:
                ops.Add(SpriteOp.Poly(white, P(0.08f, 0.22f), P(0.48f, 0.3f), P(0.48f, 0.86f), P(0.08f, 0.78f)));
                ops.Add(SpriteOp.Poly(Color.FromHex("#E6ECF7"), P(0.52f, 0.3f), P(0.92f, 0.22f), P(0.92f, 0.78f), P(0.52f, 0.86f)));
                ops.Add(SpriteOp.Line(X(0.16f), Y(0.42f), X(0.4f), Y(0.46f), 0.04f * s, ink));
                ops.Add(SpriteOp.Line(X(0.16f), Y(0.56f), X(0.4f), Y(0.6f), 0.04f * s, ink));
                ops.Add(SpriteOp.Line(X(0.6f), Y(0.46f), X(0.84f), Y(0.42f), 0.04f * s, ink));
                break;
            case IconPictogram.Bowl:
                ops.Add(SpriteOp.Poly(white, P(0.08f, 0.48f), P(0.92f, 0.48f), P(0.78f, 0.8f), P(0.22f, 0.8f)));
                ops.Add(SpriteOp.Box(X(0.3f), Y(0.8f), 0.4f * s, 0.08f * s, 0.03f * s, white));
                ops.Add(SpriteOp.Line(X(0.36f), Y(0.16f), X(0.36f), Y(0.4f), 0.06f * s, white));
                ops.Add(SpriteOp.Line(X(0.5f), Y(0.1f), X(0.5f), Y(0.4f), 0.06f * s, white));
                ops.Add(SpriteOp.Line(X(0.64f), Y(0.16f), X(0.64f), Y(0.4f), 0.06f * s, white));
                break;
            // At the triangle's base, y 0.5, the disc is about 0.55 wide and the base 0.56, so the
            // point runs smoothly into the round part.
            case IconPictogram.Droplet:
                ops.Add(SpriteOp.Circle(X(0.5f), Y(0.62f), 0.3f * s, Color.FromHex("#8FD3FF")));
                ops.Add(SpriteOp.Poly(Color.FromHex("#8FD3FF"), P(0.5f, 0.06f), P(0.78f, 0.5f), P(0.22f, 0.5f)));
                ops.Add(SpriteOp.Circle(X(0.4f), Y(0.6f), 0.08f * s, white));
                break;
            case IconPictogram.Cross:
                ops.Add(SpriteOp.Circle(X(0.5f), Y(0.5f), 0.46f * s, white));
                ops.Add(SpriteOp.Box(X(0.4f), Y(0.18f), 0.2f * s, 0.64f * s, 0.04f * s, Color.FromHex("#E8474A")));
                ops.Add(SpriteOp.Box(X(0.18f), Y(0.4f), 0.64f * s, 0.2f * s, 0.04f * s, Color.FromHex("#E8474A")));
                break;
            case IconPictogram.Person:
                ops.Add(SpriteOp.Circle(X(0.5f), Y(0.3f), 0.2f * s, Color.FromHex("#FFE0C2")));
                ops.Add(SpriteOp.Box(X(0.2f), Y(0.54f), 0.6f * s, 0.42f * s, 0.2f * s, white));
                break;
            // The walls are drawn after the roof and begin at 0.44, just above its lower edge at
            // 0.46, so no gap shows between them. The door ends on the same line as the walls,
            // 0.94.
            case IconPictogram.House:
                ops.Add(SpriteOp.Poly(Color.FromHex("#F06A4A"), P(0.5f, 0.06f), P(0.96f, 0.46f), P(0.04f, 0.46f)));
                ops.Add(SpriteOp.Box(X(0.14f), Y(0.44f), 0.72f * s, 0.5f * s, 0.02f * s, white));
                ops.Add(SpriteOp.Box(X(0.42f), Y(0.62f), 0.16f * s, 0.32f * s, 0.02f * s, Color.FromHex("#8A5A36")));
                ops.Add(SpriteOp.Box(X(0.2f), Y(0.54f), 0.14f * s, 0.14f * s, 0.02f * s, Color.FromHex("#7FC8F0")));
                ops.Add(SpriteOp.Box(X(0.66f), Y(0.54f), 0.14f * s, 0.14f * s, 0.02f * s, Color.FromHex("#7FC8F0")));
                break;
            // The ring goes first so that the body hides its lower part and only the shackle is
            // left showing.
            case IconPictogram.Lock:
                ops.Add(SpriteOp.Ring(X(0.5f), Y(0.4f), 0.16f * s, 0.26f * s, Color.FromHex("#C8CCD6")));
                ops.Add(SpriteOp.Box(X(0.16f), Y(0.42f), 0.68f * s, 0.5f * s, 0.1f * s, Color.FromHex("#F2B632")));
                ops.Add(SpriteOp.Circle(X(0.5f), Y(0.64f), 0.07f * s, ink));
                break;
            // One outline with inward corners: the points must stay in order round the edge.
            case IconPictogram.Check:
                ops.Add(SpriteOp.Poly(Color.FromHex("#35C46A"), P(0.06f, 0.52f), P(0.22f, 0.38f), P(0.42f, 0.58f), P(0.8f, 0.14f), P(0.96f, 0.28f), P(0.42f, 0.88f)));
                break;
            case IconPictogram.Video:
                ops.Add(SpriteOp.Box(X(0.04f), Y(0.16f), 0.92f * s, 0.68f * s, 0.14f * s, white));
                ops.Add(SpriteOp.Poly(Color.FromHex("#E8574A"), P(0.4f, 0.32f), P(0.68f, 0.5f), P(0.4f, 0.68f)));
                break;
            // The ribbon is drawn over box and lid and ends with the box at 0.94.
            case IconPictogram.Gift:
                ops.Add(SpriteOp.Box(X(0.1f), Y(0.4f), 0.8f * s, 0.54f * s, 0.06f * s, Color.FromHex("#E8574A")));
                ops.Add(SpriteOp.Box(X(0.04f), Y(0.28f), 0.92f * s, 0.16f * s, 0.05f * s, Color.FromHex("#F27A62")));
                ops.Add(SpriteOp.Box(X(0.43f), Y(0.28f), 0.14f * s, 0.66f * s, 0.02f * s, Color.FromHex("#FFD23F")));
                ops.Add(SpriteOp.Circle(X(0.36f), Y(0.2f), 0.1f * s, Color.FromHex("#FFD23F")));
                ops.Add(SpriteOp.Circle(X(0.64f), Y(0.2f), 0.1f * s, Color.FromHex("#FFD23F")));
                break;
            case IconPictogram.Shield:
                ops.Add(SpriteOp.Poly(Color.FromHex("#3A64C8"), P(0.5f, 0.04f), P(0.9f, 0.18f), P(0.84f, 0.62f), P(0.5f, 0.96f), P(0.16f, 0.62f), P(0.1f, 0.18f)));
                ops.Add(SpriteOp.Poly(Color.FromHex("#7FA6F5"), P(0.5f, 0.14f), P(0.78f, 0.24f), P(0.74f, 0.58f), P(0.5f, 0.84f)));
                break;
            // The band covers the crown's lower edge at 0.8, as it runs from 0.76 to 0.88.
            case IconPictogram.Crown:
                ops.Add(SpriteOp.Poly(Color.FromHex("#FFC93C"), P(0.06f, 0.28f), P(0.3f, 0.52f), P(0.5f, 0.18f), P(0.7f, 0.52f), P(0.94f, 0.28f), P(0.84f, 0.8f), P(0.16f, 0.8f)));
                ops.Add(SpriteOp.Box(X(0.16f), Y(0.76f), 0.68f * s, 0.12f * s, 0.03f * s, Color.FromHex("#E09A14")));
                break;
            case IconPictogram.Card:
                ops.Add(SpriteOp.Box(X(0.16f), Y(0.06f), 0.68f * s, 0.88f * s, 0.1f * s, white));
                ops.Add(SpriteOp.Box(X(0.22f), Y(0.12f), 0.56f * s, 0.76f * s, 0.07f * s, Color.FromHex("#6B7FD7")));
                ops.Add(SpriteOp.Poly(Color.FromHex("#FFD23F"), StarPoints(X(0.5f), Y(0.5f), 0.22f * s, 0.1f * s)));
                break;
            case IconPictogram.Landscape:
                ops.Add(SpriteOp.Box(X(0.02f), Y(0.06f), 0.96f * s, 0.88f * s, 0.08f * s, Color.FromHex("#8ED0F5")));
                ops.Add(SpriteOp.Circle(X(0.74f), Y(0.28f), 0.12f * s, Color.FromHex("#FFE066")));
                ops.Add(SpriteOp.Poly(Color.FromHex("#4CAF6A"), P(0.02f, 0.94f), P(0.02f, 0.62f), P(0.34f, 0.4f), P(0.62f, 0.66f), P(0.98f, 0.5f), P(0.98f, 0.94f)));
                break;
            // The tail starts at 0.68, inside the bubble that ends at 0.72, so the two white
            // shapes read as one.
            case IconPictogram.Bubble:
                ops.Add(SpriteOp.Box(X(0.04f), Y(0.1f), 0.92f * s, 0.62f * s, 0.2f * s, white));
                ops.Add(SpriteOp.Poly(white, P(0.24f, 0.68f), P(0.46f, 0.68f), P(0.22f, 0.92f)));
                break;
            case IconPictogram.Close:
                ops.Add(SpriteOp.Line(X(0.18f), Y(0.18f), X(0.82f), Y(0.82f), 0.16f * s, white));
                ops.Add(SpriteOp.Line(X(0.82f), Y(0.18f), X(0.18f), Y(0.82f), 0.16f * s, white));
                break;
            case IconPictogram.Plus:
                ops.Add(SpriteOp.Box(X(0.42f), Y(0.12f), 0.16f * s, 0.76f * s, 0.05f * s, white));
                ops.Add(SpriteOp.Box(X(0.12f), Y(0.42f), 0.76f * s, 0.16f * s, 0.05f * s, white));
                break;
            case IconPictogram.Gear:
                // Eight spokes, 45 degrees apart, reach out to 0.44; the disc of radius 0.32
                // covers their inner part, so only the ends remain as teeth.
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f;
                    ops.Add(SpriteOp.Line(X(0.5f), Y(0.5f), X(0.5f + MathF.Cos(a) * 0.44f), Y(0.5f + MathF.Sin(a) * 0.44f), 0.16f * s, white));
                }
                ops.Add(SpriteOp.Circle(X(0.5f), Y(0.5f), 0.32f * s, white));
                ops.Add(SpriteOp.Circle(X(0.5f), Y(0.5f), 0.13f * s, ink));
                break;
            case IconPictogram.Flask:
                ops.Add(SpriteOp.Box(X(0.38f), Y(0.06f), 0.24f * s, 0.34f * s, 0.04f * s, Color.FromHex("#DDE6F5")));
                ops.Add(SpriteOp.Poly(Color.FromHex("#DDE6F5"), P(0.38f, 0.36f), P(0.62f, 0.36f), P(0.92f, 0.9f), P(0.08f, 0.9f)));
                ops.Add(SpriteOp.Poly(Color.FromHex("#5FD17A"), P(0.24f, 0.62f), P(0.76f, 0.62f), P(0.88f, 0.86f), P(0.12f, 0.86f)));
                ops.Add(SpriteOp.Circle(X(0.42f), Y(0.72f), 0.05f * s, white));
                break;
            // The beam runs from 0.39 to 0.91, the outer edges of the two stems: 0.43 - 0.04 and
            // 0.87 + 0.04.
            case IconPictogram.Note:
                ops.Add(SpriteOp.Circle(X(0.3f), Y(0.76f), 0.16f * s, white));
                ops.Add(SpriteOp.Circle(X(0.74f), Y(0.66f), 0.16f * s, white));
                ops.Add(SpriteOp.Line(X(0.43f), Y(0.76f), X(0.43f), Y(0.16f), 0.08f * s, white));
                ops.Add(SpriteOp.Line(X(0.87f), Y(0.66f), X(0.87f), Y(0.08f), 0.08f * s, white));
                ops.Add(SpriteOp.Poly(white, P(0.39f, 0.1f), P(0.91f, 0.02f), P(0.91f, 0.18f), P(0.39f, 0.26f)));
                break;
            // Stand and foot are stacked exactly: the case ends at 0.7 where the stand starts, and
            // the stand at 0.84 where the foot starts.
            case IconPictogram.Monitor:
                ops.Add(SpriteOp.Box(X(0.06f), Y(0.1f), 0.88f * s, 0.6f * s, 0.06f * s, ink));
                ops.Add(SpriteOp.Box(X(0.12f), Y(0.16f), 0.76f * s, 0.48f * s, 0.03f * s, Color.FromHex("#7FC8F0")));
                ops.Add(SpriteOp.Box(X(0.42f), Y(0.7f), 0.16f * s, 0.14f * s, 0.01f * s, ink));
                ops.Add(SpriteOp.Box(X(0.26f), Y(0.84f), 0.48f * s, 0.08f * s, 0.03f * s, ink));
                break;
            case IconPictogram.Palette:
                ops.Add(SpriteOp.Circle(X(0.5f), Y(0.52f), 0.44f * s, Color.FromHex("#F2D3A0")));
                ops.Add(SpriteOp.Circle(X(0.62f), Y(0.7f), 0.1f * s, Color.FromHex("#D9A865")));
                ops.Add(SpriteOp.Circle(X(0.3f), Y(0.38f), 0.09f * s, Color.FromHex("#E8474A")));
                ops.Add(SpriteOp.Circle(X(0.52f), Y(0.26f), 0.09f * s, Color.FromHex("#FFD23F")));
                ops.Add(SpriteOp.Circle(X(0.74f), Y(0.4f), 0.09f * s, Color.FromHex("#3A7BD5")));
                ops.Add(SpriteOp.Circle(X(0.3f), Y(0.64f), 0.09f * s, Color.FromHex("#35C46A")));
                break;
            case IconPictogram.Toilet:
                ops.Add(SpriteOp.Box(X(0.18f), Y(0.06f), 0.3f * s, 0.5f * s, 0.05f * s, white));
                ops.Add(SpriteOp.Box(X(0.18f), Y(0.5f), 0.7f * s, 0.16f * s, 0.06f * s, white));
                ops.Add(SpriteOp.Poly(white, P(0.26f, 0.64f), P(0.82f, 0.64f), P(0.66f, 0.94f), P(0.38f, 0.94f)));
                ops.Add(SpriteOp.Box(X(0.24f), Y(0.14f), 0.18f * s, 0.06f * s, 0.02f * s, Color.FromHex("#9AA6C4")));
                break;
            // The body starts at 0.46 and overlaps the cabin, which ends at 0.5; the wheels come
            // last, over the body's lower edge.
            case IconPictogram.Car:
                ops.Add(SpriteOp.Poly(Color.FromHex("#E8574A"), P(0.24f, 0.3f), P(0.7f, 0.3f), P(0.84f, 0.5f), P(0.16f, 0.5f)));
                ops.Add(SpriteOp.Box(X(0.04f), Y(0.46f), 0.92f * s, 0.28f * s, 0.08f * s, Color.FromHex("#E8574A")));
                ops.Add(SpriteOp.Poly(Color.FromHex("#BFE4FA"), P(0.3f, 0.35f), P(0.66f, 0.35f), P(0.74f, 0.47f), P(0.24f, 0.47f)));
                ops.Add(SpriteOp.Circle(X(0.26f), Y(0.76f), 0.12f * s, ink));
                ops.Add(SpriteOp.Circle(X(0.74f), Y(0.76f), 0.12f * s, ink));
                break;
            case IconPictogram.Parcel:
                ops.Add(SpriteOp.Box(X(0.08f), Y(0.2f), 0.84f * s, 0.7f * s, 0.05f * s, Color.FromHex("#C98F52")));
                ops.Add(SpriteOp.Box(X(0.08f), Y(0.2f), 0.84f * s, 0.18f * s, 0.05f * s, Color.FromHex("#DDA868")));
                ops.Add(SpriteOp.Box(X(0.44f), Y(0.2f), 0.12f * s, 0.7f * s, 0.01f * s, Color.FromHex("#F2E3B8")));
                break;
            case IconPictogram.Washer:
                ops.Add(SpriteOp.Box(X(0.12f), Y(0.06f), 0.76f * s, 0.88f * s, 0.08f * s, white));
                ops.Add(SpriteOp.Box(X(0.12f), Y(0.06f), 0.76f * s, 0.16f * s, 0.08f * s, Color.FromHex("#C8CCD6")));
                ops.Add(SpriteOp.Circle(X(0.5f), Y(0.58f), 0.26f * s, ink));
                ops.Add(SpriteOp.Circle(X(0.5f), Y(0.58f), 0.2f * s, Color.FromHex("#7FC8F0")));
                break;
            case IconPictogram.Cart:
                ops.Add(SpriteOp.Line(X(0.04f), Y(0.14f), X(0.2f), Y(0.14f), 0.07f * s, white));
                ops.Add(SpriteOp.Poly(white, P(0.18f, 0.24f), P(0.94f, 0.24f), P(0.82f, 0.62f), P(0.28f, 0.62f)));
                ops.Add(SpriteOp.Line(X(0.28f), Y(0.62f), X(0.32f), Y(0.74f), 0.06f * s, white));
                ops.Add(SpriteOp.Circle(X(0.36f), Y(0.84f), 0.08f * s, white));
                ops.Add(SpriteOp.Circle(X(0.76f), Y(0.84f), 0.08f * s, white));
                break;
            case IconPictogram.Hammer:
                ops.Add(SpriteOp.Line(X(0.3f), Y(0.9f), X(0.62f), Y(0.38f), 0.12f * s, Color.FromHex("#B07A48")));
                ops.Add(SpriteOp.Poly(Color.FromHex("#C8CCD6"), P(0.36f, 0.22f), P(0.62f, 0.06f), P(0.96f, 0.34f), P(0.84f, 0.46f), P(0.62f, 0.32f), P(0.48f, 0.42f)));
                break;
        }
        return ops;
    }

    /// <summary>
    /// Points for a five-pointed star, alternating between the outer radius r0 and the inner radius
    /// r1, in order round the edge.
    /// </summary>
    static Vector2[] StarPoints(float cx, float cy, float r0, float r1)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, which is up because y points down, and goes on in steps of 36
            // degrees; the first point is (cx, cy - r0).
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? r0 : r1;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return pts;
    }

    /// <summary>
    /// Holds the outline of an arrow to the right and turns it inside the unit square before P
    /// places it, so it fits a picture square of any place and size.
    /// </summary>
    static Vector2[] Arrow(Func<float, float, Vector2> P, int quarterTurns)
    {
        var pts = new[] { (0.08f, 0.38f), (0.52f, 0.38f), (0.52f, 0.14f), (0.94f, 0.5f), (0.52f, 0.86f), (0.52f, 0.62f), (0.08f, 0.62f) };
        var result = new Vector2[pts.Length];
        for (int i = 0; i < pts.Length; i++)
        {
            var (u, v) = pts[i];
            // Each pass is a quarter turn about the centre (0.5, 0.5): the tip (0.94, 0.5) goes to
            // (0.5, 0.94), then (0.06, 0.5), then (0.5, 0.06).
            for (int q = 0; q < quarterTurns; q++) (u, v) = (1 - v, u);
            result[i] = P(u, v);
        }
        return result;
    }

    /// <summary>
    /// Runs at the end of the constructor, so what the game registers later wins: a fixed icon
    /// replaces the one at its path, and a family is tried before these.
    /// </summary>
    void RegisterDefaults()
    {
        // Single icons.
        foreach (var (n, p) in new[] {
            ("coin", IconPictogram.Coin), ("diamond", IconPictogram.Diamond), ("star", IconPictogram.Star), ("star_empty", IconPictogram.StarEmpty), ("clock", IconPictogram.Clock),
            ("arrow_right", IconPictogram.ArrowRight), ("arrow_left", IconPictogram.ArrowLeft), ("arrow_up", IconPictogram.ArrowUp),
            ("arrow_down", IconPictogram.ArrowDown), ("heart", IconPictogram.Heart), ("lock", IconPictogram.Lock), ("check", IconPictogram.Check),
            ("video", IconPictogram.Video), ("gift", IconPictogram.Gift), ("shield", IconPictogram.Shield), ("crown", IconPictogram.Crown),
            ("close", IconPictogram.Close), ("plus", IconPictogram.Plus), ("gear", IconPictogram.Gear), ("hammer", IconPictogram.Hammer),
            ("person", IconPictogram.Person), ("card", IconPictogram.Card), ("house", IconPictogram.House), ("book", IconPictogram.Book), ("bubble", IconPictogram.Bubble) })
            Register("Image/Icon/" + n, p);
        // None with a background gives just the coloured tile, with neither picture nor label.
        Register("Image/Icon/redPoint", IconPictogram.None, Color.FromHex("#F03A3A"));

        // Families of icons by id, the path families the screens name.
        // Rooms and buildings show a picture, never their internal code; the game registers each kind's own.
        RegisterFamily("Image/RoomIcon/", IconPictogram.House, _ => null);
        RegisterFamily("Image/BuildingIcon/", IconPictogram.House, _ => null);
        RegisterFamily("Image/BuildingBigIcon/", IconPictogram.House, _ => null);
        // Without a picture the key is the only mark on the tile, so LabelFor uses its larger
        // size.
        RegisterFamily("Image/ItemIcon/", IconPictogram.None);
        RegisterFamily("Image/RoleSmallIcon/", IconPictogram.Person);
        RegisterFamily("Image/RoleIcon/", IconPictogram.Person);
        RegisterFamily("Image/CustomerIcon/", IconPictogram.Person);
        RegisterFamily("Image/BuilderIcon/", IconPictogram.Hammer);
        RegisterFamily("Image/ScheduleIcon/", IconPictogram.Clock);
        RegisterFamily("Image/CurScheduleIcon/", IconPictogram.Clock);
        RegisterFamily("Image/MapIcon/", IconPictogram.Landscape, width: 256, height: 128);
        // Serves keys other than 0 to 5, which are registered as fixed icons below and are found
        // first.
        RegisterFamily("Image/property/", IconPictogram.None, _ => null);
        RegisterFamily("Image/Card/CardIcon/", IconPictogram.Card);
        RegisterFamily("Image/Card/AttributeIcon/", IconPictogram.Star);
        RegisterFamily("Image/Card/CardBg/", IconPictogram.None, _ => null);
        RegisterFamily("Image/AnBaoIcon/", IconPictogram.Shield);
        RegisterFamily("Image/AnBaoSmallIcon/", IconPictogram.Shield);
        RegisterFamily("Image/AnBaoEventBigIocn/", IconPictogram.Shield);
        RegisterFamily("Image/AnBaoEventSmallIcon/", IconPictogram.Shield);
        RegisterFamily("Image/ShopIcon/", IconPictogram.Gift);
        // Must come after the general shop family: the later one is tried first, so "imgGold_3"
        // gets a coin with the key "3" instead of a gift.
        RegisterFamily("Image/ShopIcon/imgGold_", IconPictogram.Coin);
        RegisterFamily("Image/ShopIcon/imgDiamond_", IconPictogram.Diamond);
        RegisterFamily("Image/StarPrivilege/", IconPictogram.Crown);
        RegisterFamily("Image/SpecialImage/", IconPictogram.Gift, width: 256, height: 128);
        RegisterFamily("Image/Idfa/", IconPictogram.Shield);
        // Student properties by number: clean, satiety, mood, health, study, then money.
        var props = new[] { IconPictogram.Droplet, IconPictogram.Bowl, IconPictogram.Heart, IconPictogram.Cross, IconPictogram.Book, IconPictogram.Coin };
        // HueOf gets the bare number, the same key the property family would use, so the tile
        // keeps the family's colour and only gains its picture.
        for (int i = 0; i < props.Length; i++) Register("Image/property/" + i, props[i], HueOf(i.ToString()));
        // As fixed icons without a background these two are bare pictures, while the other numbers
        // get a tile from their family.
        Register("Image/ShopIcon/imgGold_0", IconPictogram.Coin);
        Register("Image/ShopIcon/imgDiamond_0", IconPictogram.Diamond);
        string[] grades = { "#8A96B8", "#9B5BD6", "#E8A23C" };
        // Plain tiles in portrait size, 128 by 176, one per grade; the index in grades is the name
        // in the path.
        for (int i = 0; i < grades.Length; i++) Register("Image/Card/CardBg/" + i, IconPictogram.None, Color.FromHex(grades[i]), null, 128, 176);
        // These names are registered as well; LoadAll goes through the registered ones first and
        // skips them here, so each comes out once.
        Declare("Image/Card/CardBg", new[] { "0", "1", "2" });
        Declare("Image/property", new[] { "0", "1", "2", "3", "4", "5" });
    }
}
