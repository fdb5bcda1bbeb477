using System.Text.Json;
using Pawpath.Engine;

public partial class FunctionDefine
{
    public const string DEFAULT_BUILD_CODE = "1";
    public const string KEY_PAY_CENTER_URL = "payCenterUrl";
    public const string KEY_PAY_CENTER_APP_KEY = "payCenterAppKey";
    public const string KEY_PAY_CENTER_APP_SECRET = "payCenterAppSecret";
    public const string KEY_IS_OPEN_MESSAGE_ENCRYPT = "isOpenMessageEncrypt";
    public const string KEY_MESSAGE_ENCRYPT_KEY = "messageEncryptKey";
    public const string KEY_AUTH_KEY = "authKey";
    public const string KEY_BUILD_CODE = "buildCode";
    public const string KEY_IS_PAY_CENTER = "isPayCenter";
    public const string KEY_SERVER_EMAIL = "serverEmail";

    /// <summary>True when a pay center is set, from the settings file or the sandbox.</summary>
    public static bool hasPayCenter => payCenterUrl.Length > 0 && payCenterAppKey.Length > 0 && payCenterAppSecret.Length > 0;

    /// <summary>
    /// Reads the pay and server settings from the settings file's object. A bad value keeps the
    /// current one and is reported by its key only: the values of secret keys never reach the log.
    /// </summary>
    public static void readSettings(JsonElement root, string source)
    {
        if (stringOf(root, KEY_PAY_CENTER_URL, source) is { } url)
        {
            if (normalizePayCenterUrl(url) is { } good) payCenterUrl = good;
            else Log.Warning($"Ignoring {KEY_PAY_CENTER_URL} '{url}' in {source}: an https address (or http on this machine) without query or fragment is needed.");
        }
        if (stringOf(root, KEY_PAY_CENTER_APP_KEY, source) is { } key) payCenterAppKey = key;
        if (stringOf(root, KEY_PAY_CENTER_APP_SECRET, source) is { } secret) payCenterAppSecret = secret;
        if (boolOf(root, KEY_IS_OPEN_MESSAGE_ENCRYPT, source) is { } encrypt) isOpenMessageEncrypt = encrypt;
        if (stringOf(root, KEY_MESSAGE_ENCRYPT_KEY, source) is { } cipher) messageEncryptKey = cipher;
        if (stringOf(root, KEY_AUTH_KEY, source) is { } auth) authKey = auth;
        if (stringOf(root, KEY_BUILD_CODE, source) is { } build) buildCode = build;
        if (boolOf(root, KEY_IS_PAY_CENTER, source) is { } route) isPayCenter = route;
        if (stringOf(root, KEY_SERVER_EMAIL, source) is { } email)
        {
            if (AppSettings.isMailAddress(email)) serverEmail = email;
            else Log.Warning($"Ignoring {KEY_SERVER_EMAIL} '{email}' in {source}: not a plain mail address.");
        }
        if (payCenterUrl.Length > 0 && !hasPayCenter)
            Log.Warning($"The pay center in {source} needs {KEY_PAY_CENTER_URL}, {KEY_PAY_CENTER_APP_KEY} and {KEY_PAY_CENTER_APP_SECRET}; payments are off.");
    }

    /// <summary>Takes the address and credentials of a pay center the app runs itself (the sandbox).</summary>
    public static bool usePayCenter(string url, string appKey, string appSecret)
    {
        if (normalizePayCenterUrl(url) is not { } good || appKey.Length == 0 || appSecret.Length == 0)
        {
            Log.Error($"The pay center at '{url}' cannot be used: its address or credentials are incomplete.");
            return false;
        }
        payCenterUrl = good;
        payCenterAppKey = appKey;
        payCenterAppSecret = appSecret;
        return true;
    }

    /// <summary>
    /// Scheme and host (and port) without a trailing slash. Certificates are always checked, so a
    /// plain-http address is only taken for this machine (the sandbox); null when unusable.
    /// </summary>
    internal static string? normalizePayCenterUrl(string url)
    {
        var s = url.Trim().TrimEnd('/');
        if (!Uri.TryCreate(s, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host)) return null;
        if (uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0) return null;
        if (uri.Scheme == Uri.UriSchemeHttps) return s;
        return uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback ? s : null;
    }

    private static string? stringOf(JsonElement root, string key, string source)
    {
        if (!root.TryGetProperty(key, out var v)) return null;
        if (v.ValueKind == JsonValueKind.String) return v.GetString()!.Trim();
        Log.Warning($"Ignoring {key} in {source}: not a text.");
        return null;
    }

    private static bool? boolOf(JsonElement root, string key, string source)
    {
        if (!root.TryGetProperty(key, out var v)) return null;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Log.Warning($"Ignoring {key} in {source}: not true or false.");
        return null;
    }

    private static void resetSettingsForTests()
    {
        payCenterUrl = "";
        payCenterAppKey = "";
        payCenterAppSecret = "";
        isOpenMessageEncrypt = false;
        messageEncryptKey = "";
        authKey = "";
        buildCode = DEFAULT_BUILD_CODE;
        isPayCenter = true;
        serverEmail = "";
    }
}
