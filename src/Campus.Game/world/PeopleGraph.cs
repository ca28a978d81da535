using System.Numerics;
using Campus.Engine.Navigation;

namespace Campus.Game.World;

/// <summary>
/// The walkable grid of people ("Recast Graph") of a map file: its floors, its fixed blocks, and the walls
/// of every room, built or not, with the door gap in the middle of the south wall, as the rooms are drawn.
/// Item footprints are switched on and off by the items themselves.
/// </summary>
public static class PeopleGraph
{
    /// <summary>Thickness of the walls people walk around: the drawn walls', standing inside the room's edge.</summary>
    public const float WallThickness = CampusLooks.WallThickness;

    /// <summary>The grid of a map file; null when the map has no ground to walk on.</summary>
    public static GridGraph? Build(MapFile file)
    {
        var area = file.ground;
        if (area == null) return null;
        var people = file.people ?? new MapPeople();
        var grid = new GridGraph(GridGraph.DefaultName, area.min[0], area.min[1], area.max[0], area.max[1], people.cell);
        grid.Batch(g =>
        {
            var floors = people.floors.Count > 0 ? people.floors : [area];
            foreach (var f in floors) g.AddFloor(f.min[0], f.min[1], f.max[0], f.max[1]);
            foreach (var (centre, size) in RoomRects(file)) AddRoomWalls(g, centre, size);
        });
        foreach (var b in people.blocks) grid.AddObstacle(b.min[0], b.min[1], b.max[0], b.max[1]);
        return grid;
    }

    /// <summary>World centre and size of every room of the file, in scene order.</summary>
    public static IEnumerable<(Vector2 centre, Vector2 size)> RoomRects(MapFile file)
    {
        foreach (var b in file.buildings)
            foreach (var r in b.rooms)
                yield return (new Vector2(b.pos[0] + r.pos[0], b.pos[1] + r.pos[1]), new Vector2(r.size[0], r.size[1]));
    }

    static void AddRoomWalls(GridGraph g, Vector2 c, Vector2 size)
    {
        float hw = size.X / 2 - WallThickness / 2, hd = size.Y / 2 - WallThickness / 2;
        float gap = CampusLooks.DoorWidth / 2;
        Vector3 P(float x, float z) => new(c.X + x, 0, c.Y + z);
        g.AddWall(P(-hw, hd), P(hw, hd), WallThickness);
        g.AddWall(P(-hw, -hd), P(-hw, hd), WallThickness);
        g.AddWall(P(hw, -hd), P(hw, hd), WallThickness);
        g.AddWall(P(-hw, -hd), P(-gap, -hd), WallThickness);
        g.AddWall(P(gap, -hd), P(hw, -hd), WallThickness);
    }
}
