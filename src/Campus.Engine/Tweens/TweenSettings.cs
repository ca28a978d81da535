/*
 * Configures tweens through chained calls and builds the usual ones for transforms and things with
 * an opacity. The settings write straight into the tween and hand the same object back in its
 * concrete type, so a chain can go on to calls that need a Tweener. The factories pass a getter
 * and a setter to Tween.To and set the moved object as target, which TweenManager compares when it
 * looks up or kills tweens. Euler turns also go through ShortWay, which moves the end value to
 * within half a turn of the start on each axis.
 */
using System.Numerics;

namespace Campus.Engine;

/// <summary>Fluent settings for any tween; each returns the tween itself.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease, float overshoot = Easing.DefaultOvershoot) where T : Tween
    {
        // customEase is cleared below, so a curve set earlier in the chain does not outlive the
        // choice of a named ease.
        t.Ease = ease;
        t.overshoot = overshoot;
        t.customEase = null;
        return t;
    }

    /// <summary>A curve of our own over [0, 1].</summary>
    public static T SetEase<T>(this T t, Func<float, float> curve) where T : Tween
    {
        // A null curve throws here, while the tween is being set up, and leaves the earlier ease
        // as it was.
        t.customEase = curve ?? throw new ArgumentNullException(nameof(curve));
        return t;
    }

    /// <summary>
    /// A negative delay counts as none: -2 gives 0.
    /// </summary>
    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t.Delay = Math.Max(0f, seconds); return t; }

    /// <summary>Loops in all (-1 = for ever), restarting or going back and forth.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        // Negative counts become -1 and zero becomes one: -5 gives -1, 0 gives 1, 3 stays 3.
        t.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        t.LoopType = type;
        return t;
    }

    /// <summary>With unscaled, runs on real time whatever the time scale.</summary>
    public static T SetUpdate<T>(this T t, bool unscaled) where T : Tween { t.IsUnscaled = unscaled; return t; }
    public static T SetAutoKill<T>(this T t, bool autoKill) where T : Tween { t.AutoKill = autoKill; return t; }
    /// <summary>
    /// TweenManager compares targets by reference, so replacing the one a factory set means the old
    /// object no longer matches as target.
    /// </summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween { t.Target = target; return t; }
    /// <summary>
    /// Ids are compared with Equals, so an equal string or boxed number finds the tween even as
    /// another instance.
    /// </summary>
    public static T SetId<T>(this T t, object? id) where T : Tween { t.Id = id; return t; }
    public static T SetTimeScale<T>(this T t, float scale) where T : Tween { t.TimeScale = scale; return t; }
    /// <summary>
    /// Callbacks add up: a second one runs after the first instead of replacing it, here and in the
    /// four setters below.
    /// </summary>
    public static T OnStart<T>(this T t, Action a) where T : Tween { t.onStart += a; return t; }
    public static T OnUpdate<T>(this T t, Action a) where T : Tween { t.onUpdate += a; return t; }
    public static T OnStepComplete<T>(this T t, Action a) where T : Tween { t.onStepComplete += a; return t; }
    public static T OnComplete<T>(this T t, Action a) where T : Tween { t.onComplete += a; return t; }
    public static T OnKill<T>(this T t, Action a) where T : Tween { t.onKill += a; return t; }
    public static T Paused<T>(this T t) where T : Tween { t.Pause(); return t; }
}

/// <summary>Something with an opacity a fade can drive (images, texts, groups).</summary>
public interface IFadable
{
    float alpha { get; set; }
}

/// <summary>Tweens on transforms and fadable things; the target is set, so they die with it.</summary>
public static class TransformTweens
{
    public static Tweener<Vector3> TweenMove(this Transform t, Vector3 to, float duration)
        => Tween.To(() => t.position, v => t.position = v, to, duration).SetTarget(t);

    public static Tweener<Vector3> TweenLocalMove(this Transform t, Vector3 to, float duration)
        => Tween.To(() => t.localPosition, v => t.localPosition = v, to, duration).SetTarget(t);

    /// <summary>
    /// The setter reads the position afresh and replaces one axis, so tweens of X, Y and Z can run
    /// on the same transform together.
    /// </summary>
    public static Tweener<float> TweenMoveX(this Transform t, float to, float duration)
        => Tween.To(() => t.position.X, v => t.position = t.position with { X = v }, to, duration).SetTarget(t);
    public static Tweener<float> TweenMoveY(this Transform t, float to, float duration)
        => Tween.To(() => t.position.Y, v => t.position = t.position with { Y = v }, to, duration).SetTarget(t);
    public static Tweener<float> TweenMoveZ(this Transform t, float to, float duration)
        => Tween.To(() => t.position.Z, v => t.position = t.position with { Z = v }, to, duration).SetTarget(t);
    public static Tweener<float> TweenLocalMoveX(this Transform t, float to, float duration)
        => Tween.To(() => t.localPosition.X, v => t.localPosition = t.localPosition with { X = v }, to, duration).SetTarget(t);
    public static Tweener<float> TweenLocalMoveY(this Transform t, float to, float duration)
        => Tween.To(() => t.localPosition.Y, v => t.localPosition = t.localPosition with { Y = v }, to, duration).SetTarget(t);
    public static Tweener<float> TweenLocalMoveZ(this Transform t, float to, float duration)
        => Tween.To(() => t.localPosition.Z, v => t.localPosition = t.localPosition with { Z = v }, to, duration).SetTarget(t);

    /// <summary>Turns to world Euler angles (degrees), each axis the short way round.</summary>
    public static Tweener<Vector3> TweenRotate(this Transform t, Vector3 eulerTo, float duration)
        => ShortWay(Tween.To(() => t.eulerAngles, v => t.eulerAngles = v, eulerTo, duration).SetTarget(t));

    public static Tweener<Vector3> TweenLocalRotate(this Transform t, Vector3 eulerTo, float duration)
        => ShortWay(Tween.To(() => t.localEulerAngles, v => t.localEulerAngles = v, eulerTo, duration).SetTarget(t));

    /// <summary>Turns to a world rotation along the shortest arc.</summary>
    public static Tweener<Quaternion> TweenRotate(this Transform t, Quaternion to, float duration)
        => Tween.To(() => t.rotation, v => t.rotation = v, to, duration).SetTarget(t);

    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 to, float duration)
        => Tween.To(() => t.localScale, v => t.localScale = v, to, duration).SetTarget(t);

    public static Tweener<Vector3> TweenScale(this Transform t, float to, float duration)
        => t.TweenScale(new Vector3(to), duration);

    /// <summary>
    /// The target is the fadable, not its transform; killing by scene object finds the fade too
    /// when the fadable is a component of it.
    /// </summary>
    public static Tweener<float> TweenFade(this IFadable f, float to, float duration)
        => Tween.To(() => f.alpha, v => f.alpha = v, to, duration).SetTarget(f);

    /// <summary>Kills the tweens of this transform; returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tween.Kill(t, complete);

    static Tweener<Vector3> ShortWay(Tweener<Vector3> tw)
    {
        // The end is rebuilt from the start: from 350 to 10 the difference -340 wraps to 20, so
        // the turn runs to 370 and not back through 180.
        tw.resolveEnd = (from, to) => from + new Vector3(Wrap(to.X - from.X), Wrap(to.Y - from.Y), Wrap(to.Z - from.Z));
        return tw;
    }

    static float Wrap(float deg)
    {
        // The remainder keeps the sign of deg, so it lies between -360 and 360 and one correction
        // is enough.
        deg %= 360f;
        // Exactly 180 or -180 stays as it is, and a full turn of 360 has already become 0, which
        // means no movement.
        if (deg > 180f) deg -= 360f;
        else if (deg < -180f) deg += 360f;
        return deg;
    }
}
