using System.Numerics;
using Campus.Engine;
using Campus.Engine.Navigation;
using Campus.Game.World;

namespace Objects;

/// <summary>
/// A customer's car: drives in along the way in to its park place, lets the customer out, waits until the
/// customer is back, drives out along the way out (the car park pays as it leaves) and goes back to the
/// spawner's pool at its start. Where the path leads almost straight behind it, it backs up and swings
/// round at the next bend.
/// </summary>
public class Car : PathAgent
{
    public enum CarState { In = 0, Stop = 1, Out = 2 }

    /// <summary>Above this many degrees between the facing and the way ahead the car backs up.</summary>
    public const float ReverseAngle = 160f;
    /// <summary>A swing starts only when the path bends by more than this many degrees.</summary>
    public const float MinBendAngle = 1f;
    public const float DriveSpeed = 30f, DriveAcceleration = 300f, DriveRotation = 480f;
    public const float ReverseSpeed = 10f, ReverseAcceleration = 30f, ReverseRotation = 1f;
    /// <summary>The swing ends this far short of the turning node, along the new direction.</summary>
    public const float SwingBack = 5f;
    public const float SwingTime = 1f, ParkTime = 0.5f;

    public CarState State;
    public bool IsReversing;
    public bool IsHaveCustomer;
    public Transform? startPositionTarget;
    public Transform? stopPositionTarget;
    /// <summary>The exhaust puffs of the shown model, on while the car drives.</summary>
    SceneObject? _weiQi;
    SceneObject? _model;
    bool _swinging;

    /// <summary>True while the car drives (the exhaust shows).</summary>
    public bool Run { get; private set; }

    public SceneObject? Model => _model;

    protected override void Awake()
    {
        base.Awake();
        maxSpeed = DriveSpeed;
        maxAcceleration = DriveAcceleration;
        rotationSpeed = DriveRotation;
        radius = 1.5f;
        endReachedDistance = 0.6f;
        slowdownDistance = 10f;
        pickNextWaypointDistance = 2f;
        constrainInsideGraph = false;
        smoothQuality = 0;
    }

    /// <summary>Starts a trip from the spawn point to the park place.</summary>
    public void Init(Transform startTarget, Transform stopTarget)
    {
        IsHaveCustomer = true;
        KillTweens();
        Drive(DriveSpeed, DriveAcceleration, DriveRotation, reversing: false);
        ClearPath();
        Teleport(startTarget.position, clearPath: true);
        transform.rotation = startTarget.rotation;
        State = CarState.In;
        startPositionTarget = startTarget;
        stopPositionTarget = stopTarget;
        destination = stopTarget.position;
        graphName = CarRoads.InGraph;
        PickModel();
        SetRun(true);
        SearchPath();
    }

    /// <summary>Stands at a point facing its way, with a model and its engine on, going nowhere.</summary>
    public void Init(Transform startTarget)
    {
        KillTweens();
        Teleport(startTarget.position, clearPath: true);
        transform.rotation = startTarget.rotation;
        State = CarState.In;
        PickModel();
        SetRun(true);
    }

    /// <summary>Forgets the trip; the spawner pools the car.</summary>
    public void Release()
    {
        KillTweens();
        startPositionTarget = null;
        stopPositionTarget = null;
        ClearPath();
    }

    void PickModel()
    {
        int n = transform.childCount;
        if (n == 0) return;
        for (int i = 0; i < n; i++) transform.GetChild(i).sceneObject.SetActive(false);
        _model = transform.GetChild(RandomSource.Range(0, n)).sceneObject;
        _model.SetActive(true);
        _weiQi = _model.transform.Find("WeiQi")?.sceneObject;
    }

    void SetRun(bool run)
    {
        Run = run;
        _weiQi?.SetActive(run);
    }

    void Drive(float speed, float acceleration, float rotation, bool reversing)
    {
        maxSpeed = speed;
        maxAcceleration = acceleration;
        rotationSpeed = rotation;
        IsReversing = reversing;
    }

    void KillTweens()
    {
        Tween.Kill(this);
        _swinging = false;
        canMove = true;
    }

    bool AtParkPlace => stopPositionTarget != null
                        && Global.GetDistanceOnYPlane(destination, stopPositionTarget.position) < 0.01f;

    // ---- arriving ----

    protected override void OnTargetReached()
    {
        base.OnTargetReached();
        State = CarState.Stop;
        var end = destination;
        var facing = ArrivalFacing();
        var t = transform;
        Tween.To(() => t.rotation, r => t.rotation = r, facing, ParkTime).SetEase(Ease.InOutSine).SetTarget(this);
        Tween.To(() => t.position, p => t.position = p, end, ParkTime).SetEase(Ease.OutSine).SetTarget(this)
            .OnComplete(() => { t.position = end; t.rotation = facing; });
        if (AtParkPlace) LetCustomerOut();
        SetRun(false);
    }

    /// <summary>The facing along the last stretch of the path; the present one when that stretch has no length.</summary>
    Quaternion ArrivalFacing()
    {
        var cur = NearestNode();
        if (cur == null) return transform.rotation;
        var dir = Planar(cur.position - getPreGraphNode(cur).position);
        return dir == Vector3.Zero ? transform.rotation : MathUtil.LookRotation(dir, Vector3.UnitY);
    }

    /// <summary>The spawner makes the car's customer beside it, inside the school, with the car as its way out.</summary>
    void LetCustomerOut()
    {
        var customer = Spawner.GetInstance()?.CreateCustomer();
        if (customer == null) return;
        customer.IsInSchool = true;
        customer.SetCar(this);
        var at = PathFinder.GetNearest(transform.position);
        if (customer.AI != null) customer.AI.Teleport(at, clearPath: true);
        else customer.transform.position = at;
        IsHaveCustomer = false;
    }

    protected override void Update()
    {
        if (startPositionTarget == null || stopPositionTarget == null || State != CarState.Stop) return;
        if (!AtParkPlace)
        {
            Spawner.GetInstance()?.PoolCar(this);
            return;
        }
        if (IsHaveCustomer) Leave();
    }

    void Leave()
    {
        KillTweens();
        var stop = stopPositionTarget!;
        transform.position = stop.position;
        State = CarState.Out;
        graphName = CarRoads.OutGraph;
        destination = startPositionTarget!.position;
        SetRun(true);
        ClearPath();
        SearchPath();
        PayParking();
    }

    /// <summary>The first built car park pays its earn as the car leaves; none built, nothing is paid.</summary>
    void PayParking()
    {
        var amount = ParkingIncome();
        if (amount is not { } money) return;
        var at = transform.position + Config.ROLE_OFFSET;
        var obj = sceneObject;
        void Pay()
        {
            GameDataManager.instance.AddMoney(money, true);
            EventManager.OnShowObjUI.BroadCastEvent(obj, new MoneyNumParameter(money));
        }
        if (EffectManager.HasInstance())
            EffectManager.GetInstance().PlayParticle(EffectManager.ParticleName.ObjectMoney, at, Vector3.UnitY, Vector3.One, Pay);
        else Pay();
    }

    /// <summary>What a leaving car pays: the first built car park's earn times its money addition; null with none built.</summary>
    public static float? ParkingIncome()
    {
        var gm = GameManager.GetInstance();
        if (gm == null) return null;
        var data = GameDataManager.instance;
        foreach (var room in gm.GetRoomsByType(RoomType.TingCheChang))
        {
            if (!room.IsBuilt) continue;
            var rec = data.GetRoomData(room.Uid);
            if (rec == null) continue;
            return data.GetRoomEarn(rec) * Global.MoneyAddition(rec.id, BuildingID.Default);
        }
        return null;
    }

    // ---- driving ----

    /// <summary>A reversing car drives with its back first.</summary>
    protected override Vector3 steeringForward => IsReversing ? -transform.forward : transform.forward;

    protected override void RotationStep(float dt)
    {
        if (!enableRotation || dt <= 1e-5f || _swinging) return;
        var v = velocity;
        if (v.X * v.X + v.Z * v.Z < 1e-8f) return;
        var want = IsReversing ? -v : v;
        var t = transform;
        var cur = NearestNode();
        if (cur != null)
        {
            var next = getNextGraphNode(cur);
            var nextDir = Planar(next.position - cur.position);
            if (nextDir == Vector3.Zero) nextDir = Planar(t.forward);
            if (!IsReversing)
            {
                bool onLine = Global.LineCircleIntersection(t.position, cur.position, next.position, radius) >= 0f;
                if (onLine && StartsReversing(Planar(t.forward), nextDir))
                {
                    Drive(ReverseSpeed, ReverseAcceleration, ReverseRotation, reversing: true);
                    want = -v;
                }
            }
            else
            {
                var prevDir = Planar(cur.position - getPreGraphNode(cur).position);
                if (prevDir == Vector3.Zero) prevDir = Planar(t.forward);
                if (EndsReversing(prevDir, nextDir))
                {
                    Swing(cur.position - nextDir * SwingBack, nextDir);
                    return;
                }
            }
        }
        float factor = MathF.Max(0f, (slowdownFactor - 0.3f) / 0.7f);
        Turn(want, rotationSpeed * factor * dt);
    }

    /// <summary>The car backs up when the way ahead turns more than the reverse angle from its facing.</summary>
    public static bool StartsReversing(Vector3 facing, Vector3 ahead) => AngleBetween(facing, ahead) > ReverseAngle;

    /// <summary>A reversing car swings round where the path bends by more than a degree and at most the reverse angle.</summary>
    public static bool EndsReversing(Vector3 before, Vector3 after)
    {
        float a = AngleBetween(before, after);
        return a > MinBendAngle && a <= ReverseAngle;
    }

    /// <summary>Planar angle in degrees between two directions (0 when either has no length).</summary>
    public static float AngleBetween(Vector3 a, Vector3 b)
    {
        var pa = Planar(a);
        var pb = Planar(b);
        if (pa == Vector3.Zero || pb == Vector3.Zero) return 0f;
        float dot = Math.Clamp(Vector3.Dot(pa, pb), -1f, 1f);
        return MathF.Acos(dot) * MathUtil.Rad2Deg;
    }

    /// <summary>Stops, turns to the new way while moving to the given point, then drives on forwards.</summary>
    void Swing(Vector3 to, Vector3 dir)
    {
        _swinging = true;
        canMove = false;
        var t = transform;
        var facing = MathUtil.LookRotation(dir, Vector3.UnitY);
        to.Y = t.position.Y;
        Tween.To(() => t.rotation, r => t.rotation = r, facing, SwingTime).SetEase(Ease.InOutSine).SetTarget(this);
        Tween.To(() => t.position, p => t.position = p, to, SwingTime).SetEase(Ease.InOutSine).SetTarget(this)
            .OnComplete(() =>
            {
                t.position = to;
                t.rotation = facing;
                Drive(DriveSpeed, DriveAcceleration, DriveRotation, reversing: false);
                _swinging = false;
                canMove = true;
            });
    }

    void Turn(Vector3 want, float maxDegrees)
    {
        var w = Planar(want);
        if (w == Vector3.Zero || maxDegrees <= 0f) return;
        var t = transform;
        var f = t.forward;
        float yaw = MathF.Atan2(f.X, f.Z);
        float diff = MathF.Atan2(w.X, w.Z) - yaw;
        if (diff > MathF.PI) diff -= 2 * MathF.PI;
        else if (diff < -MathF.PI) diff += 2 * MathF.PI;
        float max = maxDegrees * MathUtil.Deg2Rad;
        if (MathF.Abs(diff) < 1e-4f) return;
        t.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw + Math.Clamp(diff, -max, max));
    }

    static Vector3 Planar(Vector3 v)
    {
        var p = new Vector3(v.X, 0, v.Z);
        float l = p.Length();
        return l < 1e-5f ? Vector3.Zero : p / l;
    }

    // ---- the path's nodes ----

    PointNode? NearestNode() => (path.graph as PointGraph)?.GetNearestNode(transform.position);

    /// <summary>The node before the given one on the path (searched from the second node on); itself when absent.</summary>
    public PointNode getPreGraphNode(PointNode curNode) => PointGraph.GetPreviousNode(path, curNode);

    /// <summary>The node after the first occurrence of the given one; itself when absent or last.</summary>
    public PointNode getNextGraphNode(PointNode curNode) => PointGraph.GetNextNode(path, curNode);
}
