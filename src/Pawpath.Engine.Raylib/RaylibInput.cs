using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Pawpath.Engine.Raylib;

/// <summary>Input gathered once a frame, after raylib has polled the platform.</summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly KeyboardKey[] Map = BuildMap();
    private readonly StringBuilder _typed = new();
    private char[] _typedChars = Array.Empty<char>();
    // Keys pressed since the last poll from raylib's queue: a press and its release within one frame leave
    // IsKeyPressed false (the key is already up again), but the press is still queued.
    private readonly HashSet<KeyboardKey> _pressedQueue = new();
    // Button edges GLFW reported, handed out one a frame: a press and its release within one frame then read
    // as a press on this frame and a release on the next, as a held click does.
    private readonly Queue<bool> _buttonEdges = new();
    private bool _buttonDown;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public float WheelDelta { get; private set; }
    public ReadOnlySpan<char> TypedText => _typedChars;
    public bool PointerInWindow { get; private set; } = true;

    public string ClipboardText
    {
        get => RL.GetClipboardText_() ?? "";
        set => RL.SetClipboardText(value ?? "");
    }

    /// <summary>
    /// Checks raylib's own state and the drained queue, so a tap shorter than a frame still counts
    /// as one press.
    /// </summary>
    public bool IsKeyPressed(Key key) => ToRaylib(key) is var k && k != KeyboardKey.Null && (RL.IsKeyPressed(k) || _pressedQueue.Contains(k));
    public bool IsKeyDown(Key key) => ToRaylib(key) is var k && k != KeyboardKey.Null && RL.IsKeyDown(k);

    /// <summary>
    /// The range check lets a number outside the table, negative ones included, come back as Null
    /// instead of throwing.
    /// </summary>
    public static KeyboardKey ToRaylib(Key key) => (int)key >= 0 && (int)key < Map.Length ? Map[(int)key] : KeyboardKey.Null;

    internal void Capture()
    {
        PointerPosition = RL.GetMousePosition();
        PointerInWindow = RL.IsCursorOnScreen();
        if (GlfwMouseButtons.Installed) CaptureButtonEdges();
        else
        {
            PointerPressed = RL.IsMouseButtonPressed(MouseButton.Left);
            PointerReleased = RL.IsMouseButtonReleased(MouseButton.Left);
            PointerHeld = RL.IsMouseButtonDown(MouseButton.Left);
        }
        WheelDelta = RL.GetMouseWheelMove();
        _pressedQueue.Clear();
        for (var key = RL.GetKeyPressed(); key > 0; key = RL.GetKeyPressed()) _pressedQueue.Add((KeyboardKey)key);
        _typed.Clear();
        for (var cp = RL.GetCharPressed(); cp > 0; cp = RL.GetCharPressed())
        {
            if (Rune.IsValid(cp)) _typed.Append(new Rune(cp).ToString());
        }
        _typedChars = _typed.Length == 0 ? Array.Empty<char>() : _typed.ToString().ToCharArray();
    }

    private void CaptureButtonEdges()
    {
        GlfwMouseButtons.Drain(_buttonEdges);
        PointerPressed = PointerReleased = false;
        while (_buttonEdges.TryDequeue(out var down))
        {
            if (down == _buttonDown) continue;
            _buttonDown = down;
            if (down) PointerPressed = true;
            else PointerReleased = true;
            break;
        }
        // Frames far apart (a stall) leave no long tail of old clicks to play back.
        if (_buttonEdges.Count > 8)
        {
            _buttonEdges.Clear();
            _buttonEdges.Enqueue(RL.IsMouseButtonDown(MouseButton.Left));
        }
        PointerHeld = _buttonDown;
    }

    private static KeyboardKey[] BuildMap()
    {
        // Sized by the largest key number plus one, so gaps in the enum are allowed.
        var map = new KeyboardKey[Enum.GetValues<Key>().Max(k => (int)k) + 1];
        void Set(Key k, KeyboardKey r) => map[(int)k] = r;
        Set(Key.Escape, KeyboardKey.Escape);
        Set(Key.Enter, KeyboardKey.Enter);
        Set(Key.Backspace, KeyboardKey.Backspace);
        Set(Key.Delete, KeyboardKey.Delete);
        Set(Key.Tab, KeyboardKey.Tab);
        Set(Key.Space, KeyboardKey.Space);
        Set(Key.Left, KeyboardKey.Left);
        Set(Key.Right, KeyboardKey.Right);
        Set(Key.Up, KeyboardKey.Up);
        Set(Key.Down, KeyboardKey.Down);
        Set(Key.Home, KeyboardKey.Home);
        Set(Key.End, KeyboardKey.End);
        Set(Key.Pause, KeyboardKey.Pause);
        Set(Key.LeftControl, KeyboardKey.LeftControl);
        Set(Key.RightControl, KeyboardKey.RightControl);
        Set(Key.LeftShift, KeyboardKey.LeftShift);
        Set(Key.RightShift, KeyboardKey.RightShift);
        Set(Key.LeftAlt, KeyboardKey.LeftAlt);
        Set(Key.RightAlt, KeyboardKey.RightAlt);
        // Relies on letters being consecutive in both enums: i = 2 pairs Key.A + 2 with
        // KeyboardKey.C. The digit and function key loops need the same.
        for (var i = 0; i < 26; i++) Set(Key.A + i, KeyboardKey.A + i);
        for (var i = 0; i < 10; i++) Set(Key.D0 + i, KeyboardKey.Zero + i);
        for (var i = 0; i < 12; i++) Set(Key.F1 + i, KeyboardKey.F1 + i);
        return map;
    }
}
