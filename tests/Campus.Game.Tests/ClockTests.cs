/*
 * Checks the game clock on a small saved campus: how real seconds become game hours, what an hour
 * settles and what time away does. A test usually builds a save with Campus, passes it to
 * StartClock, which loads it and subscribes the event recorder, then calls MapStart, and only then
 * lets frames pass with Run. Results are read from the manager, the stored save and the shared
 * Events list, whose strings keep the order in which events fired. A game hour is 30 real seconds
 * and a game minute half a second, so the spans given to Run convert by hand.
 */
using Campus.Engine;
using QJ.Data;

namespace Campus.Game.Tests;

public class ClockTests : ClockTestBase
{
    /// <summary>
    /// A settlement raises one income line keyed text_1, so counting those strings counts
    /// settlements; the wages come under text_2.
    /// </summary>
    int Settlements => Events.Count(e => e.StartsWith("text_1=", StringComparison.Ordinal));

    [Fact]
    public void A_game_day_lasts_twelve_real_minutes()
    {
        var tm = StartClock(Campus(hour: 9));
        MapStart(tm);
        Assert.Equal((9, 0), (tm.Hour, tm.minute));

        // The extra quarter second lands the check in the middle of a half-second game minute, so
        // rounding in the 1/60 s steps cannot tip it.
        Run(30.25);
        Assert.Equal((10, 0), (tm.Hour, tm.minute));
        // 30.25 + 689.5 = 719.75 s in total, a quarter second short of the full day, so 23 hour
        // changes lie behind.
        Run(720 - 30.5);
        Assert.Equal((8, 59), (tm.Hour, tm.minute));
        Assert.Equal(23, Settlements);
        Run(0.5);
        Assert.Equal((9, 0), (tm.Hour, tm.minute));
        Assert.Equal(24, Settlements);
    }

    [Fact]
    public void The_hourly_chain_runs_in_order_once_an_hour_and_saves_hour_money_and_stamp()
    {
        var tm = StartClock(Campus(hour: 21));
        MapStart(tm);
        // Drops what the map start raised, so the exact comparison below sees only the three
        // hours.
        Events.Clear();

        Run(90.25);

        Assert.Equal(0, tm.Hour);
        // 36 is 6 from the dormitory plus the fund of 30. "earn" is missing because the amount
        // equals that of the hour before.
        string[] hour = ["business", "money", "text_1=36", "text_2=-2"];
        string[] expected =
        [
            "business", "money", "earn", "text_1=36", "text_2=-2", "anbao", // 22:00, the first change of the amount
            .. hour,                                                          // 23:00
            .. hour,                                                          // 00:00
        ];
        Assert.Equal(expected, Events);

        // The autosave of the last hour holds the wrapped hour, the money and the moment it ran.
        var saved = StoredSave();
        Assert.Equal(0, saved.maps[0].offLineHour);
        Assert.Equal(1000f + 3 * HourAmount, saved.money);
        Assert.True(SaveData.TryParseOfflineTime(saved.offLineTime, out var stamp));
        // The last hour change came about a quarter second before the run ended, so the stamp must
        // be at most that old, with some slack.
        Assert.InRange((Clock.UtcNow - stamp).TotalSeconds, 0, 0.5);
        Assert.False(tm.IsCheckStudentProperty);
    }

    /// <summary>
    /// The start hour belongs to a span and the end hour does not. A start above the end wraps past
    /// midnight, and equal ends give an empty span, not a full day.
    /// </summary>
    public static TheoryData<string, int[]> Spans => new()
    {
        { "22~6", [22, 23, 0, 1, 2, 3, 4, 5] },
        { "0~24", Enumerable.Range(0, 24).ToArray() },
        { "8~8", [] },
        { "8~12", [8, 9, 10, 11] },
        { "6~22", Enumerable.Range(6, 16).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Spans))]
    public void Spans_contain_their_hours_also_past_midnight(string text, int[] hours)
    {
        Assert.True(TimeManager.Timeline.TryParse(text, out var span));
        var inside = Enumerable.Range(0, 24).Where(span.Contains).ToArray();
        // The wrapped row lists its hours in clock order while the filter yields them ascending,
        // hence the sort.
        Assert.Equal(hours.OrderBy(h => h), inside);
    }

    [Theory]
    [InlineData("8~12", "7,8,9,10,11,12")]
    [InlineData("8~9", "7,8,9")]
    [InlineData("22~6", "0,1,2,3,4,5,6,21,22,23")]
    [InlineData("0~24", "0,1,2,3,4,5,6,7,8,9,10,11,12,13,14,15,16,17,18,19,20,21,22,23")]
    public void Doors_open_an_hour_before_and_close_an_hour_after(string text, string open)
    {
        Assert.True(TimeManager.Timeline.TryParse(text, out var span));
        // For 8~12 the doors are open from 7 to 12: the hour before the start and also the end
        // hour, which the span itself leaves out.
        var hours = Enumerable.Range(0, 24).Where(h => TimeManager.IsDoorHour(span, h));
        Assert.Equal(open, string.Join(",", hours));
    }

    [Theory]
    [InlineData("8", false)]
    [InlineData("8~", false)]
    [InlineData("a~3", false)]
    [InlineData("1~2~3", false)]
    [InlineData(" 17 ~ 21 ", true)]
    public void Spans_that_are_not_two_numbers_are_refused(string text, bool ok) =>
        Assert.Equal(ok, TimeManager.Timeline.TryParse(text, out _));

    [Fact]
    public void Opening_and_business_hours_follow_the_timetable_of_the_map()
    {
        var tm = StartClock(Campus());
        MapStart(tm);

        // The queries read the manager's current hour, so it is set first and the question asked
        // after.
        bool At(int hour, Func<bool> q) { tm.SetHourAndMinute(hour, 0); return q(); }
        // Sleep 22~6 wraps; meals 6~8, 11~14, 17~20 (span index).
        Assert.True(At(23, () => tm.IsBusiness(RoomType.SuShe, out _)));
        Assert.True(At(5, () => tm.IsBusiness(RoomType.SuShe, out _)));
        Assert.False(At(6, () => tm.IsBusiness(RoomType.SuShe, out _)));
        // Declared outside the lambdas so that they can hand the span index back: 12 lies in
        // 11~14, index 1, and 9 lies in no span, which gives -1.
        int idx = 0;
        Assert.True(At(12, () => tm.IsBusiness(RoomType.ShiTang, out idx)));
        Assert.Equal(1, idx);
        Assert.False(At(9, () => tm.IsBusiness(RoomType.ShiTang, out idx)));
        Assert.Equal(-1, idx);
        // Buildings: the canteen by its timetable, the dormitory always.
        Assert.False(At(9, () => tm.IsBusinessSchedule(BuildingID.Canteen, 0)));
        Assert.True(At(17, () => tm.IsBusinessSchedule(BuildingID.Canteen, 0)));
        Assert.True(At(12, () => tm.IsBusinessSchedule(BuildingID.Dormitory, 0)));
        // Opening with a delay: lessons 7~18 shifted by one hour.
        Assert.False(At(7, () => tm.IsOpenedSchedule(TimeManager.ScheduleType.ShangKe, 1)));
        // The delay moves both ends, so 18 is still open with a delay of 1 and already closed with
        // 0.
        Assert.True(At(8, () => tm.IsOpenedSchedule(TimeManager.ScheduleType.ShangKe, 1)));
        Assert.True(At(18, () => tm.IsOpenedSchedule(TimeManager.ScheduleType.ShangKe, 1)));
        Assert.False(At(18, () => tm.IsOpenedSchedule(TimeManager.ScheduleType.ShangKe, 0)));
    }

    [Fact]
    public void Room_types_read_open_right_after_a_map_start()
    {
        var tm = StartClock(Campus(hour: 12));
        MapStart(tm);
        // No game hour has passed yet, and the canteen is already in business.
        Assert.True(tm.IsBusiness(RoomType.ShiTang, out int idx));
        Assert.Equal(1, idx);
    }

    [Theory]
    [InlineData(9, 0, 0f, 6f, 30f, 34f)]     // canteen closed: its 4 x 3 shows only while it is in business
    [InlineData(12, 0, 12f, 6f, 30f, 34f)]
    [InlineData(12, 600, 24f, 12f, 60f, 70f)] // double income doubles the three parts, not the wages
    public void The_settlement_pays_dormitories_and_fund_less_wages(int hour, int doubleIncome, float sheshi, float sushe, float fund, float amount)
    {
        var tm = StartClock(Campus(hour: hour, doubleIncome: doubleIncome));
        MapStart(tm);
        // The fund depends on the stars, so the expected 30 holds only at zero.
        Assert.Equal(0f, Gdm.GetTotalStar());

        float income = tm.GetSumEarn(out float a, out float b, out float c);
        Assert.Equal((sheshi, sushe, fund), (a, b, c));
        // The canteen part is reported but not paid. With double income at 12:00 that is 12 + 60 =
        // 72, less wages of 2, giving 70.
        Assert.Equal(sushe + fund, income);

        Events.Clear();
        // Called directly, the settlement runs without the rest of the hourly chain, so neither
        // "business" nor "anbao" is recorded.
        tm.CheckEarn();
        Assert.Equal(1000f + amount, Gdm.GetMoney());
        Assert.Equal(["money", "earn", "text_1=" + (sushe + fund), "text_2=-2"], Events);
        Assert.Equal(amount, tm.PreEarn);
    }

    [Theory]
    [InlineData(1000.0)]
    [InlineData(100_000_000.0)]
    [InlineData(1_000_000_000.0)]
    [InlineData(1e13)]
    public void Ten_game_days_of_settlements_gain_as_much_on_a_large_wallet_as_on_a_small_one(double wallet)
    {
        var tm = StartClock(Campus(hour: 12), money: wallet);
        MapStart(tm);
        // A float near 1e9 moves in steps of 64 and could not take 34 at a time; 240 settlements
        // must still add exactly 8160.
        for (int h = 0; h < 240; h++) tm.CheckEarn();
        // 34 an hour, as on a wallet of 1000 (the settlement case above).
        Assert.Equal(240 * 34.0, Gdm.GetMoney() - wallet, 3);
        Gdm.SaveGame();
        // The stored amount needs the same precision, or a reload would lose what the wallet kept.
        Assert.Equal(wallet + 240 * 34.0, StoredSave().money, 3);
    }

    [Fact]
    public void The_fund_grows_with_the_square_root_of_the_stars()
    {
        var tm = StartClock(Campus());
        // Five stars: sqrt(5 x 0.2 + 1) x 5 x 4 students + 10.
        foreach (var bd in Gdm.GetMapData().buildings)
            foreach (var r in bd.rooms) { r.isBuilt = 1; foreach (var it in r.items) it.Lv = 4; }
        // The levels above are written straight to the records, so the total is adjusted
        // separately; the next check confirms five stars before the fund is measured.
        Gdm.ChangeTotalLv(44 * 4);
        Assert.Equal(5f, Gdm.GetTotalStar());
        Assert.Equal((float)(Math.Sqrt(2) * 20 + 10), tm.GetFund(Gdm.GetMapData()), 4);
    }

    [Fact]
    public void Wages_above_the_balance_dismiss_staff_first_and_empty_the_wallet()
    {
        var campus = Campus();
        campus.buildings[1].workers.AddRange(Enumerable.Repeat(3, 49)); // 50 cooks: wages 100
        var tm = StartClock(campus, money: 10f);
        MapStart(tm);
        Events.Clear();

        tm.CheckEarn();

        Assert.Equal(["fire", "money", "earn", "text_1=36", "text_2=-100"], Events);
        // 10 + 36 - 100 would be -54; the wallet stops at zero, though the wage line still shows
        // the full 100.
        Assert.Equal(0f, Gdm.GetMoney());
    }

    [Theory]
    [InlineData(7200, 9, 9, true)]   // two hours away: 240 game hours, the same hour of another day
    [InlineData(300, 9, 19, true)]   // five minutes: ten game hours
    [InlineData(3600, 20, 20, true)]
    [InlineData(299, 9, 9, false)]   // under five minutes counts as nothing
    [InlineData(45, 9, 9, false)]
    [InlineData(300, -1, 10, true)]  // an unset saved hour counts as 0
    public void Time_away_advances_the_clock_and_opens_the_offline_profit_once(int away, int savedHour, int hour, bool popup)
    {
        var tm = StartClock(Campus(hour: savedHour), secondsAway: away);
        MapStart(tm);
        // Five seconds are ten game minutes, too few to change the hour, but enough frames for a
        // repeated popup to show.
        Run(5);

        Assert.True(TimeManager.IsCheckedOffline);
        Assert.Equal(hour, tm.Hour);
        Assert.Equal(hour, Gdm.GetOfflineHour(1));
        Assert.Equal(popup ? 1 : 0, Events.Count(e => e == "pop:OfflineProfit"));
    }

    [Fact]
    public void Short_absences_still_run_double_income_and_guard_timers_down()
    {
        var tm = StartClock(Campus(doubleIncome: 1000), secondsAway: 299);
        Gdm.GetAnBaoDataList().Add(new AnBaoData { id = 1, lv = 1, cdTime = 500 });
        MapStart(tm);

        // 1000 - 299 = 701 and 500 - 299 = 201: the five-minute threshold holds back the clock and
        // popup, not these timers.
        Assert.Equal(701, Gdm.GetDoubleIncomeTime());
        Assert.Equal(201f, Gdm.GetAnBaoData(1)!.cdTime);
        Assert.Equal(9, tm.Hour);
    }

    /// <summary>
    /// 480 s away are 16 game hours, so 3:00 becomes 19:00 unless the tutorial is at step 1.
    /// </summary>
    [Theory]
    [InlineData(1, 9)]   // the first tutorial step plays at 9:00 whatever the time away
    [InlineData(5, 19)]
    public void The_first_tutorial_step_starts_at_nine(int guideStep, int hour)
    {
        var tm = StartClock(Campus(hour: 3), secondsAway: 480, guideStep: guideStep);
        MapStart(tm);
        Assert.Equal(hour, tm.Hour);
    }

    [Fact]
    public void A_device_clock_set_back_gives_no_negative_time()
    {
        // The stamp lies an hour in the future of the device clock.
        var tm = StartClock(Campus(hour: 14, doubleIncome: 600), secondsAway: -3600);
        MapStart(tm);

        Assert.Equal(0, tm.GetOfflineTimeToInt(TimeManager.TimeType.Second, true));
        Assert.Equal(0, tm.GetOfflineTimeToInt(TimeManager.TimeType.Second, false));
        // A negative absence taken at face value would have raised these seconds to 4200.
        Assert.Equal(600, Gdm.GetDoubleIncomeTime());
        Assert.Equal(14, tm.Hour);
        Assert.DoesNotContain("pop:OfflineProfit", Events);
    }

    [Fact]
    public void A_stamp_that_is_no_time_counts_as_none_and_loading_goes_on()
    {
        var tm = StartClock(Campus(hour: 14));
        // Replaces the empty stamp StartClock stored, and must come before MapStart, where the
        // offline check reads it.
        Gdm.SetOfflineTime("yesterday");
        MapStart(tm);

        Assert.True(TimeManager.IsCheckedOffline);
        Assert.Equal(14, tm.Hour);
        Assert.Equal(0, tm.GetOfflineTimeToInt(TimeManager.TimeType.Second, true));
        Assert.DoesNotContain("pop:OfflineProfit", Events);
    }

    [Fact]
    public void Online_time_keeps_counting_after_six_days_and_is_stored_with_the_hourly_save()
    {
        // At 524288 a float moves in steps of 1/16 s, so adding 1/60 s to it would change nothing
        // and the count would stand still.
        Settings.SetFloat(TimeManager.OnlineTimeKey, 524288f);
        var tm = StartClock(Campus(hour: 9));
        MapStart(tm);
        Run(31);

        // The extra 1/60 s is the single frame stepped by MapStart.
        Assert.Equal(524288 + 31 + 1 / 60.0, tm.OnlineTime, 3);
        // Stored at the game hour, with no pause or quit: a crash now keeps it.
        Assert.True(Settings.GetFloat(TimeManager.OnlineTimeKey) >= 524288f + 29f);
    }

    [Fact]
    public void Minimising_stores_the_time_data_and_restoring_pays_the_time_away()
    {
        var tm = StartClock(Campus(hour: 9));
        MapStart(tm);
        Run(10);
        Events.Clear();

        Host.SetPaused(true);
        var saved = StoredSave();
        Assert.True(SaveData.TryParseOfflineTime(saved.offLineTime, out var stamp));
        Assert.Equal(Clock.UtcNow, stamp, TimeSpan.FromMilliseconds(1));
        Assert.True(Settings.GetFloat(TimeManager.OnlineTimeKey) >= 10f);

        // Ten minutes minimised: no frames run, the device clock moves on.
        Clock.Advance(TimeSpan.FromMinutes(10));
        Host.SetPaused(false);
        Run(1);

        // 600 s are 20 game hours, so 9 becomes 5 on the next day; adding 24 to an hour below 9
        // undoes the wrap for the comparison.
        Assert.Equal(9 + 20, tm.Hour + 24 * (tm.Hour < 9 ? 1 : 0));
        Assert.Equal(1, Events.Count(e => e == "pop:OfflineProfit"));
    }

    [Fact]
    public void A_broken_timetable_is_reported_with_its_entry_and_the_clock_stays_off()
    {
        // The opening time is well formed; only the business time uses a hyphen where the parser
        // wants "~". It is set before StartClock, which loads the table.
        Tables["Config/schedule"] = "[{\"id\":1,\"schedule\":[{\"id\":0,\"impactRoomTypes\":[8],\"openCLoseTime\":\"6~22\",\"businessTime\":[\"6-22\"]}]}]";
        var tm = StartClock(Campus());

        Assert.False(TimeManager.IsInit);
        Assert.Contains("Config/schedule", TimeManager.LoadError);
        Assert.Contains("entry 1", TimeManager.LoadError);
        Assert.Contains("\"6-22\"", TimeManager.LoadError);
        Assert.False(Global.IsLoadDone);
    }

    [Fact]
    public void Minutes_tick_without_allocating()
    {
        var tm = StartClock(Campus(hour: 9));
        MapStart(tm);
        // Lets first-use allocations happen before the measurement starts.
        Run(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(10);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // 11 s are 22 minutes. Staying under 30 s matters, because an hour change saves and makes
        // the recorder build strings.
        Assert.Equal((9, 22), (tm.Hour, tm.minute));
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_map_change_stops_the_clock_saves_and_the_next_map_start_runs_it_again_without_an_offline_check()
    {
        var tm = StartClock(Campus(hour: 9), secondsAway: 600);
        MapStart(tm);
        Run(45.25);
        Assert.Equal(1, Events.Count(e => e == "pop:OfflineProfit"));
        int hour = tm.Hour;

        tm.ResetManager();
        Assert.False(TimeManager.IsInit);
        Assert.Equal(hour, StoredSave().maps[0].offLineHour);
        Run(60);
        Assert.Equal(hour, tm.Hour); // stopped while the next map loads

        // An hour away is 120 game hours, exactly five days, so the hour alone would not reveal a
        // wrong offline check; the popup count does.
        Clock.Advance(TimeSpan.FromHours(1));
        tm.StartCheckOffline(false);
        Run(30.5);
        Assert.True(TimeManager.IsInit);
        Assert.Equal((hour + 1) % 24, tm.Hour); // the hour carries over; no time away is added
        Assert.Equal(1, Events.Count(e => e == "pop:OfflineProfit"));
    }
}
