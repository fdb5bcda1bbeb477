/*
 * Exercises the sound manager against an audio backend that records what is played. The
 * constructor loads the settings, creates the manager without music and steps one frame, so each
 * test starts with a manager that is ready and silent. Effects rotate through a small set of
 * sources, and sounds marked as once per frame are remembered until the frame ends. Music has its
 * own source, whose volume combines the player's music setting, a cap and any running fade.
 */
using Pawpath.Engine;
using Quillmar;

namespace Pawpath.Game.Tests.Sound;

[Collection("Game static state")]
public sealed class SoundManagerTests : SoundTestBase
{
    private readonly SoundManager sm;

    public SoundManagerTests()
    {
        GameSetting.init();
        sm = SoundManager.create(withMusic: false);
        engine.Step();
    }

    [Fact]
    public void create_makes_one_manager_with_its_sources_and_the_games_clips()
    {
        Assert.Same(sm, SoundManager.instance);
        Assert.Equal(SoundManager.DEFAULT_SOUND_SOURCES, sm.soundSources.Length);
        Assert.NotNull(sm.musicSource);
        // Music stays out of the effects' rotation, so an effect never takes over its source.
        Assert.DoesNotContain(sm.musicSource, sm.soundSources);
        Assert.Equal(
            new[] { "button_click", "bonus", "tap", "match", "rocket_launch", "level_up" },
            new[] { sm.buttonClick, sm.resourceCollect, sm.tileHit, sm.tileMatch, sm.projectileEject, sm.levelUp }.Select(c => c?.Name));
        Assert.Equal(new[] { "explosion_1", "explosion_2" }, sm.explosionClips.Select(c => c.Name));
        Assert.Equal(5, sm.starClips.Count);
        Assert.Equal(3, sm.praiseClips.Count);
        Assert.Equal(new[] { "music_1", "music_2", "music_3" }, sm.listBgm.Select(c => c.Name));
        Assert.All(sm.listBgm, t => Assert.True(t.Length > 10));
        // A second create hands back the existing manager, even though its argument differs from
        // the first call.
        Assert.Same(sm, SoundManager.create());
    }

    [Fact]
    public void the_manager_survives_scene_changes_and_a_second_copy_destroys_itself()
    {
        engine.Scenes.Register("Other", _ =>
        {
            // The copy is made by the new scene while the first manager is still alive; the frames
            // after loading give it time to remove itself.
            var copy = new GameObject("SoundManager copy");
            copy.AddComponent<SoundManager>();
        });
        engine.Scenes.LoadSceneNow("Other");
        engine.RunFrames(2);

        Assert.Same(sm, SoundManager.instance);
        Assert.True(sm.GameObject.IsAlive());
        Assert.Null(engine.Scenes.ActiveScene.Find("SoundManager copy"));
    }

    [Fact]
    public void four_effects_in_a_row_use_sources_zero_one_two_zero()
    {
        // A muted first source shows which effects landed on it.
        sm.soundSources[0].Mute = true;

        // With three sources, "a" goes to 0, "b" to 1, "c" to 2 and "d" back to 0. The muted
        // source swallows "a" and "d", and the index ends on 1, the next one to be used.
        foreach (var name in new[] { "a", "b", "c", "d" }) sm.playClip(clip(name), 1);

        Assert.Equal(new[] { "b", "c" }, playedNames());
        Assert.Equal(1, sm.soundSourceIndex);
    }

    [Theory]
    [InlineData(1f, 0.5f, 0.5f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0f, 1f, null)]
    public void effects_play_at_the_effects_volume_times_the_scale(float soundFx, float scale, float? heard)
    {
        GameSetting.setSoundFxVolume(soundFx);
        sm.playClip(clip("pop"), scale);

        // The cast to a nullable float makes an empty list yield null and not 0. At a setting of 0
        // the backend therefore must have recorded no playback at all.
        Assert.Equal(heard, backend.Audio.Played.Select(p => (float?)p.Volume).SingleOrDefault());
    }

    [Fact]
    public void missing_clips_are_ignored()
    {
        sm.playClip((AudioClip?)null, 1);
        sm.playClip((SoundBuilder?)null);
        sm.playClip(new SoundBuilder());
        sm.playOnceInFrame((AudioClip?)null);
        sm.playOnceInFrame(new SoundBuilder(null));
        sm.tileHit = null;
        sm.playTileHit();

        Assert.Empty(backend.Audio.Played);
        // The index has not moved either, so a missing clip does not use up a source.
        Assert.Equal(0, sm.soundSourceIndex);
    }

    /// <summary>
    /// Method names paired with the clip each should play. They are called by reflection without
    /// arguments, so an entry must name a public method that takes none.
    /// </summary>
    public static TheoryData<string, string> shortcuts => new()
    {
        { nameof(SoundManager.playButtonClick), "button_click" },
        { nameof(SoundManager.playResourceCollectFlying), "bonus" },
        { nameof(SoundManager.playTileHit), "tap" },
        { nameof(SoundManager.playTileMatch), "match" },
        { nameof(SoundManager.playLevelUp), "level_up" },
    };

    [Theory]
    [MemberData(nameof(shortcuts))]
    public void shortcuts_play_their_clip_at_full_scale(string method, string clipName)
    {
        typeof(SoundManager).GetMethod(method)!.Invoke(sm, null);

        var played = Assert.Single(backend.Audio.Played);
        Assert.Equal((clipName, 1f), (played.Clip.Name, played.Volume));
    }

    [Fact]
    public void ten_identical_effects_in_one_frame_play_once_and_again_next_frame()
    {
        var explosion = sm.explosionClips[0];
        // Makes the calls from inside the engine's update, so all of them fall within one frame
        // and the end of that frame follows them.
        var burst = sm.GameObject.AddComponent<InFrame>();
        Action tenExplosions = () =>
        {
            for (var i = 0; i < 10; i++) sm.playOnceInFrame(explosion);
            // Each pass makes a new SoundBuilder, so repeats have to be recognised by the clip and
            // not by the builder.
            for (var i = 0; i < 10; i++) sm.playOnceInFrame(new SoundBuilder(sm.projectileEject));
        };

        burst.onUpdate = tenExplosions;
        engine.Step();
        Assert.Equal((1, 1), (playedCount("explosion_1"), playedCount("rocket_launch")));
        // The list is emptied by the end of the frame, which is what lets the same clips play
        // again in the next step.
        Assert.Empty(sm.listPlayedOnceThisFrame);

        burst.onUpdate = tenExplosions;
        engine.Step();
        Assert.Equal((2, 2), (playedCount("explosion_1"), playedCount("rocket_launch")));
    }

    [Fact]
    public void a_delayed_sound_plays_after_its_delay_and_counts_for_its_frame_at_once()
    {
        var pop = clip("pop");
        sm.playOnceInFrame(new SoundBuilder(pop, 0.5f, delay: 0.5f));
        // The delayed "pop" is noted for this frame as soon as it is requested, so this undelayed
        // one is dropped. Otherwise it would be heard before the 0.4 second check.
        sm.playOnceInFrame(pop);
        engine.Advance(0.4f);
        Assert.Empty(backend.Audio.Played);

        engine.Advance(0.15f);
        var played = Assert.Single(backend.Audio.Played);
        Assert.Equal(("pop", 0.5f), (played.Clip.Name, played.Volume));
    }

    [Fact]
    public void play_music_starts_at_the_capped_volume_and_fades_in_and_out_linearly()
    {
        var track = clip("track", 30);
        sm.setMaxScaledMusicVolume(0.8f);
        sm.playMusic(track, loop: true);
        var voice = backend.Audio.Voices.Single(v => v.Clip == track);
        Assert.Equal((0.8f, true), (voice.Volume, voice.Loop));

        var fadedIn = 0;
        // The fade starts from 0 and heads for the cap of 0.8, so halfway through it stands at
        // 0.4. The callback must have run exactly once by the end.
        sm.fadeInMusic(1f, () => fadedIn++);
        Assert.Equal(0f, sm.musicSource!.Volume);
        engine.Advance(0.5f);
        Assert.Equal(0.4f, sm.musicSource.Volume, 0.02f);
        engine.Advance(0.55f);
        Assert.Equal((0.8f, 1), (sm.musicSource.Volume, fadedIn));

        var fadedOut = 0;
        // Fading out over 2 seconds from 0.8 passes 0.4 after one second.
        sm.fadeOutMusic(2f, () => fadedOut++);
        engine.Advance(1f);
        Assert.Equal(0.4f, sm.musicSource.Volume, 0.02f);
        engine.Advance(1.05f);
        Assert.Equal((0f, 1), (sm.musicSource.Volume, fadedOut));

        sm.stopMusic();
        Assert.False(sm.musicSource.IsPlaying);
    }

    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-1f, 0f)]
    public void the_volume_cap_is_clamped_and_audible_music_fades_to_it_in_half_a_second(float cap, float expected)
    {
        sm.playMusic(clip("track", 30), loop: true);
        sm.setMaxScaledMusicVolume(0.6f);
        // The music starts at 1, and lowering the cap begins a half-second fade; waiting 0.6 lets
        // it settle at 0.6 before the cap under test is set.
        engine.Advance(0.6f);

        sm.setMaxScaledMusicVolume(cap);
        Assert.Equal(expected, sm.getMaxScaleMusicVolume());
        engine.Advance(0.25f);
        // Halfway through the fade the volume is the mean of both ends: a cap of 1.5 is clamped to
        // 1 and gives 0.8, while -1 is clamped to 0 and gives 0.3.
        Assert.Equal((0.6f + expected) / 2, sm.musicSource!.Volume, 0.03f);
        engine.Advance(0.3f);
        Assert.Equal(expected, sm.musicSource.Volume, 0.001f);
    }

    [Fact]
    public void silent_music_stays_silent_when_the_cap_changes()
    {
        GameSetting.setMusicVolume(0);
        sm.playMusic(clip("track", 30), loop: true);
        // The cap is stored although nothing can be heard; the fade towards it must not make music
        // audible that the player has turned off.
        sm.setMaxScaledMusicVolume(0.5f);
        engine.Advance(1f);

        Assert.Equal(0f, sm.musicSource!.Volume);
        Assert.Equal(0.5f, sm.getMaxScaleMusicVolume());
    }

    [Fact]
    public void the_music_setting_applies_at_once_even_during_a_fade()
    {
        sm.setMaxScaledMusicVolume(0.5f);
        sm.playMusic(clip("track", 30), loop: true);
        sm.fadeInMusic(1f);
        engine.Advance(0.3f);

        // The fade is 0.3 seconds in. The setting silences it at once, and the rest of the fade
        // must not bring the volume back up.
        GameSetting.setMusicVolume(0);
        Assert.Equal(0f, sm.musicSource!.Volume);
        engine.Advance(1f);
        Assert.Equal(0f, sm.musicSource.Volume);

        GameSetting.setMusicVolume(1);
        // With the fade over, the volume is the setting times the cap: 1 times 0.5.
        Assert.Equal(0.5f, sm.musicSource.Volume);
    }

    [Fact]
    public void a_disabled_manager_no_longer_follows_the_music_setting()
    {
        sm.playMusic(clip("track", 30), loop: true);
        sm.Enabled = false;
        GameSetting.setMusicVolume(0);
        Assert.Equal(1f, sm.musicSource!.Volume);

        sm.Enabled = true;
        // The setting is already 0, so it goes to 1 first to make the following 0 a real change
        // that the enabled manager can react to.
        GameSetting.setMusicVolume(1);
        GameSetting.setMusicVolume(0);
        Assert.Equal(0f, sm.musicSource.Volume);
    }
}
