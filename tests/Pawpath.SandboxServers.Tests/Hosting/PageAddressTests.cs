using System.Net;
using System.Text.Json.Nodes;
using Pawpath.SandboxServers;

namespace Pawpath.SandboxServers.Tests.Hosting;

/// <summary>
/// The page addresses in the answers of a sandbox on https bound to every address (0.0.0.0): the configured public
/// address, else the address the request came to; never 0.0.0.0, which no other machine can open.
/// </summary>
public sealed class PageAddressTests : IDisposable
{
    private const string PublicUrl = "https://pay.test:8443";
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

    /// <summary>Case → where the public address is given (none, the settings file, the options), the Host asked, and the base the pages must have.</summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        { "no public address, asked at localhost", "", "localhost:{port}", "https://localhost:{port}" },
        { "no public address, asked at 127.0.0.1", "", "127.0.0.1:{port}", "https://127.0.0.1:{port}" },
        { "no public address, asked at [::1]", "", "[::1]:{port}", "https://[::1]:{port}" },
        { "public address in the settings file, asked at localhost", "file", "localhost:{port}", PublicUrl },
        { "public address in the settings file, asked at it", "file", "pay.test:8443", PublicUrl },
        { "public address as an option, asked at 127.0.0.1", "option", "127.0.0.1:{port}", PublicUrl },
        { "public address as an option over another in the settings file", "both", "localhost:{port}", PublicUrl },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task page_addresses_are_at_the_public_address_else_at_the_address_asked(string _, string given, string hostAsked, string expected)
    {
        if (given is "file" or "both")
        {
            // The keys are made on the first start; the public address is added beside them.
            await (await SandboxHost.StartAsync(new SandboxOptions { DataDir = dataDir })).DisposeAsync();
            var file = Path.Combine(dataDir, "sandbox-settings.json");
            var settings = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
            settings["publicUrl"] = given == "both" ? "https://elsewhere.test" : PublicUrl;
            File.WriteAllText(file, settings.ToJsonString());
        }
        await using var host = await SandboxHost.StartAsync(new SandboxOptions
        {
            DataDir = dataDir,
            Url = "https://0.0.0.0:0",
            CertificatePath = cert.Pfx,
            CertificatePassword = cert.Password,
            PublicUrl = given is "option" or "both" ? PublicUrl + "/" : null,
        });
        var port = new Uri(host.BaseUrl).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        hostAsked = hostAsked.Replace("{port}", port, StringComparison.Ordinal);
        expected = expected.Replace("{port}", port, StringComparison.Ordinal);
        using var http = new HttpClient(new HostHeaderHandler(hostAsked, cert));
        var at = "https://localhost:" + port;

        var pc = new PayCenterClient(at, host.AppKey, host.AppSecret, http);
        var paypal = await pc.LaunchPayPalAsync(PayCenterClient.NewAppOrderId(pc.UserId));
        Assert.StartsWith(expected + "/sandbox/paypal/", paypal.DataText("url"));
        var card = await pc.LaunchCardAsync(PayCenterClient.NewAppOrderId(pc.UserId), "4000000000003220");
        Assert.StartsWith(expected + "/sandbox/verify/", card.DataText("url"));
        var gs = new GameServerClient(at, host.AuthKey, host.CipherKey, http);
        var created = await gs.PostFormAsync("charge/create/", gs.Params(("name", "paypal"), ("charge_id", "3")));
        Assert.StartsWith(expected + "/sandbox/paypal/", created.DataText("url"));

        // The page's own redirect after Pay goes to the same base.
        var page = new Uri(paypal.DataText("url"));
        var html = await http.GetStringAsync(at + page.AbsolutePath);
        var (action, token) = SandboxRig.PageForm(html, "pay");
        using var pressed = await http.PostAsync(at + "/" + action, new FormUrlEncodedContent(new Dictionary<string, string> { ["token"] = token }));
        Assert.Equal(HttpStatusCode.SeeOther, pressed.StatusCode);
        Assert.StartsWith(expected + "/sandbox/return/paid?order_no=", pressed.Headers.Location!.ToString());
        Assert.DoesNotContain("0.0.0.0", paypal.Body + card.Body + created.Body);
    }
}
