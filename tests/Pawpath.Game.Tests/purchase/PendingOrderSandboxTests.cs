/*
 * Runs purchases against a running sandbox pay center, drops the game's in-memory state at a
 * chosen moment, and checks what the next start does with the order left in the persistent store.
 * A test buys up to some point, may press a button on the payment page, calls crashAndRestart, and
 * then steps the engine so that the answers are handled. Most checks restart a second time,
 * because a grant that was not recorded as done would show up there as doubled stock. The sandbox
 * is shared by the tests of the class, while the checkout and the goods component are set up anew
 * for each.
 */
using Pawpath.Engine;
using Quillmar;

/// <summary>
/// An order paid while the app was gone: settled at the next start against the real sandbox pay center,
/// granted exactly once when paid, dropped when cancelled, kept while unpaid.
/// </summary>
[Collection("Game static state")]
public sealed class PendingOrderSandboxTests : CheckoutTestBase, IClassFixture<SandboxFixture>
{
    private static readonly int[] SAGA = { 2, 10, 20, 20 };
    private readonly SandboxFixture sandbox;
    private GameObject? goods;

    public PendingOrderSandboxTests(SandboxFixture sandbox)
    {
        this.sandbox = sandbox;
        startCheckout(sandbox.host.BaseUrl, sandbox.host.AppKey, sandbox.host.AppSecret);
        // The fixture outlives a single test, so faults left switched on by an earlier one are
        // cleared before anything is asked.
        sandbox.host.Faults.ClearAll();
        // The boosters are set up before the goods component starts, since that start may already
        // settle an order and add to the stock.
        BoosterHelper.init();
        startGoods();
    }

    private void startGoods()
    {
        goods = new GameObject("Goods");
        goods.AddComponent<IapMeta>();
        engine.Step(FRAME);
    }

    private static int[] counts() => BoosterHelper.listBoosterInfo.Select(i => BoosterHelper.getBoosterCount(i.type)).ToArray();

    /// <summary>Buys the Saga pack through PayPal up to its payment page and returns the page.</summary>
    private string buyToPaymentPage()
    {
        // buyProduct records the pending order, OnCharge picks the channel, and deliverNetwork
        // lets the sandbox's answer through, after which the page's link has been opened. The last
        // opened link belongs to this purchase.
        IapHelper.buyProduct("brimlow.p2", GoodKind.Boosters);
        DepositInfoUI.Instance!.OnCharge(DepositInfoUI.channel_key_paypal);
        deliverNetwork();
        return openedLinks[^1];
    }

    /// <summary>The app dies: what lived only in memory is gone, the saved store stays; then it starts again.</summary>
    private void crashAndRestart()
    {
        // The step after Destroy lets the old component go before the static state is reset, so
        // that two of them do not handle the same order. PersistentPrefs is left alone: it is what
        // a real restart would find.
        GameObject.Destroy(goods!);
        engine.Step(FRAME);
        IapHelper.resetForTests();
        BoosterHelper.init();
        startGoods();
    }

    /// <summary>
    /// The cache can still hold a dialog that was destroyed or hidden, so both are ruled out before
    /// the title is read. Null means no such dialog is showing.
    /// </summary>
    private string? dialogTitle =>
        canvas.GOCache.TryGetValue(CanvasGlobal.ID_DIALOG_ONE_BUTTON, out var go) && go.IsAlive() && go.ActiveSelf
            ? go.GetComponent<Dialog>()!.textTitle!.Content : null;

    [Fact]
    public void an_order_paid_after_the_app_died_is_granted_once_at_the_next_start_with_the_thanks()
    {
        var before = counts();
        var page = buyToPaymentPage();
        var order = IapHelper.pendingOrder!;
        Assert.Equal("brimlow.p2", order.pid);
        // The page's address ends in the escaped order number; unescaped, it has to equal the one
        // stored, or the next start would ask about a different order.
        Assert.Equal(Uri.UnescapeDataString(page[(page.LastIndexOf('/') + 1)..]), order.orderNo);
        Assert.Equal(System.Net.HttpStatusCode.SeeOther, sandbox.press(page, "pay"));

        crashAndRestart();
        engine.Step(FRAME);
        deliverNetwork();
        settle();

        Assert.Equal(before.Zip(SAGA, (a, b) => a + b), counts());
        Assert.Null(IapHelper.pendingOrder);
        Assert.Equal("Thank you!", dialogTitle);

        // A second restart finds no pending order, so the stock must stay as the first one left
        // it.
        crashAndRestart();
        engine.Advance(1f);
        Assert.Equal(before.Zip(SAGA, (a, b) => a + b), counts());
    }

    /// <summary>
    /// One order goes through both states. The first restart finds it neither paid nor cancelled
    /// and keeps it; the cancel is then pressed on the same page, which is still valid, and the
    /// second restart drops it with the stock unchanged.
    /// </summary>
    [Fact]
    public void a_cancelled_order_is_dropped_at_the_next_start_and_an_unpaid_one_is_kept()
    {
        var before = counts();
        var page = buyToPaymentPage();
        crashAndRestart();
        engine.Step(FRAME);
        deliverNetwork();
        Assert.NotNull(IapHelper.pendingOrder);

        Assert.Equal(System.Net.HttpStatusCode.SeeOther, sandbox.press(page, "cancel"));
        crashAndRestart();
        engine.Step(FRAME);
        deliverNetwork();
        Assert.Null(IapHelper.pendingOrder);
        Assert.Equal(before, counts());
    }

    [Fact]
    public void a_card_charged_while_the_app_died_before_the_launch_answered_is_granted_once_at_the_next_start()
    {
        var before = counts();
        IapHelper.buyProduct("brimlow.p3", GoodKind.Boosters);
        DepositInfoUI.Instance!.OnCharge(DepositInfoUI.channel_key_credit_card);
        engine.Step(FRAME);
        var form = CreditCardUI.Instance!;
        // The form is filled one character at a time through InsertTyped, as typing would do it,
        // so whatever the input fields do to typed text applies here too.
        foreach (var (field, text) in new[] { (form.if_cardnumber!, "4242424242424242"), (form.if_carddate!, "1239"), (form.if_cardcvc!, "123"),
                     (form.if_firstname!, "Ada"), (form.if_lastname!, "Lovelace"), (form.if_email!, "ada@example.com") })
            foreach (var c in text) field.inputField!.InsertTyped(c.ToString());
        engine.Step(FRAME);
        string? sent = null;
        // Takes the app order id out of the launch request itself, to compare it with the one
        // written to the store.
        CreditCardUI.LaunchStarted += r => sent = r.Params.Single(p => p.Key == "app_order_id").Value?.ToString();
        form.OnConfirm();

        // Written before the card went out, under the id the launch carries; no order number yet.
        var order = IapHelper.pendingOrder!;
        Assert.Equal(("credit_card", sent, null), (order.route, order.appOrderId, order.orderNo));
        // The sandbox charges the card; the app dies before it handles the answer.
        Assert.True(SpinWait.SpinUntil(() => engine.Dispatcher.PendingCount > 0, TimeSpan.FromSeconds(15)));
        // Proves that the money was taken at this point. Without it, a launch that had failed
        // would make the restart test something else.
        Assert.Contains(sandbox.host.Orders(), o => o.AppOrderId == sent && o.State == Pawpath.SandboxServers.OrderState.PaySuccess);

        crashAndRestart();
        // Up to 100 rounds of at most 50 ms, about 5 s of real time, each followed by one frame
        // that handles what has arrived.
        for (var i = 0; i < 100 && IapHelper.isResuming; i++)
        {
            SpinWait.SpinUntil(() => engine.Dispatcher.PendingCount > 0, 50);
            engine.Step(FRAME);
        }
        settle();
        Assert.Equal(before.Zip(new[] { 4, 20, 40, 40 }, (a, b) => a + b), counts());
        Assert.Null(IapHelper.pendingOrder);
        Assert.Equal("Thank you!", dialogTitle);

        crashAndRestart();
        engine.Advance(1f);
        Assert.Equal(before.Zip(new[] { 4, 20, 40, 40 }, (a, b) => a + b), counts());
    }

    public static TheoryData<string, int[], bool> GameServerOutcomes => new()
    {
        // what the player did on the page before the app died, the stock added at the next start, still pending
        { "pay", SAGA, false },
        { "cancel", new[] { 0, 0, 0, 0 }, false },
        { "nothing", new[] { 0, 0, 0, 0 }, true },
    };

    /// <summary>
    /// The case name also sets the signing time: its length, 3, 6 or 7, is subtracted, so the three
    /// cases sign 103, 106 and 107 seconds back and get separate orders. An unpaid order must
    /// survive both restarts without adding stock, a paid one adds SAGA at the first and nothing at
    /// the second.
    /// </summary>
    [Theory]
    [MemberData(nameof(GameServerOutcomes))]
    public void a_paypal_order_through_the_game_server_left_by_a_crash_is_asked_about_at_the_next_start(string pressed, int[] added, bool kept)
    {
        var host = sandbox.host;
        PayCenterSettings.set(new PayCenterConfig(host.BaseUrl, host.AppKey, host.AppSecret, host.CipherKey, host.AuthKey, isSandbox: true));
        FunctionDefine.isPayCenter = false;
        // The sandbox gives the same signed request the same order: each case signs in a second of its own.
        ServerTimeTool.Set(DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 100 - pressed.Length);
        var before = counts();
        IapHelper.buyProduct("brimlow.p2", GoodKind.Boosters);
        DepositInfoUI.Instance!.OnCharge(DepositInfoUI.channel_key_paypal);
        deliverNetwork();
        var page = openedLinks[^1];
        // Known by the game server's order id before the page opened.
        var order = IapHelper.pendingOrder!;
        // The stored order number must be the one the game server gave, since that is what the
        // next start asks with.
        Assert.Equal((DepositInfoUI.ROUTE_GAME_SERVER_PAYPAL, DepositInfoUI.chargeCreateResponse!.data!.order_id), (order.route, order.orderNo));
        if (pressed != "nothing") Assert.Equal(System.Net.HttpStatusCode.SeeOther, sandbox.press(page, pressed));

        crashAndRestart();
        for (var i = 0; i < 100 && IapHelper.isResuming; i++)
        {
            SpinWait.SpinUntil(() => engine.Dispatcher.PendingCount > 0, 50);
            engine.Step(FRAME);
        }
        settle();
        Assert.Equal(before.Zip(added, (a, b) => a + b), counts());
        Assert.Equal(kept, IapHelper.pendingOrder is not null);

        crashAndRestart();
        for (var i = 0; i < 100 && IapHelper.isResuming; i++)
        {
            SpinWait.SpinUntil(() => engine.Dispatcher.PendingCount > 0, 50);
            engine.Step(FRAME);
        }
        Assert.Equal(before.Zip(added, (a, b) => a + b), counts());
    }

    /// <summary>
    /// The purchase stops after buyProduct, with no channel chosen, so no payment can exist. The
    /// attempt counter at 0 shows that the order was dropped without a request.
    /// </summary>
    [Fact]
    public void an_order_whose_payment_page_never_opened_is_dropped_without_asking()
    {
        IapHelper.buyProduct("brimlow.p2", GoodKind.Boosters);
        var asked = 0;
        NetWorkPayC.PayCenterHttpManager.AttemptStarted += _ => asked++;
        crashAndRestart();
        engine.Advance(0.5f);
        Assert.Null(IapHelper.pendingOrder);
        Assert.Equal(0, asked);
    }
}
