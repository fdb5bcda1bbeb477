// Whether two tiles connect by a path of at most three straight segments, and the search for a pair that does.
using Quillmar;

public partial class GameController
{
    /// <summary>
    /// The kind gate in front of the path test: a missing tile, a tile paired with itself or two
    /// different cellId values fail before any path is searched. Taps come through here with the
    /// previously selected tile, and so does the plain pair search.
    /// </summary>
    public bool checkMatching(Cell? cell1, Cell? cell2, CheckMatchingOption? checkingOption)
    {
        if (cell1 is null || cell2 is null || cell1 == cell2) return false;
        if (cell1.cellId != cell2.cellId) return false;
        return checkMatchingSeparately(cell1, cell2, checkingOption);
    }

    /// <summary>
    /// Answers for the path alone and never compares cellId, so a caller that needs equal kinds
    /// must check them first. It works from the row and col recorded in the tiles.
    /// </summary>
    public bool checkMatchingSeparately(Cell cell1, Cell cell2, CheckMatchingOption? checkingOption)
    {
        // The masks must load from the current grid before connect is asked. Kinds are left out
        // because only empty and taken places matter here.
        if (!isInGrid(cell1) || !isInGrid(cell2) || !boardMasks.load(cellMatrix, boardSizeY, boardSizeX, withKinds: false))
            return checkMatchingPlain(cell1, cell2, checkingOption);
        var path = default(MatchPath);
        if (!boardMasks.connect(cell1.row, cell1.col, cell2.row, cell2.col, ref path)) return false;
        drawn(cell1, checkingOption, in path);
        return true;
    }

    /// <summary>
    /// The cast turns a negative index into a huge one (-1 becomes 4294967295), so one comparison
    /// covers both ends of the range.
    /// </summary>
    private bool isInGrid(Cell cell) => (uint)cell.row < (uint)boardSizeY && (uint)cell.col < (uint)boardSizeX;

    /// <summary>
    /// The rule walked place by place; <see cref="BoardMasks"/> makes the same tries on bit masks. Kept for grids
    /// too large for the masks and for tiles recorded outside the grid.
    /// </summary>
    internal bool checkMatchingPlain(Cell cell1, Cell cell2, CheckMatchingOption? checkingOption) =>
        checkMatchingInside(cell1, cell2, checkingOption)
        || checkMatchingOutsideUpDown(cell1, cell2, 1, checkingOption)
        || checkMatchingOutsideUpDown(cell1, cell2, -1, checkingOption)
        || checkMatchingOutsideLeftRight(cell1, cell2, 1, checkingOption)
        || checkMatchingOutsideLeftRight(cell1, cell2, -1, checkingOption);

    /// <summary>Paths that stay within the rectangle spanned by the two tiles.</summary>
    private bool checkMatchingInside(Cell cell1, Cell cell2, CheckMatchingOption? opt)
    {
        int rA = cell1.row, cA = cell1.col, rB = cell2.row, cB = cell2.col;
        // The two counters are shared fields that each try overwrites; the geometry below reads
        // the local copies taken after the rays are counted.
        cell1NullCounter.set(0, 0);
        cell2NullCounter.set(0, 0);
        var dr = Math.Abs(rA - rB);
        var dc = Math.Abs(cA - cB);
        // sr and sc point from cell1 towards cell2, so cell2's rays use them negated. They are 1,
        // not 0, when the tiles share a row or column.
        var sr = rB >= rA ? 1 : -1;
        var sc = cB >= cA ? 1 : -1;

        cell1NullCounter.row = countRay(rA, cA, sr, 0, dr);
        cell1NullCounter.col = countRay(rA, cA, 0, sc, dc);
        cell2NullCounter.row = countRay(rB, cB, -sr, 0, dr);
        cell2NullCounter.col = countRay(rB, cB, 0, -sc, dc);
        var aV = cell1NullCounter.row;
        var aH = cell1NullCounter.col;
        var bV = cell2NullCounter.row;
        var bH = cell2NullCounter.col;

        // Here the ray is stopped by cell2 itself, so a clear way is one short of the distance:
        // columns 2 and 5 give dc = 3 and need aH = 2. Adjacent tiles need aH = 0 and connect at
        // once.
        if (rA == rB && aH == dc - 1) return drawn(cell1, opt, 1, cB - cA, 0);
        if (cA == cB && aV == dr - 1) return drawn(cell1, opt, 1, 0, rB - rA);
        // Two segments with the corner at (rB, cA), which both rays must include. From (1,1) to
        // (3,4), aV = 2 clears (2,1) and (3,1), bH = 3 clears (3,3), (3,2) and (3,1), and the path
        // is 2 rows, then 3 columns.
        if (aV == dr && bH == dc) return drawn(cell1, opt, 2, 0, rB - rA, cB - cA, 0);
        // The same test for the other corner, (rA, cB), leaving cell1 along its row.
        if (aH == dc && bV == dr) return drawn(cell1, opt, 2, cB - cA, 0, 0, rB - rA);

        // rowA and rowB are the farthest rows each tile reaches towards the other; a crossing row
        // must lie where the two reaches overlap. With rows 1 and 6, aV = 4 and bV = 3 give rowA =
        // 5 and rowB = 3, so rows 5, 4 and 3 are tried.
        var rowA = rA + sr * aV;
        var rowB = rB - sr * bV;
        if ((rB > rA && rowB <= rowA) || (rB <= rA && rowB >= rowA))
        {
            var span = Math.Abs(rowB - rowA);
            for (var k = 0; k <= span; k++)
            {
                var r = rowA - k * sr;
                // The crossing is tested with both ends included, so a row where either tile
                // itself stands fails. The third step, rB - r, brings the path back to cell2's
                // row.
                if (isRowNull(r, cA, cB)) return drawn(cell1, opt, 3, 0, r - rA, cB - cA, 0, 0, rB - r);
            }
        }

        var colA = cA + sc * aH;
        var colB = cB - sc * bH;
        // Without overlapping columns no three-segment path is left inside the rectangle, so the
        // remaining tries go outside it.
        if (!((cB > cA && colA >= colB) || (cB <= cA && colA <= colB))) return false;
        var spanC = Math.Abs(colA - colB);
        for (var k = 0; k <= spanC; k++)
        {
            var c = colA - k * sc;
            if (isColNull(c, rA, rB)) return drawn(cell1, opt, 3, c - cA, 0, 0, rB - rA, cB - c, 0);
        }
        return false;
    }

    /// <summary>Paths passing above (s = +1) or below (s = -1) both tiles, the band included.</summary>
    private bool checkMatchingOutsideUpDown(Cell cell1, Cell cell2, int s, CheckMatchingOption? opt)
    {
        int rA = cell1.row, cA = cell1.col, rB = cell2.row, cB = cell2.col;
        cell1NullCounter.set(0, 0);
        cell2NullCounter.set(0, 0);
        // With s = +1 the row index falls, since row 0 is the top. No real cap is needed: places
        // beyond the grid do not count as empty, so the ray ends at the edge.
        cell1NullCounter.row = countRay(rA, cA, -s, 0, int.MaxValue);
        cell2NullCounter.row = countRay(rB, cB, -s, 0, int.MaxValue);
        var aRay = cell1NullCounter.row;
        var bRay = cell2NullCounter.row;
        var rowA = rA - s * aRay;
        var rowB = rB - s * bRay;

        int n, nearest;
        if (s > 0)
        {
            // n counts the rows beyond the nearer tile that both rays reach. Rows 4 and 6 with
            // rays ending at rows 1 and 2 give n = 4 - 2 = 2, so rows 3 and 2 are tried. If a ray
            // stops short of the nearer tile's row, n is zero or less and the loop is skipped.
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
            if (isRowNull(r, cA, cB)) return drawn(cell1, opt, 3, 0, r - rA, cB - cA, 0, 0, rB - r);
        }

        var edge = s > 0 ? 0 : boardSizeY - 1;
        // When both rays reach the edge, the path may cross in the band just outside the grid,
        // where there is nothing to test. The extra 1 is the step into the band: from row 2 with
        // aRay = 2 the path climbs 3, to row -1.
        if (aRay == Math.Abs(edge - rA) && bRay == Math.Abs(edge - rB))
            return drawn(cell1, opt, 3, 0, -s * (aRay + 1), cB - cA, 0, 0, s * (bRay + 1));
        return false;
    }

    /// <summary>Paths passing right (s = +1) or left (s = -1) of both tiles, the band included.</summary>
    private bool checkMatchingOutsideLeftRight(Cell cell1, Cell cell2, int s, CheckMatchingOption? opt)
    {
        int rA = cell1.row, cA = cell1.col, rB = cell2.row, cB = cell2.col;
        cell1NullCounter.set(0, 0);
        cell2NullCounter.set(0, 0);
        // Here s is the column step itself, unlike the up/down try, where rows move by -s.
        cell1NullCounter.col = countRay(rA, cA, 0, s, int.MaxValue);
        cell2NullCounter.col = countRay(rB, cB, 0, s, int.MaxValue);
        var aRay = cell1NullCounter.col;
        var bRay = cell2NullCounter.col;
        var colA = cA + s * aRay;
        var colB = cB + s * bRay;

        int n, nearest;
        if (s > 0)
        {
            // Columns 2 and 5 with rays ending at columns 7 and 6 give n = 6 - 5 = 1, so only
            // column 6 is tried.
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
            if (isColNull(c, rA, rB)) return drawn(cell1, opt, 3, c - cA, 0, 0, rB - rA, cB - c, 0);
        }

        var edge = s > 0 ? boardSizeX - 1 : 0;
        // The band is column boardSizeX or column -1; the last step has the opposite sign because
        // it returns from the band to cell2.
        if (aRay == Math.Abs(edge - cA) && bRay == Math.Abs(edge - cB))
            return drawn(cell1, opt, 3, s * (aRay + 1), 0, 0, rB - rA, -s * (bRay + 1), 0);
        return false;
    }

    /// <summary>Consecutive empty places from (row, col) stepping by (dRow, dCol), at most <paramref name="cap"/>.</summary>
    private int countRay(int row, int col, int dRow, int dCol, int cap)
    {
        // Counting starts one step away, so the tile at the starting place does not block its own
        // ray.
        var count = 0;
        while (count < cap && isCellMatrixNullAt(row + (count + 1) * dRow, col + (count + 1) * dCol)) count++;
        return count;
    }

    public bool isCellMatrixNullAt(int row, int col)
    {
        // Outside counts as not empty, which ends the rays and keeps the array read within bounds.
        // The band is therefore reached only through the separate edge tests.
        if (row < 0 || col < 0 || row >= boardSizeY || col >= boardSizeX) return false;
        return cellMatrix[row, col] is null;
    }

    public bool isRowNull(int rowIndex, int startCol, int stopCol)
    {
        var step = stopCol >= startCol ? 1 : -1;
        // Both ends are tested and either may be the larger. The step always leads towards
        // stopCol, so the loop ends there at the latest; equal ends test a single place.
        for (var c = startCol; ; c += step)
        {
            if (!isCellMatrixNullAt(rowIndex, c)) return false;
            if (c == stopCol) return true;
        }
    }

    public bool isColNull(int colIndex, int startRow, int stopRow)
    {
        var step = stopRow >= startRow ? 1 : -1;
        for (var r = startRow; ; r += step)
        {
            if (!isCellMatrixNullAt(r, colIndex)) return false;
            if (r == stopRow) return true;
        }
    }

    private void drawn(Cell start, CheckMatchingOption? opt, in MatchPath p)
    {
        // Searches that only need a yes or no, such as those in the reshuffle loop, pass null and
        // build no list.
        if (opt is null || !opt.buildLine) return;
        var path = new List<PairInt>(p.count) { new(p.c1, p.r1) };
        if (p.count > 1) path.Add(new PairInt(p.c2, p.r2));
        if (p.count > 2) path.Add(new PairInt(p.c3, p.r3));
        buildPairRowColLine(start.row, start.col, opt.lineBuildingOption, path);
    }

    /// <summary>A successful try: draws its path when asked. Steps are (column step, row step).</summary>
    private bool drawn(Cell start, CheckMatchingOption? opt, int count, int c1, int r1, int c2 = 0, int r2 = 0, int c3 = 0, int r3 = 0)
    {
        // The result says that the tiles connect, not that a line was drawn, so the tries can
        // return it directly.
        if (opt is null || !opt.buildLine) return true;
        var path = new List<PairInt>(count) { new(c1, r1) };
        if (count > 1) path.Add(new PairInt(c2, r2));
        if (count > 2) path.Add(new PairInt(c3, r3));
        buildPairRowColLine(start.row, start.col, opt.lineBuildingOption, path);
        return true;
    }

    public void buildPairRowColLine(int startRow, int startCol, LineBuildingOption? buildingOption, List<PairInt> listPath)
    {
        lineBuilder?.build(startRow, startCol, buildingOption, listPath);
    }

    /// <summary>Finds the first tile in board order with a connecting partner, and its first partner.</summary>
    public bool checkForAnyMatchable(Pair<Cell, Cell>? pairMatchedCell, CheckMatchingOption? checkingOption)
    {
        // Tiles in flight still stand in the way of paths but pair with nothing.
        if (!boardMasks.load(cellMatrix, boardSizeY, boardSizeX, withKinds: true, cellsInFlight))
            return checkForAnyMatchablePlain(pairMatchedCell, checkingOption);
        var masks = boardMasks;
        var path = default(MatchPath);
        var n = masks.tileCount;
        // Tiles come in board order, each chained to the later tiles of its kind: every tile before t1 already
        // failed with t1 when it was the first tile, so only later ones are tried, and only of t1's kind.
        for (var i = 0; i < n; i++)
        {
            if (masks.isExcluded(i)) continue;
            var t1 = masks.tileAt(i);
            if (masks.isBoxed(i))
            {
                // Only a neighbour can connect; of those, the one to the right and the one below come later
                // in board order, in that order.
                var right = masks.indexOf(t1.row, t1.col + 1);
                // The right neighbour goes first to keep the first partner in board order. It is
                // picked by position rather than kind, so connects still compares cellId.
                if (connects(masks, i, right, ref path)) return found(masks, i, right, pairMatchedCell, checkingOption, in path);
                var below = masks.indexOf(t1.row + 1, t1.col);
                if (connects(masks, i, below, ref path)) return found(masks, i, below, pairMatchedCell, checkingOption, in path);
                continue;
            }
            for (var j = masks.nextSameKind(i); j >= 0; j = masks.nextSameKind(j))
            {
                // A boxed partner can be reached only from the next place, so this skips a path
                // search that could not succeed.
                if (masks.isBoxed(j) && !isNeighbour(t1, masks.tileAt(j))) continue;
                if (connects(masks, i, j, ref path)) return found(masks, i, j, pairMatchedCell, checkingOption, in path);
            }
        }
        // This pairs with the successful load above; on a match, found makes the same call.
        masks.release();
        return false;
    }

    private static bool connects(BoardMasks masks, int i, int j, ref MatchPath path)
    {
        // An index at or before i, negative ones included, means no later partner. This must come
        // first, since j is used as an index right after.
        if (j <= i || masks.isExcluded(j)) return false;
        var t1 = masks.tileAt(i);
        var t2 = masks.tileAt(j);
        return t1 != t2 && t1.cellId == t2.cellId && masks.connect(t1.row, t1.col, t2.row, t2.col, ref path);
    }

    private bool found(BoardMasks masks, int i, int j, Pair<Cell, Cell>? pairMatchedCell, CheckMatchingOption? checkingOption, in MatchPath path)
    {
        // Both tiles are read before the masks are released, because the drawing and the result
        // still need them.
        var t1 = masks.tileAt(i);
        var t2 = masks.tileAt(j);
        masks.release();
        drawn(t1, checkingOption, in path);
        if (pairMatchedCell is not null)
        {
            pairMatchedCell.value1 = t1;
            pairMatchedCell.value2 = t2;
        }
        return true;
    }

    /// <summary>
    /// The row and column distances must add up to 1: (2,3) and (2,4) are neighbours, while the
    /// diagonal (2,3) and (3,4) gives 2.
    /// </summary>
    private static bool isNeighbour(Cell a, Cell b) => Math.Abs(a.row - b.row) + Math.Abs(a.col - b.col) == 1;

    private bool checkForAnyMatchablePlain(Pair<Cell, Cell>? pairMatchedCell, CheckMatchingOption? checkingOption)
    {
        var total = boardSizeY * boardSizeX;
        for (var i = 0; i < total; i++)
        {
            // i numbers the places row by row: with 8 columns, 19 is row 2, column 3.
            var t1 = cellMatrix[i / boardSizeX, i % boardSizeX];
            if (t1 is null || isInFlight(t1)) continue;
            // Every tile before t1 already failed with t1 when it was the first tile, so only later tiles are tried.
            for (var j = i + 1; j < total; j++)
            {
                var t2 = cellMatrix[j / boardSizeX, j % boardSizeX];
                if (t2 is null || t1 == t2 || t1.cellId != t2.cellId || isInFlight(t2)) continue;
                // checkMatching also draws the line when the option asks for it, so nothing is
                // drawn separately here.
                if (checkMatching(t1, t2, checkingOption))
                {
                    if (pairMatchedCell is not null)
                    {
                        pairMatchedCell.value1 = t1;
                        pairMatchedCell.value2 = t2;
                    }
                    return true;
                }
            }
        }
        // On failure the caller's pair keeps whatever values it had, so only the returned value
        // tells whether they are a match.
        return false;
    }
}
