using System.Security.Cryptography;
using System.Text;

namespace NetWork;

/// <summary>The game server's body cipher: a fresh random IV, then the AES-CBC cipher text of the plain bytes under it.</summary>
public static class AESUtils
{
    /// <summary>
    /// Base64 of IV + CBC(plain) under that IV, or null on failure (logged without the key). A receiver takes the
    /// first 16 bytes as the IV of the rest. Enciphering the IV as part of the stream instead would make every
    /// block independent of it, so equal bodies would be equal on the wire.
    /// </summary>
    public static string? AESEncrypt(string key, byte[] plain)
    {
        try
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
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            DebugLog.LogError("AESEncrypt fail " + e.GetType().Name + ": " + e.Message);
            return null;
        }
    }

    public static string? AESEncrypt(string key, string plain) => AESEncrypt(key, Encoding.UTF8.GetBytes(plain));
}
