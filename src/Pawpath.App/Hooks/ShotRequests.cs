using System.Globalization;
using Pawpath.Engine;

namespace Pawpath.App.Hooks;

/// <summary>
/// With PAWPATH_SHOT_DIR, in any scene (the loading screen included): a file "shot-request" dropped into that
/// folder, holding lines "NAME" or "NAME FRAMES" (a name of letters, digits, '-' and '_'), is answered at the end
/// of that frame or that many frames later with NAME.png and a line "shot NAME PATH".
/// </summary>
internal static class ShotRequests
{
    public const string RequestFile = "shot-request";

    private static readonly List<(string name, int frames)> requested = new();

    public static void Watch(GameHost engine)
    {
        if (TestHooks.ShotDir is null) return;
        engine.FrameEnded += serve;
    }

    private static void serve(GameHost engine)
    {
        read();
        for (var i = requested.Count - 1; i >= 0; i--)
        {
            var (name, frames) = requested[i];
            if (frames > 0)
            {
                requested[i] = (name, frames - 1);
                continue;
            }
            requested.RemoveAt(i);
            var path = Path.GetFullPath(Path.Combine(TestHooks.ShotDir!, name + ".png"));
            TestHooks.Write(HookLine.Shot.Format(name, engine.Backend.Window.SaveScreenshot(path) ? path : null));
        }
    }

    private static void read()
    {
        var request = Path.Combine(TestHooks.ShotDir!, RequestFile);
        if (!File.Exists(request)) return;
        string[] lines;
        try
        {
            lines = File.ReadAllLines(request);
            File.Delete(request);
        }
        catch (IOException)
        {
            // Still being written: the next frame reads it.
            return;
        }
        foreach (var line in lines)
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (parts.Length == 0) continue;
            var name = parts[0];
            var frames = 0;
            // The name becomes a file name: nothing that could leave the shot folder.
            var valid = name.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_')
                && (parts.Length == 1 || parts.Length == 2 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out frames));
            if (!valid)
            {
                TestHooks.Write(HookLine.ShotRefused.Format(line));
                continue;
            }
            requested.Add((name, frames));
        }
    }
}
