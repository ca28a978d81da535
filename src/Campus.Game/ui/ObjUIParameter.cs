/*
 * Builds the requests that tell ObjectUIPanel what to show over a world object. A request is
 * constructed with its kind and data; the panel then takes a pooled element, or builds one through
 * GetPrefab, and hands it to SetAni, which fills it and starts the tweens. Elements are reused, so
 * SetAni first clears what an earlier showing left behind: running tweens, positions, bar values
 * or active children. The panel reads Duration after SetAni, which lets a floating number set it
 * there. Mood faces work without a duration: the panel polls isAniShow and calls StopAni at the
 * end.
 */
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;

/// <summary>A request for one head-up element over a world object, carried by OnShowObjUI.</summary>
public abstract class ObjUIParameter
{
    /// <summary>
    /// The panel keys its pools and active lists by this value, so it has to match the template
    /// GetPrefab returns; otherwise an element would be pooled under the wrong kind.
    /// </summary>
    public UIConst.ObjectUIType UIType { get; protected set; }
    /// <summary>Seconds the element stays.</summary>
    public float Duration;

    /// <summary>The element template of the request's kind.</summary>
    public abstract Func<Transform, UIRect> GetPrefab(ObjectUIPanel panel);

    /// <summary>Fills the element and starts its animation.</summary>
    public abstract void SetAni(UIRect element);

    /// <summary>
    /// Gives null both when the path leads nowhere and when the child lacks the component, so
    /// callers need only one test.
    /// </summary>
    protected static T? At<T>(UIRect root, string path) where T : Component => root.transform.Find(path)?.sceneObject.GetComponent<T>();

    /// <summary>"+12.2" for 12.25: one decimal, halves to even, no trailing zero.</summary>
    public static string PlusText(float value) => "+" + NumberText.Float(MathF.Round(value, 1, MidpointRounding.ToEven));

    /// <summary>The floating number: rises 40 and fades out; the element goes 1.6 s after it was shown.</summary>
    protected void FloatNumber(UIRect element, float value)
    {
        var text = At<UIText>(element, "Text");
        var icon = At<UIImage>(element, "Text/Icon");
        // Without a text nothing is animated and Duration keeps its old value; at the default 0
        // the panel takes the element back after 0.1 s.
        if (text == null) return;
        // The sequence below is keyed to the text's rect, not to the element, so a fade left from
        // an earlier showing has to be ended here before position and alpha are reset.
        Tween.Kill(text.rectTransform);
        text.rectTransform.anchoredPosition = Vector2.Zero;
        text.text = PlusText(value);
        text.alpha = 1f;
        if (icon != null) icon.alpha = 1f;
        var seq = Tween.Sequence().SetTarget(text.rectTransform);
        seq.Append(text.rectTransform.TweenAnchorPosY(40f, 0.5f));
        seq.AppendInterval(0.5f);
        seq.Append(Tween.To(() => text.alpha, a => { text.alpha = a; if (icon != null) icon.alpha = a; }, 0f, 0.5f));
        // Rise, hold and fade take 0.5 s each, 1.5 s together.
        Duration = 1.5f;
    }
}

/// <summary>A circular bar that fills in the duration.</summary>
public sealed class CircleProgressParameter : ObjUIParameter
{
    public CircleProgressParameter(float duration)
    {
        UIType = UIConst.ObjectUIType.CircleProgress;
        Duration = duration;
    }

    public override Func<Transform, UIRect> GetPrefab(ObjectUIPanel panel) => panel.circleProgressorPrefab;

    /// <summary>Every circle starts empty, also a pooled one, and fills in real time over the duration.</summary>
    public override void SetAni(UIRect element)
    {
        var bar = element.sceneObject.GetComponentInChildren<UIProgressBar>(true);
        if (bar == null) return;
        bar.Refresh(true);
        float scale = Time.timeScale;
        // Duration 6 at time scale 2 gives a fill of 3. At scale 0 the division is skipped, as it
        // would give infinity. Duration itself stays undivided, and that is what the panel waits
        // on.
        bar.animationDuration = scale > 0f ? Duration / scale : Duration;
        bar.animateChanges = true;
        bar.value = bar.maxValue;
    }
}

/// <summary>One bar per need, filling from the value before the change to the value after it.</summary>
public sealed class PropertyProgressParameter : ObjUIParameter
{
    /// <summary>
    /// One need's change: curValue is the value before it, targetValue the one after. The panel
    /// later makes its rising word from the difference, so 40 to 70 gives "+30".
    /// </summary>
    public struct PropertyProgressDomain
    {
        public StudentPropertyName name;
        public float minValue;
        public float maxValue;
        public float curValue;
        public float targetValue;
    }

    /// <summary>
    /// Holds the caller's list, not a copy. It is read in SetAni and again by the panel's routine
    /// after the bars have filled, so it must not change while the element is up.
    /// </summary>
    public readonly List<PropertyProgressDomain> PropertyDomains;

    public PropertyProgressParameter(List<PropertyProgressDomain> domains, float duration)
    {
        UIType = UIConst.ObjectUIType.PropertyProgress;
        PropertyDomains = domains;
        float scale = Time.timeScale;
        // Here the stored Duration itself is scaled, so the bars' fill time and the panel's wait
        // use the same number. The time scale is sampled once, at construction.
        Duration = scale > 0f ? duration / scale : duration;
    }

    public override Func<Transform, UIRect> GetPrefab(ObjectUIPanel panel) => panel.propertyProgressorPrefab;

    /// <summary>
    /// The template names its rows with this, and SetAni and the panel find them by it, so the
    /// enum's member names are part of the lookup.
    /// </summary>
    public static string ProgressorName(StudentPropertyName name) => name.ToString().ToLowerInvariant() + "Progressor";

    public override void SetAni(UIRect element)
    {
        var t = element.transform;
        // A pooled element may still show rows of other needs or the EarnGroup of its last use.
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).sceneObject.SetActive(false);
        foreach (var d in PropertyDomains)
        {
            string name = ProgressorName(d.name);
            var child = t.Find(name);
            var bar = child?.sceneObject.GetComponent<UIProgressBar>();
            if (child == null || bar == null)
            {
                // A need without a row is logged and skipped; the remaining needs still get their
                // bars.
                Log.Error("没找到realProgressor  name:" + name);
                continue;
            }
            child.sceneObject.SetActive(true);
            // Animation stays off while range and start value are set, or a reused bar would run
            // from its last showing's value. It goes on again just before the target is assigned,
            // so only that step is animated.
            bar.animateChanges = false;
            bar.minValue = d.minValue; bar.maxValue = d.maxValue;
            bar.SetValueImmediate(d.curValue);
            bar.animationDuration = Duration;
            bar.animateChanges = true;
            bar.value = d.targetValue;
            // The optional second bar stands at the target from the start and marks where the
            // moving bar will end.
            var will = child.Find("willProgressor")?.sceneObject.GetComponent<UIProgressBar>();
            if (will != null)
            {
                will.animateChanges = false;
                will.minValue = d.minValue; will.maxValue = d.maxValue;
                will.SetValueImmediate(d.targetValue);
            }
        }
    }
}

/// <summary>The student's mood face over its head.</summary>
public sealed class ExpressionParameter : ObjUIParameter
{
    public readonly Student Student;
    public readonly StudentPropertyName _propertyName;
    /// <summary>
    /// 1 for the sad face, 2 for the angry one, 0 until SetAni has run. It is chosen once per
    /// showing and decides in isAniShow when the face may go.
    /// </summary>
    public int _moodLevel;
    Tween? _tween;

    public ExpressionParameter(Student student, int studentPropertyName)
    {
        UIType = UIConst.ObjectUIType.Expression;
        Student = student;
        _propertyName = (StudentPropertyName)studentPropertyName;
    }

    public override Func<Transform, UIRect> GetPrefab(ObjectUIPanel panel) => panel.expressionPrefab;

    /// <summary>
    /// Read afresh on each call. A student that no longer exists reads as 0, which keeps isAniShow
    /// true; the panel's loop tests the followed object separately.
    /// </summary>
    float Value => Component.Exists(Student) ? Student.property.GetPropertyValue(_propertyName) : 0f;

    public override void SetAni(UIRect element)
    {
        foreach (var n in (string[])["angry", "sad", "happy"]) element.transform.Find(n)?.sceneObject.SetActive(false);
        float v = Value;
        // 39.9 gives the sad face, 40 the angry one.
        _moodLevel = v < 40f ? 1 : 2;
        var face = element.transform.Find(_moodLevel == 1 ? "sad" : "angry")?.sceneObject;
        var group = element.transform.Find("propertyGroup");
        SceneObject? icon = null;
        if (group != null)
        {
            for (int i = 0; i < group.childCount; i++) group.GetChild(i).sceneObject.SetActive(false);
            icon = group.Find(_propertyName.ToString().ToLowerInvariant())?.sceneObject;
        }
        var t = element.transform;
        // A turn cut short can leave the X scale near 0, so the old tween is ended and the scale
        // restored before the new cycle starts.
        Tween.Kill(t);
        t.localScale = Vector3.One;
        void Show(bool faceOn) { face?.SetActive(faceOn); group?.sceneObject.SetActive(!faceOn); icon?.SetActive(!faceOn); }
        Show(true);
        // The turn to the side hides the switch between face and icon; one cycle lasts 4.8 s.
        var seq = Tween.Sequence().SetTarget(t);
        // Repeated inside the sequence because a cycle ends with the icon showing, and the next
        // has to begin with the face.
        seq.AppendCallback(() => Show(true));
        seq.Append(Tween.To(() => t.localScale.X, x => t.localScale = t.localScale with { X = x }, 1f, 0.2f));
        // Four yoyo legs of 0.5 s go up and down twice and end at the starting scale, so the
        // following turn begins from full width.
        seq.Append(t.TweenScale(1.4f, 0.5f).SetLoops(4, LoopType.Yoyo));
        seq.Append(Tween.To(() => t.localScale.X, x => t.localScale = t.localScale with { X = x }, 0f, 0.2f));
        seq.AppendCallback(() => Show(false));
        seq.Append(Tween.To(() => t.localScale.X, x => t.localScale = t.localScale with { X = x }, 1f, 0.2f));
        seq.Append(t.TweenScale(1.4f, 0.5f).SetLoops(4, LoopType.Yoyo));
        seq.Append(Tween.To(() => t.localScale.X, x => t.localScale = t.localScale with { X = x }, 0f, 0.2f));
        // Loops without end, so only a kill stops it: StopAni, or the panel's kill on the
        // element's transform.
        seq.SetLoops(-1);
        _tween = seq;
    }

    /// <summary>The sad face stays until the need is back at 40, the angry one until it is back at 100.</summary>
    public bool isAniShow
    {
        // The level does not follow the value: a face begun at 35 goes at 40, while one begun at
        // 60 stays until 100 even if the need drops to 20 meanwhile.
        get
        {
            float v = Value;
            return _moodLevel == 1 ? v < 40f : v < 100f;
        }
    }

    /// <summary>
    /// Ends only this request's own sequence, and a second call does nothing.
    /// </summary>
    public void StopAni()
    {
        _tween?.Kill();
        _tween = null;
    }
}

/// <summary>A floating "+value" money number.</summary>
public sealed class MoneyNumParameter : ObjUIParameter
{
    public readonly float _value;

    public MoneyNumParameter(float value)
    {
        UIType = UIConst.ObjectUIType.MoneyNum;
        _value = value;
    }

    public override Func<Transform, UIRect> GetPrefab(ObjectUIPanel panel) => panel.moneyNumPrefab;
    public override void SetAni(UIRect element) => FloatNumber(element, _value);
}

/// <summary>A floating "+value" diamond number.</summary>
public sealed class DiamondNumParameter : ObjUIParameter
{
    public readonly float _value;

    public DiamondNumParameter(float value)
    {
        UIType = UIConst.ObjectUIType.DiamondNum;
        _value = value;
    }

    public override Func<Transform, UIRect> GetPrefab(ObjectUIPanel panel) => panel.diamondNumPrefab;
    public override void SetAni(UIRect element) => FloatNumber(element, _value);
}

/// <summary>A speech bubble; roomType is the room type the remark belongs to, or negative.</summary>
public sealed class DialogBubbleParameter : ObjUIParameter
{
    public readonly string _showText;
    public readonly int roomType;

    public DialogBubbleParameter(float duration, string dialogContent, int type)
    {
        UIType = UIConst.ObjectUIType.DialogBubble;
        Duration = duration;
        _showText = dialogContent;
        roomType = type;
    }

    public override Func<Transform, UIRect> GetPrefab(ObjectUIPanel panel) => panel.dialogBubblePrefab;

    public override void SetAni(UIRect element)
    {
        // The panel counts bubbles per room type by this child's name, so it is rewritten on each
        // use; a pooled bubble still carries its last room type.
        if (element.transform.childCount > 1) element.transform.GetChild(1).sceneObject.name = NumberText.Int(roomType);
        var text = At<UIText>(element, "Text");
        if (text == null) return;
        Tween.Kill(text);
        text.text = "";
        // Typing takes 1.5 s whatever the length, so a longer remark types faster.
        text.TweenText(_showText, 1.5f, true);
        ObjectUIPanel.FitBubble(element, _showText);
    }
}
