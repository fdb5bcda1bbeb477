/*
 * Buys one booster pack from an in-process HTTP server and checks that the player receives it
 * once. The test starts the purchase, reads the order from the server, marks it paid there, and
 * then either sends the web view to the end address or restarts the goods object so that pending
 * orders are resumed. Either way the client asks the server for the order's state, and the grant
 * shows in the booster counts, in GrantCounter and in the server's confirmations. The server works
 * on a background task while the test steps engine frames, so they share concurrent collections
 * and the test waits in bounded loops.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Pawpath.Engine;
using Pawpath.Platform.WebView;
using Quillmar;

/// <summary>
/// The game pays through a pay center and a game server written here from the protocol alone, not from the
/// sandbox: they check the signatures, price an order by what it says, and answer only the members the client is
/// meant to read ("paid" carries the state and no order id). Both routes, live and after the app died, grant the
/// pack exactly once.
/// </summary>
[Collection("Game static state")]
public sealed class RulesOnlyServerCheckoutTests : GameServerTestBase
{
    /// <summary>
    /// Boosters the pack adds, by position in BoosterHelper.listBoosterInfo: a first count of 3
    /// must become 5. Zip stops at the shorter list, so another booster type would make the final
    /// comparison fail until it is added here.
    /// </summary>
    private static readonly int[] SAGA = { 2, 10, 20, 20 };
    private readonly RulesOnlyServer server = new(APP_KEY, APP_SECRET, AUTH_KEY);
    private readonly List<ScriptedWebView> views = new();
    private readonly GrantCounter grants = new();
    private GameObject? goods;

    public RulesOnlyServerCheckoutTests()
    {
        // Each web view the game asks for is a scripted one that the test keeps, so it can read
        // the loaded addresses and act as the player; views[^1] is the latest.
        CheckoutWebViewPlatform.factoryOverride = () =>
        {
            var v = new ScriptedWebView();
            views.Add(v);
            return v;
        };
        startGameServer(server.baseUrl);
        BoosterHelper.init();
        // The listener is added before any purchase and is not removed by crashAndRestart, so its
        // count covers both lives of the app.
        EventManager.AddListener(grants);
        startGoods();
    }

    public override void Dispose()
    {
        base.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// Starting IapMeta is what sets off the resuming of pending orders, which crashAndRestart
    /// relies on. The frame lets the new component start.
    /// </summary>
    private void startGoods()
    {
        goods = new GameObject("Goods");
        goods.AddComponent<IapMeta>();
        engine.Step(FRAME);
    }

    /// <summary>
    /// Imitates the death of the app within one process: the goods object and the static state of
    /// IapHelper go, while the server and its orders stay. What is still to be granted must
    /// therefore come from the pending orders.
    /// </summary>
    private void crashAndRestart()
    {
        GameObject.Destroy(goods!);
        // Destroy is deferred, so a frame passes before the static state is reset and a new goods
        // object is made.
        engine.Step(FRAME);
        IapHelper.resetForTests();
        BoosterHelper.init();
        startGoods();
        // Each round waits up to 20 ms for work queued to the main thread and then runs a frame to
        // process it. With 200 rounds the wait is limited to about four seconds plus the frames,
        // so a stuck order fails the test instead of hanging it.
        for (var i = 0; i < 200 && IapHelper.isResuming; i++)
        {
            SpinWait.SpinUntil(() => engine.Dispatcher.PendingCount > 0, 20);
            engine.Step(FRAME);
        }
        Assert.False(IapHelper.isResuming, "the pending orders were never settled");
        settle();
    }

    private static int[] counts() => BoosterHelper.listBoosterInfo.Select(i => BoosterHelper.getBoosterCount(i.type)).ToArray();

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void a_pack_paid_through_a_server_of_the_protocol_alone_is_granted_exactly_once(bool payCenter, bool appDiesBeforeTheEnd)
    {
        // Selects the route: true pays through the pay center, whose order ids begin with PC, and
        // false through the game server, whose ids begin with GS.
        FunctionDefine.isPayCenter = payCenter;
        var before = counts();
        IapHelper.buyProduct("brimlow.p2", GoodKind.Boosters);
        panel.OnCharge(DepositInfoUI.channel_key_paypal);
        deliverNetwork();

        var view = CheckoutWebViewCanvas.Instance!;
        // A refused launch opens no page, so the server's reasons are put into the failure
        // message.
        Assert.True(view.isShown, "no payment page:\n" + string.Join("\n", server.refusals));
        var page = views[^1];
        var url = Assert.Single(page.loaded);
        // Single also shows that one purchase led to one address loaded and one order created.
        var order = Assert.Single(server.orders.Values);
        // The server priced the order as the Saga pack: by its amount, or by its charge id.
        Assert.Equal(10m, order.amount);
        Assert.Equal(url, server.pageOf(order.id));

        // The player pays on the page, which then goes to the end address.
        page.visit(url);
        server.pay(order.id);
        // Here the order is paid but the end address was never visited, so only the resumed
        // pending order can bring the grant.
        if (appDiesBeforeTheEnd) crashAndRestart();
        else
        {
            page.visit(server.baseUrl + RulesOnlyServer.END_PATH + "?id=" + order.id);
            // The end is seen within a second; the answer may arrive while the frames of that second run.
            seconds(1.05f);
            // Ends as soon as the grant is counted. If it never comes, the loop runs out and the
            // checks below fail.
            for (var i = 0; i < 200 && grants.count == 0; i++)
            {
                SpinWait.SpinUntil(() => engine.Dispatcher.PendingCount > 0, 20);
                engine.Step(FRAME);
            }
            settle();
            Assert.False(view.isShown);
            // The end address again, and a later start: nothing more.
            page.visit(server.baseUrl + RulesOnlyServer.END_PATH + "?id=" + order.id);
            seconds(1.05f);
            crashAndRestart();
        }

        Assert.Equal(before.Zip(SAGA, (a, b) => a + b), counts());
        Assert.Equal(1, grants.count);
        // An order left here would be asked about again at the next start.
        Assert.Empty(IapHelper.pendingOrders);
        Assert.Empty(server.refusals);
        // Each answer that reports a paid order is counted, so 1 means that the client stopped
        // asking once it knew, even after the second visit and the restart.
        Assert.Equal(1, server.confirmations);
        Assert.Single(server.orders);
    }

    private sealed class GrantCounter : EventListener<PurchaseSuccessEvent>
    {
        public int count;

        /// <summary>
        /// Counts events rather than boosters, so a success announced twice is noticed separately
        /// from the booster totals.
        /// </summary>
        public void OnEvent(PurchaseSuccessEvent newEvent) => count++;
    }

    /// <summary>
    /// A pay center (under /api/v1) and a game server (under /api) on 127.0.0.1 that check what the protocol makes
    /// a client send and answer with no more than the members the protocol says the client reads.
    /// </summary>
    private sealed class RulesOnlyServer : IDisposable
    {
        /// <summary>
        /// Sent to the client as the monitor's sub_string, by which it recognises the end page. The
        /// test visits this path with "?id=" added, so a match on part of the address has to be
        /// enough.
        /// </summary>
        public const string END_PATH = "/pay/done";
        // The game server's shop: charge id → price in US dollars.
        private static readonly Dictionary<int, decimal> shop = new() { [1] = 5, [2] = 10, [3] = 20, [4] = 50, [5] = 100, [6] = 200, [7] = 500 };

        public sealed record Order(string id, decimal amount)
        {
            /// <summary>
            /// Set by the test's thread and read by the server's task, hence volatile.
            /// </summary>
            public volatile bool paid;
        }

        private readonly string appKey;
        private readonly string appSecret;
        private readonly string authKey;
        private readonly HttpListener listener = new();
        private int next;
        public readonly ConcurrentDictionary<string, Order> orders = new();
        public readonly ConcurrentQueue<string> refusals = new();
        private int confirmed;

        public RulesOnlyServer(string appKey, string appSecret, string authKey)
        {
            (this.appKey, this.appSecret, this.authKey) = (appKey, appSecret, authKey);
            // Port 0 makes the system pick a free port. HttpListener needs a definite number in
            // its prefix, so the probe is closed and its port used again.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            baseUrl = $"http://127.0.0.1:{port}";
            listener.Prefixes.Add(baseUrl + "/");
            listener.Start();
            // Not awaited: the loop runs beside the test until Dispose closes the listener.
            _ = Task.Run(serve);
        }

        public readonly string baseUrl;

        /// <summary>Answers about a paid order, from either route.</summary>
        public int confirmations => confirmed;

        public string pageOf(string id) => baseUrl + "/pay/page?id=" + id;

        public void pay(string id) => orders[id].paid = true;

        /// <summary>
        /// Handles one request at a time; the next is accepted only after the current answer has
        /// been written.
        /// </summary>
        private async Task serve()
        {
            while (listener.IsListening)
            {
                HttpListenerContext context;
                // Closing the listener makes the waiting call throw one of these exceptions, which
                // is the normal end of the loop.
                try
                {
                    context = await listener.GetContextAsync();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    return;
                }
                using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
                var body = await reader.ReadToEndAsync();
                // The raw address is split before any decoding, so pairs decodes each value
                // exactly once. Without a "?" the query is empty.
                var path = (context.Request.RawUrl ?? "").Split('?', 2)[0];
                var query = (context.Request.RawUrl ?? "").Split('?', 2) is [_, var q] ? q : "";
                string answer;
                try
                {
                    // The longer prefix is tested first because it also begins with "/api/". What
                    // follows the prefix names the call: "/api/v1/payments/paypal" gives
                    // "payments/paypal" and "/api/charge/create/" gives "charge/create/".
                    answer = path.StartsWith("/api/v1/", StringComparison.Ordinal)
                        ? payCenter(path["/api/v1/".Length..], pairs(context.Request.HttpMethod == "GET" ? query : body))
                        : gameServer(path["/api/".Length..], pairs(body));
                }
                catch (InvalidDataException e)
                {
                    // A refusal is still an HTTP 200; the failure lies in the body, as status 0 or
                    // code 20001. Keeping the reason lets the test require that there were none.
                    refusals.Enqueue(path + ": " + e.Message);
                    answer = path.StartsWith("/api/v1/", StringComparison.Ordinal)
                        ? "{\"status\":0,\"error\":{\"error_code\":1,\"error_msg\":\"" + e.Message + "\"}}"
                        : "{\"code\":20001,\"error\":\"" + e.Message + "\"}";
                }
                var bytes = Encoding.UTF8.GetBytes(answer);
                context.Response.ContentType = "application/json";
                context.Response.ContentLength64 = bytes.Length;
                await context.Response.OutputStream.WriteAsync(bytes);
                context.Response.Close();
            }
        }

        /// <summary>
        /// Splits first and decodes afterwards, so "order_no=PO-1%262" yields the value
        /// "PO-1&amp;2". Only the first "=" separates, a part without one gets an empty value, and
        /// repeated keys are kept.
        /// </summary>
        private static List<KeyValuePair<string, string>> pairs(string text) =>
            text.Length == 0 ? new() : text.Split('&').Select(p => p.Split('=', 2)).Select(kv => new KeyValuePair<string, string>(WebUtility.UrlDecode(kv[0]), WebUtility.UrlDecode(kv.Length > 1 ? kv[1] : ""))).ToList();

        /// <summary>
        /// A missing key yields a default pair whose value is null, which becomes a refusal; an
        /// empty value counts as present.
        /// </summary>
        private static string need(List<KeyValuePair<string, string>> p, string key) =>
            p.FirstOrDefault(kv => kv.Key == key).Value ?? throw new InvalidDataException(key + " is missing");

        // Pay center: MD5 over Base64(key) + Base64(value) + "&" for each parameter in key order, then the secret.
        private string payCenter(string api, List<KeyValuePair<string, string>> p)
        {
            if (need(p, "app_key") != appKey) throw new InvalidDataException("unknown app_key");
            // The signature itself is left out, and the order is ordinal, not that of a culture,
            // so both sides sort alike.
            var signed = new StringBuilder();
            foreach (var (k, v) in p.Where(kv => kv.Key != "signature").OrderBy(kv => kv.Key, StringComparer.Ordinal))
                signed.Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(k))).Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(v))).Append('&');
            signed.Append(appSecret);
            if (need(p, "signature") != Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(signed.ToString()))))
                throw new InvalidDataException("bad signature");
            switch (api)
            {
                case "payments/paypal":
                    if (need(p, "currency") != "USD") throw new InvalidDataException("currency");
                    var order = add("PC", decimal.Parse(need(p, "amount"), CultureInfo.InvariantCulture));
                    // The value is not used; the call refuses a launch that carries no
                    // app_order_id.
                    need(p, "app_order_id");
                    return "{\"status\":1,\"data\":{\"step\":\"webview\",\"order_no\":\"" + order.id + "\",\"url\":\"" + pageOf(order.id) + "\",\"monitor\":{\"sub_string\":[\"" + END_PATH + "\"]}}}";
                case "client/orders/query":
                    // The outer status says that the query was accepted, the inner one is the
                    // state of the order.
                    return "{\"status\":1,\"data\":{\"status\":" + stateOf(need(p, "order_no")) + "}}";
                default:
                    throw new InvalidDataException("no " + api);
            }
        }

        // Game server: SHA-1 over key=value pairs in key order joined by "&", then the auth key.
        private string gameServer(string api, List<KeyValuePair<string, string>> p)
        {
            // Here "&" stands only between pairs, as in a=1&b=2 followed by the key, whereas the
            // pay center's text also has one after the last pair.
            var sorted = p.Where(kv => kv.Key != "signature").OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Key + "=" + kv.Value);
            if (need(p, "signature") != Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(string.Join("&", sorted) + authKey))))
                throw new InvalidDataException("bad signature");
            switch (api)
            {
                case "charge/create/":
                    if (need(p, "name") != "paypal") throw new InvalidDataException("channel");
                    var chargeId = int.Parse(need(p, "charge_id"), CultureInfo.InvariantCulture);
                    // The price comes from the shop and not from the client: charge id 2 gives the
                    // 10 that the test expects.
                    if (!shop.TryGetValue(chargeId, out var price)) throw new InvalidDataException($"charge id {chargeId} is not sold here");
                    var order = add("GS", price);
                    return "{\"code\":0,\"data\":{\"order_id\":\"" + order.id + "\",\"url\":\"" + pageOf(order.id) + "\",\"charge_id\":" + chargeId + ",\"monitor\":{\"sub_string\":[\"" + END_PATH + "\"]}}}";
                case "charge/webview/commit":
                    return "{\"code\":0,\"data\":{\"status\":" + stateOf(need(p, "order_id")) + "}}";
                default:
                    throw new InvalidDataException("no " + api);
            }
        }

        private Order add(string prefix, decimal amount)
        {
            // Both routes share one counter, and the prefix shows which of them made the order, as
            // in PC1 or GS1.
            var order = new Order(prefix + Interlocked.Increment(ref next).ToString(CultureInfo.InvariantCulture), amount);
            orders[order.id] = order;
            return order;
        }

        /// <summary>
        /// Gives 1 while the order is unpaid and 3 once it is paid, and refuses an unknown id. Each
        /// paid answer raises the count, so repeated queries show up in confirmations.
        /// </summary>
        private int stateOf(string id)
        {
            if (!orders.TryGetValue(id, out var order)) throw new InvalidDataException("no such order");
            if (!order.paid) return 1;
            Interlocked.Increment(ref confirmed);
            return 3;
        }

        public void Dispose() => listener.Close();
    }
}
