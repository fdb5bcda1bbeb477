using System.Globalization;
using System.Text.Json;
using static Pawpath.Window.Tests.WindowDriver;

namespace Pawpath.Window.Tests;

/// <summary>
/// What the player sees of taps, the mouse and the boosters, by real input on a restored board: the wrong tap's
/// shake, hover and the hand pointer, the Timer's "+30 s", the reshuffle of a board left without a move and the
/// P key's pause.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FeedbackWindowTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(15);
    private static readonly string[] Stages = { "wrongtap", "hover", "timer", "reshuffle", "reshuffle-toast", "paused" };

    // Level 1 (6 x 5): dogs (1) and frogs (3) on the diagonals of a square can never pair; the two pigs (4) can.
    // Once the pigs are gone the board has no move left and must be reshuffled.
    private static readonly int?[] Board =
    {
        null, null, null, null, null,
        null, 1, 3, null, null,
        null, 3, 1, null, null,
        null, null, null, null, null,
        null, null, null, null, null,
        4, 4, null, null, null,
    };

    private static string SavedGame()
    {
        var cells = Board.Select(k => k is { } kind ? (object)new { spriteId = kind } : null).ToList();
        return JsonSerializer.Serialize(new { level = 1, shrinkDirection = 0, score = 40, timeLeft = 60.5f, skindId = 1, listCell = cells });
    }

    [Fact]
    public void wrong_taps_shake_buttons_answer_the_mouse_the_timer_says_plus_30_s_and_a_stuck_board_is_reshuffled_with_a_toast()
    {
        WindowCollection.RequireDisplay();
        using var dir = new TempDir();
        var shots = ShotFolder(dir, Stages);
        var data = ReturningPlayer(dir);
        var prefs = new Pawpath.Engine.PreferencesStore(Path.Combine(data, Pawpath.Engine.Preferences.PersistentFileName));
        prefs.SetString("level_serialized", SavedGame());
        Assert.True(prefs.Save());
        var env = new Dictionary<string, string?> { ["PAWPATH_TEST_HOOKS"] = "1", ["PAWPATH_SHOT_DIR"] = shots };
        using var app = AppProcess.Start(new[] { "--scene", "Game", "--data-dir", data, "--seed", "3" }, env);

        var sure = app.WaitFor(HookLine.Dialog.Named("Sure"), Startup);
        Assert.True(sure is not null, "no continuation question:\n" + app.Output);
        var origin = WindowOrigin();
        var from = app.Lines.Length;
        Click(origin, sure!.At, pauseAfter: 0.2);
        var grid = app.WaitFor(HookLine.Grid.Parse, Soon, from);
        var pair = app.WaitFor(HookLine.Pair.Parse, p => p.First == new HookLine.Tile(5, 0) && p.Second == new HookLine.Tile(5, 1), Soon, from);
        var timer = app.WaitFor(HookLine.Booster.Named("Timer"), Soon);
        var hint = app.WaitFor(HookLine.Booster.Named("Hint"), Soon);
        Assert.True(grid is not null && pair is not null && timer is not null && hint is not null, "the restored board was not reported:\n" + app.Output);
        var g = grid!;
        (int, int) tile(int row, int col) => ((int)Math.Round(g.X0 + col * g.Dx), (int)Math.Round(g.Y0 + row * g.Dy));
        void clickTile(int row, int col, double pause = 0.15)
        {
            var (x, y) = tile(row, col);
            Click(origin, x, y, pause);
        }

        // A dog, then a frog beside it: another kind. The dog shakes, the frog is selected; the app takes its
        // picture of the first shake itself, early in the swing.
        clickTile(1, 1);
        from = app.Lines.Length;
        clickTile(1, 2, 0);
        Assert.True(app.WaitFor(HookLine.Shake.Format(1, 1), Soon, from), "the old tile did not shake after a tap on another kind:\n" + app.Output);
        var shakeShot = app.WaitFor(HookLine.Shot.Parse, s => s.Name == "wrongtap", Soon, from);
        Assert.True(shakeShot?.Path is not null, "no picture of the shake:\n" + app.Output);
        var shaking = PngImage.Read(shakeShot!.Path!);
        int faceLeft(int row, int col)
        {
            var (x, y) = tile(row, col);
            y -= (int)(g.Dy * 0.35);
            var x0 = x - (int)(g.Dx * 0.75);
            for (var px = x0; px < x; px++)
                if (ShotPixels.Count(shaking, px, px + 1, y, y + 1, ShotPixels.Cream) == 1) return px;
            return -1;
        }
        // Mid-swing the dog's face stands off its column; the frog under it does not move.
        var swing = faceLeft(2, 1) - faceLeft(1, 1);
        Assert.True(Math.Abs(swing) >= 3 && faceLeft(2, 1) > 0, $"the dog is not off its place mid-shake ({swing} px)");
        // The other frog is walled in: same kind, no path. Now the first frog shakes.
        from = app.Lines.Length;
        clickTile(2, 1, 0.2);
        Assert.True(app.WaitFor(HookLine.Shake.Format(1, 2), Soon, from), "the old tile did not shake after a tap with no path:\n" + app.Output);
        Assert.DoesNotContain(app.Lines, l => l == HookLine.Matched);

        // The mouse over the sky: the arrow; over a booster button: hover and the hand.
        void moveTo(int x, int y) => AppProcess.Run("xdotool", "mousemove", "--sync",
            (origin.X + x).ToString(CultureInfo.InvariantCulture), (origin.Y + y).ToString(CultureInfo.InvariantCulture));
        var (hx, hy) = hint!.At;
        var (tx, ty) = timer!.At;
        from = app.Lines.Length;
        moveTo(3, hy - 150);
        Assert.True(app.WaitFor(HookLine.CursorDefault, Soon, from), "no arrow over the sky:\n" + app.Output);
        from = app.Lines.Length;
        moveTo(hx, hy);
        Assert.True(app.WaitFor(HookLine.Hover.Format("Hint"), Soon, from), "the Hint button took no hover:\n" + app.Output);
        Assert.True(app.WaitFor(HookLine.CursorHand, Soon, from), "no hand over the button:\n" + app.Output);
        var hovered = Shot(app, shots, "hover", 10);
        int face(int x, int y) => ShotPixels.Count(hovered, x - 60, x + 60, y - 60, y + 60, (r, g, b) => ShotPixels.Cream(r, g, b) || ShotPixels.White(r, g, b));
        Assert.True(face(hx, hy) > face(tx, ty) * 1.04, $"the hovered button is not bigger: {face(hx, hy)} light pixels against {face(tx, ty)}");

        // The Timer: "+30 s" appears under the clock.
        from = app.Lines.Length;
        Click(origin, timer.At, pauseAfter: 0);
        var plus = app.WaitFor(HookLine.Floating.Named("+30 s"), Soon, from);
        Assert.True(plus is not null, "no +30 s after the Timer:\n" + app.Output);
        Assert.True(plus!.At.Y < tile(0, 0).Item2, "the +30 s is not up at the clock");
        Shot(app, shots, "timer", 12);

        // The pigs go; nothing else can pair, so the board is reshuffled with a toast while the pictures glide.
        from = app.Lines.Length;
        Click(origin, pair!.AtFirst, pauseAfter: 0.2);
        Click(origin, pair.AtSecond, pauseAfter: 0);
        Assert.True(app.WaitFor(HookLine.Matched, Soon, from), "the pigs did not pair:\n" + app.Output);
        Assert.True(app.WaitFor(HookLine.Reshuffled, Soon, from), "the stuck board was not reshuffled with its toast:\n" + app.Output);
        // Mid-glide first; the toast has faded in fully half a second later.
        Shot(app, shots, "reshuffle", 8);
        var reshuffle = Shot(app, shots, "reshuffle-toast", 30);
        var after = app.WaitFor(HookLine.Board.Parse, b => b.Level == 1, Soon, Array.LastIndexOf(app.Lines, HookLine.Reshuffled));
        Assert.True(after is not null, "the board was not reported after the reshuffle:\n" + app.Output);
        Assert.Equal("1,1,3,3", Kinds(after!.Rows));
        // The toast: a dark pill low on the board.
        var dark = ShotPixels.Count(reshuffle, 0, reshuffle.Width, reshuffle.Height / 2, reshuffle.Height, ShotPixels.Dark);
        Assert.True(dark > reshuffle.Width * 8, $"no toast on the reshuffle shot ({dark} dark pixels)");

        // P, tapped as quickly as xdotool types it, opens the pause popup over the board.
        AppProcess.Run("xdotool", "key", "p");
        var paused = Shot(app, shots, "paused", 40);
        var middle = paused[paused.Width / 2, paused.Height / 3];
        var corner = paused[4, paused.Height / 8];
        Assert.True(middle.R > 200 && middle.G > 200 && middle.B > 170, $"no pause panel in the middle: {middle}");
        Assert.True(corner.R + corner.G + corner.B < 330, $"the board behind the pause popup is not dimmed: {corner}");

        app.Terminate();
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), "the app did not close:\n" + app.Output);
    }
}
