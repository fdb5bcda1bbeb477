/*
 * Checks what pay center requests put on the wire and how PayCenterHttpManager treats each
 * outcome: a good answer, an HTTP error, a dropped connection, a closed port or a late answer. A
 * typical test gives a request a callback, sends it with Post or Get, and calls deliverNetwork so
 * that the outcome reaches the callback; engine.Advance then passes the time in which a repeat
 * could go out. The server keeps what arrived and the answers list keeps what the callbacks got.
 * Static state such as PayCenterHttpManager.uniqueAPIs is shared, so the tests belong to one xUnit
 * collection and do not run in parallel with others in it.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using NetWorkPayC;
using Pawpath.Engine;

/// <summary>The manager over real HTTP on 127.0.0.1, against a listener that keeps every byte.</summary>
[Collection("Game static state")]
public sealed class PayCenterWireTests : CheckoutTestBase
{
    private readonly CapturingPayCenter server = new();
    /// <summary>
    /// Bodies handed to the callbacks, in the order the callbacks ran; an empty list means that no
    /// callback came.
    /// </summary>
    private readonly List<string> answers = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so each one starts with its own listener and
    /// a checkout pointed at it.
    /// </summary>
    public PayCenterWireTests() => startCheckout(server.baseUrl);

    /// <summary>
    /// The base was given the server's address, so it is disposed first, while the listener is
    /// still open.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// Base64 text never contains "&amp;", so the "&amp;" that signatureOf puts after each pair
    /// cannot be confused with one inside a value such as PO-1&amp;2.
    /// </summary>
    private static string b64(string s) => Convert.ToBase64String(Encoding.UTF8.GetBytes(s));

    /// <summary>What a server checking the signature computes from the fields it received.</summary>
    private static string signatureOf(IEnumerable<KeyValuePair<string, string>> fields) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(
            string.Concat(fields.Where(f => f.Key != "signature").OrderBy(f => f.Key, StringComparer.Ordinal).Select(f => b64(f.Key) + b64(f.Value) + "&")) + APP_SECRET)));

    [Fact]
    public void a_post_is_a_signed_url_encoded_form_and_its_answer_arrives_on_the_main_thread()
    {
        // The callback notes the thread it runs on, and comparing that with the test's own thread
        // shows that the answer is not delivered on a network thread.
        var mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        var request = new LaunchPaypalRequest(body => { answers.Add(body); threads.Add(Environment.CurrentManagedThreadId); }) { waitName = "Probe" };
        request.AddParam("app_order_id", "2026-12-24-1-2-3");
        request.AddParam("amount", 0.99);
        request.AddParam("callback_url", "http://");
        request.AddParam("currency", "USD");
        server.answerWith(_ => CannedAnswer.ok("""{"info":"ok","status":1}"""));
        request.Post();
        // The overlay has to be up before the answer is delivered and gone afterwards, so it is
        // checked on both sides of deliverNetwork.
        Assert.True(waitingShown);

        deliverNetwork();

        var got = Assert.Single(server.requests);
        Assert.Equal("POST", got.method);
        Assert.Equal("/api/v1/payments/paypal", got.rawUrl);
        Assert.Equal("application/x-www-form-urlencoded", got.contentType);
        // A first attempt sends the parameters in the order they were added, with the timestamp
        // and signature last. The signature does not depend on this order, because signatureOf
        // sorts by key.
        Assert.Equal(new[] { "nonce", "app_key", "app_user_id", "app_order_id", "amount", "callback_url", "currency", "timestamp", "signature" }, got.fields.Select(f => f.Key));
        Assert.Equal((APP_KEY, USER_ID.ToString(CultureInfo.InvariantCulture), "0.99", "http://"), (got.field("app_key"), got.field("app_user_id"), got.field("amount"), got.field("callback_url")));
        Assert.Matches(new Regex("^[0-9a-f]{32}$"), got.field("signature"));
        // The signature is recomputed from the decoded fields, so a field that was altered, added
        // or left out after signing makes this fail.
        Assert.Equal(signatureOf(got.fields), got.field("signature"));
        Assert.Equal(new[] { """{"info":"ok","status":1}""" }, answers);
        Assert.Equal(new[] { mainThread }, threads);
        Assert.False(waitingShown);
        Assert.Empty(PayCenterHttpManager.uniqueAPIs);
    }

    [Fact]
    public void a_get_starts_with_the_signature_and_writes_an_ampersand_in_a_value_as_26()
    {
        new QueryOrderRequest("PO-1&2", answers.Add).Get();
        deliverNetwork();

        var got = Assert.Single(server.requests);
        Assert.Equal("GET", got.method);
        Assert.Equal("/api/v1/client/orders/query", got.path);
        // After the signature the keys stand in ordinal order. A bare "&" in the value would split
        // it into order_no=PO-1 and a stray 2, so it has to arrive as %26.
        Assert.Matches(new Regex("^signature=[0-9a-f]{32}&app_key=[^&]+&app_user_id=23456&nonce=[a-z0-9]{16}&order_no=PO-1%262&timestamp=[0-9]+$"), got.query);
        Assert.Equal("PO-1&2", got.field("order_no"));
        Assert.Equal(signatureOf(got.fields), got.field("signature"));
        Assert.Single(answers);
    }

    [Fact]
    public void a_second_request_for_a_path_in_flight_makes_no_call_and_gets_no_callback_while_other_paths_go_ahead()
    {
        // Held answers keep the first request in flight, which is the state the second Post has to
        // meet.
        server.holdAnswers();
        var first = new List<string>();
        var second = new List<string>();
        new LaunchPaypalRequest(first.Add).Post();
        new LaunchPaypalRequest(second.Add).Post();
        new QueryOrderRequest("N1", answers.Add).Get();
        // Three requests are started but two are awaited, since the second PayPal Post must not
        // reach the server. The two may arrive in either order, hence the sorting in the next
        // check.
        server.waitForRequests(2);
        Assert.Equal(new[] { "/api/v1/client/orders/query", "/api/v1/payments/paypal" }, server.requests.Select(r => r.path).Order(StringComparer.Ordinal));

        server.release(2);
        deliverNetwork();
        // The two answers can come in separately: with one in first and none in answers the sum is
        // 1, and a second delivery is needed.
        if (first.Count + answers.Count < 2) deliverNetwork();
        // Repeats go out a second apart, so three seconds would bring a wrongly queued or repeated
        // request to light.
        engine.Advance(3f);

        Assert.Equal(2, server.requests.Count);
        Assert.Single(first);
        Assert.Empty(second);
        Assert.Single(answers);
        // Once answered, the path takes a request again.
        new LaunchPaypalRequest(second.Add).Post();
        // The server still holds its answers, so this last request needs a release of its own.
        server.release();
        deliverNetwork();
        Assert.Single(second);
    }

    [Fact]
    public void an_http_500_gives_exactly_one_callback_with_status_0_and_charge_failed_and_no_repeat()
    {
        server.answerWith(_ => new CannedAnswer(500, "boom"));
        using var log = Log.Capture();
        new LaunchPaypalRequest(answers.Add).Post();
        deliverNetwork();
        // Long enough for a full series of one-second repeats to show up in server.requests.
        engine.Advance(6f);

        Assert.Single(server.requests);
        var body = Assert.Single(answers);
        // The callback does not get the bare text "boom" but a JSON body in the usual answer
        // format, so a caller can parse a server error just as it parses a real answer.
        var response = PayCenterResponse.ToObject<LaunchPaypalResponse>(body);
        Assert.Equal(0, response.Status);
        Assert.True(response.IsFailed);
        Assert.Equal("Charge Failed", response.ErrorStringToUser);
        Assert.Equal("Request Successfully, but server error. Status Code: 500-Internal Server Error, Text: boom", response.error!.error_msg);
        Assert.Contains(log.OfLevel(LogLevel.Warning), e => e.Message.Contains("payments/paypal", StringComparison.Ordinal) && e.Message.Contains("Status Code: 500", StringComparison.Ordinal));
        // The toast belongs to the case where no answer came at all; here the callback carries the
        // error.
        Assert.False(toastShown);
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(204, true)]
    [InlineData(304, true)]
    [InlineData(301, false)]
    [InlineData(404, false)]
    [InlineData(503, false)]
    public void a_2xx_or_304_answer_is_handed_over_as_it_came_and_any_other_status_as_a_failed_answer_once(int status, bool asItCame)
    {
        // HTTP allows no body with 204 or 304, so the callback must then receive an empty string.
        var sent = status is 204 or 304 ? "" : """{"status":1}""";
        server.answerWith(_ => new CannedAnswer(status, sent));
        new LaunchPaypalRequest(answers.Add).Post();
        deliverNetwork();
        engine.Advance(3f);

        // Any HTTP answer ends the request: one call, one callback; a redirect is not followed.
        Assert.Single(server.requests);
        var body = Assert.Single(answers);
        if (asItCame)
        {
            Assert.Equal(sent, body);
            return;
        }
        var response = PayCenterResponse.ToObject<PayCenterResponse>(body);
        Assert.Equal(0, response.Status);
        // The reason phrase after the dash is left unchecked; for 404 the text must begin "Request
        // Successfully, but server error. Status Code: 404-".
        Assert.StartsWith($"Request Successfully, but server error. Status Code: {status}-", response.error!.error_msg);
    }

    [Fact]
    public void a_dropped_connection_is_tried_again_a_second_later_with_a_new_time_stamp_and_the_same_nonce()
    {
        var calls = 0;
        // The first call drops the connection without an answer and later calls get a normal one,
        // so the outcome depends on the repeat.
        server.answerWith(_ => Interlocked.Increment(ref calls) == 1 ? new CannedAnswer(0, "", drop: true) : CannedAnswer.ok("""{"status":1}"""));
        new LaunchPaypalRequest(answers.Add) { waitName = "Probe" }.Post();
        deliverNetwork();
        Assert.Empty(answers);
        // Between the attempts the overlay stays up and the path stays taken.
        Assert.True(waitingShown);
        Assert.Contains("payments/paypal", PayCenterHttpManager.uniqueAPIs);
        engine.Advance(1f);
        deliverNetwork();

        Assert.Equal(2, server.requests.Count);
        var (a, b) = (server.requests[0], server.requests[1]);
        // The nonce belongs to the request, while the timestamp and the signature over it belong
        // to the attempt.
        Assert.Equal(a.field("nonce"), b.field("nonce"));
        Assert.True(int.Parse(b.field("timestamp"), CultureInfo.InvariantCulture) > int.Parse(a.field("timestamp"), CultureInfo.InvariantCulture));
        Assert.NotEqual(a.field("signature"), b.field("signature"));
        Assert.Equal(signatureOf(b.fields), b.field("signature"));
        // The repeat sends the parameters in their sorted order.
        Assert.Equal(new[] { "app_key", "app_user_id", "nonce", "timestamp", "signature" }, b.fields.Select(f => f.Key));
        Assert.Single(answers);
        Assert.False(waitingShown);
    }

    [Fact]
    public void with_the_port_closed_five_attempts_go_out_a_second_apart_then_silence_and_a_toast()
    {
        // Replaces the address set in the constructor with a port where nothing listens, so each
        // attempt fails in transport.
        FunctionDefine.usePayCenter("http://127.0.0.1:" + CapturingPayCenter.freePort(), APP_KEY, APP_SECRET);
        using var log = Log.Capture();
        new LaunchPaypalRequest(answers.Add) { waitName = "Probe" }.Post();

        for (var attempt = 1; attempt <= 5; attempt++)
        {
            // Each delivery takes in one failure and the second that follows starts the next
            // attempt. After the fifth there is no advance, so the toast must be there as soon as
            // the last failure is delivered.
            deliverNetwork();
            if (attempt < 5) engine.Advance(1f);
        }
        Assert.False(waitingShown);
        Assert.True(toastShown);
        Assert.Equal(PayCenterHttpManager.NO_ANSWER_TOAST, toastText);
        // A sixth attempt would fall within these ten seconds and add to attemptTimes.
        engine.Advance(10f);

        Assert.Equal(5, attemptTimes.Count);
        var gaps = attemptTimes.Zip(attemptTimes.Skip(1), (x, y) => y - x).ToList();
        // Five attempts give four gaps. The extra 0.05 leaves room for a repeat that starts on the
        // next frame after the full second.
        Assert.All(gaps, g => Assert.InRange(g, 1.0, 1.05));
        Assert.Empty(answers);
        Assert.Equal(5, log.OfLevel(LogLevel.Warning).Count(e => e.Message.Contains("PayCenter transport failure api=payments/paypal", StringComparison.Ordinal)));
        Assert.Empty(PayCenterHttpManager.uniqueAPIs);
        Assert.False(waitingShown);
    }

    [Fact]
    public void an_answer_over_the_whole_request_time_limit_counts_as_a_transport_failure()
    {
        server.holdAnswers();
        var request = new PayCenterRequest(answers.Add) { api = "payments/paypal", timeout = 1 };
        using var log = Log.Capture();
        request.Post();
        // One delivery is enough: the toast is expected without any engine.Advance for a repeat.
        deliverNetwork();
        // The held answer is let go only after the time limit has ended the request, and it must
        // not reach the callback any more.
        server.release(5);

        Assert.Empty(answers);
        Assert.Contains(log.OfLevel(LogLevel.Warning), e => e.Message.Contains("TimeOut", StringComparison.Ordinal));
        Assert.Equal(PayCenterHttpManager.NO_ANSWER_TOAST, toastText);
    }

    [Fact]
    public void without_a_manager_nothing_is_sent()
    {
        // The manager is gone at once, with no frame needed, so Post finds no instance and has to
        // return without throwing.
        GameHost.DestroyImmediate(PayCenterHttpManager.Instance!.GameObject);
        new LaunchPaypalRequest(answers.Add).Post();
        engine.Advance(1f);
        Assert.Empty(server.requests);
        Assert.Empty(answers);
    }
}
