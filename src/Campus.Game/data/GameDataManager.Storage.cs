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

    /// <summary>
    /// The store file reads but holds no game ("SaveData" absent, empty, null or without maps): before a new
    /// game replaces it, the file and its backup are copied aside, and a game in the backup is taken up again.
    /// The log and the loading screen say which. True when the backup's game was taken.
    /// </summary>
    bool RecoverEmptyStore(string? text, SaveData template)
    {
        var store = Saves.Store;
        string what = text == null ? "no saved game" : text.Trim() is "" or "null" ? "an empty saved game" : "a saved game without maps";
        string stamp = Time.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string? fileKept = null, backupKept = null;
        try
        {
            fileKept = store.Medium.CopyAside(false, "empty-" + stamp);
            backupKept = store.Medium.CopyAside(true, "kept-" + stamp);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing is written over them then: the store is held, as for a damaged file.
            Log.Error("The save file held " + what + " and could not be copied aside", ex);
            HoldStoreWrites();
            IsSaveLocked = true;
            KeepSomethingInMemory(template);
            Fail("The save file holds " + what + " and could not be copied aside (" + ex.Message + "); it is kept unchanged");
            return true;
        }
        string kept = (fileKept != null ? " The file was kept as " + fileKept : "")
                      + (backupKept != null ? (fileKept != null ? ", its backup as " : " Its backup was kept as ") + backupKept : "")
                      + (fileKept != null || backupKept != null ? "." : "");

        var backup = store.ReadBackupValues();
        string? backupText = backup != null && backup.TryGetValue(SAVE_KEY, out var b) ? b : null;
        if (backupText != null && SaveDataJson.TryDeserialize(backupText, out var previous, out _) && previous != null && previous.maps.Count > 0)
        {
            UseSaved(previous, template);
            // The backup's other keys come back where the emptied file lost them.
            foreach (var (key, value) in backup!)
                if (key != SAVE_KEY && !store.Has(key)) store.Write(key, value);
            SaveGame();
            LoadWarning = "The save file held " + what + "; the game goes on from its previous copy." + kept;
            Log.Warn(LoadWarning);
            return true;
        }
        LoadWarning = "The save file held " + what + ", and its previous copy none either; a new game starts." + kept;
        Log.Warn(LoadWarning);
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
