namespace Pawpath.Platform.Store
{
    /// <summary>What the store says about a product, in the player's currency.</summary>
    public sealed record ProductMetadata(
        string localizedPriceString,
        string localizedTitle,
        string localizedDescription,
        string isoCurrencyCode,
        decimal localizedPrice);
}
