/*
 * Checks the loaded config tables against each other, against the shipped maps and, for duplicate
 * keys, against the raw JSON. A test walks its rows, passes each fault to Err and ends in
 * AssertClean, which fails once with the whole list. Loops therefore go on after a bad row, using
 * continue where later checks would need the missing row. Text is the shared check for fields that
 * name a text.
 */
using System.Text.Json;
using Campus.Game.World;
using Objects;

namespace Campus.Game.Tests;

/// <summary>
/// The content check over the campus rows and the shipped maps: every fault is collected with its
/// table and key and reported at once.
/// </summary>
public class ContentCheckTests : CampusTestBase
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the list starts empty and holds the
    /// faults of one case. Err alone fails nothing: a test that does not end in AssertClean would
    /// pass with faults in the list.
    /// </summary>
    readonly List<ContentError> _errors = new();
    void Err(string file, object key, string msg) => _errors.Add(new ContentError(file, key.ToString() ?? "", msg));
    void AssertClean() => Assert.True(_errors.Count == 0, _errors.Count + " content faults:\n" + string.Join("\n", _errors));

    static GameConfigManager Cfg => GameConfigManager.instance;

    static List<MapFile> Maps() => MapFile.ShippedMaps().Select(n => MapFile.Load(MapFile.PathOf(n))).ToList();

    [Theory]
    [InlineData("buildingConfig", "id")]
    [InlineData("roomConfig", "id")]
    [InlineData("itemConfig", "id")]
    [InlineData("actionConfig", "id")]
    [InlineData("roleConfig", "id")]
    [InlineData("eventConfig", "roomId")]
    [InlineData("textConfig", "id")]
    public void Keys_are_unique(string table, string key)
    {
        // The raw rows are read because Cfg exposes tables such as ItemConfig by key, where a key
        // can occur only once and a duplicate could no longer be seen.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Config", table + ".json")));
        var seen = new HashSet<int>();
        // Add returns false for a key already in the set, so a key used three times is reported
        // twice.
        foreach (var row in doc.RootElement.EnumerateArray())
            if (!seen.Add(row.GetProperty(key).GetInt32())) Err(table, row.GetProperty(key).GetInt32(), "key used twice");
        AssertClean();
    }

    /// <summary>
    /// Checks that textKey is "text_" plus an integer, that textConfig has a row with that id, and
    /// that its five languages are filled. "text_120" is looked up as id 120. The first two faults
    /// are reported under the caller's table and key and end the check; an empty translation is
    /// reported under textConfig and the text's own id, because that is the row to edit.
    /// </summary>
    void Text(string table, object key, string field, string textKey)
    {
        if (!textKey.StartsWith("text_", StringComparison.Ordinal) || !int.TryParse(textKey[5..], out int id)) { Err(table, key, $"{field} '{textKey}' is not a text key"); return; }
        var row = Cfg.TextConfigs.FirstOrDefault(t => t.id == id);
        if (row == null) { Err(table, key, $"{field} {textKey} has no textConfig row"); return; }
        foreach (var (lang, s) in new[] { ("cn", row.cn), ("en", row.en), ("kr", row.kr), ("jp", row.jp), ("tw", row.tw) })
            if (string.IsNullOrWhiteSpace(s)) Err("textConfig", id, $"no {lang} text");
    }

    [Fact]
    public void Rows_of_the_campus_kinds_are_complete()
    {
        foreach (var (id, b) in Cfg.BuildingConfig)
        {
            foreach (var (f, k) in new[] { ("name", b.name), ("Title", b.Title), ("des1", b.des1), ("des2", b.des2), ("des3", b.des3) }) Text("buildingConfig", id, f, k);
            if (b.roomIds.Length == 0) Err("buildingConfig", id, "roomIds empty");
            foreach (int r in b.roomIds) if (!Cfg.RoomConfig.ContainsKey(r)) Err("buildingConfig", id, $"room {r} has no roomConfig row");
        }
        foreach (var (id, r) in Cfg.RoomConfig)
        {
            foreach (var (f, k) in new[] { ("name", r.name), ("Title", r.Title), ("des1", r.des1), ("des2", r.des2), ("des3", r.des3) }) Text("roomConfig", id, f, k);
            if (r.itemIDs.Length == 0) Err("roomConfig", id, "itemIDs empty");
            if (r.Ncost.Length != 4 || r.time.Length != 4) Err("roomConfig", id, "Ncost and time need 4 entries");
            if (r.Ncost.Any(c => c <= 0) || r.time.Any(t => t <= 0)) Err("roomConfig", id, "prices and times must be positive");
            // Items in these four rooms must have exactly one level, as there is no upgrade that
            // could reach a second one.
            bool neverUpgrades = id is 4 or 16 or 25 or 38;
            foreach (int i in r.itemIDs)
            {
                // Without the continue, ic would be null in the level check on the next line.
                if (!Cfg.ItemConfig.TryGetValue(i, out var ic)) { Err("roomConfig", id, $"item {i} has no itemConfig row"); continue; }
                if (neverUpgrades && ic.datachangearray.Count != 1) Err("roomConfig", id, $"item {i} has more than 1 level in a room that never upgrades");
            }
        }
        foreach (var (id, it) in Cfg.ItemConfig)
        {
            Text("itemConfig", id, "name", it.name);
            Text("itemConfig", id, "des", it.des);
            int n = it.datachangearray.Count;
            if (n is < 1 or > 4) Err("itemConfig", id, $"{n} levels (1 to 4)");
            if (string.IsNullOrEmpty(it.fileName)) Err("itemConfig", id, "no fileName (model)");
            for (int k = 0; k < n; k++)
            {
                var lv = it.datachangearray[k];
                // Level rows must be stored in order and numbered from 1: row 0 says level 1, row
                // 3 says level 4. This keeps a level and its index one apart.
                if (lv.level != k + 1) Err("itemConfig", id, $"level row {k} says level {lv.level}");
                // The two arrays are parallel, with valueIds[i] naming the property that values[i]
                // belongs to, so a difference in length leaves an entry without its partner.
                if (lv.valueIds.Length != lv.values.Length) Err("itemConfig", id, $"level {k + 1}: valueIds and values differ in length");
                if (lv.valueIds.Any(v => v is < -1 or > 4)) Err("itemConfig", id, $"level {k + 1}: property id outside -1..4");
                if (lv.cost <= 0) Err("itemConfig", id, $"level {k + 1}: price {lv.cost} not positive");
                // The pattern [-1] matches an array holding just -1, which is a special case
                // handled below. An item that lists real item ids must have a use time of 0 at
                // each level.
                if (it.interactID.Length > 0 && !(it.interactID is [-1]) && lv.time != 0) Err("itemConfig", id, "an item that lengthens others has use time 0");
            }
            foreach (var p in it.points)
            {
                // ActionName holds parts separated by commas, and a part may offer choices
                // separated by '|'. One part serves all levels; otherwise there must be at least
                // one part per level. With three levels "5,6|7,8" passes, as its parts are 5, 6|7
                // and 8, while "5,6" is reported. Each choice must then be the id of an
                // actionConfig row.
                var parts = p.ActionName.Split(',');
                if (parts.Length != 1 && parts.Length < n) Err("itemConfig", id, $"ActionName '{p.ActionName}' has fewer parts than levels");
                foreach (var choice in parts.SelectMany(x => x.Split('|')))
                    if (!int.TryParse(choice, out int a) || !Cfg.ActionConfig.ContainsKey(a)) Err("itemConfig", id, $"action '{choice}' has no actionConfig row");
            }
            // An item marked [-1] may stand only in the room with id 3; All is true for an empty
            // sequence, so an item placed in no room passes. For other items, each id in
            // interactID must share at least one room with the item, and an empty interactID has
            // nothing to check.
            if (it.interactID is [-1])
            {
                if (!Cfg.RoomConfig.Values.Where(r => r.itemIDs.Contains(id)).All(r => r.id == 3)) Err("itemConfig", id, "interactID [-1] outside the dorm manager's room");
            }
            else foreach (int other in it.interactID)
                if (!Cfg.RoomConfig.Values.Any(r => r.itemIDs.Contains(id) && r.itemIDs.Contains(other))) Err("itemConfig", id, $"interactID {other} shares no room with it");
        }
        // The sweep is 15 plus the last-level time of each item marked [-1], so only negative
        // times can bring it under 3. Last-level times of -5 and -6, for example, would give 4 and
        // pass. The index ^1 needs at least one level per item, and throws on an empty list.
        var sweep = 15f + Cfg.ItemConfig.Values.Where(i => i.interactID is [-1]).Sum(i => i.datachangearray[^1].time);
        if (sweep < 3) Err("itemConfig", "sweep", $"the fastest sweep takes {sweep} s");
        foreach (int a in new[] { 1, 37, 80, 114, 130 }) if (!Cfg.ActionConfig.ContainsKey(a)) Err("actionConfig", a, "required action missing");
        AssertClean();
    }

    [Fact]
    public void Staff_roles_fit_the_maps()
    {
        foreach (var (id, r) in Cfg.RoleConfig)
        {
            Text("roleConfig", id, "name", r.name);
            Text("roleConfig", id, "des", r.des);
            // The or patterns bind more tightly than &&, so the test for targets applies to all
            // three roles and not just to the last one.
            if (id is RoleID.GuiTaiYuan or RoleID.SuGuan or RoleID.XiaoZhang && (r.targetBuildIds.Length > 0 || r.targetItemIds.Length > 0))
                Err("roleConfig", id, "has targets but is never placed at posts");
            foreach (int i in r.targetItemIds)
            {
                if (!Cfg.ItemConfig.TryGetValue(i, out var ic)) { Err("roleConfig", id, $"target item {i} has no row"); continue; }
                int points = ic.points.Count(p => p.RoleId == (int)id);
                if (points == 0) Err("roleConfig", id, $"target item {i} has no point of the role");
                // A role with isNeedZhaoMu false must have exactly one point on each target item.
                // With no point at all it is reported twice, here and on the line above.
                if (!r.isNeedZhaoMu && points != 1) Err("roleConfig", id, $"a free role needs exactly one point on item {i}");
            }
        }
        // At points whose role serves once per clip, the end of the clip ends the serve, so a
        // looping action is reported. Splitting on both separators checks the choices of all
        // levels alike. Ids that do not parse or have no row are skipped, because
        // Rows_of_the_campus_kinds_are_complete reports them.
        foreach (var (id, it) in Cfg.ItemConfig)
            foreach (var p in it.points.Where(p => RE.RE_GoToWork.ServesPerClip((RoleID)p.RoleId)))
                foreach (var choice in p.ActionName.Split(',', '|'))
                    if (int.TryParse(choice, out int a) && Cfg.ActionConfig.TryGetValue(a, out var ac) && ac.aniLoop)
                        Err("itemConfig", id, $"action {a} of a {(RoleID)p.RoleId} point loops: its first serve would never end");
        // The pairing of roles and building kinds is checked per map and in both directions. A
        // role may list several kinds as long as at most one of them stands on the map: targets 2
        // and 7 are fine where only 2 is present. In the other direction only hireable roles
        // count, so a free role may share a kind with one of them.
        foreach (var map in Maps())
        {
            var kinds = map.buildings.Select(b => b.id).ToHashSet();
            foreach (var (id, r) in Cfg.RoleConfig)
                if (r.targetBuildIds.Count(kinds.Contains) > 1) Err(map.source, id, "role works in more than one kind on this map");
            foreach (int kind in kinds)
                if (Cfg.RoleConfig.Values.Count(r => r.isNeedZhaoMu && r.targetBuildIds.Contains(kind)) > 1) Err(map.source, kind, "more than one hireable role");
        }
        AssertClean();
    }

    [Fact]
    public void Room_scripts_fit_the_rooms()
    {
        // The room types that need a script are the keys of StudentActivity plus six fixed types.
        // Timetables_fit_the_visits builds the same set, so a change here belongs there too.
        var visitedTypes = Cfg.StudentActivity.Keys.Select(t => (int)t).Concat([6, 9, 10, 11, 13, 14]).ToHashSet();
        // An item counts as queued if at least one placed copy, on whichever map, has two or more
        // queue entries. The queue check further down therefore does not prove that each copy has
        // a line.
        var queuedItems = Maps().SelectMany(m => m.buildings).SelectMany(b => b.rooms).SelectMany(r => r.items).Where(i => i.queue.Count >= 2).Select(i => i.id).ToHashSet();
        // Only rooms that stand on a map need a script. Distinct reports a room kind once per map,
        // however many copies of it the map holds.
        foreach (var map in Maps())
            foreach (var room in map.buildings.SelectMany(b => b.rooms).Select(r => r.id).Distinct())
                if (Cfg.RoomConfig.TryGetValue(room, out var rc) && visitedTypes.Contains(rc.type) && !Cfg.EventConfig.ContainsKey((RoomID)room))
                    Err("eventConfig", room, "a visited room has no script");
        foreach (var (id, e) in Cfg.EventConfig)
        {
            if (!Cfg.RoomConfig.TryGetValue((int)id, out var rc)) { Err("eventConfig", id, "no roomConfig row"); continue; }
            if (e.roomGetType is < 0 or > 2) Err("eventConfig", id, $"roomGetType {e.roomGetType}");
            foreach (int s in e.startTargetItemIds) if (!e.events.Any(x => x.targetItemId == s)) Err("eventConfig", id, $"start item {s} has no row");
            foreach (var ev in e.events)
            {
                if (!rc.itemIDs.Contains(ev.targetItemId)) { Err("eventConfig", id, $"target {ev.targetItemId} is not in the room"); continue; }
                // The direct index throws if the item has no itemConfig row. It relies on the rule
                // that each item id of a room has one, which Rows_of_the_campus_kinds_are_complete
                // checks.
                var ic = Cfg.ItemConfig[ev.targetItemId];
                if (!ic.points.Any(p => p.RoleId is 0 or 1)) Err("eventConfig", id, $"target {ev.targetItemId} has no point for a student");
                if (ev.itemGetType is < 1 or > 3) Err("eventConfig", id, $"target {ev.targetItemId}: get type {ev.itemGetType}");
                if (ev.conditionType is < 1 or > 6) Err("eventConfig", id, $"target {ev.targetItemId}: condition {ev.conditionType}");
                // Both next targets share one number range: below 1000 the value is a step and
                // must lie in 0 to 6, from 1000 up it is an item id and must belong to the same
                // room. So 3 passes, 7 is reported, and 1205 passes only if the room lists item
                // 1205.
                foreach (int t in new[] { ev.successTarget, ev.failedTarget })
                    if (t < 1000 ? t is < 0 or > 6 : !rc.itemIDs.Contains(t)) Err("eventConfig", id, $"target {ev.targetItemId}: next {t} is neither a step nor an item of the room");
                if (ev.failedTarget == 3 && !queuedItems.Contains(ev.targetItemId)) Err("eventConfig", id, $"target {ev.targetItemId} queues without a queue line");
            }
            // Following failedTarget item links must end at a step.
            foreach (var ev in e.events)
            {
                // The walk stops at a step, at an item without a row (read as 0), or at an item
                // already seen. Only the last case leaves cur above 1000. With links 1201 to 1202
                // and back, the second Add of 1201 returns false and the cycle is reported through
                // 1201.
                var seen = new HashSet<int>();
                int cur = ev.targetItemId;
                while (cur > 1000 && seen.Add(cur)) cur = e.events.FirstOrDefault(x => x.targetItemId == cur)?.failedTarget ?? 0;
                if (cur > 1000) Err("eventConfig", id, $"failedTarget cycle through {cur}");
            }
        }
        AssertClean();
    }

    [Fact]
    public void Speech_bubbles_have_a_default_row_per_kind_and_their_texts()
    {
        var rows = Cfg.DialogBubbleConfig;
        // A row with a negative roomType is the default for its bubble kind, and each kind from 1
        // to 15 needs at least one.
        for (int kind = 1; kind <= 15; kind++)
            if (!rows.Any(r => r.id == kind && r.roomType < 0)) Err("dialogBubbleConfig", kind, "no default row (negative roomType)");
        foreach (var r in rows)
        {
            if (r.id is < 1 or > 15) Err("dialogBubbleConfig", r.id, "no such bubble kind");
            if (r.probit is < 0 or > 100) Err("dialogBubbleConfig", r.id, $"chance {r.probit} is not a percentage");
            if (r.dialogStrings.Length == 0) Err("dialogBubbleConfig", r.id, "no texts");
            foreach (var key in r.dialogStrings) Text("dialogBubbleConfig", r.id, "dialogStrings", key);
            // Default rows stop here, since the checks below look for rooms of the row's own type.
            if (r.roomType < 0) continue;
            // A row for one room type makes sense only if an item there can raise its need. The
            // search covers the items of all rooms of that type but looks only at valueIds of the
            // first level, so a property that first appears at level 2 does not count. The test
            // for Count > 0 guards the index.
            var kinds = Cfg.RoomConfig.Values.Where(rc => rc.type == r.roomType).ToList();
            if (kinds.Count == 0) Err("dialogBubbleConfig", r.id, $"room type {r.roomType} has no room kind");
            else if (!kinds.SelectMany(rc => rc.itemIDs).Any(i => Cfg.ItemConfig.TryGetValue(i, out var ic) && ic.datachangearray.Count > 0 && ic.datachangearray[0].valueIds.Contains(r.propId)))
                Err("dialogBubbleConfig", r.id, $"no item of room type {r.roomType} raises need {r.propId}");
        }
        foreach (int id in new[] { 5, 6, 7, 8, 9 }) Text("textConfig", id, "text", "text_" + id);
        AssertClean();
    }

    [Fact]
    public void Stars_and_the_template_start()
    {
        foreach (var map in Maps())
        {
            // m is the number of levels that all placed items offer, built or not, and an item
            // without a config row adds 0. start sums the levels held at the beginning, and counts
            // only built rooms in built buildings.
            int m = map.buildings.SelectMany(b => b.rooms).SelectMany(r => r.items).Sum(i => Cfg.ItemConfig.TryGetValue(i.id, out var c) ? c.datachangearray.Count : 0);
            int start = map.buildings.Where(b => b.built).SelectMany(b => b.rooms).Where(r => r.built).SelectMany(r => r.items).Sum(i => i.lv);
            if (m < 50) Err(map.source, "stars", $"only {m} levels in all");
            // Multiplying by 5 keeps the comparison in whole numbers, so nothing is lost to
            // rounding. With m at 100, a start of 19 gives 95 and passes, while 20 gives 100 and
            // is reported. The limit applies to map 1 only.
            if (map.map == 1 && start * 5 >= m) Err(map.source, "stars", $"the start levels {start} reach a fifth of {m}");
        }
        AssertClean();
    }

    [Fact]
    public void Every_campus_map_with_a_scene_has_levels_in_the_template()
    {
        // Without levels a campus rates 5 stars and would count unearned stars towards the next map.
        var shipped = MapFile.ShippedMaps();
        var gdm = GameDataManager.instance;
        // The range includes QingBei and excludes TiYan. Rows without a shipped map file are
        // passed over, so a campus may be listed before its scene exists.
        foreach (var row in Cfg.MapConfig.Values)
            if (row.id is >= (int)MapID.QingBei and < (int)MapID.TiYan && shipped.Contains(row.id) && !gdm.HasLevels(row.id))
                Err("initSaveConfig", "map " + row.id, "the map has a scene but its campus holds no item levels");
        AssertClean();
    }

    [Fact]
    public void Required_rows_are_in_place()
    {
        var builders = Cfg.BuilderConfigDic;
        for (int i = 1; i <= 5; i++) if (!builders.ContainsKey(i)) Err("BuilderConfig", i, "row missing");
        if (builders.TryGetValue(1, out var b1) && b1.cost.type != 0) Err("BuilderConfig", 1, $"unlock type {b1.cost.type}, not 0");
        if (builders.TryGetValue(4, out var b4) && b4.cost.type is not (1 or 2)) Err("BuilderConfig", 4, $"unlock type {b4.cost.type}, not 1 or 2");
        foreach (var (id, b) in builders)
        {
            // Comparing the two conditions checks both directions: builder 5 with another type is
            // reported, and so is another builder with type 3.
            if ((b.cost.type == 3) != (id == 5)) Err("BuilderConfig", id, "only builder 5 is unlocked by type 3");
            Text("BuilderConfig", id, "name", b.name);
            Text("BuilderConfig", id, "desc", b.desc);
        }
        foreach (var map in new[] { MapID.QingBei, (MapID)2, (MapID)3, (MapID)4 })
        {
            if (!Cfg.MapSchedule.ContainsKey(map)) Err("schedule", (int)map, "row missing");
            if (!Cfg.MapTaskConfig.ContainsKey(map)) Err("taskConfig", (int)map, "row missing");
            if (!Cfg.MapConfig.ContainsKey(map)) Err("mapConfig", (int)map, "row missing");
        }
        if (Cfg.MapConfig.TryGetValue((MapID)4, out var m4) && m4.needStar < 99999) Err("mapConfig", 4, $"needStar {m4.needStar} lets players unlock the trial map");
        for (int i = 0; i <= 4; i++) if (!Cfg.TipsConfig.ContainsKey(i)) Err("tipsConfig", i, "row missing");
        if (Cfg.AnBaoEventConfigList.Count < 7) Err("anBaoEventConfig", "rows", $"{Cfg.AnBaoEventConfigList.Count} rows, at least 7 needed");
        // Buildings 20-23 stand on the trial map only, where no special event may start.
        foreach (var e in Cfg.GoodSpecialConfig)
            foreach (int b in e.buildingIds) if (b is >= 20 and <= 23) Err("goodSpecialConfig", e.id, $"building {b} is on the trial map");
        foreach (var e in Cfg.BadSpecialConfig)
            foreach (int b in e.buildingIds) if (b is >= 20 and <= 23) Err("badSpecialConfig", e.id, $"building {b} is on the trial map");
        AssertClean();
    }

    /// <summary>
    /// Reads "s~e" as two whole hours from 0 to 24. The order is not checked, so "22~6" succeeds
    /// with 22 and 6, and callers decide whether a span may wrap midnight. The outputs are set to
    /// -1 first because a failed check can end the expression before the parses assign them; they
    /// carry no meaning when the result is false.
    /// </summary>
    static bool TrySpan(string span, out int start, out int end)
    {
        start = end = -1;
        var p = span.Split('~');
        return p.Length == 2 && int.TryParse(p[0], out start) && int.TryParse(p[1], out end)
               && start is >= 0 and <= 24 && end is >= 0 and <= 24;
    }

    [Fact]
    public void Timetables_fit_the_visits()
    {
        // Declared outside the map loop, so a name must be unique over all maps and not just
        // within one.
        var textOwner = new Dictionary<string, string>();
        var visited = Cfg.StudentActivity.Keys.Select(t => (int)t).Concat([6, 9, 10, 11, 13, 14]).ToHashSet();
        foreach (var (map, entries) in Cfg.MapSchedule)
        {
            string where = "schedule map " + (int)map;
            // Maps 1 to 3 get the full set of checks. Other maps still have their names, spans and
            // sleep entry checked, then leave at the continue below.
            bool campus = (int)map is >= 1 and <= 3;
            foreach (var (type, e) in entries)
            {
                Text(where, (int)type, "name", e.name);
                // TryAdd keeps the first owner, so the message can name the entry that already
                // uses the text.
                if (!textOwner.TryAdd(e.name, $"map {(int)map} type {(int)type}")) Err(where, (int)type, $"name {e.name} is also used by {textOwner[e.name]}");
                // Each map owns a block of 100 text ids: map 2 has 32200 to 32299.
                int block = 32000 + 100 * (int)map;
                if (!(e.name.StartsWith("text_", StringComparison.Ordinal) && int.TryParse(e.name[5..], out int nameId) && nameId >= block && nameId < block + 100))
                    Err(where, (int)type, $"name {e.name} lies outside the map's text ids {block}-{block + 99}");
                // For staff on a campus map the opening must come before the closing, so "22~6"
                // and "8~8" are both reported. ShuiJiao is exempt, as sleep runs past midnight.
                // Business spans may wrap and need only be readable.
                if (!TrySpan(e.openCLoseTime, out int os, out int oe)) Err(where, (int)type, $"opening span '{e.openCLoseTime}' is not s~e within 0..24");
                else if (campus && type != TimeManager.ScheduleType.ShuiJiao && os >= oe) Err(where, (int)type, $"staff opening span {e.openCLoseTime} wraps midnight");
                foreach (string b in e.businessTime)
                    if (!TrySpan(b, out _, out _)) Err(where, (int)type, $"business span '{b}' is not s~e within 0..24");
            }
            // A missing sleep entry passes here. One that exists needs a single span such as
            // "22~6", where the start is greater than the end.
            if (entries.TryGetValue(TimeManager.ScheduleType.ShuiJiao, out var sleep)
                && !(sleep.businessTime.Length == 1 && TrySpan(sleep.businessTime[0], out int ss, out int se) && ss > se))
                Err(where, "ShuiJiao", "sleep needs exactly one span that wraps midnight");
            if (!campus) continue;
            foreach (int t in new[] { 2, 4, 5, 6, 7, 8, 11 })
                if (!entries.ContainsKey((TimeManager.ScheduleType)t)) Err(where, t, "staff timetable entry missing");
            // A visited room type must be covered by exactly one entry with business hours. None
            // would leave its visits without a time, and two would make the time ambiguous;
            // entries without business hours are not counted.
            foreach (int roomType in visited)
            {
                int n = entries.Values.Count(e => e.impactRoomTypes.Contains(roomType) && e.businessTime.Length > 0);
                if (n != 1) Err(where, "room type " + roomType, $"in {n} entries with business hours, not exactly one");
            }
            // Some span must contain hour 9, with the end not included. "9~12" passes and "6~9"
            // does not. When the start is greater than the end the span wraps, so "22~10" passes
            // because 9 comes before 10. A missing entry is reported as well.
            if (!entries.TryGetValue(TimeManager.ScheduleType.BaoDao, out var reg)
                || !reg.businessTime.Any(b => TrySpan(b, out int rs, out int re) && (rs <= re ? rs <= 9 && 9 < re : 9 >= rs || 9 < re)))
                Err(where, "BaoDao", "registration is not in business at 9");
        }
        AssertClean();
    }
}
