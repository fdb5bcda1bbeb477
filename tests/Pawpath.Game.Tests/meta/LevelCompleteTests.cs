/*
 * Clears one-pair boards by taps in the full game scene and follows the LevelCompleteMeta moment
 * as the frames pass. clearLastPair does the taps and returns the completion time, from which the
 * tests measure when banner and confetti must be up or gone. One test runs two levels in a row to
 * see the banner and scraps reused; the other compares boxes on screen to see that the banner
 * stays clear of the praise word, and banner and confetti clear of the HUD.
 */
using Pawpath.Engine;
using Pawpath.Game.Tests.Utils;
using Quillmar;

namespace Pawpath.Game.Tests.Score;

/// <summary>The level-complete moment in the real game scene: banner, labelled bonus, confetti, sound.</summary>
[Collection("Game static state")]
public sealed class LevelCompleteTests : GameTestBase
{
    private readonly CultureScope culture = new("en-US");

    public override void Dispose()
    {
        base.Dispose();
        culture.Dispose();
    }

    private static LevelCompleteMeta moment => LevelCompleteMeta.instance!;

    /// <summary>
    /// The pool also holds scraps at rest, so the active ones are picked out.
    /// </summary>
    private static List<ConfettiPiece> confettiFlying() =>
        moment.confettiPooler!.pool.Where(p => p.ActiveInHierarchy).Select(p => p.GetComponent<ConfettiPiece>()!).ToList();

    /// <summary>Clears the board's last pair by taps; the game time the level completed.</summary>
    private float clearLastPair(TurnRig rig, char name)
    {
        var t = rig.layout(new string(name, 2));
        // Forgets earlier completions; on a second call the loop below would otherwise end at once
        // on the count of the level before.
        rig.events.clear();
        rig.tap(t[name][0]);
        rig.tap(t[name][1]);
        while (rig.events.count(GameEvent.ON_LEVEL_COMPLETED.ToString()) == 0) engine.Step();
        return engine.Time.Time;
    }

    [Fact]
    public void a_cleared_level_shows_its_banner_the_labelled_bonus_and_confetti_and_all_is_gone_before_the_next_board()
    {
        var rig = new TurnRig(engine);
        var soundsBefore = backend.Audio.Played.Count;
        var clearedAt = clearLastPair(rig, 'A');
        engine.Step();

        Assert.True(moment.isShowing);
        Assert.Equal("Level 1 complete!", moment.textBanner!.Content);
        Assert.Equal(LevelCompleteMeta.CONFETTI_COUNT, confettiFlying().Count);
        Assert.Contains("level_up", backend.Audio.Played.Skip(soundsBefore).Select(p => p.Clip.Name));
        var bonus = HighScoreMeta.instance!.textBonusScore!.Content;
        backend.Renderer.RecordTexts = true;
        engine.Advance(0.5f);
        Assert.Contains(HighScoreMeta.TEXT_TIME_BONUS, backend.Renderer.TextsDrawn);
        Assert.Contains(bonus, backend.Renderer.TextsDrawn);
        Assert.Contains("Level 1 complete!", backend.Renderer.TextsDrawn);

        while (engine.Time.Time < clearedAt + LevelCompleteMeta.SHOW_DURATION + 0.05f) engine.Step();
        // The 0.05 s margin puts this check after the moment has ended but while the level is
        // still 1, so the next board cannot arrive under the banner.
        Assert.False(moment.isShowing);
        Assert.Empty(confettiFlying());
        Assert.Equal(1, rig.gc.level);
        engine.Advance(0.5f);
        Assert.Equal(2, rig.gc.level);

        // The next level's moment reuses the same banner and the same scraps.
        var scraps = moment.confettiPooler!.pool.ToList();
        clearLastPair(rig, 'B');
        engine.Step();
        Assert.Equal("Level 2 complete!", moment.textBanner.Content);
        Assert.Equal(scraps, moment.confettiPooler.pool);
        Assert.Equal(LevelCompleteMeta.CONFETTI_COUNT, confettiFlying().Count);
    }

    [Fact]
    public void the_moment_never_covers_the_praise_word_or_the_hud()
    {
        var rig = new TurnRig(engine);
        var canvas = rig.gc.GameObject.Parent!;
        var playArea = canvas.Find("PlayArea")!;
        var hud = canvas.Find("Hud")!;
        var wow = WowMeta.instance!.GameObject;
        // Drawn under the praise word and under the HUD, whatever flies where.
        Assert.True(moment.GameObject.SiblingIndex < wow.SiblingIndex);
        Assert.True(hud.SiblingIndex > playArea.SiblingIndex);
        var hudBottom = WorldBox.of(canvas.Find("Hud/ScoreRow")!).bottom;

        // A streak long enough that the last pair's removal praises.
        WowMeta.instance.lastTimeDestroyedTiles = engine.Time.Time - 1;
        // Both times lie before the tap: the last removal 1 s ago and the start of the streak 7 s
        // ago.
        WowMeta.instance.timeStartingStreak = engine.Time.Time - 7;
        var clearedAt = clearLastPair(rig, 'A');
        var together = 0;
        while (engine.Time.Time < clearedAt + 2f)
        {
            engine.Step();
            if (!moment.isShowing) continue;
            var banner = WorldBox.of(moment.banner!);
            Assert.True(banner.top < hudBottom, $"the banner ({banner.top}) reaches the HUD ({hudBottom})");
            foreach (var scrap in confettiFlying())
            {
                var box = WorldBox.of(scrap.GameObject);
                Assert.True(box.top < hudBottom, $"confetti at {box.top} over the HUD ({hudBottom})");
            }
            foreach (var fx in wow.GetComponentsInChildren<WowFx>())
            {
                // A praise word that has all but faded covers nothing and is not counted.
                if (fx.group!.Alpha < 0.02f) continue;
                together++;
                var word = WorldBox.of(fx.word!.GameObject);
                Assert.False(banner.overlaps(word), $"at {engine.Time.Time - clearedAt:0.00} s the banner {banner} covers the praise word {word}");
            }
        }
        // Without this floor the overlap check would pass when the two are never up together.
        Assert.True(together > 30, $"the praise and the banner were up together for only {together} frames");
    }
}
