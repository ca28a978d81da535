using System.Runtime.InteropServices;

namespace Campus.Engine;

/// <summary>Where a store's bytes live: a file with its backup, or memory in tests.</summary>
public interface IStoreMedium
{
    /// <summary>For messages: the file path or a memory name.</summary>
    string Name { get; }
    string BackupName { get; }
    /// <summary>The current bytes, or null when nothing was ever written. Throws IOException when unreadable.</summary>
    byte[]? ReadMain();
    byte[]? ReadBackup();
    /// <summary>Replaces the current bytes atomically, keeping the previous ones as the backup.</summary>
    void WriteAtomic(byte[] data);
    /// <summary>Moves the current bytes aside under a name with this stamp; returns the new name,
    /// or null when there was nothing to move.</summary>
    string? MoveMainAside(string stamp);
    /// <summary>The same for the backup.</summary>
    string? MoveBackupAside(string stamp);
    /// <summary>Copies the current bytes (or the backup's) to a name with this suffix, leaving them in place;
    /// returns the new name, or null when there was nothing to copy.</summary>
    string? CopyAside(bool backup, string suffix);
}

/// <summary>
/// A store file: writes go to "name.tmp", are flushed to disk, then renamed over the file;
/// the previous file is first copied to "name.bak", so the file itself is never missing or half-written.
/// </summary>
public sealed class FileStoreMedium : IStoreMedium
{
    public FileStoreMedium(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
    }

    public string Path { get; }
    public string Name => Path;
    public string BackupName => Path + ".bak";

    public byte[]? ReadMain() => File.Exists(Path) ? File.ReadAllBytes(Path) : null;

    public byte[]? ReadBackup() => File.Exists(BackupName) ? File.ReadAllBytes(BackupName) : null;

    public void WriteAtomic(byte[] data)
    {
        string? dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string tmp = Path + ".tmp", bakTmp = BackupName + ".tmp";
        try
        {
            WriteSynced(tmp, data);
            if (File.Exists(Path))
            {
                // Copy rather than rename, so a crash between the steps still leaves the file in place.
                WriteSynced(bakTmp, File.ReadAllBytes(Path));
                File.Move(bakTmp, BackupName, overwrite: true);
            }
            File.Move(tmp, Path, overwrite: true);
        }
        catch (IOException)
        {
            // Half-written temp files on a full disk would hold the space the next try needs.
            DeleteQuietly(tmp);
            DeleteQuietly(bakTmp);
            throw;
        }
        SyncDirectory(dir);
    }

    static void DeleteQuietly(string file)
    {
        try { if (File.Exists(file)) File.Delete(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    // The renames live in the folder's entry list: flush it too, so a power cut keeps the new file.
    static void SyncDirectory(string? dir)
    {
        if (string.IsNullOrEmpty(dir) || !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())) return;
        try
        {
            int fd = open(dir, 0);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    static extern int close(int fd);

    static void WriteSynced(string path, byte[] data)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(data);
        fs.Flush(flushToDisk: true);
    }

    public string? MoveMainAside(string stamp) => MoveAside(Path, stamp);
    public string? MoveBackupAside(string stamp) => MoveAside(BackupName, stamp);

    public string? CopyAside(bool backup, string suffix)
    {
        string file = backup ? BackupName : Path;
        if (!File.Exists(file)) return null;
        string target = $"{file}.{suffix}";
        for (int i = 2; File.Exists(target); i++) target = $"{file}.{suffix}-{i}";
        File.Copy(file, target);
        return target;
    }

    static string? MoveAside(string file, string stamp)
    {
        if (!File.Exists(file)) return null;
        string target = $"{file}.damaged-{stamp}";
        for (int i = 2; File.Exists(target); i++) target = $"{file}.damaged-{stamp}-{i}";
        File.Move(file, target);
        return target;
    }
}

/// <summary>A store medium in memory; tests can damage or inspect the bytes.</summary>
public sealed class MemoryStoreMedium(string name = "memory") : IStoreMedium
{
    public string Name { get; } = name;
    public string BackupName => Name + ".bak";
    public byte[]? Main { get; set; }
    public byte[]? Backup { get; set; }
    /// <summary>Set aside copies by name.</summary>
    public Dictionary<string, byte[]> Aside { get; } = new();
    /// <summary>When set, reads and writes fail with this (a disk that went away).</summary>
    public IOException? Failure { get; set; }
    public int WriteCount { get; private set; }

    public byte[]? ReadMain() => Failure != null ? throw Failure : Main;
    public byte[]? ReadBackup() => Failure != null ? throw Failure : Backup;

    public void WriteAtomic(byte[] data)
    {
        if (Failure != null) throw Failure;
        if (Main != null) Backup = Main;
        Main = (byte[])data.Clone();
        WriteCount++;
    }

    public string? MoveMainAside(string stamp)
    {
        if (Failure != null) throw Failure;
        if (Main == null) return null;
        string target = $"{Name}.damaged-{stamp}";
        Aside[target] = Main;
        Main = null;
        return target;
    }

    public string? MoveBackupAside(string stamp)
    {
        if (Failure != null) throw Failure;
        if (Backup == null) return null;
        string target = $"{BackupName}.damaged-{stamp}";
        Aside[target] = Backup;
        Backup = null;
        return target;
    }

    public string? CopyAside(bool backup, string suffix)
    {
        if (Failure != null) throw Failure;
        byte[]? data = backup ? Backup : Main;
        if (data == null) return null;
        string target = $"{(backup ? BackupName : Name)}.{suffix}";
        for (int i = 2; Aside.ContainsKey(target); i++) target = $"{(backup ? BackupName : Name)}.{suffix}-{i}";
        Aside[target] = (byte[])data.Clone();
        return target;
    }
}
