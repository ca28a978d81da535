/*
 * Tests the builder crew on map 1: worker buttons and crew cards, unlocking by diamonds, purchase
 * or ad, the daily reset, and the figures placed in rooms. Builders have the ids 1 to 5, where 1
 * is free from the start and 5 is opened by an ad for one day. Their saved state lives in
 * GameDataManager, while the selection and the remaining time are held by the single
 * BuilderManager instance. Start comes first, except in the reset test, which must set the clock
 * and the saved data before it loads the map itself.
 */
using Campus.Engine;
using Campus.Engine.Animation;
using Campus.Engine.UI;
using Campus.Game.World;
using Objects;

namespace Campus.Game.Tests;

public class BuilderManagerTests : ConstructionTestBase
{
    [Fact]
    public void The_crew_starts_with_the_free_builder_and_shows_each_state_on_its_button()
    {
        Start();
        Assert.Equal((1, 5), (BuilderManager.GetUnlockBuilderCount(), BuilderManager.GetAllBuilderCount()));
        // The state is set before the room page opens, and the page is opened again after the next
        // change, because the checks read the buttons as a fresh page shows them.
        GameDataManager.instance.SetBuilderState(1, (int)BuilderManager.BuilderState.Working);
        var page = OpenRoom(BuildingID.Dormitory, 0, 1);
        // Lists the active parts of one button in the fixed order of the array, so a free and
        // picked builder always reads "unlock,select".
        string Shown(int id)
        {
            var w = WorkerButton(page, id);
            return string.Join(",", new[] { ("unlock", w.unlock), ("select", w.select), ("workering", w.workering), ("lock", w._lock), ("Ad", w.Ad) }
                .Where(s => s.Item2!.activeSelf).Select(s => s.Item1));
        }
        Assert.Equal(new[] { "workering", "lock", "lock", "lock", "Ad" }, Enumerable.Range(1, 5).Select(Shown));
        GameDataManager.instance.SetBuilderState(1, (int)BuilderManager.BuilderState.IDLE);
        page = OpenRoom(BuildingID.Dormitory, 0, 1);
        Assert.Equal("unlock,select", Shown(1));     // idle again: picked for the player
        // A tap on an idle builder toggles the pick: this one empties the selection and the next
        // one restores it.
        WorkerButton(page, 1).OnTap();
        Assert.Equal("unlock", Shown(1));
        Assert.Empty(BuilderManager.GetInstance()!.SelectBuilderList);
        WorkerButton(page, 1).OnTap();
        Assert.Equal("unlock,select", Shown(1));
    }

    [Fact]
    public void Unlocking_the_timed_builder_by_ad_opens_a_day_that_counts_down_each_second()
    {
        Start();
        var ticks = new List<int>();
        var sub = EventManager.OnBuilderRemain.Subscribe(ticks.Add);
        var page = OpenRoom(BuildingID.Dormitory, 0, 1);
        var button = WorkerButton(page, 5);
        AdReady();
        button.OnTap();                     // locked by ad: the tap offers the ad
        Assert.False(Builder(5).isUnlock);
        WatchPlayingAd();
        Assert.True(Builder(5).isUnlock);
        Assert.Equal(86400, BuilderManager.GetInstance()!.RemainTime);
        Assert.True(button.unlock!.activeSelf);
        // Just over one second, enough for the first tick: 86400 becomes 86399, shown as 23:59:59.
        Host.RunFor(1.05);
        Assert.Equal(86399, ticks[0]);
        Assert.Equal(86399, Builder(5).time);
        Assert.Equal("23:59:59", button.TimeCount!.text);
        Assert.True(BuilderManager.CanWork(5));
        sub.Release();
    }

    [Theory]
    [InlineData("2026-12-25", false, 0)]     // a new day: the ad builder locks again and the window closes
    [InlineData("2026-12-26", true, 5000)]   // the same day: untouched
    [InlineData("", true, 5000)]             // the first run only records the day
    public void The_daily_reset_at_map_start(string lastReset, bool unlocked, int time)
    {
        // The reset runs while the map starts, so the clock, the store and the edited record must
        // all be in place before LoadMap1. Changing them afterwards would come too late.
        Host.Time.Device = new ManualDeviceClock(new DateTime(2026, 12, 26, 9, 0, 0, DateTimeKind.Utc));
        Storage.Install(Host, SettingsStore.InMemory(), Store);
        var gdm = GameDataManager.instance;
        gdm.GetData().builderResetDate = lastReset;
        var five = gdm.GetBuilderData()[5];
        five.isUnlock = true;
        five.time = 5000;
        Gm = LoadMap1();
        Host.Step(2);
        Assert.Equal((unlocked, time), (five.isUnlock, five.time));
        Assert.Equal("2026-12-26", gdm.GetData().builderResetDate);
        // The running countdown takes its start from the saved time, so it is 0 after a reset and
        // 5000 otherwise.
        Assert.Equal(time, BuilderManager.GetInstance()!.RemainTime);
        Assert.True(gdm.GetBuilderData()[1].isUnlock);   // the free builder is never locked
    }

    [Fact]
    public void Builders_stand_at_their_own_spots_and_play_their_work_clip()
    {
        Start();
        var room = Gm.GetBuilding(BuildingID.Dormitory, 0)!.rooms[1];
        var crew = BuilderManager.GetInstance()!;
        // The spot follows from the id and not from the place in the list: builder 2 comes first
        // here but stands at index 1, and builder 1 at index 0.
        crew.SendBuiderWorker(room, new List<int> { 2, 1 }, room.BuilderPoints);
        var second = room.BuilderPoints[1].Find("2");
        Assert.NotNull(second);
        Assert.NotNull(room.BuilderPoints[0].Find("1"));
        Assert.Equal("Work", second!.sceneObject.GetComponentInChildren<Animator>(true)!.currentStateName);
        crew.SendBuiderWorker(room, new List<int> { 2 }, room.BuilderPoints);   // shown once
        Assert.Equal(1, room.BuilderPoints[1].childCount);
        crew.SendBuiderWorker(room, new List<int> { 9 }, room.BuilderPoints);   // no spot, no figure
    }

    [Fact]
    public void A_later_map_scene_keeps_the_first_crew()
    {
        Start();
        var first = BuilderManager.GetInstance()!;
        first.SelectBuilderList.Add(1);
        var again = new SceneObject("BuilderManager").AddComponent<BuilderManager>();
        // The second manager removes itself within this step, and the selection made on the first
        // one has to survive.
        Host.Step();
        Assert.Same(first, BuilderManager.GetInstance());
        Assert.True(again.isDestroyed);
        Assert.Equal(new[] { 1 }, first.SelectBuilderList);
    }

    [Fact]
    public void Crew_cards_unlock_for_diamonds_a_purchase_or_an_ad_and_refuse_when_short()
    {
        Start();
        var gdm = GameDataManager.instance;
        var holder = UIViewManager.Current.PopupLayer;
        var cards = Enumerable.Range(1, 5).ToDictionary(id => id, id => { var c = BuildWorkerLayout.Create(holder, id); c.Init(); return c; });
        int unlocks = 0;
        var sub = EventManager.OnBuilderUnlock.Subscribe(() => unlocks++);

        // One diamond short of the price. Init is called again after each direct write to the
        // balance, because the card would otherwise still show the button state of the old
        // balance.
        gdm.GetData().diamond = 59;
        cards[2].Init();
        Assert.False(cards[2].btn_DiamondLock!.interactable);   // 60 needed
        // Invoke raises the handler although the button is disabled, so this checks that the
        // purchase itself refuses and takes no diamonds.
        cards[2].btn_DiamondLock!.onClick.Invoke();
        Assert.False(Builder(2).isUnlock);
        Assert.Equal(59f, gdm.GetDiamond());

        gdm.GetData().diamond = 200;
        cards[2].Init();
        Assert.True(cards[2].btn_DiamondLock!.interactable);
        cards[2].btn_DiamondLock!.Click();
        Assert.True(Builder(2).isUnlock);
        Assert.Equal(140f, gdm.GetDiamond());
        Assert.False(cards[2].btn_DiamondLock!.interactable);
        Assert.True(cards[2].diamonUnlockTxt!.sceneObject.activeSelf);

        cards[4].Success("20");                      // the store confirmed product 20
        Assert.True(Builder(4).isUnlock);
        AdReady();
        cards[5].btn_ADLock!.Click();
        WatchPlayingAd();
        Assert.True(Builder(5).isUnlock);
        Assert.Equal(86400, BuilderManager.GetInstance()!.RemainTime);
        // Diamonds, purchase and ad make three events for builders 2, 4 and 5. With the free
        // builder that gives four unlocked, and only builder 3 stays locked.
        Assert.Equal(3, unlocks);
        Assert.Equal(4, BuilderManager.GetUnlockBuilderCount());
        Assert.Equal("X60", cards[2].costDiamondText!.text);
        Assert.Equal("$1.99", cards[4].costCashText!.text);
        // Skill 0.15 x 100 is 15.000001 in single precision; the card shows seven digits at most.
        Assert.EndsWith("15%", cards[2].reduceText!.text);
        Assert.DoesNotContain("00001", cards[2].reduceText!.text);
        sub.Release();
    }
}
