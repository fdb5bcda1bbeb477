namespace Pawpath.Platform.Store
{
    /// <summary>A product's id in one store, and that store's name.</summary>
    public sealed record StoreID(string store, string id);
}
