/*
 * Builds the object tree of the management popup in code and hands its widgets to GuanLi. Create
 * makes the panel, adds GuanLi, then makes three tabs with a page each and fills the pages. Need
 * rows are made at once, while build and report rows are left with GuanLi as template functions.
 * Object names form the paths by which GuanLi later finds icons, texts and buttons, so a rename
 * has to be made on both sides. Offsets count from the anchor with y pointing up, so a negative y
 * lies below a top edge.
 */
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;
using static WorldPopupKit;
using static EconomyKit;

/// <summary>The layout of the management popup: three page tabs, the build list, the needs and the report.</summary>
public static class GuanLiLayout
{
    /// <summary>
    /// Pages are 40 narrower than the panel, 1600, which leaves 20 on either side.
    /// </summary>
    static readonly Vector2 Size = new(1640, 960);
    /// <summary>
    /// A page's centre lands at -220 - 360 + 10 = -570, so it runs from 210 to 930 below the
    /// panel's top. That is 6 under a tab that is on and 30 above the panel's bottom.
    /// </summary>
    const float PageTop = -220f, PageHeight = 720f;
    /// <summary>
    /// Lists are made 40 wider than these rows: 1540 and 1040.
    /// </summary>
    static readonly Vector2 BuildRow = new(1500, 150), ReportRow = new(1000, 120);

    /// <summary>
    /// Create goes in under the same name that it gives the panel and looks the title up by.
    /// </summary>
    public static void Register(UIViewManager vm) => vm.RegisterPopup(GuanLi.PopupName, Create);

    internal static SceneObject Create(Transform parent)
    {
        var (popup, panel) = Panel(parent, GuanLi.PopupName, Size);
        TitleBand(panel, Size, PopupTemplates.Text(PopupTemplates.TitleId(GuanLi.PopupName)));
        // Added before the tabs, because their click listeners capture it.
        var g = popup.sceneObject.AddComponent<GuanLi>();
        for (int i = 0; i < 3; i++)
        {
            // Tabs are 190 wide at a step of 204, so they start at 40, 244 and 448 with gaps of
            // 14.
            var tab = Tab(panel, "Tab" + NumberText.Int(i), new Vector2(40 + i * 204, -124), g);
            // Tab and page are added in the same turn, since setToggle uses the tab's index to
            // pick the page.
            g.TopToggles.Add(tab);
            var page = UIBuild.Rect(panel, "Page" + NumberText.Int(i), new Vector2(Size.X - 40, PageHeight));
            page.Centre(new Vector2(0.5f, 1f), new Vector2(Size.X - 40, PageHeight), new Vector2(0, PageTop - PageHeight / 2 + 10));
            g.TopContents.Add(page.sceneObject);
        }
        // Needs the tabs from the loop above. The words are still empty here; GuanLi.Start writes
        // them.
        g.xiuJianText = TextAt(g.TopToggles[0].transform, "word");
        g.shuXingText = TextAt(g.TopToggles[1].transform, "word");
        g.tongJiText = TextAt(g.TopToggles[2].transform, "word");
        BuildListPage(g, g.TopContents[0].transform);
        NeedsPage(g, g.TopContents[1].transform);
        ReportPage(g, g.TopContents[2].transform);
        // This and the mask below both call OnCloseBtn, so the two ways of closing behave alike.
        Close(panel, g.OnCloseBtn);
        MaskCloses(popup, g.OnCloseBtn);
        return popup.sceneObject;
    }

    /// <summary>
    /// Serves the top tabs and the report's sub-tabs; setToggle tells them apart by the list that
    /// holds the button. The caller must therefore add the result to one of those lists, or a press
    /// merely refreshes the current page.
    /// </summary>
    static UIButton Tab(Transform parent, string name, Vector2 at, GuanLi g)
    {
        var img = UIBuild.Image(parent, name, GuanLi.TabOff, new Vector2(190, 68), 18f);
        // The pivot is the top centre, so adding 95, half the width, makes "at" the top left
        // corner. It also keeps the top edge in place when TabLooks changes the height from 68 to
        // 80: the tab grows down towards its page.
        img.Rect().Place(new Vector2(0, 1), new Vector2(190, 68), at + new Vector2(95, 0), new Vector2(0.5f, 1f));
        var b = img.sceneObject.AddComponent<UIButton>();
        var word = UIBuild.Text(img.transform, "word", "", 32f, GuanLi.TabWordOff);
        word.rectTransform.Stretch(4, 0, 4, 0);
        // The word covers nearly the whole tab and must leave pointer hits to the button under it.
        word.raycastTarget = false;
        b.onClick.AddListener(() => g.setToggle(b, true));
        return b;
    }

    /// <summary>
    /// Takes the top left corner and turns it into a centre: a 1540 by 660 list at (20, -50) is
    /// centred at (790, -380).
    /// </summary>
    static UIScrollList List(Transform page, string name, Vector2 size, Vector2 at)
    {
        var list = UIBuild.ScrollList(page, name, size);
        list.Rect().Centre(new Vector2(0, 1), size, at + new Vector2(size.X / 2, -size.Y / 2));
        return list;
    }

    // ---- build list ----

    static void BuildListPage(GuanLi g, Transform page)
    {
        g.xiuJianDesText = LabelC(page, "Des", "", 28f, new Vector2(1500, 44), new Vector2(0.5f, 1f), new Vector2(0, -22), UITextAnchor.MiddleLeft, Grey);
        // updateNewBuidling finds the list by this name. It runs from 50 to 710 below the page's
        // top, clear of the description, which ends at 44.
        List(page, "scrollView", new Vector2(BuildRow.X + 40, PageHeight - 60), new Vector2(20, -50));
        // Stored, not called: Rows runs it when the list needs another row.
        g.NewBuildingTemplate = BuildRowTemplate;
    }

    /// <summary>
    /// Makes a row with empty texts for updateNewBuidling to fill. Across the width of 1500 the
    /// left group takes 10 to 150, the middle 170 to 730, the cards 850 to 1250 and the right group
    /// 1264 to 1484.
    /// </summary>
    static SceneObject BuildRowTemplate(Transform content)
    {
        var root = UIBuild.Rect(content, "NewBuildingItem", BuildRow);
        var bg = UIBuild.Image(root.transform, "bg", Color.FromHex("#F6F8FC"), BuildRow, 22f);
        bg.Rect().Stretch();
        bg.raycastTarget = false;
        var left = UIBuild.Rect(bg.transform, "left_group", new Vector2(140, 140));
        left.Centre(new Vector2(0, 0.5f), new Vector2(140, 140), new Vector2(80, 0));
        UIBuild.Icon(left.transform, "Image", "Image/BuildingIcon/1", new Vector2(110, 110)).Rect().Centre(new Vector2(0.5f, 0.5f), new Vector2(110, 110), new Vector2(0, 8));
        // Sits over the lower edge of the picture and holds the built count, such as 2/3.
        var countBg = UIBuild.Image(left.transform, "TextBg", new Color(0.1f, 0.12f, 0.25f, 0.85f), new Vector2(90, 36), 18f);
        countBg.Rect().Centre(new Vector2(0.5f, 0f), new Vector2(90, 36), new Vector2(0, 10));
        var count = LabelC(countBg.transform, "Text", "", 26f, new Vector2(90, 36), new Vector2(0.5f, 0.5f), Vector2.Zero, UITextAnchor.MiddleCenter, Color.White);
        count.raycastTarget = false;
        var middle = UIBuild.Rect(bg.transform, "middle_group", new Vector2(560, 140));
        middle.Centre(new Vector2(0, 0.5f), new Vector2(560, 140), new Vector2(450, 0));
        LabelC(middle.transform, "name", "", 36f, new Vector2(540, 50), new Vector2(0, 1), new Vector2(270, -36));
        LabelC(middle.transform, "des", "", 24f, new Vector2(540, 70), new Vector2(0, 0), new Vector2(270, 46), UITextAnchor.UpperLeft, Grey);
        var right = UIBuild.Rect(bg.transform, "right_group", new Vector2(220, 140));
        right.Centre(new Vector2(1, 0.5f), new Vector2(220, 140), new Vector2(-126, 0));
        var cost = UIBuild.Button(right.transform, "CostBtn", "", UIBuild.ButtonGreen, new Vector2(200, 96));
        // The button brings its own "Text" child, which the ! relies on. It is hidden because the
        // word and the price have labels of their own under Content.
        cost.transform.Find("Text")!.sceneObject.SetActive(false);
        var c = UIBuild.Rect(cost.transform, "Content");
        c.Stretch();
        LabelC(c.transform, "WordText", "", 26f, new Vector2(190, 40), new Vector2(0.5f, 1f), new Vector2(0, -24), UITextAnchor.MiddleCenter, Color.White);
        // Inside the width of 190 the coin takes 15 to 45 and the amount 48 to 188.
        var price = UIBuild.Rect(c.transform, "Price", new Vector2(190, 40));
        price.Centre(new Vector2(0.5f, 0f), new Vector2(190, 40), new Vector2(0, 24));
        UIBuild.Icon(price.transform, "Coin", "Image/Icon/coin", new Vector2(30, 30)).Rect().Centre(new Vector2(0, 0.5f), new Vector2(30, 30), new Vector2(30, 0));
        LabelC(price.transform, "Text", "", 30f, new Vector2(140, 40), new Vector2(0, 0.5f), new Vector2(118, 0), UITextAnchor.MiddleLeft, Color.White);
        // Lies in the same group as CostBtn, and a refresh shows one of the two: the button while
        // buildings are left, this mark when the kind is finished.
        var mark = UIBuild.Image(right.transform, "Image", Color.FromHex("#2FA35A"), new Vector2(84, 84), 42f);
        mark.raycastTarget = false;
        UIBuild.Icon(mark.transform, "Icon", "Image/Icon/check", new Vector2(60, 60));
        CardArea(bg.transform);
        return root.sceneObject;
    }

    /// <summary>Two card slots beside the price: empty slots to fill, or the placed cards.</summary>
    static void CardArea(Transform bg)
    {
        var card = UIBuild.Rect(bg, "Card", new Vector2(400, 130));
        card.Centre(new Vector2(1, 0.5f), new Vector2(400, 130), new Vector2(-450, 0));
        // Both roots stretch over the same area, so they would overlap if shown together;
        // DisplayCardView turns on one and turns off the other.
        var no = UIBuild.Rect(card.transform, "cardRoot_no", new Vector2(400, 130));
        no.Stretch();
        var yes = UIBuild.Rect(card.transform, "cardRoot_yes", new Vector2(400, 130));
        yes.Stretch();
        // The count and the numbered names must match the paths in DisplayCardView. Centres at 100
        // and 300 put the 180 wide slots at 10 to 190 and 210 to 390.
        for (int i = 0; i < 2; i++)
        {
            var slot = UIBuild.Image(no.transform, "CardItem" + NumberText.Int(i), Color.FromHex("#E4E8F4"), new Vector2(180, 120), 16f);
            slot.Rect().Centre(new Vector2(0, 0.5f), new Vector2(180, 120), new Vector2(100 + i * 200, 0));
            slot.borderWidth = 3f; slot.borderColor = Color.FromHex("#B8C0DA");
            // Has no listener yet; DisplayCardView adds it, as only there is the building kind
            // known.
            slot.sceneObject.AddComponent<UIButton>();
            UIBuild.Icon(slot.transform, "Plus", "Image/Icon/plus", new Vector2(44, 44)).Rect().Centre(new Vector2(0.5f, 0.5f), new Vector2(44, 44), new Vector2(0, 14));
            // The same for all kinds, so it is translated here and no refresh touches it.
            LabelC(slot.transform, "Text", T("text_90728"), 20f, new Vector2(170, 30), new Vector2(0.5f, 0f), new Vector2(0, 20), UITextAnchor.MiddleCenter, Grey);
            var item = UIBuild.Image(yes.transform, "item" + NumberText.Int(i), Color.FromHex("#EFE4FA"), new Vector2(180, 120), 16f);
            item.Rect().Centre(new Vector2(0, 0.5f), new Vector2(180, 120), new Vector2(100 + i * 200, 0));
            item.sceneObject.AddComponent<UIButton>();
            UIBuild.Icon(item.transform, "Icon", "Image/Card/CardIcon/0", new Vector2(56, 56)).Rect().Centre(new Vector2(0, 1), new Vector2(56, 56), new Vector2(36, -36));
            LabelC(item.transform, "Text", "", 20f, new Vector2(110, 50), new Vector2(0, 1), new Vector2(120, -36), UITextAnchor.MiddleLeft);
            UIBuild.Icon(item.transform, "Image", "Image/Card/AttributeIcon/0", new Vector2(30, 30)).Rect().Centre(new Vector2(0, 0), new Vector2(30, 30), new Vector2(26, 24));
            LabelC(item.transform, "property", "", 22f, new Vector2(130, 34), new Vector2(0, 0), new Vector2(110, 24), UITextAnchor.MiddleLeft);
        }
        // A new row starts with the empty slots until DisplayCardView has looked at the cards.
        yes.sceneObject.SetActive(false);
    }

    // ---- needs ----

    static readonly (string main, string icon)[] Needs =
    [
        ("text_90740", "Image/property/1"), ("text_90741", "Image/property/0"), ("text_90742", "Image/property/2"),
        ("text_90743", "Image/property/3"), ("text_90744", "Image/property/4"),
    ];

    /// <summary>
    /// Makes one row per entry of Needs, in an order that has to follow NeedSlots in GuanLi.
    /// Captions stay empty until PrepareNeedRows writes them from the keys stored at the end of
    /// each turn.
    /// </summary>
    static void NeedsPage(GuanLi g, Transform page)
    {
        g.propertyDescText = LabelC(page, "Des", "", 28f, new Vector2(1500, 44), new Vector2(0.5f, 1f), new Vector2(0, -22), UITextAnchor.MiddleLeft, Grey);
        var list = List(page, "ScrollView", new Vector2(1540, PageHeight - 60), new Vector2(20, -50));
        var row = new Vector2(1500, 116);
        for (int i = 0; i < Needs.Length; i++)
        {
            // updatePorperty looks up the row's button through this numbered name. The ! relies on
            // a new scroll list having its content.
            var bg = UIBuild.Image(list.content!.transform, "PropertyItem_" + NumberText.Int(i), Color.FromHex("#F6F8FC"), row, 22f);
            bg.rectTransform.sizeDelta = row;
            bg.raycastTarget = false;
            var disc = UIBuild.Image(bg.transform, "IconBg", Color.FromHex("#DDE4F4"), new Vector2(88, 88), 44f);
            disc.Rect().Centre(new Vector2(0, 0.5f), new Vector2(88, 88), new Vector2(64, 0));
            var icon = UIBuild.Icon(bg.transform, "Image", Needs[i].icon, new Vector2(70, 70));
            icon.Rect().Centre(new Vector2(0, 0.5f), new Vector2(70, 70), new Vector2(64, 0));
            LabelC(bg.transform, "Text", "", 34f, new Vector2(240, 60), new Vector2(0, 0.5f), new Vector2(250, 0));
            // Across the row the icon disc takes 20 to 108, the name 130 to 370, this bar 390 to
            // 1150 and the button's holder 1280 to 1480.
            var frame = UIBuild.Image(bg.transform, "progressFrame", Color.FromHex("#DDE3F0"), new Vector2(760, 40), 20f);
            frame.Rect().Centre(new Vector2(0, 0.5f), new Vector2(760, 40), new Vector2(770, 0));
            frame.raycastTarget = false;
            var fill = UIBuild.Image(frame.transform, "progress", Color.FromHex("#4CAF6A"), new Vector2(760, 40), 20f);
            fill.rectTransform.Stretch();
            // Makes fillAmount the visible share of the width, so an average of 0.5 shows 380 of
            // 760.
            fill.fillMethod = UIFillMethod.Horizontal;
            fill.raycastTarget = false;
            // Both captions hang under the fill and not under the frame, because PrepareNeedRows
            // looks for them at progressFrame/progress/left and progressFrame/progress/right.
            var l = UIBuild.Rect(fill.transform, "left", new Vector2(200, 40));
            l.Centre(new Vector2(0, 0.5f), new Vector2(200, 40), new Vector2(110, 0));
            var lt = LabelC(l.transform, "leftDesc", "", 24f, new Vector2(200, 40), new Vector2(0.5f, 0.5f), Vector2.Zero, UITextAnchor.MiddleLeft, Color.White);
            lt.outlineWidth = 1.5f;
            var r = UIBuild.Rect(fill.transform, "right", new Vector2(200, 40));
            r.Centre(new Vector2(1, 0.5f), new Vector2(200, 40), new Vector2(-110, 0));
            var rt = LabelC(r.transform, "rightDesc", "", 24f, new Vector2(200, 40), new Vector2(0.5f, 0.5f), Vector2.Zero, UITextAnchor.MiddleRight, Color.FromHex("#2E3557"));
            rt.raycastTarget = false;
            var holder = UIBuild.Rect(bg.transform, "Container_Btn", new Vector2(200, 90));
            holder.Centre(new Vector2(1, 0.5f), new Vector2(200, 90), new Vector2(-120, 0));
            var btn = UIBuild.Button(holder.transform, "UIButton", "", UIBuild.ButtonGreen, new Vector2(190, 84));
            // Renamed because PrepareNeedRows looks for Container_Btn/UIButton/Label; under the
            // old name the button would stay without a caption.
            btn.transform.Find("Text")!.sceneObject.name = "Label";
            // Row object and keys are added in the same turn, which keeps the two lists at the
            // equal length PrepareNeedRows demands.
            g.propertyContent.Add(bg.sceneObject);
            g.studentPropertyDomains.Add(new GuanLi.StudentPropertyDomain
            {
                mainProperty = Needs[i].main, leftDesc = "text_90745", rightDesc = "text_90746", BtnDesc = "text_4",
                propertyIcon = Needs[i].icon, progressIcon = "",
            });
        }
    }

    // ---- report ----

    static void ReportPage(GuanLi g, Transform page)
    {
        // Receives the captions made below. The amount labels are not stored, so they can be
        // reached just through their object names.
        var c = g.tongJiPageComponent;
        var bg = UIBuild.Image(page, "tongji_bg", Color.FromHex("#F6F8FC"), new Vector2(500, PageHeight - 20), 24f);
        // The centre (270, -350) puts this 500 by 700 box at 20 to 520 across, from the page's top
        // edge down to 700.
        bg.Rect().Centre(new Vector2(0, 1), new Vector2(500, PageHeight - 20), new Vector2(270, -PageHeight / 2 + 10));
        bg.raycastTarget = false;
        var t = bg.transform;
        c.shouRuTitle = LabelC(t, "ShouRuTitle", "", 32f, new Vector2(460, 48), new Vector2(0.5f, 1f), new Vector2(0, -34), UITextAnchor.MiddleLeft, Title);
        var details = UIBuild.Rect(t, "detail_text_group", new Vector2(460, 200));
        // Takes 64 to 264 below the top. The group after it starts at 270, the second title at 348
        // and the cost group at 400.
        details.Centre(new Vector2(0.5f, 1f), new Vector2(460, 200), new Vector2(0, -164));
        c.sheShi = Line(details.transform, "detail_1", 0, "Image/Icon/house");
        c.suShe = Line(details.transform, "detail_2", 1, "Image/Icon/house");
        c.jiaoYu = Line(details.transform, "detail_3", 2, "Image/Icon/book");
        var reg = UIBuild.Rect(t, "baodao_group", new Vector2(460, 60));
        reg.Centre(new Vector2(0.5f, 1f), new Vector2(460, 60), new Vector2(0, -300));
        c.xueYuan = LabelC(reg.transform, "Caption", "", 28f, new Vector2(260, 56), new Vector2(0, 0.5f), new Vector2(130, 0));
        var regText = UIBuild.Rect(reg.transform, "baodao_text_group", new Vector2(200, 56));
        regText.Centre(new Vector2(1, 0.5f), new Vector2(200, 56), new Vector2(-100, 0));
        LabelC(regText.transform, "Text", "", 32f, new Vector2(200, 56), new Vector2(0.5f, 0.5f), Vector2.Zero, UITextAnchor.MiddleRight);
        c.kaiZhiTitle = LabelC(t, "KaiZhiTitle", "", 32f, new Vector2(460, 48), new Vector2(0.5f, 1f), new Vector2(0, -372), UITextAnchor.MiddleLeft, Title);
        var cost = UIBuild.Rect(t, "chengben", new Vector2(460, 60));
        cost.Centre(new Vector2(0.5f, 1f), new Vector2(460, 60), new Vector2(0, -430));
        c.gongZi = LabelC(cost.transform, "Caption", "", 28f, new Vector2(260, 56), new Vector2(0, 0.5f), new Vector2(130, 0));
        var costText = UIBuild.Rect(cost.transform, "cost_text_group", new Vector2(200, 56));
        costText.Centre(new Vector2(1, 0.5f), new Vector2(200, 56), new Vector2(-100, 0));
        LabelC(costText.transform, "Text", "", 32f, new Vector2(200, 56), new Vector2(0.5f, 0.5f), Vector2.Zero, UITextAnchor.MiddleRight, Color.FromHex("#D8433A"));
        // This box and the next have the same size and place and cover each other, so showing one
        // means hiding the other.
        c.fuMeiXiaoShi = Net(t, "fushouyi", Color.FromHex("#F05A5A"));
        c.zhengMeiXiaoShi = Net(t, "zhengshouyi", Color.FromHex("#2FA35A"));

        // The right side starts at x 560, 40 past the left box; this title takes 560 to 960.
        c.suSheTitle = LabelC(page, "SubTitle", "", 30f, new Vector2(400, 44), new Vector2(0, 1), new Vector2(760, -30), UITextAnchor.MiddleLeft, Title);
        for (int i = 0; i < 3; i++)
        {
            // The tabs start 64 below the page's top, so one that is on ends at 144, 6 above the
            // sub-page at 150.
            var tab = Tab(page, "SubTab" + NumberText.Int(i), new Vector2(560 + i * 204, -64), g);
            // Gives the keys text_90747, text_90748 and text_90749. The word is set right away,
            // while the top tabs stay empty until Start.
            TextAt(tab.transform, "word")!.text = T("text_" + NumberText.Int(90747 + i));
            g.SubToggles.Add(tab);
            var sub = UIBuild.Rect(page, "Sub" + NumberText.Int(i), new Vector2(ReportRow.X + 40, PageHeight - 160));
            // Works out to a size of 1040 by 560 centred at (1080, -430): from 560 to the page's
            // right edge at 1600, ending 710 below its top.
            sub.Centre(new Vector2(0, 1), new Vector2(ReportRow.X + 40, PageHeight - 160), new Vector2(560 + (ReportRow.X + 40) / 2, -150 - (PageHeight - 160) / 2));
            // Same size as the sub-page with a zero offset, so the list covers it exactly.
            List(sub.transform, "scrollView", new Vector2(ReportRow.X + 40, PageHeight - 160), Vector2.Zero);
            g.SubContents.Add(sub.sceneObject);
        }
        // One builder serves the three lists; the arguments set the icon's name, the button's path
        // and whether there is a time label. SuSheShouRu rows differ in all three, so code that
        // fills them cannot use the paths of the other two.
        g.BuildingShouRuTemplate = content => ReportRowTemplate(content, "icon", "Container_Btn/Btn", true);
        g.SuSheShouRuTemplate = content => ReportRowTemplate(content, "Image", "Container_Btn/UIButton", false);
        g.WorkersTemplate = content => ReportRowTemplate(content, "icon", "Container_Btn/Btn", true);
    }

    /// <summary>
    /// Returns the caption; the amount stays at money/Text under the line. Centres lie at -30 - 66
    /// * i, so the three lines end at 60, 126 and 192, inside the group's height of 200.
    /// </summary>
    static UIText Line(Transform parent, string name, int i, string icon)
    {
        var line = UIBuild.Rect(parent, name, new Vector2(460, 60));
        line.Centre(new Vector2(0.5f, 1f), new Vector2(460, 60), new Vector2(0, -30 - i * 66));
        UIBuild.Icon(line.transform, "Icon", icon, new Vector2(40, 40)).Rect().Centre(new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(20, 0));
        var caption = LabelC(line.transform, "Caption", "", 28f, new Vector2(200, 56), new Vector2(0, 0.5f), new Vector2(150, 0));
        var money = UIBuild.Rect(line.transform, "money", new Vector2(220, 56));
        money.Centre(new Vector2(1, 0.5f), new Vector2(220, 56), new Vector2(-110, 0));
        UIBuild.Icon(money.transform, "Coin", "Image/Icon/coin", new Vector2(32, 32)).Rect().Centre(new Vector2(0, 0.5f), new Vector2(32, 32), new Vector2(10, 0));
        LabelC(money.transform, "Text", "", 30f, new Vector2(190, 56), new Vector2(1, 0.5f), new Vector2(-95, 0), UITextAnchor.MiddleRight, Color.FromHex("#2FA35A"));
        return caption;
    }

    /// <summary>
    /// Returns the caption, with the amount left at money/Text under the box. The centre is 80
    /// above the parent's bottom and half the height is 60, which leaves a margin of 20.
    /// </summary>
    static UIText Net(Transform parent, string name, Color color)
    {
        var box = UIBuild.Image(parent, name, color, new Vector2(460, 120), 20f);
        box.Rect().Centre(new Vector2(0.5f, 0f), new Vector2(460, 120), new Vector2(0, 80));
        box.raycastTarget = false;
        var caption = LabelC(box.transform, "Caption", "", 28f, new Vector2(420, 44), new Vector2(0.5f, 1f), new Vector2(0, -26), UITextAnchor.MiddleCenter, Color.White);
        caption.outlineWidth = 1.5f;
        var money = UIBuild.Rect(box.transform, "money", new Vector2(420, 60));
        money.Centre(new Vector2(0.5f, 0f), new Vector2(420, 60), new Vector2(0, 36));
        UIBuild.Icon(money.transform, "Coin", "Image/Icon/coin", new Vector2(44, 44)).Rect().Centre(new Vector2(0.5f, 0.5f), new Vector2(44, 44), new Vector2(-100, 0));
        var text = LabelC(money.transform, "Text", "", 44f, new Vector2(260, 60), new Vector2(0.5f, 0.5f), new Vector2(60, 0), UITextAnchor.MiddleLeft, Color.White);
        text.outlineWidth = 2f;
        return caption;
    }

    /// <summary>
    /// Texts start empty and the money label lies at money/Text. Across the width of 1000 the icon
    /// takes 15 to 105, the name 120 to 420 and the button's holder 815 to 985.
    /// </summary>
    static SceneObject ReportRowTemplate(Transform content, string iconName, string buttonPath, bool withTime)
    {
        var bg = UIBuild.Image(content, "ReportItem", Color.FromHex("#F6F8FC"), ReportRow, 20f);
        bg.rectTransform.sizeDelta = ReportRow;
        bg.raycastTarget = false;
        var t = bg.transform;
        UIBuild.Icon(t, iconName, "Image/BuildingIcon/1", new Vector2(90, 90)).Rect().Centre(new Vector2(0, 0.5f), new Vector2(90, 90), new Vector2(60, 0));
        LabelC(t, "name", "", 30f, new Vector2(300, 44), new Vector2(0, 1), new Vector2(270, -30));
        // Without the time there is no time_bg object at all, so a lookup of it finds nothing.
        // With it, the label starts at 120 like the name above.
        if (withTime)
        {
            var time = UIBuild.Image(t, "time_bg", Color.FromHex("#DDE4F4"), new Vector2(210, 36), 18f);
            time.Rect().Centre(new Vector2(0, 0), new Vector2(210, 36), new Vector2(225, 26));
            time.raycastTarget = false;
            LabelC(time.transform, "time", "", 22f, new Vector2(200, 36), new Vector2(0.5f, 0.5f), Vector2.Zero, UITextAnchor.MiddleCenter, Grey);
        }
        var money = UIBuild.Rect(t, "money", new Vector2(200, 50));
        money.Centre(new Vector2(0, 0.5f), new Vector2(200, 50), new Vector2(560, 22));
        UIBuild.Icon(money.transform, "Coin", "Image/Icon/coin", new Vector2(32, 32)).Rect().Centre(new Vector2(0, 0.5f), new Vector2(32, 32), new Vector2(16, 0));
        LabelC(money.transform, "Text", "", 30f, new Vector2(160, 50), new Vector2(0, 0.5f), new Vector2(118, 0), UITextAnchor.MiddleLeft);
        // Starts at 590 - 130 = 460, the same left edge as the money group above it at 560 - 100.
        var bar = UIBuild.Bar(t, "progressor", new Vector2(260, 22), fillColor: Color.FromHex("#4B8FE2"));
        bar.Rect().Centre(new Vector2(0, 0.5f), new Vector2(260, 22), new Vector2(590, -28));
        // The path must be holder and button with one slash: Container_Btn/Btn makes the holder
        // Container_Btn with the button Btn inside. Without a slash parts[1] throws, and a third
        // part would be ignored.
        var parts = buttonPath.Split('/');
        var holder = UIBuild.Rect(t, parts[0], new Vector2(170, 84));
        holder.Centre(new Vector2(1, 0.5f), new Vector2(170, 84), new Vector2(-100, 0));
        UIBuild.Button(holder.transform, parts[1], "", UIBuild.ButtonGreen, new Vector2(160, 80));
        return bg.sceneObject;
    }
}
