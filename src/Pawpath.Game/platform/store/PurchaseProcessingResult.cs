namespace Pawpath.Platform.Store
{
    public enum PurchaseProcessingResult
    {
        /// <summary>The app is done with the purchase: the store finishes the transaction.</summary>
        Complete = 0,
        /// <summary>The app confirms later with <see cref="IStoreController.ConfirmPendingPurchase"/>.</summary>
        Pending = 1,
    }
}
