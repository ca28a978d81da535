using RE.MetaEvents;

namespace RE;

/// <summary>
/// A staff member's shift: in through the gate, to its work point, working or serving in cycles while on
/// shift, then out of the room and off the campus, where it leaves the map.
/// </summary>
public class RE_GoToWork : RoleEvent
{
    public enum MetaEventName
    {
        EnterSchool = 0,
        EnterRoom = 1,
        Work = 2,
        OutRoom = 3,
        OutSchool = 4,
    }

    /// <summary>Seconds of checks per work cycle of a staff member who serves nobody.</summary>
    const float WorkCycle = 5f;

    readonly Worker _worker;
    readonly Work _work;

    public RE_GoToWork(Worker worker) : base(worker)
    {
        _worker = worker;
        _work = new Work(worker, true);
        _metaEvents[(int)MetaEventName.EnterSchool] = new EnterSchool(worker);
        _metaEvents[(int)MetaEventName.EnterRoom] = new EnterRoom(worker);
        _metaEvents[(int)MetaEventName.Work] = _work;
        _metaEvents[(int)MetaEventName.OutRoom] = new OutRoom(worker);
        var exit = Spawner.GetInstance()?.GetSpawnerPoint(-1, Spawner.SpawnerPointType.Student);
        _metaEvents[(int)MetaEventName.OutSchool] = new GotoTarget(worker, exit);
    }

    /// <summary>
    /// Staff whose every serve is one play of their work clip: the clip must not loop, or the first serve
    /// never ends and the item's queue stands still.
    /// </summary>
    public static bool ServesPerClip(RoleID id) => id is RoleID.DaFan or RoleID.KuaiDiYuan;

    public override void OnEnter()
    {
        base.OnEnter();
        _work.SetActionLasting(!ServesPerClip(role.RoleId));
        role.TargetUid = role.RegisterPointUid;
        bool point = role.RegisterPointUid != 0;
        var first = !point ? MetaEventName.OutSchool
            : !role.IsInSchool ? MetaEventName.EnterSchool
            : role.IsInRoom ? MetaEventName.Work
            : MetaEventName.EnterRoom;
        EnterEvent((int)first, true);
    }

    public override void RoleActionCondition()
    {
        if (CurMEName != (int)MetaEventName.Work) return;
        if (!_worker.IsToStudentWork)
        {
            if (!_worker.IsWorking) { _work.SetStepCompleted(); return; }
            checkTimer += CHECK_INTERVAL;
            if (checkTimer >= WorkCycle)
            {
                checkTimer = 0f;
                _work.SetStepCompleted();
            }
            return;
        }
        checkTimer += CHECK_INTERVAL;
        if (GameConfigManager.instance.GetItemCheckTime(role.RegisterPointUid) < checkTimer)
        {
            checkTimer = 0f;
            _work.SetStepCompleted();
        }
    }

    public override int GetEndName() => (int)MetaEventName.OutRoom;

    public override void MoveNextTarget()
    {
        switch ((MetaEventName)CurMEName)
        {
            case MetaEventName.EnterSchool: EnterEvent((int)MetaEventName.EnterRoom, false); break;
            case MetaEventName.EnterRoom: EnterEvent((int)MetaEventName.Work, false); break;
            case MetaEventName.Work: EnterEvent((int)MetaEventName.OutRoom, false); break;
            case MetaEventName.OutRoom: EnterEvent((int)MetaEventName.OutSchool, false); break;
            case MetaEventName.OutSchool:
                GameManager.GetInstance()?.RemoveRole(role);
                OnExit();
                break;
        }
    }
}
