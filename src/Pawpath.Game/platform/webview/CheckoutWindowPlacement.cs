using Pawpath.Engine;

namespace Pawpath.Platform.WebView;

/// <summary>
/// Where the checkout window opens: beside the game window when the monitor has room for it there (right first,
/// then left), so the game stays in sight, else centred over the game; at its page's size, kept on the monitor.
/// </summary>
public static class CheckoutWindowPlacement
{
    public const int GAP = 12;

    /// <summary>Far off every monitor: a browser started early waits there until its page is wanted.</summary>
    public static readonly ScreenRect OffScreen = new(-32000, -32000, ChromiumWebView.WIDTH, ChromiumWebView.HEIGHT);

    public static ScreenRect place(ScreenRect game, int pageWidth, int pageHeight, ScreenRect? monitor)
    {
        if (monitor is not { } m)
            return new ScreenRect(game.X + (game.Width - pageWidth) / 2, game.Y + (game.Height - pageHeight) / 2, pageWidth, pageHeight);
        var w = Math.Min(pageWidth, m.Width);
        var h = Math.Min(pageHeight, m.Height);
        var besideY = clamp(game.Y + (game.Height - h) / 2, m.Y, m.Bottom - h);
        if (game.Right + GAP + w <= m.Right) return new ScreenRect(game.Right + GAP, besideY, w, h);
        if (game.X - GAP - w >= m.X) return new ScreenRect(game.X - GAP - w, besideY, w, h);
        return new ScreenRect(clamp(game.X + (game.Width - w) / 2, m.X, m.Right - w), clamp(game.Y + (game.Height - h) / 2, m.Y, m.Bottom - h), w, h);
    }

    private static int clamp(int v, int lo, int hi) => Math.Max(lo, Math.Min(v, hi));

    /// <summary>The place for the game window as it is now; null without a desktop window (headless runs). Main thread.</summary>
    public static ScreenRect? forGameWindow()
    {
        var window = GameHost.Current?.Backend.Window;
        if (window?.DesktopPosition is not { } at) return null;
        ScreenRect? monitor = window.MonitorBounds is { } b ? new ScreenRect(b.X, b.Y, b.Width, b.Height) : null;
        return place(new ScreenRect(at.X, at.Y, window.Width, window.Height), ChromiumWebView.WIDTH, ChromiumWebView.HEIGHT, monitor);
    }
}
