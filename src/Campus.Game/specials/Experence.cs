using System.Numerics;
using Campus.Engine;
using Objects;

/// <summary>The trial student.</summary>
public class Experence : Role
{
    Item? _followItem;
    Vector3 _followOffset;

    public Experence() { RoleId = RoleID.Customer; }

    /// <summary>Shows a circle that fills in checkTime seconds; 0 takes the use time of the item the role heads for.</summary>
    public void ShowMyCircleUI(float checkTime)
    {
        if (checkTime == 0f) checkTime = GameConfigManager.instance.GetItemCheckTime(TargetUid);
        EventManager.OnShowObjUI.BroadCastEvent(sceneObject, new CircleProgressParameter(checkTime));
    }

    /// <summary>Starts moving with the item it uses (rides that move their passengers).</summary>
    public void StartIn()
    {
        var gm = GameManager.GetInstance();
        var item = gm == null ? null : gm.GetItem(TargetUid);
        if (item == null) return;
        var bone = item.GetBone() ?? item.transform;
        _followItem = item;
        _followOffset = bone.position - transform.position;
    }

    /// <summary>Stops moving with the item.</summary>
    public void EndIn()
    {
        bool wasDigger = _followItem != null && _followItem.id == ItemID.KeZhuoIn_WaJueJi;
        _followItem = null;
        _followOffset = Vector3.Zero;
        if (wasDigger) transform.forward = Vector3.UnitZ;
    }

    protected override void Update()
    {
        base.Update();
        if (_followItem == null) return;
        if (_followItem.id == ItemID.KeZhuoIn_WaJueJi && _followItem.DianWei is { } spot)
        {
            transform.position = spot.position;
            var facing = -spot.up;
            if (new Vector2(facing.X, facing.Z).LengthSquared() > 1e-6f) transform.forward = facing;
            return;
        }
        var bone = _followItem.GetBone() ?? _followItem.transform;
        transform.position = bone.position - _followOffset;
    }
}

/// <summary>The security guard.</summary>
public class BaoAn : Role
{
}
