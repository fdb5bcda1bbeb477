namespace Pawpath.Platform.Store
{
    /// <summary>The validator's refusal of a receipt: not signed by the store, altered, unreadable, or for another app.</summary>
    public sealed class ReceiptSecurityException : Exception
    {
        public ReceiptSecurityException(string message) : base(message)
        {
        }
    }
}
