/*
 * Turns game events and the game clock into what the main screen shows. SetupPanels subscribes the
 * handlers and starts a routine that watches the guide, StartPanels collects the timetable icons
 * and hides the panels, and Update then polls the time. Showing a left panel slides it in and
 * starts a countdown routine that ends by hiding it. Earn bars go from OnShowEarnUI to BarArrived
 * and back into a pool, with earnList holding the stack order that both methods use to place them.
 */
using System.Collections;
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;
using Core.Data;

// The moving parts of the main screen: the clock and timetable icons, the left event panels with their
// countdowns, the earn and cost bars, the ad offer buttons and the night-to-day icon.
public sealed partial class UIMainUICtrl
{
    public UIText? TimeText;
    public SceneObject? WorkIcon;
    /// <summary>The left event panels by LeftUIName; each one's first child slides in.</summary>
    public readonly List<SceneObject> LeftGOs = new();
    public SceneObject? EarnPrefabParent;
    public Func<Transform, SceneObject>? EarnPrefab;

    /// <summary>One earn or cost bar in the stack at the top left.</summary>
    public sealed class EarnBarInfo
    {
        public SceneObject bar = null!;
        /// <summary>
        /// The running rise, kept so that BarArrived can stop it and send the bar to a higher slot.
        /// </summary>
        public Tween? tweenPosY;
        /// <summary>
        /// False while the bar is still rising and true once it has reached its slot and its exit
        /// sequence has started.
        /// </summary>
        public bool isMoved;
    }

    public static readonly Color EarnBg_Earn = Color.FromHex("#29B921"), EarnBg_Cost = Color.FromHex("#F52B35");
    const float BarStep = 45f;
    /// <summary>How far below its slot a new bar starts before it rises into place.</summary>
    public float GroupHeight = 60f;

    readonly Dictionary<TimeManager.ScheduleType, SceneObject> _scheduleIconDic = new();
    /// <summary>
    /// No real time equals -1, so the first Update writes the clock text and sets the icons.
    /// </summary>
    int _showHour = -1, _showMinute = -1;
    readonly Queue<EarnBarInfo> earnPool = new();
    /// <summary>
    /// The index is the slot: bar i rests at y = -45 * i, so the third bar sits at -90.
    /// </summary>
    public readonly List<EarnBarInfo> earnList = new();

    void SetupPanels()
    {
        AutoRelease(EventManager.OnLeftUIShow.Subscribe(OnLeftUIShow));
        AutoRelease(EventManager.OnLeftUIHide.Subscribe(OnLeftUIHide));
        AutoRelease(EventManager.OnShowEarnUI.Subscribe(OnShowEarnUI));
        SetupTaskButton();
        StartRoutine(HideLeftAnBaoEvent());
    }

    /// <summary>Before the first frame, once the layout has set the fields: the timetable icons and the hidden panels.</summary>
    void StartPanels()
    {
        if (WorkIcon != null)
        {
            AddScheduleIcons(WorkIcon.transform);
            foreach (var icon in _scheduleIconDic.Values) icon.SetActive(false);
        }
        foreach (var go in LeftGOs) go.SetActive(false);
    }

    void AddScheduleIcons(Transform t)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            // Enum.TryParse also accepts numeric text, so IsDefined keeps out an object named with
            // a number that is no schedule type. Matching is case-sensitive, and if two objects
            // share a name the later one found replaces the earlier.
            if (Enum.TryParse<TimeManager.ScheduleType>(c.sceneObject.name, false, out var k) && k != TimeManager.ScheduleType.Default && Enum.IsDefined(k))
                _scheduleIconDic[k] = c.sceneObject;
            AddScheduleIcons(c);
        }
    }

    protected override void Update()
    {
        if (!TimeManager.HasInstance()) return;
        var tm = TimeManager.GetInstance();
        int hour = tm.GetCurrentHour(), minute = tm.minute;
        // This test must come before _showHour is updated below, or a change of hour alone would
        // not be seen here.
        if (TimeText != null && (minute != _showMinute || hour != _showHour))
        {
            _showMinute = minute;
            TimeText.text = NumberText.Pad2(hour) + ":" + NumberText.Pad2(minute);
        }
        if (hour != _showHour)
        {
            _showHour = hour;
            foreach (var (k, icon) in _scheduleIconDic) icon.SetActive(tm.IsBusinessSchedule(k));
        }
        var anBao = Panel(LeftUIName.AnBaoEvent);
        // With no events left the panel is switched off at once, without the slide that
        // OnLeftUIHide plays.
        if (anBao != null && anBao.activeSelf && GameDataManager.instance.GetData().anBaoEvents.Count == 0) anBao.SetActive(false);
    }

    /// <summary>
    /// The enum value is used as the index, so LeftGOs must be filled in LeftUIName order; a name
    /// beyond the end gives null, which the show and hide handlers ignore.
    /// </summary>
    SceneObject? Panel(LeftUIName name) => (int)name < LeftGOs.Count ? LeftGOs[(int)name] : null;

    static UIRect? Slider(SceneObject panel) => panel.transform.childCount > 0 ? panel.transform.GetChild(0).sceneObject.GetComponent<UIRect>() : null;

    void OnLeftUIShow(LeftUIName name, int second)
    {
        var panel = Panel(name);
        // A panel that is already active keeps its running countdown, and the new number of
        // seconds is ignored.
        if (panel == null || panel.activeSelf) return;
        panel.SetActive(true);
        var slide = Slider(panel);
        if (slide != null)
        {
            Tween.Kill(slide);
            slide.anchoredPosition = new Vector2(-200, 0);
            slide.TweenAnchorPosX(0f, 0.6f);
            var button = slide.sceneObject.GetComponent<UIButton>();
            if (button != null)
            {
                // Panels are shown repeatedly, so old handlers are cleared first; otherwise one
                // click would run the action once per showing.
                button.onClick.RemoveAllListeners();
                if (name is LeftUIName.GoodNews or LeftUIName.BadNews)
                    button.onClick.AddListener(() => PendingHooks.Run(PendingHooks.ShowSEDialog, PendingHooks.ShowSEDialogStep));
                else if (name == LeftUIName.TiYanScene)
                    button.onClick.AddListener(() =>
                    {
                        EventManager.OnPopUI.BroadCastEvent(UIConst.Popup_TiYan);
                        EventManager.OnLeftUIHide.BroadCastEvent(LeftUIName.TiYanScene);
                    });
            }
        }
        StartRoutine(LeftUICutdown(name, second));
    }

    void OnLeftUIHide(LeftUIName name)
    {
        var panel = Panel(name);
        if (panel == null || !panel.activeSelf) return;
        var slide = Slider(panel);
        if (slide == null) { panel.SetActive(false); return; }
        // Handlers go before the slide starts, so the button does nothing while it moves out. The
        // panel itself stays active until the 0.4 second move completes.
        slide.sceneObject.GetComponent<UIButton>()?.onClick.RemoveAllListeners();
        Tween.Kill(slide);
        slide.TweenAnchorPosX(-200f, 0.4f).OnComplete(() => panel.SetActive(false));
    }

    UIText? CountdownText(SceneObject panel)
    {
        var slide = Slider(panel);
        return slide?.transform.Find("TimeText")?.sceneObject.GetComponent<UIText>();
    }

    IEnumerator LeftUICutdown(LeftUIName name, int second)
    {
        var panel = Panel(name)!;
        var oneSecond = new WaitForSeconds(1f);
        // This panel ignores the given seconds: it checks once a second and leaves when the
        // current map has no such events.
        if (name == LeftUIName.AnBaoEvent)
        {
            while (GameDataManager.instance.GetAnBaoEventDatas((int)Global.curMapID).Count > 0) yield return oneSecond;
            OnLeftUIHide(LeftUIName.AnBaoEvent);
            yield break;
        }
        var text = CountdownText(panel);
        long left = second;
        // A zero or negative time is shown as zero, and the loop below is then skipped, so the
        // panel goes straight to its ending.
        if (text != null) { text.sceneObject.SetActive(true); text.text = TimeUtil.TimeFormatToMinSeconds(Math.Max(0, left), false); }
        while (left > 0)
        {
            yield return oneSecond;
            left--;
            // Something else hid the panel, such as a click on it, so the countdown stops without
            // running the time-out steps below.
            if (!panel.activeSelf) yield break;
            if (text != null) text.text = TimeUtil.TimeFormatToMinSeconds(left, false);
        }
        // Only a TiYanScene panel that is still showing goes on to the time-out; it first waits
        // for a running guide to finish.
        if (!panel.activeSelf || name != LeftUIName.TiYanScene)
        {
            text?.sceneObject.SetActive(false);
            OnLeftUIHide(name);
            yield break;
        }
        while (GuideManager.HasInstance() && GuideManager.GetInstance().IsRunning && GameManager.IsInit) yield return oneSecond;
        ExperienceDataMgr.instance.TiYanTimeOut();
        text?.sceneObject.SetActive(false);
        OnLeftUIHide(LeftUIName.TiYanScene);
    }

    IEnumerator HideLeftAnBaoEvent()
    {
        var second = new WaitForSeconds(1f);
        while (!(GameManager.IsInit && Global.IsLoadDone)) yield return second;
        var guide = GuideManager.GetInstance();
        // If the guide step was already complete on loading, there is nothing to wait for and the
        // panel is left alone.
        if (guide.IsCompletedGuide(GuideManager.GuideId.BaoAn_Last)) yield break;
        var half = new WaitForSeconds(0.5f);
        while (!guide.IsCompletedGuide(GuideManager.GuideId.BaoAn_Last)) yield return half;
        OnLeftUIHide(LeftUIName.AnBaoEvent);
    }

    // ---- earn and cost bars ----

    public void OnShowEarnUI(float num, string des)
    {
        var group = transform.Find(MainScreen.Paths.EarnGroup);
        if (group == null || EarnPrefab == null) return;
        EarnBarInfo? info = null;
        // Pooled bars that have been destroyed are dropped here; a new one is built only when no
        // live bar remains.
        while (info == null && earnPool.Count > 0) { var p = earnPool.Dequeue(); if (p.bar is { isDestroyed: false }) info = p; }
        info ??= new EarnBarInfo { bar = EarnPrefab(group) };
        info.bar.SetActive(true);
        earnList.Add(info);
        int slot = earnList.Count - 1;
        var rect = info.bar.GetComponent<UIRect>()!;
        Tween.Kill(rect);
        // Resetting both coordinates also undoes the x of -400 that a reused bar was left with.
        // For slot 2 the bar starts at -60 - 90 = -150 and rises to -90 after a 0.2 second delay.
        rect.anchoredPosition = new Vector2(0, -GroupHeight - BarStep * slot);
        info.isMoved = false;
        var t = info.bar.transform;
        var numText = t.Find("earnnum")?.sceneObject.GetComponent<UIText>();
        if (numText != null)
        {
            // Rounds to one decimal with halves going to the even digit, so 2.25 becomes 2.2.
            float shown = MathF.Round(num, 1, MidpointRounding.ToEven);
            numText.text = (num > 0 ? "+" : "") + NumberText.Float(shown);
        }
        var desText = t.Find("des")?.sceneObject.GetComponent<UIText>();
        if (desText != null) desText.text = TextManager.instance.GetString(des);
        var bg = info.bar.GetComponent<UIImage>();
        // Zero counts as a cost here: it gets the cost colour, no plus sign and no sound.
        if (bg != null) bg.color = num > 0 ? EarnBg_Earn : EarnBg_Cost;
        if (num > 0 && AudioManager.HasInstance()) AudioManager.GetInstance().PlaySound(AudioManager.SoundName.ShouYiHao, info.bar, false, false);
        info.tweenPosY = rect.TweenAnchorPosY(-BarStep * slot, 0.5f).SetDelay(0.1f * slot).OnComplete(() => BarArrived(info, rect));
    }

    /// <summary>
    /// Runs when a bar reaches its slot: it rests for two seconds, gives up its slot, slides out to
    /// the left and returns to the pool.
    /// </summary>
    void BarArrived(EarnBarInfo info, UIRect rect)
    {
        info.isMoved = true;
        var seq = Tween.Sequence().SetTarget(rect).SetEase(Ease.InSine);
        seq.AppendInterval(2f);
        seq.AppendCallback(() =>
        {
            // Removal comes before the restacking loop, so the remaining indexes are already the
            // new slots. With three bars, when the first leaves, the others head from -45 to 0 and
            // from -90 to -45, while it is still sliding out.
            earnList.Remove(info);
            for (int i = 0; i < earnList.Count; i++)
            {
                var other = earnList[i];
                var r = other.bar.GetComponent<UIRect>()!;
                float y = -BarStep * i;
                // An arrived bar already has its own exit sequence running, so it only needs the
                // move; calling BarArrived again would start a second exit.
                if (other.isMoved) r.TweenAnchorPosY(y, 0.5f);
                else
                {
                    // Still on its way: the running move heads for the new slot from where it is.
                    other.tweenPosY?.Kill();
                    // The replacement move carries its own completion call, because without it the
                    // bar would never start its exit.
                    other.tweenPosY = r.TweenAnchorPosY(y, 0.5f).OnComplete(() => BarArrived(other, r));
                }
            }
        });
        seq.Append(rect.TweenAnchorPosX(-400f, 0.5f));
        seq.AppendCallback(() =>
        {
            // Stops whatever still targets this rect before the bar is pooled, so that no leftover
            // move disturbs its next use.
            Tween.Kill(rect);
            info.bar.SetActive(false);
            earnPool.Enqueue(info);
        });
    }

    /// <summary>An in-world ad offer arrived: its button shows, and the showing is reported.</summary>
    static void ReportAdButton(int index)
        => AdReport.Send(Config.Event.star_game_button_show, "物品_XXXX", "物品_" + (index == 0 ? "校长" : "学霸"));
}
