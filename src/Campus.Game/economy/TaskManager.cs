using Campus.Engine;
using System.Globalization;
using System.Text.Json.Nodes;
using Core.Data;
using Objects;

/// <summary>
/// The task book of the current map: up to three current tasks taken from the map's task table in order,
/// their progress recounted from the campus after every change, a complete one announced to the HUD, and a
/// claimed one moved to the map's completed list. The claimer pays; the book pays nothing.
/// </summary>
public sealed class TaskManager : SingletonBase<TaskManager>
{
    /// <summary>The current map's tasks by id, in table order.</summary>
    public readonly Dictionary<int, TaskDomain> TaskDic = new();
    // The very list of the map's save record, so the book's changes reach the save.
    List<TaskData> _curTaskDatas = new();
    bool _isHaveCompleted;

    protected override void Init() => ResetTask();

    static MapData CurMap => GameDataManager.instance.GetMapData();

    public static TaskDomain MakeDomain(TaskConfig cfg) => (TaskType)cfg.taskType switch
    {
        TaskType.BuildBuilding => new BuildBuildingDomain(cfg),
        TaskType.BuildRoom => new BuildRoomDomain(cfg),
        TaskType.LvUpItem => new LvUpItemDomain(cfg),
        TaskType.HireWorker => new HireWorkerDomain(cfg),
        TaskType.CompleteEvent => new CompleteEventDomain(cfg),
        TaskType.UnLockMap => new UnLockMapDomain(cfg),
        _ => new TaskDomain(cfg),
    };

    /// <summary>Rebuilds the current map's book from its task table and refills the current tasks.</summary>
    public void ResetTask()
    {
        TaskDic.Clear();
        foreach (var (key, row) in GameConfigManager.instance.TaskConfig) TaskDic[key] = MakeDomain(row);
        var tasks = CurMap.tasks;
        tasks.RemoveAll(t => !TaskDic.ContainsKey(t.id));
        _curTaskDatas = tasks;
        FreshTasks();
    }

    /// <summary>Fills the book up to three current tasks and recounts them all.</summary>
    public void FreshTasks()
    {
        var map = CurMap;
        // The map's list may have been replaced (a reload): follow the save record.
        _curTaskDatas = map.tasks;
        int n = Config.TASK_MAX_NUM - _curTaskDatas.Count;
        foreach (var id in TaskDic.Keys)
        {
            if (n <= 0) break;
            if (map.taskCompletedIds.Contains(id) || _curTaskDatas.Exists(t => t.id == id)) continue;
            _curTaskDatas.Add(new TaskData { id = id, value = 0 });
            n--;
        }
        _isHaveCompleted = false;
        UpdateBuildBuildingTask();
        UpdateBuildRoomTask();
        UpdateLvUpItemTask();
        UpdateHireWorkerTask();
        UpdateUnLockMap();
        UpdateNormalTask(TaskType.Graduation, 1);
        if (!_isHaveCompleted)
        {
            EventManager.OnTaskRedPointShow.BroadCastEvent(false, -1);
            EventManager.OnRefreshTaskUI.BroadCastEvent();
        }
    }

    /// <summary>The current tasks whose kind is the type, in current-list order.</summary>
    public List<TaskData> GetCurTaskDataByType(TaskType type)
    {
        var list = new List<TaskData>();
        foreach (var t in _curTaskDatas)
            if (TaskDic.TryGetValue(t.id, out var d) && d.type == type) list.Add(t);
        return list;
    }

    /// <summary>The shared frame of every recount: each task of the kind gets its value, the first complete one is announced.</summary>
    void Recount(TaskType type, Func<TaskData, TaskDomain, int> value)
    {
        var tasks = GetCurTaskDataByType(type);
        if (tasks.Count == 0) return;
        foreach (var t in tasks)
        {
            var d = TaskDic[t.id];
            t.value = value(t, d);
            if (t.value >= d.targetValue && !_isHaveCompleted)
            {
                _isHaveCompleted = true;
                EventManager.OnTaskRedPointShow.BroadCastEvent(true, t.id);
            }
        }
        EventManager.OnRefreshTaskUI.BroadCastEvent();
    }

    static GameManager? Campus => TaskDomain.Campus;

    public void UpdateBuildBuildingTask() => Recount(TaskType.BuildBuilding, static (t, d) =>
    {
        if (d is not BuildBuildingDomain b) return t.value;
        var list = Campus?.GetBuildings(b.buildingId);
        if (list == null || list.Count == 0)
        {
            Log.Error("任务-id:" + NumberText.Int(t.id) + "没有找到房间 + buildingId: " + b.buildingId);
            return t.value;
        }
        int n = 0;
        foreach (var x in list) if (x.IsBuilt) n++;
        return n;
    });

    public void UpdateBuildRoomTask() => Recount(TaskType.BuildRoom, static (t, d) =>
    {
        if (d is not BuildRoomDomain r) return t.value;
        return CountRooms(t, r.roomId, static room => 1);
    });

    public void UpdateLvUpItemTask() => Recount(TaskType.LvUpItem, static (t, d) =>
    {
        if (d is not LvUpItemDomain l) return t.value;
        return CountRooms(t, l.roomID, room =>
        {
            int n = 0;
            foreach (var it in room.items) if (it.id == l.itemID && it.Lv >= l.needLv) n++;
            return n;
        });
    });

    /// <summary>Sums over the map's built rooms of the id in built buildings; no room of the id keeps the stored value.</summary>
    static int CountRooms(TaskData t, RoomID roomId, Func<Room, int> count)
    {
        var rooms = Campus?.GetRoomsByRoomId(roomId);
        if (rooms == null || rooms.Count == 0)
        {
            Log.Error("任务-id:" + NumberText.Int(t.id) + "没有找到房间 + roomID: " + roomId);
            return t.value;
        }
        int n = 0;
        foreach (var r in rooms) if (TaskDomain.InBuiltBuilding(r)) n += count(r);
        return n;
    }

    public void UpdateHireWorkerTask() => Recount(TaskType.HireWorker,
        static (t, d) => d is HireWorkerDomain h ? GameDataManager.instance.GetWorkerNumById((int)h.roleId) : t.value);

    public void UpdateUnLockMap() => Recount(TaskType.UnLockMap,
        static (t, d) => d is UnLockMapDomain u ? GameDataManager.instance.GetMapData(u.targetMapId).isUnLocked : t.value);

    public void UpdateNormalTask(TaskType type, int value) => Recount(type,
        (t, d) => type == TaskType.Graduation ? CurMap.graduationNum : value);

    /// <summary>A character finished using an item: the event tasks that list its kind count one more.</summary>
    public void UpdateCompleteEventTask(ItemID itemID) => Recount(TaskType.CompleteEvent,
        (t, d) => d is CompleteEventDomain e && e.eventItemIDs.Contains(itemID) ? t.value + 1 : t.value);

    /// <summary>
    /// Claims a complete current task: it moves to the map's completed list in one step. False when the task
    /// is not current or not yet complete; the caller pays only on true, and only a granted claim is logged.
    /// </summary>
    public bool CompleteTask(int taskId)
    {
        int i = _curTaskDatas.FindIndex(t => t.id == taskId);
        if (i < 0 || !TaskDic.TryGetValue(taskId, out var d) || _curTaskDatas[i].value < d.targetValue) return false;
        UserBehavior.instance.AppendGetTaskAwardBehavior(taskId);
        _curTaskDatas.RemoveAt(i);
        var completed = CurMap.taskCompletedIds;
        if (!completed.Contains(taskId)) completed.Add(taskId);
        SendTaskEvent(d.config);
        FreshTasks();
        return true;
    }

    static void SendTaskEvent(TaskConfig row)
    {
        float star = GameDataManager.instance.GetStarByMap((int)Global.curMapID);
        var props = new JsonObject
        {
            ["taskid"] = row.id.ToString(CultureInfo.InvariantCulture),
            ["taskname"] = row.des,
            ["taskresult"] = 1,
            ["tasktype"] = "日常任务",
            ["taskdesc"] = row.des,
            ["scene"] = (int)Global.curMapID,
            ["star"] = star,
        };
        Log.Info("cur Star = " + star.ToString(CultureInfo.InvariantCulture));
        GameAnalytics.Send("star_game_task", props);
    }
}
