/*
 * Sends a running sandbox one faulty request per named case and checks the refusal code that comes
 * back. Cases() pairs a case name with the expected code and a function that sends the request;
 * the theory receives only the name and looks the function up again on its own instance. Most
 * senders take the unsigned fields from Launch, spoil them with Set or Drop, and leave the client
 * to sign the result, so the fault is under a good signature; Raw goes round the client
 * altogether. The rig must be initialised before a sender runs, and the derived class repeats
 * everything on PostgreSQL.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Pawpath.SandboxServers.Tests;

/// <summary>Every malformed or dishonest request gets HTTP 200, status 0 and an error that names the fault; never a 500.</summary>
public class RefusalTests : IAsyncLifetime
{
    private readonly SandboxRig rig;
    /// <summary>
    /// xUnit accepts a single public constructor on a test class, so the one that takes a store is
    /// protected and only the derived class reaches it.
    /// </summary>
    public RefusalTests() : this(TestStore.Sqlite) { }
    protected RefusalTests(TestStore store) => rig = new SandboxRig(store);
    /// <summary>
    /// Starting a host has to be awaited, which a constructor cannot do; xUnit calls this before
    /// the test body, and until then rig.Host and rig.Http are null.
    /// </summary>
    public Task InitializeAsync() => rig.InitializeAsync();
    public Task DisposeAsync() => rig.DisposeAsync();

    /// <summary>
    /// The amount is text rather than a number so that cases can pass "NaN", "1e400" or "five"
    /// unchanged. The list comes back unsigned: give it to PostAsync to be signed, or to Signed
    /// when the case needs to tamper with the signature itself.
    /// </summary>
    private static List<KeyValuePair<string, string>> Launch(PayCenterClient pc, string amount = "4.99", string currency = "USD") =>
        pc.Params(("app_order_id", PayCenterClient.NewAppOrderId(pc.UserId)), ("amount", amount), ("callback_url", "http://"), ("currency", currency));

    /// <summary>
    /// Changes the list it is given and returns that same list, so calls can be nested. Apply it
    /// before signing: a value changed afterwards would be refused for its signature, not for the
    /// field under test.
    /// </summary>
    private static List<KeyValuePair<string, string>> Set(List<KeyValuePair<string, string>> pairs, string key, string value)
    {
        var at = pairs.FindIndex(p => p.Key == key);
        // FindIndex gives -1 for a missing key. "padding" is therefore appended, while "timestamp"
        // is replaced where it stands instead of turning into a field given twice.
        if (at < 0) pairs.Add(new(key, value));
        else pairs[at] = new(key, value);
        return pairs;
    }

    /// <summary>
    /// Removes the pair from the caller's own list before signing, so the signature matches what is
    /// sent and the missing field is the one fault left.
    /// </summary>
    private static List<KeyValuePair<string, string>> Drop(List<KeyValuePair<string, string>> pairs, string key)
    {
        pairs.RemoveAll(p => p.Key == key);
        return pairs;
    }

    /// <summary>
    /// A negative offset gives a time in the past and a positive one a time ahead; the cases use
    /// -301 and 400, both outside what the server accepts.
    /// </summary>
    private static string Ts(int offset) => (PayCenterClient.Now() + offset).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Sends exactly the given method and body, with no common fields and no signature. The cases
    /// that use it expect the path, method or body format to be refused before any missing field
    /// is.
    /// </summary>
    private async Task<HttpResponseMessage> Raw(HttpMethod method, string api, HttpContent? content = null) =>
        await rig.Http.SendAsync(new HttpRequestMessage(method, rig.Host.BaseUrl + "/api/v1/" + api) { Content = content });

    /// <summary>Case name → how to send it, and the error code it must get.</summary>
    private Dictionary<string, (int code, Func<PayCenterClient, Task<Reply>> send)> Cases() => new()
    {
        ["wrong signature"] = (1002, async pc =>
        {
            var signed = pc.Signed(Launch(pc));
            var sig = signed[^1].Value;
            // Relies on Signed putting the signature last. Swapping the first character for '1' if
            // it is '0', and for '0' otherwise, gives a different signature of the same length:
            // "0ab" becomes "1ab" and "fab" becomes "0ab".
            signed[^1] = new("signature", (sig[0] == '0' ? '1' : '0') + sig[1..]);
            return await pc.PostAsync("payments/paypal", signed, sign: false);
        }),
        ["signed with another secret"] = (1002, pc => pc.PostAsync("payments/paypal", pc.Signed(Launch(pc), "not-the-secret"), sign: false)),
        ["no signature"] = (1005, pc => pc.PostAsync("payments/paypal", Launch(pc), sign: false)),
        ["upper-case signature"] = (1002, async pc =>
        {
            var signed = pc.Signed(Launch(pc));
            // The digest is the right one and only its letter case differs, so this case pins an
            // exact, case-sensitive comparison.
            signed[^1] = new("signature", signed[^1].Value.ToUpperInvariant());
            return await pc.PostAsync("payments/paypal", signed, sign: false);
        }),
        ["unknown app key"] = (1001, pc =>
        {
            // This alters the client passed in, which is harmless in the theory because each run
            // builds its own. a_refused_launch_makes_no_order shares one client among its cases,
            // so listing this case there would change the key for those after it.
            pc.AppKey = "pk_somebody_else";
            return pc.LaunchPayPalAsync(PayCenterClient.NewAppOrderId(pc.UserId));
        }),
        ["stale timestamp"] = (1003, pc => pc.PostAsync("payments/paypal", Set(Launch(pc), "timestamp", Ts(-301)))),
        ["timestamp from the future"] = (1003, pc => pc.PostAsync("payments/paypal", Set(Launch(pc), "timestamp", Ts(400)))),
        ["replayed request"] = (1004, async pc =>
        {
            var signed = pc.Signed(Launch(pc));
            // The first sending has to succeed; otherwise the second could be refused for some
            // other fault and the case would prove nothing about replays.
            Assert.Equal(1, (await pc.PostAsync("payments/paypal", signed, sign: false)).Status);
            return await pc.PostAsync("payments/paypal", signed, sign: false);
        }),
        ["replayed query"] = (1004, async pc =>
        {
            var pairs = pc.Params(("order_no", "PC1"));
            // No order exists in this fresh sandbox, so the first query finds nothing and its
            // reply is ignored. The second must still get 1004, which shows that a nonce is used
            // up even when the query itself fails.
            await pc.GetAsync("client/orders/query", pairs);
            return await pc.GetAsync("client/orders/query", pairs);
        }),
        ["negative amount"] = (1007, pc => pc.PostAsync("payments/paypal", Launch(pc, "-4.99"))),
        ["zero amount"] = (1007, pc => pc.PostAsync("payments/paypal", Launch(pc, "0"))),
        ["NaN amount"] = (1007, pc => pc.PostAsync("payments/paypal", Launch(pc, "NaN"))),
        ["infinite amount"] = (1007, pc => pc.PostAsync("payments/paypal", Launch(pc, "Infinity"))),
        ["amount past the limit"] = (1007, pc => pc.PostAsync("payments/paypal", Launch(pc, "1e400"))),
        ["amount as words"] = (1007, pc => pc.PostAsync("payments/paypal", Launch(pc, "five"))),
        ["euro"] = (1008, pc => pc.PostAsync("payments/paypal", Launch(pc, currency: "EUR"))),
        ["body over 64 KB"] = (1009, pc => pc.PostAsync("payments/paypal", Set(Launch(pc), "padding", new string('x', 70 * 1024)))),
        ["chunked body over 64 KB"] = (1009, async pc =>
        {
            // The body is 2 + 70 × 1024 = 71,682 bytes against a limit of 65,536.
            var content = new StreamContent(new MemoryStream(Encoding.ASCII.GetBytes("a=" + new string('x', 70 * 1024))));
            content.Headers.ContentType = new("application/x-www-form-urlencoded");
            var req = new HttpRequestMessage(HttpMethod.Post, rig.Host.BaseUrl + "/api/v1/payments/paypal") { Content = content };
            // With chunked encoding the request carries no Content-Length, so the server can find
            // the excess only by counting while it reads. The plain "body over 64 KB" case
            // declares its length up front.
            req.Headers.TransferEncodingChunked = true;
            return await Reply.ReadAsync(await rig.Http.SendAsync(req));
        }),
        ["no app order id"] = (1005, pc => pc.PostAsync("payments/paypal", Drop(Launch(pc), "app_order_id"))),
        ["no amount"] = (1005, pc => pc.PostAsync("payments/paypal", Drop(Launch(pc), "amount"))),
        ["no nonce"] = (1005, pc => pc.PostAsync("payments/paypal", Drop(Launch(pc), "nonce"))),
        ["no timestamp"] = (1005, pc => pc.PostAsync("payments/paypal", Drop(Launch(pc), "timestamp"))),
        ["no app key"] = (1005, pc => pc.PostAsync("payments/paypal", Drop(Launch(pc), "app_key"))),
        ["empty app order id"] = (1006, pc => pc.PostAsync("payments/paypal", Set(Launch(pc), "app_order_id", ""))),
        ["user id as words"] = (1006, pc => pc.PostAsync("payments/paypal", Set(Launch(pc), "app_user_id", "ada"))),
        ["user id past int32"] = (1006, pc => pc.PostAsync("payments/paypal", Set(Launch(pc), "app_user_id", "4294967296"))),
        ["timestamp as words"] = (1006, pc => pc.PostAsync("payments/paypal", Set(Launch(pc), "timestamp", "soon"))),
        ["short nonce"] = (1006, pc => pc.PostAsync("payments/paypal", Set(Launch(pc), "nonce", "abc"))),
        ["field given twice"] = (1006, pc => pc.PostAsync("payments/paypal", [.. Launch(pc), new("amount", "1")], sign: false)),
        ["pay status 7"] = (1006, pc => pc.QueryAsync("PC1", payStatus: 7)),
        ["query without order number"] = (1005, pc => pc.GetAsync("client/orders/query", pc.Params())),
        ["unknown order"] = (1012, pc => pc.QueryAsync("PC20260101000000FFFFFFFFFFFFFFFF")),
        ["unknown path"] = (1010, async _ => await Reply.ReadAsync(await Raw(HttpMethod.Post, "payments/bitcoin"))),
        ["the root itself"] = (1010, async _ => await Reply.ReadAsync(await Raw(HttpMethod.Get, ""))),
        ["GET of a launch"] = (1011, async _ => await Reply.ReadAsync(await Raw(HttpMethod.Get, "payments/paypal"))),
        ["DELETE of a query"] = (1011, async _ => await Reply.ReadAsync(await Raw(HttpMethod.Delete, "client/orders/query"))),
        ["JSON that is not an object"] = (1006, async _ => await Reply.ReadAsync(await Raw(HttpMethod.Post, "payments/paypal", new StringContent("[1,2]", Encoding.UTF8, "application/json")))),
        ["broken JSON"] = (1006, async _ => await Reply.ReadAsync(await Raw(HttpMethod.Post, "payments/paypal", new StringContent("{\"amount\":", Encoding.UTF8, "application/json")))),
        ["deep JSON"] = (1006, async _ => await Reply.ReadAsync(await Raw(HttpMethod.Post, "payments/paypal", new StringContent(new string('[', 5000), Encoding.UTF8, "application/json")))),
        ["not UTF-8"] = (1006, async _ => await Reply.ReadAsync(await Raw(HttpMethod.Post, "payments/paypal", new ByteArrayContent([0x61, 0x3d, 0xff, 0xfe]) { Headers = { ContentType = new("application/x-www-form-urlencoded") } }))),
        ["XML body"] = (1006, async _ => await Reply.ReadAsync(await Raw(HttpMethod.Post, "payments/paypal", new StringContent("<a/>", Encoding.UTF8, "application/xml")))),
        ["broken percent escapes"] = (1006, async _ => await Reply.ReadAsync(await Raw(HttpMethod.Post, "payments/paypal", new StringContent("%%%=%zz&&=&a", Encoding.UTF8, "application/x-www-form-urlencoded")))),
    };

    /// <summary>
    /// Runs while tests are being discovered, on an instance whose rig is never started. That works
    /// because building the dictionary only creates the senders; code placed in Cases() outside a
    /// lambda must not touch rig.Host or rig.Http.
    /// </summary>
    public static TheoryData<string> CaseNames => new(new RefusalTests().Cases().Keys);

    /// <summary>
    /// xUnit makes a new instance, and so a new sandbox, for each name; orders and nonces from one
    /// case cannot affect another.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public async Task a_refused_request_gets_status_0_and_an_error_that_says_what_was_wrong(string name)
    {
        // Calling Cases() here binds the senders to this instance's started rig.
        var (code, send) = Cases()[name];
        var r = await send(rig.PayCenter());

        Assert.Equal(HttpStatusCode.OK, r.Http);
        Assert.Equal(0, r.Status);
        Assert.Equal(code, r.ErrorCode);
        Assert.False(string.IsNullOrWhiteSpace(r.ErrorMsg));
        Assert.DoesNotContain("   at ", r.Body); // no stack trace
        // The rig stores a log line as its level, a space and the text, so the prefix picks out
        // the Error level. A refusal is the caller's mistake and must not be logged as a server
        // error.
        Assert.DoesNotContain(rig.LogLines, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    [Fact]
    public async Task a_refused_launch_makes_no_order()
    {
        var pc = rig.PayCenter();
        // One case each for signature, time, amount, currency and body size. The replies are not
        // checked because the theory already covers their codes; what matters here is that none of
        // them left an order behind.
        foreach (var name in new[] { "wrong signature", "stale timestamp", "zero amount", "euro", "body over 64 KB" })
            await Cases()[name].send(pc);
        Assert.Empty(rig.Host.Orders());
    }
}

/// <summary>The same on PostgreSQL.</summary>
public sealed class RefusalOnPostgresTests() : RefusalTests(TestStore.Postgres);
