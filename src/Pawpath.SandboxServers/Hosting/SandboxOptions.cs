namespace Pawpath.SandboxServers;

/// <summary>How a sandbox host is started. Only <see cref="DataDir"/> is required.</summary>
public sealed class SandboxOptions
{
    /// <summary>Folder for the credentials file and the order database (created owner-only when missing).</summary>
    public required string DataDir { get; init; }

    /// <summary>Address to listen on; port 0 picks a free port. Plain http only on a loopback host.</summary>
    public string Url { get; init; } = "http://127.0.0.1:0";

    /// <summary>
    /// The address other machines reach the sandbox at (scheme, host and port, e.g. behind a proxy or under a DNS
    /// name); the page addresses in its answers use it. Overrides <c>publicUrl</c> in the settings file.
    /// </summary>
    public string? PublicUrl { get; init; }

    /// <summary>Faults to play from the start, by path (e.g. "api/v1/payments/paypal"); more can be set on <see cref="SandboxHost.Faults"/>.</summary>
    public IReadOnlyDictionary<string, Fault>? Faults { get; init; }

    /// <summary>When set, charge/create/ answers risk_control ending this many seconds after the request.</summary>
    public int? RiskControlSeconds { get; init; }

    /// <summary>The packs the game server sells (charge/mall); the game's own table when the app starts the host.</summary>
    public IReadOnlyList<SandboxPack>? Packs { get; init; }

    /// <summary>Receives the host's log lines (level, text). Never given secrets or card data.</summary>
    public Action<SandboxLogLevel, string>? Log { get; init; }

    /// <summary>
    /// One Info line per request on <see cref="Log"/>: method, path (no query), status, time and request id (also
    /// in the answer's X-Request-Id). The server on its own has it on; the app's sandbox leaves it off.
    /// </summary>
    public bool AccessLog { get; init; }

    /// <summary>The https certificate: a PKCS#12 file, or a PEM certificate (its key in <see cref="CertificateKeyPath"/> or in the same file).</summary>
    public string? CertificatePath { get; init; }

    /// <summary>The PEM private key of <see cref="CertificatePath"/>, when it is a file of its own.</summary>
    public string? CertificateKeyPath { get; init; }

    /// <summary>The password of the PKCS#12 file or of an encrypted PEM key.</summary>
    public string? CertificatePassword { get; init; }

    /// <summary>
    /// The order database: null for SQLite in <see cref="DataDir"/>, else PostgreSQL, as
    /// <c>postgres://user:password@host:port/database</c> or an Npgsql connection string. Several hosts on one
    /// PostgreSQL share its orders. Overrides <c>database</c> in the settings file.
    /// </summary>
    public string? Database { get; init; }

    /// <summary>
    /// Opens (and checks) SQLite at start rather than on the first order; PostgreSQL is always opened at start.
    /// The standalone server sets it so a database it cannot use stops it at once.
    /// </summary>
    internal bool OpenStoreAtStart { get; init; }

    /// <summary>Merchant name shown on the sandbox pages.</summary>
    public string MerchantName { get; init; } = "Pawpath";
}
