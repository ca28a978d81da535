/*
 * Runs MapValidator over the shipped maps, which must give no errors, and over copies of map 1
 * that are each broken in one known way. Faults pairs a fault name with a piece of the expected
 * message; Catches loads the map, lets Mutate apply the fault and looks for that piece among the
 * errors. Further tests cover the trial map's exemption, the match between map order and the save
 * template, and the messages MapFile.Parse gives for bad JSON.
 */
using Campus.Game.World;
using Objects;

namespace Campus.Game.Tests;

/// <summary>The validator over every shipped map, and the faults it must catch.</summary>
public class MapValidatorTests : CampusTestBase
{
    /// <summary>
    /// Reads the deployed config anew on each call; a text that does not parse fails the calling
    /// test with the parser's own error.
    /// </summary>
    static SaveData ShippedTemplate()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Config", "initSaveConfig.json"));
        Assert.True(SaveDataJson.TryDeserialize(text, out var t, out var err), err);
        return t!;
    }

    [Fact]
    public void Every_shipped_map_is_valid()
    {
        var maps = MapFile.ShippedMaps();
        Assert.Contains(1, maps);
        var errors = new List<ContentError>();
        // Errors of the maps are gathered first and asserted once, so one run reports the faults
        // of every map together.
        foreach (int n in maps) errors.AddRange(MapValidator.Validate(MapFile.Load(MapFile.PathOf(n)), GameConfigManager.instance, ShippedTemplate()));
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    /// <summary>
    /// The first value must equal a case label in Mutate. The second is matched as a substring, so
    /// it may hold just the telling part of a message; coordinates in it are world positions,
    /// unlike the parent-relative ones Mutate writes.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "swap", "differ from roomConfig itemIDs" },
        { "missingItemRow", "no itemConfig row 1999" },
        { "missingRoomRow", "no roomConfig row 77" },
        { "missingBuildingRow", "no buildingConfig row 55" },
        { "index", "expected 1" },
        { "queueOfOne", "queue line of one point" },
        { "role", "unknown role 42" },
        { "tooManyPoints", "more than 15 use points" },
        { "levelAboveRoom", "above the room's" },
        { "builtAfterUnbuilt", "built while the room before it is not" },
        { "dupNode", "used twice" },
        { "noGate", "no Gate node" },
        { "noGraduation", "no Graduation node" },
        { "noFireworks", "no LiHua node" },
        { "fewSpawns", "3 spawn points" },
        { "noDoorPoints", "needs inPoints and outPoints" },
        { "inPointInside", "inPoint 0 [-117, -13] lies inside the room" },
        { "outPointOutside", "outPoint 0 [-117, -19] lies outside the room" },
        { "doorCrossesWall", "no straight way through the door from inPoint 0" },
        { "spawnOnPillar", "spawn point 0 [-7, -150] is not on the people graph" },
        { "spawnWalledIn", "spawn point 5 [60, -158] cannot be reached from the gate" },
        { "gateInWall", "Gate [-117, -2.2] is not on the people graph" },
        { "walkSpotInBed", "walk spot" },
        { "noGround", "no ground for the people graph" },
        { "parkWithoutRoads", "4 park places but no car roads" },
        { "roadsWithoutPark", "car roads but no park place" },
        { "parkCutOff", "no way in from spawn point [60, -158] to park place 2 [-25, 58]" },
        { "parkOffTheWayIn", "no way in from spawn point [-2, -158] to park place 0 [-41, 58]" },
        { "parkFacingAway", "park place 1 [-35, 58] does not face a car park" },
        { "parkEntrySideways", "the way in to park place 3 [-20, 58] does not end in the place's facing" },
        { "noWayOut", "no way out from park place 0 [-40, 58]" },
        { "parkOverlap", "park places 1 and 2 overlap" },
        { "carPointOffGround", "InPoint Graph point [300, 46] is off the ground" },
    };

    /// <summary>
    /// Changes the given map in place, so the caller must own it. A name without a case changes
    /// nothing, and Catches then fails because the expected message never appears. The indexes and
    /// coordinates below depend on the shipped map 1 and must follow when that map is edited.
    /// </summary>
    static void Mutate(MapFile m, string fault)
    {
        var dorm = m.buildings.First(b => b.id == 2);
        var bedroom = dorm.rooms[0];
        switch (fault)
        {
            case "swap": (bedroom.items[0], bedroom.items[4]) = (bedroom.items[4], bedroom.items[0]); break;
            case "missingItemRow": bedroom.items[5].id = 1999; break;
            case "missingRoomRow": dorm.rooms[3].id = 77; break;
            case "missingBuildingRow": m.buildings[^1].id = 55; break;
            case "index": m.buildings.First(b => b.id == 2 && b.index == 1).index = 2; break;
            case "queueOfOne": bedroom.queue = [[0, 0]]; break;
            case "role": bedroom.items[0].points[0].role = 42; break;
            // Sixteen added points exceed the limit of 15 whatever the item had before.
            case "tooManyPoints": for (int i = 0; i < 16; i++) bedroom.items[0].points.Add(new MapPoint { role = 1 }); break;
            case "levelAboveRoom": bedroom.items[0].lv = 3; break;
            case "builtAfterUnbuilt": dorm.rooms[3].built = true; dorm.rooms[3].lv = 1; break;
            case "dupNode": bedroom.nodes.Add(new MapNode { name = "a" }); bedroom.nodes.Add(new MapNode { name = "a" }); break;
            case "noGate": m.nodes.RemoveAll(n => n.name == "Gate"); break;
            case "noGraduation": m.nodes.RemoveAll(n => n.name == "Graduation"); break;
            case "noFireworks": m.nodes.RemoveAll(n => n.name == "LiHua"); break;
            // Compares the last character of the name, which leaves the points ending in 0, 1 and
            // 2 and so gives the 3 in the message.
            case "fewSpawns": m.nodes.RemoveAll(n => n.name.StartsWith("Spawner/Points/", StringComparison.Ordinal) && n.name[^1] >= '3'); break;
            case "noDoorPoints": bedroom.inPoints.Clear(); break;
            // The first bedroom's centre is at [-117, -8], 18 by 12.
            case "inPointInside": bedroom.inPoints[0] = [0, -5]; break;
            // Offsets count from the room's centre: -8 - 11 = -19, beyond the front edge at -8 - 6
            // = -14. An out point belongs inside the room and an in point outside it, so -13 is
            // the mirrored fault in the case above.
            case "outPointOutside": bedroom.outPoints[0] = [0, -11]; break;
            // Lies at [-112, -15.2], properly outside the front wall but 5 to the side of the
            // centre, so the straight line to the out point meets wall instead of the door gap.
            case "doorCrossesWall": bedroom.inPoints[0] = [5, -7.2f]; break;
            // Spawner nodes are placed relative to the spawner, which stands at z -158: 8 - 158
            // gives the -150 of the message.
            case "spawnOnPillar": Node(m, "Spawner/Points/0").pos = [-7, 8]; break;
            case "spawnWalledIn":
                // Four blocks form a closed ring around spawn point 5 at [60, -158]. The space
                // from x 58 to 62 and z -159.5 to -156 stays free, so the point itself is walkable
                // and only the way to the gate is cut.
                m.people!.blocks.AddRange([Rect(57, -160, 58, -155), Rect(62, -160, 63, -155), Rect(57, -156, 63, -155), Rect(57, -160, 63, -159.5f)]);
                break;
            case "gateInWall": Node(m, "Gate").pos = [-117, -2.2f]; break;
            case "walkSpotInBed":
                var (bed0, bed1) = (bedroom.items[0], bedroom.items[1]);
                // A walk spot is an offset from its own item, so the difference of the two
                // positions puts it at the centre of the second bed.
                bed0.points[0].walk = [bed1.pos[0] - bed0.pos[0], bed1.pos[1] - bed0.pos[1]];
                break;
            case "noGround": m.ground = null; break;
            // The park places stand at x -40, -35, -25, -20 and z 58, the way in reaches them from z 46.
            case "parkWithoutRoads": m.cars = null; break;
            case "roadsWithoutPark": m.nodes.RemoveAll(n => n.name.StartsWith("Spawner/ParkPlaces/", StringComparison.Ordinal)); break;
            // Each car link is a list of points and c[0] is its start. Exact comparison works
            // because these whole numbers have exact float values; if the map's coordinates move,
            // nothing is removed and the case fails.
            case "parkCutOff": m.cars!.@in.RemoveAll(c => c[0][0] == -25 && c[0][1] == 46); break;
            // 216 - 158 keeps the place at z 58 while x shifts from -40 to -41, so the link that
            // ends at the old spot misses it.
            case "parkOffTheWayIn": Node(m, "Spawner/ParkPlaces/0").pos = [-41, 216]; break;
            case "parkFacingAway": Node(m, "Spawner/ParkPlaces/1").face = 180; break;
            // Keeps the place reachable but turns its last leg: the way now runs from [-20, 46] to
            // [-30, 58] and then along x to [-20, 58], across the direction the place faces.
            case "parkEntrySideways": m.cars!.@in.First(c => c[0][0] == -20 && c[0][1] == 46)[0] = [-30, 58]; m.cars.@in.Add([[-20, 46], [-30, 58]]); break;
            case "noWayOut": m.cars!.@out.RemoveAll(c => c[0][0] == -40 && c[0][1] == 58); break;
            // Moves place 2 to x -34, only 1 away from place 1 at -35.
            case "parkOverlap": Node(m, "Spawner/ParkPlaces/2").pos = [-34, 216]; break;
            case "carPointOffGround": m.cars!.@in[2].Add([300, 46]); break;
        }
    }

    static MapNode Node(MapFile m, string name) => m.nodes.First(n => n.name == name);
    static MapRect Rect(float x0, float z0, float x1, float z1) => new() { min = [x0, z0], max = [x1, z1] };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Catches(string fault, string message)
    {
        var m = Map1();
        Mutate(m, fault);
        // No template is passed, since a changed map would differ from it as well. One fault may
        // raise several errors; a single match is enough.
        var errors = MapValidator.Validate(m, GameConfigManager.instance, null);
        Assert.True(errors.Any(e => e.message.Contains(message)), string.Join("\n", errors));
    }

    [Fact]
    public void The_trial_map_needs_no_graduation_spot()
    {
        var m = Map1();
        m.map = (int)MapID.TiYan;
        m.nodes.RemoveAll(n => n.name is "Graduation" or "LiHua");
        var errors = MapValidator.Validate(m, GameConfigManager.instance, null);
        // Looks at the node errors alone, because giving map 1 another map id may upset checks
        // that do not concern this rule.
        Assert.DoesNotContain(errors, e => e.key == "nodes");
    }

    [Fact]
    public void A_reordered_map_no_longer_matches_the_template()
    {
        var m = Map1();
        var canteen = m.buildings.First(b => b.id == 3).rooms[0];
        (canteen.items[1], canteen.items[2]) = (canteen.items[2], canteen.items[1]);
        var errors = MapValidator.Validate(m, GameConfigManager.instance, ShippedTemplate());
        // The key says building 2 although the canteen has id 3, so the number in it is not the
        // building id.
        Assert.Contains(errors, e => e.key.StartsWith("template building 2 room 0", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{\"format\":1,\"buildings\":[{\"id\":1,\"pos\":[1]}]}", "needs [x, z]")]
    [InlineData("{\"format\":2}", "unknown map format 2")]
    [InlineData("{\"format\":1,", "not a valid map file")]
    [InlineData("null", "empty map file")]
    public void A_broken_file_gives_a_clear_message(string json, string message)
    {
        // The second argument only labels the message; the JSON comes from the string and no file
        // is opened. The text null is valid JSON that yields no object, hence its separate
        // message.
        var ex = Assert.Throws<MapFileException>(() => MapFile.Parse(json, "mapX.json"));
        Assert.Contains(message, ex.Message);
        Assert.StartsWith("mapX.json", ex.Message);
    }
}
