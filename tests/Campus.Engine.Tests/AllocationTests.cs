using System.Collections;
using System.Numerics;

namespace Campus.Engine.Tests;

public class AllocationTests
{
    sealed class Spinner : Component
    {
        public float Angle;
        protected internal override void Update() => Angle += Time.deltaTime;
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
            if (i % 5 == 0) s.StartRoutine(Spinner.EveryFrame());
            if (i % 50 == 0) s.InvokeRepeating(nameof(Spinner.Tick), 0f, 0.1f);
            if (i % 10 == 0) s.transform.TweenMove(new Vector3(5, 0, 0), 1f).SetLoops(-1, LoopType.Yoyo);
        }
        Tween.Sequence().Append(tracked[1].transform.TweenScale(2f, 0.5f)).AppendInterval(0.25f).SetLoops(-1);
        host.Step(30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes allocated over 120 frames");
    }
}
