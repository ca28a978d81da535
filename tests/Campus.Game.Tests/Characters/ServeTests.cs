/*
 * Plays whole shifts with small routines that hold a single step: Work for the staff member,
 * UseItem for a customer, ShangKe for a teacher. A routine's condition check decides when its step
 * is done, and MoveNextTarget then exits the routine, which the tests await through isCompleted.
 * Worker and customer meet through the worker's CheckRole and IsChecked, which the customer polls
 * to learn that it has been served. The worker's post and the teacher's target must be set before
 * SetRoleEvent, because the routines start from them.
 */
using System.Numerics;
using Campus.Engine;

namespace Campus.Game.Tests.Characters;

/// <summary>A staff member serving at the desk, one character after another.</summary>
public sealed class ServeTests : CharacterTestBase
{
    /// <summary>The staff member's shift: its work point, one serve per second of work.</summary>
    sealed class ShiftRoutine : RoleEvent
    {
        public readonly List<Role?> Served = new();

        public ShiftRoutine(Role role) : base(role) { _metaEvents[0] = new Work(role, true); }

        public override void OnEnter()
        {
            base.OnEnter();
            EnterEvent(role.RegisterPointUid, 0);
        }

        public Work.Step Step => ((Work)CurrentMetaEvent!)._stepEnum;
        public override int GetEndName() => 0;

        public override void RoleActionCondition()
        {
            // Adds one interval per check, so with checks 0.3 s apart the fourth, at 1.2 s, is the
            // first past 1 s.
            checkTimer += CHECK_INTERVAL;
            if (checkTimer <= 1f) return;
            checkTimer = 0f;
            // Noted before the step is completed, while CheckRole still holds the customer; it is
            // null again once the serving is over.
            Served.Add(role.CheckRole);
            CurrentMetaEvent!.SetStepCompleted();
        }

        public override void MoveNextTarget() => OnExit();
    }

    /// <summary>A customer at the desk: uses its point until its server has served it, lingers a little, and is done.</summary>
    sealed class PayRoutine : RoleEvent
    {
        readonly uint _point;
        /// <summary>
        /// Negative until the customer has been served, then the seconds since.
        /// </summary>
        float _linger = -1f;

        public PayRoutine(Role role, uint point) : base(role)
        {
            _point = point;
            _metaEvents[0] = new UseItem(role, true);
        }

        public override void OnEnter()
        {
            base.OnEnter();
            EnterEvent(_point, 0);
        }

        public override int GetEndName() => 0;

        public override void RoleActionCondition()
        {
            var server = GameManager.GetInstance()!.GetOtherRole(role.RoleId, role.TargetUid);
            // The server must be on this very customer and have finished with it; a finished check
            // on the one before must not count.
            if (_linger < 0f && server != null && server.CheckRole == role && server.IsChecked) _linger = 0f;
            if (_linger < 0f) return;
            // Still standing there after being served: it must not be served again.
            _linger += CHECK_INTERVAL;
            // 1.5 s outlasts the 1 s serve time, so a second serve of the same customer would have
            // time to show up in Served.
            if (_linger > 1.5f) CurrentMetaEvent!.SetStepCompleted();
        }

        public override void MoveNextTarget() => OnExit();
    }

    [Fact]
    public void The_staff_member_serves_each_customer_in_position_once_then_stops_off_shift_and_frees_its_point()
    {
        var worker = MakeRole<Worker>(new Vector3(30.5f, 0, 17), RoleID.ShouYinYuan);
        worker.IsWorking = true;
        worker.IsToStudentWork = true;
        worker.IsInRoom = true;
        worker.RegisterPointUid = TillPointUid;
        var shift = new ShiftRoutine(worker);
        worker.SetRoleEvent(shift);
        // The customers are made after the worker is idle at its post, so the serves do not depend
        // on how long it took to walk there.
        Assert.True(Host.RunUntil(() => shift.Step == Work.Step.Idle, 60 * 20));
        Assert.True(worker.IsInPosition);
        Assert.Equal(TillPointUid, worker.TargetUid);

        var customers = new List<Role?>();
        var pays = new List<PayRoutine>();
        for (int i = 0; i < 2; i++)
        {
            var c = MakeRole(new Vector3(24, 0, 12 + i));
            c.IsInRoom = true;
            // Both customers use the same point, so one has to wait for the other.
            var pay = new PayRoutine(c, DeskPointUid);
            c.SetRoleEvent(pay);
            customers.Add(c);
            pays.Add(pay);
        }
        Assert.True(Host.RunUntil(() => pays.All(p => p.isCompleted), 60 * 60), $"served {shift.Served.Count}");
        // Compares order and count as well: a repeated serve or a null entry would fail.
        Assert.Equal(customers, shift.Served);
        Assert.Null(worker.CheckRole);
        Assert.False(worker.IsChecked);
        Assert.False(Desk.points[0].isUsing);

        // Off shift with nobody to serve: it steps off and gives its work point up.
        worker.IsWorking = false;
        Assert.True(Host.RunUntil(() => shift.isCompleted, 60 * 5));
        Assert.Equal(0u, worker.RegisterPointUid);
        Assert.Equal(RoomUid, worker.TargetUid);
        Assert.False(Desk.IsWorking);
    }

    sealed class LessonRoutine : RoleEvent
    {
        /// <summary>
        /// Sampled during the lesson, because the desk no longer works once the lesson is over.
        /// </summary>
        public bool SawWorking;
        public LessonRoutine(Role role) : base(role) { _metaEvents[0] = new ShangKe(role); }
        /// <summary>
        /// Enters by slot number without a point, so the target already set on the teacher is the
        /// one used.
        /// </summary>
        public override void OnEnter() { base.OnEnter(); EnterEvent(0, true); }
        public override int GetEndName() => 0;

        public override void RoleActionCondition()
        {
            SawWorking |= ((ShangKe)CurrentMetaEvent!).IsActing && GameManager.GetInstance()!.GetItem(role.TargetUid)!.IsWorking;
            // Counts teaching time and not the walk, since checks do not run until the step acts.
            checkTimer += CHECK_INTERVAL;
            if (checkTimer > 1.5f) CurrentMetaEvent!.SetStepCompleted();
        }

        public override void MoveNextTarget() => OnExit();
    }

    [Fact]
    public void A_teacher_walks_to_the_lectern_faces_along_it_teaches_until_ended_and_steps_off()
    {
        var teacher = MakeRole(new Vector3(30.5f, 0, 18), RoleID.LaoShi);
        teacher.IsInRoom = true;
        teacher.TargetUid = TillPointUid;
        var lesson = new LessonRoutine(teacher);
        teacher.SetRoleEvent(lesson);
        Assert.True(Host.RunUntil(() => lesson.CurrentMetaEvent!.IsActing, 60 * 20));
        // Leaves time for the turn yet stays inside the 1.5 s lesson, so the state is still Work.
        // A dot product above 0.99 means within about 8 degrees.
        Host.RunFor(0.6);
        Assert.True(Vector3.Dot(teacher.transform.forward, -Vector3.UnitX) > 0.99f, "turned to the lectern's facing");
        Assert.Equal(StateName.Work, teacher.FSM.CurrentStateName);
        Assert.True(Host.RunUntil(() => lesson.isCompleted, 60 * 10));
        Assert.True(lesson.SawWorking);
        Assert.False(Desk.IsWorking);
        Assert.True(Grid.IsWalkable(teacher.transform.position), "stepped off onto the walkable floor");
    }
}
