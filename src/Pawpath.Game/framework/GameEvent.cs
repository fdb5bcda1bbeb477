/*
 * Defines what travels through EventManager: int codes for changes in the game's state, and
 * structs whose type alone selects their channel. Some structs offer a static trigger that raises
 * a shared instance, while the others are filled in by the sender. Structs are passed by value, so
 * a listener that alters its copy does not affect the next one.
 */
namespace Quillmar;

/// <summary>Game-wide state changes, raised on the int channel.</summary>
public static class GameEvent
{
    /// <summary>
    /// These codes share the channel of plain int, so an int listener receives every one and must
    /// compare the value; each code has to stay distinct.
    /// </summary>
    public const int LEVEL_CHANGED_EVENT = 100;
    public const int GAME_PAUSED = 101;
    public const int GAME_RESUMED = 102;
    public const int SCORE_UPDATED_EVENT = 103;
    public const int ON_LEVEL_COMPLETED = 104;
    public const int ON_NEW_GAME_STARTED = 105;
    public const int ON_GAME_OVER = 106;
}

public struct OnTilesMatchedEvent
{
    public static OnTilesMatchedEvent e;

    public static void trigger() => EventManager.TriggerEvent(e);
}

public struct OnTilesDestroyedEvent
{
    public static OnTilesDestroyedEvent e;

    public static void trigger() => EventManager.TriggerEvent(e);
}

public struct OnLastGameRestoredEvent
{
    public int score;
}

public struct BoosterChangedEvent
{
    /// <summary>
    /// Reused for each raise and keeps the last booster type. Listeners get copies, so a later
    /// trigger does not change an event already delivered.
    /// </summary>
    public static BoosterChangedEvent e;

    public BoosterType boosterType;

    public static void trigger(BoosterType boosterType)
    {
        e.boosterType = boosterType;
        EventManager.TriggerEvent(e);
    }
}

public struct ScreenOrientationChangedEvent
{
    public ScreenOrientation screenOrientation;

    public ScreenOrientationChangedEvent(ScreenOrientation screenOrientation) => this.screenOrientation = screenOrientation;
}

public struct PurchaseSuccessEvent
{
    public string pid;

    public PurchaseSuccessEvent(string pid) => this.pid = pid;
}

public struct PurchaseFailedEvent
{
    public string pid;

    public PurchaseFailedEvent(string pid) => this.pid = pid;
}

public struct SubscriptionChangedEvent
{
    public string pid;

    public SubscriptionChangedEvent(string pid) => this.pid = pid;
}

/// <summary>
/// Carries no data: its type is the whole message, and a listener must get the volume elsewhere.
/// </summary>
public struct UpdateMusicVolumeEvent
{
}

public struct UpdateSoundFxVolumeEvent
{
}

public struct AdActionEvent
{
    public static AdActionEvent e;

    public AdAction adAction;
    public AdFormat adFormat;

    public static void trigger(AdAction adAction, AdFormat adFormat)
    {
        // Both fields are set before raising, since the shared instance still holds the previous
        // call's values.
        e.adAction = adAction;
        e.adFormat = adFormat;
        EventManager.TriggerEvent(e);
    }
}
