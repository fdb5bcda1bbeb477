/*
 * Feeds literal text to the parsing methods of DeviceInfo, so the expected values don't depend on
 * the machine that runs the tests.
 */
using System.Globalization;

namespace Pawpath.Engine.Tests.Platform;

public sealed class DeviceInfoTests
{
    /// <summary>
    /// Kilohertz are divided by 1000 with halves going up: 800500 is 800.5 and must give 801, where
    /// rounding to even would give 800. Unusable text gives 0 rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("3600000\n", 3600)]
    [InlineData("2399999", 2400)]
    [InlineData("800500", 801)]
    [InlineData("", 0)]
    [InlineData("garbage", 0)]
    [InlineData("-1000", 0)]
    [InlineData(null, 0)]
    public void max_frequency_is_read_as_kilohertz(string? text, int expectedMHz) =>
        Assert.Equal(expectedMHz, DeviceInfo.ParseMaxFrequency(text));

    /// <summary>
    /// The 2.40GHz in the model name must not be picked up. With two cpu MHz lines the first
    /// counts, so 1799.5 wins over 3000 and rounds to 1800.
    /// </summary>
    [Theory]
    [InlineData("processor\t: 0\nmodel name\t: Some CPU @ 2.40GHz\ncpu MHz\t\t: 2419.200\ncache size\t: 8192 KB\n", 2419)]
    [InlineData("cpu MHz\t\t: 1799.5\ncpu MHz\t\t: 3000.000\n", 1800)]
    [InlineData("processor\t: 0\nBogoMIPS\t: 48.00\n", 0)]
    [InlineData("cpu MHz\t\t: unknown\n", 0)]
    [InlineData(null, 0)]
    public void cpuinfo_frequency_comes_from_the_first_cpu_mhz_line(string? text, int expectedMHz) =>
        Assert.Equal(expectedMHz, DeviceInfo.ParseCpuInfoFrequency(text));

    [Theory]
    [InlineData("ThinkPad X1 Carbon\n", "ThinkPad X1 Carbon")]
    [InlineData("  \n", "Desktop")]
    [InlineData("To Be Filled By O.E.M.\n", "Desktop")]
    [InlineData(null, "Desktop")]
    public void model_falls_back_to_desktop(string? productName, string expected) =>
        Assert.Equal(expected, DeviceInfo.ParseModel(productName));

    /// <summary>
    /// The text is cut at the plus sign only; a pre-release suffix after a hyphen stays.
    /// </summary>
    [Theory]
    [InlineData("1.4.2+3f2a9c1d", "1.4.2")]
    [InlineData("2.0.0-beta.1", "2.0.0-beta.1")]
    [InlineData("", "1.0.0")]
    [InlineData(null, "1.0.0")]
    public void version_drops_build_metadata(string? informational, string expected) =>
        Assert.Equal(expected, DeviceInfo.ParseVersion(informational));

    /// <summary>
    /// Chinese keeps its script, since without it zh-CN and zh-TW would read the same. The empty
    /// name is the invariant culture.
    /// </summary>
    [Theory]
    [InlineData("en-US", "English")]
    [InlineData("de", "German")]
    [InlineData("zh-CN", "Chinese (Simplified)")]
    [InlineData("zh-TW", "Chinese (Traditional)")]
    [InlineData("", "Unknown")]
    public void language_name_drops_the_region(string culture, string expected) =>
        Assert.Equal(expected, DeviceInfo.LanguageName(new CultureInfo(culture)));
}
