using System.Numerics;

namespace Pawpath.Engine.Raylib;

public sealed class RaylibWindow : IWindow
{
    private readonly RaylibRenderer _renderer;
    private readonly Queue<Vector2> _nudge = new();
    private Vector2 _nudgeHome;
    private string _title;

    internal RaylibWindow(RaylibRenderer renderer, string title)
    {
        _renderer = renderer;
        _title = title;
    }

    public int Width => RL.GetScreenWidth();
    public int Height => RL.GetScreenHeight();
    // A window manager may leave the keyboard focus on a window it minimised; the player has left it all the same.
    public bool IsFocused => RL.IsWindowFocused() && !RL.IsWindowMinimized();
    public bool IsMinimized => RL.IsWindowMinimized();
    public bool CloseRequested => RL.WindowShouldClose() || TerminationRequested;

    /// <summary>Set when the process is asked to stop (SIGTERM, Ctrl+C): handled like the close button.</summary>
    public bool TerminationRequested { get; internal set; }

    public string Title
    {
        get => _title;
        set
        {
            _title = value;
            RL.SetWindowTitle(value);
        }
    }

    public bool SaveScreenshot(string path)
    {
        // A frame skipped as unchanged left nothing in the back buffer; draw it for the picture.
        if (!_renderer.FrameOpen) GameHost.Current?.DrawSkippedFrame();
        return _renderer.SaveScreenshot(path);
    }

    public bool IsFullScreen => RL.IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode);

    // Borderless full screen over the monitor: no video mode change, so leaving it is instant and the
    // desktop around it is untouched; raylib gives back the window's place and size afterwards.
    public void ToggleFullScreen()
    {
        if (!IsFullScreen) _beforeFullScreen = CurrentPlacement();
        RL.ToggleBorderlessWindowed();
        Log.Info(IsFullScreen ? "Full screen" : "Windowed");
    }

    private WindowPlacement? _beforeFullScreen;

    public WindowPlacement? NormalPlacement => IsFullScreen ? _beforeFullScreen : CurrentPlacement();

    private WindowPlacement? CurrentPlacement()
    {
        // A minimised window's place means nothing; a nudge moves it away from home for a moment.
        if (RL.IsWindowMinimized()) return _beforeFullScreen;
        var p = _nudge.Count > 0 ? _nudgeHome : RL.GetWindowPosition();
        return new WindowPlacement((int)p.X, (int)p.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
    }

    public void SetCursor(CursorShape shape) =>
        RL.SetMouseCursor(shape == CursorShape.Hand ? Raylib_cs.MouseCursor.PointingHand : Raylib_cs.MouseCursor.Default);

    public void Nudge(float strength)
    {
        if (_nudge.Count > 0) return;
        var d = System.Math.Clamp(strength * 8f, 1f, 16f);
        _nudgeHome = RL.GetWindowPosition();
        foreach (var o in new[] { d, -d, d / 2, -d / 2, 0 }) _nudge.Enqueue(new Vector2(o, 0));
    }

    /// <summary>One step of a running nudge per frame; window managers that refuse moves make it a no-op.</summary>
    internal void StepNudge()
    {
        if (!_nudge.TryDequeue(out var o)) return;
        var p = _nudgeHome + o;
        RL.SetWindowPosition((int)p.X, (int)p.Y);
    }

    public (int X, int Y)? DesktopPosition
    {
        get
        {
            var p = RL.GetWindowPosition();
            return ((int)p.X, (int)p.Y);
        }
    }

    public (int X, int Y, int Width, int Height)? MonitorBounds
    {
        get
        {
            var m = RL.GetCurrentMonitor();
            var p = RL.GetMonitorPosition(m);
            var (w, h) = (RL.GetMonitorWidth(m), RL.GetMonitorHeight(m));
            return w > 0 && h > 0 ? ((int)p.X, (int)p.Y, w, h) : null;
        }
    }

    public void Focus() => RL.SetWindowFocused();
}
