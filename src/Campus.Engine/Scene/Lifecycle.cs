/*
 * Drives components from Awake to OnDestroy and keeps the lists that the per-frame passes walk.
 * Activation or enabling leads through Awake and OnEnable to a start queue; RunStarts empties it
 * and only then puts a component into the update lists, so Update cannot come before Start.
 * Disabling takes it out again. Destruction is queued and carried out by ProcessDestroys, which
 * also closes the gaps in the lists. Flags and slot numbers stored on each component hold its
 * state, so callbacks may enable, disable or destroy components while a pass is running.
 */
namespace Campus.Engine;

/// <summary>Runs the component callbacks in their fixed order and owns the per-frame lists.</summary>
internal sealed class Lifecycle
{
    readonly EngineHost _host;
    List<Component> _pendingStart = new();
    List<Component> _startSwap = new();
    /// <summary>
    /// A component's updateSlot is its index here, or -1 when it is absent; null entries are holes
    /// left by removals.
    /// </summary>
    readonly List<Component?> _update = new();
    readonly List<Component?> _late = new();
    readonly Queue<object> _destroyQueue = new();
    int _holes;

    public Lifecycle(EngineHost host) { _host = host; }


    internal void Safe(Component c, string what, Action call)
    {
        try { call(); }
        catch (Exception ex) { Log.Error($"{what} of {c.GetType().Name} on '{c.sceneObject.name}' failed", ex); }
    }

    public void OnAdded(Component c)
    {
        if (!c.sceneObject.activeInHierarchy) return;
        Awake(c);
        if (c.enabled && !c.destroyed) Enable(c);
    }

    void Awake(Component c)
    {
        if (c.awoken) return;
        // Set before the call, so an activation triggered from inside Awake cannot run it again,
        // and a throwing Awake is not retried.
        c.awoken = true;
        Safe(c, "Awake", c.Awake);
    }

    void Enable(Component c)
    {
        if (c.enabledCalled || c.destroyed) return;
        c.enabledCalled = true;
        Safe(c, "OnEnable", c.OnEnable);
        // OnEnable may have disabled or destroyed its own component, which must then not be
        // queued.
        if (!c.enabledCalled || c.destroyed) return;
        // startQueued prevents a second entry when a component is disabled and enabled again
        // before its Start has run.
        if (!c.started) { if (!c.startQueued) { c.startQueued = true; _pendingStart.Add(c); } }
        else AddToLists(c);
    }

    void Disable(Component c)
    {
        if (!c.enabledCalled) return;
        // Cleared before the callback, so disabling again from inside OnDisable does nothing.
        c.enabledCalled = false;
        RemoveFromLists(c);
        Safe(c, "OnDisable", c.OnDisable);
    }

    void AddToLists(Component c)
    {
        if (c.hooks.HasUpdate && c.updateSlot < 0) { c.updateSlot = _update.Count; _update.Add(c); }
        if (c.hooks.HasLateUpdate && c.lateSlot < 0) { c.lateSlot = _late.Count; _late.Add(c); }
    }

    void RemoveFromLists(Component c)
    {
        // The entry is blanked rather than removed, because removal would shift the slots of later
        // components and upset a pass in progress.
        if (c.updateSlot >= 0) { _update[c.updateSlot] = null; c.updateSlot = -1; _holes++; }
        if (c.lateSlot >= 0) { _late[c.lateSlot] = null; c.lateSlot = -1; _holes++; }
    }

    public void OnComponentEnabled(Component c)
    {
        if (!c.sceneObject.activeInHierarchy) return;
        Awake(c);
        if (!c.destroyed && c.enabled) Enable(c);
    }

    public void OnComponentDisabled(Component c) => Disable(c);

    public void ActivateSubtree(SceneObject so)
    {
        if (!so.activeSelf || so.destroyed) return;
        // Walks a copy, since the callbacks may add or remove components.
        foreach (var c in so.components.ToArray())
        {
            if (c.destroyed) continue;
            Awake(c);
            if (c.enabled && !c.destroyed) Enable(c);
        }
        foreach (var child in so.transform.children.ToArray()) ActivateSubtree(child.sceneObject);
    }

    public void DeactivateSubtree(SceneObject so)
    {
        if (so.destroyed) return;
        foreach (var c in so.components.ToArray())
        {
            Disable(c);
            // Deactivation ends routines, whereas disabling a single component leaves them
            // running. Calls scheduled by name stay in place in both cases.
            _host.Routines.StopAll(c);
        }
        foreach (var child in so.transform.children.ToArray())
            if (child.sceneObject.activeSelf) DeactivateSubtree(child.sceneObject);
    }

    public void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        // Components added while starts run wait for the next frame.
        (_pendingStart, _startSwap) = (_startSwap, _pendingStart);
        _pendingStart.Clear();
        foreach (var c in _startSwap)
        {
            c.startQueued = false;
            // A component disabled while waiting is dropped here; with startQueued already
            // cleared, enabling it later queues it afresh.
            if (c.destroyed || c.started || !c.enabledCalled) continue;
            c.started = true;
            Safe(c, "Start", c.Start);
            if (c.enabledCalled && !c.destroyed) AddToLists(c);
        }
        _startSwap.Clear();
    }

    public void RunUpdates()
    {
        // Components that join during the pass sit beyond n and get their first Update in the next
        // one.
        int n = _update.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _update[i];
            if (c is null || c.destroyed || !c.enabledCalled) continue;
            try { c.Update(); }
            catch (Exception ex) { Log.Error($"Update of {c.GetType().Name} on '{c.sceneObject.name}' failed", ex); }
        }
    }

    public void RunLateUpdates()
    {
        int n = _late.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _late[i];
            if (c is null || c.destroyed || !c.enabledCalled) continue;
            try { c.LateUpdate(); }
            catch (Exception ex) { Log.Error($"LateUpdate of {c.GetType().Name} on '{c.sceneObject.name}' failed", ex); }
        }
    }

    public void QueueDestroy(SceneObject so)
    {
        if (so.pendingDestroy) return;
        so.pendingDestroy = true;
        _destroyQueue.Enqueue(so);
    }

    public void QueueDestroy(Component c)
    {
        if (c.pendingDestroy) return;
        c.pendingDestroy = true;
        _destroyQueue.Enqueue(c);
    }

    public void ProcessDestroys()
    {
        // Destroys queued by OnDisable or OnDestroy callbacks are handled in this same loop.
        while (_destroyQueue.Count > 0)
        {
            var item = _destroyQueue.Dequeue();
            if (item is SceneObject so) DestroyNow(so);
            else if (item is Component c) DestroyNow(c);
        }
        Compact();
    }

    /// <summary>Destroys at once: OnDisable of the whole subtree, then OnDestroy, then detach.</summary>
    public void DestroyNow(SceneObject so)
    {
        if (so.destroyed) return;
        var all = new List<SceneObject>();
        Gather(so, all);
        // All OnDisable calls come before the first OnDestroy, so while being disabled a component
        // can still reach the others in the subtree.
        foreach (var o in all)
            foreach (var c in o.components.ToArray()) Disable(c);
        foreach (var o in all)
        {
            foreach (var c in o.components.ToArray()) FinishComponent(c);
            o.destroyed = true;
        }
        if (so.transform.parent != null) so.transform.DetachFromParentForDestroy();
        else so.scene?.RemoveRoot(so);
    }

    static void Gather(SceneObject so, List<SceneObject> all)
    {
        all.Add(so);
        foreach (var ch in so.transform.children) Gather(ch.sceneObject, all);
    }

    void DestroyNow(Component c)
    {
        if (c.destroyed) return;
        Disable(c);
        FinishComponent(c);
        c.sceneObject.components.Remove(c);
    }

    void FinishComponent(Component c)
    {
        if (c.destroyed) return;
        _host.Routines.StopAll(c);
        _host.Routines.CancelCalls(c, null);
        RemoveFromLists(c);
        // A component that was never activated gets no OnDestroy. The destroyed flag follows the
        // callback, because from then on the component compares equal to null.
        if (c.awoken) Safe(c, "OnDestroy", c.OnDestroy);
        c.destroyed = true;
    }

    void Compact()
    {
        // Compacts once there are 256 holes or a quarter of all slots are holes: with 100 update
        // and 20 late entries, 29 holes are left alone (116 < 120) and 30 trigger it.
        if (_holes < 256 && _holes * 4 < _update.Count + _late.Count) return;
        CompactList(_update, true);
        CompactList(_late, false);
        _holes = 0;
    }

    static void CompactList(List<Component?> list, bool update)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c is null) continue;
            // Survivors keep their order and learn their new index: in [A, null, B], B moves from
            // slot 2 to slot 1 and the tail is cut.
            if (update) c.updateSlot = w; else c.lateSlot = w;
            list[w++] = c;
        }
        list.RemoveRange(w, list.Count - w);
    }

    public void Broadcast(Action<Component> call, string what)
    {
        foreach (var scene in _host.Scenes.LoadedScenes.ToArray())
            foreach (var root in scene.roots.ToArray()) BroadcastTree(root, call, what);
        // Objects kept across loads (the managers) hear pause and quit too.
        var persistent = _host.Scenes.Persistent;
        if (!_host.Scenes.LoadedScenes.Contains(persistent))
            foreach (var root in persistent.roots.ToArray()) BroadcastTree(root, call, what);
    }

    void BroadcastTree(SceneObject so, Action<Component> call, string what)
    {
        if (so.destroyed) return;
        // Disabled and inactive components are reached too, provided their Awake has run.
        foreach (var c in so.components.ToArray())
            if (c.awoken && !c.destroyed) Safe(c, what, () => call(c));
        foreach (var ch in so.transform.children.ToArray()) BroadcastTree(ch.sceneObject, call, what);
    }
}
