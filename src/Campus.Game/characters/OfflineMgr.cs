/// <summary>An offline manager: one per bought manager kind.</summary>
public class OfflineMgr : Role
{
    public ShopTimerType TimerType;

    public OfflineMgr() { RoleId = RoleID.OfflineMgr; }
}
