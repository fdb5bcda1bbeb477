namespace Pawpath.Platform.Store
{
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
}
