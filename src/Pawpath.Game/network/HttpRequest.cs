using System.Globalization;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Pawpath.Engine;

namespace NetWork;

/// <summary>
/// One request to the game server. Used once: its parameters are sorted by the first signing and keep
/// their time stamp across attempts, so a retry is the same signed request.
/// </summary>
public class HttpRequest
{
    public const string SignatureName = "signature";
    public const int defTimeOut = 15;
    public const int userLoginTimeOut = 30;

    public Action<Response>? OnResult;
    public string api = "";
    public bool isGet;
    public string? postContentType;
    public bool useRawData;
    public float delayReq;
    public int repeat = 1;
    public float repeatSpace = 1.0f;
    public bool CallOnceWhenError;
    public int failType;
    public string failDesc = "fail";
    public Action? OnFailedOK;
    public int needLog = 2;
    public List<KeyValuePair<string, object?>> Params = new();
    public byte[]? fileData;
    // The signed texts end with the auth key: kept for the digest only, never written anywhere.
    public string? signature;
    public string? signatured;
    public string? encryptSignature;
    public string? encryptSignatured;
    public bool needToken = true;
    public int timeout = defTimeOut;
    public bool isUnique = true;
    public bool doWithNoToken = true;
    public string? waitName;
    public GameObject? waitParent;
    public GameObject? waitParentEx;
    public string? waitDesc;
    public bool updateTimestamp;
    public bool zip;
    public bool isEncrypt;
    /// <summary>Waits for its path instead of being dropped while another request holds it (a payment's confirmation).</summary>
    public bool queueWhenBusy;

    public static string? timezone;
    private static readonly bool resetRegistered = ProcessState.OnReset(() => timezone = null);

    public HttpRequest(Action<Response>? OnResult) => this.OnResult = OnResult;

    protected HttpRequest(string api, Action<Response>? OnResult) : this(OnResult) => this.api = api;

    public long UserId { get; set; }

    public void AddParam(string key, object? value)
    {
        if (Params.Exists(p => p.Key == key)) return;
        Params.Add(new KeyValuePair<string, object?>(key, value));
    }

    public void AddFile(byte[] data) => fileData = data;

    public void UseGZipCompress()
    {
        zip = true;
        AddParam("gz_compress", 1);
    }

    public void UseEncrypt()
    {
        isEncrypt = true;
        useRawData = true;
    }

    public void SetNotUpdateTimestamp(int ts)
    {
        updateTimestamp = false;
        AddParam("timestamp", ts);
    }

    public void AddLoginParams(string distinct_id)
    {
        AddParam("timezone", Timezone);
        AddParam("language", DeviceInfo.Read().SystemLanguage);
        AddParam("distinct_id", distinct_id);
    }

    /// <summary>The whole hours of the device's offset from UTC, truncated toward zero; cached for the process.</summary>
    public static string Timezone
    {
        get
        {
            if (timezone is not null) return timezone;
            timezone = TimezoneText(TimeZoneInfo.Local.GetUtcOffset(DateTime.Now));
            DebugLog.Orange("本地时区 => UTC：" + timezone);
            return timezone;
        }
    }

    internal static string TimezoneText(TimeSpan offset) => ((int)offset.TotalHours).ToString(CultureInfo.InvariantCulture);

    public string Authorization => "";

    public int GetParamTimeStamp()
    {
        var i = Params.FindIndex(p => p.Key == "timestamp");
        if (i >= 0 && Params[i].Value is { } v) return Convert.ToInt32(v, CultureInfo.InvariantCulture);
        return ServerTimeTool.ServerTimeSpanSecondsInt32;
    }

    /// <summary>SHA-1 of the UTF-8 bytes as 40 upper-case hex digits.</summary>
    public static string Hash(string text) => Convert.ToHexString(SHA1.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>The platform's default text of a value, the same under any culture (booleans as True / False).</summary>
    public static string ValueText(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";

    public void Post() => GameServerHttpManager.Post(this);

    public void Get() => GameServerHttpManager.Get(this);

    public void AutoTimestampParam()
    {
        var i = Params.FindIndex(p => p.Key == "timestamp");
        if (i < 0) Params.Add(new KeyValuePair<string, object?>("timestamp", ServerTimeTool.ServerTimeSpanSecondsInt32));
        else if (updateTimestamp) Params[i] = new KeyValuePair<string, object?>("timestamp", ServerTimeTool.ServerTimeSpanSecondsInt32);
    }

    public void GenSignature()
    {
        Params.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        var text = new StringBuilder();
        for (var i = 0; i < Params.Count; i++)
        {
            var (key, value) = Params[i];
            if (i > 0 && key == "file") continue;
            var v = ValueText(value);
            if (isGet && key.Contains("picture", StringComparison.Ordinal)) v = v.Replace("&", "%26", StringComparison.Ordinal);
            if (i > 0) text.Append('&');
            text.Append(key).Append('=').Append(v);
        }
        if (needToken && Authorization.Length > 0) text.Insert(0, Authorization);
        signature = text.Append(FunctionDefine.authKey).ToString();
        signatured = Hash(signature).ToLowerInvariant();
        if (needLog >= 1) DebugLog.Log(DebugLog.HttpRequest + "【Request " + api + "】" + DebugLog.End);
    }

    /// <summary>The form of a POST: every parameter, the file when there is one, the signature last.</summary>
    public void SetFormFields(HttpRequestMessage request)
    {
        AutoTimestampParam();
        var fields = new List<KeyValuePair<string, string>>(Params.Count + 1);
        foreach (var (key, value) in Params)
        {
            if (string.IsNullOrEmpty(key)) DebugLog.LogError("HttpRequest WWWForm 错误 api=" + api + " error:Key=null");
            else if (value is null) DebugLog.LogError("HttpRequest WWWForm 错误 api=" + api + " error:Value=null");
            else fields.Add(new KeyValuePair<string, string>(key, ValueText(value)));
        }
        GenSignature();
        if (fileData is null)
        {
            fields.Add(new KeyValuePair<string, string>(SignatureName, signatured!));
            request.Content = new FormUrlEncodedContent(fields);
            return;
        }
        var form = new MultipartFormDataContent();
        foreach (var (key, value) in fields) form.Add(new StringContent(value, Encoding.UTF8), key);
        var file = new ByteArrayContent(fileData);
        file.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        form.Add(file, "file", "file");
        form.Add(new StringContent(signatured!, Encoding.UTF8), SignatureName);
        request.Content = form;
    }

    /// <summary>A JSON object of the parameters, every value as a string, with its signature.</summary>
    public string GenPostJsonData()
    {
        AutoTimestampParam();
        var json = new JsonObject();
        foreach (var (key, value) in Params)
        {
            if (string.IsNullOrEmpty(key)) DebugLog.LogError("HttpRequest GenPostData 错误 api=" + api + " error:Key=null");
            else if (value is null) DebugLog.LogError("HttpRequest GenPostData 错误 api=" + api + " error:Value=null");
            else json[key] = ValueText(value);
        }
        GenSignature();
        json[SignatureName] = signatured;
        return json.ToJsonString();
    }

    public byte[] GenPostByteData() => Encoding.UTF8.GetBytes(GenPostJsonData());

    /// <summary>
    /// "signature=…" and the parameters in key order. Besides '&amp;', the characters that would change a
    /// query value as the server reads it ('%', '+', '#') are escaped, so it reads back what was signed.
    /// </summary>
    public string GenGetParams()
    {
        AutoTimestampParam();
        GenSignature();
        var query = new StringBuilder(SignatureName).Append('=').Append(signatured);
        foreach (var (key, value) in Params)
            query.Append('&').Append(key).Append('=').Append(EscapeQueryValue(ValueText(value)));
        return query.ToString();
    }

    internal static string EscapeQueryValue(string value) =>
        value.Replace("%", "%25").Replace("&", "%26").Replace("+", "%2B").Replace("#", "%23");

    /// <summary>Signs the encrypted envelope's two members; returns the digest.</summary>
    public string GenEncryptSignature(JsonObject json)
    {
        encryptSignature = string.Format(CultureInfo.InvariantCulture, "encrypted={0}&timestamp={1}",
            json["encrypted"]?.GetValue<string>(), json["timestamp"]?.ToJsonString()) + FunctionDefine.authKey;
        encryptSignatured = Hash(encryptSignature).ToLowerInvariant();
        if (needLog >= 1) DebugLog.Log(DebugLog.HttpRequest + "【Request " + api + "】EncryptSignature");
        return encryptSignatured;
    }
}
