/*
 * Forwards to EventManager, so repeated starts and unmatched stops have no effect.
 */
namespace Quillmar;

public static class EventRegister
{
    public static void StartEventListener<T>(EventListener<T> caller) => EventManager.AddListener(caller);

    public static void StopEventListener<T>(EventListener<T> caller) => EventManager.RemoveListener(caller);
}
