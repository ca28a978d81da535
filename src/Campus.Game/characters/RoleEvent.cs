using Campus.Engine;
using RE.MetaEvents;

namespace RE;

/// <summary>
/// A character's routine: its steps (step machines keyed by the routine's own step names), the current
/// step run on every delivered update, the routine's condition check every 0.3 s while the step acts,
/// and the choice of the next step whenever one ends. A wind-down is orderly: an acting step finishes,
/// a character in a room walks out through the end step, and only then does the routine exit and hand
/// the character to the next routine.
/// </summary>
public abstract class RoleEvent
{
    public const float CHECK_INTERVAL = 0.3f;

    protected readonly Role role;
    public bool isCompleted { get; set; }
    public bool isCompleting { get; set; }
    /// <summary>Key of the current step in the routine's steps.</summary>
    public int CurMEName;
    protected readonly Dictionary<int, MetaEvent> _metaEvents = new();
    protected RoleEvent? _nextEvent;
    protected float checkTimer;
    protected float waitTimer;
    protected bool _isShowObjUI;
    protected bool _isCanBreak = true;
    protected Action? startAction;
    protected Action? _endAction;
    protected float checkInterval;

    protected RoleEvent(Role role) { this.role = role; }

    public Role Role => role;
    /// <summary>The routine to hand the character to when this one exits, or none.</summary>
    public RoleEvent? NextEvent => _nextEvent;
    /// <summary>The current step, or none when the key has no step.</summary>
    public MetaEvent? CurrentMetaEvent => _metaEvents.GetValueOrDefault(CurMEName);
    public MetaEvent? GetMetaEvent(int key) => _metaEvents.GetValueOrDefault(key);

    public virtual void OnEnter()
    {
        isCompleted = false;
        isCompleting = false;
        _isCanBreak = true;
        _nextEvent = null;
        checkTimer = 0f;
        waitTimer = 0f;
    }

    /// <summary>Enters the routine; the callback is for the routine to run once it has chosen its first target.</summary>
    public void StartEvent(Action? callback)
    {
        OnEnter();
        startAction = callback;
    }

    public virtual void OnUpdate(float dt)
    {
        if (isCompleted)
        {
            if (_nextEvent != null && !ReferenceEquals(role.m_CurrentRE, _nextEvent)) role.SetRoleEvent(_nextEvent);
            RunEndAction();
            return;
        }
        var me = CurrentMetaEvent;
        if (me == null)
        {
            Log.Error(GetType().Name + " 没有这个步骤: " + CurMEName);
            return;
        }
        if (isCompleting && _isCanBreak)
        {
            if (me.IsActing)
            {
                Gate(dt);
                me.OnUpdate(dt);
            }
            else if (CurMEName == GetEndName())
            {
                if (me.RunState == MetaEvent.MetaEventState.Ended) OnExit();
                else me.OnUpdate(dt);
            }
            else if (IsEventNotInRoom())
            {
                if (role.RoleId == RoleID.XueSheng && role is Student s) s.ShowDialogBubble(DialogBubbleType.SomethingTodo);
                OnExit();
            }
            else if (_metaEvents.TryGetValue(GetEndName(), out var end))
            {
                if (!me.RunNextEvent(end, this, GetEndName(), false)) me.OnUpdate(dt);
            }
            else OnExit();
            return;
        }
        switch (me.RunState)
        {
            case MetaEvent.MetaEventState.Running:
                if (me.IsActing) Gate(dt);
                me.OnUpdate(dt);
                break;
            case MetaEvent.MetaEventState.Ended:
                MoveNextTarget();
                break;
        }
    }

    /// <summary>Runs the condition check once per 0.3 s of delivered time; a long delivery runs it once and keeps the rest.</summary>
    void Gate(float dt)
    {
        checkInterval += dt;
        if (checkInterval <= CHECK_INTERVAL) return;
        checkInterval -= CHECK_INTERVAL;
        RoleActionCondition();
    }

    void RunEndAction()
    {
        var a = _endAction;
        _endAction = null;
        a?.Invoke();
    }

    /// <summary>The key of the step that takes the character out of its room.</summary>
    public abstract int GetEndName();

    public virtual bool IsEventNotInRoom() => !role.IsInRoom;

    /// <summary>The routine's condition check while a step acts; it ends the action with SetStepCompleted.</summary>
    public abstract void RoleActionCondition();

    public virtual void OnExit()
    {
        isCompleted = true;
        if (_nextEvent != null) role.SetRoleEvent(_nextEvent);
        RunEndAction();
    }

    /// <summary>The path agent's arrival, for the current step.</summary>
    public virtual void RoleReachedTarget() => CurrentMetaEvent?.OnTargetReached();

    /// <summary>Chooses what follows the step that has just ended.</summary>
    public abstract void MoveNextTarget();

    /// <summary>The routine may be replaced now: its step is not acting and it may be wound down.</summary>
    public virtual bool IsCanChangeRE => CurrentMetaEvent is not { IsActing: true } && _isCanBreak;

    /// <summary>Winds down in order and then hands the character to the given routine.</summary>
    public void PrepareExit(RoleEvent next)
    {
        _nextEvent = next;
        isCompleting = true;
    }

    /// <summary>Winds down in order without a next routine; the callback runs once at the exit.</summary>
    public void EndingEvent(Action? callback)
    {
        isCompleting = true;
        _endAction = callback;
    }

    /// <summary>Hands over from the current step to the step of the key; unforced, a running step finishes its move first.</summary>
    public void EnterEvent(int key, bool force)
    {
        if (!_metaEvents.TryGetValue(key, out var next))
        {
            Log.Error(GetType().Name + " 没有这个步骤: " + key);
            return;
        }
        var cur = CurrentMetaEvent;
        if (cur == null || ReferenceEquals(cur, next) && cur.RunState != MetaEvent.MetaEventState.Running)
        {
            next.OnEnter();
            CurMEName = key;
            return;
        }
        cur.RunNextEvent(next, this, key, force);
    }

    public void EnterEvent(uint targetUid, int key)
    {
        role.TargetUid = targetUid;
        EnterEvent(key, false);
    }

    public void EnterEvent(uint targetUid, int successKey, int failedKey, bool isHideObj)
    {
        if (targetUid != 0)
        {
            role.TargetUid = targetUid;
            EnterEvent(successKey, false);
            return;
        }
        if (isHideObj) role.SetObjectShow("Dj_000");
        EnterEvent(failedKey, false);
    }

    // ---- shared queries ----

    public Objects.Room? GetMinRoleNumRoom(RoomID roomId) => GameManager.GetInstance()?.GetMinRoleRoom(roomId);

    /// <summary>The character's point on the first levelled item of the id in its target room, or 0.</summary>
    public uint GetMinQueueitemPoint(ItemID itemId) => GameManager.GetInstance()?.GetMinQueueItemPoint(role, itemId) ?? 0;

    /// <summary>A free point of the id in the character's room that nobody wishes or targets, or 0.</summary>
    public uint GetNoRoleTargetItemPoint(ItemID itemId) => GameManager.GetInstance()?.GetNoStudentTargetItemPointInRoom(role.TargetUid, itemId) ?? 0;

    /// <summary>One of the non-zero uids, chosen at random, or 0.</summary>
    public static uint GetRandomZeroQueueItem(IReadOnlyList<uint> uids)
    {
        int n = 0;
        foreach (var u in uids) if (u != 0) n++;
        if (n == 0) return 0;
        int pick = RandomSource.Range(0, n);
        foreach (var u in uids)
            if (u != 0 && pick-- == 0) return u;
        return 0;
    }
}

/// <summary>The per-visit copy of one line of a room's script; its use count is counted down during the visit.</summary>
public sealed class ItemEventDomain
{
    public int targetItemId;
    public int useCount;
    public int itemGetType;
    public int successTarget;
    public int failedTarget;
    public int itemConditionType;
    public int headUIType;
    public int addValueType;

    public ItemEventDomain() { }

    public ItemEventDomain(ItemEventConfig row)
    {
        targetItemId = row.targetItemId;
        useCount = row.useCount;
        itemGetType = row.itemGetType;
        successTarget = row.successTarget;
        failedTarget = row.failedTarget;
        itemConditionType = row.conditionType;
        headUIType = row.headUIType;
        addValueType = row.addValueType;
    }
}
