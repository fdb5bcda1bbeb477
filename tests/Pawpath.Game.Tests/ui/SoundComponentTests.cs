/*
 * Checks the components that tie sound to GameObjects: a click sound for buttons, a volume
 * follower for an AudioSource and a delayed player. Objects are assembled while inactive and
 * activated last, so that the components wake up with their siblings and settings already in
 * place. What was heard is read from the test audio backend.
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
        go.SetActive(false);
        go.AddComponent<Button>();
        go.AddComponent<ButtonSoundAgent>();
        go.SetActive(true);
        return go;
    }

    [Fact]
    public void a_button_with_the_agent_clicks()
    {
        SoundManager.create(withMusic: false);
        var go = buttonWithAgent();
        engine.Step();

        go.GetComponent<Button>()!.Click();
        go.GetComponent<Button>()!.Click();

        Assert.Equal(2, playedCount("button_click"));
    }

    [Fact]
    public void without_a_manager_the_agent_stays_quiet()
    {
        var go = buttonWithAgent();
        engine.Step();
        using var log = Log.Capture();

        go.GetComponent<Button>()!.Click();

        Assert.Empty(backend.Audio.Played);
        Assert.Empty(log.OfLevel(LogLevel.Error));
    }

    [Fact]
    public void the_dispatcher_keeps_its_source_at_the_effects_volume_while_enabled()
    {
        // Set before the dispatcher exists, so the 0 read below shows that it takes over the
        // current volume on activation and does not wait for a change.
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

        // Once disabled it no longer follows the setting, and the source keeps its last volume of
        // 1.
        dispatcher.Enabled = false;
        GameSetting.setSoundFxVolume(0);
        Assert.Equal(1f, source.Volume);
    }

    [Fact]
    public void the_delayed_player_plays_its_source_after_the_delay()
    {
        var go = new GameObject("Jingle");
        go.SetActive(false);
        go.AddComponent<AudioSource>().Clip = clip("jingle", 5);
        go.AddComponent<DelayAudioPlayer>().delay = 0.5f;
        go.SetActive(true);

        // The two advances bracket the 0.5 second delay: silent at 0.4, played by 0.55.
        engine.Advance(0.4f);
        Assert.Empty(backend.Audio.Played);
        engine.Advance(0.15f);
        Assert.Equal(new[] { "jingle" }, playedNames());
    }
}
