/*
 * Exercises the manager's time-away clock, guards and their events, builders, shop items and
 * free-gold flags. A test adjusts the tables if it needs to, touches Gdm to load the manager,
 * calls it, then reads live data through the getters or the persisted copy through StoredSave.
 * Medium.WriteCount is sampled after loading, so a comparison shows whether the call itself saved.
 */
using QJ.Data;

namespace Campus.Game.Tests;

public class GameDataManagerMiscTests : GameDataManagerTestBase
{
    /// <summary>
    /// A stamp at -1.5 s reads 07:59:58.5 against a clock at 08:00:00, so 1.5 s is cut to 1. A
    /// stamp cut to whole seconds would read 07:59:58 and give 2.
    /// </summary>
    [Theory]
    [InlineData(-3600, 3600)]            // an hour away
    [InlineData(-1.5, 1)]                // the fraction is dropped
    [InlineData(7200, 0)]                // a stamp in the future (clock set back): no time away
    [InlineData(-400_000_000.0, GameDataManager.MAX_AWAY_SECONDS)]
    public void SecondsAwayAreMeasuredBetweenUniversalInstants(double stampOffsetSeconds, int expected)
    {
        var gdm = Gdm;
        gdm.SetOfflineTime(SaveData.OfflineTimeText(Clock.UtcNow.AddSeconds(stampOffsetSeconds)));
        gdm.SetLoginOffLineTime();
        Assert.Equal(expected, gdm.GetLoginOffLineTime());
        gdm.SetZeroOffLineTime();
        Assert.Equal(0, gdm.GetLoginOffLineTime());
    }

    [Theory]
    [InlineData("")]
    [InlineData("Abandoned")]
    [InlineData("12:30")]
    public void NoStampMeansNoTimeAway(string stamp)
    {
        var gdm = Gdm;
        // Starts from a nonzero value, so a 0 cannot pass merely as the field's default.
        gdm.GetData().loginTime = 55;
        gdm.SetOfflineTime(stamp);
        gdm.SetLoginOffLineTime();
        Assert.Equal(0, gdm.GetLoginOffLineTime());
    }

    /// <summary>
    /// The stamp is two hours old and the local offset then moves from +8 to +9. Subtracting local
    /// times would give 10800 seconds instead of 7200.
    /// </summary>
    [Fact]
    public void DaylightSavingDoesNotShiftTheTimeAway()
    {
        var gdm = Gdm;
        gdm.SetOfflineTime(SaveData.OfflineTimeText(Clock.UtcNow.AddHours(-2)));
        Clock.LocalOffset += TimeSpan.FromHours(1);
        gdm.SetLoginOffLineTime();
        Assert.Equal(7200, gdm.GetLoginOffLineTime());
    }

    [Fact]
    public void GuardsAreUpgradedOrAddedAndTheTutorialsGuardOnlyAdded()
    {
        var gdm = Gdm;
        Assert.Null(gdm.GetAnBaoData(2));
        Assert.Equal(1, gdm.UpgradeAnBao(2).lv);
        Assert.Equal(2, gdm.UpgradeAnBao(2).lv);
        // The tutorial call leaves an existing guard at level 2, while the next line adds the
        // missing guard 1 at level 1. The list keeps the order of adding, hence 2 before 1.
        Assert.Equal(2, gdm.GuideUpgradeAnBao(2).lv);
        Assert.Equal(1, gdm.GuideUpgradeAnBao(1).lv);
        Assert.Same(gdm.GetData().anBaos, gdm.GetAnBaoDataList());
        Assert.Equal(new[] { 2, 1 }, gdm.GetAnBaoDataList().Select(a => a.id));
    }

    [Fact]
    public void TimeAwayRunsDownEventsAndCooldowns()
    {
        var gdm = Gdm;
        // After 100 seconds the events hold -50, 0, 50 and 50. Those at or below zero are removed,
        // so reaching exactly 0 ends an event.
        foreach (var (id, map, left) in new[] { (1, 1, 50f), (2, 1, 100f), (3, 2, 150f), (4, 1, 150f) })
            gdm.AddAnBaoEvent(new AnBaoEventData { id = id, mapId = map, timeLeft = left });
        gdm.UpgradeAnBao(1).cdTime = 30;
        gdm.UpgradeAnBao(2).cdTime = 250;

        gdm.ReduceAnBaoEventTimeLeft(100);
        gdm.ReduceAnBaoCdTime(100);
        Assert.Equal(new[] { (3, 50f), (4, 50f) }, gdm.GetData().anBaoEvents.Select(e => (e.id, e.timeLeft)));
        // Cooldowns stop at 0 and the guard stays listed: 30 becomes 0, 250 becomes 150.
        Assert.Equal(new[] { 0f, 150f }, gdm.GetAnBaoDataList().Select(a => a.cdTime));

        // A negative duration is ignored; otherwise it would lengthen the timers.
        gdm.ReduceAnBaoEventTimeLeft(-500);
        gdm.ReduceAnBaoCdTime(-500);
        Assert.Equal(new[] { 50f, 50f }, gdm.GetData().anBaoEvents.Select(e => e.timeLeft));
        Assert.Equal(150f, gdm.GetAnBaoData(2)!.cdTime);

        Assert.Equal(new[] { 4 }, gdm.GetAnBaoEventDatas(1).Select(e => e.id));
        Assert.Equal(3, gdm.GetAnBaoEventData(2, 3)!.id);
        Assert.Null(gdm.GetAnBaoEventData(1, 3));
        // Map and id must both match. Event 3 is on map 2, so this call removes nothing.
        gdm.RemoveAnBaoEvent(1, 3);
        Assert.Equal(2, gdm.GetData().anBaoEvents.Count);
        gdm.RemoveAnBaoEvent(2, 3);
        Assert.Equal(new[] { 4 }, gdm.GetData().anBaoEvents.Select(e => e.id));
    }

    [Theory]
    [InlineData(true, 86400)]
    [InlineData(false, 0)]
    public void BuilderUnlockOpensADayWhileTheTableHasAnAdBuilderAndSaves(bool adBuilder, int time)
    {
        Tables["Config/BuilderConfig"] = Builders(adBuilder);
        var gdm = Gdm;
        int writes = Medium.WriteCount;
        gdm.BuilderUnlock(4);
        Assert.True(gdm.GetBuilderData()[4].isUnlock);
        // With the ad builder's row in the table the time is 24 × 3600 = 86400, without it 0.
        Assert.Equal(time, gdm.GetBuilderData()[4].time);
        Assert.Equal(writes + 1, Medium.WriteCount);
        Assert.True(StoredSave().BuilderData[4].isUnlock);
    }

    [Fact]
    public void BuilderStateAndCountdown()
    {
        var gdm = Gdm;
        int writes = Medium.WriteCount;
        // Takes no id: the time lands on builder 5 and stays in memory, without a write.
        gdm.SetBuilderRemainTime(500);
        Assert.Equal(500, gdm.GetBuilderData()[5].time);
        Assert.Equal(0, gdm.GetBuilderData()[4].time);
        Assert.Equal(writes, Medium.WriteCount);
        gdm.SetBuilderState(2, 1);
        Assert.Equal(1, StoredSave().BuilderData[2].state);
        writes = Medium.WriteCount;
        // Builder 9 does not exist, so neither call writes.
        gdm.SetBuilderState(9, 1);
        gdm.BuilderUnlock(9);
        Assert.Equal(writes, Medium.WriteCount);
    }

    [Fact]
    public void ShopItemsSaveFreeGoldResetsWithoutSaving()
    {
        var gdm = Gdm;
        gdm.AddOwnedShopItem(14);
        gdm.AddOwnedShopItem(14);
        // Buying the same item twice keeps both entries; the list is not a set.
        Assert.Equal(new[] { 14, 14 }, StoredSave().ownedShopItems);
        Assert.Same(gdm.GetData().ownedShopItems, gdm.GetOwnedShopItems());

        foreach (var f in gdm.GetData().freeCountdown) f.isGet = true;
        int writes = Medium.WriteCount;
        gdm.ResetFreeCoin();
        Assert.All(gdm.GetData().freeCountdown, f => Assert.False(f.isGet));
        gdm.SetGuideStepId(7);
        Assert.Equal(7, gdm.GetGuideStepId());
        Assert.Equal(writes, Medium.WriteCount);
    }
}
