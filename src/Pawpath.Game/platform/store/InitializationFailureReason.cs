namespace Pawpath.Platform.Store
{
    public enum InitializationFailureReason
    {
        PurchasingUnavailable = 0,
        NoProductsAvailable = 1,
        AppNotKnown = 2,
    }
}
