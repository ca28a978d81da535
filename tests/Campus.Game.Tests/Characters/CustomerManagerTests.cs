/*
 * Checks when customer kinds unlock, how the next kind is drawn by weight, and what a visit's
 * bonus comes to. Each class puts its own JSON rows in the config table before any map is loaded,
 * so expected numbers follow from those rows alone. The unlock tests load a small map, set
 * progress in the save, call the manager and then read the save's unlock list, its counters and
 * the red point events. The choice tests fill that unlock list by hand, so no unlock condition
 * plays a part in the draws.
 */
using System.Reflection;
using Campus.Engine;

namespace Campus.Game.Tests.Characters;

/// <summary>The customer kinds: unlocking by progress, the weighted choice and the bonus of a visit.</summary>
public sealed class CustomerManagerTests : GameDataManagerTestBase
{
    // Kinds: 1 from the start, 2 after 3 login days, 3 after 2 ads, 4 after a good event, 5 after a bad event,
    // 6 after 4 dog-room taps, 7 after 5 graduates, 8 at 3 stars, 9 once a shop (building 5) is built.
    const string Rows = "["
        + "{\"id\":1,\"unlockType\":-1,\"unlockValue\":0,\"prop\":5},"
        + "{\"id\":2,\"unlockType\":1,\"unlockValue\":3,\"prop\":5},"
        + "{\"id\":3,\"unlockType\":2,\"unlockValue\":2,\"prop\":5},"
        + "{\"id\":4,\"unlockType\":3,\"unlockValue\":1,\"prop\":5},"
        + "{\"id\":5,\"unlockType\":4,\"unlockValue\":1,\"prop\":5},"
        + "{\"id\":6,\"unlockType\":5,\"unlockValue\":4,\"prop\":5},"
        + "{\"id\":7,\"unlockType\":6,\"unlockValue\":5,\"prop\":5},"
        + "{\"id\":8,\"unlockType\":7,\"unlockValue\":3,\"prop\":5},"
        + "{\"id\":9,\"unlockType\":8,\"unlockValue\":5,\"prop\":5}]";

    /// <summary>
    /// Collects the values sent by the red point event. xUnit builds a new instance for each test
    /// case, so it starts empty every time.
    /// </summary>
    readonly List<bool> _redPoints = new();

    public CustomerManagerTests()
    {
        Tables["Config/customerConfig"] = Rows;
    }

    SaveData Load(bool shopBuilt)
    {
        // The shop is on the map either way and only its built flags differ, so kind 9 has to
        // depend on the building being built, not on its being present.
        var shop = Building(5, shopBuilt ? 1 : 0, Room(13, shopBuilt ? 1 : 0));
        var canteen = Building(3, 1, Room(6, 1, (1031, 1)));
        LoadMaps(SmallMap(1, canteen, shop));
        // Subscribed after loading, so only events raised from here on are collected.
        EventManager.OnShowCustomerRedPoint.Subscribe(_redPoints.Add);
        return Gdm.GetData();
    }

    static void SetStars(float stars)
    {
        // Map 1 with 100 levels: 80 levels are four stars, so l levels give l / 20 stars below that.
        var flags = BindingFlags.NonPublic | BindingFlags.Instance;
        // The level totals are private, so they are reached by field name: renaming either field
        // still compiles but fails here at run time. Call this after Load, as both callers do,
        // because it writes into the loaded manager's totals.
        var lv = (Dictionary<int, int>)typeof(GameDataManager).GetField("_mapTotalLv", flags)!.GetValue(Gdm)!;
        var max = (Dictionary<int, int>)typeof(GameDataManager).GetField("_mapTotalMaxLv", flags)!.GetValue(Gdm)!;
        max[1] = 100;
        // 2.9 stars become 58 levels and 3 stars become 60. Rounding keeps a float product just
        // under a whole number from losing a level.
        lv[1] = (int)MathF.Round(stars * 20f);
    }

    /// <summary>
    /// Most conditions come as a pair around the threshold, such as 2 and 3 login days or 2.9 and 3
    /// stars, so a comparison that is off by one shows up.
    /// </summary>
    public enum Setup { None, LoginDays2, LoginDays3, Ads1, Graduates5, Stars2_9, Stars3, ShopBuilt }

    [Theory]
    // type, setup, refresh: the kind unlocked (0 none), the counter after, a red point
    [InlineData(CustomerUnlockType.DefaultUnlock, Setup.None, false, 1, -1, false)]
    [InlineData(CustomerUnlockType.DefaultUnlock, Setup.None, true, 1, -1, false)]         // the start kinds never light the point
    [InlineData(CustomerUnlockType.LoginDays, Setup.LoginDays2, true, 0, -1, false)]
    [InlineData(CustomerUnlockType.LoginDays, Setup.LoginDays3, true, 2, -1, true)]
    [InlineData(CustomerUnlockType.LoginDays, Setup.LoginDays3, false, 2, -1, false)]       // the map start unlocks without the point
    [InlineData(CustomerUnlockType.PlayAdCounts, Setup.None, true, 0, 1, false)]            // the first ad counts, two are needed
    [InlineData(CustomerUnlockType.PlayAdCounts, Setup.Ads1, true, 3, 2, true)]
    [InlineData(CustomerUnlockType.PlayAdCounts, Setup.Ads1, false, 0, 1, false)]           // without refresh nothing is counted
    [InlineData(CustomerUnlockType.GoodEventCounts, Setup.None, true, 4, 1, true)]
    [InlineData(CustomerUnlockType.BadEventCounts, Setup.None, true, 5, 1, true)]
    [InlineData(CustomerUnlockType.ClickDogRoomCounts, Setup.None, true, 0, 1, false)]
    [InlineData(CustomerUnlockType.GraduateStudents, Setup.Graduates5, false, 7, -1, false)]
    [InlineData(CustomerUnlockType.TotalStars, Setup.Stars2_9, true, 0, -1, false)]
    [InlineData(CustomerUnlockType.TotalStars, Setup.Stars3, true, 8, -1, true)]
    [InlineData(CustomerUnlockType.BuildingId, Setup.None, true, 0, -1, false)]
    [InlineData(CustomerUnlockType.BuildingId, Setup.ShopBuilt, true, 9, -1, true)]
    public void A_kind_unlocks_when_its_condition_holds(CustomerUnlockType type, Setup setup, bool refresh, int unlocked, int counter, bool redPoint)
    {
        var data = Load(setup == Setup.ShopBuilt);
        // None and ShopBuilt need no case: the first changes nothing and the second was already
        // handled by Load.
        switch (setup)
        {
            case Setup.LoginDays2: data.loginDays = 2; break;
            case Setup.LoginDays3: data.loginDays = 3; break;
            case Setup.Ads1: data.playAdTotalCounts = 1; break;
            case Setup.Graduates5: data.maps[0].graduationNum = 5; break;
            case Setup.Stars2_9: SetStars(2.9f); break;
            case Setup.Stars3: SetStars(3f); break;
        }
        CustomerManager.instance.RefreshUnlockCustomer(type, refresh);
        // The whole list is compared, so a refresh for one type must not unlock kinds of another:
        // three login days give [2], without kind 1.
        Assert.Equal(unlocked == 0 ? [] : [unlocked], data.customerUnLockList);
        // A counter of -1 marks types that have none and skips this check. The last arm is reached
        // only by the dog room row.
        if (counter >= 0)
            Assert.Equal(counter, type switch
            {
                CustomerUnlockType.PlayAdCounts => data.playAdTotalCounts,
                CustomerUnlockType.GoodEventCounts => data.goodEventCounts,
                CustomerUnlockType.BadEventCounts => data.badEventCounts,
                _ => data.clickDogRoomCounts,
            });
        // At least one true is what counts as a lit point; a false sent by the event does not.
        Assert.Equal(redPoint, _redPoints.Contains(true));
        // A second refresh never lists a kind twice.
        CustomerManager.instance.RefreshUnlockCustomer(type, false);
        Assert.Equal(data.customerUnLockList.Distinct().Count(), data.customerUnLockList.Count);
    }

    [Fact]
    public void The_map_start_unlocks_what_already_holds_without_counting_or_a_red_point()
    {
        var data = Load(shopBuilt: true);
        data.loginDays = 5;
        data.maps[0].graduationNum = 9;
        SetStars(3f);
        CustomerManager.instance.InitCustomerData();
        // The comparison is order sensitive, and kind 8 (stars) comes before kind 7 (graduates).
        // Kinds 3 to 6 are absent because their counters are still 0.
        Assert.Equal([1, 2, 8, 7, 9], data.customerUnLockList);
        Assert.Equal((0, 0, 0, 0), (data.playAdTotalCounts, data.goodEventCounts, data.badEventCounts, data.clickDogRoomCounts));
        // Stricter than the check in the theory above: not even a false may be sent.
        Assert.Empty(_redPoints);
    }

    [Fact]
    public void With_every_kind_unlocked_nothing_is_counted_any_more_and_a_bad_type_is_refused()
    {
        var data = Load(shopBuilt: false);
        data.customerUnLockList.AddRange(Enumerable.Range(1, 9));
        CustomerManager.instance.RefreshUnlockCustomer(CustomerUnlockType.PlayAdCounts, true);
        Assert.Equal(0, data.playAdTotalCounts);
        // Takes out kind 9, so one kind is still locked when the bad types are tried.
        data.customerUnLockList.RemoveAt(8);
        // The rows use unlock types -1 and 1 to 8, so 0 and 9 lie just outside, tried once with
        // refresh and once without.
        Assert.Throws<ArgumentOutOfRangeException>(() => CustomerManager.instance.RefreshUnlockCustomer((CustomerUnlockType)0, true));
        Assert.Throws<ArgumentOutOfRangeException>(() => CustomerManager.instance.RefreshUnlockCustomer((CustomerUnlockType)9, false));
    }
}

/// <summary>The weighted choice of the next kind and the bonus of a visit, on their own rows.</summary>
public sealed class CustomerChoiceTests : GameDataManagerTestBase
{
    /// <summary>
    /// A building list of [-1] matches every building. Row 5 lists building 2 with a value of 9, so
    /// ignoring its unknown type would give 9 instead of 1.
    /// </summary>
    const string Rows = "["
        + "{\"id\":1,\"addType\":1,\"building\":[2],\"addValue\":1.5,\"prop\":5},"
        + "{\"id\":2,\"addType\":2,\"building\":[-1],\"addValue\":2,\"prop\":5},"
        + "{\"id\":3,\"addType\":3,\"building\":[-1],\"addValue\":4,\"prop\":5},"
        + "{\"id\":4,\"addType\":1,\"building\":[],\"addValue\":3,\"prop\":0},"
        + "{\"id\":5,\"addType\":7,\"building\":[2],\"addValue\":9,\"prop\":5}]";

    public CustomerChoiceTests()
    {
        Tables["Config/customerConfig"] = Rows;
        LoadMaps(SmallMap(1, Building(3, 1, Room(6, 1, (1031, 1)))));
    }

    static List<int> Unlocked => Gdm.GetData().customerUnLockList;

    [Fact]
    public void Each_draw_falls_in_the_interval_of_one_unlocked_kind_and_weight_zero_or_no_row_is_never_chosen()
    {
        // Kinds 1, 4 (weight 0), 99 (no row), 2: draws 0..4 give 1, 5..9 give 2.
        Unlocked.AddRange([1, 4, 99, 2]);
        var mgr = CustomerManager.instance;
        // The weights add up to 5 + 0 + 5 = 10, so these ten draws cover the full range. Kinds 4
        // and 99 take up no interval, which is why kind 2 starts at draw 5.
        Assert.Equal([1, 1, 1, 1, 1, 2, 2, 2, 2, 2], Enumerable.Range(0, 10).Select(mgr.KindAt));

        var rng = new Random(7);
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < 10000; i++)
        {
            int k = mgr.RandomOneCustomer(rng);
            counts[k] = counts.GetValueOrDefault(k) + 1;
        }
        Assert.Equal([1, 2], counts.Keys.Order());
        // With equal weights 5000 is expected with a standard deviation of 50, so the range is six
        // deviations each way; the fixed seed makes the result repeatable.
        Assert.InRange(counts[1], 4700, 5300);
    }

    [Fact]
    public void Without_a_usable_kind_the_spawner_gets_kind_1()
    {
        var mgr = CustomerManager.instance;
        Assert.Equal(1, mgr.RandomOneCustomer(new Random(1)));
        // Still no usable weight: kind 4 weighs 0 and 99 has no row. Kind 1 is returned although
        // it is not in the list.
        Unlocked.AddRange([4, 99]);
        Assert.Equal(1, mgr.RandomOneCustomer(new Random(1)));
    }

    /// <summary>
    /// The bonus multiplies the amount paid, so 1 is the neutral answer wherever no bonus applies.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 1.5f)]     // its building
    [InlineData(1, 3, 1f)]       // elsewhere the plain amount
    [InlineData(4, 2, 1f)]       // no building listed
    [InlineData(2, 3, 2f)]       // every building
    [InlineData(3, 0, 4f)]       // diamonds
    [InlineData(5, 2, 1f)]       // an unknown bonus type
    [InlineData(42, 2, 1f)]      // no row
    public void The_bonus_of_a_kind_in_a_building(int kind, int building, float bonus)
        => Assert.Equal(bonus, CustomerManager.instance.GetAdditionByType(kind, building));

    [Fact]
    public void Only_a_diamond_kind_pays_diamonds_and_on_about_half_of_its_uses()
    {
        var mgr = CustomerManager.instance;
        var rng = new Random(3);
        int diamonds = Enumerable.Range(0, 2000).Count(_ => mgr.IsAddDiamond(3, rng));
        Assert.InRange(diamonds, 900, 1100);
        // Kind 2 has a bonus in every building but not the diamond type, so none of its 200 draws
        // may pay diamonds.
        Assert.DoesNotContain(true, Enumerable.Range(0, 200).Select(_ => mgr.IsAddDiamond(2, rng)));
    }
}
