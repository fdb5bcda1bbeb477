using System.Text.Json;
using System.Text.Json.Serialization;
using Pawpath.Engine;

namespace NetWorkPayC;

/// <summary>The envelope of every pay-center answer; each kind adds its <c>data</c>.</summary>
public class PayCenterResponse
{
    public const string CHARGE_FAILED = "Charge Failed";

    public class Error
    {
        public int error_code;
        public string? error_msg;
    }

    public string? info;
    public int? status;
    public Error? error;

    /// <summary>
    /// IncludeFields is needed because answers are held in public fields, which the serializer
    /// skips by default. Matching must stay case-sensitive, or status and Status would collide.
    /// </summary>
    private static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        // A number sent as text still reads; anything else mistyped makes the answer unreadable.
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        AllowTrailingCommas = true,
    };

    private static readonly JsonSerializerOptions writeOptions = new() { IncludeFields = true };

    public int Status => status ?? -1;

    /// <summary>
    /// Only 1 is success: 0, 2 and a missing status, which Status turns into -1, all count as
    /// failed.
    /// </summary>
    public bool IsFailed => Status != 1;

    public string ErrorString() => error is null ? "" : $"error_code={error.error_code},error_msg={error.error_msg}";

    /// <summary>
    /// Falls back to CHARGE_FAILED when there is no message, and also when the message contains the
    /// success phrase, which would contradict a failure shown to the user.
    /// </summary>
    public string ErrorStringToUser =>
        error is null || error.error_msg is null || error.error_msg.Contains("Request Successfully", StringComparison.Ordinal)
            ? CHARGE_FAILED
            : error.error_msg;

    /// <summary>
    /// The answer as kind <typeparamref name="T"/>: absent members keep their defaults, unknown ones are
    /// ignored. Text that cannot be read gives an empty answer (no status, so it counts as failed) and a
    /// warning, never an exception.
    /// </summary>
    public static T ToObject<T>(string? text) where T : PayCenterResponse, new()
    {
        try
        {
            // The JSON literal null parses without an exception but yields no object, so it falls
            // through to the empty-answer warning, as blank text does.
            if (!string.IsNullOrWhiteSpace(text) && JsonSerializer.Deserialize<T>(text, options) is { } answer) return answer;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Warning($"<color=orange>PayCenter answer is not a {typeof(T).Name}: {e.Message}</color>");
            return new T();
        }
        Log.Warning($"<color=orange>PayCenter answer is empty: no {typeof(T).Name}</color>");
        return new T();
    }

    /// <summary>
    /// Passing the runtime type gets a subclass's data written; the declared type alone would drop
    /// it. Computed properties such as IsFailed are written as well.
    /// </summary>
    public string ToJson() => JsonSerializer.Serialize(this, GetType(), writeOptions);
}
