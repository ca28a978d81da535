/*
 * Checks three popups over the loaded campus: the timetable, the skip of the night and the map
 * list. The constructor loads map 1 and registers the popups' layouts, then Open creates one by
 * name, shows it and returns its component. Tests set the clock, the balance or the star level and
 * read the texts and buttons that result. The map tests can also replace the new-game template
 * through a wrapped config reader, which Dispose puts back.
 */
using Campus.Engine;
using Campus.Engine.UI;
using Core.Data;

namespace Campus.Game.Tests;

public class WorldPopupTests : CampusTestBase
{
    readonly UIViewManager _vm;

    public WorldPopupTests()
    {
        LoadMap1();
        _vm = UIViewManager.Current;
        _vm.RegisterPopup(Schedule.PopupName, ScheduleLayout.Create);
        _vm.RegisterPopup(NightToDay.PopupName, NightToDayLayout.Create);
        _vm.RegisterPopup(Map.PopupName, MapLayout.Create);
    }

    /// <summary>
    /// The popup must be registered under the name first, and T must be a component on it; both
    /// results are used without a null check.
    /// </summary>
    T Open<T>(string name) where T : Component
    {
        var p = _vm.CreatePopup(name)!;
        p.Show(true);
        return p.GetComponent<T>()!;
    }

    static string? TextAt(Transform root, string path) => root.Find(path)?.sceneObject.GetComponent<UIText>()?.text;

    // ---- timetable ----

    [Fact]
    public void Timetable_rows_follow_the_time_of_day()
    {
        var s = Open<Schedule>(Schedule.PopupName);
        var spans = s.Domains.Select(d => (d.timeline.startTime, d.timeline.endTime)).ToList();
        // Rows are ordered by start time and, where two start together, by end time.
        Assert.Equal(spans.OrderBy(x => x.startTime).ThenBy(x => x.endTime), spans);
        Assert.Equal(s.Domains.Count, s.Items.Count);
        int i = s.Domains.ToList().FindIndex(d => d.timeline.startTime == 8 && d.timeline.endTime == 12);
        if (i >= 0) Assert.Equal("08:00 - 12:00", TextAt(s.Items[i].transform, "time_bg/Text"));
        // A span past midnight is written as it stands, with an end smaller than its start.
        Assert.Equal("22:00 - 06:00", Schedule.SpanText(new TimeManager.Timeline(22, 6)));
        Assert.Equal(TextManager.instance.GetString(s.Domains[0].name), TextAt(s.Items[0].transform, "Name"));
    }

    [Fact]
    public void Timetable_shown_again_while_hiding_keeps_one_refresh()
    {
        var s = Open<Schedule>(Schedule.PopupName);
        var popup = s.GetComponent<UIPopup>()!;
        Host.RunFor(1);   // the campus's own timers (the ad offers' first delays) have started
        // The number of running routines while the popup is shown once is the reference. If
        // showing it again during the hide started a second refresh beside the first, the count
        // would be higher.
        int once = Host.ActiveRoutineCount;
        popup.Hide(false);
        Host.Step();
        Assert.False(popup.isHidden);   // still on its way out
        popup.Show(true);
        Host.Step(2);
        Assert.Equal(once, Host.ActiveRoutineCount);
    }

    /// <summary>
    /// Sleep runs from 22:00 to 06:00, which is 480 minutes. At 23:15 the bar stands at 75; at
    /// 02:15 it stands at 120 minutes to midnight plus 135 after it, 255 in all.
    /// </summary>
    [Theory]
    [InlineData(23, 15, 480, 75)]
    [InlineData(2, 15, 480, 255)]
    public void The_sleep_bar_wraps_past_midnight(int h, int m, float max, float value)
    {
        var s = Open<Schedule>(Schedule.PopupName);
        TimeManager.GetInstance().SetHourAndMinute(h, m);
        s.UpdateHeader();
        Assert.Equal((max, value), (s.TimeProgressor.maxValue, s.TimeProgressor.value));
        Assert.Equal($"{h:00}:{m:00}", s.TimeText.text);
        var sleep = s.Domains.First(d => d.id == TimeManager.ScheduleType.ShuiJiao);
        Assert.Equal(TextManager.instance.GetString(sleep.name), s.TitleText.text);
    }

    [Fact]
    public void Between_the_listed_activities_the_header_keeps_the_last_one()
    {
        var s = Open<Schedule>(Schedule.PopupName);
        // 23:00 lies in the sleep span, so the header has a known activity to hold on to.
        TimeManager.GetInstance().SetHourAndMinute(23, 0);
        s.UpdateHeader();
        string title = s.TitleText.text;
        var listed = new[] { TimeManager.ScheduleType.XiShu, TimeManager.ScheduleType.ShuiJiao, TimeManager.ScheduleType.ChiFan,
            TimeManager.ScheduleType.ShangKe, TimeManager.ScheduleType.ZiYouHuoDong };
        // Finds the first whole hour that none of the five listed kinds covers; -1 means that the
        // day has no such hour.
        int free = Enumerable.Range(0, 24).FirstOrDefault(hh => !s.Domains.Any(d => listed.Contains(d.id) && d.timeline.Contains(hh)), -1);
        if (free < 0) return;   // this timetable has no gap
        TimeManager.GetInstance().SetHourAndMinute(free, 10);
        s.UpdateHeader();
        Assert.Equal(title, s.TitleText.text);
        // The clock text stays behind too: in a gap the header is not updated at all, rather than
        // losing only its title.
        Assert.NotEqual($"{free:00}:10", s.TimeText.text);
    }

    // ---- skip the night ----

    [Fact]
    public void Skipping_the_night_sets_05_30_and_pays_the_income_shown()
    {
        var n = Open<NightToDay>(NightToDay.PopupName);
        var seen = new List<bool>();
        var sub = EventManager.OnNightToDay.Subscribe(seen.Add);
        // An ad has to be loaded before the click, since the skip happens only after it has been
        // watched.
        AdReady();
        TimeManager.GetInstance().SetHourAndMinute(1, 30);
        double money = GameDataManager.instance.GetMoney();
        float income = n._income;
        Assert.Equal("+" + income.ToString("G7", System.Globalization.CultureInfo.InvariantCulture), n.money.text);
        n.adBtn.Click();
        Assert.Equal(1, TimeManager.GetInstance().GetCurrentHour());   // the ad is still playing
        WatchPlayingAd();
        Assert.Equal((5, 30), (TimeManager.GetInstance().GetCurrentHour(), TimeManager.GetInstance().GetCurrentMinute()));
        Assert.Equal(money, GameDataManager.instance.GetMoney());   // the coins are still flying to the counter
        // The income is credited when the coins land, a little over a second after the ad.
        Host.RunFor(1.1);
        Assert.Equal(money + income, GameDataManager.instance.GetMoney());
        // The event is raised exactly once, with false.
        Assert.Equal(new[] { false }, seen);
        // The popup may still be in its closing animation here, so both states count as closed.
        Assert.True(n.GetComponent<UIPopup>()!.state is UIPanelState.Hiding or UIPanelState.Hidden);
        sub.Release();
    }

    // ---- maps ----

    Transform Row(Map m, int mapId) => m.Items[mapId - 1].transform;

    /// <summary>Map 2 as it will be once it is authored: a scene, and map 1's campus in the template.</summary>
    void AuthorMap2()
    {
        // The array counts from 0, so index 1 is map 2. The clone is needed because a JsonNode can
        // have only one parent, and assigning map 1's own node would throw.
        WithTemplate(maps => maps[1]!["buildings"] = maps[0]!["buildings"]!.DeepClone());
        Host.Scenes.Register(2, "map2", _ => { });
    }

    /// <summary>A new game from the shipped template with its maps changed.</summary>
    void WithTemplate(Action<System.Text.Json.Nodes.JsonArray> change)
    {
        var read = ConfigText.Reader;
        // Only the new-game template is changed; other paths, and a missing template, pass through
        // as read.
        ConfigText.Reader = path =>
        {
            string? text = read(path);
            if (path != "Config/initSaveConfig" || text == null) return text;
            var root = System.Text.Json.Nodes.JsonNode.Parse(text)!;
            change(root["maps"]!.AsArray());
            return root.ToJsonString();
        };
        _restoreReader = read;
        // The stored save is removed before the reload, so that the game data is built anew from
        // the changed template.
        Store.Delete(GameDataManager.SAVE_KEY);
        GameDataManager.instance.Reload();
    }

    /// <summary>
    /// Holds the reader to put back, or null when the test did not replace it.
    /// </summary>
    Func<string, string?>? _restoreReader;

    public override void Dispose()
    {
        // The reader is static, so a wrapper left in place would change the template for later
        // tests too.
        if (_restoreReader != null) ConfigText.Reader = _restoreReader;
        base.Dispose();
    }

    [Fact]
    public void A_map_without_a_scene_or_without_levels_is_not_offered()
    {
        WithTemplate(maps => { maps[1]!["buildings"] = new System.Text.Json.Nodes.JsonArray(); maps[2]!["buildings"] = new System.Text.Json.Nodes.JsonArray(); });
        var gdm = GameDataManager.instance;
        // Stars and coins are plentiful, so only the missing levels or scene can hold the maps
        // back.
        gdm.ChangeTotalLv(100000);
        gdm.SetMoney(1e6f);
        Assert.False(gdm.HasLevels(2));                    // an empty campus would rate 5 stars
        var m = Open<Map>(Map.PopupName);
        foreach (int id in new[] { 2, 3 })
        {
            var row = Row(m, id);
            Assert.True(row.Find("bg/soon")!.sceneObject.activeSelf, "map " + id);
            Assert.False(row.Find("bg/container_Btn")!.sceneObject.activeSelf, "map " + id);
        }
        Host.Scenes.Register(2, "map2", _ => { });        // a scene alone is not enough either
        // The popup is already open, so OnShow is called again to rebuild its rows after the scene
        // was added.
        m.OnShow();
        Assert.True(Row(m, 2).Find("bg/soon")!.sceneObject.activeSelf);
        Assert.Equal(0, gdm.GetMapData(2).isUnLocked);
    }

    [Fact]
    public void Maps_show_here_locked_and_not_yet_available()
    {
        // Map 2 needs both a scene and levels to show its price; without them its row would only
        // say that it is to come.
        AuthorMap2();
        var m = Open<Map>(Map.PopupName);
        Assert.Equal(4, m.Items.Count);
        var here = Row(m, 1);
        Assert.True(here.Find("bg/locationText")!.sceneObject.activeSelf);
        Assert.False(here.Find("bg/container_Btn")!.sceneObject.activeSelf);
        Assert.Equal(TextManager.instance.GetString("text_129"), TextAt(here, "bg/locationText/Text"));

        var two = Row(m, 2);
        Assert.Equal("3", TextAt(two, "bg/limit_group/needStarNum"));
        Assert.Equal("30000", TextAt(two, "bg/limit_group/needMoneyNum"));
        Assert.False(two.Find("bg/container_Btn/TransferBtn")!.sceneObject.activeSelf);
        var unlock = two.Find("bg/container_Btn/UnLockBtn")!.sceneObject.GetComponent<UIButton>()!;
        Assert.True(unlock.sceneObject.activeSelf);
        // The unlock button is visible but dead, because a new game has neither the 3 stars nor
        // the 30000 coins.
        Assert.False(unlock.interactable);

        var four = Row(m, 4);
        Assert.False(four.Find("bg/limit_group")!.sceneObject.activeSelf);
        Assert.False(four.Find("bg/container_Btn")!.sceneObject.activeSelf);
    }

    [Theory]
    [InlineData(true, 29999f, false)]    // enough stars, short of coins: still locked
    [InlineData(false, 1e6f, false)]     // coins but no stars
    [InlineData(true, 30000f, true)]
    public void A_map_unlocks_with_stars_and_coins_without_spending_them(bool stars, float money, bool can)
    {
        AuthorMap2();
        var gdm = GameDataManager.instance;
        if (stars) gdm.ChangeTotalLv(100000);
        // Stars and coins are set before the popup opens, since its rows take their state when
        // shown. Exactly 30000 coins are enough, 29999 are not.
        gdm.SetMoney(money);
        var goes = new List<MapID>();
        var sub = EventManager.OnShowChangeScene.Subscribe(goes.Add);
        var m = Open<Map>(Map.PopupName);
        var transfer = Row(m, 2).Find("bg/container_Btn/TransferBtn")!.sceneObject.GetComponent<UIButton>()!;
        Assert.Equal(can, transfer.sceneObject.activeSelf);
        if (can)
        {
            transfer.Click();
            Assert.Equal(new[] { MapID.ChuShi }, goes);
            Assert.Equal(1, gdm.GetMapData(2).isUnLocked);
            // The coins are a condition and not a price: the balance is the same after the
            // transfer.
            Assert.Equal(money, gdm.GetMoney());
        }
        else Assert.Equal(0, gdm.GetMapData(2).isUnLocked);
        sub.Release();
    }
}
