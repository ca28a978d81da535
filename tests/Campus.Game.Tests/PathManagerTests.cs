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
        PathFinder.System.floodCellsPerFrame = Budget;
        var gm = LoadMap1();
        var pm = PathManager.GetInstance()!;
        Assert.True(Host.RunUntil(() => pm.IsCalculated, 2000), "door fields not complete");
        return (gm, pm);
    }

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
        Assert.Equal(doors + 1, pm.m_FloodPaths.Count);
        int frames = 0, most = 0;
        while (!pm.IsCalculated && frames < 5000)
        {
            Assert.True(pm.floodPathSum < pm.m_FloodPaths.Count);
            Host.Step();
            frames++;
            most = Math.Max(most, PathFinder.System.floodCellsLastFrame);
        }
        Assert.True(pm.IsCalculated);
        Assert.Equal(pm.m_FloodPaths.Count, pm.floodPathSum);
        // A frame does at most its budget of cells plus the copy of the field it finishes.
        Assert.InRange(most, 1, Budget + grid.cellCount / 8);
        Assert.True(frames > pm.m_FloodPaths.Count, $"only {frames} frames");
        Assert.True(LoggedContains(pm.m_FloodPaths.Count + "个路径计算完毕"));
        Assert.Same(SceneObject.Find("Gate")!.transform, pm.Gate);
        Assert.NotNull(pm.Graduation);
        Assert.False(pm.LiHua!.activeSelf);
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
            role.TargetUid = room.Uid;
            role.transform.position = pm.Gate!.position;
            var toDoor = pm.GetRoleRoomPath(role, PathManager.SeekDir.ToIn)!;
            Assert.False(toDoor.error || toDoor.partial, what);
            Assert.True(role.AI!.constrainInsideGraph);
            Assert.Equal(room.inPoints[0].position.X, toDoor.endPoint.X, 3);
            walls.AssertClear(toDoor, what + " to the door");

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
            var home = pm.GetFloodPath(role.transform.position, pm.Gate.position);
            Assert.False(home.error || home.partial, what);
            walls.AssertClear(home, what + " back to the gate");

            // The check itself sees a wall: straight out through the back wall.
            var c = room.transform.position;
            Assert.True(walls.Crosses(pm.GetFakePath(c, c + new Vector3(0, 0, 30))), what);
        }
    }

    /// <summary>The wall strips of every room of a map file, with the door gap left open, on the ground plane.</summary>
    sealed class WallBands
    {
        readonly List<(Vector2 min, Vector2 max)> _bands = new();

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
