using Campus.Engine;
using Objects;
using RE;

/// <summary>The trial student: tries the current trial room and now and then shows a price bubble to tap.</summary>
public class Experence : Role
{
    public const float BubbleSeconds = 2f;

    readonly ItemRide _ride = new();
    RE_StudentExperience? _routine;
    SceneObject? _price;
    float _priceLeft;

    public Experence() { RoleId = RoleID.Customer; }

    /// <summary>1 female.</summary>
    public int Sex { get; set; }
    public RE_StudentExperience? Routine => _routine;
    public bool IsPriceShown => _price is { activeSelf: true };

    protected override void Awake()
    {
        base.Awake();
        if (AI != null)
        {
            AI.maxSpeed = CardSystem.SpeedFactor * 10f;
            AI.maxAcceleration = AI.maxSpeed * 5f;
        }
        RoleId = RoleID.Customer;
        _price = transform.Find("Price")?.sceneObject;
        _price?.SetActive(false);
    }

    protected override void Start()
    {
        base.Start();
        StartVisit();
    }

    void StartVisit()
    {
        // Dropped off inside the trial grounds: the visit starts at the room's door, not at a gate.
        IsInSchool = true;
        IsInRoom = false;
        SetRoomTarget(ExperenceGameManager.GetInstance()?.CurRoom ?? (RoomID)0);
        _routine = new RE_StudentExperience(this);
        m_CurrentRE = null;
        SetRoleEvent(_routine);
    }

    /// <summary>The next room: a new visit from the car's out point.</summary>
    public void OnReset()
    {
        animator?.Play("Idle");
        _price?.SetActive(false);
        StartVisit();
    }

    public override void Init()
    {
        base.Init();
        IsInRoom = false;
        IsInSchool = false;
        SetObjectShow("Dj_000");
    }

    /// <summary>Shows the bubble for two seconds, only while the student uses an item.</summary>
    public void ShowPrice()
    {
        if (_price == null || _routine is not { IsWork: true }) return;
        _price.SetActive(true);
        _priceLeft = BubbleSeconds;
    }

    /// <summary>A tap on the bubble: coins fly up and the room's bubble reward joins the settlement.</summary>
    public void OnPriceClick()
    {
        if (_price is not { activeSelf: true }) return;
        _price.SetActive(false);
        var node = sceneObject;
        EffectManager.GetInstance()?.PlayParticle(EffectManager.ParticleName.ObjectMoney, transform.position + Config.ROLE_OFFSET,
            System.Numerics.Vector3.UnitZ, System.Numerics.Vector3.One, () =>
            {
                int added = ExperenceGameManager.GetInstance()?.AddClickPrice() ?? 0;
                if (node != null && !node.isDestroyed) EventManager.OnShowObjUI.BroadCastEvent(node, new MoneyNumParameter(added));
            });
    }

    /// <summary>Shows a circle that fills in checkTime seconds; 0 takes the use time of the item the role heads for.</summary>
    public void ShowMyCircleUI(float checkTime)
    {
        if (checkTime == 0f) checkTime = GameConfigManager.instance.GetItemCheckTime(TargetUid);
        EventManager.OnShowObjUI.BroadCastEvent(sceneObject, new CircleProgressParameter(checkTime));
    }

    /// <summary>Starts moving with the item it uses (rides that move their passengers).</summary>
    public void StartIn() => _ride.Start(this);

    /// <summary>Stops moving with the item.</summary>
    public void EndIn() => _ride.End(transform);

    protected override void Update()
    {
        base.Update();
        _ride.Follow(transform);
        if (_priceLeft > 0f)
        {
            _priceLeft -= Time.deltaTime;
            if (_priceLeft <= 0f) _price?.SetActive(false);
        }
    }
}

/// <summary>The security guard.</summary>
public class BaoAn : Role
{
}
