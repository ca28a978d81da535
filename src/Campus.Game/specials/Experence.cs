using Campus.Engine;
using Objects;

/// <summary>The trial student.</summary>
public class Experence : Role
{
    readonly ItemRide _ride = new();
    public Experence() { RoleId = RoleID.Customer; }

    /// <summary>Shows a circle that fills in checkTime seconds; 0 takes the use time of the item the role heads for.</summary>
    public void ShowMyCircleUI(float checkTime)
    {
        if (checkTime == 0f) checkTime = GameConfigManager.instance.GetItemCheckTime(TargetUid);
        EventManager.OnShowObjUI.BroadCastEvent(sceneObject, new CircleProgressParameter(checkTime));
    }

    /// <summary>Starts moving with the item it uses (rides that move their passengers).</summary>
    public void StartIn() => _ride.Start(this);

    /// <summary>Stops moving with the item.</summary>
    public void EndIn() => _ride.End(transform);

    protected override void Update()
    {
        base.Update();
        _ride.Follow(transform);
    }
}

/// <summary>The security guard.</summary>
public class BaoAn : Role
{
}
