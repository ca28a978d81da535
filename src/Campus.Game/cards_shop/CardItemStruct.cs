using Campus.Engine;

/// <summary>One card shown by the card detail popup.</summary>
public struct CardItemStruct
{
    public SceneObject? card;
    public bool isShowMessage;
    public bool isHad;
    public int id;
    public int lastChipCount;
    public int curChipCount;
}
