using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Pawpath.SandboxServers;

/// <summary>The two signing schemes and the ciphers the clients use, from the server's side.</summary>
public static class Signing
{
    /// <summary>
    /// Pay center: the pairs sorted by key, each as Base64(key) + Base64(value) + "&amp;", then the secret;
    /// MD5 as 32 lower-case hex digits. The caller leaves <c>signature</c> out.
    /// </summary>
    public static string PayCenterSignature(IEnumerable<KeyValuePair<string, string>> pairs, string appSecret)
    {
        var sb = new StringBuilder();
        foreach (var (k, v) in pairs.OrderBy(p => p.Key, StringComparer.Ordinal))
            sb.Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(k))).Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(v))).Append('&');
        sb.Append(appSecret);
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(sb.ToString())));
    }

    /// <summary>
    /// Game server: the pairs sorted by key as "k=v&amp;k=v" (a later <c>file</c> left out; in a GET, "&amp;" in the
    /// value of a key holding "picture" written as %26), then the auth key; SHA-1 as 40 lower-case hex digits.
    /// </summary>
    public static string GameServerSignature(IEnumerable<KeyValuePair<string, string>> pairs, string authKey, bool isGet)
    {
        var sb = new StringBuilder();
        var first = true;
        foreach (var (k, v) in pairs.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (!first && k == "file") continue;
            if (!first) sb.Append('&');
            first = false;
            sb.Append(k).Append('=').Append(isGet && k.Contains("picture", StringComparison.Ordinal) ? v.Replace("&", "%26", StringComparison.Ordinal) : v);
        }
        sb.Append(authKey);
        return Sha1Lower(sb.ToString());
    }

    /// <summary>The outer signature of an encrypted game-server body.</summary>
    public static string EnvelopeSignature(string encrypted, string timestamp, string authKey) =>
        Sha1Lower($"encrypted={encrypted}&timestamp={timestamp}" + authKey);

    public static string Sha1Lower(string text) => Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>Constant-time comparison of two hex digests (ordinal bytes).</summary>
    public static bool SameDigest(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(a), Encoding.ASCII.GetBytes(b));

    /// <summary>AES-CBC/PKCS7 with key and IV as UTF-8 text, Base64 out: the card-page helper cipher.</summary>
    public static string AesTextEncrypt(string key, string iv, string plain)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        return Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(plain), Encoding.UTF8.GetBytes(iv), PaddingMode.PKCS7));
    }

    public static string AesTextDecrypt(string key, string iv, string base64)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        return Encoding.UTF8.GetString(aes.DecryptCbc(Convert.FromBase64String(base64), Encoding.UTF8.GetBytes(iv), PaddingMode.PKCS7));
    }

    /// <summary>The game server's body cipher: a fresh random IV, then CBC over plain under it, Base64 out.</summary>
    public static string AesEnvelopeEncrypt(string key, byte[] plain)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        var iv = RandomNumberGenerator.GetBytes(16);
        var cipher = aes.EncryptCbc(plain, iv, PaddingMode.PKCS7);
        var all = new byte[16 + cipher.Length];
        iv.CopyTo(all, 0);
        cipher.CopyTo(all, 16);
        return Convert.ToBase64String(all);
    }

    /// <summary>
    /// Undoes <see cref="AesEnvelopeEncrypt"/>: the first block is the IV of the rest. Earlier clients sent CBC over
    /// IV + plain under that IV; its first block is then the chaining value of the rest, so both forms read alike.
    /// </summary>
    public static byte[] AesEnvelopeDecrypt(string key, string base64)
    {
        var data = Convert.FromBase64String(base64);
        if (data.Length < 32 || data.Length % 16 != 0) throw new CryptographicException("cipher text has the wrong length");
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        var iv = data.AsSpan(0, 16).ToArray();
        return aes.DecryptCbc(data.AsSpan(16), iv, PaddingMode.PKCS7);
    }

    /// <summary>zlib (RFC 1950) of the UTF-8 text, as Base64.</summary>
    public static string ZipCompress(string text)
    {
        using var ms = new MemoryStream();
        using (var z = new ZLibStream(ms, CompressionLevel.Optimal, leaveOpen: true)) z.Write(Encoding.UTF8.GetBytes(text));
        return Convert.ToBase64String(ms.ToArray());
    }

    /// <summary>Inflates Base64 zlib text, refusing output over <paramref name="maxBytes"/> (a small body must not inflate into a huge one).</summary>
    public static string ZipDecompress(string base64, int maxBytes)
    {
        using var z = new ZLibStream(new MemoryStream(Convert.FromBase64String(base64)), CompressionMode.Decompress);
        using var outMs = new MemoryStream();
        var buffer = new byte[8192];
        int n;
        while ((n = z.Read(buffer)) > 0)
        {
            outMs.Write(buffer, 0, n);
            if (outMs.Length > maxBytes) throw new InvalidDataException("compressed body inflates past the size limit");
        }
        return new UTF8Encoding(false, true).GetString(outMs.ToArray());
    }
}
