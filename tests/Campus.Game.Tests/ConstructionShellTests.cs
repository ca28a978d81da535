/*
 * Takes one unbuilt dormitory room from a world tap to a running build job, then checks the popup
 * and the saved data together. The test first proves that a ray through the tap area picks it,
 * then taps the room, reads the page shown, clicks the build button and steps the host so the
 * order reaches the game data.
 */
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;

namespace Campus.Game.Tests;

/// <summary>The construction popup in the started game: opened by a world tap, driven by clicks.</summary>
public sealed class ConstructionShellTests : ShellTestBase
{
    [Fact]
    public void A_tap_on_an_unbuilt_room_opens_its_build_page_and_clicks_start_the_job()
    {
        var gm = StartMap();
        while (Views.TopPopup is { } open) { open.Hide(true); Host.Step(); }   // the first day's own popups
        var room = gm.GetBuilding(BuildingID.Dormitory, 0)!.rooms[1];
        var area = room.transform.Find("交互区域")!.sceneObject.GetComponent<TapArea>()!;
        var (min, max) = area.WorldBounds;
        var ray = new Ray((min + max) / 2 + new Vector3(0, 50, 0), -Vector3.UnitY);
        Assert.Same(area, InputSystem.Of(Host).Pick(ray));

        TapRoom(room);

        var popup = Views.GetPopup(NewBuilding.PopupName)!;
        Assert.True(popup.isVisible);
        var page = popup.GetComponent<NewBuilding>()!.ShownPage!;
        Assert.Same(popup.GetComponent<NewBuilding>()!.newbuild, page);
        // Worker 1 is already selected when the page opens, so the build click below needs no
        // worker click and the record's workings become { 1 }.
        Assert.True(Widget(page, NewBuildItem.WorkerButtonsPath + "/WorkerBtn_1/select").sceneObject.activeInHierarchy);
        Click(Widget(page, NewBuildItem.BuildBtnPath).ScreenCenter);
        Host.Step(30);

        var rec = GameDataManager.instance.GetRoomData((int)BuildingID.Dormitory, 0, 1)!;
        Assert.Equal(new[] { 1 }, rec.workings);
        Assert.Equal(BulidState.BuildIng, room.curBuildState);
        Assert.Equal(1295f, GameDataManager.instance.GetMoney());
        Assert.True(popup.isHidden);
    }
}
