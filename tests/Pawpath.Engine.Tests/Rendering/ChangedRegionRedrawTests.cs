/*
 * Checks that a frame redraws only the parts of the window that changed, on top of a picture kept
 * from earlier frames. The scene method builds a host on a headless backend with a sky, a tile and
 * a clock; a test then changes one thing, steps the engine and reads the regions the renderer
 * redrew. The window is 540 x 960 for a canvas of 1080 x 1920, so canvas sizes are halved on
 * screen. Regions follow the 32-pixel tiles of DamageGrid, so the checks allow some room around
 * the exact box.
 */
using System.Numerics;
using Pawpath.Engine;

namespace Pawpath.Engine.Tests.Rendering;

/// <summary>
/// The tests create hosts and game objects that rely on shared engine state, so they join the
/// collection that keeps such classes from running side by side.
/// </summary>
[Collection("Engine static state")]
public sealed class ChangedRegionRedrawTests
{
    private static readonly Texture picture = new("picture", 8, 8, null);
    private static readonly PixelRect wholeWindow = new(0, 0, 540, 960);

    private sealed record Scene(GameHost Engine, HeadlessBackend Backend, Image Sky, Image Tile, Text Clock);

    // A window-filling sky, a tile left of the middle and a clock text near the top.
    // Settled: past the first frame (drawn straight to the window) and the one that filled the kept picture.
    private static Scene scene(bool skipUnchanged = true, bool retain = true, bool settled = true)
    {
        var backend = new HeadlessBackend();
        backend.Renderer.RetainsCanvas = true;
        var engine = new GameHost(backend, new GameHostOptions { SkipUnchangedFrames = skipUnchanged, RetainCanvas = retain });
        var skyObject = new GameObject("sky") { SizeDelta = new Vector2(1080, 1920) };
        var sky = skyObject.AddComponent<Image>();
        sky.Sprite = new Sprite(picture);
        var tileObject = new GameObject("tile", skyObject) { SizeDelta = new Vector2(100, 100), LocalPosition = new Vector3(-300, 0, 0) };
        var tile = tileObject.AddComponent<Image>();
        tile.Sprite = new Sprite(picture);
        var clockObject = new GameObject("clock", skyObject) { SizeDelta = new Vector2(200, 60), LocalPosition = new Vector3(0, 800, 0) };
        var clock = clockObject.AddComponent<Text>();
        clock.Content = "03:40";
        if (settled)
        {
            engine.Step();
            // A still scene would skip its second frame, so a redraw is requested to have the kept
            // picture filled.
            engine.RequestRedraw();
            engine.Step();
        }
        return new Scene(engine, backend, sky, tile, clock);
    }

    /// <summary>
    /// The list is empty when a frame went straight to the window and also when nothing differed,
    /// so the tests look at LastFrameDrawn or the redraw reason as well.
    /// </summary>
    private static List<PixelRect> regions(Scene s) => s.Backend.Renderer.RegionsDrawn;

    /// <summary>
    /// True when the region holds the whole box; it may be larger, as regions end on tile borders.
    /// </summary>
    private static bool covers(PixelRect r, float x0, float y0, float x1, float y1) => r.X <= x0 && r.Y <= y0 && r.XMax >= x1 && r.YMax >= y1;

    [Fact]
    public void the_first_frame_goes_straight_to_the_window_and_the_next_drawn_one_fills_the_kept_picture()
    {
        var s = scene(settled: false);
        using var _e = s.Engine;
        s.Engine.Step();
        Assert.True(s.Engine.LastFrameDrawn);
        Assert.Empty(regions(s));
        Assert.False(s.Backend.Renderer.CanvasValid);
        // Nothing changed, so this frame is skipped and the kept picture stays unfilled until the
        // clock text changes.
        s.Engine.Step();
        Assert.False(s.Engine.LastFrameDrawn);
        s.Clock.Content = "03:39";
        s.Engine.Step();
        Assert.Equal(new[] { wholeWindow }, regions(s));
        Assert.True(s.Backend.Renderer.CanvasValid);
    }

    [Fact]
    public void the_first_kept_frame_redraws_the_whole_window_and_a_refresh_redraws_nothing()
    {
        var s = scene(settled: false);
        using var _e = s.Engine;
        s.Engine.Step();
        s.Engine.RequestRedraw();
        s.Engine.Step();
        Assert.Equal(new[] { wholeWindow }, regions(s));
        // The refresh comes 60 frames after the last drawn one, so it falls exactly on the last of
        // these frames. It counts as drawn though no region differs.
        s.Engine.RunFrames(60);
        Assert.Equal(RedrawReason.Refresh, s.Engine.LastRedrawReason);
        Assert.True(s.Engine.LastFrameDrawn);
        Assert.Empty(regions(s));
        Assert.Empty(s.Engine.LastRedrawnRegions);
    }

    [Fact]
    public void a_clock_tick_redraws_the_clock_and_not_the_sky_under_the_rest_of_the_window()
    {
        var s = scene();
        using var _e = s.Engine;
        s.Engine.RunFrames(3);
        s.Clock.Content = "03:39";
        s.Engine.Step();
        Assert.Equal(RedrawReason.Changed, s.Engine.LastRedrawReason);
        var r = Assert.Single(regions(s));
        // The box is window x 220..320, y 65..95 at half scale; the digits sit around its middle.
        Assert.True(covers(r, 250, 70, 290, 90), r.ToString());
        // The limit is 540 * 960 / 20 = 25920 pixels, while the clock's box is only 100 x 30. A
        // redraw of the sky behind it would go far past that.
        Assert.True(r.Area < wholeWindow.Area / 20, r.ToString());
        Assert.True(r.YMax < 200, r.ToString());
    }

    [Fact]
    public void a_moved_tile_redraws_where_it_was_and_where_it_is()
    {
        var s = scene();
        using var _e = s.Engine;
        s.Engine.RunFrames(3);
        // From window x 95..145 to 195..245, y 455..505.
        s.Tile.GameObject.LocalPosition = new Vector3(-100, 0, 0);
        s.Engine.Step();
        Assert.Contains(regions(s), r => covers(r, 95, 455, 145, 505));
        Assert.Contains(regions(s), r => covers(r, 195, 455, 245, 505));
        // The tile spans y 455..505, which lies in the tile rows 448..512; the limits 416 and 544
        // leave one row of 32 on either side.
        Assert.All(regions(s), r => Assert.True(r.Y >= 416 && r.YMax <= 544, r.ToString()));
    }

    [Fact]
    public void a_change_under_a_clip_redraws_inside_the_clip_only()
    {
        var s = scene();
        using var _e = s.Engine;
        // A clip of window x 320..420, y 430..530 around a picture wider than the window.
        var clipObject = new GameObject("clip", s.Sky.GameObject) { SizeDelta = new Vector2(200, 200), LocalPosition = new Vector3(200, 0, 0) };
        clipObject.AddComponent<RectMask>();
        var wide = new GameObject("wide", clipObject) { SizeDelta = new Vector2(2000, 2000) }.AddComponent<Image>();
        wide.Sprite = new Sprite(picture);
        s.Engine.RunFrames(3);
        wide.Color = new Color(1, 0, 0);
        s.Engine.Step();
        var r = Assert.Single(regions(s));
        Assert.True(covers(r, 320, 430, 420, 530), r.ToString());
        // On tile borders the clip becomes x 320..448 and y 416..544, and the left limit of 288
        // leaves one tile to spare. The picture itself is 1000 pixels wide on screen, so ignoring
        // the clip would break these limits.
        Assert.True(r.X >= 288 && r.XMax <= 448 && r.Y >= 416 && r.YMax <= 544, r.ToString());
    }

    [Theory]
    [InlineData("resize")]
    [InlineData("lost picture")]
    [InlineData("background colour")]
    public void the_whole_window_is_redrawn_when_the_kept_picture_cannot_be_trusted(string cause)
    {
        var s = scene();
        using var _e = s.Engine;
        s.Engine.RunFrames(3);
        var expected = wholeWindow;
        switch (cause)
        {
            case "resize":
                s.Backend.Window.Width = 600;
                expected = new PixelRect(0, 0, 600, 960);
                break;
            // The request makes sure that the next frame is drawn; the test is about how much of
            // it is redrawn.
            case "lost picture": s.Backend.Renderer.DropCanvas(); s.Engine.RequestRedraw(); break;
            case "background colour": s.Engine.ClearColor = new Color(0, 0, 1); break;
        }
        s.Engine.Step();
        Assert.True(s.Engine.LastFrameDrawn);
        Assert.Equal(new[] { expected }, regions(s));
        // One whole redraw is enough to make the kept picture good again, so the next frame is
        // skipped.
        s.Engine.Step();
        Assert.False(s.Engine.LastFrameDrawn);
    }

    [Fact]
    public void drawing_every_frame_still_redraws_only_what_changed()
    {
        var s = scene(skipUnchanged: false);
        using var _e = s.Engine;
        s.Engine.RunFrames(3);
        Assert.Equal(RedrawReason.Always, s.Engine.LastRedrawReason);
        // Frames are drawn all the time here, but with nothing changed they have no region to
        // redraw.
        Assert.Empty(regions(s));
        s.Tile.Color = new Color(0, 1, 0);
        s.Engine.Step();
        var r = Assert.Single(regions(s));
        // The tiles under the box x 95..145, y 455..505 measure 96 x 64, so 6144 pixels, under the
        // limit of 10000.
        Assert.True(covers(r, 95, 455, 145, 505) && r.Area < 100 * 100, r.ToString());
    }

    [Fact]
    public void without_a_kept_picture_every_drawn_frame_is_whole()
    {
        var s = scene(retain: false);
        using var _e = s.Engine;
        s.Engine.RunFrames(3);
        s.Clock.Content = "03:39";
        s.Engine.Step();
        Assert.True(s.Engine.LastFrameDrawn);
        Assert.False(s.Engine.RedrawsChangedRegionsOnly);
        Assert.Empty(regions(s));
        // Two frames from settling the scene and one for the clock; the three still frames in
        // between were skipped.
        Assert.Equal(3, s.Backend.Renderer.DrawCount);
    }
}
