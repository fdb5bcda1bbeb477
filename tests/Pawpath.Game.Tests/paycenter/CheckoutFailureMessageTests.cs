/*
 * Plays a scripted pay center against the checkout to see how a purchase ends when the answer is
 * unusable, names another order or comes late. One handler serves the requests: paths with
 * "/payments/" get a launch answer, the rest get the order status. A test sets the answer fields
 * first, buys through IapHelper and the panel, and then pumps the replies with deliverNetwork and
 * settle. Outcomes are read from the toast, the Hint count and IapHelper.pendingOrders, which
 * shows whether an order is still waiting to be settled.
 */
using NetWorkPayC;
using Pawpath.Engine;

/// <summary>
/// Answers the checkout has no step for end with a message to the player, the waiting overlay gone and the
/// purchase's pending order kept (a pay center that answers from a script).
/// </summary>
[Collection("Game static state")]
public sealed class CheckoutFailureMessageTests : CheckoutTestBase
{
    private readonly CapturingPayCenter payCenter = new();
    private string launchAnswer = "";
    /// <summary>
    /// Launch answers taken in order, one per launch request; once the queue is empty the handler
    /// falls back to launchAnswer. The collections are concurrent because the handler can sit
    /// blocked on a gate while the test thread goes on.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> launches = new();
    /// <summary>
    /// Gates keyed by order number. A query for a listed order is held until its gate is set or 20
    /// seconds pass, and is answered in either case.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, ManualResetEventSlim> heldQueries = new();
    /// <summary>
    /// Status 0 leaves the order unpaid; the tests that expect a grant replace it with status 3.
    /// </summary>
    private string queryAnswer = """{"info":"","status":1,"data":{"order_no":"PC1","status":0}}""";

    public CheckoutFailureMessageTests()
    {
        startCheckout(payCenter.baseUrl);
        BoosterHelper.init();
        payCenter.answerWith(request =>
        {
            if (request.path.Contains("/payments/", StringComparison.Ordinal)) return CannedAnswer.ok(launches.TryDequeue(out var next) ? next : launchAnswer);
            var orderNo = request.fields.FirstOrDefault(f => f.Key == "order_no").Value ?? "";
            if (heldQueries.TryGetValue(orderNo, out var gate)) gate.Wait(TimeSpan.FromSeconds(20));
            // The word ORDER stands for whichever order was asked about, so one template can serve
            // several payments. An answer without that word goes out unchanged.
            return CannedAnswer.ok(queryAnswer.Replace("ORDER", orderNo));
        });
    }

    public override void Dispose()
    {
        // The gates open before the pay center is disposed, so no handler is left waiting out its
        // 20 seconds during the shutdown.
        foreach (var gate in heldQueries.Values) gate.Set();
        payCenter.Dispose();
        base.Dispose();
    }

    private const string LAUNCH_FAILED = """{"info":"","status":0,"error":{"error_code":1101,"error_msg":"the card was declined"}}""";

    /// <summary>
    /// With three dollar signs a value is inserted by three braces, which lets the closing "}}" of
    /// the JSON stand as plain text.
    /// </summary>
    private static string launched(string step, string orderNo = "PC1", string url = "http://127.0.0.1:9/page") =>
        $$$"""{"info":"","status":1,"data":{"step":"{{{step}}}","order_no":"{{{orderNo}}}","app_order_id":"A","url":"{{{url}}}","status":0}}""";

    /// <summary>
    /// The fourth value is what the replaced UrlOpener returns. When it is false the toast must
    /// also carry the page address, so the player still has a way to reach it.
    /// </summary>
    public static TheoryData<string, string, string, bool, string> Cases => new()
    {
        // case, channel, launch answer, the browser opens, toast
        { "PayPal step the game does not know", "paypal", launched("redirect"), true, DepositInfoUI.TOAST_PAYMENT_FAILED },
        { "card step the game does not know", "credit_card", launched("redirect"), true, DepositInfoUI.TOAST_PAYMENT_FAILED },
        { "card answer without data", "credit_card", """{"info":"","status":1}""", true, DepositInfoUI.TOAST_PAYMENT_FAILED },
        { "card complete without an order number", "credit_card", launched("complete", orderNo: ""), true, DepositInfoUI.TOAST_PAYMENT_FAILED },
        { "card browser step whose page cannot open", "credit_card", launched("browser"), false, CheckoutWebViewCanvas.TOAST_NOT_OPENED + "\nhttp://127.0.0.1:9/page" },
        { "card refused before an order was made", "credit_card", LAUNCH_FAILED, true, DepositInfoUI.TOAST_PAYMENT_FAILED + ": the card was declined" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void an_answer_without_a_way_on_tells_the_player_and_leaves_the_checkout_usable(string name, string channel, string launch, bool browserOpens, string toast)
    {
        launchAnswer = launch;
        // Records the address in place of starting a browser, and reports success or failure as
        // the row asks.
        UrlOpener.Override = url =>
        {
            openedLinks.Add(url);
            return browserOpens;
        };
        IapHelper.buyProduct("brimlow.p2", GoodKind.Boosters);
        panel.OnCharge(channel);
        // Choosing the card leads to its form, and the launch request goes out when that form is
        // confirmed; PayPal launches straight from OnCharge.
        if (channel == "credit_card") CreditCardUI.Instance!.OnConfirm_PayC();
        deliverNetwork();
        settle();

        // The three outcomes are joined into one string so that a failing row shows its name and
        // all its values together. Pending stays at 1 even when the card was refused: an error
        // answer does not remove the order that buyProduct recorded.
        Assert.Equal($"{name}: toast {toast}, waiting False, pending 1", $"{name}: toast {(toastShown ? toastText : "")}, waiting {waitingShown}, pending {IapHelper.pendingOrders.Count}");
        Assert.Empty(PayCenterHttpManager.uniqueAPIs);
    }

    /// <summary>
    /// The launch names PC1, so a paid answer counts when it names PC1, names nothing or lacks the
    /// member; PC9 is a different order and must not be granted.
    /// </summary>
    public static TheoryData<string, string?, bool> AnswersAbout => new()
    {
        // how the payment ends, the order the pay center's "paid" names (null: no order_no member at all), granted
        { "PayPal complete at launch", "PC1", true },
        { "PayPal complete at launch", "PC9", false },
        { "PayPal complete at launch", null, true },
        { "card complete at launch", "PC1", true },
        { "card complete at launch", "PC9", false },
        { "card complete at launch", null, true },
        { "PayPal page, I have paid", "PC1", true },
        { "PayPal page, I have paid", "PC9", false },
        // An answer that names no order is about the one asked of it.
        { "PayPal page, I have paid", "", true },
        { "PayPal page, I have paid", null, true },
    };

    [Theory]
    [MemberData(nameof(AnswersAbout))]
    public void a_paid_answer_about_another_order_grants_nothing_and_keeps_the_order_for_the_next_start(string way, string? answeredOrder, bool granted)
    {
        // Without a web view the checkout shows its browser panel, whose paid button is what
        // OnBrowserPaid plays further down.
        Pawpath.Platform.WebView.CheckoutWebViewPlatform.factoryOverride = () => null;
        var goods = new GameObject("Goods");
        goods.AddComponent<IapMeta>();
        engine.Step(FRAME);
        var before = BoosterHelper.getBoosterCount(BoosterType.Hint);
        launchAnswer = launched(way.Contains("page", StringComparison.Ordinal) ? "webview" : "complete");
        // A null leaves order_no out of the JSON altogether, which is a different case from
        // sending it empty.
        queryAnswer = answeredOrder is null
            ? """{"status":1,"data":{"status":3}}"""
            : $$$"""{"info":"","status":1,"data":{"order_no":"{{{answeredOrder}}}","status":3}}""";
        IapHelper.buyProduct("brimlow.p2", GoodKind.Boosters);
        var channel = way.StartsWith("card", StringComparison.Ordinal) ? "credit_card" : "paypal";
        panel.OnCharge(channel);
        if (channel == "credit_card") CreditCardUI.Instance!.OnConfirm_PayC();
        deliverNetwork();
        if (way.Contains("page", StringComparison.Ordinal)) CheckoutWebViewCanvas.Instance!.OnBrowserPaid();
        deliverNetwork();
        settle();

        // 20 is the Hint share of brimlow.p2, so one grant moves the count by exactly that much.
        Assert.Equal(granted ? before + 20 : before, BoosterHelper.getBoosterCount(BoosterType.Hint));
        Assert.Equal(granted ? 0 : 1, IapHelper.pendingOrders.Count);
        if (!granted) Assert.Equal(DepositInfoUI.TOAST_NOT_CONFIRMED, toastText);
    }

    /// <summary>
    /// Two payments overlap: PC1's query is held at its gate while PC2 gets its page. Releasing PC1
    /// must grant the first pack without closing or marking the page that now belongs to PC2.
    /// </summary>
    [Fact]
    public void a_late_answer_about_an_earlier_payment_grants_it_and_leaves_the_payment_on_show_alone()
    {
        Pawpath.Platform.WebView.CheckoutWebViewPlatform.factoryOverride = () => null;
        var goods = new GameObject("Goods");
        goods.AddComponent<IapMeta>();
        engine.Step(FRAME);
        var commits = new List<(string, int)>();
        CheckoutWebViewCanvas.CommitSent += (o, s) => commits.Add((o, s));
        var before = BoosterHelper.getBoosterCount(BoosterType.Hint);
        launches.Enqueue(launched("webview", "PC1"));
        launches.Enqueue(launched("webview", "PC2"));
        queryAnswer = """{"info":"","status":1,"data":{"order_no":"ORDER","status":3}}""";
        // The gate has to be in place before the query is sent, or the first answer would come
        // back at once and the payments would not overlap.
        var first = heldQueries["PC1"] = new ManualResetEventSlim();
        var view = CheckoutWebViewCanvas.Instance!;

        IapHelper.buyProduct("brimlow.p2", GoodKind.Boosters);
        panel.OnCharge("paypal");
        deliverNetwork();
        view.OnBrowserPaid();
        // Two requests are the first launch and its held query. Waiting for both proves the query
        // is in flight before the second purchase starts.
        payCenter.waitForRequests(2);
        // The first payment's answer is slow; a second payment gets its page up meanwhile (by call: the waiting
        // overlay holds the player's taps).
        IapHelper.buyProduct("brimlow.p3", GoodKind.Boosters);
        panel.OnCharge("paypal");
        deliverNetwork();
        Assert.Equal("PC2", view.webViewParams!.order_no);

        first.Set();
        deliverNetwork();
        Assert.Equal(before + 20, BoosterHelper.getBoosterCount(BoosterType.Hint));
        Assert.True(view.isShown, "the second payment's page was closed by the first one's answer");
        // BUY_NONE means the second page has not been confirmed yet, so its own paid button still
        // works below.
        Assert.Equal(CheckoutWebViewCanvas.BUY_NONE, view.buyStatus);
        Assert.Equal(new[] { ("PC1", 1) }, commits);

        // PC2 has no gate, so its query is answered at once. The total is then 20 hints from the
        // first pack plus 40 from brimlow.p3.
        view.OnBrowserPaid();
        deliverNetwork();
        Assert.Equal(before + 20 + 40, BoosterHelper.getBoosterCount(BoosterType.Hint));
        Assert.Empty(IapHelper.pendingOrders);
        Assert.False(view.isShown);
    }
}
