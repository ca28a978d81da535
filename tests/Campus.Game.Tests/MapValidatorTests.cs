using Campus.Game.World;
using Objects;

namespace Campus.Game.Tests;

/// <summary>The validator over every shipped map, and the faults it must catch.</summary>
public class MapValidatorTests : CampusTestBase
{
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
        foreach (int n in maps) errors.AddRange(MapValidator.Validate(MapFile.Load(MapFile.PathOf(n)), GameConfigManager.instance, ShippedTemplate()));
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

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
    };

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
            case "tooManyPoints": for (int i = 0; i < 16; i++) bedroom.items[0].points.Add(new MapPoint { role = 1 }); break;
            case "levelAboveRoom": bedroom.items[0].lv = 3; break;
            case "builtAfterUnbuilt": dorm.rooms[3].built = true; dorm.rooms[3].lv = 1; break;
            case "dupNode": bedroom.nodes.Add(new MapNode { name = "a" }); bedroom.nodes.Add(new MapNode { name = "a" }); break;
        }
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void Catches(string fault, string message)
    {
        var m = Map1();
        Mutate(m, fault);
        var errors = MapValidator.Validate(m, GameConfigManager.instance, null);
        Assert.Contains(errors, e => e.message.Contains(message));
    }

    [Fact]
    public void A_reordered_map_no_longer_matches_the_template()
    {
        var m = Map1();
        var canteen = m.buildings.First(b => b.id == 3).rooms[0];
        (canteen.items[1], canteen.items[2]) = (canteen.items[2], canteen.items[1]);
        var errors = MapValidator.Validate(m, GameConfigManager.instance, ShippedTemplate());
        Assert.Contains(errors, e => e.key.StartsWith("template building 2 room 0", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{\"format\":1,\"buildings\":[{\"id\":1,\"pos\":[1]}]}", "needs [x, z]")]
    [InlineData("{\"format\":2}", "unknown map format 2")]
    [InlineData("{\"format\":1,", "not a valid map file")]
    [InlineData("null", "empty map file")]
    public void A_broken_file_gives_a_clear_message(string json, string message)
    {
        var ex = Assert.Throws<MapFileException>(() => MapFile.Parse(json, "mapX.json"));
        Assert.Contains(message, ex.Message);
        Assert.StartsWith("mapX.json", ex.Message);
    }
}
