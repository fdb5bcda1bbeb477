namespace Pawpath.Platform.Store
{
    /// <summary>Reads a subscription's state from its product's receipt; anything that is not a subscription receipt is unsupported.</summary>
    public sealed class SubscriptionManager
    {
        private readonly Product product;

        /// <param name="introPriceData">Introductory-price data of the Apple store; the sandbox has none.</param>
        public SubscriptionManager(Product product, string? introPriceData)
        {
            this.product = product;
            _ = introPriceData;
        }

        public SubscriptionInfo getSubscriptionInfo()
        {
            var receipt = ReceiptFormat.readUnchecked(product.receipt);
            if (product.definition.type != ProductType.Subscription || receipt?.expiresDate is not { } end || receipt.productID != product.definition.id)
                return new SubscriptionInfo(Result.Unsupported, null);
            return new SubscriptionInfo(SandboxStore.now() < end ? Result.True : Result.False, end);
        }
    }
}
