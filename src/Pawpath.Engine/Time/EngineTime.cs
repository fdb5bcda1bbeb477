namespace Pawpath.Engine;

/// <summary>The clocks of one engine: game time (scaled), real time and the frame counter.</summary>
public sealed class EngineTime
{
    /// <summary>Longest game step of one frame, so a stall does not teleport the game.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private float _timeScale = 1f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double TimeAsDouble { get; private set; }
    public double UnscaledTimeAsDouble { get; private set; }
    public double RealtimeAsDouble { get; private set; }
    public float Time => (float)TimeAsDouble;
    public float UnscaledTime => (float)UnscaledTimeAsDouble;
    public float RealtimeSinceStartup => (float)RealtimeAsDouble;
    public int FrameCount { get; private set; }
    public int TargetFrameRate { get; set; } = 60;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Real time passing without a frame (a minimised window): no game time, no frame count.</summary>
    internal void PassIdle(float realSeconds)
    {
        if (realSeconds > 0 && !float.IsNaN(realSeconds)) RealtimeAsDouble += realSeconds;
    }

    /// <summary>Starts a new frame that lasted <paramref name="realSeconds"/> of wall time.</summary>
    internal void Advance(float realSeconds)
    {
        if (realSeconds < 0 || float.IsNaN(realSeconds)) realSeconds = 0;
        FrameCount++;
        RealtimeAsDouble += realSeconds;
        UnscaledDeltaTime = MathF.Min(realSeconds, MaximumDeltaTime);
        UnscaledTimeAsDouble += UnscaledDeltaTime;
        DeltaTime = UnscaledDeltaTime * _timeScale;
        TimeAsDouble += DeltaTime;
    }
}
