using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;
using Core.Data;

// The task button: the most useful of the current tasks, its reward when it is complete, else its progress.
public sealed partial class UIMainUICtrl
{
    public UIButton? leftTaskButton;
    /// <summary>Title, task text, state, reward amount; the amount's parent holds the money and diamond icons first.</summary>
    public readonly List<UIText> taskUITexts = new();

    const int TaskButtonTasks = 3;

    void SetupTaskButton() => AutoRelease(EventManager.OnRefreshTaskUI.Subscribe(OnRefreshTaskUI));

    /// <summary>
    /// Among the first three current tasks: the first complete one (offered as a reward), else the first that is
    /// no event, graduation or map task, else an event task, else a map task, else a graduation task. Tasks the
    /// book does not know are passed over.
    /// </summary>
    internal static TaskDomain? ChooseTask(IReadOnlyList<TaskData> tasks, IReadOnlyDictionary<int, TaskDomain> book, out TaskData? data, out bool complete)
    {
        data = null; complete = false;
        int n = Math.Min(TaskButtonTasks, tasks.Count);
        for (int i = 0; i < n; i++)
            if (book.TryGetValue(tasks[i].id, out var d) && tasks[i].value >= d.targetValue)
            {
                data = tasks[i]; complete = true;
                return d;
            }
        foreach (var pass in (ReadOnlySpan<int>)[0, (int)TaskType.CompleteEvent, (int)TaskType.UnLockMap, (int)TaskType.Graduation])
            for (int i = 0; i < n; i++)
            {
                if (!book.TryGetValue(tasks[i].id, out var d)) continue;
                int type = d.config.taskType;
                bool fits = pass == 0
                    ? type is not ((int)TaskType.CompleteEvent or (int)TaskType.Graduation or (int)TaskType.UnLockMap)
                    : type == pass;
                if (!fits) continue;
                data = tasks[i];
                return d;
            }
        return null;
    }

    void OnRefreshTaskUI()
    {
        if (leftTaskButton == null) return;
        var chosen = ChooseTask(GameDataManager.instance.GetMapData().tasks, TaskManager.instance.TaskDic, out var data, out bool reward);
        leftTaskButton.onClick.RemoveAllListeners();
        if (chosen == null || data == null)
        {
            leftTaskButton.sceneObject.SetActive(false);
            return;
        }
        leftTaskButton.sceneObject.SetActive(true);
        var text = TextManager.instance;
        var cfg = chosen.config;
        if (taskUITexts.Count >= 4)
        {
            var title = taskUITexts[0]; var des = taskUITexts[1]; var state = taskUITexts[2]; var award = taskUITexts[3];
            var awardGroup = award.transform.parent;
            if (reward)
            {
                title.text = text.GetString("text_131");
                state.text = "<color=#00FF00>" + text.GetString("text_3") + "</color>";
                award.text = "+" + NumberText.Float(MathF.Round(cfg.awardValue, 1, MidpointRounding.ToEven));
                if (awardGroup != null && awardGroup.childCount >= 2)
                {
                    awardGroup.GetChild(0).sceneObject.SetActive(cfg.awardType == 1);
                    awardGroup.GetChild(1).sceneObject.SetActive(cfg.awardType == 2);
                }
            }
            else
            {
                title.text = text.GetString("text_68");
                des.text = text.GetString(cfg.minDes);
                state.text = "<color=#FFFFFF>" + NumberText.Int(data.value) + "/" + NumberText.Int(chosen.targetValue) + "</color>";
            }
            des.sceneObject.SetActive(!reward);
            awardGroup?.sceneObject.SetActive(reward);
        }
        if (reward) leftTaskButton.onClick.AddListener(() => GetEarn(cfg));
        else leftTaskButton.onClick.AddListener(() => chosen.GotoTarget());
    }

    /// <summary>Claims the task; only a granted claim plays the reward, which pays when it reaches its counter.</summary>
    void GetEarn(TaskConfig cfg) => TaskClaim.Claim(cfg, leftTaskButton != null ? leftTaskButton.sceneObject : sceneObject, wholeDiamonds: false);
}
