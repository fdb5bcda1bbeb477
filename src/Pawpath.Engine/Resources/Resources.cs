/*
 * Forwards each call to the registry of the current GameHost, looked up anew every time, so no
 * registry is held here between calls.
 */
namespace Pawpath.Engine;

/// <summary>Static view of the running engine's resources, for game code.</summary>
public static class Resources
{
    /// <summary>
    /// Throws when either GameHost.Current or its Resources is null, so a null result from a loader
    /// below never means a missing engine.
    /// </summary>
    private static ResourceRegistry R => GameHost.Current?.Resources ?? throw new InvalidOperationException("No engine is running.");

    public static Sprite? LoadSprite(string path) => R.LoadSprite(path);
    public static AudioClip? LoadClip(string path) => R.LoadClip(path);
    public static Font? LoadFont(string path) => R.LoadFont(path);
    public static Template? GetTemplate(string path) => R.GetTemplate(path);
    public static GameObject? Instantiate(string path, GameObject? parent = null) => R.Instantiate(path, parent);
    /// <summary>
    /// Needs a current host as well, so registering from code that runs before one exists throws.
    /// </summary>
    public static void RegisterTemplate(string path, Func<GameObject?, GameObject> build) => R.RegisterTemplate(path, build);
}
