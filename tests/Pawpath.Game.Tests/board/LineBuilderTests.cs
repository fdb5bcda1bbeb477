/*
 * Checks the line segments that LineBuilder places for a connected pair, and how they return to
 * its pool. The constructor puts the builder into the fixture's game controller, so most drawing
 * happens through checkMatching, after which the tests read the MatchingLine components. Segments
 * either go back by themselves after a delay or, with recycleManually, stay in the option's
 * listLine until a test recycles them.
 */
using System.Numerics;
using Pawpath.Engine;
using Quillmar;

[Collection("Game static state")]
public sealed class LineBuilderTests : GameTestBase
{
    private readonly BoardFixture fixture;
    private readonly LineBuilder builder;

    public LineBuilderTests()
    {
        fixture = new BoardFixture();
        // A board container away from the origin, so local and world points differ.
        fixture.board.LocalPosition = new Vector3(-222, 333, 0);
        builder = LineBuilder.create(new GameObject("Hud"));
        // Must come before a test calls checkMatching, which draws through the controller's
        // lineBuilder.
        fixture.gc.lineBuilder = builder;
    }

    /// <summary>
    /// Places are 111 units apart, and y is negated because rows count downwards while y grows
    /// upwards: row 1, column 2 is (222, -111) within the board.
    /// </summary>
    private Vector2 centre(int row, int col) => fixture.board.LocalToWorld(new Vector2(col * 111, -row * 111));

    private static (Vector2 start, Vector2 end) ends(MatchingLine line) =>
        (line.GameObject.LocalToWorld(line.line!.Start), line.GameObject.LocalToWorld(line.line!.End));

    private static void assertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The pool's list keeps recycled objects too, so only the active ones count as drawn.
    /// </summary>
    private List<MatchingLine> activeLines() =>
        builder.linePooler!.pool.Where(o => o.ActiveSelf).Select(o => o.GetComponent<MatchingLine>()!).ToList();

    public static TheoryData<string[], int[]> paths => new()
    {
        // Boards and the (row, col) corners the drawn path must pass, from A to B.
        { new[] { "AB#", "###" }, new[] { 0, 0, 0, 1 } },
        { new[] { "A#", ".B" }, new[] { 0, 0, 1, 0, 1, 1 } },
        { new[] { "A#B", "###" }, new[] { 0, 0, -1, 0, -1, 2, 0, 2 } },
        { new[] { "###", "A#B" }, new[] { 1, 0, 2, 0, 2, 2, 1, 2 } },
        { new[] { "A#", "##", "B#" }, new[] { 0, 0, 0, -1, 2, -1, 2, 0 } },
    };

    [Theory]
    [MemberData(nameof(paths))]
    public void segments_run_between_the_tile_centres_of_the_path_corners_reaching_past_them_by_the_offset(string[] rows, int[] corners)
    {
        fixture.load(rows);
        var option = new LineBuildingOption { recycleManually = true };
        Assert.True(fixture.gc.checkMatching(fixture.a, fixture.b, new CheckMatchingOption { buildLine = true, lineBuildingOption = option }));

        // Two numbers make a corner and segments lie between corners: 8 numbers give 4 corners and
        // 3 segments.
        var count = corners.Length / 2 - 1;
        Assert.Equal(count, option.listLine.Count);
        for (var i = 0; i < count; i++)
        {
            var line = option.listLine[i].GetComponent<MatchingLine>()!;
            var p = centre(corners[2 * i], corners[2 * i + 1]);
            var q = centre(corners[2 * i + 2], corners[2 * i + 3]);
            var d = Vector2.Normalize(q - p);
            var (start, end) = ends(line);
            // Both ends go past their corner by the offset, so neighbouring segments overlap at a
            // bend.
            assertNear(p - d * line.offset, start);
            assertNear(q + d * line.offset, end);
            Assert.Equal(line.textureLengthScale, line.line!.TextureScale.X);
        }
    }

    [Fact]
    public void tap_segments_go_back_to_their_pool_after_the_destroy_delay_and_are_reused()
    {
        fixture.load("A#B", "###");
        Assert.True(fixture.gc.checkMatching(fixture.a, fixture.b, fixture.gc.tapMatchingOption));
        var drawn = activeLines();
        Assert.Equal(3, drawn.Count);
        var poolSize = builder.linePooler!.pool.Count;

        // The two looks fall 0.05 s before and 0.05 s after the delay runs out.
        engine.Advance(GameController.DELAY_BEFORE_DESTROYING - 0.05f);
        Assert.Equal(3, activeLines().Count);
        engine.Advance(0.1f);
        Assert.Empty(activeLines());
        Assert.All(drawn, l => Assert.False(l.GameObject.ActiveSelf));

        Assert.True(fixture.gc.checkMatching(fixture.a, fixture.b, fixture.gc.tapMatchingOption));
        // An unchanged pool size shows that the second path made no new objects. Sets are compared
        // because the order in which segments are handed out does not matter.
        Assert.Equal(poolSize, builder.linePooler.pool.Count);
        Assert.True(drawn.ToHashSet().SetEquals(activeLines()));
    }

    [Fact]
    public void manually_kept_segments_stay_until_their_owner_recycles_them()
    {
        fixture.load("A#", ".B");
        var option = new LineBuildingOption { recycleManually = true };
        fixture.gc.checkMatching(fixture.a, fixture.b, new CheckMatchingOption { buildLine = true, lineBuildingOption = option });
        engine.Advance(2f);
        Assert.Equal(2, activeLines().Count);

        foreach (var go in option.listLine) builder.recycle(go);
        Assert.Empty(activeLines());
    }

    [Fact]
    public void a_segment_scrolls_its_texture_and_starts_from_zero_when_placed_again()
    {
        fixture.load("AB#", "###");
        var option = new LineBuildingOption { recycleManually = true };
        fixture.gc.checkMatching(fixture.a, fixture.b, new CheckMatchingOption { buildLine = true, lineBuildingOption = option });
        var line = option.listLine[0].GetComponent<MatchingLine>()!;
        Assert.Equal(Vector2.Zero, line.line!.TextureOffset);

        engine.Step(0.01f);
        engine.Step(0.01f);
        // Two frames at 8 repeats a second move the texture back by 0.16 of a repeat.
        Assert.Equal(1 - 0.16f, line.line.TextureOffset.X, 3);

        // A reused segment is placed again through show, so the scroll must not carry over from
        // its last use.
        line.show(Vector2.Zero, new Vector2(100, 0));
        Assert.Equal(Vector2.Zero, line.line.TextureOffset);
    }
}
