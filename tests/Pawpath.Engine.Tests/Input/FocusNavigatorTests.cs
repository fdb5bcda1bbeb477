/*
 * Drives the keyboard navigator through a simulated UI and checks which button has the focus,
 * which clicks happen and which keys go elsewhere. Each test builds its own UiRig, places buttons,
 * taps keys through the rig's input and reads the result from Engine.Input.Navigator. Keys can go
 * to the buttons, to a focused text field or to an IKeySurface, for which Board is the test
 * double. Focus after a layer opens or closes is updated while frames run, so those tests step the
 * engine before they look.
 */
using System.Numerics;

namespace Pawpath.Engine.Tests;

[Collection("Engine static state")]
public sealed class FocusNavigatorTests
{
    /// <summary>
    /// Records what the navigator sends: each move as "dx,dy" and a count of submits. InFront is
    /// set by the test and decides whether the surface accepts keys; nothing on the screen changes
    /// it.
    /// </summary>
    private sealed class Board : IKeySurface
    {
        public bool InFront = true;
        public readonly List<string> Moves = new();
        public int Submits;
        public bool TakesKeys => InFront;
        public void MoveCursor(int dx, int dy) => Moves.Add($"{dx},{dy}");
        public void Submit() => Submits++;
    }

    /// <summary>
    /// Positions have y growing upwards, so a button at y 300 comes before one at y -300 in reading
    /// order.
    /// </summary>
    private static Button ButtonAt(UiRig rig, string name, Vector2 at, GameObject? parent = null, Action? onClick = null)
    {
        var b = rig.Box(name, at, new Vector2(200, 100), parent).AddComponent<Button>();
        if (onClick is not null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// Shift must be down in the same frame as Tab. The second step lets its release take effect,
    /// so the next key is not read with Shift.
    /// </summary>
    private static void ShiftTab(UiRig rig)
    {
        rig.Input.HoldKey(Key.LeftShift);
        rig.Input.PressKey(Key.Tab);
        rig.Engine.Step();
        rig.Input.ReleaseKey(Key.LeftShift);
        rig.Engine.Step();
    }

    private static string? FocusedName(UiRig rig) => rig.Engine.Input.Navigator.Focused?.GameObject.Name;

    // Made out of order on purpose: the order is the reading order on screen, not the order of making.
    private static void ThreeButtons(UiRig rig)
    {
        ButtonAt(rig, "Bottom", new Vector2(0, -300));
        ButtonAt(rig, "TopRight", new Vector2(300, 300));
        // A little lower than its neighbour, still the same row.
        ButtonAt(rig, "TopLeft", new Vector2(-300, 290));
    }

    /// <summary>
    /// Three buttons and four taps: the fourth wraps from Bottom to TopLeft. Shift+Tab then wraps
    /// back to Bottom and goes on to TopRight.
    /// </summary>
    [Fact]
    public void tab_steps_through_the_buttons_in_reading_order_and_wraps_both_ways()
    {
        using var rig = new UiRig();
        ThreeButtons(rig);
        var seen = new List<string?>();
        for (var i = 0; i < 4; i++)
        {
            rig.Tap(Key.Tab);
            seen.Add(FocusedName(rig));
        }
        Assert.Equal(new[] { "TopLeft", "TopRight", "Bottom", "TopLeft" }, seen);
        ShiftTab(rig);
        Assert.Equal("Bottom", FocusedName(rig));
        ShiftTab(rig);
        Assert.Equal("TopRight", FocusedName(rig));
    }

    /// <summary>
    /// With no surface set, the arrows walk the same order as Tab. Down from TopLeft therefore
    /// gives TopRight, although Bottom is the one lying below, and Left or Up wraps round to
    /// Bottom.
    /// </summary>
    [Theory]
    [InlineData(Key.Right, "TopRight")]
    [InlineData(Key.Down, "TopRight")]
    [InlineData(Key.Left, "Bottom")]
    [InlineData(Key.Up, "Bottom")]
    public void arrows_step_forward_or_back_from_the_first_button(Key arrow, string expected)
    {
        using var rig = new UiRig();
        ThreeButtons(rig);
        rig.Tap(Key.Tab);
        Assert.Equal("TopLeft", FocusedName(rig));
        rig.Tap(arrow);
        Assert.Equal(expected, FocusedName(rig));
    }

    [Fact]
    public void a_layer_that_blocks_the_pointer_takes_the_buttons_under_it_out_of_reach()
    {
        using var rig = new UiRig();
        ThreeButtons(rig);
        // A popup: a full-screen backdrop that takes every hit, with two buttons of its own.
        var popup = rig.Box("Popup", Vector2.Zero, new Vector2(4000, 4000));
        // Puts the popup above the three buttons, whose sorting order is left at its default.
        popup.SortingOrder = 10;
        ButtonAt(rig, "Ok", new Vector2(150, 0), popup);
        ButtonAt(rig, "Cancel", new Vector2(-150, 0), popup);
        // A glass pane that lets the pointer through blocks nothing.
        var pane = new GameObject("Pane") { SortingOrder = 20, SizeDelta = new Vector2(4000, 4000) };
        // The flag is set on the parent and has to reach the Glass box inside it, which at order
        // 20 would otherwise cover the popup's buttons.
        pane.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        rig.Box("Glass", Vector2.Zero, new Vector2(4000, 4000), pane);

        var names = rig.Engine.Input.Navigator.ReachableButtons().Select(b => b.GameObject.Name);
        Assert.Equal(new[] { "Cancel", "Ok" }, names);
        var seen = new List<string?>();
        for (var i = 0; i < 3; i++)
        {
            rig.Tap(Key.Tab);
            seen.Add(FocusedName(rig));
        }
        Assert.Equal(new[] { "Cancel", "Ok", "Cancel" }, seen);

        // Closed under keyboard use: the layer now in front gets its first button focused.
        popup.SetActive(false);
        // No key is pressed here: the focused button went away with the popup, and the navigator
        // has to choose a new one by itself while the frames run.
        rig.Engine.RunFrames(10);
        Assert.Equal(3, rig.Engine.Input.Navigator.ReachableButtons().Count);
        Assert.Equal("TopLeft", FocusedName(rig));
        rig.Tap(Key.Tab);
        Assert.Equal("TopRight", FocusedName(rig));
    }

    /// <summary>
    /// Two Tabs move the focus to Right without clicking anything. The three frames after the key
    /// show that one press does not repeat.
    /// </summary>
    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void enter_or_space_presses_the_focused_button_once_as_a_click(Key key)
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        ButtonAt(rig, "Left", new Vector2(-300, 0), onClick: () => clicks.Add("Left"));
        ButtonAt(rig, "Right", new Vector2(300, 0), onClick: () => clicks.Add("Right"));
        rig.Tap(Key.Tab);
        rig.Tap(Key.Tab);
        Assert.Empty(clicks);
        rig.Tap(key);
        Assert.Equal(new[] { "Right" }, clicks);
        rig.Engine.RunFrames(3);
        Assert.Equal(new[] { "Right" }, clicks);
    }

    /// <summary>
    /// Enter without a focus must not press a button the player has not seen marked, so the first
    /// one only moves the focus there and the second clicks.
    /// </summary>
    [Fact]
    public void the_first_enter_with_nothing_focused_only_shows_the_focus()
    {
        using var rig = new UiRig();
        var clicks = 0;
        ButtonAt(rig, "Only", Vector2.Zero, onClick: () => clicks++);
        rig.Tap(Key.Enter);
        Assert.Equal("Only", FocusedName(rig));
        Assert.Equal(0, clicks);
        rig.Tap(Key.Enter);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Covers both ways to switch a button off: its own Interactable flag and that of a CanvasGroup
    /// on its object. With one button left, the second Tab wraps onto the same one.
    /// </summary>
    [Fact]
    public void buttons_that_take_no_input_are_skipped()
    {
        using var rig = new UiRig();
        ThreeButtons(rig);
        rig.Engine.Scenes.ActiveScene.Find("TopRight")!.GetComponent<Button>()!.Interactable = false;
        var group = rig.Engine.Scenes.ActiveScene.Find("Bottom")!.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Assert.Equal(new[] { "TopLeft" }, rig.Engine.Input.Navigator.ReachableButtons().Select(b => b.GameObject.Name));
        rig.Tap(Key.Tab);
        rig.Tap(Key.Tab);
        Assert.Equal("TopLeft", FocusedName(rig));
    }

    /// <summary>
    /// The arrow first goes to the board, which puts the keyboard in use without focusing a button.
    /// That is what lets the popup's button take the focus later without another key.
    /// </summary>
    [Fact]
    public void a_layer_opened_while_the_keyboard_is_in_use_gets_its_first_button_focused()
    {
        using var rig = new UiRig();
        var board = new Board();
        rig.Engine.Input.Navigator.Surface = board;
        rig.Tap(Key.Right);
        Assert.Null(rig.Engine.Input.Navigator.Focused);

        var closed = 0;
        var popup = rig.Box("Popup", Vector2.Zero, new Vector2(4000, 4000));
        popup.SortingOrder = 10;
        // The handler hides the popup and hands the keys back to the board in one go, all within
        // the Enter that pressed it.
        ButtonAt(rig, "Close", new Vector2(0, -200), popup, () => { closed++; popup.SetActive(false); board.InFront = true; });
        board.InFront = false;
        rig.Engine.RunFrames(10);
        Assert.Equal("Close", FocusedName(rig));
        rig.Tap(Key.Enter);
        Assert.Equal(1, closed);
        // The Enter that closed the popup must not also count as a submit on the board, even
        // though the board is in front again by then.
        Assert.Equal(0, board.Submits);

        // The popup gone, Enter goes back to the board.
        rig.Engine.RunFrames(2);
        Assert.Null(rig.Engine.Input.Navigator.Focused);
        rig.Tap(Key.Enter);
        Assert.Equal(1, board.Submits);
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// In reading order Close comes first and Continue last. PreferredFocus overrides this only for
    /// the first focus, so the next Tab wraps from Continue to Close.
    /// </summary>
    [Fact]
    public void a_layer_s_main_button_takes_the_focus_before_the_first_one_in_reading_order()
    {
        using var rig = new UiRig();
        var board = new Board();
        rig.Engine.Input.Navigator.Surface = board;
        rig.Tap(Key.Right);

        var popup = rig.Box("Popup", Vector2.Zero, new Vector2(4000, 4000));
        popup.SortingOrder = 10;
        ButtonAt(rig, "Close", new Vector2(300, 300), popup);
        ButtonAt(rig, "Other", new Vector2(-300, -200), popup);
        ButtonAt(rig, "Continue", new Vector2(300, -200), popup).PreferredFocus = true;
        board.InFront = false;
        rig.Engine.RunFrames(10);
        Assert.Equal("Continue", FocusedName(rig));

        // Tab still walks the reading order from there.
        rig.Tap(Key.Tab);
        Assert.Equal("Close", FocusedName(rig));
    }

    /// <summary>
    /// Up arrives as "0,-1", so y grows downwards for a surface, unlike the positions of the UI
    /// boxes.
    /// </summary>
    [Fact]
    public void a_surface_in_front_takes_the_arrows_and_enter_while_tab_still_reaches_the_buttons()
    {
        using var rig = new UiRig();
        var board = new Board();
        rig.Engine.Input.Navigator.Surface = board;
        var clicks = 0;
        ButtonAt(rig, "Pause", new Vector2(0, 600), onClick: () => clicks++);
        rig.Tap(Key.Right);
        rig.Tap(Key.Up);
        rig.Tap(Key.Space);
        Assert.Equal(new[] { "1,0", "0,-1" }, board.Moves);
        Assert.Equal(1, board.Submits);
        Assert.Null(rig.Engine.Input.Navigator.Focused);

        // Once Tab has focused a button, Enter belongs to that button: the clicks go up and the
        // board's submits stay at 1.
        rig.Tap(Key.Tab);
        Assert.Equal("Pause", FocusedName(rig));
        rig.Tap(Key.Enter);
        Assert.Equal(1, clicks);
        Assert.Equal(1, board.Submits);
        // An arrow goes back to the board.
        rig.Tap(Key.Down);
        Assert.Null(rig.Engine.Input.Navigator.Focused);
        Assert.Equal("0,1", board.Moves[^1]);

        // With the board no longer taking keys, the same kind of arrow focuses a button, and the
        // moves stay at the three already recorded.
        board.InFront = false;
        rig.Tap(Key.Left);
        Assert.Equal("Pause", FocusedName(rig));
        Assert.Equal(3, board.Moves.Count);
    }

    /// <summary>
    /// The ring does not exist until the keyboard is first used; after that it stays in the
    /// persistent scene and is only disabled when hidden, so the reference taken here remains
    /// valid.
    /// </summary>
    [Fact]
    public void moving_the_pointer_hides_the_focus_and_the_ring()
    {
        using var rig = new UiRig();
        ThreeButtons(rig);
        Assert.Null(rig.Engine.Scenes.PersistentScene.Find("FocusRing"));
        rig.Tap(Key.Tab);
        var ring = rig.Engine.Scenes.PersistentScene.Find("FocusRing")!.GetComponent<FocusRing>()!;
        Assert.True(ring.Enabled);
        Assert.Equal("TopLeft", ring.Target?.Name);
        Assert.True(rig.Engine.Input.Navigator.KeyboardActive);

        rig.MoveTo(new Vector2(500, -500));
        rig.Engine.Step();
        Assert.False(rig.Engine.Input.Navigator.KeyboardActive);
        Assert.Null(rig.Engine.Input.Navigator.Focused);
        Assert.False(ring.Enabled);
        // Nothing is focused after the mouse was used, so Enter does not press a button left behind.
        rig.Tap(Key.Tab);
        // Tab starts over at the first button. Had the old focus been remembered, this would be
        // TopRight.
        Assert.Equal("TopLeft", FocusedName(rig));
    }

    /// <summary>
    /// The click gives the field the focus, and from then on neither Tab nor Enter reaches the
    /// navigator's buttons.
    /// </summary>
    [Fact]
    public void keys_go_to_a_focused_text_field_and_not_to_the_buttons()
    {
        using var rig = new UiRig();
        var clicks = 0;
        ButtonAt(rig, "Send", new Vector2(0, -300), onClick: () => clicks++);
        var field = rig.Box("Field", new Vector2(0, 200), new Vector2(400, 100)).AddComponent<InputField>();
        rig.Click(new Vector2(0, 200));
        Assert.True(field.IsFocused);
        rig.Tap(Key.Tab);
        rig.Tap(Key.Enter);
        Assert.Null(rig.Engine.Input.Navigator.Focused);
        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// KeyboardActive stays false too, so a shortcut does not count as using the keyboard to
    /// navigate.
    /// </summary>
    [Fact]
    public void ctrl_with_a_key_is_left_to_shortcuts()
    {
        using var rig = new UiRig();
        ThreeButtons(rig);
        rig.Ctrl(Key.Tab);
        Assert.Null(rig.Engine.Input.Navigator.Focused);
        Assert.False(rig.Engine.Input.Navigator.KeyboardActive);
    }

    /// <summary>
    /// Press returns whether the button was reached, and the click has already happened when it
    /// returns, without a frame in between. The cover above it makes the same call return false and
    /// leaves the count at 1.
    /// </summary>
    [Fact]
    public void press_reaches_a_button_only_where_a_click_could()
    {
        using var rig = new UiRig();
        var clicks = 0;
        var button = ButtonAt(rig, "Boost", Vector2.Zero, onClick: () => clicks++);
        Assert.True(rig.Engine.Input.Navigator.Press(button));
        Assert.Equal(1, clicks);
        var cover = rig.Box("Cover", Vector2.Zero, new Vector2(4000, 4000));
        cover.SortingOrder = 5;
        Assert.False(rig.Engine.Input.Navigator.Press(button));
        Assert.Equal(1, clicks);
    }
}
