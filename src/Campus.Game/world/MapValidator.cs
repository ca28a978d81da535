using Campus.Game.World;

namespace Objects;

/// <summary>One fault of the shipped content: which file, which key, what is wrong.</summary>
public readonly record struct ContentError(string file, string key, string message)
{
    public override string ToString() => $"{file} [{key}]: {message}";
}

/// <summary>
/// Checks a map file against the tables and the template: every id has its row, buildings hold the
/// rooms of their kind and rooms the items of theirs in order, use points match the item rows, the
/// packed-uid limits hold, looked-up names are unique, queue lines have 0 or at least 2 points, and the
/// template lists the same campus in the same order. Collects every fault instead of stopping at the first.
/// </summary>
public static class MapValidator
{
    public const int MaxPerKind = 15, MaxPoints = 15, MaxRoomsOrItems = 255;

    public static List<ContentError> Validate(MapFile map, GameConfigManager cfg, SaveData? template)
    {
        var errors = new List<ContentError>();
        string f = Path.GetFileName(map.source);
        void Err(string key, string msg) => errors.Add(new ContentError(f, key, msg));

        if (!Enum.IsDefined(typeof(MapID), map.map)) Err("map", $"unknown map id {map.map}");
        CheckUniqueNames(map.kits.building.Select(k => k.name), "kits.building", Err);
        CheckUniqueNames(map.kits.room.Select(k => k.name), "kits.room", Err);
        CheckUniqueNames(map.nodes.Select(n => n.name), "nodes", Err);

        var countPerKind = new Dictionary<int, int>();
        for (int b = 0; b < map.buildings.Count; b++)
        {
            var bd = map.buildings[b];
            string bk = $"building {b} ({(BuildingID)bd.id}_{bd.index})";
            int expectIndex = countPerKind.GetValueOrDefault(bd.id);
            countPerKind[bd.id] = expectIndex + 1;
            if (bd.index != expectIndex) Err(bk, $"index {bd.index}, expected {expectIndex} (indexes count up per kind in scene order)");
            if (bd.index >= MaxPerKind) Err(bk, $"more than {MaxPerKind} buildings of one kind");
            if (!cfg.BuildingConfig.TryGetValue((BuildingID)bd.id, out var bc)) { Err(bk, $"no buildingConfig row {bd.id}"); continue; }
            CheckUniqueNames(bd.nodes.Select(n => n.name), bk + " nodes", Err);
            if (bd.rooms.Count > MaxRoomsOrItems) Err(bk, "too many rooms");
            if (!bc.roomIds.SequenceEqual(bd.rooms.Select(r => r.id)))
                Err(bk, $"rooms [{string.Join(",", bd.rooms.Select(r => r.id))}] differ from buildingConfig roomIds [{string.Join(",", bc.roomIds)}]");
            for (int r = 0; r < bd.rooms.Count; r++)
            {
                var rd = bd.rooms[r];
                string rk = $"{bk} room {r} ({(RoomID)rd.id})";
                if (rd.built && !bd.built) Err(rk, "built in an unbuilt building");
                if (rd.built && r > 0 && !bd.rooms[r - 1].built) Err(rk, "built while the room before it is not");
                if (rd.built && (rd.lv < 1 || rd.lv > 4)) Err(rk, $"built with level {rd.lv} (1 to 4)");
                if (!rd.built && rd.lv != 0) Err(rk, "unbuilt with a level");
                if (rd.inPoints.Count == 0 || rd.outPoints.Count == 0) Err(rk, "needs inPoints and outPoints");
                if (rd.queue.Count == 1) Err(rk, "queue line of one point");
                CheckUniqueNames(rd.nodes.Select(n => n.name), rk + " nodes", Err);
                if (!cfg.RoomConfig.TryGetValue(rd.id, out var rc)) { Err(rk, $"no roomConfig row {rd.id}"); continue; }
                if (rd.items.Count > MaxRoomsOrItems) Err(rk, "too many items");
                if (!rc.itemIDs.SequenceEqual(rd.items.Select(i => i.id)))
                    Err(rk, $"items [{string.Join(",", rd.items.Select(i => i.id))}] differ from roomConfig itemIDs [{string.Join(",", rc.itemIDs)}]");
                for (int i = 0; i < rd.items.Count; i++)
                {
                    var it = rd.items[i];
                    string ik = $"{rk} item {i} ({(ItemID)it.id})";
                    if (it.queue.Count == 1) Err(ik, "queue line of one point");
                    if (!cfg.ItemConfig.TryGetValue(it.id, out var ic)) { Err(ik, $"no itemConfig row {it.id}"); continue; }
                    if (string.IsNullOrEmpty(ic.fileName)) Err(ik, "itemConfig fileName empty (no model)");
                    if (it.points.Count > MaxPoints) Err(ik, $"more than {MaxPoints} use points");
                    if (it.points.Count != ic.points.Count) Err(ik, $"{it.points.Count} use points, itemConfig has {ic.points.Count}");
                    for (int p = 0; p < it.points.Count && p < ic.points.Count; p++)
                    {
                        if (!Enum.IsDefined(typeof(RoleID), it.points[p].role)) Err(ik, $"point {p}: unknown role {it.points[p].role}");
                        else if (it.points[p].role != ic.points[p].RoleId) Err(ik, $"point {p}: role {it.points[p].role}, itemConfig says {ic.points[p].RoleId}");
                    }
                    int max = ic.datachangearray.Count;
                    if (it.lv < 0 || it.lv > max) Err(ik, $"level {it.lv} outside 0..{max}");
                    if (!rd.built && it.lv != 0) Err(ik, "levelled in an unbuilt room");
                    if (rd.built && it.lv > rd.lv) Err(ik, $"level {it.lv} above the room's {rd.lv}");
                    if (it.look != null && !CampusLooks.Footprint.ContainsKey(it.look)) Err(ik, $"unknown look '{it.look}'");
                }
            }
        }
        if (template != null) CompareTemplate(map, template, Err);
        return errors;
    }

    static void CheckUniqueNames(IEnumerable<string> names, string where, Action<string, string> err)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var n in names) if (!seen.Add(n)) err(where, $"name '{n}' used twice");
    }

    /// <summary>The template's campus of this map must list the same buildings, rooms and items in the same order and state.</summary>
    static void CompareTemplate(MapFile map, SaveData template, Action<string, string> err)
    {
        var md = template.maps.FirstOrDefault(m => m.id == map.map);
        if (md == null) { err("template", $"initSaveConfig has no map {map.map}"); return; }
        var want = InitSaveProductor.Campus(map);
        if (md.buildings.Count != want.Count) err("template", $"initSaveConfig map {map.map} has {md.buildings.Count} buildings, the map file {want.Count}");
        for (int b = 0; b < Math.Min(md.buildings.Count, want.Count); b++)
        {
            var (got, exp) = (md.buildings[b], want[b]);
            string bk = $"template building {b}";
            if (got.id != exp.id || got.isBuilt != exp.isBuilt) { err(bk, $"id/built {got.id}/{got.isBuilt}, map file {exp.id}/{exp.isBuilt}"); continue; }
            if (got.rooms.Count != exp.rooms.Count) { err(bk, $"{got.rooms.Count} rooms, map file {exp.rooms.Count}"); continue; }
            for (int r = 0; r < got.rooms.Count; r++)
            {
                var (gr, er) = (got.rooms[r], exp.rooms[r]);
                string rk = $"{bk} room {r}";
                if (gr.id != er.id || gr.isBuilt != er.isBuilt || gr.Lv != er.Lv) { err(rk, $"id/built/Lv {gr.id}/{gr.isBuilt}/{gr.Lv}, map file {er.id}/{er.isBuilt}/{er.Lv}"); continue; }
                if (!gr.items.Select(i => (i.id, i.Lv)).SequenceEqual(er.items.Select(i => (i.id, i.Lv))))
                    err(rk, "items (id, Lv) differ from the map file");
            }
        }
    }
}
