/*
 * Throws twelve bodies, some random and some deliberately broken, at each listed path and checks
 * that the sandbox still gives a proper answer. Two genuine orders are launched first, so the page
 * paths are tried with order numbers that exist as well as with PC1, which does not. The loop
 * index alone picks the body, content type, method and query, so a failure message with path and
 * index identifies the combination. At the end both orders must still be open, which shows that no
 * junk request paid or cancelled them.
 */
using System.Net;
using System.Text;
using System.Text.Json;

namespace Pawpath.SandboxServers.Tests;

/// <summary>Whatever arrives, at any path the sandbox serves: an answer, never a 500 or a stack trace.</summary>
public class RobustnessTests : IAsyncLifetime
{
    private readonly SandboxRig rig;
    public RobustnessTests() : this(TestStore.Sqlite) { }
    protected RobustnessTests(TestStore store) => rig = new SandboxRig(store);
    public Task InitializeAsync() => rig.InitializeAsync();
    public Task DisposeAsync() => rig.DisposeAsync();

    private static readonly string[] Paths =
    [
        "api/v1/payments/paypal", "api/v1/payments/credit_card", "api/v1/client/orders/query", "api/v1/pay/merchant", "api/v1/payments/apple_pay",
        "api/charge/create/", "api/charge/webview/commit", "api/charge/mall", "api/charge/channel", "api/kyc/status",
        "sandbox/paypal/PC1/pay", "sandbox/verify/PC1/verify", "sandbox/paypal/PC1", "sandbox/orders", "sandbox/return/paid",
    ];

    private static readonly string[] Types =
    [
        "application/x-www-form-urlencoded", "application/json", "multipart/form-data; boundary=x", "text/plain", "application/x-www-form-urlencoded; charset=latin1",
    ];

    [Fact]
    public async Task random_bodies_at_every_path_get_an_answer_and_never_a_500()
    {
        var pc = rig.PayCenter();
        var paypal = (await pc.LaunchPayPalAsync("robust-1")).DataText("order_no");
        var card = (await pc.LaunchCardAsync("robust-2", "4000000000003220")).DataText("order_no");
        string[] pages = [$"sandbox/paypal/{paypal}/pay", $"sandbox/paypal/{paypal}/cancel", $"sandbox/verify/{card}/verify", $"sandbox/verify/{card}/cancel"];
        // The fixed seed repeats the same bodies on every run. The draws run on from path to path,
        // so inserting a path changes the random bodies of those after it.
        var random = new Random(7);
        foreach (var path in Paths.Concat(pages))
            for (var i = 0; i < 12; i++)
            {
                var bytes = new byte[random.Next(0, 600)];
                random.NextBytes(bytes);
                // Replaces the random bytes when i is 0, 3, 6 or 9: even values give JSON with a
                // 400-digit number, too large for a double, and odd ones a broken form. At i = 6
                // the type index is 1, so that JSON is really sent as application/json.
                if (i % 3 == 0) bytes = Encoding.UTF8.GetBytes(i % 2 == 0 ? "{\"a\":[{\"b\":" + new string('9', 400) + "}]}" : "a=%ZZ&=&&b=" + new string('%', 50));
                var content = new ByteArrayContent(bytes);
                content.Headers.TryAddWithoutValidation("Content-Type", Types[i % Types.Length]);
                var method = i % 4 == 3 ? HttpMethod.Put : HttpMethod.Post;
                using var r = await rig.Http.SendAsync(new HttpRequestMessage(method, path + (i % 5 == 4 ? "?x=%E0%A4%A&signature=%00" : "")) { Content = content });
                var body = await r.Content.ReadAsStringAsync();
                Assert.True(r.StatusCode != HttpStatusCode.InternalServerError, $"{method} {path} #{i}: 500 {body}");
                Assert.DoesNotContain("   at ", body);
                if (path.StartsWith("api/", StringComparison.Ordinal))
                {
                    // Both APIs report a refusal inside an HTTP 200 body, the pay center with
                    // status 0 and the game server with a non-zero code. Pages may answer with
                    // other HTTP statuses, so for them only a 500 and a stack trace are ruled out.
                    Assert.Equal(HttpStatusCode.OK, r.StatusCode);
                    var json = JsonDocument.Parse(body).RootElement;
                    if (path.StartsWith("api/v1/", StringComparison.Ordinal)) Assert.Equal(0, json.GetProperty("status").GetInt32());
                    else Assert.NotEqual(0, json.GetProperty("code").GetInt32());
                }
            }
        Assert.Equal(2, rig.Host.Orders().Count);
        Assert.All(rig.Host.Orders(), o => Assert.True(o.IsOpen));
        Assert.DoesNotContain(rig.LogLines, l => l.StartsWith("Error", StringComparison.Ordinal));
    }
}

/// <summary>The same on PostgreSQL.</summary>
public sealed class RobustnessOnPostgresTests() : RobustnessTests(TestStore.Postgres);
