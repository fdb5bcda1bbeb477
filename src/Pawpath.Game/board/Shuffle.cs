using Pawpath.Engine;
using Quillmar;

public partial class GameController
{
    /// <summary>Finds the first tile in board order with a connecting partner, and its first partner.</summary>
    public bool checkForAnyMatchable(Pair<Cell, Cell>? pairMatchedCell, CheckMatchingOption? checkingOption)
    {
        mapUnmatched.Clear();
        for (var r1 = 0; r1 < boardSizeY; r1++)
        for (var c1 = 0; c1 < boardSizeX; c1++)
        {
            var t1 = cellMatrix[r1, c1];
            if (t1 is null) continue;
            for (var r2 = 0; r2 < boardSizeY; r2++)
            for (var c2 = 0; c2 < boardSizeX; c2++)
            {
                var t2 = cellMatrix[r2, c2];
                if (t2 is null || t1 == t2 || t1.cellId != t2.cellId) continue;
                if (mapUnmatched.TryGetValue(t1, out var triedWithT1) && triedWithT1.Contains(t2)) continue;
                if (checkMatching(t1, t2, checkingOption))
                {
                    if (pairMatchedCell is not null)
                    {
                        pairMatchedCell.value1 = t1;
                        pairMatchedCell.value2 = t2;
                    }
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

    /// <summary>Reshuffles until some pair connects.</summary>
    public void checkForNoMatchable()
    {
        if (checkForAnyMatchable(null, null)) return;
        // With no kind on the board twice no arrangement can ever connect; shuffling would never end.
        if (!hasAnyKindTwice())
        {
            Log.Warning("No two tiles of one kind are left; nothing to reshuffle.");
            return;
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
    }

    private bool hasAnyKindTwice()
    {
        var seen = new HashSet<int>();
        foreach (var cell in cellMatrix)
            if (cell is not null && !seen.Add(cell.cellId)) return true;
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
            var others = CollectionX.filter(cellMatrix, x => x is not null && x != t);
            var u = CollectionX.sampleOne(others);
            if (u is null) continue;
            cellMatrix[r, c] = cellMatrix[u.row, u.col];
            cellMatrix[u.row, u.col] = t;
        }
    }

    public void shufflePositionAllCells()
    {
        shuffleMatrixData();
        setCellPositionByMatrixData();
    }

    /// <summary>All tiles of one kind, chosen in proportion to how many tiles it has, in board order.</summary>
    public List<Cell> getListCellOfRandomKind()
    {
        var k = Rng.Range(0, cellLeft);
        var index = 0;
        Cell? chosen = null;
        foreach (var cell in cellMatrix)
        {
            if (cell is null) continue;
            if (index++ == k)
            {
                chosen = cell;
                break;
            }
        }
        if (chosen is null) return new List<Cell>();
        var kind = chosen.cellId;
        return CollectionX.filter(cellMatrix, x => x is not null && x.cellId == kind)!;
    }
}
