using Pawpath.Engine;

/// <summary>
/// Screens laid over a running level (the shop, the checkout panels and window, a store's purchase sheet, dialogs) keep
/// its clock still: the first holder pauses the game through its own pause, the last one to let go resumes it.
/// A holder counts once however often it acquires; a component or object holder that is destroyed lets go by
/// itself, and so does an object holder that is no longer active in the hierarchy. A pause the player took himself (the gear) outlasts every holder. Joining takes one call each way:
/// <c>OverlayClockHold.acquire(this)</c> when shown, <c>OverlayClockHold.release(this)</c> when gone.
/// </summary>
public static class OverlayClockHold
{
    // Holders are app-wide screens that outlive a scene: the list is kept here, and each game board is told.
    private static readonly List<object> holders = new();
    // What the board is told holds its pause: one entry for all holders.
    private static readonly object boardToken = new();

    public static bool isHeld
    {
        get
        {
            sweep();
            return holders.Count > 0;
        }
    }

    public static int holderCount
    {
        get
        {
            sweep();
            return holders.Count;
        }
    }

    public static bool isHeldBy(object holder) => indexOf(holder) >= 0 && isAlive(holder);

    public static void acquire(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        sweep();
        if (indexOf(holder) >= 0 || !isAlive(holder)) return;
        holders.Add(holder);
        if (GameController.instance is { } gc) applyTo(gc);
    }

    public static void release(object holder)
    {
        var at = indexOf(holder);
        if (at < 0) return;
        holders.RemoveAt(at);
        if (GameController.instance is { } gc) applyTo(gc);
    }

    /// <summary>Brings the board in line with the holders: called at once on a change and by the board every frame, so a
    /// board made while a holder is up (a new scene) and a holder destroyed without letting go are both caught.</summary>
    public static void applyTo(GameController gc)
    {
        sweep();
        if (holders.Count > 0) gc.holdPause(boardToken);
        else gc.releasePause(boardToken);
    }

    private static int indexOf(object? holder)
    {
        if (holder is null) return -1;
        for (var i = 0; i < holders.Count; i++)
            if (ReferenceEquals(holders[i], holder)) return i;
        return -1;
    }

    private static bool isAlive(object holder) => holder switch
    {
        Component c => c.IsAlive(),
        // An object holds while it is on screen: a waiting overlay whose panel was closed under it holds nothing.
        GameObject go => go.IsAlive() && go.ActiveInHierarchy,
        _ => true,
    };

    private static void sweep() => holders.RemoveAll(h => !isAlive(h));

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    internal static void resetForTests() => holders.Clear();
}
