/*
 * Tests the settings and save stores, how they recover from damaged files, their link to the
 * host's run, and the log file and data folder. Most tests write through one store and then open a
 * second on the same file or bytes, so a value that only lives in memory cannot pass. After a load
 * error a store keeps refusing to write until ResetAfterCorruption is called, and the damage tests
 * follow that path from report to reset. Failures are produced with real files in a temp folder,
 * or with a MemoryStoreMedium whose Failure is set.
 */
using System.Text;

namespace Campus.Engine.Tests;

public class StorageTests : IDisposable
{
    readonly TempDir _dir = new();
    readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void SettingsSurviveAReopenWithTheirKinds()
    {
        string path = _dir.File("settings.dat");
        var s = SettingsStore.OpenFile(path);
        s.SetInt("CurMapID", 2);
        s.SetFloat("CameraZoom-QingBei", 7.25f);
        s.SetFloat("odd", float.NaN);
        s.SetString("PlayerBehavior", "[{\"t\":1,\"d\":\"校园\"}]");
        s.SetString("gone", "x");
        // Deleted before the save, so the key must be absent from the file and not come back on
        // reopening.
        s.DeleteKey("gone");
        Assert.True(s.Save());

        var again = SettingsStore.OpenFile(path);
        Assert.Null(again.LoadError);
        Assert.Equal(2, again.GetInt("CurMapID"));
        Assert.Equal(7.25f, again.GetFloat("CameraZoom-QingBei"));
        Assert.True(float.IsNaN(again.GetFloat("odd")));
        Assert.Equal("[{\"t\":1,\"d\":\"校园\"}]", again.GetString("PlayerBehavior"));
        Assert.False(again.HasKey("gone"));
        // A key holds one kind: reading it as another gives the default.
        Assert.Equal(-1, again.GetInt("CameraZoom-QingBei", -1));
        Assert.Equal("none", again.GetString("CurMapID", "none"));
        // This key was never set, so the caller's default comes back.
        Assert.Equal(1, again.GetInt("isMusicOn", 1));

        again.DeleteAll();
        Assert.True(again.Save());
        Assert.Equal(0, SettingsStore.OpenFile(path).Count);
    }

    [Fact]
    public void TheSaveFileHoldsEmojiAndChineseAsTheyAre()
    {
        var medium = new MemoryStoreMedium();
        const string value = "{\"name\":\"校园 \ud83c\udf93\",\"tab\":\"a\\tb\"}";
        Assert.True(new SaveStore(medium).Write("SaveData", value));
        string file = System.Text.Encoding.UTF8.GetString(medium.Main!);
        Assert.Contains("校园 \ud83c\udf93", file);
        Assert.DoesNotContain("\\ud83c", file, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(value, new SaveStore(new MemoryStoreMedium { Main = medium.Main }).Read("SaveData"));
    }

    /// <summary>
    /// Each write replaces the file and moves the one before it to .bak. After three writes the
    /// main file has v 2 and TeQuan, the backup has the state after the second write, v 2 alone,
    /// and v 1 is gone.
    /// </summary>
    [Fact]
    public void EachWriteIsAtomicAndKeepsThePreviousFileAsBackup()
    {
        string path = _dir.File("save.dat");
        var saves = SaveStore.OpenFile(path);
        Assert.True(saves.Write("SaveData", "{\"v\":1}"));
        // The first write has no earlier file to keep, so no backup appears.
        Assert.False(File.Exists(path + ".bak"));
        Assert.True(saves.Write("SaveData", "{\"v\":2}"));
        Assert.True(saves.Write("TeQuan", "{}"));

        // Exactly two names also shows that no temp file is left behind.
        Assert.Equal(["save.dat", "save.dat.bak"], Directory.GetFiles(_dir.Path).Select(f => Path.GetFileName(f)!).Order().ToArray());
        Assert.Equal("{\"v\":2}", SaveStore.OpenFile(path).Read("SaveData"));
        var fromBackup = new SaveStore(new MemoryStoreMedium { Main = File.ReadAllBytes(path + ".bak") });
        Assert.Equal("{\"v\":2}", fromBackup.Read("SaveData"));
        Assert.False(fromBackup.Has("TeQuan"));

        Assert.True(saves.Delete("TeQuan"));
        // Delete reaches the file by itself; no separate save is called.
        Assert.False(SaveStore.OpenFile(path).Has("TeQuan"));
        Assert.Null(saves.Read("TeQuan"));
    }

    public static TheoryData<string> Damages => new() { "truncated", "flipped", "garbage", "empty", "newer", "wrongKind", "badPayload" };

    /// <summary>
    /// Turns a sound file into one bad case per label. The "garbage" case is JSON without the
    /// container around it, while "wrongKind" and "badPayload" are properly encoded containers that
    /// hold the wrong kind or an array where an object is expected. An unknown label throws, so a
    /// typing error cannot pass as a case.
    /// </summary>
    static byte[] Damage(byte[] good, string how) => how switch
    {
        "truncated" => good[..(good.Length - 5)],
        "flipped" => Flip(good),
        "garbage" => Encoding.UTF8.GetBytes("{\"SaveData\":\"{}\"}"),
        "empty" => [],
        "newer" => Replace(StoreContainer.Encode(SaveStore.Kind, "{}"), " 1 save ", " 9 save "),
        "wrongKind" => StoreContainer.Encode(SettingsStore.Kind, "{}"),
        "badPayload" => StoreContainer.Encode(SaveStore.Kind, "[1,2]"),
        _ => throw new ArgumentException(how),
    };

    /// <summary>
    /// Inverts one bit of the third byte from the end in a copy. The length stays the same, so the
    /// damage can only be found from the content. Needs at least three bytes.
    /// </summary>
    static byte[] Flip(byte[] b)
    {
        var c = (byte[])b.Clone();
        c[^3] ^= 0x20;
        return c;
    }

    static byte[] Replace(byte[] b, string from, string to)
        => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(b).Replace(from, to, StringComparison.Ordinal));

    /// <summary>
    /// Runs each kind of damage through the same course: the load reports it, writes are refused, a
    /// reset moves the file aside, and new writes leave that copy alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFileIsReportedKeptAndNotOverwritten(string how)
    {
        string path = _dir.File("save.dat");
        var first = SaveStore.OpenFile(path);
        // Only one write, so there is no backup to fall back on: ReadBackup stays false and the
        // store opens empty.
        first.Write("SaveData", "{\"gold\":100}");
        byte[] damaged = Damage(File.ReadAllBytes(path), how);
        File.WriteAllBytes(path, damaged);

        var s = SaveStore.OpenFile(path);
        Assert.NotNull(s.LoadError);
        Assert.Equal(Path.GetFullPath(path), s.LoadError!.File);
        Assert.False(string.IsNullOrEmpty(s.LoadError.Reason));
        Assert.False(s.LoadError.ReadBackup);
        Assert.True(s.WritesBlocked);
        Assert.False(s.Has("SaveData"));
        Assert.Contains(_log.Errors, m => m.Contains(path, StringComparison.Ordinal));

        // The next write is refused and the damaged bytes stay as they were.
        Assert.False(s.Write("SaveData", "{\"gold\":0}"));
        // The refused write must touch neither the file nor the backup, since the damaged bytes
        // may be all that is left of the player's data.
        Assert.Equal(damaged, File.ReadAllBytes(path));
        Assert.False(File.Exists(path + ".bak"));

        // Only an explicit reset moves it aside (dated) and lets writes through.
        Assert.True(s.ResetAfterCorruption());
        Assert.NotNull(s.SetAsidePath);
        Assert.Contains(".damaged-", s.SetAsidePath);
        Assert.Equal(damaged, File.ReadAllBytes(s.SetAsidePath!));
        Assert.True(s.Write("SaveData", "{\"gold\":1}"));
        Assert.Equal("{\"gold\":1}", SaveStore.OpenFile(path).Read("SaveData"));
        Assert.Equal(damaged, File.ReadAllBytes(s.SetAsidePath!));
    }

    /// <summary>
    /// The two saves leave 3 in the backup and 2 in the main file. With the main file damaged the
    /// store reads 3, yet it still blocks writes, because a normal save would rotate the damaged
    /// file over the only good copy.
    /// </summary>
    [Fact]
    public void ADamagedFileFallsBackToASoundBackupAndSaysSo()
    {
        string path = _dir.File("settings.dat");
        var s = SettingsStore.OpenFile(path);
        s.SetInt("CurMapID", 3);
        s.Save();
        s.SetInt("CurMapID", 2);
        s.Save();
        File.WriteAllBytes(path, Flip(File.ReadAllBytes(path)));
        byte[] backup = File.ReadAllBytes(path + ".bak");

        var again = SettingsStore.OpenFile(path);
        Assert.Equal(3, again.GetInt("CurMapID"));
        Assert.True(again.LoadError!.ReadBackup);
        Assert.True(again.WritesBlocked);
        Assert.Contains(_log.Errors, m => m.Contains("backup", StringComparison.Ordinal));
        // The new value is held in memory although the save is refused; the reset below needs it.
        again.SetInt("CurMapID", 1);
        Assert.False(again.Save());
        Assert.Equal(backup, File.ReadAllBytes(path + ".bak"));

        Assert.True(again.ResetAfterCorruption());
        // No Save follows the reset, so the reset itself wrote the held value 1 to the file.
        Assert.Equal(1, SettingsStore.OpenFile(path).GetInt("CurMapID"));
        Assert.Equal(backup, File.ReadAllBytes(path + ".bak"));
    }

    [Fact]
    public void AMissingFileWithADamagedBackupKeepsTheBackup()
    {
        string path = _dir.File("save.dat");
        var first = SaveStore.OpenFile(path);
        first.Write("SaveData", "{\"gold\":1}");
        first.Write("SaveData", "{\"gold\":2}");
        // A missing main file alone would look like a first run. The damaged backup shows that
        // data existed, so the store reports an error naming the .bak file and blocks writes.
        File.Delete(path);
        byte[] damaged = Flip(File.ReadAllBytes(path + ".bak"));
        File.WriteAllBytes(path + ".bak", damaged);

        var s = SaveStore.OpenFile(path);
        Assert.True(s.WritesBlocked);
        Assert.Equal(Path.GetFullPath(path) + ".bak", s.LoadError!.File);
        Assert.False(s.LoadError.ReadBackup);
        Assert.False(s.Write("SaveData", "{\"gold\":0}"));
        Assert.False(File.Exists(path));

        // A reset moves the damaged backup aside, where the following writes cannot rotate it away.
        Assert.True(s.ResetAfterCorruption());
        Assert.Equal(damaged, File.ReadAllBytes(s.SetAsidePath!));
        Assert.True(s.Write("SaveData", "{\"gold\":3}"));
        // The second write is the one that rotates a file into the .bak place, where the damaged
        // backup would have been lost had it stayed there.
        Assert.True(s.Write("SaveData", "{\"gold\":4}"));
        Assert.Equal(damaged, File.ReadAllBytes(s.SetAsidePath!));
        Assert.Equal("{\"gold\":4}", SaveStore.OpenFile(path).Read("SaveData"));
    }

    [Fact]
    public void AFailedFileWriteLeavesNoTempFileAndKeepsTheFileAsItWas()
    {
        using var dir = new TempDir();
        string path = dir.File("save.dat");
        var s = SaveStore.OpenFile(path);
        // A first good write is needed: without an existing file there is nothing to rotate and
        // the blocked backup path would not matter.
        Assert.True(s.Write("SaveData", "{\"gold\":1}"));
        byte[] before = File.ReadAllBytes(path);
        // The backup's place is taken by a folder: the rotation fails after the temp file was written.
        Directory.CreateDirectory(path + ".bak");

        Assert.False(s.Write("SaveData", "{\"gold\":2}"));
        Assert.NotNull(s.LastWriteError);
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }

    [Fact]
    public void AFailedWriteIsReportedAndRetried()
    {
        var medium = new MemoryStoreMedium();
        var s = new SaveStore(medium);
        medium.Failure = new IOException("disk full");
        Assert.False(s.Write("SaveData", "{}"));
        Assert.Equal("disk full", s.LastWriteError);
        // A failed write still keeps the value in memory, which is what lets Flush write it later
        // without a new Write.
        Assert.Equal("{}", s.Read("SaveData"));
        medium.Failure = null;
        Assert.True(s.Flush());
        Assert.Null(s.LastWriteError);
        Assert.Equal("{}", new SaveStore(new MemoryStoreMedium { Main = medium.Main }).Read("SaveData"));

        // A file that cannot be read at all holds writes too; once it is gone, a reset needs nothing moved.
        var gone = new MemoryStoreMedium { Failure = new IOException("permission denied") };
        var held = new SaveStore(gone);
        Assert.Contains("permission denied", held.LoadError!.Reason);
        Assert.True(held.WritesBlocked);
        gone.Failure = null;
        Assert.True(held.ResetAfterCorruption());
        // The medium holds no file once the failure is lifted, so the reset has nothing to move
        // and gives no path.
        Assert.Null(held.SetAsidePath);
        Assert.True(held.Write("SaveData", "{}"));
    }

    [Fact]
    public void AWriteOnTheWorkerKeepsEveryValueAndItsFailureShowsAndTheLastOneIsWrittenAtQuit()
    {
        var medium = new MemoryStoreMedium();
        var s = new SaveStore(medium);
        // True means that the write was accepted, not that it has reached the medium; the call
        // further down returns true even though its write then fails.
        Assert.True(s.WriteInBackground("SaveData", "{\"gold\":1}"));
        Assert.Equal("{\"gold\":1}", s.Read("SaveData"));   // the value is there at once
        // Waits for the worker and takes in its result. IsDirty and LastWriteError are read only
        // after this call, since before it the outcome is not settled.
        s.CompleteBackgroundWrites();
        Assert.False(s.IsDirty);
        Assert.Equal("{\"gold\":1}", new SaveStore(new MemoryStoreMedium { Main = medium.Main }).Read("SaveData"));

        // A failure is taken in on the main thread: the store stays dirty and says why.
        medium.Failure = new IOException("disk full");
        Assert.True(s.WriteInBackground("SaveData", "{\"gold\":2}"));
        s.CompleteBackgroundWrites();
        Assert.Equal("disk full", s.LastWriteError);
        Assert.True(s.IsDirty);
        medium.Failure = null;
        Assert.True(s.Flush());
        Assert.Null(s.LastWriteError);

        // Handed over just before the quit: written before the run ends.
        var host = new EngineHost();
        // Install ties both stores to the host, which is why Quit below finishes the write with no
        // call to CompleteBackgroundWrites.
        var (_, saves) = Storage.Install(host, _dir.Path);
        Assert.True(saves.WriteInBackground("SaveData", "{\"gold\":3}"));
        host.Quit();
        Assert.Equal("{\"gold\":3}", SaveStore.OpenFile(_dir.File(Storage.SaveFileName)).Read("SaveData"));
    }

    /// <summary>
    /// The first change is written on the next step. The second follows too soon and waits until a
    /// second has passed, and Quit writes the last one without waiting.
    /// </summary>
    [Fact]
    public void ChangedSettingsReachTheFileWithinASecondAndOnQuit()
    {
        var host = new EngineHost();
        var (settings, saves) = Storage.Install(host, _dir.Path);
        string path = _dir.File(Storage.SettingsFileName);
        Settings.SetInt("isSoundOn", 0);
        host.Step();
        // The default passed is the opposite of the expected value, so a key missing from the file
        // would fail the check.
        Assert.Equal(0, SettingsStore.OpenFile(path).GetInt("isSoundOn", 1));

        Settings.SetInt("isSoundOn", 1);
        host.Step();
        Assert.Equal(0, SettingsStore.OpenFile(path).GetInt("isSoundOn", 1)); // held back for a second
        host.RunFor(1.0);
        Assert.Equal(1, SettingsStore.OpenFile(path).GetInt("isSoundOn", 0));

        Settings.SetString("idfa", "1");
        host.Quit();
        Assert.Equal("1", SettingsStore.OpenFile(path).GetString("idfa"));
        Assert.Same(settings, Settings.Store);
        Assert.Same(saves, Saves.Store);
    }

    [Fact]
    public void TheLogFileKeepsChineseTextAndThePreviousRunsLog()
    {
        string path = _dir.File("campus.log");
        try
        {
            Log.OpenFile(path);
            Log.Warn("存档 损坏");
            // Opening the same path again moves the earlier log to ".1" and starts an empty one,
            // so each file holds one line.
            Log.OpenFile(path);
            Log.Info("second run");
            Log.CloseFile();
            Assert.Equal("[WARN ] 存档 损坏" + Environment.NewLine, File.ReadAllText(path + ".1", Encoding.UTF8));
            Assert.Equal("[INFO ] second run" + Environment.NewLine, File.ReadAllText(path, Encoding.UTF8));
        }
        finally { Log.CloseFile(); }
    }

    [Fact]
    public void TheDataFolderFollowsXdgDataHome()
    {
        // The variable belongs to the whole process, so its old value, which may be null, is put
        // back in the finally block.
        string? old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", _dir.Path);
            Assert.Equal(Path.Combine(_dir.Path, "campus"), Storage.DefaultDataDirectory());
            // Null removes the variable, which selects the fallback ending in .local/share/campus.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Assert.EndsWith(Path.Combine(".local", "share", "campus"), Storage.DefaultDataDirectory());
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", old); }
    }
}
