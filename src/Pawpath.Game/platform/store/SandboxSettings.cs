using System.Text.Json;
using Pawpath.Engine;

namespace Pawpath.Platform.Store
{
    /// <summary>
    /// How the sandbox store behaves (settings file object <c>storeSandbox</c>), and the store's signing key
    /// (<c>storeSigningKey</c>: Base64 of a PKCS#8 P-256 private key). The key is never logged.
    /// </summary>
    public sealed class SandboxSettings
    {
        public const string KEY_SANDBOX = "storeSandbox";
        public const string KEY_SIGNING_KEY = "storeSigningKey";

        /// <summary>When set, the store's initialisation fails with this reason.</summary>
        public InitializationFailureReason? initError;
        /// <summary>When set, starting the online services throws with this message.</summary>
        public string? servicesStartError;
        /// <summary>Real seconds the online services take to start (on a thread-pool thread).</summary>
        public float servicesLatency;
        /// <summary>Every receipt is altered on its way to the app (after the store signed it), so the validator must refuse it.</summary>
        public bool tamperReceipts;
        /// <summary>How long a bought subscription runs.</summary>
        public double subscriptionDays = 30;
        /// <summary>Products the store holds but does not sell now.</summary>
        public List<string> unavailable = new();
        /// <summary>Base64 PKCS#8 private key; null: the key kept in the data folder (made on the first start).</summary>
        public string? signingKey;

        internal void read(JsonElement root, string source)
        {
            if (root.TryGetProperty(KEY_SIGNING_KEY, out var key))
            {
                if (key.ValueKind == JsonValueKind.String && key.GetString()!.Trim() is { Length: > 0 } k) signingKey = k;
                else Log.Warning($"Ignoring {KEY_SIGNING_KEY} in {source}: not a text.");
            }
            if (!root.TryGetProperty(KEY_SANDBOX, out var o)) return;
            if (o.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Ignoring {KEY_SANDBOX} in {source}: not an object.");
                return;
            }
            foreach (var p in o.EnumerateObject())
            {
                var v = p.Value;
                switch (p.Name)
                {
                    case "initError" when v.ValueKind == JsonValueKind.String && Enum.TryParse<InitializationFailureReason>(v.GetString(), out var reason):
                        initError = reason;
                        break;
                    case "servicesStartError" when v.ValueKind == JsonValueKind.String:
                        servicesStartError = v.GetString();
                        break;
                    case "servicesLatency" when v.ValueKind == JsonValueKind.Number && v.GetDouble() is >= 0 and <= 60:
                        servicesLatency = (float)v.GetDouble();
                        break;
                    case "tamperReceipts" when v.ValueKind is JsonValueKind.True or JsonValueKind.False:
                        tamperReceipts = v.GetBoolean();
                        break;
                    case "subscriptionDays" when v.ValueKind == JsonValueKind.Number && v.GetDouble() > 0:
                        subscriptionDays = v.GetDouble();
                        break;
                    case "unavailable" when v.ValueKind == JsonValueKind.Array:
                        unavailable = v.EnumerateArray().Where(e => e.ValueKind == JsonValueKind.String).Select(e => e.GetString()!).ToList();
                        break;
                    default:
                        Log.Warning($"Ignoring {KEY_SANDBOX}.{p.Name} in {source}: unknown or not a usable value.");
                        break;
                }
            }
        }
    }
}
