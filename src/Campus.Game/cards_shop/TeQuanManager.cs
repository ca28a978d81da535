using System.Text.Json;
using Campus.Engine;
using QJ.Data;

/// <summary>The week and month passes.</summary>
public enum TeQuanType
{
    week = 1,
    month = 2,
}

/// <summary>One pass's record.</summary>
public sealed class SaveField
{
    public bool isBuy { get; set; }
    public bool isGetEveryData { get; set; }
    public int OutLineTime { get; set; }
    public float IncomeNum { get; set; }
    public DateTime timeData { get; set; } = DateTime.UnixEpoch;
    public DateTime GetRewardTime { get; set; } = DateTime.UnixEpoch;
}

/// <summary>The pass record: the shared free-ad count, box tickets and one entry per pass.</summary>
public sealed class CardPrerogative
{
    public int freeAdTime { get; set; }
    public int box_1 { get; set; }
    public int box_2 { get; set; }
    public int box_3 { get; set; }
    public List<SaveField> mList { get; set; } = new() { new SaveField(), new SaveField() };
    /// <summary>The device day the free-ad count was last reset ("yyyy-MM-dd"); "" before the first reset.</summary>
    public string freeAdResetDate { get; set; } = "";
}

/// <summary>
/// The week and month passes, kept under "TeQuan" beside the main save. A bought pass runs until its expiry
/// date, adds offline seconds and an ad-reward bonus, and offers one daily bundle per calendar day (a clock
/// set back gives no second bundle). Paid diamonds and bundles are credited at once and saved.
/// </summary>
public sealed class TeQuanManager : SingletonBase<TeQuanManager>
{
    public const string Key = "TeQuan";
    static readonly DateTime Never = DateTime.UnixEpoch;

    public CardPrerogative mData = new();

    protected override void Init()
    {
        string? text = Saves.Read(Key);
        if (!string.IsNullOrEmpty(text))
        {
            try
            {
                mData = JsonSerializer.Deserialize<CardPrerogative>(text) ?? throw new JsonException("empty record");
                while (mData.mList.Count < 2) mData.mList.Add(new SaveField());
                mData.freeAdResetDate ??= "";
                Expire();
                return;
            }
            catch (JsonException ex)
            {
                Saves.Write(Key + ".bak", text);
                Log.Error("The pass record cannot be read (" + ex.Message + "); it was kept as \"" + Key + ".bak\"");
            }
        }
        mData = new CardPrerogative();
        Stage();
    }

    public TeQuanItemConfig? GetTypeData(TeQuanType type)
        => GameConfigManager.instance.TeQuanConfigDic.TryGetValue((int)type, out var row) ? row : null;

    /// <summary>The record of a pass; an unknown type gives an empty record that is not in force.</summary>
    public SaveField GetSaveData(TeQuanType type)
    {
        int i = (int)type - 1;
        return i >= 0 && i < mData.mList.Count ? mData.mList[i] : new SaveField();
    }

    public void SaveData() => Saves.Write(Key, JsonSerializer.Serialize(mData));

    /// <summary>The record goes out with the next write of the game's save, in the same file write.</summary>
    void Stage() => Saves.Stage(Key, JsonSerializer.Serialize(mData));

    /// <summary>Whether today's bundle of the pass may be claimed.</summary>
    public bool CanClaim(TeQuanType type)
    {
        var p = GetSaveData(type);
        return p.isBuy && !p.isGetEveryData;
    }

    /// <summary>Ends passes that ran out, opens a new day's bundle and refreshes the pass red point.</summary>
    public void Expire()
    {
        var now = Time.Now;
        bool newDay = false;
        foreach (var pass in mData.mList)
        {
            if (pass.isBuy && now >= pass.timeData)
            {
                pass.isBuy = false; pass.isGetEveryData = false;
                pass.OutLineTime = 0; pass.IncomeNum = 0;
                pass.timeData = Never; pass.GetRewardTime = Never;
            }
            // Only a later day than the last claim opens a bundle, so a clock set back gives none.
            if (pass.isBuy && now.Date > pass.GetRewardTime.Date)
            {
                pass.isGetEveryData = false;
                newDay = true;
            }
        }
        // One reset of the shared free ads per day, however many passes wait for their bundle.
        if (newDay && !DateText.IsSameDay(mData.freeAdResetDate, now))
        {
            mData.freeAdTime = 0;
            mData.freeAdResetDate = DateText.Write(now);
        }
        RedPointCtroller();
    }

    public void RedPointCtroller()
    {
        bool unclaimed = false;
        foreach (var pass in mData.mList)
            if (pass.isBuy && !pass.isGetEveryData) unclaimed = true;
        EventManager.OnTeQuanPoint.BroadCastEvent(unclaimed);
    }

    public void CostFreeAdTime(int time)
    {
        mData.freeAdTime -= time;
        SaveData();
    }

    /// <summary>
    /// A bought pass (full: its diamonds too) or a restored one (ownership until the store's expiry only).
    /// A restore never extends a pass nor pays it again.
    /// </summary>
    public bool Grant(TeQuanType type, DateTime expiry, bool full)
    {
        var row = GetTypeData(type);
        int i = (int)type - 1;
        if (row == null || i < 0 || i >= mData.mList.Count) { Log.Warn("pass " + (int)type + " is not known; nothing granted"); return false; }
        var pass = mData.mList[i];
        if (full || !pass.isBuy || pass.timeData < expiry)
        {
            pass.timeData = DateTime.SpecifyKind(expiry, DateTimeKind.Unspecified);
            pass.isBuy = true;
            pass.OutLineTime = row.OutLineMoney;
            pass.IncomeNum = row.AddMonsMoney;
        }
        if (full) GameDataManager.instance.AddDiamond(type + "_teQuan", row.GetDiamond, true);
        Stage();
        GameDataManager.instance.SaveGame();
        RedPointCtroller();
        return true;
    }

    /// <summary>Claims today's bundle of a running pass; false when there is none to claim.</summary>
    public bool Claim(TeQuanType type)
    {
        Expire();
        var row = GetTypeData(type);
        if (row == null || !CanClaim(type)) return false;
        var pass = GetSaveData(type);
        var data = GameDataManager.instance;
        data.AddDiamond(type + "_teQuan_EverydayGet", row.EdDiamond, true);
        mData.freeAdTime += row.FreeAd;
        mData.box_1 += row.BoxTime_1;
        mData.box_2 += row.BoxTime_2;
        mData.box_3 += row.BoxTime_3;
        data.AddDoubleIncomeTime(row.DoubleMoney);
        pass.GetRewardTime = DateTime.SpecifyKind(Time.Now.Date, DateTimeKind.Unspecified);
        pass.isGetEveryData = true;
        if (!DateText.IsSameDay(mData.freeAdResetDate, Time.Now)) mData.freeAdResetDate = DateText.Write(Time.Now);
        Stage();
        data.SaveGame();
        RedPointCtroller();
        return true;
    }
}
