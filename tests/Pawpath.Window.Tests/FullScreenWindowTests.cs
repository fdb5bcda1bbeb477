/*
 * Drives the real window with xdotool and checks it from two sides: the size the app reports in
 * its hook lines and the geometry read from X. Two tests go to full screen and back, by F11 and by
 * the pause popup's switch, and compare the final placement with the one recorded at the start.
 * The third runs the app three times in a row on one data folder, so each run must have closed
 * before the next one starts.
 */
using System.Globalization;

namespace Pawpath.Window.Tests;

/// <summary>F11 switches full screen, and the window opens where and as large as it was closed.</summary>
[Collection(WindowCollection.Name)]
public sealed class FullScreenWindowTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(15);

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Splits xdotool's "width height" answer, so "1280 1024" becomes (1280, 1024).
    /// </summary>
    private static (int Width, int Height) Screen()
    {
        var parts = AppProcess.Run("xdotool", "getdisplaygeometry").Trim().Split(' ');
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Position and size come back as one tuple, which compares by value, so a single Assert.Equal
    /// covers all four numbers.
    /// </summary>
    private static (int X, int Y, int Width, int Height) Placement(string id)
    {
        var g = WindowDriver.Geometry(id);
        return (g["X"], g["Y"], g["WIDTH"], g["HEIGHT"]);
    }

    /// <summary>
    /// Extra arguments go last. Without "--window" among them, the app has to choose its size
    /// itself, which the reopening test relies on.
    /// </summary>
    private static AppProcess Start(string data, string shots, params string[] more) =>
        AppProcess.Start(["--data-dir", data, "--scene", "Game", "--seed", "5", .. more],
            new Dictionary<string, string?> { ["PAWPATH_TEST_HOOKS"] = "1", ["PAWPATH_SHOT_DIR"] = shots });

    [Fact]
    public void f11_fills_the_screen_with_the_game_and_f11_again_gives_the_window_back()
    {
        WindowCollection.RequireDisplay();
        using var dir = new TempDir();
        var shots = WindowDriver.ShotFolder(dir, "fullscreen");
        using var app = Start(WindowDriver.ReturningPlayer(dir), shots, "--window", "540x960");
        // A reported pair means that the board is up, so there is a window to look up and a game
        // to photograph.
        Assert.True(app.WaitFor(HookLine.Pair.Parse, Startup) is not null, app.Output);
        var id = WindowDriver.WindowId();
        var windowed = Placement(id);
        var (sw, sh) = Screen();

        // Marks the output before the key press, so that a size line from startup cannot satisfy
        // the wait.
        var from = app.Lines.Length;
        AppProcess.Run("xdotool", "key", "F11");
        Assert.True(app.WaitFor(HookLine.Resized.Format(sw, sh), Soon, from), $"F11 did not fill the {sw}x{sh} screen:\n" + app.Output);
        // The hook line gave only a size; this also proves that the window starts at the screen's
        // top left corner.
        Assert.Equal((0, 0, sw, sh), Placement(id));
        var png = WindowDriver.Shot(app, shots, "fullscreen", frames: 5);
        Assert.Equal((sw, sh), (png.Width, png.Height));
        // The sky reaches every corner, and the board sits in the middle.
        foreach (var (x, y) in new[] { (2, 2), (sw - 3, 2), (2, sh - 3), (sw - 3, sh - 3) })
        {
            // The corners are sampled 2 pixels in from each edge: on a 1920-wide screen, columns 2
            // and 1917.
            var (r, g, b, _) = png[x, y];
            Assert.True(ShotPixels.Sky(r, g, b), $"corner {x},{y} is {r},{g},{b}, not sky");
        }
        Assert.True(ShotPixels.Count(png, sw / 3, sw * 2 / 3, sh / 4, sh * 3 / 4, ShotPixels.Cream) > 2000, "no tiles in the middle of the full screen");

        from = app.Lines.Length;
        AppProcess.Run("xdotool", "key", "F11");
        Assert.True(app.WaitFor(HookLine.Resized.Format(540, 960), Soon, from), "the second F11 did not give the window back:\n" + app.Output);
        // The size line says nothing of the position, so the window manager gets a moment to put
        // the window back before the full placement is compared.
        Thread.Sleep(300);
        Assert.Equal(windowed, Placement(id));

        app.Terminate();
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), app.Output);
        Assert.Equal(0, app.ExitCode);
    }

    [Fact]
    public void the_pause_popups_full_screen_switch_fills_the_screen_and_f11_gives_the_window_back()
    {
        WindowCollection.RequireDisplay();
        using var dir = new TempDir();
        var shots = WindowDriver.ShotFolder(dir);
        // Started without the Start helper, because this run needs one more variable, which opens
        // the pause popup at once.
        using var app = AppProcess.Start(["--data-dir", WindowDriver.ReturningPlayer(dir), "--scene", "Game", "--seed", "5", "--window", "540x960"],
            new Dictionary<string, string?> { ["PAWPATH_TEST_HOOKS"] = "1", ["PAWPATH_SHOT_DIR"] = shots, ["PAWPATH_OPEN_POPUP"] = "PopupGamePaused" });
        var row = app.WaitFor(HookLine.Pause.Named("RowFullScreen"), Startup);
        Assert.True(row is not null, "the pause popup did not report its Full screen switch:\n" + app.Output);
        var id = WindowDriver.WindowId();
        var windowed = Placement(id);
        var (sw, sh) = Screen();

        var from = app.Lines.Length;
        // The hook gives the switch's place inside the window, and the window's origin turns it
        // into a screen point.
        WindowDriver.Click(WindowDriver.WindowOrigin(), row!.At, pauseAfter: 0.2);
        Assert.True(app.WaitFor(HookLine.Resized.Format(sw, sh), Soon, from), "the switch did not fill the screen:\n" + app.Output);
        Assert.Equal((0, 0, sw, sh), Placement(id));

        // A fresh mark, so that only a size line printed after the switch has done its work counts
        // for F11.
        from = app.Lines.Length;
        AppProcess.Run("xdotool", "key", "F11");
        Assert.True(app.WaitFor(HookLine.Resized.Format(540, 960), Soon, from), "F11 did not give the window back:\n" + app.Output);
        Thread.Sleep(300);
        Assert.Equal(windowed, Placement(id));

        app.Terminate();
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), app.Output);
    }

    [Fact]
    public void the_window_opens_where_and_as_large_as_it_was_closed_unless_a_size_is_given()
    {
        WindowCollection.RequireDisplay();
        using var dir = new TempDir();
        var shots = WindowDriver.ShotFolder(dir);
        var data = WindowDriver.ReturningPlayer(dir);

        (int X, int Y, int Width, int Height) moved;
        // The block disposes of the first app before the second starts on the same folder.
        using (var first = Start(data, shots))
        {
            Assert.True(first.WaitFor(HookLine.Pair.Parse, Startup) is not null, first.Output);
            var id = WindowDriver.WindowId();
            // If the window already opened at 600 x 900, finding that size after the restart would
            // prove nothing.
            Assert.NotEqual((600, 900), (Placement(id).Width, Placement(id).Height));
            var from = first.Lines.Length;
            AppProcess.Run("xdotool", "windowsize", "--sync", id, "600", "900");
            AppProcess.Run("xdotool", "windowmove", "--sync", id, "210", "70");
            Assert.True(first.WaitFor(HookLine.Resized.Format(600, 900), Soon, from), "the app did not see its new size:\n" + first.Output);
            Thread.Sleep(300);
            // The expected place is measured, not taken as 210,70, since a window manager may
            // offset a window by its frame.
            moved = Placement(id);
            Assert.Equal((600, 900), (moved.Width, moved.Height));
            first.Terminate();
            Assert.True(first.WaitForExit(TimeSpan.FromSeconds(30)), first.Output);
            Assert.Equal(0, first.ExitCode);
        }
        // Checked after the exit, when the app has had its chance to write the file.
        Assert.True(File.Exists(Path.Combine(data, "window.json")), "nothing kept in the data folder");

        using (var second = Start(data, shots))
        {
            Assert.True(second.WaitFor(HookLine.Pair.Parse, Startup) is not null, second.Output);
            Thread.Sleep(300);
            // No size was passed to this run, so the position and size must both match what the
            // first run left.
            Assert.Equal(moved, Placement(WindowDriver.WindowId()));
            second.Terminate();
            Assert.True(second.WaitForExit(TimeSpan.FromSeconds(30)), second.Output);
        }

        // A size on the command line wins over the one kept.
        using var third = Start(data, shots, "--window", "540x960");
        Assert.True(third.WaitFor(HookLine.Pair.Parse, Startup) is not null, third.Output);
        var given = Placement(WindowDriver.WindowId());
        // The earlier runs closed at 600 x 900, so 540 x 960 shows the argument taking precedence.
        // Only the size is compared, not the position.
        Assert.Equal((540, 960), (given.Width, given.Height));
        third.Terminate();
        Assert.True(third.WaitForExit(TimeSpan.FromSeconds(30)), third.Output);
    }
}
