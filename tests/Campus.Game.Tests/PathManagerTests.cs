/*
 * Tests PathManager on map 1, from the flood fields it computes over many frames to the paths it
 * hands to roles. LoadWithPaths builds the map and steps the host until IsCalculated, which the
 * walking tests need before they ask for a path. In points lie outside a room and out points
 * inside, so a visit runs ToIn, InToOut, ToOut and OutToIn, each leg starting where the last one
 * ended. WallBands rebuilds the walls from the map file as an independent check on those paths.
 */
using System.Numerics;
using Campus.Engine;
using Campus.Engine.Navigation;
using Campus.Game.World;
using Objects;

namespace Campus.Game.Tests;

/// <summary>The door paths of map 1: the fields computed in slices, and walks through doors that never cut a wall.</summary>
public class PathManagerTests : CampusTestBase
{
    const int Budget = 40000;

    (GameManager gm, PathManager pm) LoadWithPaths()
    {
        // The budget is static state of the path system and is set before the map loads, so that
        // it applies from the first slice on.
        PathFinder.System.floodCellsPerFrame = Budget;
        var gm = LoadMap1();
        var pm = PathManager.GetInstance()!;
        Assert.True(Host.RunUntil(() => pm.IsCalculated, 2000), "door fields not complete");
        return (gm, pm);
    }

    /// <summary>
    /// Builds a bare walker with an agent and a role, without a target. The caller sets TargetUid
    /// before asking for a path, because PathManager finds the room or item through it.
    /// </summary>
    Role MakeRole(Vector3 at)
    {
        var o = new SceneObject("Walker");
        var ai = o.AddComponent<CustomAI>();
        ai.maxSpeed = 8f;
        var role = o.AddComponent<Role>();
        o.transform.position = at;
        return role;
    }

    [Fact]
    public void Door_fields_complete_over_many_frames_each_within_the_slice_budget()
    {
        PathFinder.System.floodCellsPerFrame = Budget;
        var gm = LoadMap1();
        var pm = PathManager.GetInstance()!;
        var grid = PathFinder.GetGrid()!;
        int doors = gm.GetRooms().Sum(r => r.inPoints.Count);
        // One field for each in point and one more for the gate.
        Assert.Equal(doors + 1, pm.m_FloodPaths.Count);
        int frames = 0, most = 0;
        while (!pm.IsCalculated && frames < 5000)
        {
            // While the work is unfinished the counter must stay below the total, so IsCalculated
            // cannot lag behind a complete count.
            Assert.True(pm.floodPathSum < pm.m_FloodPaths.Count);
            Host.Step();
            frames++;
            most = Math.Max(most, PathFinder.System.floodCellsLastFrame);
        }
        Assert.True(pm.IsCalculated);
        Assert.Equal(pm.m_FloodPaths.Count, pm.floodPathSum);
        // A frame does at most its budget of cells plus the copy of the field it finishes.
        Assert.InRange(most, 1, Budget + grid.cellCount / 8);
        // More frames than fields shows that the work was really spread out, at more than one
        // frame per field on average.
        Assert.True(frames > pm.m_FloodPaths.Count, $"only {frames} frames");
        Assert.True(LoggedContains(pm.m_FloodPaths.Count + "个路径计算完毕"));
        Assert.Same(SceneObject.Find("Gate")!.transform, pm.Gate);
        Assert.NotNull(pm.Graduation);
        Assert.False(pm.LiHua!.activeSelf);
        // The map brings the spawner with its spawn points.
        var spawner = Spawner.GetInstance()!;
        Assert.Equal(6, spawner.transform.Find("Points")!.childCount);
        Assert.Single(SceneObject.FindObjectsOfType<Spawner>());
    }

    [Fact]
    public void Every_room_is_reached_from_the_gate_through_its_door_and_left_again_without_cutting_a_wall()
    {
        var (gm, pm) = LoadWithPaths();
        var walls = new WallBands(Map1());
        var role = MakeRole(pm.Gate!.position);
        foreach (var room in gm.GetRooms())
        {
            string what = $"{room.name} of {room.Parent!.name}";
            // The target is the room's own uid, from which GetRoleRoomPath looks up the door
            // points.
            role.TargetUid = room.Uid;
            role.transform.position = pm.Gate!.position;
            var toDoor = pm.GetRoleRoomPath(role, PathManager.SeekDir.ToIn)!;
            Assert.False(toDoor.error || toDoor.partial, what);
            // Asking for a path also sets the agent's flag: it is held to the graph on the way to
            // the door and released for the straight step through it, as the check after InToOut
            // shows.
            Assert.True(role.AI!.constrainInsideGraph);
            Assert.Equal(room.inPoints[0].position.X, toDoor.endPoint.X, 3);
            walls.AssertClear(toDoor, what + " to the door");

            // Nothing walks in this test. The role is put at the end of each path so that the next
            // one starts there.
            role.transform.position = toDoor.endPoint;
            var inward = pm.GetRoleRoomPath(role, PathManager.SeekDir.InToOut)!;
            Assert.False(role.AI.constrainInsideGraph);
            walls.AssertClear(inward, what + " through the door");

            role.transform.position = inward.endPoint;
            var back = pm.GetRoleRoomPath(role, PathManager.SeekDir.ToOut)!;
            Assert.False(back.error, what);
            walls.AssertClear(back, what + " inside");
            var outward = pm.GetRoleRoomPath(role, PathManager.SeekDir.OutToIn)!;
            walls.AssertClear(outward, what + " out of the door");

            role.transform.position = outward.endPoint;
            // The way home targets the gate's field directly and needs no room; the role's target
            // plays no part in it.
            var home = pm.GetFloodPath(role.transform.position, pm.Gate.position);
            Assert.False(home.error || home.partial, what);
            walls.AssertClear(home, what + " back to the gate");

            // The check itself sees a wall: straight out through the back wall.
            var c = room.transform.position;
            // The door gap is in the wall at the low z side, so 30 along positive z from the
            // centre has to pass the solid back wall.
            Assert.True(walls.Crosses(pm.GetFakePath(c, c + new Vector3(0, 0, 30))), what);
        }
    }

    [Theory]
    [InlineData(BuildingID.Register, 0, 0)]
    [InlineData(BuildingID.Dormitory, 1, 6)]
    [InlineData(BuildingID.Canteen, 0, 0)]
    [InlineData(BuildingID.Teaching, 0, 0)]
    [InlineData(BuildingID.Office, 0, 0)]
    public void A_figure_walks_from_the_gate_to_an_item_in_a_room_and_back_without_touching_a_wall(BuildingID bId, int bIdx, int rIdx)
    {
        var (gm, pm) = LoadWithPaths();
        var walls = new WallBands(Map1());
        var room = gm.GetRoom(bId, bIdx, rIdx)!;
        // Takes the first use point that has a walk spot; First throws if the room has none, which
        // fails the test at once.
        var spot = room.items.SelectMany(i => i.points).First(p => p.walkPoint != null).walkPoint!;
        var role = MakeRole(pm.Gate!.position);
        role.TargetUid = room.Uid;
        Host.Step();   // the role starts standing idle
        var ai = role.AI!;
        // Kept as functions, so each path is computed only when its leg begins and starts from
        // where the agent really stopped. GetABPath and GetFloodPath receive positions and no
        // role, so they cannot set the agent's flag; those two legs turn the graph constraint back
        // on themselves after a door step released it.
        var legs = new List<Func<NavPath?>>
        {
            () => pm.GetRoleRoomPath(role, PathManager.SeekDir.ToIn),
            () => pm.GetRoleRoomPath(role, PathManager.SeekDir.InToOut),
            () => { ai.constrainInsideGraph = true; return pm.GetABPath(role.transform.position, spot.position); },
            () => pm.GetRoleRoomPath(role, PathManager.SeekDir.ToOut),
            () => pm.GetRoleRoomPath(role, PathManager.SeekDir.OutToIn),
            () => { ai.constrainInsideGraph = true; return pm.GetFloodPath(role.transform.position, pm.Gate.position); },
        };
        var ends = new List<Vector3>();
        foreach (var leg in legs)
        {
            var path = leg()!;
            Assert.False(path.error);
            ai.SetPath(path);
            ai.canMove = true;   // the role stands idle: only the agent walks here
            // The condition is evaluated as the host steps, which makes it the place to check for
            // walls along the whole walk. At 60 frames a second the limit is one minute for each
            // leg.
            bool arrived = Host.RunUntil(() =>
            {
                Assert.False(walls.Inside(role.transform.position), $"{room.name}: in a wall at {role.transform.position}");
                return ai.reachedEndOfPath;
            }, 60 * 60);
            Assert.True(arrived, $"{room.name}: stuck at {role.transform.position} on the way to {path.endPoint}");
            ends.Add(role.transform.position);
        }
        // ends[2] is the stop after the third leg, at the item's walk spot, and the last entry is
        // the return to the gate. Half a metre of slack allows for the agent stopping short.
        Assert.True(Global.GetDistanceOnYPlane(ends[2], spot.position) < 0.5f);
        Assert.True(Global.GetDistanceOnYPlane(ends[^1], pm.Gate.position) < 0.5f);
    }

    [Fact]
    public void Door_points_go_by_nearest_or_by_index_and_item_points_by_direction()
    {
        var file = Map1();
        var reg = file.buildings[0].rooms[0];
        // A second out point, without which nearest and by index could not give different answers.
        reg.outPoints.Add([5, -4.8f]);
        PathFinder.System.floodCellsPerFrame = 400000;
        var gm = MapLoader.Build(file);
        var pm = PathManager.GetInstance()!;
        Assert.True(Host.RunUntil(() => pm.IsCalculated, 600));
        var room = gm.GetRoom(BuildingID.Register, 0, 0)!;
        // Stands 1 away from out point 1, so the nearest rule picks that one and an explicit index
        // 0 must override it.
        var role = MakeRole(room.outPoints[1].position + new Vector3(0, 0, 1));
        role.TargetUid = room.Uid;
        Assert.Equal(room.outPoints[1].position, pm.GetRoleRoomPath(role, PathManager.SeekDir.ToOut)!.endPoint);
        Assert.Equal(room.outPoints[0].position, pm.GetRoleRoomPath(role, PathManager.SeekDir.ToOut, 0)!.endPoint);
        Assert.Equal(room.outPoints[1].position, pm.GetRoleRoomPath(role, PathManager.SeekDir.InToOut, 1)!.endPoint);
        // A direction outside the enum gives null rather than an exception.
        Assert.Null(pm.GetRoleRoomPath(role, (PathManager.SeekDir)7));
        // A door index the room does not have takes the nearest point instead of failing.
        Assert.Equal(room.outPoints[1].position, pm.GetRoleRoomPath(role, PathManager.SeekDir.ToOut, 5)!.endPoint);
        Assert.True(LoggedContains("No door point 5"));

        // A tie goes to the earlier node; an empty list has none.
        var at = room.outPoints[0].position + new Vector3(2.5f, 0, 0);
        Assert.Same(room.outPoints[0], pm.GetNearPoint(at, room.outPoints));
        Assert.Null(pm.GetNearPoint(at, new List<Transform>()));

        var desk = gm.GetItem(BuildingID.Register, 0, 0, 0)!.points[0];
        // The target is now a use point instead of a room. ToIn gives the spot to walk to, ToOut
        // the spot to act at, and other directions fall back to the role's own transform.
        role.TargetUid = desk.uid;
        Assert.Same(desk.walkPoint, pm.GetRoleItemPoint(role, PathManager.SeekDir.ToIn));
        Assert.Same(desk.actPoint, pm.GetRoleItemPoint(role, PathManager.SeekDir.ToOut));
        Assert.Same(role.transform, pm.GetRoleItemPoint(role, PathManager.SeekDir.InToOut));
        // Uid 0 means no target: the item lookup answers with the role itself, while the room path
        // is null.
        role.TargetUid = 0;
        Assert.Same(role.transform, pm.GetRoleItemPoint(role, PathManager.SeekDir.ToIn));
        Assert.Null(pm.GetRoleRoomPath(role, PathManager.SeekDir.ToIn));
    }

    [Fact]
    public void A_door_point_near_two_flood_starts_takes_the_earlier_and_one_near_none_is_searched()
    {
        var (gm, pm) = LoadWithPaths();
        var door = gm.GetRoom(BuildingID.Canteen, 0, 0)!.inPoints[0].position;
        // A field that starts 0.4 beside the door, close enough to be accepted for it. It must be
        // done before it is put in the list.
        var near = PathFinder.StartFlood(door + new Vector3(0.4f, 0, 0));
        Assert.True(Host.RunUntil(() => near.isDone, 600));
        var from = pm.Gate!.position;
        // List order decides, not distance: in front, this field wins although the door's own
        // field starts exactly at the door; at the end of the list it loses.
        pm.m_FloodPaths.Insert(0, near);
        Assert.Equal(near.origin, pm.GetFloodPath(from, door).endPoint);
        pm.m_FloodPaths.RemoveAt(0);
        pm.m_FloodPaths.Add(near);
        Assert.Equal(door, pm.GetFloodPath(from, door).endPoint);

        // Too far from the start of any field, so the path comes from a direct search, and a log
        // line records the miss.
        var nowhere = door + new Vector3(3, 0, -3);
        var searched = pm.GetFloodPath(from, nowhere);
        Assert.True(LoggedContains("没有找到FLood路径"));
        Assert.False(searched.error);
        Assert.True(Global.GetDistanceOnYPlane(searched.endPoint, nowhere) < 0.01f);
    }

    [Fact]
    public void A_map_without_door_points_is_ready_once_its_gate_field_is()
    {
        var file = Map1();
        // Without buildings there are no rooms and no in points, which leaves the gate as the only
        // field.
        file.buildings.Clear();
        var gm = MapLoader.Build(file);
        Host.Step();
        var pm = PathManager.GetInstance()!;
        Assert.Single(pm.m_FloodPaths);
        Assert.True(Host.RunUntil(() => pm.IsCalculated, 600));
        Assert.True(LoggedContains("1个路径计算完毕"));
        Assert.Empty(gm.GetRooms());
    }

    /// <summary>The wall strips of every room of a map file, with the door gap left open, on the ground plane.</summary>
    sealed class WallBands
    {
        readonly List<(Vector2 min, Vector2 max)> _bands = new();

        /// <summary>
        /// Turns each room rectangle into five strips: back, left, right and two front pieces
        /// either side of the door. The Y of these 2D vectors is the world's z. A room centred at
        /// [-117, -8] and 18 by 12 spans x -126 to -108 and z -14 to -2, with the gap around x -117
        /// on the z -14 side.
        /// </summary>
        public WallBands(MapFile file)
        {
            const float t = PeopleGraph.WallThickness;
            float gap = CampusLooks.DoorWidth / 2;
            foreach (var (c, s) in PeopleGraph.RoomRects(file))
            {
                float x0 = c.X - s.X / 2, x1 = c.X + s.X / 2, z0 = c.Y - s.Y / 2, z1 = c.Y + s.Y / 2;
                _bands.Add((new(x0, z1 - t), new(x1, z1)));
                _bands.Add((new(x0, z0), new(x0 + t, z1)));
                _bands.Add((new(x1 - t, z0), new(x1, z1)));
                _bands.Add((new(x0, z0), new(c.X - gap, z0 + t)));
                _bands.Add((new(c.X + gap, z0), new(x1, z0 + t)));
            }
        }

        /// <summary>
        /// The comparisons are strict, so a point exactly on a wall's face counts as outside and a
        /// path may touch it.
        /// </summary>
        public bool Inside(Vector3 p)
        {
            foreach (var (min, max) in _bands)
                if (p.X > min.X && p.X < max.X && p.Z > min.Y && p.Z < max.Y) return true;
            return false;
        }

        /// <summary>The first point of the path, sampled every 5 cm, that lies in a wall, or null.</summary>
        Vector3? FirstInWall(NavPath path)
        {
            var pts = path.vectorPath;
            for (int i = 1; i < pts.Count; i++)
            {
                float len = Vector3.Distance(pts[i - 1], pts[i]);
                // Rounds down but never below 1, which keeps k / n defined for two equal points. A
                // segment of 0.12 gives n = 2 and samples at 0, 0.06 and 0.12; both ends are
                // included.
                int n = Math.Max(1, (int)(len / 0.05f));
                for (int k = 0; k <= n; k++)
                {
                    var p = Vector3.Lerp(pts[i - 1], pts[i], k / (float)n);
                    if (Inside(p)) return p;
                }
            }
            return null;
        }

        public bool Crosses(NavPath path) => FirstInWall(path) != null;

        public void AssertClear(NavPath path, string what)
        {
            var hit = FirstInWall(path);
            Assert.True(hit == null, $"{what}: {hit} lies in a wall");
        }
    }
}
