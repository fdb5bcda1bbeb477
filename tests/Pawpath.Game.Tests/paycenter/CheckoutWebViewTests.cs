/*
 * Plays the page events of a checkout window and checks when the web view confirms an order and
 * what the confirmation leads to. A launch opens a page; reaching an end address, closing the
 * window or pressing a browser panel button sends one order query, and the sandbox's answer
 * settles the purchase. The constructor records API attempts in apis, confirmations in commits and
 * created web views in views. Game time moves through seconds and replies arrive through
 * deliverNetwork, so each test has to run both in the right order. Without a usable web view the
 * same checkout goes through the system browser.
 */
using System.Text;
using NetWork;
using NetWorkPayC;
using Pawpath.Engine;
using Pawpath.Platform.WebView;

/// <summary>
/// The checkout web view on the scripted web view, against the real sandbox pay center over 127.0.0.1: the
/// page events a real window would send are played, the answers are the sandbox's.
/// </summary>
[Collection("Game static state")]
public sealed class CheckoutWebViewTests : CheckoutTestBase, IClassFixture<SandboxFixture>
{
    private readonly SandboxFixture sandbox;
    /// <summary>
    /// One entry per attempt, so retries of the same request appear here several times.
    /// </summary>
    private readonly List<string> apis = new();
    /// <summary>
    /// Pay status 1 means an end address or a sign of payment was seen, 0 that the player closed or
    /// cancelled. It does not say whether the order is paid.
    /// </summary>
    private readonly List<(string orderNo, int payStatus)> commits = new();
    private readonly List<ScriptedWebView> views = new();

    public CheckoutWebViewTests(SandboxFixture sandbox)
    {
        this.sandbox = sandbox;
        CheckoutWebViewPlatform.factoryOverride = () =>
        {
            var v = new ScriptedWebView();
            views.Add(v);
            return v;
        };
        startCheckout(sandbox.host.BaseUrl, sandbox.host.AppKey, sandbox.host.AppSecret);
        PayCenterHttpManager.AttemptStarted += r => apis.Add(r.api);
        CheckoutWebViewCanvas.CommitSent += (o, s) => commits.Add((o, s));
    }

    private CheckoutWebViewCanvas view => CheckoutWebViewCanvas.Instance!;
    private ScriptedWebView page => views[^1];
    /// <summary>
    /// Read from the showing that is current, so the two return addresses built from it follow a
    /// new payment. It needs the view to have been shown.
    /// </summary>
    private string orderNo => view.webViewParams!.order_no!;
    private string paidReturn => sandbox.host.BaseUrl + "/sandbox/return/paid?order_no=" + Uri.EscapeDataString(orderNo);
    private string cancelledReturn => sandbox.host.BaseUrl + "/sandbox/return/cancelled?order_no=" + Uri.EscapeDataString(orderNo);

    /// <summary>The player taps PayPal; the launch answer opens the page in the web view.</summary>
    private ChargeMallResponse.Commodity payWithPaypal()
    {
        var good = commodity(0.99);
        DepositInfoUI.Show(good);
        settle();
        tap(panel.OnPaypal!.GameObject);
        deliverNetwork();
        Assert.True(view.isShown);
        Assert.StartsWith(sandbox.host.BaseUrl + "/sandbox/paypal/", Assert.Single(page.loaded));
        // The scripted view does not load anything by itself, so the start page's events are
        // played here.
        page.visit(page.loaded[0]);
        return good;
    }

    private void seconds(float s)
    {
        // Runs whole frames until the time is reached. Tests pass 1.05 to get safely past the
        // once-a-second address check.
        for (var t = 0f; t < s; t += FRAME) engine.Step(FRAME);
    }

    [Fact]
    public void an_address_with_an_end_marker_sends_one_query_with_pay_status_1_within_a_second_and_later_ones_send_nothing()
    {
        var good = payWithPaypal();
        seconds(2);
        // The payment page's own address holds no end marker, so two seconds of checks must send
        // nothing.
        Assert.Empty(commits);
        Assert.Equal(System.Net.HttpStatusCode.SeeOther, sandbox.press(page.loaded[0], "cancel"));
        page.visit(cancelledReturn);
        seconds(1.05f);
        // The player cancelled, yet the pay status is 1, because an end address was reached. The
        // query's answer then reports the order as unpaid and the purchase fails.
        Assert.Equal(new[] { (orderNo, 1) }, commits);
        Assert.False(view.isShown);
        Assert.True(waitingShown);
        // This second end address arrives after the window was handled, so it must not start
        // another query.
        page.visit(paidReturn);
        deliverNetwork();
        seconds(2);

        Assert.Equal(new[] { (orderNo, 1) }, commits);
        Assert.Equal(new[] { "payments/paypal", "client/orders/query" }, apis);
        Assert.Equal(new[] { good }, failed);
        Assert.Empty(succeeded);
        Assert.Equal(CheckoutWebViewCanvas.BUY_HANDLED, view.buyStatus);
        // Not paid: only the web view goes; the panel beneath stays for another try.
        Assert.True(page.disposed);
        Assert.True(panel.isShown);
        Assert.Equal(DepositInfoUI.TOAST_PAYMENT_CANCELLED, toastText);
    }

    [Fact]
    public void a_paid_order_closes_the_web_view_and_the_deposit_panel_and_grants_once()
    {
        var good = payWithPaypal();
        sandbox.press(page.loaded[0], "pay");
        page.visit(paidReturn);
        // The frames let the address check send the query; the network step after them brings the
        // answer that grants the good and closes both panels.
        seconds(1.05f);
        deliverNetwork();

        Assert.Equal(new[] { good }, succeeded);
        Assert.Empty(failed);
        Assert.False(view.isShown);
        Assert.False(panel.isShown);
        Assert.True(page.disposed);
        Assert.Null(view.webView);
        Assert.False(waitingShown);
    }

    [Fact]
    public void closing_before_any_end_marker_sends_one_query_with_pay_status_0_and_closing_again_sends_nothing()
    {
        var good = payWithPaypal();
        Assert.True(page.playerCloses());
        // The confirmation is sent within the close itself, before any frame or network step.
        Assert.Equal(new[] { (orderNo, 0) }, commits);
        Assert.False(view.isShown);
        // Both argument values are tried, since neither may send a second query for a window
        // already closed.
        view.OnClose(true);
        view.OnClose(false);
        deliverNetwork();
        seconds(2);

        Assert.Equal(new[] { (orderNo, 0) }, commits);
        Assert.Equal(new[] { "payments/paypal", "client/orders/query" }, apis);
        Assert.Equal(new[] { good }, failed);
        Assert.Equal(DepositInfoUI.TOAST_PAYMENT_NOT_COMPLETED, toastText);
    }

    [Fact]
    public void a_new_showing_after_a_closed_window_opens_a_new_web_view_and_may_confirm_again()
    {
        payWithPaypal();
        page.playerCloses();
        deliverNetwork();
        Assert.Single(views);
        tap(panel.OnPaypal!.GameObject);
        deliverNetwork();
        Assert.Equal(2, views.Count);
        // A new showing resets the status left by the closed one; otherwise its end address would
        // be ignored.
        Assert.Equal(CheckoutWebViewCanvas.BUY_NONE, view.buyStatus);
        page.visit(cancelledReturn);
        seconds(1.05f);
        // One confirmation comes from closing the first window and one from the end address in the
        // second.
        Assert.Equal(2, commits.Count);
    }

    private static string b64(string s) => Convert.ToBase64String(Encoding.UTF8.GetBytes(s));

    /// <summary>
    /// Opens the view directly, without a launch request. The script is handed over in Base64, and
    /// the tests see it decoded when it is added. The results are set after Show because that call
    /// creates the web view.
    /// </summary>
    private ScriptedWebView showWithScript(string addResult = WebViewResult.OK, params string[] evaluateResults)
    {
        CheckoutWebViewCanvas.Show(commodity(1), new CheckoutWebViewParams
        {
            deposite_type = "credit_card", order_no = "PC-1", url = "https://pay.example/start",
            sub_string = ["/return/"],
            javascripts = [new JavaScript { sub_string = "checkout", script = b64("function all(){}") }],
        });
        page.addScriptResult = addResult;
        foreach (var r in evaluateResults) page.evaluateResults.Enqueue(r);
        return page;
    }

    /// <summary>
    /// An address containing "checkout" gets the script, and "/other" gets none. If adding fails
    /// ("1"), nothing is run. If the delayed call setTimeout(all,1000) fails, all() is run directly
    /// as a second try.
    /// </summary>
    [Theory]
    [InlineData("https://pay.example/checkout/3ds", "0", "0", new[] { "function all(){}" }, new[] { "setTimeout(all,1000);" })]
    [InlineData("https://pay.example/other", "0", "0", new string[0], new string[0])]
    [InlineData("https://pay.example/checkout", "1", "0", new[] { "function all(){}" }, new string[0])]
    [InlineData("https://pay.example/checkout", "0", "1", new[] { "function all(){}" }, new[] { "setTimeout(all,1000);", "all();" })]
    public void a_finished_page_gets_the_script_keyed_by_its_address_then_all_is_run_a_second_later(
        string address, string addResult, string evaluateResult, string[] added, string[] evaluated)
    {
        using var log = Log.Capture();
        var v = showWithScript(addResult, evaluateResult);
        v.startPage(address);
        // The start of a page must add nothing; the script goes in when the page has finished.
        Assert.Empty(v.addedScripts);
        v.finishPage(address);

        Assert.Equal(added, v.addedScripts);
        Assert.Equal(evaluated, v.evaluated);
        Assert.Equal(address, view.currPageFinishedUrl);
        // An error is logged exactly when a script was due and adding or running it failed.
        Assert.Equal(address != "https://pay.example/other" && (addResult != "0" || evaluateResult != "0"), log.OfLevel(LogLevel.Error).Any());
    }

    [Fact]
    public void the_page_events_are_remembered_and_timed()
    {
        var v = showWithScript();
        v.startPage("https://pay.example/a");
        engine.Step(0.25f);
        v.finishPage("https://pay.example/a");
        Assert.Equal(("https://pay.example/a", "https://pay.example/a"), (view.currPageStartedUrl, view.currPageFinishedUrl));
        var timing = Assert.Single(view.loadUrlTimes);
        // One step of 0.25 seconds lies between start and finish; the range leaves room for
        // rounding and frame timing.
        Assert.InRange(timing.end - timing.start, 0.2f, 0.3f);
        Assert.Equal(1, view.allUrlLoadCount);
    }

    [Fact]
    public void while_the_view_is_hidden_no_address_is_checked()
    {
        var v = showWithScript();
        view.GameObject.SetActive(false);
        // This address contains the "/return/" marker and would be confirmed within a second if
        // the view were showing.
        v.CurrentUrl = "https://pay.example/return/ok";
        seconds(2);
        Assert.Empty(commits);
    }

    [Fact]
    public void the_params_operations()
    {
        var p = new CheckoutWebViewParams
        {
            sub_string = ["success", "cancel"],
            order_id = "web_paypal_123",
            javascripts = [new JavaScript { sub_string = "checkout", script = "A" }, new JavaScript { sub_string = "out", script = "B" }],
        };
        // Markers match anywhere in the address, so "cancel" is found before the query part. An
        // empty address matches nothing.
        Assert.True(p.CheckChargeEnd("https://x/pay/cancel?x=1"));
        Assert.False(p.CheckChargeEnd("https://x/pay"));
        Assert.False(p.CheckChargeEnd(""));
        Assert.Equal("A", p.CheckEvaluateJavaScript("https://x/checkout"));
        // Script keys are plain substrings too: "out" matches inside "logout".
        Assert.Equal("B", p.CheckEvaluateJavaScript("https://x/logout"));
        Assert.Equal("", p.CheckEvaluateJavaScript("https://x/"));
        Assert.Equal("USD", p.Currency);
        // The channel is taken from the order id without its last part, so web_paypal_123 gives
        // web_paypal.
        Assert.Equal("web_paypal", p.ChannelName());
        Assert.Equal("web_paypal", p.channel);
        // Keywords are found regardless of case and come in a fixed order: 3ds is listed first
        // although PayPal stands earlier in the address.
        Assert.Equal("3ds,paypal", CheckoutWebViewCanvas.GetURLKeywords("https://PayPal.example/3DS"));

        var encoded = new CheckoutWebViewParams { javascripts = [new JavaScript { sub_string = "a", script = b64("all=1") }, new JavaScript { sub_string = "b", script = "%%%" }] };
        encoded.DeBase64JS();
        // "%%%" is not valid Base64, so that entry is dropped and the readable one stays.
        Assert.Equal("all=1", Assert.Single(encoded.javascripts!).script);
    }

    // ---- no web view: the system browser --------------------------------------------------------

    private ChargeMallResponse.Commodity payInBrowser()
    {
        // A factory that returns null means no web view can be had, which sends the page to the
        // system browser and shows the panel with its two buttons.
        CheckoutWebViewPlatform.factoryOverride = () => null;
        var good = commodity(0.99);
        DepositInfoUI.Show(good);
        settle();
        tap(panel.OnPaypal!.GameObject);
        deliverNetwork();
        Assert.True(view.gob_BrowserPanel!.ActiveSelf);
        Assert.True(view.isBrowserMode);
        Assert.StartsWith(sandbox.host.BaseUrl + "/sandbox/paypal/", Assert.Single(openedLinks));
        return good;
    }

    [Fact]
    public void back_from_the_browser_before_paying_looks_once_and_keeps_the_panel_and_after_paying_confirms()
    {
        var good = payInBrowser();
        // Losing and regaining focus plays the player's return from the browser, which triggers a
        // look at the order.
        engine.SimulateFocus(false);
        engine.SimulateFocus(true);
        deliverNetwork();
        Assert.Equal(new[] { "payments/paypal", "client/orders/query" }, apis);
        // A look queries the order without confirming it, so an unpaid answer leaves the panel
        // open and fails nothing.
        Assert.Empty(commits);
        Assert.True(view.gob_BrowserPanel!.ActiveSelf);
        Assert.Empty(failed);

        sandbox.press(openedLinks[0], "pay");
        engine.SimulateFocus(false);
        engine.SimulateFocus(true);
        // The first network step brings the look's answer, which finds the order paid and sends
        // the confirmation. The second one, below, brings the confirmation's own answer and the
        // grant.
        deliverNetwork();
        Assert.Equal(new[] { (orderNo, 1) }, commits);
        deliverNetwork();
        Assert.Equal(new[] { good }, succeeded);
        Assert.False(view.isShown);
        Assert.False(panel.isShown);
    }

    [Fact]
    public void a_payment_pages_session_token_reaches_no_log_line()
    {
        using var log = Log.Capture();
        payWithPaypal();
        const string token = "EC-7NX31234CANARY";
        page.visit("https://paypal.example/checkoutnow?token=" + token + "&useraction=commit#step");
        // The address is logged up to its question mark, with the rest replaced by an ellipsis, so
        // a token in the query part stays out.
        Assert.Contains(log.Entries, e => e.Message.Contains("OnPageFinished: https://paypal.example/checkoutnow?…", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(token, StringComparison.Ordinal));
    }

    [Fact]
    public void a_look_at_the_order_that_got_no_answer_does_not_stop_the_next_return_from_looking()
    {
        var good = payInBrowser();
        // Five drops match the five attempts made for one request, so the look ends without an
        // answer and the next request gets through.
        sandbox.host.Faults.Set("api/v1/" + QueryOrderRequest.API, new Pawpath.SandboxServers.Fault(Pawpath.SandboxServers.FaultKind.Drop, Count: 5));
        engine.SimulateFocus(false);
        engine.SimulateFocus(true);
        // Each round waits up to 20 ms of real time for network work, then moves game time on by
        // 0.25 seconds so that retry delays pass. The limit of 200 rounds ends the loop if the
        // attempts never finish.
        for (var i = 0; i < 200 && (apis.Count(a => a == QueryOrderRequest.API) < 5 || PayCenterHttpManager.uniqueAPIs.Count > 0); i++)
        {
            SpinWait.SpinUntil(() => engine.Dispatcher.PendingCount > 0, 20);
            engine.Advance(0.25f);
        }
        Assert.Equal(5, apis.Count(a => a == QueryOrderRequest.API));
        Assert.Equal(PayCenterHttpManager.NO_ANSWER_TOAST, toastText);

        sandbox.press(openedLinks[0], "pay");
        // The failed look must have left nothing behind that blocks this one.
        engine.SimulateFocus(false);
        engine.SimulateFocus(true);
        deliverNetwork();
        Assert.Equal(new[] { (orderNo, 1) }, commits);
        deliverNetwork();
        Assert.Equal(new[] { good }, succeeded);
    }

    /// <summary>
    /// Nothing was paid in the sandbox, so even the Paid button ends in a failed purchase; the pay
    /// status alone grants nothing.
    /// </summary>
    [Theory]
    [InlineData("Paid", 1)]
    [InlineData("Cancel", 0)]
    public void the_browser_panel_buttons_confirm_with_their_pay_status(string button, int payStatus)
    {
        var good = payInBrowser();
        tap(view.gob_BrowserPanel!.Find("Buttons/" + button)!);
        Assert.Equal(new[] { (orderNo, payStatus) }, commits);
        deliverNetwork();
        Assert.Equal(new[] { good }, failed);
        Assert.False(view.isShown);
        Assert.True(panel.isShown);
    }

    // ---- a browser that cannot start --------------------------------------------------------------

    public static TheoryData<string, string> BrowsersThatDoNotStart => new()
    {
        // what the "Chromium" does when started
        { "hands its window to a browser already on the profile", "echo 'Opening in existing browser session.'; exit 0" },
        { "fails outright", "echo 'cannot open display' >&2; exit 1" },
    };

    [Theory]
    [MemberData(nameof(BrowsersThatDoNotStart))]
    public void a_checkout_window_that_cannot_start_hands_the_page_to_the_system_browser_and_fails_nothing(string what, string script)
    {
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException(what);
        using var folder = new TempDataFolder();
        var program = Path.Combine(folder.path, "chromium");
        File.WriteAllText(program, "#!/bin/sh\n" + script + "\n");
        // Without the execute permission the script could not be started at all, and the rows
        // would no longer test two different endings.
        File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        ChromiumWebView? window = null;
        CheckoutWebViewPlatform.factoryOverride = () => window = new ChromiumWebView(program, Path.Combine(folder.path, "checkout-browser"), engine.Dispatcher);

        var good = commodity(0.99);
        DepositInfoUI.Show(good);
        settle();
        tap(panel.OnPaypal!.GameObject);
        deliverNetwork();
        // The launch answer has created the window by now. Its process ends on its own time, so
        // further network steps and frames follow before the outcome is checked.
        Assert.NotNull(window);
        // The launch's end reaches the main thread.
        deliverNetwork();
        seconds(2);

        Assert.True(view.isShown);
        Assert.True(view.gob_BrowserPanel!.ActiveSelf);
        Assert.True(view.isBrowserMode);
        Assert.StartsWith(sandbox.host.BaseUrl + "/sandbox/paypal/", Assert.Single(openedLinks));
        // The window's end must not be taken for the player closing it, which would confirm with
        // pay status 0 and fail the purchase.
        Assert.Empty(commits);
        Assert.Empty(failed);
        Assert.Null(view.webView);

        // The handed-over order is still open: paying it and pressing Paid completes the purchase
        // with a single confirmation.
        sandbox.press(openedLinks[0], "pay");
        tap(view.gob_BrowserPanel!.Find("Buttons/Paid")!);
        deliverNetwork();
        Assert.Equal(new[] { (orderNo, 1) }, commits);
        Assert.Equal(new[] { good }, succeeded);
    }
}
