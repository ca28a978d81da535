using Campus.Engine;
using Objects;

namespace Campus.Game.Tests;

/// <summary>The task book on map 1 as a new game starts it: recounts from the campus, claims, refills.</summary>
public sealed class TaskBookTests : ShellTestBase
{
    readonly List<string> _events = new();
    readonly List<IRelease> _subs = new();

    /// <summary>Starts map 1 and gives the book these rows (ids 1, 2, …) in place of the shipped table.</summary>
    List<TaskData> Book(params (int type, string data)[] rows)
    {
        StartMap();
        var map = GameDataManager.instance.GetMapData();
        var book = TaskManager.instance.TaskDic;
        book.Clear();
        map.tasks.Clear();
        map.taskCompletedIds.Clear();
        for (int i = 0; i < rows.Length; i++)
        {
            var cfg = new TaskConfig { id = i + 1, taskType = rows[i].type, des = "text_41010", minDes = "text_41011", targetData = rows[i].data, awardType = 1, awardValue = 100 };
            book[cfg.id] = TaskManager.MakeDomain(cfg);
        }
        _subs.Add(EventManager.OnTaskRedPointShow.Subscribe((on, id) => _events.Add((on ? "red:" : "off:") + id)));
        TaskManager.instance.FreshTasks();
        return map.tasks;
    }

    static GameManager Gm => GameManager.GetInstance()!;

    public static TheoryData<int, string, string, int, int> Recounts => new()
    {
        // type, targetData, what changes on the campus, value before, value after
        { 1, "2,2", "build dorm 1", 1, 2 },              // built dormitories (the second one starts unbuilt)
        { 1, "5,1", "build shop", 0, 1 },
        { 2, "2,3", "build dorm 0 room 1", 1, 2 },        // built bedrooms in built buildings
        { 2, "2,3", "build dorm 1 room 0", 1, 1 },        // a bedroom in an unbuilt dormitory does not count
        { 3, "2,1001,4,1", "bed 2 to 1", 2, 3 },          // beds at level 1 or more
        { 3, "2,1001,1,2", "bed 2 to 2", 0, 1 },          // the needed level counts, not any level
        { 4, "7,1", "hire cook", 0, 1 },                  // hired staff of the role
        { 6, "3", "graduate 2", 0, 2 },                   // the map's graduates
        { 7, "2", "unlock map 2", 0, 1 },                 // the target map's unlock flag
        { 5, "1037|1042,20", "use 1042 twice and 1001", 0, 2 },   // uses of the listed kinds only
    };

    [Theory]
    [MemberData(nameof(Recounts))]
    public void EachKindIsRecountedFromTheCampus(int type, string data, string change, int before, int after)
    {
        var tasks = Book((type, data));
        Assert.Equal(before, Assert.Single(tasks).value);
        var tm = TaskManager.instance;
        var save = GameDataManager.instance;
        switch (change)
        {
            case "build dorm 1": Gm.GetBuildings(BuildingID.Dormitory)[1].IsBuilt = true; tm.UpdateBuildBuildingTask(); break;
            case "build shop": Gm.GetBuildings(BuildingID.Shop)[0].IsBuilt = true; tm.UpdateBuildBuildingTask(); break;
            case "build dorm 0 room 1": Gm.GetRoom(BuildingID.Dormitory, 0, 1)!.IsBuilt = true; tm.UpdateBuildRoomTask(); break;
            case "build dorm 1 room 0": Gm.GetRoom(BuildingID.Dormitory, 1, 0)!.IsBuilt = true; tm.UpdateBuildRoomTask(); break;
            case "bed 2 to 1": Gm.GetItem(BuildingID.Dormitory, 0, 0, 2)!.Lv = 1; tm.UpdateLvUpItemTask(); break;
            case "bed 2 to 2": Gm.GetItem(BuildingID.Dormitory, 0, 0, 2)!.Lv = 2; tm.UpdateLvUpItemTask(); break;
            case "hire cook": save.GetBuildingData(3, 0).workers.Add(7); tm.UpdateHireWorkerTask(); break;
            case "graduate 2": save.GetMapData().graduationNum += 2; tm.UpdateNormalTask(TaskType.Graduation, 1); break;
            case "unlock map 2": save.GetMapData(2).isUnLocked = 1; tm.UpdateUnLockMap(); break;
            case "use 1042 twice and 1001":
                tm.UpdateCompleteEventTask((ItemID)1042); tm.UpdateCompleteEventTask((ItemID)1001); tm.UpdateCompleteEventTask((ItemID)1042);
                break;
        }
        Assert.Equal(after, tasks[0].value);
        // The values derived from the campus are counted again at every refill; only event uses are kept.
        TaskManager.instance.FreshTasks();
        Assert.Equal(after, tasks[0].value);
    }

    [Fact]
    public void TheBookKeepsThreeCurrentAnnouncesTheFirstCompleteAndAClaimMovesItOnce()
    {
        // Done already at the start: one dormitory built, one bed kind at level 1; then an open build task.
        var tasks = Book((1, "2,1"), (3, "2,1001,1,1"), (1, "5,1"), (6, "3"));
        Assert.Equal([1, 2, 3], tasks.Select(t => t.id));
        Assert.Equal(["red:1"], _events);   // only the first complete one is announced

        var tm = TaskManager.instance;
        Assert.False(tm.CompleteTask(3));    // not complete: nothing changes
        Assert.Equal([1, 2, 3], tasks.Select(t => t.id));
        Assert.True(tm.CompleteTask(1));
        Assert.False(tm.CompleteTask(1));    // a second claim of the same task is refused
        var map = GameDataManager.instance.GetMapData();
        Assert.Equal([1], map.taskCompletedIds);
        Assert.Equal([2, 3, 4], tasks.Select(t => t.id));   // refilled from the next row not current or done
        Assert.True(tm.CompleteTask(2));
        Assert.True(tm.CompleteTask(3) == false);
        Assert.Equal([3, 4], tasks.Select(t => t.id));

        // Every row done: the list stays empty and the HUD hears that nothing is to be claimed.
        map.taskCompletedIds.AddRange([3, 4]);
        tasks.Clear();
        _events.Clear();
        tm.FreshTasks();
        Assert.Empty(tasks);
        Assert.Equal(["off:-1"], _events);
    }

    [Fact]
    public void TheShippedTableGivesMapOneItsFirstThreeTasksAndBadRowsCannotBeClaimed()
    {
        StartMap();
        var tasks = GameDataManager.instance.GetMapData().tasks;
        Assert.Equal([1, 2, 3], tasks.Select(t => t.id));
        Assert.Equal(2, tasks[0].value);   // two beds of the starting bedroom are bought
        var bad = TaskManager.MakeDomain(new TaskConfig { id = 99, taskType = 1, targetData = "2,x" });
        Assert.Equal(int.MaxValue, bad.targetValue);
        Assert.True(LoggedContains("task 99"));
    }

    [Fact]
    public void GoToLeadsToTheFirstUnfinishedTarget()
    {
        var shown = new List<string>();
        Book();
        _subs.Add(EventManager.OnShowBuilding.Subscribe((b, i, s) => shown.Add("building " + b + " " + i + " " + s)));
        _subs.Add(EventManager.OnShowBagUI.Subscribe((b, i, r, it) => shown.Add("bag " + b + " " + i + " " + r + " " + it)));
        _subs.Add(EventManager.OnCameraFocus.Subscribe((p, f, z) => shown.Add("focus")));
        _subs.Add(EventManager.OnPopUI.Subscribe(n => shown.Add("pop " + n)));
        // What the go-to raised (the popups it opens may move the camera as well).
        List<string>? Go(int type, string data)
        {
            shown.Clear();
            bool led = TaskManager.MakeDomain(new TaskConfig { id = 1, taskType = type, targetData = data }).GotoTarget();
            return led ? new List<string>(shown) : null;
        }

        Assert.Contains("building Dormitory 1 NewBuild", Go(1, "2,2")!);   // the second dormitory is still a lot
        Assert.Contains("bag Dormitory 0 0 2", Go(3, "2,1001,4,1")!);      // the first bed below the level
        Assert.Contains("pop ZhaoMuYuanGong", Go(4, "7,1")!);
        Assert.Contains("pop Map", Go(7, "2")!);
        Assert.Contains("focus", Go(5, "1037|1001,5")!);                   // the shop is not built: a bed
        Assert.Null(Go(6, "3"));
        Assert.Null(Go(1, "1,1"));   // the registration building is built
    }

    public override void Dispose()
    {
        foreach (var s in _subs) s.Release();
        base.Dispose();
    }
}
