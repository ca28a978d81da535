/*
 * Builds the HUD pieces that follow the timetable, running events and the current task, and stores
 * them in the HUD controller it is given. BuildPanels runs while the HUD is being assembled: it
 * makes the timetable chips and the event panels, hands over EarnBar as a function that makes one
 * bar per call, and ends with BuildTaskButton. BuildClock is a separate step because its parent is
 * the finished bar of the top bar, so it runs after both the HUD and the top bar exist. Chips and
 * event panels get their final positions from HudStack, which lines up the shown ones in
 * LateUpdate.
 */
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;

// The main screen's clock and timetable icons, the left event panels and the earn bar template.
public static partial class MainScreen
{
    /// <summary>
    /// Caption ids of the event panels. Key turns them into text keys, so 90022 is looked up as
    /// "text_90022".
    /// </summary>
    public const int TxtGoodNews = 90022, TxtBadNews = 90023, TxtMoneyBuff = 90024, TxtSpeedBuff = 90025, TxtPropertyBuff = 90026;

    /// <summary>
    /// The name becomes the chip's object name under WorkIcon, and the order here is the order from
    /// left to right among the chips that are shown. Renaming an entry therefore breaks a lookup by
    /// that name.
    /// </summary>
    static readonly (string name, string icon)[] ScheduleIcons =
    [
        ("XiShu", "Image/property/0"), ("BaoDao", "Image/Icon/check"), ("ShuiJiao", "Image/Icon/house"), ("ChiFan", "Image/property/1"),
        ("ShangKe", "Image/Icon/book"), ("GouWu", "Image/Icon/gift"), ("KuaiDi", "Image/Icon/gift"), ("YiSheng", "Image/Icon/heart"),
        ("ZiYouHuoDong", "Image/Icon/person"), ("TiYuHuoDong", "Image/property/2"), ("TuShuGuan", "Image/property/4"),
    ];

    static void BuildPanels(UIMainUICtrl hud, Transform t)
    {
        // The row starts at x 1040, the same as the clock, and 124 down, which is 12 units below
        // the 112 high top bar.
        var work = UIBuild.Rect(t, "WorkIcon", new Vector2(600, 54));
        work.Place(new Vector2(0, 1), new Vector2(600, 54), new Vector2(1040, -124), new Vector2(0, 1));
        work.sceneObject.AddComponent<HudStack>().vertical = false;
        // Chips are 52 wide but step by 50, so neighbours overlap by 2 units and their 3 unit
        // borders run together. With all eleven shown the row takes 10 * 50 + 52 = 552 of the 600
        // units.
        work.sceneObject.GetComponent<HudStack>()!.step = 50f;
        work.sceneObject.GetComponent<HudStack>()!.fromLeft = true;
        foreach (var (name, icon) in ScheduleIcons)
        {
            var chip = UIBuild.Image(work.transform, name, Color.FromHex("#FFF6DC"), new Vector2(52, 52), 26f);
            // The chips only inform, so they are taken out of pointer hits.
            chip.raycastTarget = false;
            chip.borderWidth = 3f; chip.borderColor = Color.FromHex("#2E3A78");
            UIBuild.Icon(chip.transform, "Icon", icon, new Vector2(36, 36)).rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(36, 36), Vector2.Zero);
        }
        hud.WorkIcon = work.sceneObject;

        // The left event panels, right of the left buttons, each sliding in with its countdown.
        var events = UIBuild.Rect(t, "LeftEvents", new Vector2(340, 7 * 96));
        // Seven slots of 96 units each, matching the step given to the HudStack below. Adding a
        // panel means changing this 7 in both places and extending the list of looks.
        events.Place(new Vector2(0, 1), new Vector2(340, 7 * 96), new Vector2(200, -450), new Vector2(0, 1));
        // Order matters: entry i takes its object name from the LeftUIName value i and lands at
        // index i of hud.LeftGOs. Inserting or moving a row without the same change in the enum
        // puts a caption and colour on the wrong event. The last two captions are ready-made text
        // keys and so bypass Key.
        var looks = new (string caption, string icon, string colour)[]
        {
            (Key(TxtGoodNews), "Image/Icon/star", "#2FA35A"), (Key(TxtBadNews), "Image/Icon/shield", "#D9473F"),
            (Key(TxtMoneyBuff), "Image/Icon/coin", "#E0A100"), (Key(TxtSpeedBuff), "Image/Icon/clock", "#3F8FD8"),
            (Key(TxtPropertyBuff), "Image/Icon/heart", "#EE6A9A"), ("text_153", "Image/Icon/shield", "#4B5A78"),
            ("text_209", "Image/Icon/video", "#7C68D6"),
        };
        for (int i = 0; i < looks.Length; i++)
        {
            var (caption, icon, colour) = looks[i];
            // The holder is what HudStack positions, and it does so again in every LateUpdate.
            // Movement has to be applied to the child "Slide", because an offset set on the holder
            // would be overwritten.
            var holder = UIBuild.Rect(events.transform, ((UIMainUICtrl.LeftUIName)i).ToString(), new Vector2(320, 88));
            holder.Place(new Vector2(0, 1), new Vector2(320, 88), Vector2.Zero, new Vector2(0, 1));
            var slide = UIBuild.Image(holder.transform, "Slide", Color.FromHex(colour), new Vector2(320, 88), 24f);
            slide.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(320, 88), Vector2.Zero, new Vector2(0, 0.5f));
            slide.borderWidth = 3f; slide.borderColor = Color.White;
            // The button gets no click handler here; it sits on "Slide", not on the holder kept in
            // LeftGOs, so a handler has to be attached one level down.
            slide.sceneObject.AddComponent<UIButton>();
            UIBuild.Icon(slide.transform, "Icon", icon, new Vector2(56, 56)).rectTransform.Place(new Vector2(0, 0.5f), new Vector2(56, 56), new Vector2(12, 0), new Vector2(0, 0.5f));
            // The caption is looked up once, while the panel is built, so the text manager must
            // already be able to answer at that point. The countdown below starts empty and is
            // filled later.
            var label = UIBuild.Text(slide.transform, "Text", TextOfKey(caption), 28f, Color.White, new Vector2(230, 40), UITextAnchor.MiddleLeft);
            label.rectTransform.Place(new Vector2(0, 1), new Vector2(230, 40), new Vector2(80, -6), new Vector2(0, 1));
            label.outlineWidth = 2f;
            var time = UIBuild.Text(slide.transform, "TimeText", "", 30f, Color.FromHex("#FFF3B0"), new Vector2(230, 40), UITextAnchor.MiddleLeft);
            time.rectTransform.Place(new Vector2(0, 0), new Vector2(230, 40), new Vector2(80, 6), new Vector2(0, 0));
            time.outlineWidth = 2f;
            hud.LeftGOs.Add(holder.sceneObject);
        }
        events.sceneObject.AddComponent<HudStack>().vertical = true;
        // Panels are 88 high, so a step of 96 leaves 8 units between two shown ones.
        events.sceneObject.GetComponent<HudStack>()!.step = 96f;
        events.sceneObject.GetComponent<HudStack>()!.fromLeft = true;

        // A method, not a finished object: each call builds a fresh bar under the group passed in.
        hud.EarnPrefab = EarnBar;
        BuildTaskButton(hud, t);
    }

    /// <summary>The task card right of the left buttons, above the counts: title and state on top, the task or its reward below.</summary>
    static void BuildTaskButton(UIMainUICtrl hud, Transform t)
    {
        var card = UIBuild.Image(t, "LeftTaskButton", Color.FromHex("#1B2242"), new Vector2(480, 112), 26f);
        card.rectTransform.Place(new Vector2(0, 0), new Vector2(480, 112), new Vector2(192, 150), new Vector2(0, 0));
        card.borderWidth = 3f; card.borderColor = Color.FromHex("#4CAF6A");
        // No handler is added here; the button reaches the controller as hud.leftTaskButton.
        var button = card.sceneObject.AddComponent<UIButton>();
        var disc = UIBuild.Image(card.transform, "IconBg", Color.FromHex("#DDF2E2"), new Vector2(80, 80), 40f);
        disc.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(80, 80), new Vector2(14, 0), new Vector2(0, 0.5f));
        disc.raycastTarget = false;
        UIBuild.Icon(disc.transform, "Icon", "Image/Icon/check", new Vector2(56, 56)).rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(56, 56), Vector2.Zero);

        // The same vector serves as anchor and pivot, so an offset runs from a corner of the card
        // to the same corner of the text box. State uses (1, 1) with (-16, -8): its top right
        // corner sits 16 units in from the card's right edge and 8 below its top.
        UIText Label(Transform parent, string name, float size, UITextAnchor anchor, Vector2 box, Vector2 pivotAnchor, Vector2 offset)
        {
            var l = UIBuild.Text(parent, name, "", size, Color.White, box, anchor);
            l.rectTransform.Place(pivotAnchor, box, offset, pivotAnchor);
            l.outlineWidth = 2f;
            l.raycastTarget = false;
            return l;
        }
        var title = Label(card.transform, "Title", 30f, UITextAnchor.MiddleLeft, new Vector2(200, 44), new Vector2(0, 1), new Vector2(108, -8));
        title.color = Color.FromHex("#FFE27A");
        var state = Label(card.transform, "State", 30f, UITextAnchor.MiddleRight, new Vector2(170, 44), new Vector2(1, 1), new Vector2(-16, -8));
        // The text begins at 108, which is 14 units after the disc (14 + 80 = 94), and ends at 108
        // + 356 = 464, 16 short of the card's right edge.
        var des = Label(card.transform, "Des", 26f, UITextAnchor.MiddleLeft, new Vector2(356, 44), new Vector2(0, 0), new Vector2(108, 10));
        // Covers nearly the same area as "Des", so only one of the two can be readable at a time.
        // The coin and diamond below share one spot for the same reason: the reward is one or the
        // other.
        var award = UIBuild.Rect(card.transform, "Award", new Vector2(356, 48));
        award.Place(new Vector2(0, 0), new Vector2(356, 48), new Vector2(108, 8), new Vector2(0, 0));
        UIBuild.Icon(award.transform, "Money", "Image/Icon/coin", new Vector2(44, 44)).rectTransform.Place(new Vector2(0, 0.5f), new Vector2(44, 44), Vector2.Zero, new Vector2(0, 0.5f));
        UIBuild.Icon(award.transform, "Diamond", "Image/Icon/diamond", new Vector2(44, 44)).rectTransform.Place(new Vector2(0, 0.5f), new Vector2(44, 44), Vector2.Zero, new Vector2(0, 0.5f));
        var amount = Label(award.transform, "Amount", 32f, UITextAnchor.MiddleLeft, new Vector2(300, 48), new Vector2(0, 0.5f), new Vector2(54, 0));
        hud.leftTaskButton = button;
        // Readers of this list go by index: 0 title, 1 description, 2 state, 3 amount. This
        // differs from the order in which the texts are created above, so keep it when adding a
        // label.
        hud.taskUITexts.AddRange([title, des, state, amount]);
        // The card starts hidden, since its texts are still empty.
        card.sceneObject.SetActive(false);
    }

    /// <summary>The clock sits in the top bar, right of the counters; what is open now shows beneath the bar.</summary>
    public static void BuildClock(UIMainUICtrl hud, Transform bar)
    {
        var clock = UIBuild.Image(bar, "Clock", new Color(0.08f, 0.1f, 0.2f, 0.92f), new Vector2(230, 76), 38f);
        // The Diamond counter ends at 726 + 300 = 1026, so 1040 leaves a gap of 14 units. Widening
        // a counter in BuildTopBar means moving the clock and the timetable row along with it.
        clock.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(230, 76), new Vector2(1040, 0), new Vector2(0, 0.5f));
        clock.raycastTarget = false;
        var clockIcon = UIBuild.Icon(clock.transform, "Icon", "Image/Icon/clock", new Vector2(52, 52));
        clockIcon.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(52, 52), new Vector2(14, 0), new Vector2(0, 0.5f));
        // The clock hangs under the top bar, yet its text belongs to the HUD controller, which is
        // why both are needed here.
        hud.TimeText = UIBuild.Text(clock.transform, "TimeText", "", 46f, Color.White, new Vector2(150, 70), UITextAnchor.MiddleLeft);
        hud.TimeText.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(150, 70), new Vector2(76, 0), new Vector2(0, 0.5f));
        hud.TimeText.outlineWidth = 2f;
    }

    /// <summary>
    /// Takes a complete key, unlike TextOf, which takes a numeric id and builds the key itself. The
    /// event panels need this form because some of their captions have no id constant.
    /// </summary>
    static string TextOfKey(string key) => Core.Data.TextManager.instance.GetString(key);

    /// <summary>One earn or cost bar: a coloured strip with the amount and what it was for.</summary>
    static SceneObject EarnBar(Transform group)
    {
        // The earn colour is only the starting look; a cost bar has to be recoloured after it is
        // built.
        var bar = UIBuild.Image(group, "EarnBar", UIMainUICtrl.EarnBg_Earn, new Vector2(400, 40), 20f);
        // Anchor and pivot are both the top left corner, and no position is set, so stacking
        // several bars is left to the caller. Hanging from the top edge also lets the bars work in
        // EarnGroup, whose height is 0.
        bar.rectTransform.anchorMin = bar.rectTransform.anchorMax = new Vector2(0, 1);
        bar.rectTransform.pivot = new Vector2(0, 1);
        bar.rectTransform.sizeDelta = new Vector2(400, 40);
        bar.raycastTarget = false;
        var icon = UIBuild.Icon(bar.transform, "Icon", "Image/Icon/coin", new Vector2(34, 34));
        icon.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(34, 34), new Vector2(6, 0), new Vector2(0, 0.5f));
        var des = UIBuild.Text(bar.transform, "des", "", 26f, Color.White, new Vector2(170, 40), UITextAnchor.MiddleLeft);
        des.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(170, 40), new Vector2(46, 0), new Vector2(0, 0.5f));
        des.outlineWidth = 1.5f;
        var num = UIBuild.Text(bar.transform, "earnnum", "", 30f, Color.White, new Vector2(180, 40), UITextAnchor.MiddleRight);
        num.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(180, 40), new Vector2(-12, 0), new Vector2(1, 0.5f));
        num.outlineWidth = 2f;
        // Only the bar's object is returned, so the texts have to be reached through its children
        // "des" and "earnnum".
        return bar.sceneObject;
    }
}
