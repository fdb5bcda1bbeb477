/*
 * Checks scene components on a headless engine: a switch between two objects, two components that
 * turn their object, and a button with its selection states. Every test runs on a fresh engine
 * that is disposed on leaving, and steps it where a component needs a frame to start or to notice
 * a change. Button tests mostly call the pointer handlers directly; one presses through the
 * backend's input, so that finding the button under the pointer is covered too. The running engine
 * and ButtonNonCanvas.selected are process-wide, which is why the classes share one collection.
 */
using System.Numerics;
using Pawpath.Engine;
using Quillmar;

namespace Pawpath.Game.Tests.Utils;

[Collection(UtilsCollection.Name)]
public class TwoStateObjectTests
{
    [Fact]
    public void StatesShowOneObjectAndHideTheOther()
    {
        using var engine = TestEngine.Start();
        var host = new GameObject("switch").AddComponent<TwoStateObject>();
        host.obj1 = new GameObject("on");
        host.obj2 = new GameObject("off");

        host.setState2();
        Assert.False(host.isState1());
        Assert.True(host.obj2.ActiveSelf);
        Assert.Equal(TwoStateObject.State.State2, host.state);

        // State 2 was applied first, so going back has to hide an obj2 that was really shown.
        host.setState1();
        Assert.True(host.isState1());
        Assert.False(host.obj2.ActiveSelf);
        Assert.Equal(TwoStateObject.State.State1, host.state);
    }

    /// <summary>
    /// In the third row the state field says State2, yet isState1 must answer true: with the flag
    /// off nothing is applied, and the answer goes by the objects rather than by the field.
    /// </summary>
    [Theory]
    [InlineData(true, TwoStateObject.State.State2, false)]
    [InlineData(true, TwoStateObject.State.State1, true)]
    [InlineData(false, TwoStateObject.State.State2, true)]
    public void OnValidateAppliesTheStateOnlyWhenAsked(bool updateOnValidate, TwoStateObject.State state, bool expectState1)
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
    public void MissingObjectsAreNotState1()
    {
        using var engine = TestEngine.Start();
        var host = new GameObject("switch").AddComponent<TwoStateObject>();
        // With neither object assigned the call must not throw, and isState1 answers false even
        // though state 1 was just asked for.
        host.setState1();
        Assert.False(host.isState1());
    }
}

[Collection(UtilsCollection.Name)]
public class MotionComponentTests
{
    /// <summary>
    /// Angles are degrees counterclockwise from up, so a move to the right (1, 0) needs -90, one to
    /// the left 90, and the diagonal (1, 1) -45.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, -90f)]
    [InlineData(-1f, 0f, 90f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(1f, 1f, -45f)]
    public void ForwardTrackerPointsUpAlongTheMovement(float dx, float dy, float expectedAngle)
    {
        using var engine = TestEngine.Start();
        var go = new GameObject("flyer");
        go.AddComponent<ForwardDirectionTracker2D>();
        // The tracker takes its starting position in this step; without it there would be nothing
        // to measure the move against.
        engine.Step();

        go.LocalPosition += new Vector3(dx, dy, 0) * 10;
        engine.Step();

        Assert.Equal(Normalize(expectedAngle), Normalize(go.LocalRotation), 3);
        // A second check that does not rest on the table's angles: the up vector, turned by the
        // world rotation, must equal the unit vector of the movement.
        var up = Vector2.Transform(Vector2.UnitY, Matrix3x2.CreateRotation(go.WorldRotation * Mathx.Deg2Rad));
        var dir = Vector2.Normalize(new Vector2(dx, dy));
        Assert.Equal(dir.X, up.X, 3);
        Assert.Equal(dir.Y, up.Y, 3);
    }

    [Fact]
    public void ForwardTrackerKeepsItsTurnWhileStillAndStartsFromWhereItIs()
    {
        using var engine = TestEngine.Start();
        var go = new GameObject("flyer") { LocalPosition = new Vector3(50, 50, 0), LocalRotation = 12f };
        var tracker = go.AddComponent<ForwardDirectionTracker2D>();
        engine.Step();
        // Starting at (50, 50) must not count as a move from the origin, or the 12 degrees would
        // already be gone.
        Assert.Equal(12f, go.LocalRotation);

        go.LocalPosition += new Vector3(5, 0, 0);
        engine.Step();
        // Nothing moved since the step before, so this one must leave the turn at -90 degrees.
        engine.Step();

        Assert.Equal(Normalize(-90f), Normalize(go.LocalRotation), 3);
        Assert.Equal(new Vector2(go.Position.X, go.Position.Y), tracker.lastPosition);
    }

    [Fact]
    public void ForwardTrackerTurnsInWorldTermsUnderARotatedParent()
    {
        using var engine = TestEngine.Start();
        var parent = new GameObject("parent") { LocalRotation = 30f };
        var go = new GameObject("flyer", parent);
        go.AddComponent<ForwardDirectionTracker2D>();
        engine.Step();

        // The move is straight up in world terms, so the world rotation must come out as 0. Under
        // the parent's 30 degrees that is a local turn of -30; a tracker working in local terms
        // would miss it.
        go.Position += new Vector3(0, 10, 0);
        engine.Step();

        Assert.Equal(0f, Normalize(go.WorldRotation), 3);
    }

    /// <summary>
    /// The expected angle is rate times seconds: -45 * 2 = -90 and 360 * 0.25 = 90. The spinner has
    /// no parent, so its local rotation can be read for the World row as well.
    /// </summary>
    [Theory]
    [InlineData(MagicRotation.RotateSpace.Local, 90f, 1f, 90f)]
    [InlineData(MagicRotation.RotateSpace.World, -45f, 2f, -90f)]
    [InlineData(MagicRotation.RotateSpace.Local, 360f, 0.25f, 90f)]
    public void MagicRotationTurnsAtItsRate(MagicRotation.RotateSpace space, float degreesPerSecond, float seconds, float expected)
    {
        using var engine = TestEngine.Start();
        var go = new GameObject("spinner");
        var spin = go.AddComponent<MagicRotation>();
        spin.rotateSpace = space;
        // Only z may turn the object; x and y are non-zero so that mixing them in would show in
        // the angle.
        spin.rotateVector = new Vector3(5f, 7f, degreesPerSecond);

        engine.Advance(seconds, 0.125f);

        Assert.Equal(Normalize(expected), Normalize(go.LocalRotation), 2);
    }

    /// <summary>
    /// Brings an angle into the range from 0 to 360 so that equal directions compare as equal. The
    /// remainder keeps its sign in C#, hence the added turn: -90 stays -90, becomes 270, and the
    /// second remainder leaves 270.
    /// </summary>
    private static float Normalize(float degrees) => ((degrees % 360f) + 360f) % 360f;
}

[Collection(UtilsCollection.Name)]
public class ButtonNonCanvasTests
{
    /// <summary>
    /// The caller takes over the returned engine and has to dispose it. The step lets the
    /// components start before a test calls the handlers.
    /// </summary>
    private static (Pawpath.Engine.GameHost engine, ButtonNonCanvas button, PlainGraphic graphic) Make()
    {
        var engine = TestEngine.Start();
        var go = new GameObject("button");
        var graphic = go.AddComponent<PlainGraphic>();
        var button = go.AddComponent<ButtonNonCanvas>();
        engine.Step();
        return (engine, button, graphic);
    }

    [Fact]
    public void AClickInvokesOnClick()
    {
        var (engine, button, _) = Make();
        // A deconstruction cannot carry a using, so the engine gets a second variable that
        // disposes it.
        using var _e = engine;
        var clicks = 0;
        button.onClick += () => clicks++;

        // The click is a call of its own after down and up; if the release counted one too, the
        // total would be 2.
        button.handlePointerDown();
        button.handlePointerUp();
        button.handleClick();

        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The button is 200 wide and pressed at the origin, so a release at x = 400 is off it. Both
    /// rows end Selected because the press selects the button and a release elsewhere does not take
    /// that back.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, ButtonNonCanvas.SelectionState.Selected)]
    [InlineData(400f, 0, ButtonNonCanvas.SelectionState.Selected)] // released off the button
    public void ATapOnItsObjectSelectsItAndAReleaseOverItClicks(float releaseX, int expectedClicks,
        ButtonNonCanvas.SelectionState after)
    {
        // Built by hand rather than with TestEngine.Start, because the test needs the backend to
        // press and release.
        var backend = new HeadlessBackend();
        using var engine = new Pawpath.Engine.GameHost(backend, new GameHostOptions { Seed = 1 });
        var go = new GameObject("button") { SizeDelta = new Vector2(200, 100) };
        go.AddComponent<PlainGraphic>().RaycastTarget = true;
        var button = go.AddComponent<ButtonNonCanvas>();
        var clicks = 0;
        button.onClick += () => clicks++;
        engine.Step();

        backend.Input.PressAt(engine.Viewport.ToScreen(Vector2.Zero));
        engine.Step();
        Assert.Equal(ButtonNonCanvas.SelectionState.Pressed, button.currentState);
        Assert.Same(button, ButtonNonCanvas.selected);
        backend.Input.ReleaseAt(engine.Viewport.ToScreen(new Vector2(releaseX, 0)));
        engine.Step();

        Assert.Equal(expectedClicks, clicks);
        Assert.Equal(after, button.currentState);
    }

    [Fact]
    public void ANonInteractableOrInactiveButtonIgnoresClicks()
    {
        var (engine, button, _) = Make();
        using var _e = engine;
        var clicks = 0;
        button.onClick += () => clicks++;

        button.interactable = false;
        button.handleClick();
        // Restored before the object is switched off, so that the second click can be refused only
        // for the inactive object.
        button.interactable = true;
        button.GameObject.SetActive(false);
        button.handleClick();

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void AFailingHandlerIsLoggedNotThrown()
    {
        var (engine, button, _) = Make();
        using var _e = engine;
        button.onClick += () => throw new InvalidOperationException("boom");

        // Record.Exception returns whatever escapes handleClick, so null means the handler's
        // exception stayed inside the button.
        var e = Record.Exception(button.handleClick);

        Assert.Null(e);
    }

    [Fact]
    public void StatesFollowPointerSelectionAndInteractable()
    {
        var (engine, button, _) = Make();
        using var _e = engine;
        Assert.Equal(ButtonNonCanvas.SelectionState.Normal, button.currentState);

        // The pointer stays over the button from here on, which shows the precedence: Pressed wins
        // over Highlighted, Selected wins over Highlighted after the release, and Disabled wins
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
    public void PressingAnotherButtonDeselectsTheFirst()
    {
        var (engine, first, _) = Make();
        using var _e = engine;
        var second = new GameObject("other").AddComponent<ButtonNonCanvas>();

        first.handlePointerDown();
        first.handlePointerUp();
        // Without the exit the pointer would still be over the first button, and losing the
        // selection would leave it Highlighted instead of Normal.
        first.handlePointerExit();
        second.handlePointerDown();

        Assert.Same(second, ButtonNonCanvas.selected);
        Assert.Equal(ButtonNonCanvas.SelectionState.Normal, first.currentState);
    }

    [Fact]
    public void ColorTintMultipliesTheRestingColour()
    {
        var (engine, button, graphic) = Make();
        using var _e = engine;
        graphic.Color = new Color(1f, 0.5f, 1f);
        // The tint multiplies channel by channel: 1 * 0.5 = 0.5, 0.5 * 0.5 = 0.25 and 1 * 0.5 =
        // 0.5.
        button.colors.pressedColor = new Color(0.5f, 0.5f, 0.5f);

        button.handlePointerDown();
        Assert.Equal(new Color(0.5f, 0.25f, 0.5f), graphic.Color);
        button.handlePointerUp();
        button.handlePointerExit();
        // After release and exit the button is still Selected, so the selection has to move
        // elsewhere before the resting state is reached.
        ButtonNonCanvasTestsHelpers.Deselect(button);

        Assert.Equal(new Color(1f, 0.5f, 1f), graphic.Color);
    }

    [Fact]
    public void SpriteSwapAndAnimationReportTheState()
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

        // The press shows the pressed sprite; the release leads to Selected, for which no sprite
        // was set, so null is handed over.
        Assert.Equal(new string?[] { "pressed", null }, shown);
        Assert.Equal(new[] { "Highlighted", "Disabled" }, triggers);
    }
}

/// <summary>
/// Selection is one static reference shared by the buttons, so pressing another button is enough to
/// take it from the given one. The assertion makes sure it is gone before the caller looks at the
/// resting state.
/// </summary>
internal static class ButtonNonCanvasTestsHelpers
{
    // Pressing a throwaway button is how a player deselects one.
    public static void Deselect(ButtonNonCanvas button)
    {
        var other = new GameObject("elsewhere").AddComponent<ButtonNonCanvas>();
        other.transition = ButtonNonCanvas.Transition.None;
        other.handlePointerDown();
        Assert.NotSame(button, ButtonNonCanvas.selected);
    }
}
