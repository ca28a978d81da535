/*
 * Assembles the main screen's object tree in code and offers it as a resource template.
 * RegisterTemplates ties the template name to BuildMasterCanvas, which, when run, creates the
 * canvas, the layer for head-up elements and the view layer, then fills the latter through
 * BuildHud, BuildTopBar, BuildClock and the level-up drawer's layout. The order counts: the clock
 * needs both the HUD controller and the finished bar. The small helpers at the end make the
 * repeated pieces, and the builders store the resulting widgets in the fields of UIMainUICtrl and
 * UITopUICtrl. HudStack then keeps button groups closed up while the screen is live.
 */
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;

/// <summary>
/// The layout of the main screen for a landscape desktop window (reference 1920x1080, scaled to fit): the top
/// bar across the top, feature buttons down both sides, counts at the bottom left. The UI root template the
/// map controller instantiates holds the HUD "Main" and the top bar "Monney" in its view layer.
/// </summary>
public static partial class MainScreen
{
    public const string MasterCanvasTemplate = "Prefabs/UI/MasterCanvas";

    // Caption ids of the layout.
    public const int TxtBuild = 90001, TxtStatistics = 90002, TxtTask = 90003, TxtCard = 90004, TxtStudent = 90005,
        TxtStaff = 90006, TxtShop = 90007, TxtMap = 90008, TxtSchedule = 90009, TxtSetting = 90010, TxtStar = 90011,
        TxtDoubleIncome = 90012, TxtTeQuan = 90013, TxtNeeds = 90014, TxtPerHour = 90015, TxtGraduates = 90016,
        TxtDebug = 90017, TxtLeaveTrial = 90018, TxtNightToDay = 90019;

    // Opaque: the campus must not show through the bars.
    static readonly Color BarColor = Color.FromHex("#1B2242");
    static readonly Color Ink = Color.White;

    /// <summary>
    /// Paths of the widgets that others look up (the tutorial's touch steps, the red points), below the HUD
    /// object "Main" and the top bar object "Monney" in the master canvas's view layer.
    /// </summary>
    public static class Paths
    {
        public const string Hud = "MasterCanvas/ViewLayer/Main", TopBar = "MasterCanvas/ViewLayer/Monney";
        /// <summary>
        /// These strings repeat the object names passed to the builders, and nothing checks that
        /// they agree. "RightTop/Btns/Btn_Task" is the Group name, the Column name and the
        /// FeatureButton name, so renaming any of them means changing the path too.
        /// </summary>
        public const string BuildButton = "RightTop/Btns/Btn_Achieve", TaskButton = "RightTop/Btns/Btn_Task",
            MapButton = "RightTop/Btns/Btn_Map", ScheduleButton = "RightTop/Btns/Btn_Schedule", StarButton = "RightTop/Btns/Btn_Star";
        /// <summary>
        /// There is no "Btns" level here, because Row puts its buttons directly under the group
        /// while Column adds a child of its own.
        /// </summary>
        public const string NeedsButton = "RightBottom/PropertyButton", CardButton = "RightBottom/CardButton",
            AlbumButton = "RightBottom/TuJian_Button", StaffButton = "RightBottom/Staff_Button", ShopButton = "RightBottom/Shop_Button";
        public const string StatisticsButton = "Left/Btns/Btn_TongJi", DoubleIncomeButton = "Left/Btns/Btn_DoubleIncome",
            SecurityButton = "Left/Btns/AnBao_Button", PassesButton = "Left/Btns/TeQuan_Button", DebugButton = "Left/Btns/Debug_Button";
        public const string EarnGroup = "LeftTop/EarnGroup", AdButtons = "Right", GiftButton = "Gift/btnGift_0",
            NightToDayButton = "NightToDay", LeaveTrialButton = "TiYanTiaoguo", StudentCount = "LeftBottom/CurStudentText";
        /// <summary>Under the top bar.</summary>
        public const string SettingButton = "Bar/SettingBtn", StarArea = "Bar/StarBg";
        /// <summary>Under a plain stand-in popup.</summary>
        public const string PopupClose = "Panel/CloseBtn", PopupCloseX = "Panel/CloseX";
    }

    public static void RegisterTemplates(ResourceStore store)
    {
        // A template already registered under this name is kept, so calling this twice does no
        // harm and does not replace the first builder.
        if (!store.TemplateExists(MasterCanvasTemplate)) store.RegisterTemplate(MasterCanvasTemplate, BuildMasterCanvas);
    }

    /// <summary>
    /// The invariant culture keeps the key independent of the player's regional settings: 90001
    /// gives "text_90001" everywhere.
    /// </summary>
    static string Key(int id) => "text_" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static SceneObject BuildMasterCanvas()
    {
        var canvas = UIBuild.Canvas(GameManager.MasterCanvasName, 0);
        // Under the views, so the HUD and the popups cover the head-up elements.
        var objects = UIBuild.Stretch(canvas.transform, ObjectUIPanel.PanelName);
        // This layer spans the whole canvas, so it must let pointer hits through; otherwise it
        // could take input meant for what lies behind it.
        objects.blocksRaycasts = false;
        objects.sceneObject.AddComponent<ObjectUIPanel>();
        var views = UIBuild.Stretch(canvas.transform, UIViewManager.ViewLayerName);
        views.blocksRaycasts = true;
        var hud = BuildHud(views.transform);
        var top = BuildTopBar(views.transform);
        // Relies on BuildTopBar naming its strip "Bar". This must stay after both builders, as the
        // clock is parented to the one and recorded in the other.
        BuildClock(hud, top.transform.Find("Bar")!);
        LvUpDrawerLayout.Build(views.transform);
        return canvas.sceneObject;
    }

    // ---- the HUD ----

    public static UIMainUICtrl BuildHud(Transform parent)
    {
        var root = UIBuild.Stretch(parent, UIConst.UIMain);
        // The root is inactive while it is being filled and is switched on at the end, so the
        // controller does not become active with half of its fields unset.
        root.sceneObject.SetActive(false);
        var hud = root.sceneObject.AddComponent<UIMainUICtrl>();
        var t = root.transform;

        // Right side, under the top bar: what the player does most.
        var rightTop = Group(t, "RightTop", new Vector2(1, 1), new Vector2(170, 760), new Vector2(-16, -130));
        var btns = Column(rightTop.transform, "Btns");
        // The captions are created empty, and the controller fills them through the label fields
        // set here. ShowGuanLi is shared by three buttons that differ only in their argument: 0
        // here, 1 for PropertyButton and 2 for Btn_TongJi.
        hud.xiuJianText = FeatureButton(btns, "Btn_Achieve", "Image/Icon/hammer", "#F29E38", () => hud.ShowGuanLi(0), true).label;
        hud.renWuText = FeatureButton(btns, "Btn_Task", "Image/Icon/check", "#4CAF6A", hud.ShowTask, true).label;
        hud.diTuText = FeatureButton(btns, "Btn_Map", "Image/MapIcon/1", "#3F8FD8", hud.ShowMap).label;
        hud.scheduleText = FeatureButton(btns, "Btn_Schedule", "Image/Icon/clock", "#7C68D6", hud.ShowSchedule).label;
        hud.starText = FeatureButton(btns, "Btn_Star", "Image/Icon/crown", "#E0B22C", hud.ShowStarPrivilege).label;

        // Right side, bottom: the collections and the shop.
        var rightBottom = Group(t, "RightBottom", new Vector2(1, 0), new Vector2(820, 170), new Vector2(-16, 16));
        // The row fills from the right, so the first button added is the rightmost. Five buttons
        // take 4 * 162 + 150 = 798 of the group's 820 units.
        var row = Row(rightBottom.transform);
        hud.shuXingText = FeatureButton(row, "PropertyButton", "Image/Icon/heart", "#E2574C", () => hud.ShowGuanLi(1), true).label;
        var card = FeatureButton(row, "CardButton", "Image/Card/CardIcon/1", "#B45FD0", hud.ShowCard, true);
        hud.kaiPaiText = card.label;
        // Sits over the top edge of the card button and moves with it as its child. No field keeps
        // it, so it has to be found as "Time" below CardButton.
        var cardTime = UIBuild.Text(card.button.transform, "Time", "", 24f, Ink, new Vector2(150, 30));
        cardTime.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(150, 30), new Vector2(0, 18));
        cardTime.outlineWidth = 2f;
        hud.TuJianText = FeatureButton(row, "TuJian_Button", "Image/Icon/book", "#2FA7A0", hud.ShowCustomerAtlas, true).label;
        hud.YuanGongText = FeatureButton(row, "Staff_Button", "Image/Icon/person", "#5A7BD8", hud.ShowZhaoMuWorker).label;
        var shop = FeatureButton(row, "Shop_Button", "Image/Icon/gift", "#EE6A9A", hud.ShowShop, true);
        hud.ShopText = shop.label;
        // The lookup succeeds only because redPoint was passed as true just above. Without that
        // argument there is no such child, and reading sceneObject would throw while the screen is
        // being built. TeQuanPoint below depends on its button in the same way.
        hud.FreeRedPoint = shop.button.transform.Find("redPoint")!.sceneObject;

        // Left side, under the earn bars: overview and boosts.
        var leftTop = Group(t, "LeftTop", new Vector2(0, 1), new Vector2(420, 300), new Vector2(16, -130));
        // The height of 0 is enough, since earn bars hang from the group's top edge.
        var earn = UIBuild.Rect(leftTop.transform, "EarnGroup", new Vector2(420, 0));
        earn.Place(new Vector2(0, 1), new Vector2(420, 0), Vector2.Zero);
        // The group starts 200 units below the top of LeftTop, which leaves the earn bars, 40 high
        // each, room for five without gaps.
        var left = Group(t, "Left", new Vector2(0, 1), new Vector2(170, 640), new Vector2(16, -330));
        var leftCol = Column(left.transform, "Btns");
        hud.tongJiText = FeatureButton(leftCol, "Btn_TongJi", "Image/Icon/book", "#3F8FD8", () => hud.ShowGuanLi(2)).label;
        var doubleIncome = FeatureButton(leftCol, "Btn_DoubleIncome", "Image/Icon/video", "#F29E38", hud.ShowDoubleIncome);
        hud.doubleIncomeText = doubleIncome.label;
        // The double income left, on a dark tag beside its button, shown while time is left.
        var timeTag = UIBuild.Image(doubleIncome.button.transform, "DoubleIncomeTimeBg", Color.FromHex("#1F2A5C"), new Vector2(190, 52), 26f);
        timeTag.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(190, 52), new Vector2(200, 0));
        timeTag.raycastTarget = false;
        hud.DoubleIncomeTimeBg = timeTag.sceneObject;
        hud.DoubleIncomeTime = UIBuild.Text(timeTag.transform, "DoubleIncomeTime", "", 30f, Color.FromHex("#FFD23F"), new Vector2(180, 48));
        // Stretching replaces the size given at creation: the text now fills the tag with 6 units
        // free on both sides.
        hud.DoubleIncomeTime.rectTransform.Stretch(6, 0, 6, 0);
        hud.DoubleIncomeTime.raycastTarget = false;
        var anBao = FeatureButton(leftCol, "AnBao_Button", "Image/Icon/shield", "#4B5A78", () => hud.ShowAnBao(0));
        hud.BaoAnText = anBao.label;
        // The whole button object is kept besides its label, because switching that object off is
        // what lets the column close the gap. DebugBtn is kept the same way.
        hud.AnBaoBtn = anBao.button.sceneObject;
        var teQuan = FeatureButton(leftCol, "TeQuan_Button", "Image/Icon/crown", "#C8912A", hud.ShowTeQuan, true);
        hud.teQuanText = teQuan.label;
        hud.TeQuanPoint = teQuan.button.transform.Find("redPoint")!.sceneObject;
        var debug = FeatureButton(leftCol, "Debug_Button", "Image/Icon/gear", "#6B7390", hud.UpAllLevel);
        hud.debugText = debug.label;
        hud.DebugBtn = debug.button.sceneObject;

        // Bottom left: who is at school.
        var counts = UIBuild.Image(t, "LeftBottom", BarColor, new Vector2(520, 120), 24f);
        counts.rectTransform.Place(new Vector2(0, 0), new Vector2(520, 120), new Vector2(16, 16));
        // The anchors are fractions of the 520 by 120 panel: labels are centred at height 90 and
        // numbers at 36. Each caption is 240 wide and shifted by 20, so the left pair covers 20 to
        // 260 and the right pair 280 to 520.
        hud.xueShengText = Caption(counts.transform, "StudentLabel", new Vector2(0, 0.75f), 28f);
        hud.CurStudentText = Caption(counts.transform, "CurStudentText", new Vector2(0, 0.3f), 40f);
        hud.graduatesText = Caption(counts.transform, "BiYeLabel", new Vector2(0.5f, 0.75f), 28f);
        hud.BiYeNumText = Caption(counts.transform, "BiYeNumText", new Vector2(0.5f, 0.3f), 40f);

        // Offers that come and go: the ad carriers' buttons, the gift, the night skip, double-income time.
        var right = Group(t, "Right", new Vector2(1, 0.5f), new Vector2(150, 480), new Vector2(-200, -40));
        for (int i = 0; i < 3; i++)
        {
            // The copy is needed because the click handler runs after the loop has ended. A lambda
            // over i would share one variable between the buttons, and each of them would call
            // ShowAD(3).
            int page = i;
            var b = RoundButton(right.transform, "AdBtn_" + i, "Image/Icon/video", "#F29E38", () => hud.ShowAD(page));
            b.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(120, 120), new Vector2(0, -i * 150));
        }
        var gift = UIBuild.Rect(t, "Gift", new Vector2(150, 150));
        gift.Place(new Vector2(0, 0), new Vector2(150, 150), new Vector2(560, 16));
        var g0 = RoundButton(gift.transform, "btnGift_0", "Image/Icon/gift", "#EE6A9A", () => hud.ShowGift(0));
        // Overrides RoundButton's 120 units: with 10 free on each side the button becomes 130 by
        // 130 inside the 150 square.
        g0.GetComponent<UIRect>()!.Stretch(10, 10, 10, 10);
        var night = RoundButton(t, "NightToDay", "Image/Icon/arrow_right", "#2E3A78", hud.ShowNightToDay);
        night.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(120, 120), new Vector2(0, -140));
        hud.NightToDayImg = night.sceneObject;

        var leave = UIBuild.Button(t, "TiYanTiaoguo", "", Color.FromHex("#E2574C"), new Vector2(300, 96), hud.LeaveTrial);
        leave.GetComponent<UIRect>()!.Place(new Vector2(1, 0), new Vector2(300, 96), new Vector2(-24, 24));
        hud.TiYanTiaoguo = leave;
        // The button was created with an empty caption; its text object is fetched by the name
        // "Text" so that the controller can fill it later.
        hud.leaveTrialText = leave.transform.Find("Text")!.sceneObject.GetComponent<UIText>();

        // Must run before the root is switched on, as it supplies WorkIcon, LeftGOs, EarnPrefab
        // and the task card's widgets.
        BuildPanels(hud, t);

        // Only these four groups are hidden together. The earn bars, event panels, task card, ad
        // buttons, gift and night skip are not in the list and keep their own state.
        hud.HideAll.AddRange([rightTop.sceneObject, rightBottom.sceneObject, left.sceneObject, counts.sceneObject]);
        root.sceneObject.SetActive(true);
        return hud;
    }

    // ---- the top bar ----

    public static UITopUICtrl BuildTopBar(Transform parent)
    {
        var root = UIBuild.Stretch(parent, UIConst.UIMoney);
        root.blocksRaycasts = true;
        // Inactive until the fields are set, for the same reason as the HUD root.
        root.sceneObject.SetActive(false);
        var top = root.sceneObject.AddComponent<UITopUICtrl>();
        var bar = UIBuild.Image(root.transform, "Bar", BarColor, null, 0f);
        // The anchors span the parent's full width, so a sizeDelta of 0 in x means exactly as wide
        // as the parent, while y is a fixed height of 112 hanging from the top edge.
        bar.rectTransform.anchorMin = new Vector2(0, 1); bar.rectTransform.anchorMax = new Vector2(1, 1);
        bar.rectTransform.pivot = new Vector2(0.5f, 1); bar.rectTransform.sizeDelta = new Vector2(0, 112);
        bar.rectTransform.anchoredPosition = Vector2.Zero;
        var bt = bar.transform;

        // The last two arguments are the left edge and the width. The counters end at 396, 706 and
        // 1026, which leaves 20 units between them; the clock follows at 1040.
        top.MoneyText = Counter(bt, "Money", "Image/Icon/coin", 16, 380);
        top.EarnText = Counter(bt, "Earn", "Image/Icon/arrow_up", 416, 290);
        // The number ends where "/h" begins.
        top.EarnText.alignment = UITextAnchor.MiddleRight;
        // 290 - 84 - 72 = 134, so the number runs from 84 to 218 in its box. The "/h" text, 62
        // wide and 6 in from the right, covers 222 to 284. Changing the counter's width means
        // changing the 290 here as well.
        top.EarnText.rectTransform.sizeDelta = new Vector2(290 - 84 - 72, 70);
        // Counter returns only the text, so its parent is used to reach the box around it.
        top.perHourText = UIBuild.Text(top.EarnText.transform.parent!, "PerHour", "", 32f, Color.FromHex("#D9DFF2"), new Vector2(62, 40), UITextAnchor.MiddleLeft);
        top.perHourText.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(62, 40), new Vector2(-6, 2), new Vector2(1, 0.5f));
        top.DiamondText = Counter(bt, "Diamond", "Image/Icon/diamond", 726, 300);

        // The star rating of the map, in the middle of what is left.
        var starBg = UIBuild.Image(bt, "StarBg", Color.FromHex("#11172E"), new Vector2(430, 88), 44f);
        // Anchored to the right end, unlike the counters, so it keeps its distance from the
        // settings button. That button takes up 24 to 112 units from the edge, and the star area
        // begins at 180.
        starBg.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(430, 88), new Vector2(-180, 0), new Vector2(1, 0.5f));
        starBg.raycastTarget = false;
        top.StarBg = starBg.sceneObject;
        for (int i = 0; i < 5; i++)
        {
            var star = UIBuild.Icon(starBg.transform, "Star" + i, "Image/Icon/star", new Vector2(58, 58));
            // The stars start at 24, 88, 152, 216 and 280, the last ending at 338, where the
            // progress bar (28 + 310) ends too. They are raised by 8 to make room for it. StarList
            // holds them from left to right.
            star.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(58, 58), new Vector2(24 + i * 64, 8), new Vector2(0, 0.5f));
            top.StarList.Add(star);
        }
        top.StarProgress = UIBuild.Bar(starBg.transform, "StarProgress", new Vector2(310, 12), Color.FromHex("#3A4468"), Color.FromHex("#FFBE24"));
        top.StarProgress.GetComponent<UIRect>()!.Place(new Vector2(0, 0), new Vector2(310, 12), new Vector2(28, 10), new Vector2(0, 0));
        // The bar works on a scale of 0 to 100, so a fraction between 0 and 1 would have to be
        // multiplied by 100 first.
        top.StarProgress.minValue = 0; top.StarProgress.maxValue = 100;

        // The settings button at the right end of the bar.
        var setting = RoundButton(bt, "SettingBtn", "Image/Icon/gear", "#4B5A78", () => EventManager.OnAdLoaded.BroadCastEvent(true));
        // Clears the handler that RoundButton has just attached, so the button leaves here with no
        // click action. What it does has to be added through top.SettingBtn.
        setting.onClick.RemoveAllListeners();
        setting.GetComponent<UIRect>()!.Place(new Vector2(1, 0.5f), new Vector2(88, 88), new Vector2(-24, 0), new Vector2(1, 0.5f));
        top.SettingBtn = setting;

        // Only the star area is hidden with this list; the counters and the settings button stay.
        top.HideAll.Add(starBg.sceneObject);
        root.sceneObject.SetActive(true);
        return top;
    }

    // ---- pieces ----

    static UIRect Group(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var r = UIBuild.Rect(parent, name, size);
        // The offset is counted from the anchor point, with y pointing up: (-16, -130) at anchor
        // (1, 1) means 16 units in from the right edge and 130 down.
        r.Place(anchor, size, offset);
        return r;
    }

    /// <summary>Buttons placed one after another: down from the top, or leftwards from the bottom right.</summary>
    sealed class Stack(Transform parent, bool vertical)
    {
        /// <summary>
        /// Buttons must be direct children of this object, because the HudStack on it looks one
        /// level deep.
        /// </summary>
        public readonly Transform parent = parent;
        public readonly bool vertical = vertical;
        public int count;
    }

    static Stack Column(Transform parent, string name)
    {
        var r = UIBuild.Stretch(parent, name);
        // The step stays at its default of 152, which leaves 12 units between buttons that are 140
        // high.
        r.sceneObject.AddComponent<HudStack>().vertical = true;
        return new(r.transform, true);
    }

    /// <summary>The bottom row sits straight under its group, where the red points' paths expect it.</summary>
    static Stack Row(Transform group)
    {
        group.sceneObject.AddComponent<HudStack>().vertical = false;
        return new(group, false);
    }

    /// <summary>A feature button: a round coloured tile with its icon, a caption under it and, when asked, a red point.</summary>
    static (UIButton button, UIText label) FeatureButton(Stack stack, string name, string icon, string colour, Action onClick, bool redPoint = false)
    {
        var tile = Color.FromHex(colour);
        // The darkened cell shows only as the edge below the face. No position is set here:
        // HudStack places the cell by its order among the shown children, so the order of the
        // FeatureButton calls is the order on screen.
        var cell = UIBuild.Image(stack.parent, name, Color.Lerp(tile, Color.Black, 0.35f), new Vector2(150, 140), 30f);
        stack.count++;
        var b = cell.sceneObject.AddComponent<UIButton>();
        b.onClick.AddListener(onClick);
        // The face has to be created before the disc, icon and label, since later children are
        // drawn over earlier ones and it would otherwise cover them.
        Raised(cell.transform, tile, 30f);
        // A light disc behind the picture, so no icon melts into a tile of its own colour.
        var disc = UIBuild.Image(cell.transform, "IconBg", Color.Lerp(tile, Color.White, 0.8f), new Vector2(84, 84), 42f);
        disc.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(84, 84), new Vector2(0, -8));
        disc.raycastTarget = false;
        var img = UIBuild.Icon(cell.transform, "Icon", icon, new Vector2(64, 64));
        img.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(64, 64), new Vector2(0, -18));
        var label = UIBuild.Text(cell.transform, "Text", "", 26f, Ink, new Vector2(146, 40));
        label.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(146, 40), new Vector2(0, 12));
        label.outlineWidth = 2f;
        label.outlineColor = Color.Lerp(tile, Color.Black, 0.55f);
        // The point is created hidden, to be switched on when there is something to show. Buttons
        // made without the flag have no such child at all.
        if (redPoint) UIBuild.RedPoint(cell.transform, 34f).sceneObject.SetActive(false);
        return (b, label);
    }

    static UIButton RoundButton(Transform parent, string name, string icon, string colour, Action onClick)
    {
        var tile = Color.FromHex(colour);
        var cell = UIBuild.Image(parent, name, Color.Lerp(tile, Color.Black, 0.35f), new Vector2(120, 120), 60f);
        var b = cell.sceneObject.AddComponent<UIButton>();
        b.onClick.AddListener(onClick);
        Raised(cell.transform, tile, 60f);
        var img = UIBuild.Icon(cell.transform, "Icon", icon, new Vector2(64, 64));
        // The icon is tied to the button's edges, 20 units in, because callers resize the button
        // afterwards: it becomes 80 wide in a 120 button and 48 in the 88 wide settings button.
        img.rectTransform.Stretch(20, 20, 20, 20);
        return b;
    }

    /// <summary>The face of a tile, a little above its darker edge, so the tile looks pressable without an outline.</summary>
    static void Raised(Transform cell, Color face, float radius)
    {
        var f = UIBuild.Image(cell, "Face", face, null, radius);
        // Leaves the lowest 6 units of the cell uncovered, and these form the darker edge. The
        // face is created without a size since the stretch determines it.
        f.rectTransform.Stretch(0, 6, 0, 0);
        // Pointer hits should land on the cell, which carries the button, and not on its face.
        f.raycastTarget = false;
    }

    static UIText Counter(Transform bar, string name, string icon, float x, float width)
    {
        var box = UIBuild.Image(bar, name, Color.FromHex("#11172E"), new Vector2(width, 80), 40f);
        box.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(width, 80), new Vector2(x, 0), new Vector2(0, 0.5f));
        box.raycastTarget = false;
        var img = UIBuild.Icon(box.transform, "Icon", icon, new Vector2(64, 64));
        img.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(64, 64), new Vector2(10, 0), new Vector2(0, 0.5f));
        var text = UIBuild.Text(box.transform, "Text", "0", 44f, Ink, new Vector2(width - 90, 70), UITextAnchor.MiddleLeft);
        // The text starts after the icon (10 + 64) and a gap of 10. Its width of width - 90 makes
        // it end 6 units before the box does: for 380 it runs from 84 to 374.
        text.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(width - 90, 70), new Vector2(84, 0), new Vector2(0, 0.5f));
        text.outlineWidth = 2f;
        return text;
    }

    static UIText Caption(Transform parent, string name, Vector2 anchor, float size)
    {
        var t = UIBuild.Text(parent, name, "", size, Ink, new Vector2(240, size * 1.3f), UITextAnchor.MiddleLeft);
        // The pivot is the middle of the left edge, so the anchor's height marks the centre line
        // of the text whatever its size. The box is 1.3 times the font size, 52 units for size 40.
        t.rectTransform.Place(anchor, new Vector2(240, size * 1.3f), new Vector2(20, 0), new Vector2(0, 0.5f));
        t.outlineWidth = 1.5f;
        return t;
    }

    /// <summary>
    /// Gives the localised text for one of the Txt ids above.
    /// </summary>
    internal static string TextOf(int id) => Core.Data.TextManager.instance.GetString(Key(id));
}

/// <summary>Keeps the shown buttons of a side column or bottom row together: a hidden one leaves no gap.</summary>
public sealed class HudStack : Component
{
    public bool vertical;
    /// <summary>
    /// Distance from the start of one item to the start of the next, not the gap between them. A
    /// row filled from the right adds 10 to it, as its buttons are 150 wide.
    /// </summary>
    public float step = 152f;
    /// <summary>Lined up from the left edge (down from the top left, or rightwards) instead of the centre or the right.</summary>
    public bool fromLeft;

    /// <summary>
    /// Positions are worked out anew in each LateUpdate, so showing or hiding a child needs no call
    /// to this component. For the same reason, a position set on a child by other code does not
    /// last.
    /// </summary>
    protected override void LateUpdate()
    {
        int n = 0;
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var so = t.GetChild(i).sceneObject;
            // A hidden child is passed over without raising n, so the next shown one takes its
            // slot. The child's own flag counts here, not whether its parents are shown.
            if (!so.activeSelf) continue;
            var r = so.GetComponent<UIRect>();
            if (r == null) continue;
            // The two flags choose the corner or edge to start from; the child keeps its size,
            // while anchor, pivot and position are replaced. With step 152 the third shown item of
            // a column sits at -304, or at -152 once one before it is hidden. In a row filled from
            // the right it sits at -2 * 162 = -324.
            if (fromLeft && vertical) r.Place(new Vector2(0f, 1f), r.sizeDelta, new Vector2(0, -n * step), new Vector2(0f, 1f));
            else if (fromLeft) r.Place(new Vector2(0f, 0.5f), r.sizeDelta, new Vector2(n * step, 0), new Vector2(0f, 0.5f));
            else if (vertical) r.Place(new Vector2(0.5f, 1f), r.sizeDelta, new Vector2(0, -n * step), new Vector2(0.5f, 1f));
            else r.Place(new Vector2(1f, 0f), r.sizeDelta, new Vector2(-n * (step + 10f), 0), new Vector2(1f, 0f));
            n++;
        }
    }
}
