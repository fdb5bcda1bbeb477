using System.Runtime.InteropServices;

namespace Pawpath.Engine.Raylib;

/// <summary>
/// raylib crashes inside InitWindow when GLFW cannot reach a display, so on Linux the X server is tried first.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>Null when a window can be attempted, else why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "Could not open a window: DISPLAY is not set (run on a desktop, or under Xvfb: xvfb-run dotnet ...).";
        try
        {
            var d = XOpenDisplay(null);
            if (d == 0) return $"Could not open a window: the X display '{display}' does not answer.";
            XCloseDisplay(d);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "Could not open a window: libX11 is missing (on Debian or Ubuntu: apt-get install libx11-6 libgl1).";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
