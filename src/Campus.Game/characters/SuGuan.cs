using System.Numerics;
using Campus.Engine;
using Campus.Engine.Navigation;
using Objects;
using RE;

/// <summary>
/// The dorm manager of one dormitory. It lives in the dormitory's office (its object sits under a holder
/// in the office, beside the "huhanPoint" where it rings the calls and the "bedPoint" where it sleeps) and
/// follows the clock: asleep until 5:00, then it washes, rings the morning call and uses the toilet; from
/// 7:00 it sweeps every rubbish heap of the built bedrooms once; it rings the night call at 23:00 and goes
/// to bed after midnight. Its routine chooses where it goes; while the routine stands in DoNothing the
/// manager runs its own actions here and hands back with <see cref="RE_SuGuan.StopDoNothing"/>.
/// </summary>
public class SuGuan : Role
{
    public enum SuGuanAction
    {
        Default = 0,
        QiChuangQiaoMen = 1,
        DaSao = 2,
        ShuiJiaoQiaoMen = 3,
        HanHuaEnd = 4,
        ShuiJiao = 5,
        ToXiShu = 6,
        XiShu = 7,
        XiShuXunLu = 8,
        ToLaShi = 9,
        LaShi = 10,
        HangOut = 11,
        ReachRoom = 12,
        ToFind = 13,
        FoundIt = 14,
        LaShiXunLu = 15,
    }

    public const string BroomProp = "Dj_012_LHAND_SAOBA";
    public const string BellProp = "Dj_046_LHAND_ZHONG";
    /// <summary>The office's child that holds the manager and its two points.</summary>
    public const string HolderName = "SuGuanHolder";
    public const string CallPointName = "huhanPoint";
    public const string BedPointName = "bedPoint";
    /// <summary>Seconds of one sweep before the office's tools add theirs.</summary>
    public const float SweepSeconds = 15f;
    const float WalkSpeed = 10f;
    const float WashSeconds = 5f, ToiletSeconds = 5f, CallSeconds = 10f;

    public Room? WorkRoom;
    public readonly List<Room> SuShes = new();
    public bool IsEndDaSao;
    public bool IsEndQihuang;
    public bool IsEndShuiJiao;
    RE_SuGuan _reSuGuan = null!;
    public int SuSheIdex;
    SuGuanAction _curAction;
    Room? _curRoom;
    public Building? mBuilding;
    float _timer;
    float _daSaoCd;
    Item? _xiShouChi;
    Item? _maTong;
    Transform tr = null!;
    public bool isEndLaShi;
    bool _isPlayingDaSao;
    Transform? _callPoint, _bedPoint;

    public RE_SuGuan Routine => _reSuGuan;
    public SuGuanAction CurAction => _curAction;
    public bool IsPlayingDaSao => _isPlayingDaSao;
    /// <summary>Seconds the current sweep lasts.</summary>
    public float DaSaoCd => _daSaoCd;

    protected override void Awake()
    {
        _reSuGuan = new RE_SuGuan(this);
        tr = transform;
        RoleId = RoleID.SuGuan;
        base.Awake();
        // The pace of everyone on the campus.
        if (AI != null)
        {
            AI.maxSpeed = WalkSpeed;
            AI.maxAcceleration = WalkSpeed * 5f;
        }
    }

    protected override void Start()
    {
        base.Start();
        _curAction = SuGuanAction.Default;
        var holder = tr.parent;
        WorkRoom = holder?.parent?.sceneObject.GetComponent<Room>();
        if (WorkRoom == null)
        {
            Log.Error("宿管没有宿管室: " + name);
            return;
        }
        TargetUid = WorkRoom.Uid;
        RegisterPointUid = WorkRoom.Uid;
        mBuilding = WorkRoom.Parent;
        _callPoint = holder!.Find(CallPointName);
        _bedPoint = holder.Find(BedPointName);
        SuShes.Clear();
        if (mBuilding != null)
            foreach (var room in mBuilding.rooms)
                if (room != null && room.id == RoomID.BedRoom) SuShes.Add(room);
        _xiShouChi = WorkRoom.items.Find(i => i != null && i.id == ItemID.XiShouChi_SS);
        if (_xiShouChi == null) Log.Error("没有找到宿管室洗手池");
        _maTong = WorkRoom.items.Find(i => i != null && i.id == ItemID.MaTong);
        if (_maTong == null) Log.Error("没有找到宿管室马桶");
        SuSheIdex = 0;
        IsInRoom = true;
        IsInSchool = true;
        IsEndDaSao = false;
        m_FSM.ChangeToState(StateName.Idle);
        SetRoleEvent(_reSuGuan);
    }

    // ---- the routine's questions ----

    /// <summary>
    /// The next built bedroom of the tour that has heaps, from <see cref="SuSheIdex"/> on; its heaps are kept
    /// in its RubbishPoints. Past the last bedroom the tour starts over and the answer is none.
    /// </summary>
    public Room? GetDaSaoSuShe()
    {
        while (SuSheIdex < SuShes.Count)
        {
            var room = SuShes[SuSheIdex++];
            _curRoom = room;
            if (room == null || !room.IsBuilt || mBuilding == null) continue;
            room.RubbishPoints = mBuilding.GetRoomRubbishIdList(RoomID.BedRoom, room.index);
            if (room.RubbishPoints.Count > 0) return room;
        }
        SuSheIdex = 0;
        return null;
    }

    /// <summary>The dormitory's saved heaps are back on the map (the map start restores them a little after loading).</summary>
    public bool IsRubbishReady => mBuilding == null || mBuilding._canCreateRubbish;

    public void ReachRoom() => _curAction = SuGuanAction.ReachRoom;
    public void SetActionDefault() => _curAction = SuGuanAction.Default;
    public void SetActionToLaShi() => _curAction = SuGuanAction.ToLaShi;

    // ---- every frame ----

    protected override void Update()
    {
        if (!Global.IsLoadDone) return;
        base.Update();
        if (WorkRoom == null || !TimeManager.HasInstance() || !IsDoingNothing()) return;
        int h = TimeManager.GetInstance().GetCurrentHour();
        float dt = Time.deltaTime;
        if (h is >= 5 and <= 6) MorningAction(dt);
        if (h is >= 7 and <= 19 || _isPlayingDaSao) CleaningAction(dt);
        if (h is >= 20 and <= 22) EndTour();
        if (h <= 4) GoToBed();
        if (h == 23) NightCall(dt);
    }

    bool IsDoingNothing()
        => ReferenceEquals(m_CurrentRE, _reSuGuan) && _reSuGuan.CurMEName == (int)RE_SuGuan.MetaEventName.DoNothing;

    void MorningAction(float dt)
    {
        switch (_curAction)
        {
            case SuGuanAction.Default:
                _curAction = SuGuanAction.QiChuangQiaoMen;
                WalkTo(_callPoint);
                break;
            case SuGuanAction.ShuiJiao:
                // Awake: up from the bed and over to the basin.
                m_FSM.ChangeToState(StateName.Idle);
                PlaceOnGraph(_bedPoint);
                WalkTo(_xiShouChi?.GetPoint(RoleID.SuGuan)?.walkPoint);
                _curAction = SuGuanAction.XiShuXunLu;
                break;
            case SuGuanAction.XiShu:
                if (Counted(dt, WashSeconds)) LeaveItem(_xiShouChi, SuGuanAction.Default);
                break;
            case SuGuanAction.ToLaShi:
                WalkTo(_maTong?.GetPoint(RoleID.SuGuan)?.walkPoint);
                isEndLaShi = false;
                _curAction = SuGuanAction.LaShiXunLu;
                break;
            case SuGuanAction.LaShi:
                if (!Counted(dt, ToiletSeconds)) break;
                isEndLaShi = true;
                LeaveItem(_maTong, SuGuanAction.HangOut);
                break;
            default:
                if (CallOver(dt)) IsEndQihuang = true;
                break;
        }
    }

    /// <summary>Counts the frame time of a timed action; true once it has gone past the seconds (the count starts again).</summary>
    bool Counted(float dt, float seconds)
    {
        _timer += dt;
        if (_timer <= seconds) return false;
        _timer = 0f;
        return true;
    }

    /// <summary>Steps back onto the walkable ground in front of the item and hands back to the routine.</summary>
    void LeaveItem(Item? item, SuGuanAction next)
    {
        PlaceOnGraph(item?.GetPoint(RoleID.SuGuan)?.walkPoint);
        _curAction = next;
        _reSuGuan.StopDoNothing();
    }

    /// <summary>The 10 s of the call (counted since the last timed action ended); true when it is over.</summary>
    bool CallOver(float dt)
    {
        if (!Counted(dt, CallSeconds)) return false;
        _curAction = SuGuanAction.Default;
        SetObjectShow("Dj_000");
        _reSuGuan.StopDoNothing();
        return true;
    }

    void CleaningAction(float dt)
    {
        switch (_curAction)
        {
            case SuGuanAction.ReachRoom:
                var heaps = _curRoom?.RubbishPoints;
                if (heaps == null || heaps.Count == 0)
                {
                    _reSuGuan.StopDoNothing();
                    break;
                }
                var heap = mBuilding?.GetRubbishPositionById(_curRoom!.index, heaps[0]);
                if (heap == null)
                {
                    // The spot has gone from the map: nothing to sweep there.
                    heaps.RemoveAt(0);
                    break;
                }
                _curAction = SuGuanAction.ToFind;
                WalkTo(heap.transform);
                break;
            case SuGuanAction.FoundIt:
                StartSweep();
                break;
            case SuGuanAction.DaSao:
                if (!Counted(dt, _daSaoCd)) break;
                SetObjectShow("Dj_000");
                _curAction = SuGuanAction.ReachRoom;
                var swept = _curRoom?.RubbishPoints;
                if (swept is { Count: > 0 })
                {
                    mBuilding?.ClearRubbishById(_curRoom!.index, swept[0]);
                    swept.RemoveAt(0);
                }
                _isPlayingDaSao = false;
                break;
        }
    }

    void StartSweep()
    {
        _timer = 0f;
        _isPlayingDaSao = true;
        // The empty state: no state plays its clips over the sweep.
        if (AI != null) AI.canMove = false;
        m_FSM.activeState = null;
        SetObjectShow(BroomProp);
        PlayAni(ActionName.DaSao);
        _curAction = SuGuanAction.DaSao;
        _daSaoCd = mBuilding == null ? SweepSeconds
            : GameManager.GetSuSheItemCdAdd(mBuilding.id, mBuilding.index, WorkRoom!.index) + SweepSeconds;
        EventManager.OnShowObjUI.BroadCastEvent(sceneObject, new CircleProgressParameter(_daSaoCd));
    }

    void EndTour()
    {
        if (!IsEndDaSao)
        {
            IsEndDaSao = true;
            SuSheIdex = 0;
            if (mBuilding != null)
            {
                mBuilding.suGuanIsDaSao = false;
                mBuilding.StartCreateRubbish();
            }
        }
        if (_isPlayingDaSao) return;
        _curAction = SuGuanAction.Default;
        _reSuGuan.StopDoNothing();
    }

    void GoToBed()
    {
        if (_curAction != SuGuanAction.Default) return;
        _curAction = SuGuanAction.ShuiJiao;
        WalkTo(_bedPoint);
        // A new day.
        IsEndDaSao = false;
        IsEndQihuang = false;
        IsEndShuiJiao = false;
        isEndLaShi = false;
    }

    void NightCall(float dt)
    {
        if (IsEndShuiJiao) return;
        if (_curAction == SuGuanAction.Default)
        {
            _curAction = SuGuanAction.ShuiJiaoQiaoMen;
            WalkTo(_callPoint);
        }
        else if (CallOver(dt)) IsEndShuiJiao = true;
    }

    // ---- arrival ----

    public override void ReachedCurrentTargetNode()
    {
        base.ReachedCurrentTargetNode();
        if (!IsDoingNothing()) return;
        switch (_curAction)
        {
            case SuGuanAction.QiChuangQiaoMen:
            case SuGuanAction.ShuiJiaoQiaoMen:
                _curAction = SuGuanAction.HanHuaEnd;
                m_FSM.ChangeToState(StateName.Idle);
                if (_callPoint != null) Face(_callPoint.forward);
                PlayAni(ActionName.HuHan);
                SetObjectShow(BellProp);
                break;
            case SuGuanAction.ShuiJiao:
                m_FSM.ChangeToState(StateName.Idle);
                if (_bedPoint != null) Place(_bedPoint.position, _bedPoint.forward);
                PlayAni(ActionName.ShuiJiao);
                break;
            case SuGuanAction.XiShuXunLu:
                UseAt(_xiShouChi, ActionName.XiShu);
                _curAction = SuGuanAction.XiShu;
                break;
            case SuGuanAction.LaShiXunLu:
                UseAt(_maTong, ActionName.LaShi);
                _curAction = SuGuanAction.LaShi;
                break;
            case SuGuanAction.ToFind:
                _curAction = SuGuanAction.FoundIt;
                break;
        }
    }

    /// <summary>Stands on the item's act point for the manager, facing along it, and plays the clip.</summary>
    void UseAt(Item? item, string clip)
    {
        var act = item?.GetPoint(RoleID.SuGuan)?.actPoint;
        if (act != null) Place(act.position, act.forward);
        m_FSM.ChangeToState(StateName.Idle);
        PlayAni(clip);
        _timer = 0f;
    }

    // ---- moving ----

    /// <summary>Walks to the nearest walkable point of the target.</summary>
    void WalkTo(Transform? target)
    {
        if (target == null) return;
        var ai = AI;
        if (ai != null)
        {
            ai.ClearPath();
            ai.destination = PathFinder.GetNearest(target.position, GridGraph.DefaultName);
            ai.SearchPath();
        }
        m_FSM.TransitionToState(StateName.Walk, null, false);
    }

    void PlaceOnGraph(Transform? target)
    {
        if (target != null) Place(PathFinder.GetNearest(target.position, GridGraph.DefaultName), null);
    }

    void Place(Vector3 position, Vector3? facing)
    {
        if (AI != null) AI.Teleport(position, true);
        else tr.position = position;
        if (facing is { } f) Face(f);
    }

    void Face(Vector3 f)
    {
        if (new Vector2(f.X, f.Z).LengthSquared() > 1e-8f) tr.forward = new Vector3(f.X, 0, f.Z);
    }
}
