/*
 * Checks how TextManager picks a language and turns keys into texts, how TimeUtil words durations
 * and clocks, and how label components show their text. UseTexts replaces the device locale and
 * the text rows through static hooks, and the first use of TextManager.instance then loads from
 * them. The duration tests need it as well, because the unit words h, m and s are text rows 10, 11
 * and 12.
 */
using Campus.Engine;
using Core.Data;

namespace Campus.Game.Tests.Core;

public class TextAndTimeTests : GameTestBase
{
    /// <summary>
    /// Gives the other languages filler texts, so a test names just the language it checks and a
    /// wrong choice shows up as different text.
    /// </summary>
    static TextConfig Row(int id, string en, string cn = "中", string tw = "中", string jp = "日", string kr = "한")
        => new() { id = id, en = en, cn = cn, tw = tw, jp = jp, kr = kr };

    /// <summary>
    /// Call this before the first use of TextManager.instance, which reads the locale and rows when
    /// it loads.
    /// </summary>
    void UseTexts(string? locale, params TextConfig[] rows)
    {
        TextManager.DeviceLocale = () => locale;
        TextManager.RowsOverride = () => rows;
    }

    public override void Dispose()
    {
        // The variable belongs to the whole process, so it is cleared after each test; otherwise
        // the debug language would leak into later ones.
        Environment.SetEnvironmentVariable(NativeBridgeManager.DebugVariable, null);
        base.Dispose();
    }

    /// <summary>
    /// Encoding and modifier suffixes are ignored, and Chinese needs a region or script to choose
    /// between cn and tw. A bare zh therefore ends at en, like unknown, empty or null locales.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", "cn")]
    [InlineData("zh_SG", "cn")]
    [InlineData("zh_TW.UTF-8", "tw")]
    [InlineData("zh_HK", "tw")]
    [InlineData("zh-Hant-TW", "tw")]
    [InlineData("zh", "en")]
    [InlineData("ja_JP.UTF-8", "jp")]
    [InlineData("ko_KR.eucKR", "kr")]
    [InlineData("de_DE@euro", "en")]
    [InlineData("C", "en")]
    [InlineData("", "en")]
    [InlineData(null, "en")]
    public void Language_follows_the_system_locale(string? locale, string expected)
        => Assert.Equal(expected, TextManager.LanguageFromLocale(locale));

    [Fact]
    public void Keys_turn_into_texts_of_the_chosen_language_and_other_words_pass_through()
    {
        UseTexts("zh_TW.UTF-8", Row(12, "s", tw: "秒"), Row(3604, "Shop", tw: "商店"));
        var tm = TextManager.instance;
        Assert.Equal("tw", tm.language);
        // The part after text_ is the row id, so text_3604 finds row 3604. Words without that
        // prefix come back as they are.
        Assert.Equal("商店", tm.GetString("text_3604"));
        Assert.Equal("秒", tm.GetString("text_12"));
        Assert.Equal("Toast", tm.GetString("Toast"));
        Assert.Equal("", tm.GetString(""));
        Assert.True(LoggedContains("当前系统语言为:zh_tw"));
        Assert.True(LoggedContains("语言读取完毕"));
    }

    [Fact]
    public void A_key_without_text_shows_the_miss_word_and_is_logged()
    {
        UseTexts("en_US", Row(1, "One"));
        Assert.Equal("文字丢失 - Miss Word", TextManager.instance.GetString("text_2"));
        // Asked a second time on purpose: the miss word is returned again, but the log holds a
        // single entry for the key.
        Assert.Equal("文字丢失 - Miss Word", TextManager.instance.GetString("text_2"));
        Assert.Single(Logged, e => e.text == "文字丢失:text_2");
    }

    /// <summary>
    /// The developer setting beats the Japanese device locale. A setting of 7 matches no language,
    /// so the language is null and even an existing row gives the miss word.
    /// </summary>
    [Theory]
    [InlineData(1, "One", "en")]
    [InlineData(4, "中文", "tw")]
    [InlineData(7, "文字丢失 - Miss Word", null)]
    public void A_debug_build_takes_the_language_of_the_developer_setting(int setting, string expected, string? code)
    {
        Environment.SetEnvironmentVariable(NativeBridgeManager.DebugVariable, "1");
        Settings.SetInt("debug_language", setting);
        UseTexts("ja_JP", Row(1, "One", tw: "中文"));
        Assert.Equal(code, TextManager.instance.language);
        Assert.Equal(expected, TextManager.instance.GetString("text_1"));
    }

    [Fact]
    public void A_repeated_text_id_keeps_the_first_row_and_loads_the_rest()
    {
        UseTexts("en", Row(1, "First"), Row(1, "Second"), Row(2, "Two"));
        Assert.Equal("First", TextManager.instance.GetString("text_1"));
        Assert.Equal("Two", TextManager.instance.GetString("text_2"));
        Assert.True(LoggedContains("id 1 appears twice"));
    }

    /// <summary>
    /// A no-break space, named here because it looks like a normal space in the expected texts.
    /// </summary>
    const string N = "\u00A0";

    /// <summary>
    /// Parts that are zero are left out, and minutes and seconds each bring their own leading
    /// space, even with no hours before them. There is no day unit: 90000 seconds are 25h.
    /// </summary>
    [Theory]
    [InlineData(0L, "")]
    [InlineData(90L, N + "1m" + N + "30s")]
    [InlineData(45L, N + "45s")]
    [InlineData(3600L, "1h")]
    [InlineData(3661L, "1h" + N + "1m" + N + "1s")]
    [InlineData(86400L, "24h")]
    [InlineData(90000L, "25h")]
    public void Duration_words(long seconds, string expected)
    {
        UseTexts("en", Row(10, "h"), Row(11, "m"), Row(12, "s"));
        Assert.Equal(expected, TimeUtil.TimeFormat(seconds));
    }

    /// <summary>
    /// Hours appear once there are some. Whole days are dropped: 90000 seconds are 25 hours and
    /// read as 01:00:00, unlike the duration words above.
    /// </summary>
    [Theory]
    [InlineData(59, "00:59")]
    [InlineData(61, "01:01")]
    [InlineData(3661, "01:01:01")]
    [InlineData(90000, "01:00:00")]
    [InlineData(0, "00:00")]
    public void Clock_digits(int seconds, string expected) => Assert.Equal(expected, TimeUtil.FormatTime(seconds));

    /// <summary>
    /// 30 seconds are exactly half a minute and give 1; rounding halves to even would give 0.
    /// </summary>
    [Theory]
    [InlineData(90L, "2")]
    [InlineData(89L, "1")]
    [InlineData(30L, "1")]
    [InlineData(29L, "0")]
    public void Whole_minutes_round_halves_away_from_zero(long seconds, string expected)
        => Assert.Equal(expected, TimeUtil.TimeFormatToMin(seconds));

    /// <summary>
    /// Minutes do not roll over into hours, so 7500 seconds read as 125:00. The word form has no
    /// padding and no spaces.
    /// </summary>
    [Theory]
    [InlineData(65L, false, "01:05")]
    [InlineData(307L, false, "05:07")]
    [InlineData(7500L, false, "125:00")]
    [InlineData(65L, true, "1m5s")]
    public void Minutes_and_seconds(long seconds, bool isWord, string expected)
    {
        UseTexts("en", Row(11, "m"), Row(12, "s"));
        Assert.Equal(expected, TimeUtil.TimeFormatToMinSeconds(seconds, isWord));
    }

    [Fact]
    public void A_server_timestamp_reads_as_local_time_of_that_moment()
    {
        var t = TimeUtil.LongTimeStampToDateTime(1_767_225_600_000L);
        Assert.Equal(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero).LocalDateTime, t);
        // This moment falls in early July, so in a zone with summer time it needs another offset
        // than the January one; a fixed offset would fail here.
        var summer = TimeUtil.LongTimeStampToDateTime(1_783_000_000_000L);
        Assert.Equal(DateTimeOffset.FromUnixTimeMilliseconds(1_783_000_000_000L).ToLocalTime().DateTime, summer);
        // An out-of-range timestamp must still give a local time and not throw.
        Assert.Equal(DateTimeKind.Local, TimeUtil.LongTimeStampToDateTime(long.MaxValue).Kind);
    }
}

public class LocalizedLabelTests : GameTestBase
{
    [Fact]
    public void Labels_show_their_key_text_before_the_first_frame_and_objects_without_text_stay_untouched()
    {
        // Labels resolve their key through TextManager, so the row must be in place before the
        // first step shows the text.
        TextManager.RowsOverride = () => [new TextConfig { id = 5, en = "Shop" }];
        var ui = new Campus.Engine.SceneObject("ui");
        var text = ui.AddComponent<Campus.Engine.UI.UIText>();
        ui.AddComponent<LocalizationLabel>().Key = "text_5";
        var world = new Campus.Engine.SceneObject("sign");
        var label = world.AddComponent<Campus.Engine.WorldLabel>();
        world.AddComponent<LoclMeshText>().Key = "text_5";
        // This object has no text component to write to; the step below must simply pass without
        // an exception.
        var bare = new Campus.Engine.SceneObject("bare").AddComponent<LocalizationLabel>();
        bare.Key = "text_5";
        Host.Step();
        Assert.Equal("Shop", text.text);
        Assert.Equal("Shop", label.text);
    }
}
