public class LevelInfo
{
    public int duration;
    /// <summary>row = row count, col = column count.</summary>
    public PairRowCol size;
    /// <summary>Distinct ordinary kinds wanted on the board.</summary>
    public int typeCount;

    public LevelInfo(int duration, PairRowCol size, int typeCount)
    {
        this.duration = duration;
        this.size = size;
        this.typeCount = typeCount;
    }
}
