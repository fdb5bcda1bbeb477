using System.Globalization;
using System.Text.RegularExpressions;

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
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);
    private const string Chromium = "/usr/bin/chromium";

    private static void requireChromium() =>
        Assert.True(File.Exists(Chromium), $"{Chromium} is missing: apt-get install chromium (test.sh does it when run as root)");

    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private sealed class Run : IDisposable
    {
        public readonly TempDir dir = new();
        public readonly string shots;
        public readonly string data;
        public readonly AppProcess app;
        public readonly string opened;

        public Run(string settingsJson = "{}", params string[] staleShots)
        {
            shots = WindowDriver.ShotFolder(dir, staleShots);
            data = WindowDriver.ReturningPlayer(dir);
            var settings = dir.File("settings.json");
            File.WriteAllText(settings, settingsJson);
            // The "system browser": writes down the address it was given.
            var bin = dir.File("bin");
            Directory.CreateDirectory(bin);
            opened = dir.File("opened.txt");
            var browser = Path.Combine(bin, "xdg-open");
            File.WriteAllText(browser, $"#!/bin/sh\nprintf '%s\\n' \"$1\" >> '{opened}'\n");
            File.SetUnixFileMode(browser, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            app = AppProcess.Start(["--data-dir", data, "--scene", "Game", "--settings", settings], new Dictionary<string, string?>
            {
                ["PAWPATH_TEST_HOOKS"] = "1",
                ["PAWPATH_SHOT_DIR"] = shots,
                ["PAWPATH_OPEN_POPUP"] = "DepositInfoUI",
                ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH"),
            });
            Assert.True(app.WaitForLine("^deposit paypal at ", Startup) is not null, "the deposit panel did not open:\n" + app.Output);
            Assert.True(app.WaitForLine("Sandbox pay center ready", TimeSpan.FromSeconds(20)) is not null, "the sandbox did not start:\n" + app.Output);
        }

        public Match line(string pattern, double seconds = 20, int from = 0)
        {
            var m = app.WaitForLine(pattern, TimeSpan.FromSeconds(seconds), from);
            Assert.True(m is not null, $"no line /{pattern}/:\n" + app.Output);
            return m!;
        }

        public void click(string pattern, int from = 0) => WindowDriver.Click(WindowDriver.WindowOrigin(), line(pattern, 20, from), pauseAfter: 0.2);

        /// <summary>A button of the checkout page, clicked at its place on the screen.</summary>
        public void clickPage(string id, int from)
        {
            var at = line($@"^webview button {id} at (-?\d+),(-?\d+)$", 30, from);
            // No window manager under Xvfb: nothing brings the checkout window to the front once the game's window was used.
            // The sandbox pages' titles all start with "Sandbox".
            foreach (var w in AppProcess.Run("xdotool", "search", "--name", "^Sandbox").Split('\n', StringSplitOptions.RemoveEmptyEntries))
                AppProcess.Run("xdotool", "windowraise", w);
            WindowDriver.Click((0, 0), at, pauseAfter: 0.2);
        }

        public string[] stop()
        {
            app.Terminate();
            Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), "the app did not close:\n" + app.Output);
            return app.Lines;
        }

        public void Dispose()
        {
            app.Dispose();
            dir.Dispose();
        }
    }

    private static bool browserGone(string data)
    {
        // Chromium holds this link in its profile while it runs.
        var lockLink = Path.Combine(data, "checkout-browser", "SingletonLock");
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            if (!File.Exists(lockLink) && !Directory.Exists(lockLink) && new FileInfo(lockLink).LinkTarget is null) return true;
            Thread.Sleep(100);
        }
        return false;
    }

    [Theory]
    [InlineData("pay", "success")]
    [InlineData("cancel", "failed")]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_paypal_page_in_the_chromium_window_clicked_to_its_end_is_detected_confirmed_once_and_closed(string button, string outcome)
    {
        WindowCollection.RequireDisplay();
        requireChromium();
        using var run = new Run("{}", "webview-1", "webview-game-" + button);
        run.click(@"^deposit paypal at (\d+),(\d+)$");
        var open = run.line(@"^webview open (\d+)$", 40);
        var from = run.app.Lines.Length - 1;
        run.line(@"^webview page .*/sandbox/paypal/", 30);
        Assert.True(File.Exists(Path.Combine(run.data, "checkout-browser", "start.html")), "the profile is not in the data folder");
        WindowDriver.Shot(run.app, run.shots, "webview-game-" + button, 5);
        run.clickPage(button, from);

        var commit = run.line(@"^webview commit (\S+) 1$", 10);
        run.line($"^charge {outcome} 100$", 20);
        Assert.True(browserGone(run.data), "the checkout window stayed open after the payment ended:\n" + run.app.Output);
        var output = run.stop();
        Assert.Single(output, l => l.StartsWith("webview commit ", StringComparison.Ordinal));
        Assert.Contains(output, l => l.Contains(button == "pay" ? "/sandbox/return/paid" : "/sandbox/return/cancelled", StringComparison.Ordinal));
        Assert.InRange(int.Parse(open.Groups[1].Value, CultureInfo.InvariantCulture), 1, 30_000);
        Assert.False(File.Exists(run.opened), "the system browser was used beside the checkout window");
        _ = commit;
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void Closing_the_app_closes_the_checkout_window_with_it()
    {
        WindowCollection.RequireDisplay();
        requireChromium();
        using var run = new Run();
        run.click(@"^deposit paypal at (\d+),(\d+)$");
        run.line(@"^webview page .*/sandbox/paypal/", 40);
        run.stop();
        Assert.True(browserGone(run.data), "the checkout window outlived the app");
    }

    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    /// <summary>Clicks the field where it was last reported (scrolling the form up first when it is out of view), then types.</summary>
    private static void typeInto(Run run, string field, string text)
    {
        if (lastAt(run, field) is null) dragFormUp(run);
        var at = lastAt(run, field);
        Assert.True(at is not null, $"the {field} field never came into view:\n" + run.app.Output);
        WindowDriver.Click(WindowDriver.WindowOrigin(), at!.Value.x, at.Value.y, pauseAfter: 0.3);
        AppProcess.Run("xdotool", "type", "--delay", "40", text);
        Thread.Sleep(200);
    }

    private static (int x, int y)? lastAt(Run run, string field)
    {
        var re = new Regex($@"^card {field} at (\d+),(\d+)$");
        foreach (var l in run.app.Lines.Reverse())
            if (re.Match(l) is { Success: true } m) return (WindowDriver.Int(m.Groups[1]), WindowDriver.Int(m.Groups[2]));
        return null;
    }

    /// <summary>A real drag on the form's fields, upwards, as a player scrolls it.</summary>
    private static void dragFormUp(Run run)
    {
        var (x, y) = lastAt(run, "cvc") ?? lastAt(run, "date") ?? throw new InvalidOperationException("no field to drag");
        var o = WindowDriver.WindowOrigin();
        string s(int v) => v.ToString(CultureInfo.InvariantCulture);
        AppProcess.Run("xdotool", "mousemove", "--sync", s(o.X + x + 150), s(o.Y + y + 30), "mousedown", "1", "sleep", "0.1",
            "mousemove", "--sync", s(o.X + x + 150), s(o.Y + y - 60), "sleep", "0.1",
            "mousemove", "--sync", s(o.X + x + 150), s(o.Y + y - 200), "sleep", "0.1",
            "mousemove", "--sync", s(o.X + x + 150), s(o.Y + y - 330), "sleep", "0.3", "mouseup", "1", "sleep", "0.8");
    }

    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private static void fillCard(Run run, string number)
    {
        run.click(@"^deposit card at (\d+),(\d+)$");
        run.line(@"^card pay at ");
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
    public void A_card_that_needs_verification_gets_its_page_in_the_chromium_window_whose_injected_script_fills_the_code()
    {
        WindowCollection.RequireDisplay();
        requireChromium();
        const string number = "4000000000003220";
        using var run = new Run("{}", "card-filled", "webview-1");
        fillCard(run, number);
        WindowDriver.Shot(run.app, run.shots, "card-filled");
        var from = run.app.Lines.Length;
        run.click(@"^card pay at (\d+),(\d+)$", 0);
        run.line(@"^webview page .*/sandbox/verify/", 40, from);
        var pageFrom = run.app.Lines.Length - 1;
        run.line(@"^shot webview-1 ", 10);
        // all() runs a second after the page loads and fills in the code; the test never types it.
        Thread.Sleep(1800);
        Assert.True(run.app.Lines.Skip(pageFrom).Any(l => l.StartsWith("webview button verify at ", StringComparison.Ordinal)), "no Verify button on the page");
        // Real keys into the checkout window: Tab to the code field, Return submits its form. (Clicks into Chromium
        // did not register here once xdotool had typed into the game's window; keys do.)
        AppProcess.Run("xdotool", "key", "Tab", "sleep", "0.2", "key", "Return");
        run.line(@"^webview commit (\S+) 1$", 10);
        run.line("^charge success 100$", 20);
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

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_declined_card_shows_its_message_and_keeps_the_form()
    {
        WindowCollection.RequireDisplay();
        using var run = new Run("{}", "card-declined", "card-empty");
        run.click(@"^deposit card at (\d+),(\d+)$");
        run.line(@"^card pay at ");
        WindowDriver.Shot(run.app, run.shots, "card-empty");
        typeInto(run, "number", "4000000000000002");
        typeInto(run, "date", "1230");
        typeInto(run, "cvc", "123");
        typeInto(run, "first", "Ada");
        typeInto(run, "last", "Lovelace");
        typeInto(run, "email", "ada@example.com");
        Thread.Sleep(300);
        run.click(@"^card pay at (\d+),(\d+)$");
        run.line("^charge failed 100$", 20);
        var shot = WindowDriver.Shot(run.app, run.shots, "card-declined", 10);
        var output = run.stop();
        Assert.Contains(output, l => l.Contains("OnConfirm_PayC: status=0", StringComparison.Ordinal));
        Assert.DoesNotContain(output, l => l.StartsWith("webview open", StringComparison.Ordinal));
        Assert.True(shot.Width > 0);
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void Without_a_web_view_the_page_goes_to_the_system_browser_and_the_panel_waits_for_the_player()
    {
        WindowCollection.RequireDisplay();
        using var run = new Run("""{ "checkoutWebView": "system" }""", "browser-panel");
        run.click(@"^deposit paypal at (\d+),(\d+)$");
        run.line(@"^browser panel paid at ");
        WindowDriver.Shot(run.app, run.shots, "browser-panel");
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!File.Exists(run.opened) && DateTime.UtcNow < deadline) Thread.Sleep(50);
        Assert.Matches(@"^http://127\.0\.0\.1:\d+/sandbox/paypal/[^/]+$", Assert.Single(File.ReadAllLines(run.opened)));
        run.click(@"^browser panel cancel at (\d+),(\d+)$");
        run.line(@"^webview commit (\S+) 0$", 10);
        run.line("^charge failed 100$", 20);
        var output = run.stop();
        Assert.DoesNotContain(output, l => l.StartsWith("webview open", StringComparison.Ordinal));
    }
}
