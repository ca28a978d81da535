/*
 * Builds the widget trees of the card popups and wires them to the components that run them.
 * Register hands the view manager one builder per popup id; when a builder runs, it makes the
 * frame, adds the screen component to the popup's scene object, creates the buttons, labels and
 * grids, and stores them in the component's fields. Texts that depend on the player's data start
 * empty and are left for the component to fill. Order matters inside a builder: the component has
 * to exist before its methods can be given to tabs and buttons as handlers.
 */
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;
using Core.Data;
using static WorldPopupKit;

/// <summary>The layouts of the card screens: the bag, the card effects, the boxes, the drawn cards, the card detail and the building slots.</summary>
public static class CardLayouts
{
    static readonly Vector2 BagSize = new(1560, 960), BoxSize = new(1640, 900), DrawSize = new(1400, 900), DetailSize = new(1100, 860),
        SlotSize = new(1500, 960), PropertySize = new(1100, 860);

    static string Cap(int id) => CardScreen.Cap(id);

    public static void Register(UIViewManager vm)
    {
        // The card art is registered before any popup, so a builder reached through the
        // registrations below finds it in place.
        CardItemView.RegisterArt(IconAtlas.Current, GameConfigManager.instance);
        // What is registered is the builder method, not a finished popup. Each builder passes the
        // same id on to Page or Panel, so a changed id has to be changed in both places.
        vm.RegisterPopup(UIConst.Popup_CardBag, CreateBag);
        vm.RegisterPopup(UIConst.Popup_Card_Property, CreateProperty);
        vm.RegisterPopup(UIConst.Popup_CardBox, CreateBox);
        vm.RegisterPopup(UIConst.Popup_DrawCards, CreateDraw);
        vm.RegisterPopup(UIConst.Popup_CardItemMessage, CreateDetail);
        vm.RegisterPopup(UIConst.Popup_Card_Config, CreateSlots);
    }

    /// <summary>
    /// A property rather than a stored array: the captions are looked up again on each read, so a
    /// popup built later gets the texts valid at that moment.
    /// </summary>
    static string[] GradeTabs => [Cap(93001), Cap(93002), Cap(93003)];

    static SceneObject CreateBag(Transform parent)
    {
        // Declared empty first because Page needs the close handler before the component exists.
        // The lambda reads the variable when it runs, and until the component is assigned a close
        // does nothing.
        CardBag? bag = null;
        var (popup, panel, title) = CardScreen.Page(parent, UIConst.Popup_CardBag, BagSize, () => bag?.OnClose());
        bag = popup.sceneObject.AddComponent<CardBag>();
        title.text = Cap(93006);
        // Unlike the close lambda, a method handler binds to the component at this point, so bag
        // must already be assigned.
        bag.tabs = CardScreen.Tabs(panel, GradeTabs, new Vector2(220, 80), new Vector2(40, -130), bag.ShowCardByType);
        bag.mCardContent = CardScreen.Grid(panel, new Vector2(1480, 600), new Vector2(0, -226), 6);
        bag.mGetCardBtn = UIBuild.Button(panel, "mGetCardBtn", Cap(93004), UIBuild.ButtonGreen, new Vector2(360, 96), bag.GetCard);
        // This button and the next sit 210 right and left of the bottom centre: 420 between them,
        // less a width of 360, leaves a gap of 60.
        bag.mGetCardBtn.Rect().Place(new Vector2(0.5f, 0), new Vector2(360, 96), new Vector2(210, 16));
        // The red dot starts hidden and no field keeps it, so code that wants to show it has to
        // look under the button's children.
        UIBuild.RedPoint(bag.mGetCardBtn.transform, 30f).sceneObject.SetActive(false);
        bag.mPropertyBtn = UIBuild.Button(panel, "mPropertyBtn", Cap(93005), Color.FromHex("#6B5FF0"), new Vector2(360, 96), bag.ShowCardProperty);
        bag.mPropertyBtn.Rect().Place(new Vector2(0.5f, 0), new Vector2(360, 96), new Vector2(-210, 16));
        return popup.sceneObject;
    }

    static SceneObject CreateProperty(Transform parent)
    {
        CardProperty? p = null;
        var (popup, panel, title) = CardScreen.Page(parent, UIConst.Popup_Card_Property, PropertySize, () => p?.OnClose());
        p = popup.sceneObject.AddComponent<CardProperty>();
        title.text = Cap(93005);
        p.tabs = CardScreen.Tabs(panel, GradeTabs, new Vector2(200, 74), new Vector2(40, -130), p.SetType);
        // The list receives PropertyRow as the method that makes a row; no row is created by hand
        // here.
        p.mCardContent = UIBuild.ScrollList(panel, "Scroll", new Vector2(1020, 600), PropertyRow, UILayoutKind.Vertical, Color.FromHex("#1E2250"));
        p.mCardContent.Rect().Place(new Vector2(0.5f, 1), new Vector2(1020, 600), new Vector2(0, -226), new Vector2(0.5f, 1));
        p.emptyText = Label(panel, "Empty", Cap(93020), 34f, new Vector2(900, 60), new Vector2(0.5f, 0.5f), new Vector2(0, -60), UITextAnchor.MiddleCenter, CardScreen.Lilac);
        return popup.sceneObject;
    }

    /// <summary>
    /// Builds one empty line of the property list. It returns the row's scene object alone, so the
    /// child names Icon, Desc and Text are what tells the parts apart when the row is filled.
    /// </summary>
    static SceneObject PropertyRow(Transform parent)
    {
        var row = UIBuild.Image(parent, "Row", Color.FromHex("#323874"), new Vector2(980, 96), 18f);
        UIBuild.Icon(row.transform, "Icon", CardSystem.CARD_ICON_PATH + "/1", new Vector2(72, 72)).Rect().Place(new Vector2(0, 0.5f), new Vector2(72, 72), new Vector2(16, 0));
        Label(row.transform, "Desc", "", 30f, new Vector2(640, 80), new Vector2(0, 0.5f), new Vector2(104, 0), UITextAnchor.MiddleLeft, Color.White);
        Label(row.transform, "Text", "", 36f, new Vector2(220, 80), new Vector2(1, 0.5f), new Vector2(-20, 0), UITextAnchor.MiddleRight, Color.FromHex("#2AE23B"));
        return row.sceneObject;
    }

    /// <summary>
    /// One colour per box, indexed by the box's position from 0 and used for both border and
    /// picture; it needs an entry for each box that CreateBox makes.
    /// </summary>
    static readonly string[] BoxColors = ["#4E7BE0", "#9B5BD6", "#E8A23C", "#3DB37A"];

    static SceneObject CreateBox(Transform parent)
    {
        CardBox? box = null;
        var (popup, panel, title) = CardScreen.Page(parent, UIConst.Popup_CardBox, BoxSize, () => box?.OnClose());
        box = popup.sceneObject.AddComponent<CardBox>();
        title.text = T("text_140");
        // The title is kept in the component as well, so that its text can be changed after the
        // popup is built.
        box.title = title;
        var wallet = UIBuild.Image(panel, "Diamonds", Color.FromHex("#1E2250"), new Vector2(260, 64), 32f);
        wallet.Rect().Place(new Vector2(0, 1), new Vector2(260, 64), new Vector2(40, -130), new Vector2(0, 1));
        UIBuild.Icon(wallet.transform, "Icon", "Image/Icon/diamond", new Vector2(52, 52)).Rect().Place(new Vector2(0, 0.5f), new Vector2(52, 52), new Vector2(10, 0));
        box.mDiamondText = Label(wallet.transform, "mDiamondText", "", 34f, new Vector2(180, 60), new Vector2(0, 0.5f), new Vector2(70, 0), UITextAnchor.MiddleLeft, Color.White);
        box.mTimerText = Label(panel, "mTimerText", "", 30f, new Vector2(600, 60), new Vector2(1, 1), new Vector2(-120, -132), UITextAnchor.MiddleRight, CardScreen.Lilac);
        // The views are added in position order, so views[i] holds the box with id i + 1. This
        // comes after AddComponent because the buttons in each view call back into box.
        for (int i = 0; i < 4; i++) box.views.Add(BoxView(panel, box, i));
        // The animation layer is made after the panel and stretched over the whole popup so that
        // it covers the boxes. The image is its child, so switching the layer off hides both.
        var aniBg = UIBuild.Image(popup.transform, "mAniBg", new Color(0.03f, 0.03f, 0.08f, 0.8f));
        aniBg.rectTransform.Stretch();
        box.mAniBg = aniBg;
        box.mAniImage = UIBuild.Icon(aniBg.transform, "mAniImage", "Image/Icon/gift", new Vector2(360, 360));
        aniBg.sceneObject.SetActive(false);
        return popup.sceneObject;
    }

    /// <summary>
    /// Builds one box column in one of two forms. The free box gets a timer and a red dot but no
    /// cost button, ticket or message component; the others get those and no timer or dot. The
    /// fields of the other form stay unset, so code that walks the views must allow for that.
    /// </summary>
    static CardBox.BoxView BoxView(Transform panel, CardBox box, int i)
    {
        int id = i + 1;
        bool free = id == CardSystem.FreeBoxId;
        var v = new CardBox.BoxView { id = id };
        var size = new Vector2(360, 660);
        var root = UIBuild.Image(panel, "Box" + NumberText.Int(i), Color.FromHex("#323874"), size, 28f);
        // Centres the row of four: positions 0 to 3 give offsets of -585, -195, 195 and 585. At
        // 360 wide that leaves gaps of 30, and the row takes 1530 of the panel's 1640.
        root.Rect().Place(new Vector2(0.5f, 0), size, new Vector2((i - 1.5f) * 390, 40), new Vector2(0.5f, 0));
        root.borderWidth = 4f; root.borderColor = Color.FromHex(BoxColors[i]);
        v.root = root.sceneObject;
        var t = root.transform;
        v.name = Label(t, "Text_BoxName", "", 38f, new Vector2(330, 60), new Vector2(0.5f, 1), new Vector2(0, -16), UITextAnchor.MiddleCenter, Color.White);
        // The box: a chest drawn as a gift in the box's colour.
        var pic = UIBuild.Image(t, "Picture", Color.FromHex(BoxColors[i]), new Vector2(200, 200), 30f);
        pic.Rect().Place(new Vector2(0.5f, 1), new Vector2(200, 200), new Vector2(0, -86));
        pic.raycastTarget = false;
        var gift = UIBuild.Icon(pic.transform, "Gift", "Image/Icon/gift", new Vector2(170, 170));
        // The view keeps the gift icon, not the coloured square behind it, so hiding or moving
        // picture leaves the square where it is.
        v.picture = gift.sceneObject;
        v.total = Label(t, "Text_TotalCount", "", 30f, new Vector2(330, 44), new Vector2(0.5f, 1), new Vector2(0, -300), UITextAnchor.MiddleCenter, Color.White);
        v.xiYou = Label(t, "Text_xiYouCount", "", 28f, new Vector2(330, 40), new Vector2(0.5f, 1), new Vector2(0, -346), UITextAnchor.MiddleCenter, Color.FromHex(CardSystem.ColorNameStrings[1]));
        v.shiShi = Label(t, "Text_shiShiCount", "", 28f, new Vector2(330, 40), new Vector2(0.5f, 1), new Vector2(0, -388), UITextAnchor.MiddleCenter, Color.FromHex(CardSystem.ColorNameStrings[2]));
        if (!free)
        {
            // The handler captures id, a local of this call, so each box buys under its own
            // number. Capturing the loop variable of CreateBox instead would give all boxes its
            // final value.
            v.costBtn = UIBuild.Button(t, "UIButton_Cost", "", Color.FromHex("#2F8FE0"), new Vector2(300, 88), () => box.BuyBox(id));
            v.costBtn.Rect().Place(new Vector2(0.5f, 0), new Vector2(300, 88), new Vector2(0, 128));
            var ct = v.costBtn.transform;
            // The button's built-in caption gives way to an icon and a label of its own. The
            // lookup relies on the button having a child named Text and fails if there is none.
            ct.Find("Text")!.sceneObject.SetActive(false);
            var dia = UIBuild.Icon(ct, "Image", "Image/Icon/diamond", new Vector2(52, 52));
            dia.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(52, 52), new Vector2(-60, 0));
            v.diamondIcon = dia.sceneObject;
            v.costLabel = Label(ct, "Label", "", 38f, new Vector2(150, 70), new Vector2(0.5f, 0.5f), new Vector2(36, 0), UITextAnchor.MiddleLeft, Color.White);
            // The ticket form of the price: its icon and text use the same offsets, -60 and 36, as
            // the diamond and the cost label. Whoever shows it has to hide those two, or they
            // overlap. It starts hidden.
            var key = UIBuild.Rect(ct, "key", new Vector2(300, 88));
            key.Stretch();
            UIBuild.Icon(key.transform, "Icon", "Image/Icon/card", new Vector2(52, 52)).Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(52, 52), new Vector2(-60, 0));
            v.ticketText = Label(key.transform, "Text", "", 38f, new Vector2(150, 70), new Vector2(0.5f, 0.5f), new Vector2(36, 0), UITextAnchor.MiddleLeft, Color.White);
            v.ticket = key.sceneObject;
            key.sceneObject.SetActive(false);
            v.message = root.sceneObject.AddComponent<CardBoxMessage>();
        }
        // One button serves two purposes: on the free box it opens the box through FreeBox, on the
        // others it calls AdBox with the box's id.
        v.adBtn = UIBuild.Button(t, "UIButton_Ad", "", free ? UIBuild.ButtonGreen : Color.FromHex("#F28C28"), new Vector2(300, 88),
            free ? box.FreeBox : () => box.AdBox(id));
        v.adBtn.Rect().Place(new Vector2(0.5f, 0), new Vector2(300, 88), new Vector2(0, 24));
        var at = v.adBtn.transform;
        at.Find("Text")!.sceneObject.SetActive(false);
        var video = UIBuild.Icon(at, "Image", "Image/Icon/video", new Vector2(48, 48));
        video.Rect().Place(new Vector2(0, 0.5f), new Vector2(48, 48), new Vector2(16, 0));
        v.adIcon = video.sceneObject;
        v.adLabel = Label(at, "Label", free ? Cap(93009) : "", 30f, new Vector2(220, 80), new Vector2(1, 0.5f), new Vector2(-12, 0), UITextAnchor.MiddleCenter, Color.White);
        v.adLabel.outlineWidth = 1.5f;
        // Without the video icon the free box's label can move to the middle and widen from 220 to
        // 280. The timer takes the height of 128 at which the other boxes have their cost button.
        if (free)
        {
            video.sceneObject.SetActive(false);
            v.adLabel.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(280, 80), Vector2.Zero);
            v.redPoint = UIBuild.RedPoint(at, 30f).sceneObject;
            v.redPoint.SetActive(false);
            v.timer = Label(t, "Timer", "", 28f, new Vector2(330, 40), new Vector2(0.5f, 0), new Vector2(0, 128), UITextAnchor.MiddleCenter, CardScreen.Lilac);
        }
        return v;
    }

    static SceneObject CreateDraw(Transform parent)
    {
        DrawCards? d = null;
        // Closing is refused until the draw has settled, so the player cannot leave before the
        // growth of the cards has been announced.
        var (popup, panel, title) = CardScreen.Page(parent, UIConst.Popup_DrawCards, DrawSize, () => { if (d != null && d.Settled) d.OnClose(); });
        d = popup.sceneObject.AddComponent<DrawCards>();
        title.text = Cap(93004);
        // The close button comes with the page and is fetched by name, because DrawCards switches
        // it off while cards are still face down.
        d.mCloseBtn = ButtonAt(panel, "CloseBtn");
        d.mCardContent = CardScreen.Grid(panel, new Vector2(1320, 620), new Vector2(0, -130), 5);
        d.mOpenBtn = UIBuild.Button(panel, "mOpenBtn", T("text_148"), UIBuild.ButtonGreen, new Vector2(360, 96), d.ShowCards);
        d.mOpenBtn.Rect().Place(new Vector2(0.5f, 0), new Vector2(360, 96), new Vector2(0, 20));
        return popup.sceneObject;
    }

    /// <summary>
    /// Uses the bare Panel instead of Page, so there is no title to fill; the popup is left through
    /// Next or Skip.
    /// </summary>
    static SceneObject CreateDetail(Transform parent)
    {
        var (popup, panel) = Panel(parent, UIConst.Popup_CardItemMessage, DetailSize);
        var m = popup.sceneObject.AddComponent<CardItemMessage>();
        // If the panel has no image, mMessageBg stays null and CardItemMessage.Paint does nothing.
        // The border gets its width here and its colour in Paint.
        if (panel.sceneObject.GetComponent<UIImage>() is { } img)
        {
            img.color = Color.FromHex(CardSystem.ColorBgStrings[0]);
            img.borderWidth = 6f;
            m.mMessageBg = img;
        }
        // The enlargement sits on a holder, so the card keeps its normal layout size and its own
        // scale stays free.
        var holder = UIBuild.Rect(panel, "Card", CardItemView.Size);
        holder.Place(new Vector2(0.5f, 1), CardItemView.Size, new Vector2(0, -36), new Vector2(0.5f, 1));
        holder.transform.localScale = new Vector3(1.45f, 1.45f, 1f);
        m.mCard = CardItemView.Create(holder.transform);
        m.mCard.GetComponent<UIRect>()!.Stretch();
        // The card's own button is switched off so that it does not take taps meant for the
        // panel-wide button below.
        m.mCard.button!.sceneObject.SetActive(false);
        m.lvLine = Label(panel, "LvText", "", 40f, new Vector2(900, 56), new Vector2(0.5f, 0), new Vector2(0, 330), UITextAnchor.MiddleCenter, Color.White);
        m.desLine = Label(panel, "DesText", "", 34f, new Vector2(900, 56), new Vector2(0.5f, 0), new Vector2(0, 270), UITextAnchor.MiddleCenter, Color.White);
        m.rangeLine = Label(panel, "RangeText", "", 32f, new Vector2(900, 50), new Vector2(0.5f, 0), new Vector2(0, 216), UITextAnchor.MiddleCenter, Color.FromHex("#FFE4A3"));
        var valueBg = UIBuild.Image(panel, "Value", new Color(0, 0, 0, 0.25f), new Vector2(600, 80), 40f);
        valueBg.Rect().Place(new Vector2(0.5f, 0), new Vector2(600, 80), new Vector2(0, 122));
        m.attributeImg = UIBuild.Icon(valueBg.transform, "Image", CardSystem.CARD_ATTRIBUTE_ICON_PATH + "/income", new Vector2(60, 60));
        m.attributeImg.Rect().Place(new Vector2(0, 0.5f), new Vector2(60, 60), new Vector2(20, 0));
        m.valueLine = Label(valueBg.transform, "Text", "", 42f, new Vector2(500, 70), new Vector2(0.5f, 0.5f), new Vector2(30, 0), UITextAnchor.MiddleCenter, Color.FromHex("#2AE23B"));
        m.valueLine.outlineWidth = 2f;
        m.tapHint = Label(panel, "TapHint", Cap(93017), 28f, new Vector2(600, 44), new Vector2(0.5f, 0), new Vector2(0, 60), UITextAnchor.MiddleCenter, CardScreen.Lilac);
        // The whole panel is the tap area of the growth list; a tap outside closes the information.
        var tap = UIBuild.Image(panel, "mButton", new Color(1, 1, 1, 0.001f), DetailSize);
        tap.rectTransform.Stretch();
        m.mButton = tap.sceneObject.AddComponent<UIButton>();
        m.mButton.onClick.AddListener(m.Next);
        // Made after mButton, which spans the panel: as the later sibling it lies on top, so a tap
        // here reaches Skip and not Next.
        m.mSkipButton = UIBuild.Button(panel, "mSkipButton", T("text_147"), Color.FromHex("#6B5FF0"), new Vector2(200, 76), m.Skip);
        m.mSkipButton.Rect().Place(new Vector2(1, 0), new Vector2(200, 76), new Vector2(-30, 30));
        var mask = popup.transform.Find("Mask")!;
        // A tap outside also runs Next. With a single card's information the list is empty and the
        // popup hides; during a growth it moves on to the next card.
        mask.sceneObject.AddComponent<UIButton>().onClick.AddListener(m.Next);
        return popup.sceneObject;
    }

    static SceneObject CreateSlots(Transform parent)
    {
        BuildCardConfig? c = null;
        var (popup, panel, title) = CardScreen.Page(parent, UIConst.Popup_Card_Config, SlotSize, () => c?.OnClose());
        c = popup.sceneObject.AddComponent<BuildCardConfig>();
        title.text = Cap(93014);
        // The captions must stay in the order of BuildCardConfig.TabTypes, because the tab's index
        // is turned into a main type through that array.
        c.tabs = CardScreen.Tabs(panel, [Cap(93011), Cap(93012), Cap(93013)], new Vector2(200, 74), new Vector2(40, -130),
            k => c.SetType(BuildCardConfig.TabTypes[k]));
        c.selectText = Label(panel, "selectText", "", 34f, new Vector2(400, 60), new Vector2(1, 1), new Vector2(-40, -136), UITextAnchor.MiddleRight, Color.White);
        Label(panel, "Hint", Cap(93015), 26f, new Vector2(1400, 44), new Vector2(0.5f, 1), new Vector2(0, -214), UITextAnchor.MiddleCenter, CardScreen.Lilac);
        var root = UIBuild.Image(panel, "propertyRoot", Color.FromHex("#1E2250"), new Vector2(1420, 120), 20f);
        root.Rect().Place(new Vector2(0.5f, 0), new Vector2(1420, 120), new Vector2(0, 24));
        c.propertyRoot = root.sceneObject;
        // One pass per slot. x is 20 for the first and 730 for the second, so the icon,
        // description and value start at 20, 120 and 530, then at 730, 830 and 1240, within a
        // plate 1420 wide.
        for (int i = 0; i < 2; i++)
        {
            float x = 20 + i * 710;
            var icon = UIBuild.Icon(root.transform, "propertyImg" + NumberText.Int(i + 1), CardSystem.CARD_ICON_PATH + "/1", new Vector2(84, 84));
            icon.Rect().Place(new Vector2(0, 0.5f), new Vector2(84, 84), new Vector2(x, 0));
            c.propertyImg[i] = icon;
            c.propertyDesc[i] = Label(root.transform, "propertyDesc" + NumberText.Int(i + 1), "", 28f, new Vector2(400, 100), new Vector2(0, 0.5f), new Vector2(x + 100, 0), UITextAnchor.MiddleLeft, Color.White);
            c.propertyText[i] = Label(root.transform, "propertyText" + NumberText.Int(i + 1), "", 40f, new Vector2(170, 100), new Vector2(0, 0.5f), new Vector2(x + 510, 0), UITextAnchor.MiddleRight, Color.FromHex("#2AE23B"));
        }
        c.mCardContent = CardScreen.Grid(panel, new Vector2(1420, 560), new Vector2(0, -262), 6);
        c.emptyText = Label(panel, "Empty", Cap(93016), 34f, new Vector2(900, 60), new Vector2(0.5f, 0.5f), new Vector2(0, 0), UITextAnchor.MiddleCenter, CardScreen.Lilac);
        return popup.sceneObject;
    }
}
