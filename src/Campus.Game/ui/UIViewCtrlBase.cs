using Campus.Engine;
using Campus.Engine.UI;

/// <summary>The opening parameter of a main-screen view; it carries nothing.</summary>
public class UIOpenScreenParameterBase
{
}

/// <summary>
/// Base of the main-screen view controllers: binds to the view on its own object and names it after the
/// object; the views below it get the object's name, "_" and their position in a depth-first walk.
/// </summary>
public abstract class UIViewCtrlBase : UIFEventAutoRelease
{
    public UIView? ctrlView;

    protected override void Awake()
    {
        ctrlView = sceneObject.GetOrAddComponent<UIView>();
        ctrlView.viewName = sceneObject.name;
        var views = new List<UIView>();
        Collect(transform, views);
        for (int i = 0; i < views.Count; i++)
            if (!ReferenceEquals(views[i], ctrlView)) views[i].viewName = sceneObject.name + "_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    static void Collect(Transform t, List<UIView> into)
    {
        if (!t.sceneObject.activeSelf) return;
        var v = t.sceneObject.GetComponent<UIView>();
        if (v != null) into.Add(v);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), into);
    }

    public virtual void Show(UIOpenScreenParameterBase? param) => ctrlView?.Show(false);

    public virtual void Hide() => ctrlView?.Hide(false);
}

/// <summary>Base of bottom drawers; with IsOverlayClose a touch on the drawer's overlay closes it.</summary>
public abstract class UIDrawerCtrlBase : UIFEventAutoRelease
{
    public UIDrawer? ctrlView;
    public bool IsOverlayClose;

    /// <summary>The drawer's name in the view manager (its object's name).</summary>
    public string drawerName { get; private set; } = "";

    protected override void Awake()
    {
        ctrlView = GetComponent<UIDrawer>();
        drawerName = sceneObject.name;
        // The base decides on the overlay touch, so a subclass's Hide runs.
        if (ctrlView != null) ctrlView.closeOnOverlayTouch = false;
    }

    protected override void Update()
    {
        var d = ctrlView;
        if (d == null || d.isClosed) { _closing = false; return; }
        if (_closing || !IsOverlayClose || d.overlay == null) return;
        if (UISystem.Current.ObjectUnderTouch == d.overlay.sceneObject) Hide(false);
    }

    // A touch held on the overlay must not restart the closing slide every frame.
    bool _closing;

    public virtual void Show(bool instantAction)
    {
        _closing = false;
        ctrlView?.Open(instantAction);
    }

    public virtual void Hide(bool instantAction)
    {
        _closing = true;
        ctrlView?.Close(instantAction);
    }
}
