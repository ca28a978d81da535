/*
 * Drives buttons, toggles, bars, scroll lists and drawers through simulated pointer input and
 * checks their state and events. A test makes a host, builds widgets with UIBuild under a canvas,
 * and then uses the kit's helpers: Tap, Down, Move and Up for touches, Frame for one frame with
 * chosen input, and Idle to let time pass. Touch points are read from a widget's ScreenCenter, so
 * a widget must be in its final place before its point is taken. Widgets that share a canvas are
 * moved apart, as a touch would otherwise land on whichever lies on top.
 */
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;
using static Campus.Engine.Tests.UiTestKit;

namespace Campus.Engine.Tests;

public class UiControlTests
{
    [Fact]
    public void A_disabled_button_ignores_taps_and_looks_grey()
    {
        var host = NewHost();
        var canvas = UIBuild.Canvas("C");
        // Two counters, because a click is reported twice: to the button's own listeners and to
        // the system-wide ButtonClicked event. A disabled button must raise neither.
        int clicks = 0, sounds = 0;
        var b = UIBuild.Button(canvas.transform, "B", "Go", onClick: () => clicks++);
        UISystem.Of(host).ButtonClicked += _ => sounds++;
        var at = b.GetComponent<UIRect>()!.ScreenCenter;
        Tap(host, at);
        Assert.Equal((1, 1), (clicks, sounds));

        b.interactable = false;
        Assert.True(b.GetComponent<UIImage>()!.grey);
        Tap(host, at);
        // A click made from code obeys the disabled state as well and reports the refusal by
        // returning false.
        Assert.False(b.Click());
        Assert.Equal((1, 1), (clicks, sounds));

        // Cleared listeners leave only the new one.
        b.interactable = true;
        b.onClick.RemoveAllListeners();
        int other = 0;
        b.onClick.AddListener(() => other++);
        Tap(host, at);
        Assert.Equal((1, 1), (clicks, other));
    }

    [Fact]
    public void A_click_needs_the_release_on_the_same_button()
    {
        var host = NewHost();
        var canvas = UIBuild.Canvas("C");
        int a = 0, c = 0;
        var ba = UIBuild.Button(canvas.transform, "A", "A", onClick: () => a++);
        ba.GetComponent<UIRect>()!.anchoredPosition = new Vector2(-300, 0);
        var bc = UIBuild.Button(canvas.transform, "C", "C", onClick: () => c++);
        var pa = ba.GetComponent<UIRect>()!.ScreenCenter;
        var pc = bc.GetComponent<UIRect>()!.ScreenCenter;
        // Press and release are sent separately so that the pointer can change buttons in between.
        // Neither button may count a click, and the first must drop its pressed look even though
        // the release happened elsewhere.
        Down(host, pa);
        Assert.True(ba.isPressed);
        Up(host, pc);
        Assert.Equal((0, 0), (a, c));
        Assert.False(ba.isPressed);
    }

    [Fact]
    public void Grouped_toggles_keep_one_on()
    {
        var host = NewHost();
        var canvas = UIBuild.Canvas("C");
        var group = canvas.sceneObject.AddComponent<UIToggleGroup>();
        var t1 = UIBuild.Toggle(canvas.transform, "T1", "one", group);
        var t2 = UIBuild.Toggle(canvas.transform, "T2", "two", group);
        t2.GetComponent<UIRect>()!.anchoredPosition = new Vector2(0, -150);
        var changes = new List<string>();
        t1.onValueChanged.AddListener(v => changes.Add("t1=" + v));
        t2.onValueChanged.AddListener(v => changes.Add("t2=" + v));
        // Setting the property from code raises the change event just as a tap does, so this is
        // the first entry in the list.
        t1.isOn = true;
        Tap(host, t2.GetComponent<UIRect>()!.ScreenCenter);
        Assert.True(t2.isOn);
        Assert.False(t1.isOn);
        Assert.False(t1.graphic!.enabled);
        // Tapping the one that is on leaves it on.
        Tap(host, t2.GetComponent<UIRect>()!.ScreenCenter);
        Assert.True(t2.isOn);
        // The old toggle reports off before the new one reports on, so a listener briefly sees
        // none on. The second tap on the active toggle adds no entry.
        Assert.Equal(new[] { "t1=True", "t1=False", "t2=True" }, changes);
    }

    [Fact]
    public void An_animated_bar_reaches_its_value_in_real_time_whatever_the_time_scale()
    {
        var host = NewHost();
        var canvas = UIBuild.Canvas("C");
        var bar = UIBuild.Bar(canvas.transform, "Bar", new Vector2(400, 40));
        bar.maxValue = 100;
        bar.animateChanges = true;
        bar.animationDuration = 1f;
        // With game time stopped, the bar can move by real time alone.
        host.Time.TimeScale = 0f;
        bar.value = 100;
        // The new value is stored, but the fill has not moved yet; displayValue is the animated
        // figure that follows value.
        Assert.Equal(0f, bar.fill!.fillAmount);
        Idle(host, 0.5);
        Assert.InRange(bar.displayValue, 40f, 60f);
        // Brings the total to 1.1 s, past the one-second animation, so the shown value must be
        // exactly 100.
        Idle(host, 0.6);
        Assert.Equal(100f, bar.displayValue);
        Assert.Equal(1f, bar.fill.fillAmount);
        // Values outside the range are held to it.
        bar.SetValueImmediate(250);
        Assert.Equal(100f, bar.value);
    }

    [Fact]
    public void Scroll_list_rows_come_from_the_template_and_scroll_to_top()
    {
        var host = NewHost(1920, 1080);
        var canvas = UIBuild.Canvas("C");
        int made = 0;
        var list = UIBuild.ScrollList(canvas.transform, "List", new Vector2(400, 300), parent =>
        {
            made++;
            var row = UIBuild.Image(parent, "Row", Color.White, new Vector2(380, 100));
            UIBuild.Text(row.transform, "Text", "row " + made);
            return row.sceneObject;
        });
        // Ten rows of 100 are much taller than the 300 high list, which leaves room for the
        // scrolling below.
        for (int i = 0; i < 10; i++) list.AddRow();
        Assert.Equal(10, made);
        // Each row is its own fresh object, not a copy of a changed one.
        var texts = list.content!.GetComponentsInChildren<UIText>().Select(t => t.text).ToList();
        Assert.Equal(10, texts.Distinct().Count());
        // The normalized position is 1 at the top and falls as the list scrolls down.
        Assert.Equal(1f, list.verticalNormalizedPosition);

        // Drag up by 200 screen pixels: the content moves up, the list is no longer at the top.
        var c = list.GetComponent<UIRect>()!.ScreenCenter;
        Down(host, c);
        // Screen Y grows downwards, so subtracting moves the pointer up. The drag is sent in steps
        // with the button held, since a jump made after the release would not be a drag.
        Move(host, c - new Vector2(0, 100));
        Move(host, c - new Vector2(0, 200));
        Up(host, c - new Vector2(0, 200));
        Assert.True(list.verticalNormalizedPosition < 1f);
        list.ScrollToTop();
        Assert.Equal(1f, list.verticalNormalizedPosition);
        Assert.Equal(0f, list.content.anchoredPosition.Y);

        // The wheel scrolls the list and does not zoom the world.
        int zooms = 0;
        InputSystem.Of(host).Zoom += (_, _) => zooms++;
        Frame(host, s => { s.SetPointer(c); s.AddWheel(-1); });
        Assert.True(list.verticalNormalizedPosition < 1f);
        Assert.Equal(0, zooms);
        // The same wheel step away from the list has to reach the zoom event, which shows that the
        // zero above came from the list taking the wheel and not from a wheel that does nothing.
        Frame(host, s => { s.SetPointer(new Vector2(5, 5)); s.AddWheel(-1); });
        Assert.Equal(1, zooms);
    }

    [Fact]
    public void Drawer_closes_on_its_overlay_only_when_asked_and_never_from_its_content()
    {
        var host = NewHost();
        var canvas = UIBuild.Canvas("C");
        var d = UIBuild.Drawer(canvas.transform, "Drawer", 500);
        int closed = 0;
        d.onCloseFinished.AddListener(() => closed++);
        Assert.True(d.isClosed);
        Assert.False(d.overlay!.sceneObject.activeSelf);
        d.Open(true);
        var overlayPoint = new Vector2(640, 40);
        // Read straight after Open(true), with no frame in between, so the content must already be
        // at its open position.
        var contentPoint = d.content!.ScreenCenter;

        Tap(host, overlayPoint);
        Assert.False(d.isClosed);   // closeOnOverlayTouch is off

        d.closeOnOverlayTouch = true;
        Tap(host, contentPoint);
        // Gives a closing animation time to finish; without the wait, a drawer that had wrongly
        // begun to close could still read as not closed.
        Idle(host, 0.5);
        Assert.False(d.isClosed);
        Assert.Equal(d.content.sceneObject, UISystem.Of(host).Raycast(contentPoint));

        Tap(host, overlayPoint);
        Idle(host, 0.5);
        Assert.True(d.isClosed);
        // The drawer began in the closed state, but that raised no event; the count comes from the
        // one real close.
        Assert.Equal(1, closed);
        Assert.False(d.content.sceneObject.activeSelf);
        // The drawer's own object stays active while closed.
        Assert.True(d.sceneObject.activeSelf);
    }
}
