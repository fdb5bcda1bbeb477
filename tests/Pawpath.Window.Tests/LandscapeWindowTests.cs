/*
 * Resizes a running game's window to 1200x700 and checks that the new layout fits, still takes
 * clicks and looks right. The pair reported in the first layout is kept for comparison; positions
 * used afterwards are read only from lines printed after the last resize report. A screenshot is
 * taken before the clicks, and its pixels are judged at the end, with the reported booster
 * positions as the reference for where board, HUD and sky should be.
 */
using System.Globalization;
using static Pawpath.Window.Tests.WindowDriver;

namespace Pawpath.Window.Tests;

/// <summary>The window pulled to landscape proportions while a game runs: boosters and HUD move beside the board.</summary>
[Collection(WindowCollection.Name)]
public sealed class LandscapeWindowTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(15);
    /// <summary>
    /// Requested from the X server and then expected back from the app's report, the window's
    /// geometry and the screenshot; the pixel regions below are derived from it too.
    /// </summary>
    private const int Width = 1200, Height = 700;

    [Fact]
    public void a_landscape_window_shows_the_whole_board_and_hud_and_takes_clicks()
    {
        WindowCollection.RequireDisplay();
        using var dir = new TempDir();
        var shots = ShotFolder(dir, "landscape");
        var env = new Dictionary<string, string?> { ["PAWPATH_TEST_HOOKS"] = "1", ["PAWPATH_SHOT_DIR"] = shots };
        using var app = AppProcess.Start(new[] { "--scene", "Game", "--data-dir", ReturningPlayer(dir), "--seed", "5" }, env);

        var portraitPair = app.WaitFor(HookLine.Pair.Parse, Startup);
        Assert.True(portraitPair is not null, "the board did not report a pair:\n" + app.Output);

        // No window manager under Xvfb: the app's own window takes the move and the new size directly.
        var id = WindowId();
        var resizeFrom = app.Lines.Length;
        // One xdotool call chains both commands. Moving to 0,0 also makes window and screen
        // coordinates the same, which is checked before the clicks.
        AppProcess.Run("xdotool", "windowmove", id, "0", "0", "windowsize", id, Width.ToString(CultureInfo.InvariantCulture), Height.ToString(CultureInfo.InvariantCulture));
        Assert.True(app.WaitFor(HookLine.Resized.Format(Width, Height), Soon, resizeFrom), "the app did not see the new size:\n" + app.Output);
        // Asks for the window's size independently of the app, so a report that does not match the
        // real window is caught.
        var geometry = Geometry(id);
        Assert.Equal((Width, Height), (geometry["WIDTH"], geometry["HEIGHT"]));

        // Positions reported after the resize, from the new layout.
        var resizedAt = Array.LastIndexOf(app.Lines, HookLine.Resized.Format(Width, Height));
        // Starting after the last resize report keeps out positions from the old layout, which
        // would send the clicks to the wrong place.
        var pair = app.WaitFor(HookLine.Pair.Parse, Soon, resizedAt + 1);
        var shuffle = app.WaitFor(HookLine.Booster.Named("Shuffle"), Soon, resizedAt + 1);
        // Parsing gives null for lines that are not booster reports and OfType drops those,
        // leaving the positions in the order they were printed. The column checks below rely on
        // that order.
        var boosters = app.Lines.Skip(resizedAt + 1).Select(HookLine.Booster.Parse).OfType<HookLine.Place>().Select(b => b.At).ToList();
        Assert.True(pair is not null && shuffle is not null, "nothing was reported again after the resize:\n" + app.Output);
        // A layout that ignored the resize would report the pair at its old place and could still
        // pass the range checks.
        Assert.NotEqual((portraitPair!.AtFirst, portraitPair.AtSecond), (pair!.AtFirst, pair.AtSecond));
        Assert.Equal(4, boosters.Count);
        foreach (var at in boosters.Append(pair.AtFirst).Append(pair.AtSecond))
        {
            // InRange includes both ends, so the last valid pixel is 1199 across and 699 down.
            Assert.InRange(at.X, 0, Width - 1);
            Assert.InRange(at.Y, 0, Height - 1);
        }

        // Taken before the clicks, so the pixel checks see a board with no tiles removed.
        var png = Shot(app, shots, "landscape");
        Assert.Equal((Width, Height), (png.Width, png.Height));

        var origin = WindowOrigin();
        Assert.Equal((0, 0), origin);
        var cellsBefore = app.WaitFor(HookLine.Cells.Parse, Soon, resizedAt + 1)!.Value;
        var clicksFrom = app.Lines.Length;
        Click(origin, pair.AtFirst, pauseAfter: 0.3);
        Click(origin, pair.AtSecond, pauseAfter: 0.3);
        Assert.True(app.WaitFor(HookLine.Matched, Soon, clicksFrom), "the clicks did not match the pair in landscape:\n" + app.Output);
        Assert.Equal(cellsBefore - 2, ReportAfter(app, HookLine.Matched).cells);
        clicksFrom = app.Lines.Length;
        Click(origin, shuffle!.At);
        Assert.True(app.WaitFor(HookLine.BoosterUsed.Format("Shuffle"), Soon, clicksFrom), "the booster bar did not take the click in landscape:\n" + app.Output);

        app.Terminate();
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), "the app did not close:\n" + app.Output);

        // Landscape: the boosters stand in a column right of the board, the HUD left of it, sky around them.
        var columnX = boosters.Select(at => at.X).ToList();
        var columnY = boosters.Select(at => at.Y).ToList();
        // Two pixels of play around the first button's x are allowed.
        Assert.All(columnX, x => Assert.InRange(x, columnX[0] - 2, columnX[0] + 2));
        // The buttons must be reported from top to bottom. Equal heights would pass this check, so
        // the next one asks for a real gap between the first two.
        Assert.Equal(columnY.Order(), columnY);
        Assert.True(columnY[1] - columnY[0] > 50, $"the booster buttons are not one under the other: {string.Join(",", columnY)}");
        var buttonHalf = 40;
        // Finds the board by its tiles: a pixel column belongs to it when more than five of its
        // pixels are cream. The scan stops 40 pixels short of the booster centres so that the
        // buttons are not taken for tiles.
        var tileColumns = Enumerable.Range(0, columnX[0] - buttonHalf).Where(x => ShotPixels.Count(png, x, x + 1, 0, Height, ShotPixels.Cream) > 5).ToList();
        Assert.NotEmpty(tileColumns);
        int boardLeft = tileColumns.Min(), boardRight = tileColumns.Max();
        Assert.True(boardRight < columnX[0] - 20, $"the booster column at x {columnX[0]} overlaps the board ending at {boardRight}");
        Assert.True(ShotPixels.Count(png, boardLeft, boardRight, Height / 4, Height * 3 / 4, ShotPixels.Cream) > 5000, "the tiles are missing from the middle");
        // The dark level strip sits top left of the board, wholly inside the window.
        var strip = ShotPixels.Count(png, 0, boardLeft, 0, Height / 5, ShotPixels.Dark);
        Assert.True(strip > 4000, $"the level strip is not left of the board ({strip} dark pixels)");
        // A strip pushed past the upper edge would leave dark pixels in the first two rows.
        Assert.True(ShotPixels.Count(png, 0, boardLeft, 0, 2, ShotPixels.Dark) == 0, "the level strip is cut off at the top");
        // Starts 70 pixels right of the button centres, clear of the buttons. With centres at x
        // 1000 the region is 130 by 700, or 91,000 pixels, of which 86,450 must be sky.
        var right = columnX[0] + buttonHalf + 30;
        var skyRight = ShotPixels.Count(png, right, Width, 0, Height, ShotPixels.Sky);
        Assert.True(skyRight >= (Width - right) * Height * 0.95, $"right of the column is not sky ({skyRight} pixels)");
        // Only the lower half is examined because the HUD occupies the upper part, and 30 pixels
        // beside the board are left out.
        var skyLeft = ShotPixels.Count(png, 0, boardLeft - 30, Height / 2, Height, ShotPixels.Sky);
        Assert.True(skyLeft >= (boardLeft - 30) * (Height / 2) * 0.95, $"under the HUD is not sky ({skyLeft} pixels)");
        // Cream in the bottom three rows would mean tiles running off the window's lower edge.
        Assert.Equal(0, ShotPixels.Count(png, 0, Width, Height - 3, Height, ShotPixels.Cream));
    }
}
