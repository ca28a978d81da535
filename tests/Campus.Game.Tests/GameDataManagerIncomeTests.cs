/*
 * Checks the income side of the game data manager: room and building earnings, offline income, ad
 * income and the double income timer. Most tests load a small three-map campus through
 * LoadIncomeCampus, and replace the hourly total with SumEarnAllMapProvider so that the formulas
 * can be checked on round numbers. Where the result is random, the test seeds RandomSource,
 * repeats the draws itself, and seeds it again before the call. Those draws must therefore stay in
 * the same order as in the manager.
 */
using Campus.Engine;
using QJ.Data;

namespace Campus.Game.Tests;

public class GameDataManagerIncomeTests : GameDataManagerTestBase
{
    /// <summary>
    /// Raises earnings by a tenth from zero stars on, which gives the factor 1.1 in the expected
    /// values.
    /// </summary>
    const string CostIncomeRow = "{\"map\":1,\"starCount\":0,\"addType\":5,\"addValue\":0.1}";

    /// <summary>
    /// Of the two teaching rooms only the first is built. Its desks give 0 + 1 + 3 = 4 before the
    /// buff, and the unbuilt room's desk would give 4.5.
    /// </summary>
    GameDataManager LoadIncomeCampus(int map2Unlocked = 0, int map3Unlocked = 0)
    {
        // Desks of price 1 × (1, 2, 3, 4.5) at levels 0, 1 and 3.
        var teaching = Building(4, 1, Room(7, 1, (1010, 0), (1010, 1), (1010, 3)), Room(7, 0, (1010, 4)));
        var m2 = SmallMap(2);
        m2.isUnLocked = map2Unlocked;
        var m3 = SmallMap(3);
        m3.isUnLocked = map3Unlocked;
        return LoadMaps(SmallMap(1, teaching), m2, m3);
    }

    [Fact]
    public void RoomEarnSumsTheBoughtLevelsTimesTheStarBuff()
    {
        Tables["Config/starPrivilegeConfig"] = "[" + CostIncomeRow + "]";
        var gdm = LoadIncomeCampus();
        var rooms = gdm.GetBuildingData(4, 0).rooms;
        Assert.Equal((1 + 3) * 1.1f, gdm.GetRoomEarn(rooms[0]), 5);
        Assert.Equal(4.5f * 1.1f, gdm.GetRoomEarn(rooms[1]), 5);          // build state not tested
        // The building total skips the unbuilt room, so it is 4 × 1.1 and not 8.5 × 1.1.
        Assert.Equal(4 * 1.1f, gdm.GetBuildEarn(gdm.GetBuildingData(4, 0)), 5);
        Assert.Equal(4 * 1.1f, gdm.GetBuildEarnMulCardCoefficient(gdm.GetBuildingData(4, 0), 4), 5);
        rooms[0].items[2].Lv = 6;                                            // above the table: the last row
        Assert.Equal((1 + 4.5f) * 1.1f, gdm.GetRoomEarn(rooms[0]), 5);
        Assert.True(LoggedContains("index的索引大于了array的长度"));
        Assert.Equal(0f, gdm.GetBuildEarn(Building(4, 1, Room(7, 0, (1010, 2)))));
    }

    [Theory]
    [InlineData(3600, 1000f, 9600f)]     // 120 game hours × 0.08 × 1000
    [InlineData(59, 1000f, 80f)]         // 59 × 120 / 3600 = 1.97: one game hour
    [InlineData(29, 1000f, 1f)]          // no whole game hour: the floor of 1
    [InlineData(0, 0f, 1f)]
    public void OfflineIncomeCountsWholeGameHours(int seconds, float hourly, float expected)
    {
        var gdm = LoadIncomeCampus();
        // Returns -1 when the doubled total is asked for, so using the wrong one would show in the
        // result.
        GameDataManager.SumEarnAllMapProvider = isDouble => isDouble ? -1 : hourly;
        Assert.Equal(expected, gdm.GetOfflineIncome(seconds), 3);
    }

    [Theory]
    [InlineData(0, 0, 50000f)]
    [InlineData(1, 0, 150000f)]
    [InlineData(1, 1, 300000f)]
    [InlineData(0, 1, 50000f)]
    public void OfflineIncomeIsCappedByTheUnlockedMaps(int map2, int map3, float cap)
    {
        var gdm = LoadIncomeCampus(map2, map3);
        // An hour away at this rate gives 120 × 0.08 × 1e9, far above every cap. Map 3 raises the
        // cap only if map 2 is unlocked as well.
        GameDataManager.SumEarnAllMapProvider = _ => 1e9f;
        RandomSource.Seed(7);
        float r = RandomSource.Range(0.8f, 1.1f);
        RandomSource.Seed(7);
        // The random factor is applied after the cap, so the payout can lie up to a tenth above
        // it.
        Assert.Equal(cap * r, gdm.GetOfflineIncome(3600));
    }

    /// <summary>The Part's worked ad income: A = max(k (E − W) m p1 p2, F), rounded, times the AdIncome buff.</summary>
    [Theory]
    [InlineData(true, 0, 10000f, 1f)]
    [InlineData(true, 100, 10000f, 0.75f)]      // double income running: k = 0.75
    [InlineData(false, 0, 10000f, 1f)]
    public void AdIncomeFollowsTheFormula(bool isFirst, int doubleTime, float hourly, float k)
    {
        Tables["Config/starPrivilegeConfig"] = "[{\"map\":1,\"starCount\":0,\"addType\":9,\"addValue\":0.2}]";
        var gdm = LoadIncomeCampus();
        gdm.SetDoubleIncomeTime(doubleTime);
        GameDataManager.SumEarnAllMapProvider = isDouble => isDouble ? hourly : -1;

        RandomSource.Seed(99);
        // The draw is made even when isFirst already decides the outcome. Skipping it would shift
        // the two draws that follow.
        int draw = RandomSource.Range(1, 100);
        bool good = isFirst || draw > 79;
        float m = good ? RandomSource.Range(3.8f, 4.5f) : RandomSource.Range(2.8f, 3.5f);
        float f = (good ? 1000f : 500f) * RandomSource.Range(0.82f, 1.13f);
        Assert.Equal(1f, gdm.GetTotalStar());                            // levels 4 of 16: one whole star
        double p1 = Math.Pow(1 * 0.3f + 1.25f, 0.3499999940395355);
        double p2 = Math.Pow(2, 0.2);                                   // map 1
        // With k = 1 and m = 4 this is about 4 × 10000 × 1.166 × 1.149, or 53,600, and the 1.2
        // buff makes it about 64,300. Rounding happens before the buff and again after it.
        double a = Math.Round(Math.Max(k * (double)hourly * m * p1 * p2, f), MidpointRounding.ToEven);
        int expected = (int)MathF.Round((int)a * 1.2f, MidpointRounding.ToEven);

        RandomSource.Seed(99);
        Assert.Equal(expected, gdm.GetAdIncome(isFirst));
        Assert.True(LoggedContains("random=" + draw));
        Assert.True(LoggedContains(good ? "优质=" : "劣质="));
        // Limits worked out from the extremes of each factor, about 33,324 to 72,658, which hold
        // without repeating the draws.
        Assert.InRange(expected, (int)(10000 * 0.75 * 2.8 * 1.16 * 1.14 * 1.2), (int)(10000 * 4.5 * 1.17 * 1.15 * 1.2) + 1);
    }

    [Theory]
    [InlineData(true, 1000f)]
    [InlineData(false, 500f)]
    public void AdIncomeNeverFallsBelowItsFloorEvenWhenWagesExceedIncome(bool isFirst, float floor)
    {
        var canteen = Building(3, 1, Room(6, 1, (1031, 1)));
        canteen.workers.AddRange(new[] { 3, 3, 3 });
        var gdm = LoadMaps(SmallMap(1, canteen), SmallMap(2), SmallMap(3));
        // An income of 1 against three canteen workers' wages leaves the floor to decide the
        // result.
        GameDataManager.SumEarnAllMapProvider = _ => 1;
        for (int seed = 0; seed < 40; seed++)
        {
            RandomSource.Seed(seed);
            int v = gdm.GetAdIncome(isFirst);
            // A first ad has the floor of 1000, so 820 to 1131. Otherwise the draw selects 500 or
            // 1000, and the range must cover both.
            if (isFirst) Assert.InRange(v, floor * 0.82f, floor * 1.13f + 1);
            else Assert.InRange(v, 500 * 0.82f, 1000 * 1.13f + 1);
        }
    }

    [Fact]
    public void DoubleIncomeTimeCountsDownOnEveryMapAndNeverUp()
    {
        var gdm = LoadIncomeCampus();
        var maps = gdm.GetData().maps;
        Assert.Equal(200, gdm.SetDoubleIncomeTime(200));
        maps[1].doubleIncomeTime = 1000;
        maps[2].doubleIncomeTime = -1;
        // The time is taken off every map and stops at zero: 200 becomes 0, 1000 becomes 700 and
        // -1 becomes 0. The return value is the current map's.
        Assert.Equal(0, gdm.ReduceDoubleIncomeTime(300));
        Assert.Equal(new[] { 0, 700, 0 }, maps.Select(m => m.doubleIncomeTime));
        Assert.Equal(900, gdm.AddDoubleIncomeTime(900));
        Assert.Equal(900, gdm.ReduceDoubleIncomeTime(-3600));       // a clock set back adds nothing
        Assert.Equal(900, gdm.ReduceDoubleIncomeTime(0));
        // Adding time changed only the current map, unlike reducing it.
        Assert.Equal(new[] { 900, 700, 0 }, maps.Select(m => m.doubleIncomeTime));
        Assert.Equal(900, gdm.GetDoubleIncomeTime());
    }
}
