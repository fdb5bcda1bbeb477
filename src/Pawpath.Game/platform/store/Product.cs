namespace Pawpath.Platform.Store
{
    /// <summary>One product of the connected store; its receipt fields follow the purchases the store knows of.</summary>
    public sealed class Product
    {
        public Product(ProductDefinition definition, ProductMetadata metadata, bool availableToPurchase = true)
        {
            this.definition = definition;
            this.metadata = metadata;
            this.availableToPurchase = availableToPurchase;
        }

        public ProductDefinition definition { get; }
        public ProductMetadata metadata { get; }
        public bool availableToPurchase { get; }
        public string? receipt { get; internal set; }
        public string? transactionID { get; internal set; }
        public bool hasReceipt => !string.IsNullOrEmpty(receipt);
    }
}
