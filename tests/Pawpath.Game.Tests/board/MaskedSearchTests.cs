/*
 * Compares the game's connection search with slower ways to the same answer, on random boards of
 * the sizes the levels use. A layout is drawn from a seeded Random, loaded through BoardFixture
 * and read back by tilesOf as an occupancy grid and a tile list. One test sets
 * checkForAnyMatchable against ReferencePathFinder and checkMatchingPlain, another sets
 * checkMatching against checkMatchingPlain, and the last two pin single boards by hand. Recorded
 * lines are cleared between two drawing calls, so that each path can be read by itself.
 */
using Pawpath.Engine;
using Quillmar;

/// <summary>
/// The bit-mask rule and the kind-chained search against the place-by-place rule and a plain breadth-first
/// search: same answers, same pair, same drawn path.
/// </summary>
[Collection("Game static state")]
public sealed class MaskedSearchTests : GameTestBase
{
    private static readonly double[] Densities = { 0.15, 0.35, 0.55, 0.75, 0.9, 1.0 };
    private static readonly int[] KindCounts = { 2, 3, 6, 12, 30 };

    public static TheoryData<int, int> LevelSizes() => ConnectionRuleTests.LevelSizes();

    private static string[] randomLayout(Random random, int rows, int cols, double density, int kinds)
    {
        var layout = new string[rows];
        for (var r = 0; r < rows; r++)
        {
            var chars = new char[cols];
            // A kind is drawn only where a tile is placed, so changing the order or number of
            // draws gives other boards for the same seed.
            for (var c = 0; c < cols; c++) chars[c] = random.NextDouble() < density ? (char)('C' + random.Next(kinds)) : '.';
            layout[r] = new string(chars);
        }
        return layout;
    }

    private static (bool[,] occupied, List<Cell> tiles) tilesOf(GameController gc)
    {
        var occupied = new bool[gc.boardSizeY, gc.boardSizeX];
        var tiles = new List<Cell>();
        // Tiles are listed row by row, left to right. The search test depends on this order, since
        // it expects the first connecting pair in it.
        for (var r = 0; r < gc.boardSizeY; r++)
        for (var c = 0; c < gc.boardSizeX; c++)
            if (gc.cellMatrix[r, c] is { } cell)
            {
                occupied[r, c] = true;
                tiles.Add(cell);
            }
        return (occupied, tiles);
    }

    /// <summary>
    /// A full board with no pair unless holes open one: distinct fillers on the border, two kinds on alternate
    /// interior places (so no two of a kind touch), and a few random holes.
    /// </summary>
    private static string[] walledLayout(Random random, int rows, int cols, int holes)
    {
        var grid = new char[rows][];
        for (var r = 0; r < rows; r++)
        {
            grid[r] = new string('#', cols).ToCharArray();
            if (r == 0 || r == rows - 1) continue;
            // About a third of the interior keeps its '#'. Touching places have sums r + c that
            // differ by 1, so one can only be 'C' and the other 'D'.
            for (var c = 1; c < cols - 1; c++)
                if (random.Next(3) != 0) grid[r][c] = (r + c) % 2 == 0 ? 'C' : 'D';
        }
        // Holes can fall on the border or twice on one place, so the number is an upper limit.
        for (var h = 0; h < holes; h++) grid[random.Next(rows)][random.Next(cols)] = '.';
        return grid.Select(g => new string(g)).ToArray();
    }

    [Theory]
    [MemberData(nameof(LevelSizes))]
    public void the_search_finds_the_first_pair_of_a_plain_search_and_draws_the_plain_rules_path(int rows, int cols)
    {
        var found = 0;
        var none = 0;
        for (var seed = 0; seed < 30; seed++)
        {
            var random = new Random(rows * 7919 + cols * 31 + seed);
            // Seeds 0, 12 and 24 are divisible by both 3 and 4, so they give walled boards without
            // holes. These have no pair, which secures the minimum for none checked at the end.
            var layout = seed % 3 == 0
                ? walledLayout(random, rows, cols, seed % 4)
                : randomLayout(random, rows, cols, Densities[seed % Densities.Length], KindCounts[seed % KindCounts.Length]);
            var f = new BoardFixture();
            var gc = f.load(layout);
            var (occupied, tiles) = tilesOf(gc);

            (Cell, Cell)? expected = null;
            // The break leaves only the inner loop, so the outer condition has to stop the search
            // too. Starting j at i + 1 takes a pair once, earlier tile first, as the search must
            // report it.
            for (var i = 0; i < tiles.Count && expected is null; i++)
            for (var j = i + 1; j < tiles.Count; j++)
            {
                var (x, y) = (tiles[i], tiles[j]);
                if (x.cellId != y.cellId) continue;
                if (ReferencePathFinder.fewestTurns(occupied, x.row, x.col, y.row, y.col) is >= 0 and <= 2)
                {
                    expected = (x, y);
                    break;
                }
            }

            var pair = new Pair<Cell, Cell>();
            var option = new CheckMatchingOption { buildLine = true };
            var board = string.Join("\n", layout);
            Assert.True(expected.HasValue == gc.checkForAnyMatchable(pair, option), board);
            if (expected is not { } e)
            {
                Assert.Empty(f.lines.builds);
                none++;
            }
            else
            {
                Assert.True(e.Item1 == pair.value1 && e.Item2 == pair.value2,
                    $"search ({pair.value1.row},{pair.value1.col})-({pair.value2.row},{pair.value2.col}), plain ({e.Item1.row},{e.Item1.col})-({e.Item2.row},{e.Item2.col})\n{board}");
                var searchPath = Assert.Single(f.lines.builds);
                // Without this the plain rule's path would be a second entry and Assert.Single
                // would fail.
                f.lines.builds.Clear();
                Assert.True(gc.checkMatchingPlain(e.Item1, e.Item2, option));
                var plainPath = Assert.Single(f.lines.builds);
                // The start and the steps must agree, so another legal path fails as well: both
                // rules have to choose alike.
                Assert.Equal((plainPath.row, plainPath.col, BoardText.pathText(plainPath.path)),
                    (searchPath.row, searchPath.col, BoardText.pathText(searchPath.path)));
                found++;
            }
            foreach (var t in tiles) GameObject.Destroy(t.GameObject);
        }
        // Both outcomes must occur, or one branch above would go untested.
        Assert.True(found >= 10, $"only {found} boards had a pair");
        Assert.True(none >= 1, $"every board had a pair ({found})");
    }

    [Theory]
    [MemberData(nameof(LevelSizes))]
    public void the_masked_rule_answers_and_draws_as_the_plain_rule(int rows, int cols)
    {
        var compared = 0;
        for (var seed = 0; seed < 12; seed++)
        {
            var random = new Random(rows * 104729 + cols * 13 + seed);
            var layout = randomLayout(random, rows, cols, Densities[seed % Densities.Length], 2 + seed % 3);
            var f = new BoardFixture();
            var gc = f.load(layout);
            var (_, tiles) = tilesOf(gc);
            var option = new CheckMatchingOption { buildLine = true };
            for (var i = 0; i < tiles.Count; i++)
            for (var j = 0; j < tiles.Count; j++)
            {
                // Since j also runs below i, a pair can come up in both orders. The last test
                // keeps about a quarter of the same-kind pairs.
                if (i == j || tiles[i].cellId != tiles[j].cellId || (i * 13 + j * 7 + seed) % 4 != 0) continue;
                f.lines.builds.Clear();
                var masked = gc.checkMatching(tiles[i], tiles[j], option);
                var maskedPath = f.lines.lastPathText;
                f.lines.builds.Clear();
                var plain = gc.checkMatchingPlain(tiles[i], tiles[j], option);
                Assert.True(masked == plain && maskedPath == f.lines.lastPathText,
                    $"({tiles[i].row},{tiles[i].col})->({tiles[j].row},{tiles[j].col}) masked {masked} {maskedPath}, plain {plain} {f.lines.lastPathText}\n{string.Join("\n", layout)}");
                compared++;
            }
            foreach (var t in tiles) GameObject.Destroy(t.GameObject);
        }
        Assert.True(compared > 200, $"only {compared} pairs compared");
    }

    [Fact]
    public void a_grid_too_wide_for_the_masks_still_connects_through_the_band()
    {
        var f = new BoardFixture();
        var top = "A" + new string('#', 31) + "B";
        // The board has 33 columns, with A at 0 and B at 32. The two C tiles also connect along
        // row 2, but A comes earlier in board order, so A and B must be reported. Row 1 is full,
        // so the only way within two bends is up 1, right 32 and down 1.
        var gc = f.load(top, new string('#', 33), "C" + new string('.', 31) + "C");
        var pair = new Pair<Cell, Cell>();
        Assert.True(gc.checkForAnyMatchable(pair, new CheckMatchingOption { buildLine = true }));
        Assert.Same(f.a, pair.value1);
        Assert.Same(f.b, pair.value2);
        Assert.Equal("(0,-1)(32,0)(0,1)", f.lines.lastPathText);
    }

    [Fact]
    public void a_walled_in_tile_still_connects_with_its_neighbour_below()
    {
        var f = new BoardFixture();
        // (1,1) has tiles on all sides; its partner is the tile below it, the last of its neighbours in board order.
        var gc = f.load("####", "#C##", "#C##", "####");
        var pair = new Pair<Cell, Cell>();
        // Touching tiles need no empty place between them, so a tile without a free side must
        // still be tried.
        Assert.True(gc.checkForAnyMatchable(pair, new CheckMatchingOption { buildLine = true }));
        Assert.Same(gc.cellMatrix[1, 1], pair.value1);
        Assert.Same(gc.cellMatrix[2, 1], pair.value2);
        Assert.Equal("(0,1)", f.lines.lastPathText);
    }
}
