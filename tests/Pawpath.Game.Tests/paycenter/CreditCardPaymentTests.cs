/*
 * Pays by card against the sandbox pay center and checks each way a payment can end: paid at once,
 * declined, verified in the web view, continued in the system browser, or in need of a form the
 * game does not offer. The constructor starts the checkout, opens the deposit panel for one good
 * and taps through to the card form. A test then calls fill and pay, and delivers further network
 * rounds for the requests that follow the launch. Requests, launch parameters and web views are
 * recorded on the way, and the outcome is read from succeeded and failed.
 */
using System.Text;
using NetWork;
using NetWorkPayC;
using Pawpath.Engine;
using Pawpath.Platform.WebView;

/// <summary>Card payments from the form against the real sandbox pay center over 127.0.0.1, with its test cards.</summary>
[Collection("Game static state")]
public sealed class CreditCardPaymentTests : CheckoutTestBase, IClassFixture<SandboxFixture>
{
    private readonly SandboxFixture sandbox;
    private readonly List<string> apis = new();
    private readonly List<LaunchCreditCardRequest> launches = new();
    // Signing sorts the parameters: their order as added is read before the request goes.
    private readonly List<string[]> orders = new();
    private readonly List<ScriptedWebView> views = new();
    /// <summary>
    /// The same object is expected back in succeeded or failed, which shows that the outcome was
    /// reported for the good being bought.
    /// </summary>
    private readonly ChargeMallResponse.Commodity good = commodity(4.99, "brimlow.p4");

    public CreditCardPaymentTests(SandboxFixture sandbox)
    {
        this.sandbox = sandbox;
        CheckoutWebViewPlatform.factoryOverride = () =>
        {
            var v = new ScriptedWebView();
            // Keeps each view, so a test can act as the page that loads or the player who closes
            // it.
            views.Add(v);
            return v;
        };
        startCheckout(sandbox.host.BaseUrl, sandbox.host.AppKey, sandbox.host.AppSecret);
        PayCenterHttpManager.AttemptStarted += r => apis.Add(r.api);
        CreditCardUI.LaunchStarted += r =>
        {
            launches.Add(r);
            // ToArray copies the names at this moment. The request kept in launches is sorted
            // later, so only its values can still be read from it, by name.
            orders.Add(r.Params.Select(p => p.Key).ToArray());
        };
        DepositInfoUI.Show(good);
        settle();
        tap(panel.OnCredit!.GameObject);
        settle();
    }

    private CreditCardUI form => CreditCardUI.Instance!;

    private static void type(NoticeInputField field, string keys)
    {
        foreach (var c in keys) field.inputField!.InsertTyped(c.ToString());
    }

    /// <summary>
    /// Types a complete card. The expiry is given as bare digits because the field adds the slash,
    /// and the e-mail has capitals so that the request can be checked for the lowered form.
    /// </summary>
    private void fill(string number, string expiry = "1230")
    {
        type(form.if_cardnumber!, number);
        type(form.if_carddate!, expiry);
        type(form.if_cardcvc!, "123");
        type(form.if_firstname!, "Ada");
        type(form.if_lastname!, "Lovelace");
        type(form.if_email!, "Ada@Example.com");
        engine.Step(FRAME);
        // The button must be on before a test goes further, or pay would send nothing and the test
        // would fail far from the cause.
        Assert.True(form.btn_confirm!.Interactable);
    }

    /// <summary>
    /// Sends the launch and delivers one round, which brings its answer. An order query that
    /// follows has then been started but not answered, so tests needing its result deliver once
    /// more.
    /// </summary>
    private void pay()
    {
        tap(form.btn_confirm!.GameObject);
        deliverNetwork();
    }

    [Fact]
    public void the_card_request_carries_its_parameters_in_order()
    {
        // A two-digit year, to see it go out as 2027.
        fill("4242424242424242", "1227");
        tap(form.btn_confirm!.GameObject);
        var sent = Assert.Single(launches);
        // Skips whatever was added ahead of app_order_id and compares the 13 names from there on,
        // so parameters outside this run do not matter.
        var mine = orders[0].SkipWhile(k => k != "app_order_id").Take(13).ToArray();
        Assert.Equal(new[] { "app_order_id", "amount", "callback_url", "currency", "country", "card_number", "cvc", "year", "month", "first_name", "last_name", "email", "white_list" }, mine);
        string v(string key) => PayCenterRequest.ValueText(sent.Params.First(p => p.Key == key).Value!);
        Assert.Equal(("4242424242424242", "123", "2027", "12", "ada@example.com", "US", ""), (v("card_number"), v("cvc"), v("year"), v("month"), v("email"), v("country"), v("white_list")));
        Assert.Equal(4.99, (double)sent.Params.First(p => p.Key == "amount").Value!);
        // Two rounds for the launch and its order query, so neither is left open when the test
        // ends.
        deliverNetwork();
        deliverNetwork();
    }

    [Fact]
    public void a_card_paid_at_once_is_confirmed_by_one_query_closes_the_form_without_going_back_and_empties_it()
    {
        fill("4242424242424242");
        pay();
        // The query is already listed although its answer comes only with the next round.
        Assert.Equal(new[] { "payments/credit_card", "client/orders/query" }, apis);
        deliverNetwork();

        Assert.Equal(new[] { good }, succeeded);
        Assert.Empty(failed);
        Assert.False(form.isShown);
        Assert.False(panel.isShown);
        Assert.All(form.fields, f => Assert.Equal("", f!.Value));
        // Looks at the server's own record, found by the order number in the launch response, to
        // see that the card arrived as typed.
        var order = sandbox.host.Orders().Single(o => o.OrderNo == form.launchCreditCardPayResponse!.data!.order_no);
        Assert.Equal(("Visa", "4242"), (order.CardBrand, order.CardLast4));
    }

    [Fact]
    public void a_declined_card_shows_its_message_raises_the_failure_and_keeps_the_form_for_another_try()
    {
        fill("4000000000000002");
        pay();
        deliverNetwork();

        Assert.Empty(succeeded);
        Assert.Equal(new[] { good }, failed);
        Assert.True(form.isShown);
        Assert.Equal("Payment failed: the card was declined", toastText);
        // Unlike after a success, the fields keep their text, so the player can correct it and pay
        // again.
        Assert.Equal("4000 0000 0000 0002 ", form.if_cardnumber!.Value);
    }

    [Fact]
    public void a_card_that_needs_verification_opens_the_page_in_the_web_view_and_its_script_goes_in_on_that_page()
    {
        fill("4000000000003220");
        pay();
        var view = CheckoutWebViewCanvas.Instance!;
        Assert.True(view.isShown);
        Assert.Equal("credit_card", view.webViewParams!.deposite_type);
        var page = Assert.Single(views);
        var url = Assert.Single(page.loaded);
        Assert.StartsWith(sandbox.host.BaseUrl + "/sandbox/verify/", url);
        // Plays the page finishing its load, which is the moment the script is added and its start
        // scheduled.
        page.visit(url);

        var script = Assert.Single(page.addedScripts);
        Assert.StartsWith("function all(){", script);
        Assert.Equal(new[] { "setTimeout(all,1000);" }, page.evaluated);

        // The player gives up: the view closes with pay_status 0, the order is not paid, the form stays.
        page.playerCloses();
        deliverNetwork();
        Assert.Equal(new[] { good }, failed);
        Assert.True(form.isShown);
        Assert.False(view.isShown);
    }

    [Fact]
    public void a_verified_card_closes_the_web_view_and_the_form()
    {
        fill("4000000000003220");
        pay();
        var page = views[0];
        // Taken from the launch response, because the return address visited below has to name the
        // order.
        var orderNo = form.launchCreditCardPayResponse!.data!.order_no!;
        // The verification page's form, posted as the page would after the code was filled in.
        verify(page.loaded[0]);
        page.visit(sandbox.host.BaseUrl + "/sandbox/return/paid?order_no=" + Uri.EscapeDataString(orderNo));
        // Lets the manual clock run on after the return page, before the network round that
        // settles the payment.
        for (var i = 0; i < 70; i++) engine.Step(FRAME);
        deliverNetwork();

        Assert.Equal(new[] { good }, succeeded);
        Assert.False(form.isShown);
        Assert.False(panel.isShown);
        Assert.False(CheckoutWebViewCanvas.Instance!.isShown);
    }

    /// <summary>
    /// Does over HTTP what the player would do on the page: reads the hidden token from its form
    /// and posts it with the code.
    /// </summary>
    private void verify(string pageUrl)
    {
        // Redirects are not followed, since the 303 checked at the end would otherwise be replaced
        // by the status of the page it leads to.
        using var browser = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false });
        var html = browser.GetStringAsync(pageUrl).GetAwaiter().GetResult();
        // The searched text is 20 characters long, so adding 20 to its position gives the first
        // character of the token; the next line cuts at the closing quote.
        var token = html[(html.IndexOf("name=\"token\" value=\"", StringComparison.Ordinal) + 20)..];
        token = token[..token.IndexOf('"')];
        var reply = browser.PostAsync(pageUrl + "/verify", new FormUrlEncodedContent(new Dictionary<string, string> { ["token"] = token, ["code"] = "123456" }))
            .GetAwaiter().GetResult();
        Assert.Equal(System.Net.HttpStatusCode.SeeOther, reply.StatusCode);
    }

    [Fact]
    public void a_browser_step_then_leaving_and_coming_back_sends_exactly_one_order_query()
    {
        fill("4000000000003063");
        pay();
        Assert.True(CreditCardUI.IsBrowserMode);
        Assert.StartsWith(sandbox.host.BaseUrl + "/sandbox/verify/", Assert.Single(openedLinks));
        Assert.Equal(new[] { "payments/credit_card" }, apis);

        // Leaves and returns twice. The first return uses up the pending check, so the second must
        // not send another query.
        engine.SimulateFocus(false);
        engine.SimulateFocus(true);
        engine.SimulateFocus(false);
        engine.SimulateFocus(true);
        deliverNetwork();
        // Time for a delayed second query to show itself before the requests are counted.
        engine.Advance(3f);

        Assert.Equal(new[] { "payments/credit_card", "client/orders/query" }, apis);
        Assert.False(CreditCardUI.IsBrowserMode);
        // Nobody completed the page in the browser, so the query finds the order unpaid.
        Assert.Equal(new[] { good }, failed);
    }

    [Fact]
    public void a_card_that_needs_another_form_ends_in_the_failure_callback()
    {
        fill("4000000000000077");
        pay();
        // The failure is raised from the launch answer itself, and no order query follows.
        Assert.Equal(new[] { good }, failed);
        Assert.Equal(new[] { "payments/credit_card" }, apis);
        Assert.True(form.isShown);
    }

    [Fact]
    public void the_card_number_is_in_no_log_line_and_in_no_file_the_game_or_the_sandbox_wrote()
    {
        using var folder = new TempDataFolder();
        // Preferences and the log file are opened in the temporary folder, so what they write
        // during the payment can be searched afterwards.
        Preferences.Open(folder.path);
        Log.OpenFile(Path.Combine(folder.path, "pawpath.log"));
        using var log = Log.Capture();
        // This card takes the path through the web view, so the pages and the closing of the view
        // are covered by the search as well.
        const string number = "4000000000003220";
        fill(number);
        pay();
        views[0].visit(views[0].loaded[0]);
        views[0].playerCloses();
        deliverNetwork();
        // Saving and closing come before the search, so that text still held in memory is on disk
        // by then.
        Preferences.SaveAll();
        Log.CloseFile();

        // Shows that logging was really on and covered the payment; with an empty log the checks
        // below would pass without proving anything.
        Assert.True(log.Entries.Count > 5);
        Assert.Contains(log.Entries, e => e.Message.Contains("payments/credit_card", StringComparison.Ordinal));
        // Looks for the number both as it is sent and as the field displays it.
        foreach (var needle in new[] { number, "4000 0000 0000 3220" })
        {
            Assert.DoesNotContain(log.Entries, e => e.Message.Contains(needle, StringComparison.Ordinal));
            Assert.DoesNotContain(sandbox.logLines, l => l.Contains(needle, StringComparison.Ordinal));
            var files = Directory.GetFiles(folder.path, "*", SearchOption.AllDirectories)
                .Concat(Directory.GetFiles(sandbox.dataDir, "*", SearchOption.AllDirectories)).ToArray();
            // The sandbox's database must be among the files searched, for the same reason as the
            // log check above.
            Assert.Contains(files, f => f.EndsWith(".db", StringComparison.Ordinal));
            foreach (var file in files)
                Assert.False(contains(file, needle), $"{needle} is in {file}");
        }
    }

    // Read shared: the sandbox still has its database open.
    private static bool contains(string path, string needle)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        // Compares raw bytes, so binary files such as the database can be searched like text
        // files.
        return buffer.ToArray().AsSpan().IndexOf(Encoding.ASCII.GetBytes(needle)) >= 0;
    }
}
