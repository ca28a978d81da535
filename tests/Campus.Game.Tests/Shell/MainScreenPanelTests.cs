/*
 * Drives the main screen through events and the game clock and checks what it shows: the time, the
 * left-hand panels with their countdowns, the stack of earn bars and the night-to-day offer. Ready
 * starts the map and returns the HUD. A test then broadcasts an event or sets the time, lets Host
 * run frames where countdowns and slides have to advance, and reads texts, positions and active
 * flags from the scene objects.
 */
using Campus.Engine;
using Campus.Engine.UI;
using Name = UIMainUICtrl.LeftUIName;

namespace Campus.Game.Tests;

public sealed class MainScreenPanelTests : ShellTestBase
{
    UIMainUICtrl Ready()
    {
        StartMap();
        return Hud;
    }

    [Fact]
    public void TheClockShowsPaddedTimeAndTheIconsOfWhatIsOpenThisHour()
    {
        var hud = Ready();
        var tm = TimeManager.GetInstance();
        // Runs a frame at 3:00 first, so that 7:05 is reached through a change of hour.
        tm.SetHourAndMinute(3, 0);
        Host.Step();
        tm.SetHourAndMinute(7, 5);
        Host.Step();
        Assert.Equal("07:05", hud.TimeText!.text);
        // The schedule is the reference: icons are found by the name of their schedule type and
        // must be active just when that type is open. The long message lists the state of every
        // icon when one differs.
        foreach (var k in new[] { TimeManager.ScheduleType.ShuiJiao, TimeManager.ScheduleType.ChiFan, TimeManager.ScheduleType.ShangKe })
            Assert.True(tm.IsBusinessSchedule(k) == hud.WorkIcon!.transform.Find(k.ToString())!.sceneObject.activeSelf, k + " " + tm.GetCurrentHour() + " " + string.Join(",", Enumerable.Range(0, hud.WorkIcon.transform.childCount).Select(i => hud.WorkIcon.transform.GetChild(i).sceneObject.name + hud.WorkIcon.transform.GetChild(i).sceneObject.activeSelf)));
        tm.SetHourAndMinute(23, 0);
        Host.Step();
        Assert.Equal("23:00", hud.TimeText.text);
        Assert.Equal(tm.IsBusinessSchedule(TimeManager.ScheduleType.ShuiJiao), hud.WorkIcon!.transform.Find("ShuiJiao")!.sceneObject.activeSelf);
        Assert.Equal(tm.IsBusinessSchedule(TimeManager.ScheduleType.ShangKe), hud.WorkIcon!.transform.Find("ShangKe")!.sceneObject.activeSelf);
    }

    UIText Countdown(UIMainUICtrl hud, Name n) => hud.LeftGOs[(int)n].transform.GetChild(0).Find("TimeText")!.sceneObject.GetComponent<UIText>()!;

    [Fact]
    public void APanelShownAgainKeepsItsCountdownAndHidesAtZero()
    {
        var hud = Ready();
        // 600 s reads 10:00. After 3.05 s the second show's 1200 is ignored and 597 s are left,
        // 09:57. The panel also rests at x 0 right after that broadcast, so it does not slide in
        // again.
        EventManager.OnLeftUIShow.BroadCastEvent(Name.MoneyBuff, 600);
        Assert.Equal("10:00", Countdown(hud, Name.MoneyBuff).text);
        Host.RunFor(3.05);
        EventManager.OnLeftUIShow.BroadCastEvent(Name.MoneyBuff, 1200);
        Assert.Equal("09:57", Countdown(hud, Name.MoneyBuff).text);
        var slide = hud.LeftGOs[(int)Name.MoneyBuff].transform.GetChild(0).sceneObject.GetComponent<UIRect>()!;
        Assert.Equal(0f, slide.anchoredPosition.X, 2);

        // A countdown of 0 still shows the panel, which is then gone within 0.6 s.
        EventManager.OnLeftUIShow.BroadCastEvent(Name.SpeedBuff, 0);
        Assert.True(hud.LeftGOs[(int)Name.SpeedBuff].activeSelf);
        Host.RunFor(0.6);
        Assert.False(hud.LeftGOs[(int)Name.SpeedBuff].activeSelf);
    }

    [Fact]
    public void TheTrialOfferReportsItsTimeOutAfterTheRunningGuide()
    {
        var hud = Ready();
        int timedOut = 0;
        ExperienceDataMgr.instance.State = ExperienceState.Wait;
        // Released in the finally block, so that the handler stops counting popups even when an
        // assertion fails.
        var sub = EventManager.OnPopUI.Subscribe(name => { if (name == UIConst.Popup_TiYanChaoshi) timedOut++; });
        try
        {
            GuideManager.GetInstance().IsRunning = true;
            EventManager.OnLeftUIShow.BroadCastEvent(Name.TiYanScene, 1);
            // The countdown of 1 s is long over after 3 s, but the running guide holds back both
            // the popup and the hiding of the panel.
            Host.RunFor(3);
            Assert.Equal(0, timedOut);
            Assert.True(hud.LeftGOs[(int)Name.TiYanScene].activeSelf);
            GuideManager.GetInstance().IsRunning = false;
            Host.RunFor(1.6);
            Assert.Equal(1, timedOut);
            Assert.False(hud.LeftGOs[(int)Name.TiYanScene].activeSelf);
        }
        finally { sub.Release(); }
    }

    [Fact]
    public void EarnBarsStackInArrivalOrderAndCloseUpAsTheOldestLeaves()
    {
        var hud = Ready();
        // Bars already on screen would shift the indexes used below, so the test first waits up to
        // 600 frames for an empty list.
        Assert.True(Host.RunUntil(() => hud.earnList.Count == 0, 60 * 10));
        for (int i = 0; i < 5; i++) EventManager.OnShowEarnUI.BroadCastEvent(i + 1, "text_1");
        Assert.Equal(5, hud.earnList.Count);
        // Taken before any bar leaves: list indexes shift later, while rects[i] stays the bar that
        // arrived at position i.
        var rects = hud.earnList.Select(b => b.bar.GetComponent<UIRect>()!).ToArray();
        Host.RunFor(0.5);
        // Bars move in one after another, so at 0.5 s the first has moved and the fifth is still
        // waiting.
        Assert.True(hud.earnList[0].isMoved);
        Assert.False(hud.earnList[4].isMoved);
        Host.RunFor(0.6);
        // Slots lie 45 apart going down: 0, -45, -90, -135 and -180.
        for (int i = 0; i < 5; i++) Assert.True(MathF.Abs(-45f * i - rects[i].anchoredPosition.Y) < 0.1f, i + ": " + rects[i].anchoredPosition.Y);
        // The first leaves 2 s after it arrived: the others move up one slot.
        Assert.True(Host.RunUntil(() => hud.earnList.Count == 4, 60 * 3));
        Assert.Same(rects[1].sceneObject, hud.earnList[0].bar);
        Host.RunFor(0.08);
        // Checks only that the move has begun for both: the second bar has left -45 and the fifth
        // -180 by more than 1.
        Assert.True(rects[1].anchoredPosition.Y > -44f && rects[4].anchoredPosition.Y > -179f);
        Assert.True(Host.RunUntil(() => hud.earnList.Count == 0, 60 * 10));
        // Bars are reused.
        EventManager.OnShowEarnUI.BroadCastEvent(-12.34f, "text_2");
        EventManager.OnShowEarnUI.BroadCastEvent(0f, "text_2");
        var cost = hud.earnList[0].bar;
        Assert.Contains(cost, rects.Select(r => r.sceneObject));
        // One decimal is kept, so -12.34 reads -12.3, while 0 is written without any.
        Assert.Equal("-12.3", cost.transform.Find("earnnum")!.sceneObject.GetComponent<UIText>()!.text);
        Assert.Equal("Wages", cost.transform.Find("des")!.sceneObject.GetComponent<UIText>()!.text);
        Assert.Equal(UIMainUICtrl.EarnBg_Cost, cost.GetComponent<UIImage>()!.color);
        var zero = hud.earnList[1].bar;
        Assert.Equal("0", zero.transform.Find("earnnum")!.sceneObject.GetComponent<UIText>()!.text);
        // An amount of zero takes the cost colour, so the income colour needs more than 0.
        Assert.Equal(UIMainUICtrl.EarnBg_Cost, zero.GetComponent<UIImage>()!.color);
    }

    [Fact]
    public void TheNightToDayOfferIsReportedOncePerShowing()
    {
        var hud = Ready();
        // Cleared so that only this showing is counted: two broadcasts of true must leave a single
        // entry.
        Logged.Clear();
        EventManager.OnNightToDay.BroadCastEvent(true);
        EventManager.OnNightToDay.BroadCastEvent(true);
        Assert.True(hud.NightToDayImg!.activeSelf);
        Assert.Single(Logged, e => e.text.Contains("star_game_button_show"));
        EventManager.OnNightToDay.BroadCastEvent(false);
        Assert.False(hud.NightToDayImg.activeSelf);
    }
}
