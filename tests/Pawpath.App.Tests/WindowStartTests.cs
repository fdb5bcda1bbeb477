/*
 * Passes raylib's log messages to RaylibLog.Classify and checks which action comes back, so the
 * sorting can be tested on a machine without a display. The outcome depends on the level, the text
 * and whether the window is still being created.
 */
using Pawpath.Engine.Raylib;
using Raylib_cs;

namespace Pawpath.App.Tests;

/// <summary>Starting the window: what raylib says while it opens one, sorted without a window.</summary>
public sealed class WindowStartTests
{
    /// <summary>
    /// The rows show that no single input decides. Errors 65550, 65542 and 65545 mean no window,
    /// while 65544 and 65548 have the same prefix and are only warned about. The 65550 message
    /// drops to a warning once creatingWindow is false. Of two warnings at that stage, the audio
    /// one is ignored and the texture one is logged.
    /// </summary>
    [Theory]
    [InlineData(TraceLogLevel.Warning, "GLFW: Error: 65550 Description: X11: Failed to open display :315", true, RaylibMessageAction.WindowFailed)]
    [InlineData(TraceLogLevel.Warning, "GLFW: Error: 65542 Description: GLX: GLX extension not found", true, RaylibMessageAction.WindowFailed)]
    [InlineData(TraceLogLevel.Warning, "GLFW: Error: 65545 Description: GLX: Failed to find a suitable GLXFBConfig", true, RaylibMessageAction.WindowFailed)]
    [InlineData(TraceLogLevel.Warning, "GLFW: Failed to initialize GLFW", true, RaylibMessageAction.WindowFailed)]
    [InlineData(TraceLogLevel.Warning, "GLAD: Cannot load OpenGL extensions", true, RaylibMessageAction.WindowFailed)]
    // Reported on some working desktops; the window still comes.
    [InlineData(TraceLogLevel.Warning, "GLFW: Error: 65544 Description: X11: RandR gamma ramp support seems broken", true, RaylibMessageAction.Warn)]
    [InlineData(TraceLogLevel.Warning, "GLFW: Error: 65548 Description: X11: The platform does not support setting the window position", true, RaylibMessageAction.Warn)]
    // Once the window exists nothing of this ends the app.
    [InlineData(TraceLogLevel.Warning, "GLFW: Error: 65550 Description: X11: Failed to open display :315", false, RaylibMessageAction.Warn)]
    [InlineData(TraceLogLevel.Warning, "AUDIO: Failed to initialize playback device", false, RaylibMessageAction.Ignore)]
    [InlineData(TraceLogLevel.Warning, "TEXTURE: Failed to load texture", false, RaylibMessageAction.Warn)]
    [InlineData(TraceLogLevel.Info, "TEXTURE: [ID 3] Texture loaded successfully", false, RaylibMessageAction.Ignore)]
    public void raylib_messages_are_sorted_into_dropped_logged_and_no_window(TraceLogLevel level, string message, bool creatingWindow, RaylibMessageAction expected)
    {
        Assert.Equal(expected, RaylibLog.Classify(level, message, creatingWindow));
    }
}
