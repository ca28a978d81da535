namespace QJ.Data;

// Rows of the design tables. Member names are the JSON keys of the table files, in file order.
// A key a row lacks leaves its member at the default below (0, false, "" or an empty list).
// Nothing writes into a row once it is loaded.

/// <summary>One animation action.</summary>
public class ActionConfig
{
    public int id;
    public string aniName = "";
    public bool aniLoop;
    public string sound = "";
    public int soundPos;
    public string effect = "";
    public int effectPos;
}

/// <summary>Model names; loaded, read by nothing.</summary>
public class MeshNameConfig
{
    public int id;
    public string markName = "";
    public string[] names = [];
}

/// <summary>One room kind.</summary>
public class RoomConfig
{
    public int id;
    public int type;
    public string name = "";
    public string Title = "";
    public int[] Ncost = [];
    public int[] time = [];
    public string icon = "";
    public string des1 = "";
    public string des2 = "";
    public string des3 = "";
    public int cost;
    public int[] properties = [];
    public int[] itemIDs = [];
}

/// <summary>One item kind.</summary>
public class ItemConfig
{
    public int id;
    public string name = "";
    public string des = "";
    public string icon = "";
    public string fileName = "";
    public List<PointConfig> points = [];
    public int[] interactID = [];
    public List<ItemDetailConfig> datachangearray = [];
}

/// <summary>One level of an item; level n is entry n - 1.</summary>
public class ItemDetailConfig
{
    public int level;
    public int[] valueIds = [];
    public float[] values = [];
    public float cost;
    public float time;
    public float price;
    public int[] interactID = [];
}

/// <summary>One use point of an item.</summary>
public class PointConfig
{
    public int RoleId;
    public string ActionName = "";
    public string WorkingObj = "";
    public string AfterObj = "";
}

/// <summary>One building kind.</summary>
public class BuildingConfig
{
    public int id;
    public string name = "";
    public string Title = "";
    public string des1 = "";
    public string des2 = "";
    public string des3 = "";
    public float cost;
    public int time;
    public int canCard;
    public int[] roomIds = [];
    public int[] properties = [];
}

/// <summary>One step of a room routine.</summary>
public class ItemEventConfig
{
    public int targetItemId;
    public int useCount;
    public int itemGetType;
    public int successTarget;
    public int failedTarget;
    public int conditionType;
    public int headUIType;
    public int addValueType;
}

/// <summary>The routine script of one room kind.</summary>
public class EventConfig
{
    public int roomId;
    public int roomGetType;
    public bool isHaveIdle;
    public List<int> startTargetItemIds = [];
    public List<ItemEventConfig> events = [];
}

/// <summary>One timetable entry of a map.</summary>
public class ActivitySchedule
{
    public int id;
    public string name = "";
    public string des = "";
    public int[] impactRoomTypes = [];
    public string openCLoseTime = "";
    public string[] businessTime = [];
}

/// <summary>The timetable of one map.</summary>
public class MapSchedule
{
    public int id;
    public List<ActivitySchedule> schedule = [];
}

/// <summary>One role kind.</summary>
public class RoleConfig
{
    public int id;
    public bool isNeedZhaoMu;
    public string name = "";
    public string des = "";
    public float guYongCost;
    public float hourCost;
    public int[] targetBuildIds = [];
    public int[] targetItemIds = [];
}

/// <summary>One map.</summary>
public class MapConfig
{
    public int id;
    public string name = "";
    public string des = "";
    public int needStar;
    public float unlockCost;
}

/// <summary>One task of a map.</summary>
public class TaskConfig
{
    public int id;
    public int taskType;
    public string des = "";
    public string minDes = "";
    public string targetData = "";
    public int awardType;
    public float awardValue;
}

/// <summary>The tasks of one map.</summary>
public class MapTaskConfig
{
    public int id;
    public List<TaskConfig> tasks = [];
}

/// <summary>One tutorial step.</summary>
public class GuideStepConfig
{
    public string guideType = "";
    public string[] data = [];
}

/// <summary>One tutorial.</summary>
public class GuideConfig
{
    public int id;
    public List<GuideStepConfig> steps = [];
}

/// <summary>Loading-screen tips: 0-3 for a low need, 4 general.</summary>
public class TipsConfig
{
    public int id;
    public string[] tips = [];
}

/// <summary>How students rate one room type.</summary>
public class RoomCondition
{
    public int roomType;
    public int priority;
    public List<int> targetProperties = [];
    public int roomLimitType;
}

/// <summary>One card.</summary>
public class CardConfig
{
    public int id;
    public int maxLv;
    public int type;
    public string name = "";
    public string des = "";
    public string attributeIcon = "";
    public float attributeBase;
    public float attributeAdd;
    public int chipFactor;
    public int probWeight;
    public string attributeType = "";
    public string targetData = "";
    public List<int> UseBuild = [];
}

/// <summary>One card box.</summary>
public class CardBoxConfig
{
    public int id;
    public int type;
    public string name = "";
    public int costType;
    public int costCount;
    public int costAdCount;
    public int totalCount;
    public int xiYouCount;
    public int shiShiCount;
    public int[] time = [];
    public int[] odds = [];
}

/// <summary>One day of the seven-day login reward.</summary>
public class SevenLoginConfig
{
    public int id;
    public int rewardType;
    public int[] rewardId = [];
    public int count;
}

/// <summary>One page of an event dialog.</summary>
public class SpecialDialogConfig
{
    public string title = "";
    public int imageId;
    public string des = "";
    public string[] awardList = [];
    public string okBtnText = "";
    public string adBtnText = "";
}

/// <summary>One good campus event.</summary>
public class GoodSpecialConfig
{
    public int id;
    public int[] buildingIds = [];
    public int conditionType;
    public int[] conditionRange = [];
    public SpecialDialogConfig normal = new();
    public SpecialDialogConfig handle = new();
    public List<SpecialDialogConfig> success = [];
    public List<SpecialDialogConfig> fail = [];
}

/// <summary>One bad campus event.</summary>
public class BadSpecialConfig
{
    public int id;
    public int roleID;
    public int roleCount;
    public int[] buildingIds = [];
    public string roleActions = "";
    public int conditionType;
    public int[] conditionRange = [];
    public SpecialDialogConfig normal = new();
    public SpecialDialogConfig handle = new();
    public SpecialDialogConfig[] success = [];
    public SpecialDialogConfig[] fail = [];
}

/// <summary>Student speech bubbles.</summary>
public class DialogBubbleConfig
{
    public int id;
    public int roomType;
    public int propId;
    public float probit;
    public string[] dialogStrings = [];
}

/// <summary>One text in five languages; its key is "text_" followed by the id.</summary>
public class TextConfig
{
    public int id;
    public string cn = "";
    public string en = "";
    public string tw = "";
    public string kr = "";
    public string jp = "";
}

/// <summary>One visitor kind.</summary>
public class CustomerConfig
{
    public int id;
    public string name = "";
    public string des = "";
    public int[] building = [];
    public int addType;
    public float addValue;
    public int unlockType;
    public int unlockValue;
    public int prop;
}

/// <summary>One guard kind.</summary>
public class AnBaoRoleConfig
{
    public int id;
    public string name = "";
    public string roleDes = "";
    public float ability1;
    public float ability1Add;
    public float ability2;
    public float ability2Add;
    public int skillType;
    public string skillDes = "";
    public float skillValue;
    public float unlockCost;
    public float lvUpCost;
    public float lvUpCostAdd;
    public int idleActionId;
    public int attackActionId;
}

/// <summary>One answer option of a guard event.</summary>
public class AnBaoEventSelectDialogConfig
{
    public string optionDes = "";
    public List<SpecialDialogConfig> success = [];
    public List<SpecialDialogConfig> fail = [];
}

/// <summary>One guard event.</summary>
public class AnBaoEventConfig
{
    public int id;
    public string name = "";
    public string des = "";
    public float cdTime;
    public float needAbility;
    public string selectDes = "";
    public int badRoleActionID;
    public string badRoleObj = "";
    public List<AnBaoEventSelectDialogConfig> options = [];
    public SpecialDialogConfig timeOut = new();
}

/// <summary>One star reward of a map.</summary>
public class StarPrivilegeConfig
{
    public int map;
    public int starCount;
    public string des = "";
    public int addType;
    public float addValue;
}

/// <summary>Values of a trial-mode room.</summary>
public class TiYanRoomProperty
{
    public int id;
    public float cost;
    public float extra;
    public int[] properties = [];
}

/// <summary>One award of a shop offer.</summary>
public class ShopAwardConfig
{
    public int awardType;
    public float awardNum;
}

/// <summary>One shop offer.</summary>
public class ShopItemConfig
{
    public int id;
    public int shopType;
    public float price_cn;
    public float price_en;
    public int costType;
    public List<ShopAwardConfig> awardInfo = [];
    public float decTime;
    public int buildingType;
    public int timerType;
    public int[] contains = [];
    public List<int> countdown = [];
    public string title = "";
}

/// <summary>One pass.</summary>
public class TeQuanItemConfig
{
    public int id;
    public string name = "";
    public float price;
    public int GetDiamond;
    public int FreeAd;
    public int EdDiamond;
    public int BoxTime_1;
    public int BoxTime_2;
    public int BoxTime_3;
    public int DoubleMoney;
    public int OutLineMoney;
    public float AddMonsMoney;
}

/// <summary>One builder.</summary>
public class BuilderItemConfig
{
    public int id;
    public string name = "";
    public string desc = "";
    public string action = "";
    public float skill;
    public BuilderProperties properties = new();
    public BuildCost cost = new();
}

/// <summary>Working time and skills of a builder.</summary>
public class BuilderProperties
{
    public int time;
    public List<int> canBuild = [];
}

/// <summary>How a builder is unlocked: 0 free, 1 diamonds, 2 money, 3 rewarded ad.</summary>
public class BuildCost
{
    public int type;
    public float num;
}
