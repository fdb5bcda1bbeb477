namespace Pawpath.Platform.Store
{
    /// <summary>One product of the built-in catalogue: its id, kind and the price entered for the Google store.</summary>
    public sealed record CatalogItem(string id, ProductType type, decimal googlePrice)
    {
        /// <summary>The title and description a store shows; the id and nothing when the file has none.</summary>
        public string title { get; init; } = id;

        public string description { get; init; } = "";

        /// <summary>The product's ids in particular stores; empty when every store knows it by <see cref="id"/>.</summary>
        public IReadOnlyList<StoreID> allStoreIDs { get; init; } = Array.Empty<StoreID>();
    }
}
