using System.Numerics;

namespace Campus.Engine;

public enum LoopType
{
    /// <summary>Each loop starts again from the start.</summary>
    Restart,
    /// <summary>Every other loop plays backwards.</summary>
    Yoyo,
}

/// <summary>
/// A timed change: a value tween or a sequence. It plays from the next tween update after its creation,
/// after its delay, on scaled time unless SetUpdate(true). It stops by itself when its target
/// (a scene object, component or transform) is destroyed. Settings are made with the fluent
/// extensions of <see cref="TweenSettings"/>; a routine can yield a tween to wait for its completion.
/// </summary>
public abstract class Tween : IYieldInstruction
{
    internal const double Eps = 1e-6;

    internal TweenManager? manager;
    internal Sequence? parent;
    internal bool killed;
    internal double delayElapsed, position;
    internal Action? onStart, onUpdate, onStepComplete, onComplete, onKill;
    internal Func<float, float>? customEase;
    internal float overshoot = Easing.DefaultOvershoot;

    protected Tween(float duration, Ease ease)
    {
        Duration = Math.Max(0f, duration);
        Ease = ease;
    }

    public float Duration { get; protected set; }
    public float Delay { get; internal set; }
    /// <summary>Number of loops; -1 loops for ever (inside a sequence it counts as one).</summary>
    public int Loops { get; internal set; } = 1;
    public LoopType LoopType { get; internal set; }
    public Ease Ease { get; internal set; }
    /// <summary>Runs on real time, whatever the time scale (popup animations).</summary>
    public bool IsUnscaled { get; internal set; }
    /// <summary>Killed on completion (the default); otherwise it stays at its end and can be restarted.</summary>
    public bool AutoKill { get; internal set; } = true;
    public float TimeScale { get; set; } = 1f;
    /// <summary>What the tween changes; killing by target and the destroyed-target stop use it.</summary>
    public object? Target { get; internal set; }
    public object? Id { get; internal set; }

    public bool IsActive => !killed;
    public bool IsPlaying { get; internal set; } = true;
    public bool IsStarted { get; private set; }
    public bool IsComplete { get; private set; }
    public int CompletedLoops { get; private set; }
    /// <summary>Seconds played, past the delay, over all loops.</summary>
    public double Elapsed => position;
    public bool IsNested => parent != null;
    bool IYieldInstruction.KeepWaiting => !killed && !IsComplete;

    /// <summary>Reads the start values: on the first update after the delay.</summary>
    protected virtual void OnStartup() { }
    /// <summary>Shows the tween at this eased fraction of one loop (0 start, 1 end).</summary>
    protected abstract void Render(float eased, int loop, bool forward);
    /// <summary>Goes back to the state before the first loop (restart).</summary>
    protected virtual void Reset() { }

    int EffectiveLoops => Loops < 0 && parent != null ? 1 : Loops;

    /// <summary>Delay plus all loops; infinite for endless loops.</summary>
    public double TotalLength => EffectiveLoops < 0 ? double.PositiveInfinity : Delay + (double)Duration * EffectiveLoops;

    internal float EaseValue(float t) => customEase != null ? customEase(t) : Easing.Evaluate(Ease, t, overshoot);

    internal static bool IsGone(object? target) => target switch
    {
        SceneObject so => so.isDestroyed,
        Component c => c.isDestroyed,
        Transform t => t.sceneObject.isDestroyed,
        _ => false,
    };

    internal bool TargetGone => IsGone(Target);

    void EnsureStarted()
    {
        if (IsStarted) return;
        IsStarted = true;
        OnStartup();
        onStart?.Invoke();
    }

    /// <summary>One frame of a top-level tween.</summary>
    internal void Tick(float dt)
    {
        if (killed) return;
        // Paused and kept (not auto-killed) tweens too: a gone target would hold them in the list for ever.
        if (TargetGone) { KillNow(); return; }
        if (!IsPlaying || IsComplete) return;
        double d = dt * (double)TimeScale;
        if (delayElapsed < Delay)
        {
            delayElapsed += d;
            if (delayElapsed < Delay - Eps) return;
            d = delayElapsed - Delay;
            delayElapsed = Delay;
        }
        EnsureStarted();
        if (killed) return;
        Goto(position + d);
    }

    /// <summary>Places a nested tween at this time of its own timeline (delay included).</summary>
    internal void GotoNested(double t)
    {
        if (t < Delay - Eps)
        {
            if (IsStarted) Goto(0);
            return;
        }
        EnsureStarted();
        Goto(t - Delay);
    }

    internal void Goto(double pos)
    {
        int loops = EffectiveLoops;
        bool endless = loops < 0;
        double full = endless ? double.PositiveInfinity : (double)Duration * loops;
        if (pos < 0) pos = 0;
        bool complete = !endless && pos >= full - Eps;
        int loop;
        double local;
        if (complete) { pos = full; loop = Math.Max(0, loops - 1); local = 1; }
        else if (Duration <= 0) { loop = 0; local = 1; }
        else
        {
            double q = pos / Duration;
            loop = (int)Math.Min(Math.Floor(q), int.MaxValue - 1);
            local = q - loop;
            if (local > 1 - Eps) { loop++; local = 0; }
        }
        position = pos;
        bool forward = LoopType == LoopType.Restart || loop % 2 == 0;
        float frac = (float)(forward ? local : 1 - local);
        Render(EaseValue(frac), loop, forward);
        if (killed) return;
        onUpdate?.Invoke();
        if (killed) return;
        int done = complete ? loops : loop;
        if (done > CompletedLoops) { CompletedLoops = done; onStepComplete?.Invoke(); }
        else if (done < CompletedLoops) CompletedLoops = done;
        if (killed) return;
        bool wasComplete = IsComplete;
        IsComplete = complete;
        if (complete && !wasComplete)
        {
            onComplete?.Invoke();
            if (parent == null)
            {
                IsPlaying = false;
                if (AutoKill) KillNow();
            }
        }
    }

    // ---- control ----

    public void Pause() { if (parent == null) IsPlaying = false; }
    public void Play() { if (parent == null && !killed && !IsComplete) IsPlaying = true; }
    public void TogglePause() { if (IsPlaying) Pause(); else Play(); }

    /// <summary>Goes to the end at once (running the completion callback), then is killed if AutoKill.</summary>
    public void Complete()
    {
        if (killed || parent != null || IsComplete) return;
        delayElapsed = Delay;
        EnsureStarted();
        if (killed) return;
        if (EffectiveLoops < 0)
        {
            Render(EaseValue(1f), 0, true);
            IsComplete = true;
            onComplete?.Invoke();
            IsPlaying = false;
            if (AutoKill) KillNow();
            return;
        }
        Goto(double.MaxValue);
    }

    /// <summary>Stops the tween where it is; with complete, it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (parent != null)
        {
            Log.Warn("A tween inside a sequence is killed with its sequence");
            return;
        }
        if (complete && !IsComplete) Complete();
        KillNow();
    }

    internal void KillNow()
    {
        if (killed) return;
        killed = true;
        IsPlaying = false;
        onKill?.Invoke();
    }

    /// <summary>Plays again from the start (and its delay); works on a completed tween kept by SetAutoKill(false).</summary>
    public void Restart(bool includeDelay = true)
    {
        if (killed || parent != null) return;
        if (IsStarted) Reset();
        position = 0;
        if (includeDelay) delayElapsed = 0;
        IsComplete = false;
        CompletedLoops = 0;
        IsPlaying = true;
        if (IsStarted) Goto(0);
    }

    /// <summary>Back to the first loop's start, playing, without running the delay again.</summary>
    internal void Rewind()
    {
        position = 0;
        delayElapsed = Delay;
        IsComplete = false;
        CompletedLoops = 0;
        if (parent == null) IsPlaying = true;
    }

    /// <summary>A routine can yield this to wait until the tween completes or is killed.</summary>
    public Tween WaitForCompletion() => this;

    // ---- creation ----

    static TweenManager Manager => TweenManager.Of(EngineHost.Current);

    internal static T Add<T>(T tween) where T : Tween
    {
        Manager.Add(tween);
        return tween;
    }

    static float LerpF(float a, float b, float t) => a + (b - a) * t;
    internal static readonly Func<float, float, float, float> FloatLerp = LerpF;
    internal static readonly Func<float, float, float> FloatAdd = (a, b) => a + b;
    internal static readonly Func<int, int, float, int> IntLerp = (a, b, t) => (int)Math.Round(a + (b - (double)a) * t, MidpointRounding.AwayFromZero);
    internal static readonly Func<Vector2, Vector2, float, Vector2> Vector2Lerp = (a, b, t) => a + (b - a) * t;
    internal static readonly Func<Vector3, Vector3, float, Vector3> Vector3Lerp = (a, b, t) => a + (b - a) * t;
    internal static readonly Func<Vector3, Vector3, Vector3> Vector3Add = (a, b) => a + b;
    internal static readonly Func<Vector2, Vector2, Vector2> Vector2Add = (a, b) => a + b;
    internal static readonly Func<Color, Color, float, Color> ColorLerp = Color.Lerp;
    internal static readonly Func<Quaternion, Quaternion, float, Quaternion> QuaternionSlerp = Quaternion.Slerp;

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration)
        => Add(new Tweener<float>(getter, setter, end, duration, FloatLerp, FloatAdd));
    public static Tweener<int> To(Func<int> getter, Action<int> setter, int end, float duration)
        => Add(new Tweener<int>(getter, setter, end, duration, IntLerp, (a, b) => a + b));
    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
        => Add(new Tweener<Vector2>(getter, setter, end, duration, Vector2Lerp, Vector2Add));
    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
        => Add(new Tweener<Vector3>(getter, setter, end, duration, Vector3Lerp, Vector3Add));
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration)
        => Add(new Tweener<Color>(getter, setter, end, duration, ColorLerp, null));
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration)
        => Add(new Tweener<Quaternion>(getter, setter, end, duration, QuaternionSlerp, null));

    /// <summary>A counter from one number to another, handing each value to the callback.</summary>
    public static Tweener<float> Number(float from, float to, float duration, Action<float> onValue)
        => To(() => from, onValue, to, duration).From(from);
    /// <summary>A whole-number counter (rounded), e.g. a coin display counting up.</summary>
    public static Tweener<int> Number(int from, int to, float duration, Action<int> onValue)
        => To(() => from, onValue, to, duration).From(from);

    public static Sequence Sequence() => Add(new Sequence());

    /// <summary>
    /// Types a text into the setter over the duration at an even pace (linear unless eased otherwise).
    /// With richText, tags "&lt;...&gt;" come whole and take no time; only visible characters count.
    /// </summary>
    public static Tweener<float> Typewriter(Action<string> setter, string text, float duration, bool richText = true)
    {
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(text);
        int visible = richText ? TaggedText.VisibleLength(text) : text.Length;
        int shown = -1;
        float count = 0;
        // Character k shows once k characters' worth of time has passed; the last one at the end.
        return To(() => count, v =>
        {
            count = v;
            int n = Math.Clamp((int)Math.Floor(v + 1e-4f), 0, visible);
            if (n == shown) return;
            shown = n;
            setter(richText ? TaggedText.Prefix(text, n) : text[..n]);
        }, visible, duration).From(0f).SetEase(Ease.Linear);
    }

    /// <summary>Calls back once after a delay (scaled, or real with unscaled).</summary>
    public static Tween DelayedCall(float delay, Action callback, bool unscaled = false)
    {
        float dummy = 0;
        return To(() => dummy, v => dummy = v, 1f, delay).SetEase(Ease.Linear).SetUpdate(unscaled).OnComplete(callback);
    }

    /// <summary>Kills the top-level tweens with this target or id; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Manager.Kill(target, complete);
    public static int KillAll(bool complete = false) => Manager.KillAll(complete);
    public static bool IsTweening(object target) => Manager.IsTweening(target);
}

/// <summary>Tweens one value of type T between a start (read when it starts, or set with From) and an end.</summary>
public sealed class Tweener<T> : Tween
{
    readonly Func<T> _getter;
    readonly Action<T> _setter;
    readonly Func<T, T, float, T> _lerp;
    readonly Func<T, T, T>? _add;
    readonly T _endSetting;
    T _start = default!, _end = default!;
    bool _hasFrom, _relative;
    internal Func<T, T, T>? resolveEnd;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, Func<T, T, T>? add)
        : base(duration, Ease.OutQuad)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _lerp = lerp;
        _add = add;
        _endSetting = end;
        _end = end;
    }

    public T StartValue => _start;
    public T EndValue => _end;

    /// <summary>Starts from this value instead of the current one, and shows it at once.</summary>
    public Tweener<T> From(T value)
    {
        _start = value;
        _hasFrom = true;
        if (!killed && !TargetGone) _setter(value);
        return this;
    }

    /// <summary>The end is an offset from the start value.</summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        if (relative && _add == null) throw new InvalidOperationException($"A {typeof(T).Name} tween cannot be relative");
        _relative = relative;
        return this;
    }

    /// <summary>
    /// Retargets a running tween: it goes on from where the value is now (or from its old start)
    /// to the new end, over its duration (or a new one) from the beginning, without its delay again.
    /// </summary>
    public Tweener<T> ChangeEndValue(T end, float? duration = null, bool fromCurrent = true)
    {
        if (killed) return this;
        if (duration is float d) Duration = Math.Max(0f, d);
        if (!IsStarted)
        {
            _relative = false;
            resolveEnd = null;
            _endOverride = end;
            _hasEndOverride = true;
            return this;
        }
        if (fromCurrent) _start = _getter();
        _end = end;
        Rewind();
        return this;
    }

    T _endOverride = default!;
    bool _hasEndOverride;

    protected override void OnStartup()
    {
        if (!_hasFrom) _start = _getter();
        if (_hasEndOverride) { _end = _endOverride; return; }
        _end = _relative ? _add!(_start, _endSetting) : resolveEnd != null ? resolveEnd(_start, _endSetting) : _endSetting;
    }

    protected override void Render(float eased, int loop, bool forward)
    {
        if (TargetGone) return;
        _setter(_lerp(_start, _end, eased));
    }
}
