/*
 * Connects the settings and save stores to an engine host and keeps their changes flowing to the
 * medium. Install registers both stores and adds one SettingsFlushSystem, which checks them in
 * LateUpdate and flushes them on pause and quit. Game code goes through the static Settings and
 * Saves classes, which look up the current host's store on each call and fall back to a registered
 * in-memory one. Settings wait for the timed flush, while saves are written by their own calls and
 * are only retried here.
 */
namespace Campus.Engine;

/// <summary>Sets up the settings and save stores of a host, and where their files live.</summary>
public static class Storage
{
    public const string SettingsFileName = "settings.dat";
    public const string SaveFileName = "save.dat";

    /// <summary>$XDG_DATA_HOME/campus, else ~/.local/share/campus.</summary>
    public static string DefaultDataDirectory()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is ignored: "data" falls through to the home folder, while
        // "/data" gives "/data/campus".
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "campus");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // With no home folder known at all, the path becomes relative to the working directory.
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? ".";
        return Path.Combine(home, ".local", "share", "campus");
    }

    /// <summary>Opens the stores in the data folder and registers them (and their flushing) on the host.</summary>
    public static (SettingsStore settings, SaveStore saves) Install(EngineHost host, string dataDirectory)
    {
        Directory.CreateDirectory(dataDirectory);
        var settings = SettingsStore.OpenFile(Path.Combine(dataDirectory, SettingsFileName));
        var saves = SaveStore.OpenFile(Path.Combine(dataDirectory, SaveFileName));
        Install(host, settings, saves);
        return (settings, saves);
    }

    /// <summary>Registers the given stores (in-memory ones in tests).</summary>
    public static void Install(EngineHost host, SettingsStore settings, SaveStore saves)
    {
        host.SetService(settings);
        host.SetService(saves);
        // Installing again on the same host must not add a second system or subscribe its handlers
        // twice. The existing system asks the host for the stores on each run, so it does not hold
        // on to the earlier ones.
        if (host.GetSystem<SettingsFlushSystem>() == null)
        {
            var flush = new SettingsFlushSystem(host);
            host.AddSystem(flush);
            host.PauseChanged += paused => { if (paused) flush.FlushNow(); };
            host.Quitting += flush.FlushNow;
        }
    }

    public static void InstallInMemory(EngineHost host) => Install(host, SettingsStore.InMemory(), SaveStore.InMemory());

    /// <summary>
    /// The fallback store is registered on the host, so later calls share its values, but they last
    /// only as long as the process. No flush system is added here.
    /// </summary>
    internal static SettingsStore CurrentSettings
    {
        get
        {
            var host = EngineHost.Current;
            var s = host.GetService<SettingsStore>();
            if (s != null) return s;
            Log.Info("No settings store installed; using one in memory");
            s = SettingsStore.InMemory();
            host.SetService(s);
            return s;
        }
    }

    internal static SaveStore CurrentSaves
    {
        get
        {
            var host = EngineHost.Current;
            var s = host.GetService<SaveStore>();
            if (s != null) return s;
            Log.Info("No save store installed; using one in memory");
            s = SaveStore.InMemory();
            host.SetService(s);
            return s;
        }
    }
}

/// <summary>Writes changed settings at most once a second (real time), and at once on pause and quit.
/// A save whose write failed is tried again every few seconds until it reaches the disk.</summary>
internal sealed class SettingsFlushSystem(EngineHost host) : IFrameSystem
{
    public const double Interval = 1.0;
    public const double SaveRetryInterval = 5.0;
    /// <summary>
    /// Negative infinity makes the first elapsed time infinite, so the first pending change is
    /// written without a wait.
    /// </summary>
    double _lastFlush = double.NegativeInfinity;
    double _lastSaveRetry = double.NegativeInfinity;

    public int Order => 1000;

    /// <summary>
    /// Saves are handled first because the settings part returns early when it has nothing to do.
    /// </summary>
    public void LateUpdate()
    {
        double now = host.Time.RealTimeSinceStart;
        var saves = host.GetService<SaveStore>();
        saves?.CollectBackgroundWrites();
        // The LastWriteError test leaves staged values alone: Stage marks the store dirty without
        // writing, and those values should wait for the write they belong with.
        if (saves != null && saves.IsDirty && !saves.WritesBlocked && saves.LastWriteError != null
            && now - _lastSaveRetry >= SaveRetryInterval)
        {
            // Noted before the attempt, so a failing one also waits: tried at 10.0, it is tried
            // again from 15.0 on.
            _lastSaveRetry = now;
            saves.Flush();
        }
        var s = host.GetService<SettingsStore>();
        if (s == null || !s.IsDirty || s.WritesBlocked) return;
        // After a flush at 10.0, a change at 10.2 goes out on the first frame at 11.0 or later, or
        // at 15.0 or later if the last write failed.
        if (now - _lastFlush < (s.LastWriteError == null ? Interval : SaveRetryInterval)) return;
        _lastFlush = now;
        s.Save();
    }

    /// <summary>
    /// Ignores both intervals, since there may be no later frame to write in.
    /// </summary>
    public void FlushNow()
    {
        var s = host.GetService<SettingsStore>();
        if (s != null && s.IsDirty && !s.WritesBlocked) s.Save();
        var saves = host.GetService<SaveStore>();
        // The last snapshot reaches the file before the run ends; a failure then shows in LastWriteError.
        saves?.CompleteBackgroundWrites();
        // Unlike LateUpdate, this does not ask for an earlier error, so values that were only
        // staged are written too.
        if (saves != null && saves.IsDirty && !saves.WritesBlocked) saves.Flush();
    }
}

/// <summary>The current host's settings store, for game code.</summary>
public static class Settings
{
    public static SettingsStore Store => Storage.CurrentSettings;
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static bool Save() => Store.Save();
}

/// <summary>The current host's save store, for game code.</summary>
public static class Saves
{
    public static SaveStore Store => Storage.CurrentSaves;
    public static bool Has(string key) => Store.Has(key);
    public static string? Read(string key) => Store.Read(key);
    public static bool Write(string key, string json) => Store.Write(key, json);
    public static bool WriteInBackground(string key, string json) => Store.WriteInBackground(key, json);
    public static bool Delete(string key) => Store.Delete(key);
    /// <summary>
    /// Call this before the Write it belongs with: Stage("a", x) then Write("b", y) puts both in
    /// one file write, because the store serializes all its values each time.
    /// </summary>
    public static void Stage(string key, string json) => Store.Stage(key, json);
}
