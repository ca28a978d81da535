/*
 * Lays out the trial mode's popups and turns their buttons into calls on ExperienceDataMgr, which
 * owns the state and decides whether a call still counts. Register ties the popup ids to the
 * Create methods; a Create builds the widgets, stores them in a component on the popup's own scene
 * object and, where the popup has a Setup, calls it last to write the texts and hook the show
 * event. Data that changes between trials is read when the popup starts to show, not when it is
 * built. Rewarded ads are started by WatchAd and answered later through WatchSuccess or
 * WatchFailed.
 */
using System.Collections;
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;
using Objects;
using static WorldPopupKit;

/// <summary>The four trial popups' layouts: the offer, the time-out, the settlement and the skip.</summary>
public static class TrialPopups
{
    public static readonly Color Teal = Color.FromHex("#17A398"), Orange = Color.FromHex("#F28C28");

    /// <summary>Need text keys and icons in the order Clean, Satiety, Mood, Health, Study.</summary>
    public static readonly string[] NeedKeys = ["text_14", "text_15", "text_16", "text_17", "text_18"];
    /// <summary>
    /// The need index is also the picture's file name, so need 2 (Mood) gives "Image/property/2";
    /// the invariant culture keeps the digits the same under any system language.
    /// </summary>
    public static string NeedIcon(int need) => "Image/property/" + need.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Passes the Create methods themselves, so a popup is built by the view manager from its id
    /// and nothing is laid out here.
    /// </summary>
    public static void Register(UIViewManager vm)
    {
        vm.RegisterPopup(UIConst.Popup_TiYan, TiYanWnd.Create);
        vm.RegisterPopup(UIConst.Popup_TiYanChaoshi, TiYanChaoshi.Create);
        vm.RegisterPopup(UIConst.Popup_TiYanJieSuan, TiYanJieSuan.Create);
        vm.RegisterPopup(UIConst.Popup_TiYanTiaoGuo, TiYanTiaoGuo.Create);
    }

    /// <summary>
    /// Makes an orange button with an "AD" badge in its top left corner. The caption starts empty
    /// and is written later through ButtonText.
    /// </summary>
    internal static UIButton AdButton(Transform panel, string name, Action onClick, Vector2 size)
    {
        var b = UIBuild.Button(panel, name, "", Orange, size, onClick);
        var mark = UIBuild.Image(b.transform, "Image", Color.White, new Vector2(56, 34), 10f);
        mark.Rect().Place(new Vector2(0, 1), new Vector2(56, 34), new Vector2(10, -10));
        // The badge lies over the button, so it must not take the pointer, or a tap on that corner
        // would miss the button.
        mark.raycastTarget = false;
        UIBuild.Text(mark.transform, "Text", "AD", 24f, Orange).Rect().Stretch();
        return b;
    }

    /// <summary>
    /// Relies on the button having a child named "Text" that holds a UIText; without one the
    /// null-forgiving operators let this throw.
    /// </summary>
    internal static UIText ButtonText(UIButton b) => b.transform.Find("Text")!.sceneObject.GetComponent<UIText>()!;

    /// <summary>The free-ad line: shown with the pass's count while it has free ads left.</summary>
    internal static void RefreshFreeAd(UIText? line)
    {
        // The count is read afresh on each call, so the callers run this on show and again after
        // an ad, when the number may have changed. At zero the line is hidden and its old text is
        // left alone.
        if (line == null) return;
        int free = TeQuanManager.instance.mData.freeAdTime;
        line.sceneObject.SetActive(free > 0);
        if (free > 0) line.text = T("text_3608") + NumberText.Int(free);
    }

    /// <summary>
    /// Starts inactive, so the empty line stays out of sight until RefreshFreeAd finds free ads
    /// left.
    /// </summary>
    internal static UIText FreeAdLine(Transform panel, Vector2 offset)
    {
        var t = Label(panel, "freeAdTime", "", 26f, new Vector2(320, 36), new Vector2(0.5f, 0), offset, UITextAnchor.MiddleCenter, Grey);
        t.sceneObject.SetActive(false);
        return t;
    }

    /// <summary>A trial popup's panel with its teal title band; one that waits for a choice ignores the back key.</summary>
    internal static (UIPopup popup, Transform panel, UIText title) Frame(Transform parent, string name, Vector2 size, bool waitsForChoice)
    {
        var (popup, panel) = Panel(parent, name, size);
        // The offer, the time-out and the settlement pass true here, since closing them unanswered
        // would leave the trial's state waiting; only the skip popup passes false.
        popup.closeOnBack = !waitsForChoice;
        var band = UIBuild.Image(panel, "PageTitleBg", Teal, new Vector2(size.X, 110), 36f);
        band.Rect().Place(new Vector2(0.5f, 1f), new Vector2(size.X, 110));
        var title = UIBuild.Text(band.transform, "Text", "", 50f, Color.White);
        title.Rect().Stretch();
        return (popup, panel, title);
    }

    /// <summary>
    /// Works only for a component on the same scene object as the UIPopup, which is where the
    /// Create methods add theirs.
    /// </summary>
    internal static UIPopup PopupOf(Component c) => c.GetComponent<UIPopup>()!;
}

/// <summary>The trial offer: one of up to three rooms, all of them for a rewarded ad, or none today.</summary>
public sealed class TiYanWnd : Component, IRewardAdCallBack
{
    public sealed class TiYanPro { public UIImage? icon; public UIText? name, value; }
    /// <summary>
    /// One room card: root is the whole card, switched off when fewer rooms are offered, and pros
    /// holds its four value lines from top to bottom.
    /// </summary>
    public sealed class TiYanComponent { public UIImage? icon; public UIText? name; public readonly List<TiYanPro> pros = new(); public SceneObject? root; }

    public UIText? title, desc, cancelText, rewardText, freeAdTime;
    public UIButton? button1, button2, button3, closeBtn, adbBtn;
    public readonly List<UIText> enterButton = new();
    public readonly List<TiYanComponent> proItem = new();

    /// <summary>
    /// Must run after Create has filled the widget fields, because a field that is still null is
    /// skipped without notice. The fixed captions are written once here, while the room cards wait
    /// for OnShow.
    /// </summary>
    public void Setup()
    {
        PopupOf().onShowStarted.AddListener(OnShow);
        if (title != null) title.text = T("text_180");
        foreach (var t in enterButton) t.text = T("text_205");
        if (cancelText != null) cancelText.text = T("text_208");
        if (rewardText != null) rewardText.text = T("text_207");
    }

    UIPopup PopupOf() => TrialPopups.PopupOf(this);

    /// <summary>
    /// The index is the card's position, which matches the order of RoomProperty and of the offered
    /// rooms. StartTiYan does nothing unless the offer is still open, and the popup closes either
    /// way.
    /// </summary>
    public void Choose(int index)
    {
        ExperienceDataMgr.instance.StartTiYan(index);
        PopupOf().Hide(false);
    }

    /// <summary>
    /// Moves an open offer to Success, so CheckState makes no new offer until the night hours have
    /// set the state back to None.
    /// </summary>
    public void Decline()
    {
        ExperienceDataMgr.instance.Decline();
        PopupOf().Hide(false);
    }

    /// <summary>
    /// Only asks for the ad; the trial starts in WatchSuccess, so the popup stays open meanwhile.
    /// </summary>
    public void WatchAd()
    {
        AdManager.GetInstance().ShowRewardAd(AdType.TiYanAll, this, false);
        AdReport.Send(Config.Event.star_game_button_click, "道具_XXXX", "道具_体验所有");
    }

    /// <summary>
    /// Refills the cards from the current offer each time the popup starts to show. The manager
    /// fills RoomProperty in CheckRoom before it broadcasts the offer, so the list is ready by
    /// then.
    /// </summary>
    public void OnShow()
    {
        var mgr = ExperienceDataMgr.instance;
        var pros = mgr.RoomProperty;
        for (int b = 0; b < proItem.Count; b++)
        {
            var row = proItem[b];
            row.root?.SetActive(b < pros.Count);
            // A card without an offered room is already hidden, and reading pros[b] for it would
            // run past the end of the list.
            if (b >= pros.Count) continue;
            var p = pros[b];
            var cfg = GameConfigManager.instance.GetRoomConfig((RoomID)p.id);
            if (cfg != null && row.name != null) row.name.text = T(cfg.name);
            if (row.icon != null) TrySprite(row.icon, "Image/RoomIcon/" + p.id);
            int filled = 0;
            // Hides all lines of the card first, so a room with fewer gains than the one shown
            // before leaves no old lines behind.
            foreach (var slot in row.pros) slot.icon?.sceneObject.transform.parent?.sceneObject.SetActive(false);
            // Stops at three needs so that the card's fourth line is free for the money. Gains of
            // 5, 0, 8, 3, 2 show Clean, Mood and Health and put the coin in slot 3; Study has no
            // line. With a single gain the coin moves up to slot 1.
            for (int need = 0; need < 5 && filled < 3; need++)
            {
                if (p.pro[need] <= 0) continue;
                Fill(row.pros[filled++], TrialPopups.NeedIcon(need), T(TrialPopups.NeedKeys[need]), "+" + NumberText.Int(p.pro[need]));
            }
            Fill(row.pros[filled], "Image/Icon/coin", T("text_206"), "+" + NumberText.Int(p.price));
        }
        var buttons = new[] { button1, button2, button3 };
        // The buttons follow the number of offered rooms like their cards do, so an index without
        // a room can't be chosen.
        for (int i = 0; i < buttons.Length; i++) buttons[i]?.sceneObject.SetActive(i < pros.Count);
        TrialPopups.RefreshFreeAd(freeAdTime);
    }

    /// <summary>
    /// The icon's parent is the line's own rect, so switching that on brings back icon, name and
    /// value together after OnShow hid them.
    /// </summary>
    static void Fill(TiYanPro slot, string icon, string name, string value)
    {
        slot.icon?.sceneObject.transform.parent?.sceneObject.SetActive(true);
        if (slot.icon != null) TrySprite(slot.icon, icon);
        if (slot.name != null) slot.name.text = name;
        if (slot.value != null) slot.value.text = value;
    }

    public void WatchSuccess()
    {
        // Any index outside the list means all offered rooms, so -1 selects the lot. If the offer
        // was closed while the ad played, the state is no longer Wait and nothing starts.
        ExperienceDataMgr.instance.StartTiYan(-1);
        PopupOf().Hide(false);
        AdReport.Send(Config.Event.star_game_show_end, "道具_XXXX", "道具_体验所有", "成功");
        TrialPopups.RefreshFreeAd(freeAdTime);
    }

    /// <summary>
    /// Leaves popup and offer as they are, so a single room, another ad or declining can still be
    /// chosen.
    /// </summary>
    public void WatchFailed() => AdReport.Send(Config.Event.star_game_show_end, "道具_XXXX", "道具_体验所有", "失败");

    static readonly Vector2 PanelSize = new(1240, 780);

    public static SceneObject Create(Transform parent)
    {
        var (popup, panel, title) = TrialPopups.Frame(parent, UIConst.Popup_TiYan, PanelSize, true);
        var w = popup.sceneObject.AddComponent<TiYanWnd>();
        w.title = title;
        var cards = new List<UIButton?>();
        for (int b = 0; b < 3; b++)
        {
            // Gives -395, 0 and 395. With cards 370 wide that leaves gaps of 25 and a total width
            // of 1160 in the 1240 panel.
            float x = (b - 1) * 395f;
            var card = UIBuild.Image(panel, "Room" + b, Soft, new Vector2(370, 500), 24f);
            card.Rect().Place(new Vector2(0.5f, 1f), new Vector2(370, 500), new Vector2(x, -135));
            var comp = new TiYanComponent { root = card.sceneObject };
            comp.icon = UIBuild.Image(card.transform, "icon", TrialPopups.Teal, new Vector2(330, 90), 18f);
            comp.icon.Rect().Place(new Vector2(0.5f, 1f), new Vector2(330, 90), new Vector2(0, -15));
            comp.name = UIBuild.Text(comp.icon.transform, "name", "", 36f, Color.White);
            comp.name.Rect().Stretch(8, 0, 8, 0);
            for (int s = 0; s < 4; s++)
            {
                var slot = UIBuild.Rect(card.transform, "pro" + s, new Vector2(330, 56));
                slot.Place(new Vector2(0.5f, 1f), new Vector2(330, 56), new Vector2(0, -125 - s * 62));
                var pro = new TiYanPro
                {
                    icon = UIBuild.Icon(slot.transform, "icon", TrialPopups.NeedIcon(0), new Vector2(46, 46)),
                    name = Label(slot.transform, "name", "", 27f, new Vector2(140, 50), new Vector2(0, 0.5f), new Vector2(90, 0), UITextAnchor.MiddleLeft, Ink),
                    value = Label(slot.transform, "value", "", 30f, new Vector2(90, 50), new Vector2(1, 0.5f), new Vector2(-10, 0), UITextAnchor.MiddleRight, Color.FromHex("#2E9B4F")),
                };
                pro.icon.Rect().Place(new Vector2(0, 0.5f), new Vector2(46, 46), new Vector2(30, 0));
                comp.pros.Add(pro);
            }
            // The click handler outlives the loop, where b ends at 3, so it needs a copy of its
            // own.
            int index = b;
            var go = UIBuild.Button(card.transform, "button" + (b + 1), "", UIBuild.ButtonGreen, new Vector2(300, 90), () => w.Choose(index));
            go.Rect().Place(new Vector2(0.5f, 0f), new Vector2(300, 90), new Vector2(0, 25));
            w.enterButton.Add(TrialPopups.ButtonText(go));
            cards.Add(go);
            w.proItem.Add(comp);
        }
        w.button1 = cards[0]; w.button2 = cards[1]; w.button3 = cards[2];
        w.closeBtn = UIBuild.Button(panel, "closeBtn", "", Grey, new Vector2(320, 100), w.Decline);
        w.closeBtn.Rect().Place(new Vector2(0.5f, 0), new Vector2(320, 100), new Vector2(-200, 30));
        w.cancelText = TrialPopups.ButtonText(w.closeBtn);
        w.adbBtn = TrialPopups.AdButton(panel, "adbBtn", w.WatchAd, new Vector2(320, 100));
        w.adbBtn.Rect().Place(new Vector2(0.5f, 0), new Vector2(320, 100), new Vector2(200, 30));
        w.rewardText = TrialPopups.ButtonText(w.adbBtn);
        w.freeAdTime = TrialPopups.FreeAdLine(panel, new Vector2(200, 135));
        // Comes last, since Setup writes only into widgets that are already assigned.
        w.Setup();
        return popup.sceneObject;
    }
}

/// <summary>The offer ran out: give it up for today, or a rewarded ad for another 60 s.</summary>
public sealed class TiYanChaoshi : Component, IRewardAdCallBack
{
    public UIButton? Btn1, Btn2;
    public UIText? titleText, desText, awardBgText, okBtnText, adBtnText, freeAdTime;

    public void Setup()
    {
        // Only the free-ad line can change between two showings, so it alone is refreshed on show;
        // the captions below are set once.
        TrialPopups.PopupOf(this).onShowStarted.AddListener(() => TrialPopups.RefreshFreeAd(freeAdTime));
        if (titleText != null) titleText.text = T("text_180");
        if (desText != null) desText.text = T("text_185");
        if (awardBgText != null) awardBgText.text = T("text_213");
        if (okBtnText != null) okBtnText.text = T("text_186");
        if (adBtnText != null) adBtnText.text = T("text_187");
    }

    /// <summary>
    /// Ends the offer just as declining it in the first popup does, with the state going from Wait
    /// to Success.
    /// </summary>
    public void GiveUp()
    {
        ExperienceDataMgr.instance.Decline();
        TrialPopups.PopupOf(this).Hide(false);
    }

    public void WatchAd()
    {
        AdManager.GetInstance().ShowRewardAd(AdType.TiYanTimeOut, this, false);
        AdReport.Send(Config.Event.star_game_button_click, "道具_XXXX", "道具_体验超时");
    }

    /// <summary>
    /// Broadcasts the offer again with a full 60 seconds. The state has stayed at Wait and
    /// CheckRoom isn't called, so the same rooms and values are on offer as before.
    /// </summary>
    public void WatchSuccess()
    {
        EventManager.OnLeftUIShow.BroadCastEvent(UIMainUICtrl.LeftUIName.TiYanScene, ExperienceDataMgr.OfferSeconds);
        TrialPopups.PopupOf(this).Hide(false);
        AdReport.Send(Config.Event.star_game_show_end, "道具_XXXX", "道具_体验超时", "成功");
        TrialPopups.RefreshFreeAd(freeAdTime);
    }

    /// <summary>
    /// Only reports the result; the popup stays up, so the player can try the ad again or give up.
    /// </summary>
    public void WatchFailed() => AdReport.Send(Config.Event.star_game_show_end, "道具_XXXX", "道具_体验超时", "失败");

    static readonly Vector2 PanelSize = new(900, 600);

    public static SceneObject Create(Transform parent)
    {
        var (popup, panel, title) = TrialPopups.Frame(parent, UIConst.Popup_TiYanChaoshi, PanelSize, true);
        var w = popup.sceneObject.AddComponent<TiYanChaoshi>();
        w.titleText = title;
        var clock = UIBuild.Icon(panel, "Clock", "Image/Icon/clock", new Vector2(110, 110));
        clock.Rect().Place(new Vector2(0.5f, 1f), new Vector2(110, 110), new Vector2(0, -135));
        w.desText = Label(panel, "desText", "", 38f, new Vector2(800, 70), new Vector2(0.5f, 0.5f), new Vector2(0, 0), UITextAnchor.MiddleCenter, Ink);
        var award = UIBuild.Image(panel, "awardBg", Soft, new Vector2(780, 80), 20f);
        award.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(780, 80), new Vector2(0, -85));
        w.awardBgText = UIBuild.Text(award.transform, "Text", "", 32f, Ink);
        w.awardBgText.Rect().Stretch(10, 0, 10, 0);
        w.Btn1 = UIBuild.Button(panel, "Btn1", "", Grey, new Vector2(300, 100), w.GiveUp);
        w.Btn1.Rect().Place(new Vector2(0.5f, 0), new Vector2(300, 100), new Vector2(-180, 40));
        w.okBtnText = TrialPopups.ButtonText(w.Btn1);
        w.Btn2 = TrialPopups.AdButton(panel, "Btn2", w.WatchAd, new Vector2(300, 100));
        w.Btn2.Rect().Place(new Vector2(0.5f, 0), new Vector2(300, 100), new Vector2(180, 40));
        w.adBtnText = TrialPopups.ButtonText(w.Btn2);
        w.freeAdTime = TrialPopups.FreeAdLine(panel, new Vector2(180, 145));
        w.Setup();
        return popup.sceneObject;
    }
}

/// <summary>
/// The settlement back on the campus: the trial students' needs before and after the gains, the rooms'
/// money and the tapped bubbles; claimed once, or twice over for a rewarded ad. It has no other way out.
/// </summary>
public sealed class TiYanJieSuan : Component, IRewardAdCallBack
{
    /// <summary>
    /// One need's row: propertyProgress is the level now, propertyProgress1 the level after a
    /// single claim and propertyProgress2 after a doubled one, with doubImg marking the end of the
    /// doubled bar.
    /// </summary>
    public sealed class TiYanDomainComponent
    {
        public UIText? leftDesc, rightDesc;
        public UIImage? propertyIconImg, propertyProgress, propertyProgress1, propertyProgress2, doubImg;
    }

    /// <summary>Rows show the needs in this order: Satiety, Clean, Mood, Health, Study.</summary>
    public static readonly int[] RowNeeds = [1, 0, 2, 3, 4];
    /// <summary>
    /// Shared by the frame, its fills and the position of the x2 marker; if they differed, the
    /// marker would no longer sit at the end of the doubled bar.
    /// </summary>
    public const float BarWidth = 392f;

    public UIButton? Btn1, Btn2;
    public readonly List<TiYanDomainComponent> studentDomainComponents = new();
    public UIText? extraPrice, fixedPrice, title, basicReward, extraReward, btn1Text, btn2Text, freeAdTime;
    /// <summary>
    /// Set by updatePorperty when the popup shows and passed on by both claims, so the money
    /// granted is the sum worked out at that moment.
    /// </summary>
    public int price;

    /// <summary>The three levels of each row as last shown (now, after the claim, after the doubled claim).</summary>
    public readonly float[,] Levels = new float[5, 3];

    /// <summary>
    /// Needs the five rows from Create already in the list, since row i takes its name from
    /// RowNeeds[i].
    /// </summary>
    public void Setup()
    {
        TrialPopups.PopupOf(this).onShowStarted.AddListener(OnShow);
        if (title != null) title.text = T("text_180");
        if (basicReward != null) basicReward.text = T("text_210");
        if (extraReward != null) extraReward.text = T("text_211");
        if (btn1Text != null) btn1Text.text = T("text_181");
        if (btn2Text != null) btn2Text.text = T("text_152");
        for (int i = 0; i < studentDomainComponents.Count; i++)
        {
            var row = studentDomainComponents[i];
            if (row.leftDesc != null) row.leftDesc.text = T(TrialPopups.NeedKeys[RowNeeds[i]]);
            // Three equal levels mean nothing is gained, so this sets a neutral picture with the
            // marker hidden and starts no animation.
            UpdateStudentProgress(row, i, 0.2f, 0.2f, 0.2f);
        }
    }

    /// <summary>
    /// The manager grants only in state End and leaves that state at once, so a second tap adds
    /// nothing.
    /// </summary>
    public void Claim()
    {
        ExperienceDataMgr.instance.AddProperty(price, 1);
        TrialPopups.PopupOf(this).Hide(false);
    }

    public void WatchAd()
    {
        AdManager.GetInstance().ShowRewardAd(AdType.TiYanDouble, this, false);
        AdReport.Send(Config.Event.star_game_button_click, "物品_XXXX", "物品_体验结算");
    }

    public void WatchSuccess()
    {
        AdReport.Send(Config.Event.star_game_show_end, "物品_XXXX", "物品_体验结算", "成功");
        // The factor 2 covers both the needs and the money, the tapped bubbles included, because
        // price already holds both sums.
        ExperienceDataMgr.instance.AddProperty(price, 2);
        TrialPopups.RefreshFreeAd(freeAdTime);
        TrialPopups.PopupOf(this).Hide(false);
    }

    public void WatchFailed()
    {
        TrialPopups.PopupOf(this).Hide(false);
        AdReport.Send(Config.Event.star_game_show_end, "物品_XXXX", "物品_体验结算", "失败");
    }

    public void OnShow()
    {
        updatePorperty();
        TrialPopups.RefreshFreeAd(freeAdTime);
    }

    /// <summary>The students' needs as a share of their capacity (200 each), now and after the gains.</summary>
    public void updatePorperty()
    {
        var mgr = ExperienceDataMgr.instance;
        var sums = new float[5];
        float capacity = 0f;
        var gm = GameManager.GetInstance();
        // Without a game manager the sums and the capacity stay zero, and the rows below still get
        // usable numbers.
        if (gm != null)
            foreach (var data in mgr.GetTiYanStudent())
            {
                var s = gm.GetStudentByReg(data.registerUid);
                // A student who has left or is no longer registered adds neither level nor
                // capacity, so the share describes those still there.
                if (s == null || !s.IsRegistered) continue;
                for (int i = 0; i < 5; i++) sums[i] += s.property.GetPropertyValue(i);
                // Five needs are summed separately, but a student adds 200 just once, as the
                // capacity is that of a single need.
                capacity += 200f;
            }
        var all = mgr.GetDifAllProperty();
        if (extraPrice != null) extraPrice.text = "+" + NumberText.Int(mgr.ClickPrice);
        if (fixedPrice != null) fixedPrice.text = "+" + NumberText.Int(all[5]);
        // Entry 5 is the money of the chosen rooms; the bubbles tapped during the trial are kept
        // apart in ClickPrice and join it here.
        price = mgr.ClickPrice + all[5];
        for (int r = 0; r < studentDomainComponents.Count && r < RowNeeds.Length; r++)
        {
            // Rows and needs are ordered differently: row 0 shows need 1 (Satiety) and row 1 shows
            // need 0 (Clean), so sums and gains are read by need and widgets by row.
            int need = RowNeeds[r];
            // With no student left the divisor becomes 1 instead of 0, which keeps NaN and
            // infinity out of the bars.
            float c = capacity > 0 ? capacity : 1f;
            float s = sums[need], g = all[need];
            var row = studentDomainComponents[r];
            if (row.rightDesc != null) row.rightDesc.text = "+" + NumberText.Int(all[need]);
            // Two students with 80 and 120 Satiety give s = 200 and c = 400. A gain of 30 each
            // makes g = 60, so the levels are 0.5 now, 0.65 after a claim and 0.8 after a doubled
            // one.
            UpdateStudentProgress(row, r, s / c, (s + g) / c, (s + 2 * g) / c);
        }
    }

    /// <summary>
    /// Stores the three levels, then draws them. Index is the row number and must be 0 to 4 to fit
    /// Levels. The two later levels are cut at 1, so a gain beyond the capacity shows as a full
    /// bar.
    /// </summary>
    public void UpdateStudentProgress(TiYanDomainComponent row, int index, float level, float after, float doubled)
    {
        float a = MathF.Min(after, 1f), d = MathF.Min(doubled, 1f);
        Levels[index, 0] = level; Levels[index, 1] = a; Levels[index, 2] = d;
        if (row.propertyProgress != null) row.propertyProgress.fillAmount = level;
        if (row.propertyProgress1 != null) row.propertyProgress1.fillAmount = a;
        if (row.propertyProgress2 != null) row.propertyProgress2.fillAmount = d;
        if (row.doubImg == null) return;
        // Compares with the capped level, so a row that is already full counts as having nothing
        // to gain and gets neither marker nor animation.
        if (level < a)
        {
            row.doubImg.sceneObject.SetActive(true);
            // Puts the marker at the end of the doubled bar: with d = 0.8 it stands at 392 * 0.8 =
            // 313.6.
            row.doubImg.transform.localPosition = new Vector3(BarWidth * d, 24f, 0f);
            // The front bar has just been set to the present level and now grows to the level
            // after a single claim.
            if (row.propertyProgress != null) StartRoutine(PlayProgress(row.propertyProgress, level, a));
        }
        else row.doubImg.sceneObject.SetActive(false);
    }

    /// <summary>
    /// Fills the bar evenly in two seconds, whatever the distance, because the elapsed time is
    /// multiplied by 0.5. From 0.5 to 0.65 it stands at 0.575 after one second. Unscaled time keeps
    /// it moving when the game's speed is changed or stopped.
    /// </summary>
    static IEnumerator PlayProgress(UIImage img, float start, float end)
    {
        float t = 0f;
        while (img.fillAmount < end)
        {
            t += Time.unscaledDeltaTime;
            // The minimum makes the last step land on end exactly, which is what lets the loop
            // finish.
            img.fillAmount = MathF.Min(end, start + (end - start) * t * 0.5f);
            yield return null;
        }
    }

    static readonly Vector2 PanelSize = new(1000, 820);

    public static SceneObject Create(Transform parent)
    {
        // The settlement is always claimed: neither the backdrop nor the back key closes it.
        var (popup, panel, title) = TrialPopups.Frame(parent, UIConst.Popup_TiYanJieSuan, PanelSize, true);
        var w = popup.sceneObject.AddComponent<TiYanJieSuan>();
        w.title = title;
        // Five rows to match RowNeeds and the first dimension of Levels; a change here has to be
        // made there too.
        for (int i = 0; i < 5; i++)
        {
            var rowRoot = UIBuild.Rect(panel, "property" + i, new Vector2(900, 70));
            rowRoot.Place(new Vector2(0.5f, 1f), new Vector2(900, 70), new Vector2(0, -140 - i * 78));
            var row = new TiYanDomainComponent();
            row.propertyIconImg = UIBuild.Icon(rowRoot.transform, "Image", TrialPopups.NeedIcon(RowNeeds[i]), new Vector2(52, 52));
            row.propertyIconImg.Rect().Place(new Vector2(0, 0.5f), new Vector2(52, 52), new Vector2(20, 0));
            row.leftDesc = Label(rowRoot.transform, "leftDesc", "", 30f, new Vector2(180, 50), new Vector2(0, 0.5f), new Vector2(90, 0), UITextAnchor.MiddleLeft, Ink);
            var frame = UIBuild.Image(rowRoot.transform, "progressFrame", Color.FromHex("#DDE2EE"), new Vector2(BarWidth, 34), 17f);
            frame.Rect().Place(new Vector2(0, 0.5f), new Vector2(BarWidth, 34), new Vector2(290, 0));
            // Added from the longest level to the shortest, so that the later bars lie over the
            // earlier ones and only the added part of each shows beside them.
            row.propertyProgress2 = Fill(frame.transform, "progress2", Color.FromHex("#FFD98A"));
            row.propertyProgress1 = Fill(frame.transform, "progress1", Color.FromHex("#9EE2B4"));
            row.propertyProgress = Fill(frame.transform, "progress", Color.FromHex("#2E9B4F"));
            row.doubImg = UIBuild.Image(frame.transform, "x2", TrialPopups.Orange, new Vector2(44, 30), 8f);
            row.doubImg.raycastTarget = false;
            UIBuild.Text(row.doubImg.transform, "Text", "x2", 22f, Color.White).Rect().Stretch();
            row.doubImg.sceneObject.SetActive(false);
            row.rightDesc = Label(rowRoot.transform, "rightDesc", "", 32f, new Vector2(170, 50), new Vector2(1, 0.5f), new Vector2(-20, 0), UITextAnchor.MiddleRight, Color.FromHex("#2E9B4F"));
            w.studentDomainComponents.Add(row);
        }
        w.basicReward = Label(panel, "basicReward", "", 32f, new Vector2(280, 50), new Vector2(0.5f, 0), new Vector2(-250, 230), UITextAnchor.MiddleCenter, Ink);
        w.fixedPrice = Label(panel, "fixedPrice", "", 40f, new Vector2(280, 56), new Vector2(0.5f, 0), new Vector2(-250, 180), UITextAnchor.MiddleCenter, Color.FromHex("#E0A100"));
        w.extraReward = Label(panel, "extraReward", "", 32f, new Vector2(280, 50), new Vector2(0.5f, 0), new Vector2(250, 230), UITextAnchor.MiddleCenter, Ink);
        w.extraPrice = Label(panel, "extraPrice", "", 40f, new Vector2(280, 56), new Vector2(0.5f, 0), new Vector2(250, 180), UITextAnchor.MiddleCenter, Color.FromHex("#E0A100"));
        var c1 = UIBuild.Icon(panel, "coin1", "Image/Icon/coin", new Vector2(44, 44));
        c1.Rect().Place(new Vector2(0.5f, 0), new Vector2(44, 44), new Vector2(-370, 180));
        var c2 = UIBuild.Icon(panel, "coin2", "Image/Icon/coin", new Vector2(44, 44));
        c2.Rect().Place(new Vector2(0.5f, 0), new Vector2(44, 44), new Vector2(130, 180));
        w.Btn1 = UIBuild.Button(panel, "Btn1", "", UIBuild.ButtonGreen, new Vector2(300, 100), w.Claim);
        w.Btn1.Rect().Place(new Vector2(0.5f, 0), new Vector2(300, 100), new Vector2(-180, 40));
        w.btn1Text = TrialPopups.ButtonText(w.Btn1);
        w.Btn2 = TrialPopups.AdButton(panel, "Btn2", w.WatchAd, new Vector2(300, 100));
        w.Btn2.Rect().Place(new Vector2(0.5f, 0), new Vector2(300, 100), new Vector2(180, 40));
        w.btn2Text = TrialPopups.ButtonText(w.Btn2);
        w.freeAdTime = TrialPopups.FreeAdLine(panel, new Vector2(180, 145));
        w.Setup();
        return popup.sceneObject;
    }

    /// <summary>
    /// The image always spans the whole frame, and fillAmount alone decides how much of it is seen.
    /// The 0.2 is the same start level that Setup uses.
    /// </summary>
    static UIImage Fill(Transform frame, string name, Color color)
    {
        var img = UIBuild.Image(frame, name, color, new Vector2(BarWidth, 34), 17f);
        img.Rect().Stretch();
        img.fillMethod = UIFillMethod.Horizontal;
        img.fillAmount = 0.2f;
        img.raycastTarget = false;
        return img;
    }
}

/// <summary>Leave the trial map at once; the settlement follows on the campus as usual.</summary>
public sealed class TiYanTiaoGuo : Component
{
    public UIButton? Btn1, Btn2;

    public void Stay() => TrialPopups.PopupOf(this).Hide(false);

    /// <summary>
    /// TiYanOver acts only on a running trial: it resets the game speed, sets the state to End and
    /// asks for the change back to the map the trial started from. State End is what ShowJieSuan
    /// later needs to open the settlement.
    /// </summary>
    public void Leave()
    {
        ExperienceDataMgr.instance.TiYanOver();
        TrialPopups.PopupOf(this).Hide(false);
    }

    public static SceneObject Create(Transform parent)
    {
        var size = new Vector2(860, 480);
        // Passing false lets the back key close this popup, which then has the same effect as
        // Stay: the trial simply goes on.
        var (popup, panel, title) = TrialPopups.Frame(parent, UIConst.Popup_TiYanTiaoGuo, size, false);
        var w = popup.sceneObject.AddComponent<TiYanTiaoGuo>();
        title.text = T("text_180");
        // The texts here don't depend on the trial, so they are written while building and the
        // popup needs neither a Setup nor a show handler.
        Label(panel, "Des", T("text_182"), 36f, new Vector2(760, 150), new Vector2(0.5f, 0.5f), new Vector2(0, 20), UITextAnchor.MiddleCenter, Ink);
        w.Btn1 = UIBuild.Button(panel, "Btn1", T("text_183"), UIBuild.ButtonGreen, new Vector2(300, 100), w.Stay);
        w.Btn1.Rect().Place(new Vector2(0.5f, 0), new Vector2(300, 100), new Vector2(-180, 40));
        w.Btn2 = UIBuild.Button(panel, "Btn2", T("text_184"), Color.FromHex("#E2574C"), new Vector2(300, 100), w.Leave);
        w.Btn2.Rect().Place(new Vector2(0.5f, 0), new Vector2(300, 100), new Vector2(180, 40));
        return popup.sceneObject;
    }
}
