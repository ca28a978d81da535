/*
 * Checks the offline managers that the spawner places on map 1: which kinds are made, where they
 * stand and how they alternate between standing and walking. The constructor loads the map for
 * each test, and CreateOfflineMgr then makes one kind or, with All, those still missing. Tests
 * find the results among the children of the spawner, in the order they were made.
 */
using System.Numerics;
using Campus.Engine;

namespace Campus.Game.Tests.Characters;

/// <summary>The offline managers on map 1: one per kind at its spot, idling and walking near it.</summary>
public class OfflineMgrTests : CampusTestBase
{
    readonly Spawner _spawner;

    public OfflineMgrTests()
    {
        // A fixed seed, set before the map loads, gives the same random draws on every run.
        RandomSource.Seed(3);
        LoadMap1();
        _spawner = Spawner.GetInstance()!;
        // An endless interval keeps timed spawning out of these tests.
        _spawner.spawnerInterval = float.MaxValue;
    }

    List<OfflineMgr> Managers() => _spawner.GetComponentsInChildren<OfflineMgr>(true).ToList();

    [Fact]
    public void Offline_managers_are_made_once_per_kind_each_at_its_spot()
    {
        _spawner.CreateOfflineMgr(RoleID.OfflineMgr, ShopTimerType.Senior);
        // Senior exists already, so All adds only Primary and Expert behind it; a second Senior
        // would make the list four long.
        _spawner.CreateOfflineMgr(RoleID.OfflineMgr, ShopTimerType.All);
        var mgrs = Managers();
        Assert.Equal([ShopTimerType.Senior, ShopTimerType.Primary, ShopTimerType.Expert], mgrs.Select(m => m.TimerType));
        var senior = mgrs[0];
        Assert.Equal(73.35f, senior.transform.position.X, 3);
        Assert.Equal(8.29f, senior.transform.position.Z, 3);
        Assert.Equal(senior.transform.position, senior.Center);
    }

    [Fact]
    public void A_map_without_a_spot_for_the_kind_has_no_manager_of_it()
    {
        var spots = SceneObject.Find(Campus.Game.World.MapLoader.RootName)!.transform.Find("OfflineMgr")!;
        // Spot "3" belongs to the Expert kind, the one absent from the expected list below.
        SceneObject.Destroy(spots.Find("3")!.sceneObject);
        Host.Step();
        _spawner.CreateOfflineMgr(RoleID.OfflineMgr, ShopTimerType.All);
        Assert.Equal([ShopTimerType.Primary, ShopTimerType.Senior], Managers().Select(m => m.TimerType));
    }

    [Fact]
    public void After_each_walk_the_manager_stands_four_to_six_seconds_and_stays_near_its_spot()
    {
        _spawner.CreateOfflineMgr(RoleID.OfflineMgr, ShopTimerType.Primary);
        var mgr = Managers()[0];
        var stands = new List<float>();
        int walks = 0;
        float stood = 0f;
        var last = mgr.Status;
        for (int f = 0; f < 60 * 90; f++)
        {
            Host.Step();
            // The order of these lines matters: a stand is added up, recorded at the change from
            // Idle to Walk, and only then cleared for the next one.
            if (mgr.Status == OfflineMgr.AniStatus.Idle) stood += Time.deltaTime;
            if (last == OfflineMgr.AniStatus.Idle && mgr.Status == OfflineMgr.AniStatus.Walk) { stands.Add(stood); walks++; }
            if (mgr.Status == OfflineMgr.AniStatus.Walk) stood = 0f;
            last = mgr.Status;
            Assert.True(Vector3.Distance(mgr.transform.position, mgr.Center) <= mgr._radius + 1f, "strays from its spot");
        }
        Assert.True(walks >= 8, "walks " + walks);
        // Time is counted in whole steps, so a stand may measure slightly outside the limits.
        Assert.All(stands, s => Assert.InRange(s, OfflineMgr.IdelTimeRangeL - 0.05f, OfflineMgr.IdelTimeRangeH + 0.1f));
    }

    [Fact]
    public void With_no_room_to_walk_the_manager_gives_up_the_draw_and_stands_on()
    {
        _spawner.CreateOfflineMgr(RoleID.OfflineMgr, ShopTimerType.Expert);
        var mgr = Managers()[0];
        // A radius of 0 leaves no goal away from the centre, so the manager must still be in place
        // after 900 steps.
        mgr._radius = 0f;
        Host.Step(60 * 15);
        Assert.Equal(OfflineMgr.AniStatus.Idle, mgr.Status);
        Assert.Equal(mgr.Center.X, mgr.transform.position.X, 3);
    }
}
