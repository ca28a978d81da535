/*
 * Drives the bottom drawer for one room: buying item levels, upgrading the room and showing its
 * card slots. ShowBag takes the room's indexes, loads its scene object, saved record and config,
 * and sets a flag that makes the next Update paint the item tab. The fields for the current room
 * and selected item are shared by all tabs, so they must be set before anything is painted or
 * bought. SetTagStatus switches tabs and starts or stops the countdown, which Update then advances
 * each frame. Actions go out mostly as EventManager broadcasts, after which the widgets are read
 * again from the data.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;
using Core.Data;
using Objects;

/// <summary>
/// The bottom drawer over one built room: its items to buy and level (item tab) and the room's upgrade
/// (room tab). Opened by a tap on the room; closing brings the HUD's groups back.
/// </summary>
public sealed partial class UILvUpPanelCtrl : UIDrawerCtrlBase, IRewardAdCallBack
{
    /// <summary>
    /// These numbers are the drawer's own rows and not the game's property ids; PropertyOf and
    /// RowOf translate between the two.
    /// </summary>
    public enum UIStudentProperty
    {
        Default = 0, Money = 1, Time = 2, Clean = 3, Mood = 4, Food = 5, Study = 6, Health = 7,
    }

    public const int TxtItemsTab = 90260, TxtRoomTab = 90261, TxtRoomEarn = 90262, TxtUpgradeTime = 90263, TxtCardSlots = 90264, TxtCardSlotsTitle = 90279,
        TxtPerUse = 90265, TxtUseTime = 90266;
    /// <summary>
    /// A room at MaxRoomLevel can't be upgraded, and the ad button goes inactive once the used
    /// count reaches AdCutsPerDay.
    /// </summary>
    public const int MaxRoomLevel = 4, AdCutsPerDay = 3;
    public const float AdCutSeconds = 300f, TotalsRowWidth = 240f;

    /// <summary>
    /// For these rooms the room tab shows an inactive upgrade button whatever their level.
    /// </summary>
    static readonly RoomID[] NeverUpgrade = [RoomID.LaundryRoom, RoomID.OfficeRoom, RoomID.Office2Room, RoomID.Office3Room];

    /// <summary>
    /// Turns true when MakeCells has finished; until then closing the drawer does not trigger the
    /// guide.
    /// </summary>
    public static bool IsInit { get; private set; }

    /// <summary>The drawer of the run; none before the main screen is made.</summary>
    public static UILvUpPanelCtrl? Current { get; private set; }

    /// <summary>Whether a tap on the room opens the drawer: there is one, and the room's kind has items.</summary>
    public static bool Opens(BuildingID bId, int bIdx, int rIdx)
    {
        if (Current == null || Current.isDestroyed) return false;
        var rec = GameDataManager.instance.GetRoomData((int)bId, bIdx, rIdx);
        // Matches ShowBag, which returns before showing anything when the room has no items.
        return rec != null && GameConfigManager.instance.RoomConfig.TryGetValue(rec.id, out var cfg) && cfg.itemIDs.Length > 0;
    }

    // Widgets, set by the layout.
    public UIText? GeneralTitle, RoomLevelText, ChildTitle, ChildDes, ChildLv, ChildBtnFuncName, ChildBtnCost, RoomEarnText;
    public UIText? timer, dimondTxt, cutTimeText, upgradeText, roomDes;
    public UIImage? ChildIcon, roomIcon;
    public UIButton? CostButton, LeftBtn, RightBtn, upgradeBtn, finishBtn, cutTimeBtn;
    public UIProgressBar? GeneralProgressor, slider;
    public SceneObject? doneImg, buildContent, buildLvUp, buildingGroup, HandUpgrade;
    public UIImage? buildTagImg, lvbuildTagImg;
    /// <summary>
    /// A pool of cells shared by all rooms. A cell's index is the item's position in itemIDs, and
    /// cells not needed are hidden, not removed.
    /// </summary>
    public readonly List<SceneObject> _childGOs = new();
    /// <summary>
    /// Rows for the selected item, while _GeneralPropertyTexts holds the room totals. In both, the
    /// label's parent is the row that gets shown or hidden.
    /// </summary>
    public readonly Dictionary<UIStudentProperty, UIText> _ChildPropertyTexts = new();
    public readonly Dictionary<UIStudentProperty, UIText> _GeneralPropertyTexts = new();
    /// <summary>
    /// Must be set before Start, as MakeCells calls it without a null check.
    /// </summary>
    public Func<Transform, SceneObject>? cellTemplate;
    public Transform? ChildPanel;

    public static readonly Color ItemBg_NoBuilt = Color.FromHex("#2A334B"), ItemBg_Built = Color.FromHex("#707CAC"),
        ItemBg_Checked = Color.FromHex("#FFFFFF"), ItemIcon_NoBuilt = Color.FromHex("#626985"), ItemIcon_Built = Color.FromHex("#a1afd7"),
        activeBgColor = Color.FromHex("#FFFFFF"), inactiveBgColor = Color.FromHex("#2E3A78");

    BuildingID _curBId;
    /// <summary>
    /// Tabs are numbered 1 for items, 2 for the room and 3 for staff.
    /// </summary>
    int _curBIdx, _curRIdx, _selectedItemIdx, _tab = 1;
    /// <summary>
    /// The room in the scene, kept beside its saved record and its config; any of the three can be
    /// null when a lookup finds nothing.
    /// </summary>
    Room? _curRoom;
    RoomData? _roomData;
    RoomConfig? _roomConfig;
    /// <summary>
    /// _isUpdateUI asks the next Update for one repaint; _handShown is true while the HideHand
    /// routine runs.
    /// </summary>
    bool _isUpdateUI, _handShown;
    /// <summary>
    /// The length of the next upgrade, worked out in ShowBag and shown on the room tab while no job
    /// is running.
    /// </summary>
    public float costTime;
    /// <summary>
    /// True only while the room tab is showing a running job; BuildTimeDown does nothing without
    /// it.
    /// </summary>
    public bool isCd;
    /// <summary>
    /// The price last worked out by BuildTimeDown, and the amount OnFinished checks and charges.
    /// </summary>
    public int dimond;

    public BuildingID CurBuilding => _curBId;
    public int CurRoomIndex => _curRIdx;
    public int SelectedItem => _selectedItemIdx;
    public bool IsOpen => ctrlView != null && !ctrlView.isClosed;

    protected override void Awake()
    {
        base.Awake();
        IsOverlayClose = true;
        AutoRelease(EventManager.OnShowBagUI.Subscribe(OnShowBagUI));
        AutoRelease(EventManager.OnMoneyChanged.Subscribe(OnMoneyChanged));
        AutoRelease(EventManager.OnRefreshProperty.Subscribe(ShowCardConfig));
        Current = this;
        if (ctrlView != null)
        {
            // Drops listeners added before this point, including any from base.Awake, so only the
            // guide trigger below remains.
            ctrlView.onCloseFinished.RemoveAllListeners();
            ctrlView.onCloseFinished.AddListener(() =>
            {
                if (IsInit && GuideManager.HasInstance()) GuideManager.GetInstance().TriggerGuideInGame(GuideManager.GuideId.UpToStar, false);
            });
        }
    }

    // The layout wires the cell template after adding this component, so the cells wait for Start.
    protected override void Start()
    {
        base.Start();
        StartRoutine(MakeCells());
    }

    protected override void OnDestroying()
    {
        // Clears the reference only if it still points here, so destroying an old drawer does not
        // wipe out a newer one.
        if (Current == this) Current = null;
    }

    IEnumerator MakeCells()
    {
        // Makes one cell per frame to spread the cost. Ten is only a head start, because ShowBag
        // adds more for a room with more items.
        for (int i = 0; i < 10; i++)
        {
            NewCell();
            yield return null;
        }
        IsInit = true;
    }

    SceneObject NewCell()
    {
        var cell = cellTemplate!(ChildPanel!);
        // A local copy per call, so each cell's click handler keeps its own index instead of
        // sharing a changing one.
        int k = _childGOs.Count;
        cell.name = k.ToString(CultureInfo.InvariantCulture);
        cell.GetComponent<UIButton>()!.onClick.AddListener(() => OnItemToggle(k));
        cell.SetActive(false);
        _childGOs.Add(cell);
        return cell;
    }

    // ---- opening ----

    void OnShowBagUI(BuildingID bId, int bIdx, int rIdx, int iIdx)
    {
        EventManager.OnCameraSavePre.BroadCastEvent();
        ShowBag(bId, bIdx, rIdx, iIdx, false);
    }

    /// <summary>
    /// Step passes switching as true to stay in the same building, which leaves the arrows as they
    /// are. Opening from outside passes false and sets the arrows as well.
    /// </summary>
    public void ShowBag(BuildingID bId, int bIdx, int rIdx, int iIdx, bool switching)
    {
        // Has to run before the fields below change, because the old item is found through them.
        if (switching) HideItemNextLv();
        _curBId = bId; _curBIdx = bIdx; _curRIdx = rIdx;
        var gm = GameManager.GetInstance();
        if (!switching)
        {
            // A missing building compares as false, so the arrows are hidden then too.
            bool several = gm?.GetBuilding(bId, bIdx)?.rooms.Count >= 2;
            LeftBtn?.sceneObject.SetActive(several);
            RightBtn?.sceneObject.SetActive(several);
        }
        _curRoom = NewBuildManager.GetRoomData((int)bId, bIdx, rIdx);
        _roomData = GameDataManager.instance.GetRoomData((int)bId, bIdx, rIdx);
        if (_roomData == null) return;
        _roomConfig = GameConfigManager.instance.RoomConfig.GetValueOrDefault(_roomData.id);
        if (RoomLevelText != null) RoomLevelText.text = "LV. " + NumberText.Int(_roomData.Lv);
        var focus = _curRoom?.FocusTransform ?? _curRoom?.transform;
        if (focus != null) EventManager.OnCameraFocus.BroadCastEvent(focus.position, CameraCtrl.FocusPos.Center, true);
        if (_roomData.Lv <= 3 && _roomConfig != null && _roomConfig.time.Length > 0)
        {
            // A built room takes the time entry at its own level, an unbuilt one entry 0. With 3
            // entries, level 2 reads entry 2, and level 3 is clamped to entry 2 as well.
            int at = _curRoom != null && _curRoom.IsBuilt ? _roomData.Lv : 0;
            costTime = Config.TimerCost(_roomData.id, rIdx, _roomConfig.time[Math.Clamp(at, 0, _roomConfig.time.Length - 1)], bIdx);
        }
        if (GeneralTitle != null) GeneralTitle.text = _roomConfig == null ? "" : TextManager.instance.GetString(_roomConfig.name);
        if (_roomConfig == null || _roomConfig.itemIDs.Length == 0) return;

        // All cells go off first, since the previous room may have used more of them; then the
        // pool grows if it is short and the first ones come on.
        foreach (var c in _childGOs) c.SetActive(false);
        while (_childGOs.Count < _roomConfig.itemIDs.Length) NewCell();
        for (int k = 0; k < _roomConfig.itemIDs.Length; k++) _childGOs[k].SetActive(true);
        // Keeps an item index from outside within the room's list; it is safe to clamp here
        // because an empty list has already returned.
        _selectedItemIdx = Math.Clamp(iIdx, 0, _roomConfig.itemIDs.Length - 1);
        // Leaves the camera move and the repaint to the next Update.
        _isUpdateUI = true;
        // The staff tab is offered only where the building has posts to fill.
        CreateStaffDomain(_curBId, _curBIdx);
        staffTag?.SetActive(curStaffDomain.totalStaffNum > 0);
        if (!switching) EventManager.OnCameraSavePre.BroadCastEvent();
        HandUpgrade?.SetActive(false);
        _handShown = false;
        // Every opening and every switch of room starts on the item tab, which also stops a
        // countdown left from the previous room.
        SetTagStatus(1);
        Show(false);
    }

    protected override void Update()
    {
        base.Update();
        if (_isUpdateUI)
        {
            // Cleared before the work, so a repaint asked for while it runs is kept for the next
            // frame.
            _isUpdateUI = false;
            FocusCamera();
            UpdateUI();
        }
        BuildTimeDown();
    }

    // ---- tabs ----

    public int Tab => _tab;

    /// <summary>
    /// Colours the three tags, shows only the chosen content and hides the upgrade hand off the
    /// item tab. It does not repaint the item cells; callers that need that call UpdateUI
    /// afterwards.
    /// </summary>
    public void SetTagStatus(int tab)
    {
        _tab = tab;
        if (buildTagImg != null) buildTagImg.color = tab == 1 ? activeBgColor : inactiveBgColor;
        if (lvbuildTagImg != null) lvbuildTagImg.color = tab == 2 ? activeBgColor : inactiveBgColor;
        if (staffTagImg != null) staffTagImg.color = tab == 3 ? activeBgColor : inactiveBgColor;
        SetTabText(buildTagImg, tab == 1);
        SetTabText(lvbuildTagImg, tab == 2);
        SetTabText(staffTagImg, tab == 3);
        buildContent?.SetActive(tab == 1);
        buildLvUp?.SetActive(tab == 2);
        staffContent?.SetActive(tab == 3);
        if (tab != 1) HandUpgrade?.SetActive(false);
        // Only the room tab may run the countdown. Clearing isCd on the others also keeps
        // BuildTimeDown from closing the drawer there when the job ends.
        if (tab == 2) ShowBuildUp();
        else { if (slider != null) slider.value = 0; isCd = false; }
        if (tab == 3) ShowStaffTab();
    }

    static void SetTabText(UIImage? tabImg, bool active)
    {
        var t = tabImg?.transform.Find("Text")?.sceneObject.GetComponent<UIText>();
        if (t != null) t.color = active ? Color.FromHex("#4351A9") : Color.White;
    }

    public void OnClickBuildTag() { SetTagStatus(1); UpdateUI(); }
    public void OnClickLvUpBuildTag() => SetTagStatus(2);

    // ---- the item tab ----

    static string Num(float v) => NumberText.Float(MathF.Round(v, 1, MidpointRounding.ToEven));

    /// <summary>
    /// Plus(5, 0.5) gives 5 followed by a green +0.5; a gain of zero or less gives the value alone.
    /// </summary>
    static string Plus(float value, float inc) => inc > 0 ? Num(value) + " <color=#00FF00>+" + Num(inc) + "</color>" : Num(value);

    /// <summary>
    /// Gives null when no room is loaded, the index is out of range or the config has no such item.
    /// </summary>
    ItemConfig? ItemAt(int i) => _roomConfig == null || i < 0 || i >= _roomConfig.itemIDs.Length ? null
        : GameConfigManager.instance.ItemConfig.GetValueOrDefault(_roomConfig.itemIDs[i]);

    ItemData? RecordAt(int i) => _roomData == null || i < 0 || i >= _roomData.items.Count ? null : _roomData.items[i];

    float Factor => _roomData == null ? 1f : ItemLevels.PriceFactor(_curBId, _roomData.id, (int)Global.curMapID);

    /// <summary>The price of the selected item's next level.</summary>
    public float SelectedPrice()
    {
        var cfg = ItemAt(_selectedItemIdx);
        var rec = RecordAt(_selectedItemIdx);
        return cfg == null || rec == null ? 0f : ItemLevels.Price(cfg, rec.Lv, Factor);
    }

    /// <summary>
    /// Paints the cells, then the selected item's panel, then the room totals. The order matters,
    /// because FillItem puts the next level's gains into inc and the totals read them from there.
    /// </summary>
    public void UpdateUI()
    {
        if (_roomConfig == null || _roomData == null) return;
        var inc = new Dictionary<UIStudentProperty, float>();
        int levels = 0, maxLevels = 0;
        double money = GameDataManager.instance.GetMoney();
        float factor = Factor;
        for (int i = 0; i < _roomConfig.itemIDs.Length && i < _childGOs.Count; i++)
        {
            var cfg = ItemAt(i);
            var rec = RecordAt(i);
            // An item without config or record is skipped and does not count towards the progress
            // bar either.
            if (cfg == null || rec == null) continue;
            int n = ItemLevels.MaxLevel(cfg);
            var cell = _childGOs[i].transform;
            var icon = cell.Find("Icon")?.sceneObject.GetComponent<UIImage>();
            if (icon != null) icon.spritePath = "Image/ItemIcon/" + cfg.icon;
            var bg = cell.sceneObject.GetComponent<UIImage>();
            cell.Find("MaxLv")?.sceneObject.SetActive(false);
            cell.Find("CanLvUp")?.sceneObject.SetActive(false);
            cell.Find("NewItem")?.sceneObject.SetActive(rec.Lv == 0);
            var lvText = cell.Find("Lv")?.sceneObject.GetComponent<UIText>();
            if (lvText != null) lvText.text = rec.Lv == 0 ? "" : "LV." + NumberText.Int(rec.Lv);
            if (rec.Lv > 0)
            {
                // Stuck means at the top level or short of money. The MaxLv mark appears only for
                // the first; an item that is merely too dear shows neither mark.
                bool stuck = rec.Lv >= n || money < ItemLevels.Price(cfg, rec.Lv, factor);
                cell.Find(stuck ? "MaxLv" : "CanLvUp")?.sceneObject.SetActive(stuck ? rec.Lv >= n : true);
            }
            if (bg != null) bg.color = rec.Lv == 0 ? ItemBg_NoBuilt : ItemBg_Built;
            if (icon != null) icon.color = rec.Lv == 0 ? ItemIcon_NoBuilt : Color.White;
            cell.Find("Checked")?.sceneObject.SetActive(i == _selectedItemIdx);
            if (i == _selectedItemIdx) FillItem(cfg, rec, inc, factor, money);
            // Counts a level below 0 as 0, so it can't pull the progress bar back.
            levels += Math.Max(0, rec.Lv);
            maxLevels += n;
        }
        // The room's totals, with what the selected item's next level adds.
        var totals = GameDataManager.instance.GetRoomTotalItemValue(_roomData, 0);
        int shown = 0;
        foreach (var (row, text) in _GeneralPropertyTexts)
        {
            float value;
            // Earnings have their own source. Other rows need a property id with an entry in the
            // totals, to which the card bonus is added; a row without one is hidden.
            if (row == UIStudentProperty.Money) value = GameDataManager.instance.GetRoomEarn(_roomData);
            else if (PropertyOf(row) is int p && totals.TryGetValue(p, out var total)) value = total + CardBonus(p);
            else { text.transform.parent!.sceneObject.SetActive(false); continue; }
            // Shown rows close up from the left, so a room with one need has no gaps.
            var rect = text.transform.parent!.sceneObject.GetComponent<UIRect>();
            // Uses the count of rows shown so far, not the row's own place: the third visible row
            // sits at 16 + 2 * 240 = 496.
            if (rect != null) rect.anchoredPosition = new Vector2(16 + shown * TotalsRowWidth, rect.anchoredPosition.Y);
            shown++;
            text.transform.parent!.sceneObject.SetActive(true);
            text.text = Plus(value, inc.GetValueOrDefault(row));
        }
        // The share of levels owned across the room: items at 2 and 3, each with a maximum of 5,
        // give 5 / 10 = 0.5. With no levels at all the bar stays at 0.
        if (GeneralProgressor != null) { GeneralProgressor.maxValue = 1; GeneralProgressor.value = maxLevels == 0 ? 0 : (float)levels / maxLevels; }
    }

    /// <summary>
    /// CardSystem gives one property and its value for this building and room type, so the bonus
    /// goes to that property alone and the others get 0.
    /// </summary>
    float CardBonus(int property)
    {
        if (_roomData == null) return 0f;
        var (p, v) = CardSystem.GetProperty((int)_curBId, GameConfigManager.instance.GetRoomType(_roomData.id));
        return p == property ? v : 0f;
    }

    /// <summary>
    /// Money, Time and Default have no property id and give null.
    /// </summary>
    static int? PropertyOf(UIStudentProperty row) => row switch
    {
        UIStudentProperty.Clean => (int)StudentPropertyName.Clean,
        UIStudentProperty.Food => (int)StudentPropertyName.Satiety,
        UIStudentProperty.Mood => (int)StudentPropertyName.Mood,
        UIStudentProperty.Health => (int)StudentPropertyName.Health,
        UIStudentProperty.Study => (int)StudentPropertyName.Study,
        _ => null,
    };

    /// <summary>
    /// The reverse of PropertyOf, used for the ids in an item's level row; an id it doesn't know
    /// gives null.
    /// </summary>
    static UIStudentProperty? RowOf(int property) => property switch
    {
        (int)StudentPropertyName.Clean => UIStudentProperty.Clean,
        (int)StudentPropertyName.Satiety => UIStudentProperty.Food,
        (int)StudentPropertyName.Mood => UIStudentProperty.Mood,
        (int)StudentPropertyName.Health => UIStudentProperty.Health,
        (int)StudentPropertyName.Study => UIStudentProperty.Study,
        _ => null,
    };

    /// <summary>
    /// Fills the panel of the selected item and records its gains in inc. Level rows count from 0,
    /// so the values of level lv are in Row(lv - 1) and those of the next level in Row(lv), while
    /// Time takes the level itself.
    /// </summary>
    void FillItem(ItemConfig cfg, ItemData rec, Dictionary<UIStudentProperty, float> inc, float factor, double money)
    {
        int n = ItemLevels.MaxLevel(cfg), lv = rec.Lv;
        if (ChildIcon != null) ChildIcon.spritePath = "Image/ItemIcon/" + cfg.icon;
        var gc = GameConfigManager.instance;
        float Time(int l) => gc.GetItemCheckTime(rec, _roomData!, l);
        ItemDetailConfig? Row(int k) => GameConfigManager.LevelRow(cfg, k);
        float moneyValue, moneyInc, timeValue, timeInc = 0f;
        ItemDetailConfig? entry;
        float[]? propInc = null;
        bool max = lv >= n;
        if (lv <= 0)
        {
            if (ChildLv != null) ChildLv.text = "LV." + NumberText.Int(1);
            // An item not yet bought is presented as level 1: a price of 10 in row 0 reads as 0
            // with a gain of 10.
            moneyValue = 0; moneyInc = Row(0)?.price ?? 0; timeValue = Time(0); entry = Row(0);
        }
        else if (!max)
        {
            if (ChildLv != null) ChildLv.text = "LV." + NumberText.Int(lv);
            // With prices 10 and 16 in the first two rows, level 1 shows 10 with a gain of 6.
            moneyValue = Row(lv - 1)?.price ?? 0; moneyInc = (Row(lv)?.price ?? 0) - moneyValue;
            timeValue = Time(lv); timeInc = Time(lv + 1) - timeValue;
            entry = Row(lv - 1);
            var next = Row(lv);
            if (entry != null && next != null)
            {
                propInc = new float[entry.values.Length];
                // Compares the two rows by position, and a value missing from the next row counts
                // as 0.
                for (int j = 0; j < propInc.Length; j++) propInc[j] = (j < next.values.Length ? next.values[j] : 0) - entry.values[j];
            }
        }
        else
        {
            if (ChildLv != null) ChildLv.text = "LV." + NumberText.Int(lv);
            // Reads the top row through n and not lv, so a saved level above the maximum still
            // finds a row.
            moneyValue = Row(n - 1)?.price ?? 0; moneyInc = 0; timeValue = Time(n); entry = Row(n - 1);
        }
        CostButton?.sceneObject.SetActive(!max);
        doneImg?.SetActive(max);
        // The next-level effect in the scene appears only while there is a next level to buy.
        if (max) HideItemNextLv(); else ShowItemNextLv();
        float price = ItemLevels.Price(cfg, lv, factor);
        // The label drops the fraction, while the button's colour and the purchase use the full
        // price.
        if (ChildBtnCost != null) ChildBtnCost.text = NumberText.Int((long)MathF.Floor(price));
        if (ChildBtnFuncName != null) ChildBtnFuncName.text = TextManager.instance.GetString(lv <= 0 ? "text_6" : "text_5");
        TintCostButton(price, money);
        if (ChildTitle != null) ChildTitle.text = TextManager.instance.GetString(cfg.name);
        if (ChildDes != null) ChildDes.text = TextManager.instance.GetString(cfg.des);

        // Hides all rows first, since the item selected before may have used others; the code
        // below shows only those with something to say.
        foreach (var t in _ChildPropertyTexts.Values) t.transform.parent!.sceneObject.SetActive(false);
        if (_ChildPropertyTexts.TryGetValue(UIStudentProperty.Money, out var mt))
        {
            mt.transform.parent!.sceneObject.SetActive(true);
            mt.text = Plus(moneyValue, moneyInc);
            if (moneyInc != 0) inc[UIStudentProperty.Money] = moneyInc; else inc.Remove(UIStudentProperty.Money);
        }
        if (timeValue != 0 && _ChildPropertyTexts.TryGetValue(UIStudentProperty.Time, out var tt))
        {
            tt.transform.parent!.sceneObject.SetActive(true);
            // Colours run the other way from Plus: less time is the green case and brings its own
            // minus sign, more time is red with an added plus.
            tt.text = timeInc == 0 ? Num(timeValue)
                : timeInc < 0 ? Num(timeValue) + " <color=#00FF00>" + Num(timeInc) + "</color>"
                : Num(timeValue) + " <color=#FF0000>+" + Num(timeInc) + "</color>";
        }
        if (entry == null) return;
        for (int j = 0; j < entry.valueIds.Length && j < entry.values.Length; j++)
        {
            // -1 marks a place that holds no property, so it is passed over without the error
            // logged for an unknown id.
            if (entry.valueIds[j] == -1) continue;
            if (RowOf(entry.valueIds[j]) is not UIStudentProperty row)
            {
                Log.Error("出现了意想不到的属性:" + entry.valueIds[j].ToString(CultureInfo.InvariantCulture));
                continue;
            }
            if (!_ChildPropertyTexts.TryGetValue(row, out var pt)) continue;
            // propInc is null before the first purchase and at the top level, and then the value
            // is shown without a gain.
            float d = propInc != null && j < propInc.Length ? propInc[j] : 0f;
            pt.transform.parent!.sceneObject.SetActive(true);
            pt.text = Plus(entry.values[j], d);
            if (d > 0) inc[row] = d; else inc.Remove(row);
        }
    }

    void TintCostButton(float price, double money)
    {
        // Set before the early return, so the flag is right even when there is no button to tint.
        CostButtonGrey = price > money;
        if (CostButton == null || !PopUpManager.HasInstance()) return;
        if (price <= money) PopUpManager.GetInstance().EnableBtn(CostButton, () => OnCostBtnCallBack());
        else PopUpManager.GetInstance().DisableBtn(CostButton, null);
    }

    /// <summary>Whether the price button is the grey lack-money one.</summary>
    public bool CostButtonGrey { get; private set; }

    /// <summary>
    /// Changes only the price button, and only while the drawer is open; the marks on the cells
    /// wait for the next UpdateUI.
    /// </summary>
    void OnMoneyChanged()
    {
        if (!IsOpen) return;
        float price = SelectedPrice();
        TintCostButton(price, GameDataManager.instance.GetMoney());
    }

    public void OnItemToggle(int k)
    {
        SetTagStatus(1);
        // Comes before the index changes, because the effect is found through the item still
        // selected.
        HideItemNextLv();
        _selectedItemIdx = k;
        FocusCamera();
        UpdateUI();
    }

    /// <summary>Buys the selected item's next level when the money covers it and the room allows it.</summary>
    public ItemLevels.BuyCheck OnCostBtnCallBack()
    {
        var cfg = ItemAt(_selectedItemIdx);
        var rec = RecordAt(_selectedItemIdx);
        // Answers AtMax when there is nothing to buy, so the caller gets a refusal and no money
        // moves.
        if (cfg == null || rec == null || _roomData == null) return ItemLevels.BuyCheck.AtMax;
        float price = ItemLevels.Price(cfg, rec.Lv, Factor);
        var check = ItemLevels.Check(cfg, rec.Lv, _roomData.Lv, price, GameDataManager.instance.GetMoney());
        if (check == ItemLevels.BuyCheck.WaitForRoom)
        {
            EventManager.OnShowToast.BroadCastEvent(UIConst.Popup_Toast, TextManager.instance.GetString("text_3613"));
            // The flag keeps a second tap from starting another routine whose end would overlap
            // with this one.
            if (!_handShown) StartRoutine(HideHand());
        }
        if (check != ItemLevels.BuyCheck.Buy) return check;
        // The old preview goes before the level changes; UpdateUI below brings it back for the new
        // level unless that is the last.
        HideItemNextLv();
        GameDataManager.instance.CostMoney(price);
        EventManager.OnItemLevelUp.BroadCastEvent(_curBId, _curBIdx, _curRIdx, _selectedItemIdx);
        UpdateUI();
        return check;
    }

    IEnumerator HideHand()
    {
        _handShown = true;
        HandUpgrade?.SetActive(true);
        // Counts real time, so the hand goes away after 3 seconds even if the game's time scale is
        // changed or stopped.
        yield return new WaitForSecondsRealtime(3f);
        HandUpgrade?.SetActive(false);
        _handShown = false;
    }

    /// <summary>
    /// Null when the game manager or the item is missing; the effect and camera helpers then do
    /// nothing.
    /// </summary>
    Item? SelectedSceneItem() => GameManager.GetInstance()?.GetItem(_curBId, _curBIdx, _curRIdx, _selectedItemIdx);

    void ShowItemNextLv() => SelectedSceneItem()?.ShowNextLvEffect();
    void HideItemNextLv() => SelectedSceneItem()?.HideNextLvEffect();

    /// <summary>
    /// Covers the whole room and not just the selected item, for closing and for the staff tab.
    /// </summary>
    void HideAllItem()
    {
        if (_curRoom == null) return;
        foreach (var it in _curRoom.items) it.HideNextLvEffect();
    }

    void FocusCamera()
    {
        var item = SelectedSceneItem();
        var focus = item?.FocusTransform ?? item?.transform;
        if (focus != null) EventManager.OnCameraFocus.BroadCastEvent(focus.position, CameraCtrl.FocusPos.UP, true);
    }

    // ---- previous and next room ----

    public void LeftBtnCallBack() => Step(-1);
    public void RightBtnCallBack() => Step(1);

    /// <summary>
    /// Goes to the next built room in the given direction, wrapping round the ends. At most n steps
    /// are taken, and the last one lands on the starting room, so the loop ends even when no room
    /// is built.
    /// </summary>
    void Step(int dir)
    {
        var b = GameManager.GetInstance()?.GetBuilding(_curBId, _curBIdx);
        if (b == null || b.rooms.Count == 0) return;
        int n = b.rooms.Count, r = _curRIdx;
        for (int i = 0; i < n; i++)
        {
            // Adding n before the second remainder handles going left from room 0: with 4 rooms,
            // -1 % 4 is -1, and -1 + 4 gives room 3.
            r = ((r + dir) % n + n) % n;
            if (b.rooms[r].IsBuilt) break;
        }
        ShowBag(_curBId, _curBIdx, r, 0, true);
    }

    // ---- closing ----

    public override void Hide(bool instantAction)
    {
        // Clears the hand, the item effects and the countdown before the base class closes the
        // view, and tells the HUD and the camera afterwards.
        HandUpgrade?.SetActive(false);
        HideAllItem();
        isCd = false;
        base.Hide(instantAction);
        EventManager.OnHideBagUI.BroadCastEvent();
        EventManager.OnCameraRecover.BroadCastEvent();
    }

    // ---- the room tab ----

    bool CanUpgrade => _roomData != null && _roomData.Lv != MaxRoomLevel && Array.IndexOf(NeverUpgrade, (RoomID)_roomData.id) < 0;

    /// <summary>
    /// Paints one of three states: a running job with its countdown, a room ready to upgrade with
    /// the time it would take, or a room that can't be upgraded with an inactive button.
    /// </summary>
    public void ShowBuildUp()
    {
        if (_roomData == null) return;
        if (roomIcon != null) roomIcon.spritePath = "Image/RoomIcon/" + _roomData.id.ToString(CultureInfo.InvariantCulture);
        if (roomDes != null) roomDes.text = _roomConfig == null ? "" : TextManager.instance.GetString(_roomConfig.des3);
        RefreshAdButton();
        if (CanUpgrade)
        {
            if (upgradeText != null) upgradeText.text = TextManager.instance.GetString("text_5");
            if (upgradeBtn != null) upgradeBtn.interactable = true;
            bool running = _curRoom != null && _curRoom.curBuildState == BulidState.BuildIng;
            buildingGroup?.SetActive(running);
            upgradeBtn?.sceneObject.SetActive(!running);
            // Hands the timer text over to BuildTimeDown while a job runs; otherwise the fixed
            // costTime is written just below.
            isCd = running;
            if (!running)
            {
                if (timer != null) timer.text = TimeUtil.TimeFormat((long)costTime);
                if (slider != null) slider.value = 0;
            }
        }
        else
        {
            if (upgradeText != null) upgradeText.text = TextManager.instance.GetString("text_3647");
            if (timer != null) timer.text = TextManager.instance.GetString("text_3648");
            upgradeBtn?.sceneObject.SetActive(true);
            if (upgradeBtn != null) upgradeBtn.interactable = false;
            buildingGroup?.SetActive(false);
            isCd = false;
        }
        ShowCardConfig();
    }

    // ---- the building's card slots ----

    public const int CardSlots = 2;
    public SceneObject? cardRoot, cardConfigYes, cardConfigNo;

    /// <summary>The card slots of the room's kind of building: the cards placed on its first building, or the empty slots.</summary>
    public void ShowCardConfig()
    {
        if (cardRoot == null || !GameConfigManager.instance.BuildingConfig.TryGetValue(_curBId, out var row)) return;
        cardRoot.SetActive(row.canCard == 1);
        if (row.canCard != 1) return;
        var cards = GameDataManager.instance.GetBuildingsData((int)_curBId) is { Count: > 0 } list ? list[0].cardConfig : null;
        bool any = cards is { Count: > 0 };
        cardConfigNo?.SetActive(!any);
        cardConfigYes?.SetActive(any);
        if (!any || cardConfigYes == null) return;
        for (int i = 0; i < CardSlots; i++)
        {
            var slot = cardConfigYes.transform.Find("item" + NumberText.Int(i));
            if (slot == null) continue;
            // With one card placed, slot item0 is shown and item1 hidden.
            slot.sceneObject.SetActive(i < cards!.Count);
            if (i >= cards.Count) continue;
            var card = cards[i];
            var icon = slot.Find("Icon")?.sceneObject.GetComponent<UIImage>();
            if (icon != null) icon.spritePath = "Image/Card/CardIcon/" + NumberText.Int(card.id);
            var attr = slot.Find("Image")?.sceneObject.GetComponent<UIImage>();
            if (attr != null) attr.spritePath = "Image/Card/AttributeIcon/" + card.attributeIcon;
            var des = slot.Find("Text")?.sceneObject.GetComponent<UIText>();
            if (des != null) des.text = TextManager.instance.GetString(card.des);
            var property = slot.Find("property")?.sceneObject.GetComponent<UIText>();
            if (property == null) continue;
            property.text = BuildCardConfig.GetAttribute(card);
        }
    }

    public void JumpToCardConfig() => EventManager.OnCardConfigShow.BroadCastEvent(_curBId, _curBIdx);

    void RefreshAdButton()
    {
        // Read anew on each call, so the text and the button always follow the same count.
        int used = NewBuildManager.instance.GetShowAdTime();
        if (cutTimeText != null)
            cutTimeText.text = TextManager.instance.GetString("text_3638") + "(" + NumberText.Int(used) + "/" + NumberText.Int(AdCutsPerDay) + ")";
        if (cutTimeBtn != null) cutTimeBtn.interactable = used < AdCutsPerDay;
    }

    /// <summary>Diamonds to finish a job with this many seconds left: 2 per started minute, at least 2.</summary>
    public static int FinishPrice(float left)
    {
        // 61 seconds count as 2 minutes and cost 4; zero or negative time still costs 2.
        int minutes = (int)MathF.Ceiling(left / 60f);
        return minutes <= 0 ? 2 : 2 * minutes;
    }

    /// <summary>The countdown as hours:minutes:seconds, two digits each (hours from ten hours on as they come).</summary>
    public static string Countdown(float left)
    {
        long s = (long)left;
        long h = s / 3600;
        // Takes the hours off first: 3725 seconds leave 125, which split into 2 minutes and 5
        // seconds, shown as 01:02:05.
        float r = left - 3600f * h;
        long m = (long)(r / 60f), q = (long)(r % 60f);
        return (s < 36000 ? NumberText.Pad2(h) : NumberText.Int(h)) + ":" + NumberText.Pad2(m) + ":" + NumberText.Pad2(q);
    }

    /// <summary>
    /// Runs each frame but works only while isCd is set. It also keeps the finishing price current
    /// and closes the drawer when the time is up.
    /// </summary>
    void BuildTimeDown()
    {
        if (!isCd || _curRoom == null) return;
        float left = _curRoom.GetBuildTime();
        if (left > 0)
        {
            if (timer != null) timer.text = Countdown(left);
            float all = _curRoom.GetAllTime();
            // Shows the part done, so 30 of 120 seconds left gives 0.75; the check avoids dividing
            // by a zero total.
            if (slider != null) { slider.maxValue = 1; slider.value = all > 0 ? 1f - left / all : 0f; }
        }
        dimond = FinishPrice(left);
        if (dimondTxt != null) dimondTxt.text = "X" + NumberText.Int(dimond);
        if (left <= 0)
        {
            isCd = false;
            Hide(false);
        }
    }

    /// <summary>
    /// Only announces the request for this room and closes the drawer; the upgrade itself is
    /// started by whoever listens.
    /// </summary>
    public void OnLvUpClick()
    {
        EventManager.OnShowBuildEvent.BroadCastEvent(_curBId, _curBIdx, _curRIdx, BulidState.Builded);
        Hide(false);
    }

    public void OnFinished()
    {
        if (_curRoom == null) return;
        var data = GameDataManager.instance;
        // Compares with the price shown in the last frame, so the player pays what was on the
        // button; too few diamonds brings a toast and leaves the job running.
        if (data.GetDiamond() >= dimond)
        {
            _curRoom.SetBuildTime(-1);
            data.CostDiamond("builder_complete", dimond);
            Hide(false);
        }
        else EventManager.OnShowToast.BroadCastEvent(UIConst.Popup_Toast, TextManager.instance.GetString("text_3590"));
    }

    /// <summary>
    /// Passes the drawer as the callback, so the time is cut in WatchSuccess and not when the ad
    /// opens.
    /// </summary>
    public void OnCutTime() => AdManager.GetInstance().ShowRewardAd(AdType.BuilderTime, this, false);

    public void WatchSuccess()
    {
        _curRoom?.SetBuildTime(AdCutSeconds);
        NewBuildManager.instance.SetTimeData(1);
        // Comes after SetTimeData, so that the count and the button are read once the ad just
        // watched has been recorded.
        RefreshAdButton();
    }

    /// <summary>
    /// Nothing to undo, as no time is cut before the ad succeeds.
    /// </summary>
    public void WatchFailed() { }
}
