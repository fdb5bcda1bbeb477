namespace Pawpath.Window.Tests;

/// <summary>
/// A click whose press and release reach the window together (no hold: a remote desktop's click, a tablet's tap)
/// lands within one frame; the game still counts it.
/// </summary>
[Collection(WindowCollection.Name)]
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class QuickClickWindowTests
{
    [Fact]
    public void five_clicks_without_a_hold_on_a_tile_each_tap_it()
    {
        using var run = new WindowRun(extraArgs: ["--seed", "5"]);
        run.start(waitForSandbox: false);
        var pair = run.line(HookLine.Pair.Parse, WindowRun.Startup.TotalSeconds);
        var (wx, wy) = WindowDriver.WindowOrigin();
        var x = (wx + pair.AtFirst.X).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var y = (wy + pair.AtFirst.Y).ToString(System.Globalization.CultureInfo.InvariantCulture);
        AppProcess.Run("xdotool", "mousemove", "--sync", x, y, "sleep", "1");

        var from = run.mark;
        for (var i = 0; i < 5; i++) AppProcess.Run("xdotool", "click", "1", "sleep", "0.4");

        // The same tile again and again: each tap selects it anew, with its tap sound.
        var taps = 0;
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (DateTime.UtcNow < deadline && (taps = Taps(run.app.Lines.Skip(from))) < 5) Thread.Sleep(100);
        Assert.True(taps == 5, $"{taps} of 5 clicks registered:\n" + run.app.Output);

        run.app.Terminate();
        Assert.True(run.app.WaitForExit(TimeSpan.FromSeconds(30)), run.app.Output);
    }

    private static int Taps(IEnumerable<string> lines) =>
        lines.Select(HookLine.Sound.Parse).Count(s => s is not null && s.Clip.EndsWith("tap", StringComparison.Ordinal));
}
