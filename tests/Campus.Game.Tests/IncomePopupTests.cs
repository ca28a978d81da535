/*
 * Tests the popup that pays for time away and the one that doubles income for a while. Open closes
 * what is on top, requests a popup by name through OnPopUI and returns its component. Most tests
 * call WatchSuccess or OnClose on it directly, so no ad has to play, and compare balances before
 * and after. Where a grant may arrive late, the host runs a few seconds before the balance is
 * read.
 */
using Campus.Engine;
using Campus.Engine.UI;
using Core.Data;

namespace Campus.Game.Tests;

public sealed class IncomePopupTests : ShellTestBase
{
    T Open<T>(string name) where T : Component
    {
        while (Views.TopPopup is { } open) { open.Hide(true); Host.Step(); }
        EventManager.OnPopUI.BroadCastEvent(name);
        Host.Step(2);
        var p = PopUpManager.GetInstance().GetUIPopup(name)!;
        Assert.False(p.isHidden);
        return p.GetComponent<T>()!;
    }

    /// <summary>
    /// Moves the stored leaving time into the past. Call it before Open, because the popup works
    /// out the time away as it opens.
    /// </summary>
    static void AwayFor(int seconds)
        => GameDataManager.instance.SetOfflineTime(SaveData.OfflineTimeText(Time.UtcNow.AddSeconds(-seconds)));

    [Theory]
    [InlineData(7200, 3600, "text_26")]   // two hours away, one hour paid
    [InlineData(2400, 2400, "text_27")]   // forty minutes, all paid
    [InlineData(3600, 3600, "text_27")]
    [InlineData(120, 0, "text_27")]       // under five minutes: nothing
    public void The_time_away_is_paid_up_to_the_limit(int away, int counted, string tipKey)
    {
        StartMap();
        AwayFor(away);
        var o = Open<OfflineProfit>(OfflineProfit.PopupName);
        Assert.Equal(counted, o.CountedSeconds);
        // Compares only the opening five characters, so the rest of the tip may vary; a text
        // shorter than five would throw here.
        Assert.StartsWith(TextManager.instance.GetString(tipKey)[..5], o.offlineTip.text);
        if (counted == 0)
        {
            // With nothing to pay the popup counts as paid from the start, which also keeps the ad
            // from being offered.
            Assert.Equal(0f, o.Amount);
            Assert.True(o.Paid);
            Assert.False(o.adBtn.interactable);
        }
        else Assert.Equal(GameDataManager.instance.GetOfflineIncome(counted), o.Amount, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_absence_pays_once_collected_or_doubled_by_the_ad(bool byAd)
    {
        StartMap();
        var data = GameDataManager.instance;
        AwayFor(7200);
        var o = Open<OfflineProfit>(OfflineProfit.PopupName);
        float amount = o.Amount;
        Assert.True(amount > 0);
        double before = data.GetMoney();
        // Whichever call comes first settles the absence. For an amount of 50 the ad pays 100 and
        // closing pays 50, and the two calls after it must add nothing.
        if (byAd) o.WatchSuccess(); else o.OnClose();
        // A second tap, or the ad's reward arriving late, pays nothing more.
        o.WatchSuccess();
        o.OnClose();
        Host.RunFor(4);
        double paid = data.GetMoney() - before;
        Assert.Equal(byAd ? 2 * amount : amount, paid, 1);

        // The same absence shown again: the payout used it up.
        var again = Open<OfflineProfit>(OfflineProfit.PopupName);
        Assert.Equal((0, 0f), (again.CountedSeconds, again.Amount));
        again.OnClose();
        Host.RunFor(4);
        Assert.Equal(before + paid, data.GetMoney(), 1);
    }

    /// <summary>
    /// An ad adds 900 seconds under a cap of 7200: 6500 + 900 = 7400 becomes 7200. The cap limits
    /// only what the ad adds, so 9000 stays 9000.
    /// </summary>
    [Theory]
    [InlineData(0, 900)]
    [InlineData(3000, 3900)]
    [InlineData(6500, 7200)]   // capped at two hours
    [InlineData(7200, 7200)]
    [InlineData(9000, 9000)]   // a longer time from a bundle is never shortened
    public void An_ad_adds_fifteen_minutes_up_to_two_hours_and_keeps_a_longer_time(int left, int after)
        => Assert.Equal(after, DoubleIncome.AfterAd(left));

    [Fact]
    public void Ads_raise_the_time_count_toward_diamonds_and_stop_after_nine_a_day()
    {
        StartMap();
        var data = GameDataManager.instance;
        data.SetDoubleIncomeTime(9000);
        var d = Open<DoubleIncome>(DoubleIncome.PopupName);
        float diamonds = data.GetDiamond();
        // Adds no time at 9000 but still counts as the first ad. That is why the diamonds come
        // with the third call, though only two calls add time.
        d.WatchSuccess();
        Assert.Equal(9000, data.GetDoubleIncomeTime());
        data.SetDoubleIncomeTime(0);
        d.WatchSuccess();
        Assert.Equal(900, data.GetDoubleIncomeTime());
        Assert.Equal(diamonds, data.GetDiamond());
        d.WatchSuccess();
        Assert.Equal(diamonds + DoubleIncome.RewardDomainCount, data.GetDiamond());
        Assert.Equal(1800, data.GetDoubleIncomeTime());
        // Starts at 3 because three ads have been watched already; the loop uses up the rest of
        // the day's allowance.
        for (int i = 3; i < DoubleIncome.OneDayTotalTimes; i++) d.WatchSuccess();
        Assert.Equal(DoubleIncome.OneDayTotalTimes, data.GetMapData().doubleIncomeAdTimes);
        Assert.False(d.adBtn.interactable);
        int held = data.GetDoubleIncomeTime();
        // Asks for one more ad past the limit. Two seconds of countdown explain a loss of 1 to 3;
        // a granted ad would add 900.
        d.WatchAd();
        Host.RunFor(2);
        // Only the countdown moved it.
        Assert.InRange(data.GetDoubleIncomeTime(), held - 3, held - 1);
    }

    [Fact]
    public void The_time_counts_down_while_the_popup_is_hidden_and_restarts_when_time_is_granted()
    {
        StartMap();
        var data = GameDataManager.instance;
        // The popup is never opened here, so the countdown has to run without it. Three seconds
        // outlast the first run of 1.5 and are gone after 4.5 in all.
        data.SetDoubleIncomeTime(3);
        Host.RunFor(1.5);
        Assert.True(Hud.DoubleIncomeTimeBg!.activeSelf);
        Host.RunFor(3);
        Assert.Equal(0, data.GetDoubleIncomeTime());
        Assert.False(Hud.DoubleIncomeTimeBg.activeSelf);
        // Time granted elsewhere (a bundle) while nothing was left starts counting at once.
        data.SetDoubleIncomeTime(100);
        // About two ticks fit into 2.2 seconds; the range leaves one either way for where the
        // first tick falls.
        Host.RunFor(2.2);
        Assert.InRange(data.GetDoubleIncomeTime(), 97, 99);
        Assert.True(Hud.DoubleIncomeTimeBg.activeSelf);
        Assert.NotEqual("", Hud.DoubleIncomeTime!.text);
    }
}
