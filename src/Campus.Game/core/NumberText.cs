using System.Globalization;

/// <summary>
/// The one way a number becomes text the player reads. Every form is culture-invariant, so a German or
/// French system shows "12.5" and never "12,5". A float shown without a format has at most seven
/// significant digits (12,345,678 reads "1.234568E+07", 0.15 x 100 reads "15").
/// </summary>
public static class NumberText
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>A single-precision number in general form, at most seven significant digits.</summary>
    public static string Float(float v) => v.ToString("G7", Inv);

    /// <summary>A double-precision number in general form (the shortest text that reads back the same).</summary>
    public static string Double(double v) => v.ToString(Inv);

    /// <summary>A whole number, with no group separators.</summary>
    public static string Int(long v) => v.ToString(Inv);

    /// <summary>A share as a percentage: v x 100 rounded half to even, then "%" with no space (0.1 reads "10%").</summary>
    public static string Percent(float v) => Int((long)MathF.Round(v * 100f, MidpointRounding.ToEven)) + "%";

    /// <summary>At least two digits, as a clock shows them (7 reads "07").</summary>
    public static string Pad2(long v) => v.ToString("00", Inv);

    /// <summary>"hh:mm:ss" of a count of seconds; the hours are not wrapped at a day.</summary>
    public static string Clock(long seconds) => Pad2(seconds / 3600) + ":" + Pad2(seconds / 60 % 60) + ":" + Pad2(seconds % 60);

    /// <summary>
    /// A text pattern ("{0}") filled with numbers in these forms: floats as <see cref="Float"/>, doubles as
    /// <see cref="Double"/>, whole numbers as <see cref="Int"/>; anything else as it is.
    /// </summary>
    public static string Format(string pattern, params object?[] args)
    {
        var texts = new object?[args.Length];
        for (int i = 0; i < args.Length; i++) texts[i] = Of(args[i]);
        try { return string.Format(Inv, pattern, texts); }
        catch (FormatException) { return pattern; } // a bad pattern in a text table shows as written
    }

    static object? Of(object? v) => v switch
    {
        float f => Float(f),
        double d => Double(d),
        int i => Int(i),
        long l => Int(l),
        uint u => Int(u),
        short s => Int(s),
        byte b => Int(b),
        _ => v,
    };
}
