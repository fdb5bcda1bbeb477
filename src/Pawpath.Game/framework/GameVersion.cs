using System.Reflection;

/// <summary>The game's version, as the build props set it (the same number the downloads carry).</summary>
public static class GameVersion
{
    public static string current { get; } = of(typeof(GameVersion).Assembly);

    /// <summary>What the loading screen shows.</summary>
    public static string label => "v" + current;

    internal static string of(Assembly assembly)
    {
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational)) return informational.Split('+')[0];
        return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
