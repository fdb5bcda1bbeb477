using System.Runtime.InteropServices;

namespace Pawpath.Engine.Raylib;

/// <summary>
/// raylib crashes inside InitWindow when GLFW cannot reach a display, so on Linux the X server is tried first.
/// The connection stays open until the window exists: closing the display's only connection makes Xvfb
/// reset, and GLFW connecting during that reset fails.
/// </summary>
internal sealed partial class DisplayCheck : IDisposable
{
    private nint _display;

    private DisplayCheck(nint display, string? problem)
    {
        _display = display;
        Problem = problem;
    }

    /// <summary>Null when a window can be attempted, else why not.</summary>
    public string? Problem { get; }

    /// <summary>Connects to the display; keep the result until the window is made, then dispose it.</summary>
    public static DisplayCheck Open()
    {
        if (!OperatingSystem.IsLinux()) return new DisplayCheck(0, null);
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return new DisplayCheck(0, "Could not open a window: DISPLAY is not set (run on a desktop, or under Xvfb: xvfb-run dotnet ...).");
        try
        {
            var d = XOpenDisplay(null);
            return d == 0
                ? new DisplayCheck(0, $"Could not open a window: the X display '{display}' does not answer.")
                : new DisplayCheck(d, null);
        }
        catch (DllNotFoundException)
        {
            return new DisplayCheck(0, "Could not open a window: libX11 is missing (on Debian or Ubuntu: apt-get install libx11-6 libgl1).");
        }
    }

    public void Dispose()
    {
        if (_display == 0) return;
        XCloseDisplay(_display);
        _display = 0;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
