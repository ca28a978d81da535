using Campus.Engine;

/// <summary>One card shown by the card detail popup: a card's information, or one card's growth in a draw.</summary>
public struct CardItemStruct
{
    public SceneObject? card;
    public bool isShowMessage;
    public bool isHad;
    public int id;
    public int lastChipCount;
    public int curChipCount;
    public int chipAddCount;
    public int lvAdd;
}
