using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Pawpath.Engine;

namespace NetWorkPayC;

/// <summary>
/// One signed request to the pay center. Used once: the flows make a new one per call. Every
/// encoding refreshes the time stamp and the signature; the nonce stays for all attempts.
/// </summary>
public class PayCenterRequest
{
    public const string SignatureName = "signature";
    public const string nonceChars = "abcdefghijklmnopqrstuvwxyz0123456789";
    public const int defTimeOut = 30;
    public const int NONCE_LENGTH = 16;
    public const int KIND_ATTEMPTS = 5;
    public const string WAIT_NAME_PREFIX = "PayC_";

    public Action<string>? OnResult;
    public string api = "";
    public bool isGet;
    public string? postContentType;
    public bool useRawData;
    public float delayRe;
    public int repeat = 1;
    public float repeatSpace;
    public int failType;
    public string failDesc = "Fail";
    public Action? OnFailedOK;
    public List<KeyValuePair<string, object?>> Params = new();
    public string? signature;
    public bool needToken = true;
    public int timeout = defTimeOut;
    public bool isUnique = true;
    public string? _waitName;
    public GameObject? waitParent;
    public GameObject? waitParentEx;
    public string? waitDesc;

    /// <summary>
    /// Waits for its path instead of being dropped when another request holds it: an order query that confirms a
    /// payment must be answered in this run even while the next start's settling of earlier orders is asking.
    /// </summary>
    public bool queueWhenBusy;

    /// <summary>True once the manager is done with it: answered, given up after its last attempt, or dropped.</summary>
    public bool isDone { get; internal set; }

    public static string? timezone;
    private static readonly bool resetRegistered = ProcessState.OnReset(() => timezone = null);

    public PayCenterRequest(Action<string>? OnResult)
    {
        this.OnResult = OnResult;
        AddParam("nonce", CreateNoncestr());
        AddParam("app_key", FunctionDefine.payCenterAppKey);
        AddParam("app_user_id", HelperFuncs.GetUserId());
    }

    /// <summary>A request kind: its path and retries (the kinds all try five times).</summary>
    protected PayCenterRequest(string api, Action<string>? OnResult, float repeatSpace = 1.0f, int timeout = defTimeOut) : this(OnResult)
    {
        this.api = api;
        repeat = KIND_ATTEMPTS;
        this.repeatSpace = repeatSpace;
        this.timeout = timeout;
    }

    public void AddParam(string key, object? value) => Params.Add(new KeyValuePair<string, object?>(key, value));

    public string? waitName
    {
        get => _waitName;
        set => _waitName = WAIT_NAME_PREFIX + value;
    }

    public string Authorization => "";

    /// <summary>The device time zone's label, e.g. "UTC+08:00" from "(UTC+08:00) Beijing".</summary>
    public string Timezone => timezone ??= timezoneLabel(TimeZoneInfo.Local.DisplayName);

    internal static string timezoneLabel(string displayName)
    {
        var name = displayName;
        var open = name.IndexOf('(');
        if (open >= 0) name = name[(open + 1)..];
        var close = name.IndexOf(')');
        if (close >= 0) name = name[..close];
        return name;
    }

    /// <summary>
    /// 16 characters of <see cref="nonceChars"/>. Drawn from the system's secure generator, not the game's
    /// seedable one: a seeded run would repeat its nonces at every start and the server refuses a nonce twice.
    /// </summary>
    public static string CreateNoncestr() => RandomNumberGenerator.GetString(nonceChars, NONCE_LENGTH);

    public void AutoTimestampParam()
    {
        var now = ServerTimeTool.ServerTimeSpanSecondsInt32;
        var i = Params.FindIndex(p => p.Key == "timestamp");
        if (i >= 0) Params[i] = new KeyValuePair<string, object?>("timestamp", now);
        else AddParam("timestamp", now);
    }

    /// <summary>Sorts the parameters by key for good and signs them with the application secret.</summary>
    public string GenSignature()
    {
        Params.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        signature = GetMD5x2(SignedText());
        Log.Info($"<color=orange>PayCenterRequest api={api} signature={signature}</color>");
        return signature;
    }

    /// <summary>The text the signature is made of. It ends with the secret: never log it.</summary>
    internal string SignedText()
    {
        var text = new StringBuilder();
        foreach (var (key, value) in Params)
        {
            if (string.IsNullOrEmpty(key) || value is null) continue;
            text.Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(key)));
            text.Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(ValueText(value))));
            text.Append('&');
        }
        text.Append(FunctionDefine.payCenterAppSecret);
        return text.ToString();
    }

    /// <summary>Strings as they are, integers in decimal, doubles in up to 15 digits with a point, under any culture.</summary>
    public static string ValueText(object value) => value switch
    {
        string s => s,
        double d => d.ToString("G15", CultureInfo.InvariantCulture),
        float f => f.ToString(CultureInfo.InvariantCulture),
        decimal m => m.ToString(CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        IFormattable n => n.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>The form fields of a POST, in list order, then the signature.</summary>
    public void SetFormFields(HttpRequestMessage request) => request.Content = new FormUrlEncodedContent(FormFields());

    internal List<KeyValuePair<string, string>> FormFields()
    {
        AutoTimestampParam();
        var fields = new List<KeyValuePair<string, string>>(Params.Count + 1);
        foreach (var (key, value) in Params)
        {
            if (string.IsNullOrEmpty(key)) Log.Error("HttpRequest WWWForm 错误 api=" + api + " error:Key=null");
            else if (value is null) Log.Error("HttpRequest WWWForm 错误 api=" + api + " error:Value=null");
            else fields.Add(new KeyValuePair<string, string>(key, ValueText(value)));
        }
        GenSignature();
        fields.Add(new KeyValuePair<string, string>(SignatureName, signature!));
        return fields;
    }

    public string GenPostJsonData()
    {
        AutoTimestampParam();
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            foreach (var (key, value) in Params)
            {
                if (string.IsNullOrEmpty(key))
                {
                    Log.Error("PayCenterRequest GenPostData 错误 api=" + api + " error:Key=null");
                    continue;
                }
                switch (value)
                {
                    case null: Log.Error("PayCenterRequest GenPostData 错误 api=" + api + " error:Value=null"); break;
                    case int i: json.WriteNumber(key, i); break;
                    case uint u: json.WriteNumber(key, u); break;
                    case long l: json.WriteNumber(key, l); break;
                    case ulong ul: json.WriteNumber(key, ul); break;
                    case decimal m: json.WriteNumber(key, m); break;
                    case double d: json.WriteNumber(key, d); break;
                    case float f: json.WriteNumber(key, f); break;
                    case string s: json.WriteString(key, s); break;
                    case bool b: json.WriteBoolean(key, b); break;
                    default: Log.Error("PayCenterRequest Wrong WWWForm Field key=" + key); break;
                }
            }
            GenSignature();
            json.WriteString(SignatureName, signature);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public byte[] GenPostByteData() => Encoding.UTF8.GetBytes(GenPostJsonData());

    /// <summary>
    /// "signature=…" first, then every parameter in key order. Besides '&amp;' (as %26), the characters
    /// that would end or change a query value ('%', '+', '#') are escaped too, so the server reads back
    /// exactly what was signed; the URL parser escapes the rest.
    /// </summary>
    public string GenGetParams()
    {
        AutoTimestampParam();
        GenSignature();
        var query = new StringBuilder(SignatureName).Append('=').Append(signature);
        foreach (var (key, value) in Params)
        {
            if (string.IsNullOrEmpty(key) || value is null) continue;
            query.Append('&').Append(key).Append('=').Append(EscapeQueryValue(ValueText(value)));
        }
        return query.ToString();
    }

    internal static string EscapeQueryValue(string value) =>
        value.Replace("%", "%25").Replace("&", "%26").Replace("+", "%2B").Replace("#", "%23");

    public void Post() => PayCenterHttpManager.Post(this);

    public void Get() => PayCenterHttpManager.Get(this);

    /// <summary>MD5 as 32 lower-case hex digits: the signature.</summary>
    public static string GetMD5x2(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>MD5 as upper-case hex digits.</summary>
    public static string GetMD5X2(string text) => Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>SHA-1 as upper-case hex digits without separators.</summary>
    public static string Hash(string text) => Convert.ToHexString(SHA1.HashData(Encoding.UTF8.GetBytes(text)));
}
