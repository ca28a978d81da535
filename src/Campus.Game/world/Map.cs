/*
 * Builds the map selection popup and keeps its cards in step with the player's progress.
 * MapLayout.Create makes the panel and the list, hands both the list and the card factory to the
 * Map component, then calls Setup, which ties OnShow to the popup. On each show, OnShow makes the
 * cards still missing and Fill rewrites them from the map table and the save data. Fill finds the
 * widgets by child path, so the names and nesting in MapLayout.Row must match the paths used in
 * Map. A click on a card's go button hides the popup and broadcasts the map change, with an unlock
 * added when the map was still locked.
 */
using System.Globalization;
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;
using static WorldPopupKit;

/// <summary>
/// The map popup "Map": every map of the map table with its state: here, unlocked (its stars, a button to go),
/// unlockable now (a button that unlocks and goes), locked (the stars and coins it needs) or not yet available.
/// </summary>
public sealed class Map : Component
{
    public const string PopupName = "Map";
    /// <summary>A map needing more stars than this is not available yet.</summary>
    public const int NotAvailableStars = 99998;

    /// <summary>
    /// Scroll and ItemPrefab must be set before the first show, because OnShow uses both without a
    /// check.
    /// </summary>
    public UIScrollList Scroll = null!;
    public Func<Transform, SceneObject> ItemPrefab = null!;
    /// <summary>
    /// Cards are kept between shows; the card at index i displays row i of the map table.
    /// </summary>
    readonly List<SceneObject> _items = new();
    UIPopup _popup = null!;

    public IReadOnlyList<SceneObject> Items => _items;

    /// <summary>
    /// Needs the UIPopup on the same object. Call it once: a second call would add OnShow as a
    /// listener again.
    /// </summary>
    public void Setup()
    {
        _popup = GetComponent<UIPopup>()!;
        _popup.onShowStarted.AddListener(OnShow);
    }

    public void OnCloseBtn() => _popup.Hide(false);

    public void OnShow()
    {
        var gdm = GameDataManager.instance;
        var rows = GameConfigManager.instance.MapConfig.Values.ToList();
        var content = Scroll.content!.transform;
        for (int i = 0; i < rows.Count; i++)
        {
            // Only a row without a card gets a new one, so the first show makes them all and later
            // shows reuse them.
            if (i >= _items.Count)
            {
                var made = ItemPrefab(content);
                made.name = i.ToString(CultureInfo.InvariantCulture);
                _items.Add(made);
            }
            Fill(_items[i].transform, rows[i], gdm);
        }
        Scroll.Relayout();
        Scroll.ScrollToTop();
    }

    /// <summary>
    /// Cards are reused, so each path through here has to set the visibility of every group it
    /// cares about; a group left out would keep its state from the last show.
    /// </summary>
    void Fill(Transform row, MapConfig cfg, GameDataManager gdm)
    {
        int id = cfg.id;
        TrySprite(ImageAt(row, "bg/Icon"), "Image/MapIcon/" + id.ToString(CultureInfo.InvariantCulture));
        SetText(row, "top/name", T(cfg.name));
        SetText(row, "bg/detail/des", T(cfg.des));
        // This figure is only compared with needStar; the stars drawn on an unlocked card come
        // from GetStarByMap further down.
        float stars = gdm.GetTotalStar(id);
        int unlocked = gdm.GetMapData(id).isUnLocked;
        var transfer = ButtonAt(row, "bg/container_Btn/TransferBtn")!;
        var unlockBtn = ButtonAt(row, "bg/container_Btn/UnLockBtn")!;
        // Undoes the dimmed colours that ShowNotYetAvailable may have left on this card at an
        // earlier show.
        ImageAt(row, "bg")!.color = Color.White;
        ImageAt(row, "top")!.color = Title;
        if (TextAt(row, "bg/detail/des") is { } des) des.color = Grey;
        SetText(row, "bg/limit_group/needMoneyNum", NumberText.Float(cfg.unlockCost));
        // The current map skips the reachability test, so its card is filled by its unlock state
        // whatever IsReachable would say.
        if (id != (int)Global.curMapID && !IsReachable(id))
        {
            ShowNotYetAvailable(row, transfer, unlockBtn);
            return;
        }
        // Only the value 1 counts as unlocked.
        if (unlocked != 1)
        {
            // Both needs must be met, and an exact match is enough: with needStar 20 and
            // unlockCost 5000, 20 stars and 5000 coins pass, but 30 stars and 4999 coins do not.
            bool can = stars >= cfg.needStar && gdm.GetMoney() >= cfg.unlockCost;
            SetActive(row, "bg/star_group", false);
            SetText(row, "bg/limit_group/Text", T("text_58"));
            SetText(row, "bg/limit_group/needStarNum", NumberText.Int(cfg.needStar));
            SetActive(row, "bg/locationText", false);
            transfer.onClick.RemoveAllListeners();
            // Requirements not met: UnLockBtn appears but cannot be pressed, so it only shows the
            // state. Unlocking itself runs through TransferBtn in the branch below.
            if (!can)
            {
                SetText(row, "bg/container_Btn/TransferBtn/Text", T("text_59"));
                transfer.sceneObject.SetActive(false);
                SetText(row, "bg/container_Btn/UnLockBtn/Text", T("text_60"));
                unlockBtn.sceneObject.SetActive(true);
                unlockBtn.interactable = false;
                // The limit is exclusive: needStar 99998 still shows as locked with its needs,
                // 99999 as not yet available. That call overrides the button states set just
                // above.
                if (cfg.needStar > NotAvailableStars) ShowNotYetAvailable(row, transfer, unlockBtn);
                else
                {
                    SetActive(row, "bg/limit_group", true);
                    SetActive(row, "bg/container_Btn", true);
                    SetActive(row, "bg/soon", false);
                }
                return;
            }
            SetActive(row, "bg/soon", false);
            SetActive(row, "bg/limit_group", true);
            SetActive(row, "bg/container_Btn", true);
            // The same button serves to unlock and to go; only its handler differs. Its old
            // listeners were removed above.
            GoButton(transfer, () => UnlockAndGo((MapID)cfg.id));
            unlockBtn.sceneObject.SetActive(false);
            return;
        }
        SetActive(row, "bg/soon", false);
        var group = At(row, "bg/star_group")!;
        group.SetActive(true);
        // Rounded down, so a rating of 3.7 shows the first three star icons and hides the other
        // two.
        int rating = (int)MathF.Floor(gdm.GetStarByMap(id));
        for (int i = 0; i < group.transform.childCount; i++) group.transform.GetChild(i).sceneObject.SetActive(i < rating);
        SetActive(row, "bg/limit_group", false);
        if (cfg.id == (int)Global.curMapID)
        {
            // Hiding the container hides both buttons at once, so their own state needs no change
            // here.
            SetActive(row, "bg/container_Btn", false);
            SetActive(row, "bg/locationText", true);
            SetText(row, "bg/locationText/Text", T("text_129"));
            return;
        }
        SetActive(row, "bg/container_Btn", true);
        // GoButton only adds a listener. Without this, a reused card would keep its handlers from
        // earlier shows and one click would run them all.
        transfer.onClick.RemoveAllListeners();
        GoButton(transfer, () => Go((MapID)cfg.id));
        unlockBtn.sceneObject.SetActive(false);
        SetActive(row, "bg/locationText", false);
    }

    /// <summary>
    /// Whether the map change can take the player to a map: its scene exists and its campus has levels to
    /// rate. Until then the map is not offered, so no map is unlocked that cannot be reached.
    /// </summary>
    static bool IsReachable(int id)
        => EngineHost.HasCurrent && EngineHost.Current.Scenes.IsRegistered(id) && GameDataManager.instance.HasLevels(id);

    /// <summary>
    /// Sets every group and both buttons itself, so it can be called before the lock state is
    /// handled or after the locked card is partly filled.
    /// </summary>
    static void ShowNotYetAvailable(Transform row, UIButton transfer, UIButton unlockBtn)
    {
        transfer.onClick.RemoveAllListeners();
        transfer.sceneObject.SetActive(false);
        unlockBtn.sceneObject.SetActive(false);
        SetActive(row, "bg/star_group", false);
        SetActive(row, "bg/locationText", false);
        // Dimmed, but every text on it stays light on dark.
        ImageAt(row, "bg")!.color = Color.FromHex("#5E6384");
        ImageAt(row, "top")!.color = Color.FromHex("#3F4463");
        var des = TextAt(row, "bg/detail/des");
        if (des != null) des.color = Color.FromHex("#E6E9F4");
        SetActive(row, "bg/limit_group", false);
        SetActive(row, "bg/container_Btn", false);
        SetActive(row, "bg/soon", true);
    }

    /// <summary>
    /// Callers must clear the button's listeners first, since this adds one and removes none.
    /// </summary>
    static void GoButton(UIButton b, Action onClick)
    {
        b.sceneObject.SetActive(true);
        b.interactable = true;
        SetText(b.transform, "Text", T("text_59"));
        var label = TextAt(b.transform, "Text");
        if (label != null) label.color = Color.FromHex("#6F2508");
        var img = b.GetComponent<UIImage>();
        if (img != null) img.color = Color.FromHex("#F8C44E");
        b.onClick.AddListener(onClick);
    }


    /// <summary>
    /// The map change itself is left to the listeners of OnShowChangeScene; here the popup is only
    /// closed and the id sent.
    /// </summary>
    void Go(MapID id)
    {
        Log.Info("跳转");
        _popup.Hide(false);
        EventManager.OnShowChangeScene.BroadCastEvent(id);
    }

    /// <summary>Unlocking needs the coins but does not spend them; the map change that follows saves it.</summary>
    void UnlockAndGo(MapID id)
    {
        // Asked again at the click, so nothing is unlocked if the map stopped being reachable
        // after the card was filled.
        if (!IsReachable((int)id)) return;
        Go(id);
        GameDataManager.instance.UnLockMap((int)id);
        TaskManager.instance.UpdateUnLockMap();
        UserBehavior.instance.AppendUnlockMapBehavior((int)id);
    }
}

/// <summary>
/// Creates the widgets of the popup; the texts, colours and visibility that depend on progress are
/// left to Map.Fill.
/// </summary>
public static class MapLayout
{
    static readonly Vector2 PanelSize = new(1500, 860);

    /// <summary>
    /// The Map component is added before the close button, which needs its handler, and Setup comes
    /// last, when the list and card factory are in place.
    /// </summary>
    public static SceneObject Create(Transform parent)
    {
        var (popup, panel) = Panel(parent, Map.PopupName, PanelSize);
        TitleBand(panel, PanelSize, T("text_90908"));
        var map = popup.sceneObject.AddComponent<Map>();
        Close(panel, map.OnCloseBtn);
        map.Scroll = UIBuild.ScrollList(panel, "Scroll", new Vector2(1440, 700), Row, UILayoutKind.Horizontal);
        map.Scroll.Rect().Place(new Vector2(0.5f, 0), new Vector2(1440, 700), new Vector2(0, 24), new Vector2(0.5f, 0));
        // The cards run from the left edge of the list.
        var content = map.Scroll.content!;
        content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(0, 1); content.pivot = new Vector2(0, 1);
        var lg = content.GetComponent<UILayoutGroup>()!;
        // Cards keep the 660 height given by Row inside the 700 high list. At 330 wide with gaps
        // of 24, four cards take 1392 of the 1440 width, and further ones need scrolling.
        lg.controlChildCrossSize = false;
        lg.spacing = new Vector2(24, 0);
        map.ItemPrefab = Row;
        map.Setup();
        return popup.sceneObject;
    }

    /// <summary>One map card: "top/name", "bg" with its picture, text, stars, needs and buttons.</summary>
    static SceneObject Row(Transform parent)
    {
        // The title band of 80 and the body of 570 leave 10 of the card's 660 height between them.
        var root = UIBuild.Rect(parent, "MapItem", new Vector2(330, 660));
        var top = UIBuild.Image(root.transform, "top", Title, new Vector2(330, 80), 20f);
        top.Rect().Place(new Vector2(0.5f, 1), new Vector2(330, 80));
        UIBuild.Text(top.transform, "name", "", 40f, Color.White).Rect().Stretch();
        var bg = UIBuild.Image(root.transform, "bg", Color.White, new Vector2(330, 570), 20f);
        bg.Rect().Place(new Vector2(0.5f, 0), new Vector2(330, 570));
        bg.borderWidth = 2f; bg.borderColor = Color.FromHex("#D5DBEA");
        var b = bg.transform;
        UIBuild.Image(b, "Icon", Color.FromHex("#C9D3EE"), new Vector2(300, 200), 16f).Rect().Place(new Vector2(0.5f, 1), new Vector2(300, 200), new Vector2(0, -20));
        var detail = UIBuild.Rect(b, "detail", new Vector2(300, 110));
        detail.Place(new Vector2(0.5f, 1), new Vector2(300, 110), new Vector2(0, -230));
        Label(detail.transform, "des", "", 26f, new Vector2(300, 110), new Vector2(0.5f, 0.5f), Vector2.Zero, UITextAnchor.UpperLeft, Grey);

        var stars = UIBuild.Rect(b, "star_group", new Vector2(300, 60));
        stars.Place(new Vector2(0.5f, 0), new Vector2(300, 60), new Vector2(0, 170));
        // Centres the five icons around the middle one: the offsets are -112, -56, 0, 56 and 112,
        // which leaves 4 between icons 52 wide. Fill switches them by child index, so this group
        // must hold nothing but the stars, in order.
        for (int i = 0; i < 5; i++)
            UIBuild.Icon(stars.transform, "star" + i.ToString(CultureInfo.InvariantCulture), "Image/Icon/star", new Vector2(52, 52))
                .Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(52, 52), new Vector2((i - 2) * 56, 0));

        // Covers nearly the same area as star_group, so Fill must never show the two together.
        var limit = UIBuild.Rect(b, "limit_group", new Vector2(300, 90));
        limit.Place(new Vector2(0.5f, 0), new Vector2(300, 90), new Vector2(0, 160));
        // Each label's pivot is set to the corner it is anchored to, so the offset of 10 is an
        // inset from that side. Stars take the upper line and coins the lower one.
        Label(limit.transform, "Text", "", 28f, new Vector2(190, 40), new Vector2(0, 1), new Vector2(10, 0), UITextAnchor.MiddleLeft).Rect().pivot = new Vector2(0, 1);
        Label(limit.transform, "needStarNum", "", 32f, new Vector2(110, 40), new Vector2(1, 1), new Vector2(-10, 0), UITextAnchor.MiddleRight, Color.FromHex("#E0A100")).Rect().pivot = new Vector2(1, 1);
        Label(limit.transform, "needMoneyText", T("text_90909"), 28f, new Vector2(190, 40), new Vector2(0, 0), new Vector2(10, 0), UITextAnchor.MiddleLeft).Rect().pivot = new Vector2(0, 0);
        Label(limit.transform, "needMoneyNum", "", 32f, new Vector2(130, 40), new Vector2(1, 0), new Vector2(-10, 0), UITextAnchor.MiddleRight, Color.FromHex("#E0A100")).Rect().pivot = new Vector2(1, 0);

        var btns = UIBuild.Rect(b, "container_Btn", new Vector2(300, 110));
        btns.Place(new Vector2(0.5f, 0), new Vector2(300, 110), new Vector2(0, 30));
        // Both buttons have the same place and size, so at most one may be active at a time.
        UIBuild.Button(btns.transform, "TransferBtn", "", Gold, new Vector2(260, 96)).Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(260, 96));
        UIBuild.Button(btns.transform, "UnLockBtn", "", Grey, new Vector2(260, 96)).Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(260, 96));
        // Lies over the button area; Fill shows it only for the current map, where the button
        // container is hidden.
        var loc = UIBuild.Image(b, "locationText", Color.FromHex("#2EAD5B"), new Vector2(300, 80), 20f);
        loc.Rect().Place(new Vector2(0.5f, 0), new Vector2(300, 80), new Vector2(0, 40));
        UIBuild.Text(loc.transform, "Text", "", 32f, Color.White).Rect().Stretch();
        var soon = UIBuild.Text(b, "soon", T("text_90914"), 40f, Color.White, new Vector2(300, 80));
        soon.Rect().Place(new Vector2(0.5f, 0), new Vector2(300, 80), new Vector2(0, 90));
        // Starts hidden; ShowNotYetAvailable is what turns it on.
        soon.sceneObject.SetActive(false);
        return root.sceneObject;
    }
}
