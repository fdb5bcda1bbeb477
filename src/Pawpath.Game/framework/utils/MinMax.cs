/*
 * Pairs two float bounds and draws random values between them; the constructor stores them without
 * ordering or checking.
 */
using Pawpath.Engine;

namespace Quillmar;

public struct MinMax
{
    public float min;
    public float max;

    public MinMax(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>Uniform in [min, max].</summary>
    public readonly float random() => Rng.Range(min, max);

    public override readonly string ToString() => $"[{min}, {max}]";
}
