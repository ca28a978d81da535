/*
 * Checks the main HUD and the top bar by changing game data or broadcasting an event, stepping the
 * host and reading widgets found by path. Frame counts stand for time, with sixty steps to a
 * second, so the easing tests depend on that rate. Taps, clicks and keys go through the input
 * helpers at real screen positions, so a covered button fails its test. A few tests set private
 * fields by reflection; renaming those fields breaks them at run time, not at compile time.
 */
using System.Globalization;
using Campus.Engine;
using Campus.Engine.UI;

namespace Campus.Game.Tests;

public sealed class HudTests : ShellTestBase
{
    /// <summary>
    /// Parses with the invariant culture, so a decimal point or exponent reads the same whatever
    /// the machine's language.
    /// </summary>
    static float Read(UIText t) => float.Parse(t.text, CultureInfo.InvariantCulture);

    [Fact]
    public void Money_counter_eases_through_whole_numbers_and_arrives_within_a_second()
    {
        StartMap();
        var top = TopBar;
        // Setting the money and then resetting the UI puts 1000 on the counter at once, which
        // gives the ease a known start.
        GameDataManager.instance.SetMoney(1000);
        EventManager.OnResetUI.BroadCastEvent();
        Assert.Equal("1000", top.MoneyText!.text);

        GameDataManager.instance.AddMoney(600, true);
        var seen = new List<float>();
        // One second plus two spare frames. A value is stored only when it differs from the last
        // one, so the count below measures distinct steps, not frames.
        for (int f = 0; f < 62; f++)
        {
            Host.Step();
            float v = Read(top.MoneyText);
            Assert.Equal(MathF.Round(v), v);
            if (seen.Count == 0 || seen[^1] != v) seen.Add(v);
        }
        Assert.Equal(1600f, seen[^1]);
        Assert.True(seen.Count > 5, "it jumped instead of easing");
        // Equality with the sorted list means the counter never ran backwards, and with 1600 as
        // the last value it never overshot either.
        Assert.Equal(seen.OrderBy(v => v), seen);
        Assert.Equal(1600f, top.ShownMoney);
    }

    [Fact]
    public void A_second_change_during_an_ease_does_not_restart_its_second()
    {
        StartMap();
        var top = TopBar;
        GameDataManager.instance.SetMoney(1000);
        EventManager.OnResetUI.BroadCastEvent();
        GameDataManager.instance.AddMoney(600, true);
        Host.Step(15);                                    // a quarter second into the ease
        Assert.NotEqual("1600", top.MoneyText!.text);
        // Moves the target from 1600 to 2000 in mid-ease. If the counter stood at 1200, the gap
        // would be 800 and the next frame would have to add more than 160; a linear blend begun
        // anew would add only about 13.
        GameDataManager.instance.AddMoney(400, true);
        float before = top.ShownMoney;
        Host.Step();
        // The blend goes on with the share the ease has reached (about a quarter), not from 0 again.
        Assert.True(top.ShownMoney - before > 0.2f * (2000 - before), $"{before} -> {top.ShownMoney}");
        Host.Step(45);                                    // 1 s after the ease began
        Assert.Equal("2000", top.MoneyText.text);
    }

    [Fact]
    public void Eight_digit_money_eases_into_the_seven_digit_exponent_form()
    {
        StartMap();
        var top = TopBar;
        GameDataManager.instance.SetMoney(1000);
        EventManager.OnResetUI.BroadCastEvent();
        // 1000 + 12,344,678 = 12,345,678, which a float still holds exactly. Seven significant
        // digits round it to 1.234568E+07, so the exponent comes from formatting and not from lost
        // money.
        GameDataManager.instance.AddMoney(12_344_678, true);
        Host.Step(90);
        Assert.Equal("1.234568E+07", top.MoneyText!.text);
    }

    [Fact]
    public void Income_with_a_half_reads_one_decimal_at_start_then_eases_to_the_even_whole_number()
    {
        StartMap();
        var top = TopBar;
        // 12.5 per hour: what the map earns plus the gap to 12.5, as wages cannot be negative.
        float baseEarn = TimeManager.GetInstance().GetSumEarn(out _, out _, out _) - GameDataManager.instance.GetSumCost();
        var field = typeof(UITopUICtrl).GetField("_curEarn", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        EventManager.OnResetUI.BroadCastEvent();
        Assert.Equal(Math.Round(baseEarn, 1).ToString(CultureInfo.InvariantCulture), top.EarnText!.text);

        // Sets the target and the shown value directly, so the ease runs from 0 to 12.5 without
        // altering the map's economy.
        field.SetValue(top, 12.5f);
        var shownField = typeof(UITopUICtrl).GetField("_showEarn", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        shownField.SetValue(top, 0f);
        Host.Step(120);
        // 12.5 lies midway and goes to the even neighbour, 12. Rounding midpoints away from zero
        // would give 13 and fail here.
        Assert.Equal("12", top.EarnText.text);
    }

    [Fact]
    public void Build_red_point_needs_an_unbuilt_building_and_money_for_the_cheapest()
    {
        StartMap();
        var dot = Widget(Hud, "RightTop/Btns/Btn_Achieve/redPoint");
        var data = GameDataManager.instance;
        var seen = new Dictionary<int, int>();
        float lowest = float.MaxValue;
        foreach (var b in data.GetMapData().buildings)
        {
            // The price depends on how many entries of the same id come earlier in the list. Built
            // entries are counted too, so an unbuilt second dormitory is priced at index 1, not 0.
            int idx = seen.TryGetValue(b.id, out var n) ? n : 0;
            seen[b.id] = idx + 1;
            if (b.isBuilt != 1) lowest = MathF.Min(lowest, Config.GetBuidlingCost(b.id, idx));
        }
        // The lowest price is still at its start value if everything is built, and the money
        // checks below would then mean nothing.
        Assert.NotEqual(float.MaxValue, lowest);

        // The limit is inclusive: exactly the lowest price lights the dot and one less puts it
        // out. The broadcast makes the HUD look at the new balance.
        data.SetMoney(lowest);
        EventManager.OnMoneyChanged.BroadCastEvent();
        Assert.True(dot.sceneObject.activeSelf);
        data.SetMoney(lowest - 1);
        EventManager.OnMoneyChanged.BroadCastEvent();
        Assert.False(dot.sceneObject.activeSelf);

        // With nothing left to build, even a huge balance must not light the dot.
        foreach (var b in data.GetMapData().buildings) b.isBuilt = 1;
        data.SetMoney(1e9f);
        EventManager.OnMoneyChanged.BroadCastEvent();
        Assert.False(dot.sceneObject.activeSelf);
    }

    static readonly string[] RightButtons =
        [MainScreen.Paths.BuildButton, MainScreen.Paths.TaskButton, MainScreen.Paths.MapButton, MainScreen.Paths.ScheduleButton, MainScreen.Paths.StarButton];

    /// <summary>
    /// The buttons are tested through the hierarchy because hiding their parent group leaves their
    /// own flags set. The ad group is switched itself, so its own flag is enough.
    /// </summary>
    bool RightGroupsShown() => RightButtons.All(p => Widget(Hud, p).sceneObject.activeInHierarchy)
                               && Widget(Hud, MainScreen.Paths.AdButtons).sceneObject.activeSelf;

    [Fact]
    public void A_tap_on_a_built_room_opens_the_drawer_hiding_the_right_groups_until_it_closes()
    {
        var gm = StartMap();
        // Closes whatever popups the start of the map left open, one at a time, since hiding one
        // may bring up another. A popup still open could take the tap meant for the room.
        while (Views.TopPopup is { } open) { open.Hide(true); Host.Step(); }
        var room = gm.GetBuilding(BuildingID.Teaching, 0)!.rooms[0];
        Assert.Equal(BulidState.Builded, room.curBuildState);
        TapRoom(room);
        var drawer = UILvUpPanelCtrl.Current!;
        Assert.True(drawer.IsOpen);
        Assert.Equal((BuildingID.Teaching, 0), (drawer.CurBuilding, drawer.CurRoomIndex));
        Assert.False(Widget(Hud, "RightTop").sceneObject.activeSelf);
        Assert.False(Widget(Hud, MainScreen.Paths.AdButtons).sceneObject.activeSelf);

        // This is the hide without the immediate flag, so it gets thirty frames to finish before
        // the groups are checked.
        drawer.Hide(false);
        Host.Step(30);
        Assert.False(drawer.IsOpen);
        Assert.True(RightGroupsShown(), "closing the drawer left the right groups hidden");
        // A button can be visible yet disabled, which the visibility check above would miss.
        foreach (var p in RightButtons) Assert.True(Widget(Hud, p).GetComponent<UIButton>()!.interactable, p);
    }

    [Fact]
    public void Clicking_a_HUD_button_opens_its_popup_and_Esc_closes_it()
    {
        StartMap();
        foreach (var p in Views.Popups) p.Hide(true);
        var cases = new (string path, string popup)[]
        {
            ("RightTop/Btns/Btn_Map", UIConst.Popup_Map),
            ("RightTop/Btns/Btn_Schedule", UIConst.Popup_Schedule),
            ("RightTop/Btns/Btn_Achieve", UIConst.Popup_GuanLi),
            ("RightBottom/CardButton", UIConst.Popup_CardBag),
            ("RightBottom/Shop_Button", UIConst.Popup_Shop),
        };
        foreach (var (path, popup) in cases)
        {
            // Clicks the point on the screen instead of calling the button, so the test also
            // covers hit testing and anything lying on top.
            Click(Widget(Hud, path).ScreenCenter);
            Host.Step(20);
            Assert.Equal(popup, Views.TopPopup?.popupName);
            // Every case must end with no popup open, or the next click would land on the one left
            // behind.
            Key(Engine.Key.Escape);
            Host.Step(20);
            Assert.Null(Views.TopPopup);
        }
        Click(Widget(TopBar, "Bar/SettingBtn").ScreenCenter);
        Host.Step(20);
        Assert.Equal(UIConst.Popup_Setting, Views.TopPopup?.popupName);
    }

    [Fact]
    public void Captions_are_filled_in_the_chosen_language()
    {
        StartMap();
        // Passing true includes inactive children, so captions in panels not yet shown are checked
        // as well.
        foreach (var t in Hud.sceneObject.GetComponentsInChildren<UIText>(true).Concat(TopBar.sceneObject.GetComponentsInChildren<UIText>(true)))
            Assert.DoesNotContain("Miss Word", t.text);
        Assert.Equal("Build", Widget(Hud, "RightTop/Btns/Btn_Achieve/Text").TextOf());
        Assert.Equal("Map", Widget(Hud, "RightTop/Btns/Btn_Map/Text").TextOf());
    }

    [Fact]
    public void Star_events_are_sent_once_per_install_and_the_star_area_hides_under_popups()
    {
        StartMap();
        var sent = new List<string>();
        // The event is static and outlives this test, so the handler is taken off in the finally
        // block.
        void On(string k) => sent.Add(k);
        UITopUICtrl.StarEventSent += On;
        try
        {
            var data = GameDataManager.instance;
            var top = TopBar;
            // Clears the remembered flags first; a star already marked as sent would not be
            // reported again.
            Settings.DeleteKey("game_map1_star1");
            Settings.DeleteKey("game_map1_star3");
            var mapLv = typeof(GameDataManager).GetField("_mapTotalLv", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
            var maxLv = typeof(GameDataManager).GetField("_mapTotalMaxLv", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
            // These are the live dictionaries, not copies, so writing a level here changes what
            // the game reads at the next broadcast.
            var lv = (Dictionary<int, int>)mapLv.GetValue(data)!;
            var max = (Dictionary<int, int>)maxLv.GetValue(data)!;
            int m = max[1];
            // Climbs in about forty steps, and by at least 1 so the loop still advances when the
            // maximum is below 40. With a maximum of 130 the step is 3 and the last level 129,
            // which is why the full level is set separately below.
            for (int l = 0; l <= m; l += Math.Max(1, m / 40))
            {
                lv[1] = l;
                EventManager.OnMapStarChange.BroadCastEvent();
            }
            // Falls to nothing and climbs to full again. Both stars are crossed a second time, yet
            // the list must still hold one entry for each.
            lv[1] = 0; EventManager.OnMapStarChange.BroadCastEvent();
            lv[1] = m; EventManager.OnMapStarChange.BroadCastEvent();
            Assert.Equal(new[] { "game_map1_star1", "game_map1_star3" }, sent);
            Assert.Equal("1", Settings.GetString("game_map1_star3"));

            Host.Step();
            Assert.True(top.StarBg!.activeSelf);
            EventManager.OnPopUI.BroadCastEvent(UIConst.Popup_Map);
            Host.Step();
            Assert.False(top.StarBg.activeSelf);
        }
        finally { UITopUICtrl.StarEventSent -= On; }
    }

    [Fact]
    public void Switching_the_HUD_off_hides_its_parts_and_shows_the_leave_trial_button()
    {
        StartMap();
        var hud = Hud;
        // The leave-trial button works the other way round from the rest: it shows exactly while
        // the HUD is off.
        EventManager.OnShowMainUI.BroadCastEvent(false);
        Assert.All(hud.HideAll, o => Assert.False(o.activeSelf));
        Assert.True(hud.TiYanTiaoguo!.sceneObject.activeSelf);
        Assert.False(TopBar.StarBg!.activeSelf);
        EventManager.OnShowMainUI.BroadCastEvent(true);
        Assert.All(hud.HideAll, o => Assert.True(o.activeSelf));
        Assert.False(hud.TiYanTiaoguo.sceneObject.activeSelf);
    }

    [Theory]
    [InlineData(40f, true)]      // exactly a fifth of 200
    [InlineData(41f, false)]
    public void Needs_red_point_follows_the_registered_students_average(float mood, bool on)
    {
        var gm = StartMap();
        var dot = Widget(Hud, "RightBottom/PropertyButton/redPoint");
        var list = new List<Role>();
        // Replaces the map's own students, so only the ones made here enter the average.
        gm.RoleDic[RoleID.XueSheng] = list;
        // Two moods ten either side of the wanted average: 30 and 50 give 40, which lights the
        // dot, while 31 and 51 give 41, which does not. Neither case can pass by looking at one
        // student alone, since the lower mood is under 40 in both.
        foreach (var m in new[] { mood - 10, mood + 10 })
        {
            var s = new SceneObject("s").AddComponent<Student>();
            s.IsRegistered = true;
            // The other needs stay well above a fifth, so only the mood can light the dot.
            s.property.Satiety = s.property.Clean = s.property.Health = 150;
            s.property.Mood = m;
            list.Add(s);
        }
        var outsider = new SceneObject("o").AddComponent<Student>();   // not registered: not counted
        list.Add(outsider);
        EventManager.OnShowPropertyRedPoint.BroadCastEvent();
        Assert.Equal(on, dot.sceneObject.activeSelf);
    }

    [Fact]
    public void Card_red_point_and_free_box_time()
    {
        StartMap();
        var dot = Widget(Hud, "RightBottom/CardButton/redPoint").sceneObject;
        var time = Widget(Hud, "RightBottom/CardButton/Time");
        // A running time shows as text without the dot, and "00:00" swaps the text for the dot.
        // Sending "00:00" twice checks that the dot is set and not toggled.
        EventManager.OnCardRedPointShow.BroadCastEvent("12:30");
        Assert.False(dot.activeSelf);
        Assert.StartsWith("12:30 ", time.TextOf());
        EventManager.OnCardRedPointShow.BroadCastEvent("00:00");
        Assert.True(dot.activeSelf);
        Assert.Equal("", time.TextOf());
        EventManager.OnCardRedPointShow.BroadCastEvent("00:00");
        Assert.True(dot.activeSelf);
        EventManager.OnCardRedPointShow.BroadCastEvent("");
        Assert.False(dot.activeSelf);
    }

    [Fact]
    public void Free_gold_resets_once_per_server_day_and_remembers_the_day()
    {
        StartMap();
        var data = GameDataManager.instance;
        var save = data.GetData();
        // Appended last because the reset is checked on the last entry, whatever the save already
        // holds.
        save.freeCountdown.Add(new FreeCoinData { isGet = true });
        save.lastLoginDate = "2026-12-20";
        save.freeCoinResetDate = "";
        TimeUtil.ServerTime = new DateTime(2026, 12, 26, 9, 0, 0);
        UIMainUICtrl.ResetFreeCoinOnNewDay();
        Assert.False(save.freeCountdown[^1].isGet);
        Assert.Equal("2026-12-26", save.freeCoinResetDate);

        // Taken again after the reset. The remembered day equals the server's day, so a second
        // call must leave the entry taken.
        save.freeCountdown[^1].isGet = true;
        UIMainUICtrl.ResetFreeCoinOnNewDay();              // a restart the same day
        Assert.True(save.freeCountdown[^1].isGet);

        TimeUtil.ServerTime = new DateTime(1970, 1, 1);     // no server time yet: nothing happens
        // The remembered day differs from the clock's day here, so only the check for a missing
        // server time can keep the entry from being reset.
        save.freeCoinResetDate = "2026-12-25";
        UIMainUICtrl.ResetFreeCoinOnNewDay();
        Assert.True(save.freeCountdown[^1].isGet);
    }

    [Fact]
    public void Every_listed_widget_path_resolves_and_feature_buttons_are_readable_at_720p()
    {
        StartMap();
        var hud = SceneObject.Find(MainScreen.Paths.Hud)!.transform;
        var top = SceneObject.Find(MainScreen.Paths.TopBar)!.transform;
        // Goes over the constants by reflection, so a path added to the class is checked without
        // touching this test. The two skipped prefixes mark paths that are not looked up from the
        // HUD or the top bar.
        foreach (var f in typeof(MainScreen.Paths).GetFields().Where(f => f.IsLiteral))
        {
            string path = (string)f.GetValue(null)!;
            if (path.StartsWith("MasterCanvas", StringComparison.Ordinal) || path.StartsWith("Panel/", StringComparison.Ordinal)) continue;
            Assert.True(hud.Find(path) != null || top.Find(path) != null, f.Name + " " + path);
        }
        foreach (var p in new[] { "RightTop/Btns/Btn_Achieve/redPoint", "RightTop/Btns/Btn_Task/redPoint", "RightBottom/PropertyButton/redPoint",
                     "RightBottom/CardButton/redPoint", "RightBottom/CardButton/Time", "RightBottom/TuJian_Button/redPoint", "Gift/btnGift_0", "LeftTop/EarnGroup", "Right" })
            Assert.NotNull(hud.Find(p));
        // At 1280x720 a caption is drawn at least 16 px high and a button is a comfortable target.
        var cell = Widget(Hud, MainScreen.Paths.MapButton);
        Assert.True(cell.ScreenRect.height >= 80, cell.ScreenRect.ToString());
        var label = Widget(Hud, MainScreen.Paths.MapButton + "/Text").GetComponent<UIText>()!;
        // Font size times canvas scale gives the height in screen pixels: size 24 at a scale of
        // two thirds just reaches 16.
        Assert.True(label.fontSize * label.rectTransform.canvas!.scaleFactor >= 16f);
        // Nothing of the HUD hangs outside the window.
        foreach (var r in Hud.sceneObject.GetComponentsInChildren<UIRect>(false).Where(r => r.GetComponent<UIButton>() != null))
        {
            var sr = r.ScreenRect;
            Assert.True(sr.x >= 0 && sr.y >= 0 && sr.x + sr.width <= 1280 && sr.y + sr.height <= 720, r.name + " " + sr);
        }
    }

    [Fact]
    public void An_open_popups_backdrop_covers_the_top_bar_and_the_hud()
    {
        StartMap();
        EventManager.OnPopUI.BroadCastEvent(UIConst.Popup_Schedule);
        Host.Step(60);
        // Single also fails if a second popup is showing, in which case the mask could belong to
        // the wrong one.
        var popup = Views.Popups.Single(p => p.sceneObject.activeInHierarchy);
        var mask = popup.transform.Find("Mask")!.sceneObject;
        var ui = UISystem.Of(Host);
        // Drawn after both and taking their touches: the top bar is not left above the dim backdrop.
        Assert.Equal(mask, ui.Raycast(TopBar.MoneyText!.rectTransform.ScreenCenter));
        Assert.Equal(mask, ui.Raycast(Hud.CurStudentText!.rectTransform.ScreenCenter));
        // Compares the parents' places among their siblings, since a later sibling is drawn over
        // an earlier one.
        Assert.True(popup.transform.parent!.GetSiblingIndex() > TopBar.transform.parent!.GetSiblingIndex());
    }
}
