namespace Pawpath.Platform.Store
{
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
