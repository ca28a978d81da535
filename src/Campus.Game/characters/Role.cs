using System.Numerics;
using Campus.Engine;
using Campus.Engine.Animation;
using Objects;

/// <summary>
/// The base of every character. Every frame it hands the time gone by to its routine and its animation
/// state machine; out of view it gathers the time and hands it over about every 0.2 s in one update,
/// so routine timers count handed-over time, not frames. It also plays the clip asked for, shows the
/// carried props, and keeps the targets and flags the routines and other parts read.
/// </summary>
public class Role : Component
{
    /// <summary>Bone paths under the model: left hand, right hand, spine, head.</summary>
    public static readonly string[] bipPointSts =
    [
        "Bip001/Bip001 Pelvis/Bip001 Spine/Bip001 Neck/Bip001 L Clavicle/Bip001 L UpperArm/Bip001 L Forearm/Bip001 L Hand",
        "Bip001/Bip001 Pelvis/Bip001 Spine/Bip001 Neck/Bip001 R Clavicle/Bip001 R UpperArm/Bip001 R Forearm/Bip001 R Hand",
        "Bip001/Bip001 Pelvis/Bip001 Spine",
        "Bip001/Bip001 Pelvis/Bip001 Spine/Bip001 Neck/Bip001 Head",
    ];

    /// <summary>The animation parameter id of "currentSpeed".</summary>
    public static readonly int CurrentSpeed = Animator.StringToHash("currentSpeed");

    /// <summary>The off-screen update interval once it has settled.</summary>
    const float OffScreenInterval = 0.2f;

    public CustomAI? AI;
    public Animator? animator;
    bool isWishingChangeAni;
    public RoleEvent? m_CurrentRE;
    protected FiniteStateMachine m_FSM;
    string wishingAniName = "";

    public RoleID RoleId;
    uint _targetUid, _wishTargetUid, _registerPointUid;
    /// <summary>The map registry that lists this character (it keeps the use points' users in step), and under which kind.</summary>
    internal GameManager? listedIn;
    internal RoleID listedAs;

    /// <summary>The uid (room, item or point) the current routine targets; 0 = none.</summary>
    public uint TargetUid
    {
        get => _targetUid;
        set { uint old = _targetUid; _targetUid = value; if (old != value) listedIn?.PointUseMoved(this, PointUse.Target, old, value); }
    }
    /// <summary>A point picked in advance; the next routine or step that needs a target takes it and clears it.</summary>
    public uint WishTargetUid
    {
        get => _wishTargetUid;
        set { uint old = _wishTargetUid; _wishTargetUid = value; if (old != value) listedIn?.PointUseMoved(this, PointUse.Wish, old, value); }
    }
    /// <summary>The character's own point (a student's bed, a staff member's work point); 0 = none.</summary>
    public uint RegisterPointUid
    {
        get => _registerPointUid;
        set { uint old = _registerPointUid; _registerPointUid = value; if (old != value) listedIn?.PointUseMoved(this, PointUse.Hold, old, value); }
    }
    /// <summary>For a staff member serving at its item: the character it serves now.</summary>
    public Role? CheckRole;
    /// <summary>Stands on the act point of the item it uses.</summary>
    public bool IsInPosition;
    /// <summary>A serving staff member has finished one serve of <see cref="CheckRole"/>.</summary>
    public bool IsChecked;
    /// <summary>Was inside the camera view at its last frame.</summary>
    public bool IsInView = true;
    /// <summary>The kind of room the routine heads for.</summary>
    public RoomID TargetRoomId;
    public bool IsInRoom;
    public bool IsInSchool;
    public bool IsInSpecialEvent;

    /// <summary>Time gathered since the last delivered update, in seconds.</summary>
    protected float deltaTime;
    float _interval;
    bool _isUsedDelta;
    protected Transform _tr = null!;

    /// <summary>The carried props by name, in the order they were added.</summary>
    public readonly Dictionary<string, SceneObject> InHandObjectDic = new(StringComparer.Ordinal);

    public Role() { m_FSM = new FiniteStateMachine(this); }

    public FiniteStateMachine FSM => m_FSM;

    protected override void Awake()
    {
        AI = GetComponent<CustomAI>();
        animator = GetComponentInChildren<Animator>(true);
        _tr = transform;
        // The props built into the model: children of the model whose names start with "Dj_".
        if (transform.childCount == 0) return;
        foreach (var child in transform.GetChild(0).Children)
            if (child.sceneObject.name.StartsWith("Dj_", StringComparison.Ordinal))
                InHandObjectDic.TryAdd(child.sceneObject.name, child.sceneObject);
    }

    protected override void Start()
    {
        // The agent or the figure may have been added after the role.
        AI ??= GetComponent<CustomAI>();
        animator ??= GetComponentInChildren<Animator>(true);
        m_FSM.Start(this);
    }

    protected override void OnDestroy() => m_FSM.Destroy();

    protected override void Update()
    {
        if (!Global.IsLoadDone) return;
        if (_isUsedDelta)
        {
            deltaTime = 0f;
            _isUsedDelta = false;
        }
        deltaTime += Time.deltaTime;

        if (IsOffScreen())
        {
            if (IsInView)
            {
                IsInView = false;
                // Characters that leave the view together do not all update on the same frame: the
                // first gated update comes up to 0.2 s early (at once the first time).
                _interval -= RandomSource.Range(0f, OffScreenInterval * 0.999f);
            }
            if (deltaTime < _interval) return;
            if (MathF.Abs(_interval - OffScreenInterval) > 0.001f) _interval = OffScreenInterval;
            if (AI != null) AI.smoothQuality = 0;
        }
        else
        {
            IsInView = true;
            if (AI != null) AI.smoothQuality = 1;
        }

        if (animator != null)
        {
            animator.SetFloat(CurrentSpeed, AI == null ? 0f : AI.CurrentSpeed);
            if (isWishingChangeAni)
            {
                isWishingChangeAni = false;
                PlayWished(animator);
            }
            // Out of view the figure is posed in the same lumps of time as its routine, not every frame.
            if (animator.enabled != IsInView) animator.enabled = IsInView;
            if (!IsInView) animator.Advance(deltaTime);
        }
        else isWishingChangeAni = false;
        m_CurrentRE?.OnUpdate(deltaTime);
        m_FSM.Update(deltaTime);
        _isUsedDelta = true;
    }

    /// <summary>Outside the camera's viewport beyond the 0.1 margin on any side.</summary>
    bool IsOffScreen()
    {
        var gm = GameManager.GetInstance();
        var cam = gm == null ? null : gm.MainCamera;
        if (cam == null) return false;
        var v = cam.WorldToViewportPoint(_tr.position);
        return v.Y > 1.1f || v.Y < -0.1f || v.X < -0.1f || v.X > 1.1f;
    }

    /// <summary>Whether the position projects inside the camera's viewport (bounds included).</summary>
    public static bool IsOnScreen(Vector3 position)
    {
        var gm = GameManager.GetInstance();
        var cam = gm == null ? null : gm.MainCamera;
        if (cam == null) return false;
        var v = cam.WorldToViewportPoint(position);
        return v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f;
    }

    void PlayWished(Animator a)
    {
        string clip = wishingAniName;
        var playing = a.currentClip;
        // A looping clip already playing goes on; anything else starts from its beginning.
        if (playing != null && playing.loop && a.currentStateName == clip) a.Play(clip);
        else a.Play(clip, 0, 0f);
        a.speed = IsWalkClip(clip) && AI != null ? AI.maxSpeed / 5f : 1f;
    }

    static bool IsWalkClip(string clip)
        => clip is ActionName.Zou or ActionName.BaoZheZou or ActionName.TuoXiang or ActionName.KangBao or ActionName.Pao;

    // ---- routines ----

    /// <summary>Makes the routine current and enters it, unless it is the running routine already.</summary>
    public virtual void SetRoleEvent(RoleEvent re)
    {
        if (m_CurrentRE != null && ReferenceEquals(re, m_CurrentRE) && !m_CurrentRE.isCompleted) return;
        m_CurrentRE = re;
        re.OnEnter();
    }

    /// <summary>Asks the current routine to wind down in order and then hand over to the given one.</summary>
    public virtual void TransitionToEvent(RoleEvent re)
    {
        if (m_CurrentRE == null) return;
        if (!ReferenceEquals(re, m_CurrentRE) || m_CurrentRE.isCompleted) m_CurrentRE.PrepareExit(re);
    }

    /// <summary>The path agent reached its target.</summary>
    public virtual void ReachedCurrentTargetNode() => m_CurrentRE?.RoleReachedTarget();

    /// <summary>Readies the character for (re)use.</summary>
    public virtual void Init() => RegisterPointUid = 0;

    /// <summary>Takes part in a bad special event; characters that do override it.</summary>
    public virtual void StartSE(SpecialEventManager.SpecialBad specialBad) { }

    /// <summary>The special event is over.</summary>
    public virtual void EndSE() { }

    /// <summary>Free to be picked for something else: has its own point, is not in a room, and its routine may change.</summary>
    public bool IsIdle() => RegisterPointUid != 0 && !IsInRoom && (m_CurrentRE == null || m_CurrentRE.IsCanChangeRE);

    public void SetRoomTarget(RoomID roomId) => TargetRoomId = roomId;

    /// <summary>"routine -> step", for warnings.</summary>
    public string DoThingName()
        => m_CurrentRE == null ? "" : string.Format("{0} -> {1}", m_CurrentRE.GetType().Name, m_CurrentRE.CurMEName);

    // ---- animation ----

    /// <summary>The clip to play at the next delivered update.</summary>
    public void PlayAni(string actionName)
    {
        wishingAniName = actionName;
        isWishingChangeAni = true;
    }

    public string GetWishingAniName() => wishingAniName;

    // ---- arrival ----

    /// <summary>Arrival distance: half the agent's radius plus its reach distance.</summary>
    public float GetMinPointDistance() => AI == null ? 0f : AI.radius * 0.5f + AI.endReachedDistance;

    /// <summary>Whether the character stands, on the ground plane, at its agent's destination.</summary>
    public bool IsReachDestination()
    {
        if (AI == null) return false;
        return Global.GetDistanceOnYPlane(transform.position, AI.destination) <= GetMinPointDistance();
    }

    // ---- props ----

    static readonly (string tag, string folder)[] BoneTags =
    [
        ("LHAND", "Prefabs/InHandObjects/LHAND/"),
        ("RHAND", "Prefabs/InHandObjects/RHAND/"),
        ("SPINE", "Prefabs/InHandObjects/SPIN/"),
        ("HEAD", "Prefabs/InHandObjects/HEAD/"),
    ];

    /// <summary>
    /// Shows the carried props a specification names: "" keeps them as they are, "Dj_000" hides all;
    /// parts split at '|' go by the target item's level, the names of a part are split at ','. A prop
    /// not carried yet is made from its template on the bone its name tags ("Dj_005_RHAND_...").
    /// </summary>
    public void SetObjectShow(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        foreach (var prop in InHandObjectDic.Values) if (prop != null) prop.SetActive(false);
        if (name == "Dj_000") return;
        string part = PartForLevel(name, TargetItemLv());
        foreach (var propName in part.Split(','))
        {
            if (InHandObjectDic.TryGetValue(propName, out var have))
            {
                if (have != null) have.SetActive(true);
                continue;
            }
            var bits = propName.Split('_');
            if (bits.Length < 3) return;
            int bone = Array.FindIndex(BoneTags, b => b.tag == bits[2]);
            if (bone < 0)
            {
                Log.Warn("道具没有对应的骨骼: " + propName);
                continue;
            }
            var made = MakeProp(propName, bone);
            if (made != null) InHandObjectDic[propName] = made;
        }
    }

    /// <summary>
    /// The part of a '|' list for an item level: a single part serves every level, else part level - 1,
    /// held to the parts there are (a level 0 or past the list takes the nearest part).
    /// </summary>
    public static string PartForLevel(string spec, int level)
    {
        int bar = spec.IndexOf('|');
        if (bar < 0) return spec;
        var parts = spec.Split('|');
        return parts[Math.Clamp(level - 1, 0, parts.Length - 1)];
    }

    int TargetItemLv()
    {
        var gm = GameManager.GetInstance();
        var item = gm == null ? null : gm.GetItem(TargetUid);
        return item == null ? 0 : item.Lv;
    }

    SceneObject? MakeProp(string propName, int bone)
    {
        if (transform.childCount == 0) return null;
        var boneT = transform.GetChild(0).Find(bipPointSts[bone]);
        if (boneT == null)
        {
            Log.Warn("没有找到骨骼: " + bipPointSts[bone] + " " + name);
            return null;
        }
        var made = Resources.Instantiate(BoneTags[bone].folder + propName, boneT);
        if (made == null)
        {
            Log.Warn("没有找到道具: " + BoneTags[bone].folder + propName);
            return null;
        }
        made.name = propName;
        made.transform.localPosition = Vector3.Zero;
        made.SetActive(true);
        return made;
    }

    /// <summary>The name of the first shown prop, or "".</summary>
    public string GetObjectShow()
    {
        foreach (var (propName, prop) in InHandObjectDic)
            if (prop != null && prop.activeSelf) return propName;
        return "";
    }
}
