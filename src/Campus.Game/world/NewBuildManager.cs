using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Campus.Engine;
using Objects;

/// <summary>The day and the count of rewarded-ad construction time cuts used that day (save key "newBuilding").</summary>
public sealed class NewBuildClass
{
    /// <summary>The calendar day of the count, at 00:00 local time.</summary>
    public DateTime datetime;
    public int AlreadyTime;

    public NewBuildClass(DateTime day, int count)
    {
        datetime = day.Date;
        AlreadyTime = count;
    }

    static readonly JsonSerializerOptions Plain = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public string ToJson()
    {
        // The device clock's own offset from universal time.
        var offset = TimeSpan.FromMinutes(Math.Round((Time.Now - Time.UtcNow).TotalMinutes));
        var day = new DateTimeOffset(DateTime.SpecifyKind(datetime.Date, DateTimeKind.Unspecified), offset);
        return new JsonObject
        {
            ["datetime"] = day.ToString("yyyy-MM-dd'T'HH:mm:sszzz", CultureInfo.InvariantCulture),
            ["AlreadyTime"] = AlreadyTime,
        }.ToJsonString(Plain);
    }

    /// <summary>The record of a stored text; null for a text that is not one (it then counts as absent).</summary>
    public static NewBuildClass? FromJson(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            if (JsonNode.Parse(text) is not JsonObject o) return null;
            if (o["datetime"] is not JsonValue dv || !dv.TryGetValue(out string? ds)) return null;
            if (!DateTimeOffset.TryParse(ds, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)) return null;
            if (o["AlreadyTime"] is not JsonValue cv || !cv.TryGetValue(out int count)) return null;
            return new NewBuildClass(day.DateTime, Math.Max(0, count));
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

/// <summary>
/// The daily count of rewarded-ad construction time cuts (shared with the level-up drawer) and the scene
/// lookups of the construction popup.
/// </summary>
public sealed class NewBuildManager : SingletonBase<NewBuildManager>
{
    public const string SaveKey = "newBuilding";
    /// <summary>Rewarded-ad time cuts allowed per day.</summary>
    public const int MaxAdTimesPerDay = 3;

    public NewBuildClass mData = new(DateTime.MinValue, 0);

    /// <summary>Once per run: the stored count of today, or a fresh one for a new day (saved).</summary>
    protected override void Init()
    {
        var today = Time.Now.Date;
        var stored = Saves.Has(SaveKey) ? NewBuildClass.FromJson(Saves.Read(SaveKey)) : null;
        if (Saves.Has(SaveKey) && stored == null) Log.Warn("newBuilding: unreadable record, a new one is started");
        if (stored != null && stored.datetime.Date == today)
        {
            mData = stored;
            return;
        }
        mData = new NewBuildClass(today, 0);
        SaveData();
    }

    public void SaveData() => Saves.Write(SaveKey, mData.ToJson());

    public void SetTimeData(int num)
    {
        mData.AlreadyTime += num;
        SaveData();
    }

    public int GetShowAdTime() => mData.AlreadyTime;

    /// <summary>The room kind at position rIdx of the building kind's rooms.</summary>
    public static RoomConfig? GetRoomConfig(int bId, int rIdx)
    {
        var b = GameConfigManager.instance.GetBuildingConfig((BuildingID)bId);
        if (b == null || rIdx < 0 || rIdx >= b.roomIds.Length) return null;
        return GameConfigManager.instance.GetRoomConfig((RoomID)b.roomIds[rIdx]);
    }

    /// <summary>The room at rIdx of the building with that id and index under "Environment", or null.</summary>
    public static Room? GetRoomData(int bId, int bIdx, int rIdx)
    {
        var b = GetBuilding(bId, bIdx);
        if (b == null)
        {
            Log.Error($"No building {bId}/{bIdx} in the scene");
            return null;
        }
        return rIdx >= 0 && rIdx < b.rooms.Count ? b.rooms[rIdx] : null;
    }

    public static Building? GetBuilding(int bId, int bIdx)
    {
        var env = SceneObject.Find(Campus.Game.World.MapLoader.RootName);
        if (env == null) return null;
        foreach (var b in env.GetComponentsInChildren<Building>(true))
            if ((int)b.id == bId && b.index == bIdx) return b;
        return null;
    }
}
