/*
 * Builds the level-up drawer in one pass and hands its parts to UILvUpPanelCtrl, which is added to
 * the drawer's own object. Build makes the header, then has one method per tab fill in the item,
 * room and staff bodies; each stores the parts in the controller's fields and binds most clicks to
 * its methods. The class keeps no changing state, so what the drawer shows later is up to the
 * controller. Parts that depend on the state of the game, such as badges, the busy group and the
 * MAX plate, start inactive. Label, Row, Badge and the other small helpers keep repeated pieces
 * alike.
 */
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;

/// <summary>
/// The layout of the level-up drawer (reference 1920x1080): tab headers and the room's name across the top,
/// the item cells and the room's totals on the left, the selected item and its price button on the right;
/// the room tab in the same place.
/// </summary>
public static class LvUpDrawerLayout
{
    public const string Name = "LvUpPanel";
    /// <summary>
    /// The panels are sized in fixed units, so check them when this changes: the item panel needs
    /// 350 plus its offset of 20 below a header of 96, which makes 466 of the 470.
    /// </summary>
    const float Height = 470f;
    static readonly Color Panel = Color.FromHex("#4351A9"), Dark = Color.FromHex("#2E3A78"), Ink = Color.White,
        Soft = Color.FromHex("#D9DFF2");

    /// <summary>
    /// Captions are looked up once, while the drawer is built, and stored as plain strings.
    /// </summary>
    static string T(int id) => MainScreen.TextOf(id);

    public static UILvUpPanelCtrl Build(Transform parent)
    {
        var drawer = UIBuild.Drawer(parent, Name, Height, Panel);
        // The controller must exist before anything else is made, because the click handlers below
        // are bound to this instance and the tab methods write into its fields.
        var ctrl = drawer.sceneObject.AddComponent<UILvUpPanelCtrl>();
        var c = drawer.content!.transform;

        // Header: tabs, the room's name and level, the arrows between rooms.
        var itemsTab = Tab(c, "buildTag", T(UILvUpPanelCtrl.TxtItemsTab), 24, ctrl.OnClickBuildTag);
        var roomTab = Tab(c, "lvbuildTag", T(UILvUpPanelCtrl.TxtRoomTab), 224, ctrl.OnClickLvUpBuildTag);
        var staffTab = Tab(c, "staffTag", T(UILvUpPanelCtrl.TxtStaffTab), 424, ctrl.OnClickStaffTag);
        // The staff tab is handed over twice, as an image like the others and as a scene object,
        // so it can also be switched on or off as a whole.
        ctrl.buildTagImg = itemsTab; ctrl.lvbuildTagImg = roomTab; ctrl.staffTagImg = staffTab; ctrl.staffTag = staffTab.sceneObject;
        // Arrows, title and level are placed from the middle of the top edge, not from the tabs,
        // so their x values count from the centre and may be negative.
        ctrl.LeftBtn = Arrow(c, "LeftBtn", "Image/Icon/arrow_left", -260, ctrl.LeftBtnCallBack);
        ctrl.RightBtn = Arrow(c, "RightBtn", "Image/Icon/arrow_right", 500, ctrl.RightBtnCallBack);
        ctrl.GeneralTitle = Label(c, "GeneralTitle", 44f, new Vector2(0.5f, 1f), new Vector2(560, 64), new Vector2(80, -18));
        ctrl.RoomLevelText = Label(c, "RoomLevelText", 34f, new Vector2(0.5f, 1f), new Vector2(140, 64), new Vector2(390, -18));
        ctrl.RoomLevelText.color = Color.FromHex("#FFD23F");
        var close = UIBuild.Image(c, "CloseX", Color.FromHex("#E8ECF5"), new Vector2(72, 72), 36f);
        close.rectTransform.Place(new Vector2(1, 1), new Vector2(72, 72), new Vector2(-24, -14));
        // Hide takes an argument and the listener passes none, hence the lambda.
        close.sceneObject.AddComponent<UIButton>().onClick.AddListener(() => ctrl.Hide(false));
        UIBuild.Icon(close.transform, "Icon", "Image/Icon/close", new Vector2(40, 40));

        // The room and staff methods switch their own content off at the end and the item method
        // does not, so the item tab is the one left showing after Build.
        BuildItemTab(ctrl, c);
        BuildRoomTab(ctrl, c);
        BuildStaffTab(ctrl, c);

        // The hint arrow belongs to the drawer's content and not to a tab, so switching tabs does
        // not hide it; it has to be switched off through ctrl.HandUpgrade.
        var hand = UIBuild.Icon(c, "HandUpgrade", "Image/Icon/arrow_up", new Vector2(90, 90));
        hand.rectTransform.Place(new Vector2(1, 0), new Vector2(90, 90), new Vector2(-220, 130));
        ctrl.HandUpgrade = hand.sceneObject;
        hand.sceneObject.SetActive(false);
        return ctrl;
    }

    static void BuildItemTab(UILvUpPanelCtrl ctrl, Transform c)
    {
        var t = TabContent(c, "buildContent");
        ctrl.buildContent = t.sceneObject;

        // The item cells, left.
        var cells = UIBuild.Rect(t, "ChildPanel", new Vector2(1000, 250));
        cells.Place(new Vector2(0, 1), new Vector2(1000, 250), new Vector2(24, -8));
        ctrl.ChildPanel = cells.transform;
        // The controller calls this to make cells on demand, so cells are placed by the order in
        // which they are added. The template sets only look and place; filling in the item is left
        // to the caller.
        ctrl.cellTemplate = parent =>
        {
            var cell = ItemCell(parent);
            // The new cell is already a child when it is counted, so its own index is the count
            // minus one. This holds only while the parent has nothing but cells as children.
            int k = parent.childCount - 1;
            // Nine cells to a row: index 10 gives column 1, row 1, so x = 111 and y = -110. A full
            // row ends at 8 * 111 + 100 = 988 of the 1000 units, and two rows end at 210 of the
            // 250.
            cell.GetComponent<UIRect>()!.Place(new Vector2(0, 1), new Vector2(100, 100), new Vector2(k % 9 * 111, -(k / 9) * 110));
            return cell;
        };

        // The room's totals, under the cells.
        var totals = UIBuild.Image(t, "GeneralPropertyBg", Dark, new Vector2(1000, 96), 20f);
        totals.rectTransform.Place(new Vector2(0, 0), new Vector2(1000, 96), new Vector2(24, 20));
        // Each totals row is created at x 0, one on top of another, and this method does not
        // spread them out. Their width is the controller's constant, so both classes work with the
        // same measure.
        ctrl._GeneralPropertyTexts[UILvUpPanelCtrl.UIStudentProperty.Money] = Row(totals.transform, "Money", "Image/Icon/coin", 0, UILvUpPanelCtrl.TotalsRowWidth);
        // props and rows are read by the same index, so they must keep the same order and length;
        // a swap in one alone would give a row the wrong object name.
        string[] props = ["Clean", "Mood", "Food", "Study", "Health"];
        UILvUpPanelCtrl.UIStudentProperty[] rows = [UILvUpPanelCtrl.UIStudentProperty.Clean, UILvUpPanelCtrl.UIStudentProperty.Mood,
            UILvUpPanelCtrl.UIStudentProperty.Food, UILvUpPanelCtrl.UIStudentProperty.Study, UILvUpPanelCtrl.UIStudentProperty.Health];
        for (int i = 0; i < rows.Length; i++)
            ctrl._GeneralPropertyTexts[rows[i]] = Row(totals.transform, props[i], PropertyIcon(rows[i]), 0, UILvUpPanelCtrl.TotalsRowWidth);
        var progress = UIBuild.Bar(t, "GeneralProgressor", new Vector2(1000, 14), Color.FromHex("#1B2242"), Color.FromHex("#FFBE24"));
        // The totals panel ends at 20 + 96 = 116, so the bar sits 8 above it.
        progress.GetComponent<UIRect>()!.Place(new Vector2(0, 0), new Vector2(1000, 14), new Vector2(24, 124));
        ctrl.GeneralProgressor = progress;
        var earnCaption = Label(totals.transform, "Caption", 22f, new Vector2(0, 1), new Vector2(300, 26), new Vector2(70, -2), UITextAnchor.MiddleLeft);
        earnCaption.text = T(UILvUpPanelCtrl.TxtRoomEarn);
        earnCaption.color = Soft;

        // The selected item, right.
        var item = UIBuild.Image(t, "ChildPanelBg", Dark, new Vector2(820, 350), 24f);
        // Cells take 24 + 1000 from the left and this panel 24 + 820 from the right, which leaves
        // 52 between them at the reference width of 1920.
        item.rectTransform.Place(new Vector2(1, 0), new Vector2(820, 350), new Vector2(-24, 20));
        var it = item.transform;
        var iconBg = UIBuild.Image(it, "ChildIconBg", Color.FromHex("#707CAC"), new Vector2(130, 130), 22f);
        iconBg.rectTransform.Place(new Vector2(0, 1), new Vector2(130, 130), new Vector2(20, -20));
        ctrl.ChildIcon = UIBuild.Icon(iconBg.transform, "ChildIcon", "Image/ItemIcon/0", new Vector2(110, 110));
        ctrl.ChildTitle = Label(it, "ChildTitle", 38f, new Vector2(0, 1), new Vector2(430, 52), new Vector2(170, -18), UITextAnchor.MiddleLeft);
        ctrl.ChildLv = Label(it, "ChildLv", 34f, new Vector2(1, 1), new Vector2(180, 52), new Vector2(-20, -18), UITextAnchor.MiddleRight);
        ctrl.ChildLv.color = Color.FromHex("#FFD23F");
        ctrl.ChildDes = Label(it, "ChildDes", 26f, new Vector2(0, 1), new Vector2(620, 80), new Vector2(170, -74), UITextAnchor.UpperLeft);
        ctrl.ChildDes.color = Soft;
        var rowsBg = UIBuild.Rect(it, "ChildPropertyBg", new Vector2(500, 150));
        rowsBg.Place(new Vector2(0, 0), new Vector2(500, 150), new Vector2(20, 20));
        // Money and Time form the upper line of the block, 75 above the property rows built in the
        // loop below.
        ctrl._ChildPropertyTexts[UILvUpPanelCtrl.UIStudentProperty.Money] = Row(rowsBg.transform, "Money", "Image/Icon/coin", 0, 250, 75);
        ctrl._ChildPropertyTexts[UILvUpPanelCtrl.UIStudentProperty.Time] = Row(rowsBg.transform, "Time", "Image/Icon/clock", 250, 250, 75);
        // Five rows share two places: i % 2 puts Clean, Food and Health at x 0 and Mood and Study
        // at x 250. Two rows can be read side by side only if they come from different columns, so
        // the choice of visible rows matters.
        for (int i = 0; i < rows.Length; i++)
            ctrl._ChildPropertyTexts[rows[i]] = Row(rowsBg.transform, props[i], PropertyIcon(rows[i]), i % 2 * 250, 250, 0);

        // No click handler is passed here, unlike for the buttons of the other tabs; the button is
        // only handed over through ctrl.CostButton.
        var cost = UIBuild.Button(it, "CostButton", "", null, new Vector2(260, 130));
        cost.GetComponent<UIRect>()!.Place(new Vector2(1, 0), new Vector2(260, 130), new Vector2(-20, 20));
        // UIBuild.Button brings its own "Text" child. It is hidden because the name and the price
        // have separate labels here. The lookup goes by name, and a missing child would throw at
        // this point.
        cost.transform.Find("Text")!.sceneObject.SetActive(false);
        ctrl.CostButton = cost;
        ctrl.ChildBtnFuncName = Label(cost.transform, "ChildBtnFuncName", 32f, new Vector2(0.5f, 1), new Vector2(240, 46), new Vector2(0, -10));
        var coin = UIBuild.Icon(cost.transform, "Icon", "Image/Icon/coin", new Vector2(48, 48));
        coin.rectTransform.Place(new Vector2(0, 0), new Vector2(48, 48), new Vector2(20, 18));
        ctrl.ChildBtnCost = Label(cost.transform, "ChildBtnCost", 40f, new Vector2(0, 0), new Vector2(180, 56), new Vector2(74, 14), UITextAnchor.MiddleLeft);
        // The plate takes the same corner and width as the cost button, so the two are meant as
        // alternatives: showing one calls for hiding the other.
        var done = UIBuild.Image(it, "doneImg", Color.FromHex("#FFBE24"), new Vector2(260, 110), 22f);
        done.rectTransform.Place(new Vector2(1, 0), new Vector2(260, 110), new Vector2(-20, 30));
        var doneText = Label(done.transform, "Text", 40f, new Vector2(0.5f, 0.5f), new Vector2(240, 80), Vector2.Zero);
        doneText.text = "MAX";
        ctrl.doneImg = done.sceneObject;
        done.sceneObject.SetActive(false);
    }

    static void BuildRoomTab(UILvUpPanelCtrl ctrl, Transform c)
    {
        var t = TabContent(c, "buildLvUp");
        ctrl.buildLvUp = t.sceneObject;
        var picBg = UIBuild.Image(t, "Icon", Dark, new Vector2(260, 250), 24f);
        picBg.rectTransform.Place(new Vector2(0, 1), new Vector2(260, 250), new Vector2(44, -16));
        ctrl.roomIcon = UIBuild.Icon(picBg.transform, "Image", "Image/RoomIcon/1", new Vector2(220, 220));
        ctrl.roomDes = Label(t, "Des", 30f, new Vector2(0, 1), new Vector2(760, 150), new Vector2(350, -16), UITextAnchor.UpperLeft);
        ctrl.roomDes.color = Soft;

        var timeBg = UIBuild.Image(t, "image", Dark, new Vector2(760, 100), 24f);
        timeBg.rectTransform.Place(new Vector2(0, 1), new Vector2(760, 100), new Vector2(350, -180));
        var clock = UIBuild.Icon(timeBg.transform, "Clock", "Image/Icon/clock", new Vector2(56, 56));
        clock.rectTransform.Place(new Vector2(0, 1), new Vector2(56, 56), new Vector2(16, -10));
        var cap = Label(timeBg.transform, "Caption", 26f, new Vector2(0, 1), new Vector2(300, 40), new Vector2(84, -8), UITextAnchor.MiddleLeft);
        cap.text = T(UILvUpPanelCtrl.TxtUpgradeTime);
        cap.color = Soft;
        ctrl.timer = Label(timeBg.transform, "min", 36f, new Vector2(1, 1), new Vector2(360, 48), new Vector2(-20, -6), UITextAnchor.MiddleRight);
        var bar = UIBuild.Bar(timeBg.transform, "slider", new Vector2(720, 18), Color.FromHex("#1B2242"), Color.FromHex("#00C763"));
        bar.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 0), new Vector2(720, 18), new Vector2(0, 12));
        ctrl.slider = bar;

        // This button is not part of the busy group, though both use the right side of the tab.
        // Showing the group does not hide the button; each has to be switched on its own.
        var up = UIBuild.Button(t, "Upgrade", "", null, new Vector2(320, 110), ctrl.OnLvUpClick);
        up.GetComponent<UIRect>()!.Place(new Vector2(1, 1), new Vector2(320, 110), new Vector2(-60, -170));
        ctrl.upgradeBtn = up;
        // Here the button's own text is kept and handed over, so its caption can be changed later.
        ctrl.upgradeText = up.transform.Find("Text")!.sceneObject.GetComponent<UIText>();

        // One parent for both ways to shorten a running upgrade, so a single SetActive on
        // buildingGroup shows or hides the two buttons together.
        var busy = UIBuild.Rect(t, "Buding", new Vector2(700, 250));
        busy.Place(new Vector2(1, 1), new Vector2(700, 250), new Vector2(-24, -16));
        ctrl.buildingGroup = busy.sceneObject;
        var finish = UIBuild.Button(busy.transform, "FinishBtn", "", Color.FromHex("#B45FD0"), new Vector2(300, 110), ctrl.OnFinished);
        // Offset 36 inside a group that is itself 24 from the edge puts this button 60 from the
        // right, in line with the upgrade button. The next one, at 356, leaves a gap of 20 beside
        // its width of 300.
        finish.GetComponent<UIRect>()!.Place(new Vector2(1, 0), new Vector2(300, 110), new Vector2(-36, 4));
        finish.transform.Find("Text")!.sceneObject.SetActive(false);
        var gem = UIBuild.Icon(finish.transform, "Icon", "Image/Icon/diamond", new Vector2(60, 60));
        gem.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(60, 60), new Vector2(30, 0));
        ctrl.dimondTxt = Label(finish.transform, "num", 40f, new Vector2(0, 0.5f), new Vector2(190, 70), new Vector2(100, 0), UITextAnchor.MiddleLeft);
        ctrl.finishBtn = finish;
        var cut = UIBuild.Button(busy.transform, "cutTimeBtn", "", Color.FromHex("#F29E38"), new Vector2(300, 110), ctrl.OnCutTime);
        cut.GetComponent<UIRect>()!.Place(new Vector2(1, 0), new Vector2(300, 110), new Vector2(-356, 4));
        cut.transform.Find("Text")!.sceneObject.SetActive(false);
        var video = UIBuild.Icon(cut.transform, "Icon", "Image/Icon/video", new Vector2(56, 56));
        video.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(56, 56), new Vector2(20, 0));
        // Named "Text2" because the button already has a child called "Text", the hidden one; a
        // second child of that name would make lookups ambiguous.
        ctrl.cutTimeText = Label(cut.transform, "Text2", 28f, new Vector2(0, 0.5f), new Vector2(220, 90), new Vector2(80, 0), UITextAnchor.MiddleLeft);
        ctrl.cutTimeBtn = cut;
        busy.sceneObject.SetActive(false);

        // The slots are added while the tab is still active; the tab is switched off only as the
        // last step.
        BuildCardSlots(ctrl, t);
        t.sceneObject.SetActive(false);
    }

    /// <summary>The building's card slots, under the room's picture and time: empty frames until cards are placed.</summary>
    static void BuildCardSlots(UILvUpPanelCtrl ctrl, Transform t)
    {
        var root = UIBuild.Image(t, "cardRoot", Dark, new Vector2(1060, 74), 20f);
        root.rectTransform.Place(new Vector2(0, 0), new Vector2(1060, 74), new Vector2(24, 12));
        // The whole strip is one button. The slot frames on it turn raycastTarget off so that a
        // click on a slot still reaches the strip.
        root.sceneObject.AddComponent<UIButton>().onClick.AddListener(ctrl.JumpToCardConfig);
        ctrl.cardRoot = root.sceneObject;
        var caption = Label(root.transform, "Caption", 28f, new Vector2(0, 0.5f), new Vector2(230, 60), new Vector2(20, 0), UITextAnchor.MiddleLeft);
        caption.text = T(UILvUpPanelCtrl.TxtCardSlotsTitle);
        // Two layers of the same size lie over the strip: cardConfigNo with the empty frames and
        // cardConfigYes with the filled ones. The second starts hidden, so exactly one shows after
        // building, and switching must change both.
        var no = UIBuild.Rect(root.transform, "cardConfigNo");
        no.Stretch();
        ctrl.cardConfigNo = no.sceneObject;
        var yes = UIBuild.Rect(root.transform, "cardConfigYes");
        yes.Stretch();
        ctrl.cardConfigYes = yes.sceneObject;
        for (int i = 0; i < UILvUpPanelCtrl.CardSlots; i++)
        {
            // Slots are 230 wide with a gap of 20: slot 0 runs from 260 to 490 and slot 1 from 510
            // to 740. The caption before them ends at 250.
            float x = 260 + i * 250;
            // An empty slot: a dim frame with a faded card and a plus.
            var empty = UIBuild.Image(no.transform, "slot" + i, Color.FromHex("#263063"), new Vector2(230, 58), 16f);
            empty.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(230, 58), new Vector2(x, 0));
            empty.raycastTarget = false;
            var ghost = UIBuild.Icon(empty.transform, "Card", "Image/Icon/card", new Vector2(44, 44));
            ghost.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(44, 44), new Vector2(10, 0));
            ghost.color = new Color(1f, 1f, 1f, 0.35f);
            var plus = UIBuild.Icon(empty.transform, "Plus", "Image/Icon/plus", new Vector2(34, 34));
            plus.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(34, 34), new Vector2(-14, 0));
            plus.color = new Color(1f, 1f, 1f, 0.5f);

            // No controller field holds the parts of a filled slot. They are reached through
            // cardConfigYes by their names ("item0", then "Icon", "Image", "Text", "property"), so
            // renaming one breaks such lookups.
            var slot = UIBuild.Image(yes.transform, "item" + i, Color.FromHex("#707CAC"), new Vector2(230, 58), 16f);
            slot.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(230, 58), new Vector2(x, 0));
            slot.raycastTarget = false;
            var icon = UIBuild.Icon(slot.transform, "Icon", "Image/Card/CardIcon/1", new Vector2(48, 48));
            icon.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(48, 48), new Vector2(6, 0));
            var attr = UIBuild.Icon(slot.transform, "Image", "Image/Card/AttributeIcon/1", new Vector2(32, 32));
            attr.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(32, 32), new Vector2(58, 0));
            var des = Label(slot.transform, "Text", 20f, new Vector2(0, 0.5f), new Vector2(80, 50), new Vector2(94, 0), UITextAnchor.MiddleLeft);
            des.wrap = true;
            Label(slot.transform, "property", 24f, new Vector2(1, 0.5f), new Vector2(60, 50), new Vector2(-6, 0), UITextAnchor.MiddleRight);
        }
        // The hint takes the stretch from 760 to 1040 of the strip's 1060, directly after the
        // second slot; widening or adding slots has to take it into account.
        var hint = Label(no.transform, "Text", 24f, new Vector2(1, 0.5f), new Vector2(280, 60), new Vector2(-20, 0), UITextAnchor.MiddleRight);
        hint.text = T(UILvUpPanelCtrl.TxtCardSlots);
        hint.color = Soft;
        yes.sceneObject.SetActive(false);
    }

    /// <summary>
    /// Twelve discs fill the two rows of six that fit the list's area; a larger number needs a new
    /// grid in BuildStaffTab.
    /// </summary>
    const int StaffIcons = 12;

    static void BuildStaffTab(UILvUpPanelCtrl ctrl, Transform c)
    {
        var t = TabContent(c, "staffContent");
        ctrl.staffContent = t.sceneObject;

        // Who: the kind's picture, name and description.
        var who = UIBuild.Image(t, "StaffBg", Dark, new Vector2(620, 330), 24f);
        // This panel ends at 8 + 330 = 338, the same depth as the wage panel (220 + 118), so the
        // left and middle columns close on one line.
        who.rectTransform.Place(new Vector2(0, 1), new Vector2(620, 330), new Vector2(24, -8));
        var disc = UIBuild.Image(who.transform, "staffIcon", UILvUpPanelCtrl.StaffFilled, new Vector2(140, 140), 70f);
        disc.rectTransform.Place(new Vector2(0, 1), new Vector2(140, 140), new Vector2(20, -20));
        UIBuild.Icon(disc.transform, "Icon", "Image/Icon/person", new Vector2(110, 110));
        ctrl.staffTypeNameText = Label(who.transform, "staffTypeNameText", 40f, new Vector2(0, 1), new Vector2(420, 56), new Vector2(180, -20), UITextAnchor.MiddleLeft);
        ctrl.staffDesc = Label(who.transform, "staffDesc", 26f, new Vector2(0, 1), new Vector2(420, 220), new Vector2(180, -84), UITextAnchor.UpperLeft);
        ctrl.staffDesc.wrap = true;
        ctrl.staffDesc.color = Soft;
        // The message hangs on the tab itself and not on the panel of the staff member, so it can
        // be shown whatever happens to that panel.
        ctrl.noStaffText = Label(t, "noStaffText", 34f, new Vector2(0.5f, 0.5f), new Vector2(900, 80), Vector2.Zero);
        ctrl.noStaffText.text = T(UILvUpPanelCtrl.TxtNoStaff);
        ctrl.noStaffText.sceneObject.SetActive(false);

        // Posts: filled over offered, one figure per post.
        var posts = UIBuild.Image(t, "PostsBg", Dark, new Vector2(640, 200), 24f);
        posts.rectTransform.Place(new Vector2(0, 1), new Vector2(640, 200), new Vector2(664, -8));
        var postsCaption = Label(posts.transform, "Caption", 28f, new Vector2(0, 1), new Vector2(300, 44), new Vector2(20, -10), UITextAnchor.MiddleLeft);
        postsCaption.text = T(UILvUpPanelCtrl.TxtPosts);
        postsCaption.color = Soft;
        ctrl.curStaffNumText = Label(posts.transform, "curStaffNumText", 40f, new Vector2(1, 1), new Vector2(200, 50), new Vector2(-20, -6), UITextAnchor.MiddleRight);
        var row = UIBuild.Rect(posts.transform, "staffIconListContent", new Vector2(600, 130));
        row.Place(new Vector2(0, 0), new Vector2(600, 130), new Vector2(20, 10));
        for (int i = 0; i < StaffIcons; i++)
        {
            var post = UIBuild.Image(row.transform, "Post" + i, UILvUpPanelCtrl.StaffEmpty, new Vector2(58, 58), 29f);
            // Index 7 gives column 1, row 1, so x = 96 and y = -66. The last column ends at 5 * 96
            // + 58 = 538 of 600 and the second row at 66 + 58 = 124 of 130.
            post.rectTransform.Place(new Vector2(0, 1), new Vector2(58, 58), new Vector2(i % 6 * 96, -(i / 6) * 66));
            UIBuild.Icon(post.transform, "Icon", "Image/Icon/person", new Vector2(46, 46));
            // The list is filled in the order of the grid, so a list index is also the position of
            // the post, counted from the top left.
            ctrl.staffIconList.Add(post);
        }

        // Wages: one member's hourly wage, and all of them.
        var wages = UIBuild.Image(t, "WageBg", Dark, new Vector2(640, 118), 24f);
        wages.rectTransform.Place(new Vector2(0, 1), new Vector2(640, 118), new Vector2(664, -220));
        // WageLine returns just the amount's text, the only part of the line that changes;
        // caption, coin and unit are final once built. Lines of 52 at -6 and -60 end at 58 and
        // 112, inside the panel's 118.
        ctrl.staffMoneyText = WageLine(wages.transform, "staffMoney", T(UILvUpPanelCtrl.TxtWage), -6);
        ctrl.totalMoneyText = WageLine(wages.transform, "totalMoney", T(UILvUpPanelCtrl.TxtTotalWage), -60);

        // Hire (with its price) and dismiss.
        var hire = UIBuild.Button(t, "GuYongButton", "", null, new Vector2(300, 150), ctrl.GuYong);
        hire.GetComponent<UIRect>()!.Place(new Vector2(1, 1), new Vector2(300, 150), new Vector2(-60, -8));
        // The word and the price below it replace the button's single built-in text.
        hire.transform.Find("Text")!.sceneObject.SetActive(false);
        var hireWord = Label(hire.transform, "Word", 36f, new Vector2(0.5f, 1), new Vector2(280, 56), new Vector2(0, -10));
        hireWord.text = MainScreen.TextOf(13);
        var hireCoin = UIBuild.Icon(hire.transform, "Coin", "Image/Icon/coin", new Vector2(44, 44));
        hireCoin.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(44, 44), new Vector2(-70, 22));
        ctrl.buildMoneyText = Label(hire.transform, "buildMoneyText", 36f, new Vector2(0.5f, 0), new Vector2(150, 56), new Vector2(40, 16), UITextAnchor.MiddleLeft);
        ctrl.GuYongButton = hire;
        var fire = UIBuild.Button(t, "JieGuButton", MainScreen.TextOf(31), Color.FromHex("#F05A5A"), new Vector2(300, 110), ctrl.JieGu);
        fire.GetComponent<UIRect>()!.Place(new Vector2(1, 1), new Vector2(300, 110), new Vector2(-60, -200));
        ctrl.JieGuButton = fire;
        t.sceneObject.SetActive(false);
    }

    /// <summary>A caption, a coin, an amount and its unit on one line.</summary>
    static UIText WageLine(Transform parent, string name, string caption, float y)
    {
        var c = Label(parent, name + "Caption", 26f, new Vector2(0, 1), new Vector2(250, 52), new Vector2(20, y), UITextAnchor.MiddleLeft);
        c.text = caption;
        c.color = Soft;
        var coin = UIBuild.Icon(parent, name + "Coin", "Image/Icon/coin", new Vector2(40, 40));
        // The coin is 40 high on a line of 52, so 6 more units down centre it on the line.
        coin.rectTransform.Place(new Vector2(0, 1), new Vector2(40, 40), new Vector2(290, y - 6));
        var text = Label(parent, name + "Text", 32f, new Vector2(0, 1), new Vector2(200, 52), new Vector2(340, y), UITextAnchor.MiddleLeft);
        text.color = Color.FromHex("#FF8A80");
        var u = Label(parent, name + "Unit", 24f, new Vector2(0, 1), new Vector2(80, 52), new Vector2(540, y), UITextAnchor.MiddleLeft);
        u.text = "/ h";
        u.color = Soft;
        return text;
    }

    /// <summary>A tab's content: the drawer below the header.</summary>
    static Transform TabContent(Transform c, string name)
    {
        var content = UIBuild.Rect(c, name);
        // The header's tabs end 14 + 72 = 86 below the top, so keeping 96 free leaves 10 between
        // them and the content.
        content.Stretch(0, 0, 0, 96);
        return content.transform;
    }

    /// <summary>
    /// The switch binds tighter than the plus, so it picks only the number: Mood gives
    /// "Image/property/2". The numbers do not follow the order of the rows array. Study is what
    /// falls to the default; Money and Time would land there too, which is why their rows name
    /// their icons directly.
    /// </summary>
    static string PropertyIcon(UILvUpPanelCtrl.UIStudentProperty row) => "Image/property/" + row switch
    {
        UILvUpPanelCtrl.UIStudentProperty.Clean => "0",
        UILvUpPanelCtrl.UIStudentProperty.Food => "1",
        UILvUpPanelCtrl.UIStudentProperty.Mood => "2",
        UILvUpPanelCtrl.UIStudentProperty.Health => "3",
        _ => "4",
    };

    static SceneObject ItemCell(Transform parent)
    {
        var cell = UIBuild.Image(parent, "Cell", UILvUpPanelCtrl.ItemBg_Built, new Vector2(100, 100), 20f);
        // The button has no listener yet; whoever calls cellTemplate has to add one for the item
        // it puts in the cell.
        cell.sceneObject.AddComponent<UIButton>();
        var check = UIBuild.Image(cell.transform, "Checked", Color.FromHex("#FFFFFF"), null, 20f);
        // Negative insets make the mark 6 larger than the cell on each side, 112 across, so it
        // shows as a border around the cell. It ignores clicks, which belong to the cell's button.
        check.rectTransform.Stretch(-6, -6, -6, -6);
        check.raycastTarget = false;
        check.transform.SetAsFirstSibling();
        var icon = UIBuild.Icon(cell.transform, "Icon", "Image/ItemIcon/0", new Vector2(74, 74));
        icon.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(74, 74), new Vector2(0, -6));
        var lv = Label(cell.transform, "Lv", 24f, new Vector2(0.5f, 0), new Vector2(100, 28), new Vector2(0, 0));
        lv.outlineWidth = 2f;
        // All three badges sit on the same corner, so only one can be read at a time. They start
        // hidden and no field keeps them, so their object names are the way to find them.
        Badge(cell.transform, "NewItem", "NEW", "#E2574C");
        // The empty text makes Badge leave out its label, which frees the place for the arrow
        // icon.
        var can = Badge(cell.transform, "CanLvUp", "", "#00C763");
        UIBuild.Icon(can.transform, "Arrow", "Image/Icon/arrow_up", new Vector2(30, 30));
        Badge(cell.transform, "MaxLv", "MAX", "#FFBE24");
        return cell.sceneObject;
    }

    static UIImage Badge(Transform cell, string name, string text, string colour)
    {
        var b = UIBuild.Image(cell, name, Color.FromHex(colour), new Vector2(56, 30), 15f);
        // The badge sticks out 8 units beyond the top right corner, still within the gaps of 11
        // and 10 between neighbouring cells.
        b.rectTransform.Place(new Vector2(1, 1), new Vector2(56, 30), new Vector2(8, 8));
        b.raycastTarget = false;
        if (text.Length > 0)
        {
            var l = Label(b.transform, "text", 20f, new Vector2(0.5f, 0.5f), new Vector2(56, 30), Vector2.Zero);
            l.text = text;
        }
        b.sceneObject.SetActive(false);
        return b;
    }

    /// <summary>
    /// Returns the background image and not the button, because the controller keeps the tab
    /// images; the click is already bound here, so nobody needs the button afterwards.
    /// </summary>
    static UIImage Tab(Transform c, string name, string caption, float x, Action onClick)
    {
        var img = UIBuild.Image(c, name + "Img", Dark, new Vector2(190, 72), 20f);
        img.rectTransform.Place(new Vector2(0, 1), new Vector2(190, 72), new Vector2(x, -14));
        img.sceneObject.AddComponent<UIButton>().onClick.AddListener(onClick);
        var t = Label(img.transform, "Text", 32f, new Vector2(0.5f, 0.5f), new Vector2(180, 64), Vector2.Zero);
        t.text = caption;
        t.outlineWidth = 0f;
        return img;
    }

    /// <summary>
    /// The counterpart of Tab for the room arrows: it returns the button, which is what the
    /// controller's LeftBtn and RightBtn hold.
    /// </summary>
    static UIButton Arrow(Transform c, string name, string icon, float x, Action onClick)
    {
        var img = UIBuild.Image(c, name, Dark, new Vector2(72, 72), 36f);
        img.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(72, 72), new Vector2(x, -14));
        var b = img.sceneObject.AddComponent<UIButton>();
        b.onClick.AddListener(onClick);
        UIBuild.Icon(img.transform, "Icon", icon, new Vector2(48, 48));
        return b;
    }

    /// <summary>A row: its icon and its value text "Text" (the row object is what shows or hides).</summary>
    static UIText Row(Transform parent, string name, string icon, float x, float width, float y = 0f)
    {
        var row = UIBuild.Rect(parent, name, new Vector2(width, 70));
        // Each row is lifted 8 from the parent's bottom on top of y, so y 0 puts it at 8 and y 75
        // at 83.
        row.Place(new Vector2(0, 0), new Vector2(width, 70), new Vector2(x, y + 8));
        var img = UIBuild.Icon(row.transform, "Icon", icon, new Vector2(48, 48));
        img.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(48, 48), new Vector2(0, 0));
        // The text starts at 54, just past the icon of 48, and is 56 narrower than the row: a row
        // of 250 gets a text of 194 that ends at 248. The caller gets the text, and the row is its
        // parent.
        return Label(row.transform, "Text", 30f, new Vector2(0, 0.5f), new Vector2(width - 56, 60), new Vector2(54, 0), UITextAnchor.MiddleLeft);
    }

    /// <summary>
    /// Every text made here starts empty, in the Ink colour and with an outline of 1.5; callers set
    /// the content and override colour, outline or wrapping afterwards. The box serves both as the
    /// text's size and as the size it is placed with, so the two cannot drift apart.
    /// </summary>
    static UIText Label(Transform parent, string name, float size, Vector2 anchor, Vector2 box, Vector2 offset, UITextAnchor align = UITextAnchor.MiddleCenter)
    {
        var t = UIBuild.Text(parent, name, "", size, Ink, box, align);
        t.rectTransform.Place(anchor, box, offset);
        t.outlineWidth = 1.5f;
        return t;
    }
}
