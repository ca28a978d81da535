/*
 * Builds whole SaveData graphs in memory so tests can start from a played campus or a new-game
 * one. FullSave and Template both call Map once per map and then fill or change what it returns;
 * Map nests buildings, rooms and items in loops sized by the constants. Each call creates new save
 * objects, so a test may damage its copy without touching another test's. The ids follow from
 * positions, and other tests rely on that when they name a place.
 */
using QJ.Data;

namespace Campus.Game.Tests;

/// <summary>Saves and templates built in code: a campus of the size of the real maps.</summary>
static class SaveFixtures
{
    public const int BuildingsPerMap = 15;
    public const int RoomsPerBuilding = 4;
    /// <summary>
    /// Map uses this to index ItemIds, so it must not exceed that array's length of 8, or building
    /// a room throws.
    /// </summary>
    public const int ItemsPerRoom = 8;
    /// <summary>Item kinds used by the fixtures; the test item table gives each 4 levels.</summary>
    public static readonly int[] ItemIds = { 1001, 1009, 1010, 1019, 1031, 1032, 1033, 1034 };

    /// <summary>A played save: maps 1..mapCount, every building and room built, items at level 2.</summary>
    public static SaveData FullSave(int mapCount, int itemLv = 2)
    {
        var s = new SaveData
        {
            diamond = 75,
            money = 123456.5f,
            offLineTime = SaveData.OfflineTimeText(new DateTime(2026, 12, 1, 8, 0, 0, DateTimeKind.Utc)),
            offLineHour = -100,
            guideStepId = 12,
            lastOpenCardDate = "2026-12-01",
            lastLoginDate = "2026-12-01",
            loginDays = 4,
            curCountdownIndex = 2,
            playAdTotalCounts = 7,
            builderResetDate = "2026-12-01",
        };
        s.completeGuideIds.AddRange(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 });
        for (int m = 1; m <= mapCount; m++) s.maps.Add(Map(m, built: 1, itemLv, students: 60));
        // Levels cycle through 0 to 4 and every third card is configured: card 5 gets level 0 and
        // is not configured, card 6 gets level 1 and is.
        for (int c = 1; c <= 30; c++) s.CardSaveDic[c] = new CardData { curChip = c, curLv = c % 5, isConfig = c % 3 == 0 };
        for (int b = 1; b <= 4; b++) s.CardBoxSaveDic[b] = new CardBoxData { curAdCount = b, curTimer = 10 * b };
        s.freeCountdown = SaveData.NewFreeCountdown();
        s.anBaoEvents.Add(new AnBaoEventData { id = 3, mapId = 1, lv = 2, timeLeft = 99.5f });
        s.customerUnLockList.AddRange(new[] { 1, 2, 5 });
        s.ownedShopItems.AddRange(new[] { 1, 14 });
        s.AdDataDic[1] = new AdData { lastOpenDate = "2026-12-01", playAdCount = 3 };
        // Only builder 1 starts unlocked and only builder 5 has type 3, so a test that unlocks
        // builder 4 sees a real change.
        for (int b = 1; b <= 5; b++)
            s.BuilderData[b] = new BuilderData { id = b, type = b == 5 ? 3 : 0, action = "Builder_" + b, skill = 0.1f * b, isUnlock = b == 1, builderTime = 60 * b };
        return s;
    }

    /// <summary>A new-game template of the same campus: root money, maps at 0, only a few things built.</summary>
    public static SaveData Template(int mapCount)
    {
        var t = new SaveData { diamond = 50, money = 1500, guideStepId = 1, offLineHour = -100 };
        for (int m = 1; m <= mapCount; m++)
        {
            var map = Map(m, built: 0, itemLv: 0, students: 0);
            map.money = 0;
            map.isUnLocked = m == 1 ? 1 : 0;
            // Map sets 3 graduations whatever its arguments, so a new game has to reset them here.
            map.graduationNum = 0;
            map.doubleIncomeTime = 0;
            // This runs for locked maps too: each map gets one open building with one level 1 room
            // and one level 1 item.
            var first = map.buildings[0];
            first.isBuilt = 1;
            first.rooms[0].isBuilt = 1;
            first.rooms[0].Lv = 1;
            first.rooms[0].items[0].Lv = 1;
            t.maps.Add(map);
        }
        return t;
    }

    /// <summary>
    /// Room ids run on through the whole map rather than restarting per building: b = 1, r = 2
    /// gives 1 * 4 + 2 + 1 = 7. Item ids depend only on the slot, so items[3] is 1019 in each room.
    /// Workers and buildMassage are set only when built is 1.
    /// </summary>
    public static MapData Map(int id, int built, int itemLv, int students)
    {
        var map = new MapData { id = id, money = 0, isUnLocked = id == 1 ? 1 : 0, graduationNum = 3, doubleIncomeTime = 0, offLineHour = 9 };
        for (int b = 0; b < BuildingsPerMap; b++)
        {
            var bd = new BuildingData { id = b + 1, isBuilt = built, lv = built };
            if (built == 1) bd.buildMassage = new BulidIndex(b + 1, 0, 0);
            for (int r = 0; r < RoomsPerBuilding; r++)
            {
                var rd = new RoomData { id = b * RoomsPerBuilding + r + 1, Lv = built, isBuilt = built };
                for (int i = 0; i < ItemsPerRoom; i++) rd.items.Add(new ItemData { id = ItemIds[i], Lv = itemLv });
                bd.rooms.Add(rd);
            }
            if (built == 1) bd.workers.AddRange(new[] { 3, 4 });
            map.buildings.Add(bd);
        }
        // The uids restart for each map, so two maps of one save hold the same student uids.
        for (int i = 0; i < students; i++)
            map.students.Add(new StudentData { registerUid = (uint)(0x01110000 + i), property = { 140, 150.5f, 99.25f, 180, 12 }, sex = i % 2 });
        map.tasks.Add(new TaskData { id = 11, value = 2 });
        map.rubbishPointsDic["宿舍_0"] = new List<RubbishData> { new() { pointId = "点位_1", rubbishType = 1 } };
        return map;
    }
}
