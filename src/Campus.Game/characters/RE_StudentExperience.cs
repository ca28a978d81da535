using Campus.Engine;
using Objects;

namespace RE;

/// <summary>
/// A trial student's visit of the current trial room: the student's visit of one room by the room's script,
/// paying nothing (the student earns through its price bubble), then back to the shuttle's out point, where
/// the trial manager takes it back. The script's step keys are the student routine's.
/// </summary>
public sealed class RE_StudentExperience : RE_StudentRoutine
{
    readonly Experence _student;

    public RE_StudentExperience(Experence student) : base(student)
    {
        _student = student;
        var exit = ExperenceGameManager.GetInstance()?.GetStopPoint().outPoint;
        if (GetMetaEvent((int)MetaEventName.OutSchool) is RE.MetaEvents.GotoTarget go) go.SetTarget(exit);
    }

    /// <summary>True while the student uses an item (its price bubble may show).</summary>
    public bool IsWork => CurName == MetaEventName.UseItem && CurrentMetaEvent is { RunState: MetaEvent.MetaEventState.Running };

    MetaEventName CurName => (MetaEventName)CurMEName;

    protected override void NoEventTable()
    {
        Log.Error("没有找到关于此房间的事件表:" + role.TargetRoomId);
        OnExit();
    }

    public override int GetEndName() => (int)MetaEventName.OutRoom;

    protected override Room? GetRoom() => GameManager.GetInstance()?.GetMinRoleRoom(role.TargetRoomId);

    protected override void showHeadUI(float checkTime) => _student.ShowMyCircleUI(checkTime);

    /// <summary>A trial use pays nothing here; the bubbles and the settlement do.</summary>
    protected override void addValue() { }

    protected override void EndUseItemAction()
    {
        if (CurrentMetaEvent is { IsFailed: true })
        {
            _isCanBreak = true;
            EnterEvent((int)MetaEventName.OutRoom, true);
            return;
        }
        var row = CurrentRow;
        if (row != null) endUseItem(row);
    }

    protected override void EndIdleAction() => randomMultipleItemTarget();

    protected override void EndOutRoomAction() => EnterEvent((int)MetaEventName.OutSchool, false);

    protected override void EndOutSchoolAction()
    {
        OnExit();
        ExperenceGameManager.GetInstance()?.RemoveRole(role);
    }
}
