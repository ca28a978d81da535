namespace Campus.Engine.UI;

/// <summary>What a test (or the tutorial) reads of a widget found by path.</summary>
public static class UIQuery
{
    /// <summary>The widget at a path below root ("RightBottom/TuJian_Button/redPoint"), inactive ones included.</summary>
    public static UIRect? Find(Transform root, string path) => root.Find(path)?.sceneObject.GetComponent<UIRect>();

    /// <summary>The widget's own text, else the first text below it; null when there is none.</summary>
    public static string? TextOf(this UIRect w)
        => (w.GetComponent<UIText>() ?? w.sceneObject.GetComponentInChildren<UIText>(true))?.text;

    /// <summary>Shown: active itself and all its parents.</summary>
    public static bool IsShown(this UIRect w) => w.sceneObject.activeInHierarchy;

    /// <summary>A button or toggle on the widget that would take a tap now.</summary>
    public static bool IsInteractable(this UIRect w)
        => w.GetComponent<UISelectable>() is { } s ? s.IsInteractable() : w.sceneObject.activeInHierarchy;
}
