namespace Pawpath.Engine;

/// <summary>
/// A seedable uniform random source. Same seed, same sequence. Not thread-safe: use it from the main thread.
/// </summary>
public sealed class SharedRandom
{
    // Value draws k / 2^24 for k in [0, 2^24]: exact in a float and both ends reachable.
    private const int ValueSteps = 1 << 24;
    private const float ValueScale = 1f / ValueSteps;

    private Random _random;

    /// <summary>Seeds with <paramref name="seed"/>, or with a fresh random seed when null.</summary>
    public SharedRandom(int? seed = null)
    {
        Seed = seed ?? Random.Shared.Next();
        _random = new Random(Seed);
    }

    public int Seed { get; private set; }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float Value => _random.Next(0, ValueSteps + 1) * ValueScale;

    /// <summary>Uniform in [min, max); min when max &lt;= min.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>Uniform in [min, max]; min when max &lt;= min.</summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        if (!(maxInclusive > minInclusive))
            return minInclusive;
        // Double math so wide ranges cannot overflow; the clamp absorbs rounding at the ends.
        var result = (float)(minInclusive + ((double)maxInclusive - minInclusive) * Value);
        return Math.Clamp(result, minInclusive, maxInclusive);
    }

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }
}
