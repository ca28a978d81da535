using System.Numerics;
using Campus.Engine.UI;

namespace Campus.Engine;

/// <summary>One touch (the mouse on the desktop): screen pixels from the top-left, y down.</summary>
public sealed class Finger
{
    public int index { get; internal set; }
    public Vector2 screenPosition { get; internal set; }
    public Vector2 startScreenPosition { get; internal set; }
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 screenDelta { get; internal set; }
    /// <summary>Real seconds since it went down.</summary>
    public float age { get; internal set; }
    public bool isDown { get; internal set; }
    /// <summary>It went down on a widget: the world ignores it.</summary>
    public bool startedOverGui { get; internal set; }
    /// <summary>It travelled past the tap threshold.</summary>
    public bool isDragging { get; internal set; }
    public float travel { get; internal set; }
}

/// <summary>A tap handler on a scene object with a tap area.</summary>
public interface ITapHandler
{
    void OnTap(Finger finger);
}

/// <summary>
/// Turns the raw pointer and keys of the frame into touches, taps, drags, zooms and the back key, the UI first:
/// a touch that goes down on a widget belongs to the UI until it ends, and its tap never reaches the world.
/// A tap outside the UI casts the main camera's ray and goes to the nearest tap area it hits.
/// Runs before every component's Update.
/// </summary>
public sealed class InputSystem : IFrameSystem
{
    readonly EngineHost _host;
    readonly Finger _finger = new();
    readonly List<Finger> _fingers = new();
    readonly List<TapArea> _areas = new();
    bool _active;
    double _downAt;

    InputSystem(EngineHost host) { _host = host; }

    public static InputSystem Of(EngineHost host)
    {
        var s = host.GetService<InputSystem>();
        if (s == null) { s = new InputSystem(host); host.SetService(s); host.AddSystem(s); }
        return s;
    }

    public static InputSystem Current => Of(EngineHost.Current);

    int IFrameSystem.Order => -100;

    /// <summary>A press longer than this (real seconds) is not a tap.</summary>
    public float TapMaxSeconds { get; set; } = 0.5f;
    /// <summary>Travel in screen pixels after which a press is a drag, not a tap.</summary>
    public float DragThresholdPixels { get; set; } = 10f;
    /// <summary>Zoom factor per wheel step (a step away from the user zooms in).</summary>
    public float WheelZoomStep { get; set; } = 0.9f;
    /// <summary>Escape closes the top popup (or the open drawer) unless a Back listener took it.</summary>
    public bool BackClosesPopups { get; set; } = true;
    /// <summary>Which layers world taps can hit.</summary>
    public int PickMask { get; set; } = -1;
    /// <summary>How world taps find their ray; the main camera's unless set.</summary>
    public Func<Vector2, Ray?>? ScreenRay { get; set; }

    public event Action<Finger>? FingerDown;
    public event Action<Finger>? FingerUp;
    /// <summary>The held finger moved this frame (on a widget or not).</summary>
    public event Action<Finger>? FingerMove;
    /// <summary>Every tap, on a widget or not (see Finger.startedOverGui).</summary>
    public event Action<Finger>? FingerTap;
    /// <summary>A tap outside the UI, with the tap area it hit (null when none).</summary>
    public event Action<Finger, TapArea?>? WorldTap;
    /// <summary>A drag outside the UI moved (camera pan).</summary>
    public event Action<Finger>? WorldDrag;
    public event Action<Finger>? WorldDragEnd;
    /// <summary>Zoom outside the UI: factor below 1 zooms in, and the screen point it centres on.</summary>
    public event Action<float, Vector2>? Zoom;
    /// <summary>The touching fingers, every frame while any is down.</summary>
    public event Action<List<Finger>>? Gesture;
    /// <summary>The back key; return true from a listener to keep the default (closing the top popup) from running.</summary>
    public event Func<bool>? Back;

    public IReadOnlyList<Finger> Fingers => _fingers;
    public IReadOnlyList<TapArea> TapAreas => _areas;

    internal void AddArea(TapArea a) { if (!_areas.Contains(a)) _areas.Add(a); }
    internal void RemoveArea(TapArea a) => _areas.Remove(a);

    void IFrameSystem.EarlyUpdate()
    {
        var s = InputState.Of(_host);
        var ui = UISystem.Of(_host);
        var pos = s.pointerPosition;
        ui.BeginInputFrame(s.IsDown(PointerButton.Left) || s.WasPressed(PointerButton.Left));

        if (s.WasPressed(PointerButton.Left) && !_active) Press(pos, ui);
        if (_active)
        {
            var f = _finger;
            var delta = pos - f.screenPosition;
            f.screenDelta = delta;
            f.screenPosition = pos;
            f.age = (float)(_host.Time.RealTimeSinceStart - _downAt);
            f.travel = MathF.Max(f.travel, Vector2.Distance(pos, f.startScreenPosition));
            if (delta != Vector2.Zero) Raise(FingerMove, f);
            bool begin = !f.isDragging && f.travel > DragThresholdPixels;
            if (begin) f.isDragging = true;
            if (f.startedOverGui) ui.PointerMove(pos, delta, f.isDragging);
            else if (f.isDragging && (delta != Vector2.Zero || begin))
            {
                // The first drag frame carries the whole travel so far, so a pan does not lag the finger.
                if (begin) f.screenDelta = pos - f.startScreenPosition;
                Raise(WorldDrag, f);
            }
            if (Gesture != null) { try { Gesture(_fingers); } catch (Exception ex) { Log.Error("Gesture listener failed", ex); } }
            if (s.WasReleased(PointerButton.Left) || !s.IsDown(PointerButton.Left)) Release(pos, ui);
        }

        if (s.wheelDelta != 0f && s.pointerInside)
        {
            if (!ui.Scroll(pos, s.wheelDelta))
            {
                float factor = MathF.Pow(WheelZoomStep, s.wheelDelta);
                if (Zoom != null) { try { Zoom(factor, pos); } catch (Exception ex) { Log.Error("Zoom listener failed", ex); } }
            }
        }

        if (s.WasKeyPressed(Key.Escape)) OnBack();
    }

    void Press(Vector2 pos, UISystem ui)
    {
        var f = _finger;
        f.index = 0; f.screenPosition = pos; f.startScreenPosition = pos; f.screenDelta = Vector2.Zero;
        f.age = 0; f.travel = 0; f.isDown = true; f.isDragging = false;
        _downAt = _host.Time.RealTimeSinceStart;
        _active = true;
        _fingers.Clear(); _fingers.Add(f);
        f.startedOverGui = ui.PointerDown(pos);
        Raise(FingerDown, f);
    }

    void Release(Vector2 pos, UISystem ui)
    {
        var f = _finger;
        _active = false;
        f.isDown = false;
        f.screenPosition = pos;
        bool tap = !f.isDragging && f.age <= TapMaxSeconds;
        if (f.startedOverGui) ui.PointerUp(pos, tap);
        else if (f.isDragging) Raise(WorldDragEnd, f);
        Raise(FingerUp, f);
        if (tap)
        {
            Raise(FingerTap, f);
            if (!f.startedOverGui) TapWorld(f);
        }
        _fingers.Clear();
    }

    void TapWorld(Finger f)
    {
        var area = Pick(f.screenPosition);
        if (WorldTap != null) { try { WorldTap(f, area); } catch (Exception ex) { Log.Error("World tap listener failed", ex); } }
        area?.Deliver(f);
    }

    /// <summary>
    /// A two-finger pinch from a touch backend (the desktop mouse has none): fingers spreading by the ratio
    /// zoom in like wheel steps away from the user. Over a widget it is ignored.
    /// </summary>
    public void Pinch(float spreadRatio, Vector2 centre)
    {
        if (spreadRatio <= 0f || UISystem.Of(_host).IsPointerOverUI(centre)) return;
        if (Zoom != null) { try { Zoom(1f / spreadRatio, centre); } catch (Exception ex) { Log.Error("Zoom listener failed", ex); } }
    }

    /// <summary>The nearest enabled tap area whose footprint the ray through the screen point hits, or null.</summary>
    public TapArea? Pick(Vector2 screen)
    {
        Ray? ray = ScreenRay != null ? ScreenRay(screen) : RenderWorld.Of(_host).MainCamera?.ScreenPointToRay(screen);
        return ray is { } r ? Pick(r) : null;
    }

    public TapArea? Pick(Ray ray)
    {
        TapArea? best = null;
        float bestT = float.PositiveInfinity;
        foreach (var a in _areas)
        {
            if (!a.isActiveAndEnabled || (PickMask & (1 << (a.sceneObject.layer & 31))) == 0) continue;
            if (!a.Raycast(ray, out float t)) continue;
            if (t < bestT - 1e-4f || (MathF.Abs(t - bestT) <= 1e-4f && best != null && a.priority > best.priority)) { best = a; bestT = t; }
        }
        return best;
    }

    void OnBack()
    {
        if (Back != null)
        {
            foreach (Func<bool> h in Back.GetInvocationList())
            {
                try { if (h()) return; }
                catch (Exception ex) { Log.Error("Back listener failed", ex); }
            }
        }
        if (BackClosesPopups && _host.GetService<UIViewManager>() is { } vm) vm.Back();
    }

    static void Raise(Action<Finger>? e, Finger f)
    {
        if (e == null) return;
        try { e(f); }
        catch (Exception ex) { Log.Error("Input listener failed", ex); }
    }
}

/// <summary>
/// Makes its object tappable: the footprint box (centre and size in the object's local space) is what a world
/// tap's ray must hit. A tap goes to the object's ITapHandler components and to onTap.
/// </summary>
public sealed class TapArea : Component
{
    public Vector3 center { get; set; } = new(0, 0.5f, 0);
    public Vector3 size { get; set; } = Vector3.One;
    /// <summary>Wins over another area hit at the same distance.</summary>
    public int priority { get; set; }
    public UIEvent<Finger> onTap { get; } = new();

    protected internal override void OnEnable() => InputSystem.Of(sceneObject.host).AddArea(this);
    protected internal override void OnDisable() => InputSystem.Of(sceneObject.host).RemoveArea(this);

    /// <summary>The footprint as a world box (the corners of the local box, transformed).</summary>
    public (Vector3 min, Vector3 max) WorldBounds
    {
        get
        {
            var m = transform.localToWorldMatrix;
            var h = size * 0.5f;
            Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
            for (int i = 0; i < 8; i++)
            {
                var local = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
                var w = Vector3.Transform(local, m);
                min = Vector3.Min(min, w); max = Vector3.Max(max, w);
            }
            return (min, max);
        }
    }

    /// <summary>Slab test of the ray against the world box; t is the distance to the entry point.</summary>
    public bool Raycast(Ray ray, out float t)
    {
        var (min, max) = WorldBounds;
        float t0 = 0f, t1 = float.PositiveInfinity;
        t = 0;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? ray.origin.X : axis == 1 ? ray.origin.Y : ray.origin.Z;
            float d = axis == 0 ? ray.direction.X : axis == 1 ? ray.direction.Y : ray.direction.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float a = (lo - o) / d, b = (hi - o) / d;
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a); t1 = MathF.Min(t1, b);
            if (t0 > t1) return false;
        }
        t = t0;
        return true;
    }

    internal void Deliver(Finger f)
    {
        foreach (var c in sceneObject.Components.ToArray())
        {
            if (c is ITapHandler h && c.isActiveAndEnabled)
            {
                try { h.OnTap(f); }
                catch (Exception ex) { Log.Error($"OnTap of {c.GetType().Name} on '{name}' failed", ex); }
            }
        }
        onTap.Invoke(f);
    }
}
