using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pawpath.Engine.Raylib;

/// <summary>A real window, OpenGL drawing, sound and input through raylib.</summary>
public sealed class RaylibBackend : IBackend
{
    public const int MinWidth = 270, MinHeight = 480;
    private readonly List<PosixSignalRegistration> _signals = new();
    private bool _disposed;

    public RaylibBackend(RaylibBackendOptions? options = null)
    {
        options ??= new RaylibBackendOptions();
        PicturePrefetch? prefetch;
        using (var display = DisplayCheck.Open())
        {
            if (display.Problem is { } problem) throw new WindowUnavailableException(problem);
            RaylibLog.Install();
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            // Decoded on worker threads while the window opens.
            prefetch = options.PrefetchPictures.Count > 0 ? new PicturePrefetch(options.PrefetchPictures) : null;
            // Without AlwaysRun raylib blocks in its event poll while the window is minimised: the game could not
            // save on the focus loss, nor close on a signal, until the window came back. The loop idles instead.
            RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
            RaylibLog.CreatingWindow = true;
            var first = options.Width is null || options.Height is null ? options.Placement : null;
            RL.InitWindow(options.Width ?? first?.Width ?? 540, options.Height ?? first?.Height ?? 960, options.Title);
            RaylibLog.CreatingWindow = false;
        }
        // Without a display raylib returns normally and the first draw would crash.
        if (!RL.IsWindowReady())
            throw new WindowUnavailableException("Could not open a window: no display or no OpenGL (set DISPLAY, or run under Xvfb).");
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(MinWidth, MinHeight);
        RL.SetTargetFPS(options.TargetFps);
        _framePeriod = options.TargetFps > 0 ? 1.0 / options.TargetFps : 0;
        if (options.Width is null || options.Height is null)
        {
            if (options.Placement is { } placement && placement.KeepOnScreen(Monitors(), MinWidth, MinHeight) is { } onScreen) Place(onScreen);
            else FitToMonitor();
        }
        if (options.IconPath is { } icon && File.Exists(icon))
        {
            var img = RL.LoadImage(icon);
            RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            RL.SetWindowIcon(img);
            RL.UnloadImage(img);
        }

        Renderer = new RaylibRenderer(() => RL.IsWindowReady(), RL.GetScreenWidth(), RL.GetScreenHeight(), prefetch?.WaitForSizes())
        {
            Prefetch = prefetch,
        };
        Window = new RaylibWindow(Renderer, options.Title);
        Input = new RaylibInput();
        if (!GlfwMouseButtons.Install()) Log.Info("Mouse clicks are read once a frame (the button callback could not be hooked)");
        Audio = new RaylibAudio(options.Audio);
        foreach (var sig in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            _signals.Add(PosixSignalRegistration.Create(sig, ctx =>
            {
                // Close like the window's close button, so the game saves and shuts down in order.
                ctx.Cancel = true;
                Window.TerminationRequested = true;
            }));
        }
    }

    public RaylibWindow Window { get; }
    public RaylibRenderer Renderer { get; }
    public RaylibAudio Audio { get; }
    public RaylibInput Input { get; }
    IWindow IBackend.Window => Window;
    IRenderer IBackend.Renderer => Renderer;
    IAudioDevice IBackend.Audio => Audio;
    IInputSource IBackend.Input => Input;

    public float FrameSeconds
    {
        get
        {
            // Measured here rather than by raylib, which only times frames that it draws.
            var t = _frameSeconds;
            // Raylib measures the gap across a minimised spell as one long frame; a hidden game stands
            // still, so the frames around it count as ordinary ones.
            if (_framesAfterIdle > 0)
            {
                _framesAfterIdle--;
                return 1f / 60f;
            }
            return t > 0 ? t : 1f / 60f;
        }
    }

    private int _framesAfterIdle;
    private readonly double _framePeriod;
    // 0 until the first frame: that one counts as an ordinary frame, not as the time the start took.
    private long _lastPoll;
    private float _frameSeconds;

    /// <summary>Portrait 9:16 at about 85% of the monitor's height, never larger than the monitor.</summary>
    public static (int Width, int Height) PortraitSize(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (540, 960);
        var h = (int)(monitorHeight * 0.85f);
        var w = h * 9 / 16;
        if (w > monitorWidth * 0.95f)
        {
            w = (int)(monitorWidth * 0.95f);
            h = w * 16 / 9;
        }
        if (h < MinHeight || w < MinWidth) return (System.Math.Min(540, monitorWidth), System.Math.Min(960, monitorHeight));
        return (w, h);
    }

    private static List<WindowPlacement> Monitors()
    {
        var list = new List<WindowPlacement>();
        for (var i = 0; i < RL.GetMonitorCount(); i++)
        {
            var origin = RL.GetMonitorPosition(i);
            list.Add(new WindowPlacement((int)origin.X, (int)origin.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i)));
        }
        return list;
    }

    private static void Place(WindowPlacement p)
    {
        if (RL.GetScreenWidth() != p.Width || RL.GetScreenHeight() != p.Height) RL.SetWindowSize(p.Width, p.Height);
        RL.SetWindowPosition(p.X, p.Y);
    }

    private static void FitToMonitor()
    {
        var m = RL.GetCurrentMonitor();
        var mw = RL.GetMonitorWidth(m);
        var mh = RL.GetMonitorHeight(m);
        var (w, h) = PortraitSize(mw, mh);
        RL.SetWindowSize(w, h);
        if (mw > 0 && mh > 0)
        {
            var origin = RL.GetMonitorPosition(m);
            RL.SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + (mh - h) / 2);
        }
    }

    public void PollEvents()
    {
        // raylib swaps, waits for the frame's slot and polls in EndDrawing; a frame is left open until now so
        // screenshots can read it. A frame that was not drawn keeps the same pace without a swap.
        if (Renderer.FrameOpen) Renderer.Present();
        else
        {
            var wait = _lastPoll == 0 ? 0 : _framePeriod - Stopwatch.GetElapsedTime(_lastPoll).TotalSeconds;
            // A plain sleep: raylib's wait spins the last part of it on the CPU, which for a still window is
            // most of what it costs. The frame time is measured, so a late wake-up only makes one frame longer.
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            RL.PollInputEvents();
        }
        var now = Stopwatch.GetTimestamp();
        _frameSeconds = _lastPoll == 0 ? 0 : (float)Stopwatch.GetElapsedTime(_lastPoll, now).TotalSeconds;
        _lastPoll = now;
        Input.Capture();
        if (Input.IsKeyPressed(Key.F11)) Window.ToggleFullScreen();
        Window.StepNudge();
    }

    public void WaitWhileIdle()
    {
        // Streamed music still needs feeding while no frames run.
        for (var i = 0; i < 5; i++)
        {
            RL.WaitTime(0.01);
            Audio.Update();
        }
        _framesAfterIdle = 2;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var s in _signals) s.Dispose();
        // GPU and sound objects must go before the window and device do.
        Renderer.Dispose();
        Audio.Dispose();
        RL.CloseWindow();
    }
}
