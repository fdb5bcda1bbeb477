using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Pawpath.SandboxServers;

/// <summary>
/// Every request to the sandbox: a Host that does not name the sandbox refused (421), then faults, then the pay
/// center under /api/v1, the game server under /api, the probes (/health, /ready) and the pages. Paths match as the framework's routing would:
/// literal segments in any case, a trailing slash ignored, a known page asked with the wrong method answered 405.
/// </summary>
internal sealed class SandboxApp(SandboxContext ctx) : IHttpApplication<HttpContext>
{
    private readonly PayCenterApi payCenter = new(ctx);
    private readonly GameServerApi gameServer = new(ctx);
    private readonly SandboxPages pages = new(ctx);
    private readonly Probes probes = new(ctx);

    public HttpContext CreateContext(IFeatureCollection contextFeatures) => new DefaultHttpContext(contextFeatures);
    public Task ProcessRequestAsync(HttpContext context) => HandleAsync(context);
    public void DisposeContext(HttpContext context, Exception? exception) { }

    public const string RequestIdHeader = "X-Request-Id";

    public async Task HandleAsync(HttpContext http)
    {
        var started = Stopwatch.GetTimestamp();
        var id = RequestId(http.Request.Headers[RequestIdHeader].ToString());
        // Set as the answer starts, so a handler that clears the response cannot lose it.
        http.Response.OnStarting(() =>
        {
            http.Response.Headers[RequestIdHeader] = id;
            return Task.CompletedTask;
        });
        try
        {
            await AnswerAsync(http);
        }
        finally
        {
            if (ctx.Options.AccessLog) ctx.Log(SandboxLogLevel.Info, AccessLine(http, id, Stopwatch.GetElapsedTime(started)));
        }
    }

    /// <summary>
    /// A proxy's id is kept, so its log and this one name a request alike, when it is short and plain enough to
    /// log as it is; any other is replaced by a new one.
    /// </summary>
    internal static string RequestId(string given) =>
        given.Length is > 0 and <= 64 && given.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or ':')
            ? given
            : Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));

    /// <summary>
    /// Method, path, status, time and id. The path is escaped as in a URL (a decoded line break cannot start a line
    /// of its own) and cut short; the query, the body and the headers, where keys and card data travel, never appear.
    /// </summary>
    internal static string AccessLine(HttpContext http, string id, TimeSpan took)
    {
        var method = http.Request.Method;
        if (method.Length > 20) method = method[..20];
        var path = http.Request.Path.ToUriComponent();
        if (path.Length > 200) path = path[..200] + "...";
        if (path.Length == 0) path = "/";
        var status = http.RequestAborted.IsCancellationRequested && !http.Response.HasStarted ? "aborted" : http.Response.StatusCode.ToString(CultureInfo.InvariantCulture);
        return string.Create(CultureInfo.InvariantCulture, $"{method} {path} {status} {took.TotalMilliseconds:0.0} ms id={id}");
    }

    private async Task AnswerAsync(HttpContext http)
    {
        if (!ctx.Answers(http.Request.Host))
        {
            // Before faults and routes: a foreign name gets nothing of the sandbox's.
            http.Response.StatusCode = StatusCodes.Status421MisdirectedRequest;
            http.Response.ContentType = "text/plain; charset=utf-8";
            http.Response.Headers.CacheControl = "no-store";
            await http.Response.WriteAsync("This sandbox answers only at localhost, a loopback address or its public address (--public-url).");
            return;
        }
        ctx.EnterRequest(http.Request);
        try
        {
            if (await Faulting.TryPlayAsync(http, ctx.Faults)) return;
            await RouteAsync(http);
        }
        catch (Exception e) when (e is not OperationCanceledException && !http.Response.HasStarted)
        {
            // The API answers its own refusals; this is for the pages: a request they cannot read is the client's fault.
            ctx.Log(SandboxLogLevel.Warning, $"{http.Request.Path}: {e.GetType().Name}");
            http.Response.Clear();
            http.Response.StatusCode = 400;
            http.Response.ContentType = "text/plain; charset=utf-8";
            await http.Response.WriteAsync("The sandbox could not read this request.");
        }
    }

    private Task RouteAsync(HttpContext http)
    {
        var path = http.Request.Path.Value ?? "";
        if (Under(path, "/api/v1", out var rest)) return payCenter.HandleAsync(http, rest);
        if (Under(path, "/api", out rest)) return gameServer.HandleAsync(http, rest);
        var trimmed = path.EndsWith('/') ? path[..^1] : path;
        var segments = trimmed.Length == 0 ? [] : trimmed[1..].Split('/');
        if (probes.Find(segments) is { } probe)
        {
            if (HttpMethods.IsGet(http.Request.Method)) return probe(http);
            http.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            http.Response.Headers.Allow = HttpMethods.Get;
            return Task.CompletedTask;
        }
        if (pages.Find(http.Request.Method, segments, out var allow) is { } page) return page(http);
        http.Response.StatusCode = allow is null ? StatusCodes.Status404NotFound : StatusCodes.Status405MethodNotAllowed;
        if (allow is not null) http.Response.Headers.Allow = allow;
        return Task.CompletedTask;
    }

    /// <summary>Whether the path is the prefix or lies under it; the rest is what follows the prefix's slash.</summary>
    internal static bool Under(string path, string prefix, out string rest)
    {
        rest = "";
        if (!path.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return false;
        if (path.Length == prefix.Length) return true;
        if (path[prefix.Length] != '/') return false;
        rest = path[(prefix.Length + 1)..];
        return true;
    }
}
