using Pawpath.Engine;

namespace Pawpath.App.Hooks;

/// <summary>
/// With PAWPATH_FRAME_STATS=1, writes a line every 60 frames to stdout: "frames F drawn D alloc B max M", D the frames
/// of those 60 that were drawn and B the managed bytes the main thread allocated per frame over them (whole
/// frames: polling, logic, drawing, the renderer) and M the most one of them allocated; "redraw after N still
/// frames: REASON" for each drawn frame that follows skipped ones or was drawn for input, REASON being why it was
/// drawn (Changed, Input, Requested, Refresh); and once "first frame N ms", the time from the process's start to the end of its first
/// drawn frame. Its own lines are left out of the byte count.
/// </summary>
internal sealed class FrameStats
{
    public const string EnvironmentVariable = "PAWPATH_FRAME_STATS";
    private const int Window = 60;

    private long frames;
    private long drawnAtStart;
    private long bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
    private int inWindow;
    private bool firstReported;
    private long frameStartBytes = GC.GetAllocatedBytesForCurrentThread();
    private long maxFrameBytes;

    public static bool Requested => Environment.GetEnvironmentVariable(EnvironmentVariable) == "1";

    public static void Attach(GameHost engine)
    {
        var stats = new FrameStats { drawnAtStart = engine.DrawnFrames };
        engine.FrameEnded += stats.onFrameEnded;
    }

    private void onFrameEnded(GameHost engine)
    {
        frames++;
        inWindow++;
        var now = GC.GetAllocatedBytesForCurrentThread();
        maxFrameBytes = Math.Max(maxFrameBytes, now - frameStartBytes);
        frameStartBytes = now;
        if (!firstReported && engine.LastFrameDrawn)
        {
            firstReported = true;
            var ms = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            TestHooks.Write(HookLine.FirstFrame.Format(ms));
            bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
        }
        if (engine.LastFrameDrawn && (engine.StillFramesBeforeLastDraw > 0 || engine.LastRedrawReason == RedrawReason.Input))
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            TestHooks.Write(HookLine.Redraw.Format(engine.StillFramesBeforeLastDraw, engine.LastRedrawReason.ToString()));
            var own = GC.GetAllocatedBytesForCurrentThread() - before;
            bytesAtStart += own;
            frameStartBytes += own;
        }
        if (inWindow < Window) return;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesAtStart;
        var drawn = engine.DrawnFrames - drawnAtStart;
        TestHooks.Write(HookLine.Frames.Format(frames, drawn, bytes / Window, maxFrameBytes));
        inWindow = 0;
        maxFrameBytes = 0;
        drawnAtStart = engine.DrawnFrames;
        bytesAtStart = frameStartBytes = GC.GetAllocatedBytesForCurrentThread();
    }
}
