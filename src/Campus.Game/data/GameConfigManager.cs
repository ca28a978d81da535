using Campus.Engine;

namespace QJ.Data;

/// <summary>
/// The design tables, loaded together on first use and read-only afterwards. Keyed tables iterate in
/// file order. A table that fails to load stops loading there: the error names the table and the row,
/// is logged, and stays readable in <see cref="LoadError"/> for the loading screen.
/// </summary>
public class GameConfigManager : SingletonBase<GameConfigManager>
{
    /// <summary>True once every table has loaded.</summary>
    public static bool IsInit { get; set; }

    /// <summary>Why loading stopped (table, row, reason); null while nothing failed.</summary>
    public static string? LoadError { get; private set; }

    readonly string actionFile = "Config/actionConfig";
    readonly string meshFile = "Config/meshConfig";
    readonly string roomFile = "Config/roomConfig";
    readonly string itemFile = "Config/itemConfig";
    readonly string buildingFile = "Config/buildingConfig";
    readonly string scheduleFile = "Config/schedule";
    readonly string roleFile = "Config/roleConfig";
    readonly string mapFile = "Config/mapConfig";
    readonly string taskFile = "Config/taskConfig";
    readonly string guideFile = "Config/guideConfig";
    readonly string tipsFile = "Config/tipsConfig";
    readonly string eventFile = "Config/eventConfig";
    readonly string studentActivityFile = "Config/studentActivities";
    readonly string cardFile = "Config/cardConfig";
    readonly string cardBoxFile = "Config/cardBoxConfig";
    readonly string TeQuanConfigFile = "Config/tequanconfig";
    readonly string BuilderConfigFile = "Config/BuilderConfig";
    readonly string sevenLoginFile = "Config/sevenLoginConfig";
    readonly string goodSpecialConfigFile = "Config/goodSpecialConfig";
    readonly string badSpecialConfigFile = "Config/badSpecialConfig";
    readonly string dialogBubbleConfigFile = "Config/dialogBubbleConfig";
    readonly string textFile = "Config/textConfig";
    readonly string customerFile = "Config/customerConfig";
    readonly string anBaoRoleFile = "Config/anBaoRoleConfig";
    readonly string anBaoEventFile = "Config/anBaoEventConfig";
    readonly string TiYanRoomConfig = "Config/TiYanRoomProperty";
    readonly string starPrivilegeFile = "Config/starPrivilegeConfig";
    readonly string shopConfigFile = "Config/shopConfig";

    /// <summary>Every table path, in load order.</summary>
    public static readonly IReadOnlyList<string> TablePaths =
    [
        "Config/actionConfig", "Config/meshConfig", "Config/roomConfig", "Config/itemConfig", "Config/buildingConfig",
        "Config/schedule", "Config/roleConfig", "Config/mapConfig", "Config/taskConfig", "Config/guideConfig",
        "Config/tipsConfig", "Config/eventConfig", "Config/studentActivities", "Config/cardConfig", "Config/cardBoxConfig",
        "Config/tequanconfig", "Config/BuilderConfig", "Config/sevenLoginConfig", "Config/goodSpecialConfig",
        "Config/badSpecialConfig", "Config/dialogBubbleConfig", "Config/textConfig", "Config/customerConfig",
        "Config/anBaoRoleConfig", "Config/anBaoEventConfig", "Config/TiYanRoomProperty", "Config/starPrivilegeConfig",
        "Config/shopConfig",
    ];

    // Row lists in file order. Tables that are never loaded (a failure before them) stay empty.
    List<ActionConfig> m_actionConfig = [];
    List<MeshNameConfig> m_meshConfig = [];
    List<RoomConfig> m_roomConfig = [];
    List<ItemConfig> m_itemConfig = [];
    List<BuildingConfig> m_buildingConfig = [];
    List<MapSchedule> m_mapSchedule = [];
    List<RoleConfig> m_roleConfig = [];
    List<MapConfig> m_mapConfig = [];
    List<MapTaskConfig> m_mapTaskConfig = [];
    List<GuideConfig> m_guideConfig = [];
    List<TipsConfig> m_tipsConfig = [];
    List<EventConfig> m_eventConfig = [];
    List<RoomCondition> m_studentActivity = [];
    List<CardConfig> m_cardConfig = [];
    List<CardBoxConfig> m_cardBoxConfig = [];
    List<TeQuanItemConfig> TeQuanConfigList = [];
    List<AnBaoRoleConfig> m_anBaoRoleConfigs = [];
    List<TiYanRoomProperty> TiYanRoomPropertyList = [];

    static readonly IReadOnlyDictionary<TimeManager.ScheduleType, ActivitySchedule> NoSchedule =
        new Dictionary<TimeManager.ScheduleType, ActivitySchedule>();
    static readonly IReadOnlyDictionary<int, TaskConfig> NoTasks = new Dictionary<int, TaskConfig>();

    public IReadOnlyDictionary<int, ActionConfig> ActionConfig { get; private set; } = Empty<int, ActionConfig>();
    public IReadOnlyDictionary<int, MeshNameConfig> MeshConfig { get; private set; } = Empty<int, MeshNameConfig>();
    public IReadOnlyDictionary<int, RoomConfig> RoomConfig { get; private set; } = Empty<int, RoomConfig>();
    public IReadOnlyDictionary<int, ItemConfig> ItemConfig { get; private set; } = Empty<int, ItemConfig>();
    public IReadOnlyDictionary<BuildingID, BuildingConfig> BuildingConfig { get; private set; } = Empty<BuildingID, BuildingConfig>();
    public IReadOnlyDictionary<MapID, IReadOnlyDictionary<TimeManager.ScheduleType, ActivitySchedule>> MapSchedule { get; private set; } =
        Empty<MapID, IReadOnlyDictionary<TimeManager.ScheduleType, ActivitySchedule>>();
    public IReadOnlyDictionary<RoleID, RoleConfig> RoleConfig { get; private set; } = Empty<RoleID, RoleConfig>();
    public IReadOnlyDictionary<MapID, MapConfig> MapConfig { get; private set; } = Empty<MapID, MapConfig>();
    public IReadOnlyDictionary<MapID, IReadOnlyDictionary<int, TaskConfig>> MapTaskConfig { get; private set; } =
        Empty<MapID, IReadOnlyDictionary<int, TaskConfig>>();
    public IReadOnlyDictionary<int, GuideConfig> GuideConfig { get; private set; } = Empty<int, GuideConfig>();
    public IReadOnlyDictionary<int, TipsConfig> TipsConfig { get; private set; } = Empty<int, TipsConfig>();
    public IReadOnlyDictionary<RoomID, EventConfig> EventConfig { get; private set; } = Empty<RoomID, EventConfig>();
    public IReadOnlyDictionary<RoomType, RoomCondition> StudentActivity { get; private set; } = Empty<RoomType, RoomCondition>();
    public IReadOnlyDictionary<int, CardConfig> CardConfigDic { get; private set; } = Empty<int, CardConfig>();
    public IReadOnlyDictionary<int, CardBoxConfig> CardBoxConfigDic { get; private set; } = Empty<int, CardBoxConfig>();
    /// <summary>The card rows in table order, the order every card scan follows.</summary>
    public IReadOnlyList<CardConfig> CardConfigList => m_cardConfig;
    public IReadOnlyDictionary<int, TeQuanItemConfig> TeQuanConfigDic { get; private set; } = Empty<int, TeQuanItemConfig>();
    public IReadOnlyList<BuilderItemConfig> BuilderConfigList { get; private set; } = [];
    public IReadOnlyDictionary<int, BuilderItemConfig> BuilderConfigDic { get; private set; } = Empty<int, BuilderItemConfig>();
    public IReadOnlyList<SevenLoginConfig> SevenDayLoginConfigs { get; private set; } = [];
    public IReadOnlyList<GoodSpecialConfig> GoodSpecialConfig { get; private set; } = [];
    public IReadOnlyList<BadSpecialConfig> BadSpecialConfig { get; private set; } = [];
    public IReadOnlyList<DialogBubbleConfig> DialogBubbleConfig { get; private set; } = [];
    public IReadOnlyList<TextConfig> TextConfigs { get; private set; } = [];
    public IReadOnlyList<CustomerConfig> CustomerConfigs { get; private set; } = [];
    public IReadOnlyDictionary<AnBaoID, AnBaoRoleConfig> AnBaoRoleConfigDic { get; private set; } = Empty<AnBaoID, AnBaoRoleConfig>();
    public IReadOnlyList<AnBaoEventConfig> AnBaoEventConfigList { get; private set; } = [];
    /// <summary>The guard event the tutorial uses: a copy of the seventh guard event.</summary>
    public IReadOnlyList<AnBaoEventConfig> GuideAnBaoEventConfigList { get; private set; } = [];
    public IReadOnlyDictionary<RoomID, TiYanRoomProperty> TiYanRoomPropertyDic { get; private set; } = Empty<RoomID, TiYanRoomProperty>();
    public IReadOnlyList<StarPrivilegeConfig> StarPrivilegeConfigs { get; private set; } = [];
    public IReadOnlyList<ShopItemConfig> ShopItemConfigs { get; private set; } = [];

    /// <summary>The current map's timetable; empty (with an error logged) when the map has no row.</summary>
    public IReadOnlyDictionary<TimeManager.ScheduleType, ActivitySchedule> ActivitySchedule => ScheduleOf(CurrentMap);

    /// <summary>The current map's tasks by id; empty (with an error logged) when the map has no row.</summary>
    public IReadOnlyDictionary<int, TaskConfig> TaskConfig => TasksOf(CurrentMap);

    static MapID CurrentMap => Global.curMapID;

    static GameConfigManager()
    {
        SingletonRegistry.Register("GameConfigManager statics", static () =>
        {
            IsInit = false;
            LoadError = null;
            RejectUnknownKeys = false;
            ConfigText.Reader = ConfigText.ReadResource;
            ResolveRoomBuff = null;
            ResolveItem = null;
        });
    }

    protected override void Init() => TryLoad(ConfigText.Reader);

    /// <summary>Loads every table from <paramref name="read"/>; on failure logs it, keeps it in <see cref="LoadError"/> and leaves <see cref="IsInit"/> false.</summary>
    internal bool TryLoad(Func<string, string?> read)
    {
        IsInit = false;
        LoadError = null;
        try
        {
            LoadAll(read);
        }
        catch (ConfigLoadException e)
        {
            LoadError = e.Message;
            Log.Error(e.Message);
            return false;
        }
        IsInit = true;
        Log.Info("config init finish");
        return true;
    }

    /// <summary>Loads one table: the text at <paramref name="fileName"/> as a JSON array of rows.</summary>
    public List<T> loadJson<T>(string fileName) where T : class, new() => loadJson<T>(fileName, ConfigText.Reader);

    List<T> loadJson<T>(string fileName, Func<string, string?> read) where T : class, new() =>
        ConfigJson.ParseTable<T>(fileName, read(fileName), RejectUnknownKeys);

    /// <summary>When set, a key that no member has fails the table (content checks).</summary>
    internal static bool RejectUnknownKeys { get; set; }

    /// <summary>Loads all tables in order from <paramref name="read"/>; throws at the first table that fails.</summary>
    internal void LoadAll(Func<string, string?> read)
    {
        m_actionConfig = loadJson<ActionConfig>(actionFile, read);
        ActionConfig = Index(actionFile, m_actionConfig, r => r.id);

        m_meshConfig = loadJson<MeshNameConfig>(meshFile, read);
        MeshConfig = Index(meshFile, m_meshConfig, r => r.id);

        m_roomConfig = loadJson<RoomConfig>(roomFile, read);
        RoomConfig = Index(roomFile, m_roomConfig, r => r.id);

        m_itemConfig = loadJson<ItemConfig>(itemFile, read);
        ItemConfig = Index(itemFile, m_itemConfig, r => r.id);

        m_buildingConfig = loadJson<BuildingConfig>(buildingFile, read);
        BuildingConfig = Index(buildingFile, m_buildingConfig, r => (BuildingID)r.id);

        m_mapSchedule = loadJson<MapSchedule>(scheduleFile, read);
        MapSchedule = IndexNested(scheduleFile, m_mapSchedule, r => (MapID)r.id, "schedule", r => r.schedule,
            e => (TimeManager.ScheduleType)e.id);

        m_roleConfig = loadJson<RoleConfig>(roleFile, read);
        RoleConfig = Index(roleFile, m_roleConfig, r => (RoleID)r.id);

        m_mapConfig = loadJson<MapConfig>(mapFile, read);
        MapConfig = Index(mapFile, m_mapConfig, r => (MapID)r.id);

        m_mapTaskConfig = loadJson<MapTaskConfig>(taskFile, read);
        MapTaskConfig = IndexNested(taskFile, m_mapTaskConfig, r => (MapID)r.id, "tasks", r => r.tasks, e => e.id);

        m_guideConfig = loadJson<GuideConfig>(guideFile, read);
        GuideConfig = Index(guideFile, m_guideConfig, r => r.id);

        m_tipsConfig = loadJson<TipsConfig>(tipsFile, read);
        TipsConfig = Index(tipsFile, m_tipsConfig, r => r.id);

        m_eventConfig = loadJson<EventConfig>(eventFile, read);
        EventConfig = Index(eventFile, m_eventConfig, r => (RoomID)r.roomId);

        m_studentActivity = loadJson<RoomCondition>(studentActivityFile, read);
        StudentActivity = Index(studentActivityFile, m_studentActivity, r => (RoomType)r.roomType);

        m_cardConfig = loadJson<CardConfig>(cardFile, read);
        CardConfigDic = Index(cardFile, m_cardConfig, r => r.id);

        m_cardBoxConfig = loadJson<CardBoxConfig>(cardBoxFile, read);
        CardBoxConfigDic = Index(cardBoxFile, m_cardBoxConfig, r => r.id);

        TeQuanConfigList = loadJson<TeQuanItemConfig>(TeQuanConfigFile, read);
        TeQuanConfigDic = Index(TeQuanConfigFile, TeQuanConfigList, r => r.id);

        var builders = loadJson<BuilderItemConfig>(BuilderConfigFile, read);
        BuilderConfigList = builders;
        BuilderConfigDic = Index(BuilderConfigFile, builders, r => r.id);

        SevenDayLoginConfigs = loadJson<SevenLoginConfig>(sevenLoginFile, read);
        GoodSpecialConfig = loadJson<GoodSpecialConfig>(goodSpecialConfigFile, read);
        BadSpecialConfig = loadJson<BadSpecialConfig>(badSpecialConfigFile, read);
        DialogBubbleConfig = loadJson<DialogBubbleConfig>(dialogBubbleConfigFile, read);
        TextConfigs = loadJson<TextConfig>(textFile, read);
        CustomerConfigs = loadJson<CustomerConfig>(customerFile, read);

        m_anBaoRoleConfigs = loadJson<AnBaoRoleConfig>(anBaoRoleFile, read);
        AnBaoRoleConfigDic = Index(anBaoRoleFile, m_anBaoRoleConfigs, r => (AnBaoID)r.id);

        var anBaoEvents = loadJson<AnBaoEventConfig>(anBaoEventFile, read);
        if (anBaoEvents.Count < 7)
            throw new ConfigLoadException(anBaoEventFile, 0,
                $"needs at least 7 rows (the seventh is the tutorial's guard event), has {anBaoEvents.Count}");
        AnBaoEventConfigList = anBaoEvents;
        GuideAnBaoEventConfigList = [ConfigJson.Copy(anBaoEvents[6])];

        TiYanRoomPropertyList = loadJson<TiYanRoomProperty>(TiYanRoomConfig, read);
        TiYanRoomPropertyDic = Index(TiYanRoomConfig, TiYanRoomPropertyList, r => (RoomID)r.id);

        StarPrivilegeConfigs = loadJson<StarPrivilegeConfig>(starPrivilegeFile, read);
        ShopItemConfigs = loadJson<ShopItemConfig>(shopConfigFile, read);
    }

    static IReadOnlyDictionary<TKey, TValue> Empty<TKey, TValue>() where TKey : notnull => new Dictionary<TKey, TValue>();

    // Insertion order is file order; OrderedDictionary guarantees it for iteration.
    static IReadOnlyDictionary<TKey, T> Index<TKey, T>(string table, List<T> rows, Func<T, TKey> key) where TKey : notnull
    {
        var dic = new OrderedDictionary<TKey, T>(rows.Count);
        var rowOf = new Dictionary<TKey, int>(rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            var k = key(rows[i]);
            if (!rowOf.TryAdd(k, i + 1))
                throw new ConfigLoadException(table, i + 1, $"duplicate key {KeyText(k)}, already used by row {rowOf[k]}");
            dic.Add(k, rows[i]);
        }
        return dic;
    }

    static IReadOnlyDictionary<TKey, IReadOnlyDictionary<TInner, TEntry>> IndexNested<TKey, T, TInner, TEntry>(
        string table, List<T> rows, Func<T, TKey> key, string listName, Func<T, List<TEntry>> entries, Func<TEntry, TInner> innerKey)
        where TKey : notnull where TInner : notnull
    {
        var dic = new OrderedDictionary<TKey, IReadOnlyDictionary<TInner, TEntry>>(rows.Count);
        var rowOf = new Dictionary<TKey, int>(rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            var k = key(rows[i]);
            if (!rowOf.TryAdd(k, i + 1))
                throw new ConfigLoadException(table, i + 1, $"duplicate key {KeyText(k)}, already used by row {rowOf[k]}");
            var list = entries(rows[i]);
            var inner = new OrderedDictionary<TInner, TEntry>(list.Count);
            var entryOf = new Dictionary<TInner, int>(list.Count);
            for (int j = 0; j < list.Count; j++)
            {
                var ik = innerKey(list[j]);
                if (!entryOf.TryAdd(ik, j + 1))
                    throw new ConfigLoadException(table, i + 1,
                        $"{listName} entry {j + 1} has duplicate id {KeyText(ik)}, already used by entry {entryOf[ik]}");
                inner.Add(ik, list[j]);
            }
            dic.Add(k, inner);
        }
        return dic;
    }

    static string KeyText<TKey>(TKey k) where TKey : notnull =>
        k is Enum e ? $"{Convert.ToInt32(e)} ({e})" : k.ToString() ?? "";

    // ---- derived lookups ----

    /// <summary>The timetable of a map; empty with an error when the map has no row.</summary>
    public IReadOnlyDictionary<TimeManager.ScheduleType, ActivitySchedule> ScheduleOf(MapID map)
    {
        if (MapSchedule.TryGetValue(map, out var s)) return s;
        Log.Error($"schedule: 地图 {(int)map} 没有作息表");
        return NoSchedule;
    }

    /// <summary>The tasks of a map by id; empty with an error when the map has no row.</summary>
    public IReadOnlyDictionary<int, TaskConfig> TasksOf(MapID map)
    {
        if (MapTaskConfig.TryGetValue(map, out var t)) return t;
        Log.Error($"taskConfig: 地图 {(int)map} 没有任务表");
        return NoTasks;
    }

    /// <summary>
    /// The current map's timetable entry that governs a room; room 0 means the building's first room.
    /// An empty entry when nothing matches or the ids have no rows.
    /// </summary>
    public ActivitySchedule GetScheduleByBuildingId(int buildingID, int roomId) =>
        GetScheduleByBuildingId(CurrentMap, buildingID, roomId);

    internal ActivitySchedule GetScheduleByBuildingId(MapID map, int buildingID, int roomId)
    {
        if (roomId == 0)
        {
            if (!BuildingConfig.TryGetValue((BuildingID)buildingID, out var building))
            {
                Log.Error($"GetScheduleByBuildingId: 没有建筑配置 {buildingID}");
                return new ActivitySchedule();
            }
            if (building.roomIds.Length != 1)
                Log.Warn("建筑包含多个room: " + buildingID + ", 取第一个建筑, 如需要请指定");
            if (building.roomIds.Length == 0)
            {
                Log.Error($"GetScheduleByBuildingId: 建筑 {buildingID} 没有房间");
                return new ActivitySchedule();
            }
            roomId = building.roomIds[0];
        }
        if (!RoomConfig.TryGetValue(roomId, out var room))
        {
            Log.Error($"GetScheduleByBuildingId: 没有房间配置 {roomId}");
            return new ActivitySchedule();
        }
        foreach (var entry in ScheduleOf(map).Values)
            if (Array.IndexOf(entry.impactRoomTypes, room.type) >= 0)
                return entry;
        return new ActivitySchedule();
    }

    /// <summary>
    /// Use time of an item at a level: its own level row's time plus, for every other bought item of the
    /// room that lists it in <c>interactID</c>, that item's level row time. Seconds; 0 for an unknown item.
    /// </summary>
    /// <param name="others">The other items of the same room (the item itself excluded), as id and level.</param>
    internal float ItemCheckTime(int itemId, int lv, IEnumerable<(int id, int lv)> others)
    {
        if (!ItemConfig.TryGetValue(itemId, out var config))
        {
            Log.Error($"GetItemCheckTime: 没有物品配置 {itemId}");
            return 0f;
        }
        float time = LevelRow(config, lv - 1)?.time ?? 0f;
        foreach (var (id, otherLv) in others)
        {
            if (otherLv < 1) continue;
            if (!ItemConfig.TryGetValue(id, out var other))
            {
                Log.Error($"GetItemCheckTime: 没有物品配置 {id}");
                continue;
            }
            if (Array.IndexOf(other.interactID, itemId) < 0) continue;
            time += LevelRow(other, otherLv - 1)?.time ?? 0f;
        }
        return time;
    }

    /// <summary>Answers the building buff over a registered room; false when no room has the uid.</summary>
    public delegate bool RoomBuffResolver(uint roomUid, out bool isBuffed, out SpecialAwardType buffType, out float buffValue);

    /// <summary>Answers a registered item's kind, level and the other items of its room; false when no item has the uid.</summary>
    public delegate bool ItemResolver(uint itemUid, out int id, out int lv, out IEnumerable<(int id, int lv)> others);

    /// <summary>The current map's registry; without one no room or item is registered.</summary>
    public static RoomBuffResolver? ResolveRoomBuff;
    public static ItemResolver? ResolveItem;

    /// <summary>Use-time factor of a room: the building's buff value while a time buff runs there, else 1.</summary>
    public float TimeAddition(uint roomUid)
    {
        if (!Global.IsRoom(roomUid)) return 1f;
        var resolve = ResolveRoomBuff;
        if (resolve is null || !resolve(Global.GetRoomUid(roomUid), out bool buffed, out var type, out float value))
            return 1f;
        if (!buffed || type != SpecialAwardType.TimeBuff) return 1f;
        if (value > 0f) return value;
        Log.Error($"TimeAddition: 无效的加速值 {value}");
        return 1f;
    }

    /// <summary>Use time of a registered item, shortened by a time buff on its building; 0 for an unknown uid.</summary>
    public float GetItemCheckTime(uint ItemUid)
    {
        var resolve = ResolveItem;
        if (resolve is null || !resolve(ItemUid, out int id, out int lv, out var others))
        {
            Log.Error($"GetItemCheckTime: 没有物品 {ItemUid}");
            return 0f;
        }
        return ItemCheckTime(id, lv, others) / TimeAddition(ItemUid);
    }

    /// <summary>Use time from save records (previews): level <paramref name="returnLv"/>, or the first level below 1; no speed buff.</summary>
    public float GetItemCheckTime(ItemData itemData, RoomData roomData, int returnLv) =>
        ItemCheckTime(itemData.id, returnLv >= 1 ? returnLv : 1, OthersOf(itemData, roomData));

    static IEnumerable<(int id, int lv)> OthersOf(ItemData itemData, RoomData roomData)
    {
        foreach (var other in roomData.items)
            if (!ReferenceEquals(other, itemData))
                yield return (other.id, other.Lv);
    }

    /// <summary>
    /// A level row, clamped into the table: past the end takes the last row (with a warning), below 0 the
    /// first; null (with an error) when the item has no rows.
    /// </summary>
    internal static ItemDetailConfig? LevelRow(ItemConfig config, int index)
    {
        var rows = config.datachangearray;
        if (rows.Count == 0)
        {
            Log.Error($"物品 {config.id} 没有等级数据");
            return null;
        }
        if (index >= rows.Count)
        {
            Log.Warn($"物品 {config.id} 等级数据越界: {index}, 取最后一个");
            return rows[^1];
        }
        return rows[Math.Max(index, 0)];
    }

    /// <summary>The staff kinds working in a building, in table order, each once.</summary>
    public List<RoleConfig> GetRoleConfigByBuildingID(int id)
    {
        var result = new List<RoleConfig>();
        foreach (var role in RoleConfig.Values)
            if (Array.IndexOf(role.targetBuildIds, id) >= 0)
                result.Add(role);
        return result;
    }

    /// <summary>The <see cref="RoomType"/> number of a room kind; 0 (with an error) for an unknown room.</summary>
    public int GetRoomType(int rid)
    {
        if (RoomConfig.TryGetValue(rid, out var room)) return room.type;
        Log.Error($"GetRoomType: 没有房间配置 {rid}");
        return 0;
    }
}
