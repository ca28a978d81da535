using Campus.Engine;
using Objects;

namespace RE;

/// <summary>
/// A customer's visit: the student's visit of one room, without needs or speech, paying money (or, for a
/// diamond kind, diamonds on about half of its uses) by the kind's bonus, and ending at the way out,
/// the gate or the customer's car. A visit that cannot happen ends at the way out without paying.
/// </summary>
public sealed class RE_Customer : RE_StudentRoutine
{
    readonly Customer _customer;

    public RE_Customer(Customer customer) : base(customer) { _customer = customer; }

    /// <summary>Where the way out ends (the customer's car instead of the gate).</summary>
    public void SetOutSchoolTarget(Transform? target)
    {
        if (GetMetaEvent((int)MetaEventName.OutSchool) is GotoTarget exit) exit.SetTarget(target);
    }

    void GoOut() => EnterEvent((int)MetaEventName.OutSchool, true);

    public override void OnEnter()
    {
        if (role.TargetRoomId != 0)
        {
            base.OnEnter();
            return;
        }
        ResetVisit();
        GoOut();
    }

    protected override void NoEventTable()
    {
        Log.Error("没有找到关于此房间的事件表:" + role.TargetRoomId);
        GoOut();
    }

    protected override void NoRoomToGo() => GoOut();

    public override int GetEndName() => (int)MetaEventName.OutSchool;

    protected override Room? GetRoom() => GameManager.GetInstance()?.GetMinRoleRoom(role.TargetRoomId);

    protected override void showHeadUI(float checkTime) => _customer.ShowMyCircleUI(checkTime);

    /// <summary>Pays one use: diamonds for a diamond draw, else the room's earn times its addition and the kind's bonus.</summary>
    protected override void addValue()
    {
        var mgr = CustomerManager.instance;
        int kind = _customer.CustomerId;
        var node = role.sceneObject;
        var at = role.transform.position + Config.ROLE_OFFSET;
        if (mgr.IsAddDiamond(kind))
        {
            float diamonds = mgr.GetAdditionByType(kind, 0);
            PlayLanding(EffectManager.ParticleName.ObjectDiamond, at, () =>
            {
                GameDataManager.instance.AddDiamond("1", diamonds, true);
                EventManager.OnShowObjUI.BroadCastEvent(node, new DiamondNumParameter(diamonds));
            });
            return;
        }
        uint uid = role.TargetUid;
        float money = UseEarn(uid) * mgr.GetAdditionByType(kind, (int)Global.GetBuildingID(uid));
        PlayLanding(EffectManager.ParticleName.ObjectMoney, at, () =>
        {
            GameDataManager.instance.AddMoney(money, true);
            EventManager.OnShowObjUI.BroadCastEvent(node, new MoneyNumParameter(money));
        });
    }

    // A failed use and the next item after a use go as in the student's visit: a customer never registers
    // and, not being a student, shows no bubble.

    protected override void EndIdleAction() => randomMultipleItemTarget();

    protected override void EndOutRoomAction() => EnterEvent((int)MetaEventName.OutSchool, false);

    protected override void EndOutSchoolAction()
    {
        GameManager.GetInstance()?.RemoveRole(role);
        if (_customer.DriverCar != null) _customer.DriverCar.IsHaveCustomer = true;
        OnExit();
    }
}
