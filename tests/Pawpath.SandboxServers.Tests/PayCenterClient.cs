using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace Pawpath.SandboxServers.Tests;

/// <summary>
/// The tests' own pay-center client, written from the protocol (not from the server's code): parameters sorted by
/// key, each as Base64(key) + Base64(value text) + "&amp;", then the app secret, MD5 in lower-case hex.
/// </summary>
public sealed class PayCenterClient(string baseUrl, string appKey, string appSecret, HttpClient http)
{
    private const string NonceChars = "abcdefghijklmnopqrstuvwxyz0123456789";
    public int UserId { get; init; } = 12345;
    public string AppKey { get; set; } = appKey;

    public static string Nonce() => RandomNumberGenerator.GetString(NonceChars, 16);
    public static int Now() => (int)DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    public static string Text(object v) => v switch
    {
        string s => s,
        double d => d.ToString("G15", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString()!,
    };

    public static string Sign(IEnumerable<KeyValuePair<string, string>> pairs, string secret)
    {
        var sb = new StringBuilder();
        foreach (var (k, v) in pairs.OrderBy(p => p.Key, StringComparer.Ordinal))
            sb.Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(k))).Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(v))).Append('&');
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(sb.Append(secret).ToString())));
    }

    /// <summary>The base parameters plus the request's, time-stamped; <c>signature</c> is added by the senders.</summary>
    public List<KeyValuePair<string, string>> Params(params (string key, object value)[] extra)
    {
        var list = new List<KeyValuePair<string, string>>
        {
            new("nonce", Nonce()), new("app_key", AppKey), new("app_user_id", Text(UserId)),
        };
        list.AddRange(extra.Select(e => new KeyValuePair<string, string>(e.key, Text(e.value))));
        list.Add(new("timestamp", Text(Now())));
        return list;
    }

    public List<KeyValuePair<string, string>> Signed(List<KeyValuePair<string, string>> pairs, string? secret = null)
    {
        var signed = new List<KeyValuePair<string, string>>(pairs) { new("signature", Sign(pairs, secret ?? appSecret)) };
        return signed;
    }

    public async Task<Reply> PostAsync(string api, List<KeyValuePair<string, string>> pairs, bool sign = true)
    {
        using var r = await http.PostAsync(baseUrl + "/api/v1/" + api, new FormUrlEncodedContent(sign ? Signed(pairs) : pairs));
        return await Reply.ReadAsync(r);
    }

    public async Task<Reply> GetAsync(string api, List<KeyValuePair<string, string>> pairs)
    {
        var sorted = pairs.OrderBy(p => p.Key, StringComparer.Ordinal).ToList();
        var url = baseUrl + "/api/v1/" + api + "?signature=" + Sign(sorted, appSecret) +
                  string.Concat(sorted.Select(p => "&" + p.Key + "=" + p.Value.Replace("&", "%26", StringComparison.Ordinal)));
        using var r = await http.GetAsync(url);
        return await Reply.ReadAsync(r);
    }

    public static string NewAppOrderId(int userId) =>
        $"{DateTime.Now:yyyy-M-d}-{DateTimeOffset.Now.ToUnixTimeMilliseconds()}-{RandomNumberGenerator.GetInt32(100000, 999999)}-{userId}";

    public Task<Reply> LaunchPayPalAsync(string appOrderId, double amount = 4.99) =>
        PostAsync("payments/paypal", Params(("app_order_id", appOrderId), ("amount", amount), ("callback_url", "http://"), ("currency", "USD")));

    public Task<Reply> LaunchCardAsync(string appOrderId, string cardNumber, double amount = 4.99, string cvc = "123", string month = "12", string? year = null) =>
        PostAsync("payments/credit_card", Params(("app_order_id", appOrderId), ("amount", amount), ("callback_url", "http://sandbox.invalid/cb"), ("currency", "USD"),
            ("country", "US"), ("card_number", cardNumber), ("cvc", cvc), ("year", year ?? (DateTime.UtcNow.Year + 3).ToString(CultureInfo.InvariantCulture)),
            ("month", month), ("first_name", "Ada"), ("last_name", "Lovelace"), ("email", "ada@example.com"), ("white_list", "")));

    public Task<Reply> QueryAsync(string orderNo, int? payStatus = null) =>
        GetAsync("client/orders/query", payStatus is { } ps ? Params(("order_no", orderNo), ("pay_status", ps)) : Params(("order_no", orderNo)));

    public static HttpStatusCode Ok => HttpStatusCode.OK;
}
