/// <summary>
/// The task book of the current map. Until the task table is read there is no current task, so every
/// recount finds nothing to count.
/// </summary>
public sealed class TaskManager : SingletonBase<TaskManager>
{
    protected override void Init() { }

    /// <summary>Rebuilds the current map's tasks and refreshes the task button.</summary>
    public void ResetTask()
    {
        EventManager.OnRefreshTaskUI.BroadCastEvent();
    }

    public void UpdateBuildBuildingTask() { }
    public void UpdateBuildRoomTask() { }
    public void UpdateLvUpItemTask() { }
    public void UpdateHireWorkerTask() { }
    public void UpdateCompleteEventTask(ItemID itemID) { }
    public void UpdateNormalTask(TaskType type, int value) { }
    public void UpdateUnLockMap() { }
}
