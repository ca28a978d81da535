using System.Numerics;
using System.Text;

namespace Campus.Engine;

public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>Keys the game reads. Letters and digits follow their characters.</summary>
public enum Key
{
    None = 0,
    Escape, Enter, Space, Backspace, Tab, Delete,
    Left, Right, Up, Down, PageUp, PageDown, Home, End,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Minus, Equal, KeypadAdd, KeypadSubtract,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>
/// Raw mouse and keyboard state of the current frame, filled by the window backend before the
/// frame's updates (tests fill it by hand). Positions are screen pixels from the top-left, y down.
/// Gestures (tap, drag, pinch) are built on top of this elsewhere.
/// </summary>
public sealed class InputState
{
    const int ButtonCount = 3;
    static readonly int KeyCount = Enum.GetValues<Key>().Length;
    readonly bool[] _down = new bool[ButtonCount];
    readonly bool[] _pressed = new bool[ButtonCount];
    readonly bool[] _released = new bool[ButtonCount];
    readonly bool[] _keyDown = new bool[KeyCount];
    readonly bool[] _keyPressed = new bool[KeyCount];
    readonly bool[] _keyReleased = new bool[KeyCount];
    readonly StringBuilder _typed = new();

    public static InputState Of(EngineHost host)
    {
        var s = host.GetService<InputState>();
        if (s == null) { s = new InputState(); host.SetService(s); }
        return s;
    }

    public static InputState Current => Of(EngineHost.Current);

    public Vector2 pointerPosition { get; private set; }
    /// <summary>Pointer movement since the previous frame.</summary>
    public Vector2 pointerDelta { get; private set; }
    /// <summary>False while the pointer is outside the window.</summary>
    public bool pointerInside { get; private set; } = true;
    /// <summary>Wheel steps this frame, positive away from the user.</summary>
    public float wheelDelta { get; private set; }
    /// <summary>Characters typed this frame.</summary>
    public string typedText => _typed.ToString();
    public bool hasTypedText => _typed.Length > 0;

    public bool IsDown(PointerButton b) => _down[(int)b];
    public bool WasPressed(PointerButton b) => _pressed[(int)b];
    public bool WasReleased(PointerButton b) => _released[(int)b];
    public bool AnyButtonDown => _down[0] || _down[1] || _down[2];

    public bool IsKeyDown(Key k) => _keyDown[(int)k];
    public bool WasKeyPressed(Key k) => _keyPressed[(int)k];
    public bool WasKeyReleased(Key k) => _keyReleased[(int)k];

    // ---- feeding (backend or tests) ----

    /// <summary>Starts a new frame: the per-frame events (pressed, released, wheel, typed) clear.</summary>
    public void BeginFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        Array.Clear(_keyPressed);
        Array.Clear(_keyReleased);
        wheelDelta = 0;
        pointerDelta = Vector2.Zero;
        _typed.Clear();
    }

    public void SetPointer(Vector2 position, bool inside = true)
    {
        pointerDelta += position - pointerPosition;
        pointerPosition = position;
        pointerInside = inside;
    }

    public void SetButton(PointerButton b, bool down)
    {
        int i = (int)b;
        if (_down[i] == down) return;
        _down[i] = down;
        if (down) _pressed[i] = true; else _released[i] = true;
    }

    public void AddWheel(float steps) => wheelDelta += steps;

    public void SetKey(Key k, bool down)
    {
        int i = (int)k;
        if (k == Key.None || _keyDown[i] == down) return;
        _keyDown[i] = down;
        if (down) _keyPressed[i] = true; else _keyReleased[i] = true;
    }

    public void AddTypedChar(int codepoint)
    {
        if (codepoint >= 32 && Rune.IsValid(codepoint)) _typed.Append(char.ConvertFromUtf32(codepoint));
    }
}
