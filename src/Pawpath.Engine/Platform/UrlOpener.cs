using System.ComponentModel;
using System.Diagnostics;

namespace Pawpath.Engine;

/// <summary>Opens web and mail links in the user's default application.</summary>
public static class UrlOpener
{
    private static readonly string[] AllowedPrefixes = ["http://", "https://", "mailto:"];

    /// <summary>When set, receives each accepted url instead of launching anything (tests, headless runs).</summary>
    public static Func<string, bool>? Override { get; set; }

    private static readonly bool ResetRegistered = ProcessState.OnReset(() => Override = null);

    /// <summary>
    /// Opens <paramref name="url"/> without waiting. Only http, https and mailto are accepted, because
    /// links can come from outside text and must never start arbitrary programs or files.
    /// </summary>
    public static bool Open(string url) => Open(url, null);

    /// <summary>A launcher that exits with an error this soon found nothing to open the link with.</summary>
    public static readonly TimeSpan FailureWindow = TimeSpan.FromSeconds(10);

    /// <summary>
    /// As <see cref="Open(string)"/>; <paramref name="onFailed"/> runs on the main thread when the link could
    /// not be opened: refused, no launcher, or the launcher reporting that nothing on the machine handles it
    /// (xdg-open exits non-zero when there is no browser or mail client).
    /// </summary>
    public static bool Open(string url, Action? onFailed)
    {
        if (!IsAllowed(url))
        {
            Log.Warning($"Refused to open link '{ForLog(url)}': only http, https and mailto links are allowed.");
            onFailed?.Invoke();
            return false;
        }

        var handler = Override;
        if (handler is not null)
        {
            var ok = handler(url);
            if (!ok) onFailed?.Invoke();
            return ok;
        }

        Process? process;
        try
        {
            process = Process.Start(CreateStartInfo(url));
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            Log.Error($"Could not open link '{ForLog(url)}': {ex.Message}");
            onFailed?.Invoke();
            return false;
        }

        if (process is null) return true;
        // The launcher answers on a worker thread; its failure is handed back through the running host's queue.
        _ = WatchLauncher(process, url, onFailed, GameHost.Current?.Dispatcher);
        return true;
    }

    private static async Task WatchLauncher(Process process, string url, Action? onFailed, MainThreadDispatcher? mainThread)
    {
        using (process)
        {
            using var window = new CancellationTokenSource(FailureWindow);
            try
            {
                await process.WaitForExitAsync(window.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // Still running: a browser that stays in the foreground opened the link.
                return;
            }

            if (process.ExitCode == 0) return;
            Log.Warning($"No application opened link '{ForLog(url)}' (launcher exit code {process.ExitCode}).");
            if (onFailed is not null) mainThread?.Post(onFailed);
        }
    }

    // A payment page carries its session token in the query; the log keeps the address without it.
    internal static string ForLog(string? url)
    {
        if (url is null) return "";
        var cut = url.IndexOfAny(['?', '#']);
        return cut < 0 ? url : url[..cut];
    }

    internal static bool IsAllowed(string? url)
    {
        if (string.IsNullOrEmpty(url))
            return false;
        // Whitespace or control characters have no place in a link and could smuggle options.
        foreach (var c in url)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c))
                return false;
        }

        var prefix = Array.Find(AllowedPrefixes, p => url.StartsWith(p, StringComparison.OrdinalIgnoreCase));
        if (prefix is null || url.Length == prefix.Length)
            return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return false;
        return uri.Scheme == Uri.UriSchemeMailto || !string.IsNullOrEmpty(uri.Host);
    }

    private static ProcessStartInfo CreateStartInfo(string url)
    {
        if (OperatingSystem.IsWindows())
            return new ProcessStartInfo(url) { UseShellExecute = true };

        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(url);
        return info;
    }
}
