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
            System.Text.RegularExpressions.Match line(string pattern, double seconds = 20, int from = 0)
            {
                var m = app.WaitForLine(pattern, TimeSpan.FromSeconds(seconds), from);
                Assert.True(m is not null, $"no line /{pattern}/:\n" + app.Output);
                return m!;
            }
            var paypal = line(@"^deposit paypal at (\d+),(\d+)$", Startup.TotalSeconds);
            line("Sandbox pay center ready");
            WindowDriver.Click(WindowDriver.WindowOrigin(), paypal, pauseAfter: 0.2);
            line(@"^webview open (\d+)$", 40);
            var from = app.Lines.Length - 1;
            line(@"^webview page .*/sandbox/paypal/paypal_", 30, from);
            WindowDriver.Shot(app, shots, "webview-game-server", 5);
            var pay = line(@"^webview button pay at (-?\d+),(-?\d+)$", 30, from);
            WindowDriver.Click((0, 0), pay, pauseAfter: 0.2);

            var commit = line(@"^webview commit-bs (paypal_\S+)$", 10);
            line("^charge success 100$", 30);
            app.Terminate();
            Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), "the app did not close:\n" + app.Output);
            output = app.Lines;
            Assert.Single(output, l => l.StartsWith("webview commit", StringComparison.Ordinal));
            Assert.DoesNotContain(output, l => l.StartsWith("charge failed", StringComparison.Ordinal));
            Assert.Contains(output, l => l.Contains("/sandbox/paypal/" + commit.Groups[1].Value, StringComparison.Ordinal));
        }

        // The canaries: the sandbox keeps its auth and cipher keys in its own key file, and nowhere else.
        var keyFile = Path.Combine(data, "paycenter", "sandbox-settings.json");
        var keys = JsonDocument.Parse(File.ReadAllText(keyFile)).RootElement;
        foreach (var name in new[] { "authKey", "cipherKey" })
        {
            var secret = keys.GetProperty(name).GetString()!;
            Assert.True(secret.Length >= 16, name);
            Assert.DoesNotContain(output, l => l.Contains(secret, StringComparison.Ordinal));
            foreach (var file in Directory.GetFiles(data, "*", SearchOption.AllDirectories).Where(f => f != keyFile))
            {
                if (file.EndsWith(".db", StringComparison.Ordinal) || file.Contains(".db-", StringComparison.Ordinal) || file.Contains("checkout-browser", StringComparison.Ordinal)) continue;
                Assert.DoesNotContain(secret, File.ReadAllText(file));
            }
        }
    }
}
