using System.Runtime.InteropServices;

namespace Campus.Engine;

/// <summary>Something drawn in screen space after the world (the UI canvas, overlays). Lower order draws first.</summary>
public interface IScreenLayer
{
    int Order { get; }
    void Draw(IDraw2D draw);
}

/// <summary>
/// What the window backend draws for one host: the enabled shape renderers, labels and cameras
/// (they register themselves on enable and leave on disable, so drawing never walks the scene tree),
/// the screen size, the material library, the screen layers and the 2D drawing service.
/// </summary>
public sealed class RenderWorld
{
    readonly List<ShapeRenderer> _shapes = new();
    readonly List<WorldLabel> _labels = new();
    readonly List<Camera> _cameras = new();
    readonly List<IScreenLayer> _layers = new();

    public static RenderWorld Of(EngineHost host)
    {
        var w = host.GetService<RenderWorld>();
        if (w == null) { w = new RenderWorld(); host.SetService(w); }
        return w;
    }

    public static RenderWorld Current => Of(EngineHost.Current);

    public int ScreenWidth { get; private set; } = 1280;
    public int ScreenHeight { get; private set; } = 720;
    public MaterialLibrary Materials { get; } = new();
    /// <summary>Light over the world (the time of day): shape and sky colours are multiplied by it; labels and UI are not.</summary>
    public Color AmbientLight { get; set; } = Color.White;
    /// <summary>The window's drawing and text service; the null one until a window opens.</summary>
    public IDraw2D Draw2D { get; set; } = new NullDraw2D();

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    public ReadOnlySpan<ShapeRenderer> Shapes => CollectionsMarshal.AsSpan(_shapes);
    public ReadOnlySpan<WorldLabel> Labels => CollectionsMarshal.AsSpan(_labels);
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<IScreenLayer> Layers => _layers;

    /// <summary>The enabled camera tagged "MainCamera", else the one with the lowest depth.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in _cameras)
            {
                if (c.sceneObject.tag == "MainCamera") return c;
                if (best == null || c.depth < best.depth) best = c;
            }
            return best;
        }
    }

    public void AddLayer(IScreenLayer layer)
    {
        if (_layers.Contains(layer)) return;
        _layers.Add(layer);
        _layers.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public void RemoveLayer(IScreenLayer layer) => _layers.Remove(layer);

    internal void Add(ShapeRenderer r) { if (r.renderSlot < 0) { r.renderSlot = _shapes.Count; _shapes.Add(r); } }
    internal void Remove(ShapeRenderer r)
    {
        int i = r.renderSlot;
        if (i < 0) return;
        var last = _shapes[^1];
        _shapes[i] = last;
        last.renderSlot = i;
        _shapes.RemoveAt(_shapes.Count - 1);
        r.renderSlot = -1;
    }

    internal void Add(WorldLabel l) { if (l.renderSlot < 0) { l.renderSlot = _labels.Count; _labels.Add(l); } }
    internal void Remove(WorldLabel l)
    {
        int i = l.renderSlot;
        if (i < 0) return;
        var last = _labels[^1];
        _labels[i] = last;
        last.renderSlot = i;
        _labels.RemoveAt(_labels.Count - 1);
        l.renderSlot = -1;
    }

    internal void Add(Camera c) { if (c.renderSlot < 0) { c.renderSlot = 0; _cameras.Add(c); _cameras.Sort((a, b) => a.depth.CompareTo(b.depth)); } }
    internal void Remove(Camera c) { if (c.renderSlot >= 0) { c.renderSlot = -1; _cameras.Remove(c); } }
}

/// <summary>Static view of the current host's screen size.</summary>
public static class Screen
{
    public static int width => RenderWorld.Current.ScreenWidth;
    public static int height => RenderWorld.Current.ScreenHeight;
}
