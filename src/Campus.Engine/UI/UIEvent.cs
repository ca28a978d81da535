/*
 * Keeps ordered listener lists and runs them on demand, in one form without an argument and one
 * that passes a value. Adding or removing edits the list and marks it dirty, and the next Invoke
 * copies it to an array and loops over that copy. A listener may therefore add or remove listeners
 * during the call: the running loop is unaffected, and the change counts from the next Invoke.
 */
namespace Campus.Engine.UI;

/// <summary>A list of listeners run in the order they were added. A listener that throws is logged and the rest still run.</summary>
public sealed class UIEvent
{
    readonly List<Action> _listeners = new();
    Action[] _snapshot = Array.Empty<Action>();
    bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) { _listeners.Add(listener); _dirty = true; }
    /// <summary>
    /// Removes one matching entry, so a listener added twice needs two removals.
    /// </summary>
    public void RemoveListener(Action listener) { if (_listeners.Remove(listener)) _dirty = true; }
    public void RemoveAllListeners() { if (_listeners.Count == 0) return; _listeners.Clear(); _dirty = true; }

    public void Invoke()
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        foreach (var l in _snapshot)
        {
            try { l(); }
            catch (Exception ex) { Log.Error("UI listener failed", ex); }
        }
    }
}

/// <summary>A list of listeners taking one argument.</summary>
public sealed class UIEvent<T>
{
    readonly List<Action<T>> _listeners = new();
    Action<T>[] _snapshot = Array.Empty<Action<T>>();
    bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) { _listeners.Add(listener); _dirty = true; }
    public void RemoveListener(Action<T> listener) { if (_listeners.Remove(listener)) _dirty = true; }
    public void RemoveAllListeners() { if (_listeners.Count == 0) return; _listeners.Clear(); _dirty = true; }

    public void Invoke(T value)
    {
        // The array is rebuilt only after a change, so repeated calls with a fixed list allocate
        // no new one.
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        foreach (var l in _snapshot)
        {
            try { l(value); }
            catch (Exception ex) { Log.Error("UI listener failed", ex); }
        }
    }
}
