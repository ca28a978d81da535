/*
 * Turns the current map's save records and the config tables into the figures and rows of the
 * report page. StartReport writes the fixed captions, updateBaoBiao shows the hourly totals that
 * Figures computes, and UpdateSubUI redraws one sub-page. Each sub-page has a static builder that
 * collects plain rows (BuildingIncomeRows, DormitoryRows, WorkerRows) and an instance method that
 * passes the row count to Rows and fills the items it returns. Row buttons go through Bind, which
 * closes the popup before running the row's own action. Nothing here changes the save; the buttons
 * only send events or start a build step.
 */
using Campus.Engine;
using Campus.Engine.UI;
using Core.Data;
using Objects;
using static WorldPopupKit;

// The report page of the management popup: the hourly figures and the three sub-pages of income and staff.
public sealed partial class GuanLi
{
    /// <summary>The report's text keys.</summary>
    public struct TongJiDomain
    {
        public string sheShi, suShe, jiaoYu, xueYuan, gongZi, meiXiaoShi, shouRuTitle, suSheTitle, kaiZhiTitle;
    }

    /// <summary>The report's captions.</summary>
    public sealed class TongJiComponent
    {
        public UIText? sheShi, suShe, jiaoYu, xueYuan, gongZi, fuMeiXiaoShi, zhengMeiXiaoShi, shouRuTitle, suSheTitle, kaiZhiTitle;
    }

    public TongJiDomain tongJiPageStr = new()
    {
        sheShi = "text_90730", suShe = "text_90731", jiaoYu = "text_90732", xueYuan = "text_90733", gongZi = "text_90734",
        meiXiaoShi = "text_90735", shouRuTitle = "text_90736", suSheTitle = "text_90737", kaiZhiTitle = "text_90738",
    };
    public readonly TongJiComponent tongJiPageComponent = new();

    public sealed class SubBuidldingShouRuDomain
    {
        public BuildingID id;
        public string name = "", openTime = "";
        /// <summary>
        /// Running sums over all records of the kind: updateSubBuildingShouRuData adds to earn,
        /// curLv and maxLv, so they must start at zero and each record must be added once.
        /// </summary>
        public float earn;
        public int curLv, maxLv;
    }

    public sealed class SubSuSheShouRuDomain
    {
        /// <summary>
        /// Both indexes are zero-based places in the save lists, unbuilt entries included, because
        /// the row's button sends them on unchanged.
        /// </summary>
        public int curLv, curMaxLv, targetBuilidIdx, targetRoomIdx, roomType;
        public float earn;
    }

    public sealed class SubWorkerDomain
    {
        public RoleID id;
        public string name = "", workTime = "";
        /// <summary>
        /// Held as a positive amount; updateWorkers puts the minus sign in front.
        /// </summary>
        public float cost;
        public int curCount, maxCount;
    }

    /// <summary>The figures of the report page, as shown.</summary>
    public readonly struct ReportFigures
    {
        /// <summary>
        /// The first four are rounded to one decimal in Figures, while net stays unrounded until it
        /// is shown. Wages are positive here.
        /// </summary>
        public readonly float facilities, dormitories, fund, wages, net;
        public readonly int registered, beds;

        public ReportFigures(float facilities, float dormitories, float fund, float wages, float net, int registered, int beds)
        {
            this.facilities = facilities; this.dormitories = dormitories; this.fund = fund; this.wages = wages; this.net = net;
            this.registered = registered; this.beds = beds;
        }
    }

    void StartReport()
    {
        var c = tongJiPageComponent;
        var k = tongJiPageStr;
        // One key, meiXiaoShi, serves two captions, fuMeiXiaoShi and zhengMeiXiaoShi. Captions
        // that are null are skipped.
        foreach (var (text, key) in new (UIText?, string)[] { (c.sheShi, k.sheShi), (c.suShe, k.suShe), (c.jiaoYu, k.jiaoYu), (c.xueYuan, k.xueYuan),
                     (c.gongZi, k.gongZi), (c.fuMeiXiaoShi, k.meiXiaoShi), (c.zhengMeiXiaoShi, k.meiXiaoShi), (c.shouRuTitle, k.shouRuTitle),
                     (c.suSheTitle, k.suSheTitle), (c.kaiZhiTitle, k.kaiZhiTitle) })
            if (text != null) text.text = T(key);
    }

    /// <summary>
    /// A tie goes to the even digit: 0.25 gives 0.2 and 0.75 gives 0.8.
    /// </summary>
    static float OneDecimal(float v) => MathF.Round(v, 1, MidpointRounding.ToEven);

    public static ReportFigures Figures(MapData map)
    {
        // Without a TimeManager these stay 0, so the page still fills and net is simply minus the
        // wages.
        float sum = 0, sheShi = 0, suShe = 0, fund = 0;
        if (TimeManager.HasInstance()) sum = TimeManager.GetInstance().GetSumEarn(out sheShi, out suShe, out fund);
        int students = map.students.Count;
        var gm = GameManager.HasInstance() ? GameManager.GetInstance() : null;
        int beds = gm?.GetItemPointAmount(ItemID.Chuang, RoleID.XueSheng) ?? 0;
        float wages = GameDataManager.instance.GetSumCost();
        // The facilities figure is rounded per student before it is multiplied: 30 a day is 1.25
        // an hour, rounded to 1.2, so 10 students give 12 and not 12.5. Net comes from the
        // unrounded sum, so it need not match the shown parts exactly. Registered students are
        // capped by the beds: 12 students with 10 beds count as 10.
        return new ReportFigures(OneDecimal(sheShi / 24f) * students, OneDecimal(suShe), OneDecimal(fund), OneDecimal(wages),
            sum - wages, Math.Max(0, Math.Min(students, beds)), beds);
    }

    public void updateBaoBiao(MapData map)
    {
        var page = TopContents.Count > 2 ? TopContents[2].transform.Find("tongji_bg") : null;
        if (page == null) return;
        var f = Figures(map);
        string perHour = T("text_25");
        SetText(page, "detail_text_group/detail_1/money/Text", NumberText.Float(f.facilities) + perHour);
        SetText(page, "detail_text_group/detail_2/money/Text", NumberText.Float(f.dormitories) + perHour);
        SetText(page, "detail_text_group/detail_3/money/Text", NumberText.Float(f.fund) + perHour);
        SetText(page, "baodao_group/baodao_text_group/Text", NumberText.Format("{0}/{1}", f.registered, f.beds));
        SetText(page, "chengben/cost_text_group/Text", "-" + NumberText.Float(f.wages));
        // Exactly zero counts as a gain. For a loss the value is negated first and the sign
        // written as text, so -12.34 becomes 12.3 behind a single minus.
        bool plus = f.net >= 0;
        SetActive(page, "fushouyi", !plus);
        SetActive(page, "zhengshouyi", plus);
        if (plus) SetText(page, "zhengshouyi/money/Text", NumberText.Float(OneDecimal(f.net)));
        else SetText(page, "fushouyi/money/Text", "-" + NumberText.Float(OneDecimal(-f.net)));
    }

    public void UpdateSubUI(int sub)
    {
        switch (sub)
        {
            case 0: updateSubBuidlingShouRu(); break;
            case 1: updateSubSuSheShouRu(); break;
            case 2: updateWorkers(); break;
        }
    }

    Transform? SubContent(int sub) => ScrollContent(sub < SubContents.Count ? SubContents[sub] : null, "scrollView");

    /// <summary>An item's top level and the price of the level it has (0 when not bought).</summary>
    static (int top, float price) ItemEarn(int itemId, int lv)
    {
        if (!GameConfigManager.instance.ItemConfig.TryGetValue(itemId, out var cfg) || cfg.datachangearray.Count == 0) return (0, 0);
        // Takes the last row's level as the top, which relies on the table rows standing in rising
        // level order.
        int top = cfg.datachangearray[^1].level;
        // LevelRow is asked with one less than the level, so level 1 asks for 0. A missing row
        // gives price 0.
        float price = lv > 0 ? GameConfigManager.LevelRow(cfg, lv - 1)?.price ?? 0 : 0;
        return (top, price);
    }

    public static List<SubBuidldingShouRuDomain> BuildingIncomeRows()
    {
        var rows = new List<SubBuidldingShouRuDomain>();
        var data = GameDataManager.instance;
        var cfg = GameConfigManager.instance;
        foreach (var b in data.GetMapData().buildings)
        {
            // The check goes by kind and not by record, so once it passes, a further record of the
            // same kind joins the row even if it is unbuilt itself.
            if (!data.IsBuildingBuilt(b.id, out _)) continue;
            var row = rows.Find(r => (int)r.id == b.id);
            if (row == null)
            {
                string? time = OpenTime(b);
                // A kind without an opening time gets no row. A later record of the same kind is
                // tried again, since its rooms may have a schedule.
                if (time == null) continue;
                row = new SubBuidldingShouRuDomain { id = (BuildingID)b.id, name = cfg.BuildingConfig.TryGetValue((BuildingID)b.id, out var bc) ? bc.name : "", openTime = time };
                rows.Add(row);
            }
            updateSubBuildingShouRuData(b, row);
        }
        return rows;
    }

    /// <summary>
    /// Parks and BaoAnLou have fixed hours. For other kinds the first room with a usable schedule
    /// decides: "8~22" becomes "8:00 - 22:00". Null means no room had one.
    /// </summary>
    static string? OpenTime(BuildingData b)
    {
        switch ((BuildingID)b.id)
        {
            case BuildingID.park1 or BuildingID.park2 or BuildingID.park3:
                return NumberText.Format("{0}:00 - {1}:00", Config.PARK_OPEN_TIME[0], Config.PARK_OPEN_TIME[1]);
            case BuildingID.BaoAnLou:
                return "00:00 - 24:00";
        }
        foreach (var r in b.rooms)
        {
            var s = GameConfigManager.instance.GetScheduleByBuildingId(b.id, r.id);
            var parts = s.openCLoseTime.Split('~');
            if (parts.Length == 2 && parts[0].Trim().Length > 0) return parts[0].Trim() + ":00 - " + parts[1].Trim() + ":00";
        }
        return null;
    }

    /// <summary>
    /// Unbuilt rooms and unbought items raise only maxLv, so the bar shows progress through the
    /// whole kind. A built room with items at level 2 of 5 and 0 of 5, plus an unbuilt room with
    /// one item of top 5, adds 2 to curLv and 15 to maxLv.
    /// </summary>
    public static void updateSubBuildingShouRuData(BuildingData b, SubBuidldingShouRuDomain row)
    {
        foreach (var r in b.rooms)
        {
            float sum = 0;
            foreach (var it in r.items)
            {
                var (top, price) = ItemEarn(it.id, it.Lv);
                if (r.isBuilt != 0 && it.Lv > 0)
                {
                    row.curLv += it.Lv;
                    sum += price;
                }
                row.maxLv += top;
            }
            // Applied room by room, because the factor depends on the room's id as well as the
            // building's.
            row.earn += sum * Global.MoneyAddition(r.id, (BuildingID)b.id);
        }
    }

    void updateSubBuidlingShouRu()
    {
        var rows = BuildingIncomeRows();
        var items = Rows(_buildingShouRuItems, rows.Count, SubContent(0), BuildingShouRuTemplate);
        for (int i = 0; i < items.Count; i++)
        {
            var row = rows[i];
            var t = items[i].transform;
            TrySprite(ImageAt(t, "icon"), "Image/BuildingIcon/" + NumberText.Int((int)row.id));
            SetText(t, "name", T(row.name));
            SetText(t, "time_bg/time", row.openTime);
            SetText(t, "money/Text", NumberText.Float(OneDecimal(row.earn)));
            // The bar runs from 0 to 1 in steps of a hundredth: 2 of 15 levels gives 0.13. A kind
            // with no levels to gain shows a full bar.
            SetBar(t, 1, row.maxLv > 0 ? MathF.Round((float)row.curLv / row.maxLv, 2, MidpointRounding.ToEven) : 1);
            // Only the kind is handed on; the next step is looked up in the save at the click, not
            // when the row was drawn.
            var id = row.id;
            Bind(t, "Container_Btn/Btn", () => ImproveBuildingKind(id));
        }
    }

    /// <summary>The first unfinished step of the kind: a building to build, a room to build, an item to level, else the drawer.</summary>
    internal static void ImproveBuildingKind(BuildingID id)
    {
        var list = GameDataManager.instance.GetBuildingsData((int)id);
        for (int bIdx = 0; bIdx < list.Count; bIdx++)
        {
            var b = list[bIdx];
            if (b.isBuilt == 0) { ShowBuildStep(id, bIdx); return; }
            for (int rIdx = 0; rIdx < b.rooms.Count; rIdx++)
            {
                var r = b.rooms[rIdx];
                if (r.isBuilt == 0)
                {
                    var room = NewBuildManager.GetRoomData((int)id, bIdx, rIdx);
                    if (room != null && room.curBuildState is BulidState.BuildIng or BulidState.NewBuild)
                        EventManager.OnShowBuildEvent.BroadCastEvent(id, bIdx, rIdx, room.curBuildState);
                    // The search ends at the first unbuilt room whatever its state, so nothing
                    // behind it is offered first. In a state other than the two above, the click
                    // only closes the popup.
                    return;
                }
                // Level 0 is passed because only the top is wanted. An item without table rows has
                // top 0 and so counts as finished.
                for (int iIdx = 0; iIdx < r.items.Count; iIdx++)
                    if (r.items[iIdx].Lv < ItemEarn(r.items[iIdx].id, 0).top)
                    {
                        EventManager.OnShowBagUI.BroadCastEvent(id, bIdx, rIdx, iIdx);
                        return;
                    }
            }
        }
        EventManager.OnShowBagUI.BroadCastEvent(id, 0, 0, 0);
    }

    public static List<SubSuSheShouRuDomain> DormitoryRows()
    {
        var rows = new List<SubSuSheShouRuDomain>();
        var dorms = GameDataManager.instance.GetBuildingsData((int)BuildingID.Dormitory);
        for (int d = 0; d < dorms.Count; d++)
        {
            // Skipped without renumbering: if only the second dormitory is built, its rows carry
            // building index 1 and are named with number 2.
            if (dorms[d].isBuilt != 1) continue;
            var rooms = dorms[d].rooms;
            for (int i = 0; i < rooms.Count; i++)
            {
                var r = rooms[i];
                if (r.isBuilt != 1) continue;
                var row = new SubSuSheShouRuDomain { roomType = r.id, targetBuilidIdx = d, targetRoomIdx = i };
                float sum = 0;
                foreach (var it in r.items)
                {
                    var (top, price) = ItemEarn(it.id, it.Lv);
                    // Only built rooms get here, so each bar measures one room, unlike the
                    // building rows, which also count unbuilt rooms.
                    row.curLv += it.Lv;
                    row.curMaxLv += top;
                    if (it.Lv > 0) sum += price;
                }
                row.earn = sum * Global.MoneyAddition(r.id, BuildingID.Dormitory);
                rows.Add(row);
            }
        }
        return rows;
    }

    public static string DormitoryRoomName(SubSuSheShouRuDomain row)
    {
        // A room type outside 2 to 5 has no text key, and its name is just the building and room
        // numbers, both counted from 1.
        string key = row.roomType switch { 2 => "text_24", 3 => "text_1023", 4 => "text_1025", 5 => "text_1027", _ => "" };
        return (key.Length > 0 ? T(key) : "") + " " + NumberText.Int(row.targetBuilidIdx + 1) + "-" + NumberText.Pad2(row.targetRoomIdx + 1);
    }

    void updateSubSuSheShouRu()
    {
        var rows = DormitoryRows();
        var items = Rows(_suSheShouRuItems, rows.Count, SubContent(1), SuSheShouRuTemplate);
        for (int i = 0; i < items.Count; i++)
        {
            var row = rows[i];
            var t = items[i].transform;
            SetText(t, "name", DormitoryRoomName(row));
            TrySprite(ImageAt(t, "Image"), "Image/RoomIcon/" + NumberText.Int(row.roomType));
            SetText(t, "money/Text", NumberText.Float(OneDecimal(row.earn)));
            SetBar(t, row.curMaxLv, row.curLv);
            int b = row.targetBuilidIdx, r = row.targetRoomIdx;
            Bind(t, "Container_Btn/UIButton", () => EventManager.OnShowBagUI.BroadCastEvent(BuildingID.Dormitory, b, r, 0));
        }
    }

    public static List<SubWorkerDomain> WorkerRows()
    {
        var rows = new List<SubWorkerDomain>();
        var data = GameDataManager.instance;
        foreach (var (_, cfg) in GameConfigManager.instance.RoleConfig)
        {
            if (!cfg.isNeedZhaoMu) continue;
            var first = data.GetBuildingsData(cfg.targetBuildIds).FirstOrDefault();
            // Also false for null, so a role with no building record is passed over here too.
            if (first is not { isBuilt: 1 }) continue;
            data.GetBuildingAboutWorkers(cfg, out _, out int hired, out int posts, out float wages);
            // Keeps the bar's maximum at 1 or more.
            if (posts < 1) continue;
            rows.Add(new SubWorkerDomain { id = (RoleID)cfg.id, name = cfg.name, workTime = WorkTime(first.id), cost = wages, curCount = hired, maxCount = posts });
        }
        return rows;
    }

    /// <summary>The earliest start and the latest end of the building's business spans.</summary>
    static string WorkTime(int buildingId)
    {
        // The spans "8~12" and "14~18" give 8 and 18, leaving out the break between them. A span
        // that is not two whole numbers is ignored, and with no valid span both stay 0.
        int start = 0, end = 0;
        foreach (var span in GameConfigManager.instance.GetScheduleByBuildingId(buildingId, 0).businessTime)
        {
            var p = span.Split('~');
            if (p.Length != 2 || !int.TryParse(p[0].Trim(), out int s) || !int.TryParse(p[1].Trim(), out int e)) continue;
            start = start == 0 ? s : Math.Min(start, s);
            end = end == 0 ? e : Math.Max(end, e);
        }
        return NumberText.Format("{0}:00 - {1}:00", start, end);
    }

    void updateWorkers()
    {
        var rows = WorkerRows();
        var items = Rows(_workersItems, rows.Count, SubContent(2), WorkersTemplate);
        for (int i = 0; i < items.Count; i++)
        {
            var row = rows[i];
            var t = items[i].transform;
            TrySprite(ImageAt(t, "icon"), "Image/RoleSmallIcon/" + NumberText.Int((int)row.id));
            SetText(t, "name", T(row.name));
            SetText(t, "time_bg/time", row.workTime);
            // The minus is left off when there are no wages, so the row does not show a negative
            // zero.
            SetText(t, "money/Text", (row.cost > 0 ? "-" : "") + NumberText.Float(OneDecimal(row.cost)));
            SetBar(t, row.maxCount, row.curCount);
            Bind(t, "Container_Btn/Btn", () => EventManager.OnPopUI.BroadCastEvent(UIConst.Popup_ZhaoMu));
        }
    }

    static void SetBar(Transform t, float max, float value)
    {
        var bar = At(t, "progressor")?.GetComponent<UIProgressBar>();
        if (bar == null) return;
        // The maximum is kept just above 0 so the bar never has an empty range. It must be set
        // before the value, which is capped by it: 3 of 2 shows as 2.
        bar.maxValue = Math.Max(max, 0.0001f);
        bar.value = Math.Min(value, bar.maxValue);
    }

    void Bind(Transform t, string path, Action go)
    {
        var btn = ButtonAt(t, path);
        if (btn == null) return;
        SetText(btn.transform, "Text", T("text_4"));
        // The sub-pages are redrawn into item lists that are kept, so without this a reused button
        // would also run the actions of earlier draws.
        btn.onClick.RemoveAllListeners();
        btn.onClick.AddListener(() => { OnCloseBtn(); go(); });
    }
}
