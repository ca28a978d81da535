/*
 * Builds the box, plane, cylinders and spheres once, as static meshes that all callers share, so
 * their arrays must not be changed. Quad q owns Corners[4q] to Corners[4q + 3] and the single
 * normal Normals[q], which gives flat shading. Cylinders and spheres come in four levels of
 * detail, and CylinderFor and SphereFor pick one by the radius on screen.
 */
using System.Numerics;

namespace Campus.Engine.Raylib;

/// <summary>Unit shapes (inside a 1x1x1 box around the origin) as quads with one outward normal each.
/// Triangles are quads whose last corner repeats.</summary>
internal sealed class QuadMesh(Vector3[] corners, Vector3[] normals, bool closed = true)
{
    /// <summary>A closed surface: faces turned from the camera can be skipped.</summary>
    public readonly bool Closed = closed;
    /// <summary>
    /// Incremented before use, so ids start at 1: the static fields below give Box 1, Plane 2,
    /// cylinders 3 to 6 and spheres 7 to 10.
    /// </summary>
    static int _nextId;
    /// <summary>A small dense number for lookups by mesh.</summary>
    public readonly int Id = Interlocked.Increment(ref _nextId);
    public readonly Vector3[] Corners = corners;
    public readonly Vector3[] Normals = normals;
    public int QuadCount => Normals.Length;

    public static readonly QuadMesh Box = MakeBox();
    public static readonly QuadMesh Plane = MakePlane();
    /// <summary>
    /// Coarse to fine, indexed by Level. A radius of 10 pixels gives level 1, so 8 sides; a radius
    /// exactly on a limit (4, 12, 48) takes the finer level.
    /// </summary>
    static readonly QuadMesh[] Cylinders = [MakeCylinder(6), MakeCylinder(8), MakeCylinder(12), MakeCylinder(20)];
    static readonly QuadMesh[] Spheres = [MakeSphere(6, 3), MakeSphere(8, 4), MakeSphere(12, 6), MakeSphere(20, 10)];

    /// <summary>Fewer sides for shapes that are small on screen (radius in pixels).</summary>
    public static QuadMesh CylinderFor(float pixelRadius) => Cylinders[Level(pixelRadius)];
    public static QuadMesh SphereFor(float pixelRadius) => Spheres[Level(pixelRadius)];

    // A few pixels across (level pips, heads zoomed out) six sides look as round as eight.
    static int Level(float pixelRadius) => pixelRadius < 4f ? 0 : pixelRadius < 12f ? 1 : pixelRadius < 48f ? 2 : 3;

    static QuadMesh MakeBox()
    {
        var c = new List<Vector3>();
        var n = new List<Vector3>();
        // Adds the face whose centre lies half a unit along the normal, with u and v as its edge
        // directions. Each call below picks them so that v × u equals the normal, which makes all
        // six faces wind alike.
        void Face(Vector3 normal, Vector3 u, Vector3 v)
        {
            var o = normal * 0.5f;
            c.Add(o - u * 0.5f - v * 0.5f); c.Add(o + u * 0.5f - v * 0.5f);
            c.Add(o + u * 0.5f + v * 0.5f); c.Add(o - u * 0.5f + v * 0.5f);
            n.Add(normal);
        }
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return new QuadMesh(c.ToArray(), n.ToArray());
    }

    /// <summary>
    /// A single upward quad at y = 0; being an open sheet, it is marked not closed.
    /// </summary>
    static QuadMesh MakePlane()
        => new([new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f)], [Vector3.UnitY], closed: false);

    static QuadMesh MakeCylinder(int sides)
    {
        var c = new List<Vector3>();
        var n = new List<Vector3>();
        // Each side adds three quads: the wall, a top wedge and a bottom wedge, so 6 sides make
        // 18.
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var p0 = new Vector3(MathF.Cos(a0) * 0.5f, 0, MathF.Sin(a0) * 0.5f);
            var p1 = new Vector3(MathF.Cos(a1) * 0.5f, 0, MathF.Sin(a1) * 0.5f);
            var up = new Vector3(0, 0.5f, 0);
            c.Add(p0 - up); c.Add(p1 - up); c.Add(p1 + up); c.Add(p0 + up);
            // The angle halfway along the side is perpendicular to the flat wall: with 6 sides the
            // first wall spans 0 to 60 degrees and its normal points to 30.
            float am = (a0 + a1) * 0.5f;
            n.Add(new Vector3(MathF.Cos(am), 0, MathF.Sin(am)));
            c.Add(up); c.Add(p0 + up); c.Add(p1 + up); c.Add(p1 + up);
            n.Add(Vector3.UnitY);
            c.Add(-up); c.Add(p1 - up); c.Add(p0 - up); c.Add(p0 - up);
            n.Add(-Vector3.UnitY);
        }
        return new QuadMesh(c.ToArray(), n.ToArray());
    }

    static QuadMesh MakeSphere(int slices, int stacks)
    {
        var c = new List<Vector3>();
        var n = new List<Vector3>();
        // Point on a sphere of radius 0.5: j runs from the top pole (0) to the bottom pole
        // (stacks), i around the Y axis.
        Vector3 P(int i, int j)
        {
            float theta = MathF.PI * j / stacks, phi = MathF.Tau * i / slices;
            return new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi)) * 0.5f;
        }
        for (int j = 0; j < stacks; j++)
            for (int i = 0; i < slices; i++)
            {
                var a = P(i, j); var b = P(i + 1, j); var d = P(i, j + 1); var e = P(i + 1, j + 1);
                // Goes around the patch, hence e before d. In the top row a and b meet at the
                // pole, in the bottom row d and e do, so one half of those quads has no area.
                c.Add(a); c.Add(b); c.Add(e); c.Add(d);
                n.Add(Vector3.Normalize(a + b + d + e));
            }
        return new QuadMesh(c.ToArray(), n.ToArray());
    }
}
