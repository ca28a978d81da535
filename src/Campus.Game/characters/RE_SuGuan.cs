using RE.MetaEvents;

namespace RE;

/// <summary>
/// The dorm manager's routine: it strolls in its office, walks into a bedroom or back to the office, walks
/// out of a room, and hands the manager to its own actions while it stands in <see cref="MetaEventName.DoNothing"/>.
/// Which of these comes next goes by the clock and the manager's day flags.
/// </summary>
public class RE_SuGuan : RoleEvent
{
    public enum MetaEventName
    {
        Idle = 0,
        EnterRoom = 1,
        DoNothing = 2,
        OutRoom = 3,
    }

    /// <summary>How far from the office's centre the manager strolls.</summary>
    const float IdleRadius = 5f;

    readonly SuGuan _suGuan;
    readonly IdleWalk _idle;

    public RE_SuGuan(SuGuan suGuan) : base(suGuan)
    {
        _suGuan = suGuan;
        _idle = new IdleWalk(suGuan);
        _metaEvents[(int)MetaEventName.Idle] = _idle;
        _metaEvents[(int)MetaEventName.EnterRoom] = new EnterRoom(suGuan);
        _metaEvents[(int)MetaEventName.DoNothing] = new DoNothing(suGuan);
        _metaEvents[(int)MetaEventName.OutRoom] = new OutRoom(suGuan);
    }

    public MetaEvent? CurME => CurrentMetaEvent;
    public MetaEventName _curMENameEnum => (MetaEventName)CurMEName;

    public override void OnEnter()
    {
        base.OnEnter();
        CentreIdle();
        EnterEvent((int)MetaEventName.Idle, true);
    }

    public override int GetEndName() => (int)MetaEventName.OutRoom;

    // The manager's own actions decide when a step is over; nothing is checked periodically.
    public override void RoleActionCondition() { }

    /// <summary>Ends the DoNothing step: the manager's actions are done and the routine chooses again.</summary>
    public void StopDoNothing()
    {
        // Asked again before the hand-over has happened (the manager acts every frame): the choice stands.
        if (CurrentMetaEvent is { IsPreparingToNext: true }) return;
        MoveNextTarget();
    }

    static int Hour => TimeManager.HasInstance() ? TimeManager.GetInstance().GetCurrentHour() : 12;

    /// <summary>Outside the cleaning hours: before 7:00 or from 20:00.</summary>
    static bool IsOffTourHour(int h) => h < 7 || h >= 20;

    uint OfficeUid => _suGuan.WorkRoom?.Uid ?? 0;

    public override void MoveNextTarget()
    {
        int h = Hour;
        switch ((MetaEventName)CurMEName)
        {
            case MetaEventName.Idle:
                if (role.TargetUid != OfficeUid)
                {
                    EnterEvent((int)MetaEventName.DoNothing, false);
                    break;
                }
                // The tour waits for the saved heaps to be back on the map: judged before, it would find none and end for the day.
                bool tourDue = h is >= 7 and <= 19 && !_suGuan.IsEndDaSao && _suGuan.IsRubbishReady;
                if (h == 5 && !_suGuan.IsEndQihuang || tourDue || h >= 23 && !_suGuan.IsEndShuiJiao)
                    EnterEvent((int)MetaEventName.OutRoom, false);
                else if (h >= 5) EnterEvent((int)MetaEventName.Idle, false);
                else EnterEvent((int)MetaEventName.DoNothing, false);
                break;
            case MetaEventName.EnterRoom:
                AfterEnterRoom();
                break;
            case MetaEventName.DoNothing:
                if (!role.IsInRoom)
                {
                    if (IsOffTourHour(h)) enterSuGuanShi();
                    else enterSushe();
                }
                else if (_suGuan.isEndLaShi && role.TargetUid == OfficeUid) EnterEvent((int)MetaEventName.Idle, false);
                else EnterEvent((int)MetaEventName.OutRoom, false);
                break;
            case MetaEventName.OutRoom:
                if (IsOffTourHour(h)) EnterEvent((int)MetaEventName.DoNothing, false);
                else enterSushe();
                break;
        }
    }

    void AfterEnterRoom()
    {
        var gm = GameManager.GetInstance();
        var room = gm == null ? null : gm.GetRoom(role.TargetUid);
        if (room == null) return;
        if (room.id == RoomID.BedRoom)
        {
            EnterEvent((int)MetaEventName.DoNothing, false);
            _suGuan.ReachRoom();
            return;
        }
        if (!ReferenceEquals(room, _suGuan.WorkRoom)) return;
        _suGuan.SetActionDefault();
        if (_suGuan.IsEndShuiJiao) EnterEvent((int)MetaEventName.DoNothing, false);
        else if (!_suGuan.IsEndQihuang || _suGuan.isEndLaShi) EnterEvent((int)MetaEventName.Idle, false);
        else
        {
            _suGuan.SetActionToLaShi();
            EnterEvent((int)MetaEventName.DoNothing, false);
        }
    }

    /// <summary>Heads for the next bedroom with rubbish; with none left the tour is over and the manager heads home.</summary>
    public void enterSushe()
    {
        var building = _suGuan.mBuilding;
        if (building != null) building.suGuanIsDaSao = true;
        var room = _suGuan.GetDaSaoSuShe();
        if (room != null)
        {
            EnterEvent(room.Uid, (int)MetaEventName.EnterRoom);
            return;
        }
        _suGuan.IsEndDaSao = true;
        if (building != null)
        {
            building.suGuanIsDaSao = false;
            building.StartCreateRubbish();
        }
        enterSuGuanShi();
    }

    /// <summary>Heads back into the office, to stroll about its centre.</summary>
    public void enterSuGuanShi()
    {
        EnterEvent(OfficeUid, (int)MetaEventName.EnterRoom);
        CentreIdle();
    }

    void CentreIdle()
    {
        var office = _suGuan.WorkRoom;
        var centre = office == null ? role.transform.position : (office.FocusTransform ?? office.transform).position;
        _idle.SetRandomPosition(centre, IdleRadius);
    }
}
