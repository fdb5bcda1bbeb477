using Pawpath.Engine;

namespace Pawpath.Platform.Ads;

/// <summary>
/// Where the simulated SDKs keep their clocks: answers due after some real seconds are delivered on
/// the main thread, in the frame they fall due, as the real SDKs are told to do.
/// </summary>
public sealed class AdSdkHost : Component
{
    private static AdSdkHost? _instance;
    private readonly List<(double due, long order, Action action)> pending = new();
    private readonly List<Action> due = new();
    private long nextOrder;

    public static AdSdkHost instance
    {
        get
        {
            if (_instance.IsAlive()) return _instance!;
            var go = new GameObject("AdSdk");
            GameObject.DontDestroyOnLoad(go);
            _instance = go.AddComponent<AdSdkHost>();
            return _instance;
        }
    }

    /// <summary>Runs <paramref name="action"/> once <paramref name="seconds"/> of real time have passed (never before the call returns).</summary>
    public static void after(float seconds, Action action)
    {
        var host = instance;
        host.pending.Add((Time.RealtimeSinceStartup + Math.Max(0, seconds), host.nextOrder++, action));
    }

    protected override void Update()
    {
        var now = Time.RealtimeSinceStartup;
        for (var i = 0; i < pending.Count; i++)
        {
            if (pending[i].due > now + 1e-6) continue;
            due.Add(pending[i].action);
            pending.RemoveAt(i--);
        }
        // Added in order and removed in order: answers keep the order of their requests.
        foreach (var action in due)
        {
            try { action(); }
            catch (Exception e) { Log.Error($"Ad SDK callback failed: {e}"); }
        }
        due.Clear();
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    public static void resetForTests() => _instance = null;
}
