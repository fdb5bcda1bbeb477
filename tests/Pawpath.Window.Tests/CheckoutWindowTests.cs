using System.Text.Json;

namespace Pawpath.Window.Tests;

/// <summary>
/// The deposit panel in the real app against its in-process sandbox pay center: a real click on PayPal,
/// the waiting overlay, and the payment page handed to the system browser (a stand-in browser here).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CheckoutWindowTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void Paypal_in_the_deposit_panel_opens_the_sandbox_payment_page_and_no_file_or_line_holds_the_app_secret()
    {
        WindowCollection.RequireDisplay();
        using var dir = new TempDir();
        var shots = WindowDriver.ShotFolder(dir, "deposit", "deposit-waiting");
        // The "system browser": a script that only writes down the address it was given.
        var bin = dir.File("bin");
        Directory.CreateDirectory(bin);
        var opened = dir.File("opened.txt");
        var browser = Path.Combine(bin, "xdg-open");
        File.WriteAllText(browser, $"#!/bin/sh\nprintf '%s\\n' \"$1\" >> '{opened}'\n");
        File.SetUnixFileMode(browser, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var data = WindowDriver.ReturningPlayer(dir);
        var env = new Dictionary<string, string?>
        {
            ["PAWPATH_TEST_HOOKS"] = "1",
            ["PAWPATH_SHOT_DIR"] = shots,
            ["PAWPATH_OPEN_POPUP"] = "DepositInfoUI",
            ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH"),
        };

        string[] output;
        // The system browser, not the checkout window: the settings ask for it.
        var settings = dir.File("settings.json");
        File.WriteAllText(settings, "{ \"checkoutWebView\": \"system\" }");
        using (var app = AppProcess.Start(["--data-dir", data, "--scene", "Game", "--settings", settings], env))
        {
            var paypal = app.WaitForLine(@"^deposit paypal at (\d+),(\d+)$", Startup);
            Assert.True(paypal is not null, "the deposit panel did not open:\n" + app.Output);
            Assert.True(app.WaitForLine("^shot deposit ", TimeSpan.FromSeconds(10)) is not null, "no deposit screenshot:\n" + app.Output);
            Assert.True(app.WaitForLine("Sandbox pay center ready", TimeSpan.FromSeconds(20)) is not null, "the sandbox did not start:\n" + app.Output);

            var from = app.Lines.Length;
            WindowDriver.Click(WindowDriver.WindowOrigin(), paypal!, pauseAfter: 0.2);
            Assert.True(app.WaitForLine("^waiting on$", TimeSpan.FromSeconds(10), from) is not null, "no waiting overlay after the click:\n" + app.Output);
            Assert.True(app.WaitForLine("^waiting off$", TimeSpan.FromSeconds(20), from) is not null, "the overlay stayed:\n" + app.Output);
            Assert.True(app.WaitForLine("^shot deposit-waiting ", TimeSpan.FromSeconds(10)) is not null, "no waiting screenshot:\n" + app.Output);
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
            while (!File.Exists(opened) && DateTime.UtcNow < deadline) Thread.Sleep(50);
            Assert.True(File.Exists(opened), "no page was handed to the browser:\n" + app.Output);

            app.Terminate();
            Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), "the app did not close:\n" + app.Output);
            output = app.Lines;
        }

        var page = Assert.Single(File.ReadAllLines(opened));
        Assert.Matches(@"^http://127\.0\.0\.1:\d+/sandbox/paypal/[^/]+$", page);
        Assert.Contains(output, l => l.Contains("LaunchPaypalCharge_PayC.order_no => ", StringComparison.Ordinal));
        Assert.Contains(output, l => l.Contains("opens in the system browser", StringComparison.Ordinal));

        // The panel: a cream panel in the middle of a dimmed screen with PayPal's gold button; the overlay dims it further.
        var panel = PngImage.Read(Path.Combine(shots, "deposit.png"));
        var waiting = PngImage.Read(Path.Combine(shots, "deposit-waiting.png"));
        static bool gold(byte r, byte g, byte b) => r > 230 && g > 170 && g < 215 && b < 90;
        Assert.True(ShotPixels.Count(panel, 0, panel.Height, gold) > 2000, "no PayPal button on the panel");
        Assert.True(ShotPixels.Count(waiting, 0, waiting.Height, gold) < 200, "the waiting overlay does not cover the PayPal button");
        Assert.True(ShotPixels.Brightness(waiting, 0, waiting.Height) < ShotPixels.Brightness(panel, 0, panel.Height));

        // The canary: the sandbox keeps its secret in its own owner-only key file, and nowhere else.
        var keyFile = Path.Combine(data, "paycenter", "sandbox-settings.json");
        var secret = JsonDocument.Parse(File.ReadAllText(keyFile)).RootElement.GetProperty("appSecret").GetString()!;
        Assert.Equal(32, secret.Length);
        Assert.DoesNotContain(output, l => l.Contains(secret, StringComparison.Ordinal));
        foreach (var file in Directory.GetFiles(data, "*", SearchOption.AllDirectories).Where(f => f != keyFile))
        {
            if (file.EndsWith(".db", StringComparison.Ordinal) || file.Contains(".db-", StringComparison.Ordinal)) continue;
            Assert.DoesNotContain(secret, File.ReadAllText(file));
        }
        Assert.Contains(Directory.GetFiles(data), f => f.EndsWith("pawpath.log", StringComparison.Ordinal));
    }
}
