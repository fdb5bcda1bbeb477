using System.Diagnostics;
using System.Text.Json;
using Pawpath.Engine;
using Pawpath.SandboxServers;

namespace Pawpath.App;

/// <summary>
/// Points the checkout at its servers: the one the settings file names (<c>payCenterUrl</c> and its keys), or,
/// when it names none, the sandbox started in-process on 127.0.0.1 with a free port, off the main thread, once the
/// first frame is on screen (<see cref="StartSandbox"/>): starting it beside the window's opening slowed the first
/// frame by about 30 ms, and it is ready some 0.4 s later, long before a loading screen of 3 s lets anyone shop.
/// </summary>
public sealed class PayCenterBoot
{
    public const string KEY_URL = "payCenterUrl";
    public const string KEY_APP_KEY = "payCenterAppKey";
    public const string KEY_APP_SECRET = "payCenterAppSecret";
    public const string KEY_CIPHER_KEY = "messageEncryptKey";
    public const string KEY_AUTH_KEY = "authKey";

    private readonly PayCenterEndpoint endpoint;
    private Task<SandboxHost?>? sandbox;
    private string? sandboxFolder;

    /// <summary>The servers found go to <paramref name="endpoint"/>, the one the game is booted with.</summary>
    public PayCenterBoot(PayCenterEndpoint endpoint) => this.endpoint = endpoint;

    /// <summary>
    /// Reads the pay-center settings from the settings file's JSON. Returns the configured server, null when the
    /// file names none (start the sandbox), or an error to show for a setting that cannot be used.
    /// </summary>
    internal static (PayCenterConfig? config, string? error) FromSettings(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return (null, null);
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            root = doc.RootElement.Clone();
        }
        catch (JsonException)
        {
            return (null, null); // AppSettings reports an unreadable file; the sandbox still serves the checkout.
        }
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(KEY_URL, out var urlElement)) return (null, null);
        if (urlElement.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(urlElement.GetString()))
            return (null, $"{KEY_URL} in the settings must be an address such as https://pay.example.com");
        var url = urlElement.GetString()!.Trim().TrimEnd('/');
        try
        {
            SandboxHost.CheckUrl(url);
        }
        catch (ArgumentException e)
        {
            return (null, $"{KEY_URL}: {e.Message}");
        }
        string? Text(string key) => root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        var appKey = Text(KEY_APP_KEY);
        var appSecret = Text(KEY_APP_SECRET);
        if (string.IsNullOrEmpty(appKey) || string.IsNullOrEmpty(appSecret))
            return (null, $"{KEY_URL} needs {KEY_APP_KEY} and {KEY_APP_SECRET} in the same settings file");
        return (new PayCenterConfig(url, appKey, appSecret, Text(KEY_CIPHER_KEY) ?? "", Text(KEY_AUTH_KEY) ?? "", isSandbox: false), null);
    }

    /// <summary>Applies the settings; returns an error to show (the app then refuses to start), or null.</summary>
    public string? Start(string? settingsPath, string dataDir)
    {
        string? json = null;
        if (settingsPath is not null)
        {
            try
            {
                json = File.ReadAllText(settingsPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                json = null; // AppSettings reports it.
            }
        }
        var (config, error) = FromSettings(json);
        if (error is not null) return error;
        if (config is not null)
        {
            endpoint.set(config);
            Log.Info($"Pay center: {config.payCenterUrl} (from the settings)");
            return null;
        }
        sandboxFolder = Path.Combine(dataDir, "paycenter");
        return null;
    }

    /// <summary>Starts the sandbox on a worker thread when <see cref="Start"/> found no server in the settings; once.</summary>
    public void StartSandbox()
    {
        if (sandboxFolder is not { } folder || sandbox is not null) return;
        sandbox = Task.Run(() => StartSandboxAsync(folder));
    }

    private async Task<SandboxHost?> StartSandboxAsync(string folder)
    {
        var watch = Stopwatch.StartNew();
        try
        {
            var host = await SandboxHost.StartAsync(new SandboxOptions
            {
                DataDir = folder,
                Packs = IapHelper.chargeTable().Select(g => new SandboxPack(g.chargeId, g.pid, g.name, (decimal)g.price)).ToList(),
                Log = (level, text) => Log.Write(level switch
                {
                    SandboxLogLevel.Error => LogLevel.Error,
                    SandboxLogLevel.Warning => LogLevel.Warning,
                    _ => LogLevel.Info,
                }, text),
                MerchantName = AppSettings.PRODUCT_NAME,
            });
            endpoint.set(new PayCenterConfig(host.BaseUrl, host.AppKey, host.AppSecret, host.CipherKey, host.AuthKey, isSandbox: true));
            Log.Info($"Sandbox pay center ready in {watch.ElapsedMilliseconds} ms");
            return host;
        }
        catch (Exception e)
        {
            endpoint.setFailure("the sandbox pay center did not start: " + e.Message);
            Log.Error($"The sandbox pay center did not start: {e.GetType().Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>Stops the sandbox with the app (waits at most a few seconds).</summary>
    public void Stop()
    {
        if (sandbox is null) return;
        try
        {
            if (!sandbox.Wait(TimeSpan.FromSeconds(5)) || sandbox.Result is not { } host) return;
            if (!host.StopAsync().Wait(TimeSpan.FromSeconds(3))) Log.Warning("The sandbox pay center did not stop within 3 s");
        }
        catch (AggregateException e)
        {
            Log.Warning($"Stopping the sandbox pay center: {e.InnerException?.Message}");
        }
    }
}
