using System.Net;
using System.Text.RegularExpressions;
using Pawpath.SandboxServers;

namespace Pawpath.SandboxServers.Tests.Hosting;

/// <summary>One log line per request: method, path, status, time and request id, over http and https alike.</summary>
public sealed class AccessLogTests
{
    private static readonly Regex GeneratedId = new("^[0-9a-f]{16}$");

    private static string Id(HttpResponseMessage r) => Assert.Single(r.Headers.GetValues("X-Request-Id"));

    private static Regex Line(string method, string path, string status, string id) =>
        new($@"^Info {Regex.Escape(method)} {Regex.Escape(path)} {status} [0-9]+\.[0-9] ms id={Regex.Escape(id)}$");

    [Theory]
    [MemberData(nameof(ServedSandbox.Schemes), MemberType = typeof(ServedSandbox))]
    public async Task every_request_gets_one_log_line_with_method_path_status_time_and_the_id_of_its_x_request_id_header(string scheme)
    {
        await using var sandbox = await ServedSandbox.StartAsync(scheme);
        var pc = sandbox.PayCenter();
        using var foreign = new HttpClient(new HostHeaderHandler("rebound.example", null)) { BaseAddress = new Uri(sandbox.Url + "/") };
        var asked = new List<(string method, string path, HttpResponseMessage answer)>
        {
            ("GET", "/sandbox/orders", await sandbox.Http.GetAsync("sandbox/orders?page=2")),
            ("GET", "/no/such/page", await sandbox.Http.GetAsync("no/such/page")),
            ("POST", "/sandbox/orders", await sandbox.Http.PostAsync("sandbox/orders", new StringContent(""))),
            ("POST", "/api/v1/payments/paypal", await sandbox.Http.PostAsync("api/v1/payments/paypal", new FormUrlEncodedContent(pc.Signed(pc.Params(
                ("app_order_id", PayCenterClient.NewAppOrderId(pc.UserId)), ("amount", 4.99), ("callback_url", "http://"), ("currency", "USD")))))),
        };
        if (scheme == "http") asked.Add(("GET", "/sandbox/orders", await foreign.GetAsync("sandbox/orders")));

        var ids = new HashSet<string>();
        foreach (var (method, path, answer) in asked)
        {
            var id = Id(answer);
            Assert.Matches(GeneratedId, id);
            Assert.True(ids.Add(id), $"request id {id} given twice");
            var status = ((int)answer.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.Matches(Line(method, path, status, id), await sandbox.AccessLineAsync(id));
            answer.Dispose();
        }
        Assert.Equal([200, 404, 405, 200], asked.Take(4).Select(a => (int)a.answer.StatusCode));
        if (scheme == "http") Assert.Equal(HttpStatusCode.MisdirectedRequest, asked[4].answer.StatusCode);
    }

    [Fact]
    public async Task the_log_lines_never_hold_a_query_string_a_body_a_header_or_a_key()
    {
        await using var sandbox = await ServedSandbox.StartAsync("http");
        const string InQuery = "querycanary7731", InBody = "bodycanary5519", InHeader = "headercanary2287";
        var pc = sandbox.PayCenter();
        var launch = await pc.LaunchCardAsync(PayCenterClient.NewAppOrderId(pc.UserId) + InBody, "4242424242424242");
        Assert.Equal(1, launch.Status);
        var query = await pc.QueryAsync(InQuery);
        Assert.Equal(1012, query.ErrorCode);
        using (var request = new HttpRequestMessage(HttpMethod.Post, "sandbox/orders?token=" + InQuery) { Content = new StringContent(InBody) })
        {
            request.Headers.Authorization = new("Bearer", InHeader);
            request.Headers.Add("Cookie", "session=" + InHeader);
            (await sandbox.Http.SendAsync(request)).Dispose();
        }
        (await sandbox.Http.GetAsync("sandbox/orders?app_secret=" + sandbox.Host.AppSecret)).Dispose();

        await Task.Delay(200);
        var access = sandbox.LogLines.Where(l => l.Contains(" id=", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, access.Count);
        Assert.Contains(access, l => l.StartsWith("Info GET /api/v1/client/orders/query 200 ", StringComparison.Ordinal));
        string[] secrets = [InQuery, InBody, InHeader, "4242424242424242", sandbox.Host.AppKey, sandbox.Host.AppSecret, sandbox.Host.AuthKey, sandbox.Host.CipherKey];
        foreach (var line in sandbox.LogLines)
            foreach (var secret in secrets)
                Assert.False(line.Contains(secret, StringComparison.Ordinal), $"'{secret}' in the log line '{line}'");
        foreach (var line in access)
        {
            Assert.DoesNotContain("?", line);
            Assert.DoesNotContain("signature", line);
        }
    }

    public static TheoryData<string, bool> ProxyIds => new()
    {
        { "lb-7f3a.2026:17_x", true },
        { new string('a', 64), true },
        { new string('a', 65), false },
        { "two words", false },
        { "id\"quoted\"", false },
        { "<b>id</b>", false },
        { "a/b=c", false },
    };

    [Theory]
    [MemberData(nameof(ProxyIds))]
    public async Task a_request_id_a_proxy_sends_is_kept_when_short_and_plain_and_replaced_otherwise(string sent, bool kept)
    {
        await using var sandbox = await ServedSandbox.StartAsync("http");
        using var request = new HttpRequestMessage(HttpMethod.Get, "sandbox/orders");
        request.Headers.TryAddWithoutValidation("X-Request-Id", sent);
        using var answer = await sandbox.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        var id = Id(answer);
        if (kept) Assert.Equal(sent, id);
        else Assert.Matches(GeneratedId, id);
        Assert.Matches(Line("GET", "/sandbox/orders", "200", id), await sandbox.AccessLineAsync(id));
    }

    [Fact]
    public async Task a_decoded_line_break_in_the_path_stays_escaped_on_its_one_line()
    {
        await using var sandbox = await ServedSandbox.StartAsync("http");
        using var answer = await sandbox.Http.GetAsync("sandbox/x%0D%0AInfo%20GET%20/forged%20200");
        Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
        var line = await sandbox.AccessLineAsync(Id(answer));
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\r', line);
        Assert.StartsWith("Info GET /sandbox/x%0D%0AInfo%20GET%20/forged%20200 404 ", line);
    }

    [Fact]
    public async Task a_dropped_connection_is_logged_as_aborted_and_a_delayed_answer_with_its_time()
    {
        await using var sandbox = await ServedSandbox.StartAsync("http");
        sandbox.Host.Faults.Set("sandbox/orders", new Fault(FaultKind.Drop, Count: 1));
        await Assert.ThrowsAsync<HttpRequestException>(() => sandbox.Http.GetAsync("sandbox/orders"));
        sandbox.Host.Faults.Set("sandbox/orders", new Fault(FaultKind.Delay, DelaySeconds: 1, Count: 1));
        using var late = await sandbox.NewClient().GetAsync("sandbox/orders");
        Assert.Equal(HttpStatusCode.OK, late.StatusCode);

        var slow = await sandbox.AccessLineAsync(Id(late));
        var ms = double.Parse(Regex.Match(slow, " ([0-9.]+) ms ").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(ms, 950, 10_000);
        await Task.Delay(100);
        var dropped = Assert.Single(sandbox.LogLines, l => l.StartsWith("Info GET /sandbox/orders aborted ", StringComparison.Ordinal));
        Assert.Matches(@"^Info GET /sandbox/orders aborted [0-9]+\.[0-9] ms id=[0-9a-f]{16}$", dropped);
    }

    [Fact]
    public async Task the_app_sandbox_writes_no_access_lines_but_still_answers_a_request_id()
    {
        await using var sandbox = await ServedSandbox.StartAsync("http", accessLog: false);
        using var answer = await sandbox.Http.GetAsync("sandbox/orders");
        Assert.Matches(GeneratedId, Id(answer));
        await Task.Delay(200);
        Assert.DoesNotContain(sandbox.LogLines, l => l.Contains(" id=", StringComparison.Ordinal));
    }
}
