/// <summary>A gift's place in the gift tab of the shop (gift id - 1).</summary>
public enum ShopGiftType
{
    SkipAds = 0,
    BZ = 1,
    jz = 2,
    Novice = 3,
    Special = 4,
    Luxury = 5,
    Legend = 6,
    TotalCount = 7,
}
