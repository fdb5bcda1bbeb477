using System.Collections;
using Pawpath.Engine;

/// <summary>
/// Remembers that the game itself is about to give the screen away (a full-screen ad, the store's sheet,
/// the rating page, a mail), so a pause that follows can be told from the player leaving.
/// </summary>
public class IngamePausingTracker : Component
{
    private static IngamePausingTracker? _instance;

    /// <summary>The tracker of the current scene; none once that scene's tracker is gone.</summary>
    public static IngamePausingTracker? instance => _instance.IsAlive() ? _instance : null;

    public IngamePausingSource pausingSource = IngamePausingSource.None;
    private Routine? coroutineResetPausingSource;

    protected override void Start() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public void setPausingSource(IngamePausingSource source, float autoResetDelay)
    {
        pausingSource = source;
        stopCoroutineResetPausingSource();
        if (autoResetDelay > 0) resetPausingSourceDelayed(autoResetDelay);
    }

    public void resetPausingSource() => pausingSource = IngamePausingSource.None;

    public bool isPausedByIngameSource() => pausingSource != IngamePausingSource.None;

    public void resetPausingSourceDelayed(float delay)
    {
        if (pausingSource == IngamePausingSource.None) return;
        stopCoroutineResetPausingSource();
        coroutineResetPausingSource = StartRoutine(resetRoutine(delay));
    }

    public void stopCoroutineResetPausingSource()
    {
        if (coroutineResetPausingSource is null) return;
        StopRoutine(coroutineResetPausingSource);
        coroutineResetPausingSource = null;
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Back from the background: whatever the game sent the player to is over.
        if (!paused) resetPausingSourceDelayed(0);
    }

    private IEnumerator resetRoutine(float delay)
    {
        if (delay == 0) yield return null;
        else yield return new WaitForSeconds(delay);
        coroutineResetPausingSource = null;
        pausingSource = IngamePausingSource.None;
    }

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    internal static void resetForTests() => _instance = null;
}
