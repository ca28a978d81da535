using System.Globalization;
using Campus.Engine;

/// <summary>The behaviour log: entries kept for the run; they reach no server yet.</summary>
public sealed class UserBehavior : SingletonBase<UserBehavior>
{
    public enum UserState
    {
        UnKown = 0,
        New = 1,
        Old = 2,
    }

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

    public readonly record struct Entry(long time, int onlineTime, UserBehaviorType type, string data);

    /// <summary>Entries kept at most; the oldest go first.</summary>
    public const int MaxEntries = 1000;

    /// <summary>The player's classification, set once by the loading screen; the same for the whole run.</summary>
    public static UserState State { get; set; } = UserState.UnKown;

    readonly List<Entry> _entries = new();
    public IReadOnlyList<Entry> Entries => _entries;

    static UserBehavior() => SingletonRegistry.Register("UserBehavior.State", static () => State = UserState.UnKown);

    protected override void Init() { }

    void Append(UserBehaviorType type, string data)
    {
        long ms = (long)(Time.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
        if (_entries.Count >= MaxEntries) _entries.RemoveAt(0);
        _entries.Add(new Entry(ms, (int)MathF.Round(Time.realtimeSinceStartup), type, data));
    }

    static string Join(params object[] parts) => string.Join("|", parts.Select(p => Convert.ToString(p, CultureInfo.InvariantCulture)));
    static int MapId => (int)Global.curMapID;

    public void AppendUnlockMapBehavior(int mapID) => Append(UserBehaviorType.UnlockMap, mapID.ToString(CultureInfo.InvariantCulture));
    public void AppendBuyBuildingBehavior(BuildingID bId, int bIdx) => Append(UserBehaviorType.BuyBuilding, Join(MapId, (int)bId, bIdx));
    public void AppendBuyRoomBehavior(BuildingID bId, int bIdx, int roomId, int rIdx) => Append(UserBehaviorType.BuyRoom, Join(MapId, (int)bId, bIdx, roomId, rIdx));
    public void AppendLvUpItemBehavior(BuildingID bId, int bIdx, int roomId, int rIdx, int itemId, int iIdx, int lv)
        => Append(UserBehaviorType.LvUpItem, Join(MapId, (int)bId, bIdx, roomId, rIdx, itemId, iIdx, lv));
    public void AppendOpenAdUIBehavior(int adType) => Append(UserBehaviorType.OpenAdUI, adType.ToString(CultureInfo.InvariantCulture));
    public void AppendWatchAdBehavior(int adType) => Append(UserBehaviorType.WatchAd, adType.ToString(CultureInfo.InvariantCulture));
    public void AppendCostDiamondBehavior(int cost) => Append(UserBehaviorType.CostDiamond, cost.ToString(CultureInfo.InvariantCulture));

    /// <summary>Without a report server there is nowhere to send; the log stays.</summary>
    public void SendData() { }
}
