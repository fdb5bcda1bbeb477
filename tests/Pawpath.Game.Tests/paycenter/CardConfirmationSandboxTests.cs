/*
 * Pays by card against the sandbox pay center, spoils the one order query that follows, and checks
 * what the player sees and what is granted later. Each case sets the fault, fills in the card
 * form, and for some cards goes through a verification page in a scripted web view or the system
 * browser. The order must then be pending in the game although the sandbox has it as paid. A
 * simulated restart sends a second query, which meets no fault, and the goods arrive. The sandbox
 * host is shared by the cases, so its faults are cleared before and after each.
 */
using NetWorkPayC;
using Pawpath.Engine;
using Pawpath.Platform.WebView;
using Pawpath.SandboxServers;
using Quillmar;

/// <summary>
/// A card the sandbox pay center charged, whose order query then fails or cannot be read: the player is told the
/// payment could not be confirmed yet (not that it failed), the order stays pending, and the next start grants it.
/// </summary>
[Collection("Game static state")]
public sealed class CardConfirmationSandboxTests : CheckoutTestBase, IClassFixture<SandboxFixture>
{
    /// <summary>
    /// What brimlow.p2 adds to each booster, in the order of BoosterHelper.listBoosterInfo, which
    /// is also the order counts() uses.
    /// </summary>
    private static readonly int[] SAGA = { 2, 10, 20, 20 };
    private readonly SandboxFixture sandbox;
    /// <summary>
    /// Collects each web view the checkout creates, so a test can read the loaded address and move
    /// the page on.
    /// </summary>
    private readonly List<ScriptedWebView> views = new();
    private GameObject? goods;

    public CardConfirmationSandboxTests(SandboxFixture sandbox)
    {
        this.sandbox = sandbox;
        CheckoutWebViewPlatform.factoryOverride = () =>
        {
            var v = new ScriptedWebView();
            views.Add(v);
            return v;
        };
        startCheckout(sandbox.host.BaseUrl, sandbox.host.AppKey, sandbox.host.AppSecret);
        // The host outlives a single case, so a fault left there would hit the next one's queries.
        sandbox.host.Faults.ClearAll();
        BoosterHelper.init();
        startGoods();
    }

    public override void Dispose()
    {
        sandbox.host.Faults.ClearAll();
        base.Dispose();
    }

    private void startGoods()
    {
        goods = new GameObject("Goods");
        goods.AddComponent<IapMeta>();
        // One frame lets the newly added component start.
        engine.Step(FRAME);
    }

    /// <summary>
    /// Stands for a restart of the game: the component is destroyed, with a frame for that to take
    /// effect, then IapHelper is reset and the goods are set up again. The sandbox keeps its orders
    /// meanwhile.
    /// </summary>
    private void crashAndRestart()
    {
        GameObject.Destroy(goods!);
        engine.Step(FRAME);
        IapHelper.resetForTests();
        BoosterHelper.init();
        startGoods();
    }

    private static int[] counts() => BoosterHelper.listBoosterInfo.Select(i => BoosterHelper.getBoosterCount(i.type)).ToArray();

    /// <summary>
    /// Enters one character at a time, as key presses would, so the field handles each in turn.
    /// </summary>
    private static void type(NoticeInputField field, string keys)
    {
        foreach (var c in keys) field.inputField!.InsertTyped(c.ToString());
    }

    private void payByCard(string number)
    {
        IapHelper.buyProduct("brimlow.p2", GoodKind.Boosters);
        DepositInfoUI.Instance!.OnCharge(DepositInfoUI.channel_key_credit_card);
        settle();
        var form = CreditCardUI.Instance!;
        type(form.if_cardnumber!, number);
        type(form.if_carddate!, "1230");
        type(form.if_cardcvc!, "123");
        type(form.if_firstname!, "Ada");
        type(form.if_lastname!, "Lovelace");
        type(form.if_email!, "ada@example.com");
        engine.Step(FRAME);
        tap(form.btn_confirm!.GameObject);
        deliverNetwork();
    }

    /// <summary>The verification page's code posted as its form would.</summary>
    private static void verify(string url)
    {
        // Redirects are not followed, so the 303 that ends a successful verification can itself be
        // checked.
        using var browser = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false });
        var html = browser.GetStringAsync(url).GetAwaiter().GetResult();
        // 20 is the length of the searched text, name="token" value=", so the slice begins at the
        // token's first character; the next line cuts it at the closing quote.
        var token = html[(html.IndexOf("name=\"token\" value=\"", StringComparison.Ordinal) + 20)..];
        token = token[..token.IndexOf('"')];
        using var reply = browser.PostAsync(url + "/verify", new FormUrlEncodedContent(new Dictionary<string, string> { ["token"] = token, ["code"] = "123456" }))
            .GetAwaiter().GetResult();
        Assert.Equal(System.Net.HttpStatusCode.SeeOther, reply.StatusCode);
    }

    /// <summary>The card's verification in the web view, then the page's return to the game.</summary>
    private void verifyInTheWebView()
    {
        var page = Assert.Single(views);
        verify(Assert.Single(page.loaded));
        var orderNo = CreditCardUI.Instance!.launchCreditCardPayResponse!.data!.order_no!;
        // Plays the page's redirect back to the game, which tells the checkout to ask for the
        // order's state.
        page.visit(sandbox.host.BaseUrl + "/sandbox/return/paid?order_no=" + Uri.EscapeDataString(orderNo));
        // The address is read once a second; stepping stops as the order query goes out, so its answer waits.
        for (var i = 0; i < 120 && !PayCenterHttpManager.uniqueAPIs.Contains(QueryOrderRequest.API); i++) engine.Step(FRAME);
        // Fails here if the frames ran out before the query was sent, instead of at a less telling
        // assertion later.
        Assert.Contains(QueryOrderRequest.API, PayCenterHttpManager.uniqueAPIs);
    }

    /// <summary>The card's verification in the system browser, then the game's window gets the focus back.</summary>
    private void verifyInTheBrowser()
    {
        // Losing and regaining focus is how the game notices that the player is back from the
        // browser and queries the order.
        verify(Assert.Single(openedLinks));
        engine.SimulateFocus(false);
        engine.SimulateFocus(true);
    }

    /// <summary>
    /// The card's last digits choose the route: 3220 is verified in the web view, 3063 in the
    /// browser, and 4242 needs no verification. The number at the end matters for FaultKind.Code.
    /// </summary>
    public static TheoryData<string, string, FaultKind, int> Cases => new()
    {
        // case, card, what the order query gets, fault code
        { "paid at once, unreadable answer", "4242424242424242", FaultKind.Garbage, 0 },
        { "paid at once, answer of the wrong shape", "4242424242424242", FaultKind.WrongShape, 0 },
        { "paid at once, HTTP 500", "4242424242424242", FaultKind.Http500, 0 },
        { "paid at once, refused query", "4242424242424242", FaultKind.Code, 1500 },
        { "verified in the web view, unreadable answer", "4000000000003220", FaultKind.Garbage, 0 },
        { "verified in the browser, unreadable answer", "4000000000003063", FaultKind.Garbage, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void a_charged_card_whose_order_query_fails_is_not_called_failed_stays_pending_and_is_granted_at_the_next_start(string name, string card, FaultKind kind, int code)
    {
        var before = counts();
        // Count: 1 spoils the first order query and lets the one after the restart through. It has
        // to be set before paying, because a card without verification is queried while payByCard
        // is still delivering.
        sandbox.host.Faults.Set("api/v1/client/orders/query", new Fault(kind, Code: code, Count: 1));
        payByCard(card);
        if (card.EndsWith("3220", StringComparison.Ordinal)) verifyInTheWebView();
        if (card.EndsWith("3063", StringComparison.Ordinal)) verifyInTheBrowser();
        deliverNetwork();
        settle();

        Assert.True(toastShown, name);
        // The case name stands on both sides so that a mismatch shows which case failed.
        Assert.Equal($"{name}: {DepositInfoUI.TOAST_NOT_CONFIRMED}", $"{name}: {toastText}");
        Assert.Empty(succeeded);
        Assert.False(waitingShown);
        Assert.Equal(before, counts());
        var pending = Assert.Single(IapHelper.pendingOrders);
        Assert.Equal("brimlow.p2", pending.pid);
        // The pay center did take the money, which is why the player must not be told that the
        // payment failed.
        var order = sandbox.host.Orders().Single(o => o.OrderNo == CreditCardUI.Instance!.launchCreditCardPayResponse!.data!.order_no);
        Assert.Equal(OrderState.PaySuccess, order.State);

        crashAndRestart();
        engine.Step(FRAME);
        deliverNetwork();
        settle();

        // From counts of 0, 0, 0, 0 this expects exactly 2, 10, 20, 20, so goods granted twice
        // would fail as well as goods missing.
        Assert.Equal(before.Zip(SAGA, (a, b) => a + b), counts());
        Assert.Empty(IapHelper.pendingOrders);
    }
}
