/*
 * Shows, places and recycles the elements that requests ask for. OnShowObjUI drops or accepts a
 * request, takes an element from the kind's pool or makes one, lists it as active and starts a
 * routine that later gives it back. An active element has one FollowStruct in _activeObjUI; Return
 * moves it from there to _objUIPool. Routines are not stopped when an entry is removed early, so
 * they check or remove by entry, not by element, which may already serve another showing.
 * ObjectUITemplates builds the elements, whose child names and child order the requests and the
 * panel rely on.
 */
using System.Collections;
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;

/// <summary>
/// The head-up elements over characters and objects: circle timers, need bars, mood faces, floating money
/// and diamond numbers and speech bubbles. Elements are pooled per kind, placed over their object after
/// every camera move, hidden while their object is off screen, and go back to their pool when their time is
/// over or their object is gone.
/// </summary>
public sealed class ObjectUIPanel : UIFEventAutoRelease
{
    /// <summary>One shown element and the object it follows.</summary>
    public sealed class FollowStruct
    {
        public SceneObject followTrans = null!;
        public UIRect UIRectTrans = null!;
        /// <summary>Set while a mood face gives way to another element over the same object.</summary>
        public bool yielded;
        /// <summary>
        /// Kept apart from yielded, so that when one reason to hide ends, the other still holds.
        /// </summary>
        public bool offScreen;
        public bool IsValid => followTrans is { isDestroyed: false } && UIRectTrans is { isDestroyed: false };
    }

    /// <summary>
    /// Awake makes a pool and a list for each kind named here, and OnShowObjUI drops requests of
    /// other kinds. A new kind belongs here and in TemplateOf.
    /// </summary>
    static readonly UIConst.ObjectUIType[] Kinds =
    [
        UIConst.ObjectUIType.CircleProgress, UIConst.ObjectUIType.PropertyProgress, UIConst.ObjectUIType.Expression,
        UIConst.ObjectUIType.MoneyNum, UIConst.ObjectUIType.DiamondNum, UIConst.ObjectUIType.DialogBubble,
    ];
    /// <summary>
    /// Diamond numbers are left out, so the first one is built when it is asked for.
    /// </summary>
    static readonly UIConst.ObjectUIType[] MadeAhead =
    [
        UIConst.ObjectUIType.CircleProgress, UIConst.ObjectUIType.PropertyProgress, UIConst.ObjectUIType.Expression,
        UIConst.ObjectUIType.MoneyNum, UIConst.ObjectUIType.DialogBubble,
    ];

    public const string PanelName = "ObjectUIPanel";
    /// <summary>
    /// Rounds of elements made ahead: 10 rounds of the 5 kinds in MadeAhead give 50 elements,
    /// spread over 50 frames.
    /// </summary>
    public int InitCirleNum = 10;
    /// <summary>
    /// Each function is called with the panel's transform as parent and has to return a new
    /// element, as the result goes into circulation as its own pooled item.
    /// </summary>
    public Func<Transform, UIRect> circleProgressorPrefab = ObjectUITemplates.Circle, propertyProgressorPrefab = ObjectUITemplates.Property,
        expressionPrefab = ObjectUITemplates.Expression, moneyNumPrefab = ObjectUITemplates.MoneyNum,
        diamondNumPrefab = ObjectUITemplates.DiamondNum, dialogBubblePrefab = ObjectUITemplates.Bubble;

    /// <summary>
    /// Inactive elements waiting for reuse, by kind. An element may be queued only once, or two
    /// showings would share it.
    /// </summary>
    readonly Dictionary<UIConst.ObjectUIType, Queue<UIRect>> _objUIPool = new();
    /// <summary>
    /// Entries in use, by kind, including those hidden because they are off screen or have given
    /// way.
    /// </summary>
    readonly Dictionary<UIConst.ObjectUIType, List<FollowStruct>> _activeObjUI = new();
    /// <summary>
    /// Entries found dead during a camera move are gathered here, since removing them inside the
    /// loop would change the list being enumerated.
    /// </summary>
    readonly List<FollowStruct> _removeList = new();
    UICanvas? _canvas;
    int _made;

    /// <summary>Elements made so far (pooled ones are reused).</summary>
    public int createdCount => _made;
    public int PoolCount(UIConst.ObjectUIType kind) => _objUIPool.TryGetValue(kind, out var q) ? q.Count : 0;
    /// <summary>
    /// Hands out the live list, which changes as elements come and go; a caller that removes
    /// entries while looping needs its own copy.
    /// </summary>
    public IReadOnlyList<FollowStruct> Active(UIConst.ObjectUIType kind) => _activeObjUI.TryGetValue(kind, out var l) ? l : [];

    protected override void Awake()
    {
        _canvas = GetComponentInParent<UICanvas>(true);
        // Pools and lists have to exist before the subscriptions and Init, because the handlers
        // index both dictionaries directly.
        foreach (var k in Kinds) { _objUIPool[k] = new Queue<UIRect>(); _activeObjUI[k] = new List<FollowStruct>(); }
        AutoRelease(EventManager.OnShowObjUI.Subscribe(OnShowObjUI));
        AutoRelease(EventManager.RemoveObjUI.Subscribe(RemoveObjUIByFollowRole));
        AutoRelease(EventManager.OnMoveCamera.Subscribe(OnMoveCamera));
        AutoRelease(EventManager.OnResetUI.Subscribe(ResetUI));
        StartRoutine(Init());
    }

    /// <summary>Makes the first elements ahead, one a frame, so the first requests find them pooled.</summary>
    IEnumerator Init()
    {
        // Kinds alternate within a round, so after the first five elements each kind in MadeAhead
        // has had one made. A request that finds its pool empty meanwhile builds its own element,
        // which adds to the total.
        for (int i = 0; i < InitCirleNum; i++)
            foreach (var k in MadeAhead)
            {
                var e = Make(k, TemplateOf(k));
                e.sceneObject.SetActive(false);
                _objUIPool[k].Enqueue(e);
                yield return new WaitForEndOfFrame();
            }
    }

    /// <summary>
    /// Only the elements made ahead come through here; requests name their template through
    /// GetPrefab. Anything not listed falls to the bubble template.
    /// </summary>
    Func<Transform, UIRect> TemplateOf(UIConst.ObjectUIType k) => k switch
    {
        UIConst.ObjectUIType.CircleProgress => circleProgressorPrefab,
        UIConst.ObjectUIType.PropertyProgress => propertyProgressorPrefab,
        UIConst.ObjectUIType.Expression => expressionPrefab,
        UIConst.ObjectUIType.MoneyNum => moneyNumPrefab,
        UIConst.ObjectUIType.DiamondNum => diamondNumPrefab,
        _ => dialogBubblePrefab,
    };

    /// <summary>
    /// The drawing order is settled once, at creation: bubbles go to the end of the siblings and
    /// other kinds to the front, so reuse needs no reordering. The raycast switch also reaches
    /// graphics on inactive children.
    /// </summary>
    UIRect Make(UIConst.ObjectUIType k, Func<Transform, UIRect> template)
    {
        var e = template(transform);
        _made++;
        // Head-up elements never catch a tap meant for the campus.
        foreach (var g in e.sceneObject.GetComponentsInChildren<UIGraphic>(true)) g.raycastTarget = false;
        // Bubbles draw above the rest.
        if (k == UIConst.ObjectUIType.DialogBubble) e.transform.SetAsLastSibling();
        else e.transform.SetAsFirstSibling();
        return e;
    }

    public void OnShowObjUI(SceneObject followTrans, ObjUIParameter para)
    {
        if (followTrans == null || followTrans.isDestroyed || !_activeObjUI.ContainsKey(para.UIType)) return;
        var kind = para.UIType;
        // At most two bubbles per room type may be up, or four for type -1. With two bubbles of
        // type 3 showing, a third is dropped, not queued.
        if (para is DialogBubbleParameter bubble && GetDialogCountsByType(bubble.roomType) >= (bubble.roomType == -1 ? 4 : 2)) return;
        if (IsHaveUIShowingAboutFollow(followTrans, (int)kind))
        {
            // A face or bubble already over the object stays and the new request is dropped. The
            // other kinds are replaced, so an object has at most one entry of a kind.
            if (kind is UIConst.ObjectUIType.Expression or UIConst.ObjectUIType.DialogBubble) return;
            RemoveObjUIByType(followTrans, (int)kind);
        }
        var pool = _objUIPool[kind];
        UIRect? ui = null;
        // Elements destroyed while pooled are thrown away here; the search goes on until a live
        // one turns up or the pool is empty.
        while (ui == null && pool.Count > 0) { var p = pool.Dequeue(); if (!p.isDestroyed) ui = p; }
        ui ??= Make(kind, para.GetPrefab(this));
        // Activated first, because SetUIFollowObj may hide the element again when its point is off
        // screen.
        ui.sceneObject.SetActive(true);
        var entry = new FollowStruct { followTrans = followTrans, UIRectTrans = ui };
        SetUIFollowObj(entry);
        para.SetAni(ui);
        // Listing comes before the routine starts, because the face loop ends at once for an entry
        // it does not find in the list.
        _activeObjUI[kind].Add(entry);
        switch (para)
        {
            case ExpressionParameter e: StartRoutine(OnExpressionLoop(entry, e)); break;
            case PropertyProgressParameter p: StartRoutine(OnPropertyWord(entry, p.PropertyDomains, p.Duration)); break;
            // Duration is read only now, after SetAni, since a floating number sets its own there.
            default: StartRoutine(OnDelayHide(entry, para.Duration)); break;
        }
    }

    /// <summary>Puts the element over its object (6 above its feet); hidden while that point is off screen.</summary>
    public void SetUIFollowObj(FollowStruct entry)
    {
        if (!GameManager.IsInit || _canvas == null) return;
        var cam = Camera.main;
        if (cam == null) return;
        var s = cam.WorldToScreenPoint(entry.followTrans.transform.position + Config.ROLE_OFFSET);
        var size = RenderWorld.Current;
        const float Margin = 80f;
        // A point behind the camera has a negative Z. The margin keeps an element up while its
        // point is just outside the screen: X at -50 still shows, X at -81 hides.
        entry.offScreen = s.Z < 0 || s.X < -Margin || s.Y < -Margin || s.X > size.ScreenWidth + Margin || s.Y > size.ScreenHeight + Margin;
        entry.UIRectTrans.anchoredPosition = _canvas.ScreenToCanvas(new Vector2(s.X, s.Y));
        ShowIfDue(entry);
    }

    /// <summary>
    /// Touches the active flag only when it differs, as this runs on each camera move and on each
    /// pass of the face loop.
    /// </summary>
    static void ShowIfDue(FollowStruct e)
    {
        bool on = !e.offScreen && !e.yielded;
        if (e.UIRectTrans.sceneObject.activeSelf != on) e.UIRectTrans.sceneObject.SetActive(on);
    }

    public bool IsHaveUIShowingAboutFollow(SceneObject follow, int uiType)
    {
        // Default stands for any kind. The lists decide, not visibility, so an element hidden off
        // screen still counts as showing.
        if (uiType == (int)UIConst.ObjectUIType.Default)
        {
            foreach (var list in _activeObjUI.Values) foreach (var e in list) if (e.followTrans == follow) return true;
            return false;
        }
        if (!_activeObjUI.TryGetValue((UIConst.ObjectUIType)uiType, out var l)) return false;
        foreach (var e in l) if (e.followTrans == follow) return true;
        return false;
    }

    /// <summary>Speech bubbles shown now whose room-type child carries that number.</summary>
    public int GetDialogCountsByType(int roomType)
    {
        string name = NumberText.Int(roomType);
        int n = 0;
        // Reads the name DialogBubbleParameter.SetAni writes on child 1. Bubbles off screen count
        // towards the limit too.
        foreach (var e in _activeObjUI[UIConst.ObjectUIType.DialogBubble])
            if (e.UIRectTrans.transform.childCount > 1 && e.UIRectTrans.transform.GetChild(1).sceneObject.name == name) n++;
        return n;
    }

    /// <summary>
    /// The way back to the pool; kind has to be the one the entry is listed under. A destroyed
    /// element is only unlisted. Tweens aimed at the element or its transform are ended, so they
    /// cannot go on changing it in the pool or in its next use, and the Contains test keeps it from
    /// being queued twice.
    /// </summary>
    void Return(UIConst.ObjectUIType kind, FollowStruct e)
    {
        _activeObjUI[kind].Remove(e);
        if (e.UIRectTrans is not { isDestroyed: false } ui) return;
        Tween.Kill(ui);
        Tween.Kill(ui.transform);
        ui.sceneObject.SetActive(false);
        if (!_objUIPool[kind].Contains(ui)) _objUIPool[kind].Enqueue(ui);
    }

    public void RemoveObjUI(UIRect objUI)
    {
        // Leaves right after Return, which has changed the list; going on with the foreach would
        // throw.
        foreach (var k in Kinds)
            foreach (var e in _activeObjUI[k])
                if (e.UIRectTrans == objUI) { Return(k, e); return; }
    }

    public void RemoveObjUIByFollowRole(SceneObject roleTran)
    {
        foreach (var k in Kinds)
        {
            // One Find per kind is enough, since OnShowObjUI keeps at most one entry of a kind per
            // object.
            var e = _activeObjUI[k].Find(x => x.followTrans == roleTran);
            if (e != null) Return(k, e);
        }
    }

    /// <summary>
    /// A kind without a list is ignored, and so is an object with no entry of that kind.
    /// </summary>
    public void RemoveObjUIByType(SceneObject follow, int uiType)
    {
        var k = (UIConst.ObjectUIType)uiType;
        if (!_activeObjUI.TryGetValue(k, out var l)) return;
        var e = l.Find(x => x.followTrans == follow);
        if (e != null) Return(k, e);
    }

    /// <summary>Takes back exactly this entry (its object and its element), if it is still shown.</summary>
    public void RemoveAllObjUIByFollow(FollowStruct follow)
    {
        // Entries are compared by reference, so the call does nothing for one already taken back,
        // even if its element is in use again. Routines can therefore call it after a wait without
        // checking first.
        foreach (var k in Kinds)
            if (_activeObjUI[k].Contains(follow)) Return(k, follow);
    }

    public void ResetUI()
    {
        // Loops over a copy because Return removes from the list. Routines still waiting find
        // their entry unlisted and end without effect.
        foreach (var k in Kinds)
            foreach (var e in _activeObjUI[k].ToArray()) Return(k, e);
    }

    void OnMoveCamera()
    {
        _removeList.Clear();
        foreach (var k in Kinds)
            foreach (var e in _activeObjUI[k])
            {
                if (e.followTrans is { isDestroyed: false } && e.UIRectTrans is { isDestroyed: false }) SetUIFollowObj(e);
                else _removeList.Add(e);
            }
        foreach (var e in _removeList) RemoveAllObjUIByFollow(e);
    }

    IEnumerator OnDelayHide(FollowStruct entry, float duration)
    {
        // The extra 0.1 s lets the animation finish before the element is taken away.
        yield return new WaitForSeconds(duration + 0.1f);
        RemoveAllObjUIByFollow(entry);
    }

    /// <summary>After the bars: one rising word per need, "+30" or "-30" in the bar's colour.</summary>
    IEnumerator OnPropertyWord(FollowStruct entry, List<PropertyProgressParameter.PropertyProgressDomain> domains, float duration)
    {
        yield return new WaitForSeconds(duration + 0.1f);
        // The entry may have been replaced during the wait, and its element may already serve
        // another one, so nothing is touched unless it is still listed.
        if (!IsListed(entry)) yield break;
        var t = entry.UIRectTrans.transform;
        // The bars make way for the word; their rows are only hidden, so icon and colour can still
        // be read from them below.
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).sceneObject.SetActive(false);
        var group = t.Find("EarnGroup");
        var image = group?.Find("Image")?.sceneObject.GetComponent<UIImage>();
        var text = group?.Find("Text")?.sceneObject.GetComponent<UIText>();
        if (group == null || image == null || text == null) { RemoveAllObjUIByFollow(entry); yield break; }
        group.sceneObject.SetActive(true);
        var rect = group.sceneObject.GetComponent<UIRect>()!;
        foreach (var d in domains)
        {
            // Checked again for each need, as 1.5 s pass between words and the entry can be
            // removed in that time.
            if (!IsListed(entry)) yield break;
            rect.anchoredPosition = Vector2.Zero;
            var bar = t.Find(PropertyProgressParameter.ProgressorName(d.name));
            var icon = bar?.Find("icon")?.sceneObject.GetComponent<UIImage>();
            if (icon != null) image.spritePath = icon.spritePath;
            // The previous word's fade ended at alpha 0; setting the full colour makes the icon
            // visible again.
            image.color = Color.White;
            float diff = d.targetValue - d.curValue;
            // Halves go to the even number: 42.5 to 73 is 30.5 and shows "+30". A loss brings its
            // own minus sign, and no change shows "0".
            long rounded = (long)MathF.Round(diff, MidpointRounding.ToEven);
            text.text = diff > 0 ? "+" + NumberText.Int(rounded) : NumberText.Int(rounded);
            var colour = bar?.Find("bar")?.sceneObject.GetComponent<UIImage>()?.color ?? Color.White;
            text.color = colour;
            // Aimed at the element itself, so the kill in Return also ends a word cut short.
            var seq = Tween.Sequence().SetTarget(entry.UIRectTrans);
            seq.Append(rect.TweenAnchorPosY(30f, 0.5f));
            seq.AppendInterval(0.5f);
            seq.Append(Tween.To(() => text.alpha, a => { text.alpha = a; image.alpha = a; }, 0f, 0.5f));
            // Matches the three 0.5 s steps above, so words follow one another without overlap.
            // With a duration of 1 and two needs the element is up for 1 + 0.1 + 3 = 4.1 s.
            yield return new WaitForSeconds(1.5f);
        }
        RemoveAllObjUIByFollow(entry);
    }

    bool IsListed(FollowStruct e)
    {
        foreach (var l in _activeObjUI.Values) if (l.Contains(e)) return true;
        return false;
    }

    /// <summary>The face stays while the need is low; it gives way to any other element over the same student but a diamond number.</summary>
    IEnumerator OnExpressionLoop(FollowStruct entry, ExpressionParameter p)
    {
        var wait = new WaitForSeconds(0.1f);
        while (true)
        {
            // The face ends when its object is gone, when the entry was taken back elsewhere, or
            // when the need has recovered. StopAni is called in each case because the sequence
            // never ends by itself.
            if (entry.followTrans is not { isDestroyed: false } || !_activeObjUI[UIConst.ObjectUIType.Expression].Contains(entry) || !p.isAniShow)
            {
                p.StopAni();
                RemoveAllObjUIByFollow(entry);
                yield break;
            }
            var f = entry.followTrans;
            // Worked out anew on each pass while the entry stays listed, so the face returns
            // within about 0.1 s once the other element has gone.
            entry.yielded = IsHaveUIShowingAboutFollow(f, (int)UIConst.ObjectUIType.CircleProgress)
                || IsHaveUIShowingAboutFollow(f, (int)UIConst.ObjectUIType.PropertyProgress)
                || IsHaveUIShowingAboutFollow(f, (int)UIConst.ObjectUIType.MoneyNum)
                || IsHaveUIShowingAboutFollow(f, (int)UIConst.ObjectUIType.DialogBubble);
            ShowIfDue(entry);
            yield return wait;
        }
    }

    /// <summary>Sizes a bubble to its text (the text types in, so the size is set from the whole remark).</summary>
    public static void FitBubble(UIRect bubble, string text)
    {
        // Estimates a character at 0.55 of the font size, 16.5 wide, on 344 of usable width. 40
        // characters make 660 / 344 = 1.92, so 2 lines and a height of 30 + 2 × 37.5 = 105. An
        // empty text still gets one line, 67.5 high.
        float lines = MathF.Ceiling(RichText.Strip(text).Length * ObjectUITemplates.BubbleFont * 0.55f / (ObjectUITemplates.BubbleWidth - 36f));
        bubble.sizeDelta = new Vector2(ObjectUITemplates.BubbleWidth, 30f + MathF.Max(1f, lines) * ObjectUITemplates.BubbleFont * 1.25f);
    }
}

/// <summary>The looks of the head-up elements; the child names are the ones the requests fill.</summary>
public static class ObjectUITemplates
{
    /// <summary>
    /// Shared by the bubble template and FitBubble, so the estimated line breaks keep to the width
    /// and font the bubble is built with.
    /// </summary>
    public const float BubbleWidth = 380f, BubbleFont = 30f;
    static readonly Color Ink = UIBuild.InkColor;
    /// <summary>
    /// Indexed by the number of the need, 0 to 4, so it has to keep one colour for each row
    /// Property builds.
    /// </summary>
    static readonly string[] NeedColours = ["#3FA9F5", "#F29E38", "#EE6A9A", "#4CAF6A", "#8E6FE0"];

    /// <summary>
    /// Anchors at the parent's lower left corner, so the anchoredPosition the panel sets is
    /// measured from there. With the callers' pivot of (0.5, 0) the element stands centred on its
    /// point and extends upwards.
    /// </summary>
    static UIRect Root(Transform parent, string name, Vector2 size, Vector2 pivot)
    {
        var r = UIBuild.Rect(parent, name, size);
        r.anchorMin = r.anchorMax = Vector2.Zero;
        r.pivot = pivot;
        return r;
    }

    public static UIRect Circle(Transform parent)
    {
        var root = Root(parent, "CircleProgressor", new Vector2(84, 84), new Vector2(0.5f, 0f));
        var back = UIBuild.Image(root.transform, "Back", new Color(0.12f, 0.15f, 0.28f, 0.92f), new Vector2(84, 84), 42f);
        back.raycastTarget = false;
        back.rectTransform.Stretch();
        // CircleProgressParameter finds this bar by its component, not by its name, so it takes
        // the first progress bar under the root.
        var bar = UIBuild.Circle(root.transform, "Circle", 72f, new Color(1, 1, 1, 0.25f), Color.FromHex("#FFD23F"), 12f);
        bar.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(72, 72), Vector2.Zero);
        var icon = UIBuild.Icon(root.transform, "Icon", "Image/Icon/clock", new Vector2(36, 36));
        icon.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(36, 36), Vector2.Zero);
        return root;
    }

    public static UIRect Property(Transform parent)
    {
        // Five rows 34 apart plus 16 of padding make a height of 186.
        var root = Root(parent, "PropertyProgressor", new Vector2(230, 5 * 34 + 16), new Vector2(0.5f, 0f));
        var back = UIBuild.Image(root.transform, "Back", new Color(0.12f, 0.15f, 0.28f, 0.9f), null, 16f);
        back.raycastTarget = false;
        back.rectTransform.Stretch();
        for (int i = 0; i < 5; i++)
        {
            var name = (StudentPropertyName)i;
            var row = UIBuild.Rect(root.transform, PropertyProgressParameter.ProgressorName(name), new Vector2(210, 30));
            // Rows go down from the top in steps of 34: row 0 at -8, row 4 at -144.
            row.Place(new Vector2(0.5f, 1f), new Vector2(210, 30), new Vector2(0, -8 - i * 34));
            var icon = UIBuild.Icon(row.transform, "icon", "Image/property/" + NumberText.Int(i), new Vector2(30, 30));
            icon.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(30, 30), new Vector2(4, 0), new Vector2(0, 0.5f));
            var track = UIBuild.Image(row.transform, "track", new Color(1, 1, 1, 0.18f), new Vector2(160, 16), 8f);
            track.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(160, 16), new Vector2(-6, 0), new Vector2(1, 0.5f));
            // Added before the solid fill, so the paler preview lies behind it and only the part
            // still to be gained shows.
            var will = UIBuild.Bar(row.transform, "willProgressor", new Vector2(160, 16), new Color(0, 0, 0, 0), Color.FromHex(NeedColours[i]).WithAlpha(0.4f));
            will.GetComponent<UIRect>()!.Place(new Vector2(1, 0.5f), new Vector2(160, 16), new Vector2(-6, 0), new Vector2(1, 0.5f));
            var fill = UIBuild.Image(row.transform, "bar", Color.FromHex(NeedColours[i]), new Vector2(160, 16), 8f);
            fill.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(160, 16), new Vector2(-6, 0), new Vector2(1, 0.5f));
            fill.fillMethod = UIFillMethod.Horizontal;
            fill.raycastTarget = false;
            // The progress bar sits on the row itself, where SetAni looks for it, and drives the
            // image named "bar". The panel also reads that image's colour for the rising word.
            var bar = row.sceneObject.AddComponent<UIProgressBar>();
            bar.fill = fill;
        }
        // Holds the rising word. OnPropertyWord looks up "EarnGroup", "Image" and "Text" by name
        // and takes the element back at once if one is missing.
        var earn = UIBuild.Rect(root.transform, "EarnGroup", new Vector2(200, 50));
        earn.Place(new Vector2(0.5f, 0f), new Vector2(200, 50), Vector2.Zero);
        var img = UIBuild.Icon(earn.transform, "Image", "Image/property/0", new Vector2(44, 44));
        img.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(44, 44), new Vector2(20, 0), new Vector2(0, 0.5f));
        var text = UIBuild.Text(earn.transform, "Text", "", 40f, Color.White, new Vector2(130, 50), UITextAnchor.MiddleLeft);
        text.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(130, 50), new Vector2(70, 0), new Vector2(0, 0.5f));
        text.outlineWidth = 3f;
        earn.sceneObject.SetActive(false);
        return root;
    }

    public static UIRect Expression(Transform parent)
    {
        var root = Root(parent, "Expression", new Vector2(80, 80), new Vector2(0.5f, 0f));
        // The faces' names, "propertyGroup" and the lower-case need names of the icons are what
        // ExpressionParameter.SetAni searches for. It also sets which of them are active, so the
        // state left here is only a start.
        Face(root.transform, "sad", "#5B8DEF", false);
        Face(root.transform, "angry", "#F05A5A", true);
        Face(root.transform, "happy", "#4CAF6A", false).SetActive(false);
        var group = UIBuild.Image(root.transform, "propertyGroup", Color.White, new Vector2(80, 80), 40f);
        group.raycastTarget = false;
        group.borderWidth = 4f; group.borderColor = Color.FromHex("#F05A5A");
        for (int i = 0; i < 5; i++)
        {
            var icon = UIBuild.Icon(group.transform, ((StudentPropertyName)i).ToString().ToLowerInvariant(), "Image/property/" + NumberText.Int(i), new Vector2(56, 56));
            icon.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(56, 56), Vector2.Zero);
        }
        return root;
    }

    /// <summary>A round face: two eyes and a mouth; the angry one frowns under slanted brows.</summary>
    static SceneObject Face(Transform parent, string name, string colour, bool angry)
    {
        var face = UIBuild.Image(parent, name, Color.FromHex(colour), new Vector2(80, 80), 40f);
        face.raycastTarget = false;
        face.borderWidth = 4f; face.borderColor = Color.White;
        var dark = Color.FromHex("#1D2340");
        foreach (float x in (float[])[-16f, 16f])
        {
            var eye = UIBuild.Image(face.transform, "Eye", dark, new Vector2(12, 14), 6f);
            eye.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(12, 14), new Vector2(x, 8));
            if (!angry) continue;
            var brow = UIBuild.Image(face.transform, "Brow", dark, new Vector2(20, 6), 3f);
            brow.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(20, 6), new Vector2(x, 22));
            // The two brows get mirrored angles, -20 on the left and 20 on the right.
            brow.rectTransform.transform.localEulerAngles = new Vector3(0, 0, x < 0 ? -20 : 20);
        }
        var mouth = UIBuild.Image(face.transform, "Mouth", dark, new Vector2(30, 8), 4f);
        mouth.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(30, 8), new Vector2(0, -18));
        return face.sceneObject;
    }

    public static UIRect MoneyNum(Transform parent) => Number(parent, "MoneyNum", "Image/Icon/coin", "#FFD23F");
    public static UIRect DiamondNum(Transform parent) => Number(parent, "DiamondNum", "Image/Icon/diamond", "#7FE3FF");

    /// <summary>
    /// FloatNumber looks up "Text" and "Text/Icon", so the icon has to stay a child of the text
    /// under these names.
    /// </summary>
    static UIRect Number(Transform parent, string name, string icon, string colour)
    {
        var root = Root(parent, name, new Vector2(220, 60), new Vector2(0.5f, 0f));
        var text = UIBuild.Text(root.transform, "Text", "", 44f, Color.FromHex(colour), new Vector2(220, 60));
        text.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(220, 60), Vector2.Zero);
        text.outlineWidth = 3f;
        text.alignment = UITextAnchor.MiddleLeft;
        text.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(160, 60), new Vector2(30, 0));
        // The icon rides with the number.
        var img = UIBuild.Icon(text.transform, "Icon", icon, new Vector2(44, 44));
        img.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(44, 44), new Vector2(-6, 0), new Vector2(1, 0.5f));
        return root;
    }

    public static UIRect Bubble(Transform parent)
    {
        // The height of 80 only holds until FitBubble sets it from the remark. The pivot at the
        // bottom edge lets a taller bubble grow upwards, away from the speaker.
        var card = UIBuild.Image(parent, "DialogBubble", new Color(0.17f, 0.2f, 0.33f), new Vector2(BubbleWidth, 80f), 22f);
        card.raycastTarget = false;
        var rect = card.rectTransform;
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = new Vector2(0.5f, 0f);
        // Has to be made before the tail: as child 0 it leaves index 1 to the tail, which SetAni
        // renames and GetDialogCountsByType reads. A child put in between would break the bubble
        // limit.
        var face = UIBuild.Image(card.transform, "Face", Color.White, null, 19f);
        face.raycastTarget = false;
        face.rectTransform.Stretch(3, 3, 3, 3);
        // Child 1 carries the remark's room type as its name.
        var tail = UIBuild.Image(card.transform, "-1", Color.White, new Vector2(22, 22), 4f);
        tail.raycastTarget = false;
        tail.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(22, 22), new Vector2(0, -8));
        // Turned by 45 degrees, the square's lower corner sticks out under the card as the
        // pointer.
        tail.transform.localEulerAngles = new Vector3(0, 0, 45);
        var text = UIBuild.Text(card.transform, "Text", "", BubbleFont, Ink);
        text.rectTransform.Stretch(16, 8, 16, 8);
        // FitBubble reckons with several lines at a fixed width, which holds only while the text
        // wraps.
        text.wrap = true;
        return rect;
    }
}
