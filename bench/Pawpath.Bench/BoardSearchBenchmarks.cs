using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Pawpath.Engine;
using Quillmar;

namespace Pawpath.Bench;

/// <summary>
/// The matchable search against a plain breadth-first baseline, on the worst case (a full board with no legal
/// pair), on 100 ordinary mid-game boards and on one mid-game board picked for its deep first pair, plus the
/// reshuffle that follows a board without a pair.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
[SimpleJob(launchCount: 1, warmupCount: 4, iterationCount: 12)]
public class BoardSearchBenchmarks
{
    // Sixteen kinds: the kind count of the first 14 x 8 levels with more than the minimum.
    private const int MID_GAME_KINDS = 16;
    private const int MID_GAME_REMOVED = 56;
    // The first tile with a partner must come this far into board order, so the search does real work first.
    private const int MID_GAME_MIN_FIRST_INDEX = 6;
    public const int ORDINARY_BOARDS = 100;
    // Fixed so runs repeat; the boards it deals are taken as they come, none is passed over for its first pair.
    public const int ORDINARY_MASTER_SEED = 20270102;

    private GameHost engine = null!;
    private BenchBoard noPair = null!;
    private BenchBoard midGame = null!;
    private BenchBoard reshuffle = null!;
    private int[,] noPairKinds = null!;
    private int[,] midGameKinds = null!;
    private BenchBoard[] ordinary = null!;
    private int[][,] ordinaryKinds = null!;
    private Cell?[,] reshuffleLayout = null!;
    private readonly Pair<Cell, Cell> found = new();

    public int midGameSeed { get; private set; }

    [GlobalSetup]
    public void setup()
    {
        engine = new GameHost(new HeadlessBackend(), new GameHostOptions { Seed = 1 });
        // The reshuffle logs a line per call; the console would dominate what is measured.
        Log.ConsoleEnabled = false;

        noPairKinds = BenchBoard.noPairKinds();
        noPair = new BenchBoard();
        noPair.load(noPairKinds);
        if (noPair.gc.checkForAnyMatchable(null, null)) throw new InvalidOperationException("the game's search finds a pair on the no-pair board");
        if (ReferenceSearch.findFirstPair(noPairKinds, out _)) throw new InvalidOperationException("the reference finds a pair on the no-pair board");

        (midGameSeed, midGameKinds) = findMidGameBoard();
        midGame = new BenchBoard();
        midGame.load(midGameKinds);
        if (!midGame.gc.checkForAnyMatchable(found, null) || !ReferenceSearch.findFirstPair(midGameKinds, out var reference))
            throw new InvalidOperationException("the mid-game board has no pair");
        if ((found.value1.row, found.value1.col, found.value2.row, found.value2.col) != reference)
            throw new InvalidOperationException($"the searches disagree on the mid-game board: game {found}, reference {reference}");

        ordinaryKinds = ordinaryMidGameBoards();
        ordinary = new BenchBoard[ordinaryKinds.Length];
        for (var i = 0; i < ordinaryKinds.Length; i++)
        {
            ordinary[i] = new BenchBoard();
            ordinary[i].load(ordinaryKinds[i]);
            if (!ordinary[i].gc.checkForAnyMatchable(found, null) || !ReferenceSearch.findFirstPair(ordinaryKinds[i], out var pair)
                || (found.value1.row, found.value1.col, found.value2.row, found.value2.col) != pair)
                throw new InvalidOperationException($"the searches disagree on ordinary board {i}");
        }

        reshuffle = new BenchBoard();
        reshuffle.load(noPairKinds);
        reshuffleLayout = (Cell?[,])reshuffle.gc.cellMatrix.Clone();
    }

    [GlobalCleanup]
    public void cleanup() => engine.Dispose();

    /// <summary>The first seed whose mid-game board keeps its first connecting tile well into board order.</summary>
    public static (int seed, int[,] kinds) findMidGameBoard()
    {
        var scratch = new BenchBoard();
        for (var seed = 1; seed < 10_000; seed++)
        {
            var kinds = scratch.midGameKinds(seed, MID_GAME_KINDS, MID_GAME_REMOVED);
            if (kinds is null) continue;
            var index = firstConnectingIndex(kinds);
            if (index >= MID_GAME_MIN_FIRST_INDEX) return (seed, kinds);
        }
        throw new InvalidOperationException("no mid-game board fits");
    }

    /// <summary>
    /// <see cref="ORDINARY_BOARDS"/> mid-game boards, each dealt from the next seed the master seed draws and thinned
    /// by random connecting pairs to half its tiles; a deal whose play gets stuck first is replaced by the next.
    /// </summary>
    public static int[][,] ordinaryMidGameBoards()
    {
        var master = new Random(ORDINARY_MASTER_SEED);
        var scratch = new BenchBoard();
        var boards = new List<int[,]>();
        while (boards.Count < ORDINARY_BOARDS)
            if (scratch.midGameKinds(master.Next(), MID_GAME_KINDS, MID_GAME_REMOVED) is { } kinds) boards.Add(kinds);
        return boards.ToArray();
    }

    /// <summary>Position, among the tiles in board order, of the first tile with a partner (-1: none).</summary>
    public static int firstConnectingIndex(int[,] kinds)
    {
        if (!ReferenceSearch.findFirstPair(kinds, out var pair)) return -1;
        var index = 0;
        for (var r = 0; r < kinds.GetLength(0); r++)
        for (var c = 0; c < kinds.GetLength(1); c++)
        {
            if (kinds[r, c] == 0) continue;
            if ((r, c) == (pair.r1, pair.c1)) return index;
            index++;
        }
        return -1;
    }

    [Benchmark(Baseline = true, Description = "reference BFS, no pair (full board)")]
    [BenchmarkCategory("a: no pair, full 14x8")]
    public bool referenceNoPair() => ReferenceSearch.findFirstPair(noPairKinds, out _);

    [Benchmark(Description = "game search, no pair (full board)")]
    [BenchmarkCategory("a: no pair, full 14x8")]
    public bool gameNoPair() => noPair.gc.checkForAnyMatchable(found, null);

    /// <summary>
    /// The rule alone on every same-kind pair of the no-pair board (no walled-in shortcut): divide by
    /// <see cref="noPairSameKindPairs"/> for the cost of one pair.
    /// </summary>
    [Benchmark(Description = "rule on every same-kind pair (no shortcut)")]
    [BenchmarkCategory("a: no pair, full 14x8")]
    public int ruleEveryPairNoPair()
    {
        var m = rule;
        m.load(noPair.gc.cellMatrix, BenchBoard.ROWS, BenchBoard.COLS, withKinds: true);
        var path = default(MatchPath);
        var connected = 0;
        for (var i = 0; i < m.tileCount; i++)
        {
            var a = m.tileAt(i);
            for (var j = m.nextSameKind(i); j >= 0; j = m.nextSameKind(j))
            {
                var b = m.tileAt(j);
                if (m.connect(a.row, a.col, b.row, b.col, ref path)) connected++;
            }
        }
        return connected;
    }

    private readonly BoardMasks rule = new();

    /// <summary>Same-kind pairs on the no-pair board (each unordered pair once).</summary>
    public static int noPairSameKindPairs()
    {
        var kinds = BenchBoard.noPairKinds();
        var count = new Dictionary<int, int>();
        foreach (var k in kinds) count[k] = count.GetValueOrDefault(k) + 1;
        return count.Values.Sum(n => n * (n - 1) / 2);
    }

    [Benchmark(Baseline = true, Description = "reference BFS, 100 ordinary mid-game boards")]
    [BenchmarkCategory("b: mid-game, 100 ordinary boards, 56 of 112 left")]
    public int referenceOrdinary()
    {
        var pairs = 0;
        foreach (var kinds in ordinaryKinds)
            if (ReferenceSearch.findFirstPair(kinds, out _)) pairs++;
        return pairs;
    }

    [Benchmark(Description = "game search, 100 ordinary mid-game boards")]
    [BenchmarkCategory("b: mid-game, 100 ordinary boards, 56 of 112 left")]
    public int gameOrdinary()
    {
        var pairs = 0;
        foreach (var board in ordinary)
            if (board.gc.checkForAnyMatchable(found, null)) pairs++;
        return pairs;
    }

    [Benchmark(Baseline = true, Description = "reference BFS, mid-game (seed 21, picked: first pair deep)")]
    [BenchmarkCategory("b2: mid-game, one board picked for a deep first pair")]
    public bool referenceMidGame() => ReferenceSearch.findFirstPair(midGameKinds, out _);

    [Benchmark(Description = "game search, mid-game (seed 21, picked: first pair deep)")]
    [BenchmarkCategory("b2: mid-game, one board picked for a deep first pair")]
    public bool gameMidGame() => midGame.gc.checkForAnyMatchable(found, null);

    [Benchmark(Baseline = true, Description = "restore the no-pair board only")]
    [BenchmarkCategory("c: reshuffle, full 14x8")]
    public void restoreOnly() => restoreReshuffleBoard();

    [Benchmark(Description = "restore + one shuffleMatrixData")]
    [BenchmarkCategory("c: reshuffle, full 14x8")]
    public void shuffleOnce()
    {
        restoreReshuffleBoard();
        reshuffle.gc.shuffleMatrixData();
    }

    [Benchmark(Description = "restore + checkForNoMatchable (search, reshuffle until a pair)")]
    [BenchmarkCategory("c: reshuffle, full 14x8")]
    public void reshuffleUntilPair()
    {
        restoreReshuffleBoard();
        reshuffle.gc.checkForNoMatchable();
    }

    // Puts every tile back in its place so each call starts from the same board without a pair.
    private void restoreReshuffleBoard()
    {
        var m = reshuffle.gc.cellMatrix;
        for (var r = 0; r < BenchBoard.ROWS; r++)
        for (var c = 0; c < BenchBoard.COLS; c++)
        {
            var cell = reshuffleLayout[r, c]!;
            m[r, c] = cell;
            cell.setPositionRowCol(r, c, false);
        }
    }
}
