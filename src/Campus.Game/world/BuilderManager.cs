using System.Numerics;
using Campus.Engine;
using Campus.Engine.Animation;
using Objects;

/// <summary>
/// The construction crew: the builder records, the builders picked for the next job, the countdown of the
/// timed (rewarded-ad) builder and the builder figures shown at a job. The first map scene's copy is kept
/// for the run; a later map's copy goes.
/// </summary>
public sealed class BuilderManager : MonoSingletonAuto<BuilderManager>
{
    public enum BuilderState { IDLE = 0, Working = 1, Lock = 2 }

    public enum LockType { free = 0, diamond = 1, money = 2, ad = 3 }

    /// <summary>Seconds left of the timed builder's window, for display.</summary>
    public int RemainTime { get; set; }

    /// <summary>Builder figure templates; entry id - 1 is the figure of builder id.</summary>
    public List<Func<Transform, SceneObject>> BuilderList = new();
    /// <summary>Template of the construction effect.</summary>
    public Func<Transform, SceneObject>? buildEffect;
    /// <summary>Builders picked on the open construction page, in picking order.</summary>
    public List<int> SelectBuilderList = new();
    /// <summary>When not 0, the tab the management button opens instead of the requested one.</summary>
    public int enterIndex;
    float interval;

    protected override void Init()
    {
        if (!ReferenceEquals(GetInstance(), this)) return;
        SelectBuilderList = new List<int>();
        KeepAcrossScenes();
        if (BuilderList.Count == 0) BuilderList.AddRange(BuilderFigures.Templates());
        buildEffect ??= BuilderFigures.BuildEffect;
        InstallHooks();
        GetRemainTime();
        // Every map start may have run the builders' new-day reset: read the window again after it.
        _onMapReady = EventManager.OnInitSuccess.Subscribe(GetRemainTime);
    }

    IRelease? _onMapReady;

    protected override void Start() => GetRemainTime();

    /// <summary>Rooms and buildings reach the crew through the campus hooks; the records change even with no crew in the scene.</summary>
    static void InstallHooks()
    {
        CampusHooks.SetBuilderStateHandler = static (ids, state) =>
        {
            foreach (int id in ids) SetBuilderState(id, (BuilderState)state);
        };
        CampusHooks.PlayBuildEffectHandler = static parent => { if (parent != null) GetInstance()?.PlayBuildEffect(parent); };
        CampusHooks.SendBuildersHandler = static (target, ids, points) =>
        {
            var m = GetInstance();
            if (m == null) return;
            if (target is Building b) m.SendBuilderBudingWorker(b, ids, points);
            else m.SendBuiderWorker(target, ids, points);
        };
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _onMapReady?.Release();
        StopAllRoutines();
    }

    /// <summary>The timed builder's seconds left, from its record.</summary>
    public void GetRemainTime()
    {
        var data = GetBuilderData();
        foreach (var row in GameConfigManager.instance.BuilderConfigList)
        {
            if (row.cost.type != (int)LockType.ad || !data.TryGetValue(row.id, out var b)) continue;
            Log.Info("工人剩余时间 " + b.time);
            RemainTime = b.time;
            return;
        }
    }

    /// <summary>One step a real second while the window is open; it runs also before loading is done.</summary>
    protected override void Update()
    {
        if (RemainTime <= 0) return;
        interval += Time.unscaledDeltaTime;
        if (interval < 1f) return;
        interval = 0;
        RemainTime -= 1;
        EventManager.OnBuilderRemain.BroadCastEvent(RemainTime);
        GameDataManager.instance.SetBuilderRemainTime(RemainTime);
    }

    // ---- records ----

    public static Dictionary<int, BuilderData> GetBuilderData() => GameDataManager.instance.GetBuilderData();

    public static BuilderData? GetBuilderById(int id)
    {
        if (GetBuilderData().TryGetValue(id, out var b)) return b;
        Log.Error("没有当前" + id + "的工人");
        return null;
    }

    public static BuilderItemConfig? GetConfig(int id)
        => GameConfigManager.instance.BuilderConfigDic.TryGetValue(id, out var c) ? c : null;

    /// <summary>Unlocks a builder (the timed one for a day) and tells the screens.</summary>
    public static void Unlock(int id)
    {
        GameDataManager.instance.BuilderUnlock(id);
        EventManager.OnBuilderUnlock.BroadCastEvent();
    }

    public static List<int> GetCanBuild(int id) => GetConfig(id)?.properties.canBuild ?? new List<int>();
    public static float GetSkill(int id) => GetConfig(id)?.skill ?? 0f;

    public static void SetBuilderState(int id, BuilderState state) => GameDataManager.instance.SetBuilderState(id, (int)state);

    public static int GetAllBuilderCount() => GameConfigManager.instance.BuilderConfigList.Count;

    public static int GetUnlockBuilderCount()
    {
        int n = 0;
        foreach (var b in GetBuilderData().Values) if (b.isUnlock) n++;
        Log.Info("cur unlock count =" + n);
        return n;
    }

    /// <summary>Only an unlocked builder that is not on a job can join one.</summary>
    public static bool CanWork(int id) => GetBuilderData().TryGetValue(id, out var b) && b.isUnlock && b.state == (int)BuilderState.IDLE;

    /// <summary>
    /// Picks or drops a builder for the next job; a pick of a locked or busy builder is refused (false).
    /// Dropping always works.
    /// </summary>
    public bool TogglePick(int id)
    {
        if (SelectBuilderList.Remove(id)) return true;
        if (!CanWork(id)) return false;
        SelectBuilderList.Add(id);
        return true;
    }

    /// <summary>The picks that may still work now, in picking order (a builder may have become busy since).</summary>
    public List<int> ValidPicks()
    {
        var list = new List<int>(SelectBuilderList.Count);
        foreach (int id in SelectBuilderList) if (CanWork(id) && !list.Contains(id)) list.Add(id);
        return list;
    }

    // ---- figures at a job ----

    public Func<Transform, SceneObject>? GetBuilderObj(int id) => id >= 1 && id <= BuilderList.Count ? BuilderList[id - 1] : null;

    public void SendBuiderWorker(Component room, List<int> ids, List<Transform> points) => SendWorkers(ids, points);
    public void SendBuilderBudingWorker(Building building, List<int> ids, List<Transform> points) => SendWorkers(ids, points);

    /// <summary>Each builder stands at the spot of its own number and plays its work clip.</summary>
    void SendWorkers(List<int> ids, List<Transform> points)
    {
        foreach (int id in ids)
        {
            var make = GetBuilderObj(id);
            if (make == null || id - 1 >= points.Count) continue;
            var spot = points[id - 1];
            if (spot.childCount > 0) continue;   // a restored job already shows it
            var clone = make(spot);
            clone.name = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            clone.transform.localPosition = Vector3.Zero;
            var action = GetBuilderData().TryGetValue(id, out var rec) ? rec.action : null;
            var anim = clone.GetComponentInChildren<Animator>(true);
            if (anim != null && !string.IsNullOrEmpty(action)) anim.Play(action);
        }
    }

    public void PlayBuildEffect(Transform parent)
    {
        if (buildEffect == null || parent.childCount > 0) return;
        buildEffect(parent);
    }
}

/// <summary>The builder figures and the construction effect, drawn from shapes.</summary>
public static class BuilderFigures
{
    static AnimatorController? _controller;

    /// <summary>The human motions plus the builders' work clip under the name their records use.</summary>
    public static AnimatorController Controller
    {
        get
        {
            if (_controller != null) return _controller;
            var c = HumanMotions.Standard("Builder");
            c.Add(HumanMotions.Clip(HumanMotion.Work, "Work"));
            return _controller = c;
        }
    }

    static readonly string[] Shirts = { "#F28C28", "#3A7BD5", "#2EAD5B", "#8E44AD", "#D64545" };

    public static IEnumerable<Func<Transform, SceneObject>> Templates()
    {
        for (int i = 0; i < Shirts.Length; i++)
        {
            var shirt = Color.FromHex(Shirts[i]);
            yield return parent => Figure(parent, shirt);
        }
    }

    static SceneObject Figure(Transform parent, Color shirt)
    {
        var so = new SceneObject("Builder", parent);
        var look = new HumanLook(shirt, Color.FromHex("#3B3F58"), new Color(0.96f, 0.8f, 0.66f), new Color(0.15f, 0.1f, 0.08f));
        var anim = HumanFigure.Build(so, look, Controller);
        var rig = (HumanRig)anim.rig!;
        // A hard hat and a hammer make a builder of a person.
        var hat = new SceneObject("Hat", rig.head);
        Shape(hat, ShapeKind.Sphere, new Vector3(0.46f, 0.26f, 0.46f), new Vector3(0, 0.36f, 0), Color.FromHex("#FFD23F"));
        var hand = rig.rForearm.Find("Bip001 R Hand");
        if (hand != null)
        {
            var hammer = new SceneObject("Hammer", hand);
            Shape(hammer, ShapeKind.Box, new Vector3(0.08f, 0.45f, 0.08f), new Vector3(0, -0.15f, 0), Color.FromHex("#8B5A2B"));
            Shape(hammer, ShapeKind.Box, new Vector3(0.26f, 0.12f, 0.12f), new Vector3(0, -0.38f, 0), Color.FromHex("#555555"));
        }
        return so;
    }

    /// <summary>A small crane with a turning jib over the site.</summary>
    public static SceneObject BuildEffect(Transform parent)
    {
        var so = new SceneObject("BuildEffect", parent);
        Shape(so, ShapeKind.Box, new Vector3(0.5f, 7f, 0.5f), new Vector3(0, 3.5f, 0), Color.FromHex("#F2B705"));
        var jib = new SceneObject("Jib", so.transform);
        jib.transform.localPosition = new Vector3(0, 7f, 0);
        Shape(jib, ShapeKind.Box, new Vector3(6f, 0.35f, 0.35f), new Vector3(1.8f, 0, 0), Color.FromHex("#F2B705"));
        Shape(jib, ShapeKind.Box, new Vector3(0.06f, 2f, 0.06f), new Vector3(4.4f, -1f, 0), Color.FromHex("#333333"));
        Shape(jib, ShapeKind.Box, new Vector3(0.6f, 0.4f, 0.6f), new Vector3(4.4f, -2.1f, 0), Color.FromHex("#B0502E"));
        jib.AddComponent<JibTurn>();
        return so;
    }

    static void Shape(SceneObject o, ShapeKind kind, Vector3 size, Vector3 offset, Color color)
    {
        var r = o.AddComponent<ShapeRenderer>();
        r.shape = kind; r.size = size; r.offset = offset; r.color = color;
    }

    sealed class JibTurn : Component
    {
        float _angle;

        protected override void Update()
        {
            _angle = (_angle + Time.deltaTime * 25f) % 360f;
            transform.localEulerAngles = new Vector3(0, _angle, 0);
        }
    }
}
