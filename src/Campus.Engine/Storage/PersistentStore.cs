using System.Globalization;

namespace Campus.Engine;

/// <summary>Why a store file could not be used at load.</summary>
/// <param name="File">The file that failed.</param>
/// <param name="Reason">What was wrong with it.</param>
/// <param name="ReadBackup">The values came from the backup file instead.</param>
public sealed record StoreLoadError(string File, string Reason, bool ReadBackup);

/// <summary>
/// A keyed store kept in one container file. A damaged file is reported (Log.Error and LoadError),
/// the backup is read if it is sound, and the store refuses to write until ResetAfterCorruption
/// moves the damaged file aside: nothing overwrites a file the player might still want back.
/// A missing file whose backup is damaged is held the same way, the backup being the one moved aside.
/// </summary>
public abstract class PersistentStore
{
    readonly IStoreMedium _medium;
    readonly string _kind;
    bool _backupDamaged;

    protected PersistentStore(IStoreMedium medium, string kind)
    {
        _medium = medium;
        _kind = kind;
        Load();
    }

    public IStoreMedium Medium => _medium;
    /// <summary>Set when the file could not be used at load.</summary>
    public StoreLoadError? LoadError { get; private set; }
    /// <summary>True while a damaged file is in place: writes are refused until ResetAfterCorruption.</summary>
    public bool WritesBlocked { get; private set; }
    /// <summary>The reason of the last failed write, null after a successful one.</summary>
    public string? LastWriteError { get; private set; }
    /// <summary>Where ResetAfterCorruption put the damaged file.</summary>
    public string? SetAsidePath { get; private set; }
    /// <summary>Values changed since the last write that reached the file.</summary>
    public bool IsDirty
    {
        get => _dirty;
        protected set
        {
            if (value) _changes++;
            _dirty = value;
        }
    }
    bool _dirty;
    // Counts the changes, so a worker's write only makes the store clean when nothing changed since its snapshot.
    long _changes;
    /// <summary>True when a file (or its backup) was read at load: not a first run.</summary>
    public bool HeldFile { get; private set; }

    /// <summary>Fills the values from a payload; throws FormatException when the payload is malformed.</summary>
    protected abstract void Deserialize(string payload);
    protected abstract string Serialize();
    protected abstract void ClearValues();

    void Load()
    {
        byte[]? main;
        try { main = _medium.ReadMain(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Damaged(_medium.Name, "cannot be read: " + ex.Message);
            return;
        }
        if (main == null)
        {
            // No file: a first run, or the file was removed by hand while the backup stayed.
            if (TryBackup(out string? why))
            {
                HeldFile = true;
                LoadError = new StoreLoadError(_medium.Name, "missing; read the backup", true);
                Log.Warn($"Store {_medium.Name} is missing; read {_medium.BackupName}");
            }
            else if (why != null)
            {
                // The backup is all there is: the next writes would rotate it away, so hold them as for a damaged file.
                WritesBlocked = true;
                _backupDamaged = true;
                LoadError = new StoreLoadError(_medium.BackupName, "missing, and its backup is unusable: " + why, false);
                Log.Error($"Store {_medium.Name} is missing and its backup {_medium.BackupName} is unusable ({why}); "
                          + "the backup is kept as it is. Writes are held until it is reset.");
            }
            return;
        }
        HeldFile = true;
        if (TryUse(main, out string reason)) return;
        Damaged(_medium.Name, reason);
    }

    void Damaged(string file, string reason)
    {
        WritesBlocked = true;
        ClearValues();
        bool fromBackup = TryBackup(out string? backupWhy);
        LoadError = new StoreLoadError(file, reason, fromBackup);
        string tail = fromBackup ? $"; read the backup {_medium.BackupName} instead"
            : backupWhy != null ? $"; the backup is unusable too ({backupWhy})" : "; there is no backup";
        Log.Error($"Store {file} is damaged and kept as it is: {reason}{tail}. Writes are held until it is reset.");
    }

    bool TryBackup(out string? why)
    {
        why = null;
        byte[]? bak;
        try { bak = _medium.ReadBackup(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { why = ex.Message; return false; }
        if (bak == null) return false;
        if (TryUse(bak, out string reason)) return true;
        why = reason;
        return false;
    }

    /// <summary>The payload of the backup file, when it is there and sound; null otherwise.</summary>
    protected string? ReadBackupPayload()
    {
        try
        {
            byte[]? bak = _medium.ReadBackup();
            return bak != null && StoreContainer.TryDecode(bak, _kind, out string payload, out _) ? payload : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    bool TryUse(byte[] data, out string reason)
    {
        if (!StoreContainer.TryDecode(data, _kind, out string payload, out reason)) return false;
        try
        {
            Deserialize(payload);
            return true;
        }
        catch (Exception ex) when (ex is FormatException or System.Text.Json.JsonException or InvalidOperationException)
        {
            ClearValues();
            reason = "payload is malformed: " + ex.Message;
            return false;
        }
    }

    /// <summary>Holds every write from now on, as for a damaged file: the file and its backup stay as they
    /// are until ResetAfterCorruption moves the file aside. For a value inside the file found unreadable.</summary>
    public void HoldWrites()
    {
        if (WritesBlocked) return;
        WritesBlocked = true;
        Log.Warn($"Store {_medium.Name}: writes are held, the file is kept as it is");
    }

    /// <summary>
    /// Moves the damaged file aside to a dated name and lets writes through again; the values read
    /// from the backup (or none) are written at once. True when the store can write again.
    /// </summary>
    public bool ResetAfterCorruption()
    {
        if (!WritesBlocked) return true;
        CompleteBackgroundWrites();
        try
        {
            string stamp = StampNow();
            SetAsidePath = _backupDamaged ? _medium.MoveBackupAside(stamp) : _medium.MoveMainAside(stamp);
            if (SetAsidePath != null) Log.Warn($"Store {_medium.Name}: the damaged file was moved to {SetAsidePath}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Store {_medium.Name}: the damaged file could not be moved aside, writes stay held", ex);
            return false;
        }
        WritesBlocked = false;
        _backupDamaged = false;
        IsDirty = true;
        return Persist();
    }

    static string StampNow()
    {
        DateTime utc = EngineHost.HasCurrent ? EngineHost.Current.Time.Device.UtcNow : new SystemDeviceClock().UtcNow;
        return utc.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
    }

    /// <summary>Writes the values now; false (logged) when writes are held or the disk refused.
    /// A write still running on the worker finishes first, so the file always ends with the newest values.</summary>
    protected bool Persist()
    {
        CompleteBackgroundWrites(dropQueued: true);
        if (WritesBlocked)
        {
            LastWriteError = "writes are held: the store file is damaged";
            Log.Error($"Store {_medium.Name} not written: its damaged file is kept until the store is reset");
            return false;
        }
        try
        {
            _medium.WriteAtomic(StoreContainer.Encode(_kind, Serialize()));
            LastWriteError = null;
            IsDirty = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A failing disk is retried often: one line per failure, without the stack.
            LastWriteError = ex.Message;
            Log.Error($"Store {_medium.Name} could not be written: {ex.Message}");
            return false;
        }
    }

    // ---- writes on a worker ----
    // The values are serialised here on the main thread (the snapshot); only the file write runs on the
    // worker. One write at a time: a snapshot taken while one is written waits, and a newer one replaces it.

    readonly object _gate = new();
    Task _writer = Task.CompletedTask;
    byte[]? _queued;
    long _queuedVersion;
    readonly List<(long version, string? error)> _finished = new();

    /// <summary>A snapshot is being written or waits for its turn.</summary>
    public bool BackgroundWritePending
    {
        get { lock (_gate) return _queued != null || !_writer.IsCompleted; }
    }

    /// <summary>Takes the snapshot now and writes it on the worker; false (logged) when writes are held.
    /// The outcome shows in LastWriteError and IsDirty once collected (every frame, and at quit).</summary>
    protected bool PersistInBackground()
    {
        CollectBackgroundWrites();
        if (WritesBlocked)
        {
            LastWriteError = "writes are held: the store file is damaged";
            Log.Error($"Store {_medium.Name} not written: its damaged file is kept until the store is reset");
            return false;
        }
        byte[] data = StoreContainer.Encode(_kind, Serialize());
        long version = _changes;
        lock (_gate)
        {
            _queued = data;
            _queuedVersion = version;
            if (_writer.IsCompleted) _writer = Task.Run(WriteQueued);
        }
        return true;
    }

    void WriteQueued()
    {
        while (true)
        {
            byte[] data;
            long version;
            lock (_gate)
            {
                if (_queued == null) return;
                data = _queued;
                version = _queuedVersion;
                _queued = null;
            }
            string? error = null;
            try { _medium.WriteAtomic(data); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { error = ex.Message; }
            lock (_gate) _finished.Add((version, error));
        }
    }

    /// <summary>Takes in the outcome of the worker's finished writes (main thread).</summary>
    public void CollectBackgroundWrites()
    {
        lock (_gate)
        {
            foreach (var (version, error) in _finished)
            {
                if (error != null)
                {
                    LastWriteError = error;
                    _dirty = true;
                    Log.Error($"Store {_medium.Name} could not be written: {error}");
                }
                else
                {
                    LastWriteError = null;
                    // Only the newest values make the store clean; a later change keeps it dirty.
                    if (version == _changes) _dirty = false;
                }
            }
            _finished.Clear();
        }
    }

    /// <summary>Waits for the worker: the snapshot in hand and the one waiting are written (or, with
    /// dropQueued, the waiting one is dropped because a newer write follows at once), then their outcome
    /// is collected.</summary>
    public void CompleteBackgroundWrites(bool dropQueued = false)
    {
        Task writer;
        lock (_gate)
        {
            if (dropQueued) _queued = null;
            writer = _writer;
        }
        writer.Wait();
        // A snapshot queued just as the worker ended is written here.
        lock (_gate)
        {
            if (_queued != null && _writer.IsCompleted) _writer = Task.Run(WriteQueued);
            writer = _writer;
        }
        writer.Wait();
        CollectBackgroundWrites();
    }
}
