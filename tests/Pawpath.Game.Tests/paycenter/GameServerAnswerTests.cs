/*
 * Runs PayPal purchases through the game server, with a local server that answers each request
 * from a script. Creating an order yields GS1; the commit request gets whatever commitAnswer holds
 * at that moment. Each test buys a product, then either reports the page as paid or simulates a
 * restart, and compares booster counts and pending orders. A restart destroys the goods object,
 * resets the static purchase state and starts a new IapMeta, which asks about the kept order
 * again.
 */
using Pawpath.Engine;

/// <summary>
/// PayPal through the game server against a server that answers from a script: which "paid" answers to the
/// web-view commit grant the order, in the live checkout and at the next start.
/// </summary>
[Collection("Game static state")]
public sealed class GameServerAnswerTests : GameServerTestBase
{
    /// <summary>
    /// What the product brimlow.p2 adds to each booster, in the order of
    /// BoosterHelper.listBoosterInfo, because counts() reads them in that order.
    /// </summary>
    private static readonly int[] SAGA = { 2, 10, 20, 20 };
    private readonly CapturingPayCenter server = new();
    /// <summary>
    /// The script reads this field when a request arrives, not when the script is set up, so a test
    /// can still set it after the constructor has run.
    /// </summary>
    private string commitAnswer = "";
    private GameObject? goods;

    public GameServerAnswerTests()
    {
        startGameServer(server.baseUrl);
        FunctionDefine.isPayCenter = false;
        Pawpath.Platform.WebView.CheckoutWebViewPlatform.factoryOverride = () => null;
        BoosterHelper.init();
        server.answerWith(request => CannedAnswer.ok(request.path.EndsWith("/charge/webview/commit", StringComparison.Ordinal)
            ? commitAnswer
            : """{"code":0,"data":{"order_id":"GS1","url":"http://127.0.0.1:9/page","charge_id":2,"monitor":{"sub_string":["/done"]}}}"""));
        // Comes last, because the new component may ask the server at once and needs the script
        // and the boosters in place.
        startGoods();
    }

    public override void Dispose()
    {
        // The game side is torn down first, while the server it talks to still exists.
        base.Dispose();
        server.Dispose();
    }

    private void startGoods()
    {
        goods = new GameObject("Goods");
        goods.AddComponent<IapMeta>();
        engine.Step(FRAME);
    }

    private static int[] counts() => BoosterHelper.listBoosterInfo.Select(i => BoosterHelper.getBoosterCount(i.type)).ToArray();

    public static TheoryData<string, string, bool> Answers => new()
    {
        // when the order is asked about, the commit answer's data, granted
        { "live", """{"order_id":"GS1","status":3}""", true },
        { "live", """{"status":3}""", true },
        { "live", """{"order_id":"","status":3}""", true },
        { "live", """{"order_id":"GS9","status":3}""", false },
        { "next start", """{"order_id":"GS1","status":3}""", true },
        { "next start", """{"status":3}""", true },
        { "next start", """{"order_id":"GS9","status":3}""", false },
    };

    /// <summary>
    /// The two cases lie on either side of 24 hours: 20 hours keeps the order, 25 drops it.
    /// </summary>
    [Theory]
    [InlineData(20, true)]
    [InlineData(25, false)]
    public void an_unpaid_game_server_order_is_kept_for_a_day_after_it_was_made(int hoursLater, bool kept)
    {
        commitAnswer = """{"code":0,"data":{"status":1}}""";
        IapHelper.buyProduct("brimlow.p2", GoodKind.Boosters);
        panel.OnCharge(DepositInfoUI.channel_key_paypal);
        deliverNetwork();

        // The app dies with the page open and starts again hours later.
        GameObject.Destroy(goods!);
        // Destroy takes effect with the engine step, so the old component is gone before the
        // static state is reset.
        engine.Step(FRAME);
        IapHelper.resetForTests();
        ServerTimeTool.Set(ServerTimeTool.ServerTimeSpanSeconds + hoursLater * 3600);
        startGoods();
        // The answer arrives from another thread through the dispatcher, so each round waits up to
        // 20 ms for it and then runs a frame. 200 rounds bound the wait to roughly four seconds.
        for (var i = 0; i < 200 && IapHelper.isResuming; i++)
        {
            SpinWait.SpinUntil(() => engine.Dispatcher.PendingCount > 0, 20);
            engine.Step(FRAME);
        }
        Assert.False(IapHelper.isResuming);
        Assert.Equal(kept ? 1 : 0, IapHelper.pendingOrders.Count);
        // Both cases ask exactly once, so even the order that is too old gets one last question
        // before it is dropped.
        Assert.Single(server.requests, r => r.path.EndsWith("/charge/webview/commit", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Answers))]
    public void a_paid_commit_answer_grants_the_order_unless_it_names_another(string when, string data, bool granted)
    {
        commitAnswer = """{"code":0,"data":""" + data + "}";
        var before = counts();
        IapHelper.buyProduct("brimlow.p2", GoodKind.Boosters);
        panel.OnCharge(DepositInfoUI.channel_key_paypal);
        deliverNetwork();
        Assert.Equal("GS1", IapHelper.pendingOrder!.orderNo);

        if (when == "live")
        {
            // Stands for the web page reporting the payment; the grant itself must wait for the
            // commit answer.
            CheckoutWebViewCanvas.Instance!.OnBrowserPaid();
            deliverNetwork();
            settle();
        }
        else
        {
            // The app dies with the page open; the next start asks the game server.
            GameObject.Destroy(goods!);
            engine.Step(FRAME);
            IapHelper.resetForTests();
            BoosterHelper.init();
            startGoods();
            for (var i = 0; i < 200 && IapHelper.isResuming; i++)
            {
                SpinWait.SpinUntil(() => engine.Dispatcher.PendingCount > 0, 20);
                engine.Step(FRAME);
            }
            Assert.False(IapHelper.isResuming);
        }

        // Zip adds the product's amounts place by place; a refused order must leave the counts as
        // they were.
        Assert.Equal(granted ? before.Zip(SAGA, (a, b) => a + b) : before, counts());
        // A refused order stays pending, so that it can be asked about again instead of being
        // lost.
        Assert.Equal(granted ? 0 : 1, IapHelper.pendingOrders.Count);
        if (!granted && when == "live") Assert.Equal(DepositInfoUI.TOAST_NOT_CONFIRMED, toastText);
        Assert.Single(server.requests, r => r.path.EndsWith("/charge/webview/commit", StringComparison.Ordinal));
    }
}
