using System.Globalization;
using System.Text.RegularExpressions;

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
        File.Delete(dialogShot);
        var env = new Dictionary<string, string?> { ["PAWPATH_TEST_HOOKS"] = "1", ["PAWPATH_SHOT_DIR"] = shots };
        var data = dir.File("data");

        string boardLeft;
        using (var app = AppProcess.Start(new[] { "--data-dir", data, "--seed", "11" }, env))
        {
            var pair = app.WaitForLine(@"^pair \d+,\d+ \d+,\d+ at (\d+),(\d+) (\d+),(\d+)$", Startup);
            Assert.True(pair is not null, "the board did not report a pair:\n" + app.Output);
            Assert.DoesNotContain(app.Lines, l => l.StartsWith("dialog ", StringComparison.Ordinal));
            var origin = WindowDriver.WindowOrigin();
            var clicksFrom = app.Lines.Length;
            for (var i = 0; i < 2; i++) WindowDriver.Click(origin, pair!, first: 1 + 2 * i, pauseAfter: 0.2);
            Assert.True(app.WaitForLine("^matched$", TimeSpan.FromSeconds(15), clicksFrom) is not null, "the clicks did not match the pair:\n" + app.Output);
            var matchedAt = Array.IndexOf(app.Lines, "matched");
            var board = app.WaitForLine(@"^board 1 (.+)$", TimeSpan.FromSeconds(15), matchedAt + 1);
            Assert.True(board is not null, "the board did not settle after the match:\n" + app.Output);
            boardLeft = board!.Groups[1].Value;
            Assert.Equal(28, boardLeft.Split('/', ',').Count(k => k != "."));

            app.Terminate();
            Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), "the app did not close:\n" + app.Output);
        }
        var saved = File.ReadAllText(Path.Combine(data, "persistent.json"));
        Assert.Contains("level_serialized", saved);

        using (var app = AppProcess.Start(new[] { "--data-dir", data, "--seed", "12" }, env))
        {
            var sure = app.WaitForLine(@"^dialog Sure at (\d+),(\d+)$", Startup);
            Assert.True(sure is not null, "no continuation question:\n" + app.Output);
            Assert.Contains(app.Lines, l => Regex.IsMatch(l, @"^dialog No, Thanks at \d+,\d+$"));
            Assert.True(app.WaitForLine("^shot dialog ", TimeSpan.FromSeconds(10)) is not null, "no dialog screenshot:\n" + app.Output);
            // Nothing of the board is reported while the question is up.
            Assert.DoesNotContain(app.Lines, l => l.StartsWith("board ", StringComparison.Ordinal));

            var origin = WindowDriver.WindowOrigin();
            var clickFrom = app.Lines.Length;
            WindowDriver.Click(origin, sure!, pauseAfter: 0.2);
            var board = app.WaitForLine(@"^board (\d+) (.+)$", TimeSpan.FromSeconds(15), clickFrom);
            Assert.True(board is not null, "the board did not come back after Sure:\n" + app.Output);
            Assert.Equal("1", board!.Groups[1].Value);
            Assert.Equal(boardLeft, board.Groups[2].Value);
            Assert.Contains(app.Lines, l => l.Contains("restore level = 1, cellLeff = 28", StringComparison.Ordinal));

            app.Terminate();
            Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), "the app did not close:\n" + app.Output);
        }

        // The question over the hidden board: a light panel in the middle of a dimmed screen.
        var png = PngImage.Read(dialogShot);
        var corner = png[4, png.Height / 8];
        // A box around the middle rather than its one pixel, which the question's text may cover.
        int cx = png.Width / 2, cy = png.Height / 2, half = png.Width / 10;
        var light = ShotPixels.Count(png, cx - half, cx + half, cy - half, cy + half, (r, g, b) => r > 200 && g > 200 && b > 200);
        Assert.True(light > (2 * half) * (2 * half) * 0.7, $"no light dialog panel in the middle: {light} light pixels of {4 * half * half}");
        Assert.True(corner.R + corner.G + corner.B < 300, $"the screen behind the dialog is not dimmed: {corner}");
    }
}
