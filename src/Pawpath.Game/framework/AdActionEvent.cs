/*
 * Sends an ad action and format to event listeners: trigger fills the shared static e, then hands
 * it to EventManager.
 */
namespace Quillmar;

public struct AdActionEvent
{
    public static AdActionEvent e;

    public AdAction adAction;
    public AdFormat adFormat;

    public static void trigger(AdAction adAction, AdFormat adFormat)
    {
        e.adAction = adAction;
        e.adFormat = adFormat;
        EventManager.TriggerEvent(e);
    }
}
