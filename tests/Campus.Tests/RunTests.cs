/*
 * Starts whole headless runs through GameProcess, each test on a fresh folder, and judges them by
 * exit code, printed lines and files left behind. Some tests prepare the folder first, with a
 * save, a broken save or a directory in the way. The long runs are measured by parsing the summary
 * or event lines of standard output, so these tests depend on the exact wording of those lines.
 * LogSays reads the log of a game that is still running.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Campus.Engine;

namespace Campus.Tests;

/// <summary>Whole runs of the game, headless, on their own data folders.</summary>
public sealed class RunTests
{
    [Fact]
    public void ASecondRunOnAFolderInUseIsRefusedAndAKilledRunLeavesItFree()
    {
        using var dir = new TempFolder();
        // The length only has to outlast the test; Kill ends this run, or Dispose if a check fails
        // earlier.
        using var first = GameProcess.Start("--headless", "--data-dir", dir.Path, "--seconds", "100000");
        // The first run holds the folder once it has begun its log.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!LogSays(dir, "Data folder:"))
        {
            Assert.False(first.HasExited, "the first run ended early");
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), "the first run did not start");
            Thread.Sleep(50);
        }

        var (code, stdout, stderr) = GameProcess.Run("--headless", "--data-dir", dir.Path, "--frames", "5");
        Assert.Equal(1, code);
        Assert.Contains(dir.Path, stderr);
        Assert.Contains("in use", stderr);
        Assert.DoesNotContain("Ran ", stdout);
        Assert.False(first.HasExited);

        // Kill returns after the process has ended, so the next run meets a folder that no live
        // process holds.
        first.Kill();
        var again = GameProcess.Run("--headless", "--data-dir", dir.Path, "--frames", "5");
        Assert.Equal(0, again.code);
    }

    [Fact]
    public void WalkersGoFromRoomToRoomOnMap1AndNeverStandInAWall()
    {
        using var dir = new TempFolder();
        var (code, stdout, stderr) = GameProcess.Run("--headless", "--data-dir", dir.Path, "--walkers", "150", "--seconds", "45");
        Assert.True(code == 0, stderr);
        // Single throws on no match or on two, so the summary must be printed exactly once.
        var line = stdout.Split('\n').Single(l => l.StartsWith("Walkers: 150,", StringComparison.Ordinal));
        // The leading comma and space matter: without them "10 walker-frames" would also match.
        Assert.Contains(", 0 walker-frames off the walkable area", line);
        int visits = int.Parse(System.Text.RegularExpressions.Regex.Match(line, @"(\d+) room visits").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(visits > 50, line);
    }

    [Fact]
    public void TheCampusBenchFillsEveryBedOfAFullMap1AndLeavesThePlayersSaveAlone()
    {
        using var dir = new TempFolder();
        // A save is put there first, so that the byte comparison at the end has something to
        // protect.
        SaveStore.OpenFile(dir.File(Storage.SaveFileName)).Write("SaveData", "{\"money\":5}");
        byte[] before = File.ReadAllBytes(dir.File(Storage.SaveFileName));
        var (code, stdout, stderr) = GameProcess.Run("--headless", "--data-dir", dir.Path, "--bench-campus", "--seconds", "60");
        Assert.True(code == 0, stderr);
        var line = stdout.Split('\n').Single(l => l.StartsWith("campus bench: ", StringComparison.Ordinal));
        // TrimEnd drops the carriage return that splitting at the line feed leaves on Windows,
        // which would keep the pattern's end from matching.
        Assert.Matches(@"^campus bench: people \d+, logic median [\d.]+ ms, p99 [\d.]+ ms, worst [\d.]+ ms$", line.TrimEnd());
        // Map 1's 32 beds all taken (at night, when the run starts, no staff is on shift yet).
        int people = int.Parse(System.Text.RegularExpressions.Regex.Match(line, @"people (\d+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(people >= 32, line);
        Assert.Equal(before, File.ReadAllBytes(dir.File(Storage.SaveFileName)));
    }

    /// <summary>
    /// Map 1's balance as a greedy new player meets it: the first minutes bring a purchase every little while
    /// and the first star comes within the hour or so a new player expects (loop time, at the fixed step).
    /// </summary>
    [Fact]
    public void AGreedyNewPlayerKeepsBuyingAndReachesMap1sFirstStarInTime()
    {
        using var dir = new TempFolder();
        using var run = GameProcess.Start("--headless", "--data-dir", dir.Path, "--autoplay", "1", "--seconds", "4500");
        // Two clocks: 4500 seconds is 75 minutes of loop time, while eight minutes is the real
        // time allowed. Run is not used because it stops at two.
        var (code, stdout, stderr) = run.WaitForExit(TimeSpan.FromMinutes(8));
        Assert.True(code == 0, stderr);
        var lines = stdout.Split('\n').Where(l => l.StartsWith("autoplay", StringComparison.Ordinal)).ToList();
        // Minutes may pass 59: "12:05" gives 725 and "75:00" gives 4500.
        static double Seconds(string stamp)
        {
            var mmss = stamp.Split(':');
            return int.Parse(mmss[0], CultureInfo.InvariantCulture) * 60 + int.Parse(mmss[1], CultureInfo.InvariantCulture);
        }
        // Takes the first stamp of lines that report one of five kinds of spending; the second
        // stamp, in brackets, is matched but not used, and star lines are left out.
        var purchases = lines.Select(l => Regex.Match(l, @"^autoplay (\d+:\d\d) \(\d\d:\d\d\) (buy|level|build|upgrade|hire) "))
            .Where(m => m.Success).Select(m => Seconds(m.Groups[1].Value)).ToList();
        Assert.NotEmpty(purchases);
        Assert.True(purchases[0] < 60, "the first purchase came at " + purchases[0] + " s");
        // Starting at zero makes the wait for the first purchase count as a gap. Purchases at 50,
        // 160 and 290 give gaps of 50, 110 and 130, and the third fails.
        double last = 0;
        foreach (double t in purchases.Where(t => t <= 600))
        {
            Assert.True(t - last <= 120, $"no purchase from {last} s to {t} s");
            last = t;
        }
        // Closes the last gap, which the loop cannot see: a final purchase at 470 leaves 130
        // seconds and fails.
        Assert.True(600 - last <= 120, $"no purchase from {last} s to the tenth minute");
        var star = lines.Select(l => Regex.Match(l, @"^autoplay (\d+:\d\d) \(\d\d:\d\d\) star 1$")).FirstOrDefault(m => m.Success);
        Assert.True(star != null, "no star in 75 minutes:\n" + lines.LastOrDefault());
        // Bounded on both sides, 1800 to 4500 seconds, so a star that comes too easily fails as
        // well.
        Assert.InRange(Seconds(star.Groups[1].Value), 30 * 60, 75 * 60);
    }

    static bool LogSays(TempFolder dir, string text)
    {
        try
        {
            // The game still has the log open for writing, so the reader must share write and
            // delete access. A log that does not exist yet throws an IOException, which counts as
            // "not yet" and lets the caller poll again.
            using var fs = new FileStream(dir.File("campus.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(fs).ReadToEnd().Contains(text);
        }
        catch (IOException) { return false; }
    }

    [Fact]
    public void AHeadlessRunWhoseLoadingStopsExitsWithTheErrorOnStandardError()
    {
        using var dir = new TempFolder();
        // The store itself is written properly; only the money field holds a word where the other
        // test's save has a number, so it is the loading of the data that fails.
        SaveStore.OpenFile(dir.File(Storage.SaveFileName)).Write("SaveData", "{\"money\":\"lots\"}");

        // The frame count is far more than loading needs, so the exit comes from the error and not
        // from the end of the run.
        var (code, stdout, stderr) = GameProcess.Run("--headless", "--data-dir", dir.Path, "--frames", "100000");
        Assert.Equal(1, code);
        Assert.Contains("Loading stopped", stderr);
        Assert.Contains("The saved game cannot be read", stderr);
        Assert.DoesNotContain("Ran ", stdout);
    }

    [Theory]
    [InlineData("save.dat")]
    [InlineData("save.dat.tmp")]
    public void AHeadlessRunWhoseLastSaveFailedExitsNonZero(string blocked)
    {
        using var dir = new TempFolder();
        // A folder where the save or its temporary file must go: every write of the save fails.
        Directory.CreateDirectory(dir.File(blocked));

        var (code, _, stderr) = GameProcess.Run("--headless", "--data-dir", dir.Path, "--seconds", "40");
        Assert.Equal(1, code);
        Assert.Contains("The last save failed", stderr);
    }
}
