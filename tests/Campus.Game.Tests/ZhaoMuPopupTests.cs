/*
 * Drives the hiring popup through its own buttons and events, then checks the labels it shows and
 * the game data behind them. Open starts the map, shows the popup and steps the host before
 * handing it over; Row and Word then pick a row and read a button's caption. The last test skips
 * Open and reaches the same popup by tapping a mark on the map. The expected figures are those of
 * a new game on map 1.
 */
using Campus.Engine;
using Campus.Engine.UI;
using Core.Data;
using Objects;

namespace Campus.Game.Tests;

/// <summary>The hiring popup on map 1 as a new game: its rows, their buttons and the requests they send.</summary>
public class ZhaoMuPopupTests : ShellTestBase
{
    ZhaoMuYuanGong Open()
    {
        StartMap();
        Hud.ShowZhaoMuWorker();
        // The popup is looked up only after thirty steps of the host, so the checks see it once
        // the loop has run.
        Host.Step(30);
        var popup = PopUpManager.GetInstance()!.GetUIPopup(UIConst.Popup_ZhaoMu)!;
        Assert.False(popup.isHidden);
        return popup.GetComponent<ZhaoMuYuanGong>()!;
    }

    /// <summary>
    /// First throws when no row has the id, so a missing row fails here and not as a null further
    /// on. Hidden rows are found too.
    /// </summary>
    static ZhaoMuItem Row(ZhaoMuYuanGong z, RoleID id) => z.Items.First(r => r.Config.id == (int)id);
    static string Word(UIButton b) => b.transform.Find("Content/WordText")!.sceneObject.GetComponent<UIText>()!.text;

    [Fact]
    public void Rows_show_the_hired_kinds_of_the_map_with_their_posts_and_prices()
    {
        var z = Open();
        // Items also holds rows that are switched off, hence the filter on activeSelf. The
        // comparison below includes the order of the rows.
        var shown = z.Items.Where(r => r.sceneObject.activeSelf).Select(r => (RoleID)r.Config.id).ToList();
        Assert.Equal([RoleID.KuaiDiYuan, RoleID.ShouYinYuan, RoleID.LaoShi, RoleID.YiSheng, RoleID.ChuShi], shown);  // no library on map 1

        var cook = Row(z, RoleID.ChuShi);
        Assert.Equal("0/1", cook.sumCountText!.text);
        Assert.Equal("150", cook.guYongPrice!.text);
        Assert.Equal("-2", cook.oneCostText!.text);
        Assert.True(cook.GuYongBtn!.interactable);
        Assert.False(cook.JieGuBtn!.interactable);
        // The expected caption comes from the same text table, so no wording is fixed in the test.
        Assert.Equal(TextManager.instance.GetString("text_13"), Word(cook.GuYongBtn));

        // the shop is not built: no hire, the room to build named instead, no dismissal
        var cashier = Row(z, RoleID.ShouYinYuan);
        Assert.False(cashier.GuYongBtn!.interactable);
        Assert.False(cashier.guYongPriceHolder!.activeSelf);
        Assert.False(cashier.JieGuBtn!.sceneObject.activeSelf);
        Assert.Contains(TextManager.instance.GetString(GameConfigManager.instance.GetRoomConfig(RoomID.ShopRoom)!.name), Word(cashier.GuYongBtn));
        Assert.Equal("0 / 2", z.SumWorkersText!.text);   // a cook's and a teacher's post
    }

    [Fact]
    public void Hiring_fills_the_post_and_money_changes_switch_the_hire_button()
    {
        var z = Open();
        var data = GameDataManager.instance;
        var cook = Row(z, RoleID.ChuShi);
        var teacher = Row(z, RoleID.LaoShi);
        // Taken before the click, so the check is on the difference of 150 and not on the sum a
        // new game starts with.
        double before = data.GetMoney();
        cook.GuYongBtn!.onClick.Invoke();
        Assert.Equal(before - 150, data.GetMoney());
        Assert.Equal("1/1", cook.sumCountText!.text);
        Assert.False(cook.GuYongBtn.interactable);    // every post taken, whatever the money
        Assert.True(cook.JieGuBtn!.interactable);
        Assert.Equal("-2", cook.sumCostText!.text);
        Assert.Equal("1 / 2", z.SumWorkersText!.text);

        // The teacher's post is still free, so money decides: the button is off at 100 and on at
        // 5000. The event is raised by hand after each change, before the button is read.
        data.SetMoney(100);
        EventManager.OnMoneyChanged.BroadCastEvent();
        Assert.False(teacher.GuYongBtn!.interactable);
        data.SetMoney(5000);
        EventManager.OnMoneyChanged.BroadCastEvent();
        Assert.True(teacher.GuYongBtn.interactable);

        cook.JieGuBtn.onClick.Invoke();
        Assert.Equal("0/1", cook.sumCountText.text);
        Assert.Equal("0", cook.sumCostText.text);
        Assert.DoesNotContain((int)RoleID.ChuShi, data.GetBuildingData((int)BuildingID.Canteen, 0).workers);
    }

    [Fact]
    public void The_missing_staff_mark_of_a_room_opens_the_popup()
    {
        StartMap();
        var tip = SceneObject.FindObjectsOfType<TapArea>(true).First(a => a.sceneObject.name == "Tips_01");
        // The handler is invoked directly with a null argument, so it must not depend on the tap's
        // data.
        tip.onTap.Invoke(null!);
        Host.Step(30);
        Assert.False(PopUpManager.GetInstance()!.GetUIPopup(UIConst.Popup_ZhaoMu)!.isHidden);
    }
}
