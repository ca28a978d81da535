/*
 * Checks what items give to students and how the students' needs are summarised. The constructor
 * swaps in a table with a desk and three lamps before the manager loads; LoadRoom then places
 * chosen items in one teaching room. Gains come back as dictionaries from property number to
 * amount, for one use, several uses or a whole room. LoadStudents adds students with given needs
 * for the average and low-need queries.
 */
using QJ.Data;

namespace Campus.Game.Tests;

public class GameDataManagerPropertyTests : GameDataManagerTestBase
{
    /// <summary>
    /// These numbers serve both as keys of the gain dictionaries and as positions in a student's
    /// property list.
    /// </summary>
    const int Clean = 0, Satiety = 1, Mood = 2, Study = 4;

    /// <summary>
    /// The base constructor has already run, and its reader looks the table up when asked, so
    /// replacing the entry here is in time.
    /// </summary>
    public GameDataManagerPropertyTests()
    {
        const string lampRow = "\"datachangearray\":[{\"level\":1,\"valueIds\":[4,2],\"values\":[1,1],\"price\":0}]";
        Tables["Config/itemConfig"] = "[" + string.Join(",",
            Item(1010, 1, Study, 2),                                                               // desk: Study 2 per level
            "{\"id\":1053,\"interactID\":[1010],\"points\":[{\"RoleId\":1}]," + lampRow + "}",      // lamp serving desks
            "{\"id\":1054,\"interactID\":[1010],\"points\":[{\"RoleId\":1},{\"RoleId\":3}]," + lampRow + "}", // lamp with a staff point
            "{\"id\":1059,\"interactID\":[],\"points\":[]," + lampRow + "}")                        // lamp serving nobody
            + "]";
    }

    static uint RoomUid => Global.GetRoomUid(BuildingID.Teaching, 0, 0);

    GameDataManager LoadRoom(int isBuilt, params (int id, int lv)[] items)
        => LoadMaps(SmallMap(1, Building(4, 1, Room(7, isBuilt, items))), SmallMap(2), SmallMap(3));

    [Fact]
    public void AnInteractingItemAddsItsValuesToTheUse()
    {
        var gdm = LoadRoom(1, (1010, 1), (1053, 1));
        var gains = gdm.GetItemRealValue(Global.GetItemUid(RoomUid, 0));
        // The desk's 2 Study plus the lamp's 1 Study and 1 Mood.
        Assert.Equal(new Dictionary<int, float> { [Study] = 3, [Mood] = 1 }, gains);
        // The desk is listed twice and counts twice; position 7 holds no item and adds nothing.
        Assert.Equal(new Dictionary<int, float> { [Study] = 3 + 3, [Mood] = 2 },
            gdm.GetItemsRealValue(new[] { Global.GetItemUid(RoomUid, 0), Global.GetItemUid(RoomUid, 0), Global.GetItemUid(RoomUid, 7) }));
    }

    [Fact]
    public void AnItemWithStaffPointsCountsOnlyWhileItsStaffStandsInPlace()
    {
        var gdm = LoadRoom(1, (1010, 1), (1054, 1));
        uint desk = Global.GetItemUid(RoomUid, 0), lamp = Global.GetItemUid(RoomUid, 1);
        Assert.Equal(new Dictionary<int, float> { [Study] = 2 }, gdm.GetItemRealValue(desk));
        // The staff check is asked about the lamp's own uid. Staff standing at the desk, as in the
        // last case, does not activate the lamp.
        GameDataManager.WorkerInPlaceProvider = (role, uid) => role == RoleID.GuiTaiYuan && uid == lamp;
        Assert.Equal(new Dictionary<int, float> { [Study] = 3, [Mood] = 1 }, gdm.GetItemRealValue(desk));
        GameDataManager.WorkerInPlaceProvider = (role, uid) => role == RoleID.GuiTaiYuan && uid == desk;
        Assert.Equal(new Dictionary<int, float> { [Study] = 2 }, gdm.GetItemRealValue(desk));
    }

    /// <summary>
    /// A study of -1 marks the cases in which an empty dictionary is expected.
    /// </summary>
    [Theory]
    [InlineData(-1, 1, 2)]     // unknown build state counts as built
    [InlineData(1, 1, 2)]
    [InlineData(0, 1, -1)]     // unbuilt room: nothing
    [InlineData(1, 0, -1)]     // item not bought: nothing
    public void OneItemsGainsNeedABoughtItemInARoomNotKnownToBeUnbuilt(int isBuilt, int lv, float study)
    {
        var gdm = LoadRoom(isBuilt, (1010, lv));
        var room = gdm.GetRoomData(4, 0, 0)!;
        var gains = gdm.GetItemRealValue(room, room.items[0], RoomUid);
        if (study < 0) Assert.Empty(gains);
        else Assert.Equal(new Dictionary<int, float> { [Study] = study }, gains);
    }

    [Fact]
    public void WholeRoomCountsAServingItemOncePerBoughtItemItServes()
    {
        // The desk at level 0 neither gives Study nor counts as served, so the lamp's factor is 3,
        // not 4.
        var gdm = LoadRoom(1, (1010, 1), (1010, 1), (1010, 2), (1010, 0), (1053, 1), (1059, 1));
        // Desks 2 + 2 + 4; the lamp serves three bought desks: 3 × (1, 1); the other lamp serves nobody: once.
        Assert.Equal(new Dictionary<int, float> { [Study] = 8 + 3 + 1, [Mood] = 3 + 1 }, gdm.GetRoomTotalItemValue(RoomUid));
        var room = gdm.GetRoomData(4, 0, 0)!;
        Assert.Equal(gdm.GetRoomTotalItemValue(RoomUid), gdm.GetRoomTotalItemValue(room, 0));
        // Room position 4 does not exist; the result is an empty dictionary rather than null.
        Assert.Empty(gdm.GetRoomTotalItemValue(Global.GetRoomUid(BuildingID.Teaching, 0, 4)));
    }

    GameDataManager LoadStudents(params float[][] needs)
    {
        var gdm = LoadRoom(1, (1010, 1));
        uint uid = 1;
        foreach (var n in needs) gdm.UpdateStudentData(uid++, n.ToList(), 0);
        return gdm;
    }

    [Fact]
    public void AverageFillOfANeed()
    {
        // With no students the answer is -1, which cannot be confused with a fill of 0.
        Assert.Equal(-1f, LoadStudents().GetProperty(Clean));
        var gdm = GameDataManager.instance;
        gdm.UpdateStudentData(1, new List<float> { 100, 0, 0, 0, 0 }, 0);
        gdm.UpdateStudentData(2, new List<float> { 150, 0, 0, 0, 0 }, 1);
        // The expected numerator is one less than 100 + 150, over 200 per student. Both sexes
        // enter the same average.
        Assert.Equal(249f / 400, gdm.GetProperty(Clean));
    }

    /// <summary>
    /// The fifth value, at the Study position, is 0 for the students here but is not listed as low.
    /// Positions come in ascending order, and having no students gives an empty list.
    /// </summary>
    public static TheoryData<float[][], int[]> LowNeeds => new()
    {
        { new[] { new[] { 150f, 75, 125, 150, 0 }, new[] { 150f, 75, 125, 150, 0 } }, new[] { Satiety } },
        { new[] { new[] { 140f, 140, 140, 140, 0 }, new[] { 140f, 140, 140, 140, 0 } }, Array.Empty<int>() },
        { new[] { new[] { 50f, 60, 150, 150, 0 }, new[] { 50f, 40, 150, 150, 0 } }, new[] { Clean, Satiety } },
        { new[] { new[] { 140f, 140, 140, 140, 0 } }, Array.Empty<int>() },
        { Array.Empty<float[]>(), Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(LowNeeds))]
    public void LowNeedsAreTheFirstFourBelowHalfTheirCap(float[][] students, int[] low)
        => Assert.Equal(low, LoadStudents(students).GetMinProperty());
}
