/*
 * Runs the app as a separate process and judges it from outside: by exit code, output lines, log
 * file, a screenshot, and mouse and key input sent through xdotool. Tests that need a window call
 * RequireDisplay before they start anything. The two input tests set PAWPATH_TEST_HOOKS, wait
 * until the start scene reports its button, act on the window, then follow the scene lines and end
 * the app with Terminate. The other tests rely on the app quitting by itself.
 */
using System.Globalization;

namespace Pawpath.Window.Tests;

/// <summary>
/// Tests in one xUnit collection run one after another. The input tests need that, because they
/// find the window by its title and share one mouse pointer and keyboard focus.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);

    [Fact]
    public void screenshot_of_the_start_scene_shows_a_drawn_picture()
    {
        WindowCollection.RequireDisplay();
        using var dir = new TempDir();
        var shot = Path.Combine(dir.Path, "shots", "start.png");
        // The frame limit makes the app quit on its own, so the wait below needs no Terminate.
        using var app = AppProcess.Start(new[] { "--scene", "Start", "--data-dir", dir.File("data"), "--frames", "60", "--screenshot", shot });
        Assert.True(app.WaitForExit(Startup), "the app did not quit after its frames:\n" + app.Output);
        Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}:\n{app.Output}");

        var png = PngImage.Read(shot);
        Assert.True(png.Width >= 270 && png.Height >= 480, $"{png.Width}x{png.Height}");
        Assert.True(png.Height > png.Width, "the window is portrait");

        // Samples every second pixel both ways, about a quarter of the picture, and packs each
        // colour into one int without alpha: (255, 128, 0) becomes 0xFF8000. A blank or
        // flat-coloured window stays far below the limit of 200.
        var colours = new HashSet<int>();
        for (var y = 0; y < png.Height; y += 2)
        for (var x = 0; x < png.Width; x += 2)
        {
            var (r, g, b, _) = png[x, y];
            colours.Add(r << 16 | g << 8 | b);
        }
        Assert.True(colours.Count > 200, $"only {colours.Count} colours: pictures and text are missing");

        var background = png[2, 2];
        var centre = png[png.Width / 2, png.Height / 2];
        Assert.NotEqual(background, centre);
        // The log went to the data folder given on the command line.
        Assert.Contains("Pawpath closed", File.ReadAllText(dir.File(Path.Combine("data", "pawpath.log"))));
    }

    [Fact]
    public void a_real_click_reaches_the_start_button_and_closing_shuts_down_in_order()
    {
        WindowCollection.RequireDisplay();
        using var dir = new TempDir();
        using var app = AppProcess.Start(new[] { "--scene", "Start", "--data-dir", dir.File("data") }, new Dictionary<string, string?> { ["PAWPATH_TEST_HOOKS"] = "1" });

        var at = app.WaitForLog(@"Start button at (\d+),(\d+)", Startup);
        Assert.True(at is not null, "the start scene did not report its button:\n" + app.Output);
        var bx = int.Parse(at!.Groups[1].Value, CultureInfo.InvariantCulture);
        var by = int.Parse(at.Groups[2].Value, CultureInfo.InvariantCulture);

        // --sync waits until a visible window matches, and the anchors keep out longer titles that
        // merely contain the name. xdotool prints one id per line; the first is used.
        var id = AppProcess.Run("xdotool", "search", "--sync", "--onlyvisible", "--name", "^Pawpath$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        // --shell prints KEY=number lines. The reported button position is relative to the window,
        // so the origin is added: X=100 and a button at 135 give screen x 235.
        var geometry = AppProcess.Run("xdotool", "getwindowgeometry", "--shell", id)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('='))
            .ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        var sx = geometry["X"] + bx;
        var sy = geometry["Y"] + by;

        // Proves that the line awaited below comes from this click and not from an earlier one.
        Assert.DoesNotContain(app.Lines, l => l.Contains("Start button clicked"));
        // The button is held for 0.1 s so that the press spans several frames; a press and release
        // within one frame could go unnoticed.
        AppProcess.Run("xdotool", "mousemove", "--sync", sx.ToString(CultureInfo.InvariantCulture), sy.ToString(CultureInfo.InvariantCulture),
            "mousedown", "1", "sleep", "0.1", "mouseup", "1");
        Assert.True(app.WaitForLog("Start button clicked", TimeSpan.FromSeconds(15)) is not null, "the click did not reach the button:\n" + app.Output);
        // Play goes on to the game through the loading screen.
        Assert.True(app.WaitFor(HookLine.Scene.Format("Loading"), TimeSpan.FromSeconds(15)), "Play did not go on to the loading screen:\n" + app.Output);
        Assert.True(app.WaitFor(HookLine.Scene.Format("Game"), TimeSpan.FromSeconds(30)), "the game did not follow the loading screen:\n" + app.Output);

        app.Terminate();
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), "the app did not close:\n" + app.Output);
        Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}:\n{app.Output}");
        var lines = app.Lines;
        // Takes the last focus loss and the first close from one array, so the indexes compare. A
        // missing line gives -1, which fails the check below.
        var focusLost = Array.FindLastIndex(lines, l => l.Contains("Application focus lost"));
        var closed = Array.FindIndex(lines, l => l.Contains("Pawpath closed"));
        Assert.True(focusLost >= 0 && closed > focusLost, "focus must be lost before the app closes:\n" + app.Output);
    }

    [Fact]
    public void enter_on_the_start_scene_reaches_play_without_the_mouse()
    {
        WindowCollection.RequireDisplay();
        using var dir = new TempDir();
        using var app = AppProcess.Start(new[] { "--scene", "Start", "--data-dir", dir.File("data") }, new Dictionary<string, string?> { ["PAWPATH_TEST_HOOKS"] = "1" });
        Assert.True(app.WaitForLog(@"Start button at (\d+),(\d+)", Startup) is not null, "the start scene did not report its button:\n" + app.Output);
        AppProcess.Run("xdotool", "search", "--sync", "--onlyvisible", "--name", "^Pawpath$");

        // The first Enter shows where the focus is, the next presses it; a key lost under load is sent again.
        for (var i = 0; i < 6 && app.WaitForLog("Start button clicked", TimeSpan.FromSeconds(1)) is null; i++)
            AppProcess.Run("xdotool", "key", "--delay", "80", "Return");
        // The loop can end right after its sixth Enter, so this gives that last key time to act.
        Assert.True(app.WaitForLog("Start button clicked", TimeSpan.FromSeconds(5)) is not null, "Enter did not press Play:\n" + app.Output);
        Assert.True(app.WaitFor(HookLine.Scene.Format("Loading"), TimeSpan.FromSeconds(15)), "Play did not go on to the loading screen:\n" + app.Output);
        app.Terminate();
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), "the app did not close:\n" + app.Output);
    }

    [Fact]
    public void without_a_display_the_app_exits_with_a_clear_message()
    {
        using var dir = new TempDir();
        // Both variables are overridden because a desktop may offer X11 and Wayland together, and
        // either could supply a window.
        using var app = AppProcess.Start(new[] { "--data-dir", dir.File("data"), "--frames", "1" },
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.True(app.WaitForExit(Startup), app.Output);
        Assert.Equal(1, app.ExitCode);
        Assert.Contains("Could not open a window", app.Output);
    }

    /// <summary>
    /// xUnit gathers each row into the params array: an unknown option, a frame count of zero and a
    /// seed that is no number.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "0")]
    [InlineData("--seed", "abc")]
    public void a_bad_command_line_exits_2_with_the_usage_text(params string[] args)
    {
        using var app = AppProcess.Start(args);
        Assert.True(app.WaitForExit(Startup), app.Output);
        Assert.Equal(2, app.ExitCode);
        Assert.Contains("Usage: Pawpath", app.Output);
    }
}
