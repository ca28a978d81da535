/*
 * Checks what a tap on the campus coin pile pays, how close together taps may come, when the pile
 * rests, and which counters a tap feeds. Apart from the pure payout table, the tests start the
 * map, take the TapMoney found in the scene and call OnTap directly, while Host.RunFor moves game
 * time between taps. Results are read from the shared GameDataManager, as differences from a
 * balance noted just before the tap.
 */
using Campus.Engine;
using Objects;

namespace Campus.Game.Tests;

public sealed class TapMoneyTests : ShellTestBase
{
    /// <summary>
    /// Half the pause is cut to a whole number, then held between 1 and 200: 10.9 gives 5.45 and
    /// pays 5, 1.0 gives 0.5 and is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(1.0, 1)]
    [InlineData(2.0, 1)]
    [InlineData(2.5, 1)]
    [InlineData(10.0, 5)]
    [InlineData(10.9, 5)]
    [InlineData(399.0, 199)]
    [InlineData(400.0, 200)]
    [InlineData(100000.0, 200)]
    public void A_tap_pays_half_a_coin_per_second_of_the_pause_from_one_to_two_hundred(double pause, int coins)
        => Assert.Equal(coins, TapMoney.Pay(pause));

    TapMoney DogHouse()
    {
        StartMap();
        var coins = SceneObject.FindObjectOfType<TapMoney>()!;
        Assert.Equal("Gods", coins.transform.parent!.parent!.name);
        return coins;
    }

    [Fact]
    public void Taps_come_at_most_every_fifteen_hundredths_and_pay_the_pause_since_the_last()
    {
        var coins = DogHouse();
        var data = GameDataManager.instance;
        Host.RunFor(10.5);
        double before = data.GetMoney();
        coins.OnTap();
        // The first tap counts the pause from the campus start, at least the ten seconds waited.
        Assert.True(data.GetMoney() - before >= 5);
        before = data.GetMoney();
        // Only 0.1 s after a paid tap the next is refused. The second 0.1 s brings the gap to 0.2
        // s, so the refused tap did not restart the wait, and the tiny pause pays the minimum of
        // 1.
        Host.RunFor(0.1);
        coins.OnTap();
        Assert.Equal(before, data.GetMoney());
        Host.RunFor(0.1);
        coins.OnTap();
        Assert.Equal(before + 1, data.GetMoney());
        Assert.Equal(2, coins.TapCount);
    }

    [Fact]
    public void After_two_hundred_taps_the_coins_rest_five_minutes_with_the_pile_hidden()
    {
        var coins = DogHouse();
        var pile = coins.transform.Find("money")!.sceneObject;
        var data = GameDataManager.instance;
        // Steps of 0.2 s exceed the 0.15 s gap, so no tap of the round is refused.
        for (int i = 0; i < TapMoney.TapsBeforeLockOut; i++) { coins.OnTap(); Host.RunFor(0.2); }
        Assert.True(pile.activeSelf);
        double before = data.GetMoney();
        coins.OnTap();   // the 201st pays, then the rest begins
        Assert.Equal(before + 1, data.GetMoney());
        Host.RunFor(1);
        Assert.False(pile.activeSelf);
        Assert.False(coins.CanTap);
        before = data.GetMoney();
        coins.OnTap();
        Assert.Equal(before, data.GetMoney());
        // One second of the rest has already passed, so a full LockOut more ends beyond it.
        Host.RunFor(TapMoney.LockOut);
        Assert.True(pile.activeSelf);
        Assert.True(coins.CanTap);
        Assert.Equal(0, coins.TapCount);
    }

    [Fact]
    public void Every_fifth_tap_tries_an_interstitial_and_dog_house_taps_count_for_customers()
    {
        var coins = DogHouse();
        var save = GameDataManager.instance.GetData();
        int taps = save.clickDogRoomCounts;
        var ads = AdManager.GetInstance();
        var inter = ads.Network.Interstitial;
        Host.RunFor(AdNetwork.LoadSeconds + 0.1);
        // The loaded one is taken and the network has no other: none is ready.
        ads.Network.Fill = false;
        if (inter.IsReady) { inter.Show(); inter.Close(); }
        Host.RunFor(AdNetwork.LoadSeconds + 0.1);
        // With the countdown at zero, only the missing ad can keep an interstitial from playing.
        Config.INTER_SHOW_CD = 0;
        for (int i = 0; i < 5; i++) { coins.OnTap(); Host.RunFor(0.2); }
        // None ready: the count keeps growing and the sixth tap tries again.
        Assert.Equal(5, coins.TapCountForAd);
        ads.Network.Fill = true;
        inter.Load();
        Host.RunFor(AdNetwork.LoadSeconds + 0.1);
        Config.INTER_SHOW_CD = 0;
        coins.OnTap();
        Assert.Equal(0, coins.TapCountForAd);
        Assert.Same(inter, ads.Network.Playing);
        Assert.Equal(Config.DEFAULT_INTER_SHOW_CD, Config.INTER_SHOW_CD);
        Assert.Equal(taps + 6, save.clickDogRoomCounts);
    }
}
