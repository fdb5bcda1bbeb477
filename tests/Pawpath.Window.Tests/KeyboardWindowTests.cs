/*
 * Plays level 1 with key presses sent by xdotool, then opens, walks and leaves the pause popup the
 * same way. The app's printed lines are the only feedback during play: WalkTo and TabTo send a
 * key, wait for the cursor or focus report, and decide the next key from the latest one. Waits
 * start from a line count taken before the key, so that older reports cannot satisfy them. Three
 * pictures are taken on the way and examined for the yellow ring only after the app has closed.
 */
using static Pawpath.Window.Tests.WindowDriver;

namespace Pawpath.Window.Tests;

/// <summary>A first start played to the end of level 1 and through the pause popup with real keys, the mouse untouched.</summary>
[Collection(WindowCollection.Name)]
public sealed class KeyboardWindowTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(15);
    /// <summary>
    /// How long one key press may take to show up in the output; WalkTo and TabTo press again after
    /// this, so it is kept much shorter than Soon.
    /// </summary>
    private static readonly TimeSpan KeySeen = TimeSpan.FromSeconds(2);
    // The ring's light colour, as the window draws it.
    private static bool RingYellow(byte r, byte g, byte b) => r > 230 && g > 205 && b < 140;

    /// <summary>
    /// Names no window, so the key goes to whichever one has the input focus; the test has to focus
    /// the app's window before the first call.
    /// </summary>
    private static void Key(string key) => AppProcess.Run("xdotool", "key", "--delay", "60", key);

    /// <summary>
    /// The latest cursor position in the whole output, or null when none has been reported yet.
    /// </summary>
    private static HookLine.Tile? Cursor(AppProcess app) => app.Lines.Select(HookLine.KeyCursor.Parse).LastOrDefault(t => t is not null);

    private static string? Focus(AppProcess app) => app.Lines.Select(HookLine.KeyFocus.Parse).LastOrDefault(f => f is not null);

    /// <summary>Arrows until the cursor reports <paramref name="to"/>; a key lost under load is sent again.</summary>
    private static void WalkTo(AppProcess app, HookLine.Tile to)
    {
        // The limit covers repeated keys as well as real steps, so a cursor that never moves ends
        // in a failure rather than an endless loop.
        for (var steps = 0; steps < 40; steps++)
        {
            var at = Cursor(app);
            Assert.True(at is not null, "the board reported no keyboard cursor:\n" + app.Output);
            if (at == to) return;
            // Rows are settled before columns: from row 2, column 1 to row 4, column 3 the keys
            // are Down, Down, Right, Right. The position is read afresh each time round, so a lost
            // key only costs one step.
            var key = at!.Row < to.Row ? "Down" : at.Row > to.Row ? "Up" : at.Col < to.Col ? "Right" : "Left";
            var from = app.Lines.Length;
            Key(key);
            // The result is ignored on purpose: after a timeout the loop reads the unchanged
            // cursor and picks the same key again.
            app.WaitFor(HookLine.KeyCursor.Parse, KeySeen, from);
        }
        Assert.Fail($"the cursor did not reach {to}:\n" + app.Output);
    }

    private static void TabTo(AppProcess app, string button)
    {
        // Presses nothing when the button already has the focus. The limit of ten stops the loop
        // if Tab never gets there, and the assertion below reports it.
        for (var i = 0; i < 10 && Focus(app) != button; i++)
        {
            var from = app.Lines.Length;
            Key("Tab");
            app.WaitFor(HookLine.KeyFocus.Parse, KeySeen, from);
        }
        Assert.True(Focus(app) == button, $"Tab did not reach {button}:\n" + app.Output);
    }

    [Theory]
    [InlineData("540x960")]
    [InlineData("1280x720")]
    public void a_first_start_plays_level_1_to_its_end_and_through_the_pause_popup_with_keys_only(string window)
    {
        WindowCollection.RequireDisplay();
        using var dir = new TempDir();
        var (cursorName, focusName, otherName) = ($"keys-cursor-{window}", $"keys-focus-{window}", $"keys-other-focus-{window}");
        var shots = ShotFolder(dir, cursorName, focusName, otherName);
        var env = new Dictionary<string, string?> { ["PAWPATH_TEST_HOOKS"] = "1", ["PAWPATH_SHOT_DIR"] = shots };
        // A fresh data folder: the first start's hint is played by keys too.
        using var app = AppProcess.Start(new[] { "--data-dir", dir.File("data"), "--seed", "5", "--window", window }, env);

        Assert.True(app.WaitFor(HookLine.TutorialPair.Parse, Startup) is not null, "no hint on a first start:\n" + app.Output);
        // Key presses follow the input focus, so the app's window must have it before the first
        // arrow; --sync waits until the focus has arrived.
        AppProcess.Run("xdotool", "windowfocus", "--sync", WindowId());
        var grid = app.WaitFor(HookLine.Grid.Parse, Soon);
        Assert.True(grid is not null, "no grid line:\n" + app.Output);

        PngImage? cursorShot = null;
        HookLine.PairLine? shotPair = null;
        var seen = 0;
        // Ends when the level is reported complete, when no further pair is reported in time, or
        // after 20 rounds; the check for LevelCompleted below the loop tells success from the
        // other two.
        for (var round = 0; round < 20 && !app.Lines.Contains(HookLine.LevelCompleted); round++)
        {
            // The search starts after the previous match, because pairs printed earlier may name
            // tiles that are already gone. In the first round it starts at 0 and finds the pair
            // printed at start-up.
            var pair = app.WaitFor(HookLine.Pair.Parse, Soon, seen);
            if (pair is null) break;
            seen = app.Lines.Length;
            var matched = false;
            // A pick lost under load leaves one tile or none selected; picking both again matches in either case.
            for (var attempt = 0; attempt < 3 && !matched; attempt++)
            {
                // Taken anew for each attempt, before the walking starts, so a match from an
                // earlier round does not count.
                var from = app.Lines.Length;
                WalkTo(app, pair.First);
                Key("Return");
                WalkTo(app, pair.Second);
                // Taken once, while the cursor stands on the second tile and before space picks
                // it. The pair is kept with the picture because its position is needed after the
                // loop to find the ring.
                if (cursorShot is null)
                {
                    cursorShot = Shot(app, shots, cursorName, 5);
                    shotPair = pair;
                }
                Key("space");
                matched = app.WaitFor(HookLine.Matched, TimeSpan.FromSeconds(5), from);
            }
            Assert.True(matched, $"the key picks of {pair} did not match:\n" + app.Output);
            seen = Array.FindLastIndex(app.Lines, l => l == HookLine.Matched) + 1;
            // Waits for either outcome of the match, so that the loop condition sees
            // LevelCompleted in time and does not start a round on a finished level.
            app.WaitForIndex(l => HookLine.Pair.Parse(l) is not null || l == HookLine.LevelCompleted, Soon, seen);
        }
        Assert.True(app.WaitFor(HookLine.LevelCompleted, Soon), "level 1 was not cleared by keys:\n" + app.Output);
        Assert.Contains(HookLine.TutorialDone, app.Lines);
        Assert.True(app.WaitFor(HookLine.Board.Parse, b => b.Level == 2, Soon) is not null, "level 2 did not follow:\n" + app.Output);

        // The pause popup: P opens it, Tab walks its buttons, Enter presses Continue.
        var pauseFrom = app.Lines.Length;
        Key("p");
        Assert.True(app.WaitFor(HookLine.Paused, Soon, pauseFrom), "P did not pause:\n" + app.Output);
        var cont = app.WaitFor(HookLine.Pause.Named("ButtonContinue"), Soon, pauseFrom);
        Assert.True(cont is not null, "the pause popup reported no Continue:\n" + app.Output);
        TabTo(app, "ButtonContinue");
        var focusShot = Shot(app, shots, focusName, 20);
        var from2 = app.Lines.Length;
        Key("Tab");
        // Any button other than Continue will do; what matters is that the next picture shows the
        // focus elsewhere.
        Assert.True(app.WaitFor(HookLine.KeyFocus.Parse, f => f != "ButtonContinue", KeySeen, from2) is not null, "Tab did not move on:\n" + app.Output);
        var otherShot = Shot(app, shots, otherName, 5);
        AppProcess.Run("xdotool", "key", "--delay", "60", "shift+Tab");
        Assert.True(app.WaitFor(HookLine.KeyFocus.Parse, f => f == "ButtonContinue", KeySeen, from2 + 1) is not null, "Shift+Tab did not come back:\n" + app.Output);
        var resumeFrom = app.Lines.Length;
        Key("Return");
        Assert.True(app.WaitFor(HookLine.Resumed, Soon, resumeFrom), "Enter on Continue did not resume:\n" + app.Output);

        app.Terminate();
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), "the app did not close:\n" + app.Output);

        // The cursor's ring runs just outside the tile's face, between it and its right-hand neighbour.
        var scale = grid!.Dx / 111.0;
        // The offsets below are written for a grid Dx of 111 and scaled to the actual one. At
        // scale 1 the strip runs from 54 to 68 pixels right of the tile's centre and 40 up and
        // down; at Dx 222 it is 108 to 136 and 80.
        var (cx, cy) = (shotPair!.AtSecond.X, shotPair.AtSecond.Y);
        var ring = ShotPixels.Count(cursorShot!, cx + (int)(54 * scale), cx + (int)(68 * scale), cy - (int)(40 * scale), cy + (int)(40 * scale), RingYellow);
        Assert.True(ring > 20 * scale, $"no cursor ring beside tile {shotPair.Second} ({ring} ring pixels)");

        // The ring is around Continue when it has the focus, and not once the focus moved on.
        int Around(PngImage png) => ShotPixels.Count(png, 0, png.Width, cont!.At.Y - (int)(90 * scale), cont.At.Y + (int)(90 * scale), RingYellow);
        // The same full-width band around Continue's height is counted in both pictures, so yellow
        // that belongs to the popup itself appears in both and only the difference speaks for the
        // ring.
        var onContinue = Around(focusShot);
        var elsewhere = Around(otherShot);
        Assert.True(onContinue > elsewhere + 100, $"no focus ring around Continue ({onContinue} ring pixels against {elsewhere})");
    }
}
