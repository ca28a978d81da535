using System.Text.Json.Serialization;

namespace QJ.Data;

// The saved game. Every record is plain data; the JSON keys are the member names in declaration
// order (a few keys go first, marked with JsonPropertyOrder). New members are only ever appended.

public partial class SaveData
{
    public float diamond = -1;
    /// <summary>Coins; held in double so that incomes still count on a large wallet. Written as a plain
    /// JSON number, as before.</summary>
    public double money = -1;
    public string offLineTime = "";
    public int offLineHour;
    public int loginTime;
    public int guideStepId = -1;
    public List<int> completeGuideIds = new();
    public List<MapData> maps = new();
    public Dictionary<int, CardData> CardSaveDic = new();
    public Dictionary<int, CardBoxData> CardBoxSaveDic = new();
    public string lastOpenCardDate = "";
    public string lastLoginDate = "";
    public int loginDays;
    public List<FreeCoinData> freeCountdown = new();
    public int curCountdownIndex;
    public List<AnBaoData> anBaos = new();
    public List<AnBaoEventData> anBaoEvents = new();
    public List<int> customerUnLockList = new();
    public int playAdTotalCounts;
    public int goodEventCounts;
    public int badEventCounts;
    public int clickDogRoomCounts;
    public List<int> ownedShopItems = new();
    public Dictionary<int, AdData> AdDataDic = new();
    public Dictionary<int, BuilderData> BuilderData = new();
    /// <summary>Device date ("yyyy-MM-dd") of the last daily builder reset.</summary>
    public string builderResetDate = "";
    /// <summary>Server date ("yyyy-MM-dd") of the last free gold reset.</summary>
    public string freeCoinResetDate = "";

    public SaveData() { }
}

public partial class MapData
{
    public int id = -1;
    public double money = -1;
    public int isUnLocked = -1;
    public int graduationNum = -1;
    public List<BuildingData> buildings = new();
    public List<TaskData> tasks = new();
    public List<int> taskCompletedIds = new();
    public int doubleIncomeTime = -1;
    public int doubleIncomeAdTimes;
    public string doubleIncomeDate = "";
    public string offLineTime = "";
    public int offLineHour = -1;
    public List<StudentData> students = new();
    [JsonPropertyOrder(-1)]
    public long offLineSecond;
    public Dictionary<string, List<RubbishData>> rubbishPointsDic = new();
}

public partial class BuildingData
{
    public int id = -1;
    public int lv;
    public float buildTime;
    public float allTime;
    public int isBuilt = -1;
    [JsonPropertyOrder(-1)]
    public BulidIndex? buildMassage;
    public List<int> workings = new();
    public List<RoomData> rooms = new();
    public List<int> workers = new();
    public List<CardConfig> cardConfig = new();
}

public partial class RoomData
{
    public int id = -1;
    public int Lv;
    public float buildTime;
    public float allTime;
    public int isBuilt = -1;
    [JsonPropertyOrder(-1)]
    public BulidIndex? buildMassage;
    public List<int> workings = new();
    public List<ItemData> items = new();
}

public partial class ItemData
{
    public int id = -1;
    public int Lv = -1;
}

public partial class TaskData
{
    public int id = -1;
    public int value = -1;
}

public class StudentData
{
    public uint registerUid;
    /// <summary>The five needs in StudentPropertyName order, each 0 to 200.</summary>
    public List<float> property = new();
    public int sex;
}

public class RubbishData
{
    public string pointId = "";
    public int rubbishType;
}

public class CardData
{
    public int curChip;
    public int curLv;
    public bool isConfig;
}

public class CardBoxData
{
    public int curAdCount;
    public int curTimer;
    public int curTimerIndex;
}

public class FreeCoinData
{
    public int second;
    public bool isGet;
}

public class AdData
{
    public string lastOpenDate = "";
    public int playAdCount;
    public int refuseAdCount;
}

public class AnBaoData
{
    public int id;
    public int lv;
    public float cdTime;
}

public class AnBaoEventData
{
    public int id;
    public int mapId;
    public int lv;
    public float timeLeft;
}

public class BuilderData
{
    public int id;
    /// <summary>BuilderManager.BuilderState number.</summary>
    public int state;
    /// <summary>BuilderManager.LockType number of its unlock.</summary>
    public int type;
    public string? action;
    public float skill;
    public bool isUnlock;
    /// <summary>Seconds left of a timed unlock.</summary>
    public int time;
    public float builderTime;
}

/// <summary>Where a construction job is: building id and index, room index (-1 for the building itself).</summary>
[JsonConverter(typeof(BulidIndexJsonConverter))]
public class BulidIndex
{
    public int bId;
    public int bIdx;
    public int rIdx;

    public BulidIndex(int bid, int bidx, int ridx)
    {
        bId = bid;
        bIdx = bidx;
        rIdx = ridx;
    }
}

public partial class SaveData
{
    const long LocalMark = unchecked((long)0x8000_0000_0000_0000UL);
    const long TicksMask = 0x3FFF_FFFF_FFFF_FFFFL;

    /// <summary>The text of an offLineTime stamp: a signed 64-bit number carrying the local-time mark in
    /// its top two bits and the universal-time ticks of the moment in its low 62 bits.</summary>
    public static string OfflineTimeText(DateTime moment)
    {
        long ticks = moment.ToUniversalTime().Ticks & TicksMask;
        return (ticks | LocalMark).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The moment (universal time) of a stamp; false for "" or a text that is no stamp.</summary>
    public static bool TryParseOfflineTime(string? text, out DateTime utc)
    {
        utc = default;
        if (string.IsNullOrEmpty(text)
            || !long.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign,
                System.Globalization.CultureInfo.InvariantCulture, out long raw))
            return false;
        long ticks = raw & TicksMask;
        if (ticks > DateTime.MaxValue.Ticks) return false;
        utc = new DateTime(ticks, DateTimeKind.Utc);
        return true;
    }
}
