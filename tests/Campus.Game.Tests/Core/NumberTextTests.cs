/*
 * Checks how NumberText turns numbers into display text, first through a table of finished results
 * and then under a culture that writes decimals with a comma, where the texts must stay the same.
 */
using System.Globalization;

namespace Campus.Game.Tests.Core;

public class NumberTextTests
{
    /// <summary>
    /// Floats show at most seven significant digits, so 12345678 becomes 1.234568E+07 while the
    /// double stays whole. 0.125 is an exact tie at 12.5 and rounds to the even 12. Clock hours do
    /// not wrap at 24, and a malformed format string comes back unchanged.
    /// </summary>
    static readonly (string got, string expected)[] Cases =
    [
        (NumberText.Float(12_345_678f), "1.234568E+07"),
        (NumberText.Float(0.15f * 100), "15"),            // not "15.000001"
        (NumberText.Float(12.5f), "12.5"),
        (NumberText.Float(1.99f), "1.99"),
        (NumberText.Float(-3f), "-3"),
        (NumberText.Double(12_345_678d), "12345678"),
        (NumberText.Double(12.5d), "12.5"),
        (NumberText.Int(1_234_567), "1234567"),
        (NumberText.Percent(0.1f), "10%"),
        (NumberText.Percent(0.125f), "12%"),              // half to even
        (NumberText.Percent(0.135f), "14%"),
        (NumberText.Pad2(7), "07"),
        (NumberText.Pad2(123), "123"),
        (NumberText.Clock(3 * 3600 + 4 * 60 + 5), "03:04:05"),
        (NumberText.Clock(30 * 3600), "30:00:00"),
        (NumberText.Format("Lv.{0} {1}", 3, 2.5f), "Lv.3 2.5"),
        (NumberText.Format("{0}", 12_345_678f), "1.234568E+07"),
        (NumberText.Format("broken {0", 1), "broken {0"),
    ];

    [Fact]
    public void Each_form_reads_as_the_table_says()
    {
        // Collects the wrong rows before asserting, so one run reports them together with their
        // index.
        var wrong = Cases.Select((c, i) => (c, i)).Where(x => x.c.got != x.c.expected)
            .Select(x => $"row {x.i}: \"{x.c.got}\", expected \"{x.c.expected}\"").ToList();
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void A_comma_culture_does_not_change_the_texts()
    {
        // Restored in the finally block, so a failed assertion does not leave the German culture
        // set for later tests on the same thread.
        var was = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("12.5", NumberText.Float(12.5f));
            Assert.Equal("1.234568E+07", NumberText.Float(12_345_678f));
            Assert.Equal("1234567", NumberText.Int(1_234_567));
            Assert.Equal("Lv.2.5", NumberText.Format("Lv.{0}", 2.5f));
        }
        finally { CultureInfo.CurrentCulture = was; }
    }
}
