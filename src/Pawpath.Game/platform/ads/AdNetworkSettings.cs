using System.Globalization;
using System.Text.Json;
using Pawpath.Engine;

namespace Pawpath.Platform.Ads;

/// <summary>
/// How one simulated ad network behaves: the share of loads that deliver an ad, how long a load
/// takes, an error every load (or the start-up) fails with, the seed of its own random numbers, and
/// how long its full-screen ads run.
/// </summary>
public sealed class AdNetworkSettings
{
    public const string NO_FILL = "No fill.";

    public double fillRate = 1;
    /// <summary>Real seconds from a load to its answer.</summary>
    public float latency = 1f;
    /// <summary>When set, every load fails with this message.</summary>
    public string? error;
    /// <summary>When set, starting the network fails with this message.</summary>
    public string? initError;
    /// <summary>
    /// The seed of the network's own random numbers, when the settings file gives one. Otherwise it comes from
    /// the run's shared seed (fixed by the app's --seed, else new every run) plus <see cref="seedOffset"/>.
    /// </summary>
    public int? seed;
    /// <summary>Keeps two networks on the same run seed from drawing the same numbers.</summary>
    public int seedOffset;
    /// <summary>Real seconds a full-screen ad runs before it can be closed (and a video earns its reward).</summary>
    public float adSeconds = 5f;
    /// <summary>Real seconds between the impressions of a banner on screen.</summary>
    public float bannerRefreshSeconds = 60f;

    private Random? rng;

    /// <summary>The network's own random numbers: the game's shared ones (board draws) are never touched.</summary>
    // Only the shared source's seed is read: drawing from it would change the boards a seeded game deals.
    public Random random => rng ??= new Random(seed ?? unchecked(Rng.Shared.Seed + seedOffset));

    /// <summary>Null when the load delivers, else the message it fails with.</summary>
    public string? decideLoad()
    {
        if (!string.IsNullOrEmpty(error)) return error;
        return random.NextDouble() < fillRate ? null : NO_FILL;
    }

    internal void read(JsonElement o, string source, string name)
    {
        if (o.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"Ignoring {name} in {source}: not an object.");
            return;
        }
        if (number(o, "fillRate", source, name) is { } f)
        {
            if (f is >= 0 and <= 1) fillRate = f;
            else Log.Warning($"Ignoring {name}.fillRate {f.ToString(CultureInfo.InvariantCulture)} in {source}: not between 0 and 1.");
        }
        if (seconds(o, "latency", source, name) is { } l) latency = l;
        if (seconds(o, "adSeconds", source, name) is { } a) adSeconds = a;
        if (seconds(o, "bannerRefreshSeconds", source, name) is { } b && b > 0) bannerRefreshSeconds = b;
        if (o.TryGetProperty("error", out var e) && e.ValueKind is JsonValueKind.String or JsonValueKind.Null) error = e.GetString();
        if (o.TryGetProperty("initError", out var ie) && ie.ValueKind is JsonValueKind.String or JsonValueKind.Null) initError = ie.GetString();
        if (o.TryGetProperty("seed", out var s))
        {
            if (s.ValueKind == JsonValueKind.Number && s.TryGetInt32(out var seedValue))
            {
                seed = seedValue;
                rng = null;
            }
            else Log.Warning($"Ignoring {name}.seed in {source}: not an integer.");
        }
    }

    private static double? number(JsonElement o, string key, string source, string name)
    {
        if (!o.TryGetProperty(key, out var v)) return null;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d)) return d;
        Log.Warning($"Ignoring {name}.{key} in {source}: not a number.");
        return null;
    }

    private static float? seconds(JsonElement o, string key, string source, string name)
    {
        if (number(o, key, source, name) is not { } d) return null;
        // A day is far more than any ad waits; beyond it the value is a typing mistake.
        if (d is >= 0 and <= 86_400) return (float)d;
        Log.Warning($"Ignoring {name}.{key} in {source}: not between 0 and 86400 seconds.");
        return null;
    }
}
