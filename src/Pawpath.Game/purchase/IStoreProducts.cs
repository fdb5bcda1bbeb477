/// <summary>
/// What the goods code asks of the platform store: a product's localized price, its kind and the
/// subscription state. <see cref="StoreInAppsIntegration"/> answers it; tests may put a store of their own.
/// </summary>
public interface IStoreProducts
{
    /// <summary>Whether the store is connected; an unconnected store knows nothing of subscriptions.</summary>
    bool isConnected => true;

    /// <summary>The store's localized price string of a product, or null when the store does not hold it.</summary>
    string? localizedPriceString(string pid);

    bool IsSubscribedTo(string pid);

    bool isOneTimeProduct(string pid);

    bool isSubscriptionProduct(string pid);

    IReadOnlyList<string>? getPurchasedOneTimeProducts();
}
