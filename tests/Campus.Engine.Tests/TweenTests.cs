/*
 * Runs tweens on a simulated host and compares their values at known frames. The static Tween
 * calls take no host, so the host field must exist before a test body creates a tween; after that
 * a tween advances as the host is stepped. Sixty steps make one second, so 30 steps reach the
 * middle of a one-second tween, and the expected numbers follow from that. Near compares values in
 * mid-flight, while many end values are compared exactly because a finished tween must land on its
 * target. xUnit builds a new instance for each test, so host and log capture are not carried over.
 */
using System.Collections;
using System.Numerics;

namespace Campus.Engine.Tests;

public class TweenTests : IDisposable
{
    readonly LogCapture _log = new();
    readonly EngineHost _host = new();

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// Absorbs rounding from summed frame times. The default 0.001 is far below one frame's
    /// progress of a linear one-second tween (about 0.017 of its range), so being a frame early or
    /// late still fails.
    /// </summary>
    static void Near(float expected, float actual, float tol = 1e-3f)
        => Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Reads the enum itself, so a value added to Ease is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var d = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) d.Add(e);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseRunsFromZeroToOneWithoutJumps(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // The wide tolerance leaves room for steep eases, yet catches a curve that is right at
        // exactly 0 and 1 but starts or ends somewhere else beside them.
        Near(0f, Easing.Evaluate(ease, 0.0005f), 0.04f);
        Near(1f, Easing.Evaluate(ease, 0.9995f), 0.04f);
        // No jump anywhere along the curve (a wrong branch constant shows up as one).
        float prev = 0f;
        for (int i = 1; i <= 1000; i++)
        {
            float v = Easing.Evaluate(ease, i / 1000f);
            Assert.True(MathF.Abs(v - prev) < 0.08f, $"{ease} jumps at {i / 1000f}: {prev} -> {v}");
            prev = v;
        }
    }

    /// <summary>
    /// Half-way values are the ease at 0.5 times 10: InQuad gives 0.5 * 0.5 = 0.25, so 2.5, and
    /// OutCubic gives 1 - 0.125 = 0.875, so 8.75. OutBack is past the target here because it
    /// overshoots before settling.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 5f)]
    [InlineData(Ease.InQuad, 2.5f)]
    [InlineData(Ease.OutQuad, 7.5f)]
    [InlineData(Ease.InOutQuad, 5f)]
    [InlineData(Ease.InOutSine, 5f)]
    [InlineData(Ease.OutCubic, 8.75f)]
    [InlineData(Ease.OutBack, 10.876975f)]
    public void AValueTweenHitsItsMidpointAndEndsExactly(Ease ease, float atHalf)
    {
        float value = 0;
        int completed = 0;
        var tw = Tween.To(() => value, v => value = v, 10f, 1f).SetEase(ease).OnComplete(() => completed++);
        _host.Step(30);
        Near(atHalf, value);
        // Stops at frame 59 of 60, so a tween that finishes one frame early fails; the single step
        // after it must both land on 10 and raise the callback.
        _host.Step(29);
        Assert.NotEqual(10f, value);
        Assert.Equal(0, completed);
        _host.Step();
        Assert.Equal(10f, value);
        Assert.Equal(1, completed);
        Assert.False(tw.IsActive);
        _host.Step(5);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void YoyoGoesThereAndBackAndRestartLoopsForEver()
    {
        var a = new SceneObject("A").transform;
        int steps = 0;
        var yoyo = a.TweenMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear)
            .SetLoops(2, LoopType.Yoyo).OnStepComplete(() => steps++);
        var b = new SceneObject("B").transform;
        b.localScale = Vector3.One;
        var forever = b.TweenScale(2f, 1f).SetEase(Ease.Linear).SetLoops(-1);

        float[] expectX = [5, 10, 5, 0];
        float[] expectScale = [1.5f, 2f, 1.5f, 2f];
        for (int i = 0; i < 4; i++)
        {
            _host.Step(30);
            Near(expectX[i], a.position.X);
            // After 60 and 120 steps the restarting tween is exactly on a loop boundary, where
            // either the end value 2 or the start value 1 could be read, so those two moments are
            // not compared.
            if (i != 1 && i != 3) Near(expectScale[i], b.localScale.X);
        }
        Assert.Equal(2, steps);
        Assert.False(yoyo.IsActive);
        // Two seconds have already run, so this reaches 12.25 s: 12 whole loops plus a quarter of
        // the way from 1 to 2, which is 1.25.
        _host.RunFor(10.25);
        Near(1.25f, b.localScale.X);
        Assert.True(forever.IsActive && forever.IsPlaying);
        Assert.Equal(12, forever.CompletedLoops);
    }

    [Fact]
    public void KillByTargetStopsOnlyThatTargetsTweens()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B").transform;
        bool aDone = false, aKilled = false;
        a.transform.TweenMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => aDone = true).OnKill(() => aKilled = true);
        a.transform.TweenScale(3f, 1f);
        float counter = 0;
        // Driven by a setter with no scene object behind it, so it is found by its id and must
        // survive the kill of A.
        Tween.Number(0f, 1f, 1f, v => counter = v).SetId("coins");
        b.TweenMove(new Vector3(0, 0, 10), 1f).SetEase(Ease.Linear);
        _host.Step(30);

        Assert.Equal(2, Tween.Kill(a));
        Assert.True(aKilled);
        Assert.False(aDone);
        Vector3 frozen = a.transform.position;
        Assert.False(Tween.IsTweening(a.transform));
        Assert.Equal(1, Tween.Kill("coins", complete: true));
        Assert.Equal(1f, counter);
        _host.Step(10);
        Assert.Equal(frozen, a.transform.position);
        // B has run 30 + 10 frames of 60 and was untouched by both kills: 10 * 40 / 60.
        Near(40f / 6f, b.position.Z);

        // Killing with completion jumps to the end and says so.
        Assert.Equal(1, b.KillTweens(complete: true));
        Assert.Equal(new Vector3(0, 0, 10), b.position);
        Assert.Equal(0, TweenManager.Of(_host).ActiveCount);
    }

    [Fact]
    public void ATweenWhoseTargetIsDestroyedStopsItself()
    {
        var go = new SceneObject("Bubble");
        var comp = go.AddComponent<Probe>();
        int writes = 0;
        var move = go.transform.TweenLocalMoveY(3f, 1f).OnUpdate(() => writes++);
        // The two lambdas do not tell the tween which object they write to; SetTarget ties it to
        // the component so that it ends with it.
        var fade = Tween.To(() => comp.alpha, v => comp.alpha = v, 0f, 1f).SetTarget(comp);
        // Kept at its end, or paused: these go with their target too.
        var kept = go.transform.TweenLocalMoveX(1f, 0.05f).SetAutoKill(false);
        var paused = go.transform.TweenLocalMoveZ(1f, 1f);
        paused.Pause();
        _host.Step(10);
        Assert.True(kept.IsComplete && kept.IsActive);
        SceneObject.Destroy(go);
        _host.Step();
        // Taken one step after the destroy. The check below allows one more write at most, where a
        // surviving tween would add dozens in 60 steps.
        int after = writes;
        _host.Step(60);
        Assert.False(move.IsActive);
        Assert.False(fade.IsActive);
        Assert.False(kept.IsActive);
        Assert.False(paused.IsActive);
        Assert.Equal(0, TweenManager.Of(_host).ActiveCount);
        Assert.True(writes <= after + 1);
        Assert.Empty(_log.Errors);
    }

    sealed class Probe : Component, IFadable
    {
        public float alpha { get; set; } = 1f;
    }

    [Fact]
    public void ScaledTweensFollowTheTimeScaleAndUnscaledOnesDoNot()
    {
        float scaled = 0, real = 0;
        Tween.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        Tween.To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        Time.timeScale = 2f;
        // Fifteen frames are 0.25 s of real time but 0.5 s at double speed. At scale 0 the scaled
        // tween then stands still while the unscaled one gains another 0.25, so both need the same
        // last half second.
        _host.Step(15);
        Near(0.5f, scaled);
        Near(0.25f, real);
        Time.timeScale = 0f;
        _host.Step(15);
        Near(0.5f, scaled);
        Near(0.5f, real);
        Time.timeScale = 1f;
        _host.Step(30);
        Assert.Equal(1f, scaled);
        Assert.Equal(1f, real);
    }

    [Fact]
    public void ASequencePlacesItsPartsAndNestedTweensStartWhereThePreviousEnded()
    {
        var t = new SceneObject("Card").transform;
        var log = new List<string>();
        // Append and AppendInterval extend the end of the sequence, and Join starts with the part
        // before it. The first move fills 0 to 1 s with the scale inside it, the gap runs to 1.5
        // s, the callback sits there, and the second move ends at 2.5 s. InsertCallback takes an
        // absolute time and leaves the length alone.
        var seq = Tween.Sequence()
            .Append(t.TweenMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnStart(() => log.Add("move1")))
            .Join(t.TweenScale(2f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add("half"))
            .Append(t.TweenMove(new Vector3(10, 0, 10), 1f).SetEase(Ease.Linear).OnStart(() => log.Add("move2")))
            .InsertCallback(0f, () => log.Add("zero"))
            .OnComplete(() => log.Add("done"));
        Assert.Equal(2.5f, seq.Duration);

        _host.Step(15);
        Near(2.5f, t.position.X);
        Near(1.5f, t.localScale.X);
        _host.Step(45);
        Assert.Equal(new Vector3(10, 0, 0), t.position);
        Assert.Equal(new Vector3(2f), t.localScale);
        _host.Step(60);
        // The second move read its start when reached: half-way from (10,0,0) to (10,0,10).
        Assert.True(Vector3.Distance(new Vector3(10, 0, 5), t.position) < 1e-3f, t.position.ToString());
        _host.Step(30);
        Assert.Equal(new Vector3(10, 0, 10), t.position);
        // At time 0 the first move starts before the callback inserted there, so parts at the same
        // time run in the order they were added.
        Assert.Equal(["move1", "zero", "half", "move2", "done"], log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void SequenceLoopsRepeatTheCallbacksAndYoyoPlaysBackwards()
    {
        float x = 0;
        int calls = 0;
        var restart = Tween.Sequence()
            .Append(Tween.To(() => x, v => x = v, 4f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .SetLoops(3);
        float y = 0;
        var yoyo = Tween.Sequence()
            .Append(Tween.To(() => y, v => y = v, 1f, 0.5f).SetEase(Ease.Linear))
            .Append(Tween.To(() => y, v => y = v, 3f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        // At 0.75 s the restarting sequence is half-way through its second loop, so x is 2 only if
        // the loop began again from 0 and not from 4. The yoyo sequence is half-way through its
        // second part, between 1 and 3.
        _host.Step(45);
        Near(2f, x);
        Assert.Equal(1, calls);
        Near(2f, y);
        _host.Step(45);
        Assert.Equal(3, calls);
        Assert.Equal(4f, x);
        Near(1f, y); // on the way back, at the join of the two parts
        _host.Step(15);
        Near(0.5f, y);
        _host.Step(15);
        Assert.Equal(0f, y);
        Assert.False(restart.IsActive || yoyo.IsActive);
    }

    [Fact]
    public void ARestartingSequenceResetsItsPartsAndAKillFromACallbackStopsAtOnce()
    {
        var t = new SceneObject("Finger").transform;
        var seq = Tween.Sequence()
            .Append(t.TweenMove(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear))
            .Append(t.TweenMove(new Vector3(1, 0, 1), 0.5f).SetEase(Ease.Linear))
            .SetLoops(-1);
        // Z must be 0 again here: the second move left it at 1, so the new loop has to put back
        // the start of both moves.
        _host.Step(75); // a quarter into the second loop
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0, 0), t.position) < 1e-3f, t.position.ToString());

        float v = 0;
        int updates = 0, completes = 0;
        // Declared before it is assigned because the update callback refers to the tween that is
        // still being built.
        Tweener<float>? self = null;
        self = Tween.To(() => v, x => v = x, 1f, 0.1f)
            .OnUpdate(() => { updates++; if (v > 0.5f) self!.Kill(); })
            .OnComplete(() => completes++);
        _host.Step(10);
        Assert.False(self.IsActive);
        Assert.Equal(0, completes);
        Assert.True(v < 1f);
        Assert.True(seq.IsActive);
        // The sequence counts as one tween, although two moves inside it act on this object.
        Assert.Equal(1, Tween.Kill(t.sceneObject));
    }

    [Fact]
    public void DelayPauseRestartAndRoutinesWaitingForATween()
    {
        float v = 0;
        var tw = Tween.To(() => v, x => v = x, 1f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f).SetAutoKill(false);
        _host.Step(29);
        Assert.Equal(0f, v);
        Assert.False(tw.IsStarted);
        // Frame 45 is 0.75 s: the delay takes 0.5 s, and the remaining 0.25 s is half of the
        // tween.
        _host.Step(16);
        Near(0.5f, v);
        tw.Pause();
        _host.Step(30);
        Near(0.5f, v);
        tw.Play();
        _host.Step(15);
        Assert.Equal(1f, v);
        Assert.True(tw.IsComplete && tw.IsActive);

        // Writes the start value at once, with no step needed; the tween can be run again because
        // SetAutoKill(false) kept it after completion.
        tw.Restart(includeDelay: false);
        Assert.Equal(0f, v);
        var waiter = new SceneObject("Waiter").AddComponent<Waiter>();
        waiter.StartRoutine(waiter.WaitFor(tw));
        _host.Step(29);
        Assert.False(waiter.Done);
        // The tween ends on the 30th step; the second step leaves the routine a frame in which to
        // resume.
        _host.Step(2);
        Assert.True(waiter.Done);

        int n = -1;
        var ints = new List<int>();
        Tween.Number(0, 100, 1f, i => { n = i; ints.Add(i); }).SetEase(Ease.Linear);
        // The setter is called with the start value on creation, which is why n begins at -1.
        Assert.Equal(0, n);
        _host.Step(60);
        Assert.Equal(100, n);
        Assert.Equal(ints.Order(), ints);
    }

    [Fact]
    public void ARunningTweenCanBeRetargetedFromWhereItIs()
    {
        float x = 0;
        var tw = Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        _host.Step(60);
        Near(5f, x);
        // Starts a fresh one-second run from the current 5 without repeating the delay: half a
        // second later x is 5 + 15 / 2 = 12.5.
        tw.ChangeEndValue(20f);
        _host.Step(30);
        Near(12.5f, x);
        _host.Step(30);
        Assert.Equal(20f, x);
        Assert.False(tw.IsActive);

        float y = 0;
        var early = Tween.To(() => y, v => y = v, 10f, 1f).SetEase(Ease.Linear).ChangeEndValue(-4f, duration: 0.5f);
        _host.Step(30);
        Assert.Equal(-4f, y);
        Assert.False(early.IsActive);
    }

    [Fact]
    public void TypingShowsOneVisibleCharacterPerStepWithTagsWhole()
    {
        const string text = "<color=#FF0000>校园</color>ab";
        Assert.Equal(4, TaggedText.VisibleLength(text));
        Assert.Equal("校园ab", TaggedText.Strip(text));
        var seen = new List<string>();
        // Four visible characters at 0.0625 s each. After 8 steps (0.133 s) two are due, and the
        // closing tag comes along with the second because tags take no time of their own.
        var typing = Tween.Typewriter(seen.Add, text, 4 * 0.0625f);
        Assert.Equal([""], seen);
        _host.Step(4); // 0.067 s: one character's time has passed
        Assert.Equal("<color=#FF0000>校", seen[^1]);
        _host.Step(4);
        Assert.Equal("<color=#FF0000>校园</color>", seen[^1]);
        typing.Complete(); // a tap shows the whole text at once
        Assert.Equal(text, seen[^1]);
        // Four entries for eight steps and a completion: the setter is called when the visible
        // text changes, not on each frame.
        Assert.Equal(["", "<color=#FF0000>校", "<color=#FF0000>校园</color>", text], seen);
        Assert.False(typing.IsActive);
    }

    sealed class Waiter : Component
    {
        public bool Done;
        public IEnumerator WaitFor(Tween t)
        {
            yield return t.WaitForCompletion();
            Done = true;
        }
    }

    [Fact]
    public void RotationGoesTheShortWayAndAFailingSetterKillsOnlyItsTween()
    {
        var t = new SceneObject("Car").transform;
        t.eulerAngles = new Vector3(0, 350, 0);
        t.TweenRotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        _host.Step(30);
        float yaw = t.eulerAngles.Y;
        // Half-way from 350 to 10 is 0, which may be read as just above 0 or just below 360, so
        // the distance is measured from both sides. The long way round would give 180.
        Near(0f, MathF.Min(MathF.Abs(yaw), MathF.Abs(360f - yaw)), 0.05f);

        float ok = 0;
        Tween.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        Tween.To(() => ok, v => ok = v, 1f, 1f);
        _host.Step(60);
        Assert.Equal(1f, ok);
        // One error for 60 frames shows that the tween was dropped at its first throw, while the
        // tween created after it still finished.
        Assert.Single(_log.Errors);
    }
}
