namespace Pawpath.Platform.Store
{
    /// <summary>A product as registered with the store: its id, its id in the running store, and its kind.</summary>
    public sealed record ProductDefinition(string id, string storeSpecificId, ProductType type);
}
