/*
 * Checks the seeded random source: repeatable sequences, range limits and degenerate ranges. Fixed
 * seeds keep the range tests repeatable, and Draw turns a source into a short sequence that can be
 * compared.
 */
namespace Pawpath.Engine.Tests.Platform;

public sealed class SharedRandomTests
{
    [Fact]
    public void the_same_seed_gives_the_same_sequence_and_reseed_restarts_it()
    {
        var a = new SharedRandom(42);
        var b = new SharedRandom(42);
        var first = Draw(a);

        Assert.Equal(first, Draw(b));
        // The source has moved on by 16 draws, so the same object gives other numbers until it is
        // reseeded.
        Assert.NotEqual(first, Draw(a));
        a.Reseed(42);
        Assert.Equal(first, Draw(a));
        Assert.Equal(42, a.Seed);
    }

    [Fact]
    public void without_a_seed_the_chosen_seed_reproduces_the_sequence()
    {
        var unseeded = new SharedRandom(null);
        // Seed has to report the value picked for a null seed, or a run could not be replayed from
        // it.
        var replay = new SharedRandom(unseeded.Seed);

        Assert.Equal(Draw(unseeded), Draw(replay));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void int_range_stays_within_min_inclusive_max_exclusive_and_reaches_both_ends(int min, int max)
    {
        var random = new SharedRandom(7);
        var values = Enumerable.Range(0, 2000).Select(_ => random.Range(min, max)).ToArray();

        Assert.All(values, v => Assert.InRange(v, min, max - 1));
        // The subtraction is done in long because int.MaxValue - int.MinValue overflows int. Both
        // ends are only looked for in ranges of at most 10 values, where 2000 draws are plenty;
        // the full int range would hardly ever hit them.
        if ((long)max - min <= 10)
        {
            Assert.Contains(min, values);
            Assert.Contains(max - 1, values);
        }
    }

    /// <summary>
    /// In the last row max - min overflows float to infinity, so a plain min + value * (max - min)
    /// would leave the range. Unlike the int version, the upper end itself is allowed.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(10f, 10.5f)]
    [InlineData(-float.MaxValue, float.MaxValue)]
    public void float_range_stays_within_both_ends(float min, float max)
    {
        var random = new SharedRandom(7);

        for (var i = 0; i < 2000; i++)
        {
            var v = random.Range(min, max);
            Assert.True(v >= min && v <= max, $"{v} outside [{min}, {max}]");
        }
    }

    /// <summary>
    /// Equal or swapped limits don't throw; 5 to 4 gives 5 for int and float alike.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 4)]
    public void an_empty_or_inverted_range_returns_min(int min, int max)
    {
        var random = new SharedRandom(1);

        Assert.Equal(min, random.Range(min, max));
        Assert.Equal((float)min, random.Range((float)min, (float)max));
    }

    [Fact]
    public void value_stays_in_the_unit_interval()
    {
        var random = new SharedRandom(3);

        Assert.All(Enumerable.Range(0, 2000).Select(_ => random.Value), v => Assert.InRange(v, 0f, 1f));
    }

    /// <summary>
    /// Moves the given source on by 16 draws, so a second call continues the sequence.
    /// </summary>
    private static int[] Draw(SharedRandom random) => Enumerable.Range(0, 16).Select(_ => random.Range(0, 1000)).ToArray();
}
