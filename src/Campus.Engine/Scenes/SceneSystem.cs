/*
 * Keeps the loaded scenes, queues load requests and carries them out when ProcessLoads runs at the
 * end of a frame. A load makes an empty scene, points CreationScene at it and runs the registered
 * builder, so root objects made by the builder land there. A single load first unloads what is
 * loaded; Persistent is kept outside that list and so survives. Searches go through the loaded
 * scenes in load order and then Persistent. SceneManager forwards to the system of the current
 * host.
 */
namespace Campus.Engine;

/// <summary>Loaded scenes, the scene builders by build index, and loading.</summary>
public sealed class SceneSystem
{
    readonly EngineHost _host;
    readonly Dictionary<int, (string name, Action<Scene> build)> _builders = new();
    readonly List<Scene> _loaded = new();
    /// <summary>
    /// Handled strictly from the front: a load held at 0.9 also holds back those queued after it.
    /// </summary>
    readonly List<AsyncOperation> _ops = new();
    Scene _active;
    /// <summary>
    /// Null except while a builder runs.
    /// </summary>
    Scene? _building;

    internal SceneSystem(EngineHost host)
    {
        _host = host;
        Persistent = new Scene("DontDestroyOnLoad", -1);
        _active = new Scene("Untitled", -1);
        _loaded.Add(_active);
    }

    /// <summary>Holds objects kept across loads ("BootObj" and the like).</summary>
    public Scene Persistent { get; }
    public Scene ActiveScene => _active;
    /// <summary>Where new root objects go: the scene being built, else the active scene.</summary>
    internal Scene CreationScene => _building ?? _active;
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>Registers how the scene of a build index is made (a C# builder or a data file's loader).</summary>
    public void Register(int buildIndex, string name, Action<Scene> build) => _builders[buildIndex] = (name, build);
    public bool IsRegistered(int buildIndex) => _builders.ContainsKey(buildIndex);

    public Scene? GetSceneByBuildIndex(int index)
    {
        // Returns the earliest loaded match, as one scene can be loaded additively more than once.
        foreach (var s in _loaded) if (s.buildIndex == index) return s;
        return null;
    }

    public void SetActiveScene(Scene scene)
    {
        // A scene that is not in the loaded list, Persistent included, is ignored without an
        // error.
        if (_loaded.Contains(scene)) _active = scene;
    }

    /// <summary>Loads at the end of this frame.</summary>
    public AsyncOperation LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = Queue(buildIndex, mode);
        // Starting at 0.9 skips the waiting step in ProcessLoads, so the load completes at the
        // next call if nothing is ahead of it.
        op.progress = 0.9f;
        return op;
    }

    /// <summary>Loads over the next frames; with allowSceneActivation false it holds at 0.9.</summary>
    public AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Queue(buildIndex, mode);

    AsyncOperation Queue(int buildIndex, LoadSceneMode mode)
    {
        if (!_builders.ContainsKey(buildIndex)) throw new ArgumentException($"No scene with build index {buildIndex}");
        var op = new AsyncOperation(buildIndex, mode);
        _ops.Add(op);
        return op;
    }

    /// <summary>Unloads a scene now: every destruction of its objects runs.</summary>
    public void UnloadScene(Scene scene)
    {
        if (!_loaded.Contains(scene) || scene == Persistent) return;
        // Iterates over a copy, because destroying a root can change the list.
        foreach (var root in scene.roots.ToArray()) _host.Lifecycle.DestroyNow(root);
        scene.isLoaded = false;
        _loaded.Remove(scene);
        // Falls back to the last loaded scene or a new empty one, so there is still a scene to
        // create objects in.
        if (_active == scene) _active = _loaded.Count > 0 ? _loaded[^1] : NewEmpty();
    }

    Scene NewEmpty()
    {
        var s = new Scene("Untitled", -1);
        _loaded.Add(s);
        return s;
    }

    /// <summary>Runs at the end of a frame: advances and completes queued loads, in order.</summary>
    internal void ProcessLoads()
    {
        while (_ops.Count > 0)
        {
            var op = _ops[0];
            // An asynchronous load spends one call here and completes in a later one. With two
            // queued, the first call raises A to 0.9, the second performs A and raises B, and the
            // third performs B.
            if (op.progress < 0.9f) { op.progress = 0.9f; return; }
            if (!op.allowSceneActivation) return;
            // Removed before Perform, so a callback can queue another load; one made with
            // LoadScene then runs within this same loop if it is next.
            _ops.RemoveAt(0);
            Perform(op);
        }
    }

    void Perform(AsyncOperation op)
    {
        var (name, build) = _builders[op.BuildIndex];
        if (op.Mode == LoadSceneMode.Single)
        {
            // All destructions of the old scenes run before anything of the new one is created.
            foreach (var s in _loaded.ToArray()) UnloadScene(s);
            // Unloading the last scene makes NewEmpty add a placeholder, which is dropped here.
            _loaded.Clear();
            _host.Lifecycle.ProcessDestroys();
        }
        var scene = new Scene(name, op.BuildIndex);
        _loaded.Add(scene);
        if (op.Mode == LoadSceneMode.Single) _active = scene;
        var prev = _building;
        // Redirects CreationScene, so an additive build does not put its roots into the active
        // scene.
        _building = scene;
        // A failing builder is logged and the load still completes with whatever was built, so
        // code waiting on isDone does not hang.
        try { build(scene); }
        catch (Exception ex) { Log.Error($"Building scene {name} ({op.BuildIndex}) failed", ex); }
        finally { _building = prev; }
        op.Scene = scene;
        op.progress = 1f;
        op.isDone = true;
        try { op.RaiseCompleted(); }
        catch (Exception ex) { Log.Error($"Scene load callback of {name} failed", ex); }
    }

    internal void MoveToPersistent(SceneObject root)
    {
        if (root.scene == Persistent) return;
        // Must come before MoveToScene, which overwrites the scene reference that leads to the old
        // root list. The argument has to be a root; DontDestroyOnLoad climbs to it first.
        root.scene?.RemoveRoot(root);
        root.MoveToScene(Persistent);
        Persistent.AddRoot(root);
    }

    IEnumerable<Scene> AllScenes()
    {
        // Enumerates the live list, so loading or unloading a scene during a search would break
        // the loop.
        foreach (var s in _loaded) yield return s;
        yield return Persistent;
    }

    public SceneObject? FindObject(string nameOrPath)
    {
        // A slash makes the search start at root names: "/a" matches only a root, while "a"
        // matches at any depth.
        if (nameOrPath.Contains('/'))
        {
            var trimmed = nameOrPath.TrimStart('/');
            int slash = trimmed.IndexOf('/');
            string first = slash < 0 ? trimmed : trimmed[..slash];
            foreach (var s in AllScenes())
                foreach (var r in s.roots)
                {
                    if (r.name != first || r.destroyed) continue;
                    // For "a/b/c", first is "a" and "b/c" is looked up below that root.
                    var t = slash < 0 ? r.transform : r.transform.Find(trimmed[(slash + 1)..]);
                    // Transform.Find also returns inactive objects, so activity is checked here; a
                    // miss moves on to the next root.
                    if (t != null && t.sceneObject.activeInHierarchy) return t.sceneObject;
                }
            return null;
        }
        foreach (var s in AllScenes())
            foreach (var r in s.roots)
            {
                var hit = FindActive(r, nameOrPath);
                if (hit != null) return hit;
            }
        return null;
    }

    static SceneObject? FindActive(SceneObject so, string name)
    {
        // Nothing below an inactive object is active, so the whole branch is skipped. As the walk
        // starts at a root, checking each object's own flag is enough.
        if (so.destroyed || !so.activeSelf) return null;
        if (so.name == name) return so;
        foreach (var c in so.transform.children)
        {
            var hit = FindActive(c.sceneObject, name);
            if (hit != null) return hit;
        }
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var s in AllScenes())
            foreach (var r in s.roots)
            {
                if (r.destroyed) continue;
                var hit = includeInactive ? r.GetComponentInChildren<T>(true) : (r.activeSelf ? r.GetComponentInChildren<T>(false) : null);
                if (hit != null) return hit;
            }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        // Inactive roots need no test here: GetComponentsInChildren returns an empty list for them
        // unless includeInactive is set.
        foreach (var s in AllScenes())
            foreach (var r in s.roots)
                if (!r.destroyed) list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return list;
    }
}

/// <summary>Static view of the current host's scenes.</summary>
public static class SceneManager
{
    /// <summary>
    /// Looked up on each call, so the methods follow a change of the current host.
    /// </summary>
    static SceneSystem S => EngineHost.Current.Scenes;
    public static Scene GetActiveScene() => S.ActiveScene;
    public static AsyncOperation LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadScene(buildIndex, mode);
    public static AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadSceneAsync(buildIndex, mode);
    public static void UnloadScene(Scene scene) => S.UnloadScene(scene);
    public static void SetActiveScene(Scene scene) => S.SetActiveScene(scene);
    public static Scene? GetSceneByBuildIndex(int index) => S.GetSceneByBuildIndex(index);
}
