namespace Campus.Engine;

/// <summary>A per-frame engine service (tweens, path agents, particles, audio, input...).
/// Systems run in ascending Order within each phase.</summary>
public interface IFrameSystem
{
    int Order => 0;
    /// <summary>Before the Start and Update calls (input is read here).</summary>
    void EarlyUpdate() { }
    /// <summary>After the Update calls and before routines resume.</summary>
    void Update() { }
    /// <summary>After the LateUpdate calls, before drawing.</summary>
    void LateUpdate() { }
}

/// <summary>Draws a frame; the window backend implements it, the null one draws nothing.</summary>
public interface IRenderBackend
{
    void Render(EngineHost host);
}

public sealed class NullRenderBackend : IRenderBackend
{
    public void Render(EngineHost host) { }
}

/// <summary>
/// The engine: time, scenes, component lifecycle, routines and frame systems.
/// One frame = time, early systems, Start calls, Update calls, systems, routines and delayed calls,
/// LateUpdate calls, late systems, drawing, end-of-frame routines, destructions, scene loads.
/// </summary>
public sealed class EngineHost
{
    static EngineHost? _current;
    readonly List<IFrameSystem> _systems = new();
    // A snapshot for the frame loop, so systems may add or remove systems while it runs.
    IFrameSystem[] _systemArray = [];
    readonly Dictionary<Type, object> _services = new();

    public EngineHost(IFrameClock? frameClock = null, IDeviceClock? deviceClock = null)
    {
        _current = this;
        FrameClock = frameClock ?? new FixedFrameClock();
        Time = new TimeState();
        if (deviceClock != null) Time.Device = deviceClock;
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneSystem(this);
    }

    /// <summary>The host of this run. Creating a host makes it current.</summary>
    public static EngineHost Current => _current ?? throw new InvalidOperationException("No engine host has been created");
    public static bool HasCurrent => _current != null;

    public TimeState Time { get; }
    public IFrameClock FrameClock { get; set; }
    public SceneSystem Scenes { get; }
    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }
    public IRenderBackend Renderer { get; set; } = new NullRenderBackend();
    public bool IsPaused { get; private set; }
    public bool QuitRequested { get; private set; }
    /// <summary>Real time the renderer took in the last frame (benchmarks tell logic from drawing by it).</summary>
    public double LastDrawMilliseconds { get; private set; }
    /// <summary>Raised after the components heard a pause or resume (stores flush here).</summary>
    public event Action<bool>? PauseChanged;
    /// <summary>Raised once after the components' quit callbacks.</summary>
    public event Action? Quitting;

    public int ActiveRoutineCount => Routines.Count;

    // ---- services and systems ----

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddSystem(IFrameSystem system)
    {
        if (_systems.Contains(system)) return;
        _systems.Add(system);
        // Stable by order: systems of equal order keep the order they were added in.
        var sorted = _systems.OrderBy(s => s.Order).ToList();
        _systems.Clear();
        _systems.AddRange(sorted);
        _systemArray = _systems.ToArray();
    }

    public void RemoveSystem(IFrameSystem system)
    {
        if (_systems.Remove(system)) _systemArray = _systems.ToArray();
    }
    public T? GetSystem<T>() where T : class, IFrameSystem => _systems.OfType<T>().FirstOrDefault();

    // ---- the frame ----

    public void Step()
    {
        _current = this;
        Time.Advance(FrameClock.NextFrameSeconds());
        RunSystems(0);
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        RunSystems(1);
        Routines.Tick();
        Lifecycle.RunLateUpdates();
        RunSystems(2);
        long drawStart = System.Diagnostics.Stopwatch.GetTimestamp();
        try { Renderer.Render(this); }
        catch (Exception ex) { Log.Error("Drawing the frame failed", ex); }
        LastDrawMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds;
        Routines.TickEndOfFrame();
        Lifecycle.ProcessDestroys();
        Scenes.ProcessLoads();
    }

    void RunSystems(int phase)
    {
        var systems = _systemArray;
        foreach (var s in systems)
        {
            try
            {
                if (phase == 0) s.EarlyUpdate();
                else if (phase == 1) s.Update();
                else s.LateUpdate();
            }
            catch (Exception ex)
            {
                string name = phase == 0 ? "EarlyUpdate" : phase == 1 ? "Update" : "LateUpdate";
                Log.Error($"{name} of {s.GetType().Name} failed", ex);
            }
        }
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames until this many more real seconds of frame clock have passed.</summary>
    public int RunFor(double seconds)
    {
        double end = Time.RealTimeSinceStart + seconds - 1e-9;
        int frames = 0;
        while (Time.RealTimeSinceStart < end && !QuitRequested) { Step(); frames++; }
        return frames;
    }

    /// <summary>Runs frames until the condition holds; false when maxFrames ran out first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    // ---- application events ----

    /// <summary>Pause (window minimised) or resume; every component hears it.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Lifecycle.Broadcast(c => c.OnApplicationPause(paused), "OnApplicationPause");
        RaiseSafely(() => PauseChanged?.Invoke(paused), "Pause handler");
    }

    /// <summary>
    /// The application was away this long without a pause being reported (the loop stalled while the
    /// system hid the window): everything hears a pause dated from when it went away, then a resume now.
    /// The time away is taken off the frame clock, so it counts once, as time away, not as game time too.
    /// </summary>
    public void PauseAndResumeAfter(double awaySeconds)
    {
        if (IsPaused || !(awaySeconds > 0)) return;
        FrameClock.NextFrameSeconds();
        var device = Time.Device;
        Time.Device = new ShiftedDeviceClock(device, TimeSpan.FromSeconds(-awaySeconds));
        try { SetPaused(true); }
        finally { Time.Device = device; }
        SetPaused(false);
    }

    /// <summary>The application is closing: quit callbacks run once.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Lifecycle.Broadcast(c => c.OnApplicationQuit(), "OnApplicationQuit");
        RaiseSafely(() => Quitting?.Invoke(), "Quit handler");
    }

    static void RaiseSafely(Action a, string what)
    {
        try { a(); }
        catch (Exception ex) { Log.Error($"{what} failed", ex); }
    }
}
