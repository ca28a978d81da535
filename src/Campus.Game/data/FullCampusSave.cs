using QJ.Data;

/// <summary>
/// The save of a finished campus, for measuring: on the first map every building, room and item built at
/// its highest level, every staff post filled, the tutorial done and a wallet that pays any wage. Made from the new-game template
/// and the room and item tables, so it follows the content as it grows.
/// </summary>
public static class FullCampusSave
{
    public static string Build(Func<string, string?> read)
    {
        string template = read(GameDataManager.TEMPLATE_PATH) ?? throw new InvalidOperationException("No new-game template");
        var save = SaveDataJson.Deserialize<SaveData>(template) ?? throw new InvalidOperationException("The new-game template is empty");
        var rooms = ConfigJson.ParseTable<RoomConfig>("roomConfig", read("Config/roomConfig")).ToDictionary(r => r.id);
        var items = ConfigJson.ParseTable<ItemConfig>("itemConfig", read("Config/itemConfig")).ToDictionary(r => r.id);
        var map = save.maps.Find(m => m.id == (int)MapID.QingBei) ?? throw new InvalidOperationException("The template has no first map");
        map.isUnLocked = 1;
        foreach (var b in map.buildings)
        {
            b.isBuilt = 1;
            b.lv = Math.Max(1, b.lv);
            foreach (var r in b.rooms)
            {
                r.isBuilt = 1;
                r.Lv = rooms.TryGetValue(r.id, out var rc) ? Math.Max(1, Math.Min(rc.Ncost.Length, rc.time.Length)) : 1;
                foreach (var it in r.items)
                    it.Lv = items.TryGetValue(it.id, out var ic) ? Math.Max(1, ic.datachangearray.Count) : 1;
            }
        }
        // Every post of every staff kind, hired or free, is taken.
        foreach (var role in ConfigJson.ParseTable<RoleConfig>("roleConfig", read("Config/roleConfig")))
        {
            if (Global.isStudentOrCustomer((RoleID)role.id) || role.targetBuildIds.Length == 0) continue;
            foreach (var b in map.buildings)
            {
                if (Array.IndexOf(role.targetBuildIds, b.id) < 0) continue;
                int posts = b.rooms.Sum(r => r.items.Count(it => Array.IndexOf(role.targetItemIds, it.id) >= 0));
                int have = b.workers.Count(w => w == role.id);
                for (int k = have; k < posts; k++) b.workers.Add(role.id);
            }
        }
        save.money = 1e9;
        save.diamond = 1_000_000;
        save.guideStepId = 100;
        foreach (GuideManager.GuideId g in Enum.GetValues<GuideManager.GuideId>())
            if (!save.completeGuideIds.Contains((int)g)) save.completeGuideIds.Add((int)g);
        return SaveDataJson.Serialize(save);
    }
}
