using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;

namespace Pawpath.Platform.Store
{
    /// <summary>
    /// The receipt text: a JSON object naming the store and transaction, the Base64 payload, and the store's
    /// ECDSA P-256 signature of the payload. Only the store holds the private key; the validator has the public one.
    /// </summary>
    public static class ReceiptFormat
    {
        public static string sign(ECDsa key, PurchaseReceipt receipt)
        {
            var payload = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object?>
            {
                ["productId"] = receipt.productID,
                ["transactionId"] = receipt.transactionID,
                ["bundleId"] = receipt.bundleId,
                ["purchaseTime"] = receipt.purchaseDate.ToUnixTimeSeconds(),
                ["expiresTime"] = receipt.expiresDate?.ToUnixTimeSeconds(),
            });
            var signature = key.SignData(payload, HashAlgorithmName.SHA256);
            return JsonSerializer.Serialize(new Dictionary<string, string>
            {
                ["Store"] = SandboxStore.STORE_NAME,
                ["TransactionID"] = receipt.transactionID,
                ["Payload"] = Convert.ToBase64String(payload),
                ["Signature"] = Convert.ToBase64String(signature),
            });
        }

        /// <summary>The payload without any check of its signature (the subscription manager's read); null when unreadable.</summary>
        public static PurchaseReceipt? readUnchecked(string? receipt)
        {
            if (string.IsNullOrEmpty(receipt)) return null;
            try
            {
                var (payload, _) = split(receipt);
                return parsePayload(payload);
            }
            catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
            {
                return null;
            }
        }

        internal static (byte[] payload, byte[] signature) split(string receipt)
        {
            using var doc = JsonDocument.Parse(receipt);
            var root = doc.RootElement;
            return (Convert.FromBase64String(root.GetProperty("Payload").GetString()!), Convert.FromBase64String(root.GetProperty("Signature").GetString()!));
        }

        internal static PurchaseReceipt parsePayload(byte[] payload)
        {
            using var doc = JsonDocument.Parse(payload);
            var p = doc.RootElement;
            var expires = p.TryGetProperty("expiresTime", out var e) && e.ValueKind == JsonValueKind.Number
                ? DateTimeOffset.FromUnixTimeSeconds(e.GetInt64())
                : (DateTimeOffset?)null;
            return new PurchaseReceipt(
                p.GetProperty("productId").GetString()!,
                p.GetProperty("transactionId").GetString()!,
                p.GetProperty("bundleId").GetString()!,
                DateTimeOffset.FromUnixTimeSeconds(p.GetProperty("purchaseTime").GetInt64()),
                expires);
        }

        public static string describe(PurchaseReceipt r) =>
            string.Format(CultureInfo.InvariantCulture, "{0} - {1} - {2:u}{3}", r.productID, r.transactionID, r.purchaseDate,
                r.expiresDate is { } end ? string.Format(CultureInfo.InvariantCulture, " - expires {0:u}", end) : "");
    }
}
