/*
 * Gives popup code one place to look up, fill and build widgets, and one to report ad events. The
 * lookup helpers follow a path below a root and give null when the path or the component is
 * missing, so the setters built on them do nothing for a layout without that widget. The builders
 * create a widget through UIBuild, then place it by an anchor on its parent, under fixed names
 * where a path has to find it again. AdReport stands apart: it packs an event's fields into a JSON
 * object and hands it to GameAnalytics.
 */
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;
using Core.Data;

/// <summary>Small helpers the world popups share: widgets by path, texts by key, the common look.</summary>
internal static class WorldPopupKit
{
    public static readonly Color Title = Color.FromHex("#4351A9");
    public static readonly Color Ink = Color.FromHex("#2E3557");
    public static readonly Color Soft = Color.FromHex("#EEF1F8");
    public static readonly Color Gold = Color.FromHex("#F8C44E");
    public static readonly Color Grey = Color.FromHex("#86929F");

    /// <summary>
    /// Adds a UIRect when the object has none, so a placing call can be chained without a null
    /// check, but merely asking can change the object.
    /// </summary>
    public static UIRect Rect(this Component c) => c.sceneObject.GetOrAddComponent<UIRect>();

    public static string T(string key) => TextManager.instance.GetString(key);

    public static UIText? TextAt(Transform root, string path) => root.Find(path)?.sceneObject.GetComponent<UIText>();
    public static UIImage? ImageAt(Transform root, string path) => root.Find(path)?.sceneObject.GetComponent<UIImage>();
    public static UIButton? ButtonAt(Transform root, string path) => root.Find(path)?.sceneObject.GetComponent<UIButton>();
    public static SceneObject? At(Transform root, string path) => root.Find(path)?.sceneObject;

    public static void SetText(Transform root, string path, string text)
    {
        var t = TextAt(root, path);
        if (t != null) t.text = text;
    }

    public static void SetActive(Transform root, string path, bool on) => At(root, path)?.SetActive(on);

    /// <summary>Sets the sprite when it exists; a missing one leaves the image as it was.</summary>
    public static bool TrySprite(UIImage? img, string path)
    {
        // A null image counts as a failure too, so the result of ImageAt can be passed in
        // unchecked.
        if (img == null || !Resources.Store.SpriteExists(path)) return false;
        img.spritePath = path;
        return true;
    }

    /// <summary>A popup panel with a title band "PageTitleBg/TitleGroup/Text" and a close button "CloseBtn".</summary>
    public static (UIPopup popup, Transform panel) Panel(Transform parent, string name, Vector2 size)
    {
        var p = UIBuild.Popup(parent, name, size);
        // Only the popup itself is built here; the band and the close button come from calling
        // TitleBand and Close with this panel as the page.
        var panel = p.animationTarget!;
        return (p, panel);
    }

    public static void TitleBand(Transform page, Vector2 panelSize, string text = "")
    {
        var band = UIBuild.Image(page, "PageTitleBg", Title, new Vector2(panelSize.X, 110), 36f);
        // Hangs from the middle of the page's top edge. The band is as wide as panelSize says, so
        // pass the size given to Panel or it will not span the panel.
        band.Rect().Place(new Vector2(0.5f, 1f), new Vector2(panelSize.X, 110));
        var group = UIBuild.Rect(band.transform, "TitleGroup");
        group.Stretch();
        var t = UIBuild.Text(group.transform, "Text", text, 50f, Color.White);
        t.rectTransform.Stretch();
    }

    public static UIButton Close(Transform page, Action onClick)
    {
        var b = UIBuild.Button(page, "CloseBtn", "X", Color.FromHex("#F05A5A"), new Vector2(84, 84), onClick);
        // The anchor is the top right corner, so the negative offset moves the button 14 left and
        // 13 down, into the page.
        b.Rect().Place(new Vector2(1, 1), new Vector2(84, 84), new Vector2(-14, -13));
        return b;
    }

    public static UIText Label(Transform parent, string name, string text, float size, Vector2 box, Vector2 anchor, Vector2 offset,
        UITextAnchor align = UITextAnchor.MiddleLeft, Color? color = null)
    {
        // A default parameter value must be a compile-time constant, which Ink is not, so null
        // stands for it until here.
        var t = UIBuild.Text(parent, name, text, size, color ?? Ink, box, align);
        t.Rect().Place(anchor, box, offset);
        t.wrap = true;
        return t;
    }
}

/// <summary>The ad reports of the world screens (event tracking goes to the log for now).</summary>
internal static class AdReport
{
    static readonly System.Text.Json.JsonSerializerOptions Indented = new() { WriteIndented = true };

    public static void Send(string eventName, string positionType, string position, string? result = null)
    {
        var props = new System.Text.Json.Nodes.JsonObject
        {
            ["ad_type"] = "激励视频",
            ["rit_id"] = AdManager.GetInstance().getPosID(),
            ["ad_position_type"] = positionType,
            ["ad_position"] = position,
        };
        // The key is left out when there is no result, which keeps "no outcome" distinct from an
        // empty one.
        if (result != null) props["result"] = result;
        GameAnalytics.Send(eventName, props);
    }
}
