/// <summary>
/// What the goods code asks of the platform store: a product's localized price, its kind and the
/// subscription state. The store integration registers itself here; until then the goods code uses
/// the built-in catalogue.
/// </summary>
public interface IStoreProducts
{
    /// <summary>The store's localized price string of a product, or null when the store does not hold it.</summary>
    string? localizedPriceString(string pid);

    bool IsSubscribedTo(string pid);

    bool isOneTimeProduct(string pid);

    bool isSubscriptionProduct(string pid);

    IReadOnlyList<string>? getPurchasedOneTimeProducts();
}
