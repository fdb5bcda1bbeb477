namespace Pawpath.Platform.Store
{
    public enum PurchaseProcessingResult
    {
        /// <summary>The app is done with the purchase: the store finishes the transaction.</summary>
        Complete = 0,
        /// <summary>The app confirms later with <see cref="IStoreController.ConfirmPendingPurchase"/>.</summary>
        Pending = 1,
    }

    public enum PurchaseFailureReason
    {
        PurchasingUnavailable = 0,
        ExistingPurchasePending = 1,
        ProductUnavailable = 2,
        SignatureInvalid = 3,
        UserCancelled = 4,
        PaymentDeclined = 5,
        DuplicateTransaction = 6,
        Unknown = 7,
    }

    public enum InitializationFailureReason
    {
        PurchasingUnavailable = 0,
        NoProductsAvailable = 1,
        AppNotKnown = 2,
    }

    /// <summary>A product as registered with the store: its id, its id in the running store, and its kind.</summary>
    public sealed record ProductDefinition(string id, string storeSpecificId, ProductType type);

    /// <summary>What the store says about a product, in the player's currency.</summary>
    public sealed record ProductMetadata(
        string localizedPriceString,
        string localizedTitle,
        string localizedDescription,
        string isoCurrencyCode,
        decimal localizedPrice);

    /// <summary>One product of the connected store; its receipt fields follow the purchases the store knows of.</summary>
    public sealed class Product
    {
        public Product(ProductDefinition definition, ProductMetadata metadata, bool availableToPurchase = true)
        {
            this.definition = definition;
            this.metadata = metadata;
            this.availableToPurchase = availableToPurchase;
        }

        public ProductDefinition definition { get; }
        public ProductMetadata metadata { get; }
        public bool availableToPurchase { get; }
        public string? receipt { get; internal set; }
        public string? transactionID { get; internal set; }
        public bool hasReceipt => !string.IsNullOrEmpty(receipt);
    }

    /// <summary>The store's products in registration order.</summary>
    public sealed class ProductCollection
    {
        private readonly List<Product> products;

        public ProductCollection(IEnumerable<Product> products) => this.products = products.ToList();

        public IReadOnlyList<Product> all => products;

        /// <summary>The product with catalogue id <paramref name="id"/>, or null.</summary>
        public Product? WithID(string id)
        {
            foreach (var p in products)
                if (p.definition.id == id) return p;
            return null;
        }

        public Product? WithStoreSpecificID(string id)
        {
            foreach (var p in products)
                if (p.definition.storeSpecificId == id) return p;
            return null;
        }
    }

    public sealed class PurchaseEventArgs
    {
        public PurchaseEventArgs(Product purchasedProduct) => this.purchasedProduct = purchasedProduct;

        public Product purchasedProduct { get; }
    }

    /// <summary>What the store tells the app: its initialisation and the outcome of each purchase.</summary>
    public interface IStoreListener
    {
        void OnInitialized(IStoreController controller, IExtensionProvider extensions);

        void OnInitializeFailed(InitializationFailureReason error);

        PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs args);

        void OnPurchaseFailed(Product product, PurchaseFailureReason failureReason);
    }

    public interface IStoreController
    {
        ProductCollection products { get; }

        void InitiatePurchase(Product product);

        void ConfirmPendingPurchase(Product product);
    }

    /// <summary>A store's own extras, such as the Apple store's restore.</summary>
    public interface IStoreExtension
    {
    }

    public interface IExtensionProvider
    {
        T? GetExtension<T>() where T : class, IStoreExtension;
    }

    public interface IAppleExtensions : IStoreExtension
    {
        /// <summary>Delivers every owned non-consumable and subscription again through the listener, then answers.</summary>
        void RestoreTransactions(Action<bool> callback);
    }

    /// <summary>A product's ids in particular stores: store-specific id to the store's name.</summary>
    public sealed class IDs
    {
        private readonly List<StoreID> ids = new();

        public IReadOnlyList<StoreID> all => ids;

        public void Add(string id, string store) => ids.Add(new StoreID(store, id));

        public string? idFor(string store)
        {
            foreach (var s in ids)
                if (s.store == store) return s.id;
            return null;
        }
    }
}
