/*
 * Plays effects and music with an audio backend that is not ready, and checks that no clip reaches
 * it, nothing is logged as a warning or error, and the music still moves on.
 */
using Pawpath.Engine;

namespace Pawpath.Game.Tests.Sound;

[Collection("Game static state")]
public sealed class NoSoundDeviceTests() : SoundTestBase(audioReady: false)
{
    [Fact]
    public void everything_runs_and_nothing_reaches_the_device()
    {
        using var log = Log.Capture();
        GameSetting.init();
        var sm = SoundManager.create();
        engine.Step();

        sm.playTileHit();
        sm.playTileMatch();
        sm.playLevelUp();
        sm.playButtonClick();
        sm.playResourceCollectFlying();
        for (var i = 0; i < 5; i++) sm.playOnceInFrame(sm.explosionClips[0]);
        sm.playClip(new SoundBuilder(sm.projectileEject, 1, 0.2f));
        sm.setMaxScaledMusicVolume(0.5f);
        sm.fadeOutMusic(0.3f);
        // The first track and its one-second gap leave another second, so the second track is
        // current by then.
        engine.Advance(sm.listBgm[0].Length + 2f);

        Assert.False(backend.Audio.IsReady);
        Assert.Empty(backend.Audio.Played);
        // The music still moves on by the tracks' lengths, read from the files.
        Assert.True(sm.listBgm[0].Length > 10);
        // The voice still carries its clip although nothing was played, which makes the progress
        // visible.
        Assert.Equal("music_2", backend.Audio.Voices.Single().Clip?.Name);
        Assert.Empty(log.OfLevel(LogLevel.Error));
        Assert.Empty(log.OfLevel(LogLevel.Warning));
    }
}
