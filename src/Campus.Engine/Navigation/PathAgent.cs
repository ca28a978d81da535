using System.Numerics;

namespace Campus.Engine.Navigation;

/// <summary>
/// A path follower. The navigation system moves every enabled agent once a frame (so a character whose own
/// update is throttled still walks smoothly); this component only holds the settings and the path.
/// </summary>
public class PathAgent : Component
{
    // ---- settings ----
    public float maxSpeed = 3f;
    public float maxAcceleration = 20f;
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed = 540f;
    public float radius = 0.3f;
    /// <summary>The end of the path counts as reached within this planar distance.</summary>
    public float endReachedDistance = 0.2f;
    /// <summary>Speed falls off linearly within this distance of the end (0 = no slow-down).</summary>
    public float slowdownDistance = 0.6f;
    public float pickNextWaypointDistance = 0.4f;
    /// <summary>The stop switch: false holds the agent where it is (its path is kept).</summary>
    public bool canMove = true;
    public bool enableRotation = true;
    /// <summary>Keep the agent on walkable cells of its grid (switched off for door crossings).</summary>
    public bool constrainInsideGraph = true;
    /// <summary>The graph that searches and the constraint use.</summary>
    public string graphName = GridGraph.DefaultName;
    /// <summary>Path smoothing level: 0 keeps the raw cell path, 1 or more smooths by line of sight.</summary>
    public int smoothQuality = 1;

    // ---- local avoidance ----
    public bool avoidanceEnabled;
    /// <summary>This agent's layer as a bit value.</summary>
    public int avoidanceLayer = 1;
    /// <summary>The layers this agent keeps clear of.</summary>
    public int avoidedLayers = -1;
    /// <summary>Higher priority agents give way less; the split of a push is by the ratio of priorities.</summary>
    public float priority = 0.5f;

    // ---- state ----
    readonly NavPath _path = new();
    readonly List<float> _remainingAfter = new();
    internal int systemIndex = -1;
    internal Vector3 desiredVelocity;
    internal bool reachPending;
    /// <summary>The grid held the agent back last step (it pushed into a blocked cell).</summary>
    internal bool wasClamped;
    float _nextRepair;
    Vector3? _repairEnd;
    /// <summary>The waypoint a repair heads back to before going on along the rest of the path; -1 none.</summary>
    int _repairFrom = -1;
    readonly NavPath _detour = new();
    int _waypoint;
    NavigationSystem? _system;

    public Vector3 destination { get; set; } = new(float.PositiveInfinity, 0, float.PositiveInfinity);
    public NavPath path => _path;
    public bool hasPath => _path.vectorPath.Count > 0;
    public bool pathPending { get; internal set; }
    public bool reachedEndOfPath { get; private set; }
    /// <summary>Planar velocity of the last step.</summary>
    public Vector3 velocity { get; internal set; }
    public float CurrentSpeed => new Vector2(velocity.X, velocity.Z).Length();
    /// <summary>Speed factor of the slow-down near the end of the path this frame (1 = full speed).</summary>
    public float slowdownFactor { get; protected set; } = 1f;
    public Vector3 steeringTarget => hasPath ? _path.vectorPath[Math.Min(_waypoint, _path.Count - 1)] : transform.position;
    public int currentWaypoint => _waypoint;

    /// <summary>Planar distance left along the path; infinity without a path.</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasPath) return float.PositiveInfinity;
            int i = Math.Min(_waypoint, _path.Count - 1);
            return Planar(transform.position, _path.vectorPath[i]) + _remainingAfter[i];
        }
    }

    /// <summary>Raised once when the end of the current path is reached.</summary>
    public event Action<PathAgent>? TargetReached;

    protected internal override void OnEnable()
    {
        _system = PathFinder.System;
        _system.Register(this);
    }

    protected internal override void OnDisable()
    {
        _system?.Unregister(this);
        velocity = Vector3.Zero;
    }

    /// <summary>Follows a prepared path (a traced flood path, a straight door crossing); its end becomes the destination.</summary>
    public void SetPath(NavPath? newPath)
    {
        pathPending = false;
        _repairEnd = null;
        _path.CopyFrom(newPath ?? new NavPath());
        StartPath();
        if (hasPath) destination = _path.endPoint;
    }

    /// <summary>Asks for a searched path to the destination; the navigation system runs it this frame.</summary>
    public void SearchPath()
    {
        if (float.IsInfinity(destination.X)) return;
        _repairEnd = null;
        pathPending = true;
        (_system ?? PathFinder.System).RequestSearch(this);
    }

    /// <summary>Drops the path; the agent stands.</summary>
    public void ClearPath()
    {
        pathPending = false;
        _repairEnd = null;
        _path.Clear();
        StartPath();
    }

    /// <summary>
    /// Moves the agent at once. The path is kept unless asked otherwise, and following resumes from the
    /// nearest part of it, so an agent put at its destination reports arrival on the next step.
    /// </summary>
    public void Teleport(Vector3 position, bool clearPath = false)
    {
        transform.position = position;
        velocity = Vector3.Zero;
        if (clearPath) { ClearPath(); return; }
        reachedEndOfPath = false;
        reachPending = false;
        _waypoint = NearestSegmentEnd(position);
    }

    int NearestSegmentEnd(Vector3 p)
    {
        var pts = _path.vectorPath;
        if (pts.Count < 2) return 0;
        int best = 1;
        float bestD = float.MaxValue;
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            var a = pts[i];
            var b = pts[i + 1];
            float sx = b.X - a.X, sz = b.Z - a.Z;
            float len2 = sx * sx + sz * sz;
            float t = len2 < 1e-9f ? 0f : Math.Clamp(((p.X - a.X) * sx + (p.Z - a.Z) * sz) / len2, 0f, 1f);
            float dx = a.X + sx * t - p.X, dz = a.Z + sz * t - p.Z;
            float d = dx * dx + dz * dz;
            if (d < bestD - 1e-6f) { bestD = d; best = i + 1; }
        }
        return best;
    }

    /// <summary>Runs the asked search; true when a flood field toward the goal gave the path instead.</summary>
    internal bool RunSearch()
    {
        if (!pathPending) return false;
        pathPending = false;
        var system = _system ?? PathFinder.System;
        var graph = system.GetGraph(graphName);
        if (graph == null)
        {
            Log.Warn($"No graph named '{graphName}' for {sceneObject.name}");
            return false;
        }
        if (_repairEnd is { } rejoinEnd && TryDetour(graph, rejoinEnd)) return false;
        var to = _repairEnd ?? destination;
        bool smooth = smoothQuality > 0;
        // Most walks end at a door or the gate, where a field already holds the way from everywhere.
        bool traced = graph is GridGraph grid && system.TryTraceField(grid, transform.position, to, _path, smooth);
        bool found = traced || graph.FindPath(transform.position, to, _path, smooth);
        if (traced) _path.vectorPath[^1] = to;
        // A repaired path still ends where it was asked to, even off the grid (a door point).
        if (_repairEnd is { } end && found && _path.Count > 0) _path.vectorPath[^1] = end;
        _repairEnd = null;
        StartPath();
        return traced;
    }

    /// <summary>
    /// A repair searches only back to the waypoint that went out of sight and keeps the rest of the path: a
    /// short search where one to the far end could cross the whole map. False when that waypoint cannot be
    /// reached; the whole way is searched then.
    /// </summary>
    bool TryDetour(NavGraph graph, Vector3 end)
    {
        int from = _repairFrom;
        _repairFrom = -1;
        var pts = _path.vectorPath;
        if (from < 0 || from >= pts.Count) return false;
        if (!graph.FindPath(transform.position, pts[from], _detour, smoothQuality > 0) || _detour.partial || _detour.Count == 0) return false;
        for (int i = from + 1; i < pts.Count; i++) _detour.vectorPath.Add(pts[i]);
        // It still ends where it was asked to, even off the grid (a door point).
        _detour.vectorPath[^1] = end;
        _path.CopyFrom(_detour);
        _repairEnd = null;
        StartPath();
        return true;
    }

    void StartPath()
    {
        _waypoint = 0;
        reachedEndOfPath = false;
        reachPending = false;
        _remainingAfter.Clear();
        int n = _path.Count;
        for (int i = 0; i < n; i++) _remainingAfter.Add(0);
        for (int i = n - 2; i >= 0; i--)
            _remainingAfter[i] = _remainingAfter[i + 1] + Planar(_path.vectorPath[i], _path.vectorPath[i + 1]);
    }

    internal static float Planar(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>
    /// Works out this frame's wished velocity along the path (waypoints, slow-down, end test).
    /// Vehicles override it to drive their own manoeuvres.
    /// </summary>
    protected internal virtual void PrepareStep(float dt)
    {
        desiredVelocity = Vector3.Zero;
        slowdownFactor = 1f;
        if (!hasPath || reachedEndOfPath) return;
        var pos = transform.position;
        var pts = _path.vectorPath;
        int last = pts.Count - 1;
        while (_waypoint < last)
        {
            var wp = pts[_waypoint];
            bool near = Planar(pos, wp) < pickNextWaypointDistance;
            if ((near || Passed(pos, _waypoint)) && CanSee(pos, pts[_waypoint + 1])) _waypoint++;
            else break;
        }
        if (wasClamped && constrainInsideGraph && canMove) RepairIfCutOff(pos, pts[_waypoint]);
        var target = pts[_waypoint];
        float toTarget = Planar(pos, target);
        float remaining = toTarget + _remainingAfter[_waypoint];
        if (remaining <= endReachedDistance)
        {
            reachedEndOfPath = true;
            reachPending = true;
            return;
        }
        if (!canMove || toTarget < 1e-5f) return;
        var dir = new Vector3((target.X - pos.X) / toTarget, 0, (target.Z - pos.Z) / toTarget);
        if (slowdownDistance > 0 && remaining < slowdownDistance)
            slowdownFactor = MathF.Max(0.1f, remaining / slowdownDistance);
        float speed = maxSpeed * slowdownFactor;
        if (enableRotation)
        {
            // Turning on the spot first: less speed while facing away from the way ahead.
            var f = steeringForward;
            float dot = f.X * dir.X + f.Z * dir.Z;
            speed *= Math.Clamp((dot + 0.5f) / 1.2f, 0.2f, 1f);
        }
        desiredVelocity = dir * speed;
    }

    /// <summary>
    /// Pushed off its line (a crowd at a door) and held by a wall: when the next point cannot be seen from
    /// here, search again from here back onto the path (or, failing that, to the same end). At most twice a second.
    /// </summary>
    void RepairIfCutOff(Vector3 pos, Vector3 target)
    {
        float now = Time.time;
        if (now < _nextRepair || pathPending) return;
        if (_system?.GetGraph(graphName) is not GridGraph g || g.LineOfSight(pos, target)) return;
        _nextRepair = now + 0.5f;
        _repairEnd = _path.endPoint;
        _repairFrom = _waypoint;
        pathPending = true;
        _system.RequestSearch(this);
    }

    /// <summary>The facing the speed clamp compares with the way ahead (a reversing vehicle gives its back).</summary>
    protected virtual Vector3 steeringForward => transform.forward;

    /// <summary>True once the agent is past the waypoint along the segment that leaves it.</summary>
    bool Passed(Vector3 pos, int i)
    {
        var pts = _path.vectorPath;
        if (i + 1 >= pts.Count) return false;
        var a = pts[i];
        var b = pts[i + 1];
        float sx = b.X - a.X, sz = b.Z - a.Z;
        return (pos.X - a.X) * sx + (pos.Z - a.Z) * sz > 0 && Planar(pos, a) < pickNextWaypointDistance * 3f;
    }

    /// <summary>
    /// A waypoint is skipped only when the one after it is in sight: a crowd may push an agent round a door
    /// corner, and skipping the corner then would aim it at the wall.
    /// </summary>
    bool CanSee(Vector3 pos, Vector3 next)
    {
        if (!constrainInsideGraph) return true;
        return _system?.GetGraph(graphName) is not GridGraph g || !g.IsWalkable(pos) || !g.IsWalkable(next) || g.LineOfSight(pos, next);
    }

    /// <summary>Turns about the vertical axis toward the movement. Vehicles override it.</summary>
    protected internal virtual void RotationStep(float dt)
    {
        if (!enableRotation || dt <= 1e-5f) return;
        var v = velocity;
        if (v.X * v.X + v.Z * v.Z < 1e-4f) return;
        var t = transform;
        var f = t.forward;
        float yaw = MathF.Atan2(f.X, f.Z);
        float want = MathF.Atan2(v.X, v.Z);
        float diff = want - yaw;
        if (diff > MathF.PI) diff -= 2 * MathF.PI;
        else if (diff < -MathF.PI) diff += 2 * MathF.PI;
        float max = rotationSpeed * MathUtil.Deg2Rad * dt;
        if (MathF.Abs(diff) < 1e-4f) return;
        yaw += Math.Clamp(diff, -max, max);
        t.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }

    internal void FireReached()
    {
        if (!reachPending) return;
        reachPending = false;
        OnTargetReached();
        TargetReached?.Invoke(this);
    }

    /// <summary>Called once when the end of the path is reached.</summary>
    protected virtual void OnTargetReached() { }
}
