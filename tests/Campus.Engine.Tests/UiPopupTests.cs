/*
 * Tests the popup queue, popup animations, the routing of touches between the UI and the world,
 * and the Escape key, on a headless host stepped frame by frame. Every test makes its own host
 * and, where it needs popups, registers them by name through ManagerWith before it creates them.
 * Frames advance only when a test taps, moves, presses a key, idles or steps, so an assertion
 * right after Show or Hide sees only what that call did at once. Animated changes therefore need
 * an Idle long enough to cover them before the state is checked.
 */
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;
using static Campus.Engine.Tests.UiTestKit;

namespace Campus.Engine.Tests;

public class UiPopupTests
{
    /// <summary>
    /// Gives every name the same layout, an 800 by 500 panel with a close button, so popups in a
    /// test differ only in name and in the order they are shown.
    /// </summary>
    static UIViewManager ManagerWith(EngineHost host, params string[] names)
    {
        var vm = UIViewManager.Of(host);
        foreach (var n in names)
            vm.RegisterPopup(n, parent =>
            {
                var p = UIBuild.Popup(parent, n, new Vector2(800, 500));
                // The handler captures p from this run of the factory, so a close button hides its
                // own popup even when several exist. Hide without an argument plays the animation.
                var close = UIBuild.Button(p.animationTarget!, "Close", "X", size: new Vector2(80, 80), onClick: () => p.Hide());
                close.GetComponent<UIRect>()!.Place(new Vector2(1, 1), new Vector2(80, 80), new Vector2(-20, -20));
                return p.sceneObject;
            });
        return vm;
    }

    /// <summary>
    /// Popups recorded into one list share a single timeline, which lets a test check the order of
    /// events across popups. The entries use popupName, "A", and not the scene object's name,
    /// "A(Clone)".
    /// </summary>
    static List<string> Record(UIPopup p, List<string> log)
    {
        p.onShowStarted.AddListener(() => log.Add(p.popupName + " show"));
        p.onShowFinished.AddListener(() => log.Add(p.popupName + " shown"));
        p.onHideStarted.AddListener(() => log.Add(p.popupName + " hide"));
        p.onHideFinished.AddListener(() => log.Add(p.popupName + " hidden"));
        return log;
    }

    [Fact]
    public void Queued_popups_show_one_at_a_time_in_order()
    {
        var host = NewHost();
        var vm = ManagerWith(host, "A", "B", "C", "Free");
        var log = new List<string>();
        var a = vm.CreatePopup("A")!; var b = vm.CreatePopup("B")!; var c = vm.CreatePopup("C")!; var free = vm.CreatePopup("Free")!;
        foreach (var p in new[] { a, b, c, free }) Record(p, log);
        Assert.Equal("A(Clone)", a.name);
        Assert.True(a.isHidden);
        Assert.False(vm.IsAnyQueuedPopupShowing);

        // The second argument puts a popup in the queue. A takes the screen while B and C wait, so
        // QueuedCount is 2: the popup on screen is not counted.
        vm.Show(a, true, false);
        vm.Show(b, true, false);
        vm.Show(c, true, false);
        Assert.True(vm.IsAnyQueuedPopupShowing);
        Assert.Equal(2, vm.QueuedCount);
        Assert.True(b.isHidden);
        // A popup outside the queue shows at once over the queued one.
        vm.Show(free, false, true);
        // The third argument skips the animation, so Free is Shown before any frame has run.
        // Hide(true) ends at once too, which is why all four Free entries fall between "A show"
        // and "A shown" in the log.
        Assert.Equal(UIPanelState.Shown, free.state);
        free.Hide(true);

        Idle(host, 0.5);
        Assert.Equal(UIPanelState.Shown, a.state);
        a.Hide();
        // This one idle covers both A's hide animation and B's show animation, because B starts
        // only after A is hidden.
        Idle(host, 0.5);
        Assert.Equal(UIPanelState.Shown, b.state);
        Assert.True(c.isHidden);
        b.Hide(true);
        Idle(host, 0.5);
        c.Hide(true);
        Assert.False(vm.IsAnyQueuedPopupShowing);
        Assert.False(vm.IsAnyPopupVisible);
        Assert.Equal(new[]
        {
            "A show", "Free show", "Free shown", "Free hide", "Free hidden", "A shown",
            "A hide", "A hidden", "B show", "B shown", "B hide", "B hidden", "C show", "C shown", "C hide", "C hidden",
        }, log);
    }

    [Fact]
    public void A_queued_popup_destroyed_on_screen_lets_the_next_one_show()
    {
        var host = NewHost();
        var vm = ManagerWith(host, "A", "B");
        var a = vm.CreatePopup("A")!; var b = vm.CreatePopup("B")!;
        vm.Show(a, true, false);
        vm.Show(b, true, false);
        Idle(host, 0.05);                   // A is still on its way in
        // A goes away without a call to Hide, so the queue has to move on without one, or B would
        // wait forever.
        SceneObject.Destroy(a.sceneObject);
        Idle(host, 0.5);
        Assert.Equal(UIPanelState.Shown, b.state);
        // B has left the waiting line, hence 0, but it is itself a queued popup on screen, hence
        // the true below.
        Assert.Equal(0, vm.QueuedCount);
        Assert.True(vm.IsAnyQueuedPopupShowing);
    }

    [Fact]
    public void A_popup_hidden_while_waiting_leaves_the_queue()
    {
        var host = NewHost();
        var vm = ManagerWith(host, "A", "B", "C");
        var a = vm.CreatePopup("A")!; var b = vm.CreatePopup("B")!; var c = vm.CreatePopup("C")!;
        vm.Show(a, true, true);
        vm.Show(b, true, true);
        vm.Show(c, true, true);
        // B is hidden while A still holds the screen. With the two calls swapped, B could already
        // have had its turn and would no longer be a waiting popup. Once A is gone, the turn must
        // pass over B to C.
        b.Hide(true);
        a.Hide(true);
        Idle(host, 0.5);
        Assert.True(b.isHidden);
        Assert.Equal(UIPanelState.Shown, c.state);
    }

    [Fact]
    public void Popup_animations_run_on_real_time()
    {
        var host = NewHost();
        var vm = ManagerWith(host, "A");
        var a = vm.CreatePopup("A")!;
        // Scaled time now stands still, so only an animation driven by real time can get from
        // Showing to Shown.
        host.Time.TimeScale = 0f;
        vm.Show(a, false, false);
        host.Step();
        Assert.Equal(UIPanelState.Showing, a.state);
        Assert.True(a.animationTarget!.localScale.X < 1f);
        Idle(host, 0.4);
        Assert.Equal(UIPanelState.Shown, a.state);
        // The end value is compared without tolerance: the animation has to finish on exactly 1,
        // not just close to it.
        Assert.Equal(1f, a.animationTarget.localScale.X);
        Assert.Equal(1f, a.GetComponent<UIRect>()!.alpha);
    }

    [Fact]
    public void Unknown_popup_names_are_reported_not_thrown()
    {
        var host = NewHost();
        var lines = new List<string>();
        using var _ = Log.AddSink((lvl, m) => { if (lvl == LogLevel.Error) lines.Add(m); });
        Assert.Null(UIViewManager.Of(host).CreatePopup("Nope"));
        // The name is looked for together with its quotes, so the error message must quote the
        // name that was asked for.
        Assert.Contains(lines, l => l.Contains("\"Nope\""));
    }

    sealed class Counter : Component, ITapHandler
    {
        public int taps;
        public void OnTap(Finger finger) => taps++;
    }

    /// <summary>
    /// The camera looks straight down from a height of 100 at an 8 by 2 by 8 area on the origin, so
    /// a tap at the screen centre hits it. The camera is returned so that tests can turn world
    /// points into pixels.
    /// </summary>
    static (Camera cam, Counter target) WorldWithTapArea(EngineHost host)
    {
        var camObj = new SceneObject("Main Camera") { tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.orthographicSize = 20;
        camObj.transform.position = new Vector3(0, 100, 0);
        camObj.transform.localEulerAngles = new Vector3(90, 0, 0);   // straight down
        var box = new SceneObject("Dog house");
        box.transform.position = Vector3.Zero;
        var area = box.AddComponent<TapArea>();
        area.size = new Vector3(8, 2, 8);
        return (cam, box.AddComponent<Counter>());
    }

    [Fact]
    public void A_tap_on_a_popup_never_reaches_the_world_behind_it()
    {
        var host = NewHost();
        var (_, target) = WorldWithTapArea(host);
        var centre = new Vector2(640, 360);
        int globalTaps = 0, worldTaps = 0;
        InputSystem.Of(host).FingerTap += _ => globalTaps++;
        InputSystem.Of(host).WorldTap += (_, _) => worldTaps++;
        // This tap shows that the point does hit the target without a popup. Otherwise the
        // unchanged count further down would prove nothing.
        Tap(host, centre);
        Assert.Equal(1, target.taps);

        var vm = ManagerWith(host, "A");
        var a = vm.CreatePopup("A")!;
        vm.Show(a, false, true);
        Tap(host, centre);                       // on the panel
        Tap(host, new Vector2(20, 20));          // on the mask, outside the panel
        Assert.Equal(1, target.taps);
        Assert.Equal(1, worldTaps);
        Assert.Equal(3, globalTaps);             // every tap is still told to tap listeners

        a.Hide(true);
        // Neither the panel nor its mask may still catch the pointer once the popup is hidden, so
        // the next tap takes the target from 1 to 2.
        Assert.Null(UISystem.Of(host).Raycast(centre));
        Tap(host, centre);
        Assert.Equal(2, target.taps);
    }

    [Fact]
    public void World_taps_pick_the_nearest_footprint_and_miss_outside_it()
    {
        var host = NewHost();
        var (cam, low) = WorldWithTapArea(host);
        var tall = new SceneObject("Tower");
        tall.transform.position = new Vector3(0, 0, 0);
        var area = tall.AddComponent<TapArea>();
        area.size = new Vector3(2, 20, 2);
        var tower = tall.AddComponent<Counter>();
        // Both areas stand on the origin, so this one tap passes over both and only the distance
        // to the camera decides.
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Tap(host, new Vector2(centre.X, centre.Y));
        Assert.Equal((0, 1), (low.taps, tower.taps));   // the tower's top is nearer to the camera
        // The low area reaches 4 units from its centre and the tower only 1, so the point (3, 0,
        // 3) lies on the low one alone. The point at x 10 further down lies outside both.
        var edge = cam.WorldToScreenPoint(new Vector3(3, 0, 3));
        Tap(host, new Vector2(edge.X, edge.Y));
        Assert.Equal((1, 1), (low.taps, tower.taps));
        var outside = cam.WorldToScreenPoint(new Vector3(10, 0, 0));
        Tap(host, new Vector2(outside.X, outside.Y));
        Assert.Equal((1, 1), (low.taps, tower.taps));
    }

    [Theory]
    [InlineData(0f, 1, true)]       // still
    [InlineData(6f, 1, true)]       // wobble under the threshold
    [InlineData(30f, 1, false)]     // travelled: a drag
    [InlineData(0f, 40, false)]     // held too long (40 frames of 1/60 s)
    public void Drag_and_tap_are_told_apart(float travel, int heldFrames, bool isTap)
    {
        var host = NewHost();
        var (_, target) = WorldWithTapArea(host);
        var input = InputSystem.Of(host);
        int taps = 0, drags = 0;
        input.FingerTap += _ => taps++;
        input.WorldDrag += _ => drags++;
        var start = new Vector2(640, 360);
        Down(host, start);
        // With one held frame this loop does not run and the whole travel comes in the single Move
        // below it. With 40 it makes 39 moves, and the Move below is the fortieth.
        for (int i = 1; i < heldFrames; i++) Move(host, start + new Vector2(travel * i / heldFrames, 0));
        Move(host, start + new Vector2(travel, 0));
        Up(host, start + new Vector2(travel, 0));
        Assert.Equal(isTap ? 1 : 0, taps);
        Assert.Equal(isTap ? 1 : 0, target.taps);
        // Only distance makes a drag: 30 is over 10, while 0 and 6 are not. The long hold without
        // travel is therefore neither a tap nor a drag.
        Assert.Equal(travel > 10f, drags > 0);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_does_not_click_it()
    {
        var host = NewHost();
        var canvas = UIBuild.Canvas("C");
        int clicks = 0;
        var b = UIBuild.Button(canvas.transform, "B", "Go", size: new Vector2(600, 300), onClick: () => clicks++);
        var c = b.GetComponent<UIRect>()!.ScreenCenter;
        int worldDrags = 0;
        InputSystem.Of(host).WorldDrag += _ => worldDrags++;
        Down(host, c);
        // The pointer moves 40 from the centre of a button 600 wide, so it is released over the
        // button, and it is the travel that cancels the click.
        Move(host, c + new Vector2(40, 0));
        Up(host, c + new Vector2(40, 0));
        Assert.Equal(0, clicks);
        Assert.Equal(0, worldDrags);   // a touch that began on the UI never pans the world
    }

    [Fact]
    public void Escape_closes_the_top_popup_then_the_drawer()
    {
        var host = NewHost();
        var vm = ManagerWith(host, "A", "B");
        var canvas = vm.MasterCanvas;
        var drawer = UIBuild.Drawer(vm.ViewLayer, "Drawer", 400);
        drawer.Open(true);
        var a = vm.CreatePopup("A")!; var b = vm.CreatePopup("B")!;
        vm.Show(a, false, true);
        vm.Show(b, false, true);
        Assert.Equal(b, vm.TopPopup);
        // Each press closes one layer: B, then A, and the drawer only when no popup is left. The
        // idle after each press lets the closing animation end before the state is checked.
        Key(host, Engine.Key.Escape);
        Idle(host, 0.3);
        Assert.True(b.isHidden);
        Assert.False(a.isHidden);
        Key(host, Engine.Key.Escape);
        Idle(host, 0.3);
        Assert.True(a.isHidden);
        Assert.False(drawer.isClosed);
        Key(host, Engine.Key.Escape);
        Idle(host, 0.4);
        Assert.True(drawer.isClosed);
        Assert.NotNull(canvas);
    }
}
