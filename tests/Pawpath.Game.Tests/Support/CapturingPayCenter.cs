using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

/// <summary>One request exactly as it reached the listener.</summary>
public sealed record CapturedRequest(string method, string rawUrl, string? contentType, string body)
{
    public string path => rawUrl.Split('?', 2)[0];

    public string query => rawUrl.Contains('?') ? rawUrl.Split('?', 2)[1] : "";

    /// <summary>The form fields (or query pairs) decoded the way a server reads them, in wire order.</summary>
    public List<KeyValuePair<string, string>> fields => decodePairs(method == "GET" ? query : body);

    public string field(string key) => fields.Single(f => f.Key == key).Value;

    public static List<KeyValuePair<string, string>> decodePairs(string text) =>
        text.Length == 0
            ? new()
            : text.Split('&').Select(pair =>
            {
                var kv = pair.Split('=', 2);
                return new KeyValuePair<string, string>(WebUtility.UrlDecode(kv[0]), WebUtility.UrlDecode(kv.Length > 1 ? kv[1] : ""));
            }).ToList();
}

/// <summary>What the listener does with a request: answer with a status and a body, or drop the connection.</summary>
public sealed record CannedAnswer(int status, string body, bool drop = false)
{
    public static CannedAnswer ok(string json) => new(200, json);
}

/// <summary>
/// A tiny pay center on 127.0.0.1 and a random port that records every request byte for byte and answers
/// from a script. Answers can be held back until the test releases them.
/// </summary>
public sealed class CapturingPayCenter : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly ConcurrentQueue<CapturedRequest> received = new();
    private readonly Task loop;
    private readonly object gate = new();
    private Func<CapturedRequest, CannedAnswer> answer = _ => CannedAnswer.ok("""{"info":"","status":1}""");
    private readonly SemaphoreSlim held = new(0);
    private bool holding;

    public CapturingPayCenter()
    {
        port = freePort();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        loop = Task.Run(serve);
    }

    public readonly int port;

    public string baseUrl => $"http://127.0.0.1:{port}";

    public IReadOnlyList<CapturedRequest> requests => received.ToArray();

    public void answerWith(Func<CapturedRequest, CannedAnswer> script)
    {
        lock (gate) answer = script;
    }

    /// <summary>From now on every answer waits for <see cref="release"/>.</summary>
    public void holdAnswers() => holding = true;

    public void release(int count = 1) => held.Release(count);

    /// <summary>Blocks until <paramref name="count"/> requests have arrived (the wait is for the network, not for time).</summary>
    public void waitForRequests(int count)
    {
        if (!SpinWait.SpinUntil(() => received.Count >= count, TimeSpan.FromSeconds(10)))
            throw new TimeoutException($"expected {count} requests, got {received.Count}");
    }

    private async Task serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(() => handle(context));
        }
    }

    private async Task handle(HttpListenerContext context)
    {
        try
        {
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            var body = await reader.ReadToEndAsync();
            var captured = new CapturedRequest(context.Request.HttpMethod, context.Request.RawUrl ?? "", context.Request.ContentType, body);
            received.Enqueue(captured);
            if (holding) await held.WaitAsync(TimeSpan.FromSeconds(20));
            Func<CapturedRequest, CannedAnswer> script;
            lock (gate) script = answer;
            var reply = script(captured);
            if (reply.drop)
            {
                // Promise a body, send a byte of it and cut the line: the answer never completes.
                context.Response.ContentLength64 = 100;
                await context.Response.OutputStream.WriteAsync("{"u8.ToArray());
                await context.Response.OutputStream.FlushAsync();
                context.Response.Abort();
                return;
            }
            var bytes = Encoding.UTF8.GetBytes(reply.body);
            context.Response.StatusCode = reply.status;
            context.Response.ContentType = "application/json";
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
        {
        }
    }

    public static int freePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var p = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return p;
    }

    public void Dispose()
    {
        holding = false;
        held.Release(100);
        try { listener.Stop(); listener.Close(); }
        catch (ObjectDisposedException) { }
        loop.Wait(TimeSpan.FromSeconds(5));
    }
}
