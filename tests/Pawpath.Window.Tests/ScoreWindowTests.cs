namespace Pawpath.Window.Tests;

/// <summary>A whole first level cleared with the real mouse: sounds handed to the device, score, praise, bonus.</summary>
[Collection(WindowCollection.Name)]
public sealed class ScoreWindowTests
{
    private static readonly TimeSpan Startup = TimeSpan.FromSeconds(60);
    private const string SoundOff = "Audio device not available: sound is off.";

    [Fact]
    public void clearing_the_first_level_by_mouse_scores_praises_and_flies_the_bonus_with_sounds_handed_to_the_device()
    {
        WindowCollection.RequireDisplay();
        using var dir = new TempDir();
        var shots = Environment.GetEnvironmentVariable("PAWPATH_SHOTS") ?? dir.File("shots");
        Directory.CreateDirectory(shots);
        foreach (var name in new[] { "score", "praise", "bonus" }) File.Delete(Path.Combine(shots, name + ".png"));
        var env = new Dictionary<string, string?> { ["PAWPATH_TEST_HOOKS"] = "1", ["PAWPATH_SHOT_DIR"] = shots };
        using var app = AppProcess.Start(new[] { "--data-dir", dir.File("data"), "--seed", "5" }, env);

        Assert.True(app.WaitFor(HookLine.Pair.Parse, Startup) is not null, "the board did not come up:\n" + app.Output);
        var origin = WindowDriver.WindowOrigin();
        var skip = 0;
        var pairs = 0;
        while (!app.Lines.Contains(HookLine.LevelCompleted))
        {
            Assert.True(pairs < 30, "the level did not end:\n" + app.Output);
            var pair = app.WaitFor(HookLine.Pair.Parse, Startup, skip);
            Assert.True(pair is not null, "the board did not report a pair:\n" + app.Output);
            var clicksFrom = app.Lines.Length;
            for (var i = 0; i < 2; i++)
            {
                WindowDriver.Click(origin, i == 0 ? pair!.AtFirst : pair!.AtSecond, pauseAfter: 0.15);
                if (pairs == 0 && i == 0)
                    Assert.True(app.WaitFor(HookLine.Sound.Parse, s => s.Clip == "tap", TimeSpan.FromSeconds(5), clicksFrom) is not null, "the first tap made no sound:\n" + app.Output);
            }
            Assert.True(app.WaitFor(HookLine.Matched, TimeSpan.FromSeconds(15), clicksFrom), "the clicks did not match the pair:\n" + app.Output);
            if (pairs == 0)
                Assert.True(app.WaitFor(HookLine.Sound.Parse, s => s.Clip == "match", TimeSpan.FromSeconds(5), clicksFrom) is not null, "the match made no sound:\n" + app.Output);
            skip = app.Lines.Length;
            pairs++;
        }

        Assert.True(app.WaitFor(HookLine.Shot.Parse, s => s.Name == "bonus", TimeSpan.FromSeconds(15)) is not null, app.Output);
        app.Terminate();
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), "the app did not close:\n" + app.Output);
        var lines = app.Lines;

        // Every pair scored 20, the last one read after the time bonus had joined it; a streak of quick
        // pairs was praised with the first tier's sound.
        var scores = lines.Select(HookLine.Score.Parse).OfType<int>().ToList();
        Assert.Equal(pairs, scores.Count);
        Assert.Equal(Enumerable.Range(1, pairs - 1).Select(n => 20 * n), scores.Take(pairs - 1));
        Assert.True(scores[^1] > 20 * pairs + 300, $"last score {scores[^1]} after {pairs} pairs");
        Assert.Contains(lines, l => HookLine.Praise.Parse(l) is "Good!" or "Nice!");
        var sounds = lines.Select(HookLine.Sound.Parse).OfType<HookLine.SoundLine>().ToList();
        Assert.Contains(sounds, s => s.Clip == "praise_1");
        Assert.Contains(sounds, s => s.Clip == "level_up");
        Assert.Contains(sounds, s => s.Clip == "music_1");

        // Without a sound card (Xvfb) the app says so once and hands everything over silently.
        var offNotices = lines.Count(l => l.EndsWith(SoundOff, StringComparison.Ordinal));
        Assert.InRange(offNotices, 0, 1);
        Assert.All(sounds, s => Assert.Equal(offNotices == 0, s.Delivered));
        Assert.Equal(offNotices, File.ReadAllLines(dir.File("data/pawpath.log")).Count(l => l.EndsWith(SoundOff, StringComparison.Ordinal)));

        // The pop-up (warm yellow) is in flight over the board's middle, under the HUD.
        // The board is empty by then, so that colour comes from the pop-up alone.
        var bonus = PngImage.Read(Path.Combine(shots, "bonus.png"));
        var popup = CountNear(bonus, (255, 196, 61), bonus.Height / 4, bonus.Height * 3 / 4);
        Assert.True(popup > 1500, $"no bonus pop-up over the board ({popup} pixels)");
        // The first praise word's green fill shows over the board: far more of that green than the
        // fuller board of the first match had in its tiles.
        var praise = PngImage.Read(Path.Combine(shots, "praise.png"));
        var score = PngImage.Read(Path.Combine(shots, "score.png"));
        var word = CountNear(praise, (150, 235, 90), praise.Height / 4, praise.Height * 3 / 4);
        var tiles = CountNear(score, (150, 235, 90), score.Height / 4, score.Height * 3 / 4);
        Assert.True(word > tiles + 800, $"no praise word on screen ({word} pixels of its green, {tiles} in the tiles before)");
    }

    private static int CountNear(PngImage png, (int R, int G, int B) colour, int fromY, int toY)
    {
        var n = 0;
        for (var y = fromY; y < toY; y++)
        for (var x = 0; x < png.Width; x++)
        {
            var (r, g, b, _) = png[x, y];
            if (Math.Abs(r - colour.R) + Math.Abs(g - colour.G) + Math.Abs(b - colour.B) < 40) n++;
        }
        return n;
    }
}
