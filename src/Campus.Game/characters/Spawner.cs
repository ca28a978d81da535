using System.Collections;
using System.Numerics;
using Campus.Engine;
using Campus.Engine.Animation;
using Campus.Engine.Navigation;
using Campus.Game.World;
using Objects;

/// <summary>
/// The map's character factory and population schedule: restores the saved students and the staff on
/// shift when the map is entered (one a frame), then every 0.2 s decides at most one arrival: a missing
/// staff member, else a new student while beds are free and registration is open, else a customer.
/// </summary>
public class Spawner : MonoSingletonAuto<Spawner>
{
    /// <summary>The saved people of the map are restored.</summary>
    public static bool IsInit;

    public const string RolePrefabsPath = "Prefabs/Roles";

    public enum SpawnerPointType
    {
        Student = 0,
        Worker = 1,
        LuRen = 2,
        Car = 3,
    }

    /// <summary>The spawn points: the children of "Points"; the first four serve students and staff.</summary>
    public readonly List<Transform> spawnerPoints = new();
    /// <summary>The parking places of the cars.</summary>
    public readonly List<Transform> parkPlace = new();
    public float spawnerInterval = 0.2f;
    Transform? _activePool;
    /// <summary>Cars that left and wait for reuse, and the cars on the map.</summary>
    readonly Queue<Car> _carsPool = new();
    readonly List<Car> _cars = new();
    float _timer = float.MaxValue;
    float _customerSpawnerTimer, _customerSpawnerTime;
    bool _waitLogged;

    static Spawner() => SingletonRegistry.Register("Spawner.IsInit", static () => IsInit = false);

    protected override void Init()
    {
        // A second spawner of the same scene goes again at once and must not touch the first one's state.
        if (!ReferenceEquals(GetInstance(), this)) return;
        IsInit = false;
        spawnerPoints.Clear();
        // The map's "Spawner" node holds the points, also when this spawner was made elsewhere.
        var points = transform.Find("Points") ?? SceneObject.Find(MapLoaderRoot)?.transform.Find("Spawner/Points");
        if (points != null) foreach (var p in points.Children) spawnerPoints.Add(p);
        parkPlace.Clear();
        var places = transform.Find("ParkPlaces") ?? SceneObject.Find(MapLoaderRoot)?.transform.Find("Spawner/ParkPlaces");
        if (places != null) foreach (var p in places.Children) parkPlace.Add(p);
        RoleTemplates.Register(Resources.Store);
        CarLooks.Register(Resources.Store);
        _carsPool.Clear();
        _cars.Clear();
    }

    const string MapLoaderRoot = "Environment";

    protected override void Start()
    {
        if (!ReferenceEquals(GetInstance(), this)) return;
        _activePool = transform.Find("ActivePool");
        if (_activePool == null)
        {
            var pool = new SceneObject("ActivePool", transform);
            pool.transform.localPosition = Vector3.Zero;
            _activePool = pool.transform;
        }
        StartRoutine(InitRole());
        InitOfflineMgrs();
    }

    /// <summary>The people the map had when it was left: students one a frame, then the staff on shift.</summary>
    IEnumerator InitRole()
    {
        while (!TimeManager.IsCheckedOffline) yield return new WaitForSeconds(0.5f);
        var data = GameDataManager.instance;
        if (!Student.InFirstGuideStep())
        {
            var students = data.GetMapData().students;
            var dropped = new List<StudentData>();
            foreach (var s in students.ToArray())
            {
                if (s.registerUid == 0) { dropped.Add(s); continue; }
                CreateStudent(s, -1);
                yield return WaitForEndOfFrame.Instance;
            }
            foreach (var s in dropped) students.Remove(s);
            EventManager.OnShowPropertyRedPoint.BroadCastEvent();
            // The counts on the screens include the students just restored.
            EventManager.OnStudentInfoChange.BroadCastEvent();
            ExperienceDataMgr.instance.ShowJieSuan();
        }
        var tm = TimeManager.GetInstance();
        foreach (var (type, _) in GameConfigManager.instance.ScheduleOf(Global.curMapID))
        {
            if (!tm.IsOpenedSchedule(type, 1)) continue;
            foreach (var role in StaffOf(type))
            {
                var restore = RestoreWorkers(role);
                while (restore.MoveNext()) yield return restore.Current;
            }
        }
        IsInit = true;
    }

    /// <summary>The staff a timetable entry brings, in the order they are restored and hired.</summary>
    public static RoleID[] StaffOf(TimeManager.ScheduleType type) => type switch
    {
        TimeManager.ScheduleType.BaoDao => [RoleID.DengJiYuan],
        TimeManager.ScheduleType.ChiFan => [RoleID.ChuShi, RoleID.DaFan],
        TimeManager.ScheduleType.ShangKe => [RoleID.LaoShi],
        TimeManager.ScheduleType.GouWu => [RoleID.ShouYinYuan],
        TimeManager.ScheduleType.KuaiDi => [RoleID.KuaiDiYuan],
        TimeManager.ScheduleType.YiSheng => [RoleID.YiSheng],
        TimeManager.ScheduleType.TuShuGuan => [RoleID.TuShuGuan],
        _ => [],
    };

    /// <summary>The buildings of a role's first listed kind on this map, with their staff lists.</summary>
    static List<BuildingData> BuildingsOf(RoleID roleId)
    {
        var cfg = GameConfigManager.instance.RoleConfig.GetValueOrDefault(roleId);
        var gm = GameManager.GetInstance();
        if (cfg == null || gm == null) return NoBuildings;
        // Kinds this map does not have are skipped quietly: the tick asks every 0.2 s.
        foreach (int bid in cfg.targetBuildIds)
            if (gm.GetBuildings((BuildingID)bid).Count > 0) return GameDataManager.instance.GetBuildingsData(cfg.targetBuildIds);
        return NoBuildings;
    }

    static readonly List<BuildingData> NoBuildings = new();

    IEnumerator RestoreWorkers(RoleID roleId)
    {
        var buildings = BuildingsOf(roleId);
        for (int i = 0; i < buildings.Count; i++)
        {
            var b = buildings[i];
            foreach (int w in b.workers.ToArray())
            {
                if (w != (int)roleId) continue;
                CreateWorker(roleId, (BuildingID)b.id, i, true);
                yield return WaitForEndOfFrame.Instance;
            }
        }
    }

    // ---- the decision tick ----

    protected override void Update()
    {
        var paths = PathManager.GetInstance();
        if (paths == null || !paths.IsCalculated)
        {
            if (!_waitLogged) { _waitLogged = true; Log.Info("还在解析路径"); }
            return;
        }
        if (!IsInit || !TimeManager.IsInit) return;
        if (_timer < spawnerInterval)
        {
            _timer += Time.deltaTime;
            return;
        }
        _timer = 0f;
        Decide();
    }

    void Decide()
    {
        var tm = TimeManager.GetInstance();
        foreach (var (type, _) in GameConfigManager.instance.ScheduleOf(Global.curMapID))
        {
            if (!tm.IsOpenedSchedule(type, 0)) continue;
            var staff = StaffOf(type);
            // The canteen server comes only once no cook is missing.
            if (staff.Length > 0 && CreateWorker(staff[0])) return;
            if (staff.Length > 1 && CreateWorker(staff[1])) return;
        }
        var data = GameDataManager.instance;
        if (Student.InFirstGuideStep()) return;
        var gm = GameManager.GetInstance();
        if (gm != null && tm.IsBusinessSchedule(TimeManager.ScheduleType.BaoDao)
            && gm.GetRoleAmount(RoleID.XueSheng) < gm.GetItemPointAmount(ItemID.Chuang, RoleID.XueSheng))
        {
            CreateStudent(null, -1);
            return;
        }
        if (GuideManager.HasInstance() && GuideManager.GetInstance().IsRunning) return;
        int h = tm.GetCurrentHour();
        if (Config.PARK_OPEN_TIME.Length < 2 || h < Config.PARK_OPEN_TIME[0] || h >= Config.PARK_OPEN_TIME[1]) return;
        if (CustomerDue()) SpawnCustomer();
    }

    /// <summary>The customer clock: a drawn interval, counted in decisions of 0.2 s each.</summary>
    bool CustomerDue()
    {
        if (_customerSpawnerTime < 0.1f) _customerSpawnerTime = CustomerInterval();
        if (_customerSpawnerTime > _customerSpawnerTimer)
        {
            _customerSpawnerTimer += spawnerInterval;
            return false;
        }
        _customerSpawnerTime = 0f;
        _customerSpawnerTimer = 0f;
        return true;
    }

    /// <summary>Seconds to the next customer: fewer with more stars; the customer privilege makes them come more often.</summary>
    public static float CustomerInterval()
    {
        var data = GameDataManager.instance;
        float s = data.GetStarByMap((int)Global.curMapID);
        var kind = (int)Global.curMapID > 2 ? StarAwardsType.CustomerFrequencyCurMap : StarAwardsType.CustomerFrequency;
        return CustomerInterval(s, data.GetStarBuffFactor((int)kind), (float)RandomSource.NextDouble());
    }

    /// <summary>The interval for the map's stars, the privilege factor (above 1 means more customers) and a draw in [0, 1).</summary>
    public static float CustomerInterval(float stars, float factor, float draw)
    {
        if (!(factor > 0f)) factor = 1f;
        float lo = 6f / (stars + 1f), hi = 18f / (stars + 1f);
        return (lo + draw * (hi - lo)) / factor;
    }

    /// <summary>A customer by car while a park place is free (on a draw of at most 50 of 100), else on foot.</summary>
    void SpawnCustomer()
    {
        if (CarDue(RandomSource.Range(0, 100))) CreateCar();
        else CreateCustomer();
    }

    /// <summary>A customer on foot at a spawn point, of a kind drawn among the unlocked ones.</summary>
    public Customer? CreateCustomer()
    {
        int kind = CustomerManager.instance.RandomOneCustomer();
        if (CreateRole(RoleID.Customer, -1, kind) is not Customer c) return null;
        c.Sex = kind != 0 ? 1 : 0;
        c.Init();
        c.CustomerId = kind;
        return c;
    }

    // ---- cars ----

    /// <summary>The cars on the map.</summary>
    public IReadOnlyList<Car> Cars => _cars;

    /// <summary>A customer comes by car on a draw of at most 50 of [0, 100) while a park place is free and the map has its roads.</summary>
    public bool CarDue(int draw)
        => parkPlace.Count > 0 && _cars.Count < parkPlace.Count && draw <= 50 && PathFinder.GetGraph(CarRoads.InGraph) != null;

    /// <summary>The park places no car on the map is bound for.</summary>
    public List<Transform> FreeParkPlaces()
    {
        var free = new List<Transform>();
        foreach (var p in parkPlace)
        {
            bool taken = false;
            foreach (var c in _cars) if (c.stopPositionTarget == p) { taken = true; break; }
            if (!taken) free.Add(p);
        }
        return free;
    }

    /// <summary>A car from the pool (or a new one) sent from a spawn point to a free park place; null when none is free.</summary>
    public Car? CreateCar()
    {
        var free = FreeParkPlaces();
        if (free.Count == 0) return null;
        Car? car = null;
        while (car == null && _carsPool.Count > 0) car = _carsPool.Dequeue();
        if (car != null && !Exists(car)) car = null;
        if (car == null)
        {
            var obj = Resources.Instantiate(CarLooks.TemplatePath, transform);
            car = obj?.GetComponent<Car>();
            if (car == null) { Log.Error("没有找到车的模板:" + CarLooks.TemplatePath); return null; }
        }
        car.sceneObject.SetActive(true);
        _cars.Add(car);
        car.Init(GetSpawnerPoint(-1, SpawnerPointType.Car), free[RandomSource.Range(0, free.Count)]);
        return car;
    }

    /// <summary>A car back at its start: off the map and into the pool.</summary>
    public void PoolCar(Car car)
    {
        car.Release();
        _cars.Remove(car);
        car.sceneObject.SetActive(false);
        if (!_carsPool.Contains(car)) _carsPool.Enqueue(car);
    }

    // ---- creating people ----

    /// <summary>The template name of a role kind and body (-1: a random body); "" for a kind without one.</summary>
    public static string getFileName(RoleID id, int bodyIdx)
    {
        static int Body(int b, int max) => b == -1 ? RandomSource.Range(0, max + 1) : Math.Clamp(b, 0, max);
        switch (id)
        {
            case RoleID.XueSheng: return $"{RoleID.XueSheng}_{Body(bodyIdx, 2)}";
            case RoleID.KuaiDiYuan or RoleID.LaoShi or RoleID.YiSheng or RoleID.ChuShi: return $"{id}_{Body(bodyIdx, 1)}";
            case RoleID.GuiTaiYuan: return $"{RoleID.KuaiDiYuan}_1";
            case RoleID.ShouYinYuan: return $"{RoleID.ShouYinYuan}_0";
            case RoleID.SuGuan: return $"{RoleID.SuGuan}_1";
            case RoleID.DaFan: return $"{RoleID.ChuShi}_1";
            case RoleID.DengJiYuan or RoleID.TuShuGuan: return $"{RoleID.DengJiYuan}_1";
            case RoleID.Customer: return $"NPC_SJSJ_{bodyIdx}";
            case RoleID.OfflineMgr: return $"{RoleID.OfflineMgr}_{bodyIdx}";
            default:
                Log.Error("没有找到该类型:" + id);
                return "";
        }
    }

    /// <summary>A spawn point: a random one (-1, or an index past the list), or the index clamped; the spawner itself below -1 or without points.</summary>
    public Transform GetSpawnerPoint(int pointIdx, SpawnerPointType pointType)
    {
        int n = pointType is SpawnerPointType.LuRen or SpawnerPointType.Car ? spawnerPoints.Count : Math.Min(4, spawnerPoints.Count);
        if (pointIdx < -1 || n == 0) return transform;
        int idx = pointIdx == -1 || pointIdx >= spawnerPoints.Count ? RandomSource.Range(0, n) : Math.Clamp(pointIdx, 0, n - 1);
        return spawnerPoints[idx];
    }

    SceneObject? Make(string name)
    {
        var obj = Resources.Instantiate(RolePrefabsPath + "/" + name, _activePool ?? transform);
        if (obj == null) Log.Error("没有找到角色模板:" + name);
        return obj;
    }

    /// <summary>A character of the kind at a spawn point (-2: at the spawner), on the map's roll.</summary>
    public Role? CreateRole(RoleID id, int pointIdx, int bodyIdx)
    {
        var obj = Make(getFileName(id, bodyIdx));
        var role = obj?.GetComponent<Role>();
        if (obj == null || role == null) return null;
        var at = GetSpawnerPoint(pointIdx, id == RoleID.Customer ? SpawnerPointType.LuRen : SpawnerPointType.Student);
        obj.transform.position = at.position;
        obj.transform.rotation = at.rotation;
        role.RoleId = id;
        GameManager.GetInstance()?.AddRole(id, role);
        return role;
    }

    /// <summary>A student: restored from its record (in its bedroom), or a new one at a spawn point (-2: at the spawner).</summary>
    public Student? CreateStudent(StudentData? data, int pointIdx)
    {
        if (data != null)
        {
            int body = data.sex == 1 ? RandomSource.Range(1, 3) : 0;
            var obj = Make(getFileName(RoleID.XueSheng, body));
            var restored = obj?.GetComponent<Student>();
            if (restored == null) return null;
            restored.Sex = data.sex;
            restored.InitBySaveData(data);
            GameManager.GetInstance()?.AddRole(RoleID.XueSheng, restored);
            return restored;
        }
        int b = RandomSource.Range(0, 3);
        if (CreateRole(RoleID.XueSheng, pointIdx, b) is not Student s) return null;
        s.Sex = b == 0 ? 0 : 1;
        s.Init();
        return s;
    }

    /// <summary>One missing staff member of the role for a building whose staff list has more of it than the map shows.</summary>
    public bool CreateWorker(RoleID roleID)
    {
        var gm = GameManager.GetInstance();
        if (gm == null) return false;
        var buildings = BuildingsOf(roleID);
        for (int i = 0; i < buildings.Count; i++)
        {
            var b = buildings[i];
            int posts = 0;
            foreach (int w in b.workers) if (w == (int)roleID) posts++;
            if (gm.GetWorkerAmountInBuilding(roleID, (BuildingID)b.id, i) >= posts) continue;
            CreateWorker(roleID, (BuildingID)b.id, i, false);
            return true;
        }
        return false;
    }

    public void CreateWorker(RoleID id, BuildingID workBId, int workBIdx, bool isWorking)
    {
        if (CreateRole(id, -1, -1) is not Worker w) return;
        w.WorkBuildingId = workBId;
        w.WorkBuildingIdx = workBIdx;
        if (isWorking) w.InitBySaveData();
        else w.Init();
    }

    // ---- offline managers ----

    void InitOfflineMgrs()
    {
        foreach (var t in ShopDataManager.instance.GetUnlockedTimers()) CreateOfflineMgr(RoleID.OfflineMgr, t);
    }

    /// <summary>The offline manager of the kind (All: the three kinds), skipping a kind already present.</summary>
    public void CreateOfflineMgr(RoleID roleId, ShopTimerType type)
    {
        if (type == ShopTimerType.All)
        {
            CreateOfflineMgr(roleId, ShopTimerType.Primary);
            CreateOfflineMgr(roleId, ShopTimerType.Senior);
            CreateOfflineMgr(roleId, ShopTimerType.Expert);
            return;
        }
        if (type == ShopTimerType.NULL) return;
        foreach (var m in GetComponentsInChildren<OfflineMgr>(true))
            if (m.TimerType == type) return;
        // A map without a spot for the kind has no manager of it.
        if (OfflineMgr.SpotOf(type) == null) return;
        var mgr = Make(getFileName(roleId, (int)type))?.GetComponent<OfflineMgr>();
        if (mgr == null) return;
        mgr.TimerType = type;
        mgr.Init();
    }
}

/// <summary>
/// The character templates under "Prefabs/Roles": a figure drawn from shapes with a path agent, local
/// avoidance and its role, in the look of its kind (RoleLooks). Students wear their skin on the parts named "Npc".
/// </summary>
public static class RoleTemplates
{
    public static void Register(ResourceStore store)
    {
        for (int body = 0; body < 3; body++)
        {
            int b = body;
            Add(store, $"{RoleID.XueSheng}_{b}", () => BuildStudent(b));
        }
        // The templates' bodies and the kind whose look each wears: the canteen server uses the cook's second body.
        (RoleID id, int body, RoleID look)[] staff =
        [
            (RoleID.KuaiDiYuan, 0, RoleID.KuaiDiYuan), (RoleID.KuaiDiYuan, 1, RoleID.GuiTaiYuan),
            (RoleID.ShouYinYuan, 0, RoleID.ShouYinYuan),
            (RoleID.LaoShi, 0, RoleID.LaoShi), (RoleID.LaoShi, 1, RoleID.LaoShi),
            (RoleID.YiSheng, 0, RoleID.YiSheng), (RoleID.YiSheng, 1, RoleID.YiSheng),
            (RoleID.ChuShi, 0, RoleID.ChuShi), (RoleID.ChuShi, 1, RoleID.DaFan),
            (RoleID.SuGuan, 1, RoleID.SuGuan),
            (RoleID.DengJiYuan, 1, RoleID.DengJiYuan),
        ];
        // One look per customer kind, and the kind a visitor takes when no kind is unlocked.
        var kinds = new SortedSet<int> { CustomerManager.FallbackKind };
        foreach (var c in GameConfigManager.instance.CustomerConfigs) kinds.Add(c.id);
        foreach (int kind in kinds)
        {
            string name = Spawner.getFileName(RoleID.Customer, kind);
            var look = RoleLooks.Of(RoleID.Customer, kind);
            Add(store, name, () => BuildPerson<Customer>(name, look));
        }
        for (int tier = (int)ShopTimerType.Primary; tier <= (int)ShopTimerType.Expert; tier++)
        {
            string name = $"{RoleID.OfflineMgr}_{tier}";
            var look = RoleLooks.Of(RoleID.OfflineMgr, tier);
            Add(store, name, () => BuildPerson<OfflineMgr>(name, look));
        }
        foreach (var (id, body, lookOf) in staff)
        {
            var look = RoleLooks.Of(lookOf, body);
            string name = $"{id}_{body}";
            // Teachers take their classes themselves and the dorm manager keeps its own day; every other kind is a plain worker.
            if (id == RoleID.LaoShi) Add(store, name, () => BuildPerson<Teacher>(name, look));
            else if (id == RoleID.SuGuan) Add(store, name, () => BuildPerson<SuGuan>(name, look));
            else Add(store, name, () => BuildPerson<Worker>(name, look));
        }
    }

    static void Add(ResourceStore store, string name, Func<SceneObject> factory)
    {
        string path = Spawner.RolePrefabsPath + "/" + name;
        if (!store.TemplateExists(path)) store.RegisterTemplate(path, factory);
    }

    static SceneObject BuildPerson<T>(string name, RoleLooks.Look look) where T : Role, new()
    {
        var o = new SceneObject(name);
        RoleLooks.Build(o, look);
        var ai = o.AddComponent<CustomAI>();
        ai.radius = 0.45f;
        ai.endReachedDistance = 0.3f;
        o.AddComponent<RVOController>();
        o.AddComponent<T>();
        return o;
    }

    /// <summary>A student: body 0 a boy, 1 and 2 girls; the shirt takes the skin colour (white tint under it).</summary>
    static SceneObject BuildStudent(int body)
    {
        var look = RoleLooks.Of(RoleID.XueSheng, body);
        var shirt = look.body.shirt;
        var o = new SceneObject($"{RoleID.XueSheng}_{body}");
        RoleLooks.Build(o, look);
        var model = o.transform.GetChild(0);
        foreach (var r in o.GetComponentsInChildren<ShapeRenderer>(true))
            if (r.color == shirt) { r.sceneObject.name = "Npc_Shirt"; r.color = Color.White; }
        var hat = new SceneObject("Npc_Chushi", model);
        var hatShape = hat.AddComponent<ShapeRenderer>();
        hatShape.shape = ShapeKind.Cylinder;
        hatShape.size = new Vector3(0.4f, 0.35f, 0.4f);
        hatShape.offset = new Vector3(0, look.body.height + 0.12f, 0);
        hatShape.color = Color.White;
        hat.SetActive(false);
        var ai = o.AddComponent<CustomAI>();
        ai.radius = 0.45f;
        ai.endReachedDistance = 0.3f;
        o.AddComponent<RVOController>();
        o.AddComponent<Student>();
        return o;
    }
}
