/*
 * Pins down the JSON form of the save: member names and order, defaults, text escaping, numbers
 * and which input is refused. Exact strings fix what Serialize writes, and round trips through
 * Deserialize or TryDeserialize show that it reads back. Some tests also parse the output with
 * System.Text.Json's JsonDocument, so that a mistake shared by the writer and the reader would
 * still show. The last tests cover the offline time stamp, which is stored as text inside the
 * save.
 */
using System.Text.Json;
using QJ.Data;

namespace Campus.Game.Tests;

public class SaveDataJsonTests
{
    /// <summary>
    /// Compares the whole text, so a renamed, moved or added member fails here. Most numbers start
    /// at -1, which the merge with the template reads as not set, but offLineSecond and
    /// doubleIncomeAdTimes start at 0.
    /// </summary>
    [Fact]
    public void NewMapDataWritesEveryMemberInOrderWithOffLineSecondFirst()
    {
        Assert.Equal(
            "{\"offLineSecond\":0,\"id\":-1,\"money\":-1,\"isUnLocked\":-1,\"graduationNum\":-1,\"buildings\":[],"
            + "\"tasks\":[],\"taskCompletedIds\":[],\"doubleIncomeTime\":-1,\"doubleIncomeAdTimes\":0,"
            + "\"doubleIncomeDate\":\"\",\"offLineTime\":\"\",\"offLineHour\":-1,\"students\":[],\"rubbishPointsDic\":{}}",
            SaveDataJson.Serialize(new MapData()));
    }

    [Fact]
    public void NewSaveDataWritesEveryMemberInOrder()
    {
        Assert.Equal(
            "{\"diamond\":-1,\"money\":-1,\"offLineTime\":\"\",\"offLineHour\":0,\"loginTime\":0,\"guideStepId\":-1,"
            + "\"completeGuideIds\":[],\"maps\":[],\"CardSaveDic\":{},\"CardBoxSaveDic\":{},\"lastOpenCardDate\":\"\","
            + "\"lastLoginDate\":\"\",\"loginDays\":0,\"freeCountdown\":[],\"curCountdownIndex\":0,\"anBaos\":[],"
            + "\"anBaoEvents\":[],\"customerUnLockList\":[],\"playAdTotalCounts\":0,\"goodEventCounts\":0,"
            + "\"badEventCounts\":0,\"clickDogRoomCounts\":0,\"ownedShopItems\":[],\"AdDataDic\":{},\"BuilderData\":{},"
            + "\"builderResetDate\":\"\",\"freeCoinResetDate\":\"\"}",
            SaveDataJson.Serialize(new SaveData()));
    }

    /// <summary>
    /// A bId of -2 is only this test's mark for leaving buildMassage unset, which is written as
    /// null. An rIdx of -1 is a normal value and is written like any other.
    /// </summary>
    [Theory]
    [InlineData(-2, 0, 0, "null")]
    [InlineData(3, 0, 2, "{\"bId\":3,\"bIdx\":0,\"rIdx\":2}")]
    [InlineData(3, 0, -1, "{\"bId\":3,\"bIdx\":0,\"rIdx\":-1}")]
    public void BuildMassageIsWrittenFirstAsNullOrJobLocator(int bId, int bIdx, int rIdx, string expected)
    {
        var b = new BuildingData { id = 3, isBuilt = 1 };
        if (bId != -2) b.buildMassage = new BulidIndex(bId, bIdx, rIdx);
        Assert.Equal(
            "{\"buildMassage\":" + expected + ",\"id\":3,\"lv\":0,\"buildTime\":0,\"allTime\":0,\"isBuilt\":1,"
            + "\"workings\":[],\"rooms\":[],\"workers\":[],\"cardConfig\":[]}",
            SaveDataJson.Serialize(b));

        // The room shares the building's locator, so the same expected text serves both. Key case
        // differs between the types and must stay so: a building writes "lv", a room "Lv".
        var room = new RoomData { id = 7, Lv = 1, isBuilt = 1, buildMassage = b.buildMassage };
        room.items.Add(new ItemData { id = 1010, Lv = 2 });
        Assert.Equal(
            "{\"buildMassage\":" + expected + ",\"id\":7,\"Lv\":1,\"buildTime\":0,\"allTime\":0,\"isBuilt\":1,"
            + "\"workings\":[],\"items\":[{\"id\":1010,\"Lv\":2}]}",
            SaveDataJson.Serialize(room));
    }

    /// <summary>
    /// The unknown key "x" is skipped, also inside this nested object.
    /// </summary>
    [Fact]
    public void BuildMassageKeysAreMatchedIgnoringCase()
    {
        var b = SaveDataJson.Deserialize<BuildingData>("{\"buildMassage\":{\"BID\":3,\"bidx\":1,\"RIdx\":2,\"x\":9}}")!;
        Assert.Equal((3, 1, 2), (b.buildMassage!.bId, b.buildMassage.bIdx, b.buildMassage.rIdx));
    }

    /// <summary>
    /// JSON keys are strings, so the int keys 1 and 4 are written as "1" and "4" and parsed back to
    /// ints in the same order.
    /// </summary>
    [Fact]
    public void IntKeyedMapsUseDecimalKeysAndReadBack()
    {
        var s = new SaveData();
        s.CardBoxSaveDic[1] = new CardBoxData { curAdCount = 2 };
        s.CardBoxSaveDic[4] = new CardBoxData { curTimer = 30, curTimerIndex = 1 };
        string json = SaveDataJson.Serialize(s);
        Assert.Contains(
            "\"CardBoxSaveDic\":{\"1\":{\"curAdCount\":2,\"curTimer\":0,\"curTimerIndex\":0},"
            + "\"4\":{\"curAdCount\":0,\"curTimer\":30,\"curTimerIndex\":1}}", json);

        Assert.True(SaveDataJson.TryDeserialize(json, out var back, out _));
        Assert.Equal(new[] { 1, 4 }, back!.CardBoxSaveDic.Keys);
        Assert.Equal(30, back.CardBoxSaveDic[4].curTimer);
    }

    /// <summary>
    /// Non-ASCII text stays readable in dictionary keys as well as in values.
    /// </summary>
    [Fact]
    public void ChineseTextIsWrittenAsItIs()
    {
        var m = new MapData { id = 1 };
        m.rubbishPointsDic["宿舍楼_0"] = new List<RubbishData> { new() { pointId = "宿舍1号点", rubbishType = 2 } };
        string json = SaveDataJson.Serialize(m);
        Assert.Contains("\"rubbishPointsDic\":{\"宿舍楼_0\":[{\"pointId\":\"宿舍1号点\",\"rubbishType\":2}]}", json);
        Assert.Equal("宿舍1号点", SaveDataJson.Deserialize<MapData>(json)!.rubbishPointsDic["宿舍楼_0"][0].pointId);
    }

    [Theory]
    [InlineData("quote \" and backslash \\ and slash /")]
    [InlineData("controls \n\r\t\u0001\u001f\u007f")]
    [InlineData("separators \u2028\u2029 and <tag>&'+")]
    [InlineData("emoji \ud83d\ude00 and 繁體 and 한국어")]
    [InlineData("non-characters \ufffe\uffff")]
    public void AnyTextWritesValidJsonThatReadsBack(string text)
    {
        string json = SaveDataJson.Serialize(new RubbishData { pointId = text });
        // An independent parser has to accept the text and find the same string before the
        // project's own reader is tried.
        using var doc = JsonDocument.Parse(json);
        Assert.Equal(text, doc.RootElement.GetProperty("pointId").GetString());
        Assert.Equal(text, SaveDataJson.Deserialize<RubbishData>(json)!.pointId);
    }

    /// <summary>
    /// Covers characters that JSON allows unescaped but that System.Text.Json escapes by default,
    /// among them surrogate pairs, line separators and HTML signs. Control characters are left out,
    /// as JSON requires escapes for them.
    /// </summary>
    [Theory]
    [InlineData("emoji \ud83d\ude00\ud83c\udf93 and 繁體 and 한국어")]
    [InlineData("separators \u2028\u2029 and <tag>&'+")]
    [InlineData("non-characters \ufffe\uffff and a joiner \u200d")]
    public void Text_other_than_quotes_backslashes_and_controls_is_written_as_it_is(string text)
    {
        string json = SaveDataJson.Serialize(new RubbishData { pointId = text });
        Assert.Contains("\"" + text + "\"", json);
        Assert.DoesNotContain("\\u", json);
        Assert.Equal(text, SaveDataJson.Deserialize<RubbishData>(json)!.pointId);
    }

    [Fact]
    public void An_escaped_backslash_before_a_u_is_not_read_as_an_escape()
    {
        // The string holds the typed characters backslash and u, not an emoji. In JSON the
        // backslash is doubled, and a step that undoes escapes must not take the second backslash
        // plus "ud83d" for one. The real control character U+0001 must still be escaped.
        const string text = "\\ud83d\\ude00 \u0001 \"\\u0041\"";
        string json = SaveDataJson.Serialize(new RubbishData { pointId = text });
        Assert.Equal(text, SaveDataJson.Deserialize<RubbishData>(json)!.pointId);
        Assert.Contains("\\u0001", json);
    }

    [Fact]
    public void BrokenSurrogatesStillWriteValidJson()
    {
        // Half a surrogate pair is no valid character, so each lone half is replaced by U+FFFD;
        // the letters around them stay.
        string json = SaveDataJson.Serialize(new RubbishData { pointId = "a\ud800b\udc00" });
        using var doc = JsonDocument.Parse(json);
        Assert.Equal("a\ufffdb\ufffd", doc.RootElement.GetProperty("pointId").GetString());
    }

    /// <summary>
    /// JSON has no form for NaN or infinity. Writing 0 loses that one value but keeps the rest of
    /// the save.
    /// </summary>
    [Fact]
    public void NonFiniteMoneyIsWrittenAsZeroInsteadOfFailingTheSave()
    {
        string json = SaveDataJson.Serialize(new SaveData { money = float.NaN, diamond = float.PositiveInfinity });
        Assert.StartsWith("{\"diamond\":0,\"money\":0,", json);
    }

    /// <summary>
    /// Money must be read straight as a double: 123456.79 taken through a float would come back as
    /// 123456.7890625. The form may change while the number does not, so 1E+09 is written as
    /// 1000000000.
    /// </summary>
    [Theory]
    [InlineData("1500", 1500.0)]
    [InlineData("0.1", 0.1)]
    [InlineData("1E+09", 1e9)]
    [InlineData("123456.79", 123456.79)]
    public void AWalletWrittenByAnOlderBuildReadsAsItsNumberAndIsWrittenTheSameWay(string text, double money)
    {
        Assert.True(SaveDataJson.TryDeserialize("{\"money\":" + text + "}", out var s, out string err), err);
        Assert.Equal(money, s!.money);
        Assert.Contains("\"money\":" + money.ToString("R", System.Globalization.CultureInfo.InvariantCulture), SaveDataJson.Serialize(s));
    }

    [Fact]
    public void FullSaveWrittenAndReadBackIsEqual()
    {
        var s = SaveFixtures.FullSave(3);
        // Values at the edges of their types: a float would round this sum to 1000000000,
        // 3.4028235e38 is the largest float, and 0xFFFFFFFF does not fit an int.
        s.money = 1_000_000_000.25;
        s.diamond = 16777216f;
        s.maps[0].buildings[0].buildTime = 1e-7f;
        s.maps[0].buildings[0].allTime = 3.4028235e38f;
        s.anBaos.Add(new AnBaoData { id = 1, lv = 3, cdTime = -0.5f });
        s.maps[0].students.Add(new StudentData { registerUid = 0xFFFFFFFF, property = { 140.3f, 1f / 3, 0, 200, 12.25f }, sex = 1 });

        string json = SaveDataJson.Serialize(s);
        Assert.True(SaveDataJson.TryDeserialize(json, out var back, out string err), err);
        // Equal text after a second pass covers every written member, including those not checked
        // one by one below.
        Assert.Equal(json, SaveDataJson.Serialize(back!));

        Assert.Equal(1_000_000_000.25, back!.money);
        Assert.Equal(1f / 3, back.maps[0].students[^1].property[1]);
        Assert.Equal(0xFFFFFFFF, back.maps[0].students[^1].registerUid);
        Assert.Equal(1e-7f, back.maps[0].buildings[0].buildTime);
        Assert.Equal(3.4028235e38f, back.maps[0].buildings[0].allTime);
        Assert.DoesNotContain(" ", json);
        Assert.DoesNotContain("\n", json);
    }

    /// <summary>
    /// A key that is absent leaves the value the constructor set, so diamond stays -1 and
    /// containers are empty rather than null.
    /// </summary>
    [Fact]
    public void ReadingTakesDefaultsForAbsentKeysAndIgnoresUnknownOnes()
    {
        Assert.True(SaveDataJson.TryDeserialize(
            "{\"maps\":[{\"id\":2,\"future\":[1,2]}],\"money\":5,\"unknown\":{\"a\":1}}", out var s, out _));
        Assert.Empty(s!.ownedShopItems);
        Assert.Equal(5, s.money);
        Assert.Equal(-1, s.diamond);
        Assert.Equal(2, s.maps[0].id);
        Assert.Equal(-1, s.maps[0].offLineHour);
        Assert.NotNull(s.maps[0].rubbishPointsDic);
    }

    /// <summary>
    /// A null record in a list becomes a default one and keeps its place, so the list still has two
    /// maps and later indexes do not shift. Null strings and containers read as empty; a null
    /// number is refused, as the next test shows.
    /// </summary>
    [Fact]
    public void NullContainersAndRecordsReadAsDefaults()
    {
        Assert.True(SaveDataJson.TryDeserialize(
            "{\"maps\":[null,{\"buildings\":null,\"students\":[{\"property\":null}]}],\"CardSaveDic\":{\"3\":null},"
            + "\"offLineTime\":null,\"ownedShopItems\":null,\"AdDataDic\":null}", out var s, out _));
        Assert.Equal(2, s!.maps.Count);
        Assert.Equal(-1, s.maps[0].id);
        Assert.Empty(s.maps[1].buildings);
        Assert.Empty(s.maps[1].students[0].property);
        Assert.Equal(0, s.CardSaveDic[3].curLv);
        Assert.Equal("", s.offLineTime);
        Assert.Empty(s.ownedShopItems);
        Assert.Empty(s.AdDataDic);
    }

    /// <summary>
    /// Broken syntax, a wrong type at any of these depths, a fraction for an int, a non-numeric key
    /// or a root that is no object all fail the whole read. The caller gets false, a null save and
    /// a message, not an exception.
    /// </summary>
    [Theory]
    [InlineData("{\"money\":")]
    [InlineData("{\"money\":null}")]
    [InlineData("{\"money\":\"12\"}")]
    [InlineData("{\"loginDays\":1.5}")]
    [InlineData("{\"maps\":[{\"id\":\"x\"}]}")]
    [InlineData("{\"CardBoxSaveDic\":{\"one\":{}}}")]
    [InlineData("{\"maps\":[{\"buildings\":[{\"buildMassage\":{\"bId\":\"3\"}}]}]}")]
    [InlineData("[1,2]")]
    [InlineData("\u0000garbage")]
    public void TextsThatAreNoSaveAreUnreadable(string text)
    {
        Assert.False(SaveDataJson.TryDeserialize(text, out var s, out string err));
        Assert.Null(s);
        Assert.NotEqual("", err);
    }

    /// <summary>
    /// Success with a null result means that there is no save, as opposed to an unreadable one.
    /// Callers must therefore check for null even after true.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    public void EmptyTextsReadAsNothing(string text)
    {
        Assert.True(SaveDataJson.TryDeserialize(text, out var s, out _));
        Assert.Null(s);
    }

    [Fact]
    public void OfflineStampIsTheLocalMarkedUniversalTicks()
    {
        // The extra 1234567 ticks are a fraction of a second that must survive the trip, so a
        // stamp cut to whole seconds or milliseconds would fail.
        var utc = new DateTime(2026, 7, 1, 12, 30, 15, DateTimeKind.Utc).AddTicks(1234567);
        string text = SaveData.OfflineTimeText(utc);
        long raw = long.Parse(text);
        Assert.True(raw < 0);
        // DateTime.ToBinary keeps the kind in the top two bits. Local is binary 10, which sets the
        // sign bit and makes the number negative; the ticks below it are in universal time.
        Assert.Equal(0b10, (int)((ulong)raw >> 62));
        Assert.Equal(utc.ToLocalTime().ToBinary().ToString(), text);
        Assert.True(SaveData.TryParseOfflineTime(text, out var back));
        Assert.Equal(utc, back);
        Assert.Equal(DateTimeKind.Utc, back.Kind);
    }

    /// <summary>
    /// Null and words fail, and so do a fraction and a number too large for a long. "-1" is a valid
    /// long but still no stamp.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("Abandoned")]
    [InlineData("12.5")]
    [InlineData("99999999999999999999")]
    [InlineData("-1")]
    public void TextsThatAreNoStampDoNotParse(string? text)
        => Assert.False(SaveData.TryParseOfflineTime(text, out _));
}
