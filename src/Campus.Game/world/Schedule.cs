/*
 * Shows the day's timetable as a popup. ScheduleLayout.Create builds the widgets, hands them to
 * the Schedule component and calls Setup last, which hooks the events and fills the rows through
 * ResetUI. Each showing starts a routine that calls UpdateHeader every half second until the popup
 * is hidden. The sorted list _domains feeds both parts: the rows follow it index by index, and the
 * header searches it for the current hour.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;
using static WorldPopupKit;

/// <summary>
/// The timetable popup "Schedule": one row per business span of the current map's timetable, by time of
/// day, and above them the activity going on now with the game time and a bar through its span.
/// </summary>
public sealed class Schedule : UIFEventAutoRelease
{
    public const string PopupName = "Schedule";

    /// <summary>One row: the entry, its text keys and one of its business spans.</summary>
    public struct ItemDomain
    {
        public TimeManager.ScheduleType id;
        public string name;
        public string des;
        public TimeManager.Timeline timeline;
    }

    public UIText TitleText = null!;
    public UIText TimeText = null!;
    public UIProgressBar TimeProgressor = null!;
    public Transform CurTargetScheduleItem = null!;
    public UIScrollList ScrollView = null!;
    public Func<Transform, SceneObject> ScheduleItemPrefab = null!;
    /// <summary>
    /// Sorted by start and then end hour; after ResetUI, _items[i] is the row that shows
    /// _domains[i].
    /// </summary>
    readonly List<ItemDomain> _domains = new();
    readonly List<SceneObject> _items = new();
    /// <summary>
    /// The activity the header card was last filled for, so that UpdateHeader refills the card only
    /// on a change.
    /// </summary>
    int _curScheduleId;
    UIPopup _popup = null!;

    public IReadOnlyList<ItemDomain> Domains => _domains;
    public IReadOnlyList<SceneObject> Items => _items;

    /// <summary>The layout calls it once its widgets exist.</summary>
    public void Setup()
    {
        _popup = GetComponent<UIPopup>()!;
        AutoRelease(EventManager.OnResetUI.Subscribe(ResetUI));
        _popup.onShowStarted.AddListener(OnShow);
        ResetUI();
    }

    /// <summary>The rows of the current map's timetable.</summary>
    public void ResetUI()
    {
        _domains.Clear();
        foreach (var entry in GameConfigManager.instance.ActivitySchedule.Values)
        {
            if (entry.businessTime.Length == 0) continue;
            // An entry with two spans gives two rows that share its id and texts. A span that
            // cannot be parsed is logged and left out, and the others still show.
            foreach (var span in entry.businessTime)
            {
                if (!TimeManager.Timeline.TryParse(span, out var tl)) { Log.Error("Bad business span " + span); continue; }
                _domains.Add(new ItemDomain { id = (TimeManager.ScheduleType)entry.id, name = entry.name, des = entry.des, timeline = tl });
            }
        }
        // A stable sort: equal spans keep their table order.
        var sorted = _domains.OrderBy(d => d.timeline.startTime).ThenBy(d => d.timeline.endTime).ToList();
        // Safe to empty because ToList has already copied the sorted rows; the bare query would
        // still read from this list. Spans 8~12, 6~8 and 8~10 end up as 6~8, 8~10, 8~12.
        _domains.Clear();
        _domains.AddRange(sorted);

        // Existing rows are reused and only the difference is destroyed or built. Going from the
        // end keeps the remaining indexes valid: with 5 rows and 3 spans, rows 4 and 3 go.
        for (int i = _items.Count - 1; i >= _domains.Count; i--)
        {
            SceneObject.Destroy(_items[i]);
            _items.RemoveAt(i);
        }
        var content = ScrollView.content!.transform;
        while (_items.Count < _domains.Count) _items.Add(ScheduleItemPrefab(content));
        for (int i = 0; i < _domains.Count; i++) FillRow(_items[i].transform, _domains[i]);
        // Done last, when the number of rows and their contents are final.
        ScrollView.Relayout();
    }

    /// <summary>
    /// Fills a list row or the header card alike, as both are made by ScheduleLayout.Row and have
    /// the same child names.
    /// </summary>
    static void FillRow(Transform row, in ItemDomain d)
    {
        TrySprite(ImageAt(row, "Image"), string.Format(CultureInfo.InvariantCulture, "Image/ScheduleIcon/{0}", (int)d.id));
        SetText(row, "Name", T(d.name));
        SetText(row, "Des", T(d.des));
        SetText(row, "time_bg/Text", SpanText(d.timeline));
    }

    /// <summary>8~12 reads 08:00 - 12:00.</summary>
    public static string SpanText(TimeManager.Timeline t)
        => NumberText.Pad2(t.startTime) + ":00 - " + NumberText.Pad2(t.endTime) + ":00";

    /// <summary>
    /// The running header refresh, kept so that OnShow can stop it.
    /// </summary>
    Routine? _updating;
    static readonly WaitForSecondsRealtime HalfSecond = new(0.5f);

    void OnShow()
    {
        ScrollView.ScrollToTop();
        // Shown again while still hiding: the refresh already running is replaced, not doubled.
        StopRoutine(_updating);
        _updating = StartRoutine(updateUI());
    }

    public void Close() => _popup.Hide(false);

    /// <summary>
    /// Refreshes before the first wait, so the header does not open half a second late. It ends by
    /// itself once the popup is hidden, which means isHidden must already be false when OnShow
    /// starts it.
    /// </summary>
    IEnumerator updateUI()
    {
        while (!_popup.isHidden)
        {
            UpdateHeader();
            yield return HalfSecond;
        }
    }

    /// <summary>
    /// The five kinds that may appear in the header. Entries of other kinds still get a row in the
    /// list.
    /// </summary>
    static bool IsShownKind(TimeManager.ScheduleType t) => t is TimeManager.ScheduleType.XiShu or TimeManager.ScheduleType.ShuiJiao
        or TimeManager.ScheduleType.ChiFan or TimeManager.ScheduleType.ShangKe or TimeManager.ScheduleType.ZiYouHuoDong;

    /// <summary>The activity going on now: time, the bar through its span and, when it changed, the header card.</summary>
    public void UpdateHeader()
    {
        var clock = TimeManager.GetInstance();
        int h = clock.GetCurrentHour(), m = clock.GetCurrentMinute();
        int found = -1;
        // The first match in sorted order wins, so of two overlapping spans the one that starts
        // earlier is shown, or the one that ends earlier if they start together.
        for (int i = 0; i < _domains.Count; i++)
            if (IsShownKind(_domains[i].id) && _domains[i].timeline.Contains(h)) { found = i; break; }
        // With no match the whole header, its time text included, keeps what it last showed.
        if (found < 0) return;
        var d = _domains[found];
        int s = d.timeline.startTime, e = d.timeline.endTime;
        TimeText.text = NumberText.Pad2(h) + ":" + NumberText.Pad2(m);
        // A span within one day. The bar counts minutes: for 8~12 at 09:30 the maximum is 240 and
        // the value 90.
        if (s < e)
        {
            TimeProgressor.animateChanges = false;
            TimeProgressor.maxValue = (e - s) * 60;
            TimeProgressor.value = (h - s) * 60 + m;
        }
        else
        {
            // A span past midnight, or a full day when start equals end. This must be read before
            // the two lines below change the bar: the move is animated only if the bar was partly
            // filled, not when it was empty or full.
            TimeProgressor.animateChanges = TimeProgressor.value != 0 && TimeProgressor.value < TimeProgressor.maxValue;
            TimeProgressor.maxValue = (e - s + 24) * 60;
            // Hours after midnight are lower than the start and get 24 added. For 22~6 the maximum
            // is 480; 23:15 gives 75 and 01:30 gives 210.
            TimeProgressor.value = h < s ? (h - s + 24) * 60 + m : (h - s) * 60 + m;
        }
        // The time and bar above change at each refresh; the icons and texts below depend on the
        // activity and are skipped while its id stays the same.
        if ((int)d.id == _curScheduleId) return;
        _curScheduleId = (int)d.id;
        TitleText.text = T(d.name);
        var bar = TimeProgressor.transform;
        // The activity strip is a child of the bar, so its icon and label are found by path from
        // there.
        TrySprite(ImageAt(bar, "Activity/Image"), string.Format(CultureInfo.InvariantCulture, "Image/CurScheduleIcon/{0}", (int)d.id));
        SetText(bar, "Activity/Text", T(d.name));
        FillRow(CurTargetScheduleItem, d);
    }
}

/// <summary>The timetable popup's widget tree.</summary>
public static class ScheduleLayout
{
    static readonly Vector2 PanelSize = new(1300, 880);

    /// <summary>
    /// Builds the tree under the parent and returns the popup's object. The names given to the
    /// children matter, because Schedule finds several of them by path.
    /// </summary>
    public static SceneObject Create(Transform parent)
    {
        var (popup, panel) = Panel(parent, Schedule.PopupName, PanelSize);
        TitleBand(panel, PanelSize, T("text_90906"));
        var sc = popup.sceneObject.AddComponent<Schedule>();
        Close(panel, sc.Close);

        var head = UIBuild.Image(panel, "Head", Soft, new Vector2(1220, 250), 24f);
        head.Rect().Place(new Vector2(0.5f, 1), new Vector2(1220, 250), new Vector2(0, -125));
        sc.TitleText = Label(head.transform, "Title", "", 40f, new Vector2(500, 56), new Vector2(0, 1), new Vector2(30, -14), UITextAnchor.MiddleLeft);
        // With anchor and pivot both at the top left, the offset runs from the head's corner to
        // the label's corner, whatever the label's size.
        sc.TitleText.Rect().pivot = new Vector2(0, 1);
        Label(head.transform, "Now", T("text_90907"), 28f, new Vector2(200, 40), new Vector2(0, 1), new Vector2(30, -74), UITextAnchor.MiddleLeft, Grey)
            .Rect().pivot = new Vector2(0, 1);
        sc.TimeText = Label(head.transform, "Time", "", 64f, new Vector2(220, 80), new Vector2(0, 1), new Vector2(250, -60), UITextAnchor.MiddleLeft);
        sc.TimeText.Rect().pivot = new Vector2(0, 1);
        sc.TimeProgressor = UIBuild.Bar(head.transform, "TimeProgressor", new Vector2(520, 34));
        sc.TimeProgressor.Rect().Place(new Vector2(0, 0), new Vector2(520, 34), new Vector2(30, 60), new Vector2(0, 0));
        // Named for the paths in UpdateHeader and placed 46 units below the bar's lower edge.
        var act = UIBuild.Rect(sc.TimeProgressor.transform, "Activity", new Vector2(520, 40));
        act.Place(new Vector2(0, 0), new Vector2(520, 40), new Vector2(0, -46), new Vector2(0, 0));
        UIBuild.Image(act.transform, "Image", Gold, new Vector2(34, 34), 17f).Rect().Place(new Vector2(0, 0.5f), new Vector2(34, 34));
        Label(act.transform, "Text", "", 28f, new Vector2(460, 40), new Vector2(0, 0.5f), new Vector2(46, 0));
        // The header card is an ordinary row, so FillRow can fill it; it is then enlarged slightly
        // and renamed.
        var card = Row(head.transform);
        card.GetComponent<UIRect>()!.Place(new Vector2(1, 0.5f), new Vector2(600, 150), new Vector2(-30, 0), new Vector2(1, 0.5f));
        card.name = "CurTargetScheduleItem";
        sc.CurTargetScheduleItem = card.transform;

        sc.ScrollView = UIBuild.ScrollList(panel, "ScrollView", new Vector2(1220, 440), Row, UILayoutKind.Grid);
        sc.ScrollView.Rect().Place(new Vector2(0.5f, 0), new Vector2(1220, 440), new Vector2(0, 30), new Vector2(0.5f, 0));
        var grid = sc.ScrollView.content!.GetComponent<UILayoutGroup>()!;
        // Two cells of 586 take 1172 of the list's 1220 width and leave 48 for spacing.
        grid.cellSize = new Vector2(586, 150);
        grid.constraintCount = 2;
        sc.ScheduleItemPrefab = Row;
        // Comes after the last field is assigned, because it builds the rows at once.
        sc.Setup();
        return popup.sceneObject;
    }

    /// <summary>A timetable row: icon "Image", labels "Name" and "Des", the span at "time_bg/Text".</summary>
    static SceneObject Row(Transform parent)
    {
        // FillRow looks up "Image", "Name", "Des" and "time_bg/Text" under this object, so a
        // renamed child has to be renamed there too.
        var row = UIBuild.Image(parent, "ScheduleItem", Color.White, new Vector2(586, 150), 20f);
        row.borderWidth = 2f; row.borderColor = Color.FromHex("#D5DBEA");
        UIBuild.Image(row.transform, "Image", Gold, new Vector2(96, 96), 48f).Rect().Place(new Vector2(0, 0.5f), new Vector2(96, 96), new Vector2(20, 0));
        Label(row.transform, "Name", "", 34f, new Vector2(280, 50), new Vector2(0, 1), new Vector2(130, -16), UITextAnchor.MiddleLeft).Rect().pivot = new Vector2(0, 1);
        Label(row.transform, "Des", "", 24f, new Vector2(440, 60), new Vector2(0, 0), new Vector2(130, 14), UITextAnchor.UpperLeft, Grey).Rect().pivot = new Vector2(0, 0);
        var tb = UIBuild.Image(row.transform, "time_bg", Title, new Vector2(200, 44), 22f);
        tb.Rect().Place(new Vector2(1, 1), new Vector2(200, 44), new Vector2(-14, -16));
        // Stretched over the badge, so the span text follows the badge's size.
        UIBuild.Text(tb.transform, "Text", "", 26f, Color.White).Rect().Stretch();
        return row.sceneObject;
    }
}
