/*
 * Starts a new game from the pause popup while the first-start hint is showing, then proves that
 * the hint is gone and the new board can be played. Clicks go gear, New Game, confirm, and each
 * target's position comes from a line the app prints once the step before it has taken effect. The
 * new board is photographed before its first tap, and its brightness is checked after the app has
 * closed.
 */
using static Pawpath.Window.Tests.WindowDriver;

namespace Pawpath.Window.Tests;

/// <summary>A first start where the player asks for a new game while the hint is still up, all by real clicks.</summary>
[Collection(WindowCollection.Name)]
public sealed class NewGameUnderHintWindowTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(15);

    [Fact]
    public void a_new_game_from_the_pause_popup_lifts_the_hint_and_the_new_board_takes_taps()
    {
        WindowCollection.RequireDisplay();
        using var dir = new TempDir();
        var shots = ShotFolder(dir, "new-game-under-hint");
        var env = new Dictionary<string, string?> { ["PAWPATH_TEST_HOOKS"] = "1", ["PAWPATH_SHOT_DIR"] = shots };
        // The fresh data folder is what brings up the hint; a returning player's folder would
        // leave nothing to lift.
        using var app = AppProcess.Start(new[] { "--data-dir", dir.File("data"), "--seed", "7", "--scene", "Game" }, env);

        Assert.True(app.WaitFor(HookLine.TutorialPair.Parse, Startup) is not null, "no hint on a first start:\n" + app.Output);
        var gear = app.WaitFor(HookLine.Gear.Parse, Soon);
        // Read under the old game and clicked only on the new board, so the test relies on the
        // booster bar staying in place across a new game.
        var shuffle = app.WaitFor(HookLine.Booster.Named("Shuffle"), Soon);
        Assert.True(gear is not null && shuffle is not null, "the gear or the boosters were not reported:\n" + app.Output);
        var origin = WindowOrigin();

        var from = app.Lines.Length;
        Click(origin, gear!);
        var newGame = app.WaitFor(HookLine.Button.Named("New Game"), Soon, from);
        Assert.True(newGame is not null, "the gear did not open the pause popup:\n" + app.Output);
        from = app.Lines.Length;
        Click(origin, newGame!.At);
        var confirm = app.WaitFor(HookLine.Dialog.Named("Play New Game"), Soon, from);
        Assert.True(confirm is not null, "New Game did not ask to confirm:\n" + app.Output);
        // One starting point serves both waits below: the hint's end and the new pair must be
        // printed after the confirming click, so the old board's pair cannot be picked up.
        from = app.Lines.Length;
        Click(origin, confirm!.At);

        Assert.True(app.WaitFor(HookLine.TutorialDone, Soon, from), "the new game left the hint up:\n" + app.Output);
        var pair = app.WaitFor(HookLine.Pair.Parse, Soon, from);
        Assert.True(pair is not null, "the new board did not report a pair:\n" + app.Output);
        var board = Shot(app, shots, "new-game-under-hint", 5);

        from = app.Lines.Length;
        // A match shows that both taps reached the tiles, which a hint layer still catching input
        // would prevent.
        Click(origin, pair!.AtFirst, pauseAfter: 0.3);
        Click(origin, pair.AtSecond, pauseAfter: 0.3);
        Assert.True(app.WaitFor(HookLine.Matched, Soon, from), "the new board's tiles took no taps:\n" + app.Output);
        ReportAfter(app, HookLine.Matched);
        from = app.Lines.Length;
        Click(origin, shuffle!.At);
        Assert.True(app.WaitFor(HookLine.BoosterUsed.Format("Shuffle"), Soon, from), "the booster took no tap:\n" + app.Output);

        app.Terminate();
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), "the app did not close:\n" + app.Output);

        // No dim layer is left over the new board: it is as bright as a board in play.
        var brightness = ShotPixels.Brightness(board, board.Height / 4, board.Height * 3 / 4);
        // Measured over the middle half of the height, rows 240 to 720 of a 960-pixel picture,
        // where the board lies; a remaining dim layer would pull the value down.
        Assert.True(brightness > 150, $"the new board looks dimmed (brightness {brightness:0})");
    }
}
