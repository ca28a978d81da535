/*
 * Follows the week and month passes through grant, daily claim, expiry, restore and reload. The
 * constructor supplies a small pass table, At moves the injected clock, and the tests then call
 * Grant, Claim and Expire and compare diamonds, free ads and the saved record. Expire acts on the
 * clock as it stands, so At has to be called before it. Order matters on a new day too: Expire
 * clears the old free ads and Claim then adds the new ones.
 */
using Campus.Engine;
using QJ.Data;

namespace Campus.Game.Tests;

/// <summary>The week and month passes on an injected device clock.</summary>
public sealed class PassTests : GameDataManagerTestBase
{
    public PassTests()
    {
        // The expected numbers come from here: the week pass pays 300 at once and 20 a claim with
        // 5 free ads and one box; the month pass pays 1000 at once.
        Tables["Config/tequanconfig"] =
            "[{\"id\":1,\"name\":\"week\",\"GetDiamond\":300,\"FreeAd\":5,\"EdDiamond\":20,\"BoxTime_1\":1,\"DoubleMoney\":1800,\"OutLineMoney\":3600,\"AddMonsMoney\":0.5},"
          + "{\"id\":2,\"name\":\"month\",\"GetDiamond\":1000,\"FreeAd\":10,\"EdDiamond\":40,\"BoxTime_2\":1,\"DoubleMoney\":3600,\"OutLineMoney\":7200,\"AddMonsMoney\":1}]";
    }

    static TeQuanManager Passes => TeQuanManager.instance;

    /// <summary>Sets the device clock to a local time of the test's day offset.</summary>
    void At(int day, int hour = 10) => Clock.UtcNow = new DateTime(2027, 1, day, hour, 0, 0, DateTimeKind.Utc) - Clock.LocalOffset;

    static DateTime Day(int d) => new(2027, 1, d);

    [Fact]
    public void A_week_pass_pays_once_claims_once_a_day_also_with_the_clock_set_back_and_ends_on_its_date()
    {
        At(10);
        _ = Gdm;
        float d0 = Gdm.GetDiamond();
        Assert.True(Passes.Grant(TeQuanType.week, Global.Timer(TeQuanType.week), true));
        // Granted on the 10th, a week runs to the 17th at midnight.
        Assert.Equal(Day(17), Passes.GetSaveData(TeQuanType.week).timeData);
        Assert.Equal(d0 + 300, Gdm.GetDiamond());
        Assert.Contains("\"isBuy\":true", Store.Read(TeQuanManager.Key));

        Assert.True(Passes.Claim(TeQuanType.week));                  // a fresh pass is claimable at once
        Assert.False(Passes.Claim(TeQuanType.week));
        // 300 from the grant plus 20 from the claim; the refused second claim added nothing.
        Assert.Equal((d0 + 320, 5, 1), (Gdm.GetDiamond(), Passes.mData.freeAdTime, Passes.mData.box_1));
        At(10, 23);
        Assert.False(Passes.Claim(TeQuanType.week));
        // The last claim was on the 10th. Merely asking for a different day would let the 9th
        // through; the day has to be later.
        At(9);                                                      // the clock set back opens no bundle
        Assert.False(Passes.Claim(TeQuanType.week));
        // Midnight is enough: a claim follows the calendar day, not 24 hours since the last one.
        At(11, 0);
        Passes.Expire();
        Assert.Equal(0, Passes.mData.freeAdTime);                   // a new day resets the free ads once
        Assert.True(Passes.Claim(TeQuanType.week));
        Passes.Expire();
        Assert.Equal(5, Passes.mData.freeAdTime);                   // the next hourly check keeps the claim's ads

        // The end date is exclusive: the pass is still held at 23:00 on the 16th and gone at 00:00
        // on the 17th.
        At(16, 23);
        Passes.Expire();
        Assert.True(Passes.GetSaveData(TeQuanType.week).isBuy);
        At(17, 0);
        Passes.Expire();
        var week = Passes.GetSaveData(TeQuanType.week);
        Assert.False(week.isBuy);
        // Expiry also clears the offline time and income bonus, so an ended pass leaves no benefit
        // in its record.
        Assert.Equal((0, 0f, DateTime.UnixEpoch), (week.OutLineTime, week.IncomeNum, week.timeData));
        Assert.False(Passes.Claim(TeQuanType.week));
    }

    [Fact]
    public void One_pass_claimed_keeps_its_free_ads_while_the_other_waits_and_the_month_ending_leaves_the_week()
    {
        At(5);
        _ = Gdm;
        Passes.Grant(TeQuanType.week, Day(12), true);
        Passes.Grant(TeQuanType.month, Day(7), true);
        // Both grants are in force together: 3600 from the week and 7200 from the month.
        Assert.Equal(3600 + 7200, Passes.GetSaveData(TeQuanType.week).OutLineTime + Passes.GetSaveData(TeQuanType.month).OutLineTime);
        At(6);
        Assert.True(Passes.Claim(TeQuanType.week));
        At(6, 14);
        Passes.Expire();                                             // the month pass still waits for its bundle
        // The month pass is unclaimed on this day, yet that must not trigger the reset that would
        // wipe the 5 ads from the week's claim.
        Assert.Equal(5, Passes.mData.freeAdTime);
        At(7, 1);
        Passes.Expire();
        Assert.False(Passes.GetSaveData(TeQuanType.month).isBuy);
        Assert.True(Passes.GetSaveData(TeQuanType.week).isBuy);
        // The week's own bonus from the table; the month's expiry clears just the month's record.
        Assert.Equal(0.5f, Passes.GetSaveData(TeQuanType.week).IncomeNum);
    }

    [Fact]
    public void A_restore_owns_the_pass_until_the_store_expiry_without_paying_or_extending_it()
    {
        At(5);
        _ = Gdm;
        float d0 = Gdm.GetDiamond();
        Passes.Grant(TeQuanType.month, Day(20), true);
        // With false, Grant sets the given end date instead of adding to it and pays nothing, so
        // repeating it changes neither the 1000 diamonds nor the 20th.
        Passes.Grant(TeQuanType.month, Day(20), false);
        Passes.Grant(TeQuanType.month, Day(20), false);
        Assert.Equal(d0 + 1000, Gdm.GetDiamond());
        Assert.Equal(Day(20), Passes.GetSaveData(TeQuanType.month).timeData);
    }

    [Fact]
    public void The_record_survives_a_restart_and_an_unreadable_one_is_kept_aside()
    {
        At(5);
        _ = Gdm;
        Passes.Grant(TeQuanType.week, Day(12), true);
        Passes.Claim(TeQuanType.week);
        // Drops the instances in memory, so the next access has to rebuild the passes from the
        // store.
        SingletonRegistry.ResetAllForTests();
        Assert.True(TeQuanManager.instance.GetSaveData(TeQuanType.week).isGetEveryData);
        Assert.Equal(Day(12), TeQuanManager.instance.GetSaveData(TeQuanType.week).timeData);

        Store.Write(TeQuanManager.Key, "{not json");
        SingletonRegistry.ResetAllForTests();
        Assert.False(TeQuanManager.instance.GetSaveData(TeQuanType.week).isBuy);
        // The unreadable text is kept word for word under a second key, while the pass itself
        // starts as not bought.
        Assert.Equal("{not json", Store.Read(TeQuanManager.Key + ".bak"));
    }
}
