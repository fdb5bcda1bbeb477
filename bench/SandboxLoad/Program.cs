/*
 * Runs a closed-loop load test: each of the clients repeats whole orders, sending its next request
 * only after the last one is answered, until the shared clock passes the set duration. Client asks
 * Pick for an instance before every step and goes through Send, which counts requests and turns
 * network failures into null. The clients write to shared concurrent bags, queues and counters,
 * which are read for the report only after all of them have finished. An optional task kills one
 * process part-way, so the run can show how the remaining instances carry on.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

// Drives sandbox pay centers with the whole PayPal order flow (launch, page, Pay, query) from many clients at once,
// each request to the next instance in turn, and prints orders a second and latencies. Run by bench/sandbox-load.sh.
var opt = new Dictionary<string, string>();
// Arguments are read as name and value pairs, so every option needs a value and a lone last
// argument is ignored. A repeated name keeps its last value.
for (var i = 0; i + 1 < args.Length; i += 2) opt[args[i].TrimStart('-')] = args[i + 1];
string Need(string k) => opt.TryGetValue(k, out var v) ? v : throw new ArgumentException($"--{k} is missing");
var urls = Need("urls").Split(',');
var appKey = Need("app-key");
var appSecret = Need("app-secret");
var clients = int.Parse(opt.GetValueOrDefault("clients", "200"), CultureInfo.InvariantCulture);
var duration = TimeSpan.FromSeconds(double.Parse(opt.GetValueOrDefault("seconds", "30"), CultureInfo.InvariantCulture));
var label = opt.GetValueOrDefault("label", "");
var paidFile = opt.GetValueOrDefault("paid-file");
int? killPid = opt.TryGetValue("kill-pid", out var kp) ? int.Parse(kp, CultureInfo.InvariantCulture) : null;
var killAt = TimeSpan.FromSeconds(double.Parse(opt.GetValueOrDefault("kill-at", "10"), CultureInfo.InvariantCulture));

// Redirects stay unfollowed because the pay step recognises success by the 303 itself; following
// it would hide that status and add a request that no step measures.
var http = new HttpClient(new SocketsHttpHandler
{
    AllowAutoRedirect = false,
    MaxConnectionsPerServer = 1000,
    PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    ConnectTimeout = TimeSpan.FromSeconds(2),
}) { Timeout = TimeSpan.FromSeconds(10) };

var steps = new[] { "launch", "page", "pay", "query" };
// One bag per entry of steps, in the same order: Client adds by the fixed indexes 0 to 3, so a
// change to steps must be matched there.
var latencies = steps.Select(_ => new ConcurrentBag<double>()).ToArray();
var orderLatencies = new ConcurrentBag<double>();
var paidAnswered = new ConcurrentQueue<string>();
var failures = new ConcurrentDictionary<string, int>();
var perInstance = new long[urls.Length];
// An instance that refused a connection is left out for a moment, as a load balancer would.
var downUntil = new long[urls.Length];
// The one time base for latencies, the stop time and downUntil, which holds milliseconds on this
// clock.
var clock = Stopwatch.StartNew();
var stopAt = duration;
long attempted = 0;

// Keeps the first body seen for each failure label, cut to 300 characters; later ones are only
// counted.
var samples = new ConcurrentDictionary<string, string>();
void Fail(string what, string? body = null)
{
    failures.AddOrUpdate(what, 1, (_, n) => n + 1);
    if (body is not null) samples.TryAdd(what, body.Length > 300 ? body[..300] : body);
}

// Takes the next instance in the caller's own rotation and passes over those still marked down.
// With 3 urls, turn 4 gives index 1 and leaves turn at 5. The uint casts keep the index in range
// even if turn overflows to a negative number. When all are down it returns the next one anyway,
// so the client keeps trying.
int Pick(ref int turn)
{
    for (var tries = 0; tries < urls.Length; tries++)
    {
        var i = (int)((uint)turn++ % (uint)urls.Length);
        if (Volatile.Read(ref downUntil[i]) <= clock.ElapsedMilliseconds) return i;
    }
    return (int)((uint)turn++ % (uint)urls.Length);
}

// Null means the request failed and has already been counted here, while an HTTP error status
// comes back as a normal result for the caller to judge. For a 303 the body is the Location
// header, or empty if there is none.
async Task<(HttpStatusCode status, string body)?> Send(int instance, string step, Func<string, Task<HttpResponseMessage>> send)
{
    try
    {
        Interlocked.Increment(ref perInstance[instance]);
        using var r = await send(urls[instance]);
        return (r.StatusCode, r.StatusCode == HttpStatusCode.SeeOther ? r.Headers.Location?.ToString() ?? "" : await r.Content.ReadAsStringAsync());
    }
    catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
    {
        // Only a failure to connect takes the instance out of the rotation, for 1000 ms; timeouts
        // and broken responses are counted but leave it in.
        if (e is HttpRequestException { HttpRequestError: HttpRequestError.ConnectionError })
            Volatile.Write(ref downUntil[instance], clock.ElapsedMilliseconds + 1000);
        Fail($"{step}: {(e is HttpRequestException h ? h.HttpRequestError.ToString() : e.GetType().Name)}");
        return null;
    }
}

async Task Client(int n)
{
    var userId = 100000 + n;
    var turn = n;
    // The time is checked only between rounds, so an order begun before the stop is carried
    // through. Each continue below abandons the order and starts a new one under the next round's
    // id.
    for (var round = 0; clock.Elapsed < stopAt; round++)
    {
        Interlocked.Increment(ref attempted);
        var start = clock.Elapsed.TotalMilliseconds;
        var appOrderId = $"bench-{label}-{n}-{round}";

        var t = clock.Elapsed.TotalMilliseconds;
        var at = Pick(ref turn);
        var launch = await Send(at, "launch", b => http.PostAsync(b + "/api/v1/payments/paypal", new FormUrlEncodedContent(Signed(Params(userId,
            ("app_order_id", appOrderId), ("amount", "4.99"), ("callback_url", "http://"), ("currency", "USD"))))));
        // A null was counted by Send, so only a real answer with the wrong status is counted here;
        // the later steps follow the same pattern.
        if (launch is not { status: HttpStatusCode.OK } l) { if (launch is { } x) Fail($"launch: HTTP {(int)x.status}", x.body); continue; }
        using var lj = JsonDocument.Parse(l.body);
        if (lj.RootElement.GetProperty("status").GetInt32() != 1) { Fail("launch: status not 1", l.body); continue; }
        var orderNo = lj.RootElement.GetProperty("data").GetProperty("order_no").GetString()!;
        // The host is dropped so that the page can be fetched from whichever instance Pick gives,
        // not just the one named in the link.
        var pagePath = new Uri(lj.RootElement.GetProperty("data").GetProperty("url").GetString()!).PathAndQuery;
        latencies[0].Add(clock.Elapsed.TotalMilliseconds - t);

        t = clock.Elapsed.TotalMilliseconds;
        at = Pick(ref turn);
        var page = await Send(at, "page", b => http.GetAsync(b + pagePath));
        if (page is not { status: HttpStatusCode.OK } p) { if (page is { } x) Fail($"page: HTTP {(int)x.status}", x.body); continue; }
        var (action, token) = PayForm(p.body);
        latencies[1].Add(clock.Elapsed.TotalMilliseconds - t);

        t = clock.Elapsed.TotalMilliseconds;
        at = Pick(ref turn);
        var pay = await Send(at, "pay", b => http.PostAsync(b + action, new FormUrlEncodedContent([new("token", token)])));
        if (pay is not { status: HttpStatusCode.SeeOther }) { if (pay is { } x) Fail($"pay: HTTP {(int)x.status}", x.body); continue; }
        // Recorded as soon as Pay is answered, before the query, so the list also holds orders
        // whose query then fails.
        paidAnswered.Enqueue(orderNo);
        latencies[2].Add(clock.Elapsed.TotalMilliseconds - t);

        t = clock.Elapsed.TotalMilliseconds;
        at = Pick(ref turn);
        // The signature is made over the raw values; escaping happens only when the URL is built.
        var sorted = Params(userId, ("order_no", orderNo)).OrderBy(q => q.Key, StringComparer.Ordinal).ToList();
        var query = await Send(at, "query", b => http.GetAsync(b + "/api/v1/client/orders/query?signature=" + Sign(sorted) +
            string.Concat(sorted.Select(q => "&" + q.Key + "=" + Uri.EscapeDataString(q.Value)))));
        if (query is not { status: HttpStatusCode.OK } qr) { if (query is { } x) Fail($"query: HTTP {(int)x.status}", x.body); continue; }
        using var qj = JsonDocument.Parse(qr.body);
        // Both levels must agree: the outer status says the call succeeded, and only 3 in
        // data.status is accepted as a paid order.
        if (qj.RootElement.GetProperty("status").GetInt32() != 1 || qj.RootElement.GetProperty("data").GetProperty("status").GetInt32() != 3)
        {
            Fail("query: not paid", qr.body);
            continue;
        }
        var end = clock.Elapsed.TotalMilliseconds;
        latencies[3].Add(end - t);
        // Orders that end after the stop are left out, since the rate divides by the set duration;
        // their step latencies still count.
        if (clock.Elapsed <= stopAt) orderLatencies.Add(end - start);
    }
}

// Runs beside the clients and is awaited after them, so a kill time later than the duration
// prolongs the run.
Task? killer = killPid is { } pid ? Task.Run(async () =>
{
    await Task.Delay(killAt);
    Process.GetProcessById(pid).Kill();
    Console.WriteLine($"[{label}] kill -9 {pid} at {clock.Elapsed.TotalSeconds:0.0} s");
}) : null;

await Task.WhenAll(Enumerable.Range(0, clients).Select(n => Task.Run(() => Client(n))));
if (killer is not null) await killer;
var seconds = duration.TotalSeconds;

// Nearest-rank percentile of an ascending list: for 5 values and p 0.50, 2.5 rounds up to 3,
// giving index 2, the third smallest. An empty list gives NaN.
static double Pct(List<double> sorted, double p) => sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];
string Row(string name, IEnumerable<double> bag)
{
    var s = bag.Order().ToList();
    return $"| {label} | {name} | {s.Count:N0} | {Pct(s, 0.50):0.0} | {Pct(s, 0.99):0.0} | {(s.Count == 0 ? 0 : s[^1]):0.0} |";
}
// Each whole order counts as its four requests; those of abandoned or late orders are not in this
// rate.
Console.WriteLine($"[{label}] {urls.Length} instance(s), {clients} clients, {seconds:0} s: {orderLatencies.Count:N0} orders, " +
                  $"{orderLatencies.Count / seconds:N0} orders/s, {orderLatencies.Count * 4 / seconds:N0} requests/s in whole orders");
Console.WriteLine($"[{label}] requests per instance: {string.Join(", ", perInstance.Select(c => c.ToString("N0", CultureInfo.InvariantCulture)))}");
Console.WriteLine($"[{label}] failed requests: {failures.Values.Sum()}" + (failures.IsEmpty ? "" : " (" + string.Join(", ", failures.OrderBy(f => f.Key).Select(f => $"{f.Key} x{f.Value}")) + ")"));
foreach (var (what, body) in samples.OrderBy(e => e.Key)) Console.WriteLine($"[{label}]   first {what}: {body.ReplaceLineEndings(" ")}");
Console.WriteLine($"[{label}] Pay answered for {paidAnswered.Count:N0} orders");
Console.WriteLine("| run | step | count | p50 ms | p99 ms | max ms |");
for (var i = 0; i < steps.Length; i++) Console.WriteLine(Row(steps[i], latencies[i]));
Console.WriteLine(Row("order", orderLatencies));
if (paidFile is not null) await File.WriteAllLinesAsync(paidFile, paidAnswered);
return 0;

// Every call makes a new nonce and timestamp, so each request needs its own list and its own
// signature.
List<KeyValuePair<string, string>> Params(int userId, params (string key, string value)[] extra)
{
    var list = new List<KeyValuePair<string, string>>
    {
        new("nonce", RandomNumberGenerator.GetString("abcdefghijklmnopqrstuvwxyz0123456789", 16)),
        new("app_key", appKey), new("app_user_id", userId.ToString(CultureInfo.InvariantCulture)),
    };
    list.AddRange(extra.Select(e => new KeyValuePair<string, string>(e.key, e.value)));
    list.Add(new("timestamp", DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture)));
    return list;
}

// The pay center's signature: pairs sorted by key, Base64(key) + Base64(value) + "&" each, then the secret; MD5 hex.
string Sign(IEnumerable<KeyValuePair<string, string>> pairs)
{
    // Sorts for itself, so callers may pass the pairs in any order.
    var sb = new StringBuilder();
    foreach (var (k, v) in pairs.OrderBy(q => q.Key, StringComparer.Ordinal))
        sb.Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(k))).Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(v))).Append('&');
    return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(sb.Append(appSecret).ToString())));
}

// The signature is computed before it is appended, so it never covers itself.
List<KeyValuePair<string, string>> Signed(List<KeyValuePair<string, string>> pairs) => [.. pairs, new("signature", Sign(pairs))];

// Finds the element with id "pay", steps back to the nearest form tag before it and reads forward
// from there, so an earlier form's action or token is not picked up. The action is HTML-decoded
// because it is used as a URL path; the token is sent on as it stands in the page.
static (string action, string token) PayForm(string html)
{
    var at = html.IndexOf("id=\"pay\"", StringComparison.Ordinal);
    var form = html.LastIndexOf("<form", at, StringComparison.Ordinal);
    string Between(string start, string end)
    {
        var a = html.IndexOf(start, form, StringComparison.Ordinal) + start.Length;
        return html[a..html.IndexOf(end, a, StringComparison.Ordinal)];
    }
    return (WebUtility.HtmlDecode(Between("action=\"", "\"")), Between("name=\"token\" value=\"", "\""));
}
