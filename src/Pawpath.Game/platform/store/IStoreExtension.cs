namespace Pawpath.Platform.Store
{
    /// <summary>A store's own extras, such as the Apple store's restore.</summary>
    public interface IStoreExtension
    {
    }
}
