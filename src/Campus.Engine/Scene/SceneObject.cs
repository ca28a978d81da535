/*
 * Ties a transform, a list of components and an active flag into one scene node, and answers
 * component searches up and down the tree. The tree itself lives in Transform; a root is also
 * listed in its scene, while a child only carries the scene reference. Changes to the active flag
 * or the parent are compared before and after, and the host's lifecycle is called only when the
 * effective state flips. Destruction is queued with that lifecycle, and the equality operators
 * then make a destroyed object read as null.
 */
namespace Campus.Engine;

/// <summary>
/// A named node of a scene with a transform and components.
/// A destroyed object compares equal to null, so stale references read as absent.
/// </summary>
public sealed class SceneObject
{
    /// <summary>
    /// Kept in the order AddComponent appends, which decides the component GetComponent returns
    /// when several match.
    /// </summary>
    internal readonly List<Component> components = new();
    /// <summary>
    /// The object's own flag; whether it is really active also depends on its ancestors, see
    /// activeInHierarchy.
    /// </summary>
    bool _activeSelf = true;
    internal bool destroyed;
    internal bool pendingDestroy;
    /// <summary>
    /// Set for children as well as roots, unlike listedIn.
    /// </summary>
    internal Scene? _scene;
    /// <summary>The scene whose root list holds this object, if any.</summary>
    internal Scene? listedIn;

    public SceneObject(string name = "SceneObject", Transform? parent = null)
    {
        this.name = name;
        transform = new Transform(this);
        // Must be set before SetParent below: joining an inactive parent already calls
        // host.Lifecycle.
        host = EngineHost.Current;
        if (parent != null)
        {
            // Taking the parent's scene first means MoveToScene, reached through SetParent, finds
            // nothing to change.
            _scene = parent.sceneObject.scene;
            transform.SetParent(parent, false);
        }
        else
        {
            _scene = host.Scenes.CreationScene;
            _scene.AddRoot(this);
        }
    }

    /// <summary>
    /// Captured at construction, so lifecycle calls go to the same host even if EngineHost.Current
    /// changes later.
    /// </summary>
    internal readonly EngineHost host;
    public string name { get; set; }
    public string tag { get; set; } = "";
    /// <summary>Layer number 0-31 used by picking and avoidance masks.</summary>
    public int layer { get; set; }
    public Transform transform { get; }
    public Scene? scene => _scene;
    public bool activeSelf => _activeSelf;
    public bool isDestroyed => destroyed;
    /// <summary>Destroy was asked for this frame; the object goes at the end of the frame.</summary>
    public bool isPendingDestroy => pendingDestroy;
    public ListView<Component> Components => new(components);

    public bool activeInHierarchy
    {
        get
        {
            // One inactive ancestor is enough to make the object inactive, so the walk starts here
            // and goes up to the root.
            for (var t = transform; t != null; t = t.parent)
                if (!t.sceneObject._activeSelf) return false;
            return !destroyed;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || destroyed) return;
        // Read before the flag changes, as the comparison needs the old state. Under an inactive
        // parent both readings are false, so only the flag changes and no lifecycle call follows.
        bool was = activeInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    /// <summary>
    /// Also called by Transform.SetParent, since a new parent can flip the effective state without
    /// touching the object's own flag.
    /// </summary>
    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        bool now = activeInHierarchy;
        if (now == wasActive) return;
        if (now) host.Lifecycle.ActivateSubtree(this);
        else host.Lifecycle.DeactivateSubtree(this);
    }

    internal void MoveToScene(Scene? s)
    {
        // Stopping here relies on a subtree sharing one scene. Root lists are not touched; the
        // caller keeps those in step.
        if (_scene == s) return;
        _scene = s;
        foreach (var c in transform.children) c.sceneObject.MoveToScene(s);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    Component AddComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"AddComponent on destroyed object '{name}'");
        // The component is attached and listed before the lifecycle hears of it, so code run by
        // OnAdded can already find it with GetComponent.
        c.Attach(this);
        components.Add(c);
        host.Lifecycle.OnAdded(c);
        return c;
    }

    /// <summary>
    /// T may be an interface, as the test is a type check. Destroyed components still in the list
    /// are skipped.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T? result) where T : class
    {
        result = GetComponent<T>();
        return result != null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (!c.destroyed && c is T t) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // This check covers the ancestors too, so the loop below needs only each child's own flag.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // Depth-first: a match deep under the first child wins over one directly on the second
        // child.
        foreach (var child in transform.children)
        {
            var so = child.sceneObject;
            if (so.destroyed || (!includeInactive && !so._activeSelf)) continue;
            var r = so.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (includeInactive || activeInHierarchy) Collect(this, list, includeInactive);
        return list;
    }

    /// <summary>
    /// Does not test so itself: the caller has already checked it, for the first object with
    /// activeInHierarchy and for the rest with their own flag.
    /// </summary>
    static void Collect<T>(SceneObject so, List<T> list, bool includeInactive) where T : class
    {
        foreach (var c in so.components) if (!c.destroyed && c is T t) list.Add(t);
        foreach (var child in so.transform.children)
        {
            var cs = child.sceneObject;
            if (cs.destroyed || (!includeInactive && !cs._activeSelf)) continue;
            Collect(cs, list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var so = t.sceneObject;
            // Skips the object but keeps climbing: with active A, inactive B and child C, a search
            // from C passes over C and B and still tests A.
            if (!includeInactive && !so.activeInHierarchy) continue;
            var r = so.GetComponent<T>();
            if (r != null) return r;
        }
        return null;
    }

    // ---- lookup and destruction ----

    /// <summary>Finds an active object by name, or by a path "a/b/c" from a root.</summary>
    public static SceneObject? Find(string nameOrPath) => EngineHost.Current.Scenes.FindObject(nameOrPath);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => EngineHost.Current.Scenes.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => EngineHost.Current.Scenes.FindObjectsOfType<T>(includeInactive);

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        // Only queues, so the object can still be used until the lifecycle processes the request.
        obj.host.Lifecycle.QueueDestroy(obj);
    }

    public static void Destroy(Component? c)
    {
        if (c is null || c.destroyed) return;
        c.sceneObject.host.Lifecycle.QueueDestroy(c);
    }

    public void Destroy() => Destroy(this);

    /// <summary>Keeps the object (a root) alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        // Scenes list roots only, so a child passed here takes its whole tree along.
        var root = obj.transform;
        while (root.parent != null) root = root.parent;
        root.sceneObject.host.Scenes.MoveToPersistent(root.sceneObject);
    }

    public override string ToString() => $"SceneObject({name})";

    public static bool operator ==(SceneObject? a, SceneObject? b)
    {
        // Uses "is null" because == would call this operator again. Two different destroyed
        // objects count as equal, since both read as null.
        bool an = a is null || a.destroyed, bn = b is null || b.destroyed;
        if (an || bn) return an && bn;
        return ReferenceEquals(a, b);
    }
    public static bool operator !=(SceneObject? a, SceneObject? b) => !(a == b);
    public override bool Equals(object? obj) => obj is SceneObject o ? this == o : obj is null && destroyed;
    /// <summary>
    /// Based on identity, so the hash of an object does not change when it is destroyed.
    /// </summary>
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    /// <summary>True when the reference is set and not destroyed.</summary>
    public static bool Exists(SceneObject? o) => o is not null && !o.destroyed;
}
