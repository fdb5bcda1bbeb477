using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Pawpath.Engine;

namespace Pawpath.Platform.Store
{
    /// <summary>
    /// The platform store of a desktop: it sells the built-in catalogue's products in US dollars through a
    /// purchase sheet drawn over the game, signs a receipt for every purchase, and keeps the receipts of owned
    /// non-consumables and subscriptions (and of purchases the app has not finished yet) in the persistent
    /// store, so they stay owned across starts and an unfinished purchase is delivered again at the next start.
    /// Every answer reaches the listener on the main thread.
    /// </summary>
    public static class SandboxStore
    {
        public const string STORE_NAME = "DesktopSandbox";
        public const string KEY_LEDGER = "store_sandbox_receipts";
        public const string KEY_FILE = "store-signing-key";
        public const string CURRENCY = "USD";

        public static SandboxSettings settings { get; private set; } = new();

        private static ECDsa? key;
        private static IStoreListener? listener;
        private static Controller? controller;
        internal static Func<DateTimeOffset>? clock;

        public static DateTimeOffset now() => clock?.Invoke() ?? DateTimeOffset.UtcNow;

        public static void read(JsonElement root, string source) => settings.read(root, source);

        /// <summary>The validation data the app ships: the public half of the store's signing key.</summary>
        public static byte[] publicKey => signingKey.ExportSubjectPublicKeyInfo();

        internal static void initialize(IStoreListener storeListener, ConfigurationBuilder builder)
        {
            var registered = builder.registered.ToList();
            post(() =>
            {
                if (settings.initError is { } reason)
                {
                    storeListener.OnInitializeFailed(reason);
                    return;
                }
                var ledger = readLedger();
                var products = registered.Select(r => makeProduct(r.id, r.type, r.storeIds, ledger)).ToList();
                if (!products.Any(p => p.availableToPurchase))
                {
                    storeListener.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable);
                    return;
                }
                listener = storeListener;
                controller = new Controller(new ProductCollection(products));
                storeListener.OnInitialized(controller, controller);
                // What the app did not finish last time comes again, as a store delivers it until it is finished.
                foreach (var entry in ledger.Where(e => e.pending))
                    if (controller.products.WithID(entry.productId) is { } product) deliver(product, entry);
            });
        }

        private static Product makeProduct(string id, ProductType type, IDs? storeIds, List<LedgerEntry> ledger)
        {
            var item = ProductCatalog.find(id);
            var price = item?.googlePrice ?? 0m;
            var metadata = new ProductMetadata(
                string.Format(CultureInfo.InvariantCulture, "${0:#,##0.00}", price),
                item?.title ?? id,
                item?.description ?? "",
                CURRENCY,
                price);
            var definition = new ProductDefinition(id, storeIds?.idFor(STORE_NAME) ?? id, type);
            var product = new Product(definition, metadata, item is not null && !settings.unavailable.Contains(id));
            // The newest receipt the store holds for it: owned, or bought and not yet finished.
            if (ledger.LastOrDefault(e => e.productId == id) is { } entry)
            {
                product.receipt = entry.receipt;
                product.transactionID = entry.transactionId;
            }
            return product;
        }

        // ---- purchases ---------------------------------------------------------------------------

        private static Product? selling;

        private static void initiatePurchase(Product product)
        {
            if (selling is not null) fail(product, PurchaseFailureReason.ExistingPurchasePending);
            else if (!product.availableToPurchase) fail(product, PurchaseFailureReason.ProductUnavailable);
            else if (product.definition.type != ProductType.Consumable && ownedEntry(product.definition.id) is not null)
                fail(product, PurchaseFailureReason.DuplicateTransaction);
            else
            {
                selling = product;
                StoreSheet.open(product, () => buy(product), () => cancel(product));
            }
        }

        private static void buy(Product product)
        {
            selling = null;
            var purchased = now();
            DateTimeOffset? expires = product.definition.type == ProductType.Subscription ? purchased.AddDays(settings.subscriptionDays) : null;
            var transaction = "SBX-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
            var receipt = ReceiptFormat.sign(signingKey, new PurchaseReceipt(product.definition.id, transaction, StorePlatform.bundleIdentifier, purchased, expires));
            var entry = new LedgerEntry(product.definition.id, transaction, receipt, pending: true);
            var ledger = readLedger();
            ledger.Add(entry);
            // On disk before the app hears of it: a purchase paid for is never lost to a crash.
            writeLedger(ledger);
            if (dropDeliveriesForTests) return;
            deliver(product, entry);
        }

        /// <summary>The app "dies" between the store's record of a purchase and its delivery (tests).</summary>
        internal static bool dropDeliveriesForTests;

        private static void deliver(Product product, LedgerEntry entry)
        {
            product.receipt = settings.tamperReceipts ? tamper(entry.receipt) : entry.receipt;
            product.transactionID = entry.transactionId;
            PurchaseProcessingResult result;
            try
            {
                result = listener!.ProcessPurchase(new PurchaseEventArgs(product));
            }
            catch (Exception e)
            {
                // Unless the app confirmed it first, it stays pending and comes again at the next start.
                Log.Error($"Store: processing {product.definition.id} failed: {e.Message}");
                return;
            }
            if (result == PurchaseProcessingResult.Complete) finish(entry.transactionId);
        }

        private static void cancel(Product product)
        {
            selling = null;
            listener?.OnPurchaseFailed(product, PurchaseFailureReason.UserCancelled);
        }

        private static void fail(Product product, PurchaseFailureReason reason) => post(() => listener?.OnPurchaseFailed(product, reason));

        /// <summary>The transaction is done: a consumable's receipt leaves the ledger, an owned product's stays.</summary>
        private static void finish(string? transaction)
        {
            var ledger = readLedger();
            var i = ledger.FindIndex(e => e.transactionId == transaction);
            if (i < 0 || !ledger[i].pending) return;
            if (ProductCatalog.find(ledger[i].productId)?.type is ProductType.NonConsumable or ProductType.Subscription)
                ledger[i] = ledger[i] with { pending = false };
            else ledger.RemoveAt(i);
            writeLedger(ledger);
        }

        // Owned: a finished non-consumable, or a subscription whose period has not ended.
        private static LedgerEntry? ownedEntry(string productId) => readLedger().LastOrDefault(e => e.productId == productId && isOwned(e));

        private static bool isOwned(LedgerEntry e)
        {
            if (e.pending) return false;
            var receipt = ReceiptFormat.readUnchecked(e.receipt);
            return receipt?.expiresDate is not { } end || now() < end;
        }

        private static void restore(Action<bool> callback)
        {
            post(() =>
            {
                foreach (var entry in readLedger().Where(isOwned))
                    if (controller?.products.WithID(entry.productId) is { } product) deliver(product, entry);
                callback(true);
            });
        }

        // Flips one character of the payload: the signature no longer matches.
        private static string tamper(string receipt)
        {
            using var doc = JsonDocument.Parse(receipt);
            var fields = doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
            var payload = System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(fields["Payload"]));
            payload = payload.Replace("\"productId\":\"", "\"productId\":\"x");
            fields["Payload"] = Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(payload));
            return JsonSerializer.Serialize(fields);
        }

        // ---- the ledger and the key --------------------------------------------------------------

        private sealed record LedgerEntry(string productId, string transactionId, string receipt, bool pending);

        private static List<LedgerEntry> readLedger()
        {
            var json = PersistentPrefs.GetString(KEY_LEDGER, "");
            if (json.Length == 0) return new List<LedgerEntry>();
            try
            {
                return JsonSerializer.Deserialize<List<LedgerEntry>>(json) ?? new List<LedgerEntry>();
            }
            catch (JsonException e)
            {
                Log.Error($"Store: the receipts kept in {KEY_LEDGER} cannot be read ({e.Message}); the store starts without them.");
                return new List<LedgerEntry>();
            }
        }

        private static void writeLedger(List<LedgerEntry> ledger)
        {
            PersistentPrefs.SetString(KEY_LEDGER, JsonSerializer.Serialize(ledger));
            PersistentPrefs.Save();
        }

        private static ECDsa signingKey => key ??= loadKey();

        private static ECDsa loadKey()
        {
            var k = ECDsa.Create();
            if (settings.signingKey is { } fromSettings)
            {
                try
                {
                    k.ImportPkcs8PrivateKey(Convert.FromBase64String(fromSettings), out _);
                    return k;
                }
                catch (Exception e) when (e is FormatException or CryptographicException)
                {
                    // The text itself stays out of the log.
                    Log.Error($"Store: {SandboxSettings.KEY_SIGNING_KEY} in the settings is not a Base64 PKCS#8 private key; using the kept key.");
                }
            }
            // Without a folder of the booted game's, a key for this run only.
            if (GameBootContext.current.storeFolder is not { } folder)
            {
                k.GenerateKey(ECCurve.NamedCurves.nistP256);
                return k;
            }
            var path = Path.Combine(folder, KEY_FILE);
            try
            {
                if (File.Exists(path))
                {
                    k.ImportPkcs8PrivateKey(Convert.FromBase64String(File.ReadAllText(path).Trim()), out _);
                    return k;
                }
                k.GenerateKey(ECCurve.NamedCurves.nistP256);
                writeOwnerOnly(path, Convert.ToBase64String(k.ExportPkcs8PrivateKey()));
                Log.Info($"Store: signing key made in {path}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or CryptographicException)
            {
                // Never overwritten: receipts signed with it would stop validating.
                Log.Error($"Store: the signing key in {path} cannot be used ({e.GetType().Name}); receipts of this run use a key for this run only.");
                k.GenerateKey(ECCurve.NamedCurves.nistP256);
            }
            return k;
        }

        private static void writeOwnerOnly(string path, string text)
        {
            var temp = path + ".tmp";
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(text);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: false);
        }

        private static void post(Action action)
        {
            if (GameHost.Current is { } engine) engine.Dispatcher.Post(action);
            else Log.Warning("Store: no engine to answer on.");
        }

        /// <summary>The connected store's controller, with the Apple extension on an Apple platform.</summary>
        private sealed class Controller : IStoreController, IExtensionProvider, IAppleExtensions
        {
            public Controller(ProductCollection products) => this.products = products;

            public ProductCollection products { get; }

            public void InitiatePurchase(Product product) => initiatePurchase(product);

            public void ConfirmPendingPurchase(Product product) => finish(product.transactionID);

            public T? GetExtension<T>() where T : class, IStoreExtension => this as T;

            public void RestoreTransactions(Action<bool> callback) => restore(callback);
        }

        private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

        internal static void resetForTests()
        {
            settings = new SandboxSettings();
            key?.Dispose();
            key = null;
            listener = null;
            controller = null;
            selling = null;
            clock = null;
            dropDeliveriesForTests = false;
        }

        /// <summary>Signs a receipt as the store would (tests build receipts of their own from it).</summary>
        internal static string signForTests(PurchaseReceipt receipt) => ReceiptFormat.sign(signingKey, receipt);
    }
}
