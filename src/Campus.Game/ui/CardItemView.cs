/*
 * Builds a card's tree of UI parts in code, fills it from a config row, and chooses the picture
 * that stands for each card. Create makes the tree and keeps every part in a field; Show writes a
 * row's state into those fields, going through SetLevel and SetChips for an owned card, and
 * ShowSaved takes that state from the save first. The artwork is a separate static step:
 * RegisterArt stores, under a path ending in the card's id, the pictogram and tile that Art
 * derives from the row. Show only assigns that same path to the icon, so the two must build it
 * alike.
 */
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;
using Core.Data;
using QJ.Data;

/// <summary>
/// One card as the card screens draw it: a frame in the colour of its grade, the card's picture, the level badge,
/// the name on a dark strip and the chip bar. Parts are found by the names the card screens use
/// ("Image_Bg", "Image_Bg/Image_Icon", "Image_Bg/Image_LvBg/Text_LV", "Image_Bg/Text_CardName",
/// "Image_Bg/Image_ChipBg/Text_ChipCount", "Image_Bg/Slider", "mask", "gou", "Button").
/// </summary>
public sealed class CardItemView : Component
{
    public static readonly Vector2 Size = new(200, 280);
    /// <summary>
    /// Indexed by the grade after Show has clamped it to 0..2, so the table needs at least three
    /// entries.
    /// </summary>
    static readonly string[] GradeFrames = ["#8A96B8", "#9B5BD6", "#E8A23C"];

    /// <summary>
    /// Create sets all the parts, yet Show, SetLevel and SetChips test each one they write for
    /// null, so an item that lacks some of them is still filled as far as it can be.
    /// </summary>
    public UIImage? bg, icon, lvBg, nameBg;
    public UIText? lvText, nameText, chipText;
    public UIProgressBar? slider;
    public SceneObject? mask, gou;
    public UIButton? button;
    /// <summary>
    /// Id of the row shown last; 0 until the first Show.
    /// </summary>
    public int cardId;

    static string T(string key) => TextManager.instance.GetString(key);
    /// <summary>
    /// A grade outside the table takes its nearest end: with three entries, 5 reads entry 2 and -1
    /// reads entry 0. The table must not be empty, as Math.Clamp throws when its upper limit is
    /// below the lower one.
    /// </summary>
    static string Hex(string[] table, int grade) => table[Math.Clamp(grade, 0, table.Length - 1)];

    /// <summary>Makes a card item under the parent.</summary>
    public static CardItemView Create(Transform parent, string name = "CardItem")
    {
        var root = UIBuild.Rect(parent, name, Size);
        var v = root.sceneObject.AddComponent<CardItemView>();
        // White is only a starting colour; Show sets the fill and the border from grade and
        // ownership.
        var bg = UIBuild.Image(root.transform, "Image_Bg", Color.White, Size, 22f);
        bg.rectTransform.Stretch();
        bg.borderWidth = 4f;
        bg.raycastTarget = false;
        v.bg = bg;
        // Card 1's picture stands in until Show puts the row's own path here.
        var tile = UIBuild.Icon(bg.transform, "Image_Icon", CardSystem.CARD_ICON_PATH + "/1", new Vector2(150, 150));
        tile.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(150, 150), new Vector2(0, -22));
        v.icon = tile;
        var lvBg = UIBuild.Image(bg.transform, "Image_LvBg", Color.FromHex(CardSystem.ColorLvBgStrings[0]), new Vector2(64, 44), 14f);
        lvBg.rectTransform.Place(new Vector2(0, 1), new Vector2(64, 44), new Vector2(-6, 8));
        lvBg.raycastTarget = false;
        lvBg.borderWidth = 2f; lvBg.borderColor = Color.White;
        v.lvBg = lvBg;
        v.lvText = UIBuild.Text(lvBg.transform, "Text_LV", "0", 30f, Color.White);
        v.lvText.rectTransform.Stretch();
        v.lvText.outlineWidth = 2f;
        var strip = UIBuild.Image(bg.transform, "NameBg", Color.FromHex("#1B2242"), new Vector2(184, 50), 12f);
        strip.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(184, 50), new Vector2(0, 58));
        strip.raycastTarget = false;
        v.nameBg = strip;
        v.nameText = UIBuild.Text(bg.transform, "Text_CardName", "", 26f, Color.White, new Vector2(180, 50));
        v.nameText.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(180, 50), new Vector2(0, 58));
        v.nameText.outlineWidth = 1.5f;
        var bar = UIBuild.Bar(bg.transform, "Slider", new Vector2(176, 34), Color.FromHex("#1B2242"), Color.FromHex("#2AE23B"));
        bar.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 0), new Vector2(176, 34), new Vector2(0, 14));
        v.slider = bar;
        // Takes the same size and place as the bar and is made after it as a sibling, so the chip
        // count lies over the bar instead of beside it.
        var chipBg = UIBuild.Rect(bg.transform, "Image_ChipBg", new Vector2(176, 34));
        chipBg.Place(new Vector2(0.5f, 0), new Vector2(176, 34), new Vector2(0, 14));
        v.chipText = UIBuild.Text(chipBg.transform, "Text_ChipCount", "", 24f, Color.White);
        v.chipText.rectTransform.Stretch();
        v.chipText.outlineWidth = 2f;
        // The mask and the tick below start inactive, and Show touches neither. Whoever reuses an
        // item for another row has to set them again, or they keep the previous card's state.
        var mask = UIBuild.Image(root.transform, "mask", new Color(0.08f, 0.09f, 0.16f, 0.72f), Size, 22f);
        mask.rectTransform.Stretch();
        mask.raycastTarget = false;
        UIBuild.Icon(mask.transform, "Lock", "Image/Icon/lock", new Vector2(80, 80));
        mask.sceneObject.SetActive(false);
        v.mask = mask.sceneObject;
        var gou = UIBuild.Image(root.transform, "gou", Color.FromHex("#1B2242"), new Vector2(64, 64), 32f);
        gou.rectTransform.Place(new Vector2(1, 1), new Vector2(64, 64), new Vector2(8, 8));
        gou.raycastTarget = false;
        gou.borderWidth = 3f; gou.borderColor = Color.White;
        UIBuild.Icon(gou.transform, "Icon", "Image/Icon/check", new Vector2(44, 44));
        gou.sceneObject.SetActive(false);
        v.gou = gou.sceneObject;
        // Covers the whole card and is made last, so one button takes the tap wherever it lands;
        // the other images placed directly on the card are not raycast targets. The alpha is
        // almost zero to let the card show through.
        var hit = UIBuild.Image(root.transform, "Button", new Color(1, 1, 1, 0.001f), Size);
        hit.rectTransform.Stretch();
        v.button = hit.sceneObject.AddComponent<UIButton>();
        return v;
    }

    /// <summary>Shows a card row at a level with its chips; a card not owned is grey at level 0 with 0 of 1 chips.</summary>
    public void Show(CardConfig row, bool owned, int lv, int chip)
    {
        cardId = row.id;
        // A type outside the three grades is drawn as the nearest one, which keeps the direct
        // table lookups below in range.
        int g = Math.Clamp(row.type, 0, 2);
        if (bg != null)
        {
            bg.color = owned ? Color.FromHex(GradeFrames[g]) : Color.FromHex("#5E6275");
            // Entry 3, past the three grades, is the outline of a card not owned, so this table
            // needs at least four entries.
            bg.borderColor = owned ? Color.FromHex(CardSystem.ColorOutlineStrings[g]) : Color.FromHex(CardSystem.ColorOutlineStrings[3]);
        }
        if (icon != null)
        {
            icon.spritePath = CardSystem.CARD_ICON_PATH + "/" + NumberText.Int(row.id);
            // A card not owned is dimmed (the sprite keeps its own colours under a grey flag).
            icon.color = owned ? Color.White : new Color(0.3f, 0.31f, 0.36f, 1f);
        }
        if (lvBg != null) { lvBg.color = Color.FromHex(CardSystem.ColorLvBgStrings[g]); lvBg.grey = !owned; }
        // The chip total depends on the level, so it is looked up only for an owned card.
        int need = owned ? CardSystem.GetCurLvTotalChip(lv, row.chipFactor) : 1;
        if (owned)
        {
            SetLevel(lv);
            if (nameText != null) nameText.text = "<color=" + Hex(CardSystem.ColorNameStrings, g) + ">" + T(row.name) + "</color>";
            SetChips(chip, need);
        }
        else
        {
            if (lvText != null) lvText.text = "<color=" + CardSystem.GrayColor + ">0</color>";
            if (nameText != null) nameText.text = "<color=" + CardSystem.GrayColor + ">" + T(row.name) + "</color>";
            if (chipText != null) chipText.text = NumberText.Format("<color={0}>0 / {1}</color>", CardSystem.GrayColor, 1);
            if (slider != null) slider.value = 0f;
        }
    }

    /// <summary>
    /// Changes the badge alone. After a level change the chip total differs too, so SetChips has to
    /// be called with the new need.
    /// </summary>
    public void SetLevel(int lv)
    {
        if (lvText != null) lvText.text = NumberText.Format("<color=#2AE23B>{0}</color>", lv);
    }

    public void SetChips(int chip, int need)
    {
        if (chipText != null) chipText.text = NumberText.Format("<color=#2AE23B>{0}</color><color=white> / {1}</color>", chip, need);
        // The cast keeps the fraction: 3 of 4 chips gives 0.75, where integer division would give
        // 0. A need of zero or less empties the bar instead of dividing by it, and chips beyond
        // the need give a value above 1.
        if (slider != null) slider.value = need <= 0 ? 0f : (float)chip / need;
    }

    /// <summary>Shows a card of the player's bag as it stands in the save.</summary>
    public void ShowSaved(CardConfig row)
    {
        var saved = GameDataManager.instance.GetData().CardSaveDic;
        bool owned = saved.TryGetValue(row.id, out var rec);
        // A card missing from the save leaves rec null and is shown as not owned, with level and
        // chips at 0.
        Show(row, owned, rec?.curLv ?? 0, rec?.curChip ?? 0);
    }

    // ---- card art ----

    static readonly Color IncomeTile = Color.FromHex("#E0A100"), CostTile = Color.FromHex("#2FA56B"), TimeTile = Color.FromHex("#4A90E2"),
        SpeedTile = Color.FromHex("#1FA8B8"), PropertyTile = Color.FromHex("#D9546C");

    /// <summary>Registers each card's picture (what it changes, on a tile in the colour of its kind) and the
    /// attribute icons; once per atlas.</summary>
    public static void RegisterArt(IconAtlas atlas, GameConfigManager config)
    {
        foreach (var (n, p, c) in new[] {
            ("income", IconPictogram.Coin, IncomeTile), ("cost", IconPictogram.ArrowDown, CostTile), ("time", IconPictogram.Clock, TimeTile),
            ("speed", IconPictogram.ArrowRight, SpeedTile), ("clean", IconPictogram.Droplet, PropertyTile), ("satiety", IconPictogram.Bowl, PropertyTile),
            ("mood", IconPictogram.Heart, PropertyTile), ("health", IconPictogram.Cross, PropertyTile), ("study", IconPictogram.Book, PropertyTile) })
            atlas.Register(CardSystem.CARD_ATTRIBUTE_ICON_PATH + "/" + n, p, c);
        // The card back's mark, unless the atlas already has one.
        if (atlas.RegisteredPictogram("Image/Icon/card") == null) atlas.Register("Image/Icon/card", IconPictogram.Card);
        // One entry per card even where cards share a pictogram, since Show looks pictures up by
        // card id.
        foreach (var row in config.CardConfigList)
        {
            var (pict, tile) = Art(row);
            atlas.Register(CardSystem.CARD_ICON_PATH + "/" + NumberText.Int(row.id), pict, tile);
        }
    }

    /// <summary>
    /// The first field of attributeType picks the kind and with it the tile colour; a second field,
    /// or targetData, picks the pictogram. For example "0,2" gives a heart on the property tile,
    /// while "1" with targetData "5,6" matches no listed target, passes "6" on to RoomTypePicture
    /// and gives a bowl on the income tile.
    /// </summary>
    static (IconPictogram, Color) Art(CardConfig row)
    {
        // Split returns at least one element even for empty text, so a[0] and k[0] exist; the
        // second fields may not, hence the length checks.
        string[] a = row.attributeType.Split(',');
        string[] k = row.targetData.Split(',');
        string detail = k.Length > 1 ? k[1] : "";
        // Codes are compared as exact text, so "01" or " 1" is not "1" and falls to the last arm,
        // the speed arrow.
        return a[0] switch
        {
            "0" => (a.Length > 1 ? a[1] : "") switch
            {
                "0" => (IconPictogram.Droplet, PropertyTile),
                "1" => (IconPictogram.Bowl, PropertyTile),
                "2" => (IconPictogram.Heart, PropertyTile),
                "3" => (IconPictogram.Cross, PropertyTile),
                _ => (IconPictogram.Book, PropertyTile),
            },
            "1" => k[0] switch
            {
                "0" => (IconPictogram.Crown, IncomeTile),
                "1" => (IconPictogram.Person, IncomeTile),
                "2" => (IconPictogram.Star, IncomeTile),
                "3" => (IconPictogram.Monitor, IncomeTile),
                "4" => (IconPictogram.Video, IncomeTile),
                "6" => (IconPictogram.Landscape, IncomeTile),
                _ => (RoomTypePicture(detail), IncomeTile),
            },
            "2" => k[0] switch
            {
                "0" => (IconPictogram.House, CostTile),
                "1" => (IconPictogram.Hammer, CostTile),
                _ => (IconPictogram.Gear, CostTile),
            },
            "3" => (IconPictogram.Clock, TimeTile),
            _ => (IconPictogram.ArrowRight, SpeedTile),
        };
    }

    /// <summary>
    /// Reached only from the income kind. A missing detail arrives as empty text and gets the
    /// house, like an unlisted room type.
    /// </summary>
    static IconPictogram RoomTypePicture(string roomType) => roomType switch
    {
        "2" => IconPictogram.Bed,
        "6" => IconPictogram.Bowl,
        "7" => IconPictogram.Book,
        "9" => IconPictogram.Cart,
        "10" => IconPictogram.Parcel,
        "11" => IconPictogram.Cross,
        _ => IconPictogram.House,
    };
}
