/*
 * Publishes the latest awakened instance through a static field and hands runners to its own
 * queue, which starts each one when the one before reports completion.
 */
using Pawpath.Engine;

/// <summary>The game screen's queue of popups that must not overlap.</summary>
public class IngamePopupQueueMeta : Component
{
    public static IngamePopupQueueMeta? instance;

    public RunnerQueue popupQueue = new(0);

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Another instance may have taken the field since, and its registration must survive this
        // one's destruction.
        if (instance == this) instance = null;
    }

    public void addToQueue(AsyncRunner runner) => popupQueue.enqueue(runner);

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    internal static void resetForTests() => instance = null;
}
