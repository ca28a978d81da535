/*
 * Keeps a capped list of gameplay records for a player not classed as Old and mirrors it as JSON
 * text in the settings store. Init fills the list from that text, the Append methods turn game
 * events into records and rewrite the whole text each time, and SendData posts a snapshot and
 * removes it in the success callback. State steers all of this, so it has to be set before Init
 * runs: Old loads and records nothing, New records and uploads, and UnKown records but does not
 * upload.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Campus.Engine;
using static NetworkManager;

/// <summary>
/// The behaviour log of a new player: timestamped records kept in the settings store ("PlayerBehavior",
/// a JSON array) and uploaded in batches to the report server. An upload removes only the records it
/// sent; the newest MaxEntries are kept while no server takes them. An old player has no log.
/// </summary>
public sealed class UserBehavior : SingletonBase<UserBehavior>
{
    public enum UserState
    {
        UnKown = 0,
        New = 1,
        Old = 2,
    }

    /// <summary>
    /// The number is what gets stored and uploaded, so renumbering a member would change the
    /// meaning of records already kept on devices.
    /// </summary>
    public enum UserBehaviorType
    {
        FirstUpload = 0,
        UnlockMap = 1,
        BuyBuilding = 2,
        BuyRoom = 3,
        LvUpItem = 4,
        OpenAdUI = 5,
        CloseAdUI = 6,
        WatchAd = 7,
        GetTaskAward = 8,
        GetCardBox = 9,
        CostDiamond = 10,
        SpecialEvent = 11,
    }

    public const string StoreKey = "PlayerBehavior";

    /// <summary>Records kept at most; the oldest go first.</summary>
    public const int MaxEntries = 1000;

    /// <summary>The player's classification, set once by the loading screen; the same for the whole run.</summary>
    public static UserState State { get; set; } = UserState.UnKown;

    /// <summary>
    /// Ordered oldest first: new records go to the end and the cap cuts from the front.
    /// </summary>
    readonly List<UserBehaviorData> _log = new();
    public IReadOnlyList<UserBehaviorData> Log => _log;

    /// <summary>
    /// Runs before the first use of State, so the reset action is registered before any value can
    /// be set. State is static and would otherwise outlive the instance.
    /// </summary>
    static UserBehavior() => SingletonRegistry.Register("UserBehavior.State", static () => State = UserState.UnKown);

    protected override void Init()
    {
        if (State == UserState.Old) return;
        string text = Settings.GetString(StoreKey, "");
        if (text.Length == 0)
        {
            Append(UserBehaviorType.FirstUpload, "");
            return;
        }
        // TryRead adds records as it goes, so a failure halfway leaves the earlier ones in _log;
        // the Clear below drops them.
        if (!TryRead(text, _log))
        {
            // An unreadable log is kept aside for a look and a new one starts; it never stops the game.
            Settings.SetString(StoreKey + ".bad", text);
            // The full name is needed because the Log property of this class hides the engine's
            // Log.
            Campus.Engine.Log.Warn("behaviour log: \"" + StoreKey + "\" could not be read; kept as \"" + StoreKey + ".bad\"");
            _log.Clear();
            // Writes "[]", which is not empty text, so the next start does not add another
            // FirstUpload record.
            Store();
        }
        // Trims in memory only; the stored text follows at the next Store. With 1200 records read,
        // the first 200 go.
        if (_log.Count > MaxEntries) _log.RemoveRange(0, _log.Count - MaxEntries);
    }

    /// <summary>
    /// Returns false for JSON that is not an array, for an element that is not an object and for a
    /// value of the wrong type. A missing field is accepted as 0 or "".
    /// </summary>
    static bool TryRead(string text, List<UserBehaviorData> into)
    {
        try
        {
            if (JsonNode.Parse(text) is not JsonArray list) return false;
            foreach (var node in list)
            {
                if (node is not JsonObject o) return false;
                into.Add(new UserBehaviorData
                {
                    timestamp = (long?)o["timestamp"] ?? 0,
                    onlineTime = (int?)o["onlineTime"] ?? 0,
                    behaviorType = (int?)o["behaviorType"] ?? 0,
                    dataStr = (string?)o["dataStr"] ?? "",
                });
            }
            return true;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
        {
            return false;
        }
    }

    void Store()
    {
        if (State == UserState.Old) return;
        var list = new JsonArray();
        foreach (var d in _log)
            list.Add(new JsonObject { ["timestamp"] = d.timestamp, ["onlineTime"] = d.onlineTime, ["behaviorType"] = d.behaviorType, ["dataStr"] = d.dataStr });
        Settings.SetString(StoreKey, list.ToJsonString());
    }

    /// <summary>
    /// Without a running TimeManager the last saved online time is used. Math.Round takes halves to
    /// the even number, so 12.5 gives 12.
    /// </summary>
    static int OnlineSeconds()
        => TimeManager.HasInstance() ? (int)Math.Round(TimeManager.GetInstance().OnlineTime) : (int)Math.Round(Settings.GetFloat(TimeManager.OnlineTimeKey, 0f));

    void Append(UserBehaviorType type, string data)
    {
        if (State == UserState.Old) return;
        // Makes room before adding: at 1000 records it removes 1000 - 1000 + 1 = 1, and the new
        // one brings the count back to 1000.
        if (_log.Count >= MaxEntries) _log.RemoveRange(0, _log.Count - MaxEntries + 1);
        _log.Add(new UserBehaviorData
        {
            timestamp = new DateTimeOffset(Time.UtcNow).ToUnixTimeMilliseconds(),
            onlineTime = OnlineSeconds(),
            behaviorType = (int)type,
            dataStr = data,
        });
        Store();
    }

    static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// The order of the parts is the record's format: Join(1, 5, 0) gives "1|5|0".
    /// </summary>
    static string Join(params int[] parts) => string.Join("|", parts.Select(Num));
    static int MapId => (int)Global.curMapID;

    public void AppendUnlockMapBehavior(int mapID) => Append(UserBehaviorType.UnlockMap, Num(mapID));
    public void AppendBuyBuildingBehavior(BuildingID bId, int bIdx) => Append(UserBehaviorType.BuyBuilding, Join(MapId, (int)bId, bIdx));
    public void AppendBuyRoomBehavior(BuildingID bId, int bIdx, int roomId, int rIdx) => Append(UserBehaviorType.BuyRoom, Join(MapId, (int)bId, bIdx, roomId, rIdx));
    public void AppendLvUpItemBehavior(BuildingID bId, int bIdx, int roomId, int rIdx, int itemId, int iIdx, int lv)
        => Append(UserBehaviorType.LvUpItem, Join(MapId, (int)bId, bIdx, roomId, rIdx, itemId, iIdx, lv));
    public void AppendOpenAdUIBehavior(int adType) => Append(UserBehaviorType.OpenAdUI, Num(adType));
    public void AppendCloseAdUIBehavior(int adType) => Append(UserBehaviorType.CloseAdUI, Num(adType));
    public void AppendWatchAdBehavior(int adType) => Append(UserBehaviorType.WatchAd, Num(adType));
    public void AppendGetTaskAwardBehavior(int taskId) => Append(UserBehaviorType.GetTaskAward, Num(taskId));
    public void AppendGetCardBoxBehavior() => Append(UserBehaviorType.GetCardBox, "");
    public void AppendCostDiamondBehavior(int cost) => Append(UserBehaviorType.CostDiamond, Num(cost));
    public void AppendSpecialEventBehavior(int eventState) => Append(UserBehaviorType.SpecialEvent, Num(eventState));

    /// <summary>Uploads the log; on success only the records that went out are removed.</summary>
    public void SendData()
    {
        if (Global.IsDebug)
        {
            _log.Clear();
            Store();
            return;
        }
        if (State == UserState.Old && _log.Count > 0) _log.Clear();
        var net = NetworkManager.GetInstance();
        // The posting check keeps records that are still in flight from being sent a second time.
        if (State != UserState.New || net.IsPostingUserBehavior || _log.Count == 0) return;
        // A copy, because _log can grow or be trimmed before the answer arrives.
        var sent = _log.ToList();
        net.PostUserBehavior(sent, () =>
        {
            // Matches by reference, so a later record with equal values stays. If 10 were sent and
            // 2 added meanwhile, those 2 remain and are stored.
            var gone = new HashSet<UserBehaviorData>(sent, ReferenceEqualityComparer.Instance);
            _log.RemoveAll(gone.Contains);
            Store();
        });
    }
}
