/*
 * Runs a PayPal payment through the deposit panel against a local server that gives a canned
 * answer, then searches the captured log for the token planted in that answer. The constructor
 * installs a factory that records the web views it makes and points the game at the server, so a
 * test has only to set the route and the answer before it taps the channel. The rows of the first
 * theory vary the route, the HTTP status and the way the address is written in the body. The
 * second theory calls the address-cutting function directly and fixes its exact output.
 */
using NetWork;
using NetWorkPayC;
using Pawpath.Engine;
using Pawpath.Platform.WebView;

/// <summary>
/// Answers are logged whole but for the query and fragment of every address in them, where a payment page keeps
/// its session token. The token is a canary: a PayPal checkout runs on either route against a server that puts it
/// in its answer, and no log line may hold it.
/// </summary>
[Collection("Game static state")]
public sealed class AnswerLogTests : GameServerTestBase
{
    /// <summary>
    /// Letters, digits and hyphens need no escape in JSON or in an address, so one ordinal search
    /// finds the token in either.
    /// </summary>
    private const string TOKEN = "EC-canary-token-4e7d21";
    private readonly CapturingPayCenter server = new();
    private readonly List<ScriptedWebView> views = new();

    public AnswerLogTests()
    {
        // The override is static and has to be in place before the payment asks for a view. The
        // views are kept so that the test can replay and count their pages.
        CheckoutWebViewPlatform.factoryOverride = () =>
        {
            var v = new ScriptedWebView();
            views.Add(v);
            return v;
        };
        startGameServer(server.baseUrl);
    }

    public override void Dispose()
    {
        base.Dispose();
        server.Dispose();
    }

    private static string payCenterPage(string url) =>
        """{"info":"","status":1,"data":{"step":"webview","order_no":"PC-7","app_order_id":"A","url":"URL","status":0,"monitor":{"sub_string":["/return/"]}}}""".Replace("URL", url, StringComparison.Ordinal);

    private static string gameServerPage(string url) =>
        """{"code":0,"data":{"step":"webview","order_id":"paypal_7","charge_id":100,"url":"URL","monitor":{"sub_string":["/return/"]}}}""".Replace("URL", url, StringComparison.Ordinal);

    public static TheoryData<string, bool, int, string, bool> tokenAnswers => new()
    {
        // case, through the pay center, HTTP status, answer body, a page is shown
        { "pay center page with a query", true, 200, payCenterPage($"https://pay.example/checkout?token={TOKEN}&useraction=commit"), true },
        { "pay center page with a fragment", true, 200, payCenterPage($"https://pay.example/checkout#token={TOKEN}"), true },
        { "escaped slashes and ampersand", true, 200, payCenterPage($@"https:\/\/pay.example\/checkout?a=1\u0026token={TOKEN}"), true },
        { "escaped question mark", true, 200, payCenterPage($@"https://pay.example/checkout\u003Ftoken={TOKEN}"), true },
        { "two addresses in one answer", true, 200, payCenterPage($"https://pay.example/a?x=1").Replace("\"A\"", $"\"https://pay.example/b?token={TOKEN}\"", StringComparison.Ordinal), true },
        { "pay center error page", true, 500, $"<a href=\"https://pay.example/checkout?token={TOKEN}\">again</a>", false },
        { "game server page", false, 200, gameServerPage($"https://pay.example/checkout?token={TOKEN}"), true },
        { "game server signature error", false, 200, $$"""{"code":1099,"message":"see https://pay.example/checkout?token={{TOKEN}}"}""", false },
        { "game server unknown code", false, 200, $$$"""{"code":424242,"data":{"url":"https://pay.example/checkout?token={{{TOKEN}}}"}}""", false },
        { "game server error page", false, 502, $"https://pay.example/checkout?token={TOKEN}", false },
    };

    [Theory]
    [MemberData(nameof(tokenAnswers))]
    public void a_session_token_in_an_answers_address_reaches_no_log_line(string name, bool payCenter, int status, string body, bool pageShown)
    {
        FunctionDefine.isPayCenter = payCenter;
        // The request is ignored, so a follow-up call gets the same answer as the first one.
        server.answerWith(_ => new CannedAnswer(status, body));
        using var log = Log.Capture();
        DepositInfoUI.Show(commodity(0.99));
        settle();
        tap(panel.OnPaypal!.GameObject);
        deliverNetwork();
        // A page on show goes through its events as a browser would play them.
        foreach (var page in views)
            foreach (var url in page.loaded)
            {
                page.startPage(url);
                page.finishPage(url);
            }
        settle();

        // With nothing sent, the token would be missing from the log for the wrong reason.
        Assert.True(server.requests.Count > 0, name + ": nothing was sent");
        Assert.True(pageShown == (views.Sum(v => v.loaded.Count) == 1), name + (pageShown ? ": no page was shown" : ": a page was shown"));
        // The answer is logged, its addresses with their host and path.
        Assert.Contains(log.Entries, e => e.Message.Contains("pay.example", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(TOKEN, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("https://pay.example/checkout?token=T#f", "https://pay.example/checkout?…")]
    [InlineData("https://pay.example/checkout#token=T", "https://pay.example/checkout?…")]
    [InlineData("https://pay.example/checkout", "https://pay.example/checkout")]
    [InlineData("""{"url":"https://a.example/p?t=1","back":"http://b.example/?t=2"}""", """{"url":"https://a.example/p?…","back":"http://b.example/?…"}""")]
    [InlineData("""{"url":"https:\/\/a.example\/p?x=1\u0026t=2"}""", """{"url":"https:\/\/a.example\/p?…"}""")]
    [InlineData("""{"url":"https://a.example/p\u003ft=2"}""", """{"url":"https://a.example/p?…"}""")]
    [InlineData("""{"url":"https://a.example/p\u0023t=2"}""", """{"url":"https://a.example/p?…"}""")]
    [InlineData("see HTTPS://A.example/p?t=1 and ftp://c.example/x?t=3.", "see HTTPS://A.example/p?… and ftp://c.example/x?…")]
    [InlineData("<a href='https://a.example/p?t=1'>x</a> https://a.example/q", "<a href='https://a.example/p?…'>x</a> https://a.example/q")]
    [InlineData("""{"status":1,"info":"no address? none#here"}""", """{"status":1,"info":"no address? none#here"}""")]
    [InlineData("", "")]
    public void every_address_in_a_text_loses_its_query_and_fragment_and_nothing_else_changes(string text, string logged)
    {
        Assert.Equal(logged, LoggedAddresses.WithoutQueries(text));
    }
}
