/*
 * Builds a snapshot of the machine from system files, .NET runtime information and the entry
 * assembly's version. Read gathers the raw values; ReadText turns a missing or unreadable file
 * into null, and the parsers map null or unusable text to a fallback, so a system without these
 * paths still gets a complete record. The parsers take their input as arguments and touch no
 * files, so they can run on sample text.
 */
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Pawpath.Engine;

/// <summary>What the game may report about the machine it runs on.</summary>
public sealed record DeviceInfo(
    string Model,
    string OperatingSystem,
    int ProcessorCount,
    int ProcessorFrequencyMHz,
    string SystemLanguage,
    string AppVersion)
{
    public const string FallbackModel = "Desktop";
    public const string FallbackVersion = "1.0.0";

    private const string ProductNamePath = "/sys/devices/virtual/dmi/id/product_name";
    private const string MaxFrequencyPath = "/sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq";
    private const string CpuInfoPath = "/proc/cpuinfo";

    // Firmware fills the DMI name with these when the vendor left it blank.
    private static readonly string[] PlaceholderModels =
        ["To Be Filled By O.E.M.", "System Product Name", "Default string", "None"];

    public static DeviceInfo Read()
    {
        var frequency = ParseMaxFrequency(ReadText(MaxFrequencyPath));
        // Zero means no usable reading, so cpuinfo is read only then; if both sources fail, the
        // record keeps 0.
        if (frequency == 0)
            frequency = ParseCpuInfoFrequency(ReadText(CpuInfoPath));

        return new DeviceInfo(
            ParseModel(ReadText(ProductNamePath)),
            RuntimeInformation.OSDescription,
            Environment.ProcessorCount,
            frequency,
            LanguageName(CultureInfo.CurrentUICulture),
            ParseVersion(Assembly.GetEntryAssembly()?
                .GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion));
    }

    internal static string ParseModel(string? productName)
    {
        // Trimmed first so a trailing newline cannot keep a placeholder from matching.
        var model = productName?.Trim();
        return string.IsNullOrEmpty(model) || PlaceholderModels.Contains(model, StringComparer.OrdinalIgnoreCase)
            ? FallbackModel
            : model;
    }

    /// <summary>cpuinfo_max_freq holds kHz; returns MHz, 0 if unreadable.</summary>
    internal static int ParseMaxFrequency(string? text)
    {
        if (!long.TryParse(text?.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var kiloHertz) || kiloHertz <= 0)
            return 0;
        // Adding 500 rounds to the nearest MHz: 2899600 kHz gives 2900100 / 1000 = 2900, where
        // plain division gives 2899.
        return (int)Math.Min(int.MaxValue, (kiloHertz + 500) / 1000);
    }

    /// <summary>The first "cpu MHz" line of /proc/cpuinfo, rounded; 0 if absent.</summary>
    internal static int ParseCpuInfoFrequency(string? text)
    {
        if (text is null)
            return 0;
        foreach (var line in text.Split('\n'))
        {
            var colon = line.IndexOf(':');
            if (colon < 0 || !line.AsSpan(0, colon).Trim().Equals("cpu MHz", StringComparison.OrdinalIgnoreCase))
                continue;
            // A value of "2893.437" yields 2893. An unusable value ends the search with 0 instead
            // of moving on to a later line.
            if (double.TryParse(line.AsSpan(colon + 1).Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var mhz)
                && mhz > 0 && mhz < int.MaxValue)
            {
                return (int)Math.Round(mhz, MidpointRounding.AwayFromZero);
            }

            return 0;
        }

        return 0;
    }

    /// <summary>The language without its region ("English" for en-US), keeping the script ("Chinese (Simplified)").</summary>
    internal static string LanguageName(CultureInfo culture)
    {
        var current = culture;
        // en-US steps up to en, and zh-CN to zh-Hans. The invariant culture is its own parent and
        // not neutral, so without the second test the loop would never end.
        while (!current.IsNeutralCulture && !current.Equals(CultureInfo.InvariantCulture))
            current = current.Parent;
        return current.Equals(CultureInfo.InvariantCulture) ? "Unknown" : current.EnglishName;
    }

    /// <summary>Drops the "+commit" build metadata.</summary>
    internal static string ParseVersion(string? informationalVersion)
    {
        // "1.4.2+abc" becomes "1.4.2"; "+abc" leaves an empty string, which falls back just as
        // null does.
        var version = informationalVersion?.Split('+', 2)[0].Trim();
        return string.IsNullOrEmpty(version) ? FallbackVersion : version;
    }

    private static string? ReadText(string path)
    {
        try
        {
            // The file can still vanish or refuse access after the check, hence the catch.
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
