using Campus.Engine;

// The character base as far as the campus, the screens and the special events use it. The characters
// code grows these classes (routines, animation, props from templates); callers rely only on what is here.
public class Role : Component
{
    public RoleID RoleId;
    /// <summary>The uid (room, item or point) the current routine is heading for.</summary>
    public uint TargetUid;
    /// <summary>A point the routine has picked for its next use.</summary>
    public uint WishTargetUid;
    /// <summary>The character's own point (a student's bed); 0 = none.</summary>
    public uint RegisterPointUid;
    public bool IsInPosition;
    /// <summary>The kind of room the next routine entry heads for.</summary>
    public RoomID TargetRoomId;
    public bool IsInRoom;
    public bool IsInSchool;

    public CustomAI? AI;
    public RoleEvent? m_CurrentRE;
    public readonly FiniteStateMachine m_FSM = new();
    public FiniteStateMachine FSM => m_FSM;
    /// <summary>The carried props by name, in the order they were added.</summary>
    public readonly Dictionary<string, SceneObject> InHandObjectDic = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        AI = GetComponent<CustomAI>();
        // The props built into the model: children of the model whose names start with "Dj_".
        if (transform.childCount == 0) return;
        foreach (var child in transform.GetChild(0).Children)
            if (child.sceneObject.name.StartsWith("Dj_", StringComparison.Ordinal))
                InHandObjectDic.TryAdd(child.sceneObject.name, child.sceneObject);
    }

    protected override void Start()
    {
        if (AI == null) AI = GetComponent<CustomAI>();   // the agent may have been added after the role
        m_FSM.ChangeToState(StateName.Idle);
    }

    /// <summary>Readies the character for (re)use.</summary>
    public virtual void Init() => RegisterPointUid = 0;

    /// <summary>Free to be picked for something else: has its own point, is not in a room, and its routine may change.</summary>
    public bool IsIdle() => RegisterPointUid != 0 && !IsInRoom && (m_CurrentRE == null || m_CurrentRE.IsCanChangeRE);

    /// <summary>Arrival distance: half the agent's radius plus its reach distance.</summary>
    public float GetMinPointDistance() => AI == null ? 0f : AI.radius * 0.5f + AI.endReachedDistance;

    /// <summary>Whether the character stands, on the ground plane, at its agent's destination.</summary>
    public bool IsReachDestination()
    {
        if (AI == null) return false;
        return Global.GetDistanceOnYPlane(transform.position, AI.destination) <= GetMinPointDistance();
    }

    /// <summary>The path agent reached its target.</summary>
    public virtual void ReachedCurrentTargetNode() => m_CurrentRE?.RoleReachedTarget();

    public void SetRoomTarget(RoomID roomId) => TargetRoomId = roomId;

    /// <summary>
    /// Shows the carried props a prop list names: "" keeps them as they are, "Dj_000" hides all,
    /// parts split at '|' go by the target item's level, names within a part are split at ','.
    /// Only props the character already carries are shown here.
    /// </summary>
    public void SetObjectShow(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        foreach (var prop in InHandObjectDic.Values) if (prop != null) prop.SetActive(false);
        if (name == "Dj_000") return;
        var parts = name.Split('|');
        string part = parts[^1];
        if (parts.Length > 1)
        {
            var gm = GameManager.GetInstance();
            var item = gm == null ? null : gm.GetItem(TargetUid);
            if (item != null && item.Lv >= 1 && item.Lv <= parts.Length) part = parts[item.Lv - 1];
        }
        foreach (var propName in part.Split(','))
            if (InHandObjectDic.TryGetValue(propName, out var prop) && prop != null) prop.SetActive(true);
    }

    /// <summary>The name of the first shown prop, or "".</summary>
    public string GetObjectShow()
    {
        foreach (var (propName, prop) in InHandObjectDic)
            if (prop != null && prop.activeSelf) return propName;
        return "";
    }

    /// <summary>Takes part in a bad special event; characters that do override it.</summary>
    public virtual void StartSE(SpecialEventManager.SpecialBad specialBad) { }

    /// <summary>The special event is over.</summary>
    public virtual void EndSE() { }
}

public class Worker : Role
{
    public BuildingID WorkBuildingId;
    public int WorkBuildingIdx;
    public bool IsWorking;
}
