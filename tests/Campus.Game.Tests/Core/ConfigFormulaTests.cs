/*
 * Pins the results of Config's price, build time, ad and rubbish formulas with worked cases. The
 * table-driven tests pass the inputs straight in and compare the return value. The rubbish and
 * interstitial tests work on static state instead: one call stores a factor that is then read, and
 * a changed cooldown is put back by SingletonRegistry.ResetAllForTests.
 */
namespace Campus.Game.Tests.Core;

public class ConfigFormulaTests : GameTestBase
{
    /// <summary>
    /// Room index 5 is the neutral point of the bedroom formula: index 3 gives 2.5 ^ -2 = 0.16, so
    /// a price of 1000 becomes 160. Results are compared to three decimals because the powers are
    /// computed in floating point.
    /// </summary>
    [Theory]
    // dormitory bedrooms of the first dormitory: 2.5 ^ (roomIndex - 5) x price
    [InlineData(BuildingID.Dormitory, 2, 1000f, 3, 0, MapID.QingBei, 160f)]
    [InlineData(BuildingID.Dormitory, 2, 1000f, 5, 0, MapID.QingBei, 1000f)]
    [InlineData(BuildingID.Dormitory, 2, 1000f, 6, 0, MapID.QingBei, 2500f)]
    // second dormitory: x 5 per building, x 2 on the third map
    [InlineData(BuildingID.Dormitory, 2, 1000f, 5, 1, MapID.QingBei, 5000f)]
    [InlineData(BuildingID.Dormitory, 2, 1000f, 5, 1, MapID.JiXie, 2000f)]
    // canteen rooms: 25 ^ BuildIndex x price, not rounded, on any map
    [InlineData(BuildingID.Canteen, 6, 10.5f, 0, 1, MapID.QingBei, 262.5f)]
    [InlineData(BuildingID.Canteen, 6, 10.5f, 3, 0, MapID.JiXie, 10.5f)]
    // a room of a building not in the table: price rounded up
    [InlineData(BuildingID.Teaching, 7, 99.2f, 2, 3, MapID.QingBei, 100f)]
    public void Room_price(BuildingID b, int roomId, float price, int roomIndex, int buildIndex, MapID map, float expected)
        => Assert.Equal(expected, Config.SuShePrice(b, roomId, price, roomIndex, buildIndex, map, 1f, 1f), 3);

    /// <summary>
    /// The base is 25 x 10.5 = 262.5, and the two factors bring it to 210 and then 189.
    /// </summary>
    [Fact]
    public void Room_price_applies_star_and_card_factors_after_the_base()
        => Assert.Equal(0.9f * (262.5f * 0.8f), Config.SuShePrice(BuildingID.Canteen, 6, 10.5f, 0, 1, MapID.QingBei, 0.9f, 0.8f), 3);

    /// <summary>
    /// Only the dormitory on the third map grows with its index: index 2 turns 3000 into 12000,
    /// while the canteen there keeps its price. Rounding comes after the star factor: 1001 x 0.9 =
    /// 900.9 becomes 901.
    /// </summary>
    [Theory]
    [InlineData(3000f, (int)BuildingID.Canteen, 1, MapID.JiXie, 1f, 3000f)]
    [InlineData(3000f, (int)BuildingID.Dormitory, 2, MapID.JiXie, 1f, 12000f)]
    [InlineData(3000f, (int)BuildingID.Dormitory, 2, MapID.QingBei, 1f, 3000f)]
    [InlineData(3000f, (int)BuildingID.Clinic, 1, MapID.ChuShi, 0.95f, 2850f)]
    [InlineData(1001f, (int)BuildingID.Teaching, 0, MapID.QingBei, 0.9f, 901f)]
    public void Building_price_is_rounded_up(float baseCost, int bId, int bIdx, MapID map, float star, float expected)
        => Assert.Equal(expected, Config.BuildingCost(baseCost, bId, bIdx, map, star, 1f));

    /// <summary>
    /// Below index 5 the time shrinks: 1.05 ^ -2 x 100 is about 90.7, rounded up to 91. A roomIndex
    /// of -1 skips the bedroom formula, yet on the third map the time still doubles for building 1.
    /// </summary>
    [Theory]
    // bedrooms: ceil(1.05 ^ (roomIndex - 5) x time x 2 ^ buildId), 1.1 on the third map
    [InlineData(2, 5, 60f, 0, MapID.QingBei, 60f)]
    [InlineData(2, 6, 60f, 0, MapID.QingBei, 63f)]
    [InlineData(2, 6, 60f, 1, MapID.JiXie, 132f)]
    [InlineData(2, 3, 100f, 0, MapID.QingBei, 91f)]
    // a building whose id is 2 (roomIndex -1) is no bedroom
    [InlineData(2, -1, 60f, 1, MapID.QingBei, 60f)]
    [InlineData(2, -1, 60f, 1, MapID.JiXie, 120f)]
    [InlineData(7, 0, 30.2f, 2, MapID.QingBei, 31f)]
    public void Build_time(int roomId, int roomIndex, float time, int buildId, MapID map, float expected)
        => Assert.Equal(expected, Config.BuildTime(roomId, roomIndex, time, buildId, map));

    /// <summary>
    /// Only full steps count: 19 with a step of 10 is one step, so 60 + 5 = 65. A count of 100
    /// makes ten steps and 110, and 250 gives no more, so the growth is capped. A step of 0 returns
    /// the base instead of dividing by it.
    /// </summary>
    [Theory]
    [InlineData(250, 60, 10f, 5f, 110f)]
    [InlineData(100, 60, 10f, 5f, 110f)]
    [InlineData(19, 60, 10f, 5f, 65f)]
    [InlineData(19, 60, 0f, 5f, 60f)]
    public void Ad_cooldown(int count, int baseCd, float step, float add, float expected)
        => Assert.Equal(expected, Config.GetCurAdCd(count, baseCd, step, add));

    /// <summary>
    /// The comparison has no tolerance, so the method itself must return the rounded value.
    /// </summary>
    [Theory]
    [InlineData(0, 0.3f, 0.5f, 1.00f)]
    [InlineData(4, 0.1f, 0.5f, 1.20f)]
    [InlineData(30, 0.1f, 1f, 2.00f)]
    public void Ad_reward_factor_has_two_decimals(int refuse, float k4, float k5, float expected)
        => Assert.Equal(expected, Config.GetCurAdReward(refuse, k4, k5));

    [Theory]
    [InlineData(0, 1.00f)]
    [InlineData(10, 1.15f)]
    [InlineData(100, 1.62f)]
    public void Rubbish_factor(int count, float expected)
    {
        Config.RefreshRubbishFactor(count);
        Assert.Equal(expected, Config.RubbishFactor);
    }

    [Fact]
    public void Interstitial_waits_for_its_cooldown_and_statics_start_fresh()
    {
        Assert.Equal(600, Config.INTER_SHOW_CD);
        Assert.False(Config.CanShowInter());
        Config.INTER_SHOW_CD = 0;
        Assert.True(Config.CanShowInter());
        // The reset restores Config's static fields too, so the cooldown of 0 set above cannot
        // leak into a later test.
        SingletonRegistry.ResetAllForTests();
        Assert.Equal(600, Config.INTER_SHOW_CD);
        Assert.Equal([8, 18], Config.PARK_OPEN_TIME);
        Assert.Equal(("unknow", "school"), (Config.Channel, Config.Pkg));
    }
}
