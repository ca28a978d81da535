using System.Globalization;
using Campus.Engine;

namespace QJ.Data;

/// <summary>
/// Owner of the saved game for the whole run: loads it (or starts a new game from the template),
/// merges it with the template, keeps the per-map level totals and the indexes of the current map,
/// and writes it back when asked. Data operations never save by themselves unless stated.
/// </summary>
public partial class GameDataManager : SingletonBase<GameDataManager>
{
    public const string SAVE_KEY = "SaveData";
    public const string TEMPLATE_PATH = "Config/initSaveConfig";

    static bool _isInit;

    // The ready flag and the providers are run-wide statics: a clean run (tests) forgets them with the singletons.
    static GameDataManager() => SingletonRegistry.Register(typeof(StaticState), ResetForTests);
    sealed class StaticState;
    /// <summary>False until the save is loaded and indexed.</summary>
    public static bool IsInit => _isInit;

    SaveData _data = new();
    Dictionary<int, MapData> _mapData = new();
    Dictionary<int, int> _mapTotalLv = new();
    Dictionary<int, int> _mapTotalMaxLv = new();
    Dictionary<int, List<BuildingData>> _buildingDatas = new();
    Dictionary<int, List<RoomData>> _roomDatas = new();
    Dictionary<int, List<ItemData>> _itemDatas = new();

    SaveData? _template;
    string _unreadableText = "";

    /// <summary>Why loading stopped ("" when it did not): an unreadable save or a missing template.
    /// The loading screen shows it.</summary>
    public string LoadError { get; private set; } = "";

    /// <summary>True while the stored save could not be read. Nothing is written over it until the
    /// player explicitly starts a new game (<see cref="StartNewGame"/>).</summary>
    public bool IsSaveLocked { get; private set; }

    protected override void Init()
    {
        _isInit = false;
        LoadError = "";
        LoadWarning = "";

        // 1. The new-game template.
        _template = LoadTemplate();
        if (_template == null) return;
        if (!CheckStoreFile())
        {
            KeepSomethingInMemory(_template);
            return;
        }

        // 2. The stored save, merged; or a new game.
        if (!LoadOrCreate(_template)) return;
        FinishInit();
    }

    void FinishInit()
    {
        BuildTotals();
        MigrateLegacyMoney();
        MigrateLegacyTimeStamp();
        WorkManager.Init();
        ParseCurMap();
        WarmUpSaving();
        _template = null;
        _isInit = true;
    }

    /// <summary>The first save of a run builds the serialiser's code and tables (some 30 ms): done on a worker
    /// while the map loads, on a sample of its own holding one of each record.</summary>
    static void WarmUpSaving()
    {
        Task.Run(() =>
        {
            try
            {
                var map = new MapData();
                var building = new BuildingData();
                var room = new RoomData();
                room.items.Add(new ItemData());
                building.rooms.Add(room);
                map.buildings.Add(building);
                map.students.Add(new StudentData { property = { 1f } });
                map.tasks.Add(new TaskData());
                map.rubbishPointsDic["warm-up"] = new List<RubbishData> { new() };
                var sample = new SaveData();
                sample.maps.Add(map);
                sample.anBaos.Add(new AnBaoData());
                sample.anBaoEvents.Add(new AnBaoEventData());
                sample.freeCountdown.Add(new FreeCoinData());
                sample.BuilderData[1] = new BuilderData();
                StoreContainer.Encode(SaveStore.Kind, SaveDataJson.Serialize(sample));
            }
            catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException) { Log.Warn("Warming up the save failed: " + ex.Message); }
        });
    }

    SaveData? LoadTemplate()
    {
        string? text = SaveStorage.ReadResource(TEMPLATE_PATH);
        if (text == null)
        {
            Fail($"The new-game template \"{TEMPLATE_PATH}\" is missing");
            return null;
        }
        if (!SaveDataJson.TryDeserialize(text, out var t, out string err) || t == null)
        {
            Fail($"The new-game template \"{TEMPLATE_PATH}\" cannot be read: {(err == "" ? "it is empty" : err)}");
            return null;
        }
        return t;
    }

    /// <returns>False when the stored save is unreadable: loading stops and the file is left alone.</returns>
    bool LoadOrCreate(SaveData template)
    {
        string? text = SaveStorage.GetString(SAVE_KEY);
        SaveData? saved = null;
        if (text != null && !SaveDataJson.TryDeserialize(text, out saved, out string err))
        {
            _unreadableText = text;
            IsSaveLocked = true;
            HoldStoreWrites();
            KeepSomethingInMemory(template);
            Fail("The saved game cannot be read (" + err + "). It is kept unchanged; start a new game to replace it");
            return false;
        }

        if (saved != null && saved.maps.Count > 0)
        {
            UseSaved(saved, template);
            return true;
        }
        // A store that was written before yet holds no game: its previous copy may still hold one.
        if (!_newGameAsked && Saves.Store.HeldFile && RecoverEmptyStore(text, template)) return !IsSaveLocked;
        _data = new SaveData(template);
        SaveGame();
        return true;
    }

    void UseSaved(SaveData saved, SaveData template)
    {
        SaveRepair.BeforeMerge(saved, template);
        _data = saved;
        _data.CheckProperty(template);
        SaveRepair.AfterMerge(_data, GameConfigManager.instance.ItemConfig);
    }

    /// <summary>While loading is stopped, a consistent tree keeps stray readers away from nulls.</summary>
    void KeepSomethingInMemory(SaveData template)
    {
        _data = new SaveData(template);
        IndexMaps();
        ParseCurMap();
    }

    void Fail(string message)
    {
        LoadError = message;
        Log.Error(message);
    }

    /// <summary>The player chose a new game over an unreadable save: the old text is kept under a backup
    /// key, then the game starts from the template and is saved.</summary>
    public void StartNewGame()
    {
        string old = IsSaveLocked ? _unreadableText : SaveStorage.GetString(SAVE_KEY) ?? "";
        ReleaseStoreWrites();
        if (old.Length > 0) BackupText(old);
        Clear();
    }

    /// <summary>Forgets the save and starts a new game from the template (saved at once). A damaged or held
    /// store file is moved aside first, never overwritten.</summary>
    public void Clear()
    {
        _isInit = false;
        IsSaveLocked = false;
        _unreadableText = "";
        ReleaseStoreWrites();
        SaveStorage.DeleteKey(SAVE_KEY);
        // Asked for: the backup's game is not brought back over the new one.
        _newGameAsked = true;
        try { Init(); }
        finally { _newGameAsked = false; }
    }

    bool _newGameAsked;

    void BackupText(string text)
    {
        string stamp = Time.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string key = SAVE_KEY + ".bak-" + stamp;
        for (int n = 2; SaveStorage.HasKey(key); n++) key = SAVE_KEY + ".bak-" + stamp + "-" + n;
        SaveStorage.SetString(key, text);
        Log.Warn("The previous saved game was kept under \"" + key + "\"");
    }

    /// <summary>Writes the whole state under "SaveData". Refused while an unreadable save is kept.</summary>
    /// <param name="onWorker">The snapshot is taken now and the file written on the worker (the hourly
    /// save): true then means it was handed over, and a failure shows later in the store's LastWriteError.</param>
    public bool SaveGame(bool onWorker = false)
    {
        if (IsSaveLocked)
        {
            Log.Warn("The game was not saved: the stored save could not be read and is kept as it is");
            return false;
        }
        try
        {
            string text = SaveDataJson.Serialize(_data);
            return onWorker ? Saves.WriteInBackground(SAVE_KEY, text) : SaveStorage.SetString(SAVE_KEY, text);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException
                                       or NotSupportedException or ArgumentException)
        {
            Log.Error("Saving the game failed", ex);
            return false;
        }
    }

    /// <summary>Loading happens in Init; kept for callers that ask for it.</summary>
    public void LoadGame() { }

    /// <summary>Loads the stored save again, as at start-up (tools and measurements).</summary>
    internal void Reload() => Init();

    public SaveData GetData() => _data;

    void IndexMaps()
    {
        _mapData = new Dictionary<int, MapData>();
        foreach (var m in _data.maps)
        {
            if (!_mapData.TryAdd(m.id, m))
                Log.Error("Two maps of the save share the id " + m.id + "; the first one is used");
        }
    }

    void BuildTotals()
    {
        IndexMaps();
        _mapTotalLv = new Dictionary<int, int>();
        _mapTotalMaxLv = new Dictionary<int, int>();
        var items = GameConfigManager.instance.ItemConfig;
        foreach (var m in _data.maps)
        {
            int total = 0, max = 0;
            foreach (var b in m.buildings)
                foreach (var r in b.rooms)
                    foreach (var it in r.items)
                    {
                        if (!items.TryGetValue(it.id, out var cfg))
                        {
                            Log.Error("没找到:" + it.id);
                            continue;
                        }
                        if (cfg.datachangearray.Count > 0) max += cfg.datachangearray[^1].level;
                        if (b.isBuilt == 1 && r.isBuilt == 1) total += it.Lv;
                    }
            // A level above the table would rate a map above five stars.
            _mapTotalMaxLv[m.id] = max;
            _mapTotalLv[m.id] = Math.Clamp(total, 0, max);
        }
        if (_data.maps.Count > 0)
        {
            if (_data.freeCountdown.Count == 0) _data.freeCountdown = SaveData.NewFreeCountdown();
            if (_data.BuilderData.Count == 0) InitBuilderData();
        }
    }

    void MigrateLegacyMoney()
    {
        double sum = 0;
        foreach (var m in _mapData.Values)
        {
            sum += m.money;
            m.money = 0;
        }
        if (sum > 0)
        {
            // Added to a known wallet; a wallet never set (-1) takes the sum.
            _data.money = _data.money >= 0 ? _data.money + sum : sum;
            SaveGame();
        }
    }

    void MigrateLegacyTimeStamp()
    {
        if (_data.offLineTime == "Abandoned" || _data.offLineTime == "")
        {
            _data.offLineTime = GetMapData().offLineTime;
            SaveGame();
        }
    }

    void InitBuilderData() => FillBuilderData(_data.BuilderData);

    /// <summary>One builder record per row of the builder table; only free builders start unlocked.</summary>
    internal static void FillBuilderData(Dictionary<int, BuilderData> target)
    {
        foreach (var row in GameConfigManager.instance.BuilderConfigList)
        {
            var b = new BuilderData
            {
                id = row.id,
                state = 0,
                type = row.cost.type,
                action = row.action,
                skill = row.skill,
                isUnlock = row.cost.type == 0,
                time = 0,
                builderTime = row.properties.time,
            };
            if (!target.TryAdd(row.id, b)) Log.Error("Two builder rows share the id " + row.id + "; the first one is used");
        }
    }

    /// <summary>Rebuilds the building, room and item indexes of the current map.</summary>
    public void ParseCurMap()
    {
        _buildingDatas = new Dictionary<int, List<BuildingData>>();
        _roomDatas = new Dictionary<int, List<RoomData>>();
        _itemDatas = new Dictionary<int, List<ItemData>>();
        if (!_mapData.TryGetValue(CurMap, out var map)) return;
        foreach (var b in map.buildings)
        {
            Append(_buildingDatas, b.id, b);
            foreach (var r in b.rooms)
            {
                Append(_roomDatas, r.id, r);
                foreach (var it in r.items) Append(_itemDatas, it.id, it);
            }
        }
    }

    static void Append<T>(Dictionary<int, List<T>> dic, int key, T value)
    {
        if (!dic.TryGetValue(key, out var list)) dic[key] = list = new List<T>();
        list.Add(value);
    }

    static int CurMap => (int)Global.curMapID;

    /// <summary>The clock hour of a map. The first read of map 1 moves the legacy hour into it.</summary>
    public int GetOfflineHour(int mapID)
    {
        if (mapID == (int)MapID.QingBei && _data.offLineHour != -100)
        {
            GetMapData(mapID).offLineHour = _data.offLineHour;
            _data.offLineHour = -100;
            SaveGame();
        }
        return GetMapData(mapID).offLineHour;
    }

    public void SetOfflineHour(int mapID, int hour) => GetMapData(mapID).offLineHour = hour;

    /// <summary>Test hook: forget the ready flag and the providers with the singletons.</summary>
    internal static void ResetForTests()
    {
        _isInit = false;
        SumEarnAllMapProvider = null;
        WorkerInPlaceProvider = null;
        DiamondReported = null;
    }
}
