/*
 * Checks the random helpers: weighted picking, ranges with inclusive bounds, and picking an enum
 * value. Tests that draw start an engine first, while those that only inspect a
 * WeightedRandomizer's entries do without one. Since a single draw proves little, the tests repeat
 * the draw many times and look at the share, the bounds or the set of values seen. The last test
 * restarts the engine with one seed to show that the draws repeat.
 */
using Pawpath.Engine;
using Quillmar;

namespace Pawpath.Game.Tests.Utils;

[Collection(UtilsCollection.Name)]
public class WeightedRandomizerTests
{
    [Fact]
    public void weights_one_and_three_pick_the_second_about_three_times_in_four()
    {
        using var engine = TestEngine.Start();
        var r = new WeightedRandomizer<string>();
        r.Add("first", 1);
        r.Add("second", 3);

        const int picks = 10000;
        var second = 0;
        for (var i = 0; i < picks; i++)
            if (r.getRandomObject() == "second") second++;

        var share = second / (double)picks;
        // The expected share is 3 / (1 + 3) = 0.75. With 10000 picks the standard deviation is
        // about 0.0043, so the allowed 0.03 to either side is roughly seven of them.
        Assert.InRange(share, 0.72, 0.78);
    }

    [Fact]
    public void a_zero_weight_entry_is_never_picked()
    {
        using var engine = TestEngine.Start();
        var r = new WeightedRandomizer<int>();
        // The zero weights stand on both sides of the real one, so a draw that falls on either end
        // of the total must still not pick them.
        r.Add(1, 0);
        r.Add(2, 1);
        r.Add(3, 0);
        for (var i = 0; i < 2000; i++) Assert.Equal(2, r.getRandomObject());
    }

    [Fact]
    public void empty_gives_none_and_one_entry_gives_its_object()
    {
        using var engine = TestEngine.Start();
        var r = new WeightedRandomizer<string>();
        Assert.Null(r.getRandomObject());
        Assert.Null(r.TakeRandomObject());
        Assert.Null(r.Get(0));
        // A lone entry is returned even at weight zero, where the total gives no range to draw
        // from.
        r.Add("only", 0);
        Assert.Equal("only", r.getRandomObject());
    }

    /// <summary>
    /// An index outside 0 to 2 moves to the nearest end, so -5 gives the first entry and 99 the
    /// last.
    /// </summary>
    [Theory]
    [InlineData(-5, "a")]
    [InlineData(0, "a")]
    [InlineData(1, "b")]
    [InlineData(2, "c")]
    [InlineData(99, "c")]
    public void get_clamps_the_index(int index, string expected)
    {
        var r = new WeightedRandomizer<string>();
        r.Add("a", 1);
        r.Add("b", 1);
        r.Add("c", 1);
        Assert.Equal(expected, r.Get(index)!.obj);
    }

    [Fact]
    public void remove_takes_the_last_equal_entry()
    {
        var r = new WeightedRandomizer<string>();
        r.Add("x", 1);
        r.Add("y", 2);
        r.Add("x", 3);

        Assert.True(r.Remove("x"));
        // The x of weight 3 is gone and the x of weight 1 remains, which shows that the search
        // runs from the end and removes one entry per call.
        Assert.Equal(new[] { ("x", 1f), ("y", 2f) }, r.Select(o => (o.obj, o.weight)));
        Assert.False(r.Remove("z"));
        r.RemoveAt(0);
        Assert.Equal(1, r.Count());
        Assert.Equal("y", r[0].obj);
    }

    [Fact]
    public void take_random_object_removes_what_it_picked()
    {
        using var engine = TestEngine.Start();
        var r = new WeightedRandomizer<int>();
        for (var i = 0; i < 5; i++) r.Add(i, 1 + i);

        var taken = new List<int>();
        while (r.Count() > 0) taken.Add(r.TakeRandomObject());

        // The order of taking is random, so the list is sorted before comparing. Equality then
        // means that each entry came out exactly once.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, taken.OrderBy(x => x));
    }

    [Fact]
    public void adding_and_constructing_copy()
    {
        var entry = new WeightedObject<string>("a", 2);
        var list = new List<WeightedObject<string>> { entry };
        var fromList = new WeightedRandomizer<string>(list);
        var added = new WeightedRandomizer<string>();
        added.Add(entry);

        // Both changes come after the copying. The randomizer built from the list must not grow
        // with it, and the added entry must keep weight 2 when the caller's object goes to 9.
        list.Add(new WeightedObject<string>("b", 1));
        entry.weight = 9;

        Assert.Equal(1, fromList.Count());
        Assert.Equal(2f, added[0].weight);
        Assert.NotSame(entry, added[0]);
    }
}

[Collection(UtilsCollection.Name)]
public class MinMaxTests
{
    /// <summary>
    /// Equal bounds are valid and must return that one value.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 2.5f)]
    [InlineData(10f, 10f)]
    public void min_max_picks_within_its_bounds(float min, float max)
    {
        using var engine = TestEngine.Start();
        var range = new MinMax(min, max);
        for (var i = 0; i < 2000; i++) Assert.InRange(range.random(), min, max);
    }

    [Theory]
    [InlineData(3, 5)]
    [InlineData(-1, 1)]
    [InlineData(7, 7)]
    public void min_max_int_picks_every_value_including_both_ends(int min, int max)
    {
        using var engine = TestEngine.Start();
        var range = new MinMaxInt(min, max);
        var seen = new HashSet<int>();
        // With at most three values in a range, 2000 draws make missing one of them practically
        // impossible.
        for (var i = 0; i < 2000; i++) seen.Add(range.random());
        Assert.Equal(Enumerable.Range(min, max - min + 1), seen.OrderBy(x => x));
    }

    [Fact]
    public void min_max_int_reaches_the_largest_int()
    {
        using var engine = TestEngine.Start();
        // An upper bound made exclusive by adding one would overflow here, as int.MaxValue + 1
        // wraps to int.MinValue.
        var range = new MinMaxInt(int.MaxValue - 1, int.MaxValue);
        var seen = new HashSet<int>();
        for (var i = 0; i < 200; i++) seen.Add(range.random());
        Assert.Equal(new[] { int.MaxValue - 1, int.MaxValue }, seen.OrderBy(x => x));
    }
}

[Collection(UtilsCollection.Name)]
public class RandomEnumTests
{
    private enum Kind { A, B, C, D }

    [Fact]
    public void get_random_enum_reaches_every_value()
    {
        using var engine = TestEngine.Start();
        var seen = new HashSet<Kind>();
        for (var i = 0; i < 500; i++) seen.Add(RUtils.getRandomEnum<Kind>());
        Assert.Equal(Enum.GetValues<Kind>(), seen.OrderBy(k => k));
    }

    [Fact]
    public void the_same_seed_gives_the_same_draws()
    {
        int[] Draw()
        {
            // Each call of Draw has its own engine, disposed on return, so the second run starts
            // again from seed 7. Twenty draws from four values would almost never match by chance.
            using var engine = TestEngine.Start(seed: 7);
            return Enumerable.Range(0, 20).Select(_ => (int)RUtils.getRandomEnum<Kind>()).ToArray();
        }

        Assert.Equal(Draw(), Draw());
    }
}
