/*
 * Plays payments from the tap on the PayPal channel to the final result against a running sandbox
 * server: the create answer opens a page in a scripted web view, the page reaches a return
 * address, and the commit that follows ends the charge. The server comes from a class fixture and
 * is shared, so the constructor gives a test its own signing second and Dispose clears the risk
 * setting. The tests move answers and time forward themselves with deliverNetwork and seconds, so
 * the order of those calls decides what the client knows at each check. Other tests post requests
 * directly, with different bodies or keys.
 */
using System.Text;
using NetWork;
using Pawpath.Engine;
using Pawpath.Platform.WebView;

/// <summary>
/// The game-server client against the real sandbox game server over 127.0.0.1: the PayPal payment through
/// it on the scripted web view, its body formats, and the keys as canaries.
/// </summary>
[Collection("Game static state")]
public sealed class GameServerSandboxTests : GameServerTestBase, IClassFixture<SandboxFixture>
{
    private readonly SandboxFixture sandbox;
    private readonly List<ScriptedWebView> views = new();
    private readonly List<(string orderId, string endUrl, string urlParams)> commits = new();
    private readonly TempDataFolder folder = new();
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test, and the count has to
    /// go on from one to the next.
    /// </summary>
    private static int secondsUsed;

    public GameServerSandboxTests(SandboxFixture sandbox)
    {
        this.sandbox = sandbox;
        CheckoutWebViewPlatform.factoryOverride = () =>
        {
            var v = new ScriptedWebView();
            views.Add(v);
            return v;
        };
        var host = sandbox.host;
        // The keys are the sandbox's own, so signatures and encryption match at both ends.
        startGameServer(host.BaseUrl, host.AppKey, host.AppSecret, host.AuthKey, host.CipherKey);
        FunctionDefine.isPayCenter = false;
        // The sandbox gives the same signed request the same order: each test signs in a second of its own.
        ServerTimeTool.Set(DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 120 + Interlocked.Increment(ref secondsUsed));
        CheckoutWebViewCanvas.CommitSentBS += (o, e, p) => commits.Add((o, e, p));
    }

    public override void Dispose()
    {
        // The host outlives the test; a value left here would put later payments under risk
        // control.
        sandbox.host.RiskControlSeconds = null;
        // The log file may lie in the temporary folder, so it is closed before the folder is
        // disposed.
        Log.CloseFile();
        base.Dispose();
        folder.Dispose();
    }

    private CheckoutWebViewCanvas view => CheckoutWebViewCanvas.Instance!;
    /// <summary>
    /// The newest view. A payment must have opened one first, as the index throws on an empty list.
    /// </summary>
    private ScriptedWebView page => views[^1];
    /// <summary>
    /// Builds the address at which the sandbox ends a payment. The order id is that of the page on
    /// show at the time of the call, so the result changes once another payment has opened its
    /// page.
    /// </summary>
    private string returnOf(string kind) => sandbox.host.BaseUrl + "/sandbox/return/" + kind + "?order_no=" + Uri.EscapeDataString(view.webViewParams!.order_id!);

    /// <summary>
    /// Takes a payment as far as the delivered create answer and returns the commodity, which the
    /// tests then look for in succeeded or failed. The waiting overlay must be up between the tap
    /// and the answer.
    /// </summary>
    private ChargeMallResponse.Commodity tapPaypal()
    {
        var good = commodity(0.99);
        DepositInfoUI.Show(good);
        settle();
        tap(panel.OnPaypal!.GameObject);
        Assert.True(waitingShown);
        deliverNetwork();
        return good;
    }

    [Fact]
    public void paypal_through_the_game_server_creates_the_order_opens_the_page_and_the_commit_confirms_it()
    {
        var good = tapPaypal();
        Assert.True(view.isShown);
        var p = view.webViewParams!;
        Assert.StartsWith("paypal_", p.order_id);
        // On this route the order is known by order_id, and order_no stays empty.
        Assert.Equal(("", IapHelper.chargeIdOf(good.productId!), "paypal"), (p.order_no, p.charge_id, p.deposite_type));
        Assert.Equal(new[] { "/sandbox/return/paid", "/sandbox/return/cancelled" }, p.sub_string);
        Assert.Equal(p.url, Assert.Single(page.loaded));
        Assert.Equal(p.order_id, DepositInfoUI.chargeCreateResponse!.data!.order_id);

        page.visit(p.url!);
        // The press tells the sandbox that the buyer paid, and the visit shows the client the
        // return address. The press comes first, because the commit that follows asks the sandbox
        // about the order.
        sandbox.press(p.url!, "pay");
        page.visit(returnOf("paid"));
        seconds(1.05f);
        Assert.Equal(new[] { (p.order_id!, returnOf("paid"), "") }, commits);
        Assert.True(waitingShown);
        deliverNetwork();
        // Two more seconds pass after the answer, so a second commit would show up in the counts
        // below.
        seconds(2);

        Assert.Equal(new[] { "charge/create/", "charge/webview/commit" }, attempts.Select(a => a.api));
        Assert.Equal(new[] { good }, succeeded);
        Assert.Empty(failed);
        Assert.False(view.isShown);
        Assert.False(panel.isShown);
        Assert.False(waitingShown);
        Assert.Equal(CheckoutWebViewCanvas.BUY_HANDLED, view.buyStatus);
        Assert.Single(commits);
    }

    [Fact]
    public void a_late_commit_answer_about_an_earlier_page_reports_it_and_leaves_the_page_on_show_alone()
    {
        // The commit answer belongs to the first order but arrives while the second page is up. It
        // has to report the first commodity and leave the second page open with its status
        // unchanged.
        var first = tapPaypal();
        var url = view.webViewParams!.url!;
        page.visit(url);
        sandbox.press(url, "pay");
        // Set before the return address is visited, as that visit leads to the commit. With a
        // count of 1, a later commit would not be delayed.
        sandbox.host.Faults.Set("api/charge/webview/commit", new Pawpath.SandboxServers.Fault(Pawpath.SandboxServers.FaultKind.Delay, DelaySeconds: 1.5, Count: 1));
        page.visit(returnOf("paid"));
        seconds(1.05f);
        Assert.Single(commits);

        // Its answer is slow; a second payment gets its page up meanwhile (the waiting overlay holds taps, so the
        // channel is chosen by call; signed in another second).
        ServerTimeTool.Set(ServerTimeTool.ServerTimeSpanSeconds + 1);
        var second = commodity(2.5);
        DepositInfoUI.Show(second);
        panel.OnCharge(DepositInfoUI.channel_key_paypal);
        deliverNetwork();
        var secondOrder = view.webViewParams!.order_id;
        Assert.NotEqual(commits[0].orderId, secondOrder);
        // The window is the first page's, still reporting that page's paid address: it must not end this one.
        seconds(1.05f);

        // The delay runs in real time, so the loop waits up to 20 ms for work and then steps a
        // frame. Its 300 turns allow about six seconds for an answer held back by 1.5.
        for (var i = 0; i < 300 && succeeded.Count == 0; i++)
        {
            SpinWait.SpinUntil(() => engine.Dispatcher.PendingCount > 0, 20);
            engine.Step(FRAME);
        }
        Assert.Equal(new[] { first }, succeeded);
        Assert.True(view.isShown, "the second page was closed by the first one's answer");
        Assert.Equal(CheckoutWebViewCanvas.BUY_NONE, view.buyStatus);
        Assert.Single(commits);
    }

    [Fact]
    public void a_cancelled_page_fails_the_charge_once_and_leaves_the_panel_for_another_try()
    {
        var good = tapPaypal();
        var url = view.webViewParams!.url!;
        page.visit(url);
        sandbox.press(url, "cancel");
        page.visit(returnOf("cancelled"));
        seconds(1.05f);
        deliverNetwork();
        // Reaches the cancelled address again after the charge has ended; neither the commits nor
        // the failures may grow.
        page.visit(returnOf("cancelled"));
        seconds(2);

        // A cancelled page is committed to the server too, once.
        Assert.Single(commits);
        Assert.Equal(new[] { good }, failed);
        Assert.Empty(succeeded);
        Assert.False(view.isShown);
        Assert.True(panel.isShown);
        Assert.Equal(DepositInfoUI.TOAST_PAYMENT_CANCELLED, toastText);
    }

    [Fact]
    public void under_risk_control_the_answer_opens_no_page()
    {
        // Has to be set before the tap, because the create answer already carries the risk state.
        sandbox.host.RiskControlSeconds = 60;
        tapPaypal();

        Assert.Empty(views);
        Assert.False(CheckoutWebViewCanvas.Instance!.isShown);
        Assert.Empty(openedLinks);
        Assert.True(DepositInfoUI.chargeCreateResponse!.data!.IsInRisk);
        Assert.True(panel.isShown);
        Assert.Equal(DepositInfoUI.TOAST_RISK_CONTROL, toastText);
        // The charge is neither won nor lost here, so neither list gets an entry and the panel
        // stays open.
        Assert.Empty(succeeded);
        Assert.Empty(failed);
    }

    [Theory]
    [InlineData("form")]
    [InlineData("multipart")]
    [InlineData("json")]
    [InlineData("encrypted")]
    [InlineData("get")]
    [InlineData("zip")]
    public void the_sandbox_takes_every_body_the_client_sends(string kind)
    {
        // The comparison also switches encryption off for the other kinds. The encrypted kind
        // needs UseEncrypt on its request as well.
        FunctionDefine.isOpenMessageEncrypt = kind == "encrypted";
        var request = new ChargeCreateRequest("", "paypal", IapHelper.chargeIdOf("brimlow.p1"), answers.Add);
        // The form kind has no case: it is the request as built, posted unchanged.
        switch (kind)
        {
            case "multipart": request.AddFile(Encoding.UTF8.GetBytes("a picture")); break;
            case "json": request.useRawData = true; break;
            case "encrypted": request.UseEncrypt(); break;
            // The values hold &, + and a space, which have a meaning of their own in a query
            // string, so they must be escaped to arrive whole.
            case "get": request.AddParam("user_picture", "a&b"); request.AddParam("note", "c&d e+f"); break;
            case "zip": request.UseGZipCompress(); break;
        }
        if (kind == "get") request.Get();
        else request.Post();
        deliverNetwork();

        var answer = Assert.IsType<ChargeCreateResponse>(Assert.Single(answers));
        Assert.Equal((0, ""), (answer.code, answer.Error));
        Assert.Equal("webview", answer.data!.step);
        Assert.StartsWith("paypal_", answer.data.order_id);
    }

    [Fact]
    public void a_wrong_auth_key_is_refused_with_1099_and_called_back_and_a_commit_of_no_order_fails_the_charge()
    {
        // Only the auth key is wrong. This constructor takes the cipher key before the auth key,
        // the reverse of startGameServer, and both are strings, so the compiler would not notice a
        // swap.
        PayCenterSettings.set(new PayCenterConfig(sandbox.host.BaseUrl, sandbox.host.AppKey, sandbox.host.AppSecret, sandbox.host.CipherKey, "not-the-key", true));
        using var log = Log.Capture();
        new ChargeCreateRequest("", "paypal", 100, answers.Add).Post();
        deliverNetwork();
        // The refusal still reaches the callback, so the caller is not left waiting.
        Assert.Equal(1099, Assert.Single(answers).code);
        Assert.Contains(log.OfLevel(LogLevel.Error), e => e.Message.StartsWith("签名错误：code=1099 api=charge/create/", StringComparison.Ordinal));

        // The right key goes back in first, so that the commit below fails over its order and not
        // over its signature.
        PayCenterSettings.set(new PayCenterConfig(sandbox.host.BaseUrl, sandbox.host.AppKey, sandbox.host.AppSecret, sandbox.host.CipherKey, sandbox.host.AuthKey, true));
        var good = commodity(2.5);
        // The page is shown without a create request, so paypal_none is an order the sandbox has
        // not made.
        CheckoutWebViewCanvas.Show(good, new CheckoutWebViewParams { order_id = "paypal_none", url = sandbox.host.BaseUrl + "/sandbox/paypal/x", deposite_type = "paypal", sub_string = ["/done"] });
        view.ConfirmCommit("", 1, "", "x=1");
        deliverNetwork();
        Assert.Equal(new[] { ("paypal_none", "", "x=1") }, commits);
        Assert.Equal(new[] { good }, failed);
        Assert.False(view.isShown);
    }

    [Fact]
    public void the_signing_key_and_the_cipher_key_are_in_no_log_line_and_no_file_the_game_writes()
    {
        // Preferences and the log file both go to the temporary folder, so one search at the end
        // covers them.
        Preferences.Open(folder.path);
        Log.OpenFile(Path.Combine(folder.path, "pawpath.log"));
        using var log = Log.Capture();
        FunctionDefine.isOpenMessageEncrypt = true;

        // A paid order, a refused request, an encrypted one, a compressed one and a commit that fails.
        tapPaypal();
        var url = view.webViewParams!.url!;
        page.visit(url);
        sandbox.press(url, "pay");
        page.visit(returnOf("paid"));
        seconds(1.05f);
        deliverNetwork();
        Assert.Single(succeeded);
        var encrypted = new ChargeCreateRequest("", "paypal", IapHelper.chargeIdOf("brimlow.p1"), answers.Add);
        encrypted.UseEncrypt();
        encrypted.Post();
        deliverNetwork();
        var zipped = new ChargeWebviewCommitRequest("paypal_none", "", "", answers.Add);
        zipped.UseGZipCompress();
        zipped.Post();
        deliverNetwork();
        new Probe("kyc/status", answers.Add).Get();
        deliverNetwork();
        // Both are written out before the folder is read; otherwise the search could miss text
        // still held in memory.
        Preferences.SaveAll();
        Log.CloseFile();

        // These are the encrypted, the compressed and the probe request. The paid order reports
        // through succeeded instead.
        Assert.Equal(3, answers.Count);
        var secrets = new[] { sandbox.host.AuthKey, sandbox.host.CipherKey };
        // A nearly empty log would pass the search below without proving anything.
        Assert.True(log.Entries.Count > 10);
        foreach (var secret in secrets)
        {
            Assert.DoesNotContain(log.Entries, e => e.Message.Contains(secret, StringComparison.Ordinal));
            // The sandbox knows the same keys, so its own log is searched too.
            Assert.DoesNotContain(sandbox.logLines, l => l.Contains(secret, StringComparison.Ordinal));
            foreach (var file in Directory.GetFiles(folder.path, "*", SearchOption.AllDirectories))
                Assert.DoesNotContain(secret, File.ReadAllText(file));
        }
        // Shows that the log file was there to be searched.
        Assert.Contains(Directory.GetFiles(folder.path), f => f.EndsWith("pawpath.log", StringComparison.Ordinal));
    }
}
