using Campus.Engine;

namespace Campus.Game.Tests;

/// <summary>A save that cannot reach the disk is shown to the player and retried until it does.</summary>
public sealed class SaveFailureTests : GameTestBase
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // the hourly save, written on the worker
    public void AFailingSaveIsShownRetriedAndClearedOnceTheDiskTakesIt(bool onWorker)
    {
        var medium = new MemoryStoreMedium("save");
        Storage.Install(Host, SettingsStore.InMemory(), new SaveStore(medium));
        var warning = SaveWarning.GetInstance();
        Host.Step();
        Assert.Equal("", warning.Shown);

        // A full disk: the write is refused, the value stays in memory.
        medium.Failure = new IOException("No space left on device");
        if (onWorker)
        {
            Assert.True(Saves.WriteInBackground("SaveData", "{\"money\":5}"));   // handed over
            Saves.Store.CompleteBackgroundWrites();
        }
        else Assert.False(Saves.Write("SaveData", "{\"money\":5}"));
        Assert.True(Saves.Store.IsDirty);
        Host.Step();
        Assert.Contains("Progress cannot be saved", warning.Shown);
        Assert.Contains("No space left on device", warning.Shown);

        // Room again: the next retry gets it out without any new save being asked for.
        medium.Failure = null;
        Host.RunFor(6);
        Assert.Equal(1, medium.WriteCount);
        Assert.Null(Saves.Store.LastWriteError);
        Host.Step();
        Assert.Equal("", warning.Shown);
        Assert.Contains("\"money\\\":5", System.Text.Encoding.UTF8.GetString(medium.Main!));
    }

    [Fact]
    public void AFolderInPlaceOfTheSaveFailsEveryWriteAndIsShown()
    {
        string dir = Path.Combine(Path.GetTempPath(), "campus-savefail-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, Storage.SaveFileName + ".bak"));
        try
        {
            var (_, saves) = Storage.Install(Host, dir);
            var warning = SaveWarning.GetInstance();
            Assert.True(saves.Write("SaveData", "{}"));   // no previous file: no backup is written yet
            Assert.False(saves.Write("SaveData", "{\"a\":1}"));
            Host.Step();
            Assert.Contains("Progress cannot be saved", warning.Shown);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
