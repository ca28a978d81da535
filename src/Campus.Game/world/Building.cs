/*
 * Runs one campus building from its saved record. Create finds the scene parts, takes the offline
 * time off a running job, shows the saved state and subscribes to the campus events. Update counts
 * the job down, and FinishJob either raises the level or broadcasts the building's creation, which
 * the listener here turns into the built state. The room and item listeners change the record
 * first, then the view, and call the campus hooks after that. Rooms and their records are matched
 * by position, so both lists must keep the same order. The good event's fish and timed buff run on
 * their own countdown.
 */
using Campus.Engine;
using Campus.Engine.Animation;
using Core.Data;

namespace Objects;

/// <summary>The good and bad special-event spots of a building.</summary>
public struct SEPoint
{
    /// <summary>
    /// Where the fish dances during a buff; null for the bad-event spots and when the scene has no
    /// such child.
    /// </summary>
    public Transform? showPoint;
    /// <summary>
    /// Null in a default struct, that is before Create has run, which is why readers test for it.
    /// </summary>
    public List<Transform> eventPoints;
}

/// <summary>
/// One building of the campus. Shows its saved state and its rooms', counts down its own construction,
/// and completes the construction of its rooms and the level-ups of its items in one fixed order.
/// </summary>
public partial class Building : BuildSite
{
    public uint Uid;
    public BuildingID id;
    /// <summary>
    /// Place in the chain of buildings with the same id: the building at index - 1 has to be built
    /// before this one opens.
    /// </summary>
    public int index;
    /// <summary>
    /// Parallel to the record's room list: position i here belongs to entry i there.
    /// </summary>
    public List<Room> rooms = new();
    public Transform? FocusTransform;
    SceneObject? _tipsLackWorker;
    /// <summary>
    /// Keeps the last kind after a buff ends; IsBuffed tells whether it still applies.
    /// </summary>
    public int BuffType;
    public float BuffValue = 1f;
    SceneObject? _FXBUFF1, _FXBUFF2, _FXBUFF3;
    /// <summary>
    /// Seconds left of the buff. BuffCountdown rereads it each round, so raising it prolongs a
    /// running countdown.
    /// </summary>
    int _buffTime;
    SEPoint _goodSEPoint, _badSEPoint;
    SceneObject? _SERole;
    public bool IsBuffed;
    BuildingData? _data;
    public bool _canCreateRubbish;
    public bool suGuanIsDaSao;
    readonly List<IRelease> _subs = new();
    /// <summary>
    /// Create can be reached from the map loader and from Awake; the flag lets the first call do
    /// the work.
    /// </summary>
    bool _created;

    public BuildingData? Data => _data;
    public SceneObject? TipsLackWorker => _tipsLackWorker;

    protected override void Awake() => Create();

    /// <summary>The creation steps; the map loader runs them after the items and rooms.</summary>
    public void Create()
    {
        if (_created) return;
        _created = true;
        var label = transform.Find("交互区域")?.sceneObject.GetComponent<WorldLabel>();
        if (label != null)
        {
            var cfg = GameConfigManager.instance.GetBuildingConfig(id);
            label.text = TextManager.instance.GetString(cfg?.name ?? "");
        }
        loadTime?.SetActive(false);
        FindJobBar();
        FocusTransform ??= transform.Find("交互区域/outRoomGround");
        _tipsLackWorker = transform.Find("Tips_01")?.sceneObject;
        _FXBUFF1 = transform.Find("FXBUFF1")?.sceneObject;
        _FXBUFF2 = transform.Find("FXBUFF2")?.sceneObject;
        _FXBUFF3 = transform.Find("FXBUFF3")?.sceneObject;
        _goodSEPoint = CollectSE("SEPoints/Good", true);
        _badSEPoint = CollectSE("SEPoints/Bad", false);
        var gdm = GameDataManager.instance;
        _data = gdm.GetBuildingData((int)id, index);
        // Time away counts towards the job: 300 s left and 120 s offline leave 180.
        if (_data.buildTime > 0)
        {
            _data.buildTime -= gdm.GetLoginOffLineTime();
            // A job that ended offline is set to -1, not 0, because UpdateAllBuild takes 0 as no
            // job. With -1 the job's look is set up and the first Update finishes it the normal
            // way, through FinishJob.
            if (_data.buildTime <= 0) { _data.buildTime = -1; isCding = true; }
        }
        IsBuilt = _data.isBuilt == 1;
        // The first building of a kind is open from the start; a later one needs its predecessor
        // built.
        IsPreBuilt = index == 0 || gdm.GetBuildingData((int)id, index - 1).isBuilt == 1;
        // Needs the record, IsBuilt, IsPreBuilt and the job bar, so it follows the steps that set
        // them.
        UpdateAllBuild(false);
        _subs.Add(EventManager.OnBuildingCreate.Subscribe(BuildingCreate_Listener));
        _subs.Add(EventManager.OnRoomCreate.Subscribe(RoomCreate_Listener));
        _subs.Add(EventManager.OnItemLevelUp.Subscribe(ItemLevelUp_Listener));
        _subs.Add(EventManager.OnCheckLackWorker.Subscribe(OnCheckLackWorker));
        _subs.Add(EventManager.OnCheckBusiness.Subscribe(OnCheckBusiness));
    }

    /// <summary>
    /// Sorts the children under the path by the start of their names. A missing path gives an empty
    /// list, and if several children start with Show, the last one is kept.
    /// </summary>
    SEPoint CollectSE(string path, bool withShow)
    {
        var se = new SEPoint { eventPoints = new List<Transform>() };
        var parent = transform.Find(path);
        if (parent == null) return se;
        foreach (var c in parent.Children)
        {
            if (c.name.StartsWith("Point", StringComparison.Ordinal)) se.eventPoints.Add(c);
            else if (withShow && c.name.StartsWith("Show", StringComparison.Ordinal)) se.showPoint = c;
        }
        return se;
    }

    /// <summary>
    /// The events outlive this object; without the release they would go on calling a destroyed
    /// building.
    /// </summary>
    protected override void OnDestroy()
    {
        foreach (var s in _subs) s.Release();
        _subs.Clear();
    }

    // ---- saved state ----

    public void UpdateAllBuild(bool isFirst)
    {
        if (_data == null) return;
        loadTime?.SetActive(false);
        // The lot's tap area is there while the building is unbuilt, with its marker shown once
        // the predecessor is built.
        transform.Find("交互区域")?.sceneObject.SetActive(!IsBuilt);
        if (!IsBuilt)
        {
            transform.Find("交互区域/outRoomGround/+HAO")?.sceneObject.SetActive(IsPreBuilt);
            curBuildState = BulidState.NewBuild;
        }
        for (int i = 0; i < rooms.Count; i++)
        {
            var room = rooms[i];
            if (IsBuilt)
            {
                // A scene room with no saved entry, or an empty slot, is logged and skipped so the
                // other rooms still load.
                if (room == null || i >= _data.rooms.Count) { Log.Error(string.Format("room:{0}->{1}->{2}错误", id, index, i)); continue; }
                // Rooms open in order too: room 0 at once, room i when room i - 1 is built.
                room.IsPreBuilt = i == 0 || _data.rooms[i - 1].isBuilt == 1;
                room.ShowChildren();
                room.UpdateAllRoom(_data.rooms[i]);
            }
            else room?.HideChildren();
        }
        // Any value but 0 is a job, including the -1 of one that ended offline. The job's look
        // comes last because it shows the bar hidden above and replaces the NewBuild state.
        if (_data.buildTime == 0) return;
        ShowJobUnderWay(_data.workings, _data.buildTime);
    }

    protected override void Update()
    {
        if (!isCding || _data == null) return;
        // The time is passed by reference, so each second is taken directly off the record.
        if (TickJob(ref _data.buildTime, _data.allTime)) FinishJob();
    }

    void FinishJob()
    {
        var data = _data!;
        var job = data.buildMassage;
        // The job's message can name another building as the place of work; without a message or a
        // match it is this one.
        var jobBuilding = job != null ? GameManager.GetInstance()?.GetBuilding((BuildingID)job.bId, job.bIdx) ?? this : this;
        // Cleared before the view is refreshed, or UpdateAllBuild would show the job as still
        // running.
        data.buildTime = 0;
        data.allTime = 0;
        // Reads the list of workers to clear their spots and set them idle, so it must run before
        // the list is emptied below.
        EndJobLook(data.workings, jobBuilding);
        // A building already built has finished an upgrade. Otherwise this was its construction,
        // and BuildingCreate_Listener completes it.
        if (data.isBuilt != 0)
        {
            data.lv += 1;
            jobBuilding.UpdateAllBuild(false);
        }
        else EventManager.OnBuildingCreate.BroadCastEvent(id, index);
        data.workings.Clear();
        // Saved last, so the save holds the finished job and the empty crew list.
        GameDataManager.instance.SaveGame();
    }

    /// <summary>Tap on the building's lot: the construction popup opens for it.</summary>
    public void OnTap()
    {
        CampusHooks.Current.ClickSound();
        EventManager.OnShowBuilding.BroadCastEvent(id, index, curBuildState);
    }

    // ---- completion chains (fixed order) ----

    void BuildingCreate_Listener(BuildingID bId, int bIdx)
    {
        // The next building in the chain reacts as well: when index 2 is finished, index 3 opens
        // and shows its marker.
        if (bId == id && index == bIdx + 1)
        {
            IsPreBuilt = true;
            if (!IsBuilt) transform.Find("交互区域/outRoomGround/+HAO")?.sceneObject.SetActive(true);
        }
        if (bId != id || bIdx != index || _data == null) return;
        var hooks = CampusHooks.Current;
        // The record and the flag change before the refresh, which reads IsBuilt to decide whether
        // the rooms are shown.
        _data.isBuilt = 1;
        IsBuilt = true;
        UpdateAllBuild(false);
        hooks.CheckDoor();
        hooks.AppendBuyBuildingBehavior(bId, bIdx);
        hooks.EarnChanged();
        hooks.ChangeTotalLv(bId, bIdx);
        hooks.UpdateBuildBuildingTask();
        hooks.UpdateBuildRoomTask();
        hooks.UpdateLvUpItemTask();
        hooks.CheckWorker();
        OnCheckLackWorker();
        OnCheckBusiness();
        if (id == BuildingID.Dormitory) hooks.StartRubbish(this);
        hooks.RefreshUnlockCustomer(CustomerUnlockType.BuildingId, true);
    }

    void RoomCreate_Listener(BuildingID bId, int bIdx, int rIdx)
    {
        // The position must exist both in the record and in the scene; events for other buildings
        // end here too.
        if (bId != id || bIdx != index || _data == null || rIdx < 0 || rIdx >= _data.rooms.Count || rIdx >= rooms.Count) return;
        var hooks = CampusHooks.Current;
        var rec = _data.rooms[rIdx];
        rec.isBuilt = 1;
        rec.Lv += 1;
        rec.buildTime = 0;
        var room = rooms[rIdx];
        room.ShowChildren();
        room.UpdateAllRoom(rec);
        // Opens the following rooms up to the first unbuilt one. If room 1 is finished, room 2 is
        // built and rooms 3 and 4 are not, room 3 is refreshed and room 4 is left alone.
        for (int i = rIdx + 1; i < rooms.Count && i < _data.rooms.Count; i++)
        {
            rooms[i].IsPreBuilt = true;
            if (rooms[i].IsBuilt) continue;
            rooms[i].UpdateAllRoom(_data.rooms[i]);
            break;
        }
        hooks.CheckDoor();
        hooks.EarnChanged();
        hooks.AppendBuyRoomBehavior(bId, bIdx, room.id, rIdx);
        hooks.ChangeTotalLv(bId, bIdx, rIdx);
        hooks.UpdateBuildRoomTask();
        hooks.UpdateLvUpItemTask();
        hooks.CheckWorker();
        OnCheckLackWorker();
        OnCheckBusiness();
        if (id == BuildingID.Dormitory) hooks.StartRubbish(this);
        if (room.id == RoomID.BedRoom) hooks.StudentInfoChange();
    }

    void ItemLevelUp_Listener(BuildingID bId, int bIdx, int rIdx, int iIdx)
    {
        if (bId != id || bIdx != index || _data == null || rIdx < 0 || rIdx >= _data.rooms.Count || rIdx >= rooms.Count) return;
        var recRoom = _data.rooms[rIdx];
        var room = rooms[rIdx];
        // Items are matched by position like rooms, so the index is checked against both lists.
        if (iIdx < 0 || iIdx >= recRoom.items.Count || iIdx >= room.items.Count) return;
        var hooks = CampusHooks.Current;
        var rec = recRoom.items[iIdx];
        rec.Lv += 1;
        var item = room.items[iIdx];
        // Takes the level after the increase, so the model shown is that of the new level.
        item.ChangeModel(rec.Lv);
        hooks.EarnChanged();
        hooks.AppendLvUpItemBehavior(bId, bIdx, room.id, rIdx, item.id, iIdx, rec.Lv);
        hooks.ChangeTotalLv(1);
        hooks.UpdateLvUpItemTask();
        hooks.CheckWorker();
        OnCheckLackWorker();
        hooks.PlaySmoke(item);
        if (item.id == ItemID.Chuang) hooks.StudentInfoChange();
    }

    // ---- business and staff checks ----

    public void OnCheckBusiness()
    {
        if (IsBuilt)
        {
            bool open = CampusHooks.Current.IsBusinessSchedule(id, 0);
            // The argument is the opposite of open: rooms get true outside business hours and
            // false within them. An unbuilt building passes false whatever the hour.
            foreach (var r in rooms) r?.CheckBusiness(!open);
            OnCheckLackWorker();
        }
        else foreach (var r in rooms) r?.CheckBusiness(false);
    }

    public void OnCheckLackWorker()
    {
        if (!IsBuilt || _data == null || _tipsLackWorker == null) return;
        // A building with no staff roles in the config cannot lack a worker, so its tip is left
        // alone.
        if (GameConfigManager.instance.GetRoleConfigByBuildingID((int)id).Count == 0) return;
        bool open = CampusHooks.Current.IsBusinessSchedule(id, 0);
        // The tip shows during business hours while no worker is assigned; one worker is enough to
        // hide it.
        _tipsLackWorker.SetActive(open && _data.workers.Count == 0);
    }

    // ---- special events ----

    public Transform? GetBadSEPoint()
        => _badSEPoint.eventPoints == null || _badSEPoint.eventPoints.Count == 0 ? null : _badSEPoint.eventPoints[RandomSource.Range(0, _badSEPoint.eventPoints.Count)];

    public List<Transform> GetBadSEPoints() => _badSEPoint.eventPoints ?? new List<Transform>();
    public SEPoint GoodSEPoint => _goodSEPoint;
    public int BuffTimeLeft => _buffTime;
    public SceneObject? SERole => _SERole;

    /// <summary>The dancing fish appears at a random good-event spot with its exclamation mark.</summary>
    public void StartGoodSE()
    {
        var points = _goodSEPoint.eventPoints;
        if (points == null || points.Count == 0) return;
        var p = points[RandomSource.Range(0, points.Count)];
        // Stops when the fish's prefab can't be created, so _SERole is not null on the next line.
        if (!PlaceFish(p)) return;
        _SERole!.transform.Find("Gantanhao")?.sceneObject.SetActive(true);
    }

    /// <summary>
    /// One fish is created on first use and then moved between spots. It takes the position and
    /// rotation of the given spot; false means the prefab could not be created.
    /// </summary>
    bool PlaceFish(Transform at)
    {
        if (_SERole == null)
        {
            _SERole = Resources.Instantiate("Prefabs/SERole/DanceFish", at);
            if (_SERole == null) return false;
        }
        else
        {
            _SERole.SetActive(true);
            _SERole.transform.SetParent(at, false);
        }
        _SERole.transform.localPosition = System.Numerics.Vector3.Zero;
        _SERole.transform.rotation = at.rotation;
        return true;
    }

    /// <summary>
    /// The good event's buff on this building for 600 s (1200 s when doubled). A second buff extends the
    /// running one instead of starting another countdown; a buff of another kind replaces the old one.
    /// </summary>
    public void StartGoodSEBuff(bool isDouble, SpecialAwardType type, float buffValue)
    {
        // The dance is decoration: with no show point or no fish the buff below still starts.
        if (_goodSEPoint.showPoint != null && PlaceFish(_goodSEPoint.showPoint))
        {
            var yu = _SERole!.transform.Find("npc_yu")?.sceneObject.GetComponent<Animator>();
            yu?.Play(ActionName.Yu_TiaoWu[RandomSource.Range(0, ActionName.Yu_TiaoWu.Count)]);
            _SERole.transform.Find("Gantanhao")?.sceneObject.SetActive(false);
        }
        // The old kind is switched off before BuffType is overwritten, since both calls need the
        // old value.
        if (IsBuffed && BuffType != (int)type)
        {
            BuffEffect(BuffType)?.SetActive(false);
            SpecialEventManager.instance.RemoveBuffType((SpecialAwardType)BuffType);
        }
        IsBuffed = true;
        BuffType = (int)type;
        BuffValue = buffValue;
        int d = isDouble ? 1200 : 600;
        // The longer time wins and the two are not added: 900 s left and a new 600 s stay 900,
        // while 200 s left and 1200 s become 1200.
        _buffTime = Math.Max(_buffTime, d);
        var notice = BuffNotice((int)type);
        BuffEffect((int)type)?.SetActive(true);
        if (notice is { } n) EventManager.OnLeftUIShow.BroadCastEvent(n, d);
        // A running countdown is kept and picks up the new _buffTime in its next round.
        _buffRoutine ??= StartRoutine(BuffCountdown());
    }

    Routine? _buffRoutine;

    /// <summary>
    /// Takes one second off and then waits one, so 600 lasts about 600 real seconds whatever the
    /// game's time scale. A buff started during the last wait keeps the loop going.
    /// </summary>
    System.Collections.IEnumerator BuffCountdown()
    {
        while (_buffTime > 0)
        {
            _buffTime--;
            yield return new WaitForSecondsRealtime(1f);
        }
        // Cleared so that the next buff can start a fresh countdown.
        _buffRoutine = null;
        IsBuffed = false;
        SpecialEventManager.instance.RemoveBuffType((SpecialAwardType)BuffType);
        EndGoodSE();
    }

    /// <summary>
    /// Kinds 6 to 10 share one effect, 5 and 4 have their own, and other kinds have none.
    /// BuffNotice groups them the same way, so change both together.
    /// </summary>
    SceneObject? BuffEffect(int type) => type is >= 6 and <= 10 ? _FXBUFF3 : type == 5 ? _FXBUFF2 : type == 4 ? _FXBUFF1 : null;

    static UIMainUICtrl.LeftUIName? BuffNotice(int type) => type switch
    {
        >= 6 and <= 10 => UIMainUICtrl.LeftUIName.PropertyBuff,
        5 => UIMainUICtrl.LeftUIName.SpeedBuff,
        4 => UIMainUICtrl.LeftUIName.MoneyBuff,
        _ => null,
    };

    /// <summary>Ends a good-event buff: the fish goes and the buff's effect goes off.</summary>
    public void EndGoodSE()
    {
        // Hides the fish but keeps it for the next event. BuffType must still hold the ended kind
        // here, so that the matching effect goes off.
        _SERole?.SetActive(false);
        BuffEffect(BuffType)?.SetActive(false);
    }

}
