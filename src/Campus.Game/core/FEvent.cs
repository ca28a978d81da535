// Typed multicast events. Listener lists are immutable arrays: adding or removing a listener swaps in a
// new array, so a broadcast in progress keeps calling the array it started with, and broadcasting
// allocates nothing.

/// <summary>A subscription handle; Release removes the listener it was made for (and its copies).</summary>
public interface IRelease
{
    void Release();
}

/// <summary>Owns the ordered listener list of one event.</summary>
public abstract class FEventRegisterBase
{
    static readonly Delegate[] Empty = [];

    protected Delegate[] _delegate = Empty;

    /// <summary>Number of entries in the listener list (a listener added twice counts twice).</summary>
    public int ListenerCount => _delegate.Length;

    protected void _AddEventHandler(Delegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var old = _delegate;
        var next = new Delegate[old.Length + 1];
        Array.Copy(old, next, old.Length);
        next[^1] = listener;
        _delegate = next;
    }

    /// <summary>Removes every entry equal to the listener (same method of the same object).</summary>
    protected void _RemoveEventHandler(Delegate? listener)
    {
        if (listener is null) return;
        var old = _delegate;
        int keep = 0;
        foreach (var d in old) if (!d.Equals(listener)) keep++;
        if (keep == old.Length) return;
        if (keep == 0) { _delegate = Empty; return; }
        var next = new Delegate[keep];
        int w = 0;
        foreach (var d in old) if (!d.Equals(listener)) next[w++] = d;
        _delegate = next;
    }

    protected IRelease _Subscribe(Delegate listener)
    {
        _AddEventHandler(listener);
        return new HandlerRemover(this, listener);
    }

    /// <summary>Drops every listener; used between tests.</summary>
    internal void ClearListeners() => _delegate = Empty;

    sealed class HandlerRemover(FEventRegisterBase source, Delegate value) : IRelease
    {
        readonly FEventRegisterBase _soruce = source;
        readonly Delegate _value = value;

        public void Release() => _soruce._RemoveEventHandler(_value);
    }
}

/// <summary>Listener side of an event without arguments.</summary>
public abstract class FEventRegister : FEventRegisterBase
{
    public IRelease Subscribe(Action callback) => _Subscribe(callback);
    public void AddEventHandler(Action callback) => _AddEventHandler(callback);
    public void RemoveEventHandler(Action? callback) => _RemoveEventHandler(callback);

    protected void _BroadCastEvent()
    {
        var list = _delegate;
        for (int i = 0; i < list.Length; i++) ((Action)list[i])();
    }
}

public sealed class FEvent : FEventRegister
{
    public void BroadCastEvent() => _BroadCastEvent();
}

/// <summary>Listener side of an event with 1 argument.</summary>
public abstract class FEventRegister<T1> : FEventRegisterBase
{
    public IRelease Subscribe(Action<T1> callback) => _Subscribe(callback);
    public void AddEventHandler(Action<T1> callback) => _AddEventHandler(callback);
    public void RemoveEventHandler(Action<T1>? callback) => _RemoveEventHandler(callback);

    protected void _BroadCastEvent(T1 a1)
    {
        var list = _delegate;
        for (int i = 0; i < list.Length; i++) ((Action<T1>)list[i])(a1);
    }
}

public sealed class FEvent<T1> : FEventRegister<T1>
{
    public void BroadCastEvent(T1 a1) => _BroadCastEvent(a1);
}

/// <summary>Listener side of an event with 2 arguments.</summary>
public abstract class FEventRegister<T1, T2> : FEventRegisterBase
{
    public IRelease Subscribe(Action<T1, T2> callback) => _Subscribe(callback);
    public void AddEventHandler(Action<T1, T2> callback) => _AddEventHandler(callback);
    public void RemoveEventHandler(Action<T1, T2>? callback) => _RemoveEventHandler(callback);

    protected void _BroadCastEvent(T1 a1, T2 a2)
    {
        var list = _delegate;
        for (int i = 0; i < list.Length; i++) ((Action<T1, T2>)list[i])(a1, a2);
    }
}

public sealed class FEvent<T1, T2> : FEventRegister<T1, T2>
{
    public void BroadCastEvent(T1 a1, T2 a2) => _BroadCastEvent(a1, a2);
}

/// <summary>Listener side of an event with 3 arguments.</summary>
public abstract class FEventRegister<T1, T2, T3> : FEventRegisterBase
{
    public IRelease Subscribe(Action<T1, T2, T3> callback) => _Subscribe(callback);
    public void AddEventHandler(Action<T1, T2, T3> callback) => _AddEventHandler(callback);
    public void RemoveEventHandler(Action<T1, T2, T3>? callback) => _RemoveEventHandler(callback);

    protected void _BroadCastEvent(T1 a1, T2 a2, T3 a3)
    {
        var list = _delegate;
        for (int i = 0; i < list.Length; i++) ((Action<T1, T2, T3>)list[i])(a1, a2, a3);
    }
}

public sealed class FEvent<T1, T2, T3> : FEventRegister<T1, T2, T3>
{
    public void BroadCastEvent(T1 a1, T2 a2, T3 a3) => _BroadCastEvent(a1, a2, a3);
}

/// <summary>Listener side of an event with 4 arguments.</summary>
public abstract class FEventRegister<T1, T2, T3, T4> : FEventRegisterBase
{
    public IRelease Subscribe(Action<T1, T2, T3, T4> callback) => _Subscribe(callback);
    public void AddEventHandler(Action<T1, T2, T3, T4> callback) => _AddEventHandler(callback);
    public void RemoveEventHandler(Action<T1, T2, T3, T4>? callback) => _RemoveEventHandler(callback);

    protected void _BroadCastEvent(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        var list = _delegate;
        for (int i = 0; i < list.Length; i++) ((Action<T1, T2, T3, T4>)list[i])(a1, a2, a3, a4);
    }
}

public sealed class FEvent<T1, T2, T3, T4> : FEventRegister<T1, T2, T3, T4>
{
    public void BroadCastEvent(T1 a1, T2 a2, T3 a3, T4 a4) => _BroadCastEvent(a1, a2, a3, a4);
}

/// <summary>Listener side of an event with 5 arguments.</summary>
public abstract class FEventRegister<T1, T2, T3, T4, T5> : FEventRegisterBase
{
    public IRelease Subscribe(Action<T1, T2, T3, T4, T5> callback) => _Subscribe(callback);
    public void AddEventHandler(Action<T1, T2, T3, T4, T5> callback) => _AddEventHandler(callback);
    public void RemoveEventHandler(Action<T1, T2, T3, T4, T5>? callback) => _RemoveEventHandler(callback);

    protected void _BroadCastEvent(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        var list = _delegate;
        for (int i = 0; i < list.Length; i++) ((Action<T1, T2, T3, T4, T5>)list[i])(a1, a2, a3, a4, a5);
    }
}

public sealed class FEvent<T1, T2, T3, T4, T5> : FEventRegister<T1, T2, T3, T4, T5>
{
    public void BroadCastEvent(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5) => _BroadCastEvent(a1, a2, a3, a4, a5);
}

/// <summary>Listener side of an event with 6 arguments.</summary>
public abstract class FEventRegister<T1, T2, T3, T4, T5, T6> : FEventRegisterBase
{
    public IRelease Subscribe(Action<T1, T2, T3, T4, T5, T6> callback) => _Subscribe(callback);
    public void AddEventHandler(Action<T1, T2, T3, T4, T5, T6> callback) => _AddEventHandler(callback);
    public void RemoveEventHandler(Action<T1, T2, T3, T4, T5, T6>? callback) => _RemoveEventHandler(callback);

    protected void _BroadCastEvent(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6)
    {
        var list = _delegate;
        for (int i = 0; i < list.Length; i++) ((Action<T1, T2, T3, T4, T5, T6>)list[i])(a1, a2, a3, a4, a5, a6);
    }
}

public sealed class FEvent<T1, T2, T3, T4, T5, T6> : FEventRegister<T1, T2, T3, T4, T5, T6>
{
    public void BroadCastEvent(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6) => _BroadCastEvent(a1, a2, a3, a4, a5, a6);
}
