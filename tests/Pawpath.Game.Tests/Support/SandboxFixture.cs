using System.Collections.Concurrent;
using System.Net;
using Pawpath.SandboxServers;

/// <summary>One real sandbox pay center on 127.0.0.1 for a test class, in a temporary folder, with its log kept.</summary>
public sealed class SandboxFixture : IDisposable
{
    public readonly string dataDir = Path.Combine(Path.GetTempPath(), "pawpath-game-sandbox-" + Guid.NewGuid().ToString("N"));
    public readonly ConcurrentQueue<string> logLines = new();
    public readonly SandboxHost host;
    private readonly HttpClient browser;

    public SandboxFixture()
    {
        host = SandboxHost.StartAsync(new SandboxOptions { DataDir = dataDir, Log = (level, text) => logLines.Enqueue($"{level} {text}") }).GetAwaiter().GetResult();
        // A browser that stays on the page it was sent to, so the test sees each step.
        browser = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(20) };
    }

    /// <summary>Presses a button ("pay" or "cancel") on a sandbox payment page as its form would.</summary>
    public HttpStatusCode press(string pageUrl, string button)
    {
        var html = browser.GetStringAsync(pageUrl).GetAwaiter().GetResult();
        var at = html.IndexOf($"id=\"{button}\"", StringComparison.Ordinal);
        Assert.True(at > 0, $"the page has no button {button}");
        var form = html.LastIndexOf("<form", at, StringComparison.Ordinal);
        var action = WebUtility.HtmlDecode(between(html, "action=\"", "\"", form));
        var token = between(html, "name=\"token\" value=\"", "\"", form);
        using var reply = browser.PostAsync(new Uri(new Uri(host.BaseUrl), action), new FormUrlEncodedContent(new Dictionary<string, string> { ["token"] = token }))
            .GetAwaiter().GetResult();
        return reply.StatusCode;
    }

    private static string between(string s, string start, string end, int from)
    {
        var a = s.IndexOf(start, from, StringComparison.Ordinal) + start.Length;
        return s[a..s.IndexOf(end, a, StringComparison.Ordinal)];
    }

    public void Dispose()
    {
        browser.Dispose();
        host.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }
}
