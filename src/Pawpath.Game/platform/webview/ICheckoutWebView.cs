namespace Pawpath.Platform.WebView;

/// <summary>
/// What the checkout needs of a web view, and no more: load, back, stop, clear, hide, scripts, the current
/// address and the page events. Every event and every result arrives on the main thread.
/// </summary>
public interface ICheckoutWebView : IDisposable
{
    /// <summary>False once the page is gone (closed by the player, destroyed, or no longer answering).</summary>
    bool IsAlive { get; }

    /// <summary>The page's address as last read, or null when there is no page.</summary>
    string? CurrentUrl { get; }

    event Action<string>? PageStarted;
    event Action<int, string>? PageFinished;
    event Action<string>? PageError;

    /// <summary>The player's close request (a window closed, the back key); the handler's answer says whether to close.</summary>
    event Func<bool>? ShouldClose;

    /// <summary>The web view could not be started at all (no page was ever shown): the checkout carries on without it.</summary>
    event Action? StartFailed;

    void Load(string url);
    void GoBack();
    void Stop();
    void ClearCache();

    /// <summary>Takes the page off the screen; a desktop window is closed, the next load opens a new one.</summary>
    void Hide(float seconds);

    void AddScript(string script, Action<WebViewResult> done);
    void Evaluate(string script, Action<WebViewResult> done);
}
