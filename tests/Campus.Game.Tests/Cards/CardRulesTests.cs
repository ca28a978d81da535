/*
 * Checks the card arithmetic on nine small rows in place of the shipped card table, so that each
 * expected factor can be worked out by hand. The constructor swaps the static config reader before
 * it asks for the game data, and Dispose puts the old reader back so that later tests read the
 * shipped table again. Tests put cards into the bag with Own, slot them with Place or ToggleSlot,
 * and then ask CardSystem for a factor. Own and Place write the save objects directly and skip the
 * rules that ToggleSlot enforces.
 */
using Campus.Engine;
using QJ.Data;

namespace Campus.Game.Tests.Cards;

/// <summary>The card factors on a small card table, with the first map's new game loaded.</summary>
public sealed class CardRulesTests : CampusTestBase
{
    // Grades 0 to 2; keys of every kind the economy asks for.
    const string Table = "[" +
        "{\"id\":1,\"maxLv\":5,\"type\":0,\"attributeBase\":0.1,\"attributeAdd\":0.05,\"chipFactor\":2,\"probWeight\":1,\"attributeType\":\"1\",\"targetData\":\"5,2\",\"UseBuild\":[2]}," +
        "{\"id\":2,\"maxLv\":0,\"type\":0,\"attributeBase\":0.2,\"attributeAdd\":0,\"chipFactor\":2,\"probWeight\":1,\"attributeType\":\"1\",\"targetData\":\"5\",\"UseBuild\":[]}," +
        "{\"id\":3,\"maxLv\":0,\"type\":0,\"attributeBase\":0.1,\"attributeAdd\":0,\"chipFactor\":2,\"probWeight\":1,\"attributeType\":\"2\",\"targetData\":\"2,-1\",\"UseBuild\":[3]}," +
        "{\"id\":4,\"maxLv\":0,\"type\":0,\"attributeBase\":0.2,\"attributeAdd\":0,\"chipFactor\":2,\"probWeight\":1,\"attributeType\":\"2\",\"targetData\":\"2,6\",\"UseBuild\":[3]}," +
        "{\"id\":5,\"maxLv\":0,\"type\":0,\"attributeBase\":0.7,\"attributeAdd\":0.3,\"chipFactor\":2,\"probWeight\":1,\"attributeType\":\"2\",\"targetData\":\"0\",\"UseBuild\":[2]}," +
        "{\"id\":6,\"maxLv\":0,\"type\":1,\"attributeBase\":90.5,\"attributeAdd\":0,\"chipFactor\":2,\"probWeight\":1,\"attributeType\":\"3\",\"targetData\":\"0\",\"UseBuild\":[]}," +
        "{\"id\":7,\"maxLv\":0,\"type\":1,\"attributeBase\":0.1,\"attributeAdd\":0,\"chipFactor\":2,\"probWeight\":1,\"attributeType\":\"4\",\"targetData\":\"0\",\"UseBuild\":[]}," +
        "{\"id\":8,\"maxLv\":0,\"type\":2,\"attributeBase\":2,\"attributeAdd\":1,\"chipFactor\":2,\"probWeight\":1,\"attributeType\":\"0,1\",\"targetData\":\"6\",\"UseBuild\":[3]}," +
        "{\"id\":9,\"maxLv\":0,\"type\":2,\"attributeBase\":5,\"attributeAdd\":0,\"chipFactor\":2,\"probWeight\":1,\"attributeType\":\"0,3\",\"targetData\":\"6\",\"UseBuild\":[3]}" +
        "]";

    readonly Func<string, string?> _oldReader;

    public CardRulesTests()
    {
        _oldReader = ConfigText.Reader;
        // Only the card table is replaced; other paths go on to the reader kept in the field.
        // Calling ConfigText.Reader here instead would make the lambda call itself without end.
        ConfigText.Reader = p => p == "Config/cardConfig" ? Table : _oldReader(p);
        _ = GameDataManager.instance.GetData();
    }

    public override void Dispose()
    {
        ConfigText.Reader = _oldReader;
        base.Dispose();
    }

    static Dictionary<int, CardData> Bag => GameDataManager.instance.GetData().CardSaveDic;
    /// <summary>
    /// Replaces the whole entry, so a second call also clears the chips and the isConfig flag.
    /// </summary>
    static void Own(int id, int lv) => Bag[id] = new CardData { curLv = lv };
    /// <summary>
    /// Adds the row to the building's list but leaves isConfig alone. The doubling tests pass with
    /// this alone, so the factor goes by the list and not by the flag.
    /// </summary>
    static void Place(int id, BuildingID b) => GameDataManager.instance.GetBuildingData((int)b, 0).cardConfig.Add(GameConfigManager.instance.CardConfigDic[id]);

    const int Income = 1, Cost = 2;

    [Fact]
    public void A_player_without_cards_gets_neutral_answers_everywhere()
    {
        Assert.Equal(1f, CardSystem.GetInCome((int)CardSystem.CardInComeType.Building, 2, (int)BuildingID.Dormitory));
        Assert.Equal(1f, CardSystem.GetInCome((int)CardSystem.CardInComeType.Fund, 0, -1));
        Assert.Equal(1f, CardSystem.GetCost((int)CardSystem.CardCostType.LvUpItem, 6, (int)BuildingID.Canteen));
        Assert.Equal(1f, CardSystem.GetCost((int)CardSystem.CardCostType.CreateBuilding, 0, -1));
        Assert.Equal(0, CardSystem.GetAddOffLineTime());
        Assert.Equal(1f, CardSystem.SpeedFactor);
        // Cards that are not owned still name their property, with nothing added.
        Assert.Equal(new CardSystem.CardProperty(StudentPropertyName.Satiety, 0f, CardSystem.CardPropertyAddType.Total), CardSystem.GetProperty((int)BuildingID.Canteen, 6));
        // No row is keyed to room type 7, so the name is -1, which callers must be ready for.
        Assert.Equal(new CardSystem.CardProperty((StudentPropertyName)(-1), 0f, CardSystem.CardPropertyAddType.Total), CardSystem.GetProperty(-1, 7));
    }

    /// <summary>
    /// A card's value is its base plus attributeAdd for each level above the first, so level 9,
    /// capped at 5, gives 0.1 + 4 × 0.05 = 0.3. Placing doubles the value and not the factor: 1 + 2
    /// × 0.1 = 1.2.
    /// </summary>
    [Theory]
    // card, level, placed on, asked with building, expected factor
    [InlineData(1, 1, -1, 2, 1.1f)]            // owned, level 1
    [InlineData(1, 1, 2, 2, 1.2f)]             // placed on the dormitory kind: double
    [InlineData(1, 1, 2, -1, 1.1f)]            // asked without a building: single
    [InlineData(1, 1, 2, 3, 1.1f)]             // asked for another kind: single
    [InlineData(1, 3, -1, 2, 1.2f)]            // 0.1 + 2 × 0.05
    [InlineData(1, 9, -1, 2, 1.3f)]            // capped at level 5
    [InlineData(1, 0, 2, 2, 1.1f)]             // level 0: the base, never doubled
    public void An_income_card_multiplies_by_one_plus_its_value(int card, int lv, int placedOn, int askedWith, float expected)
    {
        Own(card, lv);
        if (placedOn >= 0) Place(card, (BuildingID)placedOn);
        Assert.Equal(expected, CardSystem.GetInCome((int)CardSystem.CardInComeType.Building, 2, askedWith), 5);
    }

    [Fact]
    public void Keys_compare_exactly_and_cost_cards_with_detail_minus_one_apply_to_every_detail()
    {
        Own(2, 1);
        // Detail 0 asks with the bare type as key, which only card 2 carries.
        Assert.Equal(1.2f, CardSystem.GetInCome((int)CardSystem.CardInComeType.Building, 0, -1), 5);   // "5" alone
        Assert.Equal(1f, CardSystem.GetInCome((int)CardSystem.CardInComeType.Building, 3, -1), 5);     // "5,3" is not "5"
        Own(3, 1);
        Own(4, 1);
        // Matching cost cards multiply: detail 6 meets both "2,-1" and "2,6" and gives 0.72, while
        // detail 7 meets only the first.
        Assert.Equal(0.9f * 0.8f, CardSystem.GetCost((int)CardSystem.CardCostType.LvUpItem, 6, -1), 5);
        Assert.Equal(0.9f, CardSystem.GetCost((int)CardSystem.CardCostType.LvUpItem, 7, -1), 5);
    }

    [Fact]
    public void A_price_factor_never_goes_below_zero()
    {
        Own(5, 3);                          // 0.7 + 2 × 0.3 = 1.3: the raw factor would be −0.3
        Assert.Equal(0f, CardSystem.GetCost((int)CardSystem.CardCostType.CreateBuilding, 0, -1));
        // Back at level 1 the card alone would leave 0.3 of the price, so the 0 below can come
        // only from the doubling: 1 − 1.4 is held at 0.
        Own(5, 1);
        Place(5, BuildingID.Dormitory);     // 2 × 0.7
        Assert.Equal(0f, CardSystem.GetCost((int)CardSystem.CardCostType.CreateBuilding, 0, (int)BuildingID.Dormitory));
    }

    [Fact]
    public void Time_speed_and_property_cards_add_into_their_own_answers()
    {
        Own(6, 1);
        // The answer is a whole number: 90.5 comes back as 90.
        Assert.Equal(90, CardSystem.GetAddOffLineTime());
        Assert.Equal(1f, CardSystem.SpeedFactor);             // nothing stored until a speed card is owned and asked for
        Own(7, 1);
        Assert.Equal(1f, CardSystem.SpeedFactor);             // the cache answers until it is refreshed
        // This call works out the factor and also stores it for SpeedFactor, so the order of these
        // checks matters. After a change of speed cards SpeedFactor stays old until this is asked
        // again.
        Assert.Equal(1.1f, CardSystem.GetStudentSpeedFactor(BuildingID.Default), 5);
        Assert.Equal(1.1f, CardSystem.SpeedFactor, 5);
        Own(8, 2);
        Own(9, 1);
        Place(8, BuildingID.Canteen);
        var p = CardSystem.GetProperty((int)BuildingID.Canteen, 6);
        Assert.Equal(StudentPropertyName.Satiety, p.name);    // the first row's property takes the whole sum
        // Card 8 at level 2 is worth 2 + 1 = 3, doubled to 6 by its slot; card 9 is only owned and
        // adds 5, which makes 11.
        Assert.Equal(2 * (2 + 1) + 5, p.value, 5);
    }

    /// <summary>
    /// The first level costs 1 chip and each later one the current level times the factor. With
    /// factor 2 the steps cost 1, 2, 4 and 6, so 13 chips reach level 4 exactly. Level 3 with 4 + 3
    /// chips pays 6 and keeps 1; level 2 with factor 4 needs 8, so 3 chips change nothing.
    /// </summary>
    [Theory]
    // level, chips, added, factor -> level, chips
    [InlineData(0, 0, 1, 2, 1, 0)]
    [InlineData(0, 0, 2, 2, 1, 1)]
    [InlineData(0, 0, 3, 2, 2, 0)]
    [InlineData(0, 0, 7, 2, 3, 0)]
    [InlineData(0, 0, 13, 2, 4, 0)]
    [InlineData(3, 4, 3, 2, 4, 1)]
    [InlineData(2, 3, 0, 4, 2, 3)]
    public void Chips_turn_into_levels(int lv, int chip, int add, int factor, int newLv, int left)
    {
        Assert.Equal(new[] { newLv, left }, CardSystem.GetLvUpLvAndChip(lv, chip, add, factor));
    }

    [Fact]
    public void A_draw_grants_copies_once_per_card_and_keeps_a_placement()
    {
        var rows = GameConfigManager.instance.CardConfigDic;
        Bag[8] = new CardData { curLv = 3, curChip = 4, isConfig = true };
        // Card 1 comes twice: one chip buys level 1 and one is left. Card 8 comes three times: 4 +
        // 3 = 7 chips pay the 6 for level 4 and leave 1.
        var drawn = new List<CardConfig> { rows[1], rows[8], rows[1], new CardConfig { type = 1 }, rows[8], rows[8] };
        var granted = CardSystem.GrantDrawnCards(drawn);
        Assert.Equal(new[] { 1, 8 }, granted.Select(g => g.id));       // the empty slot is left out
        Assert.Equal((2, 0, 1, 1), (granted[0].chipAddCount, granted[0].lastChipCount, granted[0].curChipCount, granted[0].lvAdd));
        Assert.Equal((3, 4, 1, 1), (granted[1].chipAddCount, granted[1].lastChipCount, granted[1].curChipCount, granted[1].lvAdd));
        Assert.Equal((1, 1, false), (Bag[1].curLv, Bag[1].curChip, Bag[1].isConfig));
        Assert.Equal((4, 1, true), (Bag[8].curLv, Bag[8].curChip, Bag[8].isConfig));
    }

    [Fact]
    public void Placing_a_card_fills_two_slots_of_one_kind_and_removing_frees_them()
    {
        Own(3, 1); Own(4, 1); Own(8, 1); Own(5, 1);
        Assert.Equal(CardSystem.SlotResult.Placed, CardSystem.ToggleSlot(BuildingID.Canteen, 3));
        Assert.Equal(CardSystem.SlotResult.NotAllowed, CardSystem.ToggleSlot(BuildingID.Canteen, 5));   // not for the canteen
        Assert.Equal(CardSystem.SlotResult.NotAllowed, CardSystem.ToggleSlot(BuildingID.Canteen, 6));   // not owned
        Assert.Equal(CardSystem.SlotResult.Placed, CardSystem.ToggleSlot(BuildingID.Canteen, 4));
        Assert.Equal(CardSystem.SlotResult.SlotsFull, CardSystem.ToggleSlot(BuildingID.Canteen, 8));
        Assert.Equal(CardSystem.SlotResult.Removed, CardSystem.ToggleSlot(BuildingID.Canteen, 3));
        Assert.False(Bag[3].isConfig);
        Assert.Equal(CardSystem.SlotResult.Placed, CardSystem.ToggleSlot(BuildingID.Canteen, 8));
        // The list keeps the order of placing: with 3 removed, 4 moves up and 8 follows it.
        Assert.Equal(new[] { 4, 8 }, CardSystem.PlacedList(BuildingID.Canteen)!.Select(c => c.id));
        // A card placed on one kind cannot go on another until it is removed.
        Own(1, 1);
        Assert.Equal(CardSystem.SlotResult.Placed, CardSystem.ToggleSlot(BuildingID.Dormitory, 1));
        // Card 1 fits only one building kind, so the clash is staged: the flag says placed while
        // this building's list, cleared next, no longer holds the card. ToggleSlot reads that as
        // placed elsewhere.
        Bag[1].isConfig = true;
        GameDataManager.instance.GetBuildingData((int)BuildingID.Dormitory, 0).cardConfig.Clear();
        Assert.Equal(CardSystem.SlotResult.PlacedElsewhere, CardSystem.ToggleSlot(BuildingID.Dormitory, 1));
    }

    /// <summary>
    /// Income and cost values are shown as percentages with opposite signs, a property as a plain
    /// number, and time is turned from seconds into minutes, 1800 / 60 = 30. An unknown main type
    /// gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(Income, 0.1f, "+10%")]
    [InlineData(Cost, 0.05f, "-5%")]
    [InlineData(0, 3f, "+3")]
    [InlineData(3, 1800f, "+30min")]
    [InlineData(9, 1f, "")]
    public void Card_values_read_by_their_main_type(int mainType, float v, string text)
    {
        Assert.Equal(text, CardSystem.ValueText(mainType, v));
    }
}
