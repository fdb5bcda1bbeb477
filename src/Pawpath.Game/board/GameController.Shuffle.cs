using Pawpath.Engine;

public partial class GameController
{
    public const string TOAST_RESHUFFLE = "No moves left: shuffling";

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
}
