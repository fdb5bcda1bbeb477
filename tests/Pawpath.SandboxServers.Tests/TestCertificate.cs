using System.Diagnostics;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace Pawpath.SandboxServers.Tests;

/// <summary>
/// A self-signed server certificate made by the openssl command for this test only, in PEM (certificate and key)
/// and PKCS#12 (with a password), for localhost, 127.0.0.1, ::1 and any extra names.
/// </summary>
public sealed class TestCertificate : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "pawpath-cert-" + Guid.NewGuid().ToString("N"));

    public string CertPem => Path.Combine(dir, "cert.pem");
    public string KeyPem => Path.Combine(dir, "key.pem");
    public string Pfx => Path.Combine(dir, "cert.pfx");
    public string Password { get; } = "pw-" + Guid.NewGuid().ToString("N")[..8];
    /// <summary>The public certificate alone: what a client that checks the server trusts.</summary>
    public X509Certificate2 Certificate { get; }

    public TestCertificate(params string[] extraNames)
    {
        Directory.CreateDirectory(dir);
        var names = string.Join(",", new[] { "DNS:localhost", "IP:127.0.0.1", "IP:::1" }.Concat(extraNames.Select(n => "DNS:" + n)));
        OpenSsl("req", "-x509", "-newkey", "ec", "-pkeyopt", "ec_paramgen_curve:prime256v1", "-nodes", "-days", "2", "-subj", "/CN=localhost",
            "-addext", "subjectAltName=" + names, "-keyout", KeyPem, "-out", CertPem);
        OpenSsl("pkcs12", "-export", "-in", CertPem, "-inkey", KeyPem, "-out", Pfx, "-passout", "pass:" + Password);
        Certificate = X509CertificateLoader.LoadCertificateFromFile(CertPem);
    }

    private static void OpenSsl(params string[] args)
    {
        var start = new ProcessStartInfo("openssl") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"openssl {args[0]} failed: {err.Result}");
    }

    /// <summary>
    /// A client that trusts this certificate and nothing else: the chain must end at it and the name must match;
    /// the machine's own roots are not asked.
    /// </summary>
    public HttpClient TrustingClient(TimeSpan? timeout = null) => TrustingOnly(Certificate, timeout);

    public static HttpClient TrustingOnly(X509Certificate2 trusted, TimeSpan? timeout = null) => new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        SslOptions = new SslClientAuthenticationOptions
        {
            RemoteCertificateValidationCallback = (_, cert, _, errors) =>
            {
                if (cert is null || (errors & (SslPolicyErrors.RemoteCertificateNameMismatch | SslPolicyErrors.RemoteCertificateNotAvailable)) != 0) return false;
                using var chain = new X509Chain();
                chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
                chain.ChainPolicy.CustomTrustStore.Add(trusted);
                chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
                using var presented = X509CertificateLoader.LoadCertificate(cert.GetRawCertData());
                return chain.Build(presented);
            },
        },
    })
    { Timeout = timeout ?? TimeSpan.FromSeconds(30) };

    public void Dispose()
    {
        Certificate.Dispose();
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
