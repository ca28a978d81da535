using Core.Data;
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;

/// <summary>
/// The popup templates of the shell: the toast, and a plain popup (its title and a close button) for every
/// name whose screen is not built yet, so that opening any name works.
/// </summary>
public static class PopupTemplates
{
    /// <summary>Caption ids: popup titles are TitleBase + the name's position in UIConst.PopupNames.</summary>
    public const int TitleBase = 90100, CloseCaption = 90090, PlainBody = 90091;

    public static string Text(int id) => TextManager.instance.GetString(TextManager.KeyPrefix + id.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The title text id of a popup name, or -1 for a name outside the list.</summary>
    public static int TitleId(string name)
    {
        int i = Array.IndexOf(UIConst.PopupNames, name);
        return i < 0 ? -1 : TitleBase + i;
    }

    /// <summary>Registers the toast and a plain popup under every name nobody else registered.</summary>
    public static void RegisterAll(UIViewManager vm)
    {
        if (!vm.IsPopupRegistered(UIConst.Popup_Toast)) vm.RegisterPopup(UIConst.Popup_Toast, MakeToast);
        foreach (var name in UIConst.PopupNames)
            if (!vm.IsPopupRegistered(name)) RegisterPlain(vm, name);
    }

    public static void RegisterPlain(UIViewManager vm, string name) => vm.RegisterPopup(name, parent => MakePlain(parent, name));

    static SceneObject MakePlain(Transform parent, string name)
    {
        var popup = UIBuild.Popup(parent, name, new Vector2(900, 520));
        var panel = popup.transform.Find("Panel")!;
        int id = TitleId(name);
        var title = UIBuild.Text(panel, "Title", id < 0 ? name : Text(id), 52f, UIBuild.InkColor, new Vector2(800, 80));
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(800, 80), new Vector2(0, -40));
        var body = UIBuild.Text(panel, "Des", Text(PlainBody), 34f, Color.FromHex("#6B7390"), new Vector2(780, 200));
        body.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(780, 200), new Vector2(0, 10));
        var close = UIBuild.Button(panel, "CloseBtn", Text(CloseCaption), null, new Vector2(300, 96), () => popup.Hide(false));
        close.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 0f), new Vector2(300, 96), new Vector2(0, 50));
        var x = UIBuild.Image(panel, "CloseX", Color.FromHex("#E8ECF5"), new Vector2(72, 72), 36f);
        x.rectTransform.Place(new Vector2(1, 1), new Vector2(72, 72), new Vector2(-24, -24));
        x.sceneObject.AddComponent<UIButton>().onClick.AddListener(() => popup.Hide(false));
        UIBuild.Icon(x.transform, "Icon", "Image/Icon/close", new Vector2(40, 40));
        // A tap on the dim backdrop closes it too.
        var mask = popup.transform.Find("Mask")!;
        mask.sceneObject.AddComponent<UIButton>().onClick.AddListener(() => popup.Hide(false));
        mask.sceneObject.GetComponent<UIButton>()!.playClickSound = false;
        return popup.sceneObject;
    }

    static SceneObject MakeToast(Transform parent)
    {
        var root = UIBuild.Stretch(parent, UIConst.Popup_Toast);
        root.blocksRaycasts = false;
        var panel = UIBuild.Image(root.transform, "Panel", new Color(0.1f, 0.12f, 0.2f, 0.85f), new Vector2(900, 96), 48f);
        panel.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(900, 96), new Vector2(0, 160));
        panel.raycastTarget = false;
        var text = UIBuild.Text(panel.transform, "Text", "", 38f, Color.White, new Vector2(860, 90));
        text.rectTransform.Stretch(20, 0, 20, 0);
        var popup = root.sceneObject.AddComponent<UIPopup>();
        popup.popupName = UIConst.Popup_Toast;
        popup.animationTarget = panel.transform;
        popup.showAnimation = UIShowAnimation.Fade;
        var toast = root.sceneObject.AddComponent<Toast>();
        toast.mText = text;
        return root.sceneObject;
    }
}
