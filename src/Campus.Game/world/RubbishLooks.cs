using System.Globalization;
using System.Numerics;
using Campus.Engine;
using Campus.Game.World;

/// <summary>The heap looks "Prefabs/RubbishObjs/Obj_n", drawn from shapes: bags, boxes, cans and paper.</summary>
public static class RubbishLooks
{
    public const int Kinds = 10;
    // Heaps are drawn at this scale so they read at the campus zoom.
    const float S = 1.5f;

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

    /// <summary>A small heap: one big piece of the kind's colour with two scraps of paper beside it.</summary>
    public static SceneObject Build(int kind)
    {
        var o = new SceneObject("Obj_" + kind.ToString(CultureInfo.InvariantCulture));
        var main = Color.FromHex(Colors[kind % Colors.Length]);
        var paper = Color.FromHex("#E8E2D0");
        switch (kind % 4)
        {
            case 0: // a tied bag
                Piece(o, ShapeKind.Sphere, new(1.1f, 0.8f, 1.0f), new(0, 0.4f, 0), main);
                Piece(o, ShapeKind.Cylinder, new(0.25f, 0.3f, 0.25f), new(0, 0.9f, 0), main);
                break;
            case 1: // a flattened box
                Piece(o, ShapeKind.Box, new(1.0f, 0.35f, 0.8f), new(0, 0.18f, 0), main);
                break;
            case 2: // cans
                Piece(o, ShapeKind.Cylinder, new(0.3f, 0.45f, 0.3f), new(-0.25f, 0.23f, 0), main);
                Piece(o, ShapeKind.Cylinder, new(0.3f, 0.45f, 0.3f), new(0.2f, 0.23f, 0.15f), main);
                break;
            default: // a pile of scraps
                Piece(o, ShapeKind.Box, new(0.9f, 0.25f, 0.9f), new(0, 0.12f, 0), main);
                break;
        }
        Piece(o, ShapeKind.Box, new(0.4f, 0.06f, 0.3f), new(0.55f, 0.03f, -0.3f), paper);
        Piece(o, ShapeKind.Sphere, new(0.3f, 0.2f, 0.3f), new(-0.5f, 0.1f, 0.35f), paper);
        return o;
    }

    static void Piece(SceneObject o, ShapeKind kind, Vector3 size, Vector3 offset, Color color) =>
        CampusLooks.Shape(o, kind, size * S, offset * S, color);
}
