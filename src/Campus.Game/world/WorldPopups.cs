using Campus.Engine.UI;

/// <summary>The popups of the campus world, registered with the view manager under their names.</summary>
public static class WorldPopups
{
    public static void Register(UIViewManager vm)
    {
        vm.RegisterPopup(NewBuilding.PopupName, NewBuildingLayout.Create);
        vm.RegisterPopup(Schedule.PopupName, ScheduleLayout.Create);
        vm.RegisterPopup(NightToDay.PopupName, NightToDayLayout.Create);
        vm.RegisterPopup(Map.PopupName, MapLayout.Create);
    }
}
