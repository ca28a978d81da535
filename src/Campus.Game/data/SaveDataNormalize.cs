namespace QJ.Data;

// A save text may carry null where a list, map, record or text stands (older or hand-edited saves).
// After reading, such holes are filled with the member's default so that no caller meets a null
// container; a null record inside a list becomes a default record, keeping the positions.

public partial class SaveData
{
    internal void Normalize()
    {
        offLineTime ??= "";
        lastOpenCardDate ??= "";
        lastLoginDate ??= "";
        builderResetDate ??= "";
        freeCoinResetDate ??= "";
        completeGuideIds ??= new();
        customerUnLockList ??= new();
        ownedShopItems ??= new();
        maps = Norm.List(maps);
        foreach (var m in maps) m.Normalize();
        CardSaveDic = Norm.Dic(CardSaveDic);
        CardBoxSaveDic = Norm.Dic(CardBoxSaveDic);
        AdDataDic = Norm.Dic(AdDataDic);
        foreach (var a in AdDataDic.Values) a.lastOpenDate ??= "";
        BuilderData = Norm.Dic(BuilderData);
        freeCountdown = Norm.List(freeCountdown);
        anBaos = Norm.List(anBaos);
        anBaoEvents = Norm.List(anBaoEvents);
    }
}

public partial class MapData
{
    internal void Normalize()
    {
        doubleIncomeDate ??= "";
        offLineTime ??= "";
        taskCompletedIds ??= new();
        tasks = Norm.List(tasks);
        students = Norm.List(students);
        foreach (var s in students) s.property ??= new();
        buildings = Norm.List(buildings);
        foreach (var b in buildings) b.Normalize();
        rubbishPointsDic ??= new();
        foreach (var key in rubbishPointsDic.Keys.ToList())
        {
            var list = Norm.List(rubbishPointsDic[key]);
            foreach (var r in list) r.pointId ??= "";
            rubbishPointsDic[key] = list;
        }
    }
}

public partial class BuildingData
{
    internal void Normalize()
    {
        workings ??= new();
        workers ??= new();
        cardConfig ??= new();
        cardConfig.RemoveAll(c => c == null);
        rooms = Norm.List(rooms);
        foreach (var r in rooms) r.Normalize();
    }
}

public partial class RoomData
{
    internal void Normalize()
    {
        workings ??= new();
        items = Norm.List(items);
    }
}

static class Norm
{
    public static List<T> List<T>(List<T>? list) where T : class, new()
    {
        if (list == null) return new List<T>();
        for (int i = 0; i < list.Count; i++) list[i] ??= new T();
        return list;
    }

    public static Dictionary<int, T> Dic<T>(Dictionary<int, T>? dic) where T : class, new()
    {
        if (dic == null) return new Dictionary<int, T>();
        foreach (var key in dic.Keys.ToList()) dic[key] ??= new T();
        return dic;
    }
}
