using Campus.Engine;
using Objects;
using RE;

/// <summary>
/// A visitor from outside: comes during the park hours, on foot or by car, uses one business room like a
/// student and pays for each use by its kind's bonus, then walks back to the gate or to its car.
/// </summary>
public class Customer : Role
{
    /// <summary>The room kinds a customer may visit, in the order they are considered.</summary>
    static readonly RoomID[] BusinessRooms =
        [RoomID.CanteenRoom, RoomID.ShopRoom, RoomID.DeliveryRoom, RoomID.ClinicRoom, RoomID.TuShuGuanRoom, RoomID.TiYuGuanRoom];

    static readonly List<Room> Candidates = new();

    RE_Customer _routine = null!;

    /// <summary>The car that brought the customer, or none.</summary>
    public Car? DriverCar { get; set; }
    public int Sex { get; set; }
    /// <summary>The customer kind (the row id of the customer table).</summary>
    public int CustomerId { get; set; }

    public RE_Customer Routine => _routine;

    protected override void Awake()
    {
        base.Awake();
        if (AI != null)
        {
            AI.maxSpeed = CardSystem.SpeedFactor * 10f;
            AI.maxAcceleration = AI.maxSpeed * 5f;
        }
        _routine = new RE_Customer(this);
        m_CurrentRE = _routine;
        RoleId = RoleID.Customer;
    }

    protected override void Start()
    {
        base.Start();
        TargetRoomId = GetBusinessRoom();
        // The routine is current from creation; here it is entered.
        m_CurrentRE = null;
        SetRoleEvent(_routine);
    }

    public override void Init()
    {
        base.Init();
        DriverCar = null;
        IsInRoom = false;
        IsInSchool = false;
        SetObjectShow("Dj_000");
    }

    /// <summary>The car waits for the customer: the way out leads back to it.</summary>
    public void SetCar(Car car)
    {
        DriverCar = car;
        _routine.SetOutSchoolTarget(car.transform);
    }

    /// <summary>
    /// The room kind to visit: the least occupied built room, open now and staffed, among the business kinds;
    /// the canteen when none qualifies.
    /// </summary>
    public RoomID GetBusinessRoom()
    {
        var gm = GameManager.GetInstance();
        var tm = TimeManager.GetInstance();
        if (gm == null || tm == null) return RoomID.CanteenRoom;
        Candidates.Clear();
        foreach (var kind in BusinessRooms)
        {
            if (!tm.IsBusiness((int)kind, out _)) continue;
            foreach (var room in gm.GetRoomsByRoomId(kind))
                if (room != null && room.IsBuilt && room.Parent?.Data is { workers.Count: > 0 }) Candidates.Add(room);
        }
        if (Candidates.Count == 0) return RoomID.CanteenRoom;
        var best = Candidates[0];
        foreach (var r in Candidates) if (r.CompareTo(best) < 0) best = r;
        int sameKind = 0;
        foreach (var r in Candidates) if (r.id == best.id) sameKind++;
        if (sameKind == 1) best.WillEnterRoleNum += 1;
        Candidates.Clear();
        return best.id;
    }

    /// <summary>A round timer over the head; 0 means the use time of the target item.</summary>
    public void ShowMyCircleUI(float checkTime)
    {
        if (checkTime == 0f) checkTime = GameConfigManager.instance.GetItemCheckTime(TargetUid);
        if (sceneObject != null) EventManager.OnShowObjUI.BroadCastEvent(sceneObject, new CircleProgressParameter(checkTime));
    }
}
