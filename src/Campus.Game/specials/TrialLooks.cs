/*
 * Builds the trial map's students and shuttle in code. Register hands the resource store one
 * factory for each body number 0 to 2, and BuildStudent runs through those factories, so a
 * student's look, movement parts and price bubble are put together in one place. BuildShuttle
 * stands apart from this: it adds the bus parts to a scene object that the caller supplies.
 */
using System.Numerics;
using Campus.Engine;
using Campus.Game.World;
using Objects;

/// <summary>The trial map's own pieces: the shuttle and the trial students with their price bubble.</summary>
public static class TrialLooks
{
    /// <summary>Registers the trial student templates "TiYan_0" to "TiYan_2" under "Prefabs/Roles".</summary>
    public static void Register(ResourceStore store)
    {
        for (int body = 0; body < 3; body++)
        {
            // A for loop shares one variable between its passes, so a lambda holding body would
            // see 3 once the loop is over; the copy keeps 0, 1 or 2.
            int b = body;
            string path = Spawner.RolePrefabsPath + "/" + ExperenceGameManager.getFileName(RoleID.Customer, b);
            // A path that already has a template keeps it, so a repeated call adds nothing.
            if (!store.TemplateExists(path)) store.RegisterTemplate(path, () => BuildStudent(b));
        }
    }

    static SceneObject BuildStudent(int body)
    {
        var o = new SceneObject(ExperenceGameManager.getFileName(RoleID.Customer, body));
        RoleLooks.Build(o, RoleLooks.Of(RoleID.XueSheng, body));
        var price = new SceneObject("Price", o.transform);
        price.transform.localPosition = new Vector3(0, 3.6f, 0);
        var coin = price.AddComponent<ShapeRenderer>();
        coin.shape = ShapeKind.Sphere;
        coin.size = new Vector3(2.2f);
        coin.color = Color.FromHex("#F8C44E");
        coin.unlit = true;
        var label = price.AddComponent<WorldLabel>();
        label.text = "$";
        CampusLooks.StyleLabel(label, Color.FromHex("#7A4E00"), 26f);
        var tap = price.AddComponent<TapArea>();
        tap.center = Vector3.Zero;
        // The tap box is larger than the 2.2 coin, so a near miss still counts.
        tap.size = new Vector3(3.2f, 3.2f, 3.2f);
        tap.priority = 10;
        var ai = o.AddComponent<CustomAI>();
        ai.radius = 0.45f;
        ai.endReachedDistance = 0.3f;
        o.AddComponent<RVOController>();
        var student = o.AddComponent<Experence>();
        // Wired last, because the listener holds the Experence component added just above.
        tap.onTap.AddListener(_ => student.OnPriceClick());
        return o;
    }

    /// <summary>A teal shuttle bus facing +x: body, windows, roof sign and wheels.</summary>
    public static void BuildShuttle(SceneObject car)
    {
        void Part(ShapeKind k, Vector3 size, Vector3 at, string hex)
        {
            var r = car.AddComponent<ShapeRenderer>();
            r.shape = k; r.size = size; r.offset = at; r.color = Color.FromHex(hex);
        }
        Part(ShapeKind.Box, new Vector3(4.2f, 2.6f, 10f), new Vector3(0, 1.9f, 0), "#17A398");
        // At 4.25 and 4.3 wide against the body's 4.2, windows and trim stand out of its sides
        // instead of vanishing inside it.
        Part(ShapeKind.Box, new Vector3(4.25f, 0.9f, 8.6f), new Vector3(0, 2.5f, -0.3f), "#BFE9F7");
        Part(ShapeKind.Box, new Vector3(4.3f, 0.35f, 10.1f), new Vector3(0, 1.0f, 0), "#F2F2EE");
        Part(ShapeKind.Box, new Vector3(3.0f, 0.6f, 2.2f), new Vector3(0, 3.5f, 0), "#F8C44E");
        foreach (var z in new[] { -3.4f, 3.4f })
            foreach (var x in new[] { -2.1f, 2.1f })
                Part(ShapeKind.Cylinder, new Vector3(1.2f, 0.5f, 1.2f), new Vector3(x, 0.6f, z), "#2B2F33");
    }
}
