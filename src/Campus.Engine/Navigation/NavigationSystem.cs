using System.Diagnostics;
using System.Numerics;

namespace Campus.Engine.Navigation;

/// <summary>
/// Owns the named graphs, runs queued path searches and flood fields in per-frame budgets, and moves every
/// path agent once a frame with priority-weighted local avoidance.
/// </summary>
public sealed class NavigationSystem : IFrameSystem
{
    readonly Dictionary<string, NavGraph> _graphs = new();
    readonly List<PathAgent> _agents = new();
    // Waiting searches in the order asked; the set keeps an agent in the queue once.
    readonly Queue<PathAgent> _searches = new();
    readonly HashSet<PathAgent> _searching = new();
    readonly Queue<FloodField> _floodQueue = new();
    readonly List<FloodField> _fields = new();
    readonly List<PathAgent> _reached = new();

    // Avoidance scratch, sized to the agent count.
    float[] _px = Array.Empty<float>(), _pz = Array.Empty<float>(), _cx = Array.Empty<float>(), _cz = Array.Empty<float>();
    int[] _next = Array.Empty<int>();
    readonly int[] _head = new int[HashSize];
    const int HashSize = 4096;

    public int Order => -100;

    /// <summary>Flood cells expanded per frame across the queue.</summary>
    public int floodCellsPerFrame = 60000;
    /// <summary>Real time per frame for queued path searches; the rest wait for the next frame (at least one runs).</summary>
    public double searchMillisPerFrame = 1.0;
    /// <summary>When above 0, exactly this many searches a frame instead of the time budget, so a scripted run
    /// plays the same on a busy machine as on an idle one.</summary>
    public int searchesPerFrame;
    /// <summary>A search ends within this planar distance of a flood field's start: the field is traced instead.</summary>
    public float fieldReach = 0.5f;
    /// <summary>Side of an avoidance bucket; neighbours are looked for in the 3 x 3 buckets around an agent.</summary>
    public float avoidanceCellSize = 2.5f;
    /// <summary>Stale flood fields (an obstacle switched) are recomputed automatically.</summary>
    public bool autoRecomputeFields = true;

    public IReadOnlyList<PathAgent> agents => _agents;
    public int pendingFloods => _floodQueue.Count;
    public int pendingSearches => _searching.Count;
    /// <summary>Searches of the last frame, and how many of them were traced from a flood field.</summary>
    public int searchesLastFrame { get; private set; }
    public int fieldSearchesLastFrame { get; private set; }
    /// <summary>Flood work done in the last frame, in the units of <see cref="floodCellsPerFrame"/>.</summary>
    public int floodCellsLastFrame { get; private set; }

    // ---- graphs ----

    readonly List<NavObstacle> _obstacles = new();

    /// <summary>Registers a graph by name (replacing one of the same name); obstacles waiting for it now block it.</summary>
    public void AddGraph(NavGraph graph)
    {
        _graphs[graph.name] = graph;
        _grid = null;
        foreach (var o in _obstacles.ToArray()) o.OnGraphAdded(graph.name);
    }

    internal void Track(NavObstacle o, bool on)
    {
        if (on) { if (!_obstacles.Contains(o)) _obstacles.Add(o); }
        else _obstacles.Remove(o);
    }
    public bool RemoveGraph(string name) { _grid = null; return _graphs.Remove(name); }
    public NavGraph? GetGraph(string name) => _graphs.TryGetValue(name, out var g) ? g : null;
    public IEnumerable<NavGraph> graphs => _graphs.Values;

    public void ClearGraphs()
    {
        _graphs.Clear();
        foreach (var f in _floodQueue) f.Cancel();
        _floodQueue.Clear();
        _fields.Clear();
    }

    // ---- flood fields ----

    /// <summary>Queues a flood field from a point; the callback runs on the main thread when it is complete.</summary>
    public FloodField StartFlood(GridGraph graph, Vector3 origin, Action<FloodField>? onComplete = null)
    {
        var f = new FloodField(graph, origin, onComplete);
        _fields.Add(f);
        Queue(f);
        return f;
    }

    void Queue(FloodField f)
    {
        if (f.isComputing) return;
        f.MarkQueued();
        _floodQueue.Enqueue(f);
    }

    /// <summary>Forgets a field: it is no longer kept up to date, and one still waiting is never computed.</summary>
    public void ReleaseFlood(FloodField f)
    {
        _fields.Remove(f);
        if (f.isComputing) f.Cancel();
    }

    void StepFloods()
    {
        if (autoRecomputeFields)
            foreach (var f in _fields)
                if (f.recomputeWhenStale && f.isDone && f.isStale && !f.isComputing) Queue(f);
        int budget = floodCellsPerFrame;
        while (_floodQueue.Count > 0 && budget > 0)
        {
            var f = _floodQueue.Peek();
            if (f.isCancelled || f.Step(ref budget)) _floodQueue.Dequeue();
        }
        floodCellsLastFrame = floodCellsPerFrame - budget;
    }

    // ---- agents ----

    internal void Register(PathAgent a)
    {
        if (a.systemIndex >= 0) return;
        a.systemIndex = _agents.Count;
        _agents.Add(a);
    }

    internal void Unregister(PathAgent a)
    {
        int i = a.systemIndex;
        if (i < 0 || i >= _agents.Count || !ReferenceEquals(_agents[i], a)) return;
        int last = _agents.Count - 1;
        _agents[i] = _agents[last];
        _agents[i].systemIndex = i;
        _agents.RemoveAt(last);
        a.systemIndex = -1;
        // Its queue entry stays and is skipped when its turn comes.
        _searching.Remove(a);
    }

    internal void RequestSearch(PathAgent a)
    {
        if (_searching.Add(a)) _searches.Enqueue(a);
    }

    public void Update()
    {
        StepFloods();
        RunSearches();
        MoveAgents(Time.deltaTime);
    }

    /// <summary>Queued searches, first asked first served, until this frame's time for them is used up.</summary>
    void RunSearches()
    {
        int done = 0, traced = 0;
        long start = Stopwatch.GetTimestamp();
        long budget = (long)(searchMillisPerFrame * Stopwatch.Frequency / 1000.0);
        while (_searches.Count > 0)
        {
            if (searchesPerFrame > 0 ? done >= searchesPerFrame : done > 0 && Stopwatch.GetTimestamp() - start >= budget) break;
            var a = _searches.Dequeue();
            if (!_searching.Remove(a)) continue; // unregistered while it waited
            done++;
            try { if (a.RunSearch()) traced++; }
            catch (Exception ex) { Log.Error($"Path search of '{a.sceneObject.name}' failed", ex); }
        }
        searchesLastFrame = done;
        fieldSearchesLastFrame = traced;
    }

    /// <summary>
    /// A path from a point to the start of a complete flood field on this graph that starts within reach of
    /// the goal, traced down the field: no search. False when no field serves that goal from there.
    /// </summary>
    public bool TryTraceField(GridGraph graph, Vector3 from, Vector3 goal, NavPath result, bool smooth = true)
    {
        int c = graph.CellIndex(from);
        if (c < 0 || graph.walk[c] == 0) return false;
        float reach2 = fieldReach * fieldReach;
        foreach (var f in _fields)
        {
            if (!ReferenceEquals(f.graph, graph) || !f.isDone || f.isCancelled) continue;
            float dx = f.origin.X - goal.X, dz = f.origin.Z - goal.Z;
            if (dx * dx + dz * dz >= reach2) continue;
            if (f.DistanceAt(from) == FloodField.Unreached) continue;
            // A field from before an obstacle switched may end short of its start: then it does not serve.
            if (f.Trace(from, result, smooth) && !result.partial) return true;
        }
        result.Clear();
        return false;
    }

    /// <summary>One movement step of every agent (public for benchmarks).</summary>
    public void MoveAgents(float dt)
    {
        int n = _agents.Count;
        if (n == 0) return;
        if (_px.Length < n)
        {
            int cap = Math.Max(n, _px.Length * 2);
            _px = new float[cap]; _pz = new float[cap]; _cx = new float[cap]; _cz = new float[cap]; _next = new int[cap];
        }
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            a.PrepareStep(dt);
            a.wasClamped = false;
            var p = a.transform.position;
            _px[i] = p.X; _pz[i] = p.Z;
        }
        BuildHash(n);

        // Steering: wished velocity plus a sidestep around agents ahead, then acceleration and the move.
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            var want = a.desiredVelocity;
            if (a.avoidanceEnabled && a.canMove && want.LengthSquared() > 1e-6f) want += Sidestep(i, a, want);
            var v = MathUtil.MoveTowards(a.velocity, a.canMove ? want : Vector3.Zero, a.maxAcceleration * dt);
            float sp = v.Length();
            if (sp > a.maxSpeed * 1.2f) v *= a.maxSpeed * 1.2f / sp;
            if (!a.canMove) v = Vector3.Zero;
            float nx = _px[i] + v.X * dt, nz = _pz[i] + v.Z * dt;
            Constrain(a, i, ref nx, ref nz);
            _cx[i] = nx; _cz[i] = nz;
            a.velocity = dt > 0 ? new Vector3((nx - _px[i]) / dt, 0, (nz - _pz[i]) / dt) : Vector3.Zero;
        }
        for (int i = 0; i < n; i++) { _px[i] = _cx[i]; _pz[i] = _cz[i]; }
        BuildHash(n);

        // Separation: overlapping agents are pushed apart, the push split by priority.
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            float ox = 0, oz = 0;
            if (a.avoidanceEnabled && a.canMove) Separation(i, a, ref ox, ref oz);
            float nx = _px[i] + ox, nz = _pz[i] + oz;
            if (ox != 0 || oz != 0) Constrain(a, i, ref nx, ref nz);
            _cx[i] = nx; _cz[i] = nz;
        }
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            var t = a.transform;
            var p = t.position;
            t.position = new Vector3(_cx[i], p.Y, _cz[i]);
            a.RotationStep(dt);
            if (a.reachPending) _reached.Add(a);
        }
        // Game handlers run here: one that throws must not hold back the others' callbacks.
        foreach (var a in _reached)
        {
            try { a.FireReached(); }
            catch (Exception ex) { Log.Error($"Reached callback of '{a.sceneObject.name}' failed", ex); }
        }
        _reached.Clear();
    }

    string? _gridName;
    GridGraph? _grid;

    /// <summary>Most agents share one grid: remember the last lookup.</summary>
    GridGraph? GridFor(string name)
    {
        if (ReferenceEquals(name, _gridName) && _grid != null && _graphs.TryGetValue(name, out var same) && ReferenceEquals(same, _grid)) return _grid;
        _gridName = name;
        _grid = GetGraph(name) as GridGraph;
        return _grid;
    }

    void Constrain(PathAgent a, int i, ref float nx, ref float nz)
    {
        if (!a.constrainInsideGraph) return;
        if (GridFor(a.graphName) is not GridGraph g) return;
        float ox = _px[i], oz = _pz[i];
        // Only hold agents that stand on the grid now; one that was let off it may walk back on.
        if (!g.IsWalkableCell(g.CellX(ox), g.CellZ(oz))) return;
        if (g.IsWalkableCell(g.CellX(nx), g.CellZ(nz))) return;
        a.wasClamped = true;
        if (g.IsWalkableCell(g.CellX(nx), g.CellZ(oz))) { nz = oz; return; }
        if (g.IsWalkableCell(g.CellX(ox), g.CellZ(nz))) { nx = ox; return; }
        nx = ox; nz = oz;
    }

    int HashOf(float x, float z) => HashCell((int)MathF.Floor(x / avoidanceCellSize), (int)MathF.Floor(z / avoidanceCellSize));
    static int HashCell(int cx, int cz) => (int)(((uint)(cx * 73856093) ^ (uint)(cz * 19349663)) & (HashSize - 1));

    void BuildHash(int n)
    {
        Array.Fill(_head, -1);
        for (int i = 0; i < n; i++)
        {
            if (!_agents[i].avoidanceEnabled) { _next[i] = -2; continue; }
            int h = HashOf(_px[i], _pz[i]);
            _next[i] = _head[h];
            _head[h] = i;
        }
    }

    static float Share(PathAgent me, PathAgent other)
    {
        if (!other.canMove) return 1f;
        float s = me.priority + other.priority;
        return s <= 1e-6f ? 0.5f : other.priority / s;
    }

    Vector3 Sidestep(int i, PathAgent a, Vector3 want)
    {
        float speed = want.Length();
        float dx = want.X / speed, dz = want.Z / speed;
        float look = a.maxSpeed * 0.6f + 0.5f;
        float sx = 0, sz = 0;
        int bx = (int)MathF.Floor(_px[i] / avoidanceCellSize), bz = (int)MathF.Floor(_pz[i] / avoidanceCellSize);
        for (int gz = -1; gz <= 1; gz++)
            for (int gx = -1; gx <= 1; gx++)
                for (int j = _head[HashCell(bx + gx, bz + gz)]; j >= 0; j = _next[j])
                {
                    if (j == i) continue;
                    var b = _agents[j];
                    if ((b.avoidanceLayer & a.avoidedLayers) == 0) continue;
                    float ox = _px[j] - _px[i], oz = _pz[j] - _pz[i];
                    float d = MathF.Sqrt(ox * ox + oz * oz);
                    float minD = a.radius + b.radius;
                    if (d < 1e-5f || d > minD + look) continue;
                    float ahead = (ox * dx + oz * dz) / d;
                    if (ahead < 0.3f) continue;
                    // Only for agents we would run into: closing in, or standing in the way.
                    var bv = b.velocity;
                    float closing = (bv.X - want.X) * ox + (bv.Z - want.Z) * oz;
                    if (closing >= 0) continue;
                    float lateral = ox * -dz + oz * dx; // + when the other is on our left
                    if (MathF.Abs(lateral) > minD + 0.1f) continue;
                    float k = (1f - MathF.Max(0, d - minD) / look) * ahead * Share(a, b);
                    // Keep right; step left only when the other is already to our right.
                    float side = lateral < -0.05f * minD ? -1f : 1f;
                    sx += dz * side * k;
                    sz += -dx * side * k;
                }
        float m = MathF.Sqrt(sx * sx + sz * sz);
        if (m < 1e-6f) return Vector3.Zero;
        float s = MathF.Min(m, 1f) * a.maxSpeed * 0.8f / m;
        return new Vector3(sx * s, 0, sz * s);
    }

    void Separation(int i, PathAgent a, ref float ox, ref float oz)
    {
        int bx = (int)MathF.Floor(_px[i] / avoidanceCellSize), bz = (int)MathF.Floor(_pz[i] / avoidanceCellSize);
        for (int gz = -1; gz <= 1; gz++)
            for (int gx = -1; gx <= 1; gx++)
                for (int j = _head[HashCell(bx + gx, bz + gz)]; j >= 0; j = _next[j])
                {
                    if (j == i) continue;
                    var b = _agents[j];
                    if ((b.avoidanceLayer & a.avoidedLayers) == 0) continue;
                    float dx = _px[i] - _px[j], dz = _pz[i] - _pz[j];
                    float d2 = dx * dx + dz * dz;
                    float minD = a.radius + b.radius;
                    if (d2 >= minD * minD) continue;
                    float d = MathF.Sqrt(d2);
                    if (d < 1e-5f)
                    {
                        // Exactly on top of each other: split by index so the pair separates.
                        dx = i < j ? 1 : -1; dz = 0; d = 1;
                        d2 = 0;
                    }
                    float push = (minD - MathF.Sqrt(d2)) * Share(a, b);
                    ox += dx / d * push;
                    oz += dz / d * push;
                }
    }
}

/// <summary>The navigation of the current engine host: graphs, searches, flood fields and agents.</summary>
public static class PathFinder
{
    public static NavigationSystem System
    {
        get
        {
            var host = EngineHost.Current;
            var s = host.GetService<NavigationSystem>();
            if (s != null) return s;
            s = new NavigationSystem();
            host.SetService(s);
            host.AddSystem(s);
            return s;
        }
    }

    public static void AddGraph(NavGraph graph) => System.AddGraph(graph);
    public static NavGraph? GetGraph(string name) => System.GetGraph(name);
    public static GridGraph? GetGrid(string name = GridGraph.DefaultName) => System.GetGraph(name) as GridGraph;

    /// <summary>The nearest walkable point of a graph; the point itself when the graph does not exist.</summary>
    public static Vector3 GetNearest(Vector3 position, string graphName = GridGraph.DefaultName)
        => System.GetGraph(graphName)?.GetNearest(position) ?? position;

    /// <summary>A searched path between two points (error set when there is none or the graph is missing).</summary>
    public static NavPath ABPath(Vector3 from, Vector3 to, string graphName = GridGraph.DefaultName, bool smooth = true)
    {
        var p = new NavPath();
        var g = System.GetGraph(graphName);
        if (g == null) { p.error = true; return p; }
        g.FindPath(from, to, p, smooth);
        return p;
    }

    public static FloodField StartFlood(Vector3 origin, Action<FloodField>? onComplete = null, string graphName = GridGraph.DefaultName)
    {
        var g = System.GetGraph(graphName) as GridGraph
                ?? throw new InvalidOperationException($"No grid graph named '{graphName}'");
        return System.StartFlood(g, origin, onComplete);
    }
}
