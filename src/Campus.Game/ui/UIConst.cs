/// <summary>The names by which every view and popup is addressed (and, once made, its object name).</summary>
public static class UIConst
{
    /// <summary>
    /// These three views are addressed by name like the popups but are left out of PopupNames.
    /// </summary>
    public const string UIMain = "Main";
    public const string UICenter = "Center";
    public const string UIMoney = "Monney";

    /// <summary>
    /// From here on, each constant is also listed by hand in PopupNames, so a new popup has to be
    /// added in both places.
    /// </summary>
    public const string Popup_NewBuilding = "NewBuilding";
    /// <summary>
    /// The value is longer than the constant's name suggests, so refer to popups through the
    /// constant and don't build the string from its name.
    /// </summary>
    public const string Popup_ZhaoMu = "ZhaoMuYuanGong";
    public const string Popup_GuanLi = "GuanLi";
    public const string Popup_Map = "Map";
    public const string Popup_Schedule = "Schedule";
    public const string Popup_Task = "Task";
    public const string Popup_AD = "AD";
    public const string Popup_Setting = "Setting";
    public const string Popup_DoubleIncome = "DoubleIncome";
    public const string Popup_OfflineProfit = "OfflineProfit";
    public const string Popup_NightToDay = "NightToDay";
    public const string Popup_ChangeScene = "ChangeScene";
    /// <summary>
    /// A popup of its own, separate from Popup_Toast, although the value ends in the same word.
    /// </summary>
    public const string Popup_IDFA = "IDFAToast";
    public const string Popup_CardBag = "CardBag";
    public const string Popup_CardItemMessage = "CardItemMessage";
    public const string Popup_CardBox = "CardBox";
    public const string Popup_DrawCards = "DrawCards";
    /// <summary>
    /// The drawer passes this name with the text when it broadcasts OnShowToast.
    /// </summary>
    public const string Popup_Toast = "Toast";
    public const string Popup_Dialog = "Dialog";
    public const string Popup_SevenLogin = "SevenLogin";
    public const string Popup_CustomerAtlas = "CustomerAtlas";
    public const string Popup_AnBao = "AnBao";
    public const string Popup_AnBao_PendingEvent = "AnBao_PendingEvent";
    public const string Popup_AnBao_PaiQian = "AnBao_PaiQian";
    public const string Popup_AnBao_SelectDialog = "AnBao_SelectDialog";
    /// <summary>
    /// Here too the value differs from the constant: the words stand in another order.
    /// </summary>
    public const string Popup_Card_Config = "BuildCardConfig";
    public const string Popup_Card_Property = "CardProperty";
    public const string Popup_StarPrivilege = "StarPrivilege";
    public const string Popup_DebugPanel = "DebugPanel";
    public const string Popup_TiYan = "TiYan";
    public const string Popup_TiYanChaoshi = "TiYanChaoshi";
    public const string Popup_TiYanJieSuan = "TiYanJieSuan";
    public const string Popup_TiYanTiaoGuo = "TiYanTiaoGuo";
    public const string Popup_Shop = "Shop";
    /// <summary>
    /// Has no Popup_ prefix but counts as a popup, as it is in PopupNames.
    /// </summary>
    public const string Inter_Reward = "InterReward";
    /// <summary>
    /// TeQuan.PopupName is an alias of this, and the pass popup uses it for its registration, its
    /// panel and its title lookup.
    /// </summary>
    public const string popup_TeQuan = "TeQuan";

    /// <summary>Every popup name, in declaration order.</summary>
    public static readonly string[] PopupNames =
    [
        Popup_NewBuilding, Popup_ZhaoMu, Popup_GuanLi, Popup_Map, Popup_Schedule, Popup_Task, Popup_AD, Popup_Setting,
        Popup_DoubleIncome, Popup_OfflineProfit, Popup_NightToDay, Popup_ChangeScene, Popup_IDFA, Popup_CardBag,
        Popup_CardItemMessage, Popup_CardBox, Popup_DrawCards, Popup_Toast, Popup_Dialog, Popup_SevenLogin,
        Popup_CustomerAtlas, Popup_AnBao, Popup_AnBao_PendingEvent, Popup_AnBao_PaiQian, Popup_AnBao_SelectDialog,
        Popup_Card_Config, Popup_Card_Property, Popup_StarPrivilege, Popup_DebugPanel, Popup_TiYan, Popup_TiYanChaoshi,
        Popup_TiYanJieSuan, Popup_TiYanTiaoGuo, Popup_Shop, Inter_Reward, popup_TeQuan,
    ];

    /// <summary>Kinds of element the object UI panel shows over a world object.</summary>
    public enum ObjectUIType
    {
        /// <summary>
        /// The numbers are written out, so reordering the entries does not change their values; 0
        /// is also what an unset field holds.
        /// </summary>
        Default = 0,
        CircleProgress = 1,
        PropertyProgress = 2,
        Expression = 3,
        MoneyNum = 4,
        DialogBubble = 5,
        DiamondNum = 6,
    }
}
