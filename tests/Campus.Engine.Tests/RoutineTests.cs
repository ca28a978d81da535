/*
 * Tests routines and delayed calls by stepping an EngineHost frame by frame and comparing what ran
 * with the frame number it ran on. The nested Host component writes "frame:label" lines from its
 * Update and LateUpdate, and routines add theirs through Mark, so one list shows the order within
 * a frame as well. Unless a test supplies its own clock settings, a frame lasts 1/60 s, which is
 * where the expected frame numbers come from. A routine runs up to its first yield inside
 * StartRoutine, and several counts below depend on that.
 */
using System.Collections;

namespace Campus.Engine.Tests;

public class RoutineTests : IDisposable
{
    readonly LogCapture _log = new();
    public void Dispose() => _log.Dispose();

    sealed class Host : Component
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Called from Update on frame StartFrame, so a test can start a routine in the middle of a
        /// frame. The initial StartFrame of -1 matches no stepped frame.
        /// </summary>
        public Func<Host, IEnumerator>? StartInUpdateAt;
        public long StartFrame = -1;
        public int Ticks;

        void Add(string s) => Log.Add($"{Time.frameCount}:{s}");
        protected internal override void Update()
        {
            Add("Update");
            if (StartInUpdateAt != null && Time.frameCount == StartFrame) StartRoutine(StartInUpdateAt(this));
        }
        protected internal override void LateUpdate() => Add("LateUpdate");
        public void Mark(string s) => Add(s);
        public void Tick() => Ticks++;
    }

    static IEnumerator Wait(Host h, object yield, string label)
    {
        yield return yield;
        h.Mark(label);
    }

    /// <summary>
    /// The scaled wait ends at startFrame + 0.5 * 60 / timeScale, the real one at startFrame + 60.
    /// Starting on frame 10 at normal speed gives 10 + 30 = 40 and 10 + 60 = 70.
    /// </summary>
    [Theory]
    [InlineData(1f, 0, 30, 60)]    // started before the first frame: 0.5 s later is frame 30
    [InlineData(1f, 10, 40, 70)]   // started during frame 10's update
    [InlineData(2f, 0, 15, 60)]    // double speed: half the frames for scaled time, real time unchanged
    [InlineData(0.5f, 0, 60, 60)]
    public void WaitsResumeOnTheRightFrame(float timeScale, int startFrame, int scaledFrame, int realFrame)
    {
        var host = new EngineHost();
        Time.timeScale = timeScale;
        var h = new SceneObject("H").AddComponent<Host>();
        // Starts both waits in the same call, so they count from the same moment.
        IEnumerator Both(Host x)
        {
            x.StartRoutine(Wait(x, new WaitForSeconds(0.5f), "scaled"));
            x.StartRoutine(Wait(x, new WaitForSecondsRealtime(1f), "real"));
            yield break;
        }
        // Frame 0 has no Update to start from, as the first step is already frame 1, so that case
        // starts the routine directly.
        if (startFrame == 0) h.StartRoutine(Both(h));
        else { h.StartFrame = startFrame; h.StartInUpdateAt = Both; }
        host.Step(100);
        Assert.Contains($"{scaledFrame}:scaled", h.Log);
        Assert.Contains($"{realFrame}:real", h.Log);
    }

    [Fact]
    public void AStallIsClampedForGameTimeButTheRealClockKeepsIt()
    {
        var clock = new FixedFrameClock();
        var host = new EngineHost(clock);
        var h = new SceneObject("H").AddComponent<Host>();
        h.StartRoutine(Wait(h, new WaitForSecondsRealtime(1.5f), "real"));
        h.StartRoutine(Wait(h, new WaitForSeconds(1.5f), "scaled"));
        host.Step();
        // The second frame takes 2 s. Game time adds only 1/3 s, about 0.35 s in total and short
        // of 1.5, while the real clock reaches about 2.02 s and ends its wait on frame 2.
        clock.StepSeconds = 2.0;
        host.Step();
        Assert.Equal(1f / 3f, Time.deltaTime, 5);
        Assert.Equal(1f / 60f + 2f, Time.realtimeSinceStartup, 4);
        Assert.Contains("2:real", h.Log);
        Assert.DoesNotContain(h.Log, l => l.EndsWith("scaled", StringComparison.Ordinal));
    }

    /// <summary>
    /// Pins the resume points: a null yield continues between Update and LateUpdate, and end of
    /// frame comes after LateUpdate. Inner starts at the end of frame 2, so its own null yield
    /// lasts until frame 3, and the outer routine goes on in that same frame without losing
    /// another.
    /// </summary>
    [Fact]
    public void NextFrameEndOfFrameNestedAndWaitUntil()
    {
        var host = new EngineHost();
        var h = new SceneObject("H").AddComponent<Host>();
        bool flag = false;
        IEnumerator Body(Host x)
        {
            x.Mark("begin");
            yield return null;
            x.Mark("next");
            yield return WaitForEndOfFrame.Instance;
            x.Mark("end of frame");
            yield return Inner(x);
            x.Mark("after inner");
            yield return new WaitUntil(() => flag);
            x.Mark("flag");
        }
        IEnumerator Inner(Host x)
        {
            yield return null;
            x.Mark("inner");
        }
        h.StartFrame = 1;
        h.StartInUpdateAt = Body;
        host.Step(4);
        // Set between frames 4 and 5: the condition is still false when checked in frame 4 and
        // first holds in frame 5.
        flag = true;
        host.Step();
        Assert.Equal(
        [
            "1:Update", "1:begin", "1:LateUpdate",
            "2:Update", "2:next", "2:LateUpdate", "2:end of frame",
            "3:Update", "3:inner", "3:after inner", "3:LateUpdate",
            "4:Update", "4:LateUpdate",
            "5:Update", "5:flag", "5:LateUpdate",
        ], h.Log);
    }

    [Fact]
    public void RoutinesDieWithTheirOwnerAndOnDeactivation()
    {
        var host = new EngineHost();
        int a = 0, b = 0, c = 0;
        IEnumerator Count(Action step) { while (true) { step(); yield return null; } }
        var killed = new SceneObject("Killed").AddComponent<Host>();
        var parent = new SceneObject("Parent");
        var hidden = new SceneObject("Hidden", parent.transform).AddComponent<Host>();
        var stopped = new SceneObject("Stopped").AddComponent<Host>();
        killed.StartRoutine(Count(() => a++));
        hidden.StartRoutine(Count(() => b++));
        var r = stopped.StartRoutine(Count(() => c++));
        // Each counter is already 1 from StartRoutine, so two frames bring all three to 3.
        host.Step(2);
        SceneObject.Destroy(killed.sceneObject);
        parent.SetActive(false);
        stopped.StopRoutine(r);
        host.Step(5);
        Assert.Equal(4, a); // ran once more in the frame it was destroyed in
        Assert.Equal(3, b); // deactivation stops it at once
        Assert.Equal(3, c);
        Assert.True(r.IsDone);
        parent.SetActive(true);
        host.Step(2);
        Assert.Equal(3, b); // reactivation does not bring it back
        // The three loops never end by themselves, so zero means that destroying, deactivating and
        // stopping each removed its routine from the host.
        Assert.Equal(0, host.ActiveRoutineCount);
        Assert.True(hidden.StartRoutine(Count(() => b++)) is { IsDone: false });
        // A new routine on the reactivated owner runs its first pass at once, taking b from 3 to
        // 4.
        Assert.Equal(4, b);
    }

    /// <summary>
    /// The first call is due at 0.5 s, frame 30, and then one follows every 60 frames: 30, 90, 150.
    /// The next 60 steps end on frame 210, exactly the fourth call.
    /// </summary>
    [Fact]
    public void RepeatingNamedCallsKeepTheirPeriodAndCancel()
    {
        var host = new EngineHost();
        var h = new SceneObject("H").AddComponent<Host>();
        var frames = new List<long>();
        h.InvokeRepeating(nameof(Host.Tick), 0.5f, 1f);
        h.InvokeRepeating(() => frames.Add(Time.frameCount), 0.5f, 1f);
        Assert.True(h.IsInvoking(nameof(Host.Tick)));
        host.Step(150);
        Assert.Equal(3, h.Ticks);
        Assert.Equal([30L, 90L, 150L], frames);
        h.CancelInvoke(nameof(Host.Tick));
        Assert.False(h.IsInvoking(nameof(Host.Tick)));
        // Cancelling by name leaves the delegate's repeat in place, so the host component still
        // has a call pending.
        Assert.True(h.IsInvoking());
        host.Step(60);
        Assert.Equal(3, h.Ticks);
        Assert.Equal(4, frames.Count);

        h.Invoke(nameof(Host.Tick), 0.25f);
        host.Step(15);
        Assert.Equal(4, h.Ticks);
        Assert.False(h.IsInvoking(nameof(Host.Tick)));
        SceneObject.Destroy(h.sceneObject);
        // These steps pass frames 270 and 330, where the repeat would have fired; the count stays
        // at 4 because its owner is gone.
        host.Step(120);
        Assert.Equal(4, frames.Count);
        // An unknown method name fails in Invoke itself, not a second later when the call is due.
        Assert.Throws<MissingMethodException>(() => new SceneObject("X").AddComponent<Host>().Invoke("Nope", 1f));
    }
}
