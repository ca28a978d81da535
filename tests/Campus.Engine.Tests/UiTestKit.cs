using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;

namespace Campus.Engine.Tests;

/// <summary>Drives the pointer of a headless host frame by frame.</summary>
internal static class UiTestKit
{
    public static EngineHost NewHost(int width = 1280, int height = 720)
    {
        Log.ToConsole = false;
        var host = new EngineHost();
        RenderWorld.Of(host).SetScreenSize(width, height);
        InputSystem.Of(host);
        UISystem.Of(host);
        return host;
    }

    public static void Frame(EngineHost host, Action<InputState>? feed = null)
    {
        var s = InputState.Of(host);
        s.BeginFrame();
        feed?.Invoke(s);
        host.Step();
    }

    public static void Down(EngineHost host, Vector2 p) => Frame(host, s => { s.SetPointer(p); s.SetButton(PointerButton.Left, true); });
    public static void Move(EngineHost host, Vector2 p) => Frame(host, s => s.SetPointer(p));
    public static void Up(EngineHost host, Vector2 p) => Frame(host, s => { s.SetPointer(p); s.SetButton(PointerButton.Left, false); });

    /// <summary>A press and release at one point over two frames.</summary>
    public static void Tap(EngineHost host, Vector2 p) { Down(host, p); Up(host, p); }

    public static void Key(EngineHost host, Engine.Key k) { Frame(host, s => s.SetKey(k, true)); Frame(host, s => s.SetKey(k, false)); }

    /// <summary>Frames with no input events (the window clears them every frame).</summary>
    public static void Idle(EngineHost host, double seconds)
    {
        double end = host.Time.RealTimeSinceStart + seconds - 1e-9;
        while (host.Time.RealTimeSinceStart < end) Frame(host);
    }
}
