/*
 * Checks components that act on their GameObject: a two-state switch, two rotation components and
 * a button that works without a canvas. The motion tests change a position or a rate, step the
 * engine and compare angles brought into one turn by Normalize. Most button tests call the pointer
 * handlers directly, while one sends presses through the backend's input and the engine. The
 * selected button is static and shared by all buttons, so pressing one takes the selection from
 * another, which the deselecting helper relies on.
 */
using System.Numerics;
using Pawpath.Engine;
using Quillmar;

namespace Pawpath.Game.Tests.Utils;

[Collection(UtilsCollection.Name)]
public class TwoStateObjectTests
{
    [Fact]
    public void states_show_one_object_and_hide_the_other()
    {
        using var engine = TestEngine.Start();
        var host = new GameObject("switch").AddComponent<TwoStateObject>();
        host.obj1 = new GameObject("on");
        host.obj2 = new GameObject("off");

        host.setState2();
        Assert.False(host.isState1());
        Assert.True(host.obj2.ActiveSelf);
        Assert.Equal(TwoStateObject.State.State2, host.state);

        host.setState1();
        Assert.True(host.isState1());
        Assert.False(host.obj2.ActiveSelf);
        Assert.Equal(TwoStateObject.State.State1, host.state);
    }

    /// <summary>
    /// Freshly made objects are both active, so isState1 is true before onValidate runs. The last
    /// row therefore shows that the state field alone changes nothing: it says State2, but obj1 is
    /// still showing.
    /// </summary>
    [Theory]
    [InlineData(true, TwoStateObject.State.State2, false)]
    [InlineData(true, TwoStateObject.State.State1, true)]
    [InlineData(false, TwoStateObject.State.State2, true)]
    public void on_validate_applies_the_state_only_when_asked(bool updateOnValidate, TwoStateObject.State state, bool expectState1)
    {
        using var engine = TestEngine.Start();
        var host = new GameObject("switch").AddComponent<TwoStateObject>();
        host.obj1 = new GameObject("on");
        host.obj2 = new GameObject("off");
        host.updateOnValidate = updateOnValidate;
        host.state = state;

        host.onValidate();

        Assert.Equal(expectState1, host.isState1());
    }

    [Fact]
    public void missing_objects_are_not_state1()
    {
        using var engine = TestEngine.Start();
        var host = new GameObject("switch").AddComponent<TwoStateObject>();
        host.setState1();
        // No obj1 is there to be shown, so the answer is false even right after setState1.
        // isState1 goes by the object and not by the state field.
        Assert.False(host.isState1());
    }
}

[Collection(UtilsCollection.Name)]
public class MotionComponentTests
{
    /// <summary>
    /// At angle zero the object points up and positive angles turn anticlockwise, so the angle is
    /// the direction's own angle minus 90. Moving along (1, 1) gives 45 - 90 = -45.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, -90f)]
    [InlineData(-1f, 0f, 90f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(1f, 1f, -45f)]
    public void forward_tracker_points_up_along_the_movement(float dx, float dy, float expectedAngle)
    {
        using var engine = TestEngine.Start();
        var go = new GameObject("flyer");
        go.AddComponent<ForwardDirectionTracker2D>();
        // A step before the move gives the tracker a position to measure the movement from.
        engine.Step();

        go.LocalPosition += new Vector3(dx, dy, 0) * 10;
        engine.Step();

        Assert.Equal(Normalize(expectedAngle), Normalize(go.LocalRotation), 3);
        // This checks the result without relying on the angle table: the up vector, turned by the
        // world rotation, must match the direction of the move.
        var up = Vector2.Transform(Vector2.UnitY, Matrix3x2.CreateRotation(go.WorldRotation * Mathx.Deg2Rad));
        var dir = Vector2.Normalize(new Vector2(dx, dy));
        Assert.Equal(dir.X, up.X, 3);
        Assert.Equal(dir.Y, up.Y, 3);
    }

    [Fact]
    public void forward_tracker_keeps_its_turn_while_still_and_starts_from_where_it_is()
    {
        using var engine = TestEngine.Start();
        var go = new GameObject("flyer") { LocalPosition = new Vector3(50, 50, 0), LocalRotation = 12f };
        var tracker = go.AddComponent<ForwardDirectionTracker2D>();
        engine.Step();
        // The object starts away from the origin on purpose. A tracker that measured its first
        // move from zero would see (50, 50) and turn to -45 instead of keeping 12.
        Assert.Equal(12f, go.LocalRotation);

        go.LocalPosition += new Vector3(5, 0, 0);
        engine.Step();
        // Nothing moves during the second step, so there is no direction to follow and the turn of
        // -90 must stay.
        engine.Step();

        Assert.Equal(Normalize(-90f), Normalize(go.LocalRotation), 3);
        Assert.Equal(new Vector2(go.Position.X, go.Position.Y), tracker.lastPosition);
    }

    [Fact]
    public void forward_tracker_turns_in_world_terms_under_a_rotated_parent()
    {
        using var engine = TestEngine.Start();
        var parent = new GameObject("parent") { LocalRotation = 30f };
        var go = new GameObject("flyer", parent);
        go.AddComponent<ForwardDirectionTracker2D>();
        engine.Step();

        go.Position += new Vector3(0, 10, 0);
        engine.Step();

        // The move is straight up in world terms, so the world angle must be 0 and the local one
        // -30. Writing the angle as a local rotation would leave the parent's 30 degrees in place.
        Assert.Equal(0f, Normalize(go.WorldRotation), 3);
    }

    /// <summary>
    /// The expected angle is rate times time: 360 * 0.25 = 90 and -45 * 2 = -90. The 5 and 7 in the
    /// other two components must not affect it.
    /// </summary>
    [Theory]
    [InlineData(MagicRotation.RotateSpace.Local, 90f, 1f, 90f)]
    [InlineData(MagicRotation.RotateSpace.World, -45f, 2f, -90f)]
    [InlineData(MagicRotation.RotateSpace.Local, 360f, 0.25f, 90f)]
    public void magic_rotation_turns_at_its_rate(MagicRotation.RotateSpace space, float degreesPerSecond, float seconds, float expected)
    {
        using var engine = TestEngine.Start();
        var go = new GameObject("spinner");
        var spin = go.AddComponent<MagicRotation>();
        spin.rotateSpace = space;
        spin.rotateVector = new Vector3(5f, 7f, degreesPerSecond);

        engine.Advance(seconds, 0.125f);

        Assert.Equal(Normalize(expected), Normalize(go.LocalRotation), 2);
    }

    /// <summary>
    /// Brings an angle into one turn so that -90 and 270 compare equal. The remainder keeps the
    /// sign in C#, so -90 % 360 is -90; adding 360 makes it 270, and the second remainder brings
    /// positive input back under 360.
    /// </summary>
    private static float Normalize(float degrees) => ((degrees % 360f) + 360f) % 360f;
}

[Collection(UtilsCollection.Name)]
public class ButtonNonCanvasTests
{
    /// <summary>
    /// Returns a running engine that the caller owns, which is why each test puts it in a using
    /// variable. The step lets the new components start before a test uses them.
    /// </summary>
    private static (GameHost engine, ButtonNonCanvas button, PlainGraphic graphic) Make()
    {
        var engine = TestEngine.Start();
        var go = new GameObject("button");
        var graphic = go.AddComponent<PlainGraphic>();
        var button = go.AddComponent<ButtonNonCanvas>();
        engine.Step();
        return (engine, button, graphic);
    }

    [Fact]
    public void a_click_invokes_on_click()
    {
        var (engine, button, _) = Make();
        using var _e = engine;
        var clicks = 0;
        button.onClick += () => clicks++;

        button.handlePointerDown();
        button.handlePointerUp();
        button.handleClick();

        // The count covers the whole sequence, so a click raised on release as well as by
        // handleClick would show up as 2.
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The button is 200 wide and centred on the origin, so it spans X from -100 to 100: a release
    /// at 0 is on it and one at 400 is off. The press already selects it, so both rows end in
    /// Selected and only the click differs.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, ButtonNonCanvas.SelectionState.Selected)]
    [InlineData(400f, 0, ButtonNonCanvas.SelectionState.Selected)] // released off the button
    public void a_tap_on_its_object_selects_it_and_a_release_over_it_clicks(float releaseX, int expectedClicks,
        ButtonNonCanvas.SelectionState after)
    {
        // The host is built by hand because the test needs the backend itself, to feed presses and
        // releases into its input.
        var backend = new HeadlessBackend();
        using var engine = new GameHost(backend, new GameHostOptions { Seed = 1 });
        var go = new GameObject("button") { SizeDelta = new Vector2(200, 100) };
        go.AddComponent<PlainGraphic>().RaycastTarget = true;
        var button = go.AddComponent<ButtonNonCanvas>();
        var clicks = 0;
        button.onClick += () => clicks++;
        engine.Step();

        backend.Input.PressAt(engine.Viewport.ToScreen(Vector2.Zero));
        // Press and release each get a step of their own, so that the Pressed state between them
        // can be observed.
        engine.Step();
        Assert.Equal(ButtonNonCanvas.SelectionState.Pressed, button.currentState);
        Assert.Same(button, ButtonNonCanvas.selected);
        backend.Input.ReleaseAt(engine.Viewport.ToScreen(new Vector2(releaseX, 0)));
        engine.Step();

        Assert.Equal(expectedClicks, clicks);
        Assert.Equal(after, button.currentState);
    }

    [Fact]
    public void a_non_interactable_or_inactive_button_ignores_clicks()
    {
        var (engine, button, _) = Make();
        using var _e = engine;
        var clicks = 0;
        button.onClick += () => clicks++;

        button.interactable = false;
        button.handleClick();
        // Interactable goes back on before the object is switched off, so the second click is
        // refused for inactivity alone.
        button.interactable = true;
        button.GameObject.SetActive(false);
        button.handleClick();

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void a_failing_handler_is_logged_not_thrown()
    {
        var (engine, button, _) = Make();
        using var _e = engine;
        button.onClick += () => throw new InvalidOperationException("boom");

        // Record.Exception returns null when nothing is thrown, so the handler's exception must
        // stop inside handleClick and not reach its caller.
        var e = Record.Exception(button.handleClick);

        Assert.Null(e);
    }

    [Fact]
    public void states_follow_pointer_selection_and_interactable()
    {
        var (engine, button, _) = Make();
        using var _e = engine;
        Assert.Equal(ButtonNonCanvas.SelectionState.Normal, button.currentState);

        // The pointer enters and never leaves, so each later assertion also shows which state
        // wins: Pressed over Highlighted, Selected over Highlighted once released, and Disabled
        // over Selected.
        button.handlePointerEnter();
        Assert.Equal(ButtonNonCanvas.SelectionState.Highlighted, button.currentState);
        button.handlePointerDown();
        Assert.Equal(ButtonNonCanvas.SelectionState.Pressed, button.currentState);
        Assert.Same(button, ButtonNonCanvas.selected);
        button.handlePointerUp();
        Assert.Equal(ButtonNonCanvas.SelectionState.Selected, button.currentState);
        button.interactable = false;
        Assert.Equal(ButtonNonCanvas.SelectionState.Disabled, button.currentState);
    }

    [Fact]
    public void pressing_another_button_deselects_the_first()
    {
        var (engine, first, _) = Make();
        using var _e = engine;
        var second = new GameObject("other").AddComponent<ButtonNonCanvas>();

        first.handlePointerDown();
        first.handlePointerUp();
        // With the pointer gone, only the selection could still keep the first button out of
        // Normal, so the final assertion tests the deselection.
        first.handlePointerExit();
        second.handlePointerDown();

        Assert.Same(second, ButtonNonCanvas.selected);
        Assert.Equal(ButtonNonCanvas.SelectionState.Normal, first.currentState);
    }

    [Fact]
    public void color_tint_multiplies_the_resting_colour()
    {
        var (engine, button, graphic) = Make();
        using var _e = engine;
        graphic.Color = new Color(1f, 0.5f, 1f);
        // The tint multiplies each channel of the resting colour: 1 * 0.5, 0.5 * 0.5 and 1 * 0.5
        // give (0.5, 0.25, 0.5).
        button.colors.pressedColor = new Color(0.5f, 0.5f, 0.5f);

        button.handlePointerDown();
        Assert.Equal(new Color(0.5f, 0.25f, 0.5f), graphic.Color);
        button.handlePointerUp();
        button.handlePointerExit();
        // After release and exit the button is still selected, so the selection has to move away
        // for it to reach Normal. The full colour must then return, which needs the resting colour
        // to be remembered: tinting the already tinted one would stay dark.
        ButtonNonCanvasTestsHelpers.Deselect(button);

        Assert.Equal(new Color(1f, 0.5f, 1f), graphic.Color);
    }

    [Fact]
    public void sprite_swap_and_animation_report_the_state()
    {
        using var engine = TestEngine.Start();
        var texture = new Texture("t", 4, 4, null);
        var pressed = new Sprite(texture, "pressed");
        var shown = new List<string?>();
        var triggers = new List<string>();

        var swap = new GameObject("swap").AddComponent<ButtonNonCanvas>();
        swap.transition = ButtonNonCanvas.Transition.SpriteSwap;
        swap.spriteState.pressedSprite = pressed;
        swap.applySprite = s => shown.Add(s?.Name);
        swap.handlePointerDown();
        swap.handlePointerUp();

        var animated = new GameObject("anim").AddComponent<ButtonNonCanvas>();
        animated.transition = ButtonNonCanvas.Transition.Animation;
        animated.setTrigger = triggers.Add;
        animated.handlePointerEnter();
        animated.interactable = false;

        // The release leads to the Selected state, for which no sprite was set, so applySprite
        // receives null to end the swap.
        Assert.Equal(new string?[] { "pressed", null }, shown);
        // In animation mode the trigger text is the name of the new state. Changing interactable
        // raises one too, without any pointer event.
        Assert.Equal(new[] { "Highlighted", "Disabled" }, triggers);
    }
}

internal static class ButtonNonCanvasTestsHelpers
{
    // Pressing a throwaway button is how a player deselects one.
    public static void Deselect(ButtonNonCanvas button)
    {
        var other = new GameObject("elsewhere").AddComponent<ButtonNonCanvas>();
        // The throwaway button has no graphic to tint, and without a transition its press does
        // nothing but move the selection.
        other.transition = ButtonNonCanvas.Transition.None;
        other.handlePointerDown();
        Assert.NotSame(button, ButtonNonCanvas.selected);
    }
}
