using Pawpath.Engine.Tests.Storage;

namespace Pawpath.Engine.Tests.Platform;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("/opt/cli", "/env", "/xdg", true, "/opt/cli")]
    [InlineData(null, "/env", "/xdg", true, "/env")]
    [InlineData("", "/env", "/xdg", true, "/env")]
    [InlineData(null, null, "/xdg", true, "/xdg/pawpath")]
    [InlineData(null, "  ", "/xdg", false, "/xdg/pawpath")]
    [InlineData(null, null, null, true, "/home/ana/.local/share/pawpath")]
    [InlineData(null, null, "relative/xdg", true, "/home/ana/.local/share/pawpath")]
    [InlineData(null, null, null, false, "/appdata/Pawpath")]
    public void the_first_configured_source_wins(string? cli, string? env, string? xdg, bool linux, string expected)
    {
        var variables = new Dictionary<string, string?>
        {
            [DataFolder.EnvironmentVariable] = env,
            [DataFolder.XdgDataHomeVariable] = xdg,
        };

        var path = DataFolder.Locate(cli, name => variables.GetValueOrDefault(name), linux, "/home/ana", "/appdata");

        Assert.Equal(expected, path.Replace('\\', '/'));
    }

    [Fact]
    public void resolve_creates_the_folder_and_returns_a_full_path()
    {
        using var temp = new TempFolder();
        var target = Path.Combine(temp.Path, "nested", "data");

        var resolved = DataFolder.Resolve(target);

        Assert.Equal(target, resolved);
        Assert.True(Directory.Exists(resolved));
    }
}
