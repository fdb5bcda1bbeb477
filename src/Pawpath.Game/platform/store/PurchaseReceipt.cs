namespace Pawpath.Platform.Store
{
    /// <summary>What a signed receipt says: the product, the transaction, the app, and for a subscription its end.</summary>
    public sealed record PurchaseReceipt(string productID, string transactionID, string bundleId, DateTimeOffset purchaseDate, DateTimeOffset? expiresDate);
}
