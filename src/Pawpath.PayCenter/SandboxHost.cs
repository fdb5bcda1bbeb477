using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Pawpath.PayCenter;

/// <summary>
/// The sandbox pay center and game server, hosted on Kestrel. Start it with <see cref="StartAsync"/>; the
/// pay center answers under <c>BaseUrl + "/api/v1"</c>, the game server under <c>BaseUrl + "/api"</c>.
/// </summary>
public sealed class SandboxHost : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly SandboxContext ctx;
    private int stopped;

    private SandboxHost(WebApplication app, SandboxContext ctx)
    {
        this.app = app;
        this.ctx = ctx;
    }

    /// <summary>Scheme, host and port, without a trailing slash: the clients' pay-center address.</summary>
    public string BaseUrl => ctx.BaseUrl;
    public string AppKey => ctx.Credentials.AppKey;
    public string AppSecret => ctx.Credentials.AppSecret;
    /// <summary>The game server's message cipher key (the client's messageEncryptKey).</summary>
    public string CipherKey => ctx.Credentials.CipherKey;
    public string AuthKey => ctx.Credentials.AuthKey;
    /// <summary>Where the keys are kept (owner-only).</summary>
    public string CredentialsPath => ctx.Credentials.Path;
    public string DataDir => ctx.Options.DataDir;
    /// <summary>Faults in play; change them while the host runs.</summary>
    public FaultTable Faults => ctx.Faults;

    /// <summary>When set, charge/create/ answers risk_control ending this many seconds later.</summary>
    public int? RiskControlSeconds
    {
        get => ctx.RiskControlSeconds;
        set => ctx.RiskControlSeconds = value;
    }

    /// <summary>The orders as stored, newest first (for tests and the orders page).</summary>
    public IReadOnlyList<Order> Orders() => ctx.Store.All();

    public static Task<SandboxHost> StartAsync(SandboxOptions options, CancellationToken cancel = default) => StartAsync(options, null, cancel);

    internal static async Task<SandboxHost> StartAsync(SandboxOptions options, Func<DateTimeOffset>? clock, CancellationToken cancel = default)
    {
        var url = CheckUrl(options.Url);
        var log = options.Log ?? ((_, _) => { });
        Directory.CreateDirectory(options.DataDir);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(options.DataDir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var credentials = Credentials.LoadOrCreate(options.DataDir, log);
        var faults = new FaultTable();
        foreach (var (p, f) in credentials.Faults) faults.Set(p, f);
        if (options.Faults is { } initial) foreach (var (p, f) in initial) faults.Set(p, f);
        var store = new OrderStore(options.DataDir);
        var ctx = new SandboxContext
        {
            Options = options,
            Credentials = credentials,
            Store = store,
            Faults = faults,
            Log = log,
            Packs = options.Packs ?? Catalogue.DefaultPacks,
            RiskControlSeconds = options.RiskControlSeconds ?? credentials.RiskControlSeconds,
            Now = clock ?? (() => DateTimeOffset.UtcNow),
        };

        // The empty builder with Kestrel and routing only: no configuration files (and their file watcher), no
        // console logging, host filtering or forwarded headers, none of which the sandbox uses.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory, Args = [], EnvironmentName = Environments.Production });
        builder.WebHost.UseKestrelCore();
        builder.Services.AddRoutingCore();
        builder.Logging.ClearProviders();
        builder.Logging.AddProvider(new ForwardingLoggerProvider(log));
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.WebHost.UseUrls(url.ToString().TrimEnd('/'));
        if (url.Scheme == Uri.UriSchemeHttps) builder.WebHost.UseKestrelHttpsConfiguration();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // The handlers refuse bodies over 64 KB themselves with a proper answer; this only stops a flood.
            k.Limits.MaxRequestBodySize = 1024 * 1024;
            k.Limits.MaxRequestHeadersTotalSize = 32 * 1024;
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(15);
        });
        var app = builder.Build();
        var payCenter = new PayCenterApi(ctx);
        var gameServer = new GameServerApi(ctx);
        var pages = new SandboxPages(ctx);
        app.Use(async (http, next) =>
        {
            try
            {
                if (await Faulting.TryPlayAsync(http, ctx.Faults)) return;
                await next(http);
            }
            catch (Exception e) when (e is not OperationCanceledException && !http.Response.HasStarted)
            {
                // The API answers its own refusals; this is for the pages: a request they cannot read is the client's fault.
                log(SandboxLogLevel.Warning, $"{http.Request.Path}: {e.GetType().Name}");
                http.Response.Clear();
                http.Response.StatusCode = 400;
                http.Response.ContentType = "text/plain; charset=utf-8";
                await http.Response.WriteAsync("The sandbox could not read this request.");
            }
        });
        app.Map("/api/v1/{**path}", (HttpContext http, string? path) => payCenter.HandleAsync(http, path ?? ""));
        app.Map("/api/{**path}", (HttpContext http, string? path) => gameServer.HandleAsync(http, path ?? ""));
        pages.Map(app);

        try
        {
            await app.StartAsync(cancel);
        }
        catch
        {
            await app.DisposeAsync();
            store.Dispose();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        ctx.BaseUrl = address.Replace("://[::]", "://localhost").TrimEnd('/');
        log(SandboxLogLevel.Info, $"Sandbox pay center listening on {ctx.BaseUrl} (credentials in {credentials.Path})");
        return new SandboxHost(app, ctx);
    }

    /// <summary>
    /// Plain http is only for a loopback host; anything a network can reach must be https.
    /// Throws <see cref="ArgumentException"/> with a message to show.
    /// </summary>
    public static Uri CheckUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"'{url}' is not an http or https address");
        if (uri.AbsolutePath != "/" || uri.Query.Length > 0) throw new ArgumentException($"'{url}' must be scheme, host and port only");
        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopback(uri)) throw new ArgumentException($"'{url}' is reachable from the network: use https for it, or a loopback host such as 127.0.0.1");
        return uri;
    }

    public static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));

    public async Task StopAsync(CancellationToken cancel = default)
    {
        if (Interlocked.Exchange(ref stopped, 1) != 0) return;
        try
        {
            await app.StopAsync(cancel);
        }
        finally
        {
            await app.DisposeAsync();
            ctx.Store.Dispose();
            ctx.Log(SandboxLogLevel.Info, "Sandbox pay center stopped");
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync();

    private sealed class ForwardingLoggerProvider(Action<SandboxLogLevel, string> log) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new Logger(log, categoryName);
        public void Dispose() { }

        private sealed class Logger(Action<SandboxLogLevel, string> log, string category) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                if (!IsEnabled(logLevel)) return;
                // The framework's message and the exception's type only; never request contents.
                var text = $"{category}: {formatter(state, null)}" + (exception is null ? "" : $" ({exception.GetType().Name})");
                log(logLevel >= LogLevel.Error ? SandboxLogLevel.Error : SandboxLogLevel.Warning, text);
            }
        }
    }
}
