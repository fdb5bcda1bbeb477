using Pawpath.Engine;
using Quillmar;

public partial class GameController
{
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
                if (connects(masks, i, right, ref path)) return found(masks, i, right, pairMatchedCell, checkingOption, in path);
                var below = masks.indexOf(t1.row + 1, t1.col);
                if (connects(masks, i, below, ref path)) return found(masks, i, below, pairMatchedCell, checkingOption, in path);
                continue;
            }
            for (var j = masks.nextSameKind(i); j >= 0; j = masks.nextSameKind(j))
            {
                if (masks.isBoxed(j) && !isNeighbour(t1, masks.tileAt(j))) continue;
                if (connects(masks, i, j, ref path)) return found(masks, i, j, pairMatchedCell, checkingOption, in path);
            }
        }
        masks.release();
        return false;
    }

    private static bool connects(BoardMasks masks, int i, int j, ref MatchPath path)
    {
        if (j <= i || masks.isExcluded(j)) return false;
        var t1 = masks.tileAt(i);
        var t2 = masks.tileAt(j);
        return t1 != t2 && t1.cellId == t2.cellId && masks.connect(t1.row, t1.col, t2.row, t2.col, ref path);
    }

    private bool found(BoardMasks masks, int i, int j, Pair<Cell, Cell>? pairMatchedCell, CheckMatchingOption? checkingOption, in MatchPath path)
    {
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

    private static bool isNeighbour(Cell a, Cell b) => Math.Abs(a.row - b.row) + Math.Abs(a.col - b.col) == 1;

    private bool checkForAnyMatchablePlain(Pair<Cell, Cell>? pairMatchedCell, CheckMatchingOption? checkingOption)
    {
        var total = boardSizeY * boardSizeX;
        for (var i = 0; i < total; i++)
        {
            var t1 = cellMatrix[i / boardSizeX, i % boardSizeX];
            if (t1 is null || isInFlight(t1)) continue;
            // Every tile before t1 already failed with t1 when it was the first tile, so only later tiles are tried.
            for (var j = i + 1; j < total; j++)
            {
                var t2 = cellMatrix[j / boardSizeX, j % boardSizeX];
                if (t2 is null || t1 == t2 || t1.cellId != t2.cellId || isInFlight(t2)) continue;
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
        return false;
    }

    public const string TOAST_RESHUFFLE = "No moves left: shuffling";

    /// <summary>Set while a board is built or restored behind its fade: a reshuffle then is nobody's news.</summary>
    private bool isBuildingBoard;

    /// <summary>Reshuffles until some pair connects.</summary>
    public void checkForNoMatchable()
    {
        if (checkForAnyMatchable(null, null)) return;
        // Every tile left is on its way out: the board is being cleared, not stuck.
        if (isBoardCleared()) return;
        // With no kind on the board twice no arrangement can ever connect; shuffling would never end.
        if (!hasAnyKindTwice())
        {
            Log.Warning("No two tiles of one kind are left; nothing to reshuffle.");
            return;
        }
        var seen = !isBuildingBoard;
        if (seen)
        {
            foreach (var cell in cellMatrix)
                if (cell is not null) cell.placeBeforeReshuffle = cell.picturePosition;
        }
        var count = 0;
        do
        {
            shuffleMatrixData();
            setCellPositionByMatrixData();
            count++;
        } while (!checkForAnyMatchable(null, null));
        Log.Info("shuffle: " + count);
        updateCellSiblingIndex();
        if (seen) announceReshuffle();
    }

    // The tiles stand at their new places already; their pictures glide there so the player sees the move.
    private void announceReshuffle()
    {
        foreach (var cell in cellMatrix)
            cell?.glideFrom(cell.placeBeforeReshuffle);
        CanvasGlobal.showToast(TOAST_RESHUFFLE, CanvasGlobal.DEFAULT_TOAST_LIFETIME);
        if (SoundManager.instance is { } sound) sound.playClip(sound.shuffle);
    }

    private bool hasAnyKindTwice()
    {
        kindsSeen.Clear();
        foreach (var cell in cellMatrix)
            if (cell is not null && !isInFlight(cell) && !kindsSeen.Add(cell.cellId)) return true;
        return false;
    }

    /// <summary>Rearranges the grid entries only; tiles keep their recorded places until repositioned.</summary>
    public void shuffleMatrixData()
    {
        for (var r = 0; r < boardSizeY; r++)
        for (var c = 0; c < boardSizeX; c++)
        {
            var t = cellMatrix[r, c];
            if (t is null) continue;
            var u = sampleOtherTile(t);
            if (u is null) continue;
            cellMatrix[r, c] = cellMatrix[u.row, u.col];
            cellMatrix[u.row, u.col] = t;
        }
    }

    /// <summary>
    /// A uniformly chosen tile other than <paramref name="t"/>, in board order; null when there is none.
    /// Draws from the shared generator exactly as sampling a filtered list would, without building the list.
    /// </summary>
    private Cell? sampleOtherTile(Cell t)
    {
        var count = 0;
        foreach (var x in cellMatrix)
            if (x is not null && x != t) count++;
        if (count == 0) return null;
        var k = Rng.Range(0, count);
        foreach (var x in cellMatrix)
            if (x is not null && x != t && k-- == 0) return x;
        return null;
    }

    public void shufflePositionAllCells()
    {
        shuffleMatrixData();
        setCellPositionByMatrixData();
    }

    /// <summary>
    /// All tiles of one kind, chosen in proportion to how many tiles it has, in board order. Tiles already
    /// in flight are as good as gone: taking one again would leave its kind with an odd tile out.
    /// </summary>
    public List<Cell> getListCellOfRandomKind()
    {
        var k = Rng.Range(0, cellLeft - cellsInFlight.Count);
        var index = 0;
        Cell? chosen = null;
        foreach (var cell in cellMatrix)
        {
            if (cell is null || isInFlight(cell)) continue;
            if (index++ == k)
            {
                chosen = cell;
                break;
            }
        }
        if (chosen is null) return new List<Cell>();
        var kind = chosen.cellId;
        return CollectionX.filter(cellMatrix, x => x is not null && x.cellId == kind && !isInFlight(x))!;
    }
}
