using Pawpath.Engine;

namespace Pawpath.Bench;

/// <summary>A game controller on a bare object, with boards built straight into its grid (no scene, no skin).</summary>
public sealed class BenchBoard
{
    public const int ROWS = GameController.MAX_BOARD_SIZE_Y;
    public const int COLS = GameController.MAX_BOARD_SIZE_X;

    public readonly GameController gc;
    private readonly GameObject board;

    public BenchBoard()
    {
        var root = new GameObject("Game");
        root.SetActive(false);
        gc = root.AddComponent<GameController>();
        board = new GameObject("Board", root);
        gc.boardTransform = board;
        root.SetActive(true);
        gc.Enabled = false;
    }

    /// <summary>Puts tiles of the given kinds (0: empty) on the board.</summary>
    public void load(int[,] kinds)
    {
        var matrix = new Cell?[kinds.GetLength(0), kinds.GetLength(1)];
        for (var r = 0; r < matrix.GetLength(0); r++)
        for (var c = 0; c < matrix.GetLength(1); c++)
        {
            if (kinds[r, c] == 0) continue;
            var cell = new GameObject($"cell {r},{c}", board).AddComponent<Cell>();
            cell.setData(new CellSprite(kinds[r, c], null));
            matrix[r, c] = cell;
        }
        gc.setBoard(matrix);
        gc.setCellPositionByMatrixData();
    }

    public int[,] kindsNow()
    {
        var kinds = new int[gc.boardSizeY, gc.boardSizeX];
        for (var r = 0; r < gc.boardSizeY; r++)
        for (var c = 0; c < gc.boardSizeX; c++)
            kinds[r, c] = gc.cellMatrix[r, c]?.cellId ?? 0;
        return kinds;
    }

    /// <summary>
    /// A full board where no two tiles of a kind connect. On a full board only orthogonal neighbours and two
    /// tiles on one side of the border (through the band) can connect, so: the inner 12 x 6 is a two-kind
    /// checkerboard (36 tiles each), and each border kind appears once on each of two opposite sides.
    /// </summary>
    public static int[,] noPairKinds()
    {
        var k = new int[ROWS, COLS];
        for (var r = 1; r < ROWS - 1; r++)
        for (var c = 1; c < COLS - 1; c++)
            k[r, c] = (r + c) % 2 == 0 ? 21 : 22;
        for (var c = 1; c < COLS - 1; c++)
        {
            k[0, c] = c;             // kinds 1..6, top
            k[ROWS - 1, c] = c;      // and again at the bottom
        }
        for (var r = 1; r < ROWS - 1; r++)
        {
            k[r, 0] = 6 + r;         // kinds 7..18, left
            k[r, COLS - 1] = 6 + r;  // and again on the right
        }
        // Opposite corners share no side.
        k[0, 0] = 19;
        k[ROWS - 1, COLS - 1] = 19;
        k[0, COLS - 1] = 20;
        k[ROWS - 1, 0] = 20;
        return k;
    }

    /// <summary>
    /// A mid-game board: a full board dealt the way a level deals it (rockets, then pairs of
    /// <paramref name="typeCount"/> kinds at random places), then random connecting pairs removed until
    /// <paramref name="removedTiles"/> tiles are gone. Null when play got stuck first.
    /// </summary>
    public int[,]? midGameKinds(int seed, int typeCount, int removedTiles)
    {
        var random = new Random(seed);
        var total = ROWS * COLS;
        var kinds = new int[ROWS, COLS];
        var free = Enumerable.Range(0, total).ToList();
        void place(int kind)
        {
            var i = random.Next(free.Count);
            kinds[free[i] / COLS, free[i] % COLS] = kind;
            free.RemoveAt(i);
        }
        var rockets = 2 * (int)MathF.Round(total * GameController.ROCKET_CELL_GENERATING_RATE / 2f, MidpointRounding.AwayFromZero);
        for (var i = 0; i < rockets; i++) place(GameController.ROCKET_CELL_ID);
        for (var i = 0; i < (total - rockets) / 2; i++)
        {
            var kind = 1 + (i < typeCount ? i : random.Next(typeCount));
            place(kind);
            place(kind);
        }

        load(kinds);
        var removed = 0;
        var pairs = new List<(Cell, Cell)>();
        while (removed < removedTiles)
        {
            pairs.Clear();
            var tiles = gc.cellMatrix.Cast<Cell?>().Where(t => t is not null).Select(t => t!).ToList();
            for (var i = 0; i < tiles.Count; i++)
            for (var j = i + 1; j < tiles.Count; j++)
                if (gc.checkMatching(tiles[i], tiles[j], null)) pairs.Add((tiles[i], tiles[j]));
            if (pairs.Count == 0) return null;
            var (a, b) = pairs[random.Next(pairs.Count)];
            gc.cellMatrix[a.row, a.col] = null;
            gc.cellMatrix[b.row, b.col] = null;
            removed += 2;
        }
        return kindsNow();
    }

    public static string text(int[,] kinds)
    {
        var lines = new List<string>();
        for (var r = 0; r < kinds.GetLength(0); r++)
        {
            var row = new List<string>();
            for (var c = 0; c < kinds.GetLength(1); c++) row.Add(kinds[r, c] == 0 ? " ." : $"{kinds[r, c],2}");
            lines.Add(string.Join(" ", row));
        }
        return string.Join("\n", lines);
    }
}
