/// <summary>
/// The task book of the current map. Until the task table is read there is no current task, so every
/// recount finds nothing to count.
/// </summary>
public sealed class TaskManager : SingletonBase<TaskManager>
{
    /// <summary>The current map's tasks by id, in table order.</summary>
    public readonly Dictionary<int, TaskDomain> TaskDic = new();

    protected override void Init() { }

    /// <summary>Rebuilds the current map's tasks and refreshes the task button.</summary>
    public void ResetTask()
    {
        PendingHooks.Run(PendingHooks.FillTaskBook, PendingHooks.FillTaskBookStep);
        EventManager.OnRefreshTaskUI.BroadCastEvent();
    }

    /// <summary>
    /// Claims a complete current task: it moves to the map's completed list. False when the task is not
    /// current or not complete; the caller pays only on true.
    /// </summary>
    public bool CompleteTask(int taskId)
    {
        if (PendingHooks.ClaimTask != null) return PendingHooks.ClaimTask(taskId);
        PendingHooks.ClaimTaskStep.Skipped();
        return false;
    }

    public void UpdateBuildBuildingTask() { }
    public void UpdateBuildRoomTask() { }
    public void UpdateLvUpItemTask() { }
    public void UpdateHireWorkerTask() { }
    public void UpdateCompleteEventTask(ItemID itemID) { }
    public void UpdateNormalTask(TaskType type, int value) { }
    public void UpdateUnLockMap() { }
}
