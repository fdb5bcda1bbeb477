/*
 * Turns text into Base64 AES output and back, with key, IV, mode and padding fixed at
 * construction. Encrypt and Decipher each get their own cipher from create and dispose of it, so
 * calls share only the read-only settings.
 */
using System.Security.Cryptography;
using System.Text;

namespace NetWork;

/// <summary>AES with a text key and IV (their UTF-8 bytes); failures reach the caller.</summary>
public class AESTool
{
    public readonly string Key;
    public readonly string IV;
    public readonly CipherMode Model;
    public readonly PaddingMode Padding;

    public AESTool(string Key, string IV, CipherMode Model = CipherMode.CBC, PaddingMode Padding = PaddingMode.PKCS7)
    {
        this.Key = Key;
        this.IV = IV;
        this.Model = Model;
        this.Padding = Padding;
    }

    public string Encrypt(string content)
    {
        using var aes = create();
        using var encryptor = aes.CreateEncryptor();
        var bytes = Encoding.UTF8.GetBytes(content);
        return Convert.ToBase64String(encryptor.TransformFinalBlock(bytes, 0, bytes.Length));
    }

    /// <summary>
    /// Needs the settings used by Encrypt; malformed Base64 throws FormatException.
    /// </summary>
    public string Decipher(string base64Str)
    {
        using var aes = create();
        using var decryptor = aes.CreateDecryptor();
        var bytes = Convert.FromBase64String(base64Str);
        return Encoding.UTF8.GetString(decryptor.TransformFinalBlock(bytes, 0, bytes.Length));
    }

    private Aes create()
    {
        var aes = Aes.Create();
        // Lengths count in bytes: 16, 24 or 32 for the key, 16 for the IV. Others throw here, not
        // in the constructor.
        aes.Key = Encoding.UTF8.GetBytes(Key);
        aes.IV = Encoding.UTF8.GetBytes(IV);
        aes.Mode = Model;
        aes.Padding = Padding;
        return aes;
    }
}
