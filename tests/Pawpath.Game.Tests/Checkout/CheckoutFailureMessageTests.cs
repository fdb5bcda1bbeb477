/*
 * Drives purchases from the charge panel against a scripted local pay center and checks the toast,
 * the pending order and the booster stock afterwards. The constructor installs one script that
 * reads launchAnswer and queryAnswer as requests come in, so a test sets those fields before it
 * buys. Each test then picks a channel, lets deliverNetwork run each awaited answer on the main
 * thread and settles the animations before asserting.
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
    private string queryAnswer = """{"info":"","status":1,"data":{"order_no":"PC1","status":0}}""";

    public CheckoutFailureMessageTests()
    {
        startCheckout(payCenter.baseUrl);
        BoosterHelper.init();
        // The lambda captures the fields, not their present values: launchAnswer is still empty
        // here and is read only when a /payments/ request is handled.
        payCenter.answerWith(request => CannedAnswer.ok(request.path.Contains("/payments/", StringComparison.Ordinal)
            ? launchAnswer
            : queryAnswer));
    }

    public override void Dispose()
    {
        payCenter.Dispose();
        base.Dispose();
    }

    private const string LAUNCH_FAILED = """{"info":"","status":0,"error":{"error_code":1101,"error_msg":"the card was declined"}}""";

    /// <summary>
    /// With three dollar signs only triple braces interpolate, so the JSON's own braces stay
    /// literal.
    /// </summary>
    private static string launched(string step, string orderNo = "PC1", string url = "http://127.0.0.1:9/page") =>
        $$$"""{"info":"","status":1,"data":{"step":"{{{step}}}","order_no":"{{{orderNo}}}","app_order_id":"A","url":"{{{url}}}","status":0}}""";

    public static TheoryData<string, string, string, bool, string> Cases => new()
    {
        // case, channel, launch answer, the browser opens, toast
        { "PayPal step the game does not know", "paypal", launched("redirect"), true, DepositInfoUI.TOAST_PAYMENT_FAILED },
        { "card step the game does not know", "credit_card", launched("redirect"), true, DepositInfoUI.TOAST_PAYMENT_FAILED },
        { "card answer without data", "credit_card", """{"info":"","status":1}""", true, DepositInfoUI.TOAST_PAYMENT_FAILED },
        { "card complete without an order number", "credit_card", launched("complete", orderNo: ""), true, DepositInfoUI.TOAST_PAYMENT_FAILED },
        { "card browser step whose page cannot open", "credit_card", launched("browser"), false, CheckoutWebViewCanvas.TOAST_NOT_OPENED },
        { "card refused before an order was made", "credit_card", LAUNCH_FAILED, true, DepositInfoUI.TOAST_PAYMENT_FAILED + ": the card was declined" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void an_answer_without_a_way_on_tells_the_player_and_leaves_the_checkout_usable(string name, string channel, string launch, bool browserOpens, string toast)
    {
        launchAnswer = launch;
        // Replaces the opener from the base constructor, which reports success for every link, so
        // that a row can make the browser refuse.
        UrlOpener.Override = url =>
        {
            openedLinks.Add(url);
            return browserOpens;
        };
        IapHelper.buyProduct("brimlow.p2", GoodKind.Boosters);
        panel.OnCharge(channel);
        if (channel == "credit_card") CreditCardUI.Instance!.OnConfirm_PayC();
        deliverNetwork();
        settle();

        // One string for all outcomes makes a failure show the case name and every value together.
        // A hidden toast counts as empty text, so leftover wording cannot pass.
        Assert.Equal($"{name}: toast {toast}, waiting False, pending 1", $"{name}: toast {(toastShown ? toastText : "")}, waiting {waitingShown}, pending {IapHelper.pendingOrders.Count}");
        Assert.Empty(PayCenterHttpManager.uniqueAPIs);
    }

    /// <summary>
    /// The test also parses the first column: a "card" prefix selects credit_card, and "page"
    /// selects the webview step instead of complete. A grant is expected only for PC1, the number
    /// launched() gives the order; PC9 and a blank number must leave it pending.
    /// </summary>
    public static TheoryData<string, string, bool> AnswersAbout => new()
    {
        // how the payment ends, the order the pay center's "paid" names, granted
        { "PayPal complete at launch", "PC1", true },
        { "PayPal complete at launch", "PC9", false },
        { "card complete at launch", "PC1", true },
        { "card complete at launch", "PC9", false },
        { "PayPal page, I have paid", "PC1", true },
        { "PayPal page, I have paid", "PC9", false },
        { "PayPal page, I have paid", "", false },
    };

    [Theory]
    [MemberData(nameof(AnswersAbout))]
    public void a_paid_answer_about_another_order_grants_nothing_and_keeps_the_order_for_the_next_start(string way, string answeredOrder, bool granted)
    {
        Pawpath.Platform.WebView.CheckoutWebViewPlatform.factoryOverride = () => null;
        var goods = new GameObject("Goods");
        goods.AddComponent<IapMeta>();
        engine.Step(FRAME);
        // Read before buying because the final check is relative: 20 more hints on a grant, no
        // change otherwise.
        var before = BoosterHelper.getBoosterCount(BoosterType.Hint);
        launchAnswer = launched(way.Contains("page", StringComparison.Ordinal) ? "webview" : "complete");
        queryAnswer = $$$"""{"info":"","status":1,"data":{"order_no":"{{{answeredOrder}}}","status":3}}""";
        IapHelper.buyProduct("brimlow.p2", GoodKind.Boosters);
        var channel = way.StartsWith("card", StringComparison.Ordinal) ? "credit_card" : "paypal";
        panel.OnCharge(channel);
        if (channel == "credit_card") CreditCardUI.Instance!.OnConfirm_PayC();
        deliverNetwork();
        // On the page path this press comes between the launch answer just delivered and the
        // status answer the next call waits for. The complete paths reach their second answer
        // without a press.
        if (way.Contains("page", StringComparison.Ordinal)) CheckoutWebViewCanvas.Instance!.OnBrowserPaid();
        deliverNetwork();
        settle();

        Assert.Equal(granted ? before + 20 : before, BoosterHelper.getBoosterCount(BoosterType.Hint));
        Assert.Equal(granted ? 0 : 1, IapHelper.pendingOrders.Count);
        if (!granted) Assert.Equal(DepositInfoUI.TOAST_NOT_CONFIRMED, toastText);
    }
}
