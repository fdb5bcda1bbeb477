using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;

namespace Pawpath.Platform.Store
{
    /// <summary>What a signed receipt says: the product, the transaction, the app, and for a subscription its end.</summary>
    public sealed record PurchaseReceipt(string productID, string transactionID, string bundleId, DateTimeOffset purchaseDate, DateTimeOffset? expiresDate);

    /// <summary>The validator's refusal of a receipt: not signed by the store, altered, unreadable, or for another app.</summary>
    public sealed class ReceiptSecurityException : Exception
    {
        public ReceiptSecurityException(string message) : base(message)
        {
        }
    }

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

    /// <summary>
    /// Checks a receipt against the store's public key (the validation data shipped with the app) and the
    /// app's bundle identifier. A bad receipt throws <see cref="ReceiptSecurityException"/>; a validator
    /// built from unusable validation data throws <see cref="ArgumentException"/> when it is made.
    /// </summary>
    public sealed class ReceiptValidator
    {
        private readonly byte[] publicKey;
        private readonly string bundleId;

        public ReceiptValidator(byte[] storePublicKey, string bundleId)
        {
            try
            {
                using var probe = ECDsa.Create();
                probe.ImportSubjectPublicKeyInfo(storePublicKey, out _);
            }
            catch (CryptographicException e)
            {
                throw new ArgumentException("The store's validation data is not a public key: " + e.Message, nameof(storePublicKey));
            }
            publicKey = storePublicKey;
            this.bundleId = bundleId;
        }

        public PurchaseReceipt[] Validate(string? receipt)
        {
            if (string.IsNullOrEmpty(receipt)) throw new ReceiptSecurityException("No receipt.");
            byte[] payload, signature;
            try
            {
                (payload, signature) = split(receipt);
            }
            catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
            {
                throw new ReceiptSecurityException("The receipt cannot be read.");
            }
            using var key = ECDsa.Create();
            key.ImportSubjectPublicKeyInfo(publicKey, out _);
            if (!key.VerifyData(payload, signature, HashAlgorithmName.SHA256))
                throw new ReceiptSecurityException("The receipt's signature does not match its contents.");
            PurchaseReceipt parsed;
            try
            {
                parsed = ReceiptFormat.parsePayload(payload);
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
            {
                throw new ReceiptSecurityException("The receipt's contents cannot be read.");
            }
            if (parsed.bundleId != bundleId) throw new ReceiptSecurityException($"The receipt is for another app ({parsed.bundleId}).");
            return new[] { parsed };
        }

        private static (byte[] payload, byte[] signature) split(string receipt) => ReceiptFormat.split(receipt);
    }

    public enum Result
    {
        True = 0,
        False = 1,
        Unsupported = 2,
    }

    public sealed class SubscriptionInfo
    {
        private readonly Result subscribed;

        internal SubscriptionInfo(Result subscribed, DateTimeOffset? expireDate)
        {
            this.subscribed = subscribed;
            this.expireDate = expireDate;
        }

        public DateTimeOffset? expireDate { get; }

        public Result isSubscribed() => subscribed;
    }

    /// <summary>Reads a subscription's state from its product's receipt; anything that is not a subscription receipt is unsupported.</summary>
    public sealed class SubscriptionManager
    {
        private readonly Product product;

        /// <param name="introPriceData">Introductory-price data of the Apple store; the sandbox has none.</param>
        public SubscriptionManager(Product product, string? introPriceData)
        {
            this.product = product;
            _ = introPriceData;
        }

        public SubscriptionInfo getSubscriptionInfo()
        {
            var receipt = ReceiptFormat.readUnchecked(product.receipt);
            if (product.definition.type != ProductType.Subscription || receipt?.expiresDate is not { } end || receipt.productID != product.definition.id)
                return new SubscriptionInfo(Result.Unsupported, null);
            return new SubscriptionInfo(SandboxStore.now() < end ? Result.True : Result.False, end);
        }
    }
}
