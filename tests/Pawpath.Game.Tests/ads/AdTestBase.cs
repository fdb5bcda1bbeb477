using Pawpath.Engine;
using Pawpath.Platform.Ads;
using Quillmar;

/// <summary>Ads on the manual clock: both simulated networks set up per test, the manager, the tracker and a log of ad events.</summary>
public abstract class AdTestBase : InGamePopupTestBase
{
    /// <summary>Seconds the simulated networks take to answer in these tests.</summary>
    protected const float LATENCY = 0.5f;
    protected const float AD_SECONDS = 3f;
    /// <summary>Start-up waits 0.1 s before choosing the networks.</summary>
    protected const float INIT_DELAY = 0.1f;

    protected readonly List<(string what, float time)> adEvents = new();
    private AdEventRecorder? recorder;

    protected AdTestBase()
    {
        networks(fill: 1, fill2: 1);
        // These players have not been handed ad removal on their first start: the tests are about ads.
        IapHelper.grantAdRemovalOnFirstStart = false;
    }

    protected static void networks(double fill, double fill2, float latency = LATENCY, float adSeconds = AD_SECONDS)
    {
        var a = SimulatedAdNetworks.admob;
        a.fillRate = fill;
        a.latency = latency;
        a.adSeconds = adSeconds;
        var s = SimulatedAdNetworks.secondNetwork;
        s.fillRate = fill2;
        s.latency = latency;
        s.adSeconds = adSeconds;
    }

    protected static AdManager manager => AdManager.instance;

    /// <summary>The manager started as the start-up script starts it, with the ad events recorded from now on.</summary>
    protected AdManager startManager()
    {
        recordAdEvents();
        AdManager.instance.startupInit();
        return AdManager.instance;
    }

    protected void recordAdEvents()
    {
        if (recorder is not null) return;
        var go = new GameObject("AdEventRecorder");
        GameObject.DontDestroyOnLoad(go);
        recorder = go.AddComponent<AdEventRecorder>();
        recorder.sink = e => adEvents.Add(($"{e.adAction} {e.adFormat}", engine.Time.Time));
    }

    protected string[] adEventNames => adEvents.Select(e => e.what).ToArray();

    /// <summary>A scene's pausing tracker (it takes over as instance when it starts, one frame later).</summary>
    protected IngamePausingTracker tracker()
    {
        var t = new GameObject("Tracker").AddComponent<IngamePausingTracker>();
        engine.Step(FRAME);
        Assert.Same(t, IngamePausingTracker.instance);
        return t;
    }

    protected void advance(float seconds) => engine.Advance(seconds, FRAME);

    /// <summary>Frames until <paramref name="until"/> holds, at most <paramref name="seconds"/> of real time.</summary>
    protected void advanceUntil(Func<bool> until, float seconds = 30)
    {
        var end = engine.Time.RealtimeSinceStartup + seconds;
        while (!until())
        {
            Assert.True(engine.Time.RealtimeSinceStartup < end, "timed out");
            engine.Step(FRAME);
        }
    }

    protected static FullScreenAdView onScreen => FullScreenAdView.showing ?? throw new InvalidOperationException("no ad on screen");

    /// <summary>Statuses an adapter reported, with the game time of each.</summary>
    protected sealed class StatusLog(GameHost engine)
    {
        public readonly List<(AdStatus status, string? message, float time)> entries = new();
        public void add(AdStatus s, string? m) => entries.Add((s, m, engine.Time.Time));
        public AdStatus[] statuses => entries.Select(e => e.status).ToArray();
    }
}

public sealed class AdEventRecorder : Component, EventListener<AdActionEvent>
{
    public Action<AdActionEvent>? sink;
    protected override void OnEnable() => EventRegister.StartEventListener<AdActionEvent>(this);
    protected override void OnDisable() => EventRegister.StopEventListener<AdActionEvent>(this);
    public void OnEvent(AdActionEvent e) => sink?.Invoke(e);
}
