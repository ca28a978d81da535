using Campus.Engine;
using Campus.Engine.UI;
using Core.Data;

/// <summary>Puts the text of Key into the UI text of its object before the first frame.</summary>
public sealed class LocalizationLabel : Component
{
    public string Key = "";

    protected override void Start()
    {
        var label = GetComponent<UIText>();
        if (label != null) label.text = TextManager.instance.GetString(Key);
    }
}
