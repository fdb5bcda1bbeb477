namespace Pawpath.Platform.Store
{
    /// <summary>What the store tells the app: its initialisation and the outcome of each purchase.</summary>
    public interface IStoreListener
    {
        void OnInitialized(IStoreController controller, IExtensionProvider extensions);

        void OnInitializeFailed(InitializationFailureReason error);

        PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs args);

        void OnPurchaseFailed(Product product, PurchaseFailureReason failureReason);
    }
}
