/*
 * Checks which object a pointer event ends up at: hit order, the climb from the hit object to a
 * handler, blocking by groups and images, drags, the wheel, keys and the toggle. Tests lay out
 * boxes with UiRig, feed input through rig.Click, Press, MoveTo and Release or through rig.Input,
 * and read the result from click counters or from a Recorder's event list. Input queued on
 * rig.Input needs an Engine.Step before it shows. Positions are UI coordinates, and rig.Screen
 * turns them into window coordinates for the raw input calls.
 */
using System.Numerics;

namespace Pawpath.Engine.Tests;

[Collection("Engine static state")]
public sealed class PointerRoutingTests
{
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        /// <summary>
        /// One list for all handlers, so a test can compare the order of events as well as their
        /// number.
        /// </summary>
        public readonly List<string> Events = new();
        /// <summary>
        /// Sum of the deltas of all drag events, which shows whether any movement was lost between
        /// press and release.
        /// </summary>
        public Vector2 DragTotal;
        public void OnPointerDown(PointerEvent e) => Events.Add("down");
        public void OnPointerUp(PointerEvent e) => Events.Add("up");
        public void OnPointerClick(PointerEvent e) => Events.Add("click");
        public void OnBeginDrag(PointerEvent e) => Events.Add("begin");
        public void OnDrag(PointerEvent e) { Events.Add("drag"); DragTotal += e.Delta; }
        public void OnEndDrag(PointerEvent e) => Events.Add("end");
        public void OnScroll(PointerEvent e) => Events.Add($"scroll {e.ScrollDelta}");
    }

    /// <summary>
    /// Passing a parent puts the button under a group or panel; with null for onClick no listener
    /// is added.
    /// </summary>
    private static Button ButtonAt(UiRig rig, string name, Vector2 at, GameObject? parent = null, Action? onClick = null)
    {
        var b = rig.Box(name, at, new Vector2(200, 100), parent).AddComponent<Button>();
        if (onClick is not null) b.OnClick.AddListener(onClick);
        return b;
    }

    [Fact]
    public void later_siblings_and_higher_sorting_roots_are_hit_first()
    {
        using var rig = new UiRig();
        var parent = new GameObject("Parent") { SizeDelta = new Vector2(1000, 1000) };
        var a = rig.Box("A", Vector2.Zero, new Vector2(200, 200), parent);
        var b = rig.Box("B", Vector2.Zero, new Vector2(200, 200), parent);
        // A and B cover the same area under one parent, so sibling order alone decides, and B was
        // added later.
        Assert.Same(b, rig.Engine.Raycast(Vector2.Zero));
        b.SetAsFirstSibling();
        Assert.Same(a, rig.Engine.Raycast(Vector2.Zero));

        var high = rig.Box("High", new Vector2(500, 0), new Vector2(200, 200));
        // High is created before Low, so by creation order Low would win; the sorting order has to
        // overrule that.
        high.SortingOrder = 5;
        rig.Box("Low", new Vector2(500, 0), new Vector2(200, 200));
        Assert.Same(high, rig.Engine.Raycast(new Vector2(500, 0)));
        // No box lies at (0, 800), so the raycast must return null.
        Assert.Null(rig.Engine.Raycast(new Vector2(0, 800)));
    }

    [Fact]
    public void a_click_reaches_the_nearest_handler_above_the_hit_object_once()
    {
        using var rig = new UiRig();
        var clicks = 0;
        var button = ButtonAt(rig, "Button", Vector2.Zero, onClick: () => clicks++);
        // The hit lands on a child label; the button above it takes the click.
        rig.Box("Label", Vector2.Zero, new Vector2(50, 50), button.GameObject);
        rig.Click(Vector2.Zero);
        Assert.Equal(1, clicks);
        // Idle frames after the release must not deliver the same click again.
        rig.Engine.RunFrames(3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void pressing_one_button_and_releasing_on_another_clicks_neither()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        ButtonAt(rig, "A", new Vector2(-300, 0), onClick: () => clicks.Add("A"));
        ButtonAt(rig, "B", new Vector2(300, 0), onClick: () => clicks.Add("B"));
        // A click needs press and release on the same handler; here A gets the press and B the
        // release.
        rig.Press(new Vector2(-300, 0));
        rig.Release(new Vector2(300, 0));
        Assert.Empty(clicks);
    }

    [Fact]
    public void a_group_that_lets_the_pointer_through_exposes_the_button_below()
    {
        using var rig = new UiRig();
        var below = 0;
        var above = 0;
        ButtonAt(rig, "Below", Vector2.Zero, onClick: () => below++);
        // Overlay is created after Below and so lies on top of it until its group lets the pointer
        // through.
        var overlay = new GameObject("Overlay") { SizeDelta = new Vector2(1080, 1920) };
        var group = overlay.AddComponent<CanvasGroup>();
        ButtonAt(rig, "Above", Vector2.Zero, overlay, () => above++);

        rig.Click(Vector2.Zero);
        Assert.Equal((0, 1), (below, above));
        group.BlocksRaycasts = false;
        rig.Click(Vector2.Zero);
        // The second click raises below from 0 to 1 while above stays at 1, so the click went
        // through the group and was not delivered twice.
        Assert.Equal((1, 1), (below, above));
    }

    [Fact]
    public void a_full_screen_raycast_image_blocks_the_button_below()
    {
        using var rig = new UiRig();
        var clicks = 0;
        ButtonAt(rig, "Button", Vector2.Zero, onClick: () => clicks++);
        // The box starts with zero size and gets its area from Stretch. It has no click handler,
        // yet being hit is enough to keep the click from the button.
        var blocker = rig.Box("Blocker", Vector2.Zero, Vector2.Zero);
        blocker.Stretch();
        rig.Click(Vector2.Zero);
        Assert.Equal(0, clicks);
        // Removing the blocker and clicking the same spot shows that the blocker, not the layout,
        // stopped the first click.
        blocker.SetActive(false);
        rig.Click(Vector2.Zero);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("group")]
    [InlineData("input off")]
    [InlineData("component disabled")]
    public void switched_off_buttons_do_not_fire(string how)
    {
        using var rig = new UiRig();
        var clicks = 0;
        var root = new GameObject("Root") { SizeDelta = new Vector2(1000, 1000) };
        var group = root.AddComponent<CanvasGroup>();
        // The button sits under the group's object, so the group case can switch it off from
        // above.
        var button = ButtonAt(rig, "Button", Vector2.Zero, root, () => clicks++);
        switch (how)
        {
            case "button": button.Interactable = false; break;
            case "group": group.Interactable = false; break;
            case "input off": rig.Engine.Input.Enabled = false; break;
            case "component disabled": button.Enabled = false; break;
        }
        rig.Click(Vector2.Zero);
        Assert.Equal(0, clicks);
        // Code clicks ignore the input switch but not the button's own state.
        button.Click();
        // With input off, the pointer click adds 0 and the code click adds 1. In the other three
        // cases both are refused and the count stays 0.
        Assert.Equal(how == "input off" ? 1 : 0, clicks);
        // A scale of one shows that neither a hover nor a press effect was left on the button.
        Assert.Equal(Vector3.One, button.GameObject.LocalScale);
    }

    [Fact]
    public void a_group_that_ignores_its_parents_is_interactable_under_a_disabled_one()
    {
        using var rig = new UiRig();
        var outer = new GameObject("Outer");
        outer.AddComponent<CanvasGroup>().Interactable = false;
        var inner = new GameObject("Inner", outer);
        inner.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        var leaf = new GameObject("Leaf", inner);
        Assert.False(InputSystem.IsInteractable(outer));
        // Leaf has no group of its own, so the answer comes from Inner, whose flag ends the climb
        // before Outer's disabled group counts.
        Assert.True(InputSystem.IsInteractable(leaf));
    }

    [Fact]
    public void a_held_button_shrinks_and_tints_then_recovers_on_release()
    {
        using var rig = new UiRig();
        var button = ButtonAt(rig, "Button", Vector2.Zero);
        var image = button.GameObject.GetComponent<Image>()!;
        image.Color = new Color(0, 0, 1);
        // The colour was changed after the Button was added, so a frame runs before the press; the
        // tint is then measured from this blue.
        rig.Engine.Step();
        rig.Press(Vector2.Zero);
        Assert.True(button.IsPressed);
        Assert.Equal(0.95f, button.GameObject.LocalScale.X, 3);
        // Blue goes from 1 to 0.8 while the zero channels stay at zero.
        Assert.Equal(new Color(0, 0, 0.8f), image.Color);
        // Releasing away from the button must still end the press. The scale returns to 1 and not
        // to the hovered 1.05, because the pointer is no longer over it.
        rig.Release(new Vector2(400, 400));
        Assert.False(button.IsPressed);
        Assert.Equal(Vector3.One, button.GameObject.LocalScale);
        Assert.Equal(new Color(0, 0, 1), image.Color);
    }

    [Fact]
    public void moving_past_the_threshold_drags_and_takes_the_click_from_a_child_button()
    {
        using var rig = new UiRig();
        var panel = rig.Box("Panel", Vector2.Zero, new Vector2(800, 800));
        // The recorder is on the panel, so it receives the drag although the press lands on the
        // child button.
        var recorder = panel.AddComponent<Recorder>();
        var clicks = 0;
        ButtonAt(rig, "Button", Vector2.Zero, panel, () => clicks++);

        rig.Press(Vector2.Zero);
        // A move of 5 stays under the drag threshold; the next one, to 40, passes it.
        rig.MoveTo(new Vector2(0, 5));
        Assert.DoesNotContain("begin", recorder.Events);
        rig.MoveTo(new Vector2(0, 40));
        rig.MoveTo(new Vector2(0, 60));
        rig.Release(new Vector2(0, 60));

        // The panel's own down/up/click are not reached: the button below took the press.
        Assert.Equal(new[] { "begin", "drag", "drag", "end" }, recorder.Events);
        // The drags add up to the full 60, so the movement before the threshold is included.
        // Counting from (0, 5) would give 55.
        Assert.Equal(new Vector2(0, 60), recorder.DragTotal);
        // The release happens off the button's centre after a drag has begun, and the press must
        // not turn into a click.
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void a_press_and_release_on_a_plain_handler_gives_down_up_click_and_the_wheel_goes_to_the_hovered_object()
    {
        using var rig = new UiRig();
        var recorder = rig.Box("Target", Vector2.Zero, new Vector2(200, 200)).AddComponent<Recorder>();
        rig.Click(Vector2.Zero);
        // Move and scroll are queued for the same frame, so the wheel must go to the object under
        // the new position. The second scroll, at (500, 500), misses the target and must leave no
        // entry.
        rig.Input.MoveTo(rig.Screen(Vector2.Zero));
        rig.Input.Scroll(-2);
        rig.Engine.Step();
        rig.Input.MoveTo(rig.Screen(new Vector2(500, 500)));
        rig.Input.Scroll(1);
        rig.Engine.Step();
        Assert.Equal(new[] { "down", "up", "click", "scroll -2" }, recorder.Events);
    }

    [Fact]
    public void a_pointer_outside_the_window_hits_nothing()
    {
        using var rig = new UiRig();
        // The box is far larger than the window, so a miss can only come from the window bounds
        // check.
        var recorder = rig.Box("Everything", Vector2.Zero, new Vector2(1e5f, 1e5f)).AddComponent<Recorder>();
        // This is a raw window coordinate, not passed through rig.Screen: x = -20 is left of the
        // window's edge.
        rig.Input.PressAt(new Vector2(-20, 100));
        rig.Engine.Step();
        Assert.Empty(recorder.Events);
        Assert.False(rig.Engine.Input.PointerOnScreen);
    }

    [Fact]
    public void escape_sets_the_back_flag_for_one_frame_and_keys_read_through_the_static_facade()
    {
        using var rig = new UiRig();
        var raised = 0;
        rig.Engine.Input.BackKey += () => raised++;
        rig.Input.PressKey(Key.Escape);
        rig.Engine.Step();
        Assert.True(rig.Engine.Input.BackPressed);
        // The static facade must report the same frame's state as the engine's own input object.
        Assert.True(GameInput.BackPressed);
        Assert.True(GameInput.GetKeyDown(Key.Escape));
        // No new key press is queued, so this frame has to clear both the back flag and the
        // key-down state, and raise no second event.
        rig.Engine.Step();
        Assert.False(rig.Engine.Input.BackPressed);
        Assert.False(GameInput.GetKeyDown(Key.Escape));
        Assert.Equal(1, raised);

        rig.Input.HoldKey(Key.Space);
        rig.Input.PressAt(rig.Screen(new Vector2(10, 20)));
        rig.Engine.Step();
        Assert.True(GameInput.GetKey(Key.Space));
        Assert.True(GameInput.GetMouseButtonDown(0));
        Assert.True(GameInput.GetMouseButton(0));
        Assert.False(GameInput.GetMouseButton(1));
        // The point goes to window coordinates through rig.Screen and must come back as the same
        // UI position.
        Assert.Equal(new Vector2(10, 20), GameInput.PointerPosition);
    }

    [Fact]
    public void a_toggle_flips_on_click_and_shows_its_checkmark()
    {
        using var rig = new UiRig();
        var go = rig.Box("Toggle", Vector2.Zero, new Vector2(100, 100));
        var toggle = go.AddComponent<Toggle>();
        var mark = new GameObject("Mark", go).AddComponent<Image>();
        toggle.Checkmark = mark;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        // No frame has run since the checkmark was assigned, so the assignment itself must hide it
        // to match the toggle's off state.
        Assert.False(mark.Enabled);
        rig.Click(Vector2.Zero);
        rig.Click(Vector2.Zero);
        rig.Click(Vector2.Zero);
        // Starting from off, three clicks give on, off, on. Quick clicks on one spot each count.
        Assert.Equal(new[] { true, false, true }, seen);
        Assert.True(mark.Enabled);
    }
}
