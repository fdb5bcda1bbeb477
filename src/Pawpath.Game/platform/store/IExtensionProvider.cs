namespace Pawpath.Platform.Store
{
    public interface IExtensionProvider
    {
        T? GetExtension<T>() where T : class, IStoreExtension;
    }
}
