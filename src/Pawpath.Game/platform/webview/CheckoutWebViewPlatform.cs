using System.Text.Json;
using Pawpath.Engine;

namespace Pawpath.Platform.WebView;

/// <summary>
/// Picks the checkout's web view: the machine's Chromium in a window of its own when one is found, else none
/// (the checkout then hands the page to the system browser). Settings: <c>checkoutWebView</c> ("chromium" or
/// "system"), <c>checkoutBrowserPath</c> (a Chromium to use instead of the usual places) and
/// <c>checkoutDeveloperPanel</c> (true shows the development panel beside a page in the system browser).
/// </summary>
public static class CheckoutWebViewPlatform
{
    public const string KEY_WEB_VIEW = "checkoutWebView";
    public const string KEY_BROWSER_PATH = "checkoutBrowserPath";
    public const string KEY_DEVELOPER_PANEL = "checkoutDeveloperPanel";
    public const string MODE_CHROMIUM = "chromium";
    public const string MODE_SYSTEM = "system";
    public const string PROFILE_FOLDER = "checkout-browser";

    public static string mode = MODE_CHROMIUM;
    public static string? browserPath;
    public static bool developerPanel;

    /// <summary>Tests put their own web view here; null means the machine's.</summary>
    public static Func<ICheckoutWebView?>? factoryOverride;

    /// <summary>Known places of Chromium on Linux, before PATH is searched (every system's: <see cref="BrowserCandidates"/>).</summary>
    public static readonly string[] KnownPaths = BrowserCandidates.Linux;

    public static readonly string[] PathNames = BrowserCandidates.PathNames;

    public static void read(JsonElement root, string source)
    {
        if (root.TryGetProperty(KEY_WEB_VIEW, out var m))
        {
            if (m.ValueKind == JsonValueKind.String && m.GetString() is MODE_CHROMIUM or MODE_SYSTEM) mode = m.GetString()!;
            else Log.Warning($"Ignoring {KEY_WEB_VIEW} in {source}: \"{MODE_CHROMIUM}\" or \"{MODE_SYSTEM}\".");
        }
        if (root.TryGetProperty(KEY_BROWSER_PATH, out var p))
        {
            // Only ever started as a program with fixed arguments, never through a shell.
            if (p.ValueKind == JsonValueKind.String && Path.IsPathFullyQualified(p.GetString()!)) browserPath = p.GetString();
            else Log.Warning($"Ignoring {KEY_BROWSER_PATH} in {source}: not a full path.");
        }
        if (root.TryGetProperty(KEY_DEVELOPER_PANEL, out var d))
        {
            if (d.ValueKind is JsonValueKind.True or JsonValueKind.False) developerPanel = d.GetBoolean();
            else Log.Warning($"Ignoring {KEY_DEVELOPER_PANEL} in {source}: not true or false.");
        }
    }

    /// <summary>The Chromium to drive: the setting's when it is a program, else the known places, else PATH; null when none.</summary>
    public static string? findChromium(string? setting, IEnumerable<string>? known = null, string? pathVariable = null)
    {
        if (setting is not null)
        {
            if (isProgram(setting)) return setting;
            Log.Warning($"{KEY_BROWSER_PATH} '{setting}' is not a program; looking in the usual places.");
        }
        foreach (var candidate in known ?? KnownPaths)
            if (isProgram(candidate)) return candidate;
        var path = pathVariable ?? Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathFullyQualified(dir)) continue;
            foreach (var name in PathNames)
            {
                var candidate = Path.Combine(dir, name);
                if (isProgram(candidate)) return candidate;
            }
        }
        return null;
    }

    internal static bool isProgram(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            if (OperatingSystem.IsWindows()) return true;
            return (File.GetUnixFileMode(path) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>A web view (the one started when the shop opened, if it is still there), or null when the checkout should use the system browser.</summary>
    public static ICheckoutWebView? create(MainThreadDispatcher dispatcher)
    {
        if (factoryOverride is { } f) return f();
        // Only started where one would be used, so it goes before the mode.
        if (CheckoutPrewarm.take() is { } warm) return warm;
        if (mode == MODE_SYSTEM) return null;
        return launch(dispatcher, offScreen: false);
    }

    /// <summary>
    /// A browser started off screen ahead of a checkout, or null where none would be used: tests with a web view of
    /// their own, the system-browser mode, no desktop window (headless), no browser found.
    /// </summary>
    public static ICheckoutWebView? createOffScreen(MainThreadDispatcher dispatcher)
    {
        if (factoryOverride is not null || mode == MODE_SYSTEM || GameHost.Current?.Backend.Window.DesktopPosition is null) return null;
        return launch(dispatcher, offScreen: true);
    }

    private static ChromiumWebView? launch(MainThreadDispatcher dispatcher, bool offScreen)
    {
        var chromium = BrowserCandidates.choose(BrowserCandidates.current, browserPath, Environment.GetEnvironmentVariable, isProgram);
        if (chromium is null)
        {
            Log.Info("<color=orange>No Chromium, Chrome or Edge found: the checkout page opens in the system browser.</color>");
            return null;
        }
        // Without a folder of the booted game's, one under the temporary folder.
        var profile = Path.Combine(GameBootContext.current.webViewFolder ?? Path.Combine(Path.GetTempPath(), "pawpath"), PROFILE_FOLDER);
        return new ChromiumWebView(chromium, profile, dispatcher, CheckoutWindowPlacement.forGameWindow, offScreen);
    }

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    internal static void resetForTests()
    {
        mode = MODE_CHROMIUM;
        browserPath = null;
        developerPanel = false;
        factoryOverride = null;
    }
}
