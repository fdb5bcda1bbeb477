using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pawpath.SandboxServers;

/// <summary>
/// The sandbox's keys, made at random on the first start and kept in <c>sandbox-settings.json</c> in the data
/// folder, readable by its owner only. The same file may hold <c>faults</c>, <c>riskControlSeconds</c>, <c>publicUrl</c> and
/// <c>database</c>.
/// </summary>
internal sealed class Credentials
{
    public const string FileName = "sandbox-settings.json";
    private const string Alphabet = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    public required string AppKey { get; init; }
    /// <summary>Signs pay-center requests and is the AES key of the card-page helpers, so 32 characters.</summary>
    public required string AppSecret { get; init; }
    /// <summary>The game server's AES key (32 characters: AES-256).</summary>
    public required string CipherKey { get; init; }
    public required string AuthKey { get; init; }
    public Dictionary<string, Fault> Faults { get; init; } = new();
    public int? RiskControlSeconds { get; init; }
    public string? PublicUrl { get; init; }
    /// <summary>The order database (see <see cref="SandboxOptions.Database"/>); null for SQLite in the data folder.</summary>
    public string? Database { get; init; }
    public required string Path { get; init; }

    public static Credentials LoadOrCreate(string dataDir, Action<SandboxLogLevel, string> log)
    {
        var path = System.IO.Path.Combine(dataDir, FileName);
        if (!File.Exists(path))
        {
            var made = new JsonObject
            {
                ["appKey"] = "pk_" + RandomText(16),
                ["appSecret"] = RandomText(32),
                ["cipherKey"] = RandomText(32),
                ["authKey"] = RandomText(32),
                ["faults"] = new JsonObject(),
            };
            WriteOwnerOnly(path, made.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            log(SandboxLogLevel.Info, $"Sandbox credentials made in {path}");
        }
        else if (!OperatingSystem.IsWindows())
        {
            var mode = File.GetUnixFileMode(path);
            if ((mode & (UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.OtherRead | UnixFileMode.OtherWrite)) != 0)
            {
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                log(SandboxLogLevel.Warning, $"{path} was readable by others; now owner-only");
            }
        }
        return Parse(path, File.ReadAllText(path));
    }

    private static Credentials Parse(string path, string json)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            // Never overwrite it: the keys in it may be in use by a client.
            throw new InvalidDataException($"{path} is not valid JSON ({e.Message}); fix or remove it", e);
        }
        if (root is not JsonObject o) throw new InvalidDataException($"{path} is not a JSON object; fix or remove it");
        string Key(string name, int minLength, bool aesKey = false)
        {
            var v = o[name] is JsonValue jv && jv.TryGetValue<string>(out var s) ? s : null;
            if (string.IsNullOrEmpty(v) || v.Length < minLength) throw new InvalidDataException($"{path}: {name} is missing or shorter than {minLength} characters");
            if (aesKey && System.Text.Encoding.UTF8.GetByteCount(v) is not (16 or 24 or 32))
                throw new InvalidDataException($"{path}: {name} must be 16, 24 or 32 bytes of UTF-8 (it is an AES key)");
            return v;
        }
        var faults = new Dictionary<string, Fault>(StringComparer.Ordinal);
        if (o["faults"] is JsonObject fo)
            foreach (var (p, v) in fo)
            {
                var text = v is JsonValue fv && fv.TryGetValue<string>(out var s) ? s : null;
                if (text is null || !Fault.TryParse(text, out var fault)) throw new InvalidDataException($"{path}: fault '{p}' must be drop, http500, delay:SECONDS, garbage, wrongshape or code:N (optionally *COUNT)");
                faults[FaultTable.Normalize(p)] = fault;
            }
        int? risk = null;
        if (o["riskControlSeconds"] is JsonValue rv)
        {
            if (!rv.TryGetValue<int>(out var r) || r < 1) throw new InvalidDataException($"{path}: riskControlSeconds must be a positive whole number");
            risk = r;
        }
        string? publicUrl = null;
        if (o["publicUrl"] is { } pu)
        {
            if (pu is not JsonValue pv || !pv.TryGetValue<string>(out var text)) throw new InvalidDataException($"{path}: publicUrl must be an address such as https://pay.example.com:5443");
            publicUrl = text;
        }
        string? database = null;
        if (o["database"] is { } db)
        {
            if (db is not JsonValue dv || !dv.TryGetValue<string>(out var text)) throw new InvalidDataException($"{path}: database must be a text such as postgres://user:password@host:5432/pawpath");
            database = text;
        }
        return new Credentials
        {
            Path = path,
            AppKey = Key("appKey", 8),
            AppSecret = Key("appSecret", 16, aesKey: true),
            CipherKey = Key("cipherKey", 16, aesKey: true),
            AuthKey = Key("authKey", 16),
            Faults = faults,
            RiskControlSeconds = risk,
            PublicUrl = publicUrl,
            Database = database,
        };
    }

    private static void WriteOwnerOnly(string path, string text)
    {
        var temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var fs = new FileStream(temp, options))
        {
            fs.Write(System.Text.Encoding.UTF8.GetBytes(text));
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: false);
    }

    public static string RandomText(int length) => RandomNumberGenerator.GetString(Alphabet, length);
}
