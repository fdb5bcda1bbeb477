using System.Security.Cryptography;
using System.Text;

namespace NetWork;

/// <summary>The game server's body cipher: AES-CBC over a fresh random IV followed by the plain bytes.</summary>
public static class AESUtils
{
    /// <summary>Base64 of CBC(IV + plain) under that IV, or null on failure (logged without the key).</summary>
    public static string? AESEncrypt(string key, byte[] plain)
    {
        try
        {
            using var aes = Aes.Create();
            aes.Key = Encoding.UTF8.GetBytes(key);
            var iv = RandomNumberGenerator.GetBytes(16);
            var all = new byte[16 + plain.Length];
            iv.CopyTo(all, 0);
            plain.CopyTo(all, 16);
            return Convert.ToBase64String(aes.EncryptCbc(all, iv, PaddingMode.PKCS7));
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            DebugLog.LogError("AESEncrypt fail " + e.GetType().Name + ": " + e.Message);
            return null;
        }
    }

    public static string? AESEncrypt(string key, string plain) => AESEncrypt(key, Encoding.UTF8.GetBytes(plain));
}
