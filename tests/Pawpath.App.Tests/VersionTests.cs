/*
 * Ties the program's version line to the Version element of Directory.Build.props, read from the
 * source tree at test time.
 */
using System.Text.RegularExpressions;

namespace Pawpath.App.Tests;

public sealed class VersionTests
{
    [Fact]
    public void the_version_line_carries_the_version_from_the_build_props()
    {
        Assert.Equal("Pawpath " + PropsVersion(), Program.VersionLine);
    }

    [Fact]
    public void the_version_option_is_in_the_usage_text()
    {
        Assert.Contains("--version", AppOptions.Usage);
    }

    /// <summary>
    /// Climbs from the test binaries and stops at the nearest props file; if that one has no
    /// Version element the test fails there instead of searching further up.
    /// </summary>
    private static string PropsVersion()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var props = Path.Combine(d.FullName, "Directory.Build.props");
            if (!File.Exists(props)) continue;
            var match = Regex.Match(File.ReadAllText(props), "<Version>([^<]+)</Version>");
            Assert.True(match.Success, "no <Version> in " + props);
            return match.Groups[1].Value;
        }
        throw new InvalidOperationException("Directory.Build.props not found above " + AppContext.BaseDirectory);
    }
}
