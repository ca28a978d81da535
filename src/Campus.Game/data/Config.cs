using System.Globalization;
using System.Numerics;

namespace Constant;

/// <summary>Game-wide tuning constants, a few run-time statics and the price, build-time and ad formulas.</summary>
public static partial class Config
{
    public const int MAP_MAX_STAR_NUM = 5;
    public const int STUDENT_PORPERTY_INIT = 140;
    public const int STUDENT_PORPERTY_MAX = 200;
    public const float ROLE_RADIUS = 0.5f;
    public const float CAMERA_ZOOM_MAX = 20f;
    public const float FUND = 5f;
    public const float OFFLINE_EARN_COEFF = 0.08f;
    public const int REWARD_DOUBLE_INCOME_TIME = 900;
    public const int MAX_DOUBLE_INCOME_TIME = 7200;
    public const float BUFF_GOOD_THRESHOLD = 0.8f;
    public const float BUFF_BAD_THRESHOLD = 0.2f;
    public const float REALSECOND_GAMEMINUTE = 0.5f;
    public const float STUDENT_BIYE_MONEY = 500f;
    public const float STUDENT_RUXUE_MONEY = 100f;
    public const float AD_MIN_NORMAL = 2.8f;
    public const float AD_MAX_NORMAL = 3.5f;
    public const float AD_MIN_GOOD = 3.8f;
    public const float AD_MAX_GOOD = 4.5f;
    public const float INTER_REWARD_GOLD = 95f;
    public const float INTER_REWARD_INCOME = 10f;
    public const int TASK_MAX_NUM = 3;
    public const float SPECIAL_GOOD_PROB = 50f;
    public const float SPECIAL_BAD_PROB = 100f;
    public const float DIALOG_SHOW_DURATION = 5f;
    public const int SPECIAL_GOOD_BUFF_TIME = 600;
    public const int SPECIAL_INTERVAL = 60;
    public const int MAX_OFFLINETIME = 3600;
    public const float CAMERA_POSITION_Y = 100f;
    public const float GUIDE_TRIGGER_MONEY_CONDITION = 5500f;
    public const int GUIDE_TRIGGER_MONEY_TASK_ID = 51;
    public const int ANBAO_MAXLV = 10;
    public const int Timeout = 1;
    public const int CREATE_RUBBISH_CD = 30;
    public const int CLEAR_BASE_CD = 15;

    /// <summary>Analytics event names.</summary>
    public static class Event
    {
        public const string star_game_init = "star_game_init";
        public const string star_game_logout = "star_game_logout";
        public const string star_game_button_click = "star_game_button_click";
        public const string star_game_button_show = "star_game_button_show";
        public const string star_game_show_end = "star_game_show_end";
        public const string star_game_request = "star_game_request";
        public const string star_game_inter_show = "star_game_inter_show";
        public const string af_purchase = "af_purchase";
    }

    public enum SuGuanAction
    {
        GetUp = 0,
        DaSao = 1,
        Sleep = 2,
    }

    public static bool DEBUG;
    public static string Channel = "";
    public static string Pkg = "";
    public static string UID = "";
    public static bool isFirstLogin;
    /// <summary>Visitors come from the first hour until before the second.</summary>
    public static int[] PARK_OPEN_TIME = [];
    public static int DEFAULT_INTER_SHOW_CD;
    /// <summary>Interstitial cooldown in seconds; the clock counts it down.</summary>
    public static int INTER_SHOW_CD;
    static Dictionary<BuildingID, float> RoomCostDic = new();
    static Dictionary<BuildingID, float> buildingCostDic = new();
    public static Vector3 ROLE_OFFSET;
    public static Vector3 FIRST_ROLE_OFFSET;
    public static int onlineTime;
    public static int RubbishTypeCounts;
    public static float RubbishFactor;
    public static int BUILDER_LOCK_GET_TIME;

    static Config()
    {
        SingletonRegistry.Register(typeof(Config), ResetStatics);
        ResetStatics();
    }

    static void ResetStatics()
    {
        DEBUG = false;
        Channel = "unknow";
        Pkg = "school";
        UID = "";
        isFirstLogin = false;
        PARK_OPEN_TIME = [8, 18];
        DEFAULT_INTER_SHOW_CD = 600;
        INTER_SHOW_CD = DEFAULT_INTER_SHOW_CD;
        RoomCostDic = new()
        {
            [BuildingID.Canteen] = 25f,
            [BuildingID.Clinic] = 20f,
            [BuildingID.Delivery] = 6f,
            [BuildingID.TiYuGuan] = 5f,
            [BuildingID.Shop] = 5f,
        };
        buildingCostDic = new()
        {
            [BuildingID.Canteen] = 1f,
            [BuildingID.Clinic] = 20f,
            [BuildingID.Delivery] = 6f,
            [BuildingID.Dormitory] = 2f,
            [BuildingID.TiYuGuan] = 5f,
            [BuildingID.Shop] = 5f,
        };
        ROLE_OFFSET = new Vector3(0f, 6f, 0f);
        FIRST_ROLE_OFFSET = new Vector3(0f, 4f, 0f);
        onlineTime = 0;
        RubbishTypeCounts = 10;
        RubbishFactor = 1f;
        BUILDER_LOCK_GET_TIME = 86400;
    }

    public static MapID sceneId => Global.curMapID;

    /// <summary>The interstitial cooldown has run out.</summary>
    public static bool CanShowInter() => INTER_SHOW_CD <= 0;

    /// <summary>
    /// Price of building or upgrading a room of a building of kind parentBuilding: price is the room row's
    /// step price, roomIndex the room's index in its building, BuildIndex the building's index among its kind.
    /// Not rounded; the caller rounds up.
    /// </summary>
    public static float GetSuShePrice(BuildingID parentBuilding, int RoomID, float price, int roomIndex, int BuildIndex)
    {
        float f = StarBuffFactor(StarAwardsType.UnlockBuildingPrice);
        float c = CardSystem.GetCost((int)CardSystem.CardCostType.CreateRoom, 0, (int)parentBuilding);
        return SuShePrice(parentBuilding, RoomID, price, roomIndex, BuildIndex, sceneId, f, c);
    }

    /// <summary>Price of building or upgrading the room; its parent building names the kind.</summary>
    public static float GetSuShePrice(Objects.Room room, int RoomID, float price, int roomIndex, int BuildIndex)
    {
        var parent = room.Parent;
        if (parent is null)
        {
            Campus.Engine.Log.Error($"GetSuShePrice: room {room.id} has no building");
            return GetSuShePrice(BuildingID.Default, RoomID, price, roomIndex, BuildIndex);
        }
        return GetSuShePrice(parent.id, RoomID, price, roomIndex, BuildIndex);
    }

    internal static float SuShePrice(BuildingID b, int roomId, float price, int roomIndex, int buildIndex, MapID map,
        float starFactor, float cardFactor)
    {
        float basePrice;
        if (RoomCostDic.TryGetValue(b, out float k)) basePrice = MathF.Pow(k, buildIndex) * price;
        else if (roomId != (int)Constant.RoomID.BedRoom) basePrice = MathF.Ceiling(price);
        else
        {
            float perBuilding = map == MapID.JiXie ? 2f : 5f;
            basePrice = MathF.Pow(2.5f, roomIndex - 5) * price * MathF.Pow(perBuilding, buildIndex);
        }
        return starFactor * (basePrice * cardFactor);
    }

    /// <summary>Price of a building of kind bId with index bIdx among its kind, rounded up.</summary>
    public static float GetBuidlingCost(int bId, int bIdx)
    {
        float a = BuildingBaseCost(bId);
        float f = StarBuffFactor(StarAwardsType.UnlockBuildingPrice);
        float c = CardSystem.GetCost((int)CardSystem.CardCostType.CreateBuilding, 0, bId);
        return BuildingCost(a, bId, bIdx, sceneId, f, c);
    }

    internal static float BuildingCost(float baseCost, int bId, int bIdx, MapID map, float starFactor, float cardFactor)
    {
        float a = baseCost;
        if (map == MapID.JiXie && buildingCostDic.TryGetValue((BuildingID)bId, out float k)) a *= MathF.Pow(k, bIdx);
        return MathF.Ceiling(starFactor * (a * cardFactor));
    }

    /// <summary>
    /// Build seconds. For a room: its RoomID, its index and its building's index; for a building: the
    /// building id, roomIndex -1 and the building's index. time is the row's base seconds.
    /// </summary>
    public static float TimerCost(int roomID, int roomIndex, float time, int buildId) => BuildTime(roomID, roomIndex, time, buildId, sceneId);

    internal static float BuildTime(int roomID, int roomIndex, float time, int buildId, MapID map)
    {
        if (roomIndex != -1 && roomID == (int)Constant.RoomID.BedRoom)
        {
            float k = map == MapID.JiXie ? 1.1f : 1.05f;
            return MathF.Ceiling(MathF.Pow(k, roomIndex - 5) * time * MathF.Pow(2f, buildId));
        }
        if (map == MapID.JiXie) return MathF.Ceiling(MathF.Pow(2f, buildId) * time);
        return MathF.Ceiling(time);
    }

    /// <summary>Cooldown of a rewarded-ad offer after count ads today; a step size of 0 or less adds nothing.</summary>
    public static float GetCurAdCd(int count, int baseCd, float canShu2, float canShu3)
    {
        if (!(canShu2 > 0f)) return baseCd;
        return MathF.Floor(Math.Min(count, 100) / canShu2) * canShu3 + baseCd;
    }

    /// <summary>Reward factor of a rewarded-ad offer after refuseCount refusals, to two decimals.</summary>
    public static float GetCurAdReward(int refuseCount, float canShu4, float canShu5)
    {
        float v = MathF.Pow(Math.Min(refuseCount, 10), canShu5) * canShu4 + 1f;
        return Round2(v);
    }

    /// <summary>Sets the rubbish factor of the hourly need loss from the rubbish pieces on the map.</summary>
    public static void RefreshRubbishFactor(int count) => RubbishFactor = Round2(MathF.Pow(count, 0.625f) * 0.035f + 1f);

    /// <summary>Two decimals the way the numbers are shown: formatted "F2" and read back.</summary>
    static float Round2(float v)
        => float.Parse(v.ToString("F2", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
}

/// <summary>Animation clip names the characters play.</summary>
public static class ActionName
{
    public const string DaiJi_KangBao = "XueSheng_baodao_kangbaodaiji";
    public const string DaiJi_XiangZi = "XueSheng_baodao_xiangzidaiji";
    public const string BaoZheZou = "XueSheng_baozhezou";
    public const string TuoXiang = "XueSheng_baodao_tuoxiang";
    public const string KangBao = "XueSheng_baodao_kangbao";
    public const string Zou = "XueSheng_zou";
    public const string Pao = "XueSheng_pao";
    public const string DaRen = "SJSJ_daren";
    public const string DaSao = "XueSheng_dasao";
    public const string ShuiJiao = "XueSheng_sushe_shui";
    public const string HuHan = "Suguan_hanhua";
    public const string XiShu = "XueSheng_sushe_xishou";
    public const string LaShi = "XueSheng_dunkeng_2";
    public const string DiDongXi = "XueSheng_kuaidi_didongxi";
    public const string NaDongXi = "XueSheng_kuaidi_nadongxi";
    public const string JieZhang = "XueSheng_ChaoShi_jiezhang";
    public const string ShouYin = "ShouYin_ChaoShi_shouyin";
    public const string DunXiaNa = "XueSheng_kuaidi_dunxiana";

    /// <summary>Standing idles.</summary>
    public static readonly IReadOnlyList<string> DaiJi_Zhan =
        ["XueSheng_daiji_01", "XueSheng_daiji_02", "XueSheng_daiji_03", "XueSheng_daiji_04", "XueSheng_daiji_05"];

    /// <summary>Seated idles.</summary>
    public static readonly IReadOnlyList<string> DaiJi_Zuo =
        ["XueSheng_zuozhedaiji_01", "XueSheng_zuozhedaiji_02", "XueSheng_baodao_zhuozhe"];

    /// <summary>Dances.</summary>
    public static readonly IReadOnlyList<string> Yu_TiaoWu = ["Yu_Huanhu", "Yu_Taikongwu", "Yu_The Floss", "Yu_Wudao"];
}
