/*
 * Fills a popup with one entry per customer kind, taken from the config and compared with the
 * player's unlocked list. CustomerAtlasLayout builds the popup inactive, hands its parts to the
 * CustomerAtlas component and only then activates it, so that Awake finds them and hooks the show
 * and hide events. On show, CustomerPictures registers the pictures, customerPrefab makes each
 * entry and Fill writes into it; on hide the entries are destroyed. Fill finds its targets by node
 * path, so the names given in CreateEntry and the paths used in Fill have to change together.
 */
using System.Globalization;
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;
using static WorldPopupKit;

/// <summary>
/// The customer atlas "CustomerAtlas": every customer kind with its picture, name and description, the
/// building it prefers and its bonus; a locked kind shows its picture greyed and its unlock condition with
/// the player's progress. The list is built when the popup shows and emptied when it has hidden.
/// </summary>
public sealed class CustomerAtlas : Component
{
    public const string PopupName = UIConst.Popup_CustomerAtlas;
    /// <summary>The colour of the progress of a locked kind.</summary>
    public const string ProgressColor = "#F62D2D";
    static readonly Color LockedTint = Color.FromHex("#5E6577");

    /// <summary>
    /// A builder rather than a stored template: each call has to return a new entry under the given
    /// parent, because OnShow calls it once per row.
    /// </summary>
    public Func<Transform, SceneObject>? customerPrefab;
    public UIText? showCountText;
    /// <summary>
    /// Holds the entries and nothing else: OnHide destroys every child, so a lasting node must not
    /// be placed here.
    /// </summary>
    public Transform? parent;
    /// <summary>[0] the money bonus icon, [1] the diamond bonus icon.</summary>
    public readonly List<string> awardIcons = ["Image/Icon/coin", "Image/Icon/diamond"];
    public UIText? title, desc;
    UIPopup? _mPopup;

    protected override void Awake()
    {
        _mPopup = GetComponent<UIPopup>();
        if (_mPopup != null)
        {
            _mPopup.onShowStarted.AddListener(OnShow);
            // Waits for the end of the hide, so the entries stay visible while the popup goes
            // away.
            _mPopup.onHideFinished.AddListener(OnHide);
        }
        if (title != null) title.text = T("text_160");
        if (desc != null) desc.text = T("text_161");
    }

    public void OnShow()
    {
        // Sent before the checks below, so the red point goes out even when the list cannot be
        // built.
        EventManager.OnShowCustomerRedPoint.BroadCastEvent(false);
        var rows = GameConfigManager.instance.CustomerConfigs;
        var unlocked = GameDataManager.instance.GetData().customerUnLockList;
        if (showCountText != null) showCountText.text = NumberText.Format("{0}/{1}", unlocked.Count, rows.Count);
        if (customerPrefab == null || parent == null) return;
        // Comes before the entries are filled, because Fill points their icons at the paths
        // registered here.
        CustomerPictures.Register(IconAtlas.Current, rows);
        foreach (var row in rows) Fill(customerPrefab(parent).transform, row, unlocked.Contains(row.id));
        // The scroll list is expected on the parent of the content; if it is not there the list is
        // simply not scrolled.
        parent.parent?.sceneObject.GetComponent<UIScrollList>()?.ScrollToTop();
    }

    public void OnHide()
    {
        if (parent == null) return;
        // Loops over a copy, since destroying an entry may change the children while they are
        // being walked.
        foreach (var child in parent.Children.ToArray()) SceneObject.Destroy(child.sceneObject);
    }

    public void OnCloseBtn() => _mPopup?.Hide(false);

    public void InitStudentDomain() { }

    /// <summary>
    /// Writes one config row into a new entry. The unlocked state decides the look of the picture
    /// and whether the condition row is there at all.
    /// </summary>
    void Fill(Transform entry, CustomerConfig row, bool isUnlocked)
    {
        var icon = ImageAt(entry, "Bg/Icon");
        if (icon != null)
        {
            // Pictures keep the entry's size: the drawn pictograms have no size of their own.
            icon.spritePath = "Image/CustomerIcon/" + NumberText.Int(row.id);
            // The locked look: a dark grey figure.
            icon.grey = !isUnlocked;
            // Works together with grey: the picture loses its colours and is darkened by the tint
            // as well.
            icon.color = isUnlocked ? Color.White : LockedTint;
        }
        SetText(entry, "Bg/TextName", T(row.name));
        SetText(entry, "Bg/TextDes", T(row.des));
        string building = BuildingText(row);
        SetText(entry, "Bg/Image/Text/Des", building);

        // Takes the building text worked out above, so the preference line and the bonus line name
        // the same building.
        var bonus = BonusText(row, building);
        SetText(entry, "Bg/Image/Text1/Des", bonus.text);
        // A null amount leaves the label as CreateEntry made it, which is blank.
        if (bonus.count != null) SetText(entry, "Bg/Image/Text1/DesCount", bonus.count);
        var income = ImageAt(entry, "Bg/Image/Text1/IncomeImage");
        if (income != null)
        {
            income.spritePath = awardIcons[bonus.diamond ? 1 : 0];
        }

        SetActive(entry, "Bg/Image/Text2", !isUnlocked);
        // Only built for a locked kind, so progress is not asked for when nobody will see it.
        if (!isUnlocked) SetText(entry, "Bg/Image/Text2/Des", ConditionText(row));
    }

    /// <summary>The preferred building: any building for -1 (and for an empty list), else that building's name.</summary>
    public static string BuildingText(CustomerConfig row)
    {
        // Only the first entry counts: a list of 4 and 7 names building 4. An id that the config
        // does not know ends in the same any-building text as -1.
        int first = row.building.Length == 0 ? -1 : row.building[0];
        if (first == -1) return T("text_3328");
        return GameConfigManager.instance.BuildingConfig.TryGetValue((BuildingID)first, out var b) ? T(b.name) : T("text_3328");
    }

    /// <summary>The bonus line, the amount beside its icon (null keeps the template's), and whether the icon is the diamond.</summary>
    public static (string text, string? count, bool diamond) BonusText(CustomerConfig row, string building)
    {
        // Used with "X" before it for money and "+" for diamonds. Only the bonus tied to a
        // building puts that name into its text; an unlisted type gives text_3541 with no amount
        // and the coin icon.
        string value = NumberText.Float(row.addValue);
        return (CustomerAddType)row.addType switch
        {
            CustomerAddType.ByBuildingIdAddMoney => (NumberText.Format(T("text_167"), building), "X" + value, false),
            CustomerAddType.ByAllBuildingAddMoney => (T("text_174"), "X" + value, false),
            CustomerAddType.AddDiamond => (T("text_177"), "+" + value, true),
            _ => (T("text_3541"), null, false),
        };
    }

    /// <summary>How a locked kind is unlocked, with the player's progress in colour.</summary>
    public static string ConditionText(CustomerConfig row)
    {
        // Three outcomes: a building condition shows the building's name, a counted condition
        // shows progress against the goal, and an unlisted type shows text_3328.
        var type = (CustomerUnlockType)row.unlockType;
        if (type == CustomerUnlockType.BuildingId)
        {
            // An id missing from the config gives an empty name, so the sentence stays but nothing
            // stands in the coloured part.
            string name = GameConfigManager.instance.BuildingConfig.TryGetValue((BuildingID)row.unlockValue, out var b) ? T(b.name) : "";
            return T("text_168") + T("text_169") + " <color=" + ProgressColor + ">" + name + "</color>";
        }
        string? middle = type switch
        {
            CustomerUnlockType.LoginDays => "text_170",
            CustomerUnlockType.PlayAdCounts => "text_171",
            CustomerUnlockType.GoodEventCounts => "text_172",
            CustomerUnlockType.BadEventCounts => "text_173",
            CustomerUnlockType.ClickDogRoomCounts => "text_176",
            CustomerUnlockType.GraduateStudents => "text_175",
            CustomerUnlockType.TotalStars => "text_178",
            _ => null,
        };
        // Returns before any progress is read, so CustomerManager.Progress is only asked for the
        // counted types listed above.
        if (middle == null) return T("text_3328");
        // Stars are a total kept by GameDataManager and formatted as a decimal number; the other
        // counts are whole numbers from CustomerManager.
        string current = type == CustomerUnlockType.TotalStars
            ? NumberText.Float(GameDataManager.instance.GetTotalStar())
            : NumberText.Int(CustomerManager.Progress(type));
        // With 3 reached out of 10 the coloured part reads 3/10. The colour is a rich text tag, so
        // the label showing this must have richText on.
        return T("text_168") + T(middle) + " <color=" + ProgressColor + ">" + current + "/" + NumberText.Int(row.unlockValue) + "</color>";
    }
}

/// <summary>The pictures of the customer kinds "Image/CustomerIcon/{kind}": a figure on the kind's shirt colour.</summary>
public static class CustomerPictures
{
    /// <summary>
    /// Runs on every show but skips paths that already have a pictogram, so repeated calls only add
    /// kinds that are new.
    /// </summary>
    public static void Register(IconAtlas atlas, IEnumerable<CustomerConfig> rows)
    {
        foreach (var row in rows)
        {
            // Must come out the same as the path Fill gives the icon, or the entry would ask for a
            // picture that was never registered.
            string path = "Image/CustomerIcon/" + row.id.ToString(CultureInfo.InvariantCulture);
            if (atlas.RegisteredPictogram(path) == null) atlas.Register(path, IconPictogram.Person, RoleLooks.CustomerShirt(row.id));
        }
    }
}

/// <summary>The layout of the customer atlas and its entries.</summary>
public static class CustomerAtlasLayout
{
    /// <summary>
    /// The sizes fit together: two cells of 660, a gap of 24 and 18 of padding on each side make
    /// 1380, which is the list width of Size.X - 60. Changing one of them means changing the
    /// others.
    /// </summary>
    static readonly Vector2 Size = new(1440, 940), Cell = new(660, 262);
    static readonly Color EntryColor = Color.FromHex("#F6F8FC"), InfoColor = Color.FromHex("#E8EDF8");

    public static void Register(UIViewManager vm) => vm.RegisterPopup(CustomerAtlas.PopupName, Create);

    /// <summary>
    /// Builds the popup once, with its texts left empty: Awake writes the title and description,
    /// OnShow the count.
    /// </summary>
    internal static SceneObject Create(Transform parent)
    {
        var (popup, panel) = Panel(parent, CustomerAtlas.PopupName, Size);
        // Filled in before the atlas wakes, so that its creation finds them.
        popup.sceneObject.SetActive(false);
        var a = popup.sceneObject.AddComponent<CustomerAtlas>();
        var band = UIBuild.Image(panel, "PageTitleBg", Title, new Vector2(Size.X, 110), 36f);
        band.Rect().Place(new Vector2(0.5f, 1f), new Vector2(Size.X, 110));
        a.title = UIBuild.Text(band.transform, "Title", "", 50f, Color.White);
        a.title.rectTransform.Stretch();
        Close(panel, a.OnCloseBtn);
        // A tap on the mask takes the same way out as the close button, so both end in OnHide and
        // empty the list.
        EconomyKit.MaskCloses(popup, a.OnCloseBtn);

        a.desc = Label(panel, "Desc", "", 28f, new Vector2(1060, 70), new Vector2(0, 1), new Vector2(50, -160), UITextAnchor.MiddleLeft, Grey);
        var count = UIBuild.Image(panel, "Count", Soft, new Vector2(230, 70), 35f);
        count.Rect().Place(new Vector2(1, 1), new Vector2(230, 70), new Vector2(-50, -160));
        count.raycastTarget = false;
        var disc = UIBuild.Image(count.transform, "IconBg", Color.FromHex("#5A7BD8"), new Vector2(52, 52), 26f);
        disc.Rect().Place(new Vector2(0, 0.5f), new Vector2(52, 52), new Vector2(12, 0));
        UIBuild.Icon(disc.transform, "Icon", "Image/Icon/person", new Vector2(38, 38));
        a.showCountText = Label(count.transform, "showCountText", "", 36f, new Vector2(150, 60), new Vector2(0, 0.5f), new Vector2(74, 0));

        var list = UIBuild.ScrollList(panel, "Parent", new Vector2(Size.X - 60, 700), layout: UILayoutKind.Grid);
        list.Rect().Place(new Vector2(0.5f, 0f), new Vector2(Size.X - 60, 700), new Vector2(0, 25));
        var grid = list.content!.sceneObject.GetComponent<UILayoutGroup>()!;
        grid.cellSize = Cell;
        grid.constraintCount = 2;
        grid.spacing = new Vector2(24, 20);
        grid.padding = new Vector4(18, 12, 18, 12);
        a.parent = list.content.transform;
        a.customerPrefab = CreateEntry;
        // Has to stay last: Awake writes title and desc only once and skips them if they are null,
        // and OnShow makes no entries without parent and customerPrefab.
        popup.sceneObject.SetActive(true);
        return popup.sceneObject;
    }

    /// <summary>One kind: "Bg/Icon", "Bg/TextName", "Bg/TextDes" and the info box "Bg/Image" with the building
    /// "Text/Des", the bonus "Text1" (Des, IncomeImage, DesCount) and the unlock condition "Text2/Des".</summary>
    static SceneObject CreateEntry(Transform content)
    {
        var root = UIBuild.Rect(content, "CustomerItem", Cell);
        var bg = UIBuild.Image(root.transform, "Bg", EntryColor, Cell, 24f);
        bg.rectTransform.Stretch();
        bg.raycastTarget = false;
        var t = bg.transform;
        var frame = UIBuild.Image(t, "IconBg", Color.FromHex("#DDE4F4"), new Vector2(116, 116), 58f);
        frame.Rect().Place(new Vector2(0, 1), new Vector2(116, 116), new Vector2(22, -16));
        frame.raycastTarget = false;
        // Sits beside the disc, not inside it, which keeps the path "Bg/Icon" that Fill uses. It
        // is centred by hand: a 92 icon on a 116 disc leaves 12 on each side, hence 34 and -28
        // against 22 and -16. The person picture is replaced when the entry is filled.
        var icon = UIBuild.Icon(t, "Icon", "Image/Icon/person", new Vector2(92, 92));
        icon.Rect().Place(new Vector2(0, 1), new Vector2(92, 92), new Vector2(34, -28));
        Label(t, "TextName", "", 36f, new Vector2(480, 48), new Vector2(0, 1), new Vector2(156, -14));
        Label(t, "TextDes", "", 25f, new Vector2(480, 64), new Vector2(0, 1), new Vector2(156, -62), UITextAnchor.UpperLeft, Grey);

        var info = UIBuild.Image(t, "Image", InfoColor, new Vector2(Cell.X - 28, 118), 18f);
        info.Rect().Place(new Vector2(0.5f, 0f), new Vector2(Cell.X - 28, 118), new Vector2(0, 12));
        info.raycastTarget = false;
        var it = info.transform;
        // Comes to 632, the width of the info box, from which the rows below take theirs. The
        // three rows are 36 high and start at 4, 42 and 80, so the last ends at 116 within the box
        // height of 118.
        float w = Cell.X - 28;

        var where = UIBuild.Rect(it, "Text", new Vector2(w / 2 - 12, 36));
        where.Place(new Vector2(0, 1), new Vector2(w / 2 - 12, 36), new Vector2(12, -4));
        UIBuild.Icon(where.transform, "Icon", "Image/Icon/house", new Vector2(28, 28)).Rect().Place(new Vector2(0, 0.5f), new Vector2(28, 28), new Vector2(0, 0));
        Label(where.transform, "Des", "", 25f, new Vector2(w / 2 - 50, 36), new Vector2(0, 0.5f), new Vector2(36, 0));

        // Laid out from the right edge: 96 for the amount and a gap of 8 put the icon at -104, and
        // the text keeps w - 170, or 462, so that it ends before the icon.
        var gain = UIBuild.Rect(it, "Text1", new Vector2(w - 24, 36));
        gain.Place(new Vector2(0, 1), new Vector2(w - 24, 36), new Vector2(12, -42));
        Label(gain.transform, "Des", "", 25f, new Vector2(w - 170, 36), new Vector2(0, 0.5f), new Vector2(0, 0));
        UIBuild.Icon(gain.transform, "IncomeImage", "Image/Icon/coin", new Vector2(32, 32)).Rect().Place(new Vector2(1, 0.5f), new Vector2(32, 32), new Vector2(-104, 0));
        Label(gain.transform, "DesCount", "", 28f, new Vector2(96, 36), new Vector2(1, 0.5f), new Vector2(0, 0), UITextAnchor.MiddleLeft, Color.FromHex("#E0902A"));

        // The lock and the text share this node, so Fill hides the whole row with one call for an
        // unlocked kind.
        var cond = UIBuild.Rect(it, "Text2", new Vector2(w - 24, 36));
        cond.Place(new Vector2(0, 1), new Vector2(w - 24, 36), new Vector2(12, -80));
        UIBuild.Icon(cond.transform, "Lock", "Image/Icon/lock", new Vector2(28, 28)).Rect().Place(new Vector2(0, 0.5f), new Vector2(28, 28), new Vector2(0, 0));
        var c = Label(cond.transform, "Des", "", 25f, new Vector2(w - 60, 36), new Vector2(0, 0.5f), new Vector2(36, 0));
        // ConditionText wraps the progress in a colour tag, which would be shown as plain
        // characters without this.
        c.richText = true;
        return root.sceneObject;
    }
}
