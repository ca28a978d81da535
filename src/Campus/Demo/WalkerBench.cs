using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Campus.Engine;
using Campus.Engine.Animation;
using Campus.Engine.Navigation;
using Constant;
using Objects;
using RE;
using RE.MetaEvents;

namespace Campus.Demo;

/// <summary>
/// A developer run for timing and looking: once the map is loaded and its door paths are ready, this many
/// walkers are put on the campus, each on a routine that goes from room to room (in through the door, a
/// wander inside, out again). Each frame it counts walkers held to the grid that stand off it (inside a wall).
/// </summary>
public sealed class WalkerBench : Component
{
    public int count;
    public bool Populated { get; private set; }
    public readonly List<Role> walkers = new();
    /// <summary>Walker-frames spent off the walkable area while held to it.</summary>
    public long offGrid;
    public long frames;

    public static WalkerBench Create(int count)
    {
        var obj = new SceneObject("WalkerBench");
        SceneObject.DontDestroyOnLoad(obj);
        var bench = obj.AddComponent<WalkerBench>();
        bench.count = count;
        return bench;
    }

    protected override void Update()
    {
        if (Populated)
        {
            Watch();
            return;
        }
        var paths = PathManager.GetInstance();
        var gm = GameManager.GetInstance();
        var grid = PathFinder.GetGrid();
        if (paths == null || !paths.IsCalculated || gm == null || grid == null || !Global.IsLoadDone) return;
        var rooms = gm.GetRooms().Where(r => r.inPoints.Count > 0 && r.outPoints.Count > 0).ToList();
        if (rooms.Count == 0) return;
        Populate(grid, rooms);
        Populated = true;
        Log.Info($"{walkers.Count} walkers on {rooms.Count} rooms");
    }

    void Populate(GridGraph grid, List<Room> rooms)
    {
        float maxX = grid.minX + grid.width * grid.cellSize, maxZ = grid.minZ + grid.depth * grid.cellSize;
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject("Walker" + i);
            o.transform.position = grid.GetNearest(new Vector3(RandomSource.Range(grid.minX, maxX), 0, RandomSource.Range(grid.minZ, maxZ)));
            // Every kind of figure, so the walkers also show the people's looks.
            var (kind, body) = DemoPeople.Kinds[i % DemoPeople.Kinds.Length];
            RoleLooks.Build(o, kind, body);
            var ai = o.AddComponent<CustomAI>();
            ai.maxSpeed = RandomSource.Range(6f, 9f);
            ai.radius = 0.5f;
            o.AddComponent<RVOController>();
            var r = o.AddComponent<Role>();
            r.RoleId = RoleID.XueSheng;
            r.SetRoleEvent(new RoomHopRoutine(r, rooms));
            walkers.Add(r);
        }
    }

    void Watch()
    {
        frames++;
        var grid = PathFinder.GetGrid();
        if (grid == null) return;
        foreach (var w in walkers)
            if (w.AI is { constrainInsideGraph: true } ai && !grid.IsWalkable(ai.transform.position)) offGrid++;
    }

    public int Visits => walkers.Sum(w => (w.m_CurrentRE as RoomHopRoutine)?.Visits ?? 0);

    /// <summary>The line printed at the end of the run, with the frame times measured after the walkers came.</summary>
    public string Report(List<double> frameMs)
    {
        var sorted = frameMs.Order().ToList();
        double Pick(double q) => sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * q))];
        return string.Create(CultureInfo.InvariantCulture,
            $"Walkers: {walkers.Count}, {sorted.Count} frames measured: median {Pick(0.5):F3} ms, 99th percentile {Pick(0.99):F3} ms, worst {(sorted.Count == 0 ? 0 : sorted[^1]):F3} ms per frame; "
            + $"{Visits} room visits, {offGrid} walker-frames off the walkable area, {walkers.Count(w => w.IsInView)} walkers in view at the end");
    }
}

/// <summary>Room after room: in through the door, a wander inside, out again.</summary>
public sealed class RoomHopRoutine : RoleEvent
{
    enum Name { EnterRoom = 0, IdleWalk = 1, OutRoom = 2 }

    readonly IReadOnlyList<Room> _rooms;
    public int Visits;

    public RoomHopRoutine(Role role, IReadOnlyList<Room> rooms) : base(role)
    {
        _rooms = rooms;
        _metaEvents[(int)Name.EnterRoom] = new EnterRoom(role);
        _metaEvents[(int)Name.IdleWalk] = new IdleWalk(role);
        _metaEvents[(int)Name.OutRoom] = new OutRoom(role);
    }

    public override void OnEnter()
    {
        base.OnEnter();
        NextRoom();
    }

    void NextRoom()
    {
        var room = _rooms[RandomSource.Range(0, _rooms.Count)];
        role.TargetUid = room.Uid;
        ((IdleWalk)_metaEvents[(int)Name.IdleWalk]).SetRandomPosition((room.FocusTransform ?? room.transform).position, 2.5f);
        EnterEvent((int)Name.EnterRoom, false);
    }

    public override int GetEndName() => (int)Name.OutRoom;
    public override void RoleActionCondition() { }

    public override void MoveNextTarget()
    {
        switch ((Name)CurMEName)
        {
            case Name.EnterRoom: EnterEvent((int)Name.IdleWalk, false); break;
            case Name.IdleWalk: EnterEvent((int)Name.OutRoom, false); break;
            default:
                Visits++;
                NextRoom();
                break;
        }
    }
}
