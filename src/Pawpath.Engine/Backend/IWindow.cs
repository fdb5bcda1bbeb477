namespace Pawpath.Engine;

public interface IWindow
{
    /// <summary>Drawable size in pixels.</summary>
    int Width { get; }
    int Height { get; }
    bool IsFocused { get; }
    bool IsMinimized { get; }
    /// <summary>The user asked to close the window (close button, window manager).</summary>
    bool CloseRequested { get; }
    string Title { get; set; }
    /// <summary>Writes the last drawn frame as a PNG.</summary>
    bool SaveScreenshot(string path);
    /// <summary>Shakes or nudges the window a little (haptic stand-in); may do nothing.</summary>
    void Nudge(float strength);
    /// <summary>The mouse pointer's shape over the window; a backend that cannot set it ignores it.</summary>
    void SetCursor(CursorShape shape) { }
    /// <summary>Whether the window covers its monitor without a frame.</summary>
    bool IsFullScreen => false;
    /// <summary>Between full screen and the window as it was; a backend that cannot ignores it.</summary>
    void ToggleFullScreen() { }
    /// <summary>
    /// Where the window stands and its size when it is an ordinary window (while in full screen: as it was
    /// before); null when the backend cannot tell.
    /// </summary>
    WindowPlacement? NormalPlacement => null;

    /// <summary>The window's top-left corner on the desktop, in pixels; null for a backend without a desktop.</summary>
    (int X, int Y)? DesktopPosition => null;
    /// <summary>The monitor the window is on, in desktop pixels; null when unknown.</summary>
    (int X, int Y, int Width, int Height)? MonitorBounds => null;
    /// <summary>Asks for the keyboard focus back (another program's window took it); may do nothing.</summary>
    void Focus() { }
}
