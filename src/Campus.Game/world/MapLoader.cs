/*
 * Turns a parsed map file into live scene objects. RegisterScenes ties map numbers to a deferred
 * load, and Build then runs the whole sequence: templates and navigation data first, the object
 * tree under an inactive root, the GameManager, the creation steps, and last the activation of the
 * root. BuildTree works downwards from building to room to item; Kit adds the standard children
 * and Node the extra ones, both finding or making objects through Path and dressing them through
 * Decorate. BuildingBody afterwards keeps a building's slab in step with its built state.
 */
using System.Numerics;
using Campus.Engine;
using Campus.Engine.Navigation;
using Objects;

namespace Campus.Game.World;

/// <summary>
/// Builds a map scene from its map file: the "Environment" tree of buildings, rooms, items, use
/// points, queue lines and the named children, then the registry, then the creation steps of the
/// items, the rooms and the buildings, in that order (uids exist before anyone uses them).
/// </summary>
public static class MapLoader
{
    public const string RootName = "Environment";

    /// <summary>Registers the scene of every shipped map file under its build index.</summary>
    public static void RegisterScenes(EngineHost host, string? baseDir = null)
    {
        foreach (int n in MapFile.ShippedMaps(baseDir))
        {
            int map = n;
            // Registration only looks at file names; reading and parsing happen when this lambda
            // is called. A malformed file therefore raises its MapFileException at scene creation,
            // not here, and each creation reads the file again.
            host.Scenes.Register(map, "map" + map, _ => Build(MapFile.Load(MapFile.PathOf(map, baseDir))));
        }
    }

    /// <summary>Builds the scene of a map file into the scene being created; answers its registry.</summary>
    public static GameManager Build(MapFile file)
    {
        // Templates are registered before BuildTree runs, because BuildItem instantiates item
        // models by path while the tree is being made.
        ItemModels.RegisterTemplates(Resources.Store);
        RoleLooks.RegisterPropTemplates(Resources.Store);
        // The construction crew comes with every map scene: the first copy stays for the run, later ones go.
        new SceneObject("BuilderManager").AddComponent<BuilderManager>();
        MainScreen.RegisterTemplates(Resources.Store);
        RoomPictures.Register(Campus.Engine.UI.IconAtlas.Current, GameConfigManager.instance);
        ItemPictures.Register(Campus.Engine.UI.IconAtlas.Current, GameConfigManager.instance);
        var env = new SceneObject(RootName);
        // The root stays inactive through tree building, registry and creation steps, and is
        // switched on only after the last Create call. Moving the activation earlier would expose
        // a half-built layout.
        env.SetActive(false);
        var grid = PeopleGraph.Build(file);
        // A null grid means no walking graph for this map; the rest of the scene is still built.
        if (grid != null) PathFinder.AddGraph(grid);
        CarRoads.Register(file);
        BuildTree(file, env);
        // The scene's spawner stands at its node before the map controller starts, which would make one
        // of its own; its "Points" children are the spawn points.
        var spawner = env.transform.Find("Spawner");
        if (spawner != null)
        {
            spawner.SetParent(null, true);
            spawner.sceneObject.AddComponent<Spawner>();
        }

        var gmObj = new SceneObject("GameManager");
        // The manager is held inactive while root and mapFile are assigned, so both are set by the
        // time it is activated.
        gmObj.SetActive(false);
        var gm = gmObj.AddComponent<GameManager>();
        gm.root = env;
        gm.mapFile = file;
        gmObj.SetActive(true);
        // Fallback for when activation has left the registry empty although the file lists
        // buildings. The loops below read the registry, so without it they would have nothing to
        // create. A map without buildings skips this.
        if (gm.RegisteredBuildings == 0 && file.buildings.Count > 0) gm.InitList();

        foreach (var item in gm.GetItems()) item.Create();
        foreach (var room in gm.GetRooms()) room.Create();
        foreach (var b in gm.GetBuildingsInOrder()) b.Create();
        env.SetActive(true);
        AddPeopleServices(env);
        ShopBuildingManager.AddTo(env);
        CameraCtrl.AddTo(file);
        return gm;
    }

    /// <summary>The door paths with the gate, graduation spot and fireworks of the layout.</summary>
    static void AddPeopleServices(SceneObject env)
    {
        var paths = new SceneObject("PathManager").AddComponent<PathManager>();
        paths.Gate = env.transform.Find("Gate");
        paths.Graduation = env.transform.Find("Graduation");
        // The layout may lack this node; the null-conditional calls then skip the fireworks. When
        // present, it gets its component first and is then switched off.
        paths.LiHua = env.transform.Find("LiHua")?.sceneObject;
        paths.LiHua?.AddComponent<GraduationFireworks>();
        paths.LiHua?.SetActive(false);
    }

    /// <summary>The scene tree alone (no registry, no creation steps), for tools that only read the layout.</summary>
    public static void BuildTree(MapFile file, SceneObject env)
    {
        // Roads are drawn by Ground, so a map with no ground rectangle shows no roads either.
        if (file.ground != null) Ground(env, file.ground, file.roads, file.map);
        foreach (var bd in file.buildings) BuildBuilding(file, env, bd);
        foreach (var n in file.nodes) Node(env.transform, n, Vector2.Zero);
    }

    static void Ground(SceneObject env, MapRect g, List<MapRect> roads, int map)
    {
        var ground = new SceneObject("Ground", env.transform);
        var (c, s) = Rect(g);
        // The slab is 0.2 thick and centred at -0.12, which puts its top at -0.02. Roads below are
        // 0.04 thick and centred at -0.01, so their top is at 0.01, 0.03 above the ground, and the
        // two surfaces do not coincide. Keep that gap when changing either number.
        CampusLooks.Shape(ground, ShapeKind.Box, new Vector3(s.X, 0.2f, s.Y), new Vector3(c.X, -0.12f, c.Y), CampusLooks.GroundColor(map));
        foreach (var r in roads)
        {
            var (rc, rs) = Rect(r);
            CampusLooks.Shape(ground, ShapeKind.Box, new Vector3(rs.X, 0.04f, rs.Y), new Vector3(rc.X, -0.01f, rc.Y), CampusLooks.RoadColor(map));
        }
    }

    /// <summary>
    /// Converts corners to centre and size; the Y of both vectors holds world z. For example min
    /// [-10, 0] and max [30, 20] give centre (10, 10) and size (40, 20).
    /// </summary>
    static (Vector2 centre, Vector2 size) Rect(MapRect r)
        => (new Vector2((r.min[0] + r.max[0]) / 2, (r.min[1] + r.max[1]) / 2), new Vector2(r.max[0] - r.min[0], r.max[1] - r.min[1]));

    static void BuildBuilding(MapFile file, SceneObject env, MapBuilding bd)
    {
        var bId = (BuildingID)bd.id;
        var obj = new SceneObject($"{bId}_{bd.index}", env.transform);
        obj.transform.localPosition = MapMath.XZ(bd.pos);
        var size = new Vector2(bd.size[0], bd.size[1]);
        var b = obj.AddComponent<Building>();
        b.id = bId;
        b.index = bd.index;

        var body = new SceneObject("Body", obj.transform);
        // Finds the smallest z reached by a room's front edge, in building space, starting from
        // the back edge of the footprint. With depth 10 it starts at 5; a room at z 1 with depth 4
        // reaches 1 - 2 = -1, so the result is -1. Without rooms it stays at 5.
        float roomsFront = size.Y / 2;
        foreach (var rd in bd.rooms) roomsFront = MathF.Min(roomsFront, rd.pos[1] - rd.size[1] / 2);
        CampusLooks.BuildBody(body, size, bd.id, roomsFront);
        body.AddComponent<BuildingBody>().building = b;

        var kit = Kit(obj.transform, file.kits.building, size, bd.nodes, true, bd.id);
        b.loadTime = kit.GetValueOrDefault("loadTime")?.sceneObject;
        // A kit child named directly "AddTouch" wins; the nested path is only the second choice,
        // and the field is null when the kit has neither.
        b.AddTouch = (kit.GetValueOrDefault("AddTouch") ?? kit.GetValueOrDefault("交互区域/outRoomGround/+HAO"))?.sceneObject;
        b.centerPoint = kit.GetValueOrDefault("centerPoint");
        b.BuilderPoints = Numbered(kit, "BuilderPoints/");
        // This key exists even if the kit lists only deeper paths such as "交互区域/outRoomGround",
        // because Path records each parent it passes through.
        if (kit.TryGetValue("交互区域", out var sign)) sign.sceneObject.AddComponent<LotSign>().building = b;

        // The lot answers taps only while the building is not built (its tap area is hidden then).
        if (kit.TryGetValue("交互区域/outRoomGround", out var lot))
        {
            var area = lot.sceneObject.AddComponent<TapArea>();
            // Covers the whole footprint from y 0 to 0.5, as the centre is half the height.
            area.size = new Vector3(size.X, 0.5f, size.Y);
            area.center = new Vector3(0, 0.25f, 0);
            area.onTap.AddListener(_ => b.OnTap());
        }
        // The position in the file's list becomes the room's index and part of its object name, so
        // reordering rooms in a map file changes both.
        for (int r = 0; r < bd.rooms.Count; r++) b.rooms.Add(BuildRoom(file, obj, bd, bd.rooms[r], r));
        // Nodes sharing a name with a kit child were left to Kit as position overrides; making
        // them here too would apply them twice.
        foreach (var n in bd.nodes) if (!kit.ContainsKey(n.name)) Node(obj.transform, n, Vector2.Zero);
    }

    static Room BuildRoom(MapFile file, SceneObject bObj, MapBuilding bd, MapRoom rd, int rIdx)
    {
        var rId = (RoomID)rd.id;
        var obj = new SceneObject($"{rId}_{rIdx}", bObj.transform);
        obj.transform.localPosition = MapMath.XZ(rd.pos);
        var size = new Vector2(rd.size[0], rd.size[1]);
        var room = obj.AddComponent<Room>();
        room.id = rId;
        room.index = rIdx;
        var kit = Kit(obj.transform, file.kits.room, size, rd.nodes, false, bd.id, rd.id);
        room.loadTime = kit.GetValueOrDefault("loadTime")?.sceneObject;
        room.AddTouch = (kit.GetValueOrDefault("AddTouch") ?? kit.GetValueOrDefault("交互区域/inRoomGround/+HAO"))?.sceneObject;
        room.centerPoint = kit.GetValueOrDefault("centerPoint");
        room.BuilderPoints = Numbered(kit, "BuilderPoints/");
        room.inPoints = Spots(obj.transform, "InPoints", rd.inPoints);
        room.outPoints = Spots(obj.transform, "OutPoints", rd.outPoints);
        room.queuePoints = Spots(obj.transform, "Queue", rd.queue);
        if (kit.TryGetValue("交互区域", out var tap))
        {
            var area = tap.sceneObject.AddComponent<TapArea>();
            area.size = new Vector3(size.X, 1.5f, size.Y);
            // Subtracting the holder's own offset puts the box back on the room's origin. With the
            // holder at (0, 0, -3) the centre is (0, 0.75, 3), which is (0, 0.75, 0) in the room,
            // so the box spans y 0 to 1.5 over the footprint.
            area.center = -tap.localPosition + new Vector3(0, 0.75f, 0);
            area.priority = 1;
            area.onTap.AddListener(_ => room.OnTap());
        }
        for (int i = 0; i < rd.items.Count; i++) room.items.Add(BuildItem(obj, rd.items[i], i));
        foreach (var n in rd.nodes) if (!kit.ContainsKey(n.name)) Node(obj.transform, n, Vector2.Zero);
        // Must come after the kit and the nodes, since the holder it searches for is one of the
        // objects they make.
        if (rId == RoomID.DormitoryAdministratorRoom) PlaceDormManager(obj.transform);
        return room;
    }

    /// <summary>The dorm manager's figure under its holder in the office; it wakes once the office is shown built.</summary>
    static void PlaceDormManager(Transform office)
    {
        var holder = office.Find(SuGuan.HolderName);
        if (holder == null)
        {
            Log.Error("宿管室没有宿管: " + office.name);
            return;
        }
        // The role templates have to be in the store before the next line asks for one by path. If
        // no figure comes back, the office simply stays without one.
        RoleTemplates.Register(Resources.Store);
        var figure = Resources.Instantiate(Spawner.RolePrefabsPath + "/" + Spawner.getFileName(RoleID.SuGuan, 1), holder);
        if (figure != null) figure.transform.localPosition = Vector3.Zero;
    }

    static Item BuildItem(SceneObject rObj, MapItem md, int iIdx)
    {
        var iId = (ItemID)md.id;
        var obj = new SceneObject($"{iId}_{iIdx}", rObj.transform);
        obj.transform.localPosition = MapMath.XZ(md.pos);
        obj.transform.localRotation = MapMath.Yaw(md.face);
        var item = obj.AddComponent<Item>();
        item.id = iId;
        item.index = iIdx;
        if (md.look != null) obj.AddComponent<ItemLook>().look = md.look;
        // The placeholder model: the item's level-1 look, named from its file name.
        var cfg = GameConfigManager.instance.GetItemConfig(iId);
        // An item without a config gets no model but keeps its footprint, use points and queue.
        // With id 12 and file name "bed" the path would be "Prefabs/Items/12/bed1".
        if (cfg != null)
            ItemModels.Instantiate(string.Format("Prefabs/Items/{0}/{1}{2}", md.id, cfg.fileName, 1), obj.transform);
        var look = CampusLooks.LookOf(md.id, md.look);
        // A look without a listed footprint blocks a 1 by 1 area.
        var (w, d) = CampusLooks.Footprint.TryGetValue(look, out var f) ? f : (1f, 1f);
        obj.AddComponent<ItemObstacle>().size = new Vector2(w, d);

        // Use points are local to the item, so they turn with its yaw. Only the act point has a
        // facing of its own; the walk point keeps the item's.
        var pts = new SceneObject("Points", obj.transform);
        for (int k = 0; k < md.points.Count; k++)
        {
            var mp = md.points[k];
            var walk = new SceneObject($"Point{k}_walk", pts.transform);
            walk.transform.localPosition = MapMath.XZ(mp.walk);
            var act = new SceneObject($"Point{k}_act", pts.transform);
            act.transform.localPosition = MapMath.XZ(mp.act);
            act.transform.localRotation = MapMath.Yaw(mp.face);
            item.points.Add(new Item.ItemPoint { roleId = (RoleID)mp.role, walkPoint = walk.transform, actPoint = act.transform });
        }
        item.queuePoints = Spots(obj.transform, "Queue", md.queue);
        foreach (var n in md.nodes) Node(obj.transform, n, Vector2.Zero);
        return item;
    }

    /// <summary>
    /// Makes one child per spot, named "0", "1" and so on, and returns them in file order. An empty
    /// list creates no holder object and gives an empty list, not null.
    /// </summary>
    static List<Transform> Spots(Transform parent, string holder, List<float[]> spots)
    {
        var list = new List<Transform>();
        if (spots.Count == 0) return list;
        var h = new SceneObject(holder, parent);
        for (int k = 0; k < spots.Count; k++)
        {
            var s = new SceneObject(k.ToString(System.Globalization.CultureInfo.InvariantCulture), h.transform);
            s.transform.localPosition = MapMath.XZ(spots[k]);
            list.Add(s.transform);
        }
        return list;
    }

    static List<Transform> Numbered(Dictionary<string, Transform> kit, string prefix)
    {
        var list = new List<Transform>();
        // Counts up from 0 and stops at the first missing number: children 0, 1 and 3 give two
        // entries. Numbering in the kit must have no gaps.
        for (int k = 0; kit.TryGetValue(prefix + k, out var t); k++) list.Add(t);
        return list;
    }

    /// <summary>Makes the kit's children of an owner; a node of the same name in the owner's list moves it.</summary>
    static Dictionary<string, Transform> Kit(Transform owner, List<KitEntry> kit, Vector2 size, List<MapNode> overrides,
                                             bool building, int buildingId, int roomId = 0)
    {
        // Keyed by full path from the owner, with in-between parents included; callers look
        // children up by these paths.
        var made = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var e in kit)
        {
            var t = Path(owner, e.name, made);
            var parent = t.parent!;
            // The parent's offset from the owner. File positions are measured from the owner, so
            // this is subtracted to get a position local to the parent. A parent must be listed
            // before its children, or its later move would carry them along.
            Vector3 parentWorldLocal = parent == owner ? Vector3.Zero : LocalTo(owner, parent);
            Vector3 local = e.at != null
                ? new Vector3(e.at[0] * size.X, e.y, e.at[1] * size.Y) - parentWorldLocal
                : new Vector3(0, e.y, 0);
            t.localPosition = local;
            foreach (var o in overrides)
                if (o.name == e.name && o.pos != null) t.localPosition = new Vector3(o.pos[0], o.y, o.pos[1]) - parentWorldLocal;
            // Decorated only once placed, because the "bar" case reads the object's local
            // position.
            Decorate(t.sceneObject, e.kind, size, building, buildingId, roomId);
        }
        return made;
    }

    /// <summary>
    /// Sums local positions up to the owner and ignores rotation and scale, which holds for kit
    /// children because Kit only sets positions.
    /// </summary>
    static Vector3 LocalTo(Transform owner, Transform t)
    {
        var p = Vector3.Zero;
        for (var x = t; x != null && x != owner; x = x.parent) p += x.localPosition;
        return p;
    }

    /// <summary>
    /// Walks a slash-separated path, reusing what exists and creating the rest: "a/b" yields "a"
    /// and then "a/b", both recorded in made. Returns the last object.
    /// </summary>
    static Transform Path(Transform owner, string path, Dictionary<string, Transform> made)
    {
        var cur = owner;
        string acc = "";
        foreach (var part in path.Split('/'))
        {
            acc = acc.Length == 0 ? part : acc + "/" + part;
            if (!made.TryGetValue(acc, out var next))
            {
                next = Child(cur, part) ?? new SceneObject(part, cur).transform;
                made[acc] = next;
            }
            cur = next;
        }
        return cur;
    }

    static Transform? Child(Transform t, string name)
    {
        foreach (var c in t.Children) if (c.name == name) return c;
        return null;
    }

    /// <summary>
    /// Adds visuals and tap handling by kind; a null or unknown kind leaves a bare object that
    /// serves as a named spot.
    /// </summary>
    static void Decorate(SceneObject o, string? kind, Vector2 size, bool building, int buildingId, int roomId)
    {
        switch (kind)
        {
            case "label":
                var l = o.AddComponent<WorldLabel>();
                l.size = building ? 2.4f : 1.5f;
                CampusLooks.StyleLabel(l, building ? Color.FromHex("#5A3A1E") : Color.White, building ? 15f : 12f);
                if (building) CampusLooks.BuildLotPrice(o);
                break;
            case "ground": CampusLooks.BuildGround(o, size, building); break;
            case "marker": CampusLooks.BuildMarker(o, building ? 1.6f : 1.1f); break;
            case "walls": CampusLooks.BuildRoomWalls(o, size, roomId, buildingId); break;
            case "door": CampusLooks.BuildDoor(o); break;
            case "tip":
                CampusLooks.BuildTip(o);
                // The missing-staff mark opens the hiring popup.
                var tipTap = o.AddComponent<TapArea>();
                tipTap.size = new Vector3(2.2f, 2.4f, 2.2f);
                tipTap.center = new Vector3(0, 0.8f, 0);
                tipTap.priority = 2;
                tipTap.onTap.AddListener(_ => EventManager.OnPopUI.BroadCastEvent(UIConst.Popup_ZhaoMu));
                // Starts hidden, like the "fx" kind below; other code has to switch it on.
                o.SetActive(false);
                break;
            case "fx": CampusLooks.BuildFx(o, Color.FromHex("#FFD24A")); o.SetActive(false); break;
            case "bar":
                CampusLooks.BuildBar(o);
                // A site fence around the footprint while the job runs (the bar's object is shown only then).
                var fence = new SceneObject("Fence", o.transform);
                // Cancels the bar's own height and depth offset: a bar at (0, 3, -4) puts the
                // fence at (0, -3, 4), back on the ground around the footprint's centre.
                fence.transform.localPosition = new Vector3(0, -o.transform.localPosition.Y, -o.transform.localPosition.Z);
                CampusLooks.BuildFence(fence, size);
                break;
            case "barfill": o.AddComponent<BarSprite>(); break;
            case "bartext":
                var t = o.AddComponent<WorldLabel>();
                t.size = 1.6f;
                t.offset = new Vector3(0, 2.0f, 0);
                CampusLooks.StyleLabel(t, Color.White, 14f);
                break;
            case "gate": CampusLooks.BuildGate(o); break;
            case "doghouse": CampusLooks.BuildDogHouse(o); break;
            case "tapcoin":
                CampusLooks.BuildCoinPile(new SceneObject("money", o.transform));
                var coins = o.AddComponent<TapMoney>();
                var coinTap = o.AddComponent<TapArea>();
                coinTap.size = new Vector3(5.4f, 5.4f, 5.0f);
                coinTap.center = new Vector3(0.4f, 2.4f, -0.4f);
                coinTap.priority = 2;
                coinTap.onTap.AddListener(_ => { CampusHooks.Current.ClickSound(); coins.OnTap(); });
                break;
            case "park": CarLooks.BuildParkPlace(o); break;
        }
    }

    static void Node(Transform parent, MapNode n, Vector2 size)
    {
        // The lookup table is new for each node, so sharing depends on Path finding existing
        // children by name. A node can thus attach below, or adjust, an object made earlier.
        var t = Path(parent, n.name, new Dictionary<string, Transform>(StringComparer.Ordinal));
        // Unlike kit entries, this position is relative to the direct parent. Without one the
        // object stays where it is, though its facing is still set below.
        if (n.pos != null) t.localPosition = new Vector3(n.pos[0], n.y, n.pos[1]);
        t.localRotation = MapMath.Yaw(n.face);
        // Passing false for building gives labels and markers the smaller room style.
        Decorate(t.sceneObject, n.kind, size, false, 0, 0);
    }
}

/// <summary>The slab of a building, shown while the building is built.</summary>
public sealed class BuildingBody : Component
{
    public Building? building;
    bool _shown = true;

    protected override void LateUpdate()
    {
        // A missing building counts as not built. The renderers are touched only when the state
        // changes.
        bool built = building != null && building.IsBuilt;
        if (built == _shown) return;
        _shown = built;
        foreach (var r in GetComponents<ShapeRenderer>()) r.enabled = built;
    }

    protected override void Start()
    {
        // Set to the opposite of the real state so the comparison in LateUpdate is sure to differ.
        // An unbuilt building sets it to true, and the call below then hides the slab at once.
        _shown = !(building != null && building.IsBuilt);
        LateUpdate();
    }
}
