using System.Globalization;
using System.Numerics;
using Campus.Engine;
using Campus.Game.World;

/// <summary>The heap looks "Prefabs/RubbishObjs/Obj_n", drawn from shapes: bags, boxes, cans and paper.</summary>
public static class RubbishLooks
{
    public const int Kinds = 10;

    static readonly string[] Colors =
        ["#5B6B4E", "#2F3A45", "#8C7A5B", "#B5493C", "#C9C2AE", "#46607A", "#6E5A8A", "#9A8F3E", "#3C3C3C", "#A86F3A"];

    /// <summary>Registers the looks once per resource store.</summary>
    public static void Register(ResourceStore store)
    {
        for (int k = 0; k < Kinds; k++)
        {
            string path = GameManager.RubbishTemplate + k.ToString(CultureInfo.InvariantCulture);
            if (store.TemplateExists(path)) continue;
            int kind = k;
            store.RegisterTemplate(path, () => Build(kind));
        }
    }

    /// <summary>A small heap: one big piece of the kind's colour with two smaller pieces beside it.</summary>
    public static SceneObject Build(int kind)
    {
        var o = new SceneObject("Obj_" + kind.ToString(CultureInfo.InvariantCulture));
        var main = Color.FromHex(Colors[kind % Colors.Length]);
        var paper = Color.FromHex("#E8E2D0");
        switch (kind % 4)
        {
            case 0: // a tied bag
                CampusLooks.Shape(o, ShapeKind.Sphere, new(1.1f, 0.8f, 1.0f), new(0, 0.4f, 0), main);
                CampusLooks.Shape(o, ShapeKind.Cylinder, new(0.25f, 0.3f, 0.25f), new(0, 0.9f, 0), main);
                break;
            case 1: // a flattened box
                CampusLooks.Shape(o, ShapeKind.Box, new(1.0f, 0.35f, 0.8f), new(0, 0.18f, 0), main);
                break;
            case 2: // cans
                CampusLooks.Shape(o, ShapeKind.Cylinder, new(0.3f, 0.45f, 0.3f), new(-0.25f, 0.23f, 0), main);
                CampusLooks.Shape(o, ShapeKind.Cylinder, new(0.3f, 0.45f, 0.3f), new(0.2f, 0.23f, 0.15f), main);
                break;
            default: // a pile of scraps
                CampusLooks.Shape(o, ShapeKind.Box, new(0.9f, 0.25f, 0.9f), new(0, 0.12f, 0), main);
                break;
        }
        CampusLooks.Shape(o, ShapeKind.Box, new(0.4f, 0.06f, 0.3f), new(0.55f, 0.03f, -0.3f), paper);
        CampusLooks.Shape(o, ShapeKind.Sphere, new(0.3f, 0.2f, 0.3f), new(-0.5f, 0.1f, 0.35f), paper);
        return o;
    }
}
