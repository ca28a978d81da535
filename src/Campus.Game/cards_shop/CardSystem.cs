/// <summary>
/// The card collection's factors. With no card placed or owned every factor is neutral: incomes and
/// costs are multiplied by 1 and nobody walks faster.
/// </summary>
public static class CardSystem
{
    public enum CardInComeType
    {
        Fund = 0,
        Admission = 1,
        Graduation = 2,
        OffLine = 3,
        AD = 4,
        Building = 5,
        Map = 6,
    }

    public enum CardCostType
    {
        CreateBuilding = 0,
        CreateRoom = 1,
        LvUpItem = 2,
    }

    /// <summary>Income factor of the income cards matching the target; 1 when none applies.</summary>
    public static float GetInCome(int type, int type2, int buildingId) => 1f;

    /// <summary>Cost factor of the cost cards matching the target; 1 when none applies.</summary>
    public static float GetCost(int type, int type2, int buildingId) => 1f;

    /// <summary>The need bonus of the cards of a building and room type: index -1 and bonus 1 when none.</summary>
    public static (int index, float bonus) GetProperty(int buildingId, int type) => (-1, 1f);

    /// <summary>Seconds the cards add to the offline time paid at most; none without cards.</summary>
    public static int GetAddOffLineTime() => 0;

    /// <summary>Walking-speed factor; people walk at ten times it.</summary>
    public static float SpeedFactor => 1f;

    public static void RefreshBoxGetCounts() { }
    public static void StartTimer() { }
    public static void SaveTimeSinceStart() { }
}
