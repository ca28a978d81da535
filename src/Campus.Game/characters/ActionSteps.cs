/*
 * Runs the multi-step activities of characters: using an item, staffing one, teaching at one,
 * playing a configured action and standing idle. Each class fills the inherited `_stepActions`
 * table with one method per `Step` value, so the enum numbers double as table indexes. `OnEnter`
 * resets the state, looks up the target where there is one and starts step 0; the steps then steer
 * progress through inherited flags such as `_isRepeat` and `_isNeedReachTarget`, and through
 * `Complete`. `UseItem` and `Work` meet through their roles: the worker picks up a visitor whose
 * `IsInPosition` is set and keeps it in `CheckRole`, which the visitor clears when it leaves.
 */
using System.Numerics;
using Campus.Engine;
using Objects;

namespace RE.MetaEvents;

/// <summary>
/// A student, customer or trial student at an item: queues, walks to a free use point, uses it (the
/// routine's condition check ends the use) and leaves it. Queue place and point are released on every
/// ending, also a failed queue or a forced hand-over.
/// </summary>
public sealed class UseItem : MetaEvent
{
    public enum Step { Queue = 0, WalkToItem = 1, UseItem = 2, StopUse = 3 }

    Item? _targetItem;
    uint _targetPointUid;
    /// <summary>May end now; cleared while a closing one-shot clip plays.</summary>
    bool _isCanExit = true;
    /// <summary>The point was reserved.</summary>
    bool _isUsingItem;
    /// <summary>
    /// Pairs `StartItemWork` with a single `EndItemWork`, since both the last step and `OnExit` ask
    /// for the end.
    /// </summary>
    bool _isItemWorking;

    public UseItem(Role role, bool isLasting) : base(role, isLasting)
    {
        _stepActions[(int)Step.Queue] = Queue;
        _stepActions[(int)Step.WalkToItem] = WalkToItem;
        _stepActions[(int)Step.UseItem] = Use;
        _stepActions[(int)Step.StopUse] = StopUse;
    }

    public Step _stepEnum { get => (Step)_step; set => _step = (int)value; }
    public Item? TargetItem => _targetItem;

    public override void OnEnter()
    {
        ResetForEnter();
        _targetPointUid = _role.TargetUid;
        var gm = GameManager.GetInstance();
        _targetItem = gm == null ? null : gm.GetItem(_targetPointUid);
        _isCanExit = true;
        _isUsingItem = false;
        _isItemWorking = false;
        var act = gm == null ? null : gm.GetPoint(_targetPointUid)?.actPoint;
        // The item's own configuration overrides the constructor's `isLasting`; the passed value
        // only counts when the item or the point isn't found.
        if (_targetItem != null && act != null) _isLasting = _targetItem.GetActionConifg(act).aniLoop;
        RunStep(0);
    }

    /// <summary>
    /// Decides between waiting and walking. `_isRepeat` stays true while the role has to wait and
    /// is cleared before the step is left for the walk or after a refused queue.
    /// </summary>
    void Queue()
    {
        _isReachTarget = false;
        SetAvoidance(false);
        var item = _targetItem;
        if (item == null)
        {
            Log.Warn("UseItem 没有找到物品: " + _targetPointUid.ToString("x"));
            IsFailed = true;
            Complete(false);
            return;
        }
        _isRepeat = true;
        // An item without queue points gives no place to stand, so the role never calls
        // `StartQueue` and waits without a place to reach.
        if (item._queuePoints.Count == 0)
        {
            if (item.IsHaveNoUsingPoint(_role.RoleId, out _) && item.IsFirstQueueRole(_role))
            {
                _isRepeat = false;
                Complete(false);
            }
            else _isNeedReachTarget = false;
            return;
        }
        // No place in the queue ends the whole use: `OnExit` is called right here for the cleanup,
        // and the event is marked as failed.
        if (!item.StartQueue(_role, out var place))
        {
            _isRepeat = false;
            Complete(false);
            OnExit();
            IsFailed = true;
            return;
        }
        IsFailed = false;
        // Despite its name, `IsHaveNoUsingPoint` returning true goes with a point that can be
        // taken. Being first in the queue is required as well, so a later arrival can't overtake.
        if (item.IsHaveNoUsingPoint(_role.RoleId, out var free) && item.IsFirstQueueRole(_role))
        {
            _isRepeat = false;
            // The field and the role's `TargetUid` move to the free point together; `OnExit`
            // compares the two to see whether the role still targets this point.
            _targetPointUid = free!.uid;
            _role.TargetUid = free.uid;
            Complete(false);
            return;
        }
        KeepQueuePlace(place);
    }

    void WalkToItem()
    {
        _isReachTarget = false;
        isCanStop = false;
        var item = _targetItem!;
        item.RemoveQueue(_role);
        // Set along with the reservation, because `OnExit` calls `EndUsePoint` only when this flag
        // is up.
        _isUsingItem = true;
        item.StartUsePoint(_targetPointUid);
        KeepOnGraph(false);
        StartWalkTo(ItemPoint(PathManager.SeekDir.ToIn).position);
    }

    void Use()
    {
        _isReachTarget = false;
        // From here a worker at the same point can find this role: `Work.Idle` ignores visitors
        // that are not in position.
        _role.IsInPosition = true;
        PlaceWithParticle(ItemPoint(PathManager.SeekDir.ToOut));
        _targetItem!.StartItemWork();
        _isItemWorking = true;
        IsActing = true;
        Hold();
        // A lasting use plays the work clip for its whole length. Any other use stands idle here
        // and plays that clip once, as the closing action in `StopUse`.
        _role.FSM.TransitionToState(_isLasting ? StateName.Work : StateName.Idle, null, false);
    }

    void StopUse()
    {
        _isReachTarget = false;
        KeepOnGraph(true);
        SetAvoidance(true);
        Place(Nearest(ItemPoint(PathManager.SeekDir.ToOut).position), null, true);
        // A lasting use has nothing left to play and can end at once. The other branch holds back
        // `OnExit` through `_isCanExit` until `ClosingActionDone` has run.
        if (_isLasting)
        {
            _isNeedReachTarget = false;
            _role.IsInPosition = false;
        }
        else
        {
            // The closing action plays at the exit point; the use ends when it has played through.
            _isCanExit = false;
            _isNeedReachTarget = true;
            _isReachTarget = _role.IsReachDestination();
            _role.FSM.TransitionToState(StateName.Work, ClosingActionDone, false);
        }
        IsActing = false;
        _isStepCompleted = true;
        EndWork();
        TaskManager.instance.UpdateCompleteEventTask(_targetItem!.id);
    }

    /// <summary>
    /// `_isCanExit` must be true before `OnExit` is called, otherwise that call returns at once and
    /// the point stays reserved.
    /// </summary>
    void ClosingActionDone()
    {
        _role.IsInPosition = false;
        _isReachTarget = true;
        _isCanExit = true;
        OnExit();
    }

    void EndWork()
    {
        if (!_isItemWorking) return;
        _isItemWorking = false;
        _targetItem?.EndItemWork();
    }

    /// <summary>
    /// May run more than once for one use: the flags make sure that the point is released and the
    /// item's work ended a single time. While the closing clip plays it does nothing, not even the
    /// base cleanup.
    /// </summary>
    public override void OnExit()
    {
        if (!_isCanExit) return;
        base.OnExit();
        var item = _targetItem;
        item?.RemoveQueue(_role);
        // A forced hand-over in the middle of a use leaves the item idle again.
        EndWork();
        if (_isUsingItem && _targetPointUid != 0)
        {
            _isUsingItem = false;
            var gm = GameManager.GetInstance();
            var server = gm == null ? null : gm.GetOtherRole(_role.RoleId, _targetPointUid);
            // The worker is freed only if it is serving this very role; without the check, leaving
            // would cut off a visitor it has since taken on.
            if (server != null && server.CheckRole == _role)
            {
                server.CheckRole = null;
                server.IsChecked = false;
            }
            item?.EndUsePoint(_targetPointUid);
            // Falls back from the point to its room only if the role still targets the point, so a
            // new target set in the meantime survives.
            if (_role.TargetUid == _targetPointUid) _role.TargetUid = Global.GetRoomUid(_targetPointUid);
        }
        _role.IsInPosition = false;
    }
}

/// <summary>
/// A staff member at its work point: walks there, then serves the characters who come to the item one
/// serve after another (or works alone), until it goes off shift.
/// </summary>
public sealed class Work : MetaEvent
{
    /// <summary>
    /// `Idle` and `Work` alternate, one round per serve: `NextStep` leads from `Work` back to
    /// `Idle`, and `Idle` is where the way to `StopUse` opens.
    /// </summary>
    public enum Step { WalkToItem = 0, WalkToAct = 1, Idle = 2, Work = 3, StopUse = 4 }

    Item? _targetItem;
    Worker? _worker;
    uint _targetPointUid;

    public Work(Role role, bool isLasting) : base(role, isLasting)
    {
        _stepActions[(int)Step.WalkToItem] = WalkToItem;
        _stepActions[(int)Step.WalkToAct] = WalkToAct;
        _stepActions[(int)Step.Idle] = Idle;
        _stepActions[(int)Step.Work] = DoWork;
        _stepActions[(int)Step.StopUse] = StopUse;
    }

    public Step _stepEnum { get => (Step)_step; set => _step = (int)value; }

    public override void OnEnter()
    {
        ResetForEnter();
        _targetPointUid = _role.TargetUid;
        var gm = GameManager.GetInstance();
        _targetItem = gm == null ? null : gm.GetItem(_targetPointUid);
        _worker = _role as Worker;
        RunStep(0);
    }

    /// <summary>
    /// A role that is not a `Worker` has no shift and counts as being on shift at all times.
    /// </summary>
    bool OnShift => _worker == null || _worker.IsWorking;

    void WalkToItem()
    {
        _isReachTarget = false;
        KeepOnGraph(true);
        var walk = ItemPoint(PathManager.SeekDir.ToIn);
        // Within a distance of 1, inclusive, the role is put on the spot and no path is asked for;
        // `StartWalk(null)` still starts the step's walk.
        if (Global.GetDistanceOnYPlane(_role.transform.position, walk.position) <= 1f)
        {
            Place(walk.position, null, false);
            if (AI != null) AI.destination = walk.position;
            StartWalk(null);
            return;
        }
        var path = Paths?.GetABPath(_role.transform.position, walk.position);
        // Without a path finder or a path, the role heads for the position itself.
        if (path == null) StartWalkTo(walk.position);
        else StartWalk(path);
    }

    void WalkToAct()
    {
        _isReachTarget = false;
        isCanStop = false;
        KeepOnGraph(false);
        var act = ItemPoint(PathManager.SeekDir.ToOut);
        PlaceWithParticle(act);
        if (_targetItem != null)
        {
            // The target becomes the point belonging to the pose just taken; `Idle` later searches
            // for visitors by this uid.
            _targetPointUid = _targetItem.GetPointUid(act);
            _role.TargetUid = _targetPointUid;
        }
        _role.IsInPosition = true;
        Complete(false);
    }

    void Idle()
    {
        _isReachTarget = false;
        isCanStop = true;
        IsActing = false;
        _isRepeat = true;
        _isNeedReachTarget = false;
        _isStepCompleted = false;
        // Going off shift does not interrupt a serve: as long as `CheckRole` holds a visitor the
        // worker stays, and it leaves on a later pass once that visitor has cleared it.
        if (!OnShift && _role.CheckRole == null)
        {
            _isRepeat = false;
            RunStep((int)Step.StopUse);
            return;
        }
        // Only workers who serve visitors wait here for one; the others go straight on to the work
        // step.
        if (_worker != null && _worker.IsToStudentWork)
        {
            _role.FSM.TransitionToState(StateName.Idle, null, false);
            var gm = GameManager.GetInstance();
            var other = gm == null ? null : gm.GetOtherRole(_role.RoleId, _targetPointUid);
            // The comparison with `CheckRole` keeps a visitor who is still at the point from being
            // served twice. Once A leaves, `CheckRole` is null, and B is taken as soon as B is in
            // position.
            if (other != null && other != _role.CheckRole && other.IsInPosition)
            {
                _role.CheckRole = other;
                _isRepeat = false;
                Complete(false);
            }
            return;
        }
        _isRepeat = false;
        Complete(false);
    }

    void DoWork()
    {
        _isReachTarget = false;
        IsActing = true;
        Hold();
        var act = ItemPoint(PathManager.SeekDir.ToOut);
        Place(act.position, act.forward, false);
        _role.FSM.TransitionToState(_isLasting ? StateName.Work : StateName.Idle, null, false);
        _targetItem?.StartItemWork();
    }

    /// <summary>At the work step one serve is done: back to waiting, after the one-shot work clip when there is one.</summary>
    public override void NextStep()
    {
        if (RunState == MetaEventState.NoInit || _stepEnum != Step.Work)
        {
            base.NextStep();
            return;
        }
        // Marks the visitor's serve as done; the visitor resets it in `UseItem.OnExit`.
        _role.IsChecked = true;
        if (_isLasting)
        {
            RunStep((int)Step.Idle);
            return;
        }
        IsActing = false;
        _isStepCompleted = false;
        // The return to `Idle` hangs on the clip's callback, so the next visitor is not looked for
        // until the clip has finished.
        _role.FSM.TransitionToState(StateName.Work, () => RunStep((int)Step.Idle), false);
    }

    void StopUse()
    {
        _isReachTarget = false;
        KeepOnGraph(true);
        Place(Nearest(ItemPoint(PathManager.SeekDir.ToOut).position), null, true);
        _role.TargetUid = Global.GetRoomUid(_role.TargetUid);
        IsActing = false;
        Complete(false);
        _targetItem?.EndItemWork();
        // The registered point is given up only at the end of a shift; a stop during the shift
        // keeps it.
        if (!OnShift) _role.RegisterPointUid = 0;
    }
}

/// <summary>A teacher teaching at a lectern.</summary>
public sealed class ShangKe : MetaEvent
{
    public enum Step { WalkToItem = 0, WalkToAct = 1, ShangKe = 2, StopUse = 3 }

    Item? _targetItem;

    /// <summary>
    /// Teaching is created as lasting, and the work clip in `Teach` gets no callback, so the clip
    /// itself doesn't end the lesson.
    /// </summary>
    public ShangKe(Role role) : base(role, true)
    {
        _stepActions[(int)Step.WalkToItem] = WalkToItem;
        _stepActions[(int)Step.WalkToAct] = WalkToAct;
        _stepActions[(int)Step.ShangKe] = Teach;
        _stepActions[(int)Step.StopUse] = StopUse;
    }

    public Step _stepEnum { get => (Step)_step; set => _step = (int)value; }

    public override void OnEnter()
    {
        ResetForEnter();
        var gm = GameManager.GetInstance();
        _targetItem = gm == null ? null : gm.GetItem(_role.TargetUid);
        RunStep(0);
    }

    void WalkToItem()
    {
        _isReachTarget = false;
        var walk = ItemPoint(PathManager.SeekDir.ToIn).position;
        var path = Paths?.GetABPath(_role.transform.position, walk);
        if (path == null) StartWalkTo(walk);
        else StartWalk(path);
    }

    void WalkToAct()
    {
        _isReachTarget = false;
        var act = ItemPoint(PathManager.SeekDir.ToOut);
        Place(act.position, null, false);
        TurnTo(act.forward, false);
        // Switches the role's target to the point whose pose it has just taken.
        if (_targetItem != null) _role.TargetUid = _targetItem.GetPointUid(act);
        Complete(false);
    }

    void Teach()
    {
        _isReachTarget = false;
        IsActing = true;
        Hold();
        _role.FSM.TransitionToState(StateName.Work, null, false);
        _targetItem?.StartItemWork();
    }

    void StopUse()
    {
        _isReachTarget = false;
        Place(Nearest(ItemPoint(PathManager.SeekDir.ToOut).position), null, false);
        IsActing = false;
        Complete(false);
        _targetItem?.EndItemWork();
    }
}

/// <summary>Plays a configured action facing along a target, with its props, until the routine ends it.</summary>
public sealed class DoAction : MetaEvent
{
    public enum Step { DoAction = 0, EndAction = 1 }

    Transform? _target;
    int _actionID;
    string _objName;

    public DoAction(Role role, Transform? target, int actionId, string objName) : base(role, true)
    {
        _target = target;
        _actionID = actionId;
        _objName = objName;
        _stepActions[(int)Step.DoAction] = Act;
        _stepActions[(int)Step.EndAction] = EndAction;
    }

    /// <summary>
    /// Only stores the values; they take effect the next time `Act` runs, not in an action already
    /// playing.
    /// </summary>
    public void SetAction(Transform? target, int actionId, string objName)
    {
        _target = target;
        _actionID = actionId;
        _objName = objName;
    }

    public override void OnEnter()
    {
        ResetForEnter();
        isCanStop = false;
        RunStep(0);
    }

    void Act()
    {
        _isReachTarget = false;
        IsActing = true;
        Hold();
        SetAvoidance(false);
        if (_target != null)
        {
            var f = _target.forward;
            // Turns in the ground plane only. A forward of (0.6, 0.8, 0) gives a squared length of
            // 0.36 and the facing (0.6, 0, 0); one pointing straight up gives 0, and the role
            // keeps its facing, as there is no direction to take.
            if (new Vector2(f.X, f.Z).LengthSquared() > 1e-8f) _role.transform.forward = new Vector3(f.X, 0, f.Z);
        }
        _role.FSM.TransitionToState(StateName.Work, _actionID, _objName, static () => { }, true);
    }

    void EndAction()
    {
        _isReachTarget = false;
        _role.IsInPosition = false;
        IsActing = false;
        Complete(false);
        // Undoes the switch made in `Act`, which turns avoidance off for the duration of the
        // action.
        SetAvoidance(true);
    }
}

/// <summary>Stands idle until the routine hands over.</summary>
public sealed class DoNothing : MetaEvent
{
    public enum Step { DoNothing = 0 }

    public DoNothing(Role role) : base(role, true)
    {
        // The single step asks to be repeated and never calls `Complete`, so the end has to come
        // from outside.
        _stepActions[(int)Step.DoNothing] = () => _isRepeat = true;
    }

    public override void OnEnter()
    {
        ResetForEnter();
        _role.FSM.ChangeToState(StateName.Idle);
        isCanStop = true;
        RunStep(0);
    }
}
