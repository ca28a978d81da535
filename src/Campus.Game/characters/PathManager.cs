using System.Globalization;
using System.Numerics;
using Campus.Engine;
using Campus.Engine.Navigation;

/// <summary>
/// The ways into and out of rooms. At the map start it queues one flood field from every campus-side door
/// point of every room and one from the gate; the navigation computes them a slice per frame, and a
/// character anywhere on the campus then gets its way to a door by tracing a field instead of searching.
/// It also hands out the straight door crossings, the searched paths inside a room and the walk and act
/// points of a character's target.
/// </summary>
public class PathManager : MonoSingletonAuto<PathManager>
{
    /// <summary>Which way a room path goes.</summary>
    public enum SeekDir
    {
        /// <summary>From the campus to the room's door.</summary>
        ToIn = 0,
        /// <summary>Through the door into the room.</summary>
        InToOut = 1,
        /// <summary>Through the door out of the room.</summary>
        OutToIn = 2,
        /// <summary>Inside the room to its door.</summary>
        ToOut = 3,
    }

    /// <summary>Flood starts closer than this to a door point serve it.</summary>
    public const float FloodStartReach = 0.5f;

    public List<FloodField> m_FloodPaths = new();
    /// <summary>All flood fields are complete.</summary>
    public bool IsCalculated { get; set; }
    public int floodPathSum;
    /// <summary>The school gate: the last flood origin and the goal of the walk into school.</summary>
    public Transform? Gate;
    /// <summary>Where graduating students gather.</summary>
    public Transform? Graduation;
    /// <summary>The graduation fireworks.</summary>
    public SceneObject? LiHua;

    protected override void Start() => StartFloods();

    /// <summary>Queues the door and gate fields (before the first frame of the map scene).</summary>
    void StartFloods()
    {
        IsCalculated = false;
        ReleaseFields();
        m_FloodPaths = new List<FloodField>();
        floodPathSum = 0;
        if (PathFinder.GetGrid() == null)
        {
            Log.Error("No walkable grid '" + GridGraph.DefaultName + "': no door paths");
            return;
        }
        var gm = GameManager.GetInstance();
        if (gm != null)
            foreach (var room in gm.GetRooms())
                foreach (var node in room.inPoints)
                    AddFlood(node.position);
        if (Gate != null) AddFlood(Gate.position);
        else Log.Error("The map has no Gate: no gate field");
        // With neither doors nor a gate there is nothing to wait for.
        if (m_FloodPaths.Count == 0) IsCalculated = true;
    }

    void AddFlood(Vector3 origin)
    {
        var field = PathFinder.StartFlood(origin, OnPathDelegate);
        // Items stand inside rooms and traces run on the campus: the first field stays good when one is bought.
        field.recomputeWhenStale = false;
        m_FloodPaths.Add(field);
    }

    void OnPathDelegate(FloodField field)
    {
        floodPathSum++;
        if (floodPathSum < m_FloodPaths.Count || IsCalculated) return;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}个路径计算完毕", floodPathSum));
        IsCalculated = true;
    }

    void ReleaseFields()
    {
        if (m_FloodPaths.Count == 0) return;
        var nav = PathFinder.System;
        foreach (var f in m_FloodPaths) nav.ReleaseFlood(f);
        m_FloodPaths.Clear();
    }

    protected override void OnDestroy()
    {
        ReleaseFields();
        base.OnDestroy();
    }

    // ---- room paths ----

    /// <summary>
    /// A path for the room of the role's target from where the role stands: to the nearest campus-side door
    /// point along its flood field (ToIn), straight through the door in (InToOut) or out (OutToIn), or a
    /// searched path to the nearest room-side door point (ToOut). fixedIdx -1 picks the nearest point,
    /// another value that point. Sets whether the role's agent is held to the grid. Null: no path.
    /// </summary>
    public NavPath? GetRoleRoomPath(Role role, SeekDir dir, int fixedIdx = -1)
    {
        var gm = GameManager.GetInstance();
        var room = gm == null ? null : gm.GetRoom(role.TargetUid);
        if (room == null)
        {
            Log.Warn("No room at the target " + role.TargetUid.ToString(CultureInfo.InvariantCulture) + " of " + role.name);
            return null;
        }
        var from = role.transform.position;
        if (dir is not (SeekDir.ToIn or SeekDir.InToOut or SeekDir.OutToIn or SeekDir.ToOut)) return null;
        bool campusSide = dir is SeekDir.ToIn or SeekDir.OutToIn;
        var door = PickPoint(from, campusSide ? room.inPoints : room.outPoints, fixedIdx);
        if (door == null) return null;
        var to = door.position;
        bool constrain = dir is SeekDir.ToIn or SeekDir.ToOut;
        if (role.AI != null) role.AI.constrainInsideGraph = constrain;
        return dir switch
        {
            SeekDir.ToIn => GetFloodPath(from, to),
            SeekDir.ToOut => GetABPath(from, to),
            _ => GetFakePath(from, to),
        };
    }

    /// <summary>The door point of a list: the nearest for -1, else that index (the nearest when there is none such).</summary>
    Transform? PickPoint(Vector3 from, List<Transform> points, int fixedIdx)
    {
        if (fixedIdx == -1) return GetNearPoint(from, points);
        if (fixedIdx >= 0 && fixedIdx < points.Count) return points[fixedIdx];
        Log.Warn("No door point " + fixedIdx.ToString(CultureInfo.InvariantCulture) + ": the nearest is taken");
        return GetNearPoint(from, points);
    }

    /// <summary>
    /// Where the role goes at its target use point: the act point for ToOut, the walk point for ToIn;
    /// its own node for the other directions or when the point has no such node.
    /// </summary>
    public Transform GetRoleItemPoint(Role role, SeekDir dir)
    {
        var gm = GameManager.GetInstance();
        var point = gm == null ? null : gm.GetPoint(role.TargetUid);
        var node = dir switch
        {
            SeekDir.ToOut => point?.actPoint,
            SeekDir.ToIn => point?.walkPoint,
            _ => null,
        };
        return node ?? role.transform;
    }

    // ---- paths ----

    /// <summary>
    /// The path from a point to a door point along the first flood field that starts within reach of it
    /// (creation order); a searched path when no field starts there.
    /// </summary>
    public NavPath GetFloodPath(Vector3 from, Vector3 to)
    {
        foreach (var f in m_FloodPaths)
        {
            if (Global.GetDistanceOnYPlane(f.origin, to) >= FloodStartReach) continue;
            var path = new NavPath();
            if (f.Trace(from, path)) return path;
            break;
        }
        Log.Warn("没有找到FLood路径");
        return GetABPath(from, to);
    }

    public NavPath GetFloodPath(Transform from, Transform to) => GetFloodPath(from.position, to.position);

    /// <summary>A searched path on the people's grid (error set when there is none).</summary>
    public NavPath GetABPath(Vector3 from, Vector3 to) => PathFinder.ABPath(from, to);

    public NavPath GetABPath(Transform from, Transform to) => GetABPath(from.position, to.position);

    /// <summary>The two points as a path, without any search (it may leave the grid: a door crossing).</summary>
    public NavPath GetFakePath(Vector3 from, Vector3 to) => NavPath.FromPoints(from, to);

    public NavPath GetFakePath(Transform from, Transform to) => GetFakePath(from.position, to.position);

    /// <summary>The node nearest to a point on the ground plane; the earlier on a tie; null for an empty list.</summary>
    public Transform? GetNearPoint(Vector3 from, IReadOnlyList<Transform> points)
    {
        Transform? best = null;
        float bestD = float.MaxValue;
        foreach (var p in points)
        {
            float d = Global.GetDistanceOnYPlane(from, p.position);
            if (d < bestD) { bestD = d; best = p; }
        }
        return best;
    }

    public Transform? GetNearPoint(Transform from, IReadOnlyList<Transform> points) => GetNearPoint(from.position, points);
}
