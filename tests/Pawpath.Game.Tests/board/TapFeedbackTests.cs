/*
 * Lays out small boards from text rows, sends taps and mouse moves through the headless backend,
 * and steps the engine by hand so that each visual answer can be read between frames. The shake
 * tests compare the tile that loses the selection with the one that gains it, and maxShakeOver
 * samples the motion. The hover test moves the pointer, then steps one frame before it reads
 * button scale and cursor.
 */
using System.Numerics;
using Pawpath.Engine;

/// <summary>What a tap and the mouse show: the "no" shake of a wrong tap, hover on booster buttons, the hand pointer.</summary>
[Collection("Game static state")]
public sealed class TapFeedbackTests : GameTestBase
{
    private const float FRAME = 1f / 60f;

    /// <summary>
    /// Steps the engine itself, so the game moves on by about the given seconds, and keeps the
    /// largest absolute offset seen after a frame. A peak between two frames is missed.
    /// </summary>
    private static float maxShakeOver(TurnRig rig, Cell cell, float seconds)
    {
        var max = 0f;
        for (var t = 0f; t < seconds; t += FRAME)
        {
            rig.engine.Step(FRAME);
            max = MathF.Max(max, MathF.Abs(cell.shakeOffset));
        }
        return max;
    }

    [Theory]
    [InlineData("another kind", new[] { "AbA", "bcc" }, 'A', 0, 'b', 0)]
    // The two A tiles are walled in by b tiles: same kind, no path.
    [InlineData("no path", new[] { "bbbbb", "bAcAb", "bbbbb" }, 'A', 0, 'A', 1)]
    public void a_wrong_tap_moves_the_selection_and_the_old_tile_shakes_in_place(string what, string[] rows, char first, int firstIndex, char second, int secondIndex)
    {
        var rig = new TurnRig(engine);
        var t = rig.layout(rows);
        var old = t[first][firstIndex];
        var next = t[second][secondIndex];
        var place = old.GameObject.LocalPosition;

        rig.tap(old);
        Assert.False(old.isShaking);
        rig.tap(next);

        Assert.True(old.isShaking, what);
        Assert.False(old.isSelected);
        Assert.True(next.isSelected);
        Assert.Same(next, rig.gc.lastTouchedCell);
        Assert.False(next.isShaking);
        // The window outlasts the shake by 0.1 s, so the checks below see the tile at rest. The
        // lower bound of 5 proves a visible swing without asking a frame to hit the full
        // amplitude.
        Assert.InRange(maxShakeOver(rig, old, Cell.SHAKE_DURATION + 0.1f), 5f, Cell.SHAKE_AMPLITUDE);
        Assert.False(old.isShaking);
        Assert.Equal(0f, old.shakeOffset);
        Assert.All(old.GameObject.Children, c => Assert.Equal(0f, c.LocalPosition.X));
        Assert.Equal(place, old.GameObject.LocalPosition);
        // A wrong tap removes nothing: "AbA", "bcc" must still count 6 tiles.
        Assert.Equal(rows.Sum(r => r.Count(ch => ch != '.')), rig.gc.cellLeft);
    }

    [Fact]
    public void a_pair_that_matches_and_a_second_tap_on_the_same_tile_do_not_shake()
    {
        var rig = new TurnRig(engine);
        var t = rig.layout("AAbb", "ccdd");
        rig.tap(t['b'][0]);
        rig.tap(t['b'][0]);
        Assert.False(t['b'][0].isShaking);
        Assert.True(t['b'][0].isSelected);
        rig.tap(t['b'][1]);
        Assert.Equal(6, rig.gc.cellLeft);
        Assert.False(t['b'][0].isShaking);
        Assert.False(t['b'][1].isShaking);
    }

    [Fact]
    public void a_booster_button_under_the_mouse_grows_and_the_pointer_is_a_hand_over_buttons_and_tiles()
    {
        var rig = new TurnRig(engine);
        var t = rig.layout("AAbb", "ccdd");
        var hint = BoosterMeta.instance!.buttonOf(BoosterType.Hint)!;
        var button = hint.GameObject.GetComponent<Button>()!;
        void moveTo(GameObject go)
        {
            backend.Input.MoveTo(engine.Viewport.ToScreen(go.LocalToWorld(Vector2.Zero)));
            engine.Step(FRAME);
        }

        moveTo(hint.GameObject);
        Assert.True(button.IsHovered);
        Assert.Equal(button.HoverScale, hint.GameObject.LocalScale.X, 3);
        Assert.Equal(CursorShape.Hand, backend.Window.Cursor);

        moveTo(t['c'][0].GameObject);
        Assert.False(button.IsHovered);
        Assert.Equal(1f, hint.GameObject.LocalScale.X, 3);
        Assert.Equal(CursorShape.Hand, backend.Window.Cursor);

        // A spot 4 units inside the half height of the design area, with neither button nor tile
        // under it, must give the default pointer back.
        backend.Input.MoveTo(engine.Viewport.ToScreen(new Vector2(0, CanvasViewport.DesignHeight / 2 - 4)));
        engine.Step(FRAME);
        Assert.Equal(CursorShape.Default, backend.Window.Cursor);
    }
}
