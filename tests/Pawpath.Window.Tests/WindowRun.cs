using System.Text.RegularExpressions;

namespace Pawpath.Window.Tests;

/// <summary>
/// One run of the real app in the game scene for the checkout and shop tests: a fresh folder with a returning
/// player's data, a settings file, a stand-in "system browser" (xdg-open on PATH that only writes down the address
/// it was given), the test hooks and the screenshot folder. <see cref="start"/> may be called again after a stop
/// or a kill: the next start of the same installation.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class WindowRun : IDisposable
{
    public static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);

    public readonly TempDir dir = new();
    public readonly string shots;
    public readonly string data;
    /// <summary>The addresses handed to the stand-in browser, one a line.</summary>
    public readonly string opened;
    private readonly string[] args;
    private readonly Dictionary<string, string?> env;
    private AppProcess? current;

    /// <param name="settingsJson">The app's settings file.</param>
    /// <param name="openPopup">A checkout panel to open at once (PAWPATH_OPEN_POPUP), or null for the plain game.</param>
    /// <param name="staleShots">Screenshots of an earlier run to delete first.</param>
    /// <param name="extraArgs">More command-line arguments (a seed).</param>
    /// <param name="stock">The booster stock to start with (Rocket, Shuffle, Hint, Timer), or null for the defaults.</param>
    public WindowRun(string settingsJson = "{}", string? openPopup = null, string[]? staleShots = null, string[]? extraArgs = null,
        (int rocket, int shuffle, int hint, int timer)? stock = null, IDictionary<string, string?>? extraEnv = null)
    {
        WindowCollection.RequireDisplay();
        shots = WindowDriver.ShotFolder(dir, staleShots ?? []);
        data = WindowDriver.ReturningPlayer(dir);
        if (stock is { } s)
        {
            var prefs = new Pawpath.Engine.PreferencesStore(prefsFile);
            prefs.SetInt(BoosterHelper.keyOf(BoosterType.Rocket), s.rocket);
            prefs.SetInt(BoosterHelper.keyOf(BoosterType.Shuffle), s.shuffle);
            prefs.SetInt(BoosterHelper.keyOf(BoosterType.Hint), s.hint);
            prefs.SetInt(BoosterHelper.keyOf(BoosterType.Timer), s.timer);
            Assert.True(prefs.Save());
        }
        var settings = dir.File("settings.json");
        File.WriteAllText(settings, settingsJson);
        var bin = dir.File("bin");
        Directory.CreateDirectory(bin);
        opened = dir.File("opened.txt");
        var browser = Path.Combine(bin, "xdg-open");
        File.WriteAllText(browser, $"#!/bin/sh\nprintf '%s\\n' \"$1\" >> '{opened}'\n");
        File.SetUnixFileMode(browser, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        args = ["--data-dir", data, "--scene", "Game", "--settings", settings, .. extraArgs ?? []];
        env = new Dictionary<string, string?>
        {
            ["PAWPATH_TEST_HOOKS"] = "1",
            ["PAWPATH_SHOT_DIR"] = shots,
            ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH"),
        };
        if (openPopup is not null) env["PAWPATH_OPEN_POPUP"] = openPopup;
        if (extraEnv is not null)
            foreach (var (k, v) in extraEnv) env[k] = v;
    }

    private string prefsFile => Path.Combine(data, Pawpath.Engine.Preferences.PersistentFileName);

    public AppProcess app => current ?? throw new InvalidOperationException("the app is not started");

    /// <summary>Starts the app (again) and waits until its sandbox pay center answers when <paramref name="waitForSandbox"/>.</summary>
    public AppProcess start(bool waitForSandbox = true)
    {
        current?.Dispose();
        current = AppProcess.Start(args, env);
        if (waitForSandbox) log("Sandbox pay center ready", Startup.TotalSeconds);
        return current;
    }

    /// <summary>Waits for a hook line <paramref name="parse"/> reads, from line <paramref name="from"/> on; fails the test with the output when none comes.</summary>
    public T line<T>(Func<string, T?> parse, double seconds = 20, int from = 0) where T : class => line(parse, _ => true, seconds, from);

    public T line<T>(Func<string, T?> parse, Func<T, bool> where, double seconds = 20, int from = 0) where T : class
    {
        var found = app.WaitFor(parse, where, TimeSpan.FromSeconds(seconds), from);
        Assert.True(found is not null, $"no such hook line ({typeof(T).Name}):\n" + app.Output);
        return found!;
    }

    public T line<T>(Func<string, T?> parse, double seconds = 20, int from = 0) where T : struct
    {
        var found = app.WaitFor(parse, TimeSpan.FromSeconds(seconds), from);
        Assert.True(found is not null, $"no such hook line ({typeof(T).Name}):\n" + app.Output);
        return found!.Value;
    }

    /// <summary>Waits for exactly this hook line.</summary>
    public void line(string exactly, double seconds = 20, int from = 0) =>
        Assert.True(app.WaitFor(exactly, TimeSpan.FromSeconds(seconds), from), $"no line '{exactly}':\n" + app.Output);

    /// <summary>Waits for a log line matching <paramref name="pattern"/>.</summary>
    public Match log(string pattern, double seconds = 20, int from = 0)
    {
        var m = app.WaitForLog(pattern, TimeSpan.FromSeconds(seconds), from);
        Assert.True(m is not null, $"no line /{pattern}/:\n" + app.Output);
        return m!;
    }

    /// <summary>The output's length now: a mark to wait for later lines from.</summary>
    public int mark => app.Lines.Length;

    /// <summary>A real click at the window place a hook line reports, once it has.</summary>
    public void click(Func<string, HookLine.Place?> place, int from = 0, double pauseAfter = 0.2) =>
        WindowDriver.Click(WindowDriver.WindowOrigin(), line(place, 20, from).At, pauseAfter: pauseAfter);

    /// <summary>A button of the checkout page in the Chromium window, clicked with the real mouse at its place on the screen.</summary>
    public void clickPage(string id, int from)
    {
        var (x, y) = settledPageButton(id, from);
        WindowDriver.ClickCheckoutWindow(x, y);
    }

    /// <summary>
    /// Where the button stands once its page has stopped moving. A page's script may move its buttons after the load
    /// (the verification helper shows a note over the form a second later): a click at the place first reported then
    /// lands beside the button and does nothing. So the last place reported before the page's "webview still" line.
    /// </summary>
    public (int x, int y) settledPageButton(string id, int from, double seconds = 30)
    {
        var button = HookLine.WebViewButton.Named(id);
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            var lines = app.Lines;
            var last = -1;
            for (var i = from; i < lines.Length; i++)
                if (button(lines[i]) is not null) last = i;
            if (last >= 0 && lines.Skip(last + 1).Any(l => HookLine.WebViewStill.Parse(l) is not null))
            {
                var at = button(lines[last])!.At;
                return (at.X, at.Y);
            }
            Thread.Sleep(50);
        }
        throw new Xunit.Sdk.XunitException($"the page's {id} button never stood still:\n" + app.Output);
    }

    /// <summary>The one address the stand-in browser was given, once it has been.</summary>
    public string openedPage(double seconds = 20)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (!File.Exists(opened) && DateTime.UtcNow < deadline) Thread.Sleep(50);
        Assert.True(File.Exists(opened), "no page was handed to the browser:\n" + app.Output);
        return Assert.Single(File.ReadAllLines(opened));
    }

    /// <summary>Closes the app as a session manager would and returns everything it wrote.</summary>
    public string[] stop()
    {
        app.Terminate();
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), "the app did not close:\n" + app.Output);
        return app.Lines;
    }

    /// <summary>Kills the app outright (SIGKILL), as a crash would.</summary>
    public void kill()
    {
        AppProcess.Run("kill", "-KILL", app.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)));
    }

    /// <summary>The booster stock in the persistent store (read while the app is not running).</summary>
    public (int rocket, int shuffle, int hint, int timer) stock()
    {
        var prefs = new Pawpath.Engine.PreferencesStore(prefsFile);
        int get(BoosterType t) => prefs.GetInt(BoosterHelper.keyOf(t), -1);
        return (get(BoosterType.Rocket), get(BoosterType.Shuffle), get(BoosterType.Hint), get(BoosterType.Timer));
    }

    public void Dispose()
    {
        current?.Dispose();
        dir.Dispose();
    }
}
