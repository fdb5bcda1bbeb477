/*
 * Plays the real app in an X window and checks what a player sees of its ads: a rewarded video
 * that gives time back when the clock has run out, and no interstitials once ad removal is owned.
 * Each test prepares a data folder, starts the app with PAWPATH_TEST_HOOKS set and follows it
 * through the lines it prints. Input is sent as real clicks or key presses, and the waits for its
 * effect start at a line count taken beforehand.
 */
namespace Pawpath.Window.Tests;

/// <summary>
/// The collection is declared with parallel running off; clicks, keys and focus all go to one
/// shared display.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AdWindowTests
{
    /// <summary>
    /// A limit and not a pause: a wait looks about every 50 ms and returns as soon as the line is
    /// there.
    /// </summary>
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);
    // Quick networks, so a test waits seconds rather than the default's.
    private const string QuickAds = """{ "adNetworks": { "admob": { "latency": 0.3, "adSeconds": 4 }, "secondNetwork": { "latency": 0.3 } } }""";

    /// <summary>
    /// The file is deleted with dir, so dir must outlive the app; the tests declare it first, and
    /// it is therefore disposed last.
    /// </summary>
    private static string Settings(TempDir dir)
    {
        var file = dir.File("settings.json");
        File.WriteAllText(file, QuickAds);
        return file;
    }

    /// <summary>
    /// The result counts from the start of the array, not from the given start, so it can serve as
    /// the start of the next search. Passing on a -1 throws.
    /// </summary>
    private static int IndexOf(string[] lines, Func<string, bool> match, int from = 0)
    {
        for (var i = from; i < lines.Length; i++)
            if (match(lines[i])) return i;
        return -1;
    }

    /// <summary>
    /// Each channel may be off by up to 11, so red, 0x1D or 29, passes from 18 to 40.
    /// </summary>
    private static bool AdBackground(byte r, byte g, byte b) => Math.Abs(r - 0x1D) < 12 && Math.Abs(g - 0x2B) < 12 && Math.Abs(b - 0x4C) < 12;

    [Fact]
    public void out_of_time_with_a_video_loaded_watching_it_with_real_clicks_gives_thirty_more_seconds_and_the_clock_waits_for_the_ad()
    {
        WindowCollection.RequireDisplay();
        using var dir = new TempDir();
        var shots = WindowDriver.ShotFolder(dir, "ad-revive-popup", "ad-rewarded");
        using var app = AppProcess.Start(
            new[] { "--scene", "Game", "--data-dir", WindowDriver.ReturningPlayer(dir), "--seed", "3", "--settings", Settings(dir) },
            new Dictionary<string, string?> { ["PAWPATH_TEST_HOOKS"] = "1", ["PAWPATH_SHOT_DIR"] = shots, ["PAWPATH_TIME_LEFT"] = "9" });

        // The first video loads about 5.5 s in; the 9 s put on the clock run out after it.
        Assert.True(app.WaitFor(HookLine.RewardedReady, Startup), "no rewarded video loaded:\n" + app.Output);
        var watch = app.WaitFor(HookLine.Button.Named("Watch"), TimeSpan.FromSeconds(30));
        Assert.True(watch is not null, "no revive popup when the clock ran out:\n" + app.Output);
        // Ties the popup to the clock: the zero must have been printed before it is accepted.
        Assert.Contains(HookLine.Clock.Format(0), app.Lines);
        var popupShot = WindowDriver.Shot(app, shots, "ad-revive-popup");
        // The cream panel over the dimmed board.
        Assert.True(ShotPixels.Count(popupShot, popupShot.Height / 3, popupShot.Height * 2 / 3, ShotPixels.Cream) > popupShot.Width * popupShot.Height / 20);

        var origin = WindowDriver.WindowOrigin();
        // Counted before the click, so a line printed at once is not missed and an older one does
        // not match. The same start serves the waits down to the clock at 28.
        var seen = app.Lines.Length;
        WindowDriver.Click(origin, watch!.At);
        Assert.True(app.WaitFor(HookLine.AdOpen.Format(rewarded: true, "AdMob"), TimeSpan.FromSeconds(10), seen), "Watch did not show the video:\n" + app.Output);
        // Leaves time for the ad to be drawn, yet stays well within the 4 s that QuickAds sets for
        // it.
        Thread.Sleep(1500);
        var adShot = WindowDriver.Shot(app, shots, "ad-rewarded");
        // The limits are shares of the whole window, though only a band of rows is counted: a
        // twelfth is half of the top sixth, and the eighth below is a quarter of the middle half.
        Assert.True(ShotPixels.Count(adShot, 0, adShot.Height / 6, AdBackground) > adShot.Width * adShot.Height / 12, "the ad does not cover the top of the window");
        Assert.True(ShotPixels.Count(adShot, adShot.Height / 4, adShot.Height * 3 / 4, ShotPixels.Cream) > adShot.Width * adShot.Height / 8, "no house ad card");

        var close = app.WaitFor(HookLine.AdClose.Parse, TimeSpan.FromSeconds(15), seen);
        Assert.True(close is not null, "the countdown did not end in a close button:\n" + app.Output);
        WindowDriver.Click(origin, close!);
        Assert.True(app.WaitFor(HookLine.AdClosedFinished, TimeSpan.FromSeconds(10), seen), "the close click did not close the ad:\n" + app.Output);
        // Waiting for 28 and not 30 shows that the clock is running again and was not merely set.
        Assert.True(app.WaitFor(HookLine.Clock.Format(28), TimeSpan.FromSeconds(15), seen), "the level did not go on:\n" + app.Output);

        // Lines copies the list on each read, so the indexes below all refer to this one copy.
        var lines = app.Lines;
        var opened = IndexOf(lines, l => HookLine.AdOpen.Parse(l) is { Rewarded: true }, seen);
        var closed = IndexOf(lines, l => l == HookLine.AdClosedFinished, opened);
        // Not a second of the clock passed while the ad was up, and it came back at 30 s.
        Assert.Equal(-1, IndexOf(lines[..closed], l => HookLine.Clock.Parse(l) is not null, opened));
        var next = IndexOf(lines, l => HookLine.Clock.Parse(l) is not null, closed);
        Assert.Equal(30, HookLine.Clock.Parse(lines[next]));
        // A missing event gives -1, which is not above opened either, so this checks both that it
        // came and that it came after the opening.
        Assert.True(IndexOf(lines, l => l == HookLine.AdEvent.Format("Hide", "Rewarded"), opened) > opened);
        Assert.DoesNotContain(lines, l => l.Contains("Exception", StringComparison.Ordinal));

        app.Terminate();
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), "the app did not close:\n" + app.Output);
    }

    [Fact]
    public void with_ad_removal_owned_ten_cleared_levels_show_no_interstitial()
    {
        WindowCollection.RequireDisplay();
        using var dir = new TempDir();
        var data = WindowDriver.ReturningPlayer(dir);
        // Both stores must be saved before the app starts on this folder, so that it finds the
        // purchase and the rating as left by an earlier run.
        var persistent = new Pawpath.Engine.PreferencesStore(Path.Combine(data, Pawpath.Engine.Preferences.PersistentFileName));
        persistent.SetBool(IapHelper.KEY_PURCHASED_ONETIME + IapHelper.PID_AD_FREE, true);
        Assert.True(persistent.Save());
        // Already rated: the rating prompt after level 5 would wait for an answer.
        var plain = new Pawpath.Engine.PreferencesStore(Path.Combine(data, Pawpath.Engine.Preferences.PlainFileName));
        plain.SetInt(RatingHelper.KEY_RATING_ALREADY_RATED, 1);
        Assert.True(plain.Save());
        using var app = AppProcess.Start(new[] { "--scene", "Game", "--data-dir", data, "--seed", "4", "--settings", Settings(dir) },
            new Dictionary<string, string?> { ["PAWPATH_TEST_HOOKS"] = "1" });

        for (var level = 1; level <= 10; level++)
        {
            // Searches from the first line each time; the level number is what keeps an earlier
            // board from matching.
            var board = app.WaitFor(HookLine.Board.Parse, b => b.Level == level, Startup);
            Assert.True(board is not null, $"level {level} did not come:\n" + app.Output);
            // The completed line reads the same for each level. Without this start, the wait at
            // level 2 would return at once on the line from level 1.
            var seen = app.Lines.Length;
            // Without a window manager the window gets the keys only once it is given the focus.
            AppProcess.Run("xdotool", "windowfocus", "--sync", WindowDriver.WindowId(), "keydown", "F9", "sleep", "0.1", "keyup", "F9");
            Assert.True(app.WaitFor(HookLine.LevelCompleted, TimeSpan.FromSeconds(10), seen), $"F9 did not clear level {level}:\n" + app.Output);
        }
        // Going on to level 11 brings whatever happened after the tenth clear into the lines
        // checked below.
        Assert.True(app.WaitFor(HookLine.Board.Parse, b => b.Level == 11, TimeSpan.FromSeconds(20)) is not null, "level 11 did not come:\n" + app.Output);

        var lines = app.Lines;
        Assert.Equal(10, lines.Count(l => l == HookLine.LevelCompleted));
        Assert.DoesNotContain(lines, l => HookLine.AdOpen.Parse(l) is not null);
        Assert.DoesNotContain(lines, l => l == HookLine.AdEvent.Format("Show", "Interstitial"));
        // The networks were started and interstitials loaded in the background all the same.
        Assert.Contains(lines, l => l.Contains("Interstitial ad loaded with response", StringComparison.Ordinal));

        app.Terminate();
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), "the app did not close:\n" + app.Output);
    }
}
