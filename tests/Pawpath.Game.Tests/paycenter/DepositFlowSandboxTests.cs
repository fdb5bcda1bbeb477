/*
 * Takes PayPal payments from the deposit panel through the launch, the payment page and the order
 * query, with the sandbox pay center answering. launchToPage sends a launch and returns the page
 * address, sandbox.press acts as the buyer on that page, and ConfirmCommitPaypalCharge_PayC then
 * asks how the order ended. Requests and answers move when deliverNetwork is called, so a test can
 * stop between two steps. Faults set on the server imitate dropped connections and unusable
 * answers, and are cleared before and after each test because the server is shared.
 */
using NetWork;
using NetWorkPayC;
using Pawpath.Engine;
using Pawpath.SandboxServers;

/// <summary>
/// The PayPal flow of the deposit panel against the real sandbox pay center over 127.0.0.1, on the
/// manual clock. The sandbox's payment page is pressed over HTTP as a browser would.
/// </summary>
[Collection("Game static state")]
public sealed class DepositFlowSandboxTests : CheckoutTestBase, IClassFixture<SandboxFixture>
{
    private readonly SandboxFixture sandbox;
    private readonly List<string> apis = new();

    public DepositFlowSandboxTests(SandboxFixture sandbox)
    {
        this.sandbox = sandbox;
        startCheckout(sandbox.host.BaseUrl, sandbox.host.AppKey, sandbox.host.AppSecret);
        PayCenterHttpManager.AttemptStarted += r => apis.Add(r.api);
        sandbox.host.Faults.ClearAll();
    }

    /// <summary>
    /// The fixture outlives the test, so a fault not yet used up is removed here, before the base
    /// class tears down the game side.
    /// </summary>
    public override void Dispose()
    {
        sandbox.host.Faults.ClearAll();
        base.Dispose();
    }

    /// <summary>
    /// Each call makes a new app_order_id and so a new order. To launch the same order twice, a
    /// test has to pass the same object again.
    /// </summary>
    private static DepositChargeData charge(double amount) => new()
    {
        name = "paypal",
        app_order_id = "test-" + Guid.NewGuid().ToString("N"),
        amount = amount,
        call_back_url = "http://",
        currency = "USD",
        charge_id = 100,
    };

    /// <summary>Launches and returns the page the web view would show (the stand-in hands it to the system browser).</summary>
    private string launchToPage(DepositChargeData data)
    {
        // Compared with the count afterwards, so the helper also works when pages were opened
        // earlier in the test.
        var before = openedLinks.Count;
        panel.LaunchPaypalCharge_PayC(data);
        Assert.True(waitingShown);
        deliverNetwork();
        // The waiting cover must go once the page is open, or the player could not use the panel
        // on returning.
        Assert.False(waitingShown);
        Assert.Equal(before + 1, openedLinks.Count);
        return openedLinks[^1];
    }

    /// <summary>
    /// The order number is the last part of the page address, unescaped: an address ending in
    /// "/paypal/PC-1" gives "PC-1".
    /// </summary>
    private static string orderNoOf(string page) => Uri.UnescapeDataString(page[(page.LastIndexOf('/') + 1)..]);

    [Fact]
    public void tapping_paypal_creates_the_order_and_opens_its_page_while_the_panel_stays_open()
    {
        DepositInfoUI.Show(commodity(0.99));
        settle();
        tap(panel.OnPaypal!.GameObject);
        Assert.True(waitingShown);
        deliverNetwork();

        var page = Assert.Single(openedLinks);
        Assert.StartsWith(sandbox.host.BaseUrl + "/sandbox/paypal/", page);
        // Finds the order on the server by the number in the page address, which shows that the
        // page opened belongs to the order just created.
        var order = sandbox.host.Orders().Single(o => o.OrderNo == orderNoOf(page));
        Assert.Equal(("paypal", "0.99", USER_ID), (order.Channel, order.Amount, order.AppUserId));
        Assert.Matches(@"^\d{4}-\d{1,2}-\d{1,2}-\d+-\d{6}-23456$", order.AppOrderId);
        Assert.True(panel.isShown);
        Assert.False(waitingShown);
        Assert.Equal(CheckoutWebViewCanvas.TOAST_IN_BROWSER, toastText);
        // Opening the page does not trigger an order query, and so neither outcome is raised yet.
        Assert.Equal(new[] { "payments/paypal" }, apis);
        Assert.Empty(succeeded);
        Assert.Empty(failed);
    }

    [Fact]
    public void a_launch_that_the_pay_center_reports_complete_goes_straight_to_the_order_query_and_pays()
    {
        var good = commodity(5.0, "brimlow.p3");
        DepositInfoUI.Show(good);
        var data = charge(5.0);
        var page = launchToPage(data);
        // The page answers a press with a redirect, so 303 means that the payment was accepted.
        Assert.Equal(System.Net.HttpStatusCode.SeeOther, sandbox.press(page, "pay"));

        // The same order again: the pay center says it is complete.
        panel.LaunchPaypalCharge_PayC(data);
        // Brings only the answer to the repeated launch. The query it leads to has started, and
        // the waiting cover stays up until the next round answers it.
        deliverNetwork();
        Assert.Equal(new[] { "payments/paypal", "payments/paypal", "client/orders/query" }, apis);
        Assert.True(waitingShown);
        deliverNetwork();

        // The one link is from the first launch; an order already complete opens no second page.
        Assert.Single(openedLinks);
        Assert.Equal(new[] { good }, succeeded);
        Assert.Empty(failed);
        Assert.False(panel.isShown);
        Assert.False(waitingShown);
    }

    [Fact]
    public void a_query_of_a_cancelled_order_raises_the_failure_callback_not_the_success_one()
    {
        var good = commodity(2.5);
        DepositInfoUI.Show(good);
        var page = launchToPage(charge(2.5));
        Assert.Equal(System.Net.HttpStatusCode.SeeOther, sandbox.press(page, "cancel"));
        using var log = Log.Capture();

        // Called directly in place of the player's return from the payment page.
        panel.ConfirmCommitPaypalCharge_PayC(orderNoOf(page));
        deliverNetwork();

        // The server and the game each have their own enum for the state, so the two are compared
        // as numbers.
        Assert.Equal((int)QueryOrderState.PayCancel, (int)sandbox.host.Orders().Single(o => o.OrderNo == orderNoOf(page)).State);
        Assert.Empty(succeeded);
        Assert.Equal(new[] { good }, failed);
        Assert.Contains(log.Entries, e => e.Message.Contains("ConfirmResult: status=9", StringComparison.Ordinal));
        Assert.Contains(log.Entries, e => e.Message == $"OnChargeFailed commondity id = {good.id}");
        Assert.True(panel.isShown);
        Assert.Equal(DepositInfoUI.TOAST_PAYMENT_CANCELLED, toastText);
    }

    [Fact]
    public void a_query_of_an_unpaid_order_is_a_failure_that_leaves_the_panel_open()
    {
        DepositInfoUI.Show(commodity(1.2345));
        var page = launchToPage(charge(1.2345));
        // Nothing was pressed on the page, so the order exists but is still unpaid when it is
        // queried.
        panel.ConfirmCommitPaypalCharge_PayC(orderNoOf(page));
        deliverNetwork();
        Assert.Single(failed);
        Assert.Empty(succeeded);
        Assert.Equal(DepositInfoUI.TOAST_PAYMENT_NOT_COMPLETED, toastText);
        Assert.True(panel.isShown);
    }

    [Fact]
    public void a_query_the_pay_center_refuses_is_a_failure_with_its_message_on_the_toast()
    {
        DepositInfoUI.Show(commodity(0.99));
        // No launch created this number, so the pay center refuses the query itself, and its
        // message is put after the general text of the toast.
        panel.ConfirmCommitPaypalCharge_PayC("PC-no-such-order");
        deliverNetwork();
        Assert.Single(failed);
        Assert.Equal("Payment failed: no such order for this user", toastText);
    }

    [Theory]
    [InlineData("ended order")]
    [InlineData("zero amount")]
    public void a_launch_answered_with_status_0_raises_no_callback_and_leaves_the_panel_open(string why)
    {
        DepositInfoUI.Show(commodity(0.99));
        var data = charge(0.99);
        // Launches and cancels the order first, so that launching the same data again meets an
        // order that has ended. The other case makes the amount itself unacceptable.
        if (why == "ended order") sandbox.press(launchToPage(data), "cancel");
        else data.amount = 0;
        // Started only now, so that the preparing launch of the ended order is not in the captured
        // lines.
        using var log = Log.Capture();
        panel.LaunchPaypalCharge_PayC(data);
        deliverNetwork();

        Assert.Contains(log.Entries, e => e.Message.StartsWith("<color=orange>LaunchPaypalCharge_PayC: status=0 error_code=", StringComparison.Ordinal));
        Assert.Empty(succeeded);
        Assert.Empty(failed);
        Assert.True(panel.isShown);
        Assert.StartsWith(DepositInfoUI.TOAST_PAYMENT_FAILED + ": ", toastText);
        // The one page belongs to the preparing launch; the refused launch opens none in either
        // case.
        Assert.Equal(why == "ended order" ? 1 : 0, openedLinks.Count);
        // The player may press PayPal again: the path is free.
        Assert.Empty(PayCenterHttpManager.uniqueAPIs);
    }

    [Fact]
    public void a_late_answer_after_the_panel_was_closed_still_reports_the_good_it_was_for()
    {
        var first = commodity(5.0, "brimlow.p2");
        DepositInfoUI.Show(first);
        var data = charge(5.0);
        sandbox.press(launchToPage(data), "pay");
        // The order is already paid, so this launch will lead to a success, but its answer is held
        // back while the panel is closed and opened for another good.
        panel.LaunchPaypalCharge_PayC(data);
        panel.ClosePanel();
        DepositInfoUI.Show(commodity(0.99, "brimlow.p1"));
        // The first round answers the launch, the second the query. The good has to be remembered
        // from the launch, since the panel now shows p1.
        deliverNetwork();
        deliverNetwork();
        Assert.Equal(new[] { first }, succeeded);
    }

    [Fact]
    public void dropped_connections_are_tried_again_and_the_pay_center_takes_the_repeat_with_its_new_time_stamp()
    {
        // Drops the first two attempts and lets the third through, which accounts for the three
        // attempts counted below.
        sandbox.host.Faults.Set("api/v1/payments/paypal", new Fault(FaultKind.Drop, Count: 2));
        DepositInfoUI.Show(commodity(0.99));
        panel.LaunchPaypalCharge_PayC(charge(0.99));
        deliverNetwork();
        // The next attempt waits on the manual clock, so time has to pass before there is
        // something to deliver again.
        engine.Advance(1f);
        deliverNetwork();
        engine.Advance(1f);
        deliverNetwork();

        Assert.Equal(3, attemptTimes.Count);
        var page = Assert.Single(openedLinks);
        Assert.StartsWith(sandbox.host.BaseUrl + "/sandbox/paypal/", page);
        Assert.Equal(CheckoutWebViewCanvas.TOAST_IN_BROWSER, toastText);
    }

    [Fact]
    public void an_http_500_from_the_pay_center_is_one_failed_launch_with_a_toast_and_no_callback()
    {
        sandbox.host.Faults.Set("api/v1/payments/paypal", new Fault(FaultKind.Http500, Count: 1));
        DepositInfoUI.Show(commodity(0.99));
        panel.LaunchPaypalCharge_PayC(charge(0.99));
        deliverNetwork();
        // Long enough for a repeat to appear, had one been scheduled as it is after a dropped
        // connection. A 500 is an answer, and the launch ends with it.
        engine.Advance(6f);

        Assert.Single(attemptTimes);
        Assert.Empty(openedLinks);
        Assert.Empty(succeeded);
        Assert.Empty(failed);
        Assert.True(panel.isShown);
        Assert.Empty(PayCenterHttpManager.uniqueAPIs);
    }

    [Theory]
    [InlineData(FaultKind.Garbage)]
    [InlineData(FaultKind.WrongShape)]
    [InlineData(FaultKind.Http500)]
    public void an_order_query_answered_with_something_unreadable_after_paypal_says_not_confirmed_not_failed(FaultKind kind)
    {
        var good = commodity(0.99);
        DepositInfoUI.Show(good);
        var page = launchToPage(charge(0.99));
        sandbox.press(page, "pay");
        // Set only after the launch and the payment, and only on the query's path, so the order is
        // truly paid and just the answer about it is spoilt.
        sandbox.host.Faults.Set("api/v1/client/orders/query", new Fault(kind, Count: 1));
        using var log = Log.Capture();
        panel.ConfirmCommitPaypalCharge_PayC(orderNoOf(page));
        deliverNetwork();

        Assert.Empty(succeeded);
        // The failure callback is raised all the same; only the toast tells the player that the
        // result is still open.
        Assert.Equal(new[] { good }, failed);
        // Paid at PayPal, but the answer could not be read: the truth is that it is not confirmed yet.
        Assert.Equal(DepositInfoUI.TOAST_NOT_CONFIRMED, toastText);
        // An unreadable answer has to be handled as an expected case, not end up in the log as an
        // error with an exception.
        Assert.DoesNotContain(log.OfLevel(LogLevel.Error), e => e.Message.Contains("Exception", StringComparison.Ordinal));
    }
}
