/*
 * Keeps a static list for each T, which OnEnable appends to and OnDisable removes from. Disabling
 * the current instance therefore makes the one enabled before it current again, and instance is
 * null when none is left.
 */
using Pawpath.Engine;

namespace Quillmar;

/// <summary>The enabled instances of a component type, in enabling order; the last one is current.</summary>
public abstract class InstanceStack<T> : Component where T : InstanceStack<T>
{
    public static List<InstanceStack<T>> listInstance = new();

    public static T? instance
    {
        get
        {
            for (var i = listInstance.Count - 1; i >= 0; i--)
                if (listInstance[i] is T t) return t;
            return null;
        }
    }

    protected override void OnEnable()
    {
        // The check prevents a second entry, which the single Remove in OnDisable would leave
        // behind.
        if (!listInstance.Contains(this)) listInstance.Add(this);
    }

    protected override void OnDisable()
    {
        listInstance.Remove(this);
    }

    public virtual void refresh()
    {
    }

    public static void refreshAll()
    {
        // Goes from oldest to newest by index, so a refresh that enables another instance does not
        // break the loop as it would a foreach.
        for (var i = 0; i < listInstance.Count; i++)
            if (listInstance[i] is T t) t.refresh();
    }

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    internal static void resetForTests() => listInstance = new List<InstanceStack<T>>();
}
