using Campus.Engine;

namespace QJ.Data;

// Where the save lives: the engine's save store (one checksummed container file, written atomically
// with the previous file kept as its backup) and the template among the config resources.
public partial class GameDataManager
{
    static class SaveStorage
    {
        public static string? ReadResource(string path) => ConfigText.Reader(path);
        public static bool HasKey(string key) => Saves.Has(key);
        public static string? GetString(string key) => Saves.Read(key);
        public static bool SetString(string key, string text) => Saves.Write(key, text);
        public static bool DeleteKey(string key) => Saves.Delete(key);
    }

    /// <summary>A problem met at load that did not stop the game (an earlier copy of the file was used);
    /// "" when there was none. The loading screen may show it.</summary>
    public string LoadWarning { get; private set; } = "";

    /// <summary>Checks the store's own file before its values are trusted.</summary>
    /// <returns>False when the file is damaged and held no readable save: loading stops.</returns>
    bool CheckStoreFile()
    {
        var store = Saves.Store;
        var err = store.LoadError;
        if (err == null) return true;
        if (!store.WritesBlocked)
        {
            LoadWarning = "Save file " + err.File + ": " + err.Reason;
            Log.Warn(LoadWarning);
            return true;
        }
        // Damaged file. When its backup held a readable game, go on with that copy: the damaged file is
        // moved aside (kept), the backup stays, and saving works again.
        string? text = store.Read(SAVE_KEY);
        if (err.ReadBackup && text != null && SaveDataJson.TryDeserialize(text, out _, out _) && store.ResetAfterCorruption())
        {
            LoadWarning = "The save file was damaged (" + err.Reason + "); the game goes on from its previous copy. "
                          + "The damaged file was kept as " + store.SetAsidePath;
            Log.Warn(LoadWarning);
            return true;
        }
        IsSaveLocked = true;
        Fail("The save file " + err.File + " is damaged (" + err.Reason + ") and is kept unchanged; "
             + "start a new game to replace it");
        return false;
    }

    /// <summary>Nothing may write over the file that holds the unreadable save, nor rotate its backup.</summary>
    static void HoldStoreWrites() => Saves.Store.HoldWrites();

    /// <summary>Lets the store write again after the player chose a new game: a held or damaged file is
    /// moved aside, never overwritten.</summary>
    static void ReleaseStoreWrites()
    {
        var store = Saves.Store;
        if (!store.WritesBlocked) return;
        KeepBackupFile(store);
        if (!store.ResetAfterCorruption())
            Log.Error("The save file could not be moved aside; the new game cannot be saved");
    }

    /// <summary>The backup file may hold the last good game; the new game's writes would rotate it away,
    /// so a copy of it is kept beside it first.</summary>
    static void KeepBackupFile(SaveStore store)
    {
        if (store.Medium is not FileStoreMedium file || !File.Exists(file.BackupName)) return;
        string stamp = Time.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = file.BackupName + ".kept-" + stamp;
        for (int n = 2; File.Exists(target); n++) target = file.BackupName + ".kept-" + stamp + "-" + n;
        try
        {
            File.Copy(file.BackupName, target);
            Log.Warn("The save file's backup was kept as " + target);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("The save file's backup could not be copied aside", ex);
        }
    }
}
