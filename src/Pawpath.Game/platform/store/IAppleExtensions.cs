namespace Pawpath.Platform.Store
{
    public interface IAppleExtensions : IStoreExtension
    {
        /// <summary>Delivers every owned non-consumable and subscription again through the listener, then answers.</summary>
        void RestoreTransactions(Action<bool> callback);
    }
}
