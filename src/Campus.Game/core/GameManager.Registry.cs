/*
 * Rebuilds its lookup tables from the scene tree, then keeps track of which characters are listed
 * and which points they target, wish for or hold. InitList must run before the lookups can find
 * anything, and it also points static hooks on Global, GameDataManager and GameConfigManager at
 * this instance. AddRole files a character under a kind and enters it in the user lists of its
 * points; PointUseMoved shifts it between points afterwards, so occupancy questions read a point's
 * own lists instead of walking all characters. RemoveRole only queues a character, and StepRoles
 * carries out the queued joins and removals.
 */
using Campus.Engine;
using Objects;

/// <summary>
/// The registry of the current map scene: its buildings, rooms, items and use points by packed uid,
/// by id and by room type, the live characters by kind, and the questions asked of them.
/// Built once per map scene; scans run in registration order (buildings in hierarchy order, then
/// each building's rooms, each room's items).
/// </summary>
public partial class GameManager
{
    /// <summary>The object under which the map's buildings lie; "Environment" when not set.</summary>
    public SceneObject? root;

    /// <summary>
    /// Characters by the kind they were added under. InitList leaves this alone, so characters
    /// outlast a rebuild of the tables. Students waiting in _willAddStudentList are not in it yet
    /// and are not counted.
    /// </summary>
    public Dictionary<RoleID, List<Role>> RoleDic = new();
    /// <summary>
    /// Characters that RemoveRole has stopped but that stay listed until StepRoles takes them out
    /// and destroys them.
    /// </summary>
    readonly List<Role> _removeList = new();
    readonly List<Role> _willAddStudentList = new();
    readonly Dictionary<uint, Building> _buildings = new();
    readonly Dictionary<uint, Room> _rooms = new();
    readonly Dictionary<uint, Item> _items = new();
    /// <summary>
    /// Keyed by the full point uid. The ItemPoint objects belong to their items, and the user lists
    /// sit on those objects, not in this table.
    /// </summary>
    readonly Dictionary<uint, Item.ItemPoint> _points = new();
    /// <summary>
    /// InitList sorts each list by building index, so its order can differ from the hierarchy
    /// order.
    /// </summary>
    readonly Dictionary<BuildingID, List<Building>> _idBuildings = new();
    readonly Dictionary<RoomID, List<Room>> _idRooms = new();
    readonly Dictionary<RoomType, List<Room>> _typeRooms = new();
    readonly Dictionary<ItemID, List<Item>> _idItems = new();
    readonly List<Item> _jiangTais = new();
    // Registration order of all rooms and items, for the scans that walk every one.
    readonly List<Room> _roomOrder = new();
    readonly List<Item> _itemOrder = new();

    /// <summary>Whether the clock's hourly student pass is running (students are then added and removed a frame later).</summary>
    public static Func<bool> IsStudentPassRunning = () => false;

    /// <summary>Builds the registry from the buildings under root. Room types come from the room table.</summary>
    public void InitList(Func<RoomID, RoomType> roomTypeOf)
    {
        // Everything derived from the scene is emptied before the root is looked up, so a missing
        // root leaves an empty registry rather than a stale one.
        _buildings.Clear(); _rooms.Clear(); _items.Clear(); _points.Clear();
        _idBuildings.Clear(); _idRooms.Clear(); _typeRooms.Clear(); _idItems.Clear(); _jiangTais.Clear();
        _roomOrder.Clear(); _itemOrder.Clear(); _buildingOrder.Clear();
        root ??= SceneObject.Find("Environment");
        if (root == null) { Log.Error("没有找到场景根节点 Environment"); return; }
        // The root itself may still be switched off while the loader builds the scene.
        foreach (var b in root.GetComponentsInChildren<Building>(true))
        {
            // Buildings that are switched off, or lie under a switched-off node, get no uid and no
            // entry in any table.
            if (!ActiveBelow(b.sceneObject, root)) continue;
            _buildingOrder.Add(b);
            uint bUid = Global.GetBuildingUid(b.id, b.index);
            b.Uid = bUid;
            // On a duplicate uid the first building keeps the entry and the clash is logged; the
            // later one still enters the order and id lists.
            if (!_buildings.TryAdd(bUid, b)) Log.Error($"建筑重复: {b.id}->{b.index}");
            Append(_idBuildings, b.id, b);
            for (int r = 0; r < b.rooms.Count; r++)
            {
                var room = b.rooms[r];
                if (room == null) continue;
                // Uids nest: the room's is derived from the building's, the item's from the room's
                // and the point's from the item's, so they must be computed from the outside in.
                // Rooms and items use their own index field, not their place in the list.
                uint rUid = Global.GetRoomUid(bUid, room.index);
                room.Uid = rUid;
                _rooms[rUid] = room;
                _roomOrder.Add(room);
                Append(_idRooms, room.id, room);
                Append(_typeRooms, roomTypeOf(room.id), room);
                foreach (var item in room.items)
                {
                    if (item == null) continue;
                    // Lecterns are recognised by the name of the enum member, so any ItemID whose
                    // name starts with this prefix joins the list.
                    if (item.id.ToString().StartsWith("JiangTai", StringComparison.Ordinal)) _jiangTais.Add(item);
                    uint iUid = Global.GetItemUid(rUid, item.index);
                    item.Uid = iUid;
                    _items[iUid] = item;
                    _itemOrder.Add(item);
                    Append(_idItems, item.id, item);
                    for (int p = 0; p < item.points.Count; p++)
                    {
                        var pt = item.points[p];
                        // A point has no index field here; its position in item.points goes into
                        // the uid, so reordering an item's points changes which uid means which
                        // point.
                        pt.uid = Global.GetPointUid(iUid, p);
                        _points[pt.uid] = pt;
                    }
                }
            }
        }
        foreach (var list in _idBuildings.Values) list.Sort((a, b) => a.index.CompareTo(b.index));
        // Point objects can still carry users from an earlier build. They are emptied first and
        // then refilled from the characters listed here; without the clearing, a character would
        // appear twice on its points.
        foreach (var pt in _points.Values) { pt.targeting.Clear(); pt.wishing.Clear(); pt.holders.Clear(); }
        foreach (var roles in RoleDic.Values)
            foreach (var r in roles)
                if (r.listedIn == this) TrackPoints(r, true);
        // From here on these static hooks call this instance, so they are set only after the
        // tables are complete.
        Global.ResolveRoom = ResolveRoomOfThis;
        GameDataManager.WorkerInPlaceProvider = IsWorkerInPlace;
        GameConfigManager.ResolveItem = ResolveItemOfThis;
        GameConfigManager.ResolveRoomBuff = ResolveRoomBuffOfThis;
    }

    /// <summary>
    /// For an unknown uid it gives id 0, level 0, no neighbours and false. The neighbours come from
    /// a lazy iterator, so their levels are read when the caller enumerates, not at this call.
    /// </summary>
    bool ResolveItemOfThis(uint itemUid, out int id, out int lv, out IEnumerable<(int id, int lv)> others)
    {
        var item = GetItem(itemUid);
        id = item == null ? 0 : (int)item.id;
        lv = item?.Lv ?? 0;
        others = item?.Parent == null ? [] : OthersOf(item);
        return item != null;
    }

    /// <summary>
    /// Compares by reference, so a second item with the same id in the room is still yielded. The
    /// caller makes sure Parent is not null.
    /// </summary>
    static IEnumerable<(int id, int lv)> OthersOf(Item item)
    {
        foreach (var o in item.Parent!.items)
            if (o != null && o != item) yield return ((int)o.id, o.Lv);
    }

    /// <summary>
    /// The buff belongs to the building, so all rooms of one building give the same answer. The
    /// return value tells whether a building was found, not whether it is buffed; without one the
    /// value is 1.
    /// </summary>
    bool ResolveRoomBuffOfThis(uint roomUid, out bool isBuffed, out SpecialAwardType buffType, out float buffValue)
    {
        var b = GetRoom(roomUid)?.Parent;
        isBuffed = b != null && b.IsBuffed;
        buffType = b == null ? 0 : (SpecialAwardType)b.BuffType;
        buffValue = b?.BuffValue ?? 1f;
        return b != null;
    }

    /// <summary>
    /// Checks o and each parent below top, but not top itself. With the root off and the building
    /// on the result is true; with a group node between them off it is false.
    /// </summary>
    static bool ActiveBelow(SceneObject o, SceneObject top)
    {
        for (var t = o.transform; t != null && t.sceneObject != top; t = t.parent)
            if (!t.sceneObject.activeSelf) return false;
        return true;
    }

    /// <summary>
    /// Creates the list on the first value for a key, so a key without a list simply has nothing
    /// registered.
    /// </summary>
    static void Append<TKey, TValue>(Dictionary<TKey, List<TValue>> dict, TKey key, TValue value) where TKey : notnull
    {
        if (!dict.TryGetValue(key, out var list)) dict[key] = list = new List<TValue>();
        list.Add(value);
    }

    // ---- lookups ----

    public List<Building> GetBuildings(BuildingID bId) => _idBuildings.TryGetValue(bId, out var l) ? l : new List<Building>();
    /// <summary>
    /// A fresh copy the caller may change, unlike the overload by id, which hands out the
    /// registry's own list when the id is known.
    /// </summary>
    public List<Building> GetBuildings() => new(_buildings.Values);
    public Building? GetBuilding(BuildingID bId, int bIdx) => _buildings.GetValueOrDefault(Global.GetBuildingUid(bId, bIdx));
    public Building? GetBuilding(uint uid) => _buildings.GetValueOrDefault(Global.GetBuildingUid(uid));
    public List<Room> GetRooms() => new(_roomOrder);
    /// <summary>
    /// Returns the registry's own list for a known id, so callers must not modify it; an unknown id
    /// gives a new empty list, never null. The lookups by room type and item id work the same way.
    /// </summary>
    public List<Room> GetRoomsByRoomId(RoomID id) => _idRooms.TryGetValue(id, out var l) ? l : new List<Room>();
    public List<Room> GetRoomsByType(RoomType type) => _typeRooms.TryGetValue(type, out var l) ? l : new List<Room>();
    public List<Item> GetItemsByItemId(ItemID id) => _idItems.TryGetValue(id, out var l) ? l : new List<Item>();
    public Room? GetRoom(BuildingID bId, int bIdx, int rIdx) => _rooms.GetValueOrDefault(Global.GetRoomUid(bId, bIdx, rIdx));
    /// <summary>
    /// Clears the low 12 bits, so the uid of an item or point inside the room works too: 0x12345678
    /// becomes 0x12345000.
    /// </summary>
    public Room? GetRoom(uint uid) => _rooms.GetValueOrDefault(uid & 0xFFFFF000);
    public List<Item> GetItems() => new(_itemOrder);
    public Item? GetItem(BuildingID bId, int bIdx, int rIdx, int iIdx)
        => _items.GetValueOrDefault(Global.GetItemUid(Global.GetRoomUid(bId, bIdx, rIdx), iIdx));
    /// <summary>
    /// Clears the low 4 bits, which hold the point's part, so a point uid finds its item:
    /// 0x12345678 becomes 0x12345670.
    /// </summary>
    public Item? GetItem(uint uid) => _items.GetValueOrDefault(uid & 0xFFFFFFF0);
    /// <summary>
    /// Needs the exact point uid; nothing is masked off.
    /// </summary>
    public Item.ItemPoint? GetPoint(uint uid) => _points.GetValueOrDefault(uid);
    /// <summary>The lecterns, in registration order.</summary>
    public IReadOnlyList<Item> JiangTais => _jiangTais;

    // ---- least-occupied room ----

    public Room? GetMinRoleRoomInBuilding(RoomID rid, uint buildingUid)
    {
        // Keeps the top 12 bits, so any uid from within the building will do. Only an unknown
        // building is logged; a building without a matching built room gives null silently.
        if (!_buildings.TryGetValue(buildingUid & 0xFFF00000, out var b))
        {
            Log.Error("没有在此建筑物找到目标room:" + rid);
            return null;
        }
        return MinRoleRoom(rid, b.rooms);
    }

    public Room? GetMinRoleRoom(RoomID rid) => MinRoleRoom(rid, _roomOrder);

    /// <summary>
    /// Picks the built room with the fewest characters, then the fewest about to enter; a full tie
    /// keeps the earlier room. With (present, entering) of (3,0), (2,4) and (2,1), the third wins.
    /// </summary>
    static Room? MinRoleRoom(RoomID rid, List<Room> rooms)
    {
        Room? best = null;
        foreach (var r in rooms)
        {
            if (r == null || !r.IsBuilt || r.id != rid) continue;
            if (best == null || r.RoleNum < best.RoleNum || (r.RoleNum == best.RoleNum && r.WillEnterRoleNum < best.WillEnterRoleNum))
                best = r;
        }
        return best;
    }

    // ---- use points and the characters at them ----

    List<Role> Live(RoleID id) => RoleDic.TryGetValue(id, out var l) ? l : Empty;
    /// <summary>
    /// Shared by all lookups of kinds without a list, so nothing may ever be added to it.
    /// </summary>
    static readonly List<Role> Empty = new();

    // ---- who uses, holds and targets a point: kept on the point as characters change ----

    /// <summary>A listed character's target, wish or own point changed.</summary>
    internal void PointUseMoved(Role r, PointUse use, uint from, uint to)
    {
        // Uid 0 means no point, and a uid outside this map's tables is ignored, so a move to or
        // from such a value changes only the other side.
        if (from != 0 && _points.TryGetValue(from, out var a)) a.Users(use).Remove(r);
        if (to != 0 && _points.TryGetValue(to, out var b)) b.Users(use).Add(r);
    }

    /// <summary>
    /// Reads the character's current uids, so removal works only while they still match what was
    /// entered; changes in between must go through PointUseMoved.
    /// </summary>
    void TrackPoints(Role r, bool add)
    {
        Track(r, PointUse.Target, r.TargetUid, add);
        Track(r, PointUse.Wish, r.WishTargetUid, add);
        Track(r, PointUse.Hold, r.RegisterPointUid, add);
    }

    void Track(Role r, PointUse use, uint uid, bool add)
    {
        if (uid == 0 || !_points.TryGetValue(uid, out var p)) return;
        if (add) p.Users(use).Add(r); else p.Users(use).Remove(r);
    }

    /// <summary>
    /// Compares listedAs, the kind given to AddRole, rather than the character's RoleId.
    /// </summary>
    static bool Any(List<Role> users, RoleID kind)
    {
        foreach (var r in users) if (r.listedAs == kind) return true;
        return false;
    }

    /// <summary>Whether a listed student or customer targets or wishes for the point.</summary>
    static bool StudentOrCustomerAims(Item.ItemPoint p)
        => Any(p.targeting, RoleID.XueSheng) || Any(p.wishing, RoleID.XueSheng)
           || Any(p.targeting, RoleID.Customer) || Any(p.wishing, RoleID.Customer);

    /// <summary>The first character of the kind (in the order they were listed) that targets the point and stands in position.</summary>
    Role? InPosition(Item.ItemPoint p, RoleID kind)
    {
        Role? found = null;
        // MaxValue means the index of the found character has not been looked up. The list search
        // is put off until a second match appears, so the usual single match costs no IndexOf.
        int foundAt = int.MaxValue;
        foreach (var r in p.targeting)
        {
            if (r.listedAs != kind || !r.IsInPosition) continue;
            if (found == null) { found = r; continue; }
            // Rare: two at once; the earlier listed one answers, as a walk over the list would.
            var live = Live(kind);
            if (foundAt == int.MaxValue) foundAt = live.IndexOf(found);
            int at = live.IndexOf(r);
            // The point's list is in order of arrival at the point, not of listing. If the found
            // one is at index 5 of the live list and this one at 2, this one takes over.
            if (at < foundAt) { found = r; foundAt = at; }
        }
        return found;
    }

    /// <summary>The first character of the kind (in the order they were listed) whose own point this is.</summary>
    Role? Holder(Item.ItemPoint p, RoleID kind)
    {
        // Same tie rule as InPosition, but the character need not be standing at the point.
        Role? found = null;
        int foundAt = int.MaxValue;
        foreach (var r in p.holders)
        {
            if (r.listedAs != kind) continue;
            if (found == null) { found = r; continue; }
            var live = Live(kind);
            if (foundAt == int.MaxValue) foundAt = live.IndexOf(found);
            int at = live.IndexOf(r);
            if (at < foundAt) { found = r; foundAt = at; }
        }
        return found;
    }

    public bool isHaveStudentUsing(uint roomUid, ItemID iid)
    {
        var room = GetRoom(roomUid);
        if (room == null) return false;
        var students = Live(RoleID.XueSheng);
        var customers = Live(RoleID.Customer);
        foreach (var item in room.items)
        {
            if (item == null || item.Lv == 0 || item.id != iid) continue;
            var p = item.GetNoUsingPoint(RoleID.XueSheng);
            if (p == null) return true;
            if (students.Count == 0) return true;
            if (StudentOrCustomerAims(p)) return true;
        }
        return false;
    }

    /// <summary>
    /// Looks at one point per item, the one GetNoUsingPoint offers. If a student or customer
    /// already aims at it, the search goes on to the next item; 0 means nothing was found.
    /// </summary>
    public uint GetNoStudentTargetItemPointInRoom(uint roomUid, ItemID iid)
    {
        var room = GetRoom(roomUid);
        if (room == null) return 0;
        foreach (var item in room.items)
        {
            if (item == null || item.Lv == 0 || item.id != iid) continue;
            var p = item.GetNoUsingPoint(RoleID.XueSheng);
            if (p == null) continue;
            if (!StudentOrCustomerAims(p)) return p.uid;
        }
        return 0;
    }

    /// <summary>
    /// A teacher counts as soon as the lectern's point is the target, even while still on the way.
    /// jtUid is nonzero only when the result is true.
    /// </summary>
    public bool isHaveTeachInJiangTai(uint roomUid, out uint jtUid)
    {
        jtUid = 0;
        var room = GetRoom(roomUid);
        if (room == null) return false;
        var teachers = Live(RoleID.LaoShi);
        foreach (var jt in _jiangTais)
        {
            if (jt.Parent != room) continue;
            if (teachers.Count == 0) { jtUid = 0; return false; }
            var p = jt.GetPoint(RoleID.LaoShi);
            if (p == null) continue;
            if (Any(p.targeting, RoleID.LaoShi)) { jtUid = jt.Uid; return true; }
        }
        return false;
    }

    /// <summary>
    /// Searches the lecterns of the whole map, skipping those at level 0. A wish blocks a point as
    /// much as a target does, so two teachers are not sent to the same one; 0 means none is free.
    /// </summary>
    public uint GetNoTeacherTargetJiangTaiPoint()
    {
        foreach (var jt in _jiangTais)
        {
            if (jt.Lv == 0) continue;
            var p = jt.GetNoUsingPoint(RoleID.LaoShi);
            if (p == null) continue;
            if (!Any(p.targeting, RoleID.LaoShi) && !Any(p.wishing, RoleID.LaoShi)) return p.uid;
        }
        return 0;
    }

    /// <summary>
    /// The room is derived from the role's current target, so the role must already be heading for
    /// something in it. The first matching item above level 0 with a point for the role's kind
    /// decides.
    /// </summary>
    public uint GetMinQueueItemPoint(Role role, ItemID iid)
    {
        var room = GetRoom(role.TargetUid);
        if (room == null) return 0;
        foreach (var item in room.items)
        {
            if (item == null || item.Lv == 0 || item.id != iid) continue;
            var p = item.GetPoint(role.RoleId);
            if (p != null) return p.uid;
        }
        return 0;
    }

    public Role? GetOtherRole(RoleID me, uint uid)
    {
        var item = GetItem(uid);
        if (item == null) return null;
        // Customers use the student points, so both kinds skip those when looking for the
        // character on the other side.
        if (me == RoleID.Customer) me = RoleID.XueSheng;
        foreach (var p in item.points)
        {
            if (p.roleId == me) continue;
            // The first point for another kind settles the answer, even when that is null. For
            // staff points this holds only if the kind has listed characters; otherwise the next
            // point is tried.
            if (Global.isStudentOrCustomer(p.roleId))
                return InPosition(p, RoleID.XueSheng) ?? InPosition(p, RoleID.Customer);
            if (Live(p.roleId).Count > 0) return InPosition(p, p.roleId);
        }
        return null;
    }

    /// <summary>Whether a working staff member of the role stands in position at a point of the item.</summary>
    public bool IsWorkerInPlace(RoleID role, uint itemUid)
    {
        // The target uid is reduced to its item, so a worker at any point of the item counts.
        // InitList also hands this method to GameDataManager.
        foreach (var r in Live(role))
            if (r is Worker { IsWorking: true, IsInPosition: true } w && Global.GetItemUid(w.TargetUid) == itemUid) return true;
        return false;
    }

    public Student? GetStudentByReg(uint registerPointUid)
    {
        // For a known point the holders list is final: no holder gives null without a walk over
        // the students.
        if (_points.TryGetValue(registerPointUid, out var p)) return Holder(p, RoleID.XueSheng) as Student;
        // Not a use point (0, or a uid of another map): only a walk can tell.
        foreach (var r in Live(RoleID.XueSheng))
            if (r.RegisterPointUid == registerPointUid) return r as Student;
        return null;
    }

    // ---- counts ----

    public int GetRoleAmount(RoleID id) => Live(id).Count;

    public int GetWorkerAmountInBuilding(RoleID id, BuildingID bId, int bIdx)
    {
        int n = 0;
        // Characters of the kind that are not a Worker are left out of the count.
        foreach (var r in Live(id)) if (r is Worker w && w.WorkBuildingId == bId && w.WorkBuildingIdx == bIdx) n++;
        return n;
    }

    public int GetItemPointAmount(ItemID itemId, RoleID roleId)
    {
        int n = 0;
        foreach (var item in GetItemsByItemId(itemId))
        {
            if (item.Lv == 0) continue;
            foreach (var p in item.points) if (p.roleId == roleId) n++;
        }
        return n;
    }

    /// <summary>
    /// Points held by a character of the same kind are not idle. With two items of 4 points each,
    /// one at level 0 and one point held on the other, the result is 3.
    /// </summary>
    public int GetIdleItemPointAmount(ItemID itemId, RoleID roleId)
    {
        int n = 0;
        foreach (var item in GetItemsByItemId(itemId))
        {
            if (item.Lv == 0) continue;
            foreach (var p in item.points)
                if (p.roleId == roleId && !Any(p.holders, roleId)) n++;
        }
        return n;
    }

    /// <summary>A character's own point (a student's bed): the first point of the kind no live character holds.</summary>
    public uint RoleRegisterPoint(ItemID itemId, RoleID roleId)
    {
        // Only finds a point and does not reserve it. Until the caller stores the uid as a
        // character's RegisterPointUid, another call returns the same point.
        var live = Live(roleId);
        foreach (var item in GetItemsByItemId(itemId))
        {
            if (item.Lv == 0) continue;
            foreach (var p in item.points)
            {
                if (p.roleId != roleId) continue;
                if (live.Count == 0) return p.uid;
                if (!Any(p.holders, roleId))
                {
                    Log.Info(string.Format("学生 注册点位->{0}->{1}->{2}", itemId, roleId, p.uid.ToString("x")));
                    return p.uid;
                }
            }
        }
        Log.Error(string.Format("没有找到符合的点:{0}->{1})", itemId, roleId));
        return 0;
    }

    // ---- characters ----

    public void AddRole(RoleID id, Role role)
    {
        // During the student pass the student list must not change, so the newcomer waits for
        // StepRoles and stays unlisted until then.
        if (id == RoleID.XueSheng && IsStudentPassRunning()) { _willAddStudentList.Add(role); return; }
        Append(RoleDic, id, role);
        // Already tracked by this manager; tracking again would enter the character twice on its
        // points.
        if (role.listedIn == this) return;
        // Has to come before listedIn is set, because Unlist resets it to null. It also takes the
        // character off the previous manager's points.
        role.listedIn?.Unlist(role);
        role.listedIn = this;
        role.listedAs = id;
        TrackPoints(role, true);
    }

    public void RemoveRole(Role role)
    {
        if (!RoleDic.ContainsKey(role.RoleId)) return;
        // The own point is given up now, so it can go to someone else before the character leaves
        // the list in StepRoles.
        if (role.RegisterPointUid != 0) role.RegisterPointUid = 0;
        role.StopAllRoutines();
        _removeList.Add(role);
    }

    /// <summary>The per-frame step: waiting students join and queued removals leave, never during the student pass.</summary>
    public void StepRoles()
    {
        // The pass is checked before the loop because AddRole would otherwise put the student back
        // into the very list being enumerated, which throws.
        if (_willAddStudentList.Count > 0 && !IsStudentPassRunning())
        {
            foreach (var s in _willAddStudentList) AddRole(RoleID.XueSheng, s);
            _willAddStudentList.Clear();
        }
        // Removals come after joins, so a student queued for both in the same wait is listed first
        // and then taken out.
        if (_removeList.Count > 0 && !IsStudentPassRunning())
        {
            foreach (var r in _removeList)
            {
                if (RoleDic.TryGetValue(r.RoleId, out var list)) list.Remove(r);
                // Tracking ends only when the character is gone from the list it was filed under.
                // If it was appended twice, one removal leaves an entry and its points keep it.
                if (r.listedIn == this && !(RoleDic.TryGetValue(r.listedAs, out var still) && still.Contains(r))) Unlist(r);
                // A character queued twice may already be destroyed by the time its second entry
                // is reached.
                if (Component.Exists(r)) SceneObject.Destroy(r.sceneObject);
            }
            _removeList.Clear();
        }
    }

    /// <summary>
    /// Points are cleared while the uids are still set; listedIn then becomes null, so a later
    /// AddRole tracks the character afresh.
    /// </summary>
    void Unlist(Role r)
    {
        TrackPoints(r, false);
        r.listedIn = null;
    }

    // ---- helpers on the current map's data ----

    /// <summary>Seconds the dorm manager's bought tools add to each sweep of a room (items whose interactID is exactly [-1]).</summary>
    public static float GetSuSheItemCdAdd(BuildingID buildingID, int buildingIndex, int roomIndex)
    {
        // Reads the saved room record, not the scene's items, so it needs no registry; a room
        // without a record adds 0.
        var room = GameDataManager.instance.GetRoomData((int)buildingID, buildingIndex, roomIndex);
        if (room == null) return 0f;
        float add = 0f;
        foreach (var cfg in GameConfigManager.instance.ItemConfig.Values)
        {
            if (cfg.interactID is not [-1] || cfg.datachangearray.Count == 0) continue;
            var rec = room.items.FirstOrDefault(i => i.id == cfg.id);
            if (rec == null || rec.Lv <= 0) continue;
            // Levels start at 1 and the entries at 0, so a tool at level 2 adds the time of entry
            // 1. Tools that are missing or at level 0 add nothing.
            add += Global.SaveGetValue(cfg.datachangearray, rec.Lv - 1).time;
        }
        return add;
    }

    /// <summary>
    /// An item qualifies when the first entry of its level data lists propId. Level 0 items take
    /// part, equal levels keep the earlier item, and null means none qualifies.
    /// </summary>
    public static Item? GetRoomMinLevelItem(Room room, int propId)
    {
        Item? best = null;
        foreach (var item in room.items)
        {
            if (item == null) continue;
            var cfg = GameConfigManager.instance.GetItemConfig(item.id);
            if (cfg == null || cfg.datachangearray.Count == 0 || Array.IndexOf(cfg.datachangearray[0].valueIds, propId) < 0) continue;
            if (best == null || item.Lv < best.Lv) best = item;
        }
        return best;
    }

    /// <summary>
    /// There is one entry per level, so with 5 entries level 5 is the maximum. An item without a
    /// config is never at its maximum.
    /// </summary>
    public static bool ItemIsMaxLv(Item item)
    {
        var cfg = GameConfigManager.instance.GetItemConfig(item.id);
        return cfg != null && item.Lv == cfg.datachangearray.Count;
    }
}
