/*
 * Runs the card system on the shipped tables: drawing and opening boxes, the timed free box, and
 * what owned and slotted cards do to building income and prices. The constructor fixes the server
 * clock and loads a new game; later steps move the clock or hand seconds to the timer themselves.
 * Bag and BoxData give the live save objects, so tests change them in place and read the effect
 * through CardSystem or GameDataManager. Stored instead parses what reached the store, which tells
 * a saved change from one held only in memory.
 */
using Campus.Engine;
using QJ.Data;

namespace Campus.Game.Tests.Cards;

/// <summary>The draw, the free box and the building figures on the shipped card tables and map 1.</summary>
public sealed class CardBoxTests : CampusTestBase
{
    public CardBoxTests()
    {
        // The free-box test counts on this day: it steps one day back from it and then on to the
        // 27th.
        TimeUtil.ServerTime = new DateTime(2026, 12, 26, 9, 0, 0);
        _ = GameDataManager.instance.GetData();
    }

    static Dictionary<int, CardData> Bag => GameDataManager.instance.GetData().CardSaveDic;
    static IReadOnlyDictionary<int, CardConfig> Rows => GameConfigManager.instance.CardConfigDic;

    [Fact]
    public void The_draw_follows_the_grade_odds_and_the_card_weights()
    {
        // One card per opening and no minimums, so each draw shows the bare odds.
        var box = new CardBoxConfig { id = 9, totalCount = 1, odds = [70, 25, 5] };
        var random = new Random(2026);
        // With 40000 draws the standard deviation of the 0.70 share is about 0.0023, so the
        // tolerance of 0.015 is over six of them. The fixed seed makes a failure repeatable.
        const int N = 40000;
        var grades = new int[3];
        var byCard = new Dictionary<int, int>();
        for (int i = 0; i < N; i++)
        {
            var c = CardSystem.DrawCards(box, random).Single();
            grades[c.type]++;
            byCard[c.id] = byCard.GetValueOrDefault(c.id) + 1;
        }
        Assert.Equal(0.70, grades[0] / (double)N, 0.015);
        Assert.Equal(0.25, grades[1] / (double)N, 0.015);
        Assert.Equal(0.05, grades[2] / (double)N, 0.008);
        // Inside a grade each card comes by its weight.
        for (int g = 0; g < 3; g++)
        {
            double share = new[] { 0.70, 0.25, 0.05 }[g];
            // A card's share of all draws is its grade's share times its part of the grade's
            // weight: weight 1 of 4 in grade 1 would give 0.25 × 0.25 = 0.0625. A card never drawn
            // counts as 0.
            int w = CardSystem.GetWeightSum(g);
            foreach (var c in CardSystem.GetCardConfigs(g))
                Assert.Equal(share * c.probWeight / w, byCard.GetValueOrDefault(c.id) / (double)N, 0.01);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_opening_of_a_box_holds_its_count_and_its_rare_and_epic_minimums(int boxId)
    {
        var box = GameConfigManager.instance.CardBoxConfigDic[boxId];
        var random = new Random(boxId);
        for (int i = 0; i < 3000; i++)
        {
            var cards = CardSystem.DrawCards(box, random);
            Assert.Equal(box.totalCount, cards.Count);
            // Id 0 marks an empty slot, which GrantDrawnCards leaves out, so a shipped box must
            // not produce one.
            Assert.All(cards, c => Assert.True(c.id > 0));
            // At least, not exactly: the odds can add rare and epic cards beyond the minimums.
            Assert.True(cards.Count(c => c.type == 1) >= box.xiYouCount);
            Assert.True(cards.Count(c => c.type == 2) >= box.shiShiCount);
        }
    }

    [Fact]
    public void Minimums_turn_ordinary_slots_from_the_front_and_the_shuffle_puts_the_first_last()
    {
        // Only ordinary grades drawn: one slot becomes rare, one epic, the rest stay ordinary.
        var box = new CardBoxConfig { totalCount = 5, xiYouCount = 1, shiShiCount = 1, odds = [100, 0, 0] };
        var cards = CardSystem.DrawCards(box, new Random(7));
        // Sorted before comparing, because the draw shuffles its slots and only the mix of grades
        // is fixed.
        Assert.Equal(new[] { 0, 0, 0, 1, 2 }, cards.Select(c => c.type).Order());
        var list = Enumerable.Range(0, 8).ToList();
        CardSystem.RandomSort(list, new Random(3));
        Assert.Equal(0, list[^1]);
        Assert.Equal(Enumerable.Range(0, 8), list.Order());
    }

    [Fact]
    public void Opening_a_box_grants_and_saves_at_once()
    {
        var (drawn, granted) = CardSystem.OpenBox(1);
        Assert.Equal(3, drawn.Count);
        // Copies of one card are granted as a single entry in the order of first appearance: a
        // draw of 4, 7, 4 gives 4, 7.
        Assert.Equal(drawn.Select(c => c.id).Distinct(), granted.Select(g => g.id));
        var stored = Stored();
        foreach (var g in granted) Assert.True(stored.CardSaveDic.ContainsKey(g.id));
    }

    SaveData Stored()
    {
        Assert.True(SaveDataJson.TryDeserialize(Store.Read(GameDataManager.SAVE_KEY), out var s, out string err), err);
        return s!;
    }

    [Fact]
    public void The_free_box_comes_a_few_times_a_day_after_its_waits_and_not_again_with_the_clock_set_back()
    {
        var row = GameConfigManager.instance.CardBoxConfigDic[CardSystem.FreeBoxId];
        // The waits, in seconds, before the first, second and third free box of a day. Once the
        // third is taken the answer is an empty text instead of a time.
        Assert.Equal(new[] { 0, 600, 1800 }, row.time);
        CardSystem.RefreshBoxGetCounts();               // first start: the day is noted
        CardSystem.StartTimer();
        Assert.Equal("00:00", CardSystem.FreeBoxCanGet(true));
        Assert.True(CardSystem.TakeFreeBox());
        Assert.Equal("10:00", CardSystem.FreeBoxCanGet(true));
        Assert.False(CardSystem.TakeFreeBox());
        PlaySeconds(599);
        Assert.Equal("00:01", CardSystem.BoxFreeTime);
        PlaySeconds(1);
        Assert.Equal("00:00", CardSystem.BoxFreeTime);
        Assert.False(CardSystem.TimerRuns);             // ready: the wait stops
        Assert.True(CardSystem.TakeFreeBox());
        PlaySeconds(1800);
        Assert.True(CardSystem.TakeFreeBox());
        Assert.Equal("", CardSystem.FreeBoxCanGet(true));
        Assert.False(CardSystem.TakeFreeBox());

        // Both counters are set above 0 so that a reset shows: curTimerIndex must last through the
        // same day and the day set back, then fall to 0, while curAdCount stays 2.
        var ad = CardSystem.BoxData(2);
        ad.curAdCount = 2;
        ad.curTimerIndex = 2;
        // The same day again, then the clock set back a day: nothing comes back.
        CardSystem.RefreshBoxGetCounts();
        TimeUtil.ServerTime = TimeUtil.ServerTime.AddDays(-1);
        CardSystem.RefreshBoxGetCounts();
        Assert.Equal("", CardSystem.FreeBoxCanGet(true));
        Assert.Equal(2, ad.curTimerIndex);
        // The next day: the free box is ready at once, the ad openings count from 0, the ads watched are kept.
        TimeUtil.ServerTime = new DateTime(2026, 12, 27, 0, 5, 0);
        CardSystem.RefreshBoxGetCounts();
        Assert.Equal("00:00", CardSystem.FreeBoxCanGet(true));
        Assert.Equal((2, 0), (ad.curAdCount, ad.curTimerIndex));
        Assert.Equal("2026-12-27", Stored().lastOpenCardDate);
    }

    [Fact]
    public void No_server_clock_yet_resets_nothing()
    {
        var data = GameDataManager.instance.GetData();
        // The 2019 clock lies before this noted day, so it must not count as a new day, and the 3
        // set below has to stay.
        data.lastOpenCardDate = "2026-12-20";
        CardSystem.BoxData(4).curTimerIndex = 3;
        TimeUtil.ServerTime = new DateTime(2019, 1, 1);
        CardSystem.RefreshBoxGetCounts();
        Assert.Equal(3, CardSystem.BoxData(4).curTimerIndex);
    }

    static void PlaySeconds(int s)
    {
        // Slightly more than a second per call keeps float rounding from leaving a second
        // unfinished. Over 1800 calls the excess is 0.18 s, too little to add an extra one.
        for (int i = 0; i < s; i++) CardSystem.SaveTimeSinceStart(1.0001f);
    }

    [Fact]
    public void A_slotted_card_doubles_its_gain_on_the_building_and_unslotting_restores_it()
    {
        var gdm = GameDataManager.instance;
        var dorm = gdm.GetBuildingData((int)BuildingID.Dormitory, 0);
        // Every room and item is raised to at least level 1, so that the rooms earn; higher levels
        // are kept.
        foreach (var r in dorm.rooms) { r.isBuilt = 1; r.Lv = Math.Max(1, r.Lv); foreach (var it in r.items) it.Lv = Math.Max(1, it.Lv); }
        float bare = gdm.GetBuildEarnMulCardCoefficient(dorm, dorm.id);
        // The card raises the bedrooms only, not the washroom, laundry or manager's room.
        float beds = dorm.rooms.Where(r => (int)GameConfigManager.instance.GetRoomType(r.id) == 2).Sum(r => gdm.GetRoomEarn(r));
        // Other rooms must earn too, or a card that wrongly raised the whole building would go
        // unnoticed.
        Assert.True(beds > 0 && bare > beds);
        int rent = Rows.Values.First(c => c.targetData == "5,2").id;          // dormitory income
        float v = Rows[rent].attributeBase;
        Bag[rent] = new CardData { curLv = 1 };
        // Only the bedrooms' part grows. With bare 130, beds 100 and v 0.1, the owned card gives
        // 140, the slotted one 150, and removing it gives 140 again.
        Assert.Equal(bare + beds * v, gdm.GetBuildEarnMulCardCoefficient(dorm, dorm.id), 2);
        Assert.Equal(CardSystem.SlotResult.Placed, CardSystem.ToggleSlot(BuildingID.Dormitory, rent));
        Assert.Equal(bare + beds * 2 * v, gdm.GetBuildEarnMulCardCoefficient(dorm, dorm.id), 2);
        Assert.Equal(CardSystem.SlotResult.Removed, CardSystem.ToggleSlot(BuildingID.Dormitory, rent));
        Assert.Equal(bare + beds * v, gdm.GetBuildEarnMulCardCoefficient(dorm, dorm.id), 2);

        // A cost card cuts the canteen's item prices, twice while slotted there.
        int canteenRoom = gdm.GetBuildingData((int)BuildingID.Canteen, 0).rooms[0].id;
        float price = ItemLevels.PriceFactor(BuildingID.Canteen, canteenRoom, 1);
        int cheap = Rows.Values.First(c => c.targetData == "2,-1").id;
        float cut = Rows[cheap].attributeBase;
        Bag[cheap] = new CardData { curLv = 1 };
        Assert.Equal(price * (1 - cut), ItemLevels.PriceFactor(BuildingID.Canteen, canteenRoom, 1), 4);
        CardSystem.ToggleSlot(BuildingID.Canteen, cheap);
        // Slotting doubles the cut itself rather than applying it twice: a cut of 0.05 gives 0.90,
        // not 0.95 × 0.95.
        Assert.Equal(price * (1 - 2 * cut), ItemLevels.PriceFactor(BuildingID.Canteen, canteenRoom, 1), 4);
        CardSystem.ToggleSlot(BuildingID.Canteen, cheap);
        Assert.Equal(price * (1 - cut), ItemLevels.PriceFactor(BuildingID.Canteen, canteenRoom, 1), 4);
    }

    [Fact]
    public void The_bag_and_the_placements_survive_save_and_load()
    {
        var (_, granted) = CardSystem.OpenBox(3);
        int placed = Rows.Values.First(c => c.targetData == "5,2").id;
        Bag[placed] = new CardData { curLv = 2, curChip = 1 };
        CardSystem.ToggleSlot(BuildingID.Dormitory, placed);
        var before = Bag.ToDictionary(p => p.Key, p => (p.Value.curLv, p.Value.curChip, p.Value.isConfig));

        // Both resets drop the running game's objects, so the next GetData has to load from the
        // store; otherwise the test would compare memory with itself.
        GameDataManager.ResetForTests();
        SingletonRegistry.ResetAllForTests();
        var data = GameDataManager.instance.GetData();
        Assert.Equal(before, data.CardSaveDic.ToDictionary(p => p.Key, p => (p.Value.curLv, p.Value.curChip, p.Value.isConfig)));
        Assert.Equal(new[] { placed }, CardSystem.PlacedList(BuildingID.Dormitory)!.Select(c => c.id));
        Assert.NotEmpty(granted);
    }
}
