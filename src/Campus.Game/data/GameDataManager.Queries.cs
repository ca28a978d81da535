using Campus.Engine;

namespace QJ.Data;

// Lookups of the saved maps, buildings, rooms, items and students. They hand out the live records;
// a detached default record (or nothing) answers a lookup that finds no record.
public partial class GameDataManager
{
    // ---- maps ----

    public MapData GetMapData() => GetMapData(CurMap);

    public MapData GetMapData(int mapID) => _mapData.TryGetValue(mapID, out var m) ? m : new MapData();

    /// <summary>Whether the map's campus has item levels to rate (a map without any would rate 5 stars).</summary>
    public bool HasLevels(int mapID) => _mapTotalMaxLv.GetValueOrDefault(mapID) > 0;

    /// <summary>Marks the map unlocked; nothing is raised or saved.</summary>
    public void UnLockMap(int configID) => GetMapData(configID).isUnLocked = 1;

    public int GetTotalGraduateNum()
    {
        int sum = 0;
        foreach (var m in _data.maps) sum += m.graduationNum;
        return sum;
    }

    // ---- buildings of the current map ----

    public BuildingData GetBuildingData(int bid, int bidx)
    {
        if (bid == (int)BuildingID.Default) return new BuildingData();
        if (_buildingDatas.TryGetValue(bid, out var list) && bidx >= 0 && bidx < list.Count) return list[bidx];
        Log.Error("想要获取:" + (BuildingID)bid + "->" + bidx + " 没有获取到。");
        return new BuildingData();
    }

    /// <summary>The first record of a building kind on the current map, or null without logging (card queries ask often).</summary>
    public BuildingData? FirstBuildingOfKind(int bid)
        => _buildingDatas.TryGetValue(bid, out var list) && list.Count > 0 ? list[0] : null;

    public BuildingData GetBuildingData(uint uid)
        => GetBuildingData((int)Global.GetBuildingID(uid), Global.GetBuildingIdx(uid));

    /// <summary>The index's own list of that building id (callers must not add to it).</summary>
    public List<BuildingData> GetBuildingsData(int bid)
    {
        if (_buildingDatas.TryGetValue(bid, out var list)) return list;
        Log.Error("没有找到 bid相关 building ：" + bid);
        return new List<BuildingData>();
    }

    /// <summary>The list of the first id of <paramref name="bids"/> that the current map has.</summary>
    public List<BuildingData> GetBuildingsData(int[] bids)
    {
        foreach (int bid in bids)
            if (_buildingDatas.TryGetValue(bid, out var list)) return list;
        Log.Warn("没有找到 bids相关 building");
        return new List<BuildingData>();
    }

    /// <summary>Position of the building's record among all buildings of the current map, or -1.</summary>
    public int GetBuildingSaveIdx(int bid, int bidx)
    {
        if (!_buildingDatas.TryGetValue(bid, out var list) || bidx < 0 || bidx >= list.Count) return -1;
        return GetMapData().buildings.IndexOf(list[bidx]);
    }

    /// <summary>The building index of a record: its position among the records of its id, or -1.</summary>
    public int GetBuildingIndex(BuildingData data)
        => _buildingDatas.TryGetValue(data.id, out var list) ? list.IndexOf(data) : -1;

    public bool IsBuildingBuilt(int bid, out bool isHaveWork)
    {
        isHaveWork = false;
        foreach (var b in GetBuildingsData(bid))
        {
            if (b.workers.Count > 0) isHaveWork = true;
            if (b.isBuilt == 1) return true;
        }
        return false;
    }

    public int GetBuiltRoomNumInBuilding(int bId, int bIdx, int rId)
    {
        int n = 0;
        foreach (var r in GetBuildingData(bId, bIdx).rooms)
            if (r.id == rId && r.isBuilt == 1) n++;
        return n;
    }

    // ---- rooms and items of the current map ----

    public List<RoomData> GetRoomDatas(int rId) => _roomDatas.TryGetValue(rId, out var l) ? l : new List<RoomData>();

    public List<ItemData> GetItemDatas(int iId) => _itemDatas.TryGetValue(iId, out var l) ? l : new List<ItemData>();

    public RoomData? GetRoomData(int bId, int bIdx, int rIdx)
    {
        var b = GetBuildingData(bId, bIdx);
        if (rIdx >= 0 && rIdx < b.rooms.Count) return b.rooms[rIdx];
        Log.Error("获取:" + (BuildingID)bId + "-" + bIdx + "里的第" + (rIdx + 1) + "个房间失败");
        return null;
    }

    public RoomData? GetRoomData(uint uid)
        => GetRoomData((int)Global.GetBuildingID(uid), Global.GetBuildingIdx(uid), Global.GetRoomIdx(uid));

    public ItemData? GetItemData(int bId, int bIdx, int rIdx, int iIdx)
    {
        var b = GetBuildingData(bId, bIdx);
        if (rIdx >= 0 && rIdx < b.rooms.Count)
        {
            var items = b.rooms[rIdx].items;
            if (iIdx >= 0 && iIdx < items.Count) return items[iIdx];
        }
        Log.Error("获取:" + (BuildingID)bId + "-" + bIdx + "里的第" + (rIdx + 1) + "个房间的第" + (iIdx + 1) + "物品失败");
        return null;
    }

    /// <summary>The item record of a packed uid; nothing (without a log) when an index is outside its list.</summary>
    public ItemData? GetItemData(uint uid)
    {
        var b = GetBuildingData(uid);
        int rIdx = Global.GetRoomIdx(uid), iIdx = Global.GetItemIdx(uid);
        if (rIdx < 0 || rIdx >= b.rooms.Count) return null;
        var items = b.rooms[rIdx].items;
        return iIdx >= 0 && iIdx < items.Count ? items[iIdx] : null;
    }

    // ---- students of the current map ----

    /// <summary>Stores the needs list given (not a copy) and the sex of a student; appends a new record
    /// for a student not yet saved.</summary>
    public void UpdateStudentData(uint registerUid, List<float> property, int sex)
    {
        var students = GetMapData().students;
        foreach (var s in students)
        {
            if (s.registerUid != registerUid) continue;
            s.property = property;
            s.sex = sex;
            return;
        }
        students.Add(new StudentData { registerUid = registerUid, property = property, sex = sex });
    }

    public void RemoveStudent(uint registerUid)
    {
        var students = GetMapData().students;
        for (int i = 0; i < students.Count; i++)
        {
            if (students[i].registerUid != registerUid) continue;
            students.RemoveAt(i);
            return;
        }
    }

    // ---- staff posts ----

    /// <summary>Staff entries of the built records of a building kind.</summary>
    public int GetBuildingWorkerNum(int bid)
    {
        int n = 0;
        foreach (var b in GetBuildingsData(bid))
            if (b.isBuilt == 1) n += b.workers.Count;
        return n;
    }

    public int GetWorkerNumById(int roleId)
    {
        if (!GameConfigManager.instance.RoleConfig.TryGetValue((RoleID)roleId, out var cfg)) return 0;
        int n = 0;
        foreach (var b in FirstIndexed(cfg.targetBuildIds))
        {
            if (b.isBuilt != 1) continue;
            foreach (int w in b.workers)
                if (w == roleId) n++;
        }
        return n;
    }

    public void GetBuildingAboutWorkers(RoleConfig config, out int builtBuildingCount, out int curWorker,
        out int sumWorker, out float sumCost)
    {
        builtBuildingCount = 0;
        curWorker = 0;
        sumWorker = 0;
        sumCost = 0;
        var items = GameConfigManager.instance.ItemConfig;
        foreach (var b in FirstIndexed(config.targetBuildIds))
        {
            if (b.isBuilt != 1) continue;
            builtBuildingCount++;
            int k = 0;
            foreach (int w in b.workers)
                if (w == config.id) k++;
            curWorker += k;
            sumCost += k * config.hourCost;
            foreach (int itemId in config.targetItemIds)
                foreach (var r in b.rooms)
                {
                    if (r.isBuilt == 0) continue;
                    foreach (var it in r.items)
                    {
                        if (it.id != itemId || it.Lv < 1 || !items.TryGetValue(it.id, out var ic)) continue;
                        foreach (var p in ic.points)
                            if (p.RoleId == config.id) sumWorker++;
                    }
                }
        }
    }

    /// <summary>The records of the first building id of the list that the current map has (none logged).</summary>
    List<BuildingData> FirstIndexed(int[] bids)
    {
        foreach (int bid in bids)
            if (_buildingDatas.TryGetValue(bid, out var list)) return list;
        return EmptyBuildings;
    }

    static readonly List<BuildingData> EmptyBuildings = new();

    // ---- unlock questions ----

    public bool IsUnlockBuilding(int buildingID)
    {
        foreach (var m in _mapData.Values)
        {
            if (m.isUnLocked != 1) continue;
            foreach (var b in m.buildings)
            {
                if (b.id != buildingID) continue;
                if (b.workers.Count > 0 || b.isBuilt == 1) return true;
                break;
            }
        }
        return false;
    }

    public bool IsUnlockAllCustomer() => _data.customerUnLockList.Count == GameConfigManager.instance.CustomerConfigs.Count;

    /// <summary>Room kinds not yet built somewhere on maps 1 to 3, each once, in campus order.</summary>
    public List<RoomID> GetNotBuiltRoomID()
    {
        var result = new List<RoomID>();
        for (int mapId = 1; mapId <= 3; mapId++)
        {
            if (!_mapData.TryGetValue(mapId, out var m)) continue;
            foreach (var b in m.buildings)
                foreach (var r in b.rooms)
                {
                    if (b.isBuilt == 1 && r.isBuilt == 1) continue;
                    var id = (RoomID)r.id;
                    if (!result.Contains(id)) result.Add(id);
                }
        }
        return result;
    }
}
