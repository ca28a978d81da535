using Campus.Engine;
using Campus.Engine.UI;

namespace Campus.Game.Tests.Cards;

/// <summary>The card screens driven as the player would: from the HUD to a drawn card and into a building's slot.</summary>
public sealed class CardScreensTests : ShellTestBase
{
    T Top<T>() where T : Component
    {
        var top = Views.TopPopup;
        Assert.NotNull(top);
        return top!.GetComponent<T>()!;
    }

    static Dictionary<int, CardData> Bag => GameDataManager.instance.GetData().CardSaveDic;

    [Fact]
    public void The_free_box_is_drawn_granted_at_opening_and_shown_card_by_card()
    {
        TimeUtil.ServerTime = new DateTime(2026, 12, 26, 9, 0, 0);
        StartMap();
        Hud.ShowCard();
        Host.Step(20);
        var bag = Top<CardBag>();
        Assert.True(CardSystem.CardIsOpen);
        // A new player: every card grey at level 0 with 0 of 1 chips.
        var first = bag.mCardContent!.content!.transform.GetChild(0).sceneObject.GetComponent<CardItemView>()!;
        Assert.Equal("0 / 1", first.chipText!.visibleText);
        Assert.True(bag.mGetCardBtn!.transform.Find("redPoint")!.sceneObject.activeSelf);   // the first free box is ready

        bag.GetCard();
        Host.Step(20);
        var boxes = Top<CardBox>();
        Assert.True(CardSystem.CardIsOpen);
        boxes.FreeBox();
        Host.Step(90);
        var draw = Top<DrawCards>();
        // The cards are in the save before any is turned.
        Assert.Equal(2, draw.Items.Count);
        Assert.NotEmpty(Bag);
        Assert.False(draw.mCloseBtn!.interactable);
        foreach (var (card, _) in draw.Items) card.button!.Click();
        Host.Step(60);
        Assert.True(draw.Settled);
        var detail = Top<CardItemMessage>();
        Assert.Equal(CardSystem.LastGrant.Count, detail._showCardList.Count);
        detail.Skip();
        Host.Step(20);
        // The next free box waits; the text says for how long.
        Assert.False(boxes.views[3].adBtn!.interactable);
        Assert.Equal("10:00 " + global::Core.Data.TextManager.instance.GetString("text_142"), boxes.mTimerText!.text);
    }

    [Fact]
    public void A_card_placed_in_a_building_slot_is_ticked_counted_and_raises_that_building_only()
    {
        StartMap();
        int card = GameConfigManager.instance.CardConfigList.First(c => c.targetData == "5,6").id;   // canteen income
        Bag[card] = new CardData { curLv = 1 };
        float single = Global.MoneyAddition((int)RoomID.CanteenRoom, BuildingID.Canteen);
        EventManager.OnCardConfigShow.BroadCastEvent(BuildingID.Canteen, 0);
        Host.Step(20);
        var slots = Top<BuildCardConfig>();
        slots.SetType((int)CardSystem.CardMainType.Income);
        Assert.EndsWith("0/2", slots.selectText!.text);
        var item = slots.mCardContent!.content!.transform.GetChild(0).sceneObject.GetComponent<CardItemView>()!;
        item.button!.Click();
        Assert.True(item.gou!.activeSelf);
        Assert.EndsWith("1/2", slots.selectText.text);
        Assert.True(Bag[card].isConfig);
        float v = GameConfigManager.instance.CardConfigDic[card].attributeBase;
        Assert.Equal(single * (1 + 2 * v) / (1 + v), Global.MoneyAddition((int)RoomID.CanteenRoom, BuildingID.Canteen), 4);
        Assert.Equal("+" + NumberText.Percent(v), slots.propertyText[0]!.text);    // the single value is shown

        // A card that fits every kind, placed on the canteen, shows masked on the dormitory and stays on the canteen.
        int cheap = GameConfigManager.instance.CardConfigList.First(c => c.targetData == "2,-1").id;
        Bag[cheap] = new CardData { curLv = 1 };
        slots.SetType((int)CardSystem.CardMainType.Cost);
        slots.mCardContent.content.transform.GetChild(slots.mCardContent.content.transform.childCount - 1).sceneObject.GetComponent<CardItemView>()!.button!.Click();
        Assert.Equal(new[] { card, cheap }, CardSystem.PlacedList(BuildingID.Canteen)!.Select(c => c.id));
        slots.OnClose();
        Host.Step(20);
        EventManager.OnCardConfigShow.BroadCastEvent(BuildingID.Dormitory, 0);
        Host.Step(20);
        slots.SetType((int)CardSystem.CardMainType.Cost);
        Host.Step();
        var masked = slots.mCardContent.content.transform.Children.Select(c => c.sceneObject.GetComponent<CardItemView>()!)
            .Single(c => c.sceneObject.activeSelf && c.cardId == cheap);
        Assert.True(masked.mask!.activeSelf);
        masked.button!.Click();
        Assert.Empty(CardSystem.PlacedList(BuildingID.Dormitory)!);
        Assert.EndsWith("0/2", slots.selectText.text);
    }
}
