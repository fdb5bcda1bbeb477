/*
 * Pins down the edge cases of the CollectionX helpers for ranges, lists, dictionaries and grids.
 * The deterministic helpers are called directly on small inputs. Tests of random helpers first
 * start a test engine and dispose of it at the end, then check either properties that hold for any
 * draw, such as size and membership, or frequencies over many runs. The last test reseeds Rng to
 * show that the random helpers repeat their results.
 */
using Pawpath.Engine;
using Quillmar;

namespace Pawpath.Game.Tests.Utils;

[Collection(UtilsCollection.Name)]
public class CollectionXTests
{
    /// <summary>
    /// The length is the span over the step, rounded up: from 0 to 5 by 2 is 2.5, so three values.
    /// The stop is left out. A zero step, a step pointing away from the stop, or an empty span
    /// gives an empty result instead of an endless loop or an exception.
    /// </summary>
    public static TheoryData<int, int, int, int[]> Ranges => new()
    {
        { 0, 5, 2, new[] { 0, 2, 4 } },
        { 0, 6, 3, new[] { 0, 3 } },
        { 2, 3, 1, new[] { 2 } },
        { 5, 0, -2, new[] { 5, 3, 1 } },
        { -3, 0, 1, new[] { -3, -2, -1 } },
        { 0, 5, 0, Array.Empty<int>() },
        { 5, 0, 1, Array.Empty<int>() },
        { 0, 5, -1, Array.Empty<int>() },
        { 3, 3, 1, Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void range_gives_the_ceiling_of_the_span_over_the_step(int start, int stop, int step, int[] expected)
    {
        Assert.Equal(expected, CollectionX.range(start, stop, step));
    }

    [Theory]
    [InlineData(5, 1, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(7, 3, new[] { 0, 3, 6 })]
    [InlineData(0, 1, new int[0])]
    [InlineData(-2, 1, new int[0])]
    public void range_without_a_start_counts_from_zero(int stop, int step, int[] expected)
    {
        Assert.Equal(expected, CollectionX.range(stop, step));
    }

    [Fact]
    public void add_all_unique_appends_only_new_elements_in_order()
    {
        var list = new List<int> { 1, 2 };
        // The 3 occurs twice in the input but is added once, so each element has to be compared
        // with the growing list and not just with its first contents.
        CollectionX.addAllUnique(list, new[] { 2, 3, 3, 4, 1 });
        Assert.Equal(new[] { 1, 2, 3, 4 }, list);
    }

    [Fact]
    public void add_or_replace_sets_an_existing_key_and_adds_a_new_one()
    {
        var map = new Dictionary<string, int> { ["a"] = 1 };
        CollectionX.addOrReplace(map, "a", 5);
        CollectionX.addOrReplace(map, "b", 2);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 5, ["b"] = 2 }, map);
    }

    [Theory]
    [InlineData(new[] { 1, 3, 5 }, false, 0)]
    [InlineData(new[] { 1, 2, 5 }, true, 1)]
    [InlineData(new[] { 2, 4, 6, 7 }, true, 3)]
    [InlineData(new int[0], false, 0)]
    public void contain_any_and_count_with_filter_agree(int[] items, bool any, int count)
    {
        var list = items.ToList();
        Assert.Equal(any, CollectionX.containAny(list, x => x % 2 == 0));
        Assert.Equal(count, CollectionX.countWithFilter(list, x => x % 2 == 0));
    }

    [Fact]
    public void extract_maps_every_element_in_order()
    {
        Assert.Equal(new[] { 3, 1, 2 }, CollectionX.extract(new[] { "cat", "a", "ox" }, s => s.Length));
    }

    /// <summary>
    /// A rectangular array has no rows to enumerate separately; the matches come out flat, with the
    /// row index changing slowest.
    /// </summary>
    [Fact]
    public void filter_walks_the_grid_row_by_row()
    {
        var grid = new[,] { { 1, 2, 3 }, { 4, 5, 6 } };
        Assert.Equal(new[] { 2, 4, 6 }, CollectionX.filter(grid, x => x % 2 == 0));
    }

    /// <summary>
    /// The end index is part of the result, so 1 to 3 gives three letters. An end of -1 means the
    /// last element, an end beyond the list is cut to it, and an end before the start gives
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 3, "bcd")]
    [InlineData(2, -1, "cde")]
    [InlineData(0, 0, "a")]
    [InlineData(3, 99, "de")]
    [InlineData(4, 2, "")]
    public void slice_includes_both_ends(int start, int end, string expected)
    {
        var list = "abcde".ToList();
        Assert.Equal(expected, string.Concat(CollectionX.slice(list, start, end)));
    }

    /// <summary>
    /// The result is a position and not the element itself: in 1, 4, 6 the first even number stands
    /// at index 1. No match and an empty list both give -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 4, 6 }, 1)]
    [InlineData(new[] { 4, 1 }, 0)]
    [InlineData(new[] { 1, 3 }, -1)]
    [InlineData(new int[0], -1)]
    public void first_index_from_filter(int[] items, int expected)
    {
        Assert.Equal(expected, CollectionX.getFirstItemIndexFromFilter(items, x => x % 2 == 0));
    }

    /// <summary>
    /// The requested count is held between 1 and the list size, so 0 still yields one element and 9
    /// yields five. An empty source is the exception to the minimum and yields none. The source
    /// list must keep its order and contents.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    [InlineData(9, 5)]
    public void sample_takes_at_least_one_and_at_most_all_distinct_elements(int count, int expectedSize)
    {
        using var engine = TestEngine.Start();
        var list = new List<int> { 10, 20, 30, 40, 50 };
        var picked = CollectionX.sample(list, count);
        Assert.Equal(expectedSize, picked.Count);
        Assert.Equal(picked.Count, picked.Distinct().Count());
        Assert.All(picked, x => Assert.Contains(x, list));
        Assert.Equal(new[] { 10, 20, 30, 40, 50 }, list);
        Assert.Empty(CollectionX.sample(new List<int>(), 3));
    }

    [Fact]
    public void take_one_removes_what_it_returns()
    {
        using var engine = TestEngine.Start();
        var list = new List<string> { "a", "b", "c", "d" };
        var taken = CollectionX.takeOne(list);
        Assert.Equal(3, list.Count);
        Assert.DoesNotContain(taken, list);
        Assert.Contains(taken, new[] { "a", "b", "c", "d" });

        var rest = new List<string> { "x", "y", "z" };
        // With an index given, the choice is fixed instead of random. An index outside the list,
        // like an empty list, returns null and leaves the list as it was.
        Assert.Equal("y", CollectionX.takeOne(rest, 1));
        Assert.Equal(new[] { "x", "z" }, rest);
        Assert.Null(CollectionX.takeOne(rest, 5));
        Assert.Null(CollectionX.takeOne(new List<string>()));
        Assert.Equal(new[] { "x", "z" }, rest);
    }

    [Fact]
    public void random_filtered_picks_reach_every_match_and_nothing_else()
    {
        using var engine = TestEngine.Start();
        var list = new List<int> { 1, 2, 3, 4, 5, 6 };
        var seenIndices = new HashSet<int>();
        var seenItems = new HashSet<int>();
        // With two or three possible results per call, 300 draws make a missed one practically
        // impossible: the chance of never seeing a given one of three is (2/3)^300.
        for (var i = 0; i < 300; i++)
        {
            seenIndices.Add(CollectionX.getRandomItemIndexFromFilter(list, x => x % 2 == 0));
            seenItems.Add(CollectionX.getRandomItemWithFilter(list, x => x > 4));
        }
        Assert.Equal(new[] { 1, 3, 5 }, seenIndices.Order());
        Assert.Equal(new[] { 5, 6 }, seenItems.Order());
        // Without a match the index version returns -1, but the item version returns the type's
        // default. For int that is 0, which a caller cannot tell from a real 0 in the list.
        Assert.Equal(-1, CollectionX.getRandomItemIndexFromFilter(list, x => x > 10));
        Assert.Equal(0, CollectionX.getRandomItemWithFilter(list, x => x > 10));
    }

    [Fact]
    public void shuffle_of_a_list_is_a_uniform_permutation()
    {
        using var engine = TestEngine.Start();
        const int runs = 8000;
        var firstCounts = new int[4];
        for (var run = 0; run < runs; run++)
        {
            var list = new List<int> { 0, 1, 2, 3 };
            CollectionX.shuffle(list);
            Assert.Equal(new[] { 0, 1, 2, 3 }, list.Order());
            firstCounts[list[0]]++;
        }
        // Each value should come first in a quarter of the runs. Over 8000 runs the standard
        // deviation is about 0.005, so a margin of 0.03 is some six deviations wide and does not
        // fail by chance.
        Assert.All(firstCounts, n => Assert.InRange(n / (double)runs, 0.22, 0.28));
    }

    [Fact]
    public void shuffle_of_a_grid_keeps_its_contents_and_moves_them()
    {
        using var engine = TestEngine.Start();
        var grid = new int[3, 4];
        // Division gives the row and the remainder the column, so 7 lands at row 1, column 3, and
        // the flattened grid starts as 0 to 11 in order.
        for (var i = 0; i < 12; i++) grid[i / 4, i % 4] = i;

        CollectionX.shuffle(grid);

        var flat = grid.Cast<int>().ToList();
        Assert.Equal(Enumerable.Range(0, 12), flat.Order());
        // A fair shuffle could return the starting order, but only once in 12!, or about 479
        // million, attempts.
        Assert.NotEqual(Enumerable.Range(0, 12), flat);
    }

    [Fact]
    public void random_draws_follow_the_shared_seed()
    {
        using var engine = TestEngine.Start();
        List<int> Draw()
        {
            // Reseeding inside the function makes both calls start from the same point. The four
            // helpers then draw one after another, so a single one using another random source, or
            // a different number of draws, would be likely to change the 26 collected values.
            Rng.Seed(42);
            var list = Enumerable.Range(0, 20).ToList();
            CollectionX.shuffle(list);
            var sampled = CollectionX.sample(list, 5);
            var taken = CollectionX.takeOne(list);
            return list.Concat(sampled).Append(taken).Append(CollectionX.getRandomItemIndexFromFilter(list, x => x > 3)).ToList();
        }
        Assert.Equal(Draw(), Draw());
    }
}
