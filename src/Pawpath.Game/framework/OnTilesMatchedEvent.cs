/*
 * Raises a bare notification: trigger hands the static e, which has no fields, to EventManager.
 */
namespace Quillmar;

public struct OnTilesMatchedEvent
{
    public static OnTilesMatchedEvent e;

    public static void trigger() => EventManager.TriggerEvent(e);
}
