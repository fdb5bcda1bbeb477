namespace Pawpath.Platform.WebView;

/// <summary>
/// Where each desktop system keeps an installed Chromium, Chrome or Edge, in the order they are tried. The
/// checkout drives whichever it finds first over the DevTools protocol; with none, the page goes to the system
/// browser. <see cref="ENV_BROWSER"/> names one to use before all of them.
/// </summary>
public static class BrowserCandidates
{
    public const string ENV_BROWSER = "PAWPATH_CHECKOUT_BROWSER";

    public static DesktopOs current =>
        OperatingSystem.IsWindows() ? DesktopOs.Windows : OperatingSystem.IsMacOS() ? DesktopOs.MacOS : DesktopOs.Linux;

    /// <summary>Debian's chromium first: the one the checkout was first measured with.</summary>
    public static readonly string[] Linux =
    [
        "/usr/bin/chromium", "/usr/bin/chromium-browser", "/usr/lib/chromium/chromium", "/snap/bin/chromium",
        "/usr/bin/google-chrome", "/usr/bin/google-chrome-stable", "/opt/google/chrome/chrome",
        "/usr/bin/microsoft-edge", "/usr/bin/microsoft-edge-stable", "/opt/microsoft/msedge/msedge",
        "/var/lib/flatpak/exports/bin/org.chromium.Chromium",
    ];

    /// <summary>Program names looked for on PATH after the fixed places (Linux and macOS).</summary>
    public static readonly string[] PathNames =
        ["chromium", "chromium-browser", "google-chrome", "google-chrome-stable", "microsoft-edge", "microsoft-edge-stable"];

    private static readonly string[] WindowsFolders = ["ProgramFiles", "ProgramFiles(x86)", "LocalAppData"];

    private static readonly string[] WindowsPrograms =
        [@"Google\Chrome\Application\chrome.exe", @"Microsoft\Edge\Application\msedge.exe", @"Chromium\Application\chrome.exe"];

    private static readonly string[] MacApps =
        ["Google Chrome.app/Contents/MacOS/Google Chrome", "Chromium.app/Contents/MacOS/Chromium", "Microsoft Edge.app/Contents/MacOS/Microsoft Edge"];

    /// <summary>The fixed places for <paramref name="os"/>; <paramref name="env"/> reads the environment (folders on Windows, HOME on macOS).</summary>
    public static IReadOnlyList<string> places(DesktopOs os, Func<string, string?> env)
    {
        switch (os)
        {
            case DesktopOs.Windows:
                // Each program in each folder, Chrome before Edge before Chromium, machine-wide before per-user.
                var list = new List<string>();
                foreach (var program in WindowsPrograms)
                foreach (var variable in WindowsFolders)
                    if (env(variable) is { Length: > 0 } folder) list.Add(folder.TrimEnd('\\') + @"\" + program);
                return list;
            case DesktopOs.MacOS:
                var home = env("HOME");
                var apps = MacApps.Select(a => "/Applications/" + a).ToList();
                if (home is { Length: > 0 }) apps.AddRange(MacApps.Select(a => home.TrimEnd('/') + "/Applications/" + a));
                return apps;
            default:
                return Linux;
        }
    }

    /// <summary>
    /// The browser to drive on <paramref name="os"/>: the environment's choice, then the setting's, when it is a
    /// program; else the first of the fixed places that is one; else the first on PATH (not on Windows); else null.
    /// </summary>
    public static string? choose(DesktopOs os, string? setting, Func<string, string?> env, Func<string, bool> isProgram)
    {
        foreach (var (chosen, name) in new[] { (env(ENV_BROWSER), ENV_BROWSER), (setting, CheckoutWebViewPlatform.KEY_BROWSER_PATH) })
        {
            if (chosen is not { Length: > 0 }) continue;
            if (isProgram(chosen)) return chosen;
            Pawpath.Engine.Log.Warning($"{name} '{chosen}' is not a program; looking in the usual places.");
        }
        foreach (var candidate in places(os, env))
            if (isProgram(candidate)) return candidate;
        if (os == DesktopOs.Windows) return null;
        foreach (var dir in (env("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!dir.StartsWith('/')) continue;
            foreach (var name in PathNames)
            {
                var candidate = dir.TrimEnd('/') + "/" + name;
                if (isProgram(candidate)) return candidate;
            }
        }
        return null;
    }
}
