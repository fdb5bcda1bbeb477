using System.Net;
using Pawpath.SandboxServers;

namespace Pawpath.SandboxServers.Tests.Hosting;

/// <summary>
/// Plain http on loopback behind a proxy that takes https at a public name and passes its Host on: the page
/// addresses are at the public address, whatever Host the request names.
/// </summary>
public sealed class BehindProxyTests : IDisposable
{
    private const string PublicUrl = "https://pay.test";
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "pawpath-sandbox-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData("pay.test")]
    [InlineData("127.0.0.1:{port}")]
    public async Task a_plain_http_sandbox_behind_a_proxy_puts_its_pages_at_the_public_address(string hostAsked)
    {
        await using var host = await SandboxHost.StartAsync(new SandboxOptions { DataDir = dataDir, PublicUrl = PublicUrl });
        Assert.StartsWith("http://127.0.0.1:", host.BaseUrl);
        var port = new Uri(host.BaseUrl).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var http = new HttpClient(new HostHeaderHandler(hostAsked.Replace("{port}", port, StringComparison.Ordinal)));

        var pc = new PayCenterClient(host.BaseUrl, host.AppKey, host.AppSecret, http);
        var paypal = await pc.LaunchPayPalAsync(PayCenterClient.NewAppOrderId(pc.UserId));
        Assert.StartsWith(PublicUrl + "/sandbox/paypal/", paypal.DataText("url"));
        var card = await pc.LaunchCardAsync(PayCenterClient.NewAppOrderId(pc.UserId), "4000000000003220");
        Assert.StartsWith(PublicUrl + "/sandbox/verify/", card.DataText("url"));
        var gs = new GameServerClient(host.BaseUrl, host.AuthKey, host.CipherKey, http);
        var created = await gs.PostFormAsync("charge/create/", gs.Params(("name", "paypal"), ("charge_id", "3")));
        Assert.StartsWith(PublicUrl + "/sandbox/paypal/", created.DataText("url"));

        var html = await http.GetStringAsync(host.BaseUrl + new Uri(paypal.DataText("url")).AbsolutePath);
        var (action, token) = SandboxRig.PageForm(html, "pay");
        using var pressed = await http.PostAsync(host.BaseUrl + "/" + action, new FormUrlEncodedContent(new Dictionary<string, string> { ["token"] = token }));
        Assert.Equal(HttpStatusCode.SeeOther, pressed.StatusCode);
        Assert.StartsWith(PublicUrl + "/sandbox/return/paid?order_no=", pressed.Headers.Location!.ToString());

        using var ready = await http.GetAsync(host.BaseUrl + "/ready");
        Assert.Equal(HttpStatusCode.OK, ready.StatusCode);
    }
}
