using System.Numerics;

namespace Campus.Engine.UI;

/// <summary>
/// Views and popups by name on the master canvas (kept across scene loads): popup templates are factories
/// registered by name; an instance is made hidden and shown on request, through a queue when asked (one
/// queued popup shows at a time, the others wait in order). Layers, bottom to top: views, popups, top-most
/// (toasts, the tutorial overlay). Esc closes the top popup, else the open drawer.
/// </summary>
public sealed class UIViewManager
{
    readonly EngineHost _host;
    readonly Dictionary<string, Func<Transform, SceneObject>> _popupTemplates = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<Transform, SceneObject>> _viewTemplates = new(StringComparer.Ordinal);
    readonly List<UIPopup> _popups = new();
    readonly List<UIView> _views = new();
    readonly List<UIPopup> _queue = new();
    readonly List<UIDrawer> _drawers = new();
    UIPopup? _queuedShowing;
    UICanvas? _canvas;
    internal bool showingFromManager;

    UIViewManager(EngineHost host) { _host = host; }

    public static UIViewManager Of(EngineHost host)
    {
        var m = host.GetService<UIViewManager>();
        if (m == null) { m = new UIViewManager(host); host.SetService(m); }
        return m;
    }

    public static UIViewManager Current => Of(EngineHost.Current);

    /// <summary>The master canvas; made (and kept across scene loads) on first use.</summary>
    public UICanvas MasterCanvas
    {
        get
        {
            if (_canvas != null && !_canvas.isDestroyed) return _canvas;
            var root = new SceneObject("MasterCanvas");
            SceneObject.DontDestroyOnLoad(root);
            _canvas = root.AddComponent<UICanvas>();
            _canvas.sortOrder = 0;
            EnsureLayers(root.transform);
            return _canvas;
        }
    }

    /// <summary>Uses a canvas made elsewhere as the master canvas (its layers are added when missing).</summary>
    public void SetMasterCanvas(UICanvas canvas)
    {
        _canvas = canvas;
        EnsureLayers(canvas.transform);
    }

    public const string ViewLayerName = "ViewLayer", PopupLayerName = "PopupLayer", TopLayerName = "TopLayer";

    static void EnsureLayers(Transform root)
    {
        foreach (var n in new[] { ViewLayerName, PopupLayerName, TopLayerName })
        {
            if (root.Find(n) != null) continue;
            var layer = new SceneObject(n, root);
            layer.AddComponent<UIRect>().Stretch();
        }
    }

    public Transform ViewLayer => MasterCanvas.transform.Find(ViewLayerName)!;
    public Transform PopupLayer => MasterCanvas.transform.Find(PopupLayerName)!;
    /// <summary>Above every popup: toasts and the tutorial overlay.</summary>
    public Transform TopLayer => MasterCanvas.transform.Find(TopLayerName)!;

    // ---- registration ----

    public void RegisterPopup(string name, Func<Transform, SceneObject> template) => _popupTemplates[name] = template;
    public void RegisterView(string name, Func<Transform, SceneObject> template) => _viewTemplates[name] = template;
    public bool IsPopupRegistered(string name) => _popupTemplates.ContainsKey(name);

    public IReadOnlyList<UIPopup> Popups { get { Prune(); return _popups; } }
    public IReadOnlyList<UIView> Views => _views;

    /// <summary>A new hidden instance of the named popup, named "name(Clone)"; null (and an error) for an unknown name.</summary>
    public UIPopup? CreatePopup(string name, bool topMost = false)
    {
        if (!_popupTemplates.TryGetValue(name, out var make))
        {
            Log.Error($"No popup registered as \"{name}\"");
            return null;
        }
        var parent = topMost ? TopLayer : PopupLayer;
        var so = make(parent);
        if (so.transform.parent != parent) so.transform.SetParent(parent, false);
        so.name = name + "(Clone)";
        var popup = so.GetComponent<UIPopup>() ?? so.AddComponent<UIPopup>();
        if (popup.popupName.Length == 0) popup.popupName = name;
        popup.manager = this;
        popup.SetHiddenSilently();
        _popups.Add(popup);
        return popup;
    }

    /// <summary>Makes the named view (shown) in the view layer.</summary>
    public UIView? CreateView(string name)
    {
        if (!_viewTemplates.TryGetValue(name, out var make)) { Log.Error($"No view registered as \"{name}\""); return null; }
        var so = make(ViewLayer);
        if (so.transform.parent != ViewLayer) so.transform.SetParent(ViewLayer, false);
        var view = so.GetComponent<UIView>() ?? so.AddComponent<UIView>();
        if (view.viewName.Length == 0) view.viewName = name;
        _views.Add(view);
        return view;
    }

    public UIView? GetView(string name) => _views.FirstOrDefault(v => v != null && !v.isDestroyed && v.viewName == name);

    /// <summary>The first live instance of the named popup, or null.</summary>
    public UIPopup? GetPopup(string name) { Prune(); return _popups.FirstOrDefault(p => p.popupName == name); }

    // ---- showing ----

    /// <summary>
    /// Shows a popup. With useQueue it waits while another queued popup is showing and comes in order when
    /// that one has hidden; without, it shows at once over the others.
    /// </summary>
    public void Show(UIPopup popup, bool useQueue, bool instant)
    {
        popup.manager ??= this;
        if (!_popups.Contains(popup)) _popups.Add(popup);
        if (useQueue)
        {
            if (_queuedShowing != null && _queuedShowing != popup && IsLive(_queuedShowing) && _queuedShowing.isVisible)
            {
                if (!_queue.Contains(popup)) _queue.Add(popup);
                return;
            }
            _queuedShowing = popup;
        }
        showingFromManager = true;
        try { popup.Show(instant); }
        finally { showingFromManager = false; }
    }

    /// <summary>Shows at once, outside the queue.</summary>
    public void ShowInstant(UIPopup popup) => Show(popup, false, true);

    public void Hide(UIPopup popup, bool instant) => popup.Hide(instant);

    /// <summary>Whether a popup shown through the queue is on screen (or on its way in or out).</summary>
    public bool IsAnyQueuedPopupShowing => _queuedShowing != null && IsLive(_queuedShowing) && _queuedShowing.isVisible;
    public int QueuedCount => _queue.Count;
    public bool IsAnyPopupVisible { get { Prune(); return _popups.Any(p => p.isVisible); } }

    /// <summary>The visible popup drawn on top, or null.</summary>
    public UIPopup? TopPopup
    {
        get
        {
            Prune();
            foreach (var layer in new[] { TopLayer, PopupLayer })
                for (int i = layer.childCount - 1; i >= 0; i--)
                    if (layer.GetChild(i).sceneObject.GetComponent<UIPopup>() is { isVisible: true, state: not UIPanelState.Hiding } p) return p;
            return null;
        }
    }

    internal void Dequeue(UIPopup p) => _queue.Remove(p);

    internal void OnPopupHidden(UIPopup p)
    {
        if (p != _queuedShowing) return;
        _queuedShowing = null;
        while (_queue.Count > 0)
        {
            var next = _queue[0];
            _queue.RemoveAt(0);
            if (!IsLive(next)) continue;
            Show(next, true, false);
            break;
        }
    }

    internal void AddDrawer(UIDrawer d) { if (!_drawers.Contains(d)) _drawers.Add(d); }
    internal void RemoveDrawer(UIDrawer d) => _drawers.Remove(d);

    /// <summary>The back key: hides the top popup that allows it, else closes the last opened drawer. False when nothing closed.</summary>
    public bool Back()
    {
        var top = TopPopup;
        if (top != null)
        {
            if (!top.closeOnBack) return false;
            top.Hide(false);
            return true;
        }
        for (int i = _drawers.Count - 1; i >= 0; i--)
        {
            var d = _drawers[i];
            if (IsLive(d) && !d.isClosed && d.closeOnBack) { d.Close(false); return true; }
        }
        return false;
    }

    static bool IsLive(Component c) => c is not null && !c.isDestroyed;

    void Prune()
    {
        _popups.RemoveAll(p => p is null || p.isDestroyed);
        _views.RemoveAll(v => v is null || v.isDestroyed);
    }
}
