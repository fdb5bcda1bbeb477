// Closing the gaps removed tiles leave, in the level's direction.
using Pawpath.Engine;

public partial class GameController
{
    /// <summary>
    /// Closes the gaps in the level's direction. The grid already holds its final places when
    /// <paramref name="onComplete"/> runs; the tiles may still be sliding.
    /// </summary>
    public void checkToShrinkBoard(TweenCallback? onComplete)
    {
        var d = shrinkDirection;
        if (d == ShrinkDirection.Random) d = (ShrinkDirection)Rng.Range(0, 10);
        var half = boardSizeX / 2;
        var halfY = boardSizeY / 2;
        var moved = true;
        switch (d)
        {
            case ShrinkDirection.Left:
                for (var row = 0; row < boardSizeY; row++) shrinkLeft(row, boardSizeX - 1, 0);
                break;
            case ShrinkDirection.Right:
                for (var row = 0; row < boardSizeY; row++) shrinkRight(row, 0, boardSizeX - 1);
                break;
            case ShrinkDirection.Up:
                for (var col = 0; col < boardSizeX; col++) shrinkUp(boardSizeY - 1, 0, col);
                break;
            case ShrinkDirection.Down:
                for (var col = 0; col < boardSizeX; col++) shrinkDown(0, boardSizeY - 1, col);
                break;
            case ShrinkDirection.CenterHoriz:
                for (var row = 0; row < boardSizeY; row++) shrinkLeft(row, boardSizeX - 1, half);
                for (var row = 0; row < boardSizeY; row++) shrinkRight(row, 0, half - 1);
                break;
            case ShrinkDirection.EdgeHoriz:
                for (var row = 0; row < boardSizeY; row++) shrinkLeft(row, half - 1, 0);
                for (var row = 0; row < boardSizeY; row++) shrinkRight(row, half, boardSizeX - 1);
                break;
            case ShrinkDirection.CenterVert:
                for (var col = 0; col < boardSizeX; col++) shrinkUp(boardSizeY - 1, halfY, col);
                for (var col = 0; col < boardSizeX; col++) shrinkDown(0, halfY - 1, col);
                break;
            case ShrinkDirection.EdgeVert:
                for (var col = 0; col < boardSizeX; col++) shrinkUp(halfY - 1, 0, col);
                for (var col = 0; col < boardSizeX; col++) shrinkDown(halfY, boardSizeY - 1, col);
                break;
            default:
                moved = false;
                break;
        }
        if (moved) updateCellSiblingIndex();
        onComplete?.Invoke();
    }

    /// <summary>Columns stopCol up to startCol of a row close their gaps leftwards.</summary>
    public void shrinkLeft(int row, int startCol, int stopCol)
    {
        var nullCount = 0;
        for (var col = stopCol; col <= startCol; col++) doShrink(row, col, ref nullCount, 0, -1);
    }

    /// <summary>Columns stopCol down to startCol of a row close their gaps rightwards.</summary>
    public void shrinkRight(int row, int startCol, int stopCol)
    {
        var nullCount = 0;
        for (var col = stopCol; col >= startCol; col--) doShrink(row, col, ref nullCount, 0, 1);
    }

    /// <summary>Rows stopRow down to startRow of a column close their gaps upwards.</summary>
    public void shrinkUp(int startRow, int stopRow, int col)
    {
        var nullCount = 0;
        for (var row = stopRow; row <= startRow; row++) doShrink(row, col, ref nullCount, -1, 0);
    }

    /// <summary>Rows stopRow up to startRow of a column close their gaps downwards.</summary>
    public void shrinkDown(int startRow, int stopRow, int col)
    {
        var nullCount = 0;
        for (var row = stopRow; row >= startRow; row--) doShrink(row, col, ref nullCount, 1, 0);
    }

    /// <summary>
    /// One step of a compaction: an empty place grows the count; a tile after gaps moves by the count
    /// in the pass's direction (rowStep, colStep), into a place known to be empty.
    /// </summary>
    public void doShrink(int row, int col, ref int nullCount, int rowStep, int colStep)
    {
        var n = nullCount;
        var cell = cellMatrix[row, col];
        if (cell is null)
        {
            nullCount = n + 1;
            return;
        }
        if (n == 0) return;
        var newRow = row + rowStep * n;
        var newCol = col + colStep * n;
        cellMatrix[row, col] = cellMatrix[newRow, newCol];
        cellMatrix[newRow, newCol] = cell;
        cell.setPositionRowCol(newRow, newCol, true);
    }
}
