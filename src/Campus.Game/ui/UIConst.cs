public static class UIConst
{
    /// <summary>Kinds of element the object UI panel shows over a world object.</summary>
    public enum ObjectUIType
    {
        Default = 0,
        CircleProgress = 1,
        PropertyProgress = 2,
        Expression = 3,
        MoneyNum = 4,
        DialogBubble = 5,
        DiamondNum = 6,
    }
}
