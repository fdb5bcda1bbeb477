namespace Pawpath.Engine;

/// <summary>Minimal shared random; replaced by the full one.</summary>
public sealed class SharedRandom
{
    private Random _random;
    public SharedRandom(int? seed) { Seed = seed ?? Environment.TickCount; _random = new Random(Seed); }
    public int Seed { get; private set; }
    public int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);
    public float Range(float minInclusive, float maxInclusive) => minInclusive + (float)_random.NextDouble() * (maxInclusive - minInclusive);
    public float Value => (float)_random.NextDouble();
    public void Reseed(int seed) { Seed = seed; _random = new Random(seed); }
}

public static class Rng
{
    public static SharedRandom Shared { get; set; } = new(null);
    public static int Range(int minInclusive, int maxExclusive) => Shared.Range(minInclusive, maxExclusive);
    public static float Range(float minInclusive, float maxInclusive) => Shared.Range(minInclusive, maxInclusive);
    public static float Value => Shared.Value;
    public static void Seed(int seed) => Shared.Reseed(seed);
}
