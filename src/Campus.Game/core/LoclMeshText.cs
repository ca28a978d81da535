using Campus.Engine;
using Core.Data;

/// <summary>Puts the text of Key into the world label of its object before the first frame.</summary>
public sealed class LoclMeshText : Component
{
    public string Key = "";

    protected override void Start()
    {
        var label = GetComponent<WorldLabel>();
        if (label != null) label.text = TextManager.instance.GetString(Key);
    }
}
