/*
 * Tests the popup layer through the events the game itself raises: preloading, opening and
 * closing, dialog pooling, the close counter that leads to interstitials, price buttons and
 * toasts. Most tests call StartMap, broadcast an event, step the host so that animations and
 * timers advance, and then read Views or the popup's state. Frame counts stand for time at 60
 * frames a second. Cooldowns and counters are static or live in managers, so the tests set them to
 * known values first.
 */
using Campus.Engine;
using Campus.Engine.UI;

namespace Campus.Game.Tests;

public sealed class PopupManagerTests : ShellTestBase
{
    [Fact]
    public void Preload_makes_the_27_popups_in_order_one_per_frame_then_sets_IsInit()
    {
        var made = new List<string>();
        // The first access creates the manager, and stepping the host then drives the preload.
        PopUpManager.GetInstance();
        int frames = 0;
        while (!PopUpManager.IsInit && frames < 100)
        {
            int before = Views.Popups.Count;
            Host.Step();
            frames++;
            Assert.InRange(Views.Popups.Count - before, 0, 1);
        }
        Assert.True(PopUpManager.IsInit);
        // Sequence equality checks the names and their order at once.
        Assert.Equal(PopUpManager.PreloadNames, Views.Popups.Select(p => p.sceneObject.name));
        // One popup per frame for 27 names, with one frame of play for when the work begins and
        // when the flag is set.
        Assert.InRange(frames, 26, 28);
        Assert.All(Views.Popups, p => Assert.True(p.isHidden));
    }

    /// <summary>
    /// Popups with a layout of their own, for which the title check below is skipped. A popup that
    /// gains its own screen has to be added here unless it keeps Panel/Title.
    /// </summary>
    static readonly string[] OwnScreens = { UIConst.Popup_NewBuilding, UIConst.Popup_Map, UIConst.Popup_Schedule, UIConst.Popup_NightToDay, UIConst.Popup_Setting, UIConst.Popup_IDFA, UIConst.Popup_ZhaoMu,
        UIConst.Popup_OfflineProfit, UIConst.Popup_DoubleIncome,
        UIConst.Popup_Task, UIConst.Popup_SevenLogin, UIConst.Popup_StarPrivilege, UIConst.Popup_GuanLi, UIConst.Popup_CustomerAtlas,
        UIConst.Popup_AD, UIConst.Inter_Reward, UIConst.Popup_DebugPanel, UIConst.Popup_CardBag, UIConst.Popup_CardBox, UIConst.Popup_DrawCards,
        UIConst.Popup_CardItemMessage, UIConst.Popup_Card_Config, UIConst.Popup_Card_Property, UIConst.Popup_Shop, UIConst.popup_TeQuan,
        UIConst.Popup_ChangeScene, UIConst.Popup_TiYan, UIConst.Popup_TiYanChaoshi, UIConst.Popup_TiYanJieSuan, UIConst.Popup_TiYanTiaoGuo };

    /// <summary>Screens that wait for a choice (or a map change) and ignore Esc.</summary>
    static readonly string[] NoBackKey = { UIConst.Popup_TiYan, UIConst.Popup_TiYanChaoshi, UIConst.Popup_TiYanJieSuan };

    [Fact]
    public void Every_popup_name_opens_with_its_title_and_Esc_closes_it()
    {
        StartMap();
        var pm = PopUpManager.GetInstance();
        // The map change opens only with a map to go to and cannot be closed (its own tests cover it).
        foreach (var name in UIConst.PopupNames.Where(n => n != UIConst.Popup_Toast && n != UIConst.Popup_ChangeScene))
        {
            EventManager.OnPopUI.BroadCastEvent(name);
            Host.Step(30);
            var top = Views.TopPopup;
            Assert.NotNull(top);
            Assert.Equal(name, top!.popupName);
            // The world screens lay out titles of their own; the stand-ins show the popup's title.
            if (!OwnScreens.Contains(name))
            {
                var title = top.transform.Find("Panel/Title")?.sceneObject.GetComponent<UIText>();
                Assert.False(string.IsNullOrEmpty(title?.text));
                // A word missing from the language table would show up as this text, so a title
                // that is merely not empty does not pass.
                Assert.DoesNotContain("Miss Word", title!.text);
            }
            Key(Engine.Key.Escape);
            Host.Step(30);
            if (NoBackKey.Contains(name))
            {
                Assert.False(top.isHidden, name + " closed by Esc");
                // Closed by hand, otherwise it would stay on top and take the Esc meant for the
                // next popup.
                top.Hide(true);
                Host.Step(30);
                continue;
            }
            Assert.True(top.isHidden, name + " stays open after Esc");
        }
        Assert.Null(pm.GetUIPopup("NoSuchScreen"));
    }

    [Fact]
    public void Dialogs_are_pooled_and_never_found_by_GetUIPopup()
    {
        StartMap();
        var pm = PopUpManager.GetInstance();
        var info = default(Dialog.DialogInfoDomain);
        EventManager.OnShowDialog.BroadCastEvent(info);
        EventManager.OnShowDialog.BroadCastEvent(info);
        Host.Step(30);
        var dialogs = Views.Popups.Where(p => p.popupName == UIConst.Popup_Dialog).ToList();
        // Two requests in a row need two instances, because the first is still in use when the
        // second arrives.
        Assert.Equal(2, dialogs.Count);
        Assert.All(dialogs, d => Assert.True(d.isVisible));
        // Several dialogs can share the name, so a lookup by name gives none of them.
        Assert.Null(pm.GetUIPopup(UIConst.Popup_Dialog));
        foreach (var d in dialogs) d.Hide(true);
        EventManager.OnShowDialog.BroadCastEvent(info);
        Assert.True(dialogs[0].isVisible);                       // the first of the list is reused
        Assert.True(dialogs[1].isHidden);
        Assert.Equal(2, Views.Popups.Count(p => p.popupName == UIConst.Popup_Dialog));
    }

    /// <summary>
    /// Opens a popup and closes it with its animation. The waits let both finish, so that the close
    /// is counted before the next check.
    /// </summary>
    void OpenAndClose(string name)
    {
        EventManager.OnPopUI.BroadCastEvent(name);
        Host.Step(20);
        Views.TopPopup!.Hide(false);
        Host.Step(20);
    }

    [Fact]
    public void Close_counter_skips_the_tutorial_and_shows_the_interstitial_only_when_ready_and_allowed()
    {
        StartMap();
        Settings.SetFloat(AdNetwork.LengthKey, 0f);
        var ads = AdManager.GetInstance();
        // Runs slightly past the loading time so that an interstitial is ready and only the
        // counter and the cooldown hold it back.
        Host.RunFor(AdNetwork.LoadSeconds + 0.1);
        Assert.True(ads.IsInterReady());
        Global.PopViewCloseCount = 0;
        Config.INTER_SHOW_CD = 1000;                 // cooling down

        GuideManager.GetInstance().IsRunning = true;
        OpenAndClose("Map");
        Assert.Equal(0, Global.PopViewCloseCount);
        GuideManager.GetInstance().IsRunning = false;

        // A popup first made after the preload is never counted.
        OpenAndClose("TeQuan");
        Assert.Equal(0, Global.PopViewCloseCount);

        // Nine closes exceed the threshold of 8, yet the running cooldown prevents the ad and must
        // not reset the count.
        for (int i = 0; i < 9; i++) OpenAndClose("Map");
        Assert.Equal(9, Global.PopViewCloseCount);   // past 8, but the cooldown runs: the count stays
        Assert.Null(ads.Network.Playing);

        Config.INTER_SHOW_CD = 0;
        // The tenth close finds the count past 8, the cooldown over and an ad loaded, so the ad
        // plays and the count returns to 0.
        OpenAndClose("Task");
        Assert.Equal(0, Global.PopViewCloseCount);
        Assert.Same(ads.Network.Interstitial, ads.Network.Playing);
        // The lower bound leaves room for the frames that pass while the popup closes.
        Assert.InRange(Config.INTER_SHOW_CD, Config.DEFAULT_INTER_SHOW_CD - 2, Config.DEFAULT_INTER_SHOW_CD);   // shown: the cooldown starts again
        Assert.True(LoggedContains("popup hide count = 10"));

        // The first interstitial of the run pays 20 diamonds through its popup, once.
        ads.Network.Fill = false;
        // Has to be set before Close, which starts the reload, so that the next request finds no
        // ad.
        float diamonds = GameDataManager.instance.GetDiamond();
        ads.Network.Interstitial.Close();
        Host.RunFor(AdManager.InterRewardDelay + 0.3);
        var popup = Views.TopPopup!;
        Assert.Equal(UIConst.Inter_Reward, popup.popupName);
        var reward = popup.GetComponent<InterReward>()!;
        Assert.Equal("+20", reward.rewardTxt.text);
        reward.btn.onClick.Invoke();
        // The second tap must not pay again; the balance below rises by 20 and not by 40.
        reward.btn.onClick.Invoke();
        Host.RunFor(3);
        Assert.Equal(diamonds + 20, GameDataManager.instance.GetDiamond());
        Assert.True(popup.isHidden);

        // The reload failed: with the cooldown over, nothing is ready to show.
        Config.INTER_SHOW_CD = 0;
        for (int i = 0; i < 10; i++) OpenAndClose("Map");
        // 1 for the reward popup and 10 for the loop. The count is not reset because no ad was
        // shown.
        Assert.Equal(11, Global.PopViewCloseCount);   // the reward popup's close counted too
        Assert.False(ads.IsInterReady());
        Assert.Null(ads.Network.Playing);
    }

    [Fact]
    public void Price_buttons_turn_green_or_grey_with_money_and_a_grey_tap_offers_the_ad()
    {
        StartMap();
        var pm = PopUpManager.GetInstance();
        var btn = UIBuild.Button(Views.ViewLayer, "Price", "100");
        const float price = 100f;
        int bought = 0, hidden = 0;
        // Chooses the button state from the current money, as a screen does each time it
        // refreshes. With a price of 100, 150 enables and 50 disables.
        void Refresh()
        {
            if (GameDataManager.instance.GetMoney() >= price) pm.EnableBtn(btn, () => bought++);
            else pm.DisableBtn(btn, () => hidden++);
        }
        // Throws if it ever runs, which proves that EnableBtn replaces the listeners instead of
        // adding to them.
        btn.onClick.AddListener(() => throw new InvalidOperationException("old listener"));

        GameDataManager.instance.SetMoney(150);
        Refresh();
        Assert.Equal(Color.FromHex("00C763"), btn.colors.normalColor);
        Assert.Equal(1, btn.onClick.ListenerCount);
        btn.Click();
        Assert.Equal(1, bought);

        GameDataManager.instance.SetMoney(50);
        Refresh();
        Assert.Equal(Color.FromHex("86929F"), btn.colors.normalColor);
        Assert.Equal(Color.FromHex("707A84"), btn.colors.pressedColor);
        // Switching state swaps the listener too, so a grey tap cannot reach the purchase; bought
        // stays at 1 to the end.
        Assert.Equal(1, btn.onClick.ListenerCount);

        // While the lack-money cooldown runs a grey tap does nothing.
        TimeManager.GetInstance().LackMoneyTimer = 30;
        btn.Click();
        Host.Step(20);
        Assert.Equal(0, hidden);
        Assert.Null(Views.TopPopup);

        // With the cooldown at 0 the same tap runs the hide action and opens the ad offer.
        TimeManager.GetInstance().LackMoneyTimer = 0;
        btn.Click();
        Host.Step(20);
        Assert.Equal(1, hidden);
        Assert.Equal(UIConst.Popup_AD, Views.TopPopup?.popupName);
        Assert.Equal(1, bought);
        // Showing the lack-money page keeps it away for the cooldown of today's count.
        Assert.InRange(TimeManager.GetInstance().LackMoneyTimer, 119f, 120f);

        // Without a hide action the offer still opens.
        Views.TopPopup!.Hide(true);
        // The offer just shown has started the cooldown again, so it is cleared or this tap would
        // be ignored.
        TimeManager.GetInstance().LackMoneyTimer = 0;
        pm.DisableBtn(btn, null);
        btn.Click();
        Host.Step(20);
        Assert.Equal(UIConst.Popup_AD, Views.TopPopup?.popupName);
    }

    [Fact]
    public void Toast_stays_one_second_after_it_appeared_and_an_old_delay_never_cuts_a_new_one()
    {
        StartMap();
        var toast = PopUpManager.GetInstance().GetUIPopup(UIConst.Popup_Toast)!;
        var text = toast.GetComponent<Toast>()!.mText!;

        EventManager.OnShowToast.BroadCastEvent(UIConst.Popup_Toast, "first");
        Assert.Equal("first", text.text);
        // The second is counted from the moment the toast is fully shown, so the test waits for
        // that state before counting frames.
        Assert.True(Host.RunUntil(() => toast.state == UIPanelState.Shown, 60));
        Host.Step(30);                                           // half a second in
        EventManager.OnShowToast.BroadCastEvent(UIConst.Popup_Toast, "second");
        Assert.Equal("second", text.text);                       // replaced at once
        // 30 + 24 = 54 frames, or 0.9 s, so the toast is still up. The 12 after that make 66, or
        // 1.1 s. The second text came at frame 30 and did not restart the clock.
        Host.Step(24);
        Assert.True(toast.isVisible);
        Host.Step(12);                                           // 1 s after the show finished
        Assert.True(toast.state is UIPanelState.Hiding or UIPanelState.Hidden);
        Host.Step(20);
        Assert.True(toast.isHidden);

        // Hidden early by other means, then shown again: it gets its full second.
        EventManager.OnShowToast.BroadCastEvent(UIConst.Popup_Toast, "third");
        Assert.True(Host.RunUntil(() => toast.state == UIPanelState.Shown, 60));
        Host.Step(30);
        toast.Hide(true);
        EventManager.OnShowToast.BroadCastEvent(UIConst.Popup_Toast, "fourth");
        Assert.True(Host.RunUntil(() => toast.state == UIPanelState.Shown, 60));
        // The third toast had 30 of its 60 frames left when it was hidden, so its delay would end
        // within these 50 frames. The fourth is still shown, hence the old delay was dropped, and
        // its own second is not over yet.
        Host.Step(50);
        Assert.Equal(UIPanelState.Shown, toast.state);
    }
}
