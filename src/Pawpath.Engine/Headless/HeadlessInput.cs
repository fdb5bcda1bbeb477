/*
 * Scripted calls only fill queues, and NextFrame turns those queues into the state the engine
 * reads for one frame. HeadlessBackend.PollEvents calls NextFrame once per frame, before the
 * engine processes input. Presses, wheel movement and typed text last a single frame, while the
 * pointer position and held buttons or keys persist until changed.
 */
using System.Numerics;

namespace Pawpath.Engine;

/// <summary>Input that tests script: presses, releases and keys take effect on the next frame.</summary>
public sealed class HeadlessInput : IInputSource
{
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _queuedPress = new();
    private readonly HashSet<Key> _queuedRelease = new();
    private readonly System.Text.StringBuilder _typedQueue = new();
    private char[] _typed = Array.Empty<char>();
    private bool _queuedDown, _queuedUp;
    private Vector2 _queuedPos;
    private float _queuedWheel;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public float WheelDelta { get; private set; }
    public ReadOnlySpan<char> TypedText => _typed;
    public string ClipboardText { get; set; } = "";
    /// <summary>Tests set it false for a mouse that has left the window.</summary>
    public bool PointerInWindow { get; set; } = true;

    public bool IsKeyPressed(Key key) => _pressed.Contains(key);
    public bool IsKeyDown(Key key) => _down.Contains(key);

    /// <summary>Moves the pointer (window pixels) for the next frame.</summary>
    public void MoveTo(Vector2 screen) => _queuedPos = screen;
    public void PressAt(Vector2 screen) { _queuedPos = screen; _queuedDown = true; }
    public void ReleaseAt(Vector2 screen) { _queuedPos = screen; _queuedUp = true; }
    public void Scroll(float delta) => _queuedWheel += delta;
    /// <summary>
    /// Queues both edges at once; NextFrame delays the release, so the key is down for exactly one
    /// frame.
    /// </summary>
    public void PressKey(Key key) { _queuedPress.Add(key); _queuedRelease.Add(key); }
    public void HoldKey(Key key) => _queuedPress.Add(key);
    public void ReleaseKey(Key key) => _queuedRelease.Add(key);
    public void Type(string text) => _typedQueue.Append(text);

    internal void NextFrame()
    {
        PointerPosition = _queuedPos;
        PointerPressed = _queuedDown;
        // A release waits while a press is due. With both queued, the first frame reports pressed
        // and held, the second released and not held.
        PointerReleased = _queuedUp && !_queuedDown;
        if (_queuedDown) PointerHeld = true;
        else if (_queuedUp) PointerHeld = false;
        // A press and a release queued together land on consecutive frames.
        _queuedDown = false;
        // Keeps the release queued only if this frame delivered a press; otherwise it has just
        // been reported and is dropped.
        _queuedUp = _queuedUp && PointerPressed;
        WheelDelta = _queuedWheel;
        _queuedWheel = 0;

        // Clearing first limits IsKeyPressed to one frame; _down carries over until a release
        // removes the key.
        _pressed.Clear();
        foreach (var k in _queuedPress) { _pressed.Add(k); _down.Add(k); }
        _queuedPress.Clear();
        // A key pressed this frame stays down, and the next line keeps its release queued for the
        // following frame.
        foreach (var k in _queuedRelease) if (!_pressed.Contains(k)) _down.Remove(k);
        _queuedRelease.RemoveWhere(k => !_pressed.Contains(k));
        _typed = _typedQueue.Length == 0 ? Array.Empty<char>() : _typedQueue.ToString().ToCharArray();
        _typedQueue.Clear();
    }
}
