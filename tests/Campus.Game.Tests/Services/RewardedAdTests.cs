/*
 * Checks when a rewarded ad pays the screen that asked for it, and what is counted, loaded and
 * logged on the way. Ready sets length and fill, loads an ad and waits out the load; a test then
 * requests the ad for an Asker, moves time with Host and closes the ad unit. The reward takes two
 * steps: the network reports it while the ad plays, and the grant reaches the asker a delay after
 * the close. A check of the payment therefore has to run on past the close.
 */
using Campus.Engine;
using Core.Data;

namespace Campus.Game.Tests.Services;

/// <summary>The rewarded ad of the stand-in network, as the screens that ask for it see it.</summary>
public sealed class RewardedAdTests : GameTestBase
{
    sealed class Asker : IRewardAdCallBack
    {
        public int Success, Failed;
        public void WatchSuccess() => Success++;
        public void WatchFailed() => Failed++;
    }

    const float Length = 2f;

    /// <summary>
    /// Fill is set before LoadRewardAd because it decides whether that load succeeds. With fill
    /// false the assertion expects no loaded ad, so the failing case also starts from a checked
    /// state.
    /// </summary>
    AdManager Ready(float length = Length, bool fill = true)
    {
        Settings.SetFloat(AdNetwork.LengthKey, length);
        var ads = AdManager.GetInstance();
        ads.Network.Fill = fill;
        ads.LoadRewardAd();
        Host.RunFor(AdNetwork.LoadSeconds + 0.1);
        Assert.Equal(fill, ads.IsRewardLoaded);
        return ads;
    }

    public enum Case { WatchedToTheEnd, SecondTapWhilePlaying, ClosedEarly, LoadFailed, ClosedAtOnceWithLengthZero }

    [Theory]
    [InlineData(Case.WatchedToTheEnd, 1)]
    [InlineData(Case.SecondTapWhilePlaying, 1)]
    [InlineData(Case.ClosedEarly, 0)]
    [InlineData(Case.LoadFailed, 0)]
    [InlineData(Case.ClosedAtOnceWithLengthZero, 0)]
    public void A_watched_ad_pays_its_screen_once_and_nothing_else_pays(Case c, int paid)
    {
        var ads = Ready(c == Case.ClosedAtOnceWithLengthZero ? 0f : Length, fill: c != Case.LoadFailed);
        int toasts = 0;
        EventManager.OnShowToast.Subscribe((_, text) => { if (text == TextManager.instance.GetString("text_2418")) toasts++; });
        var asker = new Asker();
        bool played = ads.ShowRewardAd(AdType.DoubleIncome, asker, false);
        Assert.Equal(c != Case.LoadFailed, played);
        var unit = ads.Network.Rewarded;
        switch (c)
        {
            case Case.WatchedToTheEnd:
                Host.RunFor(Length + 0.1);
                unit.Close();
                break;
            case Case.SecondTapWhilePlaying:
                // 0.5 s plus the full 2 s passes the end of the ad, so the reward is due although
                // the second request was refused.
                Host.RunFor(0.5);
                Assert.False(ads.ShowRewardAd(AdType.DoubleIncome, asker, false));   // the ad covers the screen; none is loaded
                Host.RunFor(Length);
                unit.Close();
                break;
            case Case.ClosedEarly:
                Host.RunFor(Length / 2);
                unit.Close();
                break;
            case Case.ClosedAtOnceWithLengthZero:
                unit.Close();   // before the first frame of the ad: the network never reported the reward
                break;
        }
        // Stops 0.2 s short of the delay, so a grant given right at the close would be caught by
        // the next check.
        Host.RunFor(AdManager.RewardDelay - 0.2);
        Assert.Equal(0, asker.Success);   // the grant comes half a second after the close
        Host.RunFor(3);
        Assert.Equal(paid, asker.Success);
        Assert.Equal(0, asker.Failed);    // failures are told by a toast, never through the screen
        // One toast for each refused request: the failed load and the second tap, whose first ad
        // still pays. An ad closed too early raises none.
        Assert.Equal(c is Case.LoadFailed or Case.SecondTapWhilePlaying ? 1 : 0, toasts);
        Assert.False(unit.IsShowing);
    }

    [Fact]
    public void The_ad_player_counts_down_then_its_close_button_ends_the_ad_and_the_next_ad_loads()
    {
        var ads = Ready();
        var order = new List<string>();
        var unit = ads.Network.Rewarded;
        unit.Displayed += _ => order.Add("displayed");
        unit.RevenuePaid += _ => order.Add("revenue");
        unit.RewardReceived += _ => order.Add("reward");
        unit.Hidden += _ => order.Add("hidden");
        var asker = new Asker();
        ads.ShowRewardAd(AdType.NightToDay, asker, false);
        var player = SceneObject.FindObjectOfType<AdPlayer>()!;
        Host.Step();
        Assert.True(player.IsShowing);
        Assert.False(player.CloseButton.sceneObject.activeInHierarchy);   // no close during the countdown
        Host.RunFor(Length + 0.1);
        Assert.True(player.CloseButton.sceneObject.activeInHierarchy);
        player.CloseButton.onClick.Invoke();
        Host.Step();
        Assert.False(player.IsShowing);
        // The reward comes before the hide, so it belongs to the end of the countdown and not to
        // the close button.
        Assert.Equal(["displayed", "revenue", "reward", "hidden"], order);
        Host.RunFor(AdNetwork.LoadSeconds + 0.1);
        Assert.Equal(1, asker.Success);
        Assert.True(ads.IsRewardLoaded);                                   // the close started the next load
        Assert.Equal(1, Settings.GetInt(AdManager.VideoCountKey, 0));
    }

    /// <summary>
    /// A skip goes before a pass: with 2 passes and skip true both remain, with skip false one is
    /// spent. The first row has neither, so an ad plays, nothing is paid and the count becomes 1.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0, 0, 1)]
    [InlineData(2, false, 1, 0, 1)]
    [InlineData(2, true, 2, 0, 1)]
    [InlineData(0, true, 0, 0, 1)]
    public void Skip_ads_and_free_pass_ads_pay_at_once_without_an_ad_or_a_count(int freeAds, bool skip, int freeAdsAfter, int shownCount, int paidWithoutAd)
    {
        var ads = Ready();
        TeQuanManager.instance.mData.freeAdTime = freeAds;
        var asker = new Asker();
        ads.ShowRewardAd(AdType.DoubleIncome, asker, skip);
        bool free = skip || freeAds > 0;
        Assert.Equal(free ? paidWithoutAd : 0, asker.Success);
        Assert.Equal(free, ads.Network.Playing == null);
        Assert.Equal(freeAdsAfter, TeQuanManager.instance.mData.freeAdTime);
        Assert.Equal(free ? shownCount : 1, Settings.GetInt(AdManager.VideoCountKey, 0));
        Host.RunFor(5);
        Assert.Equal(free ? 1 : 0, asker.Success);   // nothing later pays the same request again
    }

    [Fact]
    public void Requests_do_not_queue_the_grant_goes_to_the_latest_screen_once()
    {
        var ads = Ready(0f);
        var first = new Asker();
        var second = new Asker();
        ads.ShowRewardAd(AdType.DoubleIncome, first, false);
        // Two frames let the ad of length 0 report its reward; closed before its first frame it
        // would pay nobody.
        Host.Step(2);
        ads.Network.Rewarded.Close();
        ads.ShowRewardAd(AdType.BuilderTime, second, false);    // no ad loaded yet: a toast, but it takes the grant
        Assert.Equal(AdType.BuilderTime, ads.LastAdType);
        Host.RunFor(3);
        // The first asker's ad was watched, but its grant was still pending when the second
        // request replaced the callback.
        Assert.Equal((0, 1), (first.Success, second.Success));
    }

    [Fact]
    public void The_fifth_shown_ad_tracks_its_milestone_once()
    {
        var ads = Ready(0f);
        // From 4 the first show makes 5 and logs the milestone; the second makes 6 and must not
        // log it again.
        Settings.SetInt(AdManager.VideoCountKey, 4);
        var asker = new Asker();
        ads.ShowRewardAd(AdType.DoubleIncome, asker, false);
        Host.Step(2);
        ads.Network.Rewarded.Close();
        // Time for the next ad to load, without which the second request would have nothing to
        // show.
        Host.RunFor(AdNetwork.LoadSeconds + 0.6);
        ads.ShowRewardAd(AdType.DoubleIncome, asker, false);
        Assert.Equal(6, Settings.GetInt(AdManager.VideoCountKey, 0));
        Assert.Equal(1, Logged.Count(l => l.text.Contains("game_video_count_5")));
    }
}
