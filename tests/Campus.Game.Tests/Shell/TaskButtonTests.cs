using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;

namespace Campus.Game.Tests;

public sealed class TaskButtonTests : ShellTestBase
{
    UIMainUICtrl _hud = null!;

    /// <summary>
    /// Puts the tasks on the map and in the book. Each entry is a task type, "c" when complete; task i has
    /// id 100 + i, progress i of target 10 (or 10 when complete) and a reward of 100 + i.
    /// </summary>
    List<TaskData> Give(string spec, int awardType = 1, float award = -1)
    {
        _hud = Ready();
        var tasks = GameDataManager.instance.GetMapData().tasks;
        var book = TaskManager.instance.TaskDic;
        tasks.Clear(); book.Clear();
        var parts = spec.Length == 0 ? [] : spec.Split(',');
        for (int i = 0; i < parts.Length; i++)
        {
            bool complete = parts[i].EndsWith('c');
            int type = int.Parse(parts[i].TrimEnd('c'));
            var cfg = new TaskConfig { id = 100 + i, taskType = type, minDes = "text_1", targetData = "10", awardType = awardType, awardValue = award >= 0 ? award : 100 + i };
            book[cfg.id] = new TaskDomain(cfg);
            tasks.Add(new TaskData { id = cfg.id, value = complete ? 10 : i });
        }
        EventManager.OnRefreshTaskUI.BroadCastEvent();
        return tasks;
    }

    UIMainUICtrl Ready()
    {
        StartMap();
        return Hud;
    }

    UIButton Button => _hud.leftTaskButton!;
    string Texts(int i) => _hud.taskUITexts[i].text;

    public static TheoryData<string, int, bool> Choices => new()
    {
        { "6c,1", 0, true },        // a complete graduation task beats an open build task
        { "1,2c,3c", 1, true },     // the first complete one
        { "6,5,7", 1, false },      // none complete: the event task before map and graduation
        { "6,7", 1, false },        // the map task before the graduation task
        { "6,4,5", 1, false },      // any other kind first
        { "6,7,5,1c", 2, false },   // only the first three count: the complete fourth is not offered
        { "", -1, false },          // no tasks: no button
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void TheButtonOffersTheMostUsefulOfTheFirstThreeTasks(string spec, int chosen, bool reward)
    {
        Give(spec);
        Assert.Equal(chosen >= 0, Button.sceneObject.activeSelf);
        if (chosen < 0) return;
        var des = _hud.taskUITexts[1].sceneObject;
        var awardGroup = _hud.taskUITexts[3].transform.parent!;
        Assert.Equal(!reward, des.activeSelf);
        Assert.Equal(reward, awardGroup.sceneObject.activeSelf);
        if (reward)
        {
            Assert.Equal("Reward", Texts(0));
            Assert.Equal("<color=#00FF00>Claim</color>", Texts(2));
            Assert.Equal("+" + (100 + chosen), Texts(3));
            Assert.True(awardGroup.GetChild(0).sceneObject.activeSelf);
            Assert.False(awardGroup.GetChild(1).sceneObject.activeSelf);
        }
        else
        {
            Assert.Equal("Task", Texts(0));
            Assert.Equal("Income", Texts(1));
            Assert.Equal("<color=#FFFFFF>" + chosen + "/10</color>", Texts(2));
        }
    }

    void Tap()
    {
        var r = Button.GetComponent<UIRect>()!.ScreenRect;
        Click(new Vector2(r.x + r.width / 2, r.y + r.height / 2));
    }

    [Fact]
    public void AGrantedClaimPaysItsDiamondsOnceWhenTheRewardLands()
    {
        var tasks = Give("1c", awardType: 2, award: 12.34f);
        Assert.Equal("+12.3", Texts(3));
        Assert.True(_hud.taskUITexts[3].transform.parent!.GetChild(1).sceneObject.activeSelf);
        float before = GameDataManager.instance.GetDiamond();
        Tap();
        Assert.Empty(tasks);
        Assert.Contains(100, GameDataManager.instance.GetMapData().taskCompletedIds);
        Assert.Equal(before, GameDataManager.instance.GetDiamond());   // not before it lands
        Tap();   // the claimed task is gone: nothing more to claim
        Host.RunFor(2.5);
        Assert.Equal(before + 12.34f, GameDataManager.instance.GetDiamond(), 3);
    }

    [Fact]
    public void ARefusedClaimPaysNothingAndAnOpenTaskLeadsToItsTarget()
    {
        var tasks = Give("1c", awardType: 1, award: 500);
        float diamonds = GameDataManager.instance.GetDiamond();
        Time.timeScale = 0f;   // no hourly income while the reward would fly
        try
        {
            double money = GameDataManager.instance.GetMoney();
            tasks[0].value = 3;   // the button still offers the reward, but the book refuses it
            Tap();
            Host.RunFor(2.5);
            Assert.Equal(money, GameDataManager.instance.GetMoney());
            Assert.Equal(diamonds, GameDataManager.instance.GetDiamond());
            Assert.Single(tasks);

            tasks[0].value = 10;
            Tap();
            Host.RunFor(2.5);
            Assert.Equal(money + 500, GameDataManager.instance.GetMoney());
        }
        finally { Time.timeScale = 1f; }

        var led = new LedDomain(new TaskConfig { id = 7, taskType = 1, targetData = "3" });
        TaskManager.instance.TaskDic[7] = led;
        GameDataManager.instance.GetMapData().tasks.Insert(0, new TaskData { id = 7, value = 1 });
        GameDataManager.instance.GetMapData().tasks.RemoveAll(t => t.id != 7);
        EventManager.OnRefreshTaskUI.BroadCastEvent();
        Assert.Equal("<color=#FFFFFF>1/3</color>", Texts(2));
        Tap();
        Assert.Equal(1, led.calls);
    }

    sealed class LedDomain(TaskConfig cfg) : TaskDomain(cfg)
    {
        public int calls;
        public override bool GotoTarget() { calls++; return true; }
    }
}
