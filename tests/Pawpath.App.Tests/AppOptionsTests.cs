namespace Pawpath.App.Tests;

public sealed class AppOptionsTests
{
    private static AppOptions Ok(params string[] args)
    {
        var (o, error) = AppOptions.Parse(args, f => f == "game.json");
        Assert.True(error is null, error);
        return o!;
    }

    private static string Fails(params string[] args)
    {
        var (o, error) = AppOptions.Parse(args, f => f == "game.json");
        Assert.Null(o);
        Assert.False(string.IsNullOrEmpty(error));
        return error!;
    }

    [Fact]
    public void no_arguments_give_defaults()
    {
        Assert.Equal(new AppOptions(), Ok());
    }

    [Fact]
    public void every_option_is_read()
    {
        var o = Ok("--data-dir", "/tmp/d", "--seed", "-7", "--frames", "3", "--screenshot", "s.png", "--settings", "game.json");
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(3, o.Frames);
        Assert.Equal("s.png", o.Screenshot);
        Assert.Equal(Path.GetFullPath("game.json"), o.Settings);
        Assert.False(o.Help);
        Assert.Equal("Loading", o.Scene);
        Assert.Equal(1, o.Level);
    }

    [Fact]
    public void the_first_scene_and_level_may_be_chosen()
    {
        var o = Ok("--scene", "Start", "--level=7");
        Assert.Equal("Start", o.Scene);
        Assert.Equal(7, o.Level);
        Assert.Equal("Game", Ok("--scene", "Game").Scene);
    }

    [Fact]
    public void the_window_size_may_be_chosen()
    {
        Assert.Equal((1280, 720), Ok("--window", "1280x720").Window);
        Assert.Null(Ok().Window);
    }

    [Fact]
    public void the_developer_shortcuts_are_off_unless_asked_for()
    {
        Assert.False(Ok().Developer);
        Assert.True(Ok("--dev").Developer);
    }

    [Fact]
    public void values_may_follow_an_equals_sign()
    {
        var o = Ok("--seed=42", "--frames=10");
        Assert.Equal(42, o.Seed);
        Assert.Equal(10, o.Frames);
    }

    [Fact]
    public void help_is_recognised()
    {
        Assert.True(Ok("--help").Help);
        Assert.True(Ok("-h").Help);
    }

    [Fact]
    public void version_is_recognised_and_off_by_default()
    {
        Assert.True(Ok("--version").ShowVersion);
        Assert.False(Ok().ShowVersion);
    }

    [Theory]
    [InlineData("Unknown option", "--fullscreen")]
    [InlineData("Unknown option", "extra")]
    [InlineData("needs a value", "--seed")]
    [InlineData("needs a value", "--data-dir", "--seed", "1")]
    [InlineData("needs an integer", "--seed", "1.5")]
    [InlineData("needs an integer", "--seed", "99999999999")]
    [InlineData("at least 1", "--frames", "0")]
    [InlineData("at least 1", "--frames", "-3")]
    [InlineData("at least 1", "--frames", "ten")]
    [InlineData("does not exist", "--settings", "missing.json")]
    [InlineData("more than once", "--seed", "1", "--seed", "2")]
    [InlineData("needs a value", "--screenshot=")]
    [InlineData("needs --frames", "--screenshot", "s.png")]
    [InlineData("must be one of", "--scene", "Lobby")]
    [InlineData("at least 1", "--level", "0")]
    [InlineData("at least 1", "--level", "two")]
    [InlineData("a size like", "--window", "1280")]
    [InlineData("a size like", "--window", "1280x0")]
    [InlineData("a size like", "--window", "-5x10")]
    [InlineData("a size like", "--window", "wide")]
    [InlineData("takes no value", "--dev=1")]
    [InlineData("takes no value", "--version=2")]
    public void bad_arguments_are_rejected_with_a_reason(string reason, params string[] args)
    {
        Assert.Contains(reason, Fails(args));
    }
}

/// <summary>The README is where a player learns the options; what it shows must work as typed.</summary>
public sealed class ReadmeOptionsTests
{
    private static readonly string[] Readme = File.ReadAllLines(Path.Combine(RepositoryRoot(), "README.md"));

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Pawpath.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("Pawpath.sln not found above the test folder.");
    }

    private static IEnumerable<string> UsageOptions() =>
        AppOptions.Usage.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("--", StringComparison.Ordinal)).Select(l => l.Split(' ')[0]);

    [Fact]
    public void the_options_table_lists_every_option_and_says_dotnet_run_needs_a_double_dash()
    {
        var header = Array.FindIndex(Readme, l => l.StartsWith("| option", StringComparison.Ordinal));
        Assert.True(header >= 0, "no options table in the README");
        Assert.Contains("after `--` with `dotnet run`", Readme[header]);
        var rows = Readme.Skip(header + 2).TakeWhile(l => l.StartsWith('|')).ToList();
        foreach (var option in UsageOptions())
            Assert.Contains(rows, r => r.StartsWith($"| `{option}", StringComparison.Ordinal));
    }

    [Fact]
    public void every_dotnet_run_example_puts_a_double_dash_before_the_game_options()
    {
        var options = UsageOptions().ToHashSet();
        var examples = Readme.Where(l => l.Contains("dotnet run --project src/Pawpath.App", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(examples);
        foreach (var line in examples)
        {
            var words = line[line.IndexOf("dotnet run", StringComparison.Ordinal)..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
                .Select(w => w.Trim('`', '(', ')', ',', '.', ':', ';')).ToList();
            var firstGameOption = words.FindIndex(w => options.Contains(w));
            if (firstGameOption < 0) continue;
            var dashes = words.IndexOf("--");
            Assert.True(dashes >= 0 && dashes < firstGameOption, $"'{line}' gives the game's options without '--' before them");
        }
    }
}
