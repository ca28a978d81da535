/*
 * Checks how GameDataManager treats a stored save with one impossible value. Each case takes a
 * sound save from SaveFixtures, breaks one field, stores it and loads it through Gdm. The test
 * then looks for the exact log line, saves again and reads the stored copy back, so the repair is
 * proved both in the log and in what is written. A last test loads an undamaged save and expects
 * no repair message.
 */
using QJ.Data;

namespace Campus.Game.Tests;

/// <summary>Values no play can produce are repaired to the nearest sound one, logged with their place, and
/// nothing is dropped from the save.</summary>
public sealed class SaveRepairTests : GameDataManagerTestBase
{
    /// <summary>
    /// The first string picks the fault in the switch below; the second is the text the log must
    /// contain, with zero-based places.
    /// </summary>
    [Theory]
    [InlineData("mapId", "Save: maps[0].id 99 is no map; taken as 1")]
    [InlineData("mapIdOfAnother", "Save: maps[0].id 3 belongs to another place; taken as 1")]
    [InlineData("itemId", "Save: maps[0].buildings[1].rooms[2].items[3].id 9999 is not the item at this place; taken as 1019")]
    [InlineData("hourHigh", "Save: maps[1].offLineHour 99 is no hour; taken as 23")]
    [InlineData("hourLow", "Save: maps[0].offLineHour -7 is no hour; taken as 0")]
    [InlineData("levelHigh", "Save: maps[0].buildings[2].rooms[0].items[0].Lv 9 is above the highest level of item 1001; taken as 4")]
    [InlineData("levelLow", "Save: maps[0].buildings[2].rooms[0].items[0].Lv -3 is below 0; taken as 0")]
    public void AnImpossibleValueIsRepairedLoggedAndKept(string fault, string logged)
    {
        // Three maps make id 3 a real map that belongs elsewhere, while 99 is no map at all, so
        // the two id faults take different messages.
        var save = SaveFixtures.FullSave(3);
        var item = save.maps[0].buildings[2].rooms[0].items[0];
        switch (fault)
        {
            case "mapId": save.maps[0].id = 99; break;
            case "mapIdOfAnother": save.maps[0].id = 3; break;
            // This slot holds ItemIds[3], which is 1019, so the repair can be worked out from the
            // position alone.
            case "itemId": save.maps[0].buildings[1].rooms[2].items[3].id = 9999; break;
            case "hourHigh": save.maps[1].offLineHour = 99; break;
            case "hourLow": save.maps[0].offLineHour = -7; break;
            case "levelHigh": item.Lv = 9; break;
            case "levelLow": item.Lv = -3; break;
        }
        // The fault must be stored before GetData, because the test expects the load to find it.
        Stored(save);

        var data = Gdm.GetData();
        Assert.True(GameDataManager.IsInit);
        Assert.True(LoggedContains(logged), string.Join("\n", Logged.Select(l => l.text).Where(t => t.StartsWith("Save:"))));

        Assert.True(Gdm.SaveGame());
        var stored = StoredSave();
        Assert.Equal(new[] { 1, 2, 3 }, stored.maps.Select(m => m.id));
        // The stored item total must match the loaded one; FullSave(3) starts with 3 * 15 * 4 * 8
        // = 1440 items.
        Assert.Equal(data.maps.Sum(m => m.buildings.Sum(b => b.rooms.Sum(r => r.items.Count))),
            stored.maps.Sum(m => m.buildings.Sum(b => b.rooms.Sum(r => r.items.Count))));
        var played = stored.maps[0].buildings[1].rooms[2].items[3];
        switch (fault)
        {
            case "mapId" or "mapIdOfAnother":
                // Map 1 keeps its played campus under its own id.
                Assert.Equal(1, Gdm.GetMapData(1).id);
                // Level 2 is what FullSave gave this item, so it shows that the played campus was
                // kept and not replaced by a fresh one.
                Assert.Equal(2, played.Lv);
                break;
            case "itemId": Assert.Equal((1019, 2), (played.id, played.Lv)); break;
            case "hourHigh": Assert.Equal(23, stored.maps[1].offLineHour); break;
            case "hourLow": Assert.Equal(0, stored.maps[0].offLineHour); break;
            case "levelHigh": Assert.Equal(4, stored.maps[0].buildings[2].rooms[0].items[0].Lv); break;
            case "levelLow": Assert.Equal(0, stored.maps[0].buildings[2].rooms[0].items[0].Lv); break;
        }
    }

    [Fact]
    public void ASoundSaveLogsNoRepair()
    {
        Stored(SaveFixtures.FullSave(3));
        _ = Gdm.GetData();
        // The messages expected above start with this prefix, so one check covers them all.
        Assert.False(LoggedContains("Save: "));
    }
}
