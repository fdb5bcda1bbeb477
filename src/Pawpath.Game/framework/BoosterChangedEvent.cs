/*
 * Overwrites one static event with the new booster type, then passes it to EventManager by value.
 */
namespace Quillmar;

public struct BoosterChangedEvent
{
    public static BoosterChangedEvent e;

    public BoosterType boosterType;

    public static void trigger(BoosterType boosterType)
    {
        e.boosterType = boosterType;
        EventManager.TriggerEvent(e);
    }
}
