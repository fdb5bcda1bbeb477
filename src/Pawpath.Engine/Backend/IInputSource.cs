using System.Numerics;

namespace Pawpath.Engine;

/// <summary>One pointer (the mouse), the keyboard and the clipboard, as read for the current frame.</summary>
public interface IInputSource
{
    /// <summary>Pointer position in window pixels (y down).</summary>
    Vector2 PointerPosition { get; }
    bool PointerHeld { get; }
    bool PointerPressed { get; }
    bool PointerReleased { get; }
    float WheelDelta { get; }
    bool IsKeyPressed(Key key);
    bool IsKeyDown(Key key);
    /// <summary>Characters typed this frame.</summary>
    ReadOnlySpan<char> TypedText { get; }
    string ClipboardText { get; set; }
    /// <summary>
    /// False while the mouse is outside the window: the last position inside is still reported, but nothing
    /// should stay hovered there.
    /// </summary>
    bool PointerInWindow => true;
}

public enum Key
{
    None, Escape, Enter, Backspace, Delete, Tab, Space, Left, Right, Up, Down, Home, End,
    LeftControl, RightControl, LeftShift, RightShift, LeftAlt, RightAlt,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Pause,
}
