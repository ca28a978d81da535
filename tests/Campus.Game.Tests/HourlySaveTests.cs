using Campus.Engine;
using QJ.Data;

namespace Campus.Game.Tests;

/// <summary>The hourly save is serialised on the main thread and written to its file on the worker.</summary>
public sealed class HourlySaveTests : ClockTestBase
{
    /// <summary>The save file in a temp folder; writes wait at a gate, and the writes running at once are counted.</summary>
    sealed class GatedFile(string path) : IStoreMedium
    {
        readonly FileStoreMedium _file = new(path);
        public readonly ManualResetEventSlim Gate = new(false);
        int _running, _started, _maxAtOnce;
        public int Started => Volatile.Read(ref _started);
        public int MaxAtOnce => Volatile.Read(ref _maxAtOnce);

        public string Name => _file.Name;
        public string BackupName => _file.BackupName;
        public byte[]? ReadMain() => _file.ReadMain();
        public byte[]? ReadBackup() => _file.ReadBackup();
        public string? MoveMainAside(string stamp) => _file.MoveMainAside(stamp);
        public string? MoveBackupAside(string stamp) => _file.MoveBackupAside(stamp);
        public string? CopyAside(bool backup, string suffix) => _file.CopyAside(backup, suffix);

        public void WriteAtomic(byte[] data)
        {
            int now = Interlocked.Increment(ref _running);
            Interlocked.Increment(ref _started);
            int seen;
            while (now > (seen = Volatile.Read(ref _maxAtOnce)) && Interlocked.CompareExchange(ref _maxAtOnce, now, seen) != seen) { }
            try
            {
                // A slow disk; the bound keeps a failing test from hanging.
                Gate.Wait(TimeSpan.FromSeconds(10));
                _file.WriteAtomic(data);
            }
            finally { Interlocked.Decrement(ref _running); }
        }
    }

    [Fact]
    public void Hourly_saves_never_overlap_and_a_quit_right_after_the_hour_leaves_a_whole_file_with_the_last_hour()
    {
        string dir = Path.Combine(Path.GetTempPath(), "campus-hourly-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var tm = StartClock(Campus(hour: 21));
            // The loaded game moves to a real file whose writes wait at the gate.
            string path = Path.Combine(dir, Storage.SaveFileName);
            var file = new GatedFile(path);
            file.Gate.Set();
            var store = new SaveStore(file);
            Assert.True(store.Write(GameDataManager.SAVE_KEY, Store.Read(GameDataManager.SAVE_KEY)!));
            Storage.Install(Host, Settings.Store, store);
            file.Gate.Reset();
            MapStart(tm);

            // 22:00 hands its save to the worker, which is still on the disk when 23:00 and 00:00 take theirs.
            Assert.True(Host.RunUntil(() => tm.Hour == 22, 60 * 40));
            Assert.True(store.BackgroundWritePending);
            Assert.True(Host.RunUntil(() => tm.Hour == 0, 60 * 70));
            Assert.True(store.BackgroundWritePending);
            Assert.Equal(2, file.Started);   // the one at the start, then only the first hourly write

            // The disk goes on, and the player quits at once.
            file.Gate.Set();
            Host.Quit();
            Assert.False(store.BackgroundWritePending);
            Assert.Equal(1, file.MaxAtOnce);
            Assert.Null(store.LastWriteError);
            Assert.False(store.IsDirty);

            // The file and its backup read whole; the file holds the last hour.
            var reread = SaveStore.OpenFile(path);
            Assert.Null(reread.LoadError);
            Assert.NotNull(reread.ReadBackupValues());
            Assert.True(SaveDataJson.TryDeserialize(reread.Read(GameDataManager.SAVE_KEY), out var saved, out string err), err);
            Assert.Equal(0, saved!.maps[0].offLineHour);
            Assert.Equal(1000f + 3 * HourAmount, saved.money);
            Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
