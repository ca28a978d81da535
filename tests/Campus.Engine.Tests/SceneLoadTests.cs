/*
 * Tests scene loading through host.Scenes and the static SceneManager: single loads, additive
 * loads held back from activation, and unloading. Scenes are registered as a build index, a name
 * and a callback that creates their objects, and a requested load takes effect in a later Step.
 * Mark components write each awake and destroy into one static list, which is how the tests see
 * the order of teardown and creation. That list outlives a test, so each test replaces it before
 * building anything.
 */
using System.Collections;

namespace Campus.Engine.Tests;

public class SceneLoadTests : IDisposable
{
    readonly LogCapture _log = new();
    public void Dispose() => _log.Dispose();

    sealed class Mark : Component
    {
        public static List<string> Calls = new();
        protected internal override void Awake() => Calls.Add("awake " + name);
        protected internal override void OnDestroy() => Calls.Add("destroy " + name);
    }

    /// <summary>
    /// Makes a root and count children, each with a Mark, so a scene logs count + 1 awakes:
    /// Build("old", 3) gives four.
    /// </summary>
    static void Build(string prefix, int count)
    {
        var root = new SceneObject(prefix + "Root");
        root.AddComponent<Mark>();
        for (int i = 0; i < count; i++) new SceneObject($"{prefix}{i}", root.transform).AddComponent<Mark>();
    }

    [Fact]
    public void ASingleLoadDestroysTheWholeOldSceneBeforeCreatingTheNew()
    {
        Mark.Calls = new();
        var host = new EngineHost();
        host.Scenes.Register(1, "Old", _ => Build("old", 3));
        host.Scenes.Register(2, "New", _ => Build("new", 3));
        host.Scenes.Register(3, "Side", _ => Build("side", 1));
        var boot = new SceneObject("BootObj");
        boot.AddComponent<Mark>();
        // Keeps boot through the single load below; without this its destroy line would join the
        // count.
        SceneObject.DontDestroyOnLoad(boot);

        host.Scenes.LoadScene(1);
        host.Step();
        host.Scenes.LoadScene(3, LoadSceneMode.Additive);
        host.Step();
        // Drops the awakes of the setup so that the indexes below count only what the load of
        // scene 2 causes.
        Mark.Calls.Clear();
        var op = host.Scenes.LoadScene(2);
        // LoadScene only queues the work: until the next step the operation is open and the old
        // objects can still be found.
        Assert.False(op.isDone);
        Assert.NotNull(SceneObject.Find("oldRoot/old1"));
        host.Step();

        Assert.True(op.isDone);
        int lastDestroy = Mark.Calls.FindLastIndex(c => c.StartsWith("destroy", StringComparison.Ordinal));
        int firstAwake = Mark.Calls.FindIndex(c => c.StartsWith("awake", StringComparison.Ordinal));
        Assert.Equal(6, lastDestroy + 1); // four old, two side, then the new ones
        // Six destroys fill indexes 0 to 5, so a first awake at 6 proves that the two phases do
        // not mix.
        Assert.Equal(6, firstAwake);
        Assert.Equal(4, Mark.Calls.Count(c => c.StartsWith("awake new", StringComparison.Ordinal)));
        Assert.DoesNotContain("destroy BootObj", Mark.Calls);
        Assert.Null(SceneObject.Find("old1"));
        Assert.Null(SceneObject.Find("side0"));
        Assert.NotNull(SceneObject.Find("BootObj"));
        Assert.Equal("New", SceneManager.GetActiveScene().name);
        Assert.Single(host.Scenes.LoadedScenes);
    }

    sealed class Loader : Component
    {
        public AsyncOperation? Op;
        public readonly List<float> Progress = new();
        public bool Resumed;

        public IEnumerator Load()
        {
            Op = SceneManager.LoadSceneAsync(2, LoadSceneMode.Additive);
            // Must be set before the next frame is stepped, or the load could activate before the
            // test looks at it.
            Op.allowSceneActivation = false;
            while (Op.progress < 0.9f) { Progress.Add(Op.progress); yield return null; }
            Progress.Add(Op.progress);
            yield return Op;
            Resumed = true;
        }
    }

    [Fact]
    public void AnAdditiveLoadHoldsAtNinetyPercentUntilActivationIsAllowed()
    {
        Mark.Calls = new();
        var host = new EngineHost();
        host.Scenes.Register(0, "Loading", _ => Build("loading", 1));
        host.Scenes.Register(2, "Map", _ => Build("map", 2));
        host.Scenes.LoadScene(0);
        host.Step();
        // Created while Loading is the active scene, so this object belongs to it and goes when
        // that scene is unloaded at the end.
        var loader = new SceneObject("Ctrl").AddComponent<Loader>();
        int completed = 0;
        loader.StartRoutine(loader.Load());
        // Op is already set because StartRoutine ran Load up to its first yield.
        loader.Op!.completed += _ => completed++;

        host.Step(10);
        Assert.Equal(0.9f, loader.Op.progress);
        Assert.False(loader.Op.isDone);
        Assert.False(loader.Resumed);
        Assert.Null(host.Scenes.GetSceneByBuildIndex(2));
        Assert.DoesNotContain("awake mapRoot", Mark.Calls);
        // The two zeros are read inside StartRoutine and during frame 1; frame 2 is the first to
        // see 0.9 and leaves the loop.
        Assert.Equal([0f, 0f, 0.9f], loader.Progress); // 0.9 from the end of the first frame

        loader.Op.allowSceneActivation = true;
        host.Step();
        Assert.True(loader.Op.isDone);
        Assert.Equal(1f, loader.Op.progress);
        Assert.Equal(1, completed);
        Assert.NotNull(host.Scenes.GetSceneByBuildIndex(2));
        Assert.NotNull(SceneObject.Find("loadingRoot")); // additive keeps the loading scene
        // An additive load does not change the active scene; SetActiveScene below does that.
        Assert.Equal("Loading", SceneManager.GetActiveScene().name);
        // The routine waiting on Op is given one more frame before Resumed is checked.
        host.Step();
        Assert.True(loader.Resumed);

        SceneManager.SetActiveScene(host.Scenes.GetSceneByBuildIndex(2)!);
        SceneManager.UnloadScene(host.Scenes.GetSceneByBuildIndex(0)!);
        // No step lies between, so UnloadScene destroys the scene's objects before it returns.
        Assert.Null(SceneObject.Find("Ctrl"));
        Assert.Contains("destroy loadingRoot", Mark.Calls);
        Assert.Equal("Map", SceneManager.GetActiveScene().name);
    }
}
