/*
 * Exercises loading and saving against real files when the current save is broken in its text or
 * damaged as a file. WriteFiles prepares a current file and its .bak, OpenInstalled makes a store
 * over them the one in use, and the first access to Gdm then loads. Unreadable text locks saving
 * until StartNewGame, whereas a damaged file falls back to a usable .bak and locks only without
 * one. The tests compare raw bytes to prove that the old data survives.
 */
using Campus.Engine;
using QJ.Data;

namespace Campus.Game.Tests;

/// <summary>An unreadable save is reported and kept, with its backup, until the player starts a new game.</summary>
public sealed class GameDataManagerCorruptSaveTests : GameDataManagerTestBase
{
    /// <summary>
    /// The test framework creates a new instance for each test, so each one gets a folder of its
    /// own.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "campus-save-test-" + Guid.NewGuid().ToString("N"));
    string SavePath => Path.Combine(_dir, Storage.SaveFileName);

    /// <summary>A save file whose previous version (the .bak) holds a good game and whose current one a broken text.</summary>
    void WriteFiles(string currentSaveText)
    {
        // Three writes are needed because each moves the preceding version to .bak. After the
        // third, .bak holds TeQuan and the good game, and the main file holds TeQuan and the text
        // passed in.
        Directory.CreateDirectory(_dir);
        var store = SaveStore.OpenFile(SavePath);
        store.Write("TeQuan", "{\"freeAdTime\":1}");
        store.Write(GameDataManager.SAVE_KEY, SaveDataJson.Serialize(SaveFixtures.FullSave(3)));
        store.Write(GameDataManager.SAVE_KEY, currentSaveText);
    }

    SaveStore OpenInstalled()
    {
        var store = SaveStore.OpenFile(SavePath);
        Storage.Install(Host, SettingsStore.InMemory(), store);
        return store;
    }

    [Fact]
    public void UnreadableSaveDataIsReportedAndNothingOverwritesTheFileOrItsBackup()
    {
        // The JSON is well formed and the store file intact, but a map id is text where a number
        // belongs, so only parsing the game fails.
        WriteFiles("{\"money\":12,\"maps\":[{\"id\":\"one\"}]}");
        byte[] main = File.ReadAllBytes(SavePath), bak = File.ReadAllBytes(SavePath + ".bak");
        var store = OpenInstalled();

        var gdm = Gdm;
        Assert.False(GameDataManager.IsInit);
        Assert.True(gdm.IsSaveLocked);
        Assert.Contains("cannot be read", gdm.LoadError);
        Assert.True(LoggedContains("The saved game cannot be read"));

        // The next saves, of this manager and of anyone else, leave both files as they are.
        gdm.AddMoney(50, false);
        Assert.False(gdm.SaveGame());
        // The lock sits in the store as well as in the manager, so even a write to an unrelated
        // key is refused.
        Assert.False(store.Write("TeQuan", "{}"));
        Assert.Equal(main, File.ReadAllBytes(SavePath));
        Assert.Equal(bak, File.ReadAllBytes(SavePath + ".bak"));
        Assert.False(GameDataManager.IsInit);
    }

    [Fact]
    public void ChoosingANewGameMovesTheFileAsideKeepsTheBackupAndTheOldText()
    {
        const string broken = "{\"money\":12,\"maps\":[{\"id\":\"one\"}]}";
        WriteFiles(broken);
        byte[] main = File.ReadAllBytes(SavePath), bak = File.ReadAllBytes(SavePath + ".bak");
        var store = OpenInstalled();
        var gdm = Gdm;

        gdm.StartNewGame();

        Assert.True(GameDataManager.IsInit);
        Assert.False(gdm.IsSaveLocked);
        Assert.Equal(1500f, gdm.GetData().money);
        Assert.Equal(main, File.ReadAllBytes(store.SetAsidePath!));
        Assert.Equal(bak, File.ReadAllBytes(Assert.Single(Directory.GetFiles(_dir, "save.dat.bak.kept-*"))));
        var reopened = SaveStore.OpenFile(SavePath);
        Assert.Null(reopened.LoadError);
        // The broken text is kept twice: within the file moved aside, and under a dated-style key
        // of the new store, next to the untouched TeQuan.
        Assert.Contains(reopened.Keys, k => k.StartsWith("SaveData.bak-") && reopened.Read(k) == broken);
        Assert.Equal("{\"freeAdTime\":1}", reopened.Read("TeQuan"));
        Assert.Contains("\"money\":1500", reopened.Read(GameDataManager.SAVE_KEY));
    }

    [Fact]
    public void DamagedFileGoesOnFromItsPreviousCopyAndIsKeptAside()
    {
        // Item level 3 marks the current game, while the backup has the fixture's level 2, so the
        // level loaded tells which copy was used.
        WriteFiles(SaveDataJson.Serialize(SaveFixtures.FullSave(3, itemLv: 3)));
        byte[] damaged = File.ReadAllBytes(SavePath);
        // XOR with a non-zero value is certain to change the byte, and the file keeps its length.
        damaged[^3] ^= 0x5A;
        File.WriteAllBytes(SavePath, damaged);
        var store = OpenInstalled();

        var gdm = Gdm;
        Assert.True(GameDataManager.IsInit);
        Assert.Equal(2, gdm.GetData().maps[0].buildings[0].rooms[0].items[0].Lv);   // the backup's game
        Assert.Contains("previous copy", gdm.LoadWarning);
        Assert.Equal(damaged, File.ReadAllBytes(store.SetAsidePath!));
        Assert.True(gdm.SaveGame());
    }

    [Fact]
    public void DamagedFileWithoutAUsableCopyStopsLoadingUntilANewGameIsChosen()
    {
        WriteFiles(SaveDataJson.Serialize(SaveFixtures.FullSave(3)));
        File.WriteAllText(SavePath, "campus-store 1 save 00 garbage");
        // With no .bak there is nothing to fall back to, so loading has to stop.
        File.Delete(SavePath + ".bak");
        byte[] damaged = File.ReadAllBytes(SavePath);
        OpenInstalled();

        var gdm = Gdm;
        Assert.False(GameDataManager.IsInit);
        Assert.Contains("damaged", gdm.LoadError);
        Assert.False(gdm.SaveGame());
        Assert.Equal(damaged, File.ReadAllBytes(SavePath));

        gdm.StartNewGame();
        Assert.True(GameDataManager.IsInit);
        Assert.Contains("\"money\":1500", Saves.Read(GameDataManager.SAVE_KEY));
        Assert.Single(Directory.GetFiles(_dir, "save.dat.damaged-*"));
    }

    public override void Dispose()
    {
        base.Dispose();
        // A folder that is missing or still in use raises an IOException, which must not fail a
        // test that has passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
