using Campus.Engine;

namespace QJ.Data;

/// <summary>
/// Values in a loaded save that no play can produce (hand edits, a damaged copy) are repaired to the
/// nearest sound value rather than taken as they are: each repair is logged with the record's place,
/// and no record is dropped. Records are addressed by position, as the merge with the template does.
/// </summary>
static class SaveRepair
{
    /// <summary>Before the merge: ids that differ from the template's record at their place.</summary>
    public static void BeforeMerge(SaveData s, SaveData t)
    {
        var known = new HashSet<int>();
        foreach (var m in t.maps) known.Add(m.id);
        for (int i = 0; i < s.maps.Count && i < t.maps.Count; i++)
        {
            var m = s.maps[i];
            var tm = t.maps[i];
            string place = $"maps[{i}]";
            // Another map's id here would leave this map missing from the save.
            RepairId(place, ref m.id, tm.id, known.Contains(m.id) ? "belongs to another place" : "is no map");
            for (int b = 0; b < m.buildings.Count && b < tm.buildings.Count; b++)
            {
                var bd = m.buildings[b];
                var tb = tm.buildings[b];
                string bp = $"{place}.buildings[{b}]";
                RepairId(bp, ref bd.id, tb.id, "is not the building at this place");
                for (int r = 0; r < bd.rooms.Count && r < tb.rooms.Count; r++)
                {
                    var rd = bd.rooms[r];
                    var tr = tb.rooms[r];
                    string rp = $"{bp}.rooms[{r}]";
                    RepairId(rp, ref rd.id, tr.id, "is not the room at this place");
                    for (int k = 0; k < rd.items.Count && k < tr.items.Count; k++)
                    {
                        var it = rd.items[k];
                        int want = tr.items[k].id;
                        // The merge takes the template's item here; said aloud, not silently.
                        if (it.id != -1 && it.id != want)
                            Repaired($"{rp}.items[{k}].id", it.id, want, "is not the item at this place");
                    }
                }
            }
        }
    }

    /// <summary>After the merge: hours and levels outside what play gives.</summary>
    public static void AfterMerge(SaveData s, IReadOnlyDictionary<int, ItemConfig> items)
    {
        // -100 marks the legacy hour as moved into map 1.
        if (s.offLineHour != -100 && s.offLineHour is < 0 or > 23)
        {
            int h = Math.Clamp(s.offLineHour, 0, 23);
            Repaired("offLineHour", s.offLineHour, h, "is no hour");
            s.offLineHour = h;
        }
        for (int i = 0; i < s.maps.Count; i++)
        {
            var m = s.maps[i];
            // -1: no hour kept yet.
            if (m.offLineHour is < -1 or > 23)
            {
                int h = Math.Clamp(m.offLineHour, 0, 23);
                Repaired($"maps[{i}].offLineHour", m.offLineHour, h, "is no hour");
                m.offLineHour = h;
            }
            for (int b = 0; b < m.buildings.Count; b++)
                for (int r = 0; r < m.buildings[b].rooms.Count; r++)
                {
                    var room = m.buildings[b].rooms[r];
                    for (int k = 0; k < room.items.Count; k++)
                    {
                        var it = room.items[k];
                        string place = $"maps[{i}].buildings[{b}].rooms[{r}].items[{k}].Lv";
                        if (it.Lv < 0)
                        {
                            Repaired(place, it.Lv, 0, "is below 0");
                            it.Lv = 0;
                        }
                        if (!items.TryGetValue(it.id, out var cfg) || cfg.datachangearray.Count == 0) continue;
                        int max = cfg.datachangearray[^1].level;
                        if (it.Lv > max)
                        {
                            Repaired(place, it.Lv, max, $"is above the highest level of item {it.id}");
                            it.Lv = max;
                        }
                    }
                }
        }
    }

    /// <summary>A known id (not -1) that is not the template's at its place takes the template's.</summary>
    static void RepairId(string place, ref int id, int want, string why)
    {
        if (id == -1 || id == want) return;
        Repaired(place + ".id", id, want, why);
        id = want;
    }

    static void Repaired(string place, int was, int now, string why)
        => Log.Warn($"Save: {place} {was} {why}; taken as {now}");
}
