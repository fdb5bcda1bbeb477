namespace Pawpath.Platform.Store
{
    /// <summary>Starts purchasing: the store answers the listener later, on the main thread.</summary>
    public static class StorePurchasing
    {
        public static void Initialize(IStoreListener listener, ConfigurationBuilder builder) => SandboxStore.initialize(listener, builder);
    }
}
