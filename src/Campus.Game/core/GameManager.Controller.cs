using System.Collections;
using System.Globalization;
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;
using Objects;

// The map scene's controller: the frame rate, the camera, the routines that bring the scene to life
// (UI roots once per run, offline check, ready announcement, heartbeat, special events, trial offer,
// rubbish, first-login popup, map-change tutorial) and the builders' new-day reset.
public partial class GameManager
{
    public const string MasterCanvasName = "MasterCanvas", GuideCanvasName = "GuideCanvas", UICameraName = "UICamera";
    public const string RubbishTemplate = "Prefabs/RubbishObjs/Obj_";

    /// <summary>Target frame rate applied at the map start.</summary>
    public int FrameRate = 60;

    /// <summary>The scene's main camera, taken at the map start.</summary>
    public Camera? MainCamera { get; set; }

    /// <summary>Students in the current graduation ceremony.</summary>
    public int GraduatingStudent;

    /// <summary>Graduating students already waiting in formation.</summary>
    public int GraduateWaitingStudent;

    static bool Loaded => Global.IsLoadDone;

    static bool TutorialIdle => GuideManager.IsStart && !GuideManager.GetInstance().IsRunning;

    static bool NoQueuedPopup => !UIViewManager.Current.IsAnyQueuedPopupShowing;

    /// <summary>The map start after the registry is built.</summary>
    void StartController()
    {
        SingletonRegistry.Register("GameManager.IsInit", static () => IsInit = false);
        Time.targetFrameRate = FrameRate;
        ConnectClock();
        MainCamera = Camera.main ?? MakeCamera();
        // The map's "Spawner" node (with its spawn points) carries the spawner when the layout has one.
        var spawnerNode = root?.transform.Find("Spawner")?.sceneObject;
        if (Spawner.GetInstance() == null && spawnerNode?.GetComponent<Spawner>() == null)
            (spawnerNode ?? new SceneObject("Spawner")).AddComponent<Spawner>();
        StartRoutine(InitCanvas());
        ResetBuildersOnNewDay();
        StartRoutine(Heartbeat());
        StartRoutine(FirstOpenSevenLoginUI());
        GameDataManager.instance.SetLoginOffLineTime();
        if (Global.curMapID != MapID.TiYan) StartRoutine(RubbishStart());
        else if (ExperenceGameManager.GetInstance() == null) new SceneObject("ExperenceGameManager").AddComponent<ExperenceGameManager>();
        StartRoutine(MapChangeGuide());
        var trial = ExperienceDataMgr.instance;
        if (trial.State is ExperienceState.None or ExperienceState.Start or ExperienceState.Wait)
        {
            trial.State = ExperienceState.None;
            StartCheckTiYan();
        }
    }

    /// <summary>What the campus objects ask of the clock: business hours, doors, the rubbish start.</summary>
    static void ConnectClock()
    {
        CampusHooks.IsBusinessScheduleHandler = static (bId, roomId) =>
            !TimeManager.HasInstance() || TimeManager.GetInstance().IsBusinessSchedule(bId, roomId);
        CampusHooks.CheckDoorHandler = static () => { if (TimeManager.HasInstance()) TimeManager.GetInstance().CheckDoor(); };
        CampusHooks.StartRubbishHandler = static b => b.StartCreateRubbish();
        IsStudentPassRunning = static () => TimeManager.HasInstance() && TimeManager.GetInstance().IsCheckStudentProperty;
    }

    /// <summary>
    /// The map's camera when the scene brings none: a pitched view from the south, back where the
    /// player left it on this map, else over the first building.
    /// </summary>
    Camera MakeCamera()
    {
        var obj = new SceneObject("Main Camera") { tag = "MainCamera" };
        var cam = obj.AddComponent<Camera>();
        string map = Global.curMapID.ToString();
        var focus = Vector3.Zero;
        var first = GetBuildingsInOrder().Count > 0 ? GetBuildingsInOrder()[0] : null;
        if (first != null) focus = first.transform.position + new Vector3(0, 0, 30);
        float x = Settings.GetFloat("CameraX-" + map, float.NaN);
        float z = Settings.GetFloat("CameraZ-" + map, float.NaN);
        float size = Settings.GetFloat("CameraZoom-" + map, 42f);
        cam.orthographicSize = size is > 5f and < 400f ? size : 42f;
        obj.transform.eulerAngles = new Vector3(45, 0, 0);
        var back = -Vector3.Transform(Vector3.UnitZ, obj.transform.rotation) * 150f;
        obj.transform.position = float.IsFinite(x) && float.IsFinite(z) ? new Vector3(x, back.Y, z) : focus + back;
        cam.farClipPlane = 2000f;
        return cam;
    }

    // ---- builders ----

    /// <summary>
    /// Once per device day, on a day of its own record: builder work time goes back to 0 and the builders
    /// unlocked by an ad lock again. The first run only records the day.
    /// </summary>
    void ResetBuildersOnNewDay()
    {
        var data = GameDataManager.instance;
        var save = data.GetData();
        string today = Time.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        if (save.builderResetDate != "" && save.builderResetDate != today)
        {
            foreach (var b in data.GetBuilderData().Values)
            {
                b.time = 0;
                if (b.type == 3) b.isUnlock = false;
            }
        }
        save.builderResetDate = today;
    }

    // ---- routines ----

    IEnumerator InitCanvas()
    {
        if (SceneObject.Find(MasterCanvasName) == null)
        {
            var master = Template("Prefabs/UI/" + MasterCanvasName);
            if (master != null)
            {
                master.name = MasterCanvasName;
                SceneObject.DontDestroyOnLoad(master);
                var canvas = master.GetComponent<UICanvas>();
                if (canvas != null) UIViewManager.Current.SetMasterCanvas(canvas);
            }
            else
            {
                _ = UIViewManager.Current.MasterCanvas;
            }
            yield return WaitForEndOfFrame.Instance;

            var guide = Template("Prefabs/UI/" + GuideCanvasName) ?? MakeCanvas(GuideCanvasName, 900);
            guide.name = GuideCanvasName;
            SceneObject.DontDestroyOnLoad(guide);
            yield return WaitForEndOfFrame.Instance;

            var uiCamera = Template("Prefabs/UI/" + UICameraName) ?? new SceneObject(UICameraName);
            uiCamera.name = UICameraName;
            SceneObject.DontDestroyOnLoad(uiCamera);
            yield return WaitForEndOfFrame.Instance;
            // Both canvases draw in screen space over the world; the UI camera needs no setting of its own.
            GuideManager.GetInstance();
            PopUpManager.GetInstance();
            AdsManager.GetInstance();
            // The store confirms payments that an earlier run did not grant, once the map is up.
            AdManager.GetInstance();
            DesktopStore.GetInstance();
        }

        TimeManager.GetInstance().StartCheckOffline(false);
        yield return new WaitForSecondsRealtime(0.2f);

        TaskManager.instance.ResetTask();
        AdsManager.GetInstance().ResetPosition();
        EventManager.OnResetUI.BroadCastEvent();
        CampusHooks.Current.CheckWorker();
        IsInit = true;
        EventManager.OnInitSuccess.BroadCastEvent();

        var loop = SpecialEventLoop();
        while (loop.MoveNext()) yield return loop.Current;
    }

    // The shell registers these templates; until it does, plain objects stand in for them.
    static SceneObject? Template(string path) => Resources.Exists(path) ? Resources.Instantiate(path) : null;

    static SceneObject MakeCanvas(string name, int order)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<UICanvas>().sortOrder = order;
        return obj;
    }

    IEnumerator SpecialEventLoop()
    {
        var se = SpecialEventManager.instance;
        se.ResetSEManager();
        var second = new WaitForSecondsRealtime(1f);
        while (true)
        {
            while (!(Loaded && TutorialIdle)) yield return second;
            while (se.State == SpecialEventRunState.Wait) yield return second;
            if (se.State == SpecialEventRunState.Idle)
            {
                yield return new WaitForSecondsRealtime(Global.SpecialEventInterval());
                StartSE();
            }
            while (se.State == SpecialEventRunState.PrePare)
            {
                yield return second;
                StartSE();
            }
            while (se.State == SpecialEventRunState.Running)
            {
                se.Running();
                yield return second;
            }
            yield return second;
        }
    }

    /// <summary>A good or a bad special event, at even odds.</summary>
    public void StartSE()
    {
        int type = Global.GetSpecialEventType();
        if (type == 2) SpecialEventManager.instance.StartBadSE();
        else if (type == 1) SpecialEventManager.instance.StartGoodSE();
    }

    IEnumerator Heartbeat()
    {
        var wait = new WaitForSecondsRealtime(20f);
        while (true)
        {
            NetworkManager.GetInstance().PostGame(Global.IsFirstSend, false);
            if (Global.IsFirstSend) Global.IsFirstSend = false;
            else Config.onlineTime += 20;
            yield return wait;
        }
    }

    /// <summary>Starts the trial-mode offer when none runs.</summary>
    public void StartCheckTiYan()
    {
        var trial = ExperienceDataMgr.instance;
        if (trial.State != ExperienceState.None) return;
        trial.State = ExperienceState.Start;
        StartRoutine(TrialOffer());
    }

    IEnumerator TrialOffer()
    {
        while (GameDataManager.instance.GetGuideStepId() <= 9) yield return new WaitForSecondsRealtime(10f);
        yield return new WaitForSecondsRealtime(RandomSource.Range(180, 240));
        var guide = GuideManager.GetInstance();
        while (!(guide.IsCompletedGuide(GuideManager.GuideId.BaoAn) && guide.IsCompletedGuide(GuideManager.GuideId.BaoAn_Last)))
            yield return new WaitForSecondsRealtime(2f);
        while (!ExperienceDataMgr.instance.StartExperience()) yield return new WaitForSecondsRealtime(15f);
    }

    IEnumerator RubbishStart()
    {
        while (!(Loaded && TutorialIdle)) yield return new WaitForSecondsRealtime(1f);
        var dorms = GetBuildings(BuildingID.Dormitory);
        foreach (var b in dorms) b.InitRubbishUI();
        // Counted after the looks are registered, not from whatever a saved heap happened to register.
        RubbishLooks.Register(Resources.Store);
        int kinds = CountRubbishKinds();
        if (kinds > 0) Config.RubbishTypeCounts = kinds;
        yield return new WaitForSecondsRealtime(5f);
        foreach (var b in dorms) if (b != null) b.StartCreateRubbish();
        CustomerManager.instance.InitCustomerData();
    }

    /// <summary>The heap looks that are registered, counted from kind 0 up.</summary>
    internal static int CountRubbishKinds()
    {
        int n = 0;
        while (Resources.Exists(RubbishTemplate + n.ToString(CultureInfo.InvariantCulture))) n++;
        return n;
    }

    IEnumerator FirstOpenSevenLoginUI()
    {
        while (!(Loaded && TutorialIdle)) yield return new WaitForSecondsRealtime(1f);
        yield return new WaitForSecondsRealtime(2f);
        var save = GameDataManager.instance.GetData();
        if (save.lastLoginDate == "" && TimeUtil.ServerTime.Year >= 2020)
        {
            save.lastLoginDate = TimeUtil.ServerTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            EventManager.OnPopUI.BroadCastEvent("SevenLogin");
        }
    }

    IEnumerator MapChangeGuide()
    {
        if (Global.curMapID != MapID.ChuShi || GameDataManager.instance.GetGuideStepId() <= 98) yield break;
        while (!(Loaded && TutorialIdle && NoQueuedPopup)) yield return new WaitForSecondsRealtime(1f);
        GuideManager.GetInstance().TriggerGuideInGame(GuideManager.GuideId.ChangeMapComplete, false);
    }
}
