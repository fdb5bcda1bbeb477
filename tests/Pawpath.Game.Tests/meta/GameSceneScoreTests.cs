/*
 * Plays short games through the full scene on the headless backend and checks the score line, the
 * sounds, the haptic pulses and the praise words. A test builds a TurnRig, lays out a small board
 * by letters, taps the two tiles of a pair, then steps the engine and reads the results from
 * HighScoreMeta, WowMeta and the recorders of the backend. Sounds pile up in one list, so a test
 * can note its length first and pass that mark to effectsPlayed. RecordTexts is switched on before
 * the frames whose drawn texts matter, and waits are measured in game time, not real time.
 */
using System.Numerics;
using Pawpath.Engine;
using Pawpath.Game.Tests.Utils;
using Quillmar;

namespace Pawpath.Game.Tests.Score;

/// <summary>The whole game scene: real taps on tiles, with what the player sees and hears.</summary>
[Collection("Game static state")]
public sealed class GameSceneScoreTests : GameTestBase
{
    /// <summary>
    /// Fixes the number format for the test, because the checks expect a comma in texts such as
    /// 5,000.
    /// </summary>
    private readonly CultureScope culture = new("en-US");

    public override void Dispose()
    {
        // The culture is given back last, so the base teardown still runs under en-US.
        base.Dispose();
        culture.Dispose();
    }

    private HeadlessRenderer renderer => backend.Renderer;

    /// <summary>
    /// Names of the clips played since index from, without music, which starts by itself and would
    /// upset the exact lists below.
    /// </summary>
    private List<string> effectsPlayed(int from) =>
        backend.Audio.Played.Skip(from).Select(p => p.Clip.Name).Where(n => !n.StartsWith("music_", StringComparison.Ordinal)).ToList();

    private static HighScoreMeta score => HighScoreMeta.instance!;

    private static GameObject canvasOf(TurnRig rig) => rig.gc.GameObject.Parent!;

    private static List<WowFx> praisesOnScreen(TurnRig rig) =>
        canvasOf(rig).GetComponentsInChildren<WowFx>().Where(f => f.GameObject.ActiveInHierarchy).ToList();

    /// <summary>
    /// Steps whole frames, so it can stop up to one frame past gameTime, and does nothing if that
    /// time has already passed.
    /// </summary>
    private void stepUntil(float gameTime)
    {
        while (engine.Time.Time < gameTime) engine.Step();
    }

    [Fact]
    public void the_scene_comes_up_with_its_services_and_the_score_line_drawn_over_the_board()
    {
        PersistentPrefs.SetInt(HighScoreHelper.KEY_BEST_SCORE, 5000);
        var rig = new TurnRig(engine);
        renderer.RecordTexts = true;
        engine.Step();

        Assert.NotNull(SoundManager.instance);
        // The rig plays a returning player (one earlier start), so no first-start hint covers the board.
        Assert.Equal(2, GameSetting.sessionCount);
        Assert.Equal(5000, HighScoreHelper.bestScore);
        Assert.NotNull(WowMeta.instance);
        Assert.Equal("0", score.textScore!.Content);
        Assert.Equal("5,000", score.textBest!.Content);
        foreach (var text in new[] { "Level 1", "Score", "0", "Best", "5,000" }) Assert.Contains(text, renderer.TextsDrawn);
        // The music has started on the manager's own source.
        Assert.Contains(backend.Audio.Voices, v => v.Clip?.Name == "music_1" && v.IsPlaying);

        var canvas = canvasOf(rig);
        var playArea = canvas.Find("PlayArea")!;
        var hud = canvas.Find("Hud")!;
        Assert.True(hud.SiblingIndex > playArea.SiblingIndex, "the HUD must draw after the board so the bonus flies over it");
        Assert.True(score.GameObject.isUnder(hud));
        Assert.Same(playArea, WowMeta.instance!.GameObject.Parent);
        // The score line sits below the level strip, both above the play area.
        var strip = hud.Find("UiDirectorLevel")!;
        Assert.True(score.GameObject.Position.Y < strip.Position.Y - UiDirectorLevel.HUD_HEIGHT / 2);
        Assert.True(score.GameObject.Position.Y - HighScoreMeta.PANEL_SIZE.Y / 2 > playArea.Position.Y + playArea.SizeDelta.Y / 2);
    }

    [Fact]
    public void a_tap_and_a_match_hand_their_sounds_to_the_device_and_the_match_adds_twenty_to_the_shown_score()
    {
        var rig = new TurnRig(engine);
        var t = rig.layout("AAbb", "ccdd");
        var (a1, a2) = (t['A'][0], t['A'][1]);
        var mark = backend.Audio.Played.Count;

        rig.tap(a1);
        Assert.Equal(new[] { "tap" }, effectsPlayed(mark));
        Assert.Empty(Haptics.recentPulses);

        mark = backend.Audio.Played.Count;
        rig.tap(a2);
        engine.Advance(0.6f);
        var played = effectsPlayed(mark);
        Assert.Single(played, n => n == "match");
        Assert.Single(played, n => n.StartsWith("explosion_", StringComparison.Ordinal));
        // The second tap completes the pair, so it is heard as the match and an explosion and not
        // as a plain tap.
        Assert.DoesNotContain("tap", played);
        Assert.Equal(HapticType.MediumImpact, Assert.Single(Haptics.recentPulses).type);

        renderer.RecordTexts = true;
        engine.Step();
        Assert.Equal(20, score.score);
        Assert.Equal("20", score.textScore!.Content);
        Assert.Contains("20", renderer.TextsDrawn);
        Assert.Equal(20, HighScoreHelper.bestScore);
    }

    [Fact]
    public void with_effects_off_a_match_still_scores_but_nothing_reaches_the_device()
    {
        var rig = new TurnRig(engine);
        GameSetting.setSoundFxVolume(0);
        GameSetting.setVibration(false);
        var t = rig.layout("AAbb", "ccdd");
        var mark = backend.Audio.Played.Count;
        rig.tap(t['A'][0]);
        rig.tap(t['A'][1]);
        engine.Advance(0.6f);

        Assert.Empty(effectsPlayed(mark));
        Assert.Empty(Haptics.recentPulses);
        Assert.Equal("20", score.textScore!.Content);
    }

    [Fact]
    public void a_quick_streak_of_matches_brings_a_praise_word_over_the_board_with_its_sound()
    {
        // With 1.2 s between pairs, the fourth pair, index 3, is tapped 3 x 1.2 = 3.6 s after the
        // first.
        const float spacing = 1.2f;
        var rig = new TurnRig(engine);
        var t = rig.layout("AA.BB", "CC.DD", "EE.FF", "GG.HH");
        var mark = backend.Audio.Played.Count;
        var playArea = canvasOf(rig).Find("PlayArea")!;
        var praisedAt = new List<int>();

        // G and H stay on the board, so the level is not completed and no time bonus mixes into
        // the score: 6 pairs x 20 = 120.
        var pairs = "ABCDEF";
        for (var i = 0; i < pairs.Length; i++)
        {
            var start = engine.Time.Time;
            rig.tap(t[pairs[i]][0]);
            rig.tap(t[pairs[i]][1]);
            renderer.RecordTexts = true;
            engine.Advance(0.5f);
            Assert.Equal(GameState.ReadyMatching, rig.gc.gameState);
            var praiseSounds = effectsPlayed(mark).Count(n => n.StartsWith("praise_", StringComparison.Ordinal));
            // The count runs over the whole test, so a total above the praises already noted means
            // that this pair brought a new one.
            if (praiseSounds > praisedAt.Count)
            {
                praisedAt.Add(i);
                var praise = Assert.Single(praisesOnScreen(rig));
                Assert.Contains(praise.word!.Content, WowMeta.PRAISE_TIERS[0].words);
                Assert.Contains(praise.word.Content, renderer.TextsDrawn);
                Assert.True(praise.GameObject.isUnder(playArea));
            }
            renderer.RecordTexts = false;
            stepUntil(start + spacing);
        }

        // The scene is less than 5 s old at the first removal, so that one already counts as a streak start;
        // the fourth removal is the fourth of the streak, 3.6 s in, and praises.
        Assert.Equal(new[] { 3 }, praisedAt);
        Assert.Equal(120, score.score);
        Assert.Single(effectsPlayed(mark), n => n == "praise_1");
        Assert.Equal(1, WowMeta.instance!.wowIndex);
    }

    [Fact]
    public void clearing_the_board_flies_the_time_bonus_from_the_board_into_the_score_which_then_counts_up()
    {
        var rig = new TurnRig(engine);
        var t = rig.layout("AA");
        rig.tap(t['A'][0]);
        rig.tap(t['A'][1]);
        engine.Advance(0.45f);
        Assert.Equal(1, rig.events.count(GameEvent.ON_LEVEL_COMPLETED.ToString()));
        // The recorded event time is used, since the 0.45 s advance may have run past the moment
        // of completion.
        var clearedAt = rig.events.timesOf(GameEvent.ON_LEVEL_COMPLETED.ToString())[0];

        // The cast drops the part of a second: 110.7 s left counts as 110. A bonus above 300
        // leaves plenty of values in between for the count-up check below.
        var bonus = (int)rig.gc.timeleft * HighScoreMeta.BONUS_PER_SECOND_LEFT;
        Assert.True(bonus > 300, $"bonus {bonus}");
        // The score holds the bonus at once while its text still shows 20; the text catches up
        // after the flight.
        Assert.Equal(20 + bonus, score.score);
        Assert.Equal("20", score.textScore!.Content);
        Assert.Equal(RUtils.formatNumber(bonus), score.textBonusScore!.Content);
        Assert.Contains("level_up", effectsPlayed(0));

        var group = score.groupBonusScore!;
        var popup = group.GameObject;
        var playArea = canvasOf(rig).Find("PlayArea")!;
        var home = popup.Parent!.Position;

        // In flight at its biggest, the pop-up is still over the middle of the board.
        renderer.RecordTexts = true;
        stepUntil(clearedAt + 1f);
        Assert.Equal(1f, group.Alpha, 3);
        Assert.True(popup.LocalScale.X > 0.95f, $"scale {popup.LocalScale.X}");
        Assert.InRange(popup.Position.Y, playArea.Position.Y - playArea.SizeDelta.Y / 2, playArea.Position.Y + playArea.SizeDelta.Y / 2);
        Assert.InRange(MathF.Abs(popup.Position.X), 0, 150);
        Assert.Contains(RUtils.formatNumber(bonus), renderer.TextsDrawn);

        // It lands on the score, and the score counts up to include it.
        stepUntil(clearedAt + 2.05f);
        Assert.True(Vector3.Distance(home, popup.Position) < 1f);
        // Sampled at each frame, because a jump from 20 straight to the total would also pass the
        // final check.
        var counted = new List<int>();
        while (engine.Time.Time < clearedAt + 3.1f)
        {
            engine.Step();
            counted.Add(int.Parse(score.textScore.Content, System.Globalization.NumberStyles.AllowThousands));
        }
        Assert.Contains(counted, v => v > 20 && v < 20 + bonus);
        Assert.Equal(RUtils.formatNumber(20 + bonus), score.textScore.Content);
        Assert.Equal(0f, group.Alpha, 3);
        Assert.Equal(20 + bonus, HighScoreHelper.bestScore);
    }

    [Fact]
    public void the_bonus_pop_up_never_overlaps_the_praise_word_that_the_last_pair_brings_up()
    {
        var rig = new TurnRig(engine);
        var t = rig.layout("AA");
        // A streak long enough that the last pair's removal praises.
        var wow = WowMeta.instance!;
        // Sets the streak by hand: the last removal was 1 s ago and the streak began 7 s ago, so a
        // single pair is enough to praise.
        wow.lastTimeDestroyedTiles = engine.Time.Time - 1;
        wow.timeStartingStreak = engine.Time.Time - 7;
        rig.tap(t['A'][0]);
        rig.tap(t['A'][1]);

        var group = score.groupBonusScore!;
        var both = 0;
        var end = engine.Time.Time + 3f;
        while (engine.Time.Time < end)
        {
            engine.Step();
            // A pop-up that is almost transparent or shrunk to nothing covers nothing, so such
            // frames are not compared.
            if (group.Alpha < 0.02f || group.GameObject.LocalScale.X < 0.02f) continue;
            var bonus = WorldBox.of(group.GameObject);
            foreach (var fx in praisesOnScreen(rig))
            {
                if (fx.group!.Alpha < 0.02f) continue;
                // Counts the comparisons made; without the check on it at the end, the test would
                // pass even if the two were never seen together.
                both++;
                var word = WorldBox.of(fx.word!.GameObject);
                Assert.False(bonus.overlaps(word), $"at {engine.Time.Time:0.00} s the bonus {bonus} covers the praise word {word}");
            }
        }
        Assert.Equal(1, rig.events.count(GameEvent.ON_LEVEL_COMPLETED.ToString()));
        Assert.True(both > 30, $"the praise and the bonus were on screen together for only {both} frames");
    }
}

/// <summary>
/// Tells whether an object lies below another in the hierarchy by climbing the parents. The search
/// starts at the parent, so an object is not under itself, and it ends with false once it has
/// passed the root.
/// </summary>
internal static class HierarchyX
{
    public static bool isUnder(this GameObject go, GameObject ancestor)
    {
        for (var p = go.Parent; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }
}
