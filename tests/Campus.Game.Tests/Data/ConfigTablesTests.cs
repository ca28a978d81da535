/*
 * Checks GameConfigManager with the shipped config tables and with small fixtures. TryLoad asks a
 * reader function for each table path in a fixed order; With builds a reader that serves fixture
 * text for chosen paths and the shipped text for the others, and Load returns a manager filled
 * through it. A failed load leaves IsInit false and a message in LoadError, while the lookup tests
 * run on a loaded manager. IsInit, LoadError, RejectUnknownKeys and the Resolve hooks are static,
 * so their state is not tied to one manager.
 */
using System.Text.RegularExpressions;
using Campus.Engine;

namespace Campus.Game.Tests;

public class ConfigTablesTests : GameTestBase
{
    /// <summary>
    /// Taken once at construction and searched at the end of a test, so it must be the live list
    /// that later log entries go into.
    /// </summary>
    readonly List<(LogLevel level, string text)> _log;

    public ConfigTablesTests() => _log = Logged;

    static string? Shipped(string path) => ConfigText.ReadBesideExecutable(path);

    /// <summary>The shipped tables with some replaced by small fixtures.</summary>
    static Func<string, string?> With(params (string path, string? text)[] overrides)
    {
        // An override with null text still counts as found, so the reader returns null for that
        // path and the loader sees a missing table, not the shipped one.
        var map = overrides.ToDictionary(o => o.path, o => o.text);
        return path => map.TryGetValue(path, out var t) ? t : Shipped(path);
    }

    static GameConfigManager Load(params (string path, string? text)[] overrides)
    {
        var m = new GameConfigManager();
        // Fails here with LoadError as the message, so a faulty fixture is not mistaken for a
        // wrong lookup later.
        Assert.True(m.TryLoad(With(overrides)), GameConfigManager.LoadError);
        return m;
    }

    [Fact]
    public void Every_shipped_table_loads_with_known_keys_only()
    {
        // Strict mode turns an undeclared key into a load error, so a misspelt column in a shipped
        // table cannot go unnoticed.
        GameConfigManager.RejectUnknownKeys = true;
        var m = new GameConfigManager();
        var read = new List<string>();

        // The reader notes the paths it is asked for; comparing them with TablePaths afterwards
        // checks the order as well as the presence of the reads.
        Assert.True(m.TryLoad(p => { read.Add(p); return Shipped(p); }), GameConfigManager.LoadError);

        Assert.Equal(GameConfigManager.TablePaths, read);
        Assert.True(GameConfigManager.IsInit);
        Assert.Null(GameConfigManager.LoadError);
        // The fixed number catches a table that drops out of TablePaths, which the comparison
        // above would not show. Adding a table means raising it.
        Assert.Equal(28, GameConfigManager.TablePaths.Count);
        foreach (var path in GameConfigManager.TablePaths)
            Assert.True(Shipped(path) is not null, path + " is not shipped");
        Assert.Contains(_log, l => l.text == "config init finish");
        foreach (MapID map in new[] { MapID.QingBei, MapID.ChuShi, MapID.JiXie, MapID.TiYan })
        {
            Assert.NotEmpty(m.ScheduleOf(map));
            Assert.True(m.MapConfig.ContainsKey(map));
            Assert.True(m.MapTaskConfig.ContainsKey(map));
        }
        // The guide list holds one event with the same id as the seventh event row, but as a
        // separate object. This is why the event table needs at least seven rows.
        Assert.Equal(m.AnBaoEventConfigList[6].id, Assert.Single(m.GuideAnBaoEventConfigList).id);
        Assert.NotSame(m.AnBaoEventConfigList[6], m.GuideAnBaoEventConfigList[0]);
    }

    [Fact]
    public void Every_text_key_in_the_shipped_tables_has_all_five_languages()
    {
        var m = Load();
        var texts = m.TextConfigs.ToDictionary(t => t.id);
        var missing = new List<string>();
        foreach (var path in GameConfigManager.TablePaths)
        {
            // Searches the raw text and not the parsed records, so keys in columns that the
            // records ignore are checked too. The quotes in the pattern limit it to strings that
            // are a text key from end to end.
            foreach (Match k in Regex.Matches(Shipped(path)!, "\"text_(\\d+)\""))
            {
                int id = int.Parse(k.Groups[1].Value);
                // Misses are collected and asserted once at the end, so a single run lists them
                // all.
                if (!texts.TryGetValue(id, out var t))
                    missing.Add($"{path}: text_{id} has no row");
                else if (new[] { t.cn, t.en, t.kr, t.jp, t.tw }.Any(string.IsNullOrWhiteSpace))
                    missing.Add($"{path}: text_{id} lacks a language");
            }
        }
        Assert.Empty(missing);
    }

    /// <summary>
    /// Row numbers in messages count from 1, and a duplicate names its own row and the first user:
    /// id 1 in rows 1 and 3 reports both. Ids that belong to an enum also show the name, as in 3
    /// (Canteen). A null text means that the table is missing, and the last case is valid JSON that
    /// is merely too short.
    /// </summary>
    public static TheoryData<string, string, string[]> Broken => new()
    {
        // table, text, what the message must name
        { "Config/roomConfig", "[\n{\"id\": 1, \"type\": 1},\n{\"id\": 2, \"type\": 2},\n{\"id\": 1, \"type\": 6}\n]",
            ["\"Config/roomConfig\"", "row 3", "duplicate key 1", "row 1"] },
        { "Config/buildingConfig", "[\n{\"id\": 3, \"roomIds\": [6]},\n{\"id\": 3, \"roomIds\": [6]}\n]",
            ["\"Config/buildingConfig\"", "row 2", "duplicate key 3 (Canteen)"] },
        { "Config/schedule", "[\n{\"id\": 1, \"schedule\": [{\"id\": 4}, {\"id\": 5}, {\"id\": 4}]}\n]",
            ["\"Config/schedule\"", "row 1", "schedule entry 3", "duplicate id 4 (ChiFan)"] },
        { "Config/itemConfig", "[\n{\"id\": 1001,, \"name\": \"x\"}\n]", ["\"Config/itemConfig\"", "not valid JSON"] },
        { "Config/itemConfig", "{\"id\": 1001}", ["\"Config/itemConfig\"", "expected a JSON array"] },
        { "Config/itemConfig", "[\n{\"id\": 1001},\n7\n]", ["\"Config/itemConfig\"", "row 2", "expected a JSON object"] },
        { "Config/itemConfig", "[\n{\"id\": 1001},\n{\"id\": \"1002\"}\n]", ["\"Config/itemConfig\"", "row 2", "id", "\"1002\""] },
        { "Config/itemConfig", "[\n{\"id\": 1001, \"datachangearray\": [{\"level\": 1.5}]}\n]", ["\"Config/itemConfig\"", "row 1", "level"] },
        { "Config/itemConfig", "[\n{\"id\": 1001},\n{\"id\": 1002, \"name\": \"a\", \"name\": \"b\"}\n]", ["\"Config/itemConfig\"", "row 2", "Duplicate property 'name'"] },
        { "Config/roleConfig", null!, ["\"Config/roleConfig\"", "resource not found"] },
        { "Config/anBaoEventConfig", "[\n{\"id\": 1},\n{\"id\": 2}\n]", ["\"Config/anBaoEventConfig\"", "at least 7 rows", "has 2"] },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_bad_table_stops_loading_and_names_the_table_and_row(string table, string text, string[] named)
    {
        var m = new GameConfigManager();

        // TryLoad reports a bad table through its return value and LoadError; it does not throw.
        Assert.False(m.TryLoad(With((table, text))));

        Assert.False(GameConfigManager.IsInit);
        var error = GameConfigManager.LoadError;
        Assert.NotNull(error);
        foreach (var part in named)
            Assert.True(error.Contains(part), error);
        // The log must carry the same message word for word, at error level.
        Assert.Contains(_log, l => l.level == LogLevel.Error && l.text == error);
        // Tables before the broken one stay loaded, later ones stay empty.
        Assert.NotEmpty(m.ActionConfig);
        Assert.Empty(m.ShopItemConfigs);
    }

    /// <summary>
    /// Values are read leniently: 4.0 serves as id 4, and null becomes an empty string or list.
    /// Names are not: ROOMIDS is an unknown key, so roomIds of that row stays empty. Unknown keys
    /// are skipped unless RejectUnknownKeys is set.
    /// </summary>
    [Fact]
    public void Rows_read_leniently_but_keys_are_exact()
    {
        const string rows = "[\n{\"id\": 4.0, \"cost\": 3, \"roomIds\": null, \"name\": null, \"Extra\": 1},\n{\"id\": 5, \"ROOMIDS\": [1]}\n]";
        var m = Load(("Config/buildingConfig", rows));

        var b4 = m.BuildingConfig[BuildingID.Teaching];
        Assert.Equal(3f, b4.cost);
        Assert.Equal("", b4.name);
        Assert.Empty(b4.roomIds);
        Assert.Empty(m.BuildingConfig[BuildingID.Shop].roomIds); // key case matters
        Assert.Equal([BuildingID.Teaching, BuildingID.Shop], m.BuildingConfig.Keys);

        // The same rows that loaded above must now fail, and the message must name the unknown
        // key.
        GameConfigManager.RejectUnknownKeys = true;
        Assert.False(new GameConfigManager().TryLoad(With(("Config/buildingConfig", rows))));
        Assert.Contains("Extra", GameConfigManager.LoadError);
    }

    /// <summary>
    /// A null inside a list, or in place of a nested object, becomes a record with default values.
    /// Code can then read events[0].targetItemId or properties.canBuild without a null check.
    /// </summary>
    [Fact]
    public void Nested_nulls_become_empty_records()
    {
        var m = Load(("Config/eventConfig", "[\n{\"roomId\": 6, \"events\": [null, {\"targetItemId\": 1031}]}\n]"),
            ("Config/BuilderConfig", "[\n{\"id\": 1, \"properties\": null, \"cost\": {\"type\": 3}}\n]"));

        var e = m.EventConfig[RoomID.CanteenRoom];
        Assert.False(e.isHaveIdle);
        Assert.Equal(0, e.events[0].targetItemId);
        Assert.Equal(1031, e.events[1].targetItemId);
        Assert.Empty(m.BuilderConfigDic[1].properties.canBuild);
        Assert.Equal(3, m.BuilderConfigDic[1].cost.type);
    }

    // Items of one room: 1031 table, 1027 stove and 1032 stool lengthen the table's use, 1030 does not.
    const string Items = """
        [
        {"id": 1031, "datachangearray": [{"level": 1, "time": 6}, {"level": 2, "time": 7}]},
        {"id": 1027, "interactID": [1031], "datachangearray": [{"level": 1, "time": 1}, {"level": 2, "time": 2}, {"level": 3, "time": 3}]},
        {"id": 1032, "interactID": [1031], "datachangearray": [{"level": 1, "time": 0.5}]},
        {"id": 1030, "interactID": [1033], "datachangearray": [{"level": 1, "time": 9}]},
        {"id": 1064, "interactID": [1031], "datachangearray": []}
        ]
        """;

    /// <summary>
    /// The time is the item's own level row plus the level row of each bought neighbour whose
    /// interactID lists the item. Item 1031 at level 1 takes 6; 1027 at level 2 adds 2 and 1032
    /// adds 0.5, which gives 8.5. Past the last row the last one counts, so 1027 at level 9 adds 3
    /// to 7 for 10. A neighbour at level 0 adds nothing, while the asked item at level 0 still uses
    /// its first row.
    /// </summary>
    public static TheoryData<string, int, int, (int id, int lv)[], float> CheckTimes => new()
    {
        { "own level 1", 1031, 1, [], 6f },
        { "own level 2", 1031, 2, [], 7f },
        { "level past the last row takes the last", 1031, 5, [], 7f },
        { "level 0 takes the first row", 1031, 0, [], 6f },
        { "bought neighbour adds its level time", 1031, 1, [(1027, 2), (1032, 1)], 8.5f },
        { "neighbour at level 0 adds nothing", 1031, 1, [(1027, 0)], 6f },
        { "neighbour past its rows adds its last", 1031, 2, [(1027, 9)], 10f },
        { "neighbour not listing the item adds nothing", 1031, 1, [(1030, 1), (1031, 2)], 6f },
        { "neighbour without rows or config adds nothing", 1031, 1, [(1064, 1), (4242, 1)], 6f },
        { "unknown item", 4242, 1, [(1027, 1)], 0f },
        { "item without level rows", 1064, 1, [], 0f },
    };

    [Theory]
    [MemberData(nameof(CheckTimes))]
    public void GetItemCheckTime_sums_own_and_lengthening_neighbours(string _, int id, int lv, (int id, int lv)[] others, float expected)
    {
        var m = Load(("Config/itemConfig", Items));

        var item = new ItemData { id = id, Lv = lv };
        var room = new RoomData();
        // The asked item is in the room's list as well; it adds nothing extra, since no fixture
        // item lists itself in interactID.
        room.items.Add(item);
        foreach (var (oid, olv) in others)
            room.items.Add(new ItemData { id = oid, Lv = olv });

        Assert.Equal(expected, m.GetItemCheckTime(item, room, lv));
    }

    /// <summary>
    /// The level comes from the argument: the stored level 1 would give 6, the asked level 2 gives
    /// 7. This lets a caller learn the time at another level without changing the item.
    /// </summary>
    [Fact]
    public void GetItemCheckTime_on_records_reads_the_asked_level_not_the_stored_one()
    {
        var m = Load(("Config/itemConfig", Items));
        var item = new ItemData { id = 1031, Lv = 1 };
        var room = new RoomData();
        room.items.Add(item);

        Assert.Equal(7f, m.GetItemCheckTime(item, room, 2));
    }

    /// <summary>
    /// Building 4 has two rooms, so a lookup that names no room has to choose between them;
    /// building 6 has none.
    /// </summary>
    const string Buildings = """
        [
        {"id": 1, "roomIds": [1]},
        {"id": 4, "roomIds": [7, 12]},
        {"id": 5, "roomIds": [13]},
        {"id": 6, "roomIds": []}
        ]
        """;

    /// <summary>
    /// Rooms 12 and 13 have types 8 and 9, so a lookup that confuses room id with room type gives a
    /// wrong entry.
    /// </summary>
    const string Rooms = """
        [
        {"id": 1, "type": 1},
        {"id": 7, "type": 7},
        {"id": 12, "type": 8},
        {"id": 13, "type": 9}
        ]
        """;

    /// <summary>
    /// Type 7 is listed by two entries of map 1, so their order decides between ids 5 and 9. The 12
    /// in the last list is a room type and does not match room 12, whose type is 8.
    /// </summary>
    const string Schedule = """
        [
        {"id": 1, "schedule": [{"id": 5, "name": "lessons", "impactRoomTypes": [7]}, {"id": 0, "impactRoomTypes": [8]}, {"id": 2, "impactRoomTypes": [1]}, {"id": 9, "impactRoomTypes": [7, 12]}]},
        {"id": 2, "schedule": [{"id": 9, "impactRoomTypes": [7]}]}
        ]
        """;

    /// <summary>
    /// Room 0 means that no room was named, so the building's first room decides. Building 4 starts
    /// with room 7 of type 7, and the first entry that lists 7 has id 5. Choosing among several
    /// rooms logs a warning, and so does a building with none, while an unknown building or room
    /// gives the empty entry without one.
    /// </summary>
    public static TheoryData<MapID, int, int, int, string, bool> Schedules => new()
    {
        // map, building, room, expected entry id, expected name, warning logged
        { MapID.QingBei, 1, 0, 2, "", false },
        { MapID.QingBei, 4, 0, 5, "lessons", true },    // two rooms: the first decides; earlier entry wins
        { MapID.QingBei, 4, 12, 0, "", false },
        { MapID.QingBei, 5, 0, 0, "", false },          // type 9 listed nowhere: the empty entry
        { MapID.ChuShi, 4, 7, 9, "", false },
        { MapID.JiXie, 4, 7, 0, "", false },            // map without a timetable
        { MapID.QingBei, 6, 0, 0, "", true },           // building without rooms
        { MapID.QingBei, 77, 0, 0, "", false },         // unknown building
        { MapID.QingBei, 1, 99, 0, "", false },         // unknown room
    };

    [Theory]
    [MemberData(nameof(Schedules))]
    public void GetScheduleByBuildingId_finds_the_first_entry_listing_the_room_type(
        MapID map, int building, int room, int expectedId, string expectedName, bool warned)
    {
        var m = Load(("Config/buildingConfig", Buildings), ("Config/roomConfig", Rooms), ("Config/schedule", Schedule));

        var entry = m.GetScheduleByBuildingId(map, building, room);

        Assert.Equal(expectedId, entry.id);
        Assert.Equal(expectedName, entry.name);
        // Even the empty entry carries a list, so callers can loop over it without a null check.
        Assert.NotNull(entry.impactRoomTypes);
        // Compared in both directions, so a warning that should not be there fails the case as
        // well.
        Assert.Equal(warned, _log.Any(l => l.level == LogLevel.Warning && l.text.StartsWith("建筑包含多个room: " + building)));
    }

    /// <summary>
    /// Role 5 names building 8 twice but must come back once. Matches keep the row order of the
    /// table, no match gives an empty result, and an unknown room id gives type 0.
    /// </summary>
    [Fact]
    public void Role_and_room_type_lookups()
    {
        const string roles = """
            [
            {"id": 5, "targetBuildIds": [8, 12, 8]},
            {"id": 7, "targetBuildIds": [3]},
            {"id": 9, "targetBuildIds": [3, 8]}
            ]
            """;
        var m = Load(("Config/roleConfig", roles), ("Config/roomConfig", Rooms));

        Assert.Equal([5, 9], m.GetRoleConfigByBuildingID(8).Select(r => r.id));
        Assert.Equal([7, 9], m.GetRoleConfigByBuildingID(3).Select(r => r.id));
        Assert.Empty(m.GetRoleConfigByBuildingID(42));
        Assert.Equal((int)RoomType.CeSuo, m.GetRoomType(12));
        Assert.Equal(0, m.GetRoomType(99));
    }

    /// <summary>
    /// The factor is the buff's value for a TimeBuff and 1 for other buffs or none. A value of zero
    /// also counts as 1, which matters because the item time is divided by the factor.
    /// </summary>
    public static TheoryData<string, bool, SpecialAwardType, float, float> Buffs => new()
    {
        { "no buff", false, SpecialAwardType.Default, 0f, 1f },
        { "time buff", true, SpecialAwardType.TimeBuff, 2f, 2f },
        { "money buff is not a time buff", true, SpecialAwardType.MoneyBuff, 2f, 1f },
        { "time buff of zero is ignored", true, SpecialAwardType.TimeBuff, 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(Buffs))]
    public void TimeAddition_and_use_time_of_a_registered_item(string _, bool buffed, SpecialAwardType type, float value, float factor)
    {
        var m = Load(("Config/itemConfig", Items));
        uint room = Global.GetRoomUid(BuildingID.Canteen, 0, 2);
        uint item = Global.GetItemUid(room, 3);
        var asked = new List<uint>();
        // Fills in the buff for whatever uid it gets but returns true for one room; that return
        // value, not the filled-in buff, decides whether the buff counts.
        GameConfigManager.ResolveRoomBuff = (uint uid, out bool b, out SpecialAwardType t, out float v) =>
        {
            asked.Add(uid);
            (b, t, v) = (buffed, type, value);
            return uid == room;
        };
        // Describes item 1031 at level 2 beside 1027 at level 1, so the time before the buff is 7
        // + 1 = 8.
        GameConfigManager.ResolveItem = (uint uid, out int id, out int lv, out IEnumerable<(int id, int lv)> others) =>
        {
            (id, lv, others) = (1031, 2, [(1027, 1)]);
            return uid == item;
        };
        try
        {
            Assert.Equal(factor, m.TimeAddition(item));
            Assert.Equal(room, asked[^1]);                      // asked with the item part cleared
            // The buff divides the summed time: 8 at factor 1, 4 at factor 2.
            Assert.Equal(8f / factor, m.GetItemCheckTime(item));
            // A building uid has no room part, so there is no buff to apply and the factor is 1.
            Assert.Equal(1f, m.TimeAddition(Global.GetBuildingUid(BuildingID.Canteen, 0)));
            Assert.Equal(1f, m.TimeAddition(Global.GetRoomUid(BuildingID.Canteen, 1, 0)));  // not registered
            // The resolver returns false for this uid, so the time is 0 although it has filled in
            // an id and level.
            Assert.Equal(0f, m.GetItemCheckTime(Global.GetItemUid(room, 4)));
        }
        finally
        {
            // The hooks are static; clearing them in the finally block keeps this test's room and
            // item out of later tests, even after a failed assertion.
            GameConfigManager.ResolveRoomBuff = null;
            GameConfigManager.ResolveItem = null;
        }
    }

    [Fact]
    public void The_singleton_loads_through_the_host_resources_and_keeps_a_load_error()
    {
        // Placed in the resource store before the first use of instance, because that access does
        // the loading.
        Resources.Store.SetText("Config/tipsConfig", "[\n{\"id\": 0},\n{\"id\": 0}\n]");

        var m = GameConfigManager.instance;

        Assert.False(GameConfigManager.IsInit);
        Assert.Equal("config table \"Config/tipsConfig\", row 2: duplicate key 0, already used by row 1", GameConfigManager.LoadError);
        // Room rows are read before the broken table and stay; the event and text tables come
        // after it and are still empty.
        Assert.NotEmpty(m.RoomConfig);
        Assert.Empty(m.EventConfig);
        Assert.Empty(m.TextConfigs);

        // Drops the failed instance and its static error, so the next access loads again; with the
        // broken text removed first, that load succeeds.
        SingletonRegistry.ResetAllForTests();
        Assert.Null(GameConfigManager.LoadError);
        Resources.Store.RemoveText("Config/tipsConfig");
        Assert.NotEmpty(GameConfigManager.instance.TextConfigs);
        Assert.True(GameConfigManager.IsInit);
    }

    [Fact]
    public void Timetable_and_tasks_follow_the_current_map()
    {
        var m = Load(("Config/buildingConfig", Buildings), ("Config/roomConfig", Rooms), ("Config/schedule", Schedule),
            ("Config/taskConfig", "[\n{\"id\": 2, \"tasks\": [{\"id\": 7, \"taskType\": 3}]}\n]"));

        // Switching the map needs no reload: ActivitySchedule, TaskConfig and the lookup without a
        // map argument pick their rows by curMapID when they are asked.
        Global.curMapID = MapID.ChuShi;
        Assert.Equal([TimeManager.ScheduleType.ZiYouHuoDong], m.ActivitySchedule.Keys);
        Assert.Equal(9, m.GetScheduleByBuildingId(4, 7).id);
        Assert.Equal(3, m.TaskConfig[7].taskType);

        Global.curMapID = MapID.JiXie;
        // A map without rows gives empty collections and no exception, and an error with the map
        // number goes to the log.
        Assert.Empty(m.ActivitySchedule);
        Assert.Empty(m.TaskConfig);
        Assert.Contains(_log, l => l.level == LogLevel.Error && l.text.Contains("地图 3"));
    }
}
