/*
 * Receives events of type T; EventManager casts its stored listeners to this interface to call
 * OnEvent.
 */
namespace Quillmar;

public interface EventListener<T> : EventListenerBase
{
    void OnEvent(T newEvent);
}
