namespace Pawpath.Platform.WebView;

/// <summary>
/// A web view that only plays the page events it is given, for headless tests: it records what it was asked to
/// load and which scripts it was handed, and answers script calls with the result codes set on it.
/// </summary>
public sealed class ScriptedWebView : ICheckoutWebView
{
    public readonly List<string> loaded = new();
    public readonly List<string> addedScripts = new();
    public readonly List<string> evaluated = new();
    public string addScriptResult = WebViewResult.OK;
    /// <summary>Result codes for the evaluations in turn; after the last, <see cref="WebViewResult.OK"/>.</summary>
    public readonly Queue<string> evaluateResults = new();
    public int stopCount;
    public int clearCount;
    public int hideCount;
    public int backCount;
    public bool disposed;

    public bool IsAlive => !disposed && !closedByPlayer;
    public string? CurrentUrl { get; set; }
    private bool closedByPlayer;

    public event Action<string>? PageStarted;
    public event Action<int, string>? PageFinished;
    public event Action<string>? PageError;
    public event Func<bool>? ShouldClose;
    public event Action? StartFailed;

    public void Load(string url) => loaded.Add(url);
    public void GoBack() => backCount++;
    public void Stop() => stopCount++;
    public void ClearCache() => clearCount++;
    public void Hide(float seconds) => hideCount++;

    public void AddScript(string script, Action<WebViewResult> done)
    {
        addedScripts.Add(script);
        done(new WebViewResult("addScript", addScriptResult, addScriptResult == WebViewResult.OK ? "" : "refused"));
    }

    public void Evaluate(string script, Action<WebViewResult> done)
    {
        evaluated.Add(script);
        var code = evaluateResults.Count > 0 ? evaluateResults.Dequeue() : WebViewResult.OK;
        done(new WebViewResult("evaluate", code, code == WebViewResult.OK ? "" : "refused"));
    }

    // ---- the page events a test plays ---------------------------------------------------------

    public void startPage(string url)
    {
        CurrentUrl = url;
        PageStarted?.Invoke(url);
    }

    public void finishPage(string url, int status = 200)
    {
        CurrentUrl = url;
        PageFinished?.Invoke(status, url);
    }

    /// <summary>A page started and finished at <paramref name="url"/>.</summary>
    public void visit(string url)
    {
        startPage(url);
        finishPage(url);
    }

    public void failPage(string url) => PageError?.Invoke(url);

    /// <summary>The player closes the window; returns the handler's answer.</summary>
    public bool playerCloses()
    {
        closedByPlayer = true;
        return ShouldClose?.Invoke() ?? false;
    }

    /// <summary>The web view cannot be started (a browser that exits at once).</summary>
    public void failToStart()
    {
        closedByPlayer = true;
        StartFailed?.Invoke();
    }

    public void Dispose() => disposed = true;
}
