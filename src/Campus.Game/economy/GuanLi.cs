/*
 * Drives the management popup, whose three top pages (build list, needs, report) take their data
 * from the game when a tab turns on. GuanLiLayout adds the component and fills its lists, text
 * fields and row templates, which Start depends on. When the popup starts to show, OnShow reopens
 * the stored page through setToggle, which switches pages and tab looks and then calls UpdateUI.
 * Build rows are reused between refreshes, so their buttons have old listeners removed first.
 * Shortcut buttons hide the popup before they broadcast the event that opens their target.
 */
using Campus.Engine;
using Campus.Engine.UI;
using Core.Data;
using Objects;
using static WorldPopupKit;

/// <summary>
/// The management popup "GuanLi": the build list (per building kind the count built, the next price and
/// its cards), the students' needs with a shortcut to the room kind that serves each, and the report with
/// its three sub-pages. Every shortcut closes the popup and shows its target.
/// </summary>
public sealed partial class GuanLi : UIFEventAutoRelease
{
    public const string PopupName = UIConst.Popup_GuanLi;
    public static readonly Color TabOn = Color.FromHex("#ffffff"), TabOff = Color.FromHex("#524aae");
    public static readonly Color TabWordOn = Color.FromHex("#403c72"), TabWordOff = Color.FromHex("#c4bfff");

    /// <summary>
    /// Text keys, not captions: Start passes them through T once, so a key changed later does not
    /// reach the screen by itself.
    /// </summary>
    public string xiuJianStr = "text_90723", shuXingStr = "text_90724", tongJiStr = "text_90725", xiuJianDesStr = "text_90726", propertyDesc = "text_90727";
    public UIText? xiuJianText, shuXingText, tongJiText, xiuJianDesText, propertyDescText;
    /// <summary>
    /// Tab i belongs to content i, so both lists must be filled in the same order.
    /// </summary>
    public readonly List<UIButton> TopToggles = new(), SubToggles = new();
    public readonly List<SceneObject> TopContents = new(), SubContents = new();
    /// <summary>
    /// Each builds one row under the given content transform. While a template is null, Rows cannot
    /// lengthen its list.
    /// </summary>
    public Func<Transform, SceneObject>? NewBuildingTemplate, BuildingShouRuTemplate, SuSheShouRuTemplate, WorkersTemplate;
    /// <summary>
    /// Paired by index with propertyContent; PrepareNeedRows refuses lists of different length.
    /// </summary>
    public readonly List<StudentPropertyDomain> studentPropertyDomains = new();
    public readonly List<SceneObject> propertyContent = new();

    readonly List<SceneObject> _newBuildingItems = new(), _buildingShouRuItems = new(), _suSheShouRuItems = new(), _workersItems = new();
    public readonly List<StudentDomainComponent> studentDomainComponents = new();
    public int _curTopPage, _curSubPage;
    UIPopup? _popup;

    public IReadOnlyList<SceneObject> NewBuildingItems => _newBuildingItems;
    public IReadOnlyList<SceneObject> BuildingShouRuItems => _buildingShouRuItems;
    public IReadOnlyList<SceneObject> SuSheShouRuItems => _suSheShouRuItems;
    public IReadOnlyList<SceneObject> WorkersItems => _workersItems;

    /// <summary>One need row's authored keys and pictures.</summary>
    public struct StudentPropertyDomain
    {
        /// <summary>
        /// mainProperty, leftDesc, rightDesc and BtnDesc are text keys that go through T;
        /// propertyIcon is used as a sprite path as it stands.
        /// </summary>
        public string mainProperty, leftDesc, rightDesc, BtnDesc, propertyIcon, progressIcon;
    }

    /// <summary>The widgets of one need row.</summary>
    public sealed class StudentDomainComponent
    {
        /// <summary>
        /// Null where PrepareNeedRows finds no widget at the expected path, so test before setting.
        /// </summary>
        public UIText? leftDesc, rightDesc, btnDesc, curProperty;
        public UIImage? propertyIconImg, propertyProgress;
    }

    /// <summary>One row of the build list.</summary>
    public struct NewBuidldingDomain
    {
        public BuildingID id;
        /// <summary>
        /// Equal builtNum and builtMax mean the kind is finished. A canCard of 0 hides the card
        /// area.
        /// </summary>
        public int builtNum, builtMax, canCard;
        public string name, des;
        /// <summary>
        /// The price at the present builtNum, kept unrounded; the row shows it to one decimal.
        /// </summary>
        public float cost;
    }

    protected override void Awake()
    {
        _popup = GetComponent<UIPopup>();
        _popup?.onShowStarted.AddListener(OnShow);
        AutoRelease(EventManager.OnRefreshBuilding.Subscribe(updateNewBuidling));
    }

    /// <summary>
    /// Depends on lists and text fields that the layout fills after AddComponent has returned. A
    /// text field that was not set is skipped.
    /// </summary>
    protected override void Start()
    {
        PrepareNeedRows();
        if (xiuJianText != null) xiuJianText.text = T(xiuJianStr);
        if (shuXingText != null) shuXingText.text = T(shuXingStr);
        if (tongJiText != null) tongJiText.text = T(tongJiStr);
        if (xiuJianDesText != null) xiuJianDesText.text = T(xiuJianDesStr);
        if (propertyDescText != null) propertyDescText.text = T(propertyDesc);
        StartReport();
    }

    /// <summary>
    /// Only stores the page; the next OnShow opens it. Numbers out of range are clamped, so 5
    /// becomes 2 and -1 becomes 0.
    /// </summary>
    public void setTopPage(int page) => _curTopPage = Math.Clamp(page, 0, 2);

    /// <summary>
    /// Takes the same way as a tab press, so page, looks and data change together. With no tab at
    /// the stored index nothing happens.
    /// </summary>
    public void OnShow()
    {
        if (_curTopPage < TopToggles.Count) setToggle(TopToggles[_curTopPage], true);
    }

    public void OnCloseBtn() => _popup?.Hide(false);

    /// <summary>A tab turned on: its look, its page shown, the page refreshed.</summary>
    public void setToggle(UIButton toggle, bool isOn)
    {
        // IndexOf gives -1 for a list the button is not in, so one handler serves both the top
        // tabs and the report's sub-tabs.
        int top = TopToggles.IndexOf(toggle), sub = SubToggles.IndexOf(toggle);
        if (top >= 0) { _curTopPage = top; ShowOnly(TopContents, top); TabLooks(TopToggles, top); }
        if (sub >= 0) { _curSubPage = sub; ShowOnly(SubContents, sub); TabLooks(SubToggles, sub); }
        // With isOn false the page and the looks have changed, but the data stays as it was.
        if (!isOn) return;
        // Has to come after the page number is stored. A sub-tab leaves _curTopPage alone, so
        // pressing one on the report refreshes the whole report before its sub-page.
        UpdateUI(_curTopPage);
        if (_curTopPage != 2) return;
        // The report opens on the sub-page it showed last.
        ShowOnly(SubContents, _curSubPage);
        TabLooks(SubToggles, _curSubPage);
        UpdateSubUI(_curSubPage);
    }

    /// <summary>
    /// An index outside the list hides all the pages.
    /// </summary>
    static void ShowOnly(List<SceneObject> pages, int index)
    {
        for (int i = 0; i < pages.Count; i++) pages[i].SetActive(i == index);
    }

    /// <summary>
    /// Restyles the whole row of tabs, so the tab that was on before drops back to 68 high and
    /// loses its rim. A tab must have a UIRect; its image and its "word" text may be missing.
    /// </summary>
    static void TabLooks(List<UIButton> tabs, int on)
    {
        for (int i = 0; i < tabs.Count; i++)
        {
            bool isOn = i == on;
            var r = tabs[i].GetComponent<UIRect>()!;
            r.sizeDelta = new System.Numerics.Vector2(190, isOn ? 80 : 68);
            if (tabs[i].GetComponent<UIImage>() is { } img)
            {
                img.color = isOn ? TabOn : TabOff;
                // The tab that is on stands out from the white page by its rim.
                img.borderWidth = isOn ? 4f : 0f;
                img.borderColor = TabOff;
            }
            if (TextAt(tabs[i].transform, "word") is { } w) w.color = isOn ? TabWordOn : TabWordOff;
        }
    }

    public void UpdateUI(int page)
    {
        switch (page)
        {
            case 0: updateNewBuidling(); break;
            case 1: updatePorperty(); break;
            case 2: updateBaoBiao(GameDataManager.instance.GetMapData()); break;
        }
    }

    /// <summary>Rows reused in order, missing ones made from the template, the surplus destroyed.</summary>
    static List<SceneObject> Rows(List<SceneObject> items, int count, Transform? content, Func<Transform, SceneObject>? template)
    {
        while (items.Count < count && content != null && template != null) items.Add(template(content));
        // Runs from the end, so RemoveAt never shifts an index still to come: with 5 rows and a
        // count of 3, rows 4 and 3 go. When content or template is null the list can stay shorter
        // than count, so callers must loop over the returned items.
        for (int i = items.Count - 1; i >= count; i--)
        {
            items[i].Destroy();
            items.RemoveAt(i);
        }
        foreach (var r in items) r.SetActive(true);
        return items;
    }

    /// <summary>
    /// Null when the page, the object at the path, its list component or the content is missing;
    /// Rows then adds nothing. The path has to be spelled as in the layout: "scrollView" for the
    /// build list, "ScrollView" for the needs.
    /// </summary>
    static Transform? ScrollContent(SceneObject? page, string path)
        => page?.transform.Find(path)?.sceneObject.GetComponent<UIScrollList>()?.content?.transform;

    // ---- build list ----

    public List<NewBuidldingDomain> BuildRows()
    {
        // One row per kind is gathered from the flat building list. Three buildings of a kind, two
        // of them built, give 2 of 3 and the price for two already built.
        var rows = new List<NewBuidldingDomain>();
        var cfg = GameConfigManager.instance.BuildingConfig;
        foreach (var b in GameDataManager.instance.GetMapData().buildings)
        {
            int i = rows.FindIndex(r => (int)r.id == b.id);
            var row = i >= 0 ? rows[i] : new NewBuidldingDomain { id = (BuildingID)b.id };
            if (i < 0)
            {
                // Read once per kind. A kind missing from the config keeps empty texts and a
                // canCard of 0, so its row still appears, without the card area.
                cfg.TryGetValue(row.id, out var bc);
                row.name = bc?.name ?? "";
                row.des = bc?.des1 ?? "";
                row.canCard = bc?.canCard ?? 0;
            }
            row.builtMax++;
            if (b.isBuilt == 1) row.builtNum++;
            // Recomputed for each building because builtNum may have grown; the value that stays
            // is the one made with the final count.
            row.cost = Config.GetBuidlingCost(b.id, row.builtNum);
            // The row is a struct copy, so an existing one must be written back or its new counts
            // are lost.
            if (i >= 0) rows[i] = row; else rows.Add(row);
        }
        // Unfinished kinds first, cheapest first (prices within a cent count as equal); the order is stable.
        var ordered = rows.Select((r, k) => (r, k)).ToList();
        // List.Sort does not keep the order of equal items, so the old position k settles ties. A
        // kind at 3/3 goes after one at 0/2 whatever the prices; two unfinished kinds at 10.004
        // and 10.000 keep their order.
        ordered.Sort((x, y) =>
        {
            bool dx = x.r.builtNum == x.r.builtMax, dy = y.r.builtNum == y.r.builtMax;
            if (dx != dy) return dx ? 1 : -1;
            if (!dx && MathF.Abs(x.r.cost - y.r.cost) >= 0.01f) return x.r.cost.CompareTo(y.r.cost);
            return x.k.CompareTo(y.k);
        });
        return ordered.Select(o => o.r).ToList();
    }

    /// <summary>
    /// Runs for the tab and for the building refresh event, whichever page is showing. Rows and
    /// items pair by index.
    /// </summary>
    public void updateNewBuidling()
    {
        var rows = BuildRows();
        var items = Rows(_newBuildingItems, rows.Count, ScrollContent(TopContents.Count > 0 ? TopContents[0] : null, "scrollView"), NewBuildingTemplate);
        double money = GameDataManager.instance.GetMoney();
        for (int i = 0; i < items.Count; i++)
        {
            var row = rows[i];
            var t = items[i].transform;
            TrySprite(ImageAt(t, "bg/left_group/Image"), "Image/BuildingIcon/" + NumberText.Int((int)row.id));
            SetText(t, "bg/left_group/TextBg/Text", NumberText.Format("{0}/{1}", row.builtNum, row.builtMax));
            SetText(t, "bg/middle_group/name", T(row.name));
            SetText(t, "bg/middle_group/des", T(row.des));
            bool done = row.builtNum == row.builtMax;
            var btn = ButtonAt(t, "bg/right_group/CostBtn");
            if (btn != null)
            {
                btn.sceneObject.SetActive(!done);
                SetText(btn.transform, "Content/WordText", T("text_6"));
                // Rounded to one decimal with halves to the even digit, so 12.25 becomes 12.2.
                SetText(btn.transform, "Content/Price/Text", NumberText.Float(MathF.Round(row.cost, 1, MidpointRounding.ToEven)));
                // The row is reused, so without this each refresh would add one more listener and
                // a click would fire them all.
                btn.onClick.RemoveAllListeners();
                var id = row.id;
                btn.onClick.AddListener(() => { OnCloseBtn(); ShowNextBuilding(id); });
                // Compares the unrounded price: 12.24 shows as 12.2, yet 12.2 of money is not
                // enough.
                btn.interactable = row.cost <= money;
            }
            SetActive(t, "bg/right_group/Image", done);
            DisplayCardView(t, row);
        }
    }

    /// <summary>The build step of the first unbuilt building of the kind, in the state the campus shows it.</summary>
    static void ShowNextBuilding(BuildingID id)
    {
        // The position in this list serves as the building index. When the whole kind is built
        // nothing opens.
        var data = GameDataManager.instance.GetBuildingsData((int)id);
        for (int i = 0; i < data.Count; i++)
            if (data[i].isBuilt != 1)
            {
                ShowBuildStep(id, i);
                return;
            }
    }

    /// <summary>
    /// A building that is a lot opens its build page, one under construction its running job; a built one opens
    /// its first unbuilt room as the campus shows it, or the drawer when every room is built.
    /// </summary>
    internal static void ShowBuildStep(BuildingID id, int bIdx)
    {
        var gm = GameManager.HasInstance() ? GameManager.GetInstance() : null;
        var b = gm?.GetBuilding(id, bIdx);
        if (b == null) return;
        if (!b.IsBuilt)
        {
            // Any state other than BuildIng is sent as NewBuild.
            EventManager.OnShowBuilding.BroadCastEvent(id, bIdx, b.curBuildState == BulidState.BuildIng ? BulidState.BuildIng : BulidState.NewBuild);
            return;
        }
        // The first unbuilt room decides alone: if it is in neither of the two states, nothing
        // opens and later rooms are not tried.
        foreach (var r in b.rooms)
            if (!r.IsBuilt)
            {
                if (r.curBuildState is BulidState.BuildIng or BulidState.NewBuild)
                    EventManager.OnShowBuildEvent.BroadCastEvent(id, bIdx, r.index, r.curBuildState);
                return;
            }
        EventManager.OnShowBagUI.BroadCastEvent(id, bIdx, 0, 0);
    }

    /// <summary>The cards placed on the first building of the kind (none until cards can be placed).</summary>
    void DisplayCardView(Transform t, NewBuidldingDomain row)
    {
        var card = At(t, "Card");
        if (card == null) return;
        // Set both ways, because a reused row may have stood for another kind before.
        card.SetActive(row.canCard != 0);
        if (row.canCard == 0) return;
        var id = row.id;
        // Empty and filled slots get the same action, so a click opens the card setup either way.
        // The 0 is the kind's first building, the one whose cards are read below.
        foreach (var p in (ReadOnlySpan<string>)["Card/cardRoot_no/CardItem0", "Card/cardRoot_no/CardItem1", "Card/cardRoot_yes/item0", "Card/cardRoot_yes/item1"])
        {
            var b = ButtonAt(t, p);
            if (b == null) continue;
            b.onClick.RemoveAllListeners();
            b.onClick.AddListener(() => { OnCloseBtn(); EventManager.OnCardConfigShow.BroadCastEvent(id, 0); });
        }
        var cards = GameDataManager.instance.GetBuildingData((int)id, 0).cardConfig;
        bool any = cards is { Count: > 0 };
        SetActive(t, "Card/cardRoot_no", !any);
        SetActive(t, "Card/cardRoot_yes", any);
        if (!any) return;
        // There are two slots: a single card shows item0 and hides item1, and a third card is not
        // shown.
        for (int i = 0; i < 2; i++)
        {
            string item = "Card/cardRoot_yes/item" + NumberText.Int(i);
            SetActive(t, item, i < cards!.Count);
            if (i >= cards.Count) continue;
            var c = cards[i];
            TrySprite(ImageAt(t, item + "/Icon"), "Image/Card/CardIcon/" + NumberText.Int(c.id));
            SetText(t, item + "/Text", T(c.name));
            TrySprite(ImageAt(t, item + "/Image"), "Image/Card/AttributeIcon/" + c.attributeIcon);
            SetText(t, item + "/property", BuildCardConfig.GetAttribute(c));
        }
    }

    // ---- needs ----

    void PrepareNeedRows()
    {
        // The lists pair by index, so unequal lengths would mix up needs or run past the end. On a
        // mismatch no components are made and updatePorperty moves no bars.
        if (propertyContent.Count != studentPropertyDomains.Count)
        {
            Log.Error("检查学生属性的配置");
            return;
        }
        studentDomainComponents.Clear();
        for (int d = 0; d < propertyContent.Count; d++)
        {
            var t = propertyContent[d].transform;
            var c = new StudentDomainComponent
            {
                leftDesc = TextAt(t, "progressFrame/progress/left/leftDesc"),
                rightDesc = TextAt(t, "progressFrame/progress/right/rightDesc"),
                btnDesc = TextAt(t, "Container_Btn/UIButton/Label"),
                curProperty = TextAt(t, "Text"),
                propertyIconImg = ImageAt(t, "Image"),
                propertyProgress = ImageAt(t, "progressFrame/progress"),
            };
            var dom = studentPropertyDomains[d];
            if (c.leftDesc != null) c.leftDesc.text = T(dom.leftDesc);
            if (c.rightDesc != null) c.rightDesc.text = T(dom.rightDesc);
            if (c.btnDesc != null) c.btnDesc.text = T(dom.BtnDesc);
            if (c.curProperty != null) c.curProperty.text = T(dom.mainProperty);
            if (c.propertyIconImg != null) c.propertyIconImg.spritePath = dom.propertyIcon;
            // A starting value that holds until updatePorperty sets the average.
            if (c.propertyProgress != null) c.propertyProgress.fillAmount = 0.2f;
            studentDomainComponents.Add(c);
        }
    }

    /// <summary>
    /// Index i means the same need here, in NeedRooms, in the layout's Needs and in the object name
    /// PropertyItem_i, so adding or moving a need means changing them all.
    /// </summary>
    static readonly StudentPropertyName[] NeedSlots = [StudentPropertyName.Satiety, StudentPropertyName.Clean, StudentPropertyName.Mood, StudentPropertyName.Health, StudentPropertyName.Study];
    static readonly RoomType[] NeedRooms = [RoomType.ShiTang, RoomType.SuShe, RoomType.SuShe, RoomType.YiWuShi, RoomType.JiaoShi];

    /// <summary>The average of each need over the registered students, 0 to 1; none registered gives 0.</summary>
    public static float[] NeedAverages()
    {
        var sums = new float[NeedSlots.Length];
        float divisor = 0;
        var gm = GameManager.HasInstance() ? GameManager.GetInstance() : null;
        if (gm != null && gm.RoleDic.TryGetValue(RoleID.XueSheng, out var students))
            foreach (var r in students)
            {
                if (r is not Student { IsRegistered: true } s) continue;
                for (int i = 0; i < NeedSlots.Length; i++) sums[i] += s.property.GetPropertyValue(NeedSlots[i]);
                // A value of 200 counts as a full need: two registered students at 100 and 140
                // give 240 / 400 = 0.6.
                divisor += 200;
            }
        for (int i = 0; i < sums.Length; i++) sums[i] = divisor > 0 ? sums[i] / divisor : 0f;
        return sums;
    }

    /// <summary>
    /// Bars come from the components prepared in Start, buttons from a path under the list, so
    /// either can be missing without stopping the other.
    /// </summary>
    public void updatePorperty()
    {
        var avg = NeedAverages();
        var page = TopContents.Count > 1 ? TopContents[1] : null;
        var content = ScrollContent(page, "ScrollView");
        for (int i = 0; i < avg.Length; i++)
        {
            if (i < studentDomainComponents.Count && studentDomainComponents[i].propertyProgress is { } bar) bar.fillAmount = avg[i];
            var btn = content == null ? null : ButtonAt(content, "PropertyItem_" + NumberText.Int(i) + "/Container_Btn/UIButton");
            if (btn == null) continue;
            // The listener needs this copy: the loop variable is shared, and by the time of a
            // click it would be 5, past the end of NeedRooms.
            var type = NeedRooms[i];
            btn.onClick.RemoveAllListeners();
            btn.onClick.AddListener(() => { OnCloseBtn(); moveTargetRoom(type); });
        }
    }

    /// <summary>The first built room of the kind opens its drawer; else the first room's build step.</summary>
    public static void moveTargetRoom(RoomType type)
    {
        var gm = GameManager.HasInstance() ? GameManager.GetInstance() : null;
        if (gm == null) return;
        var rooms = gm.GetRoomsByType(type);
        // A room that passes InBuiltBuilding wins wherever it stands in the list; just when there
        // is none does the first room count.
        foreach (var r in rooms)
            if (TaskDomain.InBuiltBuilding(r) && r.Parent is { } b)
            {
                EventManager.OnShowBagUI.BroadCastEvent(b.id, b.index, r.index, 0);
                return;
            }
        if (rooms.Count == 0 || rooms[0].Parent is not { } first) return;
        var room = rooms[0];
        // "is BuildIng or NewBuild" is a single pattern, so IsBuilt guards both states. A built
        // building whose first room is in another state opens nothing.
        if (first.IsBuilt && room.curBuildState is BulidState.BuildIng or BulidState.NewBuild)
            EventManager.OnShowBuildEvent.BroadCastEvent(first.id, first.index, room.index, room.curBuildState);
        else if (!first.IsBuilt) ShowBuildStep(first.id, first.index);
    }
}
