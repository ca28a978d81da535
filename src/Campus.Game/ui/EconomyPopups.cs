using Campus.Engine.UI;

/// <summary>The popups of the economy screens, registered with the view manager under their names.</summary>
public static class EconomyPopups
{
    public static void Register(UIViewManager vm)
    {
        TaskPopupLayout.Register(vm);
        SevenDayLoginLayout.Register(vm);
        StarPrivilegeLayout.Register(vm);
        GuanLiLayout.Register(vm);
    }
}
