using System.Globalization;
using Core.Data;

/// <summary>One task of the current map's book, made from its table row.</summary>
public class TaskDomain
{
    public readonly int taskId;
    public readonly TaskType type;
    public int targetValue;
    public readonly string[] datas;
    /// <summary>The row the task was made from: its texts and its reward.</summary>
    public readonly TaskConfig config;

    public TaskDomain(TaskConfig cfg)
    {
        config = cfg;
        taskId = cfg.id;
        type = (TaskType)cfg.taskType;
        datas = (cfg.targetData ?? "").Split(',');
        if (datas.Length == 1 && int.TryParse(datas[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) targetValue = v;
    }

    /// <summary>Leads the player to the task's target; true when something was shown.</summary>
    public virtual bool GotoTarget() => false;
}
