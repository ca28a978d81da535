using RE.MetaEvents;

namespace RE;

/// <summary>
/// A teacher's class: from its desk to a free lectern, teaching while the class lasts, then out of the
/// classroom; a teacher still on shift is handed back to its desk by the teacher, one off shift leaves.
/// </summary>
public class RE_GoToShangKe : RoleEvent
{
    public enum MetaEventName
    {
        EnterRoom = 0,
        ShangKe = 1,
        OutRoom = 2,
        OutSchool = 3,
    }

    readonly Teacher _teacher;
    readonly ShangKe _shangKe;

    public RE_GoToShangKe(Teacher teacher) : base(teacher)
    {
        _teacher = teacher;
        _shangKe = new ShangKe(teacher);
        _metaEvents[(int)MetaEventName.EnterRoom] = new EnterRoom(teacher);
        _metaEvents[(int)MetaEventName.ShangKe] = _shangKe;
        _metaEvents[(int)MetaEventName.OutRoom] = new OutRoom(teacher);
        var exit = Spawner.GetInstance()?.GetSpawnerPoint(-1, Spawner.SpawnerPointType.Student);
        _metaEvents[(int)MetaEventName.OutSchool] = new GotoTarget(teacher, exit);
    }

    public override void OnEnter()
    {
        base.OnEnter();
        var gm = GameManager.GetInstance();
        role.TargetUid = role.WishTargetUid != 0 ? role.WishTargetUid : gm?.GetNoTeacherTargetJiangTaiPoint() ?? 0;
        role.WishTargetUid = 0;
        gm?.GetRoom(role.TargetUid)?.CheckLackWorker();
        EnterEvent((int)MetaEventName.EnterRoom, true);
    }

    public override void RoleActionCondition()
    {
        if (CurMEName != (int)MetaEventName.ShangKe) return;
        // The teacher is at the lectern from half an hour before the class: the class ends with its span, not before it starts.
        if (!_teacher.IsWorking || !_teacher.IsClassTime()) _shangKe.SetStepCompleted();
    }

    public override int GetEndName() => (int)MetaEventName.OutRoom;

    public override void MoveNextTarget()
    {
        switch ((MetaEventName)CurMEName)
        {
            case MetaEventName.EnterRoom: EnterEvent((int)MetaEventName.ShangKe, false); break;
            case MetaEventName.ShangKe: EnterEvent((int)MetaEventName.OutRoom, false); break;
            case MetaEventName.OutRoom:
                if (_teacher.IsWorking) OnExit();
                else EnterEvent((int)MetaEventName.OutSchool, false);
                break;
            case MetaEventName.OutSchool:
                GameManager.GetInstance()?.RemoveRole(role);
                OnExit();
                break;
        }
    }
}
