/// <summary>The interstitial-reward popup.</summary>
public sealed class InterReward
{
    public enum RewardType
    {
        Gold = 0,
        Diamond = 1,
    }

    /// <summary>What a closed interstitial pays.</summary>
    public struct RewardObj
    {
        public RewardType type;
        public int diamond;
        public float gold;
    }
}
