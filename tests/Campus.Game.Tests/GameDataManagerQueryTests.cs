/*
 * Checks lookups and counts over the saved maps: buildings, rooms, items, students and staff.
 * LoadCampus stores a small campus with two dormitories and mixed build states, and the tests ask
 * the manager about it by kind and index, by packed uid or by id. Object identity is asserted in
 * several places, because callers change what they are handed and the change must reach the save
 * data. Failed lookups are told apart by what they return and whether they log.
 */
using QJ.Data;

namespace Campus.Game.Tests;

public class GameDataManagerQueryTests : GameDataManagerTestBase
{
    /// <summary>Map 1: Register, Dormitory#0, Canteen, Dormitory#1, Teaching.</summary>
    GameDataManager LoadCampus()
    {
        var register = Building(1, 1, Room(1, 1, (1034, 1)));
        var dorm0 = Building(2, 1, Room(2, 1, (1001, 1), (1001, 0)), Room(2, 0, (1001, 0)));
        var canteen = Building(3, 1, Room(6, 1, (1031, 2), (1032, 1)), Room(6, -1, (1031, 1)), Room(6, 0, (1031, 3)));
        canteen.workers.AddRange(new[] { 3, 3, 4 });
        var dorm1 = Building(2, 0, Room(2, 0, (1001, 0)));
        dorm1.workers.Add(4);
        var teaching = Building(4, 1, Room(7, 1, (1009, 1), (1010, 2)));
        teaching.workers.Add(5);
        var m2 = SmallMap(2, Building(2, 0, Room(12, 0, (1001, 0))));
        return LoadMaps(SmallMap(1, register, dorm0, canteen, dorm1, teaching), m2, SmallMap(3, Building(1, 1, Room(1, 1, (1034, 1)))));
    }

    [Fact]
    public void BuildingsOfOneKindAreAddressedByTheirIndex()
    {
        var gdm = LoadCampus();
        var second = gdm.GetBuildingData(2, 1);
        Assert.Same(gdm.GetMapData().buildings[3], second);
        Assert.Equal(1, gdm.GetBuildingIndex(second));
        Assert.Equal(3, gdm.GetBuildingSaveIdx(2, 1));
        Assert.Equal(-1, gdm.GetBuildingSaveIdx(2, 2));
        // The record is looked up by identity: a fresh one with the same id is not found.
        Assert.Equal(-1, gdm.GetBuildingIndex(new BuildingData { id = 2 }));
        Assert.Same(second, gdm.GetBuildingData(Global.GetBuildingUid(BuildingID.Dormitory, 1)));
        Assert.Equal(2, gdm.GetBuildingsData(2).Count);
        // Kinds are tried in the given order and the first one present wins: 17 has no building, 3
        // has, and 2 is not reached. The very same list object is returned for kind 3.
        Assert.Same(gdm.GetBuildingsData(3), gdm.GetBuildingsData(new[] { 17, 3, 2 }));
    }

    [Fact]
    public void MissingBuildingsGiveDetachedDefaultsWithTheirMessages()
    {
        var gdm = LoadCampus();
        int before = Logged.Count;
        // Asking for id -1 gives the default silently, while other misses log. The default is not
        // part of the map, so changes to it are not saved.
        var none = gdm.GetBuildingData(-1, 0);
        Assert.Equal((-1, -1), (none.id, none.isBuilt));
        Assert.Equal(before, Logged.Count);
        var unknown = gdm.GetBuildingData(7, 0);
        Assert.DoesNotContain(unknown, gdm.GetMapData().buildings);
        Assert.True(LoggedContains("想要获取:Clinic->0 没有获取到。"));
        gdm.GetBuildingData(2, 2);
        Assert.True(LoggedContains("想要获取:Dormitory->2 没有获取到。"));
        Assert.Empty(gdm.GetBuildingsData(9));
        Assert.True(LoggedContains("没有找到 bid相关 building ：9"));
        Assert.Empty(gdm.GetBuildingsData(new[] { 9, 10 }));
        Assert.True(LoggedContains("没有找到 bids相关 building"));
    }

    [Fact]
    public void RoomAndItemLookupsLogTheNumberOfWhatWasAskedFor()
    {
        var gdm = LoadCampus();
        Assert.Same(gdm.GetMapData().buildings[2].rooms[1], gdm.GetRoomData(3, 0, 1));
        Assert.Null(gdm.GetRoomData(3, 0, 3));
        // Messages number rooms and items from 1 but buildings from 0: room index 3 is reported as
        // the 4th room of Canteen-0.
        Assert.True(LoggedContains("获取:Canteen-0里的第4个房间失败"));
        Assert.Null(gdm.GetItemData(3, 0, 0, 2));
        Assert.True(LoggedContains("获取:Canteen-0里的第1个房间的第3物品失败"));
        uint item = Global.GetItemUid(Global.GetRoomUid(BuildingID.Canteen, 0, 0), 1);
        Assert.Equal(1032, gdm.GetItemData(item)!.id);
        Assert.Same(gdm.GetRoomData(3, 0, 0), gdm.GetRoomData(item));
        int logged = Logged.Count;
        // Lookup by uid returns null without logging, unlike lookup by indices.
        Assert.Null(gdm.GetItemData(Global.GetItemUid(Global.GetRoomUid(BuildingID.Canteen, 0, 0), 5)));
        Assert.Equal(logged, Logged.Count);
        // Rooms are counted whatever their build state, and items whatever their level. The item
        // of kind 1001 on map 2 is not among the four.
        Assert.Equal(3, gdm.GetRoomDatas(6).Count);
        Assert.Equal(4, gdm.GetItemDatas(1001).Count);
        Assert.Empty(gdm.GetItemDatas(4242));
    }

    /// <summary>
    /// Staff is noticed on records passed before the scan stops. In the first case the unbuilt
    /// second record sets the flag; in the second case the scan ends at record 0 and misses the
    /// worker.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 1 }, new[] { 0, 1, 0 }, true, true)]
    [InlineData(new[] { 1, 0, 0 }, new[] { 0, 1, 0 }, true, false)]
    [InlineData(new[] { 0, 0, 0 }, new[] { 0, 1, 0 }, false, true)]
    public void IsBuildingBuiltStopsAtTheFirstBuiltRecord(int[] built, int[] workers, bool expected, bool haveWork)
    {
        var buildings = built.Select((b, i) =>
        {
            var bd = Building(2, b, Room(2, b, (1001, 1)));
            if (workers[i] > 0) bd.workers.Add(8);
            return bd;
        }).ToArray();
        var gdm = LoadMaps(SmallMap(1, buildings), SmallMap(2), SmallMap(3));
        Assert.Equal(expected, gdm.IsBuildingBuilt(2, out bool isHaveWork));
        Assert.Equal(haveWork, isHaveWork);
    }

    [Fact]
    public void MapsGraduatesAndUnlocks()
    {
        var gdm = LoadCampus();
        gdm.GetData().maps[0].graduationNum = 4;
        gdm.GetData().maps[2].graduationNum = 3;
        // Locked maps count as well: 4 + 0 + 3.
        Assert.Equal(7, gdm.GetTotalGraduateNum());
        var detached = gdm.GetMapData(8);
        Assert.DoesNotContain(detached, gdm.GetData().maps);
        gdm.UnLockMap(2);
        Assert.Equal(1, gdm.GetMapData(2).isUnLocked);
        Assert.True(gdm.IsUnlockBuilding(4));
        Assert.False(gdm.IsUnlockBuilding(12));
        // The first dormitory has two rooms of kind 2, one of them built.
        Assert.Equal(1, gdm.GetBuiltRoomNumInBuilding(2, 0, 2));
        Assert.False(gdm.IsUnlockAllCustomer());
        // The customer table holds ids 1 to 3, so the list is complete with these.
        gdm.GetData().customerUnLockList.AddRange(new[] { 1, 2, 3 });
        Assert.True(gdm.IsUnlockAllCustomer());
    }

    [Fact]
    public void StudentsAreUpdatedInPlaceAndRemovedOnce()
    {
        var gdm = LoadCampus();
        var first = new List<float> { 1, 2, 3, 4, 5 };
        var last = new List<float> { 9, 9, 9, 9, 9 };
        gdm.UpdateStudentData(0x01110011, first, 0);
        gdm.UpdateStudentData(0x01110011, last, 1);
        var s = Assert.Single(gdm.GetMapData().students);
        // The passed list itself is stored, not a copy, so a caller that changes it later changes
        // the student.
        Assert.Same(last, s.property);
        Assert.Equal(1, s.sex);
        // Removing an unknown uid does nothing.
        gdm.RemoveStudent(0x0222);
        gdm.RemoveStudent(0x01110011);
        Assert.Empty(gdm.GetMapData().students);
    }

    [Fact]
    public void StaffCountsAndWages()
    {
        var gdm = LoadCampus();
        Assert.Equal(3, gdm.GetBuildingWorkerNum(3));
        Assert.Equal(0, gdm.GetBuildingWorkerNum(2));               // the dormitory with staff is not built
        Assert.Equal(2, gdm.GetWorkerNumById(3));
        // Role 5 targets buildings 99 and 4; 99 is skipped and the teaching building supplies the
        // one worker.
        Assert.Equal(1, gdm.GetWorkerNumById(5));                    // its first listed kind is not on the map
        Assert.Equal(0, gdm.GetWorkerNumById(12));                   // no row
        Assert.Equal(2 + 2 + 3, gdm.GetSumCost());                   // two cooks, the free staff and unbuilt ones cost nothing

        var cook = GameConfigManager.instance.RoleConfig[RoleID.GuiTaiYuan];
        gdm.GetBuildingAboutWorkers(cook, out int built, out int cur, out int posts, out float cost);
        Assert.Equal((1, 2, 4f), (built, cur, cost));
        Assert.Equal(0, posts);                                      // the stoves have no cook point in the test table
    }

    [Fact]
    public void PostsCountInRoomsNotKnownToBeUnbuilt()
    {
        Tables["Config/itemConfig"] = "[" + Item(1031, 4, 1, 10, points: "[{\"RoleId\":3},{\"RoleId\":1},{\"RoleId\":3}]") + "]";
        // Two of the three points are for role 3. The built and the unknown room give 2 each, the
        // unbuilt room and the unbought item none: 4. Item level does not multiply posts.
        var canteen = Building(3, 1, Room(6, 1, (1031, 1)), Room(6, -1, (1031, 2)), Room(6, 0, (1031, 3)), Room(6, 1, (1031, 0)));
        var gdm = LoadMaps(SmallMap(1, canteen), SmallMap(2), SmallMap(3));
        gdm.GetBuildingAboutWorkers(GameConfigManager.instance.RoleConfig[RoleID.GuiTaiYuan], out _, out _, out int posts, out _);
        Assert.Equal(4, posts);
    }

    [Fact]
    public void NotBuiltRoomKindsAreListedOnceInCampusOrder()
    {
        var gdm = LoadCampus();
        // The third kind stands on map 2, so the list spans maps, locked ones included. The
        // bedroom is unbuilt in several places but appears once.
        Assert.Equal(new[] { RoomID.BedRoom, RoomID.CanteenRoom, RoomID.ToiletRoom }, gdm.GetNotBuiltRoomID());
    }
}
