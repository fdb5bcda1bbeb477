using System.Text.Json;

namespace Pawpath.Window.Tests;

/// <summary>
/// The deposit panel in the real app against its in-process sandbox pay center: a real click on PayPal,
/// the waiting overlay, and the payment page handed to the system browser (a stand-in browser here).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CheckoutWindowTests
{
    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void paypal_in_the_deposit_panel_opens_the_sandbox_payment_page_and_no_file_or_line_holds_the_app_secret()
    {
        // The system browser, not the checkout window: the settings ask for it.
        using var run = new WindowRun("""{ "checkoutWebView": "system" }""", openPopup: "DepositInfoUI", staleShots: ["deposit", "deposit-waiting"]);
        run.start(waitForSandbox: false);
        var paypal = run.line(HookLine.Deposit.Named("paypal"), WindowRun.Startup.TotalSeconds);
        run.line(HookLine.Shot.Parse, s => s.Name == "deposit", 10);
        run.log("Sandbox pay center ready", 20);

        var from = run.mark;
        WindowDriver.Click(WindowDriver.WindowOrigin(), paypal.At, pauseAfter: 0.2);
        run.line(HookLine.WaitingOn, 10, from);
        run.line(HookLine.WaitingOff, 20, from);
        run.line(HookLine.Shot.Parse, s => s.Name == "deposit-waiting", 10);
        var page = run.openedPage(10);
        var output = run.stop();
        var (shots, data) = (run.shots, run.data);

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
