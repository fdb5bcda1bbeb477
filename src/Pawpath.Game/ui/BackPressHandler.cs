using Pawpath.Engine;

/// <summary>Hands the back key to the most recently registered listener, once per frame.</summary>
public class BackPressHandler : Component
{
    public const bool BACK_PRESS_DISABLED = false;
    public const bool BACK_PRESS_ENABLED = true;

    public static List<BackPressListener> listeners = new();

    // Two handlers alive at once (the app-wide one and a scene's) must not close two popups on one press.
    private static int lastHandledFrame = -1;

    protected override void Update()
    {
        if (!Engine.Input.BackPressed) return;
        // A full-screen ad has the window: the key must not close a popup hidden under it.
        if (Pawpath.Platform.Ads.FullScreenAdView.isShowing) return;
        // The store's sheet takes the key itself (as Cancel).
        if (Pawpath.Platform.Store.StoreSheet.isOpen) return;
        var frame = Engine.Time.FrameCount;
        if (frame == lastHandledFrame) return;
        lastHandledFrame = frame;
        onBackPress();
    }

    public static void addListener(BackPressListener l)
    {
        if (!listeners.Contains(l)) listeners.Add(l);
    }

    public static void removeListener(BackPressListener l) => listeners.Remove(l);

    public static void onBackPress()
    {
        if (listeners.Count == 0) return;
        var last = listeners[^1];
        if (last.onBackPress() != BACK_PRESS_ENABLED) return;
        if (listeners.Count > 0) listeners.RemoveAt(listeners.Count - 1);
    }

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    internal static void resetForTests()
    {
        listeners = new List<BackPressListener>();
        lastHandledFrame = -1;
    }
}
