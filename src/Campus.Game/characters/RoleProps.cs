/*
 * Registers prop templates in a resource store as factories, so shapes are built by running a
 * factory rather than loaded from an asset. Register hands each prop's path and build callback to
 * Add, which wraps the callback in a factory that creates a named root object. The callback then
 * fills that root through Shape. No state is kept here; what is registered lives in the store.
 */
using System.Numerics;
using Campus.Engine;

/// <summary>
/// The carried props the staff and leaving routines show, drawn from shapes: the graduation hat, the dorm
/// manager's broom and hand bell. Each template sits on the bone its name tags; sizes are world units.
/// </summary>
public static class RoleProps
{
    public const string Folder = "Prefabs/InHandObjects/";

    public static void Register(ResourceStore store)
    {
        Add(store, "HEAD/" + RE.RE_Leave.GraduationHat, o =>
        {
            // Taking offsets as centres, the cap's top at 0.34 + 0.05 = 0.39 meets the board's
            // underside at 0.41 - 0.02.
            Shape(o, ShapeKind.Cylinder, new(0.3f, 0.1f, 0.3f), new(0, 0.34f, 0), Color.FromHex("#1B1B22"));
            Shape(o, ShapeKind.Box, new(0.52f, 0.04f, 0.52f), new(0, 0.41f, 0), Color.FromHex("#1B1B22"));
            Shape(o, ShapeKind.Box, new(0.03f, 0.16f, 0.03f), new(0.24f, 0.34f, 0.24f), Color.FromHex("#F2C14E"));
        });
        Add(store, "LHAND/" + SuGuanProps.Broom, o =>
        {
            var stick = new SceneObject("Stick", o.transform);
            // Tilting this intermediate node leans handle and brush together while the prop's root
            // stays unrotated.
            stick.transform.localEulerAngles = new Vector3(20, 0, 0);
            Shape(stick, ShapeKind.Cylinder, new(0.05f, 1.2f, 0.05f), new(0, -0.3f, 0), Color.FromHex("#A0703C"));
            Shape(stick, ShapeKind.Box, new(0.36f, 0.2f, 0.1f), new(0, -0.95f, 0), Color.FromHex("#E8C35A"));
        });
        Add(store, "LHAND/" + SuGuanProps.Bell, o =>
        {
            Shape(o, ShapeKind.Cylinder, new(0.05f, 0.16f, 0.05f), new(0, 0.02f, 0), Color.FromHex("#6B4426"));
            Shape(o, ShapeKind.Sphere, new(0.2f, 0.18f, 0.2f), new(0, -0.12f, 0), Color.FromHex("#F2C14E"));
        });
    }

    static void Add(ResourceStore store, string path, Action<SceneObject> build)
    {
        string full = Folder + path;
        // The first registration of a path wins, so calling Register again on the same store adds
        // nothing.
        if (store.TemplateExists(full)) return;
        // Drops the bone prefix: "HEAD/X" gives "X", and a path without a slash stays whole, since
        // -1 + 1 is 0.
        string name = path[(path.IndexOf('/') + 1)..];
        store.RegisterTemplate(full, () =>
        {
            var o = new SceneObject(name);
            build(o);
            return o;
        });
    }

    static void Shape(SceneObject parent, ShapeKind kind, Vector3 size, Vector3 offset, Color color)
    {
        // Each shape gets its own child object, so one prop can combine several renderers.
        var r = new SceneObject("Shape", parent.transform).AddComponent<ShapeRenderer>();
        r.shape = kind;
        r.size = size;
        r.offset = offset;
        r.color = color;
    }
}

/// <summary>The dorm manager's props.</summary>
public static class SuGuanProps
{
    /// <summary>
    /// Bare names: the template path also needs the folder and "LHAND/" in front.
    /// </summary>
    public const string Broom = "Dj_012_LHAND_SAOBA", Bell = "Dj_046_LHAND_ZHONG";
}
