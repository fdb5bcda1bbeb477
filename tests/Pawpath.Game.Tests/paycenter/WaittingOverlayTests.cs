/*
 * Checks what the player sees while a pay center request hangs, and what becomes of a paid order
 * when that wait is closed. The constructor starts the checkout against a capturing pay center,
 * listens for purchase events and creates the goods object. Tests then hold or drop the answers
 * and move the manual clock past the moment an overlay counts as late. Answers arrive on real
 * threads while game time moves only when stepped, so loops that need both alternate a short real
 * wait with an engine advance.
 */
using NetWork;
using NetWorkPayC;
using Pawpath.Engine;
using Quillmar;

/// <summary>
/// A waiting overlay that lasts, on the manual clock against a pay center whose answers wait: a bare spinner at
/// first, then what it waits for and Close; closed, the answer goes nowhere and the order waits for the next start.
/// </summary>
[Collection("Game static state")]
public sealed class WaittingOverlayTests : CheckoutTestBase
{
    /// <summary>
    /// What buying brimlow.p2 adds to the boosters, in the order of `listBoosterInfo`. It is added
    /// pairwise to the counts taken before the purchase, so a change in that order changes which
    /// booster each number is checked against.
    /// </summary>
    private static readonly int[] SAGA = { 2, 10, 20, 20 };
    private readonly CapturingPayCenter payCenter = new();
    private readonly List<string> successes = new();
    private GameObject? goods;
    /// <summary>
    /// The order query's answer. The order number must stay PC1, which the PayPal launch also
    /// answers with and the tests look for among the pending orders.
    /// </summary>
    private string queryAnswer = """{"info":"","status":1,"data":{"order_no":"PC1","app_order_id":"A","amount":"10","status":3}}""";

    public WaittingOverlayTests()
    {
        startCheckout(payCenter.baseUrl);
        BoosterHelper.init();
        EventManager.AddListener(new Recorder<PurchaseSuccessEvent>(e => successes.Add(e.pid)));
        // The launch echoes the request's own `app_order_id`; other requests get the query answer,
        // read from the field when the request comes in. With three dollar signs only triple
        // braces interpolate, so the JSON's closing double braces stay literal.
        payCenter.answerWith(request => request.path.EndsWith("/payments/paypal", StringComparison.Ordinal)
            ? CannedAnswer.ok($$$"""{"info":"","status":1,"data":{"step":"complete","order_no":"PC1","app_order_id":"{{{request.field("app_order_id")}}}","url":"","status":3}}""")
            : CannedAnswer.ok(queryAnswer));
        startGoods();
    }

    public override void Dispose()
    {
        // A test may end with answers still held, as the overlay theory does, so they are let go
        // before the pay center is disposed.
        payCenter.release(10);
        payCenter.Dispose();
        base.Dispose();
    }

    private void startGoods()
    {
        if (goods is not null) GameObject.Destroy(goods);
        goods = new GameObject("Goods");
        goods.AddComponent<IapMeta>();
        engine.Step(FRAME);
    }

    private static int[] counts() => BoosterHelper.listBoosterInfo.Select(i => BoosterHelper.getBoosterCount(i.type)).ToArray();

    /// <summary>
    /// A request's overlay is keyed by its `waitName` behind "PayC_". Call this only after the
    /// request was sent and a frame stepped, while the overlay is in use.
    /// </summary>
    private static WaittingUI.Cell cell(string waitName) => WaittingUI.Instance!.usedCells["PayC_" + waitName];

    /// <summary>
    /// Null means that no text shows, whether the text object is missing or merely switched off, so
    /// a stale text on a hidden label does not count.
    /// </summary>
    private static string? label(WaittingUI.Cell c) => c.text_desc is { GameObject.ActiveSelf: true } t ? t.Content : null;

    private static bool closeOffered(WaittingUI.Cell c) => c.closeButton is { ActiveInHierarchy: true };

    /// <summary>
    /// The first string also picks the request class in the theory's switch, where a string it does
    /// not name becomes an order query. A new row therefore needs its own arm there.
    /// </summary>
    public static TheoryData<string, string> Requests => new()
    {
        // the request out, what its overlay says once it has lasted
        { "payments/paypal", WaittingUI.WAITING_PAGE },
        { "payments/credit_card", WaittingUI.WAITING_CARD },
        { QueryOrderRequest.API, WaittingUI.WAITING_CHECK },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void an_overlay_is_a_bare_spinner_for_three_seconds_then_says_what_it_waits_for_and_offers_close(string api, string says)
    {
        // Held before the request goes out, since an answer that came back would end the wait
        // being measured.
        payCenter.holdAnswers();
        PayCenterRequest request = api switch
        {
            "payments/paypal" => new LaunchPaypalRequest(_ => { }),
            "payments/credit_card" => new LaunchCreditCardRequest(_ => { }),
            _ => new QueryOrderRequest("PC1", _ => { }),
        };
        request.waitName = DepositInfoUI.WAIT_NAME;
        if (api == QueryOrderRequest.API) request.Get();
        else request.Post();
        engine.Step(FRAME);
        var overlay = cell(DepositInfoUI.WAIT_NAME);
        Assert.True(waitingShown);

        // The two advances straddle the limit: 0.2 s short of `LATE_SECONDS`, then 0.3 s more,
        // which is 0.1 s past it. The frame already stepped must stay shorter than 0.2 s for the
        // first check to fall before the limit.
        engine.Advance(WaittingUI.LATE_SECONDS - 0.2f);
        Assert.Null(label(overlay));
        Assert.False(closeOffered(overlay));

        engine.Advance(0.3f);
        Assert.Equal(says, label(overlay));
        Assert.True(closeOffered(overlay));
        Assert.True(waitingShown);
    }

    [Fact]
    public void closing_the_wait_for_a_paid_orders_answer_closes_the_checkout_grants_nothing_now_and_grants_once_at_the_next_start()
    {
        var before = counts();
        IapHelper.buyProduct("brimlow.p2", GoodKind.Boosters);
        settle();
        // Held before the tap, so that the launch and the query after it can be answered one at a
        // time.
        payCenter.holdAnswers();
        tap(panel.OnPaypal!.GameObject);
        // The launch answers at once ("complete"); the order query that follows hangs.
        payCenter.release();
        deliverNetwork();
        // The second request is the order query, sent only once the launch's answer was delivered.
        // Without this wait the overlay could still be the launch's.
        payCenter.waitForRequests(2);
        Assert.Equal(QueryOrderRequest.API, payCenter.requests[^1].path[("/api/v1/".Length)..]);
        var overlay = cell(DepositInfoUI.WAIT_NAME);
        engine.Advance(WaittingUI.LATE_SECONDS + 0.1f);
        Assert.Equal(WaittingUI.WAITING_CHECK, label(overlay));

        tap(overlay.closeButton!);
        Assert.False(waitingShown);
        Assert.False(panel.isShown);
        Assert.False(CreditCardUI.Instance!.isShown);
        Assert.False(CheckoutWebViewCanvas.Instance!.isShown);
        Assert.Equal(WaittingUI.TOAST_CLOSED, toastText);
        // The order number came with the launch's answer, so the order is already on record when
        // the player closes the wait for the query.
        Assert.Equal("PC1", Assert.Single(IapHelper.pendingOrders).orderNo);

        // The answer comes after all: it goes nowhere, and nothing opens again.
        payCenter.release();
        deliverNetwork();
        settle();
        Assert.Empty(successes);
        Assert.Empty(succeeded);
        Assert.Empty(failed);
        Assert.Equal(before, counts());
        Assert.False(waitingShown);
        Assert.False(panel.isShown);
        Assert.Equal("PC1", Assert.Single(IapHelper.pendingOrders).orderNo);

        // The next start settles it (its query is not held).
        payCenter.release(10);
        // Plays a restart: the goods object goes, a frame passes, the static purchase state is
        // reset and a new goods object is started. The later grant shows that the pending order
        // outlives the reset.
        GameObject.Destroy(goods!);
        engine.Step(FRAME);
        IapHelper.resetForTests();
        BoosterHelper.init();
        startGoods();
        // Each round waits up to 20 ms of real time for work to reach the dispatcher, then
        // advances 0.25 s of game time. The 200 rounds cap this at about 4 s real and 50 s game
        // time, so a resume that hangs fails the checks below instead of blocking.
        for (var i = 0; i < 200 && IapHelper.isResuming; i++)
        {
            SpinWait.SpinUntil(() => engine.Dispatcher.PendingCount > 0, 20);
            engine.Advance(0.25f);
        }
        Assert.Equal(before.Zip(SAGA, (a, b) => a + b), counts());
        Assert.Empty(IapHelper.pendingOrders);
        Assert.Equal(new[] { "brimlow.p2" }, successes);
    }

    [Fact]
    public void a_closed_overlay_is_not_shown_again_by_the_retries_of_its_request_but_a_new_request_shows_its_own()
    {
        // Dropped connections make the request retry, which gives the closed overlay repeated
        // chances to come back.
        payCenter.answerWith(_ => new CannedAnswer(0, "", drop: true));
        string? answer = null;
        var first = new QueryOrderRequest("PC1", text => answer = text) { waitName = DepositInfoUI.WAIT_NAME };
        first.Get();
        engine.Step(FRAME);
        var overlay = cell(DepositInfoUI.WAIT_NAME);
        engine.Advance(WaittingUI.LATE_SECONDS + 0.1f);
        WaittingUI.Instance!.closeByPlayer(overlay);
        Assert.True(WaittingUI.WasClosed(first));

        for (var i = 0; i < 200 && !first.isDone; i++)
        {
            SpinWait.SpinUntil(() => engine.Dispatcher.PendingCount > 0, 20);
            engine.Advance(0.25f);
            // Checked in each round, since an overlay that flashed up for a single retry would be
            // gone by the end.
            Assert.False(waitingShown);
        }
        Assert.True(first.isDone);
        Assert.Null(answer);

        payCenter.answerWith(_ => CannedAnswer.ok(queryAnswer));
        payCenter.holdAnswers();
        // Same wait name, new request: the closing was remembered for `first` alone. The cell read
        // below is the one taken earlier, which by then had shown its text and Close, so both must
        // be hidden again.
        new QueryOrderRequest("PC2", _ => { }) { waitName = DepositInfoUI.WAIT_NAME }.Get();
        engine.Step(FRAME);
        Assert.True(waitingShown);
        Assert.Null(label(overlay));
        Assert.False(closeOffered(overlay));
    }

    private sealed class Recorder<T>(Action<T> onEvent) : EventListener<T>
    {
        public void OnEvent(T e) => onEvent(e);
    }
}
