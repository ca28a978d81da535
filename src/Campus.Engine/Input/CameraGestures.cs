using System.Numerics;

namespace Campus.Engine;

/// <summary>
/// Zoom of an orthographic camera by the wheel (or a pinch): zoom is the orthographic size, kept between
/// minZoom and maxZoom; the ground point under the pointer stays put. Derive to add work after its update.
/// </summary>
public class PinchZoomCamera : Component
{
    Camera? _camera;
    float _zoom = 20f;

    public float minZoom { get; set; } = 8f;
    public float maxZoom { get; set; } = 60f;
    public bool zoomTowardPointer { get; set; } = true;

    /// <summary>The orthographic size it drives.</summary>
    public float zoom
    {
        get => _zoom;
        set => _zoom = Math.Clamp(value, MathF.Min(minZoom, maxZoom), MathF.Max(minZoom, maxZoom));
    }

    public Camera? targetCamera => _camera ??= GetComponent<Camera>();

    protected internal override void Awake()
    {
        if (targetCamera is { } c) _zoom = Math.Clamp(c.orthographicSize, minZoom, maxZoom);
    }

    protected internal override void OnEnable() => InputSystem.Of(sceneObject.host).Zoom += OnZoom;
    protected internal override void OnDisable() => InputSystem.Of(sceneObject.host).Zoom -= OnZoom;

    void OnZoom(float factor, Vector2 screen)
    {
        var cam = targetCamera;
        if (cam == null) return;
        Vector3 before = default;
        bool had = zoomTowardPointer && cam.ScreenPointToGround(screen, out before);
        zoom *= factor;
        cam.orthographicSize = zoom;
        if (had && cam.ScreenPointToGround(screen, out var after))
        {
            var shift = before - after;
            transform.position += new Vector3(shift.X, 0, shift.Z);
        }
    }

    protected internal override void LateUpdate()
    {
        if (targetCamera is { } c && MathF.Abs(c.orthographicSize - _zoom) > 1e-5f) c.orthographicSize = _zoom;
    }
}

/// <summary>Pans the camera's object over the ground by drags outside the UI: the ground point under the finger follows it.</summary>
public sealed class DragPanCamera : Component
{
    Camera? _camera;

    protected internal override void OnEnable() => InputSystem.Of(sceneObject.host).WorldDrag += OnDrag;
    protected internal override void OnDisable() => InputSystem.Of(sceneObject.host).WorldDrag -= OnDrag;

    void OnDrag(Finger f)
    {
        var cam = _camera ??= GetComponent<Camera>();
        if (cam == null) return;
        if (!cam.ScreenPointToGround(f.screenPosition - f.screenDelta, out var from) || !cam.ScreenPointToGround(f.screenPosition, out var to)) return;
        var d = from - to;
        transform.position += new Vector3(d.X, 0, d.Z);
    }
}
