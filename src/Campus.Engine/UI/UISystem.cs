using System.Numerics;

namespace Campus.Engine.UI;

/// <summary>A touch as the widgets see it: screen pixels (y down), where it went down, how far it moved.</summary>
public sealed class UIPointer
{
    public Vector2 position { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    public Vector2 delta { get; internal set; }
    /// <summary>The object first hit when the touch went down.</summary>
    public SceneObject? pressObject { get; internal set; }
    public bool dragging { get; internal set; }
}

public interface IUIPointerDownHandler { void OnPointerDown(UIPointer p); }
public interface IUIPointerUpHandler { void OnPointerUp(UIPointer p); }
public interface IUIClickHandler { void OnPointerClick(UIPointer p); }
public interface IUIDragHandler
{
    void OnBeginDrag(UIPointer p);
    void OnDrag(UIPointer p);
    void OnEndDrag(UIPointer p);
}
public interface IUIScrollHandler { void OnScroll(UIPointer p, float wheelSteps); }

/// <summary>
/// The widget trees of a host: canvases in draw order, hit testing (topmost first), delivery of touches
/// to the widgets, per-frame layout, and drawing as a screen layer after the world.
/// </summary>
public sealed class UISystem : IFrameSystem, IScreenLayer
{
    readonly EngineHost _host;
    readonly List<UICanvas> _canvases = new();
    readonly List<UILayoutGroup> _layouts = new();
    readonly UIPointer _pointer = new();
    readonly UIBatcher _batcher = new();
    int _registrations;
    bool _orderDirty;
    Component? _pressHandler, _dragHandler;
    SceneObject? _pressHit;
    int _lastDrawn;

    UISystem(EngineHost host) { _host = host; }

    public static UISystem Of(EngineHost host)
    {
        var s = host.GetService<UISystem>();
        if (s == null)
        {
            s = new UISystem(host);
            host.SetService(s);
            host.AddSystem(s);
            RenderWorld.Of(host).AddLayer(s);
            // Widgets need touches: the input layer feeds them.
            InputSystem.Of(host);
        }
        return s;
    }

    public static UISystem Current => Of(EngineHost.Current);

    int IFrameSystem.Order => 50;
    int IScreenLayer.Order => 100;

    public Vector2 ScreenSize
    {
        get { var w = RenderWorld.Of(_host); return new Vector2(w.ScreenWidth, w.ScreenHeight); }
    }

    public IReadOnlyList<UICanvas> Canvases { get { SortCanvases(); return _canvases; } }

    /// <summary>The object under the touch while the pointer is held (null when none is down or it is over no widget).</summary>
    public SceneObject? ObjectUnderTouch { get; private set; }
    /// <summary>True while the current touch started on a widget (so the world must ignore it).</summary>
    public bool PointerCapturedByUI { get; private set; }
    /// <summary>Raised when a button or toggle is tapped, for its click sound.</summary>
    public event Action<UISelectable>? ButtonClicked;
    /// <summary>Widgets drawn in the last frame.</summary>
    public int LastDrawnCount => _lastDrawn;

    /// <summary>Raised when something that is not a widget (a tapped world object) asks for the click sound.</summary>
    public event Action? ClickSoundRequested;

    internal void RaiseButtonClicked(UISelectable b) => ButtonClicked?.Invoke(b);

    /// <summary>The click sound of a tap that no button took.</summary>
    public void RequestClickSound() => ClickSoundRequested?.Invoke();

    internal void AddCanvas(UICanvas c)
    {
        if (_canvases.Contains(c)) return;
        c.registration = ++_registrations;
        _canvases.Add(c);
        _orderDirty = true;
    }

    internal void RemoveCanvas(UICanvas c) => _canvases.Remove(c);
    internal void MarkCanvasOrderDirty() => _orderDirty = true;
    internal void AddLayout(UILayoutGroup g) { if (!_layouts.Contains(g)) _layouts.Add(g); }
    internal void RemoveLayout(UILayoutGroup g) => _layouts.Remove(g);

    void SortCanvases()
    {
        if (!_orderDirty) return;
        _canvases.Sort((a, b) => a.sortOrder != b.sortOrder ? a.sortOrder.CompareTo(b.sortOrder) : a.registration.CompareTo(b.registration));
        _orderDirty = false;
    }

    void IFrameSystem.LateUpdate() => ApplyLayouts();

    /// <summary>Places the children of every layout group (lists, grids) now.</summary>
    public void ApplyLayouts()
    {
        for (int i = 0; i < _layouts.Count; i++)
        {
            var g = _layouts[i];
            if (g.isActiveAndEnabled) g.Apply();
        }
    }

    // ---- drawing ----

    void IScreenLayer.Draw(IDraw2D draw) => Draw(draw);

    public void Draw(IDraw2D draw)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        _batcher.Begin(draw, ScreenSize);
        try { DrawCanvases(_batcher); }
        finally { _batcher.End(); }
        LastDrawMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>Wall time of the last Draw, in milliseconds.</summary>
    public double LastDrawMilliseconds { get; private set; }

    void DrawCanvases(IDraw2D draw)
    {
        SortCanvases();
        _lastDrawn = 0;
        foreach (var c in _canvases)
        {
            if (!c.isActiveAndEnabled) continue;
            var frame = c.RootFrame;
            float k = c.scaleFactor;
            var t = c.transform;
            for (int i = 0; i < t.childCount; i++) DrawNode(draw, c, t.GetChild(i), frame, 1f, k);
        }
    }

    void DrawNode(IDraw2D draw, UICanvas c, Transform t, in UIFrame parent, float alpha, float k)
    {
        var so = t.sceneObject;
        if (!so.activeSelf || so.isDestroyed) return;
        var r = so.GetComponent<UIRect>();
        UIFrame frame = parent;
        if (r != null)
        {
            if (!r.enabled) return;
            frame = UIFrame.Child(parent, r, t);
            alpha *= r.alpha;
            if (alpha <= 0.002f) return;
            var g = r.graphic;
            Rect screen = default;
            bool haveScreen = false;
            if (g is { enabled: true } && !g.isDestroyed)
            {
                screen = c.ToScreen(frame); haveScreen = true;
                g.Draw(new UIDrawContext(draw, screen, alpha, k * MathF.Abs(frame.scale.Y)));
                _lastDrawn++;
            }
            if (r.clipChildren)
            {
                if (!haveScreen) screen = c.ToScreen(frame);
                draw.PushClip(screen);
                for (int i = 0; i < t.childCount; i++) DrawNode(draw, c, t.GetChild(i), frame, alpha, k);
                draw.PopClip();
                return;
            }
        }
        for (int i = 0; i < t.childCount; i++) DrawNode(draw, c, t.GetChild(i), frame, alpha, k);
    }

    // ---- hit testing ----

    /// <summary>The topmost widget whose graphic takes touches at the screen point, or null.</summary>
    public SceneObject? Raycast(Vector2 screen)
    {
        SortCanvases();
        for (int ci = _canvases.Count - 1; ci >= 0; ci--)
        {
            var c = _canvases[ci];
            if (!c.isActiveAndEnabled) continue;
            var t = c.transform;
            var frame = c.RootFrame;
            for (int i = t.childCount - 1; i >= 0; i--)
            {
                var hit = HitNode(c, t.GetChild(i), frame, screen);
                if (hit != null) return hit;
            }
        }
        return null;
    }

    /// <summary>True when a widget takes touches at the point.</summary>
    public bool IsPointerOverUI(Vector2 screen) => Raycast(screen) != null;

    static SceneObject? HitNode(UICanvas c, Transform t, in UIFrame parent, Vector2 p)
    {
        var so = t.sceneObject;
        if (!so.activeSelf || so.isDestroyed) return null;
        var r = so.GetComponent<UIRect>();
        UIFrame frame = parent;
        if (r != null)
        {
            if (!r.enabled || !r.blocksRaycasts) return null;
            frame = UIFrame.Child(parent, r, t);
            if (r.clipChildren && !c.ToScreen(frame).Contains(p)) return null;
        }
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var hit = HitNode(c, t.GetChild(i), frame, p);
            if (hit != null) return hit;
        }
        if (r?.graphic is { enabled: true, raycastTarget: true } g && !g.isDestroyed && c.ToScreen(frame).Contains(p)) return so;
        return null;
    }

    /// <summary>The nearest component of type T on the object or above it (active and enabled), up to its canvas.</summary>
    public static T? HandlerFor<T>(SceneObject? so) where T : class
    {
        for (var t = so?.transform; t != null; t = t.parent)
        {
            foreach (var comp in t.sceneObject.components)
                if (comp is T h && comp.isActiveAndEnabled) return h;
            if (t.sceneObject.GetComponent<UICanvas>() != null) break;
        }
        return null;
    }

    // ---- touches, fed by the input layer ----

    /// <summary>Start of an input frame: a touch that ended last frame is forgotten.</summary>
    public void BeginInputFrame(bool pointerHeld)
    {
        if (!pointerHeld) ObjectUnderTouch = null;
    }

    /// <summary>A touch went down; true when a widget took it.</summary>
    public bool PointerDown(Vector2 screen)
    {
        var hit = Raycast(screen);
        _pointer.position = screen; _pointer.pressPosition = screen; _pointer.delta = Vector2.Zero;
        _pointer.pressObject = hit; _pointer.dragging = false;
        _pressHit = hit;
        ObjectUnderTouch = hit;
        PointerCapturedByUI = hit != null;
        _dragHandler = null;
        _pressHandler = null;
        if (hit == null) return false;
        var down = HandlerFor<IUIPointerDownHandler>(hit);
        if (down != null) { _pressHandler = (Component)down; Safe(() => down.OnPointerDown(_pointer)); }
        return true;
    }

    /// <summary>The held touch moved; dragging says it has travelled past the tap threshold.</summary>
    public void PointerMove(Vector2 screen, Vector2 delta, bool dragging)
    {
        _pointer.position = screen; _pointer.delta = delta;
        if (!PointerCapturedByUI) { ObjectUnderTouch = Raycast(screen); return; }
        ObjectUnderTouch = Raycast(screen);
        if (dragging && !_pointer.dragging)
        {
            _pointer.dragging = true;
            var dh = HandlerFor<IUIDragHandler>(_pressHit);
            if (dh != null)
            {
                _dragHandler = (Component)dh;
                Safe(() => dh.OnBeginDrag(_pointer));
                // A drag cancels the press of a button inside a scroll list.
                if (_pressHandler is IUIPointerUpHandler up && !ReferenceEquals(_pressHandler, _dragHandler)) Safe(() => up.OnPointerUp(_pointer));
                _pressHandler = null;
            }
        }
        if (_dragHandler is IUIDragHandler d && Component.Exists(_dragHandler) && delta != Vector2.Zero) Safe(() => d.OnDrag(_pointer));
    }

    /// <summary>The touch ended; tap says it was short and did not travel.</summary>
    public void PointerUp(Vector2 screen, bool tap)
    {
        _pointer.position = screen;
        if (PointerCapturedByUI)
        {
            if (_dragHandler is IUIDragHandler d && Component.Exists(_dragHandler)) Safe(() => d.OnEndDrag(_pointer));
            if (_pressHandler is IUIPointerUpHandler up && Component.Exists(_pressHandler)) Safe(() => up.OnPointerUp(_pointer));
            if (tap && !_pointer.dragging)
            {
                // A click goes to the control the touch went down on, when it is still under the finger.
                var click = HandlerFor<IUIClickHandler>(_pressHit);
                var now = Raycast(screen);
                if (click != null && now != null && HandlerFor<IUIClickHandler>(now) == click) Safe(() => click.OnPointerClick(_pointer));
            }
        }
        _dragHandler = null; _pressHandler = null; _pressHit = null;
        PointerCapturedByUI = false;
        // ObjectUnderTouch stays for the rest of this frame, so a touch shorter than a frame is still seen.
    }

    /// <summary>Wheel steps at a point; true when a widget (a scroll list, or any widget over the world) took them.</summary>
    public bool Scroll(Vector2 screen, float steps)
    {
        var hit = Raycast(screen);
        if (hit == null) return false;
        var h = HandlerFor<IUIScrollHandler>(hit);
        if (h != null) { _pointer.position = screen; Safe(() => h.OnScroll(_pointer, steps)); }
        return true;
    }

    static void Safe(Action a)
    {
        try { a(); }
        catch (Exception ex) { Log.Error("UI event handler failed", ex); }
    }
}
