/*
 * Drives the game through its checkout from outside, with real mouse and keyboard input, and
 * judges it by the lines it prints, the files in its data folder and the windows the X server
 * shows. The payment tests get a running game from startWithPanel, or build a WindowRun themselves
 * when they need the shop or a window size, then wait for lines in the order a payment produces
 * them. Checks that something happened once, or not at all, come after run.stop(), when the output
 * is complete. browserGone and windowTitled look at the browser itself, so a closed window is not
 * taken on the game's word.
 */
using System.Globalization;

namespace Pawpath.Window.Tests;

/// <summary>
/// The checkout in the real app against its in-process sandbox: the payment page in a real Chromium window
/// (Debian's chromium; test.sh installs it), clicked with real mouse input; the card form typed into with real keys;
/// and the system-browser panel when the settings ask for no web view.
/// </summary>
[Collection(WindowCollection.Name)]
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class CheckoutWebViewWindowTests
{
    /// <summary>
    /// Covers the whole start of the game up to its first deposit button, so it is longer than the
    /// waits that follow it.
    /// </summary>
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);
    private const string Chromium = "/usr/bin/chromium";

    /// <summary>
    /// A missing browser fails the test instead of skipping it, and the tests call this before they
    /// start a game.
    /// </summary>
    private static void requireChromium() =>
        Assert.True(File.Exists(Chromium), $"{Chromium} is missing: apt-get install chromium (test.sh does it when run as root)");

    /// <summary>The game with the deposit panel open and its sandbox answering.</summary>
    private static WindowRun startWithPanel(string settingsJson = "{}", params string[] staleShots)
    {
        var run = new WindowRun(settingsJson, openPopup: "DepositInfoUI", staleShots: staleShots);
        run.start(waitForSandbox: false);
        // The start did not wait for the sandbox, so these two waits do. The button's line shows
        // that the panel can be clicked, and the log line that the pay center is up; a click
        // between the two could reach a pay center that is not ready.
        run.line(HookLine.Deposit.Named("paypal"), Startup.TotalSeconds);
        run.log("Sandbox pay center ready", 20);
        return run;
    }

    /// <summary>
    /// Polls every 100 ms and returns true as soon as the lock is gone, or false once the time is
    /// up. A browser that never started also counts as gone, so a caller must first have seen it
    /// run. A caller that expects false pays the full wait, which is why the shop test passes one
    /// second.
    /// </summary>
    private static bool browserGone(string data, double seconds = 10)
    {
        // Chromium holds this link in its profile while it runs.
        var lockLink = Path.Combine(data, "checkout-browser", "SingletonLock");
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            // The link's target is a host name and process number, not the path of a real file, so
            // the link itself is asked for its target besides the two existence checks. All three
            // must find nothing.
            if (!File.Exists(lockLink) && !Directory.Exists(lockLink) && new FileInfo(lockLink).LinkTarget is null) return true;
            Thread.Sleep(100);
        }
        return false;
    }

    /// <summary>
    /// Both buttons must lead to one commit with status 1 and a closed window. What tells them
    /// apart is the charge line, success for "pay" and failure for "cancel", and the return
    /// address, paid or cancelled.
    /// </summary>
    [Theory]
    [InlineData("pay", "success")]
    [InlineData("cancel", "failed")]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void a_paypal_page_in_the_chromium_window_clicked_to_its_end_is_detected_confirmed_once_and_closed(string button, string outcome)
    {
        WindowCollection.RequireDisplay();
        requireChromium();
        using var run = startWithPanel("{}", "webview-1", "webview-game-" + button);
        run.click(HookLine.Deposit.Named("paypal"));
        var open = run.line(HookLine.WebViewOpen.Parse, 40);
        // Length minus one is the index of the newest line at this moment, so the click on the
        // page can leave out what was printed before the window opened.
        var from = run.app.Lines.Length - 1;
        run.line(HookLine.WebViewPage.Parse, url => url.Contains("/sandbox/paypal/", StringComparison.Ordinal), 30);
        Assert.True(File.Exists(Path.Combine(run.data, "checkout-browser", "start.html")), "the profile is not in the data folder");
        WindowDriver.Shot(run.app, run.shots, "webview-game-" + button, 5);
        run.clickPage(button, from);

        var commit = run.line(HookLine.WebViewCommit.Parse, c => c.PayStatus == 1, 10);
        run.line(HookLine.Charge.Format(outcome == "success", IapHelper.chargeIdOf("brimlow.p1")), 20);
        // Asked while the game still runs: after run.stop() a closed window would no longer show
        // that the end of the payment closed it.
        Assert.True(browserGone(run.data), "the checkout window stayed open after the payment ended:\n" + run.app.Output);
        var output = run.stop();
        // The wait above is content with the first commit; only the finished output can show that
        // no second one followed.
        Assert.Single(output, l => HookLine.WebViewCommit.Parse(l) is not null);
        Assert.Contains(output, l => l.Contains(button == "pay" ? "/sandbox/return/paid" : "/sandbox/return/cancelled", StringComparison.Ordinal));
        Assert.InRange(open, 1, 30_000);
        Assert.False(File.Exists(run.opened), "the system browser was used beside the checkout window");
        _ = commit;
    }

    /// <summary>
    /// The page is awaited before the stop because browserGone would also return true for a browser
    /// that had not started yet.
    /// </summary>
    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void closing_the_app_closes_the_checkout_window_with_it()
    {
        WindowCollection.RequireDisplay();
        requireChromium();
        using var run = startWithPanel();
        run.click(HookLine.Deposit.Named("paypal"));
        run.line(HookLine.WebViewPage.Parse, url => url.Contains("/sandbox/paypal/", StringComparison.Ordinal), 40);
        run.stop();
        Assert.True(browserGone(run.data), "the checkout window outlived the app");
    }

    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    /// <summary>Clicks the field where it was last reported (scrolling the form up first when it is out of view), then types.</summary>
    private static void typeInto(WindowRun run, string field, string text)
    {
        // One drag is tried for a field without a position. The position is then read afresh,
        // since the drag moves the fields, and a field still out of view fails the test with the
        // game's output.
        if (lastAt(run, field) is null) dragFormUp(run);
        var at = lastAt(run, field);
        Assert.True(at is not null, $"the {field} field never came into view:\n" + run.app.Output);
        // The click gives the field the keyboard, and xdotool types into whatever has it, so the
        // pause must come before the first key.
        WindowDriver.Click(WindowDriver.WindowOrigin(), at!, pauseAfter: 0.3);
        AppProcess.Run("xdotool", "type", "--delay", "40", text);
        Thread.Sleep(200);
    }

    /// <summary>
    /// Reads the output backwards, so the newest line about the field decides. If that line holds
    /// no position the result is null, and older lines are not consulted: their position would be
    /// from before a scroll.
    /// </summary>
    private static HookLine.Point? lastAt(WindowRun run, string field)
    {
        var card = HookLine.Card.Named(field);
        foreach (var l in run.app.Lines.Reverse())
            if (card(l) is { } part) return part.At;
        return null;
    }

    /// <summary>A real drag on the form's fields, upwards, as a player scrolls it.</summary>
    private static void dragFormUp(WindowRun run)
    {
        // The drag needs a visible field to start on: cvc if it has a position, otherwise date.
        // With neither, it throws rather than dragging at a guessed place.
        var (x, y) = lastAt(run, "cvc") ?? lastAt(run, "date") ?? throw new InvalidOperationException("no field to drag");
        var o = WindowDriver.WindowOrigin();
        string s(int v) => v.ToString(CultureInfo.InvariantCulture);
        // The pointer moves up in three steps with the button held. For a field reported at y =
        // 400 it goes from 430 to 340, 200 and 70 within the window, 360 pixels in all. It rests
        // 0.3 seconds before the release, so the drag does not end in mid-movement, and the last
        // 0.8 seconds give the form time to settle before positions are read again.
        AppProcess.Run("xdotool", "mousemove", "--sync", s(o.X + x + 150), s(o.Y + y + 30), "mousedown", "1", "sleep", "0.1",
            "mousemove", "--sync", s(o.X + x + 150), s(o.Y + y - 60), "sleep", "0.1",
            "mousemove", "--sync", s(o.X + x + 150), s(o.Y + y - 200), "sleep", "0.1",
            "mousemove", "--sync", s(o.X + x + 150), s(o.Y + y - 330), "sleep", "0.3", "mouseup", "1", "sleep", "0.8");
    }

    /// <summary>
    /// Starts from the open deposit panel. The line of the pay button shows that the card form is
    /// up, and only then are fields looked for. They are filled in this order, with typeInto
    /// scrolling to those out of view, and pay itself is left for the caller to click.
    /// </summary>
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private static void fillCard(WindowRun run, string number)
    {
        run.click(HookLine.Deposit.Named("card"));
        run.line(HookLine.Card.Named("pay"));
        typeInto(run, "number", number);
        typeInto(run, "date", "1230");
        typeInto(run, "cvc", "123");
        typeInto(run, "first", "Ada");
        typeInto(run, "last", "Lovelace");
        typeInto(run, "email", "ada@example.com");
        Thread.Sleep(300);
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void a_card_that_needs_verification_gets_its_page_in_the_chromium_window_whose_injected_script_fills_the_code()
    {
        WindowCollection.RequireDisplay();
        requireChromium();
        const string number = "4000000000003220";
        using var run = startWithPanel("{}", "card-filled", "webview-1");
        fillCard(run, number);
        WindowDriver.Shot(run.app, run.shots, "card-filled");
        // Taken before the click on pay, so the wait for the verification page reads only lines
        // that come after it.
        var from = run.app.Lines.Length;
        run.click(HookLine.Card.Named("pay"), 0);
        run.line(HookLine.WebViewPage.Parse, url => url.Contains("/sandbox/verify/", StringComparison.Ordinal), 40, from);
        var pageFrom = run.app.Lines.Length - 1;
        run.line(HookLine.Shot.Parse, s => s.Name == "webview-1", 10);
        // all() runs a second after the page loads and fills in the code; the test never types it. It also shows a note
        // over the form, which moves the Verify button down: the click waits for the page to stand still.
        run.clickPage("verify", pageFrom);
        run.line(HookLine.WebViewCommit.Parse, c => c.PayStatus == 1, 10);
        run.line(HookLine.Charge.Format(success: true, IapHelper.chargeIdOf("brimlow.p1")), 20);
        // The search below needs the game stopped, so that its output is complete. The data folder
        // also holds the browser's profile, so the browser's files are searched along with the
        // game's.
        var output = run.stop();

        Assert.Contains(output, l => l.Contains("/sandbox/return/paid", StringComparison.Ordinal));
        // The canary: the typed number is in no line and no file the app, the sandbox or the browser wrote.
        foreach (var needle in new[] { number, "4000 0000 0000 3220" })
        {
            Assert.DoesNotContain(output, l => l.Contains(needle, StringComparison.Ordinal));
            foreach (var file in Directory.GetFiles(run.data, "*", SearchOption.AllDirectories))
                Assert.False(holds(file, needle), $"{needle} is in {file}");
        }
    }

    /// <summary>
    /// Looks for the text as raw bytes, so binary files need no decoding, in one-byte and in
    /// two-byte form: "40" is sought as 34 30 and as 34 00 30 00. A file that cannot be read, or
    /// that vanished after the folder was listed, counts as not holding it.
    /// </summary>
    private static bool holds(string path, string needle)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            return bytes.AsSpan().IndexOf(System.Text.Encoding.ASCII.GetBytes(needle)) >= 0
                || bytes.AsSpan().IndexOf(System.Text.Encoding.Unicode.GetBytes(needle)) >= 0;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Does not ask for Chromium, because the decline must arrive without a web view; the finished
    /// output is checked for the absence of an open line.
    /// </summary>
    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void a_declined_card_shows_its_message_and_keeps_the_form()
    {
        WindowCollection.RequireDisplay();
        using var run = startWithPanel("{}", "card-declined", "card-empty");
        run.click(HookLine.Deposit.Named("card"));
        run.line(HookLine.Card.Named("pay"));
        WindowDriver.Shot(run.app, run.shots, "card-empty");
        typeInto(run, "number", "4000000000000002");
        typeInto(run, "date", "1230");
        typeInto(run, "cvc", "123");
        typeInto(run, "first", "Ada");
        typeInto(run, "last", "Lovelace");
        typeInto(run, "email", "ada@example.com");
        Thread.Sleep(300);
        run.click(HookLine.Card.Named("pay"));
        run.line(HookLine.Charge.Format(success: false, IapHelper.chargeIdOf("brimlow.p1")), 20);
        var shot = WindowDriver.Shot(run.app, run.shots, "card-declined", 10);
        var output = run.stop();
        Assert.Contains(output, l => l.Contains("OnConfirm_PayC: status=0", StringComparison.Ordinal));
        Assert.DoesNotContain(output, l => HookLine.WebViewOpen.Parse(l) is not null);
        Assert.True(shot.Width > 0);
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void without_a_web_view_the_page_goes_to_the_system_browser_and_the_panel_waits_for_the_player()
    {
        WindowCollection.RequireDisplay();
        using var run = startWithPanel("""{ "checkoutWebView": "system" }""", "browser-panel");
        run.click(HookLine.Deposit.Named("paypal"));
        run.line(HookLine.BrowserPanel.Named("paid"));
        WindowDriver.Shot(run.app, run.shots, "browser-panel");
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!File.Exists(run.opened) && DateTime.UtcNow < deadline) Thread.Sleep(50);
        // Single makes this exactly one opened page. The pattern accepts any port on the local
        // machine and wants one non-empty last segment after /sandbox/paypal/.
        Assert.Matches(@"^http://127\.0\.0\.1:\d+/sandbox/paypal/[^/]+$", Assert.Single(File.ReadAllLines(run.opened)));
        // This cancel is the game's own button, so the commit carries status 0, unlike a cancel on
        // the page in the Chromium window, which commits status 1.
        run.click(HookLine.BrowserPanel.Named("cancel"));
        run.line(HookLine.WebViewCommit.Parse, c => c.PayStatus == 0, 10);
        run.line(HookLine.Charge.Format(success: false, IapHelper.chargeIdOf("brimlow.p1")), 20);
        var output = run.stop();
        Assert.DoesNotContain(output, l => HookLine.WebViewOpen.Parse(l) is not null);
    }

    /// <summary>Where the X server has the first visible window whose title matches <paramref name="title"/>; null when none is there.</summary>
    private static Dictionary<string, int>? windowTitled(string title, double seconds = 10)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            string[] ids;
            try
            {
                // The title is a regular expression, so "^Checkout$" and "^Sandbox" tell the
                // waiting window from the payment page. A window placed off screen is still found,
                // as it counts as visible while it is mapped.
                ids = AppProcess.Run("xdotool", "search", "--onlyvisible", "--name", title).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            }
            catch (InvalidOperationException)
            {
                ids = []; // xdotool fails when nothing matches
            }
            if (ids.Length > 0) return WindowDriver.Geometry(ids[0]);
            Thread.Sleep(100);
        }
        return null;
    }

    /// <summary>
    /// Two window shapes, each reached from the deposit panel and from the shop. From the shop the
    /// browser is already running off screen, and its window must end up placed by the same rules
    /// as a new one.
    /// </summary>
    [Theory]
    [InlineData("540x960", false)]
    [InlineData("1280x720", false)]
    [InlineData("540x960", true)]
    [InlineData("1280x720", true)]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void the_checkout_window_opens_at_its_pages_size_centred_over_the_game_window_or_beside_it_and_on_the_screen(string size, bool fromTheShop)
    {
        WindowCollection.RequireDisplay();
        requireChromium();
        var shot = $"webview-placed-{size}-{(fromTheShop ? "shop" : "panel")}";
        using var run = new WindowRun(openPopup: fromTheShop ? "PopupShopIap" : "DepositInfoUI", staleShots: [shot], extraArgs: ["--window", size]);
        run.start();
        var from = 0;
        if (fromTheShop)
        {
            // The browser the shop started waits off screen until Buy.
            run.line(HookLine.WebViewOpen.Parse, 40);
            var waiting = windowTitled("^Checkout$");
            Assert.True(waiting is not null, "no waiting checkout window:\n" + run.app.Output);
            // Right and bottom edges must both be at or before zero: a window 480 wide at X = -480
            // just passes.
            Assert.True(waiting!["X"] + waiting["WIDTH"] <= 0 && waiting["Y"] + waiting["HEIGHT"] <= 0, $"the waiting window is on screen at {waiting["X"]},{waiting["Y"]}");
            // The second row's Buy: the Saga Pack.
            var buy = HookLine.Button.Named("Buy");
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
            while (run.app.Lines.Count(l => buy(l) is not null) < 7 && DateTime.UtcNow < deadline) Thread.Sleep(50);
            var saga = run.app.Lines.Select(buy).OfType<HookLine.Place>().ElementAtOrDefault(1);
            Assert.True(saga is not null, "no shop rows:\n" + run.app.Output);
            // Marked before Buy is clicked, so the deposit button and the page are sought only in
            // later lines. From the panel it stays 0, as the button may have been reported during
            // the start.
            from = run.mark;
            WindowDriver.Click(WindowDriver.WindowOrigin(), saga!.At, pauseAfter: 0.2);
        }
        run.click(HookLine.Deposit.Named("paypal"), from);
        run.line(HookLine.WebViewPage.Parse, url => url.Contains("/sandbox/paypal/", StringComparison.Ordinal), 40, from);
        Thread.Sleep(300);
        WindowDriver.Shot(run.app, run.shots, shot, 5);

        var game = WindowDriver.Geometry(WindowDriver.WindowId());
        var page = windowTitled("^Sandbox");
        Assert.True(page is not null, "no checkout window on screen:\n" + run.app.Output);
        var screen = AppProcess.Run("xdotool", "getdisplaygeometry").Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        var (x, y, w, h) = (page!["X"], page["Y"], page["WIDTH"], page["HEIGHT"]);
        var where = $"checkout window {w}x{h} at {x},{y}; game {game["WIDTH"]}x{game["HEIGHT"]} at {game["X"]},{game["Y"]}; screen {screen[0]}x{screen[1]}";
        // The page's size is 480x800, cut to the screen where that is smaller: on a 1280x720
        // screen the window must be 480x720.
        Assert.True((w, h) == (Math.Min(480, screen[0]), Math.Min(800, screen[1])), where);
        Assert.True(x >= 0 && y >= 0 && x + w <= screen[0] && y + h <= screen[1], "off the screen: " + where);
        // Compares the two centres and allows 2 pixels for rounding. A game of 540x960 at 100,50
        // has its centre at 370,530, and so has a page of 480x800 at 130,130.
        var centredOver = Math.Abs(x + w / 2 - (game["X"] + game["WIDTH"] / 2)) <= 2 && Math.Abs(y + h / 2 - (game["Y"] + game["HEIGHT"] / 2)) <= 2;
        // Beside means no overlap from left to right but some from top to bottom. With the game at
        // X = 0 and 1280 wide, a page at x = 1280 passes and one at 1279 does not.
        var beside = (x >= game["X"] + game["WIDTH"] || x + w <= game["X"]) && y < game["Y"] + game["HEIGHT"] && y + h > game["Y"];
        Assert.True(centredOver || beside, "neither centred over the game window nor beside it: " + where);
        run.stop();
        Assert.True(browserGone(run.data), "the checkout window outlived the app");
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void the_shop_starts_the_checkout_browser_and_closing_the_shop_with_no_checkout_closes_it()
    {
        WindowCollection.RequireDisplay();
        requireChromium();
        using var run = new WindowRun(openPopup: "PopupShopIap");
        run.start();
        run.line(HookLine.WebViewOpen.Parse, 40);
        Assert.True(File.Exists(Path.Combine(run.data, "checkout-browser", "start.html")), "no browser profile in the data folder");
        // Shows that the browser really runs, without which the same check after the shop closes
        // would prove nothing.
        Assert.False(browserGone(run.data, seconds: 1), "the shop started no browser");
        run.line(HookLine.Button.Named("Buy"));
        // The back key closes the shop: the browser's window, mapped off screen, has not kept the keyboard.
        Thread.Sleep(300);
        AppProcess.Run("xdotool", "key", "Escape");
        run.log("Shop closed with no checkout", 10);
        Assert.True(browserGone(run.data), "the browser outlived the shop:\n" + run.app.Output);
        // The lock and the window are checked separately; null here means that no such window was
        // seen during a full second of polling.
        Assert.Null(windowTitled("^Checkout$", seconds: 1));
        var output = run.stop();
        // One open line in the whole run: closing the shop must not have started another browser.
        Assert.Single(output, l => HookLine.WebViewOpen.Parse(l) is not null);
        Assert.Contains(output, l => l.Contains("Shop closed with no checkout", StringComparison.Ordinal));
    }
}
