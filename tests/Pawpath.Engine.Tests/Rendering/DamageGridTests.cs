/*
 * Checks how DamageGrid finds the parts of a window to redraw. A grid is given a window size with
 * Reset, then the bounds and a number for each draw call, the number standing for what the call
 * draws. Diff compares it with the grid of the frame on show and fills a list with rectangles made
 * of whole tiles. The tests build small grids by hand and compare that list, including how
 * rectangles are joined.
 */
using Pawpath.Engine;

namespace Pawpath.Engine.Tests.Rendering;

public sealed class DamageGridTests
{
    private const int T = DamageGrid.TileSize;

    /// <summary>
    /// Reset comes before Add because it sets the window size that the calls are sorted into.
    /// </summary>
    private static DamageGrid grid(params (RectF Bounds, ulong Call)[] calls)
    {
        var g = new DamageGrid();
        g.Reset(540, 960);
        foreach (var (b, c) in calls) g.Add(b, c);
        return g;
    }

    private static readonly RectF window = new(0, 0, 540, 960);

    /// <summary>
    /// With 32-pixel tiles, a call at 40..50 lies in tile 1 and one at 72..82 in tile 2, so the
    /// move marks both and they join into one rectangle. Swapping two calls in a tile counts as a
    /// change, since the later one is drawn on top. The last column starts at 16 * 32 = 512 and is
    /// cut to 28 pixels by the window's edge. Calls outside the window or without area leave no
    /// trace.
    /// </summary>
    public static TheoryData<string, (RectF, ulong)[], (RectF, ulong)[], PixelRect[]> cases => new()
    {
        { "the same calls", [(window, 1), (new RectF(40, 40, 10, 10), 2)], [(window, 1), (new RectF(40, 40, 10, 10), 2)], [] },
        { "a call changed inside one tile", [(window, 1), (new RectF(40, 40, 10, 10), 2)], [(window, 1), (new RectF(40, 40, 10, 10), 3)], [new(T, T, T, T)] },
        { "a call moved to the next tile", [(new RectF(40, 40, 10, 10), 2)], [(new RectF(72, 40, 10, 10), 2)], [new(T, T, 2 * T, T)] },
        { "two calls swapped", [(new RectF(40, 40, 10, 10), 2), (new RectF(40, 40, 10, 10), 3)], [(new RectF(40, 40, 10, 10), 3), (new RectF(40, 40, 10, 10), 2)], [new(T, T, T, T)] },
        { "two changes far apart", [(new RectF(5, 5, 4, 4), 2), (new RectF(500, 900, 4, 4), 3)], [(new RectF(5, 5, 4, 4), 4), (new RectF(500, 900, 4, 4), 5)], [new(0, 0, T, T), new(15 * T, 28 * T, T, T)] },
        { "the last column ends at the window's edge", [(new RectF(530, 950, 4, 4), 2)], [(new RectF(530, 950, 4, 4), 3)], [new(16 * T, 29 * T, 540 - 16 * T, 960 - 29 * T)] },
        { "a call off the window", [(window, 1)], [(window, 1), (new RectF(-50, -50, 20, 20), 9), (new RectF(600, 100, 20, 20), 9)], [] },
        { "a call of no size", [(window, 1)], [(window, 1), (new RectF(100, 100, 0, 20), 9)], [] },
    };

    [Theory]
    [MemberData(nameof(cases))]
    public void only_tiles_whose_calls_differ_are_redrawn(string what, (RectF, ulong)[] shown, (RectF, ulong)[] next, PixelRect[] expected)
    {
        var regions = new List<PixelRect>();
        // Diff is called on the new frame's grid and takes the shown one as its argument.
        grid(next).Diff(grid(shown), regions);
        Assert.True(expected.SequenceEqual(regions), $"{what}: {string.Join(", ", regions)}");
    }

    [Fact]
    public void tiles_touching_at_a_corner_make_one_rectangle()
    {
        var regions = new List<PixelRect>();
        grid((new RectF(5, 5, 4, 4), 2), (new RectF(T + 5, T + 5, 4, 4), 3)).Diff(grid(), regions);
        // The rectangle also takes in the two unchanged tiles beside the diagonal.
        Assert.Equal(new[] { new PixelRect(0, 0, 2 * T, 2 * T) }, regions);
    }

    [Fact]
    public void past_the_limit_the_closest_regions_merge_and_every_changed_tile_stays_covered()
    {
        // Positions in tiles. No two of them touch, so without the limit there would be five
        // regions.
        var spots = new[] { (0, 0), (10, 0), (0, 20), (10, 20), (11, 22) };
        var calls = spots.Select((s, i) => (new RectF(s.Item1 * T + 8, s.Item2 * T + 8, 4, 4), (ulong)(i + 2))).ToArray();
        var regions = new List<PixelRect>();
        grid(calls).Diff(grid(), regions, maxRegions: 3);
        Assert.Equal(3, regions.Count);
        foreach (var (x, y) in spots)
            Assert.Contains(regions, r => r.X <= x * T && r.Y <= y * T && r.XMax >= (x + 1) * T && r.YMax >= (y + 1) * T);
        // The two spots next to each other went together, not the far corners.
        Assert.Contains(new PixelRect(10 * T, 20 * T, 2 * T, 3 * T), regions);
        // Any merge across the diagonal of the far corners would cover at least 11 x 21 = 231
        // tiles, well over this limit of 100.
        Assert.DoesNotContain(regions, r => r.Area >= 100 * T * T);
    }

    [Fact]
    public void overlapping_rectangles_merge_so_no_pixel_is_drawn_twice()
    {
        // An L of changed tiles: its bounding box and a lone tile inside that box.
        var calls = new (RectF, ulong)[]
        {
            (new RectF(0, 0, 5 * T, 4), 2), (new RectF(0, 0, 4, 5 * T), 3), (new RectF(3 * T + 8, 3 * T + 8, 4, 4), 4),
        };
        var regions = new List<PixelRect>();
        grid(calls).Diff(grid(), regions);
        // The strips end exactly at 5 * T, and an end on a tile border doesn't mark the tile after
        // it, so the result is 5 tiles wide and not 6.
        Assert.Equal(new[] { new PixelRect(0, 0, 5 * T, 5 * T) }, regions);
    }

    [Fact]
    public void a_window_of_another_size_is_redrawn_whole()
    {
        var other = new DamageGrid();
        other.Reset(1080, 1920);
        var regions = new List<PixelRect>();
        grid().Diff(other, regions);
        // The rectangle has the size of the grid that Diff is called on, not of the one it is
        // compared with.
        Assert.Equal(new[] { new PixelRect(0, 0, 540, 960) }, regions);
    }

    [Fact]
    public void a_copy_compares_equal_until_a_call_changes()
    {
        var shown = new DamageGrid();
        // The target was never given a size with Reset, so the copy has to bring the size along
        // with the calls; otherwise the first Diff would report the whole window.
        shown.CopyFrom(grid((window, 1)));
        var regions = new List<PixelRect>();
        grid((window, 1)).Diff(shown, regions);
        Assert.Empty(regions);
        grid((window, 7)).Diff(shown, regions);
        Assert.Equal(new[] { new PixelRect(0, 0, 540, 960) }, regions);
    }
}
