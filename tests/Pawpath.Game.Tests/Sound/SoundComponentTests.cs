/*
 * Checks the small sound components that sit on other objects: a click sound for buttons, a
 * dispatcher that keeps a source at the effects volume, and a player that starts its source late.
 * Each object is built inactive and switched on once complete, so its components wake up together.
 */
using Pawpath.Engine;

namespace Pawpath.Game.Tests.Sound;

[Collection("Game static state")]
public sealed class SoundComponentTests : SoundTestBase
{
    public SoundComponentTests() => GameSetting.init();

    private static GameObject buttonWithAgent()
    {
        var go = new GameObject("Button");
        // While the object is inactive the agent does not wake up, so the order of adding it and
        // the Button does not matter.
        go.SetActive(false);
        go.AddComponent<Button>();
        go.AddComponent<ButtonSoundAgent>();
        go.SetActive(true);
        return go;
    }

    [Fact]
    public void aButtonWithTheAgentClicks()
    {
        SoundManager.create(withMusic: false);
        var go = buttonWithAgent();
        engine.Step();

        go.GetComponent<Button>()!.Click();
        go.GetComponent<Button>()!.Click();

        Assert.Equal(2, playedCount("button_click"));
    }

    [Fact]
    public void withoutAManagerTheAgentStaysQuiet()
    {
        var go = buttonWithAgent();
        engine.Step();
        using var log = Log.Capture();

        go.GetComponent<Button>()!.Click();

        // With no SoundManager created, a click has to do nothing and log no error.
        Assert.Empty(backend.Audio.Played);
        Assert.Empty(log.OfLevel(LogLevel.Error));
    }

    [Fact]
    public void theDispatcherKeepsItsSourceAtTheEffectsVolumeWhileEnabled()
    {
        GameSetting.setSoundFxVolume(0);
        var go = new GameObject("Ambience");
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        var dispatcher = go.AddComponent<SoundVolumeDispatcher>();
        go.SetActive(true);
        Assert.Same(source, dispatcher.audioSource);
        Assert.Equal(0f, source.Volume);

        GameSetting.setSoundFxVolume(1);
        Assert.Equal(1f, source.Volume);

        dispatcher.Enabled = false;
        GameSetting.setSoundFxVolume(0);
        // The source keeps its last volume of 1, as a disabled dispatcher no longer follows the
        // setting.
        Assert.Equal(1f, source.Volume);
    }

    [Fact]
    public void theDelayedPlayerPlaysItsSourceAfterTheDelay()
    {
        var go = new GameObject("Jingle");
        go.SetActive(false);
        go.AddComponent<AudioSource>().Clip = clip("jingle", 5);
        go.AddComponent<DelayAudioPlayer>().delay = 0.5f;
        go.SetActive(true);

        engine.Advance(0.4f);
        Assert.Empty(backend.Audio.Played);
        // The two advances add up to 0.55 s, just past the 0.5 s delay.
        engine.Advance(0.15f);
        Assert.Equal(new[] { "jingle" }, playedNames());
    }
}
