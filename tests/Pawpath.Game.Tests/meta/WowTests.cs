/*
 * Raises tile removals at chosen clock times and checks when a streak earns a praise word, which
 * tier the word comes from, and how it sounds, animates and returns to its pool. A removal is sent
 * as an event; the effects visible before and after it are compared, and the new word is looked up
 * in the tier table. Streak count, start time and tier carry over between removals, so the times
 * in a test have to rise and each result depends on those before it.
 */
using System.Numerics;
using Pawpath.Engine;
using Quillmar;

namespace Pawpath.Game.Tests.Score;

[Collection("Game static state")]
public class WowTests : GameTestBase
{
    // Quarter-second frames add up exactly, so removals land on the very times of the timelines.
    private const float FRAME = 0.25f;

    private readonly GameObject boardArea;
    private readonly WowMeta wow;

    public WowTests()
    {
        boardArea = new GameObject("BoardArea") { SizeDelta = new Vector2(1000, 1300) };
        wow = WowMeta.build(boardArea);
    }

    private HeadlessAudio audio => ((HeadlessBackend)engine.Backend).Audio;

    /// <summary>
    /// Pooled effects stay under the same object while inactive, so they are filtered out to leave
    /// the words on screen.
    /// </summary>
    private List<WowFx> activeFx() => wow.GameObject.GetComponentsInChildren<WowFx>().Where(f => f.GameObject.ActiveInHierarchy).ToList();

    /// <summary>
    /// Gives -1 for a word in no tier, and the first tier if a word stood in two.
    /// </summary>
    private static int tierOf(string word) => Array.FindIndex(WowMeta.PRAISE_TIERS, t => t.words.Contains(word));

    /// <summary>
    /// Exact equality works because 0.25 has an exact binary form, so times have to be multiples of
    /// it: from 13 to 14.5 is six frames.
    /// </summary>
    private void advanceTo(double t)
    {
        Assert.True(engine.Time.TimeAsDouble <= t, $"the clock is already past {t}");
        while (engine.Time.TimeAsDouble < t) engine.Step(FRAME);
        Assert.Equal(t, engine.Time.TimeAsDouble);
    }

    /// <summary>One removal at game time <paramref name="t"/>; the tier of the praise it brought, or null.</summary>
    private int? removeAt(double t)
    {
        advanceTo(t);
        // An earlier word may still be on screen, so the new one is found by comparing against
        // this list. No frame runs in between, so the praise has to appear during the event
        // itself.
        var before = activeFx();
        OnTilesDestroyedEvent.trigger();
        var shown = activeFx().Except(before).ToList();
        Assert.True(shown.Count <= 1);
        return shown.Count == 0 ? null : tierOf(shown[0].word!.Content);
    }

    /// <summary>
    /// Lists just the removals that brought praise, so comparing the whole list also proves that
    /// the other times brought none.
    /// </summary>
    private List<(double at, int tier)> praisesOf(params double[] times)
    {
        var praises = new List<(double, int)>();
        foreach (var t in times)
            if (removeAt(t) is { } tier) praises.Add((t, tier));
        return praises;
    }

    [Fact]
    public void the_built_tiers_hold_two_pooled_words_each_with_their_sound()
    {
        Assert.Equal(WowMeta.PRAISE_TIERS.Length, wow.listWowLevel.Count);
        Assert.True(wow.listWowLevel.Count >= 3);
        for (var i = 0; i < wow.listWowLevel.Count; i++)
        {
            var level = wow.listWowLevel[i];
            Assert.Equal(2, level.listWowBuilder.Count);
            Assert.All(level.listWowBuilder, b =>
            {
                Assert.IsAssignableFrom<ObjectPoolerInactive>(b.fxPooler);
                Assert.Same(Resources.LoadClip(WowMeta.PRAISE_TIERS[i].sound), b.sound);
                // Two missing clips would count as the same, so the sound is also checked to
                // exist.
                Assert.NotNull(b.sound);
            });
        }
        Assert.Equal(wow.GameObject, boardArea.GetChild(boardArea.ChildCount - 1));
    }

    [Fact]
    public void four_quick_removals_need_more_than_three_seconds_and_the_next_praise_climbs_a_tier()
    {
        Assert.Null(removeAt(10));
        // A lone removal starts no streak; the second, one second later, sets the start to its own
        // time, 11.
        Assert.Equal(0f, wow.timeStartingStreak);
        Assert.Null(removeAt(11));
        Assert.Equal(11f, wow.timeStartingStreak);
        Assert.Null(removeAt(12));
        Assert.Null(removeAt(13));
        Assert.Null(removeAt(14));
        // Counted at 11, 12, 13 and 14. At 14 the streak is exactly 3 s old, which is not enough;
        // at 14.5 it is 3.5 s old and praise comes.
        Assert.Equal(4, wow.streakCount);

        Assert.Equal(0, removeAt(14.5));
        Assert.Equal(0, wow.streakCount);
        Assert.Equal(14.5f, wow.timeStartingStreak);
        Assert.Equal(1, wow.wowIndex);

        // The praise restarted the streak at 14.5 with a count of 0, so the fourth removal, at 18,
        // is again 3.5 s in.
        Assert.Equal(new[] { (18.0, 1) }, praisesOf(15, 16, 17, 18));
    }

    [Fact]
    public void removals_every_four_seconds_praise_once_the_streak_is_older_than_six_seconds()
    {
        Assert.Null(removeAt(10));
        Assert.Null(removeAt(14));
        Assert.Equal(14f, wow.timeStartingStreak);

        // Gaps of 4 s keep the streak alive but are too slow for the quick rule. From 14, the
        // removal at 18 is 4 s in and the one at 22 is 8 s in, past six; the streak then restarts
        // at 22. After the last tier, the same tier repeats.
        Assert.Equal(new[] { (22.0, 0), (30.0, 1), (38.0, 2), (46.0, 3), (54.0, 3) },
            praisesOf(18, 22, 26, 30, 34, 38, 42, 46, 50, 54));
    }

    [Theory]
    [InlineData(5.0, 0)]
    [InlineData(6.0, 0)]
    [InlineData(4.75, 1)]
    public void a_gap_of_five_seconds_or_more_starts_over_at_the_first_tier(double gap, int nextTier)
    {
        Assert.Equal(new[] { (14.5, 0) }, praisesOf(10, 11, 12, 13, 14.5));

        // With a gap of 4.75 the streak from 14.5 goes on: the removal at 21.25 is 6.75 s in and
        // brings tier 1. A gap of exactly 5 already resets it.
        var resumed = 14.5 + gap;
        Assert.Null(removeAt(resumed));
        if (gap >= WowMeta.MAX_DELAY_BETWEEN_STREAK)
        {
            Assert.Equal(0f, wow.timeStartingStreak);
            Assert.Equal(0, wow.streakCount);
            Assert.Equal(0, wow.wowIndex);
        }

        var next = Enumerable.Range(1, 12).Select(i => resumed + i).ToArray();
        var praises = praisesOf(next);
        Assert.NotEmpty(praises);
        Assert.Equal(nextTier, praises[0].tier);
    }

    [Fact]
    public void a_praise_plays_its_tiers_sound_once_at_full_scale_through_the_sound_manager()
    {
        // Without a manager the praise still shows, silently.
        praisesOf(10, 11, 12, 13, 14.5);
        Assert.Empty(audio.Played);

        var manager = SoundManager.create(withMusic: false);
        praisesOf(15, 16, 17, 18, 19.5);
        // The five removals hold one praise, at 18, from the second tier; the one at 19.5 merely
        // counts towards the next.
        var played = Assert.Single(audio.Played);
        Assert.Same(Resources.LoadClip("sounds/praise_2"), played.Clip);
        Assert.Equal(1f, played.Volume);
        Assert.Equal(1, manager.soundSourceIndex);

        GameSetting.setSoundFxVolume(0f);
        praisesOf(20, 21, 22, 23, 24.5);
        Assert.Single(audio.Played);
        // At zero volume nothing is played, yet the praise at 22 still moves the manager on to its
        // next source.
        Assert.Equal(2, manager.soundSourceIndex);
    }

    [Fact]
    public void a_praise_animates_in_and_out_and_goes_back_to_its_pool()
    {
        // Asks for a praise directly, without a streak, and looks at its starting pose before any
        // frame runs: invisible, small and tilted.
        wow.playWow();
        var fx = Assert.Single(activeFx());
        var root = fx.GameObject;
        var group = root.GetComponent<CanvasGroup>()!;
        var word = fx.word!;
        Assert.Equal(0, tierOf(word.Content));
        Assert.NotNull(word.Outline);
        Assert.Equal("Fredoka-Bold", word.Font!.Name);
        Assert.Equal(0f, group.Alpha);
        Assert.True(root.LocalScale.X < 0.5f);
        Assert.True(root.LocalRotation < -10f);

        double start = engine.Time.TimeAsDouble;
        var peakScale = 0f;
        var sparkFarthest = 0f;
        var sparkLargest = 0f;
        var fadedWhileRising = false;
        // The three-second limit ends the loop if the effect fails to switch itself off. Frames
        // are a sixtieth of a second here, as quarter-second ones could step over the peaks.
        while (root.ActiveSelf && engine.Time.TimeAsDouble - start < 3)
        {
            engine.Step(1 / 60f);
            var at = engine.Time.TimeAsDouble - start;
            peakScale = Math.Max(peakScale, root.LocalScale.X);
            foreach (var s in fx.sparks)
            {
                sparkFarthest = Math.Max(sparkFarthest, new Vector2(s.LocalPosition.X, s.LocalPosition.Y).Length());
                sparkLargest = Math.Max(sparkLargest, s.LocalScale.X);
            }
            // Between growing in and fading out, the word rests at full alpha, normal size and no
            // tilt.
            if (at is > 0.6 and < 1.0)
            {
                Assert.Equal(1f, group.Alpha, 3);
                Assert.Equal(1f, root.LocalScale.X, 3);
                Assert.Equal(0f, root.LocalRotation, 3);
            }
            if (at is > 1.2 and < 1.45 && group.Alpha is > 0 and < 1 && root.LocalPosition.Y > 0) fadedWhileRising = true;
        }

        Assert.False(root.ActiveSelf);
        Assert.InRange(engine.Time.TimeAsDouble - start, WowFx.DURATION - 0.05, WowFx.DURATION + 0.05);
        Assert.True(peakScale > 1.1f);
        Assert.True(sparkFarthest > 200f);
        Assert.True(sparkLargest > 0.9f);
        Assert.True(fadedWhileRising);
        Assert.Equal(0f, group.Alpha, 3);
        // A tween left running would go on moving the object after it is back in the pool.
        Assert.False(Tw.IsTweening(root));
        Assert.All(fx.sparks, s => Assert.False(Tw.IsTweening(s)));

        // The next praise of that word reuses the same object and plays again from the start.
        var pooler = (ObjectPoolerInactive)wow.listWowLevel[0].listWowBuilder.Single(b => b.fxPooler!.pool.Contains(root)).fxPooler!;
        var again = pooler.pullObject();
        Assert.Same(root, again);
        Assert.Single(pooler.pool);
        Assert.Equal(0f, group.Alpha);
        Assert.True(root.LocalScale.X < 0.5f);
        Assert.True(Tw.IsTweening(root));
    }

    [Fact]
    public void the_last_tier_repeats_and_a_wow_without_tiers_does_nothing()
    {
        var tiers = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            // No frame runs between these praises, so earlier words stay active and each call has
            // to bring exactly one more.
            var before = activeFx();
            wow.playWow();
            tiers.Add(tierOf(activeFx().Except(before).Single().word!.Content));
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 3, 3 }, tiers);
        Assert.Equal(wow.listWowLevel.Count - 1, wow.wowIndex);

        var shown = activeFx().Count;
        wow.listWowLevel.Clear();
        // With no tiers left the call returns without an error, and the tier index keeps its
        // value.
        wow.playWow();
        Assert.Equal(3, wow.wowIndex);
        Assert.Equal(shown, activeFx().Count);
    }
}
