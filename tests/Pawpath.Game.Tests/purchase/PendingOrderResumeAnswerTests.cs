/*
 * Seeds the persistent store with pending orders, starts an IapMeta component on them, and
 * compares the stock, the orders still pending and the success events with what a scripted server
 * answered. The constructor points the checkout at that server and makes it look up its answers in
 * a dictionary, so a test fills the dictionary before it starts the component. The engine's clock
 * is moved by hand while the answers come over a real connection, so the settling loops mix short
 * real waits with clock steps. The game-server tests must call useGameServer first, because it
 * replaces the settings the constructor made.
 */
using System.Text.Json;
using NetWork;
using NetWorkPayC;
using Pawpath.Engine;
using Quillmar;

/// <summary>
/// The next start's settling of an order left pending, against a server that answers from a script: an old card
/// order known only by its app order id is dropped on "no such order" alone, and an order through the game server
/// is granted only on a successful answer that says paid about that very order.
/// </summary>
[Collection("Game static state")]
public sealed class PendingOrderResumeAnswerTests : CheckoutTestBase
{
    /// <summary>
    /// The stock a test expects before any grant, in the order of BoosterHelper.listBoosterInfo. A
    /// granted brimlow.p2 adds SAGA entry by entry, so the stock becomes 3, 12, 22, 22.
    /// </summary>
    private static readonly int[] START = { 1, 2, 2, 2 };
    private static readonly int[] SAGA = { 2, 10, 20, 20 };

    private readonly CapturingPayCenter server = new();
    private readonly List<string> successes = new();
    // Answers by order number, game-server order id or app order id; DROP closes the connection.
    private readonly Dictionary<string, string> answers = new();
    /// <summary>
    /// A marker and not a body: the answering function compares with it and closes the connection
    /// in place of sending it.
    /// </summary>
    private const string DROP = "drop";
    private GameObject? goods;

    public PendingOrderResumeAnswerTests()
    {
        startCheckout(server.baseUrl);
        BoosterHelper.init();
        // Counts grants through the success event, apart from the stock, so a second event would
        // show even if the stock looked right.
        EventManager.AddListener(new Recorder(e => successes.Add(e.pid)));
        server.answerWith(request =>
        {
            var fields = request.fields.ToDictionary(f => f.Key, f => f.Value);
            // The first field present wins. Orders made by gameServerOrder have both an order
            // number and an app order id, so order_id must come before app_order_id for "GS1" to
            // be found. A key with no scripted answer gets error 1012, the very answer that drops
            // an old card order.
            var key = fields.GetValueOrDefault("order_id") ?? fields.GetValueOrDefault("order_no") ?? fields.GetValueOrDefault("app_order_id") ?? "";
            if (!answers.TryGetValue(key, out var json)) json = """{"info":"","status":0,"error":{"error_code":1012,"error_msg":"no such order for this user"}}""";
            return json == DROP ? new CannedAnswer(0, "", drop: true) : CannedAnswer.ok(json);
        });
    }

    public override void Dispose()
    {
        server.Dispose();
        base.Dispose();
    }

    private static long now => (long)ServerTimeTool.ServerTimeSpanSeconds;

    private static int[] counts() => BoosterHelper.listBoosterInfo.Select(i => BoosterHelper.getBoosterCount(i.type)).ToArray();

    private string[] pendingTokens => IapHelper.pendingOrders.Select(o => o.token).ToArray();

    /// <summary>Stores the orders as a run that died would have left them, then starts the goods component and lets it settle.</summary>
    private void leavePendingAndStart(params PendingOrder[] orders)
    {
        // The orders must be in the store before the component starts, since starting it is what
        // sets off the settling.
        PersistentPrefs.SetString(IapHelper.KEY_PENDING_ORDER, JsonSerializer.Serialize(orders));
        PersistentPrefs.Save();
        goods = new GameObject("Goods");
        goods.AddComponent<IapMeta>();
        engine.Step(FRAME);
        // Each round waits up to 20 ms of real time for an answer to reach the dispatcher, then
        // moves the engine's clock by 0.25 s so that it is handled and any timed retry comes due.
        // 400 rounds allow 100 s of engine time, and the assertion after the loop tells a timeout
        // from a finished settling.
        for (var i = 0; i < 400 && IapHelper.isResuming; i++)
        {
            SpinWait.SpinUntil(() => engine.Dispatcher.PendingCount > 0, 20);
            engine.Advance(0.25f);
        }
        Assert.False(IapHelper.isResuming, "the pending orders were never settled");
    }

    // ---- an old card order known only by its app order id ------------------------------------------

    private static PendingOrder oldCardOrder(string token, string appOrderId) =>
        new(token, "brimlow.p2", GoodKind.Boosters) { route = CreditCardUI.CHANNEL, appOrderId = appOrderId, amount = 10, createdAt = now - 900 };

    /// <summary>
    /// The two refusals that carry other codes, 1500 and 1003, show that a status of 0 is not
    /// enough to drop an order: the error code decides. The paid answer also brings the order
    /// number that the stored order lacks.
    /// </summary>
    public static TheoryData<string, string, string> OldCardAnswers => new()
    {
        // case, what the pay center says, outcome
        { "no such order", """{"info":"","status":0,"error":{"error_code":1012,"error_msg":"no such order for this user"}}""", "dropped" },
        { "the sandbox failed", """{"info":"","status":0,"error":{"error_code":1500,"error_msg":"the sandbox failed"}}""", "kept" },
        { "a stale time stamp", """{"info":"","status":0,"error":{"error_code":1003,"error_msg":"timestamp is 400 s behind"}}""", "kept" },
        { "a refusal without a code", """{"info":"","status":0}""", "kept" },
        { "a success without data", """{"info":"","status":1}""", "kept" },
        { "not JSON", "<html>busy</html>", "kept" },
        { "paid", """{"info":"","status":1,"data":{"order_no":"PC7","app_order_id":"APP1","amount":"10","status":3}}""", "granted" },
    };

    [Theory]
    [MemberData(nameof(OldCardAnswers))]
    public void an_old_card_order_without_an_order_number_is_dropped_only_when_the_pay_center_does_not_know_it(string name, string says, string outcome)
    {
        answers["APP1"] = says;
        leavePendingAndStart(oldCardOrder("t1", "APP1"));

        // Stock, pending tokens and number of grants are put into one string, so a failing case
        // shows all three with its name. A kept and a dropped order differ here just in whether t1
        // is still listed.
        var expected = outcome == "granted"
            ? $"{name}: stock {string.Join(",", START.Zip(SAGA, (a, b) => a + b))}, pending [], 1 grant"
            : $"{name}: stock {string.Join(",", START)}, pending [{(outcome == "kept" ? "t1" : "")}], 0 grant";
        Assert.Equal(expected, $"{name}: stock {string.Join(",", counts())}, pending [{string.Join(",", pendingTokens)}], {successes.Count} grant");
        // One question per order, also when the answer is unusable: an answer that arrived is not
        // asked for again within the same start.
        Assert.Single(server.requests);
    }

    // ---- an order through the game server -----------------------------------------------------------

    private void useGameServer()
    {
        // Same server address, but now with the values the game server route needs. Must run
        // before the component starts, as the settling reads which server to ask from these
        // settings.
        PayCenterSettings.set(new PayCenterConfig(server.baseUrl, APP_KEY, APP_SECRET, "0123456789abcdef0123456789abcdef", "game-server-auth-key", isSandbox: true));
        FunctionDefine.isPayCenter = false;
    }

    /// <summary>
    /// The game server's order id is stored as orderNo, and the question sends it as order_id,
    /// which is how the scripted answer is found.
    /// </summary>
    private static PendingOrder gameServerOrder(string token, string orderId) =>
        new(token, "brimlow.p2", GoodKind.Boosters) { route = DepositInfoUI.ROUTE_GAME_SERVER_PAYPAL, orderNo = orderId, appOrderId = "app-" + token, amount = 10, createdAt = now - 5 };

    /// <summary>
    /// With three dollar signs a value needs three braces, so the JSON's own braces can stand as
    /// they are. The step reads "complete" for status 3 and is empty for any other.
    /// </summary>
    private static string commit(int code, int status, string orderId) =>
        $$$"""{"code":{{{code}}},"time":0,"message":"","data":{"step":"{{{(status == 3 ? "complete" : "")}}}","charge_id":100,"status":{{{status}}},"order_id":"{{{orderId}}}"}}""";

    /// <summary>
    /// Two cases say status 3 and are still kept: one names GS2 while GS1 was asked about, the
    /// other has a code other than 0. Both the code and the order id must agree before the status
    /// counts.
    /// </summary>
    public static TheoryData<string, string, string> GameServerAnswers => new()
    {
        // case, what the game server says, outcome
        { "paid", commit(0, 3, "GS1"), "granted" },
        { "cancelled", commit(0, 9, "GS1"), "dropped" },
        { "failed", commit(0, 2, "GS1"), "dropped" },
        { "being paid", commit(0, 1, "GS1"), "kept" },
        { "paid, about another order", commit(0, 3, "GS2"), "kept" },
        { "paid, under a refusal code", commit(20001, 3, "GS1"), "kept" },
        { "a refusal without data", """{"code":20001,"time":0,"message":"no such order"}""", "kept" },
        { "not JSON", "<html>busy</html>", "kept" },
        { "no answer", DROP, "kept" },
    };

    [Theory]
    [MemberData(nameof(GameServerAnswers))]
    public void a_game_server_order_is_granted_only_on_a_successful_answer_that_it_is_paid(string name, string says, string outcome)
    {
        useGameServer();
        answers["GS1"] = says;
        leavePendingAndStart(gameServerOrder("t1", "GS1"));

        var expected = outcome == "granted"
            ? $"{name}: stock {string.Join(",", START.Zip(SAGA, (a, b) => a + b))}, pending [], 1 grant"
            : $"{name}: stock {string.Join(",", START)}, pending [{(outcome == "kept" ? "t1" : "")}], 0 grant";
        Assert.Equal(expected, $"{name}: stock {string.Join(",", counts())}, pending [{string.Join(",", pendingTokens)}], {successes.Count} grant");
        // The path is checked and not the number of requests, because a dropped connection is
        // tried again.
        Assert.All(server.requests, r => Assert.EndsWith("/charge/webview/commit", r.path));
    }

    /// <summary>
    /// Settling goes through the orders in turn. A missing answer for GS1 stops it, so GS2 is not
    /// asked about and both stay pending. Any answer that arrives, even a refusal, lets it go on:
    /// GS1 stays pending and GS2, which is paid, is granted.
    /// </summary>
    [Theory]
    [InlineData("no answer", DROP, false)]
    [InlineData("a refusal", """{"code":20001,"time":0,"message":"no such order"}""", true)]
    [InlineData("not paid yet", """{"code":0,"time":0,"message":"","data":{"step":"","charge_id":100,"status":1,"order_id":"GS1"}}""", true)]
    public void after_a_game_server_order_with_no_answer_the_ones_after_it_wait_for_the_next_start(string name, string first, bool secondAsked)
    {
        useGameServer();
        answers["GS1"] = first;
        answers["GS2"] = commit(0, 3, "GS2");
        leavePendingAndStart(gameServerOrder("t1", "GS1"), gameServerOrder("t2", "GS2"));

        // A dropped connection is tried again; what counts is which orders were asked about.
        var asked = server.requests.Select(r => r.fields.Single(f => f.Key == "order_id").Value).Distinct().ToArray();
        Assert.Equal(secondAsked ? new[] { "GS1", "GS2" } : new[] { "GS1" }, asked);
        Assert.Equal(secondAsked ? new[] { "t1" } : new[] { "t1", "t2" }, pendingTokens);
        Assert.Equal(secondAsked ? 1 : 0, successes.Count);
        Assert.True(secondAsked ? counts().SequenceEqual(START.Zip(SAGA, (a, b) => a + b)) : counts().SequenceEqual(START), name);
    }

    /// <summary>
    /// The order is removed from the ledger between the question and its answer. The answer says
    /// paid, so a grant here would be a second one for an order already settled; the settling has
    /// to look at the ledger again when the answer arrives.
    /// </summary>
    [Fact]
    public void a_game_server_order_settled_while_its_question_is_out_is_not_granted_by_the_late_answer()
    {
        useGameServer();
        answers["GS1"] = commit(0, 3, "GS1");
        // Held before the component starts, otherwise the answer could be handled before the order
        // is dropped and the test would prove nothing.
        server.holdAnswers();
        PersistentPrefs.SetString(IapHelper.KEY_PENDING_ORDER, JsonSerializer.Serialize(new[] { gameServerOrder("t1", "GS1") }));
        PersistentPrefs.Save();
        goods = new GameObject("Goods");
        goods.AddComponent<IapMeta>();
        engine.Step(FRAME);
        // Moves the clock until the question has gone out; waitForRequests then makes sure the
        // server really has it before the order is dropped.
        for (var i = 0; i < 40 && server.requests.Count == 0; i++) engine.Advance(0.25f);
        server.waitForRequests(1);

        // Meanwhile the order is settled (and its save made) by someone else.
        PendingOrderLedger.drop("t1");
        server.release(10);
        for (var i = 0; i < 400 && IapHelper.isResuming; i++)
        {
            SpinWait.SpinUntil(() => engine.Dispatcher.PendingCount > 0, 20);
            engine.Advance(0.25f);
        }

        Assert.False(IapHelper.isResuming);
        Assert.Empty(successes);
        Assert.Equal(START, counts());
        Assert.Empty(pendingTokens);
    }

    private sealed class Recorder(Action<PurchaseSuccessEvent> onEvent) : EventListener<PurchaseSuccessEvent>
    {
        public void OnEvent(PurchaseSuccessEvent e) => onEvent(e);
    }
}
