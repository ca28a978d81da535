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

public class Student : Role
{
    /// <summary>Has a bed of its own; only registered students take part in the hourly pass.</summary>
    public bool IsRegistered;
    /// <summary>1 male, 0 female.</summary>
    public int Sex;

    /// <summary>The five needs, each at most 200.</summary>
    public sealed class Property
    {
        public float Clean, Satiety, Mood, Health, Study;

        public float GetPropertyValue(StudentPropertyName name) => name switch
        {
            StudentPropertyName.Clean => Clean,
            StudentPropertyName.Satiety => Satiety,
            StudentPropertyName.Mood => Mood,
            StudentPropertyName.Health => Health,
            StudentPropertyName.Study => Study,
            _ => 0f,
        };

        /// <summary>The needs in save order: Clean, Satiety, Mood, Health, Study.</summary>
        public List<float> ToArray() => [Clean, Satiety, Mood, Health, Study];
    }

    public readonly Property property = new();
    /// <summary>The hourly loss of needs.</summary>
    public virtual void PropertyReduceByHour() { }
    /// <summary>Picks what to do next after the needs changed.</summary>
    public virtual void CheckEventPriority() { }

    /// <summary>A tap on the student: with the close-up switch on, the camera closes in on it.</summary>
    public void OnTap()
    {
        if (!Global.FirstRoleSwitch) return;
        Global.IsFirstRole = true;
        Global.FocusRole = this;
        Global.FisrtRoleTimer = 0.2f;
    }

    /// <summary>A copy of the student for the save or the trial.</summary>
    public StudentData GetStudentData()
        => new() { registerUid = RegisterPointUid, property = property.ToArray(), sex = Sex };

    /// <summary>
    /// One gain or loss of a need: a gain is capped at 200, a loss floored at 0; Study always takes the
    /// gain path. The buffs that scale a gain come with the students' buffs.
    /// </summary>
    public void PropertyAddByItem(StudentPropertyName valueName, float value)
    {
        switch (valueName)
        {
            case StudentPropertyName.Clean: Apply(ref property.Clean, value); break;
            case StudentPropertyName.Satiety: Apply(ref property.Satiety, value); break;
            case StudentPropertyName.Mood: Apply(ref property.Mood, value); break;
            case StudentPropertyName.Health: Apply(ref property.Health, value); break;
            case StudentPropertyName.Study: property.Study = Math.Min(200f, property.Study + value); break;
            default: return;
        }
        UpdateSaveData();
    }

    static void Apply(ref float need, float value)
        => need = value > 0f ? Math.Min(200f, need + value) : Math.Max(0f, need + value);

    /// <summary>Writes the student's needs into its save record (not during the first tutorial step).</summary>
    public void UpdateSaveData()
    {
        if (RegisterPointUid == 0) return;
        var guide = GuideManager.HasInstance() ? GuideManager.GetInstance() : null;
        if (guide != null && guide.IsRunning && GameDataManager.instance.GetGuideStepId() == 1) return;
        GameDataManager.instance.UpdateStudentData(RegisterPointUid, property.ToArray(), Sex);
    }

    /// <summary>
    /// Graduation of a registered student: the graduation pay, the save record removed and the map's
    /// count raised. The walk out in the graduation line comes with the students' routines.
    /// </summary>
    public void biYe()
    {
        if (!IsRegistered) return;
        var gm = GameManager.GetInstance();
        if (gm != null) gm.GraduatingStudent += 1;
        IsRegistered = false;
        var data = GameDataManager.instance;
        float money = CardSystem.GetInCome((int)CardSystem.CardInComeType.Graduation, 0, -1) * Config.STUDENT_BIYE_MONEY
            * data.GetStarBuffFactor((int)StarAwardsType.FinishSchoolIncome)
            * (ShopDataManager.instance.GetCurTotalIncome() / 100f + 1f);
        data.AddMoney(money, true);
        EventManager.OnShowEarnUI.BroadCastEvent(money, "text_9");
        data.RemoveStudent(RegisterPointUid);
        RegisterPointUid = 0;
        data.GetMapData().graduationNum += 1;
        TaskManager.instance.UpdateNormalTask(TaskType.Graduation, 1);
        EventManager.OnStudentBiYe.BroadCastEvent();
        EventManager.OnStudentInfoChange.BroadCastEvent();
    }
}
