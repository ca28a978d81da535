using Campus.Engine;
using Campus.Engine.UI;

namespace Campus.Game.Tests;

/// <summary>The seven-day login on map 1: the cells, one claim per opening, and at most one opening per day.</summary>
public sealed class SevenDayLoginTests : ShellTestBase
{
    static readonly DateTime Day1 = new(2026, 12, 26, 9, 0, 0);

    SevenDayLogin Open(int claims)
    {
        TimeUtil.ServerTime = Day1;
        StartMap();
        var save = GameDataManager.instance.GetData();
        save.loginDays = claims;
        save.lastLoginDate = DateText.Write(Day1);
        EventManager.OnPopUI.BroadCastEvent(UIConst.Popup_SevenLogin);
        Host.Step(30);
        Assert.True(IsOpen);
        return Popup.GetComponent<SevenDayLogin>()!;
    }

    static UIPopup Popup => PopUpManager.GetInstance()!.GetUIPopup(UIConst.Popup_SevenLogin)!;
    static bool IsOpen => !Popup.isHidden;
    static Transform Cell(SevenDayLogin s, int i) => s.mParent!.GetChild(i);
    static bool On(Transform cell, string path) => cell.Find(path)!.sceneObject.activeSelf;

    [Theory]
    [InlineData(0, 0, 0)]     // the first claim: day 1 framed as today, nothing ticked
    [InlineData(3, 3, 3)]     // days 1-3 ticked, day 4 today
    [InlineData(9, 6, 6)]     // from the seventh claim on the last row, every other day ticked
    public void TheCellsShowClaimedDaysTodayAndTheFuture(int claims, int today, int ticks)
    {
        var s = Open(claims);
        Assert.Same(GameConfigManager.instance.SevenDayLoginConfigs[today], s.TodayConfig);
        for (int i = 0; i < 7; i++)
        {
            var cell = Cell(s, i);
            Assert.Equal(i == today, On(cell, "Image_Outline"));
            Assert.Equal(i < ticks, On(cell, "G_Tick"));
            var bg = cell.sceneObject.GetComponent<UIImage>()!.color;
            Assert.Equal(i < ticks ? s._bgColor[2] : i == today ? s._bgColor[1] : s._bgColor[0], bg);
        }
        Assert.Equal("Day 7", Cell(s, 6).Find("Text_Day")!.sceneObject.GetComponent<UIText>()!.text);
        Assert.Equal("500", Cell(s, 0).Find("Image_Bg/Text_Count")!.sceneObject.GetComponent<UIText>()!.text);
    }

    [Fact]
    public void AFreeClaimPaysOnceWhenItLandsCountsSavesAndCloses()
    {
        var s = Open(0);
        Time.timeScale = 0f;   // no hourly income meanwhile
        try
        {
            double money = GameDataManager.instance.GetMoney();
            s.mGetButton!.Click();
            s.mGetButton.Click();
            s.mAdGetButton!.Click();   // locked with the claim: no second payment by ad
            s.WatchSuccess();          // nor by a late ad grant
            Assert.False(s.mGetButton.interactable);
            Assert.Equal(money, GameDataManager.instance.GetMoney());
            Assert.Equal(1, GameDataManager.instance.GetData().loginDays);
            Assert.Contains("\"loginDays\":1", Store.Read("SaveData")!.Replace(" ", ""));
            Host.RunFor(2.5);
            Assert.Equal(money + 500, GameDataManager.instance.GetMoney());
            Assert.False(IsOpen);
        }
        finally { Time.timeScale = 1f; }
    }

    [Fact]
    public void AnAdClaimPaysTwiceTheRowOnce()
    {
        var s = Open(1);   // day 2: diamonds
        float diamonds = GameDataManager.instance.GetDiamond();
        int count = GameConfigManager.instance.SevenDayLoginConfigs[1].count;
        s.WatchSuccess();
        s.WatchSuccess();
        s.mGetButton!.Click();
        Host.RunFor(2.5);
        Assert.Equal(diamonds + 2 * count, GameDataManager.instance.GetDiamond());
        Assert.Equal(2, GameDataManager.instance.GetData().loginDays);
    }

    [Fact]
    public void ItOpensOnceADayAlsoWhenTheClockIsSetBack()
    {
        TimeUtil.ServerTime = Day1;
        GuideManager.IsStart = true;   // the tutorial has started and no guide runs
        for (int k = 0; k < Global.LoadFlags.Length; k++) Global.LoadFlags[k] = static () => true;
        StartMap();
        var save = GameDataManager.instance.GetData();
        Host.RunFor(4);   // the first start opens it once the map is up
        Assert.True(IsOpen);
        Assert.Equal(DateText.Write(Day1), save.lastLoginDate);
        Popup.GetComponent<SevenDayLogin>()!.mGetButton!.Click();
        Host.RunFor(3);
        Assert.False(IsOpen);
        Assert.Equal(1, save.loginDays);

        // The offline profit closes later the same day, then on a clock set back a day: no second claim.
        foreach (var day in new[] { Day1.AddHours(5), Day1.AddDays(-1), Day1.AddDays(-30) })
        {
            TimeUtil.ServerTime = day;
            Assert.False(SevenDayLogin.OpenOnNewDay());
        }
        Assert.Equal(DateText.Write(Day1), save.lastLoginDate);

        // The next day it opens once, and the day is saved at once.
        TimeUtil.ServerTime = Day1.AddDays(1);
        Assert.True(SevenDayLogin.OpenOnNewDay());
        Assert.False(SevenDayLogin.OpenOnNewDay());
        Host.Step(30);
        Assert.True(IsOpen);
        Assert.Contains("\"lastLoginDate\":\"2026-12-27\"", Store.Read("SaveData")!.Replace(" ", ""));
        Assert.Equal(1, save.loginDays);
    }

    [Fact]
    public void ClosingTheOfflineProfitOnANewDayOpensIt()
    {
        TimeUtil.ServerTime = Day1;
        StartMap();
        GameDataManager.instance.GetData().lastLoginDate = DateText.Write(Day1.AddDays(-1));
        EventManager.OnPopUI.BroadCastEvent(UIConst.Popup_OfflineProfit);
        Host.Step(30);
        PopUpManager.GetInstance()!.GetUIPopup(UIConst.Popup_OfflineProfit)!.Hide(false);
        Host.Step(60);
        Assert.True(IsOpen);
    }
}
