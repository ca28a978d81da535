/*
 * Checks one loaded map file and returns its faults as a list of readable errors. Validate walks
 * buildings, rooms and items against the config tables, then runs CheckPeople, CheckCars and, when
 * a template is given, CompareTemplate. All passes report through the same Err delegate, so their
 * findings land in one list tagged with the map's file name. The people and car passes build
 * graphs from the map and test positions in world space, with offsets of parents added up.
 * CheckPeople hands its grid to CheckWalkSpots as its last step, because that step adds obstacles
 * to the grid.
 */
using System.Globalization;
using System.Numerics;
using Campus.Engine.Navigation;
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
    /// <summary>
    /// Highest accepted values. Building indexes start at 0, so index 14 is the last one that
    /// passes, while 15 use points and 255 rooms or items still pass.
    /// </summary>
    public const int MaxPerKind = 15, MaxPoints = 15, MaxRoomsOrItems = 255;

    /// <summary>
    /// An empty result means that no check failed. A null template skips just the template
    /// comparison, and faults found early do not keep the later passes from running.
    /// </summary>
    public static List<ContentError> Validate(MapFile map, GameConfigManager cfg, SaveData? template)
    {
        var errors = new List<ContentError>();
        string f = Path.GetFileName(map.source);
        // Captures the list and the file name, so the helper passes need just a key and a message
        // and stay unaware of how errors are stored.
        void Err(string key, string msg) => errors.Add(new ContentError(f, key, msg));

        if (!Enum.IsDefined(typeof(MapID), map.map)) Err("map", $"unknown map id {map.map}");
        CheckUniqueNames(map.kits.building.Select(k => k.name), "kits.building", Err);
        CheckUniqueNames(map.kits.room.Select(k => k.name), "kits.room", Err);
        CheckUniqueNames(map.nodes.Select(n => n.name), "nodes", Err);

        // Maps a building id to the index its next building must carry. Ids 3, 5, 3 in file order
        // expect the indexes 0, 0, 1.
        var countPerKind = new Dictionary<int, int>();
        for (int b = 0; b < map.buildings.Count; b++)
        {
            var bd = map.buildings[b];
            string bk = $"building {b} ({(BuildingID)bd.id}_{bd.index})";
            // The expectation grows by position, not by the index found, so one wrong index does
            // not shift the rest. Indexes 0, 2, 2 of one kind report the second building (expected
            // 1) and accept the third.
            int expectIndex = countPerKind.GetValueOrDefault(bd.id);
            countPerKind[bd.id] = expectIndex + 1;
            if (bd.index != expectIndex) Err(bk, $"index {bd.index}, expected {expectIndex} (indexes count up per kind in scene order)");
            if (bd.index >= MaxPerKind) Err(bk, $"more than {MaxPerKind} buildings of one kind");
            // Without its row there is nothing to compare the rooms with, so the whole building is
            // skipped. It has already been counted above, which keeps the expected indexes of
            // later buildings right.
            if (!cfg.BuildingConfig.TryGetValue((BuildingID)bd.id, out var bc)) { Err(bk, $"no buildingConfig row {bd.id}"); continue; }
            CheckUniqueNames(bd.nodes.Select(n => n.name), bk + " nodes", Err);
            if (bd.rooms.Count > MaxRoomsOrItems) Err(bk, "too many rooms");
            // Length and order both matter: rooms 1, 2 against roomIds 2, 1 is a fault, since
            // rooms are matched to the table by position.
            if (!bc.roomIds.SequenceEqual(bd.rooms.Select(r => r.id)))
                Err(bk, $"rooms [{string.Join(",", bd.rooms.Select(r => r.id))}] differ from buildingConfig roomIds [{string.Join(",", bc.roomIds)}]");
            for (int r = 0; r < bd.rooms.Count; r++)
            {
                var rd = bd.rooms[r];
                string rk = $"{bk} room {r} ({(RoomID)rd.id})";
                if (rd.built && !bd.built) Err(rk, "built in an unbuilt building");
                // Built rooms must come first without a gap. Looking one room back is enough to
                // find a gap: built, unbuilt, built, built reports the third room, and the fourth
                // passes because its neighbour is built.
                if (rd.built && r > 0 && !bd.rooms[r - 1].built) Err(rk, "built while the room before it is not");
                if (rd.built && (rd.lv < 1 || rd.lv > 4)) Err(rk, $"built with level {rd.lv} (1 to 4)");
                if (!rd.built && rd.lv != 0) Err(rk, "unbuilt with a level");
                if (rd.inPoints.Count == 0 || rd.outPoints.Count == 0) Err(rk, "needs inPoints and outPoints");
                if (rd.queue.Count == 1) Err(rk, "queue line of one point");
                CheckUniqueNames(rd.nodes.Select(n => n.name), rk + " nodes", Err);
                // The room's own checks are done by now; what is skipped is the item list, which
                // needs the row's itemIDs.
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
                    // Stops at the shorter list, because a difference in count was reported just
                    // above and indexing past either end would throw.
                    for (int p = 0; p < it.points.Count && p < ic.points.Count; p++)
                    {
                        if (!Enum.IsDefined(typeof(RoleID), it.points[p].role)) Err(ik, $"point {p}: unknown role {it.points[p].role}");
                        else if (it.points[p].role != ic.points[p].RoleId) Err(ik, $"point {p}: role {it.points[p].role}, itemConfig says {ic.points[p].RoleId}");
                    }
                    // The number of upgrade entries is the highest level, with 0 as the level
                    // before the first upgrade. Three entries allow levels 0 to 3.
                    int max = ic.datachangearray.Count;
                    if (it.lv < 0 || it.lv > max) Err(ik, $"level {it.lv} outside 0..{max}");
                    if (!rd.built && it.lv != 0) Err(ik, "levelled in an unbuilt room");
                    // A second ceiling beside the table's own: in a built room of level 2, an item
                    // of level 3 is a fault even if its table goes higher.
                    if (rd.built && it.lv > rd.lv) Err(ik, $"level {it.lv} above the room's {rd.lv}");
                    // A null look is allowed and leaves the choice to the item's id; a look that
                    // is named must have a footprint, which CheckWalkSpots needs for its size.
                    if (it.look != null && !CampusLooks.Footprint.ContainsKey(it.look)) Err(ik, $"unknown look '{it.look}'");
                }
            }
        }
        CheckPeople(map, Err);
        CheckCars(map, cfg, Err);
        if (template != null) CompareTemplate(map, template, Err);
        return errors;
    }

    /// <summary>
    /// Compared with the spawn points numbered from 0 without a gap, as CheckPeople collects them.
    /// </summary>
    public const int MinSpawnPoints = 4;

    /// <summary>
    /// What the characters need of the layout: the gate, graduation spot and fireworks (campus maps), at least four spawn
    /// points, all on the people's grid and reached from the gate; every room's campus-side door points
    /// outside it and reached from the gate, its room-side ones inside, a straight way through the door
    /// between them; every walk spot of a use point free with every item of the map bought.
    /// </summary>
    static void CheckPeople(MapFile map, Action<string, string> err)
    {
        var gate = NodeWorld(map, "Gate");
        if (gate == null) err("nodes", "no Gate node (the school gate)");
        // Students graduate on the campus maps; the trial map has no graduation.
        bool campus = map.map != (int)MapID.TiYan;
        if (campus && NodeWorld(map, "Graduation") == null) err("nodes", "no Graduation node (the graduation gathering point)");
        if (campus && NodeWorld(map, "LiHua") == null) err("nodes", "no LiHua node (the graduation fireworks)");
        var spawns = new List<Vector3>();
        // Reads numbered nodes until one is missing, so the numbers must be contiguous: nodes 0, 1
        // and 3 count as two spawn points.
        for (int k = 0; NodeWorld(map, "Spawner/Points/" + k.ToString(CultureInfo.InvariantCulture)) is { } sp; k++) spawns.Add(sp);
        if (spawns.Count < MinSpawnPoints) err("nodes", $"{spawns.Count} spawn points (Spawner/Points/0, 1 ...), at least {MinSpawnPoints} needed");

        var grid = PeopleGraph.Build(map);
        // Every check below asks the grid, so nothing more can be tested about people without one,
        // walk spots included.
        if (grid == null) { err("people", "no ground for the people graph"); return; }
        FloodField? fromGate = null;
        if (gate is { } g)
        {
            // When the gate is missing or off the grid, fromGate stays null and the reachability
            // tests are left out. Otherwise that one fault would be repeated for each spawn point
            // and door point.
            if (!grid.IsWalkable(g)) err("nodes", $"Gate {Fmt(g)} is not on the people graph");
            else fromGate = FloodField.ComputeFrom(grid, g);
        }
        // Tests standing room first and the way from the gate second, so a point gets one message
        // at most. The distances were flooded once from the gate and are looked up here.
        void OnCampus(Vector3 p, string key, string what)
        {
            if (!grid.IsWalkable(p)) err(key, $"{what} {Fmt(p)} is not on the people graph");
            else if (fromGate != null && fromGate.DistanceAt(p) == FloodField.Unreached) err(key, $"{what} {Fmt(p)} cannot be reached from the gate");
        }
        for (int k = 0; k < spawns.Count; k++) OnCampus(spawns[k], "nodes", $"spawn point {k}");

        // A flat list with one rectangle per room, read in the order of the nested loops below.
        // The loops must visit each room and advance n each time, or rooms get their neighbours'
        // rectangles.
        var rects = PeopleGraph.RoomRects(map).ToList();
        int n = 0;
        for (int b = 0; b < map.buildings.Count; b++)
        {
            var bd = map.buildings[b];
            // n runs on across buildings while r starts again: if building 0 has three rooms, the
            // first room of building 1 uses rects[3].
            for (int r = 0; r < bd.rooms.Count; r++, n++)
            {
                var rd = bd.rooms[r];
                var (c, size) = rects[n];
                string rk = $"building {b} ({(BuildingID)bd.id}_{bd.index}) room {r} ({(RoomID)rd.id})";
                // The rectangle's Y is world Z. The test is strict, so a point exactly on the edge
                // counts as outside: with centre X 10 and width 4, X must lie between 8 and 12
                // without touching them.
                bool Inside(Vector3 p) => MathF.Abs(p.X - c.X) < size.X / 2 && MathF.Abs(p.Z - c.Y) < size.Y / 2;
                // Door points are stored as offsets from the room's centre and turned into world
                // positions here. The room-side ones come first because each inPoint is paired
                // with the nearest of them.
                var outs = rd.outPoints.Select(o => new Vector3(c.X + o[0], 0, c.Y + o[1])).ToList();
                for (int k = 0; k < outs.Count; k++)
                {
                    if (!Inside(outs[k])) err(rk, $"outPoint {k} {Fmt(outs[k])} lies outside the room");
                    else if (!grid.IsWalkable(outs[k])) err(rk, $"outPoint {k} {Fmt(outs[k])} is not on the people graph");
                }
                for (int k = 0; k < rd.inPoints.Count; k++)
                {
                    var p = new Vector3(c.X + rd.inPoints[k][0], 0, c.Y + rd.inPoints[k][1]);
                    // An inPoint belongs on the campus side. One inside the room is reported once
                    // and skipped, since reaching it or looking through the door from it says
                    // nothing useful.
                    if (Inside(p)) { err(rk, $"inPoint {k} {Fmt(p)} lies inside the room"); continue; }
                    OnCampus(p, rk, $"inPoint {k}");
                    // With no outPoints the default is a NaN position, which the next line detects
                    // and skips. Validate already reports the empty list.
                    var near = outs.OrderBy(o => Vector3.Distance(o, p)).FirstOrDefault(new Vector3(float.NaN));
                    if (!float.IsNaN(near.X) && grid.IsWalkable(p) && !grid.LineOfSight(p, near))
                        err(rk, $"no straight way through the door from inPoint {k} {Fmt(p)} to outPoint {Fmt(near)}");
                }
            }
        }
        // Must stay last: it puts the items' obstacles into this same grid, and the checks above
        // are meant for the grid without them.
        CheckWalkSpots(map, grid, err);
    }

    /// <summary>Park places closer than this would let two cars stand in each other.</summary>
    public const float MinParkSpacing = CarLooks.Width + 0.5f;
    /// <summary>How far ahead of a park place its car park may stand.</summary>
    const float BayReach = 15f;

    /// <summary>
    /// The car roads: with park places the map needs both car graphs and the other way round; every point on the
    /// ground; from every spawn point the way in reaches every park place, its last stretch ending on the place
    /// in the place's facing, with a car park ahead; the way out leads from every place back to every spawn
    /// point; no two places overlap.
    /// </summary>
    static void CheckCars(MapFile map, GameConfigManager cfg, Action<string, string> err)
    {
        var places = new List<(Vector3 p, float face)>();
        // Park places are numbered from 0 like the spawn points, and the first missing number ends
        // the list. The node itself is needed here, because its face goes along with its world
        // position.
        for (int k = 0; map.nodes.FirstOrDefault(n => n.name == "Spawner/ParkPlaces/" + k.ToString(CultureInfo.InvariantCulture)) is { } node; k++)
            places.Add((NodeWorld(map, node.name)!.Value, node.face));
        var graphs = CarRoads.Build(map);
        // A map with neither roads nor places is valid and returns in silence; places without
        // roads, or roads without places, are faults that end the car checks.
        if (graphs == null)
        {
            if (places.Count > 0) err("cars", $"{places.Count} park places but no car roads (cars.in and cars.out)");
            return;
        }
        if (places.Count == 0) { err("cars", "car roads but no park place (Spawner/ParkPlaces/0 ...)"); return; }
        var (inG, outG) = graphs.Value;
        var ground = map.ground;
        // A map without a ground entry skips this test. In min and max, element 0 is X and element
        // 1 is Z; points on the border still pass.
        foreach (var g in new[] { inG, outG })
            foreach (var n in g.nodes)
                if (ground != null && (n.position.X < ground.min[0] || n.position.X > ground.max[0] || n.position.Z < ground.min[1] || n.position.Z > ground.max[1]))
                    err("cars", $"{g.name} point {Fmt(n.position)} is off the ground");
        // Starting b after a compares each pair once and keeps a place from being compared with
        // itself: three places give 0-1, 0-2 and 1-2.
        for (int a = 0; a < places.Count; a++)
            for (int b = a + 1; b < places.Count; b++)
                if (Vector3.Distance(places[a].p, places[b].p) < MinParkSpacing)
                    err("cars", $"park places {a} and {b} overlap (closer than {MinParkSpacing:0.#})");

        var spawns = new List<Vector3>();
        for (int k = 0; NodeWorld(map, "Spawner/Points/" + k.ToString(CultureInfo.InvariantCulture)) is { } sp; k++) spawns.Add(sp);
        var bays = CarParks(map, cfg);
        // One path object is handed to each search below, so a result has to be read before the
        // next FindPath call.
        var path = new NavPath();
        for (int k = 0; k < places.Count; k++)
        {
            var (place, face) = places[k];
            // The place's face is a yaw that turns world +Z into the direction a parked car looks.
            var facing = Vector3.Transform(Vector3.UnitZ, MapMath.Yaw(face));
            if (!bays.Any(r => Ahead(place, facing, r)))
                err("cars", $"park place {k} {Fmt(place)} does not face a car park within {BayReach:0}");
            foreach (var s in spawns)
            {
                // A found path is accepted only if it ends within 0.5 of the place and starts
                // within 2 of the spawn point. The test for two nodes also guards the else branch,
                // which subtracts the last two nodes to get the final heading and allows it 5
                // degrees of error.
                if (!inG.FindPath(s, place, path) || path.nodes.Count < 2 || Vector3.Distance(path.endPoint, place) > 0.5f
                    || Vector3.Distance(path.startPoint, s) > 2f)
                    err("cars", $"no way in from spawn point {Fmt(s)} to park place {k} {Fmt(place)}");
                else if (Objects.Car.AngleBetween(path.nodes[^1].position - path.nodes[^2].position, facing) > 5f)
                    err("cars", $"the way in to park place {k} {Fmt(place)} does not end in the place's facing");
                // The tolerances swap ends with the direction: 0.5 at the place, 2 at the spawn
                // point. This runs even when the way in failed, so both faults can show up
                // together.
                if (!outG.FindPath(place, s, path) || path.nodes.Count < 2 || Vector3.Distance(path.startPoint, place) > 0.5f
                    || Vector3.Distance(path.endPoint, s) > 2f)
                    err("cars", $"no way out from park place {k} {Fmt(place)} to spawn point {Fmt(s)}");
            }
        }
    }

    /// <summary>World rectangles of the car park rooms.</summary>
    static List<(Vector2 c, Vector2 size)> CarParks(MapFile map, GameConfigManager cfg)
    {
        var list = new List<(Vector2, Vector2)>();
        var rects = PeopleGraph.RoomRects(map).ToList();
        int n = 0;
        foreach (var b in map.buildings)
            foreach (var r in b.rooms)
            {
                // A room without a config row is left out of the list, yet n still advances for
                // it, which keeps rects in step with the rooms that follow.
                if (cfg.RoomConfig.TryGetValue(r.id, out var rc) && rc.type == (int)RoomType.TingCheChang) list.Add(rects[n]);
                n++;
            }
        return list;
    }

    static bool Ahead(Vector3 from, Vector3 dir, (Vector2 c, Vector2 size) r)
    {
        // Samples the straight line ahead every half unit, from the place itself up to and
        // including BayReach. A point on the rectangle's edge counts as a hit.
        for (float d = 0; d <= BayReach; d += 0.5f)
        {
            var p = from + dir * d;
            if (MathF.Abs(p.X - r.c.X) <= r.size.X / 2 && MathF.Abs(p.Z - r.c.Y) <= r.size.Y / 2) return true;
        }
        return false;
    }

    /// <summary>With every item of the map bought, each use point's walk spot must still be free to stand on.</summary>
    static void CheckWalkSpots(MapFile map, GridGraph grid, Action<string, string> err)
    {
        // Spots are collected first and tested after the loops, because an item later in the map
        // can cover the walk spot of an earlier one.
        var spots = new List<(Vector3 p, string key, int point)>();
        for (int b = 0; b < map.buildings.Count; b++)
        {
            var bd = map.buildings[b];
            for (int r = 0; r < bd.rooms.Count; r++)
            {
                var rd = bd.rooms[r];
                for (int i = 0; i < rd.items.Count; i++)
                {
                    var it = rd.items[i];
                    // Positions are stored relative to the parent, so building, room and item
                    // offsets are added; element 1 of each pair is world Z.
                    var centre = new Vector3(bd.pos[0] + rd.pos[0] + it.pos[0], 0, bd.pos[1] + rd.pos[1] + it.pos[1]);
                    var yaw = MapMath.Yaw(it.face);
                    // Falls back to a 1 by 1 footprint when the look has no entry, so the item
                    // still blocks some ground.
                    var (w, d) = CampusLooks.Footprint.TryGetValue(CampusLooks.LookOf(it.id, it.look), out var f) ? f : (1f, 1f);
                    var ex = Vector3.Transform(new Vector3(w / 2, 0, 0), yaw);
                    var ez = Vector3.Transform(new Vector3(0, 0, d / 2), yaw);
                    // Half sizes of the upright box around the turned footprint. A 2 by 4 item
                    // turned by 90 degrees gets hx 2 and hz 1; turned by 45 degrees both are about
                    // 2.12, so the box covers more than the item.
                    float hx = MathF.Abs(ex.X) + MathF.Abs(ez.X), hz = MathF.Abs(ex.Z) + MathF.Abs(ez.Z);
                    grid.AddObstacle(centre.X - hx, centre.Z - hz, centre.X + hx, centre.Z + hz);
                    string ik = $"building {b} ({(BuildingID)bd.id}_{bd.index}) room {r} ({(RoomID)rd.id}) item {i} ({(ItemID)it.id})";
                    // Walk offsets belong to the unturned item, so they get the same yaw as the
                    // footprint before the centre is added.
                    for (int k = 0; k < it.points.Count; k++)
                        spots.Add((centre + Vector3.Transform(MapMath.XZ(it.points[k].walk), yaw), ik, k));
                }
            }
        }
        foreach (var (p, key, k) in spots)
            if (!grid.IsWalkable(p)) err(key, $"point {k}: walk spot {Fmt(p)} is not on the people graph with every item bought");
    }

    /// <summary>World position of a top-level node path, its parents' positions added; null when it is not listed.</summary>
    static Vector3? NodeWorld(MapFile map, string path)
    {
        MapNode? Get(string name) => map.nodes.FirstOrDefault(x => x.name == name);
        var node = Get(path);
        if (node == null) return null;
        var at = Vector3.Zero;
        int cut = -1;
        // Adds the position of each listed parent prefix; for "Spawner/Points/0" these are
        // "Spawner" and "Spawner/Points". With positions [10, 0], [2, 0] and [1, 5] the result is
        // [13, 5]. Parents that are not listed or have no position add nothing, and parents' turns
        // are not applied.
        while ((cut = path.IndexOf('/', cut + 1)) >= 0)
            if (Get(path[..cut]) is { pos: { } pp }) at += MapMath.XZ(pp);
        return node.pos == null ? at : at + MapMath.XZ(node.pos);
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same on each machine; 3.14159 prints as
    /// 3.14.
    /// </summary>
    static string Fmt(Vector3 p) => string.Format(CultureInfo.InvariantCulture, "[{0:0.##}, {1:0.##}]", p.X, p.Z);

    static void CheckUniqueNames(IEnumerable<string> names, string where, Action<string, string> err)
    {
        // Ordinal comparison treats "Door" and "door" as two names. Each repeat is reported, so a
        // name used three times gives two errors.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var n in names) if (!seen.Add(n)) err(where, $"name '{n}' used twice");
    }

    /// <summary>The template's campus of this map must list the same buildings, rooms and items in the same order and state.</summary>
    static void CompareTemplate(MapFile map, SaveData template, Action<string, string> err)
    {
        var md = template.maps.FirstOrDefault(m => m.id == map.map);
        if (md == null) { err("template", $"initSaveConfig has no map {map.map}"); return; }
        // Builds the campus in save form from the map file, so both sides have the same types and
        // can be compared field by field.
        var want = InitSaveProductor.Campus(map);
        if (md.buildings.Count != want.Count) err("template", $"initSaveConfig map {map.map} has {md.buildings.Count} buildings, the map file {want.Count}");
        // A different count does not end the comparison; the buildings that both lists have are
        // still checked.
        for (int b = 0; b < Math.Min(md.buildings.Count, want.Count); b++)
        {
            var (got, exp) = (md.buildings[b], want[b]);
            string bk = $"template building {b}";
            // A building that already differs is not searched further, as its rooms would just
            // repeat the same mismatch. The room count is tested next for the same reason, and so
            // that one index fits both lists.
            if (got.id != exp.id || got.isBuilt != exp.isBuilt) { err(bk, $"id/built {got.id}/{got.isBuilt}, map file {exp.id}/{exp.isBuilt}"); continue; }
            if (got.rooms.Count != exp.rooms.Count) { err(bk, $"{got.rooms.Count} rooms, map file {exp.rooms.Count}"); continue; }
            for (int r = 0; r < got.rooms.Count; r++)
            {
                var (gr, er) = (got.rooms[r], exp.rooms[r]);
                string rk = $"{bk} room {r}";
                if (gr.id != er.id || gr.isBuilt != er.isBuilt || gr.Lv != er.Lv) { err(rk, $"id/built/Lv {gr.id}/{gr.isBuilt}/{gr.Lv}, map file {er.id}/{er.isBuilt}/{er.Lv}"); continue; }
                // The tuples compare by value and in order, so a swapped pair of items or a single
                // different level is a fault.
                if (!gr.items.Select(i => (i.id, i.Lv)).SequenceEqual(er.items.Select(i => (i.id, i.Lv))))
                    err(rk, "items (id, Lv) differ from the map file");
            }
        }
    }
}
