/*
 * Checks that steady engine work takes no managed memory, by reading the current thread's
 * allocation counter before and after the measured part. The scene is built first and the work is
 * run once or for some frames, so that first-time allocations fall outside the measurement. The
 * counter covers one thread, so allocations made on another thread would not show up.
 */
using System.Collections;
using System.Numerics;

namespace Campus.Engine.Tests;

public class AllocationTests
{
    sealed class Spinner : Component
    {
        public float Angle;
        protected internal override void Update() => Angle += Time.deltaTime;
        /// <summary>
        /// Leaves Angle unchanged; the override gives the late pass 500 components to call as well.
        /// </summary>
        protected internal override void LateUpdate() => Angle -= 0f;
        public void Tick() => Angle += 1f;
        public static IEnumerator EveryFrame()
        {
            while (true) yield return null;
        }
    }

    [Fact]
    public void ASteadyFrameAllocatesNothing()
    {
        var host = new EngineHost();
        var tracked = new List<Spinner>();
        for (int i = 0; i < 500; i++)
        {
            var s = new SceneObject("S" + i).AddComponent<Spinner>();
            tracked.Add(s);
            // Of the 500 objects, 100 run a routine (i % 5), 10 a repeating call (i % 50) and 50
            // an endless tween (i % 10); object 0 has all three.
            if (i % 5 == 0) s.StartRoutine(Spinner.EveryFrame());
            if (i % 50 == 0) s.InvokeRepeating(nameof(Spinner.Tick), 0f, 0.1f);
            if (i % 10 == 0) s.transform.TweenMove(new Vector3(5, 0, 0), 1f).SetLoops(-1, LoopType.Yoyo);
        }
        Tween.Sequence().Append(tracked[1].transform.TweenScale(2f, 0.5f)).AppendInterval(0.25f).SetLoops(-1);
        host.Step(30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // These 120 frames are 2 s at 1/60 s, long enough to take in 0.1 s repeats, the turn of
        // the 1 s tweens and restarts of the 0.75 s sequence.
        host.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes allocated over 120 frames");
    }

    [Fact]
    public void ALookupByPathAllocatesNothing()
    {
        _ = new EngineHost();
        var root = new SceneObject("Canvas");
        var bottom = new SceneObject("RightBottom", root.transform);
        new SceneObject("TuJian_Button", bottom.transform).transform.SetParent(bottom.transform);
        var badge = new SceneObject("redPoint", bottom.transform.GetChild(0));
        Assert.Same(badge.transform, root.transform.Find("RightBottom/TuJian_Button/redPoint"));

        long before = GC.GetAllocatedBytesForCurrentThread();
        int seen = 0;
        for (int i = 0; i < 100; i++)
        {
            // The doubled slash sends the lookup through an empty segment; the result is dropped
            // because just the allocation matters here.
            _ = root.transform.Find("RightBottom//TuJian_Button/redPoint");
            // Walking children and components is free too.
            foreach (var child in bottom.transform.Children) seen += child.childCount;
            foreach (var c in badge.Components) seen++;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One per round: the button under bottom has one child, and badge lists no components.
        Assert.Equal(100, seen);
        Assert.Null(root.transform.Find("RightBottom/nope"));
    }

    [Fact]
    public void AnimatedFiguresWithTransitionsAllocateNothingPerFrame()
    {
        var host = new EngineHost();
        var c = new Campus.Engine.Animation.AnimatorController("walker", "idle")
            .Add(new Campus.Engine.Animation.AnimationClip("idle", 1f, loop: true))
            .Add(new Campus.Engine.Animation.AnimationClip("walk", 0.5f, loop: true))
            .AddTransition(null, "walk", x => x.GetFloat("currentSpeed") > 0.1f)
            .AddTransition("walk", "idle", x => x.GetFloat("currentSpeed") <= 0.1f);
        for (int i = 0; i < 50; i++)
            new SceneObject("W" + i).AddComponent<Campus.Engine.Animation.Animator>().controller = c;
        host.Step(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
