using Pawpath.Engine;
using Quillmar;

public partial class GameController
{
    /// <summary>Finds the first tile in board order with a connecting partner, and its first partner.</summary>
    public bool checkForAnyMatchable(Pair<Cell, Cell>? pairMatchedCell, CheckMatchingOption? checkingOption)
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
