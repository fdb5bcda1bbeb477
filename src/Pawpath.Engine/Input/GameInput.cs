using System.Numerics;

namespace Pawpath.Engine;

/// <summary>Static view of the running engine's input, for game code that polls.</summary>
public static class GameInput
{
    private static InputSystem I => GameHost.Current?.Input ?? throw new InvalidOperationException("No engine is running.");

    /// <summary>True in the frame the key went down.</summary>
    public static bool GetKeyDown(Key key) => I.GetKeyDown(key);
    public static bool GetKey(Key key) => I.GetKey(key);
    public static Vector2 PointerPosition => I.PointerPosition;
    /// <summary>Only button 0 (the single pointer) exists.</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && I.PointerPressed;
    public static bool GetMouseButtonUp(int button) => button == 0 && I.PointerReleased;
    public static bool GetMouseButton(int button) => button == 0 && I.PointerHeld;
    public static float WheelDelta => I.WheelDelta;
    public static bool BackPressed => I.BackPressed;
    public static string ClipboardText { get => I.ClipboardText; set => I.ClipboardText = value; }
}
