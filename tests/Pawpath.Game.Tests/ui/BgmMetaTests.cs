/*
 * Runs background music on the engine's clock and checks which tracks start, when and in what
 * order. Each test initialises the settings and creates the sound manager; it may then replace
 * listBgm or turn on shuffle, and does so before the first engine step, which is when the music
 * begins. musicStarts turns the backend's play log into names and start times for the checks.
 */
using Pawpath.Engine;

namespace Pawpath.Game.Tests.Sound;

[Collection("Game static state")]
public sealed class BgmMetaTests : SoundTestBase
{
    private const float FRAME = 1f / 60f;

    /// <summary>
    /// Played is filtered by the current listBgm, so a sound outside the track list would not count
    /// as a music start.
    /// </summary>
    private (string name, double at)[] musicStarts(SoundManager sm) =>
        backend.Audio.Played.Where(p => sm.listBgm.Contains(p.Clip)).Select(p => (p.Clip.Name, p.At)).ToArray();

    [Fact]
    public void without_shuffle_tracks_play_in_turn_with_a_one_second_gap_after_each()
    {
        GameSetting.init();
        var sm = SoundManager.create();
        sm.listBgm = new List<AudioClip> { clip("t0", 2f), clip("t1", 3f), clip("t2", 1.5f) };
        engine.Step();
        var firstAt = engine.Time.RealtimeAsDouble;

        // Each track fades in over a second.
        engine.Advance(0.5f);
        Assert.Equal(0.5f, sm.musicSource!.Volume, 0.03f);
        engine.Advance(0.5f);
        Assert.Equal(1f, sm.musicSource.Volume);

        // One second has already passed, hence the minus one. The run ends 10 s after the first
        // step, half a second into the second turn of t0.
        engine.Advance(3f + 4f + 2.5f + 0.5f - 1f);

        var starts = musicStarts(sm);
        Assert.Equal(new[] { "t0", "t1", "t2", "t0" }, starts.Select(s => s.name));
        // Each start is the one before plus that track's length and the gap: 0 + 2 + 1 = 3, 3 + 3
        // + 1 = 7, 7 + 1.5 + 1 = 9.5.
        var expected = new[] { 0, 3, 7, 9.5 };
        for (var i = 0; i < starts.Length; i++) Assert.InRange(starts[i].at - firstAt, expected[i], expected[i] + 2 * FRAME);
        Assert.False(backend.Audio.Voices.Single(v => v.Clip is not null).Loop);
    }

    [Fact]
    public void the_real_tracks_follow_one_another_by_their_length_from_the_files()
    {
        GameSetting.init();
        var sm = SoundManager.create();
        engine.Step();
        var first = sm.listBgm[0];

        engine.Advance(first.Length + 1f + 2 * FRAME);

        var starts = musicStarts(sm);
        Assert.Equal(new[] { "music_1", "music_2" }, starts.Select(s => s.name));
        Assert.InRange(starts[1].at - starts[0].at, first.Length + 1, first.Length + 1 + 2 * FRAME);
    }

    [Fact]
    public void with_shuffle_every_track_comes_from_the_list()
    {
        GameSetting.init();
        var sm = SoundManager.create();
        sm.listBgm = new List<AudioClip> { clip("t0", 1f), clip("t1", 1f), clip("t2", 1f) };
        sm.GameObject.GetComponent<BgmMeta>()!.playShuffle = true;
        engine.Step();

        // A one-second track and its gap make a two-second cycle, so starts fall at 0, 2, up to 18
        // s: ten in all.
        engine.Advance(19f);

        var starts = musicStarts(sm);
        Assert.Equal(10, starts.Length);
        Assert.All(starts, s => Assert.Contains(s.name, new[] { "t0", "t1", "t2" }));
        Assert.True(starts.Select(s => s.name).Distinct().Count() > 1);
    }

    [Fact]
    public void no_tracks_means_no_music()
    {
        GameSetting.init();
        var sm = SoundManager.create();
        sm.listBgm = new List<AudioClip>();
        engine.Step();
        engine.Advance(2f);

        Assert.Empty(backend.Audio.Played);
        Assert.False(sm.musicSource!.IsPlaying);
    }
}
