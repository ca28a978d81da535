/*
 * Shows the star progress of the current map and the privileges its stars unlock. The layout's
 * Create registers the icons, builds the fixed widgets and hands CreateRow to the component as its
 * row template. At each showing OnShow reads the map's stars and its privilege rows, makes further
 * row objects if there are too few, and repaints them. Row objects are kept between showings, so
 * each one in use is fully rewritten and the surplus is hidden. OnShow finds the parts of a row by
 * the child names that CreateRow gives them.
 */
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;
using Core.Data;
using static WorldPopupKit;
using static EconomyKit;

/// <summary>
/// The "StarPrivilege" popup: the current map's stars, the item levels still needed for the next star, and
/// one row per privilege of the map (sorted by its stars) with its icon, value and a reached or locked look.
/// </summary>
public sealed class StarPrivilege : UIFEventAutoRelease
{
    public const string PopupName = UIConst.Popup_StarPrivilege;

    /// <summary>The number of a privilege icon.</summary>
    public enum IconType { MoneyAdd = 1, PriceReduce = 2, DiamondAdd = 3, CustomerAdd = 4, BoxPriceReduce = 5 }

    /// <summary>
    /// In star order: OnShow lights the entries whose index is below the number of full stars.
    /// </summary>
    public readonly List<UIImage> curMapStar = new();
    public UIProgressBar? curStarProgress;
    public UIText? curProgressDes, titleText1, titleText2;
    /// <summary>Captions of the privilege rows by star count (1 to 5).</summary>
    public readonly Dictionary<int, string> starCaptions = new() { [1] = "text_1776", [2] = "text_1777", [3] = "text_1778", [4] = "text_90722", [5] = "text_1779" };
    /// <summary>The privilege rows; made as needed from the template.</summary>
    public readonly List<SceneObject> starParent = new();
    /// <summary>
    /// Rows are made when both this and RowTemplate are set; otherwise the list stays as it is.
    /// </summary>
    public Transform? rowContent;
    public Func<Transform, SceneObject>? RowTemplate;
    public Color[] _starColors = [Color.FromHex("#A6A8DE"), Color.FromHex("#FFBE24")];
    /// <summary>
    /// Indexed by the state k from OnShow: 0 not reached, 1 reached, 2 reached and the highest of
    /// the map. _lockBgColors uses the same index, so both arrays need three entries in the same
    /// order.
    /// </summary>
    public Color[] _bgColors = [Color.FromHex("#716F6D"), Color.FromHex("#4E53EC"), Color.FromHex("#01C4A6")];
    public Color[] _lockBgColors = [Color.FromHex("#535352"), Color.FromHex("#403C72"), Color.FromHex("#249F8C")];
    UIPopup? _mPopup;

    protected override void Awake()
    {
        _mPopup = GetComponent<UIPopup>();
        _mPopup?.onShowStarted.AddListener(OnShow);
    }

    protected override void Start()
    {
        if (titleText1 != null) titleText1.text = T("text_162");
        if (titleText2 != null) titleText2.text = T("text_164");
    }

    /// <summary>
    /// Maps an award type to its icon. Both customer frequency types share one, and a type not
    /// listed gets the money icon. The enum's number becomes part of the sprite path, so it must
    /// match the numbers in RegisterIcons.
    /// </summary>
    public static IconType IconOf(int addType) => (StarAwardsType)addType switch
    {
        StarAwardsType.UnlockBuildingPrice => IconType.PriceReduce,
        StarAwardsType.CustomerFrequency or StarAwardsType.CustomerFrequencyCurMap => IconType.CustomerAdd,
        StarAwardsType.SpecialEventDiamond => IconType.DiamondAdd,
        StarAwardsType.CardBoxPrice => IconType.BoxPriceReduce,
        _ => IconType.MoneyAdd,
    };

    /// <summary>A privilege's value as a whole percentage, with its sign.</summary>
    public static string ValueText(float v) => (v > 0 ? "+" : "") + NumberText.Percent(v);

    /// <summary>
    /// Reads the map and its stars anew at each showing, so a change of map or a new star appears
    /// the next time the popup opens.
    /// </summary>
    public void OnShow()
    {
        int map = (int)Global.curMapID;
        var data = GameDataManager.instance;
        float s = data.GetStarByMap(map);
        // The whole part counts full stars and the fraction fills the bar: 2.4 stars light two
        // icons and set the bar to about 0.4.
        int a = (int)MathF.Floor(s);
        // Sorted by stars from low to high; the rows appear in this order, and the lookup of the
        // top privilege below depends on it.
        var rows = GameConfigManager.instance.StarPrivilegeConfigs.Where(r => r.map == map).OrderBy(r => r.starCount).ToList();
        for (int i = 0; i < curMapStar.Count; i++)
        {
            curMapStar[i].spritePath = i < a ? "Image/Icon/star" : "Image/Icon/star_empty";
            curMapStar[i].color = _starColors[i < a ? 1 : 0];
        }
        // The item levels missing for the next star. At 0 there is nothing left to count: another
        // text is shown and the bar is hidden.
        int b = data.GetNextStarNeedLv(map);
        if (curProgressDes != null) curProgressDes.text = b != 0 ? NumberText.Format(T("text_163"), b) : T("text_165");
        if (curStarProgress != null)
        {
            curStarProgress.value = s - a;
            curStarProgress.sceneObject.SetActive(b != 0);
        }
        while (starParent.Count < rows.Count && rowContent != null && RowTemplate != null) starParent.Add(RowTemplate(rowContent));
        // The last row has the highest star count because of the sorting. A map without privileges
        // gives 0, and every row object is then hidden below.
        int top = rows.Count > 0 ? rows[^1].starCount : 0;
        for (int i = 0; i < starParent.Count; i++)
        {
            var row = starParent[i];
            // After a map with five privileges, a map with three leaves the row objects 3 and 4
            // unused, so they are switched off rather than destroyed.
            row.SetActive(i < rows.Count);
            if (i >= rows.Count) continue;
            var cfg = rows[i];
            bool reached = a >= cfg.starCount;
            // With rows at 1, 3 and 5 stars and three full stars, the first two get state 1 and
            // the last gets 0. At five stars the last one gets 2.
            int k = !reached ? 0 : cfg.starCount == top ? 2 : 1;
            var t = row.transform;
            if (row.GetComponent<UIImage>() is { } img) img.color = _bgColors[k];
            if (ImageAt(t, "LockBg") is { } lockBg) lockBg.color = _lockBgColors[k];
            // The child named Lock carries the check icon and shows on a reached row; UnLock
            // carries the lock icon and shows on one not yet reached.
            SetActive(t, "LockBg/Lock", reached);
            SetActive(t, "LockBg/UnLock", !reached);
            SetText(t, "LockBg/Stars", NumberText.Int(cfg.starCount));
            if (ImageAt(t, "TextDes/Image") is { } icon) icon.spritePath = "Image/StarPrivilege/" + NumberText.Int((int)IconOf(cfg.addType));
            SetText(t, "TextDes/Text", T(cfg.des));
            SetText(t, "TextValue", ValueText(cfg.addValue));
            SetText(t, "Caption", T(starCaptions.GetValueOrDefault(cfg.starCount, "")));
        }
    }

    public void OnHide() => _mPopup?.Hide(false);
}

/// <summary>The layout of the star privileges popup and its rows.</summary>
public static class StarPrivilegeLayout
{
    static readonly Vector2 Size = new(1200, 900), RowSize = new(1080, 86);

    public static void Register(UIViewManager vm) => vm.RegisterPopup(StarPrivilege.PopupName, Create);

    /// <summary>
    /// Runs each time the popup is created, and skips names that already have a pictogram, so that
    /// nothing is registered twice.
    /// </summary>
    static void RegisterIcons()
    {
        var atlas = IconAtlas.Current;
        // The numbers are the values of StarPrivilege.IconType. A new icon type needs an entry
        // here, or its path has no pictogram registered by this method.
        foreach (var (n, p, c) in new[] { (1, IconPictogram.Coin, "#F2B233"), (2, IconPictogram.ArrowDown, "#3FB37F"), (3, IconPictogram.Diamond, "#4B8FE2"),
                     (4, IconPictogram.Person, "#E2794B"), (5, IconPictogram.Card, "#9B5BD6") })
            if (atlas.RegisteredPictogram("Image/StarPrivilege/" + NumberText.Int(n)) == null)
                atlas.Register("Image/StarPrivilege/" + NumberText.Int(n), p, Color.FromHex(c));
    }

    internal static SceneObject Create(Transform parent)
    {
        RegisterIcons();
        var (popup, panel) = Panel(parent, StarPrivilege.PopupName, Size);
        TitleBand(panel, Size);
        var sp = popup.sceneObject.AddComponent<StarPrivilege>();
        sp.titleText1 = TextAt(panel, "PageTitleBg/TitleGroup/Text");
        var stars = UIBuild.Rect(panel, "Stars", new Vector2(5 * 92, 90));
        stars.Centre(new Vector2(0.5f, 1f), new Vector2(5 * 92, 90), new Vector2(0, -170));
        for (int i = 0; i < 5; i++)
        {
            var star = UIBuild.Icon(stars.transform, "Star" + NumberText.Int(i + 1), "Image/Icon/star", new Vector2(84, 84));
            // Steps of 92 for icons of 84 leave a gap of 8. The centres run from 46 to 414 within
            // the width of 460.
            star.Rect().Centre(new Vector2(0, 0.5f), new Vector2(84, 84), new Vector2(46 + i * 92, 0));
            sp.curMapStar.Add(star);
        }
        var bar = UIBuild.Bar(panel, "Progress", new Vector2(700, 30), fillColor: Color.FromHex("#FFBE24"));
        bar.Rect().Centre(new Vector2(0.5f, 1f), new Vector2(700, 30), new Vector2(0, -246));
        sp.curStarProgress = bar;
        sp.curProgressDes = LabelC(panel, "ProgressDes", "", 30f, new Vector2(1000, 48), new Vector2(0.5f, 1f), new Vector2(0, -296), UITextAnchor.MiddleCenter, Grey);
        sp.titleText2 = LabelC(panel, "Title2", "", 38f, new Vector2(1000, 56), new Vector2(0.5f, 1f), new Vector2(0, -362), UITextAnchor.MiddleCenter, Title);
        var list = UIBuild.ScrollList(panel, "Rows", new Vector2(RowSize.X + 24, 500));
        list.Rect().Place(new Vector2(0.5f, 0f), new Vector2(RowSize.X + 24, 500), new Vector2(0, 30));
        sp.rowContent = list.content!.transform;
        // Rows are not built here: OnShow calls this once it knows how many privileges the map
        // has.
        sp.RowTemplate = CreateRow;
        var close = Close(panel, sp.OnHide);
        close.sceneObject.name = "CloseBtn";
        // The mask behind the panel closes the popup through the same method as the close button.
        MaskCloses(popup, sp.OnHide);
        return popup.sceneObject;
    }

    /// <summary>
    /// Builds an empty row in the colours of the state not reached; OnShow fills in the texts, icon
    /// and final colours.
    /// </summary>
    static SceneObject CreateRow(Transform content)
    {
        var bg = UIBuild.Image(content, "StarRow", Color.FromHex("#716F6D"), RowSize, 24f);
        bg.rectTransform.sizeDelta = RowSize;
        bg.raycastTarget = false;
        var lockBg = UIBuild.Image(bg.transform, "LockBg", Color.FromHex("#535352"), new Vector2(200, RowSize.Y), 24f);
        // Centred at 100 with a width of 200, so the strip covers the left end of the row.
        lockBg.Rect().Centre(new Vector2(0, 0.5f), new Vector2(200, RowSize.Y), new Vector2(100, 0));
        UIBuild.Icon(lockBg.transform, "Lock", "Image/Icon/check", new Vector2(44, 44)).Rect().Centre(new Vector2(0, 0.5f), new Vector2(44, 44), new Vector2(36, 0));
        // Sits at the same spot as the Lock icon, which works because OnShow shows one of the two
        // at a time.
        UIBuild.Icon(lockBg.transform, "UnLock", "Image/Icon/lock", new Vector2(44, 44)).Rect().Centre(new Vector2(0, 0.5f), new Vector2(44, 44), new Vector2(36, 0));
        UIBuild.Icon(lockBg.transform, "StarIcon", "Image/Icon/star", new Vector2(48, 48)).Rect().Centre(new Vector2(0, 0.5f), new Vector2(48, 48), new Vector2(150, 0));
        var stars = LabelC(lockBg.transform, "Stars", "", 38f, new Vector2(50, 60), new Vector2(0, 0.5f), new Vector2(96, 0), UITextAnchor.MiddleCenter, Color.White);
        stars.outlineWidth = 2f;
        var caption = LabelC(bg.transform, "Caption", "", 26f, new Vector2(200, 40), new Vector2(0, 1), new Vector2(330, -26), UITextAnchor.MiddleLeft, Color.FromHex("#E6E8FF"));
        caption.outlineWidth = 1.5f;
        var des = UIBuild.Rect(bg.transform, "TextDes", new Vector2(560, 60));
        // Spans 240 to 800 across the row, to the right of the star strip and clear of the value,
        // which begins at 860.
        des.Centre(new Vector2(0, 0.5f), new Vector2(560, 60), new Vector2(520, -14));
        UIBuild.Icon(des.transform, "Image", "Image/StarPrivilege/1", new Vector2(52, 52)).Rect().Centre(new Vector2(0, 0.5f), new Vector2(52, 52), new Vector2(26, 0));
        var text = LabelC(des.transform, "Text", "", 32f, new Vector2(480, 56), new Vector2(0, 0.5f), new Vector2(310, 0), UITextAnchor.MiddleLeft, Color.White);
        text.outlineWidth = 2f;
        // Placed from the right edge: on a row of 1080 it is centred at 960 and spans 860 to 1060.
        var value = LabelC(bg.transform, "TextValue", "", 44f, new Vector2(200, 80), new Vector2(1, 0.5f), new Vector2(-120, 0), UITextAnchor.MiddleCenter, Color.White);
        value.outlineWidth = 2.5f;
        return bg.sceneObject;
    }
}
