/*
 * Keeps one list of listeners per event type. AddListener creates the list on demand,
 * RemoveListener drops it once empty, and TriggerEvent calls OnEvent on its entries. The key is
 * typeof(T), the type argument at the call, so an event reaches only listeners registered for
 * exactly that type.
 */
using Pawpath.Engine;

namespace Quillmar;

/// <summary>Process-wide typed channels; raising calls every subscriber synchronously, in subscription order.</summary>
public static class EventManager
{
    private static Dictionary<Type, List<EventListenerBase>> _subscribersList = new();

    public static void AddListener<T>(EventListener<T> listener)
    {
        var type = typeof(T);
        if (!_subscribersList.ContainsKey(type)) _subscribersList[type] = new List<EventListenerBase>();
        // The same object is stored once per type, so a single RemoveListener ends its
        // subscription.
        if (!SubscriptionExists(type, listener)) _subscribersList[type].Add(listener);
    }

    public static void RemoveListener<T>(EventListener<T> listener)
    {
        var type = typeof(T);
        if (!_subscribersList.TryGetValue(type, out var list)) return;
        for (var i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], listener)) continue;
            list.RemoveAt(i);
            if (list.Count == 0) _subscribersList.Remove(type);
            return;
        }
    }

    public static void TriggerEvent<T>(T newEvent)
    {
        if (!_subscribersList.TryGetValue(typeof(T), out var list)) return;
        // Count is read on every pass, so a listener added to this channel by a handler is called
        // for the current event too. The cast holds because AddListener files only
        // EventListener<T> under typeof(T).
        for (var i = 0; i < list.Count; i++) ((EventListener<T>)list[i]).OnEvent(newEvent);
    }

    public static bool SubscriptionExists(Type type, EventListenerBase receiver)
    {
        if (!_subscribersList.TryGetValue(type, out var list)) return false;
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], receiver)) return true;
        return false;
    }

    internal static bool hasChannel(Type type) => _subscribersList.ContainsKey(type);

    internal static int subscriberCount(Type type) => _subscribersList.TryGetValue(type, out var list) ? list.Count : 0;

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    /// <summary>Tests share the process; each starts from an empty bus.</summary>
    internal static void resetForTests() => _subscribersList = new Dictionary<Type, List<EventListenerBase>>();
}
