using System.Numerics;

namespace Campus.Engine.UI;

/// <summary>
/// The rectangle of a widget inside its parent's rectangle. Units are reference pixels of the canvas
/// (1920x1080 by default), y up: anchors and pivot run 0..1 from the bottom-left corner, a positive
/// anchoredPosition.Y moves up. The transform's local scale scales the widget and its children around the
/// pivot; a turn about X or Y squashes it (a 90 degree turn hides it edge-on).
/// Every widget is a scene object, so paths such as "RightBottom/TuJian_Button/redPoint" resolve with
/// Transform.Find, and the active flags and sibling order of the scene tree are the widget tree's.
/// </summary>
public sealed class UIRect : Component, IFadable
{
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Size added to the distance between the anchors (the size itself when the anchors meet).</summary>
    public Vector2 sizeDelta { get; set; } = new(100f, 100f);
    /// <summary>Pivot position relative to the anchors' reference point.</summary>
    public Vector2 anchoredPosition { get; set; }
    /// <summary>Opacity of this widget and everything below it.</summary>
    public float alpha { get; set; } = 1f;
    /// <summary>When false, touches pass through this widget and its children.</summary>
    public bool blocksRaycasts { get; set; } = true;
    /// <summary>When false, no button or toggle below reacts.</summary>
    public bool interactable { get; set; } = true;
    /// <summary>Children are drawn and hit only inside this rectangle (scroll viewports).</summary>
    public bool clipChildren { get; set; }

    internal UIGraphic? graphic;

    /// <summary>Width and height in reference pixels, after the anchors are applied.</summary>
    public Vector2 size => TryGetFrame(out var f, out _) ? f.size : sizeDelta;
    public float width => size.X;
    public float height => size.Y;

    public UICanvas? canvas => GetComponentInParent<UICanvas>(true);

    /// <summary>The widget's rectangle on the screen, in pixels from the top-left corner, y down.</summary>
    public Rect ScreenRect
    {
        get
        {
            if (!TryGetFrame(out var f, out var c)) return default;
            return c.ToScreen(f);
        }
    }

    public Vector2 ScreenCenter => ScreenRect.center;

    /// <summary>Sets anchors to the whole parent and zero offsets.</summary>
    public UIRect Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; pivot = new(0.5f, 0.5f);
        sizeDelta = new(-(left + right), -(bottom + top));
        anchoredPosition = new((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>Anchors and pivot at one point of the parent (0..1 each), with a fixed size and offset.</summary>
    public UIRect Place(Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivot = null)
    {
        anchorMin = anchor; anchorMax = anchor; this.pivot = pivot ?? anchor;
        sizeDelta = size; anchoredPosition = offset;
        return this;
    }

    internal bool TryGetFrame(out UIFrame frame, out UICanvas canvas)
    {
        frame = default; canvas = null!;
        var t = transform;
        var cv = sceneObject.GetComponent<UICanvas>();
        if (cv != null) { canvas = cv; frame = cv.RootFrame; return true; }
        var p = t.parent;
        if (p == null) return false;
        if (!FrameOf(p, out var pf, out canvas)) return false;
        frame = UIFrame.Child(pf, this, t);
        return true;
    }

    static bool FrameOf(Transform t, out UIFrame frame, out UICanvas canvas)
    {
        var so = t.sceneObject;
        var cv = so.GetComponent<UICanvas>();
        if (cv != null) { canvas = cv; frame = cv.RootFrame; return true; }
        canvas = null!; frame = default;
        if (t.parent == null) return false;
        if (!FrameOf(t.parent, out var pf, out canvas)) return false;
        var r = so.GetComponent<UIRect>();
        frame = r == null ? pf : UIFrame.Child(pf, r, t);
        return true;
    }

    protected internal override void OnDestroy() { graphic = null; }
}

/// <summary>A laid-out widget: its pivot point on the canvas, the accumulated scale, its own size and pivot.</summary>
internal struct UIFrame
{
    public Vector2 origin, scale, size, pivot;

    public readonly Vector2 LocalMin => -size * pivot;
    public readonly Vector2 CanvasMin => origin + scale * LocalMin;
    public readonly Vector2 CanvasMax => origin + scale * (size * (Vector2.One - pivot));

    public static UIFrame Child(in UIFrame p, UIRect r, Transform t)
    {
        Vector2 pmin = p.LocalMin;
        Vector2 aMin = pmin + p.size * r.anchorMin, aMax = pmin + p.size * r.anchorMax;
        Vector2 span = aMax - aMin;
        Vector2 size = span + r.sizeDelta;
        Vector2 pivotLocal = aMin + span * r.pivot + r.anchoredPosition;
        return new UIFrame { origin = p.origin + p.scale * pivotLocal, scale = p.scale * LocalScale(t), size = size, pivot = r.pivot };
    }

    static Vector2 LocalScale(Transform t)
    {
        var ls = t.localScale;
        var s = new Vector2(ls.X, ls.Y);
        var q = t.localRotation;
        if (q.X == 0f && q.Y == 0f) return s;
        // A turn about Y narrows the widget, one about X flattens it.
        var e = t.localEulerAngles;
        return new Vector2(s.X * MathF.Abs(MathF.Cos(e.Y * MathUtil.Deg2Rad)), s.Y * MathF.Abs(MathF.Cos(e.X * MathUtil.Deg2Rad)));
    }
}
