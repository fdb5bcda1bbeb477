using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Pawpath.SandboxServers;

/// <summary>The https certificate from its file: PKCS#12 with its password, or PEM with its key beside it or inside it.</summary>
internal static class ServerCertificate
{
    /// <summary>Throws <see cref="InvalidDataException"/> with a message to show when the file cannot serve as one.</summary>
    public static X509Certificate2 Load(string path, string? keyPath, string? password)
    {
        X509Certificate2 cert;
        try
        {
            if (keyPath is not null || IsPem(path))
                cert = password is null ? X509Certificate2.CreateFromPemFile(path, keyPath) : X509Certificate2.CreateFromEncryptedPemFile(path, password, keyPath);
            else
                cert = X509CertificateLoader.LoadPkcs12FromFile(path, password);
        }
        catch (Exception e) when (e is CryptographicException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new InvalidDataException($"the certificate {path} cannot be loaded ({e.Message.Trim()})", e);
        }
        if (!cert.HasPrivateKey)
        {
            cert.Dispose();
            throw new InvalidDataException($"the certificate {path} has no private key (give it with --cert-key, or in the same file)");
        }
        return cert;
    }

    private static bool IsPem(string path)
    {
        using var f = File.OpenRead(path);
        var head = new byte[4096];
        var n = f.Read(head);
        return System.Text.Encoding.ASCII.GetString(head, 0, n).Contains("-----BEGIN", StringComparison.Ordinal);
    }
}
