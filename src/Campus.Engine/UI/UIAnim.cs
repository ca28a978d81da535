namespace Campus.Engine.UI;

/// <summary>Easing curves of the UI's own show and hide animations.</summary>
public static class UIEase
{
    public static float Linear(float t) => t;
    public static float OutCubic(float t) { t = 1 - t; return 1 - t * t * t; }
    public static float InCubic(float t) => t * t * t;
    public static float OutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float u = t - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }
}

/// <summary>Tweens of widgets: anchored moves, fades (images, texts and whole widgets are fadable) and typing.</summary>
public static class UITweens
{
    public static Tweener<System.Numerics.Vector2> TweenAnchorPos(this UIRect r, System.Numerics.Vector2 to, float duration)
        => Tween.To(() => r.anchoredPosition, v => r.anchoredPosition = v, to, duration).SetTarget(r);

    public static Tweener<float> TweenAnchorPosX(this UIRect r, float to, float duration)
        => Tween.To(() => r.anchoredPosition.X, v => r.anchoredPosition = r.anchoredPosition with { X = v }, to, duration).SetTarget(r);

    public static Tweener<float> TweenAnchorPosY(this UIRect r, float to, float duration)
        => Tween.To(() => r.anchoredPosition.Y, v => r.anchoredPosition = r.anchoredPosition with { Y = v }, to, duration).SetTarget(r);

    /// <summary>Types the text in over the duration (colour tags are not typed letter by letter).</summary>
    public static Tweener<float> TweenText(this UIText t, string text, float duration, bool richText = true)
        => Tween.Typewriter(s => t.text = s, text, duration, richText).SetTarget(t);

    /// <summary>Moves a bar's value (on its own animation settings) over the duration.</summary>
    public static Tweener<float> TweenValue(this UIProgressBar b, float to, float duration)
        => Tween.To(() => b.value, v => b.SetValueImmediate(v), to, duration).SetTarget(b);
}
