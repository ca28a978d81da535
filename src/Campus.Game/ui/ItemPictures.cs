/*
 * Turns the simple solids that make up an item's look into a flat icon drawing and registers it
 * with the icon atlas. Register walks the item table and calls Draw for each icon path that has no
 * drawing yet. Draw orders the solids by depth, flattens each into faces through a fixed camera
 * basis, then scales the result into a unit square. Nothing tests depth per pixel, so the order of
 * the list decides what covers what.
 */
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;
using Campus.Game.World;

/// <summary>
/// The pictures of the item kinds ("Image/ItemIcon/{icon}"): the shapes the campus draws the item with, seen
/// from the front, above and the right as the campus camera sees them, shaded per face and fitted to the icon.
/// </summary>
public static class ItemPictures
{
    const float Yaw = 0.52f, Pitch = 0.55f, Margin = 0.08f;
    /// <summary>
    /// Right, Up and Forward are unit vectors at right angles to each other, so projection does not
    /// skew sizes. All three follow from Yaw and Pitch (radians); change the angles, not a single
    /// vector.
    /// </summary>
    static readonly Vector3 Right = new(MathF.Cos(Yaw), 0, MathF.Sin(Yaw));
    static readonly Vector3 Up = new(-MathF.Sin(Yaw) * MathF.Sin(Pitch), MathF.Cos(Pitch), MathF.Cos(Yaw) * MathF.Sin(Pitch));
    static readonly Vector3 Forward = new(-MathF.Sin(Yaw) * MathF.Cos(Pitch), -MathF.Sin(Pitch), MathF.Cos(Yaw) * MathF.Cos(Pitch));

    public static string PathOf(ItemConfig cfg) => "Image/ItemIcon/" + cfg.icon;

    /// <summary>Registers the picture of every item kind of the table; once per atlas.</summary>
    public static void Register(IconAtlas atlas, GameConfigManager config)
    {
        foreach (var cfg in config.ItemConfig.Values)
        {
            string path = PathOf(cfg);
            // Kinds may share an icon: the first one in the table draws it and the rest are
            // skipped.
            if (cfg.icon.Length == 0 || atlas.HasDrawing(path)) continue;
            atlas.RegisterDrawing(path, Draw(CampusLooks.LookOf(cfg.id)));
        }
    }

    static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    /// <summary>
    /// Y is negated because icon y grows downwards: a point 1 above the origin lands at about
    /// -0.85.
    /// </summary>
    static Vector2 Project(Vector3 p) => new(Vector3.Dot(p, Right), -Vector3.Dot(p, Up));

    /// <summary>The filled shapes of a look's picture, farthest first, in unit coordinates.</summary>
    public static List<IconShape> Draw(string look)
    {
        var parts = CampusLooks.ShapesOf(look);
        // Only the centres are compared, so each part is ordered as a whole.
        parts.Sort((a, b) => Vector3.Dot(b.offset, Forward).CompareTo(Vector3.Dot(a.offset, Forward)));
        var faces = new List<(Color color, Vector2[]? pts, Vector2 c, float r)>();
        foreach (var (shape, size, offset, color) in parts)
        {
            var h = size * 0.5f;
            switch (shape)
            {
                case ShapeKind.Sphere:
                    faces.Add((Shade(color, 0.88f), null, Project(offset), h.X));
                    // Shifted 0.17 of the radius in all and 0.82 as large, the lit disc reaches
                    // 0.99 and stays inside the darker one.
                    faces.Add((color, null, Project(offset) + new Vector2(-h.X * 0.12f, -h.X * 0.12f), h.X * 0.82f));
                    faces.Add((color.Brighten(0.35f), null, Project(offset) + new Vector2(-h.X * 0.35f, -h.X * 0.35f), h.X * 0.22f));
                    break;
                case ShapeKind.Cylinder:
                {
                    var top = Ring(offset + new Vector3(0, h.Y, 0), h.X, h.Z);
                    var all = new List<Vector2>(Ring(offset - new Vector3(0, h.Y, 0), h.X, h.Z));
                    all.AddRange(top);
                    // The side is the outline of both rings together; the top must follow it, as
                    // it covers part of that area.
                    faces.Add((Shade(color, 0.80f), Hull(all), default, 0));
                    faces.Add((color.Brighten(0.12f), top, default, 0));
                    break;
                }
                default:
                {
                    Vector2 P(float x, float y, float z) => Project(offset + new Vector3(x * h.X, y * h.Y, z * h.Z));
                    // Only the right, front and top faces are built, since the other three point
                    // away along Forward.
                    faces.Add((Shade(color, 0.72f), [P(1, -1, -1), P(1, -1, 1), P(1, 1, 1), P(1, 1, -1)], default, 0));
                    faces.Add((Shade(color, 0.90f), [P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1)], default, 0));
                    faces.Add((color.Brighten(0.12f), [P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1)], default, 0));
                    break;
                }
            }
        }
        // Fit the drawing into the icon, keeping its proportions.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var f in faces)
        {
            if (f.pts == null) { x0 = MathF.Min(x0, f.c.X - f.r); x1 = MathF.Max(x1, f.c.X + f.r); y0 = MathF.Min(y0, f.c.Y - f.r); y1 = MathF.Max(y1, f.c.Y + f.r); continue; }
            foreach (var p in f.pts) { x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X); y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y); }
        }
        // The floor avoids a division by zero; with no faces at all, only the backing disc is
        // returned.
        float span = MathF.Max(MathF.Max(x1 - x0, y1 - y0), 1e-3f);
        // A span of 2 gives k = 0.42, so the longer side runs from 0.08 to 0.92.
        float k = (1f - 2 * Margin) / span;
        var mid = new Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f);
        Vector2 Fit(Vector2 p) => (p - mid) * k + new Vector2(0.5f, 0.5f);
        var shapes = new List<IconShape>(faces.Count + 1)
        {
            // A soft floor shadow under the item keeps dark items apart from a dark cell.
            IconShape.Disc(new Color(1f, 1f, 1f, 0.22f), new Vector2(0.5f, 0.5f), 0.48f),
        };
        foreach (var f in faces)
        {
            if (f.pts == null) { shapes.Add(IconShape.Disc(f.color, Fit(f.c), f.r * k)); continue; }
            var pts = new Vector2[f.pts.Length];
            for (int i = 0; i < pts.Length; i++) pts[i] = Fit(f.pts[i]);
            shapes.Add(IconShape.Poly(f.color, pts));
        }
        return shapes;
    }

    static Vector2[] Ring(Vector3 centre, float rx, float rz)
    {
        const int n = 20;
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            pts[i] = Project(centre + new Vector3(MathF.Cos(a) * rx, 0, MathF.Sin(a) * rz));
        }
        return pts;
    }

    /// <summary>The convex hull of the points (monotone chain), for a cylinder's outline.</summary>
    static Vector2[] Hull(List<Vector2> pts)
    {
        pts.Sort((a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var hull = new Vector2[pts.Count * 2];
        int k = 0;
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        for (int i = 0; i < pts.Count; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 0) k--;
            hull[k++] = pts[i];
        }
        // t keeps the way back from popping points of the finished lower chain.
        for (int i = pts.Count - 2, t = k + 1; i >= 0; i--)
        {
            while (k >= t && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 0) k--;
            hull[k++] = pts[i];
        }
        // The last point repeats the first, so it is cut off.
        return hull[..Math.Max(0, k - 1)];
    }
}
