namespace QJ.Data;

// What a use of an item raises in a student's needs, and averages of the present students' needs.
public partial class GameDataManager
{
    /// <summary>Whether a working staff member of this role stands in position at the item of this uid.
    /// The map registry (GameManager) assigns it when it is built; without a live map nobody stands anywhere.</summary>
    public static Func<RoleID, uint, bool>? WorkerInPlaceProvider;

    /// <summary>Gains of one use of an item: its own level row plus the rows of the room's bought items
    /// that interact with it (an item with staff points counts only while its staff is in place).</summary>
    public Dictionary<int, float> GetItemRealValue(RoomData roomData, ItemData itemData, uint roomUid)
    {
        var result = new Dictionary<int, float>();
        if (roomData.isBuilt == 0 || itemData.Lv < 1) return result;
        var configs = GameConfigManager.instance.ItemConfig;
        if (!configs.TryGetValue(itemData.id, out var own) || own.datachangearray.Count == 0) return result;

        AddRow(result, Global.SaveGetValue(own.datachangearray, itemData.Lv - 1), 1);
        var items = roomData.items;
        for (int j = 0; j < items.Count; j++)
        {
            var d = items[j];
            if (d.Lv < 1 || !configs.TryGetValue(d.id, out var cfg) || cfg.datachangearray.Count == 0) continue;
            uint dUid = Global.GetItemUid(roomUid, j);
            if (dUid != 0 && !StaffInPlace(cfg, dUid)) continue;
            if (Array.IndexOf(cfg.interactID, itemData.id) >= 0)
                AddRow(result, Global.SaveGetValue(cfg.datachangearray, d.Lv - 1), 1);
        }
        return result;
    }

    public Dictionary<int, float> GetItemRealValue(uint itemUid)
    {
        var room = GetRoomData(itemUid);
        var item = GetItemData(itemUid);
        if (room == null || item == null) return new Dictionary<int, float>();
        return GetItemRealValue(room, item, Global.GetRoomUid(itemUid));
    }

    public Dictionary<int, float> GetItemsRealValue(IEnumerable<uint> itemUids)
    {
        var result = new Dictionary<int, float>();
        foreach (uint uid in itemUids)
            foreach (var kv in GetItemRealValue(uid))
                result[kv.Key] = result.GetValueOrDefault(kv.Key) + kv.Value;
        return result;
    }

    /// <summary>Gains the room's bought items offer together: an item that serves others counts once per
    /// bought item it serves, one that serves none counts once.</summary>
    public Dictionary<int, float> GetRoomTotalItemValue(RoomData roomData, uint roomUid)
    {
        var result = new Dictionary<int, float>();
        var configs = GameConfigManager.instance.ItemConfig;
        var items = roomData.items;
        for (int j = 0; j < items.Count; j++)
        {
            var d = items[j];
            if (d.Lv < 1 || !configs.TryGetValue(d.id, out var cfg) || cfg.datachangearray.Count == 0) continue;
            if (roomUid != 0 && !StaffInPlace(cfg, Global.GetItemUid(roomUid, j))) continue;
            int g = 1;
            if (HasInteraction(cfg.interactID))
            {
                g = 0;
                foreach (int target in cfg.interactID)
                    foreach (var other in items)
                        if (other.Lv >= 1 && other.id == target) g++;
            }
            AddRow(result, Global.SaveGetValue(cfg.datachangearray, d.Lv - 1), g);
        }
        return result;
    }

    public Dictionary<int, float> GetRoomTotalItemValue(uint RoomUid)
    {
        var room = GetRoomData(RoomUid);
        return room == null ? new Dictionary<int, float>() : GetRoomTotalItemValue(room, RoomUid);
    }

    /// <summary>A row listing one property twice adds both values.</summary>
    static void AddRow(Dictionary<int, float> result, ItemDetailConfig row, int times)
    {
        int n = Math.Min(row.valueIds.Length, row.values.Length);
        for (int i = 0; i < n; i++)
        {
            int id = row.valueIds[i];
            if (id == -1) continue;
            result[id] = result.GetValueOrDefault(id) + times * row.values[i];
        }
    }

    /// <summary>-1 entries mean "none" in the tables.</summary>
    static bool HasInteraction(int[] interactID)
    {
        foreach (int id in interactID)
            if (id != -1) return true;
        return false;
    }

    static bool StaffInPlace(ItemConfig cfg, uint itemUid)
    {
        bool hasStaffPoint = false;
        foreach (var p in cfg.points)
        {
            var role = (RoleID)p.RoleId;
            if (Global.isStudentOrCustomer(role)) continue;
            hasStaffPoint = true;
            if (WorkerInPlaceProvider != null && WorkerInPlaceProvider(role, itemUid)) return true;
        }
        return !hasStaffPoint;
    }

    /// <summary>Average fill of one need over the current map's students, (S - 1) / (N × 200); -1 without students.</summary>
    public float GetProperty(int type)
    {
        var students = GetMapData().students;
        if (students.Count == 0) return -1;
        float s = 0;
        foreach (var st in students)
            if (type >= 0 && type < st.property.Count) s += st.property[type];
        return (s - 1) / (students.Count * (float)Config.STUDENT_PORPERTY_MAX);
    }

    /// <summary>Positions (0 to 3) of the needs Clean, Satiety, Mood and Health whose sum over the current
    /// map's students is below N × 100.</summary>
    public List<int> GetMinProperty()
    {
        var result = new List<int>();
        var students = GetMapData().students;
        int n = students.Count;
        if (n == 0) return result;
        for (int p = 0; p < 4; p++)
        {
            float sum = 0;
            foreach (var st in students)
                if (p < st.property.Count) sum += st.property[p];
            if (sum < n * 100) result.Add(p);
        }
        return result;
    }
}
