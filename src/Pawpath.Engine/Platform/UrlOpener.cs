using System.ComponentModel;
using System.Diagnostics;

namespace Pawpath.Engine;

/// <summary>Opens web and mail links in the user's default application.</summary>
public static class UrlOpener
{
    private static readonly string[] AllowedPrefixes = ["http://", "https://", "mailto:"];

    /// <summary>When set, receives each accepted url instead of launching anything (tests, headless runs).</summary>
    public static Func<string, bool>? Override { get; set; }

    /// <summary>
    /// Opens <paramref name="url"/> without waiting. Only http, https and mailto are accepted, because
    /// links can come from outside text and must never start arbitrary programs or files.
    /// </summary>
    public static bool Open(string url)
    {
        if (!IsAllowed(url))
        {
            Log.Warning($"Refused to open link '{url}': only http, https and mailto links are allowed.");
            return false;
        }

        var handler = Override;
        if (handler is not null)
            return handler(url);

        try
        {
            using var process = Process.Start(CreateStartInfo(url));
            return true;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            Log.Error($"Could not open link '{url}': {ex.Message}");
            return false;
        }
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
