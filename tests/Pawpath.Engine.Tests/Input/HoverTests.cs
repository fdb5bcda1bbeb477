/*
 * Moves a simulated mouse through a UiRig and checks what hovering does to a button's scale and
 * tint, to enter and exit events and to the cursor shape. Each test builds its own rig, moves the
 * pointer with rig.MoveTo, and asserts on the state that leaves behind. Where a test changes
 * something other than the pointer, it calls Engine.Step itself, because hover is re-evaluated by
 * a frame. The collection attribute keeps xUnit from running these tests in parallel with others
 * in the same collection.
 */
using System.Numerics;

namespace Pawpath.Engine.Tests;

[Collection("Engine static state")]
public sealed class HoverTests
{
    private sealed class Watcher : Component, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerEnter(PointerEvent e) => Events.Add("enter");
        public void OnPointerExit(PointerEvent e) => Events.Add("exit");
    }

    private static Button ButtonAt(UiRig rig, Vector2 at, Color color)
    {
        // Relies on rig.Box putting an Image on the object, and sets its colour before the Button
        // is added.
        var go = rig.Box("Button", at, new Vector2(200, 100));
        go.GetComponent<Image>()!.Color = color;
        return go.AddComponent<Button>();
    }

    [Fact]
    public void a_button_under_the_mouse_brightens_and_grows_and_rests_again_when_the_mouse_leaves()
    {
        using var rig = new UiRig();
        var button = ButtonAt(rig, Vector2.Zero, new Color(0.5f, 0.5f, 0.5f));
        var image = button.GameObject.GetComponent<Image>()!;
        // (400, 400) is well outside the 200 by 100 box, so the test starts from a known unhovered
        // state.
        rig.MoveTo(new Vector2(400, 400));
        Assert.False(button.IsHovered);

        rig.MoveTo(new Vector2(50, 10));
        Assert.True(button.IsHovered);
        Assert.Equal(1.05f, button.GameObject.LocalScale.X, 3);
        Assert.Equal(0.54f, image.Color.R, 3);

        // Pressing shrinks from the resting size, hovered or not.
        rig.Press(new Vector2(50, 10));
        // Shrinking from the hovered size would give 1.05 * 0.95 = 0.9975, which three decimals
        // tell apart from 0.95.
        Assert.Equal(0.95f, button.GameObject.LocalScale.X, 3);
        rig.Release(new Vector2(50, 10));
        Assert.Equal(1.05f, button.GameObject.LocalScale.X, 3);

        rig.MoveTo(new Vector2(400, 400));
        Assert.False(button.IsHovered);
        // Scale and colour are compared exactly here, so hover and press may leave no rounding
        // drift behind.
        Assert.Equal(Vector3.One, button.GameObject.LocalScale);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), image.Color);
    }

    [Theory]
    [InlineData("interactable off")]
    [InlineData("group not interactable")]
    [InlineData("deactivated")]
    [InlineData("input off")]
    [InlineData("covered")]
    [InlineData("mouse left the window")]
    public void a_hovered_button_that_stops_taking_input_loses_its_hover(string how)
    {
        using var rig = new UiRig();
        // The parent is there for the group case, where the button is switched off from an
        // ancestor.
        var parent = new GameObject("Parent");
        var go = rig.Box("Button", Vector2.Zero, new Vector2(200, 100), parent);
        var button = go.AddComponent<Button>();
        rig.MoveTo(Vector2.Zero);
        Assert.True(button.IsHovered);

        switch (how)
        {
            case "interactable off": button.Interactable = false; break;
            case "group not interactable": parent.AddComponent<CanvasGroup>().Interactable = false; break;
            case "deactivated": go.SetActive(false); break;
            case "input off": rig.Engine.Input.Enabled = false; break;
            case "covered": rig.Box("Cover", Vector2.Zero, new Vector2(1000, 1000)); break;
            case "mouse left the window": rig.Input.PointerInWindow = false; break;
        }
        // The pointer does not move again, so the hover has to be dropped by the frames
        // themselves.
        rig.Engine.Step();
        rig.Engine.Step();

        Assert.False(button.IsHovered);
        Assert.Equal(Vector3.One, go.LocalScale);
        // A switched-off button is still what the pointer is over; everything else takes it out of reach.
        if (how != "interactable off") Assert.Null(rig.Engine.Input.HoveredObject);
        Assert.False(rig.Engine.Input.OverClickable);
    }

    [Fact]
    public void enter_and_exit_reach_the_nearest_watcher_once_per_crossing()
    {
        using var rig = new UiRig();
        var outer = rig.Box("Outer", Vector2.Zero, new Vector2(400, 400));
        var watcher = outer.AddComponent<Watcher>();
        rig.Box("Inner", Vector2.Zero, new Vector2(100, 100), outer);

        // (150, 0) is on Outer but beside the 100-wide Inner, so the watcher is hit directly
        // first.
        rig.MoveTo(new Vector2(150, 0));
        rig.MoveTo(Vector2.Zero);     // onto a child: still the same watcher
        rig.MoveTo(new Vector2(10, 10));
        rig.MoveTo(new Vector2(900, 0));
        rig.MoveTo(new Vector2(100, 0));

        // Entering at 150 gives one enter, the two moves over Inner add nothing, 900 gives the
        // exit and 100 the second enter.
        Assert.Equal(new[] { "enter", "exit", "enter" }, watcher.Events);
    }

    [Fact]
    public void the_pointer_is_a_hand_over_a_live_button_and_the_arrow_elsewhere()
    {
        using var rig = new UiRig();
        var button = ButtonAt(rig, Vector2.Zero, Color.White);
        rig.Box("Plain", new Vector2(0, 300), new Vector2(200, 100));
        var window = rig.Backend.Window;

        rig.MoveTo(Vector2.Zero);
        Assert.Equal(CursorShape.Hand, window.Cursor);
        rig.MoveTo(new Vector2(0, 300));
        Assert.Equal(CursorShape.Default, window.Cursor);
        // Going back to the button makes the last check start from the hand, so the arrow can only
        // come from switching it off.
        rig.MoveTo(Vector2.Zero);
        Assert.Equal(CursorShape.Hand, window.Cursor);
        button.Interactable = false;
        rig.Engine.Step();
        Assert.Equal(CursorShape.Default, window.Cursor);
    }
}
