/// <summary>The trial student.</summary>
public class Experence : Role
{
    public Experence() { RoleId = RoleID.Customer; }

    /// <summary>Shows a circle that fills in checkTime seconds; 0 takes the use time of the item the role heads for.</summary>
    public void ShowMyCircleUI(float checkTime)
    {
        if (checkTime == 0f) checkTime = GameConfigManager.instance.GetItemCheckTime(TargetUid);
        EventManager.OnShowObjUI.BroadCastEvent(sceneObject, new CircleProgressParameter(checkTime));
    }
}

/// <summary>The security guard.</summary>
public class BaoAn : Role
{
}
