using System.Net;
using System.Text.RegularExpressions;

namespace Pawpath.Window.Tests;

/// <summary>
/// The shop in the real app with real clicks: an empty Hint button opens it, Buy on the Saga Pack opens the
/// deposit panel, PayPal hands the sandbox page to the (stand-in) browser, the page is paid, and the app is
/// killed before it hears of it. The next start settles the order: the pack is granted once, with the thanks.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ShopWindowTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);

    private static int stock(string data, BoosterType type) =>
        new Pawpath.Engine.PreferencesStore(Path.Combine(data, Pawpath.Engine.Preferences.PersistentFileName)).GetInt(BoosterHelper.keyOf(type), -1);

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_saga_pack_paid_before_the_app_was_killed_is_granted_once_at_the_next_start()
    {
        WindowCollection.RequireDisplay();
        using var dir = new TempDir();
        var shots = WindowDriver.ShotFolder(dir, "shop", "shop-thanks");
        var bin = dir.File("bin");
        Directory.CreateDirectory(bin);
        var opened = dir.File("opened.txt");
        var browser = Path.Combine(bin, "xdg-open");
        File.WriteAllText(browser, $"#!/bin/sh\nprintf '%s\\n' \"$1\" >> '{opened}'\n");
        File.SetUnixFileMode(browser, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var data = WindowDriver.ReturningPlayer(dir);
        var prefs = new Pawpath.Engine.PreferencesStore(Path.Combine(data, Pawpath.Engine.Preferences.PersistentFileName));
        prefs.SetInt(BoosterHelper.keyOf(BoosterType.Rocket), 1);
        prefs.SetInt(BoosterHelper.keyOf(BoosterType.Shuffle), 2);
        prefs.SetInt(BoosterHelper.keyOf(BoosterType.Hint), 0);
        prefs.SetInt(BoosterHelper.keyOf(BoosterType.Timer), 2);
        Assert.True(prefs.Save());
        var env = new Dictionary<string, string?>
        {
            ["PAWPATH_TEST_HOOKS"] = "1",
            ["PAWPATH_SHOT_DIR"] = shots,
            ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH"),
        };
        // The system browser, not the checkout window: the test pays the page itself, as the player would in a browser.
        var settings = dir.File("settings.json");
        File.WriteAllText(settings, "{ \"checkoutWebView\": \"system\" }");
        string[] args = ["--data-dir", data, "--scene", "Game", "--seed", "3", "--settings", settings];

        using (var app = AppProcess.Start(args, env))
        {
            var hint = app.WaitForLine(@"^booster Hint at (\d+),(\d+)$", Startup);
            Assert.True(hint is not null, "no booster buttons:\n" + app.Output);
            Assert.True(app.WaitForLine("Sandbox pay center ready", TimeSpan.FromSeconds(20)) is not null, "the sandbox did not start:\n" + app.Output);
            Thread.Sleep(1000);
            var origin = WindowDriver.WindowOrigin();

            var from = app.Lines.Length;
            WindowDriver.Click(origin, hint!, pauseAfter: 0.2);
            Assert.True(app.WaitForLine("^button Buy at ", TimeSpan.FromSeconds(10), from) is not null, "the shop did not open:\n" + app.Output);
            Thread.Sleep(300);
            var buys = app.Lines.Skip(from).Select(l => Regex.Match(l, @"^button Buy at (\d+),(\d+)$")).Where(m => m.Success).ToList();
            Assert.True(buys.Count >= 7, $"{buys.Count} Buy buttons");
            var shop = WindowDriver.Shot(app, shots, "shop");
            Assert.True(ShotPixels.Count(shop, 0, shop.Height, ShotPixels.Cream) > 20000, "no shop panel");

            from = app.Lines.Length;
            // Rows in table order, the Saga Pack second.
            WindowDriver.Click(origin, buys[1], pauseAfter: 0.2);
            var paypal = app.WaitForLine(@"^deposit paypal at (\d+),(\d+)$", TimeSpan.FromSeconds(10), from);
            Assert.True(paypal is not null, "the deposit panel did not open:\n" + app.Output);
            Thread.Sleep(600);
            WindowDriver.Click(origin, paypal!, pauseAfter: 0.2);
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
            while (!File.Exists(opened) && DateTime.UtcNow < deadline) Thread.Sleep(50);
            Assert.True(File.Exists(opened), "no page was handed to the browser:\n" + app.Output);
            var page = File.ReadAllLines(opened).Single();
            Assert.Equal(HttpStatusCode.SeeOther, press(page, "pay"));

            AppProcess.Run("kill", "-KILL", app.Id.ToString());
            Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)));
        }
        Assert.Equal(0, stock(data, BoosterType.Hint));

        string[] output;
        using (var app = AppProcess.Start(args, env))
        {
            Assert.True(app.WaitForLine("was paid: granting it now", Startup) is not null, "the paid order was not settled:\n" + app.Output);
            Assert.True(app.WaitForLine("^button Ok at ", TimeSpan.FromSeconds(10)) is not null, "no thank-you dialog:\n" + app.Output);
            var thanks = WindowDriver.Shot(app, shots, "shop-thanks");
            Assert.True(ShotPixels.Count(thanks, 0, thanks.Height, ShotPixels.Cream) > 5000, "no dialog panel");
            app.Terminate();
            Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)));
            output = app.Lines;
        }
        Assert.Equal((3, 12, 20, 22), (stock(data, BoosterType.Rocket), stock(data, BoosterType.Shuffle), stock(data, BoosterType.Hint), stock(data, BoosterType.Timer)));

        // A third start: nothing left to settle, nothing granted again.
        using (var app = AppProcess.Start(args, env))
        {
            Assert.True(app.WaitForLine(@"^booster Hint at ", Startup) is not null, app.Output);
            Thread.Sleep(2000);
            app.Terminate();
            Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)));
            Assert.DoesNotContain(app.Lines, l => l.Contains("was paid: granting it now", StringComparison.Ordinal));
        }
        Assert.Equal(20, stock(data, BoosterType.Hint));
        Assert.Single(output, l => l.Contains("was paid: granting it now", StringComparison.Ordinal));
    }

    // Presses a button of the sandbox payment page as its form would.
    private static HttpStatusCode press(string pageUrl, string button)
    {
        using var browser = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(20) };
        var html = browser.GetStringAsync(pageUrl).GetAwaiter().GetResult();
        var at = html.IndexOf($"id=\"{button}\"", StringComparison.Ordinal);
        Assert.True(at > 0, $"the page has no button {button}");
        var form = html.LastIndexOf("<form", at, StringComparison.Ordinal);
        var action = WebUtility.HtmlDecode(between(html, "action=\"", "\"", form));
        var token = between(html, "name=\"token\" value=\"", "\"", form);
        using var reply = browser.PostAsync(new Uri(new Uri(pageUrl), action), new FormUrlEncodedContent(new Dictionary<string, string> { ["token"] = token }))
            .GetAwaiter().GetResult();
        return reply.StatusCode;
    }

    private static string between(string s, string start, string end, int from)
    {
        var a = s.IndexOf(start, from, StringComparison.Ordinal) + start.Length;
        return s[a..s.IndexOf(end, a, StringComparison.Ordinal)];
    }
}
