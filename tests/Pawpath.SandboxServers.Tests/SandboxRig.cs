using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;
using Pawpath.SandboxServers;

namespace Pawpath.SandboxServers.Tests;

/// <summary>
/// A real sandbox on 127.0.0.1 with a free port, in a temporary data folder, with its log lines kept; its orders in
/// SQLite in that folder, or in a schema of its own on the test PostgreSQL.
/// </summary>
public sealed class SandboxRig(TestStore store = TestStore.Sqlite) : IAsyncLifetime
{
    private PostgresSchema? schema;
    public TestStore Store => store;
    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "pawpath-sandbox-" + Guid.NewGuid().ToString("N"));
    public ConcurrentQueue<string> LogLines { get; } = new();
    public SandboxHost Host { get; private set; } = null!;
    public HttpClient Http { get; private set; } = null!;
    /// <summary>Whether the host writes one log line per request (off, as in the app, unless a test asks).</summary>
    public bool AccessLog { get; init; }

    public async Task InitializeAsync()
    {
        if (store == TestStore.Postgres) schema = await PostgresSchema.CreateAsync();
        Host = await SandboxHost.StartAsync(Options());
        Http = NewClient();
    }

    public SandboxOptions Options() => new()
    {
        DataDir = DataDir,
        Database = schema?.ConnectionString,
        AccessLog = AccessLog,
        Log = (level, text) => LogLines.Enqueue($"{level} {text}"),
    };

    /// <summary>A client that does not follow redirects, so a test sees where a page sends the browser.</summary>
    public HttpClient NewClient(TimeSpan? timeout = null) =>
        new(new SocketsHttpHandler { AllowAutoRedirect = false, PooledConnectionLifetime = TimeSpan.FromMinutes(1) })
        {
            BaseAddress = new Uri(Host.BaseUrl + "/"),
            Timeout = timeout ?? TimeSpan.FromSeconds(30),
        };

    public PayCenterClient PayCenter(int userId = 12345) => new(Host.BaseUrl, Host.AppKey, Host.AppSecret, Http) { UserId = userId };
    public GameServerClient GameServer() => new(Host.BaseUrl, Host.AuthKey, Host.CipherKey, Http);

    public async Task DisposeAsync()
    {
        Http.Dispose();
        await Host.DisposeAsync();
        if (schema is not null) await schema.DisposeAsync();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Clicks a button of a sandbox page the way its form would: POSTs the page's token to the form's action.</summary>
    public async Task<HttpResponseMessage> PressAsync(string pageUrl, string button)
    {
        var html = await Http.GetStringAsync(pageUrl);
        var (action, token) = PageForm(html, button);
        return await Http.PostAsync(action, new FormUrlEncodedContent(new Dictionary<string, string> { ["token"] = token, ["code"] = CardProcessor.VerificationCode }));
    }

    public static (string action, string token) PageForm(string html, string button)
    {
        var at = html.IndexOf($"id=\"{button}\"", StringComparison.Ordinal);
        Assert.True(at > 0, $"the page has no button {button}");
        var form = html.LastIndexOf("<form", at, StringComparison.Ordinal);
        var action = Between(html, "action=\"", "\"", form);
        var token = Between(html, "name=\"token\" value=\"", "\"", form);
        return (WebUtility.HtmlDecode(action).TrimStart('/'), token);
    }

    private static string Between(string s, string start, string end, int from)
    {
        var a = s.IndexOf(start, from, StringComparison.Ordinal) + start.Length;
        return s[a..s.IndexOf(end, a, StringComparison.Ordinal)];
    }
}

/// <summary>What came back: the HTTP status and the parsed JSON body.</summary>
public sealed record Reply(HttpStatusCode Http, JsonElement Json, string Body)
{
    public int Status => Json.TryGetProperty("status", out var s) && s.ValueKind == JsonValueKind.Number ? s.GetInt32() : -1;
    public int ErrorCode => Json.GetProperty("error").GetProperty("error_code").GetInt32();
    public string ErrorMsg => Json.GetProperty("error").GetProperty("error_msg").GetString()!;
    public JsonElement Data => Json.GetProperty("data");
    public string DataText(string name) => Data.GetProperty(name).GetString()!;
    public int DataInt(string name) => Data.GetProperty(name).GetInt32();

    public static async Task<Reply> ReadAsync(HttpResponseMessage r)
    {
        var body = await r.Content.ReadAsStringAsync();
        JsonElement json;
        try
        {
            json = JsonDocument.Parse(body).RootElement.Clone();
        }
        catch (JsonException)
        {
            json = default;
        }
        return new Reply(r.StatusCode, json, body);
    }
}
