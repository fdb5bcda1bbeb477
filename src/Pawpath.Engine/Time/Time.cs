/*
 * Forwards to the EngineTime of the current GameHost, looked up on every access, so without a
 * running engine each property throws.
 */
namespace Pawpath.Engine;

/// <summary>Static view of the running engine's clocks, for game code.</summary>
public static class Time
{
    private static EngineTime T => GameHost.Current?.Time ?? throw new InvalidOperationException("No engine is running.");

    public static float DeltaTime => T.DeltaTime;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static float GameTime => T.Time;
    public static float UnscaledTime => T.UnscaledTime;
    public static float RealtimeSinceStartup => T.RealtimeSinceStartup;
    public static int FrameCount => T.FrameCount;
    /// <summary>
    /// The engine's setter turns negative or NaN values into 0, so a read may differ from what was
    /// written.
    /// </summary>
    public static float TimeScale { get => T.TimeScale; set => T.TimeScale = value; }
    public static int TargetFrameRate { get => T.TargetFrameRate; set => T.TargetFrameRate = value; }
}
