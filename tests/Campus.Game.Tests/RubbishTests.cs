/*
 * Runs the rubbish schedule of a dormitory in simulated time and compares three views of it: the
 * heaps at the RubbishPoint spots, the saved records and Config.RubbishFactor. Each dormitory test
 * loads map 1 and calls InitRubbishUI, which restores saved heaps, before StartCreateRubbish
 * begins the timed creation. Time passes only through Host, so the checks can sit just before and
 * after a due moment. The last two tests cover the counting of heap kinds and the looks registered
 * for them.
 */
using Campus.Engine;
using Objects;
using QJ.Data;

namespace Campus.Game.Tests;

/// <summary>Dormitory rubbish on the real map 1 (new game: bedroom 0 of the first dormitory is built).</summary>
public class RubbishTests : CampusTestBase
{
    /// <summary>
    /// Records are kept per building under its name and index. A key that is not there yet reads as
    /// an empty list, so a test can count without checking first.
    /// </summary>
    static List<RubbishData> Saved(string key = "Dormitory0") =>
        GameDataManager.instance.GetMapData().rubbishPointsDic.TryGetValue(key, out var l) ? l : new List<RubbishData>();

    static int Heaps(Building b) => b.GetComponentsInChildren<RubbishPoint>(false).Count(p => p.IsHad);

    [Fact]
    public void Heaps_come_five_seconds_after_the_start_then_every_thirty_until_the_built_room_is_full()
    {
        var gm = LoadMap1();
        var dorm = gm.GetBuilding(BuildingID.Dormitory, 0)!;
        dorm.InitRubbishUI();
        dorm.StartCreateRubbish();

        // The runs end at 4.9, 5.1, 35.1 and 65.1 seconds, close around the heaps due at 5, 35 and
        // 65.
        Host.RunFor(4.9);
        Assert.Equal(0, Heaps(dorm));
        Host.RunFor(0.2);
        Assert.Equal(1, Heaps(dorm));
        Host.RunFor(30);
        Assert.Equal(2, Heaps(dorm));
        Host.RunFor(30);
        Assert.Equal(3, Heaps(dorm));
        Assert.Equal(1.07f, Config.RubbishFactor);

        // The run ends at 125.1 seconds: the heap due at 95 takes the last spot, and the call at
        // 125 finds none and ends the repetition.
        Host.RunFor(60); // the fourth spot fills, then no spot is free and the schedule stops
        Assert.Equal(4, Heaps(dorm));
        Assert.False(dorm.IsInvoking(nameof(Building.CreateSuSheRubbish)));
        // Every heap lies in the built bedroom and is in the save with its kind.
        var saved = Saved();
        Assert.Equal(4, saved.Count);
        // A pointId is the room index, an underscore and the spot index, so "0_" means room 0, the
        // only built one.
        Assert.All(saved, r => Assert.StartsWith("0_", r.pointId));
        Assert.All(saved, r => Assert.InRange(r.rubbishType, 0, Config.RubbishTypeCounts - 1));
        var points = dorm.GetComponentsInChildren<RubbishPoint>(false);
        Assert.All(saved, r => Assert.Equal(r.rubbishType, points.Single(p => p.PointId == r.pointId).typeIndex));
    }

    [Fact]
    public void A_dormitory_without_built_rooms_stops_its_schedule_and_a_new_room_starts_it_again()
    {
        var gm = LoadMap1();
        var dorm = gm.GetBuilding(BuildingID.Dormitory, 1)!;
        Assert.DoesNotContain(dorm.rooms, r => r.IsBuilt);
        dorm.InitRubbishUI();
        dorm.StartCreateRubbish();
        Host.RunFor(5.5);
        Assert.Equal(0, Heaps(dorm));
        Assert.False(dorm.IsInvoking(nameof(Building.CreateSuSheRubbish)));

        // Building a room does not revive the schedule by itself; StartCreateRubbish has to be
        // called again, and the first heap again takes five seconds.
        dorm.rooms[0].IsBuilt = true;
        dorm.StartCreateRubbish();
        Host.RunFor(5.5);
        Assert.Equal(1, Heaps(dorm));
        Assert.Single(Saved("Dormitory1"));
    }

    [Fact]
    public void Saved_heaps_come_back_once_and_heaps_without_a_spot_keep_counting()
    {
        var gm = LoadMap1();
        var dorm = gm.GetBuilding(BuildingID.Dormitory, 0)!;
        var map = GameDataManager.instance.GetMapData();
        // The records must be in the map data before InitRubbishUI, which is the call that turns
        // them into heaps.
        map.rubbishPointsDic["Dormitory0"] = new List<RubbishData>
        {
            new() { pointId = "0_1", rubbishType = 3 },
            new() { pointId = "0_1", rubbishType = 5 }, // the same spot again: not doubled
            new() { pointId = "9_0", rubbishType = 2 }, // no such spot on this map
        };
        Assert.Empty(dorm.GetRoomRubbishIdList(RoomID.BedRoom, 0)); // nothing answers before the restore

        dorm.InitRubbishUI();

        var point = dorm.GetRubbishPositionById(0, 1)!;
        // One child and kind 3 show that the first record for a spot wins and the second adds no
        // other heap.
        Assert.Equal(1, point.transform.childCount);
        Assert.Equal(3, point.typeIndex);
        Assert.Equal(1, Heaps(dorm));
        Assert.Equal([1], dorm.GetRoomRubbishIdList(RoomID.BedRoom, 0));
        Assert.Equal(3, Saved().Count);
        // The same factor as with three visible heaps: it follows the three saved records, not the
        // single heap on show.
        Assert.Equal(1.07f, Config.RubbishFactor);
    }

    [Fact]
    public void Sweeping_a_heap_removes_exactly_its_record_and_a_sweep_holds_new_heaps()
    {
        var gm = LoadMap1();
        var dorm = gm.GetBuilding(BuildingID.Dormitory, 0)!;
        dorm.InitRubbishUI();
        dorm.StartCreateRubbish();
        Host.RunFor(5.1 + 30);
        var ids = dorm.GetRoomRubbishIdList(RoomID.BedRoom, 0);
        Assert.Equal(2, ids.Count);

        float before = Config.RubbishFactor;
        // While this flag is set the schedule adds no heaps, which the 60 seconds below rely on.
        dorm.suGuanIsDaSao = true;
        dorm.ClearRubbishById(0, ids[0]);
        Host.Step();
        Assert.Equal([ids[1]], dorm.GetRoomRubbishIdList(RoomID.BedRoom, 0));
        Assert.Equal(["0_" + ids[1]], Saved().Select(r => r.pointId));
        // One of two heaps is gone, so the factor must fall by at least 0.01 yet stay above 1, as
        // one heap still counts.
        Assert.InRange(Config.RubbishFactor, 1.01f, before - 0.01f);

        Host.RunFor(60); // the dorm manager is sweeping: no new heap
        Assert.Equal(1, Heaps(dorm));

        dorm.ClearRubbishById(0, 10); // no such spot: nothing changes
        Assert.Single(Saved());
    }

    [Fact]
    public void The_map_start_counts_the_heap_kinds_once_their_looks_are_registered()
    {
        // The value doubles as a signal: the wait below ends when it is no longer 3, which shows
        // that the count has run.
        Config.RubbishTypeCounts = 3;       // anything but the number of looks
        Assert.False(Resources.Store.TemplateExists(GameManager.RubbishTemplate + "0"));
        _ = AudioManager.GetInstance(); _ = EffectManager.GetInstance(); _ = GuideManager.GetInstance();
        LoadMap1();
        Assert.True(Host.RunUntil(() => Global.IsLoadDone, 600), "the map did not finish loading");
        Assert.True(Host.RunUntil(() => Config.RubbishTypeCounts != 3, 600), "the rubbish start did not count the kinds");
        Assert.Equal(RubbishLooks.Kinds, Config.RubbishTypeCounts);
    }

    [Fact]
    public void Every_heap_kind_has_a_look()
    {
        RubbishLooks.Register(Resources.Store);
        Assert.Equal(RubbishLooks.Kinds, GameManager.CountRubbishKinds());
        // Templates are numbered from 0 without gaps, so each k below Kinds must give an object
        // with at least one shape.
        for (int k = 0; k < RubbishLooks.Kinds; k++)
        {
            var heap = Resources.Instantiate(GameManager.RubbishTemplate + k)!;
            Assert.NotEmpty(heap.GetComponentsInChildren<ShapeRenderer>(true));
        }
    }
}
