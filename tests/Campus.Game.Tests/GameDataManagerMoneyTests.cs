/*
 * Checks money, diamonds and the star figures derived from item levels. Listen counts the change
 * events, so a test can compare the balance, the notifications and the log after one call. Star
 * tests build a map whose items have four levels each; M is the number of levels that can be
 * bought, L the number bought, and ChangeTotalLv moves L. Ratings, levels to the next star, totals
 * over maps and buff factors then follow from those two numbers.
 */
using System.Text.Json.Nodes;
using QJ.Data;

namespace Campus.Game.Tests;

public class GameDataManagerMoneyTests : GameDataManagerTestBase
{
    int _money, _diamond, _star;

    /// <summary>
    /// The argument is loaded before the handlers are attached, so events raised during loading are
    /// not counted.
    /// </summary>
    GameDataManager Listen(GameDataManager gdm)
    {
        EventManager.OnMoneyChanged.Subscribe(() => _money++);
        EventManager.OnDiamondChanged.Subscribe(() => _diamond++);
        EventManager.OnMapStarChange.Subscribe(() => _star++);
        return gdm;
    }

    [Fact]
    public void MoneyChangesRaiseTheirEventAsAskedAndNeverSave()
    {
        // The balance runs 100, 150, 130, 100, then 0. The last cost of 150 exceeds the 100 held:
        // it is clamped, logged and still raises the event.
        var gdm = Listen(Gdm);
        int writes = Medium.WriteCount;
        gdm.SetMoney(100);
        Assert.Equal(150f, gdm.AddMoney(50, false));
        Assert.Equal(0, _money);
        Assert.Equal(130f, gdm.AddMoney(-20, true));
        Assert.Equal(1, _money);
        gdm.CostMoney(30);
        Assert.Equal((100f, 2), (gdm.GetMoney(), _money));
        gdm.CostMoney(150);
        Assert.Equal((0f, 3), (gdm.GetMoney(), _money));
        Assert.True(LoggedContains("金钱花费成负数了。"));
        Assert.Equal(writes, Medium.WriteCount);
    }

    /// <summary>
    /// Halves round to the even neighbour, which is why 2.5 fails and 3.5 passes against a cost of
    /// 3. A cost of 0 counts as paid and still reports and raises the event.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3, false, 2.5f)]    // 2.5 rounds to 2: refused
    [InlineData(3.5f, 3, true, 0.5f)]     // 3.5 rounds to 4: paid
    [InlineData(2.6f, 3, true, 0f)]       // rounds to 3: paid, the shortfall clamped to 0
    [InlineData(10f, 0, true, 10f)]
    public void CostDiamondPaysOnlyWhenTheRoundedBalanceCovers(float held, int cost, bool paid, float left)
    {
        var gdm = Listen(Gdm);
        gdm.GetData().diamond = held;
        var reports = new List<JsonObject>();
        GameDataManager.DiamondReported += reports.Add;
        try
        {
            Assert.Equal(paid, gdm.CostDiamond("bulidRoom", cost));
        }
        finally { GameDataManager.DiamondReported -= reports.Add; }
        // A refusal leaves the balance untouched, sends no report, raises no event and logs the
        // shortage.
        Assert.Equal(left, gdm.GetDiamond());
        Assert.Equal(paid ? 1 : 0, _diamond);
        Assert.Equal(paid ? 1 : 0, reports.Count);
        Assert.Equal(!paid, LoggedContains("钻石不够"));
        if (paid)
        {
            Assert.Equal("{\"loc\":\"bulidRoom\",\"type\":\"cost\",\"amount\":" + cost + "}", reports[0].ToJsonString());
            Assert.True(LoggedContains("事件类型=star_game_diamond  json={"));
        }
    }

    [Fact]
    public void AddDiamondReportsAndRaisesAsAsked()
    {
        var gdm = Listen(Gdm);
        var reports = new List<JsonObject>();
        // The event is static and outlives the test, so the handler is removed in a finally block
        // even when an assertion fails.
        GameDataManager.DiamondReported += reports.Add;
        try
        {
            Assert.Equal(52.5f, gdm.AddDiamond("task_earn", 2.5f, false));
            Assert.Equal(0, _diamond);
            Assert.Equal(102.5f, gdm.AddDiamond("doubleIncome", 50, true));
            Assert.Equal(1, _diamond);
        }
        finally { GameDataManager.DiamondReported -= reports.Add; }
        Assert.Equal("{\"loc\":\"task_earn\",\"type\":\"add\",\"amount\":2.5}", reports[0].ToJsonString());
        // The flag governs the change event alone: the silent addition is reported too.
        Assert.Equal(2, reports.Count);
    }

    /// <summary>
    /// The cases fit a threshold Q = M / 5 × 4 in integer division. Up to Q, stars are L / Q × 4;
    /// beyond it, 4 + (L - Q) / (M - Q). For M 100, Q is 80 and L 90 gives 4.5. For M 3, Q is 0, so
    /// L 1 gives 4 + 1/3, yet L 0 gives 0. An empty map counts as full.
    /// </summary>
    [Theory]
    [InlineData(80, 100, 4f)]
    [InlineData(90, 100, 4.5f)]
    [InlineData(40, 100, 2f)]
    [InlineData(100, 100, 5f)]
    [InlineData(0, 0, 5f)]
    [InlineData(0, 3, 0f)]
    [InlineData(1, 3, 4f + 1f / 3)]
    [InlineData(3, 3, 5f)]
    public void StarRating(int l, int m, float stars) => Assert.Equal(stars, GameDataManager.StarRating(l, m), 5);

    /// <summary>Map 1 with items of the test table (4 levels each): M = 4 × items, L = the bought levels.</summary>
    GameDataManager LoadWithLevels(int items, int boughtLevels)
    {
        var room = Room(7, 1);
        for (int i = 0; i < items; i++)
        {
            // Fills items in order: 35 levels over 25 items give eight items level 4, the ninth
            // level 3 and the rest 0.
            int lv = Math.Clamp(boughtLevels - 4 * i, 0, 4);
            room.items.Add(new ItemData { id = 1010, Lv = lv });
        }
        return LoadMaps(SmallMap(1, Building(4, 1, room)), SmallMap(2), SmallMap(3));
    }

    /// <summary>
    /// With M 100 the first four stars take 20 levels each and the fifth the last 20, so 35 needs 5
    /// more to reach 40. An unknown map gives 0.
    /// </summary>
    [Theory]
    [InlineData(35, 5)]
    [InlineData(85, 15)]
    [InlineData(0, 20)]
    [InlineData(100, 0)]
    public void LevelsToTheNextStar(int l, int need)
    {
        var gdm = LoadWithLevels(25, l);
        Assert.Equal(need, gdm.GetNextStarNeedLv(1));
        Assert.Equal(0, gdm.GetNextStarNeedLv(9));
        Assert.Equal(0f, gdm.GetStarByMap(9));
    }

    [Fact]
    public void ChangeTotalLvClampsToTheMapsRangeAndRaisesTheStarChange()
    {
        // M is 4 and L 3. L drops to 0 rather than -2, then rises to 4 rather than 9; the event is
        // raised even when the clamp leaves L unchanged.
        var gdm = Listen(LoadWithLevels(1, 3));
        gdm.ChangeTotalLv(-5);
        Assert.Equal(0f, gdm.GetStarByMap(1));
        gdm.ChangeTotalLv(9);
        Assert.Equal(5f, gdm.GetStarByMap(1));
        gdm.ChangeTotalLv(1);
        Assert.Equal(0, gdm.GetNextStarNeedLv(1));
        Assert.Equal(3, _star);
    }

    [Fact]
    public void ChangeTotalLvOfANewBuildingOrRoomAddsItsBoughtLevels()
    {
        // The second room is unbuilt, so its three levels are left out of the starting L, though
        // its item counts in M.
        var b = Building(2, 1, Room(2, 1, (1001, 2), (1001, 0)), Room(2, 0, (1001, 3)));
        var gdm = Listen(LoadMaps(SmallMap(1, Building(4, 1, Room(7, 1, (1010, 0))), b), SmallMap(2), SmallMap(3)));
        // M = 4 × 4 levels = 16; L starts at 2.
        Assert.Equal(2f / 12 * 4, gdm.GetStarByMap(1), 5);
        // The levels are added on top of L without regard to whether they were counted at loading:
        // L goes from 2 to 4, then to 7 below.
        gdm.ChangeTotalLv(2, 0);          // built rooms only: +2
        Assert.Equal(4f / 12 * 4, gdm.GetStarByMap(1), 5);
        gdm.ChangeTotalLv(2, 0, 1);       // the room's build state is not tested: +3
        Assert.Equal(7f / 12 * 4, gdm.GetStarByMap(1), 5);
        gdm.ChangeTotalLv(2, 0, 5);       // no such room: nothing added, still raised
        Assert.True(LoggedContains("个房间失败"));
        Assert.Equal(3, _star);
    }

    [Fact]
    public void TotalStarsCountWholeStarsOfUnlockedOrLowerMaps()
    {
        var full = Room(7, 1, (1010, 4));
        var half = Room(7, 1, (1010, 4), (1010, 1));
        var m1 = SmallMap(1, Building(4, 1, full));
        var m2 = SmallMap(2, Building(4, 1, half));
        // SmallMap unlocks map 1 alone, so map 2 is opened here while map 3 stays locked with 5
        // stars.
        m2.isUnLocked = 1;
        var gdm = LoadMaps(m1, m2, SmallMap(3, Building(4, 1, Room(7, 1, (1010, 4)))));
        Assert.Equal(5f, gdm.GetStarByMap(1));
        Assert.Equal(4f + 1f / 4, gdm.GetStarByMap(2));      // L 5 of M 8: Q 4
        Assert.Equal(9f, gdm.GetTotalStar());                 // maps 1 and 2 unlocked: 5 + 4
        Assert.Equal(5f, gdm.GetTotalStar(2));
        // An argument selects maps with a lower id, locked or not: 5 + 4 + 5.
        Assert.Equal(14f, gdm.GetTotalStar(4));
    }

    [Fact]
    public void StarBuffTakesTheFirstReachedRowInTableOrder()
    {
        Tables["Config/starPrivilegeConfig"] =
            "[{\"map\":1,\"starCount\":3,\"addType\":5,\"addValue\":0.3},"
            + "{\"map\":1,\"starCount\":1,\"addType\":5,\"addValue\":0.1},"
            + "{\"map\":2,\"starCount\":0,\"addType\":8,\"addValue\":0.5},"
            + "{\"map\":1,\"starCount\":0,\"addType\":4,\"addValue\":0.2},"
            + "{\"map\":1,\"starCount\":2,\"addType\":10,\"addValue\":0.5}]";
        var gdm = LoadWithLevels(5, 5);                      // M 20, L 5: Q 16, 1.25 stars
        Assert.Equal(1.1f, gdm.GetStarBuffFactor(5), 5);          // the 3-star row is not reached, the next one is
        Assert.Equal(1f, gdm.GetStarBuffFactor(8));            // only map 2 has it
        Assert.Equal(1.2f, gdm.GetStarBuffFactor(4), 5);
        Assert.Equal(1f, gdm.GetStarBuffFactor(10));           // type 10 not reached: 1, although type 4 is
        // L is now 10 of Q 16, so the 2-star row of type 10 applies. Its 1.5 is multiplied by type
        // 4's 1.2, giving 1.8.
        gdm.ChangeTotalLv(5);                                  // 2.5 stars
        Assert.Equal(1.2f * 1.5f, gdm.GetStarBuffFactor(10), 5);
        gdm.ChangeTotalLv(5);                                  // 3.75 stars: now the 0.3 row comes first
        Assert.Equal(1.3f, gdm.GetStarBuffFactor(5), 5);
    }
}
