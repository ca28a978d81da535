using System.Globalization;
using Core.Data;

/// <summary>Clock and duration texts, and the server time taken at start-up.</summary>
public static class TimeUtil
{
    const char Nbsp = '\u00A0';

    /// <summary>The server's time at start-up (local); the device clock when the server did not answer.</summary>
    public static DateTime ServerTime;

    static string Word(string key) => TextManager.instance.GetString(key);
    static string Num(long v) => NumberText.Int(v);

    /// <summary>Duration words: hours (days counted in), then minutes and seconds each after a no-break space.</summary>
    public static string TimeFormat(long second)
    {
        long days = second / 86400, hours = second / 3600 % 24, minutes = second / 60 % 60, seconds = second % 60;
        string s = "";
        if (hours > 0) s = Num(hours) + Word("text_10");
        if (days > 0) s = Num(days * 24 + hours) + Word("text_10");
        if (minutes > 0) s = s + Nbsp + Num(minutes) + Word("text_11");
        if (seconds > 0) s = s + Nbsp + Num(seconds) + Word("text_12");
        return s;
    }

    /// <summary>Clock digits "hh:mm:ss", "mm:ss" or "00:ss"; days are not shown.</summary>
    public static string FormatTime(int seconds)
    {
        int h = seconds / 3600 % 24, m = seconds / 60 % 60, s = seconds % 60;
        if (h > 0) return NumberText.Pad2(h) + ":" + NumberText.Pad2(m) + ":" + NumberText.Pad2(s);
        if (m > 0) return NumberText.Pad2(m) + ":" + NumberText.Pad2(s);
        return "00:" + NumberText.Pad2(s);
    }

    /// <summary>Whole minutes, halves away from zero.</summary>
    public static string TimeFormatToMin(long second)
    {
        float minutes = second / 60f;
        return Num((long)MathF.Round(minutes, MidpointRounding.AwayFromZero));
    }

    /// <summary>Minutes and seconds: "05:07", or with words and no spaces.</summary>
    public static string TimeFormatToMinSeconds(long second, bool isWord)
    {
        long m = second / 60, sec = second % 60;
        if (isWord) return Num(m) + Word("text_11") + Num(sec) + Word("text_12");
        return NumberText.Pad2(m) + ":" + NumberText.Pad2(sec);
    }

    /// <summary>Local time of a Unix time in milliseconds, with the offset of that moment (daylight saving included).</summary>
    public static DateTime LongTimeStampToDateTime(long longTimeStamp)
    {
        long ms = Math.Clamp(longTimeStamp, MinUnixMs, MaxUnixMs);
        return DateTimeOffset.FromUnixTimeMilliseconds(ms).LocalDateTime;
    }

    // The range a calendar date can hold, so an absurd stamp gives a far date instead of an exception.
    const long MinUnixMs = -62_135_596_800_000L + 86_400_000L;
    const long MaxUnixMs = 253_402_300_799_999L - 86_400_000L;
}
