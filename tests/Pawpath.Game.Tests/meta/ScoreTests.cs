/*
 * Checks the score line on its own, by sending the events that a game would send rather than by
 * playing one. HighScoreMeta.build puts the line under a bare Hud object; matches, new games,
 * restored games and completed levels then reach it through EventManager or the trigger methods,
 * and HighScoreHelper keeps the best score in the preferences. Tests about the time bonus add a
 * BoardFixture, whose gc supplies the seconds left, and set that time before the level is
 * completed. storeBest puts a best score in place and makes the helper read it.
 */
using System.Numerics;
using Pawpath.Engine;
using Pawpath.Game.Tests.Utils;
using Quillmar;

namespace Pawpath.Game.Tests.Score;

[Collection("Game static state")]
public class ScoreTests : GameTestBase
{
    /// <summary>
    /// Numbers are shown with a comma in en-US, as in 5,000, which the expected texts rely on.
    /// </summary>
    private readonly CultureScope culture = new("en-US");
    private readonly GameObject hud;

    public ScoreTests()
    {
        hud = new GameObject("Hud");
        hud.Stretch();
    }

    public override void Dispose()
    {
        base.Dispose();
        culture.Dispose();
    }

    private HeadlessRenderer renderer => ((HeadlessBackend)engine.Backend).Renderer;

    /// <summary>
    /// Writes the value first and then runs init, so that bestScore and the stored value agree from
    /// the start.
    /// </summary>
    private static void storeBest(int best)
    {
        PersistentPrefs.SetInt(HighScoreHelper.KEY_BEST_SCORE, best);
        HighScoreHelper.init();
    }

    private static void startNewGame() => EventManager.TriggerEvent(GameEvent.ON_NEW_GAME_STARTED);

    /// <summary>
    /// Sends the event alone, without a board; each one is worth 20 points.
    /// </summary>
    private static void matchPairs(int pairs)
    {
        for (var i = 0; i < pairs; i++) OnTilesMatchedEvent.trigger();
    }

    [Fact]
    public void a_new_game_shows_zero_and_the_stored_best_and_a_pair_adds_twenty()
    {
        storeBest(5000);
        var meta = HighScoreMeta.build(hud);
        // These 40 points come before the new game, so the 0 below shows that starting one clears
        // the score.
        matchPairs(2);
        startNewGame();

        renderer.RecordTexts = true;
        engine.Step();
        Assert.Equal(0, meta.score);
        Assert.Equal("0", meta.textScore!.Content);
        Assert.Equal("5,000", meta.textBest!.Content);
        Assert.Contains("Score", renderer.TextsDrawn);
        Assert.Contains("Best", renderer.TextsDrawn);
        Assert.Contains("5,000", renderer.TextsDrawn);

        OnTilesMatchedEvent.trigger();
        engine.Step();
        Assert.Equal(20, meta.score);
        Assert.Equal("20", meta.textScore.Content);
        Assert.Contains("20", renderer.TextsDrawn);
        Assert.Same(meta, HighScoreMeta.instance);
    }

    [Fact]
    public void the_best_score_follows_the_score_only_once_it_is_passed()
    {
        storeBest(500);
        var meta = HighScoreMeta.build(hud);
        startNewGame();

        matchPairs(15);
        Assert.Equal(300, meta.score);
        Assert.Equal(500, PersistentPrefs.GetInt(HighScoreHelper.KEY_BEST_SCORE));
        Assert.Equal("500", meta.textBest!.Content);

        // 25 pairs give exactly 500, which equals the stored best; only the 26th, at 520, passes
        // it.
        matchPairs(10);
        Assert.Equal(500, meta.score);
        Assert.Equal(500, HighScoreHelper.bestScore);

        OnTilesMatchedEvent.trigger();
        Assert.Equal(520, meta.score);
        Assert.Equal(520, HighScoreHelper.bestScore);
        Assert.Equal(520, PersistentPrefs.GetInt(HighScoreHelper.KEY_BEST_SCORE));
        Assert.Equal("520", meta.textBest.Content);
        // The box of the text must be fitted again when the text changes.
        Assert.Equal(meta.textBest.PreferredSize, meta.textBest.GameObject.SizeDelta);
    }

    [Fact]
    public void a_beaten_best_is_on_disk_at_once_and_survives_a_restart()
    {
        var folder = Directory.CreateTempSubdirectory("pawpath-best-");
        try
        {
            Preferences.Open(folder.FullName);
            storeBest(500);
            PersistentPrefs.Save();
            HighScoreMeta.build(hud);
            startNewGame();
            // 26 x 20 = 520, the first score above the stored 500.
            matchPairs(26);

            // Read the file as a second process would, before anything else saves.
            var onDisk = new PreferencesStore(Path.Combine(folder.FullName, Preferences.PersistentFileName));
            Assert.Equal(520, onDisk.GetInt(HighScoreHelper.KEY_BEST_SCORE));

            Preferences.Open(folder.FullName);
            HighScoreHelper.init();
            Assert.Equal(520, HighScoreHelper.bestScore);
        }
        finally
        {
            // The preferences are reset before the folder they were opened on is deleted, also
            // when a check has failed.
            Preferences.Reset();
            folder.Delete(true);
        }
    }

    [Fact]
    public void a_best_read_before_init_is_the_stored_one_so_it_is_never_overwritten()
    {
        // Stored without calling init. Three pairs make 60, so a best wrongly taken as 0 would be
        // replaced by 60 here.
        PersistentPrefs.SetInt(HighScoreHelper.KEY_BEST_SCORE, 500);
        var meta = HighScoreMeta.build(hud);
        startNewGame();
        matchPairs(3);
        Assert.Equal(500, PersistentPrefs.GetInt(HighScoreHelper.KEY_BEST_SCORE));
        Assert.Equal("500", meta.textBest!.Content);
    }

    [Fact]
    public void an_absent_best_is_zero()
    {
        HighScoreHelper.init();
        Assert.False(PersistentPrefs.HasKey(HighScoreHelper.KEY_BEST_SCORE));
        Assert.Equal(0, HighScoreHelper.bestScore);
        // Saving 0 over an absent best must not create the key.
        HighScoreHelper.saveBestScore(0);
        Assert.False(PersistentPrefs.HasKey(HighScoreHelper.KEY_BEST_SCORE));
    }

    [Fact]
    public void a_restored_game_shows_its_score_without_touching_the_best()
    {
        storeBest(100);
        var meta = HighScoreMeta.build(hud);
        EventManager.TriggerEvent(new OnLastGameRestoredEvent { score = 340 });
        Assert.Equal(340, meta.score);
        Assert.Equal("340", meta.textScore!.Content);
        // 340 is above the best of 100, yet restoring does not save it; the next pair does, at
        // 360.
        Assert.Equal(100, HighScoreHelper.bestScore);

        OnTilesMatchedEvent.trigger();
        Assert.Equal(360, HighScoreHelper.bestScore);
    }

    [Fact]
    public void a_disabled_score_hears_nothing()
    {
        var meta = HighScoreMeta.build(hud);
        startNewGame();
        meta.GameObject.SetActive(false);
        // Matches sent while the object is inactive are lost, not made up later: the one sent
        // after it is active again counts alone, as 20.
        matchPairs(2);
        Assert.Equal(0, meta.score);
        meta.GameObject.SetActive(true);
        OnTilesMatchedEvent.trigger();
        Assert.Equal(20, meta.score);
    }

    [Fact]
    public void clearing_a_level_adds_the_time_bonus_at_once_and_counts_it_up_after_the_pop_up()
    {
        var board = new BoardFixture();
        board.gc.initLevel(1);
        // Adding the difference sets the time to 12.9 s whatever initLevel gave.
        board.gc.addToTimeleft(12.9f - board.gc.timeleft);
        Assert.Equal(12.9f, board.gc.timeleft, 3);

        var meta = HighScoreMeta.build(hud);
        startNewGame();
        matchPairs(3);
        engine.Step();
        var group = meta.groupBonusScore!;
        Assert.Equal(0f, group.Alpha);

        EventManager.TriggerEvent(GameEvent.ON_LEVEL_COMPLETED);
        var clearedAt = engine.Time.TimeAsDouble;
        // Three pairs make 60 and 12 whole seconds at 3 points make 36, so the score is 96 while
        // the text waits at 60.
        Assert.Equal(96, meta.score);
        Assert.Equal("60", meta.textScore!.Content);
        Assert.Equal("36", meta.textBonusScore!.Content);
        // Z is set aside, so this asks only that the pop-up starts at the middle in X and Y.
        Assert.Equal(Vector3.Zero, group.GameObject.Position with { Z = 0 });
        Assert.Equal(Vector3.Zero, group.GameObject.LocalScale);

        var shown = new List<(double at, int value)>();
        var maxAlpha = 0f;
        var maxScale = 0f;
        while (engine.Time.TimeAsDouble - clearedAt < 3.3)
        {
            engine.Step();
            var at = engine.Time.TimeAsDouble - clearedAt;
            shown.Add((at, int.Parse(meta.textScore.Content)));
            if (at < 2.0) maxAlpha = Math.Max(maxAlpha, group.Alpha);
            maxScale = Math.Max(maxScale, group.GameObject.LocalScale.X);
            if (at is > 0.25 and < 1.6) Assert.Equal(1f, group.Alpha, 3);
            // The bonus is in the score already, but the best stays at 60 until the count-up
            // begins.
            if (at > 1.0 && at < 2.15) Assert.Equal(60, HighScoreHelper.bestScore);
        }

        Assert.All(shown.Where(s => s.at < 2.2), s => Assert.Equal(60, s.value));
        Assert.Contains(shown, s => s.value > 60 && s.value < 96 && s.at > 2.2 && s.at < 3.0);
        // One frame of 1/60 s is allowed past 3.0 s for the last value to be shown.
        Assert.All(shown.Where(s => s.at >= 3.0 + 1 / 60.0), s => Assert.Equal(96, s.value));
        // Equal to its own sorted copy, the list never goes down.
        Assert.Equal(shown.Select(s => s.value).Order(), shown.Select(s => s.value));

        Assert.Equal(1f, maxAlpha, 3);
        Assert.Equal(1f, maxScale, 2);
        Assert.Equal(0f, group.Alpha, 3);
        Assert.Equal(0f, group.GameObject.LocalScale.X, 3);
        Assert.Equal(Vector3.Zero, group.GameObject.LocalPosition);
        Assert.Equal(96, HighScoreHelper.bestScore);
    }

    /// <summary>
    /// Three cases for the run from 60 to 96: a best of 0 rises along with the score, 80 is
    /// overtaken on the way, and 500 is never reached.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(80)]
    [InlineData(500)]
    public void during_the_count_up_the_best_on_screen_never_trails_the_score_on_screen(int storedBest)
    {
        var board = new BoardFixture();
        board.gc.initLevel(1);
        board.gc.addToTimeleft(12.9f - board.gc.timeleft);
        storeBest(storedBest);
        var meta = HighScoreMeta.build(hud);
        startNewGame();
        matchPairs(3);
        Assert.Equal(RUtils.formatNumber(Math.Max(60, storedBest)), meta.textBest!.Content);

        EventManager.TriggerEvent(GameEvent.ON_LEVEL_COMPLETED);
        var clearedAt = engine.Time.TimeAsDouble;
        var counted = new List<int>();
        while (engine.Time.TimeAsDouble - clearedAt < 3.3)
        {
            engine.Step();
            var shown = int.Parse(meta.textScore!.Content, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture);
            var best = int.Parse(meta.textBest.Content, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture);
            counted.Add(shown);
            // The best shown is the higher of the best before this bonus and the score shown now, frame by frame.
            Assert.Equal(Math.Max(Math.Max(60, storedBest), shown), best);
            Assert.Equal(meta.textBest.PreferredSize, meta.textBest.GameObject.SizeDelta);
        }
        Assert.Contains(counted, v => v > 60 && v < 96);
        Assert.Equal(96, counted[^1]);
        Assert.Equal(Math.Max(96, storedBest), HighScoreHelper.bestScore);
        Assert.Equal(RUtils.formatNumber(Math.Max(96, storedBest)), meta.textBest.Content);
    }

    [Fact]
    public void a_score_at_the_top_of_int32_stays_there_instead_of_turning_negative()
    {
        var board = new BoardFixture();
        board.gc.initLevel(1);
        var meta = HighScoreMeta.build(hud);
        EventManager.TriggerEvent(new OnLastGameRestoredEvent { score = int.MaxValue - 5 });

        // MaxValue - 5 + 20 would wrap to a negative int; the score must stop at MaxValue, and the
        // bonus must not move it either.
        OnTilesMatchedEvent.trigger();
        Assert.Equal(int.MaxValue, meta.score);
        EventManager.TriggerEvent(GameEvent.ON_LEVEL_COMPLETED);
        Assert.Equal(int.MaxValue, meta.score);
        Assert.Equal(int.MaxValue, HighScoreHelper.bestScore);
    }

    /// <summary>
    /// A started second does not count: 0.99 s gives 0, 1 s gives 3 and 120 s gives 360.
    /// </summary>
    [Theory]
    [InlineData(0.99f, 0)]
    [InlineData(1f, 3)]
    [InlineData(120f, 360)]
    public void the_bonus_is_three_points_per_whole_second_left(float timeleft, int bonus)
    {
        var board = new BoardFixture();
        board.gc.initLevel(1);
        board.gc.addToTimeleft(timeleft - board.gc.timeleft);
        var meta = HighScoreMeta.build(hud);
        startNewGame();

        EventManager.TriggerEvent(GameEvent.ON_LEVEL_COMPLETED);

        Assert.Equal(bonus, meta.score);
        Assert.Equal(RUtils.formatNumber(bonus), meta.textBonusScore!.Content);
    }
}
