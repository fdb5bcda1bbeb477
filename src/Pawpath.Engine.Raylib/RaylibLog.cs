using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pawpath.Engine.Raylib;

/// <summary>
/// raylib's messages go to the engine's log instead of stdout; a failed window creation ends the app with a
/// clear message and exit status 1 before raylib can crash on it.
/// </summary>
public static unsafe class RaylibLog
{
    private static readonly string[] WindowFailures =
    [
        "GLFW: Failed to initialize GLFW",
        "GLFW: Failed to initialize Window",
        "GLAD: Cannot load OpenGL extensions",
        "PLATFORM: Failed to initialize graphic",
    ];

    // GLFW errors that mean no window: API, version or pixel format unavailable, no display. raylib 5.5 goes on
    // to read the position of the window it did not get, so this message is the last chance. Platform errors
    // and missing features are left out: GLFW reports some of those on working desktops.
    private static readonly int[] FatalGlfwErrors = [0x10006, 0x10007, 0x10009, 0x1000E];
    private const string GlfwErrorPrefix = "GLFW: Error: ";

    private static int _creatingWindow;
    private static bool _installed;

    /// <summary>Set while InitWindow runs, when a failure means the next step crashes.</summary>
    internal static bool CreatingWindow
    {
        get => Volatile.Read(ref _creatingWindow) != 0;
        set => Volatile.Write(ref _creatingWindow, value ? 1 : 0);
    }

    public static RaylibMessageAction Classify(TraceLogLevel level, string message, bool creatingWindow)
    {
        if (creatingWindow && (WindowFailures.Any(f => message.StartsWith(f, StringComparison.Ordinal)) || IsFatalGlfwError(message)))
            return RaylibMessageAction.WindowFailed;
        // RaylibAudio logs the one line that says sound is off.
        if (message.StartsWith("AUDIO: Failed to initialize", StringComparison.Ordinal)) return RaylibMessageAction.Ignore;
        return level >= TraceLogLevel.Warning ? RaylibMessageAction.Warn : RaylibMessageAction.Ignore;
    }

    private static bool IsFatalGlfwError(string message)
    {
        if (!message.StartsWith(GlfwErrorPrefix, StringComparison.Ordinal)) return false;
        var rest = message.AsSpan(GlfwErrorPrefix.Length);
        var end = rest.IndexOf(' ');
        return int.TryParse(end < 0 ? rest : rest[..end], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var code)
            && FatalGlfwErrors.Contains(code);
    }

    internal static void Install()
    {
        if (_installed) return;
        _installed = true;
        RL.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        // Nothing may escape into native code.
        try
        {
            var message = Logging.GetLogMessage((nint)text, (nint)args);
            switch (Classify((TraceLogLevel)level, message, CreatingWindow))
            {
                case RaylibMessageAction.Warn:
                    Log.Warning($"raylib: {message}");
                    break;
                case RaylibMessageAction.WindowFailed:
                    Log.Error($"Could not open a window: the graphics system failed to start ({message}). Check DISPLAY and the OpenGL drivers (on Debian or Ubuntu: apt-get install libgl1 libglx-mesa0).");
                    Log.CloseFile();
                    Environment.Exit(1);
                    break;
            }
        }
        catch (Exception)
        {
        }
    }
}
