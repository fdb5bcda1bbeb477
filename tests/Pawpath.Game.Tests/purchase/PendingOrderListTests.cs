/*
 * Runs the pending-order logic behind IapHelper end to end, with a local pay center that answers
 * from dictionaries the tests fill. A typical test writes orders into the persistent preferences,
 * adds a fresh goods component to act as a new start, and drives frames until the settling routine
 * stops. It then compares booster stock, remaining orders and requests sent with what it expects.
 * Others buy through the checkout panel and report success directly. Answers and gates must be set
 * before the start or purchase that triggers the request, because the pay center looks them up
 * when a request arrives.
 */
using System.Text.Json;
using NetWork;
using Pawpath.Engine;
using Quillmar;

/// <summary>
/// The list of pending orders: several at once, each settled on its own (live or at the next start, against a
/// pay center that answers from a script), the single order an earlier version stored read and converted.
/// </summary>
[Collection("Game static state")]
public sealed class PendingOrderListTests : CheckoutTestBase
{
    /// <summary>
    /// Booster stock by position in BoosterHelper.listBoosterInfo: what the player holds before a
    /// purchase, then what the packs brimlow.p2 (SAGA) and brimlow.p3 (EPIC) add. The expectations
    /// are sums of these, so a change to the starting stock or to a pack's contents has to be
    /// repeated here.
    /// </summary>
    private static readonly int[] START = { 1, 2, 2, 2 };
    private static readonly int[] SAGA = { 2, 10, 20, 20 };
    private static readonly int[] EPIC = { 4, 20, 40, 40 };

    private readonly CapturingPayCenter payCenter = new();
    private readonly List<string> successes = new();
    // What the pay center says about each order, by order number or app order id.
    private readonly Dictionary<string, string> answers = new();
    /// <summary>
    /// The current goods component's object, kept so that startGoods can destroy it before it makes
    /// the next one.
    /// </summary>
    private GameObject? goods;
    // Answers about these orders wait until the test sets the gate; the launch answer, when set, is PayPal's.
    private readonly Dictionary<string, ManualResetEventSlim> heldAnswers = new();
    private string? launchAnswer;

    /// <summary>
    /// The pay center's address must be known before the checkout starts, so the field initializer
    /// creates it first. The handler reads launchAnswer, answers and heldAnswers on each request,
    /// which lets a test fill them after construction.
    /// </summary>
    public PendingOrderListTests()
    {
        startCheckout(payCenter.baseUrl);
        BoosterHelper.init();
        EventManager.AddListener(new Recorder<PurchaseSuccessEvent>(e => successes.Add(e.pid)));
        payCenter.answerWith(request =>
        {
            var fields = request.fields.ToDictionary(f => f.Key, f => f.Value);
            // The replacement is case-sensitive, so it fills the placeholder APP with the
            // request's own id and leaves the lower-case key app_order_id alone. Without a
            // launchAnswer, a PayPal launch falls through to the lookup below.
            if (request.path.EndsWith("/payments/paypal", StringComparison.Ordinal) && launchAnswer is { } launch)
                return CannedAnswer.ok(launch.Replace("APP", fields["app_order_id"]));
            // An order number wins over the app order id, so an order that has both must be
            // scripted under its number. A key with no script gets the "no such order" answer.
            var key = fields.GetValueOrDefault("order_no") ?? fields.GetValueOrDefault("app_order_id") ?? "";
            // The wait is bounded, so a test that never opens its gate delays the answer by 20
            // seconds at most instead of hanging.
            if (heldAnswers.TryGetValue(key, out var gate)) gate.Wait(TimeSpan.FromSeconds(20));
            return answers.TryGetValue(key, out var json)
                ? json == DROP ? new CannedAnswer(0, "", drop: true) : CannedAnswer.ok(json)
                : CannedAnswer.ok(notFound);
        });
    }

    /// <summary>
    /// The gates open before the pay center is disposed, so a handler still waiting on one after a
    /// failed test can finish.
    /// </summary>
    public override void Dispose()
    {
        foreach (var gate in heldAnswers.Values) gate.Set();
        payCenter.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// A marker, not JSON: the handler turns it into a dropped connection, which stands for a pay
    /// center that gives no answer.
    /// </summary>
    private const string DROP = "drop";
    private const string notFound = """{"info":"","status":0,"error":{"error_code":1012,"error_msg":"no such order for this user"}}""";

    /// <summary>
    /// With three dollar signs, a value needs three braces. In the five that follow the status,
    /// three close the value and two are the JSON's own.
    /// </summary>
    private static string state(string orderNo, string appOrderId, int status) =>
        $$$"""{"info":"","status":1,"data":{"order_no":"{{{orderNo}}}","app_order_id":"{{{appOrderId}}}","amount":"10","status":{{{status}}}}}""";

    private static int[] counts() => BoosterHelper.listBoosterInfo.Select(i => BoosterHelper.getBoosterCount(i.type)).ToArray();

    /// <summary>
    /// Adds the packs to START position by position without changing START: plus(SAGA) is
    /// 3,12,22,22 and plus(SAGA, EPIC) is 7,32,62,62.
    /// </summary>
    private static int[] plus(params int[][] packs) =>
        packs.Aggregate(START, (sum, pack) => sum.Zip(pack, (a, b) => a + b).ToArray());

    /// <summary>
    /// Server time, not the machine's clock, so ages built from it move together with
    /// ServerTimeTool.Set.
    /// </summary>
    private static long now => (long)ServerTimeTool.ServerTimeSpanSeconds;

    /// <summary>
    /// A null appOrderId becomes "app-" plus the token. A caller that needs an order with no app
    /// order id has to clear it afterwards with a with expression.
    /// </summary>
    private static PendingOrder order(string token, string pid, string? orderNo = null, string? route = "paypal", string? appOrderId = null, long ageSeconds = 5) =>
        new(token, pid, GoodKind.Boosters) { orderNo = orderNo, route = route, appOrderId = appOrderId ?? "app-" + token, amount = 10, createdAt = now - ageSeconds };

    /// <summary>Stores the orders as a run that died would have left them, then starts the goods component.</summary>
    private void leavePending(params PendingOrder[] orders)
    {
        PersistentPrefs.SetString(IapHelper.KEY_PENDING_ORDER, JsonSerializer.Serialize(orders));
        PersistentPrefs.Save();
        startGoods();
    }

    /// <summary>
    /// Stands for a new start within one test: the old component goes, a new one is added, and one
    /// frame runs. Preferences and static state stay as they were, so this differs from a real
    /// restart of the process.
    /// </summary>
    private void startGoods()
    {
        if (goods is not null) GameObject.Destroy(goods);
        goods = new GameObject("Goods");
        goods.AddComponent<IapMeta>();
        engine.Step(FRAME);
    }

    /// <summary>Runs frames (and the retry waits, on the manual clock) until the settling routine has finished.</summary>
    private void settleResume()
    {
        // Each pass waits up to 20 ms of real time for a network answer to reach the dispatcher,
        // then advances the engine by a quarter second. The 400 passes cover 100 seconds of engine
        // time for retry waits. If nothing is being settled, the loop ends at once.
        for (var i = 0; i < 400 && IapHelper.isResuming; i++)
        {
            SpinWait.SpinUntil(() => engine.Dispatcher.PendingCount > 0, 20);
            engine.Advance(0.25f);
        }
        Assert.False(IapHelper.isResuming, "the pending orders were never settled");
    }

    private string[] pendingTokens => IapHelper.pendingOrders.Select(o => o.token).ToArray();

    /// <summary>
    /// The ages sit on either side of two limits. A card launch the pay center doesn't know is kept
    /// at 5 seconds and dropped at 900, while a PayPal order that has a number is still kept at
    /// 900. The default day is 86400 seconds, so 86000 is inside it and 90000 is past it.
    /// </summary>
    public static TheoryData<string, string, string?, string?, long, string> Outcomes => new()
    {
        // case, what the pay center says, order number, route, age in seconds, outcome
        { "paid", "paid", "PC1", "paypal", 5, "granted" },
        { "cancelled", "cancelled", "PC1", "paypal", 5, "dropped" },
        { "failed", "failed", "PC1", "paypal", 5, "dropped" },
        { "being paid", "paying", "PC1", "paypal", 5, "kept" },
        { "created", "created", "PC1", "paypal", 5, "kept" },
        { "not known by its number", "not found", "PC1", "paypal", 900, "kept" },
        { "no answer at all", "no answer", "PC1", "paypal", 5, "kept" },
        { "an answer about another order", "another order", "PC1", "paypal", 5, "kept" },
        { "paid, the answer naming no order", "paid, naming none", "PC1", "paypal", 5, "granted" },
        { "cancelled, the answer naming no order", "cancelled, naming none", "PC1", "paypal", 5, "dropped" },
        { "card charged before its launch answered", "paid", null, "credit_card", 5, "granted" },
        { "card launch declined", "failed", null, "credit_card", 5, "dropped" },
        { "card launch not seen yet", "not found", null, "credit_card", 5, "kept" },
        { "card launch that never arrived", "not found", null, "credit_card", 900, "dropped" },
        { "card paid, the answer naming no order", "paid, naming none", null, "credit_card", 5, "granted" },
        { "PayPal page never opened", "paid", null, "paypal", 5, "dropped" },
        { "checkout opened, nothing launched", "paid", null, null, 5, "dropped" },
        // Unsettled for longer than a day (the default): dropped, unless it was paid or nobody answered.
        { "being paid for just under a day", "paying", "PC1", "paypal", 86000, "kept" },
        { "being paid for over a day", "paying", "PC1", "paypal", 90000, "dropped" },
        { "created over a day ago", "created", "PC1", "paypal", 90000, "dropped" },
        { "not known by its number for over a day", "not found", "PC1", "paypal", 90000, "dropped" },
        { "an answer about another order for over a day", "another order", "PC1", "paypal", 90000, "dropped" },
        { "paid after over a day", "paid", "PC1", "paypal", 90000, "granted" },
        { "no answer for over a day", "no answer", "PC1", "paypal", 90000, "kept" },
        { "card launch refused by a server's other error", "other error", null, "credit_card", 900, "kept" },
        { "card launch refused by a server's other error for over a day", "other error", null, "credit_card", 90000, "dropped" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void a_pending_order_is_settled_at_the_next_start_by_what_the_pay_center_says(string name, string says, string? orderNo, string? route, long age, string outcome)
    {
        // The helper would turn a null app order id into "app-t1", so the with expression restores
        // null for the order that was never launched.
        var left = order("t1", "brimlow.p2", orderNo, route, route is null ? null : "APP1", age) with { appOrderId = route is null ? null : "APP1" };
        // Scripted under the key the query will carry: the order number if there is one, otherwise
        // APP1. PC9 is a number the stored order doesn't have yet, as when a card charge went
        // through before its launch answered.
        answers[orderNo ?? "APP1"] = says switch
        {
            "paid" => state(orderNo ?? "PC9", "APP1", 3),
            "cancelled" => state(orderNo ?? "PC9", "APP1", 9),
            "failed" => state(orderNo ?? "PC9", "APP1", 2),
            "paying" => state(orderNo ?? "PC9", "APP1", 1),
            "created" => state(orderNo ?? "PC9", "APP1", 0),
            "another order" => state("PC2", "APP2", 3),
            "paid, naming none" => """{"status":1,"data":{"status":3}}""",
            "cancelled, naming none" => """{"status":1,"data":{"status":9}}""",
            "no answer" => DROP,
            "other error" => """{"info":"","status":0,"error":{"error_code":40400,"error_msg":"no query by app order id here"}}""",
            _ => notFound,
        };
        leavePending(left);
        settleResume();

        // Stock, orders, grants and dialog are compared as one string, so a failure shows them all
        // together with the case name. A missing dialog title is null and prints as nothing, which
        // matches the blank after "dialog".
        var expected = outcome == "granted"
            ? $"{name}: stock {string.Join(",", plus(SAGA))}, pending [], 1 grant, dialog Thank you!"
            : $"{name}: stock {string.Join(",", START)}, pending [{(outcome == "kept" ? "t1" : "")}], 0 grant, dialog ";
        Assert.Equal(expected, $"{name}: stock {string.Join(",", counts())}, pending [{string.Join(",", pendingTokens)}], {successes.Count} grant, dialog {dialogTitle}");
        // A page that never opened cannot have been paid: not even asked about.
        if (orderNo is null && route != "credit_card") Assert.Empty(payCenter.requests);
    }

    [Fact]
    public void an_order_dropped_for_its_age_leaves_one_log_line_naming_it()
    {
        // Both orders get the same "being paid" status, so age alone separates them: 90000 seconds
        // is 25.0 hours, past the default day, and 60 seconds is not.
        answers["PC1"] = state("PC1", "APP1", 1);
        answers["PC2"] = state("PC2", "APP2", 1);
        using var log = Log.Capture();
        leavePending(order("a", "brimlow.p2", "PC1", "paypal", "APP1", ageSeconds: 90000), order("b", "brimlow.p3", "PC2", "paypal", "APP2", ageSeconds: 60));
        settleResume();

        Assert.Equal(new[] { "b" }, pendingTokens);
        var line = Assert.Single(log.Entries, e => e.Message.Contains("PC1", StringComparison.Ordinal) && e.Message.Contains("Dropping", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, line.Level);
        foreach (var part in new[] { "APP1", "paypal", "brimlow.p2", "25.0 h" })
            Assert.Contains(part, line.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("PC2", StringComparison.Ordinal) && e.Message.Contains("Dropping", StringComparison.Ordinal));
    }

    /// <summary>
    /// Null hours load no setting and leave the default in force. Two hours are 7200 seconds, so an
    /// age of 7300 is dropped and 3600 kept; half an hour is 1800, so 3600 is dropped; 48 hours are
    /// 172800, so 90000 is kept.
    /// </summary>
    [Theory]
    [InlineData(null, 7200, "kept")]
    [InlineData(2.0, 7300, "dropped")]
    [InlineData(2.0, 3600, "kept")]
    [InlineData(0.5, 3600, "dropped")]
    [InlineData(48.0, 90000, "kept")]
    public void the_settings_file_sets_how_long_an_unsettled_order_is_kept(double? hours, long age, string outcome)
    {
        // The invariant culture keeps the decimal point: a comma from the machine's locale would
        // make 0.5 invalid JSON.
        if (hours is { } h) Assert.True(AppSettings.loadJson($$"""{ "pendingOrderHours": {{h.ToString(System.Globalization.CultureInfo.InvariantCulture)}} }"""));
        answers["PC1"] = state("PC1", "APP1", 0);
        leavePending(order("a", "brimlow.p2", "PC1", "paypal", "APP1", age));
        settleResume();
        Assert.Equal(outcome == "kept" ? new[] { "a" } : Array.Empty<string>(), pendingTokens);
    }

    [Fact]
    public void an_order_of_unknown_age_is_counted_from_the_first_start_that_asks_about_it()
    {
        answers["PC7"] = state("PC7", "", 1);
        // The stored order has no creation time, so its age can't be worked out from what was
        // saved.
        PersistentPrefs.SetString(IapHelper.KEY_PENDING_ORDER, """{"token":"old","pid":"brimlow.p2","goodKind":2,"orderNo":"PC7","amount":10}""");
        PersistentPrefs.Save();
        startGoods();
        settleResume();
        Assert.Equal(new[] { "old" }, pendingTokens);

        // Some hours on: still kept; more than a day after the first ask: dropped.
        ServerTimeTool.Set(ServerTimeTool.ServerTimeSpanSeconds + 20 * 3600);
        startGoods();
        settleResume();
        Assert.Equal(new[] { "old" }, pendingTokens);
        // Added to the clock already moved by 20 hours, which makes 25 hours since the first ask.
        ServerTimeTool.Set(ServerTimeTool.ServerTimeSpanSeconds + 5 * 3600);
        startGoods();
        settleResume();
        Assert.Empty(pendingTokens);
        // One request per start: the last start also asked before it dropped the order.
        Assert.Equal(3, payCenter.requests.Count);
    }

    [Fact]
    public void a_live_payment_confirmed_while_the_next_starts_query_is_out_is_asked_after_it_and_granted_in_this_run()
    {
        answers["PC1"] = state("PC1", "app-a", 3);
        answers["PC2"] = state("PC2", "APP", 3);
        // The gate must be in place before the start below, or the query for PC1 could be answered
        // before the purchase begins.
        var oldQuery = heldAnswers["PC1"] = new ManualResetEventSlim();
        launchAnswer = """{"info":"","status":1,"data":{"step":"complete","order_no":"PC2","app_order_id":"APP","url":"","status":3}}""";
        leavePending(order("a", "brimlow.p2", "PC1"));
        // Steps frames until the query is on its way. The request is counted on arrival, while its
        // answer is still held, so settling is certain to be under way when the purchase starts.
        for (var i = 0; i < 10 && payCenter.requests.Count == 0; i++)
        {
            engine.Step(FRAME);
            SpinWait.SpinUntil(() => payCenter.requests.Count > 0, 50);
        }
        payCenter.waitForRequests(1);
        Assert.True(IapHelper.isResuming);

        // The player buys meanwhile; the pay center says the PayPal payment is complete, and the panel asks.
        IapHelper.buyProduct("brimlow.p3", GoodKind.Boosters);
        panel.OnCharge(DepositInfoUI.channel_key_paypal);
        // The second request is the PayPal launch; the query for PC1 was the first.
        payCenter.waitForRequests(2);
        deliverNetwork();
        Assert.True(waitingShown, "the player sees the checkout waiting for its answer");

        oldQuery.Set();
        settleResume();
        // The query for the new order may go out only after the old one is settled, so frames keep
        // running until its answer has emptied the list.
        for (var i = 0; i < 100 && IapHelper.pendingOrders.Count > 0; i++)
        {
            SpinWait.SpinUntil(() => engine.Dispatcher.PendingCount > 0, 20);
            engine.Step(FRAME);
        }

        Assert.Equal(plus(SAGA, EPIC), counts());
        Assert.Empty(IapHelper.pendingOrders);
        // The path filter leaves out the launch request. The order of the two queries shows that
        // PC2 waited for PC1.
        Assert.Equal(new[] { "PC1", "PC2" }, payCenter.requests.Where(r => r.path.EndsWith("/client/orders/query", StringComparison.Ordinal)).Select(r => r.field("order_no")));
        Assert.False(panel.isShown);
        Assert.False(waitingShown);
    }

    [Fact]
    public void several_orders_left_pending_are_each_asked_about_and_settled_on_their_own()
    {
        answers["PC1"] = state("PC1", "app-a", 3);
        answers["PC2"] = state("PC2", "app-b", 9);
        answers["PC3"] = state("PC3", "app-c", 1);
        // Order d has no number, so its query carries the app order id and the answer is scripted
        // under that.
        answers["app-d"] = state("PC4", "app-d", 3);
        leavePending(
            order("a", "brimlow.p2", "PC1"),
            order("b", "brimlow.p2", "PC2"),
            order("c", "brimlow.p3", "PC3"),
            order("d", "brimlow.p3", null, "credit_card", "app-d"));
        settleResume();

        // Orders a and d are paid and grant one pack each, b is cancelled and grants nothing, and
        // c is still being paid and stays. That takes four requests; the second start adds one,
        // for c.
        Assert.Equal(plus(SAGA, EPIC), counts());
        Assert.Equal(new[] { "c" }, pendingTokens);
        Assert.Equal(4, payCenter.requests.Count);

        // The next start asks about the unpaid one again and grants nothing more.
        startGoods();
        settleResume();
        Assert.Equal(plus(SAGA, EPIC), counts());
        Assert.Equal(5, payCenter.requests.Count);
        Assert.Equal(new[] { "c" }, pendingTokens);
    }

    [Fact]
    public void a_new_purchase_keeps_the_older_pending_order_and_each_success_grants_its_own()
    {
        startGoods();
        IapHelper.buyProduct("brimlow.p2", GoodKind.Boosters);
        // Taken before the next purchase, which puts its own commodity on the same panel.
        var saga = DepositInfoUI.Instance!.commodity!;
        IapHelper.buyProduct("brimlow.p3", GoodKind.Boosters);
        var epic = DepositInfoUI.Instance!.commodity!;
        Assert.Equal(new[] { "brimlow.p2", "brimlow.p3" }, IapHelper.pendingOrders.Select(o => o.pid));

        FunctionDefine.OnChargeSucc(saga);
        Assert.Equal(plus(SAGA), counts());
        Assert.Equal(new[] { "brimlow.p3" }, IapHelper.pendingOrders.Select(o => o.pid));
        // A repeated success finds no pending order for this purchase, so it must add nothing and
        // must leave the other purchase's order alone.
        FunctionDefine.OnChargeSucc(saga);
        FunctionDefine.OnChargeSucc(epic);
        FunctionDefine.OnChargeSucc(epic);
        Assert.Equal(plus(SAGA, EPIC), counts());
        Assert.Empty(IapHelper.pendingOrders);
        // The grants and the emptied list must already be on disk: a crash at this point could
        // otherwise bring a granted order back.
        Assert.False(Preferences.Persistent.HasUnsavedChanges);
    }

    [Fact]
    public void a_purchase_paid_on_its_second_try_grants_that_order_and_keeps_the_first_try_pending()
    {
        startGoods();
        IapHelper.buyProduct("brimlow.p2", GoodKind.Boosters);
        var saga = DepositInfoUI.Instance!.commodity!;
        // Two launches of one commodity under different app order ids make two pending orders.
        // Each number is attached by its app order id, so the second try doesn't overwrite the
        // first.
        IapHelper.notePendingLaunch(saga, "paypal", "APP1");
        IapHelper.notePendingOrderNumber(saga, "APP1", "PC1");
        IapHelper.notePendingLaunch(saga, "credit_card", "APP2");
        IapHelper.notePendingOrderNumber(saga, "APP2", "PC2");
        Assert.Equal(new[] { "APP1 PC1", "APP2 PC2" }, IapHelper.pendingOrders.Select(o => $"{o.appOrderId} {o.orderNo}"));

        // The order number picks which try was paid; the commodity alone would fit both. Reporting
        // it twice still grants one pack.
        FunctionDefine.OnChargeSucc(saga, "PC2");
        FunctionDefine.OnChargeSucc(saga, "PC2");
        Assert.Equal(plus(SAGA), counts());
        Assert.Equal(new[] { "PC1" }, IapHelper.pendingOrders.Select(o => o.orderNo));

        // The first try paid after all (its page was still open in a browser): granted too, once.
        FunctionDefine.OnChargeSucc(saga, "PC1");
        // No order is left by now, so a success under an unknown number grants nothing. The total
        // stays at two packs, 4,22,42,42.
        FunctionDefine.OnChargeSucc(saga, "PC3");
        Assert.Equal(plus(SAGA, SAGA), counts());
        Assert.Empty(IapHelper.pendingOrders);
    }

    [Fact]
    public void a_second_start_of_the_goods_component_leaves_the_orders_of_this_run_to_its_checkout()
    {
        startGoods();
        IapHelper.buyProduct("brimlow.p2", GoodKind.Boosters);
        var saga = DepositInfoUI.Instance!.commodity!;
        // Launched, its answer not back yet: no order number, so a settling start would drop it.
        IapHelper.notePendingLaunch(saga, "paypal", "APP1");

        startGoods();
        settleResume();
        Assert.Equal(new[] { "APP1" }, IapHelper.pendingOrders.Select(o => o.appOrderId));
        // The start sent no query for an order made in this run, and the late order number and
        // success still find it and grant it.
        Assert.Empty(payCenter.requests);

        IapHelper.notePendingOrderNumber(saga, "APP1", "PC1");
        FunctionDefine.OnChargeSucc(saga, "PC1");
        Assert.Equal(plus(SAGA), counts());
    }

    [Fact]
    public void the_single_order_an_earlier_version_stored_is_read_asked_about_and_granted_once()
    {
        answers["PC7"] = state("PC7", "", 3);
        // The older form is a single object where the list form is an array, and it has no
        // purchase id. The token is expected to serve as that id.
        PersistentPrefs.SetString(IapHelper.KEY_PENDING_ORDER, """{"token":"old","pid":"brimlow.p2","goodKind":2,"orderNo":"PC7","amount":10}""");
        PersistentPrefs.Save();
        var old = Assert.Single(IapHelper.pendingOrders);
        Assert.Equal(("old", "PC7", "old"), (old.token, old.orderNo, old.purchaseId));

        startGoods();
        settleResume();
        Assert.Equal(plus(SAGA), counts());
        // Once the last order is settled, the key itself is removed; no empty list stays behind.
        Assert.False(PersistentPrefs.HasKey(IapHelper.KEY_PENDING_ORDER));
    }

    [Fact]
    public void a_new_purchase_beside_an_order_in_the_old_form_keeps_both_as_a_list()
    {
        PersistentPrefs.SetString(IapHelper.KEY_PENDING_ORDER, """{"token":"old","pid":"brimlow.p2","goodKind":2,"orderNo":"PC7","amount":10}""");
        PersistentPrefs.Save();
        startGoods();
        IapHelper.buyProduct("brimlow.p3", GoodKind.Boosters);
        Assert.StartsWith("[", PersistentPrefs.GetString(IapHelper.KEY_PENDING_ORDER));
        // The new order's token is generated, so the expected value takes it from the list itself.
        // What is really checked is the order of the two, the old number kept, and no number on
        // the new one.
        Assert.Equal(new[] { ("old", "PC7"), (IapHelper.pendingOrders[1].token, (string?)null) }, IapHelper.pendingOrders.Select(o => (o.token, o.orderNo)));
    }

    [Fact]
    public void an_unreadable_list_is_kept_aside_when_a_new_order_is_written()
    {
        // JSON cut off in the middle. Reading it must give an empty list without throwing, and the
        // next write must save the raw text under the second key before the main key is
        // overwritten.
        PersistentPrefs.SetString(IapHelper.KEY_PENDING_ORDER, "[{\"token\":");
        PersistentPrefs.Save();
        Assert.Empty(IapHelper.pendingOrders);
        startGoods();
        IapHelper.buyProduct("brimlow.p2", GoodKind.Boosters);
        Assert.Equal("[{\"token\":", PersistentPrefs.GetString(IapHelper.KEY_PENDING_ORDER_UNREADABLE));
        Assert.Equal("brimlow.p2", Assert.Single(IapHelper.pendingOrders).pid);
    }

    /// <summary>
    /// Null unless the one-button dialog was created, is still alive and is active, so a dialog
    /// that was closed but stays cached doesn't count as shown.
    /// </summary>
    private string? dialogTitle =>
        canvas.GOCache.TryGetValue(CanvasGlobal.ID_DIALOG_ONE_BUTTON, out var go) && go.IsAlive() && go.ActiveSelf
            ? go.GetComponent<Dialog>()!.textTitle!.Content : null;

    /// <summary>
    /// Lets a lambda serve as an event listener; the constructor uses it to collect the product id
    /// of each granted purchase.
    /// </summary>
    private sealed class Recorder<T>(Action<T> onEvent) : EventListener<T>
    {
        public void OnEvent(T newEvent) => onEvent(newEvent);
    }
}
