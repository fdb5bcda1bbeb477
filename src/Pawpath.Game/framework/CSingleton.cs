namespace Quillmar;

/// <summary>A plain singleton made on first use.</summary>
public abstract class CSingleton<T> where T : class, new()
{
    protected static T? _instance;

    public static T Instance => _instance ??= new T();

    internal static void resetForTests() => _instance = null;
}
