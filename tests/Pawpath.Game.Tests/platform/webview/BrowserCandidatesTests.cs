/*
 * Checks the choice of an installed browser without touching the real machine. The environment and
 * the file system are passed in as functions, here backed by a dictionary and a set of paths. One
 * theory runs the whole choice on each system, while the two facts look at the list of fixed
 * places it draws on.
 */
using Pawpath.Platform.WebView;

/// <summary>Which installed browser the checkout drives on each desktop system, from a made-up file system.</summary>
[Collection("Game static state")]
public sealed class BrowserCandidatesTests
{
    /// <summary>
    /// PATH is set here on purpose: a Windows row installs a browser in that very folder and still
    /// expects null, which shows that PATH is not searched there.
    /// </summary>
    private static readonly Dictionary<string, string> WindowsEnv = new()
    {
        ["ProgramFiles"] = @"C:\Program Files",
        ["ProgramFiles(x86)"] = @"C:\Program Files (x86)",
        ["LocalAppData"] = @"C:\Users\ada\AppData\Local",
        ["PATH"] = "/usr/local/bin",
    };

    /// <summary>
    /// `/usr/bin` is left out of PATH, so a Chromium there is found on Linux as a fixed place but
    /// not on macOS, where the row expects null.
    /// </summary>
    private static readonly Dictionary<string, string> UnixEnv = new() { ["HOME"] = "/home/ada", ["PATH"] = "/usr/local/bin:/home/ada/bin" };

    /// <summary>
    /// Columns: system, configured path, path from the environment variable, programs that exist,
    /// expected choice. The environment outranks the setting: with both programs present,
    /// `/opt/env/chrome` wins over `/opt/mine/chromium`. On Windows the browser counts before the
    /// folder, so Chrome in the player's own folder beats a machine-wide Edge.
    /// </summary>
    public static TheoryData<DesktopOs, string?, string?, string[], string?> Cases => new()
    {
        // Linux: Debian's chromium first, then the others in their places, then PATH.
        { DesktopOs.Linux, null, null, ["/usr/bin/chromium", "/usr/bin/google-chrome"], "/usr/bin/chromium" },
        { DesktopOs.Linux, null, null, ["/usr/bin/google-chrome-stable", "/usr/bin/microsoft-edge"], "/usr/bin/google-chrome-stable" },
        { DesktopOs.Linux, null, null, ["/snap/bin/chromium"], "/snap/bin/chromium" },
        { DesktopOs.Linux, null, null, ["/opt/microsoft/msedge/msedge"], "/opt/microsoft/msedge/msedge" },
        { DesktopOs.Linux, null, null, ["/home/ada/bin/microsoft-edge"], "/home/ada/bin/microsoft-edge" },
        { DesktopOs.Linux, null, null, [], null },
        // The setting, then the environment, each only when it is a program.
        { DesktopOs.Linux, "/opt/mine/chromium", null, ["/opt/mine/chromium", "/usr/bin/chromium"], "/opt/mine/chromium" },
        { DesktopOs.Linux, "/opt/mine/chromium", "/opt/env/chrome", ["/opt/mine/chromium", "/opt/env/chrome"], "/opt/env/chrome" },
        { DesktopOs.Linux, "/opt/missing", "/opt/missing-too", ["/usr/bin/chromium-browser"], "/usr/bin/chromium-browser" },
        // Windows: Chrome, then Edge, then Chromium; machine-wide folders before the player's own; never PATH.
        { DesktopOs.Windows, null, null, [@"C:\Program Files (x86)\Microsoft\Edge\Application\msedge.exe", @"C:\Users\ada\AppData\Local\Google\Chrome\Application\chrome.exe"], @"C:\Users\ada\AppData\Local\Google\Chrome\Application\chrome.exe" },
        { DesktopOs.Windows, null, null, [@"C:\Program Files (x86)\Microsoft\Edge\Application\msedge.exe"], @"C:\Program Files (x86)\Microsoft\Edge\Application\msedge.exe" },
        { DesktopOs.Windows, null, null, [@"C:\Program Files\Google\Chrome\Application\chrome.exe", @"C:\Program Files (x86)\Google\Chrome\Application\chrome.exe"], @"C:\Program Files\Google\Chrome\Application\chrome.exe" },
        { DesktopOs.Windows, null, null, [@"C:\Users\ada\AppData\Local\Chromium\Application\chrome.exe"], @"C:\Users\ada\AppData\Local\Chromium\Application\chrome.exe" },
        { DesktopOs.Windows, null, null, ["/usr/local/bin/chromium", "/usr/bin/chromium"], null },
        // macOS: the applications folder, then the player's own, then PATH.
        { DesktopOs.MacOS, null, null, ["/Applications/Microsoft Edge.app/Contents/MacOS/Microsoft Edge", "/Applications/Google Chrome.app/Contents/MacOS/Google Chrome"], "/Applications/Google Chrome.app/Contents/MacOS/Google Chrome" },
        { DesktopOs.MacOS, null, null, ["/home/ada/Applications/Chromium.app/Contents/MacOS/Chromium"], "/home/ada/Applications/Chromium.app/Contents/MacOS/Chromium" },
        { DesktopOs.MacOS, null, null, ["/usr/bin/chromium"], null },
        { DesktopOs.MacOS, null, null, ["/usr/local/bin/chromium"], "/usr/local/bin/chromium" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void the_first_installed_browser_in_the_systems_usual_places_is_chosen_and_none_means_the_system_browser(
        DesktopOs os, string? setting, string? fromEnvironment, string[] installed, string? expected)
    {
        // Copied because the dictionaries are static and shared by the rows; a browser variable
        // added for one row would otherwise leak into the next.
        var env = new Dictionary<string, string>(os == DesktopOs.Windows ? WindowsEnv : UnixEnv);
        if (fromEnvironment is not null) env[BrowserCandidates.ENV_BROWSER] = fromEnvironment;
        var files = installed.ToHashSet();
        // The set stands in for the test of whether a path is a program, so a path must match
        // exactly, letter case included. A variable that is missing reads as null, like one that
        // is unset.
        Assert.Equal(expected, BrowserCandidates.choose(os, setting, k => env.GetValueOrDefault(k), files.Contains));
    }

    [Fact]
    public void every_system_has_chromium_chrome_and_edge_among_its_places_and_linux_starts_with_debians_chromium()
    {
        // Windows values come first and the Unix ones fill the gaps, so one lookup serves the
        // three systems: HOME comes from the Unix set, PATH from the Windows one.
        string? env(string k) => (WindowsEnv.GetValueOrDefault(k) ?? UnixEnv.GetValueOrDefault(k));
        foreach (var os in Enum.GetValues<DesktopOs>())
        {
            var places = BrowserCandidates.places(os, env);
            foreach (var browser in new[] { "chromium", "chrome", "edge" })
                Assert.Contains(places, p => p.Contains(browser, StringComparison.OrdinalIgnoreCase));
        }
        Assert.Equal("/usr/bin/chromium", BrowserCandidates.places(DesktopOs.Linux, env)[0]);
        // Three browsers in three folders make 9 on Windows; three in the machine's and the
        // player's applications folders make 6 on macOS. PATH is set during this count and adds
        // nothing, so its folders are searched apart from these places.
        Assert.Equal(9, BrowserCandidates.places(DesktopOs.Windows, env).Count);
        Assert.Equal(6, BrowserCandidates.places(DesktopOs.MacOS, env).Count);
    }

    [Fact]
    public void a_windows_folder_the_environment_lacks_adds_no_place()
    {
        // Only one folder is known, so three places remain instead of nine, in the order Chrome,
        // Edge, Chromium. Its trailing backslash must not be doubled in the joined paths.
        var places = BrowserCandidates.places(DesktopOs.Windows, k => k == "LocalAppData" ? @"C:\Users\ada\AppData\Local\" : null);
        Assert.Equal([@"C:\Users\ada\AppData\Local\Google\Chrome\Application\chrome.exe", @"C:\Users\ada\AppData\Local\Microsoft\Edge\Application\msedge.exe",
            @"C:\Users\ada\AppData\Local\Chromium\Application\chrome.exe"], places);
    }
}
