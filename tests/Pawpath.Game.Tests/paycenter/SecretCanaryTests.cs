/*
 * Searches for the pay center's app secret wherever a checkout could leave it. One test runs
 * several orders against the sandbox and then reads the captured log, the sandbox's log lines and
 * the files in a temporary folder; the other searches the requests kept by a CapturingPayCenter.
 * Both first make sure that there is something to search, since a search of nothing would pass.
 */
using NetWork;
using NetWorkPayC;
using Pawpath.Engine;

/// <summary>
/// The app secret is a canary: a whole checkout runs with it, then every log line, every file the game
/// wrote and every byte sent is searched for it.
/// </summary>
[Collection("Game static state")]
public sealed class SecretCanaryTests : CheckoutTestBase, IClassFixture<SandboxFixture>
{
    private readonly SandboxFixture sandbox;
    private readonly TempDataFolder folder = new();

    public SecretCanaryTests(SandboxFixture sandbox) => this.sandbox = sandbox;

    public override void Dispose()
    {
        // The log file lies in the temporary folder, so it is closed before that folder is
        // disposed.
        Log.CloseFile();
        base.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void the_app_secret_is_in_no_log_line_and_no_file_the_game_writes()
    {
        // Preferences and log are opened in the temporary folder before the checkout starts, so
        // what it writes lands where the search looks.
        Preferences.Open(folder.path);
        Log.OpenFile(Path.Combine(folder.path, "pawpath.log"));
        using var log = Log.Capture();
        var secret = sandbox.host.AppSecret;
        startCheckout(sandbox.host.BaseUrl, sandbox.host.AppKey, secret);

        // A paid order, a cancelled one, a refused launch and a query of an order that does not exist.
        var good = commodity(0.99);
        DepositInfoUI.Show(good);
        var data = new DepositChargeData { name = "paypal", app_order_id = "canary-" + Guid.NewGuid().ToString("N"), amount = 0.99, call_back_url = "http://", currency = "USD", charge_id = 100 };
        panel.LaunchPaypalCharge_PayC(data);
        deliverNetwork();
        sandbox.press(openedLinks[^1], "pay");
        // Launching the same app_order_id again after payment leads to the success checked below,
        // and this takes two deliveries.
        panel.LaunchPaypalCharge_PayC(data);
        deliverNetwork();
        deliverNetwork();
        Assert.Equal(new[] { good }, succeeded);
        DepositInfoUI.Show(good);
        tap(panel.OnPaypal!.GameObject);
        deliverNetwork();
        sandbox.press(openedLinks[^1], "cancel");
        panel.ConfirmCommitPaypalCharge_PayC("PC-none");
        deliverNetwork();
        data.amount = -1;
        panel.LaunchPaypalCharge_PayC(data);
        deliverNetwork();
        // The returned script is not used; the call is made so that anything it logs is searched
        // too.
        new LaunchCreditCardResponse { data = new() { helpers = [new() { sub_string = "/x", content = "0123456789abcdef#AAAA" }] } }.data!.HelperToJavaScript();
        // Saved preferences and a closed log put everything on disk before the files are read.
        Preferences.SaveAll();
        Log.CloseFile();

        // Guards against a pass that only means nothing was logged.
        Assert.True(log.Entries.Count > 10);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(secret, StringComparison.Ordinal));
        Assert.DoesNotContain(sandbox.logLines, l => l.Contains(secret, StringComparison.Ordinal));
        var files = Directory.GetFiles(folder.path, "*", SearchOption.AllDirectories);
        Assert.Contains(files, f => f.EndsWith("pawpath.log", StringComparison.Ordinal));
        Assert.Contains(files, f => f.EndsWith("prefs.json", StringComparison.Ordinal));
        foreach (var file in files)
            Assert.DoesNotContain(secret, File.ReadAllText(file));
    }

    [Fact]
    public void the_app_secret_never_goes_over_the_wire()
    {
        using var server = new CapturingPayCenter();
        startCheckout(server.baseUrl, APP_KEY, APP_SECRET);
        DepositInfoUI.Show(commodity(0.99));
        tap(panel.OnPaypal!.GameObject);
        deliverNetwork();
        panel.ConfirmCommitPaypalCharge_PayC("PO-1");
        deliverNetwork();

        // One launch and one order query; without this count, an empty list would satisfy the
        // checks below.
        Assert.Equal(2, server.requests.Count);
        Assert.All(server.requests, r => Assert.DoesNotContain(APP_SECRET, r.rawUrl + r.body, StringComparison.Ordinal));
        // In an address or a form the secret could appear percent-encoded, which the plain search
        // would miss.
        Assert.All(server.requests, r => Assert.DoesNotContain(Uri.EscapeDataString(APP_SECRET), r.rawUrl + r.body, StringComparison.Ordinal));
    }
}
