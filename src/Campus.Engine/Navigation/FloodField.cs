using System.Numerics;

namespace Campus.Engine.Navigation;

/// <summary>
/// Distances from one start point to every reachable cell of a grid (8-connected, costs 5 and 7),
/// computed in slices over frames by the navigation system. Tracing walks down the distances back to the start.
/// The field is kept as 16-bit costs (a campus has dozens of fields); the computation runs in a scratch
/// array shared by the grid's fields, and the previous field stays readable until the new one is complete.
/// </summary>
public sealed class FloodField
{
    public const int Unreached = ushort.MaxValue;
    const int Straight = 5, Diagonal = 7, Buckets = 16;
    const int MaxStored = ushort.MaxValue - 1;

    readonly ushort[] _dist;   // the field that traces read
    int[] _work = Array.Empty<int>();   // the field being computed (borrowed scratch)
    readonly List<int>[] _buckets;
    int _bucketCost, _pending;
    int _workVersion;
    readonly List<int> _cells = new();

    internal FloodField(GridGraph graph, Vector3 origin, Action<FloodField>? onComplete)
    {
        this.graph = graph;
        this.origin = origin;
        _onComplete = onComplete;
        _dist = new ushort[graph.cellCount];
        Array.Fill(_dist, (ushort)Unreached);
        _buckets = new List<int>[Buckets];
        for (int i = 0; i < Buckets; i++) _buckets[i] = new List<int>();
        computedVersion = -1;
    }

    Action<FloodField>? _onComplete;

    public GridGraph graph { get; }
    public Vector3 origin { get; }
    /// <summary>A field is ready (set once the first computation has finished; stays set while recomputing).</summary>
    public bool isDone { get; private set; }
    public bool isComputing { get; private set; }
    /// <summary>The graph version the readable field was computed on.</summary>
    public int computedVersion { get; private set; }
    public bool isStale => computedVersion != graph.version;
    /// <summary>Recomputed by the navigation system when the grid changes (off: the first field stays).</summary>
    public bool recomputeWhenStale { get; set; } = true;
    /// <summary>Released before it completed: it is dropped from the queue and its callback never runs.</summary>
    public bool isCancelled { get; private set; }
    /// <summary>Raised after every computation, the first included.</summary>
    public event Action<FloodField>? Updated;

    bool _started;

    /// <summary>Waiting in the queue; the work starts when its turn comes.</summary>
    internal void MarkQueued() => isComputing = true;

    internal void Begin()
    {
        _started = true;
        if (_work.Length == 0) _work = graph.BorrowFloodScratch();
        Array.Fill(_work, int.MaxValue);
        foreach (var b in _buckets) b.Clear();
        _pending = 0;
        _bucketCost = 0;
        _workVersion = graph.version;
        isComputing = true;
        int s = graph.CellIndex(origin);
        if (s < 0 || graph.walk[s] == 0) s = graph.NearestWalkableCell(origin);
        if (s < 0) return;
        _work[s] = 0;
        _buckets[0].Add(s);
        _pending = 1;
    }

    internal void Cancel()
    {
        isCancelled = true;
        isComputing = false;
        _onComplete = null;
        if (_work.Length > 0) graph.ReturnFloodScratch(_work);
        _work = Array.Empty<int>();
        _started = false;
    }

    /// <summary>
    /// Expands cells while the budget lasts, taking one per cell and one per 8 cells of the final copy;
    /// true once the field is complete and applied.
    /// </summary>
    internal bool Step(ref int budget)
    {
        if (!isComputing || isCancelled) return true;
        if (!_started || _workVersion != graph.version) Begin();   // its turn, or the grid changed under us
        var walk = graph.walk;
        int w = graph.width, d = graph.depth;
        while (_pending > 0 && budget > 0)
        {
            var bucket = _buckets[_bucketCost % Buckets];
            if (bucket.Count == 0) { _bucketCost++; continue; }
            int c = bucket[^1];
            bucket.RemoveAt(bucket.Count - 1);
            _pending--;
            if (_work[c] != _bucketCost) continue; // stale entry
            budget--;
            int cx = c % w, cz = c / w;
            int dc = _bucketCost;
            bool xm = cx > 0 && walk[c - 1] != 0, xp = cx < w - 1 && walk[c + 1] != 0;
            bool zm = cz > 0 && walk[c - w] != 0, zp = cz < d - 1 && walk[c + w] != 0;
            if (xm) Relax(c - 1, dc + Straight);
            if (xp) Relax(c + 1, dc + Straight);
            if (zm) Relax(c - w, dc + Straight);
            if (zp) Relax(c + w, dc + Straight);
            if (xp && zp && walk[c + w + 1] != 0) Relax(c + w + 1, dc + Diagonal);
            if (xp && zm && walk[c - w + 1] != 0) Relax(c - w + 1, dc + Diagonal);
            if (xm && zp && walk[c + w - 1] != 0) Relax(c + w - 1, dc + Diagonal);
            if (xm && zm && walk[c - w - 1] != 0) Relax(c - w - 1, dc + Diagonal);
        }
        if (_pending > 0) return false;
        budget -= _dist.Length / 8;
        // Far cells saturate; a campus grid stays well below the limit.
        for (int i = 0; i < _dist.Length; i++)
        {
            int v = _work[i];
            _dist[i] = v == int.MaxValue ? (ushort)Unreached : (ushort)Math.Min(v, MaxStored);
        }
        graph.ReturnFloodScratch(_work);
        _work = Array.Empty<int>();
        _started = false;
        computedVersion = _workVersion;
        isComputing = false;
        isDone = true;
        var cb = _onComplete;
        _onComplete = null;
        try
        {
            cb?.Invoke(this);
            Updated?.Invoke(this);
        }
        catch (Exception ex) { Log.Error("A flood field's completion callback failed", ex); }
        return true;
    }

    void Relax(int n, int nd)
    {
        if (nd >= _work[n]) return;
        _work[n] = nd;
        _buckets[nd % Buckets].Add(n);
        _pending++;
    }

    /// <summary>A field computed at once outside any navigation system (content checks, tools).</summary>
    public static FloodField ComputeFrom(GridGraph graph, Vector3 origin)
    {
        var f = new FloodField(graph, origin, null);
        f.ComputeNow();
        return f;
    }

    /// <summary>Computes the whole field now (tests, benchmarks, loading screens).</summary>
    public void ComputeNow()
    {
        Begin();
        int budget = int.MaxValue;
        Step(ref budget);
    }

    /// <summary>Cost in cell steps (5 straight, 7 diagonal) from the start, or Unreached.</summary>
    public int DistanceAt(Vector3 p)
    {
        int i = graph.CellIndex(p);
        return i < 0 ? Unreached : _dist[i];
    }

    /// <summary>
    /// A path from a point back to the field's start, down the distances; smoothed by line of sight.
    /// False when the point's area was not reached by the field.
    /// </summary>
    public bool Trace(Vector3 from, NavPath result, bool smooth = true)
    {
        result.Clear();
        result.graph = graph;
        if (!isDone) { result.error = true; return false; }
        int c = graph.CellIndex(from);
        if (c < 0 || _dist[c] == Unreached) c = NearestReached(from);
        if (c < 0) { result.error = true; return false; }
        var walk = graph.walk;
        int w = graph.width, d = graph.depth;
        _cells.Clear();
        int guard = graph.cellCount;
        while (_dist[c] > 0 && guard-- > 0)
        {
            _cells.Add(c);
            int cx = c % w, cz = c / w, best = -1, bestD = _dist[c];
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if ((uint)nx >= (uint)w || (uint)nz >= (uint)d) continue;
                    int n = nz * w + nx;
                    if (_dist[n] >= bestD) continue;
                    // No corner cutting, and the step must still be open now.
                    if (walk[n] == 0) continue;
                    if (dx != 0 && dz != 0 && (walk[cz * w + nx] == 0 || walk[nz * w + cx] == 0)) continue;
                    best = n; bestD = _dist[n];
                }
            if (best < 0) break;
            c = best;
        }
        var pts = result.vectorPath;
        pts.Add(new Vector3(from.X, graph.height, from.Z));
        for (int i = 1; i < _cells.Count; i++)
        {
            // Smoothing drops every point a straight line can skip: the middle of a straight run goes first,
            // so the line-of-sight checks only run between the turns.
            if (smooth && i + 1 < _cells.Count && _cells[i] - _cells[i - 1] == _cells[i + 1] - _cells[i]) continue;
            pts.Add(graph.CellCentre(_cells[i]));
        }
        pts.Add(new Vector3(origin.X, graph.height, origin.Z));
        if (smooth) graph.Smooth(pts);
        result.partial = _dist[c] != 0;
        return true;
    }

    int NearestReached(Vector3 p)
    {
        // Few cells are unreached next to reached ones; a ring search over the field is enough.
        int px = Math.Clamp(graph.CellX(p.X), 0, graph.width - 1), pz = Math.Clamp(graph.CellZ(p.Z), 0, graph.depth - 1);
        int maxR = Math.Max(graph.width, graph.depth);
        for (int r = 1; r <= maxR; r++)
        {
            int best = -1;
            float bestD = float.MaxValue;
            for (int dz = -r; dz <= r; dz++)
            {
                int z = pz + dz;
                if ((uint)z >= (uint)graph.depth) continue;
                bool edge = dz == -r || dz == r;
                for (int dx = -r; dx <= r; dx += edge ? 1 : 2 * r)
                {
                    int x = px + dx;
                    if ((uint)x >= (uint)graph.width) continue;
                    int i = z * graph.width + x;
                    if (_dist[i] == Unreached) continue;
                    float dd = dx * dx + dz * dz;
                    if (dd < bestD) { bestD = dd; best = i; }
                }
            }
            if (best >= 0) return best;
        }
        return -1;
    }
}
