using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;
using Objects;

namespace Campus.Game.Tests;

/// <summary>Map 1 started as the game starts it (UI root, HUD, top bar, popup preload, camera), with input fed by hand.</summary>
public abstract class ShellTestBase : CampusTestBase
{
    protected UIViewManager Views => UIViewManager.Of(Host);
    protected InputState Input => InputState.Of(Host);

    protected GameManager StartMap()
    {
        RenderWorld.Of(Host).SetScreenSize(1280, 720);
        var gm = LoadMap1();
        Assert.True(Host.RunUntil(() => GameManager.IsInit && PopUpManager.IsInit, 600), "the map start did not finish");
        Host.Step();
        return gm;
    }

    protected UIMainUICtrl Hud => SceneObject.FindObjectOfType<UIMainUICtrl>()!;
    protected UITopUICtrl TopBar => SceneObject.FindObjectOfType<UITopUICtrl>()!;

    protected UIRect Widget(Component root, string path)
        => UIQuery.Find(root.transform, path) ?? throw new Xunit.Sdk.XunitException("no widget " + path);

    /// <summary>Brings a room to the middle of the view and clicks its tap area on the screen, as a player would.</summary>
    protected void TapRoom(Room room)
    {
        var area = room.transform.Find("交互区域")!.sceneObject.GetComponent<TapArea>()!;
        var (min, max) = area.WorldBounds;
        EventManager.OnCameraFocus.BroadCastEvent(room.transform.position, CameraCtrl.FocusPos.Center, false);
        Host.Step(90);
        var v = Camera.main!.WorldToViewportPoint((min + max) / 2);
        var rw = RenderWorld.Of(Host);
        Click(new Vector2(v.X * rw.ScreenWidth, (1 - v.Y) * rw.ScreenHeight));
        Host.Step(30);
    }

    /// <summary>A mouse click at a screen point: down in one frame, up in the next.</summary>
    protected void Click(Vector2 at)
    {
        Input.BeginFrame(); Input.SetPointer(at); Input.SetButton(PointerButton.Left, true); Host.Step();
        Input.BeginFrame(); Input.SetButton(PointerButton.Left, false); Host.Step();
        Input.BeginFrame();
    }

    protected void Key(Key k)
    {
        Input.BeginFrame(); Input.SetKey(k, true); Host.Step();
        Input.BeginFrame(); Input.SetKey(k, false); Host.Step();
    }

    /// <summary>A mouse drag from a point by a screen offset, in equal steps, one per frame.</summary>
    protected void Drag(Vector2 from, Vector2 by, int steps)
    {
        Input.BeginFrame(); Input.SetPointer(from); Input.SetButton(PointerButton.Left, true); Host.Step();
        for (int i = 1; i <= steps; i++) { Input.BeginFrame(); Input.SetPointer(from + by * (i / (float)steps)); Host.Step(); }
        Input.BeginFrame(); Input.SetButton(PointerButton.Left, false); Host.Step();
        Input.BeginFrame();
    }

    protected void Wheel(Vector2 at, float steps)
    {
        Input.BeginFrame(); Input.SetPointer(at); Input.AddWheel(steps); Host.Step();
        Input.BeginFrame();
    }
}
