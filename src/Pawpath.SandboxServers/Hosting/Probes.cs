using Microsoft.AspNetCore.Http;

namespace Pawpath.SandboxServers;

/// <summary>
/// What a service manager or load balancer asks: <c>/health</c> (the process serves; nothing else is touched) and
/// <c>/ready</c> (the order database answers a query, so the orders can be served).
/// </summary>
internal sealed class Probes(SandboxContext ctx)
{
    /// <summary>A database that takes longer than this is not ready, whatever its own timeouts.</summary>
    public static readonly TimeSpan ReadyWithin = TimeSpan.FromSeconds(3);

    private int failing;

    /// <summary>The probe of a path of one segment, or null.</summary>
    public Func<HttpContext, Task>? Find(string[] segments) => segments switch
    {
        [var s] when s.Equals("health", StringComparison.OrdinalIgnoreCase) => h => Text(h, StatusCodes.Status200OK, "ok"),
        [var s] when s.Equals("ready", StringComparison.OrdinalIgnoreCase) => ReadyAsync,
        _ => null,
    };

    private async Task ReadyAsync(HttpContext http)
    {
        try
        {
            // Any query through the store will do: it opens the database (and makes its schema) when nothing has
            // yet. On the pool, so a store that blocks cannot hold the request past the limit.
            await Task.Run(() => ctx.Store.GetAsync("ready")).WaitAsync(ReadyWithin, http.RequestAborted);
        }
        catch (Exception e) when (!http.RequestAborted.IsCancellationRequested)
        {
            // Said once when it starts failing, not on every probe; the type only, never a message that could
            // carry a connection string.
            if (Interlocked.Exchange(ref failing, 1) == 0)
                ctx.Log(SandboxLogLevel.Warning, $"Not ready: the order database does not answer ({e.GetType().Name})");
            await Text(http, StatusCodes.Status503ServiceUnavailable, "not ready: the order database does not answer");
            return;
        }
        if (Interlocked.Exchange(ref failing, 0) == 1) ctx.Log(SandboxLogLevel.Info, "Ready: the order database answers again");
        await Text(http, StatusCodes.Status200OK, "ready");
    }

    private static Task Text(HttpContext http, int status, string text)
    {
        http.Response.StatusCode = status;
        http.Response.ContentType = "text/plain; charset=utf-8";
        http.Response.Headers.CacheControl = "no-store";
        return http.Response.WriteAsync(text);
    }
}
