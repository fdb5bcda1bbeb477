/*
 * Runs two forms of the pair search, and two forms of the shuffle, on the same boards and reports
 * where their results part. Each check prints its differences and a summary, then returns 0 or 1,
 * which run adds into the result. The search check lets both forms work on one board and compares
 * the tiles found and the paths drawn. The shuffle check changes the board, so it keeps two boards
 * loaded from the same kinds and reseeds the shared Rng before each form runs.
 */
using Pawpath.Engine;
using Quillmar;

namespace Pawpath.Bench;

/// <summary>
/// Guards the allocation-free forms of the search and the shuffle against the list-building forms they replaced:
/// same pair, same drawn path, same arrangement from the same seed.
/// </summary>
public static class Checks
{
    /// <summary>
    /// The sum runs both checks even when the first fails; 0 means no differences, 2 means both
    /// checks found some.
    /// </summary>
    public static int run() => searchMatchesMemoForm() + shuffleMatchesListForm();

    private static int searchMatchesMemoForm()
    {
        using var engine = new GameHost(new HeadlessBackend(), new GameHostOptions { Seed = 1 });
        var failures = 0;
        var boards = 0;
        var found = 0;
        var random = new Random(5);
        for (var n = 0; n < 400; n++)
        {
            var kinds = new int[BenchBoard.ROWS, BenchBoard.COLS];
            // Density falls between 0.2 and 1 and the kind count between 2 and 21, so boards range
            // from sparse to nearly full and from many partners to few.
            var density = 0.2 + 0.8 * random.NextDouble();
            var kindCount = 2 + random.Next(20);
            for (var r = 0; r < BenchBoard.ROWS; r++)
            for (var c = 0; c < BenchBoard.COLS; c++)
                if (random.NextDouble() < density) kinds[r, c] = 1 + random.Next(kindCount);
            // Replaced only after the random board is dealt, so the draws for later boards stay
            // the same with or without this special case.
            if (n == 0) kinds = BenchBoard.noPairKinds();
            var board = new BenchBoard();
            board.load(kinds);
            var lines = new PathRecorder();
            board.gc.lineBuilder = lines;
            var option = new CheckMatchingOption { buildLine = true };

            var pair = new Pair<Cell, Cell>();
            var now = board.gc.checkForAnyMatchable(pair, option);
            // Both forms draw into the same recorder, so the first text must be taken and the
            // recorder cleared before the second search runs.
            var nowLines = lines.text();
            lines.clear();
            var memoPair = new Pair<Cell, Cell>();
            var before = memoSearch(board.gc, memoPair, option);
            // Both searches read one board, so the tiles found can be compared directly instead of
            // by place or kind.
            if (now != before || pair.value1 != memoPair.value1 || pair.value2 != memoPair.value2 || nowLines != lines.text())
            {
                failures++;
                Console.WriteLine($"search differs on board {n}:\n{BenchBoard.text(kinds)}");
            }
            boards++;
            if (now) found++;
        }
        Console.WriteLine(failures == 0 ? $"search: same pair and path on {boards} boards ({found} with a pair)" : $"search: {failures} differences");
        return failures == 0 ? 0 : 1;
    }

    // The search as first written: every ordered pair, with a map of pairs already known not to connect, and the
    // place-by-place rule.
    private static bool memoSearch(GameController gc, Pair<Cell, Cell> pairMatchedCell, CheckMatchingOption option)
    {
        var mapUnmatched = new Dictionary<Cell, List<Cell>>();
        var m = gc.cellMatrix;
        for (var r1 = 0; r1 < gc.boardSizeY; r1++)
        for (var c1 = 0; c1 < gc.boardSizeX; c1++)
        {
            var t1 = m[r1, c1];
            if (t1 is null) continue;
            for (var r2 = 0; r2 < gc.boardSizeY; r2++)
            for (var c2 = 0; c2 < gc.boardSizeX; c2++)
            {
                var t2 = m[r2, c2];
                if (t2 is null || t1 == t2 || t1.cellId != t2.cellId) continue;
                // A failed try of A with B is stored under B. When B later becomes the outer tile,
                // A is found in its list and skipped, so a failing pair goes through the rule
                // once, not twice.
                if (mapUnmatched.TryGetValue(t1, out var triedWithT1) && triedWithT1.Contains(t2)) continue;
                // The rule walked place by place, as first written, not the bit-mask form the search uses.
                if (gc.checkMatchingPlain(t1, t2, option))
                {
                    pairMatchedCell.value1 = t1;
                    pairMatchedCell.value2 = t2;
                    return true;
                }
                if (!mapUnmatched.TryGetValue(t2, out var list))
                {
                    list = new List<Cell>();
                    mapUnmatched[t2] = list;
                }
                list.Add(t1);
            }
        }
        return false;
    }

    private sealed class PathRecorder : ILineBuilder
    {
        private readonly List<string> paths = new();

        /// <summary>
        /// Turns the path into text at once, so later changes to the list can't alter the record.
        /// Places (0,1) and (0,2) built at 2,3 give "2,3:(0,1)(0,2)".
        /// </summary>
        public void build(int row, int col, LineBuildingOption? option, List<PairInt> path) =>
            paths.Add($"{row},{col}:" + string.Concat(path.Select(p => $"({p.value1},{p.value2})")));

        public string text() => string.Join(" | ", paths);

        public void clear() => paths.Clear();
    }

    private static int shuffleMatchesListForm()
    {
        using var engine = new GameHost(new HeadlessBackend(), new GameHostOptions { Seed = 1 });
        Log.ConsoleEnabled = false;
        var boards = new List<int[,]> { BenchBoard.noPairKinds() };
        var scratch = new BenchBoard();
        // Tiles to remove follow the seed: 8 for seed 1, 88 for seed 11, 0 for seed 12. Deals that
        // get stuck return null and are passed over until five join the no-pair board.
        for (var seed = 1; boards.Count < 6; seed++)
            if (scratch.midGameKinds(seed, 16, 8 * (seed % 12)) is { } kinds) boards.Add(kinds);

        var failures = 0;
        for (var i = 0; i < boards.Count; i++)
        for (var seed = 0; seed < 20; seed++)
        {
            var game = new BenchBoard();
            game.load(boards[i]);
            var old = new BenchBoard();
            old.load(boards[i]);
            // Rounds build on each other: each one shuffles the arrangement the previous round
            // left.
            for (var round = 0; round < 3; round++)
            {
                // Both forms must start from the same random state, or equal code would still give
                // different boards. Rounds stay below 7, so no two seed and round combinations
                // share a value: seed 2, round 1 gives 15.
                Rng.Seed(seed * 7 + round);
                game.gc.shuffleMatrixData();
                Rng.Seed(seed * 7 + round);
                filteredListShuffle(old.gc);
                var a = BenchBoard.text(game.kindsNow());
                var b = BenchBoard.text(old.kindsNow());
                var sameTiles = true;
                // The text shows a missing tile and a tile of kind 0 alike, so empty places are
                // compared separately.
                for (var r = 0; r < BenchBoard.ROWS; r++)
                for (var c = 0; c < BenchBoard.COLS; c++)
                    sameTiles &= (game.gc.cellMatrix[r, c] is null) == (old.gc.cellMatrix[r, c] is null);
                if (a != b || !sameTiles)
                {
                    failures++;
                    Console.WriteLine($"board {i}, seed {seed}, round {round}: arrangements differ");
                }
                // Every other round repositions, so both the stale-place and the placed paths are covered.
                if (round % 2 == 1)
                {
                    game.gc.setCellPositionByMatrixData();
                    old.gc.setCellPositionByMatrixData();
                }
            }
        }
        Console.WriteLine(failures == 0 ? $"shuffle: same arrangements on {boards.Count} boards x 20 seeds x 3 rounds" : $"shuffle: {failures} differences");
        return failures == 0 ? 0 : 1;
    }

    // The shuffle as first written: a filtered list of the other tiles for every tile.
    private static void filteredListShuffle(GameController gc)
    {
        var m = gc.cellMatrix;
        for (var r = 0; r < gc.boardSizeY; r++)
        for (var c = 0; c < gc.boardSizeX; c++)
        {
            var t = m[r, c];
            if (t is null) continue;
            var others = CollectionX.filter(m, x => x is not null && x != t);
            var u = CollectionX.sampleOne(others);
            if (u is null) continue;
            // Swaps with whatever now stands at u's recorded place, which may no longer be u:
            // after X at (0,0) and Y at (0,3) trade places, Y still records (0,3), where X now
            // stands. Looking up u's real place instead would change the arrangement. Both writes
            // together are a swap, so no tile is lost.
            m[r, c] = m[u.row, u.col];
            m[u.row, u.col] = t;
        }
    }
}
