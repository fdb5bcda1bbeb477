/*
 * Drives the pause popup of the running app and follows it through the lines the app prints under
 * its test hooks. One test plays the level by mouse down to the last pair, clicks the gear during
 * the removal and expects level 2 only after Continue. The second lets a hook open the popup and
 * resumes by a click. The third clicks the contact button while a fake xdg-open fails, and expects
 * a toast. Searches in the output start from a remembered line count, so that older lines do not
 * satisfy a later wait.
 */
using System.Globalization;

namespace Pawpath.Window.Tests;

/// <summary>The pause popup opened by the real mouse while the level's last pair is leaving holds the rest.</summary>
[Collection(WindowCollection.Name)]
public sealed class PauseWindowTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);
    /// <summary>
    /// Shared by the tests here: those that need further variables copy it into a new dictionary,
    /// so this one stays unchanged.
    /// </summary>
    private static readonly Dictionary<string, string?> Hooks = new() { ["PAWPATH_TEST_HOOKS"] = "1" };

    [Fact]
    public void pausing_while_the_last_pair_leaves_holds_the_next_level_until_continue_is_clicked()
    {
        WindowCollection.RequireDisplay();
        using var dir = new TempDir();
        var data = WindowDriver.ReturningPlayer(dir);
        using var app = AppProcess.Start(new[] { "--data-dir", data, "--seed", "5" }, Hooks);
        Assert.True(app.WaitFor(HookLine.Pair.Parse, Startup) is not null, "the board did not come up:\n" + app.Output);
        var gear = app.WaitFor(HookLine.Gear.Parse, TimeSpan.FromSeconds(10));
        Assert.True(gear is not null, "the gear was not reported:\n" + app.Output);
        var origin = WindowDriver.WindowOrigin();

        // Index of the first output line that still counts. It moves past each finished pair, so
        // the next round reads a new pair instead of clicking tiles that are gone.
        var skip = 0;
        for (var pairs = 0; ; pairs++)
        {
            Assert.True(pairs < 30, "the board never came down to its last pair:\n" + app.Output);
            var pairAt = app.WaitForIndex(l => HookLine.Pair.Parse(l) is not null, Startup, skip);
            Assert.True(pairAt >= 0, "the board did not report a pair:\n" + app.Output);
            var pair = HookLine.Pair.Parse(app.Lines[pairAt])!;
            // The cell count is looked for from the pair's own line onwards, which ties it to this
            // pair rather than to an earlier one. A count of 2 means that this pair is all that is
            // left.
            var cells = app.WaitFor(HookLine.Cells.Parse, TimeSpan.FromSeconds(5), pairAt);
            Assert.True(cells is not null, app.Output);
            var last = cells == 2;
            // Taken before the first click, so that a quick reaction of the app is still found by
            // the waits that start here.
            var clicksFrom = app.Lines.Length;
            WindowDriver.Click(origin, pair.AtFirst, pauseAfter: 0.15);
            if (last)
            {
                // The removal takes 0.4 s: the gear is clicked in the same xdotool run as the second tile,
                // so it lands while the last tiles are still leaving.
                AppProcess.Run("xdotool",
                    "mousemove", "--sync", (origin.X + pair.AtSecond.X).ToString(CultureInfo.InvariantCulture), (origin.Y + pair.AtSecond.Y).ToString(CultureInfo.InvariantCulture),
                    "mousedown", "1", "sleep", "0.05", "mouseup", "1", "sleep", "0.04",
                    // A frame must see the pointer over the gear before the press.
                    "mousemove", "--sync", (origin.X + gear!.X).ToString(CultureInfo.InvariantCulture), (origin.Y + gear.Y).ToString(CultureInfo.InvariantCulture),
                    "sleep", "0.04", "mousedown", "1", "sleep", "0.05", "mouseup", "1");
                // Steps back to before the last pair's clicks: the checks below need the match
                // sound, the pause and the end of the removal, and some of them may already be
                // printed. Lines of earlier pairs stay excluded.
                skip = clicksFrom;
                break;
            }
            WindowDriver.Click(origin, pair.AtSecond, pauseAfter: 0.15);
            Assert.True(app.WaitFor(HookLine.Matched, TimeSpan.FromSeconds(15), clicksFrom), "the clicks did not match the pair:\n" + app.Output);
            skip = app.Lines.Length;
        }

        Assert.True(app.WaitFor(HookLine.Paused, TimeSpan.FromSeconds(10), skip), "the gear did not pause the game:\n" + app.Output);
        // The removal ends although the popup is up: the pause holds what comes after it, not the
        // removal already under way.
        Assert.True(app.WaitFor(HookLine.Matched, TimeSpan.FromSeconds(10), skip), "the last pair was not taken:\n" + app.Output);
        // One snapshot serves all the comparisons, so the positions belong to the same array. Both
        // waits above have succeeded, so the Paused and Matched lines are in it. With Paused at
        // 212, a match sound at 210 and Matched at 220 pass; Matched at 211 fails.
        var lines = app.Lines;
        var pausedAt = Array.IndexOf(lines, HookLine.Paused, skip);
        Assert.True(Array.FindIndex(lines, skip, l => HookLine.Sound.Parse(l) is { Clip: "match" }) < pausedAt, "the pause came before the pair was taken:\n" + app.Output);
        Assert.True(pausedAt < Array.IndexOf(lines, HookLine.Matched, skip), "the pause came after the removal ended:\n" + app.Output);

        // Well past the 2 s after which the next level would have been built behind the popup.
        var cont = app.WaitFor(HookLine.Pause.Named("ButtonContinue"), TimeSpan.FromSeconds(10), skip);
        Assert.True(cont is not null, "the pause popup did not report its buttons:\n" + app.Output);
        // That something does not happen can only be seen by letting its time run out, hence a
        // fixed sleep instead of a wait for a line.
        Thread.Sleep(3000);
        Assert.DoesNotContain(app.Lines.Skip(skip), l => l == HookLine.LevelCompleted || HookLine.Board.Parse(l) is { Level: 2 });

        // The mark is set before the click, so completion and the level 2 board must both be
        // printed after it to count.
        var resumeFrom = app.Lines.Length;
        WindowDriver.Click(origin, cont!.At, pauseAfter: 0.2);
        Assert.True(app.WaitFor(HookLine.Resumed, TimeSpan.FromSeconds(10), resumeFrom), "Continue did not resume:\n" + app.Output);
        Assert.True(app.WaitFor(HookLine.LevelCompleted, TimeSpan.FromSeconds(10), resumeFrom), "the level did not complete after the resume:\n" + app.Output);
        Assert.True(app.WaitFor(HookLine.Board.Parse, b => b.Level == 2, TimeSpan.FromSeconds(15), resumeFrom) is not null, "the next level did not come:\n" + app.Output);

        app.Terminate();
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), "the app did not close:\n" + app.Output);
    }

    [Fact]
    public void the_open_popup_hook_pauses_the_game_through_the_gear_and_continue_resumes_it()
    {
        WindowCollection.RequireDisplay();
        using var dir = new TempDir();
        var data = WindowDriver.ReturningPlayer(dir);
        // The mouse does not touch the gear here. The hook variable names the popup, and the
        // Paused line shows that the game really stopped.
        using var app = AppProcess.Start(new[] { "--data-dir", data, "--seed", "5", "--scene", "Game" },
            new Dictionary<string, string?>(Hooks) { ["PAWPATH_OPEN_POPUP"] = "PopupGamePaused" });
        Assert.True(app.WaitFor(HookLine.Paused, Startup), "the hook opened no pause (the gear was not found?):\n" + app.Output);
        var cont = app.WaitFor(HookLine.Pause.Named("ButtonContinue"), TimeSpan.FromSeconds(10));
        Assert.True(cont is not null, "the pause popup did not report its buttons:\n" + app.Output);

        var resumeFrom = app.Lines.Length;
        WindowDriver.Click(WindowDriver.WindowOrigin(), cont!.At, pauseAfter: 0.2);
        Assert.True(app.WaitFor(HookLine.Resumed, TimeSpan.FromSeconds(10), resumeFrom), "Continue did not resume:\n" + app.Output);

        app.Terminate();
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), "the app did not close:\n" + app.Output);
    }

    /// <summary>
    /// Limited to Linux because the fake launcher is a shell script that needs a Unix execute
    /// permission.
    /// </summary>
    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void contact_us_without_a_mail_application_shows_the_address_in_a_toast()
    {
        WindowCollection.RequireDisplay();
        using var dir = new TempDir();
        var data = WindowDriver.ReturningPlayer(dir);
        // A launcher that finds nothing to open the link with, as xdg-open does on a machine without a mail client.
        var bin = dir.File("bin");
        Directory.CreateDirectory(bin);
        var launched = dir.File("launched");
        var launcher = Path.Combine(bin, "xdg-open");
        // The script stores its first argument without a line break, then exits with 3. The stored
        // text tells what the app tried to open, and the non-zero code tells the app that it
        // failed.
        File.WriteAllText(launcher, $"#!/bin/sh\nprintf '%s' \"$1\" > '{launched}'\nexit 3\n");
        // A newly written text file is not executable, and a search along PATH would pass over it.
        File.SetUnixFileMode(launcher, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // The fake folder goes in front of the existing PATH, so xdg-open resolves to the script
        // while other programs are still found.
        using var app = AppProcess.Start(new[] { "--data-dir", data, "--scene", "Game" }, new Dictionary<string, string?>(Hooks)
        {
            ["PAWPATH_OPEN_POPUP"] = "PopupGamePaused",
            ["PATH"] = bin + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH"),
        });
        var contact = app.WaitFor(HookLine.Pause.Named("ButtonContact"), Startup);
        Assert.True(contact is not null, "the pause popup did not report its buttons:\n" + app.Output);

        var from = app.Lines.Length;
        WindowDriver.Click(WindowDriver.WindowOrigin(), contact!.At, pauseAfter: 0.2);
        var toast = app.WaitFor(HookLine.Toast.Parse, TimeSpan.FromSeconds(10), from);
        Assert.True(toast is not null, "no toast after the launcher failed:\n" + app.Output);
        Assert.Matches("^No mail app found. Write to .+@.+$", toast);
        // Read after the toast: the script writes this file before it exits with its failure code.
        Assert.StartsWith("mailto:", File.ReadAllText(launched), StringComparison.Ordinal);

        app.Terminate();
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), "the app did not close:\n" + app.Output);
    }
}
