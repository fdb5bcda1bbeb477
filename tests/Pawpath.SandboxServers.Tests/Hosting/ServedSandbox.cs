using System.Collections.Concurrent;
using Pawpath.SandboxServers;

namespace Pawpath.SandboxServers.Tests.Hosting;

/// <summary>
/// A sandbox on 127.0.0.1 served either way it can be: plain http (Kestrel alone) or https (through the host),
/// with its log lines kept and a client that reaches it at localhost.
/// </summary>
public sealed class ServedSandbox : IAsyncDisposable
{
    private readonly TestCertificate? cert;

    private ServedSandbox(SandboxHost host, TestCertificate? cert, string dataDir, ConcurrentQueue<string> log)
    {
        Host = host;
        this.cert = cert;
        DataDir = dataDir;
        LogLines = log;
        Url = host.BaseUrl.Replace("://127.0.0.1:", "://localhost:", StringComparison.Ordinal);
        Http = NewClient();
    }

    public static TheoryData<string> Schemes => new() { "http", "https" };

    public SandboxHost Host { get; }
    public string DataDir { get; }
    public ConcurrentQueue<string> LogLines { get; }
    /// <summary>Where the client asks: localhost and the port, so the https certificate's name matches.</summary>
    public string Url { get; }
    public HttpClient Http { get; }

    public static async Task<ServedSandbox> StartAsync(string scheme, bool accessLog = true, string? dataDir = null, Action<string>? prepare = null)
    {
        dataDir ??= Path.Combine(Path.GetTempPath(), "pawpath-sandbox-" + Guid.NewGuid().ToString("N"));
        prepare?.Invoke(dataDir);
        var cert = scheme == "https" ? new TestCertificate() : null;
        var log = new ConcurrentQueue<string>();
        var host = await SandboxHost.StartAsync(new SandboxOptions
        {
            DataDir = dataDir,
            Url = scheme + "://127.0.0.1:0",
            CertificatePath = cert?.Pfx,
            CertificatePassword = cert?.Password,
            AccessLog = accessLog,
            Log = (level, text) => log.Enqueue($"{level} {text}"),
        });
        return new ServedSandbox(host, cert, dataDir, log);
    }

    /// <summary>A client of its own (a fresh connection pool), not following redirects.</summary>
    public HttpClient NewClient()
    {
        var http = cert is not null
            ? cert.TrustingClient()
            : new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false });
        http.BaseAddress = new Uri(Url + "/");
        return http;
    }

    public PayCenterClient PayCenter(HttpClient? http = null) => new(Url, Host.AppKey, Host.AppSecret, http ?? Http);

    /// <summary>
    /// The one log line that names this request id, waited for a little: the client can have its answer before
    /// the server has written the line.
    /// </summary>
    public async Task<string> AccessLineAsync(string id)
    {
        for (var i = 0; i < 100; i++)
        {
            var lines = LogLines.Where(l => l.EndsWith(" id=" + id, StringComparison.Ordinal)).ToList();
            if (lines.Count > 0)
            {
                await Task.Delay(50);
                return Assert.Single(LogLines, l => l.Contains(id, StringComparison.Ordinal));
            }
            await Task.Delay(20);
        }
        Assert.Fail($"no access line for request {id}:\n{string.Join('\n', LogLines)}");
        return "";
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Host.DisposeAsync();
        cert?.Dispose();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
