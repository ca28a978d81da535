using Campus.Engine;
using Campus.Engine.UI;

/// <summary>The popups of the economy screens, registered with the view manager under their names.</summary>
public static class EconomyPopups
{
    public static void Register(UIViewManager vm)
    {
        TaskPopupLayout.Register(vm);
        SevenDayLoginLayout.Register(vm);
        StarPrivilegeLayout.Register(vm);
        GuanLiLayout.Register(vm);
    }
}

/// <summary>Layout helpers of the economy popups: widgets placed by their centre from an anchor point.</summary>
internal static class EconomyKit
{
    static readonly System.Numerics.Vector2 Middle = new(0.5f, 0.5f);

    public static UIRect Centre(this UIRect r, System.Numerics.Vector2 anchor, System.Numerics.Vector2 size, System.Numerics.Vector2 offset = default)
        => r.Place(anchor, size, offset, Middle);

    /// <summary>A tap on the dim backdrop closes the popup, without the click sound.</summary>
    public static void MaskCloses(UIPopup popup, Action close)
    {
        var mask = popup.transform.Find("Mask")!;
        var button = mask.sceneObject.AddComponent<UIButton>();
        button.onClick.AddListener(close);
        button.playClickSound = false;
    }

    public static UIText LabelC(Transform parent, string name, string text, float size, System.Numerics.Vector2 box, System.Numerics.Vector2 anchor,
        System.Numerics.Vector2 offset, UITextAnchor align = UITextAnchor.MiddleLeft, Color? color = null)
    {
        var t = WorldPopupKit.Label(parent, name, text, size, box, anchor, offset, align, color);
        t.rectTransform.Centre(anchor, box, offset);
        return t;
    }
}
