using System.Globalization;
using System.Security.Cryptography;

namespace Pawpath.SandboxServers;

/// <summary>What the handlers share: options, keys, the store, the faults, and the address the host answers at.</summary>
internal sealed class SandboxContext
{
    public required SandboxOptions Options { get; init; }
    public required Credentials Credentials { get; init; }
    public required OrderStore Store { get; init; }
    public required FaultTable Faults { get; init; }
    public required Action<SandboxLogLevel, string> Log { get; init; }
    public required IReadOnlyList<SandboxPack> Packs { get; init; }
    public string BaseUrl { get; set; } = "";
    public int? RiskControlSeconds { get; set; }
    /// <summary>The server's clock; tests leave it alone and send stale time stamps instead.</summary>
    public Func<DateTimeOffset> Now { get; init; } = () => DateTimeOffset.UtcNow;

    public long UnixNow => Now().ToUnixTimeSeconds();

    public const string PaidMarker = "/sandbox/return/paid";
    public const string CancelledMarker = "/sandbox/return/cancelled";
    public const string VerifyPath = "/sandbox/verify/";
    public const string PayPalPath = "/sandbox/paypal/";

    public string[] ReturnMarkers => [PaidMarker, CancelledMarker];
    public string PayPalPage(string orderNo) => BaseUrl + PayPalPath + Uri.EscapeDataString(orderNo);
    public string VerifyPage(string orderNo) => BaseUrl + VerifyPath + Uri.EscapeDataString(orderNo);
    public string PaidReturn(string orderNo) => BaseUrl + PaidMarker + "?order_no=" + Uri.EscapeDataString(orderNo);
    public string CancelledReturn(string orderNo) => BaseUrl + CancelledMarker + "?order_no=" + Uri.EscapeDataString(orderNo);

    public string NewOrderNo(string prefix) =>
        prefix + Now().UtcDateTime.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture) + Convert.ToHexString(RandomNumberGenerator.GetBytes(8));

    public static string NewToken() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    public static string FormatTime(long? unix) =>
        unix is { } t ? DateTimeOffset.FromUnixTimeSeconds(t).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) : "";
}
