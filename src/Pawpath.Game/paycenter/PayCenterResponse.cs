/*
 * Turns the JSON text of pay-center answers into typed objects. A caller hands the text to
 * ToObject with the subclass it expects, tests IsFailed, then reads that subclass's data or, on
 * failure, the error texts. Unreadable text still gives an object, but its data is null, and data
 * can be absent beside a good status too, so check it before use. JSON names are the field names
 * themselves, matched with case, so renaming a field changes what is read. Credit-card answers
 * take one more step, HelperToJavaScript, which decrypts the scripts they carry.
 */
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;
using NetWork;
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

public enum QueryOrderState
{
    Creat = 0,
    Paying = 1,
    PayFailed = 2,
    PaySuccess = 3,
    PayBacking = 4,
    PayBacked = 5,
    PayCancel = 9,
}

public class Monitor
{
    public string[]? sub_string;
}

public class LaunchPaypalResponse : PayCenterResponse
{
    public class Data
    {
        public string? step;
        public string? order_no;
        public string? app_order_id;
        public string? url;
        public int status;
        public Monitor? monitor;
    }

    public Data? data;
}

public class LaunchCreditCardResponse : PayCenterResponse
{
    public class Field
    {
        public string? key;
        public string? type;
        public string? title;
        public string? placeholder;
    }

    public class Helper
    {
        public string? sub_string;
        public string? content;
    }

    public class Data
    {
        public string? step;
        public string? order_no;
        public string? app_order_id;
        public string? url;
        public int status;
        public Monitor? monitor;
        public Field[]? fields;
        public string? request_id;
        public Helper[]? helpers;

        /// <summary>
        /// The web view's scripts: each helper's content is "IV#cipher text", decrypted with the app secret.
        /// A helper that does not decrypt is left out with a warning rather than ending the payment.
        /// </summary>
        public List<JavaScript> HelperToJavaScript()
        {
            var scripts = new List<JavaScript>();
            if (helpers is null) return scripts;
            foreach (var helper in helpers)
            {
                if (string.IsNullOrEmpty(helper.sub_string) || string.IsNullOrEmpty(helper.content)) continue;
                var parts = helper.content.Split('#');
                // Exactly two parts are needed: "a#b" goes on, while "a" (one part) and "a#b#c"
                // (three) are skipped without a warning.
                if (parts.Length != 2) continue;
                try
                {
                    // Each helper brings its own IV, so the tool is built anew for each one; only
                    // the secret is shared.
                    var script = new AESTool(FunctionDefine.payCenterAppSecret, parts[0]).Decipher(parts[1]);
                    scripts.Add(new JavaScript { sub_string = helper.sub_string, script = script });
                }
                catch (Exception e) when (e is CryptographicException or FormatException or ArgumentException)
                {
                    Log.Warning($"<color=orange>PayCenter helper for '{helper.sub_string}' does not decrypt: {e.GetType().Name}</color>");
                }
            }
            return scripts;
        }
    }

    public Data? data;
}

public class QueryOrderResponse : PayCenterResponse
{
    public class Data
    {
        public string? request_id;
        public string? order_no;
        public string? app_order_id;
        public string? currency;
        /// <summary>
        /// Amounts stay text, so nothing is rounded. A bare JSON number here would make the whole
        /// answer unreadable, as only text-to-number conversion is allowed.
        /// </summary>
        public string? amount;
        public string? fee;
        public string? net_amount;
        public int status;
        public string? created_at;
        public string? pay_at;
    }

    public Data? data;
}

public class GetMerchantResponse : PayCenterResponse
{
    public class Data
    {
        public int id;
        public string? merchant_id;
        public string? gateway;
        public string? group;
    }

    public Data? data;
}

public class LaunchApplePayResponse : PayCenterResponse
{
    public class Data
    {
        public string? step;
        public string? order_no;
        public string? app_order_id;
        public int status;
    }

    public Data? data;
}
