/*
 * Forwards static calls to one replaceable SharedRandom, so its callers advance a single sequence;
 * Seed restarts that sequence in place, while assigning Shared swaps the source.
 */
namespace Pawpath.Engine;

/// <summary>Static access to the game's one shared random source.</summary>
public static class Rng
{
    private static SharedRandom _shared = new();

    public static SharedRandom Shared
    {
        get => _shared;
        // Refusing null keeps the forwarding members free of null checks.
        set => _shared = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static float Value => _shared.Value;

    public static int Range(int minInclusive, int maxExclusive) => _shared.Range(minInclusive, maxExclusive);

    public static float Range(float minInclusive, float maxInclusive) => _shared.Range(minInclusive, maxInclusive);

    public static void Seed(int seed) => _shared.Reseed(seed);
}
