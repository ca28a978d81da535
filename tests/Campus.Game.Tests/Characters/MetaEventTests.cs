/*
 * Drives single steps and small routines by hand to pin down how the step machine enters,
 * completes and hands over. The nested classes are the least a test needs: a step that only places
 * the character, a routine with a walk and an idle step, and a routine that ends after its one
 * step. A test makes a role, gives it a routine with SetRoleEvent, which enters the first step at
 * once, and then advances the host or calls the step itself.
 */
using System.Numerics;
using Campus.Engine;

namespace Campus.Game.Tests.Characters;

/// <summary>The step machine base: placement with the teleport puff, walks that start at the goal, hand-overs.</summary>
public sealed class MetaEventTests : CharacterTestBase
{
    /// <summary>Puts the character on a spot, as the use and work steps do.</summary>
    sealed class PlaceStep : MetaEvent
    {
        readonly Transform _spot;
        public PlaceStep(Role role, Transform spot) : base(role, true)
        {
            _spot = spot;
            // Placing and completing happen in the one action, so OnEnter alone does the whole
            // step and the test needs no host step before its checks.
            _stepActions[0] = () => { PlaceWithParticle(_spot); Complete(false); };
        }
    }

    [Theory]
    [InlineData(true, 3f, true)]     // a jump in view: the puff where it stood
    [InlineData(true, 0.5f, false)]  // a small step: none
    [InlineData(false, 3f, false)]   // out of view: none
    public void Putting_a_character_on_a_point_marks_a_visible_jump_of_more_than_1(bool inView, float jump, bool puff)
    {
        // Turns the view to a far corner before the jump, which leaves the character near (8, 0,
        // 5) outside it.
        if (!inView) LookAt(new Vector3(500, 0, 500));
        var r = MakeRole(new Vector3(8, 0, 5));
        var spot = new SceneObject("Spot");
        spot.transform.position = new Vector3(8 + jump, 0, 5);
        spot.transform.forward = Vector3.UnitZ;
        // Compared with the count before, so effects that are already playing do not matter.
        int before = ParticleEffects.Current.playingCount;
        new PlaceStep(r, spot.transform).OnEnter();
        Assert.Equal(spot.transform.position, r.transform.position);
        Assert.Equal(puff, ParticleEffects.Current.playingCount > before);
    }

    /// <summary>
    /// A walk at key 0 and an idle step at key 1. The empty RoleActionCondition and MoveNextTarget
    /// make no choice of their own, so a change of step comes from the test through Go.
    /// </summary>
    sealed class TwoSteps : RoleEvent
    {
        public TwoSteps(Role role, Transform target) : base(role)
        {
            _metaEvents[0] = new GotoTarget(role, target);
            _metaEvents[1] = new DoNothing(role);
        }
        public override void OnEnter() { base.OnEnter(); EnterEvent(0, true); }
        public override int GetEndName() => 1;
        public override void RoleActionCondition() { }
        public override void MoveNextTarget() { }
        public void Go(int key, bool force) => EnterEvent(key, force);
    }

    [Fact]
    public void A_walk_that_starts_at_its_goal_completes_on_the_next_update_without_an_arrival()
    {
        var r = MakeRole(new Vector3(8, 0, 5));
        var here = new SceneObject("Here");
        // The goal is snapped to the grid and the character put exactly on it, so there is no
        // distance left to walk.
        here.transform.position = Grid.GetNearest(new Vector3(8, 0, 5));
        r.transform.position = here.transform.position;
        var routine = new TwoSteps(r, here.transform);
        r.SetRoleEvent(routine);
        var walk = routine.CurrentMetaEvent!;
        // The walk knows on entry that it is at its goal, yet it ends only in the update that
        // follows.
        Assert.True(walk.IsReachTarget);
        walk.OnUpdate(0.01f);
        Assert.Equal(MetaEvent.MetaEventState.Ended, walk.RunState);
    }

    [Theory]
    [InlineData(false)]  // unforced: the walk goes on to its end first
    [InlineData(true)]   // forced: at once
    public void A_hand_over_asked_of_a_running_walk_waits_for_its_end_unless_forced(bool force)
    {
        var r = MakeRole(new Vector3(8, 0, 5));
        var target = new SceneObject("Target");
        target.transform.position = new Vector3(16, 0, 5);
        var routine = new TwoSteps(r, target.transform);
        r.SetRoleEvent(routine);
        // Five steps set the walk going, far too few for its 8 units, so the hand-over meets a
        // running step.
        Host.Step(5);
        routine.Go(1, force);
        // Unforced, the key stays 0 and the request is only noted in IsPreparingToNext; forced,
        // the key is 1 on return.
        Assert.Equal(force ? 1 : 0, routine.CurMEName);
        if (force) return;
        // Keeps the walk itself, because CurrentMetaEvent moves on to the next step once the walk
        // has ended.
        var walk = routine.CurrentMetaEvent!;
        Assert.True(walk.IsPreparingToNext);
        Host.Step(30);
        Assert.Equal(MetaEvent.MetaEventState.Running, walk.RunState);
        Assert.True(Host.RunUntil(() => walk.RunState == MetaEvent.MetaEventState.Ended, 60 * 10));
        Assert.True(Global.GetDistanceOnYPlane(r.transform.position, new Vector3(16, 0, 5)) < 0.5f, "the walk ran to its end");
    }

    /// <summary>
    /// Wraps one step. When it is done, MoveNextTarget exits the routine, which the tests see as
    /// isCompleted.
    /// </summary>
    sealed class ArriveRoutine : RoleEvent
    {
        public ArriveRoutine(Role role, MetaEvent step) : base(role) { _metaEvents[0] = step; }
        public override void OnEnter() { base.OnEnter(); EnterEvent(0, true); }
        public override int GetEndName() => 0;
        public override void RoleActionCondition() { }
        public override void MoveNextTarget() => OnExit();
    }

    [Fact]
    public void Entering_school_walks_to_the_gate_and_marks_the_character_in_school()
    {
        var r = MakeRole(new Vector3(12, 0, 4));
        var routine = new ArriveRoutine(r, new EnterSchool(r));
        r.SetRoleEvent(routine);
        // The mark is set when the step is entered, not at the gate, so it is checked before the
        // host runs.
        Assert.True(r.IsInSchool);
        Assert.True(Host.RunUntil(() => routine.isCompleted, 60 * 10));
        Assert.True(Global.GetDistanceOnYPlane(r.transform.position, Paths.Gate!.position) < 0.5f);
    }

    [Theory]
    [InlineData(0f, false)]   // no offset: nothing logged
    [InlineData(2f, true)]    // an offset: it and the real goal are logged
    public void Going_to_a_target_walks_to_its_offset_goal_on_the_graph_and_leaves_school(float offset, bool logged)
    {
        var r = MakeRole(new Vector3(8, 0, 5));
        // Set by hand first, so that the false below proves that the walk cleared it.
        r.IsInSchool = true;
        var target = new SceneObject("Target");
        target.transform.position = new Vector3(12, 0, 5);
        var routine = new ArriveRoutine(r, new GotoTarget(r, target.transform, new Vector3(0, 0, offset)));
        r.SetRoleEvent(routine);
        Assert.False(r.IsInSchool);
        Assert.True(Host.RunUntil(() => routine.isCompleted, 60 * 10));
        // An offset of 2 moves the goal from (12, 0, 5) to (12, 0, 7). The tolerance of 0.5 is
        // smaller than the offset, so stopping at the bare target fails.
        Assert.True(Global.GetDistanceOnYPlane(r.transform.position, new Vector3(12, 0, 5 + offset)) < 0.5f);
        Assert.Equal(logged, LoggedContains("真实位置是:"));
    }
}
