using System.Numerics;
using Campus.Engine;
using Campus.Engine.Animation;
using Campus.Engine.Navigation;

namespace Objects;

/// <summary>How a character refers to a use point: its target, its wish or its own point.</summary>
public enum PointUse { Target, Wish, Hold }

/// <summary>
/// One piece of furniture or equipment of a room. Its level (0 = not bought) picks the model shown;
/// roles use it through its use points and may queue along its queue line.
/// </summary>
public class Item : Component
{
    /// <summary>A use point: the role kind, where it walks to, where it acts, and whether it is reserved.</summary>
    public sealed class ItemPoint
    {
        public uint uid;
        public RoleID roleId;
        public Transform? walkPoint;
        public Transform? actPoint;
        public bool isUsing;
        /// <summary>The listed characters whose target, wish or own point this is (kept by the map registry,
        /// so a question about the point never walks every character).</summary>
        internal readonly List<Role> targeting = new(), wishing = new(), holders = new();

        internal List<Role> Users(PointUse use) => use switch { PointUse.Target => targeting, PointUse.Wish => wishing, _ => holders };
    }

    public Transform? FocusTransform;
    public uint Uid;
    public int Lv;
    public ItemID id;
    public List<SceneObject> FXs = new();
    public List<Animator> Animators = new();
    public SceneObject? FX2;
    public Transform? YanWuTransform;
    int _index = -1;
    Transform? _model;
    Transform? _dianWei;
    public List<ItemPoint> points = new();
    public List<Transform> queuePoints = new();
    public bool IsWorking;
    Room? _parent;
    /// <summary>The queue slots made from the queue control points at creation.</summary>
    internal readonly List<QueuePoint> _queuePoints = new();
    /// <summary>The roles queuing, in order of joining; position n waits in slot n.</summary>
    internal readonly List<Role> _queueRoles = new();

    /// <summary>Position in the room's items; when not set, the current position in Parent.items.</summary>
    public int index
    {
        get
        {
            if (_index >= 0) return _index;
            var p = Parent;
            return p == null ? -1 : p.items.IndexOf(this);
        }
        set => _index = value;
    }

    public Room? Parent
    {
        get
        {
            if (_parent == null)
            {
                _parent = GetComponentInParent<Room>(true);
                if (_parent == null) Log.Info("没找到父类房间" + id + " : " + _index);
            }
            return _parent;
        }
    }

    public Transform? Model
    {
        get => _model;
        set
        {
            _model = value;
            FXs.Clear();
            Animators.Clear();
            FX2 = null;
            YanWuTransform = FocusTransform;
            if (value == null) return;
            CollectFx(value, FXs);
            Animators.AddRange(value.sceneObject.GetComponentsInChildren<Animator>(true));
            FX2 = value.Find("FX2")?.sceneObject;
            YanWuTransform = value.Find("FX3") ?? FocusTransform;
        }
    }

    static void CollectFx(Transform t, List<SceneObject> into)
    {
        foreach (var c in t.Children)
        {
            if (c.name == "FX") into.Add(c.sceneObject);
            CollectFx(c, into);
        }
    }

    /// <summary>Where a student who moves with the item is placed; cached on first read.</summary>
    public Transform? DianWei
    {
        get
        {
            if (_dianWei != null) return _dianWei;
            Transform? found = null;
            if (_model != null && _model.childCount > 0 && _model.GetChild(0).childCount > 0)
                found = _model.GetChild(0).GetChild(0).Find("dianwei");
            _dianWei = found ?? FocusTransform;
            return _dianWei;
        }
    }


    bool _created;

    protected override void Awake() => Create();

    /// <summary>The creation steps (focus spot, queue slots); the map loader runs them before the rooms'.</summary>
    public void Create()
    {
        if (_created) return;
        _created = true;
        if (FocusTransform == null) FocusTransform = transform;
        GenerateQueue();
    }

    /// <summary>Makes the queue slots from the world positions of the queue control points.</summary>
    public void GenerateQueue()
    {
        var ctrl = new List<Vector3>(queuePoints.Count);
        foreach (var q in queuePoints) ctrl.Add(q.position);
        QueuePoint.Generate(ctrl, name, _queuePoints);
    }

    // ---- models ----

    /// <summary>Shows the model of a level; level 0 hides the item.</summary>
    public void ChangeModel(int lv)
    {
        var cfg = GameConfigManager.instance.GetItemConfig(id);
        string prefix = cfg?.fileName ?? "";
        string target = string.Format("{0}{1}", prefix, lv);
        Lv = lv;
        if (lv != 0)
        {
            ShowChildren(prefix);
            if (!IsWorking) SetFxs(false);
            if (Parent != null && Parent.RoleNum == 0) FX2?.SetActive(false);
            if (_model != null && _model.name == target) return;
            if (IsWorking) { SetFxs(false); SetAnimatorsWorking(false); }
            CreateNewModel(target, prefix);
            if (IsWorking) StartItemWork();
            if (_model == null) Log.Info("===");
        }
        else
        {
            HideChildren(prefix);
            if (!IsWorking) SetFxs(false);
            if (Parent != null && Parent.RoleNum == 0) FX2?.SetActive(false);
        }
    }

    public void ShowChildren(string prefix) => SetChildren(prefix, true);
    public void HideChildren(string prefix) => SetChildren(prefix, false);

    void SetChildren(string prefix, bool on)
    {
        Transform? model = null;
        foreach (var c in transform.Children)
        {
            if (prefix.Length > 0 && c.name.StartsWith(prefix, StringComparison.Ordinal)) model = c;
            c.sceneObject.SetActive(on);
        }
        if (model != null) Model = model;
        // A hidden item cuts no walkable area.
        foreach (var cut in GetComponentsInChildren<ItemObstacle>(true)) cut.enabled = on;
    }

    /// <summary>Replaces the model with the level template "Prefabs/Items/{id}/{target}".</summary>
    public void CreateNewModel(string targetName, string prefix)
    {
        string path = string.Format("Prefabs/Items/{0}/{1}", (int)id, targetName);
        var made = Resources.Instantiate(path, transform);
        if (made == null)
        {
            Log.Warn(string.Format("路径没有找到对应预制体:Prefabs/Items/{0}/{1}", (int)id, targetName));
            return;
        }
        made.name = targetName;
        if (_model == null)
            foreach (var c in transform.Children)
                if (c != made.transform && c.name.StartsWith(prefix, StringComparison.Ordinal)) { _model = c; break; }
        if (_model != null)
        {
            made.transform.position = _model.position;
            made.transform.rotation = _model.rotation;
            SceneObject.Destroy(_model.sceneObject);
        }
        Model = made.transform;
        if (!IsWorking) SetFxs(false);
        if (Parent != null && Parent.RoleNum == 0) FX2?.SetActive(false);
    }

    void SetFxs(bool on) { foreach (var fx in FXs) if (fx != null) fx.SetActive(on); }

    public void StartItemWork() { IsWorking = true; SetFxs(true); SetAnimatorsWorking(true); }
    public void EndItemWork() { IsWorking = false; SetFxs(false); SetAnimatorsWorking(false); }

    static readonly int Working = Animator.StringToHash("isWorking");

    public void SetAnimatorsWorking(bool isWork)
    {
        foreach (var a in Animators) if (a != null) a.SetBool(Working, isWork);
    }

    public Animator? GetAnimator() => Animators.Count > 0 ? Animators[0] : null;

    /// <summary>The first direct child of the model named "Bone...", else the model.</summary>
    public Transform? GetBone()
    {
        if (_model == null) return null;
        foreach (var c in _model.Children) if (c.name.StartsWith("Bone", StringComparison.Ordinal)) return c;
        return _model;
    }

    // ---- use points ----

    static RoleID AsKind(RoleID r) => r == RoleID.Customer ? RoleID.XueSheng : r;

    bool HasKind(RoleID r)
    {
        foreach (var p in points) if (p.roleId == r) return true;
        return false;
    }

    /// <summary>The points of a role kind, or the EveryOne points when the item has none of that kind.</summary>
    IEnumerable<ItemPoint> Candidates(RoleID r)
    {
        r = AsKind(r);
        var kind = HasKind(r) ? r : RoleID.EveryOne;
        foreach (var p in points) if (p.roleId == kind) yield return p;
    }

    public bool IsHaveNoUsingPoint(RoleID id, out ItemPoint? itemPoint)
    {
        itemPoint = GetNoUsingPoint(id);
        return itemPoint != null;
    }

    public ItemPoint? GetNoUsingPoint(RoleID id)
    {
        foreach (var p in Candidates(id)) if (!p.isUsing) return p;
        return null;
    }

    public ItemPoint? GetPoint(RoleID id)
    {
        ItemPoint? first = null;
        foreach (var p in Candidates(id))
        {
            first ??= p;
            if (!p.isUsing) return p;
        }
        return first;
    }

    public void StartUsePoint(uint pointUid) { foreach (var p in points) if (p.uid == pointUid) p.isUsing = true; }
    public void EndUsePoint(uint pointUid) { foreach (var p in points) if (p.uid == pointUid) p.isUsing = false; }

    int IndexOfAct(Transform actPoint)
    {
        for (int k = 0; k < points.Count; k++) if (points[k].actPoint == actPoint) return k;
        return -1;
    }

    public uint GetPointUid(Transform actPoint) => Global.GetPointUid(Uid, IndexOfAct(actPoint));

    // ---- queue ----

    public bool IsFirstQueueRole(Role role) => QueueLine.IsFirstQueueRole(_queueRoles, role);
    public bool StartQueue(Role role, out QueuePoint point) => QueueLine.StartQueue(_queuePoints, _queueRoles, role, out point);
    public void RemoveQueue(Role role) => _queueRoles.Remove(role);

    // ---- actions at a point ----

    PointConfig? PointConfigOf(Transform actPoint)
    {
        int k = IndexOfAct(actPoint);
        var cfg = GameConfigManager.instance.GetItemConfig(id);
        if (cfg == null || k < 0 || k >= cfg.points.Count) return null;
        return cfg.points[k];
    }

    public ActionConfig GetActionConifg(Transform actPoint)
    {
        string text = PointConfigOf(actPoint)?.ActionName ?? "";
        int lv = text.Contains(',') ? GameDataManager.instance.GetItemData(Uid)?.Lv ?? Lv : Lv;
        return GetActionConfig(ActionPart(text, lv).Split('|'));
    }

    /// <summary>The part of an ActionName for a level: one part serves all levels, else part Lv - 1;
    /// a level outside the written parts takes the nearest part.</summary>
    public static string ActionPart(string actionName, int lv)
    {
        var parts = actionName.Split(',');
        return parts.Length == 1 ? parts[0] : parts[Math.Clamp(lv - 1, 0, parts.Length - 1)];
    }

    public ActionConfig GetActionConfig(IReadOnlyList<string> actionStrs)
    {
        string choice = actionStrs.Count == 1 ? actionStrs[0] : actionStrs[RandomSource.Range(0, actionStrs.Count)];
        int actionId = int.TryParse(choice.Trim(), out int n) ? n : 1;
        return GameConfigManager.instance.GetActionConfig(actionId) ?? new ActionConfig { id = actionId };
    }

    public string GetWorkingObj(Transform actPoint) => PointConfigOf(actPoint)?.WorkingObj ?? "";
    public string GetAfterObj(Transform actPoint) => PointConfigOf(actPoint)?.AfterObj ?? "";

    // ---- next-level preview ----

    public void ShowNextLvEffect()
    {
        if (_model == null) { Log.Error("Model为空, name : " + id + "  " + index); return; }
        if (Lv > 0) { ItemPreview.Blink(_model.sceneObject.GetComponentsInChildren<ShapeRenderer>(true)); return; }
        _model.sceneObject.SetActive(true);
        foreach (var r in _model.sceneObject.GetComponentsInChildren<ShapeRenderer>(true)) ItemPreview.Green(r);
    }

    public void HideNextLvEffect()
    {
        if (_model == null) return;
        if (Lv == 0)
        {
            foreach (var r in _model.sceneObject.GetComponentsInChildren<ShapeRenderer>(true)) ItemPreview.StopGreen(r);
            _model.sceneObject.SetActive(false);
        }
        else ItemPreview.StopBlink();
    }
}

/// <summary>The walkable area an item blocks: switched with the item's model, so an unbought item blocks nothing.</summary>
public sealed class ItemObstacle : Component
{
    public Vector2 size;
    NavObstacle? _cut;

    protected override void OnEnable()
    {
        _cut ??= sceneObject.AddComponent<NavObstacle>();
        _cut.size = size;
        _cut.enabled = true;
    }

    protected override void OnDisable()
    {
        if (_cut != null) _cut.enabled = false;
    }
}

/// <summary>A sign whose material follows the language: the Chinese one for "cn", else the English one.</summary>
public sealed class LanguageObj : Component
{
    public ShapeRenderer? Renderer;
    public Material? cn_Material;
    public Material? en_Material;

    protected override void Start()
    {
        if (Renderer == null) return;
        var m = Core.Data.TextManager.instance.language == "cn" ? cn_Material : en_Material;
        if (m != null) Renderer.sharedMaterial = m;
    }
}

/// <summary>Marks a path point for the map authoring tools; it does nothing in play.</summary>
public sealed class PathPointSelectable : Component
{
    public Color drawColor = Color.Yellow;
}
