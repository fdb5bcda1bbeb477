using System.Numerics;

namespace Pawpath.Engine;

/// <summary>The pointer as a handler sees it; positions are in canvas units (y up).</summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Wheel movement this frame (positive: away from the player).</summary>
    public float ScrollDelta { get; internal set; }
    /// <summary>The object that received the press, if any.</summary>
    public GameObject? Pressed { get; internal set; }
    /// <summary>The object the pointer is over now.</summary>
    public GameObject? Hovered { get; internal set; }
    public bool IsDragging { get; internal set; }
    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; set; }

    public void Use() => Used = true;
}
