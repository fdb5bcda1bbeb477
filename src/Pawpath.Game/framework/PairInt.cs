/*
 * Closes Pair over int, so the parameterless constructor gives (0, 0).
 */
namespace Quillmar;

public class PairInt : Pair<int, int>
{
    public PairInt()
    {
    }

    public PairInt(int value1, int value2) : base(value1, value2)
    {
    }
}
