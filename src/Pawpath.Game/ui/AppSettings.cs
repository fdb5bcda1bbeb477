using System.Text.Json;
using Pawpath.Engine;
using Quillmar;

/// <summary>
/// Settings the app reads from its JSON settings file (<c>--settings FILE</c>): the support mail
/// address, the store page, the ad ids (<see cref="AdSettings"/>) and how the simulated ad networks
/// behave; the pay and server settings in <see cref="FunctionDefine"/>. Keys it does not know are left for
/// other readers of the same file.
/// </summary>
public static class AppSettings
{
    public const string PRODUCT_NAME = "Pawpath";
    public const string DEFAULT_SUPPORT_EMAIL = "support@pawpath.example";
    /// <summary>No store page: Rate then thanks the player instead of opening a placeholder.</summary>
    public const string DEFAULT_STORE_URL = "";
    public const string KEY_SUPPORT_EMAIL = "supportEmail";
    public const string KEY_STORE_URL = "storeUrl";

    public static string supportEmail { get; private set; } = DEFAULT_SUPPORT_EMAIL;
    public static string storeUrl { get; private set; } = DEFAULT_STORE_URL;

    public static bool hasStoreUrl => storeUrl.Length > 0;

    /// <summary>Reads the file; a missing, unreadable or invalid value keeps its default and is logged.</summary>
    public static bool load(string path)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read the settings file {path}: {e.Message}");
            return false;
        }
        return loadJson(json, path);
    }

    public static bool loadJson(string json, string source = "settings")
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"The settings in {source} are not a JSON object.");
                return false;
            }
            var root = doc.RootElement;
            FunctionDefine.readSettings(root, source);
            if (stringOf(root, KEY_SUPPORT_EMAIL) is { } email)
            {
                if (isMailAddress(email)) supportEmail = email;
                else Log.Warning($"Ignoring {KEY_SUPPORT_EMAIL} '{email}' in {source}: not a plain mail address.");
            }
            if (stringOf(root, KEY_STORE_URL) is { } url)
            {
                if (isWebPage(url)) storeUrl = url;
                else Log.Warning($"Ignoring {KEY_STORE_URL} '{url}' in {source}: not an https address.");
            }
            if (root.TryGetProperty(IapHelper.KEY_GRANT_AD_REMOVAL_ON_FIRST_START, out var grant))
            {
                if (grant.ValueKind is JsonValueKind.True or JsonValueKind.False) IapHelper.grantAdRemovalOnFirstStart = grant.GetBoolean();
                else Log.Warning($"Ignoring {IapHelper.KEY_GRANT_AD_REMOVAL_ON_FIRST_START} in {source}: not true or false.");
            }
            AdSettings.read(root, source);
            Pawpath.Platform.Ads.SimulatedAdNetworks.read(root, source);
            Pawpath.Platform.WebView.CheckoutWebViewPlatform.read(root, source);
            Pawpath.Platform.Store.SandboxStore.read(root, source);
            return true;
        }
        catch (JsonException e)
        {
            Log.Error($"The settings in {source} are not valid JSON: {e.Message}");
            return false;
        }
    }

    private static string? stringOf(JsonElement root, string key) =>
        root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()!.Trim() : null;

    // The address goes into a mail link as is: anything that could add link parts of its own is refused.
    internal static bool isMailAddress(string s)
    {
        var at = s.IndexOf('@');
        if (at <= 0 || at != s.LastIndexOf('@') || at == s.Length - 1) return false;
        foreach (var c in s)
            if (char.IsWhiteSpace(c) || char.IsControl(c) || c is '?' or '&' or '#' or '/' or ':' or '%' or ',' or ';' or '<' or '>' or '"')
                return false;
        return true;
    }

    internal static bool isWebPage(string s) =>
        Uri.TryCreate(s, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && !string.IsNullOrEmpty(uri.Host);

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    internal static void resetForTests()
    {
        supportEmail = DEFAULT_SUPPORT_EMAIL;
        storeUrl = DEFAULT_STORE_URL;
    }
}
