namespace Pawpath.SandboxServers.Tests.Hosting;

/// <summary>
/// Sends every request with the Host header given, whatever address it connects to; over https it connects as
/// localhost and trusts only the test certificate.
/// </summary>
public sealed class HostHeaderHandler(string host, TestCertificate? cert = null) : DelegatingHandler(new SocketsHttpHandler
{
    AllowAutoRedirect = false,
    SslOptions = new()
    {
        TargetHost = "localhost",
        RemoteCertificateValidationCallback = (_, presented, _, _) => cert is not null && presented is not null && presented.GetCertHashString() == cert.Certificate.GetCertHashString(),
    },
})
{
    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        request.Headers.Host = host;
        return base.SendAsync(request, cancellationToken);
    }
}
