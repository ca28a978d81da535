using Campus.Engine;
using Objects;
using RE;

// The student's routines and its frame: where it walks, how fast, when it leaves, and its looks while it
// uses certain items.
public partial class Student
{
    readonly Dictionary<REName, RoleEvent> _reDic = new();
    readonly ItemRide _ride = new();
    bool _isComputeSpeed;

    public RE_StudentRoutine Routine => (RE_StudentRoutine)_reDic[REName.Routine];
    public RE_StudentSpecial Special => (RE_StudentSpecial)_reDic[REName.Special];
    public RE_Leave Leave => (RE_Leave)_reDic[REName.Leave];

    /// <summary>The walking speed of a student (cards may raise it).</summary>
    static float WalkSpeed => CardSystem.SpeedFactor * 10f;

    protected override void Awake()
    {
        base.Awake();
        property = Property.Default;
        if (AI != null)
        {
            AI.maxSpeed = WalkSpeed;
            AI.maxAcceleration = AI.maxSpeed * 5f;
        }
        _reDic[REName.Routine] = new RE_StudentRoutine(this);
        _reDic[REName.Special] = new RE_StudentSpecial(this);
        _reDic[REName.Leave] = new RE_Leave(this);
        m_CurrentRE = _reDic[REName.Routine];
        RoleId = RoleID.XueSheng;
    }

    protected override void Start()
    {
        base.Start();
        SetRoomTarget(IsRegistered ? RoomID.BedRoom : RoomID.RegisterRoom);
        // The routine is current from creation; here it is entered.
        m_CurrentRE = null;
        SetRoleEvent(_reDic[REName.Routine]);
        ChooseSkin();
    }

    protected override void Update()
    {
        base.Update();
        if (!Global.IsLoadDone || !Spawner.IsInit) return;
        if (!IsRegistered)
        {
            UnregisteredFrame();
            return;
        }
        _ride.Follow(transform);
        if (InFirstGuideStep())
        {
            changeRoomTarget(RoomType.SuShe, null);
            SetSpeed(IsInRoom ? WalkSpeed : 20f, !IsInRoom);
            return;
        }
        if (ReferenceEquals(m_CurrentRE, _reDic[REName.Special])) return;
        if (CountDownToDropOut(Time.deltaTime)) return;
        if (property.Study >= Config.STUDENT_PORPERTY_MAX && TimeManager.GetInstance().GetCurrentHour() == 6)
        {
            biYe();
            return;
        }
        UpdateSpeed();
        checkPriorityList();
    }

    /// <summary>A student without a bed goes home when the registration office closes, unless it is busy there.</summary>
    void UnregisteredFrame()
    {
        if (GuideManager.HasInstance() && GuideManager.GetInstance().IsRunning) return;
        if (IsInRoom || property.Study != 0f || _leaving) return;
        if (m_CurrentRE != null && !m_CurrentRE.IsCanChangeRE) return;
        if (TimeManager.GetInstance().IsBusiness(RoomType.BaoDaoShi, out _)) return;
        LeaveSchool(false, 0);
    }

    void UpdateSpeed()
    {
        if (AI == null) return;
        if (IsInRoom || TargetRoomId == RoomID.BedRoom)
        {
            _isComputeSpeed = false;
            if (AI.maxSpeed > 15f) SetSpeed(WalkSpeed, false);
            return;
        }
        if (_isComputeSpeed || AI.maxSpeed >= 11f) return;
        if (AI.remainingDistance > SprintDistance(TimeManager.GetInstance().GetCurrentMinute()))
        {
            _isComputeSpeed = true;
            SetSpeed(RandomSource.Range(16f, 25f), true);
        }
    }

    /// <summary>Walking (acceleration 5 x speed, avoidance priority 0.5) or running (10 x, priority by speed).</summary>
    void SetSpeed(float speed, bool running)
    {
        if (AI == null) return;
        AI.maxSpeed = speed;
        AI.maxAcceleration = speed * (running ? 10f : 5f);
        if (AI.RController != null) AI.RController.priority = running ? speed / 25f * 0.3f + 0.5f : 0.5f;
    }

    // ---- room choice over the routine ----

    bool RoutineCompleted => m_CurrentRE == null || m_CurrentRE.isCompleted;

    /// <summary>Walks the priority list and heads for the first room type that is open, allowed and has a room.</summary>
    void checkPriorityList()
    {
        var tm = TimeManager.GetInstance();
        foreach (var e in _rePriorityList)
        {
            var t = e.RoomType;
            if (e.LimitType == StudentActivityLimitType.NoLimit)
            {
                if (ChangeRoomTarget(t, false, 0, null)) return;
                continue;
            }
            if (!tm.IsBusiness(t, out int idx)) continue;
            bool has = _LimitDic.TryGetValue(t, out int entry);
            if (LimitAllows(e.LimitType, has, entry, idx))
            {
                if (ChangeRoomTarget(t, true, VisitRecord(e.LimitType, idx), null)) return;
                continue;
            }
            // Used up: a student already on its way to or in a room of this type stays with it.
            if (CurrentTargetType() == t && !RoutineCompleted) return;
        }
    }

    RoomType CurrentTargetType() => GameConfigManager.instance.GetRoomType(TargetRoomId);

    /// <summary>
    /// Heads for a room of the type: true when the student goes there or already heads there. A type with
    /// no room this student may use answers false, so the next entry of the list is tried.
    /// </summary>
    public bool changeRoomTarget(RoomType roomType, Action? cb) => ChangeRoomTarget(roomType, false, 0, cb);

    readonly List<Room> _candidates = new();
    RoomType _pendingType = (RoomType)(-1);

    // The visit record is written by the routine's start action once the student is inside the room.
    bool ChangeRoomTarget(RoomType roomType, bool setLimit, int limitValue, Action? cb)
    {
        FillCandidates(roomType, _candidates);
        if (_candidates.Count == 0) return false;
        if (roomType == CurrentTargetType() && !RoutineCompleted) return true;
        var routine = _reDic[REName.Routine];
        // Already winding down towards this type: nothing new to ask.
        if (m_CurrentRE != null && m_CurrentRE.isCompleting && !m_CurrentRE.isCompleted && _pendingType == roomType) return true;
        _pendingType = roomType;
        Action? start = setLimit ? () => _LimitDic[roomType] = limitValue : cb;
        void Choose()
        {
            _pendingType = (RoomType)(-1);
            if (!IsRegistered || !ReferenceEquals(m_CurrentRE, routine)) return;
            FillCandidates(roomType, _candidates);
            var room = ChooseRoom(_candidates);
            if (room == null) return;
            bool alone = true;
            foreach (var r in _candidates) if (r != room && r.id == room.id) { alone = false; break; }
            if (alone) room.WillEnterRoleNum += 1;
            SetRoomTarget(room.id);
            routine.StartEvent(start);
        }
        if (m_CurrentRE == null) { m_CurrentRE = routine; Choose(); }
        else if (m_CurrentRE.isCompleted) Choose();
        else m_CurrentRE.EndingEvent(Choose);
        return true;
    }

    // ---- leaving ----

    bool _leaving;

    /// <summary>Hands the student over to leaving the school: a graduate through its place in the graduation formation.</summary>
    void LeaveSchool(bool isGraduation, int graduationIdx)
    {
        _leaving = true;
        var leave = Leave;
        leave.IsGraduation = isGraduation;
        leave.GraduationIdx = graduationIdx;
        if (m_CurrentRE == null) SetRoleEvent(leave);
        else TransitionToEvent(leave);
    }

    // ---- special events ----

    public override void StartSE(SpecialEventManager.SpecialBad specialBad)
    {
        var special = (RE_StudentSpecial)_reDic[REName.Special];
        special.SpecialBad = specialBad;
        TransitionToEvent(special);
    }

    public override void EndSE() => TransitionToEvent(_reDic[REName.Routine]);

    bool CanSpeak() => IsInView && !IsInSpecialEvent;

    // ---- looks while using items ----

    const string ExpressionSwitch = "_ExpressionSwitch", ClothT = "_clothT";

    public void StartLianHong() => SetSkinFloat(ExpressionSwitch, 1f);
    public void EndLianHong() => SetSkinFloat(ExpressionSwitch, 0f);

    public void StartTuoYiFu()
    {
        SetSkinFloat(ClothT, 1f);
        ShowChuShiOutfit(false);
    }

    public void EndTuoYiFu()
    {
        SetSkinFloat(ClothT, 0f);
        ShowChuShiOutfit(Global.curMapID == MapID.ChuShi);
    }

    /// <summary>Follows the seat it uses (the ride-in items).</summary>
    public void StartIn() => _ride.Start(this);
    public void EndIn() => _ride.End(transform);
}
