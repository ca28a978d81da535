using System.Numerics;
using Campus.Engine;
using Campus.Engine.Audio;
using Campus.Engine.Navigation;
using Objects;

namespace FSM;

/// <summary>The animation states of a character.</summary>
public enum StateName
{
    None = 0,
    Idle = 1,
    Walk = 2,
    Work = 3,
}

/// <summary>
/// One state of a character's animation state machine. Leaving is orderly: an exit request marks the
/// state exiting and stops the agent; a looping clip is left on the next update, a one-shot clip first
/// plays to its end (at triple speed); then the exit callback runs and the machine enters the next state.
/// </summary>
public abstract class FSMState
{
    /// <summary>The prop specification the state shows.</summary>
    public string RoleObjName = "";
    protected Role _role = null!;
    protected bool _isExiting;
    protected StateName _nextStateName = StateName.Idle;
    protected Action? _exitCallBack;

    public bool IsExiting => _isExiting;

    public virtual void onEnter(Role role, Action? callback, int actionId, string propName)
    {
        _role = role;
        _isExiting = false;
        _nextStateName = StateName.Idle;
        _exitCallBack = callback;
    }

    public virtual void onEnter(Role role, Action? callback) => onEnter(role, callback, -1, "");

    public virtual void onExit(StateName next)
    {
        _isExiting = true;
        _nextStateName = next;
        StopAgent(_role);
    }

    /// <summary>The exit protocol.</summary>
    public virtual void onUpdate(float dt, FiniteStateMachine fsm)
    {
        var a = _role.animator;
        var info = a == null ? default : a.GetCurrentAnimatorStateInfo(0);
        if (a == null || info.loop)
        {
            if (_isExiting) Finish(fsm);
            return;
        }
        a.speed = 3f;
        if (info.normalizedTime < 1f) return;
        if (!_isExiting) onExit(_nextStateName);
        Finish(fsm);
    }

    protected void Finish(FiniteStateMachine fsm)
    {
        var cb = _exitCallBack;
        _exitCallBack = null;
        cb?.Invoke();
        fsm.ChangeToState(_nextStateName);
    }

    protected static void StopAgent(Role role)
    {
        if (role.AI != null) role.AI.canMove = false;
    }

    protected static string Pick(IReadOnlyList<string> clips) => clips[RandomSource.Range(0, clips.Count)];
}

/// <summary>Standing (or, for staff at a desk, sitting) idle.</summary>
public sealed class IdleState : FSMState
{
    /// <summary>Desks and counters where staff sit while they wait.</summary>
    static bool IsSeat(ItemID id) => id is ItemID.DengJiChu or ItemID.GongWei or ItemID.WenZhenTai or ItemID.YanKe or ItemID.YaKe or ItemID.QianTai;

    public override void onEnter(Role role, Action? callback)
    {
        base.onEnter(role, callback);
        StopAgent(role);
        // Recorded in both branches: a seated staff member asked for idle again with the same prop stays put.
        RoleObjName = role.GetObjectShow();
        if (Sits(role))
        {
            role.PlayAni(Pick(ActionName.DaiJi_Zuo));
            return;
        }
        if (RoleObjName.StartsWith("Dj_005", StringComparison.Ordinal)) role.PlayAni(ActionName.DaiJi_XiangZi);
        else if (RoleObjName.StartsWith("Dj_006", StringComparison.Ordinal)) role.PlayAni(ActionName.DaiJi_KangBao);
        else role.PlayAni(Pick(ActionName.DaiJi_Zhan));
    }

    static bool Sits(Role role)
    {
        if (role is Student or Experence || !Global.IsItem(role.TargetUid)) return false;
        var gm = GameManager.GetInstance();
        var item = gm == null ? null : gm.GetItem(role.TargetUid);
        return item != null && IsSeat(item.id);
    }
}

/// <summary>Walking; also notices a character that does not get on and repairs it.</summary>
public sealed class WalkState : FSMState
{
    static readonly NavPath Here = new();
    float _timer;
    Vector3 _prePostion;
    Transform? _roleTransform;
    int _correctCount;

    public override void onEnter(Role role, Action? callback)
    {
        base.onEnter(role, callback);
        _roleTransform = role.transform;
        if (role.AI != null) role.AI.canMove = true;
        RoleObjName = role.GetObjectShow();
        if (RoleObjName.StartsWith("Dj_001", StringComparison.Ordinal) || RoleObjName.StartsWith("Dj_009", StringComparison.Ordinal)) role.PlayAni(ActionName.BaoZheZou);
        else if (RoleObjName.StartsWith("Dj_005", StringComparison.Ordinal)) role.PlayAni(ActionName.TuoXiang);
        else if (RoleObjName.StartsWith("Dj_006", StringComparison.Ordinal)) role.PlayAni(ActionName.KangBao);
        else role.PlayAni(ActionName.Zou);
    }

    public override void onUpdate(float dt, FiniteStateMachine fsm)
    {
        base.onUpdate(dt, fsm);
        if (!ReferenceEquals(fsm.activeState, this) || _isExiting || _roleTransform == null) return;
        var pos = _roleTransform.position;
        if (Vector3.Distance(pos, _prePostion) >= 0.1f)
        {
            _timer = 0f;
            _correctCount = 0;
            _prePostion = pos;
            return;
        }
        _timer += dt;
        if (_timer <= (_role.IsInView ? 1f : 2f)) return;
        _timer = 0f;
        var ai = _role.AI;
        if (ai == null || float.IsInfinity(ai.destination.X)) return;
        if (_correctCount == 0)
        {
            _correctCount = 1;
            if (Global.IsDebug)
                Log.Warn(_role.RoleId + "(" + _role.sceneObject.GetHashCode() + ")卡住了：当前位置在 " + pos + " 目的地是:" + _role.TargetRoomId
                         + " 目标点位置是:" + ai.destination + " 正在进行:" + _role.DoThingName() + "。准备重新搜索路径");
            ai.SearchPath();
            return;
        }
        if (Global.IsDebug) Log.Warn(_role.RoleId + "(" + _role.sceneObject.GetHashCode() + ")卡住了，并且没有搜索到路径，只好瞬移");
        ai.Teleport(ai.destination);
        // Without a path nothing would report the arrival: a path of the one point does.
        if (!ai.hasPath)
        {
            Here.vectorPath.Clear();
            Here.vectorPath.Add(ai.destination);
            ai.SetPath(Here);
        }
        if (_role.IsInView)
            EffectManager.GetInstance().PlayParticle(EffectManager.ParticleName.QieHuan, ai.destination, Vector3.Zero, Vector3.One, null);
    }
}

/// <summary>Acting: an item's use (its point's action) or a given action, with its props and sound.</summary>
public sealed class WorkState : FSMState
{
    uint _workItemUid;
    Item? _targetItem;
    Transform? _actPoint;
    AudioSource? _source;
    ActionConfig _actionConfig = new();
    bool _isItem;

    static bool IsToilet(ItemID id) => id is ItemID.MaTong or ItemID.MaTong_Nan or ItemID.MaTong_Nv;
    /// <summary>The seats that carry their riders (the "KeZhuoIn" items).</summary>
    static bool IsRideIn(Item? item) => item != null && item.id.ToString().StartsWith("KeZhuoIn", StringComparison.Ordinal);

    public override void onEnter(Role role, Action? callback, int actionId, string propName)
    {
        base.onEnter(role, callback, actionId, propName);
        _workItemUid = role.TargetUid;
        StopAgent(role);
        _source = null;
        _actPoint = null;
        var gm = GameManager.GetInstance();
        if (actionId == -1)
        {
            _isItem = true;
            _targetItem = gm == null ? null : gm.GetItem(_workItemUid);
            _actPoint = gm == null ? null : gm.GetPoint(_workItemUid)?.actPoint;
            if (_targetItem != null && _actPoint != null)
            {
                _actionConfig = _targetItem.GetActionConifg(_actPoint);
                RoleObjName = _targetItem.GetWorkingObj(_actPoint);
            }
            else
            {
                Log.Warn("工作状态没有找到物品点位: " + _workItemUid.ToString("x"));
                _actionConfig = new ActionConfig { aniName = "Idle", aniLoop = true };
                RoleObjName = "";
            }
            if (_targetItem != null) StartItemLooks(role, _targetItem);
        }
        else
        {
            _isItem = false;
            _targetItem = null;
            _actionConfig = GameConfigManager.instance.GetActionConfig(actionId) ?? new ActionConfig { id = actionId };
            RoleObjName = propName;
        }
        role.SetObjectShow(RoleObjName);
        role.PlayAni(_actionConfig.aniName);

        if (AudioManager.ParseSoundName(_actionConfig.sound) is { } sound)
        {
            var audio = AudioManager.GetInstance();
            _source = audio.PreLoadSound(sound, role.sceneObject, _actionConfig.soundPos == 1, true);
            if (_source != null && _actionConfig.soundPos is 0 or 1) audio.PlaySound(_source);
        }
    }

    static void StartItemLooks(Role role, Item item)
    {
        if (role is Student s)
        {
            if (IsToilet(item.id)) s.StartLianHong();
            else if (item.id == ItemID.LinYu) s.StartTuoYiFu();
            else if (IsRideIn(item)) s.StartIn();
        }
        else if (role is Experence e && IsRideIn(item)) e.StartIn();
    }

    static void EndRide(Role role)
    {
        if (role is Student s) s.EndIn();
        else if (role is Experence e) e.EndIn();
    }

    public override void onExit(StateName next)
    {
        if (_isExiting)
        {
            // Asked again while leaving: only where to go changes.
            _nextStateName = next;
            return;
        }
        base.onExit(next);
        if (_isItem && _targetItem != null && _actPoint != null)
        {
            string after = _targetItem.GetAfterObj(_actPoint);
            if (after.Contains('|'))
            {
                var parts = after.Split('|');
                int lv = _targetItem.Lv;
                if (lv > parts.Length) Log.Error("该物品道具显示数量与等级不一致, 查看Item表:" + _targetItem.id);
                after = parts[Math.Clamp(lv - 1, 0, parts.Length - 1)];
            }
            _role.SetObjectShow(after);
            if (_role is Student s)
            {
                if (IsToilet(_targetItem.id)) s.EndLianHong();
                else if (_targetItem.id == ItemID.LinYu) s.EndTuoYiFu();
            }
        }
        if (_source != null)
        {
            if (_actionConfig.soundPos == 3) AudioManager.GetInstance().PlaySound(_source);
            else if (_actionConfig.soundPos == 1) AudioManager.GetInstance().StopSound(_source);
            _source = null;
        }
    }

    public override void onUpdate(float dt, FiniteStateMachine fsm)
    {
        if (_isItem && IsRideIn(_targetItem))
        {
            if (!_isExiting) return;
            var itemAnimator = _targetItem!.GetAnimator();
            if (itemAnimator != null && !itemAnimator.GetCurrentAnimatorStateInfo(0).IsName("New State")) return;
            // The rider gets off also when the seat has no animation of its own.
            var cb = _exitCallBack;
            _exitCallBack = null;
            cb?.Invoke();
            fsm.ChangeToState(_nextStateName);
            EndRide(_role);
            return;
        }
        base.onUpdate(dt, fsm);
    }
}

/// <summary>
/// A character's animation state machine: idle, walk and work. Step machines ask it for a state; the
/// change waits until the active state has left in order (see <see cref="FSMState"/>).
/// </summary>
public class FiniteStateMachine
{
    public readonly IdleState idle = new();
    public readonly WalkState walk = new();
    public readonly WorkState work = new();
    public FSMState? preState { get; set; }
    public FSMState? activeState { get; set; }
    Role m_role;
    Action? _nextAction;
    int _nextActionID = -1;
    string _nextObjName = "";

    public FiniteStateMachine(Role role) { m_role = role; }

    /// <summary>The name of the active state.</summary>
    public StateName CurrentStateName => activeState == idle ? StateName.Idle : activeState == walk ? StateName.Walk : activeState == work ? StateName.Work : StateName.None;

    /// <summary>Enters idle, unless a routine already asked for a state before the character's first frame.</summary>
    public virtual void Start(Role role)
    {
        m_role = role;
        if (activeState != null) return;
        activeState = idle;
        var cb = _nextAction;
        _nextAction = null;
        idle.onEnter(role, cb);
    }

    public virtual void Update(float dt) => activeState?.onUpdate(dt, this);

    public virtual void Destroy() { }

    public virtual FSMState? getStateByName(StateName name) => name switch
    {
        StateName.Idle => idle,
        StateName.Walk => walk,
        StateName.Work => work,
        _ => null,
    };

    /// <summary>Enters the named state at once, with the pending callback, action and prop.</summary>
    public virtual void ChangeToState(StateName name)
    {
        if (activeState != null) preState = activeState;
        var next = getStateByName(name);
        if (next == null) return;
        activeState = next;
        var cb = _nextAction;
        _nextAction = null;
        if (_nextActionID != -1)
        {
            int id = _nextActionID;
            string obj = _nextObjName;
            _nextActionID = -1;
            _nextObjName = "";
            next.onEnter(m_role, cb, id, obj);
        }
        else next.onEnter(m_role, cb);
    }

    /// <summary>Asks for a state with an action and prop; the callback runs when that state is left again.</summary>
    public virtual void TransitionToState(StateName name, int actionId, string propName, Action? callback, bool force)
    {
        if (!force && !isNeedChangeState(name)) return;
        if (activeState != null)
        {
            _nextAction = callback;
            _nextActionID = actionId;
            _nextObjName = propName;
            activeState.onExit(name);
            return;
        }
        var next = getStateByName(name);
        if (next == null) return;
        activeState = next;
        next.onEnter(m_role, callback, actionId, propName);
    }

    public virtual void TransitionToState(StateName name, Action? callback, bool force)
    {
        if (!force && !isNeedChangeState(name)) return;
        if (activeState != null)
        {
            _nextAction = callback;
            activeState.onExit(name);
            return;
        }
        var next = getStateByName(name);
        if (next == null) return;
        activeState = next;
        next.onEnter(m_role, callback);
    }

    /// <summary>False only when the named state is the active one and shows the prop the character shows now.</summary>
    public virtual bool isNeedChangeState(StateName name)
    {
        var s = getStateByName(name);
        return !(s != null && ReferenceEquals(s, activeState) && s.RoleObjName == m_role.GetObjectShow());
    }
}
