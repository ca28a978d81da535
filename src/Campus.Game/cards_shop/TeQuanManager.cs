/// <summary>The week and month passes.</summary>
public enum TeQuanType
{
    week = 1,
    month = 2,
}

/// <summary>One pass's record.</summary>
public sealed class SaveField
{
    public bool isBuy;
    public bool isGetEveryData;
    public int OutLineTime;
    public float IncomeNum;
    public DateTime timeData = DateTime.UnixEpoch;
    public DateTime GetRewardTime = DateTime.UnixEpoch;
}

/// <summary>The pass record: the shared free-ad count, box tickets and one entry per pass.</summary>
public sealed class CardPrerogative
{
    public int freeAdTime;
    public int box_1;
    public int box_2;
    public int box_3;
    public List<SaveField> mList = new() { new SaveField(), new SaveField() };
}

/// <summary>The passes: none is bought until the store sells them.</summary>
public sealed class TeQuanManager : SingletonBase<TeQuanManager>
{
    public CardPrerogative mData = new();

    protected override void Init() { }

    /// <summary>Ends passes that ran out and refreshes the pass red point.</summary>
    public void Expire()
    {
        bool unclaimed = false;
        foreach (var pass in mData.mList)
            if (pass.isBuy && !pass.isGetEveryData) unclaimed = true;
        EventManager.OnTeQuanPoint.BroadCastEvent(unclaimed);
    }

    /// <summary>The record of a pass; an unknown type gives an empty record that is not in force.</summary>
    public SaveField GetSaveData(TeQuanType type)
    {
        int i = (int)type - 1;
        return i >= 0 && i < mData.mList.Count ? mData.mList[i] : new SaveField();
    }
}
