/*
 * Checks when GameHost may skip drawing a frame because the picture would be the same. Most tests
 * build a still scene, let it settle for a few frames, then make a change and step on. The frames
 * helper notes for each step why it was drawn, or null if it was skipped, and the tests compare
 * that list. A still scene is still refreshed once every 60 frames, so the runs are kept short or
 * take the refresh into account.
 */
using System.Numerics;
using Pawpath.Engine;

namespace Pawpath.Engine.Tests.Rendering;

[Collection("Engine static state")]
public sealed class UnchangedFrameTests
{
    private static readonly Texture picture = new("picture", 8, 8, null);

    /// <summary>
    /// The caller must dispose the engine. The label is a child of the picture, so moving the
    /// picture moves the text too.
    /// </summary>
    private static (GameHost engine, HeadlessBackend backend, Image image) stillScene()
    {
        var backend = new HeadlessBackend();
        var engine = new GameHost(backend, new GameHostOptions { SkipUnchangedFrames = true });
        var go = new GameObject("picture");
        go.SizeDelta = new Vector2(100, 100);
        var image = go.AddComponent<Image>();
        image.Color = Color.White;
        image.Sprite = new Sprite(picture);
        var label = new GameObject("label", go).AddComponent<Text>();
        label.Content = "still";
        return (engine, backend, image);
    }

    /// <summary>
    /// The before callback gets the index of the step about to run, so a change made at i shows up
    /// in entry i of the result.
    /// </summary>
    private static List<RedrawReason?> frames(GameHost engine, int count, Action<int>? before = null)
    {
        var seen = new List<RedrawReason?>();
        for (var i = 0; i < count; i++)
        {
            before?.Invoke(i);
            engine.Step();
            // The reason is only read for a drawn frame; null marks a skipped one.
            seen.Add(engine.LastFrameDrawn ? engine.LastRedrawReason : null);
        }
        return seen;
    }

    [Fact]
    public void a_still_scene_is_drawn_once_then_skipped_until_the_refresh_a_second_later()
    {
        var (engine, _, _) = stillScene();
        using var _e = engine;
        // Entries 0, 60 and 120 are drawn and the 59 between each pair are skipped, which makes 3
        // drawn frames out of 121.
        var seen = frames(engine, 121);
        Assert.Equal(RedrawReason.Requested, seen[0]);
        Assert.All(seen.Skip(1).Take(59), r => Assert.Null(r));
        Assert.Equal(RedrawReason.Refresh, seen[60]);
        Assert.All(seen.Skip(61).Take(59), r => Assert.Null(r));
        Assert.Equal(RedrawReason.Refresh, seen[120]);
        Assert.Equal(3, engine.DrawnFrames);
    }

    [Theory]
    [InlineData("colour")]
    [InlineData("text")]
    [InlineData("move")]
    [InlineData("hide")]
    [InlineData("size")]
    [InlineData("picture")]
    [InlineData("picture region")]
    public void a_change_to_the_picture_draws_the_next_frame_only(string change)
    {
        var (engine, _, image) = stillScene();
        using var _e = engine;
        engine.RunFrames(5);
        var seen = frames(engine, 4, i =>
        {
            // Changing at the second step leaves a skipped frame before it and two after it, which
            // shows that one change costs exactly one drawn frame.
            if (i != 1) return;
            switch (change)
            {
                case "colour": image.Color = new Color(1, 0, 0); break;
                case "text": image.GameObject.GetComponentInChildren<Text>()!.Content = "moved"; break;
                case "move": image.GameObject.LocalPosition = new Vector3(1, 0, 0); break;
                case "hide": image.GameObject.GetComponentInChildren<Text>()!.GameObject.SetActive(false); break;
                case "size": image.GameObject.SizeDelta = new Vector2(101, 100); break;
                // The new texture has the same size as the old one, so only its identity tells the
                // two pictures apart.
                case "picture": image.Sprite = new Sprite(new Texture("other", 8, 8, null)); break;
                // Same texture again, but only its left half is shown.
                case "picture region": image.Sprite = new Sprite(picture, new RectF(0, 0, 0.5f, 1)); break;
            }
        });
        Assert.Equal(new RedrawReason?[] { null, RedrawReason.Changed, null, null }, seen);
    }

    [Fact]
    public void a_running_tween_draws_every_frame_and_its_end_stops_the_drawing()
    {
        var (engine, _, image) = stillScene();
        using var _e = engine;
        engine.RunFrames(2);
        // Half a second is about 30 frames. The first 29 must be drawn, and from the 33rd on
        // drawing must have stopped; the few around the end are left open, since rounding of the
        // time decides there.
        image.GameObject.TweenLocalMove(new Vector3(100, 0, 0), 0.5f);
        var seen = frames(engine, 40);
        Assert.All(seen.Take(29), r => Assert.Equal(RedrawReason.Changed, r));
        Assert.All(seen.Skip(32), r => Assert.Null(r));
    }

    [Fact]
    public void pointer_input_draws_the_frame_that_reads_it()
    {
        var (engine, backend, _) = stillScene();
        using var _e = engine;
        engine.RunFrames(3);
        var seen = frames(engine, 4, i =>
        {
            if (i == 1) backend.Input.PressAt(new Vector2(10, 10));
            if (i == 2) backend.Input.ReleaseAt(new Vector2(10, 10));
        });
        // Press and release are each drawn though nothing in the scene reacts to them.
        Assert.Equal(new RedrawReason?[] { null, RedrawReason.Input, RedrawReason.Input, null }, seen);
    }

    [Fact]
    public void a_skipped_frame_is_drawn_on_demand_at_its_end_and_a_request_draws_the_next()
    {
        var (engine, _, _) = stillScene();
        using var _e = engine;
        engine.RunFrames(3);
        var drawnAtEnd = new List<bool>();
        engine.FrameEnded += e =>
        {
            // The counter is compared before and after because DrawSkippedFrame does nothing when
            // the frame was already drawn.
            var before = e.DrawnFrames;
            e.DrawSkippedFrame();
            drawnAtEnd.Add(e.DrawnFrames == before + 1);
        };
        // The scene is still, so this step skips drawing and the handler draws it at the end.
        engine.Step();
        Assert.Equal(new[] { true }, drawnAtEnd);

        engine.RequestRedraw();
        engine.Step();
        Assert.Equal(RedrawReason.Requested, engine.LastRedrawReason);
        // Already drawn: nothing more to draw at its end.
        Assert.Equal(new[] { true, false }, drawnAtEnd);
    }

    [Fact]
    public void a_slowly_running_bar_draws_only_when_its_end_moves_a_whole_pixel()
    {
        using var engine = new GameHost(new HeadlessBackend(), new GameHostOptions { SkipUnchangedFrames = true });
        var go = new GameObject("bar");
        // 540 canvas units in a 540 x 960 window: 270 screen pixels.
        go.SizeDelta = new Vector2(540, 20);
        var bar = go.AddComponent<ProgressBar>();
        bar.Value = 0.5f;
        engine.RunFrames(2);
        // One step moves the end by 270 / 10000 = 0.027 pixels, so a whole pixel takes about 37
        // steps. That is less than the 60 frames after which a refresh would come.
        var seen = frames(engine, 120, i => bar.Value = 0.5f - (i + 1) / 10_000f);
        // 120 steps of 1/10000 are 3.2 pixels: three or four moves, and no refresh in between.
        var changed = seen.Count(r => r == RedrawReason.Changed);
        // The count depends on where within a pixel the end starts: 3.24 pixels cross three or
        // four borders.
        Assert.InRange(changed, 3, 4);
        Assert.Equal(0.488f, bar.Value, 4);
    }

    [Fact]
    public void without_the_option_every_frame_is_drawn()
    {
        // The default options leave skipping off, so a still scene has the reason Always too.
        using var engine = new GameHost(new HeadlessBackend());
        var seen = frames(engine, 5);
        Assert.All(seen, r => Assert.Equal(RedrawReason.Always, r));
        Assert.Equal(5, engine.DrawnFrames);
    }
}
