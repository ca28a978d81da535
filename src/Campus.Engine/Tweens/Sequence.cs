namespace Campus.Engine;

/// <summary>
/// A timeline of tweens and callbacks. Append places after everything so far, Join at the start of the
/// last placed item, Insert at a time. Nested tweens read their start values when the timeline first
/// reaches them, so a move appended after another starts where the first one ended.
/// </summary>
public sealed class Sequence : Tween
{
    sealed class Item
    {
        public double At;
        public Tween? Tween;
        public Action? Callback;
    }

    readonly List<Item> _items = new();
    double _end, _lastStart;
    double _cursor = -1;
    int _renderedLoop;

    internal Sequence() : base(0f, Ease.Linear) { }

    public int ItemCount => _items.Count;

    bool CanEdit(string what)
    {
        if (!IsStarted && !killed) return true;
        Log.Warn($"Sequence.{what} ignored: the sequence has already started");
        return false;
    }

    Sequence Place(double at, Tween t)
    {
        if (!CanEdit("Insert")) return this;
        if (t.parent != null || t.IsStarted || t.killed)
            throw new InvalidOperationException("A tween can join one sequence, before it has started");
        t.parent = this;
        t.IsPlaying = false;
        t.manager?.Detach(t);
        var item = new Item { At = at, Tween = t };
        Insert(item);
        _lastStart = at;
        _end = Math.Max(_end, at + t.TotalLength);
        Duration = (float)_end;
        return this;
    }

    void Insert(Item item)
    {
        // Kept in order of start time; equal times keep the order they were added in.
        int i = _items.Count;
        while (i > 0 && _items[i - 1].At > item.At) i--;
        _items.Insert(i, item);
    }

    public Sequence Append(Tween t) => Place(_end, t);
    public Sequence Join(Tween t) => Place(_lastStart, t);
    public Sequence Insert(float atSeconds, Tween t) => Place(Math.Max(0, atSeconds), t);

    public Sequence AppendInterval(float seconds)
    {
        if (!CanEdit("AppendInterval")) return this;
        _end += Math.Max(0f, seconds);
        Duration = (float)_end;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback((float)_end, callback);

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!CanEdit("InsertCallback")) return this;
        Insert(new Item { At = Math.Max(0, atSeconds), Callback = callback });
        _end = Math.Max(_end, atSeconds);
        Duration = (float)_end;
        return this;
    }

    protected override void OnStartup()
    {
        // Nested settings may have changed after they were placed.
        double end = _end;
        foreach (var it in _items) if (it.Tween != null) end = Math.Max(end, it.At + it.Tween.TotalLength);
        Duration = (float)end;
    }

    protected override void Render(float eased, int loop, bool forward)
    {
        if (loop != _renderedLoop)
        {
            // Finish the loop that was playing, then start the new one from its beginning.
            RenderTo(_renderedLoop % 2 == 0 || LoopType == LoopType.Restart ? Duration : 0);
            if (LoopType == LoopType.Restart)
            {
                RenderTo(0);
                _cursor = -1;
            }
            _renderedLoop = loop;
        }
        RenderTo(eased * (double)Duration);
    }

    protected override void Reset()
    {
        RenderTo(0);
        _cursor = -1;
        _renderedLoop = 0;
    }

    void RenderTo(double p)
    {
        if (p >= _cursor)
        {
            double from = _cursor;
            _cursor = p;
            for (int i = 0; i < _items.Count; i++)
            {
                var it = _items[i];
                if (it.Callback != null)
                {
                    if (it.At > from && it.At <= p + Eps) Safe(it.Callback);
                    if (killed) return;
                    continue;
                }
                var t = it.Tween!;
                // Not reached yet: it already shows its start (or has not read it), and must not
                // cover what the earlier parts just set.
                if (p + Eps < it.At) continue;
                t.GotoNested(Math.Clamp(p - it.At, 0, t.TotalLength));
                if (killed) return;
            }
        }
        else
        {
            double from = _cursor;
            _cursor = p;
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                var t = _items[i].Tween;
                if (t == null || !t.IsStarted || _items[i].At > from + Eps) continue;
                t.GotoNested(Math.Clamp(p - _items[i].At, 0, t.TotalLength));
                if (killed) return;
            }
        }
    }

    /// <summary>True when a part (at any depth) matches.</summary>
    internal bool AnyPartOf(object target)
    {
        foreach (var it in _items)
        {
            if (it.Tween == null) continue;
            if (TweenManager.MatchesOwn(it.Tween, target) || (it.Tween is Sequence s && s.AnyPartOf(target))) return true;
        }
        return false;
    }

    void Safe(Action a)
    {
        try { a(); }
        catch (Exception ex) { Log.Error("A sequence callback failed", ex); }
    }
}
