/*
 * Pins the contract of FEvent and of the hub of shared events in EventManager. Listeners join
 * through AddEventHandler or Subscribe, whose handle can be released later, and BroadCastEvent
 * runs them in order. The tests cover duplicates, removal, changes during a broadcast, exceptions
 * and allocation. The last one ties this to a screen's life: handles passed to AutoRelease must be
 * gone once its scene object is destroyed.
 */
using Campus.Engine;

namespace Campus.Game.Tests.Core;

public class EventHubTests : GameTestBase
{
    sealed class Recorder
    {
        public readonly List<string> Calls = new();
        public void A() => Calls.Add("A");
        public void B() => Calls.Add("B");
        public void C() => Calls.Add("C");
    }

    [Fact]
    public void Broadcast_calls_listeners_in_subscription_order_with_the_arguments()
    {
        var seen = new List<string>();
        // Both ways of subscribing feed the same list, so mixing them must not change the order.
        var e = new FEvent<int, string>();
        e.AddEventHandler((n, s) => seen.Add($"1:{n}{s}"));
        e.Subscribe((n, s) => seen.Add($"2:{n}{s}"));
        e.AddEventHandler((n, s) => seen.Add($"3:{n}{s}"));
        e.BroadCastEvent(7, "x");
        Assert.Equal(["1:7x", "2:7x", "3:7x"], seen);
    }

    [Theory]
    [InlineData("remove")]
    [InlineData("release-first")]
    [InlineData("release-second")]
    public void A_listener_subscribed_twice_runs_twice_and_one_removal_takes_every_copy(string how)
    {
        var r = new Recorder();
        var e = new FEvent();
        // Each use of r.A creates a new delegate, but delegates with the same target and method
        // are equal. Releasing either handle, or removing r.A, therefore takes out both copies and
        // leaves only B.
        var h1 = e.Subscribe(r.A);
        e.Subscribe(r.B);
        var h2 = e.Subscribe(r.A);
        e.BroadCastEvent();
        Assert.Equal(["A", "B", "A"], r.Calls);

        switch (how)
        {
            case "remove": e.RemoveEventHandler(r.A); break;
            case "release-first": h1.Release(); break;
            default: h2.Release(); break;
        }
        r.Calls.Clear();
        e.BroadCastEvent();
        Assert.Equal(["B"], r.Calls);
    }

    [Fact]
    public void Releasing_twice_or_after_removal_does_nothing_to_other_listeners()
    {
        var r = new Recorder();
        var e = new FEvent();
        var h = e.Subscribe(r.A);
        e.Subscribe(r.B);
        e.RemoveEventHandler(r.A);
        // The handle outlives its listener here. Releasing it, even twice, must do nothing, and so
        // must removing r.C, which was never subscribed.
        h.Release();
        h.Release();
        e.RemoveEventHandler(r.C);
        e.BroadCastEvent();
        Assert.Equal(["B"], r.Calls);
    }

    [Fact]
    public void A_broadcast_keeps_the_list_it_started_with()
    {
        var calls = new List<string>();
        var e = new FEvent();
        // The variables start as null because the lambda below refers to self and later before
        // they are assigned. It reads them only when it runs, and by then both are set.
        Action? self = null, later = null, added = () => calls.Add("added");
        self = () => { calls.Add("self"); e.RemoveEventHandler(self); e.RemoveEventHandler(later); e.AddEventHandler(added); };
        later = () => calls.Add("later");
        e.AddEventHandler(self);
        e.AddEventHandler(later);

        // During this broadcast self removes both listeners and adds a third. later still runs and
        // added does not, because the list is fixed at the start; the changes show only in the
        // next broadcast.
        e.BroadCastEvent();
        Assert.Equal(["self", "later"], calls);

        calls.Clear();
        e.BroadCastEvent();
        Assert.Equal(["added"], calls);
    }

    [Fact]
    public void A_failing_listener_stops_the_broadcast_and_reaches_the_raiser()
    {
        var calls = new List<int>();
        var e = new FEvent<int>();
        e.AddEventHandler(calls.Add);
        e.AddEventHandler(_ => throw new InvalidOperationException("boom"));
        e.AddEventHandler(n => calls.Add(n * 10));
        Assert.Throws<InvalidOperationException>(() => e.BroadCastEvent(1));
        // The exception leaves BroadCastEvent at the second listener, so the third never adds its
        // 10.
        Assert.Equal([1], calls);
    }

    [Fact]
    public void The_hub_holds_75_distinct_events_and_broadcasting_unheard_ones_is_harmless()
    {
        // Adding or removing a hub event means updating this number. The Distinct count would fall
        // short if the same event object were listed twice.
        Assert.Equal(75, EventManager.All.Count);
        Assert.Equal(75, EventManager.All.Distinct().Count());
        EventManager.OnShowRoomUI.BroadCastEvent(BuildingID.Register, 0, 0);
        EventManager.OnItemShowNextLv.BroadCastEvent(3);
        Assert.All(EventManager.All, ev => Assert.Equal(0, ev.ListenerCount));
    }

    [Fact]
    public void Broadcasting_allocates_nothing()
    {
        int sum = 0;
        Action<int, int> add = (a, b) => sum += a + b;
        var e = new FEvent<int, int>();
        e.AddEventHandler(add);
        e.AddEventHandler(add);
        // This first broadcast runs before the counter is read, so one-time costs of the first
        // call are not measured.
        e.BroadCastEvent(1, 1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) e.BroadCastEvent(i, 1);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // Proves that the listeners really ran, as a broadcast that did nothing would also
        // allocate nothing.
        Assert.True(sum > 0);
    }

    /// <summary>
    /// Counts what reaches it. The handles go to AutoRelease, so the class has no unsubscribe code
    /// of its own.
    /// </summary>
    sealed class Screen : UIFEventAutoRelease
    {
        public int Money, Popups, Hours, Destroyed;
        protected override void Awake()
        {
            AutoRelease(EventManager.OnMoneyChanged.Subscribe(() => Money++));
            AutoRelease(EventManager.OnPopUI.Subscribe(_ => Popups++));
            AutoRelease(EventManager.OnBuilderRemain.Subscribe(_ => Hours++));
        }
        protected override void OnDestroying() => Destroyed++;
    }

    [Fact]
    public void A_destroyed_screen_leaves_none_of_its_listeners()
    {
        var screen = new SceneObject("screen").AddComponent<Screen>();
        EventManager.OnMoneyChanged.BroadCastEvent();
        EventManager.OnPopUI.BroadCastEvent("Map");
        Assert.Equal((1, 1), (screen.Money, screen.Popups));

        SceneObject.Destroy(screen.sceneObject);
        Host.Step();

        // The screen's own OnDestroying must run once without replacing the release of its
        // handles, which the zero counts below confirm.
        Assert.Equal(1, screen.Destroyed);
        Assert.Equal(0, EventManager.OnMoneyChanged.ListenerCount);
        Assert.Equal(0, EventManager.OnPopUI.ListenerCount);
        Assert.Equal(0, EventManager.OnBuilderRemain.ListenerCount);
        EventManager.OnMoneyChanged.BroadCastEvent();
        Assert.Equal(1, screen.Money);
    }
}
