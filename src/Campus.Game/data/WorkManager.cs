using Campus.Engine;
using Objects;

/// <summary>
/// The staff posts of the buildings: free staff fill their posts at no cost, recruited staff are hired
/// and dismissed one by one. The staff lists of the building records are the whole state; the spawner
/// brings the characters in during their opening hours.
/// </summary>
public static class WorkManager
{
    static bool _subscribed;

    /// <summary>Subscribes the hire, dismiss and cost-cut requests, once per run.</summary>
    public static void Init()
    {
        if (_subscribed) return;
        _subscribed = true;
        SingletonRegistry.Register("WorkManager.subscribed", static () => _subscribed = false);
        EventManager.OnGuYong.Subscribe(OnGuYong);
        EventManager.OnJieGu.Subscribe(OnJieGu);
        EventManager.OnJieGuCostHighest.Subscribe(OnJieGuCostHighest);
    }

    /// <summary>Posts of a role in a live building: its bought target items in built rooms, one per item.</summary>
    public static int workerPosNumInBuidling(Building building, RoleConfig roleConfig)
    {
        int n = 0;
        foreach (var room in building.rooms)
        {
            if (room == null || !room.IsBuilt) continue;
            foreach (var item in room.items)
                if (item != null && item.Lv != 0 && Array.IndexOf(roleConfig.targetItemIds, (int)item.id) >= 0) n++;
        }
        return n;
    }

    /// <summary>Fills every free post of the free staff kinds in the built buildings; never removes an entry.</summary>
    public static void CheckWorker()
    {
        var gm = GameManager.GetInstance();
        if (gm == null) return;
        var data = GameDataManager.instance;
        foreach (var (id, cfg) in GameConfigManager.instance.RoleConfig)
        {
            if (cfg.isNeedZhaoMu || Global.isStudentOrCustomer(id) || cfg.targetBuildIds.Length == 0) continue;
            foreach (int bid in cfg.targetBuildIds)
            {
                var buildings = gm.GetBuildings((BuildingID)bid);
                for (int bidx = 0; bidx < buildings.Count; bidx++)
                {
                    if (!buildings[bidx].IsBuilt) continue;
                    var record = data.GetBuildingData(bid, bidx);
                    int have = 0;
                    foreach (int w in record.workers) if (w == (int)id) have++;
                    int posts = workerPosNumInBuidling(buildings[bidx], cfg);
                    for (int k = have; k < posts; k++) record.workers.Add((int)id);
                }
            }
        }
    }

    /// <summary>Hired posts of a record: the role's use points on its bought target items in built rooms, as the hiring popup counts them.</summary>
    public static int PostsInRecord(BuildingData b, RoleConfig cfg)
    {
        var items = GameConfigManager.instance.ItemConfig;
        int n = 0;
        foreach (var room in b.rooms)
        {
            if (room.isBuilt == 0) continue;
            foreach (var item in room.items)
            {
                if (item.Lv == 0 || Array.IndexOf(cfg.targetItemIds, item.id) < 0 || !items.TryGetValue(item.id, out var ic)) continue;
                foreach (var p in ic.points) if (p.RoleId == cfg.id) n++;
            }
        }
        return n;
    }

    /// <summary>Staff of the role in a building record.</summary>
    public static int Count(BuildingData b, int roleId)
    {
        int n = 0;
        foreach (int w in b.workers) if (w == roleId) n++;
        return n;
    }

    /// <summary>Hires one of the role into a building (-1: the first built one with a free post). Without a
    /// free post nothing is charged or stored, so a paid hire always has a place to work.</summary>
    public static void OnGuYong(RoleID roleID, int bIdx)
    {
        if (!GameConfigManager.instance.RoleConfig.TryGetValue(roleID, out var cfg)) return;
        var data = GameDataManager.instance;
        var records = data.GetBuildingsData(cfg.targetBuildIds);
        if (records.Count == 0) return;
        BuildingData? chosen = null;
        if (bIdx == -1)
        {
            foreach (var b in records)
                if (b.isBuilt == 1 && Count(b, (int)roleID) < PostsInRecord(b, cfg)) { chosen = b; break; }
        }
        else if (bIdx >= 0 && bIdx < records.Count) chosen = records[bIdx];
        if (chosen == null || Count(chosen, (int)roleID) >= PostsInRecord(chosen, cfg)) return;
        if (data.GetMoney() < cfg.guYongCost) return;
        data.CostMoney(cfg.guYongCost);
        chosen.workers.Add((int)roleID);
        EventManager.OnEarnChanged.BroadCastEvent();
        TaskManager.instance.UpdateHireWorkerTask();
        EventManager.OnCheckLackWorker.BroadCastEvent();
    }

    /// <summary>Dismisses one of the role from a building (-1: the built one holding most of that role).</summary>
    public static void OnJieGu(int[] bids, int bIdx, RoleID roleId)
    {
        var records = GameDataManager.instance.GetBuildingsData(bids);
        if (records.Count == 0) return;
        BuildingData? chosen = null;
        if (bIdx == -1)
        {
            chosen = records[0];
            int best = Count(chosen, (int)roleId);
            for (int i = 1; i < records.Count; i++)
            {
                if (records[i].isBuilt != 1) continue;
                int n = Count(records[i], (int)roleId);
                if (n > best) { best = n; chosen = records[i]; }
            }
        }
        else if (bIdx >= 0 && bIdx < records.Count) chosen = records[bIdx];
        if (chosen == null || Count(chosen, (int)roleId) == 0) return;
        if (!GameConfigManager.instance.RoleConfig.TryGetValue(roleId, out var cfg) || !cfg.isNeedZhaoMu) return;
        var gm = GameManager.GetInstance();
        if (gm != null && gm.RoleDic.TryGetValue(roleId, out var live))
            for (int i = live.Count - 1; i >= 0; i--)
                if (live[i] is Worker w && w.Dismissal()) break;
        chosen.workers.Remove((int)roleId);
        EventManager.OnEarnChanged.BroadCastEvent();
        EventManager.OnCheckLackWorker.BroadCastEvent();
    }

    /// <summary>When the money runs out: dismisses one of the best-paid recruited kind that has characters on the map.</summary>
    public static void OnJieGuCostHighest()
    {
        var gm = GameManager.GetInstance();
        RoleConfig? kept = null;
        foreach (var (id, cfg) in GameConfigManager.instance.RoleConfig)
        {
            if (!cfg.isNeedZhaoMu || gm == null || !gm.RoleDic.ContainsKey(id)) continue;
            if (kept == null || cfg.hourCost > kept.hourCost) kept = cfg;
        }
        if (kept != null) OnJieGu(kept.targetBuildIds, -1, (RoleID)kept.id);
    }
}
