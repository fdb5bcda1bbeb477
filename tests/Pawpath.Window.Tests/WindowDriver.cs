using System.Globalization;

namespace Pawpath.Window.Tests;

/// <summary>What the window tests do to the running app: find its window, click in it, ask it for screenshots.</summary>
public static class WindowDriver
{
    /// <summary>The app's window id, once it is on screen.</summary>
    public static string WindowId() =>
        AppProcess.Run("xdotool", "search", "--sync", "--onlyvisible", "--name", "^Pawpath$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    /// <summary>The window's top-left corner on the screen.</summary>
    public static (int X, int Y) WindowOrigin()
    {
        var geometry = Geometry(WindowId());
        return (geometry["X"], geometry["Y"]);
    }

    public static Dictionary<string, int> Geometry(string windowId) =>
        AppProcess.Run("xdotool", "getwindowgeometry", "--shell", windowId)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('='))
            .ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));

    /// <summary>A real press and release at window pixel (x, y) of a window whose corner is at <paramref name="origin"/>.</summary>
    public static void Click((int X, int Y) origin, int x, int y, double pauseAfter = 0) =>
        AppProcess.Run("xdotool", "mousemove", "--sync", (origin.X + x).ToString(CultureInfo.InvariantCulture), (origin.Y + y).ToString(CultureInfo.InvariantCulture),
            "mousedown", "1", "sleep", "0.1", "mouseup", "1", "sleep", pauseAfter.ToString("0.0#", CultureInfo.InvariantCulture));

    /// <summary>Clicks the window pixel a hook line such as "booster … at X,Y" names.</summary>
    public static void Click((int X, int Y) origin, HookLine.Point at, double pauseAfter = 0) => Click(origin, at.X, at.Y, pauseAfter);

    /// <summary>
    /// A real click at screen pixel (x, y) of the checkout's Chromium window. Under Xvfb there is no window manager:
    /// nothing raises the window or gives it the keyboard once the game's window has been used, and the X server
    /// sends a click to the topmost window under the pointer, so the checkout window is raised and focused first.
    /// </summary>
    public static void ClickCheckoutWindow(int x, int y, double pauseAfter = 0.2)
    {
        // The sandbox pages' titles all start with "Sandbox".
        foreach (var w in AppProcess.Run("xdotool", "search", "--onlyvisible", "--name", "^Sandbox").Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            AppProcess.Run("xdotool", "windowraise", w);
            AppProcess.Run("xdotool", "windowfocus", "--sync", w);
        }
        Click((0, 0), x, y, pauseAfter);
    }

    /// <summary>A folder for screenshots: PAWPATH_SHOTS (test.sh points it into TestResults) or one under <paramref name="dir"/>.</summary>
    public static string ShotFolder(TempDir dir, params string[] stale)
    {
        var shots = Environment.GetEnvironmentVariable("PAWPATH_SHOTS") is { Length: > 0 } s ? s : dir.File("shots");
        Directory.CreateDirectory(shots);
        File.Delete(Path.Combine(shots, ShotRequests.RequestFile));
        foreach (var name in stale) File.Delete(Path.Combine(shots, name + ".png"));
        return shots;
    }

    /// <summary>
    /// Asks the app (started with PAWPATH_SHOT_DIR = <paramref name="shots"/>) for a screenshot <paramref name="frames"/>
    /// frames from now, waits for it and reads it.
    /// </summary>
    public static PngImage Shot(AppProcess app, string shots, string name, int frames = 0)
    {
        var seen = app.Lines.Length;
        var pending = Path.Combine(shots, ShotRequests.RequestFile + ".tmp");
        File.WriteAllText(pending, $"{name} {frames.ToString(CultureInfo.InvariantCulture)}\n");
        // Moved in whole, so the app never reads half a request.
        File.Move(pending, Path.Combine(shots, ShotRequests.RequestFile), overwrite: true);
        var done = app.WaitFor(HookLine.Shot.Parse, s => s.Name == name, TimeSpan.FromSeconds(15), seen);
        Assert.True(done is not null, $"the app did not answer the request for {name}:\n" + app.Output);
        Assert.True(done!.Path is { } path && File.Exists(path), $"{name}: {done.Path ?? "failed"}");
        return PngImage.Read(done.Path!);
    }

    /// <summary>The rows of the first board and the first cell count reported after the last line <paramref name="marker"/>, waiting for them if needed.</summary>
    public static (string board, int cells) ReportAfter(AppProcess app, string marker)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        while (DateTime.UtcNow < deadline)
        {
            var lines = app.Lines;
            var from = Array.LastIndexOf(lines, marker);
            var rest = lines.Skip(from + 1).ToArray();
            var board = rest.Select(HookLine.Board.Parse).FirstOrDefault(b => b is not null);
            var cells = rest.Select(HookLine.Cells.Parse).FirstOrDefault(c => c is not null);
            if (from >= 0 && board is not null && cells is not null) return (board.Rows, cells.Value);
            Thread.Sleep(50);
        }
        throw new Xunit.Sdk.XunitException($"no board report after '{marker}':\n{app.Output}");
    }

    /// <summary>The kinds on a reported board, sorted: what a shuffle must keep.</summary>
    public static string Kinds(string board) =>
        string.Join(",", board.Split('/', ',').Where(k => k != ".").OrderBy(k => k, StringComparer.Ordinal));

    /// <summary>A data folder of a player who has started the game before, so no first-start hint covers the board.</summary>
    public static string ReturningPlayer(TempDir dir)
    {
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        var prefs = new Pawpath.Engine.PreferencesStore(Path.Combine(data, Pawpath.Engine.Preferences.PersistentFileName));
        prefs.SetInt(GameSetting.KEY_SESSION_COUNT, 1);
        Assert.True(prefs.Save());
        return data;
    }
}

/// <summary>Pixel counts over screenshots.</summary>
public static class ShotPixels
{
    public static bool Dark(byte r, byte g, byte b) => r < 90 && g < 90 && b < 130;

    /// <summary>The light cream of a tile's face.</summary>
    public static bool Cream(byte r, byte g, byte b) => r > 235 && g > 225 && b > 195 && r - b > 12;

    /// <summary>The sky, from its blue top to its green bottom: nothing like a tile or the HUD.</summary>
    public static bool Sky(byte r, byte g, byte b) => g > r + 20 && b > r && r > 90;

    public static bool White(byte r, byte g, byte b) => r > 245 && g > 245 && b > 245;

    public static int Count(PngImage png, int fromX, int toX, int fromY, int toY, Func<byte, byte, byte, bool> match)
    {
        var n = 0;
        for (var y = Math.Max(0, fromY); y < Math.Min(png.Height, toY); y++)
        for (var x = Math.Max(0, fromX); x < Math.Min(png.Width, toX); x++)
        {
            var (r, g, b, _) = png[x, y];
            if (match(r, g, b)) n++;
        }
        return n;
    }

    public static int Count(PngImage png, int fromY, int toY, Func<byte, byte, byte, bool> match) => Count(png, 0, png.Width, fromY, toY, match);

    /// <summary>Mean brightness (0..255) of a band of rows.</summary>
    public static double Brightness(PngImage png, int fromY, int toY)
    {
        double sum = 0;
        var n = 0;
        for (var y = fromY; y < toY; y++)
        for (var x = 0; x < png.Width; x++)
        {
            var (r, g, b, _) = png[x, y];
            sum += (r + g + b) / 3.0;
            n++;
        }
        return n == 0 ? 0 : sum / n;
    }

    /// <summary>Pixels of a band of rows that differ clearly between two pictures of one size.</summary>
    public static int Changed(PngImage a, PngImage b, int fromY, int toY)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var n = 0;
        for (var y = fromY; y < toY; y++)
        for (var x = 0; x < a.Width; x++)
        {
            var (r1, g1, b1, _) = a[x, y];
            var (r2, g2, b2, _) = b[x, y];
            if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 60) n++;
        }
        return n;
    }
}
