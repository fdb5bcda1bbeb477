/*
 * Pairs two whole-number bounds and draws random values from them, both ends included.
 */
using Pawpath.Engine;

namespace Quillmar;

public struct MinMaxInt
{
    public int min;
    public int max;

    public MinMaxInt(int min, int max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>Uniform in [min, max], both ends included.</summary>
    public readonly int random()
    {
        if (max >= min && max == int.MaxValue && min > int.MinValue)
            return Rng.Range(min - 1, max) + 1; // max + 1 would overflow
        // Range excludes its upper bound: 1 and 3 become Range(1, 4), giving 1, 2 or 3.
        return Rng.Range(min, max + 1);
    }

    public override readonly string ToString() => $"[{min}, {max}]";
}
