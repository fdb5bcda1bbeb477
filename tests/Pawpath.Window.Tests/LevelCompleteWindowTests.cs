using static Pawpath.Window.Tests.WindowDriver;

namespace Pawpath.Window.Tests;

/// <summary>Level 1 cleared pair by pair with the real mouse, up to the level-complete moment.</summary>
[Collection(WindowCollection.Name)]
public sealed class LevelCompleteWindowTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(15);

    [Fact]
    public void clearing_level_1_by_clicks_brings_up_the_level_complete_banner_and_then_level_2()
    {
        WindowCollection.RequireDisplay();
        using var dir = new TempDir();
        var shots = ShotFolder(dir, "level-complete");
        var env = new Dictionary<string, string?> { ["PAWPATH_TEST_HOOKS"] = "1", ["PAWPATH_SHOT_DIR"] = shots };
        using var app = AppProcess.Start(new[] { "--data-dir", ReturningPlayer(dir), "--seed", "3", "--scene", "Game" }, env);

        Assert.True(app.WaitFor(HookLine.Pair.Parse, Startup) is not null, "the board did not report a pair:\n" + app.Output);
        var origin = WindowOrigin();
        var seen = 0;
        // At most one click pair per tile pair of the 6 x 5 board; rockets take some tiles away on their own.
        for (var round = 0; round < 15 && !app.Lines.Contains(HookLine.LevelCompleted); round++)
        {
            var pair = app.WaitFor(HookLine.Pair.Parse, Soon, seen);
            if (pair is null) break;
            seen = app.Lines.Length;
            Click(origin, pair.AtFirst, pauseAfter: 0.2);
            Click(origin, pair.AtSecond, pauseAfter: 0.2);
            Assert.True(app.WaitFor(HookLine.Matched, Soon, seen), "a pair's clicks did not match:\n" + app.Output);
            // The next report, or the end of the level, comes after this match.
            seen = Array.FindLastIndex(app.Lines, l => l == HookLine.Matched) + 1;
            app.WaitForIndex(l => HookLine.Pair.Parse(l) is not null || l == HookLine.LevelCompleted, Soon, seen);
        }

        var banner = app.WaitFor(HookLine.Banner.Parse, Soon);
        Assert.True(banner is not null, "no level-complete banner:\n" + app.Output);
        Assert.Equal("Level 1 complete!", banner);
        Assert.Contains(HookLine.LevelCompleted, app.Lines);
        // Half a second in: the banner has popped in, the confetti is flying, the bonus is on its way.
        var moment = Shot(app, shots, "level-complete", 30);
        Assert.True(app.WaitFor(HookLine.Board.Parse, b => b.Level == 2, Soon) is not null, "level 2 did not follow:\n" + app.Output);

        app.Terminate();
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), "the app did not close:\n" + app.Output);

        // The banner's orange band sits over the emptied board, under the HUD.
        var orange = ShotPixels.Count(moment, moment.Height / 6, moment.Height / 2, (r, g, b) => r > 220 && g > 110 && g < 170 && b < 90);
        Assert.True(orange > moment.Width * 20, $"no banner in the upper half of the board ({orange} orange pixels)");
    }
}
