using System.Numerics;

namespace Campus.Engine.UI;

public enum UILayoutKind { Vertical, Horizontal, Grid }

/// <summary>
/// Places the active children of its object in a column, a row or a grid, top-left first, and (with fitContent)
/// sizes its own rectangle to hold them, so a scroll list knows how far it can scroll.
/// </summary>
public sealed class UILayoutGroup : Component
{
    public UILayoutKind kind { get; set; } = UILayoutKind.Vertical;
    public Vector2 spacing { get; set; } = new(10f, 10f);
    /// <summary>left, right, top, bottom.</summary>
    public Vector4 padding { get; set; }
    /// <summary>Grid cell size.</summary>
    public Vector2 cellSize { get; set; } = new(200f, 200f);
    /// <summary>Grid columns (vertical scrolling) or rows (horizontal).</summary>
    public int constraintCount { get; set; } = 4;
    /// <summary>Column and row children take the whole cross size (the width of a column).</summary>
    public bool controlChildCrossSize { get; set; } = true;
    public bool fitContent { get; set; } = true;

    protected internal override void OnEnable() => UISystem.Of(sceneObject.host).AddLayout(this);
    protected internal override void OnDisable() => UISystem.Of(sceneObject.host).RemoveLayout(this);

    public void Apply()
    {
        var own = GetComponent<UIRect>();
        if (own == null) return;
        float l = padding.X, r = padding.Y, top = padding.Z, bottom = padding.W;
        float x = l, y = top, extentX = 0, extentY = 0;
        int n = 0;
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var so = t.GetChild(i).sceneObject;
            if (!so.activeSelf || so.isDestroyed) continue;
            var cr = so.GetComponent<UIRect>();
            if (cr == null) continue;
            switch (kind)
            {
                case UILayoutKind.Vertical:
                {
                    var size = cr.sizeDelta;
                    if (controlChildCrossSize)
                    {
                        cr.anchorMin = new Vector2(0, 1); cr.anchorMax = new Vector2(1, 1); cr.pivot = new Vector2(0.5f, 1);
                        cr.sizeDelta = new Vector2(-(l + r), size.Y);
                        cr.anchoredPosition = new Vector2((l - r) * 0.5f, -y);
                    }
                    else
                    {
                        cr.anchorMin = cr.anchorMax = new Vector2(0, 1); cr.pivot = new Vector2(0, 1);
                        cr.anchoredPosition = new Vector2(l, -y);
                    }
                    y += size.Y + spacing.Y;
                    extentY = y - spacing.Y;
                    break;
                }
                case UILayoutKind.Horizontal:
                {
                    var size = cr.sizeDelta;
                    if (controlChildCrossSize)
                    {
                        cr.anchorMin = new Vector2(0, 0); cr.anchorMax = new Vector2(0, 1); cr.pivot = new Vector2(0, 0.5f);
                        cr.sizeDelta = new Vector2(size.X, -(top + bottom));
                        cr.anchoredPosition = new Vector2(x, (bottom - top) * 0.5f);
                    }
                    else
                    {
                        cr.anchorMin = cr.anchorMax = new Vector2(0, 1); cr.pivot = new Vector2(0, 1);
                        cr.anchoredPosition = new Vector2(x, -top);
                    }
                    x += size.X + spacing.X;
                    extentX = x - spacing.X;
                    break;
                }
                default:
                {
                    int cols = Math.Max(1, constraintCount);
                    int col = n % cols, row = n / cols;
                    cr.anchorMin = cr.anchorMax = new Vector2(0, 1); cr.pivot = new Vector2(0, 1);
                    cr.sizeDelta = cellSize;
                    cr.anchoredPosition = new Vector2(l + col * (cellSize.X + spacing.X), -(top + row * (cellSize.Y + spacing.Y)));
                    extentY = top + (row + 1) * cellSize.Y + row * spacing.Y;
                    extentX = l + Math.Min(n + 1, cols) * (cellSize.X + spacing.X) - spacing.X;
                    break;
                }
            }
            n++;
        }
        if (!fitContent) return;
        var sd = own.sizeDelta;
        if (kind == UILayoutKind.Horizontal) own.sizeDelta = new Vector2(n == 0 ? l + r : extentX + r, sd.Y);
        else own.sizeDelta = new Vector2(sd.X, n == 0 ? top + bottom : extentY + bottom);
    }
}

/// <summary>
/// A clipped viewport over a content rectangle that scrolls by drag (with a little inertia) and by the wheel.
/// Rows come from a row template, a factory called once per row (never a copy of a live row).
/// verticalNormalizedPosition is 1 at the top and 0 at the bottom.
/// </summary>
public sealed class UIScrollList : Component, IUIDragHandler, IUIScrollHandler
{
    Vector2 _velocity;
    bool _dragging;

    public UIRect? content { get; set; }
    public bool vertical { get; set; } = true;
    public bool horizontal { get; set; }
    public Func<Transform, SceneObject>? rowTemplate { get; set; }
    /// <summary>Reference pixels per wheel step.</summary>
    public float wheelStep { get; set; } = 80f;
    public float decelerationRate { get; set; } = 0.135f;
    public UIEvent<Vector2> onValueChanged { get; } = new();

    UIRect? Viewport => GetComponent<UIRect>();
    public int rowCount
    {
        get
        {
            if (content == null) return 0;
            int n = 0;
            foreach (var c in content.transform.Children) if (!c.sceneObject.isDestroyed && !c.sceneObject.isPendingDestroy) n++;
            return n;
        }
    }

    /// <summary>Makes a row from the template at the end of the content and lays the list out.</summary>
    public SceneObject AddRow()
    {
        if (rowTemplate == null) throw new InvalidOperationException($"Scroll list '{name}' has no row template");
        if (content == null) throw new InvalidOperationException($"Scroll list '{name}' has no content");
        var row = rowTemplate(content.transform);
        if (row.transform.parent != content.transform) row.transform.SetParent(content.transform, false);
        Relayout();
        return row;
    }

    /// <summary>Destroys every row (at the end of the frame; they are hidden at once).</summary>
    public void ClearRows()
    {
        if (content == null) return;
        foreach (var c in content.transform.Children.ToArray())
        {
            c.sceneObject.SetActive(false);
            SceneObject.Destroy(c.sceneObject);
        }
        Relayout();
    }

    public void Relayout()
    {
        content?.GetComponent<UILayoutGroup>()?.Apply();
        Clamp();
    }

    Vector2 MaxScroll
    {
        get
        {
            var vp = Viewport;
            if (content == null || vp == null) return Vector2.Zero;
            var cs = content.size; var vs = vp.size;
            return new Vector2(MathF.Max(0, cs.X - vs.X), MathF.Max(0, cs.Y - vs.Y));
        }
    }

    /// <summary>1 = top, 0 = bottom.</summary>
    public float verticalNormalizedPosition
    {
        get { float m = MaxScroll.Y; return m <= 0 ? 1f : 1f - Math.Clamp(content!.anchoredPosition.Y / m, 0, 1); }
        set
        {
            if (content == null) return;
            float m = MaxScroll.Y;
            content.anchoredPosition = new Vector2(content.anchoredPosition.X, m * (1f - Math.Clamp(value, 0, 1)));
            onValueChanged.Invoke(content.anchoredPosition);
        }
    }

    /// <summary>0 = left, 1 = right.</summary>
    public float horizontalNormalizedPosition
    {
        get { float m = MaxScroll.X; return m <= 0 ? 0f : Math.Clamp(-content!.anchoredPosition.X / m, 0, 1); }
        set
        {
            if (content == null) return;
            content.anchoredPosition = new Vector2(-MaxScroll.X * Math.Clamp(value, 0, 1), content.anchoredPosition.Y);
            onValueChanged.Invoke(content.anchoredPosition);
        }
    }

    public void ScrollToTop() { _velocity = Vector2.Zero; verticalNormalizedPosition = 1f; horizontalNormalizedPosition = 0f; }
    public void StopMovement() => _velocity = Vector2.Zero;

    void MoveBy(Vector2 canvasDelta)
    {
        if (content == null) return;
        var p = content.anchoredPosition;
        if (horizontal) p.X += canvasDelta.X;
        if (vertical) p.Y += canvasDelta.Y;
        content.anchoredPosition = p;
        Clamp();
        onValueChanged.Invoke(content.anchoredPosition);
    }

    void Clamp()
    {
        if (content == null) return;
        var m = MaxScroll;
        var p = content.anchoredPosition;
        content.anchoredPosition = new Vector2(Math.Clamp(p.X, -m.X, 0), Math.Clamp(p.Y, 0, m.Y));
    }

    float Scale => Viewport?.canvas?.scaleFactor ?? 1f;

    // Screen y grows down, canvas y up: a finger moving up moves the content up.
    Vector2 ToCanvas(Vector2 screenDelta) => new Vector2(screenDelta.X, -screenDelta.Y) / Scale;

    void IUIDragHandler.OnBeginDrag(UIPointer p) { _dragging = true; _velocity = Vector2.Zero; }

    void IUIDragHandler.OnDrag(UIPointer p)
    {
        var d = ToCanvas(p.delta);
        MoveBy(d);
        float dt = MathF.Max(1e-3f, Time.unscaledDeltaTime);
        _velocity = Vector2.Lerp(_velocity, d / dt, 0.5f);
    }

    void IUIDragHandler.OnEndDrag(UIPointer p) => _dragging = false;

    void IUIScrollHandler.OnScroll(UIPointer p, float steps)
    {
        _velocity = Vector2.Zero;
        // Wheel away from the user shows what is above.
        MoveBy(vertical ? new Vector2(0, -steps * wheelStep) : new Vector2(steps * wheelStep, 0));
    }

    protected internal override void LateUpdate()
    {
        if (_dragging || _velocity == Vector2.Zero) return;
        float dt = Time.unscaledDeltaTime;
        MoveBy(_velocity * dt);
        _velocity *= MathF.Pow(decelerationRate, dt);
        if (_velocity.LengthSquared() < 1f) _velocity = Vector2.Zero;
    }
}
