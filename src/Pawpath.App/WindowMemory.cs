/*
 * Load and Save share four integer keys in one PreferencesStore file, and both turn away a width
 * or height of zero or less, so a caller gets a complete placement or null.
 */
using Pawpath.Engine;

namespace Pawpath.App;

/// <summary>The window's place and size from the last run, in a file of its own in the data folder.</summary>
public static class WindowMemory
{
    public const string FileName = "window.json";
    private const string X = "x", Y = "y", Width = "width", Height = "height";

    public static WindowPlacement? Load(string dataFolder)
    {
        var store = new PreferencesStore(Path.Combine(dataFolder, FileName));
        // One missing key discards the other three, so a partial record never places the window.
        if (!store.HasKey(X) || !store.HasKey(Y) || !store.HasKey(Width) || !store.HasKey(Height)) return null;
        var p = new WindowPlacement(store.GetInt(X), store.GetInt(Y), store.GetInt(Width), store.GetInt(Height));
        return p.Width > 0 && p.Height > 0 ? p : null;
    }

    public static void Save(string dataFolder, WindowPlacement? placement)
    {
        // Returning before the store is touched leaves the previously saved place as it was.
        if (placement is not { Width: > 0, Height: > 0 } p) return;
        var store = new PreferencesStore(Path.Combine(dataFolder, FileName));
        store.SetInt(X, p.X);
        store.SetInt(Y, p.Y);
        store.SetInt(Width, p.Width);
        store.SetInt(Height, p.Height);
        if (store.Save()) Log.Info($"Window place kept: {p.Width}x{p.Height} at {p.X},{p.Y}");
    }
}
