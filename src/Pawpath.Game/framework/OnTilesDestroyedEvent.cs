/*
 * Signals through EventManager with no data: trigger sends the shared, fieldless e.
 */
namespace Quillmar;

public struct OnTilesDestroyedEvent
{
    public static OnTilesDestroyedEvent e;

    public static void trigger() => EventManager.TriggerEvent(e);
}
