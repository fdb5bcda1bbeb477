using System.Text.Json;
using Pawpath.Engine;

namespace Pawpath.Platform.Ads;

/// <summary>The two simulated networks' behaviour, from the "adNetworks" object of the settings file.</summary>
public static class SimulatedAdNetworks
{
    public const string KEY = "adNetworks";

    public static AdNetworkSettings admob { get; private set; } = new() { seedOffset = ADMOB_SEED_OFFSET };
    public static AdNetworkSettings secondNetwork { get; private set; } = new() { seedOffset = SECOND_NETWORK_SEED_OFFSET };

    // Added to the run's seed unless the settings file fixes a network's own.
    private const int ADMOB_SEED_OFFSET = 1;
    private const int SECOND_NETWORK_SEED_OFFSET = 2;

    /// <summary>{ "admob": { … }, "secondNetwork": { … } }; missing keys keep their values.</summary>
    public static void read(JsonElement root, string source)
    {
        if (!root.TryGetProperty(KEY, out var o)) return;
        if (o.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"Ignoring {KEY} in {source}: not an object.");
            return;
        }
        if (o.TryGetProperty("admob", out var a)) admob.read(a, source, KEY + ".admob");
        if (o.TryGetProperty("secondNetwork", out var s)) secondNetwork.read(s, source, KEY + ".secondNetwork");
    }

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    public static void resetForTests()
    {
        admob = new AdNetworkSettings { seedOffset = ADMOB_SEED_OFFSET };
        secondNetwork = new AdNetworkSettings { seedOffset = SECOND_NETWORK_SEED_OFFSET };
    }
}
