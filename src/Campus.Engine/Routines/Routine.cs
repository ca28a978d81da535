/*
 * Runs IEnumerator bodies as cooperative routines, each owned by a component, and keeps a separate
 * list of delayed or repeating calls. Start steps a body to its first yield at once; later Tick
 * resumes those whose wait is over and then runs the due calls, while TickEndOfFrame resumes the
 * end-of-frame waiters. Stopping or finishing only sets IsDone, and the entry stays in the main
 * list until TickEndOfFrame sweeps it out, so both passes must keep running.
 */
using System.Collections;

namespace Campus.Engine;

/// <summary>A running timed routine. Yield null (next frame), WaitForSeconds, WaitForSecondsRealtime,
/// WaitForEndOfFrame, an IYieldInstruction, another Routine, an AsyncOperation or a nested IEnumerator.</summary>
public sealed class Routine
{
    /// <summary>
    /// The top is the innermost nested enumerator; those below it wait for it to finish.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal object? wait;
    internal double resumeAt;
    internal bool realtime, endOfFrame;
    /// <summary>
    /// Frame of the latest step, which keeps Tick from stepping a routine twice in one frame.
    /// </summary>
    internal long lastStepFrame = -1;

    internal Routine(Component? owner) { Owner = owner; }

    public Component? Owner { get; }
    public bool IsDone { get; internal set; }
}

internal sealed class RoutineScheduler
{
    readonly EngineHost _host;
    readonly List<Routine> _routines = new();
    readonly List<ScheduledCall> _calls = new();
    /// <summary>
    /// Compared by reference because Component's own equality treats any two destroyed components
    /// as equal.
    /// </summary>
    readonly Dictionary<Component, List<Routine>> _byOwner = new(ReferenceEqualityComparer.Instance);

    sealed class ScheduledCall
    {
        public required Component Owner;
        public required string Name;
        public required Action Action;
        public double NextAt;
        public float Period;
        public bool Cancelled;
    }

    public RoutineScheduler(EngineHost host) { _host = host; }

    public int Count => _routines.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner);
        if (owner.destroyed || !owner.sceneObject.activeInHierarchy)
        {
            Log.Warn($"Routine not started: '{owner.sceneObject.name}' is inactive");
            r.IsDone = true;
            return r;
        }
        r.stack.Push(body);
        if (!_byOwner.TryGetValue(owner, out var list)) _byOwner[owner] = list = new List<Routine>();
        // Registered before the first step, so a body that stops its owner's routines while
        // starting is itself stopped.
        list.Add(r);
        _routines.Add(r);
        Advance(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (r.IsDone) return;
        r.IsDone = true;
        if (r.Owner != null && _byOwner.TryGetValue(r.Owner, out var list)) list.Remove(r);
    }

    public void StopAll(Component owner)
    {
        if (!_byOwner.Remove(owner, out var list)) return;
        foreach (var r in list) r.IsDone = true;
    }

    /// <summary>Resumes routines whose wait is over (runs after the Update calls).</summary>
    public void Tick()
    {
        long frame = _host.Time.FrameCount;
        // Routines started during the pass land beyond n; Start has already stepped them.
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.IsDone || r.endOfFrame || r.lastStepFrame == frame) continue;
            if (Ready(r)) Advance(r);
        }
        TickCalls();
    }

    public void TickEndOfFrame()
    {
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.IsDone || !r.endOfFrame) continue;
            // Cleared before the step because the body may yield WaitForEndOfFrame again, and
            // clearing afterwards would lose that wait.
            r.endOfFrame = false;
            Advance(r);
        }
        _routines.RemoveAll(r => r.IsDone);
    }

    bool Ready(Routine r)
    {
        switch (r.wait)
        {
            case null: return true;
            case WaitForSeconds:
                // The small margin absorbs rounding: 0.5 seconds yielded at 2.0 gives resumeAt
                // 2.5, and 2.4999995 already counts as reached.
                return _host.Time.TimeSinceStart >= r.resumeAt - 1e-6;
            case WaitForSecondsRealtime:
                return _host.Time.RealTimeSinceStart >= r.resumeAt - 1e-6;
            // A stopped or failed routine counts as done too, so its waiter is released.
            case Routine other: return other.IsDone;
            case IYieldInstruction y:
                try { return !y.KeepWaiting; }
                catch (Exception ex) { Fail(r, ex); return false; }
            default: return true;
        }
    }

    void Advance(Routine r)
    {
        r.lastStepFrame = _host.Time.FrameCount;
        while (!r.IsDone)
        {
            var top = r.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception ex) { Fail(r, ex); return; }
            if (!more)
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { Finish(r); return; }
                continue;
            }
            var y = top.Current;
            // Entering a nested enumerator or returning to its parent continues the loop, so
            // neither costs a frame.
            if (y is IEnumerator nested) { r.stack.Push(nested); continue; }
            SetWait(r, y);
            return;
        }
    }

    void SetWait(Routine r, object? y)
    {
        r.wait = y;
        switch (y)
        {
            case WaitForSeconds w: r.resumeAt = _host.Time.TimeSinceStart + w.Seconds; break;
            case WaitForSecondsRealtime w: r.resumeAt = _host.Time.RealTimeSinceStart + w.Seconds; break;
            case WaitForEndOfFrame: r.endOfFrame = true; break;
        }
    }

    void Finish(Routine r)
    {
        r.IsDone = true;
        if (r.Owner != null && _byOwner.TryGetValue(r.Owner, out var list)) list.Remove(r);
    }

    void Fail(Routine r, Exception ex)
    {
        // An exception in a nested enumerator ends the whole routine, outer levels included.
        Log.Error($"Routine of {r.Owner?.GetType().Name} on '{r.Owner?.sceneObject.name}' failed", ex);
        Finish(r);
    }

    // ---- delayed and repeating named calls ----

    public void ScheduleCall(Component owner, string name, Action action, float delay, float period)
    {
        // A negative delay counts as zero, and a period of zero or less makes the call run once.
        _calls.Add(new ScheduledCall
        {
            Owner = owner, Name = name, Action = action,
            NextAt = _host.Time.TimeSinceStart + Math.Max(0f, delay), Period = period,
        });
    }

    public void CancelCalls(Component owner, string? name)
    {
        foreach (var c in _calls)
            if (ReferenceEquals(c.Owner, owner) && (name == null || c.Name == name)) c.Cancelled = true;
    }

    public bool IsScheduled(Component owner, string? name)
    {
        foreach (var c in _calls)
            if (!c.Cancelled && ReferenceEquals(c.Owner, owner) && (name == null || c.Name == name)) return true;
        return false;
    }

    void TickCalls()
    {
        if (_calls.Count == 0) return;
        double now = _host.Time.TimeSinceStart;
        int n = _calls.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _calls[i];
            if (c.Cancelled) continue;
            // Only destruction drops the call here; a disabled or inactive owner still gets it.
            if (c.Owner.destroyed) { c.Cancelled = true; continue; }
            if (now < c.NextAt - 1e-6) continue;
            // Settled before the action runs, so the action can cancel its own repeat. The next
            // time counts from the planned one: period 0.5, due at 2.0 but run at 2.1, is next due
            // at 2.5.
            if (c.Period > 0) c.NextAt += c.Period; else c.Cancelled = true;
            try { c.Action(); }
            catch (Exception ex) { Log.Error($"Call {c.Name} of {c.Owner.GetType().Name} failed", ex); }
        }
        _calls.RemoveAll(c => c.Cancelled);
    }
}
