using System.Numerics;
using Campus.Engine;
using Objects;

namespace RE.MetaEvents;

/// <summary>Walks in through the school gate.</summary>
public sealed class EnterSchool : MetaEvent
{
    public enum Step { EnterSchool = 0 }

    public EnterSchool(Role role) : base(role, true)
    {
        _stepActions[(int)Step.EnterSchool] = WalkIn;
    }

    void WalkIn()
    {
        _isReachTarget = false;
        var paths = Paths;
        var gate = paths?.Gate;
        _role.IsInSchool = true;
        if (paths == null || gate == null)
        {
            Log.Warn("没有找到学校大门");
            Complete(false);
            return;
        }
        StartWalk(paths.GetABPath(_role.transform.position, gate.position));
    }
}

/// <summary>Walks to the door of the room the character targets and through it.</summary>
public sealed class EnterRoom : MetaEvent
{
    public enum Step { WalkToRoomDoor = 0, EnterRoom = 1 }

    public EnterRoom(Role role) : base(role, true)
    {
        _stepActions[(int)Step.WalkToRoomDoor] = WalkToRoomDoor;
        _stepActions[(int)Step.EnterRoom] = GoIn;
    }

    void WalkToRoomDoor()
    {
        _isReachTarget = false;
        // A hand-over may cut the approach short.
        isCanStop = true;
        SetAvoidanceLayer(8);
        WalkRoomPath(PathManager.SeekDir.ToIn, -1);
    }

    void GoIn()
    {
        _isReachTarget = false;
        isCanStop = false;
        WalkRoomPath(PathManager.SeekDir.InToOut, -1);
        _role.IsInRoom = true;
        SetAvoidance(false);
    }

    public override void OnExit()
    {
        base.OnExit();
        KeepOnGraph(true);
        SetAvoidance(true);
    }
}

/// <summary>Walks to the inner door of the room the character is in and out through it.</summary>
public sealed class OutRoom : MetaEvent
{
    public enum Step { WalkToRoomDoor = 0, OutRoom = 1 }

    /// <summary>Hide the props on the way out.</summary>
    public bool IsHideObj = true;
    Room? _targetRoom;

    public OutRoom(Role role) : base(role, true)
    {
        _stepActions[(int)Step.WalkToRoomDoor] = WalkToRoomDoor;
        _stepActions[(int)Step.OutRoom] = GoOut;
    }

    public override void OnEnter()
    {
        ResetForEnter();
        var gm = GameManager.GetInstance();
        _targetRoom = gm == null ? null : gm.GetRoom(_role.TargetUid);
        if (_targetRoom != null)
        {
            _targetRoom.RemoveQueue(_role);
            _role.TargetUid = _targetRoom.Uid;
        }
        RunStep(0);
    }

    void WalkToRoomDoor()
    {
        _isReachTarget = false;
        SetAvoidanceLayer(4);
        // A registered student leaves the registration office by its first door.
        int fixedIdx = _role is Student { IsRegistered: true } && _targetRoom != null && _targetRoom.id == RoomID.RegisterRoom ? 0 : -1;
        WalkRoomPath(PathManager.SeekDir.ToOut, fixedIdx);
    }

    void GoOut()
    {
        _isReachTarget = false;
        if (IsHideObj) _role.SetObjectShow("Dj_000");
        WalkRoomPath(PathManager.SeekDir.OutToIn, -1);
        SetAvoidance(false);
    }

    public override void OnExit()
    {
        base.OnExit();
        _role.IsInRoom = false;
        KeepOnGraph(true);
        SetAvoidance(true);
    }
}

/// <summary>Walks to a point (off the campus, to a gathering place), optionally offset from a target.</summary>
public sealed class GotoTarget : MetaEvent
{
    public enum Step { GotoTarget = 0 }

    Transform? _target;
    Vector3 _offset;

    public GotoTarget(Role role, Transform? target, Vector3 offset = default) : base(role, true)
    {
        _target = target;
        _offset = offset;
        _stepActions[(int)Step.GotoTarget] = Go;
    }

    public void SetTarget(Transform? target) => _target = target;
    public void setOffset(Vector3 offset) => _offset = offset;

    void Go()
    {
        _isReachTarget = false;
        _role.IsInSchool = false;
        if (_target == null)
        {
            Log.Warn("GotoTarget 没有目标");
            Complete(false);
            return;
        }
        var goal = _target.position;
        if (_offset != Vector3.Zero)
        {
            goal += _offset;
            Log.Info(_offset + "真实位置是:" + goal);
        }
        StartWalkTo(Nearest(goal));
    }
}

/// <summary>Wanders to a random point near a centre, stands 2 s, and ends.</summary>
public sealed class IdleWalk : MetaEvent
{
    public enum Step { IdleWalk = 0, Stand = 1 }

    /// <summary>Draws of a point before the character just stands (a cramped room or a zero radius).</summary>
    const int MaxDraws = 10;

    float _standTime;
    float _standTimer;
    bool _isWaiting;
    Vector3 _prePosition;
    float _stopTimer;
    Vector3 _center;
    float _radius;

    public IdleWalk(Role role, float standTime = 2f) : base(role, true)
    {
        _standTime = standTime;
        _stepActions[(int)Step.IdleWalk] = Wander;
        _stepActions[(int)Step.Stand] = Stand;
    }

    public void SetRandomPosition(Vector3 center, float radius)
    {
        _center = center;
        _radius = radius;
    }

    public override void OnEnter()
    {
        ResetForEnter();
        _standTimer = 0f;
        _isWaiting = false;
        // It may be interrupted at any time.
        isCanStop = true;
        RunStep(0);
    }

    void Wander()
    {
        _isReachTarget = false;
        var pos = _role.transform.position;
        float near = _role.GetMinPointDistance();
        for (int i = 0; i < MaxDraws; i++)
        {
            var goal = Nearest(_center + RandomInBall(_radius));
            if (Global.GetDistanceOnYPlane(pos, goal) <= near) continue;
            var paths = Paths;
            if (AI != null) AI.destination = goal;
            if (paths == null) StartWalkTo(goal);
            else StartWalk(paths.GetABPath(pos, goal));
            return;
        }
        RunStep((int)Step.Stand);
    }

    /// <summary>A point drawn uniformly from the ball of the radius, its height dropped.</summary>
    static Vector3 RandomInBall(float radius)
    {
        float theta = RandomSource.Range(0f, MathF.PI * 2f);
        float cosPhi = RandomSource.Range(-1f, 1f);
        float r = radius * MathF.Cbrt(RandomSource.Range(0f, 1f));
        float sinPhi = MathF.Sqrt(MathF.Max(0f, 1f - cosPhi * cosPhi));
        return new Vector3(r * sinPhi * MathF.Cos(theta), 0f, r * sinPhi * MathF.Sin(theta));
    }

    void Stand()
    {
        _isReachTarget = false;
        _role.FSM.TransitionToState(StateName.Idle, null, false);
        _isWaiting = true;
        Complete(false);
    }

    public override void OnUpdate(float dt)
    {
        if (RunState != MetaEventState.Running)
        {
            if (_isPreParingToNext) HandOver();
            return;
        }
        if (isCanStop && _isPreParingToNext)
        {
            OnExit();
            HandOver();
            return;
        }
        if (_isWaiting)
        {
            _standTimer += dt;
            if (_standTimer >= _standTime)
            {
                _standTimer = 0f;
                _isWaiting = false;
            }
            return;
        }
        var pos = _role.transform.position;
        if (Vector3.Distance(pos, _prePosition) < 0.1f) _stopTimer += dt;
        else
        {
            _stopTimer = 0f;
            _prePosition = pos;
        }
        if (_isNeedReachTarget)
        {
            // A character that cannot get on gives up after standing still for a second.
            if ((_isReachTarget || _stopTimer > 1f) && _isStepCompleted)
            {
                _stopTimer = 0f;
                NextStep();
            }
        }
        else if (_isStepCompleted) NextStep();
    }
}

/// <summary>Stands in the queue of the room the character targets until it is first.</summary>
public sealed class QueueInRoom : MetaEvent
{
    Room? _targetRoom;

    public QueueInRoom(Role role) : base(role, true)
    {
        _stepActions[0] = Queue;
    }

    public override void OnEnter()
    {
        ResetForEnter();
        var gm = GameManager.GetInstance();
        _targetRoom = gm == null ? null : gm.GetRoom(_role.TargetUid);
        RunStep(0);
    }

    void Queue()
    {
        _isReachTarget = false;
        SetAvoidance(false);
        var room = _targetRoom;
        if (room == null || room._queuePoints.Count == 0)
        {
            Complete(false);
            IsFailed = true;
            return;
        }
        _isRepeat = true;
        if (!room.StartQueue(_role, out var place))
        {
            _isRepeat = false;
            Complete(false);
            IsFailed = true;
            OnExit();
            return;
        }
        if (!KeepQueuePlace(place)) return;
        if (!room.IsFirstQueueRole(_role)) return;
        // First in the queue: the routine takes the character on; it stays queued until a routine or OutRoom removes it.
        _isRepeat = false;
        Complete(false);
        IsFailed = false;
    }

    public override void OnExit()
    {
        base.OnExit();
        SetAvoidance(true);
    }
}
