namespace QJ.Data;

// Bringing an older save up to date against the new-game template. The merge is positional:
// the n-th record of a list is merged with the template's n-th record, extra saved records are
// dropped and missing ones are taken from the template (content is only ever appended).

public partial class SaveData
{
    /// <summary>A new game from the template. Lists and maps are new containers holding the template's
    /// own records; the template is not used afterwards, so they belong to the new game alone.</summary>
    public SaveData(SaveData t)
    {
        diamond = t.diamond;
        money = t.money;
        offLineTime = t.offLineTime;
        offLineHour = t.offLineHour;
        guideStepId = t.guideStepId;
        lastOpenCardDate = t.lastOpenCardDate;
        lastLoginDate = t.lastLoginDate;
        loginDays = t.loginDays;
        curCountdownIndex = t.curCountdownIndex;
        completeGuideIds = new List<int>(t.completeGuideIds);
        maps = new List<MapData>(t.maps);
        customerUnLockList = new List<int>(t.customerUnLockList);
        anBaos = new List<AnBaoData>(t.anBaos);
        anBaoEvents = new List<AnBaoEventData>(t.anBaoEvents);
        ownedShopItems = t.ownedShopItems == null ? new List<int>() : new List<int>(t.ownedShopItems);
        CardSaveDic = new Dictionary<int, CardData>(t.CardSaveDic);
        CardBoxSaveDic = new Dictionary<int, CardBoxData>(t.CardBoxSaveDic);
        AdDataDic = new Dictionary<int, AdData>(t.AdDataDic);
        BuilderData = new Dictionary<int, BuilderData>(t.BuilderData);
        freeCountdown = t.freeCountdown;
    }

    public void CheckProperty(SaveData t)
    {
        if (diamond == -1) diamond = t.diamond;
        if (offLineTime == "") offLineTime = t.offLineTime;
        if (offLineHour == -1) offLineHour = t.offLineHour;
        if (guideStepId == -1) guideStepId = t.guideStepId;
        SaveMerge.TrimAndMerge(maps, t.maps, (s, tt) => s.CheckProperty(tt));
        if (CardBoxSaveDic.Count == 0)
            for (int i = 1; i <= 4; i++) CardBoxSaveDic[i] = new CardBoxData();
        if (freeCountdown.Count == 0) freeCountdown = NewFreeCountdown();
        // An empty BuilderData is filled from the builder table by the loader right after the merge.
    }

    /// <summary>The five free gold steps of a new countdown, none taken.</summary>
    public static List<FreeCoinData> NewFreeCountdown()
    {
        var list = new List<FreeCoinData>(5);
        foreach (int s in new[] { 300, 600, 900, 1200, 1800 }) list.Add(new FreeCoinData { second = s, isGet = false });
        return list;
    }
}

public partial class MapData
{
    public void CheckProperty(MapData t)
    {
        if (id == -1) id = t.id;
        if (money < 0) money = t.money;
        if (isUnLocked == -1) isUnLocked = t.isUnLocked;
        if (graduationNum == -1) graduationNum = t.graduationNum;
        if (doubleIncomeTime == -1) doubleIncomeTime = t.doubleIncomeTime;
        SaveMerge.TrimAndMerge(buildings, t.buildings, (s, tt) => s.CheckProperty(tt));
        for (int i = 0; i < tasks.Count && i < t.tasks.Count; i++) tasks[i].CheckProperty(t.tasks[i]);
        for (int i = 0; i < taskCompletedIds.Count && i < t.taskCompletedIds.Count; i++)
            if (taskCompletedIds[i] == 0) taskCompletedIds[i] = t.taskCompletedIds[i];
    }
}

public partial class BuildingData
{
    public void CheckProperty(BuildingData t)
    {
        if (id == -1) id = t.id;
        if (isBuilt == 0) isBuilt = t.isBuilt;
        SaveMerge.TrimAndMerge(rooms, t.rooms, (s, tt) => s.CheckProperty(tt));
        for (int i = 0; i < workers.Count && i < t.workers.Count; i++)
            if (workers[i] == 0) workers[i] = t.workers[i];
    }
}

public partial class RoomData
{
    public void CheckProperty(RoomData t)
    {
        if (id == -1) id = t.id;
        if (isBuilt == 0) isBuilt = t.isBuilt;
        if (Lv < t.Lv) Lv = t.Lv;
        SaveMerge.TrimAndMerge(items, t.items, (s, tt) => s.CheckProperty(tt));
    }
}

public partial class ItemData
{
    public void CheckProperty(ItemData t)
    {
        // Positions are what count: a changed kind at a position takes the template's kind and keeps the level.
        if (id == -1 || id != t.id) id = t.id;
        if (Lv == -1) Lv = t.Lv;
    }
}

public partial class TaskData
{
    public void CheckProperty(TaskData t)
    {
        if (id == -1) id = t.id;
        if (value == -1) value = t.value;
    }
}

static class SaveMerge
{
    public static void TrimAndMerge<T>(List<T> saved, List<T> template, Action<T, T> merge)
    {
        int n = template.Count;
        if (saved.Count > n) saved.RemoveRange(n, saved.Count - n);
        for (int i = 0; i < n; i++)
        {
            if (i < saved.Count) merge(saved[i], template[i]);
            else saved.Add(template[i]);
        }
    }
}
