/*
 * Tests the Animator at two levels: small controllers with made-up clips, and the human figure
 * that HumanFigure.Build puts under an object. Time is moved either by host.Step, which runs whole
 * frames of 1/60 s, or by Advance, which moves a single animator by an exact number of seconds.
 * Results are read from the state info, from the calls that EventSink records, or from bone
 * positions.
 */
using System.Numerics;
using Campus.Engine.Animation;

namespace Campus.Engine.Tests;

public class AnimationTests
{
    sealed class EventSink : Component
    {
        /// <summary>
        /// Holds the calls in the order they came, so a test can check both their number and their
        /// sequence.
        /// </summary>
        public readonly List<string> got = new();
        public void Step() => got.Add("Step");
        public void PlaySport(string which) => got.Add("Sport:" + which);
    }

    /// <summary>
    /// Puts the sink and the animator on the same object, where the animator finds the methods that
    /// clip events name. An EngineHost has to exist before this is called.
    /// </summary>
    static (Animator a, EventSink sink) Make(AnimatorController c)
    {
        var o = new SceneObject("model");
        var sink = o.AddComponent<EventSink>();
        var a = o.AddComponent<Animator>();
        a.controller = c;
        return (a, sink);
    }

    [Fact]
    public void OneShotHoldsAtOneAndLoopKeepsCounting()
    {
        var host = new EngineHost(); // 1/60 s frames
        var c = new AnimatorController("test", "New State")
            .Add(new AnimationClip("wave", 1f, loop: false))
            .Add(new AnimationClip("walk", 0.5f, loop: true));
        var (a, _) = Make(c);
        Assert.Equal("New State", a.GetCurrentAnimatorStateInfo(0).name);

        a.Play("wave");
        host.Step(30);
        var s = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(s.IsName("wave"));
        Assert.False(s.loop);
        // 30 frames are 0.5 s of a 1 s clip, so normalizedTime is 0.5.
        Assert.Equal(0.5f, s.normalizedTime, 2);
        a.speed = 3f;
        // At speed 3 these 60 frames are worth 3 s, far past the clip's end, yet the time must
        // stop at exactly 1.
        host.Step(60);
        Assert.Equal(1f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.Equal("wave", a.currentStateName);   // held, not switched

        a.speed = 1f;
        a.Play("walk");
        host.Step(45);
        s = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(s.loop);
        // 45 frames are 0.75 s; divided by the 0.5 s length that is 1.5, so a loop's whole part
        // counts finished passes and its fraction is the place in the current one.
        Assert.Equal(1.5f, s.normalizedTime, 2);

        a.Play("walk");                 // already playing: goes on
        Assert.Equal(1.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 2);
        // Giving a start time restarts a state that is already playing, unlike the plain call
        // above.
        a.Play("walk", 0, 0.25f);
        Assert.Equal(0.25f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        // An unknown state name leaves the current state playing and does not throw.
        a.Play("missing");
        Assert.Equal("walk", a.currentStateName);
    }

    [Fact]
    public void EventsCallNamedMethodsOncePerPass()
    {
        var host = new EngineHost();
        var c = new AnimatorController("test")
            .Add(new AnimationClip("dribble", 1f, loop: true).AddEvent(0.5f, "Step"))
            .Add(new AnimationClip("shoot", 1f, loop: false).AddEvent(0f, "PlaySport", "TouLan").AddEvent(1f, "Step"));
        var (a, sink) = Make(c);
        a.Play("dribble");
        // The event sits at 0.5. The time goes 0.4 (not reached), 0.6 (one call), then 2.6, which
        // also passes 1.5 and 2.5 and brings the total to three.
        a.Advance(0.4f);
        Assert.Empty(sink.got);
        a.Advance(0.2f);
        Assert.Equal(new[] { "Step" }, sink.got);
        a.Advance(2.0f);               // two more passes of 0.5 in one step
        Assert.Equal(3, sink.got.Count);

        sink.got.Clear();
        a.Play("shoot");
        a.Advance(0.1f);
        a.Advance(5f);
        a.Advance(5f);
        // The event at 0 must not be skipped by starting on it, and the one at 1 must not repeat
        // while the clip is held at its end through the second long Advance.
        Assert.Equal(new[] { "Sport:TouLan", "Step" }, sink.got);
    }

    [Fact]
    public void ParametersDriveTransitions()
    {
        var host = new EngineHost();
        var c = new AnimatorController("door", "New State")
            .Add(new AnimationClip("Open", 0.5f, loop: false))
            .AddTransition(null, "Open", x => x.GetBool("Opening"))
            .AddTransition("Open", "New State", x => !x.GetBool("Opening"));
        var (a, _) = Make(c);
        int id = Animator.StringToHash("Opening");
        Assert.Equal(id, Animator.StringToHash("Opening"));
        a.SetFloat("currentSpeed", 2.5f);
        Assert.Equal(2.5f, a.GetFloat(Animator.StringToHash("currentSpeed")));
        // A parameter that was not set reads as false.
        Assert.False(a.GetBool("Run"));
        // Set by hash here and read by name in the transition's condition, so both ways must reach
        // the same parameter.
        a.SetBool(id, true);
        host.Step();
        Assert.Equal("Open", a.currentStateName);
        a.SetBool("Opening", false);
        host.Step();
        Assert.Equal("New State", a.currentStateName);
    }

    [Fact]
    public void FigureHasBonePathsAndItsMotionsMoveThem()
    {
        var host = new EngineHost();
        var person = new SceneObject("student");
        var a = HumanFigure.Build(person, HumanLook.Default);
        Assert.Same(a, person.GetComponentInChildren<Animator>());
        Assert.Equal(HumanFigure.ModelName, person.transform.GetChild(0).name);
        foreach (var path in new[] { HumanRig.LeftHandPath, HumanRig.RightHandPath, HumanRig.SpinePath, HumanRig.HeadPath })
            Assert.NotNull(a.GetBone(path));
        Assert.True(person.GetComponentsInChildren<ShapeRenderer>().Count >= 10);

        // A prop attached to the right hand moves with the arm.
        var prop = new SceneObject("Dj_001_RHAND_SHU", a.GetBone(HumanRig.RightHandPath));
        a.Play("idle");
        // Read straight after Play with no Advance between, so Play itself has to put the bones
        // into the new pose.
        var idleHand = prop.transform.position;
        a.Play("cheer");
        a.Advance(0.2f);
        Assert.True(prop.transform.position.Y > idleHand.Y + 0.5f, "cheering raises the hands");

        var leg = a.GetBone("Bip001/Bip001 Pelvis/Bip001 L Thigh")!;
        a.Play("walk");
        a.Advance(0.25f);
        // Keeps the thigh's rotation as a value, to compare it with the one half a second later.
        var quarter = leg.localRotation;
        a.Advance(0.5f);
        Assert.True(MathUtil.Angle(quarter, leg.localRotation) > 40f, "the leg swings from front to back");

        a.Play("sit");
        // The seat height is taken first, then the standing pose must lift the pelvis by more than
        // 0.3.
        var seat = a.GetBone(HumanRig.PelvisPath)!.position.Y;
        a.Play("idle");
        Assert.True(a.GetBone(HumanRig.PelvisPath)!.position.Y > seat + 0.3f);

        a.Play("sleep");
        var head = a.GetBone(HumanRig.HeadPath)!.position;
        Assert.True(head.Y < 1.2f && MathF.Abs(head.Z) > 0.2f, "lying down");
    }
}
