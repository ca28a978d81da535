using System.Numerics;

namespace Campus.Engine.UI;

public enum UIScaleMode
{
    /// <summary>Scale by the smaller of width and height ratios: the whole reference area always fits.</summary>
    Min,
    /// <summary>Scale by the height ratio only.</summary>
    Height,
}

/// <summary>
/// The root of a widget tree drawn over the world. Its rectangle covers the screen, in reference
/// pixels: with the default 1920x1080 reference and the Min mode, a 1280x720 window has scale 2/3,
/// and a wider or taller window gets more reference pixels on its long side.
/// Canvases draw in ascending sortOrder; touches go to the highest first.
/// </summary>
public sealed class UICanvas : Component
{
    public static readonly Vector2 DefaultReference = new(1920f, 1080f);

    int _sortOrder;
    internal int registration;

    public Vector2 referenceResolution { get; set; } = DefaultReference;
    public UIScaleMode scaleMode { get; set; } = UIScaleMode.Min;

    public int sortOrder
    {
        get => _sortOrder;
        set { if (_sortOrder == value) return; _sortOrder = value; UISystem.Of(sceneObject.host).MarkCanvasOrderDirty(); }
    }

    UISystem System => UISystem.Of(sceneObject.host);

    /// <summary>Screen pixels per reference pixel.</summary>
    public float scaleFactor
    {
        get
        {
            var s = System.ScreenSize;
            float kx = s.X / referenceResolution.X, ky = s.Y / referenceResolution.Y;
            float k = scaleMode == UIScaleMode.Height ? ky : MathF.Min(kx, ky);
            return k > 1e-6f ? k : 1e-6f;
        }
    }

    /// <summary>The canvas size in reference pixels.</summary>
    public Vector2 size => System.ScreenSize / scaleFactor;

    internal UIFrame RootFrame => new() { origin = Vector2.Zero, scale = Vector2.One, size = size, pivot = Vector2.Zero };

    internal Rect ToScreen(in UIFrame f)
    {
        float k = scaleFactor, h = System.ScreenSize.Y;
        Vector2 min = f.CanvasMin, max = f.CanvasMax;
        float x0 = MathF.Min(min.X, max.X), x1 = MathF.Max(min.X, max.X);
        float y0 = MathF.Min(min.Y, max.Y), y1 = MathF.Max(min.Y, max.Y);
        return new Rect(x0 * k, h - y1 * k, (x1 - x0) * k, (y1 - y0) * k);
    }

    /// <summary>Screen pixel (y down) to canvas reference point (y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        float k = scaleFactor;
        return new Vector2(screen.X / k, (System.ScreenSize.Y - screen.Y) / k);
    }

    public Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        float k = scaleFactor;
        return new Vector2(canvasPoint.X * k, System.ScreenSize.Y - canvasPoint.Y * k);
    }

    /// <summary>
    /// A screen point as a local point of a widget's rectangle (relative to its pivot, reference pixels, y up),
    /// the way anchored positions of its children are measured when their anchors sit on the pivot.
    /// </summary>
    public static bool ScreenPointToLocalPoint(UIRect rect, Vector2 screen, out Vector2 local)
    {
        local = default;
        if (!rect.TryGetFrame(out var f, out var c)) return false;
        var p = c.ScreenToCanvas(screen);
        if (MathF.Abs(f.scale.X) < 1e-6f || MathF.Abs(f.scale.Y) < 1e-6f) return false;
        local = (p - f.origin) / f.scale;
        return true;
    }

    protected internal override void OnEnable() => System.AddCanvas(this);
    protected internal override void OnDisable() => System.RemoveCanvas(this);
}
