using System.Globalization;
using System.Text.RegularExpressions;
using static Pawpath.Window.Tests.WindowDriver;

namespace Pawpath.Window.Tests;

/// <summary>The window pulled to landscape proportions while a game runs.</summary>
[Collection(WindowCollection.Name)]
public sealed class LandscapeWindowTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(15);
    private const int Width = 1200, Height = 700;
    private const string Pair = @"^pair \d+,\d+ \d+,\d+ at (\d+),(\d+) (\d+),(\d+)$";

    [Fact]
    public void A_landscape_window_shows_the_whole_board_and_hud_and_takes_clicks()
    {
        WindowCollection.RequireDisplay();
        using var dir = new TempDir();
        var shots = ShotFolder(dir, "landscape");
        var env = new Dictionary<string, string?> { ["PAWPATH_TEST_HOOKS"] = "1", ["PAWPATH_SHOT_DIR"] = shots };
        using var app = AppProcess.Start(new[] { "--scene", "Game", "--data-dir", ReturningPlayer(dir), "--seed", "5" }, env);

        var portraitPair = app.WaitForLine(Pair, Startup);
        Assert.True(portraitPair is not null, "the board did not report a pair:\n" + app.Output);

        // No window manager under Xvfb: the app's own window takes the move and the new size directly.
        var id = WindowId();
        var resizeFrom = app.Lines.Length;
        AppProcess.Run("xdotool", "windowmove", id, "0", "0", "windowsize", id, Width.ToString(CultureInfo.InvariantCulture), Height.ToString(CultureInfo.InvariantCulture));
        Assert.True(app.WaitForLine($"^resized {Width}x{Height}$", Soon, resizeFrom) is not null, "the app did not see the new size:\n" + app.Output);
        var geometry = Geometry(id);
        Assert.Equal((Width, Height), (geometry["WIDTH"], geometry["HEIGHT"]));

        // Positions reported after the resize, from the new layout.
        var resizedAt = Array.LastIndexOf(app.Lines, $"resized {Width}x{Height}");
        var pair = app.WaitForLine(Pair, Soon, resizedAt + 1);
        var shuffle = app.WaitForLine(@"^booster Shuffle at (\d+),(\d+)$", Soon, resizedAt + 1);
        var boosters = app.Lines.Skip(resizedAt + 1).Select(l => Regex.Match(l, @"^booster \w+ at (\d+),(\d+)$")).Where(m => m.Success).ToList();
        Assert.True(pair is not null && shuffle is not null, "nothing was reported again after the resize:\n" + app.Output);
        Assert.NotEqual(portraitPair!.Value[(portraitPair.Value.IndexOf(" at ", StringComparison.Ordinal))..], pair!.Value[(pair.Value.IndexOf(" at ", StringComparison.Ordinal))..]);
        Assert.Equal(4, boosters.Count);
        foreach (var at in boosters.Append(pair))
        {
            Assert.InRange(Int(at.Groups[1]), 0, Width - 1);
            Assert.InRange(Int(at.Groups[2]), 0, Height - 1);
        }
        Assert.InRange(Int(pair.Groups[3]), 0, Width - 1);
        Assert.InRange(Int(pair.Groups[4]), 0, Height - 1);

        var png = Shot(app, shots, "landscape");
        Assert.Equal((Width, Height), (png.Width, png.Height));

        var origin = WindowOrigin();
        Assert.Equal((0, 0), origin);
        var cellsBefore = Int(app.WaitForLine(@"^cells (\d+)$", Soon, resizedAt + 1)!.Groups[1]);
        var clicksFrom = app.Lines.Length;
        Click(origin, pair, 1, pauseAfter: 0.3);
        Click(origin, pair, 3, pauseAfter: 0.3);
        Assert.True(app.WaitForLine("^matched$", Soon, clicksFrom) is not null, "the clicks did not match the pair in landscape:\n" + app.Output);
        Assert.Equal($"cells {cellsBefore - 2}", ReportAfter(app, "matched").cells);
        clicksFrom = app.Lines.Length;
        Click(origin, shuffle!);
        Assert.True(app.WaitForLine("^booster used Shuffle$", Soon, clicksFrom) is not null, "the booster bar did not take the click in landscape:\n" + app.Output);

        app.Terminate();
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), "the app did not close:\n" + app.Output);

        // The portrait design sits in the middle third, the sky fills both sides edge to edge.
        int left = Width / 3, right = Width * 2 / 3;
        foreach (var (from, to) in new[] { (0, Width / 6), (Width - Width / 6, Width) })
        {
            var sky = ShotPixels.Count(png, from, to, 0, Height, ShotPixels.Sky);
            Assert.True(sky >= (to - from) * Height * 0.95, $"the side {from}..{to} is not sky ({sky} pixels)");
        }
        // The dark level strip runs across the top centre, wholly inside the window and above the tiles.
        // A row through the top tiles, not a stray light pixel of the HUD's clock.
        var firstCream = Enumerable.Range(0, Height).First(y => ShotPixels.Count(png, left, right, y, y + 1, ShotPixels.Cream) > 10);
        var hudTop = Enumerable.Range(0, firstCream).First(y => ShotPixels.Count(png, left, right, y, y + 1, ShotPixels.Dark) > 20);
        var hudBottom = Enumerable.Range(hudTop, firstCream - hudTop).FirstOrDefault(y => ShotPixels.Count(png, left, right, y, y + 1, ShotPixels.Dark) == 0);
        Assert.True(hudTop > 0 && hudBottom > hudTop, $"the level strip is cut off at the top (rows {hudTop}..{hudBottom})");
        Assert.True(ShotPixels.Count(png, left, right, hudTop, hudBottom, ShotPixels.Dark) > (right - left) * 10, "the level strip is missing");
        Assert.True(hudBottom < firstCream, $"the level strip (to row {hudBottom}) runs into the board (from row {firstCream})");
        // Tiles fill the middle; the booster buttons sit above the bottom edge.
        Assert.True(ShotPixels.Count(png, left, right, Height / 4, Height * 3 / 4, ShotPixels.Cream) > 5000, "the tiles are missing from the middle");
        var barY = Int(shuffle!.Groups[2]);
        Assert.True(ShotPixels.Count(png, left, right, barY - 20, barY + 20, ShotPixels.Cream) > 200, "the booster buttons are missing");
        Assert.Equal(0, ShotPixels.Count(png, 0, Width, Height - 3, Height, ShotPixels.Cream));
    }
}
