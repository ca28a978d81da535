/*
 * Pins the life cycle of three singleton bases through small subclasses, most of which count Init
 * calls: a plain one made on first use, a persistent one kept under a shared BootObj, and a
 * scene-bound one that is looked up but not created. The tests register scenes on Host, load them
 * and step frames before checking which objects remain.
 */
using Campus.Engine;

namespace Campus.Game.Tests.Core;

/// <summary>
/// Init stores what instance returns at that moment, which shows that the instance is assigned
/// before Init runs. Inits is static and outlives the object, so the test sets it to zero first.
/// </summary>
public sealed class CountingPlain : SingletonBase<CountingPlain>
{
    public static int Inits;
    public CountingPlain? SeenInInit;
    protected override void Init() { Inits++; SeenInInit = instance; }
}

public sealed class ClockLike : MonoSingleton<ClockLike>
{
    public int Inits;
    protected override void Init() => Inits++;
}

public sealed class AudioLike : MonoSingleton<AudioLike> { }

public sealed class MapController : MonoSingletonAuto<MapController>
{
    public int Inits;
    protected override void Init() => Inits++;
}

public class SingletonTests : GameTestBase
{
    [Fact]
    public void A_plain_singleton_is_made_once_and_Init_sees_it()
    {
        CountingPlain.Inits = 0;
        var a = CountingPlain.instance;
        var b = CountingPlain.instance;
        Assert.Same(a, b);
        Assert.Equal(1, CountingPlain.Inits);
        Assert.Same(a, a.SeenInInit);

        // The reset drops the plain instance, so the next access builds another object.
        SingletonRegistry.ResetAllForTests();
        Assert.NotSame(a, CountingPlain.instance);
    }

    [Fact]
    public void A_persistent_singleton_is_made_under_one_BootObj_and_survives_a_scene_load()
    {
        Host.Scenes.Register(1, "Map1", _ => { });
        var clock = ClockLike.GetInstance();
        var audio = AudioLike.GetInstance();
        Assert.Same(clock, ClockLike.GetInstance());
        Assert.Equal(1, clock.Inits);
        Assert.Equal("ClockLike", clock.name);
        Assert.Equal("BootObj", clock.transform.parent!.sceneObject.name);
        // Both persistent singletons hang under the same parent, so the second one made finds the
        // existing BootObj.
        Assert.Same(clock.transform.parent, audio.transform.parent);
        Assert.Same(Host.Scenes.Persistent, clock.sceneObject.scene);

        SceneManager.LoadScene(1);
        Host.Step(2);
        Assert.True(Component.Exists(clock));
        Assert.Same(clock, ClockLike.GetInstance());
    }

    [Fact]
    public void A_second_persistent_copy_brought_by_a_scene_removes_itself_without_Init()
    {
        var first = ClockLike.GetInstance();
        ClockLike? copy = null;
        // The scene brings its own copy while first is already the instance. The copy must go
        // without running Init, or the set-up would happen twice.
        Host.Scenes.Register(1, "Map1", _ => copy = new SceneObject("SceneClock").AddComponent<ClockLike>());
        SceneManager.LoadScene(1);
        Host.Step(2);
        Assert.NotNull(copy);
        Assert.Equal(0, copy!.Inits);
        Assert.False(Component.Exists(copy));
        Assert.Same(first, ClockLike.GetInstance());
    }

    [Fact]
    public void A_scene_singleton_is_only_looked_up_and_ends_with_its_scene()
    {
        // Unlike the persistent kind, a missing scene singleton gives null and creates nothing, as
        // the empty search proves.
        Assert.Null(MapController.GetInstance());
        Assert.Empty(SceneObject.FindObjectsOfType<MapController>());

        MapController? inScene = null;
        Host.Scenes.Register(1, "Map1", _ => inScene = new SceneObject("GameManager").AddComponent<MapController>());
        Host.Scenes.Register(2, "Map2", _ => { });
        SceneManager.LoadScene(1);
        Host.Step();
        Assert.Same(inScene, MapController.GetInstance());
        Assert.Equal(1, inScene!.Inits);

        // Loading another scene takes the old scene's singleton with it, and the accessor must
        // then report null, not the dead component.
        SceneManager.LoadScene(2);
        Host.Step();
        Assert.False(MapController.HasInstance());
        Assert.Null(MapController.GetInstance());
    }

    /// <summary>
    /// The rule differs from the persistent kind: the second component runs Init once before it is
    /// destroyed, so Init code must cope with being run by a duplicate. The first one stays the
    /// instance.
    /// </summary>
    [Fact]
    public void A_duplicate_scene_singleton_still_runs_Init_before_it_goes()
    {
        var first = new SceneObject("a").AddComponent<MapController>();
        var second = new SceneObject("b").AddComponent<MapController>();
        Assert.Equal(1, second.Inits);
        Host.Step();
        Assert.False(Component.Exists(second));
        Assert.Same(first, MapController.GetInstance());
    }

    [Fact]
    public void After_DestroyInstance_the_next_GetInstance_makes_a_new_one()
    {
        var first = ClockLike.GetInstance();
        // HasInstance turns false at once, so a new instance can be made in the same frame; the
        // old object is confirmed gone after a step.
        ClockLike.DestroyInstance();
        Assert.False(ClockLike.HasInstance());
        var second = ClockLike.GetInstance();
        Assert.NotSame(first, second);
        Host.Step();
        Assert.False(Component.Exists(first));
        Assert.Same(second, ClockLike.GetInstance());
        Assert.Single(SceneObject.FindObjectsOfType<ClockLike>());
        // The new instance goes under the BootObj that is already there and does not add a second
        // root.
        Assert.Single(Host.Scenes.Persistent.GetRootObjects(), r => r.name == "BootObj");
    }
}
