using Campus.Engine;

namespace QJ.Data;

// Time away, security guards and events, builders, owned shop items, free gold and the tutorial step.
// Lists are handed out live. Only AddOwnedShopItem, BuilderUnlock and SetBuilderState save.
public partial class GameDataManager
{
    /// <summary>Longest span counted as time away: ten years.</summary>
    public const int MAX_AWAY_SECONDS = 315_360_000;

    // ---- time away ----

    public string GetOfflineTime() => _data.offLineTime;

    public void SetOfflineTime(string time) => _data.offLineTime = time ?? "";

    /// <summary>Whole seconds from a stamp to now, between universal-time instants (daylight saving does
    /// not shift it), 0 when the clock went back, at most ten years; 0 for no stamp.</summary>
    public static int SecondsSince(string? stamp, DateTime utcNow)
    {
        if (!SaveData.TryParseOfflineTime(stamp, out var then)) return 0;
        double s = Math.Floor((utcNow.ToUniversalTime() - then).TotalSeconds);
        return (int)Math.Clamp(s, 0, MAX_AWAY_SECONDS);
    }

    /// <summary>At every map start: the seconds away since the last stamp.</summary>
    public void SetLoginOffLineTime() => _data.loginTime = SecondsSince(_data.offLineTime, Time.UtcNow);

    public void SetZeroOffLineTime() => _data.loginTime = 0;

    public int GetLoginOffLineTime() => _data.loginTime;

    // ---- security guards and events ----

    public List<AnBaoData> GetAnBaoDataList() => _data.anBaos;

    public AnBaoData? GetAnBaoData(int anBaoId)
    {
        foreach (var a in _data.anBaos)
            if (a.id == anBaoId) return a;
        return null;
    }

    /// <summary>One level up; a guard not owned yet joins at level 1.</summary>
    public AnBaoData UpgradeAnBao(int anBaoId)
    {
        var a = GetAnBaoData(anBaoId);
        if (a != null)
        {
            a.lv++;
            return a;
        }
        a = new AnBaoData { id = anBaoId, lv = 1, cdTime = 0 };
        _data.anBaos.Add(a);
        return a;
    }

    /// <summary>The tutorial's free first guard; an owned guard is left as it is.</summary>
    public AnBaoData GuideUpgradeAnBao(int anBaoId)
    {
        var a = GetAnBaoData(anBaoId);
        if (a != null) return a;
        a = new AnBaoData { id = anBaoId, lv = 1, cdTime = 0 };
        _data.anBaos.Add(a);
        return a;
    }

    public List<AnBaoEventData> GetAnBaoEventDatas(int mapId) => _data.anBaoEvents.FindAll(e => e.mapId == mapId);

    public AnBaoEventData? GetAnBaoEventData(int mapID, int anBaoEventId)
    {
        int i = IndexOfEvent(mapID, anBaoEventId);
        return i >= 0 ? _data.anBaoEvents[i] : null;
    }

    int IndexOfEvent(int mapID, int eventId)
    {
        var list = _data.anBaoEvents;
        for (int i = 0; i < list.Count; i++)
            if (list[i].id == eventId && list[i].mapId == mapID) return i;
        return -1;
    }

    public void AddAnBaoEvent(AnBaoEventData data) => _data.anBaoEvents.Add(data);

    public void RemoveAnBaoEvent(int mapID, int eventId)
    {
        int i = IndexOfEvent(mapID, eventId);
        if (i >= 0) _data.anBaoEvents.RemoveAt(i);
    }

    /// <summary>Time away runs down every pending event; the run-out ones go. Negative time counts as none.</summary>
    public void ReduceAnBaoEventTimeLeft(int offLineTime)
    {
        int t = Math.Max(offLineTime, 0);
        foreach (var e in _data.anBaoEvents) e.timeLeft -= t;
        _data.anBaoEvents.RemoveAll(e => e.timeLeft <= 0);
    }

    public void ReduceAnBaoCdTime(int offLineTime)
    {
        int t = Math.Max(offLineTime, 0);
        foreach (var a in _data.anBaos)
        {
            float left = a.cdTime - t;
            a.cdTime = left <= 0 ? 0 : left;
        }
    }

    // ---- builders ----

    public Dictionary<int, BuilderData> GetBuilderData() => _data.BuilderData;

    /// <summary>Unlocks a builder; while the table has a rewarded-ad builder this also opens a day of
    /// working time on this builder. Saves.</summary>
    public void BuilderUnlock(int id)
    {
        if (!_data.BuilderData.TryGetValue(id, out var b)) return;
        b.isUnlock = true;
        foreach (var row in GameConfigManager.instance.BuilderConfigList)
        {
            if (row.cost.type != 3) continue;
            b.time += Config.BUILDER_LOCK_GET_TIME;
            break;
        }
        SaveGame();
    }

    /// <summary>The countdown of the timed (rewarded-ad) builders. No save.</summary>
    public void SetBuilderRemainTime(int remainTime)
    {
        foreach (var row in GameConfigManager.instance.BuilderConfigList)
            if (row.cost.type == 3 && _data.BuilderData.TryGetValue(row.id, out var b)) b.time = remainTime;
    }

    public void SetBuilderState(int id, int state)
    {
        if (!_data.BuilderData.TryGetValue(id, out var b)) return;
        b.state = state;
        SaveGame();
    }

    // ---- shop items and free gold ----

    public List<int> GetOwnedShopItems() => _data.ownedShopItems;

    /// <summary>Records a purchase (again for a repeated one) and saves.</summary>
    public void AddOwnedShopItem(int shopId)
    {
        _data.ownedShopItems.Add(shopId);
        SaveGame();
    }

    /// <summary>A new day: every free gold step can be taken again. No save.</summary>
    public void ResetFreeCoin()
    {
        foreach (var f in _data.freeCountdown) f.isGet = false;
    }

    // ---- tutorial ----

    public int GetGuideStepId() => _data.guideStepId;

    public void SetGuideStepId(int stepId) => _data.guideStepId = stepId;
}
