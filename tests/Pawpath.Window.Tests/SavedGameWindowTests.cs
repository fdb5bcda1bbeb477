/*
 * Runs the app twice on one data folder to check that an unfinished level survives a restart. The
 * first run removes one pair, remembers the rows of the settled board and closes the app. The
 * second must ask before it shows any board, and a click on Sure must bring back the same rows.
 * The screenshot taken while the question was up is examined last, after both runs have ended.
 */
namespace Pawpath.Window.Tests;

/// <summary>A game closed mid-level comes back at the next start when the player says "Sure", by real clicks.</summary>
[Collection(WindowCollection.Name)]
public sealed class SavedGameWindowTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);

    [Fact]
    public void a_game_closed_after_a_pair_is_offered_at_the_next_start_and_sure_brings_back_the_same_board()
    {
        WindowCollection.RequireDisplay();
        using var dir = new TempDir();
        var shots = Environment.GetEnvironmentVariable("PAWPATH_SHOTS") ?? dir.File("shots");
        Directory.CreateDirectory(shots);
        var dialogShot = Path.Combine(shots, "dialog.png");
        // Removes a shot left by an earlier run, which would otherwise pass for this one's. The
        // folder is created first because deleting inside a missing folder throws.
        File.Delete(dialogShot);
        var env = new Dictionary<string, string?> { ["PAWPATH_TEST_HOOKS"] = "1", ["PAWPATH_SHOT_DIR"] = shots };
        var data = dir.File("data");

        string boardLeft;
        using (var app = AppProcess.Start(new[] { "--data-dir", data, "--seed", "11" }, env))
        {
            var pair = app.WaitFor(HookLine.Pair.Parse, Startup);
            Assert.True(pair is not null, "the board did not report a pair:\n" + app.Output);
            Assert.DoesNotContain(app.Lines, l => HookLine.Dialog.Parse(l) is not null || HookLine.DialogTitle.Parse(l) is not null);
            var origin = WindowDriver.WindowOrigin();
            var clicksFrom = app.Lines.Length;
            foreach (var at in new[] { pair!.AtFirst, pair.AtSecond }) WindowDriver.Click(origin, at, pauseAfter: 0.2);
            Assert.True(app.WaitFor(HookLine.Matched, TimeSpan.FromSeconds(15), clicksFrom), "the clicks did not match the pair:\n" + app.Output);
            var matchedAt = Array.IndexOf(app.Lines, HookLine.Matched);
            // The search starts behind the Matched line, since a board reported before it would
            // still hold the removed pair.
            var board = app.WaitFor(HookLine.Board.Parse, b => b.Level == 1, TimeSpan.FromSeconds(15), matchedAt + 1);
            Assert.True(board is not null, "the board did not settle after the match:\n" + app.Output);
            boardLeft = board!.Rows;
            // Rows are split at slashes and cells at commas, and a dot marks an empty cell:
            // "a,./.,b" gives four pieces and two tiles. With the removed pair, the 28 tiles left
            // make 30.
            Assert.Equal(28, boardLeft.Split('/', ',').Count(k => k != "."));

            app.Terminate();
            Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), "the app did not close:\n" + app.Output);
        }
        // Read once the app has exited, so that whatever it saves on closing is included.
        var saved = File.ReadAllText(Path.Combine(data, "persistent.json"));
        Assert.Contains("level_serialized", saved);

        // The same data folder but another seed, so equal rows point to the saved game and not to
        // a repeated shuffle.
        using (var app = AppProcess.Start(new[] { "--data-dir", data, "--seed", "12" }, env))
        {
            var sure = app.WaitFor(HookLine.Dialog.Named("Sure"), Startup);
            Assert.True(sure is not null, "no continuation question:\n" + app.Output);
            Assert.Contains(app.Lines, l => HookLine.Dialog.Parse(l) is { Name: "No, Thanks" });
            Assert.True(app.WaitFor(HookLine.Shot.Parse, s => s.Name == "dialog", TimeSpan.FromSeconds(10)) is not null, "no dialog screenshot:\n" + app.Output);
            // Nothing of the board is reported while the question is up.
            Assert.DoesNotContain(app.Lines, l => HookLine.Board.Parse(l) is not null || l == HookLine.BoardCleared);

            var origin = WindowDriver.WindowOrigin();
            var clickFrom = app.Lines.Length;
            WindowDriver.Click(origin, sure!.At, pauseAfter: 0.2);
            var board = app.WaitFor(HookLine.Board.Parse, TimeSpan.FromSeconds(15), clickFrom);
            Assert.True(board is not null, "the board did not come back after Sure:\n" + app.Output);
            Assert.Equal(1, board!.Level);
            Assert.Equal(boardLeft, board.Rows);
            Assert.Contains(app.Lines, l => l.Contains("restore level = 1, cellLeff = 28", StringComparison.Ordinal));

            app.Terminate();
            Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), "the app did not close:\n" + app.Output);
        }

        // The question over the hidden board: a light panel in the middle of a dimmed screen.
        var png = PngImage.Read(dialogShot);
        var corner = png[4, png.Height / 8];
        // A box around the middle rather than its one pixel, which the question's text may cover.
        int cx = png.Width / 2, cy = png.Height / 2, half = png.Width / 10;
        // With a width of 1000, half is 100 and the box covers 200 by 200 pixels: more than 28000
        // of its 40000 must be light, which leaves 30 percent for the text.
        var light = ShotPixels.Count(png, cx - half, cx + half, cy - half, cy + half, (r, g, b) => r > 200 && g > 200 && b > 200);
        Assert.True(light > (2 * half) * (2 * half) * 0.7, $"no light dialog panel in the middle: {light} light pixels of {4 * half * half}");
        // The sample lies 4 pixels from the left edge and an eighth of the way down, away from the
        // middle. A sum below 300 means less than 100 per channel on average.
        Assert.True(corner.R + corner.G + corner.B < 300, $"the screen behind the dialog is not dimmed: {corner}");
    }
}
