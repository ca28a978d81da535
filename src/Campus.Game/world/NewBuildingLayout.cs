/*
 * Builds the construction popup's widgets in code: one panel with three pages laid over each
 * other, for a new building, a job in progress and an upgrade. Create makes the popup with its
 * NewBuilding component, calls Page once per kind, then hands the finished pages to Setup. Page
 * lays out the shared picture, text and time line and then branches: the job page returns early
 * with a progress bar and two buttons, while the other two get a row of builder buttons from
 * WorkerButton and a build button. Later changes to the widgets are left to the components
 * attached here.
 */
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;
using static WorldPopupKit;

/// <summary>The construction popup's widget tree: the popup "NewBuilding" with its three pages.</summary>
public static class NewBuildingLayout
{
    /// <summary>
    /// The pages use fixed offsets chosen for this size, so a change here means checking them
    /// again. The height of 820, for example, leaves the Content block 820 - 250 - 130 = 440.
    /// </summary>
    public static readonly Vector2 PanelSize = new(1240, 820);

    /// <summary>Template of the popup (the view manager makes it under the popup layer).</summary>
    public static SceneObject Create(Transform parent)
    {
        var (popup, panel) = Panel(parent, NewBuilding.PopupName, PanelSize);
        var nb = popup.sceneObject.AddComponent<NewBuilding>();
        var newPage = Page(panel, "newbuild", nb, PageKind.New);
        var jobPage = Page(panel, "building", nb, PageKind.Job);
        var upPage = Page(panel, "builded", nb, PageKind.Upgrade);
        // Setup needs all three pages, so it runs after the last one is built; each page already
        // points back to nb by then.
        nb.Setup(newPage, jobPage, upPage);
        return popup.sceneObject;
    }

    /// <summary>
    /// Selects what Page adds below the shared top part. New and Upgrade differ only in the level
    /// labels; Job swaps the builder row and build button for progress controls.
    /// </summary>
    enum PageKind { New, Job, Upgrade }

    static NewBuildItem Page(Transform panel, string name, NewBuilding nb, PageKind kind)
    {
        var root = UIBuild.Stretch(panel, name);
        var t = root.transform;
        TitleBand(t, PanelSize);
        Close(t, nb.Hide);

        var content = UIBuild.Rect(t, "Content");
        // The insets run left, bottom, right, top. The 250 at the bottom clears the Bottom block,
        // which reaches up to 30 + 200 = 230.
        content.Stretch(40, 250, 40, 130);
        var imgBox = UIBuild.Image(content.transform, "Image", Soft, new Vector2(300, 300), 24f);
        imgBox.Rect().Place(new Vector2(0, 1), new Vector2(300, 300));
        var pic = UIBuild.Image(imgBox.transform, "ContentImage", Color.FromHex("#C9D3EE"), null, 20f);
        pic.rectTransform.Stretch(16, 16, 16, 16);
        pic.preserveAspect = true;
        // With the pivot at the top left, the offset (330, 0) names the text's own corner: 300 for
        // the picture plus a gap of 30.
        Label(content.transform, "Text", "", 34f, new Vector2(800, 130), new Vector2(0, 1), new Vector2(330, 0), UITextAnchor.UpperLeft)
            .rectTransform.pivot = new Vector2(0, 1);

        var group = UIBuild.Rect(content.transform, "propertyGroup", new Vector2(800, 170));
        // Starts 145 down because the text above is 130 high, which leaves a gap of 15.
        group.Place(new Vector2(0, 1), new Vector2(800, 170), new Vector2(330, -145), new Vector2(0, 1));
        var timeDes = UIBuild.Stretch(group.transform, "timeDes");
        var icon = UIBuild.Image(timeDes.transform, "icon", Soft, new Vector2(420, 64), 18f);
        icon.Rect().Place(new Vector2(0, 1), new Vector2(420, 64), default, new Vector2(0, 1));
        var clock = UIBuild.Icon(icon.transform, "Clock", "Image/Icon/clock", new Vector2(40, 40));
        clock.Rect().Place(new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(14, 0));
        var time = Label(icon.transform, "Text", "", 34f, new Vector2(340, 60), new Vector2(0, 0.5f), new Vector2(66, 0));
        // A child of the time text, so hiding the time line hides the badge too. It sits outside
        // its parent: the offset of 240 less its width of 220 leaves a gap of 20 to the right of
        // the text.
        var badge = UIBuild.Image(time.transform, "Image (1)", Color.FromHex("#2EAD5B"), new Vector2(220, 52), 18f);
        badge.Rect().Place(new Vector2(1, 0.5f), new Vector2(220, 52), new Vector2(240, 0));
        UIBuild.Text(badge.transform, "Text (1)", "", 30f, Color.White).rectTransform.Stretch();
        badge.sceneObject.SetActive(false);
        var chips = UIBuild.Rect(timeDes.transform, "Content", new Vector2(800, 70));
        chips.Place(new Vector2(0, 1), new Vector2(800, 70), new Vector2(0, -84), new Vector2(0, 1));
        var chipLayout = chips.sceneObject.AddComponent<UILayoutGroup>();
        chipLayout.kind = UILayoutKind.Horizontal;
        chipLayout.controlChildCrossSize = false;
        chipLayout.fitContent = false;

        // The component must exist before the buttons further down, because their click handlers
        // are bound to this instance.
        var page = root.sceneObject.AddComponent<NewBuildItem>();
        page.m_tran = t;
        page.m_NewBuilding = nb;

        // The job page is completed inside this block and returns from it, so anything added after
        // the block reaches only the New and Upgrade pages.
        if (kind == PageKind.Job)
        {
            // No time line on this page: the property chips take its place.
            icon.sceneObject.SetActive(false);
            // At their usual offset the chips would end at 145 + 84 + 70 = 299 and run into the
            // slider, which starts at 250. Moved to the top of the group they end at 145 + 70 =
            // 215.
            chips.anchoredPosition = Vector2.Zero;
            var slider = UIBuild.Image(content.transform, "slider", Color.FromHex("#DDE3F0"), new Vector2(780, 44), 22f);
            slider.Rect().Place(new Vector2(0, 1), new Vector2(780, 44), new Vector2(330, -250), new Vector2(0, 1));
            var fill = UIBuild.Image(slider.transform, "vaule", Color.FromHex("#4CD964"), null, 22f);
            fill.rectTransform.Stretch();
            // Progress is shown through fillAmount rather than by resizing the image; 0 is an
            // empty bar.
            fill.fillMethod = UIFillMethod.Horizontal;
            fill.fillAmount = 0;
            var timer = UIBuild.Rect(content.transform, "timer", new Vector2(400, 60));
            timer.Place(new Vector2(0, 1), new Vector2(400, 60), new Vector2(330, -305), new Vector2(0, 1));
            var tIcon = UIBuild.Rect(timer.transform, "icon");
            tIcon.Stretch();
            Label(tIcon.transform, "cd", "", 40f, new Vector2(400, 60), new Vector2(0, 0.5f), Vector2.Zero);

            var ad = UIBuild.Button(t, "adBtn", "", Color.FromHex("#F28C28"), new Vector2(460, 110), page.OnCutTimeClick);
            ad.Rect().Place(new Vector2(0, 0), new Vector2(460, 110), new Vector2(80, 70));
            var free = UIBuild.Text(ad.transform, "freeText", "", 28f, Ink, new Vector2(460, 40));
            // Anchored to the button's top edge with its pivot at the bottom, so the text floats
            // 44 above the button instead of covering it.
            free.Rect().Place(new Vector2(0.5f, 1), new Vector2(460, 40), new Vector2(0, 44), new Vector2(0.5f, 0));
            free.sceneObject.SetActive(false);

            var dia = UIBuild.Button(t, "diamondBtn", T("text_90902"), Color.FromHex("#3A7BD5"), new Vector2(460, 110), page.OnFinishClick);
            dia.Rect().Place(new Vector2(1, 0), new Vector2(460, 110), new Vector2(-80, 70));
            // Relies on UIBuild.Button naming its label child "Text"; without that child this line
            // would throw.
            var label = dia.transform.Find("Text")!.sceneObject.GetComponent<UIText>()!;
            // The right inset of 180 keeps the label off the gem and price. The gem's left edge
            // lies 130 + 48 = 178 from the button's right edge.
            label.rectTransform.Stretch(20, 4, 180, 4);
            var gem = UIBuild.Icon(dia.transform, "Image (1)", "Image/Icon/diamond", new Vector2(48, 48));
            gem.Rect().Place(new Vector2(1, 0.5f), new Vector2(48, 48), new Vector2(-130, 0));
            var cost = UIBuild.Text(gem.transform, "Text (1)", "", 38f, Color.White, new Vector2(120, 60), UITextAnchor.MiddleLeft);
            // The price hangs off the gem's right edge, so both move together. Its gap of 10 and
            // width of 120 use up exactly the 130 left beside the gem.
            cost.Rect().Place(new Vector2(1, 0.5f), new Vector2(120, 60), new Vector2(10, 0), new Vector2(0, 0.5f));
            return page;
        }

        if (kind == PageKind.Upgrade)
        {
            Label(t, "curLv", "", 36f, new Vector2(160, 50), new Vector2(0, 0), new Vector2(140, 210), UITextAnchor.MiddleCenter);
            Label(t, "toLv", "", 36f, new Vector2(160, 50), new Vector2(0, 0), new Vector2(300, 210), UITextAnchor.MiddleCenter, Color.FromHex("#2EAD5B"));
            Label(t, "Text_2", "", 28f, new Vector2(160, 40), new Vector2(1, 0), new Vector2(-190, 180), UITextAnchor.MiddleCenter);
        }

        // The height of 200 is the title's 36 plus the row's 164, so a change to either needs a
        // matching change here.
        var bottom = UIBuild.Rect(t, "Bottom", new Vector2(860, 200));
        bottom.Place(new Vector2(0, 0), new Vector2(860, 200), new Vector2(40, 30));
        Label(bottom.transform, "Title", T("text_90905"), 28f, new Vector2(400, 36), new Vector2(0, 1), new Vector2(8, 0), UITextAnchor.MiddleLeft)
            .rectTransform.pivot = new Vector2(0, 1);
        var row = UIBuild.Rect(bottom.transform, "Content", new Vector2(860, 164));
        row.Place(new Vector2(0, 0), new Vector2(860, 164), Vector2.Zero);
        var rowLayout = row.sceneObject.AddComponent<UILayoutGroup>();
        rowLayout.kind = UILayoutKind.Horizontal;
        rowLayout.controlChildCrossSize = false;
        rowLayout.fitContent = false;
        // Five builders take 5 * 150 + 4 * 14 = 806 of the row's 860; a sixth would need 970.
        rowLayout.spacing = new Vector2(14, 0);
        // The list is read once, while the page is built, so a builder added to it later gets no
        // button on an existing page.
        foreach (var cfg in GameConfigManager.instance.BuilderConfigList) WorkerButton(row.transform, cfg.id, page);

        // The names of this button and its coin come from constants on NewBuildItem, which keeps
        // the tree and that class in agreement; rename them there, not here.
        var build = UIBuild.Button(t, NewBuildItem.BuildBtnPath, "", UIBuild.ButtonGreen, new Vector2(300, 120), page.OnBuildClick);
        build.Rect().Place(new Vector2(1, 0), new Vector2(300, 120), new Vector2(-50, 60));
        // The price reads with its coin; the label moves over to make room for it.
        var coin = UIBuild.Icon(build.transform, NewBuildItem.PriceCoinName, "Image/Icon/coin", new Vector2(56, 56));
        coin.Rect().Place(new Vector2(0, 0.5f), new Vector2(56, 56), new Vector2(40, 0));
        // The coin ends at 40 + 56 = 96, so a left inset of 100 leaves 4 between it and the label.
        build.transform.Find("Text")!.sceneObject.GetComponent<UIText>()!.rectTransform.Stretch(100, 4, 24, 4);
        return page;
    }

    /// <summary>
    /// Head colours, picked by builder id and reused in turn when there are more ids than colours.
    /// </summary>
    static readonly string[] Heads = { "#F28C28", "#3A7BD5", "#2EAD5B", "#8E44AD", "#D64545" };

    /// <summary>A builder button "WorkerBtn_{id}" with the state children the button shows one of.</summary>
    static void WorkerButton(Transform row, int id, NewBuildItem page)
    {
        // The invariant culture keeps the id's form in the name the same under any system locale.
        var root = UIBuild.Image(row, "WorkerBtn_" + id.ToString(System.Globalization.CultureInfo.InvariantCulture), Soft, new Vector2(150, 164), 20f);
        // Ids count from 1: id 1 takes colour 0, id 5 colour 4, and id 6 wraps to 0. Adding the
        // length before the remainder keeps id 0 in range, as (0 - 1 + 5) % 5 = 4.
        var head = UIBuild.Image(root.transform, "head", Color.FromHex(Heads[(id - 1 + Heads.Length) % Heads.Length]), new Vector2(70, 70), 35f);
        head.Rect().Place(new Vector2(0.5f, 1), new Vector2(70, 70), new Vector2(0, -10));
        // The decorations opt out of hit testing so that taps land on the button's own image.
        head.raycastTarget = false;
        var hat = UIBuild.Image(head.transform, "hat", Color.FromHex("#FFD23F"), new Vector2(76, 30), 14f);
        hat.Rect().Place(new Vector2(0.5f, 1), new Vector2(76, 30), new Vector2(0, 8));
        hat.raycastTarget = false;
        // An id without a config still gets a button, with an empty key passed to T for its name.
        var cfg = BuilderManager.GetConfig(id);
        var name = UIBuild.Text(root.transform, "Name", T(cfg?.name ?? ""), 24f, Ink, new Vector2(146, 34));
        name.Rect().Place(new Vector2(0.5f, 0), new Vector2(146, 34), new Vector2(0, 40));
        var tc = UIBuild.Text(root.transform, "TimeCount", "", 22f, Color.FromHex("#F28C28"), new Vector2(146, 30));
        tc.Rect().Place(new Vector2(0.5f, 0), new Vector2(146, 30), new Vector2(0, 8));
        tc.sceneObject.SetActive(false);

        // Has no graphic of its own. It and select are left active when built, whereas the three
        // overlays start hidden.
        var unlock = UIBuild.Rect(root.transform, "unlock");
        unlock.Stretch();
        var select = UIBuild.Image(root.transform, "select", new Color(0.18f, 0.68f, 0.36f, 0.35f), null, 20f);
        select.rectTransform.Stretch();
        select.borderWidth = 5f; select.borderColor = Color.FromHex("#2EAD5B");
        select.raycastTarget = false;
        var check = UIBuild.Text(select.transform, "Check", "✓", 56f, Color.White, new Vector2(60, 60));
        check.Rect().Place(new Vector2(1, 1), new Vector2(60, 60), new Vector2(-4, -4));
        Overlay(root.transform, "workering", T("text_90901"), new Color(0.1f, 0.1f, 0.2f, 0.85f));
        Overlay(root.transform, "lock", T("text_90903"), new Color(0.1f, 0.1f, 0.2f, 0.88f));
        Overlay(root.transform, "Ad", T("text_90904"), new Color(0.9f, 0.47f, 0.1f, 0.95f));

        var btn = root.sceneObject.AddComponent<UIButton>();
        // The item gets its id, page and countdown text before OnTap is hooked up, so a tap cannot
        // meet a half-filled item.
        var item = root.sceneObject.AddComponent<WorkerBtnItem>();
        item.id = id;
        item.mBuildItem = page;
        item.TimeCount = tc;
        btn.onClick.AddListener(item.OnTap);
    }

    static void Overlay(Transform parent, string name, string text, Color color)
    {
        // Over the picture only: the builder's name under it stays readable, not mixed with the state's text.
        var o = UIBuild.Image(parent, name, color, null, 20f);
        // The bottom inset of 74 is where the name ends: it starts at 40 and is 34 high. Moving
        // the name means changing this too.
        o.rectTransform.Stretch(0, 74, 0, 0);
        o.raycastTarget = false;
        var t = UIBuild.Text(o.transform, "Text", text, 28f, Color.White);
        t.rectTransform.Stretch();
        t.outlineWidth = 2f;
        o.sceneObject.SetActive(false);
    }
}
