/*
 * Checks how DataFolder picks the folder for saved data: command line first, then the environment
 * variable, then the platform's own place, and temp when no home is known. Locate takes platform,
 * home and variable lookup as arguments, so all platforms can be tested on any machine without
 * changing its environment. The private Locate helper supplies fixed homes and variables, and
 * Resolve is tested on a real temporary folder.
 */
using Pawpath.Engine.Tests.Storage;

namespace Pawpath.Engine.Tests.Platform;

public sealed class DataFolderTests
{
    private const string LinuxHome = "/home/ana";
    private const string MacHome = "/Users/ana";
    private const string WindowsHome = @"C:\Users\ana";
    private const string WindowsAppData = @"C:\Users\ana\AppData\Roaming";

    [Theory]
    [InlineData("/opt/cli", "/env", "/xdg", DataPlatform.Linux, "/opt/cli")]
    [InlineData(null, "/env", "/xdg", DataPlatform.Linux, "/env")]
    [InlineData("", "/env", "/xdg", DataPlatform.Linux, "/env")]
    [InlineData(null, null, "/xdg", DataPlatform.Linux, "/xdg/pawpath")]
    [InlineData(null, "  ", "/xdg", DataPlatform.Linux, "/xdg/pawpath")]
    [InlineData(null, null, null, DataPlatform.Linux, "/home/ana/.local/share/pawpath")]
    [InlineData(null, null, "relative/xdg", DataPlatform.Linux, "/home/ana/.local/share/pawpath")]
    [InlineData("/opt/cli", "/env", "/xdg", DataPlatform.Windows, "/opt/cli")]
    [InlineData(null, "/env", "/xdg", DataPlatform.MacOS, "/env")]
    public void the_first_configured_source_wins(string? cli, string? env, string? xdg, DataPlatform platform, string expected)
    {
        // Empty and blank values count as not set, and a relative XDG path is ignored. Command
        // line and environment paths are used as given, while the XDG folder gets "pawpath"
        // appended.
        Assert.Equal(expected, Locate(cli, env, xdg, platform));
    }

    [Theory]
    [InlineData(DataPlatform.Linux, "/home/ana/.local/share/pawpath")]
    [InlineData(DataPlatform.Windows, "C:/Users/ana/AppData/Roaming/Pawpath")]
    [InlineData(DataPlatform.MacOS, "/Users/ana/Library/Application Support/Pawpath")]
    public void each_platform_keeps_its_data_in_its_own_place(DataPlatform platform, string expected)
    {
        Assert.Equal(expected, Locate(null, null, null, platform));
    }

    [Theory]
    [InlineData(DataPlatform.Windows, "C:/Users/ana/AppData/Roaming/Pawpath")]
    [InlineData(DataPlatform.MacOS, "/Users/ana/Library/Application Support/Pawpath")]
    public void xdg_data_home_is_read_on_linux_only(DataPlatform platform, string expected)
    {
        // The XDG value is set on purpose: if it were read, the result would be
        // /home/ana/.local/share/pawpath.
        Assert.Equal(expected, Locate(null, null, "/home/ana/.local/share", platform));
    }

    [Fact]
    public void windows_without_a_known_folder_falls_back_to_the_roaming_folder_under_home()
    {
        // The empty last argument stands for an unknown roaming folder, so the path has to be
        // built from the home folder.
        var path = DataFolder.Locate(null, _ => null, DataPlatform.Windows, WindowsHome, "");

        Assert.Equal("C:/Users/ana/AppData/Roaming/Pawpath", path.Replace('\\', '/'));
    }

    [Theory]
    [InlineData(DataPlatform.Linux)]
    [InlineData(DataPlatform.Windows)]
    [InlineData(DataPlatform.MacOS)]
    public void without_a_home_the_folder_is_under_temp_and_never_beside_the_program(DataPlatform platform)
    {
        var path = DataFolder.Locate(null, _ => null, platform, "", "");

        // Both sides are joined with the running system's separator, so no replacing of slashes is
        // needed.
        Assert.Equal(Path.Combine(Path.GetTempPath(), "pawpath"), path);
        Assert.False(path.StartsWith(AppContext.BaseDirectory, StringComparison.Ordinal));
    }

    [Fact]
    public void resolve_creates_the_folder_and_returns_a_full_path()
    {
        using var temp = new TempFolder();
        // Neither "nested" nor "data" exists yet, so Resolve has to create the parent as well.
        var target = Path.Combine(temp.Path, "nested", "data");

        var resolved = DataFolder.Resolve(target);

        Assert.Equal(target, resolved);
        Assert.True(Directory.Exists(resolved));
    }

    private static string Locate(string? cli, string? env, string? xdg, DataPlatform platform)
    {
        // Null entries stay in the dictionary, and a lookup gives null for them just as for an
        // unknown name.
        var variables = new Dictionary<string, string?>
        {
            [DataFolder.EnvironmentVariable] = env,
            [DataFolder.XdgDataHomeVariable] = xdg,
        };
        var home = platform switch
        {
            DataPlatform.Windows => WindowsHome,
            DataPlatform.MacOS => MacHome,
            _ => LinuxHome,
        };
        // The roaming folder is passed for Windows only; the other platforms get an empty string.
        var appData = platform == DataPlatform.Windows ? WindowsAppData : "";
        // Backslashes become slashes, because the separator depends on the system running the
        // tests and the expected paths are written with slashes.
        return DataFolder.Locate(cli, name => variables.GetValueOrDefault(name), platform, home, appData).Replace('\\', '/');
    }
}
