/*
 * Checks how stored dates are read and written, and how the ad counters use them to start over on
 * a new server day. The ad tests place an AdData in a loaded save, set TimeUtil.ServerTime and
 * then call ClearAdCounts, which compares the two, so the time must be set before the call.
 */
using System.Globalization;

namespace Campus.Game.Tests.Core;

public class DateTextTests : GameDataManagerTestBase
{
    /// <summary>
    /// The reference time is 23:59, so a match shows that the time of day is ignored. Unreadable,
    /// empty and null texts count as a different day and do not throw.
    /// </summary>
    [Theory]
    [InlineData("2026-12-26", true)]
    [InlineData("12/26/2026", true)]
    [InlineData(" 2026-12-26 ", true)]
    [InlineData("2026-12-25", false)]
    [InlineData("26.12.2026x", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Stored_dates_are_compared_by_calendar_day(string? stored, bool sameDay)
        => Assert.Equal(sameDay, DateText.IsSameDay(stored, new DateTime(2026, 12, 26, 23, 59, 0)));

    [Fact]
    public void Dates_are_written_in_the_invariant_form_whatever_the_culture()
    {
        var old = CultureInfo.CurrentCulture;
        try
        {
            // The default calendar of ar-SA is not Gregorian, so formatting by the current culture
            // would write another year.
            CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
            Assert.Equal("2026-03-04", DateText.Write(new DateTime(2026, 3, 4, 10, 0, 0)));
        }
        finally { CultureInfo.CurrentCulture = old; }
    }

    [Theory]
    [InlineData("2026-12-26", 4, 2, "2026-12-26")]
    [InlineData("2026-12-25", 0, 0, "2026-12-26")]
    [InlineData("", 0, 0, "2026-12-26")]
    [InlineData("garbage", 0, 0, "2026-12-26")]
    public void Ad_counters_start_each_server_day_at_zero(string lastOpen, int play, int refuse, string after)
    {
        var gdm = LoadMaps(SmallMap(1));
        gdm.GetData().AdDataDic[2] = new AdData { lastOpenDate = lastOpen, playAdCount = 4, refuseAdCount = 2 };
        TimeUtil.ServerTime = new DateTime(2026, 12, 26, 9, 0, 0);
        AdsManager.GetInstance().ClearAdCounts();
        var ad = gdm.GetData().AdDataDic[2];
        Assert.Equal((play, refuse, after), (ad.playAdCount, ad.refuseAdCount, ad.lastOpenDate));
    }

    [Fact]
    public void Ad_counters_wait_for_a_server_date()
    {
        var gdm = LoadMaps(SmallMap(1));
        gdm.GetData().AdDataDic[2] = new AdData { lastOpenDate = "", playAdCount = 4 };
        // A default ServerTime means no server date is known yet. The empty stored date would
        // otherwise reset the counter, as the test above shows.
        TimeUtil.ServerTime = default;
        AdsManager.GetInstance().ClearAdCounts();
        Assert.Equal(4, gdm.GetData().AdDataDic[2].playAdCount);
    }
}
