using Pawpath.Engine;

namespace Pawpath.Platform.WebView;

/// <summary>
/// The checkout's browser, started off screen while the shop is open, so that a Buy only has to move it into
/// place and load the payment page (a browser's own start is most of a second). The shop's close ends it unless a
/// checkout took it; a checkout that ends while the shop is still open leaves a fresh one waiting for the next Buy.
/// </summary>
public static class CheckoutPrewarm
{
    /// <summary>Starts the waiting browser; null when none would be used. Tests put their own here.</summary>
    public static Func<MainThreadDispatcher, ICheckoutWebView?> launcher = CheckoutWebViewPlatform.createOffScreen;

    private static ICheckoutWebView? waiting;
    private static ICheckoutWebView? taken;
    private static MainThreadDispatcher? dispatcher;
    private static bool shopOpen;

    /// <summary>The browser waiting for a checkout, if any (tests, diagnostics).</summary>
    public static ICheckoutWebView? Waiting => waiting;

    /// <summary>The shop is on screen: a browser is started unless one is waiting or a checkout has one.</summary>
    public static void shopOpened(MainThreadDispatcher mainThread)
    {
        shopOpen = true;
        dispatcher = mainThread;
        if (waiting is { IsAlive: true } || taken is { IsAlive: true }) return;
        waiting?.Dispose();
        waiting = launcher(mainThread);
        if (waiting is not null) Log.Info("<color=orange>Checkout browser started ahead of a purchase.</color>");
    }

    /// <summary>The shop has gone: a browser no checkout took is closed.</summary>
    public static void shopClosed()
    {
        shopOpen = false;
        if (waiting is null) return;
        Log.Info("<color=orange>Shop closed with no checkout: its waiting browser is closed.</color>");
        waiting.Dispose();
        waiting = null;
    }

    /// <summary>The waiting browser for a checkout about to show its page; null when none is alive.</summary>
    public static ICheckoutWebView? take()
    {
        var view = waiting;
        waiting = null;
        if (view is null) return null;
        if (!view.IsAlive)
        {
            view.Dispose();
            return null;
        }
        taken = view;
        if (view is ChromiumWebView chromium) chromium.Disposed += () => dispatcher?.Post(() => checkoutEnded(view));
        return view;
    }

    private static void checkoutEnded(ICheckoutWebView view)
    {
        if (!ReferenceEquals(taken, view)) return;
        taken = null;
        if (shopOpen && dispatcher is { } d) shopOpened(d);
    }

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    internal static void resetForTests()
    {
        launcher = CheckoutWebViewPlatform.createOffScreen;
        waiting = null;
        taken = null;
        dispatcher = null;
        shopOpen = false;
    }
}
