using Quillmar;

/// <summary>Draws a path of (column step, row step) segments starting at a tile's place.</summary>
public interface ILineBuilder
{
    void build(int row, int col, LineBuildingOption? option, List<PairInt> path);
}
