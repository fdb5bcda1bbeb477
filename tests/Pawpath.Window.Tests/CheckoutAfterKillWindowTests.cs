using System.Diagnostics;
using System.Globalization;

namespace Pawpath.Window.Tests;

/// <summary>
/// The game killed while its PayPal page is open in the Chromium window: the window outlives it, and the next
/// start must still pay by PayPal in a window of its own.
/// </summary>
[Collection(WindowCollection.Name)]
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class CheckoutAfterKillWindowTests
{
    private const string Chromium = "/usr/bin/chromium";

    /// <summary>The process the profile's lock names ("HOSTNAME-PID"), or 0 when there is no lock.</summary>
    private static int lockHolder(string data)
    {
        var target = new FileInfo(Path.Combine(data, "checkout-browser", "SingletonLock")).LinkTarget;
        return target is not null && int.TryParse(target.AsSpan(target.LastIndexOf('-') + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? pid : 0;
    }

    private static bool isRunning(int pid)
    {
        var cmdline = $"/proc/{pid.ToString(CultureInfo.InvariantCulture)}/cmdline";
        return File.Exists(cmdline) && File.ReadAllBytes(cmdline).Length > 0;
    }

    /// <summary>
    /// SIGKILL, as a crash would. The window keeps the game's output open, so the exit is seen in /proc, not by
    /// the end of the output (which does not come while the window lives).
    /// </summary>
    private static void killApp(WindowRun run)
    {
        var pid = run.app.Id;
        AppProcess.Run("kill", "-KILL", pid.ToString(CultureInfo.InvariantCulture));
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (isRunning(pid) && DateTime.UtcNow < deadline) Thread.Sleep(50);
        Assert.False(isRunning(pid), "the killed game did not end");
    }

    [Fact]
    public void a_game_killed_mid_paypal_payment_pays_by_paypal_in_chromium_at_the_next_start()
    {
        WindowCollection.RequireDisplay();
        Assert.True(File.Exists(Chromium), $"{Chromium} is missing: apt-get install chromium (test.sh does it when run as root)");
        using var run = new WindowRun(openPopup: "DepositInfoUI", staleShots: ["webview-after-kill"]);
        var leftover = 0;
        try
        {
            run.start(waitForSandbox: false);
            run.line(HookLine.Deposit.Named("paypal"), WindowRun.Startup.TotalSeconds);
            run.log("Sandbox pay center ready", 20);
            run.click(HookLine.Deposit.Named("paypal"));
            run.line(HookLine.WebViewPage.Parse, url => url.Contains("/sandbox/paypal/", StringComparison.Ordinal), 40);
            leftover = lockHolder(run.data);
            Assert.True(leftover > 0, "the checkout window holds no lock on its profile:\n" + run.app.Output);

            killApp(run);
            // What the player saw: the window is still up, with the game gone.
            Thread.Sleep(500);
            Assert.True(isRunning(leftover), "the checkout window did not outlive the killed game, so nothing is tested");

            run.start(waitForSandbox: false);
            run.line(HookLine.Deposit.Named("paypal"), WindowRun.Startup.TotalSeconds);
            run.log("Sandbox pay center ready", 20);
            run.click(HookLine.Deposit.Named("paypal"));
            run.line(HookLine.WebViewOpen.Parse, 40);
            var from = run.app.Lines.Length - 1;
            run.line(HookLine.WebViewPage.Parse, url => url.Contains("/sandbox/paypal/", StringComparison.Ordinal), 30);
            Assert.False(isRunning(leftover), "the window left by the killed game is still open");
            WindowDriver.Shot(run.app, run.shots, "webview-after-kill", 5);
            run.clickPage("pay", from);

            run.line(HookLine.WebViewCommit.Parse, c => c.PayStatus == 1, 10);
            run.line(HookLine.Charge.Format(success: true, IapHelper.chargeIdOf("brimlow.p1")), 20);
            var output = run.stop();
            Assert.Contains(output, l => l.Contains("left by an earlier run", StringComparison.Ordinal));
            Assert.DoesNotContain(output, l => l.Contains("did not open", StringComparison.Ordinal));
            Assert.Contains(output, l => l.Contains("/sandbox/return/paid", StringComparison.Ordinal));
            Assert.False(File.Exists(run.opened), "the payment went to the system browser, not to the checkout window");
        }
        finally
        {
            // The window the test's first run left, should the game not have closed it.
            if (leftover > 0 && isRunning(leftover))
            {
                try
                {
                    using var p = Process.GetProcessById(leftover);
                    p.Kill(entireProcessTree: true);
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException)
                {
                }
            }
        }
    }
}
