/*
 * Drives the real app in its own process and checks, from the lines it prints and from a
 * screenshot, that mouse clicks play the game. The three click tests switch on the app's test
 * hooks, wait for a reported position, click it through WindowDriver, then read what was printed
 * afterwards. The order matters: positions and cell counts have to be read before the click that
 * changes them. The screenshot test passes no hooks; it lets the app run a fixed number of frames,
 * quit by itself and leave a PNG whose pixels are sampled.
 */
using System.Globalization;

namespace Pawpath.Window.Tests;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which these tests need
/// because they share one display and one mouse pointer.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GameWindowTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);
    /// <summary>
    /// Environment for the app's process, handed over by the tests that wait for printed HookLine
    /// reports; the screenshot test goes without it.
    /// </summary>
    private static readonly Dictionary<string, string?> Hooks = new() { ["PAWPATH_TEST_HOOKS"] = "1" };

    [Fact]
    public void clicking_a_connectable_pair_with_the_real_mouse_removes_it()
    {
        WindowCollection.RequireDisplay();
        // Declared before the app so that it is disposed after it: the process is gone before its
        // data folder is given up.
        using var dir = new TempDir();
        // From the loading screen, as a player starts.
        using var app = AppProcess.Start(new[] { "--data-dir", dir.File("data"), "--seed", "3" }, Hooks);
        Assert.True(app.WaitFor(HookLine.Scene.Format("Game"), Startup), "the game scene did not load:\n" + app.Output);

        var pair = app.WaitFor(HookLine.Pair.Parse, Startup);
        Assert.True(pair is not null, "the board did not report a pair:\n" + app.Output);
        var before = app.WaitFor(HookLine.Cells.Parse, TimeSpan.FromSeconds(10));
        Assert.True(before is not null, app.Output);
        var cellsBefore = before!.Value;
        // With no match printed before the clicks, the first Matched line found further down must
        // come from them.
        Assert.DoesNotContain(app.Lines, l => l == HookLine.Matched);

        var origin = WindowDriver.WindowOrigin();
        WindowDriver.Click(origin, pair!.AtFirst, pauseAfter: 0.3);
        WindowDriver.Click(origin, pair.AtSecond, pauseAfter: 0.3);

        Assert.True(app.WaitFor(HookLine.Matched, TimeSpan.FromSeconds(15)), "the clicks did not match the pair:\n" + app.Output);
        // Counts printed before the match still include the pair, so the search for the new count
        // starts on the line after it. With 30 cells before, the first count after the match must
        // be 28; finding no count gives null, which fails the comparison as well.
        var matchedAt = Array.IndexOf(app.Lines, HookLine.Matched);
        var after = app.Lines.Skip(matchedAt + 1).Select(HookLine.Cells.Parse).FirstOrDefault(c => c is not null);
        Assert.Equal(cellsBefore - 2, after);

        app.Terminate();
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), "the app did not close:\n" + app.Output);
    }

    [Fact]
    public void on_a_first_start_clicking_the_hinted_pair_lifts_the_tutorial()
    {
        WindowCollection.RequireDisplay();
        using var dir = new TempDir();
        using var app = AppProcess.Start(new[] { "--data-dir", dir.File("data"), "--seed", "5" }, Hooks);

        var hint = app.WaitFor(HookLine.TutorialPair.Parse, Startup);
        Assert.True(hint is not null, "no tutorial hint on a fresh data folder:\n" + app.Output);
        Assert.DoesNotContain(app.Lines, l => l == HookLine.TutorialDone);

        var origin = WindowDriver.WindowOrigin();
        WindowDriver.Click(origin, hint!.First, pauseAfter: 0.3);
        WindowDriver.Click(origin, hint.Second, pauseAfter: 0.3);

        Assert.True(app.WaitFor(HookLine.TutorialDone, TimeSpan.FromSeconds(15)), "the hint was not lifted:\n" + app.Output);
        // One snapshot serves both searches, so the two indexes refer to the same list of lines.
        var lines = app.Lines;
        // IndexOf gives -1 for a missing line, and -1 would count as earlier than anything, so m
        // >= 0 is needed for the order check to prove that a match was printed.
        Assert.True(Array.IndexOf(lines, HookLine.Matched) is var m && m >= 0 && m < Array.IndexOf(lines, HookLine.TutorialDone),
            "the hinted pair was matched before the hint went:\n" + app.Output);

        app.Terminate();
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), "the app did not close:\n" + app.Output);
    }

    [Fact]
    public void clicking_the_shuffle_and_hint_buttons_with_the_real_mouse_changes_the_board()
    {
        WindowCollection.RequireDisplay();
        using var dir = new TempDir();
        // A returning player's data folder keeps the first-start hint away, so the booster buttons
        // can be clicked at once.
        using var app = AppProcess.Start(new[] { "--data-dir", WindowDriver.ReturningPlayer(dir), "--seed", "5" }, Hooks);

        var shuffle = app.WaitFor(HookLine.Booster.Named("Shuffle"), Startup);
        var hint = app.WaitFor(HookLine.Booster.Named("Hint"), TimeSpan.FromSeconds(10));
        Assert.True(shuffle is not null && hint is not null, "the booster buttons were not reported:\n" + app.Output);
        var board = app.WaitFor(HookLine.Board.Parse, TimeSpan.FromSeconds(10));
        var cells = app.WaitFor(HookLine.Cells.Parse, TimeSpan.FromSeconds(10));
        Assert.True(board is not null && cells is not null, app.Output);
        var cellsBefore = cells!.Value;
        var (wx, wy) = WindowDriver.WindowOrigin();

        // The number of lines printed so far is where the wait begins; only a use reported after
        // this click can satisfy it.
        var seen = app.Lines.Length;
        WindowDriver.Click((wx, wy), shuffle!.At);
        Assert.True(app.WaitFor(HookLine.BoosterUsed.Format("Shuffle"), TimeSpan.FromSeconds(15), seen), "the click did not use the Shuffle:\n" + app.Output);
        var shuffled = WindowDriver.ReportAfter(app, HookLine.BoosterUsed.Format("Shuffle"));
        // A shuffle rearranges and removes nothing: the cell count and the Kinds of the rows stay
        // equal while the rows themselves must differ.
        Assert.Equal(cellsBefore, shuffled.cells);
        Assert.NotEqual(board!.Rows, shuffled.board);
        Assert.Equal(WindowDriver.Kinds(board.Rows), WindowDriver.Kinds(shuffled.board));

        seen = app.Lines.Length;
        WindowDriver.Click((wx, wy), hint!.At);
        Assert.True(app.WaitFor(HookLine.BoosterUsed.Format("Hint"), TimeSpan.FromSeconds(15), seen), "the click did not use the Hint:\n" + app.Output);
        var hinted = WindowDriver.ReportAfter(app, HookLine.BoosterUsed.Format("Hint"));
        // The Hint takes a pair off the board. The count from before the shuffle still serves as
        // the base, because the shuffle was just shown to leave it unchanged.
        Assert.Equal(cellsBefore - 2, hinted.cells);

        app.Terminate();
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), "the app did not close:\n" + app.Output);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void screenshot_of_a_level_shows_the_board_over_the_sky(int level)
    {
        WindowCollection.RequireDisplay();
        using var dir = new TempDir();
        // When PAWPATH_SHOTS is set the pictures go to that folder instead of the test's own; the
        // level in the name keeps the two cases from overwriting each other there.
        var shot = Path.Combine(Environment.GetEnvironmentVariable("PAWPATH_SHOTS") ?? dir.Path, $"level{level}.png");
        // A returning player: on a first start the tutorial hint dims the sky this test looks at.
        using var app = AppProcess.Start(new[] { "--scene", "Game", "--data-dir", WindowDriver.ReturningPlayer(dir), "--level", level.ToString(CultureInfo.InvariantCulture),
            "--frames", "120", "--screenshot", shot });
        // The app is expected to end by itself after 120 frames, so nothing terminates it here,
        // and the picture is read only once it has exited with code 0.
        Assert.True(app.WaitForExit(Startup), "the app did not quit after its frames:\n" + app.Output);
        Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}:\n{app.Output}");

        var png = PngImage.Read(shot);
        Assert.True(png.Height > png.Width, "the window is portrait");
        // The sky is blue at the top and greener at the bottom, edge to edge.
        var top = png[2, png.Height / 8];
        var bottom = png[2, png.Height - 3];
        // The two samples sit two pixels from the left edge, so a sky that stopped short of the
        // window's side would fail here.
        Assert.True(top.B > top.G && top.B > top.R, $"top {top}");
        Assert.True(bottom.G > bottom.B, $"bottom {bottom}");
        // Tiles are light cream faces; count them along the middle row of the board.
        var centre = png[png.Width / 2, png.Height / 2];
        Assert.NotEqual(top, centre);
        var colours = new HashSet<int>();
        // Every third pixel of the middle half is enough to tell pictures from flat faces: a
        // 540x960 image gives 160 rows of 180 samples, 28,800 in all.
        for (var y = png.Height / 4; y < png.Height * 3 / 4; y += 3)
        for (var x = 0; x < png.Width; x += 3)
        {
            var (r, g, b, _) = png[x, y];
            // Packs the three channels into one int so the set counts distinct colours; (1, 2, 3)
            // becomes 66051. Alpha is left out.
            colours.Add(r << 16 | g << 8 | b);
        }
        Assert.True(colours.Count > 300, $"only {colours.Count} colours: the tile pictures are missing");
    }
}
