using System.Numerics;

namespace Campus.Engine;

/// <summary>
/// Effect templates by name, played from per-name pools under a persistent root. Each play may carry a
/// landing action, run exactly once: at its landing time, or earlier when CompletePendingLandings is called
/// (before a save on pause, quit or map change). The effect goes back to its pool after its return time.
/// </summary>
public sealed class ParticleEffects : IFrameSystem, IScreenLayer
{
    sealed class Play
    {
        public ParticleEffect effect = null!;
        public float landAt, returnAt;
        public Action? onLanded;
        public bool unscaled;
    }

    readonly Dictionary<string, ParticleTemplate> _templates = new(StringComparer.Ordinal);
    readonly Dictionary<string, Queue<ParticleEffect>> _pools = new(StringComparer.Ordinal);
    readonly List<Play> _playing = new();
    readonly List<ParticleEffect> _screen = new();
    readonly EngineHost _host;
    SceneObject? _root;
    int _created;

    public ParticleEffects(EngineHost host) { _host = host; }

    public static ParticleEffects Of(EngineHost host)
    {
        var s = host.GetService<ParticleEffects>();
        if (s != null) return s;
        s = new ParticleEffects(host);
        host.SetService(s);
        host.AddSystem(s);
        RenderWorld.Of(host).AddLayer(s);
        return s;
    }

    public static ParticleEffects Current => Of(EngineHost.Current);

    int IFrameSystem.Order => 50;
    /// <summary>Over the UI: reward effects fly onto its counters.</summary>
    int IScreenLayer.Order => 10000;

    /// <summary>Effect objects made so far (pooled ones are reused, never destroyed).</summary>
    public int createdCount => _created;
    /// <summary>Effects playing now.</summary>
    public int playingCount => _playing.Count;
    public int pendingLandings { get { int n = 0; foreach (var p in _playing) if (p.onLanded != null) n++; return n; } }

    public void Register(ParticleTemplate template) => _templates[template.name] = template;
    public bool HasTemplate(string name) => _templates.ContainsKey(name);
    public ParticleTemplate? GetTemplate(string name) => _templates.TryGetValue(name, out var t) ? t : null;

    /// <summary>
    /// Plays a world effect at a position; a non-zero direction turns its emission axis that way and a
    /// non-zero scale sets its scale. Without a template the error is logged and the landing action runs at once.
    /// </summary>
    public ParticleEffect? PlayAt(string name, Vector3 position, Vector3 direction = default, Vector3 scale = default, Action? onLanded = null)
    {
        var e = Take(name, onLanded);
        if (e == null) return null;
        var t = e.transform;
        t.position = position;
        // A pooled effect keeps the turn and scale of its last play unless they are set again.
        t.rotation = direction != Vector3.Zero ? FromTo(Vector3.UnitY, Vector3.Normalize(direction)) : Quaternion.Identity;
        t.localScale = scale != Vector3.Zero ? scale : Vector3.One;
        Start(e, onLanded);
        return e;
    }

    /// <summary>Plays a screen effect that bursts at one screen point (pixels) and flies to another.</summary>
    public ParticleEffect? PlayScreen(string name, Vector2 fromScreen, Vector2 toScreen, Action? onLanded = null)
    {
        var e = Take(name, onLanded);
        if (e == null) return null;
        e.screenFrom = fromScreen;
        e.screenTo = toScreen;
        Start(e, onLanded);
        if (!_screen.Contains(e)) _screen.Add(e);
        return e;
    }

    /// <summary>A burst from a world point (as the main camera sees it) to a screen point.</summary>
    public ParticleEffect? PlayWorldToScreen(string name, Vector3 fromWorld, Vector2 toScreen, Action? onLanded = null)
    {
        var cam = Camera.main;
        var from = cam != null ? cam.WorldToScreenPoint(fromWorld) : new Vector3(toScreen, 0);
        return PlayScreen(name, new Vector2(from.X, from.Y), toScreen, onLanded);
    }

    ParticleEffect? Take(string name, Action? onLanded)
    {
        if (!_templates.TryGetValue(name, out var template))
        {
            Log.Error("No particle template: " + name);
            // The reward must still arrive.
            RunSafely(onLanded);
            return null;
        }
        if (_pools.TryGetValue(name, out var pool))
            while (pool.Count > 0)
            {
                var pooled = pool.Dequeue();
                if (pooled == null) continue;
                pooled.sceneObject.SetActive(true);
                return pooled;
            }
        if (_root == null)
        {
            _root = new SceneObject("ParticleEffects");
            SceneObject.DontDestroyOnLoad(_root);
            _root.AddComponent<ParticleLandingGuard>().owner = this;
        }
        var o = new SceneObject(name, _root.transform);
        var e = o.AddComponent<ParticleEffect>();
        e.Setup(template, ++_created);
        return e;
    }

    void Start(ParticleEffect e, Action? onLanded)
    {
        var t = e.template;
        float now = Now(t.useUnscaledTime);
        e.Restart();
        _playing.Add(new Play
        {
            effect = e,
            onLanded = onLanded,
            unscaled = t.useUnscaledTime,
            landAt = now + t.LandingDelay,
            returnAt = now + t.LandingDelay + t.ReturnTime,
        });
    }

    float Now(bool unscaled) => (float)(unscaled ? _host.Time.RealTimeSinceStart : _host.Time.TimeSinceStart);

    void IFrameSystem.Update()
    {
        for (int i = 0; i < _playing.Count; i++)
        {
            var p = _playing[i];
            float now = Now(p.unscaled);
            if (p.onLanded != null && now >= p.landAt) Land(p);
            if (now < p.returnAt) continue;
            _playing.RemoveAt(i--);
            Return(p.effect);
        }
    }

    void Land(Play p)
    {
        var a = p.onLanded;
        p.onLanded = null;
        RunSafely(a);
    }

    static void RunSafely(Action? a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception ex) { Log.Error("A particle landing action failed", ex); }
    }

    /// <summary>Runs every landing action that has not run yet, now (each still runs only once).</summary>
    public void CompletePendingLandings()
    {
        foreach (var p in _playing.ToArray()) if (p.onLanded != null) Land(p);
    }

    void Return(ParticleEffect e)
    {
        if (e == null) return;
        e.Stop();
        _screen.Remove(e);
        e.sceneObject.SetActive(false);
        if (!_pools.TryGetValue(e.template.name, out var q)) _pools[e.template.name] = q = new Queue<ParticleEffect>();
        if (!q.Contains(e)) q.Enqueue(e);
    }

    void IScreenLayer.Draw(IDraw2D draw)
    {
        foreach (var e in _screen)
            if (e != null && e.isPlaying) e.DrawScreen(draw);
    }

    static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        float d = Vector3.Dot(a, b);
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(a, b));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }
}

/// <summary>Delivers pending landing actions when the application pauses or quits.</summary>
internal sealed class ParticleLandingGuard : Component
{
    internal ParticleEffects? owner;
    protected internal override void OnApplicationPause(bool paused) { if (paused) owner?.CompletePendingLandings(); }
    protected internal override void OnApplicationQuit() => owner?.CompletePendingLandings();
}
