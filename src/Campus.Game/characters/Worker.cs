using Campus.Engine;
using Campus.Engine.Navigation;
using RE;

/// <summary>
/// A staff member: claims a free work point of its kind in its building, walks there with its work
/// routine, hurries when it is late, and ends its shift when its opening hours are over.
/// </summary>
public class Worker : Role
{
    public BuildingID WorkBuildingId;
    public int WorkBuildingIdx;
    /// <summary>On shift.</summary>
    public bool IsWorking;
    /// <summary>Serves the characters who come to its item (a cashier), rather than working alone (a cook).</summary>
    public bool IsToStudentWork;
    protected RE_GoToWork _goToWork = null!;
    bool _isComputeSpeed;

    const float WalkSpeed = 10f;

    protected override void Awake()
    {
        base.Awake();
        if (AI != null)
        {
            AI.maxSpeed = WalkSpeed;
            AI.maxAcceleration = WalkSpeed * 5f;
        }
        _goToWork = new RE_GoToWork(this);
    }

    protected override void Start()
    {
        base.Start();
        // A worker handed another routine before its first frame keeps it.
        if (m_CurrentRE == null) SetRoleEvent(_goToWork);
    }

    /// <summary>Claims a work point and starts the shift; with no free point it leaves its building's staff list and goes.</summary>
    public override void Init()
    {
        if (WorkBuildingId == 0) Log.Error("工作人员没有赋值工作地点");
        base.Init();
        IsWorking = true;
        var gm = GameManager.GetInstance();
        var cfg = GameConfigManager.instance.RoleConfig.GetValueOrDefault(RoleId);
        var building = gm?.GetBuilding(WorkBuildingId, WorkBuildingIdx);
        uint claimed = 0;
        if (gm != null && cfg != null && building != null)
        {
            var live = gm.RoleDic.GetValueOrDefault(RoleId);
            foreach (int target in cfg.targetItemIds)
            {
                foreach (var room in building.rooms)
                {
                    if (room == null || !room.IsBuilt) continue;
                    foreach (var item in room.items)
                    {
                        if (item == null || item.Lv == 0 || (int)item.id != target) continue;
                        foreach (var p in item.points)
                        {
                            if (p.roleId != RoleId || Held(live, p.uid)) continue;
                            claimed = p.uid;
                            break;
                        }
                        if (claimed != 0) break;
                    }
                    if (claimed != 0) break;
                }
                if (claimed != 0) break;
            }
        }
        if (claimed == 0)
        {
            var record = GameDataManager.instance.GetBuildingData((int)WorkBuildingId, WorkBuildingIdx);
            record.workers.Remove((int)RoleId);
            if (gm != null) gm.RemoveRole(this);
            else SceneObject.Destroy(sceneObject);
            Log.Error(RoleId + "没找到工作点");
            return;
        }
        RegisterPointUid = claimed;
        var owner = gm!.GetItem(claimed);
        if (owner != null)
            foreach (var p in owner.points)
                if (Global.isStudentOrCustomer(p.roleId)) { IsToStudentWork = true; break; }
        SetObjectShow("Dj_000");
    }

    bool Held(List<Role>? live, uint uid)
    {
        if (live == null) return false;
        foreach (var r in live) if (r != this && r.RegisterPointUid == uid) return true;
        return false;
    }

    /// <summary>A worker that was on shift when the map was left: at its item at once, inside school and room.</summary>
    public void InitBySaveData()
    {
        Init();
        if (isDestroyed) return;
        IsInSchool = true;
        IsInRoom = true;
        var item = GameManager.GetInstance()?.GetItem(RegisterPointUid);
        if (RegisterPointUid != 0 && item != null) transform.position = PathFinder.GetNearest(item.transform.position);
    }

    /// <summary>Ends the shift if it is on; true when it was.</summary>
    public bool Dismissal()
    {
        if (!IsWorking) return false;
        IsWorking = false;
        return true;
    }

    /// <summary>The opening hours of a role's shift.</summary>
    public static TimeManager.ScheduleType ScheduleOf(RoleID id) => id switch
    {
        RoleID.KuaiDiYuan or RoleID.GuiTaiYuan => TimeManager.ScheduleType.KuaiDi,
        RoleID.ShouYinYuan => TimeManager.ScheduleType.GouWu,
        RoleID.LaoShi => TimeManager.ScheduleType.ShangKe,
        RoleID.YiSheng => TimeManager.ScheduleType.YiSheng,
        RoleID.ChuShi or RoleID.DaFan => TimeManager.ScheduleType.ChiFan,
        RoleID.DengJiYuan => TimeManager.ScheduleType.BaoDao,
        RoleID.TuShuGuan => TimeManager.ScheduleType.TuShuGuan,
        _ => TimeManager.ScheduleType.Default,
    };

    public TimeManager.Timeline GetScheduleByRoleID()
        => TimeManager.GetInstance().OpenTimeDic.TryGetValue(ScheduleOf(RoleId), out var t) ? t : new TimeManager.Timeline(0, 24);

    protected override void Update()
    {
        if (!Global.IsLoadDone) return;
        if (!TimeManager.HasInstance())
        {
            base.Update();
            return;
        }
        var tm = TimeManager.GetInstance();
        if (AI != null)
        {
            float threshold = 246f - 250f * tm.GetCurrentMinute() / 60f;
            if (IsInRoom || !IsWorking)
            {
                _isComputeSpeed = false;
                if (AI.maxSpeed > 15f) SetSpeed(WalkSpeed, 5f);
            }
            else if (_isComputeSpeed)
            {
                if (AI.maxSpeed > 15f && AI.remainingDistance < threshold) { _isComputeSpeed = false; SetSpeed(WalkSpeed, 5f); }
            }
            else if (AI.maxSpeed < 11f && AI.remainingDistance > threshold)
            {
                _isComputeSpeed = true;
                SetSpeed(RandomSource.Range(16f, 25f), 10f);
            }
        }
        if (IsWorking && tm.GetCurrentHour() >= GetScheduleByRoleID().endTime) IsWorking = false;
        base.Update();
    }

    void SetSpeed(float speed, float accelerationFactor)
    {
        AI!.maxSpeed = speed;
        AI.maxAcceleration = speed * accelerationFactor;
    }
}
