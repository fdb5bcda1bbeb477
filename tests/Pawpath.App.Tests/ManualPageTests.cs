/*
 * Compares the options in the usage text with those in the manual page's source as two sorted
 * lists, so a missing, extra or repeated option fails the test.
 */
namespace Pawpath.App.Tests;

/// <summary>The .deb's manual page is the Linux player's reference: it must list what the program accepts.</summary>
public sealed class ManualPageTests
{
    /// <summary>
    /// The page is read from the source tree, found by climbing from the test binaries to the
    /// folder with the solution file.
    /// </summary>
    private static string[] Page()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Pawpath.sln"))) dir = dir.Parent;
        var page = Path.Combine(dir?.FullName ?? throw new InvalidOperationException("Pawpath.sln not found"), "packaging", "linux", "pawpath.6");
        return File.ReadAllLines(page);
    }

    private static IEnumerable<string> UsageOptions() =>
        AppOptions.Usage.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("--", StringComparison.Ordinal)).Select(l => l.Split(' ')[0]);

    [Fact]
    public void the_manual_page_lists_every_option_of_the_usage_text_and_no_other()
    {
        // Roff writes a hyphen as \-, so a line ".B \-\-version" yields "--version"; bold lines
        // without two leading hyphens are dropped.
        var listed = Page()
            .Where(l => l.StartsWith(".B ", StringComparison.Ordinal) || l.StartsWith(".BI ", StringComparison.Ordinal))
            .Select(l => l.Split(' ')[1].Replace("\\-", "-"))
            .Where(o => o.StartsWith("--", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToList();

        Assert.Equal(UsageOptions().Order(StringComparer.Ordinal).ToList(), listed);
    }
}
