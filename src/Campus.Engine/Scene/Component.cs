using System.Collections;
using System.Reflection;

namespace Campus.Engine;

/// <summary>
/// Behaviour attached to a scene object. The host calls, in this order:
/// Awake (inside AddComponent, or at first activation when added to an inactive object),
/// OnEnable, Start (at the start of the next frame's update, once), Update (every frame),
/// LateUpdate (after every Update), OnDisable, OnDestroy (at the end of the frame it was destroyed in,
/// or on scene unload: the whole old scene before anything of the next scene is created).
/// OnApplicationPause and OnApplicationQuit reach every live component.
/// An exception in a callback is logged and the frame goes on.
/// </summary>
public abstract class Component
{
    SceneObject? _owner;
    bool _enabled = true;
    internal bool awoken, started, destroyed, pendingDestroy, enabledCalled, startQueued;
    internal int updateSlot = -1, lateSlot = -1;
    internal readonly TypeHooks hooks;

    protected Component() { hooks = TypeHooks.For(GetType()); }

    internal void Attach(SceneObject owner) => _owner = owner;

    public SceneObject sceneObject => _owner ?? throw new InvalidOperationException("Component is not attached");
    public Transform transform => sceneObject.transform;
    public string name { get => sceneObject.name; set => sceneObject.name = value; }
    public bool isDestroyed => destroyed;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || destroyed) return;
            _enabled = value;
            var lc = sceneObject.host.Lifecycle;
            if (value) lc.OnComponentEnabled(this); else lc.OnComponentDisabled(this);
        }
    }

    public bool isActiveAndEnabled => _owner != null && _enabled && !destroyed && _owner.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public List<T> GetComponents<T>() where T : class => sceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInParent<T>(includeInactive);

    // ---- routines ----

    /// <summary>Starts a routine; it runs to its first yield at once and dies with this component.</summary>
    public Routine StartRoutine(IEnumerator routine) => sceneObject.host.Routines.Start(this, routine);
    public void StopRoutine(Routine? routine) { if (routine != null) sceneObject.host.Routines.Stop(routine); }
    public void StopAllRoutines() => sceneObject.host.Routines.StopAll(this);

    /// <summary>Calls the action once after a delay in scaled seconds.</summary>
    public void Invoke(Action action, float delay) => sceneObject.host.Routines.ScheduleCall(this, action.Method.Name, action, delay, -1f);
    /// <summary>Calls a parameterless method of this component by name after a delay.</summary>
    public void Invoke(string methodName, float delay) => sceneObject.host.Routines.ScheduleCall(this, methodName, ResolveMethod(methodName), delay, -1f);
    public void InvokeRepeating(Action action, float delay, float period) => sceneObject.host.Routines.ScheduleCall(this, action.Method.Name, action, delay, period);
    public void InvokeRepeating(string methodName, float delay, float period) => sceneObject.host.Routines.ScheduleCall(this, methodName, ResolveMethod(methodName), delay, period);
    public void CancelInvoke() => sceneObject.host.Routines.CancelCalls(this, null);
    public void CancelInvoke(string methodName) => sceneObject.host.Routines.CancelCalls(this, methodName);
    public bool IsInvoking(string methodName) => sceneObject.host.Routines.IsScheduled(this, methodName);
    public bool IsInvoking() => sceneObject.host.Routines.IsScheduled(this, null);

    Action ResolveMethod(string methodName)
    {
        var m = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                ?? throw new MissingMethodException(GetType().Name, methodName);
        return (Action)Delegate.CreateDelegate(typeof(Action), this, m);
    }

    public override string ToString() => $"{GetType().Name}({_owner?.name})";

    public static bool operator ==(Component? a, Component? b)
    {
        bool an = a is null || a.destroyed, bn = b is null || b.destroyed;
        if (an || bn) return an && bn;
        return ReferenceEquals(a, b);
    }
    public static bool operator !=(Component? a, Component? b) => !(a == b);
    public override bool Equals(object? obj) => obj is Component o ? this == o : obj is null && destroyed;
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    public static bool Exists(Component? c) => c is not null && !c.destroyed;
}

/// <summary>Which per-frame callbacks a component type overrides, found once per type.</summary>
internal sealed class TypeHooks
{
    static readonly Dictionary<Type, TypeHooks> Cache = new();
    public bool HasUpdate, HasLateUpdate;

    public static TypeHooks For(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var h)) return h;
            h = new TypeHooks { HasUpdate = Overrides(t, nameof(Component.Update)), HasLateUpdate = Overrides(t, nameof(Component.LateUpdate)) };
            Cache[t] = h;
            return h;
        }
    }

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
