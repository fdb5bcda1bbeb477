using System.Numerics;
using Pawpath.Engine;
using Quillmar;

[CollectionDefinition("Game static state", DisableParallelization = true)]
public sealed class GameStaticStateCollection
{
}

/// <summary>A fresh headless engine and cleared process-wide holders for every test.</summary>
public abstract class GameTestBase : IDisposable
{
    protected GameHost engine;
    protected HeadlessBackend backend;
    private readonly int seed;
    private readonly bool audioReady;

    protected GameTestBase(int seed = 1, bool audioReady = true)
    {
        resetStatics();
        this.seed = seed;
        this.audioReady = audioReady;
        backend = new HeadlessBackend(audioReady: audioReady);
        engine = new GameHost(backend, new GameHostOptions { Seed = seed });
    }

    /// <summary>Starts over on a window of the given pixel size (the desktop's screen).</summary>
    protected void openWindow(int width, int height)
    {
        engine.Dispose();
        resetStatics();
        backend = new HeadlessBackend(width, height, audioReady);
        engine = new GameHost(backend, new GameHostOptions { Seed = seed });
    }

    public virtual void Dispose()
    {
        engine.Dispose();
        resetStatics();
    }

    private static void resetStatics()
    {
        // Every process-wide holder registered its own reset where its state is declared.
        ProcessState.ResetAll();
        // No test starts the machine's browser by accident: without a web view of its own, the system browser.
        Pawpath.Platform.WebView.CheckoutWebViewPlatform.factoryOverride = () => null;
        // Tests of other things play in a world without ads: the networks never answer a load.
        // Ad tests set the networks up themselves.
        Pawpath.Platform.Ads.SimulatedAdNetworks.admob.latency = NO_ANSWER;
        Pawpath.Platform.Ads.SimulatedAdNetworks.secondNetwork.latency = NO_ANSWER;
    }

    protected const float NO_ANSWER = 86_400;
}

/// <summary>A fresh folder under the system temp path, removed on dispose.</summary>
public sealed class TempDataFolder : IDisposable
{
    public readonly string path = Path.Combine(Path.GetTempPath(), "pawpath-game-tests-" + Guid.NewGuid().ToString("N"));

    public TempDataFolder() => Directory.CreateDirectory(path);

    public void Dispose()
    {
        try { Directory.Delete(path, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Records every path handed to the line builder.</summary>
public sealed class RecordingLineBuilder : ILineBuilder
{
    public readonly List<(int row, int col, List<PairInt> path)> builds = new();

    public void build(int row, int col, LineBuildingOption? option, List<PairInt> path) => builds.Add((row, col, path));

    public string? lastPathText => builds.Count == 0 ? null : BoardText.pathText(builds[^1].path);
}

/// <summary>
/// A controller on a bare object with a board container; its own start (a new game) never runs.
/// Boards are written as rows of characters: '.' empty, 'A' and 'B' the tested pair (kind 1),
/// 'b' a tile of kind 2, '#' a filler of a kind of its own, other letters a kind per letter.
/// </summary>
public sealed class BoardFixture
{
    public const int KIND_A = 1;
    public const int KIND_OTHER = 2;

    public readonly GameController gc;
    public readonly GameObject board;
    public readonly RecordingLineBuilder lines = new();
    public Cell? a;
    public Cell? b;
    private int fillerKind = 1000;

    public BoardFixture()
    {
        var root = new GameObject("Game");
        root.SetActive(false);
        gc = root.AddComponent<GameController>();
        board = new GameObject("Board", root);
        gc.boardTransform = board;
        gc.lineBuilder = lines;
        root.SetActive(true);
        gc.Enabled = false;
    }

    public Cell makeCell(int kind, int row, int col)
    {
        var go = new GameObject($"cell {row},{col}", board);
        var cell = go.AddComponent<Cell>();
        cell.setData(new CellSprite(kind, null));
        cell.setPositionRowCol(row, col, false);
        return cell;
    }

    public GameController load(params string[] rows)
    {
        var matrix = new Cell?[rows.Length, rows[0].Length];
        for (var r = 0; r < rows.Length; r++)
        for (var c = 0; c < rows[r].Length; c++)
        {
            var ch = rows[r][c];
            if (ch == '.') continue;
            var kind = ch switch
            {
                'A' or 'B' => KIND_A,
                'b' => KIND_OTHER,
                '#' => fillerKind++,
                'R' => GameController.ROCKET_CELL_ID,
                _ => 10 + ch,
            };
            var cell = makeCell(kind, r, c);
            matrix[r, c] = cell;
            if (ch == 'A') a = cell;
            if (ch == 'B' || ch == 'b') b = cell;
        }
        gc.setBoard(matrix);
        gc.setCellPositionByMatrixData();
        return gc;
    }
}

public static class BoardText
{
    public static string pathText(List<PairInt> path) => string.Concat(path.Select(p => $"({p.value1},{p.value2})"));

    /// <summary>The grid as rows of tile names ('.' empty), for comparing arrangements.</summary>
    public static string[] rowsOf(GameController gc, Func<Cell, char> name)
    {
        var rows = new string[gc.boardSizeY];
        for (var r = 0; r < gc.boardSizeY; r++)
        {
            var chars = new char[gc.boardSizeX];
            for (var c = 0; c < gc.boardSizeX; c++) chars[c] = gc.cellMatrix[r, c] is { } cell ? name(cell) : '.';
            rows[r] = new string(chars);
        }
        return rows;
    }
}

/// <summary>The world-space box around an object's rectangle, whatever its scale and turn.</summary>
public readonly record struct WorldBox(float left, float bottom, float right, float top)
{
    public static WorldBox of(GameObject go)
    {
        var r = go.LocalRect;
        var corners = new[] { new Vector2(r.X, r.Y), new Vector2(r.XMax, r.Y), new Vector2(r.X, r.YMax), new Vector2(r.XMax, r.YMax) }
            .Select(go.LocalToWorld).ToArray();
        return new WorldBox(corners.Min(c => c.X), corners.Min(c => c.Y), corners.Max(c => c.X), corners.Max(c => c.Y));
    }

    public bool overlaps(WorldBox o) => left < o.right && o.left < right && bottom < o.top && o.bottom < top;
}
