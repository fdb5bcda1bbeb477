/*
 * Checks the pair search, the reshuffle and the random-kind draw of GameController on boards that
 * BoardFixture builds from text, or SceneFixture from a level. Reshuffle tests snapshot the board,
 * run the controller inside captureInfo, then compare what is left with the snapshot and read the
 * collected log lines. Both the log event and the random generator are static, so state set by one
 * test is visible to the next.
 */
using Pawpath.Engine;
using Quillmar;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other, which the static
/// log event and random seed rely on.
/// </summary>
[Collection("Game static state")]
public sealed class SearchAndShuffleTests : GameTestBase
{
    [Fact]
    public void the_pair_found_is_the_first_tile_with_a_partner_and_its_first_partner()
    {
        var f = new BoardFixture();
        // C at (0,0) has no partner; D at (0,2) connects with (0,3) and, later in board order, (1,3).
        var gc = f.load("C#DD", "#C#D");
        var pair = new Pair<Cell, Cell>();
        Assert.True(gc.checkForAnyMatchable(pair, new CheckMatchingOption { buildLine = true }));
        Assert.Same(gc.cellMatrix[0, 2], pair.value1);
        Assert.Same(gc.cellMatrix[0, 3], pair.value2);
        Assert.Equal("(1,0)", f.lines.lastPathText);
        // One build for the whole search: a search that drew a line for each candidate it tried
        // would fail here.
        Assert.Single(f.lines.builds);
    }

    [Fact]
    public void two_lone_tiles_never_need_a_reshuffle()
    {
        var f = new BoardFixture();
        var gc = f.load("A.....", "......", "......", ".....B");
        var log = captureInfo(() => gc.checkForNoMatchable());
        Assert.DoesNotContain(log, l => l.StartsWith("shuffle: "));
        Assert.Same(f.a, gc.cellMatrix[0, 0]);
    }

    public static TheoryData<string[]> BoardsWithoutPair()
    {
        // Interior pairs walled in by fillers; the hole at (2,2) touches no two tiles of one kind.
        var small = new[] { "#####", "#C#D#", "##.##", "#D#C#", "#E#E#", "#####" };
        // The big board has 14 rows of 8. The C and D tiles sit on opposite corners of one square,
        // and neither hole has a lettered neighbour.
        var big = Enumerable.Range(0, 14).Select(_ => "########".ToCharArray()).ToArray();
        big[2][2] = 'C'; big[5][5] = 'C';
        big[2][5] = 'D'; big[5][2] = 'D';
        big[9][3] = 'E'; big[11][4] = 'E';
        big[7][1] = '.'; big[12][6] = '.';
        return new TheoryData<string[]> { small, big.Select(r => new string(r)).ToArray() };
    }

    [Theory]
    [MemberData(nameof(BoardsWithoutPair))]
    public void a_reshuffle_keeps_the_occupied_places_and_ends_with_a_legal_pair(string[] layout)
    {
        var f = new BoardFixture();
        var gc = f.load(layout);
        // Precondition: with a legal pair already present no reshuffle would be due, and the
        // checks below would prove nothing.
        Assert.False(gc.checkForAnyMatchable(null, null));
        var occupiedBefore = occupied(gc);
        // Compared as a set, so tiles may trade places but none may be lost, added or replaced by
        // a new object.
        var tilesBefore = gc.cellMatrix.Cast<Cell?>().Where(c => c is not null).ToHashSet();

        var log = captureInfo(() => gc.checkForNoMatchable());

        Assert.Equal(occupiedBefore, occupied(gc));
        Assert.Equal(tilesBefore, gc.cellMatrix.Cast<Cell?>().Where(c => c is not null).ToHashSet());
        Assert.True(gc.checkForAnyMatchable(null, null));
        // Exactly one summary line is expected per call, with nothing but a number after the
        // prefix, since int.Parse throws on other text.
        var line = Assert.Single(log, l => l.StartsWith("shuffle: "));
        Assert.True(int.Parse(line["shuffle: ".Length..]) >= 1);
        for (var r = 0; r < gc.boardSizeY; r++)
        for (var c = 0; c < gc.boardSizeX; c++)
            if (gc.cellMatrix[r, c] is { } cell)
            {
                // Matrix slot, the cell's own row and column, and its scene position must agree
                // once the reshuffle returns.
                Assert.Equal((r, c), (cell.row, cell.col));
                Assert.Equal(Cell.gridPosition(r, c), cell.GameObject.LocalPosition);
            }
        var order = f.board.Children.Select(o => o.GetComponent<Cell>()!).ToList();
        // Child order must be row by row: on the 8-wide board the tile at (2,5) has key 2 * 8 + 5
        // = 21.
        Assert.Equal(order.OrderBy(c => c.row * gc.boardSizeX + c.col), order);
    }

    [Fact]
    public void a_board_where_no_kind_repeats_is_left_alone()
    {
        var f = new BoardFixture();
        var gc = f.load("CD", "EF");
        // Each tile is written as the last digit of its kind, so the comparison covers kinds and
        // not cell objects.
        var before = BoardText.rowsOf(gc, c => (char)('0' + c.cellId % 10));
        captureInfo(() => gc.checkForNoMatchable());
        Assert.Equal(before, BoardText.rowsOf(gc, c => (char)('0' + c.cellId % 10)));
    }

    [Fact]
    public void the_matrix_shuffle_alone_leaves_tiles_where_they_stand()
    {
        var f = new BoardFixture();
        var gc = f.load("CD.E", ".FG.");
        var positions = gc.cellMatrix.Cast<Cell?>().Where(c => c is not null).ToDictionary(c => c!, c => (c!.row, c.col));
        var occupiedBefore = occupied(gc);
        gc.shuffleMatrixData();
        Assert.Equal(occupiedBefore, occupied(gc));
        // Only the matrix may change here. The cells keep their old row and col, so code that
        // calls this step has to place the cells afterwards.
        Assert.All(positions, kv => Assert.Equal(kv.Value, (kv.Key.row, kv.Key.col)));
    }

    [Fact]
    public void the_random_kind_always_has_an_even_count_of_at_least_two()
    {
        var s = new SceneFixture();
        s.gc.initLevel(12);
        s.gc.initBoard();
        for (var seed = 0; seed < 60; seed++)
        {
            Rng.Seed(seed);
            var list = s.gc.getListCellOfRandomKind();
            Assert.True(list.Count >= 2 && list.Count % 2 == 0, $"{list.Count} tiles");
            var kind = list[0].cellId;
            Assert.All(list, c => Assert.Equal(kind, c.cellId));
            var all = s.gc.cellMatrix.Cast<Cell?>().Where(c => c is not null && c.cellId == kind).Select(c => c!).ToList();
            // Casting a two-dimensional array walks it row by row, so the list must hold all tiles
            // of the kind, in board order.
            Assert.Equal(all, list);
        }
    }

    private static HashSet<(int, int)> occupied(GameController gc)
    {
        var set = new HashSet<(int, int)>();
        for (var r = 0; r < gc.boardSizeY; r++)
        for (var c = 0; c < gc.boardSizeX; c++)
            if (gc.cellMatrix[r, c] is not null) set.Add((r, c));
        return set;
    }

    /// <summary>
    /// Keeps the text of log messages of every level written while act runs. The finally block
    /// detaches the handler even when act throws; otherwise it would stay on the static event
    /// during later tests.
    /// </summary>
    private static List<string> captureInfo(Action act)
    {
        var lines = new List<string>();
        void onLog(LogLevel level, string text) => lines.Add(text);
        Log.Written += onLog;
        try { act(); }
        finally { Log.Written -= onLog; }
        return lines;
    }
}
