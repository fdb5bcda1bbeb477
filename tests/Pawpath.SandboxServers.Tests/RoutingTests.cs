using System.Net;

namespace Pawpath.SandboxServers.Tests;

/// <summary>Which part of the sandbox answers a path and method: the pay center, the game server, a page, or nobody.</summary>
public class RoutingTests : IAsyncLifetime
{
    private readonly SandboxRig rig;
    public RoutingTests() : this(TestStore.Sqlite) { }
    protected RoutingTests(TestStore store) => rig = new SandboxRig(store);
    public Task InitializeAsync() => rig.InitializeAsync();
    public Task DisposeAsync() => rig.DisposeAsync();

    [Theory]
    // Pages: literal segments in any case, a trailing slash ignored.
    [InlineData("GET", "/", 200, "<title>Pawpath sandbox</title>", null)]
    [InlineData("GET", "/sandbox/orders", 200, "<title>Sandbox orders</title>", null)]
    [InlineData("GET", "/SANDBOX/Orders/", 200, "<title>Sandbox orders</title>", null)]
    [InlineData("GET", "/sandbox/return/paid?order_no=X", 200, "<title>Payment complete</title>", null)]
    [InlineData("GET", "/sandbox/return/cancelled", 200, "<title>Payment cancelled</title>", null)]
    [InlineData("GET", "/sandbox/paypal/NOPE", 404, "No such order", null)]
    [InlineData("GET", "/sandbox/verify/NOPE", 404, "No such order", null)]
    // A page's path with the wrong method.
    [InlineData("POST", "/sandbox/orders", 405, "", "GET")]
    [InlineData("HEAD", "/", 405, "", "GET")]
    [InlineData("GET", "/sandbox/paypal/PC1/pay", 405, "", "POST")]
    [InlineData("DELETE", "/sandbox/verify/PC1", 405, "", "GET")]
    // No such page.
    [InlineData("GET", "/sandbox", 404, "", null)]
    [InlineData("GET", "/sandbox/paypal", 404, "", null)]
    [InlineData("GET", "/sandbox//orders", 404, "", null)]
    [InlineData("GET", "/sandbox/orders/more", 404, "", null)]
    [InlineData("GET", "/sandbox/return/other", 404, "", null)]
    [InlineData("GET", "/elsewhere", 404, "", null)]
    // The pay center under /api/v1 and the game server under the rest of /api answer for themselves.
    [InlineData("GET", "/API/V1/pay/merchant", 200, "api/v1/pay/merchant takes POST, not GET", null)]
    [InlineData("POST", "/api/v1", 200, "there is no api/v1/", null)]
    [InlineData("GET", "/api/v1x", 200, "there is no api/v1x on this server", null)]
    [InlineData("GET", "/api/charge/nothing", 200, "there is no api/charge/nothing on this server", null)]
    public async Task each_path_reaches_its_part(string method, string path, int status, string body, string? allow)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), path.TrimStart('/'));
        // "//" in a relative address would read as a host.
        if (path.Contains("//", StringComparison.Ordinal)) request.RequestUri = new Uri(rig.Host.BaseUrl + path);
        using var response = await rig.Http.SendAsync(request);
        Assert.Equal((HttpStatusCode)status, response.StatusCode);
        Assert.Contains(body, await response.Content.ReadAsStringAsync());
        if (allow is null) Assert.Empty(response.Content.Headers.Allow);
        else Assert.Equal([allow], response.Content.Headers.Allow);
    }
}

/// <summary>The same on PostgreSQL.</summary>
public sealed class RoutingOnPostgresTests() : RoutingTests(TestStore.Postgres);
