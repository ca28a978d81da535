/*
 * Supplies the fixture for the manager tests. The constructor installs a manual clock and an
 * in-memory store, resets the manager and redirects ConfigText.Reader to the fixture's tables and
 * template. The manager is loaded when Gdm is first touched, so tables and saves must be in place
 * before that; LoadMaps does the storing and the touching in one call. Dispose puts the shared
 * reader back, since it would otherwise leak into other tests.
 */
using Campus.Engine;
using QJ.Data;

namespace Campus.Game.Tests;

/// <summary>
/// A clean run with an in-memory save store, small config tables and a template built in code.
/// Tests fill <see cref="Tables"/>, <see cref="Template"/> and the stored save, then touch <see cref="Gdm"/>.
/// </summary>
public abstract class GameDataManagerTestBase : GameTestBase
{
    protected readonly MemoryStoreMedium Medium = new("save");
    protected readonly SaveStore Store;
    /// <summary>
    /// A fixed clock keeps time-away results exact and independent of the machine.
    /// </summary>
    protected readonly ManualDeviceClock Clock = new(new DateTime(2026, 12, 26, 8, 0, 0, DateTimeKind.Utc), TimeSpan.FromHours(8));
    /// <summary>
    /// The initializer runs before the constructors, and C# lets it call only static methods, so
    /// DefaultTables must stay static.
    /// </summary>
    protected readonly Dictionary<string, string> Tables = DefaultTables();
    protected SaveData Template = SaveFixtures.Template(3);
    readonly Func<string, string?> _oldReader;

    protected GameDataManagerTestBase()
    {
        Host.Time.Device = Clock;
        Store = new SaveStore(Medium);
        Storage.Install(Host, SettingsStore.InMemory(), Store);
        GameDataManager.ResetForTests();
        Global.curMapID = MapID.QingBei;
        _oldReader = ConfigText.Reader;
        // Tables and Template are read at each call, not captured here, so a test may replace them
        // until the manager reads them. A path without an entry yields an empty JSON array.
        ConfigText.Reader = path => path == GameDataManager.TEMPLATE_PATH
            ? SaveDataJson.Serialize(Template)
            : Tables.TryGetValue(path, out var t) ? t : "[]";
    }

    protected static GameDataManager Gdm => GameDataManager.instance;

    /// <summary>Puts a save text in the store before the manager loads.</summary>
    protected void Stored(SaveData save) => Store.Write(GameDataManager.SAVE_KEY, SaveDataJson.Serialize(save));

    protected SaveData StoredSave()
    {
        // Parses the stored text into a new object, so it shows what was persisted and not the
        // manager's live data. A parse error becomes the assertion message.
        Assert.True(SaveDataJson.TryDeserialize(Store.Read(GameDataManager.SAVE_KEY), out var s, out string err), err);
        return s!;
    }

    public override void Dispose()
    {
        ConfigText.Reader = _oldReader;
        // Drops the loaded manager so that the next test starts with its own save and tables.
        GameDataManager.ResetForTests();
        base.Dispose();
    }

    /// <summary>Level row k (1..levels) of a test item: price p × (1, 2, 3, 4.5), one gain.</summary>
    protected static string Item(int id, float price, int prop, float gain, string interact = "[]", string points = "[{\"RoleId\":1}]", int levels = 4)
    {
        var rows = new List<string>();
        // Has four factors, so levels may not exceed 4. Item(1010, 1, 4, 2) at level 2 gives gain
        // 4, cost 20 and price 2.
        float[] mul = { 1, 2, 3, 4.5f };
        for (int k = 1; k <= levels; k++)
            rows.Add($"{{\"level\":{k},\"valueIds\":[{prop}],\"values\":[{gain * k}],\"cost\":{10 * k},\"time\":5,\"price\":{price * mul[k - 1]}}}");
        return $"{{\"id\":{id},\"interactID\":{interact},\"points\":{points},\"datachangearray\":[{string.Join(",", rows)}]}}";
    }

    /// <summary>
    /// Rows are chosen for the query tests: role 4 is not recruited and so costs no wage despite
    /// its hourCost of 5, and role 5 lists building 99, which the test maps lack, before 4.
    /// </summary>
    static Dictionary<string, string> DefaultTables()
    {
        var items = new List<string>
        {
            Item(1001, 2, 3, 5),
            Item(1009, 0, 4, 1, points: "[{\"RoleId\":5}]"),
            Item(1010, 1, 4, 2),
            Item(1019, 0, 2, 1),
            Item(1031, 4, 1, 10),
            Item(1032, 4, 1, 5, interact: "[1031]"),
            Item(1033, 4, -1, 0),
            Item(1034, 0, -1, 0),
        };
        return new Dictionary<string, string>
        {
            ["Config/itemConfig"] = "[" + string.Join(",", items) + "]",
            ["Config/roleConfig"] = "[{\"id\":3,\"isNeedZhaoMu\":true,\"hourCost\":2,\"targetBuildIds\":[3],\"targetItemIds\":[1031]},"
                                    + "{\"id\":4,\"isNeedZhaoMu\":false,\"hourCost\":5,\"targetBuildIds\":[2],\"targetItemIds\":[1001]},"
                                    + "{\"id\":5,\"isNeedZhaoMu\":true,\"hourCost\":3,\"targetBuildIds\":[99,4],\"targetItemIds\":[1009]}]",
            ["Config/BuilderConfig"] = Builders(withAdBuilder: true),
            ["Config/customerConfig"] = "[{\"id\":1},{\"id\":2},{\"id\":3}]",
            ["Config/anBaoEventConfig"] = "[{\"id\":1},{\"id\":2},{\"id\":3},{\"id\":4},{\"id\":5},{\"id\":6},{\"id\":7}]",
        };
    }

    /// <summary>
    /// The fifth row, with cost type 3, is the ad builder; leaving it out changes what unlocking
    /// builder 4 does.
    /// </summary>
    protected static string Builders(bool withAdBuilder)
    {
        var rows = new List<string>
        {
            "{\"id\":1,\"action\":\"a1\",\"skill\":0.1,\"properties\":{\"time\":0},\"cost\":{\"type\":0}}",
            "{\"id\":2,\"action\":\"a2\",\"skill\":0.15,\"properties\":{\"time\":60},\"cost\":{\"type\":1,\"num\":60}}",
            "{\"id\":3,\"action\":\"a3\",\"skill\":0.2,\"properties\":{\"time\":120},\"cost\":{\"type\":1,\"num\":180}}",
            "{\"id\":4,\"action\":\"a4\",\"skill\":0.25,\"properties\":{\"time\":180},\"cost\":{\"type\":2,\"num\":1.99}}",
        };
        if (withAdBuilder) rows.Add("{\"id\":5,\"action\":\"a5\",\"skill\":0.2,\"properties\":{\"time\":300},\"cost\":{\"type\":3}}");
        return "[" + string.Join(",", rows) + "]";
    }

    /// <summary>A small map 1 for query and income tests: buildings in the given order, each with rooms of items.</summary>
    protected static MapData SmallMap(int id, params BuildingData[] buildings)
    {
        // Map 1 starts unlocked and other ids locked; a test that needs another map open sets
        // isUnLocked before loading.
        var m = new MapData { id = id, money = 0, isUnLocked = id == 1 ? 1 : 0, graduationNum = 0, doubleIncomeTime = 0, offLineHour = -1 };
        m.buildings.AddRange(buildings);
        return m;
    }

    protected static BuildingData Building(int id, int isBuilt, params RoomData[] rooms)
    {
        var b = new BuildingData { id = id, isBuilt = isBuilt };
        b.rooms.AddRange(rooms);
        return b;
    }

    protected static RoomData Room(int id, int isBuilt, params (int id, int lv)[] items)
    {
        // isBuilt may be 1, 0 or -1 for unknown. The room's level is 1 for a built room and 0
        // otherwise.
        var r = new RoomData { id = id, isBuilt = isBuilt, Lv = isBuilt == 1 ? 1 : 0 };
        foreach (var (iid, lv) in items) r.items.Add(new ItemData { id = iid, Lv = lv });
        return r;
    }

    /// <summary>Loads a save whose maps are these (the template gets the same shape, unbuilt).</summary>
    protected GameDataManager LoadMaps(params MapData[] maps)
    {
        // Money, diamonds and guide step differ from the template's below, so a value taken from
        // the wrong source shows.
        var s = new SaveData { money = 1000, diamond = 10, guideStepId = 5, offLineHour = -100 };
        s.maps.AddRange(maps);
        s.BuilderData[1] = new BuilderData { id = 1, isUnlock = true };
        // The maps go through JSON, so the manager holds its own objects. Changing the arguments
        // after this call has no effect; tests fetch live records from the returned manager.
        Stored(s);
        Template = new SaveData { money = 1500, diamond = 50, guideStepId = 1, offLineHour = -100 };
        // Each map is copied through JSON so that the template shares no objects with the save.
        // The copy keeps the build states and levels as passed.
        foreach (var m in maps) Template.maps.Add(SaveDataJson.Deserialize<MapData>(SaveDataJson.Serialize(m))!);
        return Gdm;
    }
}
