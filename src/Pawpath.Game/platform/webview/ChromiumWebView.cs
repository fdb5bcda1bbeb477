using System.Diagnostics;
using System.Net;
using Pawpath.Engine;
using PuppeteerSharp;

namespace Pawpath.Platform.WebView;

/// <summary>
/// The checkout's web view on a desktop: a small window of the machine's own Chromium, driven over the DevTools
/// protocol. The window opens on a local start page, then navigates, so the first page's events are not missed.
/// Its address is read once a second; a page that is closed, or no longer answers, counts as closed by the player.
/// Everything the page does reaches the game through <paramref name="dispatcher"/> on the main thread.
/// </summary>
public sealed class ChromiumWebView : ICheckoutWebView
{
    public const int WIDTH = 480;
    public const int HEIGHT = 800;
    public const string START_PAGE = "start.html";
    private static readonly TimeSpan PollPeriod = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan AnswerLimit = TimeSpan.FromSeconds(3);

    private readonly string executable;
    private readonly string profileFolder;
    private readonly MainThreadDispatcher dispatcher;
    private readonly CancellationTokenSource stopping = new();
    private readonly Task<IPage?> ready;
    private readonly Func<ScreenRect?> placement;
    // Started off screen ahead of its page (the shop is open): moved into place by the first load.
    private bool waitingOffScreen;
    private readonly IWindow? focusBack;
    private IBrowser? browser;
    private volatile string? url;
    private volatile bool alive = true;
    private int closeReported;
    private int disposed;

    public event Action<string>? PageStarted;
    public event Action<int, string>? PageFinished;
    public event Action<string>? PageError;
    public event Func<bool>? ShouldClose;
    public event Action? StartFailed;

    /// <summary>Raised (main thread) when the first page is on screen, with the launch time in milliseconds.</summary>
    public static event Action<long>? Launched;

    /// <summary>
    /// Starts the browser. <paramref name="placement"/> (read on the main thread) says where the window goes;
    /// <paramref name="offScreen"/> starts it out of sight until its first <see cref="Load"/>.
    /// </summary>
    public ChromiumWebView(string executable, string profileFolder, MainThreadDispatcher dispatcher, Func<ScreenRect?>? placement = null, bool offScreen = false)
    {
        this.executable = executable;
        this.profileFolder = profileFolder;
        this.dispatcher = dispatcher;
        this.placement = placement ?? (() => null);
        waitingOffScreen = offScreen;
        var bounds = offScreen ? CheckoutWindowPlacement.OffScreen : this.placement();
        // A window the browser maps takes the keyboard, even off screen and from whoever had it (the game, or nobody
        // when a checkout window has just closed): the game takes it back once that is done.
        if (offScreen) focusBack = GameHost.Current?.Backend.Window;
        lock (open) open.Add(this);
        ready = Task.Run(() => launchAsync(bounds));
    }

    /// <summary>Raised (main thread) when this view is disposed.</summary>
    public event Action? Disposed;

    public bool IsAlive => alive && Volatile.Read(ref disposed) == 0;
    public string? CurrentUrl => IsAlive ? url : null;

    /// <summary>The launch flags: a small app window of our own profile, no info bars; the sandbox flags only as root.</summary>
    public static string[] launchArgs(string startPage, bool asRoot)
    {
        string[] args = [$"--app={startPage}", $"--window-size={WIDTH},{HEIGHT}", "--no-first-run", "--no-default-browser-check"];
        return asRoot ? [.. args, "--no-sandbox", "--test-type"] : args;
    }

    /// <summary>The launch flags with the window placed at <paramref name="bounds"/>.</summary>
    public static string[] launchArgs(string startPage, bool asRoot, ScreenRect bounds)
    {
        var args = launchArgs(startPage, asRoot);
        args[1] = FormattableString.Invariant($"--window-size={bounds.Width},{bounds.Height}");
        return [args[0], FormattableString.Invariant($"--window-position={bounds.X},{bounds.Y}"), .. args[1..]];
    }

    /// <summary>Defaults of the driver that put info bars on the page, and its blank tab beside our window.</summary>
    public static readonly string[] DroppedDefaultArgs = ["--enable-automation", "--enable-blink-features=IdleDetection", "about:blank"];

    private static bool runningAsRoot => !OperatingSystem.IsWindows() && Environment.UserName == "root";

    private async Task<IPage?> launchAsync(ScreenRect? bounds)
    {
        var watch = Stopwatch.StartNew();
        try
        {
            Directory.CreateDirectory(profileFolder);
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(profileFolder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var start = Path.Combine(profileFolder, START_PAGE);
            File.WriteAllText(start, startPageHtml);
            freeProfile();
            browser = await Puppeteer.LaunchAsync(new LaunchOptions
            {
                ExecutablePath = executable,
                Headless = false,
                UserDataDir = profileFolder,
                Args = bounds is { } b ? launchArgs(new Uri(start).AbsoluteUri, runningAsRoot, b) : launchArgs(new Uri(start).AbsoluteUri, runningAsRoot),
                IgnoredDefaultArgs = DroppedDefaultArgs,
                DefaultViewport = null,
                Timeout = 30_000,
            }).ConfigureAwait(false);
            browser.Disconnected += (_, _) => reportClosed("the browser went away");
            var pages = await browser.PagesAsync().ConfigureAwait(false);
            var page = pages.FirstOrDefault(p => p.Url.EndsWith(START_PAGE, StringComparison.Ordinal)) ?? pages.FirstOrDefault()
                       ?? await browser.NewPageAsync().ConfigureAwait(false);
            page.FrameNavigated += (_, e) =>
            {
                if (e.Frame == page.MainFrame) post(() => PageStarted?.Invoke(e.Frame.Url));
            };
            page.Load += (_, _) =>
            {
                var at = safeUrl(page);
                if (at is not null) post(() => PageFinished?.Invoke((int)HttpStatusCode.OK, at));
            };
            page.Error += (_, e) => post(() => PageError?.Invoke(e.Error));
            page.Close += (_, _) => reportClosed("the window was closed");
            var launched = watch.ElapsedMilliseconds;
            post(() => Launched?.Invoke(launched));
            if (focusBack is { } window)
                post(() =>
                {
                    if (!waitingOffScreen) return;
                    window.Focus();
                    Log.Info("<color=orange>Checkout browser waiting off screen; the game keeps the keyboard.</color>");
                });
            Log.Info($"<color=orange>Checkout window open in {launched} ms ({executable})</color>");
            _ = Task.Run(() => pollAsync(page));
            return page;
        }
        catch (Exception e)
        {
            Log.Error($"The checkout window did not open ({executable}): {e.GetType().Name}: {e.Message}");
            // Not the player closing a page: the checkout carries on without a window of its own.
            alive = false;
            url = null;
            if (Interlocked.Exchange(ref closeReported, 1) == 0) post(() => StartFailed?.Invoke());
            return null;
        }
    }

    /// <summary>
    /// A launch on a profile that another Chromium holds only hands the page to that one: a window of this run
    /// still closing is waited for, one left by an earlier run is closed.
    /// </summary>
    private void freeProfile()
    {
        ChromiumWebView[] others;
        lock (open) others = open.Where(v => v != this && v.profileFolder == profileFolder).ToArray();
        foreach (var other in others)
            if (!other.WaitClosed(AnswerLimit)) Log.Warning("<color=orange>An earlier checkout window is still closing.</color>");
        LeftoverBrowser.closeLeftover(profileFolder);
    }

    // Reading a closed page's address throws, so look first.
    private static string? safeUrl(IPage page)
    {
        try
        {
            return page.IsClosed ? null : page.Url;
        }
        catch (Exception e) when (e is PuppeteerException or ObjectDisposedException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Once a second: the address, and whether the page still answers at all.</summary>
    private async Task pollAsync(IPage page)
    {
        while (!stopping.IsCancellationRequested && IsAlive)
        {
            try
            {
                await Task.Delay(PollPeriod, stopping.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            var process = browser?.Process;
            if (page.IsClosed || browser is not { IsConnected: true } || (process is not null && process.HasExited))
            {
                reportClosed("the page is closed");
                return;
            }
            url = safeUrl(page);
            var answer = answersAsync(page);
            if (await Task.WhenAny(answer, Task.Delay(AnswerLimit)).ConfigureAwait(false) != answer || !answer.Result)
            {
                // A window destroyed without its close message sends no event: silence is the only sign.
                reportClosed("the page no longer answers");
                return;
            }
        }
    }

    private static async Task<bool> answersAsync(IPage page)
    {
        try
        {
            return await page.EvaluateExpressionAsync<int>("1").ConfigureAwait(false) == 1;
        }
        catch (EvaluationFailedException)
        {
            return true; // navigating: the page's context is being replaced
        }
        catch (PuppeteerException e) when (e.Message.Contains("context", StringComparison.OrdinalIgnoreCase) || e.Message.Contains("navigat", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    private void reportClosed(string why)
    {
        alive = false;
        url = null;
        if (Interlocked.Exchange(ref closeReported, 1) != 0 || Volatile.Read(ref disposed) != 0) return;
        Log.Info($"<color=orange>Checkout window: {why}</color>");
        post(() => ShouldClose?.Invoke());
    }

    private void post(Action action)
    {
        if (Volatile.Read(ref disposed) == 0) dispatcher.Post(action);
    }

    private void withPage(Func<IPage, Task> action, Action<Exception>? failed = null)
    {
        _ = ready.ContinueWith(async t =>
        {
            if (t.Result is not { IsClosed: false } page)
            {
                failed?.Invoke(new InvalidOperationException("no page"));
                return;
            }
            try
            {
                await action(page).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                if (failed is not null) failed(e);
                else Log.Warning($"<color=orange>Checkout window: {e.GetType().Name}: {e.Message}</color>");
            }
        }, TaskScheduler.Default);
    }

    public void Load(string address)
    {
        // Placed now, on the main thread, where the game window is at this moment.
        ScreenRect? into = null;
        if (waitingOffScreen)
        {
            waitingOffScreen = false;
            into = placement() ?? CheckoutWindowPlacement.place(new ScreenRect(0, 0, WIDTH, HEIGHT), WIDTH, HEIGHT, null);
        }
        withPage(page => bringForwardAsync(page, into), e => Log.Warning($"<color=orange>Checkout window not brought forward: {e.GetType().Name}: {e.Message}</color>"));
        withPage(page => page.GoToAsync(address, new NavigationOptions { Timeout = 0, WaitUntil = [WaitUntilNavigation.Load] }),
            e => Log.Warning($"<color=orange>Checkout window: {address} did not load: {e.GetType().Name}</color>"));
    }

    /// <summary>Moves the window to <paramref name="into"/> (when given) and puts it in front of the game.</summary>
    private static async Task bringForwardAsync(IPage page, ScreenRect? into)
    {
        if (into is { } b)
        {
            var window = await page.Client.SendAsync<System.Text.Json.JsonElement>("Browser.getWindowForTarget").ConfigureAwait(false);
            await page.Client.SendAsync("Browser.setWindowBounds", new
            {
                windowId = window.GetProperty("windowId").GetInt32(),
                bounds = new { left = b.X, top = b.Y, width = b.Width, height = b.Height, windowState = "normal" },
            }).ConfigureAwait(false);
        }
        await page.BringToFrontAsync().ConfigureAwait(false);
    }

    public void GoBack() => withPage(page => page.GoBackAsync());

    public void Stop() => withPage(page => page.EvaluateExpressionAsync("window.stop()"));

    public void ClearCache() => withPage(page => page.Client.SendAsync("Network.clearBrowserCache"));

    public void Hide(float seconds) => Dispose();

    public void AddScript(string script, Action<WebViewResult> done) =>
        withPage(async page =>
            {
                await page.AddScriptTagAsync(new AddTagOptions { Content = script }).ConfigureAwait(false);
                post(() => done(new WebViewResult("addScript", WebViewResult.OK, "")));
            },
            e => post(() => done(new WebViewResult("addScript", WebViewResult.FAILED, e.GetType().Name + ": " + e.Message))));

    public void Evaluate(string script, Action<WebViewResult> done) =>
        withPage(async page =>
            {
                var result = await page.EvaluateExpressionAsync<System.Text.Json.JsonElement>(script).ConfigureAwait(false);
                var data = result.ValueKind == System.Text.Json.JsonValueKind.Undefined ? "" : result.GetRawText();
                post(() => done(new WebViewResult("evaluate", WebViewResult.OK, data)));
            },
            e => post(() => done(new WebViewResult("evaluate", WebViewResult.FAILED, e.GetType().Name + ": " + e.Message))));

    /// <summary>A picture of the page as the window shows it (tests and screenshots); the callback runs on the main thread.</summary>
    public void SaveScreenshot(string path, Action<bool> done) =>
        withPage(async page =>
            {
                await page.ScreenshotAsync(path).ConfigureAwait(false);
                post(() => done(true));
            },
            _ => post(() => done(false)));

    private static readonly List<ChromiumWebView> open = new();

    /// <summary>Closes every checkout window still open and waits for its browser to end (the app is closing).</summary>
    public static void CloseAll(TimeSpan limit)
    {
        ChromiumWebView[] views;
        lock (open) views = open.ToArray();
        foreach (var v in views)
            if (!v.WaitClosed(limit)) Log.Warning("A checkout window did not close in time.");
    }

    /// <summary>Closes the window (0.1 to 0.2 s measured) and ends the browser's processes.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        alive = false;
        stopping.Cancel();
        Disposed?.Invoke();
        closing = ready.ContinueWith(async _ =>
        {
            try
            {
                if (browser is not { } b) return;
                try
                {
                    await b.CloseAsync().ConfigureAwait(false);
                }
                catch (Exception e)
                {
                    Log.Warning($"<color=orange>Checkout window did not close cleanly: {e.GetType().Name}</color>");
                    try { b.Process?.Kill(entireProcessTree: true); }
                    catch (InvalidOperationException) { }
                }
            }
            finally
            {
                lock (open) open.Remove(this);
            }
        }, TaskScheduler.Default).Unwrap();
    }

    private Task closing = Task.CompletedTask;

    /// <summary>Waits (for the app's exit) until the window is gone.</summary>
    public bool WaitClosed(TimeSpan limit)
    {
        Dispose();
        if (!closing.Wait(limit)) return false;
        var process = browser?.Process;
        return process is null || process.WaitForExit(limit);
    }

    private const string startPageHtml = """
        <!doctype html><html><head><meta charset="utf-8"><title>Checkout</title>
        <style>body{margin:0;height:100vh;display:flex;align-items:center;justify-content:center;font-family:sans-serif;background:#fdf0dc;color:#4a3222}</style>
        </head><body><p>Opening the payment page…</p></body></html>
        """;
}
