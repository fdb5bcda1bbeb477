namespace Pawpath.Platform.Store
{
    /// <summary>The purchasing module of the running platform: on a desktop, the sandbox store.</summary>
    public sealed class StandardPurchasingModule
    {
        private static readonly StandardPurchasingModule shared = new();

        private StandardPurchasingModule()
        {
        }

        public static StandardPurchasingModule Instance() => shared;

        /// <summary>The name products' store-specific ids are registered under for this store.</summary>
        public string storeName => SandboxStore.STORE_NAME;
    }
}
