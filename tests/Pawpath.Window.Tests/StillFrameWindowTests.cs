using System.Globalization;

namespace Pawpath.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class StillFrameWindowTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);
    private static readonly Dictionary<string, string?> Hooks = new() { ["PAWPATH_TEST_HOOKS"] = "1", ["PAWPATH_FRAME_STATS"] = "1" };

    [Fact]
    public void a_still_board_stops_drawing_and_a_click_draws_in_the_same_frame()
    {
        WindowCollection.RequireDisplay();
        using var dir = new TempDir();
        using var app = AppProcess.Start(new[] { "--scene", "Game", "--data-dir", WindowDriver.ReturningPlayer(dir), "--seed", "3" }, Hooks);
        var pair = app.WaitFor(HookLine.Pair.Parse, Startup);
        Assert.True(pair is not null, "the board did not report a pair:\n" + app.Output);

        // The pointer rests on the first tile of the pair before the board is watched.
        var origin = WindowDriver.WindowOrigin();
        var (x, y) = (origin.X + pair!.AtFirst.X, origin.Y + pair.AtFirst.Y);
        AppProcess.Run("xdotool", "mousemove", "--sync", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        var seen = app.Lines.Length;
        // Skip the window of 60 frames the move fell into; the next one saw a still board.
        Assert.True(app.WaitFor(HookLine.Frames.Parse, TimeSpan.FromSeconds(10), seen) is not null, app.Output);
        seen = app.Lines.Length;
        var still = app.WaitFor(HookLine.Frames.Parse, TimeSpan.FromSeconds(10), seen);
        Assert.True(still is not null, app.Output);
        // The clock's text changes once a second and its bar moves a pixel about as often; nothing else draws.
        var drawn = still!.Drawn;
        Assert.True(drawn <= 4, $"a still board drew {drawn} of 60 frames:\n" + app.Output);

        seen = app.Lines.Length;
        AppProcess.Run("xdotool", "mousedown", "1", "sleep", "0.1", "mouseup", "1");
        // Input draws the frame that reads it, so a frame drawn for input shows the press was drawn at once.
        var redraw = app.WaitFor(HookLine.Redraw.Parse, r => r.Reason == "Input", TimeSpan.FromSeconds(5), seen);
        Assert.True(redraw is not null, "the click did not draw a frame at once:\n" + string.Join('\n', app.Lines.Skip(seen)));

        app.Terminate();
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), "the app did not close:\n" + app.Output);
    }
}
