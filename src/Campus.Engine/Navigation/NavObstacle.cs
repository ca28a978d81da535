using System.Numerics;

namespace Campus.Engine.Navigation;

/// <summary>
/// A footprint on the walkable grid that blocks it while the object is active and enabled
/// (an item model shown or hidden switches it).
/// </summary>
public sealed class NavObstacle : Component
{
    NavObstacleHandle? _handle;

    /// <summary>Footprint size on X and Z (local, before the object's yaw).</summary>
    public Vector2 size { get => _size; set { _size = value; if (_handle != null) Refresh(); } }
    public Vector2 centre { get => _centre; set { _centre = value; if (_handle != null) Refresh(); } }
    public string graphName = GridGraph.DefaultName;
    Vector2 _size = new(1, 1), _centre;

    public bool isBlocking => _handle?.enabled == true;

    protected internal override void OnEnable()
    {
        PathFinder.System.Track(this, true);
        Apply();
    }

    protected internal override void OnDisable()
    {
        PathFinder.System.Track(this, false);
        Release();
    }

    protected internal override void OnDestroy() => Release();

    /// <summary>The grid it blocks was added or replaced: block the new one.</summary>
    internal void OnGraphAdded(string graph)
    {
        if (graph != graphName || !isActiveAndEnabled) return;
        Release();
        Apply();
    }

    /// <summary>Re-reads position and size (call after moving the object).</summary>
    public void Refresh()
    {
        Release();
        if (isActiveAndEnabled) Apply();
    }

    void Apply()
    {
        if (PathFinder.GetGraph(graphName) is not GridGraph g) return;
        var t = transform;
        var c = t.TransformPoint(new Vector3(_centre.X, 0, _centre.Y));
        var s = t.lossyScale;
        // Bounds of the turned rectangle.
        var r = t.right; var f = t.forward;
        float hx = MathF.Abs(_size.X * 0.5f * s.X);
        float hz = MathF.Abs(_size.Y * 0.5f * s.Z);
        float ex = MathF.Abs(r.X) * hx + MathF.Abs(f.X) * hz;
        float ez = MathF.Abs(r.Z) * hx + MathF.Abs(f.Z) * hz;
        _handle = g.AddObstacle(c.X - ex, c.Z - ez, c.X + ex, c.Z + ez);
    }

    void Release()
    {
        _handle?.Remove();
        _handle = null;
    }
}
