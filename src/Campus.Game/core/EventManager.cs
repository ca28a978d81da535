using System.Numerics;
using Campus.Engine;

/// <summary>
/// The one hub of named events between parts that must not know each other. All events exist from the
/// first use of this class to the end of the run and are shared by every scene, so a scene object's
/// listeners must be removed when it is destroyed (keep the handle, or RemoveEventHandler).
/// </summary>
public static class EventManager
{
    /// <summary>the money balance changed</summary>
    public static readonly FEvent OnMoneyChanged = new();
    /// <summary>the diamond balance changed</summary>
    public static readonly FEvent OnDiamondChanged = new();
    /// <summary>the hourly net income may have changed</summary>
    public static readonly FEvent OnEarnChanged = new();
    /// <summary>show a building's panel</summary>
    public static readonly FEvent<BuildingID, int> OnShowBuildingUI = new();
    /// <summary>show a room's panel</summary>
    public static readonly FEvent<BuildingID, int, int> OnShowRoomUI = new();
    /// <summary>open the level-up drawer on a room (the last index selects an item)</summary>
    public static readonly FEvent<BuildingID, int, int, int> OnShowBagUI = new();
    /// <summary>the level-up drawer closed</summary>
    public static readonly FEvent OnHideBagUI = new();
    /// <summary>show the card-item popup</summary>
    public static readonly FEvent<string, List<CardItemStruct>> OnShowCardItemUI = new();
    /// <summary>show the drawn cards</summary>
    public static readonly FEvent<string, List<CardConfig>> OnShowDrawCardsUI = new();
    /// <summary>an hour passed (never raised)</summary>
    public static readonly FEvent OnHourLater = new();
    /// <summary>a building was built</summary>
    public static readonly FEvent<BuildingID, int> OnBuildingCreate = new();
    /// <summary>a room was built</summary>
    public static readonly FEvent<BuildingID, int, int> OnRoomCreate = new();
    /// <summary>an item was bought or upgraded</summary>
    public static readonly FEvent<BuildingID, int, int, int> OnItemLevelUp = new();
    /// <summary>staffing changed</summary>
    public static readonly FEvent OnCheckLackWorker = new();
    /// <summary>opening hours may have changed</summary>
    public static readonly FEvent OnCheckBusiness = new();
    /// <summary>show the popup of that name</summary>
    public static readonly FEvent<string> OnPopUI = new();
    /// <summary>open the guard-dispatch popup for a security event</summary>
    public static readonly FEvent<int> OnShowAnBao_PaiQianUI = new();
    /// <summary>open a guard's choice dialog</summary>
    public static readonly FEvent<int> OnShowAnBao_SelectUI = new();
    /// <summary>open the management popup on a page</summary>
    public static readonly FEvent<int> OnShowGuanLiUI = new();
    /// <summary>open the ad-offer popup (page, factor)</summary>
    public static readonly FEvent<int, float> OnShowADUI = new();
    /// <summary>open the map-change popup</summary>
    public static readonly FEvent<MapID> OnShowChangeScene = new();
    /// <summary>show the shared event dialog</summary>
    public static readonly FEvent<Dialog.DialogInfoDomain> OnShowDialog = new();
    /// <summary>move the camera to a world point</summary>
    public static readonly FEvent<Vector3, CameraCtrl.FocusPos, bool> OnCameraFocus = new();
    /// <summary>make the camera follow an object</summary>
    public static readonly FEvent<SceneObject> OnCameraStartFollow = new();
    /// <summary>stop following</summary>
    public static readonly FEvent OnCameraEndFollow = new();
    /// <summary>remember the camera pose</summary>
    public static readonly FEvent OnCameraSavePre = new();
    /// <summary>return to the remembered pose</summary>
    public static readonly FEvent OnCameraRecover = new();
    /// <summary>show an item's next level (never used)</summary>
    public static readonly FEvent<int> OnItemShowNextLv = new();
    /// <summary>hide an item's next level (never used)</summary>
    public static readonly FEvent<int> OnItemHideNextLv = new();
    /// <summary>student count or capacity changed</summary>
    public static readonly FEvent OnStudentInfoChange = new();
    /// <summary>a student registered</summary>
    public static readonly FEvent OnStudentRegister = new();
    /// <summary>a student graduated</summary>
    public static readonly FEvent OnStudentBiYe = new();
    /// <summary>a student dropped out</summary>
    public static readonly FEvent OnStudentTuiXue = new();
    /// <summary>show a head-up element over a world object</summary>
    public static readonly FEvent<SceneObject, ObjUIParameter> OnShowObjUI = new();
    /// <summary>remove every head-up element of an object</summary>
    public static readonly FEvent<SceneObject> RemoveObjUI = new();
    /// <summary>show an earning or cost line with a text key</summary>
    public static readonly FEvent<float, string> OnShowEarnUI = new();
    /// <summary>hire a worker of a role kind for a building index</summary>
    public static readonly FEvent<RoleID, int> OnGuYong = new();
    /// <summary>dismiss a worker of a role kind from the buildings of the ids (building index, -1 = choose)</summary>
    public static readonly FEvent<int[], int, RoleID> OnJieGu = new();
    /// <summary>the hourly cost exceeds the money</summary>
    public static readonly FEvent OnJieGuCostHighest = new();
    /// <summary>an in-world ad offer arrived</summary>
    public static readonly FEvent<AdsBehaviourTypeEnum> OnAdsArrive = new();
    /// <summary>an ad-offer popup closed</summary>
    public static readonly FEvent<AdsBehaviourTypeEnum> OnAdsClose = new();
    /// <summary>show or hide the skip-the-night button</summary>
    public static readonly FEvent<bool> OnNightToDay = new();
    /// <summary>show a left-side HUD panel with a countdown</summary>
    public static readonly FEvent<UIMainUICtrl.LeftUIName, int> OnLeftUIShow = new();
    /// <summary>hide that panel</summary>
    public static readonly FEvent<UIMainUICtrl.LeftUIName> OnLeftUIHide = new();
    /// <summary>rewarded-ad availability changed</summary>
    public static readonly FEvent<bool> OnAdLoaded = new();
    /// <summary>task red point</summary>
    public static readonly FEvent<bool, int> OnTaskRedPointShow = new();
    /// <summary>refresh the task button</summary>
    public static readonly FEvent OnRefreshTaskUI = new();
    /// <summary>re-evaluate the build red point</summary>
    public static readonly FEvent OnShowBuildingRedPoint = new();
    /// <summary>re-evaluate the student-needs red point</summary>
    public static readonly FEvent OnShowPropertyRedPoint = new();
    /// <summary>customer-atlas red point</summary>
    public static readonly FEvent<bool> OnShowCustomerRedPoint = new();
    /// <summary>the camera moved</summary>
    public static readonly FEvent OnMoveCamera = new();
    /// <summary>the current map's total item level changed</summary>
    public static readonly FEvent OnMapStarChange = new();
    /// <summary>the map scene is ready; rebuild HUD state</summary>
    public static readonly FEvent OnResetUI = new();
    /// <summary>the free card box timer text ("00:00" when ready)</summary>
    public static readonly FEvent<string> OnCardRedPointShow = new();
    /// <summary>show a toast popup (style, text)</summary>
    public static readonly FEvent<string, string> OnShowToast = new();
    /// <summary>remaining double-income time text</summary>
    public static readonly FEvent<string> OnShowDoubleIncomeTime = new();
    /// <summary>the map scene finished starting</summary>
    public static readonly FEvent OnInitSuccess = new();
    /// <summary>show or hide the HUD</summary>
    public static readonly FEvent<bool> OnShowMainUI = new();
    /// <summary>open the shop on a tab</summary>
    public static readonly FEvent<ShopType, ShopGiftType> OnShowGiftShopUI = new();
    /// <summary>refresh the HUD gift buttons</summary>
    public static readonly FEvent OnUpdateMainGifts = new();
    /// <summary>offer the security-guard feature</summary>
    public static readonly FEvent AnBaoShow = new();
    /// <summary>one-second tick of the free-coin timers</summary>
    public static readonly FEvent OnFreeCoin = new();
    /// <summary>a free coin can be claimed</summary>
    public static readonly FEvent<bool> OnFreeCoinCanGet = new();
    /// <summary>store prices from the platform</summary>
    public static readonly FEvent<List<string>> OnNativePricesGet = new();
    /// <summary>open the interstitial-reward popup</summary>
    public static readonly FEvent<InterReward.RewardObj> OnInterReward = new();
    /// <summary>pass red point</summary>
    public static readonly FEvent<bool> OnTeQuanPoint = new();
    /// <summary>open the build popup for a room</summary>
    public static readonly FEvent<BuildingID, int, int, BulidState> OnShowBuildEvent = new();
    /// <summary>open the build popup for a building</summary>
    public static readonly FEvent<BuildingID, int, BulidState> OnShowBuilding = new();
    /// <summary>open the guard roster popup at an index</summary>
    public static readonly FEvent<int> OnEnterAnBao = new();
    /// <summary>builder remaining-time tick</summary>
    public static readonly FEvent<int> OnBuilderRemain = new();
    /// <summary>a builder was unlocked</summary>
    public static readonly FEvent OnBuilderUnlock = new();
    /// <summary>open the building card-slot popup</summary>
    public static readonly FEvent<BuildingID, int> OnCardConfigShow = new();
    /// <summary>open the card property summary</summary>
    public static readonly FEvent OnCardProperty = new();
    /// <summary>a building's card slots changed</summary>
    public static readonly FEvent OnRefreshProperty = new();
    /// <summary>a building's card slots changed</summary>
    public static readonly FEvent OnRefreshBuilding = new();

    /// <summary>Every event of the hub in declaration order.</summary>
    internal static IReadOnlyList<FEventRegisterBase> All => _all ??= typeof(EventManager)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Where(f => typeof(FEventRegisterBase).IsAssignableFrom(f.FieldType))
        .OrderBy(f => f.MetadataToken)
        .Select(f => (FEventRegisterBase)f.GetValue(null)!)
        .ToArray();

    static FEventRegisterBase[]? _all;

    /// <summary>Drops every listener of every event, so one test cannot leak into the next.</summary>
    internal static void ClearAllListenersForTests()
    {
        foreach (var e in All) e.ClearListeners();
    }
}
