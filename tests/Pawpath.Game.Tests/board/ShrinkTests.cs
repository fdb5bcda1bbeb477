/*
 * Checks how GameController closes gaps for each ShrinkDirection, and how cells then slide to
 * their new places. Boards are loaded from text, and namesOf ties each cell to its letter before
 * the shrink so that the result can be printed as text again. The matrix and the cells' row and
 * col change at once, while scene positions follow only as the engine clock is advanced. Tests of
 * the slide therefore step the engine, and tests of the layout do not.
 */
using Pawpath.Engine;

[Collection("Game static state")]
public sealed class ShrinkTests : GameTestBase
{
    // Lines read left to right; vertical lines read top to bottom.
    public static TheoryData<ShrinkDirection, string, string> Lines => new()
    {
        { ShrinkDirection.Left, "A.B.C", "ABC.." },
        { ShrinkDirection.Right, "A.B.C", "..ABC" },
        { ShrinkDirection.CenterHoriz, "A..B.", ".AB.." },
        { ShrinkDirection.EdgeHoriz, "A..B.", "A...B" },
        { ShrinkDirection.CenterHoriz, "A.B..C", ".ABC.." },
        { ShrinkDirection.EdgeHoriz, "A.B..C", "AB...C" },
        { ShrinkDirection.CenterHoriz, ".A.B...", "..AB..." },
        { ShrinkDirection.EdgeHoriz, ".A.B.C.", "A....BC" },
        { ShrinkDirection.Left, "ABCDE", "ABCDE" },
        { ShrinkDirection.Right, ".....", "....." },
        { ShrinkDirection.CenterHoriz, "ABCDEF", "ABCDEF" },
        { ShrinkDirection.None, "A.B.C", "A.B.C" },
        { ShrinkDirection.Up, "...AB", "AB..." },
        { ShrinkDirection.Up, "A.B.C", "ABC.." },
        { ShrinkDirection.Down, "A.B..", "...AB" },
        { ShrinkDirection.CenterVert, "A..B.", ".AB.." },
        { ShrinkDirection.EdgeVert, "A..B.", "A...B" },
        { ShrinkDirection.CenterVert, "A.B..C", ".ABC.." },
        { ShrinkDirection.EdgeVert, "A.B..C", "AB...C" },
        { ShrinkDirection.Down, "ABCD", "ABCD" },
        { ShrinkDirection.EdgeVert, "......", "......" },
    };

    /// <summary>
    /// Decides whether a case line is laid out as a column; the directions not listed, None
    /// included, are tested as a row.
    /// </summary>
    private static bool vertical(ShrinkDirection d) =>
        d is ShrinkDirection.Up or ShrinkDirection.Down or ShrinkDirection.CenterVert or ShrinkDirection.EdgeVert;

    /// <summary>
    /// In the centre cases the block starts at half the free places, rounded down: "A.B..C" has 3
    /// free, so it starts at index 1. In the edge cases a tile's own index picks the side: in
    /// ".A.B.C." the middle index 3 goes right with C, while A goes left.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lines))]
    public void a_line_closes_its_gaps_keeping_the_order(ShrinkDirection direction, string before, string after)
    {
        var f = new BoardFixture();
        // A vertical case becomes a board one column wide, with one row per character.
        var rows = vertical(direction) ? before.Select(ch => ch.ToString()).ToArray() : new[] { before };
        var gc = f.load(rows);
        var names = namesOf(gc, rows);
        gc.shrinkDirection = direction;

        // Stays null unless the callback runs, so a shrink that never reports completion fails,
        // even for None or a line without gaps. The text is taken inside the callback, which shows
        // that the matrix is final by then.
        string[]? atComplete = null;
        gc.checkToShrinkBoard(() => atComplete = BoardText.rowsOf(gc, c => names[c]));

        var expected = vertical(direction) ? after.Select(ch => ch.ToString()).ToArray() : new[] { after };
        Assert.Equal(expected, atComplete);
        assertPlacesAgree(gc);
    }

    [Fact]
    public void every_row_of_a_board_shrinks_on_its_own()
    {
        var f = new BoardFixture();
        string[] rows = { "A.B.", "....", ".C.D", "EFGH" };
        var gc = f.load(rows);
        var names = namesOf(gc, rows);
        gc.shrinkDirection = ShrinkDirection.Right;
        // A null callback must be accepted.
        gc.checkToShrinkBoard(null);
        Assert.Equal(new[] { "..AB", "....", "..CD", "EFGH" }, BoardText.rowsOf(gc, c => names[c]));
        assertPlacesAgree(gc);
    }

    [Fact]
    public void tiles_slide_to_their_new_places_and_the_draw_order_follows()
    {
        var f = new BoardFixture();
        var gc = f.load("A.B.C");
        var c = gc.cellMatrix[0, 4]!;
        gc.shrinkDirection = ShrinkDirection.Left;
        gc.checkToShrinkBoard(null);

        // The new column holds at once, while the object still stands at column 4 until the engine
        // advances.
        Assert.Equal(2, c.col);
        Assert.True(c.isMoving);
        Assert.Equal(Cell.gridPosition(0, 4), c.GameObject.LocalPosition);
        Assert.True(gc.cellMatrix[0, 1]!.GameObject.SiblingIndex < c.GameObject.SiblingIndex);

        // Two columns are 222 units, about 0.37 s at 600 units/s, so one second is enough to
        // finish.
        engine.Advance(1f);
        Assert.False(c.isMoving);
        Assert.Equal(Cell.gridPosition(0, 2), c.GameObject.LocalPosition);
        Assert.Equal(Cell.gridPosition(0, 1), gc.cellMatrix[0, 1]!.GameObject.LocalPosition);
    }

    [Fact]
    public void placing_without_transition_ends_a_running_slide()
    {
        var f = new BoardFixture();
        var cell = f.makeCell(1, 0, 0);
        cell.setPositionRowCol(0, 5, true);
        engine.Step();
        Assert.True(cell.isMoving);
        cell.setPositionRowCol(3, 1, false);
        Assert.False(cell.isMoving);
        // The dropped slide would have needed under a second, so if it were still alive it would
        // have pulled the cell to (0,5) by now.
        engine.Advance(2f);
        Assert.Equal(Cell.gridPosition(3, 1), cell.GameObject.LocalPosition);
    }

    [Fact]
    public void the_slide_eases_in()
    {
        var f = new BoardFixture();
        var cell = f.makeCell(1, 0, 0);
        cell.setPositionRowCol(0, 4, true); // 444 units: 0.74 s at 600 units/s
        // Eased, the cell is near 55.5 units; a linear slide would be at 222. The margin of 10
        // leaves room for frame steps.
        engine.Advance(0.37f);
        // Half way in time, an ease-in cubic has covered an eighth of the way.
        Assert.InRange(cell.GameObject.LocalPosition.X, 444 / 8f - 10, 444 / 8f + 10);
    }

    [Fact]
    public void random_draws_one_direction_per_shrink()
    {
        string[] rows = { "A.B.C", ".....", "D.E.F" };
        var seen = new HashSet<string>();
        for (var seed = 0; seed < 40; seed++)
        {
            // A new board per seed, because a shrink changes the layout the next seed would start
            // from.
            var f = new BoardFixture();
            var gc = f.load(rows);
            var names = namesOf(gc, rows);
            gc.shrinkDirection = ShrinkDirection.Random;
            Rng.Seed(seed);
            var called = false;
            gc.checkToShrinkBoard(() => called = true);
            Assert.True(called);
            // The drawn direction must not overwrite the setting, or later shrinks would repeat
            // it.
            Assert.Equal(ShrinkDirection.Random, gc.shrinkDirection);
            seen.Add(string.Join("|", BoardText.rowsOf(gc, c => names[c])));
            assertPlacesAgree(gc);
        }
        // Unchanged (None, Random) and several real directions turn up.
        Assert.Contains("A.B.C|.....|D.E.F", seen);
        // Fewer layouts than directions can appear: EdgeVert, for one, leaves this board
        // unchanged, as its tiles already touch the top and bottom.
        Assert.True(seen.Count >= 5, string.Join(", ", seen));
    }

    /// <summary>
    /// Must run before the shrink, while text and matrix still line up. Keys are the cells
    /// themselves, so a letter follows its tile.
    /// </summary>
    private static Dictionary<Cell, char> namesOf(GameController gc, string[] rows)
    {
        var names = new Dictionary<Cell, char>();
        for (var r = 0; r < rows.Length; r++)
        for (var c = 0; c < rows[r].Length; c++)
            if (gc.cellMatrix[r, c] is { } cell) names[cell] = rows[r][c];
        return names;
    }

    /// <summary>
    /// Catches a tile moved in the matrix without its own row and col being updated. Scene
    /// positions are left out, since slides may still be running.
    /// </summary>
    private static void assertPlacesAgree(GameController gc)
    {
        for (var r = 0; r < gc.boardSizeY; r++)
        for (var c = 0; c < gc.boardSizeX; c++)
            if (gc.cellMatrix[r, c] is { } cell) Assert.Equal((r, c), (cell.row, cell.col));
    }
}
