using System.Numerics;

namespace Pawpath.Engine;

/// <summary>
/// Keyboard focus over the buttons the pointer could press right now: a button counts when a raycast at it
/// lands on it, so whatever blocks the pointer (a popup's backdrop over the scene, a panel over a popup) takes
/// the buttons under it out of reach, and no popup needs code of its own. Tab and Shift+Tab, or the arrows, step
/// through them in reading order and wrap; Enter or Space presses the focused one as a click there would. A
/// <see cref="Surface"/> in front takes the arrows and Enter first. Any pointer movement hides the focus.
/// </summary>
public sealed class FocusNavigator
{
    /// <summary>Buttons whose centres are this close in height read as one row.</summary>
    public const float RowTolerance = 40f;
    // A new layer's first button is looked for this often while nothing has focus, not every frame.
    private const int RetryFrames = 6;
    // Where on a button a raycast may land: the centre first, then towards the corners (a badge may cover the centre).
    private static readonly Vector2[] Samples = { new(0.5f, 0.5f), new(0.25f, 0.5f), new(0.75f, 0.5f), new(0.5f, 0.25f), new(0.5f, 0.75f) };

    private readonly InputSystem _input;
    private readonly List<GameObject> _roots = new();
    private readonly List<Button> _all = new();
    private readonly List<(Button button, Vector2 at)> _reachable = new();
    private GameObject? _ringObject;
    private int _retryIn;

    internal FocusNavigator(InputSystem input) => _input = input;

    /// <summary>The keyboard was used since the pointer last moved: focus and cursors show.</summary>
    public bool KeyboardActive { get; private set; }

    /// <summary>The button Enter presses; shown with a ring while the keyboard is in use.</summary>
    public Button? Focused { get; private set; }

    public IKeySurface? Surface { get; set; }

    /// <summary>Sets the focus from code (null clears it); a button out of reach is refused.</summary>
    public bool Focus(Button? button)
    {
        if (button is null) { Focused = null; return true; }
        if (!TryReach(button, out _)) return false;
        Focused = button;
        EnsureRing();
        return true;
    }

    /// <summary>The buttons the pointer could press now, in reading order (top row first, left to right).</summary>
    public IReadOnlyList<Button> ReachableButtons()
    {
        Collect();
        var list = new Button[_reachable.Count];
        for (var i = 0; i < list.Length; i++) list[i] = _reachable[i].button;
        return list;
    }

    /// <summary>Whether the pointer could press <paramref name="button"/> now, and a canvas point where it would.</summary>
    public bool TryReach(Button button, out Vector2 at)
    {
        at = default;
        if (!button.IsLive || !button.GameObject.IsAlive() || !button.GameObject.ActiveInHierarchy || !button.IsInteractable) return false;
        var go = button.GameObject;
        var rect = go.LocalRect;
        var world = go.WorldMatrix;
        var engine = _input.Engine;
        foreach (var s in Samples)
        {
            var p = Vector2.Transform(new Vector2(rect.X + s.X * rect.Width, rect.Y + s.Y * rect.Height), world);
            if (!engine.Viewport.IsOnScreen(engine.Viewport.ToScreen(p))) continue;
            for (var o = engine.Raycast(p); o is not null; o = o.Parent)
            {
                if (o != go) continue;
                at = p;
                return true;
            }
        }
        return false;
    }

    /// <summary>Presses the button as a click at it would, when the pointer could reach it; false otherwise.</summary>
    public bool Press(Button button) => TryReach(button, out var at) && _input.TapAt(at);

    internal void Process(IInputSource source, bool pointerUsed)
    {
        if (pointerUsed && KeyboardActive)
        {
            KeyboardActive = false;
            Focused = null;
        }
        if (Focused is not null && !TryReach(Focused, out _)) Focused = null;
        var surface = Surface is { TakesKeys: true } s ? s : null;
        if (surface is not null && Focused is null) _retryIn = 0;
        else if (KeyboardActive && Focused is null && --_retryIn <= 0)
        {
            // A layer came up (or went) under keyboard use: its main button (else its first) takes the focus.
            _retryIn = RetryFrames;
            Collect();
            Focused = Opening();
        }

        // Ctrl and Alt combinations belong to shortcuts.
        if (source.IsKeyDown(Key.LeftControl) || source.IsKeyDown(Key.RightControl)
            || source.IsKeyDown(Key.LeftAlt) || source.IsKeyDown(Key.RightAlt)) return;
        var tab = source.IsKeyPressed(Key.Tab);
        var dx = (source.IsKeyPressed(Key.Right) ? 1 : 0) - (source.IsKeyPressed(Key.Left) ? 1 : 0);
        var dy = (source.IsKeyPressed(Key.Down) ? 1 : 0) - (source.IsKeyPressed(Key.Up) ? 1 : 0);
        var arrows = source.IsKeyPressed(Key.Right) || source.IsKeyPressed(Key.Left) || source.IsKeyPressed(Key.Down) || source.IsKeyPressed(Key.Up);
        var enter = source.IsKeyPressed(Key.Enter) || source.IsKeyPressed(Key.Space);
        if (!tab && !arrows && !enter) return;
        KeyboardActive = true;
        EnsureRing();

        if (tab)
        {
            var back = source.IsKeyDown(Key.LeftShift) || source.IsKeyDown(Key.RightShift);
            Step(back ? -1 : 1);
            return;
        }
        if (arrows)
        {
            if (surface is not null)
            {
                Focused = null;
                if (dx != 0 || dy != 0) surface.MoveCursor(dx, dy);
                return;
            }
            Step(dx < 0 || (dx == 0 && dy < 0) ? -1 : 1);
            return;
        }
        if (Focused is { } focused)
        {
            Press(focused);
            return;
        }
        if (surface is not null)
        {
            surface.Submit();
            return;
        }
        // Nothing had focus: the first press shows where the next one goes.
        Collect();
        Focused = Opening();
    }

    private void Step(int direction)
    {
        Collect();
        if (_reachable.Count == 0)
        {
            Focused = null;
            return;
        }
        var index = -1;
        for (var i = 0; i < _reachable.Count; i++)
            if (_reachable[i].button == Focused) { index = i; break; }
        if (index < 0) index = direction > 0 ? 0 : _reachable.Count - 1;
        else index = ((index + direction) % _reachable.Count + _reachable.Count) % _reachable.Count;
        Focused = _reachable[index].button;
    }

    // Where the focus lands on a layer: the first button marked as its main one, else the first in reading order.
    private Button? Opening()
    {
        foreach (var (button, _) in _reachable)
            if (button.PreferredFocus) return button;
        return _reachable.Count > 0 ? _reachable[0].button : null;
    }

    private void Collect()
    {
        _reachable.Clear();
        _all.Clear();
        _input.Engine.Scenes.CollectRootsInDrawOrder(_roots);
        foreach (var root in _roots)
            if (root.ActiveInHierarchy) CollectButtons(root);
        _roots.Clear();
        foreach (var b in _all)
            if (TryReach(b, out _)) _reachable.Add((b, Vector2.Transform(b.GameObject.LocalRect.Center, b.GameObject.WorldMatrix)));
        _all.Clear();
        // Reading order: rows from the top (y up), left to right inside a row; a stable insertion sort.
        for (var i = 1; i < _reachable.Count; i++)
        {
            var item = _reachable[i];
            var j = i - 1;
            while (j >= 0 && ReadsAfter(_reachable[j].at, item.at))
            {
                _reachable[j + 1] = _reachable[j];
                j--;
            }
            _reachable[j + 1] = item;
        }
    }

    private static bool ReadsAfter(Vector2 a, Vector2 b)
    {
        if (MathF.Abs(a.Y - b.Y) > RowTolerance) return a.Y < b.Y;
        return a.X > b.X;
    }

    private void CollectButtons(GameObject node)
    {
        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.IsLive && !g.BlocksRaycasts) return;
            if (comps[i] is Button b && b.IsLive) _all.Add(b);
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveInHierarchy) CollectButtons(children[i]);
    }

    // The ring is made the first time the keyboard is used, so a mouse-only session never has it.
    private void EnsureRing()
    {
        if (_ringObject.IsAlive()) return;
        var go = new GameObject("FocusRing") { SortingOrder = int.MaxValue };
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent<FocusRingDriver>().Navigator = this;
        _ringObject = go;
    }
}
