/*
 * Drives GameServerHttpManager over loopback HTTP and checks both the bytes it sends and the
 * answers it hands back. The constructor points the client at a capturing listener with a canned
 * success answer, which a test may replace before it posts. Callbacks run from engine frames, so
 * after posting a test has to pump the engine through deliverNetwork, seconds or runAttempts
 * before it asserts. server.requests then shows the wire side, while the inherited answers and
 * attempts lists show the client side. The settings, the set of paths in flight and the parser
 * table are static, hence the shared collection that keeps these tests from overlapping others
 * that use them.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using NetWork;
using Pawpath.Engine;
using Pawpath.SandboxServers;

/// <summary>The game-server manager over real HTTP on 127.0.0.1, against a listener that keeps every byte.</summary>
[Collection("Game static state")]
public sealed class GameServerWireTests : GameServerTestBase
{
    /// <summary>
    /// Created by the field initializer, so the listener's address is known when the constructor
    /// body hands it to the client.
    /// </summary>
    private readonly CapturingPayCenter server = new();

    public GameServerWireTests()
    {
        // Also installs AUTH_KEY and CIPHER_KEY and subscribes the attempts list, which
        // runAttempts counts.
        startGameServer(server.baseUrl);
        // Default answer for tests that set none. Its data matches what the charge/create/ parser
        // reads, so a successful post yields a ChargeCreateResponse with order_id paypal_7.
        server.answerWith(_ => CannedAnswer.ok("""{"code":0,"data":{"step":"webview","order_id":"paypal_7","charge_id":100}}"""));
    }

    public override void Dispose()
    {
        // The base goes first, so the listener still exists while the client side is torn down.
        base.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// Expected signature: SHA-1 in lower-case hex over the text with the auth key appended
    /// directly, without a separator. The caller passes the pairs already sorted by name and joined
    /// with ampersands, leaving out the signature itself, for example
    /// charge_id=100&amp;name=paypal&amp;timestamp=T.
    /// </summary>
    private static string sign(string text) => Signing.Sha1Lower(text + AUTH_KEY);

    [Fact]
    public void a_form_post_is_signed_with_sha1_over_the_sorted_pairs_and_the_answer_is_parsed_on_the_main_thread()
    {
        // The test's own thread steps the engine, so a callback carrying this id was run from a
        // frame and not from an HTTP worker thread.
        var main = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        new ChargeCreateRequest("", "paypal", 100, r => { answers.Add(r); threads.Add(Environment.CurrentManagedThreadId); }).Post();
        deliverNetwork();

        var got = Assert.Single(server.requests);
        Assert.Equal(("POST", "/api/charge/create/", "application/x-www-form-urlencoded"), (got.method, got.rawUrl, got.contentType));
        // The first build writes the list as made; signing sorts it afterwards.
        Assert.Equal(new[] { "name", "charge_id", "timestamp", "signature" }, got.fields.Select(f => f.Key));
        // The form carries name before charge_id, yet the signed text has charge_id first. The
        // timestamp is chosen by the client, so it is read back from the captured request.
        Assert.Equal(sign($"charge_id=100&name=paypal&timestamp={got.field("timestamp")}"), got.field("signature"));
        var created = Assert.IsType<ChargeCreateResponse>(Assert.Single(answers));
        Assert.Equal(("paypal_7", 100), (created.data!.order_id, created.data.charge_id));
        Assert.Equal(new[] { main }, threads);
        // The path must be released once answered, or the next post to it would be swallowed as a
        // duplicate.
        Assert.Empty(GameServerHttpManager.uniqueAPIs);
    }

    [Fact]
    public void the_same_path_posted_twice_before_the_answer_makes_one_request_and_one_callback()
    {
        // Holding the answer keeps the first request in flight, so its path is still taken when
        // the second post arrives. The second is then dropped together with its callback.
        server.holdAnswers();
        var second = new List<Response>();
        new ChargeCreateRequest("", "paypal", 100, answers.Add).Post();
        new ChargeCreateRequest("", "paypal", 100, second.Add).Post();
        server.waitForRequests(1);
        server.release();
        deliverNetwork();
        // Further frames give a second request, had one merely been queued, time to go out and be
        // counted.
        seconds(0.5f);

        Assert.Single(server.requests);
        Assert.Single(answers);
        Assert.Empty(second);
    }

    [Fact]
    public void client_report_is_sent_but_never_called_back_nor_repeated_even_after_a_transport_failure()
    {
        server.answerWith(_ => new CannedAnswer(0, "", drop: true));
        // With three attempts allowed and no wait between them, an ordinary path would repeat well
        // within the two seconds stepped below. A single request therefore shows that this path is
        // exempt from repeating.
        var report = new Probe("client/report", answers.Add) { repeat = 3, repeatSpace = 0 };
        report.Post();
        deliverNetwork();
        seconds(2);

        Assert.Single(server.requests);
        Assert.Empty(answers);
        Assert.Empty(GameServerHttpManager.uniqueAPIs);
    }

    [Fact]
    public void five_attempts_against_a_server_that_is_down_show_the_overlay_each_time_and_call_back_once_with_a_negative_code()
    {
        // A port that was just found free has no listener, so each attempt fails to connect
        // instead of receiving an HTTP status. The keys stay the same and just the address
        // changes.
        PayCenterSettings.set(new PayCenterConfig("http://127.0.0.1:" + CapturingPayCenter.freePort(), APP_KEY, APP_SECRET, CIPHER_KEY, AUTH_KEY, true));
        var overlayAtAttempt = new List<bool>();
        // Samples the overlay at the moment an attempt is announced. The first sample is false
        // because the event is raised before the overlay goes up, although it is visible by the
        // time Post returns.
        GameServerHttpManager.AttemptStarted += _ => overlayAtAttempt.Add(waitingShown);
        // CallOnceWhenError folds the five failures into one callback; without it each failed
        // attempt would report on its own.
        var request = new Probe("charge/create/", answers.Add) { repeat = 5, repeatSpace = 0, CallOnceWhenError = true, waitName = "Probe" };
        request.Post();
        Assert.True(waitingShown);
        runAttempts(5);

        Assert.Equal(5, attempts.Count);
        // The overlay goes up as each attempt is sent (and, for a repeat, already while it waits).
        Assert.Equal(new[] { false, true, true, true, true }, overlayAtAttempt);
        var answer = Assert.Single(answers);
        Assert.Equal(HttpRespCode.Error, answer.code);
        Assert.StartsWith("result=ConnectionError, error=", answer.error);
        Assert.False(waitingShown);
        // The count is used up on the request object itself: 5 goes down to 0 over the five
        // attempts.
        Assert.Equal(0, request.repeat);
    }

    [Fact]
    public void three_attempts_without_call_once_each_meeting_http_500_give_three_callbacks_with_100002()
    {
        server.answerWith(_ => new CannedAnswer(500, "down for maintenance"));
        // CallOnceWhenError is left off, so three failures give three callbacks. The half-second
        // wait passes in engine time, which runAttempts steps through.
        new Probe("charge/create/", answers.Add) { repeat = 3, repeatSpace = 0.5f }.Post();
        runAttempts(3);

        Assert.Equal(3, server.requests.Count);
        // An HTTP error status is reported as 100002, unlike a refused connection, which gives
        // HttpRespCode.Error. The error text carries both the status and the server's body.
        Assert.Equal(new[] { 100002, 100002, 100002 }, answers.Select(a => a.code));
        Assert.All(answers, a => Assert.Contains("Status Code: 500", a.error));
        Assert.All(answers, a => Assert.Contains("down for maintenance", a.error));
    }

    [Fact]
    public void a_retry_sends_the_first_attempts_time_stamp_and_signature_unless_asked_to_refresh_it()
    {
        server.answerWith(_ => new CannedAnswer(500, ""));
        // This kind allows five attempts by default; the initializer cuts that to two, so the pair
        // of requests below is the complete run.
        new ChargeWebviewCommitRequest("A1", "", "x=1", answers.Add) { repeat = 2 }.Post();
        runAttempts(2);
        var (first, retry) = (server.requests[0], server.requests[1]);
        Assert.Equal((first.field("timestamp"), first.field("signature")), (retry.field("timestamp"), retry.field("signature")));
        // The end_url passed as an empty string does not reach the wire, which leaves order_id and
        // url_params beside the timestamp and signature.
        Assert.Equal(new[] { ("order_id", "A1"), ("url_params", "x=1") }, retry.fields.Where(f => f.Key is not ("timestamp" or "signature")).Select(f => (f.Key, f.Value)));

        ServerTimeTool.Set(ServerTimeTool.ServerTimeSpanSeconds + 1);
        // updateTimestamp makes the retry write a new time and sign again. The two-second wait
        // keeps the attempts far enough apart for the two timestamps to differ.
        var refreshing = new Probe("kyc/status", answers.Add) { repeat = 2, repeatSpace = 2, updateTimestamp = true };
        refreshing.AddParam("timestamp", 5);
        refreshing.Post();
        // The attempts list keeps growing over the whole test: two from the first request plus two
        // from this one make four, so the new pair sits at indexes 2 and 3.
        runAttempts(4);
        Assert.NotEqual(server.requests[2].field("timestamp"), server.requests[3].field("timestamp"));
        Assert.NotEqual(server.requests[2].field("signature"), server.requests[3].field("signature"));
    }

    [Fact]
    public void a_get_writes_an_ampersand_as_26_and_signs_it_plain_except_under_a_picture_key()
    {
        var get = new Probe("charge/create/", answers.Add);
        // The two values show the two signing rules. For note, a&b is signed as it stands but sent
        // as a%26b; for user_picture, p&q is escaped before signing, so p%26q is both signed and
        // sent, without a second escaping.
        get.AddParam("note", "a&b");
        get.AddParam("user_picture", "p&q");
        get.Get();
        deliverNetwork();

        var got = Assert.Single(server.requests);
        Assert.Equal("GET", got.method);
        // In the query the signature comes first and the other names follow in sorted order. Forty
        // hex digits are the length of a SHA-1 hash.
        Assert.Matches(new Regex("^signature=[0-9a-f]{40}&note=a%26b&timestamp=[0-9]+&user_picture=p%26q$"), got.query);
        var ts = got.field("timestamp");
        Assert.Equal(sign($"note=a&b&timestamp={ts}&user_picture=p%26q"), got.field("signature"));
        Assert.Single(answers);
    }

    [Fact]
    public void a_form_with_a_file_is_multipart_with_the_fields_then_file_then_signature()
    {
        var upload = new Probe("charge/create/", answers.Add);
        upload.AddParam("name", "paypal");
        upload.AddFile(Encoding.UTF8.GetBytes("PICTURE-BYTES"));
        upload.Post();
        deliverNetwork();

        var got = Assert.Single(server.requests);
        Assert.StartsWith("multipart/form-data", got.contentType);
        // The lookbehind keeps the name= inside filename= from counting as a field, and the quotes
        // are optional because a part's name may be written with or without them.
        var names = Regex.Matches(got.body, "(?<![a-z])name=\"?([a-z_]+)\"?").Select(m => m.Groups[1].Value).ToArray();
        Assert.Equal(new[] { "name", "timestamp", "file", "signature" }, names);
        Assert.Contains("PICTURE-BYTES", got.body);
        // Finds the timestamp part, lazily skips any further part headers up to the blank line,
        // and captures the digits of its body. The signature is read the same way below.
        var ts = Regex.Match(got.body, "name=\"?timestamp\"?\r\n(?:.*\r\n)*?\r\n([0-9]+)\r\n").Groups[1].Value;
        var signature = Regex.Match(got.body, "name=\"?signature\"?\r\n(?:.*\r\n)*?\r\n([0-9a-f]{40})\r\n").Groups[1].Value;
        // The file is left out of the signed text, which covers the name and timestamp fields
        // alone.
        Assert.Equal(sign($"name=paypal&timestamp={ts}"), signature);
    }

    [Fact]
    public void with_the_global_switch_off_an_encrypting_request_sends_the_plain_json_body()
    {
        // The switch is static and overrules UseEncrypt, but the request still changes from a form
        // to a JSON body.
        FunctionDefine.isOpenMessageEncrypt = false;
        var request = new ChargeCreateRequest("", "paypal", 100, answers.Add);
        request.UseEncrypt();
        request.Post();
        deliverNetwork();

        var got = Assert.Single(server.requests);
        Assert.Equal("application/json", got.contentType);
        var body = JsonDocument.Parse(got.body).RootElement;
        // Names are sorted here, so the check does not depend on the order in which the body lists
        // them.
        Assert.Equal(new[] { "charge_id", "name", "signature", "timestamp" }, body.EnumerateObject().Select(m => m.Name).Order(StringComparer.Ordinal));
        // Every value is a string, the numbers too.
        Assert.All(body.EnumerateObject(), m => Assert.Equal(JsonValueKind.String, m.Value.ValueKind));
        Assert.Equal(sign($"charge_id=100&name=paypal&timestamp={body.GetProperty("timestamp").GetString()}"), body.GetProperty("signature").GetString());
    }

    /// <summary>
    /// There are two signatures: the outer one covers the ciphertext and the timestamp, the inner
    /// one the plain fields. The same time appears in both layers, as a number outside and as a
    /// string inside.
    /// </summary>
    [Fact]
    public void an_encrypted_body_has_exactly_encrypted_timestamp_and_signature_and_unpacks_to_the_plain_body()
    {
        FunctionDefine.isOpenMessageEncrypt = true;
        var request = new ChargeCreateRequest("", "paypal", 100, answers.Add);
        request.UseEncrypt();
        request.Post();
        deliverNetwork();

        var got = Assert.Single(server.requests);
        var outer = JsonDocument.Parse(got.body).RootElement;
        Assert.Equal(new[] { "encrypted", "timestamp", "signature" }, outer.EnumerateObject().Select(m => m.Name));
        Assert.Equal(JsonValueKind.Number, outer.GetProperty("timestamp").ValueKind);
        var encrypted = outer.GetProperty("encrypted").GetString()!;
        Assert.Equal(sign($"encrypted={encrypted}&timestamp={outer.GetProperty("timestamp").GetInt32()}"), outer.GetProperty("signature").GetString());
        // Base64, inflate, Base64 again, then AES-CBC with the first block as the IV.
        using var z = new ZLibStream(new MemoryStream(Convert.FromBase64String(encrypted)), CompressionMode.Decompress);
        var cipher = new StreamReader(z).ReadToEnd();
        var plain = JsonDocument.Parse(Signing.AesEnvelopeDecrypt(CIPHER_KEY, cipher)).RootElement;
        Assert.Equal("paypal", plain.GetProperty("name").GetString());
        Assert.Equal(outer.GetProperty("timestamp").GetInt32().ToString(), plain.GetProperty("timestamp").GetString());
        Assert.Equal(sign($"charge_id=100&name=paypal&timestamp={plain.GetProperty("timestamp").GetString()}"), plain.GetProperty("signature").GetString());
        // The key must not travel with the data it encrypts.
        Assert.DoesNotContain(CIPHER_KEY, got.body);
    }

    /// <summary>
    /// UseGZipCompress adds gz_compress=1 to the form, asking for a packed answer. The canned
    /// answer is plain JSON, so its brace marks it as not packed and it goes to the parser as it
    /// is.
    /// </summary>
    [Fact]
    public void a_zip_answer_that_already_holds_a_brace_is_parsed_unchanged()
    {
        var request = new ChargeCreateRequest("", "paypal", 100, answers.Add);
        request.UseGZipCompress();
        request.Post();
        deliverNetwork();

        Assert.Equal("1", Assert.Single(server.requests).field("gz_compress"));
        Assert.Equal("paypal_7", Assert.IsType<ChargeCreateResponse>(Assert.Single(answers)).data!.order_id);
    }

    [Theory]
    [InlineData("game/start", 1)]
    [InlineData("rank/info", 0)]
    public void code_1128_is_called_back_only_for_game_start(string api, int callbacks)
    {
        // Without a parser for its path an answer becomes 100000, and the server's 1128 would not
        // be what is tested.
        ResponseParser.responseParsers[api] = (_, json) => Response.ToObject<Response>(json);
        try
        {
            server.answerWith(_ => CannedAnswer.ok("""{"code":1128,"message":"the server stops soon"}"""));
            new Probe(api, answers.Add).Post();
            deliverNetwork();
            Assert.Equal(callbacks, answers.Count);
            // The answer that gives no callback must free its path too.
            Assert.Empty(GameServerHttpManager.uniqueAPIs);
        }
        finally
        {
            // The table is static, so the entry is removed even when an assertion above throws.
            ResponseParser.responseParsers.Remove(api);
        }
    }

    [Fact]
    public void an_unexpected_code_is_logged_with_the_answer_and_called_back_once()
    {
        server.answerWith(_ => CannedAnswer.ok("""{"code":1102,"message":"not enough bonus","error":"short"}"""));
        using var log = Log.Capture();
        new Probe("charge/create/", answers.Add) { repeat = 3, repeatSpace = 0 }.Post();
        deliverNetwork();
        // Three attempts with no wait would show up within this second. A readable answer with a
        // server code ends the request at once, unlike transport errors and unreadable answers.
        seconds(1);

        Assert.Equal(1102, Assert.Single(answers).code);
        Assert.Single(server.requests);
        Assert.Contains(log.Entries, e => e.Message.Contains("code=1102", StringComparison.Ordinal) && e.Message.Contains("not enough bonus", StringComparison.Ordinal));
    }

    /// <summary>
    /// Text that does not parse gives 100000 and an empty body 100001. Both count as failed
    /// attempts, so repeat = 2 produces two requests and two callbacks.
    /// </summary>
    [Theory]
    [InlineData("not json at all", 100000)]
    [InlineData("", 100001)]
    public void an_unreadable_or_empty_answer_is_a_client_code_and_repeated(string body, int code)
    {
        server.answerWith(_ => CannedAnswer.ok(body));
        new Probe("charge/create/", answers.Add) { repeat = 2, repeatSpace = 0 }.Post();
        runAttempts(2);
        Assert.Equal(new[] { code, code }, answers.Select(a => a.code));
    }

    [Fact]
    public void a_path_without_a_parser_is_100000_and_codes_that_end_silently_give_no_callback()
    {
        // The listener answers with code 0 here, so the 100000 comes from the client finding no
        // parser for this path.
        new Probe("kyc/status", answers.Add).Post();
        deliverNetwork();
        Assert.Equal(100000, Assert.Single(answers).code);
        Assert.Contains("未注册解析器", answers[0].error);

        server.answerWith(_ => CannedAnswer.ok("""{"code":1204}"""));
        new Probe("charge/create/", answers.Add) { repeat = 3, repeatSpace = 0 }.Post();
        deliverNetwork();
        seconds(1);
        // The one answer is still that of kyc/status. Two requests in all, one from each post,
        // show that 1204 neither called back nor used its repeats.
        Assert.Single(answers);
        Assert.Equal(2, server.requests.Count);
    }

    [Fact]
    public void the_default_headers_name_the_engine_the_app_and_the_platform()
    {
        // Order counts in this comparison. The values vary with the machine and build, so they are
        // checked just for being non-empty.
        Assert.Equal(new[] { "EngineVer", "AppVer", "AppPlatform" }, GameServerHttpManager.headers.Select(h => h.Key));
        Assert.All(GameServerHttpManager.headers, h => Assert.False(string.IsNullOrEmpty(h.Value)));
    }
}
