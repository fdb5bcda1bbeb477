using System.Globalization;
using System.Text.RegularExpressions;

namespace Pawpath.Window.Tests;

/// <summary>
/// The game under a real window manager (openbox on a display of its own): minimising, the title bar's close and
/// the focus going to another window and back, done the way a player does them.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowManagerWindowTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan Soon = TimeSpan.FromSeconds(15);
    private const string SavedGameKey = "level_serialized";

    private sealed class Game : IDisposable
    {
        public readonly TempDir dir = new();
        public readonly ManagedDisplay display = new();
        public readonly string data;
        public readonly AppProcess app;
        public readonly string id;

        public Game()
        {
            data = WindowDriver.ReturningPlayer(dir);
            app = AppProcess.Start(["--data-dir", data, "--scene", "Game", "--seed", "5", "--window", "540x960"],
                display.Environment(new Dictionary<string, string?> { ["PAWPATH_TEST_HOOKS"] = "1" }));
            Assert.True(app.WaitFor(HookLine.Pair.Parse, Startup) is not null, "the game did not come up under openbox:\n" + app.Output);
            id = display.Run("xdotool", "search", "--sync", "--onlyvisible", "--name", "^Pawpath$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            display.Run("xdotool", "windowactivate", "--sync", id);
        }

        /// <summary>Matches the pair the board reports with two real clicks, so there is a game worth saving.</summary>
        public void matchAPair()
        {
            var from = app.Lines.Length;
            var pair = app.WaitFor(HookLine.Pair.Parse, Soon, LastBoard())!;
            click(pair.AtFirst);
            click(pair.AtSecond);
            Assert.True(app.WaitFor(HookLine.Matched, Soon, from), "the clicks did not match the pair:\n" + app.Output);
            // The board as it is after the match, reported once it has settled.
            var matched = Array.IndexOf(app.Lines, HookLine.Matched, from);
            Assert.True(app.WaitFor(HookLine.Pair.Parse, Soon, matched) is not null, "no board after the match:\n" + app.Output);
        }

        private int LastBoard() => Math.Max(0, Array.FindLastIndex(app.Lines, l => HookLine.Board.Parse(l) is not null));

        public void click(HookLine.Point at)
        {
            var g = display.Run("xdotool", "getwindowgeometry", "--shell", id).Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(l => l.Split('=')).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
            display.Run("xdotool", "mousemove", "--sync", N(g["X"] + at.X), N(g["Y"] + at.Y), "mousedown", "1", "sleep", "0.1", "mouseup", "1", "sleep", "0.3");
        }

        /// <summary>The last second the level clock showed, from line <paramref name="before"/> back.</summary>
        public long clockBefore(int before) =>
            app.Lines[..before].Select(HookLine.Clock.Parse).LastOrDefault(c => c is not null) ?? throw new Xunit.Sdk.XunitException("no clock line:\n" + app.Output);

        public int clockLinesFrom(int from, int to = int.MaxValue) =>
            app.Lines.Take(Math.Min(to, app.Lines.Length)).Skip(from).Count(l => HookLine.Clock.Parse(l) is not null);

        /// <summary>The time left in the saved game on disk; null while none is saved.</summary>
        public double? savedTimeLeft()
        {
            var store = new Pawpath.Engine.PreferencesStore(Path.Combine(data, Pawpath.Engine.Preferences.PersistentFileName));
            if (!store.HasKey(SavedGameKey)) return null;
            var m = Regex.Match(store.GetString(SavedGameKey), @"""timeLeft""\s*:\s*(-?[0-9.]+)", RegexOptions.IgnoreCase);
            return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;
        }

        public double waitForSave(Func<double, bool> fits)
        {
            var deadline = DateTime.UtcNow + Soon;
            while (DateTime.UtcNow < deadline)
            {
                if (savedTimeLeft() is { } t && fits(t)) return t;
                Thread.Sleep(100);
            }
            throw new Xunit.Sdk.XunitException($"no fitting saved game (time left {savedTimeLeft()?.ToString(CultureInfo.InvariantCulture) ?? "none"}):\n" + app.Output);
        }

        public void Dispose()
        {
            app.Dispose();
            display.Dispose();
            dir.Dispose();
        }
    }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void a_minimised_game_holds_its_clock_saves_and_runs_on_after_the_restore()
    {
        using var game = new Game();
        game.matchAPair();
        // Long enough after the match that a save made then would show an older clock.
        Thread.Sleep(3000);

        game.display.Run("xdotool", "windowminimize", "--sync", game.id);
        // A frame already under way when the window went may still show a second.
        Thread.Sleep(500);
        var minimised = game.app.Lines.Length;
        var shown = game.clockBefore(minimised);
        var saved = game.waitForSave(t => Math.Abs(t - shown) <= 1.5);
        Thread.Sleep(5000);
        Assert.True(game.clockLinesFrom(minimised) == 0, $"the clock ran on while minimised (stood at {shown}):\n" + game.app.Output);
        Assert.Equal(saved, game.savedTimeLeft());

        var restored = game.app.Lines.Length;
        game.display.Run("xdotool", "windowactivate", "--sync", game.id);
        var next = game.app.WaitFor(HookLine.Clock.Parse, Soon, restored);
        Assert.True(next is not null, "the clock did not run on after the restore:\n" + game.app.Output);
        Assert.True(next <= shown && next >= shown - 2, $"the clock went from {shown} to {next} across the minimised spell");

        game.app.Terminate();
        Assert.True(game.app.WaitForExit(TimeSpan.FromSeconds(30)), game.app.Output);
    }

    [Fact]
    public void the_title_bar_close_saves_the_game_and_exits_0()
    {
        using var game = new Game();
        game.matchAPair();
        Thread.Sleep(3000);
        var before = game.savedTimeLeft();

        // A polite close, as the title bar's button asks it: WM_DELETE_WINDOW through the window manager.
        game.display.Run("wmctrl", "-c", "Pawpath");
        Assert.True(game.app.WaitForExit(TimeSpan.FromSeconds(30)), "the app did not close:\n" + game.app.Output);
        Assert.True(game.app.ExitCode == 0, $"exit {game.app.ExitCode}:\n" + game.app.Output);
        Assert.Contains(game.app.Lines, l => l.Contains("Pawpath closed", StringComparison.Ordinal));

        var shown = game.clockBefore(game.app.Lines.Length);
        var saved = game.savedTimeLeft();
        Assert.True(saved is { } t && Math.Abs(t - shown) <= 1.5, $"saved time left {saved?.ToString(CultureInfo.InvariantCulture) ?? "none"} (before the close {before?.ToString(CultureInfo.InvariantCulture) ?? "none"}), clock showed {shown}");
    }

    [Fact]
    public void focus_going_to_another_window_and_back_leaves_the_game_as_it_was()
    {
        using var game = new Game();
        game.matchAPair();

        using var other = new FocusThief(game.display.Name);
        var thief = game.display.Run("xdotool", "search", "--sync", "--onlyvisible", "--name", "^" + FocusThief.Title + "$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        var away = game.app.Lines.Length;
        game.display.Run("xdotool", "windowactivate", "--sync", thief);
        Assert.Equal(thief, game.display.Run("xdotool", "getactivewindow").Trim());
        // Losing the focus saves, and the level goes on behind the other window: a second of clock at least.
        game.waitForSave(_ => true);
        Assert.True(game.app.WaitForIndex(l => HookLine.Clock.Parse(l) is not null, TimeSpan.FromSeconds(5), away) >= 0,
            "the clock stopped while another window had the focus:\n" + game.app.Output);

        game.display.Run("xdotool", "windowactivate", "--sync", game.id);
        Assert.Equal(game.id, game.display.Run("xdotool", "getactivewindow").Trim());
        Thread.Sleep(500);
        var lines = game.app.Lines[away..];
        Assert.DoesNotContain(HookLine.Paused, lines);
        Assert.DoesNotContain(lines, l => HookLine.Board.Parse(l) is not null);
        // And the board still takes the player's clicks.
        game.matchAPair();

        game.app.Terminate();
        Assert.True(game.app.WaitForExit(TimeSpan.FromSeconds(30)), game.app.Output);
        Assert.Equal(0, game.app.ExitCode);
    }
}
