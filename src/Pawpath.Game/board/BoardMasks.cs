using System.Numerics;

/// <summary>
/// A snapshot of the grid for the connection rule: empty places as one bit mask per row and per column, so a ray
/// is a bit count and "is this run empty" is one mask test, plus the tiles in board order chained by kind so the
/// search visits only same-kind pairs. The tries and their order are exactly those of the plain rule.
/// </summary>
public sealed class BoardMasks
{
    /// <summary>Rows and columns a mask holds; larger grids use the plain rule.</summary>
    public const int MAX_SIDE = 31;
    private const int KIND_SLOTS = 256;

    // Bit c of rowEmpty[r] and bit r of colEmpty[c]: (r, c) is inside the grid and empty. Bits past the grid
    // stay clear, so rays stop at the edge by themselves.
    private readonly uint[] rowEmpty = new uint[MAX_SIDE];
    private readonly uint[] colEmpty = new uint[MAX_SIDE];
    private Cell[] tiles = new Cell[16 * 10];
    private int[] kinds = new int[16 * 10];
    private int[] nextOfKind = new int[16 * 10];
    private bool[] boxed = new bool[16 * 10];
    private bool[] excluded = new bool[16 * 10];
    // Tile index at r * cols + c, or -1 for an empty place.
    private int[] indexAt = new int[16 * 10];
    private readonly int[] laterOfKind = new int[KIND_SLOTS];
    private readonly int[] laterStamp = new int[KIND_SLOTS];
    private int stamp;
    private int rows, cols;

    public int tileCount { get; private set; }
    public Cell tileAt(int index) => tiles[index];
    /// <summary>Index of the next tile of the same kind in board order after tile <paramref name="index"/>, or -1.</summary>
    public int nextSameKind(int index) => nextOfKind[index];

    /// <summary>
    /// The tile has tiles on all four sides inside the grid, so every path leaves it through a neighbour: it can
    /// only connect with a tile next to it.
    /// </summary>
    public bool isBoxed(int index) => boxed[index];

    /// <summary>The tile still fills its place but takes no part in pairs (it is on its way out).</summary>
    public bool isExcluded(int index) => excluded[index];

    /// <summary>Index of the tile at (row, col), or -1 when the place is empty or outside the grid.</summary>
    public int indexOf(int row, int col) =>
        (uint)row < (uint)rows && (uint)col < (uint)cols ? indexAt[row * cols + col] : -1;

    /// <summary>
    /// Takes the grid as it stands. False when the grid is too large for the masks or a tile's recorded place lies
    /// outside it; the caller then uses the plain rule. Tiles in <paramref name="notPaired"/> block paths as usual
    /// but are left out of the kind chains.
    /// </summary>
    public bool load(Cell?[,] matrix, int boardRows, int boardCols, bool withKinds, HashSet<Cell>? notPaired = null)
    {
        if (boardRows > MAX_SIDE || boardCols > MAX_SIDE || boardRows != matrix.GetLength(0) || boardCols != matrix.GetLength(1)) return false;
        rows = boardRows;
        cols = boardCols;
        var full = rows * cols;
        if (tiles.Length < full)
        {
            tiles = new Cell[full];
            kinds = new int[full];
            nextOfKind = new int[full];
            boxed = new bool[full];
            excluded = new bool[full];
            indexAt = new int[full];
        }
        Array.Clear(rowEmpty);
        Array.Clear(colEmpty);
        var n = 0;
        for (var r = 0; r < rows; r++)
        for (var c = 0; c < cols; c++)
        {
            var cell = matrix[r, c];
            if (cell is null)
            {
                rowEmpty[r] |= 1u << c;
                colEmpty[c] |= 1u << r;
                if (withKinds) indexAt[r * cols + c] = -1;
                continue;
            }
            if ((uint)cell.row >= (uint)rows || (uint)cell.col >= (uint)cols) return false;
            if (withKinds)
            {
                indexAt[r * cols + c] = n;
                tiles[n] = cell;
                kinds[n] = cell.cellId;
                excluded[n] = notPaired is { Count: > 0 } && notPaired.Contains(cell);
                n++;
            }
        }
        tileCount = n;
        if (!withKinds) return true;
        chainKinds(n);
        // Neighbours are looked up by grid place, so the shortcut needs every tile at its recorded place
        // (a shuffle moves tiles in the grid first and updates their places just after).
        var placed = true;
        for (var i = 0; i < n && placed; i++) placed = indexOf(tiles[i].row, tiles[i].col) == i;
        for (var i = 0; i < n; i++)
        {
            var t = tiles[i];
            int r = t.row, c = t.col;
            boxed[i] = placed && r > 0 && c > 0 && r < rows - 1 && c < cols - 1
                && ((rowEmpty[r] >> (c - 1)) & 0b101) == 0 && ((colEmpty[c] >> (r - 1)) & 0b101) == 0;
        }
        return true;
    }

    /// <summary>Drops the tile references so a finished board is not kept alive by the snapshot.</summary>
    public void release()
    {
        Array.Clear(tiles, 0, tileCount);
        tileCount = 0;
    }

    private void chainKinds(int n)
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(laterStamp);
            stamp = 1;
        }
        for (var i = n - 1; i >= 0; i--)
        {
            if (excluded[i])
            {
                nextOfKind[i] = -1;
                continue;
            }
            var kind = kinds[i];
            if ((uint)kind < KIND_SLOTS)
            {
                nextOfKind[i] = laterStamp[kind] == stamp ? laterOfKind[kind] : -1;
                laterOfKind[kind] = i;
                laterStamp[kind] = stamp;
            }
            else
            {
                // Kinds outside the table are rare (test boards); find the next one by scanning.
                var next = -1;
                for (var j = i + 1; j < n; j++)
                    if (kinds[j] == kind && !excluded[j])
                    {
                        next = j;
                        break;
                    }
                nextOfKind[i] = next;
            }
        }
    }

    /// <summary>
    /// The connection rule for tile A at (rA, cA) and tile B at (rB, cB): the five tries in their fixed order;
    /// the first that succeeds writes its path into <paramref name="path"/>.
    /// </summary>
    public bool connect(int rA, int cA, int rB, int cB, ref MatchPath path) =>
        inside(rA, cA, rB, cB, ref path)
        || outsideUpDown(rA, cA, rB, cB, 1, ref path)
        || outsideUpDown(rA, cA, rB, cB, -1, ref path)
        || outsideLeftRight(rA, cA, rB, cB, 1, ref path)
        || outsideLeftRight(rA, cA, rB, cB, -1, ref path);

    // Set bits of mask at pos - 1, pos - 2, ...
    private static int raySmaller(uint mask, int pos) => BitOperations.LeadingZeroCount(~((mask << (31 - pos)) << 1));

    // Set bits of mask at pos + 1, pos + 2, ... (pos + 1 <= 31 since sides are at most 31).
    private static int rayLarger(uint mask, int pos) => BitOperations.TrailingZeroCount(~(mask >> (pos + 1)));

    private static int ray(uint mask, int pos, int step) => step > 0 ? rayLarger(mask, pos) : raySmaller(mask, pos);

    private static bool allSet(uint mask, int from, int to)
    {
        int lo, hi;
        if (from <= to)
        {
            lo = from;
            hi = to;
        }
        else
        {
            lo = to;
            hi = from;
        }
        var m = (uint)((1UL << (hi - lo + 1)) - 1) << lo;
        return (mask & m) == m;
    }

    private bool inside(int rA, int cA, int rB, int cB, ref MatchPath path)
    {
        var dr = Math.Abs(rA - rB);
        var dc = Math.Abs(cA - cB);
        var sr = rB >= rA ? 1 : -1;
        var sc = cB >= cA ? 1 : -1;
        var aV = Math.Min(ray(colEmpty[cA], rA, sr), dr);
        var aH = Math.Min(ray(rowEmpty[rA], cA, sc), dc);
        var bV = Math.Min(ray(colEmpty[cB], rB, -sr), dr);
        var bH = Math.Min(ray(rowEmpty[rB], cB, -sc), dc);

        if (rA == rB && aH == dc - 1) return path.set(cB - cA, 0);
        if (cA == cB && aV == dr - 1) return path.set(0, rB - rA);
        if (aV == dr && bH == dc) return path.set(0, rB - rA, cB - cA, 0);
        if (aH == dc && bV == dr) return path.set(cB - cA, 0, 0, rB - rA);

        var rowA = rA + sr * aV;
        var rowB = rB - sr * bV;
        if ((rB > rA && rowB <= rowA) || (rB <= rA && rowB >= rowA))
        {
            var span = Math.Abs(rowB - rowA);
            for (var k = 0; k <= span; k++)
            {
                var r = rowA - k * sr;
                if (allSet(rowEmpty[r], cA, cB)) return path.set(0, r - rA, cB - cA, 0, 0, rB - r);
            }
        }

        var colA = cA + sc * aH;
        var colB = cB - sc * bH;
        if (!((cB > cA && colA >= colB) || (cB <= cA && colA <= colB))) return false;
        var spanC = Math.Abs(colA - colB);
        for (var k = 0; k <= spanC; k++)
        {
            var c = colA - k * sc;
            if (allSet(colEmpty[c], rA, rB)) return path.set(c - cA, 0, 0, rB - rA, cB - c, 0);
        }
        return false;
    }

    private bool outsideUpDown(int rA, int cA, int rB, int cB, int s, ref MatchPath path)
    {
        var aRay = ray(colEmpty[cA], rA, -s);
        var bRay = ray(colEmpty[cB], rB, -s);
        var rowA = rA - s * aRay;
        var rowB = rB - s * bRay;

        int n, nearest;
        if (s > 0)
        {
            n = Math.Min(rA, rB) - Math.Max(rowA, rowB);
            nearest = Math.Min(rA, rB);
        }
        else
        {
            n = Math.Min(rowA, rowB) - Math.Max(rA, rB);
            nearest = Math.Max(rA, rB);
        }
        for (var j = 1; j <= n; j++)
        {
            var r = nearest - s * j;
            if (allSet(rowEmpty[r], cA, cB)) return path.set(0, r - rA, cB - cA, 0, 0, rB - r);
        }

        var edge = s > 0 ? 0 : rows - 1;
        if (aRay == Math.Abs(edge - rA) && bRay == Math.Abs(edge - rB))
            return path.set(0, -s * (aRay + 1), cB - cA, 0, 0, s * (bRay + 1));
        return false;
    }

    private bool outsideLeftRight(int rA, int cA, int rB, int cB, int s, ref MatchPath path)
    {
        var aRay = ray(rowEmpty[rA], cA, s);
        var bRay = ray(rowEmpty[rB], cB, s);
        var colA = cA + s * aRay;
        var colB = cB + s * bRay;

        int n, nearest;
        if (s > 0)
        {
            n = Math.Min(colA, colB) - Math.Max(cA, cB);
            nearest = Math.Max(cA, cB);
        }
        else
        {
            n = Math.Min(cA, cB) - Math.Max(colA, colB);
            nearest = Math.Min(cA, cB);
        }
        for (var j = 1; j <= n; j++)
        {
            var c = nearest + s * j;
            if (allSet(colEmpty[c], rA, rB)) return path.set(c - cA, 0, 0, rB - rA, cB - c, 0);
        }

        var edge = s > 0 ? cols - 1 : 0;
        if (aRay == Math.Abs(edge - cA) && bRay == Math.Abs(edge - cB))
            return path.set(s * (aRay + 1), 0, 0, rB - rA, -s * (bRay + 1), 0);
        return false;
    }
}
