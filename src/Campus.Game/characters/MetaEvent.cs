using System.Numerics;
using Campus.Engine;
using Campus.Engine.Navigation;

namespace RE.MetaEvents;

/// <summary>
/// A step machine: a short sequence of numbered step actions (start a walk, a turn, an animation, a use),
/// with flags that say when a step action is complete and whether the character must first arrive. Its
/// routine updates it every delivered update; it ends when its last step action has completed. It also
/// carries out the orderly hand-over to the next step machine that the routine asks for.
/// </summary>
public abstract class MetaEvent
{
    public enum MetaEventState
    {
        NoInit = 0,
        Running = 1,
        Ended = 2,
    }

    /// <summary>Ended without doing its job (no place left in a queue, no use of the item).</summary>
    public bool IsFailed;
    /// <summary>The character acts now; the routine runs its condition check only then.</summary>
    public bool IsActing;
    public MetaEventState RunState;
    protected bool _isPreParingToNext;
    protected MetaEvent? _nextEvent;
    /// <summary>A pending hand-over may happen now.</summary>
    public bool isCanStop { get; set; }
    protected bool _isStepCompleted;
    protected bool _isNeedReachTarget;
    protected bool _isReachTarget;
    protected bool _isRepeat;
    protected bool _isLasting;
    protected int _step;
    protected readonly Dictionary<int, Action> _stepActions = new();
    protected readonly Role _role;
    protected RoleEvent? _re;
    protected int _nextMeName;

    protected MetaEvent(Role role, bool isLasting)
    {
        _role = role;
        _isLasting = isLasting;
    }

    // Read by the routines and the tests.
    public int StepNumber => _step;
    public bool IsStepCompleted => _isStepCompleted;
    public bool IsNeedReachTarget => _isNeedReachTarget;
    public bool IsReachTarget => _isReachTarget;
    public bool IsRepeat => _isRepeat;
    public bool IsLasting => _isLasting;
    public bool IsPreparingToNext => _isPreParingToNext;

    public void SetActionLasting(bool isLasting) => _isLasting = isLasting;

    /// <summary>Resets the flags and runs step action 0.</summary>
    public virtual void OnEnter()
    {
        ResetForEnter();
        RunStep(0);
    }

    /// <summary>The entry reset every step machine does before its own set-up.</summary>
    protected void ResetForEnter()
    {
        isCanStop = false;
        IsFailed = false;
        IsActing = false;
        _isPreParingToNext = false;
        _isStepCompleted = false;
        _isNeedReachTarget = false;
        _isReachTarget = false;
        _isRepeat = false;
        RunState = MetaEventState.Running;
        _nextEvent ??= this;
        _step = 0;
    }

    public virtual void OnUpdate(float dt)
    {
        if (RunState == MetaEventState.Running)
        {
            if (isCanStop && _isPreParingToNext)
            {
                OnExit();
                HandOver();
                return;
            }
            bool arrived = !_isNeedReachTarget || _isReachTarget;
            if (_isRepeat)
            {
                if (arrived) RunStep(_step);
            }
            else if (arrived && _isStepCompleted) NextStep();
            return;
        }
        if (_isPreParingToNext) HandOver();
    }

    protected void HandOver()
    {
        _isPreParingToNext = false;
        var next = _nextEvent ?? this;
        next.OnEnter();
        if (_re != null) _re.CurMEName = _nextMeName;
    }

    public virtual void OnExit()
    {
        isCanStop = true;
        RunState = MetaEventState.Ended;
    }

    public virtual void OnTargetReached() => _isReachTarget = true;

    public virtual void NextStep() => RunStep(_step + 1);

    /// <summary>Ends the acting step; the routines call it from their condition check.</summary>
    public virtual void SetStepCompleted() => _isStepCompleted = true;

    /// <summary>Runs the step action of the number, or ends the step machine when there is none.</summary>
    protected void RunStep(int step)
    {
        _step = step;
        if (_stepActions.TryGetValue(step, out var action)) action();
        else OnExit();
    }

    /// <summary>
    /// Hands over to the next step machine. Forced: at once. Unforced while running: recorded, and done
    /// once this one may stop (false is returned). Unforced while not running: at once.
    /// </summary>
    public bool RunNextEvent(MetaEvent next, RoleEvent re, int key, bool force)
    {
        if (force)
        {
            OnExit();
            next.OnEnter();
            re.CurMEName = key;
            return true;
        }
        if (RunState == MetaEventState.Running)
        {
            _nextEvent = next;
            _re = re;
            _nextMeName = key;
            _isPreParingToNext = true;
            return false;
        }
        next.OnEnter();
        re.CurMEName = key;
        return true;
    }

    // ---- helpers of the step actions ----

    protected PathManager? Paths => PathManager.GetInstance();
    protected CustomAI? AI => _role.AI;

    /// <summary>The step action is done with its part; needReach: the step also waits for arrival.</summary>
    protected void Complete(bool needReach)
    {
        _isStepCompleted = true;
        _isNeedReachTarget = needReach;
    }

    /// <summary>The step stays here until the routine ends it.</summary>
    protected void Hold()
    {
        _isStepCompleted = false;
        _isNeedReachTarget = false;
    }

    /// <summary>
    /// A walk along a prepared path (or, with none, to the destination already set): the walk state, and
    /// the step done once the character arrives (at once when it already stands there).
    /// </summary>
    protected void StartWalk(NavPath? path)
    {
        _role.FSM.TransitionToState(StateName.Walk, null, false);
        var ai = AI;
        if (ai != null && path != null)
        {
            ai.SetPath(path);
            if (path.Count > 0) ai.destination = path.endPoint;
        }
        Complete(true);
        _isReachTarget = _role.IsReachDestination();
    }

    /// <summary>A walk to a destination by a searched path.</summary>
    protected void StartWalkTo(Vector3 destination)
    {
        var ai = AI;
        if (ai != null)
        {
            // The old path is dropped, so its end cannot count as arriving here while the search waits.
            ai.ClearPath();
            ai.destination = destination;
            ai.SearchPath();
        }
        StartWalk(null);
    }

    /// <summary>A walk along a room path of the door paths; without one the step just completes.</summary>
    protected void WalkRoomPath(PathManager.SeekDir dir, int fixedIdx)
    {
        var path = Paths?.GetRoleRoomPath(_role, dir, fixedIdx);
        if (path == null || path.Count == 0)
        {
            Log.Warn("没有找到房间路径: " + dir + " " + _role.TargetUid.ToString("x"));
            Complete(false);
            return;
        }
        StartWalk(path);
    }

    /// <summary>The walk (ToIn) or act (ToOut) point of the character's target use point.</summary>
    protected Transform ItemPoint(PathManager.SeekDir dir)
        => Paths?.GetRoleItemPoint(_role, dir) ?? _role.transform;

    protected void SetAvoidance(bool on)
    {
        var c = AI?.RController;
        if (c != null) c.enabled = on;
    }

    protected void SetAvoidanceLayer(int layer)
    {
        var c = AI?.RController;
        if (c == null) return;
        c.layer = layer;
        c.collidesWith = layer;
    }

    protected void KeepOnGraph(bool on)
    {
        if (AI != null) AI.constrainInsideGraph = on;
    }

    /// <summary>
    /// Puts the character on a point facing along it. A jump of more than 1 that starts inside the view
    /// shows the teleport puff where the character stood.
    /// </summary>
    protected void PlaceWithParticle(Transform point, bool face = true) => Place(point.position, face ? point.forward : null, true);

    protected void Place(Vector3 position, Vector3? facing, bool particle)
    {
        var from = _role.transform.position;
        if (particle && Vector3.Distance(from, position) > 1f && Role.IsOnScreen(from))
            EffectManager.GetInstance().PlayParticle(EffectManager.ParticleName.QieHuan, from, Vector3.Zero, Vector3.One, null);
        if (AI != null) AI.Teleport(position, true);
        else _role.transform.position = position;
        if (facing is { } f && new Vector2(f.X, f.Z).LengthSquared() > 1e-8f) _role.transform.forward = new Vector3(f.X, 0, f.Z);
    }

    /// <summary>The nearest point of the people's graph.</summary>
    protected static Vector3 Nearest(Vector3 p) => PathFinder.GetNearest(p, GridGraph.DefaultName);

    /// <summary>Turns the character to a direction over 0.5 s; with markArrival the end of the turn counts as arriving.</summary>
    protected void TurnTo(Vector3 dir, bool markArrival)
    {
        var t = _role.transform;
        t.KillTweens();
        var to = MathUtil.LookRotation(new Vector3(dir.X, 0, dir.Z), Vector3.UnitY);
        var tween = t.TweenRotate(to, 0.5f);
        if (markArrival) tween.OnComplete(OnTargetReached);
    }

    /// <summary>
    /// Keeps the character at its queue place: walks there when its destination is more than 1 away,
    /// idles there, and turns to face the head. True once it stands in place facing the head.
    /// </summary>
    protected bool KeepQueuePlace(Objects.QueuePoint place)
    {
        var dest = AI?.destination ?? _role.transform.position;
        if (Global.GetDistanceOnYPlane(dest, place.pos) > 1f)
        {
            isCanStop = true;
            StartWalkTo(place.pos);
            return false;
        }
        _role.FSM.TransitionToState(StateName.Idle, null, false);
        if (FacesAwayFrom(place.dir, 5f))
        {
            TurnTo(place.dir, true);
            _isNeedReachTarget = true;
            _isReachTarget = _role.IsReachDestination();
            return false;
        }
        isCanStop = true;
        _isNeedReachTarget = false;
        return true;
    }

    /// <summary>The facing differs from the direction by more than the degrees (on the ground plane).</summary>
    protected bool FacesAwayFrom(Vector3 dir, float degrees)
    {
        var f = _role.transform.forward;
        var a = new Vector2(f.X, f.Z);
        var b = new Vector2(dir.X, dir.Z);
        if (a.LengthSquared() < 1e-8f || b.LengthSquared() < 1e-8f) return false;
        float cos = Vector2.Dot(Vector2.Normalize(a), Vector2.Normalize(b));
        return cos < MathF.Cos(degrees * MathUtil.Deg2Rad);
    }
}
