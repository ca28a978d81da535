/*
 * Covers neighbouring services at their edges: particle effects that pay money through a callback,
 * the mapping of offers to ad locations, and server time with the app uid. The money tests count
 * callback runs while Host steps or pauses, since a reward must be paid exactly once however the
 * effect ends.
 */
using System.Numerics;
using Campus.Engine;

namespace Campus.Game.Tests.Core;

public class NeighbourServiceTests : GameTestBase
{
    sealed class Asker : IRewardAdCallBack
    {
        public int Success, Failed;
        public void WatchSuccess() => Success++;
        public void WatchFailed() => Failed++;
    }

    [Fact]
    public void A_money_effect_pays_once_at_landing_or_at_once_without_a_template()
    {
        int paid = 0;
        EffectManager.GetInstance();
        // No template has this name, so there is no landing to wait for and the callback runs
        // inside the call.
        ParticleEffects.Current.PlayAt("NoTemplate", Vector3.Zero, Vector3.Zero, Vector3.Zero, () => paid++);
        Assert.Equal(1, paid);

        ParticleEffects.Current.Register(new ParticleTemplate("ObjectMoney") { landingDelay = 0.2f });
        EffectManager.GetInstance().PlayParticle(EffectManager.ParticleName.ObjectMoney, Vector3.One, Vector3.Zero, Vector3.Zero, () => paid++);
        // Still 1: the second payment waits for the 0.2 second landing delay, and the longer run
        // afterwards shows that it does not repeat.
        Assert.Equal(1, paid);
        Host.RunFor(0.5);
        Assert.Equal(2, paid);
        Host.RunFor(2);
        Assert.Equal(2, paid);
    }

    [Fact]
    public void A_money_effect_still_pays_when_the_game_pauses_before_it_lands()
    {
        int paid = 0;
        ParticleEffects.Current.Register(new ParticleTemplate("ObjectMoney") { landingDelay = 0.2f });
        EffectManager.GetInstance().PlayParticle(EffectManager.ParticleName.ObjectMoney, Vector3.One, Vector3.Zero, Vector3.Zero, () => paid++);
        // Pausing settles the pending payment at once, so a player who leaves the game early keeps
        // the money; resuming must not pay it again.
        Host.SetPaused(true);
        Assert.Equal(1, paid);
        Host.SetPaused(false);
        Host.RunFor(1);
        Assert.Equal(1, paid);
    }

    [Theory]
    [InlineData(AdsBehaviourTypeEnum.Car, 2)]
    [InlineData(AdsBehaviourTypeEnum.LackMoney, 3)]
    [InlineData(AdsBehaviourTypeEnum.Schoolmaster, 4)]
    [InlineData(AdsBehaviourTypeEnum.DayToNight, 6)]
    [InlineData(AdsBehaviourTypeEnum.None, -1)]
    public void In_world_offer_kinds_map_to_ad_locations(AdsBehaviourTypeEnum kind, int loc)
        => Assert.Equal(loc, AdsManager.GetType(kind));

    [Fact]
    public void Without_a_report_server_the_server_time_is_the_device_clock()
    {
        Host.Time.Device = new ManualDeviceClock(new DateTime(2026, 3, 4, 5, 6, 7));
        bool called = false;
        // With no server to ask, the success callback runs before the call returns, so the test
        // needs no frame step.
        NetworkManager.GetInstance().GetServerTime(() => called = true, null);
        Assert.True(called);
        Assert.Equal(Time.Now, TimeUtil.ServerTime);
        // The uid is the same on a second call and is written to the settings under appInfo_uid.
        string uid = NetworkManager.GetInstance().GETAppInfoUid();
        Assert.Equal(uid, NetworkManager.GetInstance().GETAppInfoUid());
        Assert.Equal(uid, Settings.GetString("appInfo_uid"));
    }
}
