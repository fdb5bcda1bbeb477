/*
 * Follows one purchase from the deposit popup to the reported charge, then searches for leaked
 * keys. Hook lines steer it: each gives the next point to click or the order to expect. The app's
 * output is copied out before the process is disposed of, and the search of that output and of the
 * data folder starts only after the app has exited.
 */
using System.Text.Json;

namespace Pawpath.Window.Tests;

/// <summary>
/// PayPal through the in-process sandbox game server (isPayCenter off) in the real app: a real click on PayPal,
/// the page in the Chromium checkout window clicked to paid, the confirmation by charge/webview/commit.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GameServerWindowTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);
    private const string Chromium = "/usr/bin/chromium";

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void paypal_through_the_game_server_is_paid_in_the_chromium_window_and_confirmed_once_and_no_file_or_line_holds_its_keys()
    {
        WindowCollection.RequireDisplay();
        Assert.True(File.Exists(Chromium), $"{Chromium} is missing: apt-get install chromium (test.sh does it when run as root)");
        using var dir = new TempDir();
        var shots = WindowDriver.ShotFolder(dir, "webview-game-server");
        var data = WindowDriver.ReturningPlayer(dir);
        var settings = dir.File("settings.json");
        File.WriteAllText(settings, """{ "isPayCenter": false }""");
        string[] output;
        using (var app = AppProcess.Start(["--data-dir", data, "--scene", "Game", "--settings", settings], new Dictionary<string, string?>
        {
            ["PAWPATH_TEST_HOOKS"] = "1",
            ["PAWPATH_SHOT_DIR"] = shots,
            ["PAWPATH_OPEN_POPUP"] = "DepositInfoUI",
        }))
        {
            // Waits for the first line from the given index that parses and meets the condition,
            // and fails the test with the full output when time runs out. Callers can therefore
            // use the result without a null check.
            T line<T>(Func<string, T?> parse, Func<T, bool> where, double seconds = 20, int from = 0) where T : class
            {
                var found = app.WaitFor(parse, where, TimeSpan.FromSeconds(seconds), from);
                Assert.True(found is not null, $"no such hook line ({typeof(T).Name}):\n" + app.Output);
                return found!;
            }
            // Gets the long startup time, because this first wait also covers the launch of the
            // app.
            var paypal = line(HookLine.Deposit.Parse, d => d.Name == "paypal", Startup.TotalSeconds);
            // The sandbox has to be up before the click, since the payment goes through it.
            Assert.True(app.WaitForLog("Sandbox pay center ready", TimeSpan.FromSeconds(20)) is not null, "no sandbox:\n" + app.Output);
            WindowDriver.Click(WindowDriver.WindowOrigin(), paypal.At, pauseAfter: 0.2);
            Assert.True(app.WaitFor(HookLine.WebViewOpen.Parse, TimeSpan.FromSeconds(40)) is not null, "no checkout window:\n" + app.Output);
            // Starts one line back: with 40 lines printed the search begins at index 39, so the
            // latest line still counts.
            var from = app.Lines.Length - 1;
            line(HookLine.WebViewPage.Parse, url => url.Contains("/sandbox/paypal/paypal_", StringComparison.Ordinal), 30, from);
            WindowDriver.Shot(app, shots, "webview-game-server", 5);
            var pay = line(HookLine.WebViewButton.Parse, b => b.Name == "pay", 30, from);
            // The origin is (0, 0) because the button's point is used as a screen position, unlike
            // the PayPal point above, which is relative to the game window.
            WindowDriver.Click((0, 0), pay.At, pauseAfter: 0.2);

            // The pattern covers the whole order id: "paypal_17" matches, a bare "paypal_" does
            // not. The id is kept to tie the commit to its page below.
            var commit = line(HookLine.WebViewCommitBs.Parse, order => System.Text.RegularExpressions.Regex.IsMatch(order, @"^paypal_\S+$"), 10);
            Assert.True(app.WaitFor(HookLine.Charge.Format(success: true, IapHelper.chargeIdOf("brimlow.p1")), TimeSpan.FromSeconds(30)), "no charge:\n" + app.Output);
            app.Terminate();
            Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), "the app did not close:\n" + app.Output);
            output = app.Lines;
            // Counts both forms of commit line over the whole run, so a second confirmation in
            // either form fails the test.
            Assert.Single(output, l => HookLine.WebViewCommit.Parse(l) is not null || HookLine.WebViewCommitBs.Parse(l) is not null);
            Assert.DoesNotContain(output, l => HookLine.Charge.Parse(l) is { Success: false });
            // The order that was committed must be the one whose sandbox page appeared in the
            // output.
            Assert.Contains(output, l => l.Contains("/sandbox/paypal/" + commit, StringComparison.Ordinal));
        }

        // The canaries: the sandbox keeps its auth and cipher keys in its own key file, and nowhere else.
        var keyFile = Path.Combine(data, "paycenter", "sandbox-settings.json");
        var keys = JsonDocument.Parse(File.ReadAllText(keyFile)).RootElement;
        foreach (var name in new[] { "authKey", "cipherKey" })
        {
            var secret = keys.GetProperty(name).GetString()!;
            // A very short key could turn up in unrelated text by chance and make the searches
            // below meaningless.
            Assert.True(secret.Length >= 16, name);
            Assert.DoesNotContain(output, l => l.Contains(secret, StringComparison.Ordinal));
            // The paths found start with the same data folder as keyFile, so plain string
            // comparison is enough to leave the key file out.
            foreach (var file in Directory.GetFiles(data, "*", SearchOption.AllDirectories).Where(f => f != keyFile))
            {
                // Databases, their ".db-" companions and the checkout browser's files are not
                // read, so the check covers the remaining files as text.
                if (file.EndsWith(".db", StringComparison.Ordinal) || file.Contains(".db-", StringComparison.Ordinal) || file.Contains("checkout-browser", StringComparison.Ordinal)) continue;
                Assert.DoesNotContain(secret, File.ReadAllText(file));
            }
        }
    }
}
