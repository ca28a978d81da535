/*
 * Shows the staff kinds that can be hired and passes hire and dismiss presses on as events.
 * ZhaoMuLayout.Create builds the popup once and connects its show event to OnShow, which fills one
 * row per kind and reuses the rows of earlier openings. A row's UpdateUI reads the staff numbers
 * from the game data and keeps them in its counters; the popup's UpdateUI then adds up the
 * counters of the active rows. The rows therefore have to be refreshed before the totals. A change
 * of money refreshes the rows while the popup is not hidden.
 */
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;
using Objects;
using static WorldPopupKit;

/// <summary>
/// The hiring popup "ZhaoMuYuanGong": one row per recruited staff kind of the map with its picture, name and
/// description, hire price and wage, hired over posts and hourly cost, and the hire and dismiss buttons; the
/// totals of all kinds on top. The requests go to the staff posts as events; the popup only shows and asks.
/// </summary>
public sealed class ZhaoMuYuanGong : UIFEventAutoRelease
{
    public const string PopupName = UIConst.Popup_ZhaoMu;

    public string yuanGongStr = "text_90200", zhiChuStr = "text_90201";
    public UIText? yuanGongText, zhiChuText, SumWorkersText, SumCostText;
    public Transform? ItemContent;
    /// <summary>
    /// A function that builds a row under the given parent, not a stored object; ZhaoMuLayout sets
    /// it to CreateRow.
    /// </summary>
    public Func<Transform, ZhaoMuItem>? ItemPrefab;
    /// <summary>
    /// Rows are kept for reuse and never removed. Those the current map does not need are only
    /// inactive, so readers have to check activeSelf.
    /// </summary>
    readonly List<ZhaoMuItem> _items = new();
    UIPopup? _popup;

    public IReadOnlyList<ZhaoMuItem> Items => _items;

    protected override void Awake()
    {
        _popup = GetComponent<UIPopup>();
        AutoRelease(EventManager.OnMoneyChanged.Subscribe(OnMoneyChanged));
    }

    protected override void Start()
    {
        if (yuanGongText != null) yuanGongText.text = T(yuanGongStr);
        if (zhiChuText != null) zhiChuText.text = T(zhiChuStr);
    }

    public void OnShow()
    {
        // Counts the rows in use and is also the index of the next row to reuse.
        int n = 0;
        foreach (var (_, cfg) in GameConfigManager.instance.RoleConfig)
        {
            if (!cfg.isNeedZhaoMu) continue;
            ZhaoMuItem row;
            if (n < _items.Count)
            {
                row = _items[n];
                // An earlier opening, or the row's own UpdateUI, may have switched it off.
                row.sceneObject.SetActive(true);
            }
            else
            {
                // No further row can be built without the factory and its parent, so the remaining
                // kinds are left out.
                if (ItemPrefab == null || ItemContent == null) break;
                row = ItemPrefab(ItemContent);
                _items.Add(row);
            }
            // Comes after the activation, because Init ends in the row's UpdateUI, which may hide
            // the row again.
            row.Init(cfg, this);
            n++;
        }
        // With five rows from an earlier opening and three kinds now, rows 3 and 4 are switched
        // off here.
        for (int i = n; i < _items.Count; i++) _items[i].sceneObject.SetActive(false);
        UpdateUI();
    }

    public void UpdateUI()
    {
        int cur = 0, sum = 0;
        float cost = 0f;
        foreach (var row in _items)
        {
            // A hidden row still holds the counters of its last use, and they must not enter the
            // totals. Active rows with 2/3 and 1/4 staff give "3 / 7".
            if (!row.sceneObject.activeSelf) continue;
            cur += row.CurWorker;
            sum += row.SumWorker;
            cost += row.SumCost;
        }
        if (SumWorkersText != null) SumWorkersText.text = NumberText.Format("{0} / {1}", cur, sum);
        if (SumCostText != null) SumCostText.text = NumberText.Format("<color=#F62E2E>{0}</color> / H", ZhaoMuItem.OneDecimal(cost));
    }

    void OnMoneyChanged()
    {
        // A hidden popup needs no refresh, since OnShow sets up the rows again at the next
        // opening.
        if (_popup == null || _popup.isHidden) return;
        foreach (var row in _items) if (row.sceneObject.activeSelf) row.UpdateUI();
    }

    public void Close() => _popup?.Hide(false);
}

/// <summary>One staff kind in the hiring popup.</summary>
public sealed class ZhaoMuItem : Component
{
    public string zongJiStr = "text_90202";
    public UIText? zongJiText, Name, Des, sumCountText, oneCostText, sumCostText, guYongPrice;
    public UIImage? Icon;
    public UIButton? GuYongBtn, JieGuBtn;
    public SceneObject? sumCountHolder, guYongPriceHolder;
    /// <summary>
    /// These three are written by UpdateUI and read by the popup for its totals.
    /// </summary>
    public int CurWorker { get; set; }
    public int SumWorker { get; set; }
    public float SumCost { get; set; }
    /// <summary>
    /// Starts as an empty configuration, so it is not null before Init.
    /// </summary>
    public RoleConfig Config { get; private set; } = new();
    public ZhaoMuYuanGong? ParentPop { get; private set; }

    /// <summary>A price or cost shown with one decimal, halves to even.</summary>
    public static float OneDecimal(float v) => MathF.Round(v, 1, MidpointRounding.ToEven);

    public void Init(RoleConfig config, ZhaoMuYuanGong parentPop)
    {
        // Set first, because UpdateUI at the end works from Config. The texts filled here depend
        // on the kind alone; whatever changes during play is left to UpdateUI.
        Config = config;
        ParentPop = parentPop;
        TrySprite(Icon, "Image/RoleIcon/" + NumberText.Int(config.id));
        if (Name != null) Name.text = T(config.name);
        if (Des != null) Des.text = T(config.des);
        if (zongJiText != null) zongJiText.text = T(zongJiStr);
        if (guYongPrice != null) guYongPrice.text = NumberText.Format("{0}", OneDecimal(config.guYongCost));
        if (oneCostText != null) oneCostText.text = NumberText.Format("-{0}", OneDecimal(config.hourCost));
        UpdateUI();
    }

    public void UpdateUI()
    {
        var data = GameDataManager.instance;
        // The map has no building for this kind, so the row disappears. It returns before the
        // counters are refreshed, which is why the popup skips inactive rows.
        if (data.GetBuildingsData(Config.targetBuildIds).Count == 0)
        {
            sceneObject.SetActive(false);
            return;
        }
        sceneObject.SetActive(true);
        data.GetBuildingAboutWorkers(Config, out int built, out int cur, out int sum, out float cost);
        CurWorker = cur;
        SumWorker = sum;
        SumCost = cost;
        var hireLabel = GuYongBtn == null ? null : TextAt(GuYongBtn.transform, "Content/WordText");
        // The building exists on the map but is not built yet: the hire button turns into a
        // disabled hint naming the room, without a price, and dismissing is not offered.
        if (built == 0)
        {
            if (GuYongBtn != null) GuYongBtn.interactable = false;
            guYongPriceHolder?.SetActive(false);
            if (hireLabel != null)
            {
                hireLabel.text = NumberText.Format(T("text_54"), T(RoomOfItems()));
                hireLabel.rectTransform.Stretch(4, 4, 4, 4);   // the hint fills the button without the price
            }
            JieGuBtn?.sceneObject.SetActive(false);
        }
        else
        {
            if (hireLabel != null)
            {
                hireLabel.text = T("text_13");
                // Puts the word back over the price, since the hint of the unbuilt state had
                // stretched it across the whole button.
                ZhaoMuLayout.PlaceWord(hireLabel);
            }
            guYongPriceHolder?.SetActive(true);
            if (JieGuBtn != null)
            {
                JieGuBtn.sceneObject.SetActive(true);
                var l = TextAt(JieGuBtn.transform, "Content/WordText");
                if (l != null)
                {
                    l.text = T("text_31");
                    l.rectTransform.Stretch(4, 4, 4, 4);
                }
                // Nobody hired means nobody to dismiss.
                JieGuBtn.interactable = CurWorker != 0;
            }
            // Needs both the money and a free post: at a price of 500, a balance of 500 with 2/3
            // staff enables it, while 3/3 disables it at any balance.
            if (GuYongBtn != null) GuYongBtn.interactable = data.GetMoney() >= Config.guYongCost && CurWorker < SumWorker;
        }
        if (sumCountText != null) sumCountText.text = NumberText.Format("{0}/{1}", CurWorker, SumWorker);
        // The zero case is separate so that it does not read "-0".
        if (sumCostText != null) sumCostText.text = SumCost == 0f ? "0" : NumberText.Format("-{0}", OneDecimal(SumCost));
        // With no posts at all the count is hidden instead of showing 0/0.
        sumCountHolder?.SetActive(SumWorker != 0);
    }

    /// <summary>The name key of the room kind that holds the role's items (the last match over the records wins).</summary>
    string RoomOfItems()
    {
        string key = "";
        foreach (var b in GameDataManager.instance.GetBuildingsData(Config.targetBuildIds))
            foreach (int itemId in Config.targetItemIds)
                foreach (var r in b.rooms)
                    if (r.items.Exists(i => i.id == itemId))
                    {
                        // The break leaves only the loop over the rooms, so a later item or
                        // building can still replace the key. A room without a configuration keeps
                        // the key found before it; if nothing matches, the key stays empty.
                        key = GameConfigManager.instance.GetRoomConfig((RoomID)r.id)?.name ?? key;
                        break;
                    }
        return key;
    }

    public void GuYong()
    {
        EventManager.OnGuYong.BroadCastEvent((RoleID)Config.id, -1);
        // The row goes first, because the popup's totals are the sum of the counters that this
        // call refreshes.
        UpdateUI();
        ParentPop?.UpdateUI();
    }

    public void JieGu()
    {
        // Unlike hiring, the request names the buildings as well as the role. The refresh order is
        // the same: the row, then the totals.
        EventManager.OnJieGu.BroadCastEvent(Config.targetBuildIds, -1, (RoleID)Config.id);
        UpdateUI();
        ParentPop?.UpdateUI();
    }
}

/// <summary>The layout of the hiring popup and its rows.</summary>
public static class ZhaoMuLayout
{
    static readonly Vector2 Size = new(1440, 900), RowSize = new(1340, 118);

    public static void Register(UIViewManager vm) => vm.RegisterPopup(ZhaoMuYuanGong.PopupName, Create);

    internal static SceneObject Create(Transform parent)
    {
        var (popup, panel) = Panel(parent, ZhaoMuYuanGong.PopupName, Size);
        // Created before the title and the close controls, since those are handed its Close
        // method.
        var z = popup.sceneObject.AddComponent<ZhaoMuYuanGong>();
        TitleBand(panel, Size, PopupTemplates.Text(PopupTemplates.TitleId(ZhaoMuYuanGong.PopupName)));
        Close(panel, z.Close);
        EconomyKit.MaskCloses(popup, z.Close);

        // The totals: staff hired over posts, and the hourly cost.
        var totals = UIBuild.Image(panel, "Totals", Soft, new Vector2(RowSize.X, 84), 20f);
        totals.Rect().Place(new Vector2(0.5f, 1f), new Vector2(RowSize.X, 84), new Vector2(0, -170));
        totals.raycastTarget = false;
        // The radius is half the side, which makes the square a disc; the other round icon
        // backgrounds follow the same rule.
        var staffDisc = UIBuild.Image(totals.transform, "StaffIcon", Color.FromHex("#5A7BD8"), new Vector2(60, 60), 30f);
        staffDisc.Rect().Place(new Vector2(0, 0.5f), new Vector2(60, 60), new Vector2(50, 0));
        UIBuild.Icon(staffDisc.transform, "Icon", "Image/Icon/person", new Vector2(44, 44));
        z.yuanGongText = Label(totals.transform, "yuanGongText", "", 34f, new Vector2(220, 70), new Vector2(0, 0.5f), new Vector2(200, 0));
        z.SumWorkersText = Label(totals.transform, "SumWorkersText", "", 38f, new Vector2(220, 70), new Vector2(0, 0.5f), new Vector2(420, 0));
        UIBuild.Icon(totals.transform, "CostIcon", "Image/Icon/coin", new Vector2(54, 54)).Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(54, 54), new Vector2(80, 0));
        z.zhiChuText = Label(totals.transform, "zhiChuText", "", 34f, new Vector2(220, 70), new Vector2(0.5f, 0.5f), new Vector2(230, 0));
        z.SumCostText = Label(totals.transform, "SumCostText", "", 38f, new Vector2(260, 70), new Vector2(0.5f, 0.5f), new Vector2(480, 0));
        // Needed for the color tag that UpdateUI writes into this text; without it the tag would
        // appear as characters.
        z.SumCostText.richText = true;

        var list = UIBuild.ScrollList(panel, "ItemContent", new Vector2(RowSize.X + 24, 640));
        list.Rect().Place(new Vector2(0.5f, 0f), new Vector2(RowSize.X + 24, 640), new Vector2(0, 30));
        z.ItemContent = list.content!.transform;
        // No row is built here. OnShow calls this when it needs more rows than it already has.
        z.ItemPrefab = CreateRow;
        // Fires at every opening, so the rows and totals are brought up to date each time.
        popup.onShowStarted.AddListener(z.OnShow);
        return popup.sceneObject;
    }

    static ZhaoMuItem CreateRow(Transform content)
    {
        var bg = UIBuild.Image(content, "ZhaoMuItem", Color.FromHex("#F6F8FC"), RowSize, 22f);
        bg.rectTransform.sizeDelta = RowSize;
        // The background takes no touches itself, so they reach what lies behind it.
        bg.raycastTarget = false;
        var row = bg.sceneObject.AddComponent<ZhaoMuItem>();
        var t = bg.transform;
        var frame = UIBuild.Image(t, "IconBg", Color.FromHex("#DDE4F4"), new Vector2(96, 96), 48f);
        frame.Rect().Place(new Vector2(0, 0.5f), new Vector2(96, 96), new Vector2(24, 0));
        row.Icon = UIBuild.Icon(frame.transform, "Icon", "Image/Icon/person", new Vector2(80, 80));
        row.Name = Label(t, "Name", "", 36f, new Vector2(350, 48), new Vector2(0, 0.5f), new Vector2(150, 26));
        row.Des = Label(t, "Des", "", 22f, new Vector2(370, 56), new Vector2(0, 0.5f), new Vector2(150, -24), UITextAnchor.MiddleLeft, Grey);

        var count = UIBuild.Rect(t, "SumCount", new Vector2(140, 100));
        count.Place(new Vector2(0, 0.5f), new Vector2(140, 100), new Vector2(540, 0));
        var disc = UIBuild.Image(count.transform, "IconBg", Color.FromHex("#5A7BD8"), new Vector2(48, 48), 24f);
        disc.Rect().Place(new Vector2(0, 0.5f), new Vector2(48, 48), new Vector2(0, 0));
        UIBuild.Icon(disc.transform, "Icon", "Image/Icon/person", new Vector2(36, 36));
        row.sumCountText = Label(count.transform, "sumCountText", "", 36f, new Vector2(86, 60), new Vector2(0, 0.5f), new Vector2(56, 0));
        row.sumCountHolder = count.sceneObject;

        row.oneCostText = CostLine(t, "OneCost", "text_90203", new Vector2(690, 24), out _);
        // The caption is handed to the row because Init writes it again from zongJiStr; the
        // caption of the line above stays as built.
        row.sumCostText = CostLine(t, "SumCost", "text_90202", new Vector2(690, -24), out var totalCaption);
        row.zongJiText = totalCaption;

        row.GuYongBtn = RowButton(t, "GuYongBtn", UIBuild.ButtonGreen, new Vector2(-190, 0), row.GuYong, out var price);
        row.guYongPrice = price;
        // The whole price line, coin included, so that UpdateUI can hide both for an unbuilt
        // building.
        row.guYongPriceHolder = price.transform.parent!.sceneObject;
        // The offsets of the two buttons differ by 176 and a button is 166 wide, which leaves a
        // gap of 10.
        row.JieGuBtn = RowButton(t, "JieGuBtn", Color.FromHex("#F05A5A"), new Vector2(-14, 0), row.JieGu, out var none);
        // Dismissing has no price, so the line that RowButton always builds is hidden for good;
        // UpdateUI stretches the word over the freed space.
        none.transform.parent!.sceneObject.SetActive(false);
        return row;
    }

    /// <summary>"wage / h" with a coin: the wage of one.</summary>
    static UIText CostLine(Transform row, string name, string captionKey, Vector2 at, out UIText caption)
    {
        // Serves both the wage of one and the total. The caption takes 96 from the left, the coin
        // 32 from 100 and the amount 110 from 140, which together fill the width of 250.
        var holder = UIBuild.Rect(row, name, new Vector2(250, 44));
        holder.Place(new Vector2(0, 0.5f), new Vector2(250, 44), at);
        caption = Label(holder.transform, "Caption", T(captionKey), 24f, new Vector2(96, 44), new Vector2(0, 0.5f), new Vector2(0, 0), UITextAnchor.MiddleLeft, Grey);
        UIBuild.Icon(holder.transform, "Coin", "Image/Icon/coin", new Vector2(32, 32)).Rect().Place(new Vector2(0, 0.5f), new Vector2(32, 32), new Vector2(100, 0));
        return Label(holder.transform, "Text", "", 30f, new Vector2(110, 44), new Vector2(0, 0.5f), new Vector2(140, 0), UITextAnchor.MiddleLeft, Color.FromHex("#D8433A"));
    }

    /// <summary>The button's word in the upper half, over the price.</summary>
    internal static void PlaceWord(UIText word) => word.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(156, 44), new Vector2(0, -4));

    /// <summary>A button with its word "Content/WordText" over a price line "Content/Price" (a coin and the amount).</summary>
    static UIButton RowButton(Transform row, string name, Color color, Vector2 offset, Action onClick, out UIText price)
    {
        var size = new Vector2(166, 92);
        var b = UIBuild.Button(row, name, "", color, size, onClick);
        b.Rect().Place(new Vector2(1, 0.5f), size, offset);
        // The button's built-in caption gives way to the word under Content, which can be placed
        // apart from the price.
        b.transform.Find("Text")?.sceneObject.SetActive(false);
        var content = UIBuild.Rect(b.transform, "Content");
        content.Stretch();
        // ZhaoMuItem.UpdateUI finds this label by the path "Content/WordText", so the two names
        // have to stay as they are.
        var word = UIBuild.Text(content.transform, "WordText", "", 27f, Color.White, new Vector2(156, 44));
        PlaceWord(word);
        // The hint for an unbuilt room replaces the short word and may need more than one line.
        word.wrap = true;
        // Touches on the word go to the button beneath it; the price text is treated the same way.
        word.raycastTarget = false;
        var line = UIBuild.Rect(content.transform, "Price", new Vector2(150, 36));
        line.Place(new Vector2(0.5f, 0f), new Vector2(150, 36), new Vector2(0, 6));
        UIBuild.Icon(line.transform, "Coin", "Image/Icon/coin", new Vector2(28, 28)).Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(28, 28), new Vector2(-40, 0));
        price = UIBuild.Text(line.transform, "Text", "", 28f, Color.White, new Vector2(100, 36), UITextAnchor.MiddleLeft);
        price.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(100, 36), new Vector2(26, 0));
        price.raycastTarget = false;
        return b;
    }
}
