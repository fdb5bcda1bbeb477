/*
 * Turns one frame of raw input into calls on scene objects. Process updates the pointer position,
 * then handles press, hold, release, wheel, hover and keys, in that order. A press picks its
 * targets by raycast and walks up the parents for handlers; those targets are kept until
 * ClearPress, so later events go to the objects pressed, not to those now under the pointer. Keys
 * go to the focused text field if there is one, otherwise to the Navigator and then the back key.
 * TapAt lets the keyboard reach the same handlers without the pointer.
 */
using System.Numerics;

namespace Pawpath.Engine;

/// <summary>Delivers pointer and key input to objects at the start of each frame.</summary>
public sealed partial class InputSystem
{
    /// <summary>Canvas units the pointer must travel while held before a drag starts.</summary>
    public const float DragThreshold = 10f;

    /// <summary>
    /// One instance refilled by Prepare for each delivery, so a handler must copy what it wants to
    /// keep rather than hold on to the event.
    /// </summary>
    private readonly PointerEvent _event = new();
    private IInputSource? _source;
    /// <summary>
    /// The three targets are found separately at the press and may differ: for a button inside a
    /// scroll view, the click target can be the button and the drag target the view.
    /// </summary>
    private GameObject? _downTarget;
    private GameObject? _clickTarget;
    private GameObject? _dragTarget;
    private bool _pressing;
    private bool _dragging;
    /// <summary>
    /// Set at each press and cleared when an object other than the click target takes the drag, so
    /// scrolling by a button does not click it.
    /// </summary>
    private bool _clickEligible;
    private Vector2 _pressPosition;
    private Vector2 _lastPosition;
    private bool _enabled = true;
    private GameObject? _hoverTarget;

    /// <summary>
    /// Kept in screen units, so a viewport change that shifts the canvas position under a still
    /// pointer does not count as pointer use.
    /// </summary>
    private Vector2 _lastScreen;

    internal InputSystem(GameHost engine)
    {
        Engine = engine;
        Navigator = new FocusNavigator(this);
    }

    /// <summary>Keyboard focus over the buttons in reach, and the surface that takes the arrows before them.</summary>
    public FocusNavigator Navigator { get; }
    internal GameHost Engine { get; }

    /// <summary>Global switch: when false no object receives pointer, key or text input.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!value)
            {
                // Send does not look at _enabled, so the pressed and hovered objects still get
                // their up, end-drag and exit calls although the switch is already off.
                CancelPress();
                UpdateHover(null, _lastPosition);
            }
        }
    }

    /// <summary>Pointer position on the canvas this frame.</summary>
    public Vector2 PointerPosition { get; private set; }
    /// <summary>Whether the pointer is inside the window this frame.</summary>
    public bool PointerOnScreen { get; private set; }
    /// <summary>
    /// The polled properties read the source of the last Process call, and give false or 0 before
    /// the first one or while input is disabled.
    /// </summary>
    public bool PointerPressed => _enabled && (_source?.PointerPressed ?? false);
    public bool PointerReleased => _enabled && (_source?.PointerReleased ?? false);
    public bool PointerHeld => _enabled && (_source?.PointerHeld ?? false);
    public float WheelDelta => _enabled ? _source?.WheelDelta ?? 0 : 0;
    /// <summary>The object whose press is being held, if any.</summary>
    public GameObject? PressedObject => _pressing ? _downTarget ?? _clickTarget : null;
    public bool IsDragging => _dragging;
    /// <summary>The nearest object under the pointer with an enter or exit handler, if any.</summary>
    public GameObject? HoveredObject => _hoverTarget;
    /// <summary>The pointer is over something clickable (<see cref="IClickable"/>) that takes input now.</summary>
    public bool OverClickable { get; private set; }

    /// <summary>True in the frame Escape (the back key) was pressed and not taken by a focused field.</summary>
    public bool BackPressed { get; private set; }
    public event Action? BackKey;

    /// <summary>The text field receiving typed text and editing keys.</summary>
    public InputField? FocusedField { get; private set; }

    public string ClipboardText
    {
        // Works before the first Process call by falling back to the backend's input, and is not
        // subject to Enabled.
        get => _source?.ClipboardText ?? Engine.Backend.Input.ClipboardText;
        set => (_source ?? Engine.Backend.Input).ClipboardText = value;
    }

    public bool GetKeyDown(Key key) => _enabled && (_source?.IsKeyPressed(key) ?? false);
    public bool GetKey(Key key) => _enabled && (_source?.IsKeyDown(key) ?? false);

    /// <summary>False when a CanvasGroup above (up to one that ignores its parents) is not interactable.</summary>
    public static bool IsInteractable(GameObject? go)
    {
        // Walks from the object to the root. A group that ignores its parents ends the walk once
        // the other groups on its own object are checked: an interactable one with
        // IgnoreParentGroups gives true even under a disabled parent group. Null gives true.
        for (var o = go; o is not null; o = o.Parent)
        {
            var comps = o.Components;
            var stop = false;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.IsLive) continue;
                if (!g.Interactable) return false;
                stop |= g.IgnoreParentGroups;
            }
            if (stop) return true;
        }
        return true;
    }

    internal void Process(IInputSource source, CanvasViewport viewport)
    {
        _source = source;
        BackPressed = false;
        var screen = source.PointerPosition;
        var pointerUsed = screen != _lastScreen || source.PointerPressed || source.WheelDelta != 0;
        _lastScreen = screen;
        PointerOnScreen = viewport.IsOnScreen(screen);
        var position = viewport.ToCanvas(screen);
        var delta = position - _lastPosition;
        PointerPosition = position;
        _lastPosition = position;
        // Positions are updated before this exit, so the first delta after input is switched back
        // on covers one frame, not all the movement made meanwhile.
        if (!_enabled) return;

        if (source.PointerPressed) HandlePress(position);
        else if (_pressing && source.PointerHeld) HandleHeld(position, delta);
        // Not an else branch: a press and release within one frame run HandlePress and then this,
        // so a quick click is kept. Testing PointerHeld as well ends a press whose release was not
        // reported.
        if (_pressing && (source.PointerReleased || !source.PointerHeld)) HandleRelease(position, delta);
        if (source.WheelDelta != 0) HandleWheel(position, source.WheelDelta);
        UpdateHover(source.PointerInWindow ? HitAt(position) : null, position);

        HandleKeys(source, pointerUsed);
    }

    // Every frame, not only when the pointer moves: objects appear, move and fade under a still pointer.
    private void UpdateHover(GameObject? hit, Vector2 position)
    {
        var target = FindHoverHandler(hit);
        // The nearest handler decides. If it is not interactable nothing is hovered, and the
        // search does not go on to its parents.
        if (target is not null && !IsInteractable(target)) target = null;
        if (target != _hoverTarget)
        {
            var old = _hoverTarget;
            // Stored before the calls, so a handler that reads HoveredObject or switches input off
            // works with the new target. The old object's exit comes before the new one's enter.
            _hoverTarget = target;
            if (old is not null && old.IsAlive())
                SendAlways<IPointerExitHandler>(old, Prepare(position, Vector2.Zero, hit), static (h, ev) => h.OnPointerExit(ev));
            if (target is not null)
                Send<IPointerEnterHandler>(target, Prepare(position, Vector2.Zero, hit), static (h, ev) => h.OnPointerEnter(ev));
        }
        OverClickable = FindClickable(hit);
    }

    private static GameObject? FindHoverHandler(GameObject? hit)
    {
        for (var o = hit; o is not null; o = o.Parent)
            if (LiveHandler<IPointerEnterHandler>(o) is not null || LiveHandler<IPointerExitHandler>(o) is not null) return o;
        return null;
    }

    private static bool FindClickable(GameObject? hit)
    {
        for (var o = hit; o is not null; o = o.Parent)
        {
            // The first clickable going up settles the answer, so a disabled button inside a
            // clickable panel shows no hand.
            if (LiveHandler<IClickable>(o) is { } c) return c.ShowsHandCursor && IsInteractable(o);
        }
        return false;
    }

    // An exit reaches its object even when it has just become inactive or non-interactable.
    private static void SendAlways<T>(GameObject target, PointerEvent e, Action<T, PointerEvent> call) where T : class
    {
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h) continue;
            try { call(h, e); }
            catch (Exception ex) { Log.Error($"{comps[i]} failed on pointer input: {ex}"); }
        }
    }

    /// <summary>
    /// Gives null outside the window, so a release out there can still end a press but cannot
    /// click.
    /// </summary>
    private GameObject? HitAt(Vector2 position) => PointerOnScreen ? Engine.Raycast(position) : null;

    private void HandlePress(Vector2 position)
    {
        if (_pressing) CancelPress();
        var hit = HitAt(position);
        // A press outside the focused field closes it before any target gets the press; one on the
        // field or its children leaves it open.
        if (FocusedField is { } field && (hit is null || !IsSelfOrDescendant(hit, field.GameObject))) field.DeactivateInputField();

        _pressing = true;
        _dragging = false;
        _clickEligible = true;
        _pressPosition = position;
        _downTarget = FindHandler<IPointerDownHandler>(hit);
        _clickTarget = FindHandler<IPointerClickHandler>(hit);
        // An IDragHandler anywhere up the chain wins over a nearer object that only has
        // IBeginDragHandler. An object with IEndDragHandler alone is not picked.
        _dragTarget = FindHandler<IDragHandler>(hit) ?? FindHandler<IBeginDragHandler>(hit);
        var e = Prepare(position, Vector2.Zero, hit);
        Send<IPointerDownHandler>(_downTarget, e, static (h, ev) => h.OnPointerDown(ev));
    }

    private void HandleHeld(Vector2 position, Vector2 delta)
    {
        if (_dragTarget is null) return;
        if (!_dragging)
        {
            // Measured from the press point in a straight line: at exactly 10 units nothing
            // starts, at 10.5 the drag begins.
            if (Vector2.Distance(position, _pressPosition) <= DragThreshold) return;
            _dragging = true;
            // A drag taken by something else (a scroll view under a button) cancels the click.
            if (_dragTarget != _clickTarget) _clickEligible = false;
            var begin = Prepare(position, position - _pressPosition, null);
            Send<IBeginDragHandler>(_dragTarget, begin, static (h, ev) => h.OnBeginDrag(ev));
            // The first OnDrag makes up for the travel held back by the threshold. Moving 4 and
            // then 7 units in a line gives a first delta of 11, so the dragged object does not lag
            // behind the pointer.
            delta = position - _pressPosition;
        }
        if (delta == Vector2.Zero) return;
        var e = Prepare(position, delta, null);
        Send<IDragHandler>(_dragTarget, e, static (h, ev) => h.OnDrag(ev));
    }

    private void HandleRelease(Vector2 position, Vector2 delta)
    {
        // Delivers the last frame's movement to a drag already under way; no drag starts here.
        // After it come up, click and end-drag, in that order.
        if (_dragging && delta != Vector2.Zero && _dragTarget is not null)
            Send<IDragHandler>(_dragTarget, Prepare(position, delta, null), static (h, ev) => h.OnDrag(ev));
        var hit = HitAt(position);
        var e = Prepare(position, delta, hit);
        Send<IPointerUpHandler>(_downTarget, e, static (h, ev) => h.OnPointerUp(ev));
        // The release must land on the click target or inside it: letting go over a button's label
        // clicks the button, sliding off it does not.
        if (_clickEligible && _clickTarget is not null && hit is not null && IsSelfOrDescendant(hit, _clickTarget))
            Send<IPointerClickHandler>(_clickTarget, Prepare(position, delta, hit), static (h, ev) => h.OnPointerClick(ev));
        if (_dragging && _dragTarget is not null)
            Send<IEndDragHandler>(_dragTarget, Prepare(position, delta, hit), static (h, ev) => h.OnEndDrag(ev));
        ClearPress();
    }

    /// <summary>
    /// A press and release at a canvas point, delivered as the pointer's would be (keyboard picks and shortcuts
    /// go through it, so they reach only what a click there would). False while the pointer itself is pressing.
    /// </summary>
    public bool TapAt(Vector2 canvasPoint)
    {
        // Refused during a pointer press because the tap uses the same target fields, and
        // ClearPress below would wipe that press.
        if (!_enabled || _pressing) return false;
        // Calls Raycast directly rather than HitAt, which would find nothing while the real
        // pointer is outside the window.
        var hit = Engine.Raycast(canvasPoint);
        if (FocusedField is { } field && (hit is null || !IsSelfOrDescendant(hit, field.GameObject))) field.DeactivateInputField();
        if (hit is null) return false;
        _pressPosition = canvasPoint;
        _downTarget = FindHandler<IPointerDownHandler>(hit);
        _clickTarget = FindHandler<IPointerClickHandler>(hit);
        Send<IPointerDownHandler>(_downTarget, Prepare(canvasPoint, Vector2.Zero, hit), static (h, ev) => h.OnPointerDown(ev));
        Send<IPointerUpHandler>(_downTarget, Prepare(canvasPoint, Vector2.Zero, hit), static (h, ev) => h.OnPointerUp(ev));
        Send<IPointerClickHandler>(_clickTarget, Prepare(canvasPoint, Vector2.Zero, hit), static (h, ev) => h.OnPointerClick(ev));
        ClearPress();
        // True means that something was hit, not that a handler took the tap.
        return true;
    }

    /// <summary>Ends a press without a click (input switched off, a new press before the release).</summary>
    private void CancelPress()
    {
        if (!_pressing) return;
        var e = Prepare(_lastPosition, Vector2.Zero, null);
        // Sent before ClearPress, so that the event still names the pressed object and the targets
        // are still known.
        Send<IPointerUpHandler>(_downTarget, e, static (h, ev) => h.OnPointerUp(ev));
        if (_dragging) Send<IEndDragHandler>(_dragTarget, Prepare(_lastPosition, Vector2.Zero, null), static (h, ev) => h.OnEndDrag(ev));
        ClearPress();
    }

    private void ClearPress()
    {
        _pressing = false;
        _dragging = false;
        _downTarget = _clickTarget = _dragTarget = null;
    }

    private void HandleWheel(Vector2 position, float wheel)
    {
        var target = FindHandler<IScrollHandler>(HitAt(position));
        if (target is null) return;
        var e = Prepare(position, Vector2.Zero, target);
        // Has to follow Prepare, which sets ScrollDelta to 0.
        e.ScrollDelta = wheel;
        Send<IScrollHandler>(target, e, static (h, ev) => h.OnScroll(ev));
    }

    /// <summary>
    /// Overwrites the shared event, so an event must be sent before the next Prepare call. Set the
    /// targets and _pressPosition first, because they are copied in here.
    /// </summary>
    private PointerEvent Prepare(Vector2 position, Vector2 delta, GameObject? hovered)
    {
        var e = _event;
        e.Position = position;
        e.Delta = delta;
        e.PressPosition = _pressPosition;
        e.ScrollDelta = 0;
        e.Pressed = _downTarget ?? _clickTarget;
        e.Hovered = hovered;
        e.IsDragging = _dragging;
        e.Used = false;
        return e;
    }

    /// <summary>The nearest object from <paramref name="hit"/> upwards with a live handler of type T.</summary>
    private static GameObject? FindHandler<T>(GameObject? hit) where T : class
    {
        // Ignores CanvasGroup state, which Send tests later. A non-interactable button is
        // therefore still found and absorbs the press instead of passing it to a parent.
        for (var o = hit; o is not null; o = o.Parent)
            if (LiveHandler<T>(o) is not null) return o;
        return null;
    }

    private static T? LiveHandler<T>(GameObject o) where T : class
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is T t && comps[i].IsLive) return t;
        return null;
    }

    private void Send<T>(GameObject? target, PointerEvent e, Action<T, PointerEvent> call) where T : class
    {
        // Checked at each delivery, since an earlier handler in the same press may have destroyed,
        // hidden or disabled the target. Null is accepted, so callers need not test for a missing
        // handler.
        if (target is null || !target.IsAlive() || !target.ActiveInHierarchy || !IsInteractable(target)) return;
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !comps[i].IsLive) continue;
            // A handler that throws is logged, and the object's other components still get the
            // event.
            try { call(h, e); }
            catch (Exception ex) { Log.Error($"{comps[i]} failed on pointer input: {ex}"); }
            // Used stops the remaining components of this object only; the next Prepare clears it.
            if (e.Used) break;
        }
    }

    private static bool IsSelfOrDescendant(GameObject o, GameObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    // ---- keys and focus ----------------------------------------------------------------------

    internal void Focus(InputField field)
    {
        if (FocusedField == field) return;
        FocusedField?.DeactivateInputField();
        FocusedField = field;
    }

    internal void Unfocus(InputField field)
    {
        // The comparison keeps a field that has already been replaced from clearing the focus of
        // its successor.
        if (FocusedField == field) FocusedField = null;
    }

    private void HandleKeys(IInputSource source, bool pointerUsed)
    {
        var field = FocusedField;
        // A field that was destroyed or is no longer live is dropped first, so this frame's keys
        // go to the navigator and the back key instead.
        if (field is not null && (!field.IsLive || !field.GameObject.IsAlive()))
        {
            FocusedField = null;
            field = null;
        }
        var escape = source.IsKeyPressed(Key.Escape);
        if (field is not null)
        {
            // The back key first closes the editor, like a touch keyboard.
            if (escape) { field.DeactivateInputField(); return; }
            DeliverToField(field, source);
            return;
        }
        // Reached only with no field focused, so typing, arrows and Enter in a field do not also
        // move or press buttons.
        Navigator.Process(source, pointerUsed);
        if (!escape) return;
        // Set before the event so that handlers and polling code agree; the next Process call
        // resets it.
        BackPressed = true;
        try { BackKey?.Invoke(); }
        catch (Exception ex) { Log.Error($"Back key handler failed: {ex}"); }
    }

    private static void DeliverToField(InputField field, IInputSource source)
    {
        var ctrl = source.IsKeyDown(Key.LeftControl) || source.IsKeyDown(Key.RightControl);
        // With Ctrl held, typed text is left out, so Ctrl+V pastes without also inserting a
        // letter.
        if (ctrl)
        {
            if (source.IsKeyPressed(Key.A)) field.SelectAll();
            if (source.IsKeyPressed(Key.C)) field.Copy();
            if (source.IsKeyPressed(Key.X)) field.Cut();
            if (source.IsKeyPressed(Key.V)) field.Paste();
        }
        else if (source.TypedText.Length > 0) field.InsertTyped(source.TypedText);
        // The editing keys run after the text and with Ctrl held too: text typed in the same frame
        // as Backspace is inserted first.
        if (source.IsKeyPressed(Key.Backspace)) field.HandleEditKey(Key.Backspace);
        if (source.IsKeyPressed(Key.Delete)) field.HandleEditKey(Key.Delete);
        if (source.IsKeyPressed(Key.Left)) field.HandleEditKey(Key.Left);
        if (source.IsKeyPressed(Key.Right)) field.HandleEditKey(Key.Right);
        if (source.IsKeyPressed(Key.Home)) field.HandleEditKey(Key.Home);
        if (source.IsKeyPressed(Key.End)) field.HandleEditKey(Key.End);
        if (source.IsKeyPressed(Key.Enter)) field.HandleEditKey(Key.Enter);
    }
}
