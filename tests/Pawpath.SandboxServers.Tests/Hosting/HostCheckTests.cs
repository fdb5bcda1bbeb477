using System.Net;
using Pawpath.SandboxServers;

namespace Pawpath.SandboxServers.Tests.Hosting;

/// <summary>
/// A page on the player's machine can rebind its own name to 127.0.0.1 and reach the sandbox; its requests then
/// carry that name as Host. The sandbox answers only at loopback names and addresses and at its public address.
/// </summary>
public class HostCheckTests : IAsyncLifetime
{
    private readonly SandboxRig rig;
    public HostCheckTests() : this(TestStore.Sqlite) { }
    protected HostCheckTests(TestStore store) => rig = new SandboxRig(store);
    public Task InitializeAsync() => rig.InitializeAsync();
    public Task DisposeAsync() => rig.DisposeAsync();

    private string Port => new Uri(rig.Host.BaseUrl).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private HttpClient Asking(string host) => new(new HostHeaderHandler(host.Replace("{port}", Port, StringComparison.Ordinal)))
    {
        BaseAddress = new Uri(rig.Host.BaseUrl + "/"),
    };

    public static TheoryData<string> LoopbackHosts => new() { "127.0.0.1:{port}", "localhost:{port}", "LocalHost:{port}", "localhost", "127.45.6.7:{port}", "[::1]:{port}" };

    public static TheoryData<string> ForeignHosts => new()
    {
        "rebound.example:{port}", "rebound.example", "localhost.rebound.example:{port}", "127.0.0.1.rebound.example:{port}", "localhost.:{port}",
        "0.0.0.0:{port}", "192.0.2.10:{port}", "[::ffff:192.0.2.10]:{port}", "[2001:db8::1]:{port}",
    };

    [Theory]
    [MemberData(nameof(LoopbackHosts))]
    public async Task a_loopback_sandbox_answers_at_a_loopback_name_or_address(string host)
    {
        using var http = Asking(host);
        using var orders = await http.GetAsync("sandbox/orders");
        Assert.Equal(HttpStatusCode.OK, orders.StatusCode);
        var query = await new PayCenterClient(rig.Host.BaseUrl, rig.Host.AppKey, rig.Host.AppSecret, http).QueryAsync("PC1");
        Assert.Equal(1012, query.ErrorCode);
    }

    [Theory]
    [MemberData(nameof(ForeignHosts))]
    public async Task a_loopback_sandbox_refuses_another_host_name_and_its_open_order_stays_unpaid(string host)
    {
        var pc = rig.PayCenter();
        var launch = await pc.LaunchPayPalAsync(PayCenterClient.NewAppOrderId(pc.UserId));
        var orderNo = launch.DataText("order_no");
        var page = new Uri(launch.DataText("url")).AbsolutePath.TrimStart('/');
        var (action, token) = SandboxRig.PageForm(await rig.Http.GetStringAsync(page), "pay");
        // A fault on the path is not played for it either: the refusal comes first.
        rig.Host.Faults.Set("sandbox/orders", new Fault(FaultKind.Http500));

        using var http = Asking(host);
        var answers = new List<HttpResponseMessage>
        {
            await http.GetAsync("sandbox/orders"),
            await http.GetAsync(page),
            await http.PostAsync(action, new FormUrlEncodedContent(new Dictionary<string, string> { ["token"] = token })),
            await http.GetAsync("api/v1/client/orders/query"),
            await http.PostAsync("api/charge/mall", new StringContent("")),
        };
        foreach (var r in answers)
        {
            Assert.Equal(HttpStatusCode.MisdirectedRequest, r.StatusCode);
            var body = await r.Content.ReadAsStringAsync();
            Assert.InRange(body.Length, 1, 200);
            Assert.Contains("localhost", body);
            Assert.DoesNotContain(orderNo, body);
            r.Dispose();
        }
        Assert.True(Assert.Single(rig.Host.Orders()).IsOpen);
        rig.Host.Faults.Clear("sandbox/orders");
        Assert.Equal(HttpStatusCode.OK, (await rig.Http.GetAsync("sandbox/orders")).StatusCode);
    }
}

/// <summary>The same check on https: a public address given, or a host listening on every address.</summary>
public sealed class HostCheckOverHttpsTests : IDisposable
{
    private readonly TestCertificate cert = new("pay.test");
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "pawpath-sandbox-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        cert.Dispose();
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Where it listens, its public address (or none), the Host asked, and whether it answers.</summary>
    public static TheoryData<string, string, string, bool> Cases => new()
    {
        { "https://127.0.0.1:0", "https://pay.test:8443", "pay.test:8443", true },
        { "https://127.0.0.1:0", "https://pay.test:8443", "PAY.TEST", true },
        { "https://127.0.0.1:0", "https://pay.test:8443", "localhost:{port}", true },
        { "https://127.0.0.1:0", "https://pay.test:8443", "rebound.example:{port}", false },
        { "https://127.0.0.1:0", "https://pay.test:8443", "192.0.2.10:{port}", false },
        { "https://127.0.0.1:0", "", "pay.test:8443", false },
        // On every address other machines ask by address; a name needs the public address.
        { "https://0.0.0.0:0", "", "192.0.2.10:{port}", true },
        { "https://0.0.0.0:0", "", "127.0.0.1:{port}", true },
        { "https://0.0.0.0:0", "", "rebound.example:{port}", false },
        { "https://0.0.0.0:0", "https://pay.test:8443", "pay.test:8443", true },
        { "https://0.0.0.0:0", "https://pay.test:8443", "rebound.example", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task an_https_sandbox_answers_at_loopback_its_public_address_and_on_every_address_at_an_address(string url, string publicUrl, string host, bool answered)
    {
        await using var sandbox = await SandboxHost.StartAsync(new SandboxOptions
        {
            DataDir = dataDir,
            Url = url,
            CertificatePath = cert.Pfx,
            CertificatePassword = cert.Password,
            PublicUrl = publicUrl.Length == 0 ? null : publicUrl,
        });
        var port = new Uri(sandbox.BaseUrl).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var http = new HttpClient(new HostHeaderHandler(host.Replace("{port}", port, StringComparison.Ordinal), cert));
        using var root = await http.GetAsync("https://localhost:" + port + "/");
        Assert.Equal(answered ? HttpStatusCode.OK : HttpStatusCode.MisdirectedRequest, root.StatusCode);
    }
}

/// <summary>The same on PostgreSQL.</summary>
public sealed class HostCheckOnPostgresTests() : HostCheckTests(TestStore.Postgres);
