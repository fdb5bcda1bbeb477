/*
 * Set pairs a moment with the host's real-time reading, and the getters extrapolate from that
 * pair; before the first Set they give only the host's running time.
 */
using Pawpath.Engine;

/// <summary>The client clock in Unix seconds: a known moment plus the real time that has passed since.</summary>
public static class ServerTimeTool
{
    public static double serverTimeSpanSeconds;
    public static double realtimeSinceStartup;
    public static double serverLoginTimeSpanSeconds;
    public static double realtimeLoginSinceStartup;

    public static void Set(double stss)
    {
        // Repeating the stored moment must not take a new reading: that would drop the elapsed
        // time and turn the clock back.
        if (stss <= 0 || stss == serverTimeSpanSeconds) return;
        serverTimeSpanSeconds = stss;
        realtimeSinceStartup = realtimeNow;
    }

    public static double ServerTimeSpanSeconds => serverTimeSpanSeconds + (realtimeNow - realtimeSinceStartup);

    /// <summary>
    /// Halves go to the even second: 10.5 gives 10, 11.5 gives 12.
    /// </summary>
    public static int ServerTimeSpanSecondsInt32 => (int)Math.Round(ServerTimeSpanSeconds, MidpointRounding.ToEven);

    private static double realtimeNow => GameHost.Current?.Time.RealtimeAsDouble ?? 0;

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    internal static void resetForTests()
    {
        serverTimeSpanSeconds = 0;
        realtimeSinceStartup = 0;
        serverLoginTimeSpanSeconds = 0;
        realtimeLoginSinceStartup = 0;
    }
}
