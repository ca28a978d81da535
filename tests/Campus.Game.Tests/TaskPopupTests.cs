/*
 * Checks the task popup from the player's side: what its rows show, and what a click on a row's
 * button does. Book swaps the configured task table for a few rows and rebuilds the task list,
 * Open then raises the popup through the event, and the tests read texts and click buttons by
 * their paths under each row. Book has to run before Open, because it also starts the map.
 */
using Campus.Engine;
using Campus.Engine.UI;

namespace Campus.Game.Tests;

/// <summary>The task popup on map 1: its rows, a claim that pays once when it lands, go-tos that close it.</summary>
public sealed class TaskPopupTests : ShellTestBase
{
    TaskPopup Open()
    {
        // The popup is opened through the event, and the 30 steps let it come up before it is
        // looked at.
        EventManager.OnPopUI.BroadCastEvent(UIConst.Popup_Task);
        Host.Step(30);
        var popup = PopUpManager.GetInstance()!.GetUIPopup(UIConst.Popup_Task)!;
        Assert.False(popup.isHidden);
        return popup.GetComponent<TaskPopup>()!;
    }

    /// <summary>
    /// The popup is looked up without a null check, so Open must have run first.
    /// </summary>
    static bool IsOpen => !PopUpManager.GetInstance()!.GetUIPopup(UIConst.Popup_Task)!.isHidden;

    /// <summary>The book with these rows (type, target data, award type, award) in place of the shipped table.</summary>
    List<TaskData> Book(params (int type, string data, int awardType, float award)[] rows)
    {
        StartMap();
        var map = GameDataManager.instance.GetMapData();
        // The cast gives write access to the table that the game itself reads. Ids follow the row
        // order from 1.
        var table = (OrderedDictionary<int, TaskConfig>)GameConfigManager.instance.TaskConfig;
        table.Clear();
        for (int i = 0; i < rows.Length; i++)
            table[i + 1] = new TaskConfig { id = i + 1, taskType = rows[i].type, des = "text_41010", minDes = "text_41011", targetData = rows[i].data, awardType = rows[i].awardType, awardValue = rows[i].award };
        // Completed ids are cleared as well, since an old id 1 would keep the new row 1 out of the
        // list.
        map.tasks.Clear();
        map.taskCompletedIds.Clear();
        TaskManager.instance.ResetTask();
        return map.tasks;
    }

    static string Text(SceneObject row, string path) => row.transform.Find(path)!.sceneObject.GetComponent<UIText>()!.text;
    static UIButton Button(SceneObject row) => row.transform.Find("UIButton")!.sceneObject.GetComponent<UIButton>()!;

    [Fact]
    public void RowsShowTheTasksAndAClaimPaysWholeDiamondsOnceWhenTheRewardLands()
    {
        // Complete at the start (one dormitory), open, open; a fourth waits for a place.
        var tasks = Book((1, "2,1", 2, 5.9f), (1, "5,1", 1, 12.35f), (6, "3", 1, 100), (4, "7,1", 1, 50));
        var popup = Open();
        var rows = popup.Items;
        Assert.Equal(3, rows.Count(r => r.activeSelf));
        // The label keeps one decimal, so 12.35 reads 12.4, while the claim below pays 5.9 as 5
        // whole diamonds.
        Assert.Equal("5.9", Text(rows[0], "detail_group/award_group/award_text"));
        Assert.Equal("12.4", Text(rows[1], "detail_group/award_group/award_text"));
        Assert.Equal("Image/Icon/diamond", rows[0].transform.Find("detail_group/award_group/Image")!.sceneObject.GetComponent<UIImage>()!.spritePath);
        Assert.Equal("1/1", Text(rows[0], "detail_group/progress_group/progress_target_text"));
        Assert.Equal("0/3", Text(rows[2], "detail_group/progress_group/progress_target_text"));
        Assert.Equal(TaskPopup.DoneButton, Button(rows[0]).GetComponent<UIImage>()!.color);
        Assert.Equal(TaskPopup.OpenButton, Button(rows[1]).GetComponent<UIImage>()!.color);
        Assert.Equal("Claim", Text(Button(rows[0]).sceneObject, "Text"));
        Assert.Equal("Go", Text(Button(rows[1]).sceneObject, "Text"));

        float diamonds = GameDataManager.instance.GetDiamond();
        var claim = Button(rows[0]);
        claim.Click();
        Assert.Equal([2, 3, 4], tasks.Select(t => t.id));   // refilled at once
        Assert.Equal("12.4", Text(rows[0], "detail_group/award_group/award_text"));
        claim.Click();   // the row now holds an open task
        // The list moves on at the click, but the diamonds are credited only when the reward
        // lands, so the balance is still unchanged here.
        Assert.Equal(diamonds, GameDataManager.instance.GetDiamond());
        Host.RunFor(2.5);
        Assert.Equal(diamonds + 5, GameDataManager.instance.GetDiamond());
        Assert.Equal([1], GameDataManager.instance.GetMapData().taskCompletedIds);
    }

    [Fact]
    public void AnOpenGraduationTaskStaysAndAHiringTaskOpensTheHiringPopup()
    {
        // Graduation has no place to lead to, so its button leaves the popup open; hiring closes
        // it and opens another popup.
        Book((6, "3", 1, 100), (4, "7,1", 1, 50));
        var rows = Open().Items;
        Button(rows[0]).Click();
        Host.Step(30);
        Assert.True(IsOpen);
        Button(rows[1]).Click();
        Host.Step(30);
        Assert.False(IsOpen);
        Assert.False(PopUpManager.GetInstance()!.GetUIPopup(UIConst.Popup_ZhaoMu)!.isHidden);
    }
}
