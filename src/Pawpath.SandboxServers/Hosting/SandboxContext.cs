using System.Globalization;
using System.Security.Cryptography;

namespace Pawpath.SandboxServers;

/// <summary>What the handlers share: options, keys, the store, the faults, and the address the host answers at.</summary>
internal sealed class SandboxContext
{
    private readonly string? publicUrl;
    private readonly string[] publicHosts = [];
    private readonly AsyncLocal<string?> requestBase = new();

    public required SandboxOptions Options { get; init; }
    public required Credentials Credentials { get; init; }
    public required IOrderStore Store { get; init; }
    public required FaultTable Faults { get; init; }
    public required Action<SandboxLogLevel, string> Log { get; init; }
    public required IReadOnlyList<SandboxPack> Packs { get; init; }
    public string BaseUrl { get; set; } = "";
    /// <summary>The configured public address, without a trailing slash; null when none is set.</summary>
    public string? PublicUrl
    {
        get => publicUrl;
        init
        {
            publicUrl = value;
            publicHosts = value is null ? [] : [new Uri(value).Host, new Uri(value).IdnHost];
        }
    }
    /// <summary>Bound to every address (0.0.0.0 or [::]): the listening address names no reachable host.</summary>
    public bool ListensEverywhere { get; init; }
    /// <summary>Bound to a loopback address only: nothing but this machine reaches it.</summary>
    public bool ListensOnLoopback { get; init; }
    public int? RiskControlSeconds { get; set; }
    /// <summary>The server's clock; tests leave it alone and send stale time stamps instead.</summary>
    public Func<DateTimeOffset> Now { get; init; } = () => DateTimeOffset.UtcNow;

    public long UnixNow => Now().ToUnixTimeSeconds();

    public const string PaidMarker = "/sandbox/return/paid";
    public const string CancelledMarker = "/sandbox/return/cancelled";
    public const string VerifyPath = "/sandbox/verify/";
    public const string PayPalPath = "/sandbox/paypal/";

    /// <summary>
    /// Whether the request's Host names this sandbox: localhost, a loopback address, the public address's host,
    /// and, when it listens beyond loopback, any address. A name that only resolves here (a page that rebinds its
    /// own name to 127.0.0.1) is not one of them.
    /// </summary>
    public bool Answers(Microsoft.AspNetCore.Http.HostString host)
    {
        var name = host.Host;
        if (name.Length == 0) return false;
        if (name.Equals("localhost", StringComparison.OrdinalIgnoreCase)) return true;
        if (publicHosts.Any(h => name.Equals(h, StringComparison.OrdinalIgnoreCase))) return true;
        if (!System.Net.IPAddress.TryParse(name.Trim('[', ']'), out var ip)) return false;
        return System.Net.IPAddress.IsLoopback(ip) || (!ListensOnLoopback && !ip.Equals(System.Net.IPAddress.Any) && !ip.Equals(System.Net.IPAddress.IPv6Any));
    }

    /// <summary>
    /// Sets where the pages of this request's answer are: the public address, else, when the host listens on
    /// every address, the scheme and Host the request came to, else the listening address.
    /// </summary>
    public void EnterRequest(Microsoft.AspNetCore.Http.HttpRequest request) =>
        requestBase.Value = PublicUrl ?? (ListensEverywhere && request.Host.HasValue ? request.Scheme + "://" + request.Host.ToUriComponent() : null);

    /// <summary>Scheme, host and port of the page addresses in the current request's answer.</summary>
    public string PageBase => requestBase.Value ?? BaseUrl;

    public string[] ReturnMarkers => [PaidMarker, CancelledMarker];
    public string PayPalPage(string orderNo) => PageBase + PayPalPath + Uri.EscapeDataString(orderNo);
    public string VerifyPage(string orderNo) => PageBase + VerifyPath + Uri.EscapeDataString(orderNo);
    public string PaidReturn(string orderNo) => PageBase + PaidMarker + "?order_no=" + Uri.EscapeDataString(orderNo);
    public string CancelledReturn(string orderNo) => PageBase + CancelledMarker + "?order_no=" + Uri.EscapeDataString(orderNo);

    public string NewOrderNo(string prefix) =>
        prefix + Now().UtcDateTime.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture) + Convert.ToHexString(RandomNumberGenerator.GetBytes(8));

    public static string NewToken() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    public static string FormatTime(long? unix) =>
        unix is { } t ? DateTimeOffset.FromUnixTimeSeconds(t).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) : "";
}
