/*
 * Runs the built sandbox as a child process and checks from outside how it presents its
 * certificate, names its page addresses, logs requests and stops on signals. Each test puts
 * together a command line, awaits StandaloneServer.StartAsync, which returns once the listening
 * address has been printed, then sends requests to that address and reads what the process
 * printed. The urls ask for port 0, so the system picks a free port and the real one is known only
 * from BaseUrl. The https tests give the server and the client the same TestCertificate.
 */
using System.Security.Authentication;

namespace Pawpath.SandboxServers.Tests;

/// <summary>The sandbox as its own process, the way it is run from the command line.</summary>
public sealed class StandaloneServerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case runs openssl for a
    /// certificate of its own, the http cases too.
    /// </summary>
    private readonly TestCertificate cert = new();

    /// <summary>
    /// Runs after the test method has returned, when its await using has already ended the server
    /// that was given these files.
    /// </summary>
    public void Dispose() => cert.Dispose();

    /// <summary>Each documented way of giving the https certificate: options, and the variables Kestrel reads.</summary>
    public static TheoryData<string> CertificateWays => new() { "variables with a pfx", "variables with pem files", "options with a pfx", "options with pem files" };

    /// <summary>
    /// Fills in either the arguments or the variables, and leaves the other empty. The theory data
    /// holds names because the paths and the password belong to the instance's certificate, which a
    /// static member cannot reach. A new way needs an entry in CertificateWays and a case here, or
    /// the test throws.
    /// </summary>
    private (string[] args, Dictionary<string, string> env) Way(string way) => way switch
    {
        "variables with a pfx" => ([], new() { ["Kestrel__Certificates__Default__Path"] = cert.Pfx, ["Kestrel__Certificates__Default__Password"] = cert.Password }),
        "variables with pem files" => ([], new() { ["Kestrel__Certificates__Default__Path"] = cert.CertPem, ["Kestrel__Certificates__Default__KeyPath"] = cert.KeyPem }),
        "options with a pfx" => (["--cert", cert.Pfx, "--cert-password", cert.Password], new()),
        "options with pem files" => (["--cert", cert.CertPem, "--cert-key", cert.KeyPem], new()),
        _ => throw new ArgumentException(way),
    };

    [Theory]
    [MemberData(nameof(CertificateWays))]
    public async Task the_https_server_presents_the_certificate_it_is_given_to_a_client_that_trusts_only_that_one(string way)
    {
        var (args, env) = Way(way);
        // StartAsync drops inherited Kestrel__ variables before it adds these, so a certificate
        // set that way in the surrounding environment cannot stand in for the one under test.
        await using var server = await StandaloneServer.StartAsync(["--urls", "https://127.0.0.1:0", .. args], env);
        var url = server.BaseUrl.Replace("://127.0.0.1:", "://localhost:", StringComparison.Ordinal);
        Assert.StartsWith("https://localhost:", url);

        using var trusting = cert.TrustingClient();
        using var page = await trusting.GetAsync(url + "/");
        Assert.Equal(System.Net.HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("<title>Pawpath sandbox</title>", await page.Content.ReadAsStringAsync());
        // The key and secret come from the settings file in the server's data folder; url is
        // passed so that the call goes to localhost and not to BaseUrl.
        var launch = await server.PayCenter(trusting, url).LaunchPayPalAsync(PayCenterClient.NewAppOrderId(12345));
        Assert.Equal(1, launch.Status);
        Assert.StartsWith("https://", launch.DataText("url"));

        // The check is real: a client that trusts another certificate is refused the connection.
        using var other = new TestCertificate();
        // The server's certificate still matches localhost, so the name check passes and the
        // refusal comes from the chain, which does not end at the other certificate.
        using var stranger = TestCertificate.TrustingOnly(other.Certificate);
        var refused = await Assert.ThrowsAsync<HttpRequestException>(() => stranger.GetAsync(url + "/"));
        // The inner exception tells a failed TLS handshake from a connection that could not be
        // made at all.
        Assert.IsType<AuthenticationException>(refused.InnerException);
    }

    public static TheoryData<string, int> Stops => new()
    {
        { "http", StandaloneServer.SigTerm }, { "http", StandaloneServer.SigInt },
        { "https", StandaloneServer.SigTerm }, { "https", StandaloneServer.SigInt },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public async Task the_standalone_server_stops_with_status_0_within_seconds_on_sigterm_and_on_ctrl_c(string scheme, int signal)
    {
        string[] args = scheme == "https" ? ["--urls", "https://127.0.0.1:0", "--cert", cert.Pfx, "--cert-password", cert.Password] : ["--urls", "http://127.0.0.1:0"];
        await using var server = await StandaloneServer.StartAsync(args);
        using var client = scheme == "https" ? cert.TrustingClient() : new HttpClient();
        using (var page = await client.GetAsync(server.BaseUrl.Replace("://127.0.0.1:", "://localhost:", StringComparison.Ordinal) + "/"))
            Assert.Equal(System.Net.HttpStatusCode.OK, page.StatusCode);

        // Read before the signal is sent, because the entry under /proc goes away with the
        // process. The note only explains a failure: if SIGINT stays ignored, SignalAsync returns
        // null and the test still fails.
        var ignored = signal == StandaloneServer.SigInt && server.Ignores(signal)
            ? " (it was started with SIGINT ignored, as a script's background job is: run the tests in the foreground)"
            : "";
        var status = await server.SignalAsync(signal, TimeSpan.FromSeconds(10));

        // A null status is not equal to 0 either, so a timeout fails here as well, with its own
        // wording.
        Assert.True(status == 0, $"exit status {status?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none: still running 10 s later"}{ignored}\n{server.Output}");
        // WaitForExitAsync also waits for the redirected output to end, so the last lines printed
        // are in Output by now.
        Assert.Contains("Sandbox pay center stopped", server.Output);
    }

    [Fact]
    public async Task public_url_puts_the_page_addresses_of_a_server_on_every_address_at_that_address()
    {
        await using var server = await StandaloneServer.StartAsync(["--urls", "https://0.0.0.0:0", "--cert", cert.Pfx, "--cert-password", cert.Password, "--public-url", "https://localhost:8443"]);
        // Takes just the port from the printed address, so the client asks for localhost, a name
        // the certificate carries, whatever host was printed. The page address must still show
        // 8443, from --public-url.
        var url = "https://localhost:" + new Uri(server.BaseUrl).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var trusting = cert.TrustingClient();
        var launch = await server.PayCenter(trusting, url).LaunchPayPalAsync(PayCenterClient.NewAppOrderId(12345));
        Assert.StartsWith("https://localhost:8443/sandbox/paypal/", launch.DataText("url"));
        Assert.Contains("Payment pages at https://localhost:8443/sandbox/", server.Output);
    }

    [Fact]
    public async Task public_url_puts_the_page_addresses_of_a_plain_http_server_behind_a_proxy_at_that_address()
    {
        // No proxy runs here: the client calls the plain http address itself, and pay.test is only
        // compared as text in the answer and the output.
        await using var server = await StandaloneServer.StartAsync(["--urls", "http://127.0.0.1:0", "--public-url", "https://pay.test"]);
        using var http = new HttpClient();
        var launch = await server.PayCenter(http).LaunchPayPalAsync(PayCenterClient.NewAppOrderId(12345));
        Assert.StartsWith("https://pay.test/sandbox/paypal/", launch.DataText("url"));
        Assert.Contains("Payment pages at https://pay.test/sandbox/", server.Output);
    }

    [Fact]
    public async Task the_standalone_server_prints_one_access_line_per_request_with_the_id_it_answers()
    {
        await using var server = await StandaloneServer.StartAsync(["--urls", "http://127.0.0.1:0"]);
        using var http = new HttpClient();
        // The query value is a marker: the last check fails if a printed line carries it.
        using var page = await http.GetAsync(server.BaseUrl + "/sandbox/orders?since=querycanary");
        Assert.Equal(System.Net.HttpStatusCode.OK, page.StatusCode);
        var id = Assert.Single(page.Headers.GetValues("X-Request-Id"));

        // The answer can arrive before the line is written.
        string? line = null;
        // Looks up to 100 times, 20 ms apart, so for about 2 s; if the line never comes, the null
        // fails the match below. Where lines end in CR LF, the split leaves a CR that would keep
        // the pattern's end from matching, hence the trim.
        for (var i = 0; i < 100 && line is null; i++)
        {
            line = server.Output.Split('\n').FirstOrDefault(l => l.Contains("id=" + id, StringComparison.Ordinal))?.TrimEnd('\r');
            if (line is null) await Task.Delay(20);
        }
        // Anchored at both ends, so the status must follow the path directly, with no query
        // between, and nothing may follow the id.
        Assert.Matches($@"^\[Info\] GET /sandbox/orders 200 [0-9]+\.[0-9] ms id={id}$", line);
        Assert.DoesNotContain("querycanary", server.Output);
    }

    private string[] Listening(string scheme) =>
        scheme == "https" ? ["--urls", "https://127.0.0.1:0", "--cert", cert.Pfx, "--cert-password", cert.Password] : ["--urls", "http://127.0.0.1:0"];

    private HttpClient Client(string scheme) => scheme == "https" ? cert.TrustingClient() : new HttpClient();

    private static string AtLocalhost(StandaloneServer server) => server.BaseUrl.Replace("://127.0.0.1:", "://localhost:", StringComparison.Ordinal);

    /// <summary>Whether a new connection is refused, with a client of its own so no open connection is reused.</summary>
    private async Task<bool> RefusedAsync(string scheme, string url)
    {
        using var fresh = Client(scheme);
        try
        {
            (await fresh.GetAsync(url + "/health")).Dispose();
            // An answer with an error status counts as a connection taken too, as GetAsync does
            // not throw for it. A failure other than ConnectionRefused, such as a timeout, is not
            // caught and fails the test.
            return false;
        }
        catch (HttpRequestException e) when (e.InnerException is System.Net.Sockets.SocketException { SocketErrorCode: System.Net.Sockets.SocketError.ConnectionRefused })
        {
            return true;
        }
    }

    [Theory]
    [MemberData(nameof(ServedSandboxSchemes))]
    public async Task on_sigterm_a_request_in_flight_gets_its_answer_new_connections_are_refused_and_it_exits_0(string scheme)
    {
        // The times are fitted around the 4 s delay: the signal goes out about 1 s in and refusals
        // must begin within 2 s of it, so by about 3 s, while the answer is still about 1 s away.
        await using var server = await StandaloneServer.StartAsync([.. Listening(scheme), "--fault", "sandbox/orders=delay:4"]);
        var url = AtLocalhost(server);
        using var client = Client(scheme);
        // Shows that the probe gets through while the server is up, so a later refusal is due to
        // the signal and not to a wrong address.
        Assert.False(await RefusedAsync(scheme, url));
        var inFlight = client.GetAsync(url + "/sandbox/orders");
        await Task.Delay(TimeSpan.FromSeconds(1));
        Assert.False(inFlight.IsCompleted);

        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Not awaited yet: SignalAsync sends the signal before its first await, so it is out when
        // the call returns, and the probes below run while the server is stopping.
        var exited = server.SignalAsync(StandaloneServer.SigTerm, TimeSpan.FromSeconds(15));
        var refused = false;
        while (!refused && watch.Elapsed < TimeSpan.FromSeconds(2))
            if (!(refused = await RefusedAsync(scheme, url))) await Task.Delay(50);
        Assert.True(refused, "a new connection was still taken 2 s after SIGTERM");
        Assert.False(inFlight.IsCompleted, "the request in flight was answered before the new connection was refused");

        using var answer = await inFlight;
        Assert.Equal(System.Net.HttpStatusCode.OK, answer.StatusCode);
        Assert.Contains("<h1>Sandbox orders</h1>", await answer.Content.ReadAsStringAsync());
        var status = await exited;
        Assert.True(status == 0, $"exit status {status?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none: still running 15 s later"}\n{server.Output}");
        // The exit is due about 3 s after the signal. Under 2 s the request could not have had its
        // full delay; over 8 s the server would have lingered after answering.
        Assert.InRange(watch.Elapsed, TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(8));
        Assert.Matches(@"\[Info\] GET /sandbox/orders 200 [0-9]+\.[0-9] ms id=", server.Output);
        Assert.Contains("Sandbox pay center stopped", server.Output);
    }

    [Theory]
    [MemberData(nameof(ServedSandboxSchemes))]
    public async Task on_sigterm_a_request_still_running_after_the_drain_time_is_cut_and_it_exits_0(string scheme)
    {
        await using var server = await StandaloneServer.StartAsync([.. Listening(scheme), "--fault", "sandbox/orders=delay:60"]);
        using var client = Client(scheme);
        // Outlasts the 20 s that SignalAsync may wait, so the client does not give up first: its
        // own timeout would raise a TaskCanceledException, not the HttpRequestException expected
        // below. HttpClient takes a new timeout only before its first request.
        client.Timeout = TimeSpan.FromSeconds(50);
        var inFlight = client.GetAsync(AtLocalhost(server) + "/sandbox/orders");
        await Task.Delay(TimeSpan.FromSeconds(1));

        var watch = System.Diagnostics.Stopwatch.StartNew();
        var status = await server.SignalAsync(StandaloneServer.SigTerm, TimeSpan.FromSeconds(20));

        Assert.True(status == 0, $"exit status {status?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none: still running 20 s later"}\n{server.Output}");
        // The bounds move with Program.DrainTime, but the 20 s above does not: a drain time near
        // it would end in a null status.
        Assert.InRange(watch.Elapsed, Program.DrainTime - TimeSpan.FromSeconds(1), Program.DrainTime + TimeSpan.FromSeconds(5));
        await Assert.ThrowsAsync<HttpRequestException>(() => inFlight);
        Assert.Contains("Sandbox pay center stopped", server.Output);
    }

    /// <summary>
    /// MemberData given a bare name looks in the test class, so the shared list is passed on here.
    /// Listening and Client treat a scheme other than https as http.
    /// </summary>
    public static TheoryData<string> ServedSandboxSchemes => Hosting.ServedSandbox.Schemes;
}
