using System.Collections;
using System.Numerics;
using Campus.Engine;
using Campus.Game.World;
using Objects;

/// <summary>
/// The trial map's controller: shows the chosen trial rooms one at a time, brings the shuttle to the room's
/// stop, lets the trial students out to try the room, shows price bubbles that pay in the settlement,
/// collects the students again and goes on to the next room or back to the campus.
/// </summary>
public sealed class ExperenceGameManager : MonoSingletonAuto<ExperenceGameManager>
{
    /// <summary>The shuttle car's points for one stop group.</summary>
    public struct TranPoint
    {
        public Transform? startPoint;
        public Transform? stopPoint;
        public Transform? outPoint;
        public Transform? endPoint;
    }

    public const float CarWait = 2f, CarDrive = 3f, StudentGap = 0.5f;

    readonly TranPoint[] m_mapPoint = new TranPoint[4];
    readonly Vector3[] m_CameraPos = new Vector3[4];
    readonly List<Experence> m_RoleList = new();
    readonly List<Experence> m_Roles = new();
    int m_CurRoomIndex;
    RoomID m_CurRoom;
    SceneObject? m_car;
    SceneObject? _activePool;
    IRelease? _initSub;

    public RoomID CurRoom => m_CurRoom;
    public IReadOnlyList<Experence> Roles => m_Roles;
    public SceneObject? Car => m_car;

    protected override void Awake()
    {
        base.Awake();
        TrialLooks.Register(Resources.Store);
        _activePool = transform.Find("ActivePool")?.sceneObject ?? new SceneObject("ActivePool", transform);
        _initSub = EventManager.OnInitSuccess.Subscribe(initMap);
        EventManager.OnShowMainUI.BroadCastEvent(false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _initSub?.Release();
    }

    /// <summary>The stop group of a trial room: the outdoor yard 2, the library 1, the gym 0, the halls 3.</summary>
    public static int GetMapID(RoomID id) => id switch
    {
        >= RoomID.HDRoom_ZhaTuChe and <= RoomID.HDRoom_ChaChe => 2,
        RoomID.HDRoom_TuShuGuan => 1,
        RoomID.HDRoom_TiYuGuan => 0,
        _ => 3,
    };

    public TranPoint GetStopPoint() => m_mapPoint[GetMapID(m_CurRoom)];

    void ReadPoints()
    {
        var root = SceneObject.Find(MapLoader.RootName)?.transform;
        for (int g = 0; g < 4; g++)
        {
            string k = g.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Transform? Find(string n) => root?.Find("TranPoints/" + k + "/" + n);
            m_mapPoint[g] = new TranPoint { startPoint = Find("startPoint"), stopPoint = Find("stopPoint"), outPoint = Find("outPoint"), endPoint = Find("endPoint") };
            m_CameraPos[g] = root?.Find("CameraPos/" + k)?.position ?? Vector3.Zero;
        }
    }

    /// <summary>The map's start-up is done: the first chosen room, its camera, the car and the bubbles.</summary>
    public void initMap()
    {
        var gm = GameManager.GetInstance();
        var chosen = ExperienceDataMgr.instance.GetTiYanRoom();
        if (gm == null || gm.GetRooms().Count == 0 || chosen.Count == 0) return;
        ReadPoints();
        m_CurRoomIndex = 0;
        m_CurRoom = chosen[0];
        ShowOnlyCurrentRoom();
        CheckCameraPos();
        StartRoutine(InitCar());
        StartRoutine(RandomPrice());
    }

    void ShowOnlyCurrentRoom()
    {
        var gm = GameManager.GetInstance();
        if (gm == null) return;
        foreach (var room in gm.GetRooms()) room.sceneObject.SetActive(room.id == m_CurRoom);
    }

    public void CheckCameraPos()
    {
        var ctrl = CameraCtrl.GetInstance();
        var box = ctrl?.GetComponent<CameraBox>();
        if (ctrl == null || box == null) return;
        // The group's camera spot, moved along the hall to the room shown (the halls are wider than the view).
        var at = m_CameraPos[GetMapID(m_CurRoom)];
        var room = GameManager.GetInstance()?.GetRoomsByRoomId(m_CurRoom);
        if (room is { Count: > 0 } && room[0] != null) at.X = room[0].transform.position.X;
        ctrl.ChangeCenter(box, at);
    }

    // ---- the car ----

    public void CreateCar()
    {
        var p = GetStopPoint();
        if (m_car == null)
        {
            m_car = new SceneObject("TiYanCar", transform);
            TrialLooks.BuildShuttle(m_car);
        }
        m_car.SetActive(true);
        if (p.startPoint != null)
        {
            m_car.transform.position = p.startPoint.position;
            m_car.transform.rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0f, 0f);
        }
    }

    IEnumerator InitCar()
    {
        CreateCar();
        yield return new WaitForSeconds(CarWait);
        var stop = GetStopPoint().stopPoint;
        if (stop != null) CarStartMove(stop.position);
    }

    public void CarStartMove(Vector3 position)
    {
        if (m_car == null) return;
        m_car.transform.TweenMove(position, CarDrive).SetEase(Ease.InOutSine).OnComplete(() => StartRoutine(InitRole()));
    }

    public void CarEndMove(Vector3 position)
    {
        if (m_car == null) return;
        m_car.transform.TweenMove(position, CarDrive).SetEase(Ease.InOutSine).OnComplete(() =>
        {
            if (ExperienceDataMgr.instance.State == ExperienceState.Running) ChangeMap();
        });
    }

    /// <summary>The map-change popup's hop: the car drives to the next room's stop.</summary>
    public void TiYanNextRoom()
    {
        var stop = GetStopPoint().stopPoint;
        if (stop != null) CarStartMove(stop.position);
    }

    // ---- the students ----

    IEnumerator InitRole()
    {
        var gap = new WaitForSeconds(StudentGap);
        if (m_RoleList.Count > 0)
        {
            var back = m_RoleList.ToArray();
            m_RoleList.Clear();
            foreach (var s in back)
            {
                s.sceneObject.SetActive(true);
                PlaceAtOut(s);
                s.OnReset();
                yield return gap;
            }
            yield break;
        }
        foreach (var data in ExperienceDataMgr.instance.GetTiYanStudent())
        {
            CreateStudent(data);
            yield return gap;
        }
    }

    void PlaceAtOut(Role r)
    {
        var o = GetStopPoint().outPoint;
        if (o == null) return;
        r.transform.position = o.position;
        r.transform.rotation = o.rotation;
    }

    public Experence? CreateStudent(StudentData data)
    {
        var role = CreateRole(RoleID.Customer, RandomSource.Range(1, 3));
        if (role == null) return null;
        role.Sex = data.sex;
        role.Init();
        m_Roles.Add(role);
        return role;
    }

    public Experence? CreateRole(RoleID id, int body)
    {
        if (body == -1) body = RandomSource.Range(0, 3);
        body = Math.Clamp(body, 0, 2);
        var obj = Resources.Instantiate(Spawner.RolePrefabsPath + "/" + getFileName(id, body), _activePool?.transform ?? transform);
        var role = obj?.GetComponent<Experence>();
        if (role == null) { Log.Error("没有找到角色模板:" + getFileName(id, body)); return null; }
        PlaceAtOut(role);
        role.RoleId = id;
        GameManager.GetInstance()?.AddRole(id, role);
        return role;
    }

    public static string getFileName(RoleID id, int body) => "TiYan_" + body.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A student walked back to the car: kept hidden for the next room; with all back the car leaves.</summary>
    public void RemoveRole(Role role)
    {
        role.sceneObject.SetActive(false);
        if (role is Experence e && !m_RoleList.Contains(e)) m_RoleList.Add(e);
        if (m_RoleList.Count >= ExperienceDataMgr.instance.GetTiYanStudent().Count)
        {
            var end = GetStopPoint().endPoint;
            if (end != null) CarEndMove(end.position);
        }
    }

    /// <summary>Next room (the map-change popup hops there), or the trial is over.</summary>
    public void ChangeMap()
    {
        var chosen = ExperienceDataMgr.instance.GetTiYanRoom();
        if (m_CurRoomIndex + 1 < chosen.Count)
        {
            PopUpManager.GetInstance()?.GetUIPopup(UIConst.Popup_TiYanTiaoGuo)?.Hide(false);
            m_CurRoomIndex++;
            m_CurRoom = chosen[m_CurRoomIndex];
            ExperienceDataMgr.instance.SetCurRoom(m_CurRoom);
            EventManager.OnShowChangeScene.BroadCastEvent(MapID.TiYan);
            ShowOnlyCurrentRoom();
            CheckCameraPos();
            CreateCar();
            return;
        }
        ExperienceDataMgr.instance.TiYanOver();
    }

    // ---- price bubbles ----

    IEnumerator RandomPrice()
    {
        yield return new WaitForSeconds(4f);
        var every = new WaitForSeconds(3f);
        while (true)
        {
            int count = m_Roles.Count;
            int pick = RandomSource.Range(0, Math.Max(1, count - 1));
            if (pick < count) m_Roles[pick].ShowPrice();
            yield return every;
        }
    }

    /// <summary>A tapped bubble adds the current room's bubble reward; it is paid with the settlement.</summary>
    public int AddClickPrice()
    {
        var mgr = ExperienceDataMgr.instance;
        foreach (var p in mgr.RoomProperty)
            if (p.id == (int)m_CurRoom)
            {
                mgr.ClickPrice += p.extra;
                return p.extra;
            }
        return 0;
    }
}
