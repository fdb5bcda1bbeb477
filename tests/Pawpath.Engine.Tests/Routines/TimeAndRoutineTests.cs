/*
 * Checks the engine's clock, its routines, the mapping from canvas to window, and the reading of
 * WAV headers. The clock and routine tests step a headless host by frames of 1/60 second, so
 * durations turn into exact frame counts. Routines are iterators started on a Probe component;
 * they run up to their first yield at once and go on during later frames. The viewport and WAV
 * tests call static methods directly and need no host.
 */
using System.Collections;
using System.Numerics;
using Pawpath.Engine;

namespace Pawpath.Engine.Tests.Core;

[Collection("Engine static state")]
public sealed class TimeAndRoutineTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void game_time_follows_the_time_scale_and_real_time_does_not()
    {
        using var engine = new GameHost(new HeadlessBackend());
        engine.Time.TimeScale = 0.5f;
        engine.RunFrames(60);
        Assert.Equal(0.5, engine.Time.TimeAsDouble, 4);
        Assert.Equal(1.0, engine.Time.RealtimeAsDouble, 4);
        Assert.Equal(Frame * 0.5f, engine.Time.DeltaTime, 6);
        Assert.Equal(Frame, engine.Time.UnscaledDeltaTime, 6);
        Assert.Equal(60, engine.Time.FrameCount);

        // At scale 0 game time stands still at 0.5, while 30 more frames take real time from 1.0
        // to 1.5.
        engine.Time.TimeScale = 0;
        engine.RunFrames(30);
        Assert.Equal(0.5, engine.Time.TimeAsDouble, 4);
        Assert.Equal(1.5, engine.Time.RealtimeAsDouble, 4);
    }

    [Fact]
    public void a_stalled_frame_advances_game_time_by_at_most_a_third_of_a_second()
    {
        using var engine = new GameHost(new HeadlessBackend());
        // Only game time is capped after a long stall; real time takes the full 5 seconds.
        engine.Step(5f);
        Assert.Equal(EngineTime.MaximumDeltaTime, engine.Time.DeltaTime, 6);
        Assert.Equal(5.0, engine.Time.RealtimeAsDouble, 6);
    }

    /// <summary>
    /// Seconds turn into frames at 60 a second: 0.3 s is 18. At half speed a wait in game time
    /// takes twice as long, 36 frames, while a wait in real time stays at 18. The nested routine
    /// yields twice, and returning to the outer one costs no extra frame.
    /// </summary>
    public static TheoryData<string, int> Waits => new()
    {
        // what the routine waits for, and the frame (counted from the one that started it) it resumes on
        { "null", 1 },
        { "0.3s", 18 },
        { "1s", 60 },
        { "0.3s-real-at-half-speed", 18 },
        { "0.3s-game-at-half-speed", 36 },
        { "nested", 2 },
        { "end-of-frame", 1 }, // started between frames: the end of the next one
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void routine_waits_end_on_the_right_frame(string wait, int expectedFrame)
    {
        using var engine = new GameHost(new HeadlessBackend());
        // The name of the case also selects the time scale, so a new row ending in half-speed runs
        // at 0.5.
        if (wait.EndsWith("half-speed", StringComparison.Ordinal)) engine.Time.TimeScale = 0.5f;
        var host = new GameObject("host").AddComponent(new Probe());
        engine.Step();
        var startFrame = engine.Time.FrameCount;
        // Stays at -1 if the routine never resumes, which makes the check fail instead of passing
        // by chance.
        var resumedAt = -1;
        host.StartRoutine(Body());
        // 80 frames are more than the longest wait of 60.
        engine.RunFrames(80);
        Assert.Equal(expectedFrame, resumedAt - startFrame);

        IEnumerator Body()
        {
            switch (wait)
            {
                case "null": yield return null; break;
                case "0.3s": case "0.3s-game-at-half-speed": yield return new WaitForSeconds(0.3f); break;
                case "1s": yield return new WaitForSeconds(1f); break;
                case "0.3s-real-at-half-speed": yield return new WaitForSecondsRealtime(0.3f); break;
                // Yielding an iterator runs it as a nested routine and resumes here when it has
                // ended.
                case "nested": yield return Inner(); break;
                case "end-of-frame": yield return WaitForEndOfFrame.Instance; break;
            }
            resumedAt = engine.Time.FrameCount;
        }

        static IEnumerator Inner()
        {
            yield return null;
            yield return null;
        }
    }

    [Fact]
    public void routine_runs_at_once_until_its_first_wait_and_can_wait_for_another()
    {
        using var engine = new GameHost(new HeadlessBackend());
        var host = new GameObject("host").AddComponent(new Probe());
        var log = new List<string>();
        var inner = host.StartRoutine(Inner());
        host.StartRoutine(Outer());
        // Both logs are there before any frame has run, so StartRoutine itself runs the first
        // part.
        Assert.Equal(new[] { "inner-start", "outer-start" }, log);
        engine.Advance(1f);
        Assert.Equal(new[] { "inner-start", "outer-start", "inner-end", "outer-end" }, log);
        Assert.True(inner.IsDone);

        IEnumerator Inner()
        {
            log.Add("inner-start");
            yield return new WaitForSeconds(0.5f);
            log.Add("inner-end");
        }

        IEnumerator Outer()
        {
            log.Add("outer-start");
            // The handle of a running routine can be yielded as well, so this resumes only after
            // Inner has ended.
            yield return inner;
            log.Add("outer-end");
        }
    }

    [Fact]
    public void stopping_a_routine_by_handle_and_a_throwing_routine_leave_others_running()
    {
        using var engine = new GameHost(new HeadlessBackend());
        var host = new GameObject("host").AddComponent(new Probe());
        int a = 0, b = 0;
        var ra = host.StartRoutine(Count(() => a++));
        host.StartRoutine(Throws());
        host.StartRoutine(Count(() => b++));
        engine.RunFrames(3);
        host.StopRoutine(ra);
        engine.RunFrames(3);
        // The first tick comes at the start and then one per frame: 1 + 3 = 4 for the stopped
        // routine, 1 + 3 + 3 = 7 for the other.
        Assert.Equal(4, a);
        Assert.Equal(7, b);

        static IEnumerator Count(Action tick)
        {
            while (true) { tick(); yield return null; }
        }

        // Throws on the first frame after its start, between the two counters, so the one started
        // after it shows whether the frame's remaining routines still run.
        static IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }

    /// <summary>
    /// The scale is the smaller of w / 1080 and h / 1920, so the whole 1080 x 1920 canvas stays
    /// visible. For 540 x 1200 that is min(0.5, 0.625) = 0.5, and the visible height becomes 1200 /
    /// 0.5 = 2400.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]   // exact portrait fit
    [InlineData(1080, 960, 0.5f, 2160f, 1920f)]  // wide: extra canvas on the sides
    [InlineData(540, 1200, 0.5f, 1080f, 2400f)]  // tall: extra canvas above and below
    [InlineData(270, 480, 0.25f, 1080f, 1920f)]
    public void viewport_scales_uniformly_and_shows_the_extra_area(int w, int h, float scale, float visibleW, float visibleH)
    {
        var v = CanvasViewport.Compute(w, h);
        Assert.Equal(scale, v.Scale, 5);
        Assert.Equal(visibleW, v.VisibleCanvas.Width, 2);
        Assert.Equal(visibleH, v.VisibleCanvas.Height, 2);
        // Centre maps to centre, y flips, and the mapping round-trips.
        Assert.Equal(new Vector2(w / 2f, h / 2f), v.ToScreen(Vector2.Zero));
        var p = new Vector2(123, -456);
        var back = v.ToCanvas(v.ToScreen(p));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
        // Canvas y points up and screen y points down, so a point above the centre gets a smaller
        // screen y.
        Assert.True(v.ToScreen(new Vector2(0, 100)).Y < h / 2f);
        // The matrix must agree with ToScreen, or drawing with one and hit-testing with the other
        // would drift apart.
        Assert.Equal(v.ToScreen(p), Vector2.Transform(p, v.CanvasToScreen));
    }

    [Fact]
    public void stretched_children_follow_the_visible_canvas()
    {
        var backend = new HeadlessBackend(1080, 960);
        using var engine = new GameHost(backend);
        engine.Step();
        var bg = new GameObject("bg");
        bg.Stretch();
        // A window of 1080 x 960 has scale 0.5 and so shows 2160 x 1920 canvas units, which the
        // stretched object fills. Its top edge is half of 1920 above the centre, the 960 checked
        // below.
        Assert.Equal(new Vector2(2160, 1920), bg.Size);
        var bar = new GameObject("hud", bg);
        bar.Anchor(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        bar.SizeDelta = new Vector2(1080, 200);
        Assert.Equal(960f, bar.Position.Y, 3); // pinned to the top edge
    }

    [Fact]
    public void wav_header_gives_the_clip_length()
    {
        var bytes = new List<byte>();
        void U32(uint v) => bytes.AddRange(BitConverter.GetBytes(v));
        void U16(ushort v) => bytes.AddRange(BitConverter.GetBytes(v));
        // The RIFF size leaves out the first 8 bytes: 4 for WAVE, 24 for the format chunk, 8 for
        // the data header, and the samples.
        bytes.AddRange("RIFF"u8.ToArray()); U32(36 + 44100); bytes.AddRange("WAVE"u8.ToArray());
        // Uncompressed mono at 22050 samples a second and 2 bytes a sample gives 44100 bytes a
        // second, so the 44100 data bytes last exactly 1 second.
        bytes.AddRange("fmt "u8.ToArray()); U32(16); U16(1); U16(1); U32(22050); U32(44100); U16(2); U16(16);
        bytes.AddRange("data"u8.ToArray()); U32(44100); bytes.AddRange(new byte[44100]);
        Assert.True(WavInfo.TryRead(bytes.ToArray(), out var info));
        Assert.Equal(1f, info.LengthSeconds, 4);
        // Other data gives false instead of an exception.
        Assert.False(WavInfo.TryRead("not a wave file at all"u8, out _));
    }
}
