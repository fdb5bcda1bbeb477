using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Pawpath.SandboxServers.Tests;

/// <summary>
/// The tests' own game-server client, from the protocol: "k=v&amp;k=v" sorted by key plus the auth key, SHA-1 in
/// lower-case hex; the encrypted body is {encrypted, timestamp, signature} around the IV, AES-CBC and zlib.
/// </summary>
public sealed class GameServerClient(string baseUrl, string authKey, string cipherKey, HttpClient http)
{
    public static string Sha1(string s) => Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(s)));

    public string Sign(IEnumerable<KeyValuePair<string, string>> pairs) =>
        Sha1(string.Join("&", pairs.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value)) + authKey);

    public List<KeyValuePair<string, string>> Params(params (string key, string value)[] extra)
    {
        var list = extra.Select(e => new KeyValuePair<string, string>(e.key, e.value)).ToList();
        list.Add(new("timestamp", PayCenterClient.Now().ToString(System.Globalization.CultureInfo.InvariantCulture)));
        return list;
    }

    public List<KeyValuePair<string, string>> Signed(List<KeyValuePair<string, string>> pairs) => [.. pairs, new("signature", Sign(pairs))];

    public async Task<Reply> PostFormAsync(string api, List<KeyValuePair<string, string>> pairs, bool sign = true)
    {
        using var r = await http.PostAsync(baseUrl + "/api/" + api, new FormUrlEncodedContent(sign ? Signed(pairs) : pairs));
        return await ReadAsync(r);
    }

    public string JsonBody(List<KeyValuePair<string, string>> pairs) =>
        JsonSerializer.Serialize(Signed(pairs).ToDictionary(p => p.Key, p => p.Value));

    public async Task<Reply> PostRawAsync(string api, string json)
    {
        using var r = await http.PostAsync(baseUrl + "/api/" + api, new StringContent(json, Encoding.UTF8, "application/json"));
        return await ReadAsync(r);
    }

    /// <summary>
    /// The encrypted body: zlib(Base64(IV + AES-CBC(json) under that IV)) as Base64, the time stamp, the outer
    /// signature. <paramref name="earlierCipher"/> writes the form earlier clients sent instead: AES-CBC over IV + json.
    /// </summary>
    public string EncryptedBody(List<KeyValuePair<string, string>> pairs, string? signatureOverride = null, int? outerTimestamp = null, bool earlierCipher = false)
    {
        var inner = Encoding.UTF8.GetBytes(JsonBody(pairs));
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(cipherKey);
        var iv = RandomNumberGenerator.GetBytes(16);
        byte[] ivAndPlain = [.. iv, .. inner];
        byte[] sealedBytes = earlierCipher ? aes.EncryptCbc(ivAndPlain, iv, PaddingMode.PKCS7) : [.. iv, .. aes.EncryptCbc(inner, iv, PaddingMode.PKCS7)];
        var cipher = Convert.ToBase64String(sealedBytes);
        var packed = Zip(cipher);
        var ts = outerTimestamp ?? int.Parse(pairs.First(p => p.Key == "timestamp").Value, System.Globalization.CultureInfo.InvariantCulture);
        var signature = signatureOverride ?? Sha1($"encrypted={packed}&timestamp={ts}" + authKey);
        return $"{{\"encrypted\":{JsonSerializer.Serialize(packed)},\"timestamp\":{ts},\"signature\":\"{signature}\"}}";
    }

    public static string Zip(string text)
    {
        using var ms = new MemoryStream();
        using (var z = new ZLibStream(ms, CompressionLevel.Optimal, true)) z.Write(Encoding.UTF8.GetBytes(text));
        return Convert.ToBase64String(ms.ToArray());
    }

    public static string Unzip(string base64)
    {
        using var z = new ZLibStream(new MemoryStream(Convert.FromBase64String(base64)), CompressionMode.Decompress);
        using var sr = new StreamReader(z, Encoding.UTF8);
        return sr.ReadToEnd();
    }

    /// <summary>Reads the answer, inflating a compressed one (text without a brace) first.</summary>
    public static async Task<Reply> ReadAsync(HttpResponseMessage r)
    {
        var body = await r.Content.ReadAsStringAsync();
        var text = body.Contains('{') || body.Length == 0 ? body : Unzip(body);
        return new Reply(r.StatusCode, JsonDocument.Parse(text).RootElement.Clone(), body);
    }
}

public static class GameReplyExtensions
{
    public static int Code(this Reply r) => r.Json.GetProperty("code").GetInt32();
    public static string Error(this Reply r) => r.Json.GetProperty("error").GetString()!;
}
