using Campus.Engine;

/// <summary>Keeps the reset of every singleton and run-wide static, so tests start from a clean run.</summary>
internal static class SingletonRegistry
{
    static readonly List<Action> Resets = new();
    static readonly HashSet<object> Known = new();

    internal static void Register(object key, Action reset)
    {
        lock (Resets)
            if (Known.Add(key)) Resets.Add(reset);
    }

    /// <summary>An active component of the type that is not about to be destroyed at the end of this frame.</summary>
    internal static T? FindLive<T>() where T : Component
    {
        var first = SceneObject.FindObjectOfType<T>();
        if (first is null || !IsDying(first.sceneObject)) return first;
        foreach (var c in SceneObject.FindObjectsOfType<T>())
            if (!IsDying(c.sceneObject)) return c;
        return null;
    }

    static bool IsDying(SceneObject obj)
    {
        for (var t = obj.transform; t != null; t = t.parent)
            if (t.sceneObject.isPendingDestroy) return true;
        return false;
    }

    /// <summary>Forgets every singleton instance and drops every event listener.</summary>
    internal static void ResetAllForTests()
    {
        Action[] resets;
        lock (Resets) resets = Resets.ToArray();
        foreach (var r in resets) r();
        EventManager.ClearAllListenersForTests();
    }
}

/// <summary>
/// Plain-object singleton: made on the first read of <see cref="instance"/>, which then runs Init once.
/// The instance is stored before Init runs, so Init may read <see cref="instance"/> itself.
/// </summary>
public abstract class SingletonBase<T> where T : SingletonBase<T>, new()
{
    static T? _instance;

    public static T instance
    {
        get
        {
            if (_instance is null)
            {
                SingletonRegistry.Register(typeof(T), static () => _instance = null);
                var created = new T();
                _instance = created;
                created.Init();
            }
            return _instance;
        }
    }

    internal static bool HasInstanceForTests => _instance is not null;

    protected abstract void Init();
}

/// <summary>
/// Scene component singleton that outlives scene changes. GetInstance finds one in the loaded scenes or
/// makes one on a new object named after the type under the persistent "BootObj". A second copy removes
/// its own object without running Init.
/// </summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>
{
    static T? _instance;

    public const string BootObjName = "BootObj";

    public static T GetInstance()
    {
        if (!Exists(_instance))
        {
            _instance = null;
            _instance = SingletonRegistry.FindLive<T>();
        }
        if (!Exists(_instance))
        {
            var obj = new SceneObject(typeof(T).Name);
            var created = (T)obj.AddComponent(typeof(T));
            _instance = created;
            obj.transform.SetParent(GetBootObj().transform, false);
        }
        return _instance!;
    }

    /// <summary>The persistent parent of these singletons, made once when absent.</summary>
    internal static SceneObject GetBootObj()
    {
        var boot = SceneObject.Find(BootObjName);
        if (SceneObject.Exists(boot)) return boot!;
        boot = new SceneObject(BootObjName);
        SceneObject.DontDestroyOnLoad(boot);
        return boot;
    }

    public static bool HasInstance() => Exists(_instance);

    public static void DestroyInstance()
    {
        if (Exists(_instance)) SceneObject.Destroy(_instance!.sceneObject);
        _instance = null;
    }

    public static void ClearDestroy() => DestroyInstance();

    protected override void Awake()
    {
        SingletonRegistry.Register(typeof(T), static () => _instance = null);
        if (Exists(_instance) && !ReferenceEquals(_instance!.sceneObject, sceneObject))
        {
            // A copy brought by a later scene: it goes, and nothing of it runs meanwhile.
            SceneObject.Destroy(sceneObject);
            sceneObject.SetActive(false);
            return;
        }
        if (!Exists(_instance)) _instance = (T)this;
        SceneObject.DontDestroyOnLoad(sceneObject);
        Init();
    }

    protected override void OnDestroy()
    {
        if (_instance is not null && ReferenceEquals(_instance.sceneObject, sceneObject)) _instance = null;
    }

    public void DestroySelf()
    {
        _instance = null;
        SceneObject.Destroy(sceneObject);
    }

    protected virtual void Init() { }
}

/// <summary>
/// Scene component singleton that belongs to one map scene. GetInstance only looks it up and answers
/// null when the scene has none. A duplicate still runs its own Init before it goes.
/// </summary>
public abstract class MonoSingletonAuto<T> : Component where T : MonoSingletonAuto<T>
{
    static T? _instance;

    public static T? GetInstance()
    {
        if (!Exists(_instance))
        {
            _instance = null;
            _instance = SingletonRegistry.FindLive<T>();
        }
        return _instance;
    }

    public static bool HasInstance() => Exists(_instance);

    public static void DestroyInstance()
    {
        if (Exists(_instance)) SceneObject.Destroy(_instance!.sceneObject);
        _instance = null;
    }

    public static void ClearDestroy() => DestroyInstance();

    /// <summary>Keeps the current instance for the rest of the run (the one that survives map changes).</summary>
    protected void KeepAcrossScenes() => SceneObject.DontDestroyOnLoad(sceneObject);

    protected override void Awake()
    {
        SingletonRegistry.Register(typeof(T), static () => _instance = null);
        bool duplicate = Exists(_instance) && !ReferenceEquals(_instance!.sceneObject, sceneObject);
        if (duplicate) SceneObject.Destroy(sceneObject);
        else if (!Exists(_instance)) _instance = (T)this;
        Init();
        if (duplicate) sceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_instance is not null && ReferenceEquals(_instance.sceneObject, sceneObject)) _instance = null;
    }

    public void DestroySelf()
    {
        _instance = null;
        SceneObject.Destroy(sceneObject);
    }

    protected virtual void Init() { }
}

/// <summary>Display label of an enumeration value or field in the editor; the running game ignores it.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false)]
public sealed class EnumNameAttribute : Attribute
{
    public readonly string name;
    public readonly int[] order;

    public EnumNameAttribute(string name) { this.name = name; order = []; }
    public EnumNameAttribute(string label, int[] order) { name = label; this.order = order; }
}
