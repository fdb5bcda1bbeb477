using System.Text.Json;
using System.Text.Json.Serialization;

namespace NetWork;

/// <summary>The envelope of every game-server answer; each answer kind adds its <c>data</c>.</summary>
public class Response
{
    public int code;
    public int? time;
    public string? message;
    public string? error;
    public string[]? errors;
    public Dictionary<string, object?>? tag;
    public PopupNotice? popup_notice;
    public HttpNotification[]? notification;

    internal static readonly JsonSerializerOptions readOptions = new() { IncludeFields = true };
    private static readonly JsonSerializerOptions writeOptions = new() { IncludeFields = true };

    [JsonIgnore]
    public int TimeSpan => time ?? 0;

    [JsonIgnore]
    public bool HasPopupNotice => popup_notice is not null;

    [JsonIgnore]
    public string Error => string.IsNullOrEmpty(error) ? "" : error;

    [JsonIgnore]
    public string ToJson => JsonSerializer.Serialize(this, GetType(), writeOptions);

    /// <summary>The answer as record <typeparamref name="T"/>; text that does not read gives code 100000 with the reason.</summary>
    public static T ToObject<T>(string json) where T : Response, new()
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, readOptions) ?? throw new JsonException("the answer is null");
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return new T { code = HttpRespCode.SerializeFail, error = e.Message };
        }
    }
}
