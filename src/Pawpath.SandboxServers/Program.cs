using System.Runtime.InteropServices;

namespace Pawpath.SandboxServers;

/// <summary>The sandbox on its own: <c>dotnet run --project src/Pawpath.SandboxServers -- --urls URL --data-dir DIR</c>.</summary>
public static class Program
{
    private const string Usage = """
        Usage: Pawpath.SandboxServers [--urls URL] [--data-dir DIR] [--cert FILE [--cert-key FILE] [--cert-password P]]
                                      [--public-url URL] [--database DB] [--risk-control SECONDS] [--fault PATH=KIND]...
          --urls URL        where to listen (default http://127.0.0.1:5080; plain http only on a loopback host)
          --data-dir DIR    folder for the credentials and the orders (default ./paycenter-data)
          --cert FILE       the https certificate: a .pfx/.p12 file, or PEM (default: $Kestrel__Certificates__Default__Path)
          --cert-key FILE   its PEM private key, when not in FILE ($Kestrel__Certificates__Default__KeyPath)
          --cert-password P the password of the .pfx or of the PEM key ($Kestrel__Certificates__Default__Password)
          --public-url URL  the address other machines reach it at, for the page addresses in its answers
                            (default: publicUrl in sandbox-settings.json, else the address each request came to)
          --database DB     keep the orders in PostgreSQL: postgres://user:password@host:port/database or an
                            Npgsql connection string (default: database in sandbox-settings.json, else
                            SQLite in DIR/orders.db); several servers on one PostgreSQL share its orders
          --risk-control S  charge/create/ answers risk_control ending S seconds later
          --fault PATH=KIND play a fault on a path, e.g. api/v1/payments/paypal=http500 or api/charge/mall=delay:5*2
                            (drop, http500, delay:SECONDS, garbage, wrongshape, code:N; *N for the next N requests only)
        """;

    /// <summary>How long a stop waits for the requests in flight.</summary>
    public static readonly TimeSpan DrainTime = TimeSpan.FromSeconds(10);

    public static async Task<int> Main(string[] args)
    {
        string url = "http://127.0.0.1:5080", dataDir = Path.GetFullPath("paycenter-data");
        var faults = new Dictionary<string, Fault>();
        int? risk = null;
        string? cert = null, certKey = null, certPassword = null, publicUrl = null, database = null;
        for (var i = 0; i < args.Length; i++)
        {
            var option = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (option)
            {
                case "--urls" when Next() is { } u: url = u; break;
                case "--data-dir" when Next() is { } d: dataDir = Path.GetFullPath(d); break;
                case "--cert" when Next() is { } c: cert = Path.GetFullPath(c); break;
                case "--cert-key" when Next() is { } k: certKey = Path.GetFullPath(k); break;
                case "--cert-password" when Next() is { } pw: certPassword = pw; break;
                case "--public-url" when Next() is { } pu: publicUrl = pu; break;
                case "--database" when Next() is { } db: database = db; break;
                case "--fault" when Next() is { } f && f.Split('=', 2) is [var path, var kind] && Fault.TryParse(kind, out var fault):
                    faults[path] = fault;
                    break;
                case "--risk-control" when Next() is { } r && int.TryParse(r, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var seconds) && seconds > 0:
                    risk = seconds;
                    break;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    Console.Error.WriteLine($"Unknown option, or a bad value for it: '{option}'.");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        // The variables Kestrel reads for its default certificate, for whoever gives it that way.
        static string? Variable(string name) => Environment.GetEnvironmentVariable("Kestrel__Certificates__Default__" + name) is { Length: > 0 } v ? v : null;
        if (cert is null && Variable("Path") is { } fromVariable)
        {
            cert = Path.GetFullPath(fromVariable);
            certKey ??= Variable("KeyPath") is { } key ? Path.GetFullPath(key) : null;
        }
        certPassword ??= Variable("Password");
        var stop = new TaskCompletionSource();
        // Ctrl+C and SIGTERM (a service manager's stop) both end the serving here, so the orders close and the
        // exit status is 0; left to the runtime, SIGTERM ends the process with 143 mid-request. Taken before the
        // start, so a signal while it starts stops it as soon as it is up.
        using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        using var onQuit = PosixSignalRegistration.Create(PosixSignal.SIGQUIT, Stop);
        SandboxHost host;
        try
        {
            host = await SandboxHost.StartAsync(new SandboxOptions
            {
                DataDir = dataDir,
                Url = url,
                Faults = faults,
                RiskControlSeconds = risk,
                CertificatePath = cert,
                CertificateKeyPath = certKey,
                CertificatePassword = certPassword,
                PublicUrl = publicUrl,
                Database = database,
                OpenStoreAtStart = true,
                AccessLog = true,
                Log = (level, text) => (level == SandboxLogLevel.Info ? Console.Out : Console.Error).WriteLine($"[{level}] {text}"),
            });
        }
        catch (Exception e) when (e is ArgumentException or InvalidDataException or IOException or InvalidOperationException)
        {
            Console.Error.WriteLine($"The sandbox cannot start: {e.Message}");
            return 2;
        }
        Console.WriteLine($"Pay center: {host.BaseUrl}/api/v1   game server: {host.BaseUrl}/api   orders: {host.BaseUrl}/sandbox/orders");
        if (host.PublicUrl is { } reached) Console.WriteLine($"Payment pages at {reached}/sandbox/...");
        Console.WriteLine($"The app key, app secret, cipher key and auth key are in {host.CredentialsPath} (owner-only). Ctrl+C stops.");
        await stop.Task;
        // New connections are refused from here; the requests in flight finish (a service manager waits for
        // that), and what is still running when the time is up has its connection closed.
        Console.WriteLine($"Stopping: requests in flight have {DrainTime.TotalSeconds:0} s to finish.");
        using (var drain = new CancellationTokenSource(DrainTime)) await host.StopAsync(drain.Token);
        return 0;

        void Stop(PosixSignalContext signal)
        {
            signal.Cancel = true;
            stop.TrySetResult();
        }
    }
}
