using System.Globalization;

/// <summary>
/// The short date texts kept in the save (daily resets): written "yyyy-MM-dd" in the invariant culture;
/// read in that form, then the invariant and the current culture's short date of older saves. A text
/// that reads as no date counts as another day.
/// </summary>
public static class DateText
{
    public const string Format = "yyyy-MM-dd";

    public static string Write(DateTime date) => date.ToString(Format, CultureInfo.InvariantCulture);

    public static bool TryRead(string? text, out DateTime date)
    {
        date = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        if (DateTime.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out date)) return true;
        if (DateTime.TryParseExact(text, CultureInfo.InvariantCulture.DateTimeFormat.ShortDatePattern, CultureInfo.InvariantCulture, DateTimeStyles.None, out date)) return true;
        var current = CultureInfo.CurrentCulture;
        return DateTime.TryParseExact(text, current.DateTimeFormat.ShortDatePattern, current, DateTimeStyles.None, out date);
    }

    /// <summary>Whether the stored text names the calendar day of the given moment.</summary>
    public static bool IsSameDay(string? text, DateTime day) => TryRead(text, out var d) && d.Date == day.Date;
}
