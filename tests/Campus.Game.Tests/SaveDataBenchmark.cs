/*
 * Times the save path twice with the same data, first on the store the fixture provides and then
 * on a real file in a temporary folder. Median measures reload plus save, MedianOf a save alone;
 * both drop the first three runs and take the middle of the sorted rest. The results go to the
 * test output, and only success and the final text length are asserted.
 */
using System.Diagnostics;
using Campus.Engine;
using QJ.Data;
using Xunit.Abstractions;

namespace Campus.Game.Tests;

/// <summary>Load + merge + save of a full three-map save. It reports the median; it does not judge it.</summary>
public sealed class SaveDataBenchmark(ITestOutputHelper output) : GameDataManagerTestBase
{
    /// <summary>
    /// An odd number, so the sorted list has one true middle: index 31 / 2 = 15.
    /// </summary>
    const int Runs = 31;

    [Fact]
    public void LoadMergeAndSaveOfAFullThreeMapSave()
    {
        var full = SaveFixtures.FullSave(3);
        string text = SaveDataJson.Serialize(full);
        Stored(full);
        var gdm = Gdm;
        Assert.True(GameDataManager.IsInit);

        double memory = Median(gdm, text);
        double saveOnly = MedianOf(() => Assert.True(gdm.SaveGame()));

        // The random name keeps parallel or repeated runs apart; the finally block deletes the
        // folder even when a run fails.
        string dir = Path.Combine(Path.GetTempPath(), "campus-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            Storage.Install(Host, SettingsStore.InMemory(), SaveStore.OpenFile(Path.Combine(dir, Storage.SaveFileName)));
            double file = Median(gdm, text);
            double fileSave = MedianOf(() => Assert.True(gdm.SaveGame()));
            output.WriteLine($"save text {text.Length / 1024} KiB, {SaveFixtures.BuildingsPerMap * SaveFixtures.RoomsPerBuilding * SaveFixtures.ItemsPerRoom * 3} items: "
                             + $"median load + merge + save {memory:F2} ms in memory, {file:F2} ms to a file; "
                             + $"save alone {saveOnly:F2} ms in memory, {fileSave:F2} ms to a file ({Runs} runs)");
        }
        finally { Directory.Delete(dir, recursive: true); }

        // The merge must not have grown or shrunk the save over all the runs.
        Assert.Equal(text.Length, Saves.Read(GameDataManager.SAVE_KEY)!.Length);
    }

    static double MedianOf(Action run)
    {
        var times = new List<double>();
        // Runs 34 times and keeps the last 31.
        for (int i = 0; i < Runs + 3; i++)
        {
            var sw = Stopwatch.StartNew();
            run();
            sw.Stop();
            if (i >= 3) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        return times[times.Count / 2];
    }

    static double Median(GameDataManager gdm, string text)
    {
        var times = new List<double>();
        for (int i = 0; i < Runs + 3; i++)
        {
            // The text is put back before the clock starts, so each run loads the same input and
            // this write is not measured.
            Saves.Write(GameDataManager.SAVE_KEY, text);
            var sw = Stopwatch.StartNew();
            gdm.Reload();
            Assert.True(gdm.SaveGame());
            sw.Stop();
            if (i >= 3) times.Add(sw.Elapsed.TotalMilliseconds);   // the first runs warm up
        }
        times.Sort();
        return times[times.Count / 2];
    }
}
