/*
 * Decides whether a receipt's claims can be accepted, in a fixed order: split, verify, parse,
 * compare the app id. ReceiptFormat does the splitting and parsing, while the signature is checked
 * here with SHA-256 over the payload bytes before a field of them is read. The constructor imports
 * the key once as a trial, so unusable data shows up there, and Validate imports it again on each
 * call.
 */
using System.Security.Cryptography;
using System.Text.Json;

namespace Pawpath.Platform.Store
{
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
            // Held by reference, so the array must not change after construction.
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
            // The signature alone does not tie a receipt to this app. The comparison is exact,
            // case included: "com.pawpath.Game" is refused where "com.pawpath.game" is expected.
            if (parsed.bundleId != bundleId) throw new ReceiptSecurityException($"The receipt is for another app ({parsed.bundleId}).");
            // Exactly one element on success; a refusal throws, so callers never get an empty
            // array.
            return new[] { parsed };
        }

        private static (byte[] payload, byte[] signature) split(string receipt) => ReceiptFormat.split(receipt);
    }
}
