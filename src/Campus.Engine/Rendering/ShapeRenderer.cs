using System.Numerics;

namespace Campus.Engine;

public enum ShapeKind { Box, Cylinder, Sphere, Capsule, Plane }

/// <summary>
/// Draws one simple shape at its object's transform. The unit shape fills a 1x1x1 box around the
/// origin; size scales it and offset moves its centre, both in local space. A plane is flat (XZ) at the centre.
/// The drawn colour is the material colour times the tint, moved toward white by the highlight.
/// </summary>
public sealed class ShapeRenderer : Component
{
    static readonly Material[] NoMaterials = [];
    Material[] _materials = NoMaterials;
    bool _ownsFirst;
    internal int renderSlot = -1;

    public ShapeKind shape { get; set; } = ShapeKind.Box;
    public Vector3 size { get; set; } = Vector3.One;
    public Vector3 offset { get; set; }
    /// <summary>Multiplied with the material colour (white keeps it).</summary>
    public Color color { get; set; } = Color.White;
    /// <summary>This renderer's own highlight (hover, selection); the larger of it and the material's is drawn.</summary>
    public float highlight { get; set; }
    /// <summary>Not darkened by the light of the time of day (icons and markers that must read at night).</summary>
    public bool unlit { get; set; }

    /// <summary>The first material slot, shared with other renderers.</summary>
    public Material? sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (value == null) { _materials = NoMaterials; _ownsFirst = false; return; }
            if (_materials.Length == 0) _materials = [value];
            else { _materials = (Material[])_materials.Clone(); _materials[0] = value; }
            _ownsFirst = false;
        }
    }

    /// <summary>All material slots (a copy); assigning swaps them all at once.</summary>
    public Material[] sharedMaterials
    {
        get => (Material[])_materials.Clone();
        set { _materials = value.Length == 0 ? NoMaterials : (Material[])value.Clone(); _ownsFirst = false; }
    }

    /// <summary>This renderer's own copy of the first material, made on first use, so changes stay local.</summary>
    public Material material
    {
        get
        {
            if (_materials.Length == 0) { _materials = [new Material("Default", Color.White)]; _ownsFirst = true; }
            else if (!_ownsFirst)
            {
                _materials = (Material[])_materials.Clone();
                _materials[0] = new Material(_materials[0]) { name = _materials[0].name + " (Instance)" };
                _ownsFirst = true;
            }
            return _materials[0];
        }
        set => sharedMaterial = value;
    }

    public int materialCount => _materials.Length;

    /// <summary>The colour the backend draws before shading.</summary>
    public Color DrawColor
    {
        get
        {
            var m = _materials.Length > 0 ? _materials[0] : null;
            var c = m == null ? color : m.color * color;
            float h = MathF.Max(highlight, m?.highlight ?? 0f);
            return h > 0f ? c.Brighten(h) : c;
        }
    }

    /// <summary>Local-to-world matrix of the unit shape (size, offset, then the transform).</summary>
    public Matrix4x4 ShapeMatrix
        => Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(offset) * transform.localToWorldMatrix;

    /// <summary>World-space axis-aligned bounds of the shape (tap picking, culling).</summary>
    public Bounds GetWorldBounds()
    {
        var m = ShapeMatrix;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var p = Vector3.Transform(new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f), m);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Bounds((min + max) * 0.5f, max - min);
    }

    protected internal override void OnEnable() => RenderWorld.Of(sceneObject.host).Add(this);
    protected internal override void OnDisable() => RenderWorld.Of(sceneObject.host).Remove(this);
}

/// <summary>An axis-aligned box given by centre and full size.</summary>
public readonly record struct Bounds(Vector3 center, Vector3 size)
{
    public Vector3 min => center - size * 0.5f;
    public Vector3 max => center + size * 0.5f;
    public Vector3 extents => size * 0.5f;

    public bool Contains(Vector3 p)
    {
        var lo = min; var hi = max;
        return p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y && p.Z >= lo.Z && p.Z <= hi.Z;
    }

    /// <summary>Distance along the ray to the box, or false when it misses.</summary>
    public bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0f;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        var lo = min; var hi = max;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? ray.origin.X : axis == 1 ? ray.origin.Y : ray.origin.Z;
            float d = axis == 0 ? ray.direction.X : axis == 1 ? ray.direction.Y : ray.direction.Z;
            float l = axis == 0 ? lo.X : axis == 1 ? lo.Y : lo.Z;
            float h = axis == 0 ? hi.X : axis == 1 ? hi.Y : hi.Z;
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < l || o > h) return false;
                continue;
            }
            float t1 = (l - o) / d, t2 = (h - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        if (tMax < 0) return false;
        distance = MathF.Max(tMin, 0f);
        return true;
    }
}
