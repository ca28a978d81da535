/*
 * Fills the view layer with a sample of the widget toolkit, or builds only a timing component when
 * CAMPUS_UI_BENCH holds a positive number. Build lays out the fixed parts and gives RoomRow and
 * ItemCell to the scroll lists as templates; the rows that AddRow returns are then filled by
 * looking up children by name, so template and filler must agree on those names. The popup is
 * registered with WelcomePopup as its factory before it is created and shown. In the benchmark,
 * UiBench makes the widgets, Timing draws the UI in place of its usual layer, and LateUpdate sums
 * the times.
 */
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;

namespace Campus.Demo;

/// <summary>
/// The widget toolkit on show over the demo campus: a top bar panel, a scrolling room list, a bottom drawer
/// and a popup opened by a button (the demo opens it at start). CAMPUS_UI_BENCH=n adds n more widgets and logs
/// what drawing the UI costs per frame.
/// </summary>
public static class DemoUi
{
    public const string PopupName = "DemoWelcome";

    /// <summary>
    /// An entry's index is also the number of its sprite under Image/RoomIcon, so reordering the
    /// rooms changes their icons.
    /// </summary>
    static readonly (string en, string cn)[] Rooms =
    {
        ("Dormitory", "宿舍"), ("Canteen", "食堂"), ("Library", "图书馆"), ("Classroom", "教室"), ("Gym", "体育馆"),
        ("Clinic", "医务室"), ("Shop", "小卖部"), ("Bathroom", "浴室"), ("Laundry", "洗衣房"), ("Music room", "音乐室"),
        ("Lab", "实验室"), ("Art room", "美术室"),
    };

    public static void Build()
    {
        // An unset, unreadable, zero or negative value falls through to the normal demo.
        if (int.TryParse(Environment.GetEnvironmentVariable("CAMPUS_UI_BENCH"), out int n) && n > 0)
        {
            // Only the measured widgets, so the figure is theirs.
            new SceneObject("UiBench").AddComponent<UiBench>().count = n;
            return;
        }
        var vm = UIViewManager.Current;
        var views = vm.ViewLayer;

        // Top bar: money and diamonds.
        var top = UIBuild.Image(views, "TopBar", new Color(0.1f, 0.12f, 0.25f, 0.78f), null, 30f);
        top.rectTransform.Place(new Vector2(1, 1), new Vector2(720, 96), new Vector2(-30, -24));
        // The counters are 320 wide, so centres at -170 and 170 leave 20 between them and 30 at
        // either end of the 720 bar.
        Counter(top.transform, "Money", "Image/Icon/coin", "12,580", -170);
        Counter(top.transform, "Diamond", "Image/Icon/diamond", "360", 170);

        // Left: the room list.
        var listPanel = UIBuild.Image(views, "RoomPanel", new Color(1, 1, 1, 0.94f), null, 30f);
        listPanel.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(470, 700), new Vector2(30, 30));
        var title = UIBuild.Text(listPanel.transform, "Title", "Rooms 房间", 40, UIBuild.InkColor, new Vector2(430, 70));
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(430, 70), new Vector2(0, -10));
        var list = UIBuild.ScrollList(listPanel.transform, "List", new Vector2(450, 600), RoomRow, back: new Color(0.93f, 0.95f, 0.99f));
        list.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 0), new Vector2(450, 600), new Vector2(0, 12));
        for (int i = 0; i < Rooms.Length; i++)
        {
            var row = list.AddRow();
            row.name = i.ToString();
            Fill(row, i);
        }

        // Bottom drawer with item cells, opened by its button.
        var drawer = UIBuild.Drawer(views, "LvUpDrawer", 330);
        drawer.closeOnOverlayTouch = true;
        var cells = UIBuild.ScrollList(drawer.content!.transform, "Items", new Vector2(1500, 260), ItemCell, UILayoutKind.Grid);
        cells.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(1500, 260), new Vector2(0, -10));
        var grid = cells.content!.GetComponent<UILayoutGroup>()!;
        // Eight cells of 170 with seven gaps of 14 take 1458 of the list's 1500. The 12 cells make
        // two rows, 414 high against a view of 260, so the grid has something to scroll.
        grid.cellSize = new Vector2(170, 200); grid.constraintCount = 8; grid.spacing = new Vector2(14, 14);
        var toggles = cells.content.sceneObject.AddComponent<UIToggleGroup>();
        for (int i = 0; i < 12; i++)
        {
            var cell = cells.AddRow();
            cell.name = i.ToString();
            var tg = cell.GetComponent<UIToggle>()!;
            // The group is set before the first cell is switched on below, so that choice is made
            // as a member of the group.
            tg.group = toggles;
            cell.transform.Find("Icon")!.sceneObject.GetComponent<UIImage>()!.spritePath = "Image/ItemIcon/item_" + (i + 1);
            // Levels run from 1 to 5 and start again: the sixth cell, i = 5, shows LV.1.
            cell.transform.Find("Lv")!.sceneObject.GetComponent<UIText>()!.text = "LV." + (i % 5 + 1);
            if (i == 0) tg.isOn = true;
        }
        var drawerTitle = UIBuild.Text(drawer.content.transform, "Title", "Level up 升级", 40, Color.White, new Vector2(600, 60));
        drawerTitle.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(600, 60), new Vector2(0, 2));

        // Right-bottom buttons: the atlas (with a red point) opens the popup; the other the drawer.
        var rb = UIBuild.Rect(views, "RightBottom");
        rb.Place(new Vector2(1, 0), new Vector2(600, 140), new Vector2(-30, 30));
        // The popup is looked up on the click, not while the button is built, so registering it
        // further down is early enough.
        var atlas = UIBuild.Button(rb.transform, "TuJian_Button", "Atlas 图鉴", Color.FromHex("#F0A030"), new Vector2(280, 110),
            () => vm.Show(vm.GetPopup(PopupName)!, false, false));
        atlas.GetComponent<UIRect>()!.Place(new Vector2(1, 0.5f), new Vector2(280, 110));
        UIBuild.RedPoint(atlas.transform, 34);
        var lvBtn = UIBuild.Button(rb.transform, "LvUp_Button", "Build 建造", UIBuild.ButtonGreen, new Vector2(280, 110), () => drawer.Open());
        lvBtn.GetComponent<UIRect>()!.Place(new Vector2(0, 0.5f), new Vector2(280, 110));

        // Must come before CreatePopup, which finds the factory by this name; the null-forgiving
        // mark on its result relies on that.
        vm.RegisterPopup(PopupName, WelcomePopup);
        var popup = vm.CreatePopup(PopupName)!;
        drawer.Open(true);
        vm.Show(popup, true, false);

    }

    static void Counter(Transform parent, string name, string icon, string value, float x)
    {
        var box = UIBuild.Image(parent, name, new Color(1, 1, 1, 0.16f), new Vector2(320, 70), 35f);
        box.rectTransform.anchoredPosition = new Vector2(x, 0);
        var img = UIBuild.Icon(box.transform, "Icon", icon, new Vector2(64, 64));
        img.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(64, 64), new Vector2(6, 0));
        // Anchored and aligned to the right edge, so a longer value grows left towards the icon.
        var t = UIBuild.Text(box.transform, "Text", value, 40, Color.White, new Vector2(230, 60), UITextAnchor.MiddleRight);
        t.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(230, 60), new Vector2(-22, 0));
    }

    // A row template: a fresh row each call (names are binding for whoever fills it).
    static SceneObject RoomRow(Transform parent)
    {
        var row = UIBuild.Image(parent, "Row", Color.White, new Vector2(420, 120), 18f);
        var icon = UIBuild.Icon(row.transform, "Image", "Image/RoomIcon/0", new Vector2(92, 92));
        icon.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(92, 92), new Vector2(14, 0));
        var name = UIBuild.Text(row.transform, "name", "", 32, UIBuild.InkColor, new Vector2(200, 44), UITextAnchor.MiddleLeft);
        name.rectTransform.Place(new Vector2(0, 1), new Vector2(200, 44), new Vector2(120, -12));
        var bar = UIBuild.Bar(row.transform, "Progress", new Vector2(180, 20));
        bar.GetComponent<UIRect>()!.Place(new Vector2(0, 0), new Vector2(180, 20), new Vector2(120, 24));
        var btn = UIBuild.Button(row.transform, "UpBtn", "LV.1", UIBuild.ButtonGreen, new Vector2(100, 64));
        btn.GetComponent<UIRect>()!.Place(new Vector2(1, 0.5f), new Vector2(100, 64), new Vector2(-14, 0));
        // UIBuild.Button keeps its caption in a child named "Text"; the size is reduced here to
        // suit a button only 100 wide.
        btn.transform.Find("Text")!.sceneObject.GetComponent<UIText>()!.fontSize = 28;
        return row.sceneObject;
    }

    /// <summary>
    /// Finds the children RoomRow made by their exact names. The null-forgiving marks mean that a
    /// renamed child fails here at run time, not at compile time. The index must lie within Rooms.
    /// </summary>
    static void Fill(SceneObject row, int i)
    {
        var (en, cn) = Rooms[i];
        row.transform.Find("Image")!.sceneObject.GetComponent<UIImage>()!.spritePath = "Image/RoomIcon/" + i;
        row.transform.Find("name")!.sceneObject.GetComponent<UIText>()!.text = $"{en} <color=#4E54EC>{cn}</color>";
        var bar = row.transform.Find("Progress")!.sceneObject.GetComponent<UIProgressBar>()!;
        // The product and the remainder are worked out before the sum, so the value stays within 1
        // to 10: for i = 3, 21 % 10 is 1 and the bar stands at 2.
        bar.maxValue = 10; bar.value = 1 + i * 7 % 10;
        var btn = row.transform.Find("UpBtn")!.sceneObject.GetComponent<UIButton>()!;
        btn.transform.Find("Text")!.sceneObject.GetComponent<UIText>()!.text = "LV." + (i % 4 + 1);
        // Turns off the buttons of rows 2, 5, 8 and 11, so the list shows both states.
        btn.interactable = i % 3 != 2;
        // The click handler captures this local, and a call of Fill has its own, so the rows count
        // separately. It starts at the level already in the caption.
        int level = i % 4 + 1;
        btn.onClick.AddListener(() =>
        {
            level++;
            btn.transform.Find("Text")!.sceneObject.GetComponent<UIText>()!.text = "LV." + level;
            // The bar stops at its maximum while the level in the caption goes on rising.
            bar.value = Math.Min(bar.maxValue, bar.value + 1);
        });
    }

    static SceneObject ItemCell(Transform parent)
    {
        var cell = UIBuild.Image(parent, "Cell", Color.FromHex("#707CAC"), new Vector2(170, 200), 20f);
        var tg = cell.sceneObject.AddComponent<UIToggle>();
        var check = UIBuild.Image(cell.transform, "Checked", new Color(1, 1, 1, 0.35f), null, 20f);
        check.rectTransform.Stretch();
        // The check is stretched over the whole cell, so it would take the touch first. With this
        // off, the touch reaches the cell's own image, which carries the toggle.
        check.raycastTarget = false;
        tg.graphic = check;
        var icon = UIBuild.Icon(cell.transform, "Icon", "Image/ItemIcon/0", new Vector2(120, 120));
        icon.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(120, 120), new Vector2(0, -12));
        var lv = UIBuild.Text(cell.transform, "Lv", "LV.1", 30, Color.White, new Vector2(160, 44));
        lv.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(160, 44), new Vector2(0, 10));
        return cell.sceneObject;
    }

    /// <summary>
    /// The factory given to RegisterPopup. It returns the popup's root object, while the content
    /// goes under the animation target, and the button handlers capture the popup to hide it.
    /// </summary>
    static SceneObject WelcomePopup(Transform parent)
    {
        var p = UIBuild.Popup(parent, PopupName, new Vector2(900, 600));
        p.useQueue = true;
        // UIBuild.Popup makes the "Mask" child; an alpha of 0.4 dims the campus but leaves it
        // visible behind the popup.
        p.transform.Find("Mask")!.sceneObject.GetComponent<UIImage>()!.color = new Color(0.05f, 0.06f, 0.12f, 0.4f);
        var panel = p.animationTarget!;
        var header = UIBuild.Image(panel, "TitleBg", Color.FromHex("#4351A9"), null, 36f);
        // The anchors span the panel's top edge, so a width delta of 0 means the full panel width.
        // The pivot at the top makes the 110 of height hang down from that edge.
        header.rectTransform.anchorMin = new Vector2(0, 1); header.rectTransform.anchorMax = new Vector2(1, 1);
        header.rectTransform.pivot = new Vector2(0.5f, 1); header.rectTransform.sizeDelta = new Vector2(0, 110);
        var title = UIBuild.Text(header.transform, "Text", "Welcome to campus  欢迎来到校园", 46, Color.White);
        title.rectTransform.Stretch();
        title.outlineWidth = 2;
        var body = UIBuild.Text(panel, "Content", "Build rooms, hire staff and watch your students grow. " +
            "建造房间，招聘员工，看着学生们成长！ <color=#E8574A>+500</color> gold today.", 36, UIBuild.InkColor, new Vector2(780, 200), UITextAnchor.UpperLeft);
        body.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(780, 200), new Vector2(0, -140));
        string[] icons = { "Image/Icon/coin", "Image/Icon/diamond", "Image/Icon/star", "Image/Icon/clock", "Image/Card/CardIcon/3", "Image/property/2" };
        for (int i = 0; i < icons.Length; i++)
        {
            var ic = UIBuild.Icon(panel, "Reward" + i, icons[i], new Vector2(96, 96));
            // Six icons at steps of 120 run from -300 to 300, centred with gaps of 24. With
            // another number of icons the start must change to half the total span.
            ic.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(96, 96), new Vector2(-300 + i * 120, -60));
        }
        var circle = UIBuild.Circle(panel, "Timer", 90);
        // The pivot is given as the centre, so the offset places the circle's middle: 90 in from
        // the right edge, which leaves 45 beside it.
        circle.GetComponent<UIRect>()!.Place(new Vector2(1, 0), new Vector2(90, 90), new Vector2(-90, 100), new Vector2(0.5f, 0.5f));
        circle.maxValue = 1; circle.value = 0.68f;
        var ok = UIBuild.Button(panel, "OkBtn", "OK 好的", UIBuild.ButtonGreen, new Vector2(300, 100), () => p.Hide());
        // The two buttons sit left of centre as a pair: this one spans 0 to 300 and the other -340
        // to -40. That leaves room for the timer circle, whose left edge is at 315.
        ok.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 0), new Vector2(300, 100), new Vector2(150, 50));
        var later = UIBuild.Button(panel, "LaterBtn", "Later 稍后", Color.FromHex("#86929F"), new Vector2(300, 100), () => p.Hide());
        later.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 0), new Vector2(300, 100), new Vector2(-190, 50));
        later.interactable = false;
        return p.sceneObject;
    }

    /// <summary>Draws n extra widgets (panels, icons, labels) and logs the UI's drawing time.</summary>
    sealed class UiBench : Component
    {
        public int count;
        /// <summary>
        /// Running totals that are not reset, so a logged figure is the mean of the frames counted
        /// so far and not of the last 120.
        /// </summary>
        double _ms, _cpu;
        int _frames;

        /// <summary>
        /// The widgets are made here and not in Awake, because Build assigns count only after
        /// AddComponent has returned.
        /// </summary>
        protected override void Start()
        {
            var canvas = UIBuild.Canvas("BenchCanvas", -1);
            int cols = 25;
            // A third each: rounded panels, icons, labels, over the whole screen.
            for (int i = 0; i < count; i++)
            {
                // Fills rows of 25 from the bottom left. For i = 30 the column is 5 and the row 1,
                // which gives (410, 90). At normal size, steps of 74 by 50 leave gaps of 4.
                var pos = new Vector2(40 + i % cols * 74, 40 + i / cols * 50);
                // Scales the widgets but not their spacing: a factor of 2 gives 140 by 92 on the
                // same grid, so they overlap and cover more pixels. A missing or unreadable value
                // means 1.
                float f = float.TryParse(Environment.GetEnvironmentVariable("CAMPUS_UI_BENCH_SIZE"), out var ff) ? ff : 1f;
                var r = UIBuild.Rect(canvas.transform, "W" + i, new Vector2(70, 46) * f);
                r.Place(Vector2.Zero, new Vector2(70, 46) * f, pos, Vector2.Zero);
                var kind = i % 3;
                if (kind == 0) { var img = r.sceneObject.AddComponent<UIImage>(); img.color = new Color(0.2f, 0.4f, 0.8f, 0.5f); img.cornerRadius = 8; }
                else if (kind == 1) { var img = r.sceneObject.AddComponent<UIImage>(); img.spritePath = "Image/RoomIcon/" + i % 12; img.raycastTarget = false; }
                else { var t = r.sceneObject.AddComponent<UIText>(); t.text = (i * 37).ToString(); t.fontSize = 26; t.color = Color.White; }
            }
        }

        // The UI's drawing plus the submission of what it queued, the world's queue flushed first.
        sealed class Timing : IScreenLayer
        {
            public int Order => 100;
            public double lastMs, cpuMs;
            public void Draw(IDraw2D draw)
            {
                // Sends off what is already queued before the clock starts; otherwise that work
                // would be counted as the UI's.
                Raylib_cs.Rlgl.DrawRenderBatchActive();
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                UISystem.Current.Draw(draw);
                // Read before the second flush, while lastMs is read after it from the same start,
                // so lastMs includes this time: 1.2 and 2.0 would mean 0.8 for the final
                // submission. A batch that fills up during Draw is sent then and counts here. Both
                // are CPU times, so work the GPU does after the calls return is not in them.
                cpuMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                Raylib_cs.Rlgl.DrawRenderBatchActive();
                lastMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
        }

        readonly Timing _timing = new();

        protected override void Awake()
        {
            // Timing calls the UI's Draw itself, so the UI's own layer has to go, or the widgets
            // would be drawn twice a frame and once outside the measurement.
            RenderWorld.Current.RemoveLayer(UISystem.Current);
            RenderWorld.Current.AddLayer(_timing);
        }

        protected override void LateUpdate()
        {
            var ui = UISystem.Current;
            // Leaves the first frames, with their start-up costs, out of the totals and the frame
            // count.
            if (Time.frameCount < 30) return;
            // Adds whatever the latest Draw left behind; this method measures nothing itself.
            _ms += _timing.lastMs;
            _cpu += _timing.cpuMs;
            // Counts the frame before testing it, so the first line appears after 120 counted
            // frames and the divisor below is never zero.
            if (++_frames % 120 == 0)
                Log.Info($"UI bench: {ui.LastDrawnCount} widgets drawn, {_cpu / _frames:F3} ms per frame to draw the UI, " +
                         $"{_ms / _frames:F3} ms with the GL submission ({_frames} frames)");
        }
    }
}
