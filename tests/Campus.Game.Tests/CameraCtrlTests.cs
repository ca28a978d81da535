/*
 * Checks how the map camera is held in bounds, zoomed, saved, focused, made to follow and put into
 * close-up. Most tests start map 1, move the camera or raise an event, run enough host frames for
 * the easing to settle, and then compare the view with the controller's current bounds. Positions
 * are judged by projecting viewport points onto the ground or world points into the viewport, so
 * the checks hold for what the player sees and not just for the camera transform. Wherever a test
 * sets the zoom by hand, it writes both the camera's size and the PinchCamera's zoom so the two
 * agree.
 */
using System.Numerics;
using Campus.Engine;

namespace Campus.Game.Tests;

public sealed class CameraCtrlTests : ShellTestBase
{
    static Camera Cam => GameManager.GetInstance()!.MainCamera!;
    static CameraCtrl Ctrl => CameraCtrl.GetInstance()!;

    /// <summary>The ground under the part of the view the HUD leaves open.</summary>
    static (Vector3 min, Vector3 max) ViewOnGround(Camera cam)
    {
        // The start values are inverted so that the first corner replaces both. After four corners
        // lo and hi hold the box around the visible ground.
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        Ctrl.OpenViewport(out var a, out var b);
        // All four corners are projected, because a tilted or turned view does not map to an
        // axis-aligned rectangle and any corner may hold an extreme.
        foreach (var v in new[] { a, new Vector2(b.X, a.Y), new Vector2(a.X, b.Y), b })
        {
            Assert.True(cam.ViewportPointToGround(v, out var g));
            lo = Vector3.Min(lo, g); hi = Vector3.Max(hi, g);
        }
        return (lo, hi);
    }

    /// <summary>
    /// Growth is MaxExtand times the zoom's share of the range: size 25 between 10 and 40 gives 15
    /// / 30 * 60 = 30, and the two ends give 0 and 60. It is added to the full size around a fixed
    /// centre, so each side moves out by half of it.
    /// </summary>
    [Theory]
    [InlineData(25f, 30f)]
    [InlineData(10f, 0f)]
    [InlineData(40f, 60f)]
    public void Bounds_grow_with_the_zoom_share_of_the_range(float size, float growth)
    {
        var ctrl = new SceneObject("c").AddComponent<CameraCtrl>();
        ctrl.MinZoom = 10; ctrl.MaxZoom = 40; ctrl.MaxExtand = 60;
        var box = new Bounds(new Vector3(5, 0, 7), new Vector3(100, 1, 80));
        var grown = ctrl.Grow(box, size);
        Assert.Equal(box.center, grown.center);
        Assert.Equal(box.size + new Vector3(growth), grown.size);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(60f)]
    public void A_pan_out_of_bounds_eases_back_inside_at_either_zoom(float zoom)
    {
        StartMap();
        var cam = Cam; var ctrl = Ctrl;
        cam.orthographicSize = zoom;
        cam.GetComponent<PinchCamera>()!.zoom = zoom;
        // Two opposite corners cover all four sides of the bounds. The second throw starts from
        // where the first one came to rest.
        foreach (var far in new[] { new Vector3(-2000, 100, -2000), new Vector3(2000, 100, 2000) })
        {
            cam.transform.position = far;
            // 90 frames are 1.5 seconds at the 60 frames a second the host steps with, which
            // leaves the ease time to finish.
            Host.Step(90);
            var b = ctrl.CurrentBounds;
            var (lo, hi) = ViewOnGround(cam);
            // The 0.2 slack is for the edge that the easing approaches. The other end of each
            // range catches a view that overshot to the opposite side.
            Assert.InRange(lo.X, b.min.X - 0.2f, b.max.X); Assert.InRange(hi.X, b.min.X, b.max.X + 0.2f);
            Assert.InRange(lo.Z, b.min.Z - 0.2f, b.max.Z); Assert.InRange(hi.Z, b.min.Z, b.max.Z + 0.2f);
            // The pull back works on X and Z only; the height must stay at 100.
            Assert.Equal(100f, cam.transform.position.Y, 3);
        }
        Assert.Equal(zoom, cam.orthographicSize, 2);
    }

    [Fact]
    public void Zoomed_out_the_view_may_reach_farther_than_zoomed_in()
    {
        StartMap();
        var cam = Cam;
        // Throws the camera far past the east side at the given zoom and returns the X at which
        // the open part of the view comes to rest.
        float EastEdge(float zoom)
        {
            cam.orthographicSize = zoom; cam.GetComponent<PinchCamera>()!.zoom = zoom;
            cam.transform.position = new Vector3(2000, 100, -130);
            Host.Step(90);
            return ViewOnGround(cam).max.X;
        }
        // The order matters: the far case runs last, so CurrentBounds below is the one for
        // MaxZoom.
        float near = EastEdge(Ctrl.MinZoom), far = EastEdge(Ctrl.MaxZoom);
        Assert.Equal(Ctrl.CurrentBounds.max.X, far, 1);
        // Between the two zoom limits the bounds grow by the whole MaxExtand, and the east side
        // gets half of that. The last 0.5 is tolerance.
        Assert.True(far - near > Ctrl.MaxExtand * 0.5f - 0.5f, $"{near} -> {far}");
    }

    [Fact]
    public void Slow_drag_moves_the_camera_instead_of_snapping_back()
    {
        StartMap();
        var cam = Cam;
        // Any easing from the map start must be over before the start position is read, or it
        // would be counted as drag.
        Host.Step(60);
        var start = cam.transform.position;
        for (int i = 0; i < 60; i++)
        {
            // 60 moves of 0.05 make the 3 units expected below. A frame runs after each move, so a
            // controller that pulled back small changes would eat them up.
            cam.transform.position += new Vector3(0.05f, 0, 0);   // what a drag of under a pixel a frame does
            Host.Step();
        }
        Assert.Equal(start.X + 3f, cam.transform.position.X, 1);
        // The listener stays on the ground under the middle of the view.
        Assert.True(cam.ViewportPointToGround(new Vector2(0.5f, 0.5f), out var mid));
        Assert.True(Vector3.Distance(mid, Ctrl.AudioListener!.transform.position) < 0.01f);
    }

    [Fact]
    public void The_view_is_saved_per_map_and_restored_at_the_map_start()
    {
        // The settings must be written before the map loads, since they are read at the map start.
        // The key ends in the map's name; the ChuShi values are there to show that another map's
        // view is neither used nor overwritten.
        Settings.SetFloat("CameraX-QingBei", 30f);
        Settings.SetFloat("CameraZ-QingBei", -120f);
        Settings.SetFloat("CameraZoom-QingBei", 25f);
        Settings.SetFloat("CameraX-ChuShi", 99f);
        Settings.SetFloat("CameraZoom-ChuShi", 55f);
        RenderWorld.Of(Host).SetScreenSize(1280, 720);
        LoadMap1();
        Host.Step();
        Assert.Equal(new Vector3(30, 100, -120), Cam.transform.position);
        Assert.Equal(25f, Cam.orthographicSize);

        // The clock writes the view of the current map when the game pauses.
        Cam.transform.position = new Vector3(12, 100, -90);
        Host.Step(60);
        // The position is read after the frames have run, because the controller may have shifted
        // it; what the pause stores must match this one.
        var p = Cam.transform.position;
        Host.SetPaused(true);
        Assert.Equal(p.X, Settings.GetFloat("CameraX-QingBei"), 3);
        Assert.Equal(p.Z, Settings.GetFloat("CameraZ-QingBei"), 3);
        Assert.Equal(99f, Settings.GetFloat("CameraX-ChuShi"));
    }

    [Fact]
    public void Without_a_stored_view_the_map_file_start_is_used()
    {
        StartMap();
        var c = Map1().camera!;
        Assert.Equal(c.zoom, Cam.orthographicSize, 1);
        Assert.Equal(c.minZoom, Ctrl.MinZoom);
        Assert.Equal(c.maxZoom, Ctrl.MaxZoom);
    }

    [Fact]
    public void Focus_puts_the_point_at_its_screen_place_and_recover_returns_the_zoom()
    {
        StartMap();
        var cam = Cam; var ctrl = Ctrl;
        Host.Step(30);
        float before = cam.orthographicSize;
        var point = new Vector3(20, 0, -40);
        // The save event goes out before the focus changes the zoom, so that the recover event has
        // the earlier zoom to return to.
        EventManager.OnCameraSavePre.BroadCastEvent();
        EventManager.OnCameraFocus.BroadCastEvent(point, CameraCtrl.FocusPos.UP, true);
        Assert.True(ctrl.IsFocus);
        Host.Step(40);
        Assert.False(ctrl.IsFocus);
        // Focusing brings the zoom to 20 and clears IsFocus by itself within the 40 frames.
        Assert.Equal(20f, cam.orthographicSize, 1);
        var v = cam.WorldToViewportPoint(point);
        // FocusPos.UP means centred across and at 0.65 of the viewport height, measured from the
        // bottom.
        Assert.Equal(0.5f, v.X, 2);
        Assert.Equal(0.65f, v.Y, 2);

        EventManager.OnCameraRecover.BroadCastEvent();
        Host.Step(40);
        Assert.Equal(before, cam.orthographicSize, 1);
    }

    [Fact]
    public void The_first_bedroom_can_be_panned_out_from_under_the_left_column()
    {
        StartMap();
        foreach (var p in Views.Popups) p.Hide(true);
        var cam = Cam;
        var bedroom = GameManager.GetInstance()!.GetBuilding(BuildingID.Dormitory, 0)!.rooms[0];
        var (min, max) = bedroom.transform.Find("交互区域")!.sceneObject.GetComponent<TapArea>()!.WorldBounds;
        cam.transform.position = new Vector3(-2000, 100, cam.transform.position.Z);   // as far west as the bounds let
        Host.Step(90);
        float column = Widget(Hud, "Left").ScreenRect.xMax;
        // Viewport X is a share of the width, so times 1280 it becomes pixels: 0.25 would be 320.
        // This makes it comparable with the column's right edge.
        float roomLeft = cam.WorldToViewportPoint(new Vector3(min.X, 0, (min.Z + max.Z) / 2)).X * 1280;
        Assert.True(roomLeft >= column, $"the bedroom starts at {roomLeft} px, under the column that ends at {column} px");
        Assert.True(roomLeft < 1280 * 0.5f, "the view went too far: the bedroom is in the middle");
    }

    public static TheoryData<string> Closings => new() { "x", "esc", "build" };

    [Theory]
    [MemberData(nameof(Closings))]
    public void Closing_the_construction_popup_returns_the_view_to_where_the_player_was(string how)
    {
        var gm = StartMap();
        // Popups are closed from the top down with a frame after each, until none is left to cover
        // the room or take the tap.
        while (Views.TopPopup is { } open) { open.Hide(true); Host.Step(); }
        var cam = Cam;
        // The player has zoomed in a little, with room to pan either way.
        cam.orthographicSize = 30f;
        cam.GetComponent<PinchCamera>()!.zoom = 30f;
        Host.Step(90);
        var room = gm.GetBuilding(BuildingID.Teaching, 0)!.rooms[1];
        // A precondition: only a room in the NewBuild state opens the construction popup when
        // tapped.
        Assert.Equal(BulidState.NewBuild, room.curBuildState);
        var area = room.transform.Find("交互区域")!.sceneObject.GetComponent<TapArea>()!;
        var (min, max) = area.WorldBounds;
        // The room is in view to be tapped, off the middle of the view where the popup will centre it.
        cam.transform.position += (min + max) / 2 - GroundUnderCentre(cam) + new Vector3(14, 0, 0);
        Host.Step(90);
        var was = cam.transform.position;
        float size = cam.orthographicSize;
        var v = cam.WorldToViewportPoint((min + max) / 2);
        // The camera was set 14 units east of the room, so the room shows left of the middle. That
        // offset makes the popup's centring move the view, without which the return would prove
        // nothing.
        Assert.InRange(v.X, 0.1f, 0.4f);
        // Viewport Y runs up and screen Y runs down, hence the flip: 0.6 becomes 0.4 * 720 = 288
        // pixels from the top.
        Click(new Vector2(v.X * 1280, (1 - v.Y) * 720));
        Host.Step(60);
        var popup = Views.GetPopup(NewBuilding.PopupName)!;
        Assert.True(popup.isVisible);
        var page = popup.GetComponent<NewBuilding>()!.ShownPage!;
        switch (how)
        {
            case "x": Click(Widget(page, "CloseBtn").ScreenCenter); break;
            case "esc": Key(Engine.Key.Escape); break;
            case "build": Click(Widget(page, NewBuildItem.BuildBtnPath).ScreenCenter); break;
        }
        Host.Step(120);
        Assert.True(popup.isHidden);
        Assert.True(Vector3.Distance(was, cam.transform.position) < 0.5f, $"{was} -> {cam.transform.position}");
        Assert.Equal(size, cam.orthographicSize, 1);
        // Returning to the old place must also leave the view inside the bounds on X.
        var b = Ctrl.CurrentBounds;
        var (lo, hi) = ViewOnGround(cam);
        Assert.InRange(lo.X, b.min.X - 0.2f, b.max.X); Assert.InRange(hi.X, b.min.X, b.max.X + 0.2f);
    }

    static Vector3 GroundUnderCentre(Camera cam)
    {
        Assert.True(cam.ViewportPointToGround(new Vector2(0.5f, 0.5f), out var g));
        return g with { Y = 0 };
    }

    [Fact]
    public void Follow_tracks_its_object_and_ends_when_it_is_gone()
    {
        StartMap();
        var target = new SceneObject("walker");
        target.transform.position = new Vector3(10, 0, -30);
        EventManager.OnCameraStartFollow.BroadCastEvent(target);
        Host.Step(60);
        var v = Cam.WorldToViewportPoint(target.transform.position);
        Assert.Equal(0.5f, v.X, 1); Assert.Equal(0.5f, v.Y, 1);
        SceneObject.Destroy(target);
        // Nobody sends a stop event; the controller has to notice the destroyed target within
        // these frames.
        Host.Step(5);
        Assert.False(Ctrl.IsFollowing);
    }

    [Fact]
    public void Mouse_drag_pans_and_the_wheel_zooms_within_the_limits()
    {
        StartMap();
        foreach (var p in Views.Popups) p.Hide(true);
        var cam = Cam;
        Host.Step(30);
        var start = cam.transform.position;
        // Dragging 200 pixels left moves the camera to the right, as if the ground were held by
        // the pointer.
        Drag(new Vector2(640, 420), new Vector2(-200, 0), 20);
        Host.Step(30);
        Assert.True(cam.transform.position.X > start.X + 10, $"{start} -> {cam.transform.position}");

        float size = cam.orthographicSize;
        // A negative wheel value zooms out, which makes the orthographic size larger.
        Wheel(new Vector2(640, 420), -3);
        Host.Step(30);
        Assert.True(cam.orthographicSize > size + 1, $"{size} -> {cam.orthographicSize}");
        // Far more zooming in than the range needs, so the size must stop at MinZoom.
        for (int i = 0; i < 30; i++) Wheel(new Vector2(640, 420), 2);
        Host.Step(30);
        Assert.Equal(Ctrl.MinZoom, cam.orthographicSize, 1);

        // A drag that starts on a HUD button does not move the camera.
        var before = cam.transform.position;
        Drag(Widget(Hud, "RightTop/Btns/Btn_Map").ScreenCenter, new Vector2(-200, 0), 20);
        Host.Step(30);
        Assert.Equal(before, cam.transform.position);
    }

    [Fact]
    public void Close_up_keeps_the_object_UI_still_and_a_tap_after_its_start_ends_it()
    {
        StartMap();
        foreach (var p in Views.Popups) p.Hide(true);
        var student = new SceneObject("student").AddComponent<Student>();
        student.transform.position = new Vector3(-20, 0, -60);
        int moves = 0;
        // Counts the event that tells object UI the camera moved; it has to stay at zero during
        // the close-up and fire once the close-up ends.
        var sub = EventManager.OnMoveCamera.Subscribe(() => moves++);
        // The close-up is switched on through these globals. The 0.2 second timer runs out within
        // the 30 frames (0.5 seconds), so the tap that follows is accepted.
        Global.IsFirstRole = true; Global.FocusRole = student; Global.FisrtRoleTimer = 0.2f;
        Host.Step(30);
        Assert.Equal(0, moves);
        Assert.True(Ctrl.IsCloseUp);
        Click(new Vector2(640, 420));
        Assert.False(Global.IsFirstRole);
        // The tap clears the global at once, while the controller leaves the close-up in the
        // frames after it.
        Host.Step(2);
        Assert.False(Ctrl.IsCloseUp);
        Assert.True(moves > 0);
        sub.Release();
    }
}
