/*
 * Runs characters through small routines and checks what the step machine does when a step gets
 * stuck, has no room, or is told to stop. Each test places a role, hands it a routine and steps
 * the host until the routine completes or reaches a given step. SetRoleEvent starts a routine
 * directly, while TransitionToEvent asks the running one to wind down first, and the new routine
 * becomes m_CurrentRE only once that has ended. The trace kept by the visit routine shows the
 * order of steps during such a wind-down. The last test drives a single use step by hand, without
 * a routine around it.
 */
using System.Numerics;
using Campus.Engine;

namespace Campus.Game.Tests.Characters;

/// <summary>Step machines that get stuck, cannot finish, or must wind down in order.</summary>
public sealed class StepMachineTests : CharacterTestBase
{
    /// <summary>One walk to a point, then done.</summary>
    sealed class WalkRoutine : RoleEvent
    {
        public WalkRoutine(Role role, Transform target) : base(role)
        {
            // The keys carry meaning: OnEnter starts step 0 and GetEndName answers 1, so the walk
            // and the way out must keep these places.
            _metaEvents[0] = new GotoTarget(role, target);
            _metaEvents[1] = new OutRoom(role);
        }
        public override void OnEnter() { base.OnEnter(); EnterEvent(0, true); }
        public override int GetEndName() => 1;
        public override void RoleActionCondition() { }
        /// <summary>
        /// Exiting instead of entering another step is what completes the routine after the walk;
        /// the tests wait on isCompleted. OutRoom is therefore not part of a normal run.
        /// </summary>
        public override void MoveNextTarget() => OnExit();
    }

    /// <summary>Wanders once near a centre.</summary>
    sealed class WanderRoutine : RoleEvent
    {
        public WanderRoutine(Role role, Vector3 centre, float radius) : base(role)
        {
            var walk = new IdleWalk(role);
            // The range is set before the step is stored, so the walk already has its centre and
            // radius when OnEnter starts it.
            walk.SetRandomPosition(centre, radius);
            _metaEvents[0] = walk;
        }
        public override void OnEnter() { base.OnEnter(); EnterEvent(0, true); }
        /// <summary>
        /// Step 0 is the only one, so the end step is the wander itself.
        /// </summary>
        public override int GetEndName() => 0;
        public override void RoleActionCondition() { }
        public override void MoveNextTarget() => OnExit();
    }

    [Theory]
    [InlineData(true, 1f, 2f)]     // in view: a new search after 1 s, put on the spot after another 1 s, with the puff
    [InlineData(false, 2f, 4f)]    // off screen: 2 s each, no puff
    public void A_stuck_character_searches_again_then_is_put_at_its_destination(bool inView, float searchAfter, float moveAfter)
    {
        // Turning the view far away from the role at (8, 0, 5) gives the off-screen case, with its
        // longer delays.
        if (!inView) LookAt(new Vector3(500, 0, 500));
        var r = MakeRole(new Vector3(8, 0, 5));
        var target = new SceneObject("Target");
        target.transform.position = new Vector3(14, 0, 5);
        var walk = new WalkRoutine(r, target.transform);
        r.SetRoleEvent(walk);
        // Two steps let the walk get under way before the role is held, so that it is stuck in the
        // middle of a walk.
        Host.Step(2);
        // Held fast (a crowd, a door jam): it cannot take a step.
        r.AI!.maxSpeed = 0f;
        // The time counts from the hold, not from the start of the walk.
        float start = Time.time;
        int puffsBefore = ParticleEffects.Current.playingCount;
        Assert.True(Host.RunUntil(() => walk.isCompleted, 60 * 10));
        float took = Time.time - start;
        // moveAfter is the total of both waits. In view the window is 1.9 to 2.5 s, off screen 3.9
        // to 5 s.
        Assert.InRange(took, moveAfter - 0.1f, moveAfter + searchAfter * 0.5f);
        // The target is 6 units away and the speed is zero, so only being put there can bring the
        // role this close.
        Assert.True(Global.GetDistanceOnYPlane(r.transform.position, new Vector3(14, 0, 5)) < 0.3f);
        // The equality checks both rows: a puff must appear in view and must not appear off
        // screen.
        Assert.Equal(inView, ParticleEffects.Current.playingCount > puffsBefore);
    }

    [Fact]
    public void A_character_that_moves_is_never_treated_as_stuck()
    {
        var r = MakeRole(new Vector3(8, 0, 5));
        // Six units at speed 1 take about six seconds, well past the waits for a stuck character,
        // so a timer that ignored progress would show up here as a jump.
        r.AI!.maxSpeed = 1f;
        var target = new SceneObject("Target");
        target.transform.position = new Vector3(14, 0, 5);
        var walk = new WalkRoutine(r, target.transform);
        r.SetRoleEvent(walk);
        var seen = new List<float>();
        // The condition doubles as a sampler: it records the X position each time the host polls
        // it.
        Assert.True(Host.RunUntil(() => { seen.Add(r.transform.position.X); return walk.isCompleted; }, 60 * 12));
        // A slow walk all the way: no jump anywhere along it.
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] - seen[i - 1] < 0.1f);
    }

    [Theory]
    [InlineData(0f)]      // nowhere to go: every draw lands where it stands
    [InlineData(0.05f)]
    public void An_idle_walk_with_no_room_to_wander_stands_its_two_seconds_and_ends(float radius)
    {
        var r = MakeRole(new Vector3(8, 0, 5));
        var wander = new WanderRoutine(r, new Vector3(8, 0, 5), radius);
        // Taken before the routine starts, so the range below covers the whole step: two seconds
        // of standing with next to no walking.
        float start = Time.time;
        r.SetRoleEvent(wander);
        Assert.True(Host.RunUntil(() => wander.isCompleted, 60 * 5));
        Assert.InRange(Time.time - start, 1.9f, 2.3f);
        Assert.True(Vector3.Distance(r.transform.position, new Vector3(8, 0, 5)) < 0.05f);
    }

    [Fact]
    public void An_idle_walk_goes_somewhere_near_its_centre_then_stands()
    {
        var r = MakeRole(new Vector3(8, 0, 5));
        var wander = new WanderRoutine(r, new Vector3(8, 0, 5), 4f);
        r.SetRoleEvent(wander);
        Assert.True(Host.RunUntil(() => wander.isCompleted, 60 * 15));
        float moved = Global.GetDistanceOnYPlane(r.transform.position, new Vector3(8, 0, 5));
        // The role starts on the centre, so the distance moved is also the distance from it. It
        // must be at least the role's own minimum, and at most the radius of 4 plus 0.3 for
        // stopping short or past the point.
        Assert.InRange(moved, r.GetMinPointDistance(), 4.3f);
    }

    [Fact]
    public void A_queue_that_never_moves_ends_by_the_wind_down_out_of_the_room()
    {
        // Someone stands first in the room's queue for good.
        var blocker = MakeRole(RoomQueueHead);
        // The blocker gets a routine from nobody, so nothing takes it out of the queue and the
        // visitor behind it cannot advance.
        TestRoom.StartQueue(blocker, out _);
        var r = MakeRole(Outside);
        var visit = new VisitRoutine(r, RoomUid, DeskPointUid, queueInRoom: true);
        r.SetRoleEvent(visit);
        // Waiting for isCanStop as well as the step name makes sure the queue step has reached a
        // state in which it may be interrupted.
        Assert.True(Host.RunUntil(() => visit.Current == VisitRoutine.Name.QueueInRoom && visit.CurrentMetaEvent!.isCanStop, 60 * 30));
        // Left alone it would wait for ever.
        Host.RunFor(20);
        Assert.Equal(VisitRoutine.Name.QueueInRoom, visit.Current);
        Assert.Equal(MetaEvent.MetaEventState.Running, visit.CurrentMetaEvent!.RunState);
        Assert.Contains(r, TestRoom._queueRoles);

        var stand = new StandRoutine(r);
        r.TransitionToEvent(stand);
        Assert.True(Host.RunUntil(() => ReferenceEquals(r.m_CurrentRE, stand), 60 * 30), string.Join(" | ", visit.Trace));
        Assert.True(visit.isCompleted);
        Assert.Equal(1, stand.Entered);
        // SkipWhile drops the way to the queue and Distinct folds repeated entries, leaving the
        // order of the steps. The last entry no longer says "in", which agrees with the IsInRoom
        // check below.
        Assert.Equal(["QueueInRoom.0 in", "OutRoom.0 in", "OutRoom.1 in", "OutRoom.2"], visit.Trace.SkipWhile(t => !t.StartsWith("QueueInRoom")).Distinct());
        Assert.False(r.IsInRoom);
        Assert.DoesNotContain(r, TestRoom._queueRoles);
        Assert.True(Vector3.Distance(r.transform.position, DoorOut) < 1.5f);
    }

    [Fact]
    public void A_wind_down_asked_during_a_use_lets_the_use_finish_before_walking_out()
    {
        var r = MakeRole(Outside);
        var visit = new VisitRoutine(r, RoomUid, DeskPointUid);
        r.SetRoleEvent(visit);
        Assert.True(Host.RunUntil(() => visit.CurrentMetaEvent is { IsActing: true }, 60 * 60));
        var stand = new StandRoutine(r);
        r.TransitionToEvent(stand);
        // The request is already made, but the visit is still the current routine and refuses the
        // change while the use is acting.
        Assert.False(r.m_CurrentRE!.IsCanChangeRE);
        Assert.True(Host.RunUntil(() => ReferenceEquals(r.m_CurrentRE, stand), 60 * 60));
        Assert.True(visit.UseEndedAt > 0, "the use ran to its use time");
        // The use goes on through its steps 3 and 4 before OutRoom begins; a wind-down that cut it
        // short would miss these entries.
        Assert.Equal(["UseItem.2 acting in placed", "UseItem.3 in", "UseItem.4 in", "OutRoom.0 in", "OutRoom.1 in", "OutRoom.2"],
            visit.Trace.SkipWhile(t => !t.Contains("acting")).Distinct());
        // The desk point must be released on the way out, or it would stay taken for the next
        // visitor.
        Assert.False(Desk.points[0].isUsing);
    }

    [Fact]
    public void A_wind_down_outside_any_room_exits_at_once()
    {
        var r = MakeRole(new Vector3(8, 0, 5));
        var target = new SceneObject("Target");
        target.transform.position = new Vector3(14, 0, 5);
        var walk = new WalkRoutine(r, target.transform);
        r.SetRoleEvent(walk);
        Host.Step(3);
        var stand = new StandRoutine(r);
        r.TransitionToEvent(stand);
        // Two steps are far too few to walk the 6 units, so the completion checked below comes
        // from the wind-down and not from arriving.
        Host.Step(2);
        Assert.Same(stand, r.m_CurrentRE);
        Assert.True(walk.isCompleted);
    }

    [Fact]
    public void Setting_the_running_routine_again_does_nothing_and_a_transition_needs_a_routine()
    {
        var r = MakeRole(new Vector3(8, 0, 5));
        var stand = new StandRoutine(r);
        r.TransitionToEvent(stand);
        // With no routine running there is nothing to wind down, and the request does not start
        // the new one by itself.
        Assert.Null(r.m_CurrentRE);
        r.SetRoleEvent(stand);
        r.SetRoleEvent(stand);
        // Still 1 after two calls: the second found the same routine running and did not enter it
        // again.
        Assert.Equal(1, stand.Entered);
        // A completed routine can be entered again.
        stand.OnExit();
        r.SetRoleEvent(stand);
        Assert.Equal(2, stand.Entered);
    }

    [Fact]
    public void A_full_desk_queue_ends_the_use_failed_with_nothing_held()
    {
        var waiting = new List<Role>();
        // One role for each queue point fills the queue, whatever its length on this desk.
        for (int i = 0; i < Desk._queuePoints.Count; i++)
        {
            var w = MakeRole(new Vector3(5, 0, 5 + i));
            Desk.StartQueue(w, out _);
            waiting.Add(w);
        }
        var r = MakeRole(DoorIn);
        // Room and target are set by hand because no routine has walked this role in.
        r.IsInRoom = true;
        r.TargetUid = DeskPointUid;
        var use = new UseItem(r, true);
        // Called directly and without stepping the host, so the failure has to be settled within
        // OnEnter itself.
        use.OnEnter();
        Assert.True(use.IsFailed);
        Assert.Equal(MetaEvent.MetaEventState.Ended, use.RunState);
        Assert.DoesNotContain(r, Desk._queueRoles);
        Assert.False(Desk.points[0].isUsing);
    }
}
