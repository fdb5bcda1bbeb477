/*
 * Checks how the checkout's Chromium is found, which arguments it is launched with and how the
 * settings file steers both. The search runs on small script files in a temporary folder, and the
 * arguments are compared as plain lists. Platform and settings are static, so they are reset
 * around each test.
 */
using Pawpath.Platform.WebView;

/// <summary>Which Chromium the checkout window uses and how it is started; nothing here starts one.</summary>
[Collection("Game static state")]
public sealed class ChromiumWebViewTests : IDisposable
{
    private readonly TempDataFolder folder = new();

    public ChromiumWebViewTests() => CheckoutWebViewPlatform.resetForTests();

    public void Dispose()
    {
        CheckoutWebViewPlatform.resetForTests();
        AppSettings.resetForTests();
        folder.Dispose();
    }

    /// <summary>
    /// Writes a script at a path that may include subfolders. Outside Windows its execute bit alone
    /// decides whether the search takes it for a program; on Windows the `executable` flag changes
    /// nothing.
    /// </summary>
    private string program(string name, bool executable = true)
    {
        var path = Path.Combine(folder.path, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "#!/bin/sh\n");
        if (executable && !OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    [Fact]
    public void the_setting_wins_then_the_known_places_then_path_and_a_file_that_is_not_a_program_is_passed_over()
    {
        var setting = program("mine/chromium");
        var known = program("usr/bin/chromium");
        var notRunnable = program("usr/bin/chromium-browser", executable: false);
        var onPath = program("path/bin/chromium-browser");
        var pathVariable = Path.GetDirectoryName(onPath)!;

        // Each call takes away the winner of the one before: first the setting is a program, then
        // it points nowhere and the known place wins past the file that cannot run, then only PATH
        // is left.
        Assert.Equal(setting, CheckoutWebViewPlatform.findChromium(setting, [notRunnable, known], pathVariable));
        Assert.Equal(known, CheckoutWebViewPlatform.findChromium(Path.Combine(folder.path, "missing"), [notRunnable, known], pathVariable));
        Assert.Equal(onPath, CheckoutWebViewPlatform.findChromium(null, [notRunnable], pathVariable));
        // Null for two reasons: a relative PATH entry is not searched, and the temporary folder
        // holds programs only in its subfolders, which are not looked into.
        Assert.Null(CheckoutWebViewPlatform.findChromium(null, [notRunnable], "relative/dir" + Path.PathSeparator + folder.path));
    }

    [Theory]
    [InlineData(false, new[] { "--app=file:///p/start.html", "--window-size=480,800", "--no-first-run", "--no-default-browser-check" })]
    [InlineData(true, new[] { "--app=file:///p/start.html", "--window-size=480,800", "--no-first-run", "--no-default-browser-check", "--no-sandbox", "--test-type" })]
    public void the_window_starts_on_a_local_page_at_480_by_800_and_drops_the_sandbox_only_as_root(bool root, string[] expected)
    {
        Assert.Equal(expected, ChromiumWebView.launchArgs("file:///p/start.html", root));
        Assert.Contains("--enable-automation", ChromiumWebView.DroppedDefaultArgs);
        Assert.Contains("--enable-blink-features=IdleDetection", ChromiumWebView.DroppedDefaultArgs);
    }

    /// <summary>
    /// The place adds a position flag before the size, and its own size replaces the default 480 by
    /// 800. Negative coordinates must pass through unchanged, as in the row at -32000, and a window
    /// cut to a low monitor keeps its 720.
    /// </summary>
    [Theory]
    [InlineData(400, 112, 480, 800, "--window-position=400,112", "--window-size=480,800")]
    [InlineData(-32000, -32000, 480, 800, "--window-position=-32000,-32000", "--window-size=480,800")]
    [InlineData(652, 0, 480, 720, "--window-position=652,0", "--window-size=480,720")]
    public void a_placed_window_starts_at_its_place_and_size_with_the_same_other_flags(int x, int y, int w, int h, string position, string size)
    {
        // The order of the flags is compared too, and root still only appends its two flags at the
        // end.
        Assert.Equal(["--app=file:///p/start.html", position, size, "--no-first-run", "--no-default-browser-check", "--no-sandbox", "--test-type"],
            ChromiumWebView.launchArgs("file:///p/start.html", true, new ScreenRect(x, y, w, h)));
        Assert.Equal(["--app=file:///p/start.html", position, size, "--no-first-run", "--no-default-browser-check"],
            ChromiumWebView.launchArgs("file:///p/start.html", false, new ScreenRect(x, y, w, h)));
    }

    [Fact]
    public void the_settings_choose_the_system_browser_a_browser_path_and_the_developer_panel()
    {
        Assert.True(AppSettings.loadJson("""{ "checkoutWebView": "system", "checkoutBrowserPath": "/opt/c/chromium", "checkoutDeveloperPanel": true }"""));
        Assert.Equal((CheckoutWebViewPlatform.MODE_SYSTEM, "/opt/c/chromium", true),
            (CheckoutWebViewPlatform.mode, CheckoutWebViewPlatform.browserPath, CheckoutWebViewPlatform.developerPanel));
        // In system mode there is no web view to create, so null is the expected answer and no
        // browser starts.
        Assert.Null(CheckoutWebViewPlatform.create(new Pawpath.Engine.MainThreadDispatcher()));
        // Loading succeeds although neither value is usable: an unknown mode and a path that is
        // not absolute are passed over one by one, and the values of the first load stay. A reset
        // between the two loads would defeat this check.
        Assert.True(AppSettings.loadJson("""{ "checkoutWebView": "firefox", "checkoutBrowserPath": "chromium" }"""));
        Assert.Equal((CheckoutWebViewPlatform.MODE_SYSTEM, "/opt/c/chromium"), (CheckoutWebViewPlatform.mode, CheckoutWebViewPlatform.browserPath));
    }
}
