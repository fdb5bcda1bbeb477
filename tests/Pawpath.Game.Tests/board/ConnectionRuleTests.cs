/*
 * Checks which pairs of tiles connect on a board and which path is drawn between them. Boards are
 * written as rows of characters, loaded by BoardFixture into a game controller and passed to
 * checkMatching, while the fixture's lines object records what was drawn. Fixed cases pin the
 * answer and the exact path; the random boards at the end compare the answer with
 * ReferencePathFinder, which gets only an occupancy grid and two places. Recorded builds pile up
 * in a list, so the random test clears it before each drawing call.
 */
using Pawpath.Engine;

/// <summary>
/// xUnit runs the classes of one collection one after another, so tests that touch the game's
/// static state do not overlap.
/// </summary>
[Collection("Game static state")]
public sealed class ConnectionRuleTests : GameTestBase
{
    /// <summary>
    /// A path step is (columns, rows), with rows growing downwards, and null means no connection.
    /// In the first case A at row 2, column 0 goes up 3 to row -1, just outside the board, then
    /// right 3 to column 3 and down 1 to B in row 0. Where several paths are legal the text pins
    /// one, so reordering the rule's checks can fail a case though the tiles still connect.
    /// </summary>
    public static TheoryData<string, string[], string?> Cases => new()
    {
        { "worked example: up to the band, across, down", new[] { "..#B#", ".####", "A####" }, "(0,-3)(3,0)(0,1)" },
        { "neighbours, B to the right", new[] { "###", "#AB", "###" }, "(1,0)" },
        { "neighbours, B to the left", new[] { "###", "#BA", "###" }, "(-1,0)" },
        { "straight across empty places", new[] { "#####", "A...B", "#####" }, "(4,0)" },
        { "straight down a column", new[] { "#A#", "#.#", "#B#" }, "(0,2)" },
        { "top row around the band", new[] { "A#B", "###" }, "(0,-1)(2,0)(0,1)" },
        { "bottom row around the band", new[] { "###", "A#B" }, "(0,1)(2,0)(0,-1)" },
        { "left column around the band", new[] { "A#", "##", "B#" }, "(-1,0)(0,2)(1,0)" },
        { "right column around the band", new[] { "#A", "##", "#B" }, "(1,0)(0,2)(-1,0)" },
        { "both one-bend paths open: vertical first", new[] { "A.#", ".B#", "###" }, "(0,1)(1,0)" },
        { "one bend beats the way around the outside", new[] { "A#", ".B" }, "(0,1)(1,0)" },
        { "one bend at A's row", new[] { "A.#", "#B#", "###" }, "(1,0)(0,1)" },
        { "two bends, middle row between", new[] { "A###", "....", "###B" }, "(0,1)(3,0)(0,1)" },
        { "two bends, middle column between", new[] { "A.##", "#.##", "#..B" }, "(1,0)(0,2)(2,0)" },
        { "inner row above both", new[] { "#...#", "#A#B#", "#####" }, "(0,-1)(2,0)(0,1)" },
        { "inner row below both", new[] { "#####", "#A#B#", "#...#" }, "(0,1)(2,0)(0,-1)" },
        { "inner column right of both", new[] { "#A.#", "##.#", "#B.#" }, "(1,0)(0,2)(-1,0)" },
        { "inner column left of both", new[] { "#.A#", "#.##", "#.B#" }, "(-1,0)(0,2)(1,0)" },
        { "different kinds never connect, even adjacent", new[] { "###", "#Ab", "###" }, null },
        { "blocked on all sides", new[] { ".....", ".....", ".#A#.", "..#..", ".#B#." }, null },
        { "only a four-segment path", new[] { "A.##", "#.##", "#..#", "##B#" }, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void connection_and_drawn_path(string name, string[] rows, string? expectedPath)
    {
        var f = new BoardFixture();
        var gc = f.load(rows);

        var option = new CheckMatchingOption { buildLine = true };
        var connected = gc.checkMatching(f.a, f.b, option);

        Assert.True((expectedPath is not null) == connected, name);
        Assert.Equal(expectedPath, f.lines.lastPathText);
        if (connected) Assert.Equal((f.a!.row, f.a.col), (f.lines.builds[0].row, f.lines.builds[0].col));
        Assert.Equal(connected ? 1 : 0, f.lines.builds.Count);
        // Drawing never changes the answer.
        Assert.Equal(connected, gc.checkMatching(f.a, f.b, null));
        Assert.Equal(connected, gc.checkMatching(f.a, f.b, new CheckMatchingOption { buildLine = false }));
    }

    [Fact]
    public void a_tile_never_connects_with_itself_nor_with_nothing()
    {
        var f = new BoardFixture();
        var gc = f.load("...", ".A.", "...");
        Assert.False(gc.checkMatching(f.a, f.a, null));
        Assert.False(gc.checkMatching(f.a, null, null));
        Assert.False(gc.checkMatching(null, f.a, null));
    }

    [Fact]
    public void rockets_connect_only_with_rockets()
    {
        var f = new BoardFixture();
        var gc = f.load("R.R", "...", "A..");
        var r1 = gc.cellMatrix[0, 0]!;
        var r2 = gc.cellMatrix[0, 2]!;
        Assert.True(gc.checkMatching(r1, r2, null));
        // The column from r1 down to A has only an empty place in it, so the path is open and the
        // refusal can come only from the kinds.
        Assert.False(gc.checkMatching(r1, f.a, null));
    }

    [Fact]
    public void a_fake_id_replaces_the_kind()
    {
        var f = new BoardFixture();
        var gc = f.load("A.C");
        var c = gc.cellMatrix[0, 2]!;
        // The straight path is open, so the kinds alone decide: false while c has its own, true
        // once fakeId gives it A's.
        Assert.False(gc.checkMatching(f.a, c, null));
        c.fakeId = BoardFixture.KIND_A;
        Assert.True(gc.checkMatching(f.a, c, null));
    }

    [Fact]
    public void the_outside_band_is_not_empty_for_the_grid_tests()
    {
        var f = new BoardFixture();
        var gc = f.load("..", "..");
        // The 2 by 2 board has rows and columns 0 and 1, so row -1 and column 2 lie outside. Paths
        // may run there, yet the grid tests must answer false.
        Assert.False(gc.isCellMatrixNullAt(-1, 0));
        Assert.False(gc.isCellMatrixNullAt(0, 2));
        Assert.True(gc.isCellMatrixNullAt(1, 1));
        Assert.True(gc.isRowNull(1, 1, 0));
        Assert.True(gc.isColNull(0, 1, 0));
    }

    public static TheoryData<int, int> LevelSizes()
    {
        var data = new TheoryData<int, int>();
        foreach (var size in LevelHelper.listLevelInfo.Select(l => (l.size.row, l.size.col)).Distinct())
            data.Add(size.row, size.col);
        return data;
    }

    /// <summary>
    /// On random boards the rule agrees with a plain search for paths of at most two turns, and every
    /// path it reports is a legal connection.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelSizes))]
    public void agrees_with_a_reference_search_on_random_boards(int rows, int cols)
    {
        var densities = new[] { 0.15, 0.35, 0.55, 0.75, 0.9, 1.0 };
        var checkedPairs = 0;
        for (var seed = 0; seed < 24; seed++)
        {
            // The seed depends only on the board size and the loop counter, so a failing board
            // comes back on the next run. Density repeats after 6 seeds and kinds after 4, so
            // their pairing repeats after 12 and is used twice in 24.
            var random = new Random(rows * 1000 + cols * 100 + seed);
            var density = densities[seed % densities.Length];
            var kinds = 2 + seed % 4;
            var layout = new string[rows];
            for (var r = 0; r < rows; r++)
            {
                var chars = new char[cols];
                for (var c = 0; c < cols; c++) chars[c] = random.NextDouble() < density ? (char)('C' + random.Next(kinds)) : '.';
                layout[r] = new string(chars);
            }

            var f = new BoardFixture();
            var gc = f.load(layout);
            var occupied = new bool[rows, cols];
            var tiles = new List<Cell>();
            for (var r = 0; r < rows; r++)
            for (var c = 0; c < cols; c++)
                if (gc.cellMatrix[r, c] is { } cell)
                {
                    occupied[r, c] = true;
                    tiles.Add(cell);
                }

            var option = new CheckMatchingOption { buildLine = true };
            for (var i = 0; i < tiles.Count; i++)
            for (var j = 0; j < tiles.Count; j++)
            {
                if (i == j || tiles[i].cellId != tiles[j].cellId) continue;
                // Keep the run short on dense boards: a fixed sample of the ordered pairs.
                if ((i * 31 + j * 17 + seed) % 3 != 0) continue;
                var x = tiles[i];
                var y = tiles[j];
                f.lines.builds.Clear();
                var actual = gc.checkMatching(x, y, option);
                var turns = ReferencePathFinder.fewestTurns(occupied, x.row, x.col, y.row, y.col);
                // Two turns mean three segments, the longest path the rule allows. A negative
                // count is taken as no path.
                var expected = turns is >= 0 and <= 2;
                Assert.True(expected == actual,
                    $"({x.row},{x.col})->({y.row},{y.col}) rule {actual}, search {turns} turns\n{string.Join("\n", layout)}");
                // The answer must not depend on which tile comes first. A null option draws
                // nothing, and the build counts checked below rely on that.
                Assert.Equal(actual, gc.checkMatching(y, x, null));
                if (!actual)
                {
                    Assert.Empty(f.lines.builds);
                    continue;
                }
                var built = Assert.Single(f.lines.builds);
                Assert.Equal((x.row, x.col), (built.row, built.col));
                var steps = built.path.Select(p => (p.value1, p.value2)).ToList();
                // Several paths can be legal on a random board, so the drawn one is checked for
                // being legal, not for matching a reference path.
                var fault = ReferencePathFinder.pathFault(occupied, x.row, x.col, y.row, y.col, steps);
                Assert.True(fault is null, $"{fault}: {BoardText.pathText(built.path)}\n{string.Join("\n", layout)}");
                checkedPairs++;
            }
            foreach (var t in tiles) GameObject.Destroy(t.GameObject);
        }
        // Only connecting pairs are counted, so the test cannot pass on boards that hardly ever
        // reach the path checks.
        Assert.True(checkedPairs > 50, $"only {checkedPairs} connecting pairs were checked");
    }
}
