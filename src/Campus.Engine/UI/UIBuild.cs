using System.Numerics;

namespace Campus.Engine.UI;

/// <summary>Short ways to make widgets in code (templates are factories built from these).</summary>
public static class UIBuild
{
    public static readonly Color PanelColor = Color.FromHex("#FFFFFF");
    public static readonly Color InkColor = Color.FromHex("#2E3557");
    public static readonly Color ButtonGreen = Color.FromHex("#00C763");
    public static readonly Color RedPointColor = Color.FromHex("#F03A3A");

    public static UICanvas Canvas(string name, int sortOrder = 0)
    {
        var so = new SceneObject(name);
        var c = so.AddComponent<UICanvas>();
        c.sortOrder = sortOrder;
        return c;
    }

    /// <summary>An empty widget of a size, centred on its parent.</summary>
    public static UIRect Rect(Transform parent, string name, Vector2? size = null)
    {
        var so = new SceneObject(name, parent);
        var r = so.AddComponent<UIRect>();
        if (size is { } s) r.sizeDelta = s;
        return r;
    }

    public static UIRect Stretch(Transform parent, string name)
    {
        var r = Rect(parent, name);
        r.Stretch();
        return r;
    }

    public static UIImage Image(Transform parent, string name, Color color, Vector2? size = null, float cornerRadius = 0f)
    {
        var r = Rect(parent, name, size);
        var img = r.sceneObject.AddComponent<UIImage>();
        img.color = color;
        img.cornerRadius = cornerRadius;
        return img;
    }

    public static UIImage Icon(Transform parent, string name, string spritePath, Vector2? size = null)
    {
        var img = Image(parent, name, Color.White, size ?? new Vector2(96, 96));
        img.spritePath = spritePath;
        img.preserveAspect = true;
        img.raycastTarget = false;
        return img;
    }

    public static UIText Text(Transform parent, string name, string text, float fontSize = 36f, Color? color = null, Vector2? size = null,
        UITextAnchor alignment = UITextAnchor.MiddleCenter)
    {
        var r = Rect(parent, name, size ?? new Vector2(300, fontSize * 1.5f));
        var t = r.sceneObject.AddComponent<UIText>();
        t.text = text; t.fontSize = fontSize; t.color = color ?? InkColor; t.alignment = alignment;
        return t;
    }

    /// <summary>A rounded button with a centred label child "Text".</summary>
    public static UIButton Button(Transform parent, string name, string label, Color? color = null, Vector2? size = null, Action? onClick = null)
    {
        var img = Image(parent, name, color ?? ButtonGreen, size ?? new Vector2(260, 96), 22f);
        var b = img.sceneObject.AddComponent<UIButton>();
        var t = Text(img.transform, "Text", label, 38f, Color.White);
        t.rectTransform.Stretch(8, 4, 8, 4);
        t.outlineWidth = 0f;
        if (onClick != null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A toggle: a box "Background" with a check mark "Checkmark" and a label "Label".</summary>
    public static UIToggle Toggle(Transform parent, string name, string label, UIToggleGroup? group = null, Vector2? size = null)
    {
        var root = Image(parent, name, new Color(1, 1, 1, 0.001f), size ?? new Vector2(300, 72));
        var tg = root.sceneObject.AddComponent<UIToggle>();
        var bg = Image(root.transform, "Background", Color.FromHex("#DDE3F0"), new Vector2(56, 56), 12f);
        bg.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(56, 56), new Vector2(8, 0));
        bg.raycastTarget = false;
        var check = Image(bg.transform, "Checkmark", ButtonGreen, new Vector2(36, 36), 8f);
        check.raycastTarget = false;
        var t = Text(root.transform, "Label", label, 32f, InkColor, null, UITextAnchor.MiddleLeft);
        t.rectTransform.Stretch(76, 0, 0, 0);
        tg.targetGraphic = bg;
        tg.graphic = check;
        tg.group = group;
        return tg;
    }

    /// <summary>A horizontal bar: background with a child "Fill" filled from the left.</summary>
    public static UIProgressBar Bar(Transform parent, string name, Vector2 size, Color? back = null, Color? fillColor = null)
    {
        var bg = Image(parent, name, back ?? Color.FromHex("#DDE3F0"), size, size.Y * 0.5f);
        var fill = Image(bg.transform, "Fill", fillColor ?? ButtonGreen, null, size.Y * 0.5f);
        fill.rectTransform.Stretch();
        fill.fillMethod = UIFillMethod.Horizontal;
        fill.raycastTarget = false;
        var bar = bg.sceneObject.AddComponent<UIProgressBar>();
        bar.fill = fill;
        bar.Refresh(true);
        return bar;
    }

    /// <summary>A circle timer: a ring track with a child "Fill" that fills clockwise from the top.</summary>
    public static UIProgressBar Circle(Transform parent, string name, float diameter, Color? track = null, Color? fillColor = null, float ring = 14f)
    {
        var bg = Image(parent, name, track ?? new Color(0, 0, 0, 0.35f), new Vector2(diameter, diameter));
        bg.fillMethod = UIFillMethod.Radial360; bg.ringWidth = ring;
        var fill = Image(bg.transform, "Fill", fillColor ?? Color.FromHex("#FFD23F"));
        fill.rectTransform.Stretch();
        fill.fillMethod = UIFillMethod.Radial360; fill.ringWidth = ring; fill.raycastTarget = false;
        var bar = bg.sceneObject.AddComponent<UIProgressBar>();
        bar.fill = fill;
        bar.Refresh(true);
        return bar;
    }

    /// <summary>A clipped list with a child "Content" laid out by a layout group; rows come from the template.</summary>
    public static UIScrollList ScrollList(Transform parent, string name, Vector2 size, Func<Transform, SceneObject>? rowTemplate = null,
        UILayoutKind layout = UILayoutKind.Vertical, Color? back = null)
    {
        var vp = Image(parent, name, back ?? new Color(1, 1, 1, 0.001f), size, 0f);
        vp.rectTransform.clipChildren = true;
        var content = Rect(vp.transform, "Content");
        content.anchorMin = new Vector2(0, 1); content.anchorMax = new Vector2(1, 1); content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 0);
        var lg = content.sceneObject.AddComponent<UILayoutGroup>();
        lg.kind = layout;
        lg.padding = new Vector4(12, 12, 12, 12);
        var list = vp.sceneObject.AddComponent<UIScrollList>();
        list.content = content;
        list.rowTemplate = rowTemplate;
        if (layout == UILayoutKind.Horizontal) { list.vertical = false; list.horizontal = true; }
        return list;
    }

    /// <summary>A drawer over the whole parent: a dim "Overlay" and a bottom "Content" panel of the height.</summary>
    public static UIDrawer Drawer(Transform parent, string name, float height, Color? color = null)
    {
        var root = Stretch(parent, name);
        var overlay = Image(root.transform, "Overlay", new Color(0, 0, 0, 0.45f));
        overlay.rectTransform.Stretch();
        var content = Image(root.transform, "Content", color ?? Color.FromHex("#4351A9"), null, 28f);
        var cr = content.rectTransform;
        cr.anchorMin = new Vector2(0, 0); cr.anchorMax = new Vector2(1, 0); cr.pivot = new Vector2(0.5f, 0);
        cr.sizeDelta = new Vector2(0, height);
        var d = root.sceneObject.AddComponent<UIDrawer>();
        d.overlay = overlay;
        d.content = cr;
        return d;
    }

    /// <summary>
    /// A popup: a full-screen dim "Mask" that takes every touch, and a centred rounded "Panel" of the size that
    /// the show animation scales. Content goes under the panel.
    /// </summary>
    public static UIPopup Popup(Transform parent, string name, Vector2 panelSize, Color? panelColor = null)
    {
        var root = Stretch(parent, name);
        var mask = Image(root.transform, "Mask", new Color(0.05f, 0.06f, 0.12f, 0.55f));
        mask.rectTransform.Stretch();
        var panel = Image(root.transform, "Panel", panelColor ?? PanelColor, panelSize, 36f);
        var p = root.sceneObject.AddComponent<UIPopup>();
        p.popupName = name;
        p.animationTarget = panel.transform;
        return p;
    }

    /// <summary>A red point badge "redPoint" at the parent's top-right corner.</summary>
    public static UIImage RedPoint(Transform parent, float diameter = 30f)
    {
        // A white rim around the red dot keeps it apart from a red or orange tile under it.
        float rim = MathF.Max(2f, diameter * 0.12f), outer = diameter + rim * 2f;
        var ring = Image(parent, "redPoint", Color.White, new Vector2(outer, outer), outer * 0.5f);
        ring.rectTransform.Place(new Vector2(1, 1), new Vector2(outer, outer), new Vector2(-diameter * 0.2f, -diameter * 0.2f), new Vector2(0.5f, 0.5f));
        ring.raycastTarget = false;
        var dot = Image(ring.transform, "Dot", RedPointColor, new Vector2(diameter, diameter), diameter * 0.5f);
        dot.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(diameter, diameter), Vector2.Zero, new Vector2(0.5f, 0.5f));
        dot.raycastTarget = false;
        return ring;
    }
}
