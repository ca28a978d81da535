/*
 * Tests how SaveData.CheckProperty brings a loaded save in line with the template, and how the
 * SaveData constructor starts a new game from one. Each merge case is a record with two steps:
 * Arrange changes a full save and a template, and Check looks at them after the merge.
 * MergeWithTemplate runs every case on freshly built fixtures, so cases cannot affect each other.
 * The merge changes the save in place and matches entries by their position in the lists.
 */
using QJ.Data;

namespace Campus.Game.Tests;

public class SaveDataMergeTests
{
    /// <summary>
    /// Both delegates take the save first and the template second.
    /// </summary>
    public sealed record Case(string Name, Action<SaveData, SaveData> Arrange, Action<SaveData, SaveData> Check)
    {
        /// <summary>
        /// Gives the test runner a readable case name instead of the record's full member list.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Without indexes this is the first room of the first building on the first map, where most
    /// room cases work.
    /// </summary>
    static RoomData Room(SaveData s, int map = 0, int b = 0, int r = 0) => s.maps[map].buildings[b].rooms[r];

    /// <summary>
    /// A room keeps the higher of the two levels, and only a build state of 0 follows the template;
    /// -1 stays. Maps and rooms beyond the template's are cut off, while missing maps and items are
    /// appended as the template's own objects, not copies. At the root, -1 is filled for diamond
    /// but not for money, which stays -1.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new("room level raised to the template's", (s, t) => { Room(s).Lv = 1; Room(t).Lv = 2; },
            (s, _) => Assert.Equal(2, Room(s).Lv)),
        new("room level above the template's kept", (s, t) => { Room(s).Lv = 3; Room(t).Lv = 2; },
            (s, _) => Assert.Equal(3, Room(s).Lv)),
        new("unbuilt building becomes built when the template has it built",
            (s, t) => { s.maps[0].buildings[0].isBuilt = 0; t.maps[0].buildings[0].isBuilt = 1; },
            (s, _) => Assert.Equal(1, s.maps[0].buildings[0].isBuilt)),
        new("unknown build state stays unknown", (s, t) => { s.maps[0].buildings[0].isBuilt = -1; t.maps[0].buildings[0].isBuilt = 1; },
            (s, _) => Assert.Equal(-1, s.maps[0].buildings[0].isBuilt)),
        new("built building stays built", (s, t) => { s.maps[0].buildings[0].isBuilt = 1; t.maps[0].buildings[0].isBuilt = 0; },
            (s, _) => Assert.Equal(1, s.maps[0].buildings[0].isBuilt)),
        new("unbuilt room follows the template", (s, t) => { Room(s, r: 1).isBuilt = 0; Room(t, r: 1).isBuilt = 1; },
            (s, _) => Assert.Equal(1, Room(s, r: 1).isBuilt)),
        new("item id retargeted to the template's, level kept",
            (s, t) => { Room(s).items[2] = new ItemData { id = 1999, Lv = 3 }; Room(t).items[2].id = 1010; },
            (s, _) => Assert.Equal((1010, 3), (Room(s).items[2].id, Room(s).items[2].Lv))),
        new("item without a level takes the template's", (s, t) => { Room(s).items[0].Lv = -1; Room(t).items[0].Lv = 1; },
            (s, _) => Assert.Equal(1, Room(s).items[0].Lv)),
        new("template item appended to a shorter room",
            (s, t) => { Room(s).items.RemoveRange(5, 3); Room(t).items[7].id = 1034; },
            (s, t) => { Assert.Equal(8, Room(s).items.Count); Assert.Same(Room(t).items[7], Room(s).items[7]); }),
        new("extra saved rooms trimmed", (s, _) => s.maps[0].buildings[0].rooms.Add(new RoomData { id = 77 }),
            (s, _) => Assert.Equal(SaveFixtures.RoomsPerBuilding, s.maps[0].buildings[0].rooms.Count)),
        new("fewer maps than the template: the template's map is appended", (s, t) => t.maps.Add(SaveFixtures.Map(4, 0, 0, 0)),
            (s, t) => { Assert.Equal(new[] { 1, 2, 3, 4 }, s.maps.Select(m => m.id)); Assert.Same(t.maps[3], s.maps[3]); }),
        new("more maps than the template: the first ones kept", (_, t) => t.maps.RemoveAt(2),
            (s, _) => Assert.Equal(new[] { 1, 2 }, s.maps.Select(m => m.id))),
        new("map members at -1 take the template's",
            (s, t) => { var m = s.maps[1]; m.id = -1; m.isUnLocked = -1; m.graduationNum = -1; m.doubleIncomeTime = -1; m.money = -5;
                        // The template's values are set to 0 so that a filled member can be told
                        // from one left at -1. Money, put at -5, comes out as 0.
                        t.maps[1].graduationNum = 0; t.maps[1].doubleIncomeTime = 0; },
            (s, _) => { var m = s.maps[1]; Assert.Equal((2, 0, 0, 0, 0f), (m.id, m.isUnLocked, m.graduationNum, m.doubleIncomeTime, m.money)); }),
        new("tasks merged by position, never appended",
            (s, t) => { s.maps[0].tasks[0] = new TaskData { id = -1, value = -1 }; t.maps[0].tasks[0] = new TaskData { id = 21, value = 0 };
                        // The template has two tasks and the save one: the first is filled with 21
                        // and 0, and the second is not added.
                        t.maps[0].tasks.Add(new TaskData { id = 22, value = 0 }); },
            (s, _) => { Assert.Single(s.maps[0].tasks); Assert.Equal((21, 0), (s.maps[0].tasks[0].id, s.maps[0].tasks[0].value)); }),
        new("zero completed-task ids and workers take the template's",
            (s, t) => { s.maps[0].taskCompletedIds.AddRange(new[] { 0, 5, 0 }); t.maps[0].taskCompletedIds.AddRange(new[] { 4, 6 });
                        // Only a 0 with a template entry at the same position is replaced: 0, 5, 0
                        // against 4, 6 gives 4, 5, 0. The 5 is kept, and the last 0 has no
                        // counterpart.
                        s.maps[0].buildings[0].workers[0] = 0; t.maps[0].buildings[0].workers.Add(8); },
            (s, _) => { Assert.Equal(new[] { 4, 5, 0 }, s.maps[0].taskCompletedIds); Assert.Equal(new[] { 8, 4 }, s.maps[0].buildings[0].workers); }),
        new("root members at their unset values take the template's",
            (s, _) => { s.diamond = -1; s.offLineTime = ""; s.offLineHour = -1; s.guideStepId = -1; s.money = -1; },
            (s, _) => Assert.Equal((50f, "", -100, 1, -1f), (s.diamond, s.offLineTime, s.offLineHour, s.guideStepId, s.money))),
        new("played values are kept", (_, _) => { },
            (s, _) => Assert.Equal((75f, 123456.5f, 12, 2), (s.diamond, s.money, s.guideStepId, Room(s).items[0].Lv))),
        new("empty card boxes and free gold are filled", (s, _) => { s.CardBoxSaveDic.Clear(); s.freeCountdown.Clear(); },
            (s, _) =>
            {
                Assert.Equal(new[] { 1, 2, 3, 4 }, s.CardBoxSaveDic.Keys);
                // The five waiting times come back in rising order, and each one starts as not yet
                // collected.
                Assert.Equal(new[] { 300, 600, 900, 1200, 1800 }, s.freeCountdown.Select(f => f.second));
                Assert.All(s.freeCountdown, f => Assert.False(f.isGet));
            }),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void MergeWithTemplate(Case c)
    {
        var saved = SaveFixtures.FullSave(3);
        var template = SaveFixtures.Template(3);
        // Arrange must come before the merge, as it also sets up the template that the merge
        // reads.
        c.Arrange(saved, template);
        saved.CheckProperty(template);
        c.Check(saved, template);
    }

    /// <summary>
    /// The copy is shallow. The map and shop lists are new, so adding to them leaves the template
    /// alone, but the MapData objects inside are shared, and so is the whole freeCountdown list. A
    /// change to one of those shows in the template too.
    /// </summary>
    [Fact]
    public void NewGameCopiesTheTemplateIntoNewContainers()
    {
        var t = SaveFixtures.Template(3);
        t.ownedShopItems.Add(9);
        t.loginTime = 50;
        t.playAdTotalCounts = 4;
        var s = new SaveData(t);
        Assert.Equal((50f, 1500f, 1, -100), (s.diamond, s.money, s.guideStepId, s.offLineHour));
        // Play counters are not copied: the template's 50 and 4 become 0.
        Assert.Equal((0, 0), (s.loginTime, s.playAdTotalCounts));
        Assert.NotSame(t.maps, s.maps);
        Assert.Same(t.maps[0], s.maps[0]);
        Assert.NotSame(t.ownedShopItems, s.ownedShopItems);
        Assert.Equal(new[] { 9 }, s.ownedShopItems);
        Assert.Same(t.freeCountdown, s.freeCountdown);
    }
}
