using System.Numerics;
using System.Text.RegularExpressions;
using Campus.Engine;

public enum ActivitySceneState
{
    Loading = 0,
    Running = 1,
}

/// <summary>
/// Run-wide state and the helpers many parts share: the packed uid of buildings, rooms, items and use
/// points, load readiness, income factors, event pacing, and small list, geometry and text helpers.
/// </summary>
public static partial class Global
{
    // Packed uid: bits 31-24 building id, 23-20 building index + 1, 19-12 room index + 1,
    // 11-4 item index + 1, 3-0 point index + 1. A zero field ends the key at the level above.
    public const uint PointMask = 0xFFFFFFFF;
    public const uint ItemMask = 0xFFFFFFF0;
    public const uint RoomMask = 0xFFFFF000;
    public const uint BuildingIdxMask = 0xFFF00000;
    public const uint BuildingIdMask = 0xFF000000;
    public const uint PointMaskMe = 0x0000000F;
    public const uint ItemMaskMe = 0x00000FF0;
    public const uint RoomMaskMe = 0x000FF000;
    public const uint BuildingIdxMaskMe = 0x00F00000;
    public const uint BuildingIdMaskMe = 0xFF000000;

    public const string CurMapIDKey = "CurMapID";

    /// <summary>The map being played; the map change writes it (and "CurMapID", except for the trial map).</summary>
    public static MapID curMapID;
    public static ActivitySceneState CurSceneState;
    /// <summary>A debug build of the platform side.</summary>
    public static bool IsDebug { get; private set; }
    public static bool FirstRoleSwitch;
    public static bool IsFirstRole;
    /// <summary>The character the first-person camera follows.</summary>
    public static Role? FocusRole;
    public static float FisrtRoleTimer;
    public static bool IsFirstSend;
    /// <summary>Popups closed since the last interstitial.</summary>
    public static int PopViewCloseCount;

    static Global()
    {
        SingletonRegistry.Register(typeof(Global), ResetState);
        ResetState();
    }

    static void ResetState()
    {
        curMapID = ReadSavedMap();
        CurSceneState = ActivitySceneState.Loading;
        IsDebug = NativeBridgeManager.IsDebug();
        FirstRoleSwitch = false;
        IsFirstRole = false;
        FocusRole = null;
        FisrtRoleTimer = 0f;
        IsFirstSend = true;
        PopViewCloseCount = 0;
        ResolveRoom = null;
        ResetLoadFlags();
    }

    /// <summary>The saved campus map; a value that names no campus map (the trial map included) gives map 1.</summary>
    static MapID ReadSavedMap()
    {
        int v = Settings.GetInt(CurMapIDKey, (int)MapID.QingBei);
        if (v is >= (int)MapID.QingBei and <= (int)MapID.JiXie) return (MapID)v;
        Log.Warn($"Setting {CurMapIDKey} = {v} names no campus map; starting on map {(int)MapID.QingBei}");
        return MapID.QingBei;
    }

    // ---- packed uid ----

    public static uint GetBuildingUid(BuildingID bId, int bIdx) => ((uint)bId << 24) | ((uint)(bIdx + 1) << 20);
    public static uint GetBuildingUid(uint uid) => uid & BuildingIdxMask;
    public static uint GetRoomUid(uint bUid, int rIdx) => (bUid & BuildingIdxMask) | ((uint)(rIdx + 1) << 12);
    public static uint GetRoomUid(BuildingID bId, int bIdx, int rIdx) => GetRoomUid(GetBuildingUid(bId, bIdx), rIdx);
    public static uint GetRoomUid(uint uid) => uid & RoomMask;
    public static uint GetItemUid(uint rUid, int iIdx) => (rUid & RoomMask) | ((uint)(iIdx + 1) << 4);
    public static uint GetItemUid(uint uid) => uid & ItemMask;
    public static uint GetPointUid(uint iUid, int pIdx) => (iUid & ItemMask) | (uint)(pIdx + 1);

    public static BuildingID GetBuildingID(uint uid) => (BuildingID)(int)(uid >> 24);
    public static int GetBuildingIdx(uint uid) => (int)((uid >> 20) & 0xF) - 1;
    public static int GetRoomIdx(uint uid) => (int)((uid >> 12) & 0xFF) - 1;
    public static int GetItemIdx(uint uid) => (int)((uid >> 4) & 0xFF) - 1;
    public static int GetPointIdx(uint uid) => (int)(uid & 0xF) - 1;

    public static bool GetIDs(uint uid, out BuildingID bId, out int bIdx, out int rIdx, out int iIdx, out int pIdx)
    {
        bId = GetBuildingID(uid);
        bIdx = GetBuildingIdx(uid);
        rIdx = GetRoomIdx(uid);
        iIdx = GetItemIdx(uid);
        pIdx = GetPointIdx(uid);
        return true;
    }

    public static bool IsPoint(uint uid) => (uid & PointMaskMe) != 0;
    public static bool IsItem(uint uid) => (uid & ItemMaskMe) != 0;
    public static bool IsRoom(uint uid) => (uid & RoomMaskMe) != 0;

    // ---- readiness ----

    /// <summary>The six managers a map needs before it can be played, in the order they are reported.</summary>
    public static readonly string[] LoadManagerNames =
        ["GameDataManager", "GameManager", "GameConfigManager", "AudioManager", "EffectManager", "TimeManager"];

    /// <summary>Ready flags of those managers; a manager that is not part of the run yet counts as not ready.</summary>
    internal static readonly Func<bool>[] LoadFlags = new Func<bool>[6];

    static void ResetLoadFlags()
    {
        LoadFlags[0] = static () => GameDataManager.IsInit;
        LoadFlags[1] = static () => GameManager.IsInit;
        LoadFlags[2] = static () => GameConfigManagerReady;
        LoadFlags[3] = static () => AudioManager.IsInit;
        LoadFlags[4] = static () => EffectManager.IsInit;
        LoadFlags[5] = static () => TimeManager.IsInit;
    }

    public static bool IsLoadDone
    {
        get
        {
            foreach (var f in LoadFlags) if (!f()) return false;
            return true;
        }
    }

    public static float LoadProgress(float div)
    {
        if (!LoadFlags[0]()) Log.Info("GameDataManager 没有加载完");
        int n = 0;
        foreach (var f in LoadFlags) if (f()) n++;
        return (float)n / LoadFlags.Length * div;
    }

    /// <summary>Start-up calls it; the managers make themselves on first use.</summary>
    public static void InitSingleManager() { }

    // ---- special events ----

    /// <summary>Seconds before the next special event, uniform in [120, 200].</summary>
    public static float SpecialEventInterval() => RandomSource.Range(120f, 200f);

    /// <summary>1 for a good event, 2 for a bad one, at even odds.</summary>
    public static int GetSpecialEventType() => RandomSource.Range(0f, 100f) < 50f ? 1 : 2;

    // ---- income factor ----

    /// <summary>Answers the room id and parent building of a registered room, and the building's money buff (1 without).</summary>
    public delegate bool RoomResolver(uint roomUid, out int roomId, out float buildingMoneyBuff);

    /// <summary>The registry of the current map scene; without one no room is registered.</summary>
    public static RoomResolver? ResolveRoom;

    /// <summary>Income factor of the cards for a room kind in a building kind on the current map.</summary>
    public static float MoneyAddition(int roomId, BuildingID buildingId)
    {
        int t = RoomTypeOf(roomId);
        return CardSystem.GetInCome((int)CardSystem.CardInComeType.Building, t, (int)buildingId)
             * CardSystem.GetInCome((int)CardSystem.CardInComeType.Map, (int)curMapID, (int)buildingId);
    }

    /// <summary>Income factor at a registered room: the card factor times the building's money buff; 1 when no room is named or registered.</summary>
    public static float MoneyAddition(uint roomUid, BuildingID buildingId)
    {
        if (!IsRoom(roomUid)) return 1f;
        var resolve = ResolveRoom;
        if (resolve is null || !resolve(GetRoomUid(roomUid), out int roomId, out float buff)) return 1f;
        return MoneyAddition(roomId, buildingId) * buff;
    }

    // ---- security events ----

    /// <summary>Seconds until the next security event with this many saved guards: 0 without guards.</summary>
    public static float GetAnBaoEventInterval(int guardCount)
    {
        if (guardCount <= 0) return 0f;
        float r = RandomSource.Range(0.5f, 1.0f);
        return MathF.Max(MathF.Floor(r * 600f / MathF.Sqrt(guardCount)), 180f);
    }

    /// <summary>Level of a new security event, from the highest ability among the saved guards.</summary>
    public static int GetAnBaoEventLv(bool anyGuard, float highestAbility)
    {
        if (!anyGuard) return 1;
        int upper = (int)MathF.Ceiling(MathF.Ceiling(highestAbility / 20f) * 1.5f);
        // A weak guard still meets level-1 events: the draw never gets an empty range.
        return RandomSource.Range(1, Math.Max(upper, 2));
    }

    /// <summary>
    /// Chance in [0, 1] that a guard handles an event. A guard whose skill raises ability may draw a 1.5 boost,
    /// so two calls can differ. An event that needs nothing is always handled.
    /// </summary>
    public static float GetAnBaoEventSuccessRate(float ability1, float ability1Add, int lv, AnBaoSkillType skillType,
        float skillValue, float needAbility, int eventLevel)
    {
        float ability = ability1 + ability1Add * (lv - 1);
        if (skillType == AnBaoSkillType.AbilityUp && RandomSource.Range(0f, 1f) <= skillValue / 100f) ability *= 1.5f;
        float need = needAbility * eventLevel;
        if (!(need > 0f)) return 1f;
        return MathF.Max(0f, MathF.Min(ability / need, 1f));
    }

    // ---- passes ----

    /// <summary>Subscription price texts of the week and month pass.</summary>
    public static List<string> GetPriceFromat() => NativeBridgeManager.GetSubsPrice().Split('&').ToList();

    /// <summary>Expiry of a pass bought now: midnight of today plus 7 days for a week pass, plus a month otherwise.</summary>
    public static DateTime Timer(TeQuanType type)
    {
        var today = Time.Now.Date;
        return type == TeQuanType.week ? today.AddDays(7) : today.AddMonths(1);
    }

    // ---- lists ----

    /// <summary>Shuffles in place (Fisher-Yates) with the run's random source.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int j = RandomSource.Range(0, n);
            n--;
            (list[j], list[n]) = (list[n], list[j]);
        }
    }

    /// <summary>
    /// The element at index, clamped into the list: past the end the last one, below 0 the first one.
    /// An empty list gives the default value.
    /// </summary>
    public static T SaveGetValue<T>(IList<T> array, int index)
    {
        if (array.Count == 0)
        {
            Log.Error($"SaveGetValue: the list is empty (index {index})");
            return default!;
        }
        if (index >= array.Count)
        {
            Log.Warn("index的索引大于了array的长度，强制获取最后一位");
            return array[^1];
        }
        if (index < 0)
        {
            Log.Warn($"SaveGetValue: index {index} below 0, taking the first element");
            return array[0];
        }
        return array[index];
    }

    /// <summary>Destroys the objects at startIdx .. startIdx + count - 1 and removes those positions.</summary>
    public static void Remove(List<SceneObject> list, int startIdx, int count)
    {
        if (startIdx < 0 || list.Count < startIdx)
        {
            Log.Error("要删除的list出现错误");
            return;
        }
        count = Math.Clamp(count, 0, list.Count - startIdx);
        for (int i = startIdx; i < startIdx + count; i++)
            if (SceneObject.Exists(list[i])) SceneObject.Destroy(list[i]);
        list.RemoveRange(startIdx, count);
    }

    // ---- roles and rooms ----

    public static bool isStudentOrCustomer(RoleID roleID)
        => roleID is RoleID.EveryOne or RoleID.XueSheng or RoleID.Customer;

    public static bool IsNeedWorker(RoomType roomType) => roomType is RoomType.ShiTang or RoomType.Shop
        or RoomType.KuaiDiZhan or RoomType.YiWuShi or RoomType.BanGongShi or RoomType.TuShuGuan;

    // ---- geometry and text ----

    /// <summary>Distance on the ground plane, rounded to 2 decimals (halves to even).</summary>
    public static float GetDistanceOnYPlane(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return (float)Math.Round(MathF.Sqrt(dx * dx + dz * dz), 2, MidpointRounding.ToEven);
    }

    /// <summary>Zero or more when the line through the two points meets the sphere.</summary>
    public static float LineCircleIntersection(Vector3 circleCenter, Vector3 linePoint1, Vector3 linePoint2, float radius)
    {
        var d = Vector3.Normalize(linePoint2 - linePoint1);
        var v = linePoint1 - circleCenter;
        float vd = Vector3.Dot(v, d);
        return vd * vd - (v.LengthSquared() - radius * radius);
    }

    /// <summary>Centre of a UI rectangle from its world position, pivot and size.</summary>
    public static Vector2 GetCenterPos(Vector2 position, Vector2 pivot, Vector2 size)
        => new(position.X - pivot.X * size.X / 100f + size.X / 200f, position.Y - pivot.Y * size.Y / 100f + size.Y / 200f);

    static readonly Regex RichTag = new("<(.[^>]*)>", RegexOptions.Compiled);

    /// <summary>The text without its rich-text tags.</summary>
    public static string GetExcludeRichString(string str) => RichTag.Replace(str, "");
}
