/*
 * Starts the real game on a prepared data folder and compares the folder's files before and after.
 * One test runs a second instance while the first holds the folder, the other keeps the store file
 * locked from the test process while a game runs. In both, the exit code and the printed message
 * must fit as well as the files, since a game that crashed early would leave the files alone too.
 */
namespace Pawpath.Window.Tests;

/// <summary>Two real instances of the app on one data folder: the second must leave the first one's files alone.</summary>
[Collection(WindowCollection.Name)]
public sealed class DataFolderWindowTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);
    /// <summary>
    /// Matched as part of a line, together with the folder's path.
    /// </summary>
    private const string AlreadyRunning = "Pawpath is already running with this folder";

    /// <summary>
    /// Values a fresh store would not hold by chance: 1234 is read back at the end of the first
    /// test to show that the player's score survived.
    /// </summary>
    private const string PlayersFile =
        """
        {
          "version": 1,
          "values": {
            "best_score": { "t": "i", "v": 1234 },
            "booster_1": { "t": "i", "v": 7 },
            "booster_2": { "t": "i", "v": 9 }
          }
        }
        """;

    [Fact]
    public void a_second_instance_on_the_same_folder_says_so_and_exits_without_touching_the_files()
    {
        WindowCollection.RequireDisplay();
        using var dir = new TempDir();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "persistent.json"), PlayersFile);
        var hooks = new Dictionary<string, string?> { ["PAWPATH_TEST_HOOKS"] = "1" };

        using var first = AppProcess.Start(new[] { "--data-dir", data, "--scene", "Game", "--seed", "3" }, hooks);
        // The first instance must be up before the snapshot, or its own start could change files
        // and be blamed on the second.
        Assert.True(first.WaitFor(HookLine.Pair.Parse, Startup) is not null, "the first instance did not come up:\n" + first.Output);
        var before = Snapshot(data);
        Assert.Contains("\"best_score\"", before["persistent.json"]);

        using var second = AppProcess.Start(new[] { "--data-dir", data, "--scene", "Game", "--frames", "120" }, hooks);
        Assert.True(second.WaitForExit(Startup), "the second instance kept running:\n" + second.Output);

        // Exit code 3 sets the refusal apart from a normal end, which gives 0 even when --frames
        // stops the game.
        Assert.True(second.ExitCode == 3, $"exit {second.ExitCode}:\n{second.Output}");
        Assert.Contains(second.Lines, l => l.Contains(AlreadyRunning, StringComparison.Ordinal) && l.Contains(data, StringComparison.Ordinal));
        Assert.DoesNotContain(second.Lines, l => HookLine.Scene.Parse(l) is not null);
        // Compares names and contents, so an added, missing or changed file fails. The log is left
        // out because the second instance writes its message there, which the next line checks for
        // exactly one entry.
        Assert.Equal(before, Snapshot(data));
        Assert.Single(File.ReadAllLines(Path.Combine(data, "pawpath.log")), l => l.Contains(AlreadyRunning, StringComparison.Ordinal));

        // The first instance never noticed, and still closes and saves as usual.
        first.Terminate();
        Assert.True(first.WaitForExit(TimeSpan.FromSeconds(30)), "the first instance did not close:\n" + first.Output);
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}:\n{first.Output}");
        Assert.Equal(1234, BestScoreIn(File.ReadAllText(Path.Combine(data, "persistent.json"))));
    }

    [Fact]
    public void a_store_file_held_by_another_process_is_left_exactly_as_it_was()
    {
        WindowCollection.RequireDisplay();
        using var dir = new TempDir();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        var store = Path.Combine(data, "persistent.json");
        File.WriteAllText(store, PlayersFile);
        var bytes = File.ReadAllBytes(store);

        AppProcess app;
        // Held shut the whole time the game runs (a backup tool, say): the game cannot read it.
        using (new FileStream(store, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // Waits for the exit inside the using block, so the lock lasts for the game's whole
            // run. The file can be read again for the comparison only after the block has released
            // it.
            app = AppProcess.Start(new[] { "--data-dir", data, "--scene", "Game", "--frames", "120" });
            Assert.True(app.WaitForExit(Startup), app.Output);
        }

        using (app)
        {
            Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}:\n{app.Output}");
            Assert.Equal(bytes, File.ReadAllBytes(store));
            Assert.Single(app.Lines, l => l.Contains("[ERROR]", StringComparison.Ordinal) && l.Contains(store, StringComparison.Ordinal));
            // No temp file left, nothing set aside: the file is simply not touched.
            Assert.DoesNotContain(Directory.GetFiles(data), f => Path.GetFileName(f).StartsWith("persistent.json.", StringComparison.Ordinal));
        }
    }

    /// <summary>Every file of the folder with its content, but the log and the lock (which the first instance holds shut).</summary>
    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.GetFiles(folder)
            .Where(f => Path.GetFileName(f) is not ("pawpath.log" or "pawpath.lock"))
            .ToDictionary(f => Path.GetFileName(f), File.ReadAllText);

    /// <summary>
    /// A missing key or a value that is not an integer throws, which fails the test just as a wrong
    /// score does.
    /// </summary>
    private static int BestScoreIn(string json)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        return doc.RootElement.GetProperty("values").GetProperty("best_score").GetProperty("v").GetInt32();
    }
}
