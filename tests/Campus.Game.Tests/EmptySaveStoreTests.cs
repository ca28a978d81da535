/*
 * Checks what loading does when the save file decodes properly but contains no game. The theory
 * puts a main and a backup copy into a memory medium, installs a store over it, and lets the first
 * use of the manager load from there. It then inspects the game, the copies set aside, the warning
 * and the rewritten store. The second test covers the opposite: starts that are expected to be
 * empty must set nothing aside.
 */
using System.Text;
using Campus.Engine;
using QJ.Data;

namespace Campus.Game.Tests;

/// <summary>A save file that reads but holds no game is not simply replaced by a new one: its previous copy
/// is tried, and both are kept aside.</summary>
public sealed class EmptySaveStoreTests : GameDataManagerTestBase
{
    /// <summary>
    /// The save is serialised a second time because the store holds it as a string value inside its
    /// own JSON. Null leaves out both keys, while an empty string keeps the SaveData key with no
    /// text.
    /// </summary>
    static string Payload(string? saveData) => saveData == null
        ? "{}"
        : "{\"TeQuan\":\"{}\",\"SaveData\":" + System.Text.Json.JsonSerializer.Serialize(saveData) + "}";

    public static TheoryData<string?, bool> Cases()
    {
        var data = new TheoryData<string?, bool>();
        foreach (bool backupHasGame in new[] { true, false })
            foreach (string? text in new[] { null, "", "null", "{\"maps\":[]}", "{\"money\":5,\"maps\":null}" })
                data.Add(text, backupHasGame);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void AStoreWithoutAGameTriesItsBackupAndKeepsBothAside(string? saveData, bool backupHasGame)
    {
        byte[] main = StoreContainer.Encode(SaveStore.Kind, Payload(saveData));
        // This backup has newBuilding but no TeQuan, and the main copy the reverse, so the reads
        // at the end show which copy each value came from.
        string backupPayload = backupHasGame
            ? "{\"SaveData\":" + System.Text.Json.JsonSerializer.Serialize(SaveDataJson.Serialize(SaveFixtures.FullSave(3))) + ",\"newBuilding\":\"[]\"}"
            : Payload("");
        byte[] backup = StoreContainer.Encode(SaveStore.Kind, backupPayload);
        var medium = new MemoryStoreMedium("save") { Main = main, Backup = backup };
        var store = new SaveStore(medium);
        Storage.Install(Host, SettingsStore.InMemory(), store);

        var data = Gdm.GetData();

        Assert.True(GameDataManager.IsInit);
        Assert.Equal(3, data.maps.Count);
        Assert.Equal(backupHasGame ? 123456.5 : 1500, data.money);
        Assert.Contains(medium.Aside, a => a.Key.StartsWith("save.empty-") && a.Value.SequenceEqual(main));
        Assert.Contains(medium.Aside, a => a.Key.StartsWith("save.bak.kept-") && a.Value.SequenceEqual(backup));
        Assert.Contains(backupHasGame ? "goes on from its previous copy" : "a new game starts", Gdm.LoadWarning);
        Assert.True(LoggedContains("The save file held"));
        // The game in the store now is the one played on, written at once.
        string stored = Encoding.UTF8.GetString(medium.Main!);
        // The quotes carry a backslash because the save is a string nested in the store's JSON.
        Assert.Contains(backupHasGame ? "\\\"money\\\":123456.5" : "\\\"money\\\":1500", stored);
        if (backupHasGame) Assert.Equal("[]", store.Read("newBuilding"));
        if (saveData != null) Assert.Equal("{}", store.Read("TeQuan"));
    }

    [Fact]
    public void AFirstRunAndANewGameAskedForStartWithoutLookingBack()
    {
        var data = Gdm.GetData();
        Assert.Equal(1500, data.money);
        Assert.Equal("", Gdm.LoadWarning);
        Assert.Empty(Medium.Aside);

        Gdm.AddMoney(100, false);
        Gdm.SaveGame();
        Gdm.SaveGame();
        Gdm.Clear();
        // Back at 1500, so the added money is gone, yet a requested new game leaves nothing aside.
        Assert.Equal(1500, Gdm.GetData().money);
        Assert.Empty(Medium.Aside);
    }
}
