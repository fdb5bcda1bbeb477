using Quillmar;

/// <summary>
/// The pair search's masks on a controller that keeps them from board to board, and at the bottom edge: nothing of
/// an earlier board lets a path through a tile, and a tile on the bottom row is never taken for a boxed-in one.
/// </summary>
[Collection("Game static state")]
public sealed class BoardMasksTests : GameTestBase
{
    private static readonly string[] Empty6x6 = ["......", "......", "......", "......", "......", "......"];

    /// <summary>An earlier board (all empty), then a full one where A and B are walled in by tiles of their own kinds.</summary>
    public static TheoryData<string, string[]> WalledInAfterAnEmptyBoard() => new()
    {
        // Side by side in a row, a filler between: an old row mask would open the row.
        { "in a row, same size", ["#####", "#A#B#", "#####", "#####", "#####"] },
        // One above the other, a filler between: an old column mask would open the column.
        { "in a column, same size", ["#####", "#A###", "#####", "#B###", "#####"] },
        // A smaller board after a larger one, as after a shrink or the next level's board.
        { "in a row, smaller board", ["####", "#A#B", "####", "####"] },
        { "in a column, smaller board", ["####", "#A##", "####", "#B##"] },
    };

    [Theory]
    [MemberData(nameof(WalledInAfterAnEmptyBoard))]
    public void a_board_laid_after_an_emptier_one_gets_no_path_through_its_tiles(string layout, string[] walled)
    {
        var f = new BoardFixture();
        f.load(Empty6x6);
        // The first board's masks are built (and kept) by a search on it.
        Assert.False(f.gc.checkForAnyMatchable(null, null), layout);

        var gc = f.load(walled);

        Assert.False(gc.checkMatching(f.a, f.b, null), layout);
        Assert.False(gc.checkForAnyMatchable(null, null), layout);
        // The same board on a fresh controller agrees.
        var fresh = new BoardFixture();
        fresh.load(walled);
        Assert.False(fresh.gc.checkMatching(fresh.a, fresh.b, null), layout);
    }

    [Theory]
    [InlineData("bottom row", new[] { "#####", "#####", "#A#B#" })]
    [InlineData("top row", new[] { "#A#B#", "#####", "#####" })]
    [InlineData("left column", new[] { "###", "A##", "###", "B##", "###" })]
    [InlineData("right column", new[] { "###", "##A", "###", "##B", "###" })]
    public void a_pair_joined_only_around_an_edge_is_found_though_each_tile_has_three_neighbours(string edge, string[] layout)
    {
        var f = new BoardFixture();
        var gc = f.load(layout);
        var pair = new Pair<Cell, Cell>();

        Assert.True(gc.checkMatching(f.a, f.b, null), edge);
        Assert.True(gc.checkForAnyMatchable(pair, null), edge);
        Assert.Same(f.a, pair.value1);
        Assert.Same(f.b, pair.value2);
    }
}
