using Campus.Engine;

public static partial class Global
{
    // The security-event formulas over the saved guards and the guard and event tables.

    /// <summary>Seconds until the next security event: 0 when no guard is saved.</summary>
    public static float GetAnBaoEventInterval() => GetAnBaoEventInterval(GameDataManager.instance.GetAnBaoDataList().Count);

    /// <summary>Level of a new security event: 1 when no guard is saved.</summary>
    public static int GetAnBaoEventLv()
    {
        var guards = GameDataManager.instance.GetAnBaoDataList();
        var roles = GameConfigManager.instance.AnBaoRoleConfigDic;
        float highest = 0f;
        bool any = false;
        foreach (var g in guards)
        {
            if (!roles.TryGetValue((AnBaoID)g.id, out var row)) continue;
            highest = any ? MathF.Max(highest, row.ability1) : row.ability1;
            any = true;
        }
        return GetAnBaoEventLv(guards.Count > 0, highest);
    }

    /// <summary>Chance that the guard handles the saved event of the current map; 0 when either is unknown.</summary>
    public static float GetAnBaoEventSuccessRate(AnBaoID anBaoID, int eventId)
    {
        var data = GameDataManager.instance;
        var cfg = GameConfigManager.instance;
        var guard = data.GetAnBaoData((int)anBaoID);
        var saved = data.GetAnBaoEventData((int)curMapID, eventId);
        AnBaoEventConfig? evRow = null;
        foreach (var e in cfg.AnBaoEventConfigList)
            if (e.id == eventId) { evRow = e; break; }
        if (guard is null || saved is null || evRow is null || !cfg.AnBaoRoleConfigDic.TryGetValue(anBaoID, out var role))
        {
            Log.Error($"GetAnBaoEventSuccessRate: no hired guard {anBaoID} or no event {eventId} on map {curMapID}");
            return 0f;
        }
        return GetAnBaoEventSuccessRate(role.ability1, role.ability1Add, guard.lv, (AnBaoSkillType)role.skillType,
            role.skillValue, evRow.needAbility, saved.lv);
    }
}
