/// <summary>
/// A mutable grid place that set and fromMatrixIndex overwrite and return, so holders share
/// changes.
/// </summary>
public class PairRowCol
{
    public int row;
    public int col;

    public PairRowCol(int row, int col)
    {
        this.row = row;
        this.col = col;
    }

    public PairRowCol set(int row, int col)
    {
        this.row = row;
        this.col = col;
        return this;
    }

    public PairRowCol fromMatrixIndex(int index, int sizeX)
    {
        // Row by row: with sizeX 8, index 19 gives row 2, col 3.
        row = index / sizeX;
        col = index % sizeX;
        return this;
    }

    public override string ToString() => "(" + row + ", " + col + ")";
}
