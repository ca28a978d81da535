/*
 * Pins down when the engine calls a component: the order of callbacks over several frames, what
 * happens when one throws, and how time away from the game is reported. Small private components
 * record what they hear, and the tests compare those records with exact lists or counts. Callbacks
 * are driven by host.Step, SetPaused and Quit, apart from Awake and OnEnable, which run as soon as
 * a component is added to an active object. Errors the engine logs instead of throwing are read
 * from _log.
 */
namespace Campus.Engine.Tests;

public class LifecycleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and disposes it afterwards, so a
    /// capture covers a single test.
    /// </summary>
    readonly LogCapture _log = new();
    public void Dispose() => _log.Dispose();

    /// <summary>Writes every callback as "frame:name.Callback".</summary>
    sealed class Rec : Component
    {
        /// <summary>
        /// Shared by the recorders of all objects, because the order between objects is what is
        /// tested. A test must replace the list before it creates its objects.
        /// </summary>
        public static List<string> Calls = new();
        /// <summary>
        /// Run after the callback has been written down, so whatever a hook sets off is listed
        /// after the Start or Update that caused it.
        /// </summary>
        public Action<Rec>? OnStartDo, OnUpdateDo;

        /// <summary>
        /// The frame number is 0 until the first Step, so creation calls made during setup start
        /// with "0:".
        /// </summary>
        void Add(string what) => Calls.Add($"{Time.frameCount}:{name}.{what}");
        protected internal override void Awake() => Add("Awake");
        protected internal override void OnEnable() => Add("OnEnable");
        protected internal override void Start() { Add("Start"); OnStartDo?.Invoke(this); }
        protected internal override void Update() { Add("Update"); OnUpdateDo?.Invoke(this); }
        protected internal override void LateUpdate() => Add("LateUpdate");
        protected internal override void OnDisable() => Add("OnDisable");
        protected internal override void OnDestroy() => Add("OnDestroy");
        protected internal override void OnApplicationPause(bool paused) => Add($"Pause({paused})");
        protected internal override void OnApplicationQuit() => Add("Quit");
    }

    [Fact]
    public void CallbacksRunInTheirFixedOrder()
    {
        Rec.Calls = new();
        var host = new EngineHost();
        var aObj = new SceneObject("A");
        var a = aObj.AddComponent<Rec>();
        new SceneObject("C", aObj.transform).AddComponent<Rec>();
        var d = new SceneObject("D").AddComponent<Rec>();
        d.OnStartDo = self => SceneObject.Destroy(self.sceneObject);
        var iObj = new SceneObject("I");
        // Has to come before AddComponent, which would otherwise run Awake and OnEnable at once.
        iObj.SetActive(false);
        iObj.AddComponent<Rec>();
        // A makes one change in each of frames 1 to 3. In the third it switches itself off, so it
        // gets no further updates.
        a.OnUpdateDo = self =>
        {
            switch (Time.frameCount)
            {
                case 1: new SceneObject("B").AddComponent<Rec>(); break;
                case 2: iObj.SetActive(true); break;
                case 3: self.sceneObject.SetActive(false); break;
            }
        };

        host.Step(3);
        host.SetPaused(true);
        host.SetPaused(false);
        SceneObject.Destroy(iObj);
        host.Step();
        host.Quit();

        string[] expected =
        [
            // Creation runs inside AddComponent; an inactive object waits.
            "0:A.Awake", "0:A.OnEnable", "0:C.Awake", "0:C.OnEnable", "0:D.Awake", "0:D.OnEnable",
            // Frame 1: first-frame calls, then updates; B added during an update starts next frame;
            // D destroyed during its Start finishes the frame and goes at its end.
            "1:A.Start", "1:C.Start", "1:D.Start",
            "1:A.Update", "1:B.Awake", "1:B.OnEnable", "1:C.Update", "1:D.Update",
            "1:A.LateUpdate", "1:C.LateUpdate", "1:D.LateUpdate",
            "1:D.OnDisable", "1:D.OnDestroy",
            // Frame 2: activating I during an update creates it at once, its Start waits.
            "2:B.Start", "2:A.Update", "2:I.Awake", "2:I.OnEnable", "2:C.Update", "2:B.Update",
            "2:A.LateUpdate", "2:C.LateUpdate", "2:B.LateUpdate",
            // Frame 3: deactivating A mid-frame disables it and its child before they go on.
            "3:I.Start", "3:A.Update", "3:A.OnDisable", "3:C.OnDisable", "3:B.Update", "3:I.Update",
            "3:B.LateUpdate", "3:I.LateUpdate",
            // Pause and resume reach every live component.
            "3:A.Pause(True)", "3:C.Pause(True)", "3:I.Pause(True)", "3:B.Pause(True)",
            "3:A.Pause(False)", "3:C.Pause(False)", "3:I.Pause(False)", "3:B.Pause(False)",
            // Frame 4: I is destroyed at the end of the frame it was asked in.
            "4:B.Update", "4:I.Update", "4:B.LateUpdate", "4:I.LateUpdate", "4:I.OnDisable", "4:I.OnDestroy",
            "4:A.Quit", "4:C.Quit", "4:B.Quit",
        ];
        Assert.Equal(expected, Rec.Calls);
    }

    sealed class Thrower : Component
    {
        public int Updates;
        protected internal override void Start() => throw new InvalidOperationException("start fails");
        /// <summary>
        /// Counts before it throws, so Updates shows how many times the engine came back after a
        /// failure.
        /// </summary>
        protected internal override void Update() { Updates++; throw new InvalidOperationException("update fails"); }
    }

    sealed class Counter : Component
    {
        public int Updates, Lates;
        protected internal override void Update() => Updates++;
        protected internal override void LateUpdate() => Lates++;
    }

    [Fact]
    public void AnExceptionInACallbackIsLoggedAndTheFrameGoesOn()
    {
        var host = new EngineHost();
        var bad = new SceneObject("Bad").AddComponent<Thrower>();
        var good = new SceneObject("Good").AddComponent<Counter>();
        var routineOwner = new SceneObject("R").AddComponent<Counter>();
        routineOwner.StartRoutine(Failing());
        int calls = 0;
        // The interval is one frame and the delay 0, so this is called once a frame, and a throw
        // must not cancel the repeats.
        routineOwner.InvokeRepeating(() => { calls++; throw new InvalidOperationException("call fails"); }, 0f, 1f / 60f);

        host.Step(3);
        Assert.Equal(3, bad.Updates);
        Assert.Equal(3, good.Updates);
        Assert.Equal(3, good.Lates);
        Assert.Equal(3, calls);
        Assert.Contains(_log.Errors, e => e.Contains("Start of Thrower on 'Bad'", StringComparison.Ordinal));
        Assert.Contains(_log.Errors, e => e.Contains("Routine of Counter on 'R'", StringComparison.Ordinal));
        // One failed Start, three Updates, one routine and three repeating calls make 8. A Start
        // that was tried again, or a routine resumed after failing, would raise the count.
        Assert.Equal(1 + 3 + 1 + 3, _log.Errors.Count());
    }

    sealed class PauseClock : Component
    {
        /// <summary>
        /// Keeps the UTC time as a component sees it inside the callback, which may differ from the
        /// device's time at that moment.
        /// </summary>
        public readonly List<(bool paused, DateTime utc)> Heard = new();
        protected internal override void OnApplicationPause(bool paused) => Heard.Add((paused, Time.UtcNow));
    }

    [Fact]
    public void TimeAwayThatWasNotReportedIsAPauseFromWhenItBeganAndNotGameTime()
    {
        var start = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        // This clock moves when the test advances it and not with frames, so exact times can be
        // compared below.
        var device = new ManualDeviceClock(start);
        var host = new EngineHost(new FixedFrameClock(), device);
        var c = new SceneObject("P").AddComponent<PauseClock>();
        host.Step(2);
        double gameTime = host.Time.TimeSinceStart;

        // The device is already 40 s ahead when the host is told. The pause must still be heard as
        // start and the resume as start + 40 s, so the host has to date the pause back.
        device.Advance(TimeSpan.FromSeconds(40));
        host.PauseAndResumeAfter(40);
        host.Step();

        Assert.Equal([(true, start), (false, start.AddSeconds(40))], c.Heard);
        Assert.Same(device, host.Time.Device);
        Assert.False(host.IsPaused);
        // Game time grew by the single frame stepped since, and the 40 s away are not in it.
        Assert.Equal(gameTime + 1.0 / 60.0, host.Time.TimeSinceStart, 6);

        // Already paused (a reported minimise): nothing more is heard.
        host.SetPaused(true);
        host.PauseAndResumeAfter(10);
        // Two entries from before and one from SetPaused(true); the call for 10 s adds none.
        Assert.Equal(3, c.Heard.Count);
    }

    /// <summary>
    /// The first run ends normally at the yield, and the exception comes when the engine resumes
    /// the routine.
    /// </summary>
    static System.Collections.IEnumerator Failing()
    {
        yield return null;
        throw new InvalidOperationException("routine fails");
    }
}
