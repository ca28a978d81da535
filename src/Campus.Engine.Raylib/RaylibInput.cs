/*
 * Polls raylib once per frame and passes the window size to the render world and the pointer,
 * buttons, wheel, keys and typed characters to the input state. Keys are read through a table of
 * engine and raylib key pairs, built once and shared.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Campus.Engine.Raylib;

/// <summary>Copies raylib's mouse and keyboard state into the engine's input state before each frame's updates.</summary>
internal sealed class RaylibInput(EngineHost host) : IFrameSystem
{
    static readonly (Key key, KeyboardKey raylib)[] Keys = BuildKeys();
    readonly InputState _state = InputState.Of(host);
    readonly RenderWorld _world = RenderWorld.Of(host);

    public int Order => -10000;

    public void EarlyUpdate()
    {
        _world.SetScreenSize(RL.GetScreenWidth(), RL.GetScreenHeight());
        // Comes before all the setters below, so what they report belongs to the frame opened
        // here.
        _state.BeginFrame();
        _state.SetPointer(RL.GetMousePosition(), RL.IsCursorOnScreen());
        // Buttons and keys are sent as held or not held on every frame, releases included, not as
        // press events.
        _state.SetButton(PointerButton.Left, RL.IsMouseButtonDown(MouseButton.Left));
        _state.SetButton(PointerButton.Right, RL.IsMouseButtonDown(MouseButton.Right));
        _state.SetButton(PointerButton.Middle, RL.IsMouseButtonDown(MouseButton.Middle));
        float wheel = RL.GetMouseWheelMove();
        if (wheel != 0) _state.AddWheel(wheel);
        foreach (var (key, rk) in Keys) _state.SetKey(key, RL.IsKeyDown(rk));
        // raylib queues typed characters and returns 0 once the queue is empty. Draining it keeps
        // fast typing whole: "ab" within one frame yields 97, 98, then 0.
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed()) _state.AddTypedChar(c);
    }

    static (Key, KeyboardKey)[] BuildKeys()
    {
        // A key missing from this table is never polled, so a new one must be added here.
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal),
            (Key.KeypadAdd, KeyboardKey.KpAdd), (Key.KeypadSubtract, KeyboardKey.KpSubtract),
        };
        // These ranges rely on both enums numbering their members consecutively: i = 2 pairs C
        // with C, and below, D0 + 7 pairs with Seven.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.D0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
