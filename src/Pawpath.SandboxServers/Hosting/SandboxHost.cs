using System.Net;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Pawpath.SandboxServers;

/// <summary>
/// The sandbox pay center and game server, hosted on Kestrel. Start it with <see cref="StartAsync"/>; the
/// pay center answers under <c>BaseUrl + "/api/v1"</c>, the game server under <c>BaseUrl + "/api"</c>.
/// </summary>
public sealed class SandboxHost : IAsyncDisposable
{
    private readonly IServer server;
    private readonly WebApplication? web;
    private readonly SandboxContext ctx;
    private readonly X509Certificate2? certificate;
    private int stopped;

    private SandboxHost(IServer server, WebApplication? web, SandboxContext ctx, X509Certificate2? certificate)
    {
        this.server = server;
        this.web = web;
        this.ctx = ctx;
        this.certificate = certificate;
    }

    /// <summary>Scheme, host and port, without a trailing slash: the clients' pay-center address.</summary>
    public string BaseUrl => ctx.BaseUrl;
    /// <summary>The public address the page addresses use (option or settings file), or null.</summary>
    public string? PublicUrl => ctx.PublicUrl;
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
        var publicUrl = options.PublicUrl ?? credentials.PublicUrl;
        if (publicUrl is not null) publicUrl = CheckUrl(publicUrl).GetLeftPart(UriPartial.Authority);
        // Checked before anything listens: a database this server cannot use is a refusal to start.
        var store = OrderStore.Create(options.DataDir, options.Database ?? credentials.Database);
        if (options.OpenStoreAtStart || store is PostgresOrderStore)
        {
            try
            {
                await store.OpenAsync(cancel);
            }
            catch
            {
                store.Dispose();
                throw;
            }
        }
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
            PublicUrl = publicUrl,
            ListensOnLoopback = IsLoopback(url),
            ListensEverywhere = IPAddress.TryParse(url.Host.Trim('[', ']'), out var bound) && (bound.Equals(IPAddress.Any) || bound.Equals(IPAddress.IPv6Any)),
        };

        var app = new SandboxApp(ctx);
        IServer server;
        WebApplication? web = null;
        X509Certificate2? certificate = null;
        try
        {
            if (url.Scheme == Uri.UriSchemeHttp)
            {
                // Plain http (always a loopback host) runs Kestrel on its own, without the generic host, its
                // dependency injection, configuration and logging: in the game's process that is some 8 MB
                // less resident.
                var loggers = new ForwardingLoggerFactory(log);
                var kestrel = new KestrelServerOptions();
                Configure(kestrel);
                var transport = new SocketTransportFactory(Options.Create(new SocketTransportOptions()), loggers);
                server = new KestrelServer(Options.Create(kestrel), transport, loggers);
                server.Features.Get<IServerAddressesFeature>()!.Addresses.Add(url.ToString().TrimEnd('/'));
                await server.StartAsync(app, cancel);
            }
            else
            {
                // https takes the host. A certificate given is the one served; without one Kestrel looks for the
                // developer certificate.
                certificate = options.CertificatePath is { } certPath ? ServerCertificate.Load(certPath, options.CertificateKeyPath, options.CertificatePassword) : null;
                var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory, Args = [], EnvironmentName = Environments.Production });
                builder.Logging.ClearProviders();
                builder.Logging.AddProvider(new ForwardingLoggerProvider(log));
                builder.Logging.SetMinimumLevel(LogLevel.Warning);
                // The host would take SIGINT and SIGTERM for itself and then only flag its own stop, which nothing
                // here waits for: the owner of the process handles signals and calls StopAsync.
                builder.Services.AddSingleton<IHostLifetime, OwnerLifetime>();
                builder.WebHost.UseKestrelCore();
                builder.WebHost.UseKestrelHttpsConfiguration();
                builder.WebHost.UseUrls(url.ToString().TrimEnd('/'));
                builder.WebHost.ConfigureKestrel(k =>
                {
                    Configure(k);
                    if (certificate is not null) k.ConfigureHttpsDefaults(https => https.ServerCertificate = certificate);
                });
                web = builder.Build();
                web.Run(app.HandleAsync);
                await web.StartAsync(cancel);
                server = web.Services.GetRequiredService<IServer>();
            }
        }
        catch
        {
            if (web is not null) await web.DisposeAsync();
            certificate?.Dispose();
            store.Dispose();
            throw;
        }
        var address = server.Features.Get<IServerAddressesFeature>()!.Addresses.First();
        ctx.BaseUrl = address.Replace("://[::]", "://localhost").Replace("://0.0.0.0", "://localhost").TrimEnd('/');
        log(SandboxLogLevel.Info, $"Sandbox pay center listening on {ctx.BaseUrl}{(publicUrl is null ? "" : $", public address {publicUrl}")} (credentials in {credentials.Path}; orders in {store})");
        return new SandboxHost(server, web, ctx, certificate);
    }

    private static void Configure(KestrelServerOptions k)
    {
        k.AddServerHeader = false;
        // The handlers refuse bodies over 64 KB themselves with a proper answer; this only stops a flood.
        k.Limits.MaxRequestBodySize = 1024 * 1024;
        k.Limits.MaxRequestHeadersTotalSize = 32 * 1024;
        k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(15);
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
            if (web is not null) await web.StopAsync(cancel);
            else await server.StopAsync(cancel);
        }
        finally
        {
            if (web is not null) await web.DisposeAsync();
            else server.Dispose();
            certificate?.Dispose();
            ctx.Store.Dispose();
            ctx.Log(SandboxLogLevel.Info, "Sandbox pay center stopped");
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync();

    private sealed class OwnerLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }

    private sealed class ForwardingLoggerFactory(Action<SandboxLogLevel, string> log) : ILoggerFactory
    {
        private readonly ForwardingLoggerProvider provider = new(log);
        public ILogger CreateLogger(string categoryName) => provider.CreateLogger(categoryName);
        public void AddProvider(ILoggerProvider provider) { }
        public void Dispose() { }
    }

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
