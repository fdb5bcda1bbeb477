namespace Pawpath.Platform.Store
{
    /// <summary>The products the app registers with the store, in order.</summary>
    public sealed class ConfigurationBuilder
    {
        private readonly List<(string id, ProductType type, IDs? storeIds)> products = new();

        private ConfigurationBuilder(StandardPurchasingModule module) => this.module = module;

        public StandardPurchasingModule module { get; }

        public IReadOnlyList<(string id, ProductType type, IDs? storeIds)> registered => products;

        public static ConfigurationBuilder Instance(StandardPurchasingModule module) => new(module);

        public ConfigurationBuilder AddProduct(string id, ProductType type) => AddProduct(id, type, null);

        public ConfigurationBuilder AddProduct(string id, ProductType type, IDs? storeIds)
        {
            if (string.IsNullOrEmpty(id)) throw new ArgumentException("A product needs an id.", nameof(id));
            // The same id twice is one product, as the stores treat it.
            products.RemoveAll(p => p.id == id);
            products.Add((id, type, storeIds));
            return this;
        }
    }
}
