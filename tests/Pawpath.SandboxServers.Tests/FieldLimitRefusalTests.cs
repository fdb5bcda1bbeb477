/*
 * Sends the pay center requests that lie just past a field's limit, or exactly on it, and checks
 * the reply and the list of orders. Cases and Accepted map a case name to a function that sends
 * its request; the theories receive only the name and look the function up on the running
 * instance. Launch and CardLaunch build a request that is otherwise acceptable, and Set then
 * changes one field. PaddedTo and Streamed serve the cases about the size of the whole body.
 * FieldLimitRefusalOnPostgresTests repeats it all on the other store.
 */
using System.Net;
using System.Text;

namespace Pawpath.SandboxServers.Tests;

/// <summary>
/// The pay center's limits on each field, just past each bound (and just inside it, where a bound could move by
/// one): every request over a limit is refused with the code that names it and makes no order.
/// </summary>
public class FieldLimitRefusalTests : IAsyncLifetime
{
    private readonly SandboxRig rig;
    public FieldLimitRefusalTests() : this(TestStore.Sqlite) { }
    protected FieldLimitRefusalTests(TestStore store) => rig = new SandboxRig(store);
    public Task InitializeAsync() => rig.InitializeAsync();
    public Task DisposeAsync() => rig.DisposeAsync();

    /// <summary>
    /// Everything but the amount is fixed and acceptable, so a refusal can be put down to the one
    /// field a case changes. Each call makes a new order id.
    /// </summary>
    private static List<KeyValuePair<string, string>> Launch(PayCenterClient pc, string amount = "4.99") =>
        pc.Params(("app_order_id", PayCenterClient.NewAppOrderId(pc.UserId)), ("amount", amount), ("callback_url", "http://"), ("currency", "USD"));

    /// <summary>
    /// The year is three ahead of today's, so the card does not expire as time passes.
    /// </summary>
    private static List<KeyValuePair<string, string>> CardLaunch(PayCenterClient pc) =>
        pc.Params(("app_order_id", PayCenterClient.NewAppOrderId(pc.UserId)), ("amount", "4.99"), ("callback_url", "http://sandbox.invalid/cb"), ("currency", "USD"),
            ("country", "US"), ("card_number", "4242424242424242"), ("cvc", "123"), ("year", (DateTime.UtcNow.Year + 3).ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ("month", "12"), ("first_name", "Ada"), ("last_name", "Lovelace"), ("email", "ada@example.com"), ("white_list", ""));

    /// <summary>
    /// Changes the given list in place and returns that same list, so calls can be nested. A key
    /// that is missing is added at the end. Use it before signing, so that the signature covers the
    /// new value.
    /// </summary>
    private static List<KeyValuePair<string, string>> Set(List<KeyValuePair<string, string>> pairs, string key, string value)
    {
        var at = pairs.FindIndex(p => p.Key == key);
        if (at < 0) pairs.Add(new(key, value));
        else pairs[at] = new(key, value);
        return pairs;
    }

    /// <summary>A signed form body sent as a stream of unknown length: no Content-Length, so the server learns its size only by reading it.</summary>
    private async Task<Reply> Streamed(PayCenterClient pc, List<KeyValuePair<string, string>> pairs)
    {
        var body = await new FormUrlEncodedContent(pc.Signed(pairs)).ReadAsByteArrayAsync();
        var content = new StreamContent(new UnseekableStream(body));
        // StreamContent sets no content type of its own, and the body has to be announced as a
        // form to be read as one.
        content.Headers.ContentType = new("application/x-www-form-urlencoded");
        using var request = new HttpRequestMessage(HttpMethod.Post, rig.Host.BaseUrl + "/api/v1/payments/paypal") { Content = content };
        using var response = await rig.Http.SendAsync(request);
        // Guards the point of the case: with a length in the header, the server could refuse the
        // body without reading it, and this would test the same thing as the case that sends its
        // length.
        Assert.Null(request.Content.Headers.ContentLength);
        return await Reply.ReadAsync(response);
    }

    /// <summary>Padding that makes the signed form body of <paramref name="pairs"/> exactly <paramref name="bytes"/> long.</summary>
    private static List<KeyValuePair<string, string>> PaddedTo(PayCenterClient pc, List<KeyValuePair<string, string>> pairs, int bytes)
    {
        // The field is added empty first, so that its name and separators are part of the measured
        // length. Each 'x' then adds exactly one byte, as it needs no escaping. If the signed form
        // measures 300 bytes, a target of 65,536 takes 65,236 of them. This relies on the
        // signature keeping its length when the padding changes, and a target below the bare size
        // throws.
        Set(pairs, "padding", "");
        var bare = Encoding.ASCII.GetByteCount(FormText(pc.Signed(pairs)));
        return Set(pairs, "padding", new string('x', bytes - bare));
    }

    /// <summary>
    /// Gives the encoded text as it would be sent, for measuring or for adding to by hand. The
    /// content is in memory already, so blocking on the read waits for nothing.
    /// </summary>
    private static string FormText(List<KeyValuePair<string, string>> pairs) =>
        new FormUrlEncodedContent(pairs).ReadAsStringAsync().GetAwaiter().GetResult();

    /// <summary>
    /// 65,536 bytes, counted over the whole encoded body with its signature and not over any one
    /// field.
    /// </summary>
    private const int Limit = 64 * 1024;

    /// <summary>Case name → how to send it, and the error code it must get.</summary>
    private Dictionary<string, (int code, Func<PayCenterClient, Task<Reply>> send)> Cases() => new()
    {
        ["amount a cent over 1,000,000"] = (1007, pc => pc.PostAsync("payments/paypal", Launch(pc, "1000000.01"))),
        ["amount of 2,000,000"] = (1007, pc => pc.PostAsync("payments/paypal", Launch(pc, "2000000"))),
        ["amount over 1,000,000 in exponent form"] = (1007, pc => pc.PostAsync("payments/paypal", Launch(pc, "1.5e6"))),
        ["amount with seven decimals"] = (1007, pc => pc.PostAsync("payments/paypal", Launch(pc, "4.9900001"))),
        ["amount with seven decimals below a cent"] = (1007, pc => pc.PostAsync("payments/paypal", Launch(pc, "0.0000001"))),
        ["user id 0"] = (1006, pc => pc.PostAsync("payments/paypal", Set(Launch(pc), "app_user_id", "0"))),
        ["user id -1"] = (1006, pc => pc.PostAsync("payments/paypal", Set(Launch(pc), "app_user_id", "-1"))),
        ["lowest user id"] = (1006, pc => pc.PostAsync("payments/paypal", Set(Launch(pc), "app_user_id", int.MinValue.ToString(System.Globalization.CultureInfo.InvariantCulture)))),
        ["user id 0 on a card"] = (1006, pc => pc.PostAsync("payments/credit_card", Set(CardLaunch(pc), "app_user_id", "0"))),
        ["callback_url of 2049 characters"] = (1006, pc => pc.PostAsync("payments/paypal", Set(Launch(pc), "callback_url", "http://" + new string('c', 2049 - 7)))),
        ["callback_url of 2049 characters on a card"] = (1006, pc => pc.PostAsync("payments/credit_card", Set(CardLaunch(pc), "callback_url", "http://" + new string('c', 2049 - 7)))),
        ["white_list of 2049 characters"] = (1006, pc => pc.PostAsync("payments/credit_card", Set(CardLaunch(pc), "white_list", new string('w', 2049)))),
        ["app_order_id of 129 characters"] = (1006, pc => pc.PostAsync("payments/paypal", Set(Launch(pc), "app_order_id", new string('o', 129)))),
        ["query by an app_order_id of 129 characters"] = (1006, pc => pc.GetAsync("client/orders/query", pc.Params(("app_order_id", new string('o', 129))))),
        ["query by an order number of 65 characters"] = (1006, pc => pc.QueryAsync("PC" + new string('0', 63))),
        ["merchant group of 65 characters"] = (1006, pc => pc.PostAsync("pay/merchant", pc.Params(("group", new string('g', 65)), ("version", "1")))),
        ["app_order_id with a control character"] = (1006, pc => pc.PostAsync("payments/paypal", Set(Launch(pc), "app_order_id", "2026-1-1-\u0007-12345"))),
        ["app_order_id with a line break"] = (1006, pc => pc.PostAsync("payments/paypal", Set(Launch(pc), "app_order_id", "2026-1-1\n-12345"))),
        ["query by an order number with a NUL"] = (1006, pc => pc.GetAsync("client/orders/query", pc.Params(("order_no", "PC1\u0000")))),
        ["streamed body one byte over 64 KB"] = (1009, pc => Streamed(pc, PaddedTo(pc, Launch(pc), Limit + 1))),
        ["streamed body of 200 KB"] = (1009, pc => Streamed(pc, PaddedTo(pc, Launch(pc), 200 * 1024))),
        ["body one byte over 64 KB with its length"] = (1009, pc => pc.PostAsync("payments/paypal", PaddedTo(pc, Launch(pc), Limit + 1), sign: true)),
    };

    /// <summary>
    /// xUnit reads this before a test runs, so it makes an instance just for the names. That
    /// instance's rig is never started, which is why the functions themselves are not handed out as
    /// test data.
    /// </summary>
    public static TheoryData<string> CaseNames => new(new FieldLimitRefusalTests().Cases().Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public async Task a_field_past_its_limit_is_refused_with_the_code_that_names_it_and_makes_no_order(string name)
    {
        var (code, send) = Cases()[name];
        var r = await send(rig.PayCenter());

        // A refusal is still HTTP 200; the status of 0 and the error code in the body carry the
        // outcome.
        Assert.Equal(HttpStatusCode.OK, r.Http);
        Assert.Equal(0, r.Status);
        Assert.Equal(code, r.ErrorCode);
        Assert.False(string.IsNullOrWhiteSpace(r.ErrorMsg));
        // Lines of a .NET stack trace begin this way, so this catches exception details that end
        // up in the reply.
        Assert.DoesNotContain("   at ", r.Body);
        // Input over a limit has to be turned down in the ordinary course, without an error in the
        // server's log.
        Assert.DoesNotContain(rig.LogLines, l => l.StartsWith("Error", StringComparison.Ordinal));
        Assert.Empty(rig.Host.Orders());
    }

    /// <summary>Each bound itself is inside it: the refusals above are about the limit, not about the field.</summary>
    public static TheoryData<string> AcceptedNames => new(new FieldLimitRefusalTests().Accepted().Keys);

    /// <summary>
    /// Most limits pair with a refusal one step further: 2048 characters against 2049, 128 against
    /// 129, 65,536 bytes against 65,537. If a limit is moved, both tables have to change together.
    /// </summary>
    private Dictionary<string, Func<PayCenterClient, Task<Reply>>> Accepted() => new()
    {
        ["amount of exactly 1,000,000"] = pc => pc.PostAsync("payments/paypal", Launch(pc, "1000000")),
        ["amount with six decimals"] = pc => pc.PostAsync("payments/paypal", Launch(pc, "4.990001")),
        ["user id 1"] = pc => pc.PostAsync("payments/paypal", Set(Launch(pc), "app_user_id", "1")),
        ["callback_url of 2048 characters"] = pc => pc.PostAsync("payments/paypal", Set(Launch(pc), "callback_url", "http://" + new string('c', 2048 - 7))),
        ["app_order_id of 128 characters"] = pc => pc.PostAsync("payments/paypal", Set(Launch(pc), "app_order_id", new string('o', 128))),
        ["streamed body of exactly 64 KB"] = pc => Streamed(pc, PaddedTo(pc, Launch(pc), Limit)),
        ["body of exactly 64 KB with its length"] = pc => pc.PostAsync("payments/paypal", PaddedTo(pc, Launch(pc), Limit)),
        // An empty field between two '&' (or after the last) is no field: a client that ends its body with '&' is served.
        ["body ending in '&'"] = async pc =>
        {
            // The '&' is added after signing, so the case is about how the form is read and leaves
            // the signed fields as they were.
            var text = FormText(pc.Signed(Launch(pc))) + "&";
            using var r = await rig.Http.PostAsync(rig.Host.BaseUrl + "/api/v1/payments/paypal", new StringContent(text, Encoding.ASCII, "application/x-www-form-urlencoded"));
            return await Reply.ReadAsync(r);
        },
    };

    [Theory]
    [MemberData(nameof(AcceptedNames))]
    public async Task a_field_at_its_limit_is_taken_and_makes_an_order(string name)
    {
        var r = await Accepted()[name](rig.PayCenter());

        Assert.Equal(HttpStatusCode.OK, r.Http);
        // The reply's body serves as the failure message, so a case that is wrongly refused shows
        // its error code.
        Assert.True(r.Status == 1, r.Body);
        Assert.Single(rig.Host.Orders());
    }

    [Fact]
    public async Task a_field_with_an_empty_name_is_refused()
    {
        var pc = rig.PayCenter();
        // Adds a pair with a value but no name, after signing. Unlike the lone trailing '&' in
        // Accepted, which is skipped as no field at all, this one counts as a field and is
        // refused.
        var text = FormText(pc.Signed(Launch(pc))) + "&=x";
        using var response = await rig.Http.PostAsync(rig.Host.BaseUrl + "/api/v1/payments/paypal", new StringContent(text, Encoding.ASCII, "application/x-www-form-urlencoded"));
        var r = await Reply.ReadAsync(response);

        Assert.Equal(0, r.Status);
        Assert.Equal(1006, r.ErrorCode);
        Assert.Empty(rig.Host.Orders());
    }

    /// <summary>A stream that cannot tell its length, as a body generated on the fly.</summary>
    private sealed class UnseekableStream(byte[] bytes) : Stream
    {
        /// <summary>
        /// Holds the real data; only Read passes through to it. Stream's own asynchronous reads end
        /// up in Read as well, so no other override is needed to send the body.
        /// </summary>
        private readonly MemoryStream inner = new(bytes);
        public override bool CanRead => true;
        /// <summary>
        /// This is what hides the size: StreamContent works out a length only for a stream that can
        /// seek, and without one no Content-Length is sent.
        /// </summary>
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        /// <summary>
        /// Throws instead of giving a number, so code that asks for the size regardless fails
        /// visibly.
        /// </summary>
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}

/// <summary>The same on PostgreSQL.</summary>
public sealed class FieldLimitRefusalOnPostgresTests() : FieldLimitRefusalTests(TestStore.Postgres);
