/*
 * Checks how the manager arrives at its game when it loads: from the template on a first run, or
 * from a stored save merged with the template. Each test arranges Template and the stored save
 * first, because the first use of Gdm does the loading. Older fields for money, time stamp and
 * clock hour are moved to their present places on the way, and the tests look at both the game in
 * memory and the stored copy. The rest covers star totals, building indexes, a missing template
 * and Clear.
 */
using Campus.Engine;
using QJ.Data;

namespace Campus.Game.Tests;

public class GameDataManagerLoadTests : GameDataManagerTestBase
{
    [Fact]
    public void FirstRunStartsFromTheTemplateAndSavesAtOnce()
    {
        // Counters left in the template must not leak into a new game, so they are given values
        // that the zeros below would expose.
        Template.loginTime = 99;
        Template.playAdTotalCounts = 3;
        var gdm = Gdm;
        Assert.True(GameDataManager.IsInit);
        Assert.Equal("", gdm.LoadError);
        var data = gdm.GetData();
        Assert.Equal((1500f, 50f, 1), (data.money, data.diamond, data.guideStepId));
        Assert.Equal((0, 0, 0, 0, 0), (data.loginTime, data.playAdTotalCounts, data.goodEventCounts, data.badEventCounts, data.clickDogRoomCounts));
        Assert.Equal(SaveDataJson.Serialize(data), Store.Read(GameDataManager.SAVE_KEY));
        Assert.Equal(new[] { 300, 600, 900, 1200, 1800 }, data.freeCountdown.Select(f => f.second));
    }

    [Fact]
    public void EmptyBuilderDataIsFilledFromTheTableWithOnlyFreeBuildersUnlocked()
    {
        var b = Gdm.GetBuilderData();
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, b.Keys);
        Assert.Equal(new[] { true, false, false, false, false }, b.Values.Select(x => x.isUnlock));
        Assert.Equal((3, "a5", 0.2f, 300f, 0, 0), (b[5].type, b[5].action, b[5].skill, b[5].builderTime, b[5].state, b[5].time));
    }

    [Fact]
    public void SavedGameIsMergedAndItsPlayKept()
    {
        var saved = SaveFixtures.FullSave(2);
        // The save has only two maps, so map 3 has to come from the template, and this value makes
        // its origin visible.
        Template.maps[2].isUnLocked = 0;
        Stored(saved);
        var data = Gdm.GetData();
        Assert.Equal(3, data.maps.Count);
        Assert.Equal((3, 0, 1), (data.maps[2].id, data.maps[2].isUnLocked, data.maps[2].buildings[0].isBuilt));
        Assert.Equal(123456.5f, data.money);
        Assert.Equal(2, data.maps[0].buildings[3].rooms[1].items[4].Lv);
        Assert.True(GameDataManager.IsInit);
    }

    /// <summary>
    /// The map amounts are summed as they stand, negatives included: 100 + 200 - 1 = 299. A wallet
    /// of -1 counts as unset and is not added, or the first row would give 298.
    /// </summary>
    public static TheoryData<float, float[], float, bool> LegacyMoney => new()
    {
        { -1, new[] { 100f, 200f, -1f }, 299, true },      // a wallet never set takes the sum
        { 1000, new[] { 100f, 200f, -1f }, 1299, true },   // a known wallet is added to, not replaced
        { 1000, new[] { 0f, 0f, 0f }, 1000, false },       // nothing to move: untouched, no save
    };

    [Theory]
    [MemberData(nameof(LegacyMoney))]
    public void LegacyMapMoneyMovesIntoTheWallet(float wallet, float[] maps, float expected, bool saves)
    {
        var saved = SaveFixtures.FullSave(3);
        saved.money = wallet;
        // Neither empty nor Abandoned, so the time stamp is not moved and cannot cause a save of
        // its own.
        saved.offLineTime = "123";
        for (int i = 0; i < 3; i++) saved.maps[i].money = maps[i];
        // The merge gives a negative map the template's money first; here the template holds the same.
        for (int i = 0; i < 3; i++) Template.maps[i].money = maps[i];
        Stored(saved);
        // Counted after the save is stored and before Gdm loads it, so the difference is what
        // loading wrote.
        int writes = Medium.WriteCount;
        var data = Gdm.GetData();
        Assert.Equal(expected, data.money);
        Assert.All(data.maps, m => Assert.Equal(0f, m.money));
        Assert.Equal(saves, Medium.WriteCount > writes);
    }

    [Theory]
    [InlineData("Abandoned")]
    [InlineData("")]
    public void LegacyTimeStampTakesTheCurrentMapsOwn(string stamp)
    {
        var saved = SaveFixtures.FullSave(3);
        saved.offLineTime = stamp;
        saved.maps[0].offLineTime = "-8584000000000000000";
        // Blank in the template too, so the expected stamp can only come from the map.
        Template.offLineTime = "";
        Stored(saved);
        Assert.Equal("-8584000000000000000", Gdm.GetOfflineTime());
        Assert.Equal("-8584000000000000000", StoredSave().offLineTime);
    }

    [Fact]
    public void LegacyClockHourMovesIntoMapOneOnce()
    {
        var saved = SaveFixtures.FullSave(3);
        saved.offLineHour = 15;
        Stored(saved);
        var gdm = Gdm;
        Assert.Equal(15, gdm.GetOfflineHour(1));
        // -100 marks the hour as moved. The mark is saved as well, so the next load does not put
        // the old hour over a newer one.
        Assert.Equal(-100, gdm.GetData().offLineHour);
        Assert.Equal(-100, StoredSave().offLineHour);
        gdm.SetOfflineHour(1, 7);
        Assert.Equal(7, gdm.GetOfflineHour(1));
        // Map 2 keeps its own hour, as the old value goes to map 1 alone.
        Assert.Equal(9, gdm.GetOfflineHour(2));
    }

    [Fact]
    public void LevelTotalsCountBuiltRoomsOfBuiltBuildingsAndAreClampedToTheMaximum()
    {
        var saved = SaveFixtures.FullSave(3);
        saved.maps[1].buildings[0].isBuilt = 0;                      // a building the template leaves unbuilt
        // Set on both sides, so the building is unbuilt whichever one the merge takes.
        Template.maps[1].buildings[0].isBuilt = 0;
        foreach (var r in saved.maps[2].buildings.SelectMany(b => b.rooms))
            foreach (var it in r.items) it.Lv = 9;                   // above the table's 4 levels
        // An id the item table does not know. It is logged, and map 1 still comes to exactly half
        // its maximum.
        saved.maps[0].buildings[0].rooms[0].items.Add(new ItemData { id = 4242, Lv = 1 });
        Template.maps[0].buildings[0].rooms[0].items.Add(new ItemData { id = 4242, Lv = 0 });
        Stored(saved);
        var gdm = Gdm;
        int all = SaveFixtures.BuildingsPerMap * SaveFixtures.RoomsPerBuilding * SaveFixtures.ItemsPerRoom;
        Assert.Equal(2.5f, gdm.GetStarByMap(1));                      // 2 of 4 levels everywhere: L = M / 2
        // The unbuilt building loses its rooms' levels, 2 for each item, but its items still count
        // in the maximum of 4 each.
        Assert.Equal(StarOf(all * 2 - SaveFixtures.RoomsPerBuilding * SaveFixtures.ItemsPerRoom * 2, all * 4), gdm.GetStarByMap(2));
        // Level 9 counts as no more than the maximum, so the rating stops at 5.
        Assert.Equal(5f, gdm.GetStarByMap(3));
        Assert.True(LoggedContains("没找到:4242"));
    }

    /// <summary>
    /// Uses the manager's own formula, so the map 2 check is about the totals passed in and not the
    /// curve.
    /// </summary>
    static float StarOf(int l, int m) => GameDataManager.StarRating(l, m);

    [Fact]
    public void IndexesFollowTheCurrentMap()
    {
        var saved = SaveFixtures.FullSave(3);
        // Gives map 2 a second building with id 1 while map 1 keeps one, so the count shows which
        // map is indexed.
        saved.maps[1].buildings[2].id = 1;
        Template.maps[1].buildings[2].id = 1;
        Stored(saved);
        var gdm = Gdm;
        Assert.Single(gdm.GetBuildingsData(1));
        Global.curMapID = MapID.ChuShi;
        // Changing curMapID is followed by this call, which rebuilds the indexes for the new map.
        gdm.ParseCurMap();
        Assert.Equal(2, gdm.GetBuildingsData(1).Count);
        Assert.Same(gdm.GetData().maps[1].buildings[2], gdm.GetBuildingData(1, 1));
    }

    [Fact]
    public void MissingTemplateStopsLoadingWithAMessage()
    {
        // Makes every config text missing, the template among them.
        ConfigText.Reader = _ => null;
        var gdm = Gdm;
        Assert.False(GameDataManager.IsInit);
        Assert.Contains("Config/initSaveConfig", gdm.LoadError);
        // A failed load must leave the store without a game, or the next start would find one that
        // was never valid.
        Assert.False(Store.Has(GameDataManager.SAVE_KEY));
    }

    [Fact]
    public void ClearStartsANewGameAndSavesIt()
    {
        Stored(SaveFixtures.FullSave(3));
        var gdm = Gdm;
        gdm.Clear();
        Assert.True(GameDataManager.IsInit);
        Assert.Equal(1500f, gdm.GetData().money);
        // The stored copy is checked too, since the old game would otherwise come back at the next
        // load.
        Assert.Equal(1500f, StoredSave().money);
    }
}
