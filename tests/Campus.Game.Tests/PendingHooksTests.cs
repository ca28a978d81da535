/*
 * Checks that the hooks in PendingHooks get filled once the class named as their owner exists, and
 * that two of the connections work. Unfilled compares owner names with the type names in the game
 * assembly and reports hooks that are still empty. Hooks are assigned while the map starts, so the
 * tests that look at them call StartMap first.
 */
using Campus.Engine;
using Campus.Engine.UI;
using Objects;

namespace Campus.Game.Tests;

public sealed class PendingHooksTests : ShellTestBase
{
    /// <summary>
    /// Simple names without namespace, since a hook names its owner by a plain string.
    /// </summary>
    static readonly HashSet<string> GameTypes = typeof(GameManager).Assembly.GetTypes().Select(t => t.Name).ToHashSet();

    /// <summary>Hooks whose owner class is in the game while the hook is still empty.</summary>
    static List<string> Unfilled(IEnumerable<PendingHooks.Hook> hooks)
        => hooks.Where(h => GameTypes.Contains(h.Owner) && !h.IsAssigned)
                .Select(h => $"{h.Name}: {h.Owner} exists but does not assign it ({h.Step})").ToList();

    [Fact]
    public void A_hook_whose_owner_exists_is_filled_by_the_map_start()
    {
        StartMap();
        var unfilled = Unfilled(PendingHooks.All);
        Assert.True(unfilled.Count == 0, string.Join("\n", unfilled));

        // The check itself: an owner that exists and a hook left empty is reported.
        var stale = new PendingHooks.Hook("Test.Hook", nameof(GameManager), "a step", () => false);
        var filled = new PendingHooks.Hook("Test.Hook", nameof(GameManager), "a step", () => true);
        var absent = new PendingHooks.Hook("Test.Hook", "NoSuchManager", "a step", () => false);
        // Only the first is reported: the second is assigned, and the third names a type the
        // assembly does not have.
        Assert.Single(Unfilled([stale, filled, absent]));
    }

    [Fact]
    public void The_list_names_every_step_that_waits_and_its_owner()
    {
        Assert.All(PendingHooks.All, h =>
        {
            Assert.False(string.IsNullOrWhiteSpace(h.Owner));
            Assert.False(string.IsNullOrWhiteSpace(h.Step));
        });
        Assert.Equal(PendingHooks.All.Count, PendingHooks.All.Select(h => h.Name).Distinct().Count());
    }

    [Fact]
    public void Staff_in_place_is_answered_by_the_map_registry_once_the_map_starts()
    {
        var gm = StartMap();
        Assert.NotNull(GameDataManager.WorkerInPlaceProvider);
        var item = gm.GetBuildingsInOrder().SelectMany(b => b.rooms).SelectMany(r => r.items).First(i => i.points.Count > 0);
        var worker = new SceneObject("w").AddComponent<Worker>();
        worker.RoleId = RoleID.GuiTaiYuan;
        worker.TargetUid = item.points[0].uid;
        // The registry finds staff through RoleDic by role, so the worker has to be entered here
        // as well as given a target.
        gm.RoleDic[RoleID.GuiTaiYuan] = [worker];
        Assert.False(GameDataManager.WorkerInPlaceProvider!(RoleID.GuiTaiYuan, item.Uid));   // not working yet
        // Being assigned is not enough; the answer turns true once the worker is working and in
        // position.
        worker.IsWorking = true; worker.IsInPosition = true;
        Assert.True(GameDataManager.WorkerInPlaceProvider(RoleID.GuiTaiYuan, item.Uid));
        Assert.False(GameDataManager.WorkerInPlaceProvider(RoleID.LaoShi, item.Uid));
    }

    [Fact]
    public void A_tap_on_a_campus_object_asks_the_ui_for_its_click_sound()
    {
        StartMap();
        int clicks = 0;
        UISystem.Of(Host).ClickSoundRequested += () => clicks++;
        // The event belongs to the UI of this test's host, so the count shows that a new
        // CampusHooks reaches that same UI.
        new CampusHooks().ClickSound();
        Assert.Equal(1, clicks);
    }
}
