/*
 * Plays a first session on an empty data folder by mouse: loading scene, tutorial pair, Shuffle,
 * then Hint. Each click is followed by a wait for the app's own hook line, a board report and a
 * screenshot. The steps build on one another, because the cell count and board of one report are
 * the baseline for the next. The pictures after the loading screen are measured only once the app
 * has closed, so their thresholds compare one stage with another.
 */
using static Pawpath.Window.Tests.WindowDriver;

namespace Pawpath.Window.Tests;

/// <summary>A player's very first start, played with the real mouse and photographed at each stage.</summary>
[Collection(WindowCollection.Name)]
public sealed class FirstStartWindowTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(15);
    /// <summary>
    /// ShotFolder gets these names, and the test asks Shot for each of them once, so a renamed
    /// stage must change in both places.
    /// </summary>
    private static readonly string[] Stages = { "first-start-loading", "first-start-tutorial", "first-start-matched", "first-start-shuffle", "first-start-hint" };

    [Fact]
    public void a_first_start_runs_from_the_loading_screen_through_the_hint_to_the_boosters()
    {
        WindowCollection.RequireDisplay();
        using var dir = new TempDir();
        var shots = ShotFolder(dir, Stages);
        var env = new Dictionary<string, string?> { ["PAWPATH_TEST_HOOKS"] = "1", ["PAWPATH_SHOT_DIR"] = shots };
        using var app = AppProcess.Start(new[] { "--data-dir", dir.File("data"), "--seed", "5" }, env);

        // Half a second into the 3 s of loading: the tiles have started to pop in.
        Assert.True(app.WaitFor(HookLine.Scene.Format("Loading"), Startup), "no loading scene:\n" + app.Output);
        var loading = Shot(app, shots, "first-start-loading", 30);
        // One array serves both searches below, so the two indexes can be compared.
        var lines = app.Lines;
        // The "is var g" part always matches and only names the index. A negative g means the game
        // scene is not reported yet; otherwise it must come after the picture, so with the shot at
        // index 12 a game scene at 15 passes and one at 9 fails.
        Assert.True(Array.IndexOf(lines, HookLine.Scene.Format("Game")) is var g && (g < 0 || g > Array.FindIndex(lines, l => HookLine.Shot.Parse(l) is { Name: "first-start-loading" })),
            "the game came up before the loading screen was photographed:\n" + app.Output);
        Assert.True(loading.Height > loading.Width, "the window is portrait");
        var top = loading[2, loading.Height / 8];
        Assert.True(top.B > top.G && top.B > top.R, $"the sky is behind the loading screen, top {top}");
        // The threshold grows with the window: at 540 pixels wide, the band must hold more than
        // 540 white pixels.
        Assert.True(ShotPixels.Count(loading, loading.Height / 5, loading.Height / 3, ShotPixels.White) > loading.Width, "the title is missing");
        // The game's dark level bar belongs in this top tenth, so a single dark pixel here would
        // mean that the game already shows.
        Assert.Equal(0, ShotPixels.Count(loading, 0, loading.Height / 10, ShotPixels.Dark));

        // The hint: the board dimmed but for one pair, fingers on it.
        var hinted = app.WaitFor(HookLine.TutorialPair.Parse, Startup);
        Assert.True(hinted is not null, "no tutorial hint on a fresh data folder:\n" + app.Output);
        var cells = app.WaitFor(HookLine.Cells.Parse, Soon);
        Assert.True(cells is not null, "the board was not reported under the hint:\n" + app.Output);
        // Baseline for the counts below: 2 fewer after the tutorial pair and 4 fewer after the
        // Hint.
        var cellsAtStart = cells!.Value;
        // A third of a second on, the layer has faded fully in around the fingers.
        var tutorial = Shot(app, shots, "first-start-tutorial", 20);
        // Shows that the picture was taken while the hint was still up; the dimming checks at the
        // end depend on it.
        Assert.DoesNotContain(HookLine.TutorialDone, app.Lines);

        var origin = WindowOrigin();
        // Taken before the clicks, so that the wait accepts only lines printed from here on.
        var clicksFrom = app.Lines.Length;
        Click(origin, hinted!.First, pauseAfter: 0.3);
        Click(origin, hinted.Second, pauseAfter: 0.3);
        Assert.True(app.WaitFor(HookLine.TutorialDone, Soon, clicksFrom), "the clicks did not lift the hint:\n" + app.Output);
        var matched = ReportAfter(app, HookLine.Matched);
        Assert.Equal(cellsAtStart - 2, matched.cells);
        var afterMatch = Shot(app, shots, "first-start-matched", 5);

        var shuffle = app.WaitFor(HookLine.Booster.Named("Shuffle"), Soon);
        var hint = app.WaitFor(HookLine.Booster.Named("Hint"), Soon);
        Assert.True(shuffle is not null && hint is not null, "the booster buttons were not reported:\n" + app.Output);

        clicksFrom = app.Lines.Length;
        Click(origin, shuffle!.At);
        Assert.True(app.WaitFor(HookLine.BoosterUsed.Format("Shuffle"), Soon, clicksFrom), "the click did not use the Shuffle:\n" + app.Output);
        var shuffled = ReportAfter(app, HookLine.BoosterUsed.Format("Shuffle"));
        Assert.Equal(matched.cells, shuffled.cells);
        Assert.NotEqual(matched.board, shuffled.board);
        // The layout must differ while the kinds stay equal: the Shuffle may move pictures but not
        // swap one kind for another.
        Assert.Equal(Kinds(matched.board), Kinds(shuffled.board));
        var afterShuffle = Shot(app, shots, "first-start-shuffle", 5);

        clicksFrom = app.Lines.Length;
        Click(origin, hint!.At);
        Assert.True(app.WaitFor(HookLine.BoosterUsed.Format("Hint"), Soon, clicksFrom), "the click did not use the Hint:\n" + app.Output);
        var hintUsed = ReportAfter(app, HookLine.BoosterUsed.Format("Hint"));
        // The tutorial pair and the Hint's pair make 4; the Shuffle in between took none.
        Assert.Equal(cellsAtStart - 4, hintUsed.cells);
        var afterHint = Shot(app, shots, "first-start-hint", 5);

        app.Terminate();
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), "the app did not close:\n" + app.Output);

        // The middle half of the height, rows 240 to 720 of 960, keeps the level bar out of the
        // measurements.
        int boardTop = tutorial.Height / 4, boardBottom = tutorial.Height * 3 / 4;
        // The dim layer darkens the board; with the hint gone it is bright again, under the game's dark level bar.
        var dimmed = ShotPixels.Brightness(tutorial, boardTop, boardBottom);
        var bright = ShotPixels.Brightness(afterMatch, boardTop, boardBottom);
        // A ratio, not a fixed level: if the bright board averages 200, the dimmed one must stay
        // below 120.
        Assert.True(dimmed < bright * 0.6, $"the hint does not dim the board ({dimmed:0} against {bright:0} after the match)");
        Assert.True(ShotPixels.Count(afterMatch, 0, afterMatch.Height / 10, ShotPixels.Dark) > afterMatch.Width * 5, "the game's level bar is missing");
        // Only the hinted pair keeps its cream face under the dim layer.
        var lit = 0;
        foreach (var (x, y) in new[] { hinted.First, hinted.Second })
            lit += ShotPixels.Count(tutorial, x - 40, x + 40, y - 40, y + 40, ShotPixels.Cream);
        var creamUnderHint = ShotPixels.Count(tutorial, boardTop, boardBottom, ShotPixels.Cream);
        // With 1000 cream pixels on the board, 900 must lie in the two 80-pixel squares around the
        // fingers. The floor of 200 stops a picture with no cream at all from passing as 0 of 0.
        Assert.True(lit > 200 && lit >= creamUnderHint * 0.9, $"the hinted pair is not the lit part of the board ({lit} of {creamUnderHint} cream pixels)");

        // The Shuffle moves the tiles but keeps them all; the Hint takes a pair away.
        var creamMatched = ShotPixels.Count(afterMatch, boardTop, boardBottom, ShotPixels.Cream);
        var creamShuffled = ShotPixels.Count(afterShuffle, boardTop, boardBottom, ShotPixels.Cream);
        var creamHinted = ShotPixels.Count(afterHint, boardTop, boardBottom, ShotPixels.Cream);
        Assert.True(ShotPixels.Changed(afterMatch, afterShuffle, boardTop, boardBottom) > afterMatch.Width * 20, "the shuffled board looks the same");
        Assert.InRange(creamShuffled, creamMatched * 0.97, creamMatched * 1.03);
        // Measured against the shuffled board, the state just before the Hint. The drop must
        // exceed 3 %, the same margin the Shuffle is allowed, so ordinary variation cannot pass
        // for a missing pair.
        Assert.True(creamHinted < creamShuffled * 0.97, $"no pair went with the Hint ({creamHinted} cream pixels after, {creamShuffled} before)");
    }
}
