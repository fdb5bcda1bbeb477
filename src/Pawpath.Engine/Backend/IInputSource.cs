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
