namespace Pawpath.Platform.Store
{
    public sealed class PurchaseEventArgs
    {
        public PurchaseEventArgs(Product purchasedProduct) => this.purchasedProduct = purchasedProduct;

        public Product purchasedProduct { get; }
    }
}
