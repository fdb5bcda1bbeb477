using System.Text.Json;
using Pawpath.Engine;

public partial class FunctionDefine
{
    public const string DEFAULT_BUILD_CODE = "1";
    public const string KEY_IS_OPEN_MESSAGE_ENCRYPT = "isOpenMessageEncrypt";
    public const string KEY_BUILD_CODE = "buildCode";
    public const string KEY_IS_PAY_CENTER = "isPayCenter";
    public const string KEY_SERVER_EMAIL = "serverEmail";
    public const string KEY_PENDING_ORDER_HOURS = "pendingOrderHours";
    public const double DEFAULT_PENDING_ORDER_HOURS = 24;

    /// <summary>How long an order the next start's settling cannot settle is kept before it is dropped, in hours.</summary>
    public static double pendingOrderHours = DEFAULT_PENDING_ORDER_HOURS;

    /// <summary>True once the pay center's address and keys are known (the sandbox may still be starting).</summary>
    public static bool hasPayCenter => PayCenterSettings.current is { } c && c.payCenterUrl.Length > 0 && c.payCenterAppKey.Length > 0 && c.payCenterAppSecret.Length > 0;

    /// <summary>
    /// Reads the switches and the support address from the settings file's object (the app hands the
    /// server's address and keys to <see cref="PayCenterSettings"/>). A bad value keeps the current one.
    /// </summary>
    public static void readSettings(JsonElement root, string source)
    {
        if (boolOf(root, KEY_IS_OPEN_MESSAGE_ENCRYPT, source) is { } encrypt) isOpenMessageEncrypt = encrypt;
        if (stringOf(root, KEY_BUILD_CODE, source) is { } build) buildCode = build;
        if (boolOf(root, KEY_IS_PAY_CENTER, source) is { } route) isPayCenter = route;
        if (root.TryGetProperty(KEY_PENDING_ORDER_HOURS, out var hours))
        {
            if (hours.ValueKind == JsonValueKind.Number && hours.TryGetDouble(out var h) && double.IsFinite(h) && h > 0) pendingOrderHours = h;
            else Log.Warning($"Ignoring {KEY_PENDING_ORDER_HOURS} in {source}: not a number of hours above 0.");
        }
        if (stringOf(root, KEY_SERVER_EMAIL, source) is { } email)
        {
            if (AppSettings.isMailAddress(email)) serverEmail = email;
            else Log.Warning($"Ignoring {KEY_SERVER_EMAIL} '{email}' in {source}: not a plain mail address.");
        }
    }

    /// <summary>Points the checkout at a pay center the caller runs (tests); false for an unusable address.</summary>
    internal static bool usePayCenter(string url, string appKey, string appSecret)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !(uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)))
            return false;
        PayCenterSettings.set(new PayCenterConfig(url.TrimEnd('/'), appKey, appSecret, "", "", isSandbox: true));
        return true;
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
        isOpenMessageEncrypt = false;
        buildCode = DEFAULT_BUILD_CODE;
        isPayCenter = true;
        serverEmail = "";
        pendingOrderHours = DEFAULT_PENDING_ORDER_HOURS;
    }
}
