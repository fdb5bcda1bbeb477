/*
 * Opens its own connection to an X display through libX11 and shows a plain titled window on it.
 * The constructor does all the work, and the display and window handles it stores stay in use
 * until Dispose releases both. Nothing here reads X events.
 */
using System.Runtime.InteropServices;

namespace Pawpath.Window.Tests;

/// <summary>
/// A plain X window of the test's own, another application's window for the window manager to give the
/// focus to (as the checkout window takes it), with nothing to install.
/// </summary>
public sealed partial class FocusThief : IDisposable
{
    public const string Title = "Focus thief";
    private readonly nint _display;
    private readonly nint _window;

    public FocusThief(string display)
    {
        _display = XOpenDisplay(display);
        // A zero handle means that the connection failed; the calls below need a valid one.
        if (_display == 0) throw new InvalidOperationException("cannot open display " + display);
        _window = XCreateSimpleWindow(_display, XDefaultRootWindow(_display), 40, 40, 400, 300, 1, 0, 0xFFFFFF);
        XStoreName(_display, _window, Title);
        XMapWindow(_display, _window);
        // Xlib buffers requests, and with no event loop to send them the window might not appear
        // without this flush.
        XFlush(_display);
    }

    public void Dispose()
    {
        // The window goes first, because closing the connection ends the use of the display
        // handle.
        XDestroyWindow(_display, _window);
        XCloseDisplay(_display);
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XCreateSimpleWindow(nint display, nint parent, int x, int y, uint width, uint height, uint border, nuint borderColour, nuint background);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XStoreName(nint display, nint window, string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XMapWindow(nint display, nint window);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyWindow(nint display, nint window);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
