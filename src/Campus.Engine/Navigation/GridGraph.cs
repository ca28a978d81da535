using System.Numerics;

namespace Campus.Engine.Navigation;

/// <summary>
/// The walkable grid for people on the XZ plane: floors make cells walkable, walls block them, door
/// openings clear walls again, and obstacle footprints (item models) block cells while they are switched on.
/// Searches are 8-connected A* without corner cutting, with optional line-of-sight smoothing.
/// Main thread only: the search buffers are shared.
/// </summary>
public sealed class GridGraph : NavGraph
{
    public const string DefaultName = "Recast Graph";

    readonly byte[] _floor, _wall, _door;
    readonly ushort[] _blocked;
    internal readonly byte[] walk;
    readonly List<NavObstacleHandle> _obstacles = new();

    // A* buffers, reused between searches.
    readonly int[] _stamp;
    readonly float[] _g;
    readonly int[] _parent;
    readonly bool[] _closed;
    readonly BinaryHeap _open;
    int _searchId;
    readonly List<int> _cells = new();

    public GridGraph(string name, float minX, float minZ, float maxX, float maxZ, float cellSize = 0.25f, float height = 0f)
        : base(name)
    {
        if (cellSize <= 0) throw new ArgumentOutOfRangeException(nameof(cellSize));
        if (maxX <= minX || maxZ <= minZ) throw new ArgumentException("The grid needs a positive area");
        this.cellSize = cellSize;
        this.minX = minX;
        this.minZ = minZ;
        this.height = height;
        width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cellSize));
        depth = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cellSize));
        int n = width * depth;
        _floor = new byte[n];
        _wall = new byte[n];
        _door = new byte[n];
        _blocked = new ushort[n];
        walk = new byte[n];
        _stamp = new int[n];
        _g = new float[n];
        _parent = new int[n];
        _closed = new bool[n];
        _open = new BinaryHeap(n);
    }

    public int width { get; }
    public int depth { get; }
    public int cellCount => width * depth;
    public float cellSize { get; }
    public float minX { get; }
    public float minZ { get; }
    public float height { get; }

    // ---- building ----

    /// <summary>Makes every cell whose centre lies in the rectangle floor.</summary>
    public void AddFloor(float x0, float z0, float x1, float z1)
    {
        ForCentresIn(x0, z0, x1, z1, i => _floor[i] = 1);
        Rebuild();
    }

    /// <summary>Blocks every cell touched by a wall of this thickness from a to b.</summary>
    public void AddWall(Vector3 a, Vector3 b, float thickness = 0.2f)
    {
        float len = Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (cellSize * 0.5f)));
        float h = thickness * 0.5f;
        for (int s = 0; s <= steps; s++)
        {
            var p = Vector3.Lerp(a, b, s / (float)steps);
            ForCellsTouching(p.X - h, p.Z - h, p.X + h, p.Z + h, i => _wall[i] = 1);
        }
        Rebuild();
    }

    /// <summary>An opening: cells touched by the rectangle are floor even where a wall runs.</summary>
    public void AddDoor(float x0, float z0, float x1, float z1)
    {
        ForCellsTouching(x0, z0, x1, z1, i => _door[i] = 1);
        Rebuild();
    }

    public void AddDoor(Vector3 centre, float halfWidthX, float halfWidthZ)
        => AddDoor(centre.X - halfWidthX, centre.Z - halfWidthZ, centre.X + halfWidthX, centre.Z + halfWidthZ);

    /// <summary>A footprint that blocks the cells it touches while it is enabled.</summary>
    public NavObstacleHandle AddObstacle(float x0, float z0, float x1, float z1, bool enabled = true)
    {
        var h = new NavObstacleHandle(this, x0, z0, x1, z1);
        _obstacles.Add(h);
        if (enabled) h.enabled = true;
        return h;
    }

    internal void RemoveObstacle(NavObstacleHandle h)
    {
        h.enabled = false;
        _obstacles.Remove(h);
    }

    internal void ApplyObstacle(NavObstacleHandle h, bool on)
    {
        ForCellsTouching(h.minX, h.minZ, h.maxX, h.maxZ, i =>
        {
            if (on) _blocked[i]++;
            else if (_blocked[i] > 0) _blocked[i]--;
            walk[i] = CellWalkable(i) ? (byte)1 : (byte)0;
        });
        version++;
    }

    bool CellWalkable(int i) => (_floor[i] != 0 || _door[i] != 0) && (_wall[i] == 0 || _door[i] != 0) && _blocked[i] == 0;

    bool _batching;

    /// <summary>Runs several floor, wall and door edits with one rebuild at the end (a whole map at load).</summary>
    public void Batch(Action<GridGraph> edits)
    {
        bool outer = !_batching;
        _batching = true;
        try { edits(this); }
        finally
        {
            if (outer)
            {
                _batching = false;
                Rebuild();
            }
        }
    }

    void Rebuild()
    {
        if (_batching) return;
        for (int i = 0; i < walk.Length; i++) walk[i] = CellWalkable(i) ? (byte)1 : (byte)0;
        version++;
    }

    void ForCentresIn(float x0, float z0, float x1, float z1, Action<int> a)
    {
        int cx0 = Math.Max(0, (int)MathF.Ceiling((x0 - minX) / cellSize - 0.5f));
        int cx1 = Math.Min(width - 1, (int)MathF.Floor((x1 - minX) / cellSize - 0.5f));
        int cz0 = Math.Max(0, (int)MathF.Ceiling((z0 - minZ) / cellSize - 0.5f));
        int cz1 = Math.Min(depth - 1, (int)MathF.Floor((z1 - minZ) / cellSize - 0.5f));
        for (int z = cz0; z <= cz1; z++)
            for (int x = cx0; x <= cx1; x++) a(z * width + x);
    }

    void ForCellsTouching(float x0, float z0, float x1, float z1, Action<int> a)
    {
        const float eps = 1e-4f;
        int cx0 = Math.Max(0, (int)MathF.Floor((x0 - minX) / cellSize + eps));
        int cx1 = Math.Min(width - 1, (int)MathF.Ceiling((x1 - minX) / cellSize - eps) - 1);
        int cz0 = Math.Max(0, (int)MathF.Floor((z0 - minZ) / cellSize + eps));
        int cz1 = Math.Min(depth - 1, (int)MathF.Ceiling((z1 - minZ) / cellSize - eps) - 1);
        for (int z = cz0; z <= cz1; z++)
            for (int x = cx0; x <= cx1; x++) a(z * width + x);
    }

    // ---- flood scratch ----

    int[]? _floodScratch;

    /// <summary>The work array of a flood computation; fields computed one after another share one.</summary>
    internal int[] BorrowFloodScratch()
    {
        var s = _floodScratch ?? new int[cellCount];
        _floodScratch = null;
        return s;
    }

    internal void ReturnFloodScratch(int[] scratch) => _floodScratch ??= scratch;

    // ---- cells ----

    public bool InBounds(int x, int z) => (uint)x < (uint)width && (uint)z < (uint)depth;

    public int CellX(float worldX) => (int)MathF.Floor((worldX - minX) / cellSize);
    public int CellZ(float worldZ) => (int)MathF.Floor((worldZ - minZ) / cellSize);

    /// <summary>The cell index of a point, or -1 outside the grid.</summary>
    public int CellIndex(Vector3 p)
    {
        int x = CellX(p.X), z = CellZ(p.Z);
        return InBounds(x, z) ? z * width + x : -1;
    }

    public Vector3 CellCentre(int index)
        => new(minX + (index % width + 0.5f) * cellSize, height, minZ + (index / width + 0.5f) * cellSize);

    public bool IsWalkableCell(int x, int z) => InBounds(x, z) && walk[z * width + x] != 0;

    public override bool IsWalkable(Vector3 p)
    {
        int i = CellIndex(p);
        return i >= 0 && walk[i] != 0;
    }

    /// <summary>The nearest walkable cell in rings around the point's cell, or -1 when the grid has none.</summary>
    public int NearestWalkableCell(Vector3 p)
    {
        int px = Math.Clamp(CellX(p.X), 0, width - 1), pz = Math.Clamp(CellZ(p.Z), 0, depth - 1);
        if (walk[pz * width + px] != 0) return pz * width + px;
        return NearestCell(p, -1);
    }

    public override Vector3 GetNearest(Vector3 p)
    {
        int i = CellIndex(p);
        if (i >= 0 && walk[i] != 0) return new Vector3(p.X, height, p.Z);
        int n = NearestWalkableCell(p);
        if (n < 0) return new Vector3(p.X, height, p.Z);
        // The closest point of that cell, pulled a little inside so it tests walkable.
        var c = CellCentre(n);
        float h = cellSize * 0.45f;
        return new Vector3(Math.Clamp(p.X, c.X - h, c.X + h), height, Math.Clamp(p.Z, c.Z - h, c.Z + h));
    }

    // ---- line of sight ----

    /// <summary>True when every cell the segment passes through is walkable.</summary>
    public bool LineOfSight(Vector3 a, Vector3 b)
    {
        float ax = (a.X - minX) / cellSize, az = (a.Z - minZ) / cellSize;
        float bx = (b.X - minX) / cellSize, bz = (b.Z - minZ) / cellSize;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        if (!IsWalkableCell(x, z)) return false;
        float dx = bx - ax, dz = bz - az;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        float tdx = dx == 0 ? float.MaxValue : MathF.Abs(1f / dx);
        float tdz = dz == 0 ? float.MaxValue : MathF.Abs(1f / dz);
        float tmx = dx == 0 ? float.MaxValue : (sx > 0 ? (x + 1 - ax) : (ax - x)) * tdx;
        float tmz = dz == 0 ? float.MaxValue : (sz > 0 ? (z + 1 - az) : (az - z)) * tdz;
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            if (MathF.Abs(tmx - tmz) < 1e-6f)
            {
                // Through a corner: both side cells must be open, or the line cuts a wall corner.
                if (!IsWalkableCell(x + sx, z) || !IsWalkableCell(x, z + sz)) return false;
                x += sx; z += sz; tmx += tdx; tmz += tdz;
            }
            else if (tmx < tmz) { x += sx; tmx += tdx; }
            else { z += sz; tmz += tdz; }
            if (!IsWalkableCell(x, z)) return false;
        }
        return true;
    }

    /// <summary>Drops the points that a straight line can skip; the first and last points stay.</summary>
    public void Smooth(List<Vector3> pts)
    {
        if (pts.Count < 3) return;
        int w = 1, anchor = 0;
        for (int i = 1; i < pts.Count - 1; i++)
        {
            if (!LineOfSight(pts[anchor], pts[i + 1]))
            {
                pts[w++] = pts[i];
                anchor = w - 1;
            }
        }
        pts[w++] = pts[^1];
        pts.RemoveRange(w, pts.Count - w);
    }

    // ---- A* ----

    static readonly int[] DX = { 1, -1, 0, 0, 1, 1, -1, -1 };
    static readonly int[] DZ = { 0, 0, 1, -1, 1, -1, 1, -1 };
    const float Diag = 1.41421356f;

    public override bool FindPath(Vector3 from, Vector3 to, NavPath result, bool smooth = true)
    {
        result.Clear();
        result.graph = this;
        int s = CellIndex(from);
        if (s < 0 || walk[s] == 0) s = NearestWalkableCell(from);
        var goalPoint = GetNearest(to);
        int t = CellIndex(goalPoint);
        if (s < 0 || t < 0 || walk[t] == 0) { result.error = true; return false; }
        // A goal in another area (a pocket between furniture) would make the search visit every cell it can
        // reach: aim at the nearest cell of the start's own area instead.
        EnsureAreas();
        bool cutOff = _area[s] != _area[t];
        if (cutOff)
        {
            int near = NearestCellOfArea(goalPoint, _area[s]);
            if (near >= 0) t = near;
        }

        int id = ++_searchId;
        if (id == int.MaxValue) { Array.Clear(_stamp); _searchId = id = 1; }
        _open.Clear();
        int tx = t % width, tz = t / width;
        Touch(s, id, 0, -1);
        _open.Push(s, Heuristic(s % width, s / width, tx, tz));
        int closest = s;
        float closestH = float.MaxValue;
        bool found = false;
        while (_open.Count > 0)
        {
            int c = _open.Pop();
            if (_closed[c]) continue;
            _closed[c] = true;
            if (c == t) { found = true; break; }
            int cx = c % width, cz = c / width;
            float hc = Heuristic(cx, cz, tx, tz);
            if (hc < closestH) { closestH = hc; closest = c; }
            float gc = _g[c];
            for (int d = 0; d < 8; d++)
            {
                int nx = cx + DX[d], nz = cz + DZ[d];
                if ((uint)nx >= (uint)width || (uint)nz >= (uint)depth) continue;
                int ni = nz * width + nx;
                if (walk[ni] == 0) continue;
                if (d >= 4 && (walk[cz * width + nx] == 0 || walk[nz * width + cx] == 0)) continue;
                float ng = gc + (d >= 4 ? Diag : 1f);
                if (_stamp[ni] == id)
                {
                    if (_closed[ni] || ng >= _g[ni]) continue;
                    _g[ni] = ng; _parent[ni] = c;
                }
                else Touch(ni, id, ng, c);
                _open.Push(ni, ng + Heuristic(nx, nz, tx, tz));
            }
        }

        int end = found ? t : closest;
        _cells.Clear();
        for (int c = end; c >= 0; c = _parent[c]) _cells.Add(c);
        var pts = result.vectorPath;
        pts.Add(new Vector3(from.X, height, from.Z));
        for (int i = _cells.Count - 2; i >= 1; i--)
        {
            // The middle of a straight run is dropped by smoothing anyway: leave it out before the line checks.
            if (smooth && _cells[i] - _cells[i + 1] == _cells[i - 1] - _cells[i]) continue;
            pts.Add(CellCentre(_cells[i]));
        }
        pts.Add(found && !cutOff ? goalPoint : CellCentre(end));
        if (smooth) Smooth(pts);
        result.partial = !found || cutOff;
        return true;
    }

    // ---- connected areas ----

    int[] _area = Array.Empty<int>();
    int[] _areaQueue = Array.Empty<int>();
    int _areaVersion = -1;

    /// <summary>
    /// Labels every walkable cell with its area: the cells a search can reach from one another (the same
    /// moves as a search: 8 neighbours, no corner cutting). Blocked cells are 0. Redone when walkability changed.
    /// </summary>
    void EnsureAreas()
    {
        if (_areaVersion == version && _area.Length == cellCount) return;
        if (_area.Length != cellCount) { _area = new int[cellCount]; _areaQueue = new int[cellCount]; }
        else Array.Clear(_area);
        int label = 0;
        for (int i = 0; i < _area.Length; i++)
        {
            if (walk[i] == 0 || _area[i] != 0) continue;
            label++;
            int head = 0, tail = 0;
            _area[i] = label;
            _areaQueue[tail++] = i;
            while (head < tail)
            {
                int c = _areaQueue[head++];
                int cx = c % width, cz = c / width;
                for (int d = 0; d < 8; d++)
                {
                    int nx = cx + DX[d], nz = cz + DZ[d];
                    if ((uint)nx >= (uint)width || (uint)nz >= (uint)depth) continue;
                    int ni = nz * width + nx;
                    if (walk[ni] == 0 || _area[ni] != 0) continue;
                    if (d >= 4 && (walk[cz * width + nx] == 0 || walk[nz * width + cx] == 0)) continue;
                    _area[ni] = label;
                    _areaQueue[tail++] = ni;
                }
            }
        }
        _areaVersion = version;
    }

    /// <summary>The cell of an area nearest to a point, in rings around the point's cell; -1 when there is none.</summary>
    int NearestCellOfArea(Vector3 p, int area) => NearestCell(p, area);

    /// <summary>
    /// The cell nearest to a point among the walkable ones (area below 0) or those of one area, searched
    /// in rings around the point's cell; -1 when there is none.
    /// </summary>
    int NearestCell(Vector3 p, int area)
    {
        int px = Math.Clamp(CellX(p.X), 0, width - 1), pz = Math.Clamp(CellZ(p.Z), 0, depth - 1);
        int best = -1;
        float bestD = float.MaxValue;
        int maxR = Math.Max(width, depth);
        for (int r = 0; r <= maxR; r++)
        {
            // Anything in ring r is at least (r - 1) cells away: stop once that beats the best.
            float ringMin = (r - 1) * cellSize;
            if (best >= 0 && ringMin * ringMin > bestD) break;
            for (int dz = -r; dz <= r; dz++)
            {
                int z = pz + dz;
                if ((uint)z >= (uint)depth) continue;
                bool edgeRow = dz == -r || dz == r;
                for (int dx = -r; dx <= r; dx += edgeRow || r == 0 ? 1 : 2 * r)
                {
                    int x = px + dx;
                    if ((uint)x >= (uint)width) continue;
                    int i = z * width + x;
                    if (area < 0 ? walk[i] == 0 : _area[i] != area) continue;
                    var c = CellCentre(i);
                    float d = (c.X - p.X) * (c.X - p.X) + (c.Z - p.Z) * (c.Z - p.Z);
                    if (d < bestD) { bestD = d; best = i; }
                }
            }
        }
        return best;
    }

    void Touch(int i, int id, float g, int parent)
    {
        _stamp[i] = id;
        _g[i] = g;
        _parent[i] = parent;
        _closed[i] = false;
    }

    static float Heuristic(int x, int z, int tx, int tz)
    {
        int dx = Math.Abs(x - tx), dz = Math.Abs(z - tz);
        return dx > dz ? dx + (Diag - 1f) * dz : dz + (Diag - 1f) * dx;
    }

    /// <summary>A min-heap of cell indices keyed by cost; stale entries are skipped by the closed test.</summary>
    sealed class BinaryHeap
    {
        int[] _items;
        float[] _keys;
        public int Count;

        public BinaryHeap(int capacity)
        {
            _items = new int[Math.Max(16, capacity)];
            _keys = new float[_items.Length];
        }

        public void Clear() => Count = 0;

        public void Push(int item, float key)
        {
            if (Count == _items.Length)
            {
                Array.Resize(ref _items, Count * 2);
                Array.Resize(ref _keys, Count * 2);
            }
            int i = Count++;
            while (i > 0)
            {
                int p = (i - 1) >> 1;
                if (_keys[p] <= key) break;
                _items[i] = _items[p]; _keys[i] = _keys[p];
                i = p;
            }
            _items[i] = item; _keys[i] = key;
        }

        public int Pop()
        {
            int top = _items[0];
            int last = _items[--Count];
            float lk = _keys[Count];
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1;
                if (l >= Count) break;
                int r = l + 1;
                int m = r < Count && _keys[r] < _keys[l] ? r : l;
                if (_keys[m] >= lk) break;
                _items[i] = _items[m]; _keys[i] = _keys[m];
                i = m;
            }
            _items[i] = last; _keys[i] = lk;
            return top;
        }
    }
}

/// <summary>An obstacle footprint on a grid; switching it changes walkability at once.</summary>
public sealed class NavObstacleHandle
{
    readonly GridGraph _graph;
    bool _enabled;

    internal NavObstacleHandle(GridGraph graph, float x0, float z0, float x1, float z1)
    {
        _graph = graph;
        minX = Math.Min(x0, x1); maxX = Math.Max(x0, x1);
        minZ = Math.Min(z0, z1); maxZ = Math.Max(z0, z1);
    }

    public float minX { get; }
    public float minZ { get; }
    public float maxX { get; }
    public float maxZ { get; }
    public GridGraph graph => _graph;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _graph.ApplyObstacle(this, value);
        }
    }

    public void Remove() => _graph.RemoveObstacle(this);
}
