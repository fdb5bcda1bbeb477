/*
 * Checks that the static Rng passes seeding and draws on to the SharedRandom it currently holds.
 * As that source is shared by the process, it is remembered when the test object is built and put
 * back in Dispose.
 */
namespace Pawpath.Engine.Tests.Platform;

[Collection(StaticStateCollection.Name)]
public sealed class RngTests : IDisposable
{
    private readonly SharedRandom _previous = Rng.Shared;

    public void Dispose() => Rng.Shared = _previous;

    [Fact]
    public void seeding_the_facade_makes_it_follow_a_source_with_that_seed()
    {
        var reference = new SharedRandom(99);

        Rng.Seed(99);

        // Both sides must draw in the same order, because a draw moves its source on.
        Assert.Equal(reference.Range(0, 100), Rng.Range(0, 100));
        Assert.Equal(reference.Range(0f, 1f), Rng.Range(0f, 1f));
        Assert.Equal(reference.Value, Rng.Value);
    }

    [Fact]
    public void the_facade_draws_from_the_source_it_is_given()
    {
        var source = new SharedRandom(5);
        Rng.Shared = source;

        Rng.Seed(8);

        Assert.Equal(8, source.Seed);
        Assert.Throws<ArgumentNullException>(() => Rng.Shared = null!);
    }
}
