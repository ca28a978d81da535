using System.Numerics;

namespace Campus.Engine;

/// <summary>A half-line from origin along a unit direction.</summary>
public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;

    /// <summary>Where the ray meets the horizontal plane at height y; false when parallel or behind.</summary>
    public bool IntersectPlaneY(float y, out Vector3 point)
    {
        point = default;
        if (MathF.Abs(direction.Y) < 1e-7f) return false;
        float t = (y - origin.Y) / direction.Y;
        if (t < 0f) return false;
        point = origin + direction * t;
        point.Y = y;
        return true;
    }
}

/// <summary>
/// An orthographic camera looking along its transform's forward. orthographicSize is half the
/// visible height in world units; the width follows the aspect (viewport width / height).
/// Viewport points run 0..1 from the bottom-left corner; z is the distance in front of the camera.
/// Screen points are pixels from the top-left corner, y down (as the window and the UI use them).
/// </summary>
public sealed class Camera : Component
{
    float? _aspect;
    internal int renderSlot = -1;

    public float orthographicSize { get; set; } = 5f;
    public bool orthographic => true;
    public float nearClipPlane { get; set; } = 0.1f;
    public float farClipPlane { get; set; } = 1000f;
    public Color backgroundColor { get; set; } = new(0.55f, 0.72f, 0.86f);
    /// <summary>Cameras draw in ascending depth; the lowest enabled one is the main camera unless one is tagged "MainCamera".</summary>
    public int depth { get; set; }

    /// <summary>Width over height of the viewport; follows the screen unless set.</summary>
    public float aspect
    {
        get => _aspect ?? (float)pixelWidth / Math.Max(1, pixelHeight);
        set => _aspect = value > 0 ? value : null;
    }

    public void ResetAspect() => _aspect = null;

    public int pixelWidth => RenderWorld.Of(sceneObject.host).ScreenWidth;
    public int pixelHeight => RenderWorld.Of(sceneObject.host).ScreenHeight;

    /// <summary>The main camera of the current host, or null.</summary>
    public static Camera? main => EngineHost.HasCurrent ? RenderWorld.Of(EngineHost.Current).MainCamera : null;

    /// <summary>World position, then right, up and forward axes of the view.</summary>
    public (Vector3 position, Vector3 right, Vector3 up, Vector3 forward) Basis
    {
        get
        {
            var t = transform;
            var q = t.rotation;
            return (t.position, Vector3.Transform(Vector3.UnitX, q), Vector3.Transform(Vector3.UnitY, q), Vector3.Transform(Vector3.UnitZ, q));
        }
    }

    public float VisibleHeight => orthographicSize * 2f;
    public float VisibleWidth => orthographicSize * 2f * aspect;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var (p, r, u, f) = Basis;
        var d = world - p;
        return new Vector3(Vector3.Dot(d, r) / VisibleWidth + 0.5f, Vector3.Dot(d, u) / VisibleHeight + 0.5f, Vector3.Dot(d, f));
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (p, r, u, f) = Basis;
        return p + r * ((viewport.X - 0.5f) * VisibleWidth) + u * ((viewport.Y - 0.5f) * VisibleHeight) + f * viewport.Z;
    }

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var (p, r, u, f) = Basis;
        var origin = p + r * ((viewport.X - 0.5f) * VisibleWidth) + u * ((viewport.Y - 0.5f) * VisibleHeight);
        return new Ray(origin, f);
    }

    public Ray ViewportPointToRay(Vector3 viewport) => ViewportPointToRay(new Vector2(viewport.X, viewport.Y));

    public Vector2 ScreenToViewportPoint(Vector2 screen)
        => new(screen.X / Math.Max(1, pixelWidth), 1f - screen.Y / Math.Max(1, pixelHeight));

    public Vector2 ViewportToScreenPoint(Vector2 viewport)
        => new(viewport.X * pixelWidth, (1f - viewport.Y) * pixelHeight);

    /// <summary>Pixels from the top-left corner; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var s = ViewportToScreenPoint(new Vector2(v.X, v.Y));
        return new Vector3(s, v.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var v = ScreenToViewportPoint(new Vector2(screen.X, screen.Y));
        return ViewportToWorldPoint(new Vector3(v, screen.Z));
    }

    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    /// <summary>The point of the horizontal plane at height y under a screen point.</summary>
    public bool ScreenPointToGround(Vector2 screen, out Vector3 point, float y = 0f)
        => ScreenPointToRay(screen).IntersectPlaneY(y, out point);

    public bool ViewportPointToGround(Vector2 viewport, out Vector3 point, float y = 0f)
        => ViewportPointToRay(viewport).IntersectPlaneY(y, out point);

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => VisibleHeight / Math.Max(1, pixelHeight);

    protected internal override void OnEnable() => RenderWorld.Of(sceneObject.host).Add(this);
    protected internal override void OnDisable() => RenderWorld.Of(sceneObject.host).Remove(this);
}
