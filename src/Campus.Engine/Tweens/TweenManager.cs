namespace Campus.Engine;

/// <summary>Plays the host's tweens in the Update phase: scaled time, or real time for unscaled ones.</summary>
public sealed class TweenManager : IFrameSystem
{
    readonly EngineHost _host;
    readonly List<Tween> _tweens = new();
    static readonly Predicate<Tween> Finished = t => t.killed || t.parent != null || t.manager == null;

    TweenManager(EngineHost host) { _host = host; }

    public static TweenManager Of(EngineHost host)
    {
        var m = host.GetService<TweenManager>();
        if (m != null) return m;
        m = new TweenManager(host);
        host.SetService(m);
        host.AddSystem(m);
        return m;
    }

    public int Order => 100;
    /// <summary>Live top-level tweens (sequences count once).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (!Finished(t)) n++;
            return n;
        }
    }

    internal void Add(Tween t)
    {
        t.manager = this;
        _tweens.Add(t);
    }

    internal void Detach(Tween t) => t.manager = null;

    public void Update()
    {
        if (_tweens.Count == 0) return;
        float scaled = _host.Time.DeltaTime, real = _host.Time.UnscaledDeltaTime;
        // Tweens made during this pass start on the next one.
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (Finished(t)) continue;
            try { t.Tick(t.IsUnscaled ? real : scaled); }
            catch (Exception ex)
            {
                Log.Error($"Tween on {t.Target ?? "(no target)"} failed and was killed", ex);
                t.KillNow();
            }
        }
        _tweens.RemoveAll(Finished);
    }

    static bool Matches(Tween t, object target)
        => MatchesOwn(t, target) || (t is Sequence s && s.AnyPartOf(target));

    internal static bool MatchesOwn(Tween t, object target)
    {
        if (ReferenceEquals(t.Target, target) || Equals(t.Id, target)) return true;
        // An object stands for the tweens of its transform and components too.
        return target is SceneObject so && t.Target switch
        {
            Transform tr => ReferenceEquals(tr.sceneObject, so),
            Component c => ReferenceEquals(c.sceneObject, so),
            _ => false,
        };
    }

    /// <summary>Kills every top-level tween whose target or id is this (an object: also those of its
    /// transform and components), and every sequence with such a part; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = 0;
        foreach (var t in _tweens.ToArray())
        {
            if (Finished(t) || !Matches(t, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public int KillAll(bool complete = false)
    {
        int n = 0;
        foreach (var t in _tweens.ToArray())
        {
            if (Finished(t)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in _tweens) if (!Finished(t) && t.IsPlaying && Matches(t, target)) return true;
        return false;
    }

    public List<Tween> TweensOf(object target)
    {
        var list = new List<Tween>();
        foreach (var t in _tweens) if (!Finished(t) && Matches(t, target)) list.Add(t);
        return list;
    }
}
