/*
 * Drives the board with simulated key presses and checks that the cursor's picks have the same
 * effect as clicks. Most tests lay out a small board through TurnRig, where a letter names a tile
 * kind and a dot an empty place, then walk the cursor with arrows and pick with Enter or Space.
 * key steps the engine after the press, so its effect can be read straight away, and walkTo and
 * pick build on it. The later tests cover who receives the keys when a popup or the first-start
 * tutorial is over the board.
 */
using System.Numerics;
using Pawpath.Engine;
using Quillmar;

/// <summary>The keyboard's cursor over the board in the real game scene on the headless engine.</summary>
[Collection("Game static state")]
public sealed class BoardCursorTests : GameTestBase
{
    private void key(Key k)
    {
        backend.Input.PressKey(k);
        engine.Step();
    }

    /// <summary>Walks the cursor to a place with the arrows only.</summary>
    private void walkTo(int row, int col)
    {
        var cursor = BoardCursor.instance!;
        // Rows are settled before columns: from (0, 0) to (1, 2) the keys are Down, Right, Right.
        // The guard of 40 presses ends the loop if the cursor cannot get there, and the assert
        // below then fails instead of the test hanging.
        for (var guard = 0; guard < 40 && (cursor.row, cursor.col) != (row, col); guard++)
            key(cursor.row < row ? Key.Down : cursor.row > row ? Key.Up : cursor.col < col ? Key.Right : Key.Left);
        Assert.Equal((row, col), (cursor.row, cursor.col));
    }

    private void pick(Cell cell)
    {
        walkTo(cell.row, cell.col);
        key(Key.Enter);
    }

    [Fact]
    public void arrows_move_over_every_place_empty_ones_too_and_stop_at_the_edges()
    {
        var rig = new TurnRig(engine);
        rig.layout("A.A", "bdd");
        var cursor = BoardCursor.instance!;
        var seen = new List<(int, int)>();
        foreach (var k in new[] { Key.Right, Key.Right, Key.Right, Key.Down, Key.Down, Key.Left, Key.Left, Key.Left, Key.Up, Key.Up })
        {
            key(k);
            seen.Add((cursor.row, cursor.col));
        }
        // The third Right leaves the cursor at (0, 2) and the second Down leaves it at (1, 2): the
        // edges stop it and do not wrap. The visit to (0, 1) shows that the gap in the first row
        // is not skipped.
        Assert.Equal(new[] { (0, 1), (0, 2), (0, 2), (1, 2), (1, 2), (1, 1), (1, 0), (1, 0), (0, 0), (0, 0) }, seen);
    }

    [Fact]
    public void the_cursor_sits_on_its_place_once_the_keyboard_is_used_and_hides_when_the_mouse_moves()
    {
        var rig = new TurnRig(engine);
        var t = rig.layout("AbA", "bdd");
        var cursor = BoardCursor.instance!;
        engine.Step();
        Assert.False(cursor.isShown);

        // From the starting place (0, 0) these two keys reach (1, 1), the first d of the second
        // row.
        key(Key.Down);
        key(Key.Right);
        Assert.True(cursor.isShown);
        var tile = t['d'][0];
        Assert.Equal((tile.row, tile.col), (cursor.row, cursor.col));
        // The cursor is compared with the tile in world coordinates, because the two need not
        // share a parent.
        var at = tile.GameObject.LocalToWorld(Vector2.Zero);
        Assert.True(Vector2.Distance(at, new Vector2(cursor.GameObject.Position.X, cursor.GameObject.Position.Y)) < 0.5f);

        backend.Input.MoveTo(new Vector2(10, 10));
        engine.Step();
        Assert.False(cursor.isShown);
        Assert.False(tile.isSelected);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void two_key_picks_of_a_joined_pair_match_it_as_clicks_do(Key pickKey)
    {
        var rig = new TurnRig(engine);
        var t = rig.layout("AbA", "bdd");
        var (first, second) = (t['d'][0], t['d'][1]);

        walkTo(first.row, first.col);
        key(pickKey);
        Assert.True(first.isSelected);
        Assert.Same(first, rig.gc.lastTouchedCell);

        walkTo(second.row, second.col);
        key(pickKey);
        // The second pick starts the match within its own step, while the removal and the return
        // to ReadyMatching follow within the next second. Four tiles of six remain.
        Assert.Equal(GameState.Animating, rig.gc.gameState);
        engine.Advance(1f);
        Assert.Equal(1, rig.events.count("matched"));
        Assert.Equal(4, rig.gc.cellLeft);
        Assert.Null(rig.gc.cellMatrix[1, 1]);
        Assert.Null(rig.gc.cellMatrix[1, 2]);
        Assert.Equal(GameState.ReadyMatching, rig.gc.gameState);
    }

    [Fact]
    public void key_picks_of_a_rocket_pair_launch_its_rockets_as_clicks_do()
    {
        var rig = new TurnRig(engine);
        var t = rig.layout("RAAR", "AAbb");
        pick(t['R'][0]);
        pick(t['R'][1]);
        Assert.Equal(GameState.Animating, rig.gc.gameState);
        engine.Advance(3f);
        // Beyond the pair itself, the rockets took tiles of their own.
        Assert.True(rig.gc.cellLeft < 6, $"{rig.gc.cellLeft} tiles left");
        Assert.Equal(GameState.ReadyMatching, rig.gc.gameState);
    }

    [Fact]
    public void a_pick_on_an_empty_place_does_what_a_click_there_does_nothing()
    {
        var rig = new TurnRig(engine);
        var t = rig.layout("A.A", "bdd");
        pick(t['A'][0]);
        walkTo(0, 1);
        key(Key.Enter);
        Assert.True(t['A'][0].isSelected);
        Assert.Same(t['A'][0], rig.gc.lastTouchedCell);
        // Five is the full count for this layout: six places less the gap at (0, 1).
        Assert.Equal(6 - 1, rig.gc.cellLeft);
    }

    [Fact]
    public void a_pick_of_a_tile_of_another_kind_moves_the_selection_as_a_click_does()
    {
        var rig = new TurnRig(engine);
        var t = rig.layout("AbA", "bdd");
        pick(t['A'][0]);
        pick(t['d'][0]);
        Assert.False(t['A'][0].isSelected);
        Assert.True(t['d'][0].isSelected);
        // A and d do not match, so no tile leaves the board and the second pick simply becomes the
        // new selection.
        Assert.Equal(6, rig.gc.cellLeft);
    }

    [Fact]
    public void a_popup_over_the_board_takes_the_keys_and_its_first_button_gets_the_focus()
    {
        var rig = new TurnRig(engine);
        rig.layout("AbA", "bdd");
        var cursor = BoardCursor.instance!;
        key(Key.Right);
        Assert.Equal(1, cursor.col);

        var popup = CanvasGlobal.showPopupGamePaused()!;
        engine.Advance(0.5f);
        Assert.False(cursor.TakesKeys);
        Assert.False(cursor.isShown);
        var focused = engine.Input.Navigator.Focused;
        Assert.NotNull(focused);
        Assert.True(isInside(focused!.GameObject, popup.GameObject), $"{focused.GameObject.Name} is not the popup's");

        // With the popup in front these keys must not reach the board: the column stays at 1 and
        // no cell is recorded as touched.
        key(Key.Right);
        key(Key.Enter);
        Assert.Equal(1, cursor.col);
        Assert.Null(rig.gc.lastTouchedCell);
    }

    [Fact]
    public void on_a_first_start_key_picks_match_the_hinted_pair_and_lift_the_hint_while_other_tiles_stay_dimmed()
    {
        var gc = GameScene.build(engine);
        engine.Step();
        engine.Advance(TutorialMeta.DIM_DELAY + TutorialMeta.HINT_DELAY + 0.1f);
        var meta = TutorialMeta.instance!;
        var shown = meta.pairMatchableCell!;
        Assert.NotNull(shown);
        Cell? other = null;
        // Any tile outside the hinted pair will do as the dimmed one.
        gc.iterateCellMatrixBreakable(c =>
        {
            if (c is null || c == shown.value1 || c == shown.value2) return false;
            other = c;
            return true;
        });

        // Under the dim layer a tile takes no pick, as it takes no click.
        pick(other!);
        Assert.False(other!.isSelected);
        Assert.Null(gc.lastTouchedCell);

        var matched = new EventLog(engine);
        pick(shown.value1);
        pick(shown.value2);
        // The match takes some frames to be reported, so the loop steps until the event arrives,
        // and gives up after 120 frames.
        for (var i = 0; i < 120 && matched.count("matched") == 0; i++) engine.Step();
        Assert.Equal(1, matched.count("matched"));
        Assert.False(meta.isShowingHint);
    }

    private static bool isInside(GameObject o, GameObject ancestor)
    {
        // The walk starts at the object itself, so the popup counts as being inside itself; it
        // ends at a root, whose parent is null.
        for (var p = o; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }
}
