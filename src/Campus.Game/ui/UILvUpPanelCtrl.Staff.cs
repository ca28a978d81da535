/*
 * Runs the staff tab of the room drawer, where one kind of staff can be hired into or dismissed
 * from a building. CreateStaffDomain reads config and saved data into curStaffDomain, a snapshot,
 * and UpdateStaffDomain paints the widgets from it. The snapshot does not follow later changes, so
 * GuYong and JieGu broadcast their event, build it anew and then paint. The other part of the
 * class calls CreateStaffDomain when a room opens, to decide whether the tab is offered, and
 * ShowStaffTab when it is chosen.
 */
using Campus.Engine;
using Campus.Engine.UI;
using Core.Data;
using Objects;

// The staff tab of the drawer: the recruited staff kind of the room's building, its posts, hire and dismiss.
public sealed partial class UILvUpPanelCtrl
{
    public const int TxtStaffTab = 90200, TxtWage = 90203, TxtTotalWage = 90268, TxtHirePrice = 90269, TxtNoStaff = 90280, TxtPosts = 90281;

    /// <summary>The staff kind a building hires and how many of its posts are filled.</summary>
    public struct LvUpStaffDomain
    {
        /// <summary>
        /// 0 means the building has no kind to hire; painting, hiring and dismissing all test for
        /// it.
        /// </summary>
        public RoleID id;
        public string staffName, staffDesc;
        public int totalStaffNum, curStaffNum;
        public float buildBtnMoney, staffMoney;
        public string totalMoney;
    }

    public LvUpStaffDomain curStaffDomain;
    /// <summary>
    /// The building whose posts are shown, which for a classroom may differ from the drawer's
    /// _curBId.
    /// </summary>
    BuildingID _staffBId;
    int _staffIdx;

    // Widgets of the staff tab, set by the layout.
    public SceneObject? staffContent, staffTag;
    public UIImage? staffTagImg;
    public UIButton? GuYongButton, JieGuButton;
    public UIText? staffTypeNameText, staffDesc, buildMoneyText, curStaffNumText, staffMoneyText, totalMoneyText, noStaffText;
    /// <summary>
    /// One icon per post. Posts beyond the number of icons still count in the "filled/total" text.
    /// </summary>
    public readonly List<UIImage> staffIconList = new();

    public BuildingID StaffBuilding => _staffBId;
    public int StaffBuildingIndex => _staffIdx;

    public static readonly Color StaffFilled = Color.FromHex("#5A7BD8"), StaffEmpty = Color.FromHex("#3A4266");

    public void CreateStaffDomain() => CreateStaffDomain(_curBId, _curBIdx);

    public void CreateStaffDomain(BuildingID bId, int bIdx)
    {
        var data = GameDataManager.instance;
        var roles = GameConfigManager.instance.RoleConfig;
        _staffBId = bId; _staffIdx = bIdx;
        // A classroom shows the teachers, who belong to the first teaching building.
        if (_roomConfig != null && _roomConfig.type == (int)RoomType.JiaoShi && roles.TryGetValue(RoleID.LaoShi, out var teacher))
        {
            var teaching = data.GetBuildingsData(teacher.targetBuildIds);
            // Without a teaching building the room's own building stays chosen.
            if (teaching.Count > 0) { _staffBId = (BuildingID)teaching[0].id; _staffIdx = 0; }
        }
        // Set before the lookups, so an early return leaves id 0 and zero posts instead of the
        // previous building's figures.
        curStaffDomain = new LvUpStaffDomain { staffName = "", staffDesc = "", totalMoney = "0" };
        var record = data.GetBuildingData((int)_staffBId, _staffIdx);
        RoleConfig? kind = null;
        // Only the first role marked isNeedZhaoMu is used, so a building offers a single kind.
        foreach (var r in GameConfigManager.instance.GetRoleConfigByBuildingID((int)_staffBId))
            if (r.isNeedZhaoMu) { kind = r; break; }
        if (kind == null || record == null) return;
        int filled = WorkManager.Count(record, kind.id);
        // The sign of hourCost is turned round: at -20 with 3 posts filled, staffMoney is 20 and
        // the total is 60.
        curStaffDomain = new LvUpStaffDomain
        {
            id = (RoleID)kind.id,
            staffName = kind.name,
            staffDesc = kind.des,
            staffMoney = -kind.hourCost,
            totalStaffNum = WorkManager.PostsInRecord(record, kind),
            curStaffNum = filled,
            buildBtnMoney = kind.guYongCost,
            // No staff costs nothing: "0", never "-0".
            totalMoney = NumberText.Float(filled == 0 ? 0f : -kind.hourCost * filled),
        };
    }

    /// <summary>
    /// Paints only from the given snapshot, apart from the money, which is read fresh for the hire
    /// button.
    /// </summary>
    public void UpdateStaffDomain(LvUpStaffDomain d)
    {
        var tm = TextManager.instance;
        bool any = d.id != 0;
        noStaffText?.sceneObject.SetActive(!any);
        if (staffTypeNameText != null) staffTypeNameText.text = any ? tm.GetString(d.staffName) : "";
        if (staffDesc != null) staffDesc.text = any ? tm.GetString(d.staffDesc) : "";
        if (curStaffNumText != null) curStaffNumText.text = NumberText.Int(d.curStaffNum) + "/" + NumberText.Int(d.totalStaffNum);
        if (buildMoneyText != null) buildMoneyText.text = NumberText.Float(d.buildBtnMoney);
        if (staffMoneyText != null) staffMoneyText.text = NumberText.Float(d.staffMoney);
        if (totalMoneyText != null) totalMoneyText.text = d.totalMoney;
        // With 5 posts and 2 filled, icons 0 and 1 get the filled colour, 2 to 4 the empty one,
        // and the rest are hidden.
        for (int i = 0; i < staffIconList.Count; i++)
        {
            var icon = staffIconList[i];
            icon.sceneObject.SetActive(i < d.totalStaffNum);
            icon.color = i < d.curStaffNum ? StaffFilled : StaffEmpty;
        }
        // Hiring needs a kind, enough money (an exact match will do) and a free post.
        if (GuYongButton != null) GuYongButton.interactable = any && GameDataManager.instance.GetMoney() >= d.buildBtnMoney && d.curStaffNum < d.totalStaffNum;
        if (JieGuButton != null) JieGuButton.interactable = any && d.curStaffNum != 0;
    }

    /// <summary>
    /// Also clears the next-level effects on the room's items, which belong to the item tab.
    /// </summary>
    void ShowStaffTab()
    {
        HideAllItem();
        CreateStaffDomain();
        UpdateStaffDomain(curStaffDomain);
    }

    public void OnClickStaffTag() => SetTagStatus(3);

    /// <summary>Hires one of the kind into the building; the staff posts refuse it without a free post or the money.</summary>
    public void GuYong()
    {
        if (curStaffDomain.id == 0) return;
        EventManager.OnGuYong.BroadCastEvent(curStaffDomain.id, _staffIdx);
        // The counts are read again from the record and not raised by one here, so a refused hire
        // is not shown as made.
        CreateStaffDomain();
        UpdateStaffDomain(curStaffDomain);
    }

    /// <summary>Dismisses one of this kind (never another kind) from the building.</summary>
    public void JieGu()
    {
        if (curStaffDomain.id == 0 || curStaffDomain.curStaffNum == 0) return;
        // Uses _staffBId, so dismissing from a classroom acts on the teaching building that was
        // counted.
        EventManager.OnJieGu.BroadCastEvent([(int)_staffBId], _staffIdx, curStaffDomain.id);
        CreateStaffDomain();
        UpdateStaffDomain(curStaffDomain);
    }
}
